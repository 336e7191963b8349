/*
 * Turns clip text into an AnimationClip in one pass over the lines. Load reads the file and hands
 * its text to Parse, which splits each line with Tokenize and acts on the first token: a number
 * means a key for the open Block, a keyword means a directive. A track, curve or param line opens
 * a Block; the next directive or the end of the text closes it through Finish, which builds the
 * KeyTrack and sets it on the clip. The first error ends parsing with an exception, so a caller
 * gets a finished clip or none.
 */
using System.Globalization;

namespace Ferngate.Engine;

/// <summary>
/// Reads the clip text format of <c>data/clips/FORMAT.md</c>. Errors are <see cref="AnimationFormatException"/>s
/// naming the file, the line and the field.
/// </summary>
public static class AnimationClipLoader
{
    /// <summary>Loads a clip file; <paramref name="resourcePath"/> ("humanoid/walk") becomes the clip's resource path.</summary>
    public static AnimationClip Load(string fullPath, string resourcePath)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimationFormatException(fullPath, 0, "file", $"cannot be read ({e.Message})");
        }
        return Parse(text, fullPath, resourcePath);
    }

    /// <param name="text">The clip file's contents.</param>
    /// <param name="source">The name used in error messages (usually the file path).</param>
    /// <param name="resourcePath">The clip's resource path, as it is loaded by.</param>
    public static AnimationClip Parse(string text, string source, string resourcePath = "")
    {
        var clip = new AnimationClip(DefaultName(resourcePath, source)) { ResourcePath = resourcePath };
        Block? block = null;
        // Holds the field text of each track, curve and param header met so far. The channel goes
        // in lower-cased but names as written, so "Hips Position" and "Hips position" clash while
        // "hips position" is a different track.
        var seen = new HashSet<string>();
        var lineNumber = 0;
        var tokens = new List<string>();
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            Tokenize(line, tokens, source, lineNumber);
            if (tokens.Count == 0)
            {
                continue;
            }
            // Tested before the keywords, so a line that starts like a number is taken as a key
            // and never reported as an unknown directive.
            if (IsNumber(tokens[0]))
            {
                if (block is null)
                {
                    throw Error(source, lineNumber, "key", "a key line must follow a track, curve or param line");
                }
                block.AddKey(tokens, lineNumber);
                continue;
            }
            // A directive of any kind ends the open block, even one such as wrap that opens none.
            // Clearing block afterwards keeps it from being finished twice and makes a key after,
            // say, an event line an error; blank and comment lines do not interrupt a block.
            Finish(block, clip);
            block = null;
            var keyword = tokens[0].ToLowerInvariant();
            switch (keyword)
            {
                case "clip":
                    Expect(tokens, 2, 2, source, lineNumber, "clip", "clip NAME");
                    clip.Name = tokens[1];
                    break;
                case "length":
                    Expect(tokens, 2, 2, source, lineNumber, "length", "length SECONDS");
                    var length = Number(tokens[1], source, lineNumber, "length");
                    if (length <= 0f)
                    {
                        throw Error(source, lineNumber, "length", $"must be above 0 (got {tokens[1]})");
                    }
                    // A length set here takes the place of the one AnimationClip derives from its
                    // last key.
                    clip.Length = length;
                    break;
                case "framerate":
                    Expect(tokens, 2, 2, source, lineNumber, "framerate", "framerate FRAMES_PER_SECOND");
                    // Raised to at least 1 because a clip with no length and no key after time 0
                    // lasts 1 / FrameRate seconds, which needs a divisor above zero.
                    clip.FrameRate = Math.Max(1f, Number(tokens[1], source, lineNumber, "framerate"));
                    break;
                case "wrap":
                    Expect(tokens, 2, 2, source, lineNumber, "wrap", "wrap once|loop|pingpong|clamp");
                    clip.WrapMode = ParseWrap(tokens[1]) ?? throw Error(source, lineNumber, "wrap",
                        $"'{tokens[1]}' is not one of once, loop, pingpong, clamp");
                    break;
                case "loop":
                    Expect(tokens, 1, 1, source, lineNumber, "loop", "loop (no value)");
                    // Shorthand for "wrap loop". Neither form is checked for repeats, so the later
                    // line wins.
                    clip.WrapMode = WrapMode.Loop;
                    break;
                case "track":
                    {
                        Expect(tokens, 3, 4, source, lineNumber, "track", "track BONE position|rotation|scale [linear|smooth|step]");
                        var channel = tokens[2].ToLowerInvariant() switch
                        {
                            "position" => BoneChannel.Position,
                            "rotation" => BoneChannel.Rotation,
                            "scale" => BoneChannel.Scale,
                            _ => throw Error(source, lineNumber, $"track '{tokens[1]}' channel", $"'{tokens[2]}' is not position, rotation or scale"),
                        };
                        var field = $"track '{tokens[1]}' {tokens[2].ToLowerInvariant()}";
                        Unique(seen, field, source, lineNumber);
                        // Bone channels are fixed at three values per key, which SetBoneTrack also
                        // demands. The header's line number goes along for the error about a block
                        // without keys.
                        block = new Block(BlockKind.Bone, tokens[1], channel, "", 3, Interpolation(tokens, 3, source, lineNumber, field), field, source, lineNumber);
                        break;
                    }
                case "curve":
                    {
                        Expect(tokens, 3, 4, source, lineNumber, "curve", "curve PATH PROPERTY [linear|smooth|step]");
                        var field = $"curve '{tokens[1]}' {tokens[2]}";
                        Unique(seen, field, source, lineNumber);
                        // Dimension 0 leaves the value count open until the first key sets it.
                        // BoneChannel.Position only fills the argument, since Finish does not read
                        // the channel of a property block.
                        block = new Block(BlockKind.Property, tokens[1], BoneChannel.Position, tokens[2], 0, Interpolation(tokens, 3, source, lineNumber, field), field, source, lineNumber);
                        break;
                    }
                case "param":
                    {
                        Expect(tokens, 2, 3, source, lineNumber, "param", "param NAME [linear|smooth|step]");
                        var field = $"param '{tokens[1]}'";
                        Unique(seen, field, source, lineNumber);
                        block = new Block(BlockKind.Parameter, tokens[1], BoneChannel.Position, "", 1, Interpolation(tokens, 2, source, lineNumber, field), field, source, lineNumber);
                        break;
                    }
                case "event":
                    clip.AddEvent(ParseEvent(tokens, source, lineNumber));
                    break;
                default:
                    throw Error(source, lineNumber, "directive", $"unknown '{tokens[0]}' (expected clip, length, wrap, loop, framerate, track, curve, param or event)");
            }
        }
        // The last block has no directive after it to close it. This must come before the event
        // check, because the clip's length may depend on that block's last key.
        Finish(block, clip);
        foreach (var e in clip.Events)
        {
            if (e.Time > clip.Length + 1e-4f)
            {
                throw Error(source, 0, $"event '{e.FunctionName}' time", $"{e.Time.ToString(CultureInfo.InvariantCulture)} s is past the clip's length {clip.Length.ToString(CultureInfo.InvariantCulture)} s");
            }
        }
        return clip;
    }

    /// <summary>
    /// Gives the name used until a clip line replaces it: the last path segment, with either kind
    /// of slash, less a ".clip" ending. "humanoid/walk" gives "walk", and so does "clips/walk.clip"
    /// when the resource path is empty.
    /// </summary>
    private static string DefaultName(string resourcePath, string source)
    {
        var name = resourcePath.Length > 0 ? resourcePath : source;
        var slash = Math.Max(name.LastIndexOf('/'), name.LastIndexOf('\\'));
        name = slash >= 0 ? name[(slash + 1)..] : name;
        return name.EndsWith(".clip", StringComparison.OrdinalIgnoreCase) ? name[..^5] : name;
    }

    private static AnimationEvent ParseEvent(List<string> tokens, string source, int line)
    {
        Expect(tokens, 3, 4, source, line, "event", "event TIME METHOD [ARGUMENT]");
        var time = Number(tokens[1], source, line, "event time");
        if (time < 0f)
        {
            throw Error(source, line, "event time", $"must not be negative (got {tokens[1]})");
        }
        var e = new AnimationEvent { Time = time, FunctionName = tokens[2] };
        if (tokens.Count == 4)
        {
            var arg = tokens[3];
            // Quotes are looked for first, so "5" in quotes stays text instead of becoming an
            // integer.
            if (arg.StartsWith('"'))
            {
                // Tokenize only emits a token that starts with a quote when it also ends with one,
                // so cutting one character from both ends is within range; an empty pair gives an
                // empty string.
                e.StringParameter = arg[1..^1];
                e.Argument = AnimationEventArgument.String;
            }
            else if (int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            {
                e.IntParameter = i;
                // A whole number fills both parameters, so 3 can also be read as 3.0, though
                // Argument still says Int. A number too large for an int falls through to the
                // float branch.
                e.FloatParameter = i;
                e.Argument = AnimationEventArgument.Int;
            }
            else if (IsNumber(arg))
            {
                e.FloatParameter = Number(arg, source, line, $"event '{e.FunctionName}' argument");
                e.Argument = AnimationEventArgument.Float;
            }
            else
            {
                throw Error(source, line, $"event '{e.FunctionName}' argument", $"'{arg}' is not a number or a \"quoted string\"");
            }
        }
        return e;
    }

    /// <summary>
    /// Returns null for an unknown word so that the caller, which knows the source and line, can
    /// raise the error.
    /// </summary>
    private static WrapMode? ParseWrap(string s) => s.ToLowerInvariant() switch
    {
        "once" => WrapMode.Once,
        "loop" => WrapMode.Loop,
        "pingpong" => WrapMode.PingPong,
        "clamp" or "clampforever" => WrapMode.ClampForever,
        _ => null,
    };

    /// <summary>
    /// The index is the place just after the header's required tokens: 3 for track and curve, 2 for
    /// param. A header that ends before it gets linear.
    /// </summary>
    private static KeyInterpolation Interpolation(List<string> tokens, int index, string source, int line, string field)
    {
        if (tokens.Count <= index)
        {
            return KeyInterpolation.Linear;
        }
        return tokens[index].ToLowerInvariant() switch
        {
            "linear" => KeyInterpolation.Linear,
            "smooth" => KeyInterpolation.Smooth,
            "step" => KeyInterpolation.Step,
            _ => throw Error(source, line, $"{field} interpolation", $"'{tokens[index]}' is not linear, smooth or step"),
        };
    }

    /// <summary>
    /// Does nothing for null, so Parse can call it at each directive whether or not a block is
    /// open. Build throws when the block has no keys, so an empty header never reaches the clip.
    /// </summary>
    private static void Finish(Block? block, AnimationClip clip)
    {
        if (block is null)
        {
            return;
        }
        var keys = block.Build();
        switch (block.Kind)
        {
            case BlockKind.Bone:
                clip.SetBoneTrack(block.Target, block.Channel, keys);
                break;
            case BlockKind.Property:
                clip.SetPropertyTrack(block.Target, block.Property, keys);
                break;
            default:
                clip.SetParameterTrack(block.Target, keys);
                break;
        }
    }

    /// <summary>
    /// Stops a repeated header here, because the clip's Set methods would otherwise quietly replace
    /// the earlier track.
    /// </summary>
    private static void Unique(HashSet<string> seen, string field, string source, int line)
    {
        if (!seen.Add(field))
        {
            throw Error(source, line, field, "appears twice");
        }
    }

    /// <summary>
    /// Both limits count the keyword itself, so "clip NAME" is 2.
    /// </summary>
    private static void Expect(List<string> tokens, int min, int max, string source, int line, string field, string usage)
    {
        if (tokens.Count < min || tokens.Count > max)
        {
            throw Error(source, line, field, $"expected '{usage}'");
        }
    }

    /// <summary>
    /// Looks at no more than the first two characters, to sort tokens rather than validate them.
    /// "-.5" and "1abc" both count as numbers, and Number then rejects the second with a message
    /// about the number; a lone "-" or "." does not count.
    /// </summary>
    private static bool IsNumber(string token) =>
        token.Length > 0 && (char.IsAsciiDigit(token[0]) || ((token[0] is '-' or '+' or '.') && token.Length > 1 && (char.IsAsciiDigit(token[1]) || token[1] == '.')));

    /// <summary>
    /// Parses with the invariant culture, so the decimal mark is a point on every machine.
    /// Exponents such as 1e-3 are accepted; NaN, infinity and values too large for a float are
    /// refused.
    /// </summary>
    private static float Number(string token, string source, int line, string field)
    {
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw Error(source, line, field, $"'{token}' is not a number");
        }
        return value;
    }

    /// <summary>
    /// Refills the caller's list, so tokens from the previous line are gone after this call. A
    /// blank or comment-only line leaves it empty.
    /// </summary>
    private static void Tokenize(string line, List<string> tokens, string source, int lineNumber)
    {
        tokens.Clear();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            if (c == '#')
            {
                // Tokens found before the # are kept. It also ends a bare word, so "Hips#left"
                // yields "Hips", but inside quotes it is ordinary text.
                return;
            }
            if (c == '"')
            {
                var end = line.IndexOf('"', i + 1);
                if (end < 0)
                {
                    throw Error(source, lineNumber, "text", "a quoted string is not closed");
                }
                // The quotes stay on the token so that ParseEvent can tell text from a number.
                tokens.Add(line[i..(end + 1)]);
                i = end + 1;
                continue;
            }
            var start = i;
            // Only white space or # ends a bare word; a quote in the middle of one is an ordinary
            // character.
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
            {
                i++;
            }
            tokens.Add(line[start..i]);
        }
    }

    private static AnimationFormatException Error(string source, int line, string field, string problem) =>
        new(source, line, field, problem);

    private enum BlockKind
    {
        Bone,
        Property,
        Parameter,
    }

    /// <summary>
    /// Collects the keys under one header line until Finish turns them into a track. Target is the
    /// bone, object path or parameter name, depending on the kind.
    /// </summary>
    private sealed class Block(BlockKind kind, string target, BoneChannel channel, string property, int dimension,
        KeyInterpolation interpolation, string field, string source, int line)
    {
        private readonly List<float> times = [];
        /// <summary>
        /// Values lie flat, dimension of them for each entry in times: two keys of a bone track
        /// make 2 times and 6 values.
        /// </summary>
        private readonly List<float> values = [];
        /// <summary>
        /// A field of its own because AddKey replaces a 0 with the count found on the first key.
        /// </summary>
        private int dimension = dimension;

        public BlockKind Kind => kind;

        public string Target => target;

        public BoneChannel Channel => channel;

        public string Property => property;

        public void AddKey(List<string> tokens, int keyLine)
        {
            // The first token is the time, so "0.5 0 90 0" has a count of 3.
            var count = tokens.Count - 1;
            if (dimension == 0)
            {
                if (count is < 1 or > 4)
                {
                    throw Error(source, keyLine, $"{field} key", $"expected a time and one to four values, got {count} values");
                }
                dimension = count;
            }
            if (count != dimension)
            {
                throw Error(source, keyLine, $"{field} key", $"expected a time and {dimension} value{(dimension == 1 ? "" : "s")}, got {count}");
            }
            var time = Number(tokens[0], source, keyLine, $"{field} key time");
            // Keys must come in time order, though two may share a time. Once one key is in, this
            // test also catches negative times, so the next one matters for the first key.
            if (times.Count > 0 && time < times[^1])
            {
                throw Error(source, keyLine, $"{field} key time", $"{tokens[0]} comes before the previous key's {times[^1].ToString(CultureInfo.InvariantCulture)}");
            }
            if (time < 0f)
            {
                throw Error(source, keyLine, $"{field} key time", $"must not be negative (got {tokens[0]})");
            }
            times.Add(time);
            for (var i = 1; i < tokens.Count; i++)
            {
                values.Add(Number(tokens[i], source, keyLine, $"{field} value {i}"));
            }
        }

        public KeyTrack Build()
        {
            if (times.Count == 0)
            {
                // Points at the header line, as there is no key line to name.
                throw Error(source, line, field, "has no keys");
            }
            return new KeyTrack(dimension, [.. times], [.. values], interpolation);
        }
    }
}
