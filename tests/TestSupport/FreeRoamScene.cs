/*
 * Builds a playable scene without a level controller, from either a numbered layout or the
 * hand-placed arena. Both routes give Build the same things: a spawn point, a facing and a list of
 * target spots, which it then turns into a player rig and practice targets. The arena is put
 * together almost wholly through Block, which CrateAt, Tree and Barrel call and then dress up.
 * Many calls here name no runtime, so the right one must be made current first, and the level
 * geometry must exist before OpenGround casts rays against it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.LevelPlay;
using Game.Levels;
using Game.Player;
using Kits;
using Kits.FirstPerson;

namespace TestSupport;

/// <summary>
/// A level scene for tests and benchmarks that try a layout: the player at the layout's spawn with every gun, the hooks installed,
/// and practice targets where the layout's enemies would stand (its enemy group stays inactive). No level
/// controller, so nothing is won or lost (and headshots are not counted). A layout number outside the
/// shipped ones gives the practice arena.
/// </summary>
public static class FreeRoamScene
{
    /// <summary>
    /// Caps only the spots taken from a layout; the arena brings its own list. The top-up for
    /// sparse layouts stops earlier, at three.
    /// </summary>
    const int MaxTargets = 6;

    /// <summary>Makes scene 2 the free roam of layout <paramref name="layout"/>.</summary>
    public static void Register(Runtime rt, int layout) => rt.Scenes.Register(2, "Level", r => Build(r, layout));

    /// <summary>
    /// Can be called directly as well as through the scene Register sets up. Returns the rig so
    /// that a test can drive the player; the targets are reachable only through the runtime.
    /// </summary>
    public static PlayerRig Build(Runtime rt, int layout)
    {
        // Must come first: the hooks, the physics queries and DummyTarget.Create below take no
        // runtime argument.
        rt.MakeCurrent();
        PlayerHooks.Install();
        Vector3 spawn;
        float yaw;
        string name;
        var spots = new List<Vector3>();
        if (layout >= 1 && layout <= LevelLoader.LayoutCount)
        {
            var built = LevelBuilder.Build(rt, LevelLoader.Load(rt.Content, layout), PlaceholderEnemyFactory.Instance);
            spawn = built.SpawnPosition;
            yaw = built.SpawnYaw;
            name = built.Data.Name;
            // Enemies fill the list before spawners do. With 4 enemies and 5 spawners, all 4
            // enemies and the first 2 spawners get a target. Enemies inside waves are not read
            // here.
            foreach (var e in built.Data.Enemies) if (spots.Count < MaxTargets) spots.Add(e.Position);
            foreach (var sp in built.Data.Spawners) if (spots.Count < MaxTargets) spots.Add(sp.Position);
        }
        else
        {
            (spawn, yaw) = Arena.Build(rt);
            name = "practice arena";
            spots.AddRange(Arena.TargetSpots);
        }
        // a sparse layout gets a few more targets ahead of the spawn, where the ground is open
        Vector3 ahead = Vector3.Transform(Vec.Forward, Vec.Euler(0f, yaw, 0f));
        // Ahead and side are the spawn's facing turned into world directions, so the spots tried
        // below follow the player's view whatever the yaw.
        Vector3 side = Vector3.Transform(Vec.Right, Vec.Euler(0f, yaw, 0f));
        // Tries at most six points, 9, 12, 15, 18, 21 and 24 m ahead, alternately 3 m to either
        // side, and stops once there are three spots. If the ground is blocked everywhere the list
        // stays short, even empty, and the scene still builds.
        for (int i = 0; spots.Count < 3 && i < 6; i++)
            if (OpenGround(spawn + ahead * (9f + 3f * i) + side * (i % 2 == 0 ? -3f : 3f), out var p)) spots.Add(p);

        var rig = PlayerRig.Create(rt, spawn, yaw);
        foreach (var gun in rig.Guns) gun.haveWeapon = true;
        foreach (var p in spots)
        {
            // Turns each target to face the spawn; height is ignored. For the arena spot (-4, 0,
            // -10) and spawn (0, 0, -20), to is (4, 0, -10) and the angle is about 158 degrees,
            // measured from +Z towards +X.
            Vector3 to = spawn - p;
            DummyTarget.Create(p, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg, respawnDelay: 4f);
        }
        rt.Log.Info($"free roam: layout {layout} ({name}), {spots.Count} targets");
        return rig;
    }

    /// <summary>The floor under a point, if a target fits there without touching anything.</summary>
    static bool OpenGround(Vector3 at, out Vector3 ground)
    {
        // The out value needs something even on a miss; it is a found floor only once the ray has
        // hit.
        ground = at;
        const int Solid = Layers.Solid;
        // The ray starts 6 m above the point and runs 12 m down, so it finds floors up to 6 m
        // above or below the spawn's height. The first solid surface counts, which may be the top
        // of a crate or a roof.
        if (!Physics.Raycast(at + new Vector3(0f, 6f, 0f), -Vec.Up, out var hit, 12f, Solid)) return false;
        ground = hit.point;
        // The sphere spans 0.35 m to 1.55 m above the ground, so the floor itself does not count
        // as an obstacle while a wall or crate at body height does.
        return Physics.OverlapSphere(ground + new Vector3(0f, 0.95f, 0f), 0.6f, Solid, new List<PhysicsBody>()) == 0;
    }
}

/// <summary>A walled practice yard of 60 x 60 m: crates, containers, sandbags, a platform with stairs, a hut, trees.</summary>
public static class Arena
{
    /// <summary>Where the arena's practice targets stand (feet).</summary>
    public static readonly Vector3[] TargetSpots =
    {
        new(-4f, 0f, -10f), new(3.5f, 0f, -4f), new(-9f, 0f, 4f), new(6f, 0f, 10f), new(13f, 2f, 9f), new(-2f, 0f, 18f),
    };

    static readonly Color Sand = new(0.63f, 0.58f, 0.47f), Gravel = new(0.5f, 0.48f, 0.43f), Concrete = new(0.6f, 0.59f, 0.56f),
        DarkConcrete = new(0.45f, 0.45f, 0.43f), Crate = new(0.56f, 0.41f, 0.22f), CrateDark = new(0.42f, 0.3f, 0.16f),
        ContainerBlue = new(0.22f, 0.36f, 0.5f), ContainerRed = new(0.55f, 0.22f, 0.17f), Sandbag = new(0.6f, 0.54f, 0.38f),
        Trunk = new(0.35f, 0.25f, 0.16f), Leaves = new(0.26f, 0.42f, 0.2f), Metal = new(0.3f, 0.32f, 0.34f), Roof = new(0.36f, 0.3f, 0.26f);

    /// <summary>Builds the arena under a root named "Level"; returns the player spawn (feet) and facing.</summary>
    public static (Vector3 spawn, float yaw) Build(Runtime rt)
    {
        // Repeated here because Arena.Build can be called on its own, and Block creates its
        // objects without naming a runtime.
        rt.MakeCurrent();
        var w = rt.Render;
        w.skyTop = new Color(0.34f, 0.53f, 0.8f);
        w.skyHorizon = new Color(0.8f, 0.83f, 0.86f);
        w.fogColor = new Color(0.74f, 0.77f, 0.8f);
        w.ambientLight = new Color(0.42f, 0.43f, 0.47f);
        // The longest view inside the walls is about 85 m, corner to corner, so fog never fully
        // hides anything in the yard.
        w.fog = true; w.fogStart = 18f; w.fogEnd = 120f;

        var level = new GameObject(rt, "Level");
        var sun = new GameObject(rt, "Sun");
        sun.transform.SetParent(level.transform, false);
        sun.transform.rotation = Vec.Euler(52f, -38f, 0f);
        sun.AddComponent<Light>(l => { l.color = new Color(1f, 0.95f, 0.85f); l.intensity = 0.95f; });

        var root = level.transform;
        // One metre thick and centred at -0.5, so the walking surface is y = 0; the foot positions
        // below count from it.
        Block(root, "Floor", new Vector3(0, -0.5f, 0), new Vector3(64, 1, 64), Sand);
        // Road and yard are 1 cm slabs without colliders: they show above the floor, but feet and
        // rays meet the floor under them.
        Block(root, "Road", new Vector3(0, 0.005f, 0), new Vector3(6, 0.01f, 60), Gravel, collide: false);
        Block(root, "Yard", new Vector3(-14, 0.005f, 12), new Vector3(14, 0.01f, 12), DarkConcrete, collide: false);

        // perimeter
        Block(root, "WallN", new Vector3(0, 2, 30.5f), new Vector3(62, 4, 1), Concrete);
        // Walls are centred at 30.5 and 1 m thick, which puts the inner faces at 30. Their 62 m
        // length reaches the outer corners, leaving no gap there.
        Block(root, "WallS", new Vector3(0, 2, -30.5f), new Vector3(62, 4, 1), Concrete);
        Block(root, "WallE", new Vector3(30.5f, 2, 0), new Vector3(1, 4, 62), Concrete);
        Block(root, "WallW", new Vector3(-30.5f, 2, 0), new Vector3(1, 4, 62), Concrete);
        for (int i = -3; i <= 3; i++)
        {
            Block(root, "PillarN", new Vector3(i * 9f, 2.2f, 29.8f), new Vector3(0.8f, 4.4f, 0.6f), DarkConcrete);
            Block(root, "PillarS", new Vector3(i * 9f, 2.2f, -29.8f), new Vector3(0.8f, 4.4f, 0.6f), DarkConcrete);
        }

        // crates, single and stacked
        CrateAt(root, new Vector3(-5, 0, -2), 1.2f, 10f);
        CrateAt(root, new Vector3(-3.6f, 0, -2.3f), 1.2f, -5f);
        // Rests on the two crates before it: its foot is at 1.2, their height, and its x is midway
        // between theirs.
        CrateAt(root, new Vector3(-4.3f, 1.2f, -2.1f), 1.2f, 25f);
        CrateAt(root, new Vector3(5, 0, 3), 1.4f, 0f);
        CrateAt(root, new Vector3(9, 0, -8), 1.2f, 35f);
        CrateAt(root, new Vector3(-10, 0, -14), 1.6f, 15f);
        CrateAt(root, new Vector3(-8.4f, 0, -14.5f), 1.0f, -20f);
        CrateAt(root, new Vector3(2, 0, 14), 1.2f, 45f);

        // containers
        Block(root, "ContainerA", new Vector3(-20, 1.3f, -6), new Vector3(2.5f, 2.6f, 6.5f), ContainerBlue, yaw: 8f);
        Block(root, "ContainerB", new Vector3(20, 1.3f, -14), new Vector3(2.5f, 2.6f, 6.5f), ContainerRed, yaw: -4f);
        // Stacked on ContainerB: 2.6 m of container plus half its own height gives 3.9. Keep
        // position and yaw the same for both.
        Block(root, "ContainerC", new Vector3(20, 3.9f, -14), new Vector3(2.5f, 2.6f, 6.5f), ContainerBlue, yaw: -4f);
        Block(root, "ContainerD", new Vector3(-6, 1.3f, 24), new Vector3(6.5f, 2.6f, 2.5f), ContainerRed);

        // sandbag line
        for (int i = 0; i < 5; i++)
        {
            var p = new Vector3(-1.5f + i * 1.1f, 0.4f, 6.5f);
            Block(root, "Sandbags", p, new Vector3(1.05f, 0.8f, 0.6f), Sandbag);
            // The top row is only drawn, so the cover that collides ends at 0.8 m although the
            // bags reach 0.96 m.
            Block(root, "SandbagTop", p + new Vector3(0.3f, 0.48f, 0), new Vector3(0.9f, 0.16f, 0.5f), Sandbag * 0.9f, collide: false);
        }

        // platform with stairs on its west side (steps low enough to walk up)
        Block(root, "Platform", new Vector3(13, 1, 9), new Vector3(6, 2, 6), DarkConcrete);
        for (int s = 0; s < 6; s++)
        {
            // Each step is a solid column from the floor, a third of a metre higher than the last.
            // The sixth is 2 m high and ends at x = 10, flush with the platform's top and west
            // edge.
            float h = (s + 1) * (2f / 6f);
            Block(root, "Step", new Vector3(7.25f + s * 0.5f, h / 2f, 9), new Vector3(0.5f, h, 2.4f), Concrete);
        }
        Block(root, "Railing", new Vector3(15.9f, 2.5f, 9), new Vector3(0.1f, 1f, 6), Metal);

        // a small hut with a door gap
        Block(root, "HutBack", new Vector3(-16, 1.5f, 18), new Vector3(8, 3, 0.3f), Concrete);
        Block(root, "HutLeft", new Vector3(-19.85f, 1.5f, 15), new Vector3(0.3f, 3, 6), Concrete);
        Block(root, "HutRight", new Vector3(-12.15f, 1.5f, 15), new Vector3(0.3f, 3, 6), Concrete);
        // The two front pieces end at x = -16.8 and -15.2, leaving a door 1.6 m wide; the lintel's
        // underside makes it 2.4 m high.
        Block(root, "HutFrontA", new Vector3(-18.4f, 1.5f, 12), new Vector3(3.2f, 3, 0.3f), Concrete);
        Block(root, "HutFrontB", new Vector3(-13.6f, 1.5f, 12), new Vector3(3.2f, 3, 0.3f), Concrete);
        Block(root, "HutLintel", new Vector3(-16, 2.7f, 12), new Vector3(1.6f, 0.6f, 0.3f), Concrete);
        Block(root, "HutRoof", new Vector3(-16, 3.1f, 15), new Vector3(8.6f, 0.2f, 6.6f), Roof);

        // scenery: trees far (22), barrels as props (24), small posts as details (23)
        Tree(root, new Vector3(24, 0, 24)); Tree(root, new Vector3(-25, 0, -24)); Tree(root, new Vector3(25, 0, 4)); Tree(root, new Vector3(-24, 0, 26));
        Tree(root, new Vector3(-26, 0, -4)); Tree(root, new Vector3(10, 0, 26));
        Barrel(root, new Vector3(7, 0, -5)); Barrel(root, new Vector3(7.7f, 0, -5.5f)); Barrel(root, new Vector3(-18, 0, 0)); Barrel(root, new Vector3(17, 0, -9));
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(3.6f, 0.5f, -24f + i * 9f);
            Block(root, "Post", p, new Vector3(0.12f, 1f, 0.12f), new Color(0.9f, 0.55f, 0.1f), layer: 23, collide: false);
        }

        var spawnMark = new GameObject(rt, "PlayerSpawn");
        spawnMark.transform.SetParent(root, false);
        var spawn = new Vector3(0f, 0f, -20f);
        spawnMark.transform.position = spawn;
        return (spawn, 0f);
    }

    /// <summary>
    /// Draws a box and, unless collide is false, gives it a static collider of the same size. The
    /// position is the box's centre, not its foot, so callers add half the height.
    /// </summary>
    static GameObject Block(Transform parent, string name, Vector3 center, Vector3 size, Color color, float yaw = 0f, int layer = 0, bool collide = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(center, Vec.Euler(0f, yaw, 0f));
        go.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Box; r.size = size; r.color = color; });
        if (collide) go.AddComponent<BoxCollider>(b => { b.size = size; b.isStatic = true; });
        return go;
    }

    /// <summary>
    /// Takes the foot and lifts the cube by half its size, so a stacked crate only needs the height
    /// of the one below.
    /// </summary>
    static void CrateAt(Transform parent, Vector3 foot, float size, float yaw)
    {
        var c = Block(parent, "Crate", foot + new Vector3(0, size / 2f, 0), new Vector3(size), Crate, yaw);
        // dark bands so the crates read as crates
        var band = new GameObject("CrateBand");
        band.transform.SetParent(c.transform, false);
        // Slightly wider than the crate so its faces stand clear of the crate's: on a 1.2 m crate,
        // 12 mm each side. It has no collider.
        band.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Box; r.size = new Vector3(size * 1.02f, size * 0.14f, size * 1.02f); r.color = CrateDark; });
    }

    static void Tree(Transform parent, Vector3 foot)
    {
        var trunk = Block(parent, "TreeTrunk", foot + new Vector3(0, 1.6f, 0), new Vector3(0.45f, 3.2f, 0.45f), Trunk, layer: 22);
        // Only the drawn shape changes; the collider stays the box Block made. The crown below
        // gets no collider, so only the trunk blocks.
        trunk.GetComponent<ShapeRenderer>()!.shape = PrimitiveShape.Cylinder;
        var crown = new GameObject("TreeCrown") { layer = Layers.Scenery };
        crown.transform.SetParent(parent, false);
        crown.transform.position = foot + new Vector3(0, 4.2f, 0);
        crown.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Sphere; r.size = new Vector3(3.2f, 3.4f, 3.2f); r.color = Leaves; });
    }

    static void Barrel(Transform parent, Vector3 foot)
    {
        var b = Block(parent, "Barrel", foot + new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.2f, 0.32f, 0.22f), layer: 24);
        // As with the tree trunk, a round look over a box collider.
        b.GetComponent<ShapeRenderer>()!.shape = PrimitiveShape.Cylinder;
    }
}
