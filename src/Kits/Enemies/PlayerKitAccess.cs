using System.Numerics;
using Kits.FirstPerson;

namespace Kits.Enemies;

/// <summary>What the enemies need to know about the player kit, in one place.</summary>
public static class PlayerKitAccess
{
    public static WeaponBehavior? CurrentWeapon(PlayerWeapons? weapons) => weapons == null ? null : weapons.CurrentWeaponBehaviorComponent;

    /// <summary>Height of the player's body capsule, 0 without one.</summary>
    public static float CapsuleHeight(FPSWalker? walker) => walker?.capsule == null ? 0f : walker.capsule.height;

    public static bool IsMelee(WeaponBehavior? weapon) => weapon != null && weapon.meleeSwingDelay > 0f;
}
