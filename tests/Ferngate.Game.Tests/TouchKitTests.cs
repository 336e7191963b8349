/*
 * Drives an on-screen joystick and a drag pad through simulated mouse, key and touch input and
 * checks what they publish on the shared axes. The constructor resets the runtime and builds one
 * canvas, Area places square controls on it, and Mouse or InputFeed supplies the input. Input
 * takes effect when the runtime steps a frame, so each test feeds input, steps, and then reads
 * TouchAxes. Runtime state is static and outlives a test, which is why it is reset on both sides
 * of each one.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.Touch;


namespace Ferngate.Game.Tests;

public sealed class TouchKitTests : IDisposable
{
    private readonly Canvas canvas;

    public TouchKitTests()
    {
        // The reset comes first because it would wipe a screen size or canvas set before it.
        Runtime.Reset();
        Screen.Width = 800;
        Screen.Height = 600;
        canvas = new GameObject("Controls").AddComponent<Canvas>();
    }

    public void Dispose() => Runtime.Reset();

    private RectTransform Area(string name, Transform parent, float x, float y, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors sit at the parent's lower-left corner and the pivot is central, so x and y
        // give the centre of the square. A size of 200 at (200, 200) covers 100 to 300 on both
        // axes.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = new Vector2(x, y);
        go.AddComponent<Image>();
        return rt;
    }

    private Joystick Stick()
    {
        var stick = Area("Stick", canvas.Transform, 200, 200, 200).GameObject.AddComponent<Joystick>();
        var knob = Area("Knob", stick.Transform, 0, 0, 60);
        knob.AnchorMin = knob.AnchorMax = new Vector2(0.5f, 0.5f);
        knob.AnchoredPosition = Vector2.Zero;
        // The knob lies over the middle of the stick; as a raycast target it would take the press
        // meant for the joystick.
        knob.GetComponent<Image>()!.RaycastTarget = false;
        // With a range of 100, a pointer 50 units right of the centre reads as 50 / 100 = 0.5.
        stick.MovementRange = 100;
        return stick;
    }

    private static void Mouse(float x, float y, bool? button = null)
    {
        InputFeed.SetMousePosition(new Vector2(x, y));
        // A null button leaves the button as the last call set it, so a move after a press is a
        // drag.
        if (button is { } down)
        {
            InputFeed.SetMouseButton(0, down);
        }
        Runtime.Step(1);
    }

    [Fact]
    public void TheMouseDrivesTheJoystickLikeAFinger()
    {
        var stick = Stick();
        Mouse(250, 200);
        Mouse(250, 200, button: true);
        Assert.Equal(0.5f, TouchAxes.GetAxisRaw("Horizontal"), 3);

        // The pointer is 200 above the centre, twice the range, so the axis stops at 1 and the
        // knob at 100.
        Mouse(200, 400);
        Assert.Equal(0f, TouchAxes.GetAxisRaw("Horizontal"), 3);
        Assert.Equal(1f, TouchAxes.GetAxisRaw("Vertical"), 3);
        Assert.Equal(new Vector2(0, 100), stick.Knob!.AnchoredPosition);

        Mouse(200, 400, button: false);
        Assert.Equal(0f, TouchAxes.GetAxisRaw("Vertical"));
        // The axis is zero in the frame of the release, but the knob is checked one frame later.
        Runtime.Step(1);
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
    }

    [Fact]
    public void KeysAddToTheJoystickAndMoveItsKnob()
    {
        var stick = Stick();
        InputFeed.SetKey(KeyCode.D, true);
        Runtime.StepSeconds(0.5f);
        Assert.Equal(1f, TouchAxes.GetAxisRaw("Horizontal"));
        Assert.Equal(100f, stick.Knob!.AnchoredPosition.X, 1);

        // A finger pulling the other way half the range: the two add up.
        Mouse(150, 200);
        // The key gives 1 and the finger (150 - 200) / 100 = -0.5, so the sum is 0.5; letting go
        // of the key leaves -0.5.
        Mouse(150, 200, button: true);
        Assert.Equal(0.5f, TouchAxes.GetAxisRaw("Horizontal"), 3);
        InputFeed.SetKey(KeyCode.D, false);
        Runtime.Step(1);
        Assert.Equal(-0.5f, TouchAxes.GetAxisRaw("Horizontal"), 3);
    }

    [Fact]
    public void TheDragPadPublishesEachFramesMovementAndOwnsTheMouseAxes()
    {
        var pad = Area("Pad", canvas.Transform, 600, 300, 300).GameObject.AddComponent<TouchPad>();
        PlayerPrefs.SetFloat("Aim", 2f);
        Mouse(600, 300);
        Mouse(600, 300, button: true);
        Mouse(620, 300);   // past the drag threshold: the drag starts here
        Mouse(650, 290);
        // 30 units across give 30 * 6 / 60 = 3, and 10 units down give -1.
        var expected = 30f * 6f * (1f / 60f);
        Assert.Equal(expected, TouchAxes.GetAxis("Mouse X"), 2);
        Assert.Equal(-10f * 6f / 60f, TouchAxes.GetAxis("Mouse Y"), 2);

        // The button is still down, but a frame without movement publishes zero.
        Mouse(650, 290);
        Assert.Equal(0f, TouchAxes.GetAxis("Mouse X"));

        // The saved 2 counts only once the pad is given its key; the same 30 units then give 6.
        pad.SensitivityKey = "Aim";
        Mouse(680, 290);
        Assert.Equal(expected * 2f, TouchAxes.GetAxis("Mouse X"), 2);

        // Moving the mouse outside any pad turns nothing while the pad owns the axis.
        Mouse(680, 290, button: false);
        Mouse(100, 100);
        Assert.Equal(0f, TouchAxes.GetAxis("Mouse X"));
        pad.Enabled = false;
        Mouse(110, 100);
        Assert.Equal(1f, TouchAxes.GetAxis("Mouse X"), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANudgeAddsToTheDragAxisForOneFrameWithOrWithoutAPad(bool withPad)
    {
        if (withPad)
        {
            Area("Pad", canvas.Transform, 600, 300, 300).GameObject.AddComponent<TouchPad>();
        }
        Mouse(100, 100);
        // Both nudges land in the same frame and add up to 2 without a step; the next frame clears
        // them.
        TouchAxes.Nudge("Mouse X", 1.5f);
        TouchAxes.Nudge("Mouse X", 0.5f);
        Assert.Equal(2f, TouchAxes.GetAxis("Mouse X"), 3);
        Assert.Equal(0f, TouchAxes.GetAxis("Mouse Y"));
        Runtime.Step(1);
        Assert.Equal(0f, TouchAxes.GetAxis("Mouse X"));
    }

    [Fact]
    public void TwoFingersDriveTheStickAndThePadAtOnce()
    {
        Stick();
        var pad = Area("Pad", canvas.Transform, 600, 300, 300).GameObject.AddComponent<TouchPad>();
        InputFeed.TouchDown(0, new Vector2(200, 250));
        InputFeed.TouchDown(1, new Vector2(600, 300));
        Runtime.Step(1);
        // The first move starts the drag and the second one gives the pad movement to publish, so
        // two are needed.
        InputFeed.TouchMove(1, new Vector2(640, 300));
        Runtime.Step(1);
        InputFeed.TouchMove(1, new Vector2(700, 300));
        Runtime.Step(1);

        Assert.Equal(0.5f, TouchAxes.GetAxisRaw("Vertical"), 3);
        Assert.True(pad.Value.X > 0f);

        // Lifting finger 0 must release the stick alone; finger 1 still holds the pad.
        InputFeed.TouchUp(0);
        Runtime.Step(1);
        Assert.Equal(0f, TouchAxes.GetAxisRaw("Vertical"));
        Assert.True(pad.IsHeld);
    }
}
