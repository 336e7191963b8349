namespace Ferngate.Game;

/// <summary>The chapter's select button: saves the level and its scene, then moves on to the weapons or straight to loading.</summary>
public class LevelButtonHandler : Behaviour
{
    public static LevelButtonHandler? Instance;

    /// <summary>The chapter panel; its <see cref="FadeCanvas"/> names the weapon showcase and the loading-level panel.</summary>
    public GameObject? LevelSelection;
    public GameObject?[] LoadingPanels = [];

    protected override void Awake() => Instance = this;

    public void CityLevel_1()
    {
        MenuClick.Play();
        if (ChapterCard.At(StagesSelectionWithAnimation.Counter) is not { CanStart: true } card)
        {
            return;
        }
        PlayerPrefs.SetInt("LevelSelected", card.Level);
        PlayerPrefs.SetString("LevelName", card.Scene);
        ShowInterstitial_Ad();
    }

    /// <summary>The step to the next panel (no advertisement is shown).</summary>
    public void ShowInterstitial_Ad()
    {
        var fade = LevelSelection?.GetComponent<FadeCanvas>();
        if (fade is null)
        {
            Debug.LogError($"LevelButtonHandler on '{GameObject.Path}': 'LevelSelection' has no FadeCanvas.");
            return;
        }
        var next = ChapterCard.SkipsWeaponChoice(PlayerPrefs.GetInt("LevelSelected")) ? fade.LoadingLevel : fade.WeaponSelection;
        next?.SetActive(true);
        fade.LevelSelection?.SetActive(false);
    }

    public void DisableLoadingObj()
    {
        foreach (var panel in LoadingPanels)
        {
            panel?.SetActive(false);
        }
    }

    public void ShowAd()
    {
    }
}
