using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Kits;

namespace Game.Editor;

/// <summary>
/// The editor's operations, each a plain function from one document to the next (the history keeps both).
/// Values are kept inside what the level file accepts, so an edit never makes a file the loader cannot read.
/// </summary>
public static class EditOps
{
    public const float MaxSize = 200f, MinSize = 0.05f, MaxScale = 10f, MinScale = 0.05f, MinY = -50f, MaxY = 100f;

    /// <summary>An object of a kind as the place tool puts it down at a point on the ground.</summary>
    public static LevelObject NewObject(ObjectKind kind, Vector3 at) => kind switch
    {
        ObjectKind.Floor => new LevelObject { Kind = kind, Position = at with { Y = -0.5f }, Size = new Vector3(10, 0.5f, 10) },
        ObjectKind.Wall => new LevelObject { Kind = kind, Position = at, Size = new Vector3(6, 3, 0.4f) },
        ObjectKind.Cover => new LevelObject { Kind = kind, Cover = CoverKind.Crate, Position = at, Size = new Vector3(1.2f, 1.2f, 1.2f) },
        ObjectKind.Building => new LevelObject { Kind = kind, Position = at, Size = new Vector3(8, 5, 8) },
        ObjectKind.Platform => new LevelObject { Kind = kind, Position = at, Size = new Vector3(4, 1.5f, 4) },
        ObjectKind.Ramp => new LevelObject { Kind = kind, Position = at, Size = new Vector3(2, 0.3f, 5), Pitch = 15 },
        ObjectKind.Prop => new LevelObject { Kind = kind, Prop = PropKind.Tree, Position = at, Layer = PropData.DefaultLayer(PropKind.Tree) },
        ObjectKind.Explosive => new LevelObject { Kind = kind, Explosive = ExplosiveKind.Barrel, Position = at },
        ObjectKind.Enemy => new LevelObject { Kind = kind, Enemy = EnemyKind.Soldier, Position = at },
        ObjectKind.Spawner => new LevelObject { Kind = kind, Enemy = EnemyKind.Soldier, Position = at, Count = 3, MaxAlive = 2, Delay = 3 },
        _ => new LevelObject { Kind = kind, Position = at },
    };

    public static (LevelDocument doc, int index) Place(LevelDocument doc, LevelObject o)
    {
        if (o.Kind == ObjectKind.PlayerStart)
        {
            // one start per level: placing it moves the one there is
            int s = doc.IndexOfStart();
            if (s >= 0) return (doc with { Objects = doc.Objects.SetItem(s, Clamp(doc.Objects[s] with { Position = o.Position })) }, s);
        }
        if (o.Kind == ObjectKind.Waypoint && (o.Route == null || !doc.Routes.Contains(o.Route))) throw new ArgumentException("a waypoint needs a route of the level");
        int at = InsertionPoint(doc, o);
        return (doc with { Objects = doc.Objects.Insert(at, Clamp(o)) }, at);
    }

    /// <summary>After the last object of its kind (a waypoint after the last of its route), so file order stays by kind.</summary>
    static int InsertionPoint(LevelDocument doc, LevelObject o)
    {
        int last = -1;
        for (int i = 0; i < doc.Objects.Count; i++)
        {
            var x = doc.Objects[i];
            if (x.Kind == o.Kind && (o.Kind != ObjectKind.Waypoint || x.Route == o.Route)) last = i;
        }
        return last >= 0 ? last + 1 : doc.Objects.Count;
    }

    /// <summary>A new route of two waypoints from <paramref name="at"/>; the name is the first free "route N".</summary>
    public static (LevelDocument doc, string route, int first) AddRoute(LevelDocument doc, Vector3 at)
    {
        string name = FreeRouteName(doc);
        var d = doc with { Routes = doc.Routes.Add(name) };
        var (d1, first) = Place(d, new LevelObject { Kind = ObjectKind.Waypoint, Route = name, Position = at });
        var (d2, _) = Place(d1, new LevelObject { Kind = ObjectKind.Waypoint, Route = name, Position = at + new Vector3(6, 0, 0) });
        return (d2, name, first);
    }

    /// <summary>The first "route N" no route of <paramref name="doc"/> has taken yet.</summary>
    static string FreeRouteName(LevelDocument doc)
    {
        int n = 1;
        string name;
        do name = "route " + (n++).ToString(CultureInfo.InvariantCulture); while (doc.Routes.Contains(name));
        return name;
    }

    /// <summary>A copy of a whole route under a new name, its points moved by <paramref name="offset"/>.</summary>
    public static (LevelDocument doc, List<int> points) DuplicateRoute(LevelDocument doc, string route, Vector3 offset)
    {
        int n = 1;
        string name;
        do name = route + " copy" + (n++ == 1 ? "" : " " + n.ToString(CultureInfo.InvariantCulture)); while (doc.Routes.Contains(name));
        if (name.Length > 64) name = FreeRouteName(doc);
        var d = doc with { Routes = doc.Routes.Add(name) };
        var points = new List<int>();
        foreach (var o in doc.Objects)
        {
            if (o.Kind != ObjectKind.Waypoint || o.Route != route) continue;
            var (next, at) = Place(d, o with { Route = name, Position = o.Position + offset });
            for (int k = 0; k < points.Count; k++) if (points[k] >= at) points[k]++;
            points.Add(at);
            d = next;
        }
        return (d, points);
    }

    /// <summary>Every waypoint of a route, in order.</summary>
    public static List<int> RoutePoints(LevelDocument doc, string? route)
    {
        var list = new List<int>();
        for (int i = 0; i < doc.Objects.Count; i++)
            if (doc.Objects[i].Kind == ObjectKind.Waypoint && doc.Objects[i].Route == route) list.Add(i);
        return list;
    }

    public static LevelDocument Move(LevelDocument doc, IReadOnlyList<int> selection, Vector3 delta)
    {
        var objects = doc.Objects;
        foreach (int i in selection) objects = objects.SetItem(i, Clamp(objects[i] with { Position = objects[i].Position + delta }));
        return doc with { Objects = objects };
    }

    public static LevelDocument MoveTo(LevelDocument doc, int index, Vector3 position) =>
        doc with { Objects = doc.Objects.SetItem(index, Clamp(doc.Objects[index] with { Position = position })) };

    /// <summary>Turns the selection about its centre; each object turns with it.</summary>
    public static LevelDocument Rotate(LevelDocument doc, IReadOnlyList<int> selection, float degrees)
    {
        if (selection.Count == 0) return doc;
        var c = Centre(doc, selection);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var objects = doc.Objects;
        foreach (int i in selection)
        {
            var o = objects[i];
            var p = selection.Count == 1 ? o.Position : c + Vector3.Transform(o.Position - c, q);
            objects = objects.SetItem(i, Clamp(o with { Position = Round(p), Yaw = WrapYaw(o.Yaw + degrees) }));
        }
        return doc with { Objects = objects };
    }

    /// <summary>Boxes grow or shrink in every dimension, props by their scale, spawners by their count.</summary>
    public static LevelDocument Scale(LevelDocument doc, IReadOnlyList<int> selection, float factor)
    {
        var objects = doc.Objects;
        foreach (int i in selection)
        {
            var o = objects[i];
            if (o.IsBox) o = o with { Size = o.Size * factor };
            else if (o.Kind == ObjectKind.Prop) o = o with { Scale = o.Scale * factor };
            else if (o.Kind == ObjectKind.Spawner)
            {
                int count = Math.Max(1, (int)MathF.Round(o.Count * factor));
                if (count == o.Count) count += factor > 1 ? 1 : -1;
                count = Math.Clamp(count, 1, 100);
                o = o with { Count = count, MaxAlive = Math.Min(o.MaxAlive, count) };
            }
            objects = objects.SetItem(i, Clamp(o));
        }
        return doc with { Objects = objects };
    }

    /// <summary>Copies of the selection, moved by <paramref name="offset"/>; the player's start is not copied.</summary>
    public static (LevelDocument doc, List<int> copies) Duplicate(LevelDocument doc, IReadOnlyList<int> selection, Vector3 offset)
    {
        var d = doc;
        var copies = new List<LevelObject>();
        foreach (int i in selection)
            if (doc.Objects[i].Kind != ObjectKind.PlayerStart) copies.Add(doc.Objects[i] with { Position = doc.Objects[i].Position + offset });
        var placed = new List<int>();
        foreach (var c in copies)
        {
            var (next, at) = Place(d, c);
            for (int k = 0; k < placed.Count; k++) if (placed[k] >= at) placed[k]++;
            placed.Add(at);
            d = next;
        }
        return (d, placed);
    }

    /// <summary>Removes the selection. The player's start stays (a level has one), and so does the last floor
    /// (the file needs one); a route left without waypoints goes with them.</summary>
    public static LevelDocument Delete(LevelDocument doc, IReadOnlyList<int> selection)
    {
        var drop = new HashSet<int>(selection);
        int floors = 0, floorsDropped = 0;
        for (int i = 0; i < doc.Objects.Count; i++)
            if (doc.Objects[i].Kind == ObjectKind.Floor) { floors++; if (drop.Contains(i)) floorsDropped++; }
        var objects = ImmutableList.CreateBuilder<LevelObject>();
        bool keptFloor = false;
        for (int i = 0; i < doc.Objects.Count; i++)
        {
            var o = doc.Objects[i];
            bool keep = !drop.Contains(i) || o.Kind == ObjectKind.PlayerStart
                || o.Kind == ObjectKind.Floor && floorsDropped == floors && !keptFloor;
            if (o.Kind == ObjectKind.Floor && keep && drop.Contains(i)) keptFloor = true;
            if (keep) objects.Add(o);
        }
        var routes = doc.Routes;
        foreach (var r in doc.Routes)
        {
            bool any = false;
            foreach (var o in objects) if (o.Kind == ObjectKind.Waypoint && o.Route == r) { any = true; break; }
            if (!any) routes = routes.Remove(r);
        }
        return doc with { Objects = objects.ToImmutable(), Routes = routes };
    }

    /// <summary>Replaces one object (the inspector's changes), kept inside what the file accepts.</summary>
    public static LevelDocument Set(LevelDocument doc, int index, LevelObject o) =>
        doc with { Objects = doc.Objects.SetItem(index, Clamp(o)) };

    /// <summary>A new wave of the level that opens at <paramref name="killCount"/> kills.</summary>
    public static (LevelDocument doc, int id) AddWave(LevelDocument doc, int killCount, int parent = 0)
    {
        int id = 1;
        foreach (var w in doc.Waves) id = Math.Max(id, w.Id + 1);
        return (doc with { Waves = doc.Waves.Add(new WaveNode(id, Math.Max(1, killCount), parent)) }, id);
    }

    public static LevelDocument SetWaveKills(LevelDocument doc, int id, int killCount)
    {
        for (int i = 0; i < doc.Waves.Count; i++)
            if (doc.Waves[i].Id == id) return doc with { Waves = doc.Waves.SetItem(i, doc.Waves[i] with { KillCount = Math.Clamp(killCount, 1, 100000) }) };
        return doc;
    }

    /// <summary>Removes a wave; what came with it (objects and inner waves) comes with the wave around it instead.</summary>
    public static LevelDocument RemoveWave(LevelDocument doc, int id)
    {
        int parent = -1;
        foreach (var w in doc.Waves) if (w.Id == id) parent = w.Parent;
        if (parent < 0) return doc;
        var waves = ImmutableList.CreateBuilder<WaveNode>();
        foreach (var w in doc.Waves)
            if (w.Id != id) waves.Add(w.Parent == id ? w with { Parent = parent } : w);
        var objects = doc.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Wave == id) objects = objects.SetItem(i, objects[i] with { Wave = parent });
        return doc with { Waves = waves.ToImmutable(), Objects = objects };
    }

    public static LevelDocument SetTotal(LevelDocument doc, int total) => doc with { EnemyTotal = Math.Clamp(total, 1, 100000) };

    public static Vector3 Centre(LevelDocument doc, IReadOnlyList<int> selection)
    {
        var sum = Vector3.Zero;
        foreach (int i in selection) sum += doc.Objects[i].Position;
        return selection.Count == 0 ? sum : sum / selection.Count;
    }

    public static float WrapYaw(float yaw)
    {
        yaw %= 360f;
        if (yaw > 180f) yaw -= 360f;
        if (yaw <= -180f) yaw += 360f;
        return MathF.Round(yaw * 100f) / 100f;
    }

    static Vector3 Round(Vector3 p) => new(MathF.Round(p.X * 100f) / 100f, MathF.Round(p.Y * 100f) / 100f, MathF.Round(p.Z * 100f) / 100f);

    /// <summary>Keeps an object inside the ranges the file accepts.</summary>
    public static LevelObject Clamp(LevelObject o)
    {
        var p = o.Position;
        o = o with { Position = new Vector3(p.X, Math.Clamp(p.Y, MinY, MaxY), p.Z) };
        if (o.Yaw < -360f || o.Yaw > 360f) o = o with { Yaw = WrapYaw(o.Yaw) };
        if (o.IsBox)
        {
            var s = o.Size;
            o = o with { Size = new Vector3(Math.Clamp(s.X, MinSize, MaxSize), Math.Clamp(s.Y, MinSize, MaxSize), Math.Clamp(s.Z, MinSize, MaxSize)) };
        }
        if (o.Kind == ObjectKind.Ramp) o = o with { Pitch = Math.Clamp(o.Pitch, -45f, 45f) };
        if (o.Kind == ObjectKind.Prop) o = o with { Scale = Math.Clamp(o.Scale, MinScale, MaxScale) };
        if (o.Kind == ObjectKind.Spawner)
        {
            int count = Math.Clamp(o.Count, 1, 100);
            o = o with { Count = count, MaxAlive = Math.Clamp(o.MaxAlive, 1, count), Delay = Math.Clamp(o.Delay, 0f, 600f) };
        }
        if (o.Kind is ObjectKind.Enemy or ObjectKind.Spawner && o.Faction is not (2 or 3)) o = o with { Faction = 2 };
        if (o.Kind == ObjectKind.Enemy) o = o with { FirstWaypoint = o.Route == null ? 1 : Math.Clamp(o.FirstWaypoint, 1, 64) };
        return o;
    }
}
