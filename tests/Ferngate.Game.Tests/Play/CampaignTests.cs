using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.Analytics;
using Xunit.Abstractions;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// The campaign as a new player meets it: the language screen on an empty save, the menu's own road to chapter
/// 1, and from each won chapter the end panel's NEXT to the next card, its weapon pages and its level, every tap
/// on the screen. Each chapter is played by its own play test's <c>PlayToWin</c>. The campaign runs in stretches
/// for time; a stretch after the first starts from the save the one before leaves, opened as a returning player.
/// </summary>
public sealed class CampaignTests : GameTest, IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string previousLanguage = Application.SystemLanguage;
    private readonly string analytics = Path.Combine(Path.GetTempPath(), $"ferngate-campaign-{Guid.NewGuid():N}", "analytics.log");

    public CampaignTests(ITestOutputHelper output)
    {
        this.output = output;
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        AnalyticsEvents.LogPath = analytics;
        // A device in another language, so that the first start shows the language screen.
        Application.SystemLanguage = "German";
    }

    void IDisposable.Dispose()
    {
        Application.SystemLanguage = previousLanguage;
        Dispose();
    }

    /// <summary>A chapter: its scene, the titles to take on its weapon pages (none where the menu offers no choice) and its play.</summary>
    public sealed record Chapter(int Level, string Scene, string? Primary, string? Secondary, Func<PlayerBot, bool> PlayToWin);

    /// <summary>
    /// The chapters in order. Each takes weapons the pages offer by then (the unlock ladder), the ones its own
    /// play test uses.
    /// </summary>
    public static readonly Chapter[] Chapters =
    [
        new(1, "JungleEnv", "MP5", "Colt", ChapterOnePlayTests.PlayToWin),
        new(2, "ZooEnv", "MP5", "Colt", ChapterTwoPlayTests.PlayToWin),
        new(3, "ZooEnv", null, null, JeepChapterTests.PlayChapterThreeToWin),
        new(4, "JungleEnv", "AR 15", "Sig", NightRaidPlayTests.PlayToWin),
        new(5, "JungleEnv", "AK 47", "BERETTA", HostagesPlayTests.PlayToWin),
        new(6, "JeepEnv", null, null, JeepChapterTests.PlayChapterSixToWin),
        new(7, "JungleEnv", "FNScar", "Colt", NestHuntPlayTests.PlayToWin),
        new(8, "JungleEnv", "FNScar", "BERETTA 9XM", FuelDepotPlayTests.PlayToWin),
        new(9, "ZooEnv", null, null, TankLevelPlayTests.PlayToWin),
        new(10, "ZooEnv", "G 36", "FIVE SEN", SafariGuardPlayTests.PlayToWin),
        new(11, "JungleEnv", "RPK", "DESERT EAGLE", ChapterElevenPlayTests.PlayToWin),
        new(12, "ZooEnv", "MG4", "SCORPION", ChapterTwelvePlayTests.PlayToWin),
        new(13, "JungleEnv", "M240B", "UZI", LabPlayTests.PlayToWin),
    ];

    /// <summary>The weapon ids the loadout holds for each title of the two pages.</summary>
    private static readonly Dictionary<string, string> WeaponIds = new()
    {
        ["MP5"] = "Mp5", ["AR 15"] = "AR15", ["AK 47"] = "Ak47", ["FNScar"] = "FNScar", ["G 36"] = "G36", ["RPK"] = "RPK",
        ["MG4"] = "HMG", ["M240B"] = "HMG2", ["Colt"] = "Colt", ["Sig"] = "Sig", ["BERETTA"] = "Berreta",
        ["BERETTA 9XM"] = "M92", ["FIVE SEN"] = "FiveSen", ["DESERT EAGLE"] = "DesertEagle", ["SCORPION"] = "Skorpion", ["UZI"] = "UZI",
    };

    /// <summary>Chapters whose intro has a skip button; entering one saves that it was seen.</summary>
    private static readonly int[] SkippableIntros = [2, 3, 4, 5, 6, 7, 8, 9, 11];

    private const string Card = "Canvas/LevelSelection/Card";

    [Theory]
    [InlineData(1, 4)]
    [InlineData(5, 8)]
    [InlineData(9, 13)]
    public void EveryChapterOfTheStretchIsReachedFromTheMenuAndWonInTurn(int first, int last)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var menu = new PlayerBot();
        if (first == 1)
        {
            SceneManager.LoadSceneNow("Loading");
            menu.Frame();
            Assert.True(menu.RunUntil(() => OnScreen("Canvas/LanguageScreen/LanguagePanel/English"), 3f));
            Assert.True(menu.Tap(GameObject.Find("Canvas/LanguageScreen/LanguagePanel/English")));
        }
        else
        {
            LoadSaveAfter(first - 1);
            SceneManager.LoadSceneNow("Loading");
            menu.Frame();
        }
        Assert.True(menu.RunUntil(() => OnScreen("Canvas/MainMenuPanel/PlayButton"), 10f), "the main menu shows its play button");
        Assert.True(menu.Tap(GameObject.Find("Canvas/MainMenuPanel/PlayButton")));

        var played = 0;
        var retries = 0;
        for (var level = first; level <= last; level++)
        {
            var chapter = Chapters.Single(c => c.Level == level);
            var started = clock.Elapsed;
            Choose(menu, chapter);
            // Nothing the chapter before left behind ends this one.
            Assert.False(GameOverAndCompleteHandler.Instance!.LevelEnded);
            Assert.Equal(0, PlayerPrefs.GetInt($"Level{level}Completed"));
            var bot = new PlayerBot();
            var won = chapter.PlayToWin(bot);
            for (var retry = 0; !won && retry < 2 && PlayerHealth.Instance is { IsDead: true }; retry++)
            {
                // Lost: a player takes RETRY on the fail panel and plays the chapter again.
                const string retryButton = "EndCanvas/GameOver/Content/Retry";
                bot.ReleaseAll();
                Assert.True(bot.RunUntil(() => OnScreen(retryButton), 10f), "the fail panel offers a retry");
                bot.Wait(0.3f);
                var lost = SceneManager.GetActiveScene();
                Assert.True(bot.Tap(GameObject.Find(retryButton)));
                Assert.True(bot.RunUntil(() => SceneManager.GetActiveScene() != lost && SceneManager.ActiveSceneName == chapter.Scene, 10f));
                retries++;
                output.WriteLine($"chapter {level}: lost, retried");
                bot = new PlayerBot();
                bot.Frame();
                won = chapter.PlayToWin(bot);
            }
            Assert.True(won, $"chapter {level} is won");
            Assert.Equal(1, PlayerPrefs.GetInt($"Level{level}Completed"));
            Assert.Equal(0, PlayerPrefs.GetInt($"Level{level + 1}Completed"));
            menu = new PlayerBot();
            TapNext(menu);
            played++;
            output.WriteLine($"chapter {level}: won in {(clock.Elapsed - started).TotalSeconds:F0} s wall");
        }

        // The card after the stretch opens: playable up to 13, card 14 always locked.
        var number = (last + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The carousel writes its card after the menu's opening frames.
        menu.RunUntil(() => Shown(Card + "/Number") && GameObject.Find(Card + "/Number")!.GetComponent<TextMesh>()!.Text == number, 5f);
        Assert.Equal(number, GameObject.Find(Card + "/Number")!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(last + 1 > 13, Shown(Card + "/Lock"));
        Assert.Equal(last + 1 <= 13, Shown(Card + "/SelectButton"));
        // What the next stretch starts from is what this one leaves.
        foreach (var (key, value) in SaveAfter(last))
        {
            Assert.True(value == PlayerPrefs.GetInt(key), $"{key} is {PlayerPrefs.GetInt(key)} after chapter {last}, the next stretch starts from {value}");
        }
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
        // Each chapter was won once and never lost.
        var events = File.ReadAllLines(analytics);
        Assert.Equal(played, events.Count(l => l.Contains("\"Level_Complete\"", StringComparison.Ordinal)));
        Assert.Equal(retries, events.Count(l => l.Contains("\"Level_Fail\"", StringComparison.Ordinal)));
        output.WriteLine($"chapters {first}-{last}: {clock.Elapsed.TotalSeconds:F0} s wall");
    }

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    private static bool OnScreen(string path) => PlayerBot.OnScreen(GameObject.Find(path));

    /// <summary>The chapter's card, focused by the menu itself, then its weapon pages, to its level scene.</summary>
    private static void Choose(PlayerBot menu, Chapter chapter)
    {
        var number = chapter.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(menu.RunUntil(() => OnScreen(Card + "/SelectButton"), 10f), $"card {chapter.Level} can be selected");
        menu.Wait(0.5f);
        Assert.Equal(number, GameObject.Find(Card + "/Number")!.GetComponent<TextMesh>()!.Text);
        Assert.False(Shown(Card + "/Lock"));
        Assert.True(menu.Tap(GameObject.Find(Card + "/SelectButton")));
        if (chapter.Primary is { } primary && chapter.Secondary is { } secondary)
        {
            Take(menu, "PrimaryWeapon", primary);
            Take(menu, "SecondaryWeapon", secondary);
        }
        Assert.True(menu.RunUntil(() => SceneManager.ActiveSceneName == chapter.Scene, 40f), $"chapter {chapter.Level} loads {chapter.Scene}");
        Assert.Equal((chapter.Level, chapter.Scene), (PlayerPrefs.GetInt("LevelSelected"), PlayerPrefs.GetString("LevelName")));
        menu.Frame();
        if (chapter.Primary is not null)
        {
            Holds(menu, chapter);
        }
    }

    /// <summary>Steps the page with its next arrow until it shows the wanted weapon, then takes it.</summary>
    private static void Take(PlayerBot menu, string page, string title)
    {
        var path = $"Canvas/WeaponSelection/{page}";
        Assert.True(menu.RunUntil(() => OnScreen(path + "/SelectButton") || Shown(path + "/LockText"), 10f), $"the {page} page opens");
        var shown = GameObject.Find(path + "/Info/Title")!.GetComponent<TextMesh>()!;
        for (var i = 0; i < 8 && shown.Text != title; i++)
        {
            Assert.True(menu.Tap(GameObject.Find(path + "/NextButton")));
        }
        Assert.Equal(title, shown.Text);
        // A weapon the ladder has not opened yet shows its lock and no select button.
        Assert.True(menu.Tap(GameObject.Find(path + "/SelectButton")), $"{title} can be taken");
    }

    /// <summary>The loadout holds the two weapons taken on the pages, and the one in hand is the level's.</summary>
    private static void Holds(PlayerBot bot, Chapter chapter)
    {
        Assert.True(bot.RunUntil(() => WeaponManager.Instance is { AvailableWeapons.Count: >= 2, currentWeapon: not null }, 3f));
        var weapons = WeaponManager.Instance!;
        Assert.Equal([WeaponIds[chapter.Secondary!], WeaponIds[chapter.Primary!]], weapons.AvailableWeapons.Take(2).Select(w => w.weaponID));
        bot.Frame();
        // Chapter 1 keeps the pistol in hand; every other draws the rifle.
        Assert.Equal(WeaponIds[chapter.Level == 1 ? chapter.Secondary! : chapter.Primary!], weapons.currentWeapon!.weaponID);
    }

    /// <summary>The end panel's NEXT, past the rate-us dialog where it shows, back to the menu's chapter cards.</summary>
    private static void TapNext(PlayerBot menu)
    {
        const string later = "EndCanvas/RateUsPanel/Box/Later";
        const string next = "EndCanvas/GameComplete/Content/Buttons/Next";
        Assert.True(menu.RunUntil(() => OnScreen(next) || OnScreen(later), 10f), "the end panel shows its buttons");
        if (Shown(later))
        {
            Assert.True(menu.Tap(GameObject.Find(later)));
            Assert.True(menu.RunUntil(() => OnScreen(next), 10f), "the rate-us dialog gives way to the end panel");
        }
        menu.Wait(0.3f);
        Assert.True(menu.Tap(GameObject.Find(next)));
        Assert.True(menu.RunUntil(() => SceneManager.ActiveSceneName == "MainMenu", 10f));
    }

    /// <summary>The save a player has after winning chapters 1 to <paramref name="last"/> in English.</summary>
    private static Dictionary<string, int> SaveAfter(int last)
    {
        var save = new Dictionary<string, int> { ["locale"] = LocaleNumbers.English, ["LanguageIsSet"] = 1 };
        for (var level = 1; level <= last; level++)
        {
            save[$"Level{level}Completed"] = 1;
            if (SkippableIntros.Contains(level))
            {
                save[$"Level{level}SkipCutscene"] = 1;
            }
        }
        return save;
    }

    private static void LoadSaveAfter(int last)
    {
        foreach (var (key, value) in SaveAfter(last))
        {
            PlayerPrefs.SetInt(key, value);
        }
    }
}
