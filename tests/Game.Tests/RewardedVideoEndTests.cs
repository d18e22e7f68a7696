/*
 * Plays rewarded videos and interstitials on a simulated ad network and checks that a reward is
 * paid only when the network reports the video as watched. The two tests over purposes share one
 * path: ads are installed before the host starts, StartAds waits for a loaded video, State takes a
 * snapshot, PlayVideo shows and closes the ad, and a second snapshot is compared with the first.
 * The remaining tests follow several ads in a row, where each has to load before it can be
 * offered. AdsManager.rewardType is static, so it is set just before the video is asked for.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Engine;
using Platform.Ads;
using Xunit;
using static Game.Tests.TestAds;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.Ads;
using Game.DailySpin;
using Game.FrontEnd;
using Game.Shared;

namespace Game.Tests;

/// <summary>Every reward purpose on the simulated network, its video closed at once or watched to its end:
/// only a video the network reports as watched pays.</summary>
public class RewardedVideoEndTests
{
    /// <summary>
    /// Counting this log line proves that the video really opened, so an unchanged state cannot
    /// simply mean that no ad was shown.
    /// </summary>
    const string Opened = "Rewarded ad full screen content opened.";

    static Action<Runtime> WithAds => rt =>
    {
        // The remote values are written into the run's own data folder before Install, so they are
        // already in place when the ads are set up.
        TestAds.WriteRemote(rt.App.PersistentDataPath, V("WinLose", "0", "Rwd2xPanel", "1"));
        AdsSetup.Install(rt, TestAds.Setup());
    };

    static SimulatedAdNetwork StartAds(HeadlessHost host)
    {
        AdsManager.Instance!.InitializeAd();
        host.StepUntil(() => AdsManager.IsInitialize, 5, "initialised");
        // Initialising does not mean a video is ready. Without this second wait the first offer
        // could find no ad.
        host.StepUntil(() => AdsManager.Instance.rewardedAd != null, 5, "a loaded video");
        return SimulatedAdNetwork.For(host.Runtime)!;
    }

    /// <summary>Asks for the purpose's video, then closes it after a second or once it has paid.</summary>
    static void PlayVideo(HeadlessHost host, SimulatedAdNetwork network, int purpose, bool watched)
    {
        AdsManager.rewardType = purpose;
        AdsManager.Instance!.ShowRewardedAd();
        host.StepUntil(() => network.Showing is RewardedAd, 5, "the video");
        // A watched video is closed only once the countdown reads "Reward earned"; the other is
        // closed after one second, before that point.
        if (watched) host.StepUntil(() => host.TextOf(AdOverlay.CountdownName) == "Reward earned", 10, "the reward");
        else host.Advance(1f);
        host.Click(AdOverlay.CloseName);
        // Two steps let the closing reach the game and its panels before the caller takes its
        // second snapshot.
        host.Step(2);
    }

    /// <summary>What a reward could change: every stored value, and the screens' own counters and panels.</summary>
    static string State(Runtime rt, params string[] objects)
    {
        var sb = new StringBuilder();
        // Keys are sorted by ordinal, so the order of the store cannot make two equal states
        // differ. Each value is read both as text and as a whole number, since a key may hold
        // either.
        foreach (var k in rt.Prefs.Keys.OrderBy(k => k, StringComparer.Ordinal))
            sb.Append(k).Append('=').Append(rt.Prefs.GetString(k)).Append('/').Append(rt.Prefs.GetInt(k).ToString(CultureInfo.InvariantCulture)).Append(';');
        // The menu and the wheel exist only in some scenes; where one is missing its part is left
        // out.
        if (MainMenuUI.instance is { } menu) sb.Append("2000:").Append(menu.RewardIndex2000).Append(" 4000:").Append(menu.RewardIndex4000).Append(';');
        if (FortuneWheelManager.instance is { } wheel) sb.Append("spinning:").Append(wheel.IsSpinning).Append(';');
        foreach (var name in objects)
        {
            // An object that is not found leaves its fields blank and does not fail, so its later
            // appearance also counts as a change.
            var go = rt.FindAnyByName(name);
            sb.Append(name).Append(':').Append(go?.activeInHierarchy).Append(':').Append(go?.GetComponent<Text>()?.text).Append(';');
        }
        return sb.ToString();
    }

    static readonly string[] MenuObjects = { "CoinPopUp", "CoinPopUpText", "SpinDoubledPanel", "DailyRewardsRewardText" };

    /// <summary>
    /// Sixteen purposes, each left early and watched, make 32 cases. Purposes 1, 2 and 5 are
    /// missing because they act only in a level.
    /// </summary>
    public static IEnumerable<object[]> MenuPurposes =>
        from p in new[] { 0, 3, 4, 6, 7, 8, 9, 10, 11, 15, 19, 20, 21, 1000, 2000, 4000 }
        from watched in new[] { false, true }
        select new object[] { p, watched };

    [Theory]
    [MemberData(nameof(MenuPurposes))]
    public void AMenuVideoPaysOnlyWhenWatchedToItsEnd(int purpose, bool watched)
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => { p.SetInt(Keys.Gold, 100); p.SetInt(Keys.LevelCompleted, 3); }),
            scene: 1, device: WithAds);
        var network = StartAds(f.Host);
        f.ClosePromotionIfShown();
        // the offers that build on an earlier win or a screen: a wheel win to double, a locked gun picked, the level list
        FortuneWheelManager.instance!.addedCoins = 250;
        if (purpose == 10)
        {
            f.Host.Click("PlayButton");
            WeaponSelection.Gun_Index = 4;
        }
        if (purpose == 3) f.ToLevels(0);
        f.Host.Step();
        // The snapshot comes after the preparations above, so opening a screen or picking a gun is
        // not taken for a reward.
        string before = State(f.Rt, MenuObjects);

        PlayVideo(f.Host, network, purpose, watched);

        Assert.Equal(1, f.Rt.Log.Count(Opened));
        string after = State(f.Rt, MenuObjects);
        // Purpose 15 pays nothing even when watched, so its state must stay the same either way.
        if (watched && purpose != 15) Assert.NotEqual(before, after);
        else Assert.Equal(before, after);
        // Leaving early is logged exactly once, and a watched video must not log it.
        Assert.Equal(watched ? 0 : 1, f.Rt.Log.Count(AdsManager.ClosedEarlyLog));
        if (!watched)
        {
            Assert.True(f.Host.IsActive("adnotAvailible"));
            Assert.Equal(AdsManager.ClosedEarlyNotice, f.Host.TextOf("adnotAvailibleText"));
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(5, false)]
    [InlineData(5, true)]
    [InlineData(9, false)]
    [InlineData(9, true)]
    public void ALevelVideoPaysOnlyWhenWatchedToItsEnd(int purpose, bool watched)
    {
        using var run = new LevelRun(3, total: _ => 1, before: WithAds);
        var network = StartAds(run.Host);
        // Purpose 2 is tried on a lost level and the others on a won one. The level must have
        // ended before the snapshot, or its own result would count as a change.
        if (purpose == 2) run.Lose();
        else run.Win();
        string[] objects = { "scoreText", "loadingPanel", "removeAdText" };
        string before = State(run.Host.Runtime, objects);

        PlayVideo(run.Host, network, purpose, watched);

        Assert.Equal(1, run.Host.Runtime.Log.Count(Opened));
        string after = State(run.Host.Runtime, objects);
        if (watched) Assert.NotEqual(before, after);
        else Assert.Equal(before, after);
        Assert.Equal(watched ? 0 : 1, run.Host.Runtime.Log.Count(AdsManager.ClosedEarlyLog));
    }

    [Fact]
    public void ASecondVideoOnTheSameWinPanelFindsOneAndPays()
    {
        using var run = new LevelRun(3, total: _ => 1, before: rt =>
        {
            TestAds.WriteRemote(rt.App.PersistentDataPath, V("WinLose", "0", "removead", "1"));
            AdsSetup.Install(rt, TestAds.Setup());
        });
        var network = StartAds(run.Host);
        run.Win();
        Assert.True(run.Host.IsClickable("WatchAdRemoveAds")); // level 3: the remove-ads offer
        // The panel's total is read before the video because it is the amount the reward adds to
        // the gold.
        int gold = run.Gold, total = int.Parse(run.Host.TextOf("scoreText"), CultureInfo.InvariantCulture);

        run.Host.Click("rewardBtn");
        WatchAndClose(run.Host, network);
        Assert.Equal(gold + total, run.Gold);
        Assert.Equal(0f, Time.timeScale); // the panel still holds the level

        // the next video loads on the real clock while game time stands still
        run.Host.StepUntil(() => AdsManager.Instance!.rewardedAd != null, 5, "the next video");
        run.Host.Click("WatchAdRemoveAds");
        // No notice here means that the second click found the newly loaded video.
        Assert.False(run.Host.IsActive("adnotAvailible"));
        WatchAndClose(run.Host, network);
        Assert.Equal(1, run.Prefs.GetInt(Keys.RemoveAd));
        Assert.Equal("1 / 10", run.Host.TextOf("removeAdText"));
        Assert.Equal(2, network.OpenedOf(AdFormat.Rewarded));

        // a third video left at once, and a fourth offer before the next one has loaded: the notice, no failed open
        run.Host.StepUntil(() => AdsManager.Instance!.rewardedAd != null, 5, "the third video");
        run.Host.Click("WatchAdRemoveAds");
        run.Host.StepUntil(() => network.Showing is RewardedAd, 5, "the third video");
        run.Host.Click(AdOverlay.CloseName);
        run.Host.Step(2);
        Assert.Equal(1, run.Prefs.GetInt(Keys.RemoveAd));
        // This click follows the close without waiting for a load, so no video is held and the
        // notice must appear.
        run.Host.Click("WatchAdRemoveAds");
        run.Host.Step();
        Assert.True(run.Host.IsActive("adnotAvailible"));
        Assert.Equal(AdsManager.NoAdNotice, run.Host.TextOf("adnotAvailibleText"));
        Assert.Equal(0, run.Host.Runtime.Log.Count("Rewarded ad failed to open"));
    }

    /// <summary>
    /// Unlike PlayVideo this asks for no ad: the caller's click on an offer has already done so.
    /// </summary>
    static void WatchAndClose(HeadlessHost host, SimulatedAdNetwork network)
    {
        host.StepUntil(() => network.Showing is RewardedAd, 5, "the video");
        host.StepUntil(() => host.TextOf(AdOverlay.CountdownName) == "Reward earned", 10, "the reward");
        host.Click(AdOverlay.CloseName);
        host.Step(2);
    }

    [Fact]
    public void AShownInterstitialWhoseReloadFailedIsNotOfferedAgainButTheNextLoadedOneIs()
    {
        using var w = new AdsWorld(V("WinLose", "1"));
        Assert.NotNull(w.Ads.interstitial);
        w.Ads.showInterstitialAd(2, 3);
        w.Host.StepUntil(() => w.Network.Showing is InterstitialAd, 5, "the interstitial");
        // The failure is switched on while the ad is still showing, because closing it is what
        // starts the reload.
        w.Network.Settings = w.Network.Settings with { FailingFormats = new HashSet<AdFormat> { AdFormat.Interstitial } };
        w.CloseAd();
        w.Host.Advance(3f); // the reload has failed
        Assert.Null(w.Ads.interstitial);

        // the next level's end: no "An ad may appear..." for an ad that cannot play; the reload is asked again
        int loads = w.Network.LoadsOf(AdFormat.Interstitial);
        w.Network.Settings = w.Network.Settings with { FailingFormats = new HashSet<AdFormat>() };
        w.Ads.showInterstitialAd(2, 4);
        w.Host.Step();
        Assert.False(w.Host.IsActive("AdMightAppear"));
        w.Host.Advance(3f);
        Assert.Equal(loads + 1, w.Network.LoadsOf(AdFormat.Interstitial));
        Assert.NotNull(w.Ads.interstitial);
        w.Ads.showInterstitialAd(2, 5);
        w.Host.Step();
        Assert.True(w.Host.IsActive("AdMightAppear"));
        w.Host.StepUntil(() => w.Network.Showing is InterstitialAd, 5, "the second interstitial");
        // Two in all: the first ad and this one. The offer made in between showed nothing.
        Assert.Equal(2, w.Interstitials);
        Assert.Equal(0, w.Host.Runtime.Log.Count("Interstitial ad failed to open"));
    }
}
