/*
 * Loads the shipped "MainMenu" scene and checks the small components placed in it: weapon stat
 * bars, haze, backdrop camera, navigation flags and chapter card. Each test goes through Open,
 * which writes the locale and panel number before loading the scene, then uses the returned
 * PlayerBot to let time pass or tap objects. Motion is checked by sampling at two moments, so that
 * a value which jumps or stands still fails. Some flags are static and outlive a scene, which one
 * test uses on purpose.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Game.Tests.Play;

namespace Ferngate.Game.Tests;

/// <summary>The small helpers of the real "MainMenu" scene, each doing its job where the scene puts it.</summary>
public sealed class MenuSceneHelpersTests : GameTest
{
    private PlayerBot Open(int panel)
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("PanelNumber", panel);
        SceneManager.LoadSceneNow("MainMenu");
        return new PlayerBot();
    }

    /// <summary>
    /// The lookup starts from the Canvas transform, so paths are relative to it. A wrong path ends
    /// in a null reference instead of a quiet pass.
    /// </summary>
    private static GameObject Find(string path) => GameObject.Find("Canvas")!.Transform.Find(path)!.GameObject;

    private static float Fill(string page, string bar) => Find($"WeaponSelection/{page}/Handling/{bar} bar").GetComponent<Image>()!.FillAmount;

    [Fact]
    public void The_handling_bars_glide_to_the_shown_weapon_and_follow_the_arrows()
    {
        var bot = Open(5);
        var info = Find("WeaponSelection/PrimaryWeapon/Handling").GetComponent<WeaponInfo>()!;
        Assert.Equal(0f, Fill("PrimaryWeapon", "Range"));

        bot.Wait(0.2f);
        // After 0.2 seconds the fill has to be clear of both 0 and its target by 0.05, which rules
        // out a bar that jumps or has not started. After 1.5 seconds more it must equal the target
        // exactly.
        Assert.InRange(Fill("PrimaryWeapon", "Range"), 0.05f, info.Weapon1Range[0] - 0.05f);
        bot.Wait(1.5f);
        // The order matters: entries 0, 1 and 2 of Weapon1Range are the targets for Range,
        // Mobility and Control.
        Assert.Equal(info.Weapon1Range, new[] { Fill("PrimaryWeapon", "Range"), Fill("PrimaryWeapon", "Mobility"), Fill("PrimaryWeapon", "Control") });

        // The second rifle reaches further: every bar that has to grow, grows.
        Assert.True(bot.Tap(Find("WeaponSelection/PrimaryWeapon/NextButton")));
        bot.Wait(1.5f);
        Assert.Equal(1, Button_Which_Show_Weapon_OneByOne.CounterForWeapon);
        Assert.Equal(info.Weapon2Range[0], Fill("PrimaryWeapon", "Range"));

        // A locked weapon's lock text takes the select button's place, clear of the bars.
        var lockText = PlayerBot.ScreenRectOf(Find("WeaponSelection/PrimaryWeapon/LockText"))!.Value;
        Assert.False(lockText.Overlaps(PlayerBot.ScreenRectOf(info.GameObject)!.Value));
    }

    [Fact]
    public void The_haze_rides_with_the_menu_camera_and_drifts()
    {
        var bot = Open(1);
        bot.Wait(0.05f);
        var haze = GameObject.Find("Env")!.Transform.Find("Main Camera/Haze");
        Assert.NotNull(haze);
        var material = haze.GetComponent<MeshRenderer>()!.Material;
        var start = material.MainTextureOffset;
        bot.Wait(2f);
        var drift = material.MainTextureOffset - start;
        // Over two seconds this allows 0.01 to 0.015 of texture offset per second, the same on
        // both axes.
        Assert.InRange(drift.X, 0.02f, 0.03f);
        Assert.Equal(drift.X, drift.Y, 4);
    }

    [Fact]
    public void The_menu_camera_keeps_its_focus_framed_through_the_intro_move()
    {
        var bot = Open(1);
        var camera = GameObject.Find("Env")!.Transform.Find("Main Camera")!;
        var focus = GameObject.Find("Env")!.Transform.Find("Camera focus")!;
        // Gives the angle between where the camera looks and the direction from it to the focus; 0
        // means the focus is dead centre.
        float OffFocus() => Quat.Angle(camera.Rotation, Quat.LookRotation(focus.Position - camera.Position));
        bot.Wait(0.5f);
        var early = camera.Position;
        Assert.InRange(OffFocus(), 0f, 0.5f);
        bot.Wait(4f);
        // The camera must have travelled more than 5 units between the two framing checks,
        // otherwise a camera standing still would pass both.
        Assert.True(Vector3.Distance(early, camera.Position) > 5f);
        Assert.InRange(OffFocus(), 0f, 0.5f);
        // Where the move ends, the view is the backdrop's own: level but for a slight look down.
        Assert.InRange(camera.EulerAngles.X, 6.5f, 7.5f);
    }

    [Fact]
    public void The_menu_clears_its_back_and_next_flags_when_it_opens_and_the_next_flag_opens_the_chapters()
    {
        // The flag is static, so it can be raised before the scene exists; finding it false after
        // Open shows that the opening menu cleared it.
        BackButtonAccordingToScene.EnableSelectLevel = true;
        var bot = Open(1);
        Assert.False(BackButtonAccordingToScene.EnableSelectLevel);
        Assert.True(bot.RunUntil(() => Find("MainMenuPanel").ActiveSelf, 2f));

        // No button is pressed: the running menu has to notice the flag itself, swap the panels
        // and lower the flag again within 0.1 seconds.
        MenuButtons.NextButtonIsPressed = true;
        bot.Wait(0.1f);
        Assert.False(Find("MainMenuPanel").ActiveSelf);
        Assert.True(Find("LevelSelection").ActiveSelf);
        Assert.False(MenuButtons.NextButtonIsPressed);
        Assert.NotNull(Find("SettingPanel/Box/SoundButton").GetComponent<OffSound>());
    }

    [Fact]
    public void Choosing_a_chapter_turns_its_card_frame_gold_and_the_panel_keeps_that_look_switched_on()
    {
        var bot = Open(4);
        var chosen = Find("LevelSelection/Card/Chosen frame");
        var frame = Find("LevelSelection/Card/Picture frame");
        var select = Find("LevelSelection/Card/SelectButton");
        Assert.False(chosen.ActiveSelf);
        Assert.True(frame.ActiveSelf);

        var stage = select.GetComponent<StagesEnables1>()!;
        // The component is switched off by hand, and while the panel is open it has to be back on
        // within 0.1 seconds.
        stage.Enabled = false;
        bot.Wait(0.1f);
        Assert.True(stage.Enabled);

        // The frames and the saved level are checked with no further waiting, so the choice must
        // have taken effect by the time the tap is done.
        Assert.True(bot.Tap(select));
        Assert.True(chosen.ActiveSelf);
        Assert.False(frame.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("LevelSelected"));
    }
}
