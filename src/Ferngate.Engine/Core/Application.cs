namespace Ferngate.Engine;

public static class Application
{
    /// <summary>Frames per second the host aims for; -1 lets it choose.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool IsPlaying { get; internal set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the host ends the run after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>The device language's English name ("English", "Arabic", …); the host may set it.</summary>
    public static string SystemLanguage { get; set; } = "English";

    /// <summary>The machine's memory in megabytes.</summary>
    public static int SystemMemorySize { get; set; } = ReadMemorySize();

    /// <summary>Folder of the content (scenes, prefabs, texts).</summary>
    public static string DataPath { get; set; } = "data";

    /// <summary>Folder where the game may write (logs, analytics).</summary>
    public static string PersistentDataPath { get; set; } = "";

    public static bool RunInBackground { get; set; } = true;

    public static event Action? Quitting;

    public static void Quit()
    {
        if (!QuitRequested)
        {
            QuitRequested = true;
            Quitting?.Invoke();
        }
    }

    private static int ReadMemorySize()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(bytes / (1024 * 1024), int.MaxValue) : 4096;
    }

    internal static void Reset()
    {
        TargetFrameRate = -1;
        QuitRequested = false;
        DataPath = "data";
        Quitting = null;
    }
}

public static class Screen
{
    public const int NeverSleep = -1;

    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    public static bool FullScreen { get; set; }

    public static float Dpi { get; set; } = 96f;

    public static int SleepTimeout { get; set; } = -2;

    /// <summary>
    /// The display's own mode (the monitor on a desktop), which may differ from the window's size; the window
    /// backend sets it. Without a backend it is the window's size.
    /// </summary>
    public static Resolution CurrentResolution
    {
        get => display ?? new Resolution(Width, Height);
        set => display = value;
    }

    private static Resolution? display;

    /// <summary>Raised when game code asks for another resolution; the window backend applies it.</summary>
    public static event Action<int, int, bool>? ResolutionRequested;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        FullScreen = false;
        SleepTimeout = -2;
        display = null;
        ResolutionRequested = null;
    }
}

/// <summary>A screen or display size in pixels.</summary>
public readonly record struct Resolution(int Width, int Height);
