using System;
using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Kits.FirstPerson;

/// <summary>
/// The walking bob of the camera and the weapons: a step phase that runs with the walker's speed, turned
/// into position (x, y) and angle (x, y, z) values the camera scales by the aim component's amounts.
/// </summary>
public sealed class CameraAnims : Behaviour
{
    public Vector2 camPosAnim;
    public Vector3 camAngleAnim;
    /// <summary>Bob of the weapons in metres (x, y).</summary>
    public Vector2 gunBob;
    public float gunBobAmount = 0.008f;
    public float stepVolume = 0.25f;
    /// <summary>How much of the bob and sway the view shows (1 all of it; less for players it unsettles).</summary>
    public float motionScale = 1f;

    public FPSWalker? walker;
    public FPSPlayer? player;
    public AudioSource? footsteps;

    float phase, amplitude;
    AudioClip? stepClip;

    protected override void Awake()
    {
        var root = transform.parent;
        if (root != null)
        {
            walker ??= root.GetComponent<FPSWalker>();
            player ??= root.GetComponent<FPSPlayer>();
        }
    }

    protected override void Start() => stepClip = Sounds.Get("step");

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || walker == null) return;
        float speed = walker.grounded && walker.moving ? walker.horizontalSpeed : 0f;
        float target = Mathf.Clamp(speed / MathF.Max(walker.walkSpeed, 0.01f), 0f, 1.6f);
        if (player != null && player.zoomed) target *= 0.3f;
        amplitude += (target - amplitude) * (1f - MathF.Exp(-6f * dt));

        // one side-to-side cycle is two steps: about a cycle a second when walking, faster sprinting
        float before = phase;
        if (speed > 0.1f) phase += dt * 2f * MathF.PI * (0.5f + 0.125f * speed);
        if (phase > 1000f * MathF.PI) phase -= 1000f * MathF.PI;
        if (MathF.Floor(phase / MathF.PI) != MathF.Floor(before / MathF.PI) && stepClip != null && footsteps != null)
            footsteps.PlayOneShot(stepClip, stepVolume * Mathf.Clamp01(amplitude));

        float s = MathF.Sin(phase), c2 = MathF.Cos(2f * phase);
        float view = amplitude * motionScale;
        camPosAnim = new Vector2(s * view, c2 * view);
        camAngleAnim = new Vector3(s * view, -c2 * view, s * view);
        gunBob = new Vector2(s * amplitude * gunBobAmount, -MathF.Abs(s) * amplitude * gunBobAmount);
    }
}
