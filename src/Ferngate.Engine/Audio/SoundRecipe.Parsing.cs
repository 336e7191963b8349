/*
 * Turns the JSON text of a recipe into a SoundRecipe whose settings Render can use without testing
 * them again. Parse reads the top-level fields, then hands each entry of the layer list to
 * ParseLayer, which passes nested objects on to ParseEnvelope, ParseFilter and ParseRepeat.
 * CheckKeys, Num and Str do the shared work of refusing unknown names, wrong kinds and
 * out-of-range numbers, and of filling in defaults. A path such as "layers[2].filter" travels down
 * the calls so that an error message can name the place.
 */
using System.Globalization;
using System.Text.Json;

namespace Ferngate.Engine;

public sealed partial class SoundRecipe
{
    /// <summary>
    /// CheckKeys refuses names that are not listed here, so a new top-level field has to be added
    /// to this list as well as read in Parse.
    /// </summary>
    private static readonly string[] TopKeys = ["rate", "length", "gain", "peak", "seed", "layers", "echo", "drive", "loop"];

    /// <summary>
    /// One list serves all four layer types, so a noise layer may carry "notes" or "syllables";
    /// they are read and checked but do not change its sound.
    /// </summary>
    private static readonly string[] LayerKeys = ["type", "at", "length", "gain", "env", "filter", "repeat", "color", "crackle", "wave", "freq", "to", "glide", "vibrato", "pitch", "syllables", "inflect", "tempo", "notes", "noteEnv", "note"];

    /// <summary>Reads the JSON form; a bad value throws <see cref="FormatException"/> naming the field.</summary>
    public static SoundRecipe Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON: {e.Message}", e);
        }
        // The elements read below belong to the document and are unusable once it is disposed, so
        // everything kept in the recipe is a number or string taken out inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("a recipe is a JSON object");
            }
            CheckKeys(root, TopKeys, "recipe");
            // Whole-number fields go through the same float reader and lose their fraction in the
            // cast: a rate of 22050.7 becomes 22050. An absent length stays null, which tells
            // Render to use the end of the last layer; the fallback 0 is never reached.
            var r = new SoundRecipe
            {
                Rate = (int)Num(root, "rate", 22050, "recipe", 8000, 96000),
                Length = root.TryGetProperty("length", out _) ? Num(root, "length", 0, "recipe", 0.001f, 120f) : null,
                Gain = Num(root, "gain", 1f, "recipe", 0f, 16f),
                Peak = Num(root, "peak", 0f, "recipe", 0f, 1f),
                Seed = (int)Num(root, "seed", 1, "recipe", int.MinValue, int.MaxValue),
                Drive = Num(root, "drive", 0f, "recipe", 0f, 1f),
                LoopBlend = Num(root, "loop", 0f, "recipe", 0f, 5f),
            };
            if (root.TryGetProperty("echo", out var echo))
            {
                CheckKeys(echo, ["delay", "feedback", "mix"], "echo");
                // Feedback is held below 1 so that each echo is weaker than the one before it and
                // the tail dies away.
                r.EchoEffect = new Echo(Num(echo, "delay", 0.15f, "echo", 0.001f, 5f), Num(echo, "feedback", 0.3f, "echo", 0f, 0.95f), Num(echo, "mix", 0.3f, "echo", 0f, 1f));
            }
            // An empty list is refused here because the Max over the layers, below and in Render,
            // throws on an empty sequence.
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
            {
                throw new FormatException("recipe.layers: a list of at least one layer is needed");
            }
            var list = new List<Layer>();
            var i = 0;
            foreach (var l in layers.EnumerateArray())
            {
                list.Add(ParseLayer(l, $"layers[{i++}]"));
            }
            r.Layers = list;
            // Same rule for the length as in Render. With an explicit length the layers' own ends
            // do not count, since Render cuts them there. Without one, a layer at 100 s lasting 10
            // s and repeated 1000 times every 60 s would end at 100 + 10 + 999 × 60 = 60050 s.
            var end = r.Length ?? list.Max(l => l.End);
            if (end > MaxSeconds)
            {
                // Repeats can push the end far past any one field's limit; the clip must still fit in memory.
                throw new FormatException($"recipe: the layers end at {end.ToString(CultureInfo.InvariantCulture)} s, past the {MaxSeconds.ToString(CultureInfo.InvariantCulture)} s a recipe may last");
            }
            return r;
        }
    }

    /// <summary>
    /// Reads every field whatever the layer's type, so a misspelt wave is refused even in a noise
    /// layer. Checks that involve two fields, such as a notes layer needing notes, come on top of
    /// the ranges.
    /// </summary>
    private static Layer ParseLayer(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{path}: a layer is a JSON object");
        }
        CheckKeys(e, LayerKeys, path);
        var type = Str(e, "type", "noise", path);
        // The renderer's switches have a default branch and would quietly play a misspelt type as
        // notes, a misspelt color as white and a misspelt wave as sine, so the names are checked
        // here and below.
        if (type is not ("noise" or "tone" or "voice" or "notes"))
        {
            throw new FormatException($"{path}.type: '{type}' is not noise, tone, voice or notes");
        }
        var color = Str(e, "color", "white", path);
        if (color is not ("white" or "pink" or "brown"))
        {
            throw new FormatException($"{path}.color: '{color}' is not white, pink or brown");
        }
        var wave = Str(e, "wave", "sine", path);
        if (wave is not ("sine" or "square" or "saw" or "triangle"))
        {
            throw new FormatException($"{path}.wave: '{wave}' is not sine, square, saw or triangle");
        }
        var notes = Str(e, "notes", "", path);
        var tempo = Num(e, "tempo", 100f, path, 10f, 2000f);
        // A notes layer without a length lasts as long as its notes do. Empty notes give the 0.001
        // s minimum here and are refused just after.
        var length = type == "notes" && !e.TryGetProperty("length", out _) ? NotesLength(notes, tempo, path) : Num(e, "length", 0.2f, path, 0.001f, 120f);
        if (type == "notes" && notes.Length == 0)
        {
            throw new FormatException($"{path}.notes: a notes layer needs notes, like \"C4:1 E4+G4:2 r:1\"");
        }
        // A depth of 0 switches vibrato off in RenderTone, so a layer without the field keeps a
        // steady pitch.
        float vibratoRate = 0f, vibratoDepth = 0f;
        if (e.TryGetProperty("vibrato", out var vib))
        {
            if (vib.ValueKind != JsonValueKind.Array || vib.GetArrayLength() != 2)
            {
                throw new FormatException($"{path}.vibrato: write [rate in Hz, depth as a fraction]");
            }
            vibratoRate = vib[0].GetSingle();
            vibratoDepth = vib[1].GetSingle();
        }
        var glide = Str(e, "glide", "exp", path);
        if (glide is not ("exp" or "linear"))
        {
            throw new FormatException($"{path}.glide: '{glide}' is not exp or linear");
        }
        // An absent "env" gives the same envelope as an empty object. An absent "noteEnv" does
        // not: once the object is present, its missing fields take ParseEnvelope's defaults, not
        // the ones written here. A "to" of 0 means no glide.
        var layer = new Layer
        {
            Type = type,
            At = Num(e, "at", 0f, path, 0f, 120f),
            Length = length,
            Gain = Num(e, "gain", 1f, path, 0f, 16f),
            Env = e.TryGetProperty("env", out var env) ? ParseEnvelope(env, path + ".env") : new Envelope(0.002f, 0f, 0f, 1f, 0.01f, 1f),
            NoteEnv = e.TryGetProperty("noteEnv", out var ne) ? ParseEnvelope(ne, path + ".noteEnv") : new Envelope(0.01f, 0f, 0.2f, 0.6f, 0.1f, 1f),
            Filter = e.TryGetProperty("filter", out var f) ? ParseFilter(f, path + ".filter") : null,
            Repeat = e.TryGetProperty("repeat", out var rep) ? ParseRepeat(rep, path + ".repeat") : null,
            Color = color,
            Crackle = Num(e, "crackle", 0f, path, 0f, 1f),
            Wave = wave,
            Freq = Num(e, "freq", 440f, path, 1f, 20000f),
            To = Num(e, "to", 0f, path, 0f, 20000f),
            ExpGlide = glide == "exp",
            VibratoRate = vibratoRate,
            VibratoDepth = vibratoDepth,
            Pitch = Num(e, "pitch", 130f, path, 30f, 2000f),
            Syllables = Str(e, "syllables", "a", path),
            Inflect = Num(e, "inflect", 0f, path, -24f, 24f),
            Tempo = tempo,
            Notes = notes,
        };
        // RenderVoice divides the layer's samples by the number of syllables, so there must be at
        // least one.
        if (type == "voice" && string.IsNullOrWhiteSpace(layer.Syllables))
        {
            throw new FormatException($"{path}.syllables: a voice layer needs syllables, like \"ye sir\"");
        }
        // Each note name is converted once and the result dropped, so that a bad name fails on
        // loading and not in the middle of rendering. "r" is a rest and has no pitch to check.
        if (type == "notes")
        {
            foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var name = token.Split(':')[0];
                if (name != "r")
                {
                    foreach (var n in name.Split('+'))
                    {
                        try
                        {
                            _ = NoteFrequency(n);
                        }
                        catch (FormatException x)
                        {
                            throw new FormatException($"{path}.notes: {x.Message}", x);
                        }
                    }
                }
            }
        }
        return layer;
    }

    /// <summary>
    /// Adds up the beats and converts them to seconds; a chord counts once and a token without ':'
    /// is one beat. "C4:1 E4+G4:2 r:1" has 4 beats, which at tempo 100 is 4 × 60 / 100 = 2.4 s.
    /// </summary>
    private static float NotesLength(string notes, float tempo, string path)
    {
        var beats = 0f;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            if (parts.Length > 1 && !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                throw new FormatException($"{path}.notes: '{token}' has no number of beats after ':'");
            }
            beats += parts.Length > 1 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : 1f;
        }
        return MathF.Max(0.001f, beats * 60f / tempo);
    }

    private static Envelope ParseEnvelope(JsonElement e, string path)
    {
        CheckKeys(e, ["attack", "hold", "decay", "sustain", "release", "curve"], path);
        // The default sustain depends on whether a decay is given: with one the sound falls to
        // silence, without one it stays at full level until the release.
        return new Envelope(Num(e, "attack", 0.002f, path, 0f, 60f), Num(e, "hold", 0f, path, 0f, 60f), Num(e, "decay", 0f, path, 0f, 60f),
            Num(e, "sustain", e.TryGetProperty("decay", out _) ? 0f : 1f, path, 0f, 1f), Num(e, "release", 0.01f, path, 0f, 60f), Num(e, "curve", 1f, path, 0.1f, 10f));
    }

    private static Filter ParseFilter(JsonElement e, string path)
    {
        CheckKeys(e, ["type", "freq", "to", "q"], path);
        var type = Str(e, "type", "lowpass", path);
        if (type is not ("lowpass" or "highpass" or "bandpass"))
        {
            throw new FormatException($"{path}.type: '{type}' is not lowpass, highpass or bandpass");
        }
        var freq = Num(e, "freq", 1000f, path, 20f, 20000f);
        // Without "to" the sweep ends where it starts, so the cutoff stays put. The lower limits
        // keep the frequency ratio and the division by q in ApplyFilter finite.
        return new Filter(type, freq, Num(e, "to", freq, path, 20f, 20000f), Num(e, "q", 0.707f, path, 0.1f, 40f));
    }

    private static Repeat ParseRepeat(JsonElement e, string path)
    {
        CheckKeys(e, ["count", "every", "decay", "jitter"], path);
        // The count includes the first copy, so 2 means one repetition.
        return new Repeat((int)Num(e, "count", 2f, path, 1f, 1000f), Num(e, "every", 0.1f, path, 0f, 60f), Num(e, "decay", 1f, path, 0f, 4f), Num(e, "jitter", 0f, path, 0f, 10f));
    }

    /// <summary>
    /// Also proves that the element is an object, which the TryGetProperty calls that follow depend
    /// on. Names are compared exactly, so "Gain" is unknown where "gain" is allowed.
    /// </summary>
    private static void CheckKeys(JsonElement e, string[] allowed, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{path}: expected a JSON object");
        }
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw new FormatException($"{path}.{p.Name}: unknown field (known: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Only an absent field takes the fallback, and the fallback itself is not range-checked; an
    /// explicit null is refused as a wrong kind.
    /// </summary>
    private static float Num(JsonElement e, string key, float fallback, string path, float min, float max)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw new FormatException($"{path}.{key}: expected a number, got {v.ValueKind}");
        }
        var d = v.GetDouble();
        if (d < min || d > max)
        {
            throw new FormatException($"{path}.{key}: {d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        }
        return (float)d;
    }

    private static string Str(JsonElement e, string key, string fallback, string path)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"{path}.{key}: expected a string, got {v.ValueKind}");
        }
        // The kind was checked to be a string above, so the result cannot be null.
        return v.GetString()!;
    }
}
