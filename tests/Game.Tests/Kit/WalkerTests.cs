using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Kits.FirstPerson;
using Xunit;

namespace Game.Tests.Kit;

/// <summary>The walker's crouch seen through the game's camera, which brings the eyes down to the walker's eye height.</summary>
public class WalkerTests
{
    [Fact]
    public void CrouchLowersTheEyesAndALowCeilingKeepsThePlayerDown()
    {
        using var w = new World();
        w.Box(new Vector3(0, 1.6f + 0.25f, 3f), new Vector3(4, 0.5f, 2)); // underside at 1.6 m: room to crouch, not to stand
        var rig = w.Rig(Vector3.Zero);
        w.Frames(2);
        Assert.Equal(1.6f, rig.Walker.midPos);
        rig.Input.Override = new InputControl.Values { crouchPress = true };
        w.Frames(2);
        Assert.True(rig.Walker.crouched);
        Assert.Equal(1.0f, rig.Walker.midPos);
        Assert.Equal(1.2f, rig.Controller.height);
        w.Seconds(0.5f);
        Assert.InRange(rig.Camera.transform.position.Y, 0.95f, 1.05f);

        rig.Input.Override = new InputControl.Values { moveY = 1f };
        w.Seconds(1.3f); // under the ceiling now
        Assert.InRange(rig.Root.transform.position.Z, 2.2f, 3.8f);
        rig.Input.Override = new InputControl.Values { crouchPress = true };
        w.Frames(2);
        Assert.True(rig.Walker.crouched);

        rig.Input.Override = new InputControl.Values { moveY = -1f };
        w.Seconds(2f);
        rig.Input.Override = new InputControl.Values { crouchPress = true };
        w.Frames(2);
        Assert.False(rig.Walker.crouched);
        Assert.Equal(1.6f, rig.Walker.midPos);
    }
}
