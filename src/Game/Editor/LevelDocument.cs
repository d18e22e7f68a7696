/*
 * Holds a level under edit as immutable records and converts it to and from the loader's
 * LevelData. FromLevel flattens the typed lists and nested waves into one object list; ToLevel
 * sorts that list back, rebuilds the nesting and notes which object each field path came from.
 * Open and ToJson wrap these two with the loader and the writer. Objects are tied together by
 * value, not by reference: a waypoint holds its route's name, an enemy or spawner its wave's id.
 * The order of objects within a kind matters, because it becomes their index in the file's lists.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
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

/// <summary>Every kind of thing a level holds that the editor can select and move.</summary>
public enum ObjectKind { Floor, Wall, Cover, Building, Platform, Ramp, Prop, Explosive, PlayerStart, Enemy, Spawner, Waypoint }

/// <summary>
/// One object of a level being edited. Immutable: an edit makes a changed copy, so the history keeps whole
/// documents cheaply and an undo gives back exactly what was there. Fields a kind does not use keep their defaults.
/// </summary>
public sealed record LevelObject
{
    public ObjectKind Kind { get; init; }
    public Vector3 Position { get; init; }
    /// <summary>Boxes: width, height, depth in metres.</summary>
    public Vector3 Size { get; init; } = Vector3.One;
    /// <summary>
    /// ToLevel writes no yaw for spawners and waypoints, so a value set on those is gone after a
    /// save.
    /// </summary>
    public float Yaw { get; init; }
    /// <summary>
    /// Read and written for box kinds only; null passes through both conversions unchanged.
    /// </summary>
    public Color? Color { get; init; }
    public float Pitch { get; init; }
    public CoverKind Cover { get; init; }
    public PropKind Prop { get; init; }
    public float Scale { get; init; } = 1f;
    public int Layer { get; init; }
    public ExplosiveKind Explosive { get; init; }
    public EnemyKind Enemy { get; init; }
    public int Faction { get; init; } = 2;
    /// <summary>Enemies and spawners: the route they walk; waypoints: the route they belong to.</summary>
    public string? Route { get; init; }
    public int FirstWaypoint { get; init; } = 1;
    public bool PatrolOnce { get; init; }
    public bool WalkOnPatrol { get; init; } = true;
    public bool StandWatch { get; init; }
    public bool HuntPlayer { get; init; }
    /// <summary>
    /// For spawners, the number Producible adds to its sum; MaxAlive plays no part there.
    /// </summary>
    public int Count { get; init; } = 1;
    public int MaxAlive { get; init; } = 1;
    public float Delay { get; init; }
    /// <summary>Enemies and spawners: the wave they come with (<see cref="WaveNode.Id"/>), 0 from the start.</summary>
    public int Wave { get; init; }

    /// <summary>
    /// These are the kinds whose Size ToLevel writes out; FromLevel builds all of them through its
    /// Boxes helper.
    /// </summary>
    public bool IsBox => Kind is ObjectKind.Floor or ObjectKind.Wall or ObjectKind.Cover or ObjectKind.Building or ObjectKind.Platform or ObjectKind.Ramp;
}

/// <summary>A wave of the level: it opens when the kills reach <see cref="KillCount"/>; <see cref="Parent"/> is the wave it
/// sits in (0 for a wave of the level itself).</summary>
public sealed record WaveNode(int Id, int KillCount, int Parent);

/// <summary>
/// A level as the editor holds it: the level's own settings and a flat list of objects in file order.
/// Converts to and from <see cref="LevelData"/> without losing anything the file format holds.
/// </summary>
public sealed record LevelDocument
{
    public string Name { get; init; } = "New level";
    /// <summary>
    /// There is no default, so each initializer has to name a theme; Empty uses DefaultTheme.
    /// </summary>
    public required ThemeData Theme { get; init; }
    /// <summary>
    /// X is world X and Y is world Z, which is how EditorSession places its fly camera from the
    /// bounds. The default square of 60 by 60 around the origin matches the floor that Empty lays.
    /// </summary>
    public Vector2 BoundsMin { get; init; } = new(-30, -30);
    public Vector2 BoundsMax { get; init; } = new(30, 30);
    /// <summary>
    /// A stored setting: changing Objects does not update it. Producible is the figure counted from
    /// the objects.
    /// </summary>
    public int EnemyTotal { get; init; } = 1;
    public ImmutableList<LevelObject> Objects { get; init; } = ImmutableList<LevelObject>.Empty;
    public ImmutableList<WaveNode> Waves { get; init; } = ImmutableList<WaveNode>.Empty;
    /// <summary>Route names in file order; each route's points are its waypoints in object order.</summary>
    public ImmutableList<string> Routes { get; init; } = ImmutableList<string>.Empty;

    /// <summary>
    /// The equality a record gets by default would compare the immutable lists by reference, so a
    /// document read again from disk would never equal the one in memory. EditorSession.Recovered
    /// depends on comparing contents to tell whether an autosave holds anything new. A property
    /// added to this record must be added here too, or a change to it goes unnoticed.
    /// </summary>
    public bool Equals(LevelDocument? o) =>
        o is not null && Name == o.Name && SameTheme(Theme, o.Theme) && BoundsMin == o.BoundsMin && BoundsMax == o.BoundsMax
        && EnemyTotal == o.EnemyTotal && Same(Objects, o.Objects) && Same(Waves, o.Waves) && Same(Routes, o.Routes);

    /// <summary>
    /// Uses only values that Equals also compares, so equal documents hash alike. Moving an object
    /// leaves the hash as it was, which is allowed: Equals then tells the two apart.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Name, Objects.Count, EnemyTotal);

    /// <summary>
    /// Order counts: the same objects in another order make a different document, since order
    /// decides the file's indexes.
    /// </summary>
    static bool Same<T>(ImmutableList<T> a, ImmutableList<T> b)
    {
        // Besides being a quick way out, this keeps b[i] in range in the loop below.
        if (a.Count != b.Count) return false;
        // For LevelObject and WaveNode this ends in the records' own field-by-field equality, for
        // route names in an ordinal string comparison.
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < a.Count; i++) if (!cmp.Equals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>
    /// &amp;&amp; binds tighter than ||, so this reads as the same instance, or all listed fields
    /// equal. Documents copied with "with" share their theme and take the short way. A new theme
    /// field has to be listed here to count as a difference.
    /// </summary>
    static bool SameTheme(ThemeData a, ThemeData b) =>
        ReferenceEquals(a, b) || a.Time == b.Time && a.SkyTop == b.SkyTop && a.SkyHorizon == b.SkyHorizon && a.Fog == b.Fog
        && a.Ambient == b.Ambient && a.Sun == b.Sun && a.Floor == b.Floor && a.Wall == b.Wall && a.Cover == b.Cover && a.Accent == b.Accent
        && a.SunPitch == b.SunPitch && a.SunYaw == b.SunYaw && a.FogStart == b.FogStart && a.FogEnd == b.FogEnd;

    public static readonly ThemeData DefaultTheme = new()
    {
        Time = TimeOfDay.Day,
        SkyTop = Color.Hex("#5C84B8"),
        SkyHorizon = Color.Hex("#C8D4DE"),
        Fog = Color.Hex("#B4C0CA"),
        Ambient = Color.Hex("#6E747C"),
        Sun = Color.Hex("#F2EEE4"),
        Floor = Color.Hex("#7A7158"),
        Wall = Color.Hex("#8C8478"),
        Cover = Color.Hex("#5E6B45"),
        Accent = Color.Hex("#D88A1E"),
        SunPitch = 45,
        SunYaw = 30,
        FogStart = 30,
        FogEnd = 160,
    };

    /// <summary>A new level: one floor over the walkable area and the player's start in the middle of it.</summary>
    public static LevelDocument Empty() => new()
    {
        Theme = DefaultTheme,
        Objects = ImmutableList.Create(
            new LevelObject { Kind = ObjectKind.Floor, Position = new Vector3(0, -0.5f, 0), Size = new Vector3(60, 0.5f, 60) },
            new LevelObject { Kind = ObjectKind.PlayerStart, Position = Vector3.Zero }),
    };

    /// <summary>
    /// Gives the first start in object order, or -1 if there is none. LevelChecks falls back on it
    /// for problems in spawn fields, where -1 also means that no object is concerned.
    /// </summary>
    public int IndexOfStart()
    {
        for (int i = 0; i < Objects.Count; i++) if (Objects[i].Kind == ObjectKind.PlayerStart) return i;
        return -1;
    }

    /// <summary>Every enemy the level can put in the field (what the loader compares the total with).</summary>
    public int Producible
    {
        get
        {
            // Summed as long because spawner counts can pass the int range together: two spawners
            // of 2,000,000,000 make 4,000,000,000, which is capped at 2,147,483,647 instead of
            // wrapping to a negative number.
            long n = 0;
            // Objects of all waves count, whenever they open: three enemies and one spawner with
            // Count 5 give 8.
            foreach (var o in Objects)
                if (o.Kind == ObjectKind.Enemy) n++;
                else if (o.Kind == ObjectKind.Spawner) n += o.Count;
            return (int)Math.Min(n, int.MaxValue);
        }
    }

    /// <summary>Opens a level file for editing: a file the loader cannot read throws its file-and-field message;
    /// one that reads but fails the whole-level checks opens as a draft, for the checks to list.</summary>
    public static LevelDocument Open(string path) => FromLevel(LevelLoader.LoadFields(path));

    // ---- from a loaded level ----

    public static LevelDocument FromLevel(LevelData l)
    {
        // All kinds go into one list, in the order of the steps below. Each source list is walked
        // front to back, so ToLevel later gives every item its old index again.
        var objects = ImmutableList.CreateBuilder<LevelObject>();
        // Copies what all boxes share. Cover and ramps have one field more, which "more" adds by
        // returning a changed copy; the plain kinds pass nothing.
        void Boxes<T>(IReadOnlyList<T> list, ObjectKind kind, Func<T, LevelObject, LevelObject>? more = null) where T : BoxData
        {
            foreach (var b in list)
            {
                var o = new LevelObject { Kind = kind, Position = b.Position, Size = b.Size, Yaw = b.Yaw, Color = b.Color };
                objects.Add(more == null ? o : more(b, o));
            }
        }
        Boxes(l.Floor, ObjectKind.Floor);
        Boxes(l.Walls, ObjectKind.Wall);
        Boxes(l.Cover, ObjectKind.Cover, (c, o) => o with { Cover = c.Kind });
        Boxes(l.Buildings, ObjectKind.Building);
        Boxes(l.Platforms, ObjectKind.Platform);
        Boxes(l.Ramps, ObjectKind.Ramp, (r, o) => o with { Pitch = r.Pitch });
        foreach (var p in l.Props)
            objects.Add(new LevelObject { Kind = ObjectKind.Prop, Prop = p.Kind, Position = p.Position, Yaw = p.Yaw, Scale = p.Scale, Layer = p.Layer });
        foreach (var e in l.Explosives)
            objects.Add(new LevelObject { Kind = ObjectKind.Explosive, Explosive = e.Kind, Position = e.Position, Yaw = e.Yaw });
        // LevelData holds the start as plain values, not as a list, so a converted level gets
        // exactly one PlayerStart.
        objects.Add(new LevelObject { Kind = ObjectKind.PlayerStart, Position = l.SpawnPosition, Yaw = l.SpawnYaw });
        var routes = ImmutableList.CreateBuilder<string>();
        foreach (var r in l.Routes)
        {
            // The name is recorded apart from the points, so a route without points survives the
            // round trip although no object stands for it.
            routes.Add(r.Name);
            foreach (var p in r.Points) objects.Add(new LevelObject { Kind = ObjectKind.Waypoint, Route = r.Name, Position = p });
        }
        var waves = ImmutableList.CreateBuilder<WaveNode>();
        // Numbering starts at 1 because 0 means the level itself. The ids exist only in the
        // document; the nesting is what LevelData keeps.
        int nextWave = 1;
        // Walks the waves depth first, tagging each enemy and spawner with the wave it was found
        // in. If the level holds waves A and C, and A holds B, then A gets id 1 with parent 0, B
        // id 2 with parent 1, and C id 3 with parent 0.
        void Field(IReadOnlyList<EnemyData> enemies, IReadOnlyList<SpawnerData> spawners, IReadOnlyList<WaveData> ws, int wave)
        {
            foreach (var e in enemies) objects.Add(FromEnemy(e, wave));
            foreach (var s in spawners) objects.Add(FromSpawner(s, wave));
            foreach (var w in ws)
            {
                // The id is taken before going deeper, so the inner waves can name it as their
                // parent; the counter is shared by all levels of the recursion.
                int id = nextWave++;
                waves.Add(new WaveNode(id, w.KillCount, wave));
                Field(w.Enemies, w.Spawners, w.Waves, id);
            }
        }
        Field(l.Enemies, l.Spawners, l.Waves, 0);
        return new LevelDocument
        {
            Name = l.Name,
            Theme = l.Theme,
            BoundsMin = l.BoundsMin,
            BoundsMax = l.BoundsMax,
            EnemyTotal = l.EnemyTotal,
            Objects = objects.ToImmutable(),
            Waves = waves.ToImmutable(),
            Routes = routes.ToImmutable(),
        };
    }

    static LevelObject FromEnemy(EnemyData e, int wave) => new()
    {
        Kind = ObjectKind.Enemy,
        Enemy = e.Kind,
        Faction = e.Faction,
        Position = e.Position,
        Yaw = e.Yaw,
        Route = e.Route,
        FirstWaypoint = e.FirstWaypoint,
        PatrolOnce = e.PatrolOnce,
        WalkOnPatrol = e.WalkOnPatrol,
        StandWatch = e.StandWatch,
        HuntPlayer = e.HuntPlayer,
        Wave = wave,
    };

    /// <summary>
    /// A spawner's enemy kind goes into the same Enemy property that an enemy start uses.
    /// </summary>
    static LevelObject FromSpawner(SpawnerData s, int wave) => new()
    {
        Kind = ObjectKind.Spawner,
        Enemy = s.Kind,
        Faction = s.Faction,
        Position = s.Position,
        Count = s.Count,
        MaxAlive = s.MaxAlive,
        Delay = s.Delay,
        Route = s.Route,
        Wave = wave,
    };

    // ---- to a level the loader's checks and the writer take ----

    /// <summary>The level as the file holds it, and which object each field path of it came from
    /// ("walls[3]", "waves[0].enemies[1]", "routes[2].points[4]"), so a problem can select its object.</summary>
    public (LevelData level, Dictionary<string, int> objectOf) ToLevel(string source)
    {
        var objectOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var floor = new List<BoxData>(); var walls = new List<BoxData>(); var cover = new List<CoverData>();
        var buildings = new List<BoxData>(); var platforms = new List<BoxData>(); var ramps = new List<RampData>();
        var props = new List<PropData>(); var explosives = new List<ExplosiveData>();
        // These values stand if the document has no PlayerStart: the level then starts at the
        // origin, and objectOf has no "spawn" entry.
        Vector3 spawn = Vector3.Zero; float spawnYaw = 0;
        var points = new Dictionary<string, List<Vector3>>(StringComparer.Ordinal);
        var pointObjects = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        // Each declared route gets its lists up front, so one without waypoints is still written.
        // Names serve as keys here and therefore have to be unique.
        foreach (var r in Routes) { points[r] = new List<Vector3>(); pointObjects[r] = new List<int>(); }

        // The path is built before the item is added, while list.Count is still the index the item
        // will get: with three walls in the list, the next one becomes "walls[3]".
        void Add<T>(List<T> list, string name, T item, int i) { objectOf[$"{name}[{list.Count}]"] = i; list.Add(item); }

        // This pass handles everything that lies flat in the file. Enemies and spawners match no
        // case and are left to Field, which needs them grouped by wave.
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            switch (o.Kind)
            {
                case ObjectKind.Floor: Add(floor, "floor", Box(o), i); break;
                case ObjectKind.Wall: Add(walls, "walls", Box(o), i); break;
                case ObjectKind.Building: Add(buildings, "buildings", Box(o), i); break;
                case ObjectKind.Platform: Add(platforms, "platforms", Box(o), i); break;
                case ObjectKind.Cover:
                    Add(cover, "cover", new CoverData { Kind = o.Cover, Position = o.Position, Size = o.Size, Yaw = o.Yaw, Color = o.Color }, i);
                    break;
                case ObjectKind.Ramp:
                    Add(ramps, "ramps", new RampData { Position = o.Position, Size = o.Size, Yaw = o.Yaw, Color = o.Color, Pitch = o.Pitch }, i);
                    break;
                case ObjectKind.Prop:
                    Add(props, "props", new PropData { Kind = o.Prop, Position = o.Position, Yaw = o.Yaw, Scale = o.Scale, Layer = o.Layer }, i);
                    break;
                case ObjectKind.Explosive:
                    Add(explosives, "explosives", new ExplosiveData { Kind = o.Explosive, Position = o.Position, Yaw = o.Yaw }, i);
                    break;
                case ObjectKind.PlayerStart:
                    spawn = o.Position; spawnYaw = o.Yaw; objectOf["spawn"] = i;
                    break;
                case ObjectKind.Waypoint:
                    // A waypoint with no route, or with one not in Routes, is left out of the
                    // level. Both lists grow together, so the same index in each means the same
                    // waypoint.
                    if (o.Route != null && points.TryGetValue(o.Route, out var list)) { list.Add(o.Position); pointObjects[o.Route].Add(i); }
                    break;
            }
        }
        var routes = new List<RouteData>();
        for (int r = 0; r < Routes.Count; r++)
        {
            var name = Routes[r];
            var objs = pointObjects[name];
            for (int k = 0; k < objs.Count; k++) objectOf[$"routes[{r}].points[{k}]"] = objs[k];
            // A problem with the route as a whole selects its first waypoint. An empty route has
            // no object to select, so it gets no entry and LevelChecks reports -1 for it.
            if (objs.Count > 0) objectOf[$"routes[{r}]"] = objs[0];
            routes.Add(new RouteData { Name = name, Points = points[name] });
        }

        // the enemies and spawners of a wave (0: the level), in object order, with the waves inside it
        (List<EnemyData>, List<SpawnerData>, List<WaveData>) Field(int wave, string path)
        {
            var enemies = new List<EnemyData>(); var spawners = new List<SpawnerData>(); var ws = new List<WaveData>();
            // The whole object list is scanned again for each wave. The index i is the position in
            // the document, while enemies.Count and spawners.Count give the position within this
            // wave's lists in the file.
            for (int i = 0; i < Objects.Count; i++)
            {
                var o = Objects[i];
                if (o.Wave != wave) continue;
                if (o.Kind == ObjectKind.Enemy)
                {
                    objectOf[$"{path}enemies[{enemies.Count}]"] = i;
                    enemies.Add(new EnemyData
                    {
                        Kind = o.Enemy,
                        Faction = o.Faction,
                        Position = o.Position,
                        Yaw = o.Yaw,
                        Route = o.Route,
                        FirstWaypoint = o.FirstWaypoint,
                        PatrolOnce = o.PatrolOnce,
                        WalkOnPatrol = o.WalkOnPatrol,
                        StandWatch = o.StandWatch,
                        HuntPlayer = o.HuntPlayer,
                    });
                }
                else if (o.Kind == ObjectKind.Spawner)
                {
                    objectOf[$"{path}spawners[{spawners.Count}]"] = i;
                    spawners.Add(new SpawnerData
                    {
                        Kind = o.Enemy,
                        Faction = o.Faction,
                        Position = o.Position,
                        Count = o.Count,
                        MaxAlive = o.MaxAlive,
                        Delay = o.Delay,
                        Route = o.Route,
                    });
                }
            }
            // Children are found by parent id, so a parent may stand after its child in Waves.
            // Only waves that can be reached from 0 are written, with their objects. Ids must be
            // unique and not 0, since a wave with id 0 and parent 0 would make this recursion
            // endless.
            foreach (var w in Waves)
            {
                if (w.Parent != wave) continue;
                // ws.Count is the index this wave is about to take. The prefix grows with the
                // depth: the first enemy in the second wave inside the first gets
                // "waves[0].waves[1].enemies[0]".
                var (e, s, inner) = Field(w.Id, $"{path}waves[{ws.Count}].");
                ws.Add(new WaveData { KillCount = w.KillCount, Enemies = e, Spawners = s, Waves = inner });
            }
            return (enemies, spawners, ws);
        }
        // Starts at the level itself; the empty prefix gives top-level paths such as "enemies[0]".
        var (top, topSpawners, topWaves) = Field(0, "");

        var level = new LevelData
        {
            Source = source,
            Name = Name,
            Theme = Theme,
            BoundsMin = BoundsMin,
            BoundsMax = BoundsMax,
            Floor = floor,
            Walls = walls,
            Cover = cover,
            Buildings = buildings,
            Platforms = platforms,
            Ramps = ramps,
            Props = props,
            Explosives = explosives,
            SpawnPosition = spawn,
            SpawnYaw = spawnYaw,
            Routes = routes,
            Enemies = top,
            Spawners = topSpawners,
            Waves = topWaves,
            EnemyTotal = EnemyTotal,
        };
        return (level, objectOf);
    }

    /// <summary>
    /// Serves the four plain box kinds; cover and ramps are built in ToLevel's switch, as their
    /// data types carry an extra field.
    /// </summary>
    static BoxData Box(LevelObject o) => new() { Position = o.Position, Size = o.Size, Yaw = o.Yaw, Color = o.Color };

    /// <summary>The level file's text.</summary>
    public string ToJson() => LevelWriter.Write(ToLevel("").level);
}
