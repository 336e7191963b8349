/*
 * Feeds hand-made hits to HandleShooting.ShootingBehaviour and checks what the target, the level
 * counters, the score and nearby creatures do in return. xUnit builds the class anew for each
 * test, so the base constructor gives each one a fresh player and gun, a kill-all count of 3, a
 * herd count of 2 and no points. A test places its targets, lets them start, builds a hit with
 * HitOn, shoots and then reads the state. HitOn takes the collider from the very object it is
 * given, so that object needs one before the hit is built.
 */
using System.Numerics;
using Ferngate.Engine;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>What one hit of the player's gun does to what it meets.</summary>
public sealed class ShotResolutionTests : ShotTest
{
    /// <summary>Builds the target of a row; returns what the shot hits and the creature's record.</summary>
    private (GameObject Hit, Func<float> Health, Func<bool> Dead, Func<bool> TurnedOnPlayer, Func<bool> Listed) Target(string what, float health)
    {
        var at = new Vector3(0f, 0f, 12f);
        if (what.StartsWith("dino", StringComparison.Ordinal) || what.StartsWith("plant-eater", StringComparison.Ordinal))
        {
            // The second word picks the zone's mark: "dino arm" gives "arm" and sets only
            // ArmShoot. "unmarked" and "body" match no mark, so the zone keeps all five false.
            var part = what.Split(' ')[1];
            var (brain, zone) = DinoWithPart(at, z =>
            {
                z.HeadShoot = part == "head";
                z.ArmShoot = part == "arm";
                z.LegShoot = part == "leg";
                z.ChestShoot = part == "chest";
                z.TailShoot = part == "tail";
            }, plantEater: what.StartsWith("plant-eater", StringComparison.Ordinal), health: health);
            var stats = brain.GetComponent<Dino_Stats>()!;
            // For "body" the hit lands on the dinosaur's own object, otherwise on the zone. The
            // functions read the records when called, so they show the state after the shot.
            // Listed joins both scheduler lists with "or": a killed dinosaur has to be gone from
            // both for it to be false.
            return (part == "body" ? brain.GameObject : zone.GameObject, () => stats.health, () => stats.IsKilled,
                () => Hunts(brain, player), () => dinos.AllEnemies.Contains(brain) || dinos.overrideUpdateOrder.Contains(brain));
        }
        var soldier = StartedSoldier(at);
        var record = soldier.GetComponent<CharacterStats>()!;
        // Written after the soldier has started and run a frame, so the row's health is what the
        // shot meets.
        record.health = health;
        record.DogAttacking = what == "dog-held soldier";
        // "soldier body" and "dog-held soldier" both fall to the last arm and hit the soldier's
        // own object; they differ only in DogAttacking.
        var hit = what switch
        {
            "soldier head" => Bone(soldier, "Head"),
            "soldier limb" => Bone(soldier, "LeftForeArm"),
            _ => soldier.GameObject,
        };
        // A soldier counts as turned on the player when his alert level is exactly 100, which the
        // rows also expect of one killed by a body or limb shot, but not by a head shot.
        return (hit, () => record.health, () => record.dead, () => record.alertLevel == 100,
            () => soldier.enManager!.AllEnemies.Contains(soldier));
    }

    /// <summary>
    /// A plain hit takes 40, so 100 becomes 60 and 30 becomes -10; health is not clamped at zero. A
    /// dinosaur's head takes four times that, 30 - 160 = -130, while a soldier's head shot leaves
    /// exactly 0 from 100. A killed meat-eater or soldier moves kill-all from 3 to 2, a killed
    /// plant-eater moves the herd from 2 to 1. Points come only with a kill through a marked zone:
    /// the arm hit that leaves 60 scores 0, the one that kills scores 20.
    /// </summary>
    [Theory]
    // what is hit, health before and after, killed, kill-all left, plant-eaters left, points, turned on the player
    // (a dinosaur the shot kills no longer hunts)
    [InlineData("dino arm", 100f, 60f, false, 3, 2, 0, true)]
    [InlineData("dino head", 30f, 30f - (4f * GunDamage), true, 2, 2, 50, false)]
    [InlineData("dino arm", 30f, -10f, true, 2, 2, 20, false)]
    [InlineData("dino leg", 30f, -10f, true, 2, 2, 15, false)]
    [InlineData("dino chest", 30f, -10f, true, 2, 2, 30, false)]
    [InlineData("dino tail", 30f, -10f, true, 2, 2, 10, false)]
    [InlineData("dino unmarked", 30f, -10f, true, 2, 2, 0, false)]
    [InlineData("dino body", 30f, -10f, true, 2, 2, 0, false)]
    [InlineData("plant-eater head", 30f, 30f - (4f * GunDamage), true, 3, 1, 50, false)]
    [InlineData("plant-eater body", 100f, 60f, false, 3, 2, 0, true)]
    [InlineData("soldier body", 100f, 60f, false, 3, 2, 0, true)]
    [InlineData("soldier body", 30f, -10f, true, 2, 2, 0, true)]
    [InlineData("soldier head", 100f, 0f, true, 2, 2, 0, false)]
    [InlineData("soldier limb", 100f, 60f, false, 3, 2, 0, true)]
    [InlineData("soldier limb", 30f, -10f, true, 2, 2, 0, true)]
    [InlineData("dog-held soldier", 100f, 100f, false, 3, 2, 0, false)]
    public void A_hit_damages_counts_scores_and_alerts_by_target(string what, float before, float after, bool killed,
        int killAllLeft, int plantEatersLeft, int points, bool turned)
    {
        var target = Target(what, before);

        gun.hit = HitOn(target.Hit);
        gun.ShootingBehaviour(gun.hit);
        Frames(1);

        // Exact comparison of floats holds here because the amounts are whole numbers, which a
        // float stores without rounding.
        Assert.Equal(after, target.Health());
        Assert.Equal(killed, target.Dead());
        Assert.Equal(killAllLeft, killAll.Counter);
        Assert.Equal(plantEatersLeft, plantEaters.Counter);
        Assert.Equal(points, manager.TotalPoints);
        Assert.Equal(turned, target.TurnedOnPlayer());
        // A killed creature has left its scheduler.
        Assert.Equal(!killed, target.Listed());
    }

    /// <summary>
    /// Both dinosaurs start at 30, so one hit of 40 kills either. The first is hit on its leg zone,
    /// the second on its own object although it also carries a head zone, which shows that the
    /// collider hit decides the pop-up and the part count.
    /// </summary>
    [Fact]
    public void A_killing_body_part_hit_shows_the_part_in_the_pop_up_but_a_body_kill_shows_nothing()
    {
        var (raptor, zone) = DinoWithPart(new Vector3(0f, 0f, 12f), z => z.LegShoot = true, health: 30f);
        gun.hit = HitOn(zone);
        gun.ShootingBehaviour(gun.hit);
        Assert.Equal("LEG SHOT", popup.Text);
        Assert.Equal(1, manager.LegShoots);

        var (other, _) = DinoWithPart(new Vector3(5f, 0f, 12f), z => z.HeadShoot = true, health: 30f);
        // The first kill left "LEG SHOT" in the label, so a marker text is needed to tell "not
        // written" from "written again".
        popup.Text = "untouched";
        gun.hit = HitOn(other);
        gun.ShootingBehaviour(gun.hit);
        Assert.True(other.GetComponent<Dino_Stats>()!.IsKilled);
        Assert.Equal("untouched", popup.Text);
        Assert.Equal(0, manager.HeadShoots);
        Assert.True(raptor.GetComponent<Dino_Stats>()!.IsKilled);
    }

    /// <summary>
    /// The wounded dinosaur keeps 60 of its 100 health. The near one stands 10 m from it and the
    /// far one 25 m, so the call must reach the first and not the second. The dead one is also 10 m
    /// away, so distance cannot explain why it stays out.
    /// </summary>
    [Fact]
    public void A_wounded_dinosaur_brings_its_living_neighbours_but_not_the_dead()
    {
        var (hit, zone) = DinoWithPart(new Vector3(0f, 0f, 30f), z => z.ArmShoot = true);
        var (near, _) = DinoWithPart(new Vector3(10f, 0f, 30f), z => z.ChestShoot = true);
        var (far, _) = DinoWithPart(new Vector3(0f, 0f, 55f), z => z.ChestShoot = true);
        var (dead, _) = DinoWithPart(new Vector3(-10f, 0f, 30f), z => z.ChestShoot = true);
        DinoKill.Kill(dead);

        gun.ShootingBehaviour(HitOn(zone));

        Assert.True(Hunts(hit, player));
        Assert.True(Hunts(near, player));
        Assert.False(Hunts(far, player));
        Assert.False(Hunts(dead, player));
    }

    [Fact]
    public void An_egg_counts_down_and_breaks()
    {
        // Counter puts one child under the object before switching it on, and the egg itself joins
        // only afterwards; one broken egg must bring the count to 0 and call the panel once.
        var eggs = Counter<EggCount>("Eggs", 1);
        var egg = new GameObject("Egg");
        egg.Transform.SetParent(eggs.Transform, false);
        egg.AddComponent<SphereCollider>();
        var broken = new GameObject("Broken");
        broken.Transform.SetParent(egg.Transform, false);
        // Starts hidden, so the last assertion can only pass if the hit swaps the whole egg for
        // the broken one.
        broken.SetActive(false);
        egg.AddComponent<DinoEgg>();
        Frames(1);

        gun.ShootingBehaviour(HitOn(egg));

        Assert.Equal(0, eggs.Counter);
        Assert.Equal(1, eggs.PanelCalls);
        Assert.False(egg.ActiveSelf);
        Assert.True(broken.ActiveSelf);
    }

    [Fact]
    public void A_tanker_model_moves_the_chain_on_once()
    {
        var next = new GameObject("Next Point");
        next.SetActive(false);
        var point = new GameObject("Point").AddComponent<PointCollision>();
        // The tanker's parent holds the chain whose next point the blast reveals.
        var chain = new GameObject("Tankers").AddComponent<PointsCollection>();
        // The first entry is null and the second hidden: the blast has to step to index 1 and show
        // that object, which also becomes the static PointsCollection.Object.
        chain.Points = [null, next];
        var tanker = new GameObject("Tanker") { Layer = 26 };
        tanker.Transform.SetParent(chain.Transform, false);
        tanker.AddComponent<BoxCollider>();
        var model = tanker.AddComponent<ModelDestroy>();
        model.Tanker = true;
        Frames(1);

        gun.ShootingBehaviour(HitOn(tanker));
        // Switches the tanker on again so that the second shot meets an active object; the call
        // counts of 1 then show that the repeat is ignored by more than the object being hidden.
        tanker.SetActive(true);
        gun.ShootingBehaviour(HitOn(tanker));

        Assert.Equal(1, model.DestroyCalls);
        Assert.Equal(1, point.MainFunctionalityCalls);
        Assert.True(next.ActiveSelf);
        Assert.Same(next, PointsCollection.Object);
    }

    /// <summary>
    /// Measured from the tank at (0, 1, 20), Near is about 7 m away, Edge about 36 m and Far about
    /// 45 m, so the 40 m limit falls between the last two. Two deaths take kill-all from 3 to 1.
    /// The second shot must change nothing: the tanker count stays at 0 and the model is destroyed
    /// once.
    /// </summary>
    [Fact]
    public void A_fuel_tanker_blast_kills_the_soldiers_within_40_m_once_and_wins_on_the_last_tanker()
    {
        var tankers = new GameObject("Tankers").AddComponent<TankerCount>();
        var truck = new GameObject("Truck");
        truck.Transform.SetParent(tankers.Transform, false);
        // ModelDestroy sits on the truck while the shot hits its child, so the gun has to find it
        // from the parent.
        var model = truck.AddComponent<ModelDestroy>();
        var tank = new GameObject("Tank") { Layer = 26 };
        tank.Transform.SetParent(truck.Transform, false);
        tank.Transform.Position = new Vector3(0f, 1f, 20f);
        tank.AddComponent<BoxCollider>();
        var near = StartedSoldier(new Vector3(5f, 0f, 25f), "Near");
        var edge = StartedSoldier(new Vector3(-30f, 0f, 40f), "Edge");
        var far = StartedSoldier(new Vector3(0f, 0f, 65f), "Far");
        Assert.Equal(1, TankerCount.Count);
        // Brings the colliders to the positions just set before the blast looks for what is near.
        Physics.SyncTransforms();

        gun.ShootingBehaviour(HitOn(tank));
        gun.ShootingBehaviour(HitOn(tank));

        Assert.True(near.charStats!.dead);
        Assert.True(edge.charStats!.dead);
        Assert.False(far.charStats!.dead);
        Assert.Equal(1, killAll.Counter);
        Assert.Equal(0, TankerCount.Count);
        Assert.Equal(1, model.DestroyCalls);
        // The win is scheduled on the gun as a delayed call, so the test looks for the pending
        // call and not for its result.
        Assert.True(gun.IsInvoking(nameof(HandleShooting.GameComplete)));
    }

    [Fact]
    public void A_scientist_reports_to_the_chain_and_falls()
    {
        var scientist = new GameObject("Scientist");
        scientist.AddComponent<CapsuleCollider>();
        var point = new GameObject("Point").AddComponent<PointCollision>();
        point.Transform.SetParent(scientist.Transform, false);
        Frames(1);

        // Built before the shot, because the shot removes the collider that HitOn reads.
        var hit = HitOn(scientist);
        gun.ShootingBehaviour(hit);
        Frames(1);

        Assert.Null(scientist.GetComponent<CapsuleCollider>());
        Assert.Equal(1, point.BulletHitObjectiveCalls);
    }

    [Fact]
    public void A_gunner_stops_the_turret_and_counts_once_as_a_crew()
    {
        var crews = Counter<EnemyCount1>("Crews", 1);
        crews.KillAllEnemies = true;
        var emplacement = new GameObject("Emplacement");
        // The turret is two levels above the gunner, so stopping it means searching past the seat.
        emplacement.AddComponent<Turret>();
        var seat = new GameObject("Seat");
        seat.Transform.SetParent(emplacement.Transform, false);
        var gunner = new GameObject("Gunner") { Layer = 28 };
        gunner.Transform.SetParent(seat.Transform, false);
        gunner.AddComponent<CapsuleCollider>();
        gunner.AddComponent<RagdollEnable>();
        // A gunner's record only marks him for the crew count: with health left he would be shot as a soldier.
        gunner.AddComponent<CharacterStats>().health = 0f;
        Frames(1);
        // The same hit serves both shots, so the second reports a gunner who is already down; the
        // crew count must still fall only from 1 to 0, with one panel call.
        var hit = HitOn(gunner);

        gun.ShootingBehaviour(hit);
        gun.ShootingBehaviour(hit);
        Frames(1);

        Assert.Null(emplacement.GetComponent<Turret>());
        Assert.Equal(0, crews.Counter);
        Assert.Equal(1, crews.PanelCalls);
    }

    /// <summary>
    /// The roof is at z = 40: Near is 6 m from it, the turret 5 m and Far 15 m. The soldier takes
    /// the player's CharacterStats as target, the turret the player's Transform.
    /// </summary>
    [Fact]
    public void A_shot_on_a_noisy_surface_brings_what_is_within_10_m()
    {
        var tin = new GameObject("Tin Roof") { Layer = 24 };
        tin.Transform.Position = new Vector3(0f, 0f, 40f);
        tin.AddComponent<BoxCollider>();
        var near = StartedSoldier(new Vector3(6f, 0f, 40f), "Near");
        var far = StartedSoldier(new Vector3(0f, 0f, 55f), "Far");
        var turret = new GameObject("Turret");
        turret.Transform.Position = new Vector3(0f, 0f, 45f);
        turret.AddComponent<SphereCollider>();
        var aim = turret.AddComponent<Turret>();
        Physics.SyncTransforms();

        gun.ShootingBehaviour(HitOn(tin));

        Assert.Same(player, near.target);
        Assert.Equal(EnemyAI.AIstates.chase, near.aiStates);
        Assert.Null(far.target);
        Assert.Same(player.Transform, aim.target);
    }
}
