using System;
using System.Diagnostics;
using System.IO;
using Game;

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
            var (host, body) = Level30Fight.Build(Path.Combine(dir, "fight"), out int alive, out int fighting);
            using (host)
            {
                Console.WriteLine($"level 30: {alive} agents, {fighting} in combat; stepping {frames} frames");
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
}
