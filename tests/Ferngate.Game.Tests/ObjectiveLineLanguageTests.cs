/*
 * Loads a scene for each chapter and puts the text of every offered language into its objective
 * labels, looking for text the box cuts off. The labels are gathered once, then laid out twice per
 * text: with their own vertical overflow setting and with overflow allowed. Fewer glyphs in the
 * first layout means lost words. Cut lines are collected, so one run names them all.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>Every objective line of every chapter shows all its words in every language, inside its box.</summary>
public sealed class ObjectiveLineLanguageTests : GameTest
{
    public ObjectiveLineLanguageTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    [Theory]
    [InlineData("ZooEnv", 2)]
    [InlineData("JungleEnv", 4)]
    [InlineData("JeepEnv", 6)]
    public void No_objective_line_loses_its_last_words(string scene, int level)
    {
        // Every chapter root of the scene is there, shown or not, so one load reads all their panels.
        LevelScene.Load(scene, level);
        // Hidden labels are included, and only those two levels below an ObjectiveList count,
        // which leaves out the same kind of key used elsewhere.
        var lines = SceneManager.GetActiveScene().GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<Localize>(includeInactive: true))
            .Where(l => l.localizationKey.StartsWith("obj_", StringComparison.Ordinal) && l.Transform.Parent?.Parent?.Name == "ObjectiveList")
            .Select(l => (key: l.localizationKey, label: l.GetComponent<Label>()!))
            .ToList();
        Assert.NotEmpty(lines);
        var cut = new List<string>();
        foreach (var language in LocaleNumbers.Offered)
        {
            var table = LocalizationTable.Parse(File.ReadAllText(Path.Combine(MenuFixture.DataFolder, "localization", language + ".txt")), language);
            foreach (var (key, label) in lines)
            {
                label.Text = table[key];
                var shown = label.Layout.Glyphs.Count;
                var overflow = label.VerticalOverflow;
                label.VerticalOverflow = VerticalWrapMode.Overflow;
                var whole = label.Layout.Glyphs.Count;
                // The setting is put back before the next language; otherwise its first count
                // would also be taken with overflow allowed, and nothing would ever seem cut.
                label.VerticalOverflow = overflow;
                if (shown < whole)
                {
                    cut.Add($"{language} {key}: '{table[key]}'");
                }
            }
        }
        Assert.True(cut.Count == 0, "cut short: " + string.Join("; ", cut));
    }
}
