/*
 * Copies a vector with one component swapped; the argument stays unchanged, so callers must use
 * the returned value.
 */
using System.Numerics;

namespace Ferngate.Game;

/// <summary>A vector with one component replaced.</summary>
public static class Vector3Extentions
{
    public static Vector3 WithX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 WithY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 WithZ(this Vector3 v, float z) => v with { Z = z };
}
