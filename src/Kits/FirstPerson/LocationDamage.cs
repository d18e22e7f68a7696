using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Kits.FirstPerson;

/// <summary>
/// One body part of something damageable (head, torso, a limb): a hit here hurts the owner by the damage
/// times the part's multiplier.
/// </summary>
public sealed class LocationDamage : Behaviour
{
    public delegate void HitHandler(LocationDamage part, float damage, Vector3 attackDir, Vector3 attackPos,
        Transform? attacker, bool isPlayer, bool isExplosion);

    /// <summary>Head 4, torso 1, limbs 0.6.</summary>
    public float damageMultiplier = 1f;
    public AudioClip? headShotSound;
    /// <summary>Set once this part has counted a killing headshot.</summary>
    public bool oneShotHeadshot;

    // Held as a component so copies of a template point at their own owner.
    Component? ownerComponent;

    /// <summary>What this part belongs to; the nearest damageable above it when not set.</summary>
    public IDamageable? owner
    {
        get
        {
            if (ownerComponent is IDamageable d) return d;
            var found = gameObject.GetComponentInParent<IDamageable>();
            ownerComponent = found as Component;
            return found;
        }
        set => ownerComponent = value as Component;
    }

    /// <summary>The game's hook, run after the owner took the damage of a hit on this part.</summary>
    public static HitHandler? AfterHit { get => Engine.Core.Registry.State<KitHooks>().AfterHit; set => Engine.Core.Registry.State<KitHooks>().AfterHit = value; }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        var o = owner;
        if (o == null) return;
        o.ApplyDamage(damage * damageMultiplier, attackDir, attackPos, attacker, isPlayer, isExplosion);
        AfterHit?.Invoke(this, damage, attackDir, attackPos, attacker, isPlayer, isExplosion);
    }
}
