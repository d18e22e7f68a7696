/*
 * Pins down when the runtime calls a behaviour's callbacks and what Instantiate copies. Probe
 * writes each callback into a list as "label.Callback", and the tests compare that list after
 * stepping a host from TestRuntime.Host. The host comes first in each test, because GameObjects
 * are made without naming a runtime. Probes can share a list or keep their own, and their onStart
 * and onUpdate hooks let a test act from within a frame.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests;

/// <summary>A behaviour that writes every callback into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Starts as a list of its own; a test that wants the first callbacks in its own list must
    /// assign it before Awake runs, through AddComponent's callback or inside a batch.
    /// </summary>
    public List<string> journal = new();
    public string label = "p";
    public Action<Probe>? onUpdate, onStart;
    void Log(string what) => journal.Add($"{label}.{what}");
    protected override void Awake() => Log("Awake");
    protected override void OnEnable() => Log("OnEnable");
    /// <summary>
    /// Logs before calling the hook, so the hook already finds "Start" in the journal, and an entry
    /// is kept even when the hook throws, as with Update below.
    /// </summary>
    protected override void Start() { Log("Start"); onStart?.Invoke(this); }
    protected override void Update() { Log("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Log("LateUpdate");
    protected override void FixedUpdate() => Log("FixedUpdate");
    protected override void OnDisable() => Log("OnDisable");
    protected override void OnDestroy() => Log("OnDestroy");
    protected override void OnApplicationFocus(bool f) => Log(f ? "Focus" : "Blur");
}

internal static class TestRuntime
{
    /// <summary>
    /// Each host gets a data folder named by a fresh GUID, so nothing saved by one test is seen by
    /// another. The caller disposes the host.
    /// </summary>
    public static HeadlessHost Host(Action<Runtime>? scenes = null) =>
        new(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N")) }, scenes);
}

public class LifecycleTests
{
    [Fact]
    public void CallbacksRunInLifecycleOrder()
    {
        using var host = TestRuntime.Host();
        var journal = new List<string>();
        var go = new GameObject("a");
        // The callback runs before Awake, which is why even the first entry lands in the shared
        // list.
        go.AddComponent<Probe>(p => p.journal = journal);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        host.Runtime.Step(0.02f); // one fixed step of 20 ms
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);
        go.SetActive(false);
        host.Step();
        GameObject.Destroy(go);
        host.Step();
        // The two entries stand side by side: the inactive frame added no update, and destroying
        // an object already disabled gives no second OnDisable.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, journal.GetRange(journal.Count - 2, 2));
    }

    [Fact]
    public void ObjectActivatedMidFrameStartsBeforeItsFirstUpdate()
    {
        using var host = TestRuntime.Host();
        var journal = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Probe>(p => { p.journal = journal; p.label = "h"; });
        var trigger = new GameObject("trigger");
        // Fires on both steps, but the second SetActive(true) finds the object active and adds
        // nothing. The trigger keeps its own journal, so only "h" entries are compared.
        trigger.AddComponent<Probe>(p => { p.label = "t"; p.onUpdate = _ => hidden.SetActive(true); });
        Assert.Empty(journal); // inactive: not even Awake
        host.Step();
        // Awake and OnEnable run inside SetActive, while Start, Update and LateUpdate all wait for
        // the next frame.
        Assert.Equal(new[] { "h.Awake", "h.OnEnable" }, journal);
        host.Step();
        // Whether a fixed step falls in this frame is not what is tested, so one entry is dropped
        // if present; Remove does nothing when there is none.
        journal.Remove("h.FixedUpdate");
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.Start", "h.Update", "h.LateUpdate" }, journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndStopsTheirRoutines()
    {
        using var host = TestRuntime.Host();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        int ticks = 0;
        var probe = child.AddComponent<Probe>();
        probe.StartCoroutine(Count());
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        host.Step(3);
        // The count so far is kept rather than a fixed number expected, as only its standing still
        // afterwards matters.
        int before = ticks;
        parent.SetActive(false);
        // The child's own switch stays on; it is inactive only through its parent, and so comes
        // back when the parent does.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        host.Step(3);
        Assert.Equal(before, ticks);
        Assert.Contains("p.OnDisable", probe.journal);
        parent.SetActive(true);
        host.Step(3);
        Assert.Equal(before, ticks); // a stopped routine stays stopped
        // One OnEnable from being added and one from the parent's return: the behaviour is enabled
        // again though its routine is not resumed.
        Assert.Equal(2, probe.journal.FindAll(s => s == "p.OnEnable").Count);
    }

    [Fact]
    public void AnExceptionInOneBehaviourDoesNotStopTheOthers()
    {
        using var host = TestRuntime.Host();
        var good = new List<string>();
        // Throws on every update. Three steps must give three reports, so the failing behaviour is
        // neither switched off nor reported just once.
        new GameObject("bad").AddComponent<Probe>(p => { p.label = "bad"; p.onUpdate = _ => throw new InvalidOperationException("boom"); });
        new GameObject("good").AddComponent<Probe>(p => { p.journal = good; p.label = "good"; });
        var reported = new List<string>();
        host.Runtime.ExceptionReported += (e, ctx) => reported.Add(e.Message);
        host.Step(3);
        Assert.Equal(3, good.FindAll(s => s == "good.Update").Count);
        Assert.Equal(3, reported.Count);
        Assert.True(host.Runtime.Log.Contains("boom"));
    }

    [Fact]
    public void FocusReachesLiveBehaviours()
    {
        using var host = TestRuntime.Host();
        var p = new GameObject("a").AddComponent<Probe>();
        host.Step();
        // Both changes are made without a step between or after them, so each must reach the probe
        // directly and in order.
        host.Runtime.SetFocus(false);
        host.Runtime.SetFocus(true);
        Assert.Equal(new[] { "p.Blur", "p.Focus" }, p.journal.FindAll(s => s is "p.Blur" or "p.Focus"));
    }

    [Fact]
    public void BatchWakesObjectsAfterTheirFieldsAreSet()
    {
        using var host = TestRuntime.Host();
        string? seenInAwake = null;
        // Inside the batch Awake is held back until the block is left. Without it, Awake would run
        // in AddComponent and log "p.Awake" into the list that is replaced below.
        using (host.Runtime.BeginBatch())
        {
            var p = new GameObject("a").AddComponent<Probe>();
            p.label = "configured"; // set after AddComponent, as a scene builder does
            p.journal = new List<string>();
            Assert.Empty(p.journal);
            // By Start the journal holds Awake, OnEnable and Start, so entry 0 shows the label as
            // Awake saw it.
            p.onStart = x => seenInAwake = x.journal[0];
        }
        host.Step();
        Assert.Equal("configured.Awake", seenInAwake);
    }

    /// <summary>
    /// References to objects within the copied tree, array elements included, must point at their
    /// copies, while one to an object outside it stays as it was.
    /// </summary>
    [Fact]
    public void InstantiateCopiesComponentsAndRemapsReferencesIntoTheCopy()
    {
        using var host = TestRuntime.Host();
        var template = new GameObject("enemy");
        var head = new GameObject("head");
        head.transform.SetParent(template.transform);
        var link = template.AddComponent<Link>();
        link.target = head;
        link.others = new[] { head };
        var outside = new GameObject("outside");
        link.external = outside;
        var copy = GameObject.Instantiate(template, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var l2 = copy.GetComponent<Link>()!;
        Assert.NotSame(link, l2);
        Assert.Same(copy.transform.GetChild(0).gameObject, l2.target);
        Assert.Same(l2.target, l2.others![0]);
        Assert.Same(outside, l2.external);
        Assert.Equal(5f, copy.transform.position.X);
        // The template woke once, so the copy starts from the copied 1 and its own Awake makes it
        // 2; waking before the copying would leave 1.
        Assert.Equal(link.awakes + 1, l2.awakes); // field values are copied, then the copy wakes
    }

    [Fact]
    public void CopiesOfOneTemplateEachHaveAnAnimatorOfTheirOwn()
    {
        using var host = TestRuntime.Host();
        var template = new GameObject("soldier");
        var anim = template.AddComponent<Engine.Rendering.Animator>();
        anim.SetInteger("AnimState", 2);
        template.SetActive(false);
        var a = GameObject.Instantiate(template).GetComponent<Engine.Rendering.Animator>()!;
        var b = GameObject.Instantiate(template).GetComponent<Engine.Rendering.Animator>()!;
        Assert.Equal(2, a.GetInteger("AnimState")); // what the template held is copied
        // Changes to one copy must show neither in its sibling nor in the template, which would
        // happen if they shared one animator state.
        a.SetInteger("AnimState", 3);
        a.SetTrigger("Attack");
        Assert.Equal(2, b.GetInteger("AnimState"));
        Assert.False(b.HasTrigger("Attack"));
        Assert.Equal(2, anim.GetInteger("AnimState"));
        Assert.False(anim.HasTrigger("Attack"));
    }

    internal sealed class Link : Behaviour
    {
        public GameObject? target, external;
        public GameObject[]? others;
        public int awakes;
        protected override void Awake() => awakes++;
    }
}
