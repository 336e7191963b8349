namespace Ferngate.Game;

/// <summary>The text format of a language table: one "key=value" or "key&lt;tab&gt;value" a line.</summary>
public static class LocalizationTable
{
    private static readonly string[] LineBreaks = ["\r\n", "\n\r", "\n"];

    /// <summary>
    /// Reads every entry of <paramref name="text"/>. A line splits at its first tab or "=", key and value trimmed;
    /// empty lines and lines without a separator are skipped. A repeated key keeps its first value and is
    /// reported with the file (<paramref name="source"/>) and line, so one slip costs one entry, not the rest of the table.
    /// </summary>
    public static Dictionary<string, string> Parse(string text, string source)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Split(LineBreaks, StringSplitOptions.None);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var cut = line.AsSpan().IndexOfAny('\t', '=');
            if (line.Length == 0 || cut < 0)
            {
                continue;
            }
            var key = line[..cut].Trim();
            var value = line[(cut + 1)..].Trim();
            if (key.Length == 0)
            {
                continue;
            }
            if (!table.TryAdd(key, value))
            {
                Debug.LogWarning($"{source}, line {i + 1}: the key '{key}' is there already; this line is ignored.");
            }
        }
        if (table.Count == 0)
        {
            Debug.LogWarning($"{source}: no entries (expected lines of key=text); every label in this language stays as it is.");
        }
        return table;
    }
}
