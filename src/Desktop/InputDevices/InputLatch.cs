using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.UI;

namespace Desktop.InputDevices;

/// <summary>
/// What the player did between two frames, gathered from every poll of the window's events. The window
/// reports a mouse button only as "down now", so a press and release that fall between two frames (a short
/// click, a touchpad tap, any synthetic click, a click during a slow frame) would never be seen; polling
/// often and keeping every press here means a click is never dropped. Keys, typed text, mouse motion and
/// the wheel are kept the same way, because each poll of the window clears them.
/// </summary>
internal sealed class InputLatch
{
    public const int Buttons = 3;
    readonly bool[] pressed = new bool[Buttons];
    readonly List<KeyCode> keys = new();
    readonly StringBuilder text = new();
    Vector2 motion;
    float wheel;

    public bool ScreenshotKey { get; private set; }
    bool backspace, enter;

    /// <summary>A button or key went down since the last frame took the input.</summary>
    public bool HasPress => pressed[0] || pressed[1] || pressed[2] || keys.Count > 0;

    /// <summary>A poll saw this button go down (it may be up again already).</summary>
    public void ButtonPressed(int button)
    {
        if (button >= 0 && button < Buttons) pressed[button] = true;
    }

    /// <summary>A poll saw this key go down; <paramref name="screenshot"/> marks the host's screenshot key.</summary>
    public void KeyPressed(KeyCode key, bool screenshot = false)
    {
        if (screenshot) ScreenshotKey = true;
        if (key == KeyCode.Backspace) backspace = true;
        else if (key == KeyCode.Return) enter = true;
        if (key != KeyCode.None && !keys.Contains(key)) keys.Add(key);
    }

    /// <summary>Backspace held long enough to repeat.</summary>
    public void BackspaceRepeat() => backspace = true;

    public void Typed(int codePoint)
    {
        if (codePoint >= 32 && codePoint <= 0x10FFFF && (codePoint < 0xD800 || codePoint > 0xDFFF))
            text.Append(char.ConvertFromUtf32(codePoint));
    }

    public void Moved(Vector2 delta, float wheelMove)
    {
        motion += delta;
        wheel += wheelMove;
    }

    /// <summary>Hands the frame's input to the runtime and starts gathering the next frame's.
    /// <paramref name="buttonDown"/> and <paramref name="keyDown"/> tell what is held right now: a press that
    /// is already over counts as a tap (down for exactly one frame), a held one as held.</summary>
    public void Flush(InputState input, Func<int, bool> buttonDown, Func<KeyCode, bool> keyDown, Vector2? scale = null)
    {
        for (int b = 0; b < Buttons; b++)
        {
            bool down = buttonDown(b);
            input.SetMouseButton(b, down);
            if (!down && pressed[b]) input.Tap(KeyCode.Mouse0 + b);
            pressed[b] = false;
        }
        foreach (var k in keys) if (!keyDown(k)) input.Tap(k);
        keys.Clear();
        if (motion != Vector2.Zero) input.AddMouseDelta(motion * (scale ?? Vector2.One));
        if (wheel != 0f) input.AddScroll(wheel);
        motion = Vector2.Zero;
        wheel = 0f;
        // typed text carries backspace and return the way text fields read them
        if (backspace) text.Append('\b');
        if (enter) text.Append('\n');
        if (text.Length > 0) input.AddText(text.ToString());
        text.Clear();
        backspace = enter = false;
    }

    /// <summary>Forgets what was gathered (while something else drives the game).</summary>
    public void Discard()
    {
        Array.Clear(pressed);
        keys.Clear();
        text.Clear();
        motion = Vector2.Zero;
        wheel = 0f;
        backspace = enter = false;
    }

    /// <summary>Clears the screenshot key once the frame has taken its picture.</summary>
    public void ScreenshotTaken() => ScreenshotKey = false;
}
