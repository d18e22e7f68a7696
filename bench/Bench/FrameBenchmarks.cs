/*
 * Fills one headless host with a fixed set of objects, steps it past start-up, and then times
 * single steps of that same host. Each measured frame carries on from the state the one before it
 * left.
 */
using System.Collections;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;

namespace Bench;

/// <summary>One frame of the runtime with 1,000 live behaviours and 200 routines waiting on game time.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessHost host = null!;

    sealed class Worker : Behaviour
    {
        float acc;
        protected override void Update() => acc += Time.deltaTime;
    }

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One wait object serves all the waiters, so looping makes no new one. At 1/60 s a step,
        /// 0.5 s wakes each routine about every 30th frame.
        /// </summary>
        static readonly WaitForSeconds Pause = new(0.5f);
        protected override void Start() => StartCoroutine(Loop());
        IEnumerator Loop()
        {
            while (true) yield return Pause;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-bench-frame") });
        for (int i = 0; i < 1000; i++) new GameObject("w" + i).AddComponent<Worker>();
        for (int i = 0; i < 200; i++) new GameObject("r" + i).AddComponent<Waiter>();
        host.Step(120); // past start-up: every Start ran, every routine is waiting
    }

    [Benchmark(Description = "frame: 1000 behaviours + 200 waiting routines (frames 121 on)")]
    public void Frame() => host.Runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
