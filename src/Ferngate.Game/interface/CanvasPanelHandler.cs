/*
 * Opens and closes the main menu's panels through Set, which reports an unset field and carries
 * on. Awake first closes the main panels, then opens the group chosen by the saved PanelNumber,
 * which ButtonScript writes before it loads this scene. After that the button handlers switch
 * panels directly, and each must close what it replaces, since nothing else enforces one group at
 * a time. Other classes reach the menu through Instance, and the weapon showcase reads
 * PrimaryWeapon to know which page it serves.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The controller of the scene "MainMenu": opens the panel group named by the saved "PanelNumber" and
/// switches panels for the menu's buttons. One panel group is shown at a time.
/// </summary>
public class CanvasPanelHandler : Behaviour
{
    /// <summary>
    /// Set in Awake and not cleared in this class, so it can refer to a destroyed menu after a
    /// scene change; users check IsAlive first.
    /// </summary>
    public static CanvasPanelHandler? Instance;

    public GameObject? LoadingPanel;
    public GameObject? MainMenuPanel;
    public GameObject? SiteButtonsPanel;
    public GameObject? FreeAndLevel_WeaponSelection;
    public GameObject? WeaponSelection;
    public GameObject? LevelSelection;
    public GameObject? ModeLevel_Zoo;
    public GameObject? ModeLevel_Mountain;
    /// <summary>
    /// Shown just before a level loads, both by CharacterSelection_SelectButton here and by
    /// ButtonScript when a difficulty is chosen.
    /// </summary>
    public GameObject? DifficultyLevelLoading;
    public GameObject? LocalizationPanel;
    /// <summary>
    /// Its active state in the hierarchy decides whether the weapon showcase lists rifles or
    /// pistols, so switching it changes more than what is visible.
    /// </summary>
    public GameObject? PrimaryWeapon;
    public GameObject? SecondaryWeapon;

    /// <summary>The menu's 3D backdrop; its intro animations are the tweens among its children.</summary>
    public GameObject? Env;

    public GameObject? SiteButtonObj_MainMenu;
    public GameObject? SiteButtonObj_LevelSelection;
    public GameObject? SiteButtonObj_WeaponSelection;
    public GameObject? SiteButtonObj_Localization;
    public GameObject? SiteButtonObj_Setting;

    static CanvasPanelHandler() => InterfaceStatics.Ensure();

    protected override void Awake()
    {
        Instance = this;
        // These four are closed whatever the saved number is, so the switch below starts from a
        // known state. The other panels keep the state the scene gave them.
        Set(LoadingPanel, nameof(LoadingPanel), false);
        Set(MainMenuPanel, nameof(MainMenuPanel), false);
        Set(WeaponSelection, nameof(WeaponSelection), false);
        Set(LevelSelection, nameof(LevelSelection), false);
        // A number without a case, such as 3, opens nothing and leaves the four panels closed.
        switch (PlayerPrefs.GetInt("PanelNumber"))
        {
            case 0:
                // The backdrop is turned on for numbers 0 and 1; the other cases leave it as the
                // scene set it.
                Set(Env, nameof(Env), true);
                Set(LoadingPanel, nameof(LoadingPanel), true);
                break;
            case 1:
                Set(Env, nameof(Env), true);
                Set(MainMenuPanel, nameof(MainMenuPanel), true);
                break;
            case 2:
                Set(FreeAndLevel_WeaponSelection, nameof(FreeAndLevel_WeaponSelection), true);
                break;
            // ButtonScript.NextButton saves 4, so finishing a level returns the player to level
            // selection.
            case 4:
                Set(LevelSelection, nameof(LevelSelection), true);
                Set(SiteButtonsPanel, nameof(SiteButtonsPanel), true);
                break;
            case 5:
                Set(WeaponSelection, nameof(WeaponSelection), true);
                break;
            case 6:
                Set(ModeLevel_Mountain, nameof(ModeLevel_Mountain), true);
                break;
        }
    }

    /// <summary>
    /// Rewinds the tweens of the five site buttons, while TweenAgain_MainMenu plays just the main
    /// menu one. Call this first, or the earlier highlight stays and the new one does not start
    /// from its beginning.
    /// </summary>
    public void TweenAgain_MainMenu_Rewind()
    {
        foreach (var button in SiteButtons())
        {
            Tween(button)?.Rewind();
        }
    }

    public void TweenAgain_MainMenu() => Tween(SiteButtonObj_MainMenu)?.Play();

    public void PlayButton()
    {
        if (Instance.IsAlive())
        {
            Instance!.TweenAgain_MainMenu_Rewind();
            Instance.TweenAgain_MainMenu();
        }
        MenuClick.Play();
        // The panel change is scheduled by method name with zero delay, so MainMenuFade must stay
        // callable without arguments.
        Invoke(nameof(MainMenuFade), 0f);
    }

    public void MainMenuFade()
    {
        // The panels switched here are the ones named by the FadeCanvas component, not this
        // class's own LevelSelection and MainMenuPanel fields.
        var fade = MainMenuPanel?.GetComponent<FadeCanvas>();
        if (fade is null)
        {
            Debug.LogError($"CanvasPanelHandler on '{GameObject.Path}': MainMenuPanel has no FadeCanvas.");
            return;
        }
        fade.LevelSelection?.SetActive(true);
        fade.MainMenu?.SetActive(false);
    }

    public void SiteButton_MainMenu()
    {
        // The backdrop is turned on before its intro restarts, so the animation has a visible
        // object to play on.
        Set(Env, nameof(Env), true);
        MenuClick.Play();
        RestartEnvTimeline();
        Set(MainMenuPanel, nameof(MainMenuPanel), true);
        HideSiteScreens();
        // Still inactive after being turned on means that a parent is off. Its own flag is then
        // cleared, so the backdrop does not appear when that parent is later activated.
        if (Env is not null && !Env.ActiveInHierarchy)
        {
            Env.SetActive(false);
        }
    }

    /// <summary>
    /// Returns to the main menu panel as SiteButton_MainMenu does, but leaves the backdrop's active
    /// flag untouched.
    /// </summary>
    public void SiteButton_Setting()
    {
        MenuClick.Play();
        RestartEnvTimeline();
        Set(MainMenuPanel, nameof(MainMenuPanel), true);
        HideSiteScreens();
    }

    public void SiteButton_LevelSelection()
    {
        MenuClick.Play();
        Set(MainMenuPanel, nameof(MainMenuPanel), false);
        Set(LevelSelection, nameof(LevelSelection), true);
        Set(WeaponSelection, nameof(WeaponSelection), false);
        // The site buttons stay up beside level selection and weapon selection, so the player can
        // move between the two; HideSiteScreens takes them away again.
        Set(SiteButtonsPanel, nameof(SiteButtonsPanel), true);
    }

    public void SiteButton_WeaponSelection()
    {
        MenuClick.Play();
        Set(MainMenuPanel, nameof(MainMenuPanel), false);
        Set(LevelSelection, nameof(LevelSelection), false);
        Set(WeaponSelection, nameof(WeaponSelection), true);
        Set(SiteButtonsPanel, nameof(SiteButtonsPanel), true);
    }

    public void SiteButton_LocalizationButton()
    {
        MenuClick.Play();
        // Both values are saved before the load, so the Loading scene can already see them.
        // ButtonScript.MainMenuBackButton resets LanguageIsSet in the same way.
        PlayerPrefs.SetInt("MainMenuBackButtonIsPressed", 1);
        PlayerPrefs.SetInt("LanguageIsSet", 0);
        MenuScenes.LoadNow("Loading");
    }

    public void MainMenuToLocalization()
    {
        MenuClick.Play();
        Set(LocalizationPanel, nameof(LocalizationPanel), true);
        Set(MainMenuPanel, nameof(MainMenuPanel), false);
    }

    public void LocalizationToMainMenu()
    {
        MenuClick.Play();
        Set(LocalizationPanel, nameof(LocalizationPanel), false);
        Set(MainMenuPanel, nameof(MainMenuPanel), true);
    }

    /// <summary>
    /// Undoes the step made by the showcase's primary select button. With PrimaryWeapon active
    /// again, the showcase serves the rifle page and its own remembered item.
    /// </summary>
    public void BackPrimaryWeapon()
    {
        Set(SecondaryWeapon, nameof(SecondaryWeapon), false);
        Set(PrimaryWeapon, nameof(PrimaryWeapon), true);
    }

    public void Mode()
    {
        MenuClick.Play();
        Set(FreeAndLevel_WeaponSelection, nameof(FreeAndLevel_WeaponSelection), false);
        Set(WeaponSelection, nameof(WeaponSelection), true);
    }

    /// <summary>
    /// Saves mode 1 and moves from weapon selection to level selection; ZooLevel saves mode 2 and
    /// opens its own panel instead.
    /// </summary>
    public void CityLevel()
    {
        MenuClick.Play();
        PlayerPrefs.SetInt("ModeSelected", 1);
        Set(WeaponSelection, nameof(WeaponSelection), false);
        Set(LevelSelection, nameof(LevelSelection), true);
    }

    public void ZooLevel()
    {
        MenuClick.Play();
        // The zoo stays closed unless ZooEnv is saved as 1. The click is heard either way, but
        // neither the mode nor the panels change.
        if (PlayerPrefs.GetInt("ZooEnv") != 1)
        {
            return;
        }
        PlayerPrefs.SetInt("ModeSelected", 2);
        Set(WeaponSelection, nameof(WeaponSelection), false);
        Set(ModeLevel_Zoo, nameof(ModeLevel_Zoo), true);
    }

    public void Mode_Back()
    {
        MenuClick.Play();
        Set(LevelSelection, nameof(LevelSelection), true);
        Set(WeaponSelection, nameof(WeaponSelection), false);
    }

    public void LevelSelection_Back()
    {
        MenuClick.Play();
        Set(MainMenuPanel, nameof(MainMenuPanel), true);
        Set(LevelSelection, nameof(LevelSelection), false);
    }

    public void CharacterSelection_SelectButton()
    {
        MenuClick.Play();
        Set(WeaponSelection, nameof(WeaponSelection), false);
        // Put up before the load call, so the player sees the loading panel while the scene
        // changes.
        Set(DifficultyLevelLoading, nameof(DifficultyLevelLoading), true);
        MenuScenes.LoadNow("Level");
    }

    public void FreeModeLevel_Back()
    {
        MenuClick.Play();
        MenuScenes.LoadNow("Selection");
    }

    public void ButtonsOffAnimation()
    {
    }

    public void MountainLevel()
    {
    }

    public void FreeMode()
    {
    }

    /// <summary>
    /// Leaves MainMenuPanel alone, so callers open that themselves.
    /// </summary>
    private void HideSiteScreens()
    {
        Set(SiteButtonsPanel, nameof(SiteButtonsPanel), false);
        Set(LevelSelection, nameof(LevelSelection), false);
        Set(WeaponSelection, nameof(WeaponSelection), false);
    }

    // The backdrop's intro plays again from its first frame, as a timeline would after stop, time 0, play.
    private void RestartEnvTimeline()
    {
        if (Env is null)
        {
            return;
        }
        // Inactive children are included, so parts of the backdrop that are hidden now also start
        // over.
        foreach (var intro in Env.GetComponentsInChildren<TweenAnimation>(includeInactive: true))
        {
            intro.RewindThenPlay();
        }
    }

    /// <summary>
    /// Entries may be null when a button is not set; Tween passes the null on and the rewind skips
    /// it.
    /// </summary>
    private IEnumerable<GameObject?> SiteButtons() =>
        [SiteButtonObj_MainMenu, SiteButtonObj_LevelSelection, SiteButtonObj_WeaponSelection, SiteButtonObj_Localization, SiteButtonObj_Setting];

    private static TweenAnimation? Tween(GameObject? button) => button?.GetComponent<TweenAnimation>();

    /// <summary>
    /// Callers pass the field's own name so that the log points at the empty slot. An unset panel
    /// is logged and skipped, so the remaining steps of the caller still run.
    /// </summary>
    private void Set(GameObject? panel, string field, bool active)
    {
        if (panel is null)
        {
            Debug.LogError($"CanvasPanelHandler on '{GameObject.Path}': '{field}' is not set in the scene.");
            return;
        }
        panel.SetActive(active);
    }
}
