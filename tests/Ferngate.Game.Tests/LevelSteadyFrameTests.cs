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

    /// <summary>Every level scene from the menu's choice through its dialogue, the rig standing and the enemies awake.</summary>
    [Theory]
    [InlineData("ZooEnv", 10, true)]
    [InlineData("JungleEnv", 7, true)]
    [InlineData("GamePlay", 15, false)]
    public void EveryLevelSceneAfterItsDialogueHasSteadyFramesWithoutGarbage(string scene, int level, bool enemies)
    {
        var bot = PlayerBot.StartChapter(level, scene);
        Assert.True(bot.PassDialogue());
        // Long enough for every path, clip and pooled effect to have been made once.
        Runtime.Step(600, PlayerBot.FrameTime);

        var allocated = Measure(240);

        Assert.Equal(0L, allocated);
        Assert.Equal(enemies, EngineObject.FindObjectsOfType<Behaviour>().Any(b => b is Dino_AI or EnemyAI && b.IsActiveAndEnabled));
    }

    private static long Measure(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(frames, PlayerBot.FrameTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
