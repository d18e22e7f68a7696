using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests;

/// <summary>The grid of moving bodies must never change an answer: every cast and overlap returns what
/// testing every body one by one returns, after the bodies moved, grew, crossed cells or left.</summary>
public class BroadPhaseTests
{
    // seed, bodies, spread of the world in metres, what happens between the two rounds of queries
    [Theory]
    [InlineData(1, 12, 20f, "move a little")]
    [InlineData(2, 300, 60f, "move a little")]
    [InlineData(3, 300, 60f, "teleport")]
    [InlineData(4, 120, 30f, "grow and shrink")]
    [InlineData(5, 200, 80f, "remove half")]
    [InlineData(6, 80, 10f, "one huge body")]
    [InlineData(7, 60, 2000f, "far apart")]
    [InlineData(8, 150, 40f, "switch static and moving")]
    [InlineData(9, 100, 30f, "thin out and fill up")]
    [InlineData(10, 300, 40f, "stack up")]
    [InlineData(11, 200, 20f, "wobble in place")]
    [InlineData(12, 200, 200f, "far apart")]   // the level's cells in the flat array, the outlying ones in the table
    public void Grid_answers_equal_testing_every_body(int seed, int count, float spread, string change)
    {
        var rng = new Random(seed);
        // a few dozen bodies are tested one by one unless the grid is forced on; one case lets it come and go
        var grid = new PhysicsWorld { AlwaysGrid = change != "thin out and fill up" };
        var brute = new PhysicsWorld { BruteForceDynamic = true };
        var pairs = new List<(PhysicsBody g, PhysicsBody b)>();
        for (int i = 0; i < count; i++)
        {
            Vector3 c = Point(rng, spread);
            int layer = rng.Next(3);
            switch (rng.Next(3))
            {
                case 0:
                    Vector3 h = new(0.2f + rng.NextSingle() * 2, 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle() * 2);
                    float yaw = rng.NextSingle() * 360f;
                    pairs.Add((grid.AddBox(c, h, yaw, layer, false, i), brute.AddBox(c, h, yaw, layer, false, i)));
                    break;
                case 1:
                    float r = 0.2f + rng.NextSingle();
                    pairs.Add((grid.AddSphere(c, r, layer, false, i), brute.AddSphere(c, r, layer, false, i)));
                    break;
                default:
                    float cr = 0.3f + rng.NextSingle() * 0.3f, hh = 1.8f;
                    pairs.Add((grid.AddCapsule(c, cr, hh, layer, false, i), brute.AddCapsule(c, cr, hh, layer, false, i)));
                    break;
            }
        }
        // a floor of static geometry in both, so the tree and the grid share every query
        grid.AddBox(new Vector3(0, -0.5f, 0), new Vector3(spread, 0.5f, spread), 0f, 0, true);
        brute.AddBox(new Vector3(0, -0.5f, 0), new Vector3(spread, 0.5f, spread), 0f, 0, true);

        Compare(rng, grid, brute, spread);
        switch (change)
        {
            case "move a little":
                foreach (var (g, b) in pairs) Move(g, b, g.Center + new Vector3(rng.NextSingle() * 6 - 3, 0, rng.NextSingle() * 6 - 3));
                break;
            case "teleport":
                foreach (var (g, b) in pairs) Move(g, b, Point(rng, spread));
                break;
            case "grow and shrink":
                foreach (var (g, b) in pairs)
                {
                    float f = rng.Next(2) == 0 ? 4f : 0.25f;
                    g.HalfExtents = b.HalfExtents = g.HalfExtents * f;
                    g.Radius = b.Radius = g.Radius * f;
                    g.MarkMoved(); b.MarkMoved();
                }
                break;
            case "remove half":
                for (int i = pairs.Count - 1; i >= 0; i -= 2) { grid.Remove(pairs[i].g); brute.Remove(pairs[i].b); pairs.RemoveAt(i); }
                break;
            case "one huge body":
                var (hg, hb) = pairs[0];
                hg.HalfExtents = hb.HalfExtents = new Vector3(500, 1, 500);
                hg.Radius = hb.Radius = 400;
                hg.MarkMoved(); hb.MarkMoved();
                break;
            case "stack up":
                // tiers of a stand: cells hold bodies high and low, and rays pass over some and through others
                foreach (var (g, b) in pairs) Move(g, b, g.Center + new Vector3(0, rng.Next(5) * 2.5f - 2f, 0));
                break;
            case "wobble in place":
                // limbs posed again and again without leaving their cells: the cells' bounds must keep up
                for (int round = 0; round < 3; round++)
                {
                    foreach (var (g, b) in pairs) Move(g, b, g.Center + new Vector3(rng.NextSingle() * 0.4f - 0.2f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 0.4f - 0.2f));
                    Compare(rng, grid, brute, spread);
                }
                break;
            case "far apart":
                foreach (var (g, b) in pairs) Move(g, b, g.Center * 3);
                break;
            case "thin out and fill up":
                while (pairs.Count > 10) { grid.Remove(pairs[^1].g); brute.Remove(pairs[^1].b); pairs.RemoveAt(pairs.Count - 1); }
                Compare(rng, grid, brute, spread);
                for (int i = 0; i < 90; i++)
                {
                    Vector3 c = Point(rng, spread);
                    pairs.Add((grid.AddSphere(c, 0.5f, 0, false, 1000 + i), brute.AddSphere(c, 0.5f, 0, false, 1000 + i)));
                }
                foreach (var (g, b) in pairs) Move(g, b, g.Center + new Vector3(1, 0, -1));
                break;
            case "switch static and moving":
                for (int i = 0; i < pairs.Count; i += 3)
                {
                    pairs[i].g.IsStatic = pairs[i].b.IsStatic = true;
                    pairs[i].g.MarkMoved(); pairs[i].b.MarkMoved();
                }
                Compare(rng, grid, brute, spread);
                for (int i = 0; i < pairs.Count; i += 6)
                {
                    pairs[i].g.IsStatic = pairs[i].b.IsStatic = false;
                    Move(pairs[i].g, pairs[i].b, Point(rng, spread));
                }
                break;
        }
        Compare(rng, grid, brute, spread);
    }

    [Fact]
    public void Bodies_leaving_a_crowded_cell_keep_the_order_the_rest_are_met_in()
    {
        // which of two limbs at one distance is hit depends on this order, so a fight replays only if it holds
        var world = new PhysicsWorld { AlwaysGrid = true };
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < 12; i++) bodies.Add(world.AddSphere(new Vector3(0.5f + i * 0.01f, 1f, 0.5f), 0.2f, 0, false, i));
        var expected = new List<int> { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
        // the first, a middle one, the last, then the one now last: each leaves and comes back at the end
        foreach (int leaving in new[] { 0, 6, 11, 6, 3 })
        {
            var b = bodies[leaving];
            b.Center = new Vector3(60f, 1f, 60f); b.MarkMoved();
            expected.Remove(leaving);
            Assert.Equal(expected, Met(world));
            b.Center = new Vector3(0.5f + leaving * 0.01f, 1f, 0.5f); b.MarkMoved();
            expected.Add(leaving);
            Assert.Equal(expected, Met(world));
        }
    }

    static List<int> Met(PhysicsWorld world)
    {
        var over = new List<PhysicsBody>();
        world.OverlapSphere(new Vector3(0.55f, 1f, 0.5f), 1f, ~0, over);
        var r = new List<int>();
        foreach (var b in over) if (b.Owner is int i) r.Add(i);
        return r;
    }

    /// <summary>
    /// x and z fall within spread on either side of the origin, and the height is from 0 to 3.
    /// </summary>
    static Vector3 Point(Random rng, float spread) =>
        new(rng.NextSingle() * 2 * spread - spread, rng.NextSingle() * 3, rng.NextSingle() * 2 * spread - spread);

    static void Move(PhysicsBody g, PhysicsBody b, Vector3 to)
    {
        g.Center = b.Center = to;
        // Center is written directly, so each world has to be told that its body moved.
        g.MarkMoved(); b.MarkMoved();
    }

    static void Compare(Random rng, PhysicsWorld grid, PhysicsWorld brute, float spread)
    {
        var hitsG = new List<RaycastHit>();
        var hitsB = new List<RaycastHit>();
        var overG = new List<PhysicsBody>();
        var overB = new List<PhysicsBody>();
        for (int q = 0; q < 300; q++)
        {
            // Origins reach 20% beyond the bodies' area, so some queries start outside it.
            Vector3 o = Point(rng, spread * 1.2f);
            Vector3 d = q % 10 == 0 ? new Vector3(0, -1, 0)                      // straight down
                : new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 0.4f - 0.2f, rng.NextSingle() * 2 - 1);
            float range = q % 7 == 0 ? float.PositiveInfinity : rng.NextSingle() * spread * 2;
            // Every fifth query leaves out layer 1. Bodies use layers 0 to 2, so the filter really
            // removes some of them.
            int mask = q % 5 == 0 ? ~LayerMask.Layers(1) : ~0;
            string what = $"query {q} from {o} along {d} for {range}";

            Same(what + " (ray)", grid.Raycast(o, d, out var hg, range, mask), hg, brute.Raycast(o, d, out var hb, range, mask), hb);
            // Every third radius may reach 6 m instead of 0.6, and the overlap below triples it,
            // up to 18 m.
            float r = rng.NextSingle() * (q % 3 == 0 ? 6f : 0.6f);
            Same(what + $" (sphere {r})", grid.SphereCast(o, r, d, out hg, range, mask), hg, brute.SphereCast(o, r, d, out hb, range, mask), hb);

            grid.RaycastAll(o, d, range, mask, hitsG);
            brute.RaycastAll(o, d, range, mask, hitsB);
            Assert.Equal(Owners(hitsB), Owners(hitsG));

            grid.OverlapSphere(o, r * 3, mask, overG);
            brute.OverlapSphere(o, r * 3, mask, overB);
            Assert.Equal(Sorted(overB), Sorted(overG));
        }
    }

    static void Same(string what, bool hitG, RaycastHit g, bool hitB, RaycastHit b)
    {
        Assert.True(hitG == hitB, $"{what}: grid {(hitG ? "hit" : "missed")}, every body {(hitB ? "hit" : "missed")}");
        // The flags are equal by now, so one check covers both; after a miss there is no body to
        // compare.
        if (!hitG) return;
        // the distance must agree; which body is named may differ only between bodies hit at that very
        // distance (a cast starting inside several overlapping ones), where either answer is right
        Assert.True(MathF.Abs(g.distance - b.distance) < 1e-4f, $"{what}: at {g.distance}, expected {b.distance}");
        if (!Equals(b.body.Owner, g.body.Owner))
            Assert.True(g.distance < 1e-5f || MathF.Abs(g.distance - b.distance) < 1e-6f, $"{what}: named {g.body.Owner}, expected {b.body.Owner}");
    }

    static List<string> Owners(List<RaycastHit> hits)
    {
        var r = new List<string>();
        // Distances are rounded to a millimetre, so 12.3456 for body 7 becomes "012.346@7" and
        // tiny float differences mostly drop out.
        foreach (var h in hits) r.Add($"{h.distance:000.000}@{h.body.Owner ?? "floor"}");
        r.Sort(StringComparer.Ordinal);   // hits at the same distance may come in either order
        return r;
    }

    /// <summary>
    /// Order is ignored but repeats are kept, so a body reported twice by the grid would still
    /// fail.
    /// </summary>
    static List<string> Sorted(List<PhysicsBody> bodies)
    {
        var r = new List<string>();
        foreach (var b in bodies) r.Add(b.Owner?.ToString() ?? "floor");
        r.Sort(StringComparer.Ordinal);
        return r;
    }
}
