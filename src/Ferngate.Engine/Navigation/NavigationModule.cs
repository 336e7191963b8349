/*
 * Keeps the current navigation mesh together with the agents, obstacles, off-mesh links and area
 * costs that work on it. Path requests go through FindPath, which first brings the link edges up
 * to date and then hands the search to the pathfinder that SetData prepared for the mesh. Movement
 * goes through AnimationStep, which collects the enabled agents, lets them plan, works out their
 * avoidance velocities and advances them. Changes to links or mesh only set a dirty flag, so the
 * edges are rebuilt at the next path request. Scene events clear the mesh and may bake a new one.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// The navigation mesh of the scene, its off-mesh links and agents. Agents step in the animation stage of the
/// frame, before the animators (so animator parameters set in frame hooks see last step's agent velocity, and
/// animators pose the rigs where the agents now stand): every agent plans, then they push apart, then they move.
/// </summary>
internal sealed class NavigationModule : EngineModule
{
    private readonly RegisteredList<NavMeshAgent> agents = new();
    /// <summary>
    /// Refilled at each step; the bucket arrays hold indices into this list, so its order must not
    /// change during Avoid.
    /// </summary>
    private readonly List<NavMeshAgent> active = new(128);
    private readonly List<OffMeshLink> links = [];
    private readonly List<NavMeshObstacle> obstacles = [];
    private readonly List<LinkEdge> edges = [];
    /// <summary>
    /// Maps a span to its first index in edges; nextEdge then gives the next edge leaving the same
    /// span, and -1 ends the chain.
    /// </summary>
    private readonly Dictionary<int, int> firstEdge = [];
    private readonly NavMeshPathfinder finder = new();
    private int[] nextEdge = [];
    /// <summary>
    /// The used part is a power of two long, because Bucket masks with size - 1.
    /// </summary>
    private int[] bucketHead = new int[256];
    private int[] bucketNext = new int[128];
    private bool linksDirty = true;

    public NavigationModule()
    {
        ResetAreas();
        Subscribe();
    }

    /// <summary>
    /// Creates and registers the module on first use; Existing only looks it up, so teardown code
    /// can ask without bringing one to life.
    /// </summary>
    public static NavigationModule Current => Runtime.GetModule<NavigationModule>() ?? Runtime.RegisterModule(new NavigationModule());

    public static NavigationModule? Existing => Runtime.GetModule<NavigationModule>();

    public override int Order => -100;

    public NavMeshData? Data { get; private set; }

    /// <summary>Changes whenever the mesh is replaced; agents re-place themselves when it does.</summary>
    public int Version { get; private set; }

    public float[] AreaCosts { get; } = new float[32];

    public string?[] AreaNames { get; } = new string?[32];

    /// <summary>
    /// The version goes up for null too, so agents notice the loss of a mesh. Links turn dirty
    /// because their edges hold span numbers of the previous mesh.
    /// </summary>
    public void SetData(NavMeshData? data)
    {
        Data = data;
        Version++;
        linksDirty = true;
        if (data is not null)
        {
            finder.Prepare(data);
        }
    }

    /// <summary>
    /// The comparison is exact, including case; the lowest matching index wins, and -1 means no
    /// such area.
    /// </summary>
    public int AreaFromName(string name)
    {
        for (var i = 0; i < AreaNames.Length; i++)
        {
            if (AreaNames[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public void AddAgent(NavMeshAgent agent) => agents.Add(agent);

    public void RemoveAgent(NavMeshAgent agent) => agents.Remove(agent);

    public void AddObstacle(NavMeshObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle))
        {
            obstacles.Add(obstacle);
        }
    }

    public void RemoveObstacle(NavMeshObstacle obstacle) => obstacles.Remove(obstacle);

    /// <summary>
    /// Where a step of an agent of <paramref name="agentRadius"/> from <paramref name="from"/> to
    /// <paramref name="to"/> may end: short of every obstacle's rim, or where it stands when it is inside already
    /// and the step goes deeper (a step out, or along the rim, is kept).
    /// </summary>
    public Vector3 ClearOfObstacles(Vector3 from, Vector3 to, float agentRadius, float agentHeight)
    {
        // Obstacles are taken in turn, each testing the end point as already shortened by the ones
        // before it.
        foreach (var o in obstacles)
        {
            if (!o.IsActiveAndEnabled)
            {
                continue;
            }
            var c = o.Base;
            // Skips obstacles wholly above or below the agent at the end of the step; the rest is
            // worked out flat, in X and Z.
            if (to.Y > c.Y + o.Height || to.Y + agentHeight < c.Y)
            {
                continue;
            }
            var reach = o.Radius + agentRadius;
            var d = new Vector2(to.X - c.X, to.Z - c.Z);
            if (d.LengthSquared() >= reach * reach)
            {
                continue;
            }
            var before = new Vector2(from.X - c.X, from.Z - c.Z);
            if (before.LengthSquared() < reach * reach)
            {
                // Inside already (the obstacle walked into it): only a step that does not go deeper.
                if (d.LengthSquared() < before.LengthSquared())
                {
                    to = from;
                }
                continue;
            }
            // Stop where the straight step meets the rim.
            var step = d - before;
            // Solves |before + t * step| = reach for t. From 3 m before the centre to 1 m before
            // it with reach 2: a = 4, b = -12, k = 5, disc = 64, so the smaller root is (12 - 8) /
            // 8 = 0.5, which is the rim at 2 m.
            var a = Vector2.Dot(step, step);
            var b = 2f * Vector2.Dot(before, step);
            var k = Vector2.Dot(before, before) - (reach * reach);
            var disc = (b * b) - (4f * a * k);
            var t = a > 1e-9f && disc >= 0f ? Math.Clamp((-b - MathF.Sqrt(disc)) / (2f * a), 0f, 1f) : 0f;
            // Backs off by a thousandth of the step, so that rounding does not leave the agent
            // inside the rim, where the next step would take the branch for agents already inside.
            to = Vector3.Lerp(from, to, MathF.Max(0f, t - 1e-3f));
        }
        return to;
    }

    public void AddLink(OffMeshLink link)
    {
        if (!links.Contains(link))
        {
            links.Add(link);
            linksDirty = true;
        }
    }

    public void RemoveLink(OffMeshLink link)
    {
        if (links.Remove(link))
        {
            linksDirty = true;
        }
    }

    /// <summary>
    /// Only raises the flag, so several link changes in a row cost one rebuild.
    /// </summary>
    public void MarkLinksDirty() => linksDirty = true;

    /// <summary>A path from a point on a span to the mesh point nearest <paramref name="target"/> within <paramref name="reach"/>.</summary>
    public bool FindPath(Vector3 start, int startSpan, Vector3 target, float reach, int areaMask, NavMeshPath path)
    {
        // Cleared before any test, so a failed request leaves an empty, invalid path rather than
        // the previous one.
        path.ClearCorners();
        var data = Data;
        if (data is null || startSpan < 0)
        {
            return false;
        }
        // Must come before the search, which reads edges, firstEdge and nextEdge as they stand.
        RefreshLinks(data);
        var goalSpan = data.Nearest(target, reach, areaMask, out var goal);
        if (goalSpan < 0)
        {
            return false;
        }
        return finder.Find(data, start, startSpan, goal, goalSpan, areaMask, AreaCosts, edges, firstEdge, nextEdge, path);
    }

    private void RefreshLinks(NavMeshData data)
    {
        foreach (var link in links)
        {
            if (link.AutoUpdatePositions && link.Moved())
            {
                linksDirty = true;
            }
        }
        if (!linksDirty)
        {
            return;
        }
        linksDirty = false;
        edges.Clear();
        firstEdge.Clear();
        // Link ends snap to the mesh within the agent's height but at least 2 m: a height of 1.2
        // gives 2, a height of 3 gives 3.
        var reach = MathF.Max(2f, data.Settings.AgentHeight);
        foreach (var link in links)
        {
            if (!link.Activated || !link.IsActiveAndEnabled || !link.StartTransform.IsAlive() || !link.EndTransform.IsAlive())
            {
                continue;
            }
            // Called for its side effect: it records the positions these edges are built from, so
            // a later check does not report the same positions as a move.
            link.Moved();
            var from = data.Nearest(link.StartTransform.Position, reach, NavMesh.AllAreas, out var a);
            var to = data.Nearest(link.EndTransform.Position, reach, NavMesh.AllAreas, out var b);
            // A link with an end off the mesh gets no edge, and is tried again only at the next
            // rebuild.
            if (from < 0 || to < 0)
            {
                continue;
            }
            // An override of 0 counts as a real cost. Without one, a 4 m link in the jump area
            // costs 4 * 2 = 8 at the default area costs.
            var cost = link.CostOverride >= 0f ? link.CostOverride : Vector3.Distance(a, b) * AreaCosts[link.Area];
            edges.Add(new LinkEdge(from, to, a, b, cost, link));
            if (link.BiDirectional)
            {
                edges.Add(new LinkEdge(to, from, b, a, cost, link));
            }
        }
        nextEdge = new int[edges.Count];
        // Going backwards leaves each chain in ascending order. With edges 0 and 2 leaving span 7,
        // edge 2 is stored first with next -1, then edge 0 becomes the head and points to 2.
        for (var i = edges.Count - 1; i >= 0; i--)
        {
            nextEdge[i] = firstEdge.TryGetValue(edges[i].From, out var first) ? first : -1;
            firstEdge[edges[i].From] = i;
        }
    }

    protected internal override void AnimationStep(float deltaTime)
    {
        if (Data is null || agents.SlotCount == 0)
        {
            return;
        }
        agents.BeginPass();
        try
        {
            active.Clear();
            for (var i = 0; i < agents.SlotCount; i++)
            {
                // Slots can be empty, hence the null test.
                if (agents[i] is { } a && a.IsActiveAndEnabled)
                {
                    active.Add(a);
                }
            }
            // Planning and advancing are separate loops so that every push is worked out before
            // Advance is called on any agent; otherwise the result would depend on list order.
            foreach (var a in active)
            {
                a.Plan(deltaTime);
            }
            Avoid();
            foreach (var a in active)
            {
                a.Advance(deltaTime);
            }
        }
        finally
        {
            // In a finally block, so that an agent that throws does not leave the list in its
            // pass.
            agents.EndPass();
        }
    }

    // Agents that overlap (with a margin) push apart; the one with the higher priority number gives way more.
    private void Avoid()
    {
        var n = active.Count;
        var maxRadius = 0f;
        var maxSpeed = 0f;
        foreach (var a in active)
        {
            // Zeroed here because the obstacle pass and the agent pass below both add to it.
            a.AvoidanceVelocity = Vector3.Zero;
            maxRadius = MathF.Max(maxRadius, a.Radius);
            maxSpeed = MathF.Max(maxSpeed, a.Speed);
        }
        if (obstacles.Count > 0)
        {
            foreach (var a in active)
            {
                AvoidObstacles(a);
            }
        }
        // Comes after the obstacle pass, so a lone agent still steers round obstacles.
        if (n < 2)
        {
            return;
        }
        // Only the 3 by 3 cells round an agent are searched, so the cell grows with radius and
        // speed. Radius 0.5 and speed 3.5 give max(1, 2.6, 3.5) = 3.5 m.
        var cell = MathF.Max(1f, MathF.Max((4f * maxRadius) + 0.6f, maxSpeed * Horizon));
        var size = 256;
        // Doubling keeps the size a power of two with at least two buckets per agent: 300 agents
        // need 600, so 1024.
        while (size < n * 2)
        {
            size *= 2;
        }
        if (bucketHead.Length < size)
        {
            bucketHead = new int[size];
        }
        if (bucketNext.Length < n)
        {
            bucketNext = new int[Math.Max(n, bucketNext.Length * 2)];
        }
        // Clears only the part in use; the array may be longer from a step with more agents.
        Array.Fill(bucketHead, -1, 0, size);
        for (var i = 0; i < n; i++)
        {
            // Floor rather than a plain cast, which would put -0.5 and 0.5 in the same cell.
            var p = active[i].SimulatedPosition;
            var b = Bucket((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell), size);
            bucketNext[i] = bucketHead[b];
            bucketHead[b] = i;
        }
        for (var i = 0; i < n; i++)
        {
            var a = active[i];
            // Such an agent gets no push itself but stays in the buckets, so others still avoid
            // it.
            if (a.ObstacleAvoidanceType == ObstacleAvoidanceType.NoObstacleAvoidance || a.IsOnOffMeshLink)
            {
                continue;
            }
            var p = a.SimulatedPosition;
            var cx = (int)MathF.Floor(p.X / cell);
            var cz = (int)MathF.Floor(p.Z / cell);
            var push = Vector3.Zero;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    for (var j = bucketHead[Bucket(cx + dx, cz + dz, size)]; j >= 0; j = bucketNext[j])
                    {
                        if (j == i)
                        {
                            continue;
                        }
                        var o = active[j];
                        var q = o.SimulatedPosition;
                        if (MathF.Abs(q.Y - p.Y) > MathF.Max(a.Height, o.Height))
                        {
                            continue;
                        }
                        // Where the two come closest within the horizon, at the speeds they go now.
                        var away = new Vector3(p.X - q.X, 0f, p.Z - q.Z);
                        var closing = a.Velocity - o.Velocity;
                        closing.Y = 0f;
                        var c2 = closing.LengthSquared();
                        // Agents moving apart get a negative time, clamped to 0, so only their
                        // present overlap counts.
                        var t = c2 > 1e-6f ? Math.Clamp(-Vector3.Dot(away, closing) / c2, 0f, Horizon) : 0f;
                        var nearest = away + (closing * t);
                        var reach = a.Radius + o.Radius + 0.3f;
                        var d = nearest.Length();
                        if (d >= reach)
                        {
                            continue;
                        }
                        // Head-on or coincident agents part sideways, each to its own right.
                        var dir = d > 1e-3f ? nearest / d
                            : c2 > 1e-6f ? Vector3.Normalize(new Vector3(closing.Z, 0f, -closing.X))
                            : i < j ? Vector3.UnitX : -Vector3.UnitX;
                        // With priorities 50 and 60, the agent at 60 takes the full push and the
                        // one at 50 takes 0.15 of it; equals take half each.
                        var share = o.AvoidancePriority < a.AvoidancePriority ? 1f : o.AvoidancePriority == a.AvoidancePriority ? 0.5f : 0.15f;
                        // The push fades linearly to nothing at reach, and to half strength for a
                        // meeting a full horizon away.
                        push += dir * ((reach - d) / reach) * (1f - (0.5f * t / Horizon)) * share;
                    }
                }
            }
            if (push != Vector3.Zero)
            {
                // Two equal agents 4 m apart, head-on at speed 2, meet at t = 1 with d = 0: the
                // push is 1 * 0.5 * 0.5 = 0.25, times 2 * 2 makes 1 m/s sideways. The floor of 1
                // lets slow agents part too.
                a.AvoidanceVelocity += push * MathF.Max(a.Speed, 1f) * 2f;
            }
        }
    }

    // An agent heading into an obstacle within the horizon turns off round it, to the side it is already on.
    private void AvoidObstacles(NavMeshAgent a)
    {
        if (a.ObstacleAvoidanceType == ObstacleAvoidanceType.NoObstacleAvoidance || a.IsOnOffMeshLink)
        {
            return;
        }
        var p = a.SimulatedPosition;
        var push = Vector3.Zero;
        foreach (var o in obstacles)
        {
            if (!o.IsActiveAndEnabled)
            {
                continue;
            }
            var c = o.Base;
            if (p.Y > c.Y + o.Height || p.Y + a.Height < c.Y)
            {
                continue;
            }
            var away = new Vector3(p.X - c.X, 0f, p.Z - c.Z);
            var closing = a.Velocity;
            closing.Y = 0f;
            var c2 = closing.LengthSquared();
            // Only as far ahead as it goes before it stops: one sent up to the obstacle stops short by itself.
            var until = a.HasPath && c2 > 1e-6f ? MathF.Max(0f, a.RemainingDistance - a.StoppingDistance) / MathF.Sqrt(c2) : Horizon;
            // With 1 m left to go at 2 m/s, the look-ahead ends at 0.5 s, so an obstacle beyond
            // the destination causes no detour.
            var t = c2 > 1e-6f ? Math.Clamp(-Vector3.Dot(away, closing) / c2, 0f, MathF.Min(Horizon, until)) : 0f;
            var nearest = away + (closing * t);
            var reach = o.Radius + a.Radius + 0.3f;
            var d = nearest.Length();
            if (d >= reach)
            {
                continue;
            }
            var dir = d > 1e-3f ? nearest / d : Vector3.UnitX;
            if (c2 > 1e-6f && away.LengthSquared() >= reach * reach)
            {
                // Meeting it ahead: round it, not back from it; only the sideways part, to the right when dead
                // ahead. (One already at its rim is pushed straight out.)
                var ahead = closing / MathF.Sqrt(c2);
                var side = dir - (ahead * Vector3.Dot(dir, ahead));
                // The sideways part has the length of the sine of the angle, so below 0.1, about 6
                // degrees, the obstacle counts as dead ahead.
                dir = side.LengthSquared() > 0.01f ? Vector3.Normalize(side) : new Vector3(ahead.Z, 0f, -ahead.X);
            }
            // Fades as between agents but has no priority share, as the obstacle does not give
            // way.
            push += dir * ((reach - d) / reach) * (1f - (0.5f * t / Horizon));
        }
        if (push != Vector3.Zero)
        {
            a.AvoidanceVelocity += push * MathF.Max(a.Speed, 1f) * 2f;
        }
    }

    // Seconds ahead that avoidance looks for agents about to meet.
    private const float Horizon = 1f;

    /// <summary>
    /// Works only for a power-of-two size; negative cell numbers also land in 0 to size - 1.
    /// </summary>
    private static int Bucket(int x, int z, int size) => (int)((uint)((x * 73856093) ^ (z * 19349663)) & (uint)(size - 1));

    private void ResetAreas()
    {
        Array.Fill(AreaCosts, 1f);
        Array.Clear(AreaNames);
        AreaNames[NavMesh.WalkableArea] = "Walkable";
        AreaNames[NavMesh.NotWalkableArea] = "Not Walkable";
        AreaNames[NavMesh.JumpArea] = "Jump";
        AreaCosts[NavMesh.JumpArea] = 2f;
    }

    private void Subscribe()
    {
        // Removing a handler that is not there does nothing, so running this from both the
        // constructor and Reset leaves one subscription each.
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        _ = scene;
        // Until another mesh is set, agents do not step and FindPath returns false.
        SetData(null);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!NavMesh.BakeOnSceneLoad || !NavMesh.HasProviders)
        {
            return;
        }
        try
        {
            NavMesh.BakeFromScene(null, scene);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // These two failures are logged and the scene goes on loading; other exceptions pass
            // to whoever raised the event.
            Debug.LogError($"Navigation mesh of scene '{scene.Name}' could not be baked: {e.Message}");
        }
    }

    protected internal override void Reset()
    {
        agents.Clear();
        active.Clear();
        links.Clear();
        obstacles.Clear();
        edges.Clear();
        firstEdge.Clear();
        // Also raises Version and marks the links dirty, so nothing built on the old mesh is taken
        // for current.
        SetData(null);
        ResetAreas();
        Subscribe();
    }
}
