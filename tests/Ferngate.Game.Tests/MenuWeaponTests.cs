/*
 * Checks the rifle and pistol pages of the weapon selection, and the stat widget's bars. Open
 * records completed levels and sets panel 5 before loading, since both decide what the pages show,
 * then steps one frame. From there the tests walk a page with its arrows, and Turn leaves the
 * rifle page for the pistols, saving an unlocked rifle on the way. Item numbers on a page start at
 * 0, while the saved indices start at 1, so a key that reads 0 means nothing was saved.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The two weapon pages: opening item, arrows, the unlock ladder, the saved choice and the stat widget.</summary>
public sealed class MenuWeaponTests : GameTest
{
    private MenuFixture Open(int completed)
    {
        MenuFixture.Complete(completed);
        PlayerPrefs.SetInt("PanelNumber", 5);
        var menu = MenuFixture.Load();
        Runtime.Step(1);
        return menu;
    }

    private static bool Locked(Button_Which_Show_Weapon_OneByOne page) => page.LockText!.ActiveSelf;

    private static string LockText(Button_Which_Show_Weapon_OneByOne page) => page.LockText!.GetComponent<Label>()!.Text;

    private static void Turn(MenuFixture menu)
    {
        menu.Primary.SecondaryWeaponActive();
        Runtime.Step(1);
    }

    /// <summary>
    /// The page opens on the highest item whose level has been completed. With 5 completed, item 2
    /// (needs 4) is open and item 3 (needs 6) is not, so the AK 47 shows; with 9 it is item 4,
    /// which needs 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "MP5")]
    [InlineData(3, 1, "AR 15")]
    [InlineData(5, 2, "AK 47")]
    [InlineData(7, 3, "FNScar")]
    [InlineData(9, 4, "G 36")]
    [InlineData(10, 5, "RPK")]
    [InlineData(11, 6, "MG4")]
    [InlineData(13, 7, "M240B")]
    public void ThePrimaryPageOpensOnTheBestUnlockedRifle(int completed, int item, string title)
    {
        var menu = Open(completed);
        Assert.Equal(item, menu.Primary.ShownItem);
        Assert.Equal(title, menu.Primary.Title!.Text);
        Assert.True(menu.Primary.Weapon[item]!.ActiveSelf);
        Assert.Single(menu.Primary.Weapon, m => m!.ActiveSelf);
        Assert.False(Locked(menu.Primary));
    }

    [Fact]
    public void AFreshInstallShowsItemZeroOpenAndEveryOtherItemLocked()
    {
        var menu = Open(0);
        Assert.Equal("MP5", menu.Primary.Title!.Text);
        Assert.Equal("Compact submachine gun. Fast, light and easy to control.", menu.Primary.Intro!.Text);
        // The bar fill and the text beside it are separate values: 160/300 is about 0.53 while the
        // fill is 0.55, and 150/420 is about 0.36 while the fill is 0.3. Changing one does not
        // imply the other.
        Assert.Equal((0.55f, "160/300"), (menu.Primary.Accuracy_Bar!.FillAmount, menu.Primary.Accuracy_Point!.Text));
        Assert.Equal((0.3f, "150/420"), (menu.Primary.Power_Bar!.FillAmount, menu.Primary.Power_Point!.Text));
        for (var i = 1; i < 8; i++)
        {
            menu.Primary.NextButton();
            Assert.True(Locked(menu.Primary));
            Assert.False(menu.Primary.SelectButtonObj!.ActiveSelf);
        }
        // The loop ended on item 7, so this eighth press wraps round to item 0, which is unlocked,
        // before the page is turned.
        menu.Primary.NextButton();
        Turn(menu);
        Assert.Equal("Colt", menu.Secondary.Title!.Text);
        Assert.False(Locked(menu.Secondary));
        menu.Secondary.NextButton();
        Assert.Equal("UNLOCK AT LEVEL 3", LockText(menu.Secondary));
    }

    /// <summary>
    /// The lock text names the level after the one that unlocks: completing level 3 opens rifle 1,
    /// so its text says level 4. The two pages differ at item 1 alone, where the pistol needs level
    /// 2 and the rifle level 3.
    /// </summary>
    public static TheoryData<string, int, int, string> Ladder => new()
    {
        // page, item, unlocking completed level, lock text before it
        { "primary", 1, 3, "UNLOCK AT LEVEL 4" },
        { "primary", 2, 4, "UNLOCK AT LEVEL 5" },
        { "primary", 3, 6, "UNLOCK AT LEVEL 7" },
        { "primary", 4, 8, "UNLOCK AT LEVEL 9" },
        { "primary", 5, 10, "UNLOCK AT LEVEL 11" },
        { "primary", 6, 11, "UNLOCK AT LEVEL 12" },
        { "primary", 7, 12, "UNLOCK AT LEVEL 13" },
        { "secondary", 1, 2, "UNLOCK AT LEVEL 3" },
        { "secondary", 2, 4, "UNLOCK AT LEVEL 5" },
        { "secondary", 3, 6, "UNLOCK AT LEVEL 7" },
        { "secondary", 4, 8, "UNLOCK AT LEVEL 9" },
        { "secondary", 5, 10, "UNLOCK AT LEVEL 11" },
        { "secondary", 6, 11, "UNLOCK AT LEVEL 12" },
        { "secondary", 7, 12, "UNLOCK AT LEVEL 13" },
    };

    [Theory]
    [MemberData(nameof(Ladder))]
    public void WhatShowsUnlockedCanBeTakenAndWhatShowsLockedCannot(string page, int item, int unlocks, string text)
    {
        // Tries one level short of the threshold and then the threshold itself, so a limit that is
        // off by one fails in one of the two passes.
        foreach (var completed in new[] { unlocks - 1, unlocks })
        {
            // Both passes run inside one test, so the engine is reset before each of them loads
            // its own menu.
            Runtime.Reset();
            var menu = Open(completed);
            var show = menu.Primary;
            if (page == "secondary")
            {
                Turn(menu);
                show = menu.Secondary;
            }
            // Reach the item both ways: the lock must read the same after either arrow.
            foreach (var forward in new[] { true, false })
            {
                while (show.ShownItem != item)
                {
                    if (forward)
                    {
                        show.NextButton();
                    }
                    else
                    {
                        show.PreviousButton();
                    }
                }
                var open = completed >= unlocks;
                Assert.Equal(!open, Locked(show));
                Assert.Equal(open, show.SelectButtonObj!.ActiveSelf);
                if (!open)
                {
                    Assert.Equal(text, LockText(show));
                }
                // Moves off the item so that the next search has to walk. For item 3, this goes to
                // 4 and the backward pass returns with one press; after the last move, the loop
                // below goes forward seven items and wraps back to 3.
                show.NextButton();
            }
            while (show.ShownItem != item)
            {
                show.NextButton();
            }
            var key = page == "primary" ? "WeaponSelectedIndex" : "SWeaponSelectedIndex";
            // The key is removed first so that whatever is read below comes from this attempt and
            // not from an earlier save.
            PlayerPrefs.DeleteKey(key);
            // A rifle is taken by moving on to the pistol page, a pistol by the select button.
            // Both calls have to refuse a locked item.
            if (page == "primary")
            {
                show.SecondaryWeaponActive();
            }
            else
            {
                show.SelectButton();
            }
            // The saved number is one above the item, so item 3 is stored as 4. A locked item
            // leaves the key missing, which reads as 0.
            Assert.Equal(completed >= unlocks ? item + 1 : 0, PlayerPrefs.GetInt(key));
        }
    }

    [Fact]
    public void TheArrowsWrapAroundThePage()
    {
        var menu = Open(0);
        menu.Primary.PreviousButton();
        Assert.Equal((7, "M240B"), (menu.Primary.ShownItem, menu.Primary.Title!.Text));
        menu.Primary.NextButton();
        Assert.Equal((0, "MP5"), (menu.Primary.ShownItem, menu.Primary.Title!.Text));
        // The static counter has to follow the shown item through the wrap, since the stat widget
        // picks its values by it.
        Assert.Equal(0, Button_Which_Show_Weapon_OneByOne.CounterForWeapon);
    }

    [Fact]
    public void ChoosingBothWeaponsSavesThemAndShowsTheLoadingPanel()
    {
        var menu = Open(10);
        Assert.Equal(5, menu.Primary.ShownItem);
        Turn(menu);
        // With 10 levels completed the rifle page opened on item 5, so turning the page saves 5 +
        // 1 = 6.
        Assert.Equal(6, PlayerPrefs.GetInt("WeaponSelectedIndex"));
        Assert.False(menu.PrimaryPage.ActiveSelf);
        Assert.True(menu.SecondaryPage.ActiveSelf);
        // Going to pistol 0 makes the choice certain to be unlocked and its saved value 1, which
        // differs from the rifle's 6.
        while (menu.Secondary.ShownItem != 0)
        {
            menu.Secondary.NextButton();
        }
        menu.Secondary.SelectButton();
        Assert.Equal(1, PlayerPrefs.GetInt("SWeaponSelectedIndex"));
        Assert.True(menu.LoadingLevel.ActiveSelf);
        Assert.All(menu.Secondary.Weapon, m => Assert.False(m!.ActiveSelf));
    }

    [Fact]
    public void TheSecondaryPageSavesThePistolItShowsAfterGoingBackToTheRifles()
    {
        // With 13 levels completed all items are open and the pistol page starts on item 7, so two
        // steps back give item 5.
        var menu = Open(13);
        Turn(menu);
        menu.Secondary.PreviousButton();
        menu.Secondary.PreviousButton();
        Assert.Equal(5, menu.Secondary.ShownItem);
        menu.Handler.BackPrimaryWeapon();
        // Moving the rifle page from 7 to 6 must not disturb the pistol page, which still shows
        // item 5. Turning then saves rifle 6 + 1 = 7, and selecting saves pistol 5 + 1 = 6, so a
        // position shared between the pages would show up here.
        menu.Primary.PreviousButton();
        Assert.Equal(6, menu.Primary.ShownItem);
        Turn(menu);
        Assert.Equal(7, PlayerPrefs.GetInt("WeaponSelectedIndex"));
        Assert.Equal("DESERT EAGLE", menu.Secondary.Title!.Text);
        menu.Secondary.SelectButton();
        Assert.Equal(6, PlayerPrefs.GetInt("SWeaponSelectedIndex"));
    }

    [Fact]
    public void TheBrightnessResetSetsTheListedMaterials()
    {
        var menu = Open(0);
        // There are 11 materials but 10 default values, so the two lists cannot match index for
        // index.
        menu.Primary.GunMaterial = Enumerable.Range(0, 11).Select(_ => new Material()).ToArray();
        menu.Primary.DefaultValues = Enumerable.Range(0, 10).Select(i => i / 10f).ToArray();
        menu.Primary.PrimaryWeaponsDefaultShaderValues();
        // Materials 0 to 3, 5 and 6 take the value at their own index, and 7 to 10 the value one
        // below, so 0.6 appears twice and 0.4 is not used. Material 4 gets no value.
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 0f, 0.5f, 0.6f, 0.6f, 0.7f, 0.8f, 0.9f], menu.Primary.GunMaterial.Select(m => m!.GetFloat("_Brightness")));
        // The 9 marks material 4, so the next assertion can tell a material left alone from one
        // set to 0. In this second order, materials 5 to 10 all take the value one index below
        // their own.
        menu.Primary.GunMaterial[4]!.SetFloat("_Brightness", 9f);
        menu.Primary.SecondWeaponsDefaultShaderValues();
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 9f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f], menu.Primary.GunMaterial.Select(m => m!.GetFloat("_Brightness")));

        // With no default values there is nothing to index, and the call has to return without an
        // exception or a logged error.
        menu.Primary.DefaultValues = [];
        menu.Primary.PrimaryWeaponsDefaultShaderValues();
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheStatWidgetTakesOneDirectionForAllBarsUntilTheNextItem()
    {
        var widget = new GameObject("Info").AddComponent<WeaponInfo>();
        widget.Bar1 = new GameObject("1").AddComponent<Image>();
        widget.Bar2 = new GameObject("2").AddComponent<Image>();
        widget.Bar3 = new GameObject("3").AddComponent<Image>();
        widget.time = 1f;
        // All bars start at 0.5, so these targets ask bar 1 to fall by 0.3, bar 2 to rise by 0.3
        // and bar 3 to stay. Counter 0 below makes the widget use this array.
        widget.Weapon1Range = [0.2f, 0.8f, 0.5f];
        widget.Bar1.FillAmount = 0.5f;
        widget.Bar2.FillAmount = 0.5f;
        widget.Bar3.FillAmount = 0.5f;
        Button_Which_Show_Weapon_OneByOne.CounterForWeapon = 0;

        Runtime.StepSeconds(1f);
        // Bar 1 went down first, so bar 2 may not rise; bar 3 is on its target.
        Assert.Equal((0.2f, 0.5f, 0.5f), (widget.Bar1.FillAmount, widget.Bar2.FillAmount, widget.Bar3.FillAmount));
        Assert.True(WeaponInfo.Down);
        // The direction flags are static and stay set until something clears them. With both
        // cleared, bar 1 already at 0.2 and bar 3 at 0.5, bar 2 is the one left to move and can
        // now rise to 0.8.
        WeaponInfo.Up = WeaponInfo.Down = false;
        Runtime.StepSeconds(1f);
        Assert.Equal(0.8f, widget.Bar2.FillAmount, 3);
    }
}
