using System;
using System.IO;
using Engine.Prefs;

namespace Engine.Core;

/// <summary>Reading the game's text files safely: bounded, regular files only, no climbing out of a folder.</summary>
public static class ContentFiles
{
    /// <summary>Shipped text files are small; anything past this is not one of ours.</summary>
    public const long MaxTextBytes = 4 * 1024 * 1024;

    /// <summary>Full path of a file under a content folder; refuses paths that climb out of it.</summary>
    public static string PathIn(string contentRoot, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(contentRoot, relative));
        var rootFull = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) throw new ArgumentException($"'{relative}' is outside the content folder");
        return full;
    }

    /// <summary>A JSON file's bytes, limited as <see cref="ReadTextFile"/> is, without a byte-order mark; read with
    /// <see cref="Engine.UI.JsonFiles.Parse(ReadOnlyMemory{byte}, System.Text.Json.JsonDocumentOptions)"/> so text that is not text is refused, never replaced.</summary>
    public static ReadOnlyMemory<byte> ReadJsonFile(string path)
    {
        var bytes = BoundedFile.ReadAllBytes(path, MaxTextBytes);
        return bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;
    }

    /// <summary>A text file (a leading byte-order mark is dropped). Only a regular file up to
    /// <see cref="MaxTextBytes"/> is read; anything else throws an <see cref="IOException"/>.</summary>
    public static string ReadTextFile(string path)
    {
        var bytes = BoundedFile.ReadAllBytes(path, MaxTextBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
