using System.Numerics;

namespace Ferngate.Engine;

/// <summary>What happens past the end of a clip.</summary>
public enum WrapMode
{
    /// <summary>Take the clip's own mode (for a clip: play once).</summary>
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,

    /// <summary>Hold the last frame and keep playing.</summary>
    ClampForever = 8,
}

/// <summary>Which part of a bone's local pose a track drives.</summary>
public enum BoneChannel
{
    Position,

    /// <summary>Euler degrees (x, y, z), applied Z, X, Y like every rotation in the engine.</summary>
    Rotation,
    Scale,
}

/// <summary>A method call at a time of a clip, on the behaviours of the animated object.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }

    public string FunctionName { get; set; } = "";

    public int IntParameter { get; set; }

    public float FloatParameter { get; set; }

    public string StringParameter { get; set; } = "";

    /// <summary>Which argument the author wrote; a method with one parameter gets the one of its type.</summary>
    public AnimationEventArgument Argument { get; set; }

    public override string ToString() => $"{FunctionName} at {Time}s";
}

public enum AnimationEventArgument
{
    None,
    Int,
    Float,
    String,
}

/// <summary>A keyframed clip: tracks on bones by name, curves on object properties and animator parameters, events.</summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>The bone name of the animated object itself; its tracks become root motion.</summary>
    public const string RootBone = ".";

    private readonly List<BoneTrack> boneTracks = [];
    private readonly List<PropertyTrack> propertyTracks = [];
    private readonly List<ParameterTrack> parameterTracks = [];
    private readonly List<AnimationEvent> events = [];
    private float length = -1f;

    public AnimationClip(string name = "clip")
    {
        Name = name;
    }

    /// <summary>Seconds; when not set, the time of the last key (at least a frame).</summary>
    public float Length
    {
        get
        {
            if (length >= 0f)
            {
                return length;
            }
            var end = 0f;
            foreach (var t in boneTracks)
            {
                end = MathF.Max(end, t.Keys.EndTime);
            }
            foreach (var t in propertyTracks)
            {
                end = MathF.Max(end, t.Keys.EndTime);
            }
            foreach (var t in parameterTracks)
            {
                end = MathF.Max(end, t.Keys.EndTime);
            }
            return end > 0f ? end : 1f / FrameRate;
        }
        set => length = value;
    }

    public float FrameRate { get; set; } = 30f;

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>The resource path the clip was loaded from ("humanoid/walk"), or empty for clips made in code.</summary>
    public string ResourcePath { get; internal set; } = "";

    public IReadOnlyList<AnimationEvent> Events => events;

    public bool HasRootMotion { get; private set; }

    internal IReadOnlyList<BoneTrack> BoneTracks => boneTracks;

    internal IReadOnlyList<PropertyTrack> PropertyTracks => propertyTracks;

    internal IReadOnlyList<ParameterTrack> ParameterTracks => parameterTracks;

    /// <summary>Events stay sorted by time so a pass over a stretch of the clip visits them in order.</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        var i = events.Count;
        while (i > 0 && events[i - 1].Time > animationEvent.Time)
        {
            i--;
        }
        events.Insert(i, animationEvent);
    }

    /// <summary>Sets the track of one channel of a bone (<see cref="RootBone"/> for root motion), replacing an earlier one.</summary>
    public void SetBoneTrack(string bone, BoneChannel channel, KeyTrack keys)
    {
        if (keys.Dimension != 3)
        {
            throw new ArgumentException($"A {channel} track needs three values per key.", nameof(keys));
        }
        boneTracks.RemoveAll(t => t.Bone == bone && t.Channel == channel);
        boneTracks.Add(new BoneTrack(bone, channel, keys));
        HasRootMotion |= bone == RootBone;
    }

    /// <summary>
    /// A curve on a property of an object under the animated one: "active" (one value, on at 0.5 or more) or
    /// "Component.property" handled by a registered <see cref="IAnimationPropertyBinder"/>.
    /// </summary>
    public void SetPropertyTrack(string path, string property, KeyTrack keys)
    {
        propertyTracks.RemoveAll(t => t.Path == path && t.Property == property);
        propertyTracks.Add(new PropertyTrack(path, property, keys));
    }

    /// <summary>A curve that drives the animator float parameter of that name while the clip plays.</summary>
    public void SetParameterTrack(string parameter, KeyTrack keys)
    {
        if (keys.Dimension != 1)
        {
            throw new ArgumentException("A parameter curve has one value per key.", nameof(keys));
        }
        parameterTracks.RemoveAll(t => t.Name == parameter);
        parameterTracks.Add(new ParameterTrack(parameter, keys));
    }

    /// <summary>Poses <paramref name="root"/>'s bones at <paramref name="time"/> seconds (tools and tests; allocates).</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        var t = WrapTime(time, WrapMode);
        Span<float> v = stackalloc float[4];
        foreach (var track in boneTracks)
        {
            if (track.Bone == RootBone)
            {
                continue;
            }
            var bone = BoneLookup.Find(root.Transform, track.Bone);
            if (bone is null)
            {
                continue;
            }
            track.Keys.Evaluate(t, v);
            var value = new Vector3(v[0], v[1], v[2]);
            switch (track.Channel)
            {
                case BoneChannel.Position:
                    bone.LocalPosition = value;
                    break;
                case BoneChannel.Rotation:
                    bone.LocalRotation = Quat.Euler(value);
                    break;
                default:
                    bone.LocalScale = value;
                    break;
            }
        }
    }

    /// <summary>The clip-local time for a play time under a wrap mode.</summary>
    public float WrapTime(float time, WrapMode mode)
    {
        var len = Length;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, len),
            WrapMode.PingPong => Mathf.PingPong(time, len),
            _ => Math.Clamp(time, 0f, len),
        };
    }
}

internal readonly record struct BoneTrack(string Bone, BoneChannel Channel, KeyTrack Keys);

internal readonly record struct PropertyTrack(string Path, string Property, KeyTrack Keys);

internal readonly record struct ParameterTrack(string Name, KeyTrack Keys);

/// <summary>Bones are named in tracks by object name (searched depth-first) or by a path with '/'.</summary>
internal static class BoneLookup
{
    public static Transform? Find(Transform root, string bone)
    {
        if (bone == AnimationClip.RootBone || bone.Length == 0)
        {
            return root;
        }
        return bone.Contains('/') ? root.Find(bone) : root.FindDeep(bone);
    }
}
