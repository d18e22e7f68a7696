using System;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;

namespace Desktop;

/// <summary>What the host does with an exception that got out of the frame loop.</summary>
internal static class CrashReport
{
    /// <summary>Logs it, writes crash-&lt;utc time&gt;.txt into the data folder (crash-&lt;time&gt;-2.txt and on
    /// when that second already has one) and saves the preferences. The report names the game's version and
    /// the command line it ran with. Returns the report's path, or null when it could not be written.</summary>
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
        var now = DateTime.UtcNow;
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dataDir, $"crash-{stamp}.txt");
        try
        {
            var report = new StringBuilder();
            report.Append("Strike Force crash report\n")
                .Append("version: ").Append(rt?.App.Version ?? "?").Append(" (build ")
                .Append(typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "?").Append(")\n")
                .Append("command line: ").Append(CommandLine(args ?? Environment.GetCommandLineArgs()[1..])).Append('\n')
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
            path = WriteNew(dataDir, stamp, report.ToString());
            console.WriteLine($"strikeforce: crash report written to {path}");
            written = path;
        }
        catch (Exception io) { console.WriteLine($"strikeforce: could not write the crash report: {io.Message}"); }

        // whatever the player earned before the crash must survive it
        try { rt?.Prefs.Flush(); }
        catch (Exception fe) { console.WriteLine($"strikeforce: could not save preferences: {fe.Message}"); }
        return written;
    }

    // Two crashes in one second are two reports: never overwrite an earlier one.
    static string WriteNew(string dataDir, string stamp, string text)
    {
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(dataDir, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
            try
            {
                using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                f.Write(Encoding.UTF8.GetBytes(text));
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 1000) { }
        }
    }

    static string CommandLine(string[] args)
    {
        var sb = new StringBuilder("strikeforce");
        foreach (var a in args)
            sb.Append(' ').Append(a.Length > 0 && a.IndexOfAny(new[] { ' ', '"', '\'', '\t' }) < 0 ? a : "\"" + a.Replace("\"", "\\\"") + "\"");
        return sb.ToString();
    }
}
