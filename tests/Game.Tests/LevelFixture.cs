using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Platform.Analytics;

namespace Game.Tests;

/// <summary>Small layouts whose enemy totals a test chooses: a floor and a row of stand-in targets.</summary>
sealed class FixtureLayouts : ILevelLayouts
{
    readonly Func<int, int> total;
    readonly Func<int, int> targets;
    public readonly List<int> Built = new();
    /// <summary>Enemy agents (soldiers) placed beside the targets, on a navigation grid.</summary>
    public int Soldiers;

    /// <param name="total">Enemies to kill per layout.</param>
    /// <param name="targets">Targets placed per layout (defaults to the total).</param>
    public FixtureLayouts(Func<int, int> total, Func<int, int>? targets = null)
    {
        this.total = total;
        this.targets = targets ?? total;
    }

    public int TotalOf(int layout) => total(layout);

    public BuiltLayout Build(Runtime rt, int layout) => Build(rt, layout, 0);

    /// <summary>A level that asks for more kills than the layout's targets gets as many more targets.</summary>
    public BuiltLayout Build(Runtime rt, int layout, int kills)
    {
        Built.Add(layout);
        var root = new GameObject("Level");
        var floor = new GameObject("Floor");
        floor.transform.SetParent(root.transform, false);
        floor.AddComponent<BoxCollider>(c => { c.size = new Vector3(40, 1, 40); c.isStatic = true; });
        floor.transform.localPosition = new Vector3(0, -0.5f, 0);
        var explosives = new GameObject("explosives");
        explosives.transform.SetParent(root.transform, false);
        explosives.SetActive(false);
        var group = new GameObject("EnemyGroup");
        group.transform.SetParent(root.transform, false);
        for (int i = 0; i < Math.Max(targets(layout), kills); i++)
            StandInEnemy.Create("Enemy" + i, group.transform, new Vector3(-10 + i * 2, 0, 10), Color.Red);
        for (int i = 0; i < Soldiers; i++)
            EnemyBuilder.Build(Game.Levels.EnemyKind.Soldier, group.transform, new Vector3(-12 + i * 3, 0, 14), 180f, 2);
        group.SetActive(false);
        if (Soldiers > 0)
        {
            var world = new PhysicsWorld();
            world.AddBox(new Vector3(0, -0.5f, 0), new Vector3(20, 0.5f, 20), 0f, 0, true);
            rt.Physics.NavGrid = NavGrid.Build(world, new Vector3(-20, -1, -20), new Vector3(20, 3, 20), 0.5f, 0.4f, 1, 1);
        }
        return new BuiltLayout(root, new Vector3(0, 0, -10), 0f, explosives, group, total(layout));
    }
}

/// <summary>Analytics that keeps every event in memory.</summary>
sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> Events = new();
    public void Initialize() { }
    public void DesignEvent(string eventName) => Events.Add(eventName);
    public void ProgressionEvent(ProgressionStatus status, string name, string secondPart) => Events.Add($"{status} {name} {secondPart}");
    public int Count(string e) => Events.FindAll(x => x == e).Count;
}

/// <summary>A headless run of the level scene with a selected level, as the loader would leave it.</summary>
sealed class LevelRun : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FixtureLayouts Layouts;
    public readonly string DataDirectory;

    public LevelRun(int level, int mode = 0, Func<int, int>? total = null, Func<int, int>? targets = null,
        Action<PreferenceStore>? prefs = null, Action<Runtime>? before = null, float frameTime = 1f / 60f, int soldiers = 0,
        ILevelLayouts? layouts = null)
    {
        Layouts = new FixtureLayouts(total ?? (_ => 3), targets) { Soldiers = soldiers };
        DataDirectory = FrontEndHost.NewDataDir();
        var setup = new LevelSceneSetup { Layouts = layouts ?? Layouts };
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = DataDirectory }, rt =>
        {
            GameBoot.RegisterScenes(rt);
            LevelScene.Register(rt, setup);
        });
        Host.FrameTime = frameTime;
        MainMenuUI.levelIndex = level - 1;
        MainMenuUI.ModeIndex = mode;
        Prefs.SetInt(Keys.Gold, 500);
        Prefs.SetInt(Keys.Sound, 1);
        Prefs.SetInt(Keys.Music, 1);
        Prefs.SetInt(Keys.FireMode, 1);
        prefs?.Invoke(Prefs);
        before?.Invoke(Host.Runtime);
        Host.Load(LevelScene.BuildIndex);
    }

    public PreferenceStore Prefs => Host.Runtime.Prefs;
    public GameplayControl Control => GameplayControl.instance ?? throw new InvalidOperationException("no level controller");
    public int Gold => Prefs.GetInt(Keys.Gold);

    /// <summary>Waits for the briefing (1 s of game time) and closes it, as the player does.</summary>
    public void CloseBriefing()
    {
        Host.StepUntil(() => Host.IsActive("missionPanel"), 5, "the briefing");
        Host.Step(); // the view lets go of the mouse once game time stops
        Host.Click("Disable_missionPanel");
    }

    /// <summary>Escape, as a desktop player pauses and resumes while the view holds the mouse.</summary>
    public void PressEscape()
    {
        Host.Tap(KeyCode.Escape);
        Host.Step(2);
    }

    public List<StandInEnemy> Enemies => GameObject.FindObjectsOfType<StandInEnemy>();

    public void KillAll() { foreach (var e in Enemies) e.Kill(); }

    /// <summary>Plays the level to its win panel: briefing closed, every target killed.</summary>
    public void Win()
    {
        CloseBriefing();
        KillAll();
        WaitFor("winPanel", 10);
    }

    public void Lose()
    {
        CloseBriefing();
        Prefs.SetInt(Keys.PlayerKill, 1);
        WaitFor("losePanel", 10);
    }

    /// <summary>Steps until the object shows, then one more second so sliding windows have arrived.</summary>
    public void WaitFor(string objectName, float seconds)
    {
        Host.StepUntil(() => Host.IsActive(objectName), seconds, objectName);
        Host.Advance(1f);
    }

    public void Dispose()
    {
        // a behaviour that threw is caught and logged by the engine; a test must not pass over it
        var thrown = new List<string>();
        foreach (var e in Host.Runtime.Log.Entries) if (e.Level == LogLevel.Exception) thrown.Add(e.Message);
        Host.Dispose();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (thrown.Count > 0) throw new InvalidOperationException("the level threw: " + string.Join("\n", thrown));
    }
}
