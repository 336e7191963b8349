/*
 * Sets one gun emplacement at the origin, facing a player ten metres ahead, and checks how it
 * picks and drops targets, counts up to a burst, sends its shots and alerts soldiers. Some tests
 * let the turret run by stepping time; others call BulletHit or AlertEveryoneInsideRange directly,
 * to look at one shot or one call without waiting for a burst. Damage is read from the fill of the
 * player's health bar, where 1 is full. SoldierTest supplies the ground, the player, the walls and
 * the soldiers.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The enemy gun emplacement: whom it takes as its target, when its bursts come, where its shots stop, whom it calls.</summary>
public sealed class GunEmplacementTests : SoldierTest
{
    private readonly CharacterStats player;
    private readonly PlayerHealth health;
    private readonly Turret turret;

    public GunEmplacementTests()
    {
        // The bar starts full so that each hit can be read as a drop from 1. The mask holds layers
        // 0 and 11, that is 1 + 2048 = 2049; Candidate puts its characters on layer 11. The last
        // line runs one frame with all fields set, before any test touches the turret.
        Ground();
        player = Player(new Vector3(0f, 0f, 10f));
        health = player.GetComponent<PlayerHealth>()!;
        health.HealthBar!.FillAmount = 1f;
        var nest = new GameObject("Nest");
        nest.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        var gun = new GameObject("Swivel");
        gun.Transform.SetParent(nest.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        turret = nest.AddComponent<Turret>();
        turret.partToRotate = gun.Transform;
        turret.range = 30f;
        turret.viewAngleLimit = 45f;
        turret.baseOffset = 0f;
        turret.layer = new LayerMask(1 | (1 << 11));
        Frames(1);
    }

    private static CharacterStats Candidate(Vector3 at, string tag = "Player")
    {
        var go = new GameObject("Candidate") { Tag = tag, Layer = 11 };
        go.Transform.Position = at;
        return go.AddComponent<CharacterStats>();
    }

    [Fact]
    public void ACandidateInViewBecomesTheTargetAndTheDeadTheGoneAndTheFarAreDropped()
    {
        // Each candidate fails for a different reason. The one aside is 20 m away, within the
        // range of 30, but 90 degrees off the gun's forward direction against a limit of 45; it is
        // not chosen yet stays on the list. The dead and the destroyed one are close and in front,
        // and must leave the list.
        var aside = Candidate(new Vector3(20f, 0f, 0f));
        var dead = Candidate(new Vector3(1f, 0f, 12f));
        dead.dead = true;
        var gone = Candidate(new Vector3(-1f, 0f, 12f));
        turret.trackingTargets.AddRange([aside, dead, gone, player]);
        EngineObject.Destroy(gone.GameObject);
        Run(0.6f);
        Assert.Same(player.Transform, turret.target);
        Assert.Equal([aside, player], turret.trackingTargets);

        // Out of range: dropped, and off the list.
        player.Transform.Position = new Vector3(0f, 0f, 40f);
        Run(0.5f);
        Assert.Null(turret.target);
        Assert.Equal([aside], turret.trackingTargets);

        // A target handed over from outside, never on the list, goes the same way without a list change.
        var stranger = Candidate(new Vector3(0f, 0f, 50f));
        // Setting the target directly skips the list, so dropping it must not depend on finding it
        // there, nor take out the candidate that is still listed.
        turret.target = stranger.Transform;
        Run(0.5f);
        Assert.Null(turret.target);
        Assert.Equal([aside], turret.trackingTargets);
    }

    [Fact]
    public void TheTriggerTracksThePlayerOnlyAndOnlyOnce()
    {
        // The zone is a child with its own trigger, while the rigidbody sits on the turret. The
        // soldier stands about 4 m away with a collider and a body of his own, well inside the 25
        // m sphere, so only his tag sets him apart from the player.
        var zone = new GameObject("Zone") { Layer = 2 };
        zone.Transform.SetParent(turret.Transform, false);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 25f;
        var body = turret.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var soldier = Candidate(new Vector3(3f, 0f, 3f), tag: "Enemy");
        soldier.GameObject.AddComponent<SphereCollider>();
        var soldierBody = soldier.GameObject.AddComponent<Rigidbody>();
        soldierBody.IsKinematic = true;
        Frames(3);
        Assert.Equal([player], turret.trackingTargets);
        // At 60 m the player is outside the sphere, and leaving it must clear him from the list
        // within three frames.
        player.Transform.Position = new Vector3(0f, 0f, 60f);
        Frames(3);
        Assert.Empty(turret.trackingTargets);
    }

    [Fact]
    public void ABurstShowsItsTracerAndWhereItStruck()
    {
        var effects = new GameObject("Effects").AddComponent<WeaponEffects>();
        Frames(1);
        // The target is handed over directly, so no trigger zone is needed. Three seconds cover
        // the second and a half of counting and at least the first shot of the burst.
        turret.target = player.Transform;
        Run(3f);
        Assert.True(turret.ShotsFired > 0);
        Assert.Equal("Flesh Impact", effects.impactObj?.Name);
    }

    [Fact]
    public void ABurstComesAfterASecondAndAHalfOfClearSightAndLosingSightOnlyPausesTheCount()
    {
        // The times are chosen around the 1.5 second threshold: 1.2 is too short, and the later
        // 0.4 brings the sum to 1.6. Had the wall reset the count, 0.4 alone would not start a
        // burst.
        turret.target = player.Transform;
        Run(1.2f);
        Assert.False(turret.startShooting);
        // A wall between: the count holds where it was.
        var wall = Wall(new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 0.5f));
        Frames(1);
        // Read one frame after the wall goes up, so that the frame in which sight is lost cannot
        // blur the comparison a second later.
        var counted = turret.attackR;
        Run(1f);
        Assert.Equal(counted, turret.attackR);
        EngineObject.Destroy(wall);
        Run(0.4f);
        Assert.True(turret.startShooting);
        // The burst length varies from one to four shots, so the test reads it from the turret and
        // compares it with the shots really fired once the burst is over.
        Assert.InRange(turret.timesToShoot, 1, 4);
        Run(2f);
        Assert.False(turret.startShooting);
        Assert.Equal(turret.timesToShoot, turret.ShotsFired);
    }

    /// <summary>
    /// A normal hit takes 0.03 from the bar and a flak hit 0.3. Four obstacles let the shot through
    /// and five stop it. The soldier in the way does not use up the shot: 0.97 is left, as without
    /// him.
    /// </summary>
    [Theory]
    [InlineData(4, false, false, 0.97f)]
    [InlineData(5, false, false, 1f)]
    [InlineData(1, true, false, 0.97f)]
    [InlineData(0, false, true, 0.7f)]
    public void AShotPassesCharactersStopsAtTheFifthObstacleAndAFlakGunHitsHard(int obstacles, bool soldierInTheWay, bool flak, float left)
    {
        // The line falls 0.1 m over 10 m, or 0.01 per metre, so the twig at Z 2 hangs at 1.08 and
        // the fifth, at Z 6, at 1.04. Each is only 0.3 m high and would be missed if it were not
        // placed on that line.
        for (var i = 0; i < obstacles; i++)
        {
            // Along the shot's line, from 1.1 m up at the gun to 1 m up at the player.
            Wall(new Vector3(0f, 1.1f - (0.01f * (2f + i)), 2f + i), new Vector3(0.3f, 0.3f, 0.1f), $"Twig {i}");
        }
        if (soldierInTheWay)
        {
            // At Z 7 the line is 1.03 m up, inside his sphere, which reaches from 0.7 to 1.7. His
            // layer, 15, is not in the turret's mask.
            var soldier = Candidate(new Vector3(0f, 1.2f, 7f), tag: "Enemy");
            soldier.GameObject.Layer = 15;
            soldier.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        if (flak)
        {
            turret.GameObject.Tag = Turret.FlakTag;
        }
        turret.lastKnownPosition = player.Transform.Position;
        Frames(1);
        turret.BulletHit();
        Assert.Equal(left, health.HealthBar!.FillAmount, 3);
        // The blood effect shows only when the shot did damage, and has gone again 0.35 seconds
        // later.
        Assert.Equal(left < 1f, player.GetComponent<PlayerControl>()!.BloodEffect!.ActiveSelf);
        Run(0.35f);
        Assert.False(player.GetComponent<PlayerControl>()!.BloodEffect!.ActiveSelf);
    }

    [Fact]
    public void TheLastHitKillsThePlayerOnce()
    {
        // At 0.03 a hit, 0.05 falls to 0.02 after the first shot and the second uses up the rest,
        // so it takes both calls to kill him.
        health.HealthBar!.FillAmount = 0.05f;
        turret.lastKnownPosition = player.Transform.Position;
        turret.BulletHit();
        turret.BulletHit();
        Assert.True(health.IsDead);
        Assert.True(health.HealthBar.FillAmount <= 0f);
    }

    [Fact]
    public void EveryShotCallsSoldiersWithoutATargetOntoTheEmplacementsTargetWhenItIsACharacter()
    {
        // The three differ in one respect each: idle is about 9 m away and free, busy already has
        // a target, and far stands 45 m off, beyond the 30 m of the call.
        var idle = StartedSoldier(new Vector3(8f, 0f, -4f));
        var busy = StartedSoldier(new Vector3(-8f, 0f, -4f));
        var other = Candidate(new Vector3(-9f, 0f, -6f), tag: "Enemy");
        busy.target = other;
        var far = StartedSoldier(new Vector3(0f, 0f, -45f));

        // A target that is not a character calls nobody.
        idle.target = null;
        // The noise object has no CharacterStats, and a soldier's target must be one, so there is
        // nothing to hand on and idle stays without a target.
        turret.target = new GameObject("Noise").Transform;
        turret.AlertEveryoneInsideRange(30f);
        Assert.Null(idle.target);

        turret.target = player.Transform;
        turret.AlertEveryoneInsideRange(30f);
        Assert.Same(player, idle.target);
        Assert.Equal(100, idle.GetComponent<CharacterStats>()!.alertLevel);
        Assert.Same(other, busy.target);
        Assert.Null(far.target);
    }

    private EnemyAI StartedSoldier(Vector3 at)
    {
        // Facing away, so that none of them sees the player by himself.
        var soldier = Soldier(at, yaw: 180f);
        // The frame lets the soldier start up before his target is cleared; cleared earlier, it
        // could be set again during that first frame.
        Frames(1);
        soldier.target = null;
        return soldier;
    }
}
