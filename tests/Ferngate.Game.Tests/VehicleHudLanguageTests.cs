using System.Text.RegularExpressions;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The jeep's, the gun's and the tank's displays speak the player's language, key hints included.</summary>
public sealed partial class VehicleHudLanguageTests : GameTest
{
    public VehicleHudLanguageTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    [Theory]
    [InlineData("JeepEnv", 3, "Level_3/CarControls")]
    [InlineData("JeepEnv", 6, "Level_6/GunCanvas")]
    [InlineData("ZooEnv", 9, "Level_9/TankHUDCanvas")]
    public void A_German_player_reads_every_word_of_the_vehicle_display_in_German(string scene, int level, string canvas)
    {
        LevelScene.Load(scene, level);
        Localize.SetCurrentLanguage(LocaleNumbers.German);
        Runtime.Step(1);
        var german = LocalizationTable.Parse(File.ReadAllText(Path.Combine(MenuFixture.DataFolder, "localization", "German.txt")), "German");

        var labels = LevelScene.Any(canvas).GetComponentsInChildren<Label>(includeInactive: true);
        Assert.Contains(labels, l => l.GameObject.Name == "KeyHints");
        foreach (var label in labels.Where(l => Word().IsMatch(l.Text)))
        {
            var key = label.GetComponent<Localize>()?.localizationKey;
            Assert.False(string.IsNullOrEmpty(key), $"'{label.GameObject.Name}' shows '{label.Text}' in every language");
            Assert.Equal(german[key!], label.Text);
        }
    }

    // Counters and ammunition are numbers; anything with a letter in it is a word a player reads.
    [GeneratedRegex(@"\p{L}")]
    private static partial Regex Word();
}
