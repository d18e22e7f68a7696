using System;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Shared;
using Game.Ads;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Player;
using Kits.Enemies;
using Kits.FirstPerson;

namespace Game.Scenes;

/// <summary>What the level scene is built from; tests and tools swap the layouts or the player.</summary>
public sealed class LevelSceneSetup
{
    public ILevelLayouts Layouts { get; init; } = new Levels.ShippedLayouts(new EnemyFactory());
    /// <summary>Builds the player rig at the spawn (position, yaw in degrees); it is placed inactive.</summary>
    public Func<Runtime, Vector3, float, GameObject> CreatePlayer { get; init; } = PlayerRig.CreateRoot;
    /// <summary>Plays this level number instead of the selected one.</summary>
    public int? DebugLevel { get; init; }
    public string[] ReminderTexts { get; init; } = DefaultReminderTexts;

    public static readonly string[] DefaultReminderTexts =
    {
        "Your squad is waiting, commander. Back to the front!",
        "New targets spotted. Gear up and move out!",
        "Free coins are waiting for you at the base.",
        "Can you clear the next mission without a scratch?",
        "The enemy is regrouping. Strike first!",
        "Spin the wheel today for a chance at a new gun.",
    };
}

/// <summary>
/// Scene 2: the level. Reads the selected mode and level, builds the layout the level plays on, the player
/// rig and the enemy group, and every panel of the level controller, named as its fields, with the handlers
/// bound in one place at the end.
/// </summary>
public static class LevelScene
{
    public const int BuildIndex = 2;

    public static void Register(Runtime rt, LevelSceneSetup? setup = null)
    {
        var s = setup ?? new LevelSceneSetup();
        rt.Scenes.Register(BuildIndex, "Level", r => Build(r, s));
    }

    // ---- look ----
    static readonly Color Shade = new(0f, 0f, 0f, 0.62f);
    static readonly Color WindowColour = new(0.06f, 0.08f, 0.11f, 1f);
    static readonly Color Orange = new(0.95f, 0.58f, 0.1f);
    static readonly Color Green = new(0.2f, 0.68f, 0.3f);
    static readonly Color Red = new(0.75f, 0.18f, 0.14f);
    static readonly Color Grey = new(0.32f, 0.35f, 0.4f);
    static readonly Color Gold = new(1f, 0.82f, 0.25f);
    static readonly Color Muted = new(0.75f, 0.78f, 0.82f);
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    public static void Build(Runtime rt, LevelSceneSetup setup)
    {
        Accessibility.AccessSettings.Reload(rt);
        var ads = EnsureAdsManager(rt);

        // ---- the level: which layout, the rig and the enemy group ----
        var custom = CustomPlay.Current;
        int selected = custom != null ? 1 : MainMenuUI.levelIndex + 1;
        int level = custom != null ? 1 : setup.DebugLevel ?? selected;
        int reused = custom == null && (selected > GameplayControl.OwnLayouts || level > GameplayControl.OwnLayouts) ? GameplayControl.DrawReusedLayout(level) : 0;
        int layout = GameplayControl.LayoutFor(level, reused);
        // a level of the player's own is built from its file, in place of layout 1
        var layouts = custom != null ? new CustomLayout(custom, new EnemyFactory()) : setup.Layouts;
        bool known = layout >= 1 && layout <= GameplayControl.OwnLayouts;
        if (!known) rt.Log.Warning($"LevelScene: level {level} has no layout; building layout 1 without a player or enemies");
        // a layout file that cannot be used stops this level with a message, not the game
        // a level above 30 asks for as many kills as the number drawn for it (15 to 29)
        int kills = level > GameplayControl.OwnLayouts ? reused : 0;
        if (LevelLoadFailure.TryBuild(rt, layouts, known ? layout : 1, level, kills) is not { } built) return;
        // the kit reports deaths, headshots, owned guns and look sensitivity into this level
        PlayerHooks.Install();
        var player = setup.CreatePlayer(rt, built.SpawnPosition, built.SpawnYaw);
        player.SetActive(false);
        built.EnemyGroup.SetActive(false);

        // the agents' registry, where they look for targets
        new GameObject("NPC Manager").AddComponent<Kits.Enemies.NPCRegistry>();

        var controllerObject = new GameObject("GameplayControl");
        var gc = controllerObject.AddComponent<GameplayControl>();
        controllerObject.AddComponent<PauseKey>(k => k.control = gc);
        gc.is_Debug_Level = custom == null && setup.DebugLevel.HasValue;
        gc.Debug_Level_Number = setup.DebugLevel ?? 0;
        if (reused != 0) gc.UseReusedLayout(reused);
        if (known)
        {
            gc.playerMain[layout - 1] = player;
            gc.levelSpawn[layout - 1] = built.EnemyGroup;
            gc.enemiesNumber[layout - 1] = built.Total;
        }
        gc.explosives = built.Explosives;

        // ---- sound ----
        var music = new GameObject("bgMusic");
        // with music off the level opens silent: the loop must not start before the settings are applied
        music.SetActive(rt.Prefs.GetInt(Keys.Music) == 1);
        music.AddComponent<AudioSource>(a => { a.clip = Sounds.Get(GameSounds.LevelMusic); a.loop = true; a.playOnAwake = true; a.volume = 0.35f; });
        gc.bgMusic = music;
        var click = new GameObject("clickSound").AddComponent<AudioSource>(a => a.clip = Sounds.Get("click"));
        gc.clickSound = click;
        gc.stingSound = new GameObject("stingSound").AddComponent<AudioSource>(a => { a.ignoreListenerVolume = true; a.volume = 0.8f; });

        // ---- HUD ----
        var hudCanvas = UiBuild.Canvas("HudCanvas", 10);
        var hud = UiBuild.Fill("hudSystem", hudCanvas.transform).transform;
        var topBar = UiBuild.Panel("TopBar", hud, new Color(0f, 0f, 0f, 0.45f), Top, new Vector2(0, -36), new Vector2(1280, 72), "");
        topBar.raycastTarget = false;
        gc.levelLabel = UiBuild.Label("levelLabel", hud, "Lvl1", 34, new Vector2(0f, 1f), new Vector2(100, -36), new Vector2(180, 56), bold: true);
        var killsBox = UiBuild.Panel("KillsBox", hud, new Color(0.1f, 0.12f, 0.16f, 0.85f), Top, new Vector2(0, -36), new Vector2(250, 54));
        killsBox.raycastTarget = false;
        var skull = UiBuild.Panel("KillsIcon", killsBox.transform, Red, new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(30, 30), Sprites.Circle);
        Accessibility.PaletteTint.On(skull, Accessibility.PaletteRole.Kill);
        skull.raycastTarget = false;
        UiBuild.Label("KillsCaption", killsBox.transform, "KILLS", 20, new Vector2(0f, 0.5f), new Vector2(88, 0), new Vector2(70, 40), Muted);
        gc.numberEnemies = UiBuild.Label("numberEnemies", killsBox.transform, "0 / 0", 30, new Vector2(1f, 0.5f), new Vector2(-64, 0), new Vector2(120, 46), bold: true);

        var timerBox = UiBuild.Panel("timer", hud, new Color(0.1f, 0.12f, 0.16f, 0.85f), Top, new Vector2(0, -100), new Vector2(170, 46));
        timerBox.raycastTarget = false;
        var timerText = UiBuild.Label("Timer_Text", timerBox.transform, "00:10:00", 28, Center, Vector2.Zero, new Vector2(160, 44), Gold, bold: true);
        timerBox.gameObject.AddComponent<Timer>(t => t.Timer_Text = timerText);
        gc.timer = timerBox.gameObject;

        var pauseButton = UiBuild.Button("OnPause", hud, "II", new Vector2(1f, 1f), new Vector2(-48, -36), new Vector2(64, 54), color: Grey, fontSize: 30);
        UiBuild.Label("PauseKeyHint", hud, "ESC", 16, new Vector2(1f, 1f), new Vector2(-100, -36), new Vector2(44, 30), Muted);

        var minimap = UiBuild.Panel("minimap", hudCanvas.transform, new Color(0.08f, 0.1f, 0.12f, 0.75f), new Vector2(1f, 1f), new Vector2(-100, -172), new Vector2(170, 170));
        minimap.outline = new Color(1, 1, 1, 0.35f);
        minimap.raycastTarget = false;
        // the layout from above, clipped to the walkable area, the player's arrow and the enemies noticed
        var mapArea = UiBuild.Rect("MinimapMap", minimap.transform, Center, Vector2.Zero, new Vector2(156, 156));
        var you = UiBuild.Panel("MinimapPlayer", mapArea.transform, Gold, Center, Vector2.Zero, new Vector2(14, 14), Sprites.ArrowRight);
        var grid = rt.Physics.NavGrid;
        var map = minimap.gameObject.AddComponent<Minimap>(m =>
        {
            m.player = player.transform;
            m.view = player.GetComponentInChildren<Camera>(includeInactive: true);
            m.map = mapArea;
            m.arrow = you.rectTransform;
            m.boundsMin = grid != null ? new Vector2(grid.BoundsMin.X, grid.BoundsMin.Z) : new Vector2(-30, -30);
            m.boundsMax = grid != null ? m.boundsMin + new Vector2(grid.Width, grid.Depth) * grid.CellSize : new Vector2(30, 30);
        });
        map.DrawLayout(built.Root, ("Buildings", new Color(0.55f, 0.58f, 0.62f, 0.95f)), ("Walls", new Color(0.85f, 0.87f, 0.9f, 0.95f)));
        you.raycastTarget = false;
        // the way to the nearest enemy left, once none has been seen or heard for a while
        var arc = UiBuild.Panel("MinimapEnemyArc", mapArea.transform, Red, Center, Vector2.Zero, new Vector2(64, 64), Sprites.Arc(0f, true));
        arc.raycastTarget = false;
        arc.gameObject.SetActive(false);
        map.enemyArc = arc;
        minimap.gameObject.SetActive(false);
        gc.minimap = minimap.gameObject;

        var controls = UiBuild.Fill("playerControls", hudCanvas.transform).transform;
        var autoOn = Badge("autoFireOn", controls, "AUTO FIRE", Green, new Vector2(1f, 0f), new Vector2(-110, 40));
        var autoOff = Badge("autofireOf", controls, "MANUAL FIRE", Grey, new Vector2(1f, 0f), new Vector2(-110, 40));
        var gunChanger = Badge("gunChanger", controls, ControlHints.GunSwitch(Kits.FirstPerson.ControlBindings.Current), new Color(0.1f, 0.12f, 0.16f, 0.85f), new Vector2(0f, 0f), new Vector2(130, 40));
        gc.playerControls = controls.gameObject;
        gc.autoFireOn = autoOn; gc.autofireOf = autoOff; gc.gunChanger = gunChanger;
        var fade = UiBuild.Cover("fadePanel", hudCanvas.transform, new Color(0.5f, 0f, 0f, 0f));
        fade.raycastTarget = false;
        gc.fadePanel = fade.gameObject;
        gc.hudSystem = hud.gameObject;
        // hit, kill and damage marks round the crosshair, and the kill line under it
        CombatFeedback.Build(hud, player.GetComponentInChildren<Kits.FirstPerson.FPSPlayer>(includeInactive: true), map.view?.transform);

        // ---- panels ----
        var panels = UiBuild.Canvas("PanelCanvas", 20).transform;

        // briefing
        var mission = UiBuild.Cover("missionPanel", panels, Shade);
        var brief = Window("MissionWindow", mission.transform, "MISSION BRIEFING", new Vector2(720, 430), Orange);
        gc.levelLabel2 = UiBuild.Label("levelLabel2", brief, "Level 1", 46, Top, new Vector2(0, -120), new Vector2(600, 64), Gold, bold: true);
        gc.missionText = UiBuild.Label("missionText", brief, "", 28, Top, new Vector2(0, -200), new Vector2(640, 80));
        UiBuild.Label("MissionHint", brief, ControlHints.Briefing(Kits.FirstPerson.ControlBindings.Current), 20, Top, new Vector2(0, -262), new Vector2(640, 36), Muted);
        gc.missionTarget = UiBuild.Label("missionTarget", brief, "", 26, Top, new Vector2(0, -302), new Vector2(640, 36), Gold, bold: true);
        var startMission = UiBuild.Button("Disable_missionPanel", brief, "START MISSION", new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(340, 76), color: Green, fontSize: 32);
        mission.gameObject.AddComponent<MissionPanel>();
        mission.gameObject.SetActive(false);
        gc.missionPanel = mission.gameObject;

        // congratulation banner over the world, before the win panel
        var congrats = UiBuild.Panel("congrulationPanel", panels, new Color(0.05f, 0.07f, 0.1f, 0.8f), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(740, 130), "");
        congrats.raycastTarget = false;
        UiBuild.Label("CongratulationText", congrats.transform, "CONGRATULATIONS!", 64, Center, Vector2.Zero, new Vector2(720, 110), Gold, bold: true);
        congrats.gameObject.SetActive(false);
        gc.congrulationPanel = congrats.gameObject;

        // win
        var win = UiBuild.Cover("winPanel", panels, Shade);
        win.gameObject.AddComponent<WinPanel>();
        var winWindow = Window("WinWindow", win.transform, "MISSION COMPLETE", new Vector2(780, 600), Green);
        winWindow.gameObject.AddComponent<UI_SlideIn>(s => { s.slideType = SlideType.FromTop; s.smooth = 0.2f; });
        gc.levelRewardText = AmountRow(winWindow, "LEVEL REWARD", "levelRewardText", -105, coin: true);
        gc.headShotText = AmountRow(winWindow, "HEADSHOTS", "headShotText", -150, coin: false);
        var divider = UiBuild.Panel("WinDivider", winWindow, new Color(1, 1, 1, 0.2f), Top, new Vector2(0, -180), new Vector2(560, 2), "");
        divider.raycastTarget = false;
        UiBuild.Label("TotalCaption", winWindow, "TOTAL REWARD", 22, Top, new Vector2(0, -204), new Vector2(400, 32), Muted, bold: true);
        // the coin sits right beside the number it counts
        var totalCoin = UiBuild.Panel("scoreTextCoin", winWindow, Gold, Top, new Vector2(-84, -246), new Vector2(44, 44), Sprites.Coin);
        totalCoin.raycastTarget = false;
        gc.scoreText = UiBuild.Label("scoreText", winWindow, "0", 40, Top, new Vector2(94, -246), new Vector2(300, 56), Gold, TextAnchor.MiddleLeft, bold: true);
        var doubled = UiBuild.Panel("DoubleRewardImage", winWindow, Gold, Top, new Vector2(300, -246), new Vector2(70, 44));
        doubled.raycastTarget = false;
        UiBuild.Label("DoubleRewardImageText", doubled.transform, "2X", 28, Center, Vector2.Zero, new Vector2(70, 44), new Color(0.2f, 0.12f, 0f), bold: true);
        doubled.gameObject.SetActive(false);
        gc.DoubleRewardImage = doubled.gameObject;

        var rewardBtn = UiBuild.Button("rewardBtn", winWindow, "> 2X REWARD", Top, new Vector2(-140, -310), new Vector2(260, 64), color: Green);
        VideoOffer.Mark(rewardBtn);
        gc.rewardBtn = rewardBtn.gameObject;
        var multiply = UiBuild.Button("Reward2x", winWindow, "> MULTIPLY", Top, new Vector2(140, -310), new Vector2(260, 64), color: Green);
        VideoOffer.Mark(multiply);
        var winHome = UiBuild.Button("home", winWindow, "HOME", new Vector2(0.5f, 0f), new Vector2(-250, 150), new Vector2(200, 70), color: Orange);
        var winRestart = UiBuild.Button("Restart", winWindow, "RESTART", new Vector2(0.5f, 0f), new Vector2(-30, 150), new Vector2(200, 70), color: Orange);
        var next = UiBuild.Button("Next", winWindow, "NEXT >", new Vector2(0.5f, 0f), new Vector2(220, 150), new Vector2(240, 80), color: Green, fontSize: 34);
        var rate = UiBuild.Button("rateUs", winWindow, "RATE", new Vector2(0f, 1f), new Vector2(70, -34), new Vector2(96, 44), color: Grey, fontSize: 20);
        var share = UiBuild.Button("Share", winWindow, "SHARE", new Vector2(1f, 1f), new Vector2(-70, -34), new Vector2(96, 44), color: Grey, fontSize: 20);
        var shareNetwork = share.gameObject.AddComponent<ShareNetwork>(s => s.link = StoreLinks.AppDetails(rt.App.Identifier));

        var removeAd = UiBuild.Panel("removeAdBtn", winWindow, new Color(0.12f, 0.14f, 0.2f, 0.95f), new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(720, 70));
        UiBuild.Label("RemoveAdCaption", removeAd.transform, "REMOVE ADS - watch 10 videos", 22, new Vector2(0f, 0.5f), new Vector2(180, 0), new Vector2(340, 50), Muted, TextAnchor.MiddleLeft);
        gc.removeAdText = UiBuild.Label("removeAdText", removeAd.transform, "0 / 10", 26, Center, new Vector2(70, 0), new Vector2(110, 50), Gold, bold: true);
        var watchRemoveAds = UiBuild.Button("WatchAdRemoveAds", removeAd.transform, "> WATCH", new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(150, 52), color: Green, fontSize: 24);
        var closeRemoveAds = UiBuild.Button("Disable_removeAdPanel", removeAd.transform, "X", new Vector2(1f, 0.5f), new Vector2(-38, 0), new Vector2(52, 52), color: Grey, fontSize: 24);
        closeRemoveAds.cancels = true;
        VideoOffer.Mark(removeAd.gameObject);
        gc.removeAdBtn = removeAd.gameObject;
        ads.removeAdPanel_GamePlay = removeAd.gameObject;

        var tutorial = UiBuild.Panel("miniTutorial", win.transform, Gold, new Vector2(0.5f, 0.5f), new Vector2(380, -150), new Vector2(60, 60), Sprites.ArrowLeft);
        tutorial.raycastTarget = false;
        gc.miniTutorial = tutorial.gameObject;
        var tutorialText = UiBuild.Label("winPanelTutorial", win.transform, "Click NEXT to play the next mission", 26, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(700, 40), Gold, bold: true);
        gc.winPanelTutorial = tutorialText.gameObject;
        tutorial.gameObject.SetActive(false);
        tutorialText.gameObject.SetActive(false);
        win.gameObject.SetActive(false);
        gc.winPanel = win.gameObject;

        // multiplier offer (shown by the ad manager at a win)
        var multiplier = UiBuild.Cover("Reward2xPanel", panels, Shade);
        var pick = Window("Reward2xWindow", multiplier.transform, "MULTIPLY YOUR REWARD", new Vector2(640, 380), Orange);
        var x2 = UiBuild.Button("Index2", pick, "x2", Top, new Vector2(-170, -130), new Vector2(140, 80), color: Grey, fontSize: 36);
        var x3 = UiBuild.Button("Index3", pick, "x3", Top, new Vector2(0, -130), new Vector2(140, 80), color: Grey, fontSize: 36);
        var x4 = UiBuild.Button("Index4", pick, "x4", Top, new Vector2(170, -130), new Vector2(140, 80), color: Grey, fontSize: 36);
        var getReward = UiBuild.Button("updateReward", pick, "", new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(380, 76), color: Green);
        var rewardText = UiBuild.Label("RewardText", getReward.transform, "GET REWARD    400", 28, Center, Vector2.Zero, new Vector2(370, 70), bold: true);
        VideoOffer.Mark(multiplier.gameObject);
        var skipMultiplier = UiBuild.Button("skipReward2xPanel", pick, "X", new Vector2(1f, 1f), new Vector2(-40, -34), new Vector2(48, 44), color: Grey, fontSize: 24);
        skipMultiplier.cancels = true;
        var picker = multiplier.gameObject.AddComponent<RewardIndex>(r => { r.RewardValue = 2; r.RewardText = rewardText; });
        multiplier.gameObject.SetActive(false);
        gc.Reward2xPanel = multiplier.gameObject;
        ads.Reward2xPanel = multiplier.gameObject;

        // lose
        var lose = UiBuild.Cover("losePanel", panels, new Color(0.12f, 0f, 0f, 0.62f));
        var loseWindow = Window("LoseWindow", lose.transform, "MISSION FAILED", new Vector2(700, 460), Red);
        UiBuild.Label("LoseText", loseWindow, "You were taken down.", 30, Top, new Vector2(0, -120), new Vector2(620, 50));
        UiBuild.Label("SkipHint", loseWindow, "Watch a video to skip to the next level", 22, Top, new Vector2(0, -168), new Vector2(620, 40), Muted);
        var skip = UiBuild.Button("skipLevel", loseWindow, "> SKIP LEVEL", Top, new Vector2(0, -236), new Vector2(340, 72), color: Green, fontSize: 30);
        VideoOffer.Mark(skip);
        var loseHome = UiBuild.Button("home", loseWindow, "HOME", new Vector2(0.5f, 0f), new Vector2(-130, 70), new Vector2(220, 70), color: Orange);
        var loseRestart = UiBuild.Button("Restart", loseWindow, "RESTART", new Vector2(0.5f, 0f), new Vector2(130, 70), new Vector2(220, 70), color: Orange);
        lose.gameObject.SetActive(false);
        gc.losePanel = lose.gameObject;

        // pause and settings
        var pause = UiBuild.Cover("pausePanel", panels, Shade);
        var settings = Window("PauseWindow", pause.transform, "PAUSED", new Vector2(720, 560), Orange);
        SettingCaption(settings, "SOUND", -110);
        var soundOn = UiBuild.Button("soundOn", settings, "ON", Top, new Vector2(150, -110), new Vector2(160, 54), color: Green);
        var soundOff = UiBuild.Button("soundOff", settings, "OFF", Top, new Vector2(150, -110), new Vector2(160, 54), color: Grey);
        SettingCaption(settings, "MUSIC", -180);
        var musicOn = UiBuild.Button("musicOn", settings, "ON", Top, new Vector2(150, -180), new Vector2(160, 54), color: Green);
        var musicOff = UiBuild.Button("musicOff", settings, "OFF", Top, new Vector2(150, -180), new Vector2(160, 54), color: Grey);
        SettingCaption(settings, "FIRE MODE", -250);
        var autoShootOn = UiBuild.Toggle("autoShootOn", settings, "AUTO", Top, new Vector2(20, -250));
        var autoShootOff = UiBuild.Toggle("autoShootOff", settings, "MANUAL", Top, new Vector2(190, -250));
        SettingCaption(settings, "SENSITIVITY", -320);
        var slider = UiBuild.Slider("mouseSlider", settings, Top, new Vector2(150, -320), new Vector2(300, 36), 0f);
        var resume = UiBuild.Button("OnResume", settings, "RESUME", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(300, 72), color: Green, fontSize: 32);
        resume.cancels = true;
        var pauseRestart = UiBuild.Button("OnRestart", settings, "RESTART", new Vector2(0.5f, 0f), new Vector2(-120, 64), new Vector2(210, 62), color: Orange);
        var pauseHome = UiBuild.Button("OnMainMenu", settings, "HOME", new Vector2(0.5f, 0f), new Vector2(120, 64), new Vector2(210, 62), color: Orange);
        // the controls screen over the pause panel; the display settings take the other side of RESUME
        var controlsScreen = ControlsScreenBuilder.Build(panels, click);
        var pauseControls = UiBuild.Button("PauseControls", settings, "CONTROLS", new Vector2(0.5f, 0f), new Vector2(-255, 150), new Vector2(170, 62),
            color: Grey, fontSize: 24);
        var accessScreen = Accessibility.AccessScreenBuilder.Build(panels, click);
        var pauseAccess = UiBuild.Button("PauseAccess", settings, "ACCESS", new Vector2(0.5f, 0f), new Vector2(255, 150), new Vector2(170, 62),
            color: Grey, fontSize: 24);
        var crossPromo = UiBuild.Panel("crossPromo", pause.transform, WindowColour, new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(200, 200));
        UiBuild.Label("CrossPromoText", crossPromo.transform, "MORE GAMES", 24, Center, Vector2.Zero, new Vector2(190, 60), bold: true);
        // the volume sliders, on a panel of their own over the pause panel, opened from the SOUND row
        var volumeButton = UiBuild.Button("PauseVolume", settings, "VOLUME", Top, new Vector2(290, -110), new Vector2(100, 54), color: Grey, fontSize: 18);
        var volumePanel = VolumePanel.Build(pause.transform, click);
        volumeButton.onClick.AddListener(volumePanel.Open);
        pause.gameObject.SetActive(false);
        gc.pausePanel = pause.gameObject;
        gc.soundOn = soundOn.gameObject; gc.soundOff = soundOff.gameObject;
        gc.musicOn = musicOn.gameObject; gc.musicOff = musicOff.gameObject;
        gc.autoShootOn = autoShootOn; gc.autoShootOff = autoShootOff;
        gc.mouseSlider = slider;
        gc.crossPromo = crossPromo.gameObject;

        // leaving: the tap screens pay their 100 coins, then lead on
        var tapHome = TapScreen("tapToHome", panels, "CLICK TO GO HOME");
        var tapRestart = TapScreen("TapToRestart", panels, "CLICK TO PLAY AGAIN");
        gc.tapToHome = tapHome.gameObject; gc.TapToRestart = tapRestart.gameObject;

        var loading = UiBuild.Cover("loadingPanel", panels, new Color(0.04f, 0.05f, 0.07f, 1f));
        UiBuild.Label("LoadingText", loading.transform, "LOADING...", 48, Center, new Vector2(0, -10), new Vector2(600, 70), bold: true);
        var bullet = UiBuild.Panel("LoadingBullet", loading.transform, Gold, Center, new Vector2(0, 80), new Vector2(64, 64), Sprites.ArrowRight);
        bullet.raycastTarget = false;
        bullet.gameObject.AddComponent<RotateBullet>();
        loading.gameObject.SetActive(false);
        gc.loadingPanel = loading.gameObject;

        var black = UiBuild.Cover("blackPanel", panels, Color.Black);
        black.gameObject.SetActive(false);
        gc.blackPanel = black.gameObject;

        // reminders live for the whole run; the first level or menu that makes them keeps them
        LocalNotifications.Ensure(rt, setup.ReminderTexts);

        // ---- handlers, all in one place ----
        startMission.onClick.AddListener(gc.Disable_missionPanel);
        pauseButton.onClick.AddListener(gc.OnPause);

        rewardBtn.onClick.AddListener(gc.DoubleReward);
        multiply.onClick.AddListener(gc.Reward2x);
        next.onClick.AddListener(gc.Next);
        winHome.onClick.AddListener(gc.home);
        winRestart.onClick.AddListener(gc.Restart);
        rate.onClick.AddListener(gc.rateUs);
        share.onClick.AddListener(shareNetwork.shareText);
        watchRemoveAds.onClick.AddListener(gc.WatchAdRemoveAds);
        closeRemoveAds.onClick.AddListener(gc.Disable_removeAdPanel);

        x2.onClick.AddListener(picker.Index2);
        x3.onClick.AddListener(picker.Index3);
        x4.onClick.AddListener(picker.Index4);
        getReward.onClick.AddListener(picker.updateReward);
        skipMultiplier.onClick.AddListener(picker.skipReward2xPanel);
        skipMultiplier.onClick.AddListener(gc.skipReward2xPanel);

        skip.onClick.AddListener(gc.skipLevel);
        loseHome.onClick.AddListener(gc.home);
        loseRestart.onClick.AddListener(gc.Restart);

        soundOn.onClick.AddListener(gc.SoundOn);
        soundOff.onClick.AddListener(gc.SoundOff);
        musicOn.onClick.AddListener(gc.MusicOn);
        musicOff.onClick.AddListener(gc.MusicOff);
        OneOf(autoShootOn, autoShootOff, gc._ToggleAutoFire);
        slider.onValueChanged.AddListener(_ => gc.OnMouseSensitivity());
        resume.onClick.AddListener(gc.OnResume);
        pauseRestart.onClick.AddListener(gc.OnRestart);
        pauseHome.onClick.AddListener(gc.OnMainMenu);
        pauseControls.onClick.AddListener(controlsScreen.Open);
        pauseAccess.onClick.AddListener(accessScreen.Open);

        tapHome.onClick.AddListener(gc.OnMainMenu);
        tapRestart.onClick.AddListener(gc.OnRestart);

        // a custom level pays nothing and offers no videos: its result panels lead back where it came from
        if (custom != null)
        {
            foreach (var offer in new GameObject[] { rewardBtn.gameObject, multiply.gameObject, removeAd.gameObject, rate.gameObject, share.gameObject, skip.gameObject })
                offer.SetActive(false);
            foreach (var (window, part) in new[] { (loseWindow, "SkipHint"), (winWindow, "scoreTextCoin"), (winWindow, "levelRewardTextCoin") })
                if (window.Find(part) is { } h) h.gameObject.SetActive(false);
            string back = custom.FromEditor ? "EDITOR" : "LEVELS";
            SetCaption(next, back);
            SetCaption(pauseHome, back);
            SetCaption(winHome, back);
            SetCaption(loseHome, back);
            gc.rewardBtn = null;
            gc.removeAdBtn = null;
        }
    }

    static void SetCaption(Button b, string caption)
    {
        // the panels are still hidden while the scene is built
        var t = b.GetComponentInChildren<Text>(includeInactive: true);
        if (t != null) t.text = caption;
    }

    /// <summary>The ad manager of the run; made here when the level is the first scene (tests, tools).</summary>
    static AdsManager EnsureAdsManager(Runtime rt) => rt.Registry.Get<AdsManager>() ?? AdsManager.Create();

    /// <summary>Two toggles of which exactly one is on, as the fire-mode choice needs: switching one on
    /// switches the other off, and the one that is on cannot be switched off by tapping it again.</summary>
    static void OneOf(Toggle a, Toggle b, Action changed)
    {
        a.onValueChanged.AddListener(on => { if (on) b.SetIsOnWithoutNotify(false); else if (!b.isOn) a.SetIsOnWithoutNotify(true); changed(); });
        b.onValueChanged.AddListener(on => { if (on) a.SetIsOnWithoutNotify(false); else if (!a.isOn) b.SetIsOnWithoutNotify(true); changed(); });
    }

    // ---- building blocks ----

    static Transform Window(string name, Transform parent, string title, Vector2 size, Color titleColour)
    {
        var window = UiBuild.Panel(name, parent, WindowColour, Center, Vector2.Zero, size);
        window.outline = new Color(1f, 1f, 1f, 0.18f);
        var bar = UiBuild.Panel(name + "Title", window.transform, titleColour, Top, new Vector2(0, -38), new Vector2(size.X - 16, 64));
        bar.raycastTarget = false;
        // clear of a close button at the bar's end, however large the title's letters grow
        UiBuild.Label(name + "TitleText", bar.transform, title, 36, Center, Vector2.Zero, new Vector2(size.X - 176, 60), bold: true);
        return window.transform;
    }

    static Text AmountRow(Transform window, string caption, string name, float y, bool coin)
    {
        UiBuild.Label(name + "Caption", window, caption, 26, Top, new Vector2(-150, y), new Vector2(300, 44), Muted, TextAnchor.MiddleLeft);
        if (coin)
        {
            var icon = UiBuild.Panel(name + "Coin", window, Gold, Top, new Vector2(40, y), new Vector2(34, 34), Sprites.Coin);
            icon.raycastTarget = false;
        }
        return UiBuild.Label(name, window, "0", 30, Top, new Vector2(170, y), new Vector2(200, 48), Gold, TextAnchor.MiddleLeft, bold: true);
    }

    static void SettingCaption(Transform window, string caption, float y) =>
        UiBuild.Label(caption + "Caption", window, caption, 26, Top, new Vector2(-170, y), new Vector2(260, 50), Muted, TextAnchor.MiddleLeft, bold: true);

    static GameObject Badge(string name, Transform parent, string caption, Color colour, Vector2 anchor, Vector2 pos)
    {
        var badge = UiBuild.Panel(name, parent, colour, anchor, pos, new Vector2(200, 44));
        badge.raycastTarget = false;
        UiBuild.Label(name + "Text", badge.transform, caption, 20, Center, Vector2.Zero, new Vector2(190, 40), bold: true);
        return badge.gameObject;
    }

    static Button TapScreen(string name, Transform parent, string caption)
    {
        var cover = UiBuild.Cover(name, parent, new Color(0f, 0f, 0f, 0.88f));
        var button = cover.gameObject.AddComponent<Button>();
        button.targetGraphic = cover;
        var card = UiBuild.Panel(name + "Card", cover.transform, WindowColour.WithAlpha(1f), Center, new Vector2(0, 20), new Vector2(560, 220));
        card.outline = new Color(1f, 1f, 1f, 0.18f);
        card.raycastTarget = false;
        var coin = UiBuild.Panel(name + "Coin", card.transform, Gold, Center, new Vector2(-70, 45), new Vector2(60, 60), Sprites.Coin);
        coin.raycastTarget = false;
        UiBuild.Label(name + "Bonus", card.transform, "+100", 52, Center, new Vector2(70, 45), new Vector2(180, 70), Gold, TextAnchor.MiddleLeft, bold: true);
        UiBuild.Label(name + "Text", card.transform, caption, 38, Center, new Vector2(0, -50), new Vector2(540, 60), bold: true);
        cover.gameObject.SetActive(false);
        return button;
    }
}
