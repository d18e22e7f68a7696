using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Game.Shared;
using Kits.Enemies;

namespace Game.LevelPlay;

/// <summary>The enemy kits' view of the player's progress, over the game's store keys: they scale enemies
/// by "LevelCount" and "LevelNumber", stop spawning at "TotalEnemies" and count deaths into "EnemyKilled".</summary>
public sealed class StoreKitProgress : IKitProgress
{
    static readonly StoreKitProgress Instance = new();

    public int LevelCount => PlayerPrefs.GetInt(Keys.LevelCount);
    public int LevelNumber => PlayerPrefs.GetInt(Keys.LevelNumber);
    public int TotalEnemies => PlayerPrefs.GetInt(Keys.TotalEnemies);
    /// <summary>Read, add one, write; and where it fell, for the analytics.</summary>
    public void CountKill(Vector3 at)
    {
        PlayerPrefs.SetInt(Keys.EnemyKilled, PlayerPrefs.GetInt(Keys.EnemyKilled) + 1);
        Game.Services.PlayEvents.CombatAt("kill", at);
    }

    /// <summary>Gives the run's kits the game's progress (once; a second call changes nothing).</summary>
    public static void Install(Runtime rt)
    {
        if (rt.Registry.Get<IKitProgress>() == null) KitProgress.Use(rt, Instance);
    }
}
