using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using Engine.Prefs;

namespace Engine.Core;

/// <summary>
/// Reads a TrueType font and checks it before raylib sees it. The native font reader trusts every offset in
/// the file, so a cut-off or scrambled font would take the process down with no log line and no report.
/// A font passes when its table directory fits the file, the tables the reader needs are there, and every
/// table's checksum matches its bytes (which also catches a single flipped bit anywhere in them).
/// </summary>
public static class FontFile
{
    public const long MaxBytes = 16 * 1024 * 1024;

    static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>The font's bytes, or null with the reason it cannot be used.</summary>
    public static byte[]? Load(string path, out string? problem)
    {
        byte[] data;
        try { data = BoundedFile.ReadAllBytes(path, MaxBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "not found";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.ReplaceLineEndings(" ").Trim();
            return null;
        }
        problem = Problem(data);
        return problem == null ? data : null;
    }

    /// <summary>Null when the bytes are a font the native reader can take; else what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "the file is empty";
        if (data.Length < 12) return $"the file is only {data.Length} bytes long";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO"))
            return "it is not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0) return "it has no tables";
        if (12L + 16L * tables > data.Length) return $"it is cut off inside its table directory ({tables} tables)";

        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            string tag = TagText(record[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) return $"table '{tag}' runs past the end of the file";
            if (Sum(data.Slice((int)offset, (int)length), tag == "head") != checksum)
                return $"table '{tag}' is damaged (its checksum does not match)";
            found.Add(tag);
        }
        foreach (var t in Required)
            if (!found.Contains(t)) return $"table '{t}' is missing";
        if (!(found.Contains("glyf") && found.Contains("loca")) && !found.Contains("CFF "))
            return "it has no glyph outlines";
        return null;
    }

    // Big-endian words, the last one padded with zeros. The head table's checksum is taken with its
    // whole-file adjustment (bytes 8 to 11) counted as zero.
    static uint Sum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        int i = 0;
        for (; i + 4 <= table.Length; i += 4)
            if (!(head && i == 8)) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        if (i < table.Length)
        {
            uint last = 0;
            for (int k = 0; k < 4; k++) last = (last << 8) | (i + k < table.Length ? table[i + k] : 0u);
            if (!(head && i == 8)) sum += last;
        }
        return sum;
    }

    static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    static string TagText(ReadOnlySpan<byte> b)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = b[i] is >= 32 and < 127 ? (char)b[i] : '?';
        return new string(c);
    }
}
