/*
 * Draws repeatable random numbers from a seed. Each RandomSource advances a single System.Random,
 * so the order and number of draws decide what later calls return, and adding one shifts the rest
 * of the sequence. Rand holds no generator; it forwards to the one owned by the current runtime.
 */
using System;
using System.Numerics;

namespace Engine.Core;

/// <summary>A seeded generator. Integer ranges exclude the upper bound, float ranges include it.</summary>
public sealed class RandomSource
{
    System.Random rng;
    public RandomSource(int seed) { rng = new System.Random(seed); Seed = seed; }
    public int Seed { get; private set; }
    public void Reseed(int seed) { rng = new System.Random(seed); Seed = seed; }

    /// <summary>
    /// An empty or reversed range returns the minimum without drawing, so the sequence does not
    /// advance.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);
    /// <summary>
    /// Argument types pick the overload: Range(0, 1) with integers is always 0, while Range(0f, 1f)
    /// can give any step up to 1.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;
    /// <summary>0 to 1, both included.</summary>
    public float value => (float)(rng.Next(0, 16777217) / 16777216.0);
    public Vector3 insideUnitSphere
    {
        get
        {
            // Points in the cube but outside the sphere are thrown away, which keeps the spread
            // even. Each try costs three draws, so the number used varies.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>The runtime's gameplay generator as game code reads it (<c>Rand.Range(15, 30)</c>).</summary>
public static class Rand
{
    static RandomSource R => Runtime.Current.Random;
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);
    public static float value => R.value;
    public static Vector3 insideUnitSphere => R.insideUnitSphere;
    public static Vector2 insideUnitCircle => R.insideUnitCircle;
    /// <summary>Visual-only randomness (muzzle jitter, particles): never changes a replay.</summary>
    public static RandomSource Visual => Runtime.Current.VisualRandom;
}
