using System.Numerics;

namespace Ferngate.Engine;

/// <summary>One playing clip of a source.</summary>
internal sealed class Voice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public double Position;
    public float VolumeScale;
    public bool OneShot;
    public int DelayFrames;
    public bool PointSource;
    public bool HasGain;
    public float GainLeft;
    public float GainRight;
    public bool Done;
}

/// <summary>A clip sounding now: its source, the clip, the one-shot volume scale (1 on the main voice) and which voice it is.</summary>
public readonly record struct PlayingVoice(AudioSource Source, AudioClip Clip, float VolumeScale, bool OneShot);

/// <summary>
/// Mixes every voice into interleaved stereo floats at 44.1 kHz, in our own code so that the mix is the
/// same with or without a device. Each frame it renders that frame's real time of sound at the end of
/// the frame; a sound backend reads the result through <see cref="ReadOutput"/>. Gains glide across a
/// block so that moving sources do not click.
/// </summary>
public sealed class AudioMixer : EngineModule
{
    public const int SampleRate = 44100;

    // A third of a second: the engine's longest frame.
    private const int MaxBlockFrames = SampleRate / 3;
    private const int RingFrames = SampleRate / 2;

    // Voices for a busy fight made up front: the first shots, calls and steps of a level take them from the pool.
    private const int PooledVoices = 64;
    private readonly List<Voice> voices = new(PooledVoices);
    private readonly Stack<Voice> pool = new(PooledVoices);

    // Sources of clips played at a point, switched off between sounds: once there are enough, a sound at a point makes no object.
    private readonly Stack<AudioSource> pointSources = new();
    private readonly float[] block = new float[MaxBlockFrames * 2];
    private readonly float[] ring = new float[RingFrames * 2];
    private int lastBlockFrames;
    private double frameCarry;
    private long framesRendered;
    private int ringRead;
    private int ringCount;

    public AudioMixer()
    {
        for (var i = 0; i < PooledVoices; i++)
        {
            pool.Push(new Voice());
        }
    }

    public static AudioMixer Current => Runtime.GetModule<AudioMixer>() ?? Runtime.RegisterModule(new AudioMixer());

    public override int Order => 200;

    /// <summary>Set by a sound backend that reads <see cref="ReadOutput"/>; without one nothing is kept for output.</summary>
    public bool OutputAttached { get; set; }

    /// <summary>The stereo samples rendered at the end of the last frame.</summary>
    public ReadOnlySpan<float> LastFrame => block.AsSpan(0, lastBlockFrames * 2);

    public int VoiceCount => voices.Count;

    /// <summary>Seconds of sound mixed so far: the clock that scheduled plays count on. It moves only when frames are mixed.</summary>
    public double DspTime => framesRendered / (double)SampleRate;

    /// <summary>Fills <paramref name="into"/> (cleared first) with every voice still playing, oldest first: what is heard, for tests and debug views.</summary>
    public void GetPlayingVoices(List<PlayingVoice> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var v in voices)
        {
            if (!v.Done)
            {
                into.Add(new PlayingVoice(v.Source, v.Clip, v.VolumeScale, v.OneShot));
            }
        }
    }

    internal List<AudioListener> Listeners { get; } = [];

    /// <summary>The listener positioned sounds are heard from: the first enabled one.</summary>
    public AudioListener? Listener => Listeners.Count > 0 ? Listeners[0] : null;

    /// <summary>
    /// Mixes <paramref name="output"/>.Length / 2 stereo frames and moves every voice on by as much.
    /// Voices that end are dropped, and the temporary objects of clips played at a point removed.
    /// </summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        if (frames == 0)
        {
            return;
        }
        var listener = Listener;
        var hasListener = listener is not null && listener.IsAlive();
        var listenerPosition = hasListener ? listener!.Transform.Position : Vector3.Zero;
        var listenerRight = hasListener ? listener!.Transform.Right : Vector3.UnitX;
        var master = AudioListener.Volume;
        var listenerPaused = AudioListener.Pause;

        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            var s = v.Source;
            if (v.Done)
            {
                continue;
            }
            if (!s.IsAlive())
            {
                Finish(v);
                continue;
            }
            if (s.Paused || (listenerPaused && !s.IgnoreListenerPause))
            {
                continue;
            }
            var gain = s.Volume * v.VolumeScale * (s.Mute ? 0f : 1f) * (s.IgnoreListenerVolume ? 1f : master);
            var pan = s.PanStereo;
            var blend = s.SpatialBlend;
            if (blend > 0f && hasListener)
            {
                var offset = s.Transform.Position - listenerPosition;
                var distance = offset.Length();
                var side = distance > 1e-4f ? Vector3.Dot(offset / distance, listenerRight) : 0f;
                gain *= Mathf.LerpUnclamped(1f, s.Attenuation(distance), blend);
                pan = Mathf.LerpUnclamped(pan, side, blend);
            }
            pan = Math.Clamp(pan, -1f, 1f);
            var left = gain * MathF.Min(1f, 1f - pan);
            var right = gain * MathF.Min(1f, 1f + pan);
            if (!v.HasGain)
            {
                v.GainLeft = left;
                v.GainRight = right;
                v.HasGain = true;
            }
            if (!MixVoice(v, output, frames, left, right, s.Pitch * v.Clip.Frequency / SampleRate, s.Loop && !v.OneShot))
            {
                Finish(v);
            }
            v.GainLeft = left;
            v.GainRight = right;
        }

        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Done)
            {
                Retire(i);
            }
        }
    }

    /// <summary>Takes up to <paramref name="output"/>.Length / 2 rendered frames for the device; the rest is left silent. Returns the frames taken.</summary>
    public int ReadOutput(Span<float> output)
    {
        output.Clear();
        var frames = Math.Min(output.Length / 2, ringCount);
        for (var f = 0; f < frames; f++)
        {
            output[f * 2] = ring[ringRead * 2];
            output[(f * 2) + 1] = ring[(ringRead * 2) + 1];
            ringRead = (ringRead + 1) % RingFrames;
        }
        ringCount -= frames;
        return frames;
    }

    /// <summary>Rendered frames waiting for the device.</summary>
    public int PendingOutputFrames => ringCount;

    /// <summary>A switched-off source of an earlier sound at a point, switched on again; a new one when none is left.</summary>
    internal AudioSource TakePointSource()
    {
        while (pointSources.TryPop(out var kept))
        {
            // Its scene may have gone since.
            if (kept.IsAlive() && !kept.IsDestroyPending && !kept.GameObject.IsDestroyPending)
            {
                kept.GameObject.SetActive(true);
                return kept;
            }
        }
        var source = new GameObject("One shot audio").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    /// <summary>The clip now on <paramref name="source"/>'s main voice goes back to the point sources when it ends.</summary>
    internal static void ReturnWhenDone(AudioSource source)
    {
        if (source.mainVoice is { } v)
        {
            v.PointSource = true;
        }
    }

    internal void StartMain(AudioSource source, AudioClip clip, int delayFrames)
    {
        StopMain(source);
        var v = Rent(source, clip, 1f, false);
        v.DelayFrames = delayFrames;
        source.mainVoice = v;
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        Rent(source, clip, volumeScale, true);
        source.oneShotVoices++;
    }

    internal void StopMain(AudioSource source)
    {
        if (source.mainVoice is { } v)
        {
            Finish(v);
        }
    }

    internal void StopAll(AudioSource source)
    {
        StopMain(source);
        if (source.oneShotVoices == 0)
        {
            return;
        }
        foreach (var v in voices)
        {
            if (ReferenceEquals(v.Source, source) && v.OneShot)
            {
                Finish(v);
            }
        }
    }

    /// <summary>Ends a voice once: the source stops counting it at once; the list drops it after the next mix.</summary>
    private static void Finish(Voice v)
    {
        if (v.Done)
        {
            return;
        }
        v.Done = true;
        var s = v.Source;
        if (v.OneShot)
        {
            s.oneShotVoices--;
        }
        else if (ReferenceEquals(s.mainVoice, v))
        {
            s.mainVoice = null;
        }
    }

    protected internal override void EndOfFrame()
    {
        frameCarry += Time.UnscaledDeltaTime * SampleRate;
        var frames = (int)Math.Min(frameCarry, MaxBlockFrames);
        frameCarry = Math.Min(frameCarry - frames, 1.0);
        lastBlockFrames = frames;
        framesRendered += frames;
        var span = block.AsSpan(0, frames * 2);
        Render(span);
        if (OutputAttached)
        {
            Push(span);
        }
    }

    protected internal override void Reset()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            Retire(i);
        }
        Listeners.Clear();
        pointSources.Clear();
        lastBlockFrames = 0;
        frameCarry = 0;
        framesRendered = 0;
        ringRead = 0;
        ringCount = 0;
        AudioListener.ResetStatics();
    }

    /// <summary>Adds the voice into the block; false when its clip ran out.</summary>
    private static bool MixVoice(Voice v, Span<float> output, int frames, float left, float right, double step, bool loop)
    {
        var data = v.Clip.Data;
        var channels = v.Clip.Channels;
        var length = v.Clip.Samples;
        if (length == 0)
        {
            return false;
        }
        var startLeft = v.GainLeft;
        var startRight = v.GainRight;
        var ramp = 1f / frames;
        var position = v.Position;
        var f = 0;
        if (v.DelayFrames > 0)
        {
            var wait = Math.Min(v.DelayFrames, frames);
            v.DelayFrames -= wait;
            f = wait;
        }
        for (; f < frames; f++)
        {
            if (position >= length)
            {
                if (!loop)
                {
                    v.Position = position;
                    return false;
                }
                position %= length;
            }
            var i0 = (int)position;
            var frac = (float)(position - i0);
            var i1 = i0 + 1;
            if (i1 >= length)
            {
                i1 = loop ? 0 : i0;
            }
            float l, r;
            if (channels == 1)
            {
                l = data[i0] + ((data[i1] - data[i0]) * frac);
                r = l;
            }
            else
            {
                var a = i0 * channels;
                var b = i1 * channels;
                l = data[a] + ((data[b] - data[a]) * frac);
                r = data[a + 1] + ((data[b + 1] - data[a + 1]) * frac);
            }
            var t = f * ramp;
            output[f * 2] += l * (startLeft + ((left - startLeft) * t));
            output[(f * 2) + 1] += r * (startRight + ((right - startRight) * t));
            position += step;
        }
        v.Position = position;
        return true;
    }

    private Voice Rent(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        v.DelayFrames = 0;
        v.PointSource = false;
        v.HasGain = false;
        v.Done = false;
        voices.Add(v);
        return v;
    }

    private void Retire(int index)
    {
        var v = voices[index];
        Finish(v);
        voices.RemoveAt(index);
        var s = v.Source;
        if (v.PointSource && s.IsAlive() && !s.IsDestroyPending)
        {
            s.GameObject.SetActive(false);
            pointSources.Push(s);
        }
        v.Source = null!;
        v.Clip = null!;
        pool.Push(v);
    }

    private void Push(ReadOnlySpan<float> samples)
    {
        var frames = samples.Length / 2;
        var write = (ringRead + ringCount) % RingFrames;
        for (var f = 0; f < frames; f++)
        {
            ring[write * 2] = samples[f * 2];
            ring[(write * 2) + 1] = samples[(f * 2) + 1];
            write = (write + 1) % RingFrames;
            if (ringCount == RingFrames)
            {
                // The device fell behind: drop the oldest sound rather than drift further.
                ringRead = (ringRead + 1) % RingFrames;
            }
            else
            {
                ringCount++;
            }
        }
    }
}
