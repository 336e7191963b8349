/*
 * Checks clip text from parsing to playback: key interpolation, wrapping, events, active curves,
 * error positions and root motion. Most tests parse a small clip with AnimationClipLoader and
 * either sample it straight onto the rig from AnimationFixtures or play it through an Animation or
 * Animator, then read the bones back. Two more load the clips and animators kept in the
 * repository's data. Warnings, which one of them expects to be empty, comes from the base class.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

public sealed class AnimationClipTests : EngineTest
{
    /// <summary>
    /// The keys put x at 0, 10 and 0 at 0, 1 and 2 s. Linear at 0.25 gives 2.5; step holds the last
    /// key passed, so 1.2 gives 10. Smooth eases by 3t² - 2t³, which at 0.25 is 0.15625, hence
    /// 1.5625. Times before the first key or after the last one take that key's value, as -1 and 5
    /// show.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f, 2.5f)]
    [InlineData("linear", 1.5f, 5f)]
    [InlineData("step", 0.9f, 0f)]
    [InlineData("step", 1.2f, 10f)]
    [InlineData("smooth", 0.25f, 1.5625f)]
    [InlineData("smooth", 1f, 10f)]
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 5f, 0f)]
    public void TracksSampleAtKnownTimes(string interpolation, float time, float expected)
    {
        var clip = AnimationClipLoader.Parse($"""
            clip Test
            track Arm position {interpolation}
            0  0 0 0
            1  10 0 0
            2  0 0 0
            """, "t.clip");
        var rig = AnimationFixtures.Rig();
        clip.SampleAnimation(rig, time);
        Assert.Equal(expected, rig.Transform.Find("Arm")!.LocalPosition.X, 3);
    }

    [Fact]
    public void RotationsAreEulerDegreesAndWrapModesApply()
    {
        var clip = AnimationClipLoader.Parse("""
            clip Turn
            length 2
            wrap loop
            track Hand rotation
            0  0 0 0
            2  0 90 0
            track Hand scale
            0  1 1 1
            2  3 3 3
            """, "t.clip");
        var rig = AnimationFixtures.Rig();
        var hand = rig.Transform.Find("Arm/Hand")!;
        clip.SampleAnimation(rig, 3f); // loops back to 1 s
        // One second is halfway between the keys, so 90 degrees gives 45 and a scale from 1 to 3
        // gives 2.
        Assert.Equal(45f, Quat.ToEuler(hand.LocalRotation).Y, 2);
        Assert.Equal(2f, hand.LocalScale.X, 3);
        Assert.Equal(2f, clip.Length);
        Assert.True(clip.IsLooping);
    }

    [Fact]
    public void EventsKeepTheirArgumentKinds()
    {
        // The events are written out of time order and must come back sorted: 0.1, 0.2, 0.5, 0.9.
        // The quoted argument keeps its space while the comment after it is dropped. With no clip
        // line in the text, the name has to come from what is passed to Parse.
        var clip = AnimationClipLoader.Parse("""
            length 1
            event 0.5 Say "hello world"   # a string
            event 0.1 Count 3
            event 0.9 Scale 1.5
            event 0.2 Step
            """, "e.clip", "test/e");
        Assert.Equal("e", clip.Name);
        Assert.Equal(["Count", "Step", "Say", "Scale"], clip.Events.Select(e => e.FunctionName));
        Assert.Equal("hello world", clip.Events[2].StringParameter);
        Assert.Equal(3, clip.Events[0].IntParameter);
        Assert.Equal(1.5f, clip.Events[3].FloatParameter);
    }

    /// <summary>
    /// Lines count from 1. An error is reported where its cause stands: a track without keys at its
    /// own track line and not at the end of the text, a repeated curve at its second heading, a key
    /// time that runs backwards at the later key.
    /// </summary>
    [Theory]
    [InlineData("clip X\ntrack Arm spin\n0 1 2 3", 2, "channel")]
    [InlineData("track Arm position\n0 1 2", 2, "track 'Arm' position key")]
    [InlineData("track Arm position\n1 0 0 0\n0.5 0 0 0", 3, "key time")]
    [InlineData("0 1 2 3", 1, "key")]
    [InlineData("length -1", 1, "length")]
    [InlineData("wrap sometimes", 1, "wrap")]
    [InlineData("track Arm position\n\n# none", 1, "has no keys")]
    [InlineData("event 0.5 Foo bar", 1, "argument")]
    [InlineData("curve Body active\n0 1\ncurve Body active\n0 0", 3, "appears twice")]
    [InlineData("jump 3", 1, "unknown 'jump'")]
    [InlineData("track Arm position\n0 1 x 3", 2, "value 2")]
    public void BadClipsNameFileLineAndField(string text, int line, string fragment)
    {
        var e = Assert.Throws<AnimationFormatException>(() => AnimationClipLoader.Parse(text, "data/clips/bad.clip"));
        Assert.Equal("data/clips/bad.clip", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Message);
        Assert.StartsWith($"data/clips/bad.clip:{line}:", e.Message);
    }

    [Fact]
    public void EventPastTheEndIsAnError()
    {
        // The declared length is 1 s, so an event at 2 s could not be reached by playing the clip.
        var e = Assert.Throws<AnimationFormatException>(() => AnimationClipLoader.Parse("length 1\nevent 2 Foo", "late.clip"));
        Assert.Contains("event 'Foo' time", e.Message);
    }

    [Fact]
    public void ActiveCurvesSwitchObjects()
    {
        var clip = AnimationClipLoader.Parse("curve Arm/Hand active step\n0 1\n0.5 0\n1 1", "a.clip");
        var rig = AnimationFixtures.Rig();
        var player = rig.AddComponent<Animation>();
        player.AddClip(clip, "Blink");
        player.Play("Blink");
        // 40 steps of 1/60 s come to about 0.67 s, inside the stretch from 0.5 to 1 where the
        // curve is 0. The player sits on the root, so switching Hand off does not stop it.
        Runtime.Step(40, 1f / 60f);
        Assert.False(rig.Transform.Find("Arm/Hand")!.GameObject.ActiveSelf);
    }

    public static TheoryData<string, Func<string, GameObject>> BaseClipSets => new()
    {
        // The creatures' sets are checked against the game's own rigs, in the game's tests.
        { "humanoid", HumanoidRig.Build },
    };

    [Theory]
    [MemberData(nameof(BaseClipSets))]
    public void BaseClipsLoadAndFindEveryBoneOfTheirRig(string set, Func<string, GameObject> build)
    {
        var states = Ferngate.Tests.RigClipChecks.LoadBaseSet(set, build);
        Assert.Empty(Warnings);
        // The order counts as well as the names, since the whole list is compared.
        Assert.Equal(["Idle", "Walk", "Run", "Death"], states);
    }

    [Fact]
    public void BaseAnimatorsLoad()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AnimationFixtures.RepoRoot(), "data", "animators"), "*.json"))
        {
            // State behaviours are game types, which this assembly does not know; the game's content test loads those animators.
            if (File.ReadAllText(file).Contains("\"behaviours\"", StringComparison.Ordinal))
            {
                continue;
            }
            // The controller is named after its file without the extension.
            var controller = AnimatorControllerLoader.Load(file, Path.GetFileNameWithoutExtension(file));
            Assert.NotEmpty(controller.AnimationClips);
        }
    }

    [Fact]
    public void RootMotionMovesTheObjectOrGoesToTheHook()
    {
        var clip = AnimationClipLoader.Parse("length 1\nwrap loop\ntrack . position\n0 0 0 0\n1 0 0 2", "walk.clip");
        var controller = AnimationFixtures.Controller("""{ "layers": [ { "states": [ { "name": "Walk", "clip": "walk" } ] } ] }""", clip);
        var rig = AnimationFixtures.Rig();
        rig.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var animator = AnimationFixtures.Animate(rig, controller);
        animator.ApplyRootMotion = true;
        for (var i = 0; i < 10; i++)
        {
            // Each call is a quarter of the 1 s clip, so ten of them pass the loop point twice. A
            // delta taken as plain end minus start would jump back 2 m at each wrap.
            animator.Update(0.25f);
        }
        // 2.5 s at 2 m/s, turned to face +X, across two loops of the clip.
        Assert.Equal(5f, rig.Transform.Position.X, 2);
        Assert.Equal(0f, rig.Transform.Position.Z, 2);

        var mover = rig.AddComponent<RootMotionHook>();
        // With a hook on the object the animator no longer moves it. The step of 0.25 s × 2 m/s =
        // 0.5 m is only offered as DeltaPosition, so x stays at 5.
        animator.Update(0.25f);
        Assert.Equal(5f, rig.Transform.Position.X, 2);
        Assert.Equal(0.5f, mover.Taken.X, 2);
    }

    [Fact]
    public void AClipThatMovesAndTurnsItsRootCostsNoGarbageAStep()
    {
        // As a pointing hand on a menu rocks: a looping turn of the clip's root, which also walks it along.
        var clip = AnimationClipLoader.Parse(
            "length 1.6\nwrap loop\ntrack . rotation smooth\n0 0 0 -18\n0.8 0 0 18\n1.6 0 0 -18\ntrack . position\n0 0 0 0\n1.6 0 0 1",
            "rock.clip");
        var controller = AnimationFixtures.Controller("""{ "layers": [ { "states": [ { "name": "Rock", "clip": "rock", "loop": true } ] } ] }""", clip);
        var rig = AnimationFixtures.Rig();
        var animator = AnimationFixtures.Animate(rig, controller);
        animator.ApplyRootMotion = true;
        // One second of warm-up lets first-use allocations happen before the count starts.
        for (var i = 0; i < 60; i++)
        {
            animator.Update(1f / 60f);
        }

        // The counter is per thread, so tests running on other threads do not disturb it. The 120
        // steps counted run from about 1 s to 3 s and so take in the wrap at 1.6 s.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            animator.Update(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that root motion really ran; an animator that did nothing would allocate nothing
        // either.
        Assert.NotEqual(0f, rig.Transform.Position.Z);
    }

    private sealed class RootMotionHook : Behaviour
    {
        public Vector3 Taken;

        /// <summary>
        /// Adds up the offered movement without applying it, so the test can tell the two paths
        /// apart.
        /// </summary>
        protected internal override void OnAnimatorMove() => Taken += GetComponent<Animator>()!.DeltaPosition;
    }
}
