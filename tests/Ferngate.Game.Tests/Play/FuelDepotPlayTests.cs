using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// Chapter 8 played through the screen and keys: the rocket launcher on the approach, the flak gun shot from
/// beyond its reach, then every tanker blown from the gate and the yard; or the convoy leaving at 0:00.
/// </summary>
public sealed class FuelDepotPlayTests : GameTest
{
    public FuelDepotPlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static Vector3 Me => PlayerControl.Instance!.Transform.Position;

    private static bool Won => PlayerPrefs.GetInt("Level8Completed") == 1;

    private static bool LivingSoldier(CharacterStats s) =>
        s.team != 0 && !s.dead && s.health > 0f && s.GetComponent<EnemyAI>() is not null;

    /// <summary>Whether the player's eye sees <paramref name="target"/> at <paramref name="height"/> with nothing of the scenery between.</summary>
    private static bool InSight(GameObject target, float height = 1.2f)
    {
        var eye = PlayerBot.View.Position;
        var aim = PlayerBot.AimPoint(target, height);
        var to = aim - eye;
        if (!Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length() + 2f))
        {
            return false;
        }
        var obj = hit.Collider!.GameObject;
        return obj == target || obj.Transform.IsChildOf(target.Transform) || obj.GetComponent<HitAtBodyPart>()?.ParentObj == target;
    }

    private static string? Holding =>
        WeaponManager.Instance is { } manager ? (manager.newWeapon ?? manager.currentWeapon)?.weaponID : null;

    /// <summary>The flak gun, while it still has its gun.</summary>
    private static GameObject? Flak() =>
        EngineObject.FindObjectsOfType<Turret>().FirstOrDefault(t => t.IsAlive() && t.CompareTag(Turret.FlakTag))?.GameObject;

    private static List<ModelDestroy> TankersLeft() =>
        EngineObject.FindObjectsOfType<ModelDestroy>().Where(m => m.IsAlive() && m.Tanker && m.GameObject.ActiveInHierarchy)
            .OrderBy(m => Vector3.DistanceSquared(m.Transform.Position, Me)).ToList();

    /// <summary>Whoever is close and in sight, or has seen the player: a soldier, or the Carnotaurus come too near.</summary>
    private static GameObject? Threat()
    {
        var soldier = PlayerBot.Nearest<CharacterStats>(s => LivingSoldier(s) && InSight(s.GameObject)
            && (Vector3.Distance(s.Transform.Position, Me) < 22f || (s.alert && Vector3.Distance(s.Transform.Position, Me) < 35f)));
        if (soldier is not null)
        {
            return soldier.GameObject;
        }
        var dino = PlayerBot.Nearest<Dino_Stats>(d => PlayerBot.LivingMeatEater(d) && Vector3.Distance(d.Transform.Position, Me) < 25f);
        return dino?.GameObject;
    }

    private static bool Gone(GameObject target) => target.GetComponent<CharacterStats>() is { } s
        ? !LivingSoldier(s)
        : target.GetComponent<Dino_Stats>() is not { } d || !PlayerBot.LivingMeatEater(d);

    private static readonly Vector3 FiringSpot = new(90f, 0f, 20f);
    private static readonly Vector3 Gate = new(90f, 0f, 47f);

    /// <summary>
    /// Wins the chapter from its first frame: passes the cut-scene and dialogue, takes the rocket launcher on the
    /// approach, puts a rocket into the flak gun from beyond its reach, draws a firearm again and blows every
    /// tanker, dealing with whoever comes close on the way. True once "Level8Completed" is saved.
    /// </summary>
    public static bool PlayToWin(PlayerBot bot)
    {
        if (!bot.PassDialogue())
        {
            return false;
        }
        Play(bot, leave: 0, 230f);
        bot.RunUntil(() => Won, 5f);
        return Won;
    }

    /// <summary>Plays on until only <paramref name="leave"/> tankers are left (or the level ended, or time ran out).</summary>
    private static void Play(PlayerBot bot, int leave, float seconds)
    {
        var launcher = GameObject.Find("Level_8/Pickups/Rocket Launcher");
        var end = bot.Elapsed + seconds;
        while (bot.Elapsed < end && TankerCount.Count > leave && !Won && !PlayerHealth.Instance!.IsDead)
        {
            if (Threat() is { } threat)
            {
                bot.Engage(threat, () => Gone(threat), 3f, threat.GetComponent<Dino_Stats>() is null ? 1.2f : 1.5f);
                continue;
            }
            if (launcher.IsAlive())
            {
                bot.WalkTo(PlayerBot.StepTowards(launcher.Transform.Position), 0.5f, 1f);
                continue;
            }
            if (Flak() is { } flak)
            {
                if (Holding != "Bozoka")
                {
                    bot.Press(KeyCode.E);
                    bot.Wait(0.5f);
                }
                else if (Vector3.Distance(Me, FiringSpot) > 2f)
                {
                    bot.WalkTo(PlayerBot.StepTowards(FiringSpot), 1.5f, 1f);
                }
                else
                {
                    bot.Engage(flak, () => Flak() is null, 4f, 1.3f);
                }
                continue;
            }
            if (Holding == "Bozoka")
            {
                bot.Press(KeyCode.Q);
                bot.Wait(0.5f);
                continue;
            }
            if (TankersLeft() is not { Count: > 0 } tankers)
            {
                bot.Wait(0.2f);
                continue;
            }
            var inView = tankers.FirstOrDefault(t => Vector3.Distance(t.Transform.Position, Me) < 60f && InSight(t.GameObject, 2f));
            if (inView is not null)
            {
                bot.Engage(inView.GameObject, () => !inView.GameObject.ActiveInHierarchy, 3f, 2f);
                continue;
            }
            // Through the gate first; then up to the tanker, to a spot beside it that one can stand on.
            var near = tankers[0].Transform.Position;
            var goal = Me.Z < Gate.Z + 4f ? Gate + new Vector3(0f, 0f, 6f) : near + (Vector3.Normalize(Me - near) * 5f);
            bot.WalkTo(PlayerBot.StepTowards(goal), 1.5f, 1f);
        }
        bot.ReleaseAll();
    }

    /// <summary>Holds out where the player stands, dealing only with whoever comes close, until <paramref name="done"/> holds.</summary>
    private static bool HoldOut(PlayerBot bot, Func<bool> done, float seconds)
    {
        var end = bot.Elapsed + seconds;
        while (bot.Elapsed < end && !done())
        {
            if (Threat() is { } threat)
            {
                bot.Engage(threat, () => Gone(threat) || done(), 3f, threat.GetComponent<Dino_Stats>() is null ? 1.2f : 1.5f);
            }
            else
            {
                bot.Wait(0.5f);
            }
        }
        bot.ReleaseAll();
        return done();
    }

    private static Transform Level => GameObject.Find("Level_8")!.Transform;

    private static string LineText(string line, string label) =>
        Level.Find($"ObjectiveCanvas/ObjectivePanel/ObjectiveList/{line}/{label}")!.GetComponent<Label>()!.Text;

    private static int LivingSoldiers() => EngineObject.FindObjectsOfType<CharacterStats>().Count(s => s.IsAlive() && LivingSoldier(s));

    [Fact]
    public void A_player_takes_the_launcher_silences_the_flak_gun_and_blows_every_tanker()
    {
        // FNScar and BERETTA 9XM, as the weapon pages offer them after chapter 7 (G 36 shows but refuses).
        var bot = PlayerBot.StartChapter(8, "JungleEnv", secondary: 4, primary: 4);
        Assert.Equal(5, TankerCount.Count);
        Assert.Equal(14, LivingSoldiers());
        Assert.True(bot.PassDialogue());
        Assert.Equal("5", LineText("Tankers", "TankerLeft"));
        Assert.Equal("4:00", LineText("Convoy", "TimeLeft"));
        bot.Wait(2.2f);
        Assert.Equal("3:58", LineText("Convoy", "TimeLeft"));

        Play(bot, leave: 0, 230f);
        Assert.True(bot.RunUntil(() => Won, 5f), $"tankers left {TankerCount.Count}, dead {PlayerHealth.Instance!.IsDead}, at {Me}, {bot.Elapsed} s");
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameComplete"), 3f));
        Assert.False(PlayerHealth.Instance!.IsDead);
        Assert.Equal("0", LineText("Tankers", "TankerLeft"));
        // The blasts took the soldiers within their reach with them.
        Assert.True(LivingSoldiers() < 14);
        Assert.False(Shown("EndCanvas/GameOver"));
        Assert.InRange(bot.Elapsed, 0f, 180f);
    }

    [Fact]
    public void The_convoy_leaves_at_zero_and_the_chapter_is_lost_with_a_tanker_still_standing()
    {
        var bot = PlayerBot.StartChapter(8, "JungleEnv", secondary: 4, primary: 4);
        Assert.True(bot.PassDialogue());
        Play(bot, leave: 1, 200f);
        Assert.Equal(1, TankerCount.Count);
        // The last tanker is left alone: the player waits out the clock.
        Assert.True(HoldOut(bot, () => Shown("EndCanvas/GameOver"), 250f), $"{LineText("Convoy", "TimeLeft")} dead {PlayerHealth.Instance!.IsDead}");
        Assert.False(PlayerHealth.Instance!.IsDead);
        Assert.True(TimerClass.TimerOver);
        Assert.Equal("0:00", LineText("Convoy", "TimeLeft"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, PlayerPrefs.GetInt("Level8Completed"));
        Assert.Equal(1, TankerCount.Count);
    }

    [Fact]
    public void A_retry_starts_the_depot_afresh()
    {
        var bot = PlayerBot.StartChapter(8, "JungleEnv", secondary: 4, primary: 4);
        Assert.True(bot.PassDialogue());
        Play(bot, leave: 3, 120f);
        Assert.Equal(3, TankerCount.Count);
        Assert.Equal(2, PointsCollection.Index);
        Assert.Null(GameObject.Find("Level_8/Pickups/Rocket Launcher"));
        Assert.Null(Flak());
        var before = LineText("Convoy", "TimeLeft");
        Assert.NotEqual("4:00", before);

        Assert.True(bot.Tap(GameObject.Find("PauseCanvas/PauseButton")));
        Assert.True(bot.Tap(GameObject.Find("PauseCanvas/PausePanel/Box/RestartButton")));
        Assert.True(bot.RunUntil(() => GameObject.Find("Level_8/Pickups/Rocket Launcher") is not null && TempGameManager.Instance.IsAlive(), 20f));
        bot.Frame();

        Assert.Equal(5, TankerCount.Count);
        Assert.Equal(0, PointsCollection.Index);
        Assert.False(TimerClass.TimerOver);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(14, LivingSoldiers());
        Assert.NotNull(Flak());
        Assert.Equal(5, TankersLeft().Count);
        Assert.True(bot.PassDialogue());
        Assert.Equal("5", LineText("Tankers", "TankerLeft"));
        Assert.Equal("4:00", LineText("Convoy", "TimeLeft"));
    }
}
