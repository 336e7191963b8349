using System.Numerics;

namespace Ferngate.Engine;

/// <summary>A half-line in world space; the direction is always unit length (zero when given zero).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 Direction { get; } = Vec3.Normalized(Direction);

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
