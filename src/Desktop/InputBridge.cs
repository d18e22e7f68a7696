using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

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
    int rawPresses, windowPresses;
    readonly Action<int> takePress, ignorePress = static _ => { };

    public InputBridge(Runtime rt)
    {
        this.rt = rt;
        raw = RawClicks.TryOpen(rt.Log);
        takePress = latch.ButtonPressed;
    }

    public void Dispose() => raw?.Dispose();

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
    }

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

        ScreenshotKey = latch.ScreenshotKey;
        latch.ScreenshotTaken();
        latch.Flush(input, ButtonDown, KeyDown, new Vector2(sx, sy));
    }

    static readonly Func<int, bool> ButtonDown = b => Raylib.IsMouseButtonDown((MouseButton)b);
    static readonly Func<KeyCode, bool> KeyDown = IsKeyCodeDown;

    static bool IsKeyCodeDown(KeyCode code)
    {
        foreach (var (from, to) in Keys) if (to == code && Raylib.IsKeyDown(from)) return true;
        return false;
    }
}
