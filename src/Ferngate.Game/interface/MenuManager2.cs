using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The language screen of the start-up scene "Loading": asks for the language on a first run on a device
/// that is not in English (and whenever the menu's language button led here), then moves on to "MainMenu".
/// </summary>
public class MenuManager2 : Behaviour
{
    /// <summary>The game's font, by family name ("" is the default font).</summary>
    public string GameFont = "";
    public GameObject? TextPanel;
    public GameObject? LanguagePanel;

    protected override void Awake()
    {
        try
        {
            Screen.SleepTimeout = Screen.NeverSleep;
            ScreenResolution();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"MenuManager2: the screen settings could not be changed: {e.Message}");
        }
        if (PlayerPrefs.GetInt("MainMenuBackButtonIsPressed") == 1)
        {
            GameObject.SetActive(true);
            TextPanel?.SetActive(false);
            PlayerPrefs.SetInt("MainMenuBackButtonIsPressed", 0);
            return;
        }
        if (PlayerPrefs.GetInt("LanguageIsSet") == 1 || Application.SystemLanguage == "English")
        {
            DeativeLanguagePanel();
        }
        else
        {
            SetArab();
        }
    }

    public void SetEnglish() => Choose(LocaleNumbers.English, pointFilter: true);

    public void SetVietnamese() => Choose(LocaleNumbers.Vietnamese, pointFilter: true);

    public void SetItalian() => Choose(LocaleNumbers.Italian);

    public void SetJapanese() => Choose(LocaleNumbers.Japanese);

    public void SetArabic() => Choose(LocaleNumbers.Arabic);

    public void SetRussian() => Choose(LocaleNumbers.Russian);

    public void SetGerman() => Choose(LocaleNumbers.German);

    public void SetFrench() => Choose(LocaleNumbers.French);

    public void SetTurkish() => Choose(LocaleNumbers.Turkish);

    public void SetSpanish() => Choose(LocaleNumbers.Spanish);

    public void SetChinese() => Choose(LocaleNumbers.Chinese);

    public void SetBrazilian() => Choose(LocaleNumbers.Portuguese);

    /// <summary>Shows the current language (Arabic) while the choice stays on screen; nothing is marked as chosen.</summary>
    public void SetArab()
    {
        Localize.SetCurrentLanguage(LocaleNumbers.Arabic);
        Fonts.SetFilterMode(GameFont, FilterMode.Point);
        Localize.UpdateLanguage = true;
    }

    public void DeativeLanguagePanel()
    {
        LanguagePanel?.SetActive(false);
        TextPanel?.SetActive(true);
        Invoke(nameof(FadeCanvasEnable), 1f);
    }

    public void FadeCanvasEnable()
    {
        PlayerPrefs.SetInt("PanelNumber", 0);
        MenuScenes.LoadInBackground("MainMenu");
    }

    /// <summary>Three display modes are swapped for smaller ones, full screen; every other mode stays.</summary>
    public void ScreenResolution()
    {
        var current = Screen.CurrentResolution;
        Resolution? smaller = (current.Width, current.Height) switch
        {
            (1280, 720) => new Resolution(1024, 576),
            (1920, 1000) => new Resolution(1600, 900),
            (2560, 1440) => new Resolution(1920, 1080),
            _ => null,
        };
        if (smaller is { } r)
        {
            Screen.SetResolution(r.Width, r.Height, true);
        }
    }

    private void Choose(int language, bool pointFilter = false)
    {
        PlayerPrefs.SetInt("LanguageIsSet", 1);
        Localize.SetCurrentLanguage(language);
        if (pointFilter)
        {
            Fonts.SetFilterMode(GameFont, FilterMode.Point);
        }
        Localize.UpdateLanguage = true;
        DeativeLanguagePanel();
    }
}
