/*
 * Loads the environment prefabs as scenes and probes them with rays and navigation queries. Load
 * registers a builder, runs it through SceneManager and steps twice, so colliders and navigation
 * are ready before a test asks about them. Start points are checked for ground, walkability and
 * free space, and rays towards the sides check that the edge is closed. Application.DataPath is
 * static, so it is pointed at the repository's data for each test and put back afterwards.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The three environment prefabs: level ground and walkable navigation at every start point, a closed edge.</summary>
public sealed class EnvironmentTests : GameTest, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the path from before
    /// either constructor could change it.
    /// </summary>
    private readonly string previousDataPath = Application.DataPath;

    public EnvironmentTests()
    {
        GameTest.UseRepositoryData();
    }

    /// <summary>
    /// Listing IDisposable again on this class makes a call through the interface land here. The
    /// inner Dispose() is the inherited method, not this explicit one, so it does not recurse and
    /// the base clean-up still runs.
    /// </summary>
    void IDisposable.Dispose()
    {
        Application.DataPath = previousDataPath;
        Dispose();
    }

    public static TheoryData<string, float, float[]> Environments => new()
    {
        // prefab, half side of the closed square, then start points as x, y, z triples (y: the ground height there).
        { "Jungle", 160f, [0, 0, 0, -80, 0, 60, 70, 0, -60, -60, 0, -90, 90, 0, 70, 0, 0, 110, -110, 0, -10, 40, 0, -120, 115, -27.667f, -105] },
        { "Zoo", 160f, [0, 0, -80, -70, 0, 20, 60, 0, 30, 0, 0, 80, -40, 0, -30] },
        { "JeepRoad", 190f, [0, 0, -150, 0, 0, 150, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void StartPointsStandOnWalkableGroundInsideAClosedEdge(string prefab, float half, float[] points)
    {
        var env = Load(prefab);
        Assert.Equal(prefab, Resources.Load<GameObject>("prefabs/env/" + prefab)!.Name);
        Assert.NotNull(NavMesh.Data);
        for (var i = 0; i < points.Length; i += 3)
        {
            var start = new Vector3(points[i], points[i + 1], points[i + 2]);
            // Cast from 40 m above, so ground that is too high is found as well as ground that is
            // too low; the next check allows 5 cm either way.
            Assert.True(Physics.Raycast(start + new Vector3(0f, 40f, 0f), -Vector3.UnitY, out var ground, 100f), $"{prefab}: no ground under {start}");
            Assert.InRange(ground.Point.Y, start.Y - 0.05f, start.Y + 0.05f);
            Assert.True(NavMesh.SamplePosition(start, out var hit, 1f, NavMesh.AllAreas), $"{prefab}: {start} is not walkable");
            Assert.InRange(Vector3.Distance(hit.Position, start), 0f, 1f);

            for (var k = 0; k < 8; k++)
            {
                // Eight directions 45 degrees apart, starting along +Z.
                var angle = k * MathF.PI / 4f;
                var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                var from = start + new Vector3(0f, 1.5f, 0f);
                var toEdge = DistanceToEdge(from, dir, half);
                // The 2 m of slack lets the wall stand slightly outside the nominal square. The
                // ray starts 1.5 m up, so low bumps do not count as a wall.
                Assert.True(Physics.Raycast(from, dir, out var wall, toEdge + 2f), $"{prefab}: open edge from {start} towards {dir}");
                Assert.True(wall.Distance > 3f, $"{prefab}: something stands {wall.Distance:F1} m from {start}");
            }
        }
    }

    [Fact]
    public void TheJungleRiverIsWaterOverADugBed()
    {
        var env = Load("Jungle");
        var terrain = env.GetComponentInChildren<TerrainGround>()!;
        var river = Array.Find(terrain.paths, p => p.name == "River")!;
        var mid = (river.points[3] + river.points[4]) * 0.5f;
        // Halfway between two river points the bed must lie at least nine tenths of the river's
        // depth below the path's own height.
        Assert.True(terrain.Height(mid.X, mid.Z) < mid.Y - (river.depth * 0.9f));
        Assert.Contains(env.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name.StartsWith("Water", StringComparison.Ordinal));
    }

    [Fact]
    public void TheJeepRoadPlacedBesideTheZooKeepsItsGroundAndNavigationAtTheOffset()
    {
        // The road reaches 190 m from its centre and the zoo 160 m, so at 600 m apart the two do
        // not overlap.
        SceneManager.RegisterBuilder("EnvPair", () => SceneData.LoadInto(
            """{ "objects": [ { "prefab": "prefabs/env/Zoo" }, { "prefab": "prefabs/env/JeepRoad", "position": [600, 0, 0] } ] }""", "pair"));
        SceneManager.LoadSceneNow("EnvPair");
        Runtime.Step(2);
        // The road's points are its own start points moved by 600 in x; navigation left at the
        // prefab's origin would miss them.
        foreach (var start in new[] { new Vector3(0f, 0f, -80f), new Vector3(600f, 0f, -150f), new Vector3(600f, 0f, 150f) })
        {
            Assert.True(Physics.Raycast(start + new Vector3(0f, 40f, 0f), -Vector3.UnitY, out var ground, 100f));
            Assert.InRange(ground.Point.Y, -0.05f, 0.05f);
            Assert.True(NavMesh.SamplePosition(start, out var hit, 1f, NavMesh.AllAreas), $"{start} is not walkable");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEnvironmentShownDuringSetUpOrLaterIsInTheNavigationMesh(bool duringSetUp)
    {
        GameObject? env = null;
        SceneManager.RegisterBuilder("EnvShown", () =>
        {
            // A bit of floor elsewhere, so the scene has a mesh of its own before the zoo is shown.
            var floor = new GameObject("Floor");
            // The box is 1 m high and centred at -0.5, so its top lies at height 0.
            floor.Transform.Position = new Vector3(0f, -0.5f, 500f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            env = SceneData.LoadInto("""{ "objects": [ { "prefab": "prefabs/env/Zoo", "active": false } ] }""", "shown")[0];
            if (duringSetUp)
            {
                env.SetActive(true);
            }
        });
        SceneManager.LoadSceneNow("EnvShown");
        Assert.NotNull(NavMesh.Data);
        if (!duringSetUp)
        {
            // While hidden, the zoo must not be in the mesh; otherwise the check after showing it
            // would prove nothing.
            Assert.False(NavMesh.SamplePosition(new Vector3(0f, 0f, -80f), out _, 1f, NavMesh.AllAreas));
            env!.SetActive(true);
        }
        Runtime.Step(2);
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, -80f), out _, 1f, NavMesh.AllAreas));
        // Adding the zoo must not drop the floor that was there before.
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, 500f), out _, 1f, NavMesh.AllAreas));
    }

    private static GameObject Load(string prefab)
    {
        GameObject? env = null;
        // The builder runs inside LoadSceneNow, which is how env gets its value before the return.
        SceneManager.RegisterBuilder("EnvTest", () => env = EngineObject.Instantiate(Resources.Load<GameObject>("prefabs/env/" + prefab)!));
        SceneManager.LoadSceneNow("EnvTest");
        Runtime.Step(2);
        return env!;
    }

    /// <summary>
    /// Distance from a point inside the square to its side along a flat unit direction: the nearer
    /// of the crossings with the x and z sides. From (0, -80) with half 160, straight along +Z
    /// gives 240; at 45 degrees x gives 226 and z 339, so 226.
    /// </summary>
    private static float DistanceToEdge(Vector3 p, Vector3 dir, float half)
    {
        var t = float.MaxValue;
        // A direction with no x part never meets an x side. Dividing anyway could give 0 / 0 for a
        // point at x = 0, and Math.Min would pass the NaN on.
        if (MathF.Abs(dir.X) > 1e-4f)
        {
            t = Math.Min(t, ((MathF.Sign(dir.X) * half) - p.X) / dir.X);
        }
        if (MathF.Abs(dir.Z) > 1e-4f)
        {
            t = Math.Min(t, ((MathF.Sign(dir.Z) * half) - p.Z) / dir.Z);
        }
        return t;
    }
}
