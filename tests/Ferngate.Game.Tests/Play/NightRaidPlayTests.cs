using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// Chapter 4 played through the screen and keys: across the swamp, into the camp, a bomb on each ammunition dump
/// blown from a safe distance, out through the exit; or a death in the camp; and a retry that starts clean.
/// </summary>
public sealed class NightRaidPlayTests : GameTest
{
    public NightRaidPlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static Vector3 Me => PlayerControl.Instance!.Transform.Position;

    private static bool Won => PlayerPrefs.GetInt("Level4Completed") == 1;

    private static bool LivingSoldier(CharacterStats s) => !s.dead && s.health > 0f && s.GetComponent<EnemyAI>() is not null;

    /// <summary>A nest's gunner is in play while his gun still stands above him.</summary>
    private static bool ManningAGun(CharacterStats s) => s.GameObject.Layer == 28 && s.Transform.Parent?.Parent?.GetComponent<Turret>() is not null;

    private static bool Dead(GameObject foe) => foe.GetComponent<CharacterStats>() is { } s
        ? !(LivingSoldier(s) || ManningAGun(s))
        : foe.GetComponent<Dino_Stats>() is not { } d || !PlayerBot.LivingMeatEater(d);

    /// <summary>Whether the player's eye sees the foe's middle with nothing in between.</summary>
    private static bool InSight(GameObject foe, float height)
    {
        var eye = PlayerBot.View.Position;
        var aim = PlayerBot.AimPoint(foe, height);
        if (!Physics.Raycast(eye, Vector3.Normalize(aim - eye), out var hit, Vector3.Distance(eye, aim) + 1f))
        {
            return false;
        }
        var obj = hit.Collider!.GameObject;
        return obj == foe || obj.Transform.IsChildOf(foe.Transform) || obj.GetComponent<HitAtBodyPart>()?.ParentObj == foe;
    }

    private static float HeightOf(GameObject foe) => foe.Layer == 28 ? 0.9f : foe.GetComponent<Dino_Stats>() is not null ? 0.8f : 1.2f;

    /// <summary>The foe to deal with first: a gunner or soldier in sight and near (or alerted), a beast closing in.</summary>
    private static GameObject? Threat()
    {
        var soldiers = EngineObject.FindObjectsOfType<CharacterStats>()
            .Where(s => s.IsAlive() && s.GameObject.ActiveInHierarchy && (LivingSoldier(s) || ManningAGun(s)))
            .Where(s => Vector3.Distance(s.Transform.Position, Me) is var d && (d < 22f || ((s.alert || ManningAGun(s)) && d < 32f)))
            .Select(s => s.GameObject);
        var beasts = EngineObject.FindObjectsOfType<Dino_Stats>()
            .Where(d => d.IsAlive() && d.GameObject.ActiveInHierarchy && PlayerBot.LivingMeatEater(d) && Vector3.Distance(d.Transform.Position, Me) < 25f)
            .Select(d => d.GameObject);
        return soldiers.Concat(beasts).Where(f => InSight(f, HeightOf(f)))
            .OrderBy(f => Vector3.DistanceSquared(f.Transform.Position, Me)).FirstOrDefault();
    }

    /// <summary>Where the chain leads now: the shown point's beacon; nothing while a bomb is being planted.</summary>
    private static Vector3? Goal() =>
        PointsCollection.Object?.GetComponentInChildren<PointCollision>() is { } point ? point.Transform.Position : null;

    private static GameObject? ArmedBomb() =>
        ButtonController.Instance?.Bombs.FirstOrDefault(b => b.IsAlive() && b.ActiveInHierarchy);

    private static bool FireAtFoe(GameObject hit) =>
        hit.GetComponentInParent<CharacterStats>() is { } s ? LivingSoldier(s) || ManningAGun(s)
        : hit.GetComponentInParent<Dino_Stats>() is { } d && PlayerBot.LivingMeatEater(d);

    /// <summary>
    /// Plays until <paramref name="done"/> holds, the player dies or <paramref name="seconds"/> pass: foes in sight
    /// first, a planted bomb blown from more than 5 m away (as the hint says), a health pick-up when hurt, then
    /// the chain's next point.
    /// </summary>
    private static void Play(PlayerBot bot, Func<bool> done, float seconds)
    {
        var end = bot.Elapsed + seconds;
        var cameFrom = Me;
        while (bot.Elapsed < end && !done() && !PlayerHealth.Instance!.IsDead)
        {
            bot.Frame();
            if (Threat() is { } foe)
            {
                bot.Engage(foe, () => Dead(foe), 3f, HeightOf(foe), FireAtFoe);
                continue;
            }
            if (ArmedBomb() is { } bomb)
            {
                var spot = bomb.Transform.Position with { Y = 0f };
                if (Vector3.Distance(spot, Me with { Y = 0f }) > 7f)
                {
                    bot.Tap(ButtonController.Instance!.BombBlastButtonObj);
                }
                else
                {
                    // Back the way the player came, well clear of the blast.
                    var back = cameFrom with { Y = 0f } - spot;
                    var clear = spot + (back.LengthSquared() > 0.01f ? Vector3.Normalize(back) : -PlayerControl.Instance!.Transform.Forward) * 12f;
                    bot.WalkTo(PlayerBot.StepTowards(clear, 1.5f), 0.8f, 0.5f);
                }
                continue;
            }
            var health = PlayerHealth.Instance.HealthBar!.FillAmount;
            if (health < 0.5f && PlayerBot.Nearest<HealthItem>(h => Vector3.Distance(h.Transform.Position, Me) < 25f) is { } aid)
            {
                bot.WalkTo(PlayerBot.StepTowards(aid.Transform.Position, 1.5f), 0.5f, 0.5f);
                continue;
            }
            if (Goal() is not { } at)
            {
                bot.Wait(0.2f);
                continue;
            }
            if (Vector3.Distance(at with { Y = 0f }, Me with { Y = 0f }) > 6f)
            {
                cameFrom = Me;
            }
            bot.WalkTo(PlayerBot.StepTowards(at, 1.5f), 0.6f, 0.5f);
        }
        bot.ReleaseAll();
    }

    /// <summary>The winning play from the chapter's first frame: the cut-scene and dialogue, the raid, the exit.</summary>
    public static bool PlayToWin(PlayerBot bot)
    {
        if (!bot.PassDialogue(90f))
        {
            return false;
        }
        Play(bot, () => Won, 300f);
        return Won;
    }

    private static GameObject Level => GameObject.Find("Level_4")!;

    private static bool Ticked(string line) =>
        Level.Transform.Find($"ObjectiveCanvas/ObjectivePanel/ObjectiveList/{line}/Tick")!.GameObject.ActiveSelf;

    [Fact]
    public void A_player_blows_both_dumps_from_a_safe_distance_and_gets_out()
    {
        // AR 15 and Sig, as the weapon pages offer them after chapter 3.
        var bot = PlayerBot.StartChapter(4, "JungleEnv", secondary: 2, primary: 2);
        Assert.True(PlayToWin(bot));
        Assert.False(PlayerHealth.Instance!.IsDead);
        // The planting pose and everything else the raid touches is there: nothing was missing on the way.
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
        // Only this chapter's dumps: the jungle scene also holds other chapters' models under their hidden roots.
        Assert.All(Level.GetComponentsInChildren<ModelDestroy>(includeInactive: true), d => Assert.Equal(1, d.DestroyCalls));
        Assert.True(Ticked("Dumps"));
        Assert.True(Ticked("GetOut"));
        // A rate-us chapter: the rate-us dialog stands in for the end panel until the player answers it.
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameComplete"), 4f));
        Assert.InRange(bot.Elapsed, 0f, 240f);
    }

    [Fact]
    public void A_player_who_walks_into_the_camp_without_shooting_dies_and_the_chapter_is_lost()
    {
        var bot = PlayerBot.StartChapter(4, "JungleEnv", secondary: 2, primary: 2);
        Assert.True(bot.PassDialogue(90f));
        var camp = new Vector3(-45f, 0f, 78f);
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver"), 240f, () => bot.WalkTo(PlayerBot.StepTowards(camp), 1f, 1f)));
        Assert.True(PlayerHealth.Instance!.IsDead);
        Assert.Equal(0, PlayerPrefs.GetInt("Level4Completed"));
    }

    [Fact]
    public void A_player_who_lingers_over_the_intro_is_not_shot_before_play_starts()
    {
        var bot = PlayerBot.StartChapter(4, "JungleEnv", secondary: 2, primary: 2);
        // The cut-scene, then a long read of the first line: soldiers think meanwhile, but none sees the swamp edge.
        bot.Wait(75f);
        Assert.False(TempGameManager.CutsceneOver);
        Assert.Equal(1f, PlayerHealth.Instance!.HealthBar!.FillAmount);
        Assert.True(bot.PassDialogue(30f));
        Assert.False(PlayerHealth.Instance.IsDead);
    }

    [Fact]
    public void A_retry_after_the_first_dump_starts_the_raid_clean()
    {
        var bot = PlayerBot.StartChapter(4, "JungleEnv", secondary: 2, primary: 2);
        Assert.True(bot.PassDialogue(90f));
        var dumpA = GameObject.Find("Level_4/Dumps/Dump A/Model")!;
        Play(bot, () => !dumpA.ActiveInHierarchy && Goal() is not null, 200f);
        Assert.False(dumpA.ActiveInHierarchy);
        Assert.Equal(2, PointsCollection.Index);
        Assert.True(Shown("Level_4/Chain/Dump B/Point"));

        var before = Level;
        Assert.True(bot.Tap(GameObject.Find("PauseCanvas/PauseButton")));
        Assert.True(bot.RunUntil(() => Shown("PauseCanvas/PausePanel/Box/RestartButton"), 2f));
        Assert.True(bot.Tap(GameObject.Find("PauseCanvas/PausePanel/Box/RestartButton")));
        Assert.True(bot.RunUntil(() => GameObject.Find("Level_4") is { } level && level != before && TempGameManager.Instance.IsAlive(), 20f));
        bot.Frame();

        Assert.Equal(0, PointsCollection.Index);
        Assert.False(PointsCollection.Brake);
        Assert.False(PointCollision.NextObj.IsAlive());
        Assert.True(Shown("Level_4/Chain/Camp Edge/Point"));
        Assert.False(Shown("Level_4/Chain/Dump A"));
        Assert.True(Shown("Level_4/Dumps/Dump A/Model"));
        Assert.True(Shown("Level_4/Dumps/Dump B/Model"));
        Assert.All(ButtonController.Instance!.Bombs, b => Assert.False(b.ActiveInHierarchy));
        Assert.False(ButtonController.Instance.BombBlastButtonObj!.ActiveSelf);
        var soldiers = EngineObject.FindObjectsOfType<EnemyAI>().Select(e => e.GetComponent<CharacterStats>()!).ToList();
        Assert.Equal(16, soldiers.Count);
        Assert.All(soldiers, s => Assert.False(s.dead));
        Assert.Equal(3, EngineObject.FindObjectsOfType<Turret>().Length);
        Assert.Equal(5, EngineObject.FindObjectsOfType<HealthItem>().Length + EngineObject.FindObjectsOfType<AmmoItem>().Length);
        Assert.Equal(1f, PlayerHealth.Instance!.HealthBar!.FillAmount);
        Assert.True(bot.PassDialogue(90f));
    }
}
