/*
 * Turns a fill method, origin, direction and amount into a polygon in the unit square, and tests
 * points against the same area. Build and Contains handle straight fills themselves and take the
 * pivot, start angle and span of radial ones from Radial. Both measure an angle along the sweep
 * with Wrap, so a change to that rule in one must be made in the other, or hits stop matching the
 * drawn shape. No state is kept between calls.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>
/// The filled part of a unit square for each fill method, as a polygon that is star-shaped about its first
/// point. Radial fills sweep an angle about a corner (90), an edge midpoint (180) or the centre (360);
/// the angle is measured in the unit square, so a fill of half always covers half the image.
/// </summary>
public static class FillShape
{
    /// <summary>
    /// The longest result is a radial 360 fill with 7 points: centre, start, four corners and end.
    /// A buffer of this size fits every method.
    /// </summary>
    public const int MaxPoints = 8;

    private static readonly Vector2[] Corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    /// <summary>Writes the polygon into <paramref name="points"/> and returns how many points it has (0 when empty).</summary>
    public static int Build(FillMethod method, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return 0;
        }
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    // Only the lowest bit of origin counts. An odd origin fills from the far edge:
                    // amount 0.25 gives 0.75 to 1.
                    var (a, b) = (origin & 1) == 0 ? (0f, amount) : (1f - amount, 1f);
                    return Quad(points, new Vector2(a, 0f), new Vector2(b, 1f));
                }
            case FillMethod.Vertical:
                {
                    var (a, b) = (origin & 1) == 0 ? (0f, amount) : (1f - amount, 1f);
                    return Quad(points, new Vector2(0f, a), new Vector2(1f, b));
                }
        }
        var (centre, start, span) = Radial(method, origin, clockwise);
        var sweep = span * amount;
        var n = 0;
        points[n++] = centre;
        points[n++] = Boundary(centre, start);
        // The square's corners that the sweep passes, in sweep order.
        Span<float> rel = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var d = Corners[i] - centre;
            // The pivot of a radial 90 fill is itself a corner; it has no direction and is already
            // the first point.
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }
            var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            // Degrees travelled from the start to this corner. Radial 360 from origin 0,
            // clockwise, starts at 270; corner (0, 0) lies at -135, so 405 wraps to 45. With
            // amount 0.25 the sweep is 90, and only this corner is passed.
            var r = Wrap(clockwise ? start - angle : angle - start);
            // The margins drop corners that coincide with the start or end, which Boundary
            // supplies, so no point is doubled.
            if (r > 1e-4f && r < sweep - 1e-4f)
            {
                // Insertion sort by travelled angle, moving the corner indices along; Corners' own
                // order fits neither every start nor the clockwise direction.
                var k = count++;
                while (k > 0 && rel[k - 1] > r)
                {
                    rel[k] = rel[k - 1];
                    order[k] = order[k - 1];
                    k--;
                }
                rel[k] = r;
                order[k] = i;
            }
        }
        for (var i = 0; i < count; i++)
        {
            points[n++] = Corners[order[i]];
        }
        points[n++] = Boundary(centre, clockwise ? start - sweep : start + sweep);
        return n;
    }

    /// <summary>Whether a point of the unit square lies in the filled part.</summary>
    public static bool Contains(FillMethod method, int origin, bool clockwise, float amount, Vector2 p)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || p.X < 0f || p.Y < 0f || p.X > 1f || p.Y > 1f)
        {
            return false;
        }
        switch (method)
        {
            case FillMethod.Horizontal:
                return (origin & 1) == 0 ? p.X <= amount : p.X >= 1f - amount;
            case FillMethod.Vertical:
                return (origin & 1) == 0 ? p.Y <= amount : p.Y >= 1f - amount;
        }
        // Answers a full fill before any angle is computed, since rounding could wrap a point on
        // the start edge to nearly 360 and reject it.
        if (amount >= 1f)
        {
            return true;
        }
        var (centre, start, span) = Radial(method, origin, clockwise);
        var d = p - centre;
        // The pivot has no angle; it belongs to every non-empty fill.
        if (d.LengthSquared() < 1e-10f)
        {
            return true;
        }
        var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        return Wrap(clockwise ? start - angle : angle - start) <= span * amount;
    }

    private static (Vector2 Centre, float Start, float Span) Radial(FillMethod method, int origin, bool clockwise)
    {
        // Keeps the origin within 0..3, so 4 acts as 0 and -1 as 3.
        origin &= 3;
        switch (method)
        {
            case FillMethod.Radial90:
                {
                    // Corner and the counter-clockwise-most edge direction of the quarter it spans.
                    var (c, low) = origin switch
                    {
                        0 => (new Vector2(0, 0), 0f),
                        1 => (new Vector2(0, 1), 270f),
                        2 => (new Vector2(1, 1), 180f),
                        _ => (new Vector2(1, 0), 90f),
                    };
                    // Clockwise starts at the other end of the same quarter, so a full fill covers
                    // the same area in both directions.
                    return (c, clockwise ? low + 90f : low, 90f);
                }
            case FillMethod.Radial180:
                {
                    var (c, low) = origin switch
                    {
                        0 => (new Vector2(0.5f, 0), 0f),
                        1 => (new Vector2(0, 0.5f), 270f),
                        2 => (new Vector2(0.5f, 1), 180f),
                        _ => (new Vector2(1, 0.5f), 90f),
                    };
                    return (c, clockwise ? low + 180f : low, 180f);
                }
            // A full turn has no other end to start from, so the start depends on the origin
            // alone.
            default:
                {
                    var start = origin switch
                    {
                        0 => 270f,
                        1 => 0f,
                        2 => 90f,
                        _ => 180f,
                    };
                    return (new Vector2(0.5f, 0.5f), start, 360f);
                }
        }
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so -90 stays negative and needs a turn added
        // to become 270.
        var r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 c, float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Ends as the distance to the nearest side the ray faces. From the centre at 45 degrees
        // both sides give about 0.707, which lands on (1, 1).
        var t = float.MaxValue;
        if (d.X > 1e-6f)
        {
            t = Math.Min(t, (1f - c.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = Math.Min(t, -c.X / d.X);
        }
        // Nearly zero components are skipped. At 180 degrees from (0.5, 0) the rounded sine is
        // tiny but not zero, and dividing by it could give a distance of 0 and return the pivot
        // instead of (0, 0).
        if (d.Y > 1e-6f)
        {
            t = Math.Min(t, (1f - c.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = Math.Min(t, -c.Y / d.Y);
        }
        var p = c + d * t;
        // Removes rounding overshoot, so the point stays within 0..1.
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// Walks round the rectangle from min; it is convex, so a fan from the first point covers it.
    /// </summary>
    private static int Quad(Span<Vector2> points, Vector2 min, Vector2 max)
    {
        points[0] = min;
        points[1] = new Vector2(min.X, max.Y);
        points[2] = max;
        points[3] = new Vector2(max.X, min.Y);
        return 4;
    }
}
