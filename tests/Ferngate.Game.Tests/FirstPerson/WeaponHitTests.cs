/*
 * Checks what a shot does to the thing it strikes and what it leaves behind. Many tests skip the
 * aiming: HitOn builds a hit on a named object and HitObject is called with it, so damage does not
 * depend on view or spread. The rest fire with the F key and follow the real cast, the muzzle
 * flash and light, or the shell pool over stepped frames. Effects go through the shared
 * WeaponEffects instance, so tests read its state after the hit.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game.Tests;

/// <summary>What a shot does to the yard's receivers, and the flash, light and shells it leaves.</summary>
public sealed class WeaponHitTests : FirstPersonTest
{
    public WeaponHitTests() => Runtime.StepSeconds(2.1f);

    /// <summary>Turns the player's view onto a point, as a drag would, by the look's own angles.</summary>
    private void LookAt(Vector3 point)
    {
        var eye = Player.cameraTransform!.Position;
        var d = point - eye;
        var look = Player.look!;
        // Yaw is measured from +z towards +x and pitch against the level distance, both in
        // degrees. A point 3 to the right, 3 ahead and at eye height gives a yaw of 45 and a pitch
        // of 0. The two steps let the view take up the angles.
        look.rotationX = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        look.rotationY = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        Runtime.Step(2);
    }

    private static RaycastHit HitOn(string path)
    {
        var go = GameObject.Find(path)!;
        var collider = go.GetComponent<Collider>()!;
        // The normal points back against a shot flying along +z, the direction the tests pass to
        // HitObject. The struck point is the object's own position.
        return new RaycastHit { Collider = collider, Point = go.Transform.Position, Normal = -Vec3.Forward, Distance = 5f };
    }

    [Fact]
    public void HitsDamageTheReceiverOfTheirLayer()
    {
        var m1911 = Take("M1911");
        var target = GameObject.Find("Targets/Target 1")!.GetComponent<ShooterCharacterDamage>()!;
        m1911.HitObject(HitOn("Targets/Target 1"), Vec3.Forward, false);
        Assert.Equal(100f - m1911.damage, target.hitPoints);
        m1911.HitObject(HitOn("Targets/Target 1/Head"), Vec3.Forward, false);
        // The head passes its hit on to the same target at double damage: one share from the body
        // and two from the head make three in all.
        Assert.Equal(100f - (3 * m1911.damage), target.hitPoints);

        var crate = GameObject.Find("Props/Crate")!;
        for (var i = 0; i < 2; i++)
        {
            m1911.HitObject(HitOn("Props/Crate"), Vec3.Forward, false);
        }
        Assert.False(crate.ActiveSelf, "two pistol hits break a crate (layer 1)");

        var fruit = GameObject.Find("Props/Fruit 1")!;
        m1911.HitObject(HitOn("Props/Fruit 1"), Vec3.Forward, false);
        Assert.True(fruit.GetComponent<ShooterFallingFruit>()!.fallen);
        Assert.False(fruit.GetComponent<Rigidbody>()!.IsKinematic);

        var barrel = GameObject.Find("Props/Barrel")!;
        var other = GameObject.Find("Props/Barrel 2")!;
        // Just the first barrel is struck, so the second can go only through the blast of its
        // neighbour.
        m1911.HitObject(HitOn("Props/Barrel"), Vec3.Forward, false);
        Assert.False(barrel.ActiveSelf, "a barrel (layer 0) blows up");
        Assert.False(other.ActiveSelf, "and takes the barrel beside it along");
        Assert.True(Player.lastHitTime > 0f, "damaging hits mark the player's hit time");
    }

    [Fact]
    public void AFallenTargetTakesNoDamageUntilItStandsAgain()
    {
        var sniper = Take("Sniper");
        var target = GameObject.Find("Targets/Target 2")!.GetComponent<ShooterCharacterDamage>()!;
        // The test relies on one sniper hit being enough to bring the target down.
        sniper.HitObject(HitOn("Targets/Target 2"), Vec3.Forward, false);
        Assert.True(target.dead);
        var hits = target.hitsTaken;
        sniper.HitObject(HitOn("Targets/Target 2"), Vec3.Forward, false);
        // The hit count is compared as well as the state, since a fallen target must not even
        // register the second shot.
        Assert.Equal(hits, target.hitsTaken);
        Runtime.StepSeconds(4.2f);
        Assert.False(target.dead);
    }

    [Fact]
    public void AShotPushesALooseBodyAlongTheShot()
    {
        var rifle = Take("M1Grand");
        var box = Primitives.Create(PrimitiveType.Cube, "Loose Box");
        // Half the cube's height is 0.5, so it starts resting on the ground, and the half second
        // below lets it settle before the push.
        box.Transform.Position = new Vector3(0f, 0.5f, -8f);
        var body = box.AddComponent<Rigidbody>();
        Runtime.StepSeconds(0.5f);
        rifle.HitObject(new RaycastHit { Collider = box.GetComponent<Collider>(), Point = box.Transform.Position, Normal = -Vec3.Forward }, Vec3.Forward, false);
        Runtime.StepSeconds(0.1f);
        Assert.True(body.Velocity.Z > 1f, $"pushed along +z: {body.Velocity}");
    }

    [Fact]
    public void AShotgunBlastHitsWithEveryPelletButShowsAtMostThreeFleshImpacts()
    {
        var shotgun = Take("TenchShootGun");
        var target = GameObject.Find("Targets/Target 2")!.GetComponent<ShooterCharacterDamage>()!;
        // With 1000 points the target stays up through all eight pellets. If it fell, later hits
        // would do no damage and the sum below would be wrong.
        target.hitPoints = 1000f;
        target.maxHitPoints = 1000f;
        var effects = WeaponEffects.Instance!;
        var blood = effects.fleshImpact!.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        // One impact emits the summed rates of all the blood systems, each rounded to whole
        // particles. Eight hits must therefore leave three times this number, as the display stops
        // after the third.
        var perImpact = blood.Sum(s => (int)MathF.Round(s.Emission.RateOverTime.Constant));
        foreach (var s in blood)
        {
            s.Clear(false);
        }
        shotgun.shotSpread = 0f;
        // This counter is what limits the impacts shown, so it starts at zero as for a fresh shot.
        shotgun.hitCount = 0;
        for (var i = 0; i < 8; i++)
        {
            shotgun.HitObject(HitOn("Targets/Target 2"), Vec3.Forward, false);
        }
        Assert.Equal(8, shotgun.hitCount);
        Assert.Equal(1000f - (8 * shotgun.damage), target.hitPoints);
        Assert.Equal(3 * perImpact, blood.Sum(s => s.ParticleCount));
    }

    [Fact]
    public void AShotThroughWaterHitsWhatLiesUnderIt()
    {
        var m1911 = Take("M1911");
        var under = GameObject.Find("Targets/Target 4")!.GetComponent<ShooterCharacterDamage>()!;
        Player.Transform.Position = new Vector3(12f, 0f, 10.5f);
        Runtime.Step(2);
        // The player is moved and stepped first, since the angles are worked out from the eye's
        // current place. The 0.9 raises the aim from the target's base to its body, and zero
        // spread below keeps the shot on that line.
        LookAt(GameObject.Find("Targets/Target 4")!.Transform.Position + new Vector3(0f, 0.9f, 0f));
        m1911.shotSpread = 0f;
        Tap(KeyCode.F);
        Assert.True(under.hitsTaken > 0, "the second cast under the surface strikes the wader");
    }

    [Fact]
    public void TheFlashFadesInAboutAFifteenthOfASecondAndTheLightAfterItsDelay()
    {
        var mp5 = Take("MP5");
        Tap(KeyCode.F);
        var light = mp5.muzzleLightComponent!;
        Assert.True(mp5.FlashAlpha > 0f);
        // Zero decimals compares whole numbers, so a value that rounds to 8 passes.
        Assert.Equal(8f, light.Intensity, 0);
        var frames = 0;
        // The limit of 60 frames ends the loop if the flash never fades, and the range check then
        // fails.
        while (mp5.FlashAlpha > 0f && frames < 60)
        {
            Runtime.Step(1);
            frames++;
        }
        // 0.4..0.5 of alpha at 6.5 a second: 4 or 5 frames of 1/60 s (one is spent by the tap's release).
        Assert.InRange(frames, 3, 5);
        var shot = mp5.shootStartTime;
        // The light holds its full strength for 0.09 s counted from the shot, is part-way down
        // about 0.06 s later and is off after another 0.1 s.
        while (Time.GameTime - shot < 0.09f)
        {
            Assert.Equal(8f, light.Intensity, 0);
            Runtime.Step(1);
        }
        Runtime.StepSeconds(0.06f);
        Assert.InRange(light.Intensity, 1f, 7.5f);
        Runtime.StepSeconds(0.1f);
        Assert.False(light.Enabled);
    }

    [Fact]
    public void ShellsComeFromThePoolAndGoBack()
    {
        var mp5 = Take("MP5");
        var pool = Player.pool!;
        var made = pool.Made(FirstPersonRig.ShellEntry);
        Hold(KeyCode.F, 0.5f);
        // At 0.085 s a shot, half a second gives five or six shells.
        Assert.True(pool.InUse(FirstPersonRig.ShellEntry) >= 5);
        Runtime.StepSeconds(mp5.shellDuration + 0.5f);
        Assert.Equal(0, pool.InUse(FirstPersonRig.ShellEntry));
        // An unchanged number made, with none left in use, shows that the shells came from those
        // already in the pool and went back to it.
        Assert.Equal(made, pool.Made(FirstPersonRig.ShellEntry));
    }

    /// <summary>
    /// The same wall is struck by each weapon, so the volume left in the shared effects differs by
    /// weapon alone.
    /// </summary>
    [Theory]
    [InlineData("TenchShootGun", 0.2f)]
    [InlineData("M1911", 1f)]
    [InlineData("MP5", 0.8f)]
    [InlineData("Knife", 1f)]
    public void AnImpactOfTheFirstPersonWeaponSoundsByItsKind(string weapon, float volume)
    {
        var w = Take(weapon);
        w.HitObject(HitOn("Walls/Metal Wall"), Vec3.Forward, false);
        Assert.Equal(volume, WeaponEffects.Instance!.hitVolumeAmt);
    }

    [Fact]
    public void AnImpactTurnsTurretsNearTheFirstPersonPlayerOnTheRig()
    {
        var m1911 = Take("M1911");
        var near = Primitives.Create(PrimitiveType.Cube, "Near Turret");
        near.Transform.Position = Player.Transform.Position + new Vector3(5f, 0.5f, 0f);
        var turret = near.AddComponent<Turret>();
        var far = Primitives.Create(PrimitiveType.Cube, "Far Turret");
        // One turret stands about 5 units away and the other 45, so the alert range must lie
        // between them. The near one is turned towards the effects object, not the player.
        far.Transform.Position = Player.Transform.Position + new Vector3(45f, 0.5f, 0f);
        var distant = far.AddComponent<Turret>();
        Runtime.Step(2);
        m1911.HitObject(HitOn("Walls/Metal Wall"), Vec3.Forward, false);
        Assert.Same(WeaponEffects.Instance!.Transform, turret.target);
        Assert.Null(distant.target);
    }
}
