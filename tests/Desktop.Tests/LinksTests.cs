/*
 * Checks that Links.WebAddress hands back an address only for absolute http and https text, and
 * null for the other inputs tried.
 */
using Desktop.Host;
using Xunit;

namespace Desktop.Tests;

public class LinksTests
{
    /// <summary>
    /// An accepted address comes back normalised: outer spaces trimmed, a bare host given its
    /// slash, an inner space escaped.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/game?id=1", "https://example.com/game?id=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  https://example.com/a b", "https://example.com/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("market://details?id=x", null)]
    [InlineData("-x https://example.com", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("example.com", null)]
    [InlineData("", null)]
    public void Only_web_addresses_are_opened(string url, string? opened) =>
        Assert.Equal(opened, Links.WebAddress(url));
}
