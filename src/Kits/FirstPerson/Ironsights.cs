using System;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Kits.FirstPerson;

/// <summary>
/// Aiming: the zoom of the right mouse button, where the weapons sit in the view, and the bob and roll
/// amounts the camera reads. The camera writes back the side and raise offsets and the landing dip.
/// </summary>
public sealed class Ironsights : Behaviour
{
    // camera bob, scaled by the camera animation values
    public float bobX = 0.045f, bobY = 0.035f;
    public float angleBobX = 0.03f, angleBobY = 0.06f, angleBobZ = 0.05f;
    // roll in degrees (the camera turns these into an equilibrium tilt)
    public float walkStrafeRoll = 1.2f, sprintStrafeRoll = 2f;
    public float lookRoll = 0.06f, slowMoLookRoll = 0.02f, swimLookRoll = 0.04f;
    public float rollReturnSpeed = 4f, rollReturnSpeedSwim = 2f;

    // written by the camera (and by the sway in first person)
    public float sideOffset, raiseOffset, jumpAmt;

    // zoom
    public float defaultFov = 60f;
    public float zoomFov = 40f;
    public float zoomSpeed = 12f;
    /// <summary>0 at the hip, 1 fully aimed.</summary>
    public float zoomAmount;
    public bool canZoom = true;

    public FPSPlayer? player;
    public FPSWalker? walker;
    public InputControl? input;
    public PlayerWeapons? weapons;
    public GunSway? gunSway;
    public Camera? viewCamera;
    public CameraAnims? anims;
    public Transform? weaponsTransform;

    float sprintAmount;

    protected override void Awake()
    {
        player ??= GetComponent<FPSPlayer>();
        walker ??= GetComponent<FPSWalker>();
        input ??= GetComponent<InputControl>();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || player == null) return;
        var weapon = weapons?.CurrentWeaponBehaviorComponent;
        bool wants = canZoom && input != null && input.enabled && input.zoomHold && !player.dead;
        bool allowed = weapon != null && weapon.CanZoom && (walker == null || !walker.sprinting);
        player.zoomed = wants && allowed;

        float k = 1f - MathF.Exp(-zoomSpeed * dt);
        zoomAmount += ((player.zoomed ? 1f : 0f) - zoomAmount) * k;
        if (MathF.Abs(zoomAmount - (player.zoomed ? 1f : 0f)) < 1e-3f) zoomAmount = player.zoomed ? 1f : 0f;
        float targetFov = weapon != null ? weapon.zoomFov : zoomFov;
        if (viewCamera != null) viewCamera.fieldOfView = Mathf.LerpUnclamped(defaultFov, targetFov, zoomAmount);

        if (gunSway != null && gunSway.enabled) { sideOffset = gunSway.sideOffset; raiseOffset = gunSway.raiseOffset; }

        bool sprinting = walker != null && walker.sprinting;
        sprintAmount += ((sprinting ? 1f : 0f) - sprintAmount) * (1f - MathF.Exp(-8f * dt));

        if (weaponsTransform != null)
        {
            Vector3 aim = weapon != null ? weapon.zoomOffset * zoomAmount : Vector3.Zero;
            Vector2 bob = anims != null ? anims.gunBob : Vector2.Zero;
            float keep = 1f - 0.8f * zoomAmount;
            weaponsTransform.localPosition = aim + new Vector3(
                sideOffset + bob.X * keep + 0.03f * sprintAmount,
                raiseOffset + jumpAmt + bob.Y * keep - 0.05f * sprintAmount,
                -0.02f * sprintAmount);
        }
    }
}
