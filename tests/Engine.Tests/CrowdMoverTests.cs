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
}
