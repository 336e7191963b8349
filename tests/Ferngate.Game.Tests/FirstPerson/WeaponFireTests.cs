/*
 * Checks when a weapon may fire, how fast, in which mode and how widely. Some tests play through
 * held and tapped keys and count the rounds gone from the magazine; others call the weapon's
 * methods directly, after setting the fields that the rule under test depends on. The saved-slot
 * tests write PlayerPrefs first and then call TakeSavedWeapons, which reads them and changes the
 * weapon list it is given.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game.Tests;

/// <summary>Set-up from the save, the fire modes and the shot clock, the gates of a fire attempt, the spread.</summary>
public sealed class WeaponFireTests : FirstPersonTest
{
    public WeaponFireTests() => Runtime.StepSeconds(2.1f);

    /// <summary>
    /// Each row gives two saved indexes and the slots they must lead to. The slots are preset to 4
    /// and 1, so a first index of 2 moves the first slot to 5, while -1 and 13 leave it at 4, and a
    /// second index of 4 or 99 leaves the second at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 1)]
    [InlineData(1, 1, 4, 1)]
    [InlineData(2, 2, 5, 2)]
    [InlineData(3, 3, 7, 3)]
    [InlineData(4, 1, 6, 1)]
    [InlineData(5, 2, 11, 2)]
    [InlineData(9, 3, 12, 3)]
    [InlineData(12, 1, 15, 1)]
    [InlineData(13, 4, 4, 1)]
    [InlineData(-1, 99, 4, 1)]
    public void SavedChoicesPickTheCarriedSlots(int first, int second, int firstSlot, int secondSlot)
    {
        PlayerPrefs.SetInt("WeaponSelectedIndex", first);
        PlayerPrefs.SetInt("SWeaponSelectedIndex", second);
        var weapons = Player.weapons!;
        // The flags are cleared first, so those found set afterwards come from TakeSavedWeapons.
        foreach (var w in weapons.weaponOrder)
        {
            w!.GetComponent<WeaponBehavior>()!.haveWeapon = false;
        }
        weapons.firstWeapon = 4;
        weapons.secondWeapon = 1;
        WeaponBehavior.TakeSavedWeapons(weapons);
        Assert.Equal((firstSlot, secondSlot), (weapons.firstWeapon, weapons.secondWeapon));
        // The carried slots come out in list order, so the sort key puts the second slot last.
        // With slots 4 and 1 the list yields 1, 4 and the sort turns it into 4, 1, as expected.
        Assert.Equal([firstSlot, secondSlot], weapons.weaponOrder.Select((w, i) => (w, i)).Where(p => p.w!.GetComponent<WeaponBehavior>()!.haveWeapon).Select(p => p.i).OrderBy(i => i == secondSlot ? 1 : 0));
    }

    [Fact]
    public void ASavedSlotPastAShortListKeepsTheScenesSlot()
    {
        // In the full list index 12 leads to slot 15. This list has six entries, slots 0 to 5, so
        // the preset 4 must stay.
        PlayerPrefs.SetInt("WeaponSelectedIndex", 12);
        var go = new GameObject("Short List");
        var weapons = go.AddComponent<ShooterWeapons>();
        weapons.weaponOrder = [.. Player.weapons!.weaponOrder.Take(6)];
        weapons.firstWeapon = 4;
        WeaponBehavior.TakeSavedWeapons(weapons);
        Assert.Equal(4, weapons.firstWeapon);
    }

    [Fact]
    public void HeldFireFollowsTheScheduleAndAPauseRestartsItAtOnce()
    {
        var mp5 = Take("MP5");
        var start = mp5.bulletsLeft;
        Hold(KeyCode.F, 1f);
        var fired = start - mp5.bulletsLeft;
        // 0.085 s a shot: 11 or 12 in a second, never two closer than 0.8 of it.
        Assert.InRange(fired, 11, 13);
        // The pause is far longer than the 0.085 s between shots. The next pull must fire in its
        // very first frame, and just one round, with no catching up for the time missed.
        Runtime.StepSeconds(0.5f);
        var before = mp5.bulletsLeft;
        InputFeed.SetKey(KeyCode.F, true);
        Runtime.Step(1);
        Assert.Equal(before - 1, mp5.bulletsLeft);
        InputFeed.SetKey(KeyCode.F, false);
    }

    [Fact]
    public void InSlowMotionShotsWaitTheirFireRateOfGameTimeAndSoundUnscheduled()
    {
        var mp5 = Take("MP5");
        Time.TimeScale = 0.3f;
        var start = mp5.bulletsLeft;
        InputFeed.SetKey(KeyCode.F, true);
        // The step is given in unscaled seconds: 1 / 0.3 = 3.33 s at a scale of 0.3 make one
        // second of game time. At 0.085 s a shot that is 1 / 0.085 = 11.8 shots, hence the range
        // below.
        Runtime.StepSeconds(1f / 0.3f);
        InputFeed.SetKey(KeyCode.F, false);
        Time.TimeScale = 1f;
        var fired = start - mp5.bulletsLeft;
        // One second of game time at 0.085 s a shot, each frame 0.005 s of game time.
        Assert.InRange(fired, 10, 12);
        var voices = new List<PlayingVoice>();
        AudioMixer.Current.GetPlayingVoices(voices);
        // A one-shot voice with the firing clip shows that the sound was played directly and not
        // put on the shot schedule.
        Assert.Contains(voices, v => v.OneShot && v.Clip == mp5.fireSnd);
    }

    [Fact]
    public void TheFireModeButtonCyclesAutoSemiBurstWithAClick()
    {
        var ak = Take("AK47");
        var modes = new List<string> { ak.FireModeName };
        // The starting mode and three taps give four names, the last being the first again.
        for (var i = 0; i < 3; i++)
        {
            Tap(KeyCode.B);
            Runtime.Step(2);
            modes.Add(ak.FireModeName);
        }
        Assert.Equal(["Auto", "Semi", "Burst", "Auto"], modes);

        // One tap leads from Auto to Semi, where a full second of holding costs one round. The
        // next tap leads to Burst, where the same hold costs three.
        Tap(KeyCode.B);
        Runtime.StepSeconds(0.5f);
        var start = ak.bulletsLeft;
        Hold(KeyCode.F, 1f);
        Assert.Equal(start - 1, ak.bulletsLeft);
        Tap(KeyCode.B);
        Runtime.StepSeconds(0.5f);
        start = ak.bulletsLeft;
        Hold(KeyCode.F, 1f);
        Assert.Equal(start - 3, ak.bulletsLeft);
    }

    /// <summary>
    /// Names the one condition that a row breaks before calling Fire. None breaks nothing and
    /// proves that the same set-up does fire.
    /// </summary>
    public enum Gate { None, EmptyMagazine, NotReady, Sprinting, Reloading, CameraRotating, UnderWater }

    [Theory]
    [InlineData(Gate.None, true)]
    [InlineData(Gate.EmptyMagazine, false)]
    [InlineData(Gate.NotReady, false)]
    [InlineData(Gate.Sprinting, false)]
    [InlineData(Gate.Reloading, false)]
    [InlineData(Gate.CameraRotating, false)]
    [InlineData(Gate.UnderWater, false)]
    public void AFireAttemptPassesItsGates(Gate gate, bool fires)
    {
        var m4 = Take("M1911");
        m4.fireableUnderwater = false;
        switch (gate)
        {
            case Gate.EmptyMagazine:
                m4.bulletsLeft = 0;
                break;
            case Gate.NotReady:
                // Moving startTime to the present makes the weapon count as only just taken up, so
                // it is not ready yet.
                m4.startTime = Time.GameTime;
                break;
            case Gate.Sprinting:
                // The sprint is stood for by its effect on the weapon, canShoot, without moving
                // the player.
                m4.canShoot = false;
                break;
            case Gate.Reloading:
                Player.ironsights!.reloading = true;
                break;
            case Gate.CameraRotating:
                Player.look!.rotating = true;
                break;
            case Gate.UnderWater:
                Player.walker!.holdingBreath = true;
                // Set beforehand so that the check below can see the refused shot clear it.
                m4.cantFireState = true;
                break;
        }
        var before = (m4.bulletsLeft, m4.shootStartTime);
        m4.Fire();
        // A changed shootStartTime is the sign of a shot, so the check also works for the empty
        // magazine, where the round count could not tell.
        Assert.Equal(fires, m4.shootStartTime != before.shootStartTime);
        if (gate == Gate.UnderWater)
        {
            Assert.True(m4.waterFireState, "a dry click under water locks the trigger until it is let go");
            Assert.False(m4.cantFireState);
        }
    }

    /// <summary>
    /// A weapon that does not grow its spread keeps the factor 1 even after ten shots. One that
    /// does stays at 1.2 up to and including the fourth shot when the limit is 4, and rises from
    /// the fifth: 1.5157 at five shots, 3.7372 at twelve.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 4, 1f)]
    [InlineData(true, 3, 4, 1.2f)]
    [InlineData(true, 4, 4, 1.2f)]
    [InlineData(true, 5, 4, 1.515717f)]
    [InlineData(true, 12, 4, 3.737193f)]
    public void SpreadGrowsOnlyPastTheShotsBeforeRecoil(bool grows, int shots, int before, float factor)
    {
        Assert.Equal(factor, WeaponBehavior.SpreadGrowth(grows, shots, before, 2f), 4);
    }

    [Fact]
    public void APelletStaysInsideItsGrownSpread()
    {
        var mp5 = Take("MP5");
        mp5.bulletsJustFired = 12;
        var forward = mp5.Transform.Forward;
        var widest = 0f;
        for (var i = 0; i < 200; i++)
        {
            var d = mp5.SprayDirection();
            // In the weapon's own space the sideways and upward parts of the direction are X and
            // Y, whichever way the player faces.
            var local = mp5.Transform.InverseTransformDirection(d);
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Y)));
        }
        var bound = WeaponBehavior.SpreadGrowth(true, 12, mp5.shotsBeforeRecoil, mp5.aimDirRecoilIncrease) * mp5.shotSpread;
        // The widest of 200 samples must stay under the bound but also reach 80 % of it, so a
        // spread that failed to grow would be caught too. The small margin is for rounding.
        Assert.InRange(widest, bound * 0.8f, bound + 1e-4f);
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(mp5.SprayDirection())) > 0.9f);
    }

    [Fact]
    public void TheDualPistolsAlternateMuzzlesByTheMagazinesCount()
    {
        var dual = Take("DualM1911");
        var sides = new List<(int Left, float X, string Trigger)>();
        for (var i = 0; i < 3; i++)
        {
            // The count is read before the shot because it picks the side: even gives the right
            // muzzle with Fire, odd the left with Fire2. The expected order needs a magazine that
            // starts even.
            var left = dual.bulletsLeft;
            Tap(KeyCode.F);
            sides.Add((left % 2, dual.muzzleFlash!.LocalPosition.X, dual.WeaponAnimatorComponent!.lastTrigger));
            Runtime.StepSeconds(0.3f);
        }
        Assert.Equal((0, dual.DualGun_MuzzleRightPos.X, "Fire"), sides[0]);
        Assert.Equal((1, dual.DualGun_MuzzleLeftPos.X, "Fire2"), sides[1]);
        Assert.Equal((0, dual.DualGun_MuzzleRightPos.X, "Fire"), sides[2]);
    }

    [Fact]
    public void TheRotaryBarrelSpinsWhileTheTriggerIsHeldAndStopsSoonAfter()
    {
        var hmg = Take("HMG2");
        InputFeed.SetKey(KeyCode.F, true);
        Runtime.StepSeconds(0.5f);
        Assert.True(hmg.BarrelSpinning);
        InputFeed.SetKey(KeyCode.F, false);
        // The barrel may still turn 0.2 s after the release but must have stopped by 0.4 s.
        Runtime.StepSeconds(0.2f);
        Assert.True(hmg.BarrelSpinning);
        Runtime.StepSeconds(0.2f);
        Assert.False(hmg.BarrelSpinning);
    }

    [Fact]
    public void TheRocketPropLeavesAtTheShotAndComesBackWhileReserveRemains()
    {
        var rpg = Take("RPG");
        Tap(KeyCode.F);
        Assert.False(rpg.Rocket!.ActiveSelf);
        Runtime.StepSeconds(0.9f);
        Assert.True(rpg.Rocket.ActiveSelf);
    }
}
