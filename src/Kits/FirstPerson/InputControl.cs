using Engine;

namespace Kits;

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
        public bool fireHold, firePress, zoomHold, reloadPress, jumpPress, sprintHold, crouchPress, pronePress;
        public bool leanLeftHold, leanRightHold, usePress, toggleCameraPress, toggleCameraHold, grenadeHold, meleePress;
        public int selectWeapon;
    }

    public float moveX, moveY;
    public float lookX, lookY;
    public bool fireHold, firePress, zoomHold, reloadPress, jumpPress, sprintHold, crouchPress, pronePress;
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
        int i = 6;
        foreach (bool flag in new[] { fireHold, firePress, zoomHold, reloadPress, jumpPress, sprintHold, crouchPress, pronePress,
                     leanLeftHold, leanRightHold, usePress, toggleCameraPress, toggleCameraHold, grenadeHold, meleePress })
            b[i++] = flag ? 1f : 0f;
    }

    void Unpack(float[] b)
    {
        moveX = b[0]; moveY = b[1]; lookX = b[2]; lookY = b[3]; scroll = b[4]; selectWeapon = (int)b[5];
        fireHold = b[6] != 0; firePress = b[7] != 0; zoomHold = b[8] != 0; reloadPress = b[9] != 0; jumpPress = b[10] != 0;
        sprintHold = b[11] != 0; crouchPress = b[12] != 0; pronePress = b[13] != 0; leanLeftHold = b[14] != 0; leanRightHold = b[15] != 0;
        usePress = b[16] != 0; toggleCameraPress = b[17] != 0; toggleCameraHold = b[18] != 0; grenadeHold = b[19] != 0; meleePress = b[20] != 0;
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
        moveX = TouchInput.HasAxis("Horizontal") ? TouchInput.GetAxis("Horizontal") : Input.GetAxisRaw("Horizontal");
        moveY = TouchInput.HasAxis("Vertical") ? TouchInput.GetAxis("Vertical") : Input.GetAxisRaw("Vertical");
        lookX = TouchInput.GetAxis("Mouse X");
        lookY = TouchInput.GetAxis("Mouse Y");
        scroll = TouchInput.GetAxis("Mouse Scroll Wheel");
        fireHold = Input.GetMouseButton(0);
        firePress = Input.GetMouseButtonDown(0);
        zoomHold = Input.GetMouseButton(1);
        reloadPress = Input.GetKeyDown(KeyCode.R);
        jumpPress = Input.GetKeyDown(KeyCode.Space);
        sprintHold = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        crouchPress = Input.GetKeyDown(KeyCode.LeftControl) || Input.GetKeyDown(KeyCode.RightControl);
        pronePress = Input.GetKeyDown(KeyCode.Z);
        leanLeftHold = Input.GetKey(KeyCode.Q);
        leanRightHold = Input.GetKey(KeyCode.E);
        usePress = Input.GetKeyDown(KeyCode.F);
        toggleCameraPress = Input.GetKeyDown(KeyCode.V);
        toggleCameraHold = Input.GetKey(KeyCode.V);
        grenadeHold = Input.GetKey(KeyCode.G);
        meleePress = Input.GetMouseButtonDown(2) || Input.GetKeyDown(KeyCode.X);
        selectWeapon = 0;
        for (int i = 1; i <= 6; i++)
            if (Input.GetKeyDown(KeyCode.Alpha0 + i)) { selectWeapon = i; break; }
    }

    void Apply(in Values v)
    {
        moveX = Mathf.Clamp(v.moveX, -1f, 1f); moveY = Mathf.Clamp(v.moveY, -1f, 1f);
        lookX = v.lookX; lookY = v.lookY; scroll = v.scroll;
        fireHold = v.fireHold; firePress = v.firePress; zoomHold = v.zoomHold; reloadPress = v.reloadPress;
        jumpPress = v.jumpPress; sprintHold = v.sprintHold; crouchPress = v.crouchPress; pronePress = v.pronePress;
        leanLeftHold = v.leanLeftHold; leanRightHold = v.leanRightHold; usePress = v.usePress;
        toggleCameraPress = v.toggleCameraPress; toggleCameraHold = v.toggleCameraHold;
        grenadeHold = v.grenadeHold; meleePress = v.meleePress; selectWeapon = v.selectWeapon;
    }

    /// <summary>Everything released (death, pause).</summary>
    public void Clear()
    {
        Apply(default);
    }

    protected override void OnDisable() => Clear();
}
