/*
 * Drives the level editor through a headless game with simulated clicks, drags and keys, then
 * checks both the screen texts and the document behind them. ScreenOf turns world positions into
 * pointer positions, Drag and Key spread one gesture over several frames, and Editor fetches the
 * running editor. The scenarios build and win a level, keep a faulty one as a draft, open a
 * damaged file and bring back unsaved edits. Editor and ScreenOf work only while the editor scene
 * is loaded, and the editor must be fetched again after a scene change.
 */
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Hosting;
using Game.LevelPlay;
using Game.Shared;
using Game.Bot;
using Game.Editor;
using Game.Levels;
using Xunit;

namespace Game.Tests;

/// <summary>The level editor played as a player plays it: real clicks on its buttons and in its view, real keys.</summary>
public class EditorSessionTests
{
    /// <summary>
    /// Projects through the editor camera as it stands now, so the result holds only until the
    /// camera moves; compute it just before the click. The depth in Z is dropped.
    /// </summary>
    static Vector2 ScreenOf(FrontEndHost f, Vector3 world)
    {
        f.Rt.MakeCurrent();
        var cam = f.Find<Camera>("EditorCamera");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The runtime is made current before the static Instance is read. The result is taken as not
    /// null, so wait for the editor scene first.
    /// </summary>
    static LevelEditor Editor(FrontEndHost f) { f.Rt.MakeCurrent(); return LevelEditor.Instance!; }

    /// <summary>
    /// Presses at from, moves in six steps with a frame for each, and releases at to. The last step
    /// has a fraction of 6/6, so the pointer is exactly on the target before the button goes up.
    /// </summary>
    static void Drag(FrontEndHost f, Vector2 from, Vector2 to)
    {
        var input = f.Rt.Input;
        input.PointerPosition = from;
        input.SetMouseButton(0, true);
        f.Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            input.PointerPosition = Vector2.Lerp(from, to, i / 6f);
            f.Host.Step();
        }
        input.SetMouseButton(0, false);
        f.Host.Step();
    }

    /// <summary>
    /// The modifier goes down a frame before the key and up a frame after it, so the editor sees
    /// both together, as with Ctrl+Z.
    /// </summary>
    static void Key(FrontEndHost f, KeyCode key, KeyCode? with = null)
    {
        if (with is { } w) f.Host.Hold(w);
        f.Host.Step();
        f.Host.Tap(key);
        f.Host.Step();
        if (with is { } w2) f.Host.Release(w2);
        f.Host.Step();
    }

    [Fact]
    public void A_scripted_session_builds_a_level_from_an_empty_one_that_passes_the_checks_and_the_fair_bot_wins_it()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        f.ToMenu();
        f.ClosePromotionIfShown();
        f.Host.Click("LevelEditorButton");
        f.WaitForScene(Scenes.EditorScene.BuildIndex);
        var ed = Editor(f);
        Assert.Equal(2, ed.Doc.Objects.Count); // the floor and the player's start

        // two enemies north of the start, a wall and a crate between
        f.Host.Click("Tool_Enemy");
        f.Host.ClickAt(ScreenOf(f, new Vector3(0, 0, 20)));
        f.Host.Click("Tool_Wall");
        f.Host.ClickAt(ScreenOf(f, new Vector3(-8, 0, 10)));
        f.Host.Click("Tool_Cover");
        f.Host.ClickAt(ScreenOf(f, new Vector3(6, 0, 9)));
        Assert.Equal(5, ed.Doc.Objects.Count);

        // the enemy turned to face the start, then copied
        f.Host.Click("Tool_Select");
        // Aimed 0.9 above the ground, at the enemy's body and not its feet.
        f.Host.ClickAt(ScreenOf(f, new Vector3(0, 0.9f, 20)));
        int enemy = ed.Doc.Objects.FindIndex(o => o.Kind == ObjectKind.Enemy);
        Assert.Equal(new[] { enemy }, ed.Session.Selection);
        // Twelve presses must end at 180 degrees, which is 15 for each press from a yaw of 0.
        for (int i = 0; i < 12; i++) Key(f, KeyCode.R);
        Assert.Equal(180f, ed.Doc.Objects[enemy].Yaw);
        Key(f, KeyCode.D, KeyCode.LeftControl);
        Assert.Equal(2, ed.Doc.Objects.Count(o => o.Kind == ObjectKind.Enemy));

        // the wall dragged four metres east on the grid; undone and done again by keys
        int wall = ed.Doc.Objects.FindIndex(o => o.Kind == ObjectKind.Wall);
        // Keeping the reference is enough, because an edit puts a new document in place of this
        // one.
        var before = ed.Doc;
        // The wall is selected by a click halfway up, then dragged by its base, so that both ends
        // of the drag are points on the ground.
        f.Host.ClickAt(ScreenOf(f, new Vector3(-8, 1.5f, 10)));
        Drag(f, ScreenOf(f, new Vector3(-8, 0, 10)), ScreenOf(f, new Vector3(-4, 0, 10)));
        Assert.Equal(new Vector3(-4, 0, 10), ed.Doc.Objects[wall].Position);
        // One undo must take back the whole drag, although the pointer moved in six steps.
        Key(f, KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(before, ed.Doc);
        Key(f, KeyCode.Y, KeyCode.LeftControl);
        Assert.Equal(new Vector3(-4, 0, 10), ed.Doc.Objects[wall].Position);

        // with nothing selected the panel shows the level: kills to win set to every enemy there is
        Key(f, KeyCode.Escape);
        Assert.Empty(ed.Session.Selection);
        f.Host.Click("Insp_TotalAll");
        Assert.Equal(2, ed.Doc.EnemyTotal);
        Assert.Equal("CHECKS: READY TO PLAY", f.Host.TextOf("ProblemTitle"));

        f.Host.Click("EditorSave");
        string file = Path.Combine(f.DataDir, "levels", "new-level.json");
        Assert.True(File.Exists(file));
        // LoadFile throws for a level that breaks the rules, so getting a level back also shows
        // that the saved file can be played.
        var saved = LevelLoader.LoadFile(file);
        Assert.Equal(2, saved.Enemies.Count);

        // the play test: the fair bot plays it through the level scene and wins; no coins for it
        int coins = f.Pref(Keys.Gold);
        // The view is noted before the play test leaves the editor, to be compared with the one
        // found on return.
        var camera = (ed.Session.PlanCentre, ed.Session.PlanHeight);
        // The bot is set up before the click on play, so it is there when the level starts.
        // KeepRunning leaves the game going after the result, since the test still has to return
        // to the editor.
        var bot = Bot.AutoPlay.Run(f.Rt, new LaunchOptions { Autoplay = true, KeepRunning = true }, print: _ => { });
        f.Host.Click("EditorPlay");
        f.WaitForScene(2);
        f.Host.StepUntil(() => bot.Result != null, 300, "the bot's result");
        Assert.True(bot.Result!.Value.Won, bot.Result.Value.Line);
        Assert.Contains("level=custom:new-level", bot.Result.Value.Line);
        Assert.Equal(coins, f.Pref(Keys.Gold));
        Assert.Equal(1, f.Pref(CustomLevels.WonKey("new-level")));
        Assert.Equal(0, f.Pref(Keys.LevelCompleted)); // the sixty levels' progress untouched

        // back to the editor, the camera where it was and the history kept
        f.Rt.MakeCurrent();
        GameObject.Destroy(bot.gameObject);
        f.Host.Step(5); // the panel has the pointer once the view lets go of it
        f.Host.Click("Next");
        f.WaitForScene(Scenes.EditorScene.BuildIndex);
        // The scene was loaded anew, so the editor is fetched again. The session must have
        // outlived the old scene: its camera, document and undo steps are checked here.
        ed = Editor(f);
        Assert.Equal((ed.Session.PlanCentre, ed.Session.PlanHeight), camera);
        Assert.Equal(saved.Enemies.Count, ed.Doc.Objects.Count(o => o.Kind == ObjectKind.Enemy));
        Assert.True(ed.Session.History.UndoCount > 5);
    }

    [Fact]
    public void A_level_with_problems_saves_as_a_draft_cannot_be_played_and_a_click_on_a_problem_selects_its_object()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        f.ToMenu();
        f.ClosePromotionIfShown();
        f.Host.Click("LevelEditorButton");
        f.WaitForScene(Scenes.EditorScene.BuildIndex);
        var ed = Editor(f);

        f.Host.Click("Tool_Enemy");
        f.Host.ClickAt(ScreenOf(f, new Vector3(4, 0, 4)));   // too close to the start
        f.Host.Click("Tool_Select");
        // Clears any selection, so that the selection checked further down can only come from the
        // click on the problem.
        Key(f, KeyCode.Escape);
        Assert.StartsWith("CHECKS: 1 PROBLEM", f.Host.TextOf("ProblemTitle"));
        Assert.Contains("Enemy 1 (soldier): enemies[0].pos", f.Host.TextOf("ProblemText0"));

        f.Host.Click("Problem0");
        Assert.Equal(new[] { ed.Doc.Objects.FindIndex(o => o.Kind == ObjectKind.Enemy) }, ed.Session.Selection);

        f.Host.Click("EditorSave");
        string file = Path.Combine(f.DataDir, "levels", "new-level.json");
        Assert.True(File.Exists(file));
        Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFile(file));
        f.Host.Click("EditorPlay");
        // Ten frames give a scene change time to happen, so still being in the editor means that
        // play was refused.
        f.Host.Step(10);
        Assert.Equal(Scenes.EditorScene.BuildIndex, f.Rt.ActiveSceneIndex);
        Assert.Contains("to fix before the level can be played", f.Host.TextOf("EditorMessage"));

        // on the level screen's CUSTOM page it is a draft: listed with its problem, its PLAY not clickable
        f.Host.Click("EditorExit");
        f.ToMenu();
        f.ClosePromotionIfShown();
        f.ToLevels(0);
        f.Host.Click("CustomLevelsButton");
        Assert.StartsWith("DRAFT", f.Host.TextOf("CustomStatus0"));
        // A draft can be edited from the list but not played, matching the refusal in the editor.
        Assert.False(f.Host.IsClickable("CustomPlay0"));
        Assert.True(f.Host.IsClickable("CustomEdit0"));
    }

    [Fact]
    public void A_damaged_file_opened_with_edit_says_which_file_and_field_and_the_editor_opens_empty()
    {
        string data = FrontEndHost.NewDataDir();
        Directory.CreateDirectory(data);
        string broken = Path.Combine(data, "broken.json");
        // Only the height of the floor is made negative. The text must match what ToJson writes,
        // or the file would stay valid and open without a message.
        File.WriteAllText(broken, LevelDocument.Empty().ToJson().Replace("\"size\": [60, 0.5, 60]", "\"size\": [60, -1, 60]"));
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = data });
        // EditFile goes straight to the editor, so this scenario needs no seeded profile and no
        // menu clicks.
        GameBoot.Launch(host.Runtime, new LaunchOptions { EditFile = broken });
        host.Step(3);
        Assert.Equal(Scenes.EditorScene.BuildIndex, host.Runtime.ActiveSceneIndex);
        Assert.StartsWith("Could not open broken.json: floor[0].size", host.TextOf("EditorMessage"));
        // The failed open must leave a whole empty document to work on, not a half-read one.
        Assert.Equal(LevelDocument.Empty(), LevelEditor.Instance!.Doc);
    }

    [Fact]
    public void Edits_never_saved_come_back_the_next_time_the_editor_opens_and_tools_show_their_tooltips()
    {
        // Both hosts share this folder, and the first is disposed before the second starts, so the
        // edits can only come back from disk.
        string data = FrontEndHost.NewDataDir();
        using (var f = new FrontEndHost(dataDir: data, seed: FrontEndHost.Returning()))
        {
            f.ToMenu();
            f.ClosePromotionIfShown();
            f.Host.Click("LevelEditorButton");
            f.WaitForScene(Scenes.EditorScene.BuildIndex);

            // Both coordinates from ScreenOf are replaced, so the pointer rests at the fixed
            // screen point (74, 150) whatever the camera shows.
            f.Rt.Input.PointerPosition = ScreenOf(f, Vector3.Zero) with { X = 74, Y = 150 }; // over the WALL tool
            f.Host.Step(2);
            Assert.True(f.Host.IsActive("Tooltip"));
            Assert.StartsWith("Wall:", f.Host.TextOf("TooltipText"));

            f.Host.Click("Tool_Enemy");
            f.Host.ClickAt(ScreenOf(f, new Vector3(0, 0, 20)));
            // The 25 seconds must be long enough for an autosave; with less, the second host could
            // find nothing to bring back.
            f.Host.Advance(25f); // the game closes without a save, after an autosave
        }
        using (var f = new FrontEndHost(dataDir: data))
        {
            f.ToMenu();
            f.ClosePromotionIfShown();
            f.Host.Click("LevelEditorButton");
            f.WaitForScene(Scenes.EditorScene.BuildIndex);
            var ed = Editor(f);
            Assert.Equal(1, ed.Doc.Objects.Count(o => o.Kind == ObjectKind.Enemy));
            // Edits that were brought back still count as unsaved, because the level's own file
            // does not hold them yet.
            Assert.True(ed.Session.Unsaved);
            Assert.StartsWith("Brought back the edits", f.Host.TextOf("EditorMessage"));
            f.Host.Click("EditorSave");
            // A real save removes the autosave, so the same edits are not brought back again at a
            // later start.
            Assert.False(File.Exists(Path.Combine(data, "levels", "autosave", "new-level.json")));
        }
    }
}
