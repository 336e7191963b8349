using System.Numerics;

namespace Ferngate.Engine;

/// <summary>A flat strip turned to the camera, its width and colour running from start to end.</summary>
public abstract class RibbonRenderer : Renderer
{
    [SerializeField] private float startWidth = 1f;
    [SerializeField] private float endWidth = 1f;
    [SerializeField] private float widthMultiplier = 1f;
    [SerializeField] private Color startColor = Color.White;
    [SerializeField] private Color endColor = Color.White;

    public float StartWidth
    {
        get => startWidth;
        set => startWidth = value;
    }

    public float EndWidth
    {
        get => endWidth;
        set => endWidth = value;
    }

    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = value;
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Width at t, 0 at the start and 1 at the end.</summary>
    public float WidthAt(float t) => Mathf.LerpUnclamped(startWidth, endWidth, t) * widthMultiplier;

    public Color ColorAt(float t) => Color.LerpUnclamped(startColor, endColor, t);
}

/// <summary>A strip through points (tracers, beams, aim lines).</summary>
public sealed class LineRenderer : RibbonRenderer
{
    [SerializeField] private Vector3[] positions = [];
    [SerializeField] private bool useWorldSpace = true;
    [SerializeField] private bool loop;

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)positions.Length)
        {
            positions[index] = position;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Length ? positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] points) => positions = points is null ? [] : (Vector3[])points.Clone();

    public int GetPositions(Vector3[] buffer)
    {
        var n = Math.Min(buffer.Length, positions.Length);
        Array.Copy(positions, buffer, n);
        return n;
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var b = new Bounds(WorldPosition(0), Vector3.Zero);
            for (var i = 1; i < positions.Length; i++)
            {
                b.Encapsulate(WorldPosition(i));
            }
            return b;
        }
    }
}

/// <summary>A ribbon left behind a moving object; points older than <see cref="Time"/> seconds fall away.</summary>
public sealed class TrailRenderer : RibbonRenderer
{
    private readonly List<(Vector3 Position, float Time)> points = [];

    [SerializeField] private float time = 5f;
    [SerializeField] private float minVertexDistance = 0.1f;
    [SerializeField] private bool emitting = true;

    public TrailRenderer()
    {
        // A trail thins and fades towards its tail.
        EndWidth = 0f;
        EndColor = new Color(1f, 1f, 1f, 0f);
    }

    /// <summary>Seconds (scaled) a point stays.</summary>
    public float Time
    {
        get => time;
        set => time = MathF.Max(0f, value);
    }

    public float MinVertexDistance
    {
        get => minVertexDistance;
        set => minVertexDistance = value;
    }

    public bool Emitting
    {
        get => emitting;
        set => emitting = value;
    }

    public int PositionCount => points.Count;

    /// <summary>Point i, oldest first, in world space.</summary>
    public Vector3 GetPosition(int index) => points[index].Position;

    /// <summary>0 at the head (newest), 1 at the tail.</summary>
    public float AgeFraction(int index, float now) => time > 0f ? Mathf.Clamp01((now - points[index].Time) / time) : 1f;

    public void Clear() => points.Clear();

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            foreach (var p in points)
            {
                b.Encapsulate(p.Position);
            }
            return b;
        }
    }

    internal void Step(float now)
    {
        var drop = 0;
        while (drop < points.Count && now - points[drop].Time > time)
        {
            drop++;
        }
        if (drop > 0)
        {
            points.RemoveRange(0, drop);
        }
        if (!emitting)
        {
            return;
        }
        var head = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, head) >= minVertexDistance * minVertexDistance)
        {
            points.Add((head, now));
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        points.Clear();
    }
}

/// <summary>A full-screen glow on the camera of the same object: pixels brighter than the threshold bleed light.</summary>
public sealed class BloomEffect : Behaviour
{
    [SerializeField] private float intensity = 1f;
    [SerializeField] private float threshold = 0.8f;
    [SerializeField] private float radius = 4f;

    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(0f, value);
    }

    /// <summary>Brightness (0..1) above which a pixel glows.</summary>
    public float Threshold
    {
        get => threshold;
        set => threshold = value;
    }

    /// <summary>Blur spread in pixels of the half-size glow image.</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }
}
