using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>Swaps the image on its object for the picture "localization/UI/LANGUAGE/KEY" of the player's language.</summary>
public class LocalizeImage : Behaviour
{
    public string localizationKey = "";

    [NonSerialized] public Image? image;

    protected override void Start()
    {
        image = GetComponent<Image>();
        UpdateLocale();
    }

    public void UpdateLocale()
    {
        if (image.IsAlive())
        {
            Invoke(nameof(_updateLocale), 0.1f);
        }
    }

    /// <summary>Relabels every localised picture of the scene.</summary>
    public void SetCurrentLanguage()
    {
        foreach (var picture in FindObjectsOfType<LocalizeImage>())
        {
            picture.UpdateLocale();
        }
    }

    // Waits for the first text label to settle the language; the picture follows the saved or device language.
    private void _updateLocale()
    {
        if (!Localize.CurrentLanguageHasBeenSet)
        {
            UpdateLocale();
            return;
        }
        var language = LocaleNumbers.ResourceName(LocaleNumbers.NameOf(Localize.PlayerLanguage));
        var sprite = Resources.Load<Sprite>($"localization/UI/{language}/{localizationKey}");
        if (sprite is not null && image.IsAlive())
        {
            image!.Sprite = sprite;
        }
    }
}
