/*
 * Blends weighted clip samples into one local pose for the bones, with property and parameter
 * values beside it. Bind and Drive settle which bones and properties take part and size the
 * buffers. A frame then runs in order: BeginPose, then for each layer BeginLayer, Accumulate per
 * clip and ApplyLayer, and last WritePose, with TryGetDrivenParameter giving the parameters.
 * Accumulate sums into the acc arrays and coverage, which ApplyLayer averages and lays over the
 * pose so far. Growing the set of bones or properties, or setting the parameter count, replaces
 * these buffers and so belongs between frames.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>A clip's tracks resolved against one <see cref="PoseBinding"/>: track i drives target TrackTarget[i].</summary>
internal sealed class ClipBinding(AnimationClip clip, int[] boneTargets, int[] propertyTargets, int[] parameterTargets)
{
    public AnimationClip Clip { get; } = clip;

    /// <summary>Per bone track: bone index × 3 + channel, or -1 (missing bone, root motion).</summary>
    public int[] BoneTargets { get; } = boneTargets;

    /// <summary>
    /// Index into the binding's property lists per track, or -1 when the object or property could
    /// not be bound.
    /// </summary>
    public int[] PropertyTargets { get; } = propertyTargets;

    public int[] ParameterTargets { get; } = parameterTargets;
}

/// <summary>
/// The bones, properties and parameters that a set of clips animate under one object, their rest pose, and
/// the buffers that blend weighted clip samples layer over layer. Sampling and writing do not allocate.
/// </summary>
internal sealed class PoseBinding
{
    /// <summary>
    /// These bits must equal 1 shifted by the BoneChannel number, as Bind and Drive set them that
    /// way and WritePose tests them by these names.
    /// </summary>
    private const int ChannelPosition = 1;
    private const int ChannelRotation = 2;
    private const int ChannelScale = 4;

    private readonly Transform root;
    private readonly Func<string, int>? parameterIndex;
    private readonly List<Transform> bones = [];
    private readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// This list, properties and propertyDims run in parallel: one index means the same property in
    /// all three.
    /// </summary>
    private readonly List<string> propertyKeys = [];
    private readonly List<AnimatedProperty?> properties = [];
    private readonly List<int> propertyDims = [];
    /// <summary>
    /// Clips are compared by identity, so two clip objects with equal content get separate
    /// bindings.
    /// </summary>
    private readonly Dictionary<AnimationClip, ClipBinding> clips = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> warned = [];

    /// <summary>
    /// One bit set per bone for the channels WritePose may write. Bits are only added, so a channel
    /// once driven stays driven.
    /// </summary>
    private byte[] channels = [];
    private Vector3[] restPosition = [];
    private Quaternion[] restRotation = [];
    private Vector3[] restScale = [];

    /// <summary>
    /// Weighted sums for the current layer. The matching coverage arrays hold the total weight that
    /// went into each sum.
    /// </summary>
    private Vector3[] accPosition = [];
    private Vector4[] accRotation = [];
    private Vector3[] accScale = [];
    /// <summary>
    /// Three entries per bone, at bone × 3 + channel, because a clip may animate only some channels
    /// of a bone.
    /// </summary>
    private float[] coverage = [];
    private Vector4[] accProperty = [];
    private float[] propertyCoverage = [];
    private float[] accParameter = [];
    private float[] parameterCoverage = [];

    /// <summary>
    /// The result of the layers applied so far in this frame, as opposed to the acc sums of a
    /// single layer.
    /// </summary>
    private Vector3[] position = [];
    private Quaternion[] rotation = [];
    private Vector3[] scale = [];
    private Vector4[] property = [];
    private float[] propertyWeight = [];
    private float[] parameter = [];
    private float[] parameterWeight = [];
    private int parameterCount;

    public PoseBinding(Transform root, Func<string, int>? parameterIndex = null, int parameterCount = 0)
    {
        this.root = root;
        this.parameterIndex = parameterIndex;
        this.parameterCount = parameterCount;
        Resize();
    }

    public int BoneCount => bones.Count;

    public Transform Bone(int index) => bones[index];

    public int FindBone(string name) => boneIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Resolves a clip's tracks, adding the bones and properties it names; cached per clip.</summary>
    public ClipBinding Bind(AnimationClip clip)
    {
        if (clips.TryGetValue(clip, out var existing))
        {
            return existing;
        }
        var boneTargets = new int[clip.BoneTracks.Count];
        var grew = false;
        for (var i = 0; i < boneTargets.Length; i++)
        {
            var track = clip.BoneTracks[i];
            // Stays -1 for the root bone and for bones that are not found, which makes Accumulate
            // pass over the track.
            boneTargets[i] = -1;
            if (track.Bone == AnimationClip.RootBone)
            {
                continue;
            }
            if (!boneIndex.TryGetValue(track.Bone, out var b))
            {
                var t = BoneLookup.Find(root, track.Bone);
                if (t is null)
                {
                    Warn(clip, $"bone '{track.Bone}'");
                    continue;
                }
                b = bones.Count;
                bones.Add(t);
                boneIndex[track.Bone] = b;
                grew = true;
            }
            // Bone 2 with channel 1 (rotation) gives 7; dividing by 3 gives back bone 2, and the
            // remainder gives channel 1.
            boneTargets[i] = (b * 3) + (int)track.Channel;
        }
        var propertyTargets = new int[clip.PropertyTracks.Count];
        for (var i = 0; i < propertyTargets.Length; i++)
        {
            var track = clip.PropertyTracks[i];
            // The line break keeps path and property apart, so that two different pairs do not run
            // together into the same key.
            var key = track.Path + "\n" + track.Property;
            var p = propertyKeys.IndexOf(key);
            if (p < 0)
            {
                var target = BoneLookup.Find(root, track.Path);
                var bound = target is null ? null : AnimationProperties.Bind(target.GameObject, track.Property, track.Keys.Dimension);
                if (bound is null)
                {
                    Warn(clip, target is null ? $"curve object '{track.Path}'" : $"curve property '{track.Property}' on '{track.Path}'");
                }
                // A property that failed to bind still gets an entry, with a null setter, so later
                // clips naming it do not search for it again.
                p = propertyKeys.Count;
                propertyKeys.Add(key);
                properties.Add(bound);
                // The first clip to name a property fixes how many values are passed to its
                // setter; later clips with the same key reuse that count.
                propertyDims.Add(track.Keys.Dimension);
                grew = true;
            }
            propertyTargets[i] = properties[p] is null ? -1 : p;
        }
        var parameterTargets = new int[clip.ParameterTracks.Count];
        for (var i = 0; i < parameterTargets.Length; i++)
        {
            parameterTargets[i] = parameterIndex?.Invoke(clip.ParameterTracks[i].Name) ?? -1;
        }
        if (grew)
        {
            Resize();
        }
        // Has to follow the resize, since channels has no slot for the newly added bones before
        // it.
        for (var i = 0; i < boneTargets.Length; i++)
        {
            if (boneTargets[i] >= 0)
            {
                // Target 7 sets bit 1 << 1 = 2 on bone 2, which is ChannelRotation.
                channels[boneTargets[i] / 3] |= (byte)(1 << (boneTargets[i] % 3));
            }
        }
        var binding = new ClipBinding(clip, boneTargets, propertyTargets, parameterTargets);
        clips[clip] = binding;
        return binding;
    }

    /// <summary>
    /// Makes the pose drive a channel of a bone that no clip may animate, so that each frame starts it from the
    /// rest pose again (bones the IK pass turns would otherwise keep last frame's turn).
    /// </summary>
    public void Drive(Transform bone, BoneChannel channel)
    {
        var key = bone.GameObject.Name;
        // Names need not be unique, so a hit counts only if it is this very transform; otherwise
        // the list is searched by object.
        if (!boneIndex.TryGetValue(key, out var b) || bones[b] != bone)
        {
            b = bones.IndexOf(bone);
            if (b < 0)
            {
                b = bones.Count;
                bones.Add(bone);
                // Keeps an existing entry, so clips that already resolve this name go on driving
                // the bone they found first.
                boneIndex.TryAdd(key, b);
                Resize();
            }
        }
        channels[b] |= (byte)(1 << (int)channel);
    }

    /// <summary>Takes the bones' current local pose as the rest pose (what unanimated weight falls back to).</summary>
    public void CaptureRestPose()
    {
        // Replaces the values Resize took when each bone was added.
        for (var i = 0; i < bones.Count; i++)
        {
            restPosition[i] = bones[i].LocalPosition;
            restRotation[i] = bones[i].LocalRotation;
            restScale[i] = bones[i].LocalScale;
        }
    }

    /// <summary>Puts the bones back into the rest pose.</summary>
    public void RestorePose()
    {
        for (var i = 0; i < bones.Count; i++)
        {
            // All three channels are put back, including those no clip drives, but destroyed bones
            // are left alone.
            if (!bones[i].IsDestroyed)
            {
                bones[i].LocalPosition = restPosition[i];
                bones[i].LocalRotation = restRotation[i];
                bones[i].LocalScale = restScale[i];
            }
        }
    }

    /// <summary>Starts a frame: the pose is the rest pose, and no property or parameter is driven.</summary>
    public void BeginPose()
    {
        Array.Copy(restPosition, position, bones.Count);
        Array.Copy(restRotation, rotation, bones.Count);
        Array.Copy(restScale, scale, bones.Count);
        // Clearing the weights is enough: old property and parameter values stay in their arrays
        // but are overwritten by the first layer that drives them.
        Array.Clear(propertyWeight);
        Array.Clear(parameterWeight);
    }

    /// <summary>
    /// Must come before the first Accumulate of each layer, or the sums and weights of the previous
    /// layer would be averaged in again.
    /// </summary>
    public void BeginLayer()
    {
        Array.Clear(accPosition);
        Array.Clear(accRotation);
        Array.Clear(accScale);
        Array.Clear(coverage);
        Array.Clear(accProperty);
        Array.Clear(propertyCoverage);
        Array.Clear(accParameter);
        Array.Clear(parameterCoverage);
    }

    /// <summary>Adds one clip at clip-local <paramref name="time"/> with <paramref name="weight"/> to the layer.</summary>
    public void Accumulate(ClipBinding binding, float time, float weight, bool additive)
    {
        // Keeps every coverage entry a sum of positive weights, so ApplyLayer can take zero to
        // mean untouched.
        if (weight <= 0f)
        {
            return;
        }
        var clip = binding.Clip;
        // Four floats are enough for any KeyTrack, which holds at most four values per key.
        Span<float> v = stackalloc float[4];
        Span<float> r = stackalloc float[4];
        var tracks = clip.BoneTracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = binding.BoneTargets[i];
            if (target < 0)
            {
                continue;
            }
            var bone = target / 3;
            var keys = tracks[i].Keys;
            keys.Evaluate(time, v);
            var value = new Vector3(v[0], v[1], v[2]);
            if (additive)
            {
                // Additive layers add the clip's change from its first frame.
                keys.Evaluate(keys.StartTime, r);
                var reference = new Vector3(r[0], r[1], r[2]);
                switch (tracks[i].Channel)
                {
                    case BoneChannel.Position:
                        value -= reference;
                        break;
                    case BoneChannel.Rotation:
                        // The turn that leads from the first key's rotation to the current one, in
                        // the first key's own frame. At the start time it is the identity, so the
                        // layer changes nothing there.
                        var delta = Quaternion.Inverse(Quat.Euler(reference)) * Quat.Euler(value);
                        AddRotation(bone, target, delta, Quaternion.Identity, weight);
                        // AddRotation has already counted the weight, so the shared coverage line
                        // below must be skipped, here and in the rotation case further down.
                        continue;
                    default:
                        // Stores relative growth: a first key of 2 and a current value of 3 give
                        // 1.5 - 1 = 0.5, and ApplyLayer multiplies the scale by 1 + 0.5.
                        value = new Vector3(Ratio(value.X, reference.X), Ratio(value.Y, reference.Y), Ratio(value.Z, reference.Z)) - Vector3.One;
                        break;
                }
            }
            switch (tracks[i].Channel)
            {
                case BoneChannel.Position:
                    accPosition[bone] += value * weight;
                    break;
                case BoneChannel.Rotation:
                    AddRotation(bone, target, Quat.Euler(value), restRotation[bone], weight);
                    continue;
                default:
                    accScale[bone] += value * weight;
                    break;
            }
            coverage[target] += weight;
        }
        var props = clip.PropertyTracks;
        for (var i = 0; i < props.Count; i++)
        {
            var p = binding.PropertyTargets[i];
            if (p < 0)
            {
                continue;
            }
            // A track with fewer than four values fills only part of the buffer; without this, the
            // rest of the Vector4 would hold values from the previous track.
            v.Clear();
            props[i].Keys.Evaluate(time, v);
            accProperty[p] += new Vector4(v[0], v[1], v[2], v[3]) * weight;
            propertyCoverage[p] += weight;
        }
        var pars = clip.ParameterTracks;
        for (var i = 0; i < pars.Count; i++)
        {
            var p = binding.ParameterTargets[i];
            if (p < 0)
            {
                continue;
            }
            pars[i].Keys.Evaluate(time, v);
            // A parameter is a single number, so only the first component of the track is used.
            accParameter[p] += v[0] * weight;
            parameterCoverage[p] += weight;
        }
    }

    /// <summary>
    /// A first key of almost zero has no usable ratio; 1 stands for no change and avoids dividing
    /// by zero.
    /// </summary>
    private static float Ratio(float a, float b) => MathF.Abs(b) < 1e-6f ? 1f : a / b;

    private void AddRotation(int bone, int target, Quaternion q, Quaternion reference, float weight)
    {
        // Each rotation joins the hemisphere of what is summed so far, so two poses far from rest (near 180°
        // apart from it) average into the pose between them, not into a cancelled near-zero sum.
        var sum = accRotation[bone];
        var against = sum.LengthSquared() > 1e-12f ? new Quaternion(sum.X, sum.Y, sum.Z, sum.W) : reference;
        if (Quaternion.Dot(q, against) < 0f)
        {
            // A quaternion and its negative are the same rotation, so the flip changes only how it
            // sums with the others.
            q = -q;
        }
        accRotation[bone] += new Vector4(q.X, q.Y, q.Z, q.W) * weight;
        coverage[target] += weight;
    }

    /// <summary>Lays the accumulated layer over the pose so far with the layer's weight, within its bone mask.</summary>
    public void ApplyLayer(float layerWeight, bool additive, bool[]? mask)
    {
        for (var b = 0; b < bones.Count; b++)
        {
            // Bones added after the mask was built (driven for IK only) are outside every mask.
            if (mask is not null && (b >= mask.Length || !mask[b]))
            {
                continue;
            }
            var c = b * 3;
            var cp = coverage[c];
            if (cp > 0f)
            {
                // Dividing by the coverage gives the average, and coverage below 1 lets the lower
                // layers show through. Samples 2 and 6 at weight 0.25 each sum to 2; 2 / 0.5 = 4,
                // and the pose moves halfway to 4 at full layer weight. Coverage above 1 counts as
                // 1.
                var value = accPosition[b] / cp;
                position[b] = additive ? position[b] + (value * layerWeight * MathF.Min(cp, 1f)) : Vector3.Lerp(position[b], value, layerWeight * MathF.Min(cp, 1f));
            }
            var cr = coverage[c + 1];
            if (cr > 0f)
            {
                var a = accRotation[b];
                // Normalizing replaces the division by coverage, since only the direction of the
                // summed quaternion matters.
                var value = Quaternion.Normalize(new Quaternion(a.X, a.Y, a.Z, a.W));
                var w = layerWeight * MathF.Min(cr, 1f);
                // An additive turn is first scaled down from the identity by w and then applied on
                // the right, in the bone's local frame, matching how Accumulate formed it.
                rotation[b] = additive
                    ? Quaternion.Normalize(rotation[b] * Quaternion.Lerp(Quaternion.Identity, value, w))
                    : Quaternion.Lerp(rotation[b], value, w);
            }
            var cs = coverage[c + 2];
            if (cs > 0f)
            {
                var value = accScale[b] / cs;
                scale[b] = additive ? scale[b] * (Vector3.One + (value * layerWeight * MathF.Min(cs, 1f))) : Vector3.Lerp(scale[b], value, layerWeight * MathF.Min(cs, 1f));
            }
        }
        // The bone mask does not reach properties and parameters, and the additive flag makes no
        // difference to them: they blend towards the layer's average.
        for (var p = 0; p < properties.Count; p++)
        {
            var cov = propertyCoverage[p];
            if (cov > 0f)
            {
                var value = accProperty[p] / cov;
                var w = layerWeight * MathF.Min(cov, 1f);
                // Properties have no rest value to blend from, so the first layer that drives one
                // sets it outright and later layers blend over it.
                property[p] = propertyWeight[p] > 0f ? Vector4.Lerp(property[p], value, w) : value;
                // Above zero marks the property as driven this frame. A layer of weight 0 leaves
                // it at zero, so WritePose does not write the value.
                propertyWeight[p] = MathF.Max(propertyWeight[p], w);
            }
        }
        for (var p = 0; p < parameterCount; p++)
        {
            var cov = parameterCoverage[p];
            if (cov > 0f)
            {
                var value = accParameter[p] / cov;
                var w = layerWeight * MathF.Min(cov, 1f);
                parameter[p] = parameterWeight[p] > 0f ? parameter[p] + ((value - parameter[p]) * w) : value;
                parameterWeight[p] = MathF.Max(parameterWeight[p], w);
            }
        }
    }

    /// <summary>Writes the blended pose to the animated channels of the bones and the driven properties.</summary>
    public void WritePose()
    {
        for (var b = 0; b < bones.Count; b++)
        {
            var t = bones[b];
            if (t.IsDestroyed)
            {
                continue;
            }
            // Channels no clip or Drive call has claimed are not written, so a bone with only
            // rotation keys keeps a position set by other code.
            var ch = channels[b];
            if ((ch & ChannelPosition) != 0)
            {
                t.LocalPosition = position[b];
            }
            if ((ch & ChannelRotation) != 0)
            {
                t.LocalRotation = rotation[b];
            }
            if ((ch & ChannelScale) != 0)
            {
                t.LocalScale = scale[b];
            }
        }
        Span<float> v = stackalloc float[4];
        for (var p = 0; p < properties.Count; p++)
        {
            // A property that no layer drove this frame is not written and keeps whatever value it
            // had.
            if (propertyWeight[p] > 0f && properties[p] is { } prop)
            {
                var value = property[p];
                v[0] = value.X;
                v[1] = value.Y;
                v[2] = value.Z;
                v[3] = value.W;
                prop.Apply(v[..propertyDims[p]]);
            }
        }
    }

    /// <summary>Parameter <paramref name="index"/> as driven by the clips this frame; false when no clip drives it.</summary>
    public bool TryGetDrivenParameter(int index, out float value)
    {
        // When the result is false the value is a leftover from an earlier frame or zero, and is
        // not to be used. The index must be below the parameter count.
        value = parameter[index];
        return parameterWeight[index] > 0f;
    }

    /// <summary>Builds a per-bone mask: listed bones with their descendants, "!bone" taking a subtree out again.</summary>
    public bool[] BuildMask(IReadOnlyList<string> entries)
    {
        // The mask covers the bones known at this moment, so the clips should be bound first.
        var mask = new bool[bones.Count];
        for (var b = 0; b < bones.Count; b++)
        {
            var included = false;
            var depth = int.MaxValue;
            foreach (var entry in entries)
            {
                var exclude = entry.StartsWith('!');
                var name = exclude ? entry[1..] : entry;
                var d = AncestorDepth(bones[b], name);
                // The entry nearest to the bone wins, whatever the list order: with "Spine" and
                // "!Arm", a hand under the arm is out though the spine is further up. On equal
                // depth the earlier entry stays, and a bone that no entry reaches is out.
                if (d >= 0 && d < depth)
                {
                    depth = d;
                    included = !exclude;
                }
            }
            mask[b] = included;
        }
        return mask;
    }

    // How many steps up from bone the named object is (0 = the bone itself), or -1.
    private int AncestorDepth(Transform bone, string name)
    {
        var d = 0;
        // The root itself can match by name, but nothing above it is tried; a transform outside
        // the root ends the walk at null or at the root's parent.
        for (var t = bone; t is not null && t != root.Parent; t = t.Parent, d++)
        {
            if (t.GameObject.Name == name)
            {
                return d;
            }
            if (t == root)
            {
                break;
            }
        }
        return -1;
    }

    private void Warn(AnimationClip clip, string what)
    {
        // Position, rotation and scale tracks of the same missing bone produce the same text, so
        // they give one warning, not three.
        if (warned.Add(clip.Name + what))
        {
            Debug.LogWarning($"Clip '{clip.Name}' on '{root.GameObject.Path}': {what} not found; that track is skipped.");
        }
    }

    /// <summary>
    /// Reallocates the frame buffers even when the count is unchanged, so it must not be called
    /// between BeginPose and WritePose.
    /// </summary>
    public void SetParameterCount(int count)
    {
        parameterCount = count;
        Resize();
    }

    private void Resize()
    {
        var n = bones.Count;
        Array.Resize(ref channels, n);
        // Only bones past the old length read their rest pose from the transform. Earlier ones
        // keep theirs, because their transforms may already hold an animated pose.
        var oldRest = restPosition.Length;
        Array.Resize(ref restPosition, n);
        Array.Resize(ref restRotation, n);
        Array.Resize(ref restScale, n);
        for (var i = oldRest; i < n; i++)
        {
            restPosition[i] = bones[i].LocalPosition;
            restRotation[i] = bones[i].LocalRotation;
            restScale[i] = bones[i].LocalScale;
        }
        accPosition = new Vector3[n];
        accRotation = new Vector4[n];
        accScale = new Vector3[n];
        coverage = new float[n * 3];
        // The new pose buffers are all zeros, so BeginPose has to fill them from the rest pose
        // before WritePose runs again.
        position = new Vector3[n];
        rotation = new Quaternion[n];
        scale = new Vector3[n];
        var p = properties.Count;
        accProperty = new Vector4[p];
        propertyCoverage = new float[p];
        property = new Vector4[p];
        propertyWeight = new float[p];
        accParameter = new float[parameterCount];
        parameterCoverage = new float[parameterCount];
        parameter = new float[parameterCount];
        parameterWeight = new float[parameterCount];
    }
}
