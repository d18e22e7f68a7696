using System;
using System.IO;
using Engine;
using Game;
using Game.Bot;
using Xunit;
using Xunit.Abstractions;
namespace Enemies.Tests;
public class Scratch
{
    readonly ITestOutputHelper o;
    public Scratch(ITestOutputHelper o) => this.o = o;
    [Fact]
    public void Bot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-scr-bot" + Guid.NewGuid());
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
        GameBoot.Launch(host.Runtime, new LaunchOptions { Level = 5, Autoplay = true });
        var bot = host.Runtime.FindObjectOfType<BotDriver>()!;
        bot.report = s => o.WriteLine("REPORT " + s);
        for (int i = 0; i < 60 * 60 && bot.Result == null; i++)
        {
            host.Step();
            var gc = GameplayControl.instance;
            if (i % 30 == 0 || bot.Result != null)
            {
                var cam = Camera.main;
                o.WriteLine($"{Time.timeSinceLevelLoad:F1} ts {Time.timeScale} cam {cam?.transform.position} kills {PlayerPrefs.GetInt("EnemyKilled")} pk {PlayerPrefs.GetInt("PlayerKill")} lose {gc?.losePanel?.activeInHierarchy} win {gc?.winPanel?.activeInHierarchy} mission {gc?.missionPanel?.activeInHierarchy} {bot.Debugging}");
            }
        }
        foreach (var e in host.Runtime.Log.Entries) if (e.Level != LogLevel.Info) o.WriteLine("LOG " + e.Message);
    }
}
