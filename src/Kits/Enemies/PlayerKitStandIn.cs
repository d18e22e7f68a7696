/*
 * Carries the player state that enemy code reads, and passes hits on: FPSPlayer takes them off its
 * own health, while LocationDamage scales them for the IDamageable that owns the body part.
 */
using System.Numerics;
using Engine;

namespace Kits;

// Temporary: the smallest player kit the enemies need until the real kit is merged. Removed then.

public interface IDamageable
{
    float hitPoints { get; }
    void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion);
}

public sealed class FPSWalker : Behaviour
{
    public CapsuleCollider? capsule;
    /// <summary>
    /// An agent targeting this transform counts as targeting the player, so NPCAttack keeps its
    /// burst going.
    /// </summary>
    public Transform? leanObj;
    public Collider? leanCol;
    public float leanAmt;
    public bool crouched, prone, sprinting;
    public float dropTime = -10f;
}

public sealed class FPSPlayer : Behaviour
{
    public float hitPoints = 100f, maxHitPoints = 100f;
    public GameObject? weaponObj;
    public bool dead;
    public void ApplyDamage(float damage)
    {
        if (dead) return;
        hitPoints -= damage;
        // Death comes below 1, not at 0: 1.2 less 0.3 leaves 0.9 and kills.
        if (hitPoints < 1f) dead = true;
    }
}

public sealed class WeaponBehavior : Behaviour
{
    public float shootStartTime = -10f;
    public bool silentShots;
    /// <summary>
    /// Above 0 makes the weapon melee for PlayerKitAccess.IsMelee.
    /// </summary>
    public float meleeSwingDelay;
}

public sealed class PlayerWeapons : Behaviour
{
    public WeaponBehavior? CurrentWeaponBehaviorComponent;
}

public sealed class LocationDamage : Behaviour
{
    public float damageMultiplier = 1f;
    public AudioClip? headShotSound;
    public IDamageable? owner;
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        // Searched for until found, then kept; without an owner the hit does nothing.
        owner ??= GetComponentInParent<IDamageable>();
        owner?.ApplyDamage(damage * damageMultiplier, attackDir, attackPos, attacker, isPlayer, isExplosion);
    }
}
