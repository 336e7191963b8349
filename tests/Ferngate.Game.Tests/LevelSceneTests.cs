/*
 * Loads real level scenes on a chosen saved level and checks the state they reach: rig, panels,
 * counters, tankers, dialogue and the slow-motion shot. Load writes the preferences, opens the
 * scene and steps one frame; the tests then call the game's singletons and static counters
 * directly and step Runtime to let the results show. Tests that need play under way first press
 * NextButton until TempGameManager.CutsceneOver is true. Analytics go to a log that two of the
 * tests read back.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests;

/// <summary>The level scenes load and turn into the saved level; levels 7 and 10 play through their counters.</summary>
public sealed class LevelSceneTests : GameTest
{
    private readonly string analytics;

    public LevelSceneTests()
    {
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        // A fresh folder per test instance keeps other tests' events out, which matters where the
        // whole log is compared line by line.
        analytics = Path.Combine(Path.GetTempPath(), $"ferngate-level-{Guid.NewGuid():N}", "analytics.log");
        AnalyticsEvents.LogPath = analytics;
    }

    private static void Load(string scene, int level, bool rated = true) => LevelScene.Load(scene, level, rated);

    private static GameObject Any(string path) => LevelScene.Any(path);

    [Theory]
    [InlineData("JungleEnv", 7, "Jungle", -60f, -90f)]
    [InlineData("ZooEnv", 10, "Zoo", 60f, 30f)]
    [InlineData("JungleEnv", 1, "Jungle", 0f, 0f)]
    [InlineData("JeepEnv", 6, "JeepRoad", 0f, -150f)]
    [InlineData("GamePlay", 15, "Jungle", 40f, -120f)]
    public void TheSceneSetsUpTheSavedLevel(string scene, int level, string env, float x, float z)
    {
        Load(scene, level);
        Assert.True(GameObject.Find(env)!.ActiveSelf);
        // The level's rig: the player on foot, or the gun jeep on the road.
        var player = TempGameManager.Instance!.Control!.Transform.Position;
        // Compares ground position only, exactly and after a single frame; the height is left
        // unchecked.
        Assert.Equal((x, z), (player.X, player.Z));
        Assert.False(TempGameManager.CutsceneOver);
        Assert.NotNull(RenderSettings.Skybox);
        // The case on level 15 skips this check, so no Level_15 root is demanded of its scene.
        if (level <= 13)
        {
            Assert.True(GameObject.Find($"Level_{level}")!.ActiveSelf);
        }
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("JungleEnv", 1)]
    [InlineData("ZooEnv", 10)]
    [InlineData("JeepEnv", 6)]
    [InlineData("GamePlay", 15)]
    public void The_in_level_settings_request_opens_the_settings_panel(string scene, int level)
    {
        Load(scene, level);
        var panel = Any("PauseCanvas/SettingPanel");
        Assert.False(panel.ActiveSelf);

        // The button only has to raise a request; the panel is checked after a frame has run.
        ButtonScript.Instance!.SettingButton();
        Runtime.Step(1);

        Assert.True(panel.ActiveSelf);
        // The flag must be down again once the panel is open, so the same request is not left
        // standing.
        Assert.False(CanvasHandler.Setting_bool);
    }

    /// <summary>
    /// A tanker anywhere but chapter 8 would complete that chapter when shot, and one without its chain's spare
    /// mark reads past the chain: every tanker stands in chapter 8's depot, shot through a tanker-layer part.
    /// </summary>
    [Theory]
    [InlineData("JungleEnv", 5)]
    [InlineData("ZooEnv", 0)]
    [InlineData("JeepEnv", 0)]
    [InlineData("GamePlay", 0)]
    public void FuelTankersStandOnlyInTheDepotOfChapterEight(string scene, int tankers)
    {
        // Level 0 is loaded and inactive objects are included in the search, so tankers under
        // switched-off level roots are counted too.
        Load(scene, 0);
        var models = SceneManager.GetActiveScene().GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<ModelDestroy>(includeInactive: true)).Where(m => m.Tanker).ToList();
        Assert.Equal(tankers, models.Count);
        foreach (var model in models)
        {
            var depot = model.Transform.Parent!;
            Assert.Equal("Level_8", depot.Root.GameObject.Name);
            // The chain needs one point more than the depot has children: 5 children call for 6
            // points.
            Assert.Equal(depot.ChildCount + 1, depot.GameObject.GetComponent<PointsCollection>()!.Points.Length);
            Assert.NotNull(depot.GameObject.GetComponent<TankerCount>());
            // The model itself takes no shot: that would move the chain on a second time.
            Assert.Null(model.GetComponent<Collider>());
            // The collider must sit on a direct child on layer 26; one deeper down would not
            // satisfy this.
            Assert.Contains(model.Transform.Children, c => c.GameObject.Layer == 26 && c.GameObject.GetComponent<Collider>() is not null);
        }
    }

    [Fact]
    public void LevelSevenEndsAfterEveryEggAndGuardianWithTheScorePanel()
    {
        Load("JungleEnv", 7);
        var guardians = Any("Level_7/Guardians").GetComponentsInChildren<Dino_AI>();
        // The guardians stay disabled until the dialogue ends; the same array is checked again
        // after the last press.
        Assert.All(guardians, g => Assert.False(g.Enabled));
        // The intro timeline hands over to the dialogue.
        Runtime.StepSeconds(14.5f);
        var dialogue = EngineObject.FindObjectOfType<DialogueHandling>()!;
        // Gives the first line time to reach the label before its text is read.
        Runtime.StepSeconds(6f);
        Assert.StartsWith("HQ: The raptors", dialogue.TextObj!.GetComponent<Ferngate.Engine.UI.Label>()!.Text, StringComparison.Ordinal);
        dialogue.NextButton();
        dialogue.NextButton();
        Assert.True(TempGameManager.CutsceneOver);
        Assert.All(guardians, g => Assert.True(g.Enabled));
        Assert.Equal(12, EggCount.Instance!.Counter);
        Assert.Equal(8, EnemyCount.Instance!.Counter);
        for (var i = 0; i < 12; i++)
        {
            Assert.True(EggCount.CountEgg());
        }
        // With all 12 eggs counted but 8 guardians left, the end canvas must stay closed even
        // after a wait longer than the 2.1 seconds allowed for it below. One finished counter is
        // not enough.
        Runtime.StepSeconds(3f);
        Assert.False(Any("EndCanvas").ActiveSelf);
        foreach (var guard in GameObject.Find("Level_7/Guardians")!.GetComponentsInChildren<Dino_Stats>())
        {
            EnemyCount.CountKill(guard);
        }
        Assert.Equal(0, EnemyCount.Instance.Counter);
        // The complete panel follows the last kill with a delay, so time has to pass before it is
        // looked for.
        Runtime.StepSeconds(2.1f);
        Assert.True(Any("EndCanvas/GameComplete").ActiveInHierarchy);
        Assert.Equal(1, PlayerPrefs.GetInt("Level7Completed"));
        // The total is read later than the panel, about 3.7 seconds after the last kill, when it
        // must have reached its final figure.
        Runtime.StepSeconds(1.6f);
        Assert.Equal("200", Any("EndCanvas/GameComplete/Content/TotalPoints").GetComponent<Ferngate.Engine.UI.Label>()!.Text);
        Assert.Contains("Level_Complete", File.ReadAllText(analytics), StringComparison.Ordinal);
    }

    [Fact]
    public void LosingTheHerdFailsLevelTen()
    {
        Load("ZooEnv", 10);
        Assert.Equal(6, HerbiDinoLeft.Instance!.Counter);
        // Seven losses against a herd of six: the extra one must leave the counter at 0, not take
        // it to -1.
        for (var i = 0; i < 7; i++)
        {
            HerbiDinoLeft.CountLoss();
        }
        Assert.Equal(0, HerbiDinoLeft.Instance.Counter);
        Runtime.Step(1);
        Assert.True(Any("EndCanvas/GameOver").ActiveInHierarchy);
        Assert.False(Any("EndCanvas/GameComplete").ActiveSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("Level10Completed"));
        var events = File.ReadAllLines(analytics);
        // The whole log is compared in order, so a second Level_Fail from the seventh loss, or a
        // stray Level_Complete, would fail here.
        Assert.Equal(["Level_Start", "Level_Fail"], events.Select(e => System.Text.Json.JsonDocument.Parse(e).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void OnARateUsLevelTheDialogStandsInFrontOfTheCompletePanelUntilItCloses()
    {
        // Saving UserRateIt as 0 is what sets this case up; the default of Load marks the game as
        // already rated.
        Load("ZooEnv", 10, rated: false);
        GameOverAndCompleteHandler.Instance!.GameCompleteFunc();
        Runtime.Step(1);
        Assert.True(Any("EndCanvas/RateUsPanel").ActiveInHierarchy);
        Assert.False(Any("EndCanvas/GameComplete").ActiveSelf);
        // Declining closes the dialog, and the complete panel's content gets 2 seconds to appear
        // behind it.
        Any("PauseCanvas").GetComponent<ButtonScript>()!.No_RateUs();
        Runtime.StepSeconds(2f);
        Assert.True(Any("EndCanvas/GameComplete/Content").ActiveInHierarchy);
        Assert.False(Any("EndCanvas/GameOver").ActiveSelf);
    }

    [Theory]
    [InlineData("JungleEnv", 1, 2)]
    [InlineData("JungleEnv", 11, 3)]
    [InlineData("ZooEnv", 2, 2)]
    [InlineData("JeepEnv", 3, 3)]
    [InlineData("JeepEnv", 6, 2)]
    public void EachHostedLevelOpensWithItsDialogueAndItsEndOpensTheGate(string scene, int level, int lines)
    {
        Load(scene, level);
        var dialogue = Any($"Level_{level}").GetComponentInChildren<DialogueHandling>(true)!;
        Assert.Equal(lines, dialogue.Text.Length);
        // Null clips are not counted, so a line whose clip is missing fails even when the array
        // has the right length.
        Assert.Equal(lines, dialogue.Clip.Count(c => c is not null));
        Runtime.StepSeconds(4f);
        for (var i = 0; i < lines; i++)
        {
            // Checked before each press, so a dialogue of 3 lines must still be running after the
            // second press and end on the third.
            Assert.False(TempGameManager.CutsceneOver);
            dialogue.NextButton();
        }
        Assert.True(TempGameManager.CutsceneOver);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("JungleEnv", 7)]
    [InlineData("ZooEnv", 10)]
    public void Every_level_carries_the_bullet_camera_rockets_the_sight_and_slowed_sounds(string scene, int level)
    {
        Load(scene, level);

        var controller = BulletTimeController.Instance!;
        Assert.True(controller.IsAlive());
        Assert.NotEmpty(controller.bulletTackingSetup);
        Assert.NotEmpty(controller.enemyTrackingSetup);
        // The bullet camera and, below, the sight must be present but switched off until something
        // calls for them.
        Assert.False(controller.cameraBrain!.GameObject.ActiveSelf);
        var gun = HandleShooting.Instance!;
        Assert.NotNull(gun.RPGTemplate!.GetComponent<RocketLauncher>());
        Assert.NotNull(gun.bulletTemplate!.GetComponent<BulletSlowMoo>());
        Assert.NotNull(WeaponEffects.Instance);
        Assert.False(PlayerAutoTargetSight.Instance!.GameObject.ActiveSelf);
        var slow = SlowMotionSoundEffect.Instance!;
        Assert.All(new[] { slow.In, slow.Between, slow.Out }, o => Assert.NotNull(o!.GetComponent<AudioSource>()!.Clip));
        // The slowed sound's source has to be in this shared list as well as on its own object.
        Assert.Contains(slow.Between!.GetComponent<AudioSource>()!, GettingAllTheAudioclips.Instance!.audioClips);
    }

    [Fact]
    public void In_chapter_10_a_long_shot_at_the_marked_alpha_plays_the_bullet_camera_and_gives_the_rig_back()
    {
        Load("ZooEnv", 10);
        var dialogue = Any("Level_10").GetComponentInChildren<DialogueHandling>(true)!;
        Runtime.StepSeconds(4f);
        // Presses on without stepping frames, however many lines the chapter has.
        while (!TempGameManager.CutsceneOver)
        {
            dialogue.NextButton();
        }
        Runtime.StepSeconds(0.5f);
        var alpha = Any("Level_10/Raptors/Alpha Raptor").GetComponent<Dino_AI>()!;
        Assert.True(alpha.SlowMooBulletKill);
        // The shot needs the collider of a part flagged HeadShoot, not just any part of the body.
        var head = alpha.GetComponentsInChildren<HitAtBodyPart>().First(z => z.HeadShoot).GetComponent<Collider>()!;
        var camera = Camera.Main!;
        var rig = OptimizeCode.Instance!;
        var controller = BulletTimeController.Instance!;

        // As the aim would: the camera looks at the alpha's head and the aim point lies on it.
        camera.Transform.LookAt(head.Bounds.Center);
        IK_Handler_Player.Instance!.targetLookPos = head.Bounds.Center;
        // The camera was just turned through its transform, so physics is brought up to date
        // before the shot casts its ray.
        Physics.SyncTransforms();
        // Guards the setup: if the alpha stood nearer than 10 units, this would no longer be the
        // long shot the test is about.
        Assert.True(Vector3.Distance(rig.Transform.Position, head.Bounds.Center) >= 10f);
        HandleShooting.Instance!.RaycastShoot();

        // The sequence must start within the shot call itself, as no frame is stepped in between;
        // it takes over by disabling the rig and the main camera.
        Assert.True(controller.SequenceRunning);
        Assert.False(rig.Enabled);
        Assert.False(camera.Enabled);
        Runtime.StepSeconds(6f);

        Assert.False(controller.SequenceRunning);
        Assert.True(rig.Enabled);
        Assert.True(camera.Enabled);
        // Time must run at normal speed again, or everything after the shot would stay slowed.
        Assert.Equal(1f, Time.TimeScale);
        // Only errors count here, while the scene-loading tests above also reject warnings.
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
    }
}
