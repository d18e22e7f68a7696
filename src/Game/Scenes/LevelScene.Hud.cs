/*
 * Builds what the player sees during play and hands the changing pieces to GameplayControl, which
 * keeps them in its fields. BuildHud makes the canvas and fills it from back to front, calling
 * BuildMinimap on the way; the minimap comes back because the combat marks need its camera. The
 * pause button is returned for Bind to connect, so nothing reacts to clicks yet when BuildHud
 * ends. The player object and the built layout must exist beforehand, since both are searched or
 * read here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Shared;

namespace Game.Scenes;

// The level's HUD: the top bar (level, kills, timer, pause), the minimap, the fire-mode badges and the combat marks.
public static partial class LevelScene
{
    /// <summary>The HUD's buttons, for the bindings.</summary>
    sealed record HudParts(Button Pause);

    static HudParts BuildHud(Runtime rt, GameplayControl gc, GameObject player, BuiltLayout built)
    {
        var hudCanvas = UiBuild.Canvas("HudCanvas", 10);
        // The top bar, kills, timer and pause button hang from hudSystem, while the minimap,
        // playerControls and fadePanel are its siblings. Switching hudSystem off therefore leaves
        // those three as they are.
        var hud = UiBuild.Fill("hudSystem", hudCanvas.transform).transform;
        var topBar = UiBuild.Panel("TopBar", hud, new Color(0f, 0f, 0f, 0.45f), Top, new Vector2(0, -36), new Vector2(1280, 72), "");
        topBar.raycastTarget = false;
        gc.levelLabel = UiBuild.Label("levelLabel", hud, "Lvl1", 34, new Vector2(0f, 1f), new Vector2(100, -36), new Vector2(180, 56), bold: true);
        var killsBox = UiBuild.Panel("KillsBox", hud, new Color(0.1f, 0.12f, 0.16f, 0.85f), Top, new Vector2(0, -36), new Vector2(250, 54));
        killsBox.raycastTarget = false;
        var skull = UiBuild.Panel("KillsIcon", killsBox.transform, Red, new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(30, 30), Sprites.Circle);
        Accessibility.PaletteTint.On(skull, Accessibility.PaletteRole.Kill);
        skull.raycastTarget = false;
        UiBuild.Label("KillsCaption", killsBox.transform, "KILLS", 20, new Vector2(0f, 0.5f), new Vector2(88, 0), new Vector2(70, 40), Muted);
        gc.numberEnemies = UiBuild.Label("numberEnemies", killsBox.transform, "0 / 0", 30, new Vector2(1f, 0.5f), new Vector2(-64, 0), new Vector2(120, 46), bold: true);

        var timerBox = UiBuild.Panel("timer", hud, new Color(0.1f, 0.12f, 0.16f, 0.85f), Top, new Vector2(0, -100), new Vector2(170, 46));
        timerBox.raycastTarget = false;
        var timerText = UiBuild.Label("Timer_Text", timerBox.transform, "00:10:00", 28, Center, Vector2.Zero, new Vector2(160, 44), Gold, bold: true);
        // The Timer component sits on the box that gc.timer refers to, so the box, its text and
        // the component are switched on and off together.
        timerBox.gameObject.AddComponent<Timer>(t => t.Timer_Text = timerText);
        gc.timer = timerBox.gameObject;

        var pauseButton = UiBuild.Button("OnPause", hud, "II", new Vector2(1f, 1f), new Vector2(-48, -36), new Vector2(64, 54), color: Grey, fontSize: 30);
        UiBuild.Label("PauseKeyHint", hud, "ESC", 16, new Vector2(1f, 1f), new Vector2(-100, -36), new Vector2(44, 30), Muted);

        // Has to come before CombatFeedback.Build, which takes the camera found for the map.
        // Without a camera map.view is null, and null is passed on.
        var map = BuildMinimap(rt, hudCanvas.transform, gc, player, built);

        var controls = UiBuild.Fill("playerControls", hudCanvas.transform).transform;
        // Both fire-mode badges take the same place in the lower right corner, so one of them has
        // to be hidden at a time. Nothing is chosen here; gc receives both.
        var autoOn = Badge("autoFireOn", controls, "AUTO FIRE", Green, new Vector2(1f, 0f), new Vector2(-110, 40));
        var autoOff = Badge("autofireOf", controls, "MANUAL FIRE", Grey, new Vector2(1f, 0f), new Vector2(-110, 40));
        // The gun hint is worded from the key bindings in force at the moment the HUD is built.
        var gunChanger = Badge("gunChanger", controls, ControlHints.GunSwitch(Kits.FirstPerson.ControlBindings.Current), new Color(0.1f, 0.12f, 0.16f, 0.85f), new Vector2(0f, 0f), new Vector2(130, 40));
        gc.playerControls = controls.gameObject;
        gc.autoFireOn = autoOn; gc.autofireOf = autoOff; gc.gunChanger = gunChanger;
        // Fully transparent at first, but it covers the whole screen: if it took raycasts, it
        // would swallow clicks on the pause button although nothing is to be seen.
        var fade = UiBuild.Cover("fadePanel", hudCanvas.transform, new Color(0.5f, 0f, 0f, 0f));
        fade.raycastTarget = false;
        gc.fadePanel = fade.gameObject;
        gc.hudSystem = hud.gameObject;
        // hit, kill and damage marks round the crosshair, and the kill line under it
        CombatFeedback.Build(hud, player.GetComponentInChildren<Kits.FirstPerson.FPSPlayer>(includeInactive: true), map.view?.transform);
        return new HudParts(pauseButton);
    }

    /// <summary>The layout from above, clipped to the walkable area, the player's arrow and the enemies noticed;
    /// hidden until the briefing is over.</summary>
    static Minimap BuildMinimap(Runtime rt, Transform hudCanvas, GameplayControl gc, GameObject player, BuiltLayout built)
    {
        // Spans y from -87 to -257 below the top edge, which keeps it clear of the top bar's 72.
        // The map area inside is 156 of the frame's 170, leaving a margin of 7 all round.
        var minimap = UiBuild.Panel("minimap", hudCanvas, new Color(0.08f, 0.1f, 0.12f, 0.75f), new Vector2(1f, 1f), new Vector2(-100, -172), new Vector2(170, 170));
        minimap.outline = new Color(1, 1, 1, 0.35f);
        minimap.raycastTarget = false;
        var mapArea = UiBuild.Rect("MinimapMap", minimap.transform, Center, Vector2.Zero, new Vector2(156, 156));
        var you = UiBuild.Panel("MinimapPlayer", mapArea.transform, Gold, Center, Vector2.Zero, new Vector2(14, 14), Sprites.ArrowRight);
        var grid = rt.Physics.NavGrid;
        var map = minimap.gameObject.AddComponent<Minimap>(m =>
        {
            m.player = player.transform;
            m.view = player.GetComponentInChildren<Camera>(includeInactive: true);
            m.map = mapArea;
            m.arrow = you.rectTransform;
            // World X and Z become the map's x and y; height is dropped. Without a navigation grid
            // the map falls back to a square of 60 by 60 round the origin.
            m.boundsMin = grid != null ? new Vector2(grid.BoundsMin.X, grid.BoundsMin.Z) : new Vector2(-30, -30);
            // Must follow boundsMin, which it reads. The grid's size is in cells: with a minimum
            // of (-20, -10), 80 by 40 cells and a cell size of 0.5, the maximum is (20, 10).
            m.boundsMax = grid != null ? m.boundsMin + new Vector2(grid.Width, grid.Depth) * grid.CellSize : new Vector2(30, 30);
        });
        // kit spawners may send more than the layout's own count
        map.Expect(System.Math.Max(built.Total, 32) * 2);
        map.DrawLayout(built.Root, ("Buildings", new Color(0.55f, 0.58f, 0.62f, 0.95f)), ("Walls", new Color(0.85f, 0.87f, 0.9f, 0.95f)));
        you.raycastTarget = false;
        // the way to the nearest enemy left, once none has been seen or heard for a while
        var arc = UiBuild.Panel("MinimapEnemyArc", mapArea.transform, Red, Center, Vector2.Zero, new Vector2(64, 64), Sprites.Arc(0f, true));
        arc.raycastTarget = false;
        arc.gameObject.SetActive(false);
        // Set after the component was added, so code that runs while Minimap is being added cannot
        // count on enemyArc.
        map.enemyArc = arc;
        // Hides the arrow, the layout and the arc in one go, as they are all children of this
        // frame; gc keeps the object to switch it on later.
        minimap.gameObject.SetActive(false);
        gc.minimap = minimap.gameObject;
        return map;
    }
}
