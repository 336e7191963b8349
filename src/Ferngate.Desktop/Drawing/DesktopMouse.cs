using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>What the window reports of the mouse in one frame: top-left pixels, whether the cursor is over the window, the buttons.</summary>
public readonly record struct MouseSample(Vector2 TopLeft, bool OnWindow, bool Left, bool Right = false, bool Middle = false);

/// <summary>
/// Turns the window's mouse into the engine's mouse and touch 0, once a frame. Until the window has seen the
/// cursor its position is a placeholder (the top-left corner), and after the cursor was away it reappears
/// wherever it came back in: neither is a movement, so the engine is told to start afresh rather than read a
/// sweep across the screen that would spin anything following the mouse.
/// </summary>
public sealed class DesktopMouse
{
    private bool seen;
    private bool onWindow;
    private bool touching;
    private Vector2 lastTouch;

    public void Feed(in MouseSample sample, float screenHeight)
    {
        InputFeed.SetMouseButton(0, sample.Left);
        InputFeed.SetMouseButton(1, sample.Right);
        InputFeed.SetMouseButton(2, sample.Middle);
        seen |= sample.OnWindow;
        if (!seen)
        {
            return;
        }
        var mouse = InputFeed.FromTopLeft(sample.TopLeft, screenHeight);
        if (sample.OnWindow && !onWindow)
        {
            InputFeed.ForgetMousePosition();
        }
        onWindow = sample.OnWindow;
        // A drag carried out of the window still goes on as a touch; the pointer waits for the cursor to return.
        if (onWindow)
        {
            InputFeed.SetMousePosition(mouse);
        }

        var down = sample.Left;
        if (down && !touching)
        {
            InputFeed.TouchDown(0, mouse);
        }
        else if (down && mouse != lastTouch)
        {
            InputFeed.TouchMove(0, mouse);
        }
        else if (!down && touching)
        {
            InputFeed.TouchMove(0, mouse);
            InputFeed.TouchUp(0);
        }
        touching = down;
        lastTouch = mouse;
    }
}
