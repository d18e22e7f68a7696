using System;
using System.Buffers;
using System.IO;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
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
