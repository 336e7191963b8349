/*
 * Measures where HUD parts land on screen in real level scenes, and how dialogue text is aligned.
 * A test first enters a chapter, through PlayerBot.StartChapter, LevelScene.Load or saved
 * preferences plus a direct scene load, then looks objects up by path and compares their
 * PlayerBot.ScreenRectOf rectangles. The on-foot layouts are measured after PassDialogue, once
 * play has begun.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Game.Tests.Play;

namespace Ferngate.Game.Tests;

/// <summary>The level's screen as a player meets it: the loading cover over everything, the key hints clear of the pause button.</summary>
public sealed class LevelHudLayoutTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the scene source is registered before any
    /// case loads a scene.
    /// </summary>
    public LevelHudLayoutTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    [Fact]
    public void The_pause_button_is_hidden_while_loading_and_the_key_hints_clear_it_in_play()
    {
        // Chapter 1 opens straight with its dialogue (no cut-scene), behind the loading cover.
        var bot = PlayerBot.StartChapter(1, "JungleEnv");
        var pauseButton = GameObject.Find("PauseCanvas/PauseButton")!;
        var pausePanel = GameObject.Find("PauseCanvas")!.Transform.FindDeep("PausePanel")!.GameObject;
        Assert.True(GameObject.Find("Level_1/LoadingCanvas/Loading")!.ActiveInHierarchy);
        // Tap returns true here although the panel stays shut, so its result alone does not show
        // that the button reacted; the panel's state does.
        Assert.True(bot.Tap(pauseButton));
        Assert.False(pausePanel.ActiveInHierarchy);

        Assert.True(bot.PassDialogue());
        // ScreenRectOf can return null, and Value then throws, so hints without a rectangle fail
        // the test instead of passing as clear.
        var hints = PlayerBot.ScreenRectOf(GameObject.Find("HUDCanvas/KeyHints"))!.Value;
        var pause = PlayerBot.ScreenRectOf(pauseButton)!.Value;
        Assert.False(hints.Overlaps(pause), $"hints {hints} over pause {pause}");
        Assert.True(bot.Tap(pauseButton));
        Assert.True(pausePanel.ActiveInHierarchy);
    }

    [Fact]
    public void The_training_hints_leave_the_display_readable()
    {
        var bot = PlayerBot.StartChapter(1, "JungleEnv");
        Assert.True(bot.PassDialogue());
        var hint = GameObject.Find("Level_1/TutorialCanvas/Tutorial")!.Transform.Find("HintPanel")!.GameObject;
        // The hint is not expected to be up the moment the dialogue ends, so its rectangle is
        // taken only once it is active.
        Assert.True(bot.RunUntil(() => hint.ActiveInHierarchy, 5f));
        var panel = PlayerBot.ScreenRectOf(hint)!.Value;
        foreach (var path in new[] { "HUDCanvas/KeyHints", "HUDCanvas/Status/WeaponIcons", "HUDCanvas/Status/AmmoText",
                     "HUDCanvas/Controls/NextButton", "HUDCanvas/Controls/PreviousButton", "PauseCanvas/PauseButton" })
        {
            var other = PlayerBot.ScreenRectOf(GameObject.Find(path))!.Value;
            Assert.False(panel.Overlaps(other), $"the hint {panel} over {path} {other}");
        }
    }

    [Theory]
    [InlineData("JeepEnv", 6, "Level_6/GunCanvas/KeyHints")]
    [InlineData("ZooEnv", 9, "Level_9/TankHUDCanvas/KeyHints")]
    public void The_vehicle_key_hints_clear_the_pause_button(string scene, int level, string path)
    {
        LevelScene.Load(scene, level);
        var hints = PlayerBot.ScreenRectOf(LevelScene.Any(path))!.Value;
        var pause = PlayerBot.ScreenRectOf(GameObject.Find("PauseCanvas/PauseButton"))!.Value;
        Assert.False(hints.Overlaps(pause), $"hints {hints} over pause {pause}");
    }

    [Theory]
    [InlineData(13, "JungleEnv", 8)]
    [InlineData(2, "ZooEnv", 1)]
    public void Long_objective_panels_clear_the_health_bar_and_the_key_hints_with_the_distance_under_them(int level, string scene, int weapon)
    {
        var bot = PlayerBot.StartChapter(level, scene, secondary: weapon, primary: weapon);
        Assert.True(bot.PassDialogue());
        var panel = PlayerBot.ScreenRectOf(GameObject.Find($"Level_{level}/ObjectiveCanvas/ObjectivePanel"))!.Value;
        var distance = PlayerBot.ScreenRectOf(GameObject.Find($"Level_{level}/ObjectiveCanvas/Distance"))!.Value;
        var hud = GameObject.Find("HUDCanvas")!.Transform;
        var health = hud.FindDeep("HealthBar")!;
        // The bar's children are measured along with the bar, because a child's rectangle can
        // reach beyond its parent's.
        foreach (var part in health.Children.Append(health).Append(hud.FindDeep("KeyHints")!))
        {
            var rect = PlayerBot.ScreenRectOf(part.GameObject)!.Value;
            Assert.False(panel.Overlaps(rect), $"objectives {panel} over {part.GameObject.Name} {rect}");
        }
        Assert.False(panel.Overlaps(distance), $"objectives {panel} over the distance {distance}");
        // Y grows upwards, so the distance's top edge may pass the panel's bottom edge by at most
        // 1. With the panel at 500, a top of 500.5 passes and 502 fails.
        Assert.True(distance.Y + distance.Height <= panel.Y + 1f, $"the distance {distance} is not under the objectives {panel}");
    }

    [Theory]
    [InlineData(LocaleNumbers.Arabic, TextAnchor.UpperRight)]
    [InlineData(LocaleNumbers.English, TextAnchor.UpperLeft)]
    public void Arabic_dialogue_lines_start_at_the_right(int language, TextAnchor alignment)
    {
        // Set by hand before the load, since LevelScene.Load would write English over the language
        // under test.
        PlayerPrefs.SetInt("locale", language);
        PlayerPrefs.SetInt("LevelSelected", 10);
        SceneManager.LoadSceneNow("ZooEnv");
        Runtime.StepSeconds(4f);
        var dialogue = EngineObject.FindObjectOfType<DialogueHandling>()!;
        var text = dialogue.TextObj!.GetComponent<Ferngate.Engine.UI.Label>()!;
        // An empty label would say nothing about a shown line, so the text must have arrived
        // before its alignment counts.
        Assert.NotEqual("", text.Text);
        Assert.Equal(alignment, text.Alignment);
    }
}
