/*
 * Builds the settings screen once, as a hidden object tree wired to an AccessPanel that runs it
 * from then on. Build creates the modal, then each page with its tab, its rows and, for two of
 * them, a preview, and ends by having the panel lay everything out. A row carries two functions,
 * one that reads a value as text and one that returns a changed copy of the settings; the panel
 * saves that copy and refreshes. The previews hang on the panel's hooks: layoutPreview places them
 * under the rows, and refreshPreview recolours the wheel.
 */
using System.Numerics;
using System;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.FrontEnd;

namespace Game.Accessibility;

/// <summary>Builds the ACCESSIBILITY screen over a canvas; the menu's settings and the level's pause panel open it.</summary>
public static class AccessScreenBuilder
{
    /// <summary>
    /// Centre anchor. Most controls start here at Vector2.Zero with a nominal size, because
    /// AccessPanel.Layout or a page's layoutPreview gives them their real place and size later.
    /// </summary>
    static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>
    /// The order here is the order of the swatches on screen. The wheel's cell is added after
    /// these, so a new role also shifts the wheel and may start another line of cells.
    /// </summary>
    static readonly (PaletteRole role, string name)[] PreviewRoles =
    {
        (PaletteRole.Enemy, "ENEMY"), (PaletteRole.HealthHigh, "HEALTH FULL"), (PaletteRole.HealthLow, "HEALTH LOW"),
        (PaletteRole.Hit, "HIT"), (PaletteRole.Kill, "KILL"), (PaletteRole.Headshot, "HEADSHOT"), (PaletteRole.Damage, "DAMAGE"),
        (PaletteRole.Owned, "OWNED"), (PaletteRole.Locked, "LOCKED"),
    };

    /// <summary>
    /// Steps an index round a ring. C#'s remainder keeps the sign of a negative number, hence the
    /// second addition: with count 5, stepping back from 0 gives -1, then 4, and stepping on from 4
    /// gives 0. The count must be above zero.
    /// </summary>
    static int Wrap(int v, int dir, int count) => ((v + dir) % count + count) % count;

    /// <summary>
    /// Returns the panel closed but fully laid out; AccessPanel.Open shows it. The click sound may
    /// be null, and the panel then stays silent.
    /// </summary>
    public static AccessPanel Build(Transform parent, AudioSource? click = null)
    {
        // The panel component sits on this holder and not on the modal's root, so hiding the root
        // does not switch off the component that has to open it again.
        var holder = MenuStyle.Group("AccessHolder", parent);
        var access = holder.AddComponent<AccessPanel>();
        access.clickSound = click;
        var (root, box) = MenuStyle.Modal("AccessPanel", holder.transform, new Vector2(AccessPanel.BoxWidth, AccessPanel.BoxHeight), "ACCESSIBILITY");
        var b = box.transform;
        access.box = box.rectTransform;
        MenuStyle.IconButton("AccessClose", b, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, access.Close, MenuStyle.Danger);

        var vision = AddPage(access, b, "VISION", 0);
        Add(access, vision, b, "ColourVision", "COLOUR VISION", s => Palette.Name(s.Colour),
            (s, d) => s with { Colour = (ColourVision)Wrap((int)s.Colour, d, Enum.GetValues<ColourVision>().Length) });
        BuildPalettePreview(access, vision);

        var sound = AddPage(access, b, "CAPTIONS & TEXT", 1);
        // An on/off setting ignores the direction, so both arrows flip it.
        Add(access, sound, b, "Captions", "SOUND CAPTIONS", s => s.Captions ? "ON" : "OFF", (s, _) => s with { Captions = !s.Captions });
        // The value is an index into CaptionSizes and also picks its name, so CaptionSizes and
        // CaptionSizeNames must keep the same length and order. The crosshair's size and colour
        // below follow the same rule.
        Add(access, sound, b, "CaptionSize", "CAPTION SIZE", s => AccessSettings.CaptionSizeNames[s.CaptionSize],
            (s, d) => s with { CaptionSize = Wrap(s.CaptionSize, d, AccessSettings.CaptionSizes.Length) });
        // TextScale holds the per cent itself, so its place in the list is looked up before
        // stepping. The clamp stops at the ends instead of wrapping: back from 100 is index 2 - 1,
        // which gives 90, while forward from 150 is index 8, held at 7, which stays 150.
        Add(access, sound, b, "TextScale", "TEXT AND INTERFACE SIZE", s => AccessSettings.Percent(s.TextScale),
            (s, d) => s with { TextScale = AccessSettings.TextScales[Math.Clamp(Array.IndexOf(AccessSettings.TextScales, s.TextScale) + d, 0, AccessSettings.TextScales.Length - 1)] });
        BuildCaptionPreview(access, sound);

        var comfort = AddPage(access, b, "COMFORT", 2);
        Add(access, comfort, b, "Aim", "AIM", s => s.AimToggle ? "TOGGLE" : "HOLD", (s, _) => s with { AimToggle = !s.AimToggle });
        // The flag runs the other way from aim's: false reads TOGGLE here, but HOLD for aim.
        Add(access, comfort, b, "Crouch", "CROUCH", s => s.CrouchHold ? "HOLD" : "TOGGLE", (s, _) => s with { CrouchHold = !s.CrouchHold });
        Add(access, comfort, b, "Crosshair", "CROSSHAIR", s => StyleName(s.Crosshair),
            (s, d) => s with { Crosshair = (CrosshairStyle)Wrap((int)s.Crosshair, d, Enum.GetValues<CrosshairStyle>().Length) });
        Add(access, comfort, b, "CrosshairSize", "CROSSHAIR SIZE", s => AccessSettings.CrosshairSizeNames[s.CrosshairSize],
            (s, d) => s with { CrosshairSize = Wrap(s.CrosshairSize, d, AccessSettings.CrosshairSizes.Length) });
        Add(access, comfort, b, "CrosshairColour", "CROSSHAIR COLOUR", s => AccessSettings.CrosshairColourNames[s.CrosshairColour],
            (s, d) => s with { CrosshairColour = Wrap(s.CrosshairColour, d, AccessSettings.CrosshairColours.Length) });
        Add(access, comfort, b, "Flashes", "FLASHES", s => s.SoftFlashes ? "SOFTENED" : "FULL", (s, _) => s with { SoftFlashes = !s.SoftFlashes });
        Add(access, comfort, b, "Shake", "CAMERA SHAKE", s => s.SoftShake ? "SOFTENED" : "FULL", (s, _) => s with { SoftShake = !s.SoftShake });
        // Stops at Easy and Hard rather than wrapping. The 2 is the last Difficulty value, so
        // another level needs this bound raised along with the count of 3 in AccessSettings.Read.
        Add(access, comfort, b, "Difficulty", "DIFFICULTY", s => s.Difficulty.ToString().ToUpperInvariant(),
            (s, d) => s with { Difficulty = (Difficulty)Math.Clamp((int)s.Difficulty + d, 0, 2) });

        access.reset = MenuStyle.Button("AccessReset", b, "RESET TO DEFAULTS", C, Vector2.Zero, new Vector2(300, 52), access.ResetToDefaults, MenuStyle.Accent, 20);
        access.done = MenuStyle.Button("AccessDone", b, "DONE", C, Vector2.Zero, new Vector2(260, 52), access.Close, MenuStyle.Positive, 24);

        root.SetActive(false);
        access.panel = root;
        // Has to come after the pages are added, since ShowPage clamps to pages.Count - 1 and
        // Math.Clamp throws when that is -1. It also comes after the reset and done buttons are
        // set, because the layout it triggers skips a control that is still null. It works while
        // the root is hidden.
        access.ShowPage(0);
        return access;
    }

    /// <summary>
    /// The last arm serves CrossAndDot and would also catch a style added without a name of its
    /// own.
    /// </summary>
    public static string StyleName(CrosshairStyle s) => s switch
    {
        CrosshairStyle.Cross => "CROSS",
        CrosshairStyle.Dot => "DOT",
        CrosshairStyle.Circle => "CIRCLE",
        _ => "CROSS AND DOT",
    };

    /// <summary>
    /// The index must equal the page's position in access.pages: the tab hands it to OnTab, and
    /// ShowPage compares it with list positions to choose which page to show.
    /// </summary>
    static AccessPanel.Page AddPage(AccessPanel access, Transform box, string name, int index)
    {
        var page = new AccessPanel.Page { Name = name };
        // Rows and previews go under this group so they hide with the page, while the tab goes on
        // the box and stays visible whichever page is open.
        page.root = MenuStyle.Group("AccessPage" + index, box);
        page.tab = MenuStyle.Button("AccessTab" + index, box, name, C, Vector2.Zero, new Vector2(330, 52), () => access.OnTab(index), MenuStyle.Neutral, 22);
        access.pages.Add(page);
        return page;
    }

    static void Add(AccessPanel access, AccessPanel.Page page, Transform box, string key, string caption,
        Func<AccessSettings, string> value, Func<AccessSettings, int, AccessSettings> step)
    {
        // Made before the arrows because their handlers capture it and pass it to OnStep, with -1
        // for back and 1 for next.
        var row = new AccessPanel.Row { Key = key, Caption = caption, Value = value, Step = step };
        var t = page.root!.transform;
        row.labelText = MenuStyle.Label("Access_" + key + "_Label", t, caption, 22, C, Vector2.Zero, new Vector2(300, 46), Color.White, TextAnchor.MiddleLeft, bold: true);
        row.label = row.labelText.rectTransform;
        var back = MenuStyle.Button("Access_" + key + "_Back", t, "<", C, Vector2.Zero, new Vector2(46, 46), () => access.OnStep(row, -1), MenuStyle.Neutral, 24);
        var shownBox = MenuStyle.Deco("Access_" + key + "_Box", t, MenuStyle.PanelDark, C, Vector2.Zero, new Vector2(220, 46));
        shownBox.outline = new Color(1, 1, 1, 0.2f);
        // Starts empty; AccessPanel.Refresh writes the value. PlaceRow sizes only the box around
        // it, so the text is stretched inside that box.
        row.valueText = MenuStyle.Label("Access_" + key + "_Value", shownBox.transform, "", 20, C, Vector2.Zero, new Vector2(220, 46), MenuStyle.Gold, bold: true);
        row.valueText.rectTransform.Stretch(6, 2, 6, 2);
        var next = MenuStyle.Button("Access_" + key + "_Next", t, ">", C, Vector2.Zero, new Vector2(46, 46), () => access.OnStep(row, 1), MenuStyle.Neutral, 24);
        row.back = back.GetComponent<RectTransform>();
        row.value = shownBox.rectTransform;
        row.next = next.GetComponent<RectTransform>();
        page.rows.Add(row);
    }

    /// <summary>Swatches of every colour that means something, and the wheel's sectors, in the chosen mode.</summary>
    static void BuildPalettePreview(AccessPanel access, AccessPanel.Page page)
    {
        var t = page.root!.transform;
        var title = MenuStyle.Label("AccessPreviewTitle", t, "PREVIEW", 20, C, Vector2.Zero, new Vector2(400, 32), MenuStyle.TextSoft, TextAnchor.MiddleLeft, bold: true);
        var cells = new (RectTransform cell, RectTransform swatch, Text label)[PreviewRoles.Length + 1];
        for (int i = 0; i < PreviewRoles.Length; i++)
        {
            var (role, name) = PreviewRoles[i];
            var cell = UiBuild.Rect("AccessSwatch_" + role, t, C, Vector2.Zero, new Vector2(140, 80));
            var sw = MenuStyle.Deco("AccessSwatch_" + role + "_Colour", cell.transform, Palette.Of(role), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(120, 36));
            // The refresh hook below recolours only the wheel's sectors, so each swatch's role is
            // handed to PaletteTint here.
            PaletteTint.On(sw, role);
            var label = MenuStyle.Label("AccessSwatch_" + role + "_Name", cell.transform, name, 16, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(140, 34), Color.White, bold: true);
            cells[i] = (cell, sw.rectTransform, label);
        }
        var wheel = UiBuild.Rect("AccessSwatch_Wheel", t, C, Vector2.Zero, new Vector2(140, 80));
        var strip = UiBuild.Rect("AccessSwatch_WheelStrip", wheel.transform, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(120, 36));
        var sectors = new Image[8];
        for (int k = 0; k < 8; k++)
        {
            // Anchored at the middle of its eighth of the strip, from 0.0625 for the first to
            // 0.9375 for the last, so the sectors spread out by themselves when the strip is
            // widened.
            sectors[k] = MenuStyle.Deco("AccessSwatch_Sector" + k, strip.transform, Palette.Sector(k), new Vector2(k / 8f + 1f / 16f, 0.5f), Vector2.Zero,
                new Vector2(15, 36), Sprites.Plain);
        }
        var wheelLabel = MenuStyle.Label("AccessSwatch_Wheel_Name", wheel.transform, "WHEEL", 16, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(140, 34), Color.White, bold: true);
        cells[^1] = (wheel, strip, wheelLabel);

        // The panel has a single refresh hook, so whatever was set before is kept and called
        // first; plain assignment would drop it.
        var previous = access.refreshPreview;
        access.refreshPreview = () =>
        {
            previous?.Invoke();
            for (int k = 0; k < 8; k++) sectors[k].color = Palette.Sector(AccessSettings.Current.Colour, k);
        };
        // Called by AccessPanel.Layout on each refresh, with the height just below the rows as
        // top. Y falls down the screen, so things are placed by subtracting from it.
        page.layoutPreview = (top, bottom) =>
        {
            float k = Math.Max(1f, AccessSettings.Current.TextFactor);
            float titleH = MathF.Round(26f * k + 6f);
            title.rectTransform.anchoredPosition = new Vector2(-AccessPanel.BoxWidth / 2f + 30f + 200f, top - titleH / 2f);
            title.rectTransform.sizeDelta = new Vector2(400, titleH);
            // The 46 holds the 36-high swatch and the gaps around it, and the name's height is
            // added. At 100 % a cell is 140 by 93, at 150 % it is 210 by 115.
            float cellW = MathF.Round(140f * k), labelH = MathF.Round(20f * k * 1.08f * 2f + 4f), cellH = 46f + labelH;
            // The last cell in a line needs no gap after it, so one gap of 10 is added to the room
            // before dividing. At 100 % that is 1130 / 150, or 7 cells; at 150 % it is 1130 / 220,
            // or 5. The ten cells take two lines either way.
            int perRow = Math.Max(1, (int)((AccessPanel.BoxWidth - 60f + 10f) / (cellW + 10f)));
            float x0 = -AccessPanel.BoxWidth / 2f + 30f;
            for (int i = 0; i < cells.Length; i++)
            {
                int r = i / perRow, c = i % perRow;
                var (cell, swatch, label) = cells[i];
                cell.sizeDelta = new Vector2(cellW, cellH);
                cell.anchoredPosition = new Vector2(x0 + c * (cellW + 10f) + cellW / 2f, top - titleH - 6f - r * (cellH + 10f) - cellH / 2f);
                swatch.sizeDelta = new Vector2(cellW - 20f, 36f);
                swatch.anchoredPosition = new Vector2(0, -20);
                label.rectTransform.sizeDelta = new Vector2(cellW, labelH);
                label.rectTransform.anchoredPosition = new Vector2(0, labelH / 2f + 2f);
            }
            // One unit less than an eighth of the strip leaves a thin gap between sectors: 14 wide
            // at 100 %.
            for (int s = 0; s < 8; s++) sectors[s].rectTransform.sizeDelta = new Vector2((cellW - 20f) / 8f - 1f, 36f);
            _ = bottom;
        };
    }

    /// <summary>A caption line as a fight would show it, at the chosen caption and text size.</summary>
    static void BuildCaptionPreview(AccessPanel access, AccessPanel.Page page)
    {
        var t = page.root!.transform;
        var title = MenuStyle.Label("AccessCaptionPreviewTitle", t, "PREVIEW", 20, C, Vector2.Zero, new Vector2(400, 32), MenuStyle.TextSoft, TextAnchor.MiddleLeft, bold: true);
        var back = MenuStyle.Deco("AccessCaptionSample", t, new Color(0f, 0f, 0f, 0.62f), C, Vector2.Zero, new Vector2(520, 40));
        var arrow = MenuStyle.Deco("AccessCaptionSampleArrow", back.transform, Color.White, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(28, 28), Sprites.ArrowRight);
        // By the convention of CaptionStrip.ArrowAngle, 0 points right and 90 straight ahead, so
        // this sample shows a sound ahead and to the left.
        arrow.transform.localRotation = Vec.Euler(0f, 0f, 135f);
        var label = MenuStyle.Label("AccessCaptionSampleText", back.transform, "GUNFIRE", 26, C, Vector2.Zero, new Vector2(460, 36), Color.White, TextAnchor.MiddleLeft, bold: true);
        label.shadow = false;
        var note = MenuStyle.Label("AccessCaptionSampleNote", t, "Captions show what you hear, with an arrow to where it came from.", 18, C, Vector2.Zero,
            new Vector2(900, 30), MenuStyle.TextSoft, TextAnchor.MiddleLeft);
        page.layoutPreview = (top, bottom) =>
        {
            var s = AccessSettings.Current;
            // The caption line's height follows the true factor and may shrink below 100 %,
            // whereas the title and the line's width use the floored one. At 80 % with medium
            // captions the line is 31 high and still 520 wide.
            float k = s.TextFactor, kk = Math.Max(1f, k);
            float titleH = MathF.Round(26f * kk + 6f);
            title.rectTransform.anchoredPosition = new Vector2(-AccessPanel.BoxWidth / 2f + 30f + 200f, top - titleH / 2f);
            title.rectTransform.sizeDelta = new Vector2(400, titleH);
            float rowH = MathF.Round(s.CaptionFontSize * 1.5f * k), width = MathF.Round(520f * kk);
            back.rectTransform.sizeDelta = new Vector2(width, rowH);
            back.rectTransform.anchoredPosition = new Vector2(0, top - titleH - 10f - rowH / 2f);
            // With captions off only the sample line goes; the title and the note stay.
            back.gameObject.SetActive(s.Captions);
            arrow.rectTransform.sizeDelta = new Vector2(rowH * 0.7f, rowH * 0.7f);
            arrow.rectTransform.anchoredPosition = new Vector2(rowH * 0.6f, 0);
            // Left unscaled, since AccessSettings.Publish already gives the text factor to UiText;
            // only the box around it is multiplied by k here.
            label.fontSize = s.CaptionFontSize;
            // Narrowed by 1.4 line heights and shifted right by 0.6, the text starts 1.3 line
            // heights from the left edge, clear of the arrow, which ends at 0.95, and stops 0.1
            // short of the right edge.
            label.rectTransform.sizeDelta = new Vector2(width - rowH * 1.4f, rowH);
            label.rectTransform.anchoredPosition = new Vector2(rowH * 0.6f, 0);
            // beside the title, so the page keeps its height at every size
            float left = -AccessPanel.BoxWidth / 2f + 30f;
            title.rectTransform.sizeDelta = new Vector2(180, titleH);
            title.rectTransform.anchoredPosition = new Vector2(left + 90f, top - titleH / 2f);
            // The title takes 180 and a gap of 10 follows, so the note starts at 190 and its 930
            // units reach the right margin.
            note.rectTransform.sizeDelta = new Vector2(AccessPanel.BoxWidth - 60f - 190f, titleH);
            note.rectTransform.anchoredPosition = new Vector2(left + 190f + note.rectTransform.sizeDelta.X / 2f, top - titleH / 2f);
            _ = bottom;
        };
    }
}
