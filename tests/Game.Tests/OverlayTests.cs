using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.FrontEnd;
using Game.Shared;
using Platform.Ads;
using Xunit;

namespace Game.Tests;

/// <summary>One overlay at a time, with the shipped ads: a full-screen ad, the cross-promotion, the daily calendar
/// and the pop-ups never share the screen, and the cross-promotion never follows an ad on the same home visit.</summary>
public class OverlayTests
{
    /// <summary>What is over the screen now: the full-screen ad and every overlay panel that shows.</summary>
    static List<string> Up(Runtime rt)
    {
        var up = new List<string>();
        if (SimulatedAdNetwork.For(rt)?.Showing != null) up.Add("full-screen ad");
        var q = OverlayQueue.Instance;
        if (q == null) return up;
        foreach (var go in rt.FindObjectsOfType<RectTransform>())
        {
            var g = go.gameObject;
            if (q.IsOverlay(g) && g.activeInHierarchy && !RectTransform.IsCollapsed(g.transform)) up.Add(g.name);
        }
        return up;
    }

    [Theory]
    [InlineData(0)] // a returning player
    [InlineData(3)] // with a daily reward waiting as well
    public void AReturningPlayerWithAdsOnMeetsOneOverlayAtATime(int dailyDay)
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => { if (dailyDay > 0) p.SetInt(Keys.DailyReward, dailyDay); }),
            device: rt => AdsSetup.Install(rt, AdsSetup.Shipped));
        var h = f.Host;
        var seen = new List<string>();
        string last = "";
        bool adThisVisit = false;
        // a player who closes whatever opens, as soon as it can be closed, for two minutes of the menu
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            h.Step();
            if (f.Rt.ActiveSceneIndex != 1) continue;
            var up = Up(f.Rt);
            Assert.True(up.Count <= 1, $"frame {frame}: {string.Join(" and ", up)} up at once");
            string now = up.Count == 1 ? up[0] : "";
            if (now == "full-screen ad") adThisVisit = true;
            if (now == "CrossPromotionPanel" && last != now)
                Assert.False(adThisVisit, "the cross-promotion opened on the home visit of an ad: " + string.Join(", ", seen));
            if (now != last && now.Length > 0) seen.Add(now);
            last = now;
            if (now.Length > 0 && frame % 90 == 0)
            {
                h.Tap(KeyCode.Escape); // back, as a player closes a panel
            }
        }
        Assert.NotEmpty(seen);
    }

    [Fact]
    public void APopUpAskedForUnderAnAdWaitsForItAndTheNextPanelComesAMomentAfterTheLast()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(), scene: 1);
        var q = OverlayQueue.Instance!;
        var menu = MainMenuUI.instance!;
        f.ClosePromotionIfShown();
        f.Host.Advance(1f);
        // two panels asked for at once: the first shows, the second waits until it has gone and a moment more
        q.Show(menu.popUpPanel);
        q.Show(menu.rateUsPopup);
        Assert.True(menu.popUpPanel!.activeSelf);
        Assert.False(menu.rateUsPopup!.activeSelf);
        Assert.True(q.IsWaiting(menu.rateUsPopup));
        f.Host.Click("PopUpPanelOk");
        Assert.False(menu.rateUsPopup.activeSelf);
        f.Host.Advance(OverlayQueue.Gap + 0.1f);
        Assert.True(menu.rateUsPopup.activeSelf);
        Assert.Equal(0, q.Waiting);
    }

    static void NoVideoOfferShows(Runtime rt, string where)
    {
        foreach (var o in rt.FindObjectsOfType<Game.Ads.VideoOffer>(includeInactive: true))
            Assert.False(o.gameObject.activeInHierarchy, $"{where}: '{o.gameObject.name}' offers a video with the ads off");
    }

    [Fact]
    public void WithTheAdsOffNoScreenOffersAVideo()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => { p.SetInt(Keys.LevelCount, 1); p.SetInt(Keys.DailyReward, 3); }),
            device: rt => AdsSetup.Install(rt, AdsSetup.Shipped, noAds: true));
        var h = f.Host;
        f.ToMenu();
        h.Advance(3f);
        f.ClosePromotionIfShown();
        if (h.IsActive("DailyRewardsClose")) { NoVideoOfferShows(f.Rt, "calendar"); h.Click("DailyRewardsClose"); }
        NoVideoOfferShows(f.Rt, "home");
        h.Click("DailySpinButton");
        NoVideoOfferShows(f.Rt, "wheel");
        h.Click("SpinBack");
        h.Advance(1f);
        f.ClosePromotionIfShown(); // its turn came once the calendar and the wheel had gone
        h.Click("PlayButton");
        NoVideoOfferShows(f.Rt, "guns");
        h.Click("Gun1");
        NoVideoOfferShows(f.Rt, "a locked gun");
        h.Click("Gun0");
        h.Click("SelectGun");
        h.Click("ClassicMode");
        h.Click("ModeNext");
        h.Click("LevelButton5Lock");
        h.Advance(0.5f);
        NoVideoOfferShows(f.Rt, "levels");
    }

    [Fact]
    public void WithTheAdsOffAWonLevelOffersNoMultiplierAndNoVideos()
    {
        using var run = new LevelRun(3, total: _ => 1, before: rt => AdsSetup.Install(rt, AdsSetup.Shipped, noAds: true));
        run.Win();
        run.Host.Advance(3f);
        Assert.True(run.Host.IsActive("winPanel"));
        Assert.False(run.Host.IsActive("Reward2xPanel"));
        NoVideoOfferShows(run.Host.Runtime, "win");
        run.Host.Click("Next");
    }
}
