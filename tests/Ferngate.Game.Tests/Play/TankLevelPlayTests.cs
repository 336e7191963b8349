/*
 * Plays the tank chapter end to end, once to a win and once to a loss. Both tests begin with
 * ChooseChapterNine, which writes the save and steps the menu until ZooEnv is the active scene,
 * and then drive a TankBot wrapped around a PlayerBot. PlayToWin expects that scene to be loaded
 * already and gets past the dialogue itself before it drives and shoots. Results are read from
 * PlayerPrefs and from statics such as EnemyTankCount and PlayerHealth.Instance, so they refer to
 * whichever scene is loaded at that moment.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests.Play;

/// <summary>Chapter 9 played from the menu's choice on the save chapter 8 leaves: won, and lost.</summary>
public sealed class TankLevelPlayTests : GameTest
{
    public TankLevelPlayTests()
    {
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        // The fresh Guid gives each test instance its own folder, so two runs on one machine do
        // not write to the same log.
        AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-tankplay-{Guid.NewGuid():N}", "analytics.log");
    }

    /// <summary>The chapter carousel on the prepared save, card 9 chosen, until the level scene stands.</summary>
    private static void ChooseChapterNine()
    {
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("LanguageIsSet", 1);
        PlayerPrefs.SetInt("UserRateIt", 1);
        // Levels 1 to 8 are marked complete and 9 is left open, which makes 9 the next chapter.
        // The carousel's Counter then reads 8, one less than the level number stored below.
        for (var level = 1; level <= 8; level++)
        {
            PlayerPrefs.SetInt($"Level{level}Completed", 1);
        }
        PlayerPrefs.SetInt("PanelNumber", 4);
        SceneManager.LoadSceneNow("MainMenu");
        Runtime.StepSeconds(2f);
        var carousel = EngineObject.FindObjectOfType<StagesSelectionWithAnimation>()!;
        Assert.Equal(8, StagesSelectionWithAnimation.Counter);
        _ = carousel;
        // Despite its name, this handler stores level 9 and ZooEnv with this save, as the next
        // assertion checks.
        EngineObject.FindObjectOfType<LevelButtonHandler>()!.CityLevel_1();
        Assert.Equal((9, "ZooEnv"), (PlayerPrefs.GetInt("LevelSelected"), PlayerPrefs.GetString("LevelName")));
        // Stepping one frame at a time stops on the first frame of the new scene. After 600 frames
        // without it the loop gives up and the assertion below reports the scene it is stuck in.
        for (var i = 0; i < 600 && SceneManager.ActiveSceneName != "ZooEnv"; i++)
        {
            Runtime.Step(1);
        }
        Assert.Equal("ZooEnv", SceneManager.ActiveSceneName);
        Runtime.Step(2);
    }

    /// <summary>From the loaded zoo scene to "Level9Completed": out into the plain, every enemy tank aimed at and shot.</summary>
    public static bool PlayToWin(PlayerBot player)
    {
        var bot = new TankBot(player);
        Assert.True(bot.Bot.PassDialogue());
        var tank = TanksManager.Instance!.PlayerTank!.Transform;
        var start = tank.Position;
        // Out into the plain first.
        bot.Drive(0.1f, 1f, 1f);
        Assert.True(Vector3.Distance(start, tank.Position) > 1f, $"the tank moved {Vector3.Distance(start, tank.Position)} m");
        var shots = 0;
        var t = 0f;
        // The loop ends on 120 s of game time, on the last enemy tank or on the player's death.
        // The assertions after it tell these apart: a death fails first, with the shots and time
        // so far, and a timeout shows up as a tank count above 0.
        for (; t < 120f && EnemyTankCount.TankCount > 0 && !PlayerHealth.Instance!.IsDead; t += Time.DeltaTime)
        {
            // A shot counts only in a frame where AimAndFire returns true; the total is used just
            // for the failure message.
            if (TankBot.NearestEnemy(tank.Position) is { } enemy && bot.AimAndFire(enemy))
            {
                shots++;
            }
            bot.Bot.Frame();
        }
        bot.ReleaseAll();
        Assert.False(PlayerHealth.Instance!.IsDead, $"destroyed with {EnemyTankCount.TankCount} enemy tanks left after {shots} shots and {t:F1} s");
        Assert.Equal(0, EnemyTankCount.TankCount);
        // The completed flag is not expected at once, so the bot keeps running for up to 3.5 s.
        // The result is returned, and the caller has to assert it.
        return bot.Bot.RunUntil(() => PlayerPrefs.GetInt("Level9Completed") == 1, 3.5f);
    }

    [Fact]
    public void DrivingAndShootingEveryEnemyTankWinsTheChapter()
    {
        ChooseChapterNine();
        Assert.True(PlayToWin(new PlayerBot()));
        // Every tank left its wreck where it stood, burning.
        Assert.Empty(EngineObject.FindObjectsOfType<EnemyTankController>());
        // Five is the chapter's full number of enemy tanks: the losing test still counts 5 when
        // none has been shot.
        Assert.Equal(5, SceneManager.GetActiveScene().GetRootGameObjects().Count(o => o.Name == "Wreck Body" && o.ActiveSelf));
        Assert.Equal(5, SceneManager.GetActiveScene().GetRootGameObjects().Count(o => o.Name == "Fire" && o.ActiveSelf));
        Runtime.StepSeconds(0.5f);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
        Assert.True(GameObject.Find("EndCanvas/GameComplete")!.ActiveInHierarchy);
        Assert.False(TankButtonHandler.Instance!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void DrivingIntoTheEnemyWithoutFiringLosesTheChapter()
    {
        ChooseChapterNine();
        var bot = new TankBot(new PlayerBot());
        Assert.True(bot.Bot.PassDialogue());
        bot.Drive(0.1f, 1f, 1.5f);
        // The result of RunUntil is dropped because the assertion after ReleaseAll checks the
        // death itself.
        bot.Bot.RunUntil(() => PlayerHealth.Instance!.IsDead, 60f);
        bot.ReleaseAll();
        Assert.True(PlayerHealth.Instance!.IsDead);
        Runtime.StepSeconds(1f);
        Assert.True(GameObject.Find("EndCanvas/GameOver")!.ActiveInHierarchy);
        Assert.False(TankButtonHandler.Instance!.GameObject.ActiveInHierarchy);
        // The tank's shells hit no body part: the panel lists no body-part shots.
        Assert.True(bot.Bot.RunUntil(() => GameObject.Find("EndCanvas/GameOver/Content/Retry") is { ActiveInHierarchy: true }, 3f));
        Assert.False(EndPanel.ListsBodyPartShots(), string.Join(", ", EndPanel.Texts()));
        Assert.Equal(0, PlayerPrefs.GetInt("Level9Completed"));
        Assert.Equal(5, EnemyTankCount.TankCount);
    }
}
