/*
 * Builds a level's enemies, kit spawners and wave spawners as objects under a given parent. The
 * public methods start with Begin, which throws away the shared state when the layout changes or
 * its routes are gone; RouteOf and BarsFor then fill that state on demand, so enemies of one
 * layout share waypoint groups and a single bar template. CreateWaveSpawner calls the other two
 * and itself, so waves within waves become hidden groups within hidden groups.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.LevelPlay;
using Game.Levels;
using Kits.Enemies;

namespace Game.Enemies;

/// <summary>
/// The enemies of a layout as the level scene plays them: soldiers, tactical enemies with health bars
/// and deer built by <see cref="EnemyBuilder"/>, kit spawners with a sleeping template, wave spawners
/// with their hidden contents, routes as waypoint groups, and the scene's "NPC Manager".
/// </summary>
public sealed class EnemyFactory : IEnemyFactory
{
    /// <summary>
    /// The layout the cached routes belong to, compared by reference: another instance with equal
    /// contents counts as a new layout.
    /// </summary>
    LevelData? level;
    Transform? routesRoot;
    readonly Dictionary<string, WaypointGroup> routes = new();
    RectTransform? barTemplate;

    public GameObject CreateEnemy(LevelData level, EnemyData enemy, Transform parent)
    {
        // Begin has to come before RouteOf, which looks names up in the level stored here.
        Begin(level, parent);
        var route = RouteOf(enemy.Route, parent);
        return EnemyBuilder.Build(enemy.Kind, parent, enemy.Position, enemy.Yaw, enemy.Faction, a =>
        {
            a.waypointGroup = route;
            a.firstWaypoint = enemy.FirstWaypoint;
            a.patrolOnce = enemy.PatrolOnce;
            a.walkOnPatrol = enemy.WalkOnPatrol;
            a.standWatch = enemy.StandWatch;
            a.huntPlayer = enemy.HuntPlayer;
        }, BarsFor(enemy.Kind));
    }

    public GameObject CreateKitSpawner(LevelData level, SpawnerData spawner, Transform parent)
    {
        Begin(level, parent);
        var route = RouteOf(spawner.Route, parent);
        var go = new GameObject(parent.gameObject.runtime, "KitSpawner");
        go.transform.SetParent(parent, false);
        go.transform.position = spawner.Position;
        // The template is built inactive because it is only the pattern handed to NPCSpawner. It
        // gets no patrol setup of its own; the route goes to the spawner below.
        var template = EnemyBuilder.Build(spawner.Kind, go.transform, spawner.Position, 0f, spawner.Faction, null, BarsFor(spawner.Kind), active: false);
        template.name = spawner.Kind + "Template";
        go.AddComponent<NPCSpawner>(s =>
        {
            s.NPCPrefab = template;
            s.NpcsToSpawn = spawner.Count;
            // Without a positive limit the whole count may be alive together: Count 6 with
            // MaxAlive 0 gives 6, with MaxAlive 2 gives 2.
            s.maxActiveNpcs = spawner.MaxAlive > 0 ? spawner.MaxAlive : spawner.Count;
            s.spawnDelay = spawner.Delay;
            s.waypointGroup = route;
            s.firstWaypoint = 1;
        });
        return go;
    }

    public GameObject CreateWaveSpawner(LevelData level, WaveData wave, int number, Transform parent)
    {
        Begin(level, parent);
        var rt = parent.gameObject.runtime;
        // The contents sit beside the opener, not under it: the opener hides itself once the wave is out.
        var contents = new GameObject(rt, "Wave" + number);
        contents.transform.SetParent(parent, false);
        // Switched off before it is filled, so the wave's enemies and spawners are created under a
        // hidden parent.
        contents.SetActive(false);
        foreach (var e in wave.Enemies) CreateEnemy(level, e, contents.transform);
        foreach (var s in wave.Spawners) CreateKitSpawner(level, s, contents.transform);
        // Numbers run depth first so names do not clash. In wave 1, an inner wave with NestedCount
        // 2 takes number 2 and leaves 3 and 4 to its own waves; its next sibling takes 5.
        int n = number + 1;
        foreach (var inner in wave.Waves)
        {
            CreateWaveSpawner(level, inner, n, contents.transform);
            n += 1 + inner.NestedCount;
        }

        var opener = new GameObject(rt, "WaveSpawner" + number);
        opener.transform.SetParent(parent, false);
        opener.AddComponent<EnemiesSpawner>(w => { w.waves = contents; w.enemiesKilled = wave.KillCount; });
        return opener;
    }

    // A new layout starts with its own routes, registry and bar template.
    void Begin(LevelData data, Transform parent)
    {
        // The destroyed check matters when the same layout is built again after its scene was torn
        // down: the cached groups went with their root.
        if (ReferenceEquals(data, level) && routesRoot != null && !routesRoot.gameObject.IsDestroyed) return;
        level = data;
        routes.Clear();
        barTemplate = null;
        var rt = parent.gameObject.runtime;
        routesRoot = new GameObject(rt, "Routes").transform;
        // Routes hang from the topmost object, not from the parent, so a hidden wave does not hide
        // a route that others share.
        routesRoot.SetParent(parent.root, false);
        if (rt.FindAnyByName("NPC Manager") == null) new GameObject(rt, "NPC Manager").AddComponent<NPCRegistry>();
    }

    WaypointGroup? RouteOf(string? name, Transform parent)
    {
        if (name == null || level == null) return null;
        if (routes.TryGetValue(name, out var g)) return g;
        var data = level.FindRoute(name);
        // An unknown name leaves the enemy without a route. The miss is not cached.
        if (data == null) return null;
        var rt = parent.gameObject.runtime;
        var go = new GameObject(rt, "Route " + name);
        go.transform.SetParent(routesRoot, false);
        g = go.AddComponent<WaypointGroup>();
        for (int i = 0; i < data.Points.Count; i++)
        {
            var w = new GameObject(rt, "Waypoint" + (i + 1));
            w.transform.SetParent(go.transform, false);
            // World position, and in the order of the data, since firstWaypoint refers to places
            // in this list.
            w.transform.position = data.Points[i];
            g.wayPoints.Add(w.transform);
        }
        routes[name] = g;
        return g;
    }

    RectTransform? BarsFor(EnemyKind kind)
    {
        if (kind != EnemyKind.Tactical) return null;
        // One template serves the layout, and is made again if its canvas was destroyed.
        if (barTemplate != null && !barTemplate.gameObject.IsDestroyed) return barTemplate;
        var canvas = UiBuild.Canvas("EnemyBars", 5);
        barTemplate = EnemyBuilder.BarTemplate(canvas.transform);
        return barTemplate;
    }
}
