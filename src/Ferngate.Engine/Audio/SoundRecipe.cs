/*
 * Holds the settings of a recipe and renders them to samples. Render makes one mono buffer, adds
 * every copy of every layer to it, and then treats the whole mix in a fixed order: echo, drive,
 * loop blend, and last gain or peak with a clamp. RenderLayer picks the generator for a layer's
 * type, and ApplyFilter and ApplyEnvelope then shape its buffer in place. All layers draw from one
 * Noise generator in list order, so a change in how many numbers one layer takes also changes the
 * noise in the layers after it.
 */
using System.Globalization;
using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// A sound built from layers of noise, tones, a formant "voice" and note sequences, each with an
/// envelope, an optional sweeping filter and repeats; mixed, optionally echoed and driven, and
/// normalised. Deterministic for a seed. The JSON form is described in data/sounds/FORMAT.md.
/// </summary>
public sealed partial class SoundRecipe
{
    public int Rate { get; private set; } = 22050;

    /// <summary>
    /// Null means up to the end of the last layer. A set length cuts layers that run past it and
    /// leaves silence after shorter ones.
    /// </summary>
    public float? Length { get; private set; }

    /// <summary>
    /// Used only while Peak is 0; otherwise the scale comes from the loudest sample.
    /// </summary>
    public float Gain { get; private set; } = 1f;

    public float Peak { get; private set; }

    public int Seed { get; private set; } = 1;

    public float Drive { get; private set; }

    public Echo? EchoEffect { get; private set; }

    /// <summary>Seconds of the end blended into the start, so the clip repeats without a seam.</summary>
    public float LoopBlend { get; private set; }

    public IReadOnlyList<Layer> Layers { get; private set; } = [];

    /// <summary>
    /// Delay is in seconds, Feedback is the ratio of each echo to the one before, and Mix is the
    /// level of the first echo.
    /// </summary>
    public sealed record Echo(float Delay, float Feedback, float Mix);

    /// <summary>
    /// Attack, Hold, Decay and Release are seconds and Sustain is a level. Curve is the exponent of
    /// the decay and release: at 2 a fade is down to a quarter at its midpoint, at 1 to a half.
    /// </summary>
    public sealed record Envelope(float Attack, float Hold, float Decay, float Sustain, float Release, float Curve);

    public sealed record Filter(string Type, float Freq, float To, float Q);

    /// <summary>
    /// Count includes the first copy and Every is the time between starts in seconds. Decay
    /// multiplies the gain from one copy to the next, and Jitter is the full width in seconds of
    /// the random shift.
    /// </summary>
    public sealed record Repeat(int Count, float Every, float Decay, float Jitter);

    /// <summary>
    /// Carries the settings of all layer types side by side. The defaults matter beyond parsing:
    /// RenderNotes builds a bare Layer for each tone and relies on To being 0 for a steady pitch.
    /// </summary>
    public sealed class Layer
    {
        public string Type { get; init; } = "noise";
        public float At { get; init; }
        public float Length { get; init; } = 0.2f;
        public float Gain { get; init; } = 1f;
        public Envelope Env { get; init; } = new(0.002f, 0f, 0f, 1f, 0.01f, 1f);
        public Filter? Filter { get; init; }
        public Repeat? Repeat { get; init; }
        public string Color { get; init; } = "white";
        public float Crackle { get; init; }
        public string Wave { get; init; } = "sine";
        public float Freq { get; init; } = 440f;
        public float To { get; init; }
        public bool ExpGlide { get; init; } = true;
        public float VibratoRate { get; init; }
        public float VibratoDepth { get; init; }
        public float Pitch { get; init; } = 130f;
        public string Syllables { get; init; } = "a";
        public float Inflect { get; init; }
        public float Tempo { get; init; } = 100f;
        public string Notes { get; init; } = "";
        public Envelope NoteEnv { get; init; } = new(0.01f, 0f, 0.2f, 0.6f, 0.1f, 1f);

        /// <summary>Seconds from the start of the first copy to the end of the last.</summary>
        public float End => At + Length + (Repeat is { } r ? (r.Count - 1) * r.Every : 0f);
    }

    /// <summary>The longest clip a recipe may make, in seconds.</summary>
    public const float MaxSeconds = 120f;

    /// <summary>Renders the recipe as a mono clip.</summary>
    public AudioClip Synthesize(string name)
    {
        var samples = Render();
        return AudioClip.FromSamples(name, samples, 1, Rate);
    }

    /// <summary>The mono samples.</summary>
    public float[] Render()
    {
        var length = Length ?? Layers.Max(l => l.End);
        // At least one sample, so a very short recipe still gives a buffer that is not empty.
        var total = Math.Max(1, (int)(length * Rate));
        var mix = new float[total];
        var rng = new Noise((uint)Seed);
        foreach (var layer in Layers)
        {
            var copies = layer.Repeat?.Count ?? 1;
            var gain = layer.Gain;
            for (var c = 0; c < copies; c++)
            {
                // Counted from the layer's start for each copy, so jitter shifts one copy and does
                // not add up over the following ones.
                var at = layer.At + (c * (layer.Repeat?.Every ?? 0f));
                if (c > 0 && layer.Repeat is { Jitter: > 0f } rep)
                {
                    // The first copy stays on time. A jitter of 0.1 moves the others by −0.05 to
                    // just under +0.05 s.
                    at += (rng.NextFloat() - 0.5f) * rep.Jitter;
                }
                // Rendered anew for each copy, so repeated noise differs from copy to copy.
                var buffer = RenderLayer(layer, rng, c);
                // Jitter can move a copy before time 0; it then starts at the first sample.
                var start = (int)(MathF.Max(0f, at) * Rate);
                for (var i = 0; i < buffer.Length && start + i < total; i++)
                {
                    mix[start + i] += buffer[i] * gain;
                }
                // With gain 1 and decay 0.5 the copies play at 1, 0.5 and 0.25.
                gain *= layer.Repeat?.Decay ?? 1f;
            }
        }
        if (EchoEffect is { } echo)
        {
            var delay = Math.Max(1, (int)(echo.Delay * Rate));
            var wet = new float[total];
            for (var i = delay; i < total; i++)
            {
                // Each sample takes the dry and the echoed sound from one delay earlier, so echoes
                // echo again. A click of 1 with feedback 0.5 gives 0.5 after one delay and 0.25
                // after two. The tail ends with the buffer.
                wet[i] = (mix[i - delay] + wet[i - delay]) * echo.Feedback;
            }
            for (var i = 0; i < total; i++)
            {
                // Dividing by the feedback undoes the factor already in the first echo: with
                // feedback 0.5 and mix 0.3 it comes out at 0.5 × 0.3 / 0.5 = 0.3. The floor avoids
                // dividing by 0 when the feedback is 0.
                mix[i] += wet[i] * (echo.Mix / MathF.Max(echo.Feedback, 1e-3f));
            }
        }
        if (Drive > 0f)
        {
            var k = 1f + (Drive * 4f);
            // Dividing by tanh(k) keeps an input of 1 at 1 while quieter samples are lifted: with
            // drive 0.5, k is 3 and 0.5 becomes about 0.91.
            var norm = MathF.Tanh(k);
            for (var i = 0; i < total; i++)
            {
                mix[i] = MathF.Tanh(mix[i] * k) / norm;
            }
        }
        if (LoopBlend > 0f)
        {
            // At most half the clip is blended, so the fading end and the start never overlap. The
            // result is shorter, hence the new total; peak is measured afterwards, on the samples
            // that are kept.
            mix = BlendLoop(mix, Math.Min((int)(LoopBlend * Rate), total / 2));
            total = mix.Length;
        }
        var scale = Gain;
        if (Peak > 0f)
        {
            var max = 0f;
            foreach (var s in mix)
            {
                max = MathF.Max(max, MathF.Abs(s));
            }
            // A peak of 0.9 over a loudest sample of 1.8 scales by 0.5. A practically silent mix
            // is left alone, as dividing by its maximum would blow it up.
            scale = max > 1e-6f ? Peak / max : 1f;
        }
        for (var i = 0; i < total; i++)
        {
            mix[i] = Math.Clamp(mix[i] * scale, -1f, 1f);
        }
        return mix;
    }

    /// <summary>The last n samples fade into the first n and are then cut, so the end runs on into the start.</summary>
    private static float[] BlendLoop(float[] mix, int n)
    {
        if (n <= 0)
        {
            return mix;
        }
        var total = mix.Length;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // With 10 samples and n = 4, sample 0 becomes the old sample 6 and the clip is cut
            // after sample 5, so on looping 5 runs into 6 as it did before. The start's own sound
            // takes over as t grows.
            mix[i] = (mix[i] * t) + (mix[total - n + i] * (1f - t));
        }
        // Resize puts a new array into the local variable only, so the caller must use the
        // returned one.
        Array.Resize(ref mix, total - n);
        return mix;
    }

    /// <summary>
    /// Returns a buffer of the layer's own length, without its gain or start time, which Render
    /// applies. The copy number only affects the voice.
    /// </summary>
    private float[] RenderLayer(Layer layer, Noise rng, int copy)
    {
        var n = Math.Max(1, (int)(layer.Length * Rate));
        var buffer = new float[n];
        switch (layer.Type)
        {
            case "noise":
                RenderNoise(layer, buffer, rng);
                break;
            case "tone":
                RenderTone(layer, buffer, 0f);
                break;
            case "voice":
                RenderVoice(layer, buffer, rng, copy);
                break;
            default:
                RenderNotes(layer, buffer);
                break;
        }
        if (layer.Filter is { } f)
        {
            ApplyFilter(buffer, f, Rate);
        }
        // The envelope comes after the filter so that the release also fades the filter's ringing.
        // Notes are left out because RenderNotes has already shaped each one with NoteEnv.
        if (layer.Type != "notes")
        {
            ApplyEnvelope(buffer, layer.Env, Rate);
        }
        return buffer;
    }

    private static void RenderNoise(Layer layer, float[] buffer, Noise rng)
    {
        // Running state of the coloured noises, carried from sample to sample. Pink adds three
        // smoothed copies of the white noise, each with a different memory; brown sums small
        // steps, and the division by 1.02 pulls it back towards 0 so it cannot drift away.
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var white = (rng.NextFloat() * 2f) - 1f;
            float v;
            switch (layer.Color)
            {
                case "pink":
                    b0 = (0.99765f * b0) + (white * 0.0990460f);
                    b1 = (0.96300f * b1) + (white * 0.2965164f);
                    b2 = (0.57000f * b2) + (white * 1.0526913f);
                    v = (b0 + b1 + b2 + (white * 0.1848f)) * 0.25f;
                    break;
                case "brown":
                    brown = (brown + (white * 0.02f)) / 1.02f;
                    v = brown * 3.5f;
                    break;
                default:
                    v = white;
                    break;
            }
            // At crackle 0.5 about 1 % of the samples are made four times as loud and the rest are
            // halved. This takes a second random number per sample.
            if (layer.Crackle > 0f)
            {
                // Sparse pops: most samples silent, a few loud.
                v = rng.NextFloat() < layer.Crackle * 0.02f ? v * 4f : v * (1f - layer.Crackle);
            }
            buffer[i] = v;
        }
    }

    private void RenderTone(Layer layer, float[] buffer, float startPhase)
    {
        var phase = startPhase;
        var to = layer.To > 0f ? layer.To : layer.Freq;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)buffer.Length;
            // An exponential glide covers equal musical intervals in equal times: from 220 to 880
            // Hz it passes 440 halfway, where the linear one is at 550.
            var f = layer.ExpGlide ? layer.Freq * MathF.Pow(to / layer.Freq, t) : Mathf.LerpUnclamped(layer.Freq, to, t);
            if (layer.VibratoDepth > 0f)
            {
                f *= 1f + (layer.VibratoDepth * MathF.Sin(MathF.Tau * layer.VibratoRate * i / Rate));
            }
            // Phase is counted in cycles and summed step by step, so a changing frequency bends
            // the wave without a jump. Keeping only the fraction gives Wave the range 0 to 1 it
            // expects.
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            buffer[i] = Wave(layer.Wave, phase);
        }
    }

    /// <summary>
    /// Maps a phase from 0 to 1 to a sample. The triangle starts at −1, reaches 1 at phase 0.5 and
    /// falls back.
    /// </summary>
    private static float Wave(string wave, float phase) => wave switch
    {
        "square" => phase < 0.5f ? 0.7f : -0.7f,
        "saw" => (2f * phase) - 1f,
        "triangle" => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase),
        _ => MathF.Sin(MathF.Tau * phase),
    };

    // Formant pairs of the vowels, Hz.
    private static (float F1, float F2) Vowel(char v) => v switch
    {
        'a' => (730f, 1090f),
        'e' => (530f, 1840f),
        'i' => (300f, 2250f),
        'o' => (570f, 840f),
        _ => (320f, 870f),
    };

    /// <summary>
    /// Gives each syllable an equal share of the buffer, fills it with a buzz or a noisy consonant,
    /// and passes that through two band filters at the vowel's formants. The phase runs on between
    /// syllables, so the buzz does not restart.
    /// </summary>
    private void RenderVoice(Layer layer, float[] buffer, Noise rng, int copy)
    {
        var syllables = layer.Syllables.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var per = buffer.Length / syllables.Length;
        var phase = 0f;
        for (var s = 0; s < syllables.Length; s++)
        {
            var syllable = syllables[s].ToLowerInvariant();
            // Only the first vowel and the first letter count: "sir" gives 'i' and 's'. A syllable
            // that starts with its vowel has no consonant, and one with no vowel at all is sung as
            // a plain 'a'.
            var vowelIndex = syllable.IndexOfAny(['a', 'e', 'i', 'o', 'u']);
            var vowel = vowelIndex >= 0 ? syllable[vowelIndex] : 'a';
            var consonant = vowelIndex > 0 ? syllable[0] : '\0';
            var (f1, f2) = Vowel(vowel);
            var start = s * per;
            var consonantLength = consonant switch
            {
                '\0' => 0,
                's' or 'h' or 'f' or 'c' => per / 3,
                'm' or 'n' or 'l' or 'r' or 'w' or 'y' => per / 5,
                _ => per / 8,
            };
            var chunk = new float[per];
            for (var i = 0; i < per; i++)
            {
                var t = (start + i) / (float)buffer.Length;
                // Inflect is in semitones over the whole layer, not per syllable: 12 ends near
                // double the pitch. Each further copy is another 1 % higher.
                var pitch = layer.Pitch * MathF.Pow(2f, layer.Inflect * t / 12f) * (1f + (0.01f * copy));
                phase += pitch / Rate;
                phase -= MathF.Floor(phase);
                var glottal = (2f * phase) - 1f;
                // The listed letters are voiced and keep the buzz; other consonants begin with a
                // burst of noise.
                if (i < consonantLength && consonant is not ('m' or 'n' or 'l' or 'r' or 'w' or 'y'))
                {
                    chunk[i] = ((rng.NextFloat() * 2f) - 1f) * 0.6f;
                }
                else
                {
                    chunk[i] = glottal;
                }
            }
            // ApplyFilter overwrites its input, and both formants need the same unfiltered source.
            var formant1 = (float[])chunk.Clone();
            ApplyFilter(formant1, new Filter("bandpass", f1, f1, 6f), Rate);
            ApplyFilter(chunk, new Filter("bandpass", f2, f2, 8f), Rate);
            // The release takes at most a third of the syllable, so short ones are not all fade.
            var env = new Envelope(0.01f, 0f, 0f, 1f, Math.Min(0.04f, per / (float)Rate / 3f), 1f);
            for (var i = 0; i < per; i++)
            {
                chunk[i] = (formant1[i] * 1.6f) + chunk[i];
            }
            ApplyEnvelope(chunk, env, Rate);
            Array.Copy(chunk, 0, buffer, start, Math.Min(per, buffer.Length - start));
        }
    }

    /// <summary>
    /// Walks the tokens with a running time in seconds. The tones of a chord start together and a
    /// rest only moves the time on; whatever passes the end of the buffer is dropped.
    /// </summary>
    private void RenderNotes(Layer layer, float[] buffer)
    {
        var beat = 60f / layer.Tempo;
        var time = 0f;
        foreach (var token in layer.Notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            var beats = parts.Length > 1 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : 1f;
            var duration = beats * beat;
            if (parts[0] != "r")
            {
                foreach (var note in parts[0].Split('+'))
                {
                    var n = (int)(duration * Rate);
                    var tone = new float[n];
                    RenderTone(new Layer { Wave = layer.Wave, Freq = NoteFrequency(note), VibratoRate = layer.VibratoRate, VibratoDepth = layer.VibratoDepth }, tone, 0f);
                    ApplyEnvelope(tone, layer.NoteEnv, Rate);
                    var start = (int)(time * Rate);
                    for (var i = 0; i < n && start + i < buffer.Length; i++)
                    {
                        // Halved so that a chord of two tones stays within −1 to 1.
                        buffer[start + i] += tone[i] * 0.5f;
                    }
                }
            }
            time += duration;
        }
    }

    /// <summary>"A4" is 440 Hz; sharps with '#', flats with 'b'.</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2)
        {
            throw new FormatException($"note '{note}': write a letter and an octave, like A4 or F#3");
        }
        // Semitones from the A of the same octave. Octaves begin at C, so C to G lie below that A
        // and B above it.
        var semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException($"note '{note}': the letter must be A to G"),
        };
        var i = 1;
        // Position 0 is the letter, so a 'b' here is a flat: "Bb3" is B lowered by one.
        if (note[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (note[i] == 'b')
        {
            semitone--;
            i++;
        }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"note '{note}': no octave number");
        }
        // F#3 is −4 + 1 − 12 = −15 semitones from A4, about 185 Hz.
        return 440f * MathF.Pow(2f, (semitone + ((octave - 4) * 12)) / 12f);
    }

    private static void ApplyEnvelope(float[] buffer, Envelope env, int rate)
    {
        var n = buffer.Length;
        var attack = (int)(env.Attack * rate);
        var hold = (int)(env.Hold * rate);
        var decay = (int)(env.Decay * rate);
        // The release is counted back from the end of the buffer and capped at its length, so the
        // sound fades out however long the other stages are.
        var release = Math.Min((int)(env.Release * rate), n);
        var releaseStart = n - release;
        for (var i = 0; i < n; i++)
        {
            float level;
            if (i < attack)
            {
                level = i / (float)attack;
            }
            else if (i < attack + hold)
            {
                level = 1f;
            }
            else if (i < attack + hold + decay)
            {
                var t = (i - attack - hold) / (float)decay;
                // Falls from 1 to the sustain level: with sustain 0.2 and curve 1 it is at 0.6
                // halfway.
                level = env.Sustain + ((1f - env.Sustain) * MathF.Pow(1f - t, env.Curve));
            }
            else
            {
                level = env.Sustain;
            }
            if (i >= releaseStart && release > 0)
            {
                // Multiplies the level instead of replacing it, so a release that overlaps the
                // attack or decay causes no jump.
                level *= MathF.Pow(1f - ((i - releaseStart) / (float)release), env.Curve);
            }
            buffer[i] *= level;
        }
    }

    private static void ApplyFilter(float[] buffer, Filter filter, int rate)
    {
        // The last two inputs and outputs, which the recursion below needs; they start at silence.
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        // Highest cutoff allowed, 100 Hz under half the sample rate: 10925 Hz at a rate of 22050.
        var nyquist = (rate * 0.5f) - 100f;
        for (var i = 0; i < buffer.Length; i++)
        {
            // The coefficients follow the sweep in steps of 32 samples, which saves the costly
            // sines and powers. Sample 0 always passes here, so they are set before first use.
            if ((i & 31) == 0)
            {
                var t = i / (float)buffer.Length;
                var f = Math.Clamp(filter.Freq * MathF.Pow(filter.To / filter.Freq, t), 20f, nyquist);
                var w = 2.0 * Math.PI * f / rate;
                var alpha = Math.Sin(w) / (2.0 * filter.Q);
                var cos = Math.Cos(w);
                var a0 = 1.0 + alpha;
                switch (filter.Type)
                {
                    case "highpass":
                        b0 = (1.0 + cos) / 2.0;
                        b1 = -(1.0 + cos);
                        b2 = b0;
                        break;
                    case "bandpass":
                        b0 = alpha;
                        b1 = 0.0;
                        b2 = -alpha;
                        break;
                    default:
                        b0 = (1.0 - cos) / 2.0;
                        b1 = 1.0 - cos;
                        b2 = b0;
                        break;
                }
                // Scaled by a0 once here, so the recursion can leave it out.
                b0 /= a0;
                b1 /= a0;
                b2 /= a0;
                a1 = -2.0 * cos / a0;
                a2 = (1.0 - alpha) / a0;
            }
            double x = buffer[i];
            var y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            // The older values must be moved first, or they would be overwritten before being
            // kept.
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            buffer[i] = (float)y;
        }
    }

    /// <summary>A small seeded generator, so that a recipe always sounds the same.</summary>
    private sealed class Noise(uint seed)
    {
        /// <summary>
        /// The state must not be 0, because the shifts below would then stay at 0.
        /// </summary>
        private uint state = seed == 0 ? 0x9E3779B9u : seed * 2654435761u;

        public float NextFloat()
        {
            var x = state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            state = x == 0 ? 1u : x;
            // The top 24 bits fit a float exactly, so the result runs from 0 to just under 1 and
            // never rounds up to 1.
            return (x >> 8) * (1f / 16777216f);
        }
    }
}
