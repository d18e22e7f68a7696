using System.Text.Json;
using Engine.Core;
using Engine.UI;
using Xunit;

namespace Engine.Tests;

public class JsonFilesTests
{
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("quote \" and \\ backslash", "\"quote \\\" and \\\\ backslash\"")]
    [InlineData("line\nfeed\ttab\rreturn", "\"line\\nfeed\\ttab\\rreturn\"")]
    [InlineData("nul\0bell\u0007", "\"nul\\u0000bell\\u0007\"")]
    [InlineData("Lautstärke 音量 🎮", "\"Lautstärke 音量 🎮\"")]   // any script stays readable
    [InlineData("</script>&'+`", "\"</script>&'+`\"")]          // nothing escaped that JSON does not need
    public void TextIsEscapedAsJsonNeedsAndNoMoreAndReadsBackExactly(string value, string written)
    {
        string json = JsonFiles.Text(w => w.WriteStringValue(value), indented: false);
        Assert.Equal(written, json);
        Assert.Equal(value, JsonDocument.Parse(json).RootElement.GetString());
    }
}

public class JsonTextTests
{
    /// <summary>Text that is not text, inside a value or a name, at the top or deep down: refused with where it is.</summary>
    [Theory]
    [InlineData("{\"a\": \"ok\", \"b\": \"\\ud800\"}", "$.b", false)]                      // a lone high half
    [InlineData("{\"a\": [\"x\", \"\\udc00 tail\"]}", "$.a[1]", false)]                 // a lone low half
    [InlineData("{\"a\": {\"\\ud83d\": 1}}", "$.a", true)]                              // in a name
    [InlineData("{\"a\": \"\\ud83d\\u0041\"}", "$.a", false)]                          // a high half and no low one
    [InlineData("{\"a\": \"BAD\"}", "$.a", false)]                                     // bytes that are not UTF-8
    [InlineData("{\"BAD\": 1}", "$", true)]
    [InlineData("[1, {\"k\": [true, \"BAD\"]}]", "$[1].k[1]", false)]
    public void Text_that_is_not_text_is_refused_with_its_field(string json, string field, bool isName)
    {
        byte[] bytes = Bytes(json);
        var e = Assert.Throws<JsonTextException>(() => JsonFiles.Parse(bytes));
        Assert.Equal(field, e.Field);
        Assert.Equal(isName, e.IsName);
        Assert.Contains(field, e.Message);
        Assert.IsAssignableFrom<JsonException>(e); // every reader already handles a JSON file that cannot be used
    }

    [Theory]
    [InlineData("{\"a\": \"\\ud83d\\ude00 and é and 音\"}")] // a whole pair, and text of any script
    [InlineData("{\"a\": \"\\u0000\"}")]
    [InlineData("[]")]
    public void Good_text_reads(string json) => JsonFiles.Parse(Bytes(json)).Dispose();

    [Fact]
    public void A_syntax_error_is_still_the_parsers_own()
    {
        var e = Assert.ThrowsAny<JsonException>(() => JsonFiles.Parse(Bytes("{\"a\": ")));
        Assert.IsNotType<JsonTextException>(e);
    }

    /// <summary>"BAD" stands for a byte sequence no UTF-8 encoder writes: a lone continuation byte and a cut one.</summary>
    static byte[] Bytes(string json)
    {
        var s = System.Text.Encoding.UTF8.GetBytes(json);
        var list = new System.Collections.Generic.List<byte>();
        for (int i = 0; i < s.Length; i++)
        {
            if (i + 2 < s.Length && s[i] == 'B' && s[i + 1] == 'A' && s[i + 2] == 'D') { list.AddRange(new byte[] { 0x80, 0xE2, 0x82 }); i += 2; }
            else list.Add(s[i]);
        }
        return list.ToArray();
    }
}
