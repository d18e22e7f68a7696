using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.UI;

namespace Engine.Prefs;

/// <summary>
/// Player preferences: int, float and string values under string keys. Reads come from memory; changes
/// mark the store dirty and reach the disk on <see cref="Flush"/>, through <see cref="AtomicFile"/>.
/// </summary>
/// <remarks>
/// File shape, one value per line and keys in ordinal order so the file diffs cleanly:
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "MouseSensitivity": {"f": 0.4},
///     "gold": {"i": 500},
///     "name": {"s": "Ada"}
///   }
/// }
/// </code>
/// Floats are written in their shortest round-trip form so they read back bit for bit. NaN and the
/// infinities never enter the store: a setting that became one would break every screen that reads it.
/// Older files may hold them as the strings "NaN", "Infinity", "-Infinity", or as numbers too large for a
/// float; such keys read as absent, with one log line.
/// </remarks>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;
    private const string IntTag = "i";
    private const string FloatTag = "f";
    private const string StringTag = "s";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // People do edit this file by hand.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text)
    {
        public static Entry Of(int value) => new(Kind.Int, value, 0f, null);
        public static Entry Of(float value) => new(Kind.Float, 0, value, null);
        public static Entry Of(string value) => new(Kind.String, 0, 0f, value);

        // Bitwise for floats: -0 vs 0 and NaN must still count as a change or no change correctly.
        public bool SameAs(Entry other) => Kind == other.Kind && Kind switch
        {
            Kind.Int => Int == other.Int,
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };
    }

    private readonly object _gate = new();
    private readonly SortedDictionary<string, Entry> _values;
    private readonly Action<string> _log;
    private bool _dirty;
    private bool _lastFlushFailed;
    private readonly HashSet<string> _refusedKeys = new(StringComparer.Ordinal);

    /// <summary>Opens the store and loads it at once, recovering from the backup if the file is damaged.</summary>
    public PreferenceStore(string filePath, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _log = log ?? (line => Trace.WriteLine(line));

        Loaded? loaded = AtomicFile.Load(FilePath, Parse, _log, out bool recovered, MaxFileBytes);
        _values = loaded?.Values ?? NewMap();
        // After any recovery the main file is gone or stale; write a sound one at the next flush.
        _dirty = recovered;
        if (loaded is { NonFinite.Count: > 0 })
        {
            // the next saves replace the file and then its backup: keep the file as it was beside them
            string source = recovered ? FilePath + ".bak" : FilePath;
            _log($"'{source}': {string.Join(", ", loaded.NonFinite)} held no usable number (NaN or infinite) and read as unset; {AtomicFile.KeepCopy(source)}.");
            _refusedKeys.UnionWith(loaded.NonFinite);
            _dirty = true; // the next save leaves them out; the file as it was stays behind as the backup
        }
    }

    /// <summary>A store this big was not written by the game.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The last save failed: the message says why (full disk, read-only folder). Null while saving works.</summary>
    public string? SaveProblem
    {
        get { lock (_gate) return _saveProblem; }
    }
    private string? _saveProblem;

    public string FilePath { get; }

    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>A snapshot of the keys, in ordinal order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return new List<string>(_values.Keys).AsReadOnly(); }
    }

    public int GetInt(string key, int defaultValue = 0)
        => TryGet(key, Kind.Int, out Entry e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, Kind.Float, out Entry e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => TryGet(key, Kind.String, out Entry e) ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, Entry.Of(value));

    /// <summary>NaN and the infinities are refused (the key keeps what it held), with one log line per key.</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsFinite(value))
        {
            Set(key, Entry.Of(value));
            return;
        }
        ArgumentNullException.ThrowIfNull(key);
        bool first;
        lock (_gate) first = _refusedKeys.Add(key);
        if (first)
            _log($"Preference '{key}' was set to {value.ToString(CultureInfo.InvariantCulture)}; not a usable number, so it was not stored.");
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(value, nameof(value));
        Set(key, Entry.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
                _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0)
                return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Saves if anything changed. On an IO failure (full disk, locked file) the old file is left as it
    /// was, the store stays dirty so a later flush retries, and false is returned.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (!_dirty)
                return true;
            try
            {
                AtomicFile.WriteAllText(FilePath, Serialize());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Flush runs every frame; say it once per run of failures, not sixty times a second.
                if (!_lastFlushFailed)
                    _log($"Preferences not saved to '{FilePath}' ({ex.Message.ReplaceLineEndings(" ").Trim()}); the previous file is kept and saving will be retried.");
                _lastFlushFailed = true;
                _saveProblem = ex.Message.ReplaceLineEndings(" ").Trim();
                return false;
            }
            _dirty = false;
            _lastFlushFailed = false;
            _saveProblem = null;
            return true;
        }
    }

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // A key of another type reads as the caller's default.
            if (_values.TryGetValue(key, out entry) && entry.Kind == kind)
                return true;
        }
        entry = default;
        return false;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireWellFormed(key, nameof(key));
        lock (_gate)
        {
            // Games set the same value every frame; that should not cost a disk write.
            if (_values.TryGetValue(key, out Entry old) && old.SameAs(entry))
                return;
            _values[key] = entry;
            _dirty = true;
        }
    }

    // A lone surrogate cannot be written as UTF-8; refuse it here rather than fail every flush later.
    private static void RequireWellFormed(string text, string paramName)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                throw new ArgumentException($"Text has an unpaired surrogate at index {i}.", paramName);
        }
    }

    private static SortedDictionary<string, Entry> NewMap() => new(StringComparer.Ordinal);

    private string Serialize() => JsonFiles.Text(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        foreach (KeyValuePair<string, Entry> pair in _values)
        {
            w.WriteStartObject(pair.Key);
            Entry e = pair.Value;
            switch (e.Kind)
            {
                case Kind.Int: w.WriteNumber(IntTag, e.Int); break;
                // only finite values get here (see SetFloat); the writer gives the shortest text that reads back exactly
                case Kind.Float: w.WriteNumber(FloatTag, e.Float); break;
                default: w.WriteString(StringTag, e.Text!); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }) + "\n";

    private sealed record Loaded(SortedDictionary<string, Entry> Values, List<string> NonFinite);

    // Strict: an entry we cannot understand fails the whole file, so the next save cannot quietly drop it.
    // A float that is NaN or infinite is understood, and left out: it reads as absent.
    private static Loaded Parse(string text)
    {
        using JsonDocument doc = JsonFiles.Parse(text, ReadOptions);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"expected an object at the top, found {root.ValueKind}");

        if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v))
            throw new InvalidDataException("no \"version\" number");
        if (v != FormatVersion)
            throw new InvalidDataException($"unsupported version {v}");

        if (!root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no \"values\" object");

        SortedDictionary<string, Entry> map = NewMap();
        var nonFinite = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in values.EnumerateObject())
        {
            if (!seen.Add(property.Name))
                throw new InvalidDataException($"key '{property.Name}' appears twice");
            Entry entry = ParseEntry(property);
            if (entry.Kind == Kind.Float && !float.IsFinite(entry.Float))
                nonFinite.Add(property.Name);
            else
                map.Add(property.Name, entry);
        }
        return new Loaded(map, nonFinite);
    }

    private static Entry ParseEntry(JsonProperty property)
    {
        JsonElement holder = property.Value;
        if (holder.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"key '{property.Name}' is not an object like {{\"i\": 1}}");

        Entry? entry = null;
        foreach (JsonProperty typed in holder.EnumerateObject())
        {
            if (entry is not null)
                throw new InvalidDataException($"key '{property.Name}' holds more than one value");
            JsonElement value = typed.Value;
            entry = typed.Name switch
            {
                IntTag when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) => Entry.Of(i),
                FloatTag when TryReadFloat(value, out float f) => Entry.Of(f),
                StringTag when value.ValueKind == JsonValueKind.String => Entry.Of(value.GetString()!),
                _ => throw new InvalidDataException($"key '{property.Name}' has an unreadable value \"{typed.Name}\": {value.GetRawText()}"),
            };
        }
        return entry ?? throw new InvalidDataException($"key '{property.Name}' has no value");
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number)
            return float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "NaN": result = float.NaN; return true;
                case "Infinity": result = float.PositiveInfinity; return true;
                case "-Infinity": result = float.NegativeInfinity; return true;
            }
        }
        result = 0f;
        return false;
    }
}
