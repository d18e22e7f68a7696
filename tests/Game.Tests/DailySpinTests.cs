using System.Globalization;
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Core;
using Engine.Prefs;
using Game.Ads;
using Game.DailyCalendar;
using Game.DailySpin;
using Game.FrontEnd;
using Game.Shared;
using Xunit;

namespace Game.Tests;

public class DailySpinTests
{
    static List<FortuneWheelSector> Weights(params int[] w) => w.Select(p => new FortuneWheelSector { Probability = p }).ToList();

    /// <summary>Every r the draw can take, counted per sector: each sector wins exactly its weight of them.</summary>
    [Theory]
    [InlineData(new[] { 100, 100, 100, 100 })]
    [InlineData(new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 7 })]
    [InlineData(new[] { 100, 80, 60, 90, 25, 85, 40, 10 })] // the shipped wheel
    [InlineData(new[] { 0, 5, 0, 1 })]                       // a sector of no weight never wins
    public void EverySectorWinsExactlyItsWeightOfTheDraws(int[] weights)
    {
        var sectors = Weights(weights);
        var (lo, hi) = FortuneWheelManager.DrawRange(weights.Sum());
        var wins = new int[weights.Length];
        for (int r = lo; r < hi; r++) wins[FortuneWheelManager.PickSector(sectors, r)]++;
        Assert.Equal(weights, wins);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(100, 0)]
    [InlineData(101, 1)]
    [InlineData(200, 1)]
    [InlineData(201, 2)]
    [InlineData(300, 2)]
    [InlineData(301, 3)]
    [InlineData(399, 3)]
    [InlineData(400, 3)]  // the total weight itself is drawn, and lands in the last sector
    [InlineData(401, 0)]  // past every weight: sector 0
    public void TheFirstSectorWhoseRunningWeightReachesTheDrawWins(int r, int sector) =>
        Assert.Equal(sector, FortuneWheelManager.PickSector(Weights(100, 100, 100, 100), r));

    [Theory]
    [InlineData(8, 0, 45)]
    [InlineData(8, 2, 135)]
    [InlineData(8, 7, 360)]
    [InlineData(7, 0, 51)]   // 360 / 7 in whole degrees
    [InlineData(7, 6, 357)]  // so the last one stops short of 360
    [InlineData(5, 4, 360)]
    public void SectorAnglesStepByTheWholeDegreesOf360OverTheCount(int count, int k, int angle) =>
        Assert.Equal(angle, FortuneWheelManager.SectorAngle(count, k));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.103515625f)]
    public void TheSpinEasesInAndOut(float p, float s) => Assert.Equal(s, FortuneWheelManager.Smootherstep(p), 5);

    /// <summary>A wheel whose only weighted sector is the third: every draw picks it.</summary>
    static RewardSettings OnlySectorTwo(int value = 200) => new()
    {
        Sectors = new[] { new WheelSectorEntry(100, 0), new WheelSectorEntry(150, 0), new WheelSectorEntry(value, 100), new WheelSectorEntry(300, 0),
            new WheelSectorEntry(400, 0), new WheelSectorEntry(500, 0), new WheelSectorEntry(600, 0), new WheelSectorEntry(700, 0) },
    };

    static FrontEndHost Menu(int gold, RewardSettings? settings = null, Action<PreferenceStore>? more = null)
    {
        var f = new FrontEndHost(seed: FrontEndHost.Returning(p => { p.SetInt(Keys.Gold, gold); more?.Invoke(p); }), rewards: settings);
        f.ToMenu();
        f.ClosePromotionIfShown();
        return f;
    }

    static FortuneWheelManager Wheel => FortuneWheelManager.instance!;

    [Fact]
    public void AFreeSpinFromTheMenuTurnsFiveTimesPlusTheSectorPaysItAndCountsDownTenSecondsOnTheLocalClock()
    {
        using var f = Menu(gold: 40, OnlySectorTwo());
        var h = f.Host;
        Assert.False(h.IsClickable("FreeSpin")); // the panel is there, scaled to nothing
        h.Click("DailySpinButton");
        Assert.Equal(System.Numerics.Vector3.One, Wheel.SpinPanel!.transform.localScale);
        Assert.Equal("40", h.TextOf("SpinCoinsText"));
        Assert.Equal("200", h.TextOf("SectorValue2"));

        h.Click("FreeSpin");
        Assert.True(Wheel.IsSpinning);
        Assert.Equal(1800 + 135, Wheel.FinalAngle);
        Assert.Equal("00:00:10", h.TextOf("NextFreeTurnTimer"));
        Assert.False(h.IsActive("SpinVideo") || h.IsActive("SpinBack"));
        Assert.False(h.IsClickable("PaidSpin")); // shown, but not while the wheel turns
        Assert.False(h.IsActive("SpinCoinsDelta")); // a free turn shows no coin change
        Assert.Equal(40, f.Pref(Keys.Gold));

        h.Advance(2f);
        Assert.InRange(Wheel.WheelAngle, 400f, 1535f); // halfway in time, well past the first turns
        h.StepUntil(() => !Wheel.IsSpinning, 2.5f, "the spin's end");
        Assert.Equal(135f, Wheel.WheelAngle);
        Assert.Equal(240, f.Pref(Keys.Gold));
        Assert.Equal("+200", h.TextOf("SpinCoinsDelta"));
        Assert.Equal("You Got 200 Coins Watch ad to Double your Reward!", h.TextOf("SpinWinText"));
        h.Advance(0.6f); // the balance rolls for half a second, then the menu's texts follow
        Assert.Equal("240", h.TextOf("HomeCoinsText"));
        Assert.True(f.Rt.Log.Contains("Here"));

        // the video that doubles the win was watched: the win is paid once more
        h.Click("SpinDouble");
        Assert.Equal(21, AdsManager.rewardType);
        Wheel.Doubled();
        Assert.Equal(440, f.Pref(Keys.Gold));
        h.Click("SpinDoubledOk");
        Assert.False(h.IsActive("SpinWinPanel"));
        h.Step();
        Assert.Equal("440", h.TextOf("SpinCoinsText"));

        var (hours, minutes, seconds) = Wheel.TimerRemaining;
        Assert.Equal((0, 0, 5), (hours, minutes, seconds)); // five seconds of the ten have gone
        Assert.Equal("00:00:05", h.TextOf("NextFreeTurnTimer"));
        Assert.True(h.IsActive("PaidSpin") && !h.IsActive("FreeSpin"));
        // the wait runs on the device's clock: moving it on ends the wait
        f.Rt.Clock.LocalStart = f.Rt.Clock.LocalStart.AddSeconds(4);
        h.Step();
        Assert.Equal("00:00:01", h.TextOf("NextFreeTurnTimer"));
        h.StepUntil(() => Wheel.IsFreeTurnAvailable, 1.5f, "the free turn");
        Assert.Equal("Ready!", h.TextOf("NextFreeTurnTimer"));
        h.Step();
        Assert.True(h.IsClickable("FreeSpin") && !h.IsActive("PaidSpin"));

        h.Click("SpinBack");
        Assert.Equal(System.Numerics.Vector3.Zero, Wheel.SpinPanel.transform.localScale);
        Assert.True(h.IsClickable("DailySpinButton"));
    }

    public static IEnumerable<object[]> Turns => new[]
    {
        new object[] { "paid", 500, true, 0, "-500" },
        new object[] { "paid", 1200, true, 700, "-500" },
        new object[] { "paid", 499, false, 499, "" },     // too few coins: nothing happens
        new object[] { "video", 0, true, 0, "-0" },        // a turn bought with a video costs nothing
        new object[] { "video", 350, true, 350, "-0" },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void PaidAndVideoTurnsTakeTheirCostAndShowIt(string how, int gold, bool spins, int goldAfter, string delta)
    {
        using var f = Menu(gold);
        var h = f.Host;
        h.Click("DailySpinButton");
        h.Click("FreeSpin"); // the free turn every menu starts with
        h.StepUntil(() => !Wheel.IsSpinning, 5f, "the free spin's end");
        h.Click("SpinCollect");
        h.Advance(1.1f); // the win's "+" goes after a second
        FrontEndServices.AddCoins(gold - f.Pref(Keys.Gold));

        if (how == "paid") h.Click("PaidSpin");
        else
        {
            h.Click("SpinVideo");
            Assert.Equal(19, AdsManager.rewardType);
            // the video was watched: a turn that costs nothing
            Wheel.TurnCost = 0;
            Wheel.TurnWheel(false);
            h.Step();
        }
        Assert.Equal(spins, Wheel.IsSpinning);
        Assert.Equal(goldAfter, f.Pref(Keys.Gold));
        if (spins) Assert.Equal(delta, h.TextOf("SpinCoinsDelta"));
        else Assert.False(h.IsActive("SpinCoinsDelta"));
        if (!spins) return;
        h.Advance(0.6f);
        Assert.Equal(goldAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), h.TextOf("HomeCoinsText"));
    }

    /// <summary>The free-turn countdown on a fake clock: the text right after a free turn, one second before
    /// the interval ends, half a second before, and at its end.</summary>
    [Theory]
    [InlineData(0, 0, 10, "00:00:10")]
    [InlineData(1, 0, 0, "01:00:00")]
    [InlineData(24, 0, 0, "24:00:00")]
    [InlineData(25, 0, 0, "25:00:00")]
    [InlineData(48, 0, 0, "48:00:00")]
    public void TheFreeTurnCountdownCountsTheWholeIntervalAndTheTurnComesOnlyAtItsEnd(int hours, int minutes, int seconds, string atStart)
    {
        using var f = Menu(gold: 0, new RewardSettings { FreeTurnHours = hours, FreeTurnMinutes = minutes, FreeTurnSeconds = seconds });
        var h = f.Host;
        h.Click("DailySpinButton");
        h.Click("FreeSpin");
        Assert.Equal(atStart, h.TextOf("NextFreeTurnTimer"));
        var due = Wheel.NextFreeTurnTime;
        Assert.Equal(new TimeSpan(hours, minutes, seconds), due - f.Rt.Clock.LocalNow);

        // the next frame's local time is put where the case wants it (within the clock's rounding, kept on
        // the near side of the mark, the end on its far side)
        void StepTo(TimeSpan beforeDue)
        {
            var aim = beforeDue + TimeSpan.FromMilliseconds(beforeDue > TimeSpan.Zero ? 0.5 : -0.5);
            var next = f.Rt.Clock.LocalNow + TimeSpan.FromSeconds(h.FrameTime);
            f.Rt.Clock.LocalStart += due - aim - next;
            h.Step();
            Assert.InRange((due - f.Rt.Clock.LocalNow - beforeDue).TotalMilliseconds, -1, 1);
        }
        StepTo(TimeSpan.FromMinutes(61));
        if (hours >= 2) Assert.Equal("01:01:00", h.TextOf("NextFreeTurnTimer")); // a day or two in, the hours still count
        StepTo(TimeSpan.FromSeconds(1));
        Assert.Equal("00:00:01", h.TextOf("NextFreeTurnTimer"));
        Assert.False(Wheel.IsFreeTurnAvailable);
        StepTo(TimeSpan.FromSeconds(0.5));
        Assert.Equal("00:00:00", h.TextOf("NextFreeTurnTimer"));
        Assert.False(Wheel.IsFreeTurnAvailable); // not before the interval has passed
        StepTo(TimeSpan.Zero);
        Assert.Equal("Ready!", h.TextOf("NextFreeTurnTimer"));
        Assert.True(Wheel.IsFreeTurnAvailable);
        h.Step();
        Assert.True(h.IsClickable("FreeSpin"));
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("99999999999999999999")]
    [InlineData("3155378975999999999")] // the last tick there is: ten seconds more is no date
    public void AStoredFreeTurnTimeThatIsNoTimeCountsAsNoneWithOneLogLine(string stored)
    {
        using var f = Menu(gold: 0, more: p => p.SetString(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME, stored));
        Assert.True(Wheel.IsFreeTurnAvailable);
        Assert.Equal(1, f.Rt.Log.Count("FortuneWheelManager: \"LastFreeTurnTimeTicks\""));
        // written again as the time of this start, as for a first start
        long written = long.Parse(f.Rt.Prefs.GetString(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME), CultureInfo.InvariantCulture);
        Assert.InRange(written, FrontEndHost.Monday.Ticks, FrontEndHost.Monday.AddSeconds(30).Ticks);
        f.Host.Click("DailySpinButton");
        f.Host.Click("FreeSpin");
        Assert.Equal("00:00:10", f.Host.TextOf("NextFreeTurnTimer"));
    }

    [Fact]
    public void AStoredFreeTurnTimeIsKeptAndEveryMenuStillStartsWithAFreeTurn()
    {
        long earlier = FrontEndHost.Monday.AddMinutes(-1).Ticks;
        using var f = Menu(gold: 0, more: p => p.SetString(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME, earlier.ToString(CultureInfo.InvariantCulture)));
        Assert.True(Wheel.IsFreeTurnAvailable);
        Assert.Equal(earlier.ToString(CultureInfo.InvariantCulture), f.Rt.Prefs.GetString(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME));
        Assert.Equal(1, f.Pref(Keys.DailyOn));
        Assert.Equal(0, f.Rt.Log.Count("FortuneWheelManager:"));
        Wheel.ResetTimer();
        Assert.False(f.Rt.Prefs.HasKey(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME));
    }
}

/// <summary>The wheel's and the calendar's videos played on the simulated ad network, paid through the reward table.</summary>
public class DailyVideoTests
{
    static void WithAds(Runtime rt) => AdsSetup.Install(rt, AdsSetup.Shipped, closeByThemselves: true);

    /// <summary>Clicks a video offer once a video is loaded, and lets the video open and close by itself.</summary>
    static void Watch(FrontEndHost f, string offer)
    {
        const string Closed = "Rewarded ad full screen content closed.";
        f.Host.StepUntil(() => AdsManager.Instance!.rewardedAd != null, 30f, "a loaded video");
        int seen = f.Rt.Log.Count(Closed);
        f.Host.Click(offer);
        f.Host.StepUntil(() => f.Rt.Log.Count(Closed) > seen, 15f, "the video's end");
        f.Host.Step();
    }

    [Fact]
    public void TheWheelsVideosSpinItForNothingAndDoubleTheWinAndTheCalendarsDoubleTheClaim()
    {
        var one = new RewardSettings
        {
            Sectors = new[] { new WheelSectorEntry(300, 100), new WheelSectorEntry(900, 0) },
        };
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => p.SetInt(Keys.Gold, 10)), device: WithAds, rewards: one);
        f.ToMenu();
        f.ClosePromotionIfShown();
        var wheel = FortuneWheelManager.instance!;
        f.Host.Click("DailySpinButton");
        f.Host.Click("FreeSpin");
        f.Host.StepUntil(() => !wheel.IsSpinning, 5f, "the free spin");
        f.Host.Click("SpinCollect");
        Assert.Equal(310, f.Pref(Keys.Gold));

        Watch(f, "SpinVideo");
        Assert.Equal(19, AdsManager.rewardType);
        Assert.Equal(0, wheel.TurnCost);
        f.Host.StepUntil(() => f.Host.IsActive("SpinWinPanel"), 6f, "the video spin's win");
        Assert.Equal(610, f.Pref(Keys.Gold)); // the spin cost nothing and paid 300

        Watch(f, "SpinDouble");
        Assert.Equal(910, f.Pref(Keys.Gold));
        Assert.True(f.Host.IsActive("SpinDoubledPanel"));
        f.Host.Click("SpinDoubledOk");
        f.Host.Click("SpinBack");

        f.Host.Click("DailyRewardButton");
        f.Host.Click("DailyRewardsClaim");
        Watch(f, "DailyRewardsDouble");
        Assert.Equal(910 + 300, f.Pref(Keys.Gold));
        Assert.Equal("REWARD DOUBLED", f.Host.TextOf("DailyRewardsRewardText"));
        f.Host.Click("DailyRewardsRewardOk");

        Watch(f, "DailyRewardsSkipDay");
        f.Host.Step();
        Assert.True(DailyRewardsScreen.instance!.readyToClaim);
        Assert.Equal("TODAY", f.Host.TextOf("DailyRewardsDay2State"));
    }
}
