/*
 * Scatters static boxes over a walled floor, lays a navigation grid over them, and times rays and
 * path searches. Setup prepares the inputs in arrays, so the benchmarks only pick one and query.
 * One seeded generator supplies the boxes, then the rays, then the path ends, so an extra draw
 * anywhere shifts all the values after it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Navigation;
using Engine.Physics;
using Kits;

namespace Bench;

/// <summary>Goals: a ray against a ~300-box level well under 5 us, a corner-to-corner path on a
/// 120x120 level with 0.5 cells under 200 us, neither allocating.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Must stay a power of two, as Raycast wraps its index with Rays - 1; the same goes for Pairs.
    /// </summary>
    const int Rays = 256;
    PhysicsWorld _level = null!;
    readonly Vector3[] _origins = new Vector3[Rays];
    readonly Vector3[] _dirs = new Vector3[Rays];
    int _next;
    NavGrid _grid = null!;
    readonly List<Vector3> _corners = new();
    const int Pairs = 64;
    readonly Vector3[] _from = new Vector3[Pairs], _to = new Vector3[Pairs];
    int _nextPair;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        _level = BuildLevel(rng, 300);
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3(rng.NextSingle() * 110 - 55, 0.5f + rng.NextSingle() * 2, rng.NextSingle() * 110 - 55);
            float yaw = rng.NextSingle() * MathF.Tau;
            _dirs[i] = new Vector3(MathF.Sin(yaw), rng.NextSingle() * 0.2f - 0.1f, MathF.Cos(yaw));
        }
        _level.Raycast(_origins[0], _dirs[0], out _);   // builds the static tree

        _grid = NavGrid.Build(_level, new Vector3(-60, -1, -60), new Vector3(60, 6, 60), 0.5f, 0.4f, LayerMask.Layers(0), LayerMask.Layers(0, 1));
        // Fails at once if the boxes happen to close off the route, rather than timing searches
        // that find nothing.
        if (!FindPathCornerToCorner()) throw new InvalidOperationException("bench level has no corner-to-corner path");
        // The index moves on only when a path is found, so each stored pair is known to be
        // connected; other draws are thrown away.
        for (int i = 0; i < Pairs;)
        {
            Vector3 a = new(rng.NextSingle() * 116 - 58, 0, rng.NextSingle() * 116 - 58);
            Vector3 b = new(rng.NextSingle() * 116 - 58, 0, rng.NextSingle() * 116 - 58);
            if (_grid.FindPath(a, b, _corners)) { _from[i] = a; _to[i] = b; i++; }
        }
    }

    // Floor, perimeter, ~300 crates, pillars and wall segments, a quarter of them turned; the far
    // corners are kept open so the path query always has both ends.
    static PhysicsWorld BuildLevel(Random rng, int boxes)
    {
        var w = new PhysicsWorld();
        // Sizes are half extents: a centre at -0.5 with a half height of 0.5 puts the floor's top
        // at 0.
        w.AddBox(new Vector3(0, -0.5f, 0), new Vector3(60, 0.5f, 60), 0f, 0, true);
        w.AddBox(new Vector3(0, 2, 60.5f), new Vector3(61, 2, 0.5f), 0f, 1, true);
        w.AddBox(new Vector3(0, 2, -60.5f), new Vector3(61, 2, 0.5f), 0f, 1, true);
        w.AddBox(new Vector3(60.5f, 2, 0), new Vector3(0.5f, 2, 61), 0f, 1, true);
        w.AddBox(new Vector3(-60.5f, 2, 0), new Vector3(0.5f, 2, 61), 0f, 1, true);
        // Starts at 4 for the four walls; the floor is not counted. With boxes at 300, 296 are
        // scattered.
        int added = 4;
        while (added < boxes)
        {
            Vector3 c = new(rng.NextSingle() * 116 - 58, 0, rng.NextSingle() * 116 - 58);
            // Keeps centres away from the two corners the path joins, where X and Z share a sign:
            // (55, 56) is drawn again, while (55, -56) stays. A rejected draw does not count
            // towards the total.
            if (MathF.Abs(MathF.Abs(c.X) - 58) < 5 && MathF.Abs(MathF.Abs(c.Z) - 58) < 5 && MathF.Sign(c.X) == MathF.Sign(c.Z)) continue;
            // Out of every five boxes in a row, one is a wall segment, one a pillar and three are
            // crates.
            Vector3 h = (added % 5) switch
            {
                0 => new Vector3(4 + rng.NextSingle() * 4, 1.5f, 0.25f),                  // wall segment
                1 => new Vector3(0.4f, 2.5f, 0.4f),                                         // pillar
                _ => new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle() * 0.5f, 0.5f + rng.NextSingle()),
            };
            // Raises the centre by the half height, so the box stands on the floor.
            c.Y = h.Y;
            float yaw = rng.Next(4) == 0 ? rng.NextSingle() * 90f : 0f;
            w.AddBox(c, h, yaw, 1, true);
            added++;
        }
        return w;
    }

    [Benchmark]
    public bool Raycast()
    {
        // Cycles through the prepared rays, 255 being followed by 0; the mask also holds once the
        // counter overflows.
        int k = _next++ & (Rays - 1);
        return _level.Raycast(_origins[k], _dirs[k], out _, 200f);
    }

    [Benchmark]
    public bool FindPathCornerToCorner() =>
        _grid.FindPath(new Vector3(-58, 0, -58), new Vector3(58, 0, 58), _corners);

    // Ends away from the corners the landmarks sit at: the typical enemy query.
    [Benchmark]
    public bool FindPathRandomPairs()
    {
        int k = _nextPair++ & (Pairs - 1);
        return _grid.FindPath(_from[k], _to[k], _corners);
    }
}
