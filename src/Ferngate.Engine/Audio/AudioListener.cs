namespace Ferngate.Engine;

/// <summary>The ears of the scene: positioned sounds are heard from the first enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    // Joining the mixer makes the engine reset the master volume and pause with everything else.
    static AudioListener() => _ = AudioMixer.Current;

    /// <summary>Master volume, 0..1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = Mathf.Clamp01(value);
    }

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public static bool Pause { get; set; }

    protected internal override void OnEnable() => AudioMixer.Current.Listeners.Add(this);

    protected internal override void OnDisable() => AudioMixer.Current.Listeners.Remove(this);

    internal static void ResetStatics()
    {
        volume = 1f;
        Pause = false;
    }
}
