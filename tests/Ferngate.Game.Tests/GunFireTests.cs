/*
 * Drives the player's gun through its real fire button and reload button and compares bullets,
 * spare ammunition, counter text and camera view with the expected numbers. The constructor builds
 * the yard with the Colt in entry 0 and the launcher in entry 1, and Arm then gives one of them
 * its numbers before each scenario. Ammunition exists twice, in the weapon's record and in
 * HandleShooting, so tests that change it must keep both in step. Much of the state is static or
 * shared, such as emptyGun, FireButton and StateManager, and is therefore set explicitly where a
 * test depends on it.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>The player's fire loop, reload arithmetic and recoil on the yard fixture (level 1: the Colt in hand).</summary>
public sealed class GunFireTests : RigTest
{
    private readonly WeaponManager manager;
    private readonly HandleShooting gun;
    private readonly GameObject text;

    public GunFireTests()
    {
        // The loadout is saved before the yard is built, so that the player comes up with it. The
        // launcher replaces entry 1 afterwards, and emptyGun is cleared because a static field
        // would carry over from an earlier test.
        SaveLoadout(1, 8, 1);
        var player = StandardYard();
        manager = player.GetComponent<WeaponManager>()!;
        // No page offers the launcher; it comes as a pick-up would, in the primary's place.
        manager.AvailableWeapons[1] = manager.Weapons[8];
        gun = player.GetComponent<HandleShooting>()!;
        text = new GameObject("AmmoText");
        text.AddComponent<Label>();
        gun.CanvasWeaponText = text;
        HandleShooting.emptyGun = false;
        Step(5);
    }

    private WeaponManager.WeaponReferenceBase Colt => manager.AvailableWeapons[0];

    /// <summary>Sets the Colt's record and equips it so the gun takes the numbers.</summary>
    private void Arm(int cur, int max, int spare, float fireRate = 0.1f, int entry = 0)
    {
        // The numbers go into the record first, since SwitchWeapon is what hands them to the gun.
        // The two state flags are cleared after it, so that neither a weapon change nor a reload
        // is pending when the test pulls the trigger.
        var w = manager.AvailableWeapons[entry];
        (w.weaponStats.curBullets, w.weaponStats.maxBullets, w.carryingAmmo, w.weaponStats.fireRate) = (cur, max, spare, fireRate);
        manager.FirstTime = true; // no change animation to wait for
        manager.SwitchWeapon(entry);
        StateManager.Instance!.ChangeWeapon = false;
        StateManager.Instance.Reloading = false;
    }

    private string Counter => text.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(true, 1)] // arms up: the shot leaves on the next frame
    [InlineData(false, 18)] // arms down: 0.3 s later
    public void The_shot_leaves_after_the_arms_come_up(bool armsUp, int framesUntilShot)
    {
        // A fire rate of 5 seconds keeps a second shot out of the measured frames, so the count
        // can only go from 10 to 9.
        Arm(10, 12, 0, fireRate: 5f);
        IK_Handler_Player.TargetWieghtInverse = armsUp;
        FireButton.Fire = true;
        Step();
        // The casing is out on the first frame, before the bullet is deducted. With the arms down,
        // 18 frames at 60 a second make the 0.3 seconds: after 1 + 17 the magazine still holds 10,
        // and two frames later it holds 9.
        Assert.Equal(1, CasingPool.InUse);
        Step(framesUntilShot - 1);
        Assert.Equal(10, Colt.weaponStats.curBullets);
        Step(2);
        Assert.Equal(9, Colt.weaponStats.curBullets);
        Assert.Equal("9/0", Counter);
        Assert.Equal(9, gun.curBullets);
    }

    [Fact]
    public void The_timer_paces_the_shots_and_casings_go_back_to_the_pool()
    {
        Arm(30, 30, 0, fireRate: 0.25f);
        IK_Handler_Player.TargetWieghtInverse = true;
        FireButton.Fire = true;
        StepSeconds(1f);
        // One second at 0.25 a shot gives four intervals, and a fifth shot when the first leaves
        // at the start; the range allows for frame rounding at either end.
        Assert.InRange(30 - Colt.weaponStats.curBullets, 4, 5);
        FireButton.Fire = false;
        StepSeconds(1.3f);
        Assert.Equal(0, CasingPool.InUse);
        Assert.Equal(0f, gun.timer);
    }

    /// <summary>
    /// The button moves the smaller of the free room and the spare. From 5 of 30 with 100 spare it
    /// moves 25, leaving 30 and 75; with only 10 spare it moves all 10, giving 15 and 0.
    /// </summary>
    [Theory]
    [InlineData(5, 30, 10, 15, 0)]
    [InlineData(5, 30, 100, 30, 75)]
    [InlineData(30, 30, 10, 30, 10)] // full: nothing happens
    [InlineData(0, 12, 5, 5, 0)]
    public void The_reload_button_tops_up_from_the_spare(int cur, int max, int spare, int magazine, int left)
    {
        Arm(cur, max, spare);
        gun.ReloadButton();
        // No frame is stepped between the press and the checks, so the numbers must change at
        // once, in the record and in the gun's own copy. Only a press that moved bullets sets
        // Reloading.
        Assert.Equal((magazine, left), (Colt.weaponStats.curBullets, Colt.carryingAmmo));
        Assert.Equal((magazine, left), (gun.curBullets, gun.carryingAmmo));
        Assert.Equal(magazine != cur, StateManager.Instance!.Reloading);
    }

    [Fact]
    public void The_reload_button_without_spare_offers_the_video_whatever_the_setting()
    {
        // The setting is turned off to show that a deliberate press on the button ignores it,
        // unlike the empty magazine in the next test. The offer disappears by itself after about
        // five seconds.
        ButtonController.Instance!.EarnBullets_ButtonShow = false;
        Arm(3, 12, 0);
        gun.ReloadButton();
        Assert.True(ButtonController.Instance.WatchAddButtonObj!.ActiveSelf);
        StepSeconds(5.1f);
        Assert.False(ButtonController.Instance.WatchAddButtonObj.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_magazine_clicks_then_reloads_then_offers_the_video_when_allowed(bool offer)
    {
        ButtonController.Instance!.EarnBullets_ButtonShow = offer;
        ButtonController.Instance.WatchAddButtonObj!.SetActive(false);
        Arm(0, 30, 7);
        IK_Handler_Player.TargetWieghtInverse = true;
        FireButton.Fire = true;
        Step();
        // The first frame only marks the gun as empty; the bullets move a moment later, within the
        // next 0.15 seconds. All 7 spare bullets go in, as they fit into 30.
        Assert.True(HandleShooting.emptyGun);
        Assert.Equal((0, 7), (Colt.weaponStats.curBullets, Colt.carryingAmmo));
        StepSeconds(0.15f);
        Assert.Equal((7, 0), (Colt.weaponStats.curBullets, Colt.carryingAmmo));
        Assert.Equal("7/0", Counter);

        // Now there is no spare either. The flag is set by hand to enter the same path again, and
        // this time the setting decides whether the video is offered.
        Arm(0, 30, 0);
        HandleShooting.emptyGun = true;
        StepSeconds(0.15f);
        Assert.Equal(offer, ButtonController.Instance.WatchAddButtonObj.ActiveSelf);
        Assert.Equal(0, Colt.weaponStats.curBullets);
    }

    [Theory]
    [InlineData(10, 8)]
    [InlineData(1, 0)] // one bullet left: only the right gun fires, the magazine stops at 0
    public void Two_guns_take_two_bullets_but_never_more_than_are_there(int before, int after)
    {
        // The left hand is armed before the weapon is equipped. Three frames with a slow fire rate
        // give one pull of the trigger, and the number of playing shot sounds tells how many guns
        // went off.
        Colt.WeaponLeftHand = true;
        Arm(before, 12, 0, fireRate: 5f);
        IK_Handler_Player.TargetWieghtInverse = true;
        FireButton.Fire = true;
        Step(3);
        Assert.Equal(after, Colt.weaponStats.curBullets);
        Assert.Equal(before >= 2 ? 2 : 1, Playing(Colt.weaponStats.shootSound).Count);
    }

    public enum Interruption { Emptied, WeaponChanged, Dive, Died }

    [Theory]
    [InlineData(Interruption.Emptied)]
    [InlineData(Interruption.WeaponChanged)]
    [InlineData(Interruption.Dive)]
    [InlineData(Interruption.Died)]
    public void A_delayed_shot_that_comes_due_too_late_does_nothing(Interruption what)
    {
        // With the arms down the shot waits 0.3 seconds. One frame queues it, the button is
        // released so that no other follows, and the interruption falls inside the wait.
        Arm(5, 12, 0, fireRate: 5f);
        IK_Handler_Player.TargetWieghtInverse = false;
        FireButton.Fire = true;
        Step();
        FireButton.Fire = false;
        switch (what)
        {
            case Interruption.Emptied:
                // Both copies of the count are emptied, or the gun and the record would disagree.
                gun.curBullets = 0;
                Colt.weaponStats.curBullets = 0;
                break;
            case Interruption.WeaponChanged:
                manager.SwitchWeapon(1);
                break;
            case Interruption.Dive:
                StateManager.Instance!.prepareToJump = true;
                break;
            case Interruption.Died:
                manager.GetComponent<PlayerHealth>()!.Died();
                break;
        }
        // Taken after the interruption, so its own changes do not count. Both weapons are watched,
        // because after a change the late shot could otherwise take its bullet from the launcher.
        var launcher = manager.AvailableWeapons[1];
        var before = (Colt.weaponStats.curBullets, launcher.weaponStats.curBullets);
        StepSeconds(0.5f);
        Assert.Equal(before, (Colt.weaponStats.curBullets, launcher.weaponStats.curBullets));
        Assert.True(gun.curBullets >= 0);
    }

    [Theory]
    [InlineData(0)] // pistol
    [InlineData(1)] // rocket launcher
    public void Recoil_never_widens_the_view_past_normal(int entry)
    {
        gun.Shake = true;
        // Two seconds of fire at 0.05 a shot use about 40 of the 50 bullets, so recoil lasts
        // through all 120 frames. Target and camera are both checked on each frame, as a brief
        // overshoot would be gone by the end.
        Arm(50, 50, 0, fireRate: 0.05f, entry: entry);
        IK_Handler_Player.TargetWieghtInverse = true;
        StateManager.Instance!.Aim = true;
        StateManager.Instance.Shoot = true;
        FireButton.Fire = true;
        for (var i = 0; i < 120; i++)
        {
            Step();
            Assert.InRange(gun.targetFov, 39.9f, 60f);
            Assert.InRange(Camera.Main!.FieldOfView, 39.9f, 60.01f);
        }
    }

    [Fact]
    public void A_rocket_fired_unaimed_leaves_half_a_second_later()
    {
        // The template is inactive, so it takes no part in the scene itself.
        var rocket = new GameObject("RocketTemplate");
        rocket.AddComponent<Rigidbody>();
        rocket.SetActive(false);
        gun.RPGTemplate = rocket;
        Arm(1, 1, 3, fireRate: 1.5f, entry: 1);
        StateManager.Instance!.Aim = false;
        FireButton.Fire = true;
        Step();
        Assert.Equal(1, manager.AvailableWeapons[1].weaponStats.curBullets);
        // Brackets the half second: after one frame and 0.45 seconds the rocket is still loaded,
        // and 0.1 later it has left. The three spare ones are untouched at that point.
        StepSeconds(0.45f);
        Assert.Equal(1, manager.AvailableWeapons[1].weaponStats.curBullets);
        StepSeconds(0.1f);
        Assert.Equal(0, manager.AvailableWeapons[1].weaponStats.curBullets);
        Assert.Equal("0/3", Counter);
    }

    [Theory]
    [InlineData(1, 20f)]
    [InlineData(3, 28f)]
    [InlineData(16, 20f)]
    public void Alerts_spread_by_level(int level, float range)
    {
        // The range is read from the saved level: level 3 carries 28, while 1 and 16 give 20.
        PlayerPrefs.SetInt("LevelSelected", level);
        Assert.Equal(range, HandleShooting.AlertRange());
    }
}
