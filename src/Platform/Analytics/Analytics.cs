using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Platform.Analytics;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Where analytics events go: design events with one name, progression events with two parts.</summary>
public interface IAnalytics
{
    void Initialize();
    void DesignEvent(string eventName);
    void ProgressionEvent(ProgressionStatus status, string name, string secondPart);
    /// <summary>An event of the game's own with named values (numbers, text, flags); a backend that knows only
    /// the two kinds above drops it.</summary>
    void GameEvent(string eventName, params (string Key, object? Value)[] values) { }
}

/// <summary>
/// The desktop stand-in of the analytics service: appends one JSON line per event
/// (line format, time, frame, kind, name, second part, and the values of the game's own events) to
/// analytics.jsonl in the data folder. Fire and forget: a failed write is logged once and the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    readonly Runtime rt;
    readonly string path;
    bool warned, checkedFile;

    /// <summary>The shape of a line; the studio's report refuses lines of another.</summary>
    public const int LineFormat = 1;

    public JsonLinesAnalytics(Runtime rt)
    {
        this.rt = rt;
        path = Path.Combine(rt.App.PersistentDataPath, "analytics.jsonl");
    }

    public string FilePath => path;
    public bool Initialized { get; private set; }
    public void Initialize() => Initialized = true;
    public void DesignEvent(string eventName) => Append("design", eventName, "");
    public void ProgressionEvent(ProgressionStatus status, string name, string secondPart) =>
        Append("progression_" + status.ToString().ToLowerInvariant(), name, secondPart);

    public void GameEvent(string eventName, params (string Key, object? Value)[] values) => Append("game", eventName, "", values);

    void Append(string kind, string name, string second, (string Key, object? Value)[]? values = null)
    {
        var sb = new StringBuilder(128);
        using (var w = new Utf8JsonWriter(new StringBuilderStream(sb), JsonFiles.Options(indented: false)))
        {
            w.WriteStartObject();
            w.WriteNumber("v", LineFormat);
            w.WriteString("time", rt.Clock.LocalNow.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WriteNumber("frame", rt.Clock.FrameCount);
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            w.WriteString("second", second);
            if (values != null)
            {
                w.WriteStartObject("data");
                foreach (var (key, value) in values) WriteValue(w, key, value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!checkedFile) { checkedFile = true; if (!PrepareFile()) sb.Insert(0, '\n'); }
            byte[] line = Encoding.UTF8.GetBytes(sb.Append('\n').ToString());
            using var file = DiskWrites.OpenAppend(path); // never through a link planted since the first line
            file.Write(line);
        }
        catch (IOException e) { if (!warned) { warned = true; rt.Log.Warning($"analytics: cannot write {path}: {e.Message}"); } }
        catch (UnauthorizedAccessException e) { if (!warned) { warned = true; rt.Log.Warning($"analytics: cannot write {path}: {e.Message}"); } }
    }

    static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            // positions and seconds: centimetres and hundredths are plenty, and a NaN has no JSON form
            case float f: if (float.IsFinite(f)) w.WriteNumber(key, Math.Round((double)f, 2)); else w.WriteNull(key); break;
            case double d: if (double.IsFinite(d)) w.WriteNumber(key, Math.Round(d, 2)); else w.WriteNull(key); break;
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Before the first line of a run: a folder or a pipe in the file's place is set aside (a pipe
    /// would hold the game until something reads it). False when the file ends in a cut-off line, so the
    /// next line starts on a line of its own.</summary>
    bool PrepareFile()
    {
        // a link would append the events to a file elsewhere: set aside like a folder, and a new file begins
        bool link = DiskWrites.IsLink(path);
        var kind = link ? FileKind.Special : BoundedFile.KindOf(path);
        if (kind is FileKind.Folder or FileKind.Special)
        {
            rt.Log.Warning($"analytics: '{path}' is {(link ? "a link" : "not a regular file")}; {AtomicFile.SetAside(path)}.");
            return true;
        }
        if (kind != FileKind.Regular) return true;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (f.Length == 0) return true;
        f.Seek(-1, SeekOrigin.End);
        return f.ReadByte() == '\n';
    }

    /// <summary>Lets the JSON writer fill a string builder.</summary>
    sealed class StringBuilderStream : Stream
    {
        readonly StringBuilder sb;
        public StringBuilderStream(StringBuilder sb) => this.sb = sb;
        public override void Write(byte[] buffer, int offset, int count) => sb.Append(Encoding.UTF8.GetString(buffer, offset, count));
        public override bool CanRead => false; public override bool CanSeek => false; public override bool CanWrite => true;
        public override long Length => sb.Length; public override long Position { get => sb.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
