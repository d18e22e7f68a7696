using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.FrontEnd;

/// <summary>Keeps a row of buttons centred on their panel: when one of them is hidden (a video offer with the
/// ads off, a spent offer) the others close up around the middle instead of leaving the gap.</summary>
public sealed class ButtonRow : Behaviour
{
    public readonly List<RectTransform> items = new();
    public float spacing = 20f;

    /// <summary>Puts the buttons in one centred row under a panel.</summary>
    public static ButtonRow On(Component panel, float spacing, params Component[] buttons)
    {
        var row = panel.gameObject.AddComponent<ButtonRow>();
        row.spacing = spacing;
        foreach (var b in buttons)
        {
            row.items.Add(b.GetComponent<RectTransform>()!);
            b.gameObject.AddComponent<Item>().row = row;
        }
        row.Arrange();
        return row;
    }

    protected override void OnEnable() => Arrange();

    /// <summary>On each button of the row: its showing or hiding closes the row up at once, before the next click.</summary>
    public sealed class Item : Behaviour
    {
        public ButtonRow? row;
        protected override void OnEnable() => row?.Arrange();
        protected override void OnDisable() => row?.Arrange();
    }

    public void Arrange()
    {
        float total = 0f;
        int shown = 0;
        foreach (var r in items)
            if (r.gameObject.activeSelf) { total += r.sizeDelta.X; shown++; }
        if (shown == 0) return;
        total += spacing * (shown - 1);
        float x = -total / 2f;
        foreach (var r in items)
        {
            if (!r.gameObject.activeSelf) continue;
            float w = r.sizeDelta.X;
            float cx = x + w / 2f + (r.pivot.X - 0.5f) * w;
            r.anchoredPosition = new Vector2(cx, r.anchoredPosition.Y);
            x += w + spacing;
        }
    }
}
