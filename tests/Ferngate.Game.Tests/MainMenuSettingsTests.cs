/*
 * Loads the real main menu scene from the repository data and lets a bot wait for the settings
 * button, tap it and open the panel.
 */
using Ferngate.Engine;
using Ferngate.Game.Tests.Play;

namespace Ferngate.Game.Tests;

/// <summary>The main menu's own settings button, as a player finds it under the language button.</summary>
public sealed class MainMenuSettingsTests : GameTest
{
    [Fact]
    public void The_main_menu_shows_its_settings_button_and_a_tap_opens_the_settings()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        SceneManager.LoadSceneNow("MainMenu");
        var bot = new PlayerBot();
        var button = GameObject.Find("Canvas")!.Transform.Find("MainMenuPanel/SettingButton")!.GameObject;
        // The button may be hidden at first, so the bot runs the game until it shows, for at most
        // 15 seconds.
        Assert.True(bot.RunUntil(() => button.ActiveInHierarchy, 15f));
        var panel = GameObject.Find("Canvas")!.Transform.Find("SettingPanel")!.GameObject;
        // Checked before the tap, so the panel can't pass by having been open already.
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(bot.Tap(button));
        Assert.True(panel.ActiveInHierarchy);
    }
}
