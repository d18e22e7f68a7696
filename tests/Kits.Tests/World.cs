using System;
using System.IO;
using System.Numerics;
using Engine;

namespace Kits.Tests;

/// <summary>A headless runtime with a floor, and helpers to place walls, targets and a player put together from
/// the kit's own parts. The kit's statics (hooks, bindings) belong to this runtime, so each world starts clean.</summary>
internal sealed class World : IDisposable
{
    public readonly HeadlessHost Host;
    public Runtime Rt => Host.Runtime;

    public World(bool floor = true)
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-kit-tests", Guid.NewGuid().ToString("N")) });
        KitRig.RegisterSounds(Rt.Audio.Sounds);
        if (floor) Box(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
    }

    public GameObject Box(Vector3 center, Vector3 size, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(Rt, "Box") { tag = tag, layer = layer };
        go.transform.position = center;
        go.AddComponent<BoxCollider>(b => { b.size = size; b.isStatic = true; });
        return go;
    }

    /// <summary>The kit's player at <paramref name="pos"/>, owning the given gun slots.</summary>
    public KitRig Rig(Vector3 pos, float yaw = 0f, params int[] owned)
    {
        KitRig rig;
        using (Rt.BeginBatch())
        {
            rig = KitRig.Create(Rt, pos, yaw);
            foreach (int s in owned) rig.Guns[s].haveWeapon = true;
            if (owned.Length > 0) rig.Weapons.firstWeapon = owned[0];
        }
        return rig;
    }

    public void Seconds(float s) => Host.Advance(s);
    public void Frames(int n = 1) => Host.Step(n);
    public float Now => (float)Rt.Clock.GameTime;

    public void Dispose() => Host.Dispose();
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
