/*
 * Copies vectors, quaternions and boxes component by component between System.Numerics and Jitter
 * types, with no change of axes, handedness or scale.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

/// <summary>Between our maths types and the physics library's; both use the same component layout.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Bounds ToBounds(this in JBoundingBox box)
    {
        // The library's box holds corners while Bounds holds centre and size, so SetMinMax does
        // the conversion.
        var b = default(Bounds);
        b.SetMinMax(box.Min.ToV(), box.Max.ToV());
        return b;
    }

    public static JBoundingBox ToJBox(Vector3 min, Vector3 max) => new(min.ToJ(), max.ToJ());
}
