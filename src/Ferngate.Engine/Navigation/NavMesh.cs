using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// The scene's navigation mesh and the queries on it. Areas are indices 0–31 with a path cost each: 0 walkable,
/// 1 not walkable (sources with it block), 2 jump (off-mesh links); masks have one bit per area.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;
    public const int JumpArea = 2;

    private static readonly SharedRegistry<INavMeshSourceProvider> Providers = new();

    /// <summary>The mesh agents and queries use; set it to a baked one, or null to have none.</summary>
    public static NavMeshData? Data
    {
        get => NavigationModule.Existing?.Data;
        set => NavigationModule.Current.SetData(value);
    }

    /// <summary>Settings <see cref="BakeFromScene"/> uses when given none.</summary>
    public static NavMeshBuildSettings DefaultSettings { get; set; } = new();

    /// <summary>
    /// Where baked meshes are kept between runs, by a fingerprint of what they were baked from; null (the default)
    /// keeps them in memory only. A process setting, like the data path: resets leave it.
    /// </summary>
    public static string? CacheDirectory { get; set; }

    /// <summary>When true (the default) a scene that loads is baked from the registered providers, if there are any.</summary>
    public static bool BakeOnSceneLoad { get; set; } = true;

    /// <summary>Registered once per process and kept across engine resets (the physics side's static colliders and terrain).</summary>
    public static void RegisterSourceProvider(INavMeshSourceProvider provider) => Providers.Add(provider);

    public static void UnregisterSourceProvider(INavMeshSourceProvider provider) => Providers.Remove(provider);

    internal static bool HasProviders => Providers.Any;

    /// <summary>Bakes the scene (the active one by default) from every provider's sources and makes it the mesh.</summary>
    public static NavMeshData BakeFromScene(NavMeshBuildSettings? settings = null, Scene? scene = null, IEnumerable<NavMeshSource>? extraSources = null)
    {
        scene ??= SceneManager.GetActiveScene();
        var sources = new List<NavMeshSource>();
        foreach (var p in Providers.Snapshot())
        {
            p.CollectSources(scene, sources);
        }
        if (extraSources is not null)
        {
            sources.AddRange(extraSources);
        }
        var data = NavMeshBuilder.Bake(settings ?? DefaultSettings, sources);
        Data = data;
        return data;
    }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var data = Data;
        if (data is null || maxDistance < 0f)
        {
            return false;
        }
        var span = data.Nearest(sourcePosition, maxDistance, areaMask, out var point);
        if (span < 0)
        {
            return false;
        }
        hit = new NavMeshHit
        {
            Position = point,
            Normal = Vector3.UnitY,
            Distance = Vector3.Distance(point, sourcePosition),
            Mask = 1 << data.Area[span],
            Hit = true,
        };
        return true;
    }

    /// <summary>
    /// Finds a path between two points near the mesh (the source within the agent height, the target within
    /// 50 m). False when either is off the mesh; a target that cannot be reached gives a partial path.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var module = NavigationModule.Existing;
        var data = module?.Data;
        if (module is null || data is null)
        {
            return false;
        }
        var startSpan = data.Nearest(sourcePosition, MathF.Max(data.Settings.AgentHeight, 1f), areaMask, out var start);
        if (startSpan < 0)
        {
            return false;
        }
        return module.FindPath(start, startSpan, targetPosition, TargetReach, areaMask, path);
    }

    internal const float TargetReach = 50f;

    /// <summary>
    /// Walks the mesh in a straight line from the source towards the target: true when an edge stops it, with the
    /// hit where it stopped; false when the target is reached along the surface.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var data = Data;
        if (data is null)
        {
            return false;
        }
        var span = data.Nearest(sourcePosition, MathF.Max(data.Settings.AgentHeight, 1f), areaMask, out var start);
        if (span < 0)
        {
            hit = new NavMeshHit { Position = sourcePosition, Hit = true };
            return true;
        }
        var clear = data.Walk(span, start, targetPosition, areaMask, out var t, out var end, out _);
        var stop = clear ? targetPosition : Vector3.Lerp(start, targetPosition, t);
        var stopSpan = clear ? end : span;
        if (!clear)
        {
            // Step back from the edge and find which span the point stands on.
            data.Walk(span, start, Vector3.Lerp(start, targetPosition, MathF.Max(0f, t - 1e-4f)), areaMask, out _, out stopSpan, out _);
        }
        stop.Y = data.Height(stopSpan, stop.X, stop.Z);
        hit = new NavMeshHit
        {
            Position = stop,
            Normal = Vector3.UnitY,
            Distance = Vector3.Distance(start, stop),
            Mask = 1 << data.Area[stopSpan],
            Hit = !clear,
        };
        return !clear;
    }

    public static int GetAreaFromName(string areaName) => NavigationModule.Current.AreaFromName(areaName);

    public static float GetAreaCost(int areaIndex) => (uint)areaIndex < 32 ? NavigationModule.Current.AreaCosts[areaIndex] : 0f;

    public static void SetAreaCost(int areaIndex, float cost)
    {
        if ((uint)areaIndex < 32)
        {
            NavigationModule.Current.AreaCosts[areaIndex] = MathF.Max(0.01f, cost);
        }
    }

    /// <summary>Names an area (for <see cref="GetAreaFromName"/>) and sets its cost.</summary>
    public static void DefineArea(int areaIndex, string name, float cost = 1f)
    {
        if ((uint)areaIndex >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(areaIndex), areaIndex, "Areas are 0 to 31.");
        }
        NavigationModule.Current.AreaNames[areaIndex] = name;
        SetAreaCost(areaIndex, cost);
    }
}
