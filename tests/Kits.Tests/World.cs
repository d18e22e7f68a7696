using System;
using System.Numerics;
using Engine.Core;
using Kits.FirstPerson;
using TestSupport;

namespace Kits.Tests;

/// <summary>A headless runtime with a floor, and helpers to place walls, targets and a player put together from
/// the kit's own parts. The kit's statics (hooks, bindings) belong to this runtime, so each world starts clean.</summary>
internal sealed class World : FloorWorld
{
    public World(bool floor = true) : base(floor, KitRig.RegisterSounds) { }

    /// <summary>The kit's player at <paramref name="pos"/>, owning the given gun slots.</summary>
    public KitRig Rig(Vector3 pos, float yaw = 0f, params int[] owned) =>
        Player(() => KitRig.Create(Rt, pos, yaw), owned);
}

/// <summary>A wall that counts the shots it takes.</summary>
internal sealed class CountingTarget : Behaviour, IDamageable
{
    public float hitPoints { get; set; } = 1000f;
    public int hits;
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        hits++;
        hitPoints -= damage;
    }
}
