using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Core;
using Engine.Prefs;

namespace Platform.DailyRewards;

/// <summary>One day's reward of the calendar: how much of what, and the picture it shows.</summary>
public sealed class Reward
{
    public int reward;
    public string unit = "coins";
    /// <summary>Sprite name of the picture.</summary>
    public string sprite = "coin";

    public Reward() { }
    public Reward(int amount, string unit, string sprite = "coin") { reward = amount; this.unit = unit; this.sprite = sprite; }
}

/// <summary>
/// The daily-rewards calendar: a reward per day, one claim a day, the next due a day after the last claim.
/// Missing a whole day starts the week again at day 1. Its state lives in its own keys of the preference
/// store; its time is the device's local clock plus an offset that only the advance-one-day action moves.
/// </summary>
public class DailyRewards : Behaviour
{
    public const string LastRewardKey = "DailyRewardsLastReward";
    public const string LastRewardTimeKey = "DailyRewardsLastRewardTime"; // string: local ticks
    public const string TimeOffsetKey = "DailyRewardsTimeOffset";         // string: ticks

    /// <summary>Day 1 first; after the last day the calendar starts again at day 1.</summary>
    public List<Reward> rewards = new();
    public TimeSpan claimInterval = TimeSpan.FromDays(1);
    /// <summary>The advance-one-day actions stop here, a century on, so the kit's present stays a date.</summary>
    public static readonly TimeSpan MaxOffset = TimeSpan.FromDays(36500);
    /// <summary>A missed day starts the week again at day 1.</summary>
    public bool resetPrize = true;
    /// <summary>When not empty, initialisation fails with this message (to reach the error path on purpose).</summary>
    public string initialiseError = "";

    /// <summary>The kit finished initialising: an error flag and its message.</summary>
    public event Action<bool, string>? onInitialize;
    /// <summary>A reward was claimed: its day, from 1.</summary>
    public event Action<int>? onClaimPrize;
    /// <summary>Claimable-now changed by itself (the wait ran out, or the clock moved).</summary>
    public event Action? onStateChanged;

    public bool isInitialized { get; private set; }
    /// <summary>Day of the last claim (0 before the first).</summary>
    public int lastReward { get; private set; }
    public DateTime lastRewardTime { get; private set; }
    /// <summary>How many rewards can be claimed now (0 or 1).</summary>
    public int availableReward { get; private set; }
    /// <summary>The day that is due now, or that comes next.</summary>
    public int dueDay { get; private set; } = 1;
    public TimeSpan timeOffset { get; private set; }

    public bool CanClaim => availableReward > 0;
    /// <summary>The kit's present: the device's local date-time moved by the advance-one-day actions.</summary>
    public DateTime Now => Time.Now + timeOffset;
    /// <summary>Time until the next reward is due (zero while one is).</summary>
    public TimeSpan TimeToNext { get; private set; }

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (initialiseError.Length > 0)
        {
            isInitialized = false;
            onInitialize?.Invoke(true, initialiseError);
            return;
        }
        lastReward = Math.Clamp(PlayerPrefs.GetInt(LastRewardKey), 0, Math.Max(1, rewards.Count));
        lastRewardTime = ReadTicks(LastRewardTimeKey, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks - MaxOffset.Ticks * 2, out var t)
            ? new DateTime(t) : DateTime.MinValue;
        timeOffset = ReadTicks(TimeOffsetKey, 0, MaxOffset.Ticks, out var o) ? new TimeSpan(o) : TimeSpan.Zero;
        if (lastRewardTime == DateTime.MinValue) lastReward = 0;
        isInitialized = true;
        CheckRewards();
        onInitialize?.Invoke(false, "");
    }

    /// <summary>Works out what is due from the last claim and the kit's present.</summary>
    public void CheckRewards()
    {
        int days = Math.Max(1, rewards.Count);
        var now = Now;
        if (lastReward == 0)
        {
            dueDay = 1;
            availableReward = 1;
            TimeToNext = TimeSpan.Zero;
            return;
        }
        var elapsed = now - lastRewardTime;
        int next = lastReward % days + 1;
        if (elapsed < claimInterval)
        {
            // also a clock turned back before the last claim: the wait only gets longer
            dueDay = next;
            availableReward = 0;
            TimeToNext = claimInterval - elapsed;
        }
        else
        {
            dueDay = resetPrize && elapsed >= claimInterval + claimInterval ? 1 : next;
            availableReward = 1;
            TimeToNext = TimeSpan.Zero;
        }
    }

    public Reward GetReward(int day)
    {
        if (day < 1 || day > rewards.Count) throw new ArgumentOutOfRangeException(nameof(day), $"day {day} is not a day of the calendar (1 to {rewards.Count})");
        return rewards[day - 1];
    }

    /// <summary>Claims the due reward, if one is due; returns its day, or 0 when nothing is due.</summary>
    public int ClaimPrize()
    {
        if (!isInitialized) return 0;
        CheckRewards();
        if (!CanClaim) return 0;
        int day = dueDay;
        lastReward = day;
        lastRewardTime = Now;
        PlayerPrefs.SetInt(LastRewardKey, day);
        PlayerPrefs.SetString(LastRewardTimeKey, lastRewardTime.Ticks.ToString(CultureInfo.InvariantCulture));
        CheckRewards();
        onClaimPrize?.Invoke(day);
        return day;
    }

    /// <summary>Moves the kit's present one day forward (kept across launches). Nothing is refreshed here:
    /// the next frame sees the new state.</summary>
    public void AdvanceDay()
    {
        if (timeOffset >= MaxOffset) return;
        timeOffset += TimeSpan.FromDays(1);
        PlayerPrefs.SetString(TimeOffsetKey, timeOffset.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (!isInitialized) return;
        bool before = CanClaim;
        CheckRewards();
        if (before != CanClaim) onStateChanged?.Invoke();
    }

    /// <summary>A stored tick count; anything that is not one (a hand edit, a damaged store) counts as absent.</summary>
    static bool ReadTicks(string key, long min, long max, out long ticks)
    {
        ticks = 0;
        if (!PlayerPrefs.HasKey(key)) return false;
        string s = PlayerPrefs.GetString(key);
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out ticks) && ticks >= min && ticks <= max) return true;
        Debug.LogWarning($"DailyRewards: \"{key}\" holds '{s}', which is not a tick count; treated as absent");
        ticks = 0;
        return false;
    }
}
