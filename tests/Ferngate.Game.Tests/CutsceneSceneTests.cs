/*
 * Plays the cut-scenes in the real level scenes and checks what each leaves behind: the next scene
 * or dialogue, the HUD's visibility, saved preferences, time scale and sound. Each test loads a
 * scene through LevelScene, moves time on with Runtime, and looks objects up by path. PlayerPrefs
 * links the loads, since a seen cut-scene sets a skip flag that the next load reads. The dialogue
 * must be clicked through to its end before the HUD returns, so several tests press NextButton
 * until TempGameManager.CutsceneOver is true.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests;

/// <summary>The chapters' cut-scenes in the level scenes: each plays and hands over, skips on replays, the video leads on.</summary>
public sealed class CutsceneSceneTests : GameTest
{
    public CutsceneSceneTests()
    {
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        // A new folder name for each test keeps its analytics log apart from those of other runs.
        AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-cuts-{Guid.NewGuid():N}", "analytics.log");
    }

    private static void Load(string scene, int level) => LevelScene.Load(scene, level);

    private static GameObject Any(string path) => LevelScene.Any(path);

    [Fact]
    public void LevelThreesVideoPlaysFullScreenAndLeadsToTheJeepScene()
    {
        Load("ZooEnv", 3);
        var video = Any("Level_3/Video").GetComponent<VideoPlayer>()!;
        Assert.True(video.IsPlaying);
        Assert.False(Any("Player").ActiveSelf);
        Assert.False(Any("HUDCanvas").ActiveSelf);
        // Stops one second before the end, where the scene must not have changed yet. The next 1.5
        // s carry it half a second past the end.
        Runtime.StepSeconds(video.Length - 1f);
        Assert.Equal("ZooEnv", SceneManager.ActiveSceneName);
        Assert.True(video.TargetCamera!.Enabled);
        Runtime.StepSeconds(1.5f);
        Assert.Equal("JeepEnv", SceneManager.ActiveSceneName);
        // The chapter number must survive the change of scene, because the jeep scene goes on with
        // the same level 3.
        Assert.Equal(3, PlayerPrefs.GetInt("LevelSelected", 0));
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    // The tank and gunner chapters have displays of their own; the others keep the on-foot one.
    private static float HudAlpha(int level = 0) =>
        Any(level switch { 9 => "Level_9/TankHUDCanvas", 6 => "Level_6/GunCanvas", _ => "HUDCanvas" }).GetComponent<Ferngate.Engine.UI.CanvasGroup>()!.Alpha;

    /// <summary>
    /// Levels 6 and 9 are included because HudAlpha reads a different canvas for each of them,
    /// while the other rows share the on-foot one.
    /// </summary>
    [Theory]
    [InlineData("ZooEnv", 2)]
    [InlineData("JungleEnv", 4)]
    [InlineData("JungleEnv", 5)]
    [InlineData("JeepEnv", 6)]
    [InlineData("JungleEnv", 7)]
    [InlineData("JungleEnv", 8)]
    [InlineData("ZooEnv", 9)]
    [InlineData("JungleEnv", 11)]
    public void EachIntroPlaysWithoutTheDisplayAndHandsOverToTheDialogue(string scene, int level)
    {
        Load(scene, level);
        var director = Any($"Level_{level}/Cutscene/Timeline").GetComponent<TimelineDirector>()!;
        var dialogue = Any($"Level_{level}/DialogueCanvas");
        Assert.True(director.IsPlaying);
        // The actors leave the level's contacts alone: the default layer still meets itself and the triggers.
        Assert.False(Physics.GetIgnoreLayerCollision(0, 0));
        Assert.False(Physics.GetIgnoreLayerCollision(LayerMask.IgnoreRaycastLayer, 0));
        Assert.InRange(director.Duration, 10f, 25f);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.False(dialogue.ActiveSelf);
        // Halfway through, the HUD must have faded out completely. The skip button stays hidden,
        // as this is the first viewing.
        Runtime.StepSeconds(director.Duration / 2f);
        Assert.Equal(0f, HudAlpha(level));
        Assert.False(Any($"Level_{level}/Cutscene/CutsceneCanvas/SkipButton").ActiveSelf);
        // Together with the first half this passes the end by half a second, enough for the
        // dialogue to open and the Cutscene object to be removed from the level.
        Runtime.StepSeconds((director.Duration / 2f) + 0.5f);
        Assert.True(dialogue.ActiveSelf);
        Assert.True(Any($"Level_{level}").Transform.Find("Cutscene") is null);
        Runtime.StepSeconds(4f);
        // The dialogue camera stands on one of its first line's points, not where its canvas laid it out.
        var camera = dialogue.GetComponentInChildren<Camera>()!.Transform.Position;
        Assert.Contains(Any($"Level_{level}/DialogueCameraPositions/Pos0").Transform.Children, p => Vector3.Distance(p.Position, camera) < 0.01f);
        var talk = dialogue.GetComponentInChildren<DialogueHandling>()!;
        // Each press moves the dialogue on. The loop ends only when the dialogue sets the flag, so
        // a dialogue that never finishes would hang the test here.
        while (!TempGameManager.CutsceneOver)
        {
            talk.NextButton();
        }
        Assert.Equal(1f, HudAlpha(level));
        // This flag is what makes the next load of the level offer the skip button.
        Assert.Equal(1, PlayerPrefs.GetInt($"Level{level}SkipCutscene", 0));
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AReplayOffersTheSkipWhichGoesStraightToTheDialogue()
    {
        // The first load counts as the first viewing and leaves the skip flag behind; only the
        // second load is a replay with the button showing.
        Load("JungleEnv", 5);
        Runtime.StepSeconds(1f);
        Load("JungleEnv", 5);
        var button = Any("Level_5/Cutscene/CutsceneCanvas/SkipButton");
        Assert.True(button.ActiveInHierarchy);
        Runtime.StepSeconds(2f);
        button.GetComponent<Ferngate.Engine.UI.Button>()!.OnClick.Invoke();
        Runtime.Step(2);
        Assert.True(Any("Level_5/DialogueCanvas").ActiveSelf);
        Assert.True(Any("Level_5").Transform.Find("Cutscene") is null);
        // Skipping must leave the dialogue working, so its text has to be visible a few seconds
        // later and not just its canvas.
        Runtime.StepSeconds(4f);
        Assert.True(Any("Level_5/DialogueCanvas").GetComponentInChildren<DialogueHandling>()!.TextObj!.ActiveInHierarchy);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void LevelThreesSkipLoadsTheJeepSceneWhereNeitherSkipNorRetryBringsTheVideoBack()
    {
        // Stands for an earlier viewing, so the skip button is offered on the first load.
        PlayerPrefs.SetInt("Level3SkipCutscene", 1);
        Load("ZooEnv", 3);
        var button = Any("Level_3/Video/VideoCanvas/SkipButton");
        Assert.True(button.ActiveInHierarchy);
        Runtime.StepSeconds(1f);
        button.GetComponent<Ferngate.Engine.UI.Button>()!.OnClick.Invoke();
        // The loading canvas appears at once, in the same frame as the click, while the scene
        // itself changes within the next 0.3 s.
        Assert.True(Any("LoadingCanvas").ActiveSelf);
        Runtime.StepSeconds(0.3f);
        Assert.Equal("JeepEnv", SceneManager.ActiveSceneName);
        Assert.Equal(3, PlayerPrefs.GetInt("LevelSelected", 0));
        // Lets the new scene's components run once, so a skip button that reloaded the scene would
        // show its effect before the checks.
        Runtime.Step(1);
        // The jeep scene's level 3 has no skip button of its own, so nothing there reloads the scene.
        Assert.All(EngineObject.FindObjectsOfType<SkipCutscene>(true), s => Assert.True(s.LevelsCutsceneSkipButtons.Length < 2 || s.LevelsCutsceneSkipButtons[1] is null));
        Assert.Empty(EngineObject.FindObjectsOfType<VideoPlayer>(true));
        // Retry reloads the current scene, which must again be the jeep scene without a video
        // player.
        Any("PauseCanvas").GetComponent<ButtonScript>()!.Retry();
        Runtime.Step(2);
        Assert.Equal("JeepEnv", SceneManager.ActiveSceneName);
        Assert.Empty(EngineObject.FindObjectsOfType<VideoPlayer>(true));
    }

    [Fact]
    public void PausingDuringACutsceneHoldsItAndLeavingForTheMenuRestoresTimeAndSound()
    {
        Load("ZooEnv", 2);
        var director = Any("Level_2/Cutscene/Timeline").GetComponent<TimelineDirector>()!;
        var music = Any("Level_2/Cutscene/Timeline/Sound/Music").GetComponent<AudioSource>()!;
        Runtime.StepSeconds(3f);
        Assert.True(music.IsPlaying);
        var buttons = Any("PauseCanvas").GetComponent<ButtonScript>()!;
        buttons.Pause();
        // The director's time is read after Pause, and two further seconds of stepping must not
        // move it.
        var at = director.Time;
        Runtime.StepSeconds(2f);
        Assert.Equal(at, director.Time);
        Assert.True(music.IsPaused);
        Assert.Equal(0f, AudioListener.Volume);
        buttons.MainMenu();
        // Leaving while paused must undo the pause: time scale back to 1, and volume back to the
        // saved setting and not to the zero used during the pause.
        Runtime.Step(2);
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(SettingScript.SavedVolume, AudioListener.Volume);
        // Both belonged to the level scene, so they must be destroyed with it and not carried into
        // the menu.
        Assert.False(director.IsAlive());
        Assert.False(music.IsAlive());
    }

    [Theory]
    [InlineData("JungleEnv", 13)]
    [InlineData("ZooEnv", 12)]
    public void AMidLevelCutsceneShownByItsChapterPlaysAndGivesTheDisplayBack(string scene, int level)
    {
        Load(scene, level);
        var group = Any($"Level_{level}/MidCutscene");
        Assert.False(group.ActiveSelf);
        Runtime.StepSeconds(4f);
        // The search includes inactive objects, so the dialogue is found whether or not it is
        // showing.
        var talk = Any($"Level_{level}").GetComponentInChildren<DialogueHandling>(true)!;
        while (!TempGameManager.CutsceneOver)
        {
            talk.NextButton();
        }
        // Activating the group is the only trigger, standing in for the chapter's own event. It
        // comes after the opening dialogue has ended, when the HUD is back on screen.
        group.SetActive(true);
        Runtime.Step(1);
        var director = group.GetComponent<PlayerOtherCutscene>()!.pd!;
        Assert.True(director.IsPlaying);
        Runtime.StepSeconds(1.5f);
        Assert.Equal(0f, HudAlpha());
        // With the 1.5 s already played, a full duration more is sure to run past the end, where
        // the group hides itself and the HUD returns.
        Runtime.StepSeconds(director.Duration);
        Assert.False(group.ActiveSelf);
        Assert.Equal(1f, HudAlpha());
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }
}
