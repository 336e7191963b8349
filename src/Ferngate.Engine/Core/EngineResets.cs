namespace Ferngate.Engine;

/// <summary>The engine-wide services that the loop drives at fixed points: input, the preference store.</summary>
internal static class EngineResets
{
    public static void Run()
    {
    }

    public static void BeginFrameInput(float unscaledDeltaTime)
    {
        _ = unscaledDeltaTime;
    }

    public static void EndOfFrame()
    {
    }

    public static void Shutdown()
    {
    }
}
