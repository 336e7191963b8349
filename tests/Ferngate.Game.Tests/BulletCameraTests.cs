/*
 * Runs bullet-time sequences on the loaded prefabs and checks that the state they borrow is
 * returned: time scale, cameras, canvases, the enemy freeze and spawned objects. The base class
 * supplies the gun, player and managers; the constructor adds the controller, a main camera, the
 * slow bullet template and a muzzle. A test makes a marked raptor and shoots it through
 * gun.RaycastShoot, which starts the controller's sequence. It then steps time and calls
 * AssertPlayGivenBack.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.CameraRig;

namespace Ferngate.Game.Tests;

/// <summary>
/// The bullet camera as the game's prefab builds it: a long shot at a marked raptor flies, cuts to the target
/// camera in slow time, kills, and gives play back; every way it can go wrong still gives play back.
/// </summary>
public sealed class BulletCameraTests : ShotTest
{
    private readonly BulletTimeController controller;
    private readonly Camera gameplay;

    public BulletCameraTests()
    {
        var rig = EngineObject.Instantiate(Resources.Load<GameObject>("prefabs/weapons/bullet_camera")!);
        controller = rig.GetComponent<BulletTimeController>()!;
        gameplay = new GameObject("Gameplay Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Set to a known value because the sequence cuts it to 0.2, and the end check needs to see
        // 200 come back.
        gameplay.FarClipPlane = 200f;
        manager.CamObj = gameplay.GameObject;
        gun.bulletTemplate = Resources.Load<GameObject>("prefabs/weapons/slowmo_bullet");
        var spawn = new GameObject("Muzzle");
        spawn.Transform.SetParent(player.Transform, false);
        spawn.Transform.LocalPosition = new Vector3(0.3f, 1.5f, 0.4f);
        gun.bulletSpawnTransform = spawn.Transform;
        gun.shootingForce = 15f;
        WeaponManager.Instance = gun.weaponManager;
        player.GameObject.AddComponent<WeaponEffects>();
        Frames(1);
    }

    /// <summary>
    /// Places the raptor straight ahead along z. Both flags are set before any shot, as the gun
    /// decides on the sequence at the moment of firing.
    /// </summary>
    private (Dino_AI Brain, Dino_Stats Stats) MarkedRaptor(float distance)
    {
        var (brain, _) = DinoWithPart(new Vector3(0f, 0f, distance), z => z.ChestShoot = true);
        brain.SlowMooBulletKill = true;
        return (brain, brain.GetComponent<Dino_Stats>()!);
    }

    /// <summary>
    /// Aims 1 m above the raptor's root, at the body rather than the ground. The sequence has
    /// already started when this returns, so tests check it without stepping a frame.
    /// </summary>
    private void ShootAt(Dino_AI brain)
    {
        AimAt(brain.Transform.Position + new Vector3(0f, 1f, 0f));
        gun.RaycastShoot();
    }

    /// <summary>
    /// Covers what a sequence changes, so that an early exit which skips one step is caught. Canvas
    /// calls are compared as counts: each disable needs its enable. No bullet or dolly cart may be
    /// left behind, and nothing may have logged an error.
    /// </summary>
    private void AssertPlayGivenBack()
    {
        Assert.False(controller.SequenceRunning);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(gameplay.Enabled);
        Assert.Equal(200f, gameplay.FarClipPlane);
        Assert.False(controller.cameraBrain!.GameObject.ActiveSelf);
        Assert.Null(controller.activeBullet);
        Assert.Equal(manager.DisableCanvasesCalls, manager.EnableCanvasesCalls);
        Assert.False(dinos.EnemyFreezesOrNot);
        Assert.Empty(EngineObject.FindObjectsOfType<BulletSlowMoo>());
        Assert.Empty(EngineObject.FindObjectsOfType<DollyCart>());
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_long_shot_flies_cuts_to_the_target_in_slow_time_kills_once_and_gives_play_back()
    {
        var (brain, stats) = MarkedRaptor(25f);
        ShootAt(brain);

        Assert.True(controller.SequenceRunning);
        Assert.True(controller.cameraBrain!.GameObject.ActiveSelf);
        Assert.False(gameplay.Enabled);
        Assert.Equal(0.2f, gameplay.FarClipPlane);
        Assert.True(dinos.EnemyFreezesOrNot);
        // Health is untouched when the sequence starts: the damage waits for the bullet's arrival.
        Assert.Equal(100f, stats.health);
        Assert.Equal(1, controller.Counter);

        // The flight: the dolly camera rides behind the bullet until the cut.
        var frames = 0;
        // The limit of 600 frames turns a cut that never comes into a failed assertion instead of
        // an endless loop. The flag is checked again inside because the frame just stepped may
        // have made the cut.
        while (!controller.isLastCameraActive && frames++ < 600)
        {
            Frames(1);
            var brainCamera = controller.cameraBrain.GetComponent<CameraBrain>()!;
            if (!controller.isLastCameraActive)
            {
                Assert.NotNull(brainCamera.Shown);
            }
        }
        Assert.True(controller.isLastCameraActive);
        Assert.True(controller.HitAnEnemy);
        Assert.Equal(controller.timeScaleController!.slowTimeScale, Time.TimeScale);
        // One target camera, however long the bullet stays near.
        for (var i = 0; i < 20; i++)
        {
            Frames(1);
            Assert.Single(EngineObject.FindObjectsOfType<CameraCartController>());
        }

        Run(1.5f);
        Assert.True(stats.IsKilled);
        Assert.Equal(2, killAll.Counter);
        Assert.True(controller.SequenceRunning, "the wait after the cut counts real time");

        Run(3f);
        AssertPlayGivenBack();
        // Still 2 after the sequence has ended, so finishing does not count the kill again.
        Assert.Equal(2, killAll.Counter);
        Assert.DoesNotContain(brain, dinos.AllEnemies);

        // The next sequence takes the next bullet set-up, wrapping round.
        Assert.Equal(1, controller.Counter);
    }

    /// <summary>
    /// The test picks its set-up by comparing these strings, so a new or misspelt entry without a
    /// matching branch would just run an ordinary shot.
    /// </summary>
    public static TheoryData<string> Failures => ["no bullet set-up", "blocked at the cut", "bullet outruns the cut", "bullet gone", "inactive controller"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_still_gives_play_back(string failure)
    {
        var (brain, stats) = MarkedRaptor(25f);
        if (failure == "bullet outruns the cut")
        {
            // Raised from 15 before the shot, since the bullet takes its speed when launched.
            gun.shootingForce = 5000f;
        }
        if (failure == "no bullet set-up")
        {
            // A caller that hands over without checking the set-ups.
            controller.bulletTackingSetup = [];
            var bullet = EngineObject.Instantiate(gun.bulletTemplate!, gun.bulletSpawnTransform!.Position, Quaternion.Identity).GetComponent<BulletSlowMoo>()!;
            bullet.Launch(15f, brain.Transform, brain.Transform.Position + Vec3.Up);
            // Canvases and camera are switched off by hand here, because the shot that would
            // normally do it is bypassed. Without this there would be nothing for the controller
            // to give back.
            manager.DisableCanvases();
            gameplay.Enabled = false;
            controller.StartSequence(bullet, bullet.hitPoint);
        }
        else
        {
            ShootAt(brain);
            Assert.True(controller.SequenceRunning);
        }
        if (failure == "blocked at the cut")
        {
            // Something stands over the target by the time the bullet gets there.
            Wall(brain.Transform.Position + new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 2f));
        }
        if (failure == "bullet gone")
        {
            // Two frames put the bullet in flight, so the controller loses it in the middle of a
            // running sequence.
            Frames(2);
            EngineObject.Destroy(controller.activeBullet!.GameObject);
        }
        if (failure == "inactive controller")
        {
            // With its object inactive the controller gets no updates of its own, so the direct
            // call to StartFinishing has to be enough to restore play.
            controller.GameObject.SetActive(false);
            EngineObject.Destroy(controller.activeBullet!.GameObject);
            controller.StartFinishing();
        }

        Run(5f);

        AssertPlayGivenBack();
        if (failure is "blocked at the cut" or "bullet outruns the cut")
        {
            // Restricts the blocked row alone: with something over the target no enemy hit may be
            // recorded by the controller. The other row passes this line whatever the flag says,
            // and relies on the health check below.
            Assert.False(controller.HitAnEnemy && failure == "blocked at the cut");
            Assert.True(stats.health < 100f, "the shot still lands");
        }
        // The game goes on: the yard's next frames run without errors.
        Frames(10);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_target_track_with_something_in_its_box_is_not_used_and_says_why()
    {
        var track = controller.enemyTrackingSetup[0].avaliableTrack!;
        var (brain, _) = MarkedRaptor(25f);
        var zone = brain.GetComponentInChildren<HitAtBodyPart>()!.Transform;
        // No frame is stepped in this test, so colliders just created or moved are handed to
        // physics explicitly before each query.
        Physics.SyncTransforms();
        Assert.True(track.CheckIfPathISClear(zone, 25f, Quaternion.Identity));

        // The same track, zone and distance are asked about twice, with this wall as the only
        // change. The blocker's name is then expected in the log beside the reason.
        Wall(zone.Position + new Vector3(0f, 1.5f, 0f), new Vector3(1f, 1f, 1f), "Branch");
        Physics.SyncTransforms();

        Assert.False(track.CheckIfPathISClear(zone, 25f, Quaternion.Identity));
        Assert.Contains(Logs, l => l.Message == "Branch");
        Assert.Contains(Logs, l => l.Message == "not free");
    }

    [Fact]
    public void A_ragdoll_target_shot_by_the_bullet_drops_is_pushed_and_takes_no_arrival_hit()
    {
        var enemy = new GameObject("Ragdoll Target");
        var animator = enemy.AddComponent<Animator>();
        // This local hides the field of the same name: here it is the enemy's controller, not the
        // bullet camera's.
        var controller = enemy.AddComponent<EnemyController>();
        controller.animationController = enemy.AddComponent<EnemyAnimationController>();
        controller.ragdollController = enemy.AddComponent<RagdollEnable>();
        var limb = new GameObject("Limb");
        limb.Transform.Position = new Vector3(0f, 1f, 12f);
        limb.AddComponent<SphereCollider>();
        var body = limb.AddComponent<Rigidbody>();
        // Without gravity the limb stays level with the bullet, and its speed can come only from
        // the push.
        body.UseGravity = false;
        var bullet = EngineObject.Instantiate(gun.bulletTemplate!, new Vector3(0f, 1f, 11.9f), Quaternion.Identity).GetComponent<BulletSlowMoo>()!;
        bullet.hitPoint = new Vector3(0f, 1f, 20f);
        Frames(1);

        bullet.ShootEnemy(limb.Transform, controller);
        // Moves the bullet by hand to 0.1 m short of its hit point, so HitTest runs as if it had
        // just arrived.
        bullet.Transform.Position = bullet.hitPoint - new Vector3(0f, 0f, 0.1f);
        bullet.HitTest();
        Frames(1);

        Assert.True(bullet.isEnemyShot);
        // The Animator has to be off, or it would keep posing the body that physics should now
        // move.
        Assert.False(animator.Enabled);
        Assert.True(body.Velocity.Z > 10f);
        Assert.True(bullet.HitOnce, "the arrival hit is for the player's shots only");
    }
}
