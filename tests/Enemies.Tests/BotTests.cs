using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Game;
using Game.Bot;
using Xunit;

namespace Enemies.Tests;

/// <summary>The bot playing real levels headless, through the player's controls.</summary>
public class BotTests
{
    static (BotResult result, int exitCode, int playerKill) Play(LaunchOptions options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
            string? line = null;
            GameBoot.Launch(host.Runtime, options);
            var bot = host.Runtime.FindObjectOfType<BotDriver>()!;
            bot.report = s => line = s;
            host.StepUntil(() => host.Runtime.QuitRequested, 1000f, "a result");
            Assert.NotNull(line);
            Assert.Equal(bot.Result!.Value.Line, line);
            // the bot reads the counters, it never writes them
            Assert.Equal(PlayerPrefs.GetInt("EnemyKilled"), bot.Result.Value.Kills);
            return (bot.Result.Value, host.Runtime.ExitCode, PlayerPrefs.GetInt("PlayerKill"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(30)]
    public void The_bot_wins_a_classic_level(int level)
    {
        var (r, code, _) = Play(new LaunchOptions { Level = level, Autoplay = true });
        Assert.True(r.Won, r.Line);
        Assert.Equal(0, code);
        Assert.Equal(r.Total, r.Kills);
        Assert.Equal(level * 100 + r.Headshots * 100, r.Coins);
        Assert.StartsWith($"result: win level={level} mode=classic kills={r.Total}/{r.Total} ", r.Line);
    }

    [Fact]
    public void A_bot_that_does_not_shoot_dies()
    {
        var (r, code, playerKill) = Play(new LaunchOptions { Level = 12, Autoplay = true, NoShoot = true });
        Assert.False(r.Won);
        Assert.Equal(1, code);
        Assert.Equal(0, r.Kills);
        Assert.Equal(1, playerKill);
        Assert.True(r.Time < 600f);
    }

    [Fact]
    public void A_bot_that_hides_in_the_time_mode_loses_when_the_ten_minutes_are_up()
    {
        var (r, code, playerKill) = Play(new LaunchOptions { Level = 16, Autoplay = true, TimeMode = true, Hide = true });
        Assert.False(r.Won);
        Assert.Equal(1, code);
        Assert.Equal(0, playerKill);
        Assert.InRange(r.Time, 599f, 602f);
        Assert.Contains("mode=time", r.Line);
    }
}
