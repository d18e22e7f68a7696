using Engine.Core;
using Game.LevelPlay;

namespace Game.Levels;

/// <summary>The thirty layouts in content/levels, as the level scene asks for them.</summary>
public sealed class ShippedLayouts : ILevelLayouts
{
    readonly IEnemyFactory enemies;
    readonly string? folder;

    /// <param name="enemies">Makes the enemy group's objects.</param>
    /// <param name="folder">Where the level files are; content/levels when null.</param>
    public ShippedLayouts(IEnemyFactory enemies, string? folder = null)
    {
        this.enemies = enemies;
        this.folder = folder;
    }

    public BuiltLayout Build(Runtime rt, int layout) => Build(rt, layout, 0);

    public BuiltLayout Build(Runtime rt, int layout, int kills)
    {
        var data = folder == null ? LevelLoader.Load(rt.Content, layout) : LevelLoader.LoadFile(System.IO.Path.Combine(folder, LevelLoader.FileName(layout)));
        var built = LevelBuilder.Build(rt, data, enemies);
        int short_ = kills - data.Producible;
        if (short_ > 0) Reinforce(data, built.EnemyGroup.transform, short_);
        return new BuiltLayout(built.Root, built.SpawnPosition, built.SpawnYaw, built.Explosives, built.EnemyGroup, built.EnemyTotal);
    }

    /// <summary>
    /// A kit spawner that sends soldiers along the layout's first route until the level's kills can be made.
    /// Like every kit spawner it stops at "TotalEnemies" of its own, so it never makes more than the level asks.
    /// It stands where the layout's own first spawner stands, else where its farthest placed enemy starts (both
    /// on open floor, reachable and away from the player: the loader checks them).
    /// </summary>
    void Reinforce(LevelData data, Transform group, int count)
    {
        var at = data.Spawners.Count > 0 ? data.Spawners[0].Position : FarthestStart(data);
        var spawner = new SpawnerData
        {
            Kind = EnemyKind.Soldier,
            Position = at,
            Count = count,
            MaxAlive = System.Math.Min(count, 3),
            Delay = 4f,
            Route = data.Routes.Count > 0 ? data.Routes[0].Name : null,
        };
        var go = enemies.CreateKitSpawner(data, spawner, group);
        if (go.transform.parent != group) go.transform.SetParent(group, true);
        go.name = "Reinforcements";
    }

    static System.Numerics.Vector3 FarthestStart(LevelData data)
    {
        var best = data.SpawnPosition;
        float far = -1f;
        foreach (var e in data.Enemies)
        {
            float d = System.Numerics.Vector3.Distance(e.Position, data.SpawnPosition);
            if (d > far) { far = d; best = e.Position; }
        }
        return best;
    }
}
