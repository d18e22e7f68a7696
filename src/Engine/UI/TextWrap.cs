using System;
using System.Collections.Generic;
using System.Text;

namespace Engine.UI;

/// <summary>One laid-out line: a run of codepoints and its drawn width (trailing spaces left out).</summary>
public readonly record struct TextLine(int Start, int Count, float Width);

/// <summary>Rich-text stripping and word wrapping: the window draws text laid out by these, and the layout
/// checks measure with them, so both agree on where a line breaks.</summary>
public static class TextWrap
{
    static readonly string[] RichTags = { "b", "i", "color", "size", "material" };

    /// <summary>Removes the markup tags the game's texts use (&lt;color=#..&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=..&gt;)
    /// and leaves any other angle brackets as written.</summary>
    public static string StripRichText(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new StringBuilder(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            if (ch == '<')
            {
                int close = s.IndexOf('>', i + 1);
                if (close > i && IsRichTag(s.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        return sb.ToString();
    }

    static bool IsRichTag(ReadOnlySpan<char> tag)
    {
        if (tag.Length > 0 && tag[0] == '/') tag = tag[1..];
        int eq = tag.IndexOf('=');
        var name = (eq >= 0 ? tag[..eq] : tag).Trim();
        if (eq < 0 && name.Length != tag.Length) return false; // "<b x>" is not markup
        foreach (var t in RichTags)
            if (name.Equals(t, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static int[] ToCodepoints(string s)
    {
        var list = new List<int>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                list.Add(char.ConvertToUtf32(s[i], s[i + 1]));
                i++;
            }
            else if (s[i] != '\r') list.Add(s[i]);
        }
        return list.ToArray();
    }

    /// <summary>Greedy word wrap to <paramref name="maxWidth"/> (no wrapping when it is 0 or less).
    /// Breaks at spaces; a word longer than a line is broken between letters. '\n' always breaks.</summary>
    public static List<TextLine> Wrap(int[] cps, float maxWidth, Func<int, float> advance)
    {
        var lines = new List<TextLine>();
        bool wrap = maxWidth > 0f;
        int start = 0, lastSpace = -1;
        float width = 0f;
        int i = 0;
        while (i < cps.Length)
        {
            int c = cps[i];
            if (c == '\n')
            {
                lines.Add(Line(cps, start, i - start, advance));
                i++;
                start = i; width = 0f; lastSpace = -1;
                continue;
            }
            float a = advance(c);
            if (c == ' ' || c == '\t')
            {
                lastSpace = i;
                width += a;
                i++;
                continue;
            }
            if (wrap && i > start && width + a > maxWidth + 0.01f)
            {
                if (lastSpace >= start)
                {
                    lines.Add(Line(cps, start, lastSpace - start, advance));
                    start = lastSpace + 1;
                    width = 0f;
                    for (int k = start; k < i; k++) width += advance(cps[k]);
                    lastSpace = -1;
                    continue; // the current letter is measured again against the new line
                }
                lines.Add(Line(cps, start, i - start, advance));
                start = i; width = 0f;
                continue;
            }
            width += a;
            i++;
        }
        lines.Add(Line(cps, start, cps.Length - start, advance));
        return lines;
    }

    static TextLine Line(int[] cps, int start, int count, Func<int, float> advance)
    {
        int end = start + count;
        while (end > start && (cps[end - 1] == ' ' || cps[end - 1] == '\t')) end--;
        float w = 0f;
        for (int k = start; k < end; k++) w += advance(cps[k]);
        return new TextLine(start, end - start, w);
    }
}
