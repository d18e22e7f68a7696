using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game.HealthBars;
using Kits;
using Kits.Enemies;

namespace Game.Levels;

/// <summary>What <see cref="LevelBuilder.Build"/> made.</summary>
public sealed class BuiltLevel
{
    public required LevelData Data { get; init; }
    public required GameObject Root { get; init; }
    public required Vector3 SpawnPosition { get; init; }
    public required float SpawnYaw { get; init; }
    public Quaternion SpawnRotation => Vec.Euler(0, SpawnYaw, 0);
    /// <summary>Inactive; the level controller shows it a little after the start.</summary>
    public required GameObject Explosives { get; init; }
    /// <summary>Inactive; one child per placed enemy, kit spawner and wave.</summary>
    public required GameObject EnemyGroup { get; init; }
    public required int EnemyTotal { get; init; }
    public required NavGrid Nav { get; init; }
    /// <summary>Shapes the level drew into the scene, hidden groups included.</summary>
    public required int ShapeCount { get; init; }
}

/// <summary>Turns a loaded layout into scene objects under a root named "Level".</summary>
public static class LevelBuilder
{
    public const float NavCellSize = 0.5f;
    public const float NavAgentRadius = 0.4f;
    /// <summary>The nav grid looks for floors below this height.</summary>
    const float NavTop = 30f;

    /// <summary>Layers the nav grid treats as floor, and as obstacles.</summary>
    public const int FloorMask = Layers.Floor;
    public const int ObstacleMask = Layers.Obstacles;

    public static BuiltLevel Build(Runtime rt, LevelData level, IEnemyFactory enemies) => Build(rt, level, enemies, checkReachable: true);

    /// <param name="checkReachable">False leaves the reachability checks to the caller (the editor lists every problem of a draft).</param>
    public static BuiltLevel Build(Runtime rt, LevelData level, IEnemyFactory enemies, bool checkReachable)
    {
        rt.MakeCurrent();
        var theme = level.Theme;

        var render = rt.Render;
        render.skyTop = theme.SkyTop;
        render.skyHorizon = theme.SkyHorizon;
        render.fogColor = theme.Fog;
        render.ambientLight = theme.Ambient;
        render.fog = true;
        render.fogStart = theme.FogStart;
        render.fogEnd = theme.FogEnd;

        var root = new GameObject(rt, "Level");
        var t = root.transform;

        var sun = PropKit.Node(rt, "Sun", t, Vector3.Zero, 0, Layers.Geometry);
        sun.transform.localRotation = Vec.Euler(theme.SunPitch, theme.SunYaw, 0);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = theme.Sun;
        light.intensity = theme.Time == TimeOfDay.Dusk ? 0.8f : 1f; // dusk is dimmer, not dark: targets must stay visible

        var floor = Group(rt, "Floor", t);
        for (int i = 0; i < level.Floor.Count; i++) PropKit.Box(rt, "Floor" + i, floor, level.Floor[i], theme.Floor);
        var walls = Group(rt, "Walls", t);
        for (int i = 0; i < level.Walls.Count; i++) PropKit.Box(rt, "Wall" + i, walls, level.Walls[i], theme.Wall);
        var buildings = Group(rt, "Buildings", t);
        for (int i = 0; i < level.Buildings.Count; i++) PropKit.Building(rt, "Building" + i, buildings, level.Buildings[i], theme.Wall, theme.Accent);
        var cover = Group(rt, "Cover", t);
        for (int i = 0; i < level.Cover.Count; i++)
            PropKit.Cover(rt, level.Cover[i].Kind.ToString() + i, cover, level.Cover[i], theme.Cover, theme.Accent, i);
        if (level.Platforms.Count > 0 || level.Ramps.Count > 0)
        {
            var raised = Group(rt, "Platforms", t);
            for (int i = 0; i < level.Platforms.Count; i++) PropKit.Box(rt, "Platform" + i, raised, level.Platforms[i], theme.Cover);
            for (int i = 0; i < level.Ramps.Count; i++) PropKit.Ramp(rt, "Ramp" + i, raised, level.Ramps[i], theme.Wall);
        }
        var props = Group(rt, "Props", t);
        for (int i = 0; i < level.Props.Count; i++) PropKit.Prop(rt, props, level.Props[i], theme, i);

        // everything so far is the level's standing geometry: the window merges it into a few meshes
        foreach (var standing in new[] { floor, walls, buildings, cover, props })
            foreach (var r in standing.gameObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)) r.isStatic = true;
        if (t.Find("Platforms") is { } platforms)
            foreach (var r in platforms.gameObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)) r.isStatic = true;

        var explosives = Group(rt, "explosives", t).gameObject;
        explosives.SetActive(false); // before its children exist, so none of them wakes
        foreach (var e in level.Explosives) PropKit.Explosive(rt, explosives.transform, e);

        var spawn = PropKit.Node(rt, "PlayerSpawn", t, level.SpawnPosition, level.SpawnYaw, Layers.Geometry);

        var group = Group(rt, "EnemyGroup", t).gameObject;
        group.SetActive(false);
        var gt = group.transform;
        foreach (var e in level.Enemies) Adopt(enemies.CreateEnemy(level, e, gt), gt);
        foreach (var s in level.Spawners) Adopt(enemies.CreateKitSpawner(level, s, gt), gt);
        int number = 1;
        foreach (var w in level.Waves)
        {
            Adopt(enemies.CreateWaveSpawner(level, w, number, gt), gt);
            number += 1 + w.NestedCount;
        }

        var nav = BakeNav(root, level);
        if (checkReachable) CheckReachable(level, nav);
        rt.Physics.NavGrid = nav;

        var built = new BuiltLevel
        {
            Data = level,
            Root = root,
            SpawnPosition = spawn.transform.position,
            SpawnYaw = level.SpawnYaw,
            Explosives = explosives,
            EnemyGroup = group,
            EnemyTotal = level.EnemyTotal,
            Nav = nav,
            ShapeCount = root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Length,
        };
        // the enemies the kit spawners will send are copied now, with the level, not when their wave comes
        // every behaviour of the level, sleeping enemies' included, has its place in the frame's lists now
        rt.ReserveLive(root.GetComponentsInChildren<Behaviour>(includeInactive: true).Length);
        var spawners = group.GetComponentsInChildren<NPCSpawner>(includeInactive: true);
        foreach (var s in spawners) s.Prepare();
        // and every bar of an enemy still asleep (a wave's, a spawner's copy) is made now, unseen: a template's
        // is not, its copies have their own
        foreach (var bar in group.GetComponentsInChildren<HealthBar>(includeInactive: true))
            if (!bar.gameObject.activeInHierarchy && !IsTemplate(bar.transform, spawners)) bar.Prepare();
        return built;
    }

    static bool IsTemplate(Transform t, NPCSpawner[] spawners)
    {
        foreach (var s in spawners)
            for (var p = t; p != null; p = p.parent)
                if (s.NPCPrefab != null && ReferenceEquals(p, s.NPCPrefab.transform)) return true;
        return false;
    }

    /// <summary>
    /// Refuses a layout the player cannot finish: the spawn must stand on open floor and every enemy start,
    /// kit spawner and wave enemy must be on open floor and reachable from it on foot. Otherwise the level
    /// could only be lost (or the bot would search for 900 s).
    /// </summary>
    public static void CheckReachable(LevelData level, NavGrid nav) => CheckReachable(level, nav, e => throw e);

    /// <summary>The same checks, each problem handed to <paramref name="report"/> (the editor lists them all).</summary>
    public static void CheckReachable(LevelData level, NavGrid nav, Action<LevelFormatException> report)
    {
        if (!nav.IsOnGrid(level.SpawnPosition))
        {
            // nothing can be reached from a spawn off the floor: one problem, not one per enemy
            report(new LevelFormatException(level.Source, "spawn.pos", "is not on open floor"));
            return;
        }
        var corners = new List<Vector3>();
        void Check(Vector3 at, string field)
        {
            // on a walkable cell itself: a path alone would snap a point inside cover to the floor beside it
            if (!nav.IsOnGrid(at)) report(new LevelFormatException(level.Source, field, "is not on open floor"));
            else if (!nav.FindPath(level.SpawnPosition, at, corners) || Vector3.Distance(corners[^1], at) > 0.6f)
                report(new LevelFormatException(level.Source, field, "cannot be reached on foot from the player spawn"));
        }
        void Field(IReadOnlyList<EnemyData> enemies, IReadOnlyList<SpawnerData> spawners, IReadOnlyList<WaveData> waves, string path)
        {
            for (int i = 0; i < enemies.Count; i++) Check(enemies[i].Position, $"{path}enemies[{i}].pos");
            for (int i = 0; i < spawners.Count; i++) Check(spawners[i].Position, $"{path}spawners[{i}].pos");
            for (int i = 0; i < waves.Count; i++) Field(waves[i].Enemies, waves[i].Spawners, waves[i].Waves, $"{path}waves[{i}].");
        }
        Field(level.Enemies, level.Spawners, level.Waves, "");
    }

    static Transform Group(Runtime rt, string name, Transform parent) =>
        PropKit.Node(rt, name, parent, Vector3.Zero, 0, Layers.Geometry).transform;

    static void Adopt(GameObject go, Transform group)
    {
        if (go.transform.parent != group) go.transform.SetParent(group, true);
    }

    /// <summary>
    /// Bakes the grid from the level's own static colliders in a world of their own. A level built
    /// inside a scene load has its colliders wake only when the load's batch closes, after this runs,
    /// so the runtime's world may not hold them yet; the boxes are the same either way.
    /// </summary>
    static NavGrid BakeNav(GameObject root, LevelData level)
    {
        var world = new PhysicsWorld();
        var colliders = new List<BoxCollider>();
        CollectStatic(root, colliders);
        foreach (var c in colliders)
        {
            var tr = c.transform;
            Vector3 s = tr.lossyScale;
            Quaternion r = tr.rotation;
            world.AddBox(tr.position + Vector3.Transform(c.center * s, r), c.size * s / 2f, Vec.ToEuler(r).Y, c.gameObject.layer, true, c);
        }
        var min = new Vector3(level.BoundsMin.X, -1f, level.BoundsMin.Y);
        var max = new Vector3(level.BoundsMax.X, NavTop, level.BoundsMax.Y);
        return NavGrid.Build(world, min, max, NavCellSize, NavAgentRadius, FloorMask, ObstacleMask);
    }

    static void CollectStatic(GameObject go, List<BoxCollider> into)
    {
        // the hidden groups (explosives, enemies) are not level geometry
        if (!go.activeSelf) return;
        foreach (var c in go.GetComponents<BoxCollider>()) if (c.isStatic && !c.isTrigger) into.Add(c);
        for (int i = 0; i < go.transform.childCount; i++) CollectStatic(go.transform.GetChild(i).gameObject, into);
    }
}
