using System.Numerics;
using Ferngate.Engine;
using Raylib_cs;

namespace Ferngate.Desktop;

/// <summary>
/// The desktop window: resizable, F11 toggles full screen, and game code's resolution requests are
/// applied. <see cref="Screen"/> follows its size.
/// </summary>
public sealed class RaylibWindow
{
    private static RaylibWindow? open;
    private readonly Action<int, int, bool> onResolution;
    private (int Width, int Height) windowedSize;

    private RaylibWindow(int width, int height)
    {
        windowedSize = (width, height);
        onResolution = ApplyResolution;
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool IsFullScreen => Raylib.IsWindowFullscreen();

    /// <summary>Opens the one window. The escape key does not close it (the game uses it).</summary>
    public static RaylibWindow Open(int width, int height, string title)
    {
        if (open is not null)
        {
            throw new InvalidOperationException("The window is already open.");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        open = new RaylibWindow(width, height);
        // A scene's first frame may already ask for a resolution (the language screen does).
        Screen.ResolutionRequested += open.onResolution;
        Sync();
        return open;
    }

    /// <summary>Once a frame after drawing (input itself is read when the frame is shown): full screen on F11, size changes.</summary>
    public void PollEvents()
    {
        // The engine forgets its listeners on reset; joining again costs nothing.
        Screen.ResolutionRequested -= onResolution;
        Screen.ResolutionRequested += onResolution;
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullScreen();
        }
        Sync();
    }

    public void ToggleFullScreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedSize.Width, windowedSize.Height);
        }
        Sync();
    }

    public void Close()
    {
        Screen.ResolutionRequested -= onResolution;
        if (open == this)
        {
            Raylib.CloseWindow();
            open = null;
        }
    }

    private void ApplyResolution(int width, int height, bool fullScreen)
    {
        if (fullScreen && !Raylib.IsWindowFullscreen())
        {
            // Full screen in the mode asked for, not the monitor's own.
            windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.SetWindowSize(width, height);
            Raylib.ToggleFullscreen();
        }
        else if (!fullScreen && Raylib.IsWindowFullscreen())
        {
            ToggleFullScreen();
        }
        if (!fullScreen)
        {
            Raylib.SetWindowSize(width, height);
        }
        Sync();
    }

    private static void Sync()
    {
        Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        Screen.FullScreen = Raylib.IsWindowFullscreen();
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (w > 0 && h > 0)
        {
            Screen.CurrentResolution = new Resolution(w, h);
        }
    }
}
