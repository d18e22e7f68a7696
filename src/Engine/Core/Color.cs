/*
 * A float colour value that computes without limiting its range: the constructor, WithAlpha and
 * the scaling operator store what they get, so components may leave 0 to 1. Equality is exact per
 * component, with no tolerance.
 */
using System.Globalization;
using System;

namespace Engine.Core;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f);

    /// <summary>From a hex string like "#1E2A38" or "1E2A38FF".</summary>
    public static Color Hex(string hex)
    {
        // Strips every leading '#'. A null string becomes an empty span, so it fails the length
        // check below with FormatException.
        ReadOnlySpan<char> s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // Two hex digits give 0 to 255, scaled to 0 to 1: "80" is 128, about 0.502.
        static float Part(ReadOnlySpan<char> p) => int.Parse(p, System.Globalization.NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Part(s[..2]), Part(s[2..4]), Part(s[4..6]), s.Length == 8 ? Part(s[6..8]) : 1f);
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between the two ends; from 0.2 to 0.6 at t 0.25 a component
        // gives 0.3.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Scales brightness only; alpha passes through unchanged.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
