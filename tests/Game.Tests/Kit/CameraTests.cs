/*
 * Runs the game's camera, weapon dip and landing behaviour frame by frame in a headless World and
 * compares the result with numbers. A typical test builds a World, puts a PlayerRig in it, forces
 * input through rig.Input.Override, steps time and reads the camera transform or the walker and
 * aim fields. An override stays in force until another replaces it, so a tap needs a second
 * assignment one frame later. Two tests skip the rig and call CameraControl directly for its wall
 * check and angle clamp.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.CameraRig;
using Game.Player;
using Kits.FirstPerson;
using Xunit;

namespace Game.Tests.Kit;

public class CameraTests
{
    const int Pistol = 1;

    /// <summary>A jump from a standing start; returns the frames from the landing on: seconds since landing and the weapon dip.</summary>
    static List<(float t, float dip)> JumpAndLand(World w, PlayerRig rig, bool zoom)
    {
        w.Seconds(1.2f);
        // The override is left in place for the whole jump, so zoomHold is still held when the
        // landing samples are taken.
        rig.Input.Override = new InputControl.Values { jumpPress = true, zoomHold = zoom };
        w.Host.StepUntil(() => rig.Walker.jumping, 1f);
        w.Host.StepUntil(() => !rig.Walker.jumping, 2f, "landing");
        float landed = w.Now;
        var seen = new List<(float, float)>();
        // Forty frames are about 0.67 s at 60 frames a second, longer than the 0.36 s after which
        // the dip must be back at zero.
        for (int i = 0; i < 40; i++)
        {
            seen.Add((w.Now - landed, rig.Aim.jumpAmt));
            w.Frames(1);
        }
        return seen;
    }

    /// <summary>
    /// The bottom of the dip is -0.175 times the factor: -0.0525 unzoomed and -0.0175 zoomed, a
    /// third as deep.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(true, 0.1f)]
    public void LandingDipsTheWeaponDownAndBack(bool zoom, float factor)
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero, 0f, Pistol);
        var seen = JumpAndLand(w, rig, zoom);
        Assert.Equal(zoom, rig.Player.zoomed);
        float min = 0f;
        for (int i = 1; i < seen.Count; i++)
        {
            var (t, dip) = seen[i];
            float before = seen[i - 1].dip;
            // The gaps between the ranges leave out the frames where the motion turns. At 60
            // frames a second, frame 10 (0.167 s) must still fall and frame 12 (0.2 s) must rise,
            // while frame 11 (0.183 s) goes unchecked. Likewise frame 20 (0.333 s) rises, frame 21
            // is skipped and frame 22 (0.367 s) is exactly zero.
            if (t < 0.17f) Assert.True(dip < before, $"falling at {t:0.000}");
            else if (t > 0.185f && t < 0.34f) Assert.True(dip > before, $"rising at {t:0.000}");
            else if (t > 0.36f) Assert.Equal(0f, dip);
            min = MathF.Min(min, dip);
        }
        Assert.Equal(-0.175f * factor, min, factor / 60f + 1e-4f); // within one frame's step
    }

    [Fact]
    public void PausedCameraStandsStillWhileTheDipStillUpdates()
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero, 0f, Pistol);
        w.Seconds(1.2f);
        rig.Input.Override = new InputControl.Values { jumpPress = true };
        w.Host.StepUntil(() => rig.Walker.jumping, 1f);
        w.Host.StepUntil(() => !rig.Walker.jumping, 2f, "landing");
        // Five frames, about 0.08 s, stop inside the falling part, so the pause catches a dip that
        // is not zero.
        w.Frames(5);
        float dip = rig.Aim.jumpAmt;
        Assert.True(dip < -0.005f);

        w.Rt.Clock.TimeScale = 0f;
        // One frame passes at time scale zero before the pose is recorded, so the comparison is
        // between paused frames only.
        w.Frames(1);
        var pos = rig.Camera.transform.position;
        var rot = rig.Camera.transform.rotation;
        // everything the camera follows changes, and the player tries to move and look
        rig.Walker.leanPos = 0.3f;
        rig.Walker.midPos = 1.0f;
        rig.Walker.leanAmt = 1f;
        rig.Input.Override = new InputControl.Values { moveX = 1f, lookX = 20f, lookY = 5f };
        w.Frames(20);
        Assert.Equal(pos, rig.Camera.transform.position);
        Assert.Equal(rot, rig.Camera.transform.rotation);
        Assert.Equal(dip, rig.Aim.jumpAmt);

        rig.Player.zoomed = true; // a pause menu cannot zoom, but the dip follows the flag at once
        w.Frames(1);
        // The zoomed factor 0.1 over the unzoomed 0.3 gives the third.
        Assert.Equal(dip / 3f, rig.Aim.jumpAmt, 5);
    }

    [Fact]
    public void RollReturnsFastInTheFirstSecondOfTheLevel()
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero);
        var cam = rig.Camera.transform;
        float RollAfterOneFrame()
        {
            cam.localRotation = Vec.Euler(0, 0, 20f);
            w.Frames(1);
            float z = cam.localEulerAngles.Z;
            // Euler angles can come back as 0 to 360, so a small negative roll is mapped back: 350
            // becomes -10.
            return z > 180f ? z - 360f : z;
        }
        w.Seconds(0.3f);
        // Early in the level one frame takes 32/60 of the roll away, 20 to about 9.3. After the
        // further second below it takes only 4/60, 20 to about 18.7.
        Assert.Equal(20f * (1f - 32f / 60f), RollAfterOneFrame(), 1);
        w.Seconds(1f);
        Assert.Equal(20f * (1f - 4f / 60f), RollAfterOneFrame(), 1);
    }

    /// <summary>
    /// Zero is the result with no wall, and walls tagged Usable or NoHitMark must give the same, so
    /// the camera is not pulled in by them.
    /// </summary>
    [Theory]
    [InlineData("Untagged", true, -4.0f)]
    [InlineData("Usable", true, 0f)]
    [InlineData("NoHitMark", true, 0f)]
    [InlineData("Untagged", false, 0f)]
    public void LineOfSightPullsTheOrbitCameraInFrontOfWalls(string tag, bool wall, float expected)
    {
        using var w = new World(floor: false);
        // the sphere (radius 0.3) touches the wall face at 3.3 m after travelling 3 m
        if (wall) w.Box(new Vector3(0, 1.5f, -3.3f - 0.5f), new Vector3(6, 3, 1), tag);
        var cam = new GameObject(w.Rt, "cam").AddComponent<CameraControl>();
        cam.zoomDistance = 6.5f;
        Assert.Equal(expected, cam.AdjustLineOfSight(new Vector3(0, 1.5f, 0), -Vec.Forward), 3);
    }

    /// <summary>
    /// Wrapping has to come first: 370 gives 10, where clamping first would give 360. The 725 row
    /// takes off two full turns to reach 5.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -85f, 85f, -10f)]
    [InlineData(100f, -25f, 85f, 85f)]
    [InlineData(-30f, -25f, 85f, -25f)]
    [InlineData(725f, 0f, 90f, 5f)]
    public void ClampAngleWrapsThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 4);

    [Fact]
    public void ThirdPersonIsSwitchedOffHalfASecondAfterStart()
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero);
        rig.CameraControl.thirdPersonActive = true;
        // 0.45 s and then 0.55 s lie on either side of the half second.
        w.Seconds(0.45f);
        Assert.True(rig.CameraControl.thirdPersonActive);
        Assert.True(rig.Look.thirdPerson);
        w.Seconds(0.1f);
        Assert.False(rig.CameraControl.thirdPersonActive);
        w.Frames(2);
        Assert.False(rig.CameraControl.tpState);
        Assert.False(rig.Look.thirdPerson);
        Assert.Equal(1.6f, rig.Camera.transform.position.Y, 1);
    }

    [Fact]
    public void CameraToggleOrbitsBehindThePlayerAndATapComesBack()
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero);
        // This second lets the switch-off at half a second go by, so it cannot undo the toggle.
        w.Seconds(1f);
        rig.Input.Override = new InputControl.Values { toggleCameraPress = true, toggleCameraHold = true };
        w.Frames(1);
        rig.Input.Override = new InputControl.Values();
        w.Seconds(1.5f);
        Assert.True(rig.CameraControl.thirdPersonActive);
        var view = rig.Camera.transform.position - rig.Root.transform.position;
        // The rig has yaw 0 and faces +Z, so behind it means a negative Z offset.
        Assert.True(view.Z < -2f, $"camera behind the player: {view}");

        rig.Input.Override = new InputControl.Values { toggleCameraPress = true, toggleCameraHold = true };
        w.Frames(1);
        rig.Input.Override = new InputControl.Values();
        w.Seconds(1.5f);
        Assert.False(rig.CameraControl.thirdPersonActive);
        Assert.False(rig.CameraControl.tpState);
        Assert.Equal(0f, Vector3.Distance(rig.Camera.transform.position, rig.Root.transform.position + new Vector3(0, 1.6f, 0)), 1);
    }
}
