namespace Ferngate.Desktop;

/// <summary>The device language as the English name the game compares with ("English", "German", …).</summary>
public static class DeviceLanguage
{
    private static readonly Dictionary<string, string> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["vi"] = "Vietnamese", ["it"] = "Italian", ["ja"] = "Japanese", ["ar"] = "Arabic",
        ["ru"] = "Russian", ["de"] = "German", ["fr"] = "French", ["tr"] = "Turkish", ["es"] = "Spanish",
        ["zh"] = "Chinese", ["pt"] = "Portuguese", ["ko"] = "Korean", ["nl"] = "Dutch", ["pl"] = "Polish",
    };

    /// <summary>From the locale variables (LC_ALL, LC_MESSAGES, LANG), English when unset or "C".</summary>
    public static string FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal))
            {
                continue;
            }
            var code = value.Split('_', '.', '@', '-')[0];
            return ByCode.TryGetValue(code, out var language) ? language : "Unknown";
        }
        return "English";
    }

    /// <summary>A name given on the command line: a language name, or a code such as "de".</summary>
    public static string Normalize(string given)
    {
        if (ByCode.TryGetValue(given, out var byCode))
        {
            return byCode;
        }
        foreach (var language in ByCode.Values)
        {
            if (string.Equals(language, given, StringComparison.OrdinalIgnoreCase))
            {
                return language;
            }
        }
        if (given.Length == 0 || !given.All(char.IsLetter))
        {
            throw new OptionsException($"--language takes a language name such as English or German, not '{given}'.");
        }
        return char.ToUpperInvariant(given[0]) + given[1..].ToLowerInvariant();
    }
}
