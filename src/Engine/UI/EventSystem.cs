using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>Hit-tests the pointer against the top-most graphic and drives hover, press, click and drag.</summary>
public sealed class EventSystem
{
    readonly Runtime rt;
    Selectable? hovered, pressed;
    internal EventSystem(Runtime rt) => this.rt = rt;

    /// <summary>A full-screen overlay (an ad, a dialog of a stand-in) that takes every pointer event while up.</summary>
    public Func<bool>? InputCaptured { get; set; }
    public Selectable? Hovered => hovered;

    /// <summary>Whoever listens for the next key (a rebinding slot): while set, the keys, the pad and the pointer are
    /// its own, so Escape or B cancels it instead of backing out of the screen behind it.</summary>
    public object? KeyCapture { get; set; }

    /// <summary>What Escape or B did last, for the log and the tests: the back button it pressed, or null.</summary>
    public Selectable? LastBack { get; private set; }

    public bool Captured => KeyCapture != null || (InputCaptured?.Invoke() ?? false);

    internal void Process()
    {
        var input = rt.Input;
        bool captured = Captured;
        // while the view holds the mouse the pad plays the game; it works the buttons once a panel lets go of it
        if (!captured && !input.CursorLocked)
        {
            Navigate(input);
            Back(input);
        }
        else focused = null;
        Selectable? target = null;
        if (!input.CursorLocked && !captured) target = SelectableAt(input.PointerPosition, out _);
        if (hovered != target)
        {
            if (hovered != null && hovered != pressed) hovered.State = SelectionState.Normal;
            hovered = target;
            if (hovered != null && hovered != pressed) hovered.State = SelectionState.Highlighted;
        }
        if (input.Down(KeyCode.Mouse0) && target != null && target.IsInteractable())
        {
            pressed = target;
            pressed.State = SelectionState.Pressed;
            if (pressed is Slider s) s.PointerDrag(input.PointerPosition);
        }
        else if (input.Held(KeyCode.Mouse0) && pressed is Slider drag && drag.IsInteractable())
            drag.PointerDrag(input.PointerPosition);

        if (input.Up(KeyCode.Mouse0) && pressed != null)
        {
            var p = pressed;
            pressed = null;
            p.State = p == target ? SelectionState.Highlighted : SelectionState.Normal;
            if (p == target && p.IsInteractable() && p is not Slider)
            {
                try { p.PointerClick(input.PointerPosition); }
                catch (Exception e) { rt.ReportException(e, $"click on '{p.name}'"); }
            }
        }
    }

    // ---- the gamepad: a focus that the d-pad or the left stick moves, A to click, B to back out ----

    Selectable? focused;
    float stickWait;
    bool stickHeld;
    readonly float[] stickBuffer = new float[2];
    const float FirstRepeat = 0.4f, NextRepeat = 0.15f;

    /// <summary>The control the pad has picked, while it can still be reached; the host draws a frame round it.</summary>
    public Selectable? Focused
    {
        get
        {
            if (focused != null && !(focused.IsInteractable() && Probe(focused).reachable)) focused = null;
            return focused;
        }
    }

    /// <summary>Gives the focus to a control (or takes it away with null).</summary>
    public void Focus(Selectable? s) => focused = s;

    void Navigate(InputState input)
    {
        if (input.Down(KeyCode.Mouse0)) focused = null; // the mouse took over
        float sx = input.PadAxis(GamepadAxis.LeftX), sy = input.PadAxis(GamepadAxis.LeftY);
        if (rt.Replay != null)
        {
            // the stick is not part of a recorded frame: it goes through the replay like the player's controls
            stickBuffer[0] = sx; stickBuffer[1] = sy;
            rt.Replay.Pass("menu stick", stickBuffer);
            sx = stickBuffer[0]; sy = stickBuffer[1];
        }
        Vector2 dir = Vector2.Zero;
        if (input.Down(KeyCode.GamepadDPadUp)) dir = new Vector2(0, -1);
        else if (input.Down(KeyCode.GamepadDPadDown)) dir = new Vector2(0, 1);
        else if (input.Down(KeyCode.GamepadDPadLeft)) dir = new Vector2(-1, 0);
        else if (input.Down(KeyCode.GamepadDPadRight)) dir = new Vector2(1, 0);
        bool stick = MathF.Abs(sx) > 0.5f || MathF.Abs(sy) > 0.5f;
        if (!stick) stickHeld = false;
        else
        {
            // a held stick moves once, then repeats after a pause, as a held key does
            stickWait -= rt.Clock.UnscaledDeltaTime;
            if (!stickHeld || stickWait <= 0f)
            {
                if (dir == Vector2.Zero) dir = MathF.Abs(sx) >= MathF.Abs(sy) ? new Vector2(MathF.Sign(sx), 0) : new Vector2(0, MathF.Sign(sy));
                stickWait = stickHeld ? NextRepeat : FirstRepeat;
                stickHeld = true;
            }
        }

        var current = Focused;
        if (dir != Vector2.Zero)
        {
            if (current is Slider sl && dir.Y == 0f)
            {
                // left and right move a picked slider by a twentieth of its range
                float step = (sl.maxValue - sl.minValue) * 0.05f;
                if (sl.wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
                sl.value += step * dir.X;
            }
            else focused = current == null ? Largest() : Nearest(current, dir) ?? current;
        }
        if (input.Down(KeyCode.GamepadA))
        {
            if (current == null) focused = Largest();
            else if (current is not Slider) Click(current);
        }
    }

    /// <summary>
    /// Escape and the pad's B are "back" wherever the pointer is free: they press the top-most back or close button
    /// that a click could reach, and then nothing else hears them that frame. With no such button (a level running,
    /// a result panel) the key goes on to whoever else listens, such as the level's pause.
    /// </summary>
    void Back(InputState input)
    {
        if (!(input.Down(KeyCode.Escape) || input.Down(KeyCode.GamepadB))) return;
        LastBack = CancelButton();
        if (LastBack == null) return;
        input.Consume(KeyCode.Escape);
        input.Consume(KeyCode.GamepadB);
        Click(LastBack);
    }

    void Click(Selectable s)
    {
        try { s.PointerClick(Probe(s).center); }
        catch (Exception e) { rt.ReportException(e, $"pad press on '{s.name}'"); }
    }

    readonly List<Selectable> reachable = new();

    /// <summary>Every control that a click could reach now (interactable and not covered).</summary>
    public List<Selectable> Reachable()
    {
        reachable.Clear();
        foreach (var c in rt.Render.Canvases)
            if (c.isActiveAndEnabled) Collect(c.transform);
        return reachable;
    }

    void Collect(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || RectTransform.IsCollapsed(t)) return;
        var s = go.GetComponent<Selectable>();
        if (s != null && s.IsInteractable() && go.GetComponent<RectTransform>() != null && Probe(s).reachable) reachable.Add(s);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    static float Area(Selectable s) { var r = s.GetComponent<RectTransform>()!.ScreenRect(); return r.width * r.height; }

    /// <summary>The first focus on a screen: its biggest control, which is its main action.</summary>
    Selectable? Largest()
    {
        Selectable? best = null;
        float bestArea = 0f;
        foreach (var s in Reachable())
        {
            float a = Area(s);
            if (best == null || a > bestArea) { best = s; bestArea = a; }
        }
        return best;
    }

    /// <summary>The control that lies in that direction, favouring those straight ahead over those off to the side.</summary>
    Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var origin = from.GetComponent<RectTransform>()!.ScreenRect().center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in Reachable())
        {
            if (s == from) continue;
            var d = s.GetComponent<RectTransform>()!.ScreenRect().center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>The top-most back or close button that can be reached, for B.</summary>
    Selectable? CancelButton()
    {
        Selectable? back = null;
        foreach (var s in Reachable()) if (s is Button { cancels: true }) back = s;
        return back;
    }

    /// <summary>The control under a screen point, or null when none or when a non-control graphic covers it.</summary>
    public Selectable? SelectableAt(Vector2 screen, out Graphic? topGraphic)
    {
        topGraphic = GraphicAt(screen);
        if (topGraphic == null) return null;
        for (var t = topGraphic.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s != null && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>Top-most raycast-target graphic under the point: later canvases and later siblings are on top.</summary>
    public Graphic? GraphicAt(Vector2 screen) => GraphicAt(screen, null);

    /// <summary>The same, as if one canvas (an overlay asking what lies under it) were not there.</summary>
    public Graphic? GraphicAt(Vector2 screen, Canvas? except)
    {
        Graphic? best = null;
        foreach (var c in rt.Render.Canvases)
            if (c.isActiveAndEnabled && c != except) Walk(c.transform, screen, ref best, true);
        return best;
    }

    /// <summary>Whether a click at the control's centre would reach it if one canvas were not there.</summary>
    public bool ReachableWithout(Selectable s, Canvas except)
    {
        var r = s.GetComponent<RectTransform>();
        if (r == null) return false;
        for (var t = GraphicAt(r.ScreenRect().center, except)?.transform; t != null; t = t.parent)
        {
            var hit = t.gameObject.GetComponent<Selectable>();
            if (hit != null && hit.isActiveAndEnabled) return hit == s;
        }
        return false;
    }

    static void Walk(Transform t, Vector2 screen, ref Graphic? best, bool blocks)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || RectTransform.IsCollapsed(t)) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && !group.blocksRaycasts) blocks = false;
        if (blocks)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.color.a > 0f)
                {
                    var rtf = go.GetComponent<RectTransform>();
                    if (rtf != null && rtf.ScreenRect().Contains(screen)) best = g;
                }
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), screen, ref best, blocks);
    }

    /// <summary>Screen centre of a control, and whether the pointer there would reach it.</summary>
    public (Vector2 center, bool reachable, string? coveredBy) Probe(Selectable s)
    {
        var r = (s.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{s.name}' has no rectangle")).ScreenRect();
        var c = r.center;
        // a control whose middle is off the screen (a window still sliding in) cannot be pressed or focused
        if (c.X < 0f || c.Y < 0f || c.X >= Screen.width || c.Y >= Screen.height) return (c, false, "the edge of the screen");
        var hit = SelectableAt(c, out var g);
        return (c, hit == s, hit == s ? null : g?.name);
    }
}
