using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// Where the backend (or a test, or a scripted file) puts raw input. Nothing fed here is visible to
/// <see cref="Input"/> before the next <see cref="Input.BeginFrame"/>, which works out what went down
/// and up; a press and release fed between two frames shows as down in one frame and up in the next.
/// Positions are in the engine's convention: pixels from the bottom-left, y up.
/// </summary>
public static class InputFeed
{
    /// <summary>Repeats of the same state are ignored, so a backend may feed every key every frame.</summary>
    public static void SetKey(KeyCode key, bool down) => Input.State.SetKey(key, down);

    /// <summary>0 left, 1 right, 2 middle; other buttons are ignored.</summary>
    public static void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < InputState.MouseButtonCount)
        {
            Input.State.SetKey(KeyCode.Mouse0 + button, down);
        }
    }

    public static void SetMousePosition(Vector2 position) => Input.State.SetMousePosition(position);

    /// <summary>
    /// The pointer left the window (or was never seen in it): the next position fed is where it is, not a
    /// movement from the last one, so a cursor coming back elsewhere does not read as a sweep across the screen.
    /// </summary>
    public static void ForgetMousePosition() => Input.State.ForgetMousePosition();

    /// <summary>Adds wheel notches; they are summed until the next frame.</summary>
    public static void AddScroll(Vector2 delta) => Input.State.AddScroll(delta);

    public static void AddText(string text) => Input.State.AddText(text);

    public static void TouchDown(int fingerId, Vector2 position) => Input.State.TouchDown(fingerId, position);

    public static void TouchMove(int fingerId, Vector2 position) => Input.State.TouchMove(fingerId, position);

    public static void TouchUp(int fingerId) => Input.State.TouchUp(fingerId, canceled: false);

    public static void TouchCancel(int fingerId) => Input.State.TouchUp(fingerId, canceled: true);

    /// <summary>Lets go of every key and cancels every touch, e.g. when the window loses focus.</summary>
    public static void ReleaseAll() => Input.State.ReleaseAll();

    /// <summary>Turns a top-left, y-down pixel position into the engine's bottom-left, y-up one.</summary>
    public static Vector2 FromTopLeft(Vector2 topLeft, float screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}
