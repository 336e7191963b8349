/*
 * Checks timelines from their text form to their effect on scene objects. Most tests call Build,
 * which makes a small cutscene, hands the parsed text to a TimelineDirector and activates it; the
 * test then steps the engine to a chosen moment and compares objects, events and warnings with
 * values worked out from the text. Others build their own director for an allocation count, feed
 * the parser bad text, or play the cutscene through a VideoPlayer. The order matters throughout:
 * the director gets its timeline while its object is inactive, and Runtime is stepped only after
 * activation.
 */
using System.Numerics;
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

public sealed class TimelineTests : EngineTest
{
    private const string Scene = """
        timeline shots
        duration 4
        track activation Actors/Truck
        range 1 3
        track animation Actors/Rex linear
        0 0 0 0 0 0 0
        2 10 0 0 0 90 0
        play 0.5 Walk
        track camera Cams/A smooth
        0 0 5 -10 10 0 0 60
        4 0 5 -2 10 0 0 40
        track cut
        cut 0 Cams/A
        cut 2 Cams/B
        track fade Cover
        0 1
        1 0
        3 0
        4 1
        signal 1.5 Actors/Rex Step
        signal 3.5 . Step
        """;

    /// <summary>
    /// What Build made, kept as direct references so that a test can look at an object without
    /// searching for it, also while it is inactive.
    /// </summary>
    private sealed class Set
    {
        public required GameObject Root;
        public required TimelineDirector Director;
        public required GameObject Truck;
        public required GameObject Rex;
        public required Camera A;
        public required Camera B;
        public required CanvasGroup Cover;
        public required EventReceiver RexCalls;
        /// <summary>
        /// Sits on the director's own object, so it receives the signals sent to "."; those for
        /// Actors/Rex land in RexCalls.
        /// </summary>
        public required EventReceiver OwnCalls;
    }

    /// <summary>
    /// Builds the hierarchy that the paths in Scene name: Actors/Truck, Actors/Rex, Cams/A, Cams/B
    /// and Cover. Pass play as false when something else is to start the director, and use extra to
    /// add objects that the timeline text mentions.
    /// </summary>
    private static Set Build(string text, bool play = true, Action<GameObject>? extra = null)
    {
        var root = new GameObject("Cutscene");
        // Inactive until all is in place, so that activation finds the timeline and PlayOnAwake
        // already set. Activating earlier would start a director with nothing to play.
        root.SetActive(false);
        var actors = new GameObject("Actors");
        actors.Transform.SetParent(root.Transform);
        var truck = new GameObject("Truck");
        truck.Transform.SetParent(actors.Transform);
        var rex = AnimationFixtures.Rig();
        rex.Name = "Rex";
        rex.Transform.SetParent(actors.Transform);
        var legacy = rex.AddComponent<Animation>();
        // Walk lasts 1 s. Started at 0.5 s by the scene, it runs until 1.5 s and so is still
        // playing when a test looks at 1.1 s.
        legacy.AddClip(AnimationFixtures.Hold("Walk", 1f, length: 1f), "Walk");
        var cams = new GameObject("Cams");
        cams.Transform.SetParent(root.Transform);
        var a = new GameObject("A");
        a.Transform.SetParent(cams.Transform);
        var b = new GameObject("B");
        b.Transform.SetParent(cams.Transform);
        var cover = new GameObject("Cover");
        cover.Transform.SetParent(root.Transform);
        // Runs after the stock children exist, so a callback can find "Actors", and before
        // activation, so what it adds is there when the director starts.
        extra?.Invoke(root);
        var set = new Set
        {
            Root = root,
            Truck = truck,
            Rex = rex,
            A = a.AddComponent<Camera>(),
            B = b.AddComponent<Camera>(),
            Cover = cover.AddComponent<CanvasGroup>(),
            RexCalls = rex.AddComponent<EventReceiver>(),
            OwnCalls = root.AddComponent<EventReceiver>(),
            Director = root.AddComponent<TimelineDirector>(),
        };
        set.Director.Timeline = TimelineLoader.Parse(text, "shots.timeline");
        set.Director.PlayOnAwake = play;
        root.SetActive(true);
        return set;
    }

    /// <summary>
    /// Proves that sending a signal allocates nothing on this thread, the first one included.
    /// CueCounter is used here alone, so no earlier test can have paid for finding its method.
    /// </summary>
    [Fact]
    public void SignalsInPlayReachTheirReceiverWithoutGarbage()
    {
        var root = new GameObject("Director");
        root.SetActive(false);
        var cues = root.AddComponent<CueCounter>();
        var director = root.AddComponent<TimelineDirector>();
        director.Timeline = TimelineLoader.Parse("timeline cues\nduration 4\nsignal 1 . Cue\nsignal 2 . Cue\nsignal 3 . Cue", "cues.timeline");
        root.SetActive(true);
        // Lets the start-up work happen outside the measured span. Two frames end well before the
        // first signal at 1 s.
        Runtime.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Covers the signals at 1, 2 and 3 s but ends before the duration of 4 s, so the work of
        // stopping is not part of the count.
        Runtime.StepSeconds(3.5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3, cues.Cues);
    }

    /// <summary>
    /// Samples one run at four moments: the first frame, then 1.1, 2.1 and 3.1 s.
    /// </summary>
    [Fact]
    public void EachTrackKindActsAtItsTimes()
    {
        var s = Build(Scene);
        Runtime.Step(1);
        Assert.True(s.Director.IsPlaying);
        Assert.False(s.Truck.ActiveSelf);
        Assert.True(s.A.Enabled);
        Assert.False(s.B.Enabled);
        Assert.Equal(1f, s.Cover.Alpha, 1);

        // The frame already stepped is taken off, so that the total comes to 1.1 s.
        Runtime.StepSeconds(1.1f - Dt);
        Assert.Equal(1.1f, s.Director.Time, 2);
        Assert.True(s.Truck.ActiveSelf);
        Assert.Equal(0f, s.Cover.Alpha, 2);
        // Rex moves linearly from 0 to 10 in 2 s: 1.1 / 2 * 10 = 5.5. The turn to 90 degrees gives
        // 49.5 in the same way.
        Assert.Equal(5.5f, s.Rex.Transform.LocalPosition.X, 1);
        Assert.InRange(s.Rex.Transform.LocalEulerAngles.Y, 49f, 50f);
        Assert.True(s.Rex.GetComponent<Animation>()!.IsPlaying("Walk"));
        // The camera eases: a quarter of the way in time is less than a quarter of the way.
        Assert.Equal(-8.52f, s.A.Transform.LocalPosition.Z, 1);
        Assert.Equal(56.3f, s.A.FieldOfView, 0);

        Runtime.StepSeconds(1f);
        // At 2.1 s the last key, at 2 s, has passed, and the position stays on it.
        Assert.Equal(10f, s.Rex.Transform.LocalPosition.X, 2);
        Assert.False(s.A.Enabled);
        Assert.True(s.B.Enabled);
        // The cut has disabled camera A, yet its track still moves it: t = 0.525 eases to 0.537,
        // which gives -10 + 8 * 0.537 = -5.7.
        Assert.Equal(-5.7f, s.A.Transform.LocalPosition.Z, 1);
        Assert.Equal(49.25f, s.A.FieldOfView, 0);

        Runtime.StepSeconds(1f);
        Assert.False(s.Truck.ActiveSelf);
        // At 3.1 s the signal of 1.5 s has gone to Rex, while the one of 3.5 s for the director's
        // own object is still to come.
        Assert.Equal(["Step"], s.RexCalls.Calls);
        Assert.Empty(s.OwnCalls.Calls);
        // A tenth of the way through the fade from 0 at 3 s to 1 at 4 s.
        Assert.Equal(0.1f, s.Cover.Alpha, 1);
    }

    [Fact]
    public void SignalsFireOnceAndTheEndStopsOnceWithoutWrap()
    {
        var s = Build(Scene);
        var stops = 0;
        var ends = 0;
        s.Director.Stopped += _ => stops++;
        s.Director.EndReached += _ => ends++;
        // One second beyond the duration, so a second stop or a repeated signal would show in the
        // counts.
        Runtime.StepSeconds(5f);
        Assert.Equal(DirectorState.Stopped, s.Director.State);
        Assert.Equal((1, 1), (stops, ends));
        Assert.Equal(["Step"], s.RexCalls.Calls);
        Assert.Equal(["Step"], s.OwnCalls.Calls);
        // The last frame stays: the cover is back up.
        Assert.Equal(1f, s.Cover.Alpha, 2);
        // Stopping a director that has already stopped must not raise Stopped again.
        s.Director.Stop();
        Assert.Equal(1, stops);
    }

    /// <summary>
    /// Both halves change the scene by inserting a wrap line after the duration; without one the
    /// director stops at its end, as the test above shows.
    /// </summary>
    [Fact]
    public void HoldStaysOnTheLastFrameAndLoopFiresAgainEachLap()
    {
        var hold = Build(Scene.Replace("duration 4", "duration 4\nwrap hold"));
        var stops = 0;
        hold.Director.Stopped += _ => stops++;
        Runtime.StepSeconds(6f);
        Assert.True(hold.Director.IsPlaying);
        Assert.Equal(4f, hold.Director.Time, 3);
        Assert.Equal(0, stops);
        hold.Director.Stop();
        Assert.Equal(1, stops);
        // An explicit Stop rewinds to 0, whereas holding had kept the time at 4.
        Assert.Equal(0f, hold.Director.Time);

        var loop = Build(Scene.Replace("duration 4", "duration 4\nwrap loop"));
        var laps = 0;
        loop.Director.EndReached += _ => laps++;
        Runtime.StepSeconds(9f);
        Assert.True(loop.Director.IsPlaying);
        // 9 s is two laps of 4 s and 1 s of the third. The signal at 1.5 s has thus fired twice,
        // and its third turn has not come.
        Assert.Equal(2, laps);
        Assert.Equal(2, loop.RexCalls.Calls.Count);
        Assert.InRange(loop.Director.Time, 0.9f, 1.1f);
    }

    [Fact]
    public void ScaledTimeFollowsTheTimeScaleAndUnscaledDoesNot()
    {
        var scaled = Build(Scene);
        var real = Build(Scene);
        real.Director.TimeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        Runtime.Step(1);
        // Later checks compare against these starting times, so what the first frame added does
        // not count.
        var (s0, r0) = (scaled.Director.Time, real.Director.Time);
        Time.TimeScale = 0.5f;
        Runtime.StepSeconds(1f);
        // One real second at half speed moves the scaled director by 0.5 s and the unscaled one by
        // 1 s.
        Assert.Equal(0.5f, scaled.Director.Time - s0, 2);
        Assert.Equal(1f, real.Director.Time - r0, 2);
        Time.TimeScale = 0f;
        Runtime.StepSeconds(1f);
        Assert.Equal(0.5f, scaled.Director.Time - s0, 2);
        // A time scale of 0 freezes the time but is not a pause or a stop: the director still
        // counts as playing.
        Assert.True(scaled.Director.IsPlaying);
        Assert.Equal(2f, real.Director.Time - r0, 2);
    }

    [Fact]
    public void PauseHoldsAndAHiddenDirectorStops()
    {
        var s = Build(Scene);
        var stops = 0;
        s.Director.Stopped += _ => stops++;
        Runtime.StepSeconds(1f);
        s.Director.Pause();
        var at = s.Director.Time;
        Runtime.StepSeconds(1f);
        // Compared exactly, since a paused director must not drift at all.
        Assert.Equal(at, s.Director.Time);
        // Play after Pause goes on from the held time and does not start over.
        s.Director.Play();
        Runtime.StepSeconds(0.5f);
        Assert.Equal(at + 0.5f, s.Director.Time, 2);

        s.Root.SetActive(false);
        Assert.Equal(DirectorState.Stopped, s.Director.State);
        Assert.Equal(1, stops);
        Runtime.StepSeconds(2f);
        // The run was halted at about 1.5 s, right on the time of Rex's signal, so one call may or
        // may not be there. A second would mean that the hidden director had gone on.
        Assert.Empty(s.RexCalls.Calls.Skip(1));
    }

    [Fact]
    public void AMissingObjectOrClipWarnsOnceAndTheRestPlays()
    {
        // Two faults are added: a path that leads nowhere, and a clip name that Rex lacks, asked
        // for twice. The repeat must not give a second warning, so two are expected in total.
        var text = Scene + "\ntrack activation Actors/Nobody\nrange 0 1\ntrack animation Actors/Rex\nplay 0.2 Fly\nplay 0.4 Fly\n";
        var s = Build(text);
        Runtime.StepSeconds(2.2f);
        var warnings = Warnings.Where(w => w.Contains("Timeline 'shots'", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("activation 'Actors/Nobody' (line 22)", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("no clip 'Fly'", StringComparison.Ordinal));
        // The tracks that do resolve are unaffected: Rex has reached his last key and the cut at 2
        // s has been made.
        Assert.Equal(10f, s.Rex.Transform.LocalPosition.X, 2);
        Assert.True(s.B.Enabled);
    }

    [Fact]
    public void AudioStartsAtItsTimeAndStopsWithTheDirector()
    {
        var dir = Directory.CreateTempSubdirectory("timeline-sound").FullName;
        try
        {
            Directory.CreateDirectory(Path.Join(dir, "sounds"));
            File.WriteAllText(Path.Join(dir, "sounds/beep.sound.json"),
                """{ "length": 3, "layers": [ { "type": "tone", "wave": "sine", "freq": 440, "at": 0, "length": 3 } ] }""");
            // Must be set before Build, because the sound names in the timeline are looked up
            // below this folder.
            Application.DataPath = dir;
            AudioSource? source = null;
            // The last number on a clip line is the volume. The second clip names a sound that
            // does not exist.
            var s = Build(Scene + "\ntrack audio Speaker\nclip 0.5 sounds/beep 0.5\nclip 1 sounds/none\n", extra: root =>
            {
                var speaker = new GameObject("Speaker");
                speaker.Transform.SetParent(root.Transform);
                source = speaker.AddComponent<AudioSource>();
                // Otherwise the source could start by itself and hide whether the track started
                // it.
                source.PlayOnAwake = false;
            });
            Runtime.StepSeconds(0.4f);
            Assert.False(source!.IsPlaying);
            Runtime.StepSeconds(0.2f);
            Assert.True(source.IsPlaying);
            Assert.Equal("beep", source.Clip!.Name);
            Assert.Equal(0.5f, source.Volume);
            // The time is 0.6 s and the missing clip is due at 1 s, so the warning comes before
            // the clip's turn.
            Assert.Single(Warnings, w => w.Contains("no sound 'sounds/none'", StringComparison.Ordinal));
            s.Director.Stop();
            // The beep lasts 3 s, so the silence here is the work of Stop and not the end of the
            // sound.
            Assert.False(source.IsPlaying);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The controller has two states and no transitions, so reaching Run can only come from the
    /// play line at 1.5 s. The two set lines are checked on either side of 1 s: at 0.6 s Forward is
    /// set and Alert is not.
    /// </summary>
    [Fact]
    public void AnAnimationTrackStartsAnimatorStatesAndSetsItsParameters()
    {
        var controller = AnimationFixtures.Controller("""
            {
              "parameters": [ { "name": "Forward", "type": "float" }, { "name": "Alert", "type": "bool" } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Idle", "clip": "a" }, { "name": "Run", "clip": "b" } ] } ]
            }
            """, AnimationFixtures.Hold("a", 0f), AnimationFixtures.Hold("b", 10f));
        var s = Build("duration 3\ntrack animation Actors/Walker\nset 0.5 Forward 0.7\nset 1 Alert true\nplay 1.5 Run", extra: root =>
        {
            var walker = AnimationFixtures.Rig("Walker");
            walker.Transform.SetParent(root.Transform.Find("Actors")!);
            AnimationFixtures.Animate(walker, controller);
        });
        var animator = s.Root.Transform.Find("Actors/Walker")!.GetComponent<Animator>()!;
        Runtime.StepSeconds(0.6f);
        Assert.Equal(0.7f, animator.GetFloat("Forward"));
        Assert.False(animator.GetBool("Alert"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Runtime.StepSeconds(1.2f);
        Assert.True(animator.GetBool("Alert"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.DoesNotContain(Warnings, w => w.StartsWith("Timeline", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the text, the line to blame, counted from 1, and a word that the message must
    /// contain. A track left empty is blamed on its own track line.
    /// </summary>
    [Theory]
    [InlineData("track wobble X", 1, "track kind")]
    [InlineData("duration -2", 1, "duration")]
    [InlineData("track activation X\nrange 3 1", 2, "range end")]
    [InlineData("track camera C\n0 1 2 3 0 0 0 60\n1 1 2 3 0 0 0", 3, "fov")]
    [InlineData("track camera C\n2 1 2 3 0 0 0\n1 1 2 3 0 0 0", 3, "key time")]
    [InlineData("track fade F\n0 x", 2, "alpha")]
    [InlineData("range 0 1", 1, "range")]
    [InlineData("track activation X", 1, "has nothing in it")]
    [InlineData("jump 3", 1, "directive")]
    [InlineData("track animation R bouncy", 1, "ease")]
    [InlineData("signal 2 Receiver", 1, "signal")]
    public void BadDataNamesFileLineAndField(string text, int line, string field)
    {
        var e = Assert.Throws<TimelineFormatException>(() => TimelineLoader.Parse(text, "data/timelines/bad.timeline"));
        Assert.Equal("data/timelines/bad.timeline", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"data/timelines/bad.timeline:{line}:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheVideoPlaysItsFilmFullScreenAndRaisesItsEnd()
    {
        // The director must not start by itself here, as the VideoPlayer is what plays it.
        var s = Build(Scene, play: false);
        var screen = new GameObject("Screen").AddComponent<Camera>();
        var videoObj = new GameObject("Video");
        videoObj.SetActive(false);
        var video = videoObj.AddComponent<VideoPlayer>();
        video.Film = s.Director;
        video.TargetCamera = screen;
        var ends = 0;
        video.LoopPointReached += _ => ends++;
        videoObj.SetActive(true);
        // Whether playback begins on activation or a frame later is left open; what may not happen
        // is playing while the screen camera is off.
        Assert.False(screen.Enabled == false && video.IsPlaying);
        Runtime.Step(1);
        Assert.True(video.IsPrepared);
        Assert.True(video.IsPlaying);
        Assert.True(screen.Enabled);
        Assert.Equal(VideoPlayer.ScreenDepth, screen.Depth);
        Assert.Equal(4f, video.Length);
        Runtime.StepSeconds(2f);
        Assert.Equal(2f, video.Time, 1);
        Runtime.StepSeconds(3f);
        Assert.Equal(1, ends);
        Assert.False(video.IsPlaying);
        Assert.False(screen.Enabled);

        video.IsLooping = true;
        video.Play();
        Runtime.StepSeconds(9f);
        // One end from the first run and two from this one, as 9 s holds two full laps of the 4 s
        // film. The Stop below adds none.
        Assert.Equal(3, ends);
        Assert.True(video.IsPlaying);
        video.Stop();
        Assert.False(screen.Enabled);
        Assert.Equal(3, ends);
    }
}

/// <summary>Met by one test alone, so that its signal's method is looked up there and nowhere before.</summary>
public sealed class CueCounter : Behaviour
{
    /// <summary>
    /// A bare count, because collecting names in a list could allocate inside the measured span.
    /// </summary>
    public int Cues;

    public void Cue() => Cues++;
}
