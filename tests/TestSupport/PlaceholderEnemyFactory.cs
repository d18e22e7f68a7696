/*
 * Gives the level builder simple shapes in place of enemies, spawners and waves, each carrying a
 * marker with the data it was made from. A wave is built from the other two methods and from
 * itself, for waves nested inside it. The level argument is only passed along, and no state is
 * kept between calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Levels;
using Kits;

namespace TestSupport;

/// <summary>Stand-ins for tests and benchmarks that want a layout without fighting enemies: a coloured capsule per enemy, a pad per spawner,
/// and per wave an object whose hidden "Contents" child holds the wave's own stand-ins.</summary>
public sealed class PlaceholderEnemyFactory : IEnemyFactory
{
    /// <summary>
    /// Holds no instance state, so one object can serve any number of levels.
    /// </summary>
    public static readonly PlaceholderEnemyFactory Instance = new();

    static readonly Color SoldierColor = Color.Hex("#4B5A2A");
    static readonly Color TacticalColor = Color.Hex("#1E1E24");
    static readonly Color DeerColor = Color.Hex("#8B5A2B");
    static readonly Color RivalColor = Color.Hex("#3A4A7A");
    static readonly Color PadColor = Color.Hex("#D8402A");

    /// <summary>
    /// Faction 3 outranks the kind, so a deer of that faction gets the rival colour. A kind not
    /// listed falls back to the soldier's.
    /// </summary>
    static Color ColorOf(EnemyKind kind, int faction) =>
        faction == 3 ? RivalColor : kind switch { EnemyKind.Tactical => TacticalColor, EnemyKind.Deer => DeerColor, _ => SoldierColor };

    public GameObject CreateEnemy(LevelData level, EnemyData enemy, Transform parent)
    {
        var go = PropKit.Node(parent.gameObject.runtime, $"Enemy ({enemy.Kind})", parent, Vector3.Zero, 0, Layers.Geometry);
        // Set as a world position after parenting, so an offset on the parent does not shift the
        // enemy.
        go.transform.position = enemy.Position;
        go.transform.rotation = Vec.Euler(0, enemy.Yaw, 0);
        var size = enemy.Kind == EnemyKind.Deer ? new Vector3(0.6f, 1.3f, 0.6f) : new Vector3(0.6f, 1.8f, 0.6f);
        // Raised by half its height so the feet are at the object's origin: 0.9 for a 1.8 m body,
        // 0.65 for a deer.
        PropKit.Part(go.transform, "Body", PrimitiveShape.Capsule, size, new Vector3(0, size.Y / 2, 0), ColorOf(enemy.Kind, enemy.Faction));
        go.AddComponent<EnemyMarker>().data = enemy;
        return go;
    }

    public GameObject CreateKitSpawner(LevelData level, SpawnerData spawner, Transform parent)
    {
        var go = PropKit.Node(parent.gameObject.runtime, $"KitSpawner ({spawner.Kind} x{spawner.Count})", parent, Vector3.Zero, 0, Layers.Geometry);
        go.transform.position = spawner.Position;
        PropKit.Part(go.transform, "Pad", PrimitiveShape.Cylinder, new Vector3(1.4f, 0.05f, 1.4f), new Vector3(0, 0.03f, 0), PadColor);
        go.AddComponent<SpawnerMarker>().data = spawner;
        return go;
    }

    public GameObject CreateWaveSpawner(LevelData level, WaveData wave, int number, Transform parent)
    {
        var rt = parent.gameObject.runtime;
        var go = PropKit.Node(rt, $"Wave {number} (at {wave.KillCount} kills)", parent, Vector3.Zero, 0, Layers.Geometry);
        go.AddComponent<WaveMarker>(m => { m.data = wave; m.number = number; });
        var contents = PropKit.Node(rt, "Contents", go.transform, Vector3.Zero, 0, Layers.Geometry);
        contents.SetActive(false);
        foreach (var e in wave.Enemies) CreateEnemy(level, e, contents.transform);
        foreach (var s in wave.Spawners) CreateKitSpawner(level, s, contents.transform);
        // Numbers run depth first. If wave 1 holds A, with NestedCount 2, and then B, A is 2, the
        // waves inside it 3 and 4, and B is 5. This relies on NestedCount covering every depth;
        // otherwise numbers would repeat.
        int n = number + 1;
        foreach (var inner in wave.Waves) { CreateWaveSpawner(level, inner, n, contents.transform); n += 1 + inner.NestedCount; }
        return go;
    }
}
