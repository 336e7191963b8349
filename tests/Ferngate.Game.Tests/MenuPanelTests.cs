/*
 * Exercises the menu's panel handler, its loading bar, the component that receives panel animation
 * events, and MenuButtons, on scenes built in memory. Most handler tests write PlayerPrefs first,
 * because the panel shown once the scene has loaded depends on PanelNumber, then load the fixture,
 * call a handler method and step Runtime so that deferred switches and scene loads take place.
 * Tests about absent references, delays or activation build a lone component instead of the whole
 * menu. Results are read from ActiveSelf flags, the active scene name and Logs.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The menu scene's panel switching, its loading bar and the events of its panel animations.</summary>
public sealed class MenuPanelTests : GameTest
{
    /// <summary>
    /// The null row leaves PanelNumber unwritten and must give the same result as 0, the loading
    /// panel. The numbers 3 and -1 belong to no panel, so the backdrop alone stays on.
    /// </summary>
    [Theory]
    [InlineData(null, "Env LoadingPanel")]
    [InlineData(0, "Env LoadingPanel")]
    [InlineData(1, "Env MainMenuPanel")]
    [InlineData(2, "Env FreeAndLevel_WeaponSelection")]
    [InlineData(4, "Env LevelSelection SiteButtonsPanel")]
    [InlineData(5, "Env WeaponSelection")]
    [InlineData(6, "Env ModeLevel_Mountain")]
    [InlineData(3, "Env")]
    [InlineData(-1, "Env")]
    public void ThePanelNumberOpensItsGroup(int? panel, string shown)
    {
        if (panel is { } p)
        {
            PlayerPrefs.SetInt("PanelNumber", p);
        }
        var menu = MenuFixture.Load();
        // The order of this array decides the joined text, so an expected string must list its
        // names in the same order: panel 4 gives "Env LevelSelection SiteButtonsPanel", not the
        // reverse.
        GameObject[] all = [menu.Env, menu.LoadingPanel, menu.MainMenuPanel, menu.Free, menu.LevelSelection, menu.SiteBar, menu.WeaponSelection, menu.Mountain];
        Assert.Equal(shown, string.Join(' ', all.Where(g => g.ActiveSelf).Select(g => g.Name)));
        Assert.Same(menu.Handler, CanvasPanelHandler.Instance);
    }

    [Fact]
    public void TheBackdropStaysAsTheSceneHasItForTheChapterSelection()
    {
        // Env is switched off while the scene is built, so a handler that turned the backdrop on
        // for panel 4 would fail the final assertion.
        PlayerPrefs.SetInt("PanelNumber", 4);
        SceneManager.RegisterBuilder("Hidden backdrop", () =>
        {
            var env = new GameObject("Env");
            env.SetActive(false);
            new GameObject("Canvas").AddComponent<CanvasPanelHandler>().Env = env;
        });
        SceneManager.LoadSceneNow("Hidden backdrop");
        Assert.False(CanvasPanelHandler.Instance!.Env!.ActiveSelf);
    }

    /// <summary>
    /// From an empty bar, speed 0.5 needs 1 / 0.5 = 2 seconds to fill, so 1.9 and 2.1 seconds fall
    /// on either side of the switch. At speed 0 the bar makes no progress, and even 5 seconds must
    /// leave the loading panel up.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, false)]
    [InlineData(0.5f, 1.9f, false)]
    [InlineData(0.5f, 2.1f, true)]
    public void TheLoadingBarRevealsTheMenuOnceFull(float speed, float seconds, bool revealed)
    {
        // PanelNumber is left unset so that the scene opens on the loading panel. The bar becomes
        // a child of that panel and therefore sits in an active branch when time is stepped.
        var menu = MenuFixture.Load();
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(menu.LoadingPanel.Transform, false);
        var image = bar.AddComponent<Image>();
        image.ImageType = ImageType.Filled;
        var loading = bar.AddComponent<LoadingBar>();
        loading.loadingbar = image;
        loading.speed = speed;
        image.FillAmount = 0f;

        Runtime.StepSeconds(seconds);
        Assert.Equal(revealed, menu.MainMenuPanel.ActiveSelf);
        Assert.Equal(!revealed, menu.LoadingPanel.ActiveSelf);
    }

    [Fact]
    public void PlaySwapsTheMenuForTheChaptersOnTheNextFrameAndTwiceChangesNothingMore()
    {
        PlayerPrefs.SetInt("PanelNumber", 1);
        var menu = MenuFixture.Load();
        menu.Handler.PlayButton();
        // The second press arrives before a frame has run, while the first switch is still
        // pending. The menu must still be visible at this point, and the later checks show that
        // the doubled request ends in one plain swap with nothing above Info in the log.
        menu.Handler.PlayButton();
        Assert.True(menu.MainMenuPanel.ActiveSelf);
        Runtime.Step(2);
        Assert.False(menu.MainMenuPanel.ActiveSelf);
        Assert.True(menu.LevelSelection.ActiveSelf);
        Assert.True(menu.Env.ActiveSelf);
        Assert.True(Logs.All(l => l.Level == LogLevel.Info), string.Join("\n", Logs.Select(l => l.Message)));
    }

    /// <summary>
    /// HasKey is asked instead of GetInt because a missing key and a stored 0 would read alike.
    /// With ZooEnv at 0 the weapon selection must stay up and ModeSelected must remain unwritten.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    public void TheZooModeOpensOnlyWhenItsKeyIsSet(int zooEnv, bool opens, bool saved)
    {
        PlayerPrefs.SetInt("PanelNumber", 5);
        PlayerPrefs.SetInt("ZooEnv", zooEnv);
        var menu = MenuFixture.Load();
        menu.Handler.ZooLevel();
        Assert.Equal(opens, menu.Zoo.ActiveSelf);
        Assert.Equal(!opens, menu.WeaponSelection.ActiveSelf);
        Assert.Equal(saved, PlayerPrefs.HasKey("ModeSelected"));
    }

    [Fact]
    public void TheSiteButtonsSwitchScreensAndTheHomeButtonRestartsTheBackdropIntro()
    {
        PlayerPrefs.SetInt("PanelNumber", 4);
        var menu = MenuFixture.Load();
        // The tween hangs under Env because going home has to restart the backdrop's animations.
        // Two seconds are enough for it to reach its end at Z = 10, which makes the later jump
        // back to 0 visible.
        var intro = new GameObject("Camera");
        intro.Transform.SetParent(menu.Env.Transform, false);
        var move = intro.AddComponent<TweenAnimation>();
        move.AnimationType = TweenAnimationType.LocalMove;
        move.EndValueV3 = new Vector3(0, 0, 10);
        Runtime.StepSeconds(2f);
        Assert.Equal(10f, intro.Transform.LocalPosition.Z, 3);

        menu.Handler.SiteButton_WeaponSelection();
        Assert.True(menu.WeaponSelection.ActiveSelf);
        Assert.False(menu.LevelSelection.ActiveSelf);
        menu.Handler.SiteButton_MainMenu();
        Assert.Equal(0f, intro.Transform.LocalPosition.Z, 3);
        Assert.True(menu.MainMenuPanel.ActiveSelf);
        Assert.False(menu.SiteBar.ActiveSelf || menu.WeaponSelection.ActiveSelf || menu.LevelSelection.ActiveSelf);
        // Z = 0 straight after the press would also fit an object that was merely put back. Half a
        // second later it has to be between 1 and 9.9, which shows that the move is playing again
        // and has not finished.
        Runtime.StepSeconds(0.5f);
        Assert.InRange(intro.Transform.LocalPosition.Z, 1f, 9.9f);
    }

    [Fact]
    public void TheLanguageSiteButtonLeadsBackToTheLanguageChoice()
    {
        // LanguageIsSet starts at 1 so that the 0 read below must have been written by the button;
        // a key that was never set would read as 0 too.
        PlayerPrefs.SetInt("LanguageIsSet", 1);
        var menu = MenuFixture.Load();
        menu.Handler.SiteButton_LocalizationButton();
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("MainMenuBackButtonIsPressed"), PlayerPrefs.GetInt("LanguageIsSet")));
        // Both keys are checked before this step and the scene after it, because the button saves
        // at once while the scene change waits for the next frame.
        Runtime.Step(1);
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void ThePanelEventsSkipWhatIsMissing()
    {
        // None of the component's references is assigned, so every call here has to cope with
        // null. The two seconds that follow outlast the 1.5 second delay of the end panels, giving
        // any postponed work time to fail or to load a scene.
        var loose = new GameObject("Loose").AddComponent<UIAnimationHandling>();
        loose.DisablePanels();
        loose.LoadingTxtActive();
        loose.LoadingInSoundEffectFunc();
        loose.MainFunction();
        loose.EnableMainMenuButton();
        Runtime.StepSeconds(2f);
        Assert.Equal("Untitled", SceneManager.ActiveSceneName);
        Assert.DoesNotContain(Logs, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void TheLoadingPanelHidesTheBarAndBackdropAndLoadsTheSavedLevelInTheBackground()
    {
        // Panel 4 is chosen because it shows the site bar, which gives DisablePanels something to
        // hide.
        PlayerPrefs.SetInt("PanelNumber", 4);
        var menu = MenuFixture.Load();
        PlayerPrefs.SetString("LevelName", "ZooEnv");
        menu.LoadingLevel.SetActive(true);
        menu.Loader.DisablePanels();
        menu.Loader.LoadingTxtActive();
        Assert.False(menu.SiteBar.ActiveSelf);
        Assert.False(menu.Env.ActiveSelf);
        Assert.True(menu.Loader.LoadingTxt!.ActiveSelf);

        menu.Loader.MainFunction();
        // MainFunction merely requests the load: the menu is still the active scene on return, and
        // the level takes over within the next two frames.
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        Runtime.Step(2);
        Assert.Equal("ZooEnv", SceneManager.ActiveSceneName);
        // The static Instance may still refer to the destroyed handler after the scene change, so
        // either a null or an object that is no longer alive is accepted.
        Assert.Null(CanvasPanelHandler.Instance.IsAlive() ? CanvasPanelHandler.Instance : null);
    }

    [Theory]
    [InlineData("Loading", "MainMenu")]
    [InlineData("../secret", "MainMenu")]
    [InlineData("", "MainMenu")]
    public void ASavedLevelNameThatIsNoLevelLoadsTheMenu(string saved, string loaded)
    {
        var menu = MenuFixture.Load();
        // "Loading" is made a scene that could really be loaded, so falling back to the menu has
        // to come from checking the saved name and not from a failed load.
        SceneManager.RegisterBuilder("Loading", static () => _ = new GameObject("Should not load"));
        PlayerPrefs.SetString("LevelName", saved);
        menu.Loader.MainFunction();
        Runtime.Step(2);
        Assert.Equal(loaded, SceneManager.ActiveSceneName);
        // MainMenu was active before the call as well, so the scene name cannot tell a fallback
        // from no reaction. The warning that mentions LevelName is what shows the saved name was
        // turned down.
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("LevelName", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingLevelSceneIsAnErrorAndTheMenuStays()
    {
        SceneManager.RegisterBuilder("MainMenu", static () => new GameObject("Loader").AddComponent<UIAnimationHandling>().LoadLevel = true);
        SceneManager.LoadSceneNow("MainMenu");
        // JeepEnv passes as a level name but has no scene registered here, so the failure comes
        // from the load itself: an error instead of the LevelName warning, with the current scene
        // left in place.
        PlayerPrefs.SetString("LevelName", "JeepEnv");
        EngineObject.FindObjectOfType<UIAnimationHandling>()!.MainFunction();
        Runtime.Step(3);
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Message.Contains("'JeepEnv' does not exist", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, false, "Complete")]
    [InlineData(false, true, "Over")]
    public void TheEndPanelsShowTheirObjectOneAndAHalfSecondsLater(bool complete, bool over, string shown)
    {
        var panel = new GameObject("End").AddComponent<UIAnimationHandling>();
        panel.LevelComplete = complete;
        panel.LevelOver = over;
        panel.GameCompleteObj = new GameObject("Complete");
        panel.GameOverObj = new GameObject("Over");
        panel.GameCompleteObj.SetActive(false);
        panel.GameOverObj.SetActive(false);
        panel.MainFunction();
        // The checks fall at 1.4 and 1.4 + 0.2 = 1.6 seconds, on either side of the 1.5 second
        // delay. Both objects start inactive, so showing the wrong one or neither gives a
        // different text in the last assertion.
        Runtime.StepSeconds(1.4f);
        Assert.False(panel.GameCompleteObj.ActiveSelf || panel.GameOverObj.ActiveSelf);
        Runtime.StepSeconds(0.2f);
        Assert.Equal(shown, panel.GameCompleteObj.ActiveSelf ? "Complete" : panel.GameOverObj.ActiveSelf ? "Over" : "none");
    }

    [Fact]
    public void TheMenuIntroHidesAllButTheFirstButtonUntilTheAnimationShowsThem()
    {
        var panel = new GameObject("Menu");
        var buttons = Enumerable.Range(0, 3).Select(i => new GameObject($"Button {i}")).ToArray();
        // The panel is inactive while the component is added and its buttons are assigned, so its
        // startup code finds the array filled when the panel is switched on. No frame is stepped
        // afterwards: the hiding has to happen on activation.
        panel.SetActive(false);
        var intro = panel.AddComponent<UIAnimationHandling>();
        intro.MainMenuButtonsObj = buttons;
        panel.SetActive(true);
        Assert.Equal([true, false, false], buttons.Select(b => b.ActiveSelf));
    }

    [Theory]
    [InlineData("Music", true)]
    [InlineData("Radio", false)]
    public void MenuButtonsStartsTheMusicObjectFoundByName(string name, bool plays)
    {
        var music = new GameObject(name).AddComponent<AudioSource>();
        // With PlayOnAwake off, a playing source can only have been started by MenuButtons. The
        // "Radio" row has the same clip under another name and must stay silent, while ForTesting
        // is hidden in both rows.
        music.PlayOnAwake = false;
        music.Clip = AudioClip.Create("bed", 100, 1, 1000, false);
        var forTesting = new GameObject("ForTesting");
        var buttons = new GameObject("Buttons");
        buttons.SetActive(false);
        var menu = buttons.AddComponent<MenuButtons>();
        menu.ForTesting = forTesting;
        buttons.SetActive(true);
        Assert.Equal(plays, music.IsPlaying);
        Assert.False(forTesting.ActiveSelf);
        Assert.True(MenuButtons.Sound && MenuButtons.AutoFireFunctionality);
    }
}
