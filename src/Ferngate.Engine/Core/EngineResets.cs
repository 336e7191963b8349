namespace Ferngate.Engine;

/// <summary>The engine-wide services that the loop drives at fixed points: input, the preference store.</summary>
internal static class EngineResets
{
    public static void Run()
    {
        Resources.UnloadAll();

        // A fresh in-memory store: tests never touch the disk unless they ask for a file.
        PlayerPrefs.Use(PreferenceStore.CreateInMemory());
        Input.Reset();
    }

    public static void BeginFrameInput(float unscaledDeltaTime) => Input.BeginFrame(unscaledDeltaTime);

    public static void EndOfFrame() => PlayerPrefs.Store.FlushIfDirty();

    public static void Shutdown() => PlayerPrefs.Store.Close();
}
