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
/// Frames of a fight: agents on the stands round the player, every one with a clear line to him, all
/// seeing him and shooting in bursts. Each benchmark frame is one from the 481st frame of the arena on
/// (past the spawns and the first looks), all from one arena that stands still but for turns and shots.
/// Goals: at most 1 ms of logic a frame for 1,000 agents, the cost linear in agents, 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    [Params(10, 100, 300, 1000)]
    public int Agents;

    HeadlessHost host = null!;
    FPSPlayer body = null!;
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "sf-bench-enemies-" + Agents + "-" + Environment.ProcessId);
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, FlushPrefsEveryFrame = false });
        body = EnemyArena.Build(host.Runtime, Agents);
        for (int i = 0; i < 60 * 8; i++) Frame();
        Console.WriteLine($"// {Agents} agents, {EnemyArena.Seeing(host.Runtime)} seeing the player");
    }

    [Benchmark(Description = "frame: agents on the stands, all seeing the player (frames 481 on)")]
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
/// The first 3,600 frames (a minute) of a fresh level 30 fight (the fortress: thirty enemies, tactical ones
/// with bars, hunters, spawners and waves) with every wave opened, every spawner emptied and every enemy
/// hunting the player, who stands in the yard and does not die. Every iteration builds a new fight, so no
/// frame is timed from deep inside a long one where the fight has thinned out; the warm-up iterations
/// are fights of their own. Goal: under 1 ms of logic, 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: FightFrames)]
public class Level30FightBenchmark
{
    public const int FightFrames = 3600;
    HeadlessHost host = null!;
    FPSPlayer body = null!;
    string dir = "";
    int fights;

    [IterationSetup]
    public void NewFight()
    {
        dir = Path.Combine(Path.GetTempPath(), "sf-bench-level30-" + Environment.ProcessId + "-" + fights++);
        (host, body) = Level30Fight.Build(dir, out int alive, out _);
        Console.WriteLine($"// level 30: {alive} agents alive, {EnemyArena.Seeing(host.Runtime)} seeing the player");
    }

    [Benchmark(Description = "frame: level 30, the first 3,600 frames of a fresh fight")]
    public void Frame()
    {
        body.hitPoints = 100f;
        host.Runtime.Step(1f / 60f);
    }

    [IterationCleanup]
    public void EndFight()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// A yard with the player in the middle and ten tiers of square stands around him, each tier higher and
/// farther out than the one in front, so every agent on them has a clear line over the heads below to the
/// player's chest. The stands are the same for any number of agents, and the agents are dealt out over all
/// ten tiers, so a row of 10 and a row of 1,000 have their agents at the same spread of distances: a cost
/// per agent that grows with their number is the game's, not the arena's.
/// </summary>
public static class EnemyArena
{
    public const int Tiers = 10, MaxAgents = 1000;
    const float FirstTier = 16f, TierStep = 2f, TierRise = 3.2f, TierWidth = 1.6f;

    public static FPSPlayer Build(Runtime rt, int agents)
    {
        if (agents < 1 || agents > MaxAgents) throw new ArgumentOutOfRangeException(nameof(agents));
        const int TierCount = Tiers;
        float outer = FirstTier + TierStep * TierCount + 4f;
        rt.Scenes.Register(2, "Fight", _ => { });
        rt.LoadSceneNow(2);
        using (rt.BeginBatch())
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => { c.size = new Vector3(2 * outer, 1, 2 * outer); c.isStatic = true; });
            // each tier a square ring of four long boxes, its top at the tier's height
            for (int k = 0; k < TierCount; k++)
            {
                float s = FirstTier + TierStep * k, h = TierRise * k;
                if (h <= 0f) continue;
                for (int side = 0; side < 4; side++)
                {
                    var step = new GameObject($"Tier{k}.{side}");
                    bool alongX = side % 2 == 0;
                    float sign = side < 2 ? 1f : -1f;
                    step.transform.position = alongX ? new Vector3(0, h / 2, sign * s) : new Vector3(sign * s, h / 2, 0);
                    float length = 2 * s + TierWidth;
                    step.AddComponent<BoxCollider>(c =>
                    {
                        c.size = alongX ? new Vector3(length, h, TierWidth) : new Vector3(TierWidth, h, length);
                        c.isStatic = true;
                    });
                }
            }
        }
        float top = TierRise * TierCount + 4f;
        rt.Physics.NavGrid = NavGrid.Build(rt.Physics.World, new Vector3(-outer, -1, -outer), new Vector3(outer, top, outer), 0.5f, 0.4f, 1, 1);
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
            int k = i % TierCount, slot = i / TierCount;
            int onTier = agents / TierCount + (k < agents % TierCount ? 1 : 0);
            float s = FirstTier + TierStep * k;
            // spread evenly round the square, each tier's places shifted a tenth of a place from the one below
            float u = (slot + (float)k / TierCount) / onTier * 8f * s;
            int side = (int)(u / (2 * s)) % 4;
            float along = u - side * 2 * s - s;
            var pos = side switch
            {
                0 => new Vector3(along, TierRise * k, s),
                1 => new Vector3(s, TierRise * k, -along),
                2 => new Vector3(-along, TierRise * k, -s),
                _ => new Vector3(-s, TierRise * k, along),
            };
            float yaw = MathF.Atan2(-pos.X, -pos.Z) * Mathf.Rad2Deg;
            EnemyBuilder.Build(EnemyKind.Soldier, null, pos, yaw, 2, ai => { ai.shootRange = 80f; ai.attackRange = 80f; });
        }
        return body;
    }

    /// <summary>Agents whose last look found the player in plain sight.</summary>
    public static int Seeing(Runtime rt)
    {
        int n = 0;
        foreach (var ai in rt.FindObjectsOfType<AI>())
            if (ai.targetVisible && ai.target != null && (ai.target == ai.playerTransform || ai.target == ai.FPSWalker?.leanObj)) n++;
        return n;
    }
}
