using System;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A plain first-person player that stands in for the player kit's rig: walk, look, and shoot the stand-in
/// targets. It reads only what the host wrote into the engine's input.
/// </summary>
public sealed class StandInPlayer : Behaviour
{
    public float speed = 4.5f, lookSpeed = 2.5f, gravity = 12f;
    public Transform? view;
    CharacterController? body;
    float yaw, pitch, fall;
    AudioClip? shot;

    protected override void Start()
    {
        body = GetComponent<CharacterController>();
        yaw = Vec.ToEuler(transform.rotation).Y;
        shot = AudioSynth.Get("shot");
    }

    protected override void Update()
    {
        var input = runtime.Input;
        var gc = GameplayControl.instance;
        bool playing = Time.timeScale > 0f && (gc == null || !gc.IsPaused);
        // The view takes the mouse after a click into the world, as in a browser shooter; Escape or any
        // panel gives it back to the UI, so the pause and result panels stay clickable.
        if (input.CursorLocked && (!playing || input.Down(KeyCode.Escape)))
        {
            input.CursorLocked = false;
            if (playing && gc != null) gc.OnPause();
            return;
        }
        if (!playing) return;
        if (!input.CursorLocked)
        {
            if (input.Down(KeyCode.Mouse0) && runtime.Events.SelectableAt(input.PointerPosition, out _) == null) input.CursorLocked = true;
            return;
        }

        float dt = Time.deltaTime;
        yaw += input.Axis("Mouse X", false) * lookSpeed * (1f + 3f * PlayerPrefs.GetFloat(Keys.MouseSensitivity));
        pitch = Math.Clamp(pitch - input.Axis("Mouse Y", false) * lookSpeed, -80f, 80f);
        transform.rotation = Vec.Euler(0f, yaw, 0f);
        if (view != null) view.localRotation = Vec.Euler(pitch, 0f, 0f);

        var move = transform.forward * input.Axis("Vertical", true) + transform.right * input.Axis("Horizontal", true);
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        fall = body != null && body.isGrounded ? 0f : fall + gravity * dt;
        body?.Move(move * speed * dt + new Vector3(0f, -fall * dt, 0f));

        if (input.Down(KeyCode.Mouse0) && view != null) Fire();
    }

    protected override void OnDisable() => runtime.Input.CursorLocked = false;

    void Fire()
    {
        if (shot != null) AudioSource.PlayClipAtPoint(shot, view!.position, 0.6f);
        if (!Physics.Raycast(view!.position, view.forward, out var hit, 200f)) return;
        var go = hit.gameObject;
        var target = go?.GetComponentInParent<StandInEnemy>();
        target?.Hit(go!.name == "Head");
    }

    /// <summary>Root "Player" (inactive until the level places it) with the camera at eye height.</summary>
    public static GameObject Create(Runtime rt, Vector3 position, float yaw)
    {
        var root = new GameObject("Player") { tag = "Player", layer = 11 };
        root.transform.position = position;
        root.transform.rotation = Vec.Euler(0f, yaw, 0f);
        var cc = root.AddComponent<CharacterController>();
        cc.collisionMask &= ~(1 << 11);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(root.transform, false);
        cam.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.farClipPlane = GameplayControl.PlayingFarPlane;
        root.AddComponent<StandInPlayer>(p => p.view = cam.transform);

        var canvas = UiBuild.Canvas("CrosshairCanvas", 5);
        canvas.transform.SetParent(root.transform, false);
        var centre = new Vector2(0.5f, 0.5f);
        foreach (var (name, pos, size) in new[]
        {
            ("CrossLeft", new Vector2(-14, 0), new Vector2(12, 3)), ("CrossRight", new Vector2(14, 0), new Vector2(12, 3)),
            ("CrossUp", new Vector2(0, 14), new Vector2(3, 12)), ("CrossDown", new Vector2(0, -14), new Vector2(3, 12)),
            ("CrossDot", Vector2.Zero, new Vector2(4, 4)),
        })
            UiBuild.Panel(name, canvas.transform, new Color(1f, 1f, 1f, 0.9f), centre, pos, size, "").raycastTarget = false;
        root.SetActive(false);
        return root;
    }
}
