namespace Ferngate.Engine.UI;

/// <summary>
/// The code points a set of texts draws, after composition and Arabic joining, so that a font can be loaded
/// with exactly those glyphs. Printable ASCII is always in.
/// </summary>
public static class GlyphSet
{
    public static SortedSet<int> Collect(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c < 0x7F; c++)
        {
            set.Add(c);
        }
        foreach (var t in texts)
        {
            Add(set, t);
        }
        return set;
    }

    /// <summary>Adds the code points a text draws; true when any was new.</summary>
    public static bool Add(ISet<int> set, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        var added = false;
        var prepared = TextLayout.Prepare(text);
        for (var i = 0; i < prepared.Length; i++)
        {
            int cp = prepared[i];
            if (char.IsHighSurrogate(prepared[i]) && i + 1 < prepared.Length && char.IsLowSurrogate(prepared[i + 1]))
            {
                cp = char.ConvertToUtf32(prepared[i], prepared[i + 1]);
                i++;
            }
            if (cp >= 0x20 && cp != 0x7F)
            {
                added |= set.Add(cp);
            }
        }
        // Brackets turn round in right-to-left runs; both halves are drawn.
        if (added && Bidi.HasRightToLeft(prepared))
        {
            foreach (var (a, b) in Mirrored)
            {
                if (set.Contains(a) || set.Contains(b))
                {
                    set.Add(a);
                    set.Add(b);
                }
            }
        }
        return added;
    }

    /// <summary>The values of a localisation table (lines of key, then a tab or '=', then the value).</summary>
    public static IEnumerable<string> TableValues(string table)
    {
        foreach (var raw in table.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            var cut = line.IndexOfAny(['\t', '=']);
            if (cut < 0)
            {
                continue;
            }
            yield return line[(cut + 1)..].Trim().Replace("\\n", "\n", StringComparison.Ordinal);
        }
    }

    private static readonly (int, int)[] Mirrored = [('(', ')'), ('[', ']'), ('{', '}'), ('<', '>'), (0xAB, 0xBB)];
}
