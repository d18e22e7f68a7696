using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Levels;

namespace Game;

/// <summary>What a built layout hands to the level scene.</summary>
/// <param name="Root">Everything of the layout, active.</param>
/// <param name="EnemyGroup">The layout's enemies, spawners and waves, inactive until the level places them.</param>
/// <param name="Explosives">Props that appear 2 s into play, inactive; may be absent.</param>
/// <param name="Total">Enemies to kill to win on this layout.</param>
public readonly record struct BuiltLayout(GameObject Root, Vector3 SpawnPosition, float SpawnYaw, GameObject? Explosives, GameObject EnemyGroup, int Total);

/// <summary>Builds one of the thirty layouts (1 to 30) into the running scene.</summary>
public interface ILevelLayouts
{
    BuiltLayout Build(Runtime rt, int layout);
}

/// <summary>
/// A walled arena with cover boxes and soldiers, one per layout number: the level scene plays on it until
/// the real layouts are wired in. Layout 1 holds a single deer; the number of soldiers grows with the layout.
/// </summary>
public sealed class ArenaLayouts : ILevelLayouts
{
    public static int TotalOf(int layout) => layout <= 1 ? 1 : Math.Min(2 + layout / 2, 20);

    /// <summary>Off: the enemy group stays empty (the total stands), for measuring the level without a fight.</summary>
    public bool Enemies { get; init; } = true;

    readonly List<(Vector3 centre, Vector3 size)> boxes = new();

    public BuiltLayout Build(Runtime rt, int layout)
    {
        boxes.Clear();
        var root = new GameObject("Level");
        var floorColour = new Color(0.36f, 0.42f, 0.3f);
        var wallColour = new Color(0.55f, 0.5f, 0.42f);
        Box(root, "Floor", new Vector3(0, -0.25f, 0), new Vector3(60, 0.5f, 60), floorColour);
        Box(root, "WallN", new Vector3(0, 1.5f, 30), new Vector3(60, 3, 1), wallColour);
        Box(root, "WallS", new Vector3(0, 1.5f, -30), new Vector3(60, 3, 1), wallColour);
        Box(root, "WallE", new Vector3(30, 1.5f, 0), new Vector3(1, 3, 60), wallColour);
        Box(root, "WallW", new Vector3(-30, 1.5f, 0), new Vector3(1, 3, 60), wallColour);

        // cover placed from the layout number, so a layout looks the same every time it is played
        var rng = new RandomSource(layout * 7919);
        for (int i = 0; i < 10; i++)
        {
            var p = new Vector3(rng.Range(-24, 25), 0.75f, rng.Range(8, 27));
            Box(root, "Cover" + i, p, new Vector3(rng.Range(2, 5), 1.5f, rng.Range(1, 3)), new Color(0.45f, 0.36f, 0.25f));
        }

        var sun = new GameObject("Sun");
        sun.transform.SetParent(root.transform, false);
        sun.transform.rotation = Vec.Euler(50, -30, 0);
        sun.AddComponent<Light>();

        var explosives = new GameObject("explosives");
        explosives.transform.SetParent(root.transform, false);
        for (int i = 0; i < 3; i++)
        {
            var barrel = new GameObject("Barrel" + i);
            barrel.transform.SetParent(explosives.transform, false);
            barrel.transform.localPosition = new Vector3(-8 + i * 8, 0.6f, 6);
            var s = barrel.AddComponent<ShapeRenderer>();
            s.shape = PrimitiveShape.Cylinder; s.size = new Vector3(0.8f, 1.2f, 0.8f); s.color = new Color(0.75f, 0.15f, 0.1f);
        }
        explosives.SetActive(false);

        var group = new GameObject("EnemyGroup");
        group.transform.SetParent(root.transform, false);
        int total = TotalOf(layout);
        for (int i = 0; Enemies && i < total; i++)
        {
            // a fan in front of the spawn, 14 to 24 m away
            float angle = (i - (total - 1) / 2f) * (100f / Math.Max(1, total)) * Mathf.Deg2Rad;
            float dist = 14f + (i % 3) * 5f;
            var pos = new Vector3(MathF.Sin(angle) * dist, 0f, -20f + MathF.Cos(angle) * dist);
            EnemyBuilder.Build(layout <= 1 ? EnemyKind.Deer : EnemyKind.Soldier, group.transform, pos, 180f, 2);
        }
        group.SetActive(false);
        rt.Physics.NavGrid = BakeNav();

        return new BuiltLayout(root, new Vector3(0, 0.05f, -20f), 0f, explosives, group, total);
    }

    /// <summary>The walkable grid from the arena's boxes. The scene's colliders wake only when the scene's build
    /// closes, after this runs, so the grid is baked from the same boxes in a world of its own.</summary>
    NavGrid BakeNav()
    {
        var world = new PhysicsWorld();
        foreach (var (centre, size) in boxes) world.AddBox(centre, size / 2f, 0f, 0, true);
        return NavGrid.Build(world, new Vector3(-30, -1, -30), new Vector3(30, 3, 30), 0.5f, 0.4f, 1, 1);
    }

    void Box(GameObject root, string name, Vector3 pos, Vector3 size, Color colour)
    {
        boxes.Add((pos, size));
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = pos;
        var r = go.AddComponent<ShapeRenderer>();
        r.size = size; r.color = colour;
        var c = go.AddComponent<BoxCollider>();
        c.isStatic = true;
        c.size = size;
    }
}
