using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests.Play;

/// <summary>Chapter 5 played through the screen and keys: every guard shot, the cages reached, the keepers led out; or a death in the camp.</summary>
public sealed class HostagesPlayTests : GameTest
{
    private readonly string analytics = Path.Combine(Path.GetTempPath(), $"ferngate-hostages-{Guid.NewGuid():N}", "analytics.log");

    public HostagesPlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        AnalyticsEvents.LogPath = analytics;
    }

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static bool LivingGuard(CharacterStats stats) =>
        stats.team != 0 && stats.health > 0f && !stats.dead && stats.GetComponent<EnemyAI>() is not null;

    /// <summary>The guards left, soldiers and raptors, nearest first, as the player sees them.</summary>
    private static List<GameObject> GuardsLeft()
    {
        var at = PlayerControl.Instance!.Transform.Position;
        return EngineObject.FindObjectsOfType<CharacterStats>().Where(s => s.IsAlive() && LivingGuard(s)).Select(s => s.GameObject)
            .Concat(EngineObject.FindObjectsOfType<Dino_Stats>().Where(d => d.IsAlive() && PlayerBot.LivingMeatEater(d)).Select(d => d.GameObject))
            .Where(g => g.ActiveInHierarchy)
            .OrderBy(g => Vector3.DistanceSquared(g.Transform.Position, at)).ToList();
    }

    private static bool Dead(GameObject guard) =>
        guard.GetComponent<CharacterStats>() is { } s ? !LivingGuard(s) : guard.GetComponent<Dino_Stats>() is { } d && !PlayerBot.LivingMeatEater(d);

    /// <summary>Whether the player's eye sees the guard's chest with nothing of the scenery between.</summary>
    private static bool InSight(GameObject guard)
    {
        var eye = PlayerBot.View.Position;
        var chest = PlayerBot.AimPoint(guard);
        return !Physics.Linecast(eye, chest, out var hit, 1) || hit.Collider!.Transform.IsChildOf(guard.Transform);
    }

    /// <summary>Seen, near enough, and not so far below that the view cannot tip down to him (the pit from its rim).</summary>
    private static bool InShot(GameObject guard)
    {
        var to = PlayerBot.AimPoint(guard) - PlayerBot.View.Position;
        var down = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) * (180f / MathF.PI);
        return InSight(guard) && to.Length() < 35f && down < 22f;
    }

    /// <summary>
    /// Shoots the nearest guard in a clear shot, backing off from one that comes too close; with none in a clear
    /// shot, walks on towards the nearest down the haul road.
    /// </summary>
    private static void ClearTheCamp(PlayerBot bot, float seconds)
    {
        var end = bot.Elapsed + seconds;
        while (bot.Elapsed < end && !PlayerHealth.Instance!.IsDead && GuardsLeft() is { Count: > 0 } guards)
        {
            var nearest = Vector3.Distance(guards[0].Transform.Position, PlayerControl.Instance!.Transform.Position);
            if ((nearest < 5f ? guards[0] : guards.FirstOrDefault(InShot)) is { } guard)
            {
                var close = nearest < 5f;
                PlayerBot.Hold(KeyCode.S, close);
                bot.Engage(guard, () => Dead(guard) || (!close && !InShot(guard)), close ? 1f : 3f, alsoFireAt: hit => hit.GetComponentInParent<CharacterStats>() is { } s && LivingGuard(s));
                PlayerBot.Hold(KeyCode.S, false);
            }
            else
            {
                bot.WalkTo(PlayerBot.StepTowards(guards[0].Transform.Position), 1f, 0.5f);
            }
        }
        bot.ReleaseAll();
    }

    [Fact]
    public void A_player_clears_the_camp_frees_the_keepers_and_wins()
    {
        // AK 47 and BERETTA, as the weapon pages offer them after chapter 4.
        var bot = PlayerBot.StartChapter(5, "JungleEnv", secondary: 3, primary: 3);
        Assert.Equal(13, EnemyCount.Instance!.Counter);
        Assert.False(Shown("Level_5/Cages/CagePoint"));
        Assert.True(bot.PassDialogue());

        ClearTheCamp(bot, 240f);
        Assert.False(PlayerHealth.Instance!.IsDead);
        Assert.Equal(0, EnemyCount.Instance.Counter);
        Assert.True(bot.RunUntil(() => Shown("Level_5/Cages/CagePoint"), 3f));

        var cages = GameObject.Find("Level_5/Cages/CagePoint/Trigger")!.Transform.Position;
        Assert.True(bot.RunUntil(() => !Shown("Level_5/Cages/CagePoint/Trigger"), 120f,
            () => bot.WalkTo(PlayerBot.StepTowards(cages), 1f, 1f)));
        var keepers = EngineObject.FindObjectsOfType<HostageFollow>().Where(k => k.Enabled).ToArray();
        Assert.Equal(3, keepers.Length);
        Assert.True(bot.RunUntil(() => PlayerPrefs.GetInt("Level5Completed") == 1, 3f));
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameComplete"), 3f));
        Assert.All(keepers, k => Assert.True(Vector3.Distance(k.Transform.Position, PlayerControl.Instance!.Transform.Position) < 12f));
        // One completion: the counter's own check never passes, so only the release ends the level.
        bot.Wait(3f);
        Assert.Single(File.ReadAllLines(analytics), l => l.Contains("Level_Complete", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_who_walks_into_the_camp_without_shooting_dies_and_the_chapter_is_lost()
    {
        var bot = PlayerBot.StartChapter(5, "JungleEnv", secondary: 3, primary: 3);
        Assert.True(bot.PassDialogue());
        // Where the camp holds its prisoners: the player walks there, whatever stands in the way.
        var cages = GameObject.Find("Level_5")!.GetComponentsInChildren<PointCollision>(includeInactive: true).Single().Transform.Position;
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 240f, () => bot.WalkTo(PlayerBot.StepTowards(cages), 1f, 1f)));
        Assert.True(PlayerHealth.Instance!.IsDead);
        Assert.Equal(0, PlayerPrefs.GetInt("Level5Completed"));
    }
}
