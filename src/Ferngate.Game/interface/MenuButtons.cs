/*
 * Awake sets the shared static flags and hides the test and loading objects, then finds "Music"
 * and plays or stops it by Music1. togglePause relies on that lookup, so Awake must have run
 * first. The flags are static and outlive a scene; ResetStatics puts them back.
 */
namespace Ferngate.Game;

/// <summary>Start-up of a screen with menu buttons: hides test and loading objects and starts or stops the "Music" object.</summary>
public class MenuButtons : Behaviour
{
    public static bool Music1 = true;
    public static bool NextButtonIsPressed;
    public static GameObject? PauseChangeTextureResumeButtonPressed;
    public static bool Sound;
    public static bool AutoFireFunctionality;

    public GameObject? ForTesting;
    public GameObject? Loading;
    public GameObject? PauseMenu;
    public bool PauseUnpauseButton;

    [NonSerialized] public GameObject? MusicObj;

    static MenuButtons() => InterfaceStatics.Ensure();

    protected override void Awake()
    {
        Sound = true;
        AutoFireFunctionality = true;
        NextButtonIsPressed = false;
        ForTesting?.SetActive(false);
        Loading?.SetActive(false);
        MusicObj = GameObject.Find("Music");
        if (MusicObj?.GetComponent<AudioSource>() is { } music)
        {
            if (Music1)
            {
                music.Play();
            }
            else
            {
                music.Stop();
            }
        }
        if (PauseUnpauseButton && PauseMenu is not null)
        {
            PauseMenu.SetActive(false);
            // Only a component with PauseUnpauseButton set and a PauseMenu publishes its own
            // object here.
            PauseChangeTextureResumeButtonPressed = GameObject;
        }
    }

    /// <summary>Pauses (true) or resumes (false) time and the music of this object.</summary>
    public bool togglePause()
    {
        // The source comes from this object, but only when Awake found "Music"; otherwise only
        // time changes.
        var music = MusicObj is not null ? GetComponent<AudioSource>() : null;
        // Any positive scale counts as running: 0.5 pauses to 0, and the next call resumes at 1,
        // not 0.5.
        if (Time.TimeScale > 0f)
        {
            Time.TimeScale = 0f;
            music?.Stop();
            return true;
        }
        Time.TimeScale = 1f;
        music?.Play();
        return false;
    }

    internal static void ResetStatics()
    {
        Music1 = true;
        NextButtonIsPressed = false;
        Sound = false;
        AutoFireFunctionality = false;
    }
}
