/*
 * Checks the language screen's decisions on a small "Loading" scene: whether to ask, which
 * language to show, what a button saves, and the move to "MainMenu" a second later. The
 * constructor registers builders for both scenes, and Start sets the device language and the two
 * flags before loading, since the screen acts on them as it opens. The Loading builder stores the
 * objects it creates in the fields, so the assertions refer to the most recent load.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The language screen of "Loading": whether it asks, what a choice saves, and the move on to the menu.</summary>
public sealed class MenuStartupTests : GameTest, IDisposable
{
    /// <summary>
    /// Kept because SystemLanguage is static and would otherwise leak into later tests; the
    /// interface Dispose below puts it back before the inherited cleanup.
    /// </summary>
    private readonly string previousLanguage = Application.SystemLanguage;
    private MenuManager2 screen = null!;
    private GameObject languages = null!, text = null!;
    private Label title = null!;

    public MenuStartupTests()
    {
        Application.DataPath = MenuFixture.DataFolder;
        SceneManager.RegisterBuilder("MainMenu", static () => _ = new GameObject("Menu root"));
        // The builder runs again on each load and overwrites the fields, so a test that calls
        // Start twice looks at the second screen's objects afterwards.
        SceneManager.RegisterBuilder("Loading", () =>
        {
            var root = new GameObject("LanguageScreen");
            languages = new GameObject("LanguagePanel");
            languages.Transform.SetParent(root.Transform, false);
            title = languages.AddComponent<Label>();
            languages.AddComponent<Localize>().localizationKey = "ui_selectlanguage";
            text = new GameObject("TextPanel");
            text.Transform.SetParent(root.Transform, false);
            // The text panel starts off and the language panel on, so when no choice is asked the
            // screen has to switch both.
            text.SetActive(false);
            screen = root.AddComponent<MenuManager2>();
            screen.LanguagePanel = languages;
            screen.TextPanel = text;
        });
    }

    void IDisposable.Dispose()
    {
        Application.SystemLanguage = previousLanguage;
        Dispose();
    }

    private void Start(string device, int languageIsSet = 0, int backPressed = 0)
    {
        Application.SystemLanguage = device;
        PlayerPrefs.SetInt("LanguageIsSet", languageIsSet);
        PlayerPrefs.SetInt("MainMenuBackButtonIsPressed", backPressed);
        SceneManager.LoadSceneNow("Loading");
    }

    [Theory]
    // device, "LanguageIsSet", "MainMenuBackButtonIsPressed", the choice is shown, the current language
    [InlineData("English", 0, 0, false, "English")]
    [InlineData("French", 1, 0, false, "French")]
    [InlineData("French", 0, 0, true, "Arabic")]
    [InlineData("Korean", 0, 0, true, "Arabic")]
    [InlineData("English", 1, 1, true, "English")]
    [InlineData("French", 0, 1, true, "French")]
    public void TheChoiceIsAskedOnAFirstRunAwayFromEnglishAndAfterTheMenusLanguageButton(
        string device, int languageIsSet, int backPressed, bool asked, string language)
    {
        Start(device, languageIsSet, backPressed);

        Assert.Equal(asked, languages.ActiveSelf);
        Assert.Equal(!asked, text.ActiveSelf);
        Assert.Equal(language, Localize.CurrentLanguage);
        // The back flag is lowered however the screen opened, so it counts for one visit.
        // LanguageIsSet must keep its value, because opening the screen is not a choice.
        Assert.Equal(0, PlayerPrefs.GetInt("MainMenuBackButtonIsPressed"));
        Assert.Equal(languageIsSet, PlayerPrefs.GetInt("LanguageIsSet"));
        Runtime.StepSeconds(1.2f);
        Assert.Equal(asked ? "Loading" : "MainMenu", SceneManager.ActiveSceneName);
        if (!asked)
        {
            Assert.Equal(0, PlayerPrefs.GetInt("PanelNumber", -1));
        }
    }

    [Fact]
    public void AFirstRunOnAFrenchDeviceShowsArabicWithoutMarkingItChosen()
    {
        Start("French");
        // Arabic is saved as the locale although nobody has chosen it; LanguageIsSet is what
        // records a real choice.
        Assert.Equal(LocaleNumbers.Arabic, PlayerPrefs.GetInt("locale"));
        Assert.Equal("اختر اللغة", title.Text);
        Assert.Equal(FilterMode.Point, Fonts.GetFilterMode(screen.GameFont));
        Assert.True(Localize.UpdateLanguage);
    }

    [Theory]
    [InlineData(nameof(MenuManager2.SetEnglish), LocaleNumbers.English, "SELECT LANGUAGE")]
    [InlineData(nameof(MenuManager2.SetFrench), LocaleNumbers.French, "CHOISISSEZ LA LANGUE")]
    [InlineData(nameof(MenuManager2.SetBrazilian), LocaleNumbers.Portuguese, "ESCOLHA O IDIOMA")]
    [InlineData(nameof(MenuManager2.SetJapanese), LocaleNumbers.Japanese, "言語を選択")]
    public void ALanguageButtonSavesTheChoiceAndMovesOnASecondLater(string button, int locale, string shown)
    {
        Start("French");
        // Reflection lets one test body cover several buttons, and nameof makes a renamed method a
        // compile error. SetBrazilian saves the Portuguese locale.
        typeof(MenuManager2).GetMethod(button)!.Invoke(screen, null);

        Assert.Equal((1, locale), (PlayerPrefs.GetInt("LanguageIsSet"), PlayerPrefs.GetInt("locale")));
        Assert.Equal(shown, title.Text);
        Assert.False(languages.ActiveSelf);
        Assert.True(text.ActiveSelf);
        // The scene is checked at 0.9 and 0.9 + 0.3 = 1.2 seconds, on either side of the one
        // second delay.
        Runtime.StepSeconds(0.9f);
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
        Runtime.StepSeconds(0.3f);
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void TheNextStartAfterAChoiceGoesStraightOn()
    {
        Start("French");
        screen.SetGerman();
        Runtime.StepSeconds(1.2f);
        // Start writes LanguageIsSet itself, so the value saved by the button is passed back in;
        // the default of 0 would erase the choice and make this a first run again.
        Start("French", languageIsSet: PlayerPrefs.GetInt("LanguageIsSet"));
        Assert.False(languages.ActiveSelf);
        Assert.Equal("German", Localize.CurrentLanguage);
    }

    /// <summary>
    /// The first three rows match a listed size exactly and go full screen at a smaller one. The
    /// others, among them the portrait 720 x 1280, end up windowed at 1280 x 720, so neither a near
    /// match nor swapped sides counts.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1024, 576, true)]
    [InlineData(1920, 1000, 1600, 900, true)]
    [InlineData(2560, 1440, 1920, 1080, true)]
    [InlineData(1920, 1080, 1280, 720, false)]
    [InlineData(1366, 768, 1280, 720, false)]
    [InlineData(720, 1280, 1280, 720, false)]
    public void ThreeExactDisplayModesAreSwappedForSmallerOnes(int w, int h, int newW, int newH, bool fullScreen)
    {
        Screen.CurrentResolution = new Resolution(w, h);
        Start("English");
        Assert.Equal((newW, newH, fullScreen), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
    }
}
