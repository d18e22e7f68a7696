using System;
using System.Numerics;
using Engine.Core;

namespace Kits.FirstPerson;

/// <summary>
/// Mouse (or touch) look. Sits on the camera's parent: turns the rig's root about Y and the camera parent
/// about X. Angles are degrees; the vertical angle is positive looking up, so the parent's pitch is
/// minus the vertical angle (plus the recoil kick).
/// </summary>
public sealed class SmoothMouseLook : Behaviour
{
    public float sensitivity = 3.2f;
    /// <summary>Seconds the view takes to catch up with the mouse; small so it feels direct.</summary>
    public float smoothTime = 0.03f;
    public float minimumVertical = -85f, maximumVertical = 85f;

    public float horizontalAngle, verticalAngle;
    /// <summary>Change of the horizontal angle in the last frame.</summary>
    public float horizontalDelta;
    /// <summary>Recoil of the shots: recoilX kicks the view up (about X), recoilY sideways (about Y).</summary>
    public float recoilX, recoilY;
    /// <summary>How fast the kick settles (per second).</summary>
    public float recoilRecovery = 7f;

    public bool thirdPerson, idleOrbit;
    public float lastMoveTime;
    /// <summary>Rotations the angles are measured from (the camera resets them on return to first person).</summary>
    public Quaternion bodyBaseRotation = Quaternion.Identity, cameraBaseRotation = Quaternion.Identity;
    public bool lockCursor = true;

    public Transform? body;
    public InputControl? input;

    /// <summary>The game's per-frame setting of the look (sensitivity from the options screen).</summary>
    public static Action<SmoothMouseLook>? FrameHook { get => Engine.Core.Registry.State<KitHooks>().LookFrame; set => Engine.Core.Registry.State<KitHooks>().LookFrame = value; }

    float targetHorizontal, targetVertical;
    // Locking the cursor recentres the pointer, which arrives as one big jump of the mouse: skip it.
    int settleFrames;
    bool wasLocked;

    protected override void Awake()
    {
        body ??= transform.parent;
        if (input == null && body != null) input = body.GetComponent<InputControl>();
        if (body != null) horizontalAngle = targetHorizontal = Vec.ToEuler(body.rotation).Y;
    }

    /// <summary>Snaps both angles (no smoothing).</summary>
    public void SetAngles(float horizontal, float vertical)
    {
        horizontalAngle = targetHorizontal = horizontal;
        verticalAngle = targetVertical = Mathf.Clamp(vertical, minimumVertical, maximumVertical);
        horizontalDelta = 0f;
    }

    public void SetHorizontal(float horizontal) => SetAngles(horizontal, verticalAngle);

    protected override void OnDisable()
    {
        runtime.Input.CursorLocked = false;
        wasLocked = false;
    }

    protected override void Update()
    {
        FrameHook?.Invoke(this);
        float ts = Time.timeScale, dt = Time.deltaTime;
        bool running = ts > 0f && dt > 0f;
        bool locked = lockCursor && running;
        runtime.Input.CursorLocked = locked;
        if (locked && !wasLocked) settleFrames = 2;
        wasLocked = locked;
        if (!running) return;

        float lx = 0f, ly = 0f;
        if (settleFrames > 0) settleFrames--;
        else if (input != null && input.enabled) { lx = input.lookX; ly = input.lookY; }
        if (lx != 0f || ly != 0f) lastMoveTime = Time.time;
        targetHorizontal += lx * sensitivity;
        targetVertical = Mathf.Clamp(targetVertical + ly * sensitivity, minimumVertical, maximumVertical);

        // smoothing in real seconds so slow motion does not make the mouse sluggish
        float udt = Time.unscaledDeltaTime;
        float k = smoothTime <= 0f ? 1f : 1f - MathF.Exp(-udt / smoothTime);
        float before = horizontalAngle;
        horizontalAngle += (targetHorizontal - horizontalAngle) * k;
        verticalAngle += (targetVertical - verticalAngle) * k;
        horizontalDelta = horizontalAngle - before;
        // keep the angles small so float precision never drifts over a long level
        if (horizontalAngle > 360f || horizontalAngle < -360f)
        {
            float wrap = horizontalAngle % 360f - horizontalAngle;
            horizontalAngle += wrap; targetHorizontal += wrap;
        }

        float settle = MathF.Exp(-recoilRecovery * dt);
        recoilX *= settle;
        recoilY *= settle;

        if (!idleOrbit && body != null)
            body.rotation = bodyBaseRotation * Vec.Euler(0f, horizontalAngle + recoilY, 0f);
        if (!thirdPerson)
            transform.localRotation = cameraBaseRotation * Vec.Euler(-(verticalAngle + recoilX), 0f, 0f);
    }
}
