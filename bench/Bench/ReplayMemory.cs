using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.IO.Compression;
using System.Text;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// A replay that claims twenty million frames in a file of about half a megabyte (every frame alike compresses to
/// almost nothing), played by the real game in a child process: its peak resident memory against a replay of one
/// second. A replay's memory must follow the file, not the frame count it claims.
/// </summary>
public static class ReplayMemory
{
    // dotnet run -c Release --project bench/Bench -- --replay-memory [FRAMES] [PLAYED] [OTHER-BUILD.dll]
    // (another build, such as an older one, is handed the same file too: it refuses it as another build's replay,
    // after it has read it in the way it reads replays)
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000_000;
        int played = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3600;
        string? other = args.Length > 2 ? Path.GetFullPath(args[2]) : null;
        string? root = Table.RepoRoot();
        if (root == null) { Console.WriteLine("replay memory: skipped: repository not found"); return 0; }
        if (!File.Exists("/usr/bin/time")) { Console.WriteLine("replay memory: skipped: /usr/bin/time (GNU time) is not installed"); return 0; }
        bool built = Table.Build(root, "src/Desktop");
        string dll = Path.Combine(root, "src/Desktop/bin/Release/net10.0/strikeforce.dll");
        if (!built || !File.Exists(dll)) { Console.WriteLine("replay memory: the desktop build failed"); return 1; }

        string tmp = Directory.CreateTempSubdirectory("sf-replay-memory-").FullName;
        try
        {
            // a second of the game recorded by the game: its header names this build, so the big one plays too
            string small = Path.Combine(tmp, "small.replay"), big = Path.Combine(tmp, "big.replay");
            var rec = Measure(dll, $"--headless --frames 60 --data-dir {Path.Combine(tmp, "rec")} --record {small}");
            if (rec.ExitCode != 0) { Console.WriteLine("replay memory: the recording failed\n" + rec.Output); return 1; }
            var header = Replay.Load(small);
            var sw = Stopwatch.StartNew();
            WriteIdle(big, header, frames);
            Console.WriteLine($"replay memory: {frames:N0} frames in {new FileInfo(big).Length:N0} bytes (written in {sw.Elapsed.TotalSeconds:0.0} s)");

            var baseline = Measure(dll, $"--headless --replay {small}");
            var load = Measure(dll, $"--headless --replay {big} --frames {played}");
            Console.WriteLine($"| replay | frames played | exit | peak resident | wall |");
            Console.WriteLine($"|---|---|---|---|---|");
            Console.WriteLine($"| {header.FrameCount:N0} frames (recorded) | all | {baseline.ExitCode} | {baseline.PeakMb:0.0} MB | {baseline.Seconds:0.0} s |");
            Console.WriteLine($"| {frames:N0} frames, {new FileInfo(big).Length / 1024.0:0} KB | {played:N0} (every frame checked first) | {load.ExitCode} | {load.PeakMb:0.0} MB | {load.Seconds:0.0} s |");
            if (other != null)
            {
                var then = Measure(other, $"--headless --replay {big} --frames {played}");
                Console.WriteLine($"| the same file, {Path.GetFileName(Path.GetDirectoryName(other))} build {other} | (refused: {then.Output.Split('\n')[^2].Trim()}) | {then.ExitCode} | {then.PeakMb:0.0} MB | {then.Seconds:0.0} s |");
            }
            Console.WriteLine(Array.Find(load.Output.Split('\n'), l => l.StartsWith("replay: played", StringComparison.Ordinal)) ?? load.Output);
            return load.ExitCode == 0 ? 0 : 1;
        }
        finally { Directory.Delete(tmp, recursive: true); }
    }

    /// <summary>A replay with the recorded header and <paramref name="frames"/> frames of no input, written as the
    /// game writes one, a frame at a time.</summary>
    static void WriteIdle(string path, Replay header, int frames)
    {
        using var file = File.Create(path);
        using var gz = new GZipStream(file, CompressionLevel.Optimal);
        using var w = new BinaryWriter(new BufferedStream(gz, 1 << 16), Encoding.UTF8);
        w.Write("SFREPLAY"u8);
        w.Write(Replay.FormatVersion);
        w.Write(header.GameVersion);
        w.Write(header.Seed);
        w.Write(header.LocalStart.Ticks);
        w.Write(header.Launch.Count);
        foreach (var (k, v) in header.Launch) { w.Write(k); w.Write(v); }
        w.Write(header.SavedFiles.Count);
        foreach (var (k, v) in header.SavedFiles) { w.Write(k); w.Write(v.Length); w.Write(v); }
        w.Write(frames);
        for (int i = 0; i < frames; i++)
        {
            w.Write(1f / 60f);
            w.Write((ushort)0);
            for (int f = 0; f < 5; f++) w.Write(0f);
            w.Write("");
            w.Write((byte)0);
        }
    }

    sealed record Run_(int ExitCode, double PeakMb, double Seconds, string Output);

    /// <summary>Runs the game under GNU time: its exit code, peak resident size and wall time.</summary>
    static Run_ Measure(string dll, string args)
    {
        string report = Path.GetTempFileName();
        var psi = new ProcessStartInfo("/usr/bin/time", $"-f %M -o {report} dotnet {dll} {args}") { RedirectStandardOutput = true, RedirectStandardError = true };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double kb = double.TryParse(File.ReadAllText(report).Trim().Split('\n')[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double k) ? k : double.NaN;
        File.Delete(report);
        return new Run_(p.ExitCode, kb / 1024.0, sw.Elapsed.TotalSeconds, output + err.Result);
    }
}
