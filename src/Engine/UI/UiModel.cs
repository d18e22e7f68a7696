using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A list of handlers, as buttons, toggles and sliders carry.</summary>
public sealed class UiEvent
{
    readonly List<Action> handlers = new();
    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public int Count => handlers.Count;
    public void Invoke()
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Runtime.Current.ReportException(e, $"handler {h.Method.Name}"); }
        }
    }
}

public sealed class UiEvent<T>
{
    readonly List<Action<T>> handlers = new();
    public void AddListener(Action<T> a) => handlers.Add(a);
    public void RemoveAllListeners() => handlers.Clear();
    public void Invoke(T v)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(v); }
            catch (Exception e) { Runtime.Current.ReportException(e, $"handler {h.Method.Name}"); }
        }
    }
}

/// <summary>
/// A rectangle in its parent, in canvas units. Anchors and pivot run from (0,0) at the bottom left to
/// (1,1) at the top right, y up, as UI layouts are usually written.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rectangle in canvas units (x, y of the bottom-left corner, y up; width, height).</summary>
    public RectF CanvasRect()
    {
        var parentRect = ParentRect();
        Vector2 aMin = new(parentRect.x + parentRect.width * anchorMin.X, parentRect.y + parentRect.height * anchorMin.Y);
        Vector2 aMax = new(parentRect.x + parentRect.width * anchorMax.X, parentRect.y + parentRect.height * anchorMax.Y);
        Vector2 size = aMax - aMin + sizeDelta;
        Vector2 anchorRef = aMin + (aMax - aMin) * pivot;
        Vector2 pivotPos = anchorRef + anchoredPosition;
        Vector2 bottomLeft = pivotPos - size * pivot;
        return new RectF(bottomLeft.X, bottomLeft.Y, size.X, size.Y);
    }

    RectF ParentRect()
    {
        var p = transform.parent;
        while (p != null)
        {
            var canvas = p.gameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.CanvasRect();
            var rt = p.gameObject.GetComponent<RectTransform>();
            if (rt != null) return rt.CanvasRect();
            p = p.parent;
        }
        var own = gameObject.GetComponent<Canvas>();
        return own != null ? own.CanvasRect() : new RectF(0, 0, 1280, 720);
    }

    public Canvas? Canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in screen pixels, origin top left.</summary>
    public RectF ScreenRect()
    {
        var r = CanvasRect();
        var c = Canvas;
        float k = c?.ScaleFactor ?? 1f;
        float screenH = c != null ? c.CanvasRect().height * k : r.height;
        return new RectF(r.x * k, screenH - (r.y + r.height) * k, r.width * k, r.height * k);
    }

    /// <summary>A rectangle scaled to nothing on either axis: a panel shown and hidden by its scale draws
    /// nothing and takes no clicks while collapsed, though it stays active.</summary>
    public static bool IsCollapsed(Transform t)
    {
        var s = t.localScale;
        return s.X == 0f || s.Y == 0f;
    }

    /// <summary>Stretch to fill the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }
}

public readonly record struct RectF(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    /// <summary>True when the two share some area (touching edges do not count).</summary>
    public bool Overlaps(RectF o) => x < o.x + o.width && o.x < x + width && y < o.y + o.height && o.y < y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a canvas from its reference resolution to the window, blending width and height.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    public float matchWidthOrHeight = 0.5f;
}

/// <summary>The root of a UI: drawn over the 3D view in sorting order.</summary>
public sealed class Canvas : Behaviour
{
    int order;
    bool listed;

    /// <summary>Higher draws later, on top. A canvas made while the game runs is enabled before its order is set,
    /// so a change re-sorts the list.</summary>
    public int sortingOrder
    {
        get => order;
        set { order = value; if (listed) Sort(runtime.Render.Canvases); }
    }

    protected override void OnEnable() { runtime.Render.Canvases.Add(this); listed = true; Sort(runtime.Render.Canvases); }
    protected override void OnDisable() { runtime.Render.Canvases.Remove(this); listed = false; }

    static void Sort(List<Canvas> list) => list.Sort(static (a, b) => a.order.CompareTo(b.order));

    // every health bar asks several times a frame: the factor is worked out again only when the screen or
    // the scaler's settings changed
    float scaleW = float.NaN, scaleH, scaleRefX, scaleRefY, scaleMatch, scale;

    public float ScaleFactor
    {
        get
        {
            var s = gameObject.GetComponent<CanvasScaler>();
            if (s == null || s.uiScaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
            var app = runtime.App;
            float w = Math.Max(1, app.ScreenWidth), h = Math.Max(1, app.ScreenHeight);
            float rx = s.referenceResolution.X, ry = s.referenceResolution.Y, match = s.matchWidthOrHeight;
            if (Same(w, scaleW) && Same(h, scaleH) && Same(rx, scaleRefX) && Same(ry, scaleRefY) && Same(match, scaleMatch)) return scale;
            float lw = MathF.Log2(w / rx), lh = MathF.Log2(h / ry);
            scale = MathF.Pow(2f, lw + (lh - lw) * match);
            scaleW = w; scaleH = h; scaleRefX = rx; scaleRefY = ry; scaleMatch = match;
            return scale;
        }
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public RectF CanvasRect()
    {
        float k = ScaleFactor;
        return new RectF(0, 0, Screen.width / k, Screen.height / k);
    }
}

/// <summary>Fades and blocks a whole subtree of UI.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Something drawn in a canvas.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    /// <summary>Name of the look the renderer gives it; "" is the plain UI look.</summary>
    public string material = "";
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Alpha after every canvas group above it.</summary>
    public float EffectiveAlpha()
    {
        float a = color.a;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null) a *= g.alpha;
        }
        return a;
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }

public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Shadow behind the letters, for text over the 3D view.</summary>
    public bool shadow = true;
    public Text() { raycastTarget = false; }

    string? fitText;
    int fitFont;
    float fitScale, fitW, fitH, fitSize;
    FontStyle fitStyle;

    /// <summary>The size the text is drawn at, in canvas units: its font size grown by the player's text size
    /// and fitted to its box. Worked out again only when the text, the box or the size changes.</summary>
    public float DrawnFontSize()
    {
        var ui = UiText.Of(runtime);
        if (ui.Scale == 1f) return fontSize;
        var r = rectTransform.CanvasRect();
        if (ReferenceEquals(text, fitText) && fitFont == fontSize && fitScale == ui.Scale && fitW == r.width && fitH == r.height && fitStyle == fontStyle)
            return fitSize;
        fitText = text; fitFont = fontSize; fitScale = ui.Scale; fitW = r.width; fitH = r.height; fitStyle = fontStyle;
        fitSize = ui.SizeFor(text, fontSize, fontStyle == FontStyle.Bold, r.width, r.height);
        return fitSize;
    }
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    /// <summary>Name of the drawn shape: "" a plain rectangle, "rounded" a rounded one; the game names its
    /// other shapes and the host draws them.</summary>
    public string sprite = "rounded";
    public Color outline = Color.Clear;
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A control the pointer can use.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.9f, 0.95f, 1f);
    public Color pressedColor = new(0.7f, 0.75f, 0.8f);
    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.6f);
    public SelectionState State { get; internal set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }

    public Color Tint => !IsInteractable() ? disabledColor : State switch
    {
        SelectionState.Pressed => pressedColor,
        SelectionState.Highlighted => highlightedColor,
        _ => normalColor,
    };

    internal virtual void PointerClick(Vector2 screen) { }
    internal virtual void PointerDrag(Vector2 screen) { }
}

public sealed class Button : Selectable
{
    public readonly UiEvent onClick = new();
    /// <summary>A back or close button: the gamepad's B presses it.</summary>
    public bool cancels;
    internal override void PointerClick(Vector2 screen) => onClick.Invoke();
}

public sealed class Toggle : Selectable
{
    bool on;
    public Graphic? graphic;
    public readonly UiEvent<bool> onValueChanged = new();
    public bool isOn
    {
        get => on;
        set { if (on == value) return; on = value; if (graphic != null) graphic.enabled = value; onValueChanged.Invoke(value); }
    }
    /// <summary>Sets the state without telling the listeners (scene set-up).</summary>
    public void SetIsOnWithoutNotify(bool value) { on = value; if (graphic != null) graphic.enabled = value; }
    internal override void PointerClick(Vector2 screen) => isOn = !isOn;
}

public sealed class Slider : Selectable
{
    float v;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Image? fillImage;
    /// <summary>The knob that rides on the fill's end.</summary>
    public RectTransform? handleRect;
    /// <summary>Shows the value beside the track, written by <see cref="valueLabel"/>.</summary>
    public Text? valueText;
    public Func<float, string>? valueLabel;
    public readonly UiEvent<float> onValueChanged = new();

    public float value
    {
        get => v;
        set
        {
            float c = Mathf.Clamp(value, minValue, maxValue);
            if (wholeNumbers) c = MathF.Round(c);
            if (c == v) return;
            v = c;
            ShowValue();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without telling the listeners (a panel showing what is stored).</summary>
    public void SetValueWithoutNotify(float value)
    {
        float c = Mathf.Clamp(value, minValue, maxValue);
        v = wholeNumbers ? MathF.Round(c) : c;
        ShowValue();
    }

    /// <summary>Brings the fill, the knob and the value text in line with the value.</summary>
    public void ShowValue()
    {
        float n = normalizedValue;
        if (fillImage != null) fillImage.fillAmount = n;
        if (handleRect != null) handleRect.anchorMin = handleRect.anchorMax = new Vector2(n, 0.5f);
        if (valueText != null && valueLabel != null) valueText.text = valueLabel(v);
    }
    public float normalizedValue => maxValue == minValue ? 0f : (v - minValue) / (maxValue - minValue);

    internal override void PointerDrag(Vector2 screen)
    {
        var r = (GetComponent<RectTransform>() ?? throw new InvalidOperationException("slider without a rectangle")).ScreenRect();
        value = minValue + (maxValue - minValue) * Mathf.Clamp01((screen.X - r.x) / Math.Max(1f, r.width));
    }
    internal override void PointerClick(Vector2 screen) => PointerDrag(screen);
}
