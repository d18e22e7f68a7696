/*
 * Plays the menus and a level through clicks and key presses in a headless host, then checks which
 * panels are up and what is selected. A menu test seeds the preferences, goes to the menu, usually
 * closes the promotion, and then clicks its way on. For the back key, Routes holds the clicks that
 * lead to a screen and Back presses the key and waits for closing panels to leave. The level tests
 * use LevelRun instead, and one lays a simulated ad over the pause panel. The remaining classes
 * check the level picked for PLAY, the gun tabs and icons, and offers that are used up.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Game.Ads;
using Game.FrontEnd;
using Game.Shared;
using Engine.UI;
using Xunit;

namespace Game.Tests;

/// <summary>Escape and the pad's B are "back" on every screen and dialog: each row opens a screen by clicks as a
/// player does, presses the key once, and names where that leaves the player.</summary>
public class BackKeyTests
{
    /// <summary>From the menu's home screen to each screen or dialog, by clicks.</summary>
    internal static readonly Dictionary<string, Action<FrontEndHost>> Routes = new()
    {
        ["home"] = _ => { },
        ["quit"] = f => f.Host.Click("ExitButton"),
        ["settings"] = f => f.Host.Click("SettingsButton"),
        ["display"] = f => { f.Host.Click("SettingsButton"); f.Host.Click("SettingsDisplay"); },
        ["controls"] = f => { f.Host.Click("SettingsButton"); f.Host.Click("SettingsControls"); },
        ["capture"] = f => { f.Host.Click("SettingsButton"); f.Host.Click("SettingsControls"); f.Host.Click("Bind_Jump_0"); },
        ["coins"] = f => f.Host.Click("HomeCoinsPlus"),
        ["guns"] = f => f.Host.Click("PlayButton"),
        ["modes"] = f => { f.Host.Click("PlayButton"); f.Host.Click("SelectGun"); },
        ["levels"] = f => f.ToLevels(0),
        ["briefing"] = f => { f.ToLevels(0); f.Host.Click("BriefingButton"); },
        ["store"] = f => { f.ToLevels(0); f.Host.Click("BriefingButton"); f.Host.Click("BriefingPrimary"); },
        ["wheel"] = f => f.Host.Click("DailySpinButton"),
        ["calendar"] = f => f.Host.Click("DailyRewardButton"),
        ["rate"] = f => f.Host.Click("RateButton"),
    };

    /// <summary>
    /// A row gives the route, the key, the object that must be active afterwards and the one that
    /// must have given way. For "capture" with "esc", ControlsCapture closes and ControlsPanel
    /// stays. A new screen needs an entry in Routes and a row here.
    /// </summary>
    [Theory]
    // screen         key           shows afterwards       gone afterwards
    [InlineData("home", "esc", "QuitPanel", "MainPanel2")]
    [InlineData("quit", "esc", "MainPanel2", "QuitPanel")]
    [InlineData("quit", "b", "MainPanel2", "QuitPanel")]
    [InlineData("settings", "esc", "MainPanel2", "SettingsPanel")]
    [InlineData("display", "esc", "SettingsPanel", "DisplayPanel")]
    [InlineData("controls", "esc", "SettingsPanel", "ControlsPanel")]
    [InlineData("controls", "b", "SettingsPanel", "ControlsPanel")]
    [InlineData("capture", "esc", "ControlsPanel", "ControlsCapture")]
    [InlineData("capture", "b", "ControlsPanel", "ControlsCapture")]
    [InlineData("coins", "esc", "MainPanel2", "CoinShop")]
    [InlineData("guns", "esc", "MainPanel2", "GunScreen")]
    [InlineData("guns", "b", "MainPanel2", "GunScreen")]
    [InlineData("modes", "esc", "GunScreen", "ModeScreen")]
    [InlineData("levels", "esc", "ModeScreen", "LevelScreen")]
    [InlineData("levels", "b", "ModeScreen", "LevelScreen")]
    [InlineData("briefing", "esc", "LevelScreen", "MissionBriefing")]
    [InlineData("store", "esc", "MissionBriefing", "WeaponStore")]
    [InlineData("wheel", "esc", "MainPanel2", "FreeSpin")]
    [InlineData("calendar", "esc", "MainPanel2", "DailyRewardsCanvas")]
    [InlineData("rate", "esc", "MainPanel2", "RatePopup")]
    public void EscapeAndBGoBackOneStepFromEveryMenuScreen(string screen, string key, string shows, string gone)
    {
        // mission 1 is the next one, so the level screen offers its briefing
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => p.SetInt(Keys.LevelCount, 1)));
        f.ToMenu();
        f.ClosePromotionIfShown();
        Routes[screen](f);
        // Gives opening panels time to settle before the key is pressed.
        f.Host.Advance(0.5f);
        // Proves that the route really opened the screen; without this, a broken route would let
        // the last check pass for a panel that was never up.
        Assert.True(f.Host.IsActive(gone), $"{gone} is not up on the way in");
        Back(f.Host, key);
        Assert.True(f.Host.IsActive(shows), $"{screen} + {key}: {shows} is not shown (back was {f.Rt.Events.LastBack?.name ?? "none"})");
        // Fails only if the panel is both active and clickable. That lets the home row pass when
        // MainPanel2 stays active underneath the quit dialog, as long as the dialog keeps clicks
        // from it.
        Assert.False(f.Host.IsActive(gone) && f.Host.IsClickable(Topmost(gone)), $"{screen} + {key}: {gone} is still up");
        // one press goes back one step, never two
        if (screen == "capture") Assert.True(f.Host.IsActive("ControlsPanel"));
    }

    static string Topmost(string screen) => screen switch
    {
        "FreeSpin" => "FreeSpin",
        _ => screen,
    };

    /// <summary>
    /// Any key name other than "b" presses Escape. The steps let the press be handled, and a check
    /// made before the wait is over could still find a panel on its way out.
    /// </summary>
    static void Back(HeadlessHost h, string key)
    {
        h.Tap(key == "b" ? KeyCode.GamepadB : KeyCode.Escape);
        h.Step(2);
        h.Advance(0.8f); // panels that slide or scale out have gone
    }

    [Fact]
    public void TheQuitDialogAsksAndItsYesQuitsTheGame()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        f.ToMenu();
        f.ClosePromotionIfShown();
        // From the home screen there is nothing to go back to, so the key opens the question
        // instead of leaving at once.
        Back(f.Host, "esc");
        Assert.Equal("Quit the game?", f.Host.TextOf("QuitQuestion"));
        Assert.Equal("YES", f.Host.TextOf("QuitYesText"));
        Assert.Equal("NO", f.Host.TextOf("QuitNoText"));
        f.Host.Click("QuitYes");
        f.Host.Advance(1f);
        // Quitting shows as a flag on the runtime, so the test can read it while the host goes on
        // running.
        Assert.True(f.Rt.QuitRequested);
    }

    [Fact]
    public void ACaptureKeepsEscapeAndTheNextPressClosesTheControlsScreen()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        f.ToMenu();
        f.ClosePromotionIfShown();
        Routes["capture"](f);
        // Shows that the capture is listening before the key is pressed; otherwise the first
        // Escape would be an ordinary step back and the counts below would be off by one.
        Assert.NotNull(f.Rt.Events.KeyCapture);
        // the pointer is the capture's too: a click on the close cross while listening binds the mouse button
        Back(f.Host, "esc");
        Assert.Null(f.Rt.Events.KeyCapture);
        Assert.True(f.Host.IsActive("ControlsPanel"));
        // The first Escape ended the capture and nothing else, so a second is needed to get from
        // the controls to the settings.
        Back(f.Host, "esc");
        Assert.False(f.Host.IsActive("ControlsPanel"));
        Assert.True(f.Host.IsActive("SettingsPanel"));
    }

    [Fact]
    public void InALevelEscapePausesAndResumesAndTheControlsScreenGoesBackToThePausePanel()
    {
        using var run = new LevelRun(2);
        var h = run.Host;
        // the briefing has no way back: Escape leaves it up and never pauses behind it
        h.StepUntil(() => h.IsActive("missionPanel"), 5, "the briefing");
        // One more step after the panel appears, so the key meets a briefing that has been up for
        // a full frame.
        h.Step();
        run.PressEscape();
        Assert.True(h.IsActive("missionPanel"));
        Assert.False(h.IsActive("pausePanel"));
        h.Click("Disable_missionPanel");

        // With the briefing gone the same key pauses. It then leads from the controls back to the
        // pause panel without resuming, and only the B press after that resumes.
        run.PressEscape();
        Assert.True(h.IsActive("pausePanel"));
        h.Click("PauseControls");
        run.PressEscape();
        Assert.True(h.IsActive("pausePanel"));
        Assert.False(h.IsActive("ControlsPanel"));
        h.Tap(KeyCode.GamepadB);
        h.Step(2);
        Assert.False(h.IsActive("pausePanel"));
        // A hidden panel alone would not prove that the level runs again; the time scale must be
        // back at 1 too.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AFullScreenAdOverThePausePanelTakesEscapeAndPAndTheLevelStaysHeld()
    {
        using var run = new LevelRun(2, before: rt => AdsSetup.Install(rt, TestAds.Setup()));
        var h = run.Host;
        AdsManager.Instance!.InitializeAd();
        h.StepUntil(() => AdsManager.IsInitialize, 5, "initialised");
        // The briefing keeps Escape from pausing, so it has to be closed before the pause panel
        // can be opened.
        run.CloseBriefing();
        run.PressEscape();
        Assert.True(run.Control.IsPausedByPanel);

        Platform.Ads.InterstitialAd? ad = null;
        // The ad is loaded through the platform's own class, not the manager, so remote values and
        // placement rules have no say in whether it shows. It arrives in the callback some steps
        // later, hence the wait on the variable.
        Platform.Ads.InterstitialAd.Load(TestAds.Units.Interstitial, new Platform.Ads.AdRequest(), (a, _) => ad = a);
        h.StepUntil(() => ad != null, 5, "the ad");
        ad!.Show();
        h.Step(2);
        var network = Platform.Ads.SimulatedAdNetwork.For(h.Runtime)!;
        Assert.NotNull(network.Showing);
        // These keys pause, resume or go back when no ad is up. The loop takes a few frames per
        // key and has to run before the ad may be closed, which the test network allows after 2 s;
        // later, Escape would close the ad.
        foreach (var key in new[] { KeyCode.Escape, KeyCode.P, KeyCode.GamepadStart, KeyCode.GamepadB })
        {
            h.Tap(key);
            h.Step(2);
            Assert.True(run.Control.IsPausedByPanel, $"{key} resumed the level behind the ad");
            Assert.Equal(0f, Time.timeScale);
        }
        // once the ad can be closed, Escape closes it, and only it
        h.StepUntil(() => network.Overlay.CanClose, 10, "the close control");
        run.PressEscape();
        Assert.Null(network.Showing);
        Assert.True(run.Control.IsPausedByPanel);
        // The press that closed the ad must not also reach the pause panel, so resuming takes this
        // second one.
        run.PressEscape();
        Assert.False(run.Control.IsPausedByPanel);
    }
}

/// <summary>The level screen shows as picked exactly the level its PLAY starts, visit after visit.</summary>
public class LevelPickTests
{
    /// <summary>
    /// The values are the mode, the saved progress and the level picked, all as zero-based indexes.
    /// In the first row level index 1 is picked, the screen is left, and on return index 3 must be
    /// picked again. The second row picks the level that progress already points to, and the third
    /// uses the timed mode.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1)] // classic, progress 3: pick level 2, leave, come back
    [InlineData(0, 3, 3)]
    [InlineData(1, 5, 0)]
    public void ALeftScreenForgetsItsPickAndPlayStartsTheLevelShownAsPicked(int mode, int progress, int picked)
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p =>
        {
            // Both modes get the same progress, so the expected index does not depend on which
            // mode the row opens.
            p.SetInt(Keys.LevelCompleted, progress);
            p.SetInt(Keys.LevelCompletedTimeMode, progress);
        }));
        f.ToMenu();
        f.ToLevels(mode);
        var lc = levelSelectionController.instance!;
        // Button names count from one and indexes from zero, so picked 1 clicks "LevelButton2".
        f.Host.Click((mode == 0 ? "LevelButton" : "TimeLevelButton") + (picked + 1));
        Assert.Equal(picked, lc.PickedOnScreen);
        f.Host.Click("LevelBack");
        f.Host.Click("ModeNext");
        Assert.Equal(progress, lc.PickedOnScreen);
        // The mark on the screen and the index PLAY starts from are held separately, so both are
        // checked; if only one were reset, the player would start a different level from the one
        // shown.
        Assert.Equal(progress, MainMenuUI.levelIndex);
        // Escape out and in again: the same
        f.Host.Tap(KeyCode.Escape);
        f.Host.Step(2);
        f.Host.Click("ModeNext");
        Assert.Equal(progress, lc.PickedOnScreen);
        f.Host.Click("LevelPlay");
        f.WaitForScene(2, 8f);
        // Checked again once the level scene has loaded, because the index must survive the scene
        // change.
        Assert.Equal(progress, MainMenuUI.levelIndex);
    }
}

/// <summary>The gun list: each tab shows its own class of guns only, each with its own icon.</summary>
public class GunListTests
{
    /// <summary>
    /// Tabs hold two guns each: tab 1 lists guns 2 and 3, and the other four must not be clickable.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1 })]
    [InlineData(1, new[] { 2, 3 })]
    [InlineData(2, new[] { 4, 5 })]
    public void EachTabListsItsOwnGunsFromTheTopAndPicksTheFirst(int tab, int[] guns)
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        f.ToMenu();
        f.ClosePromotionIfShown();
        f.Host.Click("PlayButton");
        f.Host.Click("GunTab" + tab);
        // Goes through the whole list and not just the tab's own guns. IndexOf gives -1 for a gun
        // of another tab, so the expected value is then false.
        for (int g = 0; g < Game.Tuning.GunTable.ScreenGuns; g++)
            Assert.Equal(Array.IndexOf(guns, g) >= 0, f.Host.IsClickable("Gun" + g));
        // closed up from the top of the list, in order
        var first = f.Find<RectTransform>("Gun" + guns[0]).ScreenRect();
        var second = f.Find<RectTransform>("Gun" + guns[1]).ScreenRect();
        // Screen y grows downwards, so the smaller value is the higher row.
        Assert.True(first.y < second.y);
        // The first gun of a tab must sit exactly at the top of the list. For tab 2 that is gun 4,
        // which would hang lower if the hidden guns before it still took up room.
        Assert.Equal(WeaponSelection.ListTop, f.Find<RectTransform>("Gun" + guns[0]).anchoredPosition.Y);
        Assert.Equal(guns[0], WeaponSelection.Gun_Index);
        Assert.Equal(tab, WeaponSelection.instance!.ShownCategory);
    }

    [Fact]
    public void EveryGunHasItsOwnIconDrawnFromItsModelAndApartFromItsName()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        f.ToMenu();
        // Holds each gun's outline as one string. A set drops duplicates, so the final count
        // equals the number of guns only if no two outlines are the same.
        var shapes = new HashSet<string>();
        for (int g = 0; g < Game.Tuning.GunTable.ScreenGuns; g++)
        {
            var icon = f.Find<Image>("Gun" + g + "Icon");
            Assert.Equal(g, Sprites.GunOf(icon.sprite));
            var view = GunModels.SideView(g);
            Assert.NotEmpty(view);
            shapes.Add(string.Join(";", view));
            var name = f.Find<RectTransform>("Gun" + g + "Name").ScreenRect();
            var i = icon.rectTransform.ScreenRect();
            // Measures from the icon's right edge to the name's left edge. An icon at x 20 with
            // width 100 ends at 120, so the name may start at 132 or further right.
            Assert.True(name.x - (i.x + i.width) >= 12f, $"gun {g}: the icon touches the name");
        }
        Assert.Equal(Game.Tuning.GunTable.ScreenGuns, shapes.Count);
    }
}

/// <summary>
/// An offer already used up must not be shown on any of the screens visited here. The walk goes
/// from home through the settings to the guns, the modes and the levels, so a new place for one of
/// these offers needs its own check.
/// </summary>
public class SpentOfferTests
{
    [Fact]
    public void ASpentOfferIsGoneFromEveryScreenAndAPopUpsLoneButtonStandsInTheMiddle()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p =>
        {
            // Ten is the count at which the gun and level offers are complete, while removed ads
            // are stored as a flag of 1. All three are seeded before the menu is built.
            p.SetInt(Keys.UnlockAllGun, 10);
            p.SetInt(Keys.UnlockAllLevel, 10);
            p.SetInt(Keys.AdsUnlock, 1);
        }));
        f.ToMenu();
        f.ClosePromotionIfShown();
        var h = f.Host;
        foreach (var home in new[] { "HomeAllGunsOffer", "HomeAllLevelsOffer", "HomeRemoveAdsOffer" }) Assert.False(h.IsActive(home), home);
        h.Click("SettingsButton");
        Assert.False(h.IsActive("SettingsRemoveAds"));
        // Goes back to the home screen, where the PLAY button clicked next is found.
        h.Tap(KeyCode.Escape);
        h.Step(2);
        h.Click("PlayButton");
        Assert.False(h.IsActive("UnlockAllGunsOffer"));
        h.Click("SelectGun");
        h.Click("ClassicMode");
        h.Click("ModeNext");
        Assert.False(h.IsActive("UnlockAllLevelsOffer"));

        // a popup without its WATCH AGAIN: OK in the middle of the box
        var menu = MainMenuUI.instance!;
        // The popup is set up by hand, which spares watching a video to reach it. The button is
        // hidden before the rectangles are read, so the box is measured with OK alone in it.
        menu.watchAgainBtn!.SetActive(false);
        menu.coinPopUp!.SetActive(true);
        var box = f.Find<RectTransform>("CoinPopUpBox").ScreenRect();
        var ok = f.Find<RectTransform>("CoinPopUpOk").ScreenRect();
        // The last argument is a number of decimals: the two centres must agree when rounded to
        // one place, which allows for small rounding in the layout.
        Assert.Equal(box.center.X, ok.center.X, 1);
        h.Click("CoinPopUpOk");
        Assert.False(menu.coinPopUp.activeSelf);
    }
}
