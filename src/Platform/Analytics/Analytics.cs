using System;
using System.Buffers;
using System.Globalization;
using System.IO;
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
    void GameEvent(string eventName, params ReadOnlySpan<EventValue> values) { }
}

/// <summary>A named value of a game event: a whole number, a number, a text, a flag or nothing. Kept as it is,
/// never boxed, so an event sent mid-fight (every kill) makes no garbage.</summary>
public readonly struct EventValue
{
    enum Kind : byte { Null, Flag, Whole, Number, Text }

    public string Key { get; }
    readonly Kind kind;
    readonly long whole;
    readonly double number;
    readonly string? text;

    EventValue(string key, Kind kind, long whole = 0, double number = 0, string? text = null)
    {
        Key = key; this.kind = kind; this.whole = whole; this.number = number; this.text = text;
    }

    public static implicit operator EventValue((string Key, int Value) v) => new(v.Key, Kind.Whole, whole: v.Value);
    public static implicit operator EventValue((string Key, int? Value) v) => v.Value is int i ? new(v.Key, Kind.Whole, whole: i) : new(v.Key, Kind.Null);
    public static implicit operator EventValue((string Key, long Value) v) => new(v.Key, Kind.Whole, whole: v.Value);
    public static implicit operator EventValue((string Key, float Value) v) => new(v.Key, Kind.Number, number: v.Value);
    public static implicit operator EventValue((string Key, double Value) v) => new(v.Key, Kind.Number, number: v.Value);
    public static implicit operator EventValue((string Key, bool Value) v) => new(v.Key, Kind.Flag, whole: v.Value ? 1 : 0);
    public static implicit operator EventValue((string Key, string? Value) v) => v.Value == null ? new(v.Key, Kind.Null) : new(v.Key, Kind.Text, text: v.Value);

    internal void WriteTo(Utf8JsonWriter w)
    {
        switch (kind)
        {
            case Kind.Flag: w.WriteBoolean(Key, whole != 0); break;
            case Kind.Whole: w.WriteNumber(Key, whole); break;
            // positions and seconds: centimetres and hundredths are plenty, and a NaN has no JSON form
            case Kind.Number: if (double.IsFinite(number)) w.WriteNumber(Key, Math.Round(number, 2)); else w.WriteNull(Key); break;
            case Kind.Text: w.WriteString(Key, text); break;
            default: w.WriteNull(Key); break;
        }
    }
}

/// <summary>
/// The desktop stand-in of the analytics service: appends one JSON line per event
/// (line format, time, frame, kind, name, second part, and the values of the game's own events) to
/// analytics.jsonl in the data folder. Fire and forget: a failed write is logged once and the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    readonly Runtime rt;
    readonly string path, full;
    bool warned, checkedFile;
    // One line at a time, formatted into the same buffer by the same writer: a line costs no garbage.
    readonly ArrayBufferWriter<byte> line = new(512);
    readonly Utf8JsonWriter json;

    /// <summary>The shape of a line; the studio's report refuses lines of another.</summary>
    public const int LineFormat = 1;

    public JsonLinesAnalytics(Runtime rt)
    {
        this.rt = rt;
        path = Path.Combine(rt.App.PersistentDataPath, "analytics.jsonl");
        full = Path.GetFullPath(path);
        json = new Utf8JsonWriter(line, JsonFiles.Options(indented: false));
    }

    /// <summary>The writer only fills a buffer of ours: there is nothing to release, but it is finished.</summary>
    public void Dispose() => json.Dispose();

    public string FilePath => path;
    public bool Initialized { get; private set; }
    public void Initialize() => Initialized = true;
    public void DesignEvent(string eventName) => Append("design", eventName, "", default, data: false);
    public void ProgressionEvent(ProgressionStatus status, string name, string secondPart) =>
        Append(KindOf(status), name, secondPart, default, data: false);

    public void GameEvent(string eventName, params ReadOnlySpan<EventValue> values) => Append("game", eventName, "", values, data: true);

    static string KindOf(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "progression_start",
        ProgressionStatus.Complete => "progression_complete",
        ProgressionStatus.Fail => "progression_fail",
        _ => "progression_" + status.ToString().ToLowerInvariant(),
    };

    void Append(string kind, string name, string second, ReadOnlySpan<EventValue> values, bool data)
    {
        // one line at a time: the buffer is shared by every line
        lock (line) AppendLine(kind, name, second, values, data);
    }

    void AppendLine(string kind, string name, string second, ReadOnlySpan<EventValue> values, bool data)
    {
        try
        {
            bool lead = false;
            if (!checkedFile)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                checkedFile = true;
                lead = !PrepareFile();
            }
            Format(kind, name, second, values, data, lead);
            try { DiskWrites.Append(full, line.WrittenSpan); } // never through a link planted since the first line
            catch (DirectoryNotFoundException)
            {
                // the folder went away during the run: made again, as at the first line
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                DiskWrites.Append(full, line.WrittenSpan);
            }
        }
        catch (IOException e) { if (!warned) { warned = true; rt.Log.Warning($"analytics: cannot write {path}: {e.Message}"); } }
        catch (UnauthorizedAccessException e) { if (!warned) { warned = true; rt.Log.Warning($"analytics: cannot write {path}: {e.Message}"); } }
    }

    /// <summary>The line into <see cref="line"/>, its newline included; after a cut-off last line of the file
    /// (<paramref name="lead"/>) it starts on a line of its own.</summary>
    void Format(string kind, string name, string second, ReadOnlySpan<EventValue> values, bool data, bool lead)
    {
        line.ResetWrittenCount();
        if (lead) Newline();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteNumber("v", LineFormat);
        Span<byte> time = stackalloc byte[32];
        if (!rt.Clock.LocalNow.TryFormat(time, out int n, "yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture)) n = 0;
        json.WriteString("time", time[..n]);
        json.WriteNumber("frame", rt.Clock.FrameCount);
        json.WriteString("kind", kind);
        json.WriteString("name", name);
        json.WriteString("second", second);
        if (data)
        {
            json.WriteStartObject("data");
            foreach (ref readonly var v in values) v.WriteTo(json);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        Newline();
    }

    void Newline()
    {
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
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
}
