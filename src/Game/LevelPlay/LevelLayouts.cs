using System.Numerics;
using Engine.Core;

namespace Game.LevelPlay;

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

    /// <summary>Builds the layout for a level that asks for <paramref name="kills"/> kills, which may be more than the
    /// layout's own total (levels above 30 reuse a layout with a drawn total): the layout then gets the
    /// reinforcements that make that many kills possible.</summary>
    BuiltLayout Build(Runtime rt, int layout, int kills) => Build(rt, layout);
}
