using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests.Play;

/// <summary>Chapter 1 from a fresh save: the intro, then every tutorial hint followed with the control it names, to the win.</summary>
public sealed class ChapterOnePlayTests : GameTest
{
    private const string Controls = "HUDCanvas/Controls/";

    public ChapterOnePlayTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    /// <summary>
    /// From the loaded jungle scene to "Level1Completed": the intro read, each hint followed as it shows, with the
    /// on-screen controls or, on the desktop, with the keys that stand in for them.
    /// </summary>
    public static bool PlayToWin(PlayerBot bot) => PlayToWin(bot, keys: false);

    private static bool PlayToWin(PlayerBot bot, bool keys)
    {
        bot.FireWithKey = keys;
        Assert.True(GameObject.Find("Level_1")!.ActiveSelf);
        Assert.True(bot.PassDialogue());
        var hint = GameObject.Find("Level_1/TutorialCanvas/Tutorial/HintPanel/Text")!.GetComponent<Label>()!;
        // The dive runs in slow time, so its landing and the next hint come some seconds later.
        bool Hint(string key) => bot.RunUntil(() => hint.GameObject.ActiveInHierarchy && hint.Text == Localize.GetLocalizedString(key), 20f);
        void Tap(string button, KeyCode key)
        {
            if (keys)
            {
                bot.Press(key);
            }
            else
            {
                Assert.True(bot.Tap(GameObject.Find(Controls + button)), button);
            }
        }
        void Fire()
        {
            bot.HoldFire(true);
            bot.Wait(0.4f);
            bot.HoldFire(false);
            bot.Wait(0.1f);
        }

        Assert.True(Hint("movethejoystick"));
        PlayerBot.Hold(KeyCode.W, true);
        bot.Wait(0.8f);
        PlayerBot.Hold(KeyCode.W, false);
        Assert.True(Hint("dragthefinger"));
        if (keys)
        {
            PlayerBot.Hold(KeyCode.L, true);
            bot.Wait(0.3f);
            PlayerBot.Hold(KeyCode.L, false);
        }
        else
        {
            Assert.True(bot.TurnTowards(GameObject.Find("Level_1/Training Clearing/Target Board 2")!.Transform.Position + new Vector3(0f, 1.5f, 0f)));
            bot.LiftDrag();
        }
        bot.Frame();
        Assert.True(Hint("pressfirebutton"));
        Fire();
        Assert.True(Hint("presstwogunbutton"));
        Tap("TwoGunButton", KeyCode.V);
        Assert.True(Hint("pressfirebutton"));
        Fire();
        Assert.True(Hint("pressjumpbutton"));
        PlayerBot.Hold(KeyCode.W, true);
        Tap("JumpButton", KeyCode.Space);
        PlayerBot.Hold(KeyCode.W, false);
        Assert.True(Hint("pressswitchbutton"));
        Tap("NextButton", KeyCode.E);
        Assert.True(Hint("pressslowbutton"));
        Tap("TimeButton", KeyCode.T);
        Assert.True(Hint("presszoombutton"));
        Tap("ZoomButton", KeyCode.Z);
        return bot.RunUntil(() => PlayerPrefs.GetInt("Level1Completed") == 1, 6f);
    }

    [Fact]
    public void AFreshSaveFollowsTheTutorialToTheWinAndOpensChapterTwo()
    {
        var bot = PlayerBot.StartChapter(1, "JungleEnv");
        Assert.True(PlayToWin(bot));
        Assert.True(bot.RunUntil(() => GameObject.Find("EndCanvas/GameComplete") is { ActiveInHierarchy: true }, 3f));
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void ADesktopPlayerFollowsTheTutorialToTheWinWithTheKeysAlone()
    {
        var bot = PlayerBot.StartChapter(1, "JungleEnv");
        Assert.True(PlayToWin(bot, keys: true));
        Assert.True(bot.RunUntil(() => GameObject.Find("EndCanvas/GameComplete") is { ActiveInHierarchy: true }, 3f));
    }
}
