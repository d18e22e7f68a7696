using System.Numerics;
using Engine.Core;

namespace Kits.FirstPerson;

/// <summary>Anything the weapons can hurt: enemies, targets, breakables.</summary>
public interface IDamageable
{
    float hitPoints { get; }
    void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion);
}
