using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Kits.FirstPerson;

/// <summary>
/// The player's controls for this frame. Everything else in the kit reads these fields, never the
/// keyboard, so a bot that writes <see cref="Override"/> plays exactly as a person would.
/// </summary>
public sealed class InputControl : Behaviour
{
    /// <summary>One frame of controls. Presses in an override count for one frame and are then cleared.</summary>
    public struct Values
    {
        public float moveX, moveY, lookX, lookY, scroll;
        public bool fireHold, firePress, zoomHold, reloadPress, jumpPress, sprintHold, crouchPress, pronePress, crouchHold;
        public bool leanLeftHold, leanRightHold, usePress, toggleCameraPress, toggleCameraHold, grenadeHold, meleePress;
        public int selectWeapon;
    }

    public float moveX, moveY;
    public float lookX, lookY;
    public bool fireHold, firePress, zoomHold, reloadPress, jumpPress, sprintHold, crouchPress, pronePress;
    /// <summary>The crouch control is held down now (the walker crouches only while it is, when set to).</summary>
    public bool crouchHold;
    /// <summary>The zoom control switches aiming on and off instead of aiming while held.</summary>
    public bool aimToggle;
    bool aimLatched;
    public bool leanLeftHold, leanRightHold, usePress, toggleCameraPress, toggleCameraHold;
    /// <summary>Slot 1-6 picked with the number keys this frame; 0 for none.</summary>
    public int selectWeapon;
    public float scroll;
    public bool grenadeHold, meleePress;

    /// <summary>Set by a bot (or a test): replaces the keyboard and mouse while it has a value.</summary>
    public Values? Override;

    protected override void Update()
    {
        Read();
        // A replay keeps the controls as they were read, whether from the keys or from a bot, and gives
        // them back when it plays.
        var replay = runtime.Replay;
        if (replay != null)
        {
            Pack(replayBuffer);
            replay.Pass("controls", replayBuffer);
            Unpack(replayBuffer);
        }
    }

    readonly float[] replayBuffer = new float[25];

    void Pack(float[] b)
    {
        b[0] = moveX; b[1] = moveY; b[2] = lookX; b[3] = lookY; b[4] = scroll; b[5] = selectWeapon;
        // slot by slot, as Unpack reads them: a list of the flags would be a new array every frame of a replay
        b[6] = F(fireHold); b[7] = F(firePress); b[8] = F(zoomHold); b[9] = F(reloadPress); b[10] = F(jumpPress);
        b[11] = F(sprintHold); b[12] = F(crouchPress); b[13] = F(pronePress); b[14] = F(leanLeftHold); b[15] = F(leanRightHold);
        b[16] = F(usePress); b[17] = F(toggleCameraPress); b[18] = F(toggleCameraHold); b[19] = F(grenadeHold); b[20] = F(meleePress);
        b[21] = F(crouchHold);
    }

    static float F(bool flag) => flag ? 1f : 0f;

    void Unpack(float[] b)
    {
        moveX = b[0]; moveY = b[1]; lookX = b[2]; lookY = b[3]; scroll = b[4]; selectWeapon = (int)b[5];
        fireHold = b[6] != 0; firePress = b[7] != 0; zoomHold = b[8] != 0; reloadPress = b[9] != 0; jumpPress = b[10] != 0;
        sprintHold = b[11] != 0; crouchPress = b[12] != 0; pronePress = b[13] != 0; leanLeftHold = b[14] != 0; leanRightHold = b[15] != 0;
        usePress = b[16] != 0; toggleCameraPress = b[17] != 0; toggleCameraHold = b[18] != 0; grenadeHold = b[19] != 0; meleePress = b[20] != 0;
        crouchHold = b[21] != 0;
    }

    void Read()
    {
        if (Override is Values o)
        {
            Apply(o);
            // a press is one frame long, as with a key
            o.firePress = o.reloadPress = o.jumpPress = o.crouchPress = o.pronePress = false;
            o.usePress = o.toggleCameraPress = o.meleePress = false;
            o.selectWeapon = 0;
            Override = o;
            return;
        }
        var input = runtime.Input;
        var b = ControlBindings.Current;
        float padX = Stick(input.PadAxis(GamepadAxis.LeftX)), padY = Stick(input.PadAxis(GamepadAxis.LeftY));
        moveX = TouchInput.HasAxis("Horizontal") ? TouchInput.GetAxis("Horizontal")
            : Mathf.Clamp(Keys(b, input, PlayerAction.MoveRight, PlayerAction.MoveLeft) + padX, -1f, 1f);
        // the pad's y points down: pushing the stick away is forward
        moveY = TouchInput.HasAxis("Vertical") ? TouchInput.GetAxis("Vertical")
            : Mathf.Clamp(Keys(b, input, PlayerAction.MoveForward, PlayerAction.MoveBack) - padY, -1f, 1f);
        // the right stick turns at a steady rate (a curve for fine aim near the centre); the mouse by its motion
        float turn = padLookSpeed * Time.unscaledDeltaTime;
        float rx = Stick(input.PadAxis(GamepadAxis.RightX)), ry = Stick(input.PadAxis(GamepadAxis.RightY));
        lookX = TouchInput.GetAxis("Mouse X") + rx * MathF.Abs(rx) * turn;
        lookY = TouchInput.GetAxis("Mouse Y") - ry * MathF.Abs(ry) * turn;
        if (b.invertY) lookY = -lookY;
        scroll = TouchInput.GetAxis("Mouse Scroll Wheel");
        // Y and the right bumper take the next gun, the left bumper the one before, as a notch of the wheel would
        if (input.Down(KeyCode.GamepadY) || input.Down(KeyCode.GamepadRightBumper)) scroll = 0.1f;
        else if (input.Down(KeyCode.GamepadLeftBumper)) scroll = -0.1f;
        fireHold = b.Held(input, PlayerAction.Fire) || input.Held(KeyCode.GamepadRightTrigger);
        firePress = b.Down(input, PlayerAction.Fire) || input.Down(KeyCode.GamepadRightTrigger);
        zoomHold = b.Held(input, PlayerAction.Zoom) || input.Held(KeyCode.GamepadLeftTrigger);
        if (aimToggle)
        {
            // a press switches aiming on, the next one off
            if (b.Down(input, PlayerAction.Zoom) || input.Down(KeyCode.GamepadLeftTrigger)) aimLatched = !aimLatched;
            zoomHold = aimLatched;
        }
        else aimLatched = false;
        reloadPress = b.Down(input, PlayerAction.Reload) || input.Down(KeyCode.GamepadX);
        jumpPress = b.Down(input, PlayerAction.Jump) || input.Down(KeyCode.GamepadA);
        sprintHold = b.Held(input, PlayerAction.Sprint) || input.Held(KeyCode.GamepadLeftStick);
        crouchPress = b.Down(input, PlayerAction.Crouch) || input.Down(KeyCode.GamepadB);
        crouchHold = b.Held(input, PlayerAction.Crouch) || input.Held(KeyCode.GamepadB);
        pronePress = b.Down(input, PlayerAction.Prone);
        leanLeftHold = b.Held(input, PlayerAction.LeanLeft);
        leanRightHold = b.Held(input, PlayerAction.LeanRight);
        usePress = b.Down(input, PlayerAction.Use) || input.Down(KeyCode.GamepadDPadUp);
        toggleCameraPress = b.Down(input, PlayerAction.Camera) || input.Down(KeyCode.GamepadBack);
        toggleCameraHold = b.Held(input, PlayerAction.Camera) || input.Held(KeyCode.GamepadBack);
        grenadeHold = b.Held(input, PlayerAction.Grenade);
        meleePress = b.Down(input, PlayerAction.Melee) || input.Down(KeyCode.GamepadRightStick);
        selectWeapon = 0;
        for (int i = 0; i < 6; i++)
            if (b.Down(input, PlayerAction.Weapon1 + i)) { selectWeapon = i + 1; break; }
    }

    /// <summary>Degrees-per-second scale of the right stick, in the mouse's look units.</summary>
    public float padLookSpeed = 45f;
    const float DeadZone = 0.15f;

    /// <summary>A stick with its dead zone taken out: 0 inside it, then 0..1 over the rest of the travel.</summary>
    static float Stick(float v)
    {
        float a = MathF.Abs(v);
        return a <= DeadZone ? 0f : MathF.Sign(v) * Mathf.Clamp01((a - DeadZone) / (1f - DeadZone));
    }

    static float Keys(ControlBindings b, InputState input, PlayerAction plus, PlayerAction minus) =>
        (b.Held(input, plus) ? 1f : 0f) - (b.Held(input, minus) ? 1f : 0f);

    void Apply(in Values v)
    {
        moveX = Mathf.Clamp(v.moveX, -1f, 1f); moveY = Mathf.Clamp(v.moveY, -1f, 1f);
        lookX = v.lookX; lookY = v.lookY; scroll = v.scroll;
        fireHold = v.fireHold; firePress = v.firePress; zoomHold = v.zoomHold; reloadPress = v.reloadPress;
        jumpPress = v.jumpPress; sprintHold = v.sprintHold; crouchPress = v.crouchPress; pronePress = v.pronePress; crouchHold = v.crouchHold;
        leanLeftHold = v.leanLeftHold; leanRightHold = v.leanRightHold; usePress = v.usePress;
        toggleCameraPress = v.toggleCameraPress; toggleCameraHold = v.toggleCameraHold;
        grenadeHold = v.grenadeHold; meleePress = v.meleePress; selectWeapon = v.selectWeapon;
    }

    /// <summary>Everything released (death, pause).</summary>
    public void Clear()
    {
        aimLatched = false;
        Apply(default);
    }

    protected override void OnDisable() => Clear();
}
