using System;

namespace Aim;

/// <summary>Where the deer is in a picture: its centre, size and box, in screen pixels.</summary>
public readonly record struct Sighting(double X, double Y, int Pixels, int MinX, int MinY, int MaxX, int MaxY)
{
    public int Width => MaxX - MinX + 1;
    public int Height => MaxY - MinY + 1;
}

/// <summary>
/// Finds the level 1 deer in two pictures taken a moment apart with the view held still: pixels of the
/// deer's fur colour that changed between the two. Colour alone also matches tree trunks and crates in
/// shade; only the deer moves.
/// </summary>
public static class Finder
{
    /// <summary>The deer's fur, lit or in shade: the same hue at any brightness.</summary>
    public static bool Fur(byte[] p, int i)
    {
        int r = p[i], g = p[i + 1], b = p[i + 2];
        if (r < 40) return false;
        float gr = g / (float)r, br = b / (float)r;
        return gr >= 0.60f && gr <= 0.72f && br >= 0.30f && br <= 0.44f;
    }

    /// <summary>The HUD (top bar, minimap, the bottom row of health, gun and badges) and the gun in hand.</summary>
    public static bool Hud(int x, int y, int w, int h)
    {
        float u = x * 1280f / w, v = y * 720f / h;
        return v < 76 || v >= 560 || (u >= 1088 && v < 264) || (u >= 780 && v >= 470);
    }

    /// <summary>The deer in <paramref name="after"/> and, for its motion, in <paramref name="before"/>; null when
    /// nothing of its colour moved.</summary>
    public static (Sighting before, Sighting after)? Find(Png before, Png after)
    {
        int w = after.Width, h = after.Height;
        if (before.Width != w || before.Height != h) return null;
        long sx = 0, sy = 0;
        int moving = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (Hud(x, y, w, h)) continue;
                int i = (y * w + x) * 3;
                if (!Fur(after.Rgb, i) && !Fur(before.Rgb, i)) continue;
                int d = Math.Abs(before.Rgb[i] - after.Rgb[i]) + Math.Abs(before.Rgb[i + 1] - after.Rgb[i + 1])
                    + Math.Abs(before.Rgb[i + 2] - after.Rgb[i + 2]);
                if (d < 30) continue;
                moving++; sx += x; sy += y;
            }
        if (moving < 6) return null;
        int cx = (int)(sx / moving), cy = (int)(sy / moving);
        int reach = 110 * w / 1280;
        var a = Figure(before, cx, cy, reach);
        var b = Figure(after, cx, cy, reach);
        if (a == null || b == null) return null;
        return (a.Value, b.Value);
    }

    /// <summary>All fur pixels within reach of a point: the whole animal, not only the edges that moved.</summary>
    static Sighting? Figure(Png p, int cx, int cy, int reach)
    {
        int w = p.Width, h = p.Height;
        long fx = 0, fy = 0;
        int n = 0, minX = w, minY = h, maxX = -1, maxY = -1;
        for (int y = Math.Max(0, cy - reach); y < Math.Min(h, cy + reach); y++)
            for (int x = Math.Max(0, cx - reach); x < Math.Min(w, cx + reach); x++)
            {
                if (Hud(x, y, w, h) || !Fur(p.Rgb, (y * w + x) * 3)) continue;
                n++; fx += x; fy += y;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (n < 4) return null;
        return new Sighting(fx / (double)n, fy / (double)n, n, minX, minY, maxX, maxY);
    }
}
