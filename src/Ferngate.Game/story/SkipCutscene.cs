namespace Ferngate.Game;

/// <summary>
/// The skip button of a level's cut-scene, shown on replays: from the second visit on (the level's skip key is
/// written at start) or once the level is completed. A skip hides the cut-scene and shows play; on level 3 it
/// loads the jeep scene behind the loading cover. A skip counts once, and only while the cut-scene is still on.
/// </summary>
public sealed class SkipCutscene : Behaviour
{
    public GameObject?[] LevelsCutsceneSkipButtons = [];
    public GameObject?[] ObjectWhichYouWantToDeactive = [];
    public GameObject?[] ObjectWhichYouWantToActive = [];

    [NonSerialized] private bool skipped;

    /// <summary>The button index of a level: 0 for level 2, 1..7 for levels 3..9, 8 for level 11; none elsewhere.</summary>
    public static int? ButtonIndex(int level) => level switch
    {
        >= 2 and <= 9 => level - 2,
        11 => 8,
        _ => null,
    };

    private static int Level => PlayerPrefs.GetInt("LevelSelected", 0);

    protected override void Awake()
    {
        var level = Level;
        if (ButtonIndex(level) is not { } index || index >= LevelsCutsceneSkipButtons.Length
            || LevelsCutsceneSkipButtons[index] is not { } button || !button.IsAlive())
        {
            return;
        }
        if (PlayerPrefs.GetInt($"Level{level}Completed", 0) == 1 || PlayerPrefs.GetInt($"Level{level}SkipCutscene", 0) == 1)
        {
            button.SetActive(true);
        }
    }

    protected override void Start()
    {
        var level = Level;
        if (ButtonIndex(level) is not null)
        {
            PlayerPrefs.SetInt($"Level{level}SkipCutscene", 1);
        }
    }

    public void SkipCutsceneFunc()
    {
        if (skipped || !CutsceneOn() || Timeline_Complete.LevelOver())
        {
            return;
        }
        skipped = true;
        if (Level == 3)
        {
            if (TempGameManager.Instance is { } manager && manager.IsAlive() && manager.LoadingObj.IsAlive())
            {
                manager.LoadingObj.SetActive(true);
            }
            Invoke(nameof(loadjeeplevel), 0.1f);
        }
        foreach (var obj in ObjectWhichYouWantToDeactive)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
        foreach (var obj in ObjectWhichYouWantToActive)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(true);
            }
        }
        foreach (var button in LevelsCutsceneSkipButtons)
        {
            if (button.IsAlive())
            {
                button.SetActive(false);
            }
        }
    }

    public void loadjeeplevel() => MenuScenes.LoadNow("JeepEnv");

    /// <summary>Something it would hide is still shown, and a timeline or video there still plays (or there is none).</summary>
    private bool CutsceneOn()
    {
        foreach (var obj in ObjectWhichYouWantToDeactive)
        {
            if (!obj.IsAlive() || !obj.ActiveInHierarchy)
            {
                continue;
            }
            var directors = obj.GetComponentsInChildren<TimelineDirector>(true);
            var videos = obj.GetComponentsInChildren<VideoPlayer>(true);
            if ((directors.Length == 0 && videos.Length == 0) || directors.Any(d => d.IsPlaying) || videos.Any(v => v.IsPlaying))
            {
                return true;
            }
        }
        return false;
    }
}
