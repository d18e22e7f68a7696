/*
 * Lists the player's level files in pages of six and starts or edits the one picked. Build makes
 * the button, the hidden page and the component that runs them; Open reads the list, goes to the
 * first page and calls Fill, which draws the rows anew from levels and pageIndex. Step moves
 * pageIndex and fills again without reading the folder. Play loads the file and hands it to
 * CustomPlay, while Edit sets the current EditorSession and loads the editor scene. Start opens
 * the page by itself when OpenOnArrival was set beforehand.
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
using Game.Editor;
using Game.Enemies;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Kits;

namespace Game.FrontEnd;

/// <summary>
/// The level screen's CUSTOM page: the player's own levels from the data folder's levels/, each with its own
/// progress (won, best time), a PLAY for the ones that pass the checks and an EDIT for all of them. Their
/// progress lives under keys of their own; the sixty levels, the coins and the ads never see them.
/// </summary>
public sealed class CustomLevelsPage : Behaviour
{
    public const int PerPage = 6;

    /// <summary>Set when a custom level is left: the menu opens on this page.</summary>
    public static bool OpenOnArrival
    {
        // The flag is kept in the registry and not on a page, so it can be set while no page
        // exists and read by the next one to start.
        get => Registry.State<Arrival>().open;
        set => Registry.State<Arrival>().open = value;
    }
    sealed class Arrival { public bool open; }

    public GameObject? page, levelScreen;
    public Transform? list;
    public Text? pageText;
    public GameObject? prev, next;
    /// <summary>
    /// The list as last read by Open, or by Play after a failed load; changes on disk do not show
    /// until then.
    /// </summary>
    List<CustomLevelEntry> levels = new();
    int pageIndex;

    protected override void Start()
    {
        if (!OpenOnArrival) return;
        // Cleared before opening, so one return from a custom level opens the page once and a
        // later visit to the menu starts as usual.
        OpenOnArrival = false;
        var menu = MainMenuUI.instance;
        if (menu != null)
        {
            menu.MainPanel1?.SetActive(false);
            menu.MainPanel2?.SetActive(false);
        }
        // The page lies over the level screen and Close hides only the page, so the screen must be
        // up for the player to land on.
        levelScreen?.SetActive(true);
        Open();
    }

    public void Open()
    {
        MainMenuUI.instance?.UiSound();
        page?.SetActive(true);
        levels = CustomLevels.List(runtime);
        pageIndex = 0;
        Fill();
    }

    public void Close()
    {
        MainMenuUI.instance?.UiSound();
        page?.SetActive(false);
    }

    public void Step(int d)
    {
        // Division rounded up: 13 levels give (13 + 5) / 6 = 3 pages. No levels would give 0, so
        // Max keeps one page and the upper bound of the clamp below never falls under 0.
        int pages = Math.Max(1, (levels.Count + PerPage - 1) / PerPage);
        pageIndex = Math.Clamp(pageIndex + d, 0, pages - 1);
        Fill();
    }

    void Fill()
    {
        if (list == null) return;
        // Runs from the last child down, so the indexes still to come stay right even if a
        // destroyed child leaves the list at once.
        for (int k = list.childCount - 1; k >= 0; k--) GameObject.Destroy(list.GetChild(k).gameObject);
        int pages = Math.Max(1, (levels.Count + PerPage - 1) / PerPage);
        if (pageText != null) pageText.text = "PAGE " + (pageIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
        SetInteractable(prev, pageIndex > 0);
        SetInteractable(next, pageIndex < pages - 1);
        if (levels.Count == 0)
        {
            MenuStyle.Label("CustomNone", list, "No levels of your own yet.\nBuild one with LEVEL EDITOR on the home screen.", 24,
                new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(760, 90), MenuStyle.TextSoft);
            return;
        }
        for (int k = 0; k < PerPage; k++)
        {
            // On the second page (pageIndex 1), k = 2 gives i = 8, the ninth level; the last page
            // may run out before six rows.
            int i = pageIndex * PerPage + k;
            if (i >= levels.Count) break;
            var e = levels[i];
            // Rows hang from the top of the list: 58 apart and 52 high leaves a gap of 6, and the
            // sixth sits at -320.
            float y = -30 - k * 58;
            var row = MenuStyle.Deco("CustomRow" + k, list, Color.Hex("#2C3E55"), new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(800, 52));
            MenuStyle.Label("CustomName" + k, row.transform, e.Name, 22, new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(320, 44), Color.White,
                TextAnchor.MiddleLeft, bold: true);
            string status = e.Playable ? CustomLevels.Progress(e.Key) : "DRAFT - " + e.Problem;
            // Up to 36 characters stay whole; a longer status, such as a draft's problem, keeps
            // its first 35 and gets three dots.
            MenuStyle.Label("CustomStatus" + k, row.transform, status.Length > 36 ? status[..35] + "..." : status, 16, new Vector2(0.5f, 0.5f), new Vector2(60, 0),
                new Vector2(330, 44), e.Playable ? MenuStyle.Gold : MenuStyle.TextSoft, TextAnchor.MiddleLeft);
            var play = MenuStyle.Button("CustomPlay" + k, row.transform, "PLAY", new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(110, 42), () => Play(e),
                MenuStyle.Accent, 20);
            // A draft cannot be played, but its EDIT stays on so the player can mend it.
            play.interactable = e.Playable;
            MenuStyle.Button("CustomEdit" + k, row.transform, "EDIT", new Vector2(1f, 0.5f), new Vector2(-46, 0), new Vector2(84, 42), () => Edit(e),
                MenuStyle.Neutral, 18);
        }
    }

    static void SetInteractable(GameObject? g, bool on)
    {
        // A missing object or one without a Selectable is passed over.
        var s = g?.GetComponent<Selectable>();
        if (s != null) s.interactable = on;
    }

    void Play(CustomLevelEntry e)
    {
        LevelData level;
        // The file is read again here, as it may have changed since it was listed. If its format
        // is now bad, the reason is logged and the list is read and drawn afresh instead of
        // starting the level.
        try { level = LevelLoader.LoadFile(e.Path); }
        catch (LevelFormatException ex)
        {
            runtime.Log.Warning("custom level: " + ex.Message);
            levels = CustomLevels.List(runtime);
            Fill();
            return;
        }
        MainMenuUI.instance?.UiSound();
        CustomPlay.Start(level, e.Key, fromEditor: false);
    }

    void Edit(CustomLevelEntry e)
    {
        MainMenuUI.instance?.UiSound();
        var s = EditorSession.ForFile(e.Path);
        // The session carries the same key the row's progress is read by.
        s.Key = e.Key;
        // Set before the scene load is asked for, so the session is in place when the editor comes
        // up.
        EditorSession.Current = s;
        SceneManager.LoadScene(Scenes.EditorScene.BuildIndex);
    }

    /// <summary>The CUSTOM button on the level screen and the page it opens over it.</summary>
    public static CustomLevelsPage Build(Transform canvas, GameObject levelScreen)
    {
        // beside the level screen, not in it, so it hears the arrival from a custom level while the screen is hidden
        var holder = MenuStyle.Group("CustomLevels", canvas);
        var c = holder.AddComponent<CustomLevelsPage>();
        c.levelScreen = levelScreen;
        var open = MenuStyle.Button("CustomLevelsButton", levelScreen.transform, "CUSTOM", new Vector2(1f, 1f), new Vector2(-344, -52), new Vector2(128, 58), c.Open,
            Color.Hex("#8A4FD0"), 22);
        open.gameObject.AddComponent<Tooltip>(x => x.text = "Your own levels, made in the level editor");

        var page = UiBuild.Cover("CustomPage", holder.transform, Color.Hex("#0E151EFF"));
        var t = page.transform;
        MenuStyle.Title("CustomTitle", t, "CUSTOM LEVELS", new Vector2(0.5f, 1f), new Vector2(0, -52));
        MenuStyle.IconButton("CustomBack", t, Sprites.ArrowLeft, "", new Vector2(0f, 1f), new Vector2(56, -52), 64, c.Close, MenuStyle.Neutral);
        MenuStyle.Label("CustomNote", t, "Your own levels, from the data folder's levels/. Wins here pay no coins and open no missions.", 18,
            new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(900, 28), MenuStyle.TextSoft);
        // The height can be 0 because the list is only an anchor: rows are placed downwards from
        // its top edge with negative y.
        c.list = UiBuild.Rect("CustomList", t, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(820, 0)).transform;
        c.prev = MenuStyle.IconButton("CustomPrev", t, Sprites.ArrowLeft, "", new Vector2(0.5f, 0f), new Vector2(-120, 60), 56, () => c.Step(-1), MenuStyle.Accent).gameObject;
        c.next = MenuStyle.IconButton("CustomNext", t, Sprites.ArrowRight, "", new Vector2(0.5f, 0f), new Vector2(120, 60), 56, () => c.Step(1), MenuStyle.Accent).gameObject;
        c.pageText = MenuStyle.Label("CustomPageNumber", t, "PAGE 1 / 1", 20, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(180, 40), MenuStyle.TextSoft);
        // Unlike a row's EDIT, this leaves EditorSession.Current as it is and only loads the
        // scene.
        var edit = MenuStyle.Button("CustomNewLevel", t, "LEVEL EDITOR", new Vector2(1f, 0f), new Vector2(-150, 60), new Vector2(240, 64), () =>
        {
            MainMenuUI.instance?.UiSound();
            SceneManager.LoadScene(Scenes.EditorScene.BuildIndex);
        }, Color.Hex("#8A4FD0"), 22);
        page.gameObject.SetActive(false);
        c.page = page.gameObject;
        return c;
    }
}
