using System;
using System.IO;
using Engine.Core;
using Platform.Crash;

namespace Desktop.Host;

/// <summary>What the host does with an exception that got out of the frame loop or off another thread.</summary>
internal static class CrashReport
{
    /// <summary>Logs it, has crash reporting write a fatal report into the data folder (crash-&lt;time&gt;.txt,
    /// crash-&lt;time&gt;-2.txt and on when that second already has one, naming the game's version and the command
    /// line) and saves the preferences. Returns the report's path, or null when it could not be written.</summary>
    /// <param name="args">The command line; the process's own when null.</param>
    public static string? Handle(Runtime? rt, string dataDir, Exception e, TextWriter console, string[]? args = null)
    {
        string text = e.ToString();
        try
        {
            if (rt != null) rt.Log.Write(LogLevel.Exception, "crash: " + text);
            else console.WriteLine("strikeforce: crash: " + text);
        }
        catch (Exception) { console.WriteLine("strikeforce: crash: " + text); }

        string? written = null;
        try
        {
            var reporter = rt != null ? CrashReporter.Of(rt) ?? CrashReporter.Attach(rt) : new CrashReporter(dataDir);
            if (args != null) reporter.CommandLine = args;
            written = reporter.ReportFatal(e, "the game stopped");
        }
        catch (Exception io) { console.WriteLine($"strikeforce: could not write the crash report: {io.Message}"); }
        if (written != null) console.WriteLine($"strikeforce: crash report written to {written}");
        else console.WriteLine($"strikeforce: could not write the crash report into {dataDir}");

        // whatever the player earned before the crash must survive it
        try { rt?.Prefs.Flush(); }
        catch (Exception fe) { console.WriteLine($"strikeforce: could not save preferences: {fe.Message}"); }
        return written;
    }
}
