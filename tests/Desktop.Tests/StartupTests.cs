using System;
using System.IO;
using Engine.Core;
using Game.Data;
using Game.FrontEnd;
using Xunit;
using Desktop.Host;

namespace Desktop.Tests;

/// <summary>The window opens while the game starts on a worker: what the game's start does and throws must
/// reach the main thread as it did when it ran there.</summary>
public class StartupTests
{
    public static TheoryData<Exception> Failures => new()
    {
        new Game.Data.ContentFormatException("guns.json", "guns[2].damage", "must be above 0"),
        new IOException("the disk went away"),
        new InvalidOperationException("a scene without a camera"),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void What_the_games_start_throws_reaches_the_main_thread_as_it_was(Exception thrown)
    {
        WithRuntime(rt =>
        {
            var start = BootWorker.Begin(rt, () => throw thrown);
            // the host tells a damaged data file from a crash by the exception's type
            var caught = Assert.Throws(thrown.GetType(), start.Join);
            Assert.Same(thrown, caught);
            Assert.Contains(nameof(What_the_games_start_throws_reaches_the_main_thread_as_it_was), caught.StackTrace);
        });
    }

    [Fact]
    public void The_games_start_sees_its_runtime_and_is_done_when_joined()
    {
        WithRuntime(rt =>
        {
            Runtime? seen = null;
            bool done = false;
            var start = BootWorker.Begin(rt, () => { seen = Runtime.Current; done = true; });
            start.Join();
            Assert.Same(rt, seen);
            Assert.True(done);
        });
    }

    static void WithRuntime(Action<Runtime> test)
    {
        var data = GameProcess.TempFolder();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { DataDirectory = data });
            test(rt);
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void The_first_frames_step_taken_beside_the_window_is_taken_once()
    {
        var xvfb = GameProcess.OnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not on PATH: the window's first frames are not checked on this machine");
        var data = GameProcess.TempFolder();
        try
        {
            var r = GameProcess.Run(xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameProcess.Dll,
                "--data-dir", data, "--frames", "5" }, TimeSpan.FromMinutes(3));
            Assert.True(r.ExitCode == 0, r.ToString());
            // each log line carries the game's frame: one step per frame drawn, neither the worker's first step
            // taken again by the window nor one left out
            string log = File.ReadAllText(Path.Combine(data, "strikeforce.log"));
            Assert.Contains("[1] INFO: desktop: first frame", log);
            Assert.Contains("[5] INFO: desktop: 5 frames", log);
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void A_damaged_data_file_in_a_window_run_gives_its_message_not_a_crash_report()
    {
        var xvfb = GameProcess.OnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not on PATH: the window run with a damaged data file is not checked on this machine");
        var copy = GameProcess.CopyOfGame();
        try
        {
            File.WriteAllText(Path.Combine(copy, "content", "guns.json"), "{\"guns\": [");
            var data = Path.Combine(copy, "data");
            var r = GameProcess.Run(xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(copy, "strikeforce.dll"),
                "--data-dir", data, "--frames", "60" }, TimeSpan.FromMinutes(3));
            // the game plays on with the guns it was built with, and says which file it passed over
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains("guns.json: (root): not valid JSON", r.Stderr);
            // the window opens beside the game's boot, yet carries the game's name (the tour finds it by it)
            Assert.Contains("desktop: window \"Strike Force Commando\"", r.Stdout + r.Stderr);
            Assert.Contains("the game uses the guns.json it was built with", r.Stderr);
            Assert.Empty(Directory.GetFiles(data, "crash-*"));
            // the fonts were made and the sound device tried meanwhile; raylib's warning about every tall glyph, and
            // its word on a missing sound device (the game says that itself), stay out of the console
            Assert.DoesNotContain("size is bigger than expected", r.Stdout + r.Stderr);
            Assert.DoesNotContain("AUDIO: Failed", r.Stdout + r.Stderr);
        }
        finally { Directory.Delete(copy, true); }
    }
}
