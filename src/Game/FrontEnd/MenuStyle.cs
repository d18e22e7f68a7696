using System;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Ads;

namespace Game.FrontEnd;

/// <summary>The front end's palette and the few control shapes every screen is built from.</summary>
public static class MenuStyle
{
    public static readonly Color Accent = Color.Hex("#F2A11A");      // primary actions
    public static readonly Color Positive = Color.Hex("#3FAE4A");    // buy, select, yes
    public static readonly Color Video = Color.Hex("#2F7FD8");       // rewarded-video offers
    public static readonly Color Danger = Color.Hex("#D2413A");      // close, quit
    public static readonly Color Neutral = Color.Hex("#48566A");     // secondary actions
    public static readonly Color PanelDark = Color.Hex("#121A24E6");
    public static readonly Color PanelMid = Color.Hex("#1E2A38EB");
    public static readonly Color Strip = Color.Hex("#0B1118B0");
    public static readonly Color Dim = Color.Hex("#000000A8");
    public static readonly Color TextSoft = Color.Hex("#C9D3DE");
    public static readonly Color Gold = Color.Hex("#FFD34A");
    public static readonly Color Locked = Color.Hex("#39424E");

    static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>A button with clear hover and pressed states and a caption.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 pos, Vector2 size,
        Action? onClick, Color color, int fontSize = 28)
    {
        var b = UiBuild.Button(name, parent, caption, anchor, pos, size, onClick, color, fontSize);
        b.normalColor = new Color(0.86f, 0.86f, 0.86f);
        b.highlightedColor = Color.White;
        b.pressedColor = new Color(0.6f, 0.6f, 0.6f);
        b.disabledColor = new Color(0.45f, 0.45f, 0.45f, 0.75f);
        var img = (Image)b.targetGraphic!;
        img.outline = new Color(1, 1, 1, 0.18f);
        return b;
    }

    /// <summary>A round icon button (settings, close, arrows) with a glyph sprite or a short caption.</summary>
    public static Button IconButton(string name, Transform parent, string sprite, string caption, Vector2 anchor, Vector2 pos,
        float size, Action? onClick, Color color)
    {
        var b = Button(name, parent, "", anchor, pos, new Vector2(size, size), onClick, color);
        ((Image)b.targetGraphic!).sprite = Sprites.Circle;
        // the close crosses and the back arrows are what the pad's B presses
        b.cancels = caption == "X" || name.EndsWith("Back", StringComparison.Ordinal);
        if (sprite.Length > 0)
        {
            var icon = UiBuild.Panel(name + "Icon", b.transform, Color.White, C, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f), sprite);
            icon.raycastTarget = false;
        }
        if (caption.Length > 0)
        {
            var t = UiBuild.Label(name + "Text", b.transform, caption, (int)(size * 0.42f), C, Vector2.Zero, new Vector2(size, size), bold: true);
            t.rectTransform.Stretch();
        }
        return b;
    }

    public static Text Label(string name, Transform parent, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false) =>
        UiBuild.Label(name, parent, text, size, anchor, pos, box, color, align, bold);

    /// <summary>A screen title with an accent bar under it.</summary>
    public static Text Title(string name, Transform parent, string text, Vector2 anchor, Vector2 pos, float width = 700)
    {
        var t = UiBuild.Label(name, parent, text, 46, anchor, pos, new Vector2(width, 64), Color.White, bold: true);
        var bar = UiBuild.Panel(name + "Bar", t.transform, Accent, new Vector2(0.5f, 0f), new Vector2(0, -4), new Vector2(120, 6), "");
        bar.raycastTarget = false;
        return t;
    }

    /// <summary>A coin counter: a dark pill with the coin icon and the balance, optionally a plus button.</summary>
    public static Text CoinCounter(string name, Transform parent, Vector2 anchor, Vector2 pos, Action? onPlus = null)
    {
        var pill = UiBuild.Panel(name, parent, PanelDark, anchor, pos, new Vector2(230, 58));
        pill.outline = new Color(1f, 0.83f, 0.3f, 0.55f);
        pill.raycastTarget = false;
        var coin = UiBuild.Panel(name + "Coin", pill.transform, Gold, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(42, 42), Sprites.Coin);
        coin.raycastTarget = false;
        var text = UiBuild.Label(name + "Text", pill.transform, "0", 30, new Vector2(0.5f, 0.5f), new Vector2(onPlus != null ? -4 : 14, 0),
            new Vector2(130, 50), Gold, TextAnchor.MiddleCenter, bold: true);
        if (onPlus != null)
            VideoOffer.Mark(IconButton(name + "Plus", pill.transform, "", "+", new Vector2(1f, 0.5f), new Vector2(-28, 0), 44, onPlus, Positive));
        return text;
    }

    /// <summary>A dimmed full-screen backdrop that blocks clicks, with a centred dialog panel on it.</summary>
    public static (GameObject root, Image panel) Modal(string name, Transform parent, Vector2 size, string title)
    {
        var root = UiBuild.Cover(name, parent, Dim);
        var panel = UiBuild.Panel(name + "Box", root.transform, Color.Hex("#1E2A38"), C, Vector2.Zero, size);
        panel.outline = new Color(1, 1, 1, 0.22f);
        var head = UiBuild.Panel(name + "Head", panel.transform, Accent, new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(size.X, 68));
        head.raycastTarget = false;
        UiBuild.Label(name + "Title", head.transform, title, 36, C, Vector2.Zero, new Vector2(size.X - 120, 60), Color.White, bold: true);
        return (root.gameObject, panel);
    }

    /// <summary>A plain object with a rectangle that fills its parent: a screen or a group of controls.</summary>
    public static GameObject Group(string name, Transform parent) => UiBuild.Fill(name, parent).gameObject;

    /// <summary>An image that only decorates: the pointer passes through it.</summary>
    public static Image Deco(string name, Transform parent, Color color, Vector2 anchor, Vector2 pos, Vector2 size, string sprite = Sprites.Rounded)
    {
        var i = UiBuild.Panel(name, parent, color, anchor, pos, size, sprite);
        i.raycastTarget = false;
        return i;
    }

    /// <summary>A bar that fills from the left (loading screens).</summary>
    public static Image ProgressBar(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var track = Deco(name, parent, Color.Hex("#0B1118D0"), anchor, pos, size);
        track.outline = new Color(1, 1, 1, 0.3f);
        var fill = Deco(name + "Fill", track.transform, Accent, C, Vector2.Zero, Vector2.Zero);
        fill.rectTransform.Stretch(4, 4, 4, 4);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        return fill;
    }
}
