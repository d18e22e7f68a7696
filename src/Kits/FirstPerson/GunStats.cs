namespace Kits.FirstPerson;

/// <summary>The tuning of one weapon slot (a gun or the knife): what <see cref="WeaponBehavior"/> needs to fire
/// it. The defaults are the weapon's own.</summary>
public record GunStats
{
    public required string Name { get; init; }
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
    /// <summary>The name of the gun's own report in the sound bank; none plays the kit's plain shot.</summary>
    public string? ShotSound { get; init; }

    /// <summary>Sets the weapon's tuning fields; a full magazine to start with.</summary>
    public void ApplyTo(WeaponBehavior w)
    {
        w.displayName = Name;
        w.fireRate = Rate; w.damage = Damage; w.range = Range;
        w.magazine = Magazine; w.ammo = Magazine; w.reserveAmmo = Reserve;
        w.reloadTime = Reload; w.spread = Spread; w.pellets = Pellets;
        w.automatic = Auto; w.silentShots = Silent; w.zoomFov = ZoomFov;
        w.readyTime = Ready; w.recoilUp = RecoilUp; w.kickBack = Kick; w.shotVolume = Volume;
        w.shotSound = ShotSound;
        w.meleeSwingDelay = MeleeSwing;
        w.zoomIsFirstPersonInThird = Scope;
        w.hideModelWhenZoomed = Scope;
        w.zoomSpreadFactor = ZoomSpread;
    }
}
