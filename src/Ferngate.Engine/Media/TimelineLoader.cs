/*
 * Turns timeline text into a TimelineAsset, line by line, and reports bad data as a
 * TimelineFormatException. Load reads the file and hands its text to Parse, where Tokenize splits
 * each line and the first word picks what to do. Lines such as range, play, clip or a pose key go
 * to the track opened by the latest track line, so their order in the file matters. Count, Number,
 * Time and Expect check the tokens and throw, which ends parsing at the first problem. A last pass
 * over the finished tracks rejects those left without content.
 */
using System.Globalization;
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>Bad timeline data: names the file, the line (0 when unknown) and the field.</summary>
public sealed class TimelineFormatException : FormatException
{
    public TimelineFormatException(string file, int line, string field, string problem)
        : base(line > 0 ? $"{file}:{line}: {field}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
        Line = line;
        Field = field;
    }

    public TimelineFormatException()
        : this("", 0, "", "bad timeline data")
    {
    }

    public TimelineFormatException(string message)
        : this("", 0, "", message)
    {
    }

    /// <summary>
    /// Passes the message on unchanged, without the file and field prefix. Line stays 0, meaning
    /// unknown.
    /// </summary>
    public TimelineFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "";
        Field = "";
    }

    public string File { get; }

    public int Line { get; }

    public string Field { get; }
}

/// <summary>Reads the timeline text format of <c>data/timelines/FORMAT.md</c>.</summary>
public static class TimelineLoader
{
    public static TimelineAsset Load(string fullPath, string resourcePath)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TimelineFormatException(fullPath, 0, "file", $"cannot be read ({e.Message})");
        }
        return Parse(text, fullPath, resourcePath);
    }

    /// <param name="text">The timeline file's contents.</param>
    /// <param name="source">The name used in messages (usually the file path).</param>
    /// <param name="resourcePath">The timeline's resource path, as it is loaded by.</param>
    public static TimelineAsset Parse(string text, string source, string resourcePath = "")
    {
        // "scenes/intro" gives "intro". Without a slash LastIndexOf returns -1, so the slice
        // starts at 0 and takes the whole path. A timeline line in the text replaces this name
        // later.
        var name = resourcePath.Length > 0 ? resourcePath[(resourcePath.LastIndexOf('/') + 1)..] : Path.GetFileNameWithoutExtension(source);
        var asset = new TimelineAsset(name) { Source = source };
        // The track that item lines are added to; null before the first track line and again after
        // a signal line.
        TimelineTrack? track = null;
        // One list serves all lines, as Tokenize clears it each time; code that needs a token
        // later must keep the string, not the list.
        var tokens = new List<string>();
        var lineNumber = 0;
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            Tokenize(line, tokens);
            // Blank and comment-only lines are skipped after being counted, so the numbers in
            // messages match the file.
            if (tokens.Count == 0)
            {
                continue;
            }
            var word = tokens[0];
            // A key line has no directive word and is known by its leading number. No directive
            // starts with a digit, sign or point, so the two cannot be confused.
            if (IsNumber(word))
            {
                if (track is null)
                {
                    throw new TimelineFormatException(source, lineNumber, "key", "a key line must follow a camera, animation or fade track");
                }
                Key(track, tokens, source, lineNumber);
                continue;
            }
            switch (word)
            {
                case "timeline":
                    Count(tokens, 2, 2, source, lineNumber, "timeline", "timeline NAME");
                    asset.Name = tokens[1];
                    break;
                case "duration":
                    Count(tokens, 2, 2, source, lineNumber, "duration", "duration SECONDS");
                    var duration = Number(tokens[1], source, lineNumber, "duration");
                    // Not compared with the times of items, which may come before or after this
                    // line in the file.
                    if (duration <= 0f)
                    {
                        throw new TimelineFormatException(source, lineNumber, "duration", $"must be above 0 (got {tokens[1]})");
                    }
                    asset.Duration = duration;
                    break;
                case "wrap":
                    Count(tokens, 2, 2, source, lineNumber, "wrap", "wrap none|hold|loop");
                    asset.WrapMode = tokens[1] switch
                    {
                        "none" => DirectorWrapMode.None,
                        "hold" => DirectorWrapMode.Hold,
                        "loop" => DirectorWrapMode.Loop,
                        _ => throw new TimelineFormatException(source, lineNumber, "wrap", $"'{tokens[1]}' is not none, hold or loop"),
                    };
                    break;
                case "track":
                    track = Track(tokens, source, lineNumber);
                    asset.Tracks.Add(track);
                    break;
                case "signal":
                    Count(tokens, 4, 4, source, lineNumber, "signal", "signal TIME RECEIVER METHOD");
                    // The receiver and method are taken as written; whether they exist is found
                    // out when the director binds or plays. The line number goes along for its
                    // warnings.
                    asset.Signals.Add(new TimelineSignal(Time(tokens[1], source, lineNumber, "signal time"), tokens[2], tokens[3], lineNumber));
                    // Closes the open track: a range or key line after a signal is an error until
                    // another track line comes. The timeline, duration and wrap lines leave the
                    // track open.
                    track = null;
                    break;
                case "range":
                    {
                        var t = Expect(track, TimelineTrackKind.Activation, word, source, lineNumber);
                        Count(tokens, 3, 3, source, lineNumber, "range", "range START END");
                        var start = Time(tokens[1], source, lineNumber, "range start");
                        var end = Time(tokens[2], source, lineNumber, "range end");
                        // An empty range such as "range 2 2" is refused as well as a reversed one.
                        // Ranges may overlap and come in any order.
                        if (end <= start)
                        {
                            throw new TimelineFormatException(source, lineNumber, "range end", $"{tokens[2]} is not after the start {tokens[1]}");
                        }
                        t.Ranges.Add((start, end));
                        break;
                    }
                case "play":
                    {
                        var t = Expect(track, TimelineTrackKind.Animation, word, source, lineNumber);
                        Count(tokens, 3, 4, source, lineNumber, "play", "play TIME STATE [FADE]");
                        var fade = tokens.Count == 4 ? Number(tokens[3], source, lineNumber, "play fade") : 0f;
                        // A negative fade becomes 0, which the director treats as a plain start
                        // without a cross-fade.
                        t.Plays.Add((Time(tokens[1], source, lineNumber, "play time"), tokens[2], MathF.Max(0f, fade)));
                        break;
                    }
                case "set":
                    {
                        var t = Expect(track, TimelineTrackKind.Animation, word, source, lineNumber);
                        Count(tokens, 4, 4, source, lineNumber, "set", "set TIME PARAMETER VALUE");
                        // Number is called only for its check and its result is dropped, since the
                        // value is stored as text. "True" with a capital is neither word nor
                        // number, so it is refused.
                        if (tokens[3] is not ("true" or "false"))
                        {
                            Number(tokens[3], source, lineNumber, "set value");
                        }
                        t.Sets.Add((Time(tokens[1], source, lineNumber, "set time"), tokens[2], tokens[3]));
                        break;
                    }
                case "clip":
                    {
                        var t = Expect(track, TimelineTrackKind.Audio, word, source, lineNumber);
                        Count(tokens, 3, 4, source, lineNumber, "clip", "clip TIME SOUND [VOLUME]");
                        var volume = tokens.Count == 4 ? Number(tokens[3], source, lineNumber, "clip volume") : 1f;
                        // A volume of 1.5 is stored as 1 and a negative one as 0, without an
                        // error.
                        t.Clips.Add((Time(tokens[1], source, lineNumber, "clip time"), tokens[2], Math.Clamp(volume, 0f, 1f), lineNumber));
                        break;
                    }
                case "cut":
                    {
                        var t = Expect(track, TimelineTrackKind.Cut, word, source, lineNumber);
                        Count(tokens, 3, 3, source, lineNumber, "cut", "cut TIME CAMERA");
                        var time = Time(tokens[1], source, lineNumber, "cut time");
                        // Looking at the last cut is enough, because each earlier one passed the
                        // same test. Equal times are allowed.
                        if (t.Cuts.Count > 0 && time < t.Cuts[^1].Time)
                        {
                            throw new TimelineFormatException(source, lineNumber, "cut time", $"{tokens[1]} comes before the previous cut");
                        }
                        t.Cuts.Add((time, tokens[2]));
                        break;
                    }
                default:
                    // Words are matched by exact case, so "Track" ends up here too.
                    throw new TimelineFormatException(source, lineNumber, "directive",
                        $"unknown '{word}' (expected timeline, duration, wrap, track, signal, range, play, set, clip, cut or a key line)");
            }
        }
        // Can only be checked once all lines are read, as a track's items follow its own line.
        foreach (var t in asset.Tracks)
        {
            // The last arm serves fade tracks. A new track kind needs an arm of its own, or it
            // would be judged by its Alphas.
            var empty = t.Kind switch
            {
                TimelineTrackKind.Activation => t.Ranges.Count == 0,
                TimelineTrackKind.Animation => t.Pose is not { Count: > 0 } && t.Plays.Count == 0 && t.Sets.Count == 0,
                TimelineTrackKind.Audio => t.Clips.Count == 0,
                TimelineTrackKind.Camera => t.Pose is not { Count: > 0 },
                TimelineTrackKind.Cut => t.Cuts.Count == 0,
                _ => t.Alphas.Count == 0,
            };
            if (empty)
            {
                // Reports the line where the track was opened, not the last line read.
                throw new TimelineFormatException(source, t.Line, $"track {t.Describe}", "has nothing in it");
            }
        }
        return asset;
    }

    private static TimelineTrack Track(List<string> tokens, string source, int line)
    {
        // Guards the read of tokens[1] below; the exact count depends on the kind and is checked
        // later.
        if (tokens.Count < 2)
        {
            throw new TimelineFormatException(source, line, "track", "expected 'track KIND TARGET [linear|smooth|step]'");
        }
        var kind = tokens[1] switch
        {
            "activation" => TimelineTrackKind.Activation,
            "animation" => TimelineTrackKind.Animation,
            "audio" => TimelineTrackKind.Audio,
            "camera" => TimelineTrackKind.Camera,
            "cut" => TimelineTrackKind.Cut,
            "fade" => TimelineTrackKind.Fade,
            _ => throw new TimelineFormatException(source, line, "track kind", $"'{tokens[1]}' is not activation, animation, audio, camera, cut or fade"),
        };
        var posed = kind is TimelineTrackKind.Animation or TimelineTrackKind.Camera;
        if (kind == TimelineTrackKind.Cut)
        {
            Count(tokens, 2, 2, source, line, "track cut", "track cut (the cameras are named by its cut lines)");
            // The target "." only fills the constructor's parameter: the director does not resolve
            // it for cut tracks.
            return new TimelineTrack(kind, ".", line);
        }
        // The fourth word, the ease, is accepted only on tracks that take pose keys.
        Count(tokens, 3, posed ? 4 : 3, source, line, $"track {tokens[1]}", posed ? $"track {tokens[1]} TARGET [linear|smooth|step]" : $"track {tokens[1]} TARGET");
        var track = new TimelineTrack(kind, tokens[2], line);
        if (posed)
        {
            var ease = tokens.Count == 4 ? tokens[3] switch
            {
                "linear" => PoseEase.Linear,
                "smooth" => PoseEase.Smooth,
                "step" => PoseEase.Step,
                _ => throw new TimelineFormatException(source, line, $"track {tokens[1]} ease", $"'{tokens[3]}' is not linear, smooth or step"),
            } : PoseEase.Linear;
            // Only animation and camera tracks get a Pose. Key relies on its being null to refuse
            // key lines on activation, audio and cut tracks.
            track.Pose = new PoseKeys(ease);
        }
        return track;
    }

    private static void Key(TimelineTrack track, List<string> tokens, string source, int line)
    {
        var time = Time(tokens[0], source, line, "key time");
        var field = $"track {track.Describe} key";
        // Fade keys are handled first because a fade track has no Pose and would be refused below.
        if (track.Kind == TimelineTrackKind.Fade)
        {
            Count(tokens, 2, 2, source, line, field, "TIME ALPHA");
            if (track.Alphas.Count > 0 && time < track.Alphas[^1].Time)
            {
                throw new TimelineFormatException(source, line, $"{field} time", $"{tokens[0]} comes before the previous key");
            }
            track.Alphas.Add((time, Math.Clamp(Number(tokens[1], source, line, $"{field} alpha"), 0f, 1f)));
            return;
        }
        if (track.Pose is not { } pose)
        {
            throw new TimelineFormatException(source, line, field, $"a {track.Kind.ToString().ToLowerInvariant()} track takes no key lines");
        }
        // Time and six pose numbers make 7 tokens; a camera key may add the field of view as an
        // eighth.
        var max = track.Kind == TimelineTrackKind.Camera ? 8 : 7;
        Count(tokens, 7, max, source, line, field, track.Kind == TimelineTrackKind.Camera
            ? "TIME X Y Z PITCH YAW ROLL [FOV]" : "TIME X Y Z PITCH YAW ROLL");
        // Keys must not go back in time, but two may share one, which lets a pose jump.
        if (pose.Count > 0 && time < pose.EndTime)
        {
            throw new TimelineFormatException(source, line, $"{field} time", $"{tokens[0]} comes before the previous key");
        }
        var v = new float[6];
        string[] names = ["x", "y", "z", "pitch", "yaw", "roll"];
        for (var i = 0; i < 6; i++)
        {
            // Offset by one because tokens[0] is the time.
            v[i] = Number(tokens[i + 1], source, line, $"{field} {names[i]}");
        }
        float? fov = tokens.Count == 8 ? Number(tokens[7], source, line, $"{field} fov") : null;
        // The first key decides for the whole track: if it has 7 tokens, a later one with 8 is
        // refused. The director asks HasFieldOfView once per pose, not per key, so a mixture could
        // not be played.
        if (pose.Count > 0 && fov.HasValue != pose.HasFieldOfView)
        {
            throw new TimelineFormatException(source, line, $"{field} fov", "give a field of view on every key of the track or on none");
        }
        pose.Add(time, new Vector3(v[0], v[1], v[2]), new Vector3(v[3], v[4], v[5]), fov);
    }

    /// <summary>
    /// Returns the open track as non-null once its kind fits, so callers can add to it directly.
    /// With no open track the message is the same as for a wrong kind.
    /// </summary>
    private static TimelineTrack Expect(TimelineTrack? track, TimelineTrackKind kind, string word, string source, int line)
    {
        if (track is null || track.Kind != kind)
        {
            throw new TimelineFormatException(source, line, word, $"'{word}' belongs in a {kind.ToString().ToLowerInvariant()} track");
        }
        return track;
    }

    private static void Count(List<string> tokens, int min, int max, string source, int line, string field, string usage)
    {
        // Both limits are inclusive and the directive word counts: "range 1 2" has 3 tokens.
        if (tokens.Count < min || tokens.Count > max)
        {
            throw new TimelineFormatException(source, line, field, $"expected '{usage}'");
        }
    }

    private static float Time(string token, string source, int line, string field)
    {
        var t = Number(token, source, line, field);
        if (t < 0f)
        {
            throw new TimelineFormatException(source, line, field, $"must not be negative (got {token})");
        }
        return t;
    }

    private static float Number(string token, string source, int line, string field)
    {
        // The invariant culture makes "0.5" valid and "0,5" invalid in every locale, and exponents
        // work, so "1e3" is 1000. IsFinite turns away "NaN" and values too large for a float, such
        // as "1e99", which would upset later comparisons of time.
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw new TimelineFormatException(source, line, field, $"'{token}' is not a number");
        }
        return value;
    }

    /// <summary>
    /// Looks at the first two characters at most, so a faulty number still counts as a key line and
    /// gets a fitting message. "-1" passes here and Time reports it as negative; "1.2.3" passes and
    /// Number refuses it. A lone "-" or "." is not a number.
    /// </summary>
    private static bool IsNumber(string token) =>
        token.Length > 0 && (char.IsAsciiDigit(token[0]) || ((token[0] is '-' or '+' or '.') && token.Length > 1 && (char.IsAsciiDigit(token[1]) || token[1] == '.')));

    private static void Tokenize(string line, List<string> tokens)
    {
        tokens.Clear();
        // A "#" starts a comment even inside a word, so "Hit#2" is read as "Hit". There is no
        // quoting, so names can hold neither "#" nor spaces.
        var hash = line.IndexOf('#', StringComparison.Ordinal);
        var body = hash >= 0 ? line[..hash] : line;
        // A null separator splits on white space of all kinds, tabs included, and runs of it leave
        // no empty tokens. The cast picks the char array overload.
        foreach (var part in body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            tokens.Add(part);
        }
    }
}
