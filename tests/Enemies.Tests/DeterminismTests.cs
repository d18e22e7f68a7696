using System;
using System.Globalization;
using System.IO;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game;
using Game.Enemies;
using Game.Shared;
using Xunit;

namespace Enemies.Tests;

/// <summary>The same launch on the same seed is the same game, frame for frame: every agent, the player,
/// the counters and the random numbers agree, even with other tests running beside it.</summary>
public class DeterminismTests
{
    /// <summary>What the game looks like at a few moments of a bot's run of a level.</summary>
    static string Run(int level, int seed, params int[] checkpoints)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-determinism-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, Seed = seed });
            host.Runtime.Clock.LocalStart = new DateTime(2026, 3, 1, 9, 30, 0);
            GameBoot.Launch(host.Runtime, new LaunchOptions { Level = level, Autoplay = true });
            var sb = new StringBuilder();
            int frame = 0;
            foreach (int at in checkpoints)
            {
                while (frame < at && !host.Runtime.QuitRequested) { host.Step(); frame++; }
                sb.Append("frame ").Append(frame).Append(": ");
                foreach (var go in host.Runtime.AllObjects)
                    if (go.activeInHierarchy && (go.CompareTag("Player") || go.GetComponent<AI>() != null))
                        sb.Append(go.name).Append(' ').Append(P(go.transform.position)).Append("; ");
                sb.Append("kills ").Append(host.Runtime.Prefs.GetInt(Keys.EnemyKilled))
                  .Append(", dead ").Append(host.Runtime.Prefs.GetInt(Keys.PlayerKill))
                  .Append(", next random ").Append(host.Runtime.Random.Range(0, 1_000_000)).Append('\n');
            }
            return sb.ToString();
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static string P(System.Numerics.Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0000},{v.Y:0.0000},{v.Z:0.0000})");

    [Theory]
    [InlineData(3, 11)]
    [InlineData(12, 41)]
    public void TwoRunsOnOneSeedAgreeFrameForFrame(int level, int seed)
    {
        int[] at = { 60, 600, 1500 };
        string first = Run(level, seed, at), second = Run(level, seed, at);
        Assert.Contains("Player", first);
        Assert.Equal(first, second);
    }
}
