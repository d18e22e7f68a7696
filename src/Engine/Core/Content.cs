using System;
using System.IO;
using Engine.Prefs;
using Engine.UI;

namespace Engine.Core;

/// <summary>The game's shipped data folder (content/ beside the program), and text resources in it.</summary>
public static class Content
{
    static string? root;

    /// <summary>content/ next to the program, else the nearest content/ above the working folder.</summary>
    public static string Root
    {
        get
        {
            if (root != null) return root;
            var beside = Path.Combine(AppContext.BaseDirectory, "content");
            if (Directory.Exists(beside)) return root = beside;
            for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(c) && File.Exists(Path.Combine(c, "settings.json"))) return root = c;
            }
            throw new DirectoryNotFoundException($"content folder not found beside {AppContext.BaseDirectory}");
        }
        set => root = value;
    }

    /// <summary>Full path of a file under content/; refuses paths that climb out of it.</summary>
    public static string PathOf(string relative) => PathIn(Root, relative);

    /// <summary>Full path of a file under another content folder (a run's own); the same refusal.</summary>
    public static string PathIn(string contentRoot, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(contentRoot, relative));
        var rootFull = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) throw new ArgumentException($"'{relative}' is outside the content folder");
        return full;
    }

    public static bool Exists(string relative) => File.Exists(PathOf(relative));
    /// <summary>Shipped text files are small; anything past this is not one of ours.</summary>
    public const long MaxTextBytes = 4 * 1024 * 1024;

    /// <summary>Reads a shipped text file (a leading byte-order mark is dropped). Only a regular file up to
    /// <see cref="MaxTextBytes"/> is read; anything else throws an <see cref="IOException"/>.</summary>
    public static string ReadText(string relative) => ReadTextFile(PathOf(relative));

    /// <summary>The same for a file anywhere (a copy of a shipped file, a file in the data folder).</summary>
    /// <summary>A JSON file's bytes, limited as <see cref="ReadTextFile"/> is, without a byte-order mark; read with
    /// <see cref="JsonFiles.Parse(ReadOnlyMemory{byte}, System.Text.Json.JsonDocumentOptions)"/> so text that is not text is refused, never replaced.</summary>
    public static ReadOnlyMemory<byte> ReadJsonFile(string path)
    {
        var bytes = BoundedFile.ReadAllBytes(path, MaxTextBytes);
        return bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;
    }

    public static string ReadTextFile(string path)
    {
        var bytes = BoundedFile.ReadAllBytes(path, MaxTextBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
