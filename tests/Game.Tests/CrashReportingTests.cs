/*
 * Checks that an exception thrown by a game behaviour ends up as a text report on disk while the
 * frame loop carries on. Two tests run the game through FrontEndHost: adding FireBaseCrashlytic
 * starts the attached reporter, Broken throws during the frames that follow, and Reports then
 * looks for files in the game's data directory. The third calls a CrashReporter directly, with no
 * game, to check file names, pruning and content.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Core;
using Game.Services;
using Platform.Crash;
using Xunit;

namespace Game.Tests;

public class CrashReportingTests
{
    /// <summary>A behaviour with a bug: it throws every frame.</summary>
    sealed class Broken : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("the radar lost its target");
    }

    sealed class Counter : Behaviour
    {
        /// <summary>
        /// Sits on the same object as Broken, so a rising count proves that an exception in one
        /// component does not stop its neighbour's updates.
        /// </summary>
        public int Frames;
        protected override void Update() => Frames++;
    }

    /// <summary>
    /// A missing directory counts as no reports: Directory.GetFiles would throw on it, and a run
    /// that reports nothing may not have created it.
    /// </summary>
    static string[] Reports(string dir, string kind) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, kind + "-*.txt") : Array.Empty<string>();

    [Fact]
    public void A_crash_in_a_behaviour_writes_one_report_and_the_game_goes_on()
    {
        using var game = new FrontEndHost(scene: 1) { ExpectsCaughtExceptions = true };
        game.Host.Advance(0.5f); // the start screen never ran: start the service as it would
        var reporter = CrashReporter.Of(game.Rt) ?? CrashReporter.Attach(game.Rt);
        var service = new GameObject("Services");
        service.AddComponent<FireBaseCrashlytic>();
        game.Host.Step();
        Assert.True(reporter.Initialized);
        Assert.True(reporter.ReportUncaughtExceptionsAsFatal);

        var go = new GameObject("Radar");
        go.AddComponent<Broken>();
        var alive = go.AddComponent<Counter>();
        game.Host.Advance(2f);

        // Broken throws on each frame of those two seconds, yet one file is expected: repeats of
        // the same exception add no reports.
        var report = Assert.Single(Reports(game.DataDir, "error"));
        Assert.Empty(Reports(game.DataDir, "crash"));
        string text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: the radar lost its target", text);
        Assert.Contains("Broken.Update", text);
        Assert.Contains("Crash reporting initialised", text); // the breadcrumbs
        Assert.Contains("version: " + game.Rt.App.Version + " (build ", text);
        Assert.Contains("command line: ", text);
        Assert.True(alive.Frames >= 100); // the frame went on around the broken callback
        Assert.Equal(1, game.Rt.ActiveSceneIndex);
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_and_reports_nothing()
    {
        using var game = new FrontEndHost(scene: 1) { ExpectsCaughtExceptions = true };
        var reporter = CrashReporter.Attach(game.Rt);
        // Set before the component is added, so that its dependency check meets the failed status.
        reporter.Dependencies = DependencyStatus.UnavailableMissing;
        new GameObject("Services").AddComponent<FireBaseCrashlytic>();
        new GameObject("Radar").AddComponent<Broken>();
        game.Host.Advance(1f);
        Assert.True(game.Rt.Log.Contains("Could not resolve all crash reporting dependencies: UnavailableMissing"));
        Assert.False(reporter.Initialized);
        Assert.Empty(Reports(game.DataDir, "error"));
    }

    [Fact]
    public void Reports_written_in_one_second_get_their_own_names_and_only_the_newest_are_kept()
    {
        string dir = FrontEndHost.NewDataDir();
        try
        {
            var reporter = new CrashReporter(dir) { MaxReports = 3, CommandLine = new[] { "--level", "7" } };
            reporter.Log("entered level 7");
            // ToArray runs the five writes once, here; left lazy, the query would write new
            // reports each time paths was enumerated. Numbering starts at 1, so paths[4] holds
            // crash 5.
            var paths = Enumerable.Range(1, 5).Select(i => reporter.ReportFatal(new InvalidOperationException("crash " + i), "test")).ToArray();
            Assert.Equal(5, paths.Distinct().Count());
            var kept = Reports(dir, "crash");
            Assert.Equal(3, kept.Length);
            Assert.Contains(paths[4], kept);
            Assert.DoesNotContain(paths[0], kept);
            string text = File.ReadAllText(paths[4]!);
            Assert.Contains("crash 5", text);
            Assert.Contains("command line: strikeforce --level 7", text);
            Assert.Contains("entered level 7", text);
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
