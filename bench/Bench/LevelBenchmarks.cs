/*
 * Builds the shipped layout with the largest ground area in a headless host and times rays and
 * path searches against it. Setup does the choosing: the layout, a ring of ray directions and the
 * far end of the path, so the benchmarks only run queries.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Game.Levels;
using TestSupport;

namespace Bench;

/// <summary>Queries against the largest built layout: a ray from the spawn (goal under 5 µs) and a path
/// from the spawn to the farthest enemy or waypoint (goal under 200 µs).</summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    HeadlessHost host = null!;
    PhysicsWorld world = null!;
    NavGrid nav = null!;
    Vector3 eye, from, to;
    readonly Vector3[] directions = new Vector3[16];
    /// <summary>
    /// Reused for every path result, in Setup and in the benchmark, so that no list is made per
    /// query.
    /// </summary>
    readonly List<Vector3> corners = new(64);
    int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-bench-level") });
        LevelData largest = LevelLoader.Load(TestContent.Shipped, 1);
        for (int i = 2; i <= LevelLoader.LayoutCount; i++)
        {
            var l = LevelLoader.Load(TestContent.Shipped, i);
            // On equal areas the later layout wins.
            if (Area(l) >= Area(largest)) largest = l;
        }
        var built = LevelBuilder.Build(host.Runtime, largest, PlaceholderEnemyFactory.Instance);
        host.Step(2);
        world = host.Runtime.Physics.World;
        nav = built.Nav;
        from = largest.SpawnPosition;
        eye = from + new Vector3(0, 1.6f, 0);
        for (int k = 0; k < directions.Length; k++)
        {
            // Directions lie 22.5 degrees apart, so k = 4 points along +X. The slight downward
            // slope brings a ray from 1.6 m up to level ground after about 32 m.
            float a = k * MathF.PI * 2 / directions.Length;
            directions[k] = Vector3.Normalize(new Vector3(MathF.Sin(a), -0.05f, MathF.Cos(a)));
        }
        // the farthest place an enemy starts or walks to
        float best = -1;
        var candidates = new List<Vector3>();
        foreach (var e in largest.Enemies) candidates.Add(e.Position);
        foreach (var r in largest.Routes) candidates.AddRange(r.Points);
        foreach (var p in candidates)
        {
            float d = Vector3.Distance(p, from);
            // Distance is tested first, so a path is searched only for a point that would beat the
            // best so far. It is the straight-line distance, not the path's length, and points
            // without a path are passed over.
            if (d > best && nav.FindPath(from, p, corners)) { best = d; to = p; }
        }
        Console.WriteLine($"// {largest.Name}: {built.ShapeCount} shapes, {world.Bodies.Count} bodies, path {best:0.0} m apart");
    }

    static float Area(LevelData l) => (l.BoundsMax.X - l.BoundsMin.X) * (l.BoundsMax.Y - l.BoundsMin.Y);

    /// <summary>
    /// The mask 15 fits the 16 directions and must change with them; it keeps the index in range
    /// even after the counter overflows to negative.
    /// </summary>
    [Benchmark(Description = "level: ray from the spawn, 200 m")]
    public bool Ray() => world.Raycast(eye, directions[next++ & 15], out _, 200f);

    [Benchmark(Description = "level: path from the spawn to the farthest enemy")]
    public bool PathAcross() => nav.FindPath(from, to, corners);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
