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
            // The driver can be found only once Launch has run, and the hook has to be set before
            // the first step to catch the result line.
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
        // Level 12 with 5 headshots must pay 1200 + 500 = 1700 coins.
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

    // Level 1's deer never shoots back: a hider that knows only what it sees lasts the ten minutes there
    // (the soldiers of the later levels find a hider within a few minutes, as they would a player).
    [Fact]
    public void A_bot_that_hides_in_the_time_mode_loses_when_the_ten_minutes_are_up()
    {
        var (r, code, playerKill) = Play(new LaunchOptions { Level = 1, Autoplay = true, TimeMode = true, Hide = true });
        Assert.False(r.Won);
        Assert.Equal(1, code);
        Assert.Equal(0, playerKill);
        Assert.InRange(r.Time, 599f, 602f);
        Assert.Contains("mode=time", r.Line);
    }

    /// <summary>Where a hiding bot goes in its first half minute, with or without a patrol route that nobody walks
    /// laid over the level out of sight: it may steer by what it sees and hears, never by the level's routes.</summary>
    static string HideWalk(bool decoyRoute)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, Seed = 5 });
            GameBoot.Launch(host.Runtime, new LaunchOptions { Level = 16, Autoplay = true, TimeMode = true, Hide = true });
            var bot = host.Runtime.FindObjectOfType<BotDriver>()!;
            bot.report = _ => { };
            host.StepUntil(() => Game.LevelPlay.GameplayControl.instance != null, 20f, "the level");
            if (decoyRoute)
            {
                var route = new GameObject(host.Runtime, "UnwalkedRoute");
                route.SetActive(false);
                var group = route.AddComponent<Kits.Enemies.WaypointGroup>();
                for (int x = -40; x <= 40; x += 20)
                    for (int z = -36; z <= 36; z += 24)
                    {
                        var p = new GameObject(host.Runtime, $"UnwalkedPoint{x}_{z}");
                        p.transform.SetParent(route.transform, false);
                        p.transform.position = new System.Numerics.Vector3(x, 0, z);
                        group.wayPoints.Add(p.transform);
                    }
            }
            host.StepUntil(() => bot.body.Ready, 20f, "the player");
            var walk = new System.Text.StringBuilder();
            var start = bot.body.Position;
            float farthest = 0f;
            for (int second = 0; second < 30 && !host.Runtime.QuitRequested; second++)
            {
                host.Step(60);
                var at = bot.body.Position;
                farthest = MathF.Max(farthest, System.Numerics.Vector3.Distance(at, start));
                walk.Append(FormattableString.Invariant($"{at.X:F2},{at.Z:F2} "));
            }
            Assert.True(farthest > 3f, "the bot never went to hide: " + walk);
            return walk.ToString();
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_hiding_bot_chooses_its_place_from_what_it_saw_and_heard_not_from_the_levels_routes() =>
        Assert.Equal(HideWalk(decoyRoute: false), HideWalk(decoyRoute: true));
}
