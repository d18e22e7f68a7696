using Engine.Core;
using Game.CameraRig;

namespace Game.Player;

/// <summary>A rig may wait inactive (a template, a level that places the player later): when it first runs, the
/// camera starts at the body instead of sweeping in from wherever it was built.</summary>
public sealed class SpawnSnap : Behaviour
{
    public CameraControl? cameraControl;
    protected override void Start()
    {
        if (cameraControl != null) cameraControl.movingTime = Time.time;
        enabled = false;
    }
}
