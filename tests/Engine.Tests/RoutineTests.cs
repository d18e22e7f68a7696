using System.Collections;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Engine.Tests;

public class RoutineTests
{
    sealed class Runner : Behaviour { }

    [Fact]
    public void GameTimeWaitsStandStillAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        r.StartCoroutine(Game()); r.StartCoroutine(Real());
        IEnumerator Game() { yield return Wait.Seconds(1f); log.Add("game"); }
        IEnumerator Real() { yield return Wait.RealSeconds(1f); log.Add("real"); }
        Time.timeScale = 0f;
        host.Advance(5f);
        Assert.Equal(new[] { "real" }, log);
        Time.timeScale = 1f;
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
            yield return Nested();
            log.Add("after-nested:" + Time.frameCount);
            yield return r.StartCoroutine(Nested());
            log.Add("after-awaited:" + Time.frameCount);
        }
        IEnumerator Nested() { yield return null; log.Add("nested:" + Time.frameCount); }
        Assert.Equal(new[] { "start:0" }, log); // runs at once up to its first wait
        host.Step();           // frame 1
        Assert.Equal("eof:1", log[^1]);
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
    public void AFailingRoutineEndsAloneAndOthersGoOn()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        int good = 0;
        r.StartCoroutine(Bad()); r.StartCoroutine(Good());
        IEnumerator Bad() { yield return null; throw new System.Exception("routine broke"); }
        IEnumerator Good() { while (true) { good++; yield return null; } }
        host.Step(5);
        Assert.Equal(6, good);
        Assert.Equal(1, host.Runtime.Log.Count("routine broke"));
    }

    [Fact]
    public void InvokeAndRepeatFollowGameTime()
    {
        using var host = TestRuntime.Host();
        var r = new GameObject("r").AddComponent<Runner>();
        int once = 0, repeats = 0;
        r.Invoke(() => once++, 1f);
        r.InvokeRepeating(() => repeats++, 2f, 2f);
        host.Advance(6.01f);
        Assert.Equal(1, once);
        Assert.Equal(3, repeats); // at 2, 4 and 6 s
        Time.timeScale = 0f;
        host.Advance(10f);
        Assert.Equal(3, repeats);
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
        Time.timeScale = 0.5f;
        host.Step(60);
        Assert.Equal(1.5f, Time.time, 3);
        Assert.Equal(2f, Time.realtimeSinceStartup, 3);
        Assert.Equal(120, Time.frameCount);
        Assert.Equal(2.0, (host.Runtime.Clock.LocalNow - host.Runtime.Clock.LocalStart).TotalSeconds, 3);
        host.Runtime.Step(5f); // a hitch advances game time by at most a third of a second
        Assert.Equal(1.5f + 0.5f / 3f, Time.time, 3);
    }
}
