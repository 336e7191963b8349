using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// Rotation helpers. A quaternion rotates a vector through <see cref="Mul"/> (that is
/// <see cref="Vector3.Transform(Vector3, Quaternion)"/>); in <c>a * b</c>, b turns first. Euler angles are
/// degrees applied Z, then X, then Y: a positive turn about +Y takes Forward to Right, about +X takes
/// Forward down, about +Z takes Right up.
/// </summary>
public static class Quat
{
    // Where cos(pitch) is this small, yaw and roll turn about the same axis and only their sum counts.
    private const double GimbalThreshold = 1e-6;

    public static readonly Quaternion Identity = Quaternion.Identity;

    /// <summary>Rotation by Euler angles in degrees: Z first, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vec3.Up) * AngleAxis(x, Vec3.Right) * AngleAxis(z, Vec3.Forward);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives the same
    /// rotation back. Pitch comes out in [0, 90] or [270, 360); at ±90 pitch the roll is 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Rows of the rotation matrix (columns are the images of Right, Up and Forward) that the angles use.
        var m00 = 1 - (2 * ((y * y) + (z * z)));
        var m02 = 2 * ((x * z) + (w * y));
        var m10 = 2 * ((x * y) + (w * z));
        var m11 = 1 - (2 * ((x * x) + (z * z)));
        var m12 = 2 * ((y * z) - (w * x));
        var m20 = 2 * ((x * z) - (w * y));
        var m22 = 1 - (2 * ((x * x) + (y * y)));

        var cosPitch = Math.Sqrt((m02 * m02) + (m22 * m22));
        var pitch = Math.Atan2(-m12, cosPitch);
        double yaw, roll;
        if (cosPitch > GimbalThreshold)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            yaw = Math.Atan2(-m20, m00);
            roll = 0;
        }
        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (any length; zero gives identity).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var unit = Vec3.Normalized(axis);
        return unit == Vector3.Zero
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(unit, degrees * Mathf.Deg2Rad);
    }

    /// <summary>
    /// The rotation whose Forward points along <paramref name="forward"/> and whose Up is as close to
    /// <paramref name="up"/> as it can be. Zero forward gives identity; forward along up turns Forward
    /// straight onto it without roll.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vec3.Normalized(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }
        var r = Vec3.Normalized(Vector3.Cross(up, f));
        if (r == Vector3.Zero)
        {
            return FromToRotation(Vec3.Forward, f);
        }
        var u = Vector3.Cross(f, r);
        // Row i of the matrix is where axis i goes.
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vec3.Up);

    /// <summary>The shortest rotation taking the direction of <paramref name="from"/> to that of <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vec3.Normalized(from);
        var b = Vec3.Normalized(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }
        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about any perpendicular axis, preferring Up so level vectors stay level.
            var axis = Vector3.Cross(a, Vec3.Up);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(a, Vec3.Right);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        // Half-way quaternion: axis a×b, angle from the unnormalised (sin θ, 1 + cos θ) pair.
        var cross = Vector3.Cross(a, b);
        return Normalize(new Quaternion(cross, 1f + dot));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t may leave 0..1 to extrapolate.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        var cos = Quaternion.Dot(a, b);
        if (cos < 0f)
        {
            b = -b;
            cos = -cos;
        }
        if (cos > 0.9999f)
        {
            return Normalize(Quaternion.Lerp(a, b, t));
        }
        var theta = MathF.Acos(cos);
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return Normalize((a * wa) + (b * wb));
    }

    /// <summary>Normalised linear blend along the shorter arc; t clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));

    /// <summary>Turns from towards to by at most <paramref name="maxDegreesDelta"/>, stopping on to.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f || angle <= maxDegreesDelta)
        {
            return Normalize(to);
        }
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>The angle in degrees of the smallest turn from a to b, 0..180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var relative = Quaternion.Conjugate(Normalize(a)) * Normalize(b);
        var vectorLength = new Vector3(relative.X, relative.Y, relative.Z).Length();
        return 2f * MathF.Atan2(vectorLength, MathF.Abs(relative.W)) * Mathf.Rad2Deg;
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>The unit quaternion along q, or identity when q is too short to normalise.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        var length = q.Length();
        return length > Vec3.MinLength ? q * (1f / length) : Quaternion.Identity;
    }

    /// <summary>Rotates v by q.</summary>
    public static Vector3 Mul(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vec3.Forward, q);

    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vec3.Right, q);

    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vec3.Up, q);

    private static float WrapDegrees(double radians)
    {
        var degrees = radians * (180.0 / Math.PI);
        degrees -= Math.Floor(degrees / 360.0) * 360.0;
        var result = (float)degrees;
        // Values just under 360 round up to it in float.
        return result >= 360f ? 0f : result;
    }
}
