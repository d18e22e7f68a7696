using System;
using System.Collections.Generic;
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

public enum EditorView { Plan, Fly }

/// <summary>
/// What the editor is working on, kept by the run across scene loads: the document with its history, where it
/// is saved, the selection and both cameras. A play test leaves the editor scene and comes back to all of it.
/// </summary>
public sealed class EditorSession
{
    public static EditorSession? Current
    {
        get => Registry.State<Holder>().session;
        set => Registry.State<Holder>().session = value;
    }
    sealed class Holder { public EditorSession? session; }

    public EditHistory History { get; }
    /// <summary>File name (without ".json") in the data folder's levels/.</summary>
    public string Key { get; set; }
    /// <summary>The history version last written to the file; -1 before the first save.</summary>
    public int SavedVersion { get; set; } = -1;
    /// <summary>A message to show when the editor opens (a file that could not be opened, a play test that ended).</summary>
    public string? Notice { get; set; }

    public List<int> Selection { get; } = new();
    /// <summary>Shown in the editor once; a session is checked for an autosave only before that.</summary>
    public bool Opened { get; set; }
    public EditorView View { get; set; } = EditorView.Plan;
    public Vector2 PlanCentre { get; set; }
    /// <summary>Height of the plan camera over the ground: the zoom.</summary>
    public float PlanHeight { get; set; } = 90f;
    public Vector3 FlyPosition { get; set; } = new(0, 12, -30);
    public float FlyYaw { get; set; }
    public float FlyPitch { get; set; } = 25f;
    public float Snap { get; set; } = 1f;

    public EditorSession(LevelDocument doc, string key)
    {
        History = new EditHistory(doc);
        Key = key;
        var c = (doc.BoundsMin + doc.BoundsMax) / 2f;
        PlanCentre = c;
        float span = System.MathF.Max(doc.BoundsMax.X - doc.BoundsMin.X, doc.BoundsMax.Y - doc.BoundsMin.Y);
        PlanHeight = System.Math.Clamp(span * 1.35f, 20f, 400f);
        // the fly camera starts south of the level, high enough to see most of it
        FlyPosition = new Vector3(c.X, Math.Max(10f, span * 0.35f), doc.BoundsMin.Y - span * 0.2f);
        FlyPitch = 35f;
    }

    public LevelDocument Doc => History.Current;
    public bool Unsaved => History.Version != SavedVersion;

    /// <summary>Edits of this level that were never saved (the game closed or crashed): they come back, unsaved,
    /// with a notice. An autosave that cannot be read is left where it is and the session stays as it was.</summary>
    public EditorSession Recovered(Runtime rt)
    {
        string path;
        try { path = CustomLevels.AutosavePath(rt, Key); }
        catch (ArgumentException) { return this; }
        if (!System.IO.File.Exists(path)) return this;
        try
        {
            var doc = LevelDocument.Open(path);
            if (doc.Equals(Doc)) return this;
            var s = new EditorSession(Doc, Key) { SavedVersion = SavedVersion };
            s.History.Apply(doc);
            s.Notice = $"Brought back the edits not saved last time (levels/autosave/{Key}.json): SAVE keeps them, UNDO goes back to the file";
            return s;
        }
        catch (Exception e) when (e is LevelFormatException or System.IO.IOException or UnauthorizedAccessException)
        {
            rt.Log.Warning($"editor: the autosave of {Key} could not be read: {e.Message}");
            return this;
        }
    }

    /// <summary>A session for a shipped layout: a copy to change, saved under its own name in levels/.</summary>
    public static EditorSession ForLayout(ContentFolder content, int layout)
    {
        var doc = LevelDocument.FromLevel(LevelLoader.Load(content, layout));
        return new EditorSession(doc, CustomLevels.KeyFor(doc.Name));
    }

    /// <summary>A session for a level file anywhere; a file that cannot be opened gives an empty level and says why.</summary>
    public static EditorSession ForFile(string path)
    {
        var key = CustomLevels.KeyFor(System.IO.Path.GetFileNameWithoutExtension(path));
        try { return new EditorSession(LevelDocument.Open(path), key) { SavedVersion = 0 }; }
        catch (LevelFormatException e)
        {
            return new EditorSession(LevelDocument.Empty(), key) { Notice = "Could not open " + e.Message };
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            return new EditorSession(LevelDocument.Empty(), key) { Notice = $"Could not open {System.IO.Path.GetFileName(path)}: {e.Message}" };
        }
    }
}
