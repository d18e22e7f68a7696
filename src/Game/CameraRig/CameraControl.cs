/*
 * Turns the body's position, the look angles and the weapon state into a camera pose once the
 * frame's movement is done. LateUpdate runs Frame while game time advances; Frame settles which
 * view is wanted, smooths a follow point into camPos and hands over to ThirdPerson or FirstPerson.
 * thirdPersonActive is the view asked for and tpState the view last set up: where they differ, the
 * view's method does its entry work once. Both views steer two transforms, this one and its
 * parent, and share the orbit angles kept in fields. LandingDip then passes its result to the
 * Ironsights.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Kits;
using Kits.FirstPerson;

namespace Game.CameraRig;

/// <summary>A component that moves the world back toward the origin on big levels; the camera snaps through it.</summary>
public interface IWorldRecenter
{
    /// <summary>Game time of the last recentering.</summary>
    float lastRecenterTime { get; }
}

/// <summary>
/// Places and turns the player's camera every frame. First person: follows the body with smoothing, adds
/// lean, stance, bob, roll and the landing dip. Third person: an orbit behind the player that keeps
/// clear of walls, zooms with the wheel and eases back into first person. The enemies find the player
/// through <see cref="playerObj"/> and <see cref="weaponObj"/> of the main camera's instance.
/// </summary>
public sealed class CameraControl : Behaviour
{
    // ---- links ----
    public GameObject? gun;
    /// <summary>
    /// Has to be set before Start, which collects the player's components from it; while a required
    /// one is missing, Frame returns without placing the camera.
    /// </summary>
    public GameObject? playerObj;
    public GameObject? weaponObj;
    Transform? myTransform;
    public FPSWalker? FPSWalkerComponent;
    Ironsights? IronsightsComponent;
    public SmoothMouseLook? MouseLookComponent;
    IWorldRecenter? WorldRecenterComponent;
    public FPSPlayer? FPSPlayerComponent;
    InputControl? InputComponent;
    public GunSway? GunSwayComponent;
    public CameraAnims? CamAndWeapAnimsComponent;
    Animator? AnimatorComponent;
    PlayerWeapons? PlayerWeaponsComponent;
    WeaponBehavior? CurrentWeaponBehaviorComponent;
    public GameObject? PlayerCharacterObj;
    public PlayerCharacter? PlayerCharacterComponent;
    Transform? playerObjTransform;
    public Transform? mainCameraTransform;

    // ---- animation and bob ----
    public bool constantLooking;
    /// <summary>
    /// Extra pitch, yaw and roll that FirstPerson adds in proportion to frame time; Frame zeroes it
    /// when the animator passes 0.99 of its clip, so a finished clip stops turning the view.
    /// </summary>
    public Vector3 CameraAnglesAnim = Vector3.Zero;
    public Vector3 bobAngles = Vector3.Zero;
    Quaternion tempCamAngles = Quaternion.Identity;
    float deltaAmt;
    float returnSpeedAmt = 4f;
    float rollAmt, lookRollAmt;
    /// <summary>How much of the roll and the landing dip the view shows (1 all of it; less when softened).</summary>
    public float shakeScale = 1f;

    // ---- landing ----
    bool landState;
    float landStartTime;
    float landTime = 0.35f;
    float landAmt = 1f;
    float landValue;
    float gunDown;

    // ---- position smoothing ----
    public float dampOriginX, dampOriginY;
    Vector3 dampVel;
    /// <summary>
    /// A smoothing time in seconds, not a speed: a larger value lets the view trail further behind
    /// the body.
    /// </summary>
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    /// <summary>
    /// For 0.75 s after this time the follow point gets a smoothing time of zero and the Ironsights
    /// receive no landing dip.
    /// </summary>
    public float movingTime;
    public Vector3 targetPos = new(1f, 1f, 1f);
    Vector3 targetPos2;
    public Vector3 camPos;
    public Vector3 tempLerpPos = new(1f, 1f, 1f);
    float dampOrg, dampVelocity, stancePos, stancePosAmt;

    // ---- modes ----
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public bool thirdPersonActive;
    public bool tpState;
    /// <summary>
    /// True once a press has been dealt with. It starts true because tpPressTime starts at 0, and
    /// the first frames would otherwise pass for the release of a tap.
    /// </summary>
    public bool tpPressState = true;
    public bool tpSwitching;
    public bool tpScopeState;
    /// <summary>
    /// True while the parent carries the orbit, false while this transform orbits by itself beneath
    /// it.
    /// </summary>
    bool angleState;
    public float tpPressTime;
    public bool rotating;
    public bool idleRotating;
    bool rotated;
    public bool viewUnderwater;

    // ---- third-person orbit ----
    public float horizontalRotateSpeed = 5f, verticalRotateSpeed = 5f;
    /// <summary>Shoulder offset (x, negative puts the camera to the right) and height (y) of the orbit.</summary>
    public Vector2 offset = new(-0.45f, 1.3f);
    /// <summary>
    /// The offset in use now, eased toward offset, or toward the first-person eye point while
    /// tpSwitching.
    /// </summary>
    Vector2 offsetAmt;
    public float minZoom = 1.45f;
    public float maxZoom = 10f;
    float vertical, horizontal;
    public float verticalMin = -25f;
    public float verticalMax = 85f;
    /// <summary>
    /// The orbit distance wished for. smoothedDistance eases toward it, and currentDistance is a
    /// correction added on top, which walls make negative.
    /// </summary>
    public float zoomDistance;
    float previousZoomDist;
    bool zoomState;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    public float smoothedDistance;
    float targetDistance;
    public float currentDistance;
    RaycastHit hit;
    Vector3 direction;
    Quaternion camRotation = Quaternion.Identity;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    float distanceVelocity;
    /// <summary>What the orbit keeps clear of: everything but the player, the view model, the UI and enemy body parts.</summary>
    public int clipMask = Layers.Solid;

    protected override void Start()
    {
        // Drops back to first person half a second after Start, whatever has set the flag by then.
        Invoke(nameof(AutoSwitchOff), 0.5f);
        myTransform = transform;
        playerObjTransform = playerObj != null ? playerObj.transform : null;
        mainCameraTransform = Camera.main != null ? Camera.main.transform : transform;
        if (playerObj != null)
        {
            FPSPlayerComponent = playerObj.GetComponent<FPSPlayer>();
            // Must come before the lookups on weaponObj below, which find the sway and weapon
            // components there.
            if (FPSPlayerComponent != null) weaponObj = FPSPlayerComponent.weaponObj;
        }
        var parent = transform.parent;
        if (parent != null)
        {
            MouseLookComponent = parent.GetComponent<SmoothMouseLook>();
            CamAndWeapAnimsComponent = parent.GetComponent<CameraAnims>();
        }
        if (weaponObj != null)
        {
            GunSwayComponent = weaponObj.GetComponent<GunSway>();
            PlayerWeaponsComponent = weaponObj.GetComponent<PlayerWeapons>();
        }
        if (playerObj != null)
        {
            FPSWalkerComponent = playerObj.GetComponent<FPSWalker>();
            IronsightsComponent = playerObj.GetComponent<Ironsights>();
            InputComponent = playerObj.GetComponent<InputControl>();
            WorldRecenterComponent = playerObj.GetComponent<IWorldRecenter>();
        }
        AnimatorComponent = GetComponent<Animator>();
        currentDistance = 0f;
        zoomDistance = 0f;
        offsetAmt = offset;
    }

    public void AutoSwitchOff() => thirdPersonActive = false;

    /// <summary>The remainder of the angle divided by 360 (keeping its sign), clamped to min..max.</summary>
    public static float ClampAngle(float angle, float min, float max) => Mathf.Clamp(angle % 360f, min, max);

    // After the walker has moved and the look has turned, so the view shows this frame's body.
    protected override void LateUpdate()
    {
        // Frame needs a running clock because the orbit's turn rate divides by the time scale; the
        // dip copes with a zero dt, which merely adds nothing to it.
        float ts = Time.timeScale, dt = Time.deltaTime, sdt = Time.smoothDeltaTime, now = Time.time;
        if (ts > 0f && dt > 0f && sdt > 0f && now > 0f) Frame(now, dt, sdt, ts);
        LandingDip(now, dt);
    }

    void Frame(float now, float dt, float sdt, float ts)
    {
        var playerT = playerObjTransform;
        var walker = FPSWalkerComponent;
        var player = FPSPlayerComponent;
        var aim = IronsightsComponent;
        var look = MouseLookComponent;
        var anims = CamAndWeapAnimsComponent;
        var input = InputComponent;
        var me = myTransform;
        var parent = me?.parent;
        if (playerT == null || walker == null || player == null || aim == null || look == null || anims == null || input == null || me == null || parent == null)
            return;

        CurrentWeaponBehaviorComponent = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        var weapon = CurrentWeaponBehaviorComponent;
        float lastSwitch = PlayerWeaponsComponent != null ? PlayerWeaponsComponent.lastSwitchTime : -10f;

        // camera toggle: a press enters third person at once; a short tap in third person eases back
        if (allowThirdPerson)
        {
            // A press in first person counts as dealt with at once, so letting go of it doesn't
            // send the view straight back. A press in third person stays open until its release
            // shows whether it was a tap.
            if (input.toggleCameraPress)
            {
                tpPressTime = now;
                tpPressState = false;
                if (!thirdPersonActive) { tpPressState = true; thirdPersonActive = true; }
            }
            if (!input.toggleCameraHold)
            {
                // The tap limit is thirty frames' worth of time, 0.5 s at 60 frames a second, so
                // it shrinks as the frame rate rises.
                if (now < tpPressTime + 30f * dt && !tpPressState)
                {
                    if (!thirdPersonActive) thirdPersonActive = true;
                    else if (allowFirstPerson) tpSwitching = true;
                    rotating = false;
                    if (idleRotating) rotated = false;
                    tpPressState = true;
                }
            }
            else if (now > tpPressTime + 0.2f && !player.zoomed) rotating = true;
        }

        // a scoped weapon aims in first person even from the third-person view
        if (weapon != null && weapon.zoomIsFirstPersonInThird)
        {
            // Waits until the weapon is ready after a switch; tpScopeState remembers that the
            // scope ended third person, so that lowering it restores that view and a player who
            // was in first person stays there.
            if (player.zoomed && thirdPersonActive && lastSwitch + weapon.readyTime < now)
            {
                thirdPersonActive = false;
                tpScopeState = true;
            }
            if (tpScopeState && !player.zoomed)
            {
                thirdPersonActive = true;
                tpScopeState = false;
            }
        }
        else tpScopeState = false;

        if (AnimatorComponent != null && AnimatorComponent.normalizedTime > 0.99f) CameraAnglesAnim = Vector3.Zero;

        // Lean shifts the follow point in first person alone; the orbit circles the upright body.
        targetPos = thirdPersonActive ? playerT.position : playerT.position + playerT.right * walker.leanPos;

        float smoothTime;
        // Just after a recentering the follow point jumps to the body, since smoothing would drag
        // the view across the whole shift. The smoothing time is carried over unchanged.
        if (WorldRecenterComponent != null && WorldRecenterComponent.lastRecenterTime + 0.1f * ts > now)
        {
            tempLerpPos = playerT.position;
            smoothTime = lerpSpeedAmt;
        }
        else if (now < movingTime + 0.75f)
        {
            smoothTime = 0f;
        }
        else
        {
            // Under its usual parent the player gets camSmoothSpeed; under another one the time
            // tends to 0.01 so the view keeps close. It changes by one per second: from 0 it
            // reaches 0.075 after 0.075 s, which avoids a jolt when smoothing resumes.
            Transform? normalParent = player.removePrefabRoot ? null : walker.mainObj?.transform;
            float wanted = playerT.parent == normalParent ? camSmoothSpeed : 0.01f;
            smoothTime = Mathf.MoveTowards(lerpSpeedAmt, wanted, dt);
        }
        lerpSpeedAmt = smoothTime;

        tempLerpPos = Vec.SmoothDamp(tempLerpPos, targetPos, ref dampVel, smoothTime, sdt);
        // Eye height is smoothed apart from position, with the walker's own damping time, so
        // stance changes can ease while the position follows tightly.
        dampOrg = Mathf.SmoothDamp(dampOrg, walker.midPos, ref dampVelocity, walker.camDampTime, dt);

        // Height shift for the orbit, as a share of its current height: at 1.3, a crouched walk
        // gives +0.65, prone -0.91 and a zoomed swim -0.39. The first match wins, and
        // FirstPerson's camPos ignores it.
        if (walker.crouched && walker.moving) stancePos = offsetAmt.Y * 0.5f;
        else if (walker.prone) stancePos = offsetAmt.Y * -0.7f;
        else if (walker.swimming && player.zoomed) stancePos = offsetAmt.Y * -0.3f;
        else stancePos = 0f;
        stancePosAmt = Mathf.Lerp(stancePosAmt, stancePos, 4f * dt);

        // The orbit's height is added at the end of ThirdPerson, so camPos stays near the body's
        // origin here, whereas first person already includes the eye height.
        if (thirdPersonActive)
            camPos = tempLerpPos + playerT.up * stancePosAmt;
        else
            camPos = tempLerpPos + playerT.right * (anims.camPosAnim.X * aim.bobX)
                     + Vec.Up * (dampOrg + anims.camPosAnim.Y * aim.bobY);

        if (thirdPersonActive) ThirdPerson(now, sdt, ts, playerT, walker, player, aim, look, input, me, parent, weapon, lastSwitch);
        else FirstPerson(now, dt, ts, walker, aim, look, anims, me, parent);
    }

    void ThirdPerson(float now, float sdt, float ts, Transform playerT, FPSWalker walker, FPSPlayer player, Ironsights aim,
        SmoothMouseLook look, InputControl input, Transform me, Transform parent, WeaponBehavior? weapon, float lastSwitch)
    {
        // Entry into third person: the orbit takes over the parent's heading and starts 0.45 from
        // the head (0.3 when sprinting), then eases out to 65 % of maxZoom, which is 6.5 by
        // default.
        if (!tpState)
        {
            look.lastMoveTime = now;
            look.SetHorizontal(parent.eulerAngles.Y);
            camRotation = parent.rotation;
            currentDistance = 0f;
            zoomDistance = 0.65f * maxZoom;
            smoothedDistance = tpModeSwitchZoomDist - (walker.sprinting ? 0.35f : 0.2f);
            if (GunSwayComponent != null) GunSwayComponent.enabled = false;
            tpState = true;
        }

        if (weaponObj != null) weaponObj.transform.rotation = me.rotation;
        look.thirdPerson = true;

        horizontal = look.horizontalAngle % 360f;
        // Recoil is added before the clamp so a kick can't push the orbit past its limits.
        // FirstPerson reuses both angles when the view changes back.
        vertical = ClampAngle(look.verticalAngle + look.recoilX, verticalMin, verticalMax);

        smoothedDistance = Mathf.Lerp(smoothedDistance, zoomDistance, 9f * sdt);
        targetPos2 = camPos + playerT.up * offsetAmt.Y * 1.25f;
        // Covers 35 % of the remaining turn per frame at 60 frames a second. Dividing by the time
        // scale keeps the turn as quick in slow motion, where the frame time shrinks by the same
        // factor.
        camRotation = Quaternion.Slerp(camRotation, Vec.Euler(-vertical, horizontal, 0f), Mathf.Clamp01(sdt * 0.35f * 60f / ts));
        // Not a unit vector: the shoulder offset is divided by the distance here and multiplied by
        // it again on placement, so 0.45 sideways stays about 0.45 at any zoom. At distance 0 the
        // last direction is kept, avoiding the division.
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(-Vec.Forward - Vec.Right * offsetAmt.X / smoothedDistance, camRotation);

        // The way back to first person: the orbit shrinks toward the head without a wall check,
        // and the flag flips once the distance falls below 0.85. The rest of this method still
        // runs that frame; FirstPerson does its entry work on the next.
        if (tpSwitching)
        {
            offsetAmt.X = Mathf.Lerp(offsetAmt.X, 0f, 6f * sdt);
            offsetAmt.Y = Mathf.Lerp(offsetAmt.Y, fpZoomHeadHeight, 6f * sdt);
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = Mathf.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, sdt);
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                currentDistance = smoothedDistance = zoomDistance = targetDistance = 0f;
                if (PlayerCharacterComponent != null) PlayerCharacterComponent.lastSwitchTime = now;
                tpSwitching = false;
                thirdPersonActive = false;
                float halfHeight = walker.capsule != null ? walker.capsule.height * 0.5f : 0.9f;
                targetPos2 = camPos + playerT.up * offsetAmt.Y * halfHeight;
            }
        }
        else
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            currentDistance = Mathf.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, sdt);
            // Limits the lag behind a wall to 0.5: if the correction wanted jumps from 0 to -4,
            // the camera moves to -3.5 at once and eases the rest.
            if (currentDistance > targetDistance + 0.5f) currentDistance = targetDistance + 0.5f;
            offsetAmt.X = Mathf.Lerp(offsetAmt.X, offset.X, 6f * sdt);
            offsetAmt.Y = Mathf.Lerp(offsetAmt.Y, offset.Y, 6f * sdt);

            if (player.zoomed)
            {
                // Saves the distance on the first zoomed frame alone, since later frames would
                // overwrite it with minZoom and lose what to restore.
                if (!zoomState) { previousZoomDist = zoomDistance; zoomState = true; }
                if (weapon != null && lastSwitch + weapon.readyTime < now && weapon.meleeSwingDelay == 0f) zoomDistance = minZoom;
            }
            else if (zoomState)
            {
                zoomDistance = previousZoomDist;
                zoomState = false;
            }
            if (rotating)
                zoomDistance = Mathf.Clamp(zoomDistance - 5f * TouchInput.GetAxis("Mouse Scroll Wheel"), minZoom, maxZoom);
        }

        // True when the player acts or aims, so that the parent has to follow the view; otherwise
        // this transform may circle freely while the parent keeps its heading.
        bool hands = input.moveX != 0f || input.moveY != 0f || input.fireHold || input.grenadeHold || input.meleePress
                     || (weapon != null && weapon.releaseTimer + 0.1f > now)
                     || (PlayerWeaponsComponent != null && PlayerWeaponsComponent.offhandThrow)
                     || constantLooking || player.zoomed;
        Transform moved;
        if (rotating || !hands)
        {
            // On the change to free orbit the parent takes this transform's rotation, so both
            // start from the same heading.
            if (angleState) { parent.rotation = me.rotation; angleState = false; }
            if (rotating && (input.moveX != 0f || input.moveY != 0f)) { rotated = true; idleRotating = false; }
            else idleRotating = true;
            look.idleOrbit = true;
            me.rotation = camRotation;
            moved = me;
        }
        else
        {
            if (!angleState)
            {
                // After moving during a held rotation, the look returns to the parent's heading
                // instead of keeping the orbit's.
                if (rotated) { look.SetHorizontal(parent.eulerAngles.Y); rotated = false; }
                // Clears this transform's own offset from the parent before the parent starts to
                // carry the orbit; a leftover offset would be added to the parent's pose.
                me.SetPositionAndRotation(parent.position, parent.rotation);
                angleState = true;
            }
            idleRotating = false;
            look.idleOrbit = false;
            parent.rotation = camRotation;
            moved = parent;
        }

        // The correction and the eased distance are summed here, so a wall shortens the orbit
        // without changing the player's chosen zoom.
        moved.position = camPos + direction * (currentDistance + smoothedDistance) + playerT.up * offsetAmt.Y;

        if (!walker.moving) { aim.sideOffset = 0f; aim.raiseOffset = 0f; }
    }

    void FirstPerson(float now, float dt, float ts, FPSWalker walker, Ironsights aim, SmoothMouseLook look, CameraAnims anims,
        Transform me, Transform parent)
    {
        // Entry into first person: parent and look both take the last orbit angles, so the view
        // keeps its direction through the change.
        if (tpState)
        {
            look.lastMoveTime = now;
            look.enabled = false;
            parent.rotation = Vec.Euler(-vertical, horizontal, 0f);
            me.rotation = parent.rotation;
            look.enabled = true;
            look.SetAngles(horizontal, vertical);
            look.horizontalDelta = 0f;
            // The vertical angle handed over already contains recoilX; leaving it set would count
            // the kick twice.
            look.recoilX = 0f;
            look.recoilY = 0f;
            look.bodyBaseRotation = Quaternion.Identity;
            look.cameraBaseRotation = Quaternion.Identity;
            if (GunSwayComponent != null)
            {
                GunSwayComponent.enabled = true;
                GunSwayComponent.raiseOffset = 0f;
                GunSwayComponent.sideOffset = 0f;
            }
            tpState = false;
        }

        // Parent first: moving it drags this transform along, and the second assignment then puts
        // the child exactly on camPos.
        parent.position = camPos;
        me.position = camPos;
        look.thirdPerson = false;

        // In the first second of a level the quick rate wipes out leftover tilt almost at once.
        returnSpeedAmt = Time.timeSinceLevelLoad < 1f ? 32f : viewUnderwater ? aim.rollReturnSpeedSwim : aim.rollReturnSpeed;

        rollAmt = (walker.sprinting ? aim.sprintStrafeRoll : aim.walkStrafeRoll) * shakeScale;
        // Slow motion sets the look roll while sprinting: the factor is -500 at half speed and 0
        // at full speed, so a normal sprint has no look roll. Sprinting is tested before swimming
        // and slow motion.
        if (walker.sprinting) lookRollAmt = (1f - ts) * -1000f * aim.slowMoLookRoll;
        else if (viewUnderwater) lookRollAmt = aim.swimLookRoll * -100f;
        else if (ts < 1f) lookRollAmt = (1f - ts) * -500f * aim.slowMoLookRoll;
        else lookRollAmt = aim.lookRoll * -100f;
        lookRollAmt *= shakeScale;

        // The local rotation carries over between frames and the bob below is added onto it;
        // without this pull toward zero the tilt would pile up.
        me.localRotation = Quaternion.Slerp(me.localRotation, Quaternion.Identity, Mathf.Clamp01(dt * returnSpeedAmt));

        deltaAmt = Mathf.Clamp01(dt) * 75f;
        Vector3 e = me.localEulerAngles;
        Vector3 anim = anims.camAngleAnim;
        // Lean and strafe roll use the same rate as the pull back, so they balance at a fixed
        // tilt: a leanAmt of 1 settles near 3 degrees, whatever the return speed.
        float k = dt * returnSpeedAmt;
        float pitch = e.X - anim.Y * aim.angleBobY * deltaAmt + deltaAmt * CameraAnglesAnim.X;
        float yaw = e.Y - anim.X * aim.angleBobX * deltaAmt + deltaAmt * CameraAnglesAnim.Y;
        float roll = e.Z - anim.Z * aim.angleBobZ * deltaAmt + deltaAmt * CameraAnglesAnim.Z
                     - 3f * walker.leanAmt * k
                     - walker.inputX * rollAmt * k
                     - aim.sideOffset * lookRollAmt * k;
        tempCamAngles = Vec.Euler(pitch, yaw, roll);
        me.localRotation = tempCamAngles;
    }

    // Runs every frame, paused or not, so the dip state never goes stale.
    void LandingDip(float now, float dt)
    {
        var walker = FPSWalkerComponent;
        if (walker == null) return;
        // Stamps the time on the change from airborne to grounded. The state clears when the body
        // is airborne again and the dip's time is over, so a small hop during a dip doesn't
        // restart it.
        if (walker.fallingDistance < 1.25f && !walker.jumping)
        {
            if (!landState) { landStartTime = now; landState = true; }
        }
        else if (landState && landStartTime + landTime < now) landState = false;

        if (now < landStartTime + landTime)
        {
            // Sinks for half of landTime and rises for the other half: with the default amounts it
            // reaches about -0.175 after 0.175 s and is back near 0 at 0.35 s. The cap on dt stops
            // one long frame from making a deep dip, and the reset afterwards removes any
            // remainder.
            float step = landAmt * shakeScale * MathF.Min(dt, 0.1f);
            if (now < landStartTime + landTime * 0.5f) landValue -= step;
            else landValue += step;
        }
        else landValue = 0f;

        bool zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        // Aiming down the sights cuts the weapon's dip to a third, from about -0.053 to -0.018 at
        // its lowest.
        gunDown = zoomed ? landValue * 0.1f : landValue * 0.3f;
        if (IronsightsComponent != null) IronsightsComponent.jumpAmt = now > movingTime + 0.75f ? gunDown : 0f;
    }

    /// <summary>How much nearer the orbit camera must come so a sphere from the target reaches it unobstructed
    /// (0 when nothing is in the way, or only something tagged "Usable" or "NoHitMark").</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        if (!Physics.SphereCast(target, sphereSizeTpCol, direction, out hit, zoomDistance, clipMask)) return 0f;
        var go = hit.gameObject;
        if (go != null && (go.CompareTag("Usable") || go.CompareTag("NoHitMark"))) return 0f;
        // Negative, to be added to the distance: with a zoom of 6.5 and a hit at 3, the result is
        // 3 - 6.5 - 0.5 = -4, which leaves the camera at 2.5, half a unit short of the obstacle.
        return hit.distance - zoomDistance + rayTestPadding;
    }
}
