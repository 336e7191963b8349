using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests.Play;

/// <summary>Chapter 12 played through the screen and keys: the T-Rex woken, led through the gate corridor, and the player out of the service door.</summary>
public sealed class ChapterTwelvePlayTests : GameTest
{
    public ChapterTwelvePlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private const float OpeningX = 65f;

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static Vector3 Me => PlayerControl.Instance!.Transform.Position;

    private static PlayerBot Start()
    {
        // MG4 and SCORPION, new on the weapon pages after chapter 11.
        var bot = PlayerBot.StartChapter(12, "ZooEnv", secondary: 7, primary: 7);
        Assert.True(bot.PassDialogue());
        return bot;
    }

    private const string Cutscene = "Level_12/MidCutscene";

    /// <summary>Shoots the sleeper awake, then sits through the cut-scene its waking plays, which offers no skip.</summary>
    private static void Wake(PlayerBot bot, Dino_AI trex)
    {
        Assert.True(trex.AI_States == "Sleeping", $"the T-Rex is {trex.AI_States} at {trex.Transform.Position}, the player at {Me}");
        Assert.False(Shown(Cutscene));
        bot.Engage(trex.GameObject, () => Shown(Cutscene), 10f, 2.5f);
        Assert.True(Shown(Cutscene), $"no cut-scene when the T-Rex woke; it is {trex.AI_States}");
        Assert.DoesNotContain(GameObject.Find(Cutscene)!.GetComponentsInChildren<Ferngate.Engine.UI.Button>(true), b => b.GameObject.ActiveInHierarchy);
        var rose = trex.Transform.Position;
        var health = PlayerHealth.Instance!.HealthBar!.FillAmount;
        // Keys held while the cut-scene has the view neither walk nor fire the player.
        bot.ReleaseAll();
        bot.Wait(0.3f);
        var (at, rounds) = (Me, HandleShooting.Instance!.curBullets);
        Assert.True(bot.RunUntil(() => !Shown(Cutscene), 12f, () =>
        {
            PlayerBot.Hold(KeyCode.W, true);
            PlayerBot.Hold(KeyCode.F, true);
        }), "the cut-scene hands back to play");
        PlayerBot.Hold(KeyCode.F, false);
        bot.ReleaseAll();
        Assert.True(Vector3.Distance(at, Me) < 0.2f, $"the player walked from {at} to {Me} during the cut-scene");
        Assert.Equal(rounds, HandleShooting.Instance!.curBullets);
        // Nothing came at the player while the view was taken; now the T-Rex comes.
        Assert.True(Vector3.Distance(rose, trex.Transform.Position) < 0.5f, $"the T-Rex moved from {rose} to {trex.Transform.Position} during the cut-scene");
        Assert.Equal(health, PlayerHealth.Instance!.HealthBar!.FillAmount);
        Assert.True(bot.RunUntil(() => trex.AI_States is "Chase" or "Roar" or "Attack" && Vector3.Distance(rose, trex.Transform.Position) > 1f, 6f),
            $"the T-Rex is {trex.AI_States} at {trex.Transform.Position} after the cut-scene");
    }

    /// <summary>Walks on towards <paramref name="point"/>, but never lets the T-Rex fall more than some metres behind.</summary>
    private static void Lead(PlayerBot bot, Dino_AI trex, Vector3 point, float seconds = 40f)
    {
        var end = bot.Elapsed + seconds;
        while (bot.Elapsed < end && Vector2.Distance(new(Me.X, Me.Z), new(point.X, point.Z)) > 2f)
        {
            if (Vector3.Distance(trex.Transform.Position, Me) > 22f)
            {
                bot.Wait(0.5f);
                continue;
            }
            bot.WalkTo(point, 2f, 1f);
        }
    }

    /// <summary>From the loaded zoo scene to "Level12Completed": the T-Rex woken and led in, then out of the service door.</summary>
    public static bool PlayToWin(PlayerBot bot)
    {
        Assert.True(bot.PassDialogue());
        var trex = GameObject.Find("Level_12/T-Rex")!.GetComponent<Dino_AI>()!;
        Wake(bot, trex);
        Lead(bot, trex, new Vector3(44f, 0f, 96.3f));
        Lead(bot, trex, new Vector3(75f, 0f, 96.3f));
        Lead(bot, trex, new Vector3(100f, 0f, 84f));
        Assert.True(bot.RunUntil(() => Shown("Level_12/Gate2"), 40f, () =>
        {
            // Keep away from its jaws while it comes in behind.
            if (Vector3.Distance(trex.Transform.Position, Me) < 9f)
            {
                PlayerBot.Hold(KeyCode.S, true);
            }
            else
            {
                PlayerBot.Hold(KeyCode.S, false);
            }
        }));
        PlayerBot.Hold(KeyCode.S, false);
        Assert.True(GameObject.Find("Level_12")!.Transform.Find("ObjectiveCanvas/ObjectivePanel/ObjectiveList/Leave")!.GameObject.ActiveSelf);
        bot.Wait(1.6f);
        Assert.True(bot.WalkTo(new Vector3(114f, 0f, 77f), 1.2f, 20f));
        Assert.True(bot.WalkTo(new Vector3(114f, 0f, 66f), 1.2f, 10f));
        bot.ReleaseAll();
        return bot.RunUntil(() => PlayerPrefs.GetInt("Level12Completed") == 1, 3f);
    }

    [Fact]
    public void A_player_wakes_the_T_Rex_leads_it_into_its_enclosure_and_leaves_through_the_service_door()
    {
        // MG4 and SCORPION, new on the weapon pages after chapter 11.
        var bot = PlayerBot.StartChapter(12, "ZooEnv", secondary: 7, primary: 7);
        Assert.True(PlayToWin(bot));
        // It stays behind the closed gate.
        var trex = GameObject.Find("Level_12/T-Rex")!;
        Assert.InRange(trex.Transform.Position.X, OpeningX, 122f);
        Assert.False(PlayerHealth.Instance!.IsDead);
    }

    [Fact]
    public void A_player_who_wakes_the_T_Rex_and_stands_still_is_eaten_and_a_retry_plays_its_waking_again()
    {
        var bot = Start();
        var trex = GameObject.Find("Level_12/T-Rex")!.GetComponent<Dino_AI>()!;
        Wake(bot, trex);
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 90f));
        Assert.Equal(0, PlayerPrefs.GetInt("Level12Completed"));

        const string retry = "EndCanvas/GameOver/Content/Retry";
        Assert.True(bot.RunUntil(() => PlayerBot.OnScreen(GameObject.Find(retry)), 10f));
        var lost = SceneManager.GetActiveScene();
        Assert.True(bot.Tap(GameObject.Find(retry)));
        Assert.True(bot.RunUntil(() => SceneManager.GetActiveScene() != lost && SceneManager.ActiveSceneName == "ZooEnv", 10f));
        bot = new PlayerBot();
        bot.Frame();
        Assert.True(bot.PassDialogue());
        trex = GameObject.Find("Level_12/T-Rex")!.GetComponent<Dino_AI>()!;
        Wake(bot, trex);
    }
}
