/*
 * Routes button presses and the Escape key of a scene to panels, saved settings and scene loads.
 * Pause and Resume are a pair that moves time scale, sound, minimap, panel and the paused flag
 * together, and Update picks between them by that flag. Exits that load a scene at once go through
 * LeaveTo, which undoes a pause before the load. Panel fields may be unset, because Show and
 * HideWithClip skip missing or destroyed objects. Choices such as PanelNumber are written to
 * PlayerPrefs before the load, so that CanvasPanelHandler can read them when the menu wakes.
 */
using Ferngate.Kits.Ads;

namespace Ferngate.Game;

/// <summary>
/// The buttons of the level's pause, rate-us, store, quit and settings dialogs and a few menu buttons: pause and
/// resume, retry, back to the menu, difficulty, store pages. Every scene holding it starts unpaused; leaving a
/// level gives the next scene running time and the sound the settings ask for. Escape pauses and resumes a
/// level with a pause panel; elsewhere it goes back to the menu's start.
/// </summary>
public class ButtonScript : Behaviour
{
    /// <summary>
    /// Both names are looked up on a dialog's Animation component, so they must match the clip
    /// names exactly, odd spelling included.
    /// </summary>
    public const string OffClip = "ChildMainPanelOf";
    public const string OnClip = "ChildMainPanelOn";

    /// <summary>
    /// Set by the latest Awake and emptied when that same component is destroyed, so it can be null
    /// between scenes.
    /// </summary>
    public static ButtonScript? Instance;

    public GameObject[] PausePanel = [];
    public GameObject? GameOverPanel;
    public GameObject? LoadingPanel;
    public GameObject? LoadingPanel2;
    public GameObject? RateUsPanel;
    public GameObject? StorePanel;
    public GameObject? QuitPanel;
    public GameObject? SettingPanel;
    public GameObject? HelmetAndArmorPanel;
    /// <summary>
    /// Setting this to true within the two seconds after SettingButton cancels the freeze that
    /// PauseForSetting would apply.
    /// </summary>
    public bool ControlButtonIsPressed;
    public GameObject[] MiniMapObj = [];

    /// <summary>
    /// Follows Pause, Resume and LeaveTo. PauseForSetting stops time without setting it, so a time
    /// scale of zero does not by itself mean Paused.
    /// </summary>
    [NonSerialized] private bool paused;

    static ButtonScript() => InterfaceStatics.Ensure();

    /// <summary>The pause panel holds the level.</summary>
    public bool Paused => paused;

    protected override void Awake()
    {
        Instance = this;
        Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        // Start runs after Awake, so a time scale changed by another object's Awake is put back to
        // running here.
        Time.TimeScale = 1f;
        // The pause canvas may come to a scene without pointer handling of its own.
        if (Engine.UI.EventSystem.Current is null && FindObjectOfType<Engine.UI.EventSystem>() is null)
        {
            GameObject.AddComponent<Engine.UI.EventSystem>();
        }
    }

    protected override void OnDestroy()
    {
        // Another ButtonScript may have taken Instance before this one goes; clearing it unchecked
        // would drop the live one.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        // A key that closed a video this frame is the video's.
        if (!Input.GetKeyDown(KeyCode.Escape) || AdVideoOverlay.IsShowing || AdVideoOverlay.ClosedFrame == Time.FrameCount)
        {
            return;
        }
        // A level with a live pause panel toggles on Escape. Elsewhere Escape leaves for the menu,
        // and in MainMenu itself it does nothing.
        if (HasPausePanel())
        {
            if (paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (SceneManager.ActiveSceneName != "MainMenu")
        {
            // CanvasPanelHandler.Awake reads this number; 0 opens its loading panel with the
            // backdrop.
            PlayerPrefs.SetInt("PanelNumber", 0);
            LeaveTo("MainMenu");
        }
    }

    /// <summary>
    /// An empty array, or one holding just missing or destroyed panels, counts as having no pause
    /// panel.
    /// </summary>
    private bool HasPausePanel() => PausePanel.Any(p => p.IsAlive());

    public void Pause()
    {
        MenuClick.Play();
        // Mutes the listener and leaves the saved volume alone, which is where Resume and LeaveTo
        // get the level to restore.
        AudioListener.Volume = 0f;
        Deative_MiniMap();
        Active_PausePanel();
        Time.TimeScale = 0f;
        paused = true;
    }

    public void Resume()
    {
        MenuClick.Play();
        AudioListener.Volume = SettingScript.SavedVolume;
        Active_MiniMap();
        Time.TimeScale = 1f;
        Deactive_PausePanel();
        // The settings, store, rate-us and quit dialogs can be open over the pause panel, so they
        // are closed too; otherwise they would stay over the running level.
        Show(SettingPanel, false);
        DeactiveChildMainMenuPanels();
        paused = false;
    }

    public void Active_PausePanel() => ShowAll(PausePanel, true);

    public void Deactive_PausePanel() => ShowAll(PausePanel, false);

    public void Active_MiniMap() => ShowAll(MiniMapObj, true);

    public void Deative_MiniMap() => ShowAll(MiniMapObj, false);

    public void SettingButton()
    {
        // Cleared before the delayed call is queued, so a press from before this moment cannot
        // cancel the coming freeze.
        ControlButtonIsPressed = false;
        Invoke(nameof(PauseForSetting), 2f);
        MenuClick.Play();
        CanvasHandler.Setting_bool = true;
    }

    public void PauseForSetting()
    {
        if (!ControlButtonIsPressed)
        {
            Time.TimeScale = 0f;
        }
    }

    public void Retry()
    {
        MenuClick.Play();
        // LoadingPanel is preferred; LoadingPanel2 is shown when the first is missing or
        // destroyed.
        if (LoadingPanel.IsAlive())
        {
            LoadingPanel.SetActive(true);
        }
        else
        {
            Show(LoadingPanel2, true);
        }
        // Levels without the companion dog have none to remove.
        if (ButtonController.Instance is { } buttons && buttons.IsAlive() && buttons.Dog.IsAlive())
        {
            Destroy(buttons.Dog);
        }
        if (PlayerControl.Instance is { } player && player.IsAlive())
        {
            Destroy(player.GameObject);
        }
        // Loading the active scene's own name restarts the level, with time and sound restored
        // first.
        LeaveTo(SceneManager.ActiveSceneName);
    }

    public void NextButton()
    {
        MenuClick.Play();
        // Panel number 4 makes the menu open on level selection with its site buttons.
        PlayerPrefs.SetInt("PanelNumber", 4);
        LeaveTo("MainMenu");
    }

    public void MainMenu()
    {
        MenuClick.Play();
        BackButtonAccordingToScene.EnableSelectLevel = false;
        PlayerPrefs.SetInt("PanelNumber", 0);
        LeaveTo("MainMenu");
    }

    public void MainMenuBackButton()
    {
        PlayerPrefs.SetInt("LanguageIsSet", 0);
        LeaveTo("Loading");
    }

    /// <summary>
    /// Loads in the background without LeaveTo, so time scale, volume and the paused flag stay as
    /// they are.
    /// </summary>
    public void LevelSelection()
    {
        MenuClick.Play();
        MenuScenes.LoadInBackground("LevelSelection");
    }

    public void Easy() => ChooseDifficulty(0);

    public void Medium() => ChooseDifficulty(1);

    public void Hard() => ChooseDifficulty(2);

    /// <summary>
    /// Saves the choice (0 easy, 1 medium, 2 hard) before looking for a level, so the difficulty is
    /// kept even when no LevelName is saved and nothing loads.
    /// </summary>
    private void ChooseDifficulty(int level)
    {
        PlayerPrefs.SetInt("FirstTime", 1);
        PlayerPrefs.SetInt("DifficultyLevel", level);
        if (CanvasPanelHandler.Instance is { } menu && menu.IsAlive())
        {
            Show(menu.DifficultyLevelLoading, true);
        }
        var level_name = PlayerPrefs.GetString("LevelName", "");
        if (level_name.Length == 0)
        {
            Debug.LogWarning("ButtonScript: no saved \"LevelName\" to load.");
            return;
        }
        LeaveTo(level_name);
    }

    /// <summary>
    /// The three _Setting variants store the same 0 to 2 values as ChooseDifficulty but load no
    /// scene.
    /// </summary>
    public void Easy_Setting() => PlayerPrefs.SetInt("DifficultyLevel", 0);

    public void Medium_Setting() => PlayerPrefs.SetInt("DifficultyLevel", 1);

    public void Hard_Setting() => PlayerPrefs.SetInt("DifficultyLevel", 2);

    public void RateUsMenu()
    {
        MenuClick.Play();
        Show(RateUsPanel, true);
    }

    public void RateUsButton()
    {
        MenuClick.Play();
        // Recorded on the press itself, before the store page opens, so it does not prove that a
        // rating was given. No_RateUs leaves it unwritten.
        PlayerPrefs.SetInt("UserRateIt", 1);
        StoreLinks.OpenGamePage();
        ShowEndButtons();
        Show(RateUsPanel, false);
    }

    public void No_RateUs()
    {
        HideWithClip(RateUsPanel);
        ShowEndButtons();
        MenuClick.Play();
    }

    public void VisitStorePanel()
    {
        MenuClick.Play();
        PlayClip(StorePanel, OnClip);
        Show(StorePanel, true);
    }

    public void No_VisitStore()
    {
        MenuClick.Play();
        HideWithClip(StorePanel);
    }

    public void Yes_VisitStore()
    {
        MenuClick.Play();
        Show(StorePanel, false);
        StoreLinks.OpenDeveloperPage();
    }

    public void Saffrey2Add() => StoreLinks.OpenCrossPromotionPage();

    public void Quit()
    {
        MenuClick.Play();
        Show(QuitPanel, true);
    }

    public void Quit_Yes()
    {
        MenuClick.Play();
        Application.Quit();
    }

    public void Quit_No()
    {
        HideWithClip(QuitPanel);
        MenuClick.Play();
    }

    /// <summary>
    /// Hides the dialogs at once, without their closing clips, as Resume needs when play continues
    /// immediately.
    /// </summary>
    public void DeactiveChildMainMenuPanels()
    {
        Show(StorePanel, false);
        Show(RateUsPanel, false);
        Show(QuitPanel, false);
    }

    public void OpenAd()
    {
        if (AdsManager.Instance is { } ads)
        {
            ads.openappsettrue(true);
        }
    }

    public void GameOverFunc() => Invoke(nameof(GameOver), 2f);

    public void GameOver()
    {
        Show(GameOverPanel, true);
        // Time is set running again here, even if something stopped it during the two-second delay
        // of GameOverFunc.
        Time.TimeScale = 1f;
    }

    public void SettingButton_MainMenu()
    {
        Show(SettingPanel, true);
        MenuClick.Play();
    }

    public void SettingButton_MainMenu_Select() => Show(SettingPanel, false);

    public void HelmetAndArmorButton() => Show(HelmetAndArmorPanel, true);

    /// <summary>
    /// SnowButton and HillButton write both keys, so choosing one clears the other.
    /// </summary>
    public void SnowButton()
    {
        PlayerPrefs.SetInt("Snow", 1);
        PlayerPrefs.SetInt("Hill", 0);
    }

    public void HillButton()
    {
        PlayerPrefs.SetInt("Snow", 0);
        PlayerPrefs.SetInt("Hill", 1);
    }

    public void PlayButton() => MenuClick.Play();

    public void No() => MenuClick.Play();

    public void WatchAdd()
    {
    }

    public void RwardedVideoButton()
    {
    }

    public void ModeBackButton()
    {
    }

    // Whatever left the level paused, the next scene gets running time and the sound the settings ask for.
    private void LeaveTo(string scene)
    {
        Time.TimeScale = 1f;
        AudioListener.Volume = SettingScript.SavedVolume;
        paused = false;
        MenuScenes.LoadNow(scene);
    }

    /// <summary>
    /// Brings back the end-of-level panel that steps aside for the rate-us dialog; scenes without a
    /// live handler are left alone.
    /// </summary>
    private static void ShowEndButtons()
    {
        if (GameOverAndCompleteHandler.Instance is { } end && end.IsAlive())
        {
            Show(end.CompletePanelDeactivationDuringRateUsPanel, true);
        }
    }

    /// <summary>Plays the dialog's closing clip and hides it when that clip ends; without the clip it goes at once.</summary>
    private void HideWithClip(GameObject? panel)
    {
        if (!panel.IsAlive())
        {
            return;
        }
        // Both an Animation component and a clip named OffClip are needed; lacking either, the
        // panel is hidden directly.
        if (panel.GetComponent<Animation>() is { } animation && animation[OffClip] is { } clip)
        {
            animation.Play(OffClip);
            // Real time: a paused level must still close its dialog.
            StartCoroutine(HideAfter(panel, clip.Length));
        }
        else
        {
            panel.SetActive(false);
        }
    }

    private static System.Collections.IEnumerator HideAfter(GameObject panel, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // The panel may have been destroyed during the wait, so it goes through Show, which checks
        // again.
        Show(panel, false);
    }

    private static void PlayClip(GameObject? panel, string clip)
    {
        if (panel.IsAlive() && panel.GetComponent<Animation>() is { } animation && animation[clip] is not null)
        {
            animation.Play(clip);
        }
    }

    private static void ShowAll(GameObject[] objects, bool shown)
    {
        foreach (var go in objects)
        {
            Show(go, shown);
        }
    }

    /// <summary>
    /// Null and destroyed objects are skipped silently, which lets callers pass optional panels
    /// without checks of their own.
    /// </summary>
    private static void Show(GameObject? go, bool shown)
    {
        if (go.IsAlive())
        {
            go.SetActive(shown);
        }
    }
}
