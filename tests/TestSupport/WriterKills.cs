/*
 * Starts a child process that keeps rewriting one file, kills it after a short random delay and
 * checks that the file still holds one whole round. Run loops over the kills and sorts the
 * outcomes, KillOnce owns the process and collects the round numbers it prints, and ReadBack loads
 * the file through the game's own reader and reduces it to a single number. The same file is
 * carried from one kill to the next, so each new child is expected to go on from the round found
 * on disk.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.WeaponStore;
using Platform.Notifications;

namespace TestSupport;

/// <summary>
/// Kills a writer of the game at random moments and reads back what it left: the round it last reported
/// (the old contents) or the round after it (the new ones), never a file that does not load or mixes two.
/// The writer runs in PrefsKillChild, copied into kill-child/ next to the calling assembly.
/// </summary>
public static class WriterKills
{
    public static readonly string[] Writers = { "prefs", "notifications", "catalogue" };

    /// <summary>
    /// Old, New and Torn add up to Kills. FirstProblem can be set while Torn is 0, because a child
    /// that starts at the wrong round is noted there without being counted as torn.
    /// </summary>
    public sealed record Counts(string Writer, int Kills, int Old, int New, int Torn, string? FirstProblem);

    public static Counts Run(string writer, string file, int kills, int seed)
    {
        var random = new Random(seed);
        int old = 0, fresh = 0, torn = 0;
        string? problem = null;
        // Minus one makes the first child's expected opening round 0.
        int onDisk = -1;
        for (int kill = 0; kill < kills; kill++)
        {
            var reported = KillOnce(writer, file, random.Next(2, 40));
            int last = reported[^1];
            int? value = ReadBack(writer, file, out string? why);
            // With 5, 6, 7 reported, a 7 on disk is the old file and an 8 is a write that landed
            // before its report did. A failed read gives null, which equals neither number and
            // falls through to torn.
            if (value == last) old++;
            else if (value == last + 1) fresh++;
            else
            {
                torn++;
                problem ??= $"kill {kill}: read {(value?.ToString(CultureInfo.InvariantCulture) ?? why)}, last reported {last}";
            }
            if (reported[0] != onDisk + 1 && problem == null)
                problem = $"kill {kill}: the writer began at {reported[0]}, not after {onDisk}";
            // After a failed read the last good round is kept, so the next child's start is
            // compared with that.
            onDisk = value ?? onDisk;
        }
        return new Counts(writer, kills, old, fresh, torn, problem);
    }

    /// <summary>The round every part of the file holds; null (with the reason) when it does not load or mixes rounds.</summary>
    public static int? ReadBack(string writer, string file, out string? problem)
    {
        var log = new List<string>();
        problem = null;
        try
        {
            int[] values;
            switch (writer)
            {
                case "prefs":
                    {
                        // A missing key reads as -1, so a file that lost some of its twenty keys
                        // shows up below as mixed rounds.
                        var store = new PreferenceStore(file, log.Add);
                        values = Enumerable.Range(0, 20).Select(k => store.GetInt("k" + k.ToString(CultureInfo.InvariantCulture), -1)).ToArray();
                        break;
                    }
                case "notifications":
                    {
                        // The clock is fixed so the result does not depend on the day of the run.
                        // The round is whatever follows the first six characters of a title; text
                        // that does not parse throws and is reported by the catch.
                        var schedule = new Platform.Notifications.JsonFileNotifications(file, () => new DateTime(2026, 1, 5, 12, 0, 0), log.Add);
                        values = schedule.Scheduled.Select(n => int.Parse(n.Title[6..], CultureInfo.InvariantCulture)).ToArray();
                        if (values.Length != 20) { problem = $"{values.Length} reminders"; return null; }
                        break;
                    }
                default:
                    {
                        var w = WeaponCatalogue.Read(file).weapons!;
                        values = w.rifleWeapons.Concat(w.shotWeapons).Select(g => g.price).ToArray();
                        break;
                    }
            }
            // A reader that logged anything counts as failed even if it returned values, so
            // fallback values are not mistaken for a round.
            if (log.Count > 0) { problem = string.Join("; ", log); return null; }
            // An empty list has zero distinct values and is refused here too, which keeps the
            // index below in range.
            if (values.Distinct().Count() != 1) { problem = "rounds mixed: " + string.Join(",", values.Distinct()); return null; }
            return values[0];
        }
        catch (Exception e) { problem = e.Message; return null; }
    }

    static List<int> KillOnce(string writer, string file, int delayMs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "kill-child", "PrefsKillChild.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the writer child is built with the tests", dll);
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true, // kept open: the child quits when it closes
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // the catalogue's built-in seed is found in content/ under the folder it starts in
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(file);
        start.ArgumentList.Add(writer);
        using var process = Process.Start(start)!;
        var reports = new List<int>();
        var errors = new StringBuilder();
        using var first = new ManualResetEventSlim();
        // Standard error is drained in the background; a full pipe would otherwise block the child
        // in the middle of its work.
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (reports) reports.Add(int.Parse(line, CultureInfo.InvariantCulture));
                first.Set();
            }
        })
        { IsBackground = true };
        reader.Start();
        // Waiting for the first report keeps start-up time out of the delay and guarantees a
        // non-empty list, which Run needs for its first and last elements.
        if (!first.Wait(TimeSpan.FromSeconds(60))) { process.Kill(); throw new InvalidOperationException("the writer never reported: " + errors); }
        Thread.Sleep(delayMs); // a random moment of its writing
        // This has to be read before Kill, since afterwards the process has exited either way.
        bool running = !process.HasExited;
        process.Kill();
        process.WaitForExit();
        // Lines still in the pipe are read to the end before the list is copied. Without this the
        // last report could lag behind and a good file would be counted as torn.
        reader.Join();
        if (!running) throw new InvalidOperationException($"the writer quit by itself ({process.ExitCode}): {errors}");
        lock (reports) return new List<int>(reports);
    }

    /// <summary>
    /// Tries the host named by the environment, then the running process if that is dotnet itself,
    /// and at last the bare name, which is left to the search path.
    /// </summary>
    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
