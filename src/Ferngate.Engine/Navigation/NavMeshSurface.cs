namespace Ferngate.Engine;

/// <summary>
/// Bakes the scene's navigation mesh when it starts (or on <see cref="BuildNavMesh"/>) from the registered
/// source providers, with these settings, and makes it the mesh agents use.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [SerializeField]
    private float agentRadius = 0.5f;

    [SerializeField]
    private float agentHeight = 2f;

    [SerializeField]
    private float maxSlope = 45f;

    [SerializeField]
    private float stepHeight = 0.4f;

    [SerializeField]
    private float cellSize = 0.5f;

    [SerializeField]
    private bool buildOnStart = true;

    public NavMeshBuildSettings Settings => new()
    {
        AgentRadius = agentRadius,
        AgentHeight = agentHeight,
        MaxSlope = maxSlope,
        StepHeight = stepHeight,
        CellSize = cellSize,
    };

    public NavMeshData? Data { get; private set; }

    public bool BuildOnStart
    {
        get => buildOnStart;
        set => buildOnStart = value;
    }

    /// <summary>Sources added to what the providers hand over (generated scenes without colliders).</summary>
    public List<NavMeshSource> ExtraSources { get; } = [];

    public NavMeshData BuildNavMesh()
    {
        Data = NavMesh.BakeFromScene(Settings, IsAttached ? GameObject.Scene : null, ExtraSources);
        return Data;
    }

    protected internal override void Start()
    {
        if (buildOnStart)
        {
            BuildNavMesh();
        }
    }
}
