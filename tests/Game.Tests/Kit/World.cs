using System;
using System.IO;
using System.Numerics;
using Engine;
using Game;
using Kits;

namespace Game.Tests.Kit;

/// <summary>A headless runtime with a floor, and helpers to place walls and the game's player rig.
/// The game's statics (hooks, gun pick, touch sticks) belong to this runtime, so each world starts clean.</summary>
internal sealed class World : IDisposable
{
    public readonly HeadlessHost Host;
    public Runtime Rt => Host.Runtime;

    public World(bool floor = true)
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-kit-tests", Guid.NewGuid().ToString("N")) });
        GameSounds.Register(Rt.Audio.Sounds);
        if (floor) Box(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
    }

    public GameObject Box(Vector3 center, Vector3 size, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(Rt, "Box") { tag = tag, layer = layer };
        go.transform.position = center;
        go.AddComponent<BoxCollider>(b => { b.size = size; b.isStatic = true; });
        return go;
    }

    /// <summary>The player rig at <paramref name="pos"/>, built as a scene would build it, owning the given gun slots.</summary>
    public PlayerRig Rig(Vector3 pos, float yaw = 0f, params int[] owned)
    {
        PlayerRig rig;
        using (Rt.BeginBatch())
        {
            rig = PlayerRig.Create(Rt, pos, yaw);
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
