using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// Retries through the end panels' own buttons: each play of a chapter is won or lost once, and a retry starts
/// as clean as the first visit (counters, chain, pick-ups, the sleeping T-Rex, the end panels).
/// </summary>
public sealed class RetryPlayTests : GameTest
{
    private readonly string analytics = Path.Combine(Path.GetTempPath(), $"ferngate-retry-{Guid.NewGuid():N}", "analytics.log");

    public RetryPlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        AnalyticsEvents.LogPath = analytics;
    }

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static bool OnScreen(string path) => PlayerBot.OnScreen(GameObject.Find(path));

    /// <summary>How many times each level event was sent so far.</summary>
    private (int Start, int Complete, int Fail) Events()
    {
        var lines = File.Exists(analytics) ? File.ReadAllLines(analytics) : [];
        int Count(string name) => lines.Count(l => l.Contains($"\"{name}\"", StringComparison.Ordinal));
        return (Count("Level_Start"), Count("Level_Complete"), Count("Level_Fail"));
    }

    /// <summary>Taps an end panel's button once it is on the screen, and waits for the scene it loads.</summary>
    private static PlayerBot TapAndLoad(PlayerBot bot, string button, string scene)
    {
        Assert.True(bot.RunUntil(() => OnScreen(button), 10f), $"{button} shows");
        bot.Wait(0.3f);
        var before = SceneManager.GetActiveScene();
        Assert.True(bot.Tap(GameObject.Find(button)));
        Assert.True(bot.RunUntil(() => SceneManager.GetActiveScene() != before && SceneManager.ActiveSceneName == scene, 10f), $"{button} loads {scene}");
        var next = new PlayerBot();
        next.Frame();
        return next;
    }

    private const string CompleteRetry = "EndCanvas/GameComplete/Content/Buttons/Retry";
    private const string CompleteNext = "EndCanvas/GameComplete/Content/Buttons/Next";
    private const string OverRetry = "EndCanvas/GameOver/Content/Retry";

    /// <summary>Chapter 7 as its first visit has it: every egg and guardian there, the pick-ups in place, no end panel.</summary>
    private static void AssertNestHuntFresh()
    {
        Assert.Equal(12, EggCount.Instance!.Counter);
        Assert.Equal(8, EnemyCount.Instance!.Counter);
        Assert.Equal(12, EngineObject.FindObjectsOfType<DinoEgg>().Length);
        Assert.Equal(3, GameObject.Find("Level_7/Pickups")!.Transform.ChildCount);
        Assert.False(GameOverAndCompleteHandler.Instance!.LevelEnded);
        Assert.False(Shown("EndCanvas"));
        Assert.False(TempGameManager.CutsceneOver);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PlayerHealth.Instance!.IsDead);
    }

    [Fact]
    public void A_won_nest_hunt_retried_from_its_end_panel_starts_clean_and_each_play_ends_once()
    {
        var bot = PlayerBot.StartChapter(7, "JungleEnv", secondary: 1, primary: 4);
        AssertNestHuntFresh();
        Assert.True(NestHuntPlayTests.PlayToWin(bot));
        bot.Wait(3f);
        Assert.Equal((1, 1, 0), Events());

        bot = TapAndLoad(bot, CompleteRetry, "JungleEnv");
        AssertNestHuntFresh();
        // The retry is not won by what the first play left behind; standing still, it is lost, once.
        Assert.True(bot.PassDialogue());
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 120f));
        bot.Wait(3f);
        Assert.Equal((2, 1, 1), Events());
        Assert.False(Shown("EndCanvas/GameComplete"));

        bot = TapAndLoad(bot, OverRetry, "JungleEnv");
        AssertNestHuntFresh();
        Assert.Equal((3, 1, 1), Events());
    }

    [Fact]
    public void A_zoo_chain_lost_past_its_first_point_is_retried_from_the_first_point_with_every_soldier_and_pickup_back()
    {
        var bot = PlayerBot.StartChapter(2, "ZooEnv");
        var soldiers = EngineObject.FindObjectsOfType<EnemyAI>().Length;
        Assert.True(bot.PassDialogue());
        Assert.Equal(0, PointsCollection.Index);
        var gate = GameObject.Find("Level_2/Chain/Park Gate/Point")!.Transform.Position;
        Assert.True(bot.RunUntil(() => PointsCollection.Index >= 1, 40f, () => bot.WalkTo(gate, 0.5f, 1f)), "the park gate is reached");
        // On among the militia without a shot, until they win.
        bot.WalkTo(new System.Numerics.Vector3(0f, 0f, -30f), 2f, 40f);
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 300f, () => bot.DragBy(new System.Numerics.Vector2(3f, 0f))));
        bot.ReleaseAll();
        bot.Wait(3f);
        Assert.Equal((1, 0, 1), Events());

        bot = TapAndLoad(bot, OverRetry, "ZooEnv");
        Assert.Equal(0, PointsCollection.Index);
        Assert.True(Shown("Level_2/Chain/Park Gate/Point"));
        Assert.Equal(soldiers, EngineObject.FindObjectsOfType<EnemyAI>().Length);
        Assert.Equal(5, GameObject.Find("Level_2/Pickups")!.Transform.ChildCount);
        Assert.False(GameOverAndCompleteHandler.Instance!.LevelEnded);
        Assert.False(PlayerHealth.Instance!.IsDead);
        Assert.True(bot.PassDialogue());
        Assert.Equal(0, PointsCollection.Index);
        Assert.Equal((2, 0, 1), Events());
    }

    [Fact]
    public void A_lost_enclosure_retried_from_its_end_panel_starts_clean_is_won_once_and_leads_to_the_next_card()
    {
        // MG4 and SCORPION, new on the weapon pages after chapter 11.
        var bot = PlayerBot.StartChapter(12, "ZooEnv", secondary: 7, primary: 7);
        Assert.True(bot.PassDialogue());
        var trex = GameObject.Find("Level_12/T-Rex")!.GetComponent<Dino_AI>()!;
        // Woken, then left to catch the player.
        bot.Engage(trex.GameObject, () => trex.AI_States != "Sleeping", 10f, 2.5f);
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 90f));
        bot.Wait(3f);
        Assert.Equal((1, 0, 1), Events());

        bot = TapAndLoad(bot, OverRetry, "ZooEnv");
        Assert.Equal("Sleeping", GameObject.Find("Level_12/T-Rex")!.GetComponent<Dino_AI>()!.AI_States);
        Assert.False(Shown("Level_12/Gate2"));
        Assert.Equal(3, GameObject.Find("Level_12/Pickups")!.Transform.ChildCount);
        Assert.False(GameOverAndCompleteHandler.Instance!.LevelEnded);
        Assert.False(Shown("EndCanvas"));
        Assert.False(PlayerHealth.Instance!.IsDead);

        Assert.True(ChapterTwelvePlayTests.PlayToWin(bot));
        bot.Wait(3f);
        Assert.Equal((2, 1, 1), Events());
        Assert.False(Shown("EndCanvas/GameOver"));

        // The next chapter's card, reached from the panel, starts nothing of its own yet.
        bot = TapAndLoad(bot, CompleteNext, "MainMenu");
        Assert.True(bot.RunUntil(() => Shown("Canvas/LevelSelection/Card/Number"), 5f));
        Assert.Equal("13", GameObject.Find("Canvas/LevelSelection/Card/Number")!.GetComponent<TextMesh>()!.Text);
        Assert.Equal((2, 1, 1), Events());
    }
}
