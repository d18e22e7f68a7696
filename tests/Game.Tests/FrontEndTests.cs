using System.Linq;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.FrontEnd;
using Game.Shared;
using Game.Tuning;
using Xunit;

namespace Game.Tests;

public class StartAndMenuTests
{
    [Fact]
    public void FirstLaunchGrantsThePurseAndTheDefaultsOnceAndASecondLaunchKeepsWhatThePlayerChanged()
    {
        // Both hosts get this directory, so the second launch reads what the first one stored. The
        // first host is disposed at the end of its block, before the second one opens the same
        // store.
        string dir = FrontEndHost.NewDataDir();
        using (var first = new FrontEndHost(dir))
        {
            first.Host.Advance(12.9f);
            Assert.Equal(0, first.Rt.ActiveSceneIndex); // waitTime + gdprLoadingTime = 13 s of game time, the loading bar's fill
            first.ToMenu();
            Assert.Equal(500, first.Pref(Keys.Gold));
            Assert.Equal(-1, first.Pref(Keys.StartReward));
            Assert.Equal(1, first.Pref(Keys.Level));
            Assert.Equal(1, first.Pref(Keys.FirstStart));
            // The two arrays pair up by position: Music, Sound, FireMode and LevelCount start at
            // 1, Oncer at -1 and Star at 4.
            Assert.Equal(new[] { 1, 1, 1, 1, -1, 4 }, new[] { Keys.Music, Keys.Sound, Keys.FireMode, Keys.LevelCount, Keys.Oncer, Keys.Star }
                .Select(first.Pref));
            Assert.Equal(0.4f, first.Rt.Prefs.GetFloat(Keys.MouseSensitivity));
            Assert.Equal("500", first.Host.TextOf("HomeCoinsText"));
            Assert.False(first.Host.IsActive("CrossPromotionPanel")); // not on the very first menu

            // 1234 is neither the empty purse nor the 500 granted at first launch, so a second
            // grant would change the number checked after the relaunch.
            first.Rt.Prefs.SetInt(Keys.Gold, 1234);
            first.Host.Click("SettingsButton");
            first.Host.Click("MusicOn"); // music off
            Assert.Equal(0, first.Pref(Keys.Music));
        }
        using var second = new FrontEndHost(dir);
        second.ToMenu();
        Assert.Equal(1234, second.Pref(Keys.Gold));
        Assert.Equal(0, second.Pref(Keys.Music));
        Assert.Equal("1234", second.Host.TextOf("HomeCoinsText"));
        Assert.False(second.Host.IsActive("BackgroundMusic"));
    }

    /// <summary>
    /// Only the marker -1 stops the grant. With marker 0 and 1200 coins the purse ends at 500, not
    /// 1700, because the grant sets the balance instead of adding to it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 500)]     // fresh install
    [InlineData(7, 80, 500)]    // a stray marker still grants the purse
    [InlineData(0, 1200, 500)]  // the grant writes the purse, whatever the balance was
    [InlineData(-1, 20, 20)]    // granted before: nothing happens
    public void TheStartingPurseIsWrittenOnceWhileTheMarkerIsNotSet(int marker, int gold, int expected)
    {
        // Nothing is advanced or clicked after the constructor, so the grant has to be finished by
        // the time the host is ready.
        using var f = new FrontEndHost(seed: p => { p.SetInt(Keys.StartReward, marker); p.SetInt(Keys.Gold, gold); });
        Assert.Equal(expected, f.Pref(Keys.Gold));
        Assert.Equal(-1, f.Pref(Keys.StartReward));
    }

    [Fact]
    public void GunsZeroAndThreeAreOwnedAtEveryStartEvenWhenTheStoreLostThem()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p =>
        {
            p.SetInt(Keys.WeaponOwned(0), 0);
            p.SetInt(Keys.WeaponOwned(3), 0);
        }));
        f.ToMenu();
        Assert.Equal(1, f.Pref(Keys.WeaponOwned(0)));
        Assert.Equal(1, f.Pref(Keys.WeaponOwned(3)));
        f.ClosePromotionIfShown();
        f.Host.Click("PlayButton");
        Assert.True(f.Host.IsActive("SelectGun"));
        f.Host.Click("GunTab1"); // gun 3 is on the assault tab
        Assert.True(f.Host.IsActive("Gun3Owned") && !f.Host.IsActive("Gun3Locked"));
        f.Host.Click("GunTab0");
        f.Host.Click("Gun1");
        Assert.True(f.Host.IsActive("BuyGun") && f.Host.IsActive("UnlockGunVideo") && !f.Host.IsActive("SelectGun"));
        Assert.True(f.Host.IsActive("Gun1Locked"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void BuyingAGunAtExactlyItsPriceLeavesZeroAndShowsSelectOneCoinLessIsRefused(int extra, bool bought)
    {
        int price = Game.Tuning.GunTable.Shipped.Guns[2].Price;
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => p.SetInt(Keys.Gold, price + extra)));
        f.ToMenu();
        f.ClosePromotionIfShown();
        f.Host.Click("PlayButton");
        f.Host.Click("GunTab1"); // the assault tab holds guns 2 and 3
        f.Host.Click("Gun2");
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), f.Host.TextOf("GunPrice"));
        f.Host.Click("BuyGun");
        Assert.Equal(bought ? 0 : price + extra, f.Pref(Keys.Gold));
        Assert.Equal(bought ? 1 : 0, f.Pref(Keys.WeaponOwned(2)));
        Assert.Equal(bought, f.Host.IsActive("SelectGun"));
        Assert.Equal(bought, f.Host.IsActive("Gun2Owned"));
        Assert.Equal(f.Pref(Keys.Gold).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Host.TextOf("GunCoinsText"));
        // a refused purchase says why, and the panel leads to the free coins
        Assert.Equal(!bought, f.Host.IsActive("NotEnoughCoins"));
        if (!bought)
        {
            f.Host.Click("NotEnoughCoinsShop");
            Assert.True(f.Host.IsClickable("CoinOfferWatch1000"));
        }
    }

    [Fact]
    public void TheWholeChainByClicksEndsInTheLevelSceneSevenSecondsAfterTheLoadingPanel()
    {
        using var f = new FrontEndHost();
        f.ToMenu();
        f.Host.Click("PlayButton");
        f.Host.Click("GunTab1");
        f.Host.Click("Gun3");
        f.Host.Click("SelectGun");
        Assert.False(f.Host.IsClickable("TimeMode")); // locked until classic mission 1 is won
        Assert.True(f.Host.IsActive("TimeModeHint"));
        f.Host.Click("ClassicMode");
        f.Host.Click("ModeNext");
        Assert.True(!f.Host.IsActive("LevelButton1Next") && f.Host.IsActive("LevelButton2Next"));
        f.Host.Click("LevelButton1");
        f.Host.Click("LevelPlay");
        Assert.True(f.Host.IsActive("LoadingPanel"));
        double shown = f.Rt.Clock.RealTime;
        f.Host.Advance(6.9f);
        Assert.Equal(1, f.Rt.ActiveSceneIndex);
        f.WaitForScene(2, 1f);
        Assert.InRange(f.Rt.Clock.RealTime - shown, 7.0, 7.1);
        Assert.Equal((0, 0, 3), (MainMenuUI.ModeIndex, MainMenuUI.levelIndex, WeaponSelection.Gun_Index));
    }
}

public class SaveProblemTests
{
    [Fact]
    public void WhenProgressCannotBeSavedTheMenuSaysSoOnceWithTheReason()
    {
        string dir = FrontEndHost.NewDataDir();
        // A directory that already has the temporary file's name makes every attempt to write that
        // file fail, without touching permissions or the rest of the data directory.
        System.IO.Directory.CreateDirectory(System.IO.Path.Combine(dir, "prefs.json.tmp")); // no save can be written
        using var f = new FrontEndHost(dir);
        f.ToMenu();
        f.Host.Step(3);

        Assert.True(f.Host.IsActive("SaveProblem"));
        Assert.Contains("prefs.json.tmp", f.Host.TextOf("SaveProblemText"));
        // The notice and the log are separate outputs: the player sees the panel, and the log
        // holds exactly one entry for the failure at this point.
        Assert.Single(f.Rt.Log.Entries, e => e.Message.StartsWith("Preferences not saved", System.StringComparison.Ordinal));

        f.Host.Click("SaveProblemOk");
        f.Rt.Prefs.SetInt(Keys.Gold, 900); // saving keeps failing
        f.Host.Step(5);
        Assert.False(f.Host.IsActive("SaveProblem")); // told once
        Assert.Equal(900, f.Pref(Keys.Gold)); // the game goes on with what it has
    }

    [Fact]
    public void AMenuWhoseSavesWorkShowsNoNoticeUntilASaveFails()
    {
        using var f = new FrontEndHost();
        f.ToMenu();
        f.Host.Step(3);
        Assert.False(f.Host.IsActive("SaveProblem"));
        // the same menu, once its saves start failing: the notice looked for above is the one a player gets
        System.IO.Directory.CreateDirectory(System.IO.Path.Combine(f.DataDir, "prefs.json.tmp"));
        f.Rt.Prefs.SetInt(Keys.Gold, 901);
        f.Host.Step(5);
        Assert.True(f.Host.IsActive("SaveProblem"));
    }
}

public class LevelSelectionTests
{
    /// <summary>
    /// Opens the level screen with the given progress in each mode, where mode 0 is classic.
    /// Progress n means that the level with index n, on button n + 1, is the last one open. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    static FrontEndHost Levels(int classic, int time, int mode)
    {
        var f = new FrontEndHost(seed: FrontEndHost.Returning(p =>
        {
            p.SetInt(Keys.LevelCompleted, classic);
            p.SetInt(Keys.LevelCompletedTimeMode, time);
        }));
        f.ToMenu();
        f.ToLevels(mode);
        return f;
    }

    /// <summary>
    /// Ten levels share a page, so the page is (progress + 1) / 10 rounded down. Progress 8 has
    /// button 10 as its first locked level, still on page 0. Progress 9 has button 11, which is on
    /// page 1. The rows stop at 58 because at 59 no locked level is left.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(8, 0, false, true)]
    [InlineData(9, 1, true, true)]
    [InlineData(18, 1, true, true)]
    [InlineData(19, 2, true, true)]
    [InlineData(48, 4, true, true)]
    [InlineData(49, 5, true, false)]
    [InlineData(58, 5, true, false)]
    public void TheScreenOpensOnThePageOfTheFirstLockedLevel(int progress, int page, bool left, bool right)
    {
        using var f = Levels(progress, 0, 0);
        // Checks all the pages, so that exactly one is showing and none stays active beneath it.
        for (int p = 0; p < LevelScreenBuilder.Pages; p++) Assert.Equal(p == page, f.Host.IsActive("LevelPage" + p));
        Assert.Equal(left, f.Find<Button>("PageLeft").interactable);
        Assert.Equal(right, f.Find<Button>("PageRight").interactable);
        // open up to the progress, the next one locked and marked, the one to play pulsing
        Assert.True(f.Find<Button>("LevelButton" + (progress + 1)).interactable);
        // These checks read the state of each button itself, not whether it is on screen. At
        // progress 9 the open page is 1, but button 10, the one to play, sits on the hidden page
        // 0.
        Assert.False(f.Find<Button>("LevelButton" + (progress + 2)).interactable);
        Assert.True(f.Rt.FindAnyByName("LevelButton" + (progress + 2) + "Next")!.activeSelf);
        Assert.True(f.Find<Animator>("LevelButton" + (progress + 1)).enabled);
    }

    [Fact]
    public void PagingWalksThePagesWithinTheirBounds()
    {
        using var f = Levels(0, 0, 0);
        // Progress 0 opens on page 0, so five clicks reach page 5, the last one, where the right
        // arrow has to stop working.
        for (int i = 0; i < 5; i++) f.Host.Click("PageRight");
        Assert.True(f.Host.IsActive("LevelPage5"));
        Assert.False(f.Host.IsClickable("PageRight"));
        f.Host.Click("PageLeft");
        Assert.True(f.Host.IsActive("LevelPage4"));
    }

    [Fact]
    public void With_every_level_open_reopening_the_screen_on_the_last_page_still_pages_back_to_the_first()
    {
        // With progress 59 there is no locked level to choose a page by, so the screen starts on
        // page 0 and, when reopened, stays on the page it was left at. Its arrows must then match
        // that page.
        using var f = Levels(59, 59, 0);
        for (int i = 0; i < 5; i++) f.Host.Click("PageRight");
        f.Host.Click("LevelBack");
        f.Host.Click("ModeNext"); // the level screen again, on the page it was left at
        Assert.True(f.Host.IsActive("LevelPage5"));
        Assert.True(f.Find<Button>("PageLeft").interactable);
        Assert.False(f.Find<Button>("PageRight").interactable);
        for (int i = 0; i < 5; i++) f.Host.Click("PageLeft");
        Assert.True(f.Host.IsActive("LevelPage0"));
        Assert.True(f.Host.IsClickable("LevelButton1"));
    }

    [Fact]
    public void ProgressFiftyNineInBothModesOpensAllHundredAndTwentyButtonsAndHidesTheAllLevelsOffer()
    {
        using var f = Levels(59, 59, 0);
        var lc = f.Find<levelSelectionController>("LevelScreen");
        Assert.Equal(120, lc.levelBtns.Concat(lc.levelTimerModeBtn).Count(b => b.interactable));
        Assert.False(f.Host.IsActive("UnlockAllLevelsOffer"));
        Assert.True(f.Host.IsActive("LevelPage0")); // the page stays where it was
        // the classic list pulses on its last level; there is no next one to mark, which ends the marking
        // before the time list's pulse
        Assert.True(f.Find<Animator>("LevelButton60").enabled);
        Assert.DoesNotContain(lc.levelTimerModeBtn, b => b.GetComponent<Animator>()!.enabled);
        Assert.DoesNotContain(f.Rt.AllObjects, o => o.name.Contains("LevelButton", System.StringComparison.Ordinal)
            && o.name.EndsWith("Next", System.StringComparison.Ordinal) && o.activeSelf);
        f.Host.Click("LevelBack");
        f.Host.Click("ModeBack");
        f.Host.Click("GunBack");
        Assert.False(f.Find<Button>("HomeAllLevelsOffer").interactable);
    }

    [Theory]
    [InlineData(59, 59, 0, 59, -1)]
    [InlineData(59, 59, 1, 59, -1)] // the time mode's screen: no pulse on its list
    [InlineData(59, 12, 1, 59, -1)] // every classic level won ends the marking before the time list
    [InlineData(58, 59, 0, 58, 59)] // the time list pulses on its last level; only its next mark is missing
    [InlineData(58, 59, 1, 58, 58)] // where PLAY starts in the time mode: the classic progress
    [InlineData(20, 5, 1, 20, 5)]
    public void TheMarksStopAtTheMissingNextLevelInBothModes(int classic, int time, int mode, int classicPulse, int timePulse)
    {
        using var f = Levels(classic, time, mode);
        var lc = f.Find<levelSelectionController>("LevelScreen");
        int Pulsing(System.Collections.Generic.List<Button> list) =>
            list.FindIndex(b => b.GetComponent<Animator>()!.enabled) is var i && list.Count(b => b.GetComponent<Animator>()!.enabled) <= 1 ? i : -2;
        // the screen on show pulses where PLAY starts; the list behind it keeps the marking's pulse
        Assert.Equal(classicPulse, Pulsing(lc.levelBtns));
        Assert.Equal(timePulse, Pulsing(lc.levelTimerModeBtn));
        Assert.Equal(classic < 59 ? 1 : 0, lc.levelBtns.Count(b => b.transform.GetChild(4).gameObject.activeSelf));
    }

    /// <summary>
    /// The numbers are level indexes. With classic 3 and time 7, index 3 is open in the time mode
    /// and is used. With classic 7 and time 2, index 7 is beyond the open levels, so the time
    /// mode's own index 2 is used.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 3)] // the classic progress, open in the time mode too
    [InlineData(7, 2, 2)] // the classic progress is still locked in the time mode: its own next level
    public void PlayWithoutAPickInTheTimeModeStartsTheClassicProgressLevelWhenItIsOpen(int classic, int time, int expected)
    {
        using var f = Levels(classic, time, 0);
        // This pick is index 0, which neither row expects, so the test also shows that a classic
        // pick does not carry over into the time mode.
        f.Host.Click("LevelButton1"); // a pick in the classic mode shows the play button
        f.Host.Click("LevelBack");
        f.Host.Click("TimeMode");
        f.Host.Click("ModeNext");
        Assert.True(f.Host.IsActive("TimeLevelMode"));
        f.Host.Click("LevelPlay");
        // The limit of 8 s leaves room for the seven seconds the loading panel stays up.
        f.WaitForScene(2, 8f);
        Assert.Equal(1, MainMenuUI.ModeIndex);
        Assert.Equal(expected, MainMenuUI.levelIndex);
    }

    [Fact]
    public void TouchingALockedLevelOffersTheVideoForFiveSeconds()
    {
        using var f = Levels(0, 0, 0);
        // The click goes to the lock object over the button, since button 5 itself is not
        // interactable at progress 0. The offer is not there at once; it is checked 0.1 s, 5.0 s
        // and 5.2 s after the click.
        f.Host.Click("LevelButton5Lock");
        Assert.False(f.Host.IsActive("UnlockNextLevelOffer"));
        f.Host.Advance(0.1f);
        Assert.True(f.Host.IsActive("UnlockNextLevelOffer"));
        f.Host.Advance(4.9f);
        Assert.True(f.Host.IsActive("UnlockNextLevelOffer"));
        f.Host.Advance(0.2f);
        Assert.False(f.Host.IsActive("UnlockNextLevelOffer"));
    }
}

public class UnlockEverythingOfferTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)] // one video of twenty: every offer stays
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void The_offers_hide_only_once_all_twenty_videos_are_watched(int watched, bool offersShown)
    {
        // UnlockAll holds the number of videos watched so far, which is also the number shown in
        // the offer's count label.
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => p.SetInt(Keys.UnlockAll, watched)));
        f.ToMenu();
        foreach (var offer in new[] { "UnlockEverythingOffer", "HomeAllGunsOffer", "HomeAllLevelsOffer", "HomeRemoveAdsOffer" })
            Assert.Equal(offersShown, f.Host.IsActive(offer) && f.Find<Button>(offer).interactable);
        if (offersShown) Assert.Equal(watched + " / 20", f.Host.TextOf("UnlockEverythingOfferCount"));
    }
}
