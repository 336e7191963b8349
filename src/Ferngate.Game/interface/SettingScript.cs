using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The settings panel (menu and level): sound, music, graphics quality with a memory check, difficulty,
/// two-gun fire, auto-target. Restores the panel and the engine from the saved keys when created and saves
/// each change.
/// </summary>
public class SettingScript : Behaviour
{
    /// <summary>Memory (MB) the medium and high qualities need.</summary>
    public const int MediumMemory = 4000;

    public const int HighMemory = 8000;

    public static SettingScript? Instance;

    public GameObject? SoundButton;
    public GameObject? MusicButton;

    /// <summary>Ignore the next auto-target press (a toggle's own set-up event).</summary>
    public bool first;

    public GameObject[] MusicObj = [];
    public GameObject[] QualityButtons = [];
    public GameObject[] DificultyLevelButtons = [];
    public GameObject? DoesNotSupport;

    /// <summary>The switches showing the saved "TwoShoot" and "AutoTarget".</summary>
    public GameObject? TwoShootButton;

    public GameObject? AutoTargetButton;

    static SettingScript() => InterfaceStatics.Ensure();

    /// <summary>Sound is on unless "Sound" says off (1).</summary>
    public static bool SoundOn => PlayerPrefs.GetInt("Sound", 0) != 1;

    public static bool MusicOn => PlayerPrefs.GetInt("Music", 0) != 1;

    /// <summary>The master volume the settings ask for.</summary>
    public static float SavedVolume => SoundOn ? 1f : 0f;

    /// <summary>Puts the saved sound, and the saved quality the machine can take, into the engine (at start, without a panel).</summary>
    public static void ApplySaved()
    {
        AudioListener.Volume = SavedVolume;
        var quality = PlayerPrefs.GetInt("GraphicsQuality", -1);
        var level = QualityLevelFor(quality);
        if (level >= 0 && Application.SystemMemorySize >= MemoryFor(quality))
        {
            QualitySettings.SetQualityLevel(level, true);
        }
    }

    private static int QualityLevelFor(int saved) => saved switch
    {
        0 => 0,
        1 => 2,
        2 => 5,
        _ => -1,
    };

    private static int MemoryFor(int saved) => saved switch
    {
        1 => MediumMemory,
        2 => HighMemory,
        _ => 0,
    };

    protected override void Awake()
    {
        Instance = this;
        SetToggle(SoundButton, SoundOn);
        AudioListener.Volume = SavedVolume;
        SetToggle(MusicButton, MusicOn);
        ShowMusic(MusicOn);
        // Until the player picks a quality the project's own level stays, rather than the lowest.
        if (QualityButtons.Length > 0 && !PlayerPrefs.HasKey("GraphicsQuality"))
        {
            Shine(QualityButtons, -1);
        }
        else if (QualityButtons.Length > 0)
        {
            switch (PlayerPrefs.GetInt("GraphicsQuality", 0))
            {
                case 0:
                    LowQuality();
                    break;
                case 1:
                    MidiumQuality();
                    break;
                case 2:
                    HighQuality();
                    break;
            }
        }
        if (DificultyLevelButtons.Length > 0)
        {
            switch (PlayerPrefs.GetInt("DifficultyLevel", 0))
            {
                case 0:
                    Easy();
                    break;
                case 1:
                    Medium();
                    break;
                case 2:
                    Hard();
                    break;
            }
        }
        var two = PlayerPrefs.GetInt("TwoShoot", 0);
        SetToggle(TwoShootButton, two == 2);
        SetToggle(AutoTargetButton, PlayerPrefs.GetInt("AutoTarget", 0) == 1);
        Invoke(nameof(FirstFalse), 1.5f);
    }

    public void FirstFalse() => first = false;

    public void SetAwakeSoundSetFunc() => PlayerPrefs.SetInt("AwakeSoundSet", 2);

    public void SetAwakeMusicSetFunc() => PlayerPrefs.SetInt("AwakeMusicSet", 2);

    public void Sound()
    {
        MenuClick.Play();
        var on = PlayerPrefs.GetInt("Sound", 0) == 1;
        PlayerPrefs.SetInt("Sound", on ? 2 : 1);
        AudioListener.Volume = on ? 1f : 0f;
        // A paused level stays silent until it resumes, which then takes the new setting.
        if (ButtonScript.Instance is { Paused: true } pause && pause.IsAlive())
        {
            AudioListener.Volume = 0f;
        }
    }

    public void Music()
    {
        MenuClick.Play();
        var on = PlayerPrefs.GetInt("Music", 0) == 1;
        PlayerPrefs.SetInt("Music", on ? 2 : 1);
        ShowMusic(on);
    }

    public void LowQuality() => SetQuality(0, 0, 0);

    public void MidiumQuality() => SetQuality(1, 2, MediumMemory);

    public void HighQuality() => SetQuality(2, 5, HighMemory);

    private void SetQuality(int saved, int level, int memory)
    {
        if (Application.SystemMemorySize < memory)
        {
            Show(DoesNotSupport, true);
            return;
        }
        MenuClick.Play();
        QualitySettings.SetQualityLevel(level, true);
        PlayerPrefs.SetInt("GraphicsQuality", saved);
        Shine(QualityButtons, saved);
    }

    public void Easy() => SetDifficulty(0);

    public void Medium() => SetDifficulty(1);

    public void Hard() => SetDifficulty(2);

    private void SetDifficulty(int level)
    {
        MenuClick.Play();
        PlayerPrefs.SetInt("DifficultyLevel", level);
        Shine(DificultyLevelButtons, level);
    }

    /// <summary>"TwoShoot" goes 0 → 2 → 1 → 2 …; 2 is on.</summary>
    public void TwoShootFunc() => PlayerPrefs.SetInt("TwoShoot", PlayerPrefs.GetInt("TwoShoot", 0) is 0 or 1 ? 2 : 1);

    public void AutoTarget()
    {
        if (first)
        {
            first = false;
            return;
        }
        PlayerPrefs.SetInt("AutoTarget", PlayerPrefs.GetInt("AutoTarget", 0) == 0 ? 1 : 0);
    }

    private void ShowMusic(bool on)
    {
        foreach (var music in MusicObj)
        {
            Show(music, on);
        }
    }

    // The chosen button shines and is lit in the accent colour, so the choice reads at a glance; the others do not.
    private static void Shine(GameObject[] buttons, int chosen)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].IsAlive() && buttons[i].GetComponent<ShineEffect>() is { } shine)
            {
                shine.Enabled = i == chosen;
            }
            if (buttons[i].IsAlive())
            {
                ChoiceMark.Set(buttons[i], i == chosen);
            }
        }
    }

    private static void SetToggle(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.GetComponent<Toggle>() is { } toggle)
        {
            toggle.SetIsOnWithoutNotify(on);
        }
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go.IsAlive())
        {
            go.SetActive(shown);
        }
    }
}
