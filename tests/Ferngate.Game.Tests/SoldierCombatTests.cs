/*
 * Puts soldiers in a small scene, with a player 12 m along +Z, and checks how they shoot, take
 * cover and alert one another. A test makes its soldiers, steps two frames so that they start,
 * usually gives them a target through Spot, then calls a behaviour method itself or lets time run.
 * Shooter supplies a soldier who fires when told to, and Crate supplies cover whose spots turn
 * with its yaw. Results are read from the soldiers and from the player's singletons. Tests that
 * call a method straight after placing colliders call Physics.SyncTransforms first, so that
 * physics queries see them.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Shots at the player, bursts, cover spots and the spreading of alerts.</summary>
public sealed class SoldierCombatTests : SoldierTest
{
    private readonly CharacterStats player;

    public SoldierCombatTests()
    {
        // Ground bakes the navigation mesh from what the scene holds at that moment, so walls,
        // crates and soldiers added later are not part of the bake.
        Ground();
        player = Player(new Vector3(0f, 0f, 12f));
    }

    /// <summary>A soldier out of the scheduler, so that only the shots the test fires land.</summary>
    private EnemyAI Shooter()
    {
        var soldier = Soldier(Vector3.Zero);
        // Soldier returns him awake but not started; these frames start him, and enManager is read
        // right after.
        Frames(2);
        soldier.enManager!.RemoveFromLists(soldier);
        Spot(soldier, player);
        // The field is static, so the zero holds for every soldier in the test, not just this one.
        AttackBehavior.baseOffset = 0f;
        return soldier;
    }

    /// <summary>Thin walls across the line of fire at the given distances from the soldier.</summary>
    private static void WallsAt(params float[] distances)
    {
        foreach (var z in distances)
        {
            // Centred at 1.5 m and 3 m high, the wall stands from the ground up and covers x from
            // -1.5 to 1.5 around the line to the player.
            Wall(new Vector3(0f, 1.5f, z), new Vector3(3f, 3f, 0.1f));
        }
        // The shot is fired with no frame in between, so the new colliders must be handed to
        // physics here.
        Physics.SyncTransforms();
    }

    /// <summary>
    /// With the player at 12 m, walls at 2, 4, 6 and 8 still let the shot through, and a fifth at
    /// 10 stops it. The last row has six walls, but 14, 16 and 18 lie beyond the player, so three
    /// count. A walk in any other order could use up the allowance on those and miss him.
    /// </summary>
    [Theory]
    [InlineData(new float[0], true)]
    [InlineData(new[] { 2f, 4f, 6f, 8f }, true)]
    [InlineData(new[] { 2f, 4f, 6f, 8f, 10f }, false)]
    // Walls behind the player come later in the walk, nearest first, and cost nothing.
    [InlineData(new[] { 2f, 4f, 6f, 14f, 16f, 18f }, true)]
    public void AShotWalksItsHitsNearestFirstWithFiveMissesAllowed(float[] walls, bool hits)
    {
        var soldier = Shooter();
        WallsAt(walls);

        soldier.attackBehavior!.BulletHit();

        // One hit takes 0.01 off a full bar of 1, and a stopped shot leaves it untouched.
        Assert.Equal(hits ? 0.99f : 1f, PlayerHealth.Instance!.HealthBar!.FillAmount, 5);
        Assert.Equal(hits, PlayerControl.Instance!.BloodEffect!.ActiveSelf);
        // The indicator keeps the shooter's object so the arrow can point at him; after a miss it
        // must still be null.
        Assert.Equal(hits ? soldier.GameObject : null, PainDirectionIndicator.Instance!.Target);
    }

    [Fact]
    public void AHitTurnsTheArrowAndFlashesTheBloodForAMoment()
    {
        var soldier = Shooter();

        soldier.attackBehavior!.BulletHit();
        Assert.True(PainDirectionIndicator.Instance!.arrow!.GameObject.ActiveSelf);
        // The two effects end at different times: the blood must be gone within 0.4 s, while the
        // arrow has until 2.4 s after the hit.
        Run(0.4f);
        Assert.False(PlayerControl.Instance!.BloodEffect!.ActiveSelf);
        Run(2f);
        Assert.False(PainDirectionIndicator.Instance.arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void OtherSoldiersInTheLineOfFireDoNotStopTheShot()
    {
        var soldier = Shooter();
        // He stands between the shooter and the player at 12 m. Yaw 180 turns him towards -Z, so
        // he has his back to the player.
        Soldier(new Vector3(0f, 0f, 5f), 180f, "Comrade");
        Frames(2);
        Physics.SyncTransforms();

        soldier.attackBehavior!.BulletHit();

        Assert.Equal(0.99f, PlayerHealth.Instance!.HealthBar!.FillAmount, 5);
    }

    [Fact]
    public void TheLastHitEndsThePlayersLife()
    {
        var soldier = Shooter();
        // Less than the 0.01 one hit costs, so the subtraction would go below zero; the exact 0
        // expected further down shows that the bar is clamped.
        PlayerHealth.Instance!.HealthBar!.FillAmount = 0.005f;

        soldier.attackBehavior!.BulletHit();
        // Death shows as the CharacterStats component being gone from the player's object, so a
        // frame passes before it is looked up.
        Frames(1);

        Assert.Equal(0f, PlayerHealth.Instance.HealthBar!.FillAmount);
        Assert.Null(player.GameObject.GetComponent<CharacterStats>());
    }

    /// <summary>
    /// The alert goes out when timesShot reaches timesToShoot - 1. A burst of 4 is silent after
    /// shot 2 and alerts at shot 3. A burst of 1 would need to alert at shot 0, so its single shot
    /// alerts nobody.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(4, 2, false)]
    [InlineData(4, 3, true)]
    public void ABurstAlertsSoldiersWithin10mAfterItsLastButOneShot(int shots, int fired, bool alerted)
    {
        var soldier = Shooter();
        // At 6 m he is inside the radius and the other, at 14 m, is outside. Both face -Z, away
        // from the player, so a change of state comes from the alert and not from their own sight.
        var near = Soldier(new Vector3(6f, 0f, 0f), 180f, "Near");
        var far = Soldier(new Vector3(14f, 0f, 0f), 180f, "Far");
        Frames(2);
        Physics.SyncTransforms();
        var attack = soldier.attackBehavior!;
        attack.startShooting = true;
        attack.timesToShoot = shots;
        attack.timesShot = 0;

        for (var i = 0; i < fired; i++)
        {
            // Set again before each call so that every call fires one shot; the timesShot check
            // below depends on that.
            attack.shootR = 1f;
            attack.ShootingBehaviour();
        }

        Assert.Equal(fired, attack.timesShot);
        // No frame has run since the last shot, so the alert must change the state and target
        // within the ShootingBehaviour call itself.
        Assert.Equal(alerted ? EnemyAI.AIstates.hastarget : EnemyAI.AIstates.patrol, near.aiStates);
        Assert.Equal(alerted ? player : null, near.target);
        Assert.Equal(EnemyAI.AIstates.patrol, far.aiStates);
    }

    [Fact]
    public void BurstsInTheOpenLowerTheHealthBar()
    {
        // Unlike Shooter, this soldier stays in the scheduler, so Run drives his bursts through
        // the normal ticks.
        var soldier = Soldier(Vector3.Zero);
        Frames(2);
        Spot(soldier, player);
        soldier.AI_State_Attack();

        Run(6f);

        var fill = PlayerHealth.Instance!.HealthBar!.FillAmount;
        // At 0.01 a hit, the upper bound demands at least one hit, since 0.99 is below 0.995, and
        // the lower bound allows at most fifty.
        Assert.InRange(fill, 0.5f, 0.995f);
        Assert.Equal(EnemyAI.AIstates.attack, soldier.aiStates);
    }

    /// <summary>A crate with two front-list spots behind its front face (local -Z) and one back-list spot before it (local +Z).</summary>
    private static CoverPosition Crate(Vector3 position, float yaw)
    {
        var crate = new GameObject("Crate");
        crate.Transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        crate.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1.2f, 0.7f);
        var cover = crate.AddComponent<CoverPosition>();
        // Within this method the local function hides the inherited Spot that gives a soldier his
        // target.
        CoverBase Spot(string side, string name, Vector3 local)
        {
            // The second "Front" call finds the group made by the first, so F1 and F2 share one
            // parent.
            var group = crate.Transform.Find(side)?.GameObject ?? new GameObject(side);
            // Keeping the local pose makes the spots follow the crate. With the crate at (0, 0, 4)
            // and yaw 0, F2 lands at (0.6, 0, 3); with yaw 180 it lands at (-0.6, 0, 5).
            group.Transform.SetParent(crate.Transform, worldPositionStays: false);
            var spot = new GameObject(name).Transform;
            spot.SetParent(group.Transform, worldPositionStays: false);
            spot.LocalPosition = local;
            return new CoverBase { positionObject = spot };
        }
        cover.FrontPositions.Add(Spot("Front", "F1", new Vector3(-0.6f, 0f, -1f)));
        cover.FrontPositions.Add(Spot("Front", "F2", new Vector3(0.6f, 0f, -1f)));
        cover.BackPositions.Add(Spot("Back", "B1", new Vector3(0f, 0f, 1f)));
        return cover;
    }

    [Fact]
    public void CoverTakesTheLastFreeSpotOnTheFarSideAndIsHeldUntilTheSoldierLeaves()
    {
        var soldier = Soldier(Vector3.Zero);
        // At yaw 0 the front spots lie at z = 3, with the crate between them and the player at z =
        // 12. Both are free, and the later one in the list, F2, is expected.
        var cover = Crate(new Vector3(0f, 0f, 4f), 0f);
        Frames(2);
        Spot(soldier, player);
        soldier.AI_State_Cover();

        Run(4f);

        Assert.True(cover.FrontPositions[1].occupied);
        Assert.False(cover.FrontPositions[0].occupied);
        Assert.Same(cover.FrontPositions[1], soldier.attackBehavior!.currentCoverPosition);
        Assert.True(soldier.charStats!.hasCover);
        Assert.Equal(EnemyAI.AIstates.attack, soldier.aiStates);
        Assert.InRange(Vector3.Distance(soldier.Transform.Position, cover.FrontPositions[1].positionObject!.Position), 0f, 1f);

        // Leaving for a chase must undo both halves of the claim: the spot's occupied flag and the
        // soldier's hasCover. A flag left behind would keep the spot from other soldiers.
        soldier.AI_State_Chase();
        Frames(2);
        Assert.False(cover.FrontPositions[1].occupied);
        Assert.False(soldier.charStats.hasCover);
    }

    [Fact]
    public void ATargetBehindTheCoverSendsTheSoldierToItsBackSpot()
    {
        var soldier = Soldier(Vector3.Zero);
        // Turned by 180 degrees, the front spots move to z = 5, on the player's side, and B1 moves
        // to z = 3, where the crate shields it.
        var cover = Crate(new Vector3(0f, 0f, 4f), 180f);
        Frames(2);
        Spot(soldier, player);
        Physics.SyncTransforms();
        soldier.AI_State_Cover();

        soldier.attackBehavior!.FindCover();

        Assert.Same(cover.BackPositions[0], soldier.attackBehavior.currentCoverPosition);
    }

    [Fact]
    public void ALaterCoverSearchAllocatesNothingAndStillTakesTheNearestCover()
    {
        var soldier = Soldier(Vector3.Zero);
        // The crates are made out of order on purpose: they lie about 9.5, 4.1 and 8.5 m from the
        // soldier, so the expected order near, middle, far can come only from sorting by distance.
        var far = Crate(new Vector3(3f, 0f, 9f), 0f);
        var near = Crate(new Vector3(-1f, 0f, 4f), 0f);
        var middle = Crate(new Vector3(6f, 0f, 6f), 0f);
        Frames(2);
        Spot(soldier, player);
        Physics.SyncTransforms();
        soldier.AI_State_Cover();
        var attack = soldier.attackBehavior!;
        attack.FindCover();
        Assert.Same(near.FrontPositions[1], attack.currentCoverPosition);

        // The first spot is taken: the next search takes the other spot of the same crate, then the crate is used up.
        attack.findCoverPositions = false;
        // The search above falls outside the measured span, so whatever it allocates does not
        // count. Nothing but FindCover may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        attack.FindCover();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Same(near.FrontPositions[0], attack.currentCoverPosition);
        Assert.Equal([near.Transform, middle.Transform, far.Transform], attack.coverPositions);
    }

    [Fact]
    public void WithNoCoverNearerThanTheTargetTheSoldierSearchesFourTimesThenFightsInTheOpen()
    {
        var soldier = Soldier(Vector3.Zero);
        // The crate at 45 m is farther away than the player, moved to 40 m, so the search finds
        // nothing it may use.
        var cover = Crate(new Vector3(0f, 0f, 45f), 0f);
        player.Transform.Position = new Vector3(0f, 0f, 40f);
        Frames(2);
        Spot(soldier, player);
        Physics.SyncTransforms();
        soldier.AI_State_Cover();
        var attack = soldier.attackBehavior!;

        for (var i = 0; i < 4; i++)
        {
            attack.CoverBehavior();
            Assert.Equal(EnemyAI.AIstates.cover, soldier.aiStates);
        }
        // Four calls leave him in the cover state; the fifth gives up and switches to attack,
        // without cover and with no spot claimed.
        attack.CoverBehavior();

        Assert.Equal(EnemyAI.AIstates.attack, soldier.aiStates);
        Assert.False(soldier.charStats!.hasCover);
        Assert.DoesNotContain(cover.FrontPositions.Concat(cover.BackPositions), s => s.occupied);
    }

    [Fact]
    public void AnInvalidCoverIsLeftAndTheNextOpenAttackIsInTheOpen()
    {
        var soldier = Soldier(Vector3.Zero);
        var cover = Crate(new Vector3(0f, 0f, 4f), 0f);
        Frames(2);
        Spot(soldier, player);
        var spot = cover.FrontPositions[1];
        // The claim is set by hand in all three places that describe it: the spot, the behaviour
        // and the character's stats.
        spot.occupied = true;
        soldier.attackBehavior!.currentCoverPosition = spot;
        soldier.charStats!.hasCover = true;
        soldier.AI_State_Attack();
        // The target was last seen on the soldier's side of the crate: the spot no longer hides him.
        soldier.lastKnownPosition = new Vector3(0f, 1f, -3f);
        soldier.attackBehavior.attackR = 10f;

        soldier.attackBehavior.AttackFromCover();

        // The spot at z = 3 would still hide him from the player's real place at z = 12, so this
        // outcome shows that the check goes by lastKnownPosition.
        Assert.False(spot.occupied);
        Assert.False(soldier.charStats.hasCover);
        Assert.Equal(EnemyAI.AIstates.cover, soldier.aiStates);
    }

    [Fact]
    public void AnAlertReachesPatrolsOnTheSameLayerWithinTheRadiusAndTurretsThere()
    {
        var caller = Soldier(Vector3.Zero, 0f, "Caller");
        var near = Soldier(new Vector3(5f, 0f, 0f), 0f, "Near");
        var busy = Soldier(new Vector3(-5f, 0f, 0f), 0f, "Busy");
        var far = Soldier(new Vector3(15f, 0f, 0f), 0f, "Far");
        var otherLayer = Soldier(new Vector3(0f, 0f, -5f), 0f, "Other Layer");
        var turret = new GameObject("Turret") { Layer = SoldierRig.FleshLayer };
        turret.Transform.Position = new Vector3(0f, 0f, 6f);
        turret.AddComponent<SphereCollider>();
        var gun = turret.AddComponent<Turret>();
        Frames(2);
        // Changed after he has started; he stands 5 m away, well inside the radius, so his layer
        // is what keeps him out.
        otherLayer.GameObject.Layer = 16;
        busy.AI_State_Chase();
        Spot(caller, player);
        Physics.SyncTransforms();

        caller.alliesBehavior!.AlertEveryoneInsideRange(10f);

        Assert.Equal(EnemyAI.AIstates.hastarget, near.aiStates);
        Assert.Same(player, near.target);
        Assert.Equal(10, near.charStats!.alertLevel);
        // A soldier already chasing keeps his state, although he is as close as the one who is
        // alerted.
        Assert.Equal(EnemyAI.AIstates.chase, busy.aiStates);
        Assert.Equal(EnemyAI.AIstates.patrol, far.aiStates);
        Assert.Equal(EnemyAI.AIstates.patrol, otherLayer.aiStates);
        Assert.Same(player.Transform, gun.target);
    }

    [Fact]
    public void AnAlertTowardsThePlayerPullsEverySoldierInTheRadiusIntoAChase()
    {
        var caller = Soldier(Vector3.Zero, 0f, "Caller");
        var inCover = Soldier(new Vector3(5f, 0f, 0f), 0f, "In Cover");
        var turret = new GameObject("Turret") { Layer = SoldierRig.FleshLayer };
        turret.Transform.Position = new Vector3(0f, 0f, 6f);
        turret.AddComponent<SphereCollider>();
        var gun = turret.AddComponent<Turret>();
        Frames(2);
        inCover.AI_State_Cover();
        Physics.SyncTransforms();

        caller.alliesBehavior!.AlertEveryoneInsideRangeTowardsPlayer(20f, player);

        // The caller is in the list too: he was given no target beforehand, so his chase and
        // target come from this call. A soldier in cover is pulled out as well, not just those on
        // patrol.
        foreach (var soldier in new[] { caller, inCover })
        {
            Assert.Equal(EnemyAI.AIstates.chase, soldier.aiStates);
            Assert.Same(player, soldier.target);
            Assert.True(soldier.charStats!.alert);
        }
        Assert.Same(player.Transform, gun.target);
    }

    [Fact]
    public void AttackingAlertsOnlyTheListedAlliesStillOnPatrol()
    {
        var caller = Soldier(Vector3.Zero, 0f, "Caller");
        var ally = Soldier(new Vector3(30f, 0f, 0f), 0f, "Ally");
        var chasing = Soldier(new Vector3(-30f, 0f, 0f), 0f, "Chasing");
        // He stands 3 m away but is not in AlliesNear, while the listed two are 30 m away:
        // membership of the list decides, not distance.
        var stranger = Soldier(new Vector3(3f, 0f, 0f), 0f, "Stranger");
        caller.AlliesNear = [ally, chasing];
        Frames(2);
        chasing.AI_State_Chase();
        Spot(caller, player);

        caller.AI_State_Attack();

        Assert.Equal(EnemyAI.AIstates.hastarget, ally.aiStates);
        Assert.Same(player, ally.target);
        Assert.Equal(EnemyAI.AIstates.chase, chasing.aiStates);
        Assert.Equal(EnemyAI.AIstates.patrol, stranger.aiStates);
    }
}
