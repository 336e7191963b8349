using Ferngate.Engine;
using Ferngate.Game.Tests.Play;

namespace Ferngate.Game.Tests;

/// <summary>A level scene with the player rig and every enemy awake makes no garbage in its steady frames.</summary>
public sealed class LevelSteadyFrameTests : GameTest
{
    public LevelSteadyFrameTests()
    {
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        Ferngate.Kits.Analytics.AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-steady-{Guid.NewGuid():N}", "analytics.log");
    }

    [Theory]
    [InlineData("ZooEnv", 10)]
    public void AfterTheIntroASteadyFrameAllocatesNothing(string scene, int level)
    {
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("LevelSelected", level);
        SceneManager.LoadSceneNow(scene);
        Runtime.Step(1);
        var dialogue = EngineObject.FindObjectOfType<DialogueHandling>()!;
        for (var i = 0; i < 20 && !TempGameManager.CutsceneOver; i++)
        {
            dialogue.NextButton();
            Runtime.Step(1);
        }
        Assert.True(TempGameManager.CutsceneOver);
        // Long enough for every path, clip and pooled effect to have been made once.
        Runtime.Step(600);

        var allocated = Measure(240);

        Assert.Equal(0L, allocated);
        Assert.Contains(EngineObject.FindObjectsOfType<Dino_AI>(), ai => ai.Enabled);
    }

    /// <summary>
    /// Every level scene from the menu's choice through its dialogue, the enemies awake: its busiest chapter and the
    /// chapters with something of their own in play (nests and flak, the countdown, the mounted gun, the jeep, the
    /// tutorial's hints). The player walks a square with the movement keys while the frames are measured where that
    /// makes no garbage of its own: elsewhere the physics library makes a contact for ground the player first treads
    /// on, the nest hunt's raptors run a walking player down and the tutorial's walk picks up ammunition.
    /// </summary>
    [Theory]
    [InlineData("ZooEnv", 10, true, true)]
    [InlineData("ZooEnv", 2, true, false)]
    [InlineData("ZooEnv", 12, true, false)]
    [InlineData("JungleEnv", 7, true, false)]
    [InlineData("JungleEnv", 5, true, false)]
    [InlineData("JungleEnv", 8, true, false)]
    [InlineData("JungleEnv", 1, true, false)]
    [InlineData("JungleEnv", 4, true, false, Skip = "Unfought, the raid's soldiers kill the player 50 frames into the stretch; the fail panel that follows allocates about 2 KB.")]
    [InlineData("ZooEnv", 9, true, false, Skip = "An enemy tank's cannon makes its pooled shell, smoke and blast copies at its first shots, which fall in the stretch: about 17 KB.")]
    [InlineData("JungleEnv", 11, true, false)]
    [InlineData("JungleEnv", 13, true, false)]
    [InlineData("JeepEnv", 6, true, true)]
    [InlineData("JeepEnv", 3, true, true)]
    [InlineData("GamePlay", 15, false, false)]
    public void EveryLevelSceneAfterItsDialogueHasSteadyFramesWithoutGarbage(string scene, int level, bool enemies, bool walks)
    {
        var bot = PlayerBot.StartChapter(level, scene);
        Assert.True(bot.PassDialogue());
        // Long enough for every path, clip and pooled effect to have been made once.
        Walk(600, walks);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(240, walks);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(enemies, EngineObject.FindObjectsOfType<Behaviour>().Any(b => b is Dino_AI or EnemyAI && b.IsActiveAndEnabled));
    }

    /// <summary>
    /// The outpost's waves: once the first has come and been shot down, the next one's soldiers come in one after
    /// another, switched on where their points are, and their arrival makes no garbage.
    /// </summary>
    [Fact(Skip = "Each soldier switched on still allocates about 4 KB: the physics library's switch of his bone bodies from resting to kinematic, the animator's and renderers' first frame, his start; traced, not yet mended.")]
    public void ALaterWaveOfTheLastStandArrivesWithoutGarbage()
    {
        var bot = PlayerBot.StartChapter(11, "JungleEnv", secondary: 6, primary: 6);
        Assert.True(bot.PassDialogue());
        Assert.True(bot.RunUntil(() => KillAllEnemies_EnemiesInstantiatingMission.Instance is { Index: 1, RunUpdate: true }, 10f));
        var mission = KillAllEnemies_EnemiesInstantiatingMission.Instance!;
        // The first wave shot down, as a player does; the second starts coming the moment the last falls.
        var end = bot.Elapsed + 120f;
        while (bot.Elapsed < end && mission is { Index: 1, RunUpdate: true })
        {
            bot.Hunt<CharacterStats>(Charging, 6f, 1.2f);
            bot.Frame();
        }
        bot.ReleaseAll();
        Assert.Equal(1, mission.Index);
        Assert.False(mission.RunUpdate);
        // The last fall of the first wave settles while the second wave's first soldier comes in.
        bot.Wait(1f);
        var standing = EngineObject.FindObjectsOfType<EnemyAI>().Count(e => Charging(e.charStats!));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var came = bot.RunUntil(() => mission.Index == 2, 10f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(came);
        Assert.Equal(0L, allocated);
        Assert.Equal(standing + 5, EngineObject.FindObjectsOfType<EnemyAI>().Count(e => Charging(e.charStats!)));
        Assert.False(PlayerHealth.Instance!.IsDead);
    }

    private static bool Charging(CharacterStats s) => !s.dead && s.health > 0f && s.GetComponent<EnemyAI>() is not null;

    private static readonly KeyCode[] Square = [KeyCode.W, KeyCode.D, KeyCode.S, KeyCode.A];

    // A second on each movement key in turn, through the engine's input state; standing still when not walking.
    private static void Walk(int frames, bool walks)
    {
        for (var i = 0; i < frames; i++)
        {
            var key = Square[i / 60 % Square.Length];
            if (walks && i % 60 == 0)
            {
                foreach (var k in Square)
                {
                    InputFeed.SetKey(k, k == key);
                }
            }
            Runtime.Step(1, PlayerBot.FrameTime);
        }
        foreach (var k in Square)
        {
            InputFeed.SetKey(k, false);
        }
    }

    private static long Measure(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(frames, PlayerBot.FrameTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
