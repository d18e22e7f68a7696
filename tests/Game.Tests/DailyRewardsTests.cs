/*
 * Tests the daily reward calendar from its stored keys up to the buttons and texts of the menu.
 * Tests that start with Menu play the whole front end and reach the calendar through Screen; those
 * that start with Kit run the DailyRewards component without the front end, at a chosen time and
 * with its stored keys written first. A relaunch is played by disposing one host and opening
 * another on the same data directory. Watched videos are played by calling their handler directly.
 * One further test covers the separate TimedRewards kit.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Engine.UI;
using Game.Ads;
using Game.DailyCalendar;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Shared;
using Platform.Ads;
using Platform.DailyRewards;
using Platform.Notifications;
using Platform.TimedRewards;
using Xunit;

namespace Game.Tests;

public class DailyRewardsTests
{
    /// <summary>
    /// Looked up on each use, because each launch builds its own screen and a reference kept from a
    /// disposed host would be stale.
    /// </summary>
    static DailyRewardsScreen Screen => DailyRewardsScreen.instance!;

    /// <summary>
    /// Returns a host that is already at the menu. The caller must dispose it, and do so before
    /// opening another on the same directory.
    /// </summary>
    static FrontEndHost Menu(string? dir = null, int gold = 0, DateTime? at = null, RewardSettings? rewards = null)
    {
        var f = new FrontEndHost(dir, FrontEndHost.Returning(p => p.SetInt(Keys.Gold, gold)), localNow: at, rewards: rewards);
        f.ToMenu();
        return f;
    }

    [Fact]
    public void TheCalendarStaysClosedOnTheFirstTwoLaunchesAndOpensByItselfOnTheThirdWithARewardDue()
    {
        string dir = FrontEndHost.NewDataDir();
        for (int launch = 1; launch <= 3; launch++)
        {
            // Disposed at the end of each pass, so only the saved store carries over to the next
            // launch. The launches fall a day apart.
            using var f = Menu(dir, at: FrontEndHost.Monday.AddDays(launch));
            f.Host.Step();
            Assert.True(Screen.readyToClaim); // day 1 is due every time: nothing was claimed
            Assert.Equal(launch < 3, !f.Host.IsActive("DailyRewardsCanvas"));
            // The saved count goes 1, 2, 2: it stops at 2, and the launch that finds 2 already
            // there is the one that opens the calendar.
            Assert.Equal(Math.Min(launch, 2), f.Pref(Keys.DailyReward));
            Assert.Equal(launch < 3 ? 0 : 1, f.Rt.Log.Count("DAILYREWARD_False"));
            // the menu's own check asks after the calendar's refresh, so it says what the canvas shows
            Assert.Equal(launch < 3 ? 0 : 1, f.Rt.Log.Entries.Count(e => e.Message == "yes"));
            Assert.Equal(0, f.Rt.Log.Entries.Count(e => e.Message == "no"));
            if (launch == 3) Assert.Equal(DailyRewardsCalendar.ClaimableText, f.Host.TextOf("DailyRewardsInfo"));
        }

        // from then on it opens only when something is due
        using (var f = Menu(dir, at: FrontEndHost.Monday.AddDays(4)))
        {
            f.ClosePromotionIfShown();
            f.Host.Click("DailyRewardsClaim");
            f.Host.Click("DailyRewardsRewardOk");
        }
        using (var f = Menu(dir, at: FrontEndHost.Monday.AddDays(4).AddHours(3)))
        {
            f.Host.Step();
            Assert.False(Screen.readyToClaim);
            Assert.False(f.Host.IsActive("DailyRewardsCanvas"));
            Assert.Equal(2, f.Pref(Keys.DailyReward));
            Assert.Equal(1, f.Rt.Log.Entries.Count(e => e.Message == "no"));
            Assert.Equal(0, f.Rt.Log.Entries.Count(e => e.Message == "yes"));
        }
    }

    [Fact]
    public void AClaimOfAHundredThenTheDoublingVideoMakesThreeHundredAndSchedulesTheRewardReminders()
    {
        using var f = Menu(gold: 0);
        var h = f.Host;
        f.ClosePromotionIfShown();
        h.Click("DailyRewardButton");
        Assert.Equal("DAY 1", h.TextOf("DailyRewardsDay1Name"));
        Assert.Equal("TODAY", h.TextOf("DailyRewardsDay1State"));
        Assert.True(h.IsActive("DailyRewardsDay2Locked"));

        h.Click("DailyRewardsClaim");
        Assert.Equal("You got 100 coins!", h.TextOf("DailyRewardsRewardText"));
        Assert.Equal(100, f.Pref(Keys.Gold));
        Assert.Equal("100", h.TextOf("HomeCoinsText"));
        Assert.Equal(100, Screen.reward!.reward);

        h.Click("DailyRewardsDouble");
        Assert.Equal(11, AdsManager.rewardType);
        MainMenuUI.instance!._DoubleDailyReward(); // the doubling video was watched
        // The claim has already paid 100; the doubling call adds 200 more, which makes 300.
        Assert.Equal(300, f.Pref(Keys.Gold));
        Assert.Equal("REWARD DOUBLED", h.TextOf("DailyRewardsRewardText"));
        Assert.False(h.IsActive("DailyRewardsDouble"));
        Assert.Equal("300", h.TextOf("HomeCoinsText"));

        // the claim's time of day is the reminders' time; the device's schedule file shows the week of them
        var claimed = DateTime.Parse(f.Rt.Prefs.GetString(Keys.DailyBonus), CultureInfo.InvariantCulture);
        // A second reader on the game's own schedule file, so the checks cover what was written to
        // disk and not just what the running service holds.
        var file = new JsonFileNotifications(Path.Combine(f.DataDir, JsonFileNotifications.FileName), () => claimed);
        var reminders = file.Scheduled.Where(n => n.Title == "Ready!").ToList();
        Assert.Equal(7, reminders.Count);
        Assert.All(reminders, n => Assert.Equal("Collect your reward", n.Text));
        // For a claim at 09:00 on a Monday the expected time is 18:00 on Tuesday: one day on, plus
        // the nine hours of the claim's time of day.
        Assert.Equal(claimed.AddDays(1) + claimed.TimeOfDay, reminders[0].Due, TimeSpan.FromSeconds(1));

        h.Click("DailyRewardsRewardOk");
        Assert.Equal("CLAIMED", h.TextOf("DailyRewardsDay1State"));
        Assert.Equal("NEXT", h.TextOf("DailyRewardsDay2State"));
        Assert.False(h.IsClickable("DailyRewardsClaim"));
        h.Advance(1.5f);
        // The last digit is left out, so the text still matches when anything from one to ten
        // seconds has passed since the claim.
        Assert.StartsWith("Come back in 23:59:5", h.TextOf("DailyRewardsInfo"));
    }

    [Fact]
    public void TheSkipVideoMovesTheCalendarADayOnOnlyWhenItOpensAndTheMoveIsKept()
    {
        string dir = FrontEndHost.NewDataDir();
        using (var f = Menu(dir, gold: 0))
        {
            var h = f.Host;
            f.ClosePromotionIfShown();
            h.Click("DailyRewardButton");
            Assert.False(h.IsActive("DailyRewardsSkipDay")); // nothing to skip while a reward is due
            h.Click("DailyRewardsClaim");
            h.Click("DailyRewardsRewardOk");

            h.Click("DailyRewardsSkipDay");
            Assert.Equal(20, AdsManager.rewardType);
            h.Advance(1.6f); // the no-ad notice comes and goes
            Assert.False(Screen.readyToClaim); // no video watched: nothing moved

            // Called by hand in place of a finished video; the click above found no ad, and that
            // alone must not move the day.
            Screen._OnAdvanceDayClick(); // the video was watched
            Assert.False(Screen.readyToClaim); // no refresh of its own...
            h.Step();
            Assert.True(Screen.readyToClaim); // ...the kit sees the new day on the next frame
            Assert.Equal(DailyRewardsCalendar.ClaimableText, h.TextOf("DailyRewardsInfo"));
            Assert.Equal("TODAY", h.TextOf("DailyRewardsDay2State"));
            Assert.False(h.IsActive("DailyRewardsSkipDay"));
            h.Click("DailyRewardsClaim");
            Assert.Equal("You got 200 coins!", h.TextOf("DailyRewardsRewardText"));
            Assert.Equal(300, f.Pref(Keys.Gold));
            // a second claim in the run replaces the week of reminders
            Assert.Equal(7, LocalNotifications.Instance!.service!.Scheduled.Count(n => n.Title == "Ready!"));
        }
        // Reopens the same store. Finding 2 as the last reward shows that the claim made on the
        // skipped-to day was saved.
        using var again = Menu(dir, at: FrontEndHost.Monday.AddHours(1));
        Assert.Equal(2, again.Rt.FindObjectOfType<DailyRewards>()!.lastReward);
        Assert.False(Screen.readyToClaim); // day 3 comes a day after the skipped-to claim
    }

    /// <summary>
    /// The amount is paid as coins whatever the unit says: starting from 50, a claim of 1 medal
    /// leaves 51, and an amount of 0 leaves 50.
    /// </summary>
    [Theory]
    [InlineData(100, "coins", "You got 100 coins!", 100)]
    [InlineData(1, "medal", "You got 1 medal!", 1)]
    [InlineData(0, "a lucky star", "You got a lucky star!", 0)] // nothing to count: the unit alone, no coins
    public void TheRewardTextNamesTheAmountAndUnitAndTheAmountIsPaidAsCoins(int amount, string unit, string text, int coins)
    {
        // Seven equal rewards, so the result does not depend on which day is due.
        var settings = new RewardSettings { DailyRewards = Enumerable.Range(0, 7).Select(_ => new Platform.DailyRewards.Reward(amount, unit, "star")).ToArray() };
        using (var f = Menu(gold: 50, rewards: settings))
        {
            Screen.dailyRewards!.ClaimPrize();
            f.Host.Step();
            Assert.Equal(text, Screen.textReward!.text);
            Assert.True(Screen.panelReward!.activeSelf && Screen.WatchAdBtn!.activeSelf);
            Assert.Equal("star", Screen.imageReward!.sprite);
            Assert.Equal(50 + coins, f.Pref(Keys.Gold));
        }
    }

    [Fact]
    public void AKitThatFailsToInitialiseLeavesTheScreenAlone()
    {
        string dir = FrontEndHost.NewDataDir();
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
        using (host)
        {
            // 2 is the count at which a due reward opens the calendar by itself, so the closed
            // canvas below comes from the kit's error and not from too few launches.
            host.Runtime.Prefs.SetInt(Keys.DailyReward, 2);
            var canvas = UiBuild.Canvas("Menu");
            DailyRewardsScreen screen;
            using (host.Runtime.BeginBatch())
            {
                var kit = new GameObject("Kit").AddComponent<DailyRewards>(k =>
                {
                    k.rewards.AddRange(RewardSettings.DefaultDailyRewards());
                    k.initialiseError = "the calendar's clock is not available";
                });
                screen = DailyRewardsCalendar.Build<DailyRewardsScreen>(canvas.transform, kit);
            }
            // Three frames, so the single log entry below also shows that the error is not
            // repeated on each frame.
            host.Step(3);
            Assert.False(host.IsActive("DailyRewardsCanvas"));
            Assert.False(screen.readyToClaim);
            Assert.Equal(2, host.Runtime.Prefs.GetInt(Keys.DailyReward));
            Assert.Equal(1, host.Runtime.Log.Count("the calendar's clock is not available"));
        }
    }

    /// <summary>The kit on its own, at a chosen present, with its keys as a damaged or earlier store left them.</summary>
    static (HeadlessHost host, DailyRewards kit) Kit(DateTime now, Action<PreferenceStore> keys)
    {
        // Order matters here: the clock and the stored keys are set before the component exists,
        // so the kit starts from them. The caller owns the returned host and must dispose it.
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = FrontEndHost.NewDataDir() });
        host.Runtime.Clock.LocalStart = now;
        keys(host.Runtime.Prefs);
        var kit = new GameObject("Kit").AddComponent<DailyRewards>(k => k.rewards.AddRange(RewardSettings.DefaultDailyRewards()));
        host.Step();
        return (host, kit);
    }

    [Theory]
    [InlineData(0, 0.0, true, 1)]        // never claimed: day 1
    [InlineData(3, 0.0, false, 4)]       // just claimed day 3: day 4 next
    [InlineData(3, 23.99, false, 4)]
    [InlineData(3, 24.0, true, 4)]       // a day later day 4 is due
    [InlineData(3, 47.99, true, 4)]
    [InlineData(3, 48.0, true, 1)]       // a whole day missed: the week starts again
    [InlineData(7, 24.0, true, 1)]       // after day 7 comes a new week
    [InlineData(3, -2.0, false, 4)]      // the clock turned back before the claim: still waiting
    public void WhatIsDueFollowsTheLastClaim(int lastDay, double hoursSince, bool canClaim, int due)
    {
        var now = new DateTime(2026, 3, 10, 9, 0, 0);
        var (host, kit) = Kit(now, p =>
        {
            if (lastDay == 0) return;
            p.SetInt(DailyRewards.LastRewardKey, lastDay);
            p.SetString(DailyRewards.LastRewardTimeKey, now.AddHours(-hoursSince).Ticks.ToString(CultureInfo.InvariantCulture));
        });
        using (host)
        {
            Assert.Equal((canClaim, due), (kit.CanClaim, kit.dueDay));
            Assert.Equal(canClaim ? 1 : 0, kit.availableReward);
            // For a claim 2 hours ahead of the clock the wait is 24 + 2 = 26 hours. Three decimals
            // of an hour come to a few seconds, which leaves room for the frame that Kit has
            // stepped.
            if (!canClaim) Assert.Equal(24 - hoursSince, kit.TimeToNext.TotalHours, 3);
        }
    }

    [Theory]
    [InlineData(DailyRewards.LastRewardTimeKey, "last tuesday")]
    [InlineData(DailyRewards.LastRewardTimeKey, "-7")]
    [InlineData(DailyRewards.TimeOffsetKey, "a day or two")]
    [InlineData(DailyRewards.TimeOffsetKey, "99999999999999999")] // further than the calendar goes
    public void AStoredValueThatIsNoTimeCountsAsNoneWithOneLogLine(string key, string value)
    {
        var now = new DateTime(2026, 3, 10, 9, 0, 0);
        var (host, kit) = Kit(now, p =>
        {
            p.SetInt(DailyRewards.LastRewardKey, 2);
            p.SetString(DailyRewards.LastRewardTimeKey, now.AddHours(-1).Ticks.ToString(CultureInfo.InvariantCulture));
            // Written last, so a bad claim time replaces the valid one above, while a bad offset
            // joins a store whose claim, an hour old, stays readable.
            p.SetString(key, value);
        });
        using (host)
        {
            Assert.Equal(1, host.Runtime.Log.Count($"DailyRewards: \"{key}\""));
            Assert.Equal(TimeSpan.Zero, kit.timeOffset);
            // no readable claim time means no claim: day 1 is due; a bad offset only loses the skipped days
            Assert.Equal(key == DailyRewards.LastRewardTimeKey ? (true, 1) : (false, 3), (kit.CanClaim, kit.dueDay));
        }
    }

    /// <summary>
    /// The offsets fit seven cards of 152, a strip of 1064. In a window of 600 it can move (1064 -
    /// 600) / 2 = 232 either way. Day 5 is one card past the middle, so -152; day 7 would need 3 *
    /// -152 = -456 and is held at -232. A window of 1080 is wider than the strip, so the offset
    /// stays 0.
    /// </summary>
    [Theory]
    [InlineData(1080f, 7, 0f)]     // the week fits its window: nothing to scroll
    [InlineData(600f, 1, 232f)]    // a narrow window: as far as the strip goes toward day 1
    [InlineData(600f, 4, 0f)]      // the middle day is in the middle already
    [InlineData(600f, 5, -152f)]   // one card along
    [InlineData(600f, 7, -232f)]   // and no further than the strip's end
    public void TheStripScrollsToTheDueDayAsFarAsItGoes(float window, int dueDay, float offset)
    {
        var now = new DateTime(2026, 3, 10, 9, 0, 0);
        var (host, kit) = Kit(now, p =>
        {
            if (dueDay == 1) return; // nothing claimed yet
            // Claiming the day before, 24 hours ago, is what makes dueDay the due one; two days
            // ago would have restarted the week.
            p.SetInt(DailyRewards.LastRewardKey, dueDay - 1);
            p.SetString(DailyRewards.LastRewardTimeKey, now.AddDays(-1).Ticks.ToString(CultureInfo.InvariantCulture));
        });
        using (host)
        {
            var screen = DailyRewardsCalendar.Build<DailyRewardsCalendar>(UiBuild.Canvas("Menu").transform, kit);
            screen.viewport!.sizeDelta = new System.Numerics.Vector2(window, 250);
            host.Step();
            Assert.Equal(dueDay, kit.dueDay);
            screen.SnapToReward();
            Assert.Equal(offset, screen.content!.anchoredPosition.X, 3);
        }
    }

    [Fact]
    public void TheTimedRewardsHookLogsEachClaimWhileEnabled()
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = FrontEndHost.NewDataDir() });
        var kit = new GameObject("Timed").AddComponent<TimedRewards>(k => k.rewards.Add(new TimedReward(250, "gems", TimeSpan.FromHours(1))));
        var hook = kit.gameObject.AddComponent<IntegrationTimedRewards>(i => i.timedRewards = kit);
        host.Step();
        Assert.True(kit.ClaimReward(0));
        Assert.True(host.Runtime.Log.Contains("gems") && host.Runtime.Log.Contains("250"));
        Assert.False(kit.ClaimReward(0)); // an hour to wait
        // Exactly an hour, because no frame has run since the claim and so the clock has not
        // moved.
        Assert.Equal(TimeSpan.FromHours(1), kit.TimeToClaim(0));

        // Shifting LocalStart moves the local time on by the whole wait without stepping through
        // an hour of frames.
        host.Runtime.Clock.LocalStart += TimeSpan.FromHours(1);
        host.Step();
        // The kit still pays with the hook off; the log count staying at one shows that this
        // second claim was not logged.
        hook.enabled = false;
        Assert.True(kit.ClaimReward(0));
        Assert.Equal(1, host.Runtime.Log.Count("gems"));
        Assert.Equal("gems", kit.GetReward(0).unit);
        Assert.Throws<ArgumentOutOfRangeException>(() => kit.GetReward(1));
    }
}
