using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests;

/// <summary>A capsule pushed through a crowd of limbs (the player among the enemies) ends every move exactly
/// where trying every nearby body's contact puts it: the bounds that rule most bodies out must never rule
/// out one that touches, or one that is nearest.</summary>
public class CrowdMoverTests
{
    const float R = 0.4f, H = 1.8f, Step = 0.35f;

    // seed, limbs around the capsule, how tightly they crowd it (metres), the kind of moves
    [Theory]
    [InlineData(1, 90, 1.2f, "stand")]
    [InlineData(2, 90, 1.2f, "walk")]
    [InlineData(3, 40, 0.6f, "walk")]
    [InlineData(4, 150, 2.5f, "run and jump")]
    [InlineData(5, 60, 1.0f, "run and jump")]
    [InlineData(6, 30, 3.0f, "fall")]
    [InlineData(7, 120, 1.5f, "walk onto ledges")]
    public void Moves_through_a_crowd_equal_testing_every_contact(int seed, int limbs, float spread, string moves)
    {
        var rng = new Random(seed);
        var quick = new PhysicsWorld();
        var exact = new PhysicsWorld { TestEveryContact = true };
        foreach (var w in new[] { quick, exact })
            w.AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 0.5f, 40), 0f, 0, true);
        if (moves == "walk onto ledges")
            for (int i = 0; i < 6; i++)
            {
                Vector3 c = new(rng.NextSingle() * 6 - 3, 0.1f + rng.NextSingle() * 0.3f, rng.NextSingle() * 6 - 3);
                Vector3 h = new(0.3f + rng.NextSingle(), c.Y, 0.3f + rng.NextSingle());
                float yaw = rng.NextSingle() * 360f;
                quick.AddBox(c, h, yaw, 0, true);
                exact.AddBox(c, h, yaw, 0, true);
            }
        var pairs = new List<(PhysicsBody q, PhysicsBody e)>();
        for (int i = 0; i < limbs; i++)
        {
            // limbs of standing figures: torsos, heads, arms and legs from the ground to head height
            Vector3 c = new((rng.NextSingle() * 2 - 1) * spread, 0.2f + rng.NextSingle() * 1.6f, (rng.NextSingle() * 2 - 1) * spread);
            switch (rng.Next(3))
            {
                case 0:
                    Vector3 h = new(0.05f + rng.NextSingle() * 0.2f, 0.1f + rng.NextSingle() * 0.3f, 0.05f + rng.NextSingle() * 0.15f);
                    float yaw = rng.NextSingle() * 360f;
                    pairs.Add((quick.AddBox(c, h, yaw, 1, false), exact.AddBox(c, h, yaw, 1, false)));
                    break;
                case 1:
                    float r = 0.05f + rng.NextSingle() * 0.15f;
                    pairs.Add((quick.AddSphere(c, r, 1, false), exact.AddSphere(c, r, 1, false)));
                    break;
                default:
                    float cr = 0.04f + rng.NextSingle() * 0.08f, ch = 0.3f + rng.NextSingle() * 0.5f;
                    pairs.Add((quick.AddCapsule(c, cr, ch, 1, false), exact.AddCapsule(c, cr, ch, 1, false)));
                    break;
            }
        }

        Vector3 start = new(0, moves == "fall" ? 6f : H / 2 + 0.01f, 0);
        Vector3 cq = start, ce = start;
        for (int frame = 0; frame < 240; frame++)
        {
            Vector3 motion = moves switch
            {
                "stand" => new Vector3(0, -0.05f, 0),
                "fall" => new Vector3(0, -0.12f, 0),
                "run and jump" => new Vector3(MathF.Sin(frame * 0.07f) * 0.15f, frame % 40 == 0 ? 0.3f : -0.08f, MathF.Cos(frame * 0.05f) * 0.15f),
                _ => new Vector3(MathF.Sin(frame * 0.03f) * 0.06f, -0.05f, MathF.Cos(frame * 0.04f) * 0.06f),
            };
            var fq = quick.MoveCapsule(ref cq, R, H, motion, Step, ~0);
            var fe = exact.MoveCapsule(ref ce, R, H, motion, Step, ~0);
            Assert.True(cq == ce && fq == fe, $"frame {frame}: {cq} {fq} against {ce} {fe}");
            // the crowd shuffles about between moves, as the enemies do
            if (frame % 10 == 0)
                foreach (var (q, e) in pairs)
                {
                    Vector3 d = new(rng.NextSingle() * 0.2f - 0.1f, 0, rng.NextSingle() * 0.2f - 0.1f);
                    q.Center = e.Center = q.Center + d;
                    q.MarkMoved(); e.MarkMoved();
                }
        }
    }

    // A capsule standing still is not worked out again while nothing it could touch changed: whatever does
    // change beside or under it, its next move must be the one worked out afresh.
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a crate slides into it", true)]
    [InlineData("a crate slides into it", false)]
    [InlineData("a crate grows into it", true)]
    [InlineData("the crate it stands on goes", true)]
    [InlineData("the crate it stands on goes", false)]
    [InlineData("the crate it stands on changes layer", true)]
    [InlineData("the crate it stands on is ignored", true)]
    [InlineData("a ledge is built into it", true)]
    [InlineData("far away things move", true)]
    public void A_standing_capsule_moves_as_if_worked_out_afresh_after_changes_beside_it(string change, bool grid)
    {
        var kept = new PhysicsWorld { AlwaysGrid = grid };
        var fresh = new PhysicsWorld { TestEveryContact = true, AlwaysGrid = grid };
        var under = new List<PhysicsBody>();
        var side = new List<PhysicsBody>();
        var far = new List<PhysicsBody>();
        var self = new List<PhysicsBody>();
        Vector3 start = new(0, 1f + H / 2 + 0.001f, 0);
        foreach (var w in new[] { kept, fresh })
        {
            w.AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 0.5f, 40), 0f, 0, true);
            under.Add(w.AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.5f, 0.6f), 0f, 1, false));
            // near enough to be weighed at every move, not touching until it slides or grows
            side.Add(w.AddBox(new Vector3(1.1f, 1.8f, 0), new Vector3(0.4f, 0.5f, 0.4f), 0f, 1, false));
            far.Add(w.AddSphere(new Vector3(20, 1, 20), 0.5f, 1, false));
            self.Add(w.AddCapsule(start, R, H, 3, false));
        }
        Vector3 motion = new(0, -0.01f, 0);
        var centre = new[] { start, start };
        for (int frame = 0; frame < 6; frame++)
        {
            for (int i = 0; i < 2; i++)
            {
                var w = i == 0 ? kept : fresh;
                if (frame == 3)
                    switch (change)
                    {
                        case "a crate slides into it": side[i].Center = new Vector3(0.7f, 1.8f, 0); side[i].MarkMoved(); break;
                        case "a crate grows into it": side[i].HalfExtents = new Vector3(0.8f, 0.5f, 0.4f); side[i].MarkMoved(); break;
                        case "the crate it stands on goes": w.Remove(under[i]); break;
                        case "the crate it stands on changes layer": under[i].Layer = 5; under[i].MarkMoved(); break;
                        case "the crate it stands on is ignored": w.IgnoreCollision(self[i], under[i]); break;
                        case "a ledge is built into it": w.AddBox(new Vector3(0, 1.1f, 0), new Vector3(1, 0.1f, 1), 0f, 0, true); break;
                        case "far away things move": far[i].Center += Vector3.UnitX; far[i].MarkMoved(); break;
                    }
                // the capsule's own body follows it, as a character controller's does
                var flags = w.MoveCapsule(ref centre[i], R, H, motion, Step, ~(1 << 5), self[i]);
                self[i].Center = centre[i];
                self[i].MarkMoved();
                if (i == 1) Assert.True(centre[0] == centre[1], $"{change}, frame {frame}: at {centre[0]}, afresh {centre[1]} ({flags})");
            }
        }
        // each change did reach the capsule (it was pushed, or fell)
        if (change != "nothing" && change != "far away things move") Assert.True(Vector3.Distance(start, centre[0]) > 5e-3f, $"{change}: still at {centre[0]}");
    }
}
