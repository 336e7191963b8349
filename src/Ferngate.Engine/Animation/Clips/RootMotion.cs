/*
 * Works out how far the root bone moves and turns while a clip plays from one time to another.
 * Delta picks the root's position and rotation tracks, maps both times into the clip, compares the
 * samples and adds whole passes for a looping clip. Position and Rotation each sample a track at
 * one time. A clip without root motion gives zero movement and the identity rotation.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>The movement a clip's root tracks make between two play times, in the root's own frame.</summary>
internal static class RootMotion
{
    public static void Delta(AnimationClip clip, float fromTime, float toTime, WrapMode wrap, out Vector3 deltaPosition, out Quaternion deltaRotation)
    {
        deltaPosition = Vector3.Zero;
        deltaRotation = Quaternion.Identity;
        if (!clip.HasRootMotion)
        {
            return;
        }
        KeyTrack? pos = null, rot = null;
        var tracks = clip.BoneTracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (t.Bone == AnimationClip.RootBone)
            {
                if (t.Channel == BoneChannel.Position)
                {
                    pos = t.Keys;
                }
                else if (t.Channel == BoneChannel.Rotation)
                {
                    rot = t.Keys;
                }
            }
        }
        var length = clip.Length;
        float a, b;
        var loops = 0;
        if (wrap == WrapMode.Loop && length > 0f)
        {
            // Counts the clip ends crossed, negative when time runs backwards. With length 2,
            // going from 1.5 to 2.5 gives loops 1, a 1.5 and b 0.5; the position step is then
            // P(0.5) - P(1.5) plus one whole pass, P(2) - P(0).
            loops = (int)MathF.Floor(toTime / length) - (int)MathF.Floor(fromTime / length);
            a = Mathf.Repeat(fromTime, length);
            b = Mathf.Repeat(toTime, length);
        }
        else
        {
            a = clip.WrapTime(fromTime, wrap);
            b = clip.WrapTime(toTime, wrap);
        }
        var ra = rot is null ? Quaternion.Identity : Rotation(rot, a);
        if (pos is not null)
        {
            var world = Position(pos, b) - Position(pos, a);
            if (loops != 0)
            {
                world += (Position(pos, length) - Position(pos, 0f)) * loops;
            }
            // Undoes the root's rotation at the start time, which puts the step in the root's own
            // frame.
            deltaPosition = Vector3.Transform(world, Quaternion.Inverse(ra));
        }
        if (rot is not null)
        {
            deltaRotation = Quaternion.Inverse(ra) * Rotation(rot, b);
            if (loops != 0)
            {
                var whole = Quaternion.Inverse(Rotation(rot, 0f)) * Rotation(rot, length);
                // At most eight passes are multiplied in, which bounds the work after a long time
                // jump; position scales by the full count.
                for (var i = 0; i < Math.Min(Math.Abs(loops), 8); i++)
                {
                    deltaRotation = loops > 0 ? deltaRotation * whole : deltaRotation * Quaternion.Inverse(whole);
                }
            }
            deltaRotation = Quaternion.Normalize(deltaRotation);
        }
    }

    private static Vector3 Position(KeyTrack keys, float time)
    {
        Span<float> v = stackalloc float[3];
        keys.Evaluate(time, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static Quaternion Rotation(KeyTrack keys, float time)
    {
        Span<float> v = stackalloc float[3];
        keys.Evaluate(time, v);
        return Quat.Euler(v[0], v[1], v[2]);
    }
}
