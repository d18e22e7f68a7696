using System;
using System.Text;
using System.Text.Json;
using Engine;

namespace Game.Data;

/// <summary>Reads one of the game's small data files from content/ (comments allowed, size bounded) into a
/// JSON document, turning every problem into a <see cref="ContentFormatException"/> naming the file.</summary>
public sealed class ContentFile : IFieldErrors
{
    public const int MaxBytes = 256 * 1024;
    public string Name { get; }
    public ContentFile(string name) => Name = name;

    public Exception Fail(string field, string problem) => new ContentFormatException(Name, field, problem);

    /// <summary>The shipped file content/<paramref name="name"/>.</summary>
    public static JsonDocument Read(string name)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(Content.PathOf(name), MaxBytes); }
        catch (Exception e) when (e is UnusableFileException or System.IO.IOException or UnauthorizedAccessException)
        {
            throw new ContentFormatException(name, "", e.Message);
        }
        return Parse(bytes, name);
    }

    public static JsonDocument Parse(string json, string name) => Parse(Encoding.UTF8.GetBytes(json), name);

    /// <summary>The shipped file content/<paramref name="name"/>, read into records by <paramref name="read"/>.</summary>
    public static T Load<T>(string name, Func<JsonElement, ContentFile, T> read)
    {
        using var doc = Read(name);
        return read(doc.RootElement, new ContentFile(name));
    }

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
            return JsonDocument.Parse(body, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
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
