/*
 * Drives a headless front end through its menu screens, and one level from briefing to win panel,
 * checking the layout at each stop by rectangles and by what a pointer would hit. Both tests
 * install simulated ads, let Banners create and load the views for the case, move to a screen and
 * call Check. Check first goes through the interactable controls, then through the outlined
 * images, and puts the screen and banner state into its messages. Banners must be loaded before a
 * screen is checked, since Check looks for their objects in the running scene.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.Ads;
using Game.FrontEnd;
using Game.Shared;
using Platform.Ads;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Every screen in every banner state: no banner lies over a control a player could use or over a panel's frame,
/// and nothing but a full-screen panel ever covers a control (a half-covered button is a fault, as the level
/// screen's locked-level offer over BRIEFING was).
/// </summary>
public class ScreenWalkTests
{
    public static IEnumerable<object[]> MenuCases()
    {
        // The screens come from the route table in BackKeyTests, so a screen added there is walked
        // here in four banner states without a change to this test.
        foreach (var screen in BackKeyTests.Routes.Keys)
            foreach (var banners in new[] { "none", "top", "rectangle", "both" })
                yield return new object[] { screen, banners };
    }

    [Theory]
    [MemberData(nameof(MenuCases))]
    public void NoBannerOrPanelCoversAControlOnAnyMenuScreen(string screen, string banners)
    {
        // The seeded progress has to leave level 6 locked, because the "levels" case clicks
        // LevelButton6Lock to bring up the offer.
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => { p.SetInt(Keys.LevelCount, 1); p.SetInt(Keys.LevelCompleted, 2); }),
            device: rt => AdsSetup.Install(rt, TestAds.Setup()));
        f.ToMenu();
        f.ClosePromotionIfShown();
        var views = Banners(f.Host, banners);
        BackKeyTests.Routes[screen](f);
        f.Host.Advance(0.6f);
        // the locked level's offer is one of the level screen's states
        if (screen == "levels") { f.Host.Click("LevelButton6Lock"); f.Host.Advance(0.3f); Assert.True(f.Host.IsActive("UnlockNextLevelOffer")); }
        Check(f.Rt, $"{screen} with {banners}", views);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("rectangle")]
    [InlineData("both")]
    public void NoBannerOrPanelCoversAControlInALevel(string banners)
    {
        // With AutoCloseSeconds at 1, an ad opened by the pause is gone within the 3 seconds
        // waited further down; one still up could take the click on OnResume.
        using var run = new LevelRun(3, total: _ => 1,
            before: rt => AdsSetup.Install(rt, TestAds.Setup(TestAds.Setup().Network with { AutoCloseSeconds = 1f })));
        var h = run.Host;
        // Banners asserts that its views have loaded, so the ads are started by hand and awaited
        // before it is called.
        AdsManager.Instance!.InitializeAd();
        h.StepUntil(() => AdsManager.IsInitialize, 5, "initialised");
        var views = Banners(h, banners);
        h.StepUntil(() => h.IsActive("missionPanel"), 5, "the briefing");
        h.Advance(1f);
        Check(h.Runtime, "briefing with " + banners, views);
        h.Click("Disable_missionPanel");
        h.Advance(0.5f);
        Check(h.Runtime, "HUD with " + banners, views);
        run.PressEscape();
        Check(h.Runtime, "pause with " + banners, views);
        h.Click("PauseControls");
        Check(h.Runtime, "controls with " + banners, views);
        h.Click("ControlsClose");
        h.Advance(3f); // an ad the pause asked for closes by itself
        h.Click("OnResume");
        run.KillAll();
        run.WaitFor("winPanel", 10);
        h.Advance(2f);
        Check(h.Runtime, "win with " + banners, views);
    }

    static List<BannerView> Banners(HeadlessHost h, string which)
    {
        var views = new List<BannerView>();
        // The BannerView constructor takes no runtime, so the right one has to be current before
        // the views are made.
        h.Runtime.MakeCurrent();
        if (which is "top" or "both") views.Add(new BannerView("test-banner", AdSize.AnchoredAdaptive(AdSize.FullWidth), AdPosition.Top));
        if (which is "rectangle" or "both") views.Add(new BannerView("test-banner", AdSize.MediumRectangle, AdPosition.BottomRight));
        foreach (var v in views) v.LoadAd(new AdRequest());
        h.Advance(1f);
        // A banner that failed to load would leave nothing to overlap, and the checks would then
        // pass without testing anything.
        foreach (var v in views) Assert.True(v.IsLoaded);
        return views;
    }

    static void Check(Runtime rt, string where, List<BannerView> views)
    {
        rt.MakeCurrent();
        // The simulated network's own canvas is told apart from the game's UI: the hit tests below
        // receive it, and the frame pass skips images under it.
        var overlay = SimulatedAdNetwork.For(rt)!.Overlay.GetComponent<Canvas>();
        var shown = new List<RectF>();
        // With the "none" state this list stays empty, so the banner assertions have nothing to
        // compare and only the check for covering panels does any work.
        foreach (var name in new[] { "AdBannerSmall", "AdBannerLarge" })
            if (rt.FindByName(name) is { } b) shown.Add(b.GetComponent<RectTransform>()!.ScreenRect());
        var screen = new RectF(0, 0, rt.App.ScreenWidth, rt.App.ScreenHeight);

        foreach (var s in rt.FindObjectsOfType<Selectable>())
        {
            // A control that is disabled, or collapsed by itself or an ancestor, cannot be
            // pressed, so covering it does no harm.
            if (!s.IsInteractable() || Collapsed(s.transform)) continue;
            var r = s.GetComponent<RectTransform>()!.ScreenRect();
            if (!r.Overlaps(screen)) continue;
            // Overlap alone is no fault. It fails only if the control could be reached were the
            // banner not there, so a button already hidden behind a dialog may have a banner over
            // it too.
            foreach (var banner in shown)
                Assert.False(banner.Overlaps(r) && (overlay == null ? rt.Events.Probe(s).reachable : rt.Events.ReachableWithout(s, overlay)), $"{where}: a banner lies over '{s.name}'");
            // covered at all: only by a panel over the whole screen
            foreach (var p in Points(r))
            {
                var top = rt.Events.GraphicAt(p, overlay);
                // A hit on the control itself or on one of its children, such as its label, does
                // not count as a cover.
                if (top == null || Within(top.transform, s.transform)) continue;
                Assert.True(OnAFullScreenPanel(top.transform, screen), $"{where}: '{top.name}' covers part of '{s.name}'");
            }
        }
        foreach (var img in rt.FindObjectsOfType<Image>())
        {
            // A frame here is an active image with a visible outline and a visible fill.
            // Selectables are left out because the loop above has dealt with them.
            if (img.outline.a <= 0f || img.color.a <= 0f || img.GetComponent<Selectable>() != null || !img.isActiveAndEnabled) continue;
            if (Collapsed(img.transform) || overlay != null && Within(img.transform, overlay.transform)) continue;
            var r = img.rectTransform.ScreenRect();
            foreach (var banner in shown) Assert.False(banner.Overlaps(r), $"{where}: a banner lies over the frame of '{img.name}'");
        }
    }

    /// <summary>The covering graphic is a full-screen panel or sits on one (a dialog's box on its dim).</summary>
    static bool OnAFullScreenPanel(Transform t, RectF screen)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var r = p.gameObject.GetComponent<RectTransform>();
            var g = p.gameObject.GetComponent<Graphic>();
            // A graphic that is not a raycast target does not block clicks, so the walk goes on to
            // its parent.
            if (r == null || g == null || !g.raycastTarget) continue;
            var tr = r.ScreenRect();
            // One unit of slack per edge absorbs rounding: on a 1280 by 720 screen, a panel at (1,
            // 1) measuring 1278 by 718 still counts as full.
            if (tr.x <= 1 && tr.y <= 1 && tr.width >= screen.width - 2 && tr.height >= screen.height - 2) return true;
        }
        return false;
    }

    static bool Collapsed(Transform t)
    {
        for (var p = t; p != null; p = p.parent) if (RectTransform.IsCollapsed(p)) return true;
        return false;
    }

    static bool Within(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Samples the centre and four inset corners, since a cover over one corner would be missed at
    /// the centre. The inset is 6, or a quarter of a short side: a 100 by 16 rectangle at the
    /// origin gives (50, 8), (6, 4), (94, 4), (6, 12) and (94, 12).
    /// </summary>
    static IEnumerable<Vector2> Points(RectF r)
    {
        float ix = Math.Min(6f, r.width / 4f), iy = Math.Min(6f, r.height / 4f);
        yield return r.center;
        yield return new Vector2(r.x + ix, r.y + iy);
        yield return new Vector2(r.x + r.width - ix, r.y + iy);
        yield return new Vector2(r.x + ix, r.y + r.height - iy);
        yield return new Vector2(r.x + r.width - ix, r.y + r.height - iy);
    }
}
