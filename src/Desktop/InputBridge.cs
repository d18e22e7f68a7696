using System.Collections.Generic;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Copies the window's keyboard and mouse into the runtime's input state once per frame.</summary>
internal sealed class InputBridge
{
    static readonly (KeyboardKey from, KeyCode to)[] Keys = BuildKeys();
    static readonly Dictionary<KeyboardKey, KeyCode> KeyMap = BuildMap();
    readonly Runtime rt;
    bool cursorDisabled;

    /// <summary>True when F12 went down this frame, however briefly.</summary>
    public bool ScreenshotKey { get; private set; }

    public InputBridge(Runtime rt) => this.rt = rt;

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

    /// <param name="toGame">False while something else drives the game (the bot, a replay): only F12 is read.</param>
    public void Feed(bool toGame = true)
    {
        var input = rt.Input;
        if (!toGame)
        {
            ScreenshotKey = false;
            int pressed;
            while ((pressed = Raylib.GetKeyPressed()) != 0)
                if ((KeyboardKey)pressed == KeyboardKey.F12) ScreenshotKey = true;
            while (Raylib.GetCharPressed() != 0) { }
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
        // raylib queues every press, so a key pressed and let go within one frame still counts once
        ScreenshotKey = false;
        bool backspace = false, enter = false;
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            var k = (KeyboardKey)key;
            if (k == KeyboardKey.F12) ScreenshotKey = true;
            else if (k == KeyboardKey.Backspace) backspace = true;
            else if (k is KeyboardKey.Enter or KeyboardKey.KpEnter) enter = true;
            if (KeyMap.TryGetValue(k, out var code) && !Raylib.IsKeyDown(k)) input.Tap(code);
        }
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            bool down = Raylib.IsMouseButtonDown(mb);
            input.SetMouseButton(b, down);
            if (!down && Raylib.IsMouseButtonPressed(mb)) input.Tap(KeyCode.Mouse0 + b);
        }

        // The UI works in render pixels; the mouse reports window coordinates (they differ on high-DPI screens).
        float sx = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f;
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X * sx, mouse.Y * sy);
        var d = Raylib.GetMouseDelta();
        input.AddMouseDelta(new Vector2(d.X * sx, d.Y * sy));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
            if (ch >= 32 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) input.AddText(char.ConvertFromUtf32(ch));
        // typed text carries backspace and return the way text fields read them
        if (backspace || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddText("\b");
        if (enter) input.AddText("\n");
    }
}
