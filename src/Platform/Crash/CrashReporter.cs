using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Runtime.CompilerServices;
using System.Text;
using System.Threading.Tasks;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Platform.Crash;

/// <summary>What the dependency check of the crash service found; the first value means it can run.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableOther }

/// <summary>
/// The desktop stand-in of the crash reporting service. Every report is one text file in the data folder
/// (crash-*.txt for a crash that ended the game, error-*.txt for an exception a behaviour threw and the
/// game survived), with the exception, its stack, the last breadcrumbs, the game's version and the command
/// line. Reports are written like every other file of the game (temporary file, then rename), and only the
/// newest <see cref="MaxReports"/> are kept. An error that repeats (a behaviour throwing every frame) is
/// written once per run.
/// </summary>
public sealed class CrashReporter
{
    static readonly ConditionalWeakTable<Runtime, CrashReporter> attached = new();
    const int BreadcrumbCount = 64;

    readonly Runtime? rt;
    readonly string folder;
    readonly Queue<string> breadcrumbs = new();
    readonly HashSet<string> written = new();
    readonly HashSet<string> claimed = new();

    public CrashReporter(string dataFolder, Runtime? rt = null)
    {
        folder = Path.GetFullPath(dataFolder);
        this.rt = rt;
    }

    /// <summary>The reporter of a running game: engine-caught exceptions become non-fatal reports from now on.</summary>
    public static CrashReporter Attach(Runtime rt)
    {
        if (attached.TryGetValue(rt, out var existing)) return existing;
        var r = new CrashReporter(rt.App.PersistentDataPath, rt);
        rt.ExceptionReported += r.OnEngineException;
        attached.AddOrUpdate(rt, r);
        return r;
    }

    public static CrashReporter? Of(Runtime rt) => attached.TryGetValue(rt, out var r) ? r : null;

    /// <summary>How many report files are kept; older ones are removed (a setting of the game).</summary>
    public int MaxReports { get; set; } = 20;
    /// <summary>The switch the game turns on once the service is up. Crashes are written either way (a crash must
    /// never go unrecorded); the report says whether the game had switched it on.</summary>
    public bool ReportUncaughtExceptionsAsFatal { get; set; }
    /// <summary>True once the game fetched <see cref="DefaultInstance"/>: from then on caught errors are reported.</summary>
    public bool Initialized { get; private set; }
    public CrashReporter DefaultInstance { get { Initialized = true; return this; } }
    /// <summary>What the dependency check answers (tests set a failure).</summary>
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;
    public string Folder => folder;
    /// <summary>The options the game was started with (without the program's own name).</summary>
    public string[] CommandLine { get; set; } = Environment.GetCommandLineArgs()[1..];

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Dependencies);

    /// <summary>A line of the service's own log, kept for the next report.</summary>
    public void Log(string message)
    {
        lock (breadcrumbs)
        {
            breadcrumbs.Enqueue(message);
            while (breadcrumbs.Count > BreadcrumbCount) breadcrumbs.Dequeue();
        }
    }

    void OnEngineException(Exception e, string context)
    {
        if (!Initialized) return;
        string signature = context + "|" + e.GetType().FullName + "|" + e.StackTrace;
        lock (written) if (!written.Add(signature)) return;
        Write(e, context, fatal: false);
    }

    /// <summary>A crash that ends the game.</summary>
    public string? ReportFatal(Exception e, string context) => Write(e, context, fatal: true);

    string? Write(Exception e, string context, bool fatal)
    {
        try
        {
            DateTime when = rt?.Clock.LocalNow ?? DateTime.Now;
            string path = NewReportPath(fatal ? "crash" : "error", when);
            AtomicFile.WriteAllText(path, Compose(e, context, fatal, when));
            Prune();
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            rt?.Log.Warning($"crash reporting: could not write a report into {folder}: {io.Message}");
            return null;
        }
    }

    string Compose(Exception e, string context, bool fatal, DateTime when)
    {
        var sb = new StringBuilder(4096);
        sb.Append(fatal ? "Crash report (fatal)\n" : "Error report (non-fatal: the game went on)\n");
        sb.Append("game: ").Append(rt?.App.ProductName ?? "?").Append('\n');
        sb.Append("version: ").Append(rt?.App.Version ?? "?").Append(" (build ")
            .Append(System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version?.ToString() ?? "?").Append(")\n");
        sb.Append("time: ").Append(when.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("command line: ").Append(Quoted(CommandLine)).Append('\n');
        if (rt != null) sb.Append("frame: ").Append(rt.Clock.FrameCount).Append(", scene: ").Append(rt.ActiveSceneIndex).Append('\n');
        if (fatal) sb.Append("fatal reporting: ").Append(ReportUncaughtExceptionsAsFatal ? "on" : "off (crash reporting had not started)").Append('\n');
        sb.Append("where: ").Append(context).Append("\n\n");
        sb.Append(e).Append("\n\nbreadcrumbs:\n");
        lock (breadcrumbs) foreach (var b in breadcrumbs) sb.Append("  ").Append(b).Append('\n');
        if (rt != null)
        {
            sb.Append("\nrecent log:\n");
            var entries = new List<LogEntry>(rt.Log.Entries);
            for (int i = Math.Max(0, entries.Count - 100); i < entries.Count; i++)
                sb.Append('[').Append(entries[i].Frame).Append("] ").Append(entries[i].Level).Append(": ").Append(entries[i].Message).Append('\n');
        }
        return sb.ToString();
    }

    // Two reports in one second get names of their own: an earlier one is never overwritten.
    string NewReportPath(string kind, DateTime when)
    {
        Directory.CreateDirectory(folder);
        string stamp = when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        lock (written)
        {
            for (int n = 1; ; n++)
            {
                string path = Path.Combine(folder, n == 1 ? $"{kind}-{stamp}.txt" : $"{kind}-{stamp}-{n}.txt");
                if (!File.Exists(path) && !claimed.Contains(path)) { claimed.Add(path); return path; }
            }
        }
    }

    static readonly System.Buffers.SearchValues<char> NeedQuotes = System.Buffers.SearchValues.Create(" \"'\t");

    static string Quoted(string[] args)
    {
        var sb = new StringBuilder("strikeforce");
        foreach (var a in args)
            sb.Append(' ').Append(a.Length > 0 && a.AsSpan().IndexOfAny(NeedQuotes) < 0 ? a : "\"" + a.Replace("\"", "\\\"") + "\"");
        return sb.ToString();
    }

    void Prune()
    {
        var reports = new List<FileInfo>();
        foreach (var pattern in new[] { "crash-*.txt", "error-*.txt" })
            foreach (var f in new DirectoryInfo(folder).GetFiles(pattern)) reports.Add(f);
        if (reports.Count <= MaxReports) return;
        reports.Sort((a, b) => a.LastWriteTimeUtc != b.LastWriteTimeUtc
            ? a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc) : string.CompareOrdinal(a.Name, b.Name));
        for (int i = 0; i < reports.Count - Math.Max(1, MaxReports); i++)
        {
            try { reports[i].Delete(); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
