/*
 * Stores a 2D rectangle as a corner and a size, and works out the far edges, centre and corners
 * from those four mutable fields on every read, so changing X moves the rectangle rather than
 * resizing it. Containment, overlap and intersection all compare these derived edges. Sizes are
 * not checked or normalised, so a negative width or height stays as given.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size; scene data writes it as { "X", "Y", "Width", "Height" }.</summary>
[Serializable]
public struct Rect(float x, float y, float width, float height) : IEquatable<Rect>
{
    public float X = x;
    public float Y = y;
    public float Width = width;
    public float Height = height;

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect Zero => default;

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>
    /// Edges are not sorted: xMin 5 with xMax 2 gives a width of -3, and such a rectangle contains
    /// no point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => MinMax(xMin, yMin, xMax, yMax);

    /// <summary>
    /// Half-open, so rectangles sharing an edge do not both claim a point on it: with X 0 and Width
    /// 4, 0 is inside and 4 is not.
    /// </summary>
    public readonly bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>
    /// Strict comparisons, so rectangles that only touch along an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    /// <summary>The common part, empty (zero size) when they do not meet.</summary>
    public readonly Rect Intersect(Rect other)
    {
        // The larger minimum and smaller maximum bound the common part: spans 0..4 and 2..7 give
        // 2..4, a width of 2.
        var x0 = Math.Max(X, other.X);
        var y0 = Math.Max(Y, other.Y);
        var x1 = Math.Min(XMax, other.XMax);
        var y1 = Math.Min(YMax, other.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    /// <summary>The point at normalized coordinates (0,0 the minimum corner, 1,1 the maximum).</summary>
    public readonly Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() => $"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})";
}
