using System;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;

namespace Desktop;

/// <summary>What the host does with an exception that got out of the frame loop.</summary>
internal static class CrashReport
{
    /// <summary>Logs it, writes crash-&lt;utc time&gt;.txt into the data folder and saves the preferences.
    /// Returns the report's path, or null when it could not be written.</summary>
    public static string? Handle(Runtime? rt, string dataDir, Exception e, TextWriter console)
    {
        string text = e.ToString();
        try
        {
            if (rt != null) rt.Log.Write(LogLevel.Exception, "crash: " + text);
            else console.WriteLine("strikeforce: crash: " + text);
        }
        catch (Exception) { console.WriteLine("strikeforce: crash: " + text); }

        string? written = null;
        var now = DateTime.UtcNow;
        string path = Path.Combine(dataDir, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt");
        try
        {
            var report = new StringBuilder();
            report.Append("Strike Force crash report\n")
                .Append("utc: ").Append(now.ToString("O", CultureInfo.InvariantCulture)).Append('\n')
                .Append("frame: ").Append(rt?.Clock.FrameCount ?? 0).Append('\n')
                .Append("scene: ").Append(rt?.ActiveSceneIndex ?? -1).Append("\n\n")
                .Append(text).Append('\n');
            if (rt != null)
            {
                report.Append("\nrecent log:\n");
                foreach (var entry in rt.Log.Entries)
                    report.Append('[').Append(entry.Frame).Append("] ").Append(entry.Level).Append(": ").Append(entry.Message).Append('\n');
            }
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(path, report.ToString());
            console.WriteLine($"strikeforce: crash report written to {path}");
            written = path;
        }
        catch (Exception io) { console.WriteLine($"strikeforce: could not write the crash report: {io.Message}"); }

        // whatever the player earned before the crash must survive it
        try { rt?.Prefs.Flush(); }
        catch (Exception fe) { console.WriteLine($"strikeforce: could not save preferences: {fe.Message}"); }
        return written;
    }
}
