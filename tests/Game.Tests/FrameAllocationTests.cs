using System.Globalization;
using System;
using System.IO;
using System.Linq;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.HealthBars;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The largest fight of the game, once settled, makes no garbage: frame after frame of two dozen enemies
/// hunting, shooting and hitting each other allocate nothing, so no collection ever pauses it.
/// Bytes, not time: the count of what the game thread allocated.
/// </summary>
[Collection(AloneCollection.Name)]
public class FrameAllocationTests
{
    [Fact]
    public void A_settled_level_30_fight_allocates_nothing_frame_after_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-frame-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A first fight fills what lives as long as the process, such as the compiled code.
            var (warm, warmBody) = Level30Fight.Build(Path.Combine(dir, "warm"), out _, out _);
            using (warm) Level30Fight.Hold(warm, warmBody, 600);

            var (host, body) = Level30Fight.Build(Path.Combine(dir, "fight"), out int alive, out int fighting);
            using (host)
            {
                Assert.True(fighting >= 15, $"only {fighting} of {alive} enemies in the fight");
                // The bars' "73.4 / 100" texts are made once per number shown and kept in a table that
                // every test of this process shares and clears: their numbers are hidden here so the count
                // does not depend on what other tests showed. The bars still follow, fade and drain.
                foreach (var bar in host.Runtime.FindObjectsOfType<HealthBar>()) bar.showHealthInfo = false;
                Level30Fight.Hold(host, body, 600);

                var allocating = new StringBuilder();
                long total = 0;
                for (int i = 0; i < Frames; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    Level30Fight.Hold(host, body, 1);
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (bytes == 0) continue;
                    total += bytes;
                    if (allocating.Length < 400) allocating.Append(CultureInfo.InvariantCulture, $" frame {i}: {bytes} B;");
                }
                Assert.True(total == 0, $"{total} B allocated over {Frames} frames of the fight:{allocating}");
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    const int Frames = 1200;

    /// <summary>The bot plays level 30 as the game runs it (briefing, waves opening, kit spawners sending their
    /// copies, kills, headshots, the counters and the analytics line of every kill) and no frame allocates: the
    /// enemies that wake mid-fight were made and woken once with the level.</summary>
    [Fact]
    public void The_bot_playing_level_30_allocates_nothing_frame_after_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-bot-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            var allocating = new StringBuilder();
            long total = 0;
            int kills = 0, woke = 0;
            for (int pass = 0; pass < 2; pass++)   // the first fills what lives as long as the process
            {
                using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(dir, "bot" + pass), FlushPrefsEveryFrame = false });
                var rt = host.Runtime;
                GameBoot.Launch(rt, new LaunchOptions { Level = 30, Autoplay = true });
                host.Step(600);
                // every agent of the level, those of the waves and the spawners' copies among them, is made with it
                var agents = rt.FindObjectsOfType<Game.Enemies.AI>(includeInactive: true).ToArray();
                int scene = rt.ActiveSceneIndex, awake = Awake(agents);
                int killsBefore = Engine.Prefs.PlayerPrefs.GetInt(Game.Shared.Keys.EnemyKilled);
                for (int f = 0; f < 3600 && rt.ActiveSceneIndex == scene && !rt.QuitRequested; f++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    rt.Step(1f / 60f);
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    int now = Awake(agents);
                    bool wokeNow = now > awake;
                    if (pass == 1 && wokeNow) woke += now - awake;
                    awake = now;
                    if (pass == 0 || bytes == 0) continue;
                    total += bytes;
                    if (allocating.Length < 400) allocating.Append(CultureInfo.InvariantCulture, $" frame {f}: {bytes} B{(wokeNow ? " (enemies woke)" : "")};");
                }
                if (pass == 1) kills = Engine.Prefs.PlayerPrefs.GetInt(Game.Shared.Keys.EnemyKilled) - killsBefore;
            }
            Assert.True(kills >= 10 && woke >= 5, $"only {kills} kills and {woke} enemies waking in the measured minute");
            Assert.True(total == 0, $"{total} B allocated over the bot's minute:{allocating}");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static int Awake(Game.Enemies.AI[] agents)
    {
        int n = 0;
        foreach (var a in agents) if (!a.gameObject.IsDestroyed && a.isActiveAndEnabled) n++;
        return n;
    }
}

/// <summary>Tests that count what this thread allocates run alone, after the others: a test on another thread
/// that grows or clears a table both use would be counted against them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
