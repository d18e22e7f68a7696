using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Core;

namespace Game.Shared;

/// <summary>
/// "73 / 100" for each pair of numbers a health bar or a counter (ammo, kills) has shown. A bar passes
/// through the same values each time it is hit the same way, and a gun counts down the same magazines,
/// so after the first time a changed number costs a lookup, not a new string. Each run keeps its own tables:
/// a table shared by runs on other threads would be cleared or grown under a fight by the others. Each level's enemies have a full health of their own, so a level adds a few
/// dozen health pairs that later levels never show: that bound holds a dozen or so levels' worth, not a
/// session's. The tables have a set number of locks: by default the lock table doubles at each growth
/// and a clear never gives them back. A health bar's texts are made whole, for every tenth of its full health,
/// when the bar wakes with its level, so a fight looks them up and makes none.
/// </summary>
public static class ShownTexts
{
    const int MaxHealthPairs = 256, MaxCountPairs = 1024;
    /// <summary>One run's texts of number pairs; a run's frames all come on one thread.</summary>
    sealed class PairTexts
    {
        public readonly Dictionary<(float, float), string> Floats = new(64);
        public readonly Dictionary<(int, int), string> Ints = new(64);
    }

    /// <summary>Bars with at most this many points have every text made when they wake.</summary>
    const float MaxTabledHealth = 2000f;
    const int MaxHealthTables = 24;

    /// <summary>One run's tables of health texts by full health: a run's own, so one run going through many
    /// levels never takes away the table a bar of another run counts on mid-fight. A table lives as long as
    /// the level whose bars use it: a scene that loads keeps only those its own bars made or read as it was
    /// built, so the menu keeps none and a session through every level holds one level's worth.</summary>
    sealed class HealthTexts
    {
        public readonly Dictionary<float, HealthTable> Tables = new();
        readonly List<float> gone = new();
        bool watching;

        public void Watch(Runtime rt)
        {
            if (watching) return;
            watching = true;
            rt.SceneLoaded += _ => KeepOnly(rt.Clock.FrameCount);
        }

        void KeepOnly(int frame)
        {
            foreach (var kv in Tables) if (kv.Value.UsedInFrame != frame) gone.Add(kv.Key);
            foreach (var max in gone) Tables.Remove(max);
            gone.Clear();
        }
    }

    sealed class HealthTable(string[] texts)
    {
        public readonly string[] Texts = texts;
        /// <summary>The last frame a bar made or read it: a scene built in that frame keeps it.</summary>
        public int UsedInFrame;
    }

    /// <summary>Makes, once per full health, the text of every health a bar of that full health can show, so
    /// a bar changing in a fight only looks its text up. Called as a bar wakes, while the level is built.</summary>
    public static void PrepareHealth(float max) => TableOf(max);

    /// <summary>Full healths a run holds bar texts for.</summary>
    internal static int HealthTablesKept(Runtime rt) => rt.Registry.State<HealthTexts>().Tables.Count;

    static string[]? TableOf(float max)
    {
        if (!(max > 0f) || max > MaxTabledHealth) return null;
        var rt = Runtime.Current;
        var state = Registry.State<HealthTexts>();
        var tables = state.Tables;
        if (!tables.TryGetValue(max, out var table))
        {
            state.Watch(rt);
            // a level whose bars have many full healths still keeps no more than this many
            if (tables.Count >= MaxHealthTables) tables.Clear();
            table = new HealthTable(MakeTable(max));
            tables[max] = table;
        }
        table.UsedInFrame = rt.Clock.FrameCount;
        return table.Texts;
    }

    static string[] MakeTable(float max)
    {
        int top = (int)MathF.Round(max * 10f);
        string of = " / " + max.ToString(CultureInfo.InvariantCulture);
        var table = new string[top + 1];
        for (int t = 0; t <= top; t++) table[t] = (t / 10.0).ToString("0.#", CultureInfo.InvariantCulture) + of;
        return table;
    }

    /// <summary>"73.4 / 100": a bar's health to a tenth over its full health. A health above nought never
    /// reads "0", and one outside the bar reads as its nearest end.</summary>
    public static string Health(float health, float max)
    {
        var table = float.IsNaN(health) ? null : TableOf(max);
        if (table == null) return Pair(health, max);
        double tenths = Math.Round(health * 10.0, MidpointRounding.AwayFromZero);
        if (tenths <= 0 && health > 0f) tenths = 1;
        return table[(int)Math.Clamp(tenths, 0, table.Length - 1)];
    }

    public static string Pair(float a, float b)
    {
        var pairs = Registry.State<PairTexts>().Floats;
        if (pairs.TryGetValue((a, b), out var s)) return s;
        if (pairs.Count >= MaxHealthPairs) pairs.Clear();
        return pairs[(a, b)] = a.ToString(CultureInfo.InvariantCulture) + " / " + b.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A run's counter texts made up front: every "a / b" for a from 0 to <see cref="MaxA"/> and b from
    /// <see cref="MinB"/> to <see cref="MaxB"/>.</summary>
    sealed class CountTable(int maxA, int minB, int maxB)
    {
        public readonly int MaxA = maxA, MinB = minB, MaxB = maxB;
        public readonly string[] Texts = new string[(maxA + 1) * (maxB - minB + 1)];
        public bool Holds(int a, int b) => a >= 0 && a <= MaxA && b >= MinB && b <= MaxB;
        public ref string At(int a, int b) => ref Texts[(b - MinB) * (MaxA + 1) + a];
    }

    sealed class CountTables
    {
        public readonly List<CountTable> List = new();
    }

    /// <summary>Counter tables a run keeps, and the texts one may hold: a gun of 30 rounds and 150 in reserve
    /// takes about 4,700.</summary>
    const int MaxCountTables = 8, MaxCountTexts = 8192;

    /// <summary>Makes, at once, every "a / b" text for a from 0 to <paramref name="maxA"/> and b from
    /// <paramref name="minB"/> to <paramref name="maxB"/>: a gun's rounds over its reserve, which only falls
    /// (at reloads), or the kills over a level's enemies. Called as the level starts or a gun comes to hand, so
    /// the counters of a fight look their texts up and make none.</summary>
    public static void PrepareCounts(int maxA, int minB, int maxB)
    {
        if (maxA < 0 || minB < 0 || maxB < minB || (long)(maxA + 1) * (maxB - minB + 1) > MaxCountTexts) return;
        var list = Registry.State<CountTables>().List;
        foreach (var t in list) if (t.MaxA >= maxA && t.MinB <= minB && t.MaxB >= maxB) return;
        if (list.Count >= MaxCountTables) list.RemoveAt(0);
        var table = new CountTable(maxA, minB, maxB);
        var ints = Registry.State<PairTexts>().Ints;
        for (int b = minB; b <= maxB; b++)
        {
            string of = " / " + b.ToString(CultureInfo.InvariantCulture);
            for (int a = 0; a <= maxA; a++)
                table.At(a, b) = ints.TryGetValue((a, b), out var made) ? made : a.ToString(CultureInfo.InvariantCulture) + of;
        }
        list.Add(table);
    }

    public static string Pair(int a, int b)
    {
        foreach (var t in Registry.State<CountTables>().List)
            if (t.Holds(a, b)) return t.At(a, b);
        var pairs = Registry.State<PairTexts>().Ints;
        if (pairs.TryGetValue((a, b), out var s)) return s;
        if (pairs.Count >= MaxCountPairs) pairs.Clear();
        return pairs[(a, b)] = a.ToString(CultureInfo.InvariantCulture) + " / " + b.ToString(CultureInfo.InvariantCulture);
    }
}
