using Engine.Physics;

namespace Kits;

/// <summary>
/// The game's layers by name and the masks made of them, in one place: nothing else writes a layer
/// or a mask as a number. Layers 2 and 5 are the engine's own.
/// </summary>
public static class Layers
{
    /// <summary>Floors, walls, cover and buildings: what blocks and what is walked on.</summary>
    public const int Geometry = 0;
    /// <summary>Sparks and other effects no ray stops at.</summary>
    public const int IgnoreRaycast = Physics.IgnoreRaycastLayer;
    public const int UI = Physics.UILayer;
    /// <summary>The guns in the player's hands.</summary>
    public const int ViewModel = 8;
    /// <summary>The player's body, camera and lean probe.</summary>
    public const int Player = 11;
    /// <summary>Body parts of enemies and targets, which take hits.</summary>
    public const int EnemyBody = 13;
    /// <summary>Trees, rocks, towers; culled by distance.</summary>
    public const int Scenery = 22;
    /// <summary>Bushes, fences, pipes and bullet marks; culled nearer.</summary>
    public const int Details = 23;
    /// <summary>Barrels, gas tanks and other small props.</summary>
    public const int Props = 24;

    /// <summary>What the player's shots (and the bot's aim) can hit: everything but effects, UI, the guns
    /// in hand and the player.</summary>
    public const int PlayerShots = ~((1 << IgnoreRaycast) | (1 << UI) | (1 << ViewModel) | (1 << Player));
    /// <summary>What the player's body collides with.</summary>
    public const int PlayerBody = PlayerShots;
    /// <summary>Solid world for feet, camera and placement: the player's shots without body parts.</summary>
    public const int Solid = PlayerShots & ~(1 << EnemyBody);
    /// <summary>What stops an enemy's eyes and shots: geometry, the player and body parts. Scenery and
    /// props do not, so an enemy sees and shoots through a bush or a tree.</summary>
    public const int EnemySight = (1 << Geometry) | (1 << Player) | (1 << EnemyBody);
    /// <summary>What an enemy's shot hits.</summary>
    public const int EnemyShots = EnemySight;
    /// <summary>The floor a navigation grid is baked on.</summary>
    public const int Floor = 1 << Geometry;
    /// <summary>What a navigation grid walks around.</summary>
    public const int Obstacles = (1 << Geometry) | (1 << Scenery) | (1 << Details) | (1 << Props);
    /// <summary>Only the level geometry (the bot's line of sight from an enemy).</summary>
    public const int GeometryOnly = 1 << Geometry;
}
