using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Kits;

namespace Game.Levels;

/*
 Level file format (content/levels/levelNN.json, UTF-8 JSON, at most 1 MB, comments allowed).
 Every object refuses fields it does not know; "?" marks optional fields, with their default.
 Vectors are arrays: vec3 = [x, y, z], vec2 = [x, z]. Metres, Y up, +Z forward; yaw in degrees
 turns +Z toward +X. Colours are "#RRGGBB".

 {
   "name":   string (1..64 chars, shown in logs),
   "theme": {
     "time":       "day" | "dusk",
     "skyTop", "skyHorizon", "fog", "ambient", "sun",
     "floor", "wall", "cover", "accent":  colour,
     "sunPitch":   0..90 (elevation of the sun), "sunYaw": -360..360,
     "fogStart":   0..1000, "fogEnd": fogStart..2000 (strictly above fogStart)
   },
   "bounds": { "min": vec2, "max": vec2 }        the walkable area; min < max on both axes
   "floor":     [ box ]  (at least one)          walkable boxes, layer 0
   "walls":     [ box ]                          layer 0
   "cover":     [ box + "kind": "crate" | "sandbags" | "container" | "lowWall" ]
   "buildings": [ box ]                          big solid blocks, layer 0
   "platforms"?: [ box ]                         raised walkable tops, layer 0
   "ramps"?:    [ box + "pitch": -45..45 ]       a box tilted about its own X axis
   "props"?:    [ { "kind": prop kind, "pos": vec3, "yaw"?: 0, "scale"?: 1 (0..10], "layer"?: 22|23|24 } ]
                  kinds: tree pine palm rock bush tower tent barrel lamp fence haystack truck pipe antenna;
                  the layer defaults by kind: big scenery 22, small details 23, props 24
   "explosives"?: [ { "kind": "barrel" | "gasTank", "pos": vec3, "yaw"?: 0 } ]
   "spawn":     { "pos": vec3, "yaw"?: 0 }       the player spawn
   "routes"?:   [ { "name": string (unique), "points": [ vec3 ] (2..64) } ]
   "enemies"?:  [ enemy ]
   "spawners"?: [ spawner ]
   "waves"?:    [ wave ]
   "enemyTotal": int, 1..(what the level can produce)   kills that win the level
 }
 box     = { "pos": vec3 (centre of the bottom face), "size": vec3 (each 0..200], "yaw"?: 0, "color"?: colour }
 enemy   = { "kind": "soldier" | "tactical" | "deer", "faction"?: 2 (2 or 3), "pos": vec3, "yaw"?: 0,
             "route"?: route name, "firstWaypoint"?: 1 (1..points of the route; needs "route"),
             "patrolOnce"?: false, "walkOnPatrol"?: true, "standWatch"?: false, "huntPlayer"?: false }
 spawner = { "kind": enemy kind, "faction"?: 2, "pos": vec3, "count": 1..100, "maxAlive"?: count (1..count),
             "delay"?: 0 (0..600 s between spawns), "route"?: route name }
 wave    = { "killCount": 1.., "enemies"?: [ enemy ], "spawners"?: [ spawner ], "waves"?: [ wave ] }
           a wave opens when the level's kill count reaches killCount; a nested wave opens later than
           its parent, and every wave must be able to open with the kills available before it.

 Positions of the spawn, enemies, waypoints, spawners and explosives lie inside bounds (XZ);
 geometry and props may reach up to 60 m beyond them (scenery past the perimeter). Y is -50..100.
*/

public enum EnemyKind { Soldier, Tactical, Deer }
public enum CoverKind { Crate, Sandbags, Container, LowWall }
public enum ExplosiveKind { Barrel, GasTank }
public enum PropKind { Tree, Pine, Palm, Rock, Bush, Tower, Tent, Barrel, Lamp, Fence, Haystack, Truck, Pipe, Antenna }
public enum TimeOfDay { Day, Dusk }

public sealed class ThemeData
{
    public TimeOfDay Time { get; init; }
    public Color SkyTop { get; init; }
    public Color SkyHorizon { get; init; }
    public Color Fog { get; init; }
    public Color Ambient { get; init; }
    public Color Sun { get; init; }
    public Color Floor { get; init; }
    public Color Wall { get; init; }
    public Color Cover { get; init; }
    public Color Accent { get; init; }
    public float SunPitch { get; init; }
    public float SunYaw { get; init; }
    public float FogStart { get; init; }
    public float FogEnd { get; init; }
}

/// <summary>An axis-aligned box turned by yaw, standing on <see cref="Position"/> (the centre of its bottom face).</summary>
public class BoxData
{
    public Vector3 Position { get; init; }
    public Vector3 Size { get; init; }
    public float Yaw { get; init; }
    public Color? Color { get; init; }
}

public sealed class CoverData : BoxData
{
    public CoverKind Kind { get; init; }
}

public sealed class RampData : BoxData
{
    public float Pitch { get; init; }
}

public sealed class PropData
{
    public PropKind Kind { get; init; }
    public Vector3 Position { get; init; }
    public float Yaw { get; init; }
    public float Scale { get; init; } = 1f;
    public int Layer { get; init; }

    /// <summary>Culling layer a kind goes on when the file does not say.</summary>
    public static int DefaultLayer(PropKind kind) => kind switch
    {
        PropKind.Tree or PropKind.Pine or PropKind.Palm or PropKind.Rock or PropKind.Tower or PropKind.Antenna => Layers.Scenery,
        PropKind.Bush or PropKind.Fence or PropKind.Pipe => Layers.Details,
        _ => Layers.Props,
    };
}

public sealed class ExplosiveData
{
    public ExplosiveKind Kind { get; init; }
    public Vector3 Position { get; init; }
    public float Yaw { get; init; }
}

public sealed class RouteData
{
    public required string Name { get; init; }
    public required IReadOnlyList<Vector3> Points { get; init; }
}

public sealed class EnemyData
{
    public EnemyKind Kind { get; init; }
    public int Faction { get; init; } = 2;
    public Vector3 Position { get; init; }
    public float Yaw { get; init; }
    public string? Route { get; init; }
    /// <summary>1-based index into the route's points.</summary>
    public int FirstWaypoint { get; init; } = 1;
    public bool PatrolOnce { get; init; }
    public bool WalkOnPatrol { get; init; } = true;
    public bool StandWatch { get; init; }
    public bool HuntPlayer { get; init; }
}

public sealed class SpawnerData
{
    public EnemyKind Kind { get; init; }
    public int Faction { get; init; } = 2;
    public Vector3 Position { get; init; }
    public int Count { get; init; }
    public int MaxAlive { get; init; }
    public float Delay { get; init; }
    public string? Route { get; init; }
}

public sealed class WaveData
{
    public int KillCount { get; init; }
    public IReadOnlyList<EnemyData> Enemies { get; init; } = Array.Empty<EnemyData>();
    public IReadOnlyList<SpawnerData> Spawners { get; init; } = Array.Empty<SpawnerData>();
    public IReadOnlyList<WaveData> Waves { get; init; } = Array.Empty<WaveData>();

    /// <summary>Enemies this wave can put in the field, its nested waves included.</summary>
    public int Producible => LevelData.Count(Enemies, Spawners, Waves);

    /// <summary>How many waves sit inside this one, at any depth.</summary>
    public int NestedCount
    {
        get
        {
            int n = 0;
            foreach (var w in Waves) n += 1 + w.NestedCount;
            return n;
        }
    }
}

/// <summary>One layout as loaded and checked by <see cref="LevelLoader"/>.</summary>
public sealed class LevelData
{
    /// <summary>File name the layout came from (for messages).</summary>
    public required string Source { get; init; }
    public required string Name { get; init; }
    public required ThemeData Theme { get; init; }
    public Vector2 BoundsMin { get; init; }
    public Vector2 BoundsMax { get; init; }
    public IReadOnlyList<BoxData> Floor { get; init; } = Array.Empty<BoxData>();
    public IReadOnlyList<BoxData> Walls { get; init; } = Array.Empty<BoxData>();
    public IReadOnlyList<CoverData> Cover { get; init; } = Array.Empty<CoverData>();
    public IReadOnlyList<BoxData> Buildings { get; init; } = Array.Empty<BoxData>();
    public IReadOnlyList<BoxData> Platforms { get; init; } = Array.Empty<BoxData>();
    public IReadOnlyList<RampData> Ramps { get; init; } = Array.Empty<RampData>();
    public IReadOnlyList<PropData> Props { get; init; } = Array.Empty<PropData>();
    public IReadOnlyList<ExplosiveData> Explosives { get; init; } = Array.Empty<ExplosiveData>();
    public Vector3 SpawnPosition { get; init; }
    public float SpawnYaw { get; init; }
    public IReadOnlyList<RouteData> Routes { get; init; } = Array.Empty<RouteData>();
    public IReadOnlyList<EnemyData> Enemies { get; init; } = Array.Empty<EnemyData>();
    public IReadOnlyList<SpawnerData> Spawners { get; init; } = Array.Empty<SpawnerData>();
    public IReadOnlyList<WaveData> Waves { get; init; } = Array.Empty<WaveData>();
    public int EnemyTotal { get; init; }

    /// <summary>Every enemy the level can put in the field: placed ones, spawner counts and waves.</summary>
    public int Producible => Count(Enemies, Spawners, Waves);

    public RouteData? FindRoute(string? name)
    {
        if (name == null) return null;
        foreach (var r in Routes) if (r.Name == name) return r;
        return null;
    }

    internal static int Count(IReadOnlyList<EnemyData> enemies, IReadOnlyList<SpawnerData> spawners, IReadOnlyList<WaveData> waves)
    {
        long n = enemies.Count;
        foreach (var s in spawners) n += s.Count;
        foreach (var w in waves) n += w.Producible;
        return (int)Math.Min(n, int.MaxValue);
    }
}


