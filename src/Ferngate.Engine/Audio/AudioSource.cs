using System.Numerics;

namespace Ferngate.Engine;

public enum AudioRolloffMode
{
    /// <summary>Volume falls as minDistance / distance, and stays at its maxDistance value beyond it.</summary>
    Logarithmic,

    /// <summary>Full up to minDistance, silent from maxDistance, a straight line between.</summary>
    Linear,

    /// <summary>Treated as linear.</summary>
    Custom,
}

/// <summary>
/// Plays clips: one main voice (<see cref="Play"/>) and any number of overlapping one-shots. Volume,
/// pitch, mute and pause act on all of them. With spatial blend 1 the sound is heard from the object's
/// position through the listener: quieter with distance and panned to the side it comes from.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool loop;
    [SerializeField] private bool mute;
    [SerializeField] private float spatialBlend;
    [SerializeField] private float panStereo;
    [SerializeField] private float minDistance = 1f;
    [SerializeField] private float maxDistance = 500f;
    [SerializeField] private AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private bool ignoreListenerPause;
    [SerializeField] private bool ignoreListenerVolume;
    [SerializeField] private int priority = 128;

    [NonSerialized] internal Voice? mainVoice;
    [NonSerialized] internal int oneShotVoices;
    [NonSerialized] private bool paused;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (!ReferenceEquals(clip, value) && mainVoice is not null)
            {
                AudioMixer.Current.StopMain(this);
            }
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set => volume = Mathf.Clamp01(value);
    }

    /// <summary>Playback speed and pitch together: 2 is an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, 0f, 3f);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>0 plays flat (no distance or direction), 1 fully positioned.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Mathf.Clamp01(value);
    }

    /// <summary>−1 left … 1 right, for the flat part of the sound.</summary>
    public float PanStereo
    {
        get => panStereo;
        set => panStereo = Math.Clamp(value, -1f, 1f);
    }

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = MathF.Max(0.01f, value);
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = MathF.Max(0.02f, value);
    }

    public AudioRolloffMode RolloffMode
    {
        get => rolloffMode;
        set => rolloffMode = value;
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public bool IgnoreListenerPause
    {
        get => ignoreListenerPause;
        set => ignoreListenerPause = value;
    }

    public bool IgnoreListenerVolume
    {
        get => ignoreListenerVolume;
        set => ignoreListenerVolume = value;
    }

    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>True while the main voice or a one-shot sounds and the source is not paused.</summary>
    public bool IsPlaying => !paused && (mainVoice is not null || oneShotVoices > 0);

    public bool IsPaused => paused;

    /// <summary>Seconds into the main voice's clip.</summary>
    public float Time
    {
        get => mainVoice is { } v ? (float)(v.Position / v.Clip.Frequency) : 0f;
        set
        {
            if (mainVoice is { } v)
            {
                v.Position = Math.Clamp(value * v.Clip.Frequency, 0.0, Math.Max(0, v.Clip.Samples - 1));
            }
        }
    }

    public int TimeSamples
    {
        get => mainVoice is { } v ? (int)v.Position : 0;
        set => Time = clip is null ? 0f : value / (float)clip.Frequency;
    }

    internal bool Paused => paused;

    /// <summary>Starts the clip from the beginning on the main voice (restarting it when it plays).</summary>
    public void Play()
    {
        paused = false;
        if (clip is null)
        {
            return;
        }
        AudioMixer.Current.StartMain(this, clip, 0);
    }

    public void PlayDelayed(float seconds)
    {
        paused = false;
        if (clip is null)
        {
            return;
        }
        AudioMixer.Current.StartMain(this, clip, (int)(MathF.Max(0f, seconds) * AudioMixer.SampleRate));
    }

    /// <summary>Starts the clip on the main voice when the mixer's clock (<see cref="AudioMixer.DspTime"/>) reaches <paramref name="time"/>; at once when that has passed.</summary>
    public void PlayScheduled(double time)
    {
        paused = false;
        if (clip is null)
        {
            return;
        }
        var wait = (time - AudioMixer.Current.DspTime) * AudioMixer.SampleRate;
        AudioMixer.Current.StartMain(this, clip, wait > 0 ? (int)Math.Min(wait, int.MaxValue) : 0);
    }

    /// <summary>Plays a clip once over whatever this source plays; volume and pitch of the source still apply.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            return;
        }
        AudioMixer.Current.StartOneShot(this, oneShot, MathF.Max(0f, volumeScale));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        paused = false;
        AudioMixer.Current.StopAll(this);
    }

    public void Pause() => paused = true;

    public void UnPause() => paused = false;

    /// <summary>
    /// Plays a clip once at a point through an object of its own, switched off when the clip ends and taken again by a
    /// later sound at a point; the source is only the caller's until then.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            return null;
        }
        var mixer = AudioMixer.Current;
        var source = mixer.TakePointSource();
        source.SetPointDefaults();
        source.Transform.Position = position;
        source.clip = clip;
        source.spatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        AudioMixer.ReturnWhenDone(source);
        return source;
    }

    // A source taken again sounds as a new one would, whatever its last caller set.
    private void SetPointDefaults()
    {
        pitch = 1f;
        loop = false;
        mute = false;
        panStereo = 0f;
        minDistance = 1f;
        maxDistance = 500f;
        rolloffMode = AudioRolloffMode.Logarithmic;
        ignoreListenerPause = false;
        ignoreListenerVolume = false;
        priority = 128;
    }

    /// <summary>Gain of the positioned part at a distance from the listener, by the roll-off mode.</summary>
    public float Attenuation(float distance)
    {
        switch (rolloffMode)
        {
            case AudioRolloffMode.Logarithmic:
                return minDistance / Math.Clamp(distance, minDistance, MathF.Max(minDistance, maxDistance));
            default:
                if (distance <= minDistance)
                {
                    return 1f;
                }
                return maxDistance <= minDistance ? 0f : Mathf.Clamp01(1f - ((distance - minDistance) / (maxDistance - minDistance)));
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => AudioMixer.Current.StopAll(this);
}
