/*
 * Fires the mounted gun at soldiers, gun crews, dinosaurs, tankers and noisy walls, and checks
 * damage, alerts and kill counts. Most tests hand a ready-made hit to Shoot, which leaves aiming
 * out of the question; one goes through RaycastShoot to check which ray decides, and one holds a
 * touch on the fire button to check rate and heat. The player, the dinosaur registry and the
 * killAll counter come from the base class. Counters are read after repeated hits on the same
 * target, since a target must be counted once however often it is struck.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.TurretAim;

namespace Ferngate.Game.Tests;

/// <summary>The mounted gun: its hit rules against every kind of target, heat and rate of fire, and where its shots go.</summary>
public sealed class MountedGunTests : ShotTest
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so shots and heat
    /// do not carry over.
    /// </summary>
    private readonly TurretFiring mg;

    public MountedGunTests()
    {
        PlayerPrefs.SetInt("LevelSelected", 6);
        mg = player.GameObject.AddComponent<TurretFiring>();
        // The inverted mask lets shots meet every layer except 2 and 11.
        mg.layerMask = new LayerMask(~((1 << 2) | (1 << 11)));
    }

    /// <summary>A machine-gun nest: the emplacement, its swivel, the gun (layer 29) and its crew (layer 28) under it.</summary>
    private static (Turret Turret, GameObject Gun, CharacterStats Crew) Nest(Vector3 at, Transform? parent = null)
    {
        var root = new GameObject("Nest");
        root.Transform.SetParent(parent, false);
        // Set after parenting, so the given point is a world position whatever the parent's own
        // transform is.
        root.Transform.Position = at;
        // Its floor, which shots and alerts find.
        root.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        var turret = root.AddComponent<Turret>();
        var swivel = new GameObject("Swivel");
        swivel.Transform.SetParent(root.Transform, false);
        var gun = new GameObject("Gun") { Layer = 29 };
        gun.Transform.SetParent(swivel.Transform, false);
        gun.AddComponent<BoxCollider>();
        var crew = new GameObject("Gunner") { Layer = 28 };
        crew.Transform.SetParent(swivel.Transform, false);
        crew.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        crew.AddComponent<CapsuleCollider>();
        return (turret, gun, crew.AddComponent<CharacterStats>());
    }

    [Theory]
    // Each shot of 50: the second body hit kills; a head hit kills at once; a dead soldier takes no more.
    [InlineData("body", 50f, false, 0)]
    [InlineData("body body", 0f, true, 1)]
    [InlineData("body body body", 0f, true, 1)]
    [InlineData("LeftArm", 50f, false, 0)]
    [InlineData("LeftArm RightLeg body", 0f, true, 1)]
    [InlineData("Head", 0f, true, 1)]
    [InlineData("Head body LeftArm Head", 0f, true, 1)]
    public void ASoldierTakesFiftyAShotTurnsOnTheGunAndIsCountedOnce(string shots, float health, bool dead, int counted)
    {
        var soldier = StartedSoldier(new Vector3(0f, 0f, 15f));
        var stats = soldier.GetComponent<CharacterStats>()!;
        // Cleared first, so that an alert found afterwards must have come from the shots.
        stats.alert = false;
        foreach (var shot in shots.Split(' '))
        {
            // The word "body" aims at the soldier himself, and any other word names one of his
            // bones. "LeftArm RightLeg body" runs 100, 50, 0, and the third shot finds him dead.
            mg.Shoot(shot == "body" ? HitOn(soldier) : HitOn(Bone(soldier, shot)));
        }
        // Health is clamped because a killing shot may take it below zero, and the cases only care
        // that nothing is left.
        Assert.Equal((health, dead), (Math.Max(stats.health, 0f), stats.dead));
        // The counter starts at 3, so one counted kill leaves 2, even in the cases that go on
        // shooting the body.
        Assert.Equal(3 - counted, killAll.Counter);
        // A head shot kills without the alert; every other hit on a living soldier raises it.
        if (!shots.StartsWith("Head", StringComparison.Ordinal))
        {
            Assert.True(stats.alert);
            Assert.Equal(100, stats.alertLevel);
        }
        if (!dead)
        {
            Assert.Same(player, soldier.target);
        }
    }

    [Fact]
    public void AGunCrewFallsOnceAndSilencesItsNestAndAShotGunSilencesItsCrew()
    {
        // The parent stays inactive until both nests and the counter are in place, so the counter
        // finds two nests when it wakes.
        var crews = new GameObject("Crews");
        crews.SetActive(false);
        var first = Nest(new Vector3(-5f, 0f, 20f), crews.Transform);
        var second = Nest(new Vector3(5f, 0f, 20f), crews.Transform);
        var counter = crews.AddComponent<EnemyCount1>();
        counter.KillAllEnemies = true;
        crews.SetActive(true);
        Assert.Equal(2, counter.Counter);

        // Three hits on one nest, two on the crew and one on the gun, may lower the count by one
        // only: from 2 to 1.
        mg.Shoot(HitOn(first.Crew));
        mg.Shoot(HitOn(first.Crew));
        mg.Shoot(HitOn(first.Gun));
        Frames(1);
        Assert.False(first.Turret.IsAlive());
        Assert.Equal(1, counter.Counter);
        // A gun crew is not a soldier: the soldier rule leaves it alone.
        Assert.Equal(100f, first.Crew.health);

        // The other way round: a single hit on the gun must silence the nest and count it, with no
        // shot at its crew.
        mg.Shoot(HitOn(second.Gun));
        Frames(1);
        Assert.False(second.Turret.IsAlive());
        Assert.Equal(0, counter.Counter);
        // By this time the fallen gunner's object has been removed from the scene.
        Run(14.5f);
        Assert.False(first.Crew.IsAlive());
    }

    [Fact]
    public void ADinosaurTakesFiveHundredAShotHuntsTheGunnerWithItsPackAndDiesOnce()
    {
        // 600 health goes to 100 with the first shot and runs out with the second; the third
        // strikes a dead animal. The counter falling from 3 to 2 shows that it was counted once.
        // The second dinosaur, 6 m away, is never hit and still has to join the hunt.
        var (brain, _) = DinoWithPart(new Vector3(0f, 0f, 20f), _ => { }, health: 600f);
        var (pack, _) = DinoWithPart(new Vector3(6f, 0f, 20f), _ => { });
        var body = brain.GetComponent<Dino_Stats>()!;
        mg.Shoot(HitOn(body));
        Assert.Equal(100f, body.health);
        Assert.True(Hunts(brain, player) && Hunts(pack, player));
        mg.Shoot(HitOn(body));
        mg.Shoot(HitOn(body));
        Assert.True(body.IsKilled);
        Assert.Equal(2, killAll.Counter);
        Assert.DoesNotContain(brain, dinos.AllEnemies);
    }

    [Fact]
    public void ATankerThatIsAlsoATankerModelGoesUpOnceAndCountsOnce()
    {
        // The truck and the tank under it both carry a ModelDestroy, so one hit could set off the
        // same tanker twice. The count starts at 2, which leaves room for a double count to show
        // as 0 instead of 1.
        var tankers = new GameObject("Tankers");
        tankers.SetActive(false);
        var truck = new GameObject("Truck");
        truck.Transform.SetParent(tankers.Transform, false);
        truck.AddComponent<ModelDestroy>();
        var tank = new GameObject("Tank") { Layer = 26 };
        tank.Transform.SetParent(truck.Transform, false);
        tank.Transform.Position = new Vector3(0f, 1f, 30f);
        tank.AddComponent<BoxCollider>();
        var model = tank.AddComponent<ModelDestroy>();
        model.Tanker = true;
        new GameObject("Other").Transform.SetParent(tankers.Transform, false);
        tankers.AddComponent<TankerCount>();
        tankers.SetActive(true);
        Frames(1);
        Assert.Equal(2, TankerCount.Count);

        // The same hit is used twice, so the second shot lands on a tanker that has already gone
        // up.
        var hit = HitOn(tank);
        mg.Shoot(hit);
        mg.Shoot(hit);
        Assert.Equal(1, model.DestroyCalls);
        Assert.Equal(1, truck.GetComponent<ModelDestroy>()!.DestroyCalls);
        Assert.Equal(1, TankerCount.Count);
    }

    [Fact]
    public void ANoisySurfaceAndTheShotItselfBringNearbyNestsOntoTheGun()
    {
        var wall = Wall(new Vector3(0f, 1f, 40f), new Vector3(4f, 2f, 0.5f));
        wall.Layer = 24;
        // The three nests separate the two alerts. One stands 6 m from the struck wall, one is 28
        // m short of it and close to the gun, and the last lies 50 m beyond the wall, where
        // neither alert may reach.
        var byTheWall = Nest(new Vector3(6f, 0f, 40f));
        var farOff = Nest(new Vector3(0f, 0f, 90f));
        var near = Nest(new Vector3(0f, 0f, 12f));
        Frames(1);
        mg.Shoot(HitOn(wall));
        Assert.Same(player.Transform, byTheWall.Turret.target);
        Assert.Same(player.Transform, near.Turret.target);
        Assert.Null(farOff.Turret.target);
    }

    [Fact]
    public void AStaleBarrelHitFallsBackToTheCameraRay()
    {
        // The two rays are set at right angles: the camera looks along z at the soldier, while the
        // aimer is turned 90 degrees towards the crate on the x axis. Whichever target is hit
        // therefore tells which ray was used.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 1.6f, -3f);
        var gunner = new GameObject("Gunner");
        gunner.AddComponent<MachineGunCharacterAnimationHandling>();
        gunner.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var aimer = new GameObject("Aimer").AddComponent<TurretAimer>();
        aimer.Transform.Position = new Vector3(0f, 1.6f, 0f);
        aimer.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        aimer.DrawDebugRay = true;
        var crate = Wall(new Vector3(10f, 1.6f, 0f), Vector3.One, "Crate");
        var soldier = StartedSoldier(new Vector3(0f, 0f, 15f));
        Frames(2);
        Assert.True(MachineGunCharacterAnimationHandling.angle > 5f);
        // Makes sure the barrels really held the crate; otherwise the fallback below would prove
        // nothing.
        Assert.Same(crate, TurretAimHit.HitObject);

        // The barrels still hold the crate; once it is gone the camera's own ray decides.
        EngineObject.Destroy(crate);
        aimer.DrawDebugRay = false;
        Frames(1);
        mg.RaycastShoot();
        // Half his health gone means that the camera's ray struck him once in the body.
        Assert.Equal(50f, soldier.GetComponent<CharacterStats>()!.health);
    }

    /// <summary>The gun's screen: a held fire button and the heat bar.</summary>
    private (GameObject Button, Image Heat) GunCanvas(float speed)
    {
        // Needs a frame at the end before the button and bar are used, so the tests get them
        // already started.
        var canvas = new GameObject("GunCanvas");
        canvas.AddComponent<Canvas>();
        var button = new GameObject("FireButton");
        button.Transform.SetParent(canvas.Transform, false);
        var rect = button.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 200f);
        button.AddComponent<Image>().RaycastTarget = true;
        button.AddComponent<FireMachineGun>();
        var bar = new GameObject("Heat");
        bar.Transform.SetParent(canvas.Transform, false);
        var heat = bar.AddComponent<Image>();
        // The bar must not catch touches meant for the fire button on the same canvas.
        heat.RaycastTarget = false;
        heat.FillAmount = 1f;
        bar.AddComponent<CoolDownImageMachineGun>().speed = speed;
        Frames(1);
        return (button, heat);
    }

    [Fact]
    public void HeldFireShootsAtTheRateTheHeatBarAllowsAndTheBarRefillsOnlyWhenLetGo()
    {
        mg.fireRate = 0.1f;
        var (button, heat) = GunCanvas(speed: 6f);
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The touch is held until TouchUp further down, so the frames in between all count as held
        // fire.
        InputFeed.TouchDown(0, at);
        Run(1f);
        Assert.True(FireMachineGun.Fire);
        // A shot every fire rate and the frame that fires it: 9 a second at 60 frames; each takes one frame's
        // worth of the bar (6 × 1/60).
        Assert.InRange(mg.ShotsFired, 8, 9);
        Assert.Equal(1f - (mg.ShotsFired * 0.1f), heat.FillAmount, 3);
        // At a tenth of the bar per shot, the tenth shot empties it early in this second.
        Run(1f);
        Assert.Equal(0f, heat.FillAmount);
        var shots = mg.ShotsFired;
        // Holding on with an empty bar neither fires nor refills, so the finger has to lift before
        // the gun can recover.
        Run(0.5f);
        Assert.Equal(shots, mg.ShotsFired);
        Assert.Equal(0f, heat.FillAmount);

        InputFeed.TouchUp(0);
        // Six frames at 6 × 1/60 refill about 0.6 of the bar; the range allows one frame more or
        // less.
        Run(0.1f);
        Assert.False(FireMachineGun.Fire);
        Assert.InRange(heat.FillAmount, 0.5f, 0.7f);
        Assert.Equal(shots, mg.ShotsFired);
    }
}
