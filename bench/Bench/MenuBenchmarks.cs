using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Game;
using Game.DailyCalendar;
using Game.DailySpin;
using Game.FrontEnd;
using Game.Shared;

namespace Bench;

/// <summary>One frame of the menu with the spin wheel open and its free spin counting down, and one with the
/// daily calendar open and counting down to the next reward: the two screens that update text while idle.</summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    HeadlessHost wheel = null!, calendar = null!;

    static HeadlessHost Menu(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-bench-" + name);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir }, GameBoot.RegisterScenes);
        host.Runtime.Prefs.SetInt(Keys.Oncer, -1);
        host.Runtime.Prefs.SetInt(Keys.StartReward, -1);
        host.Load(1);
        host.Advance(3f); // past the menu's offer routines
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        wheel = Menu("wheel");
        FortuneWheelManager.instance!.SpinPanel!.transform.localScale = System.Numerics.Vector3.One;
        FortuneWheelManager.instance.TurnWheelButtonClick(); // the free spin; the countdown starts
        wheel.Advance(5f);                                   // the spin is over, the countdown runs
        // a wait of an hour, so the countdown outlives the measurement
        FortuneWheelManager.instance.TimerMaxHours = 1;
        FortuneWheelManager.instance.SetNextFreeTime();

        calendar = Menu("calendar");
        DailyRewardsScreen.instance!.dailyRewards!.ClaimPrize();
        MainMenuUI.instance!.ShowDaily();
        calendar.Advance(1f);
    }

    [Benchmark(Description = "frame: menu, wheel counting down to the free spin (from 8 s after the menu opened on)")]
    public void Wheel() => wheel.Runtime.Step(1f / 60f);

    [Benchmark(Description = "frame: menu, calendar counting down to the next day (from 4 s after the menu opened on)")]
    public void Calendar() => calendar.Runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        wheel.Dispose();
        calendar.Dispose();
    }
}
