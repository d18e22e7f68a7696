using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests;

/// <summary>A sight line asks for the nearest hit that is not the looker's own: it must name the very hit a
/// walk over all the sorted hits stops at, the same body when several are hit at one distance (a line that
/// starts inside the looker's head and a crowd's overlapping limbs), with the grid built or not.</summary>
public class NearestChoiceTests
{
    // owners 0..N; the looker owns every fifth, the target every seventh (the target's always count)
    struct OwnerChoice : IRayHitChoice
    {
        public readonly bool Counts(PhysicsBody body) => body.Owner is not int id || Target(id) || !Self(id);
        public static bool Self(int id) => id % 5 == 0;
        public static bool Target(int id) => id % 7 == 0;
    }

    // seed, bodies, spread of the crowd in metres, whether the grid is built, bodies stacked on others
    [Theory]
    [InlineData(1, 30, 6f, false, 0)]
    [InlineData(2, 300, 30f, true, 0)]
    [InlineData(3, 200, 8f, true, 40)]
    [InlineData(4, 60, 3f, true, 20)]
    [InlineData(5, 120, 15f, false, 30)]
    public void The_nearest_counted_hit_is_where_a_walk_over_every_sorted_hit_stops(int seed, int count, float spread, bool grid, int stacked)
    {
        var rng = new Random(seed);
        var w = new PhysicsWorld { AlwaysGrid = grid };
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < count; i++)
        {
            // some bodies sit exactly on another one, so two are hit at the same distance
            Vector3 c = i < stacked && bodies.Count > 0 ? bodies[rng.Next(bodies.Count)].Center : Point(rng, spread);
            switch (rng.Next(3))
            {
                case 0: bodies.Add(w.AddBox(c, new Vector3(0.1f + rng.NextSingle() * 0.4f, 0.1f + rng.NextSingle() * 0.5f, 0.1f + rng.NextSingle() * 0.3f), rng.NextSingle() * 360f, rng.Next(2), false, i)); break;
                case 1: bodies.Add(w.AddSphere(c, 0.1f + rng.NextSingle() * 0.3f, rng.Next(2), false, i)); break;
                default: bodies.Add(w.AddCapsule(c, 0.05f + rng.NextSingle() * 0.2f, 0.4f + rng.NextSingle() * 1.2f, rng.Next(2), false, i)); break;
            }
        }
        w.AddBox(new Vector3(0, -0.5f, 0), new Vector3(spread * 2, 0.5f, spread * 2), 0f, 0, true, "floor");
        w.AddBox(new Vector3(spread * 0.3f, 1f, 0), new Vector3(0.2f, 1f, spread * 0.5f), 20f, 0, true, "wall");

        var all = new List<RaycastHit>();
        for (int q = 0; q < 400; q++)
        {
            // from inside a looker's limb now and then, as an eye inside its own head
            Vector3 o = q % 4 == 0 ? bodies[rng.Next(bodies.Count)].Center : Point(rng, spread);
            Vector3 d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 0.6f - 0.3f, rng.NextSingle() * 2 - 1));
            float range = rng.NextSingle() * spread * 2;
            int mask = q % 3 == 0 ? LayerMask.Layers(0) : ~0;

            w.RaycastAll(o, d, range, mask, all, sortByDistance: true);
            RaycastHit? expected = null;
            foreach (var h in all)
            {
                if (h.body.Owner is int id && OwnerChoice.Self(id) && !OwnerChoice.Target(id)) continue;
                expected = h;
                break;
            }
            var choice = new OwnerChoice();
            bool found = w.RaycastNearest(o, d, range, mask, ref choice, out var got);
            string what = $"query {q} from {o} along {d} for {range}";
            Assert.True(found == expected.HasValue, $"{what}: {(found ? "hit" : "missed")}, the sorted walk {(expected.HasValue ? "hit" : "missed")}");
            if (!found) continue;
            var e = expected!.Value;
            Assert.True(ReferenceEquals(e.body, got.body) && e.distance == got.distance && e.point == got.point && e.normal == got.normal,
                $"{what}: {got.body.Owner} at {got.distance}, the sorted walk stops at {e.body.Owner} at {e.distance}");
        }
    }

    static Vector3 Point(Random rng, float spread) =>
        new(rng.NextSingle() * 2 * spread - spread, rng.NextSingle() * 2, rng.NextSingle() * 2 * spread - spread);
}
