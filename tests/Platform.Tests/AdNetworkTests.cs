/*
 * Exercises the simulated ad network inside a headless runtime, where time moves only when the
 * test steps or advances the host. Apart from the test that installs nothing, each test calls
 * `Network` first, which installs the network and waits for its initialisation, and only then
 * loads ads. `LoadInterstitial` turns the load callback into a returned pair, and the overlay is
 * checked through objects found by name. Focus changes are heard by a probe component that
 * `FocusLog` adds to the same runtime.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Platform.Ads;
using Platform.DailyRewards;
using Xunit;

namespace Platform.Tests;

public sealed class AdNetworkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// runtime, and the Guid gives it a data folder no other case writes to.
    /// </summary>
    readonly HeadlessHost host = new(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-platform-tests", Guid.NewGuid().ToString("N")) });
    public void Dispose() => host.Dispose();

    SimulatedAdNetwork Network(AdNetworkSettings? s = null)
    {
        // Installing comes before `Initialize`: with no network installed the callback never
        // comes, as the first test shows, and the wait below could not end in success.
        var n = SimulatedAdNetwork.Install(host.Runtime, s ?? new AdNetworkSettings());
        bool ready = false;
        AdNetwork.Initialize(_ => ready = true);
        host.StepUntil(() => ready, 5, "initialised");
        return n;
    }

    (InterstitialAd? ad, LoadAdError? error) LoadInterstitial(string unit = "unit-i")
    {
        // `done` is kept apart from `ad` because a refused load leaves `ad` null: waiting on the
        // ad alone would run to the limit for every expected failure.
        InterstitialAd? ad = null; LoadAdError? error = null; bool done = false;
        InterstitialAd.Load(unit, new AdRequest(), (a, e) => { ad = a; error = e; done = true; });
        host.StepUntil(() => done, 10, "load answered");
        return (ad, error);
    }

    [Fact]
    public void WithoutANetworkInstalledInitialisingNeverCompletes()
    {
        // Same call as in `Network` but with no `Install` before it, so the 60 seconds pass
        // without an answer.
        bool ready = false;
        AdNetwork.Initialize(_ => ready = true);
        host.Advance(60f);
        Assert.False(ready);
    }

    [Fact]
    public void ALoadIsAnsweredAfterTheDelayOnTheMainThread()
    {
        // With a delay of 2 the load is still open at 1.9 and answered by 1.9 + 0.2 = 2.1. `done`
        // takes `a != null`, so a refusal would fail the last check too.
        var n = Network(new AdNetworkSettings { LoadDelaySeconds = 2f });
        bool done = false;
        InterstitialAd.Load("unit-i", new AdRequest(), (a, e) => done = a != null);
        host.Advance(1.9f);
        Assert.False(done);
        host.Advance(0.2f);
        Assert.True(done);
        Assert.Equal(1, n.LoadsOf(AdFormat.Interstitial));
    }

    [Fact]
    public void ALongSessionKeepsOnlyTheLatestLoadsButCountsThemAll()
    {
        var n = Network();
        // Each load is waited for before the next starts, so the list is in request order and its
        // last entry is unit-299. `LoadsOf` is a running count, which is why it reaches 300 while
        // `Loads` stops at `KeptLoads`.
        for (int i = 0; i < 300; i++) LoadInterstitial("unit-" + i);
        Assert.Equal(300, n.LoadsOf(AdFormat.Interstitial));
        Assert.Equal(SimulatedAdNetwork.KeptLoads, n.Loads.Count);
        Assert.Equal("unit-299", n.Loads[^1].UnitId);
    }

    /// <summary>
    /// Each row holds a label, the settings, the unit to load and the error code expected. In the
    /// third row "unit-i" is refused because test mode is on and only "test-i" is listed; in the
    /// fourth the unit is empty and the settings are the defaults.
    /// </summary>
    public static TheoryData<string, AdNetworkSettings, string, int> Refusals => new()
    {
        { "no fill", new AdNetworkSettings { FillRate = 0 }, "unit-i", LoadAdError.NoFill },
        { "injected", new AdNetworkSettings { FailingFormats = new HashSet<AdFormat> { AdFormat.Interstitial } }, "unit-i", LoadAdError.InternalError },
        { "test mode, real unit", new AdNetworkSettings { TestMode = true, TestUnits = new HashSet<string> { "test-i" } }, "unit-i", LoadAdError.InvalidRequest },
        { "no unit", new AdNetworkSettings(), "", LoadAdError.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void EveryNoAdPathCanBeReachedOnPurpose(string why, AdNetworkSettings settings, string unit, int code)
    {
        Network(settings);
        var (ad, error) = LoadInterstitial(unit);
        Assert.Null(ad);
        Assert.Equal(code, error!.Code);
        // `why` labels the row in the runner's output; this check is its only use in the body.
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void WithoutReachabilityALoadFailsAndInTestModeATestUnitLoads()
    {
        // The same unit loads first with the same settings, so the later failure can only come
        // from the changed reachability.
        Network(new AdNetworkSettings { TestMode = true, TestUnits = new HashSet<string> { "test-i" } });
        Assert.NotNull(LoadInterstitial("test-i").ad);
        host.Runtime.App.Reachability = NetworkReachability.NotReachable;
        Assert.Equal(LoadAdError.NetworkError, LoadInterstitial("test-i").error!.Code);
    }

    [Fact]
    public void AHalfFillRateServesSomeLoadsAndRefusesOthers()
    {
        Network(new AdNetworkSettings { FillRate = 0.5 });
        int served = 0;
        for (int i = 0; i < 40; i++) if (LoadInterstitial().ad != null) served++;
        // For independent draws 40 loads at 0.5 serve 20 on average with a spread of about 3.2, so
        // 8 to 32 leaves nearly four spreads on each side while still ruling out all or nothing.
        Assert.InRange(served, 8, 32);
    }

    [Fact]
    public void AnInterstitialHoldsTheFocusShowsItsCountdownAndClosesOnlyOnceAllowed()
    {
        var n = Network(new AdNetworkSettings { CloseAfterSeconds = 5f });
        // The probe has to be in place before `Show`, or the loss of focus would be missing from
        // the log.
        var focus = host.Runtime.SetUpFocusLog();
        var ad = LoadInterstitial().ad!;
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdPaid += v => events.Add("paid " + v.CurrencyCode);
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed " + e.Message);

        host.Runtime.Input.CursorLocked = true; // a game view that holds the mouse for looking
        ad.Show();
        host.Step();
        Assert.Equal(new[] { "opened", "paid USD" }, events);
        Assert.False(host.Runtime.Input.CursorLocked); // the ad's close control can be reached
        Assert.False(host.Runtime.HasFocus);
        Assert.True(host.IsActive(AdOverlay.FullScreenName));
        // One frame in, the countdown still shows the full 5 and the close control is hidden; it
        // can be clicked only after the 5 seconds below.
        Assert.Equal("Close in 5", host.TextOf(AdOverlay.CountdownName));
        Assert.False(host.IsActive(AdOverlay.CloseName));

        host.Advance(5f);
        host.Click(AdOverlay.CloseName);
        Assert.Equal("closed", events[^1]);
        Assert.True(host.Runtime.HasFocus);
        // Exactly one loss and one return: a repeated notification would add an entry and fail
        // here.
        Assert.Equal(new[] { false, true }, focus);
        Assert.False(host.IsActive(AdOverlay.FullScreenName));
        Assert.Equal(1, n.OpenedOf(AdFormat.Interstitial));

        ad.Show(); // a used ad does not open again
        host.Step();
        Assert.StartsWith("failed The ad has already been shown", events[^1]);
    }

    [Fact]
    public void ARewardedVideoCountsDownToItsRewardAndHeadlessRunsCloseItAfterwards()
    {
        Network(new AdNetworkSettings { RewardedSeconds = 10f, AutoCloseSeconds = 3f, Reward = new Platform.Ads.Reward("coins", 5) });
        RewardedAd? ad = null;
        RewardedAd.Load("unit-r", new AdRequest(), (a, _) => ad = a);
        host.StepUntil(() => ad != null, 5);
        Platform.Ads.Reward? got = null;
        bool closed = false;
        ad!.OnAdFullScreenContentClosed += () => closed = true;
        ad.Show(r => got = r);
        host.Step();
        Assert.Equal("Reward in 10", host.TextOf(AdOverlay.CountdownName));
        Assert.True(host.IsActive(AdOverlay.CloseName)); // a video may be left early, without its reward
        // At about 9.5 of 10 seconds there is no reward yet. `AutoCloseSeconds` of 3 is long past
        // and the ad is still open, so the automatic close does not cut a video short of its
        // reward.
        host.Advance(9.5f);
        Assert.Null(got);
        Assert.False(closed);
        host.Advance(1f);
        Assert.Equal(new Platform.Ads.Reward("coins", 5), got);
        Assert.True(closed); // no one at the controls: closed once it paid
        Assert.True(host.Runtime.HasFocus);
    }

    [Fact]
    public void BannersAreShownAndHiddenWhereTheyWereCreatedAndAFailedOneIsAnEmptySlot()
    {
        var n = Network();
        var top = new BannerView("unit-b", AdSize.AnchoredAdaptive(AdSize.FullWidth), AdPosition.Top);
        var rect = new BannerView("unit-l", AdSize.MediumRectangle, AdPosition.BottomRight);
        top.LoadAd(new AdRequest());
        rect.LoadAd(new AdRequest());
        host.Advance(1.5f);
        Assert.True(host.IsActive("AdBannerSmall"));
        var r = host.Runtime.FindByName("AdBannerLarge")!.GetComponent<RectTransform>()!.ScreenRect();
        // The rectangle ends at 980 + 300 = 1280 and 470 + 250 = 720, the bottom right corner of a
        // 1280 by 720 screen. The top banner sits at y 0, so y grows downwards.
        Assert.Equal(new RectF(980, 470, 300, 250), r);
        var t = host.Runtime.FindByName("AdBannerSmall")!.GetComponent<RectTransform>()!.ScreenRect();
        Assert.Equal(new RectF(0, 0, 1280, 50), t);
        top.Hide();
        Assert.False(host.IsActive("AdBannerSmall"));

        // Settings are replaced on the running network, after the first two banners have loaded,
        // so only the banner created next meets the failure.
        n.Settings = n.Settings with { FailingFormats = new HashSet<AdFormat> { AdFormat.Banner } };
        LoadAdError? failed = null;
        var empty = new BannerView("unit-x", AdSize.MediumRectangle, AdPosition.TopLeft);
        empty.OnBannerAdLoadFailed += e => failed = e;
        empty.LoadAd(new AdRequest());
        host.Advance(1.5f);
        // `Show` after a failed load must leave nothing on screen, which is what the last check
        // asks.
        empty.Show();
        Assert.NotNull(failed);
        Assert.False(empty.IsOnScreen);
    }
}

static class FocusLog
{
    /// <summary>Records every focus change the game hears.</summary>
    public static List<bool> SetUpFocusLog(this Runtime rt)
    {
        var log = new List<bool>();
        var go = new GameObject(rt, "FocusProbe");
        // The list is handed over in the `AddComponent` callback, so probe and caller share one
        // list and the test sees entries as they are added.
        go.AddComponent<FocusProbe>(p => p.log = log);
        return log;
    }

    sealed class FocusProbe : Behaviour
    {
        /// <summary>
        /// Filled only by `SetUpFocusLog`; a probe added without it would throw on its first focus
        /// change.
        /// </summary>
        public List<bool> log = null!;
        protected override void OnApplicationFocus(bool hasFocus) => log.Add(hasFocus);
    }
}
