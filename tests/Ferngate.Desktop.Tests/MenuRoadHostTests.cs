/*
 * Plays a recorded input script through Program.Main for up to 480 headless frames, then checks
 * the result from three sides: the saved preference file, the live scene state left after the run,
 * and the log. Preferences and log go to a temporary directory that is deleted after the engine is
 * reset.
 */
using System.Text.Json;
using Ferngate.Desktop;
using Ferngate.Engine;

namespace Ferngate.Desktop.Tests;

/// <summary>The executable, headless, played by the menu road script from the language screen into the level scene.</summary>
public sealed class MenuRoadHostTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ferngate-road-").FullName;

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void TheScriptedRoadSavesTheChoicesAndLoadsTheLevel()
    {
        var prefs = Path.Combine(dir, "prefs.json");
        var log = Path.Combine(dir, "run.log");
        // The script is read from the source tree, so the path starts at the repository root, not
        // the test's output directory.
        var script = Path.Combine(Repository(), "tests", "Ferngate.Game.Tests", "MenuRoad.jsonl");

        Assert.Equal(0, Program.Main(["--headless", "--input", script, "--frames", "480", "--language", "French", "--prefs", prefs, "--log", log]));

        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        // Preferences are stored under their type, as in "locale": { "int": 14 }; GetProperty
        // throws on a missing key, so an unsaved choice fails the test.
        int Int(string key) => saved.RootElement.GetProperty(key).GetProperty("int").GetInt32();
        Assert.Equal((14, 1), (Int("locale"), Int("LanguageIsSet")));
        Assert.Equal((1, 1, 1), (Int("LevelSelected"), Int("WeaponSelectedIndex"), Int("SWeaponSelectedIndex")));
        Assert.Equal("JungleEnv", saved.RootElement.GetProperty("LevelName").GetProperty("string").GetString());
        Assert.Equal("JungleEnv", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Level_1"));
        Assert.DoesNotContain("does not exist", File.ReadAllText(log), StringComparison.Ordinal);
    }

    private static string Repository() => Ferngate.Tests.RepositoryPaths.Root;
}
