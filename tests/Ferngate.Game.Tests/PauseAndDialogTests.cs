/*
 * Checks the pause button script in a level assembled by hand: time, sound, panels, the scene
 * loaded on leaving, dialogs and store links. The constructor registers builders for three scenes
 * that note their names in a shared list, loads the level and then empties the list, so it holds
 * only what a test itself causes. Preferences carry the sound setting and the menu panel number
 * between the script and the checks.
 */
using Ferngate.Engine;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>Pause and resume, leaving a paused level, the dialogs' closing and the store pages.</summary>
public sealed class PauseAndDialogTests : GameTest
{
    private ButtonScript pause = null!;
    private GameObject panel = null!;
    private readonly List<string> loads = [];

    public PauseAndDialogTests()
    {
        SceneManager.RegisterBuilder("Level", BuildLevel);
        SceneManager.RegisterBuilder("MainMenu", () => loads.Add("MainMenu"));
        SceneManager.RegisterBuilder("Loading", () => loads.Add("Loading"));
        SceneManager.LoadSceneNow("Level");
        loads.Clear();
        Runtime.Step(1);
    }

    /// <summary>
    /// This runs again when Retry reloads the level, and the fields then point to the new scene's
    /// objects.
    /// </summary>
    private void BuildLevel()
    {
        loads.Add("Level");
        var canvas = new GameObject("PauseCanvas");
        pause = canvas.AddComponent<ButtonScript>();
        panel = new GameObject("PausePanel");
        panel.Transform.SetParent(canvas.Transform);
        panel.SetActive(false);
        pause.PausePanel = [panel];
        pause.QuitPanel = new GameObject("QuitPanel");
        pause.RateUsPanel = new GameObject("RateUsPanel");
        pause.MiniMapObj = [new GameObject("MiniMap")];
        new GameObject("Player").AddComponent<PlayerControl>();
        // The buttons of a level without the companion dog.
        new GameObject("Hud").AddComponent<ButtonController>();
    }

    /// <summary>
    /// A stored 2 brings the volume back to 1 and a stored 1 leaves it at 0, so resuming must
    /// follow the setting and not simply unmute.
    /// </summary>
    [Theory]
    [InlineData(2, 1f)]
    [InlineData(1, 0f)]
    public void Pause_mutes_and_stops_time_and_resume_gives_back_the_sound_the_settings_ask_for(int sound, float volume)
    {
        PlayerPrefs.SetInt("Sound", sound);
        pause.Pause();
        Assert.Equal((0f, 0f, true, false), (Time.TimeScale, AudioListener.Volume, panel.ActiveSelf, pause.MiniMapObj[0].ActiveSelf));
        pause.Resume();
        Assert.Equal((1f, volume, false, true), (Time.TimeScale, AudioListener.Volume, panel.ActiveSelf, pause.MiniMapObj[0].ActiveSelf));
    }

    [Fact]
    public void Escape_pauses_and_resumes_a_level()
    {
        InputFeed.SetKey(KeyCode.Escape, true);
        Runtime.Step(1);
        Assert.True(pause.Paused);
        Assert.Equal(0f, Time.TimeScale);
        // The key has to be released for a step, so that the second press counts as a new one and
        // not as the first still held.
        InputFeed.SetKey(KeyCode.Escape, false);
        Runtime.Step(1);
        InputFeed.SetKey(KeyCode.Escape, true);
        Runtime.Step(1);
        Assert.False(pause.Paused);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// A panel number of -1 means the button must leave the stored value alone, as it is the value
    /// written before the press. The others must overwrite it.
    /// </summary>
    [Theory]
    [InlineData("Retry", "Level", -1)]
    [InlineData("MainMenu", "MainMenu", 0)]
    [InlineData("NextButton", "MainMenu", 4)]
    [InlineData("MainMenuBackButton", "Loading", -1)]
    [InlineData("Escape", "MainMenu", 0)]
    public void Leaving_a_paused_level_gives_the_next_scene_time_and_sound(string button, string scene, int panelNumber)
    {
        PlayerPrefs.SetInt("Sound", 2);
        PlayerPrefs.SetInt("PanelNumber", -1);
        pause.Pause();
        switch (button)
        {
            case "Retry":
                // This level has no companion dog; the player goes.
                pause.Retry();
                break;
            case "MainMenu":
                pause.MainMenu();
                break;
            case "NextButton":
                pause.NextButton();
                break;
            case "MainMenuBackButton":
                pause.MainMenuBackButton();
                break;
            default:
                // A scene with no pause panel goes back to the menu's start.
                pause.PausePanel = [];
                InputFeed.SetKey(KeyCode.Escape, true);
                break;
        }
        // The requested scene is loaded during this step. For Escape, the key is also read here.
        Runtime.Step(1);
        Assert.Equal([scene], loads);
        // The level was paused at zero time and volume, so both must be restored on the way out or
        // the next scene would start frozen and silent.
        Assert.Equal((1f, 1f), (Time.TimeScale, AudioListener.Volume));
        Assert.Equal(panelNumber, PlayerPrefs.GetInt("PanelNumber"));
    }

    [Theory]
    [InlineData(true, "Quit_No")]
    [InlineData(false, "Quit_No")]
    [InlineData(true, "No_RateUs")]
    [InlineData(false, "No_RateUs")]
    public void Dialogs_close_after_their_own_clip_even_when_paused_or_at_once_without_one(bool withClip, string button)
    {
        var dialog = button == "Quit_No" ? pause.QuitPanel! : pause.RateUsPanel!;
        if (withClip)
        {
            var animation = dialog.AddComponent<Animation>();
            // The clip is registered under the name the script plays when closing, and its 0.5 s
            // falls between the two waits below.
            animation.AddClip(new AnimationClip(ButtonScript.OffClip) { Length = 0.5f }, ButtonScript.OffClip);
        }
        // The store dialog the old code took the delay from is absent here.
        pause.StorePanel = null;
        pause.Pause();
        if (button == "Quit_No")
        {
            pause.Quit_No();
        }
        else
        {
            pause.No_RateUs();
        }
        // Without a clip the dialog must already be closed. With one it is still open at 0.3 s and
        // closed at 0.6 s, although the game's time scale is 0, so the delay cannot run on scaled
        // time.
        Assert.Equal(withClip, dialog.ActiveSelf);
        Runtime.StepSeconds(0.3f, 1f / 60f);
        Assert.Equal(withClip, dialog.ActiveSelf);
        Runtime.StepSeconds(0.3f, 1f / 60f);
        Assert.False(dialog.ActiveSelf);
    }

    /// <summary>
    /// Takes the place of the real opener: it notes the address and reports success without
    /// starting a browser.
    /// </summary>
    private sealed class Recorder : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }

    [Fact]
    public void Store_buttons_open_the_addresses_of_the_settings_data()
    {
        Application.DataPath = MenuFixture.DataFolder;
        var recorder = new Recorder();
        StoreLinks.Opener = recorder;
        try
        {
            pause.RateUsButton();
            pause.Yes_VisitStore();
            pause.Saffrey2Add();
            // The order matters: rating opens the game page, visiting the store opens the
            // developer page, and the last button opens the cross promotion page.
            Assert.Equal([StoreLinks.GamePage, StoreLinks.DeveloperPage, StoreLinks.CrossPromotionPage], recorder.Opened.Select(u => u.ToString()));
            Assert.All(recorder.Opened, u => Assert.Equal("https", u.Scheme));
            Assert.Equal(1, PlayerPrefs.GetInt("UserRateIt"));
        }
        finally
        {
            // The opener is static, so it is cleared even after a failed check, or later tests
            // would go on using this recorder.
            StoreLinks.Opener = null;
        }
    }
}
