/*
 * Loads the pause canvas prefab from the game data as the whole of a level scene and works it
 * through its own buttons. The scene builder replaces the canvas field on each load, so the path
 * helpers reach the newest copy after a restart. The tests check that stored calls resolve, that
 * the ads service survives a reload, and that settings are kept.
 */
using System.Reflection;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>The level's pause canvas as a level scene gets it: its buttons reach real handlers, and settings hold across a restart.</summary>
public sealed class PauseCanvasPrefabTests : GameTest
{
    private GameObject canvas = null!;

    public PauseCanvasPrefabTests()
    {
        Application.DataPath = MenuFixture.DataFolder;
        GameAssembly.RegisterContentTypes();
        SceneManager.RegisterBuilder("Level", () => canvas = EngineObject.Instantiate(Resources.Load<GameObject>("prefabs/ui/PauseCanvas")!));
        SceneManager.LoadSceneNow("Level");
        Runtime.Step(2);
    }

    /// <summary>
    /// A wrong path or a missing button throws here, so the test stops at that press.
    /// </summary>
    private void Press(string path) => canvas.Transform.Find(path)!.GetComponent<Button>()!.Press();

    private GameObject Child(string path) => canvas.Transform.Find(path)!.GameObject;

    [Fact]
    public void Every_button_toggle_and_slider_call_reaches_a_method_of_its_target()
    {
        var events = new List<(string Path, PersistentCall Call)>();
        foreach (var button in canvas.GetComponentsInChildren<Button>(true))
        {
            events.AddRange(button.OnClick.calls.Select(c => (button.GameObject.Path, c)));
        }
        foreach (var toggle in canvas.GetComponentsInChildren<Toggle>(true))
        {
            events.AddRange(toggle.OnValueChanged.calls.Select(c => (toggle.GameObject.Path, c)));
        }
        foreach (var slider in canvas.GetComponentsInChildren<Slider>(true))
        {
            events.AddRange(slider.OnValueChanged.calls.Select(c => (slider.GameObject.Path, c)));
        }
        // Without this count, the check over the list would pass on an empty one, for example if
        // the calls were not read from the prefab.
        Assert.True(events.Count > 20);
        Assert.All(events, e =>
        {
            Assert.True(e.Call.target.IsAlive(), $"{e.Path}: no target");
            // The method must be public, belong to the instance and take no parameters. A method
            // that has the name but needs an argument does not match.
            Assert.NotNull(e.Call.target!.GetType().GetMethod(e.Call.methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
        });
    }

    [Fact]
    public void The_ads_service_leaves_the_canvas_to_outlive_the_level()
    {
        var ads = AdsManager.Instance;
        Assert.NotNull(ads);
        // Having no parent keeps the service from being destroyed along with the canvas. The
        // reload brings in a new canvas, yet one service must remain.
        Assert.Null(ads!.Transform.Parent);
        SceneManager.LoadSceneNow("Level");
        Runtime.Step(2);
        Assert.Same(ads, AdsManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>());
    }

    [Fact]
    public void Pause_settings_and_resume_through_the_buttons_and_the_choice_holds_on_the_next_start()
    {
        Press("PauseButton");
        Assert.Equal((0f, true), (Time.TimeScale, Child("PausePanel").ActiveSelf));
        Press("PausePanel/Box/SettingsButton");
        Assert.True(Child("SettingPanel").ActiveSelf);
        Child("SettingPanel/Box/SoundButton").GetComponent<ToggleSoundOrMusic>()!.Press();
        Press("SettingPanel/Box/Difficulty2");
        Press("SettingPanel/Box/BackButton");
        Assert.False(Child("SettingPanel").ActiveSelf);
        Press("PausePanel/Box/ResumeButton");
        // Time runs again but the volume stays 0, because the sound was switched off while paused.
        Assert.Equal((1f, 0f, false), (Time.TimeScale, AudioListener.Volume, Child("PausePanel").ActiveSelf));

        PlayerPrefs.Save();
        SceneManager.LoadSceneNow("Level");
        Runtime.Step(2);
        // These lookups go to the canvas built by the second load, so the states come from the
        // saved preferences and not from the objects that were pressed.
        Assert.False(Child("SettingPanel/Box/SoundButton").GetComponent<Toggle>()!.IsOn);
        Assert.True(Child("SettingPanel/Box/Difficulty2").GetComponent<ShineEffect>()!.Enabled);
        Assert.False(Child("SettingPanel/Box/Difficulty0").GetComponent<ShineEffect>()!.Enabled);
    }
}
