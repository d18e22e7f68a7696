/*
 * Runs a first-person player from the input axes and builds the object tree it needs. Create
 * assembles body, camera, gun and crosshair and returns them inactive; once active, Start caches
 * components and the spawn heading. Update first reports a death, then settles who holds the
 * mouse, and looks, moves and fires only while the level runs with the cursor locked. Fire casts
 * one ray and passes the hit to a LocationDamage or a StandInEnemy. Create puts the player's
 * colliders on layer 11, which the shot mask and the controller's collision mask both leave out.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Kits;

namespace Game;

/// <summary>
/// A plain first-person player that stands in for the player kit's rig until it arrives: walk, look and
/// shoot, with the body, lean, weapon and camera links the enemy agents look for. Its death and its killing
/// headshots reach the level as the kit's hooks will report them.
/// </summary>
public sealed class StandInPlayer : Behaviour
{
    public float speed = 4.5f, lookSpeed = 2.5f, gravity = 12f, damage = 34f;
    public Transform? view;
    public WeaponBehavior? weapon;
    CharacterController? body;
    FPSPlayer? player;
    /// <summary>
    /// Yaw and pitch are accumulated angles in degrees; fall is the downward speed, positive while
    /// dropping.
    /// </summary>
    float yaw, pitch, fall;
    bool deathReported;
    AudioClip? shot;
    /// <summary>
    /// Add is reached only once the owner's hit points are at zero or below, so earlier wounds do
    /// not use up a head; it returns false for a head already in the set.
    /// </summary>
    readonly HashSet<LocationDamage> countedHeads = new();

    /// <summary>
    /// Clears bits 2, 5 and 11. The ray starts inside the player's own volume, and without bit 11
    /// cleared it could hit the player's capsule or lean sphere.
    /// </summary>
    const int ShotMask = ~((1 << 2) | (1 << 5) | (1 << 11));

    protected override void Start()
    {
        body = GetComponent<CharacterController>();
        player = GetComponent<FPSPlayer>();
        // Starting from the placed heading keeps the first look from snapping the body round to
        // zero.
        yaw = Vec.ToEuler(transform.rotation).Y;
        shot = AudioSynth.Get("shot");
    }

    protected override void Update()
    {
        // Checked before the early returns below, so a death is recorded even when time is
        // stopped. The flag makes the write happen once and also ends play in this same frame.
        if (!deathReported && player != null && player.hitPoints < 1f)
        {
            deathReported = true;
            PlayerPrefs.SetInt(Keys.PlayerKill, 1);
        }

        var input = runtime.Input;
        var gc = GameplayControl.instance;
        // A scene without a GameplayControl counts as not paused.
        bool playing = Time.timeScale > 0f && (gc == null || !gc.IsPaused) && !deathReported;
        // The view takes the mouse after a click into the world, as in a browser shooter; Escape or any
        // panel gives it back to the UI, so the pause and result panels stay clickable.
        if (input.CursorLocked && (!playing || input.Down(KeyCode.Escape)))
        {
            // Escape during play also opens the pause; when a panel or death ended play, only the
            // mouse is released.
            input.CursorLocked = false;
            if (playing && gc != null) gc.OnPause();
            return;
        }
        if (!playing) return;
        if (!input.CursorLocked)
        {
            // A click on a selectable control stays with the UI. The return below keeps the
            // capturing click from also firing a shot.
            if (input.Down(KeyCode.Mouse0) && runtime.Events.SelectableAt(input.PointerPosition, out _) == null) input.CursorLocked = true;
            return;
        }

        float dt = Time.deltaTime;
        // The stored setting scales turning from 2.5 at 0 to 10 at 1 with the default lookSpeed.
        yaw += input.Axis("Mouse X", false) * lookSpeed * (1f + 3f * PlayerPrefs.GetFloat(Keys.MouseSensitivity));
        pitch = Math.Clamp(pitch - input.Axis("Mouse Y", false) * lookSpeed, -80f, 80f);
        transform.rotation = Vec.Euler(0f, yaw, 0f);
        // Pitch goes to the view alone, so transform.forward stays level and looking up or down
        // does not change walking speed.
        if (view != null) view.localRotation = Vec.Euler(pitch, 0f, 0f);

        var move = transform.forward * input.Axis("Vertical", true) + transform.right * input.Axis("Horizontal", true);
        // Forward plus sideways has squared length 2 and is cut back to 1; shorter input keeps its
        // length, so partial axis values walk slower.
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        // Grounded resets the speed; in the air it grows by gravity, reaching 6 units per second
        // after half a second at the default 12.
        fall = body != null && body.isGrounded ? 0f : fall + gravity * dt;
        body?.Move(move * speed * dt + new Vector3(0f, -fall * dt, 0f));

        if (input.Down(KeyCode.Mouse0) && view != null) Fire(view);
    }

    protected override void OnDisable() => runtime.Input.CursorLocked = false;

    void Fire(Transform from)
    {
        if (weapon != null) weapon.shootStartTime = Time.time; // the enemies hear it
        if (shot != null) AudioSource.PlayClipAtPoint(shot, from.position, 0.6f);
        if (!Physics.Raycast(from.position, from.forward, out var hit, 200f, ShotMask)) return;
        var go = hit.gameObject;
        if (go == null) return;
        var part = go.GetComponent<LocationDamage>();
        if (part != null)
        {
            // Found before the damage is applied, so the hit points read afterwards belong to this
            // owner whatever the hit does to the hierarchy.
            var owner = part.owner ?? part.GetComponentInParent<IDamageable>();
            part.ApplyDamage(damage, from.forward, from.position, transform, true, false);
            // a killing hit on a head that has not counted before
            if (part.headShotSound != null && owner != null && owner.hitPoints <= 0f && countedHeads.Add(part) && GameplayControl.instance != null)
                GameplayControl.instance.headShotIndex++;
            return;
        }
        // StandInEnemy.Create names its head child "Head" and keeps the body collider on the root,
        // so the name of the struck object tells the two apart.
        go.GetComponentInParent<StandInEnemy>()?.Hit(go.name == "Head");
    }

    /// <summary>Root "Player" (inactive until the level places it) with the camera at eye height.</summary>
    public static GameObject Create(Runtime rt, Vector3 position, float yaw)
    {
        var root = new GameObject("Player") { tag = "Player", layer = 11 };
        root.transform.position = position;
        root.transform.rotation = Vec.Euler(0f, yaw, 0f);
        var cc = root.AddComponent<CharacterController>();
        // Keeps the controller from colliding with the capsule and lean sphere it carries.
        cc.collisionMask &= ~(1 << 11);
        var capsule = root.AddComponent<CapsuleCollider>(c => { c.height = 1.8f; c.radius = 0.4f; c.center = new Vector3(0, 0.9f, 0); });
        var lean = new GameObject("Lean") { layer = 11 };
        lean.transform.SetParent(root.transform, false);
        lean.transform.localPosition = new Vector3(0, 1.5f, 0);
        var leanCol = lean.AddComponent<SphereCollider>(c => c.radius = 0.2f);
        root.AddComponent<FPSWalker>(w => { w.capsule = capsule; w.leanObj = lean.transform; w.leanCol = leanCol; });

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(root.transform, false);
        cam.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.farClipPlane = GameplayControl.PlayingFarPlane;
        var weapons = new GameObject("Weapons");
        weapons.transform.SetParent(cam.transform, false);
        var gun = new GameObject("Gun");
        gun.transform.SetParent(weapons.transform, false);
        gun.transform.localPosition = new Vector3(0.2f, -0.2f, 0.6f);
        var gunShape = gun.AddComponent<ShapeRenderer>();
        gunShape.size = new Vector3(0.05f, 0.08f, 0.4f);
        gunShape.color = new Color(0.12f, 0.12f, 0.13f);
        var behaviour = gun.AddComponent<WeaponBehavior>();
        weapons.AddComponent<PlayerWeapons>(w => w.CurrentWeaponBehaviorComponent = behaviour);
        root.AddComponent<FPSPlayer>(p => p.weaponObj = weapons);
        cam.AddComponent<CameraControl>(c => { c.playerObj = root; c.weaponObj = weapons; });
        // The same WeaponBehavior is also the current weapon of PlayerWeapons, so the shot time
        // Fire writes can be read through that link.
        root.AddComponent<StandInPlayer>(p => { p.view = cam.transform; p.weapon = behaviour; });

        var canvas = UiBuild.Canvas("CrosshairCanvas", 5);
        // Under the root, the crosshair shows and hides with the player.
        canvas.transform.SetParent(root.transform, false);
        var centre = new Vector2(0.5f, 0.5f);
        foreach (var (name, pos, size) in new[]
        {
            ("CrossLeft", new Vector2(-14, 0), new Vector2(12, 3)), ("CrossRight", new Vector2(14, 0), new Vector2(12, 3)),
            ("CrossUp", new Vector2(0, 14), new Vector2(3, 12)), ("CrossDown", new Vector2(0, -14), new Vector2(3, 12)),
            ("CrossDot", Vector2.Zero, new Vector2(4, 4)),
        })
            UiBuild.Panel(name, canvas.transform, new Color(1f, 1f, 1f, 0.9f), centre, pos, size, "").raycastTarget = false;
        // Start waits for activation, so it reads the heading the level gave the player.
        root.SetActive(false);
        return root;
    }
}
