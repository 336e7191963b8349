namespace Ferngate.Game;

/// <summary>Keeps every sound of the scene at the pitch of the time scale (slow time sounds slow).</summary>
public sealed class GettingAllTheAudioclips : Behaviour
{
    public static GettingAllTheAudioclips? Instance;

    public AudioSource[] audioClips = [];

    protected override void Awake()
    {
        Instance = this;
        audioClips = FindObjectsOfType<AudioSource>(true);
    }

    public void EffectSound()
    {
        foreach (var source in audioClips)
        {
            if (source.IsAlive())
            {
                source.Pitch = Time.TimeScale;
            }
        }
    }
}
