using System;
using System.Collections.Generic;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Game.Data;

/// <summary>Reads one of the game's small data files from content/ (comments allowed, size bounded) into a
/// JSON document, turning every problem into a <see cref="ContentFormatException"/> naming the file.</summary>
public sealed class ContentFile : IFieldErrors
{
    public const int MaxBytes = 256 * 1024;
    public string Name { get; }
    public ContentFile(string name) => Name = name;

    public Exception Fail(string field, string problem) => new ContentFormatException(Name, field, problem);

    readonly List<string> notes = new();
    /// <summary>Values a reader took with a fallback instead of refusing the file, for one log line.</summary>
    public IReadOnlyList<string> Notes => notes;
    public void Note(string problem) => notes.Add(problem);

    /// <summary>The file <paramref name="name"/> of a content folder; the name cannot climb out of it.</summary>
    public static JsonDocument Read(string contentRoot, string name)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(ContentFiles.PathIn(contentRoot, name), MaxBytes); }
        catch (Exception e) when (e is UnusableFileException or System.IO.IOException or UnauthorizedAccessException)
        {
            throw new ContentFormatException(name, "", e.Message);
        }
        return Parse(bytes, name);
    }

    public static JsonDocument Parse(string json, string name) => Parse(Encoding.UTF8.GetBytes(json), name);

    /// <summary>The file <paramref name="name"/> of a content folder, read into records by <paramref name="read"/>;
    /// <paramref name="file"/> holds the reader's notes.</summary>
    public static T Load<T>(string contentRoot, string name, Func<JsonElement, ContentFile, T> read, out ContentFile file)
    {
        using var doc = Read(contentRoot, name);
        file = new ContentFile(name);
        return read(doc.RootElement, file);
    }

    /// <summary>The copy of content/<paramref name="name"/> built into the game, for when the one on disk cannot be used.</summary>
    public static T BuiltIn<T>(string name, Func<JsonElement, ContentFile, T> read)
    {
        using var stream = typeof(ContentFile).Assembly.GetManifestResourceStream(BuiltInPrefix + name)
            ?? throw new InvalidOperationException($"{name} is not built into the game");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        using var doc = Parse(bytes, name);
        return read(doc.RootElement, new ContentFile(name));
    }

    /// <summary>Resource names of the tuning files built in (see Game.csproj).</summary>
    public const string BuiltInPrefix = "builtin/";

    /// <summary>The same from text (tests and tools), named <paramref name="name"/> in messages.</summary>
    public static T Parse<T>(string json, string name, Func<JsonElement, ContentFile, T> read)
    {
        using var doc = Parse(json, name);
        return read(doc.RootElement, new ContentFile(name));
    }

    public static JsonDocument Parse(byte[] utf8, string name)
    {
        if (utf8.Length > MaxBytes) throw new ContentFormatException(name, "", $"file is {utf8.Length} bytes; the limit is {MaxBytes}");
        var body = new ReadOnlyMemory<byte>(utf8);
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) body = body[3..];
        try
        {
            return JsonFiles.Parse(body, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        }
        catch (JsonTextException e)
        {
            throw new ContentFormatException(name, e.FieldName, e.Problem);
        }
        catch (JsonException e)
        {
            string msg = e.Message;
            int cut = msg.IndexOf(" LineNumber", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new ContentFormatException(name, "", $"not valid JSON: {msg.TrimEnd('.')} (line {(e.LineNumber ?? 0) + 1})");
        }
    }
}
