/*
 * Measures the game's screens at text sizes of 80, 100 and 150 percent and reports texts that
 * leave their box or panel and texts or controls that lie on each other. Faults does the
 * measuring: Collect walks the active canvases into lists, the texts and controls a player can see
 * are picked from them, and their rectangles are compared. Tour moves a headless host from screen
 * to screen, calls Faults on each and keeps the results, so one run reports the faults of the
 * whole tour and does not stop at the first. The last test places faulty labels and buttons on
 * purpose to show that Faults finds them.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.Accessibility;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Every screen of the game at the smallest, the normal and the largest text size: no text runs out of its box
/// (measured with the letters' widths of the face the window draws, wrapped as the window wraps), and no two
/// controls a player can see overlap.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>What is wrong with the screen as it stands: one line per text out of its box or pair of controls
    /// on top of each other.</summary>
    public static List<string> Faults(Runtime rt, string screen)
    {
        var faults = new List<string>();
        // Without letter widths nothing can be measured, so this throws; otherwise the screen
        // would pass unchecked.
        var metrics = UiText.Of(rt).Metrics ?? throw new InvalidOperationException("no letter widths to measure with");
        var texts = new List<Text>();
        var controls = new List<Selectable>();
        var graphics = new List<Graphic>();
        // Canvases are walked in the renderer's order and each parent before its children. Visible
        // later takes the position in graphics as the drawing order, so this order must be kept.
        foreach (var c in rt.Render.Canvases)
            if (c.isActiveAndEnabled) Collect(c.transform, texts, controls, graphics);

        var drawn = new List<(Text t, RectF r)>();
        foreach (var t in texts)
        {
            if (string.IsNullOrWhiteSpace(t.text) || t.EffectiveAlpha() <= 0f || t.color.a <= 0f) continue;
            var r = t.rectTransform.CanvasRect();
            float size = t.DrawnFontSize();
            // Rich-text tags take up no room on the screen, so they are removed before measuring.
            var cps = TextWrap.ToCodepoints(TextWrap.StripRichText(t.text));
            bool bold = t.fontStyle == FontStyle.Bold;
            if (!UiText.Measure(cps, size, bold, r.width, r.height, metrics))
                faults.Add($"{screen}: text '{t.name}' (\"{t.text.ReplaceLineEndings(" ")}\" at {size:0.#}) leaves its {r.width:0}x{r.height:0} box");
            // A text that has already failed its box is kept for the later checks too, so it can
            // be reported more than once.
            drawn.Add((t, Inked(t, cps, size, bold, r, metrics)));
        }

        var seen = new List<(Selectable s, RectF r)>();
        foreach (var s in controls)
        {
            var r = s.GetComponent<RectTransform>()!.ScreenRect();
            if (r.width <= 0 || r.height <= 0) continue;
            // covered by a panel over it: not a control the player sees now
            if (rt.Events.SelectableAt(r.center, out _) != s) continue;
            // Only a control that answers a hit at its own centre gets here; the overlap and
            // run-under checks use this list.
            seen.Add((s, r));
        }
        // Starting j after i compares each pair once and never a control with itself.
        for (int i = 0; i < seen.Count; i++)
            for (int j = i + 1; j < seen.Count; j++)
            {
                var (a, ra) = seen[i];
                var (b, rb) = seen[j];
                // A control nested in another lies on it by design.
                if (a.transform.IsChildOf(b.transform) || b.transform.IsChildOf(a.transform)) continue;
                // The shared width is the nearer right edge minus the farther left edge, and is
                // negative when the two are apart; the height works the same way. Two 100x50
                // buttons set 60 across and 10 down from each other share 40x40. Both must exceed
                // 1, so touching edges pass.
                float w = MathF.Min(ra.x + ra.width, rb.x + rb.width) - MathF.Max(ra.x, rb.x);
                float h = MathF.Min(ra.y + ra.height, rb.y + rb.height) - MathF.Max(ra.y, rb.y);
                if (w > 1f && h > 1f) faults.Add($"{screen}: controls '{a.name}' and '{b.name}' overlap by {w:0}x{h:0}");
            }

        // the letters themselves (not the box they may use) never run under a control they are not part of
        foreach (var (t, inked) in drawn)
        {
            var c = t.GetComponentInParent<Canvas>()!;
            float k = c.ScaleFactor, screenH = c.CanvasRect().height * k;
            // Canvas y runs up and screen y runs down, so the top edge is scaled and taken from
            // the screen height. With a height of 1200 and a scale of 2, letters at y 500 and 40
            // high land at 1200 - 540 * 2 = 120.
            var s = new RectF(inked.x * k, screenH - (inked.y + inked.height) * k, inked.width * k, inked.height * k);
            // a text a panel covers is not on the screen the player sees
            if (!Visible(graphics, t, s)) continue;
            // a control's own parts (a level tile's lock over its number) are drawn together on purpose
            var owner = t.GetComponentInParent<Selectable>()?.transform;
            foreach (var (control, r) in seen)
            {
                // Skipped are a control's own caption and any control nested inside the one that
                // owns the text.
                if (t.transform.IsChildOf(control.transform) || (owner != null && control.transform.IsChildOf(owner))) continue;
                float w = MathF.Min(s.x + s.width, r.x + r.width) - MathF.Max(s.x, r.x);
                float h = MathF.Min(s.y + s.height, r.y + r.height) - MathF.Max(s.y, r.y);
                if (w > 2f && h > 2f) faults.Add($"{screen}: text '{t.name}' (\"{t.text.ReplaceLineEndings(" ")}\") runs under control '{control.name}' by {w:0}x{h:0}");
            }
        }
        // nor off the panel they are written on
        foreach (var (t, inked) in drawn)
        {
            var panel = PanelOf(t);
            if (panel == null) continue;
            // Panel and letters are both in canvas units here, so no conversion to the screen is
            // needed.
            var p = panel.rectTransform.CanvasRect();
            // a caption set beside a mark (over a bar, under a rule) is not written on it
            if (!p.Contains(t.rectTransform.CanvasRect().center)) continue;
            // Each side may stick out by one unit before it counts.
            if (inked.x < p.x - 1f || inked.y < p.y - 1f || inked.x + inked.width > p.x + p.width + 1f || inked.y + inked.height > p.y + p.height + 1f)
                faults.Add($"{screen}: text '{t.name}' (\"{t.text.ReplaceLineEndings(" ")}\") runs off its panel '{panel.name}'");
        }

        // nor over other letters
        var shown = new List<(Text t, RectF r)>();
        // Hidden texts are dropped before the pairs are formed; otherwise the texts of a covered
        // screen would clash with those of the panel over it.
        foreach (var (t, inked) in drawn)
        {
            var c = t.GetComponentInParent<Canvas>()!;
            float k = c.ScaleFactor, screenH = c.CanvasRect().height * k;
            var s = new RectF(inked.x * k, screenH - (inked.y + inked.height) * k, inked.width * k, inked.height * k);
            if (Visible(graphics, t, s)) shown.Add((t, s));
        }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (b, rb) = shown[j];
                float w = MathF.Min(ra.x + ra.width, rb.x + rb.width) - MathF.Max(ra.x, rb.x);
                float h = MathF.Min(ra.y + ra.height, rb.y + rb.height) - MathF.Max(ra.y, rb.y);
                // line boxes run a little above and below the letters: a sliver is not two texts on each other
                if (w > 4f && h > 4f) faults.Add($"{screen}: texts '{a.name}' and '{b.name}' overlap by {w:0}x{h:0}");
            }
        return faults;
    }

    /// <summary>The panel a text is written on: the nearest image above it that is not a control's own face (a
    /// toggle's caption sits beside its box, not in it) and is solid enough to be seen as a panel.</summary>
    static Image? PanelOf(Text t)
    {
        // The search starts at the parent and climbs. An image that is switched off, faint, part
        // of a toggle or slider, or of the filled type is passed over, and the climb goes on to
        // the next one. Null means the text stands on no panel.
        for (var p = t.transform.parent; p != null; p = p.parent)
        {
            var img = p.gameObject.GetComponent<Image>();
            if (img == null || !img.isActiveAndEnabled || img.color.a < 0.5f) continue;
            if (p.gameObject.GetComponent<Toggle>() != null || p.gameObject.GetComponent<Slider>() != null) continue;
            if (img.type == ImageType.Filled) continue;
            return img;
        }
        return null;
    }

    /// <summary>The rectangle the letters cover, in canvas units, as the window lays them out in the box.</summary>
    static RectF Inked(Text t, int[] cps, float size, bool bold, RectF box, IGlyphAdvance metrics)
    {
        // The advance is per unit of font size, so it is multiplied by the size. Wrapping at the
        // box width gives the lines whose widest sets the ink's width.
        var lines = TextWrap.Wrap(cps, box.width, c => metrics.Advance(c, bold) * size);
        float width = 0f;
        foreach (var l in lines) width = MathF.Max(width, l.Width);
        float height = lines.Count * size * UiText.LineSpacing;
        // The alignment numbers run row by row, three to a row: 4 gives row 1 and column 1, the
        // centre, and 6 gives row 2 and column 0, the lower left.
        int row = (int)t.alignment / 3, col = (int)t.alignment % 3;
        // In a box at x 10 and 100 wide, letters 40 wide start at 10, 40 or 70 for left, middle
        // and right.
        float x = col switch { 0 => box.x, 1 => box.x + (box.width - width) / 2f, _ => box.x + box.width - width };
        // canvas y runs up: the upper rows sit at the top of the box
        float y = row switch { 0 => box.y + box.height - height, 1 => box.y + (box.height - height) / 2f, _ => box.y };
        return new RectF(x, y, width, height);
    }

    /// <summary>Whether the middle of the letters shows: nothing drawn after the text, outside the control or
    /// panel the text belongs to, lies over it.</summary>
    static bool Visible(List<Graphic> graphics, Text t, RectF screenRect)
    {
        // What comes later in the list is drawn on top, so only the graphics after the text can
        // cover it.
        int at = graphics.IndexOf(t);
        // A text inside a control is judged with the whole control as its own, so the control's
        // other parts do not hide it.
        var own = t.GetComponentInParent<Selectable>()?.transform ?? t.transform;
        for (int i = at + 1; i < graphics.Count; i++)
        {
            var g = graphics[i];
            // Anything less than half opaque lets the text show through and does not count as a
            // cover.
            if (g.EffectiveAlpha() < 0.5f || g.transform.IsChildOf(own)) continue;
            if (g is Text) continue;
            if (g.rectTransform.ScreenRect().Contains(screenRect.center)) return false;
        }
        return true;
    }

    /// <summary>
    /// Fills the three lists depth first. An inactive or collapsed object ends the walk there, and
    /// its children are left out with it.
    /// </summary>
    static void Collect(Transform t, List<Text> texts, List<Selectable> controls, List<Graphic> graphics)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || RectTransform.IsCollapsed(t)) return;
        // An object's own graphics are added before its children's, which keeps the list in
        // drawing order.
        foreach (var g in go.GetComponents<Graphic>()) if (g.isActiveAndEnabled) graphics.Add(g);
        var text = go.GetComponent<Text>();
        if (text != null && text.isActiveAndEnabled) texts.Add(text);
        var s = go.GetComponent<Selectable>();
        // Faults reads the RectTransform of each control without a null check, so a control
        // lacking one must not be listed.
        if (s != null && s.isActiveAndEnabled && go.GetComponent<RectTransform>() != null) controls.Add(s);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), texts, controls, graphics);
    }

    /// <summary>
    /// Walks one host through its screens. Faults and Screens grow with each check and are read at
    /// the end of the run.
    /// </summary>
    sealed class Tour
    {
        public readonly List<string> Faults = new();
        public readonly List<string> Screens = new();
        readonly HeadlessHost host;
        public Tour(HeadlessHost host) => this.host = host;

        public void Check(string screen)
        {
            // Two steps let the last click take effect and the layout settle before the measuring.
            host.Step(2);
            Screens.Add(screen);
            Faults.AddRange(ScreenLayoutTests.Faults(host.Runtime, screen));
        }

        public void Click(params string[] names) { foreach (var n in names) host.Click(n); }

        /// <summary>A panel the game shows by itself (a reward, a notice), shown here on its own and hidden again.</summary>
        public void Show(string panel)
        {
            // A wrong panel name throws, so a renamed panel cannot drop out of the tour unnoticed.
            var go = host.Runtime.FindAnyByName(panel) ?? throw new InvalidOperationException($"no panel '{panel}'");
            go.SetActive(true);
            Check(panel);
            go.SetActive(false);
            // The step after hiding keeps this panel out of the next screen's check.
            host.Step();
        }
        public void ClickIfThere(string name) { if (host.IsClickable(name)) host.Click(name); }
    }

    /// <summary>
    /// A returning player with the given text size, 500 gold and a level count of 1, stored before
    /// the host starts so that the first screen already uses the size.
    /// </summary>
    static Action<Engine.Prefs.PreferenceStore> AtSize(int percent) => FrontEndHost.Returning(p =>
    {
        p.SetInt(AccessSettings.TextScaleKey, percent);
        p.SetInt(Game.Shared.Keys.Gold, 500);
        p.SetInt(Game.Shared.Keys.LevelCount, 1);
    });

    [Theory]
    [InlineData(80)]
    [InlineData(100)]
    [InlineData(150)]
    public void Every_menu_screen_keeps_its_text_in_its_boxes_and_its_controls_apart(int percent)
    {
        using var f = new FrontEndHost(seed: AtSize(percent));
        var tour = new Tour(f.Host);
        tour.Check("start");
        f.ToMenu();
        // Confirms that the stored percentage reached the text drawing, 150 becoming 1.5;
        // otherwise the three sizes would measure the same screens.
        Assert.Equal(percent / 100f, UiText.Of(f.Rt).Scale);
        if (f.Host.IsActive("PromoClose")) tour.Check("cross-promotion");
        f.ClosePromotionIfShown();
        tour.Check("home");
        tour.Click("SettingsButton"); tour.Check("settings");
        tour.Click("SettingsDisplay"); tour.Check("display"); tour.Click("DisplayClose");
        tour.Click("SettingsVolume"); tour.Check("volume"); tour.Click("VolumeClose");
        tour.Click("SettingsControls"); tour.Check("controls"); tour.Click("ControlsClose");
        tour.Click("SettingsAccess"); tour.Check("accessibility: vision");
        tour.Click("AccessTab1"); tour.Check("accessibility: captions and text");
        tour.Click("Access_Captions_Next"); tour.Check("accessibility: captions on");
        tour.Click("AccessTab2"); tour.Check("accessibility: comfort");
        tour.Click("AccessClose", "SettingsClose");
        tour.Click("HomeCoinsPlus"); tour.Check("coin shop"); tour.Click("CoinShopClose");
        tour.Click("ExitButton"); tour.Check("quit"); tour.Click("QuitNo");
        tour.Click("RateButton"); tour.Check("rate popup"); tour.Click("RateClose");
        tour.Click("DailySpinButton"); tour.Check("spin wheel"); tour.Click("SpinBack");
        tour.Click("DailyRewardButton"); tour.Check("daily rewards"); tour.Click("DailyRewardsClose");
        // These panels are not reached by a click on this route, so they are shown by hand over
        // the home menu.
        foreach (var panel in new[] { "CoinPopUp", "NotEnoughCoins", "PopUpPanel", "RateScreen", "CrossPromotionPanel" }) tour.Show(panel);
        tour.Click("PlayButton"); tour.Check("guns");
        // The tutorial does not have to be there, so its button is pressed only if it can be
        // clicked.
        tour.ClickIfThere("GunTutorialOk");
        tour.Click("SelectGun"); tour.Check("modes");
        tour.Click("ClassicMode", "ModeNext"); tour.Check("levels");
        tour.Click("CustomLevelsButton"); tour.Check("custom levels"); tour.Click("CustomBack");
        tour.Click("BriefingButton"); tour.Check("mission briefing");
        tour.Click("BriefingPrimary");
        // The coin shop may come up on entering the store; it is checked and closed, since it
        // would cover the store's own controls.
        if (f.Host.IsActive("CoinShop")) { tour.Check("store: coin shop"); tour.Click("CoinShopClose"); }
        tour.Check("store: primary");
        tour.Click("StoreSecondaryTab"); tour.Check("store: secondary");
        tour.Click("StoreBack");
        // The way back from the store can end on the briefing or elsewhere. Both branches lead to
        // the level list, where the next click needs LevelButton1.
        if (!f.Host.IsActive("MissionBriefing")) tour.Click("PlayButton", "SelectGun", "ClassicMode", "ModeNext");
        else tour.Click("BriefingBack");
        tour.Click("LevelButton1"); tour.Check("levels: one picked");
        tour.Click("LevelPlay"); tour.Check("loading");
        // Guards against a tour that passes because it visited too little.
        Assert.True(tour.Screens.Count >= 20, string.Join(", ", tour.Screens));
        Assert.True(tour.Faults.Count == 0, string.Join("\n", tour.Faults));
    }

    [Theory]
    [InlineData(80)]
    [InlineData(100)]
    [InlineData(150)]
    public void Every_level_screen_keeps_its_text_in_its_boxes_and_its_controls_apart(int percent)
    {
        // Winning and losing each need a level of their own, so the faults of two tours are
        // gathered here and judged together.
        var tourFaults = new List<string>();
        using (var level = new LevelRun(1, prefs: p => p.SetInt(AccessSettings.TextScaleKey, percent)))
        {
            var tour = new Tour(level.Host);
            level.Host.StepUntil(() => level.Host.IsActive("missionPanel"), 5, "the briefing");
            tour.Check("level briefing");
            level.Host.Click("Disable_missionPanel");
            // Captions are switched on and then a sound is played 8 units to the listener's side,
            // so that the HUD is measured with a caption on it.
            AccessSettings.Save(AccessSettings.Current with { Captions = true });
            var audio = level.Host.Runtime.Audio;
            audio.PlayAt(audio.Sounds.Get(GameSounds.EnemyAlert), audio.ListenerPosition + new System.Numerics.Vector3(8, 0, 0), 1f, 1f, 60f);
            tour.Check("HUD with a caption");
            level.PressEscape(); tour.Check("pause");
            tour.Click("PauseControls"); tour.Check("pause: controls"); tour.Click("ControlsClose");
            tour.Click("PauseVolume"); tour.Check("pause: volume"); tour.Click("VolumeClose");
            tour.Click("PauseAccess"); tour.Check("pause: accessibility");
            tour.Click("AccessTab2"); tour.Check("pause: accessibility comfort"); tour.Click("AccessDone");
            tour.Click("OnResume");
            foreach (var panel in new[] { "congrulationPanel", "tapToHome", "TapToRestart", "loadingPanel" }) tour.Show(panel);
            // The win comes last in this level, after the pause and panel checks that need it
            // still running.
            level.KillAll();
            level.WaitFor("winPanel", 10);
            tour.Check("win");
            tour.Show("Reward2xPanel");
            tourFaults.AddRange(tour.Faults);
        }
        using (var level = new LevelRun(1, prefs: p => p.SetInt(AccessSettings.TextScaleKey, percent)))
        {
            var tour = new Tour(level.Host);
            level.Lose();
            tour.Check("lose");
            tourFaults.AddRange(tour.Faults);
        }
        Assert.True(tourFaults.Count == 0, string.Join("\n", tourFaults));
    }

    [Fact]
    public void The_check_finds_a_text_out_of_its_box_and_controls_on_top_of_each_other_and_the_size_grows_only_where_it_fits()
    {
        using var f = new FrontEndHost(seed: AtSize(150));
        f.ToMenu();
        f.ClosePromotionIfShown();
        var canvas = UiBuild.Canvas("ProbeCanvas", 50).transform;
        var roomy = UiBuild.Label("Roomy", canvas, "OK", 20, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 200), new System.Numerics.Vector2(300, 60));
        var tight = UiBuild.Label("Tight", canvas, "SENSITIVITY", 20, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 120), new System.Numerics.Vector2(130, 24));
        f.Host.Step();
        // The roomy label takes the full size, 20 * 1.5 = 30. The tight one, 24 high, stops short
        // of that but not below its own 20.
        Assert.Equal(30f, roomy.DrawnFontSize());
        Assert.InRange(tight.DrawnFontSize(), 20f, 29f);
        // The clean result is the baseline: the faults found after the next additions come from
        // those additions.
        Assert.Empty(Faults(f.Rt, "probe"));

        UiBuild.Label("TooLong", canvas, "A CAPTION FAR TOO LONG FOR ITS LITTLE BOX", 28, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(120, 30));
        UiBuild.Button("First", canvas, "A", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, -150), new System.Numerics.Vector2(100, 50));
        UiBuild.Button("Second", canvas, "B", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(60, -160), new System.Numerics.Vector2(100, 50));
        // Placed 40 units left of First and at the same height, so its letters run under that
        // button's left part.
        UiBuild.Label("UnderFirst", canvas, "HIDDEN", 20, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(-40, -150),
            new System.Numerics.Vector2(100, 30));
        f.Host.Step();
        var faults = Faults(f.Rt, "probe");
        Assert.Contains(faults, x => x.Contains("'UnderFirst'") && x.Contains("runs under control 'First'"));
        Assert.Contains(faults, x => x.Contains("'TooLong'"));
        // The order of the pair follows the order in which the controls were collected, so either
        // is accepted.
        Assert.Contains(faults, x => x.Contains("'First' and 'Second'") || x.Contains("'Second' and 'First'"));
    }
}
