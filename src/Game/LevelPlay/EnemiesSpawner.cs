using Engine.Core;
using Engine.Prefs;
using Game.Shared;

namespace Game.LevelPlay;

/// <summary>Opens a wave once enough enemies are down: checks every 2 s from 2 s after it starts.</summary>
public sealed class EnemiesSpawner : Behaviour
{
    public GameObject? waves;
    /// <summary>Kills of the level ("EnemyKilled") that open the wave.</summary>
    public int enemiesKilled;

    protected override void Start() => InvokeRepeating(nameof(CheckWaveSpawn), 2f, 2f);

    public void CheckWaveSpawn()
    {
        if (PlayerPrefs.GetInt(Keys.EnemyKilled) < enemiesKilled) return;
        if (waves != null) waves.SetActive(true);
        // going inactive cancels the repeat
        gameObject.SetActive(false);
    }
}
