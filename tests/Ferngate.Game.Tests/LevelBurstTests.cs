using Ferngate.Engine;
using Ferngate.Game.Tests.Play;

namespace Ferngate.Game.Tests;

/// <summary>What happens in a level for the second time costs no garbage: it was all made the first time or at load.</summary>
public sealed class LevelBurstTests : GameTest
{
    public LevelBurstTests()
    {
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        Ferngate.Kits.Analytics.AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-burst-{Guid.NewGuid():N}", "analytics.log");
    }

    [Fact]
    public void InTheZooABiteAfterTheFirstAllocatesNothing()
    {
        var bot = PlayerBot.StartChapter(10, "ZooEnv");
        Assert.True(bot.PassDialogue());
        var bar = PlayerControl.Instance!.GetComponent<PlayerHealth>()!.HealthBar!;

        // The player stands still and the pack comes to him; each frame in which his bar drops is a bite.
        var bites = new List<long>();
        var fill = bar.FillAmount;
        for (var frame = 0; frame < 3600 && bites.Count < 4 && bar.FillAmount > 0f; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.Step(1, PlayerBot.FrameTime);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bar.FillAmount < fill)
            {
                bites.Add(allocated);
            }
            fill = bar.FillAmount;
        }

        Assert.True(bites.Count >= 3, $"bitten {bites.Count} times");
        Assert.All(bites.Skip(1), b => Assert.Equal(0L, b));
    }
}
