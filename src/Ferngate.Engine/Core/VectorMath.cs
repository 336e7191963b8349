using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// Vector helpers in world space: Y up, +Z forward, +X right (left-handed). Cross keeps the usual
/// formula, so Cross(Up, Forward) is Right and Cross(Forward, Up) is Left.
/// </summary>
public static class Vec3
{
    // Shorter than this a vector has no usable direction.
    internal const float MinLength = 1e-5f;

    public static readonly Vector3 Zero = Vector3.Zero;
    public static readonly Vector3 One = Vector3.One;
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Back = new(0f, 0f, -1f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Left = new(-1f, 0f, 0f);

    public static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);

    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    public static float Magnitude(Vector3 v) => v.Length();

    public static float SqrMagnitude(Vector3 v) => v.LengthSquared();

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>The unit vector along v, or zero when v is too short to have a direction.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > MinLength ? v / length : Vector3.Zero;
    }

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < MinLength * MinLength || to.LengthSquared() < MinLength * MinLength)
        {
            return 0f;
        }
        // atan2 keeps precision at both ends, where acos of the dot does not.
        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Angle in degrees, positive when the turn from <paramref name="from"/> to <paramref name="to"/> is
    /// positive about <paramref name="axis"/> (about Up, Forward to Right is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Mathf.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }
        return current + (delta / distance * maxDistanceDelta);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    /// <summary>Turns the direction along the arc and lerps the length; t clamped to 0..1.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA < MinLength || lengthB < MinLength)
        {
            return Vector3.Lerp(a, b, t);
        }
        var dirA = a / lengthA;
        var dirB = b / lengthB;
        var angle = MathF.Atan2(Vector3.Cross(dirA, dirB).Length(), Vector3.Dot(dirA, dirB));
        return TurnTowards(dirA, dirB, angle * t) * Mathf.LerpUnclamped(lengthA, lengthB, t);
    }

    /// <summary>
    /// Turns current towards target by at most <paramref name="maxRadiansDelta"/> and moves its length
    /// towards target's by at most <paramref name="maxMagnitudeDelta"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta,
        float maxMagnitudeDelta)
    {
        var lengthA = current.Length();
        var lengthB = target.Length();
        if (lengthA < MinLength || lengthB < MinLength)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }
        var dirA = current / lengthA;
        var dirB = target / lengthB;
        var angle = MathF.Atan2(Vector3.Cross(dirA, dirB).Length(), Vector3.Dot(dirA, dirB));
        var direction = angle <= maxRadiansDelta ? dirB : TurnTowards(dirA, dirB, maxRadiansDelta);
        return direction * Mathf.MoveTowards(lengthA, lengthB, maxMagnitudeDelta);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        var squared = v.LengthSquared();
        return squared > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(squared)) : v;
    }

    /// <summary>The part of v along <paramref name="onNormal"/> (any length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var squared = onNormal.LengthSquared();
        return squared < MinLength * MinLength ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / squared);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Mirrors direction off a plane with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) =>
        direction - (2f * Vector3.Dot(direction, normal) * normal);

    /// <summary>Damped spring towards target over this frame's <see cref="Time.DeltaTime"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float maxSpeed = Mathf.Infinity) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>The vector form of <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        smoothTime = Mathf.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var decay = Mathf.SpringDecay(omega * deltaTime);

        var originalTarget = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        var temp = (currentVelocity + (omega * change)) * deltaTime;
        currentVelocity = (currentVelocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);

        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>Turns unit vector <paramref name="from"/> by <paramref name="radians"/> in its plane with unit vector <paramref name="to"/>.</summary>
    private static Vector3 TurnTowards(Vector3 from, Vector3 to, float radians)
    {
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (Vector3.Dot(from, to) > 0f)
            {
                return to;
            }
            // Opposite directions: any perpendicular plane will do, prefer turning about Up.
            axis = Vector3.Cross(from, Up);
            if (axis.LengthSquared() < 1e-12f)
            {
                axis = Vector3.Cross(from, Right);
            }
        }
        return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians));
    }
}

/// <summary>Vector helpers on the plane (screen space and the ground's X and Z).</summary>
public static class Vec2
{
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to) => Vec3.Angle(Lift(from), Lift(to));

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta) =>
        Flatten(Vec3.MoveTowards(Lift(current), Lift(target), maxDistanceDelta));

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength) =>
        Flatten(Vec3.ClampMagnitude(Lift(v), maxLength));

    private static Vector3 Lift(Vector2 v) => new(v, 0f);

    private static Vector2 Flatten(Vector3 v) => new(v.X, v.Y);
}
