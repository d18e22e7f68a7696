/*
 * Drives the kit's player through a simulated World and measures where its root ends up. Each test
 * builds a world and a rig, replaces the input through rig.Input.Override, steps time and then
 * reads the position or the Walker's state. An override stays in force until another is assigned,
 * so one assignment covers a whole stretch of stepping.
 */
using System.Numerics;
using Engine.Core;
using Kits.FirstPerson;
using Xunit;

namespace Kits.Tests;

public class WalkerTests
{
    [Theory]
    [InlineData("walk", 4f)]
    [InlineData("sprint", 7f)]
    [InlineData("crouch", 2f)]
    [InlineData("prone", 1f)]
    public void MovesAtTheSpeedOfItsStance(string stance, float speed)
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero);
        w.Frames(2);
        rig.Input.Override = new InputControl.Values { crouchPress = stance == "crouch", pronePress = stance == "prone" };
        w.Frames(2);
        // This replaces the whole override, including the crouch or prone press, so the stance has
        // to persist after its press is gone.
        rig.Input.Override = new InputControl.Values { moveY = 1f, sprintHold = stance == "sprint" };
        // Half a second lets the player reach full speed; over the following second the distance
        // covered equals the speed.
        w.Seconds(0.5f);
        float z0 = rig.Root.transform.position.Z;
        w.Seconds(1f);
        Assert.Equal(speed, rig.Root.transform.position.Z - z0, 1);
        Assert.Equal(0f, rig.Root.transform.position.X, 3);
        Assert.True(rig.Walker.grounded && rig.Walker.moving);
    }

    [Fact]
    public void SprintingIntoAWallStopsAtIt()
    {
        using var w = new World();
        w.Box(new Vector3(0, 1.5f, 4f), new Vector3(10, 3, 0.2f));
        var rig = w.Rig(Vector3.Zero);
        rig.Input.Override = new InputControl.Values { moveY = 1f, sprintHold = true };
        w.Seconds(3f);
        float z = rig.Root.transform.position.Z;
        // The wall's near face is at 4 - 0.1 = 3.9, and the player's centre stops 0.4 before it,
        // so z must lie between 3.45 and 3.51.
        Assert.InRange(z, 3.9f - 0.4f - 0.05f, 3.9f - 0.4f + 0.01f);
    }

    [Fact]
    public void FallsLandsAndForgetsTheFall()
    {
        using var w = new World();
        var rig = w.Rig(new Vector3(0, 5f, 0));
        float most = 0f;
        // The largest value is gathered during the fall because landing sets fallingDistance back
        // to 0.
        w.Host.StepUntil(() => { most = System.MathF.Max(most, rig.Walker.fallingDistance); return rig.Walker.grounded; }, 5f, "landing");
        Assert.InRange(most, 4.5f, 5.01f);
        Assert.Equal(0f, rig.Walker.fallingDistance);
        Assert.InRange(rig.Root.transform.position.Y, -0.01f, 0.05f);
        w.Seconds(0.5f);
        Assert.Equal(0f, rig.Walker.fallingDistance);
    }

    [Fact]
    public void LeaningStopsShortOfAWall()
    {
        using var w = new World();
        w.Box(new Vector3(0.5f + 0.05f, 1.5f, 0), new Vector3(0.1f, 3, 4)); // a wall 0.5 m to the right
        var rig = w.Rig(Vector3.Zero);
        rig.Input.Override = new InputControl.Values { leanLeftHold = true };
        w.Seconds(0.6f);
        Assert.Equal(-0.35f, rig.Walker.leanPos, 3);
        Assert.Equal(-1f, rig.Walker.leanAmt, 3);
        rig.Input.Override = new InputControl.Values { leanRightHold = true };
        w.Seconds(0.8f);
        // A free lean reaches 0.35, as on the left, but the wall face at 0.5 must hold this one to
        // about 0.2 to 0.26.
        Assert.InRange(rig.Walker.leanPos, 0.2f, 0.26f);
    }
}
