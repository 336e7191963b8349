using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// The input of the current frame, for game code to read. It changes only in <see cref="BeginFrame"/>;
/// the backend and tests feed it through <see cref="InputFeed"/>.
/// </summary>
/// <remarks>
/// Screen positions (<see cref="MousePosition"/>, touch positions) are pixels with the origin at the
/// bottom-left corner of the window and y growing upwards. Backends whose window reports top-left
/// positions convert with <see cref="InputFeed.FromTopLeft"/>.
/// </remarks>
public static class Input
{
    internal static InputState State { get; private set; } = new();

    /// <summary>Called by the engine loop at the very start of every frame.</summary>
    public static void BeginFrame(float unscaledDeltaTime) => State.BeginFrame(unscaledDeltaTime);

    /// <summary>Forgets everything: keys, touches, virtual axes, the warnings already given and the cursor's lock.</summary>
    public static void Reset()
    {
        State = new InputState();
        Cursor.Reset();
    }

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>True in the one frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    /// <summary>True in the one frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>By key name: "a", "7", "space", "left shift", "up", "f1", "mouse 0", "[4]" (keypad)…</summary>
    public static bool GetKey(string name) => State.GetKey(State.KeyByName(name));

    public static bool GetKeyDown(string name) => State.GetKeyDown(State.KeyByName(name));

    public static bool GetKeyUp(string name) => State.GetKeyUp(State.KeyByName(name));

    public static bool AnyKey => State.AnyKey;

    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => IsMouseButton(button) && State.GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => IsMouseButton(button) && State.GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => IsMouseButton(button) && State.GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Pixels from the bottom-left corner of the window, y up.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>Wheel notches this frame; y positive away from the user.</summary>
    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    /// <summary>Characters typed since the last frame (a backend may add '\b' for backspace and '\n' for return).</summary>
    public static string InputString => State.InputString;

    public static int TouchCount => State.Touches.Length;

    public static Touch GetTouch(int index)
    {
        var touches = State.Touches;
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, touches.Length);
        return touches[index];
    }

    /// <summary>This frame's touches, oldest first. Valid until the next frame.</summary>
    public static ReadOnlySpan<Touch> Touches => State.Touches;

    /// <summary>
    /// A named axis, smoothed. Key axes ("Horizontal", "Vertical", and the buttons) move towards the
    /// keys at 3 per second and fall back at 3 per second; "Mouse X"/"Mouse Y" are this frame's
    /// mouse movement × 0.1, "Mouse ScrollWheel" the wheel × 0.1. A virtual value adds to the axis
    /// (clamped to [-1, 1] on key axes). Unknown names read 0 and warn once.
    /// </summary>
    public static float GetAxis(string name) => State.GetAxis(name, raw: false);

    /// <summary>A named axis without smoothing: -1, 0 or 1 for keys, plus any virtual value.</summary>
    public static float GetAxisRaw(string name) => State.GetAxis(name, raw: true);

    /// <summary>
    /// A named button ("Fire1" = Mouse0 or LeftControl, "Fire2" = Mouse1 or LeftAlt, "Fire3" = Mouse2
    /// or LeftShift, "Jump" = Space, "Submit" = Return, "Cancel" = Escape), also any key axis or an
    /// axis with a non-zero virtual value. Unknown names read false and warn once.
    /// </summary>
    public static bool GetButton(string name) => State.GetButton(name);

    public static bool GetButtonDown(string name) => State.GetButtonDown(name);

    public static bool GetButtonUp(string name) => State.GetButtonUp(name);

    /// <summary>
    /// Publishes a value into a named axis until it is changed or cleared (on-screen sticks and pads).
    /// A new name becomes an axis of its own, raw and smoothed both equal to the value. Buttons see the
    /// change from the next frame; axes at once.
    /// </summary>
    public static void SetVirtualAxis(string name, float value) => State.SetVirtualAxis(name, value);

    public static void ClearVirtualAxis(string name) => State.ClearVirtualAxis(name);

    private static bool IsMouseButton(int button) => button is >= 0 and < InputState.MouseButtonCount;
}
