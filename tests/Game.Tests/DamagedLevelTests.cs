/*
 * Puts a level12.json that is cut short, holds an impossible enemyTotal or does not exist into a
 * temporary levels folder, and starts a headless game whose layouts come from that folder. Loading
 * level 12 must then show one message, log one exception and leave neither a player nor a gameplay
 * object in the scene. The way back to the menu must work and the stored progress must read as
 * before. The host is disposed at the end of the try block, so the folder is deleted only after
 * the game has let go of it.
 */
using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Xunit;
using TestSupport;

namespace Game.Tests;

/// <summary>A shipped level whose file was damaged on disk, opened as the loader opens it.</summary>
public class DamagedLevelTests
{
    [Theory]
    [InlineData("cut", "level12.json", "not valid JSON")]                     // a half-written file
    [InlineData("total", "level12.json: enemyTotal: is 900", "more than")]    // a field that does not hold
    [InlineData("missing", "level12.json", "")]                               // the file is gone
    public void A_level_file_that_cannot_be_used_gives_one_message_and_the_menu_with_nothing_lost(string damage, string names, string problem)
    {
        string root = Path.Combine(Path.GetTempPath(), "sf-damaged-" + Guid.NewGuid().ToString("N"));
        string levels = Path.Combine(root, "levels");
        Directory.CreateDirectory(levels);
        string file = Path.Combine(levels, "level12.json");
        string text = File.ReadAllText(TestContent.Shipped.PathOf("levels/level12.json"));
        // "missing" has no case here, so the file is never written. A text cut at half its length
        // leaves the outermost JSON object unclosed.
        switch (damage)
        {
            case "cut": File.WriteAllText(file, text[..(text.Length / 2)]); break;
            // The replacement needs this exact text, with its one space; without a match the level
            // would load and the case would fail.
            case "total": File.WriteAllText(file, text.Replace("\"enemyTotal\": 9", "\"enemyTotal\": 900")); break;
        }
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(root, "data") }, rt =>
            {
                GameBoot.RegisterScenes(rt);
                LevelScene.Register(rt, new LevelSceneSetup { Layouts = new ShippedLayouts(new EnemyFactory(), levels) });
            });
            var prefs = host.Runtime.Prefs;
            // Nonzero values, set before the load, so that a reset to zero would show up in the
            // checks below.
            prefs.SetInt(Keys.Gold, 777);
            prefs.SetInt(Keys.LevelCompleted, 11);
            prefs.SetInt(Keys.EnemyKilled, 4);
            // The index counts from zero, so 11 asks for level 12.
            MainMenuUI.levelIndex = 11;
            host.Load(LevelScene.BuildIndex);
            host.Step(3);

            Assert.Equal("Level 12 could not be loaded.", host.TextOf("levelLoadErrorText"));
            string detail = host.TextOf("levelLoadErrorDetail");
            Assert.Contains(names, detail);
            Assert.Contains(problem, detail);
            Assert.Null(GameplayControl.instance);
            Assert.Null(GameObject.FindWithTag("Player"));
            // one report, naming the file; the level's counters were never reset
            var reports = System.Linq.Enumerable.ToList(System.Linq.Enumerable.Where(host.Runtime.Log.Entries, e => e.Level == LogLevel.Exception));
            Assert.Contains(names, Assert.Single(reports).Message);
            Assert.Equal(4, prefs.GetInt(Keys.EnemyKilled));

            host.Click("BackToMenu");
            host.Step(2);
            Assert.Equal(1, host.Runtime.ActiveSceneIndex);
            Assert.Equal(777, prefs.GetInt(Keys.Gold));
            Assert.Equal(11, prefs.GetInt(Keys.LevelCompleted));
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }
}
