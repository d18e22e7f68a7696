using Engine;

namespace Game.Levels;

/// <summary>The thirty layouts in content/levels, as the level scene asks for them.</summary>
public sealed class ShippedLayouts : ILevelLayouts
{
    readonly IEnemyFactory? enemies;

    /// <param name="enemies">Makes the enemy group's objects; stand-ins when null.</param>
    public ShippedLayouts(IEnemyFactory? enemies = null) => this.enemies = enemies;

    public BuiltLayout Build(Runtime rt, int layout)
    {
        var built = LevelBuilder.Build(rt, LevelLoader.Load(layout), enemies);
        return new BuiltLayout(built.Root, built.SpawnPosition, built.SpawnYaw, built.Explosives, built.EnemyGroup, built.EnemyTotal);
    }
}
