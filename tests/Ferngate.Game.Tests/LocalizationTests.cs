/*
 * Exercises the table parser on literal text, then the static language state of `Localize` against
 * two tiny language files in a temporary data folder. The constructor writes an English file with
 * three keys and a German one with two, so asking for French always meets a missing file unless a
 * test adds one. Language choices travel through `Application.SystemLanguage`, the saved "locale"
 * preference and `Localize.CurrentLanguage`, and the tests check which of them wins. Component
 * tests then step the runtime and read the label, mesh or image.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>Language tables: the file format, loading with its English fallback, labels and localised pictures.</summary>
public sealed class LocalizationTests : GameTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder and a test may delete
    /// a language file without touching the others.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("ferngate-locale-").FullName;
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the value from before any
    /// test set-up; it is static state and has to be put back.
    /// </summary>
    private readonly string previousLanguage = Application.SystemLanguage;

    public LocalizationTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "localization"));
        Application.DataPath = dir;
        // `\\n` puts a backslash and an n into the file, while `\n` ends the entry.
        Write("English", "hello=Hello\ntwo=Line one\\nLine two\nok=OK\n");
        Write("German", "hello=Hallo\nok=OK\n");
    }

    /// <summary>
    /// Implementing the interface again sends a call through `IDisposable` here first. The plain
    /// `Dispose()` at the end binds to the inherited method, since an explicit implementation can't
    /// be called by name, so this does not recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        Application.SystemLanguage = previousLanguage;
        Directory.Delete(dir, recursive: true);
        Dispose();
    }

    private void Write(string language, string text) => File.WriteAllText(Path.Combine(dir, "localization", language + ".txt"), text);

    /// <summary>
    /// The separator that comes first wins and later ones belong to the value: `key\tone=two` gives
    /// `one=two`, while `key=one\ttwo` keeps its tab. Spaces around key and value are trimmed, and
    /// a carriage return on either side of the line feed leaves no trace.
    /// </summary>
    [Theory]
    [InlineData("a=b=c", "a", "b=c")]
    [InlineData("key\tvalue", "key", "value")]
    [InlineData("key\tone=two", "key", "one=two")]
    [InlineData("key=one\ttwo", "key", "one\ttwo")]
    [InlineData("  spaced  =  out  ", "spaced", "out")]
    [InlineData("first=1\r\nsecond=2", "second", "2")]
    [InlineData("first=1\n\rsecond=2", "second", "2")]
    [InlineData("empty=", "empty", "")]
    public void ALineSplitsAtItsFirstTabOrEquals(string text, string key, string value)
    {
        var table = LocalizationTable.Parse(text, "test.txt");
        // The indexer throws on an absent key, so this line checks the key as well as the value.
        Assert.Equal(value, table[key]);
    }

    [Theory]
    [InlineData("no separator here")]
    [InlineData("   ")]
    [InlineData("")]
    [InlineData("=value without a key")]
    public void LinesWithoutAKeyAndSeparatorAreSkipped(string line)
    {
        // The odd line sits between two good ones, so finding `b` proves that parsing went on
        // after it.
        var table = LocalizationTable.Parse($"a=1\n{line}\nb=2", "test.txt");
        Assert.Equal(["a", "b"], table.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ARepeatedKeyIsIgnoredWithAWarningAndTheRestOfTheTableStays()
    {
        var table = LocalizationTable.Parse("a=first\nb=2\na=second\nc=3", "localization/French.txt");
        Assert.Equal("first", table["a"]);
        Assert.Equal("3", table["c"]);
        var warning = Assert.Single(Logs, l => l.Level == LogLevel.Warning).Message;
        Assert.Contains("localization/French.txt, line 3", warning, StringComparison.Ordinal);
        Assert.Contains("'a'", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// A space is no separator, so a file written as `hello Hallo` gives no entries at all.
    /// `Assert.Single` also requires one warning for the whole file, not one for each bad line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("# only a comment\n\n")]
    [InlineData("hello Hallo\nok OK")]
    public void ATableWithNoEntriesSaysSo(string text)
    {
        Assert.Empty(LocalizationTable.Parse(text, "localization/German.txt"));
        var warning = Assert.Single(Logs, l => l.Level == LogLevel.Warning).Message;
        Assert.StartsWith("localization/German.txt: no entries", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void ASavedLocaleThatIsNotANumberKeepsTheDeviceLanguage()
    {
        Application.SystemLanguage = "German";
        // The preference is a number elsewhere; stored as a string it must count as no choice, and
        // not as English.
        PlayerPrefs.SetString("locale", "English");

        Assert.Equal(LocaleNumbers.German, Localize.PlayerLanguage);
        var go = new GameObject("Greeting");
        var label = go.AddComponent<Label>();
        go.AddComponent<Localize>().LocalizeText("hello");
        Assert.Equal("Hallo", label.Text);
    }

    [Fact]
    public void ABackslashNBreaksALabelButComesBackUnchangedFromTheTable()
    {
        Localize.CurrentLanguage = "English";
        var go = new GameObject("Label");
        var label = go.AddComponent<Label>();
        var localize = go.AddComponent<Localize>();

        // `LocalizeText` turns the two characters into a real line break, both in its result and
        // on the label beside it. `GetLocalizedString` returns the raw entry, so its callers must
        // expect the backslash.
        Assert.Equal("Line one\nLine two", localize.LocalizeText("two"));
        Assert.Equal("Line one\nLine two", label.Text);
        Assert.Equal("Line one\\nLine two", Localize.GetLocalizedString("two"));
    }

    [Fact]
    public void AMissingLanguageShowsEnglishAndStillSavesTheChoice()
    {
        // There is no French file, so the loaded table and the saved choice part ways:
        // `CurrentLanguage` reports the table in use, the preference keeps what the player picked.
        Localize.SetCurrentLanguage(LocaleNumbers.French);

        Assert.Equal("English", Localize.CurrentLanguage);
        Assert.Equal("Hello", Localize.GetLocalizedString("hello"));
        Assert.Equal(LocaleNumbers.French, PlayerPrefs.GetInt("locale"));
        Assert.Contains(Logs, l => l.Message == "Missing locale 'French', loading English.");
    }

    [Theory]
    [InlineData(LocaleNumbers.German, "German", "Hallo")]
    [InlineData(23, "English", "Hello")]                       // Korean: not one of the twelve
    [InlineData(LocaleNumbers.Unknown, "English", "Hello")]
    [InlineData(-5, "English", "Hello")]
    public void OnlyTheTwelveLanguagesNameATextFile(int language, string loaded, string hello)
    {
        Localize.SetCurrentLanguage(language);
        Assert.Equal(loaded, Localize.CurrentLanguage);
        Assert.Equal(hello, Localize.GetLocalizedString("hello"));
    }

    [Fact]
    public void WithoutEnglishTheTableKeepsWhatItHad()
    {
        Localize.CurrentLanguage = "German";
        // German has to be loaded before English is deleted. The French request then fails, its
        // English fallback fails too, and the German entries must survive both.
        File.Delete(Path.Combine(dir, "localization", "English.txt"));
        Localize.CurrentLanguage = "French";
        Assert.Equal("Hallo", Localize.GetLocalizedString("hello"));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Message == "Locale Language 'English' not found!");
    }

    [Fact]
    public void ABlankLanguageNameChangesNothing()
    {
        Localize.CurrentLanguage = "German";
        // The setter ignores whitespace and null, so neither triggers the fallback to English.
        Localize.CurrentLanguage = "  ";
        Localize.CurrentLanguage = null;
        Assert.Equal("German", Localize.CurrentLanguage);
    }

    [Fact]
    public void TheFirstLabelLoadsTheDeviceLanguageAndLabelsFollowAChoice()
    {
        Application.SystemLanguage = "German";
        var go = new GameObject("Greeting");
        var label = go.AddComponent<Label>();
        var localize = go.AddComponent<Localize>();
        localize.localizationKey = "hello";
        // No language has been set here, so this first update has to load the one of the device.
        localize.UpdateLocale();
        Assert.Equal("German", Localize.CurrentLanguage);
        Assert.Equal("Hallo", label.Text);

        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        // Raising the flag makes labels read the saved choice again; it must be down after the two
        // steps, or they would keep reloading.
        Localize.UpdateLanguage = true;
        Runtime.Step(2);
        Assert.Equal("Hello", label.Text);
        Assert.False(Localize.UpdateLanguage);
    }

    [Fact]
    public void LabelsAndTextMeshesTakeTheirKeyAndOthersGetEmptyString()
    {
        Localize.CurrentLanguage = "English";
        var mesh = new GameObject("Mesh").AddComponent<TextMesh>();
        mesh.Text = "before";
        var onMesh = mesh.GameObject.AddComponent<Localize>();
        Assert.Equal("OK", onMesh.LocalizeText("ok"));
        Assert.Equal("OK", mesh.Text);

        // An unknown key returns an empty string and leaves the visible text alone, yet the
        // component still stores the key.
        Assert.Equal("", onMesh.LocalizeText("nosuchkey"));
        Assert.Equal("OK", mesh.Text);
        Assert.Equal("nosuchkey", onMesh.localizationKey);

        // "EMPTY STRING" is returned in two cases: the object has neither a label nor a text mesh,
        // or the key itself is empty.
        var bare = new GameObject("Bare").AddComponent<Localize>();
        Assert.Equal("EMPTY STRING", bare.LocalizeText("ok"));
        Assert.Equal("EMPTY STRING", onMesh.LocalizeText(""));
    }

    /// <summary>
    /// A saved choice beats the device language, and a device language that is not offered falls
    /// back to English.
    /// </summary>
    [Theory]
    [InlineData("German", null, "German")]
    [InlineData("German", LocaleNumbers.French, "French")]
    [InlineData("Korean", null, "English")]
    public void ALocalisedPictureFollowsTheSavedOrDeviceLanguage(string device, int? saved, string folder)
    {
        Application.SystemLanguage = device;
        if (saved is { } s)
        {
            PlayerPrefs.SetInt("locale", s);
        }
        // The picture exists in all three folders, so the folder in the loaded name shows which
        // language was chosen and can't come from a missing file.
        foreach (var language in new[] { "English", "French", "German" })
        {
            var path = Path.Combine(dir, "localization", "UI", language);
            Directory.CreateDirectory(path);
            File.WriteAllBytes(Path.Combine(path, "badge.png"), OnePixelPng());
        }
        var picture = new GameObject("Badge");
        var image = picture.AddComponent<Image>();
        picture.AddComponent<LocalizeImage>().localizationKey = "badge";
        Runtime.StepSeconds(0.3f);
        Assert.Null(image.Sprite);                     // no text label has settled the language yet

        // Adding a text component lets the language settle during the next steps, after which the
        // waiting image can load its picture.
        new GameObject("Label").AddComponent<Localize>();
        Runtime.StepSeconds(0.3f);
        Assert.Equal($"localization/UI/{folder}/badge", image.Sprite?.Texture.Name);
    }

    // An 8-bit grey 1×1 PNG: enough for the sprite loader.
    private static byte[] OnePixelPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAAAAAA6fptVAAAACklEQVR4nGNgAAAAAgABSK+kcQAAAABJRU5ErkJggg==");
}
