/*
 * Runs coroutines, delayed calls, clocks, fixed steps, posted work and tweens on a test host and
 * checks the frame or second in which they act. Each test makes a host first, adds behaviours to
 * new objects, then drives time by hand: Step counts frames, Advance counts seconds. Routines,
 * frames and scaled time move on only through those calls, which is why the expected counts and
 * logs can be exact. Time and GameObject name no host, so the host has to exist before they are
 * used, and using disposes of it when the test ends. The small behaviours nested here only log,
 * count or start routines.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine.Core;
using Engine.UI;
using Xunit;

namespace Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Empty on purpose: routines and delayed calls need a component to own them, and this one adds
    /// no behaviour that could disturb a count.
    /// </summary>
    sealed class Runner : Behaviour { }

    /// <summary>Routines and calls whose names start alike, as an enemy's "Patrol" and "PatrolOnce" do.</summary>
    sealed class Patroller : Behaviour
    {
        /// <summary>
        /// Shared by the routines and the named calls below, so one list shows which of them still
        /// run. Tests clear it or sort it before comparing.
        /// </summary>
        public readonly List<string> log = new();
        /// <summary>
        /// Logs before it yields, so starting it adds one entry at once and each later frame adds
        /// one more until it is stopped.
        /// </summary>
        public IEnumerator Patrol() { while (true) { log.Add("Patrol"); yield return null; } }
        public IEnumerator PatrolOnce() { while (true) { log.Add("PatrolOnce"); yield return null; } }
        public void Alarm() => log.Add("Alarm");
        public void AlarmOnce() => log.Add("AlarmOnce");
    }

    sealed class FixedCounter : Behaviour
    {
        /// <summary>
        /// Raised once per physics step. Tests set it back to 0 after a warm-up frame, so they
        /// count only the frames they mean to measure.
        /// </summary>
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Fact]
    public void GameTimeWaitsStandStillAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        // Both routines run up to their wait here, while the scale is still 1, so the waits have
        // already begun when the scale drops to 0.
        r.StartCoroutine(Game()); r.StartCoroutine(Real());
        IEnumerator Game() { yield return Wait.Seconds(1f); log.Add("game"); }
        IEnumerator Real() { yield return Wait.RealSeconds(1f); log.Add("real"); }
        Time.timeScale = 0f;
        // Five real seconds outlast the one-second real wait, while the game clock gains nothing
        // and the game wait still has its whole second to go.
        host.Advance(5f);
        Assert.Equal(new[] { "real" }, log);
        Time.timeScale = 1f;
        // 0.95 s is short of the one-second wait, and the further 0.1 s makes 1.05 s. The slack on
        // both sides keeps the rounding of frame times from deciding the result.
        host.Advance(0.95f);
        Assert.Equal(new[] { "real" }, log);
        host.Advance(0.1f);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void EveryKindOfWaitResumesWhenItShould()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        // Captured by the condition in Main, so a later change here is seen the next time the
        // condition is asked.
        bool gate = false;
        r.StartCoroutine(Main());
        IEnumerator Main()
        {
            log.Add("start:" + Time.frameCount);
            yield return null;
            log.Add("next:" + Time.frameCount);
            yield return Wait.EndOfFrame;
            log.Add("eof:" + Time.frameCount);
            yield return Wait.Until(() => gate);
            log.Add("until:" + Time.frameCount);
            // Yielding the enumerator itself runs it inside this routine. It starts in frame 5,
            // waits one frame and finishes in frame 6, where the outer routine goes on at once.
            yield return Nested();
            log.Add("after-nested:" + Time.frameCount);
            // Here a routine started on its own is awaited through its handle. It starts in frame
            // 6 and ends in frame 7, and the outer one must resume in that same frame.
            yield return r.StartCoroutine(Nested());
            log.Add("after-awaited:" + Time.frameCount);
        }
        IEnumerator Nested() { yield return null; log.Add("nested:" + Time.frameCount); }
        Assert.Equal(new[] { "start:0" }, log); // runs at once up to its first wait
        host.Step();           // frame 1
        Assert.Equal("eof:1", log[^1]);
        // Frames 2 to 4 pass with the gate shut, so the log must not grow.
        host.Step(3);
        Assert.Equal("eof:1", log[^1]);
        gate = true;
        host.Step();           // frame 5: condition seen, nested starts
        Assert.Equal("until:5", log[^1]);
        host.Step();           // frame 6
        Assert.Equal(new[] { "nested:6", "after-nested:6" }, log.GetRange(log.Count - 2, 2));
        host.Step();
        Assert.Contains("after-awaited:7", log);
    }

    [Fact]
    public void RoutinesNestedDeeplyResumeEachOuterOneInTurn()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        r.StartCoroutine(Level(0));
        // Each level waits one frame before it goes deeper: in0 at the start, in1 in frame 1, in4
        // in frame 4. From frame 5 the levels end from the inside out, so twelve steps leave room
        // to spare.
        IEnumerator Level(int n)
        {
            log.Add("in" + n);
            yield return null;
            if (n < 4) yield return Level(n + 1);
            log.Add("out" + n);
        }
        host.Step(12);
        Assert.Equal(new[] { "in0", "in1", "in2", "in3", "in4", "out4", "out3", "out2", "out1", "out0" }, log);

        // the same routine object run again nests as deep again
        log.Clear();
        r.StartCoroutine(Level(0));
        host.Step(12);
        Assert.Equal(new[] { "in0", "in1", "in2", "in3", "in4", "out4", "out3", "out2", "out1", "out0" }, log);
    }

    [Fact]
    public void HandlesMadeAheadServeOneRoutineEachAndStartNothingOfTheirOwn()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        r.ReserveRoutines(2);
        // Copied while both reserved handles are still unused, the moment at which a copy could
        // wrongly take them along.
        var copy = GameObject.Instantiate(r.gameObject).GetComponent<Runner>()!;
        host.Step(3);   // handles alone run nothing
        // One slot per routine. A routine counts once when started and once a frame, so two frames
        // give 3, and a routine stopped then stays at 3 while the others reach 5.
        var counts = new int[3];
        IEnumerator Count(int i) { while (true) { counts[i]++; yield return null; } }
        var a = r.StartCoroutine(Count(0));
        var b = r.StartCoroutine(Count(1));
        var c = r.StartCoroutine(Count(2));   // past the reserve: made as ever
        Assert.NotSame(a, b);
        Assert.NotSame(b, c);
        host.Step(2);
        Assert.Equal(new[] { 3, 3, 3 }, counts);
        r.StopCoroutine(b);
        host.Step(2);
        Assert.Equal(new[] { 5, 3, 5 }, counts);
        Assert.True(b.IsDone);
        // a copy made after the reserve keeps none of the original's handles
        var d = copy.StartCoroutine(Count(1));
        Assert.NotSame(a, d);
        Assert.Same(copy, d.Owner);
    }

    [Fact]
    public void AFailingRoutineEndsAloneAndOthersGoOn()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        int good = 0;
        // Bad starts ahead of Good, so an exception that escaped it in frame 1 could cost Good its
        // turn.
        r.StartCoroutine(Bad()); r.StartCoroutine(Good());
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        IEnumerator Good() { while (true) { good++; yield return null; } }
        host.Step(5);
        // One count at the start and one for each of the five frames.
        Assert.Equal(6, good);
        // Exactly one report: the failure is logged, and the broken routine is not resumed to fail
        // again.
        Assert.Equal(1, host.Runtime.Log.Count("routine broke"));
    }

    [Fact]
    public void InvokeAndRepeatFollowGameTime()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        int once = 0, repeats = 0;
        r.Invoke(() => once++, 1f);
        // The first number is the delay before the first call, the second the gap between calls.
        r.InvokeRepeating(() => repeats++, 2f, 2f);
        // The extra 0.01 s makes sure that the call due at 6 s is not missed through rounding in
        // the summed frame times.
        host.Advance(6.01f);
        Assert.Equal(1, once);
        Assert.Equal(3, repeats); // at 2, 4 and 6 s
        Time.timeScale = 0f;
        host.Advance(10f);
        Assert.Equal(3, repeats);
        // The clock runs again before the object is switched off, so a held clock cannot be what
        // keeps the count at 3.
        Time.timeScale = 1f;
        r.gameObject.SetActive(false); // deactivation ends the schedule
        host.Advance(5f);
        Assert.Equal(3, repeats);
    }

    [Fact]
    public void ClocksReportScaledAndUnscaledTime()
    {
        using var host = TestRuntime.Host();
        host.Step(60);
        // Sixty frames have made one second. At half scale the next sixty add 0.5 s of game time
        // and 1 s of real time, hence 1.5 and 2.
        Time.timeScale = 0.5f;
        host.Step(60);
        Assert.Equal(1.5f, Time.time, 3);
        Assert.Equal(2f, Time.realtimeSinceStartup, 3);
        Assert.Equal(120, Time.frameCount);
        Assert.Equal(2.0, (host.Runtime.Clock.LocalNow - host.Runtime.Clock.LocalStart).TotalSeconds, 3);
        host.Runtime.Step(5f); // a hitch advances game time by at most a third of a second
        // The 5 s frame is cut to a third of a second first and scaled after: 1.5 + 0.5 / 3 is
        // about 1.667.
        Assert.Equal(1.5f + 0.5f / 3f, Time.time, 3);
    }

    [Theory]
    [InlineData("Patrol", "PatrolOnce")]
    [InlineData("PatrolOnce", "Patrol")]
    [InlineData("Patro", "Patrol PatrolOnce")]   // a part of a name stops nothing
    [InlineData("patrol", "Patrol PatrolOnce")]  // nor does another case
    public void StoppingARoutineByNameStopsThatNameOnly(string stop, string stillRunning)
    {
        using var host = TestRuntime.Host();
        var p = new GameObject("p").AddComponent<Patroller>();
        p.StartCoroutine("Patrol");           // by name
        p.StartCoroutine(p.PatrolOnce());     // by enumerator: the name is the method's all the same
        p.StopCoroutine(stop);
        // Both routines logged once as they started, so the list is emptied to leave only what the
        // next frame adds.
        p.log.Clear();
        host.Step();
        // Sorted so that the test does not depend on which routine runs first. Ordinal order puts
        // "Patrol" before "PatrolOnce", as the expected text does.
        p.log.Sort(StringComparer.Ordinal);
        Assert.Equal(stillRunning, string.Join(' ', p.log));
    }

    [Fact]
    public void ARoutineWrittenAsALocalFunctionStopsByItsOwnName()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        int walks = 0, waits = 0;
        // The two names begin alike, so a match on the beginning would stop both and leave waits
        // at 1 as well.
        r.StartCoroutine(Walk()); r.StartCoroutine(WalkSlowly());
        IEnumerator Walk() { while (true) { walks++; yield return null; } }
        IEnumerator WalkSlowly() { while (true) { waits++; yield return null; } }
        r.StopCoroutine("Walk");
        host.Step(3);
        // Walk counted once on starting and was then stopped. WalkSlowly counted once on starting
        // and once in each of three frames.
        Assert.Equal((1, 4), (walks, waits));
    }

    [Theory]
    [InlineData("Alarm", "AlarmOnce")]
    [InlineData("AlarmOnce", "Alarm")]
    [InlineData("Alar", "Alarm AlarmOnce")]
    public void CancellingACallByNameCancelsThatNameOnly(string cancel, string stillCalled)
    {
        using var host = TestRuntime.Host();
        var p = new GameObject("p").AddComponent<Patroller>();
        p.InvokeRepeating("Alarm", 0.5f, 0.5f);
        p.InvokeRepeating("AlarmOnce", 0.5f, 0.5f);
        p.CancelInvoke(cancel);
        // A cancelled name is not asked about here; the log below shows that it made no call.
        foreach (var name in stillCalled.Split(' ')) Assert.True(p.IsInvoking(name), name);
        // 0.55 s lies past the first call at 0.5 s and short of the second at 1 s, so each name
        // still scheduled logs exactly once.
        host.Advance(0.55f);
        p.log.Sort(StringComparer.Ordinal);
        Assert.Equal(stillCalled, string.Join(' ', p.log));
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)] // 50 steps a second of game time
    [InlineData(1f / 20f, 20, 50)] // slow frames catch up with several steps each
    [InlineData(5f, 1, 10)]        // a long stall runs ten steps and drops the rest
    [InlineData(5f, 3, 30)]        // and does not pile up for the frames after it
    public void FixedStepsFollowGameTimeWithACapOnCatchUp(float frameTime, int frames, int expected)
    {
        using var host = TestRuntime.Host();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        host.Step(); // Start runs before the first fixed step
        c.steps = 0;
        host.FrameTime = frameTime;
        host.Step(frames);
        // At 50 steps a second, twenty frames of 1/20 s make 50 steps, 2.5 a frame on average.
        // Time left over is carried between frames, so the total may be one off either way.
        Assert.InRange(c.steps, expected - 1, expected + 1);
        Time.timeScale = 0f;
        c.steps = 0;
        host.Step(frames);
        Assert.Equal(0, c.steps); // a held game runs no fixed steps
    }

    /// <summary>Starts a routine that waits for the end of the frame from one of its per-frame calls.</summary>
    sealed class EndOfFrameStarter : Behaviour
    {
        /// <summary>
        /// Picks the call that starts the routine, "update" or "late"; any other value starts none.
        /// </summary>
        public string when = "update";
        public readonly List<string> log = new();
        protected override void Update() { if (when == "update") StartCoroutine(Log()); }
        protected override void LateUpdate() { if (when == "late") StartCoroutine(Log()); }
        /// <summary>
        /// Notes the frame number on both sides of the wait: "7-&gt;7" means it ended in the frame
        /// it began, "7-&gt;8" that it came a frame late.
        /// </summary>
        IEnumerator Log()
        {
            int frame = Time.frameCount;
            yield return Wait.EndOfFrame;
            log.Add($"{frame}->{Time.frameCount}");
        }
    }

    // frames with no physics step, with one, with several; end-of-frame waits begun in Update or LateUpdate
    [Theory]
    [InlineData(1f / 60f, "update")]
    [InlineData(1f / 144f, "late")]
    [InlineData(1f / 20f, "update")]
    [InlineData(1f / 144f, "update")]
    public void Waits_for_the_physics_step_and_the_end_of_the_frame_resume_on_every_one(float frameTime, string when)
    {
        using var host = TestRuntime.Host();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        // The callback sets the choice on the new component as part of adding it, before any frame
        // has run.
        var starter = new GameObject("s").AddComponent<EndOfFrameStarter>(s => s.when = when);
        int resumed = 0;
        c.StartCoroutine(EveryStep());
        // Waits again straight after each resume, so resumed keeps level with the step count only
        // if no physics step is missed, even when one frame holds several.
        IEnumerator EveryStep() { while (true) { yield return Wait.FixedUpdate; resumed++; } }
        host.Step();
        // Both counts drop to 0 together after the warm-up frame, with EveryStep already waiting,
        // so neither has a head start.
        c.steps = resumed = 0;
        starter.log.Clear();
        host.FrameTime = frameTime;
        host.Step(30);
        // Keeps the comparison below from passing as 0 equals 0. Even at 1/144 s a frame, thirty
        // frames make about 0.2 s, enough for several steps.
        Assert.True(c.steps > 0);
        Assert.Equal(c.steps, resumed);
        // One routine is begun per frame, and all thirty must have finished by now.
        Assert.Equal(30, starter.log.Count);
        Assert.All(starter.log, l => Assert.Equal(l.Split("->")[0], l.Split("->")[1]));   // in the frame it began
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheFrameThreadInOrderAndOneFailureStopsNothing()
    {
        using var host = TestRuntime.Host();
        int frameThread = Environment.CurrentManagedThreadId;
        var ran = new List<(string what, int thread)>();
        // waited for on this thread: it is the frame thread the posted work must come back to
#pragma warning disable xUnit1031
        Task.Run(() =>
        {
            host.Runtime.Post(() => ran.Add(("first", Environment.CurrentManagedThreadId)));
            // Placed between the other two, so "second" can run only if the queue goes on after a
            // failure.
            host.Runtime.Post(() => throw new InvalidOperationException("continuation broke"));
            host.Runtime.Post(() => ran.Add(("second", Environment.CurrentManagedThreadId)));
        }).Wait();
#pragma warning restore xUnit1031
        Assert.Empty(ran); // nothing runs off the frame
        host.Step();
        Assert.Equal(new[] { ("first", frameThread), ("second", frameThread) }, ran);
        Assert.Equal(1, host.Runtime.Log.Count("continuation broke"));
    }

    [Theory]
    [InlineData(true, 1f, 0.5f)]   // real time: half way after half the time
    [InlineData(true, 0f, 0.5f)]   // and on while the game is held
    [InlineData(false, 1f, 0.5f)]  // game time
    [InlineData(false, 0f, 0f)]    // stands still while the game is held
    public void AFillTweenFollowsItsClock(bool realTime, float timeScale, float expected)
    {
        using var host = TestRuntime.Host();
        var image = new GameObject("bar").AddComponent<Image>();
        image.fillAmount = 0f;
        int done = 0;
        // Set before the tween starts, so a held game is held for the tween's whole life.
        Time.timeScale = timeScale;
        Tween.Fill(image, 1f, 1f, realTime).OnComplete(() => done++);
        host.Advance(0.5f);
        Assert.Equal(expected, image.fillAmount, 2);
        host.Advance(1f);
        // After 1.5 s in all, a one-second tween that moves has reached 1 exactly and called back
        // once. One on a held game clock is still at 0 with no call.
        Assert.Equal(timeScale > 0f || realTime ? (1f, 1) : (0f, 0), (image.fillAmount, done));
        host.Advance(1f);
        Assert.True(done <= 1, "a finished tween calls back once");
    }

    [Fact]
    public void AKilledTweenNeitherMovesNorCallsBack()
    {
        using var host = TestRuntime.Host();
        float v = 0f;
        bool called = false;
        var t = Tween.To(x => v = x, 0f, 10f, 1f).OnComplete(() => called = true);
        // A quarter of the way from 0 to 10 is about 2.5, which the range at the end allows for.
        host.Advance(0.25f);
        t.Kill();
        // Taken right after the kill and compared exactly later: the next 2 s would otherwise
        // carry the value to its end and call back.
        float at = v;
        host.Advance(2f);
        Assert.Equal((at, false), (v, called));
        Assert.InRange(at, 2f, 3f);
    }
}
