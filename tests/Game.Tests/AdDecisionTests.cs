/*
 * Checks which ad, banner or scene change follows from the remote configuration values, one rule
 * to a test. V builds the name and value pairs, AdsWorld starts a host and a test ad network with
 * them, and the test calls the ads object as the game would. Game time is then advanced by hand,
 * because ads open, close and reload over time, and the outcome is read from counters, banner
 * flags, the decision log and the active scene. The first argument of showInterstitialAd is the
 * moment; the meaning of the second, a placement or a level, depends on it.
 */
using static Game.Tests.TestAds;
using System.Collections.Generic;
using Engine.Core;
using Game.Shared;
using Platform.Ads;
using Xunit;

namespace Game.Tests;

public class AdDecisionTests
{
    /// <summary>
    /// The value decides which of the three menu placements get an interstitial. A placement that
    /// is refused gets nothing at 1 and 2, but falls back to the large banner at 3.
    /// </summary>
    [Theory]
    [InlineData("", 1, "interstitial")]
    [InlineData("", 2, "interstitial")]
    [InlineData("", 3, "interstitial")]
    [InlineData("1", 1, "interstitial")]
    [InlineData("1", 2, "nothing")]
    [InlineData("1", 3, "large banner")]
    [InlineData("2", 1, "nothing")]
    [InlineData("2", 2, "interstitial")]
    [InlineData("2", 3, "large banner")]
    [InlineData("3", 1, "nothing")]
    [InlineData("3", 3, "interstitial")]
    [InlineData("4", 1, "interstitial")]
    [InlineData("4", 2, "nothing")]
    [InlineData("4", 3, "interstitial")]
    [InlineData("5", 2, "interstitial")]
    [InlineData("05", 1, "nothing")]
    [InlineData("05", 3, "large banner")]
    public void MaxAdmobAdPicksTheMenuPlacements(string maxAdmobAd, int placement, string expected)
    {
        using var w = new AdsWorld(V("maxAdmobAd", maxAdmobAd));
        w.Ads.showInterstitialAd(1, placement);
        w.Host.Advance(1.5f);
        // The interstitial is tested first and must have opened exactly once; the large banner is
        // named only when that is not so.
        Assert.Equal(expected, w.Interstitials == 1 ? "interstitial" : w.LargeOnScreen ? "large banner" : "nothing");
    }

    [Theory]
    [InlineData("", 0, 0, true)]
    [InlineData("3", 2, 0, false)]
    [InlineData("3", 3, 0, true)]
    [InlineData("x", 0, 0, true)] // not a number: read as empty
    public void LevelWiseAdHoldsMenuInterstitialsBackUntilEnoughLevelsAreDone(string levelWiseAd, int done, int _, bool shown)
    {
        // The completed levels are written before the world starts. The limit counts as reached on
        // equality: with "3", two levels hold the ad back and three let it through.
        using var w = new AdsWorld(V("levelWiseAd", levelWiseAd), p => p.SetInt(Keys.LevelCompleted, done));
        w.Ads.showInterstitialAd(1, 1);
        w.Host.Advance(1.5f);
        Assert.Equal(shown, w.Interstitials == 1);
    }

    /// <summary>
    /// The value is the first level whose result gets an interstitial; lower levels get the large
    /// banner. "0" is a case of its own: it means the banner at any level, not an interstitial from
    /// level 0 on.
    /// </summary>
    [Theory]
    [InlineData("", 1, "interstitial")]
    [InlineData("0", 1, "large banner")]
    [InlineData("0", 40, "large banner")]
    [InlineData("5", 1, "large banner")]
    [InlineData("5", 4, "large banner")]
    [InlineData("5", 5, "interstitial")]
    [InlineData("3", 2, "large banner")]
    [InlineData("3", 3, "interstitial")]
    [InlineData("three", 1, "interstitial")] // not a number: read as empty, 1
    public void WinLosePicksTheLevelResultAdByLevel(string winLose, int level, string expected)
    {
        // The bannerAd value "2" allows the small banner in context 2, so there is one on screen
        // for the decision to take down. Without it the check on SmallOnScreen would pass for
        // nothing.
        using var w = new AdsWorld(V("WinLose", winLose, "bannerAd", "2"));
        w.Ads.ShowSmallBanner(2);
        w.Ads.showInterstitialAd(2, level);
        w.Host.Advance(1.5f);
        Assert.Equal(expected, w.Interstitials == 1 ? "interstitial" : w.LargeOnScreen ? "large banner" : "nothing");
        Assert.False(w.SmallOnScreen); // both banners go before the decision
        Assert.Contains($"moment 2, level {level}", w.Ads.Decisions.Rules[^1]);
    }

    /// <summary>
    /// The wait goes with the ad: 6 seconds for an interstitial, 3 for a large banner or nothing.
    /// In the rows for "" and "1" even levels get the interstitial and odd ones the large banner.
    /// </summary>
    [Theory]
    [InlineData("0", 4, "nothing", 3, 3)]
    [InlineData("", 4, "interstitial", 6, 2)]
    [InlineData("", 5, "large banner", 3, 2)]
    [InlineData("1", 6, "interstitial", 6, 2)]
    [InlineData("1", 7, "large banner", 3, 2)]
    [InlineData("2", 7, "interstitial", 6, 2)]
    [InlineData("3", 8, "nothing", 3, 1)]
    [InlineData("9", 4, "interstitial", 6, 2)]  // outside the table: as the empty value, never stuck
    [InlineData("9", 5, "large banner", 3, 2)]
    public void OnNextAdPicksTheAdTheWaitAndTheScene(string onNextAd, int level, string ad, float wait, int scene)
    {
        using var w = new AdsWorld(V("OnNextAd", onNextAd));
        w.Ads.showInterstitialAd(3, level);
        // Stops 0.2 s short of the wait, when no scene may be active yet (-1), then goes 0.2 s
        // past it. That pins the delay from both sides while the ad must already be showing.
        w.Host.Advance(wait - 0.2f);
        Assert.Equal(-1, w.Host.Runtime.ActiveSceneIndex);
        Assert.Equal(ad, w.Interstitials == 1 ? "interstitial" : w.LargeOnScreen ? "large banner" : "nothing");
        w.Host.Advance(0.4f);
        Assert.Equal(scene, w.Host.Runtime.ActiveSceneIndex);
        Assert.Equal(scene == 1, w.Ads.Nextadcheck);
        // A value outside the table has to leave a single log entry, and known values must leave
        // none.
        Assert.Equal(onNextAd == "9" ? 1 : 0, w.Host.Runtime.Log.Count("OnNextAd value '9'"));
    }

    /// <summary>
    /// The scene change hangs on the same call as the ad. If the call gave up early because ads are
    /// not ready or were bought off, the player would never leave the level. 6.2 s is just past the
    /// longest wait.
    /// </summary>
    [Fact]
    public void MomentThreeBeforeInitialisingAndWithAdsRemovedStillChangesScene()
    {
        using (var w = new AdsWorld(V("OnNextAd", "2"), initialise: false))
        {
            w.Ads.showInterstitialAd(3, 4);
            w.Host.Advance(6.2f);
            Assert.Equal(2, w.Host.Runtime.ActiveSceneIndex);
        }
        using (var w = new AdsWorld(V("OnNextAd", "2"), p => p.SetInt(Keys.AdsUnlock, 1)))
        {
            w.Ads.showInterstitialAd(3, 4);
            w.Host.Advance(6.2f);
            Assert.Equal(2, w.Host.Runtime.ActiveSceneIndex);
            Assert.Equal(0, w.Interstitials);
        }
    }

    [Theory]
    [InlineData("0", 1, false)]
    [InlineData("0", 2, false)]
    [InlineData("1", 1, false)]
    [InlineData("1", 2, true)]
    [InlineData("2", 1, true)]
    [InlineData("2", 2, true)]
    [InlineData("3", 1, true)]
    [InlineData("3", 3, false)]
    [InlineData("", 2, false)]
    [InlineData("7", 2, false)]
    public void BannerAdPicksTheContextsOfTheSmallBanner(string bannerAd, int context, bool shown)
    {
        // Values outside the table, such as "7", and the empty one show no small banner. The hide
        // call also runs in rows where nothing was shown, and must cope with that.
        using var w = new AdsWorld(V("bannerAd", bannerAd));
        w.Ads.ShowSmallBanner(context);
        Assert.Equal(shown, w.SmallOnScreen);
        w.Ads.HideSmallBanner();
        Assert.False(w.SmallOnScreen);
    }

    [Theory]
    [InlineData("1", "", true, false)]
    [InlineData("2", "", true, false)]
    [InlineData("3", "", true, true)]
    [InlineData("2", "0", false, false)]
    [InlineData("3", "0", false, true)]
    public void TheLargeBannerAndTheSmallOneInALevel(string bannerAd, string rectBanner, bool large, bool small)
    {
        using var w = new AdsWorld(V("bannerAd", bannerAd, "RectBanner", rectBanner));
        // The small banner is asked for first, so the large one has something to replace. With
        // bannerAd "2" it goes even when RectBanner "0" keeps the large one away, which leaves the
        // screen empty; only "3" keeps it.
        w.Ads.ShowSmallBanner(2);
        w.Ads.ShowLargeBanner(2);
        Assert.Equal(large, w.LargeOnScreen);
        Assert.Equal(small, w.SmallOnScreen);
    }

    [Theory]
    [InlineData("1", "app-open")]
    [InlineData("", "app-open")]
    [InlineData("2", "interstitial")]
    [InlineData("3", "interstitial")]
    [InlineData("4", "nothing")]
    public void AppSwitchPicksWhatReturningToTheGameShows(string appSwitch, string expected)
    {
        // "openAd" 3 keeps an app-open ad for a return, but only when AppSwitch is exactly "1"
        using var w = new AdsWorld(V("AppSwitch", appSwitch, "openAd", "3"));
        w.Host.Runtime.SetFocus(false);
        w.Host.Runtime.SetFocus(true);
        Assert.Null(w.Network.Showing); // before any full-screen ad closed, nothing

        w.Ads.showInterstitialAd(4, 0); // mainrestart empty: nothing
        // Opens a full-screen ad directly, whatever the placement rules say, because the rule for
        // returning to the game applies only after such an ad has closed.
        w.Ads.StartCoroutine(w.Ads.ShowInterstitial(2, 0));
        w.Host.Advance(1f);
        w.CloseAd();
        w.Host.Advance(1f);
        w.Host.Runtime.SetFocus(false);
        w.Host.Runtime.SetFocus(true);
        Assert.Null(w.Network.Showing); // within 2 s of game time of the close, nothing

        // One second has passed since the close, so this makes three and leaves the 2 s quiet time
        // behind.
        w.Host.Advance(2f); // the reload has answered too
        w.Host.Runtime.SetFocus(false);
        w.Host.Runtime.SetFocus(true);
        w.Host.Step();
        string shown = w.Network.Showing?.Format switch { AdFormat.AppOpen => "app-open", AdFormat.Interstitial => "interstitial", _ => "nothing" };
        // an empty value loads no app-open ad at start, so there is none to show
        Assert.Equal(appSwitch == "" ? "nothing" : expected, shown);
        // an ad shown on the way back takes the focus again, and every behaviour ends up hearing that last
        Assert.Equal(shown == "nothing", w.Host.Runtime.HasFocus);
        Assert.Equal(shown == "nothing", w.Focus[^1]);
    }

    [Theory]
    [InlineData("interNetwork", AdFormat.Interstitial)]
    [InlineData("rewardNetwork", AdFormat.Rewarded)]
    [InlineData("smllBnrNetwork", AdFormat.Banner)]
    [InlineData("rectBnrNetwork", AdFormat.Banner)]
    [InlineData("openAdNetwork", AdFormat.AppOpen)]
    public void ANetworkSelectorOtherThanOursSwitchesItsPlacementOff(string selector, AdFormat format)
    {
        // The openAd value "1" is set in both worlds so that an app-open ad is loaded in the
        // first; otherwise there would be no load for its selector to remove.
        var remote = V(selector, "1", "openAd", "1");
        using var ours = new AdsWorld(V("openAd", "1"));
        using var other = new AdsWorld(remote);
        // Small and large banners share one format, so switching one off takes away a single load:
        // two become one. For the other formats the subtraction comes to 0, meaning no loads at
        // all.
        int expected = ours.Network.LoadsOf(format) - (format == AdFormat.Banner ? 1 : ours.Network.LoadsOf(format));
        Assert.Equal(expected, other.Network.LoadsOf(format));
        if (selector == "rewardNetwork")
        {
            other.Ads.ShowRewardedAd(); // not even the notice
            other.Host.Step();
            Assert.False(other.Host.IsActive("adnotAvailible"));
            Assert.Equal(0, other.Network.OpenedOf(AdFormat.Rewarded));
        }
        if (selector == "interNetwork") Assert.False(other.Ads.InterstitalRequest_Insession); // nothing asked the other network either
    }

    [Fact]
    public void PacingRefusesASecondPacedInterstitialAndStandsStillWhileTheGameIsHeld()
    {
        // The bannerAd value "2" also allows the small banner in context 1, which is needed to
        // show that a refused request leaves it alone.
        using var w = new AdsWorld(V("adDelay", "30", "bannerAd", "2"));
        w.Ads.showInterstitialAd_WithTimer(1);
        w.Host.Advance(1f);
        w.CloseAd();
        Assert.Equal(1, w.Interstitials);
        w.Host.Advance(2f);
        w.Ads.ShowSmallBanner(1);
        w.Ads.showInterstitialAd_WithTimer(1);
        w.Host.Advance(1f);
        Assert.Equal(1, w.Interstitials);
        Assert.True(w.SmallOnScreen); // the refused request hides no banner
        Assert.StartsWith("paced interstitial, context 1: refused", w.Ads.Decisions.Rules[^1]);

        // showTime is what is left of the delay. Ten seconds at time scale 0 must not shorten it;
        // with the scale back at 1, waiting that long plus 0.1 s lets the next paced ad through.
        float left = w.Ads.showTime;
        Time.timeScale = 0f;
        w.Host.Advance(10f);
        Assert.Equal(left, w.Ads.showTime);
        Time.timeScale = 1f;
        w.Host.Advance(left + 0.1f);
        w.Ads.showInterstitialAd_WithTimer(1);
        w.Host.Advance(1f);
        Assert.Equal(2, w.Interstitials);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("", false)]
    [InlineData("0", false)]
    public void ResetTimerMakesAnUnpacedInterstitialBlockPacedOnes(string resetTimer, bool blocked)
    {
        // WinLose "1" makes sure the level 3 result really opens an interstitial. The paced
        // request follows about two seconds after it closes, well inside the 20 s delay, so it is
        // refused only if the unpaced ad started the timer.
        using var w = new AdsWorld(V("resetTimer", resetTimer, "adDelay", "20", "WinLose", "1"));
        w.Ads.showInterstitialAd(2, 3);
        w.Host.Advance(1f);
        w.CloseAd();
        w.Host.Advance(2f);
        w.Ads.showInterstitialAd_WithTimer(2);
        w.Host.Advance(1f);
        Assert.Equal(blocked ? 1 : 2, w.Interstitials);
    }
}
