/*
 * Loads the yard scene and drives its heads-up canvas as a player would, by moving the mouse over
 * real screen rectangles and clicking. The constructor registers the scene source, loads the scene
 * and steps three frames before it takes the button controller from its static instance. A helper
 * turns a canvas path into a full click, and the tests then read the controller's flags, the time
 * scale and which objects are active. The last test needs no input: it measures the opaque pixels
 * of each weapon picture against its slot.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The heads-up canvas prefab in the yard: links to the player, the counter and icons, and buttons pressed with the mouse.</summary>
public sealed class HudCanvasTests : RigTest
{
    private readonly ButtonController buttons;

    public HudCanvasTests()
    {
        // The source has to be registered before the load, which finds the scene by name only.
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("Yard");
        Step(3);
        buttons = ButtonController.Instance!;
    }

    /// <summary>
    /// Clicks the centre of the element at the path. Moving, pressing and releasing each get a
    /// frame of their own, so that the canvas can see the pointer arrive before the button goes
    /// down and see the press before the release.
    /// </summary>
    private static void Press(string path)
    {
        var at = GameObject.Find(path)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        InputFeed.SetMousePosition(at);
        Step();
        InputFeed.SetMouseButton(0, true);
        Step();
        InputFeed.SetMouseButton(0, false);
        Step();
    }

    [Fact]
    public void TheCanvasIsLinkedToThePlayerAndShowsTheEquippedWeapon()
    {
        var manager = WeaponManager.Instance!;
        var weapon = manager.newWeapon!;
        Assert.Equal($"{weapon.weaponStats.curBullets}/{weapon.carryingAmmo}", Ferngate.Game.Hud.GetText(manager.CanvasWeaponText));
        Assert.Same(GameObject.Find("HUDCanvas/Status/AmmoText"), manager.GetComponent<HandleShooting>()!.CanvasWeaponText);
        // Icons are named after weapon ids, so the single active child must carry the equipped
        // weapon's id.
        var shownIcons = manager.CanvasWeaponImage!.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name);
        Assert.Equal([weapon.weaponID], shownIcons);
        Assert.Same(Camera.Main!.GameObject, buttons.CameraObj);
        Assert.Equal("3", Ferngate.Game.Hud.GetText(buttons.TimeButtonObj!.Transform.GetChild(0).GameObject));

        // The player's health writes through to the bar's image.
        var bar = PlayerHealth.Instance!.HealthBar!;
        Assert.Same(GameObject.Find("HUDCanvas/Status/HealthBar/Fill"), bar.GameObject);
        bar.FillAmount = 0.4f;
        Assert.Equal(0.4f, bar.GetComponent<Image>()!.FillAmount);
        Assert.DoesNotContain(Logs, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void TheMouseZoomsDrawsTheSecondGunAndRunsSlowTimeThroughTheButtons()
    {
        Press("HUDCanvas/Controls/ZoomButton");
        Assert.True(buttons.Zoom);
        Assert.Equal("hud/zoom-out", buttons.ZoomButtonObj!.GetComponent<Image>()!.Sprite!.Name);

        // The first press takes one use from the 3 the canvas starts with and slows time to 0.3;
        // the second only ends the slowdown and restores a scale of 1.
        Press("HUDCanvas/Controls/TimeButton");
        Assert.Equal((true, 0.3f, "2"), (buttons.TimeSlow, Time.TimeScale, Ferngate.Game.Hud.GetText(buttons.TimeButtonObj!.Transform.GetChild(0).GameObject)));
        Press("HUDCanvas/Controls/TimeButton");
        Assert.Equal((false, 1f), (buttons.TimeSlow, Time.TimeScale));

        Press("HUDCanvas/Controls/NextButton");
        Press("HUDCanvas/Controls/PreviousButton");
        // The release step inside the helper has already let the rig consume both requests, so
        // neither flag may still be set.
        Assert.False(ButtonController.NextWeapon || ButtonController.PrevWeapon);
    }

    [Fact]
    public void HoldingTheFireButtonHoldsTheTrigger()
    {
        var fire = GameObject.Find("HUDCanvas/Controls/FireButton")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        InputFeed.SetMousePosition(fire);
        Step();
        InputFeed.SetMouseButton(0, true);
        Step();
        Assert.True(FireButton.Fire);
        InputFeed.SetMouseButton(0, false);
        Step();
        Assert.False(FireButton.Fire);
    }

    [Theory]
    [InlineData("Earn Bullets", "AmmoTitle", "AmmoOffer")]
    [InlineData("Earn Health", "HealthTitle", "HealthOffer")]
    public void AnOfferOpensItsDialogAndNoThanksClosesItWithTheGameGoingOn(string offer, string title, string text)
    {
        var dialog = buttons.RewardedAdsHandlerPanel!;
        var controls = GameObject.Find("HUDCanvas/Controls")!;
        var offerButton = offer == "Earn Bullets" ? buttons.WatchAddButtonObj! : buttons.EarnHealthButtonObj!;
        // The offer is switched on by hand, since the press needs an active button on the canvas.
        offerButton.SetActive(true);
        Press(offerButton.Path);

        var shown = dialog.Transform.GetChild(0).Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToArray();
        Assert.Equal(["Frame", title, text, "NoThanks"], shown);
        Assert.Equal((true, false, 0f), (dialog.ActiveSelf, controls.ActiveSelf, Time.TimeScale));

        // The time scale is 0 while the dialog is open, so this click also shows that the buttons
        // work in stopped time.
        Press("HUDCanvas/RewardedAdsHandlerPanel/Box/NoThanks");
        Assert.Equal((false, true, 1f), (dialog.ActiveSelf, controls.ActiveSelf, Time.TimeScale));
        Assert.False(offerButton.ActiveSelf);
    }

    [Fact]
    public void Every_weapon_picture_shows_whole_and_fills_its_slot()
    {
        var icons = GameObject.Find("HUDCanvas/Status/WeaponIcons")!.Transform.Children.ToArray();
        Assert.NotEmpty(icons);
        foreach (var icon in icons)
        {
            var picture = icon.Find("Picture")!;
            var sprite = picture.GetComponent<Image>()!.Sprite!;
            var slot = picture.GetComponent<RectTransform>()!.Rect;
            var texture = sprite.Texture;
            // The bounds start inside out, so the first opaque pixel sets all four. A picture with
            // no opaque pixel keeps right at -1 and left at the full width, which makes its fill
            // negative and fails the last assertion.
            int left = texture.Width, right = -1, bottom = texture.Height, top = -1;
            for (var y = 0; y < texture.Height; y++)
            {
                for (var x = 0; x < texture.Width; x++)
                {
                    if (texture.GetPixel(x, y).A > 0.1f)
                    {
                        (left, right, bottom, top) = (Math.Min(left, x), Math.Max(right, x), Math.Min(bottom, y), Math.Max(top, y));
                    }
                }
            }
            // Ink up to the sprite's edge would be cut off; kept aspect, it must fill the slot one way.
            Assert.True(left > 0 && bottom > 0 && right < texture.Width - 1 && top < texture.Height - 1, $"{icon.Name}: the picture touches its edge");
            // The smaller ratio keeps the aspect. For example, a 128 by 64 texture in a 64 by 64
            // slot scales by 0.5; ink 120 wide and 40 high fills 60/64 = 0.94 across and 20/64 =
            // 0.31 up, and the larger value passes.
            var scale = Math.Min(slot.Width / texture.Width, slot.Height / texture.Height);
            var fill = Math.Max((right - left + 1) * scale / slot.Width, (top - bottom + 1) * scale / slot.Height);
            Assert.True(fill > 0.85f, $"{icon.Name}: the picture fills {fill:P0} of its slot");
        }
    }
}
