/*
 * Checks the input layer from raw events to the values game code reads. Tests push events through
 * InputFeed, or have a ScriptedInput push them from a text script, then call Input.BeginFrame and
 * read keys, buttons, axes, touches and text from Input. Fed events show once a frame begins, so
 * the order of feed, frame and read matters throughout. The state is static: the constructor and
 * Dispose reset it, and a log sink gathers warnings for the tests to check.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly List<string> warnings = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Action<LogEntry> sink;

    public InputTests()
    {
        Input.Reset();
        sink = entry =>
        {
            if (entry.Level == LogLevel.Warning)
            {
                lock (warnings)
                {
                    warnings.Add(entry.Message);
                }
            }
        };
        Debug.AddSink(sink);
    }

    public void Dispose()
    {
        Debug.RemoveSink(sink);
        // These hooks are static and would carry over into later tests. The 720 height also
        // matters to the script test, which flips y against it.
        ScriptedInput.ResolveUiPoint = null;
        ScriptedInput.ScreenSize = () => new Vector2(1280, 720);
        Input.Reset();
    }

    private static void Frame(float dt = 1f / 60f) => Input.BeginFrame(dt);

    private static (bool Held, bool Down, bool Up) Space() =>
        (Input.GetKey(KeyCode.Space), Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space));

    /// <summary>
    /// Follows one press through its frames: Down holds for the first frame, Held goes on without
    /// it, and Up shows for the frame of the release. The Jump button tracks the space key
    /// throughout.
    /// </summary>
    [Fact]
    public void KeyShowsDownHeldUpOnlyAfterTheFrameBegins()
    {
        InputFeed.SetKey(KeyCode.Space, true);
        Assert.False(Input.GetKey(KeyCode.Space));

        Frame();
        Assert.Equal((true, true, false), Space());
        Assert.True(Input.AnyKeyDown);
        Assert.True(Input.GetKeyDown("space"));
        Assert.True(Input.GetButtonDown("Jump"));

        InputFeed.SetKey(KeyCode.Space, true); // a repeat is not a new press
        Frame();
        Assert.Equal((true, false, false), Space());
        Assert.True(Input.AnyKey);
        Assert.False(Input.AnyKeyDown);
        Assert.True(Input.GetButton("Jump"));
        Assert.False(Input.GetButtonDown("Jump"));

        InputFeed.SetKey(KeyCode.Space, false);
        Frame();
        Assert.Equal((false, false, true), Space());
        Assert.True(Input.GetButtonUp("Jump"));
        Assert.False(Input.AnyKey);
    }

    /// <summary>
    /// When a press and its release arrive in the same gap, the press shows in the first frame and
    /// the release waits for the next, so that a fast tap is still seen.
    /// </summary>
    [Fact]
    public void PressAndReleaseBetweenTwoFramesIsNotLost()
    {
        InputFeed.SetKey(KeyCode.Space, true);
        InputFeed.SetKey(KeyCode.Space, false);
        InputFeed.SetMouseButton(0, true);
        InputFeed.SetMouseButton(0, false);

        Frame();
        Assert.Equal((true, true, false), Space());
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetButtonDown("Fire1"));

        // Pressed again while the first release is still waiting to show.
        InputFeed.SetKey(KeyCode.Space, true);
        Frame();
        // This frame shows the release left over from the first tap; the new press waits its turn
        // and appears one frame later.
        Assert.Equal((false, false, true), Space());
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetButtonUp("Fire1"));

        Frame();
        Assert.Equal((true, true, false), Space());
        // The mouse button was not pressed again, so it stays up while the key goes down a second
        // time.
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void UnknownNamesReadNothingAndWarnOncePerName()
    {
        // "Sideways" is asked for six times, as an axis and as a button, yet just one warning is
        // expected, so the two lookups share their record of names already reported.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(0f, Input.GetAxis("Sideways"));
            Assert.False(Input.GetButton("Sideways"));
            Assert.False(Input.GetKey("hyper"));
        }
        Assert.Single(warnings, w => w.Contains("\"Sideways\""));
        Assert.Single(warnings, w => w.Contains("\"hyper\""));
    }

    [Fact]
    public void TouchGoesThroughItsPhasesAndIsGoneTheFrameAfterItEnds()
    {
        InputFeed.TouchDown(3, new Vector2(10, 10));
        Frame();
        // The arguments are finger id, position, movement since the last frame, phase and tap
        // count. A new touch has no movement yet.
        Assert.Equal(new Touch(3, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began, 1), Input.GetTouch(0));

        InputFeed.TouchMove(3, new Vector2(15, 12));
        Frame();
        // The movement is the new position less the old one: (15, 12) - (10, 10) = (5, 2).
        Assert.Equal(new Touch(3, new Vector2(15, 12), new Vector2(5, 2), TouchPhase.Moved, 1), Input.GetTouch(0));

        Frame();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);

        InputFeed.TouchUp(3);
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);

        // The ended touch is shown for one frame and then dropped, after which index 0 is out of
        // range and throws.
        Frame();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void QuickTapsBetweenFramesShowEveryTouchInTurnAndCountTaps()
    {
        // Two taps of one finger fed before a single frame: each shows Began then Ended, one after the other.
        InputFeed.TouchDown(0, new Vector2(100, 100));
        InputFeed.TouchUp(0);
        InputFeed.TouchDown(0, new Vector2(104, 100));
        InputFeed.TouchUp(0);
        InputFeed.TouchDown(1, new Vector2(500, 500));

        var seen = new List<(int Id, TouchPhase Phase, int Taps)>();
        // Finger 0 needs four frames for its two taps, and the fifth shows it gone. Finger 1
        // begins in the first frame, since one finger's waiting events do not hold up another's.
        // The second tap lands 4 units from the first and counts as tap 2.
        for (var frame = 0; frame < 5; frame++)
        {
            Frame();
            foreach (var touch in Input.Touches)
            {
                seen.Add((touch.FingerId, touch.Phase, touch.TapCount));
            }
        }
        Assert.Equal(
            [
                (0, TouchPhase.Began, 1), (1, TouchPhase.Began, 1),
                (0, TouchPhase.Ended, 1), (1, TouchPhase.Stationary, 1),
                (0, TouchPhase.Began, 2), (1, TouchPhase.Stationary, 1),
                (0, TouchPhase.Ended, 2), (1, TouchPhase.Stationary, 1),
                (1, TouchPhase.Stationary, 1),
            ],
            seen);
    }

    [Fact]
    public void KeyAxisSmoothsTowardsRawAndSnapsWhenReversing()
    {
        // Each call advances one frame, so a list of Step() results holds successive frames,
        // evaluated from left to right.
        float Step(float dt = 0.1f)
        {
            Frame(dt);
            return Input.GetAxis("Horizontal");
        }

        InputFeed.SetKey(KeyCode.D, true);
        // The axis moves 3 units per second, so a frame of 0.1 s adds 0.3. The fourth step would
        // reach 1.2 and is held at 1.
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f, 1f], [Step(), Step(), Step(), Step(), Step()], FloatComparer);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));

        InputFeed.SetKey(KeyCode.D, false);
        // Release falls back at the same rate: 1, then 0.7, then 0.4.
        Assert.Equal([0.7f, 0.4f], [Step(), Step()], FloatComparer);

        // Left arrow while still drifting right: snap to 0, then head left.
        InputFeed.SetKey(KeyCode.LeftArrow, true);
        // Without the snap the value would go from 0.4 to 0.1; starting again from 0 gives -0.3.
        Assert.Equal(-0.3f, Step(), FloatComparer);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));

        // Opposite keys together cancel out.
        InputFeed.SetKey(KeyCode.D, true);
        Frame();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void VirtualAxisAddsToKeysClampedAndStandsAloneUnderNewNames()
    {
        InputFeed.SetKey(KeyCode.W, true);
        // At 3 units per second a one-second frame is enough to bring the smoothed axis to its
        // full 1.
        Frame(1f);
        Input.SetVirtualAxis("Vertical", 0.5f);
        // The virtual value counts at once, without a new frame. Key and virtual value sum to 1.5,
        // which is held at 1.
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(1f, Input.GetAxis("Vertical"));

        InputFeed.SetKey(KeyCode.W, false);
        InputFeed.SetKey(KeyCode.S, true);
        Frame(0.1f);
        // The key gives -1 and the virtual axis, still set, adds 0.5.
        Assert.Equal(-0.5f, Input.GetAxisRaw("Vertical"), 5);
        Assert.Equal(0.2f, Input.GetAxis("Vertical"), 5); // snapped to 0, 0.3 towards -1, plus 0.5

        Input.ClearVirtualAxis("Vertical");
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));

        // A name of its own: raw and smoothed are the value, unclamped, readable at once.
        Input.SetVirtualAxis("Look X", 4f);
        Assert.Equal(4f, Input.GetAxis("Look X"));
        Assert.Equal(4f, Input.GetAxisRaw("Look X"));
        Frame();
        // A virtual axis can also be read as a button of the same name, which shows as pressed
        // once a frame has begun.
        Assert.True(Input.GetButtonDown("Look X"));
        Input.ClearVirtualAxis("Look X");
        Assert.Equal(0f, Input.GetAxis("Look X"));
        // Setting the virtual axis makes "Look X" a known name, and it stays known after clearing:
        // the read above gives 0 without a warning.
        Assert.Empty(warnings);
    }

    [Fact]
    public void MouseAxesFollowThisFramesMovementAndWheel()
    {
        InputFeed.SetMousePosition(new Vector2(400, 300));
        Frame();
        Assert.Equal(0f, Input.GetAxis("Mouse X")); // the first position is no movement

        InputFeed.SetMousePosition(new Vector2(430, 280));
        InputFeed.AddScroll(new Vector2(0, 1));
        InputFeed.AddScroll(new Vector2(0, 1));
        Frame();
        Assert.Equal(new Vector2(430, 280), Input.MousePosition);
        // Movement is scaled by 0.1: 430 - 400 = 30 gives 3, and 280 - 300 = -20 gives -2.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Input.GetAxisRaw("Mouse Y"), 4);
        // Scroll events within one frame add up. The wheel axis scales the sum of 2 by 0.1 as
        // well.
        Assert.Equal(new Vector2(0, 2), Input.MouseScrollDelta);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);

        // A frame without new events brings movement and scroll back to zero instead of repeating
        // the last values.
        Frame();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    [Fact]
    public void AForgottenMousePositionStartsAfreshWithoutMovement()
    {
        InputFeed.SetMousePosition(new Vector2(400, 300));
        Frame();
        InputFeed.ForgetMousePosition();
        Frame();
        // Forgetting does not change the position that is reported; it drops the starting point
        // for the next movement.
        Assert.Equal(new Vector2(400, 300), Input.MousePosition);
        InputFeed.SetMousePosition(new Vector2(20, 700));
        Frame();
        Assert.Equal(new Vector2(20, 700), Input.MousePosition);
        // Measured from the old point this would be (20 - 400) × 0.1 = -38. The new position
        // becomes the starting point instead, and the next move of 10 reads as 1.
        Assert.Equal(0f, Input.GetAxisRaw("Mouse X"));
        Assert.Equal(0f, Input.GetAxisRaw("Mouse Y"));
        InputFeed.SetMousePosition(new Vector2(30, 700));
        Frame();
        Assert.Equal(1f, Input.GetAxisRaw("Mouse X"), 4);
    }

    /// <summary>
    /// Each case is one faulty script line with the text its error must contain. They cover a
    /// missing, doubled, mistyped or out-of-range value, a field that does not belong to the
    /// action, an unknown field, a line without an action, and text that is not a JSON object.
    /// </summary>
    [Theory]
    [InlineData("""{"key": "W", "down": true}""", "\"frame\"")]
    [InlineData("""{"frame": 1, "time": 2, "key": "W", "down": true}""", "\"time\"")]
    [InlineData("""{"frame": -1, "key": "W", "down": true}""", "\"frame\"")]
    [InlineData("""{"frame": 1.5, "key": "W", "down": true}""", "\"frame\"")]
    [InlineData("""{"time": "soon", "key": "W", "down": true}""", "\"time\"")]
    [InlineData("""{"frame": 1, "key": "Q9", "down": true}""", "\"key\"")]
    [InlineData("""{"frame": 1, "key": "5,6", "down": true}""", "\"key\"")]
    [InlineData("""{"frame": 1, "key": "W"}""", "\"down\"")]
    [InlineData("""{"frame": 1, "key": "W", "down": "yes"}""", "\"down\"")]
    [InlineData("""{"frame": 1, "mouse": [1]}""", "\"mouse\"")]
    [InlineData("""{"frame": 1, "mouse": [1, "2"]}""", "\"mouse\"")]
    [InlineData("""{"frame": 1, "mouseButton": 5, "down": true}""", "\"mouseButton\"")]
    [InlineData("""{"frame": 1, "touch": "press", "id": 0, "at": [1, 2]}""", "\"touch\"")]
    [InlineData("""{"frame": 1, "touch": "down", "at": [1, 2]}""", "\"id\"")]
    [InlineData("""{"frame": 1, "touch": "down", "id": 0}""", "\"at\"")]
    [InlineData("""{"frame": 1, "touch": "down", "id": 0, "at": [1, 2], "on": "Canvas/B"}""", "\"on\"")]
    [InlineData("""{"frame": 1, "axis": "Horizontal"}""", "\"value\"")]
    [InlineData("""{"frame": 1, "axis": "Horizontal", "value": "left"}""", "\"value\"")]
    [InlineData("""{"frame": 1, "key": "W", "down": true, "scroll": [0, 1]}""", "\"scroll\"")]
    [InlineData("""{"frame": 1, "scroll": [0, 1], "down": true}""", "\"down\"")]
    [InlineData("""{"frame": 1, "jump": true}""", "\"jump\"")]
    [InlineData("""{"frame": 1, "text": "a", "text": "b"}""", "\"text\"")]
    [InlineData("""{"frame": 1, "quit": false}""", "\"quit\"")]
    [InlineData("""{"frame": 1, "screenshot": ""}""", "\"screenshot\"")]
    [InlineData("""{"frame": 1}""", "action")]
    [InlineData("""{"frame": 1, "key": "W", "down": tru}""", "JSON")]
    [InlineData("""[1, 2]""", "object")]
    public void BadLineIsReportedWithFileLineAndField(string bad, string expected)
    {
        var text = $"// a comment\n\n{bad}\n{{\"frame\": 2, \"quit\": true}}\n";
        var error = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "moves.jsonl"));
        Assert.StartsWith("moves.jsonl:3: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void ApplyFeedsDueEventsOnceInFileOrderByFrameAndTime()
    {
        // Stands in for the UI lookup: one name has a screen point and others give null, which the
        // script must turn into a warning instead of a touch.
        ScriptedInput.ResolveUiPoint = name => name == "Canvas/FireButton" ? new Vector2(1200, 80) : null;
        var script = ScriptedInput.Parse(
            """
            # frame events and time events mix, in any order
            {"frame": 2, "key": "left shift", "down": true}
            {"frame": 0, "mouse": [100, 20]}
            {"time": 0.06, "key": "W", "down": true}
            {"frame": 1, "text": "ab"}
            {"frame": 1, "touch": "down", "id": 0, "on": "Canvas/FireButton"}
            {"frame": 1, "touch": "down", "id": 1, "on": "Canvas/Missing"}
            {"frame": 1, "axis": "Horizontal", "value": 0.5}
            {"frame": 3, "axis": "Horizontal", "value": null}
            {"time": 0.1, "screenshot": "shot.png"}
            {"time": 0.1, "quit": true}
            """,
            "play.jsonl");
        var shots = new List<string>();
        script.ScreenshotRequested += shots.Add;

        var time = 0f;
        // Apply comes before BeginFrame so that events due in a frame show in that same frame.
        // Time moves on afterwards, so frame n runs at about n × 0.02 s.
        void Step(int frame)
        {
            script.Apply(frame, time);
            Input.BeginFrame(0.02f);
            time += 0.02f;
        }

        Step(0);
        // With a screen height of 720 the file's y of 20 becomes 720 - 20 = 700.
        Assert.Equal(new Vector2(100, 700), Input.MousePosition); // top-left file, bottom-left engine
        Assert.False(Input.GetKey(KeyCode.W));

        Step(1);
        Assert.Equal("ab", Input.InputString);
        Assert.Equal(new Touch(0, new Vector2(1200, 80), Vector2.Zero, TouchPhase.Began, 1), Assert.Single(Input.Touches.ToArray()));
        Assert.Single(warnings, w => w.StartsWith("play.jsonl:7:") && w.Contains("Canvas/Missing"));
        // The script's axis event sets a virtual axis that lasts until the null value in frame 3
        // clears it.
        Assert.Equal(0.5f, Input.GetAxisRaw("Horizontal"));

        Step(2);
        // Typed text lasts for one frame.
        Assert.Equal("", Input.InputString);
        Assert.True(Input.GetKey(KeyCode.LeftShift));
        Assert.False(Input.GetKey(KeyCode.W)); // 0.04 s

        Step(3);
        Assert.True(Input.GetKeyDown(KeyCode.W)); // three float steps of 0.02 fall just short of 0.06
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.Empty(shots);
        Assert.False(script.QuitRequested);

        // The two events at 0.1 s fall due around frame 5; running on to frame 6 also shows that
        // the screenshot is asked for just once.
        for (var frame = 4; frame <= 6; frame++)
        {
            Step(frame);
        }
        Assert.Equal(["shot.png"], shots);
        Assert.True(script.QuitRequested);
        // Finished turns true once no events remain.
        Assert.True(script.Finished);
    }

    [Fact]
    public void ALongScriptLooksOnlyAtTheEventsDueEachFrame()
    {
        var lines = new System.Text.StringBuilder();
        // Writes 20,000 frame events and as many time events, alternating in the file. W goes down
        // on even frames and up on odd ones, while E is pressed once a second.
        for (var i = 0; i < 20_000; i++)
        {
            lines.Append("{\"frame\": ").Append(i).Append(", \"key\": \"W\", \"down\": ").Append(i % 2 == 0 ? "true" : "false").Append("}\n");
            lines.Append("{\"time\": ").Append(i).Append(", \"key\": \"E\", \"down\": true}\n");
        }
        var script = ScriptedInput.Parse(lines.ToString(), "long.jsonl");

        // The last frame runs at 299 / 60, about 4.98 s, so the time events for seconds 0 to 4
        // fall due: five in all.
        for (var frame = 0; frame < 300; frame++)
        {
            script.Apply(frame, frame / 60f);
            Input.BeginFrame(1f / 60f);
        }

        Assert.False(Input.GetKey(KeyCode.W)); // frame 299 let go of it
        Assert.True(Input.GetKey(KeyCode.E));
        // 300 frame events and 5 time events were due; each frame may peek once past the due ones of each kind.
        Assert.InRange(script.EventsLookedAt, 305, 305 + (2 * 300));
        Assert.False(script.Finished);
    }

    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        // Keeps a key, two touches and a virtual axis alive, so that the measured frames have real
        // state to work through.
        InputFeed.SetKey(KeyCode.W, true);
        InputFeed.TouchDown(0, new Vector2(10, 10));
        InputFeed.TouchDown(1, new Vector2(50, 10));
        Input.SetVirtualAxis("Look X", 0.25f);

        // Feeds and reads many kinds of input in one frame. The values vary with i so that frames
        // carry real changes: the mouse and the first touch move and Space alternates between down
        // and up.
        void RunFrame(int i)
        {
            InputFeed.SetMousePosition(new Vector2(i % 200, 100));
            InputFeed.TouchMove(0, new Vector2(10 + i % 7, 10));
            InputFeed.AddScroll(new Vector2(0, 1));
            InputFeed.SetKey(KeyCode.Space, i % 2 == 0);
            Input.BeginFrame(1f / 60f);
            _ = Input.GetAxis("Horizontal") + Input.GetAxisRaw("Vertical") + Input.GetAxis("Mouse X") + Input.GetAxis("Look X");
            _ = Input.GetButtonDown("Jump") | Input.GetKey("w") | Input.GetKey(KeyCode.Space) | Input.GetMouseButton(0) | Input.AnyKeyDown;
            foreach (var touch in Input.Touches)
            {
                _ = touch.Position;
            }
            _ = Input.InputString;
        }

        // Warm-up frames let one-time costs, such as buffers growing to size, fall outside the
        // measurement.
        for (var i = 0; i < 10; i++)
        {
            RunFrame(i);
        }
        // This counter covers the current thread alone, so work on other threads cannot disturb
        // the result. The loop body must not allocate either, or the count would no longer be
        // zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            RunFrame(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Allows for rounding in repeated float steps. The hash is constant because values that count
    /// as equal must have equal hashes, and nearby floats would otherwise differ.
    /// </summary>
    private static readonly IEqualityComparer<float> FloatComparer =
        EqualityComparer<float>.Create((a, b) => MathF.Abs(a - b) < 1e-5f, _ => 0);
}
