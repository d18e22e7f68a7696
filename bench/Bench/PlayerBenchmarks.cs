using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Kits.FirstPerson;
using TestSupport;

namespace Bench;

/// <summary>One frame of the free-roam scene with the player walking a circle (moving and turning). Goal: 0 bytes a frame.</summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-bench-player") },
            rt => TestSupport.FreeRoamScene.Register(rt, 1));
        host.Load(2);
        var input = host.Runtime.FindByTag("Player")!.GetComponent<InputControl>()!;
        input.Override = new InputControl.Values { moveY = 1f, lookX = 0.5f };
        // The engine keeps a record of played sounds (footsteps land there) that grows to a fixed cap;
        // size it up front so its one-off growth is not counted against a steady frame.
        host.Runtime.Audio.Played.Capacity = host.Runtime.Audio.PlayedCapacity;
        host.Step(600); // ten seconds in: every start-up call and warm-up is behind us
    }

    [Benchmark(Description = "free roam frame: player walking and turning (frames 601 on, one walk)")]
    public void Frame() => host.Runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
