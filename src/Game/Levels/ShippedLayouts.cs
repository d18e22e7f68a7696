using Engine;

namespace Game.Levels;

/// <summary>The thirty layouts in content/levels, as the level scene asks for them.</summary>
public sealed class ShippedLayouts : ILevelLayouts
{
    readonly IEnemyFactory? enemies;
    readonly string? folder;

    /// <param name="enemies">Makes the enemy group's objects; stand-ins when null.</param>
    /// <param name="folder">Where the level files are; content/levels when null.</param>
    public ShippedLayouts(IEnemyFactory? enemies = null, string? folder = null)
    {
        this.enemies = enemies;
        this.folder = folder;
    }

    public BuiltLayout Build(Runtime rt, int layout)
    {
        var data = folder == null ? LevelLoader.Load(layout) : LevelLoader.LoadFile(System.IO.Path.Combine(folder, LevelLoader.FileName(layout)));
        var built = LevelBuilder.Build(rt, data, enemies);
        return new BuiltLayout(built.Root, built.SpawnPosition, built.SpawnYaw, built.Explosives, built.EnemyGroup, built.EnemyTotal);
    }
}
