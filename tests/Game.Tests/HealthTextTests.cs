using System;
using System.Globalization;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Game.FrontEnd;
using Game.Shared;
using Xunit;

namespace Game.Tests;

/// <summary>The texts a level's health bars show are made as the level is built and go when it goes: a session
/// through every level holds one level's worth, and the menu none.</summary>
public class HealthTextTests
{
    [Fact]
    public void Counter_texts_made_up_front_read_as_any_other_and_cost_nothing_to_show()
    {
        string dir = FrontEndHost.NewDataDir();
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
        using var cleanup = new Cleanup(dir);
        string before = ShownTexts.Pair(7, 150);   // made before the table: the table keeps it
        ShownTexts.PrepareCounts(30, 0, 150);      // a rifle's rounds over its reserve
        ShownTexts.PrepareCounts(12, 12, 12);      // the kills of a level of 12
        Assert.Same(before, ShownTexts.Pair(7, 150));
        foreach (var (a, b) in new[] { (0, 0), (30, 150), (17, 0), (0, 150), (5, 12), (12, 12), (31, 150), (3, 151), (40, 12), (-1, 5) })
            Assert.Equal(a.ToString(CultureInfo.InvariantCulture) + " / " + b.ToString(CultureInfo.InvariantCulture), ShownTexts.Pair(a, b));

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int reserve = 150; reserve >= 0; reserve -= 7)
            for (int ammo = 30; ammo >= 0; ammo--) _ = ShownTexts.Pair(ammo, reserve);
        for (int kills = 0; kills <= 12; kills++) _ = ShownTexts.Pair(kills, 12);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    [Fact]
    public void A_levels_bar_texts_go_with_it_and_the_next_level_keeps_only_its_own()
    {
        string dir = FrontEndHost.NewDataDir();
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, Seed = 5 });
            var rt = host.Runtime;
            GameBoot.Launch(rt, new LaunchOptions { Level = 30 });
            host.Step(3);
            Assert.True(ShownTexts.HealthTablesKept(rt) > 0, "level 30's bars made their texts as they woke");

            // level 5 has no enemy with a bar: it keeps none of level 30's
            rt.MakeCurrent();
            MainMenuUI.levelIndex = 4;
            rt.LoadScene(2);
            host.Step(3);
            Assert.Equal(2, rt.ActiveSceneIndex);
            Assert.Equal(0, ShownTexts.HealthTablesKept(rt));

            rt.MakeCurrent();
            MainMenuUI.levelIndex = 29;
            rt.LoadScene(2);
            host.Step(3);
            Assert.True(ShownTexts.HealthTablesKept(rt) > 0);

            // and the menu none
            rt.LoadScene(1);
            host.Step(3);
            Assert.Equal(1, rt.ActiveSceneIndex);
            Assert.Equal(0, ShownTexts.HealthTablesKept(rt));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    sealed class Cleanup(string dir) : IDisposable
    {
        public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
