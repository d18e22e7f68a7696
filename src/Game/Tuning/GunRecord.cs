namespace Game.Tuning;

/// <summary>The tuning of one gun (or the knife), as content/guns.json holds it: what the kit's weapon
/// needs to fire it, and what the gun screen shows and charges.</summary>
public sealed record GunRecord
{
    public required string Name { get; init; }
    /// <summary>Coins on the gun screen; 0 for a gun that is free (and for the knife, which is never sold).</summary>
    public int Price { get; init; }
    /// <summary>Shots (or swings) a second.</summary>
    public required float Rate { get; init; }
    public required float Damage { get; init; }
    /// <summary>Metres a shot reaches.</summary>
    public required float Range { get; init; }
    /// <summary>Rounds in a full magazine; 0 for the knife.</summary>
    public required int Magazine { get; init; }
    public required int Reserve { get; init; }
    /// <summary>Seconds a reload takes.</summary>
    public required float Reload { get; init; }
    /// <summary>Degrees of spread of a shot from the hip.</summary>
    public required float Spread { get; init; }
    public int Pellets { get; init; } = 1;
    public bool Auto { get; init; }
    /// <summary>Makes no shot for enemies to hear.</summary>
    public bool Silent { get; init; }
    public float ZoomFov { get; init; } = 40f;
    /// <summary>Spread while zoomed, as a share of the hip spread.</summary>
    public float ZoomSpread { get; init; } = 0.3f;
    /// <summary>A telescopic sight: zoomed, the gun model hides and the view is the scope's.</summary>
    public bool Scope { get; init; }
    /// <summary>Above 0 for a blade: seconds from the swing to the hit.</summary>
    public float MeleeSwing { get; init; }
    /// <summary>Seconds from drawing the gun to the first shot.</summary>
    public float Ready { get; init; } = 0.4f;
    public float RecoilUp { get; init; } = 1.2f;
    public float Kick { get; init; } = 0.05f;
    public float Volume { get; init; } = 0.8f;

    /// <summary>Damage a second with every pellet on target, the figure players compare.</summary>
    public float DamagePerSecond => Damage * Pellets * Rate;
}
