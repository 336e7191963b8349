using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Game;
using Ferngate.Kits.Touch;

namespace Ferngate.Desktop.Tests;

/// <summary>
/// The gameplay orbit camera under the mouse as the window reports it: a placeholder position before the cursor
/// is seen, the cursor leaving and coming back elsewhere, hovering, and a drag on the touch kit's pad.
/// </summary>
public sealed class MouseCameraTests : IDisposable
{
    private readonly DesktopMouse mouse = new();
    private readonly BasicCameraController orbit;

    public MouseCameraTests()
    {
        Runtime.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        EventSystem.MouseAsPointer = false;
        TempGameManager.CutsceneOver = true;
        // The yard's orbit camera: behind and a little above a pivot at head height.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var pivot = new GameObject("CameraPivot");
        pivot.Transform.Position = new Vector3(0f, 1.5f, 0f);
        orbit = new GameObject("OrbitCamera").AddComponent<BasicCameraController>();
        orbit.Camera = camera;
        orbit.DesiredDistance = 3.2f;
        orbit.InitialVerticalRotation = 12f;
        orbit.Target.TargetTransform = pivot.Transform;
        (orbit.Rotation.HorizontalSpeed, orbit.Rotation.VerticalSpeed) = (2f, 1.5f);
        (orbit.Rotation.VerticalMin, orbit.Rotation.VerticalMax) = (-30f, 45f);
        Runtime.Step(3);
    }

    public void Dispose()
    {
        EventSystem.MouseAsPointer = true;
        Runtime.Reset();
    }

    private (float Yaw, float Pitch) View => (orbit.Rotation.HorizontalDegrees, orbit.Rotation.VerticalDegrees);

    private void Frame(float x, float y, bool onWindow = true, bool button = false)
    {
        mouse.Feed(new MouseSample(new Vector2(x, y), onWindow, button), Screen.Height);
        Runtime.Step(1);
    }

    private static void AssertSameView((float Yaw, float Pitch) expected, (float Yaw, float Pitch) actual)
    {
        Assert.Equal(expected.Yaw, actual.Yaw, 1);
        Assert.Equal(expected.Pitch, actual.Pitch, 1);
    }

    private static TouchPad FullScreenPad()
    {
        var canvas = new GameObject("Controls").AddComponent<Canvas>();
        var go = new GameObject("DragPad");
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        go.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        return go.AddComponent<TouchPad>();
    }

    [Fact]
    public void The_cursor_first_seen_or_coming_back_elsewhere_does_not_turn_the_camera()
    {
        var start = View;
        // Before the window has seen the cursor it reports the top-left corner; then where the cursor is.
        Frame(0, 0, onWindow: false);
        Frame(640, 512);
        Frame(640, 512);
        AssertSameView(start, View);
        Frame(1279, 5);
        var left = View;
        Frame(1279, 5, onWindow: false);
        Frame(10, 700);
        Frame(10, 700);
        AssertSameView(left, View);
    }

    [Fact]
    public void With_a_drag_pad_only_a_drag_turns_the_camera()
    {
        FullScreenPad();
        Runtime.Step(1);
        var start = View;
        Frame(0, 0, onWindow: false);
        for (var x = 640; x <= 1000; x += 60)
        {
            Frame(x, 500 - (x / 4));
        }
        AssertSameView(start, View);

        Frame(1000, 250, button: true);
        for (var x = 1000; x >= 700; x -= 30)
        {
            Frame(x, 250, button: true);
        }
        Frame(700, 250);
        var dragged = View;
        // Dragging left turns the view left, as a finger would; its height stays.
        Assert.InRange(Mathf.DeltaAngle(start.Yaw, dragged.Yaw), -90f, -10f);
        Assert.Equal(start.Pitch, dragged.Pitch, 1);

        for (var y = 250; y <= 650; y += 50)
        {
            Frame(300, y);
        }
        AssertSameView(dragged, View);
    }
}
