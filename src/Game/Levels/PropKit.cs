/*
 * Turns level data into scene objects made of coloured primitives. Each piece starts from Node,
 * which places an empty object. Part then hangs visible shapes under it, Solid adds static
 * colliders where the piece should block, and the piece's root is returned to the caller. Looks
 * and collision are separate: a shape never blocks by itself, so resizing one means resizing its
 * collider by hand. No state is kept between calls; variation between pieces comes from the index
 * and theme passed in. Explosive skips Solid, because its collider must stay movable.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.LevelPlay;
using Kits;

namespace Game.Levels;

/// <summary>Level pieces built from primitives: boxes of geometry and the decorative props by kind.</summary>
internal static class PropKit
{
    /// <summary>
    /// These are fixed colours that no theme replaces outright; Prop blends some of them towards
    /// the theme, for example Leaves 15% towards its accent, so foliage suits the level.
    /// </summary>
    static readonly Color Trunk = Color.Hex("#6B4A2B");
    static readonly Color Leaves = Color.Hex("#3E7A32");
    static readonly Color Needles = Color.Hex("#2E5A2E");
    static readonly Color Fronds = Color.Hex("#5E8A34");
    static readonly Color Stone = Color.Hex("#7A7670");
    static readonly Color Wood = Color.Hex("#8A6A44");
    static readonly Color Steel = Color.Hex("#8A8F94");
    static readonly Color DarkSteel = Color.Hex("#3A3C40");
    static readonly Color Rubber = Color.Hex("#222222");
    static readonly Color Hay = Color.Hex("#D8B45A");
    static readonly Color LampGlow = Color.Hex("#FFE9A0");
    static readonly Color Beacon = Color.Hex("#FF3020");
    static readonly Color BarrelBlue = Color.Hex("#4A5A6A");
    static readonly Color Snow = Color.Hex("#F2F6FA");
    /// <summary>
    /// Used on the pieces Explosive builds and not on props, so a live barrel can be told from the
    /// harmless PropKind.Barrel, which is BarrelBlue.
    /// </summary>
    static readonly Color ExplosiveRed = Color.Hex("#C01E14");
    static readonly Color HazardYellow = Color.Hex("#F0C020");

    /// <summary>An empty object placed in the level (position and yaw, scale 1).</summary>
    public static GameObject Node(Runtime rt, string name, Transform parent, Vector3 position, float yaw, int layer)
    {
        var go = new GameObject(rt, name) { layer = layer };
        // Parenting with false and then setting local values puts position and yaw in the parent's
        // frame, so a piece moves with the group it belongs to.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Vec.Euler(0, yaw, 0);
        return go;
    }

    /// <summary>One visible primitive under <paramref name="parent"/>, centred at a local point.</summary>
    public static ShapeRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 size, Vector3 localPos, Color color,
        Vector3 localEuler = default, bool unlit = false)
    {
        // Runtime and layer are taken from the parent at build time, so the layer given to Node
        // reaches each shape. Set the node's layer before adding parts.
        var go = new GameObject(parent.gameObject.runtime, name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        // A zero angle leaves the new object's own rotation alone. Angles are in degrees, as the
        // quarter turns (90) of wheels and pipes show.
        if (localEuler != default) go.transform.localRotation = Vec.Euler(localEuler);
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.size = size;
        r.color = color;
        r.unlit = unlit;
        return r;
    }

    /// <summary>A static box collider in the object's own frame (objects carry yaw only, so boxes stay upright).</summary>
    public static BoxCollider Solid(GameObject go, Vector3 size, Vector3 center)
    {
        // fields first, then wake: a collider registers its body as static or moving when it wakes
        return go.AddComponent<BoxCollider>(c => { c.isStatic = true; c.size = size; c.center = center; });
    }

    /// <summary>A solid box standing on <paramref name="box"/>'s position: one shape and its collider.</summary>
    public static GameObject Box(Runtime rt, string name, Transform parent, BoxData box, Color color)
    {
        var go = Node(rt, name, parent, box.Position, box.Yaw, Layers.Geometry);
        var half = new Vector3(0, box.Size.Y / 2, 0);
        // The node sits at the middle of the base, so shape and collider are both lifted by half
        // the height: a box 3 high is centred at 1.5 and spans 0 to 3. A colour in the data wins
        // over the caller's.
        Part(go.transform, "Shape", PrimitiveShape.Box, box.Size, half, box.Color ?? color);
        Solid(go, box.Size, half);
        return go;
    }

    /// <summary>
    /// A body, an overhanging roof and a door, with one collider for the body alone. The roof's
    /// 0.25 overhang on each side and the door's relief can be passed through.
    /// </summary>
    public static GameObject Building(Runtime rt, string name, Transform parent, BoxData box, Color wall, Color roof)
    {
        var go = Node(rt, name, parent, box.Position, box.Yaw, Layers.Geometry);
        var s = box.Size;
        Part(go.transform, "Body", PrimitiveShape.Box, s, new Vector3(0, s.Y / 2, 0), box.Color ?? wall);
        // The roof is 0.3 thick and centred 0.15 above the wall top, so its underside rests
        // exactly on the walls.
        Part(go.transform, "Roof", PrimitiveShape.Box, new Vector3(s.X + 0.5f, 0.3f, s.Z + 0.5f), new Vector3(0, s.Y + 0.15f, 0), roof);
        // the door faces local -Z, the side a visitor walks up to when the building is not turned
        float doorW = MathF.Min(1.4f, s.X * 0.5f), doorH = MathF.Min(2.2f, s.Y * 0.8f);
        // The door shrinks with small buildings: a body 2 wide and 2 high gets one 1 by 1.6, while
        // 10 by 3 gets the full 1.4 by 2.2. Its 0.12 thickness is centred 0.05 outside the wall,
        // so it sticks out 0.11 and sinks in 0.01, which keeps its back from showing a gap.
        Part(go.transform, "Door", PrimitiveShape.Box, new Vector3(doorW, doorH, 0.12f), new Vector3(0, doorH / 2, -s.Z / 2 - 0.05f), DarkSteel);
        Solid(go, s, new Vector3(0, s.Y / 2, 0));
        return go;
    }

    /// <summary>
    /// A piece of cover whose look depends on its kind but whose collider is the full data size for
    /// every kind, so the sandbags' narrower top row still blocks like a plain box. The accent
    /// colour is used for container doors only.
    /// </summary>
    public static GameObject Cover(Runtime rt, string name, Transform parent, CoverData c, Color color, Color accent, int index)
    {
        var go = Node(rt, name, parent, c.Position, c.Yaw, Layers.Geometry);
        var s = c.Size;
        var t = go.transform;
        // a little shade variation so rows of the same piece do not read as one block
        float shade = 0.86f + 0.28f * Frac(index * 0.6180339f);
        // The factor runs from 0.86 to just under 1.14 and depends only on the index, so a level
        // looks the same on each load. Index 0 gives 0.86, index 1 about 1.03, index 2 about 0.93:
        // neighbours land well apart.
        Color baseColor = (c.Color ?? color) * shade;
        switch (c.Kind)
        {
            case CoverKind.Sandbags:
                // The two rows share the height, 55% below and 45% above, with centres at 0.275
                // and 0.775. Change one share and the other share and both centres must follow, or
                // the rows part or overlap.
                Part(t, "Bags", PrimitiveShape.Box, new Vector3(s.X, s.Y * 0.55f, s.Z), new Vector3(0, s.Y * 0.275f, 0), baseColor);
                Part(t, "TopRow", PrimitiveShape.Box, new Vector3(s.X * 0.92f, s.Y * 0.45f, s.Z * 0.85f), new Vector3(0, s.Y * 0.775f, 0), baseColor * 1.08f);
                break;
            case CoverKind.Container:
                Part(t, "Body", PrimitiveShape.Box, s, new Vector3(0, s.Y / 2, 0), baseColor);
                // The doors lie flush on the +X end: 0.06 thick, centred 0.03 beyond the face.
                // They take the accent without the shade variation.
                Part(t, "Doors", PrimitiveShape.Box, new Vector3(0.06f, s.Y * 0.92f, s.Z * 0.92f), new Vector3(s.X / 2 + 0.03f, s.Y / 2, 0), accent);
                break;
            default:
                Part(t, "Shape", PrimitiveShape.Box, s, new Vector3(0, s.Y / 2, 0), baseColor);
                break;
        }
        Solid(go, s, new Vector3(0, s.Y / 2, 0));
        return go;
    }

    /// <summary>A tilted slab to look at, and a stair of thin steps to walk on: colliders stay upright,
    /// and each step is lower than the nav grid's head band, so the grid climbs it as a slope.</summary>
    public static GameObject Ramp(Runtime rt, string name, Transform parent, RampData ramp, Color color)
    {
        var go = Node(rt, name, parent, ramp.Position, ramp.Yaw, Layers.Geometry);
        var s = ramp.Size;
        var centre = new Vector3(0, s.Y / 2, 0);
        // The data's Z size is the length along the slope, not along the ground. The slab turns
        // about its middle, so half of the rise lies below the centre and half above. The pitch is
        // negated so that a positive one climbs towards +Z, matching the steps below.
        Part(go.transform, "Slab", PrimitiveShape.Box, s, centre, ramp.Color ?? color, new Vector3(-ramp.Pitch, 0, 0));
        float th = ramp.Pitch * Mathf.Deg2Rad;
        // Ground length and height gained by the slope. A slab 4 long at 30 degrees covers about
        // 3.46 and rises 2.
        float run = s.Z * MathF.Cos(th), rise = MathF.Abs(s.Z * MathF.Sin(th));
        const float StepRise = 0.15f;
        // Rounding up keeps each step at or under StepRise: a rise of 2 gives 13.3, so 14 steps of
        // about 0.143. A flat ramp has no rise, and the minimum of 1 gives it one step and avoids
        // dividing by zero next.
        int steps = Math.Max(1, (int)MathF.Ceiling(rise / StepRise));
        float stepRun = run / steps;
        float bottom = -ramp.Position.Y; // the ground at y = 0, in the node's frame
        for (int k = 0; k < steps; k++)
        {
            // each step's top is the slab's top surface over the middle of its slice, a little under it
            float mid = -run / 2 + (k + 0.5f) * stepRun;
            // Dividing the half thickness by the cosine gives the upright distance from the slab's
            // middle plane to its tilted top, and the tangent adds the climb at this slice. With a
            // negative pitch the tangent is negative, so the steps descend towards +Z. The 0.02
            // keeps the colliders hidden under the slab.
            float top = centre.Y + s.Y / (2 * MathF.Cos(th)) + mid * MathF.Tan(th) - 0.02f;
            // Each step is a column down to the ground, so nothing passes beneath the ramp. Where
            // the top is at or below ground the column keeps 0.05 of height, hung from the top, so
            // the walking surface stays where it was computed.
            float height = MathF.Max(0.05f, top - bottom);
            Solid(go, new Vector3(s.X, height, stepRun), new Vector3(0, top - height / 2, mid));
        }
        return go;
    }

    /// <summary>
    /// The part above the next lower whole number: 2.25 gives 0.25, and -0.25 gives 0.75 because
    /// Floor rounds down.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);

    // ---- decorative props ----

    public static GameObject Prop(Runtime rt, Transform parent, PropData p, ThemeData theme, int index)
    {
        // Shapes inherit the layer the data names. Below, the scale multiplies sizes and offsets
        // alike, so a scaled prop keeps its proportions and its footing on the node; angles are
        // left unscaled. A kind without a case yields just the empty node.
        var go = Node(rt, p.Kind.ToString(), parent, p.Position, p.Yaw, p.Layer);
        var t = go.transform;
        float s = p.Scale;
        // A bright floor counts as snow and whitens pine tips, small stones and bushes; no
        // separate snow flag is read from the theme.
        bool snowy = Luma(theme.Floor) > 0.8f;
        bool dusk = theme.Time == TimeOfDay.Dusk;
        Color leaves = Color.Lerp(Leaves, theme.Accent, 0.15f);
        switch (p.Kind)
        {
            case PropKind.Tree:
                Part(t, "Trunk", PrimitiveShape.Cylinder, new Vector3(0.35f, 2.4f, 0.35f) * s, new Vector3(0, 1.2f, 0) * s, Trunk);
                Part(t, "Crown", PrimitiveShape.Sphere, new Vector3(2.6f, 2.4f, 2.6f) * s, new Vector3(0, 3.2f, 0) * s, leaves);
                Part(t, "Top", PrimitiveShape.Sphere, new Vector3(1.8f, 1.6f, 1.8f) * s, new Vector3(0.3f, 4.3f, 0.2f) * s, leaves * 1.1f);
                // Only the trunk blocks. The collider is 3 high and 0.4 wide, so the player and
                // shots can pass through the outer crown.
                Solid(go, new Vector3(0.4f, 3f, 0.4f) * s, new Vector3(0, 1.5f, 0) * s);
                break;
            case PropKind.Pine:
                {
                    Color n = Color.Lerp(Needles, theme.Accent, 0.1f);
                    Part(t, "Trunk", PrimitiveShape.Cylinder, new Vector3(0.3f, 1.6f, 0.3f) * s, new Vector3(0, 0.8f, 0) * s, Trunk);
                    Part(t, "Low", PrimitiveShape.Cylinder, new Vector3(2.4f, 1.6f, 2.4f) * s, new Vector3(0, 2.2f, 0) * s, n);
                    Part(t, "Mid", PrimitiveShape.Cylinder, new Vector3(1.6f, 1.4f, 1.6f) * s, new Vector3(0, 3.5f, 0) * s, n * 1.08f);
                    // The cylinders narrow from 2.4 to 1.6 to 0.8 and overlap in height to suggest
                    // a cone.
                    Part(t, "Tip", PrimitiveShape.Cylinder, new Vector3(0.8f, 1.2f, 0.8f) * s, new Vector3(0, 4.6f, 0) * s, snowy ? Snow : n * 1.15f);
                    Solid(go, new Vector3(0.4f, 2.4f, 0.4f) * s, new Vector3(0, 1.2f, 0) * s);
                    break;
                }
            case PropKind.Palm:
                // The trunk leans 4 degrees about its middle, which moves its top about 2.3 * sin
                // 4° = 0.16 sideways; the fronds are centred at -0.15 to meet it. Changing the
                // lean or height means moving the fronds.
                Part(t, "Trunk", PrimitiveShape.Cylinder, new Vector3(0.3f, 4.6f, 0.3f) * s, new Vector3(0, 2.3f, 0) * s, Trunk * 1.2f,
                    new Vector3(0, 0, 4));
                // Each frond is a slab through the centre, so three at yaw 0, 60 and 120 look like
                // six leaves. The middle one tilts the other way.
                for (int k = 0; k < 3; k++)
                    Part(t, "Frond", PrimitiveShape.Box, new Vector3(4.2f, 0.12f, 0.7f) * s, new Vector3(-0.15f, 4.6f, 0) * s, Fronds,
                        new Vector3(0, k * 60f, k == 1 ? -8 : 8));
                Solid(go, new Vector3(0.4f, 4f, 0.4f) * s, new Vector3(0, 2f, 0) * s);
                break;
            case PropKind.Rock:
                {
                    Color rock = Color.Lerp(Stone, theme.Floor, 0.3f);
                    // The boulder's half height of 0.7 exceeds its centre height of 0.5, so its
                    // underside is sunk 0.2 into the ground and shows no gap.
                    Part(t, "Boulder", PrimitiveShape.Sphere, new Vector3(2.2f, 1.4f, 1.8f) * s, new Vector3(0, 0.5f, 0) * s, rock);
                    Part(t, "Stone", PrimitiveShape.Sphere, new Vector3(1.2f, 0.9f, 1.1f) * s, new Vector3(0.9f, 0.3f, 0.5f) * s, snowy ? Snow : rock * 0.9f);
                    Solid(go, new Vector3(2f, 1.2f, 1.6f) * s, new Vector3(0, 0.6f, 0) * s);
                    break;
                }
            case PropKind.Bush:
                // soft: walked through, shot through
                Part(t, "Leaves", PrimitiveShape.Sphere, new Vector3(1.4f, 1f, 1.4f) * s, new Vector3(0, 0.45f, 0) * s,
                    snowy ? Color.Lerp(leaves, Snow, 0.5f) : Color.Lerp(leaves, theme.Floor, 0.3f));
                break;
            case PropKind.Tower:
                {
                    Color legs = theme.Wall * 0.7f;
                    for (int k = 0; k < 4; k++)
                    {
                        // Bit 0 of k picks the X side and bit 1 the Z side: 0 is (-, -), 1 is (+,
                        // -), 2 is (-, +) and 3 is (+, +), one leg per corner.
                        var leg = new Vector3((k & 1) == 0 ? -1.3f : 1.3f, 2.5f, (k & 2) == 0 ? -1.3f : 1.3f) * s;
                        Part(t, "Leg", PrimitiveShape.Box, new Vector3(0.25f, 5f, 0.25f) * s, leg, legs);
                        // Each leg has its own collider, so at scale 1 a gap of 2.35 stays open
                        // between legs to walk under the deck. The deck is solid too; the roof is
                        // not.
                        Solid(go, new Vector3(0.25f, 5f, 0.25f) * s, leg);
                    }
                    Part(t, "Deck", PrimitiveShape.Box, new Vector3(3.2f, 0.25f, 3.2f) * s, new Vector3(0, 5.1f, 0) * s, theme.Cover);
                    Part(t, "Roof", PrimitiveShape.Box, new Vector3(3.8f, 0.2f, 3.8f) * s, new Vector3(0, 7.4f, 0) * s, theme.Accent);
                    Solid(go, new Vector3(3.2f, 0.25f, 3.2f) * s, new Vector3(0, 5.1f, 0) * s);
                    break;
                }
            case PropKind.Tent:
                {
                    Color canvas = Color.Lerp(theme.Cover, Color.White, 0.25f);
                    // The canvases lean together at 50 degrees: half of 2.2 gives 1.1 * sin 50° =
                    // 0.84 of climb, so the upper edges reach about 1.74, where the ridge sits.
                    Part(t, "Left", PrimitiveShape.Box, new Vector3(2.2f, 0.08f, 3.2f) * s, new Vector3(-0.8f, 0.9f, 0) * s, canvas, new Vector3(0, 0, 50));
                    Part(t, "Right", PrimitiveShape.Box, new Vector3(2.2f, 0.08f, 3.2f) * s, new Vector3(0.8f, 0.9f, 0) * s, canvas * 0.9f, new Vector3(0, 0, -50));
                    Part(t, "Ridge", PrimitiveShape.Box, new Vector3(0.1f, 0.1f, 3.4f) * s, new Vector3(0, 1.75f, 0) * s, Trunk);
                    // One box fills the whole tent, so it is an obstacle and cannot be entered.
                    Solid(go, new Vector3(3f, 1.8f, 3.2f) * s, new Vector3(0, 0.9f, 0) * s);
                    break;
                }
            case PropKind.Barrel:
                Part(t, "Drum", PrimitiveShape.Cylinder, new Vector3(0.6f, 0.9f, 0.6f) * s, new Vector3(0, 0.45f, 0) * s, BarrelBlue);
                Solid(go, new Vector3(0.6f, 0.9f, 0.6f) * s, new Vector3(0, 0.45f, 0) * s);
                break;
            case PropKind.Lamp:
                Part(t, "Pole", PrimitiveShape.Cylinder, new Vector3(0.15f, 4.5f, 0.15f) * s, new Vector3(0, 2.25f, 0) * s, DarkSteel);
                Part(t, "Arm", PrimitiveShape.Box, new Vector3(0.08f, 0.08f, 1f) * s, new Vector3(0, 4.45f, 0.45f) * s, DarkSteel);
                // at dusk the head glows: unlit shapes ignore light and fog
                Part(t, "Head", PrimitiveShape.Box, new Vector3(0.35f, 0.14f, 0.45f) * s, new Vector3(0, 4.35f, 0.9f) * s, dusk ? LampGlow : Steel,
                    unlit: dusk);
                // Only the pole blocks; the arm and head hang free.
                Solid(go, new Vector3(0.2f, 4.5f, 0.2f) * s, new Vector3(0, 2.25f, 0) * s);
                break;
            case PropKind.Fence:
                for (int k = 0; k < 2; k++)
                    Part(t, "Rail", PrimitiveShape.Box, new Vector3(4f, 0.1f, 0.06f) * s, new Vector3(0, 0.5f + 0.5f * k, 0) * s, Wood);
                Part(t, "Post", PrimitiveShape.Box, new Vector3(0.12f, 1.2f, 0.12f) * s, new Vector3(-2f, 0.6f, 0) * s, Wood * 0.85f);
                Part(t, "Post", PrimitiveShape.Box, new Vector3(0.12f, 1.2f, 0.12f) * s, new Vector3(2f, 0.6f, 0) * s, Wood * 0.85f);
                // One box covers posts and rails, so the openings between the rails block as well.
                Solid(go, new Vector3(4.1f, 1.2f, 0.15f) * s, new Vector3(0, 0.6f, 0) * s);
                break;
            case PropKind.Haystack:
                Part(t, "Bale", PrimitiveShape.Cylinder, new Vector3(1.6f, 1.3f, 1.6f) * s, new Vector3(0, 0.65f, 0) * s, Hay);
                Solid(go, new Vector3(1.6f, 1.3f, 1.6f) * s, new Vector3(0, 0.65f, 0) * s);
                break;
            case PropKind.Truck:
                {
                    Color paint = theme.Cover * (0.9f + 0.2f * Frac(index * 0.37f));
                    Part(t, "Cargo", PrimitiveShape.Box, new Vector3(2.4f, 1.6f, 4f) * s, new Vector3(0, 1.4f, -0.6f) * s, paint);
                    Part(t, "Cab", PrimitiveShape.Box, new Vector3(2.3f, 1.5f, 1.6f) * s, new Vector3(0, 1.35f, 2.3f) * s, paint * 0.85f);
                    // The bits of k pick side and axle as with the tower's legs. The quarter turn
                    // lays each cylinder on its side, and a centre height of 0.45, equal to the
                    // radius, puts it on the ground.
                    for (int k = 0; k < 4; k++)
                        Part(t, "Wheel", PrimitiveShape.Cylinder, new Vector3(0.9f, 0.35f, 0.9f) * s,
                            new Vector3((k & 1) == 0 ? -1.15f : 1.15f, 0.45f, (k & 2) == 0 ? -1.8f : 2.1f) * s, Rubber, new Vector3(0, 0, 90));
                    // The box starts at the ground, so the space under the truck is closed.
                    Solid(go, new Vector3(2.5f, 2.2f, 6.1f) * s, new Vector3(0, 1.1f, 0) * s);
                    break;
                }
            case PropKind.Pipe:
                // A cylinder's length runs along Y, so the quarter turn lays the tube along X. Its
                // top is at 0.8 + 0.4 = 1.2, which is the collider's height; the collider also
                // closes the gap beneath.
                Part(t, "Tube", PrimitiveShape.Cylinder, new Vector3(0.8f, 6f, 0.8f) * s, new Vector3(0, 0.8f, 0) * s, Steel, new Vector3(0, 0, 90));
                Part(t, "Support", PrimitiveShape.Box, new Vector3(0.3f, 0.5f, 0.9f) * s, new Vector3(-2.2f, 0.25f, 0) * s, DarkSteel);
                Part(t, "Support", PrimitiveShape.Box, new Vector3(0.3f, 0.5f, 0.9f) * s, new Vector3(2.2f, 0.25f, 0) * s, DarkSteel);
                Solid(go, new Vector3(6f, 1.2f, 0.9f) * s, new Vector3(0, 0.6f, 0) * s);
                break;
            case PropKind.Antenna:
                Part(t, "Mast", PrimitiveShape.Cylinder, new Vector3(0.2f, 10f, 0.2f) * s, new Vector3(0, 5f, 0) * s, Steel);
                Part(t, "Bar", PrimitiveShape.Box, new Vector3(1.6f, 0.08f, 0.08f) * s, new Vector3(0, 8f, 0) * s, Steel);
                // Unlit at any time of day, unlike the lamp's head, which changes only at dusk.
                Part(t, "Beacon", PrimitiveShape.Sphere, new Vector3(0.3f, 0.3f, 0.3f) * s, new Vector3(0, 10.1f, 0) * s, Beacon, unlit: true);
                Solid(go, new Vector3(0.3f, 10f, 0.3f) * s, new Vector3(0, 5f, 0) * s);
                break;
        }
        return go;
    }

    /// <summary>A red barrel or gas tank; not static, since it is meant to blow up and go.</summary>
    public static GameObject Explosive(Runtime rt, Transform parent, ExplosiveData e)
    {
        // The root keeps the collider and the ExplosiveBarrel, while the visible shapes go under
        // the model, so hiding the model leaves the root's components in place.
        var go = Node(rt, e.Kind == ExplosiveKind.Barrel ? "ExplosiveBarrel" : "GasTank", parent, e.Position, e.Yaw, Layers.Props);
        // the shapes sit under a model of their own, which the blast hides
        var model = Node(rt, "Model", go.transform, Vector3.Zero, 0f, Layers.Props);
        var t = model.transform;
        if (e.Kind == ExplosiveKind.Barrel)
        {
            Part(t, "Drum", PrimitiveShape.Cylinder, new Vector3(0.62f, 0.92f, 0.62f), new Vector3(0, 0.46f, 0), ExplosiveRed);
            Part(t, "Band", PrimitiveShape.Cylinder, new Vector3(0.64f, 0.1f, 0.64f), new Vector3(0, 0.62f, 0), HazardYellow);
            go.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.62f, 0.92f, 0.62f); c.center = new Vector3(0, 0.46f, 0); });
            // Model and tuning values are handed over in the callback, so they are set before the
            // component wakes, as with Solid's colliders. The barrel breaks at less health than
            // the tank (20 against 35) but has a smaller radius and damage.
            go.AddComponent<ExplosiveBarrel>(b => { b.model = model; b.health = 20f; b.radius = 6f; b.damage = 240f; });
        }
        else
        {
            // The capsule is turned to lie along Z, so its length of 1.9 becomes the collider's Z
            // size. Any kind other than Barrel ends up here.
            Part(t, "Tank", PrimitiveShape.Capsule, new Vector3(0.8f, 1.9f, 0.8f), new Vector3(0, 0.45f, 0), ExplosiveRed, new Vector3(90, 0, 0));
            Part(t, "Valve", PrimitiveShape.Box, new Vector3(0.18f, 0.25f, 0.18f), new Vector3(0, 0.95f, 0.5f), HazardYellow);
            go.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.8f, 0.9f, 1.9f); c.center = new Vector3(0, 0.45f, 0); });
            go.AddComponent<ExplosiveBarrel>(b => { b.model = model; b.health = 35f; b.radius = 7.5f; b.damage = 280f; });
        }
        return go;
    }

    /// <summary>
    /// Perceived brightness: green weighs most and blue least. The weights add up to 1, so a grey
    /// of 0.9 gives 0.9, and channels from 0 to 1 stay in that range.
    /// </summary>
    static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
}
