using System;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game.CameraRig;
using Game.Enemies;
using Game.Levels;
using Game.WeaponStore;
using Kits.FirstPerson;
using TestSupport;
using Engine.Navigation;
using Engine.Physics;
using Kits;
using Kits.Enemies;

namespace Bench;

/// <summary>
/// Frames of a fight: every enemy alive, in combat with the player, shooting in bursts.
/// Goals: well under 1 ms of logic per frame for a level's worth of enemies, 0 bytes per steady frame.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    [Params(10, 100, 300)]
    public int Agents;

    HeadlessHost host = null!;
    FPSPlayer body = null!;
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "sf-bench-enemies-" + Agents);
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, FlushPrefsEveryFrame = false });
        body = EnemyArena.Build(host.Runtime, Agents);
        // Past spawning, the first sightings and the first shots: every agent is in its fight loop.
        host.Step(60 * 8);
    }

    [Benchmark(Description = "frame: enemies in combat")]
    public void Frame()
    {
        body.hitPoints = 100f;
        host.Runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// One frame of level 30 (the fortress: thirty enemies, tactical ones with bars, hunters, spawners and
/// waves) with every wave opened, every spawner emptied and every enemy alerted to the player, who
/// stands in the yard and does not die (they are all made hunters, so none drops out of the fight). Goal: under 1 ms of logic, 0 bytes per steady frame.
/// </summary>
[MemoryDiagnoser]
public class Level30FightBenchmark
{
    HeadlessHost host = null!;
    FPSPlayer body = null!;
    string dir = "";
    public int Alive, Fighting;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "sf-bench-level30");
        (host, body) = Level30Fight.Build(dir, out Alive, out Fighting);
        Console.WriteLine($"// level 30: {Alive} agents alive, {Fighting} in combat");
    }

    [Benchmark(Description = "frame: level 30, every enemy in the fight")]
    public void Frame()
    {
        body.hitPoints = 100f;
        host.Runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>A walled yard with a player in the middle and agents in rings around him.</summary>
public static class EnemyArena
{
    public static FPSPlayer Build(Runtime rt, int agents)
    {
        rt.Scenes.Register(2, "Fight", _ => { });
        rt.LoadSceneNow(2);
        using (rt.BeginBatch())
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => { c.size = new Vector3(80, 1, 80); c.isStatic = true; });
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 6f;
                var crate = new GameObject("Crate" + i);
                crate.transform.position = new Vector3(MathF.Cos(a) * 22f, 0.5f, MathF.Sin(a) * 22f);
                crate.AddComponent<BoxCollider>(c => c.isStatic = true);
            }
        }
        rt.Physics.NavGrid = NavGrid.Build(rt.Physics.World, new Vector3(-40, -1, -40), new Vector3(40, 3, 40), 0.5f, 0.4f, 1, 1);
        new GameObject("NPC Manager").AddComponent<NPCRegistry>();

        FPSPlayer body;
        using (rt.BeginBatch())
        {
            var player = new GameObject("Player") { tag = "Player", layer = Layers.Player };
            var capsule = player.AddComponent<CapsuleCollider>(c => { c.height = 1.8f; c.radius = 0.4f; c.center = new Vector3(0, 0.9f, 0); });
            var lean = new GameObject("Lean") { layer = Layers.Player };
            lean.transform.SetParent(player.transform, false);
            lean.transform.localPosition = new Vector3(0, 1.5f, 0);
            player.AddComponent<FPSWalker>(w => { w.capsule = capsule; w.leanObj = lean.transform; });
            body = player.AddComponent<FPSPlayer>();
            var weapons = new GameObject("Weapons");
            weapons.transform.SetParent(player.transform, false);
            var gun = new GameObject("Gun");
            gun.transform.SetParent(weapons.transform, false);
            var wb = gun.AddComponent<WeaponBehavior>();
            weapons.AddComponent<PlayerWeapons>(w => w.CurrentWeaponBehaviorComponent = wb);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.SetParent(player.transform, false);
            cam.transform.localPosition = new Vector3(0, 1.6f, 0);
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraControl>(c => { c.playerObj = player; c.weaponObj = weapons; });
        }

        for (int i = 0; i < agents; i++)
        {
            float ring = 8f + (i % 4) * 2f;
            float a = i * 2.399963f;   // golden angle: spread evenly
            var pos = new Vector3(MathF.Cos(a) * ring, 0, MathF.Sin(a) * ring);
            float yaw = MathF.Atan2(-pos.X, -pos.Z) * Mathf.Rad2Deg;
            EnemyBuilder.Build(EnemyKind.Soldier, null, pos, yaw, 2, ai => ai.shootRange = 30f);
        }
        return body;
    }
}
