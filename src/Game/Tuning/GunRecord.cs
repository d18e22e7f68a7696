using Engine.Audio;
using Kits.FirstPerson;

namespace Game.Tuning;

/// <summary>The tuning of one gun (or the knife), as content/guns.json holds it: what the kit's weapon
/// needs to fire it, and what the gun screen shows and charges.</summary>
public sealed record GunRecord : GunStats
{
    /// <summary>Coins on the gun screen; 0 for a gun that is free (and for the knife, which is never sold).</summary>
    public int Price { get; init; }

    /// <summary>How the gun's report sounds (its "voice" in the file); null for the knife, which has none.</summary>
    public ShotShape? Voice { get; init; }

    /// <summary>Damage a second with every pellet on target, the figure players compare.</summary>
    public float DamagePerSecond => Damage * Pellets * Rate;
}
