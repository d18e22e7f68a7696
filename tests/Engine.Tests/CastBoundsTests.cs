using System;
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests;

/// <summary>Every ray and swept sphere gives the same answer, to the bit, whether or not the body's bounding
/// sphere is tried first: the quick test may only turn away casts that could never touch the body, those
/// that graze it, start inside it or come from across the level included.</summary>
public class CastBoundsTests
{
    // seed, how far from the world's origin the bodies stand, the kind of casts
    [Theory]
    [InlineData(1, 0f, "through")]
    [InlineData(2, 0f, "grazing")]
    [InlineData(3, 0f, "from inside")]
    [InlineData(4, 150f, "through")]
    [InlineData(5, 150f, "grazing")]
    [InlineData(6, 3000f, "grazing")]
    [InlineData(7, 0f, "tiny and huge")]
    public void The_bounding_test_changes_no_answer(int seed, float offset, string casts)
    {
        var rng = new Random(seed);
        var w = new PhysicsWorld();
        int hits = 0;
        for (int i = 0; i < 4000; i++)
        {
            Vector3 c = new Vector3(offset, 0, -offset) + new Vector3(rng.NextSingle() * 4 - 2, rng.NextSingle() * 2, rng.NextSingle() * 4 - 2);
            float size = casts != "tiny and huge" ? 0.05f + rng.NextSingle() : i % 2 == 0 ? 1e-3f : 20f + rng.NextSingle() * 30f;
            PhysicsBody b = (i % 3) switch
            {
                0 => w.AddBox(c, new Vector3(size, 0.1f + rng.NextSingle(), 0.05f + rng.NextSingle() * 0.5f), rng.NextSingle() * 360f, 0, false),
                1 => w.AddSphere(c, size, 0, false),
                _ => w.AddCapsule(c, size * 0.4f, 0.2f + rng.NextSingle() * 2f, 0, false),
            };
            Vector3 d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
            float radius = i % 4 == 0 ? rng.NextSingle() * 0.5f : 0f;
            Vector3 o = casts switch
            {
                "from inside" => c + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.2f,
                // aimed at a point about the body's edge, so some pass just outside and some just inside
                "grazing" => c + Side(d, rng) * (0.9f * MathF.Abs(size) + rng.NextSingle() * 0.3f) - d * (3f + rng.NextSingle() * 40f),
                _ => c + new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1) * 0.5f - d * (1f + rng.NextSingle() * 30f),
            };
            float maxT = i % 5 == 0 ? float.PositiveInfinity : rng.NextSingle() * 40f;

            bool quick = ShapeQueries.Cast(b, o, d, radius, maxT, out float tq, out Vector3 nq, out Vector3 pq);
            bool exact = ShapeQueries.CastExact(b, o, d, radius, maxT, out float te, out Vector3 ne, out Vector3 pe);
            Assert.True(quick == exact, $"cast {i} ({b.Kind}) from {o} along {d}, radius {radius}, to {maxT}: quick {quick}, exact {exact}");
            if (!exact) continue;
            hits++;
            Assert.True(BitConverter.SingleToInt32Bits(tq) == BitConverter.SingleToInt32Bits(te) && nq == ne && pq == pe, $"cast {i}: {tq} {nq} {pq} against {te} {ne} {pe}");
        }
        Assert.InRange(hits, 200, 3900);   // the casts both hit and miss
    }

    static Vector3 Side(Vector3 d, Random rng)
    {
        Vector3 a = MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(d, a)), v = Vector3.Cross(d, u);
        float angle = rng.NextSingle() * MathF.Tau;
        return u * MathF.Cos(angle) + v * MathF.Sin(angle);
    }
}
