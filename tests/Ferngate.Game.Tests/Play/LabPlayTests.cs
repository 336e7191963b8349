using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// Chapter 13 played through the screen and keys: the rocket launcher taken and the tank at the lab gate stopped,
/// the generator bombed from a safe distance, the scientist shot, the arena's dinosaurs killed after the Boss's
/// cut-scene, and the extraction reached.
/// </summary>
public sealed class LabPlayTests : GameTest
{
    public LabPlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private const string Lines = "Level_13/ObjectiveCanvas/ObjectivePanel/ObjectiveList";
    private static readonly string[] LineNames = ["Lab", "Generator", "Scientist", "Arena", "Extraction"];

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static Vector3 Me => PlayerControl.Instance!.Transform.Position;

    private static bool Won => PlayerPrefs.GetInt("Level13Completed") == 1;

    private static bool Dead => PlayerHealth.Instance is { IsDead: true };

    private static bool LivingSoldier(CharacterStats s) =>
        !s.dead && s.health > 0f && s.GetComponent<EnemyAI>() is not null && s.GameObject.Layer != 28;

    private static bool LivingGunner(CharacterStats s) =>
        !s.dead && s.health > 0f && s.GameObject.Layer == 28 && s.GetComponentInParent<Turret>() is not null;

    private static string? WeaponId => WeaponManager.Instance?.ReturnCurrentWeapon()?.weaponID;

    /// <summary>Whether the player's eye sees <paramref name="target"/> at <paramref name="height"/>, nothing in between.</summary>
    private static bool InSight(GameObject target, float height = 1.2f)
    {
        var eye = PlayerBot.View.Position;
        var aim = PlayerBot.AimPoint(target, height);
        if (!Physics.Raycast(eye, Vector3.Normalize(aim - eye), out var hit, Vector3.Distance(eye, aim) + 1f))
        {
            return false;
        }
        var obj = hit.Collider!.GameObject;
        return obj == target || obj.Transform.IsChildOf(target.Transform) || obj.GetComponent<HitAtBodyPart>()?.ParentObj == target;
    }

    /// <summary>The secondary and primary the weapon pages offer before chapter 13: UZI and M240B, both new.</summary>
    private static PlayerBot Start() => PlayerBot.StartChapter(13, "JungleEnv", secondary: 8, primary: 8);

    /// <summary>Switches with the next-weapon key until the machine gun is in hand.</summary>
    private static void DrawGun(PlayerBot bot)
    {
        for (var i = 0; i < 4 && WeaponId != "HMG2"; i++)
        {
            bot.Press(KeyCode.E);
            bot.Wait(0.8f);
        }
    }

    /// <summary>Rockets at the tank from where the player stands, until it is gone.</summary>
    private static bool StopTank(PlayerBot bot)
    {
        var tank = GameObject.Find("Level_13/Enemy Tank");
        var end = bot.Elapsed + 40f;
        while (tank.IsAlive() && bot.Elapsed < end && !Dead)
        {
            var aim = tank!.Transform.Position + new Vector3(0f, 1.4f, 0f);
            bot.TurnTowards(aim, 1.5f, 3f);
            bot.HoldFire(true);
            bot.Wait(0.7f);
            bot.HoldFire(false);
            bot.Wait(1.0f);
            bot.Press(KeyCode.R);
            bot.Wait(1.5f);
        }
        return !tank.IsAlive();
    }

    /// <summary>Deals with a soldier or gunner close by and in sight; true when there was one.</summary>
    private static bool FightThreat(PlayerBot bot)
    {
        var threat = PlayerBot.Nearest<CharacterStats>(s => (LivingSoldier(s) || LivingGunner(s)) && InSight(s.GameObject)
            && Vector3.Distance(s.Transform.Position, Me) < 32f);
        if (threat is null)
        {
            return false;
        }
        bot.Engage(threat.GameObject, () => !(LivingSoldier(threat) || LivingGunner(threat)), 4f, 1.2f);
        return true;
    }

    /// <summary>At the generator point: the charge is placed, the player walks off and blows it.</summary>
    private static void BlowGenerator(PlayerBot bot)
    {
        var button = ButtonController.Instance!.BombBlastButtonObj;
        Assert.True(bot.RunUntil(() => button is { ActiveInHierarchy: true }, 5f));
        var bomb = GameObject.Find("Bomb")!.Transform.Position;
        // Off across the yard, well clear of the blast.
        // A step back from the charge first, then across the yard.
        bot.ReleaseAll();
        bot.RunUntil(() => false, 1f, () => PlayerBot.Hold(KeyCode.W, true));
        bot.WalkTo(new Vector3(-108f, 0f, 12f), 1.5f, 10f);
        Assert.True(Vector3.Distance(Me, bomb) > 6f, $"the player at {Me} is too close to the bomb at {bomb}");
        Assert.True(bot.Tap(button));
    }

    /// <summary>
    /// Plays chapter 13 from its loaded scene to its end as a player would: the dialogue, the tank, the chain, the arena
    /// and the extraction. True once "Level13Completed" is saved.
    /// </summary>
    public static bool PlayToWin(PlayerBot bot)
    {
        if (!bot.PassDialogue() || !TakeLauncherAndStopTank(bot))
        {
            return false;
        }
        FollowChain(bot, () => Won, blow: true);
        return Won;
    }

    /// <summary>The rocket launcher by the start, then rockets at the tank until it is gone, then the machine gun again.</summary>
    private static bool TakeLauncherAndStopTank(PlayerBot bot)
    {
        bot.WalkTo(GameObject.Find("Level_13/Pickups/Rocket Launcher")!.Transform.Position, 0.6f, 6f);
        if (!bot.RunUntil(() => WeaponId == "Bozoka", 2f) || !StopTank(bot))
        {
            return false;
        }
        DrawGun(bot);
        return true;
    }

    /// <summary>Follows the chain as the player sees it, fighting what is close, until <paramref name="stop"/> holds or the player dies.</summary>
    private static void FollowChain(PlayerBot bot, Func<bool> stop, bool blow)
    {
        var end = bot.Elapsed + 170f;
        List<(Dino_Stats Dino, Vector3 Stood)> held = [];
        var movedOn = false;
        while (bot.Elapsed < end && !stop() && !Dead)
        {
            bot.Frame();
            if (Shown("Level_13/MidCutscene"))
            {
                held = SitThroughBossScene(bot);
                continue;
            }
            movedOn |= held.Any(h => PlayerBot.LivingMeatEater(h.Dino) && Vector3.Distance(h.Dino.Transform.Position, h.Stood) > 1f);
            if (Shown("Level_13/Arena Fight") && PlayerBot.Nearest<Dino_Stats>(PlayerBot.LivingMeatEater) is { } dino)
            {
                // In through the gate first: from outside the far half of the arena is out of reach.
                if (Me.X < -66f)
                {
                    bot.WalkTo(new Vector3(-60f, 0f, 25f), 1.5f, 2f);
                    continue;
                }
                bot.Engage(dino.GameObject, () => !PlayerBot.LivingMeatEater(dino), 4f, dino.GetComponent<Dino_AI>()!.TRex ? 3f : 1f);
                continue;
            }
            if (FightThreat(bot))
            {
                continue;
            }
            if (ButtonController.Instance!.BombBlastButtonObj is { ActiveInHierarchy: true })
            {
                continue;
            }
            var point = PointsCollection.Object?.GetComponentInChildren<PointCollision>();
            if (point is null)
            {
                bot.Wait(0.2f);
                continue;
            }
            if (point.GetComponentInParent<Animator>() is { } scientist && scientist.GameObject.Name == "Scientist")
            {
                if (scientist.GetComponent<CapsuleCollider>() is not null && InSight(scientist.GameObject))
                {
                    bot.Engage(scientist.GameObject, () => scientist.GetComponent<CapsuleCollider>() is null, 4f, 1.2f);
                }
                else
                {
                    bot.WalkTo(scientist.Transform.Position, 8f, 2f);
                }
                continue;
            }
            var bombPoint = point.Bomb.IsAlive();
            var at = point.Transform.Position;
            // The compound is walled but for its gate: out through it and along the road first.
            if (at.X > -90f && Me.X < -96f && Me.Z > 10f)
            {
                bot.WalkTo(new Vector3(-114f, 0f, 8.5f), 1f, 2f);
                continue;
            }
            if (at.X > -90f && Me.X < -96f && Me.Z > 2f)
            {
                // Round the tank's wreck in front of the gate.
                var wreck = GameObject.Find("Wreck Body")?.Transform.Position.X ?? -114f;
                bot.WalkTo(new Vector3(wreck > -114f ? -121f : -107f, 0f, 1f), 1.2f, 2f);
                continue;
            }
            if (at.X > -90f && Me.X < -80f)
            {
                bot.WalkTo(new Vector3(-78f, 0f, -2f), 1.5f, 2f);
                continue;
            }
            bot.WalkTo(at, 0.8f, 2f);
            if (bombPoint && blow && !point.GameObject.ActiveInHierarchy)
            {
                BlowGenerator(bot);
            }
        }
        // The fight goes on once the view is back.
        Assert.True(held.Count == 0 || movedOn, $"the arena's dinosaurs never moved after the cut-scene: stop {stop()}, dead {Dead}, at {bot.Elapsed} of {end}, keys wait {InputHandler.KeysWait}, me {Me}, " + string.Join("; ", held.Select(h => $"{h.Dino.GameObject.Name} {h.Dino.health} {h.Dino.Transform.Position} from {h.Stood} {h.Dino.GetComponent<Dino_AI>()!.AI_States}")));
    }

    /// <summary>
    /// The Boss's cut-scene takes the view at the arena gate: the objectives fade with the display and the fight holds,
    /// so nothing hurts the player meanwhile. The arena's dinosaurs and where they stood through it.
    /// </summary>
    private static List<(Dino_Stats Dino, Vector3 Stood)> SitThroughBossScene(PlayerBot bot)
    {
        var health = PlayerHealth.Instance!.HealthBar!;
        var objectives = GameObject.Find("Level_13/ObjectiveCanvas")!.GetComponent<Ferngate.Engine.UI.CanvasGroup>()!;
        // A round already on its way when the view went may still land.
        bot.ReleaseAll();
        bot.Wait(0.25f);
        // The scene may have been playing a while before the bot looked up from what it was doing.
        var played = GameObject.Find("Level_13/MidCutscene/Timeline")!.GetComponent<TimelineDirector>()!.Time;
        var (fill, lowest, faded, fadeUntil) = (health.FillAmount, health.FillAmount, true, bot.Elapsed + 9f - played);
        var dinos = EngineObject.FindObjectsOfType<Dino_Stats>().Where(PlayerBot.LivingMeatEater).ToList();
        var stood = dinos.Select(d => d.Transform.Position).ToList();
        var (at, rounds) = (Me, HandleShooting.Instance!.curBullets);
        Assert.True(bot.RunUntil(() => !Shown("Level_13/MidCutscene"), 12f, () =>
        {
            lowest = Math.Min(lowest, health.FillAmount);
            // The display comes back in the scene's last instant.
            faded &= bot.Elapsed > fadeUntil || objectives.Alpha < 0.01f;
            // Keys held while the view is taken neither walk nor fire the player.
            PlayerBot.Hold(KeyCode.W, true);
            PlayerBot.Hold(KeyCode.F, true);
        }), "the Boss's cut-scene hands the view back");
        PlayerBot.Hold(KeyCode.F, false);
        bot.ReleaseAll();
        Assert.True(Vector3.Distance(at, Me) < 0.2f, $"the player walked from {at} to {Me} during the cut-scene");
        Assert.Equal(rounds, HandleShooting.Instance!.curBullets);
        Assert.True(faded, "the objectives stayed up over the cut-scene");
        Assert.True(lowest >= fill, $"the player was hurt from {fill} to {lowest} while the cut-scene held the view");
        Assert.NotEmpty(dinos);
        Assert.All(dinos.Zip(stood), d => Assert.True(Vector3.Distance(d.First.Transform.Position, d.Second) < 0.5f, $"{d.First.GameObject.Name} moved"));
        Assert.False(Shown("Level_13/Arena Fight/Extraction"));
        return [.. dinos.Zip(stood)];
    }

    /// <summary>From the start to the generator point: the rocket launcher, the tank, the lab gate, the charge placed.</summary>
    private static void PlantCharge(PlayerBot bot)
    {
        Assert.True(bot.PassDialogue());
        Assert.True(TakeLauncherAndStopTank(bot));
        var button = ButtonController.Instance!.BombBlastButtonObj;
        FollowChain(bot, () => button is { ActiveInHierarchy: true }, blow: false);
        Assert.True(button is { ActiveInHierarchy: true });
    }

    [Fact]
    public void A_player_who_blows_the_charge_standing_beside_it_loses_and_a_retry_starts_the_lab_afresh()
    {
        var bot = Start();
        PlantCharge(bot);
        var bomb = GameObject.Find("Bomb")!;
        Assert.True(Vector3.Distance(Me, bomb.Transform.Position) < 5f);
        bot.ReleaseAll();
        Assert.True(bot.Tap(ButtonController.Instance!.BombBlastButtonObj));
        Assert.True(Dead);
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameOver/Content/Retry"), 10f));
        Assert.Equal(0, PlayerPrefs.GetInt("Level13Completed"));

        Assert.True(bot.Tap(GameObject.Find("EndCanvas/GameOver/Content/Retry")));
        bot.Wait(1f);
        // The chapter again from its first point: the tank back at the gate, the generator whole, nothing armed.
        Assert.Equal(13, PlayerPrefs.GetInt("LevelSelected"));
        Assert.False(TempGameManager.CutsceneOver);
        Assert.Equal(0, PointsCollection.Index);
        Assert.True(Shown("Level_13/Chain/Lab Gate/Point"));
        Assert.False(Shown("Level_13/Chain/Generator"));
        Assert.False(Shown("Level_13/Chain/Scientist Post"));
        Assert.False(Shown("Level_13/Arena Fight"));
        Assert.True(GameObject.Find("Level_13/Enemy Tank").IsAlive());
        Assert.True(Shown("Level_13/Generator/Generator Unit"));
        Assert.True(Shown("Level_13/Pickups/Rocket Launcher"));
        Assert.False(ButtonController.Instance!.BombBlastButtonObj!.ActiveSelf);
        Assert.Empty(DinoManager.Instance!.AllEnemies);
        Assert.False(PlayerHealth.Instance!.IsDead);
        Assert.True(bot.PassDialogue());
    }

    [Fact]
    public void A_player_takes_the_lab_kills_the_scientist_survives_the_arena_and_reaches_the_extraction()
    {
        var bot = Start();
        // Keys held while the dialogue has the view move and fire nothing: the player still stands at the start.
        var (at, rounds) = (Me, HandleShooting.Instance!.curBullets);
        bot.RunUntil(() => false, 3f, () =>
        {
            PlayerBot.Hold(KeyCode.W, true);
            PlayerBot.Hold(KeyCode.F, true);
        });
        PlayerBot.Hold(KeyCode.F, false);
        bot.ReleaseAll();
        Assert.True(Vector3.Distance(at, Me) < 0.2f, $"the player walked from {at} to {Me} during the dialogue");
        Assert.Equal(rounds, HandleShooting.Instance!.curBullets);
        Assert.True(PlayToWin(bot), $"not won at {Me}, dead {Dead}, current point {PointsCollection.Object?.Path}");
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameComplete"), 3f));
        foreach (var line in LineNames)
        {
            Assert.True(GameObject.Find("Level_13")!.Transform.Find($"{Lines["Level_13/".Length..]}/{line}/Tick")!.GameObject.ActiveSelf, line);
        }

        // NEXT leads to the chapter carousel, on card 14: "coming soon", locked, with no select button.
        Assert.True(bot.RunUntil(() => Shown("EndCanvas/GameComplete/Content/Buttons/Next"), 5f));
        Assert.True(bot.Tap(GameObject.Find("EndCanvas/GameComplete/Content/Buttons/Next")));
        StagesSelectionWithAnimation? carousel = null;
        Assert.True(bot.RunUntil(() => (carousel = EngineObject.FindObjectOfType<StagesSelectionWithAnimation>()) is { GameObject.ActiveInHierarchy: true }, 20f));
        bot.Wait(1f);
        Assert.Equal(13, StagesSelectionWithAnimation.Counter);
        Assert.True(carousel!.Lock!.ActiveInHierarchy);
        Assert.False(carousel.SelectButton!.ActiveInHierarchy);
    }
}
