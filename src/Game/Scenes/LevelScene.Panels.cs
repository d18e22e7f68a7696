/*
 * Builds the level's full-screen panels under one shared parent and leaves them all hidden, to be
 * switched on during play. A builder stores in GameplayControl the objects and texts that change,
 * and returns a record of buttons and screens that Bind connects afterwards; the banner, loading
 * and black panels have no buttons and return nothing. Siblings made later lie over earlier ones,
 * so the order of the calls decides what covers what. Two panels are also given to AdsManager,
 * which then shares the same objects with GameplayControl.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Shared;

namespace Game.Scenes;

// The level's panels, one builder each, in the order they are stacked: briefing, congratulation banner, win,
// multiplier offer, lose, pause (with the controls, access and volume screens), the tap screens, loading, black.
public static partial class LevelScene
{
    /// <summary>
    /// These records carry what the level's wiring needs after building, while texts to be
    /// rewritten go straight into gc.
    /// </summary>
    sealed record MissionParts(Button Start);

    /// <summary>
    /// Window and RemoveAd are there for LeaveOutOffers, which searches the window for its coins by
    /// name and hides the whole remove-ads strip. ShareNetwork comes along because the share click
    /// calls its shareText and not a method of gc.
    /// </summary>
    sealed record WinParts(Transform Window, Button Reward, Button Multiply, Button Home, Button Restart, Button Next,
        Button Rate, Button Share, ShareNetwork ShareNetwork, GameObject RemoveAd, Button WatchRemoveAds, Button CloseRemoveAds);

    /// <summary>
    /// Picker handles the three choices and GetReward. Skip gets two handlers in Bind, the picker's
    /// first and then the one of gc.
    /// </summary>
    sealed record MultiplierParts(RewardIndex Picker, Button X2, Button X3, Button X4, Button GetReward, Button Skip);

    /// <summary>
    /// Window lets LeaveOutOffers find and hide "SkipHint" along with the Skip button.
    /// </summary>
    sealed record LoseParts(Transform Window, Button Skip, Button Home, Button Restart);

    /// <summary>
    /// Sound and music use pairs of plain buttons, while the fire mode uses two toggles that OneOf
    /// ties together in Bind. The two screens are included so that their Open methods can be bound
    /// to Controls and Access.
    /// </summary>
    sealed record PauseParts(Button SoundOn, Button SoundOff, Button MusicOn, Button MusicOff, Toggle AutoShootOn, Toggle AutoShootOff,
        Slider Sensitivity, Button Resume, Button Restart, Button Home, Button Controls, ControlsPanel ControlsScreen,
        Button Access, Accessibility.AccessPanel AccessScreen);

    /// <summary>
    /// Bind connects these to OnMainMenu and OnRestart, the same handlers that the pause panel's
    /// HOME and RESTART use.
    /// </summary>
    sealed record TapParts(Button Home, Button Restart);

    /// <summary>The briefing: the level, the mission, the controls hint and the target, and START MISSION.</summary>
    static MissionParts BuildMissionPanel(Transform panels, GameplayControl gc)
    {
        var mission = UiBuild.Cover("missionPanel", panels, Shade);
        var brief = Window("MissionWindow", mission.transform, "MISSION BRIEFING", new Vector2(720, 430), Orange);
        gc.levelLabel2 = UiBuild.Label("levelLabel2", brief, "Level 1", 46, Top, new Vector2(0, -120), new Vector2(600, 64), Gold, bold: true);
        // The mission and its target start empty and are filled through gc, while the hint between
        // them gets its final wording here from the current key bindings.
        gc.missionText = UiBuild.Label("missionText", brief, "", 28, Top, new Vector2(0, -200), new Vector2(640, 80));
        UiBuild.Label("MissionHint", brief, ControlHints.Briefing(Kits.FirstPerson.ControlBindings.Current), 20, Top, new Vector2(0, -262), new Vector2(640, 36), Muted);
        gc.missionTarget = UiBuild.Label("missionTarget", brief, "", 26, Top, new Vector2(0, -302), new Vector2(640, 36), Gold, bold: true);
        var startMission = UiBuild.Button("Disable_missionPanel", brief, "START MISSION", new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(340, 76), color: Green, fontSize: 32);
        mission.gameObject.AddComponent<MissionPanel>();
        mission.gameObject.SetActive(false);
        // gc needs the cover, not the window: switching it takes the shade, the window and the
        // MissionPanel component along. START MISSION is bound to gc.Disable_missionPanel.
        gc.missionPanel = mission.gameObject;
        return new MissionParts(startMission);
    }

    /// <summary>The congratulation banner over the world, before the win panel.</summary>
    static void BuildCongratulationBanner(Transform panels, GameplayControl gc)
    {
        // A plain panel instead of a cover, anchored a little above the middle (0.62 of the
        // height), so the world stays in view around it. With raycasts off it does not catch
        // clicks either.
        var congrats = UiBuild.Panel("congrulationPanel", panels, new Color(0.05f, 0.07f, 0.1f, 0.8f), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(740, 130), "");
        congrats.raycastTarget = false;
        UiBuild.Label("CongratulationText", congrats.transform, "CONGRATULATIONS!", 64, Center, Vector2.Zero, new Vector2(720, 110), Gold, bold: true);
        congrats.gameObject.SetActive(false);
        gc.congrulationPanel = congrats.gameObject;
    }

    /// <summary>The win panel: the rewards and their total, the video offers, the way on, rate and share, the
    /// remove-ads offer and the first win's hint toward NEXT.</summary>
    static WinParts BuildWinPanel(Runtime rt, Transform panels, GameplayControl gc, AdsManager ads)
    {
        var win = UiBuild.Cover("winPanel", panels, Shade);
        win.gameObject.AddComponent<WinPanel>();
        var winWindow = Window("WinWindow", win.transform, "MISSION COMPLETE", new Vector2(780, 600), Green);
        // The slide is put on the window and not on the cover, so the shade stays still while the
        // window moves in from the top.
        winWindow.gameObject.AddComponent<UI_SlideIn>(s => { s.slideType = SlideType.FromTop; s.smooth = 0.2f; });
        // The row's name gives its coin the name "levelRewardTextCoin", by which LeaveOutOffers
        // hides it in a custom level. Renaming the row here would leave that coin showing.
        gc.levelRewardText = AmountRow(winWindow, "LEVEL REWARD", "levelRewardText", -105, coin: true);
        gc.headShotText = AmountRow(winWindow, "HEADSHOTS", "headShotText", -150, coin: false);
        var divider = UiBuild.Panel("WinDivider", winWindow, new Color(1, 1, 1, 0.2f), Top, new Vector2(0, -180), new Vector2(560, 2), "");
        divider.raycastTarget = false;
        UiBuild.Label("TotalCaption", winWindow, "TOTAL REWARD", 22, Top, new Vector2(0, -204), new Vector2(400, 32), Muted, bold: true);
        // the coin sits right beside the number it counts
        var totalCoin = UiBuild.Panel("scoreTextCoin", winWindow, Gold, Top, new Vector2(-84, -246), new Vector2(44, 44), Sprites.Coin);
        totalCoin.raycastTarget = false;
        // The box starts at x = 94 - 150 = -56, just right of the coin, which ends at -62. Left
        // alignment keeps the first digit there, so a longer total grows away from the coin,
        // toward the 2X mark that begins at 265.
        gc.scoreText = UiBuild.Label("scoreText", winWindow, "0", 40, Top, new Vector2(94, -246), new Vector2(300, 56), Gold, TextAnchor.MiddleLeft, bold: true);
        var doubled = UiBuild.Panel("DoubleRewardImage", winWindow, Gold, Top, new Vector2(300, -246), new Vector2(70, 44));
        doubled.raycastTarget = false;
        UiBuild.Label("DoubleRewardImageText", doubled.transform, "2X", 28, Center, Vector2.Zero, new Vector2(70, 44), new Color(0.2f, 0.12f, 0f), bold: true);
        // Hidden on its own, so that showing the win panel does not bring up the 2X mark with it;
        // gc switches it separately.
        doubled.gameObject.SetActive(false);
        gc.DoubleRewardImage = doubled.gameObject;

        var rewardBtn = UiBuild.Button("rewardBtn", winWindow, "> 2X REWARD", Top, new Vector2(-140, -310), new Vector2(260, 64), color: Green);
        VideoOffer.Mark(rewardBtn);
        // May be cleared again: LeaveOutOffers hides the button and sets this field to null for a
        // custom level, so code that uses it has to allow for null.
        gc.rewardBtn = rewardBtn.gameObject;
        var multiply = UiBuild.Button("Reward2x", winWindow, "> MULTIPLY", Top, new Vector2(140, -310), new Vector2(260, 64), color: Green);
        VideoOffer.Mark(multiply);
        // HOME, RESTART and NEXT stand side by side at 150 above the window's bottom edge, which
        // leaves room for the remove-ads strip below: the strip ends at 91 and NEXT, the tallest
        // of the three, begins at 110.
        var winHome = UiBuild.Button("home", winWindow, "HOME", new Vector2(0.5f, 0f), new Vector2(-250, 150), new Vector2(200, 70), color: Orange);
        var winRestart = UiBuild.Button("Restart", winWindow, "RESTART", new Vector2(0.5f, 0f), new Vector2(-30, 150), new Vector2(200, 70), color: Orange);
        var next = UiBuild.Button("Next", winWindow, "NEXT >", new Vector2(0.5f, 0f), new Vector2(220, 150), new Vector2(240, 80), color: Green, fontSize: 34);
        var rate = UiBuild.Button("rateUs", winWindow, "RATE", new Vector2(0f, 1f), new Vector2(70, -34), new Vector2(96, 44), color: Grey, fontSize: 20);
        var share = UiBuild.Button("Share", winWindow, "SHARE", new Vector2(1f, 1f), new Vector2(-70, -34), new Vector2(96, 44), color: Grey, fontSize: 20);
        // The link is worked out from the running app's identifier, so it follows the identifier
        // without a change here.
        var shareNetwork = share.gameObject.AddComponent<ShareNetwork>(s => s.link = StoreLinks.AppDetails(rt.App.Identifier));

        var removeAd = UiBuild.Panel("removeAdBtn", winWindow, new Color(0.12f, 0.14f, 0.2f, 0.95f), new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(720, 70));
        UiBuild.Label("RemoveAdCaption", removeAd.transform, "REMOVE ADS - watch 10 videos", 22, new Vector2(0f, 0.5f), new Vector2(180, 0), new Vector2(340, 50), Muted, TextAnchor.MiddleLeft);
        // The 10 is written out here and in the caption beside it. If the number of videos
        // changes, both texts have to change with it.
        gc.removeAdText = UiBuild.Label("removeAdText", removeAd.transform, "0 / 10", 26, Center, new Vector2(70, 0), new Vector2(110, 50), Gold, bold: true);
        var watchRemoveAds = UiBuild.Button("WatchAdRemoveAds", removeAd.transform, "> WATCH", new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(150, 52), color: Green, fontSize: 24);
        var closeRemoveAds = UiBuild.Button("Disable_removeAdPanel", removeAd.transform, "X", new Vector2(1f, 0.5f), new Vector2(-38, 0), new Vector2(52, 52), color: Grey, fontSize: 24);
        // Marked as cancelling, as are the multiplier offer's X and RESUME on the pause panel:
        // these are the buttons that leave without taking up anything on offer.
        closeRemoveAds.cancels = true;
        VideoOffer.Mark(removeAd.gameObject);
        gc.removeAdBtn = removeAd.gameObject;
        // The ad manager and gc refer to the same strip, so when one of them hides it, it is
        // hidden for the other as well.
        ads.removeAdPanel_GamePlay = removeAd.gameObject;

        // Placed on the cover, so it does not slide in with the window, yet aimed at NEXT: the
        // window is 600 high and centred, so 150 above its bottom edge is y = -150 from the
        // middle. NEXT ends at x = 340 and the arrow begins at 350. Moving NEXT or resizing the
        // window means moving the arrow too.
        var tutorial = UiBuild.Panel("miniTutorial", win.transform, Gold, new Vector2(0.5f, 0.5f), new Vector2(380, -150), new Vector2(60, 60), Sprites.ArrowLeft);
        tutorial.raycastTarget = false;
        gc.miniTutorial = tutorial.gameObject;
        var tutorialText = UiBuild.Label("winPanelTutorial", win.transform, "Click NEXT to play the next mission", 26, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(700, 40), Gold, bold: true);
        gc.winPanelTutorial = tutorialText.gameObject;
        // The arrow and its sentence are switched off individually, so they stay hidden when the
        // win panel is shown until gc turns them on.
        tutorial.gameObject.SetActive(false);
        tutorialText.gameObject.SetActive(false);
        win.gameObject.SetActive(false);
        gc.winPanel = win.gameObject;
        return new WinParts(winWindow, rewardBtn, multiply, winHome, winRestart, next, rate, share, shareNetwork,
            removeAd.gameObject, watchRemoveAds, closeRemoveAds);
    }

    /// <summary>The multiplier offer, shown by the ad manager at a win: x2, x3 or x4 for a video.</summary>
    static MultiplierParts BuildMultiplierPanel(Transform panels, GameplayControl gc, AdsManager ads)
    {
        var multiplier = UiBuild.Cover("Reward2xPanel", panels, Shade);
        var pick = Window("Reward2xWindow", multiplier.transform, "MULTIPLY YOUR REWARD", new Vector2(640, 380), Orange);
        var x2 = UiBuild.Button("Index2", pick, "x2", Top, new Vector2(-170, -130), new Vector2(140, 80), color: Grey, fontSize: 36);
        var x3 = UiBuild.Button("Index3", pick, "x3", Top, new Vector2(0, -130), new Vector2(140, 80), color: Grey, fontSize: 36);
        var x4 = UiBuild.Button("Index4", pick, "x4", Top, new Vector2(170, -130), new Vector2(140, 80), color: Grey, fontSize: 36);
        // The button's own caption is left empty because the label added inside it shows the text.
        // That label is given to RewardIndex, which can then rewrite it.
        var getReward = UiBuild.Button("updateReward", pick, "", new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(380, 76), color: Green);
        var rewardText = UiBuild.Label("RewardText", getReward.transform, "GET REWARD    400", 28, Center, Vector2.Zero, new Vector2(370, 70), bold: true);
        // Here the whole panel is marked as a video offer, not a single button, since everything
        // on it serves the one offer.
        VideoOffer.Mark(multiplier.gameObject);
        var skipMultiplier = UiBuild.Button("skipReward2xPanel", pick, "X", new Vector2(1f, 1f), new Vector2(-40, -34), new Vector2(48, 44), color: Grey, fontSize: 24);
        skipMultiplier.cancels = true;
        // The picker starts at 2, so GET REWARD has a multiplier to work with even if none of x2,
        // x3 and x4 was pressed.
        var picker = multiplier.gameObject.AddComponent<RewardIndex>(r => { r.RewardValue = 2; r.RewardText = rewardText; });
        multiplier.gameObject.SetActive(false);
        gc.Reward2xPanel = multiplier.gameObject;
        // Set in both places because the ad manager shows the panel, while gc has a handler of its
        // own for the X.
        ads.Reward2xPanel = multiplier.gameObject;
        return new MultiplierParts(picker, x2, x3, x4, getReward, skipMultiplier);
    }

    /// <summary>The lose panel: the video that skips the level, home and restart.</summary>
    static LoseParts BuildLosePanel(Transform panels, GameplayControl gc)
    {
        // Uses a dark red shade of the same opacity as the other panels' black one, to set a
        // defeat apart from a win.
        var lose = UiBuild.Cover("losePanel", panels, new Color(0.12f, 0f, 0f, 0.62f));
        var loseWindow = Window("LoseWindow", lose.transform, "MISSION FAILED", new Vector2(700, 460), Red);
        UiBuild.Label("LoseText", loseWindow, "You were taken down.", 30, Top, new Vector2(0, -120), new Vector2(620, 50));
        // LeaveOutOffers finds this line by the name "SkipHint" and hides it, so that a custom
        // level does not advertise a video whose button is gone.
        UiBuild.Label("SkipHint", loseWindow, "Watch a video to skip to the next level", 22, Top, new Vector2(0, -168), new Vector2(620, 40), Muted);
        var skip = UiBuild.Button("skipLevel", loseWindow, "> SKIP LEVEL", Top, new Vector2(0, -236), new Vector2(340, 72), color: Green, fontSize: 30);
        VideoOffer.Mark(skip);
        // The win window has children called "home" and "Restart" as well, so a search by name has
        // to start from the right window.
        var loseHome = UiBuild.Button("home", loseWindow, "HOME", new Vector2(0.5f, 0f), new Vector2(-130, 70), new Vector2(220, 70), color: Orange);
        var loseRestart = UiBuild.Button("Restart", loseWindow, "RESTART", new Vector2(0.5f, 0f), new Vector2(130, 70), new Vector2(220, 70), color: Orange);
        lose.gameObject.SetActive(false);
        gc.losePanel = lose.gameObject;
        return new LoseParts(loseWindow, skip, loseHome, loseRestart);
    }

    /// <summary>The pause panel and its settings: sound, music, fire mode, sensitivity, the controls, access and
    /// volume screens over it, and the cross promotion.</summary>
    static PauseParts BuildPausePanel(Transform panels, GameplayControl gc, AudioSource click)
    {
        var pause = UiBuild.Cover("pausePanel", panels, Shade);
        var settings = Window("PauseWindow", pause.transform, "PAUSED", new Vector2(720, 560), Orange);
        SettingCaption(settings, "SOUND", -110);
        // ON and OFF lie in exactly the same place, as do the two music buttons below, so one of
        // each pair has to be hidden. Both are left as built here; gc receives them to show the
        // one that fits the setting.
        var soundOn = UiBuild.Button("soundOn", settings, "ON", Top, new Vector2(150, -110), new Vector2(160, 54), color: Green);
        var soundOff = UiBuild.Button("soundOff", settings, "OFF", Top, new Vector2(150, -110), new Vector2(160, 54), color: Grey);
        SettingCaption(settings, "MUSIC", -180);
        var musicOn = UiBuild.Button("musicOn", settings, "ON", Top, new Vector2(150, -180), new Vector2(160, 54), color: Green);
        var musicOff = UiBuild.Button("musicOff", settings, "OFF", Top, new Vector2(150, -180), new Vector2(160, 54), color: Grey);
        SettingCaption(settings, "FIRE MODE", -250);
        // Unlike ON and OFF above, both toggles stay visible side by side. Neither is switched on
        // here, and the rule that exactly one is on applies once OneOf has been attached in Bind.
        var autoShootOn = UiBuild.Toggle("autoShootOn", settings, "AUTO", Top, new Vector2(20, -250));
        var autoShootOff = UiBuild.Toggle("autoShootOff", settings, "MANUAL", Top, new Vector2(190, -250));
        // the captions' boxes end inside the window, so larger letters stay on it
        foreach (var tg in new[] { autoShootOn, autoShootOff })
        {
            // Relies on the toggle having a Text among its children; without one, building the
            // pause panel would fail here.
            var label = tg.GetComponentInChildren<Text>()!.rectTransform;
            label.anchoredPosition = new Vector2(80, 0);
            label.sizeDelta = new Vector2(110, 48);
        }
        SettingCaption(settings, "SENSITIVITY", -320);
        var slider = UiBuild.Slider("mouseSlider", settings, Top, new Vector2(150, -320), new Vector2(300, 36), 0f);
        var resume = UiBuild.Button("OnResume", settings, "RESUME", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(300, 72), color: Green, fontSize: 32);
        resume.cancels = true;
        var pauseRestart = UiBuild.Button("OnRestart", settings, "RESTART", new Vector2(0.5f, 0f), new Vector2(-120, 64), new Vector2(210, 62), color: Orange);
        var pauseHome = UiBuild.Button("OnMainMenu", settings, "HOME", new Vector2(0.5f, 0f), new Vector2(120, 64), new Vector2(210, 62), color: Orange);
        // the controls screen over the pause panel; the display settings take the other side of RESUME
        var controlsScreen = ControlsScreenBuilder.Build(panels, click);
        // RESUME reaches from -150 to 150 and this button from -340 to -170, a gap of 20; ACCESS
        // mirrors it on the right. Widening any of the three uses up that gap.
        var pauseControls = UiBuild.Button("PauseControls", settings, "CONTROLS", new Vector2(0.5f, 0f), new Vector2(-255, 150), new Vector2(170, 62),
            color: Grey, fontSize: 24);
        // Like the controls screen, this hangs from the shared parent and is made after the pause
        // cover, so it lies over it. Switching the pause panel off does not switch either screen
        // off.
        var accessScreen = Accessibility.AccessScreenBuilder.Build(panels, click);
        var pauseAccess = UiBuild.Button("PauseAccess", settings, "ACCESS", new Vector2(0.5f, 0f), new Vector2(255, 150), new Vector2(170, 62),
            color: Grey, fontSize: 24);
        // Attached to the cover near the left edge of the screen and not to the window, so it
        // stays outside the settings while still vanishing with the pause panel.
        var crossPromo = UiBuild.Panel("crossPromo", pause.transform, WindowColour, new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(200, 200));
        UiBuild.Label("CrossPromoText", crossPromo.transform, "MORE GAMES", 24, Center, Vector2.Zero, new Vector2(190, 60), bold: true);
        // the volume sliders, on a panel of their own over the pause panel, opened from the SOUND row
        var volumeButton = UiBuild.Button("PauseVolume", settings, "VOLUME", Top, new Vector2(290, -110), new Vector2(100, 54), color: Grey, fontSize: 18);
        // A child of the pause cover, unlike the controls and access screens, so it disappears
        // whenever the pause panel does. Being added after the window, it lies over the settings.
        var volumePanel = VolumePanel.Build(pause.transform, click);
        // Connected on the spot, which is why PauseParts carries no volume button and Bind has
        // nothing to do for it.
        volumeButton.onClick.AddListener(volumePanel.Open);
        pause.gameObject.SetActive(false);
        gc.pausePanel = pause.gameObject;
        gc.soundOn = soundOn.gameObject; gc.soundOff = soundOff.gameObject;
        gc.musicOn = musicOn.gameObject; gc.musicOff = musicOff.gameObject;
        gc.autoShootOn = autoShootOn; gc.autoShootOff = autoShootOff;
        // The slider's listener in Bind drops the new value and just calls gc.OnMouseSensitivity,
        // so gc needs this reference to read the value itself.
        gc.mouseSlider = slider;
        gc.crossPromo = crossPromo.gameObject;
        return new PauseParts(soundOn, soundOff, musicOn, musicOff, autoShootOn, autoShootOff, slider, resume, pauseRestart, pauseHome,
            pauseControls, controlsScreen, pauseAccess, accessScreen);
    }

    /// <summary>The leaving screens: they pay their 100 coins, then lead on.</summary>
    static TapParts BuildTapScreens(Transform panels, GameplayControl gc)
    {
        var tapHome = TapScreen("tapToHome", panels, "CLICK TO GO HOME");
        var tapRestart = TapScreen("TapToRestart", panels, "CLICK TO PLAY AGAIN");
        // gc keeps the objects in order to show the screens, and the returned buttons are the very
        // covers on those objects, so hiding a screen also removes its button.
        gc.tapToHome = tapHome.gameObject; gc.TapToRestart = tapRestart.gameObject;
        return new TapParts(tapHome, tapRestart);
    }

    static void BuildLoadingPanel(Transform panels, GameplayControl gc)
    {
        // Fully opaque, unlike the shaded panels, so that nothing of the level shows through while
        // loading.
        var loading = UiBuild.Cover("loadingPanel", panels, new Color(0.04f, 0.05f, 0.07f, 1f));
        UiBuild.Label("LoadingText", loading.transform, "LOADING...", 48, Center, new Vector2(0, -10), new Vector2(600, 70), bold: true);
        var bullet = UiBuild.Panel("LoadingBullet", loading.transform, Gold, Center, new Vector2(0, 80), new Vector2(64, 64), Sprites.ArrowRight);
        bullet.raycastTarget = false;
        // The turning is done by a component on the arrow alone, so the text beside it stays
        // still.
        bullet.gameObject.AddComponent<RotateBullet>();
        loading.gameObject.SetActive(false);
        gc.loadingPanel = loading.gameObject;
    }

    static void BuildBlackPanel(Transform panels, GameplayControl gc)
    {
        // Comes last in the stack and is opaque, so once shown it hides the other panels as well
        // as the level.
        var black = UiBuild.Cover("blackPanel", panels, Color.Black);
        black.gameObject.SetActive(false);
        gc.blackPanel = black.gameObject;
    }
}
