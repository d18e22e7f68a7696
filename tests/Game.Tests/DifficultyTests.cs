/*
 * Runs the same seeded fight on level 4 once with no stored difficulty and once each for Normal,
 * Easy and Hard, then compares the health lost. Fight starts its own headless game in a new data
 * folder, so a setting from one run cannot reach the next. The unset run and Normal must agree in
 * both damage and sounds, while Easy and Hard need only lie on the right side of Normal.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Game.Accessibility;
using Game.Bot;
using Kits.FirstPerson;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The difficulty scales what the enemies do to the player; normal is the game as it always was.</summary>
public class DifficultyTests
{
    readonly ITestOutputHelper output;
    public DifficultyTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The bot walks level 4 without firing while the enemies shoot at it: the health it has lost in the
    /// first 25 seconds, and everything the fight played, in order.</summary>
    static (float lost, string sounds, string line) Fight(int? difficulty)
    {
        var dir = FrontEndHost.NewDataDir();
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, Seed = 4 });
            // Null leaves the key unwritten, so that run shows the game's default. The key is set
            // before Launch so that the level starts with it.
            if (difficulty is int d) host.Runtime.Prefs.SetInt(AccessSettings.DifficultyKey, d);
            host.Runtime.Audio.PlayedCapacity = 100_000;
            string line = "";
            GameBoot.Launch(host.Runtime, new LaunchOptions { Level = 4, Autoplay = true, NoShoot = true });
            host.Runtime.FindObjectOfType<BotDriver>()!.report = s => line = s;
            host.Step();
            var player = host.Runtime.FindObjectOfType<FPSPlayer>()!;
            float start = player.maxHitPoints;
            host.StepUntil(() => player.dead || host.Runtime.QuitRequested || host.Runtime.Clock.GameTime > 25, 100f, "the first seconds of the fight");
            var sounds = string.Join(",", host.Runtime.Audio.Played.Select(p => $"{p.Frame}:{p.Clip}"));
            // Damage beyond death is cut off: with 100 points driven down to -20, the loss is 100
            // and not 120.
            return (start - Math.Max(0f, player.hitPoints), sounds, line);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Normal_plays_exactly_as_before_and_easy_hurts_less_and_hard_more()
    {
        var before = Fight(null);
        var normal = Fight((int)Difficulty.Normal);
        var easy = Fight((int)Difficulty.Easy);
        var hard = Fight((int)Difficulty.Hard);
        output.WriteLine($"before {before.lost} normal {normal.lost} easy {easy.lost} hard {hard.lost}");
        Assert.True(before.lost > 0f, "the enemies hit the player in the minute");
        Assert.Equal(before.lost, normal.lost);
        Assert.Equal(before.sounds, normal.sounds);
        Assert.True(easy.lost < normal.lost, $"easy {easy.lost} against normal {normal.lost}");
        // Strictly more, so the Normal run must not already have cost the full health, where the
        // loss stops growing.
        Assert.True(hard.lost > normal.lost, $"hard {hard.lost} against normal {normal.lost}");
    }
}
