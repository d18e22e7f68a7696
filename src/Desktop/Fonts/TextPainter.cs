using RColor = Raylib_cs.Color;
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Fonts;

/// <summary>
/// Draws UI text with DejaVu Sans. The glyphs are signed-distance fields made once at a large size, so one
/// atlas reads sharp at every size the canvas scales to. Laid-out strings are cached: no text is copied to
/// native memory per frame.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    const float LineSpacing = 1.08f;

    const string SdfFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    float d = texture(texture0, fragTexCoord).a;
    float w = max(fwidth(d) * 0.6, 0.001);
    float a = smoothstep(0.5 - w, 0.5 + w, d);
    finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
}";

    sealed class Face
    {
        public Font Font;
        public bool Sdf;
        public bool Owned;
        public readonly Dictionary<int, float> Advance = new();
        public float Fallback;
        /// <summary>A few opaque texels of the atlas that shapes can be filled from, so a panel and the
        /// label on it share one texture and one draw.</summary>
        public Rectangle? White;
        public float AdvanceOf(int cp) => Advance.TryGetValue(cp, out var a) ? a : Fallback;
    }

    sealed class Layout
    {
        public required int[] Codepoints;
        public required List<TextLine> Lines;
    }

    readonly Face regular, bold;
    readonly Shader sdfShader;
    readonly bool haveShader;
    readonly Dictionary<(string, bool, int, int), Layout> layouts = new();

    public bool UsingFallbackFont { get; }

    /// <summary>Takes the faces the bake made (waiting for it if need be) and packs them into atlases.</summary>
    public TextPainter(Log log, FontBake bake)
    {
        var (rb, bb) = bake.Take();
        foreach (var f in new[] { rb, bb })
            if (f.CacheNote != null) log.Info("text: " + f.CacheNote);
        // raylib warns about every tall glyph while packing the atlas; the glyphs are fine
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var r = Pack(rb);
        var b = Pack(bb);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (r == null)
        {
            log.Warning($"text: font {rb.Path} cannot be used ({rb.Problem}); using the built-in pixel font");
            if (b != null) Raylib.UnloadFont(b.Font);
            r = b = DefaultFace();
            UsingFallbackFont = true;
        }
        else if (b == null)
        {
            log.Warning($"text: font {bb.Path} cannot be used ({bb.Problem}); bold text uses the regular face");
            b = r;
        }
        regular = r;
        bold = b ?? r;
        if (!UsingFallbackFont)
        {
            sdfShader = SceneRenderer.LoadShader(null, SdfFragment);
            haveShader = Raylib.IsShaderValid(sdfShader);
        }
    }

    static Face? Pack(FontBake.Face baked)
    {
        if (baked.Glyphs == null) return null;
        var glyphs = baked.Glyphs;
        int count = FontBake.Codepoints.Length;
        Rectangle* recs = baked.Recs;
        var atlas = baked.Atlas;
        var white = baked.White;
        if (!baked.Packed)
        {
            atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, FontBake.BaseSize, 0, 1);
            white = WhiteCorner(ref atlas);
        }
        // the atlas holds every glyph now; drawing reads only their sizes and offsets
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }
        var font = new Font
        {
            BaseSize = FontBake.BaseSize,
            GlyphCount = count,
            GlyphPadding = 0,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var face = new Face { Font = font, Sdf = true, Owned = true, White = white };
        FillAdvances(face);
        return face;
    }

    /// <summary>The atlas's 3x3 bottom-right corner made opaque (raylib may have done it already; nothing is
    /// changed unless the corner is free), and the middle texel's rectangle, which filters to pure white.</summary>
    internal static Rectangle? WhiteCorner(ref Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width < 8 || atlas.Height < 8) return null;
        var px = (byte*)atlas.Data;
        bool white = true, free = true;
        for (int y = atlas.Height - 3; y < atlas.Height; y++)
            for (int x = atlas.Width - 3; x < atlas.Width; x++)
            {
                int k = (y * atlas.Width + x) * 2;
                white &= px[k] == 255 && px[k + 1] == 255;
                free &= px[k + 1] == 0;
            }
        if (!white && !free) return null;
        for (int y = atlas.Height - 3; y < atlas.Height; y++)
            for (int x = atlas.Width - 3; x < atlas.Width; x++)
            {
                int k = (y * atlas.Width + x) * 2;
                px[k] = 255; px[k + 1] = 255;
            }
        return new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1);
    }

    static Face DefaultFace()
    {
        var face = new Face { Font = Raylib.GetFontDefault(), Sdf = false, Owned = false };
        FillAdvances(face);
        return face;
    }

    static void FillAdvances(Face face)
    {
        var f = face.Font;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            face.Advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
        }
        face.Fallback = face.Advance.TryGetValue('?', out var q) ? q : f.BaseSize * 0.5f;
    }

    Layout LayoutOf(string text, bool isBold, float size, float maxWidth)
    {
        var key = (text, isBold, (int)MathF.Round(size * 4f), (int)MathF.Round(maxWidth));
        if (layouts.TryGetValue(key, out var l)) return l;
        if (layouts.Count > 2048) layouts.Clear(); // changing texts (timers, scores) must not grow this forever
        l = Lay(text, isBold ? bold : regular, size, maxWidth);
        layouts[key] = l;
        return l;
    }

    // apart from the lookup: the width function's closure would otherwise be made on every call, found or not
    static Layout Lay(string text, Face face, float size, float maxWidth)
    {
        var cps = TextLayout.ToCodepoints(TextLayout.StripRichText(text));
        float k = size / face.Font.BaseSize;
        return new Layout { Codepoints = cps, Lines = TextLayout.Wrap(cps, maxWidth, c => face.AdvanceOf(c) * k) };
    }

    bool inUi;
    Texture2D shapesTexture;
    Rectangle shapesRect;

    /// <summary>Starts drawing the UI: the text shader stays on throughout (it draws plain shapes exactly as
    /// the default one does), and shapes are filled from the font's atlas, so panels and labels go out in a
    /// few draws instead of two or three per label.</summary>
    public void BeginUi()
    {
        if (!regular.Sdf || !haveShader || regular.White is not { } white) return;
        shapesTexture = Raylib.GetShapesTexture();
        shapesRect = Raylib.GetShapesTextureRectangle();
        Raylib.BeginShaderMode(sdfShader);
        Raylib.SetShapesTexture(regular.Font.Texture, white);
        inUi = true;
    }

    public void EndUi()
    {
        if (!inUi) return;
        Raylib.EndShaderMode();
        Raylib.SetShapesTexture(shapesTexture, shapesRect);
        inUi = false;
    }

    /// <summary>Draws text inside a screen rectangle (pixels, top-left origin), wrapped to its width.</summary>
    public void Draw(string text, bool isBold, float size, RectF rect, TextAnchor align, RColor color, bool shadow, float shadowOffset)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A == 0) return;
        var face = isBold ? bold : regular;
        var layout = LayoutOf(text, isBold, size, rect.width);
        var lines = layout.Lines;
        float lineH = size * LineSpacing;
        float blockH = lineH * lines.Count;
        float top = BlockTop(rect, align, blockH);
        bool useShader = face.Sdf && haveShader && !inUi;
        if (useShader) Raylib.BeginShaderMode(sdfShader);
        fixed (int* cps = layout.Codepoints)
        {
            for (int pass = shadow ? 0 : 1; pass < 2; pass++)
            {
                var c = pass == 0 ? new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f)) : color;
                float off = pass == 0 ? shadowOffset : 0f;
                for (int i = 0; i < lines.Count; i++)
                {
                    var line = lines[i];
                    if (line.Count == 0) continue;
                    float x = LineX(rect, align, line.Width);
                    float y = top + i * lineH + (lineH - size) / 2f;
                    // whole pixels keep the letters from smearing across two
                    var pos = new Vector2(MathF.Round(x + off), MathF.Round(y + off));
                    Raylib.DrawTextCodepoints(face.Font, cps + line.Start, line.Count, pos, size, 0f, c);
                }
            }
        }
        if (useShader) Raylib.EndShaderMode();
    }

    /// <summary>Where <see cref="Draw"/> puts the letters and their shadow: every line's box, with a quarter of
    /// the size round it for the glyphs' own reach; empty when it would draw nothing.</summary>
    public RectF Extent(string text, bool isBold, float size, RectF rect, TextAnchor align, float shadowOffset)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return default;
        var lines = LayoutOf(text, isBold, size, rect.width).Lines;
        float lineH = size * LineSpacing, blockH = lineH * lines.Count;
        float top = BlockTop(rect, align, blockH);
        float x0 = float.MaxValue, x1 = float.MinValue;
        foreach (var line in lines)
        {
            if (line.Count == 0) continue;
            float x = LineX(rect, align, line.Width);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + line.Width);
        }
        if (x0 > x1) return default;
        float pad = size * 0.25f + 2f, shadow = MathF.Abs(shadowOffset);
        return new RectF(x0 - pad - shadow, top - pad - shadow, x1 - x0 + 2f * (pad + shadow), blockH + 2f * (pad + shadow));
    }

    // where a block of text starts and where each of its lines starts: one rule for drawing and for its extent
    static float BlockTop(RectF rect, TextAnchor align, float blockH) => ((int)align / 3) switch
    {
        0 => rect.y,
        1 => rect.y + (rect.height - blockH) / 2f,
        _ => rect.y + rect.height - blockH,
    };

    static float LineX(RectF rect, TextAnchor align, float width) => ((int)align % 3) switch
    {
        0 => rect.x,
        1 => rect.x + (rect.width - width) / 2f,
        _ => rect.x + rect.width - width,
    };

    public void Dispose()
    {
        if (haveShader) Raylib.UnloadShader(sdfShader);
        if (regular.Owned) Raylib.UnloadFont(regular.Font);
        if (bold.Owned && !ReferenceEquals(bold, regular)) Raylib.UnloadFont(bold.Font);
    }
}
