/*
 * Supplies a ray and an axis-aligned box for geometric queries. The box stores only centre and
 * size; its corners are worked out from them at every read, and both overlap tests count touching
 * faces as inside. Growing the box computes new corners and writes them back through SetMinMax.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>A half-line in world space; the direction is always unit length (zero when given zero).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 Direction { get; } = Vec3.Normalized(Direction);

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>An axis-aligned box by centre and size.</summary>
public record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents
    {
        readonly get => Size * 0.5f;
        set => Size = value * 2f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    public readonly bool Intersects(Bounds other)
    {
        var a0 = Min;
        var a1 = Max;
        var b0 = other.Min;
        var b1 = other.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// Corners must come ordered, since nothing sorts them: X from 1 to 5 gives centre 3 and size
    /// 4, but swapped corners give size -4, and Contains then fails for every point.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    /// <summary>
    /// Growth starts from the present box, so a default one keeps the origin inside; seed it with a
    /// first point, as CollisionMesh.LocalBounds does.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));
}
