/*
 * Turns a level document into a scene the editor can show, and finds which object a pointer ray
 * meets. Build makes a root with one holder per object, lets Draw fill each holder, then adds
 * route lines, the grid, frames, problem pins and a sun. Holders stay at the origin while their
 * contents sit at document positions, so moving a holder shifts its object by that offset. Picking
 * works from the document alone, never from the scene. Its Bounds serves both Hit and Frame, so a
 * frame encloses the same box that a click tests.
 */
using System;
using System.Collections.Generic;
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
/// Draws a document for the editor: the geometry and props as the level shows them, markers for what a level
/// only holds as data (the player's start, enemy starts with their facing, spawners, routes), the grid, the
/// walkable bounds and a frame round each selected object. Built anew after each change of the document.
/// </summary>
public static class LevelSketch
{
    public const string RootName = "EditorLevel";

    /// <summary>
    /// Draw and Line also use scaled versions of these, such as RouteColour * 0.7f. RouteColour
    /// also marks the disc under explosives, and BarrelRed serves both explosive shapes.
    /// </summary>
    static readonly Color StartColour = Color.Hex("#3FD05A"), SoldierColour = Color.Hex("#D2413A"), TacticalColour = Color.Hex("#E07A1E"),
        DeerColour = Color.Hex("#9A6A3A"), SpawnerColour = Color.Hex("#9A4FD0"), RouteColour = Color.Hex("#FFD34A"),
        GridColour = Color.Hex("#FFFFFF"), BoundsColour = Color.Hex("#F2A11A"), SelectColour = Color.Hex("#4FE3FF"),
        ProblemColour = Color.Hex("#FF3030"), BarrelRed = Color.Hex("#C01E14");

    /// <summary>Builds the sketch; returns the root and one holder per object (by index) that a drag can move.</summary>
    public static (GameObject root, List<Transform> holders) Build(Runtime rt, LevelDocument doc, IReadOnlyCollection<int> selection,
        IReadOnlyCollection<int> withProblems, float grid)
    {
        var root = new GameObject(rt, RootName);
        var t = root.transform;
        var theme = doc.Theme;
        var render = rt.Render;
        // These settings go on the runtime's renderer and not under the root, so removing the root
        // does not restore them.
        render.skyTop = theme.SkyTop; render.skyHorizon = theme.SkyHorizon; render.ambientLight = theme.Ambient;
        render.fogColor = theme.Fog; render.fog = false;

        var holders = new List<Transform>(doc.Objects.Count);
        // The converted level is used only for its routes; objects are drawn straight from the
        // document, so indices here are document indices.
        var (level, _) = doc.ToLevel("sketch");
        for (int i = 0; i < doc.Objects.Count; i++)
        {
            var o = doc.Objects[i];
            // The holder stays at zero with no yaw because Draw places parts at o.Position inside
            // it. Putting the holder at o.Position as well would count the position twice.
            var h = PropKit.Node(rt, "Obj" + i, t, Vector3.Zero, 0, Layers.Geometry).transform;
            // Added before drawing, so an object that fails to draw still has its slot and
            // holders[i] keeps matching doc.Objects[i].
            holders.Add(h);
            // A failure of these two kinds costs only this object: it is logged, and parts already
            // made stay. Other exceptions end the build.
            try { Draw(rt, h, o, theme, i); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { rt.Log.Warning($"editor: object {i} could not be drawn: {e.Message}"); }
        }
        // the routes as lines from point to point
        foreach (var r in level.Routes)
            for (int k = 1; k < r.Points.Count; k++) Line(t, "RouteLine", r.Points[k - 1], r.Points[k], RouteColour, 0.12f);
        // where each enemy goes: a line to its route's first point
        foreach (var o in doc.Objects)
            if (o.Kind is ObjectKind.Enemy or ObjectKind.Spawner && level.FindRoute(o.Route) is { Points.Count: > 0 } route)
            {
                // FirstWaypoint counts from 1 and is clamped to the route: with 4 points, 0 gives
                // index 0, 3 gives index 2 and 9 gives index 3. The Count > 0 test above matters,
                // since Math.Clamp throws when its upper limit is below its lower one.
                int first = Math.Clamp(o.FirstWaypoint, 1, route.Points.Count) - 1;
                // Parented to the root, not to a holder, so the line does not follow a dragged
                // object; it is right again after the next Build.
                Line(t, "RouteLink", o.Position, route.Points[first], RouteColour * 0.7f, 0.05f);
            }

        Grid(t, doc, grid);
        foreach (int i in selection)
            if (i >= 0 && i < doc.Objects.Count) Frame(holders[i], doc.Objects[i], SelectColour, 0.12f);
        foreach (int i in withProblems)
        {
            // Indices outside the document are skipped, as for the selection. An object that is
            // both selected and faulty keeps only its selection frame, but still gets the pin.
            if (i < 0 || i >= doc.Objects.Count) continue;
            if (!Contains(selection, i)) Frame(holders[i], doc.Objects[i], ProblemColour, 0.08f);
            // a red pin over it, seen even when it stands inside a building
            var at = doc.Objects[i].Position;
            // The pin is 9 high and centred 4.5 up, so it runs from the object's position to the
            // head above. Both are in the holder and move with a drag.
            PropKit.Part(holders[i], "ProblemPin", PrimitiveShape.Box, new Vector3(0.25f, 9f, 0.25f), at + new Vector3(0, 4.5f, 0), ProblemColour, unlit: true);
            PropKit.Part(holders[i], "ProblemHead", PrimitiveShape.Sphere, new Vector3(1.2f, 1.2f, 1.2f), at + new Vector3(0, 9.2f, 0), ProblemColour, unlit: true);
        }

        // light, as the level has it
        var sun = PropKit.Node(rt, "Sun", t, Vector3.Zero, 0, Layers.Geometry);
        // The sun's pitch is raised to at least 35 degrees: a theme value of 10 becomes 35, while
        // 50 stays. The yaw is the theme's own.
        sun.transform.localRotation = Vec.Euler(Math.Max(35f, theme.SunPitch), theme.SunYaw, 0);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = theme.Sun;
        return (root, holders);
    }

    static bool Contains(IReadOnlyCollection<int> set, int i)
    {
        foreach (int x in set) if (x == i) return true;
        return false;
    }

    /// <summary>
    /// Fills one holder according to the object's kind. A kind with no case leaves the holder
    /// empty, and the holder itself is never moved here.
    /// </summary>
    static void Draw(Runtime rt, Transform h, LevelObject o, ThemeData theme, int index)
    {
        // Shared by the four plain box kinds; cover, ramps and props build their own data from the
        // same fields.
        var box = new BoxData { Position = o.Position, Size = o.Size, Yaw = o.Yaw, Color = o.Color };
        switch (o.Kind)
        {
            case ObjectKind.Floor: PropKit.Box(rt, "Floor", h, box, theme.Floor); break;
            case ObjectKind.Wall: PropKit.Box(rt, "Wall", h, box, theme.Wall); break;
            case ObjectKind.Platform: PropKit.Box(rt, "Platform", h, box, theme.Cover); break;
            case ObjectKind.Building: PropKit.Building(rt, "Building", h, box, theme.Wall, theme.Accent); break;
            case ObjectKind.Cover:
                PropKit.Cover(rt, "Cover", h, new CoverData { Kind = o.Cover, Position = o.Position, Size = o.Size, Yaw = o.Yaw, Color = o.Color },
                    theme.Cover, theme.Accent, index);
                break;
            case ObjectKind.Ramp:
                PropKit.Ramp(rt, "Ramp", h, new RampData { Position = o.Position, Size = o.Size, Yaw = o.Yaw, Color = o.Color, Pitch = o.Pitch }, theme.Wall);
                break;
            case ObjectKind.Prop:
                PropKit.Prop(rt, h, new PropData { Kind = o.Prop, Position = o.Position, Yaw = o.Yaw, Scale = o.Scale, Layer = o.Layer }, theme, index);
                break;
            case ObjectKind.Explosive:
                {
                    // This node carries position and yaw, so the parts below use offsets from the
                    // object's own origin. The tank is a capsule turned 90 degrees about X, which
                    // lays its length along the node's Z axis.
                    var n = PropKit.Node(rt, "Explosive", h, o.Position, o.Yaw, Layers.Props).transform;
                    if (o.Explosive == ExplosiveKind.Barrel)
                        PropKit.Part(n, "Drum", PrimitiveShape.Cylinder, new Vector3(0.62f, 0.92f, 0.62f), new Vector3(0, 0.46f, 0), BarrelRed);
                    else
                        PropKit.Part(n, "Tank", PrimitiveShape.Capsule, new Vector3(0.8f, 1.9f, 0.8f), new Vector3(0, 0.45f, 0), BarrelRed, new Vector3(90, 0, 0));
                    Disc(n, 0.7f, RouteColour);
                    break;
                }
            case ObjectKind.PlayerStart: Figure(rt, h, o, StartColour, 1.8f); break;
            case ObjectKind.Enemy:
                // Enemy kinds other than Tactical and Deer get the soldier colour, and kinds other
                // than Deer the full 1.8 height.
                Figure(rt, h, o, o.Enemy switch { EnemyKind.Tactical => TacticalColour, EnemyKind.Deer => DeerColour, _ => SoldierColour },
                    o.Enemy == EnemyKind.Deer ? 1.2f : 1.8f);
                break;
            case ObjectKind.Spawner:
                {
                    // Yaw is given as 0 whatever the object holds, matching the unturned box
                    // Picking.Bounds returns for spawners.
                    var n = PropKit.Node(rt, "Spawner", h, o.Position, 0, Layers.Geometry).transform;
                    PropKit.Part(n, "Pad", PrimitiveShape.Cylinder, new Vector3(2.2f, 0.15f, 2.2f), new Vector3(0, 0.08f, 0), SpawnerColour, unlit: true);
                    // One capsule per enemy, up to 8, evenly round a circle of radius 0.7. A count
                    // of 4 puts them at 0, 90, 180 and 270 degrees, starting on +Z; 12 shows 8 at
                    // 45 degree steps; 0 shows the bare pad.
                    for (int k = 0; k < Math.Min(o.Count, 8); k++)
                    {
                        float a = k * MathF.PI * 2f / Math.Min(o.Count, 8);
                        PropKit.Part(n, "Count", PrimitiveShape.Capsule, new Vector3(0.3f, 1.2f, 0.3f), new Vector3(MathF.Sin(a) * 0.7f, 0.75f, MathF.Cos(a) * 0.7f),
                            SpawnerColour * 1.3f);
                    }
                    break;
                }
            case ObjectKind.Waypoint:
                {
                    var n = PropKit.Node(rt, "Waypoint", h, o.Position, 0, Layers.Geometry).transform;
                    PropKit.Part(n, "Point", PrimitiveShape.Sphere, new Vector3(0.6f, 0.6f, 0.6f), new Vector3(0, 0.4f, 0), RouteColour, unlit: true);
                    Disc(n, 1.0f, RouteColour * 0.8f);
                    break;
                }
        }
    }

    /// <summary>A standing figure with a nose that shows where it faces, over a disc seen well from above.</summary>
    static void Figure(Runtime rt, Transform h, LevelObject o, Color colour, float height)
    {
        // Forward is the node's +Z, so the nose and arrow are offset along Z and the yaw turns
        // them with the body.
        var n = PropKit.Node(rt, "Figure", h, o.Position, o.Yaw, Layers.Geometry).transform;
        PropKit.Part(n, "Body", PrimitiveShape.Capsule, new Vector3(0.7f, height, 0.7f), new Vector3(0, height / 2, 0), colour);
        PropKit.Part(n, "Facing", PrimitiveShape.Box, new Vector3(0.35f, 0.3f, 1.4f), new Vector3(0, height * 0.75f, 0.7f), colour * 0.6f);
        Disc(n, 1.6f, colour);
        // Runs from 0.6 to 2.2 ahead, past the disc's edge, and its top is higher than the disc's,
        // so it shows from above.
        PropKit.Part(n, "Arrow", PrimitiveShape.Box, new Vector3(0.4f, 0.05f, 1.6f), new Vector3(0, 0.06f, 1.4f), colour, unlit: true);
    }

    static void Disc(Transform n, float size, Color colour) =>
        PropKit.Part(n, "Disc", PrimitiveShape.Cylinder, new Vector3(size, 0.04f, size), new Vector3(0, 0.03f, 0), colour, unlit: true);

    static void Line(Transform parent, string name, Vector3 a, Vector3 b, Color colour, float width)
    {
        // The vectors are copies, so lifting them leaves the route's points alone. The lift keeps
        // lines clear of the ground at their ends.
        a.Y += 0.35f; b.Y += 0.35f;
        var d = b - a;
        float len = d.Length();
        // Skips points that coincide, and keeps the division by len below away from zero.
        if (len < 0.01f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        // A positive turn about X tips +Z downwards, hence the minus for a climbing line. For d =
        // (0, 3, 4), len is 5 and the pitch about -36.9 degrees. The clamp stops rounding from
        // pushing Asin out of its range, which would give NaN.
        float pitch = -MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)) * 180f / MathF.PI;
        PropKit.Part(parent, name, PrimitiveShape.Box, new Vector3(width, width, len), (a + b) / 2f, colour, new Vector3(pitch, yaw, 0), unlit: true);
    }

    static void Grid(Transform parent, LevelDocument doc, float step)
    {
        // A step of at least 1 means the loops below always advance, even when the grid setting is
        // zero or negative.
        float s = Math.Max(1f, step);
        // Bounds are 2D, with Y standing for world Z. More than 150 cells along either side
        // doubles the step once: 200 wide at step 1 is drawn at step 2.
        if ((doc.BoundsMax.X - doc.BoundsMin.X) / s > 150 || (doc.BoundsMax.Y - doc.BoundsMin.Y) / s > 150) s *= 2;
        var g = new GameObject(parent.gameObject.runtime, "Grid").transform;
        g.SetParent(parent, false);
        float y = 0.04f;
        Vector2 min = doc.BoundsMin, max = doc.BoundsMax;
        // Starts at the first multiple of s inside the bounds, so lines fall on world multiples
        // and not on offsets from the edge: min.X = -7 with s = 2 starts at -6.
        for (float x = MathF.Ceiling(min.X / s) * s; x <= max.X; x += s)
        {
            // Every fifth multiple is wider and brighter, so s = 2 marks 0, 10 and 20. The
            // remainder takes the sign of x, hence Abs, and the tolerance absorbs small float
            // error.
            bool major = MathF.Abs(x % (s * 5)) < 0.001f;
            PropKit.Part(g, "GridX", PrimitiveShape.Box, new Vector3(major ? 0.08f : 0.03f, 0.01f, max.Y - min.Y), new Vector3(x, y, (min.Y + max.Y) / 2),
                GridColour * (major ? 0.7f : 0.45f), unlit: true);
        }
        for (float z = MathF.Ceiling(min.Y / s) * s; z <= max.Y; z += s)
        {
            bool major = MathF.Abs(z % (s * 5)) < 0.001f;
            PropKit.Part(g, "GridZ", PrimitiveShape.Box, new Vector3(max.X - min.X, 0.01f, major ? 0.08f : 0.03f), new Vector3((min.X + max.X) / 2, y, z),
                GridColour * (major ? 0.7f : 0.45f), unlit: true);
        }
        // the walkable bounds, in the accent colour
        float w = 0.25f, cx = (min.X + max.X) / 2, cz = (min.Y + max.Y) / 2;
        // The strips are centred on the edges, so half their width lies outside, and they are
        // thicker than the grid lines at the same height, so they show over them.
        PropKit.Part(g, "Bounds", PrimitiveShape.Box, new Vector3(max.X - min.X, 0.05f, w), new Vector3(cx, y, min.Y), BoundsColour, unlit: true);
        PropKit.Part(g, "Bounds", PrimitiveShape.Box, new Vector3(max.X - min.X, 0.05f, w), new Vector3(cx, y, max.Y), BoundsColour, unlit: true);
        PropKit.Part(g, "Bounds", PrimitiveShape.Box, new Vector3(w, 0.05f, max.Y - min.Y), new Vector3(min.X, y, cz), BoundsColour, unlit: true);
        PropKit.Part(g, "Bounds", PrimitiveShape.Box, new Vector3(w, 0.05f, max.Y - min.Y), new Vector3(max.X, y, cz), BoundsColour, unlit: true);
    }

    /// <summary>Four bars round the object's footprint, on its top, turned with it.</summary>
    static void Frame(Transform holder, LevelObject o, Color colour, float width)
    {
        // Taken from the picking box, not from the drawn parts, so a change in Picking.Bounds
        // changes the frame too.
        var (centre, half, yaw) = Picking.Bounds(o);
        var n = PropKit.Node(holder.gameObject.runtime, "Selection", holder, new Vector3(centre.X, centre.Y + half.Y + 0.05f, centre.Z), yaw, Layers.Geometry).transform;
        float hx = half.X + 0.15f, hz = half.Z + 0.15f;
        // The N and S bars are longer by one width to fill the corners. A box 2 wide gives hx =
        // 1.15, so at width 0.12 they are 2.42 long.
        PropKit.Part(n, "FrameN", PrimitiveShape.Box, new Vector3(hx * 2 + width, width, width), new Vector3(0, 0, hz), colour, unlit: true);
        PropKit.Part(n, "FrameS", PrimitiveShape.Box, new Vector3(hx * 2 + width, width, width), new Vector3(0, 0, -hz), colour, unlit: true);
        PropKit.Part(n, "FrameE", PrimitiveShape.Box, new Vector3(width, width, hz * 2), new Vector3(hx, 0, 0), colour, unlit: true);
        PropKit.Part(n, "FrameW", PrimitiveShape.Box, new Vector3(width, width, hz * 2), new Vector3(-hx, 0, 0), colour, unlit: true);
    }
}

/// <summary>Which object is under the pointer: a ray against each object's box, turned by its yaw.</summary>
public static class Picking
{
    /// <summary>Centre, half extents and yaw of the box an object is picked by.</summary>
    public static (Vector3 centre, Vector3 half, float yaw) Bounds(LevelObject o) => o.Kind switch
    {
        _ when o.IsBox => (o.Position + new Vector3(0, o.Size.Y / 2, 0), o.Size / 2, o.Yaw),
        ObjectKind.Prop => (o.Position + new Vector3(0, 1.5f * o.Scale, 0), new Vector3(1f, 1.5f, 1f) * o.Scale, o.Yaw),
        ObjectKind.Spawner => (o.Position + new Vector3(0, 0.8f, 0), new Vector3(1.1f, 0.8f, 1.1f), 0),
        ObjectKind.Waypoint => (o.Position + new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.5f, 0.6f), 0),
        ObjectKind.Explosive => (o.Position + new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), o.Yaw),
        _ => (o.Position + new Vector3(0, 0.9f, 0), new Vector3(0.8f, 0.9f, 0.8f), o.Yaw),
    };

    /// <summary>Markers first (they stand on the geometry), then props and cover, then walls and buildings, floors last;
    /// the nearest hit within the first group hit wins.</summary>
    static int Rank(LevelObject o) => o.Kind switch
    {
        ObjectKind.PlayerStart or ObjectKind.Enemy or ObjectKind.Spawner or ObjectKind.Waypoint or ObjectKind.Explosive => 0,
        ObjectKind.Prop or ObjectKind.Cover => 1,
        ObjectKind.Floor => 3,
        _ => 2,
    };

    /// <summary>
    /// Returns the index of the picked object, or -1 when the ray hits none. Rank is compared
    /// before distance, so an enemy at t = 12 beats a floor at t = 5.
    /// </summary>
    public static int Pick(LevelDocument doc, Vector3 origin, Vector3 direction)
    {
        int best = -1, bestRank = int.MaxValue;
        float bestT = float.MaxValue;
        for (int i = 0; i < doc.Objects.Count; i++)
        {
            var o = doc.Objects[i];
            if (!Hit(o, origin, direction, out float t)) continue;
            int rank = Rank(o);
            // Distance decides only within one rank, and the strict comparison leaves an exact tie
            // with the lower index.
            if (rank < bestRank || rank == bestRank && t < bestT) { best = i; bestRank = rank; bestT = t; }
        }
        return best;
    }

    /// <summary>
    /// Clips the ray against the box's three pairs of faces and keeps the stretch inside them all.
    /// On a hit, t is the entry point in multiples of direction's length, or 0 when the origin is
    /// inside; on a miss it is 0 and means nothing.
    /// </summary>
    public static bool Hit(LevelObject o, Vector3 origin, Vector3 direction, out float t)
    {
        var (c, half, yaw) = Bounds(o);
        // into the box's own frame
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathF.PI / 180f);
        // Turning the ray by minus the yaw about the box's centre lets the box be treated as
        // unturned and centred on zero. The direction is only turned, not shifted.
        var p = Vector3.Transform(origin - c, q);
        var d = Vector3.Transform(direction, q);
        // Starting tMin at 0 rules out boxes wholly behind the origin, as their exit is negative.
        float tMin = 0f, tMax = float.MaxValue;
        t = 0f;
        for (int a = 0; a < 3; a++)
        {
            float pa = a == 0 ? p.X : a == 1 ? p.Y : p.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z, ha = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of faces never crosses them, so it misses unless it
            // already runs between them. This also avoids dividing by almost zero.
            if (MathF.Abs(da) < 1e-7f) { if (MathF.Abs(pa) > ha) return false; continue; }
            // With half 1, pa = -5 and da = 1, the faces are met at 4 and 6. From the other side,
            // pa = 5 and da = -1 give 6 and 4, so the swap puts entry first.
            float t1 = (-ha - pa) / da, t2 = (ha - pa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // The latest entry lies beyond the earliest exit, so no point is inside all the faces
            // at once.
            if (tMin > tMax) return false;
        }
        t = tMin;
        return true;
    }

    /// <summary>Where a ray meets the level ground (y = <paramref name="height"/>); false when it points away.</summary>
    public static bool Ground(Vector3 origin, Vector3 direction, float height, out Vector3 point)
    {
        point = default;
        // A nearly level ray also counts as a miss, as its meeting point would be extremely far
        // off or undefined.
        if (MathF.Abs(direction.Y) < 1e-5f) return false;
        // From a height of 10 down to 0 with direction.Y = -0.5, t is 20. A negative t means the
        // plane lies behind the origin.
        float t = (height - origin.Y) / direction.Y;
        if (t < 0f) return false;
        point = origin + direction * t;
        return true;
    }

    /// <summary>
    /// Rounds X and Z to world multiples of step and keeps Y; a step of zero or less turns snapping
    /// off. Exact halves go to the even multiple: at step 2, 5 becomes 4 and 7 becomes 8.
    /// </summary>
    public static Vector3 Snap(Vector3 p, float step) =>
        step <= 0f ? p : new Vector3(MathF.Round(p.X / step) * step, p.Y, MathF.Round(p.Z / step) * step);
}
