/*
 * Runs an editing session frame by frame. Update passes the input to the keys, the camera and the
 * pointer gesture, then Refresh redraws the sketch, checks and inspector if the document version
 * or the selection stamp has moved on. A document is replaced whole through Apply, while Selection
 * is a list of indices into Doc.Objects that is edited in place and needs Touched afterwards.
 * Whatever adds or removes objects must therefore also put the selection right. Opening a level
 * swaps the whole session, and a play test goes through the checks, a save and a reload of the
 * saved file.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Kits;

namespace Game.Editor;

/// <summary>
/// The level editor's controller: the tools, the two views and their cameras, selection, dragging, the
/// inspector on the right, the live checks at the bottom, saving, and the play test. Everything it changes
/// goes through the session's history, so every operation can be undone.
/// </summary>
public sealed partial class LevelEditor : Behaviour
{
    public static LevelEditor? Instance { get => Registry.Get<LevelEditor>(); set => Registry.Set(value); }

    // ---- set by the scene builder ----
    public Camera? view;
    public Transform? inspector;
    public Text? inspectorTitle, nameText, statusText, messageText, problemTitle, tooltipText, viewText, snapText;
    public Image? tooltipPanel, boxRect;
    /// <summary>
    /// Parallel to problemTexts: RunChecks uses one index for both, so there must be a text for
    /// each row.
    /// </summary>
    public readonly List<Button> problemRows = new();
    public readonly List<Text> problemTexts = new();
    public readonly Dictionary<EditorTool, Button> toolButtons = new();
    public GameObject? helpPanel, openPanel;
    public Transform? openList;
    public Text? layoutText;

    public EditorTool tool = EditorTool.Select;
    /// <summary>
    /// Must be assigned before Start runs, which reads it at once; the null! merely quiets the
    /// compiler.
    /// </summary>
    public EditorSession Session = null!;
    /// <summary>
    /// Replaced by RunChecks. A row on screen shows the entry with the same index, which is how
    /// SelectProblem finds it.
    /// </summary>
    public List<LevelProblem> Problems { get; private set; } = new();

    GameObject? sketch;
    /// <summary>
    /// Holder i carries the sketch of Doc.Objects[i]. Dragging shifts the holders as a preview
    /// without touching the document.
    /// </summary>
    List<Transform> holders = new();
    /// <summary>
    /// The version and stamp that the sketch, checks and inspector last showed. Setting a version
    /// to -1 makes the next Refresh do that work again.
    /// </summary>
    int builtVersion = -1, builtSelection = -1, checkedVersion = -1, inspectedVersion = -1, inspectedSelection = -1;
    /// <summary>
    /// Stands in for comparing selections: Touched raises it and Refresh looks for a difference.
    /// </summary>
    int selectionStamp;
    float messageUntil;
    bool typingName;
    int openLayout = 1;

    // pointer gestures in the viewport
    enum Gesture { None, Pending, Drag, Box }
    /// <summary>
    /// None becomes Pending on a press, then Drag or Box once the pointer has moved far enough, and
    /// None again on release. A release while still Pending is a click.
    /// </summary>
    Gesture gesture;
    Vector2 pressAt;
    /// <summary>
    /// The ground point under the press; the drag is measured from here.
    /// </summary>
    Vector3 grabGround;
    Vector3 dragDelta;

    /// <summary>
    /// Read through the session each time, so after Apply, Undo or Redo it gives the new document.
    /// A reference taken earlier still names the old one.
    /// </summary>
    public LevelDocument Doc => Session.Doc;
    List<int> Selection => Session.Selection;

    protected override void Awake() => Instance = this;
    /// <summary>
    /// Clears the entry just when it still names this editor, so one that has since taken its place
    /// is not wiped out.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        Time.timeScale = 1f;
        runtime.Input.CursorLocked = false;
        // The notice is cleared once shown, so that it appears a single time.
        if (Session.Notice is { } n) { Say(n, 12f); Session.Notice = null; }
        Refresh(force: true);
    }

    // ---- the frame ----

    protected override void Update()
    {
        var input = runtime.Input;
        // While the name is typed the rest of the frame is skipped, so letters such as R or E and
        // the Delete key edit the name and not the level. Refresh still runs to show the changed
        // name.
        if (typingName) { TypeName(input); Refresh(); return; }
        // An open panel stops keys, camera and pointer, but not the refresh, tooltips and autosave
        // below. A missing panel counts as closed.
        bool overlay = helpPanel is { activeSelf: true } || openPanel is { activeSelf: true };
        // Tested before the overlay check, so the same key that opens the help can close it.
        if (input.Down(KeyCode.F1)) { ToggleHelp(); return; }
        if (!overlay)
        {
            Keys(input);
            MoveCamera(input);
            Pointer(input);
        }
        Refresh();
        Tooltips();
        Autosave();
        if (messageText != null && messageUntil > 0 && Time.unscaledTime > messageUntil) { messageText.text = ""; messageUntil = 0; }
    }

    // a modifier pressed and let go within one frame (a quick shortcut) counts as held in that frame
    static bool Ctrl(InputState i) => Mod(i, KeyCode.LeftControl) || Mod(i, KeyCode.RightControl);
    static bool Shift(InputState i) => Mod(i, KeyCode.LeftShift) || Mod(i, KeyCode.RightShift);
    static bool Mod(InputState i, KeyCode k) => i.Held(k) || i.Down(k);

    /// <summary>
    /// Ctrl commands come first and return, so one press does not also set off a plain key.
    /// </summary>
    void Keys(InputState input)
    {
        bool ctrl = Ctrl(input), shift = Shift(input);
        if (ctrl && input.Down(KeyCode.Z)) { if (shift) Redo(); else Undo(); return; }
        if (ctrl && input.Down(KeyCode.Y)) { Redo(); return; }
        if (ctrl && input.Down(KeyCode.S)) { Save(); return; }
        if (ctrl && input.Down(KeyCode.D)) { Duplicate(); return; }
        if (ctrl && input.Down(KeyCode.A)) { SelectAll(); return; }
        // Other Ctrl combinations end here: Ctrl+R, for example, does not rotate.
        if (ctrl) return;
        if (input.Down(KeyCode.Tab)) ToggleView();
        if (input.Down(KeyCode.F5)) Play();
        if (input.Down(KeyCode.Delete) || input.Down(KeyCode.Backspace)) Delete();
        if (input.Down(KeyCode.R)) Rotate(shift ? -15f : 15f);
        if (input.Down(KeyCode.E)) Scale(1.25f);
        if (input.Down(KeyCode.Q)) Scale(0.8f);
        if (input.Down(KeyCode.G)) CycleSnap();
        if (input.Down(KeyCode.Escape))
        {
            // Escape goes back one step at a time: the first press returns to the Select tool, the
            // next drops the selection.
            if (tool != EditorTool.Select) SetTool(EditorTool.Select);
            else if (Selection.Count > 0) Select(null);
        }
        for (int k = 0; k <= 9; k++)
            if (input.Down(KeyCode.Alpha0 + k))
            {
                // 1..9 the first tools, 0 the enemy start
                int t = k == 0 ? (int)EditorTool.Enemy : k - 1;
                // Key 3 gives t = 2, the third tool, and a digit past the end of the list is
                // ignored. Key 0 uses the enum's number as an index, so All must list the tools in
                // enum order.
                if (t < EditorTools.All.Length) SetTool(EditorTools.All[t]);
            }
        // the arrows nudge the selection by one grid step
        float step = Session.Snap > 0 ? Session.Snap : 0.5f;
        // Arrows pressed in the same frame add up to one move, and opposite ones cancel out and
        // apply nothing.
        var nudge = Vector3.Zero;
        if (input.Down(KeyCode.LeftArrow)) nudge.X -= step;
        if (input.Down(KeyCode.RightArrow)) nudge.X += step;
        if (input.Down(KeyCode.UpArrow)) nudge.Z += step;
        if (input.Down(KeyCode.DownArrow)) nudge.Z -= step;
        if (nudge != Vector3.Zero && Selection.Count > 0) Apply(EditOps.Move(Doc, Selection, nudge));
    }

    // ---- cameras ----

    void MoveCamera(InputState input)
    {
        // Real time, so the camera does not depend on the time scale. The cap keeps a long frame
        // from throwing it far: at 14 m/s it moves 1.4 m at most.
        float dt = Math.Min(Time.unscaledDeltaTime, 0.1f);
        // Ctrl+S, Ctrl+D and Ctrl+A are commands, not a step of the camera
        if (Ctrl(input)) dt = 0f;
        float x = (input.Held(KeyCode.D) ? 1 : 0) - (input.Held(KeyCode.A) ? 1 : 0);
        float z = (input.Held(KeyCode.W) ? 1 : 0) - (input.Held(KeyCode.S) ? 1 : 0);
        bool fast = Shift(input);
        bool overUi = OverUi(input.PointerPosition);
        if (Session.View == EditorView.Plan)
        {
            // Speed grows with height so that the plan slides at a similar pace on screen at every
            // zoom: at a height of 40 it is 28 m/s, or 70 with Shift.
            float speed = Session.PlanHeight * 0.7f * (fast ? 2.5f : 1f);
            var c = Session.PlanCentre + new Vector2(x, z) * speed * dt;
            // the right or middle button drags the plan
            if ((input.Held(KeyCode.Mouse1) || input.Held(KeyCode.Mouse2)) && !input.Down(KeyCode.Mouse1) && !input.Down(KeyCode.Mouse2))
            {
                // Ground metres per screen pixel. Half of the 40° field of view is 20°, so the
                // plan shows 2 × height × tan 20° from top to bottom: about 36.4 m at a height of
                // 50, or 0.05 m a pixel on 720 lines.
                float perPixel = Session.PlanHeight * 2f * MathF.Tan(20f * MathF.PI / 180f) / Math.Max(1, Screen.height);
                // X is negated so that the ground moves along with the pointer.
                c += new Vector2(-input.MouseDelta.X, input.MouseDelta.Y) * perPixel;
            }
            Session.PlanCentre = c;
            // Zoom multiplies the height, so a step feels alike near and far: a scroll of 1 takes
            // 100 to 88. Over the UI the wheel is ignored here.
            if (!overUi && input.Scroll != 0) Session.PlanHeight = Math.Clamp(Session.PlanHeight * (1f - input.Scroll * 0.12f), 8f, 500f);
        }
        else
        {
            // the press itself may carry the pointer's jump to where it was pressed: looking starts the frame after
            if (input.Held(KeyCode.Mouse1) && !input.Down(KeyCode.Mouse1))
            {
                Session.FlyYaw += input.MouseDelta.X * 0.2f;
                // Stopping at 85° keeps the view from tipping over the vertical.
                Session.FlyPitch = Math.Clamp(Session.FlyPitch + input.MouseDelta.Y * 0.2f, -85f, 85f);
            }
            var rot = Vec.Euler(Session.FlyPitch, Session.FlyYaw, 0);
            // Forward follows the pitch, so W dives when the camera looks down, while Space and C
            // move straight up and down in the world.
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            float up = (input.Held(KeyCode.Space) ? 1 : 0) - (input.Held(KeyCode.C) ? 1 : 0);
            float speed = 14f * (fast ? 3f : 1f);
            var p = Session.FlyPosition + (forward * z + right * x + Vector3.UnitY * up) * speed * dt;
            // The wheel moves 3 m a unit along the view and does not depend on dt, so it works
            // even while Ctrl holds the keys still.
            if (!overUi && input.Scroll != 0) p += forward * input.Scroll * 3f;
            Session.FlyPosition = new Vector3(p.X, Math.Clamp(p.Y, -20f, 300f), p.Z);
        }
        PlaceCamera();
    }

    /// <summary>
    /// Derives the camera wholly from the session, so it can be called again at no risk of drift
    /// after the view, centre or angles change.
    /// </summary>
    public void PlaceCamera()
    {
        if (view == null) return;
        var t = view.transform;
        if (Session.View == EditorView.Plan)
        {
            // The 20° half angle used for metres per pixel in MoveCamera and SelectProblem comes
            // from this value; change them together.
            view.fieldOfView = 40f;
            t.position = new Vector3(Session.PlanCentre.X, Session.PlanHeight, Session.PlanCentre.Y);
            // Straight down with +Z, north, toward the top of the screen.
            t.rotation = Vec.Euler(90f, 0f, 0f);
        }
        else
        {
            view.fieldOfView = 65f;
            t.position = Session.FlyPosition;
            t.rotation = Vec.Euler(Session.FlyPitch, Session.FlyYaw, 0f);
        }
        // Far enough to see the ground from the highest plan: a height of 500 gives 1500.
        view.farClipPlane = Math.Max(1000f, Session.PlanHeight * 3f);
    }

    /// <summary>
    /// A fly position at the zero vector counts as not placed yet. Once it has been set, the fly
    /// camera comes back to where it was left.
    /// </summary>
    public void ToggleView()
    {
        if (Session.View == EditorView.Plan)
        {
            // the fly camera starts over the middle of what the plan showed, looking north
            if (Session.FlyPosition == default) Session.FlyPosition = new Vector3(Session.PlanCentre.X, 12f, Session.PlanCentre.Y - 25f);
            Session.View = EditorView.Fly;
        }
        else Session.View = EditorView.Plan;
        PlaceCamera();
        SetText(viewText, Session.View == EditorView.Plan ? "PLAN" : "FLY");
    }

    // ---- the pointer in the viewport ----

    bool OverUi(Vector2 p) => runtime.Events.GraphicAt(p) != null;

    /// <summary>
    /// Meets the pointer's ray with the plane at height 0, whatever objects lie in between. False
    /// without a camera or when Picking.Ground finds no point.
    /// </summary>
    bool GroundAt(Vector2 screen, out Vector3 p)
    {
        p = default;
        if (view == null) return false;
        var (o, d) = view.ScreenPointToRay(screen);
        return Picking.Ground(o, d, 0f, out p);
    }

    void Pointer(InputState input)
    {
        var at = input.PointerPosition;
        // Just the press is checked against the UI; a gesture under way goes on when the pointer
        // crosses a panel.
        if (input.Down(KeyCode.Mouse0) && !OverUi(at)) Press(at, Shift(input));
        if (gesture == Gesture.None) return;
        if (input.Held(KeyCode.Mouse0))
        {
            // Up to 6 pixels of movement still count as a click, so a shaky hand does not move
            // anything. Past that, a press on a selected object drags and one on empty ground
            // draws a box.
            if (gesture == Gesture.Pending && Vector2.Distance(at, pressAt) > 6f) gesture = Selection.Count > 0 && grabbed ? Gesture.Drag : Gesture.Box;
            if (gesture == Gesture.Drag && GroundAt(at, out var g))
            {
                // The movement is snapped, not the position, so an object off the grid keeps its
                // offset: a snapped movement of 1 takes it from 0.3 to 1.3.
                dragDelta = Picking.Snap(g - grabGround, Session.Snap) with { Y = 0 };
                // Just a preview; the document changes on release, so a whole drag is one edit.
                foreach (int i in Selection) if (i < holders.Count) holders[i].localPosition = dragDelta;
            }
            if (gesture == Gesture.Box) ShowBox(pressAt, at);
        }
        else
        {
            // A drag that ends where it began applies nothing and puts the holders back by hand,
            // as no rebuild will do it.
            if (gesture == Gesture.Drag && dragDelta != Vector3.Zero) Apply(EditOps.Move(Doc, Selection, dragDelta));
            else if (gesture == Gesture.Drag) foreach (int i in Selection) if (i < holders.Count) holders[i].localPosition = Vector3.Zero;
            if (gesture == Gesture.Box) BoxSelect(pressAt, at, Shift(input));
            // A plain click on the ground selects the floor beneath it, or clears the selection
            // where there is none. With Shift the selection stays.
            if (gesture == Gesture.Pending && !grabbed && !Shift(input)) Select(floorUnder >= 0 ? floorUnder : null);
            gesture = Gesture.None;
            dragDelta = Vector3.Zero;
            if (boxRect != null) boxRect.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Whether the last press landed on an object that is now selected. It decides between dragging
    /// and drawing a box.
    /// </summary>
    bool grabbed;
    /// <summary>
    /// The unselected floor under the last press, or -1. A click selects it and a drag ignores it.
    /// </summary>
    int floorUnder = -1;

    /// <summary>
    /// Places an object right away when a placing tool is active; otherwise it settles the
    /// selection and starts a gesture for Pointer to follow.
    /// </summary>
    void Press(Vector2 at, bool shift)
    {
        if (view == null) return;
        var (origin, dir) = view.ScreenPointToRay(at);
        if (tool != EditorTool.Select)
        {
            // Placing tools act on the press and return before a gesture starts, so holding or
            // releasing the button does nothing more.
            if (!GroundAt(at, out var g)) return;
            PlaceAt(Picking.Snap(g, Session.Snap) with { Y = 0 });
            return;
        }
        int hit = Picking.Pick(Doc, origin, dir);
        // the floor lies under everything: pressing on it is pressing on the ground (a click still selects it)
        floorUnder = -1;
        // A floor that is already selected passes this test, so it can be dragged like other
        // objects.
        if (hit >= 0 && Doc.Objects[hit].Kind == ObjectKind.Floor && !Selection.Contains(hit)) { floorUnder = hit; hit = -1; }
        grabbed = hit >= 0;
        if (hit >= 0)
        {
            // Shift toggles the object, and one just taken out no longer counts as grabbed.
            // Without Shift, pressing an object that is already selected keeps the whole
            // selection, so that a group can be dragged.
            if (shift)
            {
                if (!Selection.Remove(hit)) Selection.Add(hit);
                Touched();
                grabbed = Selection.Contains(hit);
            }
            else if (!Selection.Contains(hit)) Select(hit);
        }
        pressAt = at;
        GroundAt(at, out grabGround);
        gesture = Gesture.Pending;
        dragDelta = Vector3.Zero;
    }

    /// <summary>
    /// Turns two pointer positions into the rectangle's middle and size in canvas units. With scale
    /// 2, (200,100) and (400,300) give the middle (150,-100) and size (100,100); y is negated
    /// because the pointer counts down from the top.
    /// </summary>
    void ShowBox(Vector2 a, Vector2 b)
    {
        if (boxRect == null) return;
        var canvas = boxRect.GetComponentInParent<Canvas>();
        float k = canvas != null ? canvas.ScaleFactor : 1f;
        var min = Vector2.Min(a, b) / k;
        var max = Vector2.Max(a, b) / k;
        boxRect.gameObject.SetActive(true);
        var r = boxRect.rectTransform;
        r.anchoredPosition = new Vector2((min.X + max.X) / 2, -(min.Y + max.Y) / 2);
        r.sizeDelta = max - min;
    }

    void BoxSelect(Vector2 a, Vector2 b, bool add)
    {
        if (view == null) return;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (!add) Selection.Clear();
        for (int i = 0; i < Doc.Objects.Count; i++)
        {
            var o = Doc.Objects[i];
            // a floor under everything would always be caught: it joins only when the box holds all of it
            var s = view.WorldToScreenPoint(o.Position);
            // Points behind the camera also project to some screen position, which must not count
            // as inside the box.
            if (s.Z <= 0) continue;
            bool inside = s.X >= min.X && s.X <= max.X && s.Y >= min.Y && s.Y <= max.Y;
            if (inside && o.Kind == ObjectKind.Floor)
            {
                // Projects two opposite corners of the floor's bounds. Min and Max are needed
                // because either corner may land further left or higher on the screen.
                var (c, half, _) = Picking.Bounds(o);
                var s1 = view.WorldToScreenPoint(c - half);
                var s2 = view.WorldToScreenPoint(c + half);
                inside = Math.Min(s1.X, s2.X) >= min.X && Math.Max(s1.X, s2.X) <= max.X && Math.Min(s1.Y, s2.Y) >= min.Y && Math.Max(s1.Y, s2.Y) <= max.Y;
            }
            // Keeps an index from entering twice when Shift adds to a selection that already holds
            // it.
            if (inside && !Selection.Contains(i)) Selection.Add(i);
        }
        Touched();
    }

    void PlaceAt(Vector3 at)
    {
        if (tool == EditorTool.Route)
        {
            // The new route arrives with its waypoints in one document, and first is the index to
            // select once it is applied.
            var (d, route, first) = EditOps.AddRoute(Doc, at);
            Apply(d);
            Select(first);
            Say($"New route '{route}': its two waypoints can be moved, WAYPOINT adds more");
            return;
        }
        if (tool == EditorTool.Waypoint)
        {
            string? route = null;
            // A lone selected waypoint names the route to extend. Since each placed point gets
            // selected, further clicks go on with the same route; otherwise the last route in the
            // document is used.
            if (Selection.Count == 1 && Doc.Objects[Selection[0]].Kind == ObjectKind.Waypoint) route = Doc.Objects[Selection[0]].Route;
            route ??= Doc.Routes.Count > 0 ? Doc.Routes[^1] : null;
            if (route == null)
            {
                var (d0, r0, f0) = EditOps.AddRoute(Doc, at);
                Apply(d0);
                Select(f0);
                Say($"No route yet: made '{r0}'");
                return;
            }
            var (d1, i1) = EditOps.Place(Doc, new LevelObject { Kind = ObjectKind.Waypoint, Route = route, Position = at });
            Apply(d1);
            Select(i1);
            return;
        }
        // A tool for which NewObject gives null places nothing.
        if (EditorTools.NewObject(tool, at) is not { } o) return;
        var (next, index) = EditOps.Place(Doc, o);
        Apply(next);
        Select(index);
    }

    // ---- operations (buttons and keys) ----

    public void Apply(LevelDocument next)
    {
        // Taken before the history moves on, to compare object counts afterwards. The trim below
        // drops just the indices past the end, so a caller that removes objects from the middle
        // must clear the selection first, as Delete does.
        var before = Doc;
        // When the history turns the document down, the selection and its stamp stay as they were.
        if (!Session.History.Apply(next)) return;
        // objects inserted or removed shift the indices after them: keep only what still exists
        if (before.Objects.Count != next.Objects.Count) Selection.RemoveAll(i => i >= next.Objects.Count);
        Touched();
    }

    /// <summary>
    /// Replaces the selection with one object; null or an index out of range leaves it empty.
    /// </summary>
    public void Select(int? index)
    {
        Selection.Clear();
        if (index is int i && i >= 0 && i < Doc.Objects.Count) Selection.Add(i);
        Touched();
    }

    void SelectAll()
    {
        Selection.Clear();
        // Floors are left out, so moving or deleting everything does not take the ground along.
        for (int i = 0; i < Doc.Objects.Count; i++) if (Doc.Objects[i].Kind != ObjectKind.Floor) Selection.Add(i);
        Touched();
    }

    /// <summary>
    /// Must follow each change made to Selection in place, or Refresh will not notice it.
    /// </summary>
    void Touched() => selectionStamp++;

    public void SetTool(EditorTool t)
    {
        tool = t;
        foreach (var (k, b) in toolButtons)
            if (b.targetGraphic is Image img) img.color = k == t ? MenuStyle.Accent : MenuStyle.Neutral;
        Say(EditorTools.Tip(t), 6f);
    }

    public void Undo()
    {
        // With an equal count before and after, the indices are taken to mean the same objects and
        // the selection is kept.
        int count = Doc.Objects.Count;
        if (!Session.History.Undo()) { Say("Nothing to undo"); return; }
        // objects came or went: the indices no longer name what was selected
        if (Doc.Objects.Count != count) Selection.Clear();
        Touched();
    }

    public void Redo()
    {
        int count = Doc.Objects.Count;
        if (!Session.History.Redo()) { Say("Nothing to redo"); return; }
        // objects came or went: the indices no longer name what was selected
        if (Doc.Objects.Count != count) Selection.Clear();
        Touched();
    }

    public void Delete()
    {
        if (Selection.Count == 0) { Say("Select something to delete"); return; }
        // Worked out while the selection still exists and its indices fit Doc; both the clearing
        // and Apply come after.
        var next = EditOps.Delete(Doc, Selection);
        int kept = 0;
        // Counts the player starts in the selection, which the deletion leaves in place, so that
        // the message can say why.
        foreach (int i in Selection) if (Doc.Objects[i].Kind == ObjectKind.PlayerStart) kept++;
        Selection.Clear();
        Apply(next);
        if (kept > 0) Say("The player's start stays: a level needs one (place it elsewhere with PLAYER START)");
    }

    public void Duplicate()
    {
        if (Selection.Count == 0) { Say("Select something to duplicate"); return; }
        // Two grid steps, but at least 2 m, so the copies do not lie on what they were made from:
        // a snap of 0.5 gives 2, a snap of 2 gives 4.
        float step = Math.Max(1f, Session.Snap) * 2f;
        var (next, copies) = EditOps.Duplicate(Doc, Selection, new Vector3(step, 0, step));
        Apply(next);
        // The copies' indices belong to the new document, so they are selected after Apply.
        Selection.Clear();
        Selection.AddRange(copies);
        Touched();
    }

    public void Rotate(float degrees)
    {
        if (Selection.Count == 0) { Say("Select something to rotate"); return; }
        Apply(EditOps.Rotate(Doc, Selection, degrees));
    }

    public void Scale(float factor)
    {
        if (Selection.Count == 0) { Say("Select something to scale"); return; }
        Apply(EditOps.Scale(Doc, Selection, factor));
    }

    public void CycleSnap()
    {
        // Goes 0.5, 1, 2, off and back to 0.5; an unlisted value also goes to 0.5. These steps are
        // exact as floats, so matching them by equality works.
        Session.Snap = Session.Snap switch { 0.5f => 1f, 1f => 2f, 2f => 0f, _ => 0.5f };
        SetText(snapText, SnapCaption());
        builtVersion = -1; // the grid follows the step
        Say(Session.Snap > 0 ? $"Snapping to {F(Session.Snap)} m" : "Snapping off");
    }

    string SnapCaption() => Session.Snap > 0 ? "SNAP " + F(Session.Snap) : "SNAP OFF";

    public void ToggleHelp()
    {
        if (helpPanel == null) return;
        helpPanel.SetActive(!helpPanel.activeSelf);
    }

    public void SelectProblem(int row)
    {
        if (row < 0 || row >= Problems.Count) return;
        var p = Problems[row];
        if (p.Object >= 0)
        {
            Select(p.Object);
            // bring it into view
            var at = Doc.Objects[p.Object].Position;
            // the middle of the view between the panels sits left of and above the window's middle
            float perPixel = Session.PlanHeight * 2f * MathF.Tan(20f * MathF.PI / 180f) / 720f;
            // Places the centre 68 pixels right of and 32 below the object, so the object shows
            // left of and above the window's middle. At a height of 50 a pixel is about 0.05 m,
            // which makes 3.4 m and 1.6 m.
            if (Session.View == EditorView.Plan) Session.PlanCentre = new Vector2(at.X + 68 * perPixel, at.Z - 32 * perPixel);
            else Session.FlyPosition = at + new Vector3(0, 10, -14);
            // Fits the offset above: from 10 up and 14 back the object lies about 35.5° below the
            // horizon, so with yaw 0 it appears near the middle.
            Session.FlyPitch = Session.View == EditorView.Fly ? 35f : Session.FlyPitch;
            if (Session.View == EditorView.Fly) Session.FlyYaw = 0f;
            PlaceCamera();
        }
        else Select(null);
        Say(p.Line, 8f);
    }

    // ---- saving, playing, leaving ----

    const float AutosaveEvery = 20f;
    float nextAutosave;
    /// <summary>
    /// The version last written, so that an idle editor does not write the same document again.
    /// </summary>
    int autosavedVersion = -1;

    /// <summary>Every 20 s of real time, edits not saved yet go to levels/autosave/: a crash loses little.</summary>
    void Autosave()
    {
        if (Time.unscaledTime < nextAutosave) return;
        // Set before the write is tried, so a failing disk is tried again after 20 s and not every
        // frame.
        nextAutosave = Time.unscaledTime + AutosaveEvery;
        if (!Session.Unsaved || Session.History.Version == autosavedVersion) return;
        try
        {
            AtomicFile.WriteAllText(CustomLevels.AutosavePath(runtime, Session.Key), Doc.ToJson());
            // Reached just when the write succeeded; after a failure the same version is due again
            // at the next turn.
            autosavedVersion = Session.History.Version;
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException or ArgumentException)
        {
            runtime.Log.Warning($"editor: autosave of {Session.Key} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Takes the key as an argument because Save may have changed Session.Key since the autosave
    /// was written. A failure is logged and does not undo the save.
    /// </summary>
    void DropAutosave(string key)
    {
        try
        {
            var path = CustomLevels.AutosavePath(runtime, key);
            if (System.IO.File.Exists(path)) System.IO.File.Delete(path);
            autosavedVersion = -1;
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException or ArgumentException)
        {
            runtime.Log.Warning($"editor: could not remove the autosave of {key}: {e.Message}");
        }
    }

    /// <summary>
    /// False when the file could not be written; Play stops on that.
    /// </summary>
    public bool Save()
    {
        // The autosave lies under the old key, which the next step may replace.
        string autosaved = Session.Key;
        // A session not saved before must not overwrite a file that already has its name, so it
        // takes a free one. Later saves write to the same file again.
        if (Session.SavedVersion < 0 && System.IO.File.Exists(CustomLevels.PathOf(runtime, Session.Key)))
            Session.Key = FreeKey(Session.Key);
        try
        {
            CustomLevels.Save(runtime, Session.Key, Doc.ToJson());
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"editor: could not save {Session.Key}.json: {e.Message}");
            Say("Could not save: " + e.Message, 10f);
            return false;
        }
        // Marked as saved only after the write went through, so a failed save still shows as
        // unsaved.
        Session.SavedVersion = Session.History.Version;
        DropAutosave(autosaved);
        // The checks are given the file name, which may have just changed, and the message needs a
        // current count. Problems do not prevent saving; they make the level a draft.
        RunChecks();
        Say(Problems.Count == 0 ? $"Saved levels/{Session.Key}.json" : $"Saved as a draft ({Plural(Problems.Count, "problem")}): levels/{Session.Key}.json", 6f);
        return true;
    }

    /// <summary>
    /// Tries "-2" to "-999" behind the key: "new-level" becomes "new-level-2". Cutting to 36
    /// characters first leaves room for the suffix within 40.
    /// </summary>
    string FreeKey(string key)
    {
        for (int n = 2; n < 1000; n++)
        {
            string k = key.Length > 36 ? key[..36] : key;
            k += "-" + n.ToString(CultureInfo.InvariantCulture);
            if (!System.IO.File.Exists(CustomLevels.PathOf(runtime, k))) return k;
        }
        return key;
    }

    public void Play()
    {
        // Play can come from a key in the same frame as an edit, before Refresh has checked the
        // new document, so the checks run here.
        RunChecks();
        if (Problems.Count > 0)
        {
            Say($"{Plural(Problems.Count, "problem")} to fix before the level can be played: click one below to find it", 8f);
            return;
        }
        // The test plays what the loader reads from the saved file, not the document in memory, so
        // it needs a successful save first.
        if (!Save()) return;
        LevelData level;
        try { level = LevelLoader.LoadFile(CustomLevels.PathOf(runtime, Session.Key)); }
        catch (LevelFormatException e) { Say(e.Message, 10f); return; }
        CustomPlay.Start(level, Session.Key, fromEditor: true);
    }

    public void Exit()
    {
        // Unsaved work is kept when leaving, except for a level of two objects or fewer, which is
        // not saved here.
        if (Session.Unsaved && Doc.Objects.Count > 2) Save();
        EditorSession.Current = null;
        SceneManager.LoadScene(1);
    }

    public void NewLevel()
    {
        if (Session.Unsaved && Doc.Objects.Count > 2) Save();
        Open(new EditorSession(LevelDocument.Empty(), "new-level"));
    }

    /// <summary>
    /// The one way a session replaces another, used for a new level, a file and a layout alike.
    /// </summary>
    void Open(EditorSession s)
    {
        // Recovered may hand back a different session, so from here on just its result is used.
        s = s.Recovered(runtime);
        s.Opened = true;
        EditorSession.Current = s;
        Session = s;
        Selection.Clear();
        if (openPanel != null) openPanel.SetActive(false);
        // The new history may be at a version number that was already shown, so the number alone
        // would not reveal the change.
        builtVersion = checkedVersion = inspectedVersion = -1;
        PlaceCamera();
        Refresh(force: true);
        if (s.Notice != null) { Say(s.Notice, 12f); s.Notice = null; }
    }

    /// <summary>
    /// Rebuilds the list on each opening, so levels saved since the last time show up.
    /// </summary>
    public void ShowOpen()
    {
        if (openPanel == null || openList == null) return;
        openPanel.SetActive(true);
        for (int k = openList.childCount - 1; k >= 0; k--) GameObject.Destroy(openList.GetChild(k).gameObject);
        var levels = CustomLevels.List(runtime);
        // The first eight entries, in the order List gives them; there is no scrolling here.
        for (int i = 0; i < Math.Min(levels.Count, 8); i++)
        {
            // Declared inside the loop so that each button's callback keeps its own entry.
            var e = levels[i];
            var b = MenuStyle.Button("OpenLevel" + i, openList, (e.Playable ? "" : "DRAFT  ") + e.Name, new Vector2(0.5f, 1f), new Vector2(0, -24 - i * 50),
                new Vector2(520, 44), () => OpenFile(e), e.Playable ? MenuStyle.Neutral : Color.Hex("#6A4A2A"), 20);
            b.gameObject.AddComponent<Tooltip>(t => t.text = e.Problem ?? ("levels/" + e.Key + ".json"));
        }
        if (levels.Count == 0)
            MenuStyle.Label("OpenNone", openList, "No levels of your own yet: SAVE keeps them in the data folder's levels/", 20,
                new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(540, 40), MenuStyle.TextSoft);
        SetText(layoutText, "LAYOUT " + openLayout.ToString(CultureInfo.InvariantCulture));
    }

    public void CloseOpen() { if (openPanel != null) openPanel.SetActive(false); }

    void OpenFile(CustomLevelEntry e)
    {
        if (Session.Unsaved && Doc.Objects.Count > 2) Save();
        var s = EditorSession.ForFile(e.Path);
        s.Key = e.Key;
        // Read before Open, which shows the notice and clears it.
        bool problem = s.Notice != null;
        Open(s);
        // Held back after a notice or when the opened session has unsaved work, so it does not
        // cover a message from Open.
        if (!problem && !Session.Unsaved) Say($"Opened levels/{e.Key}.json");
    }

    public void StepLayout(int d)
    {
        // Layouts count from 1, so the step is taken from 0 and shifted back. With five layouts,
        // one step back from 1 gives (0 - 1 + 5) % 5 + 1 = 5.
        openLayout = (openLayout - 1 + d + LevelLoader.LayoutCount) % LevelLoader.LayoutCount + 1;
        SetText(layoutText, "LAYOUT " + openLayout.ToString(CultureInfo.InvariantCulture));
    }

    public void OpenLayout()
    {
        if (Session.Unsaved && Doc.Objects.Count > 2) Save();
        // ForLayout runs before Open changes anything, so a layout that cannot be read leaves the
        // current session in place.
        try { Open(EditorSession.ForLayout(runtime.Content, openLayout)); Say($"Layout {openLayout} as a start: SAVE keeps your copy in levels/, never the game's own"); }
        catch (Exception e) when (e is LevelFormatException or System.IO.IOException) { Say(e.Message, 10f); }
    }

    // ---- the name ----

    public void EditName()
    {
        // This flag and KeyCapture go together: both are set here, and TypeName releases both when
        // the typing ends.
        typingName = true;
        runtime.Events.KeyCapture = this;
        Say("Type the level's name, Enter to finish", 30f);
    }

    void TypeName(InputState input)
    {
        // Starts from the document's name in every frame; a frame that changes it applies a new
        // document, so typing goes through the history too.
        var name = Doc.Name;
        // Control characters such as Enter are dropped, and typing stops adding at 40 characters.
        foreach (char ch in input.InputString)
            if (!char.IsControl(ch) && name.Length < 40) name += ch;
        if ((input.Down(KeyCode.Backspace) || input.Down(KeyCode.Delete)) && name.Length > 0) name = name[..^1];
        // A blank name is not applied: Backspace on "A" leaves "A".
        if (name != Doc.Name && name.Trim().Length > 0) Apply(Doc with { Name = name });
        // The underscore is a cursor in the label, not part of the name. Refresh leaves this label
        // alone while typing is on.
        SetText(nameText, Doc.Name + "_");
        if (input.Down(KeyCode.Return) || input.Down(KeyCode.Escape) || input.Down(KeyCode.Tab))
        {
            // Uses up the Escape press, so that ending the name does not also act elsewhere.
            input.Consume(KeyCode.Escape);
            typingName = false;
            runtime.Events.KeyCapture = null;
            SetText(nameText, Doc.Name);
            Say("");
        }
    }

    // ---- keeping the screen up to date ----

    void Refresh(bool force = false)
    {
        int v = Session.History.Version;
        if (force || v != builtVersion || selectionStamp != builtSelection)
        {
            // Checks depend on the document alone, so a mere change of selection skips them. They
            // must come before Rebuild, which marks the objects they found.
            if (force || v != checkedVersion) RunChecks();
            Rebuild();
            builtVersion = v;
            builtSelection = selectionStamp;
        }
        // Has its own marks because CycleSnap resets just the sketch's version, which redraws the
        // grid without rebuilding the inspector.
        if (force || v != inspectedVersion || selectionStamp != inspectedSelection)
        {
            BuildInspector();
            inspectedVersion = v;
            inspectedSelection = selectionStamp;
        }
        if (!typingName) SetText(nameText, Doc.Name);
        SetText(statusText, (Session.Unsaved ? "UNSAVED" : "SAVED") + " - levels/" + Session.Key + ".json - " +
            Plural(Session.History.UndoCount, "undo step"));
    }

    void RunChecks()
    {
        Problems = LevelChecks.Run(Doc, Session.Key + ".json");
        checkedVersion = Session.History.Version;
        SetText(problemTitle, Problems.Count == 0 ? "CHECKS: READY TO PLAY" : "CHECKS: " + Plural(Problems.Count, "PROBLEM").ToUpperInvariant()
            + (Problems.Count > problemRows.Count ? $"  (first {problemRows.Count} shown)" : ""));
        if (problemTitle != null) problemTitle.color = Problems.Count == 0 ? MenuStyle.Positive : MenuStyle.Gold;
        // Rows beyond the number of problems are hidden; problems beyond the number of rows appear
        // just in the title's count.
        for (int i = 0; i < problemRows.Count; i++)
        {
            bool on = i < Problems.Count;
            problemRows[i].gameObject.SetActive(on);
            if (on) problemTexts[i].text = Describe(Problems[i]);
        }
    }

    string Describe(LevelProblem p)
    {
        // A negative object index means the problem concerns the level as a whole.
        string what = p.Object >= 0 ? Name(p.Object) : "Level";
        return what + ": " + p.Line;
    }

    /// <summary>"Enemy 3 (soldier)": the kind, its number among its kind, and its sort.</summary>
    public string Name(int index)
    {
        var o = Doc.Objects[index];
        int n = 0;
        // Counts objects of the same kind up to and including this one: in enemy, cover, enemy the
        // last is number 2. The number follows the list order, so deleting an earlier one
        // renumbers it.
        for (int i = 0; i <= index; i++) if (Doc.Objects[i].Kind == o.Kind) n++;
        string kind = o.Kind switch { ObjectKind.PlayerStart => "Player start", ObjectKind.Explosive => "Explosive", _ => o.Kind.ToString() };
        string sort = o.Kind switch
        {
            ObjectKind.Enemy or ObjectKind.Spawner => " (" + LevelWriter.EnemyName(o.Enemy) + ")",
            ObjectKind.Cover => " (" + LevelWriter.CoverName(o.Cover) + ")",
            ObjectKind.Prop => " (" + LevelWriter.PropName(o.Prop) + ")",
            ObjectKind.Explosive => o.Explosive == ExplosiveKind.GasTank ? " (gas tank)" : " (barrel)",
            ObjectKind.Waypoint => " of '" + o.Route + "'",
            _ => "",
        };
        return o.Kind == ObjectKind.PlayerStart ? kind : kind + " " + n.ToString(CultureInfo.InvariantCulture) + sort;
    }

    void Rebuild()
    {
        // The sketch is replaced whole and the holders with it, so they line up with Doc.Objects
        // again and a drag preview does not linger.
        if (sketch != null) GameObject.Destroy(sketch);
        var flagged = new List<int>();
        foreach (var p in Problems) if (p.Object >= 0) flagged.Add(p.Object);
        (sketch, holders) = LevelSketch.Build(runtime, Doc, Selection, flagged, Session.Snap);
        PlaceCamera();
    }

    void Tooltips()
    {
        if (tooltipPanel == null || tooltipText == null) return;
        var hovered = runtime.Events.Hovered;
        var tip = hovered != null ? hovered.GetComponent<Tooltip>() : null;
        if (tip == null || tip.text.Length == 0) { tooltipPanel.gameObject.SetActive(false); return; }
        tooltipPanel.gameObject.SetActive(true);
        tooltipText.text = tip.text;
        var canvas = tooltipPanel.GetComponentInParent<Canvas>();
        float k = canvas != null ? canvas.ScaleFactor : 1f;
        var p = runtime.Input.PointerPosition / k;
        // Estimates the width from the length, as 8.6 units a character plus 14: 40 characters
        // give 358. From 64 characters on, the cap of 560 holds.
        float w = Math.Min(560f, 14f + tip.text.Length * 8.6f);
        // x is the tip's middle; the limits keep its left edge at 4 or more and its right edge at
        // 1276 or less.
        float x = Math.Clamp(p.X + 18 + w / 2, w / 2 + 4, 1276 - w / 2);
        // Sits 34 below the pointer, or 30 above it when that would pass 700.
        float y = p.Y + 34 > 700 ? p.Y - 30 : p.Y + 34;
        tooltipPanel.rectTransform.sizeDelta = new Vector2(w, 30);
        tooltipPanel.rectTransform.anchoredPosition = new Vector2(x, -y);
    }

    /// <summary>
    /// Replaces the message shown before. Empty text clears it at once, and the time 0 tells Update
    /// that nothing is due to expire.
    /// </summary>
    public void Say(string text, float seconds = 4f)
    {
        SetText(messageText, text);
        messageUntil = text.Length == 0 ? 0 : Time.unscaledTime + seconds;
    }

    /// <summary>
    /// Lets a label be missing, and skips equal text because Refresh calls this in every frame.
    /// </summary>
    static void SetText(Text? t, string s) { if (t != null && t.text != s) t.text = s; }
    /// <summary>
    /// At most two decimals and a point in every locale: 2 gives "2" and 0.25 gives "0.25".
    /// </summary>
    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    static string Plural(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");
}
