using System;
using System.Collections.Generic;
using Engine.UI;

namespace Desktop.Fonts;

/// <summary>The engine's text layout, as the painter and its tests call it.</summary>
internal static class TextLayout
{
    public static string StripRichText(string s) => TextWrap.StripRichText(s);

    public static int[] ToCodepoints(string s) => TextWrap.ToCodepoints(s);

    public static List<TextLine> Wrap(int[] cps, float maxWidth, Func<int, float> advance) => TextWrap.Wrap(cps, maxWidth, advance);
}
