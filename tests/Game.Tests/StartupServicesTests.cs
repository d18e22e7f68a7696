/*
 * Starts the front end with simulated ads and moves time through the consent step, the ads'
 * initialisation and the loading bar. AdsManager.IsInitialize is polled as the sign that the ads
 * have started. Delay checks advance to just short of the limit, assert that nothing has happened,
 * then step until it does. Tests that span two starts dispose the first host and build a second on
 * the same data directory, which is how a stored answer carries over.
 */
using System.IO;
using Engine.Core;
using Game.Ads;
using Game.Shared;
using Platform.Consent;
using Xunit;

namespace Game.Tests;

/// <summary>Start-up as a player meets it: the consent step, the ads starting behind it, the loading bar.</summary>
public class StartupServicesTests
{
    /// <summary>The shipped ads on the simulated network, closing by themselves as in any unattended run.</summary>
    static void WithAds(Runtime rt) => AdsSetup.Install(rt, AdsSetup.Shipped, closeByThemselves: true);

    /// <summary>
    /// The consent file has to be in place before a FrontEndHost is built on this directory,
    /// because the consent step runs at start-up.
    /// </summary>
    static string InsideTheConsentArea()
    {
        string dir = FrontEndHost.NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Platform.Consent.UserConsent.FileName), "{\"region\": \"inside\", \"answer\": \"\"}");
        return dir;
    }

    [Fact]
    public void Outside_the_consent_area_there_is_no_form_and_the_ads_start_two_seconds_after_the_answer()
    {
        using var game = new FrontEndHost(device: WithAds);
        game.Host.Advance(1.9f);
        Assert.False(game.Host.IsActive("ConsentCanvas"));
        Assert.False(AdsManager.IsInitialize);
        // Together with the 1.9 seconds above, this accepts a start between 1.9 and 4.9 seconds.
        game.Host.StepUntil(() => AdsManager.IsInitialize, 3f, "the ads");
        // A normal time scale shows that the consent step did not leave the game held.
        Assert.Equal(1f, game.Rt.Clock.TimeScale);
    }

    [Fact]
    public void Inside_the_area_the_form_comes_first_and_the_ads_start_after_consent_which_is_remembered()
    {
        string dir = InsideTheConsentArea();
        // The block disposes the first run before the second opens the same directory.
        using (var game = new FrontEndHost(dir, device: WithAds))
        {
            game.Host.Advance(1f);
            Assert.True(game.Host.IsActive("ConsentAccept"));
            game.ToMenu(); // the form stays over the menu until answered
            // Six seconds unanswered is well past the two-second delay, so the ads must be waiting
            // for the answer and not just for the clock.
            game.Host.Advance(5f);
            Assert.True(game.Host.IsActive("ConsentAccept"));
            Assert.False(AdsManager.IsInitialize);

            game.Host.Click("ConsentAccept");
            // The delay is counted from the click: nothing may start in the first 1.9 seconds
            // after it.
            game.Host.Advance(1.9f);
            Assert.False(AdsManager.IsInitialize);
            game.Host.StepUntil(() => AdsManager.IsInitialize, 3f, "the ads");
            Assert.False(game.Host.IsActive("ConsentCanvas"));
        }
        using var again = new FrontEndHost(dir, device: WithAds);
        // Nobody clicks in this run, so the ads can only start on the answer kept from the first.
        again.Host.StepUntil(() => AdsManager.IsInitialize, 5f, "the ads on the next start");
        Assert.False(again.Host.IsActive("ConsentCanvas"));
    }

    [Fact]
    public void Without_consent_the_run_has_no_ads_and_the_next_start_asks_again()
    {
        string dir = InsideTheConsentArea();
        using (var game = new FrontEndHost(dir, device: WithAds))
        {
            game.Host.Advance(1f);
            game.Host.Click("ConsentDecline");
            // A full minute gives a delayed or repeated attempt time to show itself, not just the
            // usual two-second start.
            game.Host.Advance(60f);
            Assert.False(AdsManager.IsInitialize);
            Assert.Equal(1, game.Rt.ActiveSceneIndex); // the game goes on
        }
        using var again = new FrontEndHost(dir, device: WithAds);
        again.Host.Advance(1f);
        Assert.True(again.Host.IsActive("ConsentAccept"));
    }

    [Fact]
    public void With_no_network_at_start_the_watchdog_starts_the_ads_once_the_network_is_back()
    {
        // Reachability is cut in the device callback, so the network is already down when the
        // consent step first needs it.
        using var game = new FrontEndHost(device: rt => { WithAds(rt); rt.App.Reachability = NetworkReachability.NotReachable; });
        game.Host.Advance(90f);
        Assert.False(AdsManager.IsInitialize);
        Assert.True(game.Rt.Log.Contains("consent: the consent service cannot be reached"));
        Assert.Equal(1f, game.Rt.Clock.TimeScale);

        game.Rt.App.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.Host.StepUntil(() => AdsManager.IsInitialize, 30f, "the ads after the network came back");
    }

    [Fact]
    public void The_start_up_ad_is_asked_for_once_and_the_app_open_window_closes_ten_seconds_after_the_bar_fills()
    {
        // a player past the levels without the start-up ad
        using var game = new FrontEndHost(seed: FrontEndHost.Returning(p => p.SetInt(Keys.LevelCompleted, 5)), device: WithAds);
        var bar = LoadingBar.instance!;
        // The condition also has a side effect, clearing showTime at each poll. Were it cleared
        // only once, pacing could hold back a second request and hide a broken once-only rule.
        game.Host.StepUntil(() =>
        {
            AdsManager.Instance!.showTime = 0f; // unpaced: only the bar's own once-only rule holds the ad back
            return bar.fillBar!.fillAmount >= 0.8f;
        }, 13f, "80 % of the bar");
        // 120 further frames beyond the 80 % mark give the bar room to ask again; the log must
        // still show one request.
        for (int i = 0; i < 120; i++)
        {
            AdsManager.Instance!.showTime = 0f; // unpaced: only the bar's own once-only rule holds the ad back
            game.Host.Step();
        }
        Assert.True(bar.isAppOpen, $"ads initialised: {AdsManager.IsInitialize}, fill {bar.fillBar!.fillAmount}, scene {game.Rt.ActiveSceneIndex}");
        Assert.Equal(1, game.Rt.Log.Count("AdmobInterAd_AtSwitchStart"));

        game.Host.StepUntil(() => !game.Host.IsActive("StartBar"), 5f, "the full bar");
        // Counted from the moment StartBar goes inactive: the window must be open at 9.8 seconds
        // and closed by 10.8.
        game.Host.Advance(9.8f);
        Assert.False(AdsManager.Instance!.noAppOpen);
        game.Host.StepUntil(() => AdsManager.Instance!.noAppOpen, 1f, "the end of the app-open window");
        Assert.True(game.Rt.Log.Contains("Appopenkill"));
    }

    /// <summary>
    /// 0.125, 0.375 and 0.625 are exact in binary, so 12.5, 37.5 and 62.5 are true ties and go to
    /// 12, 38 and 62. Rounding halves up would give 13 and 63.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.125f, "12 %")] // halves go to the even neighbour
    [InlineData(0.375f, "38 %")]
    [InlineData(0.625f, "62 %")]
    [InlineData(0.8f, "80 %")]
    [InlineData(1f, "100 %")]
    public void The_loading_bars_show_their_fill_as_a_whole_percent(float fill, string shown) =>
        Assert.Equal(shown, LoadingBar.Percent(fill));
}
