using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;
using Xunit;

namespace Engine.Tests;

/// <summary>Each per-frame call walks only the behaviours that have it, and a behaviour joining, leaving or
/// being switched off during a walk is neither run twice nor skipped by the others.</summary>
public class UpdatePhaseTests
{
    sealed class UpdateOnly : Behaviour
    {
        /// <summary>
        /// Static, so every instance writes to the same list in the order it runs. The test that
        /// sets it clears it again in its finally block; while it is null nothing is recorded.
        /// </summary>
        public static List<string>? Journal;
        public string label = "u";
        public Action<UpdateOnly>? during;
        /// <summary>
        /// The label is written before the hook runs, so a behaviour that disables itself still
        /// appears in that frame.
        /// </summary>
        protected override void Update() { Journal?.Add(label); during?.Invoke(this); }
    }
    sealed class LateOnly : Behaviour { public int calls; protected override void LateUpdate() => calls++; }
    class FixedBase : Behaviour { public int calls; protected override void FixedUpdate() => calls++; }
    /// <summary>
    /// Declares no call of its own: it is counted only if the search for overrides looks at base
    /// classes too.
    /// </summary>
    sealed class FixedDerived : FixedBase { }
    sealed class NoCalls : Behaviour { protected override void Start() { } }

    [Fact]
    public void A_phase_holds_only_the_behaviours_that_have_it()
    {
        using var host = TestRuntime.Host();
        var go = new GameObject("a");
        go.AddComponent<UpdateOnly>();
        var late = go.AddComponent<LateOnly>();
        var fixedOne = go.AddComponent<FixedDerived>();   // inherits its FixedUpdate
        go.AddComponent<NoCalls>();
        go.AddComponent<BoxCollider>();
        // Counts are right before any Step, because joining happens when the component is added.
        // Late behaviours are the third number; NoCalls and the collider appear in none.
        Assert.Equal((1, 1, 1), host.Runtime.PhaseCounts);
        host.Runtime.Step(0.02f);
        Assert.Equal(1, late.calls);
        Assert.Equal(1, fixedOne.calls);

        late.enabled = false;
        Assert.Equal((1, 1, 0), host.Runtime.PhaseCounts);
        late.enabled = true;
        go.SetActive(false);
        Assert.Equal((0, 0, 0), host.Runtime.PhaseCounts);
        go.SetActive(true);
        Assert.Equal((1, 1, 1), host.Runtime.PhaseCounts);
        GameObject.Destroy(go);
        // Destroy takes effect during the frame, not at the call, so the counts are read after a
        // Step.
        host.Step();
        Assert.Equal((0, 0, 0), host.Runtime.PhaseCounts);
    }

    // what the first behaviour does to the others during its Update, and who ran in that frame and the next
    [Theory]
    [InlineData("disables the next", "a,c", "a,c")]
    [InlineData("disables itself", "a,b,c", "b,c")]
    [InlineData("disables and enables the next", "a,c", "a,c,b")]
    [InlineData("destroys the next", "a,b,c", "a,c")]
    [InlineData("deactivates the last object", "a,b", "a,b")]
    [InlineData("adds a new behaviour", "a,b,c", "a,b,c,n")]
    [InlineData("disables every other", "a", "a")]
    public void Changes_during_a_walk(string change, string firstFrame, string secondFrame)
    {
        using var host = TestRuntime.Host();
        var journal = new List<string>();
        UpdateOnly.Journal = journal;
        try
        {
            var objs = new[] { new GameObject("A"), new GameObject("B"), new GameObject("C") };
            var a = objs[0].AddComponent<UpdateOnly>(u => u.label = "a");
            var b = objs[1].AddComponent<UpdateOnly>(u => u.label = "b");
            var c = objs[2].AddComponent<UpdateOnly>(u => u.label = "c");
            // One frame runs before the hook is set, so the frames compared start with all three
            // already running.
            host.Step();
            journal.Clear();
            // Limits the change to the first frame; the second then shows only what it left
            // behind.
            bool done = false;
            a.during = self =>
            {
                if (done) return;
                done = true;
                switch (change)
                {
                    case "disables the next": b.enabled = false; break;
                    case "disables itself": self.enabled = false; break;
                    // Enabling again puts b at the end of the list and not back in its old place:
                    // it misses this frame, then runs after c, giving "a,c,b".
                    case "disables and enables the next": b.enabled = false; b.enabled = true; break;
                    // The object lives until the frame ends, so b still runs once more, unlike
                    // after being disabled.
                    case "destroys the next": GameObject.Destroy(objs[1]); break;
                    case "deactivates the last object": objs[2].SetActive(false); break;
                    // A behaviour added during the walk waits for the next frame, so "n" is
                    // missing from the first journal.
                    case "adds a new behaviour": new GameObject("N").AddComponent<UpdateOnly>(u => u.label = "n"); break;
                    case "disables every other": b.enabled = false; c.enabled = false; break;
                }
            };
            host.Step();
            Assert.Equal(firstFrame, string.Join(",", journal));
            journal.Clear();
            host.Step();
            Assert.Equal(secondFrame, string.Join(",", journal));
        }
        finally { UpdateOnly.Journal = null; }
    }

    [Fact]
    public void An_idle_behaviour_is_passed_over_and_comes_back_in_its_place()
    {
        // the walk skips a behaviour that says its Update would do nothing, without moving anybody: woken
        // again it runs where it always ran; switched off and on it keeps saying so
        using var host = TestRuntime.Host();
        var journal = UpdateOnly.Journal = new List<string>();
        var go = new GameObject("a");
        var a = go.AddComponent<UpdateOnly>(u => u.label = "a");
        var b = go.AddComponent<UpdateOnly>(u => u.label = "b");
        var c = go.AddComponent<UpdateOnly>(u => u.label = "c");
        var frames = new List<string>();
        void Frame() { host.Step(); frames.Add(string.Concat(journal)); journal.Clear(); }
        Frame();
        b.SetUpdateIdle(true);
        Frame();
        b.SetUpdateIdle(false);
        Frame();
        // woken in the middle of a walk: one later in the walk runs in it
        c.SetUpdateIdle(true);
        a.during = _ => c.SetUpdateIdle(false);
        Frame();
        a.during = null;
        // switched off and on, an idle one stays idle (it joins the walk again at its end)
        b.SetUpdateIdle(true);
        b.enabled = false;
        b.enabled = true;
        Frame();
        b.SetUpdateIdle(false);
        Frame();
        UpdateOnly.Journal = null;
        Assert.Equal(new[] { "abc", "ac", "abc", "abc", "ac", "acb" }, frames);
    }
}
