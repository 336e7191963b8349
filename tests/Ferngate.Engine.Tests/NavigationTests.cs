/*
 * Exercises path finding, sampling, raycasts, agents, off-mesh links, obstacles and source
 * providers on small hand-built meshes with known geometry. Most tests call Floor, which bakes a
 * mesh and installs it in the static NavMesh.Data, then create agents, send them somewhere and
 * step the runtime before checking positions. The mesh has to be installed before an agent is
 * added, since an agent takes its place on the mesh when it is enabled. Expected ranges follow
 * from the box sizes, with walkable ground ending 0.5 m short of edges and walls.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

public sealed class NavigationTests : EngineTest
{
    // A 40 × 40 m floor with its top at y = 0 and a wall across the middle, open at both ends (x from -12 to 12).
    private static NavMeshData Floor(bool wall = true, params NavMeshSource[] extra)
    {
        // A box is given by its centre and full size: a centre at y = -0.5 with a height of 1 puts
        // the top at y = 0.
        var sources = new List<NavMeshSource> { NavMeshSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), Quaternion.Identity) };
        if (wall)
        {
            sources.Add(NavMeshSource.Box(new Vector3(0f, 1f, 0f), new Vector3(24f, 2f, 1f), Quaternion.Identity));
        }
        sources.AddRange(extra);
        var data = NavMeshBuilder.Bake(new NavMeshBuildSettings(), sources);
        // Queries and agents read this static mesh, so calling Floor again replaces the ground for
        // all of them.
        NavMesh.Data = data;
        return data;
    }

    /// <summary>
    /// The position is set before the component is added, because adding it puts the agent on the
    /// mesh at once: one created at y = 3 already stands at y = 0 when this returns.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, string name = "Walker")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// Tests 101 evenly spaced points and ignores height. On a 20 m segment they lie 0.2 m apart,
    /// fine enough for a band 2 m deep, though a shorter clip of a corner can slip between them.
    /// The comparisons are strict, so a path running exactly along the grown edge does not count as
    /// crossing.
    /// </summary>
    private static bool CrossesWall(Vector3 a, Vector3 b)
    {
        // The wall's footprint grown by the agent radius: |x| < 12.5, |z| < 1.
        for (var i = 0; i <= 100; i++)
        {
            var p = Vector3.Lerp(a, b, i / 100f);
            if (MathF.Abs(p.X) < 12.5f && MathF.Abs(p.Z) < 1f)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void PathGoesAroundAnObstacle()
    {
        Floor();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(2f, 0f, -8f), new Vector3(2f, 0f, 8f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = path.Corners;
        // Start, at least one bend at the wall's end, and the destination.
        Assert.True(corners.Length >= 3);
        for (var i = 1; i < corners.Length; i++)
        {
            Assert.False(CrossesWall(corners[i - 1], corners[i]), $"segment {corners[i - 1]} → {corners[i]} crosses the wall");
        }
        Assert.Equal(2f, corners[^1].X, 2);
        Assert.Equal(8f, corners[^1].Z, 2);
        // Round the nearer end (x = 12.5): at least 2 × √(10.5² + 8²) ≈ 26 m, and not much more after smoothing.
        Assert.InRange(path.Length, 26f, 29f);
        // Corner 1 is the first bend; it must lie on the floor and not on top of the wall.
        Assert.Equal(0f, corners[1].Y, 3);
    }

    [Fact]
    public void CostlyAreasAreWalkedRoundAndMaskedOnesAvoided()
    {
        // A band of mud across the floor's middle, open at x > 12.
        Floor(false, NavMeshSource.Box(new Vector3(-4f, 0f, 0f), new Vector3(32f, 0.2f, 4f), Quaternion.Identity, area: 3));
        // At cost 1 the mud is no dearer than plain floor, so the path goes straight over it: 16
        // m, plus a little for the low step.
        NavMesh.DefineArea(3, "Mud", 1f);
        Assert.Equal(3, NavMesh.GetAreaFromName("Mud"));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), NavMesh.AllAreas, path));
        Assert.InRange(path.Length, 15.9f, 16.5f);

        // Crossing 4 m of mud now costs about 80 on top of 12 m of floor, while the way round the
        // end at x = 12 is roughly 31 m, so the detour wins.
        NavMesh.SetAreaCost(3, 20f);
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), NavMesh.AllAreas, path));
        // Each corner is either near the start or end, at |z| = 8, or out past the end of the mud.
        // A corner anywhere else would mean the path cut across it.
        Assert.True(path.Corners.All(c => c.X > 11f || MathF.Abs(c.Z) > 7f));

        // An area's index is its bit in the mask, so clearing bit 3 forbids the mud outright,
        // whatever it costs.
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), NavMesh.AllAreas & ~(1 << 3), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.Length > 26f);
    }

    [Fact]
    public void StraightPathsHaveNoCornersBetween()
    {
        Floor(wall: false);
        var path = new NavMeshPath();
        // The line runs 29 m in x and 25 m in z, neither along an axis nor on a diagonal, so a
        // path that kept the steps of its search would show extra corners.
        Assert.True(NavMesh.CalculatePath(new Vector3(-15f, 0f, -13f), new Vector3(14f, 0f, 12f), NavMesh.AllAreas, path));
        Assert.Equal(2, path.CornerCount);
    }

    /// <summary>
    /// Walkable floor ends at 19.5. From x = 25 that is 5.5 m away, too far; from (23, 2, 0) it is
    /// √(3.5² + 2²) ≈ 4.03 m, near enough. The point at y = 4 over the wall reaches the floor
    /// beside it at √(4² + 1²) ≈ 4.12 m, and the point at y = -6 is 6 m below the floor.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, true)]
    [InlineData(25f, 0f, 0f, false)]
    [InlineData(23f, 2f, 0f, true)]
    [InlineData(0f, -6f, 3f, false)]
    public void SamplePositionFindsTheNearestPointWithinTheDistance(float x, float y, float z, bool found)
    {
        Floor();
        var ok = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, 5f, NavMesh.AllAreas);
        Assert.Equal(found, ok);
        if (ok)
        {
            Assert.True(hit.Distance <= 5f);
            Assert.Equal(0f, hit.Position.Y, 3);
            Assert.True(MathF.Abs(hit.Position.X) <= 19.5f && MathF.Abs(hit.Position.Z) <= 19.5f);
        }
    }

    [Fact]
    public void SamplePositionOnTheWallSideLandsBesideIt()
    {
        Floor();
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 2f, 0.1f), out var hit, 5f, NavMesh.AllAreas));
        // The point lies on the wall's top, which is too narrow to stand on. The nearest floor
        // begins at z = 1, half the wall's thickness plus the 0.5 m margin, so the distance is
        // about √(0.9² + 2²) ≈ 2.19 m.
        Assert.InRange(MathF.Abs(hit.Position.Z), 0.99f, 1.6f);
        Assert.InRange(hit.Distance, 2f, 2.5f);
    }

    [Fact]
    public void RaycastStopsAtTheEdgeOfTheMesh()
    {
        Floor();
        // Raycast returns true when something stops the line, and the hit then lies on the near
        // side of the wall. A clear line returns false and reports its end point, as at x = 15,
        // beyond the wall's end.
        Assert.True(NavMesh.Raycast(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.Position.Z, -2f, -0.9f);
        Assert.False(NavMesh.Raycast(new Vector3(15f, 0f, -8f), new Vector3(15f, 0f, 8f), out hit, NavMesh.AllAreas));
        Assert.Equal(8f, hit.Position.Z, 3);
    }

    [Fact]
    public void AgentArrivesWithinStoppingDistanceAndReportsRemainingDistance()
    {
        Floor();
        var agent = Agent(new Vector3(2f, 3f, -8f));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        agent.StoppingDistance = 1f;
        Assert.True(agent.SetDestination(new Vector3(2f, 0f, 8f)));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        // The path is ready as soon as SetDestination returns; no step has run yet.
        Assert.Equal(agent.Path.Length, agent.RemainingDistance, 3);
        var start = agent.RemainingDistance;
        Runtime.StepSeconds(1f);
        // The lower bound leaves room for speeding up from rest, the upper one for a top speed of
        // about 3.5 m/s.
        Assert.InRange(agent.RemainingDistance, start - 3.6f, start - 2.5f);
        Assert.InRange(agent.Velocity.Length(), 3f, 3.51f);
        // The way round is under 29 m, a little over 8 s at that speed, so the agent has come to
        // rest well before this ends.
        Runtime.StepSeconds(12f);
        Assert.True(agent.RemainingDistance <= 1f);
        var d = Vector3.Distance(agent.Transform.Position, agent.Destination);
        // The agent must halt about StoppingDistance short, so coming too close fails as well as
        // stopping too far out.
        Assert.InRange(d, 0.85f, 1.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Arriving does not clear the path.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void AgentStopsResumesWarpsAndFacesWhereItGoes()
    {
        Floor(wall: false);
        var agent = Agent(new Vector3(0f, 0f, 0f));
        agent.AngularSpeed = 720f;
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        Runtime.StepSeconds(0.5f);
        // At 720 degrees a second even a half turn takes 0.25 s, so the heading has settled within
        // the half second just stepped.
        Assert.True(Vec3.Angle(agent.Transform.Forward, Vector3.UnitX) < 1f);
        agent.IsStopped = true;
        Runtime.StepSeconds(1f);
        // Read a full second after stopping, so any slowing down is over and the exact comparison
        // below can hold.
        var held = agent.Transform.Position;
        Runtime.StepSeconds(0.5f);
        Assert.Equal(held, agent.Transform.Position);
        agent.IsStopped = false;
        Runtime.StepSeconds(0.5f);
        Assert.True(agent.Transform.Position.X > held.X);

        // Warp puts the agent down on the floor, from y = 3 to y = 0, and drops its path. A target
        // far off the mesh makes it return false.
        Assert.True(agent.Warp(new Vector3(-10f, 3f, -10f)));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(-10f, 0f, -10f), agent.Transform.Position);
        Assert.False(agent.Warp(new Vector3(100f, 0f, 0f)));
    }

    [Fact]
    public void AnOffMeshLinkIsReportedAndCompleted()
    {
        // Two platforms 4 m apart; only the link joins them.
        var data = NavMeshBuilder.Bake(new NavMeshBuildSettings(),
        [
            NavMeshSource.Box(new Vector3(-8f, -0.5f, 0f), new Vector3(10f, 1f, 10f), Quaternion.Identity),
            NavMeshSource.Box(new Vector3(8f, -0.5f, 0f), new Vector3(10f, 1f, 10f), Quaternion.Identity),
        ]);
        NavMesh.Data = data;
        // The platforms cover x from -13 to -3 and from 3 to 13. With the 0.5 m margin their
        // walkable edges are at -3.5 and 3.5, just where the link's ends are placed. Two regions
        // confirm that no ground joins them.
        Assert.Equal(2, data.RegionCount);
        var linkObject = new GameObject("Jump");
        var start = new GameObject("Start");
        start.Transform.Position = new Vector3(-3.5f, 0f, 0f);
        var end = new GameObject("End");
        end.Transform.Position = new Vector3(3.5f, 0f, 0f);
        var link = linkObject.AddComponent<OffMeshLink>();
        link.StartTransform = start.Transform;
        link.EndTransform = end.Transform;

        var agent = Agent(new Vector3(-10f, 0f, 0f));
        // With this off, the agent waits at the link's start until CompleteOffMeshLink is called.
        agent.AutoTraverseOffMeshLink = false;
        Assert.True(agent.SetDestination(new Vector3(10f, 0f, 2f)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // The coming link is known from the path alone, before the agent has moved.
        Assert.Same(link, agent.NextOffMeshLinkData.OffMeshLink);
        var reached = false;
        for (var i = 0; i < 300 && !reached; i++)
        {
            Runtime.Step(1);
            reached = agent.IsOnOffMeshLink;
        }
        Assert.True(reached);
        var data2 = agent.CurrentOffMeshLinkData;
        Assert.True(data2.Valid);
        Assert.Same(link, data2.OffMeshLink);
        Assert.True(link.Occupied);
        Assert.InRange(data2.EndPos.X, 3f, 4f);
        // A second passes to show that the agent stays at the near end and does not drift over the
        // gap.
        Runtime.StepSeconds(1f);
        Assert.True(agent.IsOnOffMeshLink);
        Assert.InRange(agent.Transform.Position.X, -4f, -3f);

        // Completing the link frees it and lets the agent carry on from the far side. The
        // destination lies on the other platform, so reaching it proves the crossing.
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        Assert.False(link.Occupied);
        Runtime.StepSeconds(5f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10f, 0f, 2f)) < 0.05f);

        // Switched off, the link no longer joins the platforms: the path is partial.
        link.Activated = false;
        // SetDestination still succeeds when the goal cannot be reached; PathStatus is what tells
        // a partial path from a complete one.
        Assert.True(agent.SetDestination(new Vector3(-10f, 0f, 0f)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
    }

    [Fact]
    public void AutoTraversedLinksCarryTheAgentAcross()
    {
        NavMesh.Data = NavMeshBuilder.Bake(new NavMeshBuildSettings(),
        [
            NavMeshSource.Box(new Vector3(-8f, -0.5f, 0f), new Vector3(10f, 1f, 10f), Quaternion.Identity),
            NavMeshSource.Box(new Vector3(8f, -2.5f, 0f), new Vector3(10f, 1f, 10f), Quaternion.Identity),
        ]);
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(-3.5f, 0f, 0f);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(3.5f, -2f, 0f);
        var link = new GameObject("Drop").AddComponent<OffMeshLink>();
        // The far platform's top is at y = -2, so the link drops 2 m and may be taken from A to B
        // but not back.
        link.BiDirectional = false;
        link.StartTransform = a.Transform;
        link.EndTransform = b.Transform;
        var agent = Agent(new Vector3(-10f, 0f, 0f));
        agent.SetDestination(new Vector3(10f, -2f, 0f));
        var onLink = 0;
        for (var i = 0; i < 600; i++)
        {
            Runtime.Step(1);
            onLink += agent.IsOnOffMeshLink ? 1 : 0;
        }
        // Counts the steps spent on the link. The lower bound rules out a jump in a single step,
        // the upper one an agent stuck on it.
        Assert.InRange(onLink, 60, 200);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10f, -2f, 0f)) < 0.05f);

        // One way only: nothing leads back up.
        agent.SetDestination(new Vector3(-10f, 0f, 0f));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
    }

    [Fact]
    public void HeightFieldsBakeWalkableSlopesAndBlockCliffs()
    {
        // A gentle ramp in x, and a 3 m cliff along z = 10.
        const int n = 41;
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // Stored row by row, z first. With 41 samples over 20 m the spacing is 0.5 m, so
                // the ramp rises 0.1 m per 0.5 m, about 11 degrees, and the 3 m cliff fits between
                // rows 19 and 20. For example x = 10, z = 20 is index 830 with height 1 + 3 = 4.
                heights[(z * n) + x] = (x * 0.1f) + (z >= 20 ? 3f : 0f);
            }
        }
        var field = new NavHeightField(20f, 20f, n, n, heights);
        NavMesh.Data = NavMeshBuilder.Bake(new NavMeshBuildSettings(), [NavMeshSource.HeightField(field, new Vector3(-10f, 0f, -10f))]);
        Assert.True(NavMesh.SamplePosition(new Vector3(5f, 4f, -5f), out var hit, 20f, NavMesh.AllAreas));
        // The field's corner sits at (-10, 0, -10), so 10 is added to world x and z to get field
        // coordinates: world (5, -5) is field (15, 5), where the height is 3.
        Assert.InRange(hit.Position.Y, field.Sample(15f, 5f) - 0.02f, field.Sample(15f, 5f) + 0.02f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0.5f, -5f), new Vector3(-5f, 3.5f, 5f), NavMesh.AllAreas, path));
        // The goal is above the cliff. CalculatePath returns true all the same, with a path that
        // falls short of it.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);

        var agent = Agent(new Vector3(-8f, 0f, -5f));
        agent.SetDestination(new Vector3(8f, 2f, -5f));
        Runtime.StepSeconds(2f);
        var p = agent.Transform.Position;
        // Checked while the agent is on its way, so it must follow the slope under its feet and
        // not only match at the ends.
        Assert.InRange(p.Y, field.Sample(p.X + 10f, p.Z + 10f) - 0.02f, field.Sample(p.X + 10f, p.Z + 10f) + 0.02f);
    }

    [Fact]
    public void AgentsKeepApart()
    {
        Floor(wall: false);
        var a = Agent(new Vector3(-6f, 0f, 0f), "A");
        // Each agent is sent to the other's side, which makes them meet in the middle; the 5 cm
        // offset keeps the meeting from being exactly head-on.
        var b = Agent(new Vector3(6f, 0f, 0.05f), "B");
        a.SetDestination(new Vector3(6f, 0f, 0f));
        b.SetDestination(new Vector3(-6f, 0f, 0f));
        var closest = float.MaxValue;
        for (var i = 0; i < 400; i++)
        {
            Runtime.Step(1);
            // The minimum over all steps is kept, since the end positions alone would not show
            // that they had walked through each other.
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(closest > 0.7f, $"closest {closest}");
        Assert.True(a.Transform.Position.X > 4f && b.Transform.Position.X < -4f);
    }

    private static NavMeshObstacle Obstacle(Vector3 at, float radius)
    {
        var go = new GameObject("Obstacle");
        go.Transform.Position = at;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Radius = radius;
        return obstacle;
    }

    [Theory]
    [InlineData(0f)] // head-on through its middle
    [InlineData(0.3f)] // a glancing line
    public void AgentsWalkRoundAnObstacleAndNeverIntoIt(float offset)
    {
        Floor(wall: false);
        var obstacle = Obstacle(new Vector3(0f, 0f, offset), 0.6f);
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        var closest = float.MaxValue;
        for (var i = 0; i < 500; i++)
        {
            Runtime.Step(1);
            var d = agent.Transform.Position - obstacle.Transform.Position;
            // Measured in the ground plane, so a difference in height cannot hide an overlap.
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
        }
        Assert.True(closest >= obstacle.Radius + agent.Radius - 0.01f, $"closest {closest}");
        // Keeping clear is not enough: an agent that simply waited in front of the obstacle would
        // pass the check above but fail here.
        Assert.True(agent.Transform.Position.X > 4f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void AnAgentChasingAnObstacleStopsAtItsRimAndAnObstacleWalkingIntoAnAgentDoesNotTrapIt()
    {
        Floor(wall: false);
        var obstacle = Obstacle(new Vector3(3f, 0f, 0f), 0.5f);
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        // The goal is the obstacle's own centre, which cannot be reached, so the agent should end
        // at the rim, the sum of both radii, or slightly outside it.
        agent.SetDestination(obstacle.Transform.Position);
        Runtime.Step(400);
        var rim = obstacle.Radius + agent.Radius;
        Assert.InRange(Vector3.Distance(agent.Transform.Position, obstacle.Transform.Position), rim - 0.01f, rim + 0.6f);

        // Stepped onto by the obstacle, it may walk out, and goes where it is sent.
        obstacle.Transform.Position = agent.Transform.Position + new Vector3(0.2f, 0f, 0f);
        agent.SetDestination(new Vector3(-5f, 0f, 0f));
        Runtime.Step(300);
        Assert.True(agent.Transform.Position.X < -4f, $"ended at {agent.Transform.Position}");

        // Gone or disabled, it stops nobody.
        obstacle.Enabled = false;
        // The disabled obstacle still stands on the straight way to x = 3, so getting there shows
        // that it no longer blocks.
        agent.SetDestination(new Vector3(3f, 0f, 0f));
        Runtime.Step(400);
        Assert.True(agent.Transform.Position.X > 2.5f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void CallsOnAnAgentOffTheMeshWarnAndFail()
    {
        Floor();
        var agent = Agent(new Vector3(100f, 0f, 0f));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        // The same failing call is made twice because the warning must appear once, not once per
        // call.
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.Single(Warnings, w => w.Contains("navigation mesh"));
        // The agent looks for the mesh when it is enabled, so it is switched off, moved over the
        // floor and switched on again.
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(5f, 0f, 5f);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 10f)));
    }

    [Fact]
    public void ProvidersFeedTheBakeWhenASceneLoads()
    {
        var provider = new FloorProvider();
        NavMesh.RegisterSourceProvider(provider);
        try
        {
            SceneManager.RegisterBuilder("Yard", () => new GameObject("Dog").AddComponent<NavMeshAgent>());
            SceneManager.LoadSceneNow("Yard");
            Assert.NotNull(NavMesh.Data);
            // One scene load asks the provider exactly once. The scene itself holds just the
            // agent, so the ground it walks on can come from nowhere but the provider.
            Assert.Equal(1, provider.Calls);
            Assert.True(GameObject.Find("Dog")!.GetComponent<NavMeshAgent>()!.SetDestination(new Vector3(3f, 0f, 3f)));
        }
        finally
        {
            // The registration is static, so it is undone even when an assertion fails; otherwise
            // this floor would find its way into the bakes of later tests.
            NavMesh.UnregisterSourceProvider(provider);
        }
    }

    private sealed class FloorProvider : INavMeshSourceProvider
    {
        public int Calls;

        /// <summary>
        /// Adds to the list it is handed and leaves what is already there.
        /// </summary>
        public void CollectSources(Scene scene, List<NavMeshSource> sources)
        {
            Calls++;
            sources.Add(NavMeshSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), Quaternion.Identity));
        }
    }
}
