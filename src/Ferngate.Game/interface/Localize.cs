using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// A label that shows one key of the current language's table, and the static holder of that language and
/// its table, loaded from the text resource "localization/LANGUAGE".
/// </summary>
public class Localize : Behaviour
{
    private const string MissingLabel = "EMPTY STRING";

    /// <summary>The language whose table is loaded; null until the first load.</summary>
    public static string? currentLanguage;

    public static Dictionary<string, string> CurrentLanguageStrings = new(StringComparer.Ordinal);

    /// <summary>Raised by the language buttons: reload and relabel at the next physics step.</summary>
    public static bool UpdateLanguage;

    private static bool currentLanguageHasBeenSet;

    public string localizationKey = "";

    /// <summary>The plain text label on this object, if any.</summary>
    [NonSerialized] public Label? text;

    static Localize() => InterfaceStatics.Ensure();

    public static bool CurrentLanguageHasBeenSet => currentLanguageHasBeenSet;

    /// <summary>Reading loads nothing; setting loads the table of that language (English when it has none).</summary>
    public static string? CurrentLanguage
    {
        get => currentLanguage;
        set => LoadTable(value);
    }

    /// <summary>
    /// The saved "locale", or the device language when none was saved or what was saved is not a number
    /// (a hand edit); setting saves it at once.
    /// </summary>
    public static int PlayerLanguage
    {
        get => PlayerPrefs.GetInt("locale", LocaleNumbers.NumberOf(Application.SystemLanguage));
        set
        {
            PlayerPrefs.SetInt("locale", value);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The table's text for a key, or "" when the key is absent; a backslash-n comes back as written.</summary>
    public static string GetLocalizedString(string key) =>
        key is not null && CurrentLanguageStrings.TryGetValue(key, out var value) ? value : "";

    /// <summary>Loads the language's table, saves it as the player's language (even when English stood in) and relabels the scene.</summary>
    public static void SetCurrentLanguage(int language)
    {
        CurrentLanguage = LocaleNumbers.NameOf(language);
        PlayerLanguage = language;
        foreach (var label in FindObjectsOfType<Localize>(includeInactive: true))
        {
            label.UpdateLocale();
        }
    }

    internal static void ResetStatics()
    {
        currentLanguage = null;
        CurrentLanguageStrings = new Dictionary<string, string>(StringComparer.Ordinal);
        UpdateLanguage = false;
        currentLanguageHasBeenSet = false;
    }

    protected override void Awake()
    {
        text = PlainLabel();
        if (!currentLanguageHasBeenSet)
        {
            currentLanguageHasBeenSet = true;
            SetCurrentLanguage(PlayerLanguage);
        }
        UpdateLocale();
    }

    protected override void FixedUpdate()
    {
        if (UpdateLanguage)
        {
            UpdateCurrentLanguage();
            UpdateLanguage = false;
        }
    }

    /// <summary>Shows <paramref name="localizekey"/> on this object's label and returns the text shown.</summary>
    public string LocalizeText(string localizekey)
    {
        localizationKey = localizekey;
        text = PlainLabel();
        var mesh = text is null ? GetComponent<TextMesh>() : null;
        if (string.IsNullOrEmpty(localizekey) || (text is null && mesh is null))
        {
            return MissingLabel;
        }
        if (!CurrentLanguageStrings.TryGetValue(localizekey, out var value))
        {
            return "";
        }
        var label = (Label?)text ?? mesh!;
        label.Text = WithLineBreaks(value);
        return label.Text;
    }

    /// <summary>Relabels this component from the table; a missing key leaves the label as it is.</summary>
    public void UpdateLocale()
    {
        if (string.IsNullOrEmpty(localizationKey) || !CurrentLanguageStrings.TryGetValue(localizationKey, out var value))
        {
            return;
        }
        // Labels on objects not yet created are found here too, so a hidden panel shows the new language when it opens.
        text ??= PlainLabel();
        var label = (Label?)text ?? GetComponent<TextMesh>();
        if (label is not null)
        {
            label.Text = WithLineBreaks(value);
        }
    }

    public void UpdateCurrentLanguage()
    {
        SetCurrentLanguage(PlayerLanguage);
        UpdateLocale();
    }

    private Label? PlainLabel()
    {
        var label = GetComponent<Label>();
        return label is not null && label is not TextMesh ? label : null;
    }

    private static string WithLineBreaks(string value) => value.Replace("\\n", "\n", StringComparison.Ordinal);

    private static void LoadTable(string? language)
    {
        if (language is null || language.Trim().Length == 0)
        {
            return;
        }
        currentLanguage = language;
        var resource = LocaleNumbers.ResourceName(language);
        var asset = resource == language ? Resources.LoadText("localization/" + resource) : null;
        if (asset is null)
        {
            Debug.LogWarning($"Missing locale '{language}', loading English.");
            currentLanguage = "English";
            asset = Resources.LoadText("localization/English");
        }
        if (asset is null)
        {
            Debug.LogError("Locale Language 'English' not found!");
            return;
        }
        CurrentLanguageStrings = LocalizationTable.Parse(asset.Text, $"localization/{currentLanguage}.txt");
    }
}
