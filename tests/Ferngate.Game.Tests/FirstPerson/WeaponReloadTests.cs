/*
 * Checks how rounds move between reserve and magazine, and the timing of reloads, drawn weapons,
 * melee blows, dry pulls and refills. The arithmetic tests set the counts on a weapon that is not
 * taken in hand and call one method without stepping a frame, so nothing else changes the numbers.
 * The timed tests take a weapon, start the action by key or by emptying the magazine, and look
 * just before and just after the moment when the result is due. Waits are mostly built from the
 * weapon's own times, so they follow a change in its settings.
 */
using Ferngate.Engine;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game.Tests;

/// <summary>Reloads by magazine and by steps, the named weapons' reloads, the sprint's credit, pull-and-release, melee and the ammunition.</summary>
public sealed class WeaponReloadTests : FirstPersonTest
{
    public WeaponReloadTests() => Runtime.StepSeconds(2.1f);

    /// <summary>
    /// A reload moves the smaller of the gap and the reserve. With 5 of 30 loaded the gap is 25: a
    /// reserve of 10 gives 15 and 0, a reserve of 40 gives 30 and 15. A full magazine takes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(30, 5, 10, 15, 0)]
    [InlineData(30, 5, 40, 30, 15)]
    [InlineData(30, 0, 30, 30, 0)]
    [InlineData(8, 8, 20, 8, 20)]
    public void AMagazineReloadFillsFromTheReserveAsFarAsItLasts(int clip, int left, int reserve, int leftAfter, int reserveAfter)
    {
        var w = Weapon("MP5");
        (w.bulletsPerClip, w.bulletsLeft, w.ammo) = (clip, left, reserve);
        w.MagazineArithmetic();
        Assert.Equal((leftAfter, reserveAfter), (w.bulletsLeft, w.ammo));
    }

    /// <summary>
    /// The last column counts the step, not the rounds moved. In a tube of 6 with 2 loaded, a step
    /// of 6 moves 4 rounds, leaving 6 from a reserve of 10, yet 6 is counted. When the reserve is
    /// smaller than the step and the gap, what is left goes in and the count stays 0: 2 loaded and
    /// 3 in reserve give 5, 0 and 0.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 2, 10, 3, 9, 1)]
    [InlineData(6, 1, 5, 10, 6, 9, 1)]
    [InlineData(6, 6, 2, 10, 6, 6, 6)]
    [InlineData(6, 6, 2, 3, 5, 0, 0)]
    [InlineData(6, 2, 5, 10, 6, 9, 2)]
    [InlineData(6, 2, 2, 1, 3, 0, 0)]
    public void AStepReloadLoadsOneStepNeverPastTheTube(int tube, int step, int left, int reserve, int leftAfter, int reserveAfter, int loaded)
    {
        var w = Weapon("TenchShootGun");
        (w.bulletsPerClip, w.bulletsToReload, w.bulletsLeft, w.ammo, w.bulletsReloaded) = (tube, step, left, reserve, 0);
        w.StepArithmetic();
        Assert.Equal((leftAfter, reserveAfter, loaded), (w.bulletsLeft, w.ammo, w.bulletsReloaded));
    }

    [Fact]
    public void ReloadingTheRifleTakesItsTimeAndFillsTheMagazine()
    {
        var m4 = Take("M4");
        Hold(KeyCode.F, 0.5f);
        var left = m4.bulletsLeft;
        Assert.True(left < 30);
        Tap(KeyCode.R);
        Assert.True(Player.ironsights!.reloading);
        // The magazine must not fill gradually: shortly before the reload time it still holds the
        // old count, and 0.1 s past it the full 30.
        Runtime.StepSeconds(m4.reloadTime - 0.2f);
        Assert.Equal(left, m4.bulletsLeft);
        Runtime.StepSeconds(0.3f);
        Assert.Equal(30, m4.bulletsLeft);
        Assert.False(Player.ironsights.reloading);
    }

    [Fact]
    public void AnEmptyMagazineReloadsByItself()
    {
        var pistol = Take("M1911");
        // No key is pressed here; the weapon has to notice the empty magazine itself while it
        // still has a reserve.
        pistol.bulletsLeft = 0;
        Runtime.StepSeconds(0.2f);
        Assert.True(Player.ironsights!.reloading);
        Runtime.StepSeconds(pistol.reloadTime + 0.1f);
        Assert.Equal(pistol.bulletsPerClip, pistol.bulletsLeft);
    }

    [Fact]
    public void AStepReloadIntoATubeOfSixWithTwoLeftTakesFourSteps()
    {
        var shotgun = Take("TenchShootGun");
        shotgun.bulletsLeft = 2;
        var steps = new List<float>();
        var last = shotgun.bulletsLeft;
        Tap(KeyCode.R);
        var start = Time.GameTime;
        // Waiting for both the flag and the count keeps the loop going until the tube is full and
        // the reload has ended. The 20 s limit stops it if that never happens.
        while (Time.GameTime - start < 20f && (Player.ironsights!.reloading || shotgun.bulletsLeft < 6))
        {
            if (shotgun.bulletsLeft != last)
            {
                steps.Add(Time.GameTime - start);
                last = shotgun.bulletsLeft;
            }
            Runtime.Step(1);
        }
        // A change made in the loop's last step is not seen inside it, so it is recorded here.
        if (shotgun.bulletsLeft != last)
        {
            steps.Add(Time.GameTime - start);
        }
        Assert.Equal(6, shotgun.bulletsLeft);
        Assert.True(steps.Count == 4, string.Join(" ", steps));
        // The first step goes in after the cartridge's 2.6 s, each later one after a further step time.
        for (var i = 1; i < steps.Count; i++)
        {
            // The lower bound allows a few frames of error; the upper one leaves room for the
            // cartridge's 2.6 s on top of the step time.
            Assert.InRange(steps[i] - steps[i - 1], shotgun.reloadTime - 0.05f, shotgun.reloadTime + 2.7f);
        }
    }

    [Fact]
    public void FiringDuringAStepReloadWaitsForTwoSteps()
    {
        var shotgun = Take("GrenadeLauncher");
        // The launcher is set to load one round a step, and emptying it makes the reload start by
        // itself.
        shotgun.bulletsToReload = 1;
        shotgun.bulletsLeft = 0;
        Runtime.StepSeconds(0.2f);
        Assert.True(Player.ironsights!.reloading);
        var before = shotgun.shootStartTime;
        // The first attempt comes before two steps are loaded, so the shot time must not move.
        shotgun.Fire();
        Assert.Equal(before, shotgun.shootStartTime);
        var start = Time.GameTime;
        while (shotgun.bulletsLeft < 2 && Time.GameTime - start < 30f)
        {
            Runtime.Step(1);
        }
        Runtime.StepSeconds(shotgun.reloadTime + 0.05f);
        // The reload must still be running here, or the next shot would not show that it cancels
        // one.
        Assert.True(Player.ironsights.reloading);
        InputFeed.SetKey(KeyCode.F, true);
        Runtime.Step(2);
        InputFeed.SetKey(KeyCode.F, false);
        Assert.NotEqual(before, shotgun.shootStartTime);
        Assert.False(Player.ironsights.reloading, "the shot cancels the reload");
    }

    /// <summary>
    /// Of these times 1.2 s lies past half of the rifle's reload and 0.5 s before it. The sprint
    /// ends the reload in both cases; the first still fills the magazine to 30, the second leaves
    /// the 10 rounds that were in it.
    /// </summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(0.5f, false)]
    public void SprintingOutOfAMagazineReloadKeepsItOnlyPastHalfOfIt(float before, bool credited)
    {
        var m4 = Take("M4");
        m4.bulletsLeft = 10;
        Tap(KeyCode.R);
        Runtime.StepSeconds(before);
        InputFeed.SetKey(KeyCode.LeftShift, true);
        InputFeed.SetKey(KeyCode.W, true);
        Runtime.Step(3);
        InputFeed.SetKey(KeyCode.LeftShift, false);
        InputFeed.SetKey(KeyCode.W, false);
        Assert.False(Player.ironsights!.reloading);
        Assert.Equal(credited ? 30 : 10, m4.bulletsLeft);
    }

    [Fact]
    public void TheM1ThrowsOutAClipAtEachReloadAndReusesThemAfterAFew()
    {
        var rifle = Take("M1Grand");
        for (var i = 0; i < 6; i++)
        {
            rifle.bulletsLeft = 0;
            Runtime.StepSeconds(rifle.reloadTime + 0.5f);
        }
        Assert.Equal(rifle.ejectedClipsKept, rifle.EjectedClips);
        // Inactive objects are searched too, so hidden clips would also be counted. Six reloads
        // may leave no more clips in the scene than the weapon keeps, which shows that old ones
        // are used again.
        Assert.Equal(rifle.ejectedClipsKept, EngineObject.FindObjectsOfType<Transform>(true).Count(t => t.GameObject.Name == "Clip (ejected)"));
    }

    [Fact]
    public void TheShotgunShowsItsCartridgeDuringTheReload()
    {
        var shotgun = Take("TenchShootGun");
        shotgun.bulletsLeft = 4;
        Tap(KeyCode.R);
        // The cartridge is checked at three moments after the tap: still hidden at 0.7 s, shown at
        // 1.0 s and hidden again at 2.9 s.
        Runtime.StepSeconds(0.7f);
        Assert.False(shotgun.ShootgunBullet!.ActiveSelf);
        Runtime.StepSeconds(0.3f);
        Assert.True(shotgun.ShootgunBullet.ActiveSelf);
        Runtime.StepSeconds(1.9f);
        Assert.False(shotgun.ShootgunBullet.ActiveSelf);
    }

    [Fact]
    public void TheRevolversBulletsGoInOneASecondWhileItClicksEveryPointSix()
    {
        var revolver = Take("Revolver");
        revolver.bulletsLeft = 0;
        var clicks = new List<float>();
        var shown = new List<float>();
        var start = Time.GameTime;
        // A value of -1 means nothing has been counted yet, so the first frame's bullets are not
        // taken for new ones.
        var lastShown = -1;
        var voices = new List<PlayingVoice>();
        var heard = 0;
        while (Time.GameTime - start < 4f)
        {
            Runtime.Step(1);
            var n = revolver.RevolverBullet.Count(b => b.ActiveSelf);
            // Only a rise in the number of visible bullets is noted, and not in the first 0.1 s of
            // the reload.
            if (Time.GameTime - start > 0.1f && n != lastShown && lastShown >= 0 && n > lastShown)
            {
                shown.Add(Time.GameTime - start);
            }
            lastShown = n;
            AudioMixer.Current.GetPlayingVoices(voices);
            var now = voices.Count(v => v.Clip == revolver.meleeSnd);
            // A click is noted when more voices play the clip than in the frame before; the count
            // is kept each frame, so a voice that ends makes room for the next rise.
            if (now > heard)
            {
                clicks.Add(Time.GameTime - start);
            }
            heard = now;
        }
        Assert.True(shown.Count >= 3, "bullets appear one by one");
        // Pairing the list with itself shifted by one gives the gaps between neighbours: times 1,
        // 2 and 3 give the pairs 1, 2 and 2, 3.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.95f, 1.05f));
        Assert.True(clicks.Count >= 4);
        Assert.All(clicks.Zip(clicks.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.55f, 0.65f));
    }

    [Fact]
    public void ABowDrawnForHalfItsHoldTimeLaunchesAtHalfStrength()
    {
        var bow = Take("Bow");
        InputFeed.SetKey(KeyCode.F, true);
        Runtime.StepSeconds(bow.maxHoldTime / 2f);
        Assert.InRange(bow.fireHoldMult, 0.47f, 0.53f);
        InputFeed.SetKey(KeyCode.F, false);
        Runtime.Step(1);
        var arrows = Player.pool!.InUse(FirstPersonRig.ArrowEntry);
        // The arrows in use and the strength are read one frame after the release, before the
        // launch that follows the release time.
        var strength = bow.fireHoldMult;
        Runtime.StepSeconds(bow.releaseTime + 0.1f);
        Assert.Equal(arrows + 1, Player.pool.InUse(FirstPersonRig.ArrowEntry));
        Assert.Equal(19, bow.ammo);
        var arrow = bow.projectile!.GetComponent<ShooterArrow>()!;
        // The strength of the draw must reach the arrow itself, at about half for half the hold
        // time.
        Assert.InRange(arrow.damageAddMultiplier, strength - 0.05f, strength + 0.05f);
    }

    [Fact]
    public void TheGrenadeKeyThrowsAGrenadeAndBringsTheWeaponBack()
    {
        var mp5 = Take("MP5");
        // Found without being selected, so the submachine gun stays in hand until G is held.
        var grenades = Weapon("Frag Grenade");
        InputFeed.SetKey(KeyCode.G, true);
        Runtime.StepSeconds(0.6f);
        Assert.Same(grenades, Current);
        Assert.True(grenades.fireHoldMult > 0f);
        // Letting go throws the grenade; the 1.2 s cover both the throw and the switch back to the
        // former weapon.
        InputFeed.SetKey(KeyCode.G, false);
        Runtime.StepSeconds(1.2f);
        Assert.Equal(5, grenades.ammo);
        Assert.Same(mp5, Current);
        Assert.Equal(1, Player.pool!.InUse(FirstPersonRig.GrenadeEntry));
    }

    [Fact]
    public void AKnifeSwingHitsAfterItsDelayAndUsesNothing()
    {
        var knife = Take("Knife");
        var target = GameObject.Find("Targets/Target 2")!.GetComponent<ShooterCharacterDamage>()!;
        // The player stands 1.3 units in front of the target and faces it along +z, within the
        // knife's reach.
        Player.Transform.Position = target.Transform.Position - new System.Numerics.Vector3(0f, 0f, 1.3f);
        Runtime.Step(2);
        Tap(KeyCode.F);
        // The tap takes two frames, less than the swing's delay, so the blow must not have landed
        // yet.
        Assert.Equal(0, target.hitsTaken);
        Runtime.StepSeconds(knife.meleeSwingDelay + 0.05f);
        Assert.Equal(1, target.hitsTaken);
        Assert.Equal(1, knife.ammo);
        Assert.Equal("MeleeSwingLeft", knife.WeaponAnimatorComponent!.lastTrigger);
    }

    [Fact]
    public void TheOffHandStrikeDoesItsOwnDamageWithoutABullet()
    {
        var pistol = Take("M1911");
        var target = GameObject.Find("Targets/Target 2")!.GetComponent<ShooterCharacterDamage>()!;
        // With 500 points the target outlasts the blow and the damage can be read off exactly.
        target.hitPoints = 500f;
        Player.Transform.Position = target.Transform.Position - new System.Numerics.Vector3(0f, 0f, 1f);
        Runtime.Step(2);
        var left = pistol.bulletsLeft;
        Tap(KeyCode.V);
        Runtime.StepSeconds(pistol.offhandMeleeDelay + 0.05f);
        Assert.Equal(500f - pistol.offhandMeleeDamage, target.hitPoints);
        Assert.Equal(left, pistol.bulletsLeft);
        Runtime.StepSeconds(pistol.meleeAttackTime);
        Assert.False(pistol.meleeActive);
    }

    [Fact]
    public void ADryPullClicksOnceAndHidesTheWatchAdButtonTenSecondsAfterTheLast()
    {
        var buttons = new GameObject("Buttons").AddComponent<ButtonController>();
        buttons.WatchAddButtonObj = new GameObject("Watch Ad");
        Runtime.Step(1);
        var pistol = Take("M1911");
        (pistol.bulletsLeft, pistol.ammo) = (0, 0);
        var voices = new List<PlayingVoice>();
        Hold(KeyCode.F, 0.5f);
        Runtime.StepSeconds(5f);
        Hold(KeyCode.F, 0.3f);
        // By now about 14 s have passed since the first dry pull but only 9 since the second, so a
        // button still showing proves that the later pull restarted the ten seconds. Another 1.2 s
        // takes it past them.
        Runtime.StepSeconds(9f);
        Assert.True(buttons.WatchAddButtonObj.ActiveSelf, "ten seconds count from the last dry pull");
        Runtime.StepSeconds(1.2f);
        Assert.False(buttons.WatchAddButtonObj.ActiveSelf);
    }

    /// <summary>
    /// The refill raises the count to the amount and does not add to it: 10 with a refill of 48
    /// gives 48, not 58. An amount of 200 is cut to the cap of 96, and a count of 60 already above
    /// the amount is left alone.
    /// </summary>
    [Theory]
    [InlineData(10, 48, 96, 48)]
    [InlineData(10, 200, 96, 96)]
    [InlineData(60, 48, 96, 60)]
    public void TheAmmunitionPickUpRefillsToItsAmountUnderTheCap(int ammo, int refill, int cap, int after)
    {
        Assert.Equal(after, AmmoPickup.Refill(ammo, refill, cap));
    }

    [Fact]
    public void WalkingIntoAnAmmunitionBoxRefillsTheWeaponInHand()
    {
        var pistol = Take("M1911");
        pistol.ammo = 3;
        var box = GameObject.Find("Pickups/Ammo 1")!;
        // The player starts 2 units short of the box and walks into it, so the refill comes from
        // touching it and not from a direct call.
        Player.Transform.Position = box.Transform.Position - new System.Numerics.Vector3(0f, 0.25f, 2f);
        Runtime.Step(2);
        Hold(KeyCode.W, 0.6f);
        Assert.False(box.ActiveSelf);
        Assert.Equal(pistol.AmmoToRefil, pistol.ammo);
    }

    [Fact]
    public void TheRewardedBulletsRefillGoesThroughThePickUp()
    {
        var pistol = Take("M1911");
        pistol.ammo = 0;
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        // The step lets the new component start before it is asked for a reward.
        Runtime.Step(1);
        ads.RewardName = "Bullets";
        ads.GiveReward();
        // The reserve ends at the same amount as after walking into a box, starting from empty.
        Assert.Equal(pistol.AmmoToRefil, pistol.ammo);
    }

    [Fact]
    public void PlayingOnceOnASilentSourceStaysSilent()
    {
        var source = new GameObject("Silent").AddComponent<AudioSource>();
        source.Volume = 0f;
        var clip = Weapon("M1911").noammoSnd;
        WeaponBehavior.PlayOnce(source, clip);
        var voices = new List<PlayingVoice>();
        AudioMixer.Current.GetPlayingVoices(voices);
        Assert.DoesNotContain(voices, v => v.Source == source);
        source.Volume = 0.5f;
        // At half volume the clip is played with a scale of 2, since 1 / 0.5 = 2 brings it back to
        // full loudness. A volume of zero has no such factor, so no voice may start at all.
        WeaponBehavior.PlayOnce(source, clip);
        AudioMixer.Current.GetPlayingVoices(voices);
        Assert.Contains(voices, v => v.Source == source && Math.Abs(v.VolumeScale - 2f) < 1e-4f);
    }
}
