/*
 * Runs the menus of the real CharacterYard scene and judges them by what the immediate GUI drew,
 * since its records hold each drawn item's text, kind and rectangle. Tests press buttons by their
 * label, step frames and look for expected texts, comparing with Screen, QualitySettings or the
 * rifle where the drawing alone would not prove the effect.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Game.DesktopCharacter;
using static Ferngate.Game.Tests.YardInput;

namespace Ferngate.Game.Tests;

/// <summary>The character yard's menu pages for quality and the window, the crosshair and the indicators.</summary>
public sealed class DesktopMenuTests : GameTest
{
    private readonly GameObject body;

    public DesktopMenuTests()
    {
        UseRepositoryData();
        // The source has to be registered before the scene can be loaded by name. The two frames
        // after it give the GUI time to draw its first records.
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("CharacterYard");
        body = GameObject.Find("Character")!;
        Runtime.Step(2);
    }

    private static bool Shows(string text) => ImmediateGui.Records.Any(r => r.Text == text);

    /// <summary>
    /// Takes the last record with the text and throws if there is none, so a missing label fails
    /// the test.
    /// </summary>
    private static Rect RectOf(string text) => ImmediateGui.Records.Last(r => r.Text == text).Rect;

    [Fact]
    public void TheQualityPageSetsALevelAndItsRowsStopAboveExit()
    {
        var names = Enumerable.Range(0, 14).Select(i => "Level " + i).ToArray();
        // Fourteen copies of the first level that differ in name only, more than the page has room
        // for: rows 0 to 10 fit above Exit.
        QualitySettings.SetLevels([.. names.Select(n => QualitySettings.All[0] with { Name = n })]);
        Click("Options");
        Click("Quality");

        Assert.True(Shows("Level 10"));
        Assert.False(Shows("Level 11"), "a row for level 11 would lie on Exit");
        Assert.True(RectOf("Level 10").YMax <= RectOf("Exit").Y + 0.5f);
        Click("Level 4");
        Assert.Equal(4, QualitySettings.GetQualityLevel());
        Click("Back");
        Assert.True(Shows("Input"));
    }

    [Fact]
    public void FullscreenRemembersTheWindowAndAFullScreenStartKeepsItsSize()
    {
        Screen.CurrentResolution = new Resolution(1920, 1080);
        Click("Options");
        Click("Fullscreen");
        Assert.Equal((1920, 1080, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        Click("Window");
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));

        // Started in full screen: no window size to go back to, so the current one stays.
        var gui = body.GetComponent<CGUI>()!;
        Screen.SetResolution(1600, 900, true);
        // A new CGUI has no remembered window size, so leaving full screen must keep 1600 by 900.
        var fresh = body.AddComponent<CGUI>();
        fresh.ToggleFullScreen();
        Assert.Equal((1600, 900, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.NotSame(gui, fresh);
    }

    [Fact]
    public void TheIndicatorsShowHealthAndRoundsAndTheCrosshairMarksAGunsAim()
    {
        Click("Play");
        Assert.True(Shows("100"));
        Assert.True(Shows("1 30/3"));
        Assert.True(Shows("2 12/4"));
        // Nothing is aimed yet, so no crosshair texture may be drawn.
        Assert.DoesNotContain(ImmediateGui.Records, r => r.Kind == "texture");

        Tap(KeyCode.Alpha1);
        Runtime.StepSeconds(1f);
        InputFeed.SetMouseButton(1, true);
        Runtime.StepSeconds(0.3f);
        Assert.Contains(ImmediateGui.Records, r => r.Kind == "texture" && Math.Abs(r.Rect.Center.X - Screen.Width / 2f) < 1f);
        InputFeed.SetMouseButton(0, true);
        Runtime.StepSeconds(0.35f);
        InputFeed.SetMouseButton(0, false);
        Runtime.Step(2);
        // How many rounds leave in 0.35 seconds is not fixed here, so the count is read from the
        // rifle and the label must match it.
        var rounds = GameObject.Find("Rifle")!.GetComponent<Firearm>()!.roundsCount;
        Assert.True(rounds < 30);
        Assert.True(Shows("1 " + rounds + "/3"));

        // The aim button is still down, so the missing crosshair is due to the switch of item.
        Tap(KeyCode.Alpha3);
        Runtime.StepSeconds(2f);
        Assert.DoesNotContain(ImmediateGui.Records, r => r.Kind == "texture");
        InputFeed.SetMouseButton(1, false);
        // A health of -3 must be drawn as 0, not as a negative number.
        body.GetComponent<CharacterRagdollController>()!.health = -3f;
        Runtime.Step(3);
        Assert.True(Shows("0"));
    }

    [Fact]
    public void AHeldConsumableWithNoneSelectedReadsAsNone()
    {
        Click("Play");
        var inventory = body.GetComponent<Inventory>()!;
        var apple = GameObject.Find("Items/Apple")!.GetComponent<Item>()!;
        inventory.Stow(apple);
        // The apple stays stowed while the selection is cleared, so the indicator has to cope with
        // null and still draw the rest.
        inventory.selectedItem = null;
        Runtime.Step(2);

        Assert.True(Shows("~ -"));
        Assert.True(Shows("100"), "the rest of the pass is drawn");
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
    }
}
