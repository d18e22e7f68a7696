using System.Collections.Concurrent;
using System.Globalization;

namespace Game;

/// <summary>
/// "73 / 100" for each pair of numbers a health bar or the ammo counter has shown. A bar passes through
/// the same values each time it is hit the same way, and a gun counts down the same magazines level
/// after level, so after the first time a changed number costs a lookup, not a new string. Shared by all
/// runtimes (the strings never change), each table bounded so an odd run of values cannot grow it for ever.
/// </summary>
public static class ShownTexts
{
    const int MaxEach = 4096;
    static readonly ConcurrentDictionary<(float, float), string> FloatPairs = new();
    static readonly ConcurrentDictionary<(int, int), string> IntPairs = new();

    public static string Pair(float a, float b)
    {
        var s = FloatPairs.GetOrAdd((a, b), static k =>
            k.Item1.ToString(CultureInfo.InvariantCulture) + " / " + k.Item2.ToString(CultureInfo.InvariantCulture));
        if (FloatPairs.Count > MaxEach) FloatPairs.Clear();
        return s;
    }

    public static string Pair(int a, int b)
    {
        var s = IntPairs.GetOrAdd((a, b), static k =>
            k.Item1.ToString(CultureInfo.InvariantCulture) + " / " + k.Item2.ToString(CultureInfo.InvariantCulture));
        if (IntPairs.Count > MaxEach) IntPairs.Clear();
        return s;
    }
}
