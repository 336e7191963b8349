using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests.Play;

/// <summary>Chapter 2 played through the screen and keys: the chain from the park gate to the service gate, the officer shot on the way.</summary>
public sealed class ChapterTwoPlayTests : GameTest
{
    public ChapterTwoPlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private static readonly string[] ChainLines = ["ControlRoom", "Officer", "Escape"];

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static bool LivingSoldier(CharacterStats s) => !s.dead && s.health > 0f && s.GetComponent<EnemyAI>() is not null;

    private static Vector3 Me => PlayerControl.Instance!.Transform.Position;

    /// <summary>Where the chain leads now, as the player sees it: the shown point's beacon, or the marked officer.</summary>
    private static (Vector3 At, CharacterStats? Target)? Goal()
    {
        // Past the last point nothing is shown, and the level is about to end.
        if (PointsCollection.Object?.GetComponentInChildren<PointCollision>() is not { } point)
        {
            return null;
        }
        return point.GetComponentInParent<CharacterStats>() is { } officer
            ? (officer.Transform.Position, officer)
            : (point.Transform.Position, null);
    }

    /// <summary>Whether the player's eye sees the soldier's chest, nothing in between.</summary>
    private static bool InSight(GameObject soldier)
    {
        var eye = PlayerBot.View.Position;
        var chest = PlayerBot.AimPoint(soldier, 1.2f);
        if (!Physics.Raycast(eye, Vector3.Normalize(chest - eye), out var hit, Vector3.Distance(eye, chest) + 1f))
        {
            return false;
        }
        var obj = hit.Collider!.GameObject;
        return obj == soldier || obj.Transform.IsChildOf(soldier.Transform) || obj.GetComponent<HitAtBodyPart>()?.ParentObj == soldier;
    }

    /// <summary>From the loaded zoo scene to "Level2Completed": the chain followed, whoever comes close shot first.</summary>
    public static bool PlayToWin(PlayerBot bot)
    {
        Assert.True(bot.PassDialogue());
        Assert.True(Shown("Level_2/Chain/Park Gate/Point"));
        var end = bot.Elapsed + 400f;
        while (bot.Elapsed < end && PlayerPrefs.GetInt("Level2Completed") != 1 && !PlayerHealth.Instance!.IsDead)
        {
            bot.Frame();
            // Whoever is in sight and close, or has seen the player, is dealt with first.
            var threat = PlayerBot.Nearest<CharacterStats>(s => LivingSoldier(s) && InSight(s.GameObject)
                && (Vector3.Distance(s.Transform.Position, Me) < 20f || (s.alert && Vector3.Distance(s.Transform.Position, Me) < 35f)));
            if (threat is not null)
            {
                bot.Engage(threat.GameObject, () => !LivingSoldier(threat), 4f, 1.2f);
                continue;
            }
            if (Goal() is not var (at, target))
            {
                bot.Wait(0.2f);
                continue;
            }
            if (target is not null && InSight(target.GameObject) && Vector3.Distance(at, Me) < 30f)
            {
                bot.Engage(target.GameObject, () => !LivingSoldier(target), 4f, 1.2f);
                continue;
            }
            bot.WalkTo(at, target is null ? 0.8f : 4f, 2f);
        }
        bot.ReleaseAll();
        return PlayerPrefs.GetInt("Level2Completed") == 1;
    }

    [Fact]
    public void A_player_follows_the_chain_shoots_the_officer_and_escapes_through_the_service_gate()
    {
        var bot = PlayerBot.StartChapter(2, "ZooEnv");
        Assert.True(PlayToWin(bot));
        Assert.False(PlayerHealth.Instance!.IsDead);
        Assert.Equal(1, PlayerPrefs.GetInt("Level2Completed"));
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameComplete"), 3f));
        foreach (var line in ChainLines)
        {
            Assert.True(GameObject.Find("Level_2")!.Transform.Find($"ObjectiveCanvas/ObjectivePanel/ObjectiveList/{line}/Tick")!.GameObject.ActiveSelf, line);
        }
    }

    [Fact]
    public void A_player_who_walks_among_the_militia_without_shooting_loses_the_chapter()
    {
        var bot = PlayerBot.StartChapter(2, "ZooEnv");
        Assert.True(bot.PassDialogue());
        bot.WalkTo(new Vector3(0f, 0f, -30f), 2f, 40f);
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 300f, () => bot.DragBy(new Vector2(3f, 0f))));
        Assert.True(PlayerHealth.Instance!.IsDead);
        Assert.True(bot.RunUntil(() => EndPanel.ListsBodyPartShots(), 3f), "no body-part shots on the panel");
        Assert.Equal(0, PlayerPrefs.GetInt("Level2Completed"));
    }
}
