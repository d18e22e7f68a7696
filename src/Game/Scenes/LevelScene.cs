using System;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.Shared;
using Game.Ads;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Player;

namespace Game.Scenes;

/// <summary>What the level scene is built from; tests and tools swap the layouts or the player.</summary>
public sealed class LevelSceneSetup
{
    /// <summary>
    /// Made once per setup object, so scene loads that share a setup also share this layout source
    /// and its enemy factory.
    /// </summary>
    public ILevelLayouts Layouts { get; init; } = new Levels.ShippedLayouts(new EnemyFactory());
    /// <summary>Builds the player rig at the spawn (position, yaw in degrees); it is placed inactive.</summary>
    public Func<Runtime, Vector3, float, GameObject> CreatePlayer { get; init; } = PlayerRig.CreateRoot;
    /// <summary>Plays this level number instead of the selected one.</summary>
    public int? DebugLevel { get; init; }
    public string[] ReminderTexts { get; init; } = DefaultReminderTexts;

    /// <summary>
    /// Used when the setup names no texts of its own; Build hands them to LocalNotifications.
    /// </summary>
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
/// rig and the enemy group, the HUD and every panel of the level controller, named as its fields, with the
/// handlers bound in one place at the end. Each part has a builder of its own: LevelScene.Hud.cs (the HUD and
/// the minimap), LevelScene.Panels.cs (one builder per panel), LevelScene.Bindings.cs (the handlers and what a
/// custom level leaves out), LevelScene.Blocks.cs (the look and the pieces the panels share).
/// </summary>
public static partial class LevelScene
{
    /// <summary>
    /// RateUs compares the active scene's index with a literal 2, so a new number here has to be
    /// changed there as well.
    /// </summary>
    public const int BuildIndex = 2;

    /// <summary>
    /// A null setup gives the shipped layouts, the normal player and the selected level. The setup
    /// is captured once, here, and not read again from the caller at each load.
    /// </summary>
    public static void Register(Runtime rt, LevelSceneSetup? setup = null)
    {
        var s = setup ?? new LevelSceneSetup();
        rt.Scenes.Register(BuildIndex, "Level", r => Build(r, s));
    }

    public static void Build(Runtime rt, LevelSceneSetup setup)
    {
        Accessibility.AccessSettings.Reload(rt);
        var ads = EnsureAdsManager(rt);

        var choice = ChooseLevel(rt, setup);
        // a layout file that cannot be used stops this level with a message, not the game
        if (LevelLoadFailure.TryBuild(rt, choice.Layouts, choice.Known ? choice.Layout : 1, choice.Level, choice.Kills) is not { } built) return;
        var player = PlaceActors(rt, setup, built);
        var gc = BuildLevelControl(setup, choice, player, built);
        var click = BuildSound(rt, gc);

        var hud = BuildHud(rt, gc, player, built);

        var panels = UiBuild.Canvas("PanelCanvas", 20).transform;
        var mission = BuildMissionPanel(panels, gc);
        BuildCongratulationBanner(panels, gc);
        var win = BuildWinPanel(rt, panels, gc, ads);
        var multiplier = BuildMultiplierPanel(panels, gc, ads);
        var lose = BuildLosePanel(panels, gc);
        var pause = BuildPausePanel(panels, gc, click);
        var taps = BuildTapScreens(panels, gc);
        BuildLoadingPanel(panels, gc);
        BuildBlackPanel(panels, gc);

        // reminders live for the whole run; the first level or menu that makes them keeps them
        LocalNotifications.Ensure(rt, setup.ReminderTexts);

        Bind(gc, hud, mission, win, multiplier, lose, pause, taps);
        if (choice.Custom != null) LeaveOutOffers(choice.Custom, gc, win, lose, pause);
    }

    /// <summary>The level played and what it is built from: the player's own level, the one picked (or the
    /// tools' debug level), and for a level past the own layouts the reused layout and its kills.</summary>
    sealed record LevelChoice(CustomPlay? Custom, int Level, int Reused, int Layout, bool Known, ILevelLayouts Layouts, int Kills);

    static LevelChoice ChooseLevel(Runtime rt, LevelSceneSetup setup)
    {
        var custom = CustomPlay.Current;
        int selected = custom != null ? 1 : MainMenuUI.levelIndex + 1;
        int level = custom != null ? 1 : setup.DebugLevel ?? selected;
        int reused = custom == null && (selected > GameplayControl.OwnLayouts || level > GameplayControl.OwnLayouts) ? GameplayControl.DrawReusedLayout(level) : 0;
        int layout = GameplayControl.LayoutFor(level, reused);
        // a level of the player's own is built from its file, in place of layout 1
        var layouts = custom != null ? new CustomLayout(custom, new EnemyFactory()) : setup.Layouts;
        bool known = layout >= 1 && layout <= GameplayControl.OwnLayouts;
        if (!known) rt.Log.Warning($"LevelScene: level {level} has no layout; building layout 1 without a player or enemies");
        // a level above 30 asks for as many kills as the number drawn for it (15 to 29)
        int kills = level > GameplayControl.OwnLayouts ? reused : 0;
        return new LevelChoice(custom, level, reused, layout, known, layouts, kills);
    }

    /// <summary>The player rig at the spawn and the enemy group, both waiting inactive for the briefing, and the
    /// agents' registry.</summary>
    static GameObject PlaceActors(Runtime rt, LevelSceneSetup setup, BuiltLayout built)
    {
        // the kit reports deaths, headshots, owned guns and look sensitivity into this level
        PlayerHooks.Install();
        var player = setup.CreatePlayer(rt, built.SpawnPosition, built.SpawnYaw);
        player.SetActive(false);
        built.EnemyGroup.SetActive(false);

        // the agents' registry, where they look for targets
        new GameObject("NPC Manager").AddComponent<Kits.Enemies.NPCRegistry>();
        return player;
    }

    /// <summary>The level controller, told the layout, the player and the enemies it plays.</summary>
    static GameplayControl BuildLevelControl(LevelSceneSetup setup, LevelChoice choice, GameObject player, BuiltLayout built)
    {
        var controllerObject = new GameObject("GameplayControl");
        var gc = controllerObject.AddComponent<GameplayControl>();
        controllerObject.AddComponent<PauseKey>(k => k.control = gc);
        gc.is_Debug_Level = choice.Custom == null && setup.DebugLevel.HasValue;
        gc.Debug_Level_Number = setup.DebugLevel ?? 0;
        if (choice.Reused != 0) gc.UseReusedLayout(choice.Reused);
        if (choice.Known)
        {
            int layout = choice.Layout;
            gc.playerMain[layout - 1] = player;
            gc.levelSpawn[layout - 1] = built.EnemyGroup;
            gc.enemiesNumber[layout - 1] = built.Total;
        }
        gc.explosives = built.Explosives;
        return gc;
    }

    /// <summary>The level's music, the click and the sting; the click is the panels' too.</summary>
    static AudioSource BuildSound(Runtime rt, GameplayControl gc)
    {
        var music = new GameObject("bgMusic");
        // with music off the level opens silent: the loop must not start before the settings are applied
        music.SetActive(rt.Prefs.GetInt(Keys.Music) == 1);
        music.AddComponent<AudioSource>(a => { a.clip = Sounds.Get(GameSounds.LevelMusic); a.loop = true; a.playOnAwake = true; a.volume = 0.35f; });
        gc.bgMusic = music;
        var click = new GameObject("clickSound").AddComponent<AudioSource>(a => a.clip = Sounds.Get("click"));
        gc.clickSound = click;
        gc.stingSound = new GameObject("stingSound").AddComponent<AudioSource>(a => { a.ignoreListenerVolume = true; a.volume = 0.8f; });
        return click;
    }

    /// <summary>The ad manager of the run; made here when the level is the first scene (tests, tools).</summary>
    static AdsManager EnsureAdsManager(Runtime rt) => rt.Registry.Get<AdsManager>() ?? AdsManager.Create();
}
