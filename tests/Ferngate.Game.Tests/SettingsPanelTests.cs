/*
 * Opens a settings panel on hand-made buttons and checks what it shows, what it applies to the
 * engine and what it writes to PlayerPrefs. The saved keys carry state from one panel to the next,
 * so a test either writes keys before calling Panel or calls it a second time to stand for the
 * next start. Panel wires the fields while the object is inactive, since the panel reads keys and
 * memory as it wakes. The sensitivity slider is a separate script, woken in the same way by its
 * own helper.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>The settings panel: restoring from the saved keys, each switch's key, quality against memory, sensitivity.</summary>
public sealed class SettingsPanelTests : GameTest, IDisposable
{
    /// <summary>
    /// The memory size is static and outlives a test, so the real value is taken before Panel
    /// overwrites it.
    /// </summary>
    private readonly int realMemory = Application.SystemMemorySize;

    /// <summary>
    /// Listing IDisposable again on the class sends the test runner's call here. The plain
    /// Dispose() below binds to the inherited method, so the base clean-up still runs and nothing
    /// recurses.
    /// </summary>
    void IDisposable.Dispose()
    {
        Application.SystemMemorySize = realMemory;
        Dispose();
    }

    /// <summary>
    /// Switches start on, so one found off was turned off by the panel.
    /// </summary>
    private static GameObject Switch(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Toggle>().IsOn = true;
        return go;
    }

    private static GameObject[] Shining(string prefix) =>
        [.. Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject(prefix + i);
            go.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
            go.AddComponent<ShineEffect>();
            return go;
        })];

    private static SettingScript Panel(int memory = 16000)
    {
        // Must come before activation: a saved quality is checked against memory as the panel
        // opens.
        Application.SystemMemorySize = memory;
        var go = new GameObject("Settings");
        go.SetActive(false);
        var panel = go.AddComponent<SettingScript>();
        panel.SoundButton = Switch("Sound");
        panel.MusicButton = Switch("Music");
        panel.TwoShootButton = Switch("TwoShoot");
        panel.AutoTargetButton = Switch("AutoTarget");
        panel.MusicObj = [new GameObject("Music")];
        panel.QualityButtons = Shining("Quality");
        panel.DificultyLevelButtons = Shining("Difficulty");
        panel.DoesNotSupport = new GameObject("Notice");
        panel.DoesNotSupport.SetActive(false);
        go.SetActive(true);
        return panel;
    }

    private static bool On(GameObject? go) => go!.GetComponent<Toggle>()!.IsOn;

    /// <summary>
    /// Gives -1 when no button shines, the same value the quality test uses for a key that was
    /// never saved.
    /// </summary>
    private static int ShiningIndex(GameObject[] buttons) =>
        Array.FindIndex(buttons, b => b.GetComponent<ShineEffect>()!.Enabled);

    [Fact]
    public void First_run_has_sound_and_music_on_and_the_first_press_turns_sound_off_for_the_next_start()
    {
        var panel = Panel();
        Assert.True(On(panel.SoundButton) && On(panel.MusicButton));
        // For these two keys 0 means on, which is also what a missing key reads as; the first
        // press stores 1 for off.
        Assert.Equal((0, 0), (PlayerPrefs.GetInt("Sound"), PlayerPrefs.GetInt("Music")));
        panel.SoundButton!.AddComponent<ToggleSoundOrMusic>().Sound = true;
        panel.SoundButton.GetComponent<ToggleSoundOrMusic>()!.Press();
        Assert.Equal((1, 2, 0f), (PlayerPrefs.GetInt("Sound"), PlayerPrefs.GetInt("AwakeSoundSet"), AudioListener.Volume));
        panel.Music();
        Assert.False(panel.MusicObj[0].ActiveSelf);

        // Volume is put back to full so that the zero below can only come from the new panel
        // restoring the saved choice.
        AudioListener.Volume = 1f;
        var next = Panel();
        Assert.False(On(next.SoundButton));
        Assert.False(On(next.MusicButton));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(next.MusicObj[0].ActiveSelf);
    }

    /// <summary>
    /// Buttons save 0, 1 and 2 but set engine levels 0, 2 and 5. Medium is refused at 3500 and
    /// taken at 4000; High is refused at 7999. A refused press changes neither level nor key and
    /// shows the notice.
    /// </summary>
    [Theory]
    [InlineData(16000, "Low", 0, 0, false)]
    [InlineData(16000, "Medium", 2, 1, false)]
    [InlineData(16000, "High", 5, 2, false)]
    [InlineData(4000, "Medium", 2, 1, false)]
    [InlineData(7999, "High", QualitySettings.DefaultLevel, -1, true)]
    [InlineData(3500, "Medium", QualitySettings.DefaultLevel, -1, true)]
    [InlineData(3500, "Low", 0, 0, false)]
    public void Quality_buttons_need_their_memory(int memory, string button, int level, int saved, bool notice)
    {
        var panel = Panel(memory);
        // Never chosen: the project's level stays and no button shines.
        Assert.Equal((QualitySettings.DefaultLevel, -1), (QualitySettings.GetQualityLevel(), ShiningIndex(panel.QualityButtons)));
        switch (button)
        {
            case "Low":
                panel.LowQuality();
                break;
            case "Medium":
                panel.MidiumQuality();
                break;
            default:
                panel.HighQuality();
                break;
        }
        Assert.Equal((level, saved), (QualitySettings.GetQualityLevel(), ShiningIndex(panel.QualityButtons)));
        Assert.Equal(saved, PlayerPrefs.GetInt("GraphicsQuality", -1));
        Assert.Equal(notice, panel.DoesNotSupport!.ActiveSelf);
    }

    [Fact]
    public void A_saved_quality_the_machine_cannot_take_shows_the_notice_when_the_panel_opens()
    {
        // 1 is Medium, which would set level 2 on a machine with enough memory.
        PlayerPrefs.SetInt("GraphicsQuality", 1);
        var panel = Panel(3500);
        Assert.True(panel.DoesNotSupport!.ActiveSelf);
        Assert.NotEqual(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Saved_difficulty_and_switches_are_shown_when_the_panel_opens()
    {
        PlayerPrefs.SetInt("DifficultyLevel", 2);
        PlayerPrefs.SetInt("TwoShoot", 1);
        PlayerPrefs.SetInt("AutoTarget", 1);
        var panel = Panel();
        Assert.Equal(2, ShiningIndex(panel.DificultyLevelButtons));
        // The choice is lit, not only swept by a shine now and then; the others keep their own colour.
        Assert.Equal([false, false, true], panel.DificultyLevelButtons.Select(b => b.GetComponent<ChoiceMark>()!.Chosen));
        Assert.Equal(ChoiceMark.Accent.R, panel.DificultyLevelButtons[2].GetComponent<Image>()!.Color.R);
        // Choosing another level must give the old button back the exact colour it had before it
        // was lit.
        panel.Easy();
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 0.8f), panel.DificultyLevelButtons[2].GetComponent<Image>()!.Color);
        Assert.True(panel.DificultyLevelButtons[0].GetComponent<ChoiceMark>()!.Chosen);
        // TwoShoot stores 1 for off and 2 for on, while AutoTarget stores 1 for on.
        Assert.False(On(panel.TwoShootButton));
        Assert.True(On(panel.AutoTargetButton));
        PlayerPrefs.SetInt("TwoShoot", 2);
        Assert.True(On(Panel().TwoShootButton));
    }

    [Fact]
    public void Two_gun_fire_alternates_and_auto_target_ignores_the_set_up_press()
    {
        var panel = Panel();
        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            panel.TwoShootFunc();
            seen.Add(PlayerPrefs.GetInt("TwoShoot"));
        }
        // The key starts unset, so the first press goes to 2 (on) and later ones swing between 1
        // and 2.
        Assert.Equal([2, 1, 2], seen);

        panel.first = true;
        panel.AutoTarget();
        Assert.Equal(0, PlayerPrefs.GetInt("AutoTarget"));
        panel.first = true;
        // After 1.6 s the flag no longer swallows a press: three flips from off end on, at 1.
        Runtime.StepSeconds(1.6f, 1f / 60f);
        panel.AutoTarget();
        panel.AutoTarget();
        panel.AutoTarget();
        Assert.Equal(1, PlayerPrefs.GetInt("AutoTarget"));
    }

    /// <summary>
    /// Null leaves the key unsaved. The zero row guards against taking a saved 0 for a missing key.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(0.8f, 0.8f)]
    public void Sensitivity_is_restored_and_a_saved_zero_stays_zero(float? saved, float expected)
    {
        if (saved is { } value)
        {
            PlayerPrefs.SetFloat("Aim", value);
        }
        var (slider, sensitivity) = SensitivitySlider();
        Assert.Equal((expected, expected), (slider.Value, PlayerPrefs.GetFloat("Aim")));
        slider.Value = 0.3f;
        sensitivity.Aim_Sensitivity();
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("Aim"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_saved_sensitivity_that_is_not_a_number_reads_as_the_first_visit_value(float saved)
    {
        PlayerPrefs.SetFloat("Aim", saved);
        var (slider, sensitivity) = SensitivitySlider();
        Assert.Equal((SensitivityScript.FirstVisitAim, SensitivityScript.FirstVisitAim), (slider.Value, sensitivity.Aim));
        Runtime.Step(30);
        // Thirty frames yet a single message: the bad value is reported once, not every frame.
        Assert.Single(Logs, l => l.Level != LogLevel.Info && l.Message.Contains("'Aim'", StringComparison.Ordinal));
    }

    /// <summary>The settings panel's sensitivity slider, woken with what is saved.</summary>
    private static (Slider Slider, SensitivityScript Script) SensitivitySlider()
    {
        var go = new GameObject("Aim");
        go.SetActive(false);
        var slider = go.AddComponent<Slider>();
        slider.Value = 0.5f;
        var sensitivity = go.AddComponent<SensitivityScript>();
        sensitivity.AimObj = go;
        go.SetActive(true);
        return (slider, sensitivity);
    }
}
