using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Game.Enemies;
using Game.Levels;
using Game.Player;
using Game.Shared;
using Kits.FirstPerson;

namespace TestSupport;

/// <summary>Level 30 with every wave opened, every spawner emptied and every enemy hunting the player,
/// who stands in the yard and does not die: the fight the frame benchmarks measure.</summary>
public static class Level30Fight
{
    public static (HeadlessHost host, FPSPlayer body) Build(string dir, out int alive, out int fighting)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, FlushPrefsEveryFrame = false });
        var rt = host.Runtime;
        BuiltLevel built = null!;
        FPSPlayer body = null!;
        rt.Scenes.Register(2, "Level", r =>
        {
            built = LevelBuilder.Build(r, LevelLoader.Load(r.Content, 30), new EnemyFactory());
            var rig = PlayerRig.Create(r, built.SpawnPosition, built.SpawnYaw);
            body = rig.Player;
        });
        rt.LoadSceneNow(2);
        PlayerPrefs.SetInt(Keys.TotalEnemies, built.EnemyTotal);
        built.EnemyGroup.SetActive(true);
        foreach (var t in built.EnemyGroup.GetComponentsInChildren<Transform>(includeInactive: true))
            if (t.name.StartsWith("Wave", StringComparison.Ordinal) && !t.name.StartsWith("WaveSpawner", StringComparison.Ordinal)) t.gameObject.SetActive(true);
        host.Step(60 * 4);
        // every agent hunts the player: none of them gives up the fight while the frame is measured
        foreach (var ai in rt.FindObjectsOfType<AI>()) ai.huntPlayer = true;
        // everyone runs in, finds the player and settles into the fight
        Hold(host, body, 60 * 20);
        alive = fighting = 0;
        foreach (var ai in rt.FindObjectsOfType<AI>()) { alive++; if (ai.target != null) fighting++; }
        return (host, body);
    }

    /// <summary>Runs the fight on, the player healed before each frame so it never ends.</summary>
    public static void Hold(HeadlessHost host, FPSPlayer body, int frames)
    {
        for (int i = 0; i < frames; i++) { body.hitPoints = 100f; host.Step(); }
    }
}
