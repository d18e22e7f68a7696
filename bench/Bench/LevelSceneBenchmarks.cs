using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Game;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using TestSupport;

namespace Bench;

/// <summary>One steady-state frame of the level scene: the level controller's loop, the HUD and the player,
/// with the briefing closed and the level running (classic mode, level 7's layout). The enemies are inert
/// markers, so the frame stays the same however long the run (the fight has its own benchmark).</summary>
[MemoryDiagnoser]
public class LevelSceneBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-bench-level");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir }, rt =>
        {
            GameBoot.RegisterScenes(rt);
            Game.Scenes.LevelScene.Register(rt, new Game.Scenes.LevelSceneSetup { Layouts = new Game.Levels.ShippedLayouts(TestSupport.PlaceholderEnemyFactory.Instance) });
        });
        MainMenuUI.levelIndex = 6;
        MainMenuUI.ModeIndex = 0;
        host.Runtime.Prefs.SetInt(Keys.Sound, 1);
        host.Runtime.Prefs.SetInt(Keys.Music, 1);
        host.Runtime.Prefs.SetInt(Keys.FireMode, 1);
        host.Load(2);
        host.Advance(1.2f);                              // the briefing is up
        GameplayControl.instance!.Disable_missionPanel();
        host.Advance(5f);                                // past the camera lookup, the props and the reminders' save
    }

    [Benchmark(Description = "frame: level scene, playing (from 6.2 s after the load on, one level)")]
    public void Frame() => host.Runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
