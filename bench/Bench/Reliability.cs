using System;
using System.Globalization;
using System.IO;
using Engine.UI;
using TestSupport;

namespace Bench;

/// <summary>The long reliability runs: writers killed at random moments, and the soak.</summary>
public static class Reliability
{
    /// <summary>Kills each writer of the game (or the ones named after N) N times (1,000 by default) and counts what it left.</summary>
    public static int Kills(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        Console.WriteLine($"| writer | kills | old contents | new contents | torn |");
        Console.WriteLine($"|---|---:|---:|---:|---:|");
        int torn = 0;
        var writers = args.Length > 1 ? args[1..] : WriterKills.Writers;
        foreach (var writer in writers)
        {
            string dir = Directory.CreateTempSubdirectory("sf-kills-").FullName;
            try
            {
                string file = Path.Combine(dir, writer == "prefs" ? "prefs.json" : writer == "notifications" ? "notifications.json" : "Weapons.xml");
                var c = WriterKills.Run(writer, file, kills, seed: 1000 + writer.Length);
                Console.WriteLine($"| {c.Writer} | {c.Kills} | {c.Old} | {c.New} | {c.Torn} |");
                if (c.FirstProblem != null) Console.WriteLine("  " + c.FirstProblem);
                torn += c.Torn;
            }
            finally { Directory.Delete(dir, true); }
        }
        return torn == 0 ? 0 : 1;
    }

    /// <summary>The bot plays every slot (or --slots N per mode) back to back in one game, through the menu.
    /// --gcdump DIR (dotnet-gcdump) or --dump DIR (dotnet-dump, a full heap dump for dumpheap and gcroot) also takes
    /// a snapshot of the heap at both weighings on the home screen; the tools are taken from the PATH.</summary>
    public static int Soak(string[] args)
    {
        int slots = 60;
        string? dumps = null, tool = null, events = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--slots") slots = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--events") events = Path.GetFullPath(args[i + 1]);
            else if (args[i] is "--gcdump" or "--dump") { dumps = Path.GetFullPath(args[i + 1]); tool = "dotnet-" + args[i][2..]; }
            else { Console.Error.WriteLine($"soak: unknown option {args[i]}"); return 2; }
        }
        string dir = Directory.CreateTempSubdirectory("sf-soak-").FullName;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            Action<string>? weighed = dumps == null ? null : point => HeapSnapshot(tool!, dumps, point);
            var figures = TestSupport.SoakRun.Play(dir, slots, modes: 2, seed: 2026, progress: Console.WriteLine, weighed: weighed);
            Console.WriteLine($"soak: {figures}");
            Console.WriteLine($"soak: {clock.Elapsed.TotalSeconds:F0} s of wall time");
            Console.WriteLine($"soak: heap on the home screen after ten levels {figures.HeapAfterTen / 1024} KiB, at the end {figures.HeapAtEnd / 1024} KiB, " +
                              $"growth {figures.HeapGrowthPercent:F1}%");
            var heap = figures.HeapBySlot;
            string At(int slot) => slot <= heap.Count ? (heap[slot - 1] / 1024).ToString(CultureInfo.InvariantCulture) + " KiB" : "-";
            Console.WriteLine($"soak: heap on the win window of slot 10 {At(10)}, 60 {At(slots)}, 70 {At(10 + slots)}, 120 {At(2 * slots)}; " +
                              $"worst growth between a level and the same level one mode later {figures.SameLevelGrowthPercent(slots):F1}%");
            var every = new System.Text.StringBuilder("soak: heap every tenth slot (KiB):");
            for (int i = 9; i < heap.Count; i += 10) every.Append(' ').Append((heap[i] / 1024).ToString(CultureInfo.InvariantCulture));
            Console.WriteLine(every.ToString());
            bool ok = figures.Stuck == null && figures.Exceptions == 0 && figures.MinGold >= 0 && figures.Slots >= 2 * slots
                      && figures.HeapAfterTen > 0 && figures.HeapGrowthPercent <= 10 && figures.SameLevelGrowthPercent(slots) <= 10;
            Console.WriteLine(ok ? "soak: passed" : "soak: FAILED");
            // the whole run is one player going through every slot: its events for the studio's report
            string played = Path.Combine(dir, "analytics.jsonl");
            if (events != null && File.Exists(played))
            {
                Directory.CreateDirectory(Path.Combine(events, "soak"));
                File.Copy(played, Path.Combine(events, "soak", "analytics.jsonl"), overwrite: true);
                Console.WriteLine($"soak: events in {Path.Combine(events, "soak", "analytics.jsonl")}");
            }
            return ok ? 0 : 1;
        }
        finally { Directory.Delete(dir, true); }
    }

    // the game waits on the home screen while the tool reads its heap
    static void HeapSnapshot(string tool, string folder, string point)
    {
        Directory.CreateDirectory(folder);
        bool full = tool == "dotnet-dump";
        string file = Path.Combine(folder, $"soak-{point}.{(full ? "dmp" : "gcdump")}");
        var start = new System.Diagnostics.ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "collect", "-p", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "-o", file }) start.ArgumentList.Add(a);
        if (full) { start.ArgumentList.Add("--type"); start.ArgumentList.Add("Heap"); }
        try
        {
            using var run = System.Diagnostics.Process.Start(start)!;
            string output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
            run.WaitForExit();
            Console.WriteLine(run.ExitCode == 0 && File.Exists(file) ? $"soak: heap snapshot {point}: {file}" : $"soak: heap snapshot {point} failed: {output.Trim()}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"soak: heap snapshot {point} skipped: {tool} is not on the PATH (dotnet tool install -g {tool})");
        }
    }
}
