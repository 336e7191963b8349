using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The real "Loading" and "MainMenu" scenes played with the scripted mouse of MenuRoad.jsonl, into a stand-in level.</summary>
public sealed class MenuRoadTests : GameTest, IDisposable
{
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
        Runtime.BeforeInput += () => script.Apply(Time.FrameCount, Time.RealtimeSinceStartup);

        SceneManager.LoadSceneNow("Loading");
        Assert.True(GameObject.Find("Canvas/LanguageScreen/LanguagePanel")!.ActiveSelf);
        Assert.Equal("Arabic", Localize.CurrentLanguage);

        var scenes = new List<string>();
        SceneManager.SceneLoaded += s => scenes.Add(s.Name);
        Runtime.Step(480);

        Assert.True(script.Finished);
        Assert.Equal(["MainMenu", "JungleEnv"], scenes);
        Assert.Equal("JungleEnv", SceneManager.ActiveSceneName);
        Assert.Equal((LocaleNumbers.French, 1, 0), (PlayerPrefs.GetInt("locale"), PlayerPrefs.GetInt("LanguageIsSet"), PlayerPrefs.GetInt("PanelNumber", -1)));
        Assert.Equal((1, "JungleEnv"), (PlayerPrefs.GetInt("LevelSelected"), PlayerPrefs.GetString("LevelName")));
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("WeaponSelectedIndex"), PlayerPrefs.GetInt("SWeaponSelectedIndex")));
        Assert.Equal("French", Localize.CurrentLanguage);
        Assert.DoesNotContain(Logs, l => l.Level != LogLevel.Info);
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
        Assert.Equal((0, 0), (PlayerPrefs.GetInt("MainMenuBackButtonIsPressed"), PlayerPrefs.GetInt("LanguageIsSet")));
        Runtime.StepSeconds(2f);
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
    }
}
