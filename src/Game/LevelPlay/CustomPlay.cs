using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Editor;
using Game.Enemies;
using Game.FrontEnd;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Kits;

namespace Game.LevelPlay;

/// <summary>
/// A level of the player's own being played: the level scene builds it instead of a campaign layout, and the
/// level controller pays no coins, unlocks nothing of the sixty levels and shows no interstitials for it; a win
/// goes to the level's own progress keys. Kept by the run until the level is left.
/// </summary>
public sealed class CustomPlay
{
    /// <summary>Null when the file was refused (see <see cref="Problem"/>).</summary>
    public LevelData? Level { get; init; }
    /// <summary>Why the file cannot be played; the level scene shows it in place of the level.</summary>
    public LevelFormatException? Problem { get; init; }
    /// <summary>The level's file name in levels/ (its progress keys use it).</summary>
    public required string Key { get; init; }
    /// <summary>A play test: leaving the level goes back to the editor, as it was.</summary>
    public bool FromEditor { get; init; }
    /// <summary>The campaign's selection before the custom level, given back when it is left.</summary>
    public int SavedLevelIndex { get; init; }
    public int SavedMode { get; init; }

    public static CustomPlay? Current
    {
        get => Runtime.HasCurrent ? Registry.State<Holder>().play : null;
        set => Registry.State<Holder>().play = value;
    }
    sealed class Holder { public CustomPlay? play; }

    public static bool Active => Current != null;

    /// <summary>Opens the level scene on a custom level (classic rules: no clock).</summary>
    public static void Start(LevelData level, string key, bool fromEditor, bool load = true)
    {
        Current = new CustomPlay
        {
            Level = level,
            Key = key,
            FromEditor = fromEditor,
            SavedLevelIndex = MainMenuUI.levelIndex,
            SavedMode = MainMenuUI.ModeIndex,
        };
        MainMenuUI.ModeIndex = 0;
        MainMenuUI.levelIndex = 0;
        PlayerPrefs.SetInt(CustomLevels.PlaysKey(key), PlayerPrefs.GetInt(CustomLevels.PlaysKey(key)) + 1);
        if (load) SceneManager.LoadScene(2);
    }

    /// <summary>A file that cannot be played: the level scene opens on its message, naming the file and the field.</summary>
    public static void Refuse(LevelFormatException problem, string key)
    {
        Current = new CustomPlay { Problem = problem, Key = key, SavedLevelIndex = MainMenuUI.levelIndex, SavedMode = MainMenuUI.ModeIndex };
        MainMenuUI.ModeIndex = 0;
        MainMenuUI.levelIndex = 0;
    }

    /// <summary>The scene a custom level leaves to: the editor after a play test, else the menu's level screen.</summary>
    public static int Leave()
    {
        var play = Current;
        if (play == null) return 1;
        Current = null;
        MainMenuUI.levelIndex = play.SavedLevelIndex;
        MainMenuUI.ModeIndex = play.SavedMode;
        if (play.FromEditor) return Scenes.EditorScene.BuildIndex;
        CustomLevelsPage.OpenOnArrival = true;
        return 1;
    }
}

/// <summary>Builds the one custom level of the run, whatever layout number the scene asks for.</summary>
public sealed class CustomLayout : ILevelLayouts
{
    readonly CustomPlay play;
    readonly IEnemyFactory enemies;

    public CustomLayout(CustomPlay play, IEnemyFactory enemies) { this.play = play; this.enemies = enemies; }

    public BuiltLayout Build(Runtime rt, int layout)
    {
        var level = play.Level ?? throw play.Problem ?? new LevelFormatException(play.Key + ".json", "", "no level to play");
        var built = LevelBuilder.Build(rt, level, enemies);
        return new BuiltLayout(built.Root, built.SpawnPosition, built.SpawnYaw, built.Explosives, built.EnemyGroup, built.EnemyTotal);
    }
}
