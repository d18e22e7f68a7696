using System;

namespace Kits.FirstPerson;

/// <summary>The hooks the game installs into the player kit, one set per run of the game.</summary>
internal sealed class KitHooks
{
    public Action<FPSPlayer>? Death;
    public LocationDamage.HitHandler? AfterHit;
    public Action<PlayerWeapons>? WeaponsStart;
    public Action<SmoothMouseLook>? LookFrame;
    public Action<ShotLanded>? ShotLanded;
}
