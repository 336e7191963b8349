using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests.Play;

/// <summary>Chapter 1 from a fresh save: the intro, then every tutorial hint followed with the control it names, to the win.</summary>
public sealed class ChapterOnePlayTests : GameTest
{
    private const string Controls = "HUDCanvas/Controls/";

    [Fact]
    public void AFreshSaveFollowsTheTutorialToTheWinAndOpensChapterTwo()
    {
        var play = new ChapterPlay(1, "JungleEnv", ("WeaponSelectedIndex", 1), ("SWeaponSelectedIndex", 1));
        Assert.True(ChapterPlay.Find("Level_1").ActiveSelf);
        play.PassIntro();
        var hint = ChapterPlay.Find("Level_1/TutorialCanvas/Tutorial/HintPanel/Text").GetComponent<Label>()!;
        string? Shown(string key) => Localize.GetLocalizedString(key);
        bool Hint(string key) => play.WaitUntil(() => hint.GameObject.ActiveInHierarchy && hint.Text == Shown(key), 20f);

        Assert.True(Hint("movethejoystick"));
        play.Key(KeyCode.W, 0.8f);
        Assert.True(Hint("dragthefinger"));
        play.Drag(160f);
        Assert.True(Hint("pressfirebutton"));
        play.Hold(Controls + "FireButton", 0.4f);
        Assert.True(Hint("presstwogunbutton"));
        play.Tap(Controls + "TwoGunButton");
        Assert.True(Hint("pressfirebutton"));
        play.Hold(Controls + "FireButton", 0.4f);
        Assert.True(Hint("pressjumpbutton"));
        // The dive runs in slow time: the landing and its hint come some seconds later.
        InputFeed.SetKey(KeyCode.W, true);
        play.Tap(Controls + "JumpButton");
        InputFeed.SetKey(KeyCode.W, false);
        Assert.True(Hint("pressswitchbutton"));
        play.Tap(Controls + "NextButton");
        Assert.True(Hint("pressslowbutton"));
        play.Tap(Controls + "TimeButton");
        Assert.True(Hint("presszoombutton"));
        play.Tap(Controls + "ZoomButton");
        Assert.True(play.WaitUntil(() => play.Won, 6f));
        Assert.True(ChapterPlay.Find("EndCanvas/GameComplete").ActiveInHierarchy);
        Assert.Equal(1, PlayerPrefs.GetInt("Level1Completed"));
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
    }
}
