using System;
using Engine.Audio;
using Engine.Core;
using Game.Ads;
using Game.Bot;
using Game.DailyCalendar;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Player;
using Game.Scenes;
using Game.Services;
using Game.Tuning;
using Platform.Crash;

namespace Game;

/// <summary>What the host was asked to start with.</summary>
public sealed record LaunchOptions
{
    /// <summary>Open this level (1-based) directly instead of the start scene.</summary>
    public int? Level { get; init; }
    public bool TimeMode { get; init; }
    public bool Autoplay { get; init; }
    public bool NoShoot { get; init; }
    public bool Hide { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the bot only watches and reports the result (a replay plays the
    /// recorded controls instead).</summary>
    public bool WatchOnly { get; init; }
    /// <summary>With <see cref="Autoplay"/>: report the result and keep the game running (the soak plays on).</summary>
    public bool KeepRunning { get; init; }
    /// <summary>The ads of this run; null runs without an ad network (it never initialises).</summary>
    public AdsSetup? Ads { get; init; }
    /// <summary>The network never fills: no ads for people who only want to play.</summary>
    public bool NoAds { get; init; }
    /// <summary>No one at the controls (headless, the bot): full-screen ads close by themselves.</summary>
    public bool Unattended { get; init; }
    /// <summary>Show the ad-decision inspector from the start.</summary>
    public bool AdInspector { get; init; }
    /// <summary>Open the level editor on this shipped layout (1 to 30) as a start.</summary>
    public int? EditLayout { get; init; }
    /// <summary>Open the level editor on this level file.</summary>
    public string? EditFile { get; init; }
    /// <summary>Play this level file (classic rules, as a custom level) instead of a numbered level.</summary>
    public string? LevelFile { get; init; }
}

/// <summary>Registers the game's four scenes with a runtime; both hosts start here.</summary>
public static class GameBoot
{
    public static void RegisterScenes(Runtime rt)
    {
        GameIdentity.Apply(rt.App);
        // the tuning files are read now, so a bad one is named at the start rather than in a level
        _ = Tuning.GunTable.Current;
        _ = Tuning.EnemyKinds.Current;
        _ = RewardSettings.Current;
        StoreKitProgress.Install(rt);
        Accessibility.AccessSettings.Boot(rt);
        GameSounds.Install(rt.Audio, rt.Prefs);
        rt.Scenes.Register(0, "Start", Scenes.StartScene.Build);
        rt.Scenes.Register(1, "Menu", Scenes.MenuScene.Build);
        Scenes.LevelScene.Register(rt, new Scenes.LevelSceneSetup
        {
            Layouts = new Levels.ShippedLayouts(new EnemyFactory()),
            CreatePlayer = PlayerRig.CreateRoot,
        });
        rt.Scenes.Register(3, "Loading", Scenes.LoadingScene.Build);
        rt.Scenes.Register(Scenes.EditorScene.BuildIndex, "Editor", Scenes.EditorScene.Build);
    }

    /// <summary>Registers the scenes and opens the first one: the start scene, or the level asked for.</summary>
    public static void Launch(Runtime rt, LaunchOptions options)
    {
        // crashes are reported from the first frame; caught errors once the start screen has started the service
        Platform.Crash.CrashReporter.Attach(rt).MaxReports = FrontEndSettings.Current.MaxCrashReports;
        RegisterScenes(rt);
        if (options.Ads != null) AdsSetup.Install(rt, options.Ads, options.NoAds, options.Unattended || options.Autoplay);
        if (options.EditLayout != null || options.EditFile != null)
        {
            MainMenuUI.ApplyStartValues();
            Editor.EditorSession.Current = options.EditFile != null
                ? Editor.EditorSession.ForFile(options.EditFile)
                : Editor.EditorSession.ForLayout(rt.Content, options.EditLayout!.Value);
            rt.LoadSceneNow(Scenes.EditorScene.BuildIndex);
        }
        else if (options.LevelFile != null || options.Level is int)
        {
            int level = options.Level ?? 1;
            MainMenuUI.ApplyStartValues(); // as if the player had come through the menu
            MainMenuUI.levelIndex = level - 1;
            MainMenuUI.ModeIndex = options.TimeMode ? 1 : 0;
            if (options.LevelFile != null) StartLevelFile(options.LevelFile);
            // no start scene on this path: the analytics reporter is made before the level, so it has its
            // version number before the level's first events
            var analytics = new GameObject("Analytics");
            analytics.AddComponent<VersionCode>();
            GameObject.DontDestroyOnLoad(analytics);
            rt.LoadSceneNow(2);
            // no start scene on this path, so the ads and crash reporting start here
            if (options.Ads != null) StartAds();
            var crash = new GameObject("CrashReporting");
            crash.AddComponent<FireBaseCrashlytic>();
            GameObject.DontDestroyOnLoad(crash);
            if (options.Autoplay) Bot.AutoPlay.Run(rt, options);
        }
        else rt.LoadSceneNow(0);
        if (options.AdInspector) AdsManager.Instance?.GetComponent<AdInspector>()?.SetVisible(true);
    }

    /// <summary>A level file from the command line, played as a custom level. One the loader refuses still opens the level
    /// scene, which shows the file-and-field message (and the bot reports it).</summary>
    static void StartLevelFile(string path)
    {
        string key = Levels.CustomLevels.KeyFor(System.IO.Path.GetFileNameWithoutExtension(path));
        try { CustomPlay.Start(Levels.LevelLoader.LoadFile(path), key, fromEditor: false, load: false); }
        catch (Levels.LevelFormatException e) { CustomPlay.Refuse(e, key); }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            CustomPlay.Refuse(new Levels.LevelFormatException(System.IO.Path.GetFileName(path), "", e.Message), key);
        }
    }

    /// <summary>Starts the ad network, as the start-up does once consent allows it.</summary>
    public static void StartAds()
    {
        var ads = AdsManager.Instance;
        if (ads != null) ads.StartCoroutine(ads.Initailize_Ad());
    }
}
