/*
 * Fills the inspector panel from the current selection and turns presses on its buttons into
 * edits. BuildInspector removes the old widgets, then stacks new rows downward from rowY, which
 * the row helpers lower as they go. The row callbacks hold the object as it was when the panel was
 * built, make a changed copy of it and hand a new document to Apply. Refresh then sees a new
 * version or selection stamp and builds the panel again, which keeps the held values in step with
 * the document. With nothing selected the rows edit the level itself; with several objects
 * selected the panel offers just the shared actions.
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

// The panel on the right: the selected object's settings, or the level's own when nothing is selected.
public sealed partial class LevelEditor
{
    /// <summary>
    /// Where the next row goes, counted from the panel's top edge and growing more negative
    /// downward. The order of the row calls is therefore the order on screen.
    /// </summary>
    float rowY;

    /// <summary>
    /// Refresh runs this after a change of document or selection. The index in Selection is used
    /// unchecked below, so it must already fit Doc.Objects.
    /// </summary>
    void BuildInspector()
    {
        if (inspector == null) return;
        // Going from the last child to the first keeps the remaining indices right even if a child
        // leaves its parent at once.
        for (int k = inspector.childCount - 1; k >= 0; k--) GameObject.Destroy(inspector.GetChild(k).gameObject);
        rowY = -20;
        if (Selection.Count == 0) { LevelRows(); return; }
        if (Selection.Count > 1)
        {
            SetText(inspectorTitle, Selection.Count.ToString(CultureInfo.InvariantCulture) + " OBJECTS");
            Actions();
            return;
        }
        int i = Selection[0];
        // A snapshot that the callbacks below capture. It stays valid because a change to the
        // object brings a rebuild of the panel with a new snapshot.
        var o = Doc.Objects[i];
        SetText(inspectorTitle, Name(i).ToUpperInvariant());
        // Doc is read at the moment of the click, while i and the values in n come from the time
        // the panel was built.
        void Set(LevelObject n) => Apply(EditOps.Set(Doc, i, n));
        // With snapping off the grid step is 0, which would make the X and Z buttons do nothing,
        // so they fall back to half a metre.
        float step = Session.Snap > 0 ? Session.Snap : 0.5f;
        Row("PosX", "X", F(o.Position.X), () => Set(o with { Position = o.Position - new Vector3(step, 0, 0) }), () => Set(o with { Position = o.Position + new Vector3(step, 0, 0) }));
        Row("PosZ", "Z", F(o.Position.Z), () => Set(o with { Position = o.Position - new Vector3(0, 0, step) }), () => Set(o with { Position = o.Position + new Vector3(0, 0, step) }));
        // Height moves by a fixed quarter metre, whatever the grid step is.
        Row("PosY", "HEIGHT", F(o.Position.Y), () => Set(o with { Position = o.Position - new Vector3(0, 0.25f, 0) }), () => Set(o with { Position = o.Position + new Vector3(0, 0.25f, 0) }));
        if (o.Kind != ObjectKind.Spawner && o.Kind != ObjectKind.Waypoint)
            Row("Yaw", o.Kind is ObjectKind.Enemy or ObjectKind.PlayerStart ? "FACING" : "TURN", F(o.Yaw) + "°",
                () => Set(o with { Yaw = EditOps.WrapYaw(o.Yaw - 15) }), () => Set(o with { Yaw = EditOps.WrapYaw(o.Yaw + 15) }));
        // The size steps change Size alone and leave Position as it is: half a metre for width and
        // depth, a quarter for height.
        if (o.IsBox)
        {
            Row("SizeX", "WIDTH", F(o.Size.X), () => Set(o with { Size = o.Size - new Vector3(0.5f, 0, 0) }), () => Set(o with { Size = o.Size + new Vector3(0.5f, 0, 0) }));
            Row("SizeY", "TALL", F(o.Size.Y), () => Set(o with { Size = o.Size - new Vector3(0, 0.25f, 0) }), () => Set(o with { Size = o.Size + new Vector3(0, 0.25f, 0) }));
            Row("SizeZ", "DEPTH", F(o.Size.Z), () => Set(o with { Size = o.Size - new Vector3(0, 0, 0.5f) }), () => Set(o with { Size = o.Size + new Vector3(0, 0, 0.5f) }));
        }
        switch (o.Kind)
        {
            case ObjectKind.Cover:
                // The callback gets -1 or 1 from the two buttons, and Next wraps around at both
                // ends of the enum.
                Cycle("CoverKind", "KIND", LevelWriter.CoverName(o.Cover), d => Set(o with { Cover = Next(o.Cover, d) }));
                break;
            case ObjectKind.Ramp:
                Row("Pitch", "PITCH", F(o.Pitch) + "°", () => Set(o with { Pitch = o.Pitch - 5 }), () => Set(o with { Pitch = o.Pitch + 5 }));
                break;
            case ObjectKind.Prop:
                Cycle("PropKind", "KIND", LevelWriter.PropName(o.Prop), d =>
                {
                    var k = Next(o.Prop, d);
                    // A prop still on its old kind's default layer moves to the new kind's
                    // default; a layer that differs from that default is kept. The comparison must
                    // use the old kind, o.Prop, not k.
                    Set(o with { Prop = k, Layer = o.Layer == PropData.DefaultLayer(o.Prop) ? PropData.DefaultLayer(k) : o.Layer });
                });
                // Rounding to hundredths stops float error from building up over many steps of
                // 0.1: 1.25 goes to 1.35 and back to 1.25.
                Row("Scale", "SCALE", F(o.Scale), () => Set(o with { Scale = MathF.Round((o.Scale - 0.1f) * 100) / 100 }),
                    () => Set(o with { Scale = MathF.Round((o.Scale + 0.1f) * 100) / 100 }));
                break;
            case ObjectKind.Explosive:
                Cycle("ExplosiveKind", "KIND", o.Explosive == ExplosiveKind.GasTank ? "gas tank" : "barrel", d => Set(o with { Explosive = Next(o.Explosive, d) }));
                break;
            case ObjectKind.Enemy:
                Cycle("EnemyKind", "KIND", LevelWriter.EnemyName(o.Enemy), d => Set(o with { Enemy = Next(o.Enemy, d) }));
                RouteRow(o, Set);
                // The starting point has a meaning just with a route, so the row is left out
                // without one. The minus button stops at 1.
                if (o.Route != null)
                    Row("FirstWaypoint", "FROM POINT", o.FirstWaypoint.ToString(CultureInfo.InvariantCulture),
                        () => Set(o with { FirstWaypoint = Math.Max(1, o.FirstWaypoint - 1) }), () => Set(o with { FirstWaypoint = o.FirstWaypoint + 1 }));
                WaveRow(o, Set);
                Flag("StandWatch", "STAND WATCH", o.StandWatch, () => Set(o with { StandWatch = !o.StandWatch }), "Stays at its post and watches instead of walking its route");
                Flag("HuntPlayer", "HUNT PLAYER", o.HuntPlayer, () => Set(o with { HuntPlayer = !o.HuntPlayer }), "Knows where the player is and comes for them");
                Flag("PatrolOnce", "PATROL ONCE", o.PatrolOnce, () => Set(o with { PatrolOnce = !o.PatrolOnce }), "Walks its route one time, then stays");
                Flag("WalkOnPatrol", "WALK", o.WalkOnPatrol, () => Set(o with { WalkOnPatrol = !o.WalkOnPatrol }), "On: walks its route; off: runs it");
                // The direction is ignored because two sides are on offer: 2 becomes 3, and
                // another value becomes 2.
                Cycle("Faction", "SIDE", o.Faction.ToString(CultureInfo.InvariantCulture), _ => Set(o with { Faction = o.Faction == 2 ? 3 : 2 }),
                    "Enemies of side 2 and side 3 fight each other as well as the player");
                break;
            case ObjectKind.Spawner:
                Cycle("EnemyKind", "KIND", LevelWriter.EnemyName(o.Enemy), d => Set(o with { Enemy = Next(o.Enemy, d) }));
                Row("Count", "ENEMIES", o.Count.ToString(CultureInfo.InvariantCulture), () => Set(o with { Count = o.Count - 1 }), () => Set(o with { Count = o.Count + 1 }),
                    "How many enemies it sends in all");
                Row("MaxAlive", "AT ONCE", o.MaxAlive.ToString(CultureInfo.InvariantCulture), () => Set(o with { MaxAlive = o.MaxAlive - 1 }),
                    () => Set(o with { MaxAlive = o.MaxAlive + 1 }), "The cap: how many of them may be alive at a time");
                // Whole seconds, stopping at 0: from 0.5 s the minus button gives 0 and the plus
                // button gives 1.5.
                Row("Delay", "EVERY", F(o.Delay) + " s", () => Set(o with { Delay = Math.Max(0, o.Delay - 1) }), () => Set(o with { Delay = o.Delay + 1 }),
                    "Seconds between one enemy and the next");
                RouteRow(o, Set);
                WaveRow(o, Set);
                break;
            case ObjectKind.Waypoint:
                Label("Route", "ROUTE  '" + o.Route + "'");
                Button("AddPoint", "ADD POINT AFTER THE LAST", () =>
                {
                    // The new point appears 4 m along X from the selected waypoint, even when that
                    // one is not the last of its route.
                    var (d, at) = EditOps.Place(Doc, new LevelObject { Kind = ObjectKind.Waypoint, Route = o.Route, Position = o.Position + new Vector3(4, 0, 0) });
                    Apply(d);
                    // Must follow Apply: Select checks the index against Doc, and the new object
                    // exists there only after the edit.
                    Select(at);
                }, "A new waypoint at the end of this route");
                Button("SelectRoute", "SELECT THE WHOLE ROUTE", () =>
                {
                    Selection.Clear();
                    Selection.AddRange(EditOps.RoutePoints(Doc, o.Route));
                    // The list was changed in place and no edit was applied, so the stamp has to
                    // be raised here or the screen would keep showing the old selection.
                    Touched();
                }, "All its waypoints, to move or turn the route as one");
                Button("CopyRoute", "COPY THE ROUTE", () =>
                {
                    // Three grid steps, but at least 3 m: a snap of 0.5 gives 3 and a snap of 2
                    // gives 6. This step hides the one used by the position rows.
                    float step = Math.Max(1f, Session.Snap) * 3f;
                    var (d, points) = EditOps.DuplicateRoute(Doc, o.Route!, new Vector3(step, 0, step));
                    Apply(d);
                    Selection.Clear();
                    Selection.AddRange(points);
                    Touched();
                }, "A new route with the same points, beside this one");
                Button("DeleteRoute", "DELETE THE ROUTE", () =>
                {
                    // The indices are gathered before the edit, while they still fit Doc. The
                    // selection is cleared before Apply because Apply drops just the indices past
                    // the end, and the others would come to name different objects.
                    var points = EditOps.RoutePoints(Doc, o.Route);
                    Selection.Clear();
                    Apply(EditOps.Delete(Doc, points));
                    Say("Enemies and spawners that walked it are listed below until they get another route");
                }, "Every waypoint of it; who walked it is flagged by the checks");
                break;
        }
        Actions();
    }

    /// <summary>
    /// Rows for the level itself, shown when nothing is selected. They work on Doc directly rather
    /// than on a captured object.
    /// </summary>
    void LevelRows()
    {
        SetText(inspectorTitle, "LEVEL");
        Button("Name", "NAME: " + Doc.Name, EditName, "Click and type the level's name");
        int producible = Doc.Producible;
        Row("Total", "KILLS TO WIN", Doc.EnemyTotal.ToString(CultureInfo.InvariantCulture), () => Apply(EditOps.SetTotal(Doc, Doc.EnemyTotal - 1)),
            () => Apply(EditOps.SetTotal(Doc, Doc.EnemyTotal + 1)), "Kills that win the level; at most what its enemies and spawners can produce");
        // A level that can produce nothing still gets a total of 1, not 0.
        Button("TotalAll", "ALL " + producible.ToString(CultureInfo.InvariantCulture) + " ENEMIES", () => Apply(EditOps.SetTotal(Doc, Math.Max(1, producible))),
            "Set the kills to win to every enemy the level can produce");
        // The bounds are 2D, so their Y holds the level's Z. A step of 5 moves both opposite edges
        // by 2.5.
        Row("Width", "AREA WIDTH", F(Doc.BoundsMax.X - Doc.BoundsMin.X), () => Apply(Bounds(-5, 0)), () => Apply(Bounds(5, 0)), "The walkable area (the orange frame)");
        Row("Depth", "AREA DEPTH", F(Doc.BoundsMax.Y - Doc.BoundsMin.Y), () => Apply(Bounds(0, -5)), () => Apply(Bounds(0, 5)), "The walkable area (the orange frame)");
        // Both buttons flip the time. A new ThemeData is filled by hand so that the document in
        // the history keeps its own; a setting missing from this list would fall back to its
        // default whenever the time is switched.
        Cycle("Time", "TIME", Doc.Theme.Time == TimeOfDay.Dusk ? "dusk" : "day", _ => Apply(Doc with
        {
            Theme = new ThemeData
            {
                Time = Doc.Theme.Time == TimeOfDay.Day ? TimeOfDay.Dusk : TimeOfDay.Day,
                SkyTop = Doc.Theme.SkyTop,
                SkyHorizon = Doc.Theme.SkyHorizon,
                Fog = Doc.Theme.Fog,
                Ambient = Doc.Theme.Ambient,
                Sun = Doc.Theme.Sun,
                Floor = Doc.Theme.Floor,
                Wall = Doc.Theme.Wall,
                Cover = Doc.Theme.Cover,
                Accent = Doc.Theme.Accent,
                SunPitch = Doc.Theme.SunPitch,
                SunYaw = Doc.Theme.SunYaw,
                FogStart = Doc.Theme.FogStart,
                FogEnd = Doc.Theme.FogEnd,
            },
        }));
        Label("WavesCaption", "WAVES (THEY OPEN AT KILLS)");
        int n = 0;
        foreach (var w in Doc.Waves)
        {
            // The callbacks use id and w, which are new in each round. The counter n is one
            // variable shared by all rounds, so it is read just while the row is being built.
            int id = w.Id;
            n++;
            // The number shown is the wave's place in Doc.Waves, the same numbering WaveRow uses,
            // while the edit finds the wave by its id.
            Row("Wave" + n.ToString(CultureInfo.InvariantCulture), "WAVE " + n.ToString(CultureInfo.InvariantCulture) + (w.Parent != 0 ? " (inner)" : ""),
                w.KillCount.ToString(CultureInfo.InvariantCulture) + " kills", () => Apply(EditOps.SetWaveKills(Doc, id, w.KillCount - 1)),
                () => Apply(EditOps.SetWaveKills(Doc, id, w.KillCount + 1)), "The kills at which this wave's enemies and spawners come");
            // Five rows at most, to save room; later waves stay in the document and can still be
            // picked in WaveRow.
            if (n >= 5) break;
        }
        Button("AddWave", "ADD WAVE", () =>
        {
            // The new wave opens at the number of kills the level can produce now, or at 1 when
            // that is 0.
            var (d, _) = EditOps.AddWave(Doc, Math.Max(1, Doc.Producible));
            Apply(d);
            Say("New wave: pick an enemy or spawner and set its WAVE to it");
        }, "A wave opens once the kills reach its number; put enemies and spawners in it from their settings");
        if (Doc.Waves.Count > 0)
            Button("RemoveWave", "REMOVE LAST WAVE", () => Apply(EditOps.RemoveWave(Doc, Doc.Waves[^1].Id)), "Its enemies come from the start instead");
    }

    /// <summary>
    /// Returns a document with the area resized about its middle, half the change on each side: X
    /// from -20 to 20 with dx 5 becomes -22.5 to 22.5.
    /// </summary>
    LevelDocument Bounds(float dx, float dz)
    {
        var min = Doc.BoundsMin - new Vector2(dx, dz) / 2f;
        var max = Doc.BoundsMax + new Vector2(dx, dz) / 2f;
        // Width and depth must stay within 10 to 400. A step beyond that is refused whole and
        // gives back the current document: 12 less 5 would be 7, so it stays 12.
        if (max.X - min.X < 10 || max.Y - min.Y < 10 || max.X - min.X > 400 || max.Y - min.Y > 400) return Doc;
        return Doc with { BoundsMin = min, BoundsMax = max };
    }

    void RouteRow(LevelObject o, Action<LevelObject> set)
    {
        // The null in front stands for no route, which makes "none" one of the choices in the
        // ring.
        var names = new List<string?> { null };
        foreach (var r in Doc.Routes) names.Add(r);
        Cycle("Route", "ROUTE", o.Route ?? "none", d =>
        {
            // A route name that is no longer in the document is not found and counts as place 0,
            // so the plus button goes to the first route there is.
            int at = Math.Max(0, names.IndexOf(o.Route));
            // Adding the count keeps the sum from going negative, as d is -1 or 1: of three
            // entries, 0 less 1 gives 2, the last. The starting point goes back to 1 because the
            // old number counted along another route.
            var next = names[(at + d + names.Count) % names.Count];
            set(o with { Route = next, FirstWaypoint = 1 });
        }, "The patrol route it walks (make one with the ROUTE tool)");
    }

    void WaveRow(LevelObject o, Action<LevelObject> set)
    {
        // Id 0 means from the start, so a wave's place in this list equals the number shown for
        // it.
        var ids = new List<int> { 0 };
        foreach (var w in Doc.Waves) ids.Add(w.Id);
        // An object whose wave is gone is shown as coming at the start, and stepping goes on from
        // there.
        int shown = Math.Max(0, ids.IndexOf(o.Wave));
        Cycle("Wave", "COMES", shown == 0 ? "at the start" : "wave " + shown.ToString(CultureInfo.InvariantCulture), d =>
        {
            int at = (shown + d + ids.Count) % ids.Count;
            set(o with { Wave = ids[at] });
        }, "At the start, or with a wave (add waves with nothing selected)");
    }

    /// <summary>
    /// Buttons that act on the whole selection, so they serve one object as well as many. Small
    /// does not move rowY; this method lowers it once for the whole block.
    /// </summary>
    void Actions()
    {
        rowY -= 8;
        float y = rowY;
        Small("Rotate", "ROTATE", new Vector2(-68, y), () => Rotate(15f), "Turn by 15° (R; Shift+R the other way)");
        Small("Duplicate", "COPY", new Vector2(68, y), Duplicate, "Duplicate (Ctrl+D)");
        // 0.8 and 1.25 are reciprocal, so as bare factors one press of each cancels out.
        Small("ScaleDown", "SMALLER", new Vector2(-68, y - 46), () => Scale(0.8f), "Scale down (Q): boxes, props, a spawner's count");
        Small("ScaleUp", "BIGGER", new Vector2(68, y - 46), () => Scale(1.25f), "Scale up (E)");
        // Kept in a variable because the shared button style is neutral and this one is
        // recoloured. The cast needs the button's target graphic to be an Image.
        var del = Small("Delete", "DELETE", new Vector2(0, y - 92), Delete, "Delete (Del)");
        ((Image)del.targetGraphic!).color = MenuStyle.Danger;
        rowY -= 140;
    }

    // ---- rows ----

    static T Next<T>(T value, int d) where T : struct, Enum
    {
        // GetValues sorts by the numeric value, so that is the order of stepping, not the order of
        // declaration.
        var all = Enum.GetValues<T>();
        int i = Array.IndexOf(all, value);
        // In C# the remainder of a negative number is negative, hence the second round: with three
        // values, 0 less 1 gives -1, then 2, the last one.
        return all[((i + d) % all.Length + all.Length) % all.Length];
    }

    /// <summary>
    /// A caption, a value and two buttons on one line. The value is text made when the panel is
    /// built; it changes because a press leads to a rebuild, not because the row updates itself.
    /// </summary>
    void Row(string name, string caption, string value, Action minus, Action plus, string? tip = null)
    {
        var t = inspector!;
        MenuStyle.Label("Insp_" + name + "_Caption", t, caption, 15, new Vector2(0.5f, 1f), new Vector2(-72, rowY), new Vector2(124, 30), MenuStyle.TextSoft,
            TextAnchor.MiddleLeft, bold: true);
        MenuStyle.Label("Insp_" + name + "_Value", t, value, 16, new Vector2(0.5f, 1f), new Vector2(34, rowY), new Vector2(96, 30), Color.White, bold: true);
        var m = MenuStyle.Button("Insp_" + name + "_Minus", t, "-", new Vector2(0.5f, 1f), new Vector2(96, rowY), new Vector2(28, 28), minus, MenuStyle.Neutral, 20);
        var p = MenuStyle.Button("Insp_" + name + "_Plus", t, "+", new Vector2(0.5f, 1f), new Vector2(126, rowY), new Vector2(28, 28), plus, MenuStyle.Neutral, 20);
        // The tip sits on the two buttons, not on the caption or value, and without one no Tooltip
        // is added.
        if (tip != null) { m.gameObject.AddComponent<Tooltip>(x => x.text = tip); p.gameObject.AddComponent<Tooltip>(x => x.text = tip); }
        rowY -= 34;
    }

    void Cycle(string name, string caption, string value, Action<int> step, string? tip = null) =>
        Row(name, caption, value, () => step(-1), () => step(1), tip);

    /// <summary>
    /// The state sets just the text and colour. The flip itself is in toggle, which the caller
    /// builds from the same snapshot.
    /// </summary>
    void Flag(string name, string caption, bool on, Action toggle, string tip)
    {
        var t = inspector!;
        MenuStyle.Label("Insp_" + name + "_Caption", t, caption, 16, new Vector2(0.5f, 1f), new Vector2(-72, rowY), new Vector2(120, 30), MenuStyle.TextSoft,
            TextAnchor.MiddleLeft, bold: true);
        var b = MenuStyle.Button("Insp_" + name, t, on ? "ON" : "OFF", new Vector2(0.5f, 1f), new Vector2(90, rowY), new Vector2(90, 28), toggle,
            on ? MenuStyle.Positive : MenuStyle.Neutral, 16);
        b.gameObject.AddComponent<Tooltip>(x => x.text = tip);
        rowY -= 34;
    }

    void Label(string name, string text)
    {
        MenuStyle.Label("Insp_" + name, inspector!, text, 15, new Vector2(0.5f, 1f), new Vector2(0, rowY), new Vector2(270, 30), MenuStyle.Gold, bold: true);
        rowY -= 32;
    }

    void Button(string name, string caption, Action click, string tip)
    {
        var b = MenuStyle.Button("Insp_" + name, inspector!, caption, new Vector2(0.5f, 1f), new Vector2(0, rowY), new Vector2(250, 32), click, MenuStyle.Neutral, 16);
        b.gameObject.AddComponent<Tooltip>(x => x.text = tip);
        rowY -= 38;
    }

    /// <summary>
    /// Placed by the caller and leaves rowY alone, so that two buttons can share a line.
    /// </summary>
    Button Small(string name, string caption, Vector2 pos, Action click, string tip)
    {
        var b = MenuStyle.Button("Insp_" + name, inspector!, caption, new Vector2(0.5f, 1f), pos, new Vector2(124, 38), click, MenuStyle.Neutral, 17);
        b.gameObject.AddComponent<Tooltip>(x => x.text = tip);
        return b;
    }
}
