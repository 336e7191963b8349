/*
 * Checks how the saved weapon choices become the player's loadout and how that loadout changes
 * through switching, reloading and pick-ups. Yard saves the choices, builds the standard rig and
 * returns its WeaponManager. Most tests then step a few frames so the start-up weapon is drawn,
 * act through SwitchWeapon, the static button flags or a pick-up, and read the current weapon and
 * its models. Weapons holds the full table, while AvailableWeapons holds what the player carries:
 * entry 0 is the secondary and entry 1 the primary.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>The loadout from the saved choices, switching, and the weapon and ammunition pick-ups.</summary>
public sealed class WeaponLoadoutTests : RigTest
{
    /// <summary>
    /// Choices count from 1, and 0 leaves the setting unsaved so the fallback can be tested. The
    /// settings must be written before the rig is built, because the loadout is made from them.
    /// </summary>
    private static WeaponManager Yard(int secondary, int primary, int level = 3)
    {
        if (secondary != 0)
        {
            PlayerPrefs.SetInt("SWeaponSelectedIndex", secondary);
        }
        if (primary != 0)
        {
            PlayerPrefs.SetInt("WeaponSelectedIndex", primary);
        }
        PlayerPrefs.SetInt("LevelSelected", level);
        var player = StandardYard();
        return player.GetComponent<WeaponManager>()!;
    }

    private static string[] Ids(WeaponManager m) => [.. m.AvailableWeapons.Select(w => w.weaponID)];

    // Each item of the two weapon pages by its shown title, and the weapon id it must put in the hand.
    [Theory]
    [InlineData("secondary", 1, "Colt", "Colt")]
    [InlineData("secondary", 2, "Sig", "Sig")]
    [InlineData("secondary", 3, "BERETTA", "Berreta")]
    [InlineData("secondary", 4, "BERETTA 9XM", "M92")]
    [InlineData("secondary", 5, "FIVE SEN", "FiveSen")]
    [InlineData("secondary", 6, "DESERT EAGLE", "DesertEagle")]
    [InlineData("secondary", 7, "SCORPION", "Skorpion")]
    [InlineData("secondary", 8, "UZI", "UZI")]
    [InlineData("primary", 1, "MP5", "Mp5")]
    [InlineData("primary", 2, "AR 15", "AR15")]
    [InlineData("primary", 3, "AK 47", "Ak47")]
    [InlineData("primary", 4, "FNScar", "FNScar")]
    [InlineData("primary", 5, "G 36", "G36")]
    [InlineData("primary", 6, "RPK", "RPK")]
    [InlineData("primary", 7, "MG4", "HMG")]
    [InlineData("primary", 8, "M240B", "HMG2")]
    public void Every_weapon_page_choice_gives_the_shown_weapon(string page, int item, string title, string id)
    {
        var primary = page == "primary";
        // Items count from 1 and the showcase from 0, so item 3 of the primary page is index 2,
        // "AK 47".
        Assert.Equal(title, (primary ? WeaponShowcaseItem.Primary : WeaponShowcaseItem.Secondary)[item - 1].Title);
        // The page not under test gets its first item, so the loadout has both entries.
        var manager = Yard(primary ? 1 : item, primary ? item : 1);
        Step(5);
        var entry = primary ? 1 : 0;
        // Level 3 starts with the primary in hand, so a secondary must be switched to before it
        // can be checked as the current weapon.
        if (!primary)
        {
            manager.FirstTime = true; // no change animation to wait for
            manager.SwitchWeapon(0);
            Step(2);
        }
        Assert.Equal(id, manager.AvailableWeapons[entry].weaponID);
        Assert.Equal(id, manager.currentWeapon!.weaponID);
        Assert.True(manager.currentWeapon.weaponModel!.ActiveInHierarchy);
        // Among all the models just one may be switched on, or the player would hold two weapons
        // at once.
        Assert.Single(manager.Weapons, w => w.weaponModel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, "Colt", "Colt")] // nothing saved: the scene's index twice
    [InlineData(3, 0, "Berreta", "Berreta")] // no primary: the secondary again
    [InlineData(9, 2, "Colt", "AR15")] // out of the table: the scene's index
    public void Saved_choices_build_the_loadout(int secondary, int primary, string first, string second)
    {
        var manager = Yard(secondary, primary);
        // The index of a weapon in this table matters elsewhere: pick-ups name a weapon by it, and
        // the ammunition test takes the launcher from index 8.
        Assert.Equal(17, manager.Weapons.Count);
        Assert.Equal([first, second], Ids(manager));
        Assert.Equal("Bozoka", manager.Weapons[8].weaponID);
    }

    [Fact]
    public void Every_weapon_has_a_model_parts_and_sane_stats()
    {
        var manager = Yard(1, 1);
        Assert.All(manager.Weapons, w =>
        {
            Assert.True(WeaponManager.PistolIds.Contains(w.weaponID) || WeaponManager.RifleIds.Contains(w.weaponID), w.weaponID);
            Assert.NotNull(w.weaponModel);
            Assert.NotNull(w.bulletSpawner);
            Assert.NotNull(w.casingSpawner);
            Assert.NotNull(w.ikHolder);
            Assert.Single(w.muzzle);
            Assert.NotNull(w.weaponStats.shootSound?.Clip);
            Assert.InRange(w.weaponStats.maxBullets, 1, 100);
            // The flag and the second model must agree both ways: a light weapon has a left-hand
            // model and any other has none.
            Assert.Equal(w.LightWeightWeapon, w.twoHandedWeapon.weaponModel is not null);
        });
    }

    [Fact]
    public void Level_one_keeps_the_secondary_and_other_levels_draw_the_primary()
    {
        var first = Yard(2, 3, level: 1);
        Step(5);
        Assert.Equal("Sig", first.currentWeapon!.weaponID);
        Assert.True(first.currentWeapon.weaponModel!.ActiveSelf);

        // The second yard needs a fresh runtime, and the data is set up again after the reset,
        // before the rig is built.
        Runtime.Reset();
        GameTest.UseRepositoryData();
        var other = Yard(2, 3, level: 4);
        Step(5);
        Assert.Equal("Ak47", other.currentWeapon!.weaponID);
        Assert.Equal(1, other.counter);
        Assert.False(other.Weapons[1].weaponModel!.ActiveSelf);
        // A rifle in hand also changes the animator's locomotion and the IK weighting, so both are
        // checked with the weapon.
        Assert.True(AnimationControl.PlayerAnimator!.GetBool("RifleLocomotion"));
        Assert.True(IK_Handler_Player.TargetWieghtInverse);
    }

    [Fact]
    public void Switching_past_the_end_takes_entry_zero_and_wraps_both_ways()
    {
        var manager = Yard(1, 1);
        Step(5);
        // Only entries 0 and 1 exist, so index 5 falls back to 0, the Colt.
        manager.SwitchWeapon(5);
        Assert.Equal("Colt", manager.currentWeapon!.weaponID);
        Assert.Equal(0, manager.WeaponIndex);

        // Starts at the last entry: next wraps from 1 to 0, and previous wraps from 0 back to 1.
        manager.counter = 1;
        ButtonController.NextWeapon = true;
        Step();
        Assert.Equal(0, manager.counter);
        ButtonController.PrevWeapon = true;
        Step();
        Assert.Equal(1, manager.counter);
        Assert.Equal("Mp5", manager.currentWeapon!.weaponID);
    }

    [Fact]
    public void A_change_asked_for_during_a_reload_waits_until_the_magazine_is_in()
    {
        var manager = Yard(1, 1);
        Step(180);
        var rifle = manager.currentWeapon!;
        Assert.Equal("Mp5", rifle.weaponID);
        var gun = manager.handleShooting!;
        var state = StateManager.Instance!;
        // The rifle has 5 + 40 = 45 rounds in all, and the reload may move them but not change the
        // sum. If the magazine held 30, for example, 30 would be loaded and 15 carried.
        rifle.weaponStats.curBullets = 5;
        rifle.carryingAmmo = 40;
        // The shooter is handed the rifle again after its counts were edited, so the reload works
        // with the new numbers.
        gun.TakeWeapon(rifle);

        gun.ReloadButton();
        Step(10);
        Assert.True(state.Reloading);
        // The request comes in the middle of the reload. It must neither cut the reload short nor
        // be lost, since the Colt is expected afterwards without a second press.
        ButtonController.NextWeapon = true;
        Step(10);
        Assert.True(state.Reloading);
        Assert.Same(rifle, manager.currentWeapon);

        // The step limit keeps a reload that does not end from hanging the test; the check below
        // then fails.
        for (var i = 0; i < 600 && state.Reloading; i++)
        {
            Step();
        }
        Assert.False(state.Reloading);
        Step(2);
        Assert.Equal("Colt", manager.currentWeapon!.weaponID);
        var full = rifle.weaponStats.maxBullets;
        Assert.Equal((full, 45 - full), (rifle.weaponStats.curBullets, rifle.carryingAmmo));
    }

    [Fact]
    public void A_pistol_with_its_second_gun_drawn_shows_it_again_when_re_equipped()
    {
        var manager = Yard(1, 1);
        Step(5);
        var colt = manager.AvailableWeapons[0];
        // The second gun is remembered on the weapon itself. Drawing the rifle hides the left-hand
        // model but keeps this flag, so returning to the Colt shows the model again.
        colt.WeaponLeftHand = true;
        manager.SwitchWeapon(0);
        Assert.True(colt.twoHandedWeapon.weaponModel!.ActiveSelf);
        Assert.True(IK_Handler_Player.TwoHandedWeapon);
        manager.SwitchWeapon(1);
        Assert.False(colt.twoHandedWeapon.weaponModel.ActiveSelf);
        manager.SwitchWeapon(0);
        Assert.True(colt.twoHandedWeapon.weaponModel.ActiveSelf);
    }

    [Fact]
    public void An_unknown_id_leaves_locomotion_and_ik_as_they_were()
    {
        var manager = Yard(1, 1);
        Step(5);
        var anim = AnimationControl.PlayerAnimator!;
        var rifle = anim.GetBool("RifleLocomotion");
        var inverse = IK_Handler_Player.TargetWieghtInverse;
        // This call takes a weapon directly and not by index, so an id found in neither the pistol
        // nor the rifle list can get in. It still becomes the current weapon, while the locomotion
        // and IK settings keep their values.
        manager.SwitchWeaponWithTargetWeapon(new WeaponManager.WeaponReferenceBase { weaponID = "Crossbow" });
        Assert.Equal(rifle, anim.GetBool("RifleLocomotion"));
        Assert.Equal(inverse, IK_Handler_Player.TargetWieghtInverse);
        Assert.Equal("Crossbow", manager.currentWeapon!.weaponID);
    }

    [Fact]
    public void A_weapon_pick_up_equips_the_weapon_it_added()
    {
        var manager = Yard(1, 1);
        Step(5);
        var pickUp = new GameObject("UziPickUp");
        var trigger = pickUp.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        // Index 7 of the full weapon table is the UZI.
        pickUp.AddComponent<EquibWeapon>().WeaponIndex = 7;
        // The trigger has a radius of 1 and its centre is 0.9 above the player's position, so it
        // overlaps the player without any walking.
        pickUp.Transform.Position = manager.Transform.Position + new Vector3(0f, 0.9f, 0f);
        Step(3);
        Assert.Equal(["Colt", "Mp5", "UZI"], Ids(manager));
        Assert.False(pickUp.IsAlive());
        // The new weapon is added behind the two existing ones, which makes it entry 2.
        manager.SwitchWeapon(2);
        Assert.Equal("UZI", manager.currentWeapon!.weaponID);
    }

    [Fact]
    public void Ammunition_refills_each_weapon_to_its_own_maxima_and_the_launcher_by_one_rocket()
    {
        var manager = Yard(1, 8);
        // The launcher replaces the primary in entry 1 before the first steps, so the start-up
        // draws it and not the weapon that was chosen.
        manager.AvailableWeapons[1] = manager.Weapons[8]; // the launcher, as its pick-up adds it
        Step(5);
        var text = new GameObject("AmmoText");
        text.AddComponent<Label>();
        manager.CanvasWeaponText = text;
        var (colt, launcher) = (manager.AvailableWeapons[0], manager.AvailableWeapons[1]);
        colt.weaponStats.curBullets = 2;
        colt.carryingAmmo = 0;
        launcher.weaponStats.curBullets = 0;
        launcher.carryingAmmo = 1;
        // With the Colt in hand, the text must show the Colt's numbers, although the pick-up fills
        // both weapons.
        manager.SwitchWeapon(0);
        new GameObject("Ammo").AddComponent<AmmoItem>().AmmoPickup();
        // The Colt goes from 2 loaded and 0 carried to 12 and 48; the launcher goes from 0 and 1
        // to 1 and 4.
        Assert.Equal((12, 48), (colt.weaponStats.curBullets, colt.carryingAmmo));
        Assert.Equal((1, 4), (launcher.weaponStats.curBullets, launcher.carryingAmmo));
        Assert.Equal("12/48", text.GetComponent<Label>()!.Text);
        // The shooter keeps its own count of loaded rounds, which has to follow the refill as
        // well.
        Assert.Equal(12, manager.handleShooting!.curBullets);
    }

    [Fact]
    public void An_empty_loadout_survives_next_previous_reload_and_foley()
    {
        // The rig is put together from its parts here and not by Yard, which leaves the player
        // without weapons.
        Ground();
        MainCamera();
        Hud();
        var player = Player();
        player.GetComponent<IK_Handler_Player>()!.ActiveIK = false;
        Step();
        var manager = player.GetComponent<WeaponManager>()!;
        Assert.Empty(manager.AvailableWeapons);
        ButtonController.NextWeapon = true;
        Step();
        ButtonController.PrevWeapon = true;
        Step();
        manager.SwitchWeapon(0);
        manager.UpdateCanvasBullets();
        player.GetComponent<HandleShooting>()!.ReloadButton();
        // The flag is set by hand because no weapon is there to reload; the steps after it run the
        // reload state with nothing in hand.
        player.GetComponent<StateManager>()!.Reloading = true;
        Step(10);
        Assert.Null(manager.currentWeapon);
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Error);
    }
}
