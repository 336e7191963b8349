namespace Ferngate.Engine;

public enum CursorLockMode
{
    /// <summary>The pointer moves freely.</summary>
    None,

    /// <summary>The pointer is held in the window and only its movement counts (mouse look).</summary>
    Locked,
}

/// <summary>
/// What game code asks of the system pointer. Headless runs only record it; the window backend applies it before
/// each frame's input is read.
/// </summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; }

    public static bool visible { get; set; } = true;

    internal static void Reset()
    {
        lockState = CursorLockMode.None;
        visible = true;
    }
}
