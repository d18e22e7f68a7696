using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Core;
using Engine.Prefs;

namespace Platform.TimedRewards;

/// <summary>A reward that comes back after a wait: how much of what, and how long between claims.</summary>
public sealed class TimedReward
{
    public int reward;
    public string unit = "coins";
    public TimeSpan interval = TimeSpan.FromHours(4);

    public TimedReward() { }
    public TimedReward(int amount, string unit, TimeSpan interval) { reward = amount; this.unit = unit; this.interval = interval; }
}

/// <summary>
/// The timed-rewards kit: rewards that can each be claimed again once their own wait is over. The time of
/// each claim is kept in the kit's own keys ("TimedRewardsLast" + index, local ticks).
/// </summary>
public class TimedRewards : Behaviour
{
    public const string LastClaimKeyPrefix = "TimedRewardsLast";

    public List<TimedReward> rewards = new();
    /// <summary>A reward was claimed: its index.</summary>
    public event Action<int>? onClaimPrize;

    public TimedReward GetReward(int index)
    {
        if (index < 0 || index >= rewards.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no timed reward {index} (there are {rewards.Count})");
        return rewards[index];
    }

    /// <summary>Time until the reward can be claimed again (zero when it can be now).</summary>
    public TimeSpan TimeToClaim(int index)
    {
        var r = GetReward(index);
        string key = LastClaimKeyPrefix + index.ToString(CultureInfo.InvariantCulture);
        if (!long.TryParse(PlayerPrefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks - r.interval.Ticks) return TimeSpan.Zero;
        var left = new DateTime(ticks) + r.interval - Time.Now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public bool CanClaim(int index) => TimeToClaim(index) == TimeSpan.Zero;

    /// <summary>Claims the reward if its wait is over; false otherwise.</summary>
    public bool ClaimReward(int index)
    {
        if (!CanClaim(index)) return false;
        PlayerPrefs.SetString(LastClaimKeyPrefix + index.ToString(CultureInfo.InvariantCulture), Time.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        onClaimPrize?.Invoke(index);
        return true;
    }
}
