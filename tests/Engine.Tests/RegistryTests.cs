/*
 * Checks that singletons and shared state reached through static Registry calls belong to a
 * runtime and not to the whole process. The static calls resolve against the runtime current on
 * the calling thread, which TestRuntime.Host() sets and a hosted runtime's Step() sets again. The
 * tests therefore switch between two hosts on one thread, run hosts on parallel threads, and read
 * from a thread with no runtime.
 */
using System;
using System.IO;
using System.Threading.Tasks;
using Engine.Core;
using Xunit;

namespace Engine.Tests;

public class RegistryTests
{
    sealed class Manager : Behaviour
    {
        /// <summary>
        /// Forwards to the registry instead of a static field, so the same property gives each
        /// runtime its own instance. Assigning null clears the entry.
        /// </summary>
        public static Manager? instance { get => Registry.Get<Manager>(); set => Registry.Set(value); }
        protected override void Awake() { if (instance == null) instance = this; }
        /// <summary>
        /// Clears the entry only when it is this object's own, so destroying a surplus Manager does
        /// not unpublish the one in use.
        /// </summary>
        protected override void OnDestroy() { if (instance == this) instance = null; }
    }

    sealed class Selection { public int level; }
    static int Level { get => Registry.State<Selection>().level; set => Registry.State<Selection>().level = value; }

    [Fact]
    public void TwoRuntimesOnOneThreadKeepTheirOwnSingletonsAndSelections()
    {
        using var a = TestRuntime.Host();
        var first = new GameObject("m").AddComponent<Manager>();
        Level = 7;
        using var b = TestRuntime.Host(); // the newest runtime is this thread's now
        Assert.Null(Manager.instance);
        // The second runtime starts with its own Selection, so the 7 set under the first is not
        // visible here.
        Assert.Equal(0, Level);
        var second = new GameObject("m").AddComponent<Manager>();
        Level = 3;
        Assert.Same(second, Manager.instance);

        a.Step(); // stepping a runtime makes it current again
        Assert.Same(first, Manager.instance);
        Assert.Equal(7, Level);
        b.Step();
        Assert.Same(second, Manager.instance);
        Assert.Equal(3, Level);
    }

    [Fact]
    public void ASingletonGoesWithItsObjectEvenWhenItForgetsToClearItself()
    {
        using var host = TestRuntime.Host();
        var m = new GameObject("m").AddComponent<Manager>();
        Registry.Set(m); // published again by hand; OnDestroy clears it, but the object going is enough
        GameObject.Destroy(m.gameObject);
        host.Step();
        Assert.Null(Manager.instance);
        // Asks the runtime's registry directly as well, so the null above cannot merely mean that
        // another runtime, or none, was current.
        Assert.Null(host.Runtime.Registry.Get<Manager>());
    }

    [Fact]
    public async Task RuntimesOnOtherThreadsNeverSeeEachOther()
    {
        // Returns (true, 200) when all steps agree, or false with the index of the step where
        // another thread's value or object showed up.
        static (bool, int) Run(int level)
        {
            using var host = TestRuntime.Host();
            var m = new GameObject("m").AddComponent<Manager>();
            for (int i = 0; i < 200; i++) { Level = level; host.Step(); if (Level != level || Manager.instance != m) return (false, i); }
            return (true, 200);
        }
        var runs = new Task<(bool, int)>[4];
        // The loop variable is shared by the closures, so each copies its own n, giving levels 1
        // to 4 that would expose a leak. LongRunning asks for a dedicated thread per run.
        for (int i = 0; i < runs.Length; i++) { int n = i + 1; runs[i] = Task.Factory.StartNew(() => Run(n), TaskCreationOptions.LongRunning); }
        await Task.WhenAll(runs);
        foreach (var r in runs) Assert.Equal((true, 200), await r);
    }

    [Fact]
    public async Task OutsideAnyRuntimeASingletonReadsNull()
    {
        // A dedicated thread has hosted no runtime, unlike the test's own thread, which might
        // have.
        var none = await Task.Factory.StartNew(() => Manager.instance, TaskCreationOptions.LongRunning);
        Assert.Null(none);
    }

    [Fact]
    public void A_second_runtime_made_on_the_thread_leaves_the_hosted_one_current_and_cannot_be_stepped()
    {
        using var host = TestRuntime.Host();
        var made = new GameObject("before");
        // The random folder name keeps this runtime's data apart from other runs.
        using var other = new Runtime(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N")) });
        // making a runtime redirects nothing: the engine still works on the hosted one
        Assert.Same(host.Runtime, Runtime.Current);
        Assert.Same(host.Runtime, new GameObject("after").runtime);
        // stepping a runtime that is not the current one is refused, not run against the wrong game
        var refused = Assert.Throws<InvalidOperationException>(() => other.Step(1f / 60f));
        Assert.Contains("MakeCurrent", refused.Message, StringComparison.Ordinal);
        host.Step();
        // The refused step must not have moved the existing object to the other runtime or changed
        // which one is current.
        Assert.Same(host.Runtime, made.runtime);
        Assert.Same(host.Runtime, Runtime.Current);
    }
}
