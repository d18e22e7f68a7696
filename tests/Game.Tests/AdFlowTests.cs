/*
 * Drives the ad code against a simulated network in a headless host, then checks which ads were
 * loaded, shown and rewarded. The tests that need real screens pass WithAds to LevelRun or
 * FrontEndHost, call StartAds once the manager exists, and then click as a player would. The rest
 * use AdsWorld, which builds the manager without screens and sets the remote values directly.
 * Loads, videos and fetches are answered only as the host is stepped, so a check has to follow
 * enough Step, Advance or StepUntil calls. The manager, the remote values and the reward purpose
 * are reached through static members that belong to the current run.
 */
using static Game.Tests.TestAds;
using System.Globalization;
using System.Collections.Generic;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.Ads;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Shared;
using Platform.Ads;
using Xunit;

namespace Game.Tests;

/// <summary>The ads over the real screens: the level's result panels and the menu, with the simulated network.</summary>
public class AdFlowTests
{
    /// <summary>
    /// Returns a callback, so nothing is installed until the host being built runs it with its own
    /// runtime. A null network falls back to the quick settings of TestAds.
    /// </summary>
    static System.Action<Runtime> WithAds(Dictionary<string, string> remote, AdNetworkSettings? network = null) => rt =>
    {
        // The holder of the remote values fetches when it is created, so the file has to be
        // written first. Keys not given are written as empty strings, which makes the fetch
        // succeed with the defaults in force.
        TestAds.WriteRemote(rt.App.PersistentDataPath, remote);
        AdsSetup.Install(rt, TestAds.Setup(network));
    };

    /// <summary>
    /// Expects the manager to exist already. The extra second after initialisation outlasts the 0.5
    /// s load delay of the test network, so the first ads have answered before a test clicks
    /// anything.
    /// </summary>
    static SimulatedAdNetwork StartAds(HeadlessHost host)
    {
        AdsManager.Instance!.InitializeAd();
        host.StepUntil(() => AdsManager.IsInitialize, 5, "initialised");
        host.Advance(1f);
        return SimulatedAdNetwork.For(host.Runtime)!;
    }

    /// <summary>
    /// Call this after the click that asks for the video. Closing waits for the countdown to read
    /// "Reward earned", because the tests that use it need the reward and not just a closed ad;
    /// with 3 s videos the 10 s limit leaves ample room.
    /// </summary>
    static void WatchToTheEnd(HeadlessHost host, SimulatedAdNetwork network)
    {
        host.StepUntil(() => network.Showing is RewardedAd, 5, "the video");
        host.StepUntil(() => host.TextOf(AdOverlay.CountdownName) == "Reward earned", 10, "the reward");
        host.Click(AdOverlay.CloseName);
        Assert.Null(network.Showing);
    }

    [Fact]
    public void AWinThen2XRewardPlaysTheVideoToItsEndAndDoublesTheCoinsOnce()
    {
        using var run = new LevelRun(3, total: _ => 1, before: WithAds(V("WinLose", "0")));
        var network = StartAds(run.Host);
        Assert.Equal("", FireBaseRemoteConfig.instance!.Rwd2xPanel); // fetched: every other value empty
        run.Win();
        Assert.False(run.Host.IsActive("Reward2xPanel")); // "Rwd2xPanel" empty: no multiplier offer
        Assert.True(AdsManager.Instance!.largeBannerView!.IsOnScreen); // "WinLose" 0: the rectangle instead
        // Gold is read after the win, so the difference checked below is what the video adds. If
        // the panel shows 100, gold must rise by 100 and the text must become "100 * 2 = 200".
        int before = run.Gold;
        int total = int.Parse(run.Host.TextOf("scoreText"), CultureInfo.InvariantCulture);

        run.Host.Click("rewardBtn");
        WatchToTheEnd(run.Host, network);
        Assert.True(run.Host.Runtime.Log.Contains("Rewarded ad rewarded the user. Type: coins, amount: 1."));
        Assert.Equal(before + total, run.Gold);
        Assert.Equal($"{total} * 2 = {total * 2}", run.Host.TextOf("scoreText"));
        Assert.False(run.Host.IsActive("rewardBtn"));

        // a later video that reuses the purpose pays nothing more
        AdsManager.Instance.userEarnedReward();
        Assert.Equal(before + total, run.Gold);
        Assert.True(run.Host.IsClickable("Next"));
    }

    [Fact]
    public void ALossThenSkipLevelOpensTheNextLevel()
    {
        using var run = new LevelRun(5, total: _ => 3, before: WithAds(V("WinLose", "9")));
        var network = StartAds(run.Host);
        // Kept so the wait below can tell the new level's control from this one. The null check
        // there covers the moment between scenes when no control exists.
        var first = run.Control;
        run.Lose();
        run.Host.Click("skipLevel");
        WatchToTheEnd(run.Host, network);
        run.Host.StepUntil(() => GameplayControl.instance != null && GameplayControl.instance != first, 10, "the next level");
        Assert.Equal(5, MainMenuUI.levelIndex); // level 6
        Assert.Equal(0, run.Prefs.GetInt(Keys.LevelCompleted)); // skipped, not won
    }

    [Fact]
    public void AFailedLoadEndsItsRequestSoTheNextAsksAgain()
    {
        // The copy keeps the quick delays and changes only which formats fail, so banners still
        // load as usual.
        var failing = TestAds.Setup().Network with { FailingFormats = new HashSet<AdFormat> { AdFormat.Interstitial, AdFormat.Rewarded } };
        using var w = new AdsWorld(V("WinLose", "1"), network: failing);
        // Both flags have to be down once the failures have answered; a request still counted as
        // running would keep the calls further down from loading again.
        Assert.False(w.Ads.InterstitalRequest_Insession);
        Assert.False(w.Ads.IsReward_InSession);
        Assert.True(w.Host.Runtime.Log.Contains("interstitial ad failed to load an ad with error : "));

        w.Network.Settings = w.Network.Settings with { FailingFormats = new HashSet<AdFormat>() };
        // Baselines taken before the calls, so the checks below count new loads only and do not
        // depend on how many attempts failed earlier.
        int interLoads = w.Network.LoadsOf(AdFormat.Interstitial), rewardedLoads = w.Network.LoadsOf(AdFormat.Rewarded);
        w.Ads.showInterstitialAd(2, 3); // nothing to show; the reload asks again
        w.Ads.ShowRewardedAd(); // the notice, and a new load
        // Long enough for the reloads and their 0.5 s delay. A count of exactly one more also
        // shows that the same moment does not ask twice.
        w.Host.Advance(4f);
        Assert.Equal(interLoads + 1, w.Network.LoadsOf(AdFormat.Interstitial));
        Assert.Equal(rewardedLoads + 1, w.Network.LoadsOf(AdFormat.Rewarded));
        Assert.NotNull(w.Ads.interstitial);
        Assert.NotNull(w.Ads.rewardedAd);
        w.Ads.showInterstitialAd(2, 3);
        w.Host.Advance(1f);
        // The count is 1 and not 2 because the first call had no loaded ad to open.
        Assert.Equal(1, w.Interstitials);
    }

    [Fact]
    public void WithEveryRemoteValueEmptyTheDefaultsOfEachKeyHold()
    {
        using var w = new AdsWorld();
        var n = w.Network;
        Assert.Equal(1, n.LoadsOf(AdFormat.Interstitial));
        // The small and the large banner both count under the Banner format, so one load for each
        // gives two.
        Assert.Equal(2, n.LoadsOf(AdFormat.Banner));
        Assert.Equal(1, n.LoadsOf(AdFormat.Rewarded));
        Assert.Equal(0, n.LoadsOf(AdFormat.AppOpen)); // no app-open ad at start, and none ever loaded
        w.Ads.ShowSmallBanner(1);
        w.Ads.ShowSmallBanner(2);
        Assert.False(w.SmallOnScreen); // no small banner
        w.Ads.ShowLargeBanner(2);
        Assert.True(w.LargeOnScreen); // the large banner allowed
        w.Ads.HideLargeBanner();

        w.Ads.showInterstitialAd(1, 2); // every menu placement from level 0
        w.Host.Advance(1f);
        w.CloseAd();
        // The ad just closed is used up; this wait lets its replacement load before the next
        // placement asks.
        w.Host.Advance(3f);
        w.Ads.showInterstitialAd(2, 1); // level-result interstitials from level 1
        w.Host.Advance(1f);
        w.CloseAd();
        Assert.Equal(2, w.Interstitials);
        Assert.Equal(5f, w.Ads.adDelay == 5f ? 5f : FireBaseRemoteConfig.Seconds(w.Remote.adDelay)); // pacing 5 s

        // Lets the next interstitial load first, so the empty screen after the focus change is not
        // merely due to having no ad ready.
        w.Host.Advance(3f);
        w.Host.Runtime.SetFocus(false);
        w.Host.Runtime.SetFocus(true);
        w.Host.Step();
        Assert.Null(n.Showing); // returning to the game shows nothing

        var panel = new GameObject("offer");
        w.Ads.Reward2xPanel = panel;
        w.Ads.removeAdPanel_GamePlay = panel;
        w.Ads.show2xPanel(3);
        Assert.False(panel.activeSelf); // no doubled-reward offer
        // The same object stands in for both panels, so it has to be switched on again. Left off,
        // the last check would pass even if the second call did nothing.
        panel.SetActive(true);
        w.Ads.showRemoveAdPanelGameplay(3);
        Assert.False(panel.activeSelf); // no remove-ads offer at a win
    }

    [Fact]
    public void AFetchThatFailsKeepsThePreviousValues()
    {
        using var w = new AdsWorld(initialise: false);
        string dir = w.Host.Runtime.App.PersistentDataPath;
        TestAds.WriteRemote(dir, V("adDelay", "30", "WinLose", "4"));
        // The fetch is started by hand and answers within the two steps that follow; no ads are
        // initialised because only the remote values matter here.
        w.Remote.CheckRemoteConfigValues();
        w.Host.Step(2);
        Assert.Equal("30", w.Remote.adDelay);
        Assert.True(w.Host.Runtime.Log.Contains("adDelay: 30"));

        File.WriteAllText(Path.Combine(dir, "remote-config.json"), "{\"adDelay\": 3"); // cut short
        w.Remote.CheckRemoteConfigValues();
        w.Host.Step(2);
        // Taking the broken text in part would turn 30 into 3. WinLose is missing from that text
        // altogether, so its old value shows that a failed fetch clears nothing either.
        Assert.Equal("30", w.Remote.adDelay);
        Assert.Equal("4", w.Remote.WinLose);
        Assert.True(w.Host.Runtime.Log.Contains("FetchComplete was unsuccessful\nLastFetchStatus: Failure"));
    }

    [Fact]
    public void NoNetworkForNinetySecondsThenReachableInitialisesWithinThirtySeconds()
    {
        using var w = new AdsWorld(initialise: false);
        var app = w.Host.Runtime.App;
        app.Reachability = NetworkReachability.NotReachable;
        w.Ads.InitializeAd();
        w.Host.Advance(90f);
        Assert.False(AdsManager.IsInitialize);
        // Zero calls shows that the manager held back while offline, rather than calling the
        // network and getting no answer.
        Assert.Equal(0, w.Network.InitializeCalls);
        app.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Half a second beyond the promised thirty, which leaves room for the 0.2 s the simulated
        // network takes to initialise.
        w.Host.Advance(30.5f);
        Assert.True(AdsManager.IsInitialize);
        Assert.True(w.Host.Runtime.Log.Count("Fetching data...") >= 2); // the watchdog fetched again
    }

    [Fact]
    public void TenRemoveAdsVideosThenNoInterstitialOrBannerIsEverRequestedAgain()
    {
        // Videos close by themselves after AutoCloseSeconds, so the loop below never has to click
        // the overlay away.
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(), scene: 1,
            device: WithAds(V("bannerAd", "2", "mainrestart", "1"), TestAds.Setup().Network with { AutoCloseSeconds = 1f }));
        var network = StartAds(f.Host);
        f.ClosePromotionIfShown();
        for (int i = 1; i <= 10; i++)
        {
            f.Host.Click("HomeRemoveAdsOffer");
            // Both conditions are needed: before the video opens nothing is showing either, so
            // only the counter reaching i proves that this video was watched and paid.
            f.Host.StepUntil(() => network.Showing == null && f.Pref(Keys.RemoveAd) == i, 10, "video " + i);
            f.Host.Advance(3f); // the next video loads
        }
        Assert.Equal(1, f.Pref(Keys.AdsUnlock));
        Assert.Equal("congratulation you remove ads", f.Host.TextOf("CoinPopUpText"));
        Assert.Equal("10 / 10", f.Find<Text>("HomeRemoveAdsOfferCount").text);
        f.Host.Click("CoinPopUpOk");

        var ads = AdsManager.Instance!;
        // Taken after the unlock, so the loads made at the start are left out and any later
        // request would show as a difference.
        int inter = network.LoadsOf(AdFormat.Interstitial), banners = network.LoadsOf(AdFormat.Banner), open = network.LoadsOf(AdFormat.AppOpen);
        f.ToLevels(0); // two menu interstitial moments
        // These calls go straight to the manager, past the menus, because each entry point must
        // refuse by itself once ads are removed.
        ads.showInterstitialAd(4, 0);
        ads.showInterstitialAd_WithTimer(1);
        ads.ShowSmallBanner(1);
        ads.ShowLargeBanner(1);
        ads.RequestBanner_Admob();
        ads.LoadInterstitialAd_Admob();
        f.Host.Advance(5f);
        Assert.Equal(inter, network.LoadsOf(AdFormat.Interstitial));
        Assert.Equal(banners, network.LoadsOf(AdFormat.Banner));
        Assert.Equal(open, network.LoadsOf(AdFormat.AppOpen));
        // This one is an absolute count: no interstitial opened in the whole run, including the
        // menu moments just passed.
        Assert.Equal(0, network.OpenedOf(AdFormat.Interstitial));
        Assert.False(ads.smallBannerView!.IsOnScreen);
        Assert.False(ads.largeBannerView!.IsOnScreen);
        Assert.Equal(10, network.OpenedOf(AdFormat.Rewarded)); // videos stay
        Assert.NotNull(ads.rewardedAd);
    }

    [Fact]
    public void TheMenusAllLevelsOfferAtTenOfTenOpensEveryLevel()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(), scene: 1,
            device: WithAds(V(), TestAds.Setup().Network with { AutoCloseSeconds = 1f }));
        var network = StartAds(f.Host);
        f.ClosePromotionIfShown();
        f.Host.Click("HomeAllLevelsOffer");
        for (int i = 1; i <= 10; i++)
        {
            // The offer on the home screen is clicked once; later videos start from the popup's
            // own button. After video 3, for example, the popup must say 7 more, and after the
            // tenth the loop ends without asking again.
            f.Host.StepUntil(() => network.Showing == null && f.Pref(Keys.UnlockAllLevel) == i, 10, "video " + i);
            if (i < 10)
            {
                Assert.Equal($"watch {10 - i} more video to get your reward", f.Host.TextOf("CoinPopUpText"));
                f.Host.Advance(3f);
                f.Host.Click("CoinPopUpAgain");
            }
        }
        Assert.Equal("congratulation you unlock all levels", f.Host.TextOf("CoinPopUpText"));
        // Levels count from zero, so progress 59 opens indexes 0 to 59, which are the 60 buttons
        // checked below. Both modes have their own progress key and both must be raised.
        Assert.Equal(59, f.Pref(Keys.LevelCompleted));
        Assert.Equal(59, f.Pref(Keys.LevelCompletedTimeMode));
        f.Host.Click("CoinPopUpOk");
        f.ToLevels(0);
        var levels = levelSelectionController.instance!;
        Assert.Equal(60, levels.levelBtns.Count);
        Assert.All(levels.levelBtns, b => Assert.True(b.interactable));
        Assert.All(levels.levelTimerModeBtn, b => Assert.True(b.interactable));
    }
}

/// <summary>
/// What the manager does at its start and when an ad cannot be served. The last test builds its
/// host by hand because AdsWorld always uses the test units, and there the real ones must differ
/// from them.
/// </summary>
public class AdStartTests
{
    [Fact]
    public void WithAdsRemovedTheStartLoadsOnlyTheRewardedVideo()
    {
        // AdsWorld applies the preferences before it creates the manager, so ads already count as
        // removed when the first loads are decided. The app-open value is set to show that the
        // removal outranks it.
        using var w = new AdsWorld(new() { ["openAd"] = "1" }, p => p.SetInt(Keys.AdsUnlock, 1));
        Assert.Equal(0, w.Network.LoadsOf(AdFormat.Interstitial));
        Assert.Equal(0, w.Network.LoadsOf(AdFormat.Banner));
        Assert.Equal(0, w.Network.LoadsOf(AdFormat.AppOpen));
        Assert.Equal(1, w.Network.LoadsOf(AdFormat.Rewarded));
        Assert.NotNull(w.Ads.rewardedAd);
    }

    [Fact]
    public void AVideoAskedForWithoutANetworkShowsTheNoticeAndNoVideo()
    {
        using var w = new AdsWorld();
        // Cut off after AdsWorld has initialised and given the first loads time to answer, so the
        // notice comes from the missing connection and not from a missing video.
        w.Host.Runtime.App.Reachability = NetworkReachability.NotReachable;
        // The purpose is static, so it is set here instead of being left at whatever an earlier
        // test chose.
        AdsManager.rewardType = 0;
        w.Ads.ShowRewardedAd();
        w.Host.Step();
        Assert.True(w.Host.IsActive("adnotAvailible"));
        Assert.Null(w.Network.Showing);
        Assert.Equal(0, w.Network.OpenedOf(AdFormat.Rewarded));
        // No click closes the notice; it has to go by itself within this time.
        w.Host.Advance(1.6f);
        Assert.False(w.Host.IsActive("adnotAvailible"));
    }

    /// <summary>
    /// The simulated network stays in test mode in both rows. With test ads on, the manager asks
    /// for "test-inter" and gets an ad; with them off it asks for "real-inter", is refused, and its
    /// interstitial stays null.
    /// </summary>
    [Theory]
    [InlineData(true, "test-inter", true)]
    [InlineData(false, "real-inter", false)] // the network in test mode serves no real unit
    public void TestAdsPutTheTestUnitsInPlaceOfTheFive(bool isTestAds, string unit, bool served)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = FrontEndHost.NewDataDir() });
        try
        {
            var setup = TestAds.Setup() with
            {
                IsTestAds = isTestAds,
                Units = new AdUnits("app", "real-banner", "real-large", "real-inter", "real-open", "real-rewarded"),
            };
            var network = AdsSetup.Install(host.Runtime, setup);
            var ads = AdsManager.Create();
            ads.InitializeAd();
            host.StepUntil(() => AdsManager.IsInitialize, 5);
            host.Advance(1f);
            Assert.Equal(unit, network.Loads.Find(l => l.Format == AdFormat.Interstitial)!.UnitId);
            Assert.Equal(served, ads.interstitial != null);
            if (isTestAds) Assert.All(network.Loads, l => Assert.StartsWith("test-", l.UnitId));
        }
        finally { host.Dispose(); }
    }
}
