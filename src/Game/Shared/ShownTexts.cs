using System;
using System.Collections.Concurrent;
using System.Globalization;

namespace Game.Shared;

/// <summary>
/// "73 / 100" for each pair of numbers a health bar or a counter (ammo, kills) has shown. A bar passes
/// through the same values each time it is hit the same way, and a gun counts down the same magazines,
/// so after the first time a changed number costs a lookup, not a new string. Shared by all runtimes (the
/// strings never change). Each level's enemies have a full health of their own, so a level adds a few
/// dozen health pairs that later levels never show: that bound holds a dozen or so levels' worth, not a
/// session's. The tables have a set number of locks: by default the lock table doubles at each growth
/// and a clear never gives them back.
/// </summary>
public static class ShownTexts
{
    const int MaxHealthPairs = 256, MaxCountPairs = 1024;
    static readonly ConcurrentDictionary<(float, float), string> FloatPairs =
        new(concurrencyLevel: Environment.ProcessorCount, capacity: 64);
    static readonly ConcurrentDictionary<(int, int), string> IntPairs =
        new(concurrencyLevel: Environment.ProcessorCount, capacity: 64);

    public static string Pair(float a, float b)
    {
        var s = FloatPairs.GetOrAdd((a, b), static k =>
            k.Item1.ToString(CultureInfo.InvariantCulture) + " / " + k.Item2.ToString(CultureInfo.InvariantCulture));
        if (FloatPairs.Count > MaxHealthPairs) FloatPairs.Clear();
        return s;
    }

    public static string Pair(int a, int b)
    {
        var s = IntPairs.GetOrAdd((a, b), static k =>
            k.Item1.ToString(CultureInfo.InvariantCulture) + " / " + k.Item2.ToString(CultureInfo.InvariantCulture));
        if (IntPairs.Count > MaxCountPairs) IntPairs.Clear();
        return s;
    }
}
