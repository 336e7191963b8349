using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;

namespace Ferngate.Engine;

/// <summary>
/// Reads sound files: WAV (PCM 8, 16, 24 or 32-bit, or 32-bit float) and synthesis recipes
/// ("*.sound.json", see data/sounds/FORMAT.md). A bad file is logged with its path and the reason, and gives null.
/// </summary>
public static class AudioClipLoader
{
    public const string RecipeExtension = ".sound.json";

    // Recipes rendered on worker threads before any load asks for them, by full path, with the text they were made from.
    private static readonly ConcurrentDictionary<string, Task<(string Text, float[] Samples, int Rate)>> Ahead = new(StringComparer.Ordinal);

    /// <summary>File endings this loader reads.</summary>
    public static IReadOnlyList<string> Extensions { get; } = [RecipeExtension, ".wav"];

    /// <summary>
    /// Starts rendering every sound recipe under <paramref name="directory"/> on worker threads, so that the first
    /// scene's loads find their sounds made while the scene itself is read. A recipe changed since is made again.
    /// </summary>
    public static void RenderAhead(string directory)
    {
        if (!Directory.Exists(directory))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(directory, "*" + RecipeExtension, SearchOption.AllDirectories))
        {
            var full = Path.GetFullPath(file);
            Ahead.TryAdd(full, Task.Run(() =>
            {
                var text = File.ReadAllText(full);
                var recipe = SoundRecipe.Parse(text);
                return (text, recipe.Render(), recipe.Rate);
            }));
        }
    }

    /// <summary>Drops what was rendered ahead and not taken; the engine calls this when it resets.</summary>
    public static void ForgetRenderedAhead() => Ahead.Clear();

    private static AudioClip? TakeRenderedAhead(string fullPath, string name, string text)
    {
        if (Ahead.IsEmpty || !Ahead.TryRemove(Path.GetFullPath(fullPath), out var ahead))
        {
            return null;
        }
        try
        {
            var (madeFrom, samples, rate) = ahead.GetAwaiter().GetResult();
            return madeFrom == text ? AudioClip.FromSamples(name, samples, 1, rate) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            // Read again on this thread, which reports the fault as any load does.
            return null;
        }
    }

    /// <summary>Loads the file at <paramref name="fullPath"/>; the clip is named after the last part of <paramref name="resourcePath"/>.</summary>
    public static AudioClip? Load(string fullPath, string resourcePath)
    {
        var name = ClipName(resourcePath);
        try
        {
            if (fullPath.EndsWith(RecipeExtension, StringComparison.OrdinalIgnoreCase))
            {
                var text = File.ReadAllText(fullPath);
                return TakeRenderedAhead(fullPath, name, text) ?? SoundRecipe.Parse(text).Synthesize(name);
            }
            if (fullPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                return ReadWav(name, File.ReadAllBytes(fullPath));
            }
            Debug.LogError($"{fullPath}: not a sound file this game reads (use .wav or {RecipeExtension}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            Debug.LogError($"{fullPath}: {e.Message}");
        }
        return null;
    }

    /// <summary>"sounds/board/Alright" and "Alright.sound.json" both name the clip "Alright".</summary>
    public static string ClipName(string path)
    {
        var file = path.Replace('\\', '/');
        file = file[(file.LastIndexOf('/') + 1)..];
        if (file.EndsWith(RecipeExtension, StringComparison.OrdinalIgnoreCase))
        {
            return file[..^RecipeExtension.Length];
        }
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    /// <summary>Decodes a RIFF WAVE file held in memory.</summary>
    public static AudioClip ReadWav(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file (header)");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        var haveData = false;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes.Slice(at, 4));
            var claimed = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            var left = (uint)(bytes.Length - at - 8);
            if (claimed > left)
            {
                if (id is "fmt " or "data")
                {
                    // Playing what is there would pass a cut-off download for a whole sound.
                    throw new InvalidDataException($"the '{id.TrimEnd()}' chunk claims {claimed} bytes but only {left} follow: the file is cut short");
                }
                break;
            }
            var size = (int)claimed;
            var body = bytes.Slice(at + 8, size);
            if (id == "fmt ")
            {
                if (size < 16)
                {
                    throw new InvalidDataException("fmt chunk too short");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26)
                {
                    // Extensible: the real format is the first two bytes of the sub-format id.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id == "data")
            {
                data = body;
                haveData = true;
            }
            at += 8 + size + (size & 1);
        }
        if (channels == 0)
        {
            throw new InvalidDataException("no fmt chunk");
        }
        if (!haveData)
        {
            throw new InvalidDataException("no data chunk");
        }
        var isFloat = format == 3 && bits == 32;
        if (!(isFloat || (format == 1 && bits is 8 or 16 or 24 or 32)))
        {
            throw new InvalidDataException($"fmt: format {format} with {bits} bits is not supported (PCM 8/16/24/32-bit or float 32-bit)");
        }
        if (channels is < 1 or > 8 || rate <= 0)
        {
            throw new InvalidDataException($"fmt: {channels} channels at {rate} Hz");
        }
        var width = bits / 8;
        var count = data.Length / width;
        count -= count % channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] << 8) | (s[1] << 16) | (s[2] << 24)) / 2147483648f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.FromSamples(name, samples, channels, rate);
    }

    /// <summary>Encodes a clip as 16-bit PCM WAV (for recording the mix or exporting a recipe).</summary>
    public static byte[] WriteWav(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        var bytes = new byte[44 + (interleaved.Length * 2)];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], interleaved.Length * 2);
        for (var i = 0; i < interleaved.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)Math.Clamp((int)MathF.Round(interleaved[i] * 32767f), -32768, 32767));
        }
        return bytes;
    }
}
