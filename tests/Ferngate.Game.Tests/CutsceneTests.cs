/*
 * Drives the cut-scene components through small scenes built in memory, advancing the engine's
 * clock by hand and then asserting on active flags, PlayerPrefs keys and loaded scenes. Most level
 * tests go through Build, which assembles a level under an inactive root, wires Timeline_Complete
 * and SkipCutscene to the same objects, and activates the root last. Preferences that decide about
 * the skip button have to be written before Build, since the button is checked with no frame in
 * between. The film text picks what is tested: with the signal line the swap comes at second 1,
 * without it only a stop or a skip can hand over.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests;

/// <summary>The cut-scene pieces of a level: the skip button on replays, the swap at the timeline's end, the video's end and the mid-level start.</summary>
public sealed class CutsceneTests : GameTest
{
    /// <summary>
    /// Three seconds long, with the signal naming IntroTimelineComplete at second 1, so there are
    /// two seconds in which the swap is done but the director still plays. Tests that need the stop
    /// or the skip to be the sole cause pass a film without the signal line.
    /// </summary>
    private const string Film = """
        duration 3
        track activation Actor
        range 0 3
        signal 1 . IntroTimelineComplete
        """;

    public CutsceneTests()
    {
        // xUnit constructs the class anew for each test, so the new Guid gives every test its own
        // log folder and no entries mix.
        AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-cut-{Guid.NewGuid():N}", "analytics.log");
    }

    /// <summary>
    /// The parent is set before the active flag, and the child keeps its local pose because the
    /// second SetParent argument is false.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>A level root with a playing intro timeline, its skip button and the dialogue canvas it hands over to.</summary>
    private sealed class Level
    {
        public required GameObject Root;
        public required GameObject Cutscene;
        public required TimelineDirector Director;
        public required Timeline_Complete Complete;
        public required SkipCutscene Skip;
        public required GameObject Button;
        public required GameObject Dialogue;
        public required GameObject Hud;
        public required GameObject Cover;
    }

    /// <summary>
    /// Components are added and their fields filled while the root is inactive, so their start-up
    /// code meets complete wiring when the root is switched on. LevelSelected is written first for
    /// the same reason. Moving SetActive(true) up would wake the components with empty fields.
    /// </summary>
    private static Level Build(int level, string film = Film)
    {
        PlayerPrefs.SetInt("LevelSelected", level);
        var root = new GameObject($"Level_{level}");
        root.SetActive(false);
        var cutscene = Child(root, "Cutscene");
        var timeline = Child(cutscene, "Timeline");
        // The film's activation track names Actor, so the timeline object gets a child of that
        // name.
        Child(timeline, "Actor");
        var button = Child(cutscene, "SkipButton", active: false);
        var dialogue = Child(root, "DialogueCanvas", active: false);
        // The HUD is a root object of its own, so destroying or hiding the level root leaves it in
        // the scene.
        var hud = new GameObject("HUDCanvas");
        var cover = Child(root, "BlackScreen", active: false);
        var director = timeline.AddComponent<TimelineDirector>();
        director.Timeline = TimelineLoader.Parse(film, "intro.timeline");
        var complete = timeline.AddComponent<Timeline_Complete>();
        complete.director = director;
        complete.ObjectsYouWantToDisableAtAwake = [hud];
        // The HUD stands in both the disable and the enable list. The tests expect it on after the
        // swap, so enabling must have the last word.
        complete.ObjectsYouWantToDisable = [hud];
        complete.ObjectsYouWantToEnable = [dialogue, hud];
        complete.BlackScreen = cover;
        var skip = cutscene.AddComponent<SkipCutscene>();
        // ButtonIndex gives null for a level without a skip button. All nine slots then stay null
        // and the button remains hidden, as it was created.
        skip.LevelsCutsceneSkipButtons = new GameObject?[9];
        if (SkipCutscene.ButtonIndex(level) is { } index)
        {
            skip.LevelsCutsceneSkipButtons[index] = button;
        }
        skip.ObjectWhichYouWantToDeactive = [cutscene];
        skip.ObjectWhichYouWantToActive = [dialogue, hud];
        root.SetActive(true);
        return new Level
        {
            Root = root, Cutscene = cutscene, Director = director, Complete = complete, Skip = skip, Button = button,
            Dialogue = dialogue, Hud = hud, Cover = cover,
        };
    }

    /// <summary>
    /// One key is enough: level 2 shows its button with only the skip key, level 3 with only the
    /// completed key. Levels 1, 10 and 12 stay without one even when both keys are 1, because the
    /// level itself has no button.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, false)]
    [InlineData(2, 0, 1, true)]
    [InlineData(3, 1, 0, true)]
    [InlineData(9, 0, 1, true)]
    [InlineData(11, 1, 0, true)]
    [InlineData(11, 0, 0, false)]
    [InlineData(10, 1, 1, false)]
    [InlineData(1, 1, 1, false)]
    [InlineData(12, 1, 1, false)]
    public void TheSkipButtonShowsOnReplaysOfItsLevel(int level, int completed, int skipKey, bool shown)
    {
        // Both keys go in before Build, because the assert reads the button straight after
        // activation without stepping a frame.
        PlayerPrefs.SetInt($"Level{level}Completed", completed);
        PlayerPrefs.SetInt($"Level{level}SkipCutscene", skipKey);
        var l = Build(level);
        Assert.Equal(shown, l.Button.ActiveSelf);
    }

    /// <summary>
    /// The first visit finds no key and hides the button, and by the next frame it has stored 1
    /// under the level's own skip key. The second Build reads that key, so the order of build, step
    /// and rebuild is the point of the test.
    /// </summary>
    [Fact]
    public void TheFirstVisitShowsNoButtonAndTheNextOneDoes()
    {
        var first = Build(5);
        Assert.False(first.Button.ActiveSelf);
        Runtime.Step(1);
        Assert.Equal(1, PlayerPrefs.GetInt("Level5SkipCutscene", 0));
        // The first level goes away at once, so only the second one's components act on the
        // rebuilt scene.
        EngineObject.DestroyImmediate(first.Root);
        Assert.True(Build(5).Button.ActiveSelf);
        // Another level's key is still 0, so the visit to level 5 did not mark level 12.
        Assert.Equal(0, PlayerPrefs.GetInt("Level12SkipCutscene", 0));
    }

    /// <summary>
    /// Follows one film through both of its events: the signal at second 1 shows the play objects
    /// without the cover, and the stop at second 3 adds the cover and turns the timeline object
    /// off.
    /// </summary>
    [Fact]
    public void TheTimelineEndSwapsToPlayOnceWithTheCover()
    {
        var l = Build(4);
        Runtime.Step(1);
        Assert.False(l.Hud.ActiveSelf);
        Runtime.StepSeconds(1.2f);
        // The signal's swap: play's objects shown, no cover, the timeline still on.
        Assert.True(l.Dialogue.ActiveSelf);
        Assert.True(l.Director.IsPlaying);
        Assert.False(l.Cover.ActiveSelf);
        // With the 1.2 seconds before, this makes about 3.2 seconds, just past the film's end at
        // 3.
        Runtime.StepSeconds(2f);
        Assert.Equal(DirectorState.Stopped, l.Director.State);
        Assert.True(l.Cover.ActiveSelf);
        Assert.False(l.Director.GameObject.ActiveSelf);
        Assert.True(l.Hud.ActiveSelf);

        // Play has moved on: a late stop or a second call swaps nothing back.
        l.Dialogue.SetActive(false);
        l.Complete.Timeline_Complete_Func();
        l.Complete.IntroTimelineComplete();
        Assert.False(l.Dialogue.ActiveSelf);
    }

    /// <summary>
    /// The film has no signal, so Stop is the only thing that could trigger the swap. After
    /// GameOverFunc it must leave the dialogue and cover hidden and the timeline object on, and the
    /// skip must leave the cut-scene on too.
    /// </summary>
    [Fact]
    public void AStopAfterTheLevelEndedChangesNothing()
    {
        var l = Build(4, "duration 3\ntrack activation Actor\nrange 0 3");
        var end = new GameObject("Handler").AddComponent<GameOverAndCompleteHandler>();
        Runtime.Step(1);
        end.GameOverFunc();
        l.Director.Stop();
        Assert.False(l.Dialogue.ActiveSelf);
        Assert.False(l.Cover.ActiveSelf);
        Assert.True(l.Director.GameObject.ActiveSelf);
        l.Skip.SkipCutsceneFunc();
        Assert.True(l.Cutscene.ActiveSelf);
    }

    /// <summary>
    /// Without a signal in the film, the dialogue can only have been shown by the skip while the
    /// film is still running at half a second.
    /// </summary>
    [Fact]
    public void ASkipHandsOverOnceAndOnlyWhileTheCutsceneIsOn()
    {
        PlayerPrefs.SetInt("Level6SkipCutscene", 1);
        var l = Build(6, "duration 3\ntrack activation Actor\nrange 0 3");
        Runtime.StepSeconds(0.5f);
        Assert.True(l.Button.ActiveSelf);
        l.Skip.SkipCutsceneFunc();
        Assert.False(l.Cutscene.ActiveSelf);
        Assert.True(l.Dialogue.ActiveSelf);
        Assert.True(l.Hud.ActiveSelf);
        Assert.Equal(DirectorState.Stopped, l.Director.State);

        // The dialogue has ended and hidden itself: pressing again brings nothing back.
        l.Dialogue.SetActive(false);
        l.Skip.SkipCutsceneFunc();
        Assert.False(l.Dialogue.ActiveSelf);

        // A cut-scene that is already over takes no skip either.
        EngineObject.DestroyImmediate(l.Root);
        var over = Build(6, "duration 1\ntrack activation Actor\nrange 0 1");
        // The end of the film would show the dialogue itself. Emptying this list, while the skip's
        // own list still holds the dialogue, means that a visible dialogue could only come from
        // the skip.
        over.Complete.ObjectsYouWantToEnable = [];
        Runtime.StepSeconds(2f);
        // The film's end turns off the timeline object below the cut-scene, not the cut-scene
        // itself, so the skip is refused although its object is still active.
        Assert.True(over.Cutscene.ActiveSelf);
        over.Skip.SkipCutsceneFunc();
        Assert.True(over.Cutscene.ActiveSelf);
        Assert.False(over.Dialogue.ActiveSelf);
    }

    /// <summary>
    /// The dialogue object is switched on by hand two frames in, long before the signal at second
    /// 1. The cover appearing one step later therefore comes from DialogueHandling stopping the
    /// director, and the frame after that the cut-scene object is destroyed.
    /// </summary>
    [Fact]
    public void TheDialogueStopsItsCutsceneAtStartWhichSwapsAtOnce()
    {
        var l = Build(7);
        var dialogue = l.Dialogue.AddComponent<DialogueHandling>();
        dialogue.Cutscene = l.Director;
        Runtime.Step(1);
        l.Dialogue.SetActive(true);
        Runtime.Step(1);
        Assert.True(l.Cover.ActiveSelf);
        Assert.True(l.Hud.ActiveSelf);
        Runtime.Step(1);
        Assert.True(l.Cutscene.IsDestroyed);
    }

    /// <summary>
    /// Counts runs of the registered scene builder instead of loading a real scene. The checks at
    /// 0.05 and about 0.15 seconds bracket the delay of a tenth, while the loading canvas has to be
    /// on as soon as the skip returns.
    /// </summary>
    [Fact]
    public void TheLevelThreeSkipCoversAndLoadsTheJeepSceneATenthLater()
    {
        var jeep = 0;
        SceneManager.RegisterBuilder("JeepEnv", () => jeep++);
        PlayerPrefs.SetInt("Level3Completed", 1);
        PlayerPrefs.SetInt("LevelSelected", 3);
        var loading = new GameObject("LoadingCanvas");
        loading.SetActive(false);
        var manager = new GameObject("GameManager").AddComponent<TempGameManager>();
        manager.LoadingObj = loading;
        var l = Build(3);
        Runtime.Step(1);
        l.Skip.SkipCutsceneFunc();
        Assert.True(loading.ActiveSelf);
        Runtime.StepSeconds(0.05f);
        Assert.Equal(0, jeep);
        Runtime.StepSeconds(0.1f);
        Assert.Equal(1, jeep);
        Assert.Equal("JeepEnv", SceneManager.ActiveSceneName);
        // Loading the jeep scene keeps the selected level at 3.
        Assert.Equal(3, PlayerPrefs.GetInt("LevelSelected", 0));
    }

    /// <summary>
    /// The film lasts 2 seconds, so nothing is loaded at 1.5 and exactly one load has happened at
    /// 2.5.
    /// </summary>
    [Fact]
    public void TheVideoEndLoadsItsSceneOnce()
    {
        var jeep = 0;
        SceneManager.RegisterBuilder("JeepEnv", () => jeep++);
        var holder = new GameObject("Video");
        holder.SetActive(false);
        var film = Child(holder, "Film");
        Child(film, "Actor");
        var director = film.AddComponent<TimelineDirector>();
        director.Timeline = TimelineLoader.Parse("duration 2\ntrack activation Actor\nrange 0 2", "video.timeline");
        var video = holder.AddComponent<VideoPlayer>();
        video.Film = director;
        // Looping is on, so the scene load has to follow from the film reaching its end and cannot
        // wait for the player to stop by itself.
        video.IsLooping = true;
        video.TargetCamera = Child(holder, "Screen").AddComponent<Camera>();
        var end = holder.AddComponent<VideoEndFind>();
        end.videoPlayer = video;
        end.SceneName = "JeepEnv";
        holder.SetActive(true);
        Runtime.StepSeconds(1.5f);
        Assert.True(video.IsPlaying);
        Assert.Equal(0, jeep);
        Runtime.StepSeconds(1f);
        Assert.Equal(1, jeep);
        Assert.Equal("JeepEnv", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void AMidLevelCutsceneStartsItsDirectorAndHidesTheOldOne()
    {
        var group = new GameObject("ArenaGroup");
        group.SetActive(false);
        var timeline = Child(group, "Timeline");
        Child(timeline, "Actor");
        var director = timeline.AddComponent<TimelineDirector>();
        director.Timeline = TimelineLoader.Parse("duration 2\ntrack activation Actor\nrange 0 2", "mid.timeline");
        // The director starts disabled and its group inactive, so playing after activation shows
        // that PlayerOtherCutscene started it.
        director.Enabled = false;
        var old = new GameObject("OldTimeline");
        var other = group.AddComponent<PlayerOtherCutscene>();
        other.timeline = timeline;
        other.Deativetimeline = old;
        Runtime.Step(2);
        Assert.False(director.IsPlaying);
        group.SetActive(true);
        Runtime.Step(1);
        // The test never assigns pd. The component has to find the director on the timeline object
        // it was given.
        Assert.Same(director, other.pd);
        Assert.True(director.IsPlaying);
        Assert.False(old.ActiveSelf);
    }

    /// <summary>
    /// Covers the whole course of a waking: asleep, woken by a change of behaviour, frozen while
    /// the group is active, released when it is hidden, and not shown a second time.
    /// </summary>
    [Fact]
    public void ASleepersWakingShowsItsCutsceneOnceAndTheDinosaursHoldUntilItIsHidden()
    {
        var dinos = DinoFixture.Yard(cutsceneOver: true);
        // The player stands 12 units away and the sleeper sees 5, so only the explicit
        // ChangeAIBehaviour call below wakes it.
        var player = DinoFixture.Player(new Vector3(0f, 0f, 12f));
        var sleeper = DinoFixture.Dino("Rex", Vector3.Zero, ai =>
        {
            ai.Raptor = true;
            ai.Sleeping = true;
        }, sight: 5f);
        var body = Primitives.Create(PrimitiveType.Cube, "Body").GetComponent<Renderer>()!;
        body.Transform.SetParent(sleeper.Transform, false);
        var walker = DinoFixture.Dino("Compy", new Vector3(-10f, 0f, 0f), ai => ai.Compsognathus = true, sight: 1f);
        // Two waypoints on either side keep the second dinosaur walking, which makes its standing
        // still during the cut-scene a real check of the freeze.
        walker.GetComponent<Dino_CommonBehaviour>()!.waypoints.AddRange(
            [new() { targetDestination = DinoFixture.Point("A", new Vector3(-10f, 0f, -20f)) },
             new() { targetDestination = DinoFixture.Point("B", new Vector3(-10f, 0f, 20f)) }]);
        var group = new GameObject("MidCutscene");
        group.SetActive(false);
        var wake = new GameObject("Wake").AddComponent<WakeCutscene>();
        wake.Dino = sleeper;
        wake.Cutscene = group;
        DinoFixture.Step(1f);
        Assert.False(group.ActiveSelf);

        // A shot at the sleeper, as the player's gun alerts it.
        sleeper.target = player.Stats();
        sleeper.ChangeAIBehaviour("ChaseBehaviour", 0f);
        DinoFixture.Step(0.1f);
        Assert.True(group.ActiveSelf);
        Assert.True(dinos.EnemyFreezesOrNot);
        // The cut-scene plays the waking in its place.
        Assert.False(body.Enabled);
        var (rex, compy) = (sleeper.Transform.Position, walker.Transform.Position);
        DinoFixture.Step(4f);
        Assert.Equal(rex, sleeper.Transform.Position);
        Assert.Equal(compy, walker.Transform.Position);

        // The timeline's end hides the group: both carry on, the sleeper now awake and after the player.
        group.SetActive(false);
        DinoFixture.Step(0.1f);
        Assert.False(dinos.EnemyFreezesOrNot);
        Assert.True(body.Enabled);
        // Measured from the place where it stood frozen: the sleeper must get more than 2 units
        // away within 4 seconds.
        Assert.True(DinoFixture.StepUntil(() => Vector3.Distance(rex, sleeper.Transform.Position) > 2f, 4f) > 0f);
        Assert.NotEqual(compy, walker.Transform.Position);

        // Put back to sleep and woken again in the same play: no second showing.
        sleeper.AI_States = "Sleeping";
        sleeper.ChangeAIBehaviour("ChaseBehaviour", 0f);
        DinoFixture.Step(0.5f);
        Assert.False(group.ActiveSelf);
        Assert.False(dinos.EnemyFreezesOrNot);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }
}
