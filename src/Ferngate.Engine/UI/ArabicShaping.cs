using System.Text;

namespace Ferngate.Engine.UI;

/// <summary>
/// Joins Arabic letters into their contextual forms (isolated, initial, medial, final) and the lam-alef
/// ligatures, using the presentation-form code points, so that a font without shaping shows joined script.
/// The result stays in logical order; <see cref="Bidi"/> puts it in display order.
/// </summary>
public static class ArabicShaping
{
    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    // Base letter → (isolated form, number of forms: 1 none joins, 2 joins only to the letter before, 4 both sides).
    private static readonly Dictionary<char, (char Isolated, byte Forms)> Letters = BuildLetters();

    // Alef variant after lam → isolated ligature (the final one follows it).
    private static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5',
        ['\u0623'] = '\uFEF7',
        ['\u0625'] = '\uFEF9',
        ['\u0627'] = '\uFEFB',
    };

    private static Dictionary<char, (char, byte)> BuildLetters()
    {
        var d = new Dictionary<char, (char, byte)>
        {
            ['\u0621'] = ('\uFE80', 1),
            ['\u0622'] = ('\uFE81', 2),
            ['\u0623'] = ('\uFE83', 2),
            ['\u0624'] = ('\uFE85', 2),
            ['\u0625'] = ('\uFE87', 2),
            ['\u0626'] = ('\uFE89', 4),
            ['\u0627'] = ('\uFE8D', 2),
            ['\u0628'] = ('\uFE8F', 4),
            ['\u0629'] = ('\uFE93', 2),
        };
        // Teh to ghain run in the block with four forms each, except the four right-joining ones.
        var code = 0xFE95;
        for (var c = '\u062A'; c <= '\u063A'; c++)
        {
            var forms = c is '\u062F' or '\u0630' or '\u0631' or '\u0632' ? (byte)2 : (byte)4;
            d[c] = ((char)code, forms);
            code += forms;
        }
        code = 0xFED1;
        for (var c = '\u0641'; c <= '\u064A'; c++)
        {
            var forms = c is '\u0648' or '\u0649' ? (byte)2 : (byte)4;
            d[c] = ((char)code, forms);
            code += forms;
        }
        // Persian and Urdu letters from the Forms-A block.
        d['\u067E'] = ('\uFB56', 4);
        d['\u0686'] = ('\uFB7A', 4);
        d['\u0698'] = ('\uFB8A', 2);
        d['\u06A9'] = ('\uFB8E', 4);
        d['\u06AF'] = ('\uFB92', 4);
        d['\u06CC'] = ('\uFBFC', 4);
        return d;
    }

    /// <summary>Whether the text has anything this class would change.</summary>
    public static bool NeedsShaping(string text)
    {
        foreach (var c in text)
        {
            if (c is >= '\u0621' and <= '\u06FF')
            {
                return true;
            }
        }
        return false;
    }

    public static string Shape(string text)
    {
        if (!NeedsShaping(text))
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!Letters.TryGetValue(c, out var letter))
            {
                sb.Append(c);
                continue;
            }
            var joinsBefore = letter.Forms > 1 && JoinsToNext(Previous(text, i));
            var next = Next(text, i, out var nextIndex);
            if (c == Lam && LamAlef.TryGetValue(next, out var ligature))
            {
                sb.Append(joinsBefore ? (char)(ligature + 1) : ligature);
                // Marks between lam and alef go after the ligature.
                for (var k = i + 1; k < nextIndex; k++)
                {
                    sb.Append(text[k]);
                }
                i = nextIndex;
                continue;
            }
            var joinsAfter = letter.Forms == 4 && JoinsToPrevious(next);
            var form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            sb.Append((char)(letter.Isolated + form));
        }
        return sb.ToString();
    }

    private static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static char Previous(string text, int i)
    {
        for (var k = i - 1; k >= 0; k--)
        {
            if (!IsTransparent(text[k]))
            {
                return text[k];
            }
        }
        return '\0';
    }

    private static char Next(string text, int i, out int index)
    {
        for (var k = i + 1; k < text.Length; k++)
        {
            if (!IsTransparent(text[k]))
            {
                index = k;
                return text[k];
            }
        }
        index = text.Length;
        return '\0';
    }

    private static bool JoinsToNext(char c) => c == Tatweel || (Letters.TryGetValue(c, out var l) && l.Forms == 4);

    private static bool JoinsToPrevious(char c) => c == Tatweel || (Letters.TryGetValue(c, out var l) && l.Forms > 1);
}
