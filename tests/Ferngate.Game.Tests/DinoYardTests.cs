using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The yard scene runs clean and shows what it is for: a roaring chase, a hunt, sleepers, a spawn gate.</summary>
public sealed class DinoYardTests : GameTest
{
    [Fact]
    public void TheYardPlaysOutItsScenes()
    {
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("DinoYard");
        var trex = GameObject.Find("TRex")!.GetComponent<Dino_AI>()!;
        var herd = HerbiDinoLeft.Instance!;
        Assert.Equal(2, herd.Counter);
        Runtime.Step(1);
        Assert.Equal("Sleeping", GameObject.Find("Carnotaurus")!.GetComponent<Dino_AI>()!.AI_States);
        var states = new HashSet<string>();
        for (var i = 0; i < 60 * 30; i++)
        {
            Runtime.Step(1);
            states.Add(trex.AI_States);
        }

        Assert.Subset(states, new HashSet<string> { "Roar", "Chase", "Attack" });
        Assert.Equal(1, herd.Counter);
        Assert.Null(GameObject.Find("Herd/Grazer"));
        Assert.Contains(DinoManager.Instance!.AllEnemies, ai => ai.Name == "Raptor(Clone)");
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }
}
