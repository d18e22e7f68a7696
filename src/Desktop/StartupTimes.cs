using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Text;

namespace Desktop;

/// <summary>
/// Where the time from launch to the first drawn frame goes: each step's share, logged once with the first
/// frame so a slow start can be pinned on the runtime, the save, the window, the fonts or the first draw.
/// </summary>
public sealed class StartupTimes
{
    readonly List<(string step, double ms, bool beside)> steps = new();
    long last = Stopwatch.GetTimestamp();

    /// <summary>Time from the process's start until this was made: the runtime's own start and the first JIT.</summary>
    public double BeforeMain { get; } = SinceProcessStart();

    /// <summary>Closes the step that began at the last mark.</summary>
    public void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        steps.Add((step, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, false));
        last = now;
    }

    /// <summary>A step that ran on another thread alongside the ones marked; not part of their sum.</summary>
    public void Beside(string step, double ms) => steps.Add((step, ms, true));

    public string Line()
    {
        var b = new StringBuilder($"start-up: {BeforeMain:0} ms before the game's code ran");
        foreach (var (step, ms, beside) in steps) b.Append(beside ? $" ({step} {ms:0} ms alongside)" : $", {step} {ms:0} ms");
        return b.ToString();
    }

    /// <summary>Milliseconds since the process started, by the system's account; -1 where it cannot say.</summary>
    public static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception) { return -1; }
    }
}
