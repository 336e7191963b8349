using System.Numerics;
using System.Text;

namespace Ferngate.Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>Glyph sizes of fonts by name; the drawing backend puts in the real fonts' figures.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after the glyph, in pixels at <paramref name="size"/>.</summary>
    float Advance(string font, FontStyle style, int codepoint, float size);

    /// <summary>Baseline-to-baseline distance at line spacing 1.</summary>
    float LineHeight(string font, float size);

    /// <summary>From the top of a line to its baseline.</summary>
    float Ascent(string font, float size);
}

/// <summary>Headless figures: half the size for most glyphs, the full size for wide (CJK) ones, nothing for marks.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static readonly FixedTextMeasurer Instance = new();

    public float Advance(string font, FontStyle style, int codepoint, float size) =>
        TextLayout.IsCombiningMark(codepoint) ? 0f : TextLayout.IsWide(codepoint) ? size : size * 0.5f;

    public float LineHeight(string font, float size) => size * 1.2f;

    public float Ascent(string font, float size) => size * 0.9f;
}

/// <summary>Everything that decides where the glyphs of a text go.</summary>
public struct TextSettings
{
    public string Font;
    public FontStyle Style;
    public int Size;
    public TextAnchor Alignment;
    public float LineSpacing;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public bool BestFit;
    public int MinSize;
    public int MaxSize;
}

/// <summary>A glyph placed by <see cref="TextLayout"/>: its code point and the left end of its baseline in local space.</summary>
public readonly record struct LaidGlyph(int Codepoint, Vector2 Position);

public sealed class TextLayoutResult
{
    public List<LaidGlyph> Glyphs { get; } = [];

    /// <summary>The size used, which best fit may have lowered.</summary>
    public float FontSize { get; internal set; }

    public int LineCount { get; internal set; }

    /// <summary>Width of the widest line and height of the lines shown.</summary>
    public Vector2 Extent { get; internal set; }
}

/// <summary>
/// Lays text out in a rectangle: Arabic joined (<see cref="ArabicShaping"/>), lines wrapped at spaces (and between
/// CJK characters), each line put in display order (<see cref="Bidi"/>), aligned, optionally shrunk to fit.
/// </summary>
public static class TextLayout
{
    private readonly record struct Line(int Start, int End, float Width, bool RightToLeft);

    [ThreadStatic] private static List<Line>? lineScratch;

    public static ITextMeasurer Measurer { get; set; } = FixedTextMeasurer.Instance;

    /// <summary>Bumped by a backend whose glyph figures changed (fonts reloaded), so texts lay themselves out again.</summary>
    public static int MetricsVersion { get; set; }

    /// <summary>The text as it is drawn, still in logical order: composed (NFC) and with Arabic joined.</summary>
    public static string Prepare(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var composed = text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
        return ArabicShaping.Shape(composed);
    }

    /// <summary>Whether <see cref="Prepare"/> could change the text: anything beyond the Latin letters and signs may need it.</summary>
    public static bool NeedsPreparing(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c >= '\u0300')
            {
                return true;
            }
        }
        return false;
    }

    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;

    public static bool IsCombiningMark(int c) =>
        c is >= 0x0300 and <= 0x036F or >= 0x064B and <= 0x065F or 0x0670 or >= 0x1AB0 and <= 0x1AFF or >= 0x20D0 and <= 0x20FF;

    /// <summary>Lays out already-prepared text (see <see cref="Prepare"/>) into <paramref name="into"/>.</summary>
    public static void Layout(ReadOnlySpan<char> prepared, in TextSettings s, Rect rect, ITextMeasurer m, TextLayoutResult into)
    {
        into.Glyphs.Clear();
        var lines = lineScratch ??= [];
        var size = (float)Math.Max(1, s.Size);
        var wrapWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap && rect.Width > 0f ? rect.Width : float.PositiveInfinity;
        var spacing = s.LineSpacing <= 0f ? 1f : s.LineSpacing;
        if (s.BestFit)
        {
            var max = Math.Max(1, s.MaxSize);
            var min = Math.Clamp(s.MinSize, 1, max);
            size = min;
            for (var trial = max; trial >= min; trial--)
            {
                Wrap(prepared, s, trial, wrapWidth, m, lines);
                var height = lines.Count * m.LineHeight(s.Font, trial) * spacing;
                var widest = 0f;
                foreach (var l in lines)
                {
                    widest = Math.Max(widest, l.Width);
                }
                if (height <= rect.Height + 0.01f && (float.IsInfinity(wrapWidth) ? widest <= rect.Width + 0.01f : widest <= wrapWidth + 0.01f))
                {
                    size = trial;
                    break;
                }
            }
        }
        Wrap(prepared, s, size, wrapWidth, m, lines);
        var lineHeight = m.LineHeight(s.Font, size) * spacing;
        var ascent = m.Ascent(s.Font, size);
        var shown = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && rect.Height > 0f)
        {
            // Lines that do not fit are dropped, but never the first: the window's fonts run taller than the
            // headless figures, and a box made a little short for its one line would show nothing of its text.
            shown = Math.Min(shown, Math.Max(1, (int)MathF.Floor((rect.Height + 0.01f) / lineHeight)));
        }
        var blockHeight = shown * lineHeight;
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight * 0.5f,
            _ => rect.YMin + blockHeight,
        };
        var widestShown = 0f;
        Span<char> visual = stackalloc char[256];
        for (var i = 0; i < shown; i++)
        {
            var line = lines[i];
            widestShown = Math.Max(widestShown, line.Width);
            var x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - line.Width * 0.5f,
                _ => rect.XMax - line.Width,
            };
            var baseline = top - ascent - i * lineHeight;
            var source = prepared.Slice(line.Start, line.End - line.Start);
            var buffer = source.Length <= visual.Length ? visual[..source.Length] : new char[source.Length];
            Bidi.Reorder(source, line.RightToLeft, buffer);
            for (var k = 0; k < buffer.Length; k++)
            {
                int cp = buffer[k];
                if (char.IsHighSurrogate(buffer[k]) && k + 1 < buffer.Length && char.IsLowSurrogate(buffer[k + 1]))
                {
                    cp = char.ConvertToUtf32(buffer[k], buffer[k + 1]);
                    k++;
                }
                if (cp is '\r' or '\t')
                {
                    continue;
                }
                if (cp != ' ')
                {
                    into.Glyphs.Add(new LaidGlyph(cp, new Vector2(x, baseline)));
                }
                x += m.Advance(s.Font, s.Style, cp, size);
            }
        }
        into.FontSize = size;
        into.LineCount = shown;
        into.Extent = new Vector2(widestShown, blockHeight);
    }

    /// <summary>Width and height of the text laid out on one line per paragraph (no wrapping).</summary>
    public static Vector2 Measure(ReadOnlySpan<char> prepared, in TextSettings s, ITextMeasurer m)
    {
        var lines = lineScratch ??= [];
        Wrap(prepared, s, Math.Max(1, s.Size), float.PositiveInfinity, m, lines);
        var widest = 0f;
        foreach (var l in lines)
        {
            widest = Math.Max(widest, l.Width);
        }
        var spacing = s.LineSpacing <= 0f ? 1f : s.LineSpacing;
        return new Vector2(widest, lines.Count * m.LineHeight(s.Font, Math.Max(1, s.Size)) * spacing);
    }

    private static void Wrap(ReadOnlySpan<char> text, in TextSettings s, float size, float width, ITextMeasurer m, List<Line> lines)
    {
        lines.Clear();
        var start = 0;
        while (start <= text.Length)
        {
            var end = start < text.Length ? text[start..].IndexOf('\n') : -1;
            end = end < 0 ? text.Length : start + end;
            var rtl = Bidi.IsRightToLeftParagraph(text[start..end]);
            WrapParagraph(text, start, end, rtl, s, size, width, m, lines);
            start = end + 1;
        }
    }

    private static void WrapParagraph(ReadOnlySpan<char> text, int start, int end, bool rtl, in TextSettings s, float size, float width, ITextMeasurer m, List<Line> lines)
    {
        var lineStart = start;
        var lineWidth = 0f;
        var breakAt = -1;          // index after the last break opportunity on this line
        var widthAtBreak = 0f;
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            int cp = c;
            var units = 1;
            if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                units = 2;
            }
            var advance = cp == '\r' ? 0f : m.Advance(s.Font, s.Style, cp, size);
            var wide = IsWide(cp);
            if (wide && i > lineStart)
            {
                breakAt = i;
                widthAtBreak = lineWidth;
            }
            if (cp != ' ' && lineWidth + advance > width + 0.01f && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    lines.Add(new Line(lineStart, TrimEnd(text, lineStart, breakAt), TrimmedWidth(text, lineStart, breakAt, widthAtBreak, s, size, m), rtl));
                    lineStart = SkipSpaces(text, breakAt, end);
                    i = lineStart - 1;
                }
                else
                {
                    lines.Add(new Line(lineStart, i, lineWidth, rtl));
                    lineStart = i;
                    i--;
                }
                lineWidth = 0f;
                breakAt = -1;
                continue;
            }
            lineWidth += advance;
            if (cp == ' ' || wide)
            {
                breakAt = i + units;
                widthAtBreak = lineWidth;
            }
            i += units - 1;
        }
        lines.Add(new Line(lineStart, TrimEnd(text, lineStart, end), TrimmedWidth(text, lineStart, end, lineWidth, s, size, m), rtl));
    }

    private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] is ' ' or '\r')
        {
            end--;
        }
        return end;
    }

    private static float TrimmedWidth(ReadOnlySpan<char> text, int start, int end, float width, in TextSettings s, float size, ITextMeasurer m)
    {
        for (var k = end - 1; k >= start && text[k] is ' ' or '\r'; k--)
        {
            width -= m.Advance(s.Font, s.Style, text[k], size);
        }
        return Math.Max(0f, width);
    }

    private static int SkipSpaces(ReadOnlySpan<char> text, int i, int end)
    {
        while (i < end && text[i] == ' ')
        {
            i++;
        }
        return i;
    }
}
