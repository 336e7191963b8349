namespace Ferngate.Kits.CameraRig;

/// <summary>
/// A smooth path through <see cref="Waypoints"/> (local to this object), passing through every point. Distances
/// along it are measured on a fine sampling, so a cart at a given speed moves evenly whatever the spacing.
/// </summary>
public sealed class DollyPath : Behaviour
{
    public Vector3[] Waypoints = [];

    private const int StepsPerSegment = 16;

    [NonSerialized] private float[] lengths = [];
    [NonSerialized] private Vector3[] sampledFor = [];

    /// <summary>The path's length in world units (under this object's scale).</summary>
    public float PathLength
    {
        get
        {
            Sample();
            return lengths.Length == 0 ? 0f : lengths[^1] * Transform.LossyScale.X;
        }
    }

    /// <summary>The world point <paramref name="distance"/> along the path, clamped to its ends.</summary>
    public Vector3 EvaluatePosition(float distance)
    {
        if (Waypoints.Length == 0)
        {
            return Transform.Position;
        }
        if (Waypoints.Length == 1)
        {
            return Transform.TransformPoint(Waypoints[0]);
        }
        Sample();
        var scale = Transform.LossyScale.X;
        var local = Mathf.Clamp(distance / (scale == 0f ? 1f : scale), 0f, lengths[^1]);
        var i = Array.BinarySearch(lengths, local);
        if (i < 0)
        {
            i = ~i;
        }
        i = Math.Clamp(i, 1, lengths.Length - 1);
        var span = lengths[i] - lengths[i - 1];
        var t = (i - 1 + (span > 0f ? (local - lengths[i - 1]) / span : 0f)) / StepsPerSegment;
        return Transform.TransformPoint(Local(t));
    }

    /// <summary>The local point at <paramref name="t"/> segments along (0 the first point).</summary>
    private Vector3 Local(float t)
    {
        var last = Waypoints.Length - 1;
        var segment = Math.Clamp((int)MathF.Floor(t), 0, last - 1);
        var u = Mathf.Clamp01(t - segment);
        var p0 = Waypoints[Math.Max(segment - 1, 0)];
        var p1 = Waypoints[segment];
        var p2 = Waypoints[segment + 1];
        var p3 = Waypoints[Math.Min(segment + 2, last)];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }

    private void Sample()
    {
        if (Waypoints.Length < 2)
        {
            lengths = [];
            return;
        }
        if (ReferenceEquals(sampledFor, Waypoints) && lengths.Length == ((Waypoints.Length - 1) * StepsPerSegment) + 1)
        {
            return;
        }
        sampledFor = Waypoints;
        var n = ((Waypoints.Length - 1) * StepsPerSegment) + 1;
        lengths = new float[n];
        var previous = Waypoints[0];
        for (var k = 1; k < n; k++)
        {
            var point = Local((float)k / StepsPerSegment);
            lengths[k] = lengths[k - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }
}

/// <summary>Rides <see cref="Path"/> at <see cref="Speed"/> units a second of scaled time, stopping at its end.</summary>
public sealed class DollyCart : Behaviour
{
    public DollyPath? Path;
    public float Speed;

    /// <summary>Distance along the path.</summary>
    public float Position;

    /// <summary>The cart has reached the end of its path.</summary>
    public bool AtEnd => Path.IsAlive() && Position >= Path.PathLength;

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (!Path.IsAlive())
        {
            return;
        }
        Position = Mathf.Clamp(Position + (Speed * dt), 0f, Path.PathLength);
        Transform.Position = Path.EvaluatePosition(Position);
    }
}

/// <summary>A camera pose without a camera of its own: where it stands, what it looks at; a brain draws it.</summary>
public sealed class VirtualCamera : Behaviour
{
    public Transform? LookAt;
    public float FieldOfView = 50f;

    /// <summary>The higher one of the live cameras is shown.</summary>
    public int Priority = 10;

    protected override void OnEnable() => CameraRigModule.Current.VirtualCameras.Add(this);

    protected override void OnDisable() => CameraRigModule.Current.VirtualCameras.Remove(this);

    /// <summary>The pose to show this frame: its own position, turned towards the target when there is one.</summary>
    public Quaternion Facing()
    {
        if (LookAt.IsAlive())
        {
            var to = LookAt.Position - Transform.Position;
            if (to.LengthSquared() > 1e-8f)
            {
                return Quat.LookRotation(Vector3.Normalize(to));
            }
        }
        return Transform.Rotation;
    }
}

/// <summary>
/// Puts its camera where the highest live <see cref="VirtualCamera"/> stands, blending from the last pose over
/// <see cref="BlendTime"/> seconds of real time when the shown one changes (slow time does not slow a cut).
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public float BlendTime = 0.3f;

    [NonSerialized] private VirtualCamera? shown;
    [NonSerialized] private Vector3 fromPosition;
    [NonSerialized] private Quaternion fromRotation = Quaternion.Identity;
    [NonSerialized] private float blend = 1f;

    /// <summary>The virtual camera drawn now, if any.</summary>
    public VirtualCamera? Shown => shown.IsAlive() ? shown : null;

    protected override void OnEnable()
    {
        shown = null;
        blend = 1f;
    }

    protected override void LateUpdate() => Apply(Time.UnscaledDeltaTime);

    public void Apply(float realDt)
    {
        VirtualCamera? best = null;
        foreach (var candidate in CameraRigModule.Current.VirtualCameras)
        {
            if (candidate.IsAlive() && candidate.GameObject.ActiveInHierarchy && (best is null || candidate.Priority > best.Priority))
            {
                best = candidate;
            }
        }
        if (best is null)
        {
            return;
        }
        if (best != shown)
        {
            fromPosition = Transform.Position;
            fromRotation = Transform.Rotation;
            blend = shown is null || BlendTime <= 0f ? 1f : 0f;
            shown = best;
        }
        blend = BlendTime > 0f ? Mathf.Clamp01(blend + (realDt / BlendTime)) : 1f;
        var position = Vector3.Lerp(fromPosition, best.Transform.Position, blend);
        var rotation = Quat.Slerp(fromRotation, best.Facing(), blend);
        Transform.SetPositionAndRotation(position, rotation);
        if (GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = best.FieldOfView;
        }
    }
}
