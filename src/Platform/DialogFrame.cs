using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Platform;

/// <summary>The look the device services' own dialogs share (review, consent, the link dialog): a light box on a
/// dimmed screen, above the game's canvases, with a dark title and plain lines of text.</summary>
internal static class DialogFrame
{
    public static readonly Color Dark = new(0.12f, 0.14f, 0.18f);
    public static readonly Color Soft = new(0.3f, 0.33f, 0.38f);

    /// <summary>The canvas, its dim (prefix + "Dim") and its box (prefix + "Box").</summary>
    public static (Canvas canvas, Image box) Build(string canvasName, string prefix, int sortingOrder, Vector2 size, float dim = 0.6f,
        bool survivesSceneChanges = false)
    {
        var canvas = UiBuild.Canvas(canvasName, sortingOrder);
        if (survivesSceneChanges) GameObject.DontDestroyOnLoad(canvas.gameObject);
        var cover = UiBuild.Cover(prefix + "Dim", canvas.transform, new Color(0, 0, 0, dim));
        var box = UiBuild.Panel(prefix + "Box", cover.transform, new Color(0.97f, 0.97f, 0.98f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        box.outline = new Color(0, 0, 0, 0.3f);
        return (canvas, box);
    }

    /// <summary>A line of text in the box, centred, <paramref name="y"/> below its top; no shadow on the light box.</summary>
    public static Text Line(string name, Image box, string text, int fontSize, float y, Vector2 size, Color color, bool bold = false)
    {
        var t = UiBuild.Label(name, box.transform, text, fontSize, new Vector2(0.5f, 1f), new Vector2(0, y), size, color, bold: bold);
        t.shadow = false;
        return t;
    }
}
