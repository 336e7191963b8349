using System.Numerics;

namespace Ferngate.Engine;

public enum ObstacleAvoidanceType
{
    NoObstacleAvoidance,
    LowQualityObstacleAvoidance,
    MedQualityObstacleAvoidance,
    GoodQualityObstacleAvoidance,
    HighQualityObstacleAvoidance,
}

/// <summary>
/// Moves something other than the transform for an agent (a kinematic rigid body, say). A component on the
/// agent's object that implements it gets the agent's pose each step instead of the transform.
/// </summary>
public interface INavMeshAgentMover
{
    void MoveAgent(NavMeshAgent agent, Vector3 position, Quaternion rotation);
}

/// <summary>
/// Walks its object along paths on the navigation mesh. Paths are found at once when a destination is set
/// (<see cref="PathPending"/> is never true); agents move in the animation stage of the frame, before the
/// animators, steering towards the next corner, braking for the end, keeping apart from other agents and
/// sliding along the mesh edge.
/// </summary>
public sealed partial class NavMeshAgent : Behaviour
{
    [SerializeField]
    private float speed = 3.5f;

    [SerializeField]
    private float angularSpeed = 120f;

    [SerializeField]
    private float acceleration = 8f;

    [SerializeField]
    private float stoppingDistance;

    [SerializeField]
    private bool autoBraking = true;

    [SerializeField]
    private float radius = 0.5f;

    [SerializeField]
    private float height = 2f;

    [SerializeField]
    private float baseOffset;

    [SerializeField]
    private ObstacleAvoidanceType obstacleAvoidanceType = ObstacleAvoidanceType.HighQualityObstacleAvoidance;

    [SerializeField]
    private int avoidancePriority = 50;

    [SerializeField]
    private int areaMask = NavMesh.AllAreas;

    [SerializeField]
    private bool autoTraverseOffMeshLink = true;

    [SerializeField]
    private bool autoRepath = true;

    private readonly NavMeshPath path = new();
    private readonly HashSet<string> warned = [];
    private INavMeshAgentMover? mover;
    private Vector3 position;
    private int span = -1;
    private bool onMesh;
    private int meshVersion = -1;
    private Vector3 destination;
    private bool destinationSet;
    private bool hasPath;
    private int corner;
    private bool arrived;
    private bool onLink;
    private OffMeshLinkData linkData;
    private int linkCorner;
    private Vector3 lastWritten;

    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0f, value);
    }

    /// <summary>Degrees per second the agent turns its object towards where it moves.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = MathF.Max(0f, value);
    }

    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0f, value);
    }

    /// <summary>The agent stops when the path left is this short.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = MathF.Max(0f, value);
    }

    /// <summary>Slow down for the end of the path so as to stop there, not overshoot.</summary>
    public bool AutoBraking
    {
        get => autoBraking;
        set => autoBraking = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }

    public float Height
    {
        get => height;
        set => height = MathF.Max(0f, value);
    }

    /// <summary>How far above the mesh the object's origin sits.</summary>
    public float BaseOffset
    {
        get => baseOffset;
        set => baseOffset = value;
    }

    public ObstacleAvoidanceType ObstacleAvoidanceType
    {
        get => obstacleAvoidanceType;
        set => obstacleAvoidanceType = value;
    }

    /// <summary>0 most important, 99 least: an agent gives way to those with a lower number.</summary>
    public int AvoidancePriority
    {
        get => avoidancePriority;
        set => avoidancePriority = Math.Clamp(value, 0, 99);
    }

    public int AreaMask
    {
        get => areaMask;
        set => areaMask = value;
    }

    public bool AutoTraverseOffMeshLink
    {
        get => autoTraverseOffMeshLink;
        set => autoTraverseOffMeshLink = value;
    }

    /// <summary>Find the path again when the agent is moved by hand while it has one.</summary>
    public bool AutoRepath
    {
        get => autoRepath;
        set => autoRepath = value;
    }

    /// <summary>The agent writes its position to the transform (off: it moves only <see cref="NextPosition"/>).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>The agent turns its transform towards where it moves.</summary>
    public bool UpdateRotation { get; set; } = true;

    public bool IsOnNavMesh => onMesh && IsActiveAndEnabled;

    public bool IsStopped { get; set; }

    /// <summary>Always false: paths are found when the destination is set.</summary>
    public bool PathPending => false;

    public bool HasPath => hasPath;

    public NavMeshPathStatus PathStatus => hasPath ? path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>The current path (read it, do not change it; use <see cref="SetPath"/>).</summary>
    public NavMeshPath Path => path;

    /// <summary>The destination on the mesh (the nearest point to what was asked for); where the agent stands until one is set.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Where the agent is on the mesh; with <see cref="UpdatePosition"/> off it moves without the transform.</summary>
    public Vector3 NextPosition
    {
        get => position;
        set
        {
            if (NavMesh.Data is { } data && data.Nearest(value, MathF.Max(2f * height, 2f), areaMask, out var q) is var s and >= 0)
            {
                position = q;
                span = s;
            }
        }
    }

    /// <summary>The corner the agent heads for.</summary>
    public Vector3 SteeringTarget => hasPath && corner < path.corners.Count ? path.corners[corner] : position;

    /// <summary>The agent's velocity; setting it moves the agent that way until steering takes over.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Where steering wants to go this step, before avoidance and acceleration.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Length of the path left; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || corner >= path.corners.Count)
            {
                return 0f;
            }
            var d = Vector3.Distance(position, path.corners[corner]);
            for (var i = corner; i < path.corners.Count - 1; i++)
            {
                d += Vector3.Distance(path.corners[i], path.corners[i + 1]);
            }
            return d;
        }
    }

    public bool IsOnOffMeshLink => onLink;

    public OffMeshLinkData CurrentOffMeshLinkData => onLink ? linkData : default;

    /// <summary>The next link on the path, if any.</summary>
    public OffMeshLinkData NextOffMeshLinkData
    {
        get
        {
            if (!hasPath)
            {
                return default;
            }
            for (var i = corner; i < path.links.Count - 1; i++)
            {
                if (path.links[i] is { } link)
                {
                    return new OffMeshLinkData(link, path.corners[i], path.corners[i + 1]);
                }
            }
            return default;
        }
    }

    internal float Push { get; set; }

    internal Vector3 AvoidanceVelocity { get; set; }

    internal Vector3 SimulatedPosition => position;

    /// <summary>Asks for a path to the nearest mesh point to <paramref name="target"/>; false when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Usable(nameof(SetDestination)))
        {
            return false;
        }
        var module = NavigationModule.Current;
        var data = module.Data!;
        if (data.Nearest(target, NavMesh.TargetReach, areaMask, out var goal) < 0)
        {
            return false;
        }
        destination = goal;
        destinationSet = true;
        arrived = false;
        if (hasPath && !onLink && Retarget(data, goal))
        {
            return true;
        }
        return FindPath(goal);
    }

    /// <summary>Finds a path from the agent to a point without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!Usable(nameof(CalculatePath)))
        {
            return false;
        }
        return NavigationModule.Current.FindPath(position, span, targetPosition, NavMesh.TargetReach, areaMask, result);
    }

    /// <summary>Follows a path found earlier.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        if (!Usable(nameof(SetPath)) || newPath.Status == NavMeshPathStatus.PathInvalid || newPath.corners.Count == 0)
        {
            return false;
        }
        path.CopyFrom(newPath);
        hasPath = true;
        corner = Math.Min(1, path.corners.Count - 1);
        destination = path.corners[^1];
        destinationSet = true;
        arrived = false;
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        path.ClearCorners();
        corner = 0;
        arrived = false;
        LeaveLink();
    }

    /// <summary>Same as setting <see cref="IsStopped"/>.</summary>
    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Moves the agent to the nearest mesh point at once, dropping its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var data = NavMesh.Data;
        if (data is null || !IsAttached)
        {
            return false;
        }
        var s = data.Nearest(newPosition, MathF.Max(2f * height, 2f), areaMask, out var q);
        if (s < 0)
        {
            return false;
        }
        ResetPath();
        position = q;
        span = s;
        onMesh = true;
        meshVersion = NavigationModule.Current.Version;
        Velocity = Vector3.Zero;
        WriteTransform(0f);
        return true;
    }

    /// <summary>Moves by an offset along the mesh, stopping at its edge.</summary>
    public void Move(Vector3 offset)
    {
        if (!Usable(nameof(Move)))
        {
            return;
        }
        MoveAlongSurface(NavMesh.Data!, position + offset);
        WriteTransform(0f);
    }

    /// <summary>Finishes the off-mesh link the agent is on: it stands at the link's end and goes on along its path.</summary>
    public void CompleteOffMeshLink()
    {
        if (!onLink)
        {
            return;
        }
        var end = linkData.EndPos;
        LeaveLink();
        if (NavMesh.Data is { } data && data.Nearest(end, MathF.Max(2f * height, 2f), areaMask, out var q) is var s and >= 0)
        {
            position = q;
            span = s;
        }
        corner = Math.Min(linkCorner + 1, path.corners.Count - 1);
        WriteTransform(0f);
    }

    protected internal override void OnEnable()
    {
        mover = GetComponent<INavMeshAgentMover>();
        NavigationModule.Current.AddAgent(this);
        Place();
    }

    protected internal override void OnDisable()
    {
        NavigationModule.Existing?.RemoveAgent(this);
        ResetPath();
        onMesh = false;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    internal void OnMeshChanged()
    {
        ResetPath();
        onMesh = false;
        meshVersion = -1;
        Place();
    }

    /// <summary>Snaps to the nearest mesh point within reach of where the object stands.</summary>
    private void Place()
    {
        var module = NavigationModule.Current;
        meshVersion = module.Version;
        var data = module.Data;
        onMesh = false;
        if (data is null || !IsAttached)
        {
            return;
        }
        var at = Transform.Position - new Vector3(0f, baseOffset, 0f);
        var s = data.Nearest(at, MathF.Max(2f * height, 2f), areaMask, out var q);
        if (s < 0)
        {
            return;
        }
        position = q;
        span = s;
        onMesh = true;
        if (!destinationSet)
        {
            destination = q;
        }
        WriteTransform(0f);
    }

    private bool Usable(string call)
    {
        if (!IsActiveAndEnabled)
        {
            Warn(call, $"{call} needs an active and enabled agent.");
            return false;
        }
        if (!onMesh || meshVersion != NavigationModule.Current.Version)
        {
            Place();
        }
        if (!onMesh)
        {
            Warn(call, $"{call} needs the agent to stand on a navigation mesh.");
            return false;
        }
        return true;
    }

    private void Warn(string key, string message)
    {
        if (warned.Add(key))
        {
            Debug.LogWarning($"Navigation agent on '{(IsAttached ? GameObject.Path : "(detached)")}': {message}");
        }
    }

    private bool FindPath(Vector3 goal)
    {
        var ok = NavigationModule.Current.FindPath(position, span, goal, 1f, areaMask, path);
        hasPath = ok;
        corner = ok ? Math.Min(1, path.corners.Count - 1) : 0;
        return ok;
    }

    // A destination that moved a little keeps the path and moves its end, when the last stretch stays clear.
    private bool Retarget(NavMeshData data, Vector3 goal)
    {
        var n = path.corners.Count;
        if (n < 2 || path.Status != NavMeshPathStatus.PathComplete)
        {
            return false;
        }
        var end = path.corners[n - 1];
        var moved = Vector3.Distance(end, goal);
        if (moved < 0.01f)
        {
            return true;
        }
        if (moved > MathF.Max(0.5f, 0.1f * RemainingDistance) || path.links[n - 2] is not null)
        {
            return false;
        }
        var from = corner >= n - 1 ? position : path.corners[n - 2];
        var fromSpan = corner >= n - 1 ? span : data.Nearest(from, 1f, areaMask, out _);
        if (fromSpan < 0 || !data.Walk(fromSpan, from, goal, areaMask, out _, out _, out _))
        {
            return false;
        }
        path.corners[n - 1] = goal;
        return true;
    }

}
