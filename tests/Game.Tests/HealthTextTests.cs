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
}
