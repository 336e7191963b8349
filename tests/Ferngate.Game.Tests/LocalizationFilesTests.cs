/*
 * Compares the shipped language files with each other and with the keys the game asks for. Both
 * text tests read a file through `LocalizationTable.Parse`, so a line the parser skips shows up as
 * a missing key. The wanted keys are gathered from the `CodeKeys` list, the chapter and weapon
 * tables, and a regex search over the raw JSON of the menu scenes. Pictures are checked by file
 * path alone and are not decoded.
 */
using System.Text.RegularExpressions;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The language files of the game: each of the twelve holds every key, once, with a text.</summary>
public sealed partial class LocalizationFilesTests : GameTest
{
    /// <summary>Keys that code asks for by name (dialogues, tutorials, HUD), besides the chapter and weapon tables.</summary>
    private static readonly string[] CodeKeys =
    [
        "levelot", "leveltt", "levelttt", "leveltrt", "levelfot", "levelfott", "levelfit", "levelfitt", "levelst", "levelset",
        "levelet", "levelnt", "leveltet", "levelelt", "leveleltt", "leveltwt", "leveltht", "levelfort", "levelfifo", "levelfift",
        "levelsixo", "levelsixt", "ok",
        "movethejoystick", "dragthefinger", "pressfirebutton", "presstwogunbutton", "pressjumpbutton", "pressgetubbutton",
        "pressswitchbutton", "pressdogbutton", "pressslowbutton", "presszoombutton", "pressracebutton", "pressleftrightbutton",
        "headshoot1", "armshoot", "legshoot", "chestshoot", "tailshoot", "doublekill", "triplekill", "frizzykill",
    ];

    private static readonly string[] MenuScenes = ["Loading", "MainMenu"];

    private static string Folder => Path.Combine(MenuFixture.DataFolder, "localization");

    private static Dictionary<string, string> Read(string language) =>
        LocalizationTable.Parse(File.ReadAllText(Path.Combine(Folder, language + ".txt")), language);

    public static TheoryData<string> Languages => [.. LocaleNumbers.Offered];

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageHasEveryKeyOfEnglishOnceWithAText(string language)
    {
        var english = Read("English");
        var table = Read(language);
        // Key lists can't show a repeat, because the parser keeps the first entry and logs a
        // warning; the log can, and it covers both tables read above.
        Assert.Empty(Logs);                                   // no repeated key
        // Sorting removes file order from the comparison, and equality catches extra keys as well
        // as missing ones.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), $"{language}: '{e.Key}' is empty"));
        if (language != "English")
        {
            // A table copied from English by mistake would pass the key check: most texts must differ.
            var same = table.Count(e => e.Value == english[e.Key]);
            // Integer division sets the limit: with 100 entries it is 25, so 24 equal texts pass
            // and 25 fail.
            Assert.True(same < table.Count / 4, $"{language}: {same} texts are the same as in English");
        }
    }

    [Fact]
    public void EnglishHasEveryKeyTheProgramAndTheMenuScenesAskFor()
    {
        var english = Read("English");
        var asked = new HashSet<string>(CodeKeys, StringComparer.Ordinal);
        foreach (var card in ChapterCard.All)
        {
            // `OfType` drops nulls, so a card without one of its two keys adds nothing for it.
            asked.UnionWith(new[] { card.ChapterKey, card.LevelKey }.OfType<string>());
        }
        asked.UnionWith(WeaponShowcaseItem.Primary.Concat(WeaponShowcaseItem.Secondary).Select(i => i.IntroKey));
        foreach (var scene in MenuScenes)
        {
            var text = File.ReadAllText(Path.Combine(MenuFixture.DataFolder, "scenes", scene + ".scene.json"));
            asked.UnionWith(SceneKey().Matches(text).Select(m => m.Groups[1].Value));
        }
        // This key is not in `CodeKeys`, so finding it proves that another source contributed; a
        // collection step that silently matched nothing would only shrink the set and let the test
        // pass.
        Assert.Contains("ui_selectlanguage", asked);
        var missing = asked.Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "missing in English: " + string.Join(", ", missing));

    }

    [Fact]
    public void EveryLocalisedPictureOfTheMenuScenesExistsInEveryLanguage()
    {
        var keys = MenuScenes.SelectMany(scene => PictureKey().Matches(File.ReadAllText(Path.Combine(MenuFixture.DataFolder, "scenes", scene + ".scene.json"))))
            .Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.NotEmpty(keys);
        var missing = LocaleNumbers.Offered.SelectMany(language => keys.Select(key => $"{language}/{key}"))
            .Where(path => !File.Exists(Path.Combine(Folder, "UI", path + ".png"))).ToList();
        Assert.True(missing.Count == 0, "missing pictures: " + string.Join(", ", missing));
    }

    /// <summary>
    /// The key must directly follow the type in the JSON, with only whitespace between; reordered
    /// properties would not match. The quote after `Localize` keeps `LocalizeImage` components out,
    /// and an empty key is not matched.
    /// </summary>
    [GeneratedRegex("\"type\":\\s*\"Localize\",\\s*\"localizationKey\":\\s*\"([^\"]+)\"")]
    private static partial Regex SceneKey();

    [GeneratedRegex("\"type\":\\s*\"LocalizeImage\",\\s*\"localizationKey\":\\s*\"([^\"]+)\"")]
    private static partial Regex PictureKey();
}
