namespace Ferngate.Engine;

/// <summary>Frame and game time. Scaled time drives everything that does not ask for real time.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float timeScale = 1f;

    private static float frameDelta;

    /// <summary>
    /// Scaled seconds of the current frame (clamped to <see cref="MaximumDeltaTime"/> before scaling);
    /// inside a physics step, the step's length, so code run from either hook moves at the same rate.
    /// </summary>
    public static float DeltaTime
    {
        get => InFixedStep ? FixedDeltaTime : frameDelta;
        internal set => frameDelta = value;
    }

    /// <summary>Real seconds of the current frame, unclamped.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    private static float frameTime;

    /// <summary>Scaled seconds since the run started; inside a physics step, the time of that step.</summary>
    public static float GameTime
    {
        get => InFixedStep ? FixedTime : frameTime;
        internal set => frameTime = value;
    }

    /// <summary>Real seconds since the run started.</summary>
    public static float RealtimeSinceStartup { get; internal set; }

    public static float UnscaledTime => RealtimeSinceStartup;

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public static float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Scaled seconds of the fixed step (the step itself is in scaled time).</summary>
    public static float FixedTime { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    public static int FrameCount { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            }
            timeScale = value;
        }
    }

    internal static void Reset()
    {
        timeScale = 1f;
        frameDelta = 0f;
        UnscaledDeltaTime = 0f;
        frameTime = 0f;
        RealtimeSinceStartup = 0f;
        FixedTime = 0f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = DefaultMaximumDeltaTime;
        InFixedStep = false;
        FrameCount = 0;
    }
}
