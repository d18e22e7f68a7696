using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Desktop.Host;

/// <summary>How much of the engine log the console and the log file get (--log-level).</summary>
public enum LogDetail { Info, Warning, Error, Off }

/// <summary>
/// Where the engine log goes on a desktop: the console, and strikeforce.log in the data folder beside the save,
/// as plain text a player can send with a bug report. The last runs' logs are kept as strikeforce.1.log to
/// strikeforce.3.log; a log that grows past its size limit during a run moves aside the same way.
/// </summary>
internal sealed partial class LogSinks : IDisposable
{
    public const string FileName = "strikeforce.log";
    public const int KeptLogs = 3;
    public const long MaxBytes = 4L * 1024 * 1024;

    readonly Runtime rt;
    readonly LogDetail detail;
    readonly string path;
    readonly TextWriter stdout, stderr;
    readonly object gate = new();
    StreamWriter? file;
    long written;
    bool fileFailed;

    public string FilePath => path;

    public LogSinks(Runtime rt, string dataDir, LogDetail detail, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        this.rt = rt;
        this.detail = detail;
        this.stdout = stdout ?? Console.Out;
        this.stderr = stderr ?? Console.Error;
        path = Path.Combine(dataDir, FileName);
        rt.Log.EchoToConsole = false;
        rt.Log.Logged += Write;
        if (detail == LogDetail.Off) return;
        // the file is opened (and the last runs' logs moved along) on a worker, so the window need not wait for
        // the disk; a line logged meanwhile waits for it, so none is lost or goes out of turn
        opening = Task.Run(() =>
        {
            string? setAside = null;
            try
            {
                lock (gate) setAside = Open(rotate: true);
            }
            catch (Exception ex) { lock (gate) Fail(ex); } // the console still gets every line
            finally { opened = true; }
            if (setAside != null) rt.Log.Warning(setAside);
        });
    }

    Task? opening;
    volatile bool opened;

    /// <summary>Waits until the file is open (or known not to open).</summary>
    void WaitForFile()
    {
        if (!opened) opening?.Wait();
    }

    static bool Passes(LogLevel level, LogDetail detail) => detail switch
    {
        LogDetail.Info => true,
        LogDetail.Warning => level >= LogLevel.Warning,
        LogDetail.Error => level >= LogLevel.Error,
        _ => false,
    };

    /// <summary>A log line as plain text: the colour and bold tags of ad and analytics lines taken out.</summary>
    /// <remarks>A tag is "&lt;color=...&gt;", "&lt;b&gt;", "&lt;i&gt;", "&lt;size=...&gt;" or the closing one of each;
    /// anything else in angle brackets is the message's own text. Read by hand: a regular expression here
    /// would bring its engine and compiler into every start for a handful of lines.</remarks>
    public static string Plain(string message)
    {
        int at = message.IndexOf('<');
        if (at < 0) return message;
        var sb = new StringBuilder(message.Length);
        int copied = 0;
        for (; at >= 0; at = message.IndexOf('<', at + 1))
        {
            int end = TagEnd(message, at);
            if (end < 0) continue;
            sb.Append(message, copied, at - copied);
            copied = end;
            at = end - 1;
        }
        return sb.Append(message, copied, message.Length - copied).ToString();
    }

    static readonly string[] TagNames = ["color", "b", "i", "size"];

    /// <summary>Where the rich-text tag starting at <paramref name="at"/> ends (just past its '&gt;'), or -1.</summary>
    static int TagEnd(string s, int at)
    {
        int i = at + 1;
        if (i < s.Length && s[i] == '/') i++;
        foreach (var name in TagNames)
        {
            if (string.CompareOrdinal(s, i, name, 0, name.Length) != 0) continue;
            int j = i + name.Length;
            if (j < s.Length && s[j] == '>') return j + 1;
            if (j < s.Length && s[j] == '=')
            {
                int close = s.IndexOf('>', j);
                if (close >= 0) return close + 1;
            }
        }
        return -1;
    }

    void Write(LogEntry e)
    {
        if (!Passes(e.Level, detail)) return;
        string text = Plain(e.Message);
        WaitForFile();
        lock (gate)
        {
            // whatever the console or the disk does, a log line never comes back to the code that logged it
            try
            {
                if (e.Level == LogLevel.Info) stdout.WriteLine(text);
                else stderr.WriteLine($"[{e.Level}] {text}");
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
            if (file == null) return;
            try
            {
                string line = rt.Clock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" +
                    e.Frame.ToString(CultureInfo.InvariantCulture) + "] " + e.Level.ToString().ToUpperInvariant() + ": " + text;
                file.WriteLine(line);
                written += Encoding.UTF8.GetByteCount(line) + 1;
                if (written > MaxBytes) { Close(); _ = Open(rotate: true); }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { Fail(ex); }
        }
    }

    /// <summary>Starts a new log file; returns what it had to set aside first, for the log.</summary>
    string? Open(bool rotate)
    {
        string? setAside = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // a folder, a pipe or a link where the log belongs is no old log: a pipe would hold the start until
            // something reads it, a link would write the log into a file elsewhere, and any of them would stop
            // every later run's log
            bool link = DiskWrites.IsLink(path);
            if (link || BoundedFile.KindOf(path) is FileKind.Folder or FileKind.Special)
            {
                setAside = $"log: '{path}' is {(link ? "a link" : "not a regular file")}; {AtomicFile.SetAside(path)}";
                if (DiskWrites.Occupied(path))
                {
                    fileFailed = true; // said in that line; opening a pipe to write would wait for a reader
                    return setAside + "; the log goes to the console only";
                }
            }
            if (rotate) Rotate(path);
            file = new StreamWriter(DiskWrites.CreateNew(path), new UTF8Encoding(false)) { AutoFlush = true };
            written = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Fail(ex); }
        return setAside;
    }

    /// <summary>Closes the file; what it still held and could not write (a full disk) is dropped.</summary>
    void Close()
    {
        var f = file;
        file = null;
        try { f?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { }
    }

    void Fail(Exception ex)
    {
        Close();
        if (fileFailed) return;
        fileFailed = true;
        try { stderr.WriteLine($"[Warning] log: cannot write {path}: {ex.Message}; the log goes to the console only"); }
        catch (Exception again) when (again is IOException or ObjectDisposedException) { }
    }

    /// <summary>strikeforce.log becomes .1, .1 becomes .2 and so on; the oldest goes. An empty log (a run whose
    /// lines could not reach a full disk) is no run worth keeping: it is written over in place, so it never pushes
    /// the last good log out.</summary>
    internal static void Rotate(string path)
    {
        string Older(int n) => Path.ChangeExtension(path, null) + "." + n.ToString(CultureInfo.InvariantCulture) + ".log";
        if (!DiskWrites.Occupied(path) || (!DiskWrites.IsLink(path) && File.Exists(path) && new FileInfo(path).Length == 0)) return;
        if (DiskWrites.Occupied(Older(KeptLogs))) File.Delete(Older(KeptLogs));
        for (int n = KeptLogs - 1; n >= 1; n--)
            if (DiskWrites.Occupied(Older(n))) File.Move(Older(n), Older(n + 1));
        File.Move(path, Older(1));
    }

    public void Dispose()
    {
        WaitForFile();
        rt.Log.Logged -= Write;
        lock (gate) Close();
    }
}
