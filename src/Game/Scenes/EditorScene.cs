/*
 * Builds the level editor's whole screen in code: Build sets up the session, camera and
 * LevelEditor component, then the bars, panels and pointer helpers, and BuildHelp and BuildOpen
 * add the two pop-up panels. The wiring runs both ways: buttons call methods of the LevelEditor,
 * and the texts, rows and panels it has to update are stored in its fields. The editor must
 * therefore exist before any widget, and PlaceCamera comes last, when those fields are filled.
 * EditorSession.Current outlives a single build, which is how work carries on after a play test.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Editor;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Shared;
using Kits;

namespace Game.Scenes;

/// <summary>
/// Scene 4: the level editor. The view fills the window; the tool bar sits on the left, the file and view
/// buttons along the top, the selection's settings on the right and the live checks along the bottom.
/// </summary>
public static class EditorScene
{
    public const int BuildIndex = 4;

    /// <summary>
    /// Anchor points as shares of the parent, with y counted upward: offsets from a top anchor are
    /// negative to go down, and those from a right anchor are negative to go left.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), C = new(0.5f, 0.5f);
    static readonly Color Bar = Color.Hex("#0E151ED8");

    /// <summary>
    /// Expects to fill a fresh scene: it creates its objects without looking for earlier ones.
    /// </summary>
    public static void Build(Runtime rt)
    {
        // a session the run already has (back from a play test) goes on as it was; a new one picks up unsaved edits
        var session = EditorSession.Current ?? new EditorSession(LevelDocument.Empty(), "new-level");
        // Recovered may hand back a different session, so Opened is set on the result and the
        // result is what becomes Current. On a later visit Opened is already true and this step is
        // skipped, which keeps the session's state as it was.
        if (!session.Opened) session = session.Recovered(rt);
        session.Opened = true;
        EditorSession.Current = session;
        // Time scale and volume are global, so both are set here whatever the scene before left
        // behind. Only a stored sound setting of 1 is heard; other values mute.
        Time.timeScale = 1f;
        AudioListener.volume = PlayerPrefs.GetInt(Keys.Sound) == 1 ? 1f : 0f;

        var camGo = new GameObject("EditorCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.farClipPlane = 1200f;

        var canvas = UiBuild.Canvas("EditorCanvas", 5);
        var t = canvas.transform;
        var go = new GameObject("LevelEditor");
        // Session and camera are handed over first, since the handlers made below all act on this
        // one component.
        var ed = go.AddComponent<LevelEditor>(e => { e.Session = session; e.view = cam; });

        // ---- the top bar ----
        var top = UiBuild.Panel("EditorTopBar", t, Bar, Top, new Vector2(0, -28), new Vector2(1280, 56), "");
        (string name, string caption, System.Action click, string tip, Color colour)[] file =
        {
            ("EditorNew", "NEW", ed.NewLevel, "A new empty level (the one open now is saved first)", MenuStyle.Neutral),
            ("EditorOpen", "OPEN", ed.ShowOpen, "Open one of your levels, or start from one of the game's thirty layouts", MenuStyle.Neutral),
            ("EditorSave", "SAVE", () => ed.Save(), "Save to the data folder's levels/ (Ctrl+S); a level with problems is saved as a draft", MenuStyle.Positive),
            ("EditorPlay", "PLAY", ed.Play, "Play the level now (F5), then come back here", MenuStyle.Accent),
            ("EditorUndo", "UNDO", ed.Undo, "Undo (Ctrl+Z)", MenuStyle.Neutral),
            ("EditorRedo", "REDO", ed.Redo, "Redo (Ctrl+Y or Ctrl+Shift+Z)", MenuStyle.Neutral),
        };
        // Centres are 92 apart and buttons 86 wide, leaving gaps of 6: the first spans 7 to 93,
        // the sixth 467 to 553.
        for (int i = 0; i < file.Length; i++)
        {
            var f = file[i];
            var b = MenuStyle.Button(f.name, top.transform, f.caption, new Vector2(0f, 0.5f), new Vector2(50 + i * 92, 0), new Vector2(86, 42), f.click, f.colour, 18);
            b.gameObject.AddComponent<Tooltip>(x => x.text = f.tip);
        }
        // The 6 here and the 7 for the snap button count the places to their left. They don't
        // follow the length of the file array, so a seventh file button, centred at 602, would
        // land on this one at 612.
        var viewBtn = MenuStyle.Button("EditorView", top.transform, "PLAN", new Vector2(0f, 0.5f), new Vector2(50 + 6 * 92 + 10, 0), new Vector2(86, 42),
            ed.ToggleView, Color.Hex("#2F7FD8"), 18);
        viewBtn.gameObject.AddComponent<Tooltip>(x => x.text = "Switch between the plan from above and the free-fly camera (Tab)");
        // Keeps the button's own caption, so the editor can change the word when the view changes.
        ed.viewText = viewBtn.GetComponentInChildren<Text>();
        var snapBtn = MenuStyle.Button("EditorSnap", top.transform, "SNAP 1", new Vector2(0f, 0.5f), new Vector2(50 + 7 * 92 + 30, 0), new Vector2(106, 42),
            ed.CycleSnap, MenuStyle.Neutral, 17);
        snapBtn.gameObject.AddComponent<Tooltip>(x => x.text = "Grid snapping: 0.5, 1 or 2 m, or off (G)");
        ed.snapText = snapBtn.GetComponentInChildren<Text>();
        // The button is fully transparent and has no caption; it is only the clickable area, and
        // the gold label placed on it shows the name.
        var nameBtn = MenuStyle.Button("EditorName", top.transform, "", new Vector2(0f, 0.5f), new Vector2(940, 9), new Vector2(300, 30), ed.EditName, Color.Hex("#00000000"), 20);
        nameBtn.gameObject.AddComponent<Tooltip>(x => x.text = "The level's name: click and type");
        ed.nameText = MenuStyle.Label("EditorNameText", nameBtn.transform, "", 20, C, Vector2.Zero, new Vector2(300, 30), MenuStyle.Gold, bold: true);
        // Sits right under the name: that button's lower edge is 6 below the bar's middle, and
        // this line starts at 7.
        ed.statusText = MenuStyle.Label("EditorStatus", top.transform, "", 12, new Vector2(0f, 0.5f), new Vector2(940, -16), new Vector2(320, 18), MenuStyle.TextSoft);
        var help = MenuStyle.Button("EditorHelp", top.transform, "F1 KEYS", new Vector2(1f, 0.5f), new Vector2(-138, 0), new Vector2(86, 42), ed.ToggleHelp, MenuStyle.Neutral, 17);
        help.gameObject.AddComponent<Tooltip>(x => x.text = "Every key and mouse action of the editor (F1)");
        var exit = MenuStyle.Button("EditorExit", top.transform, "EXIT", new Vector2(1f, 0.5f), new Vector2(-46, 0), new Vector2(80, 42), ed.Exit, MenuStyle.Danger, 18);
        exit.gameObject.AddComponent<Tooltip>(x => x.text = "Back to the home screen (the level is saved first)");

        // ---- the tools ----
        var tools = UiBuild.Panel("EditorTools", t, Bar, TopLeft, new Vector2(74, -330), new Vector2(148, 540), "");
        // Rows are 35.2 apart in a panel 540 high. The fifteenth button ends about 528 down, so a
        // sixteenth tool would need a taller panel or tighter rows.
        for (int i = 0; i < EditorTools.All.Length; i++)
        {
            var tool = EditorTools.All[i];
            var b = MenuStyle.Button("Tool_" + tool, tools.transform, EditorTools.Caption(tool), Top, new Vector2(0, -20 - i * 35.2f), new Vector2(136, 31),
                () => ed.SetTool(tool), MenuStyle.Neutral, 15);
            // The first nine tools show 1 to 9 by their position in EditorTools.All, Enemy shows
            // 0, and any other tool shows no key. This only writes the hint, so reordering the
            // tools changes it and also calls for an edit to KeyList.
            string key = i < 9 ? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : tool == EditorTool.Enemy ? "0" : "";
            string tip = EditorTools.Tip(tool) + (key.Length > 0 ? "  [" + key + "]" : "");
            b.gameObject.AddComponent<Tooltip>(x => x.text = tip);
            // Stored by tool so the editor can recolour the buttons; the line after the loop
            // relies on Select being among them to mark it as the starting tool.
            ed.toolButtons[tool] = b;
        }
        ((Image)ed.toolButtons[EditorTool.Select].targetGraphic!).color = MenuStyle.Accent;

        // ---- the inspector ----
        var side = UiBuild.Panel("EditorInspector", t, Bar, TopRight, new Vector2(-142, -388), new Vector2(284, 656), "");
        ed.inspectorTitle = MenuStyle.Label("InspectorTitle", side.transform, "LEVEL", 19, Top, new Vector2(0, -20), new Vector2(270, 30), MenuStyle.Accent, bold: true);
        // An empty holder of no height, starting 44 below the panel's top, under the title; the
        // setting rows hang from it.
        ed.inspector = UiBuild.Rect("InspectorRows", side.transform, Top, new Vector2(0, -44), new Vector2(284, 0)).transform;

        // ---- the checks ----
        var checks = UiBuild.Panel("EditorChecks", t, Bar, BottomLeft, new Vector2(498, 60), new Vector2(996, 120), "");
        ed.problemTitle = MenuStyle.Label("ProblemTitle", checks.transform, "CHECKS", 17, TopLeft, new Vector2(260, -14), new Vector2(500, 24), MenuStyle.Gold,
            TextAnchor.MiddleLeft, bold: true);
        // Four rows are made once and hidden, to be reused as the checks change. The last ends
        // 114.5 down in a panel of 120, so a fifth would not fit.
        for (int i = 0; i < 4; i++)
        {
            // The click handler runs long after the loop, and all handlers would share the one
            // loop variable, which is 4 by then. The copy gives each row its own number.
            int row = i;
            var b = MenuStyle.Button("Problem" + i, checks.transform, "", TopLeft, new Vector2(498, -38 - i * 22), new Vector2(980, 21), () => ed.SelectProblem(row),
                Color.Hex("#3A1E1ECC"), 14);
            b.gameObject.AddComponent<Tooltip>(x => x.text = "Click to select the object this is about");
            var text = MenuStyle.Label("ProblemText" + i, b.transform, "", 14, new Vector2(0f, 0.5f), new Vector2(486, 0), new Vector2(960, 21), Color.White,
                TextAnchor.MiddleLeft);
            ed.problemRows.Add(b);
            ed.problemTexts.Add(text);
            b.gameObject.SetActive(false);
        }
        // Fits between the side panels, from 152 to 992 across, and starts 1 above the checks
        // panel, which is 120 high.
        ed.messageText = MenuStyle.Label("EditorMessage", t, "", 17, BottomLeft, new Vector2(572, 134), new Vector2(840, 26), Color.White, bold: true);

        // ---- pointer helpers: the box of a box selection and the tooltip ----
        ed.boxRect = UiBuild.Panel("SelectionBox", t, Color.Hex("#4FE3FF40"), TopLeft, Vector2.Zero, Vector2.Zero, "");
        ed.boxRect.outline = Color.Hex("#4FE3FFFF");
        // The selection box is drawn under the pointer, so it must not catch pointer events meant
        // for what lies beneath; the tooltip panel is set the same way.
        ed.boxRect.raycastTarget = false;
        ed.boxRect.gameObject.SetActive(false);
        // The tooltip gets a canvas of its own, numbered 40 against the editor's 5, apart from the
        // bars and pop-up panels.
        var tipCanvas = UiBuild.Canvas("EditorTipCanvas", 40);
        ed.tooltipPanel = UiBuild.Panel("Tooltip", tipCanvas.transform, Color.Hex("#000000E0"), TopLeft, Vector2.Zero, new Vector2(300, 30));
        ed.tooltipPanel.raycastTarget = false;
        ed.tooltipText = MenuStyle.Label("TooltipText", ed.tooltipPanel.transform, "", 14, C, Vector2.Zero, new Vector2(560, 30), Color.White);
        // Ties the text to its panel with a margin of 6 at the left and right, in place of the
        // fixed size it was made with.
        ed.tooltipText.rectTransform.Stretch(6, 0, 6, 0);
        ed.tooltipPanel.gameObject.SetActive(false);

        // Both pop-up panels go on the editor's canvas after the bars and are hidden until the
        // editor opens them.
        BuildHelp(t, ed);
        BuildOpen(t, ed);
        ed.PlaceCamera();
    }

    /// <summary>Every key and mouse action, on one screen (F1).</summary>
    public static readonly (string keys, string what)[] KeyList =
    {
        ("Tab", "plan view / free-fly view"),
        ("1 - 9, 0", "tools: select, floor, wall, cover, building, platform, ramp, prop, barrel; 0 enemy"),
        ("Left click", "select (Shift adds), or put down with a place tool"),
        ("Left drag", "move the selection on the grid; on empty ground: box select"),
        ("Right / middle drag", "plan: pan   fly: look around"),
        ("Wheel", "plan: zoom   fly: forward and back"),
        ("W A S D", "plan: pan   fly: move (Space up, C down, Shift faster)"),
        ("Arrows", "nudge the selection by one grid step"),
        ("R / Shift+R", "rotate by 15 degrees"),
        ("E / Q", "bigger / smaller"),
        ("Ctrl+D", "duplicate"),
        ("Del", "delete"),
        ("Ctrl+Z, Ctrl+Y", "undo, redo (Ctrl+Shift+Z too)"),
        ("Ctrl+A", "select everything but the floors"),
        ("G", "grid snapping 0.5 / 1 / 2 m / off"),
        ("Ctrl+S", "save (a level with problems is kept as a draft)"),
        ("F5", "play the level, then come back"),
        ("Esc", "back to the select tool, then clear the selection"),
        ("F1", "this list"),
    };

    /// <summary>
    /// Lays out one line per KeyList entry, 26 apart from 100 down. The nineteen lines end at 581
    /// of 620; one more fits, a second would run over the edge.
    /// </summary>
    static void BuildHelp(Transform t, LevelEditor ed)
    {
        var (root, panel) = MenuStyle.Modal("EditorHelpPanel", t, new Vector2(860, 620), "EDITOR KEYS");
        for (int i = 0; i < KeyList.Length; i++)
        {
            var (keys, what) = KeyList[i];
            MenuStyle.Label("HelpKeys" + i, panel.transform, keys, 18, TopLeft, new Vector2(140, -100 - i * 26), new Vector2(230, 26), MenuStyle.Gold,
                TextAnchor.MiddleLeft, bold: true);
            MenuStyle.Label("HelpWhat" + i, panel.transform, what, 18, TopLeft, new Vector2(530, -100 - i * 26), new Vector2(620, 26), Color.White, TextAnchor.MiddleLeft);
        }
        MenuStyle.IconButton("EditorHelpClose", panel.transform, "", "X", TopRight, new Vector2(-34, -34), 50, ed.ToggleHelp, MenuStyle.Danger);
        // Built hidden; the editor keeps the root, so hiding it takes the whole pop-up away and
        // not just the inner panel.
        root.SetActive(false);
        ed.helpPanel = root;
    }

    /// <summary>
    /// Makes the frame of the open dialog: an empty list for the player's own levels on top and a
    /// layout picker below.
    /// </summary>
    static void BuildOpen(Transform t, LevelEditor ed)
    {
        var (root, panel) = MenuStyle.Modal("EditorOpenPanel", t, new Vector2(640, 600), "OPEN A LEVEL");
        MenuStyle.Label("OpenCaption", panel.transform, "YOUR LEVELS", 18, Top, new Vector2(0, -90), new Vector2(560, 26), MenuStyle.TextSoft, bold: true);
        // Only the holder is made here, with no height and no rows; the editor receives it to fill
        // with the levels.
        ed.openList = UiBuild.Rect("OpenList", panel.transform, Top, new Vector2(0, -106), new Vector2(600, 0)).transform;
        MenuStyle.Label("OpenLayoutCaption", panel.transform, "OR START FROM ONE OF THE GAME'S LAYOUTS", 17, new Vector2(0.5f, 0f), new Vector2(0, 110),
            new Vector2(560, 26), MenuStyle.TextSoft, bold: true);
        // Both arrows call StepLayout, with -1 or +1, and the number label stands between them.
        // The range and what happens at its ends are left to the editor.
        MenuStyle.Button("OpenLayoutPrev", panel.transform, "<", new Vector2(0.5f, 0f), new Vector2(-200, 60), new Vector2(50, 50), () => ed.StepLayout(-1),
            MenuStyle.Neutral, 26);
        // The text is only a starting caption; the editor holds the label so it can show the
        // number chosen.
        ed.layoutText = MenuStyle.Label("OpenLayoutNumber", panel.transform, "LAYOUT 1", 22, new Vector2(0.5f, 0f), new Vector2(-100, 60), new Vector2(140, 50),
            Color.White, bold: true);
        MenuStyle.Button("OpenLayoutNext", panel.transform, ">", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(50, 50), () => ed.StepLayout(1),
            MenuStyle.Neutral, 26);
        var use = MenuStyle.Button("OpenLayout", panel.transform, "START FROM IT", new Vector2(0.5f, 0f), new Vector2(150, 60), new Vector2(200, 50), ed.OpenLayout,
            MenuStyle.Accent, 20);
        use.gameObject.AddComponent<Tooltip>(x => x.text = "A copy of the layout to change; the game's own file is never written");
        MenuStyle.IconButton("EditorOpenClose", panel.transform, "", "X", TopRight, new Vector2(-34, -34), 50, ed.CloseOpen, MenuStyle.Danger);
        root.SetActive(false);
        ed.openPanel = root;
    }
}
