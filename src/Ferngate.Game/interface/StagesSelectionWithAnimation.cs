using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The chapter carousel: one card at a time with its number, two localised title lines, a picture, a lock
/// and a select button; arrows step between the cards that have a picture.
/// </summary>
public class StagesSelectionWithAnimation : Behaviour
{
    /// <summary>The shown card, 0 for chapter 1.</summary>
    public static int Counter;

    public GameObject? LevelImgObj;
    public TextMesh? ChapterObj;
    public TextMesh? LevelTxt1;
    public TextMesh? LevelTxt2;
    public GameObject? Lock;
    public Sprite?[] StagesTextures = [];
    public GameObject? PreviousButton;
    public GameObject? NextButton;
    public GameObject? SelectButton;

    /// <summary>The typewriter on this object, taken at start; the carousel shows its texts at once.</summary>
    [NonSerialized] public TypeWriterEffect? typeWriter;

    static StagesSelectionWithAnimation() => InterfaceStatics.Ensure();

    private int LastCard => StagesTextures.Length - 1;

    protected override void Start()
    {
        typeWriter = GetComponent<TypeWriterEffect>();
        Counter = 0;
        StartFocusOnLevelNewlyActivated();
        LevelButtonHandling(Counter);
    }

    /// <summary>Focuses the card after the furthest completed level (card 14 once all thirteen are done), within the cards there are.</summary>
    public void StartFocusOnLevelNewlyActivated()
    {
        Counter = 0;
        for (var level = 13; level >= 1; level--)
        {
            if (ChapterCard.Completed(level))
            {
                Counter = level;
                break;
            }
        }
        Counter = Math.Clamp(Counter, 0, Math.Max(0, LastCard));
    }

    public void PreviousButtonFunc()
    {
        MenuClick.Play();
        Counter--;
        if (Counter <= 0)
        {
            Counter = 0;
            PreviousButton?.SetActive(false);
        }
        else
        {
            PreviousButton?.SetActive(true);
        }
        NextButton?.SetActive(true);
        LevelButtonHandling(Counter);
    }

    public void NextButtonFunc()
    {
        MenuClick.Play();
        Counter++;
        var last = Math.Max(0, LastCard);
        if (Counter >= last)
        {
            Counter = last;
            NextButton?.SetActive(false);
        }
        else
        {
            NextButton?.SetActive(true);
        }
        PreviousButton?.SetActive(true);
        LevelButtonHandling(Counter);
    }

    public void LevelButtonHandling(int counter)
    {
        LockUnlockHandling(counter);
        NumberOfChaper();
        if (LevelTxt1 is not null)
        {
            LevelTxt1.Text = LocalizeText();
        }
        if (LevelTxt2 is not null)
        {
            LevelTxt2.Text = LocalizeText2();
        }
        LevelImageHandling();
    }

    /// <summary>Shows the lock or the select button of a card; the two always agree with what the select button allows.</summary>
    public void LockUnlockHandling(int counter)
    {
        bool open;
        if (counter == 0)
        {
            open = true;
        }
        else if (counter == 13)
        {
            // Card 14 is the "coming soon" teaser.
            open = false;
        }
        else
        {
            open = ChapterCard.At(counter)?.CanStart ?? false;
        }
        SelectButton?.SetActive(open);
        Lock?.SetActive(!open);
    }

    public void NumberOfChaper()
    {
        if (ChapterObj is not null && ChapterCard.At(Counter) is not null)
        {
            ChapterObj.Text = (Counter + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The shown card's first title line.</summary>
    public string LocalizeText() => Lookup(ChapterCard.At(Counter)?.ChapterKey);

    /// <summary>The shown card's second title line; the label keeps this key for later relabelling.</summary>
    public string LocalizeText2() => Lookup(ChapterCard.At(Counter)?.LevelKey);

    public void LevelImageHandling()
    {
        if (Counter < 0 || Counter >= StagesTextures.Length || ChapterCard.At(Counter) is null)
        {
            return;
        }
        if (LevelImgObj?.GetComponent<Image>() is { } image)
        {
            image.Sprite = StagesTextures[Counter];
        }
    }

    /// <summary>Gives both arrows the previous arrow's colour at full opacity.</summary>
    public void ActiveButton()
    {
        var colour = PreviousButton?.GetComponent<Image>()?.Color;
        if (colour is not { } c)
        {
            return;
        }
        var opaque = new Color(c.R, c.G, c.B, 1f);
        foreach (var arrow in new[] { PreviousButton, NextButton })
        {
            if (arrow?.GetComponent<Image>() is { } image)
            {
                image.Color = opaque;
            }
        }
    }

    public void DeactiveButton()
    {
    }

    private string Lookup(string? key)
    {
        if (key is null)
        {
            return "";
        }
        var localize = LevelTxt2?.GetComponent<Localize>();
        return localize is not null ? localize.LocalizeText(key) : Localize.GetLocalizedString(key);
    }
}
