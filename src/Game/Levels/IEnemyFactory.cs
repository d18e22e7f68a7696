using Engine.Core;

namespace Game.Levels;

/// <summary>Makes the objects of a level's enemy group. The builder calls it once per placed enemy,
/// kit spawner and wave, in file order; each object it returns should be under <paramref name="parent"/>
/// (the builder moves it there if not).</summary>
public interface IEnemyFactory
{
    GameObject CreateEnemy(LevelData level, EnemyData enemy, Transform parent);
    GameObject CreateKitSpawner(LevelData level, SpawnerData spawner, Transform parent);
    /// <param name="number">1-based, counting every wave of the level in file order, nested ones included.</param>
    GameObject CreateWaveSpawner(LevelData level, WaveData wave, int number, Transform parent);
}
