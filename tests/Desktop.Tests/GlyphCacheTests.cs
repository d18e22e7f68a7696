/*
 * Bakes the fonts with FontBake.Start(...).Take(), with and without a data folder, and checks when
 * the glyphs come from the cache file there and when they are made anew. Other tests damage or
 * replace that file, then ask either FontBake to recover or GlyphCache.Read to refuse it with a
 * reason. The Flip and Resealed helpers produce the damage: one leaves the checksum wrong, the
 * other makes it fit again. The glyph arrays are native memory, so a test that takes faces also
 * has to release them.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.Linq;
using Desktop.Fonts;
using Engine.UI;
using Raylib_cs;
using Xunit;

namespace Desktop.Tests;

/// <summary>The fonts' glyphs kept in the data folder: read back as they were made, and never handed to the native
/// atlas packer when the file is damaged.</summary>
public unsafe class GlyphCacheTests
{
    static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    [Fact]
    public void The_first_start_keeps_the_glyphs_and_the_next_reads_back_the_same_ones()
    {
        var data = GameProcess.TempFolder();
        try
        {
            var (made, madeBold) = FontBake.Start(Fonts, data).Take();
            // The data folder is new, so the first bake finds no file; that is the normal case and
            // must leave no note.
            Assert.False(made.FromCache);
            Assert.Null(made.CacheNote);
            var (kept, keptBold) = FontBake.Start(Fonts, data).Take();
            Assert.True(kept.FromCache && keptBold.FromCache);
            AssertSameGlyphs(made.Glyphs, kept.Glyphs);
            AssertSameGlyphs(madeBold.Glyphs, keptBold.Glyphs);
            foreach (var f in new[] { made, madeBold, kept, keptBold }) Raylib.UnloadFontData(f.Glyphs, FontBake.Codepoints.Length);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_glyphs_made_in_parts_at_once_are_those_one_call_makes_in_the_same_order()
    {
        // Without a data folder there is no cache to read, so these glyphs are certain to be
        // freshly made.
        var (regular, bold) = FontBake.Start(Fonts).Take();
        var data = File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf"));
        GlyphInfo* one;
        // The arrays are pinned only for the call, because native code reads them through raw
        // pointers. This is the single-call result that the parts have to add up to.
        fixed (byte* d = data)
        fixed (int* cps = FontBake.Codepoints)
            one = Raylib.LoadFontData(d, data.Length, FontBake.BaseSize, cps, FontBake.Codepoints.Length, FontType.Sdf);
        try { AssertSameGlyphs(one, regular.Glyphs); }
        finally
        {
            Raylib.UnloadFontData(one, FontBake.Codepoints.Length);
            Free((regular, bold));
        }
    }

    [Fact]
    public void A_damaged_cache_is_made_anew_with_a_note_and_then_read()
    {
        var data = GameProcess.TempFolder();
        try
        {
            Free(FontBake.Start(Fonts, data).Take());
            var file = Path.Combine(data, "cache", "DejaVuSans.glyphs");
            var bytes = File.ReadAllBytes(file);
            // One flipped bit in the middle is enough: the file keeps its length and its start, so
            // only a check of the contents can notice.
            bytes[bytes.Length / 2] ^= 0x40;
            File.WriteAllBytes(file, bytes);

            var again = FontBake.Start(Fonts, data).Take();
            Assert.False(again.regular.FromCache);
            Assert.Contains("damaged", again.regular.CacheNote);
            Assert.True(again.bold.FromCache); // the other face's file was fine
            Free(again);
            // The bake before this one must also have replaced the damaged file, otherwise this
            // start could not read it.
            Assert.True(FontBake.Start(Fonts, data).Take() is var third && third.regular.FromCache);
            Free(third);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>A link planted as the cache folder or as a cache file: the glyphs are made all the same, and what the
    /// link points at stays exactly as it was.</summary>
    [Theory]
    [InlineData("cache")]
    [InlineData("cache/DejaVuSans.glyphs")]
    public void A_link_in_the_cache_never_writes_into_what_it_points_at(string planted)
    {
        var data = GameProcess.TempFolder();
        try
        {
            // A sibling of the data folder and not a child of it, so a write that follows the link
            // would land outside the data folder, where the checks below can see it.
            string outside = Directory.CreateDirectory(Path.Combine(data, "..", Path.GetFileName(data) + "-outside")).FullName;
            try
            {
                string precious = Path.Combine(outside, "precious.bin");
                File.WriteAllBytes(precious, new byte[] { 1, 2, 3 });
                string link = Path.Combine(data, planted);
                // For "cache" this is the data folder itself, which exists already; for the cache
                // file it makes a real cache folder to hold the link.
                Directory.CreateDirectory(Path.GetDirectoryName(link)!);
                if (planted == "cache") Directory.CreateSymbolicLink(link, outside);
                else File.CreateSymbolicLink(link, precious);

                var (regular, bold) = FontBake.Start(Fonts, data).Take();
                // A cache that can't be used must not cost the player the fonts: both faces still
                // arrive.
                Assert.True(regular.Glyphs != null && bold.Glyphs != null);
                Free((regular, bold));

                // No new file may show up behind a linked folder, and the file behind a linked
                // file must keep its three bytes.
                Assert.Equal(new[] { "precious.bin" }, Directory.GetFiles(outside).Select(Path.GetFileName));
                Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(precious));
            }
            finally { Directory.Delete(outside, true); }
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The first text picks the arm of the switch in the test below, the second must occur in the
    /// reason Read gives. A changed first byte also spoils the checksum, yet "not a glyph cache" is
    /// expected, so the start of the file has to be judged before the checksum.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "not a glyph cache" },
        { "cut in half", "damaged" },
        { "last byte gone", "damaged" },
        { "a pixel flipped", "damaged" },
        { "another file's start", "not a glyph cache" },
        // the checksum made to fit: what a careless writer could leave, so the sizes themselves are checked too
        { "a glyph far too wide", "makes no sense" },
        { "a glyph's image said to be missing", "other letters" }, // the glyphs after it no longer line up
        { "another letter", "other letters" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_before_any_glyph_reaches_native_code(string damage, string reason)
    {
        var data = GameProcess.TempFolder();
        try
        {
            var (regular, bold) = FontBake.Start(Fonts, data).Take();
            Free((regular, bold));
            var file = Path.Combine(data, "cache", "DejaVuSans.glyphs");
            var b = File.ReadAllBytes(file);
            // the first glyph's header starts after the magic, the key and the count
            const int First = 8 + 8 + 4;
            b = damage switch
            {
                "empty" => Array.Empty<byte>(),
                "cut in half" => b[..(b.Length / 2)],
                "last byte gone" => b[..^1],
                "a pixel flipped" => Flip(b, b.Length - 100),
                "another file's start" => Flip(b, 0),
                "a glyph far too wide" => Resealed(b, First + 16, 1 << 20),
                "a glyph's image said to be missing" => Resealed(b, First + 32, 0),
                "another letter" => Resealed(b, First, 'Z'),
                _ => throw new ArgumentException(damage),
            };
            File.WriteAllBytes(file, b);
            // The right key for this font, size and letters, so a refusal can only come from the
            // damage.
            var key = GlyphCache.KeyOf(File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf")), FontBake.BaseSize, FontBake.Codepoints);
            // Compared with == because a pointer can't be passed to Assert.Null.
            Assert.True(GlyphCache.Read(file, key, FontBake.Codepoints, out string? problem) == null, damage);
            Assert.Contains(reason, problem);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_cache_of_another_font_or_other_letters_is_not_used()
    {
        var data = GameProcess.TempFolder();
        try
        {
            Free(FontBake.Start(Fonts, data).Take());
            var file = Path.Combine(data, "cache", "DejaVuSans.glyphs");
            var font = File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf"));
            var bold = File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans-Bold.ttf"));
            // The file holds the regular face and is asked for with the key of the bold one. Its
            // contents are intact, so the key alone has to give it away.
            Assert.True(GlyphCache.Read(file, GlyphCache.KeyOf(bold, FontBake.BaseSize, FontBake.Codepoints), FontBake.Codepoints, out var p1) == null);
            Assert.Contains("another font", p1);
            // a bigger size or one letter more: the same font, but not the same glyphs
            Assert.NotEqual(GlyphCache.KeyOf(font, FontBake.BaseSize, FontBake.Codepoints), GlyphCache.KeyOf(font, FontBake.BaseSize + 1, FontBake.Codepoints));
            // The slice leaves out the first code point; the key must depend on the set of letters
            // as well as on the font's bytes.
            Assert.NotEqual(GlyphCache.KeyOf(font, FontBake.BaseSize, FontBake.Codepoints), GlyphCache.KeyOf(font, FontBake.BaseSize, FontBake.Codepoints.AsSpan()[1..]));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Changes the array in place and returns the same one, so it fits into a switch arm. XOR with
    /// 1 always alters the byte: 0x41 becomes 0x40.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        b[at] ^= 0x01;
        return b;
    }

    /// <summary>Changes one number and writes a checksum that fits again.</summary>
    static byte[] Resealed(byte[] b, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);
        // FNV-1a in 64 bits over everything but the last 8 bytes, where the result is stored with
        // the low byte first. It must match the checksum GlyphCache uses: if the two drift apart,
        // the resealed cases are refused as damaged and no longer reach the checks of size and
        // letters. The new value is written first because the hash covers it.
        ulong h = 14695981039346656037UL;
        foreach (byte x in b.AsSpan(0, b.Length - 8)) h = (h ^ x) * 1099511628211UL;
        BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(b.Length - 8), h);
        return b;
    }

    static void Free((FontBake.Face regular, FontBake.Face bold) faces)
    {
        foreach (var f in new[] { faces.regular, faces.bold })
            if (f.Glyphs != null) Raylib.UnloadFontData(f.Glyphs, FontBake.Codepoints.Length);
    }

    /// <summary>
    /// Compares by position, so the same glyphs in another order fail too. Both arrays must hold
    /// one entry for each of FontBake.Codepoints; a shorter one would be read past its end.
    /// </summary>
    static void AssertSameGlyphs(GlyphInfo* a, GlyphInfo* b)
    {
        for (int i = 0; i < FontBake.Codepoints.Length; i++)
        {
            var (x, y) = (a[i], b[i]);
            Assert.Equal((x.Value, x.OffsetX, x.OffsetY, x.AdvanceX), (y.Value, y.OffsetX, y.OffsetY, y.AdvanceX));
            Assert.Equal((x.Image.Width, x.Image.Height, x.Image.Mipmaps, x.Image.Format), (y.Image.Width, y.Image.Height, y.Image.Mipmaps, y.Image.Format));
            Assert.Equal(x.Image.Data == null, y.Image.Data == null);
            // One byte per pixel, so a 20 by 30 image is compared over 600 bytes. A glyph without
            // an image gets length 0, which makes an empty span of the null pointer.
            int n = x.Image.Data == null ? 0 : x.Image.Width * x.Image.Height;
            Assert.True(new ReadOnlySpan<byte>(x.Image.Data, n).SequenceEqual(new ReadOnlySpan<byte>(y.Image.Data, n)), $"the pixels of glyph {x.Value} differ");
        }
    }
}
