using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Core;

public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    Mouse0 = 323, Mouse1, Mouse2,
    // the first gamepad: face buttons by position (A bottom, B right, X left, Y top), as most pads print them
    GamepadA = 330, GamepadB, GamepadX, GamepadY, GamepadLeftBumper, GamepadRightBumper, GamepadBack, GamepadStart,
    GamepadLeftStick, GamepadRightStick, GamepadDPadUp, GamepadDPadDown, GamepadDPadLeft, GamepadDPadRight,
    /// <summary>A trigger pulled past half way, so it can be read like a button.</summary>
    GamepadLeftTrigger, GamepadRightTrigger,
}

/// <summary>The first gamepad's sticks (-1..1, y down as the pad reports it) and triggers (0 released .. 1 pulled).</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// What the player is pressing, written by the host once per frame. Pointer coordinates are screen
/// pixels with the origin at the top left. Named axes: "Horizontal", "Vertical", "Mouse X", "Mouse Y",
/// "Mouse Scroll Wheel"; a touch stand-in may drive any axis by name.
/// </summary>
public sealed class InputState
{
    const int KeyCount = 512;
    readonly bool[] cur = new bool[KeyCount], prev = new bool[KeyCount], tapped = new bool[KeyCount];
    readonly bool[] frameDown = new bool[KeyCount], frameUp = new bool[KeyCount];
    readonly Dictionary<string, float> virtualAxes = new();
    Vector2 mouseDeltaAcc, mouseDelta;
    float scrollAcc, scroll;
    float smoothH, smoothV;

    public Vector2 PointerPosition { get; set; }
    public Vector2 MouseDelta => mouseDelta;
    public float Scroll => scroll;
    /// <summary>The host locks the cursor for mouse look; the UI ignores the pointer meanwhile.</summary>
    public bool CursorLocked { get; set; }
    public string InputString { get; private set; } = "";
    string inputAcc = "";

    public void SetKey(KeyCode key, bool down) { int k = (int)key; if (k > 0 && k < KeyCount) cur[k] = down; }
    /// <summary>Down for exactly the next frame (tests, and presses shorter than a frame).</summary>
    public void Tap(KeyCode key) { int k = (int)key; if (k > 0 && k < KeyCount) tapped[k] = true; }
    public void SetMouseButton(int button, bool down) => SetKey(KeyCode.Mouse0 + button, down);
    public void AddMouseDelta(Vector2 d) => mouseDeltaAcc += d;
    public void AddScroll(float d) => scrollAcc += d;
    public void AddText(string s) => inputAcc += s;
    public void SetVirtualAxis(string name, float value) => virtualAxes[name] = value;

    readonly float[] pad = new float[6];
    /// <summary>Where the host (or a test) puts the gamepad's sticks and triggers each frame. A trigger also
    /// counts as held (<see cref="KeyCode.GamepadLeftTrigger"/>) once pulled past half way.</summary>
    public void SetPadAxis(GamepadAxis axis, float value)
    {
        int i = (int)axis;
        if (i < 0 || i >= pad.Length) return;
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        pad[i] = float.IsFinite(value) ? Math.Clamp(value, trigger ? 0f : -1f, 1f) : 0f;
        if (trigger) SetKey(axis == GamepadAxis.LeftTrigger ? KeyCode.GamepadLeftTrigger : KeyCode.GamepadRightTrigger, pad[i] > 0.5f);
    }
    public float PadAxis(GamepadAxis axis) { int i = (int)axis; return i >= 0 && i < pad.Length ? pad[i] : 0f; }
    /// <summary>A pad is plugged in (the host says so); nothing depends on it but hints.</summary>
    public bool PadConnected { get; set; }
    public void ClearVirtualAxis(string name) => virtualAxes.Remove(name);

    internal void BeginFrame()
    {
        // a bool is one byte of 0 or 1, so the whole keyboard goes a vector of keys at a time
        var c = MemoryMarshal.Cast<bool, byte>(cur.AsSpan());
        var t = MemoryMarshal.Cast<bool, byte>(tapped.AsSpan());
        var p = MemoryMarshal.Cast<bool, byte>(prev.AsSpan());
        var down = MemoryMarshal.Cast<bool, byte>(frameDown.AsSpan());
        var up = MemoryMarshal.Cast<bool, byte>(frameUp.AsSpan());
        int w = Vector<byte>.Count, k = 0;
        for (; k + w <= KeyCount; k += w)
        {
            var now = new Vector<byte>(c[k..]) | new Vector<byte>(t[k..]);
            var was = new Vector<byte>(p[k..]);
            Vector.AndNot(now, was).CopyTo(down[k..]);
            Vector.AndNot(was, now).CopyTo(up[k..]);
            now.CopyTo(p[k..]);
        }
        for (; k < KeyCount; k++)
        {
            bool now = cur[k] || tapped[k];
            frameDown[k] = now && !prev[k];
            frameUp[k] = !now && prev[k];
            prev[k] = now;
        }
        t.Clear();
        mouseDelta = mouseDeltaAcc; mouseDeltaAcc = Vector2.Zero;
        scroll = scrollAcc; scrollAcc = 0f;
        InputString = inputAcc; inputAcc = "";
        float dt = Runtime.HasCurrent ? Runtime.Current.Clock.UnscaledDeltaTime : 1f / 60f;
        smoothH = Smooth(smoothH, RawH(), dt);
        smoothV = Smooth(smoothV, RawV(), dt);
    }

    /// <summary>What this frame read, for a replay (after <see cref="BeginFrame"/>).</summary>
    internal void CaptureFrame(ReplayFrame f)
    {
        for (int k = 1; k < KeyCount; k++) if (prev[k]) f.Held.Add((ushort)k);
        f.MouseDelta = mouseDelta;
        f.Pointer = PointerPosition;
        f.Scroll = scroll;
        f.Text = InputString;
    }

    /// <summary>Sets up a recorded frame as the next frame's input (before <see cref="BeginFrame"/>): presses and
    /// releases then fall on the same frames as when it was recorded.</summary>
    internal void LoadFrame(ReplayFrame f)
    {
        Array.Clear(cur);
        Array.Clear(tapped);
        foreach (var k in f.Held) if (k > 0 && k < KeyCount) cur[k] = true;
        mouseDeltaAcc = f.MouseDelta;
        scrollAcc = f.Scroll;
        inputAcc = f.Text;
        PointerPosition = f.Pointer;
    }

    static float Smooth(float v, float target, float dt)
    {
        // 3 units per second toward the target, snapping through zero on a reversal
        if (target != 0 && MathF.Sign(target) != MathF.Sign(v)) v = 0;
        return Mathf.MoveTowards(v, target, 3f * dt);
    }

    float RawH() => (Held(KeyCode.D) || Held(KeyCode.RightArrow) ? 1f : 0f) - (Held(KeyCode.A) || Held(KeyCode.LeftArrow) ? 1f : 0f);
    float RawV() => (Held(KeyCode.W) || Held(KeyCode.UpArrow) ? 1f : 0f) - (Held(KeyCode.S) || Held(KeyCode.DownArrow) ? 1f : 0f);

    public bool Held(KeyCode key) { int k = (int)key; return k > 0 && k < KeyCount && prev[k]; }
    public bool Down(KeyCode key) { int k = (int)key; return k > 0 && k < KeyCount && frameDown[k]; }
    public bool Up(KeyCode key) { int k = (int)key; return k > 0 && k < KeyCount && frameUp[k]; }

    /// <summary>Takes this frame's press of a key away from everyone who reads after, once its owner answered it.</summary>
    public void Consume(KeyCode key) { int k = (int)key; if (k > 0 && k < KeyCount) frameDown[k] = false; }

    public float Axis(string name, bool raw)
    {
        if (virtualAxes.TryGetValue(name, out var v)) return v;
        return name switch
        {
            "Horizontal" => raw ? RawH() : smoothH,
            "Vertical" => raw ? RawV() : smoothV,
            "Mouse X" => mouseDelta.X * 0.1f,
            "Mouse Y" => -mouseDelta.Y * 0.1f,
            "Mouse ScrollWheel" or "Mouse Scroll Wheel" => scroll * 0.1f,
            _ => throw new ArgumentException($"Input axis '{name}' is not set up"),
        };
    }
}

/// <summary>Input as game code reads it.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static bool GetKey(KeyCode k) => S.Held(k);
    public static bool GetKeyDown(KeyCode k) => S.Down(k);
    public static bool GetKeyUp(KeyCode k) => S.Up(k);
    public static bool GetMouseButton(int b) => S.Held(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => S.Down(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => S.Up(KeyCode.Mouse0 + b);
    public static float GetAxis(string name) => S.Axis(name, false);
    public static float GetAxisRaw(string name) => S.Axis(name, true);
    public static Vector2 mousePosition => S.PointerPosition;
    public static bool anyKeyDown
    {
        get
        {
            foreach (KeyCode k in Enum.GetValues<KeyCode>()) if (k != KeyCode.None && S.Down(k)) return true;
            return false;
        }
    }
    public static string inputString => S.InputString;
}
