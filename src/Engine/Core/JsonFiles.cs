using System;
using System.Buffers;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// How every file the game and its tools write is made: the platform's <see cref="Utf8JsonWriter"/>, with
/// only what JSON requires escaped (quote, backslash, control characters), so a player's name in any script,
/// emoji included, stays readable in the file.
/// </summary>
public static class JsonFiles
{
    public static JsonWriterOptions Options(bool indented = true) =>
        new() { Indented = indented, Encoder = MinimalEscaping.Instance };

    /// <summary>The UTF-8 bytes <paramref name="write"/> produces.</summary>
    public static byte[] Bytes(Action<Utf8JsonWriter> write, bool indented = true)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, Options(indented))) write(w);
        return buffer.WrittenSpan.ToArray();
    }

    public static string Text(Action<Utf8JsonWriter> write, bool indented = true) => Encoding.UTF8.GetString(Bytes(write, indented));

    // ---- reading ----

    /// <summary>
    /// Reads a JSON document as every reader of the game does: besides what the parser refuses, a string or a name
    /// holding text that is not text (bytes that are not UTF-8, an escaped half of a surrogate pair) is refused as
    /// a <see cref="JsonTextException"/> naming the field, instead of failing later wherever the value is read.
    /// </summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options = default)
    {
        CheckText(utf8.Span, new JsonReaderOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.CommentHandling,
            MaxDepth = options.MaxDepth,
        });
        return JsonDocument.Parse(utf8, options);
    }

    /// <summary>The same for text already decoded (an escape can still name half a surrogate pair).</summary>
    public static JsonDocument Parse(string json, JsonDocumentOptions options = default) => Parse(Encoding.UTF8.GetBytes(json), options);

    /// <summary>Throws <see cref="JsonTextException"/> at the first string or name that is not valid text. A
    /// syntax error is left for the parser to report as it always does.</summary>
    public static void CheckText(ReadOnlySpan<byte> utf8, JsonReaderOptions options = default)
    {
        var reader = new Utf8JsonReader(utf8, options);
        // where the reader stands, for the message: names and indexes from the top
        var names = new List<string?>();
        var indexes = new List<int>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        Next(indexes);
                        names.Add(null);
                        indexes.Add(reader.TokenType == JsonTokenType.StartArray ? -1 : int.MinValue);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        names.RemoveAt(names.Count - 1);
                        indexes.RemoveAt(indexes.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        if (!IsText(ref reader, out string? name, out string? problem))
                            throw new JsonTextException(PathOf(names, indexes), $"a name {problem}", isName: true);
                        names[^1] = name;
                        break;
                    case JsonTokenType.String:
                        Next(indexes);
                        if (!IsText(ref reader, out _, out problem))
                            throw new JsonTextException(PathOf(names, indexes), $"the text {problem}", isName: false);
                        break;
                    default:
                        Next(indexes);
                        break;
                }
            }
        }
        catch (JsonException e) when (e is not JsonTextException)
        {
            // a syntax error: the parser says it in its own words
        }
    }

    static void Next(List<int> indexes)
    {
        if (indexes.Count > 0 && indexes[^1] != int.MinValue) indexes[^1]++;
    }

    static string PathOf(List<string?> names, List<int> indexes)
    {
        var sb = new StringBuilder("$");
        for (int i = 0; i < names.Count; i++)
        {
            if (indexes[i] != int.MinValue) sb.Append('[').Append(Math.Max(indexes[i], 0).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(']');
            else if (names[i] != null) sb.Append('.').Append(names[i]);
        }
        return sb.ToString();
    }

    static bool IsText(ref Utf8JsonReader reader, out string? value, out string? problem)
    {
        value = null;
        problem = null;
        ReadOnlySpan<byte> raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        if (!Utf8.IsValid(raw)) { problem = "holds bytes that are not UTF-8 text"; return false; }
        try
        {
            value = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            problem = "holds an escaped half of a surrogate pair (\\uD800 to \\uDFFF alone), which is not text";
            return false;
        }
    }

    /// <summary>Escapes what JSON needs and nothing else.</summary>
    sealed class MinimalEscaping : JavaScriptEncoder
    {
        public static readonly MinimalEscaping Instance = new();

        public override int MaxOutputCharactersPerInputCharacter => 6; // \uXXXX

        public override bool WillEncode(int unicodeScalar) => unicodeScalar < 0x20 || unicodeScalar == '"' || unicodeScalar == '\\';

        public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
        {
            for (int i = 0; i < textLength; i++)
                if (WillEncode(text[i])) return i;
            return -1;
        }

        public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
        {
            string e = unicodeScalar switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < 0x20 => "\\u" + unicodeScalar.ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
                _ => char.ConvertFromUtf32(unicodeScalar),
            };
            if (e.Length > bufferLength) { numberOfCharactersWritten = 0; return false; }
            for (int i = 0; i < e.Length; i++) buffer[i] = e[i];
            numberOfCharactersWritten = e.Length;
            return true;
        }
    }
}

/// <summary>A JSON file whose string or name at <see cref="JsonException.Path"/> is not valid text.</summary>
public sealed class JsonTextException : JsonException
{
    public JsonTextException(string path, string problem, bool isName)
        : base($"{(isName ? "in" : "at")} '{path}' {problem}", path, null, null)
    {
        Field = path;
        IsName = isName;
        Problem = problem;
    }

    /// <summary>What is wrong, without where (for readers that name the field their own way).</summary>
    public string Problem { get; }

    /// <summary>The field as the game's other messages name one: <c>values.gold</c>, <c>enemies[3]</c>.</summary>
    public string FieldName => Field.StartsWith("$.", StringComparison.Ordinal) ? Field[2..] : Field == "$" ? "" : Field[1..];

    /// <summary>Where it is, as <c>$.values.gold</c> or <c>$.enemies[3]</c>.</summary>
    public string Field { get; }
    /// <summary>A name is broken, not a value (the field is then the object holding it).</summary>
    public bool IsName { get; }
}
