using Ferngate.Engine;

namespace Ferngate.Game.Tests.Play;

/// <summary>Chapter 7 played through the screen and keys: the guardians and the eggs, or a death among them.</summary>
public sealed class NestHuntPlayTests : GameTest
{
    public NestHuntPlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>From the loaded jungle scene to "Level7Completed": the guardians first, then the eggs.</summary>
    public static bool PlayToWin(PlayerBot bot)
    {
        Assert.True(bot.PassDialogue());
        Assert.True(bot.Hunt<Dino_Stats>(PlayerBot.LivingMeatEater, 90f));
        Assert.Equal(0, EnemyCount.Instance!.Counter);
        Assert.True(bot.Hunt<DinoEgg>(_ => true, 120f, height: 0.3f));
        Assert.Equal(0, EggCount.Instance!.Counter);
        return bot.RunUntil(() => PlayerPrefs.GetInt("Level7Completed") == 1, 5f);
    }

    [Fact]
    public void A_player_shoots_the_guardians_and_the_eggs_and_wins()
    {
        // FNScar and Colt, as the weapon pages offer them after chapter 6.
        var bot = PlayerBot.StartChapter(7, "JungleEnv", secondary: 1, primary: 4);
        Assert.True(PlayToWin(bot));
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameComplete"), 3f));
        Assert.False(PlayerHealth.Instance!.IsDead);
        Assert.InRange(bot.Elapsed, 0f, 240f);
    }

    [Fact]
    public void A_player_who_never_shoots_dies_and_the_chapter_is_lost()
    {
        var bot = PlayerBot.StartChapter(7, "JungleEnv", secondary: 1, primary: 4);
        Assert.True(bot.PassDialogue());
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 120f));
        Assert.True(PlayerHealth.Instance!.IsDead);
        Assert.Equal(0, PlayerPrefs.GetInt("Level7Completed"));
    }
}
