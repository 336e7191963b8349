using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests.Play;

/// <summary>Chapter 11 played through the screen and keys: the outpost held against four waves of charging militia.</summary>
public sealed class ChapterElevenPlayTests : GameTest
{
    public ChapterElevenPlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static bool LivingSoldier(CharacterStats s) => !s.dead && s.health > 0f && s.GetComponent<EnemyAI>() is not null;

    /// <summary>From the loaded jungle scene to "Level11Completed": every wave shot down, a medkit taken when hurt.</summary>
    public static bool PlayToWin(PlayerBot bot)
    {
        Assert.True(bot.PassDialogue());
        Assert.True(bot.RunUntil(() => KillAllEnemies_EnemiesInstantiatingMission.Instance is not null, 2f));
        var mission = KillAllEnemies_EnemiesInstantiatingMission.Instance!;
        Assert.Equal("28", GameObject.Find("Level_11/ObjectiveCanvas/ObjectivePanel/ObjectiveList/EnemiesCounter/Count")!.GetComponent<Label>()!.Text);
        var waves = new HashSet<int>();
        var end = bot.Elapsed + 420f;
        while (bot.Elapsed < end && mission.Index != -1 && !PlayerHealth.Instance!.IsDead)
        {
            waves.Add(mission.Index);
            if (PlayerHealth.Instance!.HealthBar!.FillAmount < 0.5f && PlayerBot.Nearest<HealthItem>(_ => true) is { } medkit)
            {
                // Hurt: the nearest health pick-up first, then back to the fight.
                bot.WalkTo(medkit.Transform.Position, 0.6f, 4f);
                continue;
            }
            if (bot.Hunt<CharacterStats>(LivingSoldier, 6f, 1.2f))
            {
                bot.Wait(0.5f);
            }
            else if (PlayerBot.Nearest<CharacterStats>(LivingSoldier) is { } hiding && Vector3.Distance(hiding.Transform.Position, PlayerControl.Instance!.Transform.Position) > 12f)
            {
                // One out of sight: go and find him.
                bot.WalkTo(hiding.Transform.Position, 10f, 3f);
            }
        }
        bot.ReleaseAll();
        if (PlayerHealth.Instance!.IsDead)
        {
            return false;
        }
        Assert.Equal(-1, mission.Index);
        Assert.Superset(new HashSet<int> { 1, 2, 3 }, waves);
        return bot.RunUntil(() => PlayerPrefs.GetInt("Level11Completed") == 1, 3f);
    }

    [Fact]
    public void A_player_holds_the_outpost_through_every_wave_and_wins()
    {
        // RPK and DESERT EAGLE, new on the weapon pages after chapter 10.
        var bot = PlayerBot.StartChapter(11, "JungleEnv", secondary: 6, primary: 6);
        Assert.True(PlayToWin(bot));
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameComplete"), 3f));
    }

    [Fact]
    public void A_player_who_never_shoots_falls_to_the_waves()
    {
        var bot = PlayerBot.StartChapter(11, "JungleEnv", secondary: 6, primary: 6);
        Assert.True(bot.PassDialogue());
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 240f));
        Assert.Equal(0, PlayerPrefs.GetInt("Level11Completed"));
    }
}
