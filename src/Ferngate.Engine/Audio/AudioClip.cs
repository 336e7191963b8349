namespace Ferngate.Engine;

/// <summary>Sound as float samples in −1..1, channels interleaved.</summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] data;

    private AudioClip(string name, int samples, int channels, int frequency)
    {
        if (channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels is not supported.");
        }
        if (frequency <= 0 || samples < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}': {samples} samples at {frequency} Hz is not a sound.");
        }
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        data = new float[samples * channels];
    }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>The samples, interleaved, without copying.</summary>
    public ReadOnlySpan<float> Data => data;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        _ = stream;
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>A clip holding a copy of interleaved samples.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        interleaved[..clip.data.Length].CopyTo(clip.data);
        return clip;
    }

    /// <summary>Copies samples out from frame <paramref name="offsetSamples"/>; false when the offset is outside the clip.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start > data.Length)
        {
            return false;
        }
        Array.Copy(data, start, buffer, 0, Math.Min(buffer.Length, data.Length - start));
        return true;
    }

    /// <summary>Writes samples in from frame <paramref name="offsetSamples"/>; what runs past the end is cut.</summary>
    public bool SetData(float[] buffer, int offsetSamples)
    {
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start > data.Length)
        {
            return false;
        }
        Array.Copy(buffer, 0, data, start, Math.Min(buffer.Length, data.Length - start));
        return true;
    }
}
