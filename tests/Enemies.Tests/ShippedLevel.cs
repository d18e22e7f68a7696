using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Game;
using Game.Enemies;
using Game.Shared;
using Game.WeaponStore;
using Kits;
using Kits.Enemies;
using Kits.FirstPerson;

namespace Enemies.Tests;

/// <summary>
/// A shipped level opened as the game opens it (the real level scene, rig and enemies), with the
/// briefing closed by its button. Helpers move the player and work its controls.
/// </summary>
sealed class ShippedLevel : IDisposable
{
    public readonly HeadlessHost Host;
    readonly string dir;

    public ShippedLevel(int level, int seed = 7, bool closeBriefing = true, Action<Runtime>? before = null)
    {
        dir = Path.Combine(Path.GetTempPath(), "sf-level-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, Seed = seed });
        before?.Invoke(Host.Runtime);
        GameBoot.Launch(Host.Runtime, new LaunchOptions { Level = level });
        Host.StepUntil(() => Host.IsActive("missionPanel"), 5, "the briefing");
        Host.Step();
        if (closeBriefing) CloseBriefing();
    }

    public void CloseBriefing()
    {
        Host.Click("Disable_missionPanel");
        Host.Step();
    }

    public Transform Player => GameObject.FindWithTag("Player")!.transform;
    public SmoothMouseLook Look => Player.gameObject.GetComponentInChildren<SmoothMouseLook>()!;
    public PlayerWeapons Weapons => Player.gameObject.GetComponentInChildren<PlayerWeapons>()!;
    public int Kills => PlayerPrefs.GetInt(Keys.EnemyKilled);

    /// <summary>The level's fighting agents that are up and about (placed ones, not spawner templates): kit
    /// soldiers, with the tactical enemies too when asked; guards that stand watch come first.</summary>
    public List<AI> Agents(bool tactical = false)
    {
        var list = new List<AI>();
        foreach (var ai in GameObject.FindObjectsOfType<AI>())
        {
            if (!ai.isActiveAndEnabled || ai.huntPlayer) continue;
            bool soldier = ai.name == "Soldier" && ai.GetComponent<CharacterDamage>() is { IsDead: false };
            bool tact = tactical && ai.GetComponent<TacticalEnemy>() is { dead: false };
            if (soldier || tact) list.Add(ai);
        }
        list.Sort((a, b) => b.standWatch.CompareTo(a.standWatch));
        return list;
    }

    /// <summary>Stands the player at a point (feet) looking at another.</summary>
    public void StandAt(Vector3 feet, Vector3 lookAt)
    {
        Player.position = feet;
        Vector3 d = lookAt - (feet + new Vector3(0, 1.6f, 0));
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
        Look.SetAngles(yaw, pitch);
    }

    /// <summary>A walkable point <paramref name="distance"/> m from the agent whose line to its eyes is cut by level geometry.</summary>
    public bool BehindAWall(AI ai, float distance, out Vector3 feet)
    {
        var grid = Host.Runtime.Physics.NavGrid!;
        Vector3 eye = ai.transform.position + new Vector3(0, ai.eyeHeight, 0);
        for (int deg = 0; deg < 360; deg += 5)
        {
            float r = deg * Mathf.Deg2Rad;
            var p = ai.transform.position + new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * distance;
            if (!grid.SamplePosition(p, 0.3f, out var q)) continue;
            var chest = q + new Vector3(0, 0.45f, 0);
            if (MathF.Abs(q.Y - ai.transform.position.Y) > 0.5f) continue;
            if (Physics.Linecast(eye, chest, out _, Layers.GeometryOnly) && Physics.Linecast(chest + new Vector3(0, 1.1f, 0), eye, out _, Layers.GeometryOnly))
            {
                feet = q;
                return true;
            }
        }
        feet = default;
        return false;
    }

    /// <summary>Holds the left button for the given frames, as a player fires.</summary>
    public void Fire(int frames = 3)
    {
        Host.Hold(KeyCode.Mouse0);
        Host.Step(frames);
        Host.Release(KeyCode.Mouse0);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
