using System.Collections.Generic;
using System.Numerics;
using System;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.FrontEnd;

namespace Game.Accessibility;

/// <summary>
/// The ACCESSIBILITY screen: three pages of settings (vision, captions and text, comfort), each a list of rows
/// with the setting's name and its value between a back and a forward arrow. Every change is kept in the store
/// at once and takes effect at once. The rows flow into as many columns as the text size needs, so at 150 %
/// nothing runs out of its box and no two controls overlap.
/// </summary>
public sealed class AccessPanel : Behaviour
{
    public static AccessPanel? Instance { get => Registry.Get<AccessPanel>(); set => Registry.Set(value); }

    /// <summary>One setting: its name, how its value reads and how an arrow steps it.</summary>
    public sealed class Row
    {
        public required string Key;
        public required string Caption;
        public required Func<AccessSettings, string> Value;
        public required Func<AccessSettings, int, AccessSettings> Step;
        public RectTransform? label, back, next, value;
        public Text? labelText, valueText;
    }

    public sealed class Page
    {
        public required string Name;
        public GameObject? root;
        public Button? tab;
        public readonly List<Row> rows = new();
        /// <summary>Below the rows: a picture of what the settings do, laid out by the page.</summary>
        public Action<float, float>? layoutPreview;
    }

    public GameObject? panel;
    public RectTransform? box;
    public Button? done, reset;
    public readonly List<Page> pages = new();
    public AudioSource? clickSound;
    public Action? refreshPreview;
    int page, shown = -1, closedFrame = -1;

    public const float BoxWidth = 1180f, BoxHeight = 690f;

    public bool IsOpen => panel != null && panel.activeSelf;
    public bool BusyThisFrame => IsOpen || closedFrame == Time.frameCount;

    protected override void Awake() => Instance = this;

    public void Open()
    {
        clickSound?.Play();
        if (panel == null) return;
        panel.SetActive(true);
        ShowPage(page);
    }

    public void Close()
    {
        clickSound?.Play();
        if (panel != null && panel.activeSelf) closedFrame = Time.frameCount;
        panel?.SetActive(false);
    }

    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].root?.SetActive(i == page);
            if (pages[i].tab?.targetGraphic is Image img) img.color = i == page ? MenuStyle.Accent : MenuStyle.Neutral;
        }
        shown = -1;
        Refresh();
    }

    public void OnTab(int index) { clickSound?.Play(); ShowPage(index); }

    public void OnStep(Row row, int dir)
    {
        clickSound?.Play();
        AccessSettings.Save(row.Step(AccessSettings.Current, dir));
        Refresh();
    }

    public void ResetToDefaults()
    {
        clickSound?.Play();
        AccessSettings.Save(AccessSettings.Default);
        Refresh();
    }

    // Escape and the pad's B press the close button, as on every screen
    protected override void Update()
    {
        if (IsOpen && AccessSettings.Version != shown) Refresh();
    }

    /// <summary>Shows the values and lays the screen out again for the text size.</summary>
    public void Refresh()
    {
        shown = AccessSettings.Version;
        var s = AccessSettings.Current;
        foreach (var p in pages)
            foreach (var r in p.rows)
                if (r.valueText != null) r.valueText.text = r.Value(s);
        Layout(s.TextFactor);
        refreshPreview?.Invoke();
    }

    /// <summary>Places the tabs, the rows and the bottom buttons for a text size of <paramref name="k"/> (0.8 to 1.5).</summary>
    public void Layout(float k)
    {
        k = Math.Max(1f, k);
        float top = BoxHeight / 2f - 68f;
        float tabH = MathF.Round(44f * k + 8f), tabW = 330f;
        for (int i = 0; i < pages.Count; i++)
            Place(pages[i].tab?.GetComponent<RectTransform>(), new Vector2((i - (pages.Count - 1) / 2f) * (tabW + 20f), top - 16f - tabH / 2f), new Vector2(tabW, tabH));
        float buttonH = MathF.Round(44f * k + 8f);
        float bottom = -BoxHeight / 2f + 20f;
        Place(reset?.GetComponent<RectTransform>(), new Vector2(-170, bottom + buttonH / 2f), new Vector2(300, buttonH));
        Place(done?.GetComponent<RectTransform>(), new Vector2(170, bottom + buttonH / 2f), new Vector2(260, buttonH));

        float areaTop = top - 16f - tabH - 20f, areaBottom = bottom + buttonH + 20f;
        // room for a name on two lines at every size
        float rowH = MathF.Round(48f * k + 14f);
        foreach (var p in pages)
        {
            int n = p.rows.Count;
            int perColumn = Math.Max(1, (int)((areaTop - areaBottom) / rowH));
            int columns = Math.Max(1, (n + perColumn - 1) / perColumn);
            // one column when it fits: wide rows read best
            if (n <= perColumn) columns = 1;
            float width = (BoxWidth - 60f - (columns - 1) * 30f) / columns;
            int perCol = (n + columns - 1) / columns;
            for (int i = 0; i < n; i++)
            {
                int col = i / perCol, line = i % perCol;
                float x0 = -BoxWidth / 2f + 30f + col * (width + 30f);
                float y = areaTop - line * rowH - rowH / 2f;
                PlaceRow(p.rows[i], x0, y, width, rowH - 10f);
            }
            float used = perCol * rowH;
            p.layoutPreview?.Invoke(areaTop - used - 10f, areaBottom);
        }
    }

    static void PlaceRow(Row r, float x0, float y, float width, float h)
    {
        float arrow = MathF.Round(Math.Max(44f, h * 0.7f));
        float valueW = MathF.Round(Math.Min(300f, Math.Max(200f, width * 0.36f)));
        float labelW = width - valueW - 2f * arrow - 24f;
        Place(r.label, new Vector2(x0 + labelW / 2f, y), new Vector2(labelW, h));
        float x = x0 + labelW + 8f;
        Place(r.back, new Vector2(x + arrow / 2f, y), new Vector2(arrow, h));
        x += arrow + 4f;
        Place(r.value, new Vector2(x + valueW / 2f, y), new Vector2(valueW, h));
        x += valueW + 4f;
        Place(r.next, new Vector2(x + arrow / 2f, y), new Vector2(arrow, h));
    }

    static void Place(RectTransform? r, Vector2 centre, Vector2 size)
    {
        if (r == null) return;
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
        r.pivot = new Vector2(0.5f, 0.5f);
        r.anchoredPosition = centre;
        r.sizeDelta = size;
    }
}
