/*
 * Builds a small headless world in which enemy agents can be tested against a player without a
 * real level. The constructor starts the runtime, loads an empty scene, lays the floor, bakes
 * navigation from it, then adds the registry and the player, and runs one step. Tests then add
 * enemies with Agent, move time on with Seconds and read the public fields. Disposing the arena
 * shuts the host down and deletes its data folder.
 */
using System;
using System.IO;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game.CameraRig;
using Game.Enemies;
using Game.LevelPlay;
using Kits;
using Kits.Enemies;
using Kits.FirstPerson;

namespace Enemies.Tests;

/// <summary>
/// A flat 60 x 60 m yard with a navigation grid, an "NPC Manager" and a player the agents can find
/// through the main camera. Agents are made here with every field set before they wake.
/// </summary>
public sealed class Arena : IDisposable
{
    public readonly HeadlessHost Host;
    public Runtime Rt => Host.Runtime;
    public readonly GameObject Player;
    public readonly FPSWalker Walker;
    public readonly FPSPlayer Body;
    public readonly WeaponBehavior Weapon;
    public readonly NPCRegistry Registry;
    readonly string dir;

    /// <summary>
    /// With withPlayer false the player's body, weapon and camera are still built, so the fields
    /// are set; only the CameraControl that links the camera to them is left out.
    /// </summary>
    public Arena(bool withPlayer = true, Vector3? playerPos = null)
    {
        // A new GUID for each arena keeps tests running side by side out of each other's saved
        // data.
        dir = Path.Combine(Path.GetTempPath(), "sf-enemies-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, Seed = 7 });
        StoreKitProgress.Install(Rt); // the kits count into the game's store keys
        Rt.LoadSceneNowEmpty();
        using (Rt.BeginBatch())
        {
            var floor = new GameObject("Floor");
            // The box is 1 m thick and centred half a metre down, so its top lies at height 0,
            // where feet stand.
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => { c.size = new Vector3(60, 1, 60); c.isStatic = true; });
        }
        // Built from the physics world, so the floor's batch must have closed first. The bounds
        // cover the floor's 60 m square, from 1 m below ground to 3 m above.
        Rt.Physics.NavGrid = NavGrid.Build(Rt.Physics.World, new Vector3(-30, -1, -30), new Vector3(30, 3, 30), 0.5f, 0.4f, 1, 1);

        var mgr = new GameObject("NPC Manager");
        Registry = mgr.AddComponent<NPCRegistry>();

        var pos = playerPos ?? new Vector3(0, 0, -20);
        // One batch spans the whole player, because the parts refer to each other: the walker
        // needs the lean collider, the body its weapons and the camera control both.
        using (Rt.BeginBatch())
        {
            Player = new GameObject("Player") { tag = "Player", layer = Layers.Player };
            Player.transform.position = pos;
            var capsule = Player.AddComponent<CapsuleCollider>(c => { c.height = 1.8f; c.radius = 0.4f; c.center = new Vector3(0, 0.9f, 0); });
            var lean = new GameObject("Lean") { layer = Layers.Player };
            lean.transform.SetParent(Player.transform, false);
            lean.transform.localPosition = new Vector3(0, 1.5f, 0);
            var leanCol = lean.AddComponent<SphereCollider>(c => c.radius = 0.2f);
            Walker = Player.AddComponent<FPSWalker>(w => { w.capsule = capsule; w.leanObj = lean.transform; w.leanCol = leanCol; });
            Body = Player.AddComponent<FPSPlayer>();
            var weapons = new GameObject("Weapons");
            weapons.transform.SetParent(Player.transform, false);
            var pw = weapons.AddComponent<PlayerWeapons>();
            var gun = new GameObject("Gun");
            gun.transform.SetParent(weapons.transform, false);
            Weapon = gun.AddComponent<WeaponBehavior>();
            pw.CurrentWeaponBehaviorComponent = Weapon;
            Body.weaponObj = weapons;

            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.SetParent(Player.transform, false);
            cam.transform.localPosition = new Vector3(0, 1.6f, 0);
            cam.AddComponent<Camera>();
            if (withPlayer) cam.AddComponent<CameraControl>(c => { c.playerObj = Player; c.weaponObj = weapons; });
        }
        // One frame runs before the constructor returns, so a test should measure time from Now
        // instead of assuming it starts at 0.
        Host.Step();
    }

    /// <summary>A humanoid agent: feet at <paramref name="pos"/>, body part on layer 13, facing <paramref name="yaw"/>.</summary>
    public AI Agent(Vector3 pos, float yaw = 0f, Action<AI>? setup = null, bool attack = false, float hitPoints = 100f)
    {
        AI ai;
        // The batch holds back waking until the body, damage and optional attack components are
        // all in place. No step is run here, so the caller must advance the host before expecting
        // the agent to act.
        using (Rt.BeginBatch())
        {
            var go = new GameObject("Enemy");
            go.transform.position = pos;
            go.transform.rotation = Vec.Euler(0, yaw, 0);
            go.AddComponent<NavMeshAgent>();
            go.AddComponent<Animator>();
            var torso = new GameObject("Torso") { layer = Layers.EnemyBody };
            torso.transform.SetParent(go.transform, false);
            // Height 1.8 centred at 0.9 puts the capsule's bottom at the object's origin, which is
            // why pos means the feet.
            torso.AddComponent<CapsuleCollider>(c => { c.height = 1.8f; c.radius = 0.35f; c.center = new Vector3(0, 0.9f, 0); });
            torso.AddComponent<LocationDamage>();
            go.AddComponent<CharacterDamage>(d => d.hitPoints = hitPoints);
            if (attack) go.AddComponent<NPCAttack>();
            // The setup callback comes after the defaults, so a test can override the faction or
            // eye height as well as set other fields.
            ai = go.AddComponent<AI>(a => { a.factionNum = 2; a.eyeHeight = 0.45f; setup?.Invoke(a); });
        }
        return ai;
    }

    public void Seconds(float s) => Host.Advance(s);

    public float Now => Time.time;

    public void Dispose()
    {
        // The host goes first so that it is finished with the folder before the delete. An
        // IOException there is ignored, since a leftover temporary folder should not fail a test.
        Host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

static class RuntimeTestExtensions
{
    /// <summary>Starts from an empty scene so scene-load time is 0 and the agents' one-second grace runs from here.</summary>
    public static void LoadSceneNowEmpty(this Runtime rt)
    {
        // The scene's build callback does nothing, so everything in the arena comes from its
        // constructor and from Agent.
        rt.Scenes.Register(2, "Arena", _ => { });
        rt.LoadSceneNow(2);
    }
}
