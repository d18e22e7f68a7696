using System.Globalization;
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Text;
using Engine.UI;

namespace Desktop.Host;

/// <summary>
/// Where the time from launch to the first drawn frame goes: each step's share, logged once with the first
/// frame so a slow start can be pinned on the runtime, the save, the window, the fonts or the first draw.
/// Only a clock is read while the game starts; the process's own start time is looked up afterwards, so asking
/// for it costs the start nothing.
/// </summary>
public sealed class StartupTimes
{
    readonly List<(string step, double ms, bool beside)> steps = new();
    readonly long begun = Stopwatch.GetTimestamp();
    long last;

    public StartupTimes() => last = begun;

    /// <summary>Closes the step that began at the last mark.</summary>
    public void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        steps.Add((step, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, false));
        last = now;
    }

    /// <summary>A step that ran on another thread alongside the ones marked; not part of their sum.</summary>
    public void Beside(string step, double ms) => steps.Add((step, ms, true));

    /// <summary>Milliseconds from the process's start to the last mark (-1 where the system cannot say), and
    /// the steps: first the runtime's own start before the game's code ran, then each one marked.</summary>
    public (double sinceProcessStart, string steps) Report()
    {
        double toLast = -1;
        try
        {
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            toLast = sinceStart.TotalMilliseconds - Stopwatch.GetElapsedTime(last).TotalMilliseconds;
        }
        catch (Exception) { /* no process start time on this system: the steps still say where the time went */ }
        var b = new StringBuilder("start-up: ");
        if (toLast >= 0) b.Append(CultureInfo.InvariantCulture, $"{toLast - Stopwatch.GetElapsedTime(begun, last).TotalMilliseconds:0} ms before the game's code ran");
        else b.Append("the runtime's own start unknown");
        foreach (var (step, ms, beside) in steps) b.Append(beside ? $" ({step} {ms:0} ms alongside)" : $", {step} {ms:0} ms");
        return (toLast, b.ToString());
    }
}
