/*
 * Turns key names into KeyCode values through one case-insensitive table, built once when the
 * class is first used and only read afterwards. TryGet consults the table alone, while TryParse
 * falls back to the enum's own member names, which is how the key events of ScriptedInput are
 * read. The loops in Build add to KeyCode values, so the letter, digit, keypad, function and mouse
 * runs in that enum must stay consecutive and in order.
 */
namespace Ferngate.Engine;

/// <summary>The lower-case key names that <c>Input.GetKey(string)</c> and scripted files accept.</summary>
internal static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> ByName = Build();

    /// <summary>
    /// Table names only: "left shift" is found, "LeftShift" is not. A miss leaves key at
    /// KeyCode.None, the enum's zero value.
    /// </summary>
    public static bool TryGet(string name, out KeyCode key) => ByName.TryGetValue(name, out key);

    /// <summary>A key name ("left shift") or an enum member name ("LeftShift"), any case.</summary>
    public static bool TryParse(string text, out KeyCode key)
    {
        if (ByName.TryGetValue(text, out key))
        {
            return true;
        }
        // Enum.TryParse also takes numbers and comma lists; only plain member names are keys here.
        if (text.Length > 0 && char.IsLetter(text[0]) && text.All(char.IsLetterOrDigit)
            && Enum.TryParse(text, ignoreCase: true, out key) && key != KeyCode.None)
        {
            return true;
        }
        // The text "None" also ends here: it parses as a member but is refused, so success always
        // means a real key.
        key = KeyCode.None;
        return false;
    }

    private static Dictionary<string, KeyCode> Build()
    {
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
        {
            ["space"] = KeyCode.Space,
            ["return"] = KeyCode.Return,
            ["enter"] = KeyCode.Return,
            ["escape"] = KeyCode.Escape,
            ["tab"] = KeyCode.Tab,
            ["backspace"] = KeyCode.Backspace,
            ["left shift"] = KeyCode.LeftShift,
            ["right shift"] = KeyCode.RightShift,
            ["left ctrl"] = KeyCode.LeftControl,
            ["right ctrl"] = KeyCode.RightControl,
            ["left alt"] = KeyCode.LeftAlt,
            ["right alt"] = KeyCode.RightAlt,
            ["up"] = KeyCode.UpArrow,
            ["down"] = KeyCode.DownArrow,
            ["left"] = KeyCode.LeftArrow,
            ["right"] = KeyCode.RightArrow,
            ["delete"] = KeyCode.Delete,
            ["insert"] = KeyCode.Insert,
            ["home"] = KeyCode.Home,
            ["end"] = KeyCode.End,
            ["page up"] = KeyCode.PageUp,
            ["page down"] = KeyCode.PageDown,
            ["-"] = KeyCode.Minus,
            ["="] = KeyCode.Equals,
            [","] = KeyCode.Comma,
            ["."] = KeyCode.Period,
            ["/"] = KeyCode.Slash,
            [";"] = KeyCode.Semicolon,
            ["'"] = KeyCode.Quote,
            ["["] = KeyCode.LeftBracket,
            ["]"] = KeyCode.RightBracket,
            ["\\"] = KeyCode.Backslash,
            ["`"] = KeyCode.BackQuote,
        };
        for (var i = 0; i < 26; i++)
        {
            names[((char)('a' + i)).ToString()] = KeyCode.A + i;
        }
        for (var i = 0; i < 10; i++)
        {
            // The digit row and keypad differ only by brackets: "7" gives Alpha7, "[7]" gives
            // Keypad7.
            names[i.ToString()] = KeyCode.Alpha0 + i;
            names[$"[{i}]"] = KeyCode.Keypad0 + i;
        }
        for (var i = 0; i < 12; i++)
        {
            // Names count from 1 but offsets from 0, so i = 11 maps "f12" to F1 + 11, which is
            // F12.
            names[$"f{i + 1}"] = KeyCode.F1 + i;
        }
        for (var i = 0; i < 3; i++)
        {
            names[$"mouse {i}"] = KeyCode.Mouse0 + i;
        }
        return names;
    }
}
