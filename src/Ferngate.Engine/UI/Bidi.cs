namespace Ferngate.Engine.UI;

/// <summary>
/// Display order for a line that mixes right-to-left script (Arabic, Hebrew) with left-to-right text and
/// numbers: a compact form of the usual embedding-level rules, enough for UI strings. The paragraph's
/// direction is that of its first strong letter; numbers read left to right inside right-to-left runs;
/// brackets are mirrored in right-to-left runs.
/// </summary>
public static class Bidi
{
    private enum Kind : byte
    {
        Left,
        Right,
        Number,
        Neutral,
    }

    public static bool IsRightToLeft(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>True when the first strong letter of the text is right-to-left.</summary>
    public static bool IsRightToLeftParagraph(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            var k = Classify(c);
            if (k == Kind.Right)
            {
                return true;
            }
            if (k == Kind.Left)
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>Whether the text needs reordering at all.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (IsRightToLeft(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Writes the display order of <paramref name="line"/> (logical) into <paramref name="visual"/>, for a paragraph
    /// of the given direction. Both spans have the same length; surrogate pairs are kept together.
    /// </summary>
    public static void Reorder(ReadOnlySpan<char> line, bool rightToLeftParagraph, Span<char> visual)
    {
        var n = line.Length;
        if (n == 0)
        {
            return;
        }
        if (!rightToLeftParagraph && !HasRightToLeft(line))
        {
            line.CopyTo(visual);
            return;
        }
        Span<byte> levels = n <= 512 ? stackalloc byte[n] : new byte[n];
        Span<Kind> kinds = n <= 512 ? stackalloc Kind[n] : new Kind[n];
        for (var i = 0; i < n; i++)
        {
            kinds[i] = Classify(line[i]);
        }
        var baseLevel = rightToLeftParagraph ? 1 : 0;
        // Neutrals between two strong types of one direction take it; numbers count as right-to-left here
        // when the last strong letter before them was. Others take the paragraph's direction.
        var lastStrong = rightToLeftParagraph ? Kind.Right : Kind.Left;
        for (var i = 0; i < n; i++)
        {
            var k = kinds[i];
            if (k is Kind.Left or Kind.Right)
            {
                lastStrong = k;
                levels[i] = (byte)(k == Kind.Right ? 1 : baseLevel * 2);
            }
            else if (k == Kind.Number)
            {
                levels[i] = (byte)(lastStrong == Kind.Right || baseLevel == 1 ? 2 : 0);
            }
        }
        for (var i = 0; i < n;)
        {
            if (kinds[i] != Kind.Neutral)
            {
                i++;
                continue;
            }
            var end = i;
            while (end < n && kinds[end] == Kind.Neutral)
            {
                end++;
            }
            var before = i > 0 ? Direction(kinds, i - 1, lastStrongBefore: LastStrong(kinds, i, rightToLeftParagraph)) : (rightToLeftParagraph ? Kind.Right : Kind.Left);
            var after = end < n ? Direction(kinds, end, lastStrongBefore: LastStrong(kinds, end, rightToLeftParagraph)) : (rightToLeftParagraph ? Kind.Right : Kind.Left);
            var resolved = before == after ? before : (rightToLeftParagraph ? Kind.Right : Kind.Left);
            // Spaces at the end of the line stay at the paragraph's level.
            if (end == n)
            {
                resolved = rightToLeftParagraph ? Kind.Right : Kind.Left;
            }
            var level = (byte)(resolved == Kind.Right ? 1 : baseLevel == 1 ? 2 : 0);
            for (var k = i; k < end; k++)
            {
                levels[k] = level;
            }
            i = end;
        }
        line.CopyTo(visual);
        var max = 0;
        var minOdd = int.MaxValue;
        for (var i = 0; i < n; i++)
        {
            max = Math.Max(max, levels[i]);
            if ((levels[i] & 1) == 1)
            {
                minOdd = Math.Min(minOdd, levels[i]);
            }
        }
        minOdd = Math.Min(minOdd, max);
        for (var level = max; level >= Math.Max(minOdd, 1); level--)
        {
            for (var i = 0; i < n;)
            {
                if (levels[i] < level)
                {
                    i++;
                    continue;
                }
                var end = i;
                while (end < n && levels[end] >= level)
                {
                    end++;
                }
                visual[i..end].Reverse();
                levels[i..end].Reverse();
                i = end;
            }
        }
        for (var i = 0; i < n; i++)
        {
            if ((levels[i] & 1) == 1)
            {
                visual[i] = Mirror(visual[i]);
            }
        }
        FixSurrogates(visual);
    }

    public static string Reorder(string line, bool rightToLeftParagraph)
    {
        var buffer = new char[line.Length];
        Reorder(line, rightToLeftParagraph, buffer);
        return new string(buffer);
    }

    private static Kind LastStrong(ReadOnlySpan<Kind> kinds, int index, bool rtl)
    {
        for (var k = index - 1; k >= 0; k--)
        {
            if (kinds[k] is Kind.Left or Kind.Right)
            {
                return kinds[k];
            }
        }
        return rtl ? Kind.Right : Kind.Left;
    }

    private static Kind Direction(ReadOnlySpan<Kind> kinds, int index, Kind lastStrongBefore) => kinds[index] switch
    {
        Kind.Number => lastStrongBefore == Kind.Right ? Kind.Right : Kind.Left,
        var k => k,
    };

    private static Kind Classify(char c)
    {
        if (char.IsSurrogate(c))
        {
            return Kind.Left;
        }
        if (IsRightToLeft(c))
        {
            return c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9' ? Kind.Number : Kind.Right;
        }
        if (c is >= '0' and <= '9')
        {
            return Kind.Number;
        }
        return char.IsLetter(c) ? Kind.Left : Kind.Neutral;
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        _ => c,
    };

    // Reversal turns a surrogate pair round; put each pair back in order.
    private static void FixSurrogates(Span<char> s)
    {
        for (var i = 0; i + 1 < s.Length; i++)
        {
            if (char.IsLowSurrogate(s[i]) && char.IsHighSurrogate(s[i + 1]))
            {
                (s[i], s[i + 1]) = (s[i + 1], s[i]);
                i++;
            }
        }
    }
}
