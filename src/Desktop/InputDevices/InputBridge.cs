using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Game.Shared;
using Raylib_cs;

namespace Desktop.InputDevices;

/// <summary>Copies the window's keyboard and mouse into the runtime's input state: latched at every poll of the
/// window's events, handed over once per frame.</summary>
internal sealed class InputBridge : IDisposable
{
    static readonly (KeyboardKey from, KeyCode to)[] Keys = BuildKeys();
    static readonly Dictionary<KeyboardKey, KeyCode> KeyMap = BuildMap();
    readonly Runtime rt;
    readonly InputLatch latch = new();
    bool cursorDisabled;

    /// <summary>True when F12 went down this frame, however briefly.</summary>
    public bool ScreenshotKey { get; private set; }

    RawClicks? raw;
    int rawPresses, windowPresses, windowPressesFed;

    /// <summary>A click or a key went down since the frame last took the input: the host starts the next frame
    /// at once rather than finish its wait, so a shot is heard as soon as it can be.</summary>
    public bool PressWaiting => latch.HasPress || windowPresses != windowPressesFed || (raw?.Pending ?? false);
    readonly Action<int> takePress, ignorePress = static _ => { };

    public InputBridge(Runtime rt)
    {
        this.rt = rt;
        raw = RawClicks.TryOpen(rt.Log);
        takePress = latch.ButtonPressed;
    }

    public void Dispose() => raw?.Dispose();

    bool fullscreenToggle;
    /// <summary>True once after F11 or Alt+Enter went down.</summary>
    public bool TakeFullscreenToggle()
    {
        bool t = fullscreenToggle;
        fullscreenToggle = false;
        return t;
    }

    static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.Add((KeyboardKey.Up, KeyCode.UpArrow));
        list.Add((KeyboardKey.Down, KeyCode.DownArrow));
        list.Add((KeyboardKey.Left, KeyCode.LeftArrow));
        list.Add((KeyboardKey.Right, KeyCode.RightArrow));
        list.Add((KeyboardKey.Space, KeyCode.Space));
        list.Add((KeyboardKey.Escape, KeyCode.Escape));
        list.Add((KeyboardKey.Enter, KeyCode.Return));
        list.Add((KeyboardKey.KpEnter, KeyCode.Return));
        list.Add((KeyboardKey.Tab, KeyCode.Tab));
        list.Add((KeyboardKey.Backspace, KeyCode.Backspace));
        list.Add((KeyboardKey.Delete, KeyCode.Delete));
        list.Add((KeyboardKey.LeftShift, KeyCode.LeftShift));
        list.Add((KeyboardKey.RightShift, KeyCode.RightShift));
        list.Add((KeyboardKey.LeftControl, KeyCode.LeftControl));
        list.Add((KeyboardKey.RightControl, KeyCode.RightControl));
        list.Add((KeyboardKey.LeftAlt, KeyCode.LeftAlt));
        list.Add((KeyboardKey.RightAlt, KeyCode.RightAlt));
        return list.ToArray();
    }

    static Dictionary<KeyboardKey, KeyCode> BuildMap()
    {
        var map = new Dictionary<KeyboardKey, KeyCode>();
        foreach (var (from, to) in Keys) map[from] = to;
        return map;
    }

    /// <summary>Reads what the window's last poll of events brought. Every poll clears the window's own record
    /// of presses, so this runs after each one: the poll at the end of a frame and those while the frame waits.</summary>
    public void Latch()
    {
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            var k = (KeyboardKey)key;
            if (KeyMap.TryGetValue(k, out var code)) latch.KeyPressed(code, screenshot: k == KeyboardKey.F12);
            // the window's own shortcut, kept however short the press (the bot and replays keep it too)
            if (k == KeyboardKey.F11 || (k is KeyboardKey.Enter or KeyboardKey.KpEnter
                && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))) fullscreenToggle = true;
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) latch.BackspaceRepeat();
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0) latch.Typed(ch);
        for (int b = 0; b < InputLatch.Buttons; b++)
            if (Raylib.IsMouseButtonPressed((MouseButton)b))
            {
                if (raw == null) latch.ButtonPressed(b);
                else windowPresses++;
            }
        var d = Raylib.GetMouseDelta();
        latch.Moved(new Vector2(d.X, d.Y), Raylib.GetMouseWheelMove());
        if (pressSeen == 0 && PressWaiting) pressSeen = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    long pressSeen;
    /// <summary>When the first press the last <see cref="Feed"/> handed over was seen (a timestamp), or 0: what the
    /// sound's input-to-output figure is measured from.</summary>
    public long FedPressSeen { get; private set; }

    /// <summary>Polls the window's events now (between the stages of a frame and while it waits) and latches them.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Latch();
    }

    /// <summary>Writes the input gathered since the last frame into the runtime, at the start of a frame.</summary>
    /// <param name="toGame">False while something else drives the game (the bot, a replay): only F12 is read.</param>
    public void Feed(bool toGame = true)
    {
        FedPressSeen = toGame ? pressSeen : 0;
        pressSeen = 0;
        var input = rt.Input;
        if (!toGame)
        {
            ScreenshotKey = latch.ScreenshotKey;
            latch.ScreenshotTaken();
            latch.Discard();
            raw?.Drain(ignorePress, ref rawPresses);
            return;
        }
        if (input.CursorLocked != cursorDisabled)
        {
            cursorDisabled = input.CursorLocked;
            if (cursorDisabled) Raylib.DisableCursor(); else Raylib.EnableCursor();
        }

        // Two raylib keys map to Return; a key counts as down when any of its sources is.
        foreach (var (_, to) in Keys) input.SetKey(to, false);
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyDown(from)) input.SetKey(to, true);

        // The UI works in render pixels; the mouse reports window coordinates (they differ on high-DPI screens).
        float sx = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f;
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X * sx, mouse.Y * sy);

        // presses from the display's own record, when it has one: only those on this window, while it has the focus
        if (raw != null)
        {
            bool mine = Raylib.IsWindowFocused() && (cursorDisabled || Raylib.IsCursorOnScreen());
            raw.Drain(mine ? takePress : ignorePress, ref rawPresses);
            // a display that never passes its raw presses on (the window sees presses, the listener none):
            // go back to the presses the window's polls see
            if (rawPresses == 0 && windowPresses >= 3)
            {
                rt.Log.Info("input: the display sends no raw button presses; clicks are read at each poll of the window");
                raw.Dispose();
                raw = null;
            }
        }

        windowPressesFed = windowPresses;
        ScreenshotKey = latch.ScreenshotKey;
        latch.ScreenshotTaken();
        latch.Flush(input, ButtonDown, KeyDown, new Vector2(sx, sy));
        FeedPad(input);
    }

    static readonly (GamepadButton from, KeyCode to)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, KeyCode.GamepadA), (GamepadButton.RightFaceRight, KeyCode.GamepadB),
        (GamepadButton.RightFaceLeft, KeyCode.GamepadX), (GamepadButton.RightFaceUp, KeyCode.GamepadY),
        (GamepadButton.LeftTrigger1, KeyCode.GamepadLeftBumper), (GamepadButton.RightTrigger1, KeyCode.GamepadRightBumper),
        (GamepadButton.MiddleLeft, KeyCode.GamepadBack), (GamepadButton.MiddleRight, KeyCode.GamepadStart),
        (GamepadButton.LeftThumb, KeyCode.GamepadLeftStick), (GamepadButton.RightThumb, KeyCode.GamepadRightStick),
        (GamepadButton.LeftFaceUp, KeyCode.GamepadDPadUp), (GamepadButton.LeftFaceDown, KeyCode.GamepadDPadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.GamepadDPadLeft), (GamepadButton.LeftFaceRight, KeyCode.GamepadDPadRight),
    };
    bool padSeen;

    /// <summary>The first gamepad's buttons, sticks and triggers, as raylib reads them this frame.</summary>
    void FeedPad(InputState input)
    {
        bool present = Raylib.IsGamepadAvailable(0);
        if (present != padSeen)
        {
            padSeen = present;
            rt.Log.Info(present ? $"input: gamepad '{Raylib.GetGamepadName_(0)}' connected" : "input: gamepad disconnected");
        }
        input.PadConnected = present;
        foreach (var (from, to) in PadButtons) input.SetKey(to, present && Raylib.IsGamepadButtonDown(0, from));
        input.SetPadAxis(Engine.Core.GamepadAxis.LeftX, present ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX) : 0f);
        input.SetPadAxis(Engine.Core.GamepadAxis.LeftY, present ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY) : 0f);
        input.SetPadAxis(Engine.Core.GamepadAxis.RightX, present ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX) : 0f);
        input.SetPadAxis(Engine.Core.GamepadAxis.RightY, present ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY) : 0f);
        // raylib's triggers rest at -1 and read 1 pulled; the digital trigger buttons count as fully pulled
        input.SetPadAxis(Engine.Core.GamepadAxis.LeftTrigger, present ? Trigger(Raylib_cs.GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger2) : 0f);
        input.SetPadAxis(Engine.Core.GamepadAxis.RightTrigger, present ? Trigger(Raylib_cs.GamepadAxis.RightTrigger, GamepadButton.RightTrigger2) : 0f);
    }

    static float Trigger(Raylib_cs.GamepadAxis axis, GamepadButton digital) =>
        Raylib.IsGamepadButtonDown(0, digital) ? 1f : Math.Clamp((Raylib.GetGamepadAxisMovement(0, axis) + 1f) * 0.5f, 0f, 1f);

    static readonly Func<int, bool> ButtonDown = b => Raylib.IsMouseButtonDown((MouseButton)b);
    static readonly Func<KeyCode, bool> KeyDown = IsKeyCodeDown;

    static bool IsKeyCodeDown(KeyCode code)
    {
        foreach (var (from, to) in Keys) if (to == code && Raylib.IsKeyDown(from)) return true;
        return false;
    }
}
