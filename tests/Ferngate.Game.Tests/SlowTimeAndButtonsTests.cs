/*
 * Presses the handlers of ButtonController directly and reads what they change: the time scale,
 * bloom, music pitch, camera parent, weapons and tutorial flags. The constructor joins camera,
 * HUD, sounds and player and runs one step, so a test starts at normal speed with two slow-time
 * charges. Much of the state is static or global, such as Time.TimeScale, StateManager.Instance
 * and IK_Handler_Player.TwoHandedWeapon. Waits are given in real seconds, which matters once time
 * runs at 0.3.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>Slow time with its charges, bloom and pitch; zoom, second gun, the rewarded dialog and tutorial steps.</summary>
public sealed class SlowTimeAndButtonsTests : RigTest
{
    private readonly ButtonController buttons;
    private readonly BloomEffect bloom;
    private readonly AudioSource music;
    private readonly GameObject player;

    public SlowTimeAndButtonsTests()
    {
        SaveLoadout(1, 1, 1);
        Ground();
        var cam = MainCamera();
        var rig = new GameObject("CameraParent");
        // The zoom test reads the parent's local position, so the camera needs a parent of its
        // own.
        cam.Transform.SetParent(rig.Transform, true);
        bloom = cam.GameObject.AddComponent<BloomEffect>();
        bloom.Enabled = false;
        music = new GameObject("Music").AddComponent<AudioSource>();
        buttons = Hud();
        buttons.CameraObj = cam.GameObject;
        // Child 0 of the time button carries the count that CountText reads; child 1 is the charge
        // image.
        buttons.TimeButtonObj!.Transform.GetChild(0).GameObject.AddComponent<Label>();
        buttons.SlowTimeCharges = 2;
        new GameObject("Sounds").AddComponent<GettingAllTheAudioclips>();
        player = Player();
        player.GetComponent<PlayerHealth>()!.HealthBar = buttons.Transform.Find("HealthBar")!.GetComponent<Image>();
        Step();
    }

    private string CountText => buttons.TimeButtonObj!.Transform.GetChild(0).GetComponent<Label>()!.Text;

    /// <summary>
    /// Time scale, bloom, pitch and the TimeSlow flag have to change together, so one that lags
    /// behind the others fails here.
    /// </summary>
    private void AssertSlow(bool slow)
    {
        Assert.Equal(slow ? 0.3f : 1f, Time.TimeScale);
        Assert.Equal(slow, bloom.Enabled);
        Assert.Equal(slow ? 0.3f : 1f, music.Pitch);
        Assert.Equal(slow, buttons.TimeSlow);
    }

    /// <summary>
    /// The charge is paid on starting: 2 becomes 1 with the first press and stays 1 when the second
    /// press ends slow time.
    /// </summary>
    [Fact]
    public void The_button_spends_a_charge_and_a_second_press_ends_slow_time()
    {
        buttons.TimeButton();
        AssertSlow(true);
        Assert.Equal((1, "1"), (buttons.SlowTimeCharges, CountText));
        Assert.Equal(0.3f, AnimationControl.PlayerAnimator!.Speed);
        buttons.TimeButton();
        AssertSlow(false);
        Assert.Equal(1, buttons.SlowTimeCharges);
    }

    /// <summary>
    /// Ending costs nothing, so it must work at zero charges and must not take the count below
    /// zero.
    /// </summary>
    [Fact]
    public void Without_charges_the_button_does_nothing_but_still_ends_a_dive_s_slow_time()
    {
        buttons.SlowTimeCharges = 0;
        buttons.TimeButton();
        AssertSlow(false);
        buttons.TimeSlowFunction(); // the dive's slow time
        AssertSlow(true);
        buttons.TimeButton();
        AssertSlow(false);
        Assert.Equal(0, buttons.SlowTimeCharges);
    }

    /// <summary>
    /// The image drains by scaled time: 3 real seconds are 0.9 scaled ones, so it falls by 0.045 to
    /// about 0.955. Emptying takes 20 scaled seconds, about 66.7 real ones, and the 71 seconds
    /// stepped in all go just past that.
    /// </summary>
    [Fact]
    public void A_drained_charge_ends_slow_time_and_leaves_the_image_full_and_hidden()
    {
        buttons.TimeButton();
        var charge = buttons.TimeButtonObj!.Transform.GetChild(1).GetComponent<Image>()!;
        StepSeconds(3f);
        Assert.True(charge.GameObject.ActiveSelf);
        Assert.InRange(charge.FillAmount, 0.9f, 0.98f); // 0.05 a scaled second
        StepSeconds(68f);
        AssertSlow(false);
        Assert.False(charge.GameObject.ActiveSelf);
        Assert.Equal(1f, charge.FillAmount);
    }

    /// <summary>
    /// TimeSlow is true whether the dive or the button started it, so that flag alone cannot tell
    /// GetUp what to end.
    /// </summary>
    [Fact]
    public void A_get_up_ends_the_dive_s_slow_time_but_not_the_button_s()
    {
        buttons.TimeSlowFunction();
        buttons.GetUp();
        AssertSlow(false);
        buttons.TimeButton();
        buttons.GetUp();
        AssertSlow(true);
    }

    /// <summary>
    /// The row's value only decides whether the button is pressed first. The dialog stops time at 0
    /// and must restore the scale it found, 1 or 0.3, on both ways out: declining, and taking the
    /// health reward.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void The_rewarded_dialog_gives_back_the_time_scale_it_found(float slowBefore)
    {
        if (slowBefore > 0f)
        {
            buttons.TimeButton();
        }
        var found = Time.TimeScale;
        buttons.RewardedAdsHandlerPanel_ActivePanel("Earn Bullets");
        Assert.Equal(0f, Time.TimeScale);
        buttons.RewardedAdsHandlerPanel_NoButton();
        Assert.Equal(found, Time.TimeScale);
        Assert.Equal(buttons.TimeSlow, bloom.Enabled);

        buttons.RewardedAdsHandlerPanel_ActivePanel("Earn Health");
        buttons.GainHealthButton();
        Assert.Equal(found, Time.TimeScale);
    }

    /// <summary>
    /// The block belongs to the declined offer alone, so health stays on offer. The checks at 6.9
    /// and 7.1 seconds close in on the limit from both sides.
    /// </summary>
    [Fact]
    public void Declining_blocks_that_offer_for_seven_seconds()
    {
        buttons.RewardedAdsHandlerPanel_ActivePanel("Earn Bullets");
        buttons.RewardedAdsHandlerPanel_NoButton();
        Assert.False(buttons.EarnBullets_ButtonShow);
        Assert.True(buttons.EarnHealth_ButtonShow);
        Assert.False(buttons.WatchAddButtonObj!.ActiveSelf);
        StepSeconds(6.9f);
        Assert.False(buttons.EarnBullets_ButtonShow);
        StepSeconds(0.2f);
        Assert.True(buttons.EarnBullets_ButtonShow);
    }

    [Fact]
    public void The_video_refill_leaves_the_launcher_one_rocket_loaded_and_one_carried()
    {
        var manager = player.GetComponent<WeaponManager>()!;
        manager.AvailableWeapons.Add(manager.Weapons[8]);
        // Starting from 4 carried shows that the refill sets the launcher's rocket counts and does
        // not add to them. The first weapon is emptied below and must come back with 12.
        manager.Weapons[8].carryingAmmo = 4;
        manager.AvailableWeapons[0].weaponStats.curBullets = 0;
        buttons.WatchAddButton();
        Assert.Equal((1, 1), (manager.Weapons[8].weaponStats.curBullets, manager.Weapons[8].carryingAmmo));
        Assert.Equal(12, manager.AvailableWeapons[0].weaponStats.curBullets);
        Assert.True(player.GetComponent<HandleShooting>()!.RPGModel!.ActiveSelf);
    }

    /// <summary>
    /// Standing, the first press moves the parent to x = 0.24 and the second to 0.05, not back to
    /// the 0 it started from. Lying down, the press leaves both position and flag alone.
    /// </summary>
    [Theory]
    [InlineData(false, 0.24f, true)]
    [InlineData(true, 0f, false)] // lying down: ignored
    public void Zoom_moves_the_camera_parent(bool lying, float x, bool zoomed)
    {
        StateManager.Instance!.layingdown = lying;
        buttons.ZoomButton();
        Assert.Equal(new Vector3(x, 0f, 0f), buttons.CameraObj!.Transform.Parent!.LocalPosition);
        Assert.Equal(zoomed, buttons.Zoom);
        if (zoomed)
        {
            buttons.ZoomButton();
            Assert.Equal(0.05f, buttons.CameraObj.Transform.Parent.LocalPosition.X);
        }
    }

    [Fact]
    public void The_second_gun_button_draws_and_holsters_the_left_pistol()
    {
        Step(5);
        var colt = player.GetComponent<WeaponManager>()!.currentWeapon!;
        Assert.Equal("Colt", colt.weaponID);
        // Lying down, the pistol is drawn and holstered within the press itself, so no steps run
        // between press and assertions.
        StateManager.Instance!.layingdown = true;
        buttons.SecondGunButton();
        Assert.True(IK_Handler_Player.TwoHandedWeapon);
        Assert.True(colt.WeaponLeftHand);
        Assert.True(colt.twoHandedWeapon.weaponModel!.ActiveSelf);
        buttons.SecondGunButton();
        Assert.False(IK_Handler_Player.TwoHandedWeapon);
        Assert.False(colt.WeaponLeftHand);
        Assert.False(colt.twoHandedWeapon.weaponModel.ActiveSelf);
    }

    [Fact]
    public void Standing_the_second_gun_is_drawn_and_put_away_on_the_animator_s_third_layer()
    {
        Step(5);
        var anim = AnimationControl.PlayerAnimator!;
        var arm = anim.Transform.FindDeep("mixamorig:LeftArm")!;
        // Taken once before the first press, so both clips are measured against the same resting
        // pose.
        var before = arm.LocalRotation;
        // Each clip swings the arm forward to its widest at its middle key.
        foreach (var (state, middle, twoGuns) in new[] { ("Pistol_Equip", 0.25f, true), ("Pistol_UnEquip", 0.35f, false) })
        {
            // The order of the two states matters, since the second press puts away what the first
            // drew. Each pass lasts 0.85 seconds in all, for example 0.25 to the middle key and
            // 0.6 more, after which layer index 3 must be empty with weight 0.
            buttons.SecondGunButton();
            StepSeconds(middle);
            Assert.True(anim.GetCurrentAnimatorStateInfo(3).IsName(state), state);
            Assert.Equal(1f, anim.GetLayerWeight(3));
            Assert.True(Quat.Angle(before, arm.LocalRotation) > 20f, $"{state}: the left arm does not move");
            StepSeconds(0.85f - middle);
            Assert.True(anim.GetCurrentAnimatorStateInfo(3).IsName("Empty"), state);
            Assert.Equal(0f, anim.GetLayerWeight(3));
            Assert.Equal(twoGuns, IK_Handler_Player.TwoHandedWeapon);
        }
    }

    [Theory]
    [InlineData(true, false)] // the jump step
    [InlineData(false, true)] // automatic get-up off: the landing raised the get-up step
    public void The_get_up_button_advances_the_tutorial_from_either_step(bool jumpStep, bool getUpStep)
    {
        var tutorial = new GameObject("Tutorial").AddComponent<TutorialHandling>();
        // No step runs before the press, so the instance is set by hand for the button to find.
        TutorialHandling.Instance = tutorial;
        (tutorial.JumpButton, tutorial.GetUpButton) = (jumpStep, getUpStep);
        buttons.GetUpButton();
        Assert.Equal((false, false, true), (tutorial.JumpButton, tutorial.GetUpButton, tutorial.ChangeWeapon));
    }
}
