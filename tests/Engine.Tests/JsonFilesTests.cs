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
