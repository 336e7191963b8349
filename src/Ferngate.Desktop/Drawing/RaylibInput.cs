/*
 * Polls Raylib for keys, mouse, wheel and typed text and passes them on through InputFeed and a
 * DesktopMouse. Feed is the single entry point and applies the cursor mode before it reads the
 * mouse. The key table is built once, while the mouse object and the two applied cursor fields
 * carry state from one frame to the next.
 */
using System.Numerics;
using Ferngate.Engine;
using Raylib_cs;

namespace Ferngate.Desktop;

/// <summary>
/// Mouse and keyboard into the engine's input state, once a frame before the engine frame. Screen
/// points go to the engine with the origin at the lower left, y up. The left mouse button is also
/// touch 0, so the on-screen joystick, drag pad and buttons work with the mouse (see <see cref="DesktopMouse"/>).
/// </summary>
public static class RaylibInput
{
    /// <summary>
    /// Pairs of library key and engine key, walked in full by each Feed.
    /// </summary>
    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys = BuildKeys();
    private static readonly DesktopMouse Mouse = new();

    /// <summary>
    /// What the window was last told, not what the game wants now; ApplyCursor compares the two.
    /// The start values assume a free, visible cursor.
    /// </summary>
    private static CursorLockMode appliedLock;
    private static bool appliedVisible = true;

    public static void Feed()
    {
        ApplyCursor();
        foreach (var (key, code) in Keys)
        {
            // Sent for keys that are up as well as down, so that releases reach the engine too.
            InputFeed.SetKey(code, Raylib.IsKeyDown(key));
        }

        // The height is needed to turn Raylib's top-left mouse position into the engine's upward
        // y. RaylibDrawer.Draw stores it in Screen on each frame.
        Mouse.Feed(new MouseSample(
            Raylib.GetMousePosition(),
            Raylib.IsCursorOnScreen(),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle)), Screen.Height);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            InputFeed.AddScroll(wheel);
        }

        // Each call takes one code point from the library's queue and 0 means it is empty, so
        // several characters typed within a frame all arrive. A code point above 0xFFFF becomes a
        // two-char string.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            InputFeed.AddText(char.ConvertFromUtf32(c));
        }
    }

    /// <summary>Hands the game's cursor wishes to the window, only when they change.</summary>
    private static void ApplyCursor()
    {
        if (Cursor.lockState != appliedLock)
        {
            appliedLock = Cursor.lockState;
            if (appliedLock == CursorLockMode.Locked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
            // Disabling the cursor also hides it and enabling shows it, so the visible state is
            // brought in line with what the window just did.
            appliedVisible = appliedLock != CursorLockMode.Locked;
        }
        // Visibility waits while the cursor is locked. If the game unlocks but wants it hidden,
        // the step above shows it and this one hides it again in the same call.
        if (Cursor.visible != appliedVisible && appliedLock != CursorLockMode.Locked)
        {
            appliedVisible = Cursor.visible;
            if (appliedVisible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }
    }

    /// <summary>
    /// Letters, digits and function keys are added by offset, the rest by hand. A key missing from
    /// this table never reaches the engine.
    /// </summary>
    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (var i = 0; i < 26; i++)
        {
            // Works because both enums number their letters in sequence: offset 2 is C in each.
            // The digit and function key loops rest on the same property.
            list.Add((KeyboardKey.A + i, KeyCode.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }
        list.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash),
        ]);
        return [.. list];
    }
}
