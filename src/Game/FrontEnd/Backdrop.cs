/*
 * Builds an outpost scene from primitive shapes and holds two small behaviours that move things in
 * front-end scenes. Build sets the renderer's sky, light and fog, places the camera and sun, then
 * lays out the props through Crate, Barrel, Tower, Flag and Soldier, which create their primitives
 * with Shape. Shapes are static unless told otherwise; the flag's cells are the exception, because
 * Flag hands their strips to a FlagWave that moves them while nothing covers the view. Spinner
 * stands apart from the scene and turns whatever object it is put on.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.FrontEnd;

/// <summary>
/// The lit 3D scene behind the front-end screens: a dusty outpost at dusk with crates, barrels, sandbags,
/// a soldier standing guard and a flag in the wind. Built from primitives, like everything we draw.
/// </summary>
public static class Backdrop
{
    /// <summary>
    /// The camera stands on the negative Z side and looks towards positive Z, so front faces are
    /// those at negative Z and larger Z is further away.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.55f, -6.2f);
    public static readonly Vector3 CameraTarget = new(0.2f, 1.25f, 0f);

    /// <summary>Builds the camera, the light and the outpost; returns the camera.</summary>
    public static Camera Build(Runtime rt, bool soldier = true)
    {
        // These settings belong to the runtime's renderer and not to an object of the scene, so
        // destroying the backdrop does not undo them.
        var r = rt.Render;
        r.skyTop = Color.Hex("#2B3F63");
        r.skyHorizon = Color.Hex("#E59A5C");
        r.ambientLight = Color.Hex("#5A5A66");
        r.fogColor = Color.Hex("#B98A6A");
        r.fog = true;
        // The props near the camera stay clear of the fog, the tower about 21 units away is just
        // inside it, and the hills, 76 units away or more, are nearly lost in it.
        r.fogStart = 18f;
        r.fogEnd = 95f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = CameraPosition;
        // The position must be set first, as LookAt turns the camera from where it stands.
        camGo.transform.LookAt(CameraTarget);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 300f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Vec.Euler(28f, -40f, 0f);
        sun.AddComponent<Light>(l => { l.color = Color.Hex("#FFD2A0"); l.intensity = 1.1f; });

        // ground and the far hills
        Shape("Ground", null, PrimitiveShape.Box, new Vector3(0, -0.05f, 20), new Vector3(120, 0.1f, 120), Color.Hex("#8C7553"));
        // The road's top lies at 0.01 and the ground's at 0, which keeps the two surfaces from
        // flickering through each other.
        Shape("Road", null, PrimitiveShape.Box, new Vector3(0.6f, -0.04f, 14), new Vector3(3.2f, 0.1f, 60), Color.Hex("#6E5C44"));
        for (int i = 0; i < 7; i++)
        {
            // Odd hills shift by 6 so the spacing looks uneven: x runs -60, -34, -20, 6, 20, 46,
            // 60.
            float x = -60 + i * 20 + (i % 2) * 6;
            // A fixed pattern in place of random numbers, so the skyline is the same at each
            // build: the heights are 10, 16, 22, 13, 19, 10, 16. The centre is sunk by 0.35 of the
            // height, which leaves only a low cap above the ground.
            float h = 10 + (i * 7 % 5) * 3;
            Shape("Hill" + i, null, PrimitiveShape.Sphere, new Vector3(x, -h * 0.35f, 70 + (i % 3) * 8), new Vector3(34, h, 26), Color.Hex("#6F6250"));
        }

        // left: a crate stack with sandbags
        Crate("CrateA", new Vector3(-2.9f, 0.5f, 0.6f), 1.0f, 12f);
        Crate("CrateB", new Vector3(-1.85f, 0.4f, 0.2f), 0.8f, -8f);
        // A crate's position is its centre. This one rests on CrateA, whose top is at 1.0, so its
        // centre is at 1.0 plus half of 0.7, or 1.35.
        Crate("CrateC", new Vector3(-2.6f, 1.35f, 0.7f), 0.7f, 30f);
        Crate("CrateD", new Vector3(-4.2f, 0.55f, 2.4f), 1.1f, 5f);
        Barrel("BarrelA", new Vector3(-1.2f, 0f, 1.6f), Color.Hex("#3F5B3A"));
        Barrel("BarrelB", new Vector3(-0.6f, 0f, 2.3f), Color.Hex("#8A3B2A"));
        for (int i = 0; i < 6; i++)
        {
            // Bags are 0.7 long but 0.62 apart, so neighbours overlap and no gap shows. The
            // quarter turn about Z lays the upright capsules on their sides.
            float x = 2.0f + i * 0.62f;
            Shape("Sandbag" + i, null, PrimitiveShape.Capsule, new Vector3(x, 0.16f, 2.6f), new Vector3(0.34f, 0.7f, 0.34f),
                Color.Hex("#A38D63"), Vec.Euler(0, 0, 90));
            // The upper row is shifted by half a step, 0.31, to sit over the joints; six bags have
            // five joints.
            if (i < 5)
                Shape("SandbagTop" + i, null, PrimitiveShape.Capsule, new Vector3(x + 0.31f, 0.45f, 2.6f), new Vector3(0.32f, 0.66f, 0.32f),
                    Color.Hex("#968158"), Vec.Euler(0, 0, 90));
        }

        // a watch tower and a tent far behind give the place depth
        Tower(new Vector3(6.5f, 0, 14f));
        var tent = new GameObject("Tent");
        tent.transform.position = new Vector3(-8.5f, 0, 15f);
        tent.transform.rotation = Vec.Euler(0, 25, 0);
        var canvas = Color.Hex("#6B7A4E");
        // The two roof sheets lean against each other: each is 2.3 wide and tilted by 48 degrees,
        // which brings the inner edges up to about 1.9 close to the middle. The right one is
        // darker so the ridge can be seen.
        Shape("TentRoofL", tent.transform, PrimitiveShape.Box, new Vector3(-0.9f, 1.05f, 0), new Vector3(2.3f, 0.08f, 4f), canvas, Vec.Euler(0, 0, 48));
        Shape("TentRoofR", tent.transform, PrimitiveShape.Box, new Vector3(0.9f, 1.05f, 0), new Vector3(2.3f, 0.08f, 4f), canvas * 0.8f, Vec.Euler(0, 0, -48));
        // The roof's front end is at -2, so the door stands just inside it.
        Shape("TentDoor", tent.transform, PrimitiveShape.Box, new Vector3(0, 0.6f, -1.95f), new Vector3(0.7f, 1.2f, 0.05f), Color.Hex("#2B2F22"));

        Flag(new Vector3(-0.6f, 0f, 7.5f));
        // A yaw of -150 turns him roughly towards the camera. Callers that want the place empty
        // pass false.
        if (soldier) Soldier(new Vector3(2.0f, 0f, -1.6f), -150f);
        return cam;
    }

    /// <summary>A shape of the outpost. Everything but the flag's cloth stands still, so it is marked static:
    /// the window merges it once instead of gathering every shape of the scene again each frame.</summary>
    static GameObject Shape(string name, Transform? parent, PrimitiveShape shape, Vector3 pos, Vector3 size, Color color, Quaternion? rot = null,
        bool still = true)
    {
        // Position and rotation are local to the parent, or in world space when there is none. A
        // shape that will be moved later has to be made with still set to false.
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = rot ?? Quaternion.Identity;
        go.AddComponent<ShapeRenderer>(s => { s.shape = shape; s.size = size; s.color = color; s.isStatic = still; });
        return go;
    }

    static void Crate(string name, Vector3 pos, float size, float yaw)
    {
        var root = new GameObject(name);
        root.transform.position = pos;
        root.transform.rotation = Vec.Euler(0, yaw, 0);
        Shape(name + "Body", root.transform, PrimitiveShape.Box, Vector3.Zero, new Vector3(size, size, size), Color.Hex("#8E6536"));
        // darker slats and corner posts on the faces the camera sees
        var slat = Color.Hex("#5E4023");
        // Slats are 0.03 thick and centred 0.01 outside the face, so they sink in slightly and
        // still stand out. For a crate of size 1 they reach from 0.495 to 0.525.
        float h = size / 2f + 0.01f;
        Shape(name + "SlatTop", root.transform, PrimitiveShape.Box, new Vector3(0, size * 0.3f, -h), new Vector3(size * 0.98f, size * 0.12f, 0.03f), slat);
        Shape(name + "SlatLow", root.transform, PrimitiveShape.Box, new Vector3(0, -size * 0.3f, -h), new Vector3(size * 0.98f, size * 0.12f, 0.03f), slat);
        // The length of 1.1 sizes is shorter than the face's diagonal of about 1.41, so the brace
        // stays within the crate's outline.
        Shape(name + "SlatCross", root.transform, PrimitiveShape.Box, new Vector3(0, 0, -h), new Vector3(size * 1.1f, size * 0.1f, 0.03f), slat,
            Vec.Euler(0, 0, 45));
        Shape(name + "SlatSide", root.transform, PrimitiveShape.Box, new Vector3(-h, 0, 0), new Vector3(0.03f, size * 0.12f, size * 0.98f), slat);
    }

    static void Barrel(string name, Vector3 pos, Color color)
    {
        // Unlike a crate, a barrel is placed by its foot: the body is 1 high and centred at 0.5.
        var root = new GameObject(name);
        root.transform.position = pos;
        Shape(name + "Body", root.transform, PrimitiveShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.62f, 1.0f, 0.62f), color);
        // The rings take a darker shade of the barrel's own colour and are 0.03 wider than the
        // body, so they show as raised bands.
        var ring = color * 0.6f;
        Shape(name + "RingA", root.transform, PrimitiveShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.65f, 0.05f, 0.65f), ring);
        Shape(name + "RingB", root.transform, PrimitiveShape.Cylinder, new Vector3(0, 0.72f, 0), new Vector3(0.65f, 0.05f, 0.65f), ring);
    }

    static void Tower(Vector3 at)
    {
        var root = new GameObject("Tower");
        root.transform.position = at;
        var wood = Color.Hex("#5A4330");
        for (int i = 0; i < 4; i++)
        {
            // The low bit of i picks the side and the upper half picks the depth, giving the
            // corners (-1,-1), (1,-1), (-1,1), (1,1).
            float x = i % 2 == 0 ? -1f : 1f, z = i < 2 ? -1f : 1f;
            Shape("TowerLeg" + i, root.transform, PrimitiveShape.Box, new Vector3(x, 2.5f, z), new Vector3(0.2f, 5f, 0.2f), wood);
        }
        Shape("TowerDeck", root.transform, PrimitiveShape.Box, new Vector3(0, 5f, 0), new Vector3(2.6f, 0.25f, 2.6f), wood);
        Shape("TowerHut", root.transform, PrimitiveShape.Box, new Vector3(0, 5.8f, 0), new Vector3(2.4f, 1.3f, 2.4f), Color.Hex("#6B5038"));
        Shape("TowerRoof", root.transform, PrimitiveShape.Box, new Vector3(0, 6.6f, 0), new Vector3(3f, 0.25f, 3f), Color.Hex("#3C2E22"));
    }

    static void Flag(Vector3 at)
    {
        var root = new GameObject("Flag");
        root.transform.position = at;
        Shape("FlagPole", root.transform, PrimitiveShape.Cylinder, new Vector3(0, 3f, 0), new Vector3(0.09f, 6f, 0.09f), Color.Hex("#B8B8B8"));
        Shape("FlagTop", root.transform, PrimitiveShape.Sphere, new Vector3(0, 6.05f, 0), new Vector3(0.18f, 0.18f, 0.18f), Color.Hex("#E8C14A"));
        var cloth = new GameObject("FlagCloth");
        cloth.transform.SetParent(root.transform, false);
        // The cloth's origin is at the pole's surface, so the strips extend to one side of it.
        cloth.transform.localPosition = new Vector3(0.05f, 5.3f, 0);
        const int strips = 10;
        // Rows from top to bottom, at heights 0.4, 0 and -0.4.
        var rows = new[] { Color.Hex("#2E4B2A"), Color.Hex("#E0A030"), Color.Hex("#2E4B2A") };
        var parts = new List<Transform>();
        for (int i = 0; i < strips; i++)
        {
            var strip = new GameObject("FlagStrip" + i);
            strip.transform.SetParent(cloth.transform, false);
            // Strips are 0.2 apart and their cells 0.205 wide; the small overlap hides seams while
            // the strips turn against each other.
            strip.transform.localPosition = new Vector3(0.11f + i * 0.2f, 0, 0);
            for (int k = 0; k < rows.Length; k++)
                Shape("FlagCell" + i + "_" + k, strip.transform, PrimitiveShape.Box, new Vector3(0, 0.4f - k * 0.4f, 0),
                    new Vector3(0.205f, 0.41f, 0.03f), rows[k], still: false);
            // The order counts: FlagWave takes the first strip as the one at the pole and lets the
            // movement grow along the list.
            parts.Add(strip.transform);
        }
        cloth.AddComponent<FlagWave>(w => w.strips = parts);
    }

    /// <summary>A soldier standing guard with his rifle, dark enough to read as a silhouette against the dusk.</summary>
    public static GameObject Soldier(Vector3 at, float yaw)
    {
        // The given point is the ground between his boots, and he faces along his own positive Z,
        // where the visor and the boots' toes are.
        var root = new GameObject("Soldier");
        root.transform.position = at;
        root.transform.rotation = Vec.Euler(0, yaw, 0);
        var t = root.transform;
        var uniform = Color.Hex("#3B4530");
        var vest = Color.Hex("#2A3122");
        var boots = Color.Hex("#1C1C1A");
        var skin = Color.Hex("#8A6A52");
        Shape("SoldierBootL", t, PrimitiveShape.Box, new Vector3(-0.13f, 0.08f, 0.06f), new Vector3(0.18f, 0.16f, 0.3f), boots);
        Shape("SoldierBootR", t, PrimitiveShape.Box, new Vector3(0.13f, 0.08f, 0.06f), new Vector3(0.18f, 0.16f, 0.3f), boots);
        Shape("SoldierLegL", t, PrimitiveShape.Box, new Vector3(-0.13f, 0.55f, 0), new Vector3(0.19f, 0.8f, 0.22f), uniform);
        Shape("SoldierLegR", t, PrimitiveShape.Box, new Vector3(0.13f, 0.55f, 0), new Vector3(0.19f, 0.8f, 0.22f), uniform);
        Shape("SoldierHips", t, PrimitiveShape.Box, new Vector3(0, 0.98f, 0), new Vector3(0.46f, 0.18f, 0.26f), vest);
        Shape("SoldierTorso", t, PrimitiveShape.Box, new Vector3(0, 1.3f, 0), new Vector3(0.5f, 0.55f, 0.28f), uniform);
        // A little larger than the torso on its sides and front, so it wraps it instead of being
        // hidden inside.
        Shape("SoldierVest", t, PrimitiveShape.Box, new Vector3(0, 1.3f, 0.02f), new Vector3(0.54f, 0.45f, 0.33f), vest);
        Shape("SoldierPouch", t, PrimitiveShape.Box, new Vector3(0.12f, 1.16f, 0.19f), new Vector3(0.14f, 0.14f, 0.07f), Color.Hex("#4A5238"));
        Shape("SoldierNeck", t, PrimitiveShape.Cylinder, new Vector3(0, 1.62f, 0), new Vector3(0.12f, 0.1f, 0.12f), skin);
        Shape("SoldierHead", t, PrimitiveShape.Sphere, new Vector3(0, 1.76f, 0), new Vector3(0.23f, 0.26f, 0.24f), skin);
        Shape("SoldierHelmet", t, PrimitiveShape.Sphere, new Vector3(0, 1.84f, 0.01f), new Vector3(0.3f, 0.2f, 0.31f), Color.Hex("#3E4A2F"));
        Shape("SoldierVisor", t, PrimitiveShape.Box, new Vector3(0, 1.77f, 0.12f), new Vector3(0.2f, 0.05f, 0.03f), Color.Hex("#101010"));
        // arms bent to hold the rifle across the chest
        Shape("SoldierUpperArmL", t, PrimitiveShape.Box, new Vector3(-0.33f, 1.36f, 0.02f), new Vector3(0.14f, 0.34f, 0.15f), uniform, Vec.Euler(-20, 0, 12));
        // The right arm mirrors the left: x and the sideways angles change sign, the forward tilt
        // does not. Change both together.
        Shape("SoldierUpperArmR", t, PrimitiveShape.Box, new Vector3(0.33f, 1.36f, 0.02f), new Vector3(0.14f, 0.34f, 0.15f), uniform, Vec.Euler(-20, 0, -12));
        Shape("SoldierForearmL", t, PrimitiveShape.Box, new Vector3(-0.22f, 1.2f, 0.2f), new Vector3(0.12f, 0.12f, 0.34f), uniform, Vec.Euler(0, 35, 0));
        Shape("SoldierForearmR", t, PrimitiveShape.Box, new Vector3(0.22f, 1.26f, 0.2f), new Vector3(0.12f, 0.12f, 0.34f), uniform, Vec.Euler(0, -35, 0));
        var rifle = GunModels.Build(3, "SoldierRifle");
        rifle.transform.SetParent(t, false);
        rifle.transform.localPosition = new Vector3(0f, 1.24f, 0.3f);
        rifle.transform.localRotation = Vec.Euler(0, 15, 35);
        rifle.transform.localScale = new Vector3(0.9f, 0.9f, 0.9f);
        return root;
    }
}

/// <summary>Ripples the strips of a flag in a travelling wave.</summary>
public sealed class FlagWave : Behaviour
{
    /// <summary>
    /// Ordered from the pole to the free end.
    /// </summary>
    public List<Transform> strips = new();
    public float speed = 3.2f, amplitude = 0.12f;
    /// <summary>Walls in front of the whole view (see <see cref="CoversFlag"/>): while any stands, the flag holds still.</summary>
    internal int covers;

    protected override void Update()
    {
        // While covered, the strips keep their last pose. The wave follows the clock, so once
        // uncovered it takes up the current moment instead of going on from where it stopped.
        if (covers == 0) Pose();
    }

    /// <summary>The strips where the wave has them now.</summary>
    internal void Pose()
    {
        // The pose depends only on the time and a strip's index, so it may be called at any
        // moment, or twice in a frame, without disturbing the wave.
        float t = Time.time;
        for (int i = 0; i < strips.Count; i++)
        {
            // Grows from the pole to the free end: with 10 strips the first moves at 0.1 of the
            // full amount and the last at 1.
            float k = (i + 1f) / strips.Count;
            var p = strips[i].localPosition;
            // Each strip lags 0.7 radians behind the one before it, which makes the wave travel
            // outwards. At speed 3.2 a cycle takes about two seconds. The up and down movement is
            // slower and at most 0.03. Only X is kept from the strip's placement; Y and Z are
            // overwritten.
            strips[i].localPosition = new Vector3(p.X, MathF.Sin(t * speed * 0.5f - i * 0.4f) * 0.03f * k, MathF.Sin(t * speed - i * 0.7f) * amplitude * k);
            // The cosine is a quarter cycle from the sine above, so a strip turns most as it
            // crosses the middle and lies flat at the ends of its travel, following the slope of
            // the wave.
            strips[i].localRotation = Vec.Euler(0, MathF.Cos(t * speed - i * 0.7f) * 25f * k, 0);
        }
    }
}

/// <summary>Turns its object about the vertical axis: all the way round, or, with a swing, to and fro
/// about where it started (a gun on show keeps its side to the viewer).</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second; with a swing, the swing's pace in radians per second.</summary>
    public float degreesPerSecond = 35f;
    /// <summary>Half the swing in degrees; 0 spins all the way round.</summary>
    public float swing;
    /// <summary>
    /// Seconds of swinging since the object was last enabled; a full spin does not use it.
    /// </summary>
    float t;
    Quaternion start;

    /// <summary>
    /// The rotation at each enabling becomes the middle of the swing. The time restarts at 0, where
    /// the sine is 0, so the object starts without a jump.
    /// </summary>
    protected override void OnEnable() { start = transform.localRotation; t = 0f; }
    /// <summary>
    /// Without this, hiding the object in mid-swing would make the tilted rotation the new middle
    /// at the next enabling, and it would drift away bit by bit.
    /// </summary>
    protected override void OnDisable() { if (swing > 0f) transform.localRotation = start; }

    protected override void Update()
    {
        // A negative swing also spins all the way round.
        if (swing <= 0f) { transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0), false); return; }
        t += Time.deltaTime;
        // Worked out from the start rotation each frame, so errors do not add up. With a swing of
        // 30 and a pace of 1 it reaches 30 degrees after about 1.57 seconds and is back in the
        // middle after 3.14. The default of 35 would be several swings a second, so set a small
        // pace along with a swing.
        transform.localRotation = start * Vec.Euler(0, swing * MathF.Sin(t * degreesPerSecond), 0);
    }
}
