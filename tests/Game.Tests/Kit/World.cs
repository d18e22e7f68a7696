using System;
using System.Numerics;
using Game.Player;
using TestSupport;

namespace Game.Tests.Kit;

/// <summary>A headless runtime with a floor, and helpers to place walls and the game's player rig.
/// The game's statics (hooks, gun pick, touch sticks) belong to this runtime, so each world starts clean.</summary>
internal sealed class World : FloorWorld
{
    public World(bool floor = true) : base(floor, GameSounds.Register) { }

    /// <summary>The player rig at <paramref name="pos"/>, built as a scene would build it, owning the given gun slots.</summary>
    public PlayerRig Rig(Vector3 pos, float yaw = 0f, params int[] owned) =>
        Player(() => PlayerRig.Create(Rt, pos, yaw), owned);
}
