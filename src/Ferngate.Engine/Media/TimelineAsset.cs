using System.Numerics;

namespace Ferngate.Engine;

/// <summary>What a director does when its timeline reaches the end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stops at the end (the stopped event follows).</summary>
    None,

    /// <summary>Stays on the last frame, still playing, until stopped.</summary>
    Hold,

    /// <summary>Starts again from 0.</summary>
    Loop,
}

/// <summary>Which clock moves a director.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Scaled game time: slow motion slows it, a time scale of 0 holds it.</summary>
    GameTime,

    /// <summary>Real time, whatever the time scale.</summary>
    UnscaledGameTime,
}

/// <summary>How a keyed pose moves between two keys.</summary>
public enum PoseEase
{
    Linear,

    /// <summary>Eases in and out of every key.</summary>
    Smooth,

    /// <summary>Holds each key until the next (a cut).</summary>
    Step,
}

/// <summary>
/// A scripted sequence: tracks that act on objects found by path from the director's object, and signals at
/// times. Content, read from <c>data/timelines/NAME.timeline</c> (format in that folder's FORMAT.md).
/// </summary>
public sealed class TimelineAsset : EngineObject
{
    private float duration = -1f;

    public TimelineAsset(string name)
    {
        Name = name;
    }

    /// <summary>The file it came from, for messages.</summary>
    public string Source { get; set; } = "";

    public List<TimelineTrack> Tracks { get; } = [];

    public List<TimelineSignal> Signals { get; } = [];

    public DirectorWrapMode WrapMode { get; set; } = DirectorWrapMode.None;

    /// <summary>The length in seconds: as written, or the end of the last track or signal.</summary>
    public float Duration
    {
        get
        {
            if (duration >= 0f)
            {
                return duration;
            }
            var end = 0f;
            foreach (var t in Tracks)
            {
                end = MathF.Max(end, t.End);
            }
            foreach (var s in Signals)
            {
                end = MathF.Max(end, s.Time);
            }
            return end;
        }
        set => duration = value;
    }
}

/// <summary>A method called by name on the behaviours of an object at a time.</summary>
public sealed record TimelineSignal(float Time, string Receiver, string Method, int Line);

public enum TimelineTrackKind
{
    Activation,
    Animation,
    Audio,
    Camera,
    Cut,
    Fade,
}

/// <summary>One track: its kind, the path of the object it acts on, and its items.</summary>
public sealed class TimelineTrack(TimelineTrackKind kind, string target, int line)
{
    public TimelineTrackKind Kind { get; } = kind;

    /// <summary>The object acted on, from the director's object ("Actors/Rex"; "/Root/Child" from a scene root; "." itself).</summary>
    public string Target { get; } = target;

    /// <summary>The line of the track in its file, for messages.</summary>
    public int Line { get; } = line;

    /// <summary>Activation: the spans in which the object is shown; outside them it is hidden.</summary>
    public List<(float Start, float End)> Ranges { get; } = [];

    /// <summary>Animation and camera: keyed local poses.</summary>
    public PoseKeys? Pose { get; set; }

    /// <summary>Animation: animator states or legacy clips started at times (name, cross-fade seconds).</summary>
    public List<(float Time, string Name, float Fade)> Plays { get; } = [];

    /// <summary>Animation: animator parameters set at times (a number, or true/false for a bool).</summary>
    public List<(float Time, string Parameter, string Value)> Sets { get; } = [];

    /// <summary>Audio: clips started on the track's source at times.</summary>
    public List<(float Time, string Clip, float Volume, int Line)> Clips { get; } = [];

    /// <summary>Cut: from each time on, only this camera of the track draws.</summary>
    public List<(float Time, string Camera)> Cuts { get; } = [];

    /// <summary>Fade: the alpha of a canvas group or graphic, keyed.</summary>
    public List<(float Time, float Alpha)> Alphas { get; } = [];

    public string Describe => $"{Kind.ToString().ToLowerInvariant()} '{Target}' (line {Line})";

    public float End
    {
        get
        {
            var end = 0f;
            foreach (var r in Ranges)
            {
                end = MathF.Max(end, r.End);
            }
            if (Pose is { Count: > 0 } pose)
            {
                end = MathF.Max(end, pose.EndTime);
            }
            foreach (var p in Plays)
            {
                end = MathF.Max(end, p.Time);
            }
            foreach (var c in Clips)
            {
                end = MathF.Max(end, c.Time);
            }
            foreach (var c in Sets)
            {
                end = MathF.Max(end, c.Time);
            }
            foreach (var c in Cuts)
            {
                end = MathF.Max(end, c.Time);
            }
            foreach (var a in Alphas)
            {
                end = MathF.Max(end, a.Time);
            }
            return end;
        }
    }

    /// <summary>The fade track's alpha at a time: linear between keys, held before the first and after the last.</summary>
    public float AlphaAt(float time)
    {
        if (Alphas.Count == 0)
        {
            return 1f;
        }
        if (time <= Alphas[0].Time)
        {
            return Alphas[0].Alpha;
        }
        for (var i = 1; i < Alphas.Count; i++)
        {
            if (time < Alphas[i].Time)
            {
                var (t0, a0) = Alphas[i - 1];
                var (t1, a1) = Alphas[i];
                return a0 + ((a1 - a0) * (time - t0) / MathF.Max(1e-6f, t1 - t0));
            }
        }
        return Alphas[^1].Alpha;
    }

    /// <summary>The cut track's camera at a time, or null before its first cut.</summary>
    public int CutAt(float time)
    {
        var index = -1;
        for (var i = 0; i < Cuts.Count && Cuts[i].Time <= time; i++)
        {
            index = i;
        }
        return index;
    }

    public bool ShownAt(float time)
    {
        foreach (var (start, end) in Ranges)
        {
            if (time >= start && time < end)
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// Keyed local poses (position, Euler rotation, optional field of view) with one ease for the whole track. The
/// angles are eased one by one (the shorter way round), so a camera panning and tilting at once never rolls.
/// </summary>
public sealed class PoseKeys(PoseEase ease)
{
    private readonly List<float> times = [];
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> rotations = [];
    private readonly List<float> fovs = [];

    public PoseEase Ease { get; } = ease;

    public int Count => times.Count;

    public float EndTime => times.Count > 0 ? times[^1] : 0f;

    /// <summary>The field of view is keyed only when every key gives one.</summary>
    public bool HasFieldOfView => fovs.Count == times.Count && times.Count > 0;

    public void Add(float time, Vector3 position, Vector3 euler, float? fov)
    {
        times.Add(time);
        positions.Add(position);
        rotations.Add(euler);
        if (fov is { } f)
        {
            fovs.Add(f);
        }
    }

    public void Sample(float time, out Vector3 position, out Quaternion rotation, out float fov)
    {
        var n = times.Count;
        if (n == 1 || time <= times[0])
        {
            Take(0, out position, out rotation, out fov);
            return;
        }
        if (time >= times[n - 1])
        {
            Take(n - 1, out position, out rotation, out fov);
            return;
        }
        var i = 1;
        while (times[i] <= time)
        {
            i++;
        }
        var u = (time - times[i - 1]) / MathF.Max(1e-6f, times[i] - times[i - 1]);
        u = Ease switch
        {
            PoseEase.Step => 0f,
            PoseEase.Smooth => u * u * (3f - (2f * u)),
            _ => u,
        };
        position = Vector3.Lerp(positions[i - 1], positions[i], u);
        var a = rotations[i - 1];
        var b = rotations[i];
        rotation = Quat.Euler(
            a.X + (Mathf.DeltaAngle(a.X, b.X) * u),
            a.Y + (Mathf.DeltaAngle(a.Y, b.Y) * u),
            a.Z + (Mathf.DeltaAngle(a.Z, b.Z) * u));
        fov = HasFieldOfView ? fovs[i - 1] + ((fovs[i] - fovs[i - 1]) * u) : 0f;
    }

    private void Take(int key, out Vector3 position, out Quaternion rotation, out float fov)
    {
        position = positions[key];
        rotation = Quat.Euler(rotations[key]);
        fov = HasFieldOfView ? fovs[key] : 0f;
    }
}
