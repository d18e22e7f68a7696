using System;
using System.IO;

namespace Bench;

/// <summary>The level 30 fight stepped for a long while and nothing else, for a sampling profiler to watch.
/// dotnet run -c Release --project bench/Bench -- --profile-fight 60000</summary>
public static class Profile
{
    public static int Fight(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 60000;
        bool slowLog = Array.IndexOf(args, "--slow") >= 0;
        var dir = Path.Combine(Path.GetTempPath(), "sf-profile-" + Environment.ProcessId);
        try
        {
            var (host, body) = Level30Fight.Build(dir, out int alive, out int fighting);
            using (host)
            {
                Console.WriteLine($"level 30: {alive} agents, {fighting} in combat; stepping {frames} frames");
                // the median of each block of 3,600 frames, to see when the frame settles
                var times = new double[3600];
                for (int i = 0, k = 0; i < frames; i++)
                {
                    body.hitPoints = 100f;
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    host.Runtime.Step(1f / 60f);
                    times[k++] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                    if (slowLog && i > 20000 && times[k - 1] > 250)
                        Console.WriteLine($"  slow frame {i}: {times[k - 1]:0} us, gen0 {GC.CollectionCount(0)}");
                    if (k == times.Length)
                    {
                        Array.Sort(times);
                        Console.WriteLine($"frames to {i + 1}: median {times[1800]:0} us, p99 {times[3563]:0} us");
                        k = 0;
                    }
                }
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        return 0;
    }
}
