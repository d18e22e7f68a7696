/*
 * Turns a Plan into the JSON tree of one level. Design runs the steps in a fixed order: spawn,
 * ground and outer walls, then obstacles that claim their footprint in a shared grid, then enemies
 * on the cells that the solved grid reports open. The steps append to shared array fields and draw
 * from one generator seeded by the layout number, so adding, removing or moving a single draw
 * changes what comes after it in that level. An instance holds the state of one level, so use a
 * new one for each plan.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Game.Levels;

namespace LevelGen;

/// <summary>What a layout should be: size, theme, the kills it takes and how they are spread.</summary>
sealed record Plan(int Layout, string Name, string Theme, float HalfX, float HalfZ, int Total,
    int[] KitSpawners, int[] Waves, bool Tactical = false, bool Hunters = false, bool RivalFaction = false,
    bool Platform = false, bool NestLastWave = false);

/// <summary>Lays out one level from its plan with a seeded generator, so every run writes the same files.</summary>
sealed class Designer
{
    /// <summary>
    /// Total includes the spawner counts and the wave sizes; the rest stand in the level from the
    /// start. Layout 25 has 20 - 3 - (4 + 4) = 9 of those. Raising a wave without raising Total
    /// therefore thins out the opening.
    /// </summary>
    public static readonly Plan[] Plans =
    {
        new(1, "Farm Yard", "farm", 20, 20, 1, [], []),
        new(2, "Barn Patrol", "farm", 23, 21, 3, [], []),
        new(3, "Orchard Gate", "farm", 25, 23, 4, [], []),
        new(4, "Grain Silos", "farm", 26, 25, 4, [], []),
        new(5, "Checkpoint Bravo", "compound", 28, 26, 5, [], []),
        new(6, "Supply Depot", "compound", 30, 27, 5, [], []),
        new(7, "Radio Compound", "compound", 31, 29, 6, [], []),
        new(8, "Hill Village", "village", 33, 30, 7, [], []),
        new(9, "Market Square", "village", 34, 32, 7, [], []),
        new(10, "Old Church Village", "village", 36, 33, 8, [], []),
        new(11, "Harbour Docks", "docks", 40, 32, 8, [], [], Platform: true),
        new(12, "Container Yard", "docks", 41, 34, 9, new[] { 3 }, [], Tactical: true),
        new(13, "Pier Warehouses", "docks", 42, 36, 10, [], [], Platform: true),
        new(14, "Desert Outpost", "desert", 40, 40, 10, [], []),
        new(15, "Dune Fort", "desert", 42, 40, 11, new[] { 4 }, []),
        new(16, "Oasis Camp", "desert", 44, 41, 12, [], [], Tactical: true),
        new(17, "Forest Camp", "forest", 44, 42, 12, [], []),
        new(18, "Logging Camp", "forest", 45, 44, 13, new[] { 4 }, [], Tactical: true),
        new(19, "Ridge Hideout", "forest", 46, 45, 14, [], [], RivalFaction: true),
        new(20, "Snow Base", "snow", 47, 46, 14, [], [], Tactical: true),
        new(21, "Frozen Hangars", "snow", 48, 47, 15, new[] { 4 }, []),
        new(22, "Night Town", "town", 49, 48, 16, [], []),
        new(23, "Midnight Streets", "town", 50, 49, 17, [], [], Tactical: true, RivalFaction: true),
        new(24, "Industrial Yard", "industrial", 52, 50, 18, new[] { 4 }, [], Tactical: true, Platform: true),
        new(25, "Refinery", "industrial", 53, 52, 20, new[] { 3 }, new[] { 4, 4 }, Platform: true),
        new(26, "Desert Stronghold", "desert", 54, 54, 22, new[] { 3 }, new[] { 5, 5 }, Tactical: true),
        new(27, "Dockside Siege", "dockdusk", 56, 54, 24, new[] { 4 }, new[] { 5, 5 }, Tactical: true, Hunters: true),
        new(28, "Arctic Command", "snow", 57, 56, 26, new[] { 3 }, new[] { 5, 4, 4 }, Tactical: true, Hunters: true),
        new(29, "Dusk Compound", "compounddusk", 58, 58, 28, new[] { 4 }, new[] { 5, 5, 4 }, Tactical: true, Hunters: true, RivalFaction: true),
        new(30, "Commando Fortress", "fortress", 60, 60, 30, new[] { 4, 3 }, new[] { 5, 5, 4 }, Tactical: true, Hunters: true,
            Platform: true, NestLastWave: true),
    };

    /// <summary>
    /// Limits only the scenery outside the walls. Pieces inside the level add to the estimate but
    /// are not dropped for it.
    /// </summary>
    const float ShapeBudget = 330;
    const float BodyRadius = 0.9f;     // generous against the 0.4 m agent and the 0.5 m cells

    readonly Plan plan;
    readonly Theme theme;
    readonly RandomSource rng;
    readonly Vector2 min, max;
    readonly Grid grid;
    Vector3 spawn;
    float spawnYaw;

    readonly JArr floor = new(), walls = new(), cover = new(), buildings = new(), platforms = new(), ramps = new();
    readonly JArr props = new(), explosives = new(), routes = new();
    /// <summary>
    /// Centres of the buildings and cover pieces placed so far; Explosives picks from them, so it
    /// has to run after both steps.
    /// </summary>
    readonly List<Vector2> coverSpots = new();
    readonly List<Vector2> taken = new();    // enemies and spawners, kept apart
    readonly List<Vector2> barrels = new();
    int routeCount;
    /// <summary>
    /// Running sum raised by each step as it places things. It is complete only once Design has
    /// returned, with the kept scenery included.
    /// </summary>
    public int ShapeEstimate { get; private set; }
    /// <summary>
    /// Runs parallel to outsideShapes: the same index gives a piece and its shape count, so add to
    /// both together.
    /// </summary>
    readonly List<JObj> outsideScenery = new();
    readonly List<int> outsideShapes = new();

    /// <summary>
    /// The level is centred on the origin, with world X and Z held as the X and Y of a Vector2. The
    /// seed depends on the layout number alone, so changing that number reshuffles the whole level.
    /// </summary>
    public Designer(Plan plan)
    {
        this.plan = plan;
        theme = Theme.All[plan.Theme];
        rng = new RandomSource(7919 * plan.Layout + 104729);
        min = new Vector2(-plan.HalfX, -plan.HalfZ);
        max = new Vector2(plan.HalfX, plan.HalfZ);
        grid = new Grid(min, max);
    }

    float R(float a, float b) => rng.Range(a, b);
    int RI(int a, int bExclusive) => rng.Range(a, bExclusive);
    T Pick<T>(IReadOnlyList<T> list) => list[RI(0, list.Count)];
    static Vector2 XZ(Vector3 v) => new(v.X, v.Z);
    static Vector3 At(Vector2 p, float y = 0) => new(p.X, y, p.Y);
    /// <summary>
    /// Yaw is in degrees, 0 along +Z and 90 along +X, hence X as the first argument of Atan2. From
    /// (0, 0) to (5, 0) it gives 90.
    /// </summary>
    static float YawTo(Vector2 from, Vector2 to) => MathF.Atan2(to.X - from.X, to.Y - from.Y) * 180f / MathF.PI;

    public JObj Design()
    {
        PlaceSpawn();
        Ground();
        Perimeter();
        if (plan.Platform) Platform();
        Buildings();
        InnerWalls();
        Cover();
        InsideProps();
        Explosives();
        // Must come after the last obstacle is blocked and before the first enemy asks for a spot,
        // as open cells are worked out from this state.
        grid.Solve(XZ(spawn), BodyRadius);
        var enemies = new JArr();
        var spawners = new JArr();
        var waves = new JArr();
        // What remains after spawners and waves. A plan whose parts use up its Total stops here
        // instead of yielding a level with an empty start.
        int baseCount = plan.Total - Sum(plan.KitSpawners) - Sum(plan.Waves);
        if (baseCount < 1) throw new InvalidOperationException($"level {plan.Layout}: nothing placed");
        // Opening enemies, spawners and waves are placed in this order, and each spot is scored
        // against those already taken, so later ones get the space that is left.
        for (int i = 0; i < baseCount; i++) enemies.Add(Enemy(i, baseCount, inWave: false));
        foreach (int n in plan.KitSpawners) spawners.Add(Spawner(n));
        Waves(waves, baseCount + Sum(plan.KitSpawners));
        OutsideScenery();

        int enemyShapes = plan.Total; // one marker per placed enemy and per spawner pad, roughly
        ShapeEstimate += enemyShapes;
        // scenery past the walls is the first thing to go when a layout gets heavy
        var sceneryArr = new JArr();
        int sceneryShapes = 0;
        for (int i = 0; i < outsideScenery.Count; i++)
        {
            // Stops at the first piece that would pass the budget instead of trying smaller ones,
            // so what is kept is an unbroken run from the start of the list.
            if (ShapeEstimate + sceneryShapes + outsideShapes[i] > ShapeBudget) break;
            sceneryShapes += outsideShapes[i];
            sceneryArr.Add(outsideScenery[i]);
        }
        ShapeEstimate += sceneryShapes;
        var allProps = new JArr();
        foreach (var p in props) allProps.Add(p);
        foreach (var p in sceneryArr) allProps.Add(p);

        var level = new JObj
        {
            { "name", plan.Name },
            { "theme", ThemeJson() },
            { "bounds", new JObj { { "min", min }, { "max", max } } },
            { "floor", floor },
            { "walls", walls },
            { "cover", cover },
            { "buildings", buildings },
        };
        // Platforms, ramps, routes, spawners and waves are left out of the JSON when empty; the
        // other arrays are written even with nothing in them.
        if (platforms.Count > 0) level.Add("platforms", platforms);
        if (ramps.Count > 0) level.Add("ramps", ramps);
        level.Add("props", allProps);
        level.Add("explosives", explosives);
        level.Add("spawn", new JObj { { "pos", spawn }, { "yaw", spawnYaw } });
        if (routes.Count > 0) level.Add("routes", routes);
        level.Add("enemies", enemies);
        if (spawners.Count > 0) level.Add("spawners", spawners);
        if (waves.Count > 0) level.Add("waves", waves);
        level.Add("enemyTotal", plan.Total);
        return level;
    }

    static int Sum(int[] a) { int s = 0; foreach (int x in a) s += x; return s; }

    JObj ThemeJson() => new()
    {
        { "time", theme.Dusk ? "dusk" : "day" },
        { "skyTop", theme.SkyTop }, { "skyHorizon", theme.SkyHorizon }, { "fog", theme.Fog }, { "ambient", theme.Ambient },
        { "sun", theme.Sun }, { "floor", theme.Floor }, { "wall", theme.Wall }, { "cover", theme.Cover }, { "accent", theme.Accent },
        { "sunPitch", theme.SunPitch }, { "sunYaw", theme.SunYaw }, { "fogStart", theme.FogStart }, { "fogEnd", theme.FogEnd },
    };

    /// <summary>
    /// The callers treat pos.Y as the underside: a ground slab 0.5 thick at -0.5 ends at height 0.
    /// Yaw 0 and a null colour are left out of the output.
    /// </summary>
    static JObj BoxJson(Vector3 pos, Vector3 size, float yaw = 0, string? color = null)
    {
        var o = new JObj { { "pos", pos }, { "size", size } };
        if (yaw != 0) o.Add("yaw", yaw);
        if (color != null) o.Add("color", color);
        return o;
    }

    // ---- the ground and the walls ----

    void PlaceSpawn()
    {
        // Layouts take turns at the four sides: 1 starts at -Z, 2 at -X, 3 at +Z, 4 at +X, and 5
        // at -Z again. The spawn stands 4 m inside the wall, facing in, and at most 35% of the
        // half extent off the middle.
        int side = (plan.Layout - 1) % 4;
        float lateral = R(-0.35f, 0.35f);
        (spawn, spawnYaw) = side switch
        {
            0 => (new Vector3(lateral * plan.HalfX, 0, -plan.HalfZ + 4), 0f),
            1 => (new Vector3(-plan.HalfX + 4, 0, lateral * plan.HalfZ), 90f),
            2 => (new Vector3(lateral * plan.HalfX, 0, plan.HalfZ - 4), 180f),
            _ => (new Vector3(plan.HalfX - 4, 0, lateral * plan.HalfZ), -90f),
        };
        // the docks' north side is the water: come in from the south instead
        if (plan.Theme.StartsWith("dock", StringComparison.Ordinal) && side == 2) (spawn, spawnYaw) = (spawn with { Z = -plan.HalfZ + 4 }, 0f);
    }

    void Ground()
    {
        // The ground reaches 40 m past each wall, up to 200 m in all. The largest plan, with half
        // extents of 60, meets that cap exactly.
        float w = MathF.Min(200, 2 * plan.HalfX + 80), d = MathF.Min(200, 2 * plan.HalfZ + 80);
        if (plan.Theme.StartsWith("dock", StringComparison.Ordinal))
        {
            // quay ends a metre past the north wall; water beyond it
            float south = -d / 2, north = plan.HalfZ + 1;
            // For layout 11, with HalfZ 32, the quay runs from -72 to 33, so it is 105 deep and
            // centred on -19.5.
            floor.Add(BoxJson(new Vector3(0, -0.5f, (south + north) / 2), new Vector3(w, 0.5f, north - south)));
            floor.Add(BoxJson(new Vector3(0, -1.8f, north + 20), new Vector3(w, 0.5f, 40), color: theme.Dusk ? "#1E3044" : "#2C5A78"));
        }
        else floor.Add(BoxJson(new Vector3(0, -0.5f, 0), new Vector3(w, 0.5f, d)));
        // Counts the one or two slabs laid so far; the road below is added afterwards and counts
        // itself.
        ShapeEstimate += floor.Count;
        if (theme.Strip != null)
        {
            // a road from the spawn across the yard
            bool alongZ = MathF.Abs(spawnYaw) < 1 || MathF.Abs(spawnYaw) > 179;
            var size = alongZ ? new Vector3(5, 0.05f, 2 * plan.HalfZ - 1) : new Vector3(2 * plan.HalfX - 1, 0.05f, 5);
            // The road's top is at -0.03 + 0.05 = 0.02, just above the ground at 0, so the two
            // faces do not coincide.
            var pos = alongZ ? new Vector3(spawn.X, -0.03f, 0) : new Vector3(0, -0.03f, spawn.Z);
            floor.Add(BoxJson(pos, size, color: theme.Strip));
            ShapeEstimate++;
        }
    }

    void Perimeter()
    {
        float h = theme.WallHeight, t = 0.6f;
        // Each wall is centred on the edge of the bounds and one wall thickness longer than the
        // side, which closes the corners.
        walls.Add(BoxJson(new Vector3(0, 0, plan.HalfZ), new Vector3(2 * plan.HalfX + t, h, t)));
        walls.Add(BoxJson(new Vector3(0, 0, -plan.HalfZ), new Vector3(2 * plan.HalfX + t, h, t)));
        walls.Add(BoxJson(new Vector3(plan.HalfX, 0, 0), new Vector3(t, h, 2 * plan.HalfZ + t)));
        walls.Add(BoxJson(new Vector3(-plan.HalfX, 0, 0), new Vector3(t, h, 2 * plan.HalfZ + t)));
        ShapeEstimate += 4;
    }

    /// <summary>
    /// Draws random centres until one fits, and returns false after the last try; callers then skip
    /// the piece, so their counts are upper limits. The spawn distance adds the half diagonal so
    /// that it holds at any yaw: half extents (3, 4) with 9 m asked need a centre 14 m away.
    /// Nothing is reserved here, so the caller must block the footprint itself before placing the
    /// next piece.
    /// </summary>
    bool TryPlace(Vector2 half, float yaw, float pad, float awayFromSpawn, out Vector2 c, int tries = 120)
    {
        for (int i = 0; i < tries; i++)
        {
            c = new Vector2(R(min.X + 1, max.X - 1), R(min.Y + 1, max.Y - 1));
            if (Vector2.Distance(c, XZ(spawn)) < awayFromSpawn + half.Length()) continue;
            if (grid.IsFree(c, half, yaw, pad)) return true;
        }
        c = default;
        return false;
    }

    /// <summary>
    /// Three in four pieces line up with the axes, evenly split between 0 and 90. The others get a
    /// multiple of 15 degrees from -60 to 60, which can be 0 as well.
    /// </summary>
    float AxisYaw() => rng.value < 0.75f ? (rng.value < 0.5f ? 0f : 90f) : MathF.Round(R(-60f, 60f) / 15f) * 15f;

    void Platform()
    {
        // a loading platform with a ramp up its south side
        var half = new Vector2(R(4f, 6f), R(2.5f, 3.5f));
        float height = 1.2f, len = 5f, thick = 0.3f;
        var rampHalf = new Vector2(1.5f, len / 2);
        // Platform and ramp are placed as one rectangle with the ramp on the -Z side. With half.Y
        // = 3 and a 5 m ramp the half depth is 5.5, and the platform, shifted 2.5 m towards +Z,
        // covers -0.5 to 5.5 measured from c.
        var total = new Vector2(half.X, half.Y + len / 2);
        if (!TryPlace(total, 0, 3f, 10f, out var c)) return;
        var top = new Vector2(c.X, c.Y + len / 2);
        platforms.Add(BoxJson(At(top), new Vector3(half.X * 2, height, half.Y * 2), color: theme.Cover));
        grid.Block(top, half, 0);
        // The ramp's length is its slope, so rising 1.2 m over 5 m takes asin(0.24), about 13.9
        // degrees.
        float pitch = MathF.Asin(height / len);
        // Lowers the centre by half the tilted thickness so that the upper face, not the middle of
        // the slab, runs from the ground to the platform's top: 0.6 - 0.15 * 0.97 is about 0.45.
        float cy = height / 2 - thick / 2 * MathF.Cos(pitch);
        float edge = top.Y - half.Y;
        // The slope covers only len * cos(pitch), about 4.85 m, on the ground. The extra 0.1
        // pushes its upper end into the platform so no gap is left.
        var rc = new Vector2(c.X, edge - len / 2 * MathF.Cos(pitch) + 0.1f);
        ramps.Add(new JObj
        {
            { "pos", new Vector3(rc.X, cy - thick / 2, rc.Y) }, { "size", new Vector3(3, thick, len) },
            { "pitch", pitch * 180f / MathF.PI }, { "color", theme.Wall },
        });
        grid.Block(rc, rampHalf, 0);
        ShapeEstimate += 2;
    }

    void Buildings()
    {
        // One building for each 750 square metres, from 1 to 7. Layout 1 has 1600, which rounds to
        // 2; layout 30 has 14400, which would be 19 and is held at 7.
        int n = Math.Clamp((int)MathF.Round(plan.HalfX * plan.HalfZ * 4 / 750f), 1, 7);
        for (int i = 0; i < n; i++)
        {
            var half = new Vector2(R(2.5f, 3.5f + plan.HalfX / 14f), R(2.5f, 3.5f + plan.HalfZ / 14f));
            float yaw = rng.value < 0.8f ? 0 : Pick(new[] { 90f, 15f, -20f });
            if (!TryPlace(half, yaw, 3.5f, 9f, out var c)) continue;
            float h = R(3.5f, 7f);
            string color = theme.Buildings[i % theme.Buildings.Length];
            buildings.Add(BoxJson(At(c), new Vector3(half.X * 2, h, half.Y * 2), yaw, color));
            grid.Block(c, half, yaw);
            coverSpots.Add(c);
            ShapeEstimate += 3;
        }
    }

    void InnerWalls()
    {
        // Integer division: layouts 5 and 8 ask for 1 and 2 walls, and from 24 on it is 8.
        int n = plan.Theme == "farm" ? 1 : Math.Clamp(plan.Layout / 3, 1, 8);
        for (int i = 0; i < n; i++)
        {
            var half = new Vector2(R(3f, 6.5f), 0.2f);
            float yaw = AxisYaw();
            if (!TryPlace(half, yaw, 2.6f, 8f, out var c)) continue;
            walls.Add(BoxJson(At(c), new Vector3(half.X * 2, theme.WallHeight * 0.8f, 0.4f), yaw));
            grid.Block(c, half, yaw);
            ShapeEstimate++;
        }
    }

    /// <summary>
    /// Full sizes in metres, with the number of shapes each kind adds to the estimate. A kind named
    /// in a theme's CoverMix needs an entry here, or the lookup in Cover throws.
    /// </summary>
    static readonly Dictionary<string, (Vector3 size, int shapes)> CoverSizes = new()
    {
        ["crate"] = (new Vector3(1.2f, 1.2f, 1.2f), 1),
        ["sandbags"] = (new Vector3(2.8f, 0.9f, 0.9f), 2),
        ["container"] = (new Vector3(6.1f, 2.6f, 2.44f), 2),
        ["lowWall"] = (new Vector3(4f, 1.1f, 0.35f), 1),
    };

    /// <summary>
    /// Weighted choice: r falls within the summed weights and each entry passed takes its own share
    /// off. With weights 3 and 1, r of 0 to 2 gives the first kind and 3 the second.
    /// </summary>
    string CoverKind()
    {
        int total = 0;
        foreach (var (_, w) in theme.CoverMix) total += w;
        int r = RI(0, total);
        foreach (var (k, w) in theme.CoverMix) { if (r < w) return k; r -= w; }
        return theme.CoverMix[0].kind;
    }

    void Cover()
    {
        // One piece for each 120 square metres, from 5 to 34. Layout 1 asks for 13.
        int n = Math.Clamp((int)(plan.HalfX * plan.HalfZ * 4 / 120f), 5, 34);
        for (int i = 0; i < n; i++)
        {
            string kind = CoverKind();
            var (size, shapes) = CoverSizes[kind];
            if (kind == "crate") size *= R(0.85f, 1.2f);
            float yaw = kind == "crate" ? R(-30f, 30f) : AxisYaw();
            var half = new Vector2(size.X / 2, size.Z / 2);
            if (!TryPlace(half, yaw, 2.2f, 5f, out var c)) continue;
            cover.Add(CoverJson(kind, c, size, yaw));
            grid.Block(c, half, yaw);
            coverSpots.Add(c);
            ShapeEstimate += shapes;
            if (kind == "crate" && rng.value < 0.4f)
            {
                // a second crate beside the first
                float rad = yaw * MathF.PI / 180f;
                // Steps along the crate's own X axis, which at yaw 90 points to -Z; that is where
                // the minus sign comes from. As the second crate is no larger than the first, at
                // least 5 cm stays between them.
                var beside = c + new Vector2(MathF.Cos(rad), -MathF.Sin(rad)) * (size.X + 0.05f);
                var s2 = size * R(0.8f, 1f);
                // The usual 2.2 m pad would refuse a spot right beside the first crate, so the
                // grid is asked directly with 5 cm. That bypasses TryPlace, so the spawn distance
                // is checked here again.
                if (grid.IsFree(beside, new Vector2(s2.X / 2, s2.Z / 2), yaw, 0.05f) && Vector2.Distance(beside, XZ(spawn)) > 6)
                {
                    cover.Add(CoverJson("crate", beside, s2, yaw));
                    grid.Block(beside, new Vector2(s2.X / 2, s2.Z / 2), yaw);
                    ShapeEstimate++;
                }
            }
        }
    }

    static JObj CoverJson(string kind, Vector2 c, Vector3 size, float yaw)
    {
        var o = new JObj { { "kind", kind }, { "pos", At(c) }, { "size", size } };
        if (yaw != 0) o.Add("yaw", yaw);
        return o;
    }

    // ---- props ----

    /// <summary>Footprint half extents at scale 1 (zero: walk-through) and shapes, as the builder makes them.</summary>
    static readonly Dictionary<string, (Vector2 half, int shapes)> PropInfo = new()
    {
        ["tree"] = (new Vector2(0.3f, 0.3f), 3),
        ["pine"] = (new Vector2(0.3f, 0.3f), 4),
        ["palm"] = (new Vector2(0.3f, 0.3f), 4),
        ["rock"] = (new Vector2(1.2f, 1.0f), 2),
        ["bush"] = (Vector2.Zero, 1),
        ["tower"] = (new Vector2(1.6f, 1.6f), 6),
        ["tent"] = (new Vector2(1.7f, 1.7f), 3),
        ["barrel"] = (new Vector2(0.35f, 0.35f), 1),
        ["lamp"] = (new Vector2(0.2f, 0.2f), 3),
        ["fence"] = (new Vector2(2.05f, 0.15f), 4),
        ["haystack"] = (new Vector2(0.85f, 0.85f), 1),
        ["truck"] = (new Vector2(1.3f, 3.2f), 6),
        ["pipe"] = (new Vector2(3.1f, 0.5f), 3),
        ["antenna"] = (new Vector2(0.3f, 0.3f), 3),
    };

    /// <summary>
    /// A scale within 0.005 of 1 is left out, as is yaw 0.
    /// </summary>
    static JObj PropJson(string kind, Vector2 c, float yaw, float scale)
    {
        var o = new JObj { { "kind", kind }, { "pos", At(c) } };
        if (yaw != 0) o.Add("yaw", yaw);
        if (MathF.Abs(scale - 1) > 0.005f) o.Add("scale", scale);
        return o;
    }

    void InsideProps()
    {
        int n = Math.Clamp((int)(plan.HalfX * plan.HalfZ * 4 / 200f), 4, 18);
        int towers = 0;
        for (int i = 0; i < n; i++)
        {
            string kind = Pick(theme.Inside);
            var (half0, shapes) = PropInfo[kind];
            float scale = kind is "tree" or "pine" or "palm" or "rock" or "bush" ? R(0.8f, 1.3f) : kind is "fence" or "pipe" ? R(0.9f, 1.3f) : 1f;
            var half = half0 * scale;
            float yaw = kind is "fence" or "pipe" or "truck" or "tent" ? AxisYaw() : MathF.Round(R(0f, 359f));
            Vector2 c;
            if (kind == "tower")
            {
                if (towers >= 4) continue;
                // watchtowers stand in corners away from the spawn
                var corners = new[] { new Vector2(min.X + 4, min.Y + 4), new Vector2(max.X - 4, min.Y + 4), new Vector2(min.X + 4, max.Y - 4), new Vector2(max.X - 4, max.Y - 4) };
                // Successive towers go round the corners, starting from one set by the layout:
                // layout 1 tries corners 1, 2, 3, then 0. The counter rises before the checks, so
                // a refused corner is used up and not tried again.
                c = corners[(towers + plan.Layout) % 4];
                towers++;
                if (Vector2.Distance(c, XZ(spawn)) < 12 || !grid.IsFree(c, half, 0, 1.5f)) continue;
                yaw = 0;
            }
            else if (!TryPlace(half, yaw, 1.6f, 5f, out c)) continue;
            props.Add(PropJson(kind, c, yaw, scale));
            // Walk-through props, those with a zero footprint, stay out of the grid so that they
            // do not close paths or cells to enemies.
            if (half0 != Vector2.Zero) grid.Block(c, half, yaw);
            ShapeEstimate += shapes;
        }
    }

    /// <summary>
    /// Only collects candidates; Design decides how many are kept, earliest first. They lie past
    /// the walls, so neither the grid nor overlap between them is checked.
    /// </summary>
    void OutsideScenery()
    {
        int n = 40;
        bool water = plan.Theme.StartsWith("dock", StringComparison.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string kind = Pick(theme.Outside);
            float scale = kind is "tower" ? 1f : R(0.9f, 1.6f);
            // a ring from 4 to 28 m past the walls
            Vector2 c;
            int side = RI(0, 4);
            float depth = R(4f, 28f);
            // On dock themes +Z is water, so pieces drawn for that side go to the -X side instead,
            // where the range ends at the wall line.
            if (water && side == 2) side = 3;
            c = side switch
            {
                0 => new Vector2(R(min.X - 20, max.X + 20), min.Y - depth),
                1 => new Vector2(max.X + depth, R(min.Y - 20, max.Y + 20)),
                2 => new Vector2(R(min.X - 20, max.X + 20), max.Y + depth),
                _ => new Vector2(min.X - depth, R(min.Y - 20, max.Y + (water ? 0 : 20))),
            };
            // The +X side still draws up to 20 m past the water's edge. Those pieces are dropped,
            // so a dock level can end up with fewer than 40 candidates.
            if (water && c.Y > max.Y) continue;
            outsideScenery.Add(PropJson(kind, c, MathF.Round(R(0f, 359f)), scale));
            outsideShapes.Add(PropInfo[kind].shapes);
        }
    }

    void Explosives()
    {
        // Three for the first layouts and one more for every eight, so layout 30 asks for 6. The
        // index advances only when a piece is placed, while 200 tries bound the loop on crowded
        // levels.
        int n = 3 + plan.Layout / 8;
        for (int i = 0, tries = 0; i < n && tries < 200; tries++)
        {
            if (coverSpots.Count == 0) break;
            var near = Pick(coverSpots);
            float a = R(0f, MathF.PI * 2);
            var c = near + new Vector2(MathF.Cos(a), MathF.Sin(a)) * R(2.5f, 4.5f);
            var half = new Vector2(0.45f, 0.45f);
            if (Vector2.Distance(c, XZ(spawn)) < 10 || !grid.IsFree(c, half, 0, 0.4f)) continue;
            // Every third piece is a tank, at index 2 and 5.
            bool tank = (i % 3) == 2;
            var o = new JObj { { "kind", tank ? "gasTank" : "barrel" }, { "pos", At(c) } };
            if (tank) o.Add("yaw", MathF.Round(R(0f, 179f)));
            explosives.Add(o);
            grid.Block(c, tank ? new Vector2(1f, 1f) : half, 0);
            barrels.Add(c);
            ShapeEstimate += 2;
            i++;
        }
    }

    // ---- enemies ----

    List<Vector2>? openCache;
    /// <summary>
    /// Worked out on first use and then kept, so it must not be read before the grid is solved, and
    /// later blocks would not show in it.
    /// </summary>
    List<Vector2> Open => openCache ??= grid.OpenCells(1.4f);

    /// <summary>An open, reachable spot far from the spawn and from the others, picked from a few random tries.</summary>
    Vector2 Spot(float fromSpawn)
    {
        var open = Open;
        Vector2 best = default;
        float bestScore = -1;
        for (int i = 0; i < 40; i++)
        {
            var c = open[RI(0, open.Count)];
            float ds = Vector2.Distance(c, XZ(spawn));
            if (ds < fromSpawn) continue;
            // Starting at 40 gives the first enemy, with nobody to keep apart from, the full
            // separation score.
            float sep = 40;
            foreach (var t in taken) sep = MathF.Min(sep, Vector2.Distance(c, t));
            // Separation stops counting at 12 m and chance adds up to 3. A spot 5 m from its
            // neighbour scores 8 at most and loses to one at 12 m, while spots at 12 and 30 m are
            // decided by chance.
            float score = MathF.Min(sep, 12) + rng.value * 3;
            if (score > bestScore) { bestScore = score; best = c; }
        }
        // The score stays at -1 only when all 40 draws were too near the spawn; the layout is then
        // refused instead of putting an enemy there.
        if (bestScore < 0) throw new InvalidOperationException($"level {plan.Layout}: no open spot {fromSpawn} m from the spawn");
        taken.Add(best);
        return best;
    }

    /// <summary>
    /// Builds a chain of waypoints, each 7 to 20 m from the one before, and returns the name under
    /// which it is stored. The start only anchors the first leg and is not itself a point of the
    /// route. Distances are straight lines, not walked paths.
    /// </summary>
    string Route(Vector2 start, int points)
    {
        var cells = grid.OpenCells(1.1f);
        var list = new JArr();
        var prev = start;
        for (int k = 0; k < points; k++)
        {
            Vector2 next = prev;
            for (int i = 0; i < 60; i++)
            {
                var c = cells[RI(0, cells.Count)];
                float d = Vector2.Distance(c, prev);
                if (d >= 7 && d <= 20) { next = c; break; }
            }
            // A match lies at least 7 m away, so next still equal to prev means all 60 draws
            // missed. Then one more random cell is taken at whatever distance, which keeps the
            // route at its full number of points.
            if (next == prev) next = cells[RI(0, cells.Count)];
            list.Add(At(next));
            prev = next;
        }
        string name = "route" + (++routeCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        routes.Add(new JObj { { "name", name }, { "points", list } });
        return name;
    }

    JObj Enemy(int index, int count, bool inWave)
    {
        var p = Spot(inWave ? 16f : 14f);
        var o = new JObj();
        string kind = plan.Layout == 1 ? "deer" : plan.Tactical && rng.value < 0.4f ? "tactical" : "soldier";
        o.Add("kind", kind);
        // The last two of the opening enemies change sides; with a count of 9 those are indexes 7
        // and 8. Enemies in waves keep the default faction.
        if (plan.RivalFaction && !inWave && index >= count - 2) o.Add("faction", 3);
        o.Add("pos", At(p));
        // Faces the spawn give or take 70 degrees, so not everyone looks straight at the arriving
        // player.
        float face = YawTo(p, XZ(spawn)) + R(-70f, 70f);
        o.Add("yaw", MathF.Round(face));
        if (plan.Layout == 1)
        {
            // the deer grazes along a short loop
            o.Add("route", Route(p, 3));
            return o;
        }
        // One roll shares out the behaviour of those who do not hunt: below 0.45 a patrol, up to
        // 0.8 standing watch, and for the last fifth neither key is written.
        float roll = rng.value;
        bool hunter = plan.Hunters && rng.value < (inWave ? 0.5f : 0.25f);
        // Returns before a route is made, so a hunter leaves no unused route in the level.
        if (hunter) { o.Add("huntPlayer", true); return o; }
        if (roll < 0.45f)
        {
            int n = RI(2, 5);
            o.Add("route", Route(p, n));
            // Waypoints count from 1 here: with n = 3 the draw gives 1, 2 or 3, and 1 is left out
            // of the JSON.
            int first = RI(1, n + 1);
            if (first != 1) o.Add("firstWaypoint", first);
            if (rng.value < 0.2f) o.Add("patrolOnce", true);
            if (plan.Layout > 8 && rng.value < 0.25f) o.Add("walkOnPatrol", false);
        }
        else if (roll < 0.8f) o.Add("standWatch", true);
        return o;
    }

    /// <summary>
    /// One pad stands for count enemies out of the plan's Total, with no more than two alive at
    /// once. It keeps 24 m from the spawn, against 14 or 16 m for single enemies, and takes its
    /// place in the spacing like them.
    /// </summary>
    JObj Spawner(int count)
    {
        var p = Spot(24f);
        var o = new JObj
        {
            { "kind", plan.Tactical && rng.value < 0.5f ? "tactical" : "soldier" },
            { "pos", At(p) },
            { "count", count },
            { "maxAlive", Math.Min(2, count) },
            { "delay", MathF.Round(R(4f, 8f)) },
        };
        if (rng.value < 0.5f) o.Add("route", Route(p, 3));
        return o;
    }

    /// <summary>
    /// Gives each wave the running kill count that brings it in. The parameter before is the number
    /// of enemies that exist ahead of the first wave.
    /// </summary>
    void Waves(JArr waves, int before)
    {
        int available = before, kill = 0;
        JArr target = waves;
        for (int w = 0; w < plan.Waves.Length; w++)
        {
            int size = plan.Waves[w];
            // The first wave comes at 70% of the opening enemies, each later one after 80% more of
            // the previous wave, rounded up and capped by what exists so far so that it can be
            // reached. Layout 28 opens with 13 and has waves of 5, 4 and 4: 10, then 10 + 4 = 14,
            // then 14 + 4 = 18.
            kill = w == 0 ? Math.Max(1, (int)MathF.Ceiling(before * 0.7f)) : Math.Min(available, kill + (int)MathF.Ceiling(plan.Waves[w - 1] * 0.8f));
            var enemies = new JArr();
            var spawners = new JArr();
            // The wave's size includes its spawner's three, so a last wave of 4 becomes one placed
            // enemy and a spawner of 3. With three or more waves the last one must hold at least
            // 3.
            int placed = size;
            // the last wave of the big levels brings its own spawner
            if (w == plan.Waves.Length - 1 && plan.Waves.Length >= 3) { spawners.Add(Spawner(3)); placed -= 3; }
            for (int i = 0; i < placed; i++) enemies.Add(Enemy(i, placed, inWave: true));
            var o = new JObj { { "killCount", kill } };
            if (enemies.Count > 0) o.Add("enemies", enemies);
            if (spawners.Count > 0) o.Add("spawners", spawners);
            // The last wave is written inside the one before it. In layout 30 the first two stand
            // side by side and the third goes into the second's own waves array, though its kill
            // count still continues the same running total.
            bool nest = plan.NestLastWave && w == plan.Waves.Length - 2;
            target.Add(o);
            if (nest)
            {
                var inner = new JArr();
                o.Add("waves", inner);
                target = inner;
            }
            // Raised only after this wave's threshold is set, so a wave does not count its own
            // enemies towards the kills that bring it in.
            available += size;
        }
    }
}
