using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Analytics;
using Ferngate.Kits.Car;
using Xunit.Abstractions;

namespace Ferngate.Game.Tests;

/// <summary>Chapters 3 and 6 on the jeep road, chosen in the menu on a prepared save and played through the controls.</summary>
public sealed class JeepChapterTests : GameTest
{
    private readonly ITestOutputHelper output;
    private readonly VehicleBot bot = new();

    public JeepChapterTests(ITestOutputHelper output)
    {
        this.output = output;
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-jeep-{Guid.NewGuid():N}", "analytics.log");
    }

    /// <summary>The road scene opened straight on a level, for the checks that need no menu.</summary>
    private void Load(int level)
    {
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("LevelSelected", level);
        PlayerPrefs.SetInt("UserRateIt", 1);
        SceneManager.LoadSceneNow("JeepEnv");
        bot.Step();
    }

    private static float Alpha(string path) => GameObject.Find(path)!.GetComponent<Ferngate.Engine.UI.Image>()!.Color.A;

    [Fact]
    public void TheDrivesIntroHoldsTheCarsAndItsEndHandsOverTheControlsAndTheDrivingLessons()
    {
        Load(3);
        // The level's own camera is the only one drawn besides the dialogue's.
        Assert.Equal(["Level_3/CarCamera", "Level_3/DialogueCanvas/DialogueCamera"], Camera.AllCameras.Select(c => c.GameObject.Path));
        var car = VehicleBot.PlayerCar();
        Assert.True(car.PlayTyreSounds);
        Assert.False(GameObject.Find("Player") is { ActiveInHierarchy: true });
        bot.Step(100);
        Assert.False(CarController.ActiveCar);
        Assert.Equal(0f, Alpha("Level_3/CarControls/Gas"));
        // The jeep's dialogue moves on to its second line by itself.
        bot.Step(100);
        Assert.Equal(1, EngineObject.FindObjectOfType<DialogueHandling>()!.Counter);
        bot.ReadDialogue();

        Assert.True(CarController.ActiveCar);
        Assert.Equal(1f, Alpha("Level_3/CarControls/Gas"));
        Assert.True(GameObject.Find("Level_3/CarControls/ChooseYourControl") is { ActiveInHierarchy: true });
        Assert.Equal(180f, GameObject.Find("Level_3/CarCamera")!.GetComponent<Camera>()!.FarClipPlane);
        var lesson = CarTutorialHandling.Instance!;
        bot.Step(2);
        var hint = GameObject.Find("Level_3/CarTutorial/Lesson/Panel/Hint")!.GetComponent<Ferngate.Engine.UI.Label>()!;
        bot.Step(60);
        Assert.Equal("Hold the gas pedal to drive.", hint.Text);
        Assert.True(GameObject.Find("Level_3/CarTutorial/Lesson/GasHand") is { ActiveInHierarchy: true });

        bot.Tap(VehicleBot.Find("Level_3/CarControls/Gas"));
        Assert.True(lesson.LeftRightButton);
        bot.Step(60);
        Assert.Equal("Press left and right to steer.", hint.Text);
        bot.Tap(VehicleBot.Find("Level_3/CarControls/Left"));
        bot.Step(30);
        Assert.True(lesson.Complete);
        Assert.False(GameObject.Find("Level_3/CarTutorial/Lesson/Panel") is { ActiveInHierarchy: true });
    }

    [Fact]
    public void TheGunnersRoundStartsWithTheDialoguesEndAndTheJeepsTyresStaySilent()
    {
        Load(6);
        var jeep = AICarController.Instance!;
        Assert.Same(TempGameManager.Instance!.Control, jeep.GameObject);
        Assert.False(jeep.PlayTyreSounds);
        // The intro cut-scene films the convoy with its own cameras before the dialogue.
        Assert.Equal(["Level_6/GunCamera", "Level_6/Cutscene/Timeline/Cameras/Cam0"], Camera.AllCameras.Select(c => c.GameObject.Path));
        bot.Step(60);
        Assert.False(jeep.run);
        bot.ReadDialogue();
        Assert.True(jeep.run);
        bot.Step(150);
        Assert.True(jeep.ForwardSpeed > 2f);
        Assert.Equal(6, EnemyCount1.Instance!.Counter);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheJeepKeepsItsHeadingWhileTheDriveIsIntroduced()
    {
        Load(3);
        var jeep = EngineObject.FindObjectOfType<CarController>()!.Transform;
        bot.Step(60);
        var heading = jeep.EulerAngles.Y;
        bot.Step(900);
        Assert.False(TempGameManager.CutsceneOver);
        // Its weight sits low, where the car is built to carry it, so the held jeep does not slew round.
        Assert.Equal(0.55f, jeep.GetComponent<Rigidbody>()!.CenterOfMass.Y, 0.01f);
        Assert.Equal(heading, jeep.EulerAngles.Y, 0.5f);
    }

    [Fact]
    public void TheGunnerStaysBelowTheCrosshairHoweverHighOrLowTheGunIsAimed()
    {
        Load(6);
        bot.ReadDialogue();
        bot.Step(30);
        var head = AICarController.Instance!.Transform.FindDeep("Gunner")!.FindDeep(HumanoidRig.Prefix + "HeadTop_End")!;
        foreach (var rise in new[] { 0f, 60f, -60f })
        {
            // Chase a point far ahead and above or below until the view stops at its limit.
            for (var i = 0; i < 90; i++)
            {
                var view = Camera.Main!.Transform;
                var ahead = new Vector3(view.Forward.X, 0f, view.Forward.Z);
                bot.AimAt(view.Position + (Vector3.Normalize(ahead) * 60f) + new Vector3(0f, rise, 0f));
                bot.Step();
            }
            bot.StopAiming();
            bot.Step();
            var onScreen = Camera.Main!.WorldToScreenPoint(head.Position);
            Assert.True(onScreen.Y < Screen.Height * 0.45f, $"aimed {rise}: the gunner's head at {onScreen} covers the crosshair");
        }
    }

    /// <summary>The save the chapter before leaves, the menu on its chapter carousel.</summary>
    private static void PreparedSave(int completed)
    {
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("LanguageIsSet", 1);
        PlayerPrefs.SetInt("UserRateIt", 1);
        PlayerPrefs.SetInt("PanelNumber", 4);
        for (var level = 1; level <= completed; level++)
        {
            PlayerPrefs.SetInt($"Level{level}Completed", 1);
        }
    }

    /// <summary>The fail panel shows with its buttons and nothing of the level's own controls round it, and no body-part shots.</summary>
    private static void AssertOnlyTheEndPanel(params string[] controls)
    {
        foreach (var path in controls)
        {
            Assert.False(GameObject.Find(path) is { ActiveInHierarchy: true }, $"{path} is still shown round the panel");
        }
        Assert.False(Play.EndPanel.ListsBodyPartShots(), string.Join(", ", Play.EndPanel.Texts()));
    }

    private void Report()
    {
        foreach (var l in Logs.Where(l => l.Level >= LogLevel.Warning).Take(20))
        {
            output.WriteLine(l.ToString());
        }
    }

    /// <summary>The drive from the menu: the car controls' choice, the gas held, steering at the next checkpoint.</summary>
    private bool Drive(float seconds)
    {
        bot.ChooseChapter("ZooEnv");
        Assert.Equal((3, "ZooEnv"), (PlayerPrefs.GetInt("LevelSelected"), PlayerPrefs.GetString("LevelName")));
        return Drive(bot, seconds);
    }

    /// <summary>
    /// Chapter 3 from its zoo scene to "Level3Completed", driven through the car controls' touches. The road's
    /// controls take a touch frame of their own, so it steps with its own vehicle helper.
    /// </summary>
    public static bool PlayChapterThreeToWin(Play.PlayerBot player) => Drive(new VehicleBot(), 120f);

    private static bool Drive(VehicleBot bot, float seconds)
    {
        // The breakout video plays in the zoo first, then the road loads.
        Assert.True(bot.Until(() => SceneManager.ActiveSceneName == "JeepEnv", 30f), "the zoo hands the chapter to the road");
        bot.ReadDialogue();
        bot.Step(5);
        bot.Tap(VehicleBot.Find("Level_3/CarControls/ChooseYourControl/Buttons"));
        var car = VehicleBot.PlayerCar();
        var left = VehicleBot.Find("Level_3/CarControls/Left");
        var right = VehicleBot.Find("Level_3/CarControls/Right");
        var gas = VehicleBot.Find("Level_3/CarControls/Gas");
        var from = car.Transform.Position;
        JeepCheckpoint? heading = null;
        var won = bot.Until(() =>
        {
            if (VehicleBot.NextCheckpoint() is { } point)
            {
                if (heading is not null && heading != point)
                {
                    from = heading.Transform.Position;
                }
                heading = point;
                var aim = VehicleBot.AlongTheRoad(from, point.Transform.Position, car.Transform.Position, 12f);
                bot.SteerTowards(car.Transform, aim, left, right);
                // Off the gas into the bends, as a driver would.
                var bend = VehicleBot.Bend(car.Transform, point.Transform.Position, VehicleBot.NextAfter(point));
                bot.Gas(gas, car.ForwardSpeed < (bend > 30f ? 9f : 16f));
            }
            return PlayerPrefs.GetInt("Level3Completed") == 1;
        }, seconds);
        bot.ReleaseAll();
        return won;
    }

    [Fact]
    public void ChapterThreeIsWonByDrivingPastTheCheckpointsAheadOfTheTRex()
    {
        PreparedSave(2);
        var won = Drive(120f);
        Report();
        var car = VehicleBot.PlayerCar();
        output.WriteLine($"car at {car.Transform.Position} after {bot.Frames} frames; next {VehicleBot.NextCheckpoint()?.GameObject.Name}; speed {car.ForwardSpeed} up {car.Transform.Up} health {car.GetComponent<PlayerHealth>()!.HealthBar!.FillAmount} carno {GameObject.Find("Level_3/Carnotaurus")?.Transform.Position} rex {GameObject.Find("Level_3/Chasers/TRex")?.Transform.Position}");
        Assert.True(won);
        Assert.True(GameObject.Find("EndCanvas")!.ActiveSelf);
        Assert.False(CarController.ActiveCar, "the cars stop at the evacuation point");
        Assert.Equal(0, PlayerPrefs.GetInt("Level4Completed"));
    }

    [Fact]
    public void ChapterThreeIsLostWhenTheTRexCatchesAJeepThatStays()
    {
        PreparedSave(2);
        bot.ChooseChapter("ZooEnv");
        Assert.True(bot.Until(() => SceneManager.ActiveSceneName == "JeepEnv", 30f));
        bot.ReadDialogue();
        var health = VehicleBot.PlayerCar().GetComponent<PlayerHealth>()!;
        var rex = GameObject.Find("Level_3/Chasers/TRex")!;
        output.WriteLine($"rex {rex.Transform.Position} {rex.GetComponent<Dino_AI>()!.AI_States}");
        var lost = bot.Until(() => GameObject.Find("EndCanvas/GameOver") is { ActiveInHierarchy: true }, 60f);
        output.WriteLine($"rex {rex.Transform.Position} {rex.GetComponent<Dino_AI>()!.AI_States} car {VehicleBot.PlayerCar().Transform.Position}");
        Report();
        Assert.True(lost, $"health {health.HealthBar!.FillAmount}");
        Assert.True(health.IsDead);
        // The panel stands alone: no pedals, control choice or lesson round it, and no body-part shots on it.
        Assert.True(bot.Until(() => GameObject.Find("EndCanvas/GameOver/Content/Retry") is { ActiveInHierarchy: true }, 3f));
        AssertOnlyTheEndPanel("Level_3/CarControls", "Level_3/CarTutorial");
        Assert.Equal(0, PlayerPrefs.GetInt("Level3Completed"));
    }

    /// <summary>The gunner's round: the gun aimed with the drag pad at the nearest gun crew in reach, fire held while on it.</summary>
    private bool Gun(float seconds, bool fire)
    {
        bot.ChooseChapter("JeepEnv");
        Assert.Equal((6, "JeepEnv"), (PlayerPrefs.GetInt("LevelSelected"), PlayerPrefs.GetString("LevelName")));
        return Gun(bot, seconds, fire);
    }

    /// <summary>Chapter 6 from its road scene to "Level6Completed", every gun crew shot from the mounted gun.</summary>
    public static bool PlayChapterSixToWin(Play.PlayerBot player) =>
        Gun(new VehicleBot(), 240f, fire: true) && PlayerPrefs.GetInt("Level6Completed") == 1;

    private static bool Gun(VehicleBot bot, float seconds, bool fire)
    {
        bot.ReadDialogue();
        var button = VehicleBot.Find("Level_6/GunCanvas/FireButton");
        var firing = false;
        var over = bot.Until(() =>
        {
            var target = fire ? VehicleBot.NearestGunner(50f) : null;
            var onIt = false;
            if (target is not null)
            {
                onIt = bot.AimAt(target.Transform.Position + new System.Numerics.Vector3(0f, 1.4f, 0f)) < 0.7f;
            }
            else
            {
                bot.StopAiming();
            }
            if (onIt != firing)
            {
                if (onIt)
                {
                    bot.HoldFire(button);
                }
                else
                {
                    bot.ReleaseFire();
                }
                firing = onIt;
            }
            return PlayerPrefs.GetInt("Level6Completed") == 1 || PlayerHealth.Instance is { IsDead: true };
        }, seconds);
        bot.ReleaseAll();
        return over;
    }

    [Fact]
    public void ChapterSixIsWonBySilencingEveryNestFromTheMountedGun()
    {
        PreparedSave(5);
        var over = Gun(240f, fire: true);
        Report();
        output.WriteLine($"after {bot.Frames} frames: nests left {EnemyCount1.Instance?.Counter}, health {PlayerHealth.Instance?.HealthBar?.FillAmount}, shots {TurretFiring.Instance?.ShotsFired}");
        Assert.True(over);
        Assert.Equal(1, PlayerPrefs.GetInt("Level6Completed"));
        Assert.Equal(0, EnemyCount1.Instance!.Counter);
        Assert.Empty(EngineObject.FindObjectsOfType<Turret>());
    }

    [Fact]
    public void ChapterSixIsLostWhenTheNestsKillTheGunner()
    {
        PreparedSave(5);
        var over = Gun(150f, fire: false);
        Report();
        Assert.True(over, $"health {PlayerHealth.Instance?.HealthBar?.FillAmount}");
        var health = PlayerHealth.Instance!;
        Assert.True(health.IsDead);
        Assert.True(bot.Until(() => GameObject.Find("EndCanvas/GameOver") is { ActiveInHierarchy: true }, 2f), "the level fails half a second later");
        Assert.True(bot.Until(() => GameObject.Find("EndCanvas/GameOver/Content/Retry") is { ActiveInHierarchy: true }, 3f));
        AssertOnlyTheEndPanel("Level_6/GunCanvas");
        Assert.Equal(0, PlayerPrefs.GetInt("Level6Completed"));
        Assert.Equal(6, EnemyCount1.Instance!.Counter);
    }
}
