/*
 * Checks how display text is stripped of rich-text tags and broken into lines. The wrap tests go
 * through code points and a fake font ten units wide per letter, so each expected break follows
 * from counting letters.
 */
using System.Linq;
using Desktop.Fonts;
using Xunit;

namespace Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>
    /// Recognised tags go in either letter case, even when never closed; an unknown tag, a bare
    /// comparison sign or a tag cut off before its bracket stays as text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#00B5FF><b>HEADSHOT</b></color> x2", "HEADSHOT x2")]
    [InlineData("<size=40>Big</size> <i>and</i> <B>bold</B>", "Big and bold")]
    [InlineData("3 < 5 and 7 > 2", "3 < 5 and 7 > 2")]
    [InlineData("<unknown>kept</unknown>", "<unknown>kept</unknown>")]
    [InlineData("<b", "<b")]
    [InlineData("<color=red>unclosed", "unclosed")]
    public void Strips_markup_and_keeps_other_brackets(string input, string shown) =>
        Assert.Equal(shown, TextLayout.StripRichText(input));

    // every letter is 10 wide, so widths read as letter counts
    static string[] Lines(string text, float width)
    {
        var cps = TextLayout.ToCodepoints(text);
        // Start and Count index the code point list, not the string, so each line is cut from cps.
        return TextLayout.Wrap(cps, width, _ => 10f)
            .Select(l => new string(cps.Skip(l.Start).Take(l.Count).Select(c => (char)c).ToArray()))
            .ToArray();
    }

    /// <summary>
    /// The limit is inclusive: "one two" measures 70 and fits in 70 but not in 60. A word wider
    /// than the line is split, width 0 turns wrapping off, and empty text still gives one line.
    /// </summary>
    [Theory]
    [InlineData("short", 100, new[] { "short" })]
    [InlineData("one two three", 80, new[] { "one two", "three" })]
    [InlineData("one two three", 70, new[] { "one two", "three" })]
    [InlineData("one two three", 60, new[] { "one", "two", "three" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]
    [InlineData("a\nb c", 1000, new[] { "a", "b c" })]
    [InlineData("no wrap when the width is zero", 0, new[] { "no wrap when the width is zero" })]
    [InlineData("", 50, new[] { "" })]
    public void Wraps_at_spaces_within_the_width(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Line_width_leaves_out_trailing_spaces_so_centred_text_is_centred()
    {
        var cps = TextLayout.ToCodepoints("ab   cd");
        // With its three spaces the first line would measure 50; only the two letters count,
        // giving 20.
        var lines = TextLayout.Wrap(cps, 40, _ => 10f);
        Assert.Equal(2, lines.Count);
        Assert.Equal(20f, lines[0].Width);
        Assert.Equal(20f, lines[1].Width);
    }
}
