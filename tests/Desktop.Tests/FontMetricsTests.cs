/*
 * Gets the letter widths of both faces twice, from the font files through FontMetrics and from the
 * glyphs FontBake makes, and requires them to agree exactly. The baked glyphs are native memory,
 * so the finally block releases them whether or not the comparison held.
 */
using System;
using System.IO;
using Desktop.Fonts;
using Engine.UI;
using Raylib_cs;
using Xunit;

namespace Desktop.Tests;

/// <summary>The letter widths the layout checks measure with are the ones the window draws with.</summary>
public unsafe class FontMetricsTests
{
    static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    [Fact]
    public void Widths_read_from_the_font_files_match_the_glyphs_the_window_makes()
    {
        var metrics = FontMetrics.Load(Path.Combine(Fonts, "DejaVuSans.ttf"), Path.Combine(Fonts, "DejaVuSans-Bold.ttf"));
        Assert.NotNull(metrics);
        Assert.Equal(FontBake.BaseSize, FontMetrics.BakeSize);
        var (regular, bold) = FontBake.Start(Fonts).Take();
        try
        {
            int compared = 0;
            foreach (var (face, isBold) in new[] { (regular, false), (bold, true) })
                for (int i = 0; i < FontBake.Codepoints.Length; i++)
                {
                    var g = face.Glyphs[i];
                    if (g.AdvanceX == 0) continue;
                    // Advance gives the width as a fraction of the font size, so it is scaled by
                    // BaseSize first: 0.5 at a size of 40 would be 20 pixels.
                    Assert.True(g.AdvanceX == metrics!.Advance(g.Value, isBold) * FontBake.BaseSize, $"U+{g.Value:X4} bold={isBold}: {g.AdvanceX} drawn, {metrics.Advance(g.Value, isBold) * FontBake.BaseSize} measured");
                    compared++;
                }
            // Counted over both faces, so the test can't pass by skipping nearly all glyphs.
            Assert.True(compared > 300);
        }
        finally
        {
            Raylib.UnloadFontData(regular.Glyphs, FontBake.Codepoints.Length);
            Raylib.UnloadFontData(bold.Glyphs, FontBake.Codepoints.Length);
        }
    }
}
