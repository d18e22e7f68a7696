using System;
using System.Collections.Generic;
using System.Text.Json;
using Engine.Core;
using Engine.UI;
using Game.Data;
using Game.FrontEnd;
using Platform.DailyRewards;

namespace Game.DailyCalendar;

/// <summary>One sector of the spin wheel as shipped: its coins and its weight in the draw.</summary>
public readonly record struct WheelSectorEntry(int Value, int Weight);

/// <summary>
/// The wheel's sectors, its turn cost and free-turn interval, and the seven daily rewards, from
/// content/rewards.json. A missing or bad value falls back to the built-in one; one log line names them all.
/// </summary>
public sealed class RewardSettings
{
    public const string FileName = "rewards.json";
    const int MaxSectors = 24;
    /// <summary>A free turn at most once a month: the countdown counts the hours past a day.</summary>
    public const int MaxFreeTurnHours = 30 * 24;

    public IReadOnlyList<WheelSectorEntry> Sectors { get; init; } = DefaultSectors;
    public int TurnCost { get; init; } = 500;
    public int FreeTurnHours { get; init; }
    public int FreeTurnMinutes { get; init; }
    public int FreeTurnSeconds { get; init; } = 10;
    public IReadOnlyList<Reward> DailyRewards { get; init; } = DefaultDailyRewards();

    public static readonly WheelSectorEntry[] DefaultSectors =
    {
        new(100, 100), new(250, 80), new(500, 60), new(150, 90), new(1000, 25), new(200, 85), new(750, 40), new(2000, 10),
    };

    public static Reward[] DefaultDailyRewards() => new[]
    {
        new Reward(100, "coins"), new Reward(200, "coins"), new Reward(300, "coins"), new Reward(500, "coins"),
        new Reward(750, "coins"), new Reward(1000, "coins"), new Reward(2000, "coins", Sprites.Star),
    };

    static readonly TuningFile<RewardSettings> source = new(FileName, Read);

    /// <summary>The settings of this run: its content folder's (the shipped file's) unless the run was given others.</summary>
    public static RewardSettings Current => Registry.Get<RewardSettings>() ?? source.Current;

    /// <summary>Gives one run settings of its own instead of the shipped ones (tests).</summary>
    public static void Use(Runtime rt, RewardSettings settings) => rt.Registry.Set(settings);

    /// <summary>A file that is not an object is refused whole; a bad value inside it falls back alone, noted.</summary>
    static RewardSettings Read(JsonElement root, ContentFile file)
    {
        if (root.ValueKind != JsonValueKind.Object) throw file.Fail("", "expected an object");
        return Parse(root, file.Note);
    }

    static RewardSettings Parse(JsonElement root, Action<string> note)
    {
        var d = new RewardSettings();
        root.TryGetProperty("wheel", out var w);
        return new RewardSettings
        {
            Sectors = SectorList(w, note),
            TurnCost = Whole(w, "wheel.turnCost", "turnCost", d.TurnCost, 1_000_000, note),
            FreeTurnHours = Whole(w, "wheel.freeTurnHours", "freeTurnHours", d.FreeTurnHours, MaxFreeTurnHours, note),
            FreeTurnMinutes = Whole(w, "wheel.freeTurnMinutes", "freeTurnMinutes", d.FreeTurnMinutes, 59, note),
            FreeTurnSeconds = Whole(w, "wheel.freeTurnSeconds", "freeTurnSeconds", d.FreeTurnSeconds, 59, note),
            DailyRewards = DailyList(root, note),
        };
    }

    /// <summary>A whole number from 0 to <paramref name="max"/>, else the fallback with a log line.</summary>
    static int Whole(JsonElement o, string path, string key, int fallback, int max, Action<string> note)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= 0 && n <= max) return n;
        note($"'{path}' must be a whole number from 0 to {max}; using {fallback}");
        return fallback;
    }

    static IReadOnlyList<WheelSectorEntry> SectorList(JsonElement w, Action<string> note)
    {
        if (w.ValueKind != JsonValueKind.Object || !w.TryGetProperty("sectors", out var list)) return DefaultSectors;
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() < 2 || list.GetArrayLength() > MaxSectors)
        {
            note($"'wheel.sectors' must be a list of 2 to {MaxSectors} sectors; using the built-in wheel");
            return DefaultSectors;
        }
        var r = new List<WheelSectorEntry>();
        int i = 0, total = 0;
        foreach (var s in list.EnumerateArray())
        {
            string at = $"wheel.sectors[{i}]";
            r.Add(new WheelSectorEntry(Whole(s, at + ".value", "value", 100, 1_000_000, note), Whole(s, at + ".weight", "weight", 100, 1_000_000, note)));
            total += r[^1].Weight;
            i++;
        }
        if (total >= 1) return r;
        // the draw picks r from 1 up to the total weight: a wheel of no weight has nothing to land on
        note("'wheel.sectors' weights add up to 0; using the built-in wheel");
        return DefaultSectors;
    }

    static IReadOnlyList<Reward> DailyList(JsonElement root, Action<string> note)
    {
        var days = DefaultDailyRewards();
        if (!root.TryGetProperty("dailyRewards", out var list)) return days;
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != days.Length)
        {
            note($"'dailyRewards' must be a list of {days.Length} days; using the built-in rewards");
            return days;
        }
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            string at = $"dailyRewards[{i}]";
            int amount = Whole(e, at + ".amount", "amount", days[i].reward, 1_000_000, note);
            string unit = Text(e, at + ".unit", "unit", days[i].unit, note);
            string picture = Text(e, at + ".picture", "picture", days[i].sprite, note);
            days[i] = new Reward(amount, unit, picture);
            i++;
        }
        return days;
    }

    static string Text(JsonElement o, string path, string key, string fallback, Action<string> note)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()) && v.GetString()!.Length <= 40) return v.GetString()!.Trim();
        note($"'{path}' must be a short text; using '{fallback}'");
        return fallback;
    }
}
