using Ferngate.Engine;

namespace Ferngate.Game.Tests.Play;

/// <summary>Chapter 10 played through the screen and keys: the raptors hunted down before they take the herd.</summary>
public sealed class SafariGuardPlayTests : GameTest
{
    public SafariGuardPlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>From the loaded zoo scene to "Level10Completed": every meat-eater hunted down before it takes the herd.</summary>
    public static bool PlayToWin(PlayerBot bot)
    {
        Assert.True(bot.PassDialogue());
        var herd = HerbiDinoLeft.Instance!;
        Assert.Equal(6, herd.Counter);
        Assert.True(bot.Hunt<Dino_Stats>(PlayerBot.LivingMeatEater, 150f));
        Assert.Equal(0, EnemyCount.Instance!.Counter);
        Assert.InRange(herd.Counter, 1, 6);
        return bot.RunUntil(() => PlayerPrefs.GetInt("Level10Completed") == 1, 5f);
    }

    [Fact]
    public void A_player_kills_every_meat_eater_with_the_herd_alive_and_wins()
    {
        // G36 and FIVE SEN, new on the weapon pages after chapter 9.
        var bot = PlayerBot.StartChapter(10, "ZooEnv", secondary: 5, primary: 5);
        Assert.True(PlayToWin(bot));
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameComplete"), 3f));
        Assert.False(PlayerHealth.Instance!.IsDead);
        Assert.InRange(bot.Elapsed, 0f, 180f);
    }

    [Fact]
    public void A_player_who_never_shoots_loses_the_chapter()
    {
        var bot = PlayerBot.StartChapter(10, "ZooEnv", secondary: 5, primary: 5);
        Assert.True(bot.PassDialogue());
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 120f));
        Assert.Equal(0, PlayerPrefs.GetInt("Level10Completed"));
    }
}
