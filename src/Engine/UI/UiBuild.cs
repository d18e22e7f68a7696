/*
 * Builds UI hierarchies in code, keeping no state of its own: a call creates a named object,
 * attaches its components and returns the main one for further adjustment. Objects below a canvas
 * get their rectangle from Rect; Panel and Label put a graphic on it, and Button, Toggle and
 * Slider are assembled from those two. The parent has to exist first, since positions are resolved
 * against its rectangle. Toggle and Slider set their starting state before adding the caller's
 * listener, so building one does not call it.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.UI;

/// <summary>Small helpers that scene builders use to lay out canvases, panels, texts and controls by name.</summary>
public static class UiBuild
{
    public static Canvas Canvas(string name, int sortingOrder = 0, Vector2? reference = null)
    {
        var go = new GameObject(name);
        // Without a reference the canvas is laid out for 1280 by 720; a 1920 by 1080 screen then
        // gives a scale factor of 1.5.
        go.AddComponent<CanvasScaler>().referenceResolution = reference ?? new Vector2(1280, 720);
        var c = go.AddComponent<Canvas>();
        // If the canvas was enabled on being added, it is already in the render list, and this
        // setter sorts that list again.
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An object with a rectangle under a parent: anchored at <paramref name="anchor"/> (0..1, y up),
    /// offset by <paramref name="pos"/>, of <paramref name="size"/> canvas units.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.layer = Engine.Physics.Physics.UILayer;
        var r = go.AddComponent<RectTransform>();
        // With both anchors on one point the anchor span is zero, so sizeDelta is the actual size,
        // and the centred pivot makes pos the centre. In a 1280 by 720 parent, anchor (0.5, 0.5),
        // pos (0, 0) and size (200, 50) put the bottom-left corner at (540, 335).
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = new Vector2(0.5f, 0.5f);
        r.anchoredPosition = pos;
        r.sizeDelta = size;
        return r;
    }

    public static RectTransform Fill(string name, Transform parent, float margin = 0f)
    {
        var r = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Stretch replaces the anchors, position and size given to Rect. A margin of 10 in a 200
        // by 50 parent leaves 180 by 30.
        r.Stretch(margin, margin, margin, margin);
        return r;
    }

    public static Image Panel(string name, Transform parent, Color color, Vector2 anchor, Vector2 pos, Vector2 size, string sprite = "rounded")
    {
        var r = Rect(name, parent, anchor, pos, size);
        var img = r.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A panel that covers its whole parent (a backdrop that also blocks clicks behind it).</summary>
    public static Image Cover(string name, Transform parent, Color color)
    {
        var r = Fill(name, parent);
        var img = r.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = "";
        return img;
    }

    /// <summary>
    /// A null color means white. Text switches raycastTarget off in its constructor, unlike the
    /// panels made here.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int fontSize, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var r = Rect(name, parent, anchor, pos, size);
        var t = r.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.alignment = align; t.color = color ?? Color.White;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }

    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 pos, Vector2 size,
        Action? onClick = null, Color? color = null, int fontSize = 28)
    {
        var img = Panel(name, parent, color ?? new Color(0.95f, 0.62f, 0.1f), anchor, pos, size);
        img.outline = new Color(0, 0, 0, 0.35f);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        if (caption.Length > 0)
        {
            var t = Label(name + "Text", img.transform, caption, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Color.White, bold: true);
            // The caption follows the button's rectangle from here on, so resizing the button
            // later also resizes the box its text is fitted to.
            t.rectTransform.Stretch();
        }
        return b;
    }

    /// <summary>
    /// The position is the centre of the 48-unit box alone; the caption extends to its right.
    /// </summary>
    public static Toggle Toggle(string name, Transform parent, string caption, Vector2 anchor, Vector2 pos, Action<bool>? onChange = null, bool isOn = false)
    {
        var box = Panel(name, parent, new Color(0.15f, 0.18f, 0.22f, 0.9f), anchor, pos, new Vector2(48, 48));
        box.outline = new Color(1, 1, 1, 0.6f);
        var tg = box.gameObject.AddComponent<Toggle>();
        tg.targetGraphic = box;
        var check = Panel(name + "Check", box.transform, new Color(0.3f, 0.85f, 0.35f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30), "check");
        check.raycastTarget = false;
        tg.graphic = check;
        // Needs graphic assigned first. The isOn setter would return early for false, the initial
        // state, and leave the check mark showing.
        tg.SetIsOnWithoutNotify(isOn);
        // The caption is centred 130 units from the box's right edge and is 220 wide, so it starts
        // 20 units clear of the box.
        if (caption.Length > 0)
            Label(name + "Label", box.transform, caption, 24, new Vector2(1f, 0.5f), new Vector2(130, 0), new Vector2(220, 48), align: TextAnchor.MiddleLeft);
        if (onChange != null) tg.onValueChanged.AddListener(onChange);
        return tg;
    }

    /// <summary>A 0..1 slider's value as the player reads it: "40 %".</summary>
    public static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, float value, Action<float>? onChange = null)
    {
        var track = Panel(name, parent, new Color(0.12f, 0.14f, 0.18f, 0.95f), anchor, pos, size);
        var s = track.gameObject.AddComponent<Slider>();
        s.targetGraphic = track;
        var fill = Panel(name + "Fill", track.transform, new Color(0.95f, 0.62f, 0.1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.rectTransform.Stretch(4, 4, 4, 4);
        // ShowValue drives fillAmount, so the fill's rectangle keeps its size while the drawn part
        // changes.
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.raycastTarget = false;
        s.fillImage = fill;
        // The knob is 8 units taller than the track, 4 beyond it above and below; ShowValue moves
        // its anchors along the track.
        var knob = Panel(name + "Handle", track.transform, Color.White, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y + 8, size.Y + 8));
        knob.outline = new Color(0f, 0f, 0f, 0.45f);
        knob.raycastTarget = false;
        s.handleRect = knob.rectTransform;
        // above the track's right end: beside it, it would run past the edge of the panel holding it
        var shown = Label(name + "Value", track.transform, "", Math.Max(16, (int)(size.Y * 0.55f)), new Vector2(1f, 1f),
            new Vector2(-45, size.Y * 0.5f + 4), new Vector2(90, size.Y), Color.White, TextAnchor.LowerRight, bold: true);
        // ShowValue writes the text only when both valueText and valueLabel are set, so they come
        // before the value.
        s.valueText = shown;
        s.valueLabel = Percent;
        // Clamped to the slider's default range of 0 to 1, so 1.5 becomes 1. A caller that widens
        // the range afterwards must set the value again.
        s.value = value;
        // The value setter returns early when nothing changes, so a starting value of 0 would
        // otherwise leave the fill full and the text empty.
        s.ShowValue();
        if (onChange != null) s.onValueChanged.AddListener(onChange);
        return s;
    }
}
