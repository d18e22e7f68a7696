/*
 * Builds the shipped layouts 1 to 30 one at a time in a headless host and checks that each can
 * field the enemies it promises. The scene is first counted while still asleep: placed enemies
 * plus what the spawners may make must reach the level's total. Only then is the enemy group
 * switched on and run for two seconds, after which agents, registry and spawners are looked at.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Game.Enemies;
using Game.Levels;
using Kits.Enemies;
using Xunit;
using TestSupport;

namespace Enemies.Tests;

public class FactoryTests
{
    public static TheoryData<int> Layouts()
    {
        var d = new TheoryData<int>();
        // The upper bound is included, so the theory runs thirty times, each with a host of its
        // own.
        for (int i = 1; i <= 30; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_puts_its_enemies_on_the_grid_and_can_produce_its_total(int layout)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-factory-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
        var rt = host.Runtime;
        BuiltLevel built = null!;
        rt.Scenes.Register(2, "Level", r => built = LevelBuilder.Build(r, LevelLoader.Load(TestContent.Shipped, layout), new EnemyFactory()));
        rt.LoadSceneNow(2);
        // What the built scene holds, before anything spawns: placed enemies (wave contents included, kit
        // templates not) plus what the kit spawners will make must cover the total the level asks for.
        var templates = rt.FindObjectsOfType<NPCSpawner>(includeInactive: true);
        // a spawner's template and the copies waiting under it for their turn are not placed enemies
        int placed = rt.FindObjectsOfType<AI>(includeInactive: true).Count(a => !templates.Any(s => s.NPCPrefab == a.gameObject || a.transform.parent == s.transform));
        // An unlimited spawner counts as the whole total, so a single one is enough to satisfy the
        // check below.
        int fromSpawners = templates.Sum(s => s.unlimitedSpawning ? built.EnemyTotal : s.NpcsToSpawn);
        Assert.True(placed + fromSpawners >= built.EnemyTotal,
            $"layout {layout}: the scene holds {placed} enemies and {fromSpawners} to spawn, fewer than its total {built.EnemyTotal}");
        // The spawners bound themselves by this preference, so it is written before the group
        // wakes.
        PlayerPrefs.SetInt("TotalEnemies", built.EnemyTotal);
        built.EnemyGroup.SetActive(true);
        host.Advance(2f);

        Assert.Equal(0, rt.Log.Count("can't find Navmesh"));
        var agents = rt.FindObjectsOfType<AI>();
        var spawners = rt.FindObjectsOfType<NPCSpawner>();
        Assert.NotEmpty(agents);
        Assert.All(agents, a => Assert.True(a.SpawnTime > 0f, a.name + " never finished spawning"));
        Assert.NotNull(GameObject.Find("NPC Manager")?.GetComponent<NPCRegistry>());
        if (layout == 1) Assert.Equal("Deer", Assert.Single(agents).name);
        // A spawner with a delay above the two seconds just run may still be at zero.
        Assert.All(spawners, s => Assert.True(s.npcsSpawned >= 1 || s.spawnDelay > 2f));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
