/*
 * Runs the whole game headless and checks that the same seed, clock and input give the same
 * outcome. RunToResult launches a level and steps it until the bot asks to quit; one test uses it
 * first while recording, then in a fresh host fed by the saved file. Another walks the menu twice
 * and compares the analytics files line by line. SoakTests leaves longer play to SoakRun and
 * judges the tally it returns. The runs write to temporary folders with a GUID in the name,
 * deleted at the end.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game;
using Game.Bot;
using Kits.FirstPerson;
using TestSupport;
using Xunit;

namespace Enemies.Tests;

/// <summary>Recorded runs played back: the same input on the same seed reaches the same end.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "sf-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException
        // too, so that case also passes quietly.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    string Folder(string name) => Path.Combine(root, name);

    /// <summary>Runs a launch until the bot (playing or watching) reports; the result line and the frames run.</summary>
    static (string line, int frames) RunToResult(HeadlessHost host, LaunchOptions launch)
    {
        string? line = null;
        GameBoot.Launch(host.Runtime, launch);
        // The driver exists only after Launch, and the report has to be hooked before the first
        // frame is stepped, or a result could go by unheard.
        host.Runtime.FindObjectOfType<BotDriver>()!.report = s => line = s;
        int frames = host.StepUntil(() => host.Runtime.QuitRequested, 1000f, "a result");
        return (line ?? throw new InvalidOperationException("no result line"), frames);
    }

    [Fact]
    public void A_recorded_bot_run_played_back_from_its_file_reaches_the_same_result_kills_and_coins()
    {
        var recording = new Replay { GameVersion = "test", Seed = 41, LocalStart = new DateTime(2026, 3, 1, 9, 30, 0) };
        (string line, int frames) recorded;
        using (var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Folder("rec"), Seed = recording.Seed }))
        {
            // The clock's start and the recording are set before the launch, so that no stepped
            // frame is missed; the frame counts are compared below.
            host.Runtime.Clock.LocalStart = recording.LocalStart;
            host.Runtime.StartRecording(recording);
            recorded = RunToResult(host, new LaunchOptions { Level = 12, Autoplay = true });
        }
        // The space after 12 keeps a longer number such as 120 from matching.
        Assert.StartsWith("result: win level=12 ", recorded.line);
        Assert.Equal(recorded.frames, recording.FrameCount);
        Assert.Contains(recording.ReadFrames(), f => f.Channels.Count > 0); // the bot's controls are in it
        string file = Path.Combine(root, "level12.replay");
        recording.Save(file);

        var replay = Replay.Load(file);
        // The folder is restored before a host opens on it. Seed and start time are read from the
        // loaded replay, not from the recording object, so the file alone has to carry them.
        replay.RestoreFolder(Folder("play"));
        using var player = new HeadlessHost(new RuntimeOptions { DataDirectory = Folder("play"), Seed = replay.Seed });
        player.Runtime.Clock.LocalStart = replay.LocalStart;
        var session = player.Runtime.StartPlayback(replay);
        // The bot only watches here, but it is still needed, because RunToResult takes the result
        // line from its report.
        var played = RunToResult(player, new LaunchOptions { Level = 12, Autoplay = true, WatchOnly = true });

        Assert.Equal(recorded.line, played.line);
        Assert.Equal(recorded.frames, played.frames);
        // Equal result lines could hide unused input; this also requires the playback to have come
        // to its end.
        Assert.True(session.Finished);
        Assert.Null(player.Runtime.FindObjectOfType<Kits.FirstPerson.InputControl>(includeInactive: true)?.Override); // nobody drove it but the replay
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("not a replay")]
    public void A_damaged_replay_says_what_is_wrong(string damage)
    {
        var r = new Replay { GameVersion = "test", Seed = 1 };
        r.AddFrame(1f / 60f);
        string file = Path.Combine(root, "r.replay");
        // No host runs in this test, so nothing else has made the root folder before Save writes
        // into it.
        Directory.CreateDirectory(root);
        r.Save(file);
        byte[] bytes = File.ReadAllBytes(file);
        // One case keeps the first half of a valid file, the other replaces the content with five
        // bytes of plain text.
        File.WriteAllBytes(file, damage == "cut" ? bytes[..(bytes.Length / 2)] : System.Text.Encoding.UTF8.GetBytes("hello"));

        var e = Assert.Throws<ReplayException>(() => Replay.Load(file));
        Assert.Contains(file, e.Message);
    }

    [Fact]
    public void Two_runs_through_the_menu_with_one_seed_write_the_same_analytics_lines()
    {
        // Plays level 1 from the menu in a folder of its own and returns the analytics lines it
        // wrote.
        string[] Run(string name)
        {
            string dir = Folder(name);
            using (var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, Seed = 77 }, GameBoot.RegisterScenes))
            {
                host.Load(0);
                host.StepUntil(() => host.Runtime.ActiveSceneIndex == 1, 20, "the menu");
                host.Step();
                foreach (var button in new[] { "PlayButton", "SelectGun", "ClassicMode", "ModeNext", "LevelButton1", "LevelPlay" })
                    host.Click(button);
                host.StepUntil(() => host.Runtime.ActiveSceneIndex == 2, 20, "the level");
                // The bot joins only once the level scene is active; up to then the clicks above
                // do the driving.
                var bot = AutoPlay.Run(host.Runtime, new LaunchOptions { Level = 1, Autoplay = true }, print: _ => { });
                host.StepUntil(() => host.Runtime.QuitRequested, 600, "the bot's result");
                Assert.True(bot.Result!.Value.Won, bot.Result.Value.Line);
            }
            // The host is closed by the end of its using block before the file is read, so the run
            // is no longer writing to it.
            return File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        }

        var first = Run("a");
        var second = Run("b");

        // Two empty files would be equal as well, so the first run must show at least four lines
        // and a completed level before the comparison counts.
        Assert.True(first.Length >= 4, string.Join("\n", first));
        Assert.Contains(first, l => l.Contains("progression_complete", StringComparison.Ordinal));
        Assert.Equal(first, second);
    }
}

/// <summary>The soak, short: the bot through the menu and Next over the first slots of both modes.</summary>
public class SoakTests
{
    [Fact]
    public void The_bot_plays_slots_back_to_back_through_the_menu_and_next_with_ads_and_rewards()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var f = TestSupport.SoakRun.Play(dir, slotsPerMode: 3, modes: 2, seed: 2026);
            Assert.True(f.Stuck == null, f.ToString());
            // Three slots in each of two modes.
            Assert.Equal(6, f.Slots);
            Assert.Equal(0, f.Exceptions);
            Assert.True(f.MinGold >= 0, f.ToString());
            Assert.Contains(f.Results, l => l.Contains("mode=time", StringComparison.Ordinal));
            // the fifth win takes the doubled reward: its video plays to the end and the window shows 2X
            Assert.True(f.DoubledRewards == 1, f.ToString());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_lost_slot_is_skipped_by_its_video_watched_to_the_end_and_counts_as_done()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            // the first level of the time mode, played without a shot: its clock runs out
            var f = TestSupport.SoakRun.Play(dir, slotsPerMode: 2, modes: 2, seed: 2026, holdFireOnSlot: 3);
            Assert.True(f.Stuck == null, f.ToString());
            Assert.Equal(0, f.Exceptions);
            // One loss with one skip and no restart means the lost level was left through the
            // skip, not by playing it again.
            Assert.True(f.Losses == 1 && f.Skips == 1 && f.Restarts == 0, f.ToString());
            // With two slots per mode, the third slot is level 1 of the time mode. The skipped
            // loss still counts, so the total is 4 and not 3.
            Assert.Equal(4, f.Slots);
            Assert.Contains(f.Results, l => l.StartsWith("result: loss level=1 mode=time", StringComparison.Ordinal));
            // A win on the next level shows that play went on after the skip.
            Assert.Contains(f.Results, l => l.StartsWith("result: win level=2 mode=time", StringComparison.Ordinal));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
