using Ferngate.Engine;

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

    private static long Measure(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
