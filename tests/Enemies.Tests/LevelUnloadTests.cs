using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Game.FrontEnd;
using Game.LevelPlay;
using Xunit;

namespace Enemies.Tests;

/// <summary>A long session goes home between levels many times: what a level built must go when it is left.</summary>
public class LevelUnloadTests
{
    [Fact]
    public void Levels_left_for_the_home_screen_are_collected_and_the_home_screen_does_not_grow()
    {
        // small and large layouts in turn, so a grid or list kept from the last level shows as a different heap
        using var level = new ShippedLevel(10);
        var host = level.Host;
        var homeObjects = new List<int>();
        foreach (int next in new[] { 30, 2, 60, 30 })
        {
            var left = LeaveForHome(host);
            for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
            foreach (var (what, weak) in left) Assert.False(weak.IsAlive, $"{what} of the level just left is still held on the home screen");
            homeObjects.Add(host.Runtime.AllObjects.Count);
            Open(host, next);
        }
        // the first visit home may make the menu's own keepers; from then on each visit is the same
        Assert.All(homeObjects.GetRange(1, homeObjects.Count - 1), n => Assert.Equal(homeObjects[1], n));
    }

    // weak handles only: a local holding the level here would keep it alive for the collection
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string, WeakReference)> LeaveForHome(HeadlessHost host)
    {
        var rt = host.Runtime;
        var left = new List<(string, WeakReference)>
        {
            ("the walkable grid", new WeakReference(rt.Physics.NavGrid ?? throw new InvalidOperationException("no grid in the level"))),
            ("the level's control", new WeakReference(GameplayControl.instance ?? throw new InvalidOperationException("no level"))),
            ("the player", new WeakReference(GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("no player"))),
        };
        rt.LoadScene(1);
        host.StepUntil(() => rt.ActiveSceneIndex == 1 && host.IsActive("PlayButton"), 20, "the home screen");
        host.Step(60);
        return left;
    }

    static void Open(HeadlessHost host, int level)
    {
        MainMenuUI.levelIndex = level - 1;
        host.Runtime.LoadScene(2);
        host.StepUntil(() => GameplayControl.instance != null && host.IsActive("missionPanel"), 20, $"level {level}");
        host.Step();
    }
}
