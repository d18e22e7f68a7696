using System;
using System.Diagnostics;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Game;
using TestSupport;

namespace Bench;

/// <summary>The level 30 fight stepped for a long while and nothing else, for a sampling profiler to watch.
/// dotnet run -c Release --project bench/Bench -- --profile-fight 60000 [--slow]
/// Prints the median and p99 of every 3,600 frames. With --slow, a first fight warms the JIT up and a
/// fresh one (the stretch the table measures) names each frame over twice its block's median.</summary>
public static class Profile
{
    public static int Fight(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 60000;
        bool slow = Array.IndexOf(args, "--slow") >= 0;
        var dir = Path.Combine(Path.GetTempPath(), "sf-profile-" + Environment.ProcessId);
        try
        {
            if (slow)
            {
                var (warm, warmBody) = Level30Fight.Build(Path.Combine(dir, "warm"), out _, out _);
                using (warm) for (int i = 0; i < 12000; i++) { warmBody.hitPoints = 100f; warm.Runtime.Step(1f / 60f); }
            }
            var (host, body) = Level30Fight.Build(Path.Combine(dir, "fight"), out int alive, out _);
            using (host)
            {
                Console.WriteLine($"level 30: {alive} agents, {EnemyArena.Seeing(host.Runtime)} seeing the player; stepping {frames} frames");
                var times = new double[3600];
                var sorted = new double[times.Length];
                var frameNo = new int[times.Length];
                for (int i = 0, k = 0; i < frames; i++)
                {
                    body.hitPoints = 100f;
                    long t0 = Stopwatch.GetTimestamp();
                    host.Runtime.Step(1f / 60f);
                    frameNo[k] = host.Runtime.Clock.FrameCount;
                    times[k++] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                    if (k < times.Length && i < frames - 1) continue;
                    Array.Copy(times, sorted, k);
                    Array.Sort(sorted, 0, k);
                    double median = sorted[k / 2];
                    Console.WriteLine($"frames to {i + 1}: median {median:0} us, p99 {sorted[(int)(k * 0.99)]:0} us");
                    if (slow)
                        for (int j = 0; j < k; j++)
                            if (times[j] > 2 * median) Console.WriteLine($"  slow frame {frameNo[j]}: {times[j]:0} us");
                    k = 0;
                }
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        return 0;
    }

    /// <summary>Agents on the stands, all seeing the player, stepped for a long while, for a profiler.
    /// dotnet run -c Release --project bench/Bench -- --profile-agents 1000 [frames]</summary>
    public static int Agents(string[] args)
    {
        int agents = args.Length > 0 && int.TryParse(args[0], out int a) ? a : 1000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 20000;
        var dir = Path.Combine(Path.GetTempPath(), "sf-profile-agents-" + Environment.ProcessId);
        try
        {
            // a first arena warms the JIT up, as the table's does: a small one would otherwise be timed on
            // code still being compiled for a long while
            using (var warm = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(dir, "warm"), FlushPrefsEveryFrame = false }))
            {
                var warmBody = EnemyArena.Build(warm.Runtime, 300);
                for (int i = 0; i < 60 * 40; i++) { warmBody.hitPoints = 100f; warm.Runtime.Step(1f / 60f); }
            }
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(dir, "arena"), FlushPrefsEveryFrame = false });
            var body = EnemyArena.Build(host.Runtime, agents);
            var times = new double[3600];
            for (int i = 0, k = 0; i < frames; i++)
            {
                body.hitPoints = 100f;
                long t0 = Stopwatch.GetTimestamp();
                host.Runtime.Step(1f / 60f);
                times[k++] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                if (k < times.Length && i < frames - 1) continue;
                Array.Sort(times, 0, k);
                Console.WriteLine($"frames to {i + 1}: median {times[k / 2]:0} us, p99 {times[(int)(k * 0.99)]:0} us, {EnemyArena.Seeing(host.Runtime)} seeing the player");
                k = 0;
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        return 0;
    }

    /// <summary>The real game's level 30 with the bot playing it, twice (the first run warms up): names each
    /// frame of the second run over three times the median, with what it took.
    /// dotnet run -c Release --project bench/Bench -- --profile-bot</summary>
    public static int Bot(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-profile-bot-" + Environment.ProcessId);
        try
        {
            for (int pass = 0; pass < 2; pass++)
            {
                using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(dir, "bot" + pass), FlushPrefsEveryFrame = false });
                var rt = host.Runtime;
                GameBoot.Launch(rt, new LaunchOptions { Level = 30, Autoplay = true });
                host.Step(600);
                var times = new double[3600];
                var frameNo = new int[times.Length];
                int frames = 0, scene = rt.ActiveSceneIndex;
                while (frames < times.Length && !rt.QuitRequested && rt.ActiveSceneIndex == scene)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    rt.Step(1f / 60f);
                    times[frames] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                    frameNo[frames++] = rt.Clock.FrameCount;
                }
                if (pass == 0) continue;
                var sorted = times[..frames];
                Array.Sort(sorted);
                double median = sorted[frames / 2];
                Console.WriteLine($"bot, level 30: {frames} frames, median {median:0} us, p99 {sorted[(int)(frames * 0.99)]:0} us");
                for (int j = 0; j < frames; j++)
                    if (times[j] > 3 * median) Console.WriteLine($"  slow frame {frameNo[j]}: {times[j]:0} us");
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        return 0;
    }
}
