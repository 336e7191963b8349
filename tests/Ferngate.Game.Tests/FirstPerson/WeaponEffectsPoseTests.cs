/*
 * Plays weapons in the loaded yard and checks what can be seen of them: smoke, shading, view,
 * lamp, explosions, bubbles and the bow's draw. A test usually takes a weapon, feeds keys or sets
 * a field, steps some time and then reads the state of the weapon, the player or the shared
 * effects. Baselines such as colour, scale and round count are read before the action they are
 * compared with.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game.Tests;

/// <summary>Barrel smoke, shading, the third-person view, the flashlight and the yard's blasts, seen as a player would.</summary>
public sealed class WeaponEffectsPoseTests : FirstPersonTest
{
    /// <summary>
    /// Runs after the base constructor, so 2.1 s pass in the loaded yard before a test takes its
    /// weapon.
    /// </summary>
    public WeaponEffectsPoseTests() => Runtime.StepSeconds(2.1f);

    [Fact]
    public void BarrelSmokeComesOnlyAfterItsQuickShotsWaitsAndPausesWhileFiring()
    {
        var hmg = Take("HMG2");
        var smoke = hmg.barrelSmokeParticles!;
        InputFeed.SetKey(KeyCode.F, true);
        Runtime.StepSeconds(0.5f);
        Assert.False(hmg.barrelSmokeActive, "not before its ten quick shots");
        Runtime.StepSeconds(0.3f);
        Assert.True(hmg.barrelSmokeActive);
        Runtime.StepSeconds(0.5f);
        // The smoke is already active here, yet no particle may exist while the trigger is held;
        // they appear within 0.15 s of its release.
        Assert.Equal(0, smoke.ParticleCount);
        InputFeed.SetKey(KeyCode.F, false);
        Runtime.StepSeconds(0.15f);
        Assert.True(smoke.ParticleCount > 0, "it smokes once the gun stops");

        var pistol = Take("M4");
        Tap(KeyCode.F);
        // A count of zero means no run of quick shots is needed, so the single tap above is
        // enough.
        Assert.Equal(0, pistol.barrelSmokeShots);
        Assert.True(pistol.barrelSmokeActive, "a weapon that needs no quick shots smokes after one");
    }

    [Fact]
    public void AWeaponInTheShadeDarkensAndBrightensWhenItLeaves()
    {
        var pistol = Take("M1911");
        // In manual mode the test sets shaded itself. The colour is read before that, as the
        // measure for both the darkening and the return.
        pistol.manualShadingMode = true;
        var material = pistol.materialList[0];
        var bright = material.Color;
        pistol.shaded = true;
        Runtime.StepSeconds(0.6f);
        Assert.True(material.Color.R < bright.R * 0.75f, $"darker in the shade: {material.Color} from {bright}");
        pistol.shaded = false;
        Runtime.StepSeconds(1.2f);
        Assert.InRange(material.Color.R, bright.R * 0.95f, bright.R + 1e-3f);
    }

    [Fact]
    public void TheThirdPersonViewHidesTheWeaponModelAndShowsTheBody()
    {
        var m4 = Take("M4");
        // The scale is kept before the switch, because the model is hidden by shrinking it and the
        // second T must bring back exactly this size.
        var size = m4.weaponMesh!.Transform.LocalScale;
        Tap(KeyCode.T);
        Runtime.Step(2);
        Assert.True(m4.weaponMesh.Transform.LocalScale.X < 0.01f);
        Assert.True(Player.cameraControl!.thirdPersonCharacter!.ActiveSelf);
        var left = m4.bulletsLeft;
        Hold(KeyCode.F, 0.3f);
        Assert.True(m4.bulletsLeft < left, "the weapon fires in third-person view");
        Tap(KeyCode.T);
        Runtime.Step(2);
        Assert.Equal(size, m4.weaponMesh.Transform.LocalScale);
    }

    [Fact]
    public void TheFlashlightButtonSwitchesTheLampWithAClick()
    {
        var pistol = Take("M1911");
        Assert.False(pistol.spot!.Enabled);
        Tap(KeyCode.X);
        Assert.True(pistol.lightOn);
        Assert.True(pistol.spot.Enabled && pistol.lightConeMesh!.Enabled);
        Tap(KeyCode.X);
        Assert.False(pistol.spot.Enabled);
    }

    [Fact]
    public void AMineGoesOffUnderThePlayersFeetAndHurtsTargetsNearItOnce()
    {
        var mine = GameObject.Find("Props/Mine")!;
        var near = GameObject.Find("Targets/Target 1")!.GetComponent<ShooterCharacterDamage>()!;
        // The target stands 1.5 units from the mine, near enough for the blast, while the player
        // starts 2 units short of it. At a walk of 3.5 to 4.5 units a second, 0.6 s covers 2.1 to
        // 2.7 units and so reaches the mine.
        near.Transform.Position = mine.Transform.Position + new Vector3(1.5f, 0f, 0f);
        Runtime.Step(2);
        Player.Transform.Position = mine.Transform.Position + new Vector3(0f, 0f, -2f);
        Runtime.Step(2);
        Hold(KeyCode.W, 0.6f);
        Assert.False(mine.ActiveSelf);
        Assert.Equal(1, near.hitsTaken);
        Assert.True(near.hitPoints < 100f);
    }

    [Fact]
    public void AGrenadeLauncherShotBlowsUpAfterItsFuse()
    {
        var launcher = Take("GrenadeLauncher");
        var left = launcher.bulletsLeft;
        Tap(KeyCode.F);
        Assert.Equal(left - 1, launcher.bulletsLeft);
        // The grenade is followed through its pool: one entry is in use after the shot, and none
        // once the fuse and half a second more have passed, which shows that it was handed back.
        Assert.Equal(1, Player.pool!.InUse(FirstPersonRig.LauncherGrenadeEntry));
        Runtime.StepSeconds(launcher.fuseTime + 0.5f);
        Assert.Equal(0, Player.pool.InUse(FirstPersonRig.LauncherGrenadeEntry));
    }

    [Fact]
    public void UnderWaterAShotLeavesBubblesInsteadOfATracer()
    {
        var pistol = Take("M1911");
        Player.Transform.Position = new Vector3(12f, -2f, 18f);
        Runtime.StepSeconds(0.5f);
        Assert.True(Player.walker!.holdingBreath, "the eyes are under the surface at the deep end");
        var bubbles = WeaponEffects.Instance!.bubbleParticles!;
        // Clearing the bubbles first keeps those already in the water out of the count after the
        // shot.
        bubbles.Clear(false);
        var left = pistol.bulletsLeft;
        Tap(KeyCode.F);
        Assert.Equal(left - 1, pistol.bulletsLeft);
        Assert.True(bubbles.ParticleCount > 0);
    }

    [Fact]
    public void StartingToSprintDropsTheBowsDraw()
    {
        var bow = Take("Bow");
        InputFeed.SetKey(KeyCode.F, true);
        Runtime.StepSeconds(0.5f);
        Assert.True(bow.fireHoldMult > 0f);
        // Fire is released and the sprint begun before the same step, so the game sees both in one
        // frame. The sprint must win: the draw falls to zero and no release stays pending that
        // would still loose an arrow.
        InputFeed.SetKey(KeyCode.F, false);
        InputFeed.SetKey(KeyCode.LeftShift, true);
        InputFeed.SetKey(KeyCode.W, true);
        Runtime.Step(1);
        InputFeed.SetKey(KeyCode.LeftShift, false);
        InputFeed.SetKey(KeyCode.W, false);
        Assert.Equal(0f, bow.fireHoldMult);
        Assert.False(bow.fireOnReleaseState);
    }
}
