using System;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Kits.FirstPerson;

/// <summary>
/// Moves the player's root with its character controller: walking, sprinting, crouching, lying prone,
/// jumping, gravity and leaning. The root's position is the feet; <see cref="midPos"/> is the eye height
/// the camera eases to.
/// </summary>
public sealed class FPSWalker : Behaviour
{
    public float walkSpeed = 4f, sprintSpeed = 7f, crouchSpeed = 2f, proneSpeed = 1f;
    /// <summary>Aiming down the sights slows the walk.</summary>
    public float zoomSpeedFactor = 0.6f;
    public float acceleration = 40f, airAcceleration = 6f;
    public float jumpSpeed = 6f, gravity = 20f, maxFallSpeed = 40f;
    public float standHeight = 1.8f, crouchHeight = 1.2f, proneHeight = 0.8f;
    public float standEye = 1.6f, crouchEye = 1.0f, proneEye = 0.4f, deadEye = 0.3f;

    /// <summary>Height fallen since the highest point of the current time in the air; 0 on the ground.</summary>
    public float fallingDistance;
    /// <summary>Sideways camera offset of the lean (metres, + right) and the signed lean amount (-1 left .. 1 right).</summary>
    public float leanPos, leanAmt;
    public float leanDistance = 0.35f, leanSpeed = 4f;
    public float midPos = 1.6f;
    public float camDampTime = 0.1f;
    public bool crouched, prone, swimming, moving, sprinting, jumping, grounded;
    /// <summary>Crouch only while the crouch control is held, instead of a press switching it.</summary>
    public bool holdToCrouch;
    public float inputX, inputY;
    public Vector3 velocity;
    public float horizontalSpeed;

    public CapsuleCollider? capsule;
    public Transform? leanObj;
    public SphereCollider? leanCol;
    public GameObject? mainObj;
    /// <summary>Game time the player last dropped a held object.</summary>
    public float dropTime = -10f;

    /// <summary>What the lean and the stand-up check treat as solid: the level and props, not the player or enemies.</summary>
    public int geometryMask = Layers.Solid;

    public CharacterController? controller;
    public InputControl? input;
    public FPSPlayer? player;

    float airTopY;
    float appliedHeight = -1f;

    protected override void Awake()
    {
        controller ??= GetComponent<CharacterController>();
        input ??= GetComponent<InputControl>();
        player ??= GetComponent<FPSPlayer>();
        mainObj ??= gameObject;
    }

    protected override void Start()
    {
        airTopY = transform.position.Y;
        ApplyHeight();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || controller == null) return;
        bool alive = player == null || !player.dead;
        bool control = alive && input != null && input.enabled;
        inputX = control ? input!.moveX : 0f;
        inputY = control ? input!.moveY : 0f;

        bool jumpWanted = control && input!.jumpPress;
        if (control) jumpWanted = Stance(jumpWanted);
        if (!alive) { crouched = false; prone = false; }

        bool zoomed = player != null && player.zoomed;
        sprinting = control && input!.sprintHold && inputY > 0.1f && !crouched && !prone && !zoomed && (grounded || sprinting);
        float speed = prone ? proneSpeed : crouched ? crouchSpeed : sprinting ? sprintSpeed : walkSpeed;
        if (zoomed) speed *= zoomSpeedFactor;

        var t = transform;
        Vector3 wish = t.right * inputX + t.forward * inputY;
        wish.Y = 0f;
        if (wish.LengthSquared() > 1f) wish = Vector3.Normalize(wish);
        Vector3 h = Vec.MoveTowards(new Vector3(velocity.X, 0f, velocity.Z), wish * speed, (grounded ? acceleration : airAcceleration) * dt);

        float vy = velocity.Y;
        if (grounded)
        {
            if (vy < 0f) vy = -2f; // keeps the capsule pressed to the floor so stairs and slopes stay grounded
            if (jumpWanted && !crouched && !prone) { vy = jumpSpeed; jumping = true; }
        }
        vy = MathF.Max(vy - gravity * dt, -maxFallSpeed);

        var flags = controller.Move(new Vector3(h.X, vy, h.Z) * dt);
        if ((flags & CollisionFlags.Above) != 0 && vy > 0f) vy = 0f;
        Vector3 actual = controller.velocity;
        grounded = controller.isGrounded;
        if (grounded && vy < 0f) vy = 0f;
        velocity = new Vector3(actual.X, vy, actual.Z);
        horizontalSpeed = MathF.Sqrt(actual.X * actual.X + actual.Z * actual.Z);
        moving = grounded && horizontalSpeed > 0.3f;

        float y = t.position.Y;
        if (grounded)
        {
            fallingDistance = 0f;
            airTopY = y;
            if (jumping && vy <= 0f) jumping = false;
        }
        else
        {
            if (y > airTopY) airTopY = y;
            fallingDistance = airTopY - y;
        }

        ApplyHeight();
        midPos = !alive ? deadEye : prone ? proneEye : crouched ? crouchEye : standEye;
        Lean(control, dt);
    }

    /// <summary>Crouch and prone toggles; a jump press while down stands up instead. Returns whether the jump is still wanted.</summary>
    bool Stance(bool jump)
    {
        var i = input!;
        if (i.pronePress)
        {
            if (!prone) { prone = true; crouched = false; }
            else if (HasRoom(crouchHeight)) { prone = false; crouched = true; }
        }
        if (holdToCrouch && !prone)
        {
            // down while the control is held; up again on letting go, once there is room to stand
            if (i.crouchHold) crouched = true;
            else if (crouched && HasRoom(standHeight)) crouched = false;
        }
        else if (i.crouchPress)
        {
            if (prone) { if (HasRoom(crouchHeight)) { prone = false; crouched = true; } }
            else if (crouched) { if (HasRoom(standHeight)) crouched = false; }
            else crouched = true;
        }
        if (jump && (crouched || prone))
        {
            if (prone) { if (HasRoom(crouchHeight)) { prone = false; crouched = true; } }
            else if (HasRoom(standHeight)) crouched = false;
            return false;
        }
        return jump;
    }

    float CurrentHeight => prone ? proneHeight : crouched ? crouchHeight : standHeight;

    /// <summary>Whether the capsule can grow to this height without pushing into a ceiling.</summary>
    public bool HasRoom(float height)
    {
        float now = CurrentHeight;
        if (height <= now || controller == null) return true;
        float r = controller.radius * 0.95f;
        Vector3 from = transform.position + new Vector3(0f, now - controller.radius, 0f);
        return !Physics.SphereCast(from, r, Vec.Up, out _, height - now + 0.02f, controller.collisionMask & geometryMask);
    }

    void ApplyHeight()
    {
        float hgt = CurrentHeight;
        if (hgt == appliedHeight || controller == null) return;
        appliedHeight = hgt;
        controller.height = hgt;
        controller.center = new Vector3(0f, hgt * 0.5f, 0f);
        if (controller.Body != null) { controller.Body.Height = hgt; controller.Body.Center = transform.position + controller.center; controller.Body.MarkMoved(); }
        if (capsule != null) { capsule.height = hgt; capsule.center = new Vector3(0f, hgt * 0.5f, 0f); }
    }

    void Lean(bool control, float dt)
    {
        float target = 0f;
        if (control && !sprinting && !prone)
            target = (input!.leanRightHold ? 1f : 0f) - (input.leanLeftHold ? 1f : 0f);
        leanAmt = Mathf.MoveTowards(leanAmt, target, leanSpeed * dt);
        float want = leanAmt * leanDistance;
        if (want != 0f)
        {
            // never lean the head into a wall
            const float headRadius = 0.25f;
            var t = transform;
            Vector3 eye = t.position + new Vector3(0f, midPos, 0f);
            Vector3 dir = t.right * MathF.Sign(want);
            if (Physics.Raycast(eye, dir, out var hit, MathF.Abs(want) + headRadius, geometryMask))
                want = MathF.Sign(want) * MathF.Min(MathF.Abs(want), MathF.Max(0f, hit.distance - headRadius));
        }
        leanPos = want;
        if (leanObj != null) leanObj.localPosition = new Vector3(leanPos, midPos, 0f);
    }
}
