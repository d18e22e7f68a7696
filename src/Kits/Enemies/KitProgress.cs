using System.Numerics;
using Engine.Core;

namespace Kits.Enemies;

/// <summary>What the enemy kits read and write of the player's progress. The kits do not know the game's
/// save: the game fills this in over its own store keys (<see cref="KitProgress.Use"/>).</summary>
public interface IKitProgress
{
    /// <summary>The furthest level reached; enemies grow tougher with it.</summary>
    int LevelCount { get; }
    /// <summary>Scales an enemy's shot damage.</summary>
    int LevelNumber { get; }
    /// <summary>Enemies of the running level; a spawner stops once it made that many.</summary>
    int TotalEnemies { get; }
    /// <summary>One enemy of the running level died, at <paramref name="at"/>.</summary>
    void CountKill(Vector3 at);
}

/// <summary>The progress of this run of the game, as the kits see it.</summary>
public static class KitProgress
{
    /// <summary>The game's progress, or, in a run without a game, none: level 0, no enemies, no count.</summary>
    public static IKitProgress Current => Registry.Get<IKitProgress>() ?? None;

    public static void Use(Runtime rt, IKitProgress progress) => rt.Registry.Set(progress);

    static readonly IKitProgress None = new NoProgress();

    sealed class NoProgress : IKitProgress
    {
        public int LevelCount => 0;
        public int LevelNumber => 0;
        public int TotalEnemies => 0;
        public void CountKill(Vector3 at) { }
    }
}
