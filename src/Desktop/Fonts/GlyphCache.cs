using System;
using System.Buffers.Binary;
using System.IO;
using Engine.Prefs;
using Raylib_cs;

namespace Desktop.Fonts;

/// <summary>
/// A face's distance-field glyphs kept in the data folder, so only the first start pays for making them. The file
/// names the font bytes, size and letters it was made from, and ends with a checksum of everything before it: a
/// file that is cut off, damaged or made from another font is refused, and the glyphs are made anew. Every size in
/// it is checked before anything reaches native code, which trusts them.
/// </summary>
internal static unsafe class GlyphCache
{
    static ReadOnlySpan<byte> Magic => "SFGLYPH1"u8;
    /// <summary>Bigger than any glyph of the UI's size; a size past it is damage.</summary>
    const int MaxSide = 512;
    const int GlyphHeader = 4 * 9;

    /// <summary>What a cache must have been made from: the font's bytes, the size and the letters.</summary>
    public static ulong KeyOf(ReadOnlySpan<byte> font, int baseSize, ReadOnlySpan<int> codepoints)
    {
        ulong h = Fnv(font, 14695981039346656037UL);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(word, baseSize);
        h = Fnv(word, h);
        foreach (int c in codepoints)
        {
            BinaryPrimitives.WriteInt32LittleEndian(word, c);
            h = Fnv(word, h);
        }
        return h;
    }

    static ulong Fnv(ReadOnlySpan<byte> data, ulong h)
    {
        foreach (byte b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    /// <summary>Writes the glyphs (beside, then moved over the old file, so a reader never sees half of one).
    /// False when they are not the one-byte images the cache holds.</summary>
    public static bool Write(string path, ulong key, GlyphInfo* glyphs, int count)
    {
        long size = Magic.Length + 8 + 4 + 8;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            // a letter the font lacks has no image at all, which is kept as it is
            if (im.Data != null && (im.Format != PixelFormat.UncompressedGrayscale || im.Mipmaps != 1)) return false;
            if (im.Width < 0 || im.Height < 0 || im.Width > MaxSide || im.Height > MaxSide) return false;
            size += GlyphHeader + (im.Data == null ? 0 : (long)im.Width * im.Height);
        }
        var bytes = new byte[size];
        var s = bytes.AsSpan();
        Magic.CopyTo(s);
        int at = Magic.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(s[at..], key); at += 8;
        BinaryPrimitives.WriteInt32LittleEndian(s[at..], count); at += 4;
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            int n = g.Image.Data == null ? 0 : g.Image.Width * g.Image.Height;
            foreach (int v in stackalloc[] { g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, g.Image.Width, g.Image.Height,
                         g.Image.Mipmaps, (int)g.Image.Format, g.Image.Data == null ? 0 : 1 })
            {
                BinaryPrimitives.WriteInt32LittleEndian(s[at..], v);
                at += 4;
            }
            new ReadOnlySpan<byte>(g.Image.Data, n).CopyTo(s[at..]);
            at += n;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(s[at..], Fnv(s[..at], 14695981039346656037UL));
        string folder = Path.GetDirectoryName(path)!;
        // a cache folder that is a link would put the glyphs in a folder elsewhere
        if (Engine.Prefs.DiskWrites.IsLink(folder)) throw new IOException($"'{folder}' is a link, not a folder of the game's");
        Directory.CreateDirectory(folder);
        // two games started at once on one save each write their own
        string part = $"{path}.{Environment.ProcessId}.part";
        try
        {
            using (var file = Engine.Prefs.DiskWrites.CreateNew(part)) file.Write(bytes);
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            // half a cache on a full disk would only take the room the save needs
            try { File.Delete(part); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return true;
    }

    /// <summary>The glyphs of a sound cache made from <paramref name="key"/>, in raylib's memory as if raylib had
    /// made them; null with the reason otherwise (null reason: there is no cache yet).</summary>
    public static GlyphInfo* Read(string path, ulong key, ReadOnlySpan<int> codepoints, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = Engine.Prefs.BoundedFile.ReadAllBytes(path, 64L * 1024 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return null; }
        var s = new ReadOnlySpan<byte>(bytes);
        int end = s.Length - 8;
        if (end < Magic.Length + 12 || !s[..Magic.Length].SequenceEqual(Magic)) { problem = "not a glyph cache"; return null; }
        if (BinaryPrimitives.ReadUInt64LittleEndian(s[end..]) != Fnv(s[..end], 14695981039346656037UL)) { problem = "damaged (its checksum does not match)"; return null; }
        int at = Magic.Length;
        if (BinaryPrimitives.ReadUInt64LittleEndian(s[at..]) != key) { problem = "made from another font"; return null; }
        at += 8;
        if (BinaryPrimitives.ReadInt32LittleEndian(s[at..]) != codepoints.Length) { problem = "made for other letters"; return null; }
        at += 4;

        // checked whole before any native memory is taken
        int check = at;
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (check + GlyphHeader > end) { problem = "cut off"; return null; }
            int value = ReadInt(s, check), w = ReadInt(s, check + 16), h = ReadInt(s, check + 20);
            int mipmaps = ReadInt(s, check + 24), format = ReadInt(s, check + 28), hasData = ReadInt(s, check + 32);
            if (value != codepoints[i]) { problem = "made for other letters"; return null; }
            bool image = hasData == 1 && format == (int)PixelFormat.UncompressedGrayscale && mipmaps == 1;
            bool none = hasData == 0 && format is >= 0 and <= 64 && mipmaps is >= 0 and <= 1;
            if (w < 0 || h < 0 || w > MaxSide || h > MaxSide || !(image || none)) { problem = "damaged (a glyph makes no sense)"; return null; }
            check += GlyphHeader + (hasData == 1 ? w * h : 0);
        }
        if (check != end) { problem = "damaged (its length does not match its glyphs)"; return null; }

        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = new GlyphInfo
            {
                Value = ReadInt(s, at),
                OffsetX = ReadInt(s, at + 4),
                OffsetY = ReadInt(s, at + 8),
                AdvanceX = ReadInt(s, at + 12),
                Image = new Image
                {
                    Width = ReadInt(s, at + 16),
                    Height = ReadInt(s, at + 20),
                    Mipmaps = ReadInt(s, at + 24),
                    Format = (PixelFormat)ReadInt(s, at + 28),
                },
            };
            bool hasData = ReadInt(s, at + 32) == 1;
            at += GlyphHeader;
            if (hasData)
            {
                // raylib frees glyph images itself, so they live in its memory
                int n = g.Image.Width * g.Image.Height;
                g.Image.Data = Raylib.MemAlloc((uint)Math.Max(1, n));
                s.Slice(at, n).CopyTo(new Span<byte>(g.Image.Data, n));
                at += n;
            }
            glyphs[i] = g;
        }
        return glyphs;
    }

    static int ReadInt(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt32LittleEndian(s[at..]);
}
