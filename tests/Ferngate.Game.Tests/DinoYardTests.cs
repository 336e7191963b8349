/*
 * Plays the DinoYard scene from its file and checks what a player would see happen. One test lets
 * it run untouched and collects the states the TRex passes through. The other walks the player to
 * the rocket crate and the bomb point, using key presses and the button's click event. Both load
 * the repository data and register the scene source before loading, and step at least once before
 * reading the results.
 */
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
        // States are sampled after each of 1800 frames, because a short one such as a roar would
        // be missed by looking only at the end.
        var states = new HashSet<string>();
        for (var i = 0; i < 60 * 30; i++)
        {
            Runtime.Step(1);
            states.Add(trex.AI_States);
        }

        // The first argument is the superset, so all three named states must have been seen, while
        // further states are allowed.
        Assert.Subset(states, new HashSet<string> { "Roar", "Chase", "Attack" });
        Assert.Equal(1, herd.Counter);
        Assert.Null(GameObject.Find("Herd/Grazer"));
        Assert.Contains(DinoManager.Instance!.AllEnemies, ai => ai.Name == "Raptor(Clone)");
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so a second press of the same key
    /// counts as new.
    /// </summary>
    private static void Press(KeyCode key)
    {
        InputFeed.SetKey(key, true);
        Runtime.Step(1);
        InputFeed.SetKey(key, false);
        Runtime.Step(1);
    }

    [Fact]
    public void TheYardsExplosivesWorkAsAPlayerMeetsThem()
    {
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("DinoYard");
        Runtime.Step(2);
        var player = GameObject.Find("Player")!.Transform;
        var explosives = GameObject.Find("Explosives")!.GetComponent<YardExplosives>()!;
        var buttons = ButtonController.Instance!;

        // No rockets before the crate; walking onto it gives one loaded and three spare.
        Press(KeyCode.R);
        Assert.Empty(EngineObject.FindObjectsOfType<RocketLauncher>());
        player.Position = GameObject.Find("Rocket Crate")!.Transform.Position with { Y = 0f };
        Runtime.Step(3);
        Assert.Null(GameObject.Find("Rocket Crate"));
        Assert.Equal(4, explosives.Rockets);

        Press(KeyCode.R);
        var rocket = Assert.Single(EngineObject.FindObjectsOfType<RocketLauncher>());
        Assert.Equal(3, explosives.Rockets);
        // Stops early once the rocket is done and gives up after 240 frames; the IsAlive check
        // that follows then fails if it was still flying.
        for (var i = 0; i < 240 && rocket.IsAlive(); i++)
        {
            Runtime.Step(1);
        }
        Assert.False(rocket.IsAlive());
        Assert.True(rocket.Exploded);

        // The bomb point arms the bomb and shows the button; the button blows it.
        var bomb = explosives.bomb!;
        player.Position = GameObject.Find("Bomb Point")!.Transform.Position with { Y = 0f };
        Runtime.Step(2);
        Assert.True(bomb.ActiveSelf);
        Assert.True(buttons.BombBlastButtonObj!.ActiveSelf);
        // Looked up before the blast, so the reference is still there to check once the drum is
        // switched off.
        var barrel = GameObject.Find("Explosive Props/Barrel 1/Drum")!;
        // Raises the click event directly, with no pointer involved.
        buttons.BombBlastButtonObj.GetComponent<Ferngate.Engine.UI.Button>()!.OnClick.Invoke();
        Runtime.Step(1);
        Assert.False(bomb.ActiveSelf);
        Assert.False(buttons.BombBlastButtonObj.ActiveSelf);
        Assert.False(barrel.ActiveSelf);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
    }
}
