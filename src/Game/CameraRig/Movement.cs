/*
 * Eases its own local position and the pivot's local angles toward two goals. Start takes the
 * current pose as both goals, so nothing moves until moveCam or rotateCam copies a slider value
 * into one.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.CameraRig;

/// <summary>A preview camera moved by two sliders: depth and yaw ease 10 % of the way each physics step.</summary>
public sealed class Movement : Behaviour
{
    public Slider? moveSlider, rotateSlider;
    public Transform? pivot;
    Vector3 goalPosition;
    Vector3 goalAngles;

    protected override void Start()
    {
        goalPosition = transform.localPosition;
        goalAngles = pivot != null ? pivot.localEulerAngles : Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        var t = transform;
        t.localPosition += (goalPosition - t.localPosition) * 0.1f;
        if (pivot == null) return;
        var a = pivot.localEulerAngles;
        // Differences go the short way round: from 350 to 10 degrees is +20, not -340.
        var d = new Vector3(Mathf.DeltaAngle(a.X, goalAngles.X), Mathf.DeltaAngle(a.Y, goalAngles.Y), Mathf.DeltaAngle(a.Z, goalAngles.Z));
        pivot.localEulerAngles = a + d * 0.1f;
    }

    public void moveCam()
    {
        // Negated, so a higher slider value lowers local Z.
        if (moveSlider != null) goalPosition = new Vector3(goalPosition.X, goalPosition.Y, -moveSlider.value);
    }

    public void rotateCam()
    {
        if (rotateSlider != null) goalAngles = new Vector3(goalAngles.X, rotateSlider.value, goalAngles.Z);
    }
}
