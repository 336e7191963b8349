using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>
/// A band of light that sweeps across the image on the same object, then waits and sweeps again. It runs in
/// real time and draws on top of the image, clipped to it. Switching it off hides it.
/// </summary>
public sealed class ShineEffect : Behaviour
{
    [SerializeField] private Color shineColor = new(1f, 1f, 1f, 0.45f);
    [SerializeField] private float width = 0.25f;
    [SerializeField] private float angle = 20f;
    [SerializeField] private float sweepTime = 0.8f;
    [SerializeField] private float interval = 1.5f;

    [NonSerialized] private float clock;

    public Color ShineColor
    {
        get => shineColor;
        set => shineColor = value;
    }

    /// <summary>Width of the band as a part of the image's width.</summary>
    public float Width
    {
        get => width;
        set => width = Math.Clamp(value, 0.01f, 1f);
    }

    /// <summary>Slant of the band from the vertical, in degrees.</summary>
    public float Angle
    {
        get => angle;
        set => angle = Math.Clamp(value, -60f, 60f);
    }

    public float SweepTime
    {
        get => sweepTime;
        set => sweepTime = Math.Max(0.05f, value);
    }

    public float Interval
    {
        get => interval;
        set => interval = Math.Max(0f, value);
    }

    /// <summary>Where the band's centre is across the image (−width..1+width), or null while it waits.</summary>
    public float? Progress
    {
        get
        {
            var t = clock % (sweepTime + interval);
            return t > sweepTime ? null : float.Lerp(-width, 1f + width, t / sweepTime);
        }
    }

    protected internal override void OnEnable() => clock = 0f;

    protected internal override void Update() => clock += Time.UnscaledDeltaTime;

    /// <summary>Adds the band over <paramref name="r"/> (the image's local rectangle).</summary>
    internal void AddBand(UiMeshBuilder mesh, Rect r)
    {
        if (Progress is not { } p || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        var slant = MathF.Tan(angle * MathF.PI / 180f) * r.Height;
        var cx = r.XMin + p * r.Width;
        var half = width * r.Width * 0.5f;
        Span<Vector2> band =
        [
            new(cx - half - slant * 0.5f, r.YMin),
            new(cx - half + slant * 0.5f, r.YMax),
            new(cx + half + slant * 0.5f, r.YMax),
            new(cx + half - slant * 0.5f, r.YMin),
        ];
        Span<Vector2> clipped = stackalloc Vector2[12];
        var n = Polygon.ClipToRect(band, r, clipped);
        if (n < 3)
        {
            return;
        }
        Span<Vector2> uv = stackalloc Vector2[n];
        mesh.UseTexture(null);
        mesh.AddFan(clipped[..n], uv, shineColor);
    }
}

internal static class Polygon
{
    /// <summary>Clips a convex polygon to a rectangle; returns the number of points written.</summary>
    public static int ClipToRect(ReadOnlySpan<Vector2> polygon, Rect r, Span<Vector2> output)
    {
        Span<Vector2> a = stackalloc Vector2[16];
        Span<Vector2> b = stackalloc Vector2[16];
        polygon.CopyTo(a);
        var n = polygon.Length;
        n = ClipEdge(a, n, b, static (p, v) => p.X - v, r.XMin, keepGreater: true);
        n = ClipEdge(b, n, a, static (p, v) => p.X - v, r.XMax, keepGreater: false);
        n = ClipEdge(a, n, b, static (p, v) => p.Y - v, r.YMin, keepGreater: true);
        n = ClipEdge(b, n, a, static (p, v) => p.Y - v, r.YMax, keepGreater: false);
        a[..n].CopyTo(output);
        return n;
    }

    private static int ClipEdge(Span<Vector2> input, int count, Span<Vector2> output, Func<Vector2, float, float> side, float value, bool keepGreater)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var cur = input[i];
            var prev = input[(i + count - 1) % count];
            var dc = side(cur, value) * (keepGreater ? 1f : -1f);
            var dp = side(prev, value) * (keepGreater ? 1f : -1f);
            if (dc >= 0f)
            {
                if (dp < 0f && n < output.Length)
                {
                    output[n++] = Vector2.Lerp(prev, cur, dp / (dp - dc));
                }
                if (n < output.Length)
                {
                    output[n++] = cur;
                }
            }
            else if (dp >= 0f && n < output.Length)
            {
                output[n++] = Vector2.Lerp(prev, cur, dp / (dp - dc));
            }
        }
        return n;
    }
}
