using Engine.Core;
using Engine.Prefs;
using Game.Shared;
using Kits.Enemies;

namespace Game.LevelPlay;

/// <summary>Opens a wave once enough enemies are down: checks every 2 s from 2 s after it starts. As the level
/// starts, the wave's enemies (those of its kit spawners and of the waves inside it too) wake once and go back
/// to sleep, so what they make as they first wake is made then, not in the middle of the fight.</summary>
public sealed class EnemiesSpawner : Behaviour
{
    public GameObject? waves;
    /// <summary>Kills of the level ("EnemyKilled") that open the wave.</summary>
    public int enemiesKilled;
    bool prewoken;
    // game time of the next check; a repeating call would be made as a wave inside a wave starts mid-fight
    double nextCheck = double.PositiveInfinity;

    protected override void Start()
    {
        if (!prewoken) Prewake(this);
        nextCheck = runtime.Clock.GameTime + CheckSeconds;
    }

    const float CheckSeconds = 2f;

    // after the frame's shots, as a repeating call would see the kills
    protected override void LateUpdate()
    {
        if (runtime.Clock.GameTime < nextCheck - 1e-6) return;
        nextCheck += CheckSeconds;
        CheckWaveSpawn();
    }

    // going inactive ends the checks for good, as it would a repeating call
    protected override void OnDisable() => nextCheck = double.PositiveInfinity;

    static void Prewake(EnemiesSpawner opener)
    {
        opener.prewoken = true;
        var contents = opener.waves;
        if (contents == null || contents.activeSelf) return;
        contents.SetActive(true);
        if (contents.activeInHierarchy)
        {
            foreach (var kit in contents.GetComponentsInChildren<NPCSpawner>()) kit.Prewake();
            foreach (var agent in contents.GetComponentsInChildren<INpcAgent>()) agent.PrepareWake();
            foreach (var inner in contents.GetComponentsInChildren<EnemiesSpawner>(includeInactive: true))
                if (!inner.prewoken) Prewake(inner);
        }
        contents.SetActive(false);
    }

    public void CheckWaveSpawn()
    {
        if (PlayerPrefs.GetInt(Keys.EnemyKilled) < enemiesKilled) return;
        if (waves != null) waves.SetActive(true);
        // going inactive ends the checks
        gameObject.SetActive(false);
    }
}
