/*
 * Builds the menu scene in one pass: backdrop camera, controller object, sounds, then one canvas
 * holding the home screen, the other screens and the panels that open over them. The builders take
 * the shared MainMenuUI, wire their buttons to its handlers and store the objects they make in its
 * fields, so control after the build runs from clicks into that component. Build reads several of
 * those fields back, for the ad manager and the overlay queue, so those steps have to follow the
 * builders that fill them. Later siblings draw in front, which makes the order of creation the
 * stacking order too. Most panels are finished while active and then hidden, and wait for a
 * handler to show them.
 */
using System;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Shared;
using Game.Ads;
using Game.DailyCalendar;
using Game.DailySpin;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Rating;
using Game.WeaponStore;

namespace Game.Scenes;

/// <summary>
/// Scene 1: the menu over the outpost. The home screen, the gun, mode and level screens, the mission
/// briefing and the weapon store, the loading panel, and the overlays (settings, coin shop, quit, rating,
/// cross-promotion, pop-ups).
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Anchor and offset work together throughout: with this anchor an offset counts from the
    /// middle of the parent, while anchors of 0 or 1 count from an edge. A y of -92 under a top
    /// anchor is therefore 92 units below the top edge.
    /// </summary>
    static readonly Vector2 C = new(0.5f, 0.5f);

    public static void Build(Runtime rt)
    {
        // Comes before any label is made, because the player's text size and colour choices have
        // to be loaded by the time the screens are built.
        Accessibility.AccessSettings.Reload(rt);
        // The manager is kept in a local because its panel fields are pointed at this build's
        // objects further down, once those objects exist.
        var ads = AdsManager.Create();
        var cam = Backdrop.Build(rt);

        var controller = new GameObject("MenuController");
        var menu = controller.AddComponent<MainMenuUI>();
        var overlays = controller.AddComponent<OverlayQueue>();
        // the menu runs even if a level left game time stopped
        controller.AddComponent<MainUIController>();
        LocalNotifications.Ensure(rt, LevelSceneSetup.DefaultReminderTexts);
        var click = new GameObject("ClickSound").AddComponent<AudioSource>();
        click.clip = Sounds.Get("click");
        // Has to be set before the settings are built: the controls, accessibility and volume
        // screens are passed this source as an argument, so a later assignment would not reach
        // them.
        menu.clickSound = click;
        var music = new GameObject("BackgroundMusic");
        // with music off the menu opens silent (the first run turns it on before its first frame is heard)
        music.SetActive(rt.Prefs.GetInt(Keys.Music) == 1);
        // Added after the object's active state is decided, so playOnAwake cannot start the loop
        // on an object that is about to be switched off.
        music.AddComponent<AudioSource>(a => { a.clip = Sounds.Get("music"); a.loop = true; a.playOnAwake = true; a.volume = 0.5f; });
        menu.backGroundMusic = music;
        new GameObject("InGameReviews").AddComponent<InGameReviewsManager>();

        var canvas = UiBuild.Canvas("MenuCanvas");
        var t = canvas.transform;

        // First on the canvas, so everything built later can cover it. It also fills unlockAllBtn
        // and removeAdBtn1, which are read straight afterwards; moved below those reads, the ad
        // manager would be handed nulls.
        BuildHome(t, menu, rt);
        // the ad manager shows and hides the home screen's unlock-everything and remove-ads offers
        ads.unlockallPanel = menu.unlockAllBtn;
        ads.removeAdPanel_MainMenu = menu.removeAdBtn1;
        var guns = GunScreenBuilder.Build(t, menu, cam);
        var modes = LevelScreenBuilder.BuildModes(t, menu);
        var levels = LevelScreenBuilder.BuildLevels(t, menu);
        CustomLevelsPage.Build(t, levels);
        // Mind the name: shopPanel is the gun screen. The coin shop is kept in
        // insufficientCoinPanel. The three screens are hidden here and the home groups are left
        // active, which makes home the first screen seen.
        menu.shopPanel = guns; guns.SetActive(false);
        menu.modePanel = modes; modes.SetActive(false);
        menu.LevelPanel = levels; levels.SetActive(false);
        // The briefing is given the level screen, so it is built after it. Its loading panel does
        // not exist yet and is supplied near the end of the build.
        var briefing = WeaponScreens.Build(t, menu, cam, levels);

        var wheel = WheelPanelBuilder.Build(t, menu);
        var daily = DailyRewardsBuilder.Build(t);
        // These two panels are shared: the ad manager gets them here, and the overlay queue gets
        // the same objects below.
        ads.dailyspinpanel = wheel.SpinPanel;
        ads.dailyrewardspanel = daily.canvas;

        BuildCrossPromotion(t, menu);
        BuildSettings(t, menu);
        BuildCoinShop(t, menu);
        BuildQuit(t, menu);
        BuildRatePopup(t, menu);
        BuildRateScreen(t, menu);
        BuildPopUps(t, menu);

        // the panels that open over a screen, one at a time
        overlays.home = menu.MainPanel2;
        // The fields are read once, now, so the loop must stay after the builders that set them. A
        // new pop-up needs an entry here to take its turn with the others. The controls, feedback,
        // accessibility, volume and display panels are left out, since they open on top of the
        // settings and would otherwise have to wait for them to close.
        foreach (var p in new[] { menu.crossPromo?.GetComponent<UTMManager>()?.CrossPromotionPanel, menu.settingPanel, menu.quitPanel,
                     menu.insufficientCoinPanel, menu.rateUsPopup, menu.rateScreen, menu.coinPopUp, menu.notEnoughCoins, menu.popUpPanel,
                     daily.canvas, wheel.SpinPanel })
            overlays.Register(p);

        // Made after the screens and overlays so that it draws in front of them. It is not
        // registered with the queue, so an open overlay cannot hold it back.
        var loading = LoadingPanelBuilder.Build(t, "LoadingPanel");
        loading.SetActive(false);
        menu.loadingPanel = loading;
        // Closes the loop left open when the briefing was built: it receives the same panel object
        // as the menu, so both show one loading screen.
        WeaponScreens.UseLoadingPanel(briefing, loading);
        SaveWarning.Build(t);
    }

    /// <summary>
    /// Fills two groups, the title and main buttons on the left and the coins, daily tiles and
    /// offers on the right, and leaves both visible. The menu receives the groups, the coin
    /// counter, and the button and count of each video offer.
    /// </summary>
    static void BuildHome(Transform t, MainMenuUI menu, Runtime rt)
    {
        var left = MenuStyle.Group("MainPanel1", t);
        var l = left.transform;
        // Centred 250 from the left edge and 560 wide, the shade runs from -30 to 530. The overlap
        // past the edge avoids a bright seam, and the 520 wide title boxes centred at 270 end at
        // the same 530.
        MenuStyle.Deco("HomeShade", l, Color.Hex("#0A0F1680"), new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(560, 2000), "");
        var name = rt.App.ProductName.ToUpperInvariant();
        int cut = name.LastIndexOf(' ');
        // Splits the product name at its last space: "RED RIVER RAID" gives "RED RIVER" above
        // "RAID". A single word has no space, so cut is -1, the whole name goes on top and the
        // second line is empty. Testing for more than 0 also keeps a leading space from producing
        // an empty top line.
        string top = cut > 0 ? name[..cut] : name, bottom = cut > 0 ? name[(cut + 1)..] : "";
        // the two lines' boxes barely meet, so a larger title does not run one line into the other
        MenuStyle.Label("HomeTitle", l, top, 60, new Vector2(0f, 1f), new Vector2(270, -92), new Vector2(520, 66), Color.White, bold: true);
        MenuStyle.Label("HomeTitle2", l, bottom, 60, new Vector2(0f, 1f), new Vector2(270, -156), new Vector2(520, 66), MenuStyle.Accent, bold: true);
        MenuStyle.Deco("HomeTitleBar", l, MenuStyle.Accent, new Vector2(0f, 1f), new Vector2(270, -200), new Vector2(200, 6), "");
        MenuStyle.Label("HomeTagline", l, "SIXTY MISSIONS. ONE SOLDIER.", 22, new Vector2(0f, 1f), new Vector2(270, -228), new Vector2(520, 34),
            MenuStyle.TextSoft, bold: true);

        MenuStyle.Button("PlayButton", l, "PLAY", new Vector2(0f, 0.5f), new Vector2(270, -40), new Vector2(340, 104), menu.OnPlay, MenuStyle.Accent, 52);
        MenuStyle.Button("MoreGamesButton", l, "MORE GAMES", new Vector2(0f, 0.5f), new Vector2(180, -150), new Vector2(160, 62), menu.OnMoreGames,
            MenuStyle.Neutral, 20);
        MenuStyle.Button("RateButton", l, "RATE US", new Vector2(0f, 0.5f), new Vector2(360, -150), new Vector2(160, 62), menu.OnRatePopup,
            MenuStyle.Neutral, 20);
        // The editor is a scene of its own, so this handler plays the click itself and loads the
        // scene directly instead of going through a menu method.
        MenuStyle.Button("LevelEditorButton", l, "LEVEL EDITOR", new Vector2(0f, 0.5f), new Vector2(270, -232), new Vector2(340, 56), () =>
        {
            menu.UiSound();
            SceneManager.LoadScene(EditorScene.BuildIndex);
        }, Color.Hex("#8A4FD0"), 24);
        MenuStyle.Button("PrivacyButton", l, "Privacy Policy", new Vector2(0f, 0f), new Vector2(120, 30), new Vector2(180, 36), menu.OnPriva,
            Color.Hex("#00000050"), 18);
        menu.MainPanel1 = left;

        // Kept apart from the left group because the overlay queue takes this one as its home
        // panel.
        var right = MenuStyle.Group("MainPanel2", t);
        var r = right.transform;
        menu.homeCoinText = MenuStyle.CoinCounter("HomeCoins", r, new Vector2(1f, 1f), new Vector2(-330, -52), menu.onPlus_Shop);
        MenuStyle.Button("SettingsButton", r, "SETTINGS", new Vector2(1f, 1f), new Vector2(-140, -52), new Vector2(140, 58), menu.OnSetting,
            MenuStyle.Neutral, 20);
        MenuStyle.IconButton("ExitButton", r, "", "X", new Vector2(1f, 1f), new Vector2(-36, -52), 50, menu.OnEXitGame, MenuStyle.Danger);

        // the daily extras, down the right-hand side under the coins
        Tile(r, "DailySpinButton", "DAILY SPIN", Sprites.Coin, MenuStyle.Accent, -170, menu.ShowDailySpin);
        Tile(r, "DailyRewardButton", "DAILY REWARD", Sprites.Star, MenuStyle.Positive, -300, menu.ShowDaily);

        // the offers, in a row along the bottom
        (string name, string caption, Action click, Color color)[] offers =
        {
            ("UnlockEverythingOffer", "UNLOCK EVERYTHING", menu.WatchAdUnlockAll, Color.Hex("#8A4FD0")),
            ("HomeAllGunsOffer", "ALL GUNS", menu.WachAdUnlockAllGun, MenuStyle.Video),
            ("HomeAllLevelsOffer", "ALL LEVELS", menu.WachAdUnlockAllLevel, MenuStyle.Video),
            ("HomeRemoveAdsOffer", "REMOVE ADS", menu.WatchAdRemoveAds, MenuStyle.Danger),
        };
        // The loop index does double duty: it places the button and picks the menu fields in the
        // switch below, so the order of the offers array matters.
        for (int i = 0; i < offers.Length; i++)
        {
            var o = offers[i];
            // Counts back from the right edge so the last offer keeps its place whatever the
            // length of the array. With four offers x is -770, -556, -342 and -128; the step of
            // 214 leaves 14 between buttons 200 wide.
            var b = MenuStyle.Button(o.name, r, o.caption, new Vector2(1f, 0f), new Vector2(-128 - (offers.Length - 1 - i) * 214, 56),
                new Vector2(200, 80), o.click, o.color, 19);
            // Looked up before the count label is added, so the text found is the button's own
            // caption. The inset of 30 keeps the caption clear of the count, which is 24 high,
            // centred 18 above the bottom edge and so reaches up to 30.
            b.GetComponentInChildren<Text>()!.rectTransform.Stretch(0, 30, 0, 0);
            VideoOffer.Mark(b);
            MenuStyle.Deco(o.name + "Play", b.transform, Color.White, new Vector2(0f, 0f), new Vector2(26, 22), new Vector2(18, 18), Sprites.ArrowRight);
            var count = MenuStyle.Label(o.name + "Count", b.transform, "0 / 10", 19, new Vector2(0.5f, 0f), new Vector2(8, 18), new Vector2(150, 24), Color.White);
            // Pairs by position in the array: reordering the offers without reordering the cases
            // would show one offer's progress on another's button. The default case takes index 3,
            // and a fifth offer would also land there and replace the remove-ads fields.
            switch (i)
            {
                case 0: menu.unlockAllBtn = b.gameObject; menu.unlockAllText = count; break;
                case 1: menu.unlockAllGunBtn1 = b.gameObject; menu.unlockGunText1 = count; break;
                case 2: menu.unlockAllLevelBtn1 = b.gameObject; menu.unlockAllLevelText1 = count; break;
                default: menu.removeAdBtn1 = b.gameObject; menu.removeAdText1 = count; break;
            }
        }
        MenuStyle.Label("OffersCaption", r, "FREE FOR WATCHING VIDEOS", 18, new Vector2(1f, 0f), new Vector2(-450, 112), new Vector2(860, 28),
            MenuStyle.TextSoft, bold: true);
        menu.MainPanel2 = right;
    }

    /// <summary>
    /// Makes one tile in the right-hand column; y is the offset from the top edge and is negative
    /// going down.
    /// </summary>
    static void Tile(Transform parent, string name, string caption, string icon, Color color, float y, Action click)
    {
        var b = MenuStyle.Button(name, parent, caption, new Vector2(1f, 1f), new Vector2(-110, y), new Vector2(180, 110), click, color, 20);
        // The icon is 52 high and centred 38 below the top, so it covers 12 to 64. Insets of 70 at
        // the top and 8 at the bottom leave the caption the remaining 32 of the 110.
        b.GetComponentInChildren<Text>()!.rectTransform.Stretch(0, 8, 0, 70);
        MenuStyle.Deco(name + "Icon", b.transform, MenuStyle.Gold, new Vector2(0.5f, 1f), new Vector2(0, -38), new Vector2(52, 52), icon);
    }

    /// <summary>
    /// The UTMManager sits on a holder that stays active while only the panel inside it is hidden.
    /// The menu is given the holder, and the overlay queue reaches the panel through the manager,
    /// so CrossPromotionPanel must be set before the queue is filled.
    /// </summary>
    static void BuildCrossPromotion(Transform t, MainMenuUI menu)
    {
        var holder = MenuStyle.Group("CrossPromo", t);
        var utm = holder.AddComponent<UTMManager>();
        var games = FrontEndSettings.Current.CrossPromotion;
        var (panel, box) = MenuStyle.Modal("CrossPromotionPanel", holder.transform, new Vector2(760, 420), "MORE GAMES FROM OUR STUDIO");
        panel.transform.SetParent(holder.transform, false);
        // At most three games fit the box. With an empty list no card is made, and the panel still
        // offers the site button.
        int n = Math.Min(3, games.Count);
        for (int i = 0; i < n; i++)
        {
            var g = games[i];
            // Centres the row for any count: three cards stand at -236, 0 and 236, two at -118 and
            // 118, one at 0. Dividing by 2f matters, because whole-number division would turn the
            // half step for two cards into 0 and push the row to the right.
            var card = UiBuild.Panel("PromoCard" + i, box.transform, MenuStyle.PanelDark, C, new Vector2((i - (n - 1) / 2f) * 236, 0), new Vector2(220, 220));
            MenuStyle.Deco("PromoArt" + i, card.transform, i switch { 0 => MenuStyle.Accent, 1 => MenuStyle.Positive, _ => MenuStyle.Danger },
                new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(180, 90));
            MenuStyle.Deco("PromoIcon" + i, card.transform, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(80, 60), Sprites.Gun);
            MenuStyle.Label("PromoName" + i, card.transform, g.Name, 20, C, new Vector2(0, -20), new Vector2(210, 30), Color.White, bold: true);
            string id = g.AppId;
            MenuStyle.Button("PromoGet" + i, card.transform, "GET", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(150, 54), () => utm.UTM(id),
                MenuStyle.Positive, 24);
        }
        var site = new GameObject("StudioSiteLink").AddComponent<UTMCrossPromotionManager>();
        site.url = FrontEndSettings.Current.StudioSiteUrl;
        site.transform.SetParent(box.transform, false);
        MenuStyle.Button("PromoSite", box.transform, "VISIT OUR SITE", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(240, 50),
            site.OpenLinkUTM, MenuStyle.Neutral, 20);
        MenuStyle.IconButton("PromoClose", box.transform, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, utm.CloseUTMCrossPromotion, MenuStyle.Danger);
        panel.SetActive(false);
        utm.CrossPromotionPanel = panel;
        menu.crossPromo = holder;
    }

    static void BuildSettings(Transform t, MainMenuUI menu)
    {
        var (root, box) = MenuStyle.Modal("SettingsPanel", t, new Vector2(700, 680), "SETTINGS");
        var b = box.transform;
        MenuStyle.IconButton("SettingsClose", b, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, menu.crossSetting, MenuStyle.Danger);

        Row(b, "SoundLabel", "SOUND", 150);
        // ON and OFF occupy the same spot, so only one of the pair can sensibly be visible. The
        // menu gets both objects to switch between them; the music row works the same way.
        menu.soundOnImage = MenuStyle.Button("SoundOn", b, "ON", C, new Vector2(150, 150), new Vector2(150, 56), menu.OnSoundOn, MenuStyle.Positive, 24).gameObject;
        menu.soundOffImage = MenuStyle.Button("SoundOff", b, "OFF", C, new Vector2(150, 150), new Vector2(150, 56), menu.OnSoundOff, MenuStyle.Neutral, 24).gameObject;
        Row(b, "MusicLabel", "MUSIC", 80);
        menu.musicOnImage = MenuStyle.Button("MusicOn", b, "ON", C, new Vector2(150, 80), new Vector2(150, 56), menu.OnMusicOn, MenuStyle.Positive, 24).gameObject;
        menu.musicOffImage = MenuStyle.Button("MusicOff", b, "OFF", C, new Vector2(150, 80), new Vector2(150, 56), menu.OnMusicOff, MenuStyle.Neutral, 24).gameObject;

        Row(b, "FireModeLabel", "FIRE MODE", 10);
        // Both toggles report to one handler: the first argument says which toggle changed, the
        // second its new state.
        menu.autoShootOn = UiBuild.Toggle("AutoFire", b, "AUTO", C, new Vector2(30, 10), v => menu.OnFireToggle(true, v));
        menu.autoShootOff = UiBuild.Toggle("ManualFire", b, "MANUAL", C, new Vector2(190, 10), v => menu.OnFireToggle(false, v));
        foreach (var tg in new[] { menu.autoShootOn, menu.autoShootOff })
        {
            tg.GetComponentInChildren<Text>()!.rectTransform.anchoredPosition = new Vector2(80, 0);
            tg.GetComponentInChildren<Text>()!.rectTransform.sizeDelta = new Vector2(110, 48);
        }

        Row(b, "SensitivityLabel", "SENSITIVITY", -60);
        var slider = UiBuild.Slider("SensitivitySlider", b, C, new Vector2(150, -60), new Vector2(300, 34), 0.4f);
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Attached after the range is set, so adjusting the limits cannot call the menu while its
        // slider field is still empty. The listener drops the value it receives, which leaves
        // OnMouseSens to read the slider itself.
        slider.onValueChanged.AddListener(_ => menu.OnMouseSens());
        menu.slider = slider;

        // the controls screen opens over the settings; the display settings sit beside it on the same row
        var controls = ControlsScreenBuilder.Build(t, menu.clickSound);
        MenuStyle.Button("SettingsControls", b, "CONTROLS", C, new Vector2(120, -130), new Vector2(200, 56), controls.Open, MenuStyle.Video, 22);
        // the fight's hit, kill and damage marks, the kill line, the map's pointer and the briefing's target, each on or off
        var feedback = FeedbackScreenBuilder.Build(t, menu.UiSound);
        // The feedback builder returns a plain object with no Open method, so the click sound and
        // the showing are both done here.
        MenuStyle.Button("SettingsFeedback", b, "FEEDBACK", C, new Vector2(290, 80), new Vector2(110, 56), () => { menu.UiSound(); feedback.SetActive(true); },
            MenuStyle.Video, 16);
        // colour vision, captions, text size, comfort and difficulty: a screen of their own over the settings
        var access = Accessibility.AccessScreenBuilder.Build(t, menu.clickSound);
        MenuStyle.Button("SettingsAccess", b, "ACCESSIBILITY", new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(440, 56), access.Open, MenuStyle.Positive, 22);

        MenuStyle.Button("SettingsRate", b, "RATE US", new Vector2(0.5f, 0f), new Vector2(-240, 62), new Vector2(150, 60), menu.OnRateScreen, MenuStyle.Accent, 20);
        MenuStyle.Button("SettingsReview", b, "REVIEW", new Vector2(0.5f, 0f), new Vector2(-80, 62), new Vector2(150, 60), menu.shownAppReview, MenuStyle.Accent, 20);
        MenuStyle.Button("SettingsPrivacy", b, "PRIVACY", new Vector2(0.5f, 0f), new Vector2(80, 62), new Vector2(150, 60), menu.OnPriva, MenuStyle.Neutral, 20);
        var remove = MenuStyle.Button("SettingsRemoveAds", b, "NO ADS", new Vector2(0.5f, 0f), new Vector2(240, 62), new Vector2(150, 60),
            menu.WatchAdRemoveAds, MenuStyle.Danger, 18);
        remove.GetComponentInChildren<Text>()!.rectTransform.Stretch(0, 24, 0, 0);
        VideoOffer.Mark(remove);
        // The settings have their own button and count for the remove-ads offer; the home screen's
        // copy is in removeAdBtn1 and removeAdText1.
        menu.removeAdText = MenuStyle.Label("SettingsRemoveAdsCount", remove.transform, "0 / 10", 16, new Vector2(0.5f, 0f), new Vector2(0, 16),
            new Vector2(140, 22), Color.White);
        menu.removeAdBtn = remove.gameObject;
        // Hidden only after the caption lookups above, which search active objects only. Hiding
        // the panel sooner would make them return null and stop the build.
        root.SetActive(false);
        menu.settingPanel = root;
        // the volume sliders, on a panel of their own opened from the SOUND row; before the display panel,
        // so that panel covers the button when it is up
        VolumePanel? volume = null;
        // The button is made before its panel so the panel draws over it. The lambda captures the
        // variable, not its present null, and reads it at the click, when the next statement has
        // long filled it.
        MenuStyle.Button("SettingsVolume", b, "VOLUME", C, new Vector2(280, 150), new Vector2(100, 56), () => volume!.Open(), MenuStyle.Accent, 18);
        volume = VolumePanel.Build(b, menu.clickSound);
        BuildDisplay(b);
    }

    /// <summary>The DISPLAY panel over the settings: full screen, vertical sync, frame cap, render scale.</summary>
    static void BuildDisplay(Transform settingsBox)
    {
        // the button first, so the panel it opens draws over it
        GameObject? root = null;
        // Root is still null here and is set just below; the lambda reads it only when clicked.
        // The menu is reached through its static instance because this method is not passed one,
        // and without an instance the panel opens silently.
        MenuStyle.Button("SettingsDisplay", settingsBox, "DISPLAY", C, new Vector2(-120, -130), new Vector2(200, 56),
            () => { MainMenuUI.instance?.UiSound(); root!.SetActive(true); }, MenuStyle.Accent, 22);
        var (panelRoot, box) = MenuStyle.Modal("DisplayPanel", settingsBox, new Vector2(640, 500), "DISPLAY");
        root = panelRoot;
        var b = box.transform;
        var panel = root.AddComponent<DisplayPanel>();
        MenuStyle.IconButton("DisplayClose", b, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, panel.OnBack, MenuStyle.Danger);
        Row(b, "DisplayFullscreenLabel", "FULL SCREEN", 120);
        // The settings panel above this one is already hidden, so the lookup has to include
        // inactive objects or it would find no label. DisplayPanel keeps the labels of its three
        // buttons so that it can change what they say.
        panel.fullscreenText = MenuStyle.Button("DisplayFullscreen", b, "OFF", C, new Vector2(150, 120), new Vector2(200, 56), panel.OnFullscreen,
            MenuStyle.Neutral, 24).GetComponentInChildren<Text>(includeInactive: true);
        Row(b, "DisplayVSyncLabel", "VERTICAL SYNC", 50);
        panel.vsyncText = MenuStyle.Button("DisplayVSync", b, "OFF", C, new Vector2(150, 50), new Vector2(200, 56), panel.OnVSync,
            MenuStyle.Neutral, 24).GetComponentInChildren<Text>(includeInactive: true);
        Row(b, "DisplayFrameCapLabel", "FRAME CAP", -20);
        panel.frameCapText = MenuStyle.Button("DisplayFrameCap", b, "GAME (60)", C, new Vector2(150, -20), new Vector2(200, 56), panel.OnFrameCap,
            MenuStyle.Neutral, 22).GetComponentInChildren<Text>(includeInactive: true);
        // a row further down than the others: the value above the track has room to grow under the frame cap
        Row(b, "DisplayRenderScaleLabel", "RENDER SCALE", -105);
        var scale = UiBuild.Slider("DisplayRenderScale", b, C, new Vector2(120, -105), new Vector2(220, 34), 1f);
        scale.minValue = DisplaySettings.MinRenderScale;
        scale.maxValue = 1f;
        // Range and value are set before the listener is attached, so preparing the slider does
        // not pass through OnRenderScale as if the player had moved it.
        scale.value = 1f;
        scale.ShowValue();
        scale.onValueChanged.AddListener(panel.OnRenderScale);
        panel.renderScale = scale;
        MenuStyle.Label("DisplayHint", b, "F11 or Alt+Enter switches full screen anywhere.", 20, new Vector2(0.5f, 0f), new Vector2(0, 60),
            new Vector2(600, 30), MenuStyle.TextSoft);
        root.SetActive(false);

    }

    /// <summary>
    /// Adds only the caption, from -280 to -20 across the middle of the box, which leaves the right
    /// side for the control. The caller places that control at the same y, so the two numbers have
    /// to change together.
    /// </summary>
    static void Row(Transform box, string name, string caption, float y) =>
        MenuStyle.Label(name, box, caption, 26, C, new Vector2(-150, y), new Vector2(260, 50), Color.White, TextAnchor.MiddleLeft, bold: true);

    static void BuildCoinShop(Transform t, MainMenuUI menu)
    {
        var (root, box) = MenuStyle.Modal("CoinShop", t, new Vector2(820, 440), "FREE COINS");
        var b = box.transform;
        MenuStyle.IconButton("CoinShopClose", b, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, menu.cross_Shop, MenuStyle.Danger);
        menu.shopPanelCoinText = MenuStyle.CoinCounter("CoinShopCoins", b, new Vector2(0f, 1f), new Vector2(130, -34));
        (int coins, string videos)[] offers = { (1000, "1 VIDEO"), (2000, "2 VIDEOS"), (4000, "3 VIDEOS") };
        // The index carries meaning: offer i needs i + 1 videos, which must agree with the wording
        // in the array. It also sets the card's x to -250, 0 or 250, centred for exactly three
        // offers, and the icon's size to 70, 82 or 94.
        for (int i = 0; i < offers.Length; i++)
        {
            var (coins, videos) = offers[i];
            var card = UiBuild.Panel("CoinOffer" + coins, b, MenuStyle.PanelDark, C, new Vector2((i - 1) * 250, -20), new Vector2(230, 270));
            MenuStyle.Deco("CoinOfferIcon" + coins, card.transform, MenuStyle.Gold, new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(70 + i * 12, 70 + i * 12), Sprites.Coin);
            // The invariant culture fixes the grouping, so 1000 reads "+1,000" whatever the
            // system's language.
            MenuStyle.Label("CoinOfferAmount" + coins, card.transform, "+" + coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), 34,
                C, new Vector2(0, 2), new Vector2(220, 44), MenuStyle.Gold, bold: true);
            var progress = MenuStyle.Label("CoinOfferProgress" + coins, card.transform, "0 / " + (i + 1), 20, C, new Vector2(0, -34),
                new Vector2(220, 28), MenuStyle.TextSoft);
            int value = coins;
            VideoOffer.Mark(card);
            // The coin amount is the only thing passed to freeCash, so it is also what tells the
            // three offers apart there; an amount changed in the array has to be known to that
            // method.
            MenuStyle.Button("CoinOfferWatch" + coins, card.transform, "WATCH " + videos, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(200, 58),
                () => menu.freeCash(value), MenuStyle.Video, 19);
            if (i == 0) menu.Text1000 = progress; else if (i == 1) menu.Text2000 = progress; else menu.Text4000 = progress;
        }
        root.SetActive(false);
        // This field holds the coin shop. The notice that the player is short of coins is a
        // separate panel, kept in notEnoughCoins.
        menu.insufficientCoinPanel = root;
    }

    static void BuildQuit(Transform t, MainMenuUI menu)
    {
        var (root, box) = MenuStyle.Modal("QuitPanel", t, new Vector2(600, 340), "QUIT GAME");
        var b = box.transform;
        MenuStyle.Label("QuitQuestion", b, "Quit the game?", 30, C, new Vector2(0, 40), new Vector2(560, 50), Color.White);
        MenuStyle.Button("QuitYes", b, "YES", new Vector2(0.5f, 0f), new Vector2(-180, 60), new Vector2(160, 64), menu.OnYesQuit, MenuStyle.Danger, 28);
        MenuStyle.Button("QuitRate", b, "RATE US", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(160, 64), menu.OnRateUs, MenuStyle.Accent, 24);
        MenuStyle.Button("QuitNo", b, "NO", new Vector2(0.5f, 0f), new Vector2(180, 60), new Vector2(160, 64), menu.OnNoQuit, MenuStyle.Positive, 28).cancels = true;
        root.SetActive(false);
        menu.quitPanel = root;
    }

    static void BuildRatePopup(Transform t, MainMenuUI menu)
    {
        var (root, box) = MenuStyle.Modal("RatePopup", t, new Vector2(640, 380), "RATE US");
        var b = box.transform;
        var rate = root.AddComponent<RateUs>();
        MenuStyle.Label("RateQuestion", b, "How many stars would you give us?", 26, C, new Vector2(0, 82), new Vector2(600, 40), MenuStyle.TextSoft);
        for (int i = 0; i < 5; i++)
        {
            // A for loop has one variable for all its rounds, so a lambda capturing i itself would
            // send 5 from every star. The copy gives each its own number, counted from 0: the
            // middle star is named RateStar3 and calls Rate(2).
            int index = i;
            var star = MenuStyle.Button("RateStar" + (i + 1), b, "", C, new Vector2((i - 2) * 96, 10), new Vector2(84, 84), () => rate.Rate(index),
                Color.Hex("#55606E"));
            ((Image)star.targetGraphic!).sprite = Sprites.Star;
            ((Image)star.targetGraphic!).outline = Color.Clear;
            var on = MenuStyle.Deco("RateStarOn" + (i + 1), star.transform, MenuStyle.Gold, C, Vector2.Zero, new Vector2(84, 84), Sprites.Star);
            on.gameObject.SetActive(false);
            // Added in loop order, so the position in the list equals the index passed to Rate.
            // The gold star lies over the grey one at the same size, and showing it is what lights
            // the star.
            rate.star.Add(on.gameObject);
        }
        var thanks = MenuStyle.Button("RateThanks", b, "THANK YOU!", new Vector2(0.5f, 0f), new Vector2(-110, 56), new Vector2(240, 64), rate.rateNow,
            Color.Black, 24);
        // Starts both unclickable and hidden, two separate switches that each have to be turned
        // before the button can be used.
        thanks.interactable = false;
        thanks.gameObject.AddComponent<Blink>(x => x.image = (Image)thanks.targetGraphic!);
        thanks.gameObject.SetActive(false);
        rate.thanks = thanks.gameObject;
        rate.BtnBlink = new Material("BtnBlink");
        rate.BtnBlink.SetFloat("speed", 6f);
        MenuStyle.Button("RateLater", b, "NOT NOW", new Vector2(0.5f, 0f), new Vector2(150, 56), new Vector2(180, 64), rate.rateLessStar, MenuStyle.Neutral, 22);
        // Only hides the panel; unlike NOT NOW, it does not go through the RateUs component.
        MenuStyle.IconButton("RateClose", b, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, () => root.SetActive(false), MenuStyle.Danger);
        root.SetActive(false);
        menu.rateUsPopup = root;
    }

    static void BuildRateScreen(Transform t, MainMenuUI menu)
    {
        // the component sits on a holder that stays active, so its store routine outlives the panel
        var holder = MenuStyle.Group("RateScreenHolder", t);
        var rs = holder.AddComponent<RateScene>();
        var (root, box) = MenuStyle.Modal("RateScreen", holder.transform, new Vector2(640, 380), "ENJOYING THE GAME?");
        root.transform.SetParent(holder.transform, false);
        var b = box.transform;
        // One method per star, in star order. The entry is read while the loop runs, so no copy of
        // the index is needed here, unlike in the other rating panel.
        Action[] handlers = { rs.OnStar1, rs.OnStar2, rs.OnStar3, rs.OnStar4, rs.OnStar5 };
        for (int i = 0; i < 5; i++)
        {
            var star = MenuStyle.Button("RateScreenStar" + (i + 1), b, "", C, new Vector2((i - 2) * 96, 30), new Vector2(84, 84), handlers[i],
                Color.Hex("#55606E"));
            ((Image)star.targetGraphic!).sprite = Sprites.Star;
            ((Image)star.targetGraphic!).outline = Color.Clear;
            var on = MenuStyle.Deco("RateScreenStarOn" + (i + 1), star.transform, MenuStyle.Gold, C, Vector2.Zero, new Vector2(84, 84), Sprites.Star);
            on.gameObject.SetActive(false);
            rs.stars.Add(on.gameObject);
        }
        var later = MenuStyle.Button("RateScreenLater", b, "LATER", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(200, 64), rs.OnLater,
            MenuStyle.Neutral, 24);
        later.cancels = true;
        rs.later = later.gameObject;
        var thanks = MenuStyle.Label("RateScreenThanks", b, "Thanks for your rating!", 28, new Vector2(0.5f, 0f), new Vector2(0, 60),
            new Vector2(560, 50), MenuStyle.Gold, bold: true);
        thanks.gameObject.SetActive(false);
        // The thanks line and LATER share the same place at the bottom, so the component is given
        // both in order to swap one for the other.
        rs.thanks = thanks.gameObject;
        rs.rateUS = root;
        root.SetActive(false);
        menu.rateScreen = root;
        menu.rateScene = rs;
    }

    static void BuildPopUps(Transform t, MainMenuUI menu)
    {
        var (coin, coinBox) = MenuStyle.Modal("CoinPopUp", t, new Vector2(600, 340), "REWARD");
        // Starts empty and is handed to the menu, which has to write the message before the pop-up
        // is shown.
        menu.popUpText = MenuStyle.Label("CoinPopUpText", coinBox.transform, "", 30, C, new Vector2(0, 30), new Vector2(560, 90), Color.White, bold: true);
        MenuStyle.Button("CoinPopUpOk", coinBox.transform, "OK", new Vector2(0.5f, 0f), new Vector2(-110, 60), new Vector2(180, 64), menu.ClosePopUp,
            MenuStyle.Positive, 28).cancels = true;
        // The button was not kept when it was made, since that statement ends in setting cancels,
        // so it is found again by name. Renaming it in one place only would make Find return null
        // and break the build.
        var coinOk = coinBox.transform.Find("CoinPopUpOk")!.GetComponent<Button>()!;
        menu.watchAgainBtn = VideoOffer.Mark(MenuStyle.Button("CoinPopUpAgain", coinBox.transform, "WATCH AGAIN", new Vector2(0.5f, 0f), new Vector2(110, 60),
            new Vector2(200, 64), () => { menu.UiSound(); FrontEndServices.Ads?.ShowRewardedAd(); }, MenuStyle.Video, 22)).gameObject;
        // OK stands in the middle when WATCH AGAIN is not offered
        ButtonRow.On(coinBox, 20f, coinOk, menu.watchAgainBtn.GetComponent<Button>()!);
        coin.SetActive(false);
        menu.coinPopUp = coin;

        var (poor, poorBox) = MenuStyle.Modal("NotEnoughCoins", t, new Vector2(600, 340), "NOT ENOUGH COINS");
        MenuStyle.Label("NotEnoughCoinsText", poorBox.transform, "Win missions or watch videos\nto earn more coins.", 26, C, new Vector2(0, 30),
            new Vector2(560, 90), Color.White);
        // The notice closes before the shop opens. The other way round, ClosePopUp would run with
        // the shop already up.
        VideoOffer.Mark(MenuStyle.Button("NotEnoughCoinsShop", poorBox.transform, "GET COINS", new Vector2(0.5f, 0f), new Vector2(-110, 60), new Vector2(200, 64),
            () => { menu.ClosePopUp(); menu.onPlus_Shop(); }, MenuStyle.Video, 22));
        MenuStyle.Button("NotEnoughCoinsOk", poorBox.transform, "OK", new Vector2(0.5f, 0f), new Vector2(110, 60), new Vector2(180, 64), menu.ClosePopUp,
            MenuStyle.Neutral, 28).cancels = true;
        poor.SetActive(false);
        menu.notEnoughCoins = poor;

        var (pop, popBox) = MenuStyle.Modal("PopUpPanel", t, new Vector2(600, 300), "NOTICE");
        // The wording is fixed: unlike the reward pop-up, this label is not handed to the menu.
        MenuStyle.Label("PopUpPanelText", popBox.transform, "Check back soon, soldier!", 28, C, new Vector2(0, 20), new Vector2(560, 60), Color.White);
        MenuStyle.Button("PopUpPanelOk", popBox.transform, "OK", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(180, 64), menu.ClosePopUp,
            MenuStyle.Positive, 28).cancels = true;
        pop.SetActive(false);
        menu.popUpPanel = pop;
    }
}
