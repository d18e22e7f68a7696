using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.LevelPlay;
using Game.Levels;

namespace Game.Scenes;

/// <summary>
/// What the level scene shows when its layout file cannot be used: one message naming the level, and a
/// button back to the menu. Nothing of the saved game is touched (the level's counters are never reset),
/// and the problem, with the file and the field, goes to the log and to crash reporting.
/// </summary>
public static class LevelLoadFailure
{
    public const string PanelName = "levelLoadError";

    /// <summary>Layout files fail with these: a bad file, a missing or unreadable one.</summary>
    public static bool IsLoadProblem(Exception e) =>
        e is LevelFormatException or IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    /// <summary>Builds the layout, or on a load problem clears what was half built and shows the message; null then.</summary>
    public static BuiltLayout? TryBuild(Runtime rt, ILevelLayouts layouts, int layout, int level, int kills)
    {
        var before = new HashSet<GameObject>(rt.AllObjects);
        try { return layouts.Build(rt, layout, kills); }
        catch (Exception e) when (IsLoadProblem(e))
        {
            foreach (var go in new List<GameObject>(rt.AllObjects))
                if (!before.Contains(go) && go.transform.parent == null) GameObject.Destroy(go);
            string detail = e is LevelFormatException f
                ? $"{f.File}: {(f.Field.Length == 0 ? "" : f.Field + ": ")}{f.Problem}"
                : $"{LevelLoader.FileName(layout)}: {e.Message}";
            rt.ReportException(new InvalidDataException($"level {level} could not be loaded: {detail}", e), "level scene");
            Show(level, detail);
            return null;
        }
    }

    static void Show(int level, string detail)
    {
        Time.timeScale = 1f;
        var canvas = UiBuild.Canvas("LevelLoadErrorCanvas", 30);
        var cover = UiBuild.Cover(PanelName, canvas.transform, new Color(0.04f, 0.05f, 0.07f, 1f));
        var window = UiBuild.Panel("LevelLoadErrorWindow", cover.transform, new Color(0.06f, 0.08f, 0.11f, 0.97f),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 380));
        window.outline = new Color(1f, 1f, 1f, 0.18f);
        var bar = UiBuild.Panel("LevelLoadErrorTitle", window.transform, new Color(0.75f, 0.18f, 0.14f), new Vector2(0.5f, 1f),
            new Vector2(0, -38), new Vector2(804, 64));
        bar.raycastTarget = false;
        UiBuild.Label("LevelLoadErrorTitleText", bar.transform, "MISSION UNAVAILABLE", 36, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(780, 60), bold: true);
        UiBuild.Label("levelLoadErrorText", window.transform, $"Level {level} could not be loaded.", 32, new Vector2(0.5f, 1f),
            new Vector2(0, -125), new Vector2(760, 50), bold: true);
        UiBuild.Label("levelLoadErrorDetail", window.transform, detail, 20, new Vector2(0.5f, 1f), new Vector2(0, -195),
            new Vector2(760, 70), new Color(0.75f, 0.78f, 0.82f));
        UiBuild.Button("BackToMenu", window.transform, "BACK TO MENU", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(340, 76),
            () => SceneManager.LoadScene(CustomPlay.Active ? CustomPlay.Leave() : 1), new Color(0.95f, 0.58f, 0.1f), 32);
    }
}
