using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// A jump or drop between two points of the navigation mesh, placed in scene data. Paths may use it; an agent
/// that reaches its start reports <see cref="NavMeshAgent.IsOnOffMeshLink"/> and either crosses by itself
/// (<see cref="NavMeshAgent.AutoTraverseOffMeshLink"/>) or waits for <see cref="NavMeshAgent.CompleteOffMeshLink"/>.
/// </summary>
public sealed class OffMeshLink : Behaviour
{
    [SerializeField]
    private Transform? startTransform;

    [SerializeField]
    private Transform? endTransform;

    [SerializeField]
    private bool biDirectional = true;

    [SerializeField]
    private bool activated = true;

    [SerializeField]
    private bool autoUpdatePositions;

    [SerializeField]
    private float costOverride = -1f;

    [SerializeField]
    private int area = NavMesh.JumpArea;

    private Vector3 lastStart;
    private Vector3 lastEnd;

    public Transform? StartTransform
    {
        get => startTransform;
        set
        {
            startTransform = value;
            UpdatePositions();
        }
    }

    public Transform? EndTransform
    {
        get => endTransform;
        set
        {
            endTransform = value;
            UpdatePositions();
        }
    }

    public bool BiDirectional
    {
        get => biDirectional;
        set
        {
            biDirectional = value;
            UpdatePositions();
        }
    }

    /// <summary>An inactive link stays in place but paths do not use it.</summary>
    public bool Activated
    {
        get => activated;
        set
        {
            activated = value;
            UpdatePositions();
        }
    }

    /// <summary>Follow the end transforms when they move (checked each frame).</summary>
    public bool AutoUpdatePositions
    {
        get => autoUpdatePositions;
        set => autoUpdatePositions = value;
    }

    /// <summary>Path cost of crossing; below 0 the length of the link times its area's cost.</summary>
    public float CostOverride
    {
        get => costOverride;
        set
        {
            costOverride = value;
            UpdatePositions();
        }
    }

    public int Area
    {
        get => area;
        set
        {
            area = Math.Clamp(value, 0, 31);
            UpdatePositions();
        }
    }

    /// <summary>An agent is crossing it.</summary>
    public bool Occupied { get; internal set; }

    /// <summary>Takes the end transforms' current positions (after moving them by hand).</summary>
    public void UpdatePositions()
    {
        if (IsAttached)
        {
            NavigationModule.Existing?.MarkLinksDirty();
        }
    }

    internal bool Moved()
    {
        if (!startTransform.IsAlive() || !endTransform.IsAlive())
        {
            return false;
        }
        var s = startTransform.Position;
        var e = endTransform.Position;
        if (s == lastStart && e == lastEnd)
        {
            return false;
        }
        lastStart = s;
        lastEnd = e;
        return true;
    }

    protected internal override void OnEnable() => NavigationModule.Current.AddLink(this);

    protected internal override void OnDisable() => NavigationModule.Existing?.RemoveLink(this);
}
