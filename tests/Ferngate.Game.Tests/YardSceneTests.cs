/*
 * Plays a scripted input file against the Yard scene for a fixed number of frames, gathering what
 * the player did as it goes, and judges the whole run only after the loop.
 */
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The yard scene played headless with the scripted walk, run, turn and dive of its window check.</summary>
public sealed class YardSceneTests : RigTest
{
    [Fact]
    public void TheScriptedYardWalksRunsTurnsDivesAndGetsUp()
    {
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("Yard");
        var script = ScriptedInput.Load(Path.Combine(Application.DataPath, "..", "tests", "Ferngate.Game.Tests", "Fixtures", "yard_dive.input"));
        var seen = new HashSet<string>();
        var slowest = 1f;
        var walked = false;

        for (var frame = 0; frame < 60 * 20; frame++)
        {
            // The script's input goes in before the frame runs, so that frame already acts on it.
            script.Apply(frame, frame * Dt);
            Runtime.Frame(Dt);
            var player = PlayerControl.Instance!;
            seen.Add(BaseState(player.anim!));
            slowest = MathF.Min(slowest, Time.TimeScale);
            // An exact match: a speed that only passes near 0.15 does not count as walking.
            walked |= player.speed == 0.15f;
        }

        Assert.Superset(new HashSet<string> { "Locomotion", "Run", "Turning", "Crouch", "Dive", "Landing", "GetUp" }, seen);
        // The lowest time scale seen must be 0.3; the next check wants it back at 1.
        Assert.Equal((0.3f, true), (slowest, walked));
        Assert.Equal((1f, false), (Time.TimeScale, StateManager.Instance!.layingdown));
        Assert.True(script.QuitRequested);
        Assert.DoesNotContain(Logs, l => l.Level != LogLevel.Info);
    }
}
