/*
 * Reads typed, range-checked values out of parsed JSON and reports the first problem with the path
 * of the field that caused it. The constructor checks an object's field names up front; the
 * readers then look a field up, test its JSON kind, test its range and only then convert it.
 * Vectors and floats end in the static Number, and nested lists hand each element and its path to
 * a callback, which can build the next JsonFields from them. Failures go through IFieldErrors, so
 * the caller decides the exception type.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.UI;

namespace Game.Data;

/// <summary>Turns a problem found at a field path into the loader's own exception (file, field, problem).</summary>
public interface IFieldErrors
{
    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw r.Fail(...)", also
    /// after ??, and the compiler knows the path ends there.
    /// </summary>
    Exception Fail(string field, string problem);
}

/// <summary>One JSON object being read: knows its path, refuses unknown and repeated fields.</summary>
public readonly struct JsonFields
{
    public readonly IFieldErrors R;
    /// <summary>
    /// A view into its JsonDocument, so reading has to finish before that document is disposed.
    /// </summary>
    readonly JsonElement e;
    readonly string path;

    public JsonFields(IFieldErrors r, JsonElement element, string path, string[] allowed)
    {
        // Set before the checks because Child, used in their messages, needs path.
        R = r; e = element; this.path = path;
        if (element.ValueKind != JsonValueKind.Object) throw r.Fail(path, $"expected an object, got {Describe(element)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            // Names match exactly, case included, so a misspelt optional field is refused rather
            // than silently replaced by its fallback.
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw r.Fail(Child(p.Name), $"unknown field (known here: {string.Join(", ", allowed)})");
            // TryGetProperty would settle for one of two equal names, hiding the other value from
            // whoever edits the file.
            if (!seen.Add(p.Name)) throw r.Fail(Child(p.Name), "field appears twice");
        }
    }

    /// <summary>
    /// Under the path "guns[2]", "damage" becomes "guns[2].damage"; at the root, where path is
    /// empty, it stays "damage".
    /// </summary>
    public string Child(string name) => path.Length == 0 ? name : path + "." + name;
    public bool Has(string name) => e.TryGetProperty(name, out _);

    public JsonElement Req(string name) =>
        e.TryGetProperty(name, out var v) ? v : throw R.Fail(Child(name), "required field is missing");

    /// <summary>
    /// The fallback serves only an absent field and is returned without a range check; an explicit
    /// null is present and fails as not a number.
    /// </summary>
    public float Num(string name, float min, float max, float? fallback = null)
    {
        if (!e.TryGetProperty(name, out var v))
            return fallback ?? throw R.Fail(Child(name), "required field is missing");
        return Number(R, v, Child(name), min, max);
    }

    public int Int(string name, int min, int max, int? fallback = null)
    {
        if (!e.TryGetProperty(name, out var v))
            return fallback ?? throw R.Fail(Child(name), "required field is missing");
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 and for 3000000000, which overflows an int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw R.Fail(Child(name), $"expected a whole number, got {Describe(v)}");
        if (i < min || i > max) throw R.Fail(Child(name), $"is {i}; it must be between {min} and {max}");
        return i;
    }

    public int Faction(string name)
    {
        // The full int range lets a wrong number through to the check below, whose message names
        // the factions. An absent field gives 2.
        int f = Int(name, int.MinValue, int.MaxValue, 2);
        if (f != 2 && f != 3) throw R.Fail(Child(name), $"is {f}; factions are 2 (hostile) or 3");
        return f;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        throw R.Fail(Child(name), $"expected true or false, got {Describe(v)}");
    }

    public string Str(string name, int maxLength) =>
        OptStr(name, maxLength) ?? throw R.Fail(Child(name), "required field is missing");

    /// <summary>
    /// Null means absent only: an empty string or a JSON null that is present fails.
    /// </summary>
    public string? OptStr(string name, int maxLength)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw R.Fail(Child(name), $"expected a string, got {Describe(v)}");
        string s = v.GetString()!;
        if (s.Length == 0 || s.Length > maxLength) throw R.Fail(Child(name), $"must be 1 to {maxLength} characters long");
        return s;
    }

    public T Choice<T>(string name, (string, T)[] options)
    {
        // The limit of 32 applies before matching, so a longer option key could never be chosen.
        string s = Str(name, 32);
        foreach (var (key, value) in options) if (key == s) return value;
        var keys = new string[options.Length];
        for (int i = 0; i < options.Length; i++) keys[i] = options[i].Item1;
        throw R.Fail(Child(name), $"'{s}' is not one of: {string.Join(", ", keys)}");
    }

    public Color Colour(string name) => OptColour(name) ?? throw R.Fail(Child(name), "required field is missing");

    public Color? OptColour(string name)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw R.Fail(Child(name), $"expected a colour \"#RRGGBB\", got {Describe(v)}");
        string s = v.GetString()!;
        bool ok = s.Length == 7 && s[0] == '#';
        // Stops at the first bad character, and the length test before it keeps s[i] in range:
        // "#12G456" ends at i = 3.
        for (int i = 1; ok && i < 7; i++) ok = Uri.IsHexDigit(s[i]);
        if (!ok) throw R.Fail(Child(name), $"'{s}' is not a colour of the form #RRGGBB");
        return Color.Hex(s);
    }

    public Vector3 V3(string name) => Vec3(R, Req(name), Child(name));

    public Vector3 Size(string name)
    {
        var v = V3(name);
        // V3 has already applied its position limits, so a Y of 201 fails there under "[1]", while
        // an X of 500 gets through and is refused here.
        if (v.X <= 0 || v.Y <= 0 || v.Z <= 0 || v.X > 200 || v.Y > 200 || v.Z > 200)
            throw R.Fail(Child(name), $"({F(v.X)}, {F(v.Y)}, {F(v.Z)}) must be above 0 and at most 200 on every axis");
        return v;
    }

    public Vector2 V2(string name)
    {
        var v = Req(name);
        string p = Child(name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw R.Fail(p, $"expected [x, z], got {Describe(v)}");
        return new Vector2(Number(R, v[0], p + "[0]", -1000, 1000), Number(R, v[1], p + "[1]", -1000, 1000));
    }

    /// <summary>
    /// Static, so a list callback can use it on an element and path directly. Y has the narrower
    /// range, -50 to 200.
    /// </summary>
    public static Vector3 Vec3(IFieldErrors r, JsonElement v, string p)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw r.Fail(p, $"expected [x, y, z], got {Describe(v)}");
        return new Vector3(Number(r, v[0], p + "[0]", -1000, 1000), Number(r, v[1], p + "[1]", -50, 200), Number(r, v[2], p + "[2]", -1000, 1000));
    }

    public IReadOnlyList<T> List<T>(string name, bool required, Func<JsonElement, string, T> item, int minCount = 0, int maxCount = 4096)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            if (required) throw R.Fail(Child(name), "required field is missing");
            // An absent optional list is empty even when minCount is above 0; the count limits
            // bind only a list that is present.
            return Array.Empty<T>();
        }
        string p = Child(name);
        if (v.ValueKind != JsonValueKind.Array) throw R.Fail(p, $"expected a list, got {Describe(v)}");
        int n = v.GetArrayLength();
        if (n < minCount || n > maxCount) throw R.Fail(p, $"has {n} entries; it needs {minCount} to {maxCount}");
        var list = new List<T>(n);
        int i = 0;
        // Entries keep file order and are numbered from 0, so the third one of "spawns" reports as
        // "spawns[2]".
        foreach (var x in v.EnumerateArray()) list.Add(item(x, $"{p}[{i++}]"));
        return list;
    }

    public static float Number(IFieldErrors r, JsonElement v, string p, float min, float max)
    {
        // JSON has no literal for these, so they can only arrive as strings; they get a clearer
        // message than a wrong kind would.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity")
            throw r.Fail(p, $"{v.GetString()} is not a finite number");
        if (v.ValueKind != JsonValueKind.Number) throw r.Fail(p, $"expected a number, got {Describe(v)}");
        double d = v.GetDouble();
        // 1e39 is finite as a double but becomes infinity as a float, hence both tests.
        if (!double.IsFinite(d) || !float.IsFinite((float)d)) throw r.Fail(p, $"{v.GetRawText()} is not a finite number");
        if (d < min || d > max) throw r.Fail(p, $"is {v.GetRawText()}; it must be between {F(min)} and {F(max)}");
        return (float)d;
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{Clip(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps a long value from swamping the message: 30 characters become the first 24 plus "...".
    /// </summary>
    static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "...";
    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
