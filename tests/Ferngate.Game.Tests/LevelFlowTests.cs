/*
 * Drives level play on small hand-built scenes, without loading level data, and checks the state
 * and analytics events that follow. Helpers build a level manager, an end-of-level handler, an
 * objective counter or a dialogue, mostly on inactive objects that are switched on once their
 * fields are set; a test then calls the game's methods and steps the runtime through their delays.
 * Much of the outcome lives in statics and PlayerPrefs, such as LevelSelected, CutsceneOver and
 * TimerOver, so tests set these before building the objects that read them. Level start, win and
 * loss are read back from a log file whose path the constructor sets.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests;

/// <summary>Level set-up, level end, objective counters, the countdown, the typewriter and the intro dialogue on small scenes.</summary>
public sealed class LevelFlowTests : GameTest
{
    /// <summary>
    /// Path of this instance's event log. xUnit builds a new instance for each test case, and the
    /// GUID in the path keeps one case's events out of another's.
    /// </summary>
    private readonly string analytics;

    /// <summary>
    /// The log path is set before a test builds any object, so that Level_Start, which comes as
    /// early as the handler's first frame, lands in this test's own file.
    /// </summary>
    public LevelFlowTests()
    {
        analytics = Path.Combine(Path.GetTempPath(), $"ferngate-flow-{Guid.NewGuid():N}", "analytics.log");
        AnalyticsEvents.LogPath = analytics;
    }

    /// <summary>
    /// Reads the log as one JSON object per line and keeps the "event" values in the order written,
    /// so tests can compare the whole sequence. Before anything is logged there is no file, which
    /// counts as no events.
    /// </summary>
    private string[] Events() => File.Exists(analytics)
        ? File.ReadAllLines(analytics).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray()
        : [];

    /// <summary>
    /// Makes an object that is switched off before anything is added to it. Components put on it
    /// can be given their fields first, and SetActive(true) then starts them with the fields in
    /// place.
    /// </summary>
    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>A manager with every environment and root set, inactive, and the player under a parent.</summary>
    private static TempGameManager Manager(int level, bool env1 = true, bool env2 = true)
    {
        // The level is stored first because the manager picks its set-up from this value as soon
        // as its holder is switched on at the end.
        PlayerPrefs.SetInt("LevelSelected", level);
        var holder = Inactive("Manager");
        var manager = holder.AddComponent<TempGameManager>();
        manager.Env1 = env1 ? Inactive("Env1") : null;
        manager.Env2 = env2 ? Inactive("Env2") : null;
        manager.Env3 = Inactive("Env3");
        // The rig stands at (5, 0, 5) and holds the player and camera. A test can thus tell a
        // level that detaches and places the player from one that leaves him where he was.
        var rig = new GameObject("Rig");
        rig.Transform.Position = new Vector3(5f, 0f, 5f);
        manager.Control = new GameObject("Player");
        manager.Control.Transform.SetParent(rig.Transform, false);
        manager.cameraObj = new GameObject("CameraRig");
        manager.cameraObj.Transform.SetParent(rig.Transform, false);
        // Start point i lies at (i, 0, -i) and sky i is named sky_i, so the index the manager
        // chose can be read straight from the result: a player at (6, 0, -6) was given start 6.
        manager.Player_Positions_AcordToLevel = Enumerable.Range(0, 16).Select(i => new Vector3(i, 0f, -i)).ToArray();
        manager.Skybox_According_To_Level = Enumerable.Range(0, 4).Select(i => new Material { Name = $"sky_{i}" }).ToArray();
        // The manager has a separate field for each level root, so the fields are filled by name
        // through reflection. The roots are created active; a root that is found inactive later
        // was hidden by the manager.
        var roots = new GameObject?[13];
        for (var i = 0; i < 13; i++)
        {
            roots[i] = new GameObject($"Level_{i + 1}");
            typeof(TempGameManager).GetField($"Level_{i + 1}")!.SetValue(manager, roots[i]);
        }
        // Switching the holder on runs the level set-up at once. Callers check the result without
        // stepping a frame, so nothing the set-up needs may be assigned after this.
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Columns are level, environment (1 to 3), fog, sky index, active range and start index. For
    /// fog, null means it stays off, "on" means it is switched on with the scene's colour kept, and
    /// a hex value replaces that colour. The start index is the level less one in these rows,
    /// except level 2, which starts at 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "#6184A6", 0, 50f, 0)]
    [InlineData(2, 2, "#8E8888", 2, 80f, 2)]
    [InlineData(4, 3, "#6184A6", 3, 80f, 3)]
    [InlineData(6, 1, "#8E8888", 1, 50f, 5)]
    [InlineData(7, 3, "#6184A6", 2, 80f, 6)]
    [InlineData(9, 2, "on", 0, 50f, 8)]
    [InlineData(10, 2, "on", 1, 50f, 9)]
    [InlineData(13, 3, "#6184A6", 0, 50f, 12)]
    [InlineData(14, 2, "on", 1, 50f, 13)]
    [InlineData(15, 3, null, 2, 80f, 14)]
    [InlineData(16, 1, null, 0, 50f, 15)]
    public void TheLevelTableSetsUpEnvironmentFogSkyRangeStartAndRoot(int level, int env, string? fog, int sky, float range, int start)
    {
        // Fog values that no row expects to be set by the manager: a density of 0.5 that survives
        // shows the fog was left alone, while 0.006 shows it was set up.
        RenderSettings.Fog = false;
        RenderSettings.FogColor = new Color(0.1f, 0.2f, 0.3f);
        RenderSettings.FogDensity = 0.5f;
        var manager = Manager(level);

        // Single throws unless exactly one environment is active, so this checks both that the
        // right one is shown and that the others stay hidden. The index is zero-based, hence the
        // added 1.
        Assert.Equal(env, new[] { manager.Env1, manager.Env2, manager.Env3 }.Select((e, i) => (e, i)).Single(p => p.e!.ActiveSelf).i + 1);
        Assert.Equal(fog is not null, RenderSettings.Fog);
        Assert.Equal(fog is null ? 0.5f : 0.006f, RenderSettings.FogDensity);
        // When the row gives no colour of its own, the colour set above must come through
        // unchanged; otherwise the row's text is parsed with the manager's own parser.
        var expected = fog is null or "on" ? new Color(0.1f, 0.2f, 0.3f) : TempGameManager.TryParseColor(fog, out var c) ? c : default;
        Assert.Equal(expected, RenderSettings.FogColor);
        Assert.Equal($"sky_{sky}", RenderSettings.Skybox!.Name);
        Assert.Equal(range, EnemyAI.ActiveRange);
        Assert.Null(manager.Control!.Transform.Parent);
        Assert.Null(manager.cameraObj!.Transform.Parent);
        Assert.Equal(new Vector3(start, 0f, -start), manager.Control.Transform.Position);
        // Find passes over inactive objects, so this lists the numbers of the roots still showing.
        var shown = Enumerable.Range(1, 13).Where(n => GameObject.Find($"Level_{n}") is not null).ToArray();
        // Levels 14 to 16 touch no root: the roots stay as the scene has them.
        Assert.Equal(level <= 13 ? [level] : Enumerable.Range(1, 13).ToArray(), shown);
        Assert.False(TempGameManager.CutsceneOver);
        Assert.Equal(30, Application.TargetFrameRate);
    }

    /// <summary>
    /// Level 3 plays in two environments, so both may be shown together and either may be unset. A
    /// null environment reads as not active through the ?? false, which makes one comparison serve
    /// both cases. Unlike the levels in the table above, the player keeps his rig as parent while
    /// the camera is still detached.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LevelThreeShowsTheZooAndTheRoadThatAreSetAndLeavesThePlayer(bool env1, bool env2)
    {
        RenderSettings.Fog = false;
        var manager = Manager(3, env1, env2);
        Assert.Equal(env1, manager.Env1?.ActiveSelf ?? false);
        Assert.Equal(env2, manager.Env2?.ActiveSelf ?? false);
        Assert.True(RenderSettings.Fog);
        Assert.True(TempGameManager.TryParseColor("#8E8888", out var jeep));
        Assert.Equal(jeep, RenderSettings.FogColor);
        Assert.Equal("Rig", manager.Control!.Transform.Parent!.Name);
        Assert.Null(manager.cameraObj!.Transform.Parent);
        Assert.Equal("sky_1", RenderSettings.Skybox!.Name);
        Assert.Equal(50f, EnemyAI.ActiveRange);
    }

    [Fact]
    public void AnOutOfRangeLevelLeavesTheSceneAndAStaleTutorialIsCleared()
    {
        // Leaves a static pointing at a destroyed tutorial, along with a finished timer and three
        // tanks, as an earlier level could. The manager must clear all of them even when level 0
        // gives it no environment, start point or root to set up.
        var old = new GameObject("Old tutorial").AddComponent<TutorialHandling>();
        TutorialHandling.Instance = old;
        EngineObject.DestroyImmediate(old.GameObject);
        TimerClass.TimerOver = true;
        EnemyTankCount.TankCount = 3;
        var manager = Manager(0);
        Assert.Null(TutorialHandling.Instance);
        Assert.False(manager.Env3!.ActiveSelf);
        Assert.Equal("Rig", manager.Control!.Transform.Parent!.Name);
        Assert.False(TimerClass.TimerOver);
        Assert.Equal(0, EnemyTankCount.TankCount);
        Assert.True(Physics.GetIgnoreLayerCollision(2, 15) && Physics.GetIgnoreLayerCollision(9, 9) && Physics.GetIgnoreLayerCollision(2, 9) && Physics.GetIgnoreLayerCollision(2, 2));
    }

    /// <summary>
    /// The component goes on an active object with no fields set, so it wakes with every
    /// environment null. Saved level 7 would otherwise turn the fog on and close the gate by
    /// setting CutsceneOver to false; both must stay as they were, with no warning logged.
    /// </summary>
    [Fact]
    public void AYardWithoutEnvironmentsKeepsItsGateAndLookWhateverLevelWasSaved()
    {
        PlayerPrefs.SetInt("LevelSelected", 7);
        TempGameManager.CutsceneOver = true;
        RenderSettings.Fog = false;
        var manager = new GameObject("Yard").AddComponent<TempGameManager>();
        Assert.Same(manager, TempGameManager.Instance);
        Assert.True(TempGameManager.CutsceneOver);
        Assert.False(RenderSettings.Fog);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void EnableCanvasesTwiceRestoresTwiceAndResetsTheCameraAfterEach()
    {
        var manager = Manager(0);
        var group = new GameObject("Hud").AddComponent<CanvasGroup>();
        var plain = new GameObject("Controls");
        // One entry has a CanvasGroup and is hidden through its alpha, one has none and is
        // switched off, and the null must be passed over.
        manager.CanvasesObjs = [group.GameObject, plain, null];
        var rig = new GameObject("CamRig");
        rig.Transform.Position = new Vector3(1f, 2f, 3f);
        var camera = new GameObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.SetParent(rig.Transform, false);

        manager.DisableCanvases();
        Assert.Equal((0f, false), (group.Alpha, plain.ActiveSelf));
        manager.EnableCanvases();
        // The calls overlap on purpose. The second EnableCanvases comes 0.5 s after the first, so
        // at the first check below the first call is 0.9 s old and the second 0.4 s; a restore
        // still pending from the first must not upset the second.
        Runtime.StepSeconds(0.5f);
        manager.DisableCanvases();
        manager.EnableCanvases();
        Runtime.StepSeconds(0.4f);
        Assert.Equal((1f, true), (group.Alpha, plain.ActiveSelf));
        // The camera is moved off its rig after the canvases are back, so only a reset that comes
        // later, within 0.9 s of the second call, can bring it to zero again.
        camera.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        Runtime.StepSeconds(0.5f);
        Assert.Equal((1f, true), (group.Alpha, plain.ActiveSelf));
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
    }

    /// <summary>A handler with both panels under an end canvas and the shot counts set.</summary>
    private static GameOverAndCompleteHandler Handler(int level, bool rated = true)
    {
        // UserRateIt set to 1 means the player has already rated, which keeps the rate-us dialog
        // away. The game object made below has no environments, so the level number is used
        // without any level being set up.
        PlayerPrefs.SetInt("LevelSelected", level);
        PlayerPrefs.SetInt("UserRateIt", rated ? 1 : 0);
        var game = new GameObject("Game").AddComponent<TempGameManager>();
        game.HeadShoots = 3;
        game.TotalPoints = 150;
        var end = Inactive("EndCanvas");
        var handler = new GameObject("Handler").AddComponent<GameOverAndCompleteHandler>();
        handler.GameComplete = new GameObject("GameComplete");
        handler.GameOver = new GameObject("GameOver");
        handler.RateUsPanel = new GameObject("RateUs");
        foreach (var panel in new[] { handler.GameComplete, handler.GameOver, handler.RateUsPanel })
        {
            // The panels hang under an inactive end canvas. A panel therefore counts as visible in
            // the hierarchy only if the handler switches on the canvas as well as the panel.
            panel.Transform.SetParent(end.Transform, false);
            panel.SetActive(false);
        }
        handler.CompletePanelDeactivationDuringRateUsPanel = new GameObject("Buttons");
        handler.HeadShoots = new GameObject("Head").AddComponent<Label>();
        handler.TotalPoints = new GameObject("Total").AddComponent<Label>();
        handler.GameOverHeadShoots = new GameObject("OverHead").AddComponent<Label>();
        handler.ObjectsWhichYouWantTo_Disable = [new GameObject("Hud"), null];
        // One frame lets the new components start before a test ends the level.
        Runtime.Step(1);
        return handler;
    }

    /// <summary>
    /// Each row makes two end calls in order and expects the events, the panel and the saved
    /// completion of the first alone. For "fail,complete" the level stays lost, and Level7Completed
    /// stays 0 although the complete call came after.
    /// </summary>
    [Theory]
    [InlineData("complete,fail", "Level_Start,Level_Complete", true)]
    [InlineData("fail,complete", "Level_Start,Level_Fail", false)]
    [InlineData("complete,complete", "Level_Start,Level_Complete", true)]
    [InlineData("fail,fail", "Level_Start,Level_Fail", false)]
    public void ALevelEndsOnceTheFirstCallWins(string calls, string events, bool won)
    {
        var handler = Handler(7);
        foreach (var call in calls.Split(','))
        {
            if (call == "complete")
            {
                handler.GameCompleteFunc();
            }
            else
            {
                handler.GameOverFunc();
            }
        }
        Runtime.Step(1);
        Assert.Equal(events.Split(','), Events());
        Assert.Equal(won, handler.GameComplete!.ActiveInHierarchy);
        Assert.Equal(!won, handler.GameOver!.ActiveInHierarchy);
        Assert.Equal(won ? 1 : 0, PlayerPrefs.GetInt("Level7Completed"));
        // The total on a win is 350, which is 200 more than the 150 points given in the helper. On
        // a loss both sides are null, so the total is compared for wins only.
        Assert.Equal(won ? "350" : null, won ? handler.TotalPoints!.Text : null);
        Assert.Equal("3", won ? handler.HeadShoots!.Text : handler.GameOverHeadShoots!.Text);
        Assert.False(handler.ObjectsWhichYouWantTo_Disable[0]!.ActiveSelf);
        Assert.Equal("7", System.Text.Json.JsonDocument.Parse(File.ReadAllLines(analytics)[0]).RootElement.GetProperty("LevelNo").ToString());
    }

    /// <summary>
    /// Level 4 asks for a rating unless one was given, and levels 5, 16 and 0 never do here.
    /// Completion is saved whichever panel appears, but only for levels 1 to 16, so level 0 leaves
    /// no Level0Completed behind.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(4, true, true)]
    [InlineData(5, false, true)]
    [InlineData(16, false, true)]
    [InlineData(0, false, true)]
    public void RateUsLevelsShowTheDialogInPlaceOfTheCompletePanel(int level, bool rated, bool completeShown)
    {
        var handler = Handler(level, rated);
        handler.GameCompleteFunc();
        Assert.Equal(completeShown, handler.GameComplete!.ActiveSelf);
        Assert.Equal(!completeShown, handler.RateUsPanel!.ActiveInHierarchy);
        Assert.Equal(completeShown, handler.CompletePanelDeactivationDuringRateUsPanel!.ActiveSelf);
        Assert.Equal(level is >= 1 and <= 16 ? 1 : 0, PlayerPrefs.GetInt($"Level{level}Completed"));
    }

    [Fact]
    public void ALostRateUsLevelShowsTheFailPanelWithoutTheRateUsDialog()
    {
        var handler = Handler(10, false);
        handler.GameOverFunc();
        Assert.True(handler.GameOver!.ActiveInHierarchy);
        Assert.False(handler.RateUsPanel!.ActiveInHierarchy);
        // The buttons object is a scene root that starts active, outside the end canvas, so
        // finding it hidden shows that it was switched off and not merely covered by an inactive
        // parent.
        Assert.False(handler.CompletePanelDeactivationDuringRateUsPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void CanvasHandlerServesARequestOnceSoItsPanelCanBeClosed()
    {
        var handler = new GameObject("Canvases").AddComponent<CanvasHandler>();
        handler.Setting = Inactive("Setting");
        handler.GameComplete = Inactive("Complete");
        var hud = new GameObject("Hud");
        handler.CanvasesWhichYouWantToDisable = [hud];
        // The request is a static flag that the handler serves on its next frame. Closing the
        // panel by hand and stepping twice shows the flag was used up; if it stayed set, the panel
        // would open again at once.
        CanvasHandler.Setting_bool = true;
        Runtime.Step(1);
        Assert.True(handler.Setting.ActiveSelf);
        handler.Setting.SetActive(false);
        Runtime.Step(2);
        Assert.False(handler.Setting.ActiveSelf);
        CanvasHandler.GameComplete_bool = true;
        Runtime.Step(1);
        Assert.True(handler.GameComplete.ActiveSelf);
        Assert.False(hud.ActiveSelf);
    }

    /// <summary>A counter of <paramref name="children"/> things, its objective line (text, tick) under a list under a panel.</summary>
    private static (T Counter, GameObject Tick, GameObject Panel, Label Text) Counter<T>(int children, Action<T, GameObject?, Label> wire, bool withLine = true)
        where T : ObjectiveCounter, new()
    {
        // Builds Panel > List > Line, with the text, tick and count label under the line, because
        // a finished objective opens the panel two levels above its line. The panel starts hidden
        // so that its opening can be seen.
        var panel = new GameObject("Panel");
        var list = new GameObject("List");
        list.Transform.SetParent(panel.Transform, false);
        var line = new GameObject("Line");
        line.Transform.SetParent(list.Transform, false);
        new GameObject("Text").Transform.SetParent(line.Transform, false);
        var tick = Inactive("Tick");
        tick.Transform.SetParent(line.Transform, false);
        var text = new GameObject("Count").AddComponent<Label>();
        text.Transform.SetParent(line.Transform, false);
        panel.SetActive(false);
        var holder = Inactive("Counter");
        // The children are the things to be counted: their number is the counter's starting value,
        // so they are parented before the holder is switched on.
        for (var i = 0; i < children; i++)
        {
            new GameObject($"Thing {i}").Transform.SetParent(holder.Transform, false);
        }
        var counter = holder.AddComponent<T>();
        // The caller assigns the counter's own fields here, while it is still inactive. Without
        // withLine it gets null for the line, which stands for a level whose objective line was
        // never set.
        wire(counter, withLine ? line : null, text);
        counter.AllObjectivesCompletes = [tick];
        holder.SetActive(true);
        return (counter, tick, panel, text);
    }

    [Fact]
    public void TheKillCounterCompletesOnceTwoSecondsAfterTheLastKillAndNeverGoesBelowZero()
    {
        var handler = Handler(5);
        var (counter, tick, panel, text) = Counter<EnemyCount>(2, (c, line, label) =>
        {
            c.KillAllEnemies = true;
            c.ObjectiveKillAllEnemies = line;
            c.EnemyLeft = label;
        });
        Assert.Equal(("2", true), (text.Text, text.Transform.Parent!.GameObject.ActiveSelf));
        // Three soldiers against two children, with the first counted twice. The counter goes 2,
        // 1, 1, 0, 0: a repeated soldier changes nothing, and the extra one cannot push it below
        // zero.
        var soldiers = Enumerable.Range(0, 3).Select(i => new GameObject($"Soldier {i}").AddComponent<CharacterStats>()).ToArray();
        EnemyCount.CountKill(soldiers[0]);
        EnemyCount.CountKill(soldiers[0]);
        Assert.Equal(1, counter.Counter);
        EnemyCount.CountKill(soldiers[1]);
        EnemyCount.CountKill(soldiers[2]);
        Assert.Equal((0, "0"), (counter.Counter, text.Text));
        Assert.True(tick.ActiveSelf && panel.ActiveSelf);
        // The last kill shows the tick and panel at once, but the level ends 2 s later. At 1.9 s
        // there is no completion yet, and at 2.1 s the panel is closed and the event is logged
        // once.
        Runtime.StepSeconds(1.9f);
        Assert.DoesNotContain("Level_Complete", Events());
        Runtime.StepSeconds(0.2f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(["Level_Start", "Level_Complete"], Events());
        Assert.True(handler.LevelEnded);
    }

    /// <summary>
    /// The first kill is ignored because KillAllEnemies is still off. It is then switched on, so
    /// the second is ignored only because the animal is marked as a plant-eater; the counter keeps
    /// its 2.
    /// </summary>
    [Fact]
    public void KillsAreNotCountedWhenTheLevelDoesNotAskAndPlantEatersNeverCount()
    {
        var (counter, _, _, _) = Counter<EnemyCount>(2, (c, line, label) => c.EnemyLeft = label);
        EnemyCount.CountKill(new GameObject("Soldier").AddComponent<CharacterStats>());
        counter.KillAllEnemies = true;
        var grazer = new GameObject("Grazer");
        grazer.AddComponent<Dino_AI>().Herbivoures = true;
        EnemyCount.CountKill(grazer.AddComponent<Dino_Stats>());
        Assert.Equal(2, counter.Counter);
    }

    [Fact]
    public void AnUnsetLineIsSkippedAndAnOpenObjectiveShowsTheExitPoint()
    {
        Handler(7);
        var (eggs, _, panel, _) = Counter<EggCount>(1, (c, line, label) => c.EggLeft = label, withLine: false);
        var (kills, killTick, _, _) = Counter<EnemyCount1>(1, (c, line, label) =>
        {
            c.KillAllEnemies = true;
            c.ObjectiveKillAllEnemies = line;
        });
        var exit = Inactive("Exit");
        eggs.CollisionPoint = exit;
        // The egg counter's list now holds the kill counter's tick, which is still hidden, so
        // collecting the last egg leaves an objective open. The exit point must appear instead of
        // the level ending, and the null entry must do no harm.
        eggs.AllObjectivesCompletes = [null, killTick];
        Assert.True(EggCount.CountEgg());
        Assert.False(panel.ActiveSelf);
        Assert.True(exit.ActiveSelf);
        // The last open objective is met here; its counter then finishes the level after the same
        // 2 s delay.
        EnemyCount1.CountKill(new GameObject("Crew").AddComponent<CharacterStats>());
        Runtime.StepSeconds(2.1f);
        Assert.Equal(["Level_Start", "Level_Complete"], Events());
    }

    /// <summary>
    /// Levels without these counters still call the count methods. The calls must do nothing,
    /// return false where they return a value, and log no warning.
    /// </summary>
    [Fact]
    public void EggsTankersAndTanksWithoutACounterAreSkipped()
    {
        Assert.False(EggCount.CountEgg());
        Assert.False(TankerCount.CountTanker());
        EnemyTankCount.CountTank();
        HerbiDinoLeft.CountLoss();
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheLastTankerAndTheLastTankEndTheLevelOnce()
    {
        Handler(9);
        var tankers = new GameObject("Tankers").AddComponent<TankerCount>();
        new GameObject("T1").Transform.SetParent(tankers.Transform, false);
        tankers.TankerLeft = new GameObject("Left").AddComponent<Label>();
        var tanks = new GameObject("Tanks");
        new GameObject("Tank").Transform.SetParent(tanks.Transform, false);
        var text = new GameObject("Text").AddComponent<Label>();
        var tankCount = tanks.AddComponent<EnemyTankCount>();
        tankCount.TextObj = text.GameObject;
        Runtime.Step(1);
        Assert.Equal(" 1 / 1", text.Text);
        Assert.Equal("1", tankers.TankerLeft.Text);
        // The array is filled from left to right: the first call counts the single tanker and
        // returns true, the second finds none left and returns false.
        Assert.Equal([true, false], new[] { TankerCount.CountTanker(), TankerCount.CountTanker() });
        Assert.Equal("0", tankers.TankerLeft.Text);
        EnemyTankCount.CountTank();
        EnemyTankCount.CountTank();
        Assert.Equal((0, " 0 / 1"), (EnemyTankCount.TankCount, text.Text));
        // Both counters have reached zero and each may end the level after its own delay; the log
        // must still hold a single Level_Complete.
        Runtime.StepSeconds(3.1f);
        Assert.Equal(["Level_Start", "Level_Complete"], Events());
    }

    /// <summary>
    /// The clock drops by whole seconds and shows the time rounded down. A start of 2.5 reads 0:02,
    /// then passes 1.5 and 0.5 and falls below zero on the third second, which is why that row
    /// expects 3 seconds and not 2.5.
    /// </summary>
    [Theory]
    [InlineData(90f, "1:30", 90)]
    [InlineData(2.5f, "0:02", 3)]
    [InlineData(65f, "1:05", 65)]
    public void TheCountdownFailsTheLevelOnceWhenItRunsOut(float start, string shown, int seconds)
    {
        Handler(8);
        var text = new GameObject("Timer").AddComponent<Label>();
        var timer = text.GameObject.AddComponent<TimerClass>();
        timer.time = start;
        timer.txt = text;
        Runtime.Step(1);
        Assert.Equal(shown, text.Text);
        // Half a second is kept on either side of the expected end, so the check does not depend
        // on the exact frame.
        Runtime.StepSeconds(seconds - 0.5f);
        Assert.False(TimerClass.TimerOver);
        Runtime.StepSeconds(1f);
        Assert.True(TimerClass.TimerOver);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("0:00", text.Text);
        // Time is stopped by now, but frames still run; ten more must not log a second Level_Fail.
        Runtime.Step(10);
        Assert.Equal(["Level_Start", "Level_Fail"], Events());
    }

    [Fact]
    public void ACountdownHiddenAtLoadHasItsReadingsReadyWhenItIsShown()
    {
        Handler(8);
        var template = new GameObject("Countdown");
        template.SetActive(false);
        template.AddComponent<Label>();
        template.AddComponent<TimerClass>().time = 240f;
        // One countdown shown first, so that what any first one makes once is made.
        var first = EngineObject.Instantiate(template);
        first.GetComponent<TimerClass>()!.txt = first.GetComponent<Label>();
        first.SetActive(true);
        Runtime.Step(2);
        var shown = EngineObject.Instantiate(template);
        var label = shown.GetComponent<Label>()!;
        shown.GetComponent<TimerClass>()!.txt = label;

        shown.SetActive(true);
        // The reading is taken after SetActive, so whatever the countdown makes while waking is
        // left out and only its first frame is measured. That frame must find its texts already
        // made.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal("4:00", label.Text);
        // Sixty-one whole seconds pass in 61.5 s, so 240 becomes 179, shown as 2:59.
        Runtime.StepSeconds(61.5f);
        Assert.Equal("2:59", label.Text);
    }

    [Fact]
    public void TheCountdownRunningOutAfterTheLastTankerLosesNothing()
    {
        var handler = Handler(8);
        var timer = new GameObject("Timer").AddComponent<TimerClass>();
        timer.time = 2f;
        Runtime.Step(1);
        // The last tanker's blast completes the level while the clock still runs.
        handler.GameCompleteFunc();
        Runtime.StepSeconds(2.5f);
        Assert.True(TimerClass.TimerOver);
        Assert.Equal(["Level_Start", "Level_Complete"], Events());
        Assert.Equal(1, PlayerPrefs.GetInt("Level8Completed"));
        Assert.False(handler.GameOver!.ActiveSelf);
    }

    /// <summary>
    /// A countdown that ran out leaves TimerOver true. The manager built for the retry clears it,
    /// and the new one-second countdown must then run out and fail the level as usual.
    /// </summary>
    [Fact]
    public void ARetryStartsTheCountdownClean()
    {
        TimerClass.TimerOver = true;
        Time.TimeScale = 1f;
        Manager(8);
        Handler(8);
        var timer = new GameObject("Timer").AddComponent<TimerClass>();
        timer.time = 1f;
        Runtime.StepSeconds(1.2f);
        Assert.Equal(["Level_Start", "Level_Fail"], Events());
    }

    [Fact]
    public void TheTypewriterRevealsALetterPerDelayAndSkipShowsTheWholeLine()
    {
        var text = new GameObject("Text").AddComponent<Label>();
        var typer = new GameObject("Typer").AddComponent<TypeWriterEffect>();
        typer.ShowText("Hello", text);
        // No delay is set, so the typer's default applies; the counts below fit a letter about
        // every 0.1 s, the first one after a full delay. Hence nothing after 0.001 s and "He"
        // after 0.25 s.
        Runtime.Step(1, 0.001f);
        Assert.Equal("", text.Text);
        Runtime.StepSeconds(0.25f, 0.01f);
        Assert.Equal("He", text.Text);
        Runtime.StepSeconds(0.4f, 0.01f);
        Assert.Equal("Hello", text.Text);
        typer.ShowText("Another line", text);
        Runtime.StepSeconds(0.15f, 0.01f);
        Assert.Equal("A", text.Text);
        // Skip must also stop the typing under way; a reveal still running during the next second
        // would cut the line short again.
        typer.Skip();
        Runtime.StepSeconds(1f);
        Assert.Equal("Another line", text.Text);
    }

    /// <summary>A dialogue of <paramref name="lines"/> lines with camera positions <paramref name="positions"/> under a dialogue canvas.</summary>
    private static (DialogueHandling Dialogue, GameObject Canvas, Transform Camera) Dialogue(int lines, int positions)
    {
        PlayerPrefs.SetInt("LevelSelected", 10);
        var canvas = new GameObject("DialogueCanvas");
        var holder = new GameObject("Holder");
        holder.Transform.SetParent(canvas.Transform, false);
        var panel = Inactive("Panel");
        panel.Transform.SetParent(holder.Transform, false);
        var content = new GameObject("Content");
        content.Transform.SetParent(panel.Transform, false);
        var text = new GameObject("Text").AddComponent<Label>();
        var next = Inactive("Next");
        var nextLabel = new GameObject("Label").AddComponent<Label>();
        nextLabel.GameObject.AddComponent<Localize>().localizationKey = "ui_next";
        nextLabel.Transform.SetParent(next.Transform, false);
        var cameraHolder = new GameObject("Positions");
        var positioning = cameraHolder.AddComponent<CameraPositioningAccordingToDialogue>();
        positioning.CameraObj = new GameObject("DialogueCamera");
        // Each position is a parent with the real camera point as its child. Keeping the world
        // position while parenting leaves point i at (i, 10, 0), so the camera's place tells which
        // line it was moved for.
        positioning.DialoguePositions = Enumerable.Range(0, positions).Select(i =>
        {
            var pos = new GameObject($"Pos{i}");
            var point = new GameObject("Point");
            point.Transform.Position = new Vector3(i, 10f, 0f);
            point.Transform.SetParent(pos.Transform, true);
            return (GameObject?)pos;
        }).ToArray();
        // A short letter delay lets a whole line be typed within the times the tests step.
        panel.AddComponent<TypeWriterEffect>().delay = 0.01f;
        var dialogue = panel.AddComponent<DialogueHandling>();
        dialogue.TextObj = text.GameObject;
        dialogue.NextButtonObj = next;
        dialogue.CameraObjPos = cameraHolder;
        // Only the array's length matters here, as it sets the number of lines. The entries stay
        // null, and the words shown come from the language table filled below.
        dialogue.Text = new string[lines];
        var hud = new GameObject("Hud");
        dialogue.ObjectWhichYouWantToDisable = [hud, null];
        panel.SetActive(true);
        // After the labels woke: their first wake loads the language's table.
        Localize.CurrentLanguageStrings["levelteo"] = "Line zero";
        Localize.CurrentLanguageStrings["leveltet"] = "Line one";
        Localize.CurrentLanguageStrings["ok"] = "OK";
        return (dialogue, canvas, positioning.CameraObj.Transform);
    }

    [Fact]
    public void TheDialogueTypesEachLineMovesTheCameraAndItsEndOpensTheGateAndStartsTheTutorial()
    {
        TempGameManager.CutsceneOver = false;
        var tutorial = new GameObject("Tutorial").AddComponent<TutorialHandling>();
        tutorial.ParentTutorialObj = Inactive("TutorialPanel");
        TutorialHandling.Instance = tutorial;
        // Three lines but two camera points: the first press moves the camera to point 1, and the
        // second must leave it there and not read past the end.
        var (dialogue, canvas, camera) = Dialogue(lines: 3, positions: 2);
        var hud = dialogue.ObjectWhichYouWantToDisable[0]!;
        Runtime.StepSeconds(3.5f);
        Assert.False(hud.ActiveSelf);
        Assert.Equal("Line zero", dialogue.TextObj!.GetComponent<Label>()!.Text);
        Assert.True(dialogue.NextButtonObj!.ActiveSelf);

        dialogue.NextButton();
        Assert.Equal(new Vector3(1f, 10f, 0f), camera.Position);
        dialogue.NextButton();
        Assert.Equal(new Vector3(1f, 10f, 0f), camera.Position);
        Runtime.StepSeconds(1.5f);
        Assert.Equal("Line one", dialogue.TextObj.GetComponent<Label>()!.Text);
        // The button reads OK once the last line is up. The gate is still closed then, since it
        // takes a third press to end the dialogue.
        Assert.Equal("OK", dialogue.NextButtonObj.GetComponentInChildren<Label>(true)!.Text);
        Assert.False(TempGameManager.CutsceneOver);

        dialogue.NextButton();
        Assert.True(TempGameManager.CutsceneOver);
        Assert.False(canvas.ActiveSelf);
        Assert.True(hud.ActiveSelf);
        // The end of the dialogue reaches the tutorial through TutorialHandling.Instance, opening
        // its panel and setting its first step.
        Assert.True(tutorial.ParentTutorialObj.ActiveSelf && tutorial.MoveTheJoystick);
    }

    [Fact]
    public void AOneLineDialogueEndsAtTheFirstPressAndKeepsTheButtonLabel()
    {
        TempGameManager.CutsceneOver = false;
        var (dialogue, canvas, _) = Dialogue(lines: 1, positions: 1);
        var label = dialogue.NextButtonObj!.GetComponentInChildren<Label>(true)!;
        // A label text of the test's own shows whether the dialogue rewrites it: with one line
        // there is no move to a last line, so it must not turn into OK.
        label.Text = "NEXT";
        Runtime.StepSeconds(3.5f);
        dialogue.NextButton();
        Runtime.StepSeconds(1.5f);
        Assert.True(TempGameManager.CutsceneOver);
        Assert.False(canvas.ActiveSelf);
        Assert.Equal("NEXT", label.Text);
    }

    [Fact]
    public void ADialogueEndedBeforeItsLoadingIsOverLeavesTheDisplayItGaveBackUp()
    {
        TempGameManager.CutsceneOver = false;
        var (dialogue, _, _) = Dialogue(lines: 1, positions: 1);
        var hud = dialogue.ObjectWhichYouWantToDisable[0]!;
        // Two frames are far less than the dialogue's opening wait, so it ends while that wait is
        // still pending. The later 3.5 s let the wait run out, and it must not hide the display
        // the ending has just restored.
        Runtime.Step(2);
        dialogue.NextButton();
        Assert.True(TempGameManager.CutsceneOver);
        Runtime.StepSeconds(3.5f);
        Assert.True(hud.ActiveSelf);
    }
}
