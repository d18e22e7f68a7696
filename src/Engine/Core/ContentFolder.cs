using System;
using System.Collections.Generic;
using System.IO;

namespace Engine.Core;

/// <summary>
/// The content one run reads (level files, settings.json, fonts, tuning tables) and what it has read from them.
/// Each runtime has its own: two runs in one process, pointed at two folders, never see each other's files or
/// tables, and nothing of it is kept process-wide.
/// </summary>
public sealed class ContentFolder
{
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    readonly object gate = new();

    public string Root { get; }

    public ContentFolder(string root) => Root = Path.GetFullPath(root);

    /// <summary>The game's own content/: beside the program, else the nearest content/ above the working folder.</summary>
    public static ContentFolder Shipped() => new(FindShipped());

    public static string FindShipped()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(c, "settings.json"))) return c;
        }
        throw new DirectoryNotFoundException($"content folder not found beside {AppContext.BaseDirectory}");
    }

    /// <summary>Full path of a file in this folder; refuses paths that climb out of it.</summary>
    public string PathOf(string relative) => ContentFiles.PathIn(Root, relative);

    public bool Exists(string relative) => File.Exists(PathOf(relative));

    /// <summary>A text file of this folder, bounded like every file the game reads.</summary>
    public string ReadText(string relative) => ContentFiles.ReadTextFile(PathOf(relative));

    /// <summary>What this folder gave for <paramref name="key"/>, read on first use and kept for the run.</summary>
    public T Get<T>(string key, Func<ContentFolder, T> load) where T : class
    {
        lock (gate)
        {
            if (loaded.TryGetValue(key, out var had)) return (T)had;
        }
        var made = load(this);
        lock (gate)
        {
            if (loaded.TryGetValue(key, out var had)) return (T)had;
            loaded[key] = made;
            return made;
        }
    }
}
