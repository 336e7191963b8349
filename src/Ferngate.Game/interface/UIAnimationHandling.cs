using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The methods that the animations of menu and level panels call as events: the main menu's intro, the
/// loading panel that starts the level, and the delayed reveal of the level's end panels.
/// </summary>
public class UIAnimationHandling : Behaviour
{
    public bool LoadLevel;
    public bool LevelComplete;
    public bool LevelOver;
    public GameObject? LoadingTxt;
    public GameObject?[] MainMenuButtonsObj = [];
    public GameObject? PlayButton;
    public GameObject? GameCompleteObj;
    public GameObject? GameOverObj;
    public AudioSource? LoadingInSound;

    protected override void OnEnable()
    {
        MainMenuButtonAnimationAgainStart();
        // An end panel's reveal is the first event of its opening animation: it starts as the panel shows.
        if (LevelComplete || LevelOver)
        {
            MainFunction();
        }
    }

    public void MainMenuButtonAnimationAgainStart()
    {
        if (MainMenuButtonsObj.Length > 0)
        {
            for (var i = 1; i < MainMenuButtonsObj.Length; i++)
            {
                MainMenuButtonsObj[i]?.SetActive(false);
            }
            GetComponent<Animator>()?.Play("MenuPanel");
            Replay(MainMenuButtonsObj[0]);
        }
        if (PlayButton is not null)
        {
            Replay(PlayButton);
        }
    }

    public void EnableMainMenuButton()
    {
        if (MainMenuButtonsObj.Length > 0 && MainMenuButtonsObj[0] is { } first)
        {
            first.SetActive(true);
            Replay(first);
        }
    }

    public void DisablePanels()
    {
        if (CanvasPanelHandler.Instance.IsAlive() && CanvasPanelHandler.Instance!.SiteButtonsPanel is { } bar)
        {
            bar.SetActive(false);
        }
    }

    public void LoadingInSoundEffectFunc()
    {
        if (LoadingInSound.IsAlive())
        {
            LoadingInSound!.Play();
        }
    }

    public void LoadingTxtActive()
    {
        if (CanvasPanelHandler.Instance.IsAlive() && CanvasPanelHandler.Instance!.Env is { } env)
        {
            env.SetActive(false);
        }
        LoadingTxt?.SetActive(true);
    }

    public void MainFunction()
    {
        if (LoadLevel)
        {
            MenuScenes.LoadInBackground(MenuScenes.SavedLevel());
        }
        else if (LevelComplete)
        {
            Invoke(nameof(GameCompleteFunc), 1.5f);
        }
        else if (LevelOver)
        {
            Invoke(nameof(GameOverFunc), 1.5f);
        }
    }

    public void GameCompleteFunc() => GameCompleteObj?.SetActive(true);

    public void GameOverFunc() => GameOverObj?.SetActive(true);

    private static void Replay(GameObject? target) => target?.GetComponent<TweenAnimation>()?.RewindThenPlay();
}
