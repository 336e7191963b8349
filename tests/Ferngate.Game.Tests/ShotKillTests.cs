/*
 * Fires the player's guns at soldiers and dinosaurs and checks damage, kill counts, alerts,
 * banners and the bullet camera. A shot goes in by one of two ways: a hit built with HitOn is
 * handed straight to ShootingBehaviour, or the view is aimed with AimAt and RaycastShoot finds the
 * hit itself. The gun, player, kill counter, score manager and banners are shared fields from the
 * base class, so shots within a test add up. KillBy and LeftGunAt wrap the longer set-ups, and Run
 * or Frames moves time on for what is timed.
 */
using System.Numerics;
using Ferngate.Engine;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>Kills counted once whatever the path, head shots, the alerts a shot raises, streaks, the second gun and the bullet camera.</summary>
public sealed class ShotKillTests : ShotTest
{
    /// <summary>Ways the player's weapons kill a soldier outright.</summary>
    private void KillBy(string path, EnemyAI soldier)
    {
        switch (path)
        {
            case "body":
                // Health is cut so that a single body hit kills. The head case leaves it alone,
                // because a head shot kills from full health.
                soldier.charStats!.health = 10f;
                gun.ShootingBehaviour(HitOn(soldier));
                break;
            case "head":
                gun.ShootingBehaviour(HitOn(Bone(soldier, "Head")));
                break;
            case "limb":
                soldier.charStats!.health = 10f;
                gun.ShootingBehaviour(HitOn(Bone(soldier, "RightUpLeg")));
                break;
            case "tanker":
                // The shot lands on a layer 26 object 3 m to the soldier's side, not on him, and
                // must still kill him.
                var tank = new GameObject("Tank") { Layer = 26 };
                tank.Transform.Position = soldier.Transform.Position + new Vector3(3f, 1f, 0f);
                tank.AddComponent<BoxCollider>();
                Physics.SyncTransforms();
                gun.ShootingBehaviour(HitOn(tank));
                break;
            case "left gun":
                // Exactly the left gun's damage, so one hit brings him to zero.
                soldier.charStats!.health = 50f;
                LeftGunAt(soldier.Transform.Position + new Vector3(0f, 1f, 0f));
                break;
        }
    }

    /// <summary>Two guns drawn: the left one fires along the view from its own muzzle beside the right one.</summary>
    private void LeftGunAt(Vector3 aim)
    {
        // The left gun fires only as part of RaycastShoot, so both guns shoot here. The right one
        // has to be sent clear of the target, or its damage would mix with the left one's.
        weapon.WeaponLeftHand = true;
        var muzzle = new GameObject("Left Muzzle");
        muzzle.Transform.Position = player.Transform.Position + new Vector3(0f, 1.6f, -3f);
        gun.bulletSpawnPoint2 = muzzle.Transform;
        // The right gun's ray goes high over everything.
        var view = Vector3.Normalize(aim - muzzle.Transform.Position);
        // The view is aimed at a point 50 m along the line from the left muzzle through the
        // target, which makes the view direction the one the left shot needs.
        AimAt(player.Transform.Position + new Vector3(0f, 1.6f, -3f) + view * 50f);
        // Camera and look point rise by the same 30 m, so the direction stays as it was. The right
        // ray runs parallel high above, while the left muzzle stays low and in line with the
        // target.
        Camera.Main!.Transform.Position += new Vector3(0f, 30f, 0f);
        IK_Handler_Player.Instance!.targetLookPos += new Vector3(0f, 30f, 0f);
        gun.RaycastShoot();
    }

    [Theory]
    [InlineData("body")]
    [InlineData("head")]
    [InlineData("limb")]
    [InlineData("tanker")]
    [InlineData("left gun")]
    public void Every_kill_path_kills_the_soldier_and_counts_him_once(string path)
    {
        var soldier = StartedSoldier(new Vector3(0f, 0f, 20f));
        var stats = soldier.charStats!;

        KillBy(path, soldier);
        // Every other path on the same body afterwards.
        foreach (var other in new[] { "body", "head", "limb", "tanker", "left gun" })
        {
            // Several of these paths first set the dead soldier's health back above zero, so
            // health alone cannot tell that he was already counted.
            KillBy(other, soldier);
        }
        Frames(1);

        Assert.True(stats.dead);
        Assert.False(stats.EnemyNotDied);
        // The counter does not hold the number of kills: 2 is its reading after exactly one, here
        // and in the other tests that kill once.
        Assert.Equal(2, killAll.Counter);
        // A dead soldier left in any of these collections would still be ticked or alerted by the
        // manager.
        Assert.DoesNotContain(soldier, soldier.enManager!.AllEnemies);
        Assert.DoesNotContain(soldier, soldier.enManager.toTick);
        Assert.DoesNotContain(soldier, soldier.enManager.overrideUpdateOrder);
    }

    [Fact]
    public void A_dinosaur_killed_by_both_guns_in_one_shot_counts_once()
    {
        var (brain, zone) = DinoWithPart(new Vector3(0f, 0f, 20f), z => z.ChestShoot = true, health: 30f);
        var stats = brain.GetComponent<Dino_Stats>()!;
        // RaycastShoot leaves its result in gun.hit, so a hit made by hand is stored there too,
        // for code that reads the field and not the argument.
        gun.hit = HitOn(zone);
        gun.ShootingBehaviour(gun.hit);
        stats.health = 30f; // as if something else still saw it alive
        gun.ShootingBehaviour(gun.hit);
        Assert.Equal(2, killAll.Counter);
        // The kill mark, not health, has to stop the second count, since health was put back to 30
        // between the shots.
        Assert.True(stats.IsKilled);
        Assert.False(brain.Enabled);
    }

    [Fact]
    public void A_head_shot_kills_shows_the_banner_for_2_s_and_a_dead_soldier_takes_no_second()
    {
        var soldier = StartedSoldier(new Vector3(0f, 0f, 20f));
        var head = HitOn(Bone(soldier, "Head"));

        gun.ShootingBehaviour(head);

        Assert.Equal(0f, soldier.charStats!.health);
        Assert.True(soldier.charStats.dead);
        Assert.True(gun.HeadShootObj!.ActiveSelf);
        Run(1.9f);
        Assert.True(gun.HeadShootObj.ActiveSelf);
        // Brings the time since the shot to 2.1 s, just past the banner's 2 s.
        Run(0.2f);
        Assert.False(gun.HeadShootObj.ActiveSelf);

        // The same hit again on the body: the banner must stay hidden and the counter must not
        // move.
        gun.ShootingBehaviour(head);
        Assert.False(gun.HeadShootObj.ActiveSelf);
        Assert.Equal(2, killAll.Counter);
    }

    [Theory]
    [InlineData("Head", true)]
    [InlineData("Spine1", false)]
    public void A_shot_through_a_soldiers_body_collider_hits_the_limb_inside(string bone, bool dies)
    {
        var soldier = StartedSoldier(new Vector3(0f, 0f, 20f));
        Frames(1);
        // Aims at the centre of the bone's own collider. The ray meets the larger body collider on
        // the way in, so the limb's name in gun.hit shows that the search went on to the part
        // inside.
        AimAt(Bone(soldier, bone).GetComponent<Collider>()!.Bounds.Center);

        gun.RaycastShoot();

        Assert.Equal(HumanoidRig.Prefix + bone, gun.hit.Collider!.GameObject.Name);
        Assert.Equal(dies, soldier.charStats!.dead);
        Assert.Equal(dies ? 0f : 100f - GunDamage, soldier.charStats.health);
    }

    [Fact]
    public void A_main_target_reports_to_the_chain_once_however_many_limbs_are_hit()
    {
        var soldier = StartedSoldier(new Vector3(0f, 0f, 20f));
        soldier.charStats!.MainObjective = true;
        var point = new GameObject("Point").AddComponent<PointCollision>();
        point.Transform.SetParent(soldier.Transform, false);

        for (var i = 0; i < 4; i++)
        {
            // Four arm hits are enough to kill him, and the objective must hear of it once, not
            // once for each hit.
            gun.ShootingBehaviour(HitOn(Bone(soldier, "LeftArm")));
        }

        Assert.True(soldier.charStats.dead);
        Assert.Equal(1, point.BulletHitObjectiveCalls);
    }

    [Fact]
    public void Every_shot_even_a_miss_brings_what_is_within_28_m_of_the_player_but_not_the_dead()
    {
        // Distances from the origin: near 26 m, far 32 m, the dead one about 14 m, Calm about 22
        // m, Away about 36 m, the turret 20 m. The dead one is well in range, so only its death
        // can keep it from hunting.
        var (near, _) = DinoWithPart(new Vector3(0f, 0f, 26f), z => z.ArmShoot = true);
        var (far, _) = DinoWithPart(new Vector3(0f, 0f, 32f), z => z.ArmShoot = true);
        var (dead, _) = DinoWithPart(new Vector3(10f, 0f, 10f), z => z.ArmShoot = true);
        DinoKill.Kill(dead);
        var calm = StartedSoldier(new Vector3(-20f, 0f, 10f), "Calm");
        var away = StartedSoldier(new Vector3(-30f, 0f, 20f), "Away");
        var turret = new GameObject("Turret");
        turret.Transform.Position = new Vector3(20f, 0f, 0f);
        turret.AddComponent<SphereCollider>();
        var aim = turret.AddComponent<Turret>();
        // Aimed high into the sky so that the ray meets nothing; the alert has to come from the
        // shot itself.
        AimAt(new Vector3(0f, 80f, 10f));

        gun.RaycastShoot();

        Assert.Null(gun.hit.Collider);
        Assert.True(Hunts(near, player));
        Assert.False(Hunts(far, player));
        Assert.False(Hunts(dead, player));
        Assert.Same(player, calm.target);
        Assert.Equal(100, calm.charStats!.alertLevel);
        Assert.Equal(EnemyAI.AIstates.chase, calm.aiStates);
        Assert.Null(away.target);
        Assert.Same(player.Transform, aim.target);
    }

    /// <summary>
    /// Levels 3, 4, 7, 8, 11, 12 and 15 give 28 m and the others 20 m. The pairs break at the end:
    /// 15 is wide but 16 is not, so a rule by pairs alone would fail the last row.
    /// </summary>
    [Theory]
    [InlineData(1, 20f)]
    [InlineData(2, 20f)]
    [InlineData(3, 28f)]
    [InlineData(4, 28f)]
    [InlineData(5, 20f)]
    [InlineData(6, 20f)]
    [InlineData(7, 28f)]
    [InlineData(8, 28f)]
    [InlineData(9, 20f)]
    [InlineData(10, 20f)]
    [InlineData(11, 28f)]
    [InlineData(12, 28f)]
    [InlineData(13, 20f)]
    [InlineData(14, 20f)]
    [InlineData(15, 28f)]
    [InlineData(16, 20f)]
    public void The_ally_alert_radius_follows_the_level(int level, float radius)
    {
        PlayerPrefs.SetInt("LevelSelected", level);
        Assert.Equal(radius, HandleShooting.AlertRange());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_hit_soldier_brings_his_allies_within_the_level_radius(int level, bool allyComes)
    {
        PlayerPrefs.SetInt("LevelSelected", level);
        // Both well beyond the 28 m every shot reaches.
        var hit = StartedSoldier(new Vector3(0f, 0f, 40f), "Hit");
        // 24 m from the soldier who is hit, between the two radii: level 1 reaches 20 m and leaves
        // him out, level 3 reaches 28 m and brings him.
        var ally = StartedSoldier(new Vector3(0f, 0f, 64f), "Ally");

        gun.ShootingBehaviour(HitOn(hit));

        Assert.Same(player, hit.target);
        Assert.Equal(allyComes, ally.target == player);
    }

    [Fact]
    public void Kills_in_one_window_show_the_streak_banners_and_the_window_closes_3_s_after_the_first()
    {
        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            var (_, zone) = DinoWithPart(new Vector3(i * 4f, 0f, 30f), z => z.TailShoot = true, health: 10f);
            // Hidden before each shot, so a banner seen afterwards was shown by this kill and is
            // not left from the last one.
            banner.GameObject.SetActive(false);
            gun.hit = HitOn(zone);
            gun.ShootingBehaviour(gun.hit);
            shown.Add(banner.GameObject.ActiveSelf ? banner.Text : "");
            // Kills fall at 0, 0.3, 0.6, 0.9 and 1.2 s, all within one window; the loop ends at
            // 1.5 s.
            Run(0.3f);
        }
        // The first kill has no banner, and neither has the fifth: the names stop at four.
        Assert.Equal(["", "DOUBLE KILL", "TRIPLE KILL", "FRENZY KILL", ""], shown);
        Assert.Equal("TAIL SHOT", popup.Text);
        Assert.Equal(5, manager.TailShoots);
        // Ten points for each of the five tail kills; the streak adds none to this total.
        Assert.Equal(50, manager.TotalPoints);

        Run(1.6f); // 3.1 s after the first kill
        Assert.False(xp.TimerStart);
        var (_, late) = DinoWithPart(new Vector3(0f, 0f, 50f), z => z.TailShoot = true, health: 10f);
        banner.GameObject.SetActive(false);
        gun.hit = HitOn(late);
        gun.ShootingBehaviour(gun.hit);
        Assert.False(banner.GameObject.ActiveSelf);
        // The late kill opens a new window and counts as its first, so no banner follows from the
        // earlier five.
        Assert.Equal(1, xp.CounterForKillsInTimer);
    }

    [Fact]
    public void The_streak_banner_hides_2_s_after_it_shows()
    {
        for (var i = 0; i < 2; i++)
        {
            var (_, zone) = DinoWithPart(new Vector3(i * 4f, 0f, 30f), z => z.ArmShoot = true, health: 10f);
            gun.hit = HitOn(zone);
            gun.ShootingBehaviour(gun.hit);
        }
        Assert.True(banner.GameObject.ActiveSelf);
        // Counted from the second kill, which shows the banner; both kills happen with no time
        // between them.
        Run(2.1f);
        Assert.False(banner.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_left_gun_hurts_a_dog_held_soldier_by_50_where_the_right_gun_cannot()
    {
        var soldier = StartedSoldier(new Vector3(0f, 0f, 15f));
        soldier.charStats!.DogAttacking = true;

        // While the dog holds him the right gun's hit takes nothing, so health is still the full
        // 100.
        gun.ShootingBehaviour(HitOn(soldier));
        Assert.Equal(100f, soldier.charStats.health);

        LeftGunAt(soldier.Transform.Position + new Vector3(0f, 1f, 0f));
        Assert.Equal(100f - HandleShooting.SecondGunDamage, soldier.charStats.health);
        Assert.False(soldier.charStats.dead);
    }

    [Fact]
    public void The_left_gun_counts_every_body_part_hit_without_points_or_pop_up()
    {
        // Three head hits to kill it.
        var (brain, _) = DinoWithPart(new Vector3(0f, 0f, 15f), z => z.HeadShoot = true, health: 2.5f * HitDamage.HeadFactor * GunDamage);
        popup.Text = "untouched";

        // Health is worth two and a half head hits: two leave half a hit's worth and the third
        // kills.
        LeftGunAt(brain.Transform.Position + new Vector3(0f, 1f, 0f));
        LeftGunAt(brain.Transform.Position + new Vector3(0f, 1f, 0f));
        LeftGunAt(brain.Transform.Position + new Vector3(0f, 1f, 0f));

        // The body part is tallied for each hit, although the left gun gives no points and leaves
        // the pop-up text alone.
        Assert.Equal(3, manager.HeadShoots);
        Assert.Equal(0, manager.TotalPoints);
        Assert.Equal("untouched", popup.Text);
        Assert.True(brain.GetComponent<Dino_Stats>()!.IsKilled);
        Assert.Equal(2, killAll.Counter);
    }

    /// <summary>A controller with a bullet track and a target track, clear unless <paramref name="blocked"/>.</summary>
    private BulletTimeController Controller(bool blocked)
    {
        var go = new GameObject("Bullet Time");
        var controller = go.AddComponent<BulletTimeController>();
        controller.bulletTackingSetup = [new BulletTimeController.BulletTrackingSetup
        {
            avaliableTrack = go.AddComponent<DollyBulletPathController>(), avaliableDolly = go.AddComponent<CameraCartController>(),
        }];
        controller.enemyTrackingSetup = [new BulletTimeController.TargetTrackingSetup
        {
            // Only the target's track is ever blocked; the bullet's own track stays clear, so a
            // refusal comes from this one.
            avaliableTrack = blocked ? go.AddComponent<BlockedTrack>() : go.AddComponent<DollyBulletPathController>(), avaliableDolly = go.AddComponent<CameraCartController>(),
        }];
        var template = new GameObject("Bullet");
        template.AddComponent<BulletSlowMoo>();
        template.SetActive(false);
        gun.bulletTemplate = template;
        gun.bulletTimeController = controller;
        var spawn = new GameObject("Spawn");
        spawn.Transform.Position = player.Transform.Position + new Vector3(0f, 1.5f, 0f);
        gun.bulletSpawnTransform = spawn.Transform;
        return controller;
    }

    /// <summary>
    /// Reports no clear path whatever it is asked, which leaves the controller without a usable
    /// target track.
    /// </summary>
    private sealed class BlockedTrack : DollyPathController
    {
        public override bool CheckIfPathISClear(Transform target, float distance, Quaternion orientation) => false;
    }

    /// <summary>
    /// Three things each stop the hand-over: a target at 9.9 m, no controller, or a blocked track.
    /// Only the first row has none of them.
    /// </summary>
    [Theory]
    [InlineData(15f, "clear", true)]
    [InlineData(9.9f, "clear", false)]
    [InlineData(15f, "none", false)]
    [InlineData(15f, "blocked", false)]
    public void A_long_shot_at_a_marked_dinosaur_hands_over_to_the_bullet_camera_only_when_it_can(float distance, string tracks, bool handedOver)
    {
        var controller = tracks == "none" ? null : Controller(blocked: tracks == "blocked");
        var camera = new GameObject("Gameplay Camera").AddComponent<Camera>();
        manager.CamObj = camera.GameObject;
        var (brain, _) = DinoWithPart(new Vector3(0f, 0f, distance), z => z.ChestShoot = true);
        brain.SlowMooBulletKill = true;
        AimAt(brain.Transform.Position + new Vector3(0f, 1f, 0f));

        gun.RaycastShoot();

        // The mark goes even when the camera could not take the shot, so a refused hand-over is
        // not tried again.
        Assert.False(brain.SlowMooBulletKill);
        var stats = brain.GetComponent<Dino_Stats>()!;
        // A shot that is handed over does no damage at this moment, so health stays at 100;
        // otherwise it counts as an ordinary hit at once.
        Assert.Equal(handedOver ? 100f : 100f - GunDamage, stats.health);
        Assert.Equal(handedOver ? 1 : 0, manager.SlooMooKills);
        Assert.Equal(handedOver ? 1 : 0, manager.DisableCanvasesCalls);
        Assert.Equal(!handedOver, camera.Enabled);
        // With no controller the pattern on null is false, which matches the expected value in the
        // "none" row.
        Assert.Equal(handedOver, controller?.activeBullet is { BulletNum: 4 });

        // The mark is spent: the next long shot is an ordinary hit.
        gun.RaycastShoot();
        // After a hand-over this is the first shot to do damage; in the other rows it is the
        // second, hence twice the loss.
        Assert.Equal(handedOver ? 100f - GunDamage : 100f - (2 * GunDamage), stats.health);
    }
}
