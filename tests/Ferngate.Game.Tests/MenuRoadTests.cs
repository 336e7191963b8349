/*
 * Plays the shipped menu scenes from their files, from the language screen to a level, and checks
 * what the player's choices leave in PlayerPrefs. The constructor points the engine at the data
 * folder, registers the content types and the file source, and replaces the first level with a
 * small builder. Two tests feed recorded mouse input through Runtime.BeforeInput while 480 frames
 * run; the third presses the menu's language button directly. The second test registers its own
 * JungleEnv builder to make the level load fail.
 */
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The real "Loading" and "MainMenu" scenes played with the scripted mouse of MenuRoad.jsonl, into a stand-in level.</summary>
public sealed class MenuRoadTests : GameTest, IDisposable
{
    /// <summary>
    /// SystemLanguage is static and would carry over into later tests, so its value is kept here
    /// and put back on disposal.
    /// </summary>
    private readonly string previousLanguage = Application.SystemLanguage;

    public MenuRoadTests()
    {
        Application.DataPath = MenuFixture.DataFolder;
        GameAssembly.RegisterContentTypes();
        SceneManager.AddSource(new SceneFileSource());
        // The level scenes come with their own issue; this one only shows that the load was asked for.
        SceneManager.RegisterBuilder("JungleEnv", static () => _ = new GameObject("Test level"));
        Screen.CurrentResolution = new Resolution(1920, 1080);
    }

    /// <summary>
    /// Listing IDisposable again on the class lets this explicit version answer calls made through
    /// the interface. It restores the language and then runs the inherited Dispose, which would
    /// otherwise be the only cleanup.
    /// </summary>
    void IDisposable.Dispose()
    {
        Application.SystemLanguage = previousLanguage;
        Dispose();
    }

    [Fact]
    public void ANewPlayerGoesFromTheLanguageScreenToLevelOneWithTheMouse()
    {
        Application.SystemLanguage = "French";
        var script = ScriptedInput.Load(Path.Combine(MenuFixture.DataFolder, "..", "tests", "Ferngate.Game.Tests", "MenuRoad.jsonl"));
        // The script is applied before the input of each frame, with the frame count and the
        // elapsed time, so its mouse events are in place when the UI reads them.
        Runtime.BeforeInput += () => script.Apply(Time.FrameCount, Time.RealtimeSinceStartup);

        SceneManager.LoadSceneNow("Loading");
        Assert.True(GameObject.Find("Canvas/LanguageScreen/LanguagePanel")!.ActiveSelf);
        Assert.Equal("Arabic", Localize.CurrentLanguage);

        var scenes = new List<string>();
        // Subscribing after the first load keeps "Loading" out of the list. The next test
        // subscribes before it, which is why its expected list begins with that scene.
        SceneManager.SceneLoaded += s => scenes.Add(s.Name);
        Runtime.Step(480);

        Assert.True(script.Finished);
        Assert.Equal(["MainMenu", "JungleEnv"], scenes);
        Assert.Equal("JungleEnv", SceneManager.ActiveSceneName);
        // The default of -1 for PanelNumber separates a stored 0 from a key that was never
        // written.
        Assert.Equal((LocaleNumbers.French, 1, 0), (PlayerPrefs.GetInt("locale"), PlayerPrefs.GetInt("LanguageIsSet"), PlayerPrefs.GetInt("PanelNumber", -1)));
        Assert.Equal((1, "JungleEnv"), (PlayerPrefs.GetInt("LevelSelected"), PlayerPrefs.GetString("LevelName")));
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("WeaponSelectedIndex"), PlayerPrefs.GetInt("SWeaponSelectedIndex")));
        Assert.Equal("French", Localize.CurrentLanguage);
        Assert.DoesNotContain(Logs, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void AChapterWhoseLevelFailsToLoadShowsAMessageOverTheMainMenu()
    {
        // The jungle level's own file, cut short as a failed download or a full disk would leave it.
        var file = Path.Combine(MenuFixture.DataFolder, "scenes", "JungleEnv.scene.json");
        // Keeping the first 3000 characters leaves the JSON unclosed, so LoadInto fails while
        // parsing.
        var truncated = File.ReadAllText(file)[..3000];
        SceneManager.RegisterBuilder("JungleEnv", () => SceneData.LoadInto(truncated, file));
        Application.SystemLanguage = "French";
        var script = ScriptedInput.Load(Path.Combine(MenuFixture.DataFolder, "..", "tests", "Ferngate.Game.Tests", "MenuRoad.jsonl"));
        Runtime.BeforeInput += () => script.Apply(Time.FrameCount, Time.RealtimeSinceStartup);
        var scenes = new List<string>();
        SceneManager.SceneLoaded += s => scenes.Add(s.Name);

        SceneManager.LoadSceneNow("Loading");
        Runtime.Step(480);

        // The second "MainMenu" is the menu being loaded again after the failure. JungleEnv is
        // absent because it never finished loading.
        Assert.Equal(["Loading", "MainMenu", "MainMenu"], scenes);
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        Assert.True(GameObject.Find("Canvas/MainMenuPanel")!.ActiveInHierarchy);
        var message = GameObject.Find($"{ChapterLoadFailure.PanelName}/Backdrop/Box/Message")!.GetComponent<Engine.UI.Label>()!;
        Assert.Equal("Ce chapitre n'a pas pu être chargé.", message.Text);
        // Assert.Single also returns its match, so the one entry above Info can then be checked
        // for the file path and line that locate the broken JSON.
        var error = Assert.Single(Logs, l => l.Level != LogLevel.Info);
        Assert.Contains($"{file}: line ", error.Message, StringComparison.Ordinal);

        GameObject.Find($"{ChapterLoadFailure.PanelName}/Backdrop/Box/OkButton")!.GetComponent<Engine.UI.Button>()!.Press();
        Runtime.Step(2);
        Assert.Null(GameObject.Find(ChapterLoadFailure.PanelName));
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void TheMenusLanguageButtonBringsTheChoiceBack()
    {
        PlayerPrefs.SetInt("LanguageIsSet", 1);
        PlayerPrefs.SetInt("PanelNumber", 1);
        SceneManager.LoadSceneNow("MainMenu");
        Runtime.Step(60);
        GameObject.Find("Canvas/MainMenuPanel/LanguageButton")!.GetComponent<Engine.UI.Button>()!.Press();
        Runtime.Step(2);

        Assert.Equal("Loading", SceneManager.ActiveSceneName);
        Assert.True(GameObject.Find("Canvas/LanguageScreen/LanguagePanel")!.ActiveSelf);
        Assert.False(GameObject.Find("Canvas/LanguageScreen")!.Transform.Find("TextPanel")!.GameObject.ActiveSelf);
        // LanguageIsSet was 1 at the start, so the button cleared it. The back flag reads 0
        // because the language screen has already consumed it.
        Assert.Equal((0, 0), (PlayerPrefs.GetInt("MainMenuBackButtonIsPressed"), PlayerPrefs.GetInt("LanguageIsSet")));
        // Two seconds exceed the one second after which the language screen moves on once a
        // language is settled, so staying here proves that it is waiting for a choice.
        Runtime.StepSeconds(2f);
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
    }
}
