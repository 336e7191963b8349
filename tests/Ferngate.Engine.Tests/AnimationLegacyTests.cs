/*
 * Checks the Animation component, which plays clips by name without a controller: fades, queues,
 * speed, pausing and stopping. Player makes a rig with three clips that each hold the arm at a
 * different x, so ArmX shows which clips are in the mix and how strongly. Tests start clips, step
 * the runtime in 0.05 s frames and read the clip states through the indexer.
 */
namespace Ferngate.Engine.Tests;

public sealed class AnimationLegacyTests : EngineTest
{
    /// <summary>
    /// Idle holds x at 0, Walk at 10 and Attack at 20. Attack alone plays once, is 0.8 s long and
    /// fires Step at its middle.
    /// </summary>
    private static Animation Player(out GameObject rig)
    {
        rig = AnimationFixtures.Rig();
        var player = rig.AddComponent<Animation>();
        player.AddClip(AnimationFixtures.Hold("Idle", 0f, length: 2f), "Idle");
        player.AddClip(AnimationFixtures.Hold("Walk", 10f, length: 1f), "Walk");
        var attack = AnimationClipLoader.Parse("clip Attack\nlength 0.8\nwrap once\ntrack Arm position\n0 20 1 0\nevent 0.4 Step", "attack.clip");
        player.AddClip(attack, "Attack");
        return player;
    }

    private static float ArmX(GameObject rig) => rig.Transform.Find("Arm")!.LocalPosition.X;

    [Fact]
    public void CrossFadeMovesWeightOverTheFadeLength()
    {
        var player = Player(out var rig);
        player.Play("Idle");
        Runtime.StepSeconds(0.1f, 0.05f);
        player.CrossFade("Walk", 0.5f);
        // Half of the 0.5 s fade is done, so x is 0 × 0.5 + 10 × 0.5 = 5. Another 0.3 s passes its
        // end and Idle stops.
        Runtime.StepSeconds(0.25f, 0.05f);
        Assert.Equal(0.5f, player["Walk"]!.Weight, 2);
        Assert.Equal(5f, ArmX(rig), 1);
        Assert.True(player.IsPlaying("Idle"));
        Runtime.StepSeconds(0.3f, 0.05f);
        Assert.False(player.IsPlaying("Idle"));
        Assert.True(player.IsPlaying("Walk"));
        Assert.Equal(10f, ArmX(rig), 3);

        // Cross-fading to what already plays changes nothing.
        var time = player["Walk"]!.Time;
        player.CrossFade("Walk", 0.3f);
        // A restart would set the time back, so it must have gone on by exactly 0.1 s.
        Runtime.StepSeconds(0.1f, 0.05f);
        Assert.Equal(time + 0.1f, player["Walk"]!.Time, 3);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.3f)]
    public void APausedGameHoldsScaledClipsAndPlaysUnscaledOnes(AnimatorUpdateMode mode, float played)
    {
        var player = Player(out _);
        player.UpdateMode = mode;
        player.Play("Idle");
        Time.TimeScale = 0f;
        // At time scale 0 only the unscaled mode sees the 0.3 s go by.
        Runtime.StepSeconds(0.3f, 0.05f);
        Assert.Equal(played, player["Idle"]!.Time, 3);
    }

    [Fact]
    public void ClipLengthsSpeedsAndPlayingOnce()
    {
        var player = Player(out var rig);
        var receiver = rig.AddComponent<EventReceiver>();
        Assert.Equal(0.8f, player["Attack"]!.Length);
        Assert.Equal(0.8f, player.GetClip("Attack")!.Length);
        // At double speed 0.2 s covers 0.4 s of the clip, half of its 0.8 s. A further 0.25 s runs
        // past the end: the clip stops, the arm stays at 20 and the event has fired once.
        player["Attack"]!.Speed = 2f;
        player.Play("Attack");
        Runtime.StepSeconds(0.2f, 0.05f);
        Assert.Equal(0.5f, player["Attack"]!.NormalizedTime, 3);
        Assert.True(player.IsPlaying());
        Runtime.StepSeconds(0.25f, 0.05f);
        Assert.False(player.IsPlaying("Attack"));
        Assert.False(player.IsPlaying());
        Assert.Equal(20f, ArmX(rig), 3);
        Assert.Equal(["Step"], receiver.Calls);
        Assert.Null(player["Nope"]);
    }

    [Fact]
    public void QueuedClipsWaitForTheOthersOrStartAtOnce()
    {
        var player = Player(out _);
        player.Play("Attack");
        Runtime.StepSeconds(0.2f, 0.05f);
        // Attack has 0.6 s left here, so Walk has to wait; the next 0.7 s covers that.
        player.PlayQueued("Walk");
        Assert.False(player.IsPlaying("Walk"));
        Runtime.StepSeconds(0.7f, 0.05f);
        Assert.True(player.IsPlaying("Walk"));
        Assert.False(player.IsPlaying("Attack"));

        // PlayNow takes effect inside the call: the checks follow with no step between.
        player.PlayQueued("Attack", QueueMode.PlayNow);
        Assert.True(player.IsPlaying("Attack"));
        Assert.False(player.IsPlaying("Walk"));
        Assert.Equal(0f, player["Attack"]!.Time);
    }

    [Fact]
    public void DisabledPlayerHoldsAndIsFoundFromTheRoot()
    {
        var player = Player(out var rig);
        var holder = new GameObject("Dino");
        rig.Transform.SetParent(holder.Transform);
        Assert.Same(player, holder.GetComponentInChildren<Animation>());
        player.Play("Walk");
        Runtime.StepSeconds(0.2f, 0.05f);
        player.Enabled = false;
        // Disabling keeps the clip's time, so the later step must leave it the same.
        var t = player["Walk"]!.Time;
        Runtime.StepSeconds(0.2f, 0.05f);
        Assert.Equal(t, player["Walk"]!.Time);
        player.Stop();
        Assert.False(player.IsPlaying());
    }
}
