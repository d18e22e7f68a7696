using System;
using System.IO;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Kits.FirstPerson;

namespace TestSupport;

/// <summary>A headless runtime with a floor and helpers to place walls and a player; the kit's tests and the game's
/// tests of the kit each put their own player on it. What the runtime holds (hooks, bindings) is its own, so each
/// world starts clean.</summary>
internal abstract class FloorWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public Runtime Rt => Host.Runtime;

    protected FloorWorld(bool floor, Action<SoundBank> registerSounds)
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-kit-tests", Guid.NewGuid().ToString("N")) });
        registerSounds(Rt.Audio.Sounds);
        if (floor) Box(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
    }

    public GameObject Box(Vector3 center, Vector3 size, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(Rt, "Box") { tag = tag, layer = layer };
        go.transform.position = center;
        go.AddComponent<BoxCollider>(b => { b.size = size; b.isStatic = true; });
        return go;
    }

    /// <summary>Builds a player in one batch, as a scene would, owning the given gun slots (the first one drawn).</summary>
    protected T Player<T>(Func<T> create, int[] owned) where T : FPSRig
    {
        T rig;
        using (Rt.BeginBatch())
        {
            rig = create();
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
