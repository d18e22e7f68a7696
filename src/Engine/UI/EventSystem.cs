using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Hit-tests the pointer against the top-most graphic and drives hover, press, click and drag.</summary>
public sealed class EventSystem
{
    readonly Runtime rt;
    Selectable? hovered, pressed;
    internal EventSystem(Runtime rt) => this.rt = rt;

    /// <summary>A full-screen overlay (an ad, a dialog of a stand-in) that takes every pointer event while up.</summary>
    public Func<bool>? InputCaptured { get; set; }
    public Selectable? Hovered => hovered;

    internal void Process()
    {
        var input = rt.Input;
        bool captured = InputCaptured?.Invoke() ?? false;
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
    public Graphic? GraphicAt(Vector2 screen)
    {
        Graphic? best = null;
        foreach (var c in rt.Render.Canvases)
            if (c.isActiveAndEnabled) Walk(c.transform, screen, ref best, true);
        return best;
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
        var hit = SelectableAt(c, out var g);
        return (c, hit == s, hit == s ? null : g?.name);
    }
}
