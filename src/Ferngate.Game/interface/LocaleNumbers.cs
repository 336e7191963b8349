namespace Ferngate.Game;

/// <summary>
/// Languages as the numbers the saved key "locale" holds, and the twelve the game has texts for. A language
/// name is the device's English name for it ("German"), which is also the name of its text resource.
/// </summary>
public static class LocaleNumbers
{
    public const int Arabic = 1, Chinese = 6, English = 10, French = 14, German = 15, Italian = 21, Japanese = 22,
        Portuguese = 28, Russian = 30, Spanish = 34, Turkish = 37, Vietnamese = 39, Unknown = 42;

    private static readonly string[] Names =
    [
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish", "Dutch",
        "English", "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Hungarian", "Icelandic",
        "Indonesian", "Italian", "Japanese", "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese", "Romanian",
        "Russian", "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish", "Ukrainian", "Vietnamese",
        "ChineseSimplified", "ChineseTraditional", "Unknown",
    ];

    /// <summary>The languages of the language screen, in the order of its buttons.</summary>
    public static readonly IReadOnlyList<string> Offered =
        ["English", "Vietnamese", "Italian", "Japanese", "Arabic", "Russian", "German", "French", "Turkish", "Spanish", "Chinese", "Portuguese"];

    /// <summary>The name of a language number; "Unknown" for a number outside the list.</summary>
    public static string NameOf(int language) => language >= 0 && language < Names.Length ? Names[language] : "Unknown";

    /// <summary>The number of a language name; <see cref="Unknown"/> for a name outside the list.</summary>
    public static int NumberOf(string? name)
    {
        var i = Array.IndexOf(Names, name);
        return i >= 0 ? i : Unknown;
    }

    /// <summary>
    /// The name that resource paths are built from: one of the twelve offered languages, anything else English,
    /// so that no saved number or device name can point a path anywhere else.
    /// </summary>
    public static string ResourceName(string? language) =>
        language is not null && Offered.Contains(language) ? language : "English";
}
