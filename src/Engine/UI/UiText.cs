using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.UI;

/// <summary>How wide each letter is, per unit of font size, in the face the window draws with.</summary>
public interface IGlyphAdvance
{
    float Advance(int codepoint, bool bold);
}

/// <summary>
/// The player's text size for one run, and the letters' widths to fit it with. At 100 % every text is drawn
/// at the size its screen gives it; at another size each text grows (or shrinks) by the factor, wraps inside
/// its box and, where the box has no room for all of the growth, stops at the largest size that still fits,
/// never smaller than its own size at 100 %.
/// </summary>
public sealed class UiText
{
    public const float LineSpacing = 1.08f;
    public const float MinScale = 0.8f, MaxScale = 1.5f;

    float scale = 1f;
    public float Scale { get => scale; set => scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f; }

    /// <summary>Null until the game or the window gives one: text is then drawn at its scaled size unfitted.</summary>
    public IGlyphAdvance? Metrics { get; set; }

    public static UiText Of(Runtime rt) => rt.Registry.State<UiText>();

    /// <summary>The size a text is drawn at, in canvas units, for a box of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public float SizeFor(string text, int fontSize, bool bold, float width, float height)
    {
        float target = fontSize * scale;
        if (scale == 1f || Metrics == null || string.IsNullOrEmpty(text)) return target;
        float floor = fontSize * MathF.Min(1f, scale);
        if (target <= floor) return target;
        var cps = TextWrap.ToCodepoints(TextWrap.StripRichText(text));
        if (Fits(cps, target, bold, width, height)) return target;
        // down in small steps from the wished size to the size it had at 100 %
        float step = MathF.Max(0.5f, fontSize * 0.04f);
        for (float s = target - step; s > floor; s -= step)
            if (Fits(cps, s, bold, width, height)) return s;
        return floor;
    }

    bool Fits(int[] cps, float size, bool bold, float width, float height) => Measure(cps, size, bold, width, height, Metrics!);

    /// <summary>True when the text at this size, wrapped to the width, stays inside the box with every word whole
    /// (a word broken between its letters has not fitted either).</summary>
    public static bool Measure(int[] cps, float size, bool bold, float width, float height, IGlyphAdvance metrics)
    {
        var lines = TextWrap.Wrap(cps, width, c => metrics.Advance(c, bold) * size);
        if (lines.Count * size * LineSpacing > height + 0.5f) return false;
        // the same allowance as the wrap's: a word the wrap would break is a word that does not fit
        foreach (var l in lines)
            if (l.Width > width + 0.01f) return false;
        float word = 0f;
        foreach (int c in cps)
        {
            if (c is ' ' or '\t' or '\n') { word = 0f; continue; }
            word += metrics.Advance(c, bold) * size;
            if (word > width + 0.01f) return false;
        }
        return true;
    }
}

/// <summary>
/// Letter widths read from a TrueType font's own tables, rounded as the window's font reader rounds them
/// (to whole pixels at the size the glyphs are made at), so a text measured here breaks where it is drawn.
/// </summary>
public sealed class FontMetrics : IGlyphAdvance
{
    /// <summary>The size the window makes its glyphs at.</summary>
    public const int BakeSize = 48;

    readonly Dictionary<int, float> regular, bold;

    FontMetrics(Dictionary<int, float> regular, Dictionary<int, float> bold) { this.regular = regular; this.bold = bold; }

    public float Advance(int codepoint, bool bold)
    {
        var table = bold ? this.bold : regular;
        if (table.TryGetValue(codepoint, out var a)) return a;
        return table.TryGetValue('?', out var q) ? q : 0.5f;
    }

    /// <summary>The two faces' widths, or null when either file is not a usable font.</summary>
    public static FontMetrics? Load(string regularPath, string boldPath)
    {
        var r = Widths(regularPath);
        var b = Widths(boldPath);
        return r == null ? null : new FontMetrics(r, b ?? r);
    }

    static Dictionary<int, float>? Widths(string path)
    {
        var data = FontFile.Load(path, out _);
        if (data == null) return null;
        try { return Read(data); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException) { return null; }
    }

    static Dictionary<int, float>? Read(ReadOnlySpan<byte> f)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            var rec = f.Slice(12 + 16 * i, 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (System.Text.Encoding.ASCII.GetString(rec[..4]))
            {
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (hhea < 0 || hmtx < 0 || cmap < 0) return null;
        int ascent = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 4)..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 6)..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(f[(hhea + 34)..]);
        if (ascent - descent <= 0 || metrics == 0) return null;
        float scale = BakeSize / (float)(ascent - descent);

        int sub = FindUnicodeMap(f, cmap);
        if (sub < 0) return null;
        var widths = new Dictionary<int, float>();
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f[(sub + 6)..]);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + 2 * s)..]);
            int rangeAt = ranges + 2 * s;
            int range = BinaryPrimitives.ReadUInt16BigEndian(f[rangeAt..]);
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + range + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                int m = Math.Min(glyph, metrics - 1);
                int advance = BinaryPrimitives.ReadUInt16BigEndian(f[(hmtx + 4 * m)..]);
                // whole pixels at the bake size, as the glyphs the window draws carry them
                widths[c] = (int)(advance * scale) / (float)BakeSize;
            }
        }
        return widths;
    }

    /// <summary>The offset of the font's Unicode (format 4) character map, or -1.</summary>
    static int FindUnicodeMap(ReadOnlySpan<byte> f, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        for (int i = 0; i < count; i++)
        {
            int platform = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 4 + 8 * i)..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 6 + 8 * i)..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f[(cmap + 8 + 8 * i)..]);
            bool unicode = platform == 0 || (platform == 3 && encoding == 1);
            if (unicode && BinaryPrimitives.ReadUInt16BigEndian(f[offset..]) == 4) return offset;
        }
        return -1;
    }
}
