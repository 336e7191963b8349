/*
 * Sets off rockets and remote bombs near soldiers, tanks, a gun emplacement and the player, and
 * checks deaths, alerts and counters. Some tests call the rocket's KillAtRange directly to measure
 * the blast alone; others give it a velocity and let the collision trigger it. Bombs go off
 * through ButtonController.BlastBomb, which uses the active objects in its Bombs array. The
 * counters are the main evidence: killAll starts at 3 and must fall by one per dead soldier, even
 * when blasts overlap. Physics.SyncTransforms is called after objects are placed by hand, so that
 * queries see them where they now stand.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>
/// Rockets and the remote bomb on soldiers from the prefab: who dies, who hears it, what a tank or an
/// emplacement takes, and that every kill and every tank counts once however many blasts or colliders see it.
/// </summary>
public sealed class ExplosivesTests : ShotTest
{
    private readonly GameObject rocketTemplate;
    private readonly ButtonController buttons;

    public ExplosivesTests()
    {
        rocketTemplate = Resources.Load<GameObject>("prefabs/weapons/rocket")!;
        buttons = new GameObject("Hud").AddComponent<ButtonController>();
        buttons.BombBlastButtonObj = new GameObject("BombBlastButton");
        player.GameObject.AddComponent<WeaponEffects>();
        // The tracking list and the tank count are static, so they are cleared before a test
        // relies on them.
        DogSigth.trackingTargets.Clear();
        EnemyTankCount.Instance = null;
        EnemyTankCount.TankCount = 0;
        Frames(1);
    }

    private RocketLauncher Rocket(Vector3 at)
    {
        var rocket = EngineObject.Instantiate(rocketTemplate, at, Quaternion.Identity).GetComponent<RocketLauncher>()!;
        return rocket;
    }

    private GameObject Bomb(Vector3 at, bool armed = true)
    {
        var bomb = new GameObject("Bomb");
        bomb.Transform.Position = at;
        // A bomb counts as armed while its object is active.
        bomb.SetActive(armed);
        return bomb;
    }

    [Theory]
    [InlineData(5f, true, true)]
    [InlineData(19f, true, true)]
    [InlineData(21f, false, true)]
    [InlineData(45f, false, true)]
    [InlineData(55f, false, false)]
    public void A_rocket_kills_soldiers_within_20_m_and_alerts_those_within_50_m(float distance, bool dies, bool alerted)
    {
        var blast = new Vector3(-25f, 1f, -25f);
        // 0.6 and 0.8 form a 3-4-5 triangle, so the soldier is exactly the given distance away on
        // the ground. The -1 takes him down from the blast's height to 0; at 19 m that makes 19.03
        // in space, still inside 20.
        var soldier = StartedSoldier(blast + new Vector3(distance * 0.6f, -1f, distance * 0.8f));
        var stats = soldier.charStats!;

        // Called directly, with no flight or contact, so only the ranges are tested.
        Rocket(blast).KillAtRange(null!);

        Assert.Equal(dies, stats.dead);
        Assert.Equal(dies ? 2 : 3, killAll.Counter);
        Assert.Equal(alerted, stats.alert);
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_rocket_on_the_ground_or_the_player_does_not_go_off_and_is_gone_after_8_s()
    {
        // The soldier's sight volume reaches the rocket: passing through it is no hit.
        var soldier = StartedSoldier(new Vector3(9f, 0f, 6f));
        var rocket = Rocket(new Vector3(3f, 0.1f, 6f));
        rocket.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -5f, 0f);
        Run(1f);
        Assert.True(rocket.IsAlive());
        Assert.False(rocket.Exploded);
        Assert.False(soldier.charStats!.dead);

        // Together with the first second this makes 8.2 s, just past the rocket's lifetime. The
        // soldier must survive its removal too, so it vanishes without a blast.
        Run(7.2f);
        Assert.False(rocket.IsAlive());
        Assert.False(soldier.charStats.dead);
    }

    /// <summary>A tank of two colliders on layer 17, both touched by the rocket in the same step.</summary>
    private (GameObject Tank, Image Bar) Tank(Vector3 at)
    {
        var tank = new GameObject("Enemy Tank");
        tank.Transform.Position = at;
        var bar = new GameObject("Bar").AddComponent<Image>();
        bar.FillAmount = 1f;
        tank.AddComponent<EnemyHealth>().HealthBar = bar;
        tank.AddComponent<DestroyTank>();
        // The hull fills heights 0 to 1 and the turret 1 to 2, so they share an edge at height 1.
        // Health and wreck script sit on the parent, so a hit on either part has to reach the same
        // tank.
        foreach (var (name, y) in new[] { ("Hull", 0.5f), ("Turret", 1.5f) })
        {
            var part = new GameObject(name) { Tag = "Tank", Layer = 17 };
            part.Transform.SetParent(tank.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        }
        return (tank, bar);
    }

    [Fact]
    public void A_rocket_on_a_tank_of_several_colliders_explodes_once_and_the_tank_counts_once()
    {
        Counter<EnemyTankCount>("Tanks", 2);
        // The component passes its 2 on to the static TankCount during this frame; the constructor
        // had set that to 0.
        Frames(1);
        Assert.Equal(2, EnemyTankCount.TankCount);
        var crews = Counter<EnemyCount1>("Crews", 3);
        crews.KillAllEnemies = true;
        var (tank, bar) = Tank(new Vector3(0f, 0f, 10f));
        var wreck = tank.GetComponent<DestroyTank>()!;
        Physics.SyncTransforms();

        // Where hull and turret meet: both report a contact in the first step.
        var rocket = Rocket(new Vector3(0f, 1f, 8.9f));
        rocket.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 20f);
        Run(0.5f);

        Assert.False(rocket.IsAlive());
        // Two contacts but one wreck: the tanks go from 2 to 1 and the crews from 3 to 2. Handling
        // each contact separately would take them down twice.
        Assert.Equal(1, EnemyTankCount.TankCount);
        Assert.Equal(1, wreck.DestroyedCalls);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(2, crews.Counter);
        Assert.False(tank.IsAlive());
    }

    [Fact]
    public void A_rocket_into_a_built_enemy_tank_wrecks_it()
    {
        TankFixture.Ground();
        var tank = TankFixture.Enemy("Enemy", new Vector3(0f, 0.2f, 16f));
        Frames(2);
        var swap = tank.GetComponent<DestroyTank>()!;

        var rocket = Rocket(new Vector3(0f, 1.6f, 6f));
        // Without gravity the rocket keeps its height of 1.6 m over the 10 m to the tank. At 30
        // m/s it could cover 18 m in the 0.6 s allowed.
        rocket.GetComponent<Rigidbody>()!.UseGravity = false;
        rocket.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 30f);
        Run(0.6f);

        Assert.False(rocket.IsAlive());
        Assert.Equal(1, swap.DestroyedCalls);
        Assert.False(tank.IsAlive());
    }

    [Fact]
    public void Bombs_that_are_armed_go_off_each_killing_once_and_the_button_goes()
    {
        // Between two armed bombs, within 20 m of both; a third bomb is not armed.
        var between = StartedSoldier(new Vector3(0f, 0f, 12f), "Between");
        var byTheDisarmed = StartedSoldier(new Vector3(-28f, 0f, 28f), "Far");
        // Near is 3.2 m from one armed bomb and 19.2 m from the other, so like Between he is
        // caught by both. Far is 3 m from the disarmed bomb but 25.5 m from the closest armed one.
        var near = StartedSoldier(new Vector3(9f, 0f, 13f), "Near");
        buttons.Bombs = [Bomb(new Vector3(10f, 0f, 10f)), Bomb(new Vector3(-10f, 0f, 10f)), Bomb(new Vector3(-28f, 0f, 25f), armed: false)];
        buttons.BombBlastButtonObj!.SetActive(true);
        Physics.SyncTransforms();

        buttons.BlastBomb();

        Assert.True(between.charStats!.dead);
        Assert.True(near.charStats!.dead);
        Assert.False(byTheDisarmed.charStats!.dead);
        // Two deaths take the count from 3 to 1, although each victim was within range of two
        // blasts.
        Assert.Equal(1, killAll.Counter);
        Assert.All(buttons.Bombs, b => Assert.False(b.ActiveSelf));
        Assert.False(buttons.BombBlastButtonObj.ActiveSelf);
        Assert.True(WeaponEffects.Instance!.FlashIntensity > 0f);

        // Pressing again blows nothing: no bomb is armed.
        buttons.BlastBomb();
        Assert.Equal(1, killAll.Counter);
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_bomb_within_5_m_kills_the_player_once_however_many_go_off()
    {
        // At 2 and 3 m both bombs are inside the 5 m range, so the player is hit twice in one
        // press.
        buttons.Bombs = [Bomb(player.Transform.Position + new Vector3(2f, 0f, 0f)), Bomb(player.Transform.Position + new Vector3(-3f, 0f, 0f))];
        var health = player.GetComponent<PlayerHealth>()!;
        health.HealthBar!.FillAmount = 1f;
        Physics.SyncTransforms();

        buttons.BlastBomb();
        // Blasting switches a bomb off, so it is armed again by hand to strike a player who is
        // already dead.
        buttons.Bombs[0].SetActive(true);
        buttons.BlastBomb();

        Assert.True(health.IsDead);
        Assert.Equal(0f, health.HealthBar.FillAmount);
        Frames(5);
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_soldier_killed_by_a_rocket_is_left_alone_by_the_bomb_and_counts_once()
    {
        var soldier = StartedSoldier(new Vector3(5f, 0f, 10f));
        Rocket(new Vector3(5f, 1f, 12f)).KillAtRange(null!);
        Assert.True(soldier.charStats!.dead);
        // Cleared after the rocket so that it works as a marker: if the bomb 1 m away handled the
        // dead soldier again, it would be set once more.
        soldier.charStats.alert = false;

        buttons.Bombs = [Bomb(new Vector3(5f, 0f, 11f))];
        Physics.SyncTransforms();
        buttons.BlastBomb();

        Assert.Equal(2, killAll.Counter);
        Assert.False(soldier.charStats.alert);
    }

    [Fact]
    public void A_blast_drops_its_victim_from_the_dog_and_kills_without_a_dog_as_well()
    {
        var hunted = StartedSoldier(new Vector3(3f, 0f, 10f));
        var dog = new GameObject("Dog").AddComponent<DogScript>();
        // No frame runs between creating the dog and the blast, so its set-up is called by hand,
        // and likewise for the sight below.
        dog.AwakeInit();
        dog.Target = hunted.GameObject;
        var sight = new GameObject("DogSight").AddComponent<DogSigth>();
        sight.Init();
        sight.DogTarget = hunted.GameObject;
        DogSigth.trackingTargets.Add(hunted.charStats!);

        Rocket(new Vector3(3f, 1f, 12f)).KillAtRange(null!);

        // The victim must leave each place that refers to him: the dog's target, the sight's
        // target and the static list.
        Assert.Null(dog.Target);
        Assert.Null(sight.DogTarget);
        Assert.Empty(DogSigth.trackingTargets);

        // Removed at once rather than at the end of a frame, so the next blast already runs with
        // no dog or sight in the scene.
        EngineObject.DestroyImmediate(dog.GameObject);
        EngineObject.DestroyImmediate(sight.GameObject);
        var alone = StartedSoldier(new Vector3(-3f, 0f, 10f));
        Rocket(new Vector3(-3f, 1f, 12f)).KillAtRange(null!);
        Assert.True(alone.charStats!.dead);
    }

    [Fact]
    public void A_gun_emplacement_struck_by_a_rocket_is_wrecked_its_gun_stops_and_soldiers_within_60_m_hear_it()
    {
        var flak = new GameObject("Flak") { Tag = "Flak88" };
        flak.Transform.Position = new Vector3(0f, 0.5f, 10f);
        flak.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        var wreck = flak.AddComponent<DestroyTank>();
        var gun = new GameObject("Gun");
        gun.Transform.SetParent(flak.Transform, false);
        gun.AddComponent<Turret>();
        // About 36 m from the emplacement: too far for the blast to kill, near enough to hear it.
        var listener = StartedSoldier(new Vector3(20f, 0f, -20f));
        Physics.SyncTransforms();

        // The block's front face is at z = 9, so the rocket has 0.6 m to travel and strikes within
        // a few steps.
        var rocket = Rocket(new Vector3(0f, 0.5f, 8.4f));
        rocket.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 20f);
        Run(0.5f);

        Assert.False(rocket.IsAlive());
        Assert.Equal(1, wreck.DestroyedCalls);
        // The gun is a child object, so wrecking the emplacement has to search below its own
        // object to remove the Turret component.
        Assert.Null(gun.GetComponent<Turret>());
        Assert.False(listener.charStats!.dead);
        Assert.True(listener.charStats.alert);
    }
}
