using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The terrain painter and the prop scatterer on a small hilly square.</summary>
public sealed class TerrainScatterTests : GameTest
{
    /// <summary>Fields go in while the object sleeps, as scene data does, so the ground is built from them on waking.</summary>
    private static TerrainGround Terrain(GameObject on)
    {
        var wasActive = on.ActiveSelf;
        on.SetActive(false);
        var t = on.AddComponent<TerrainGround>();
        t.size = 100f;
        t.resolution = 51;
        t.hillHeight = 8f;
        t.hillScale = 25f;
        t.rimHeight = 15f;
        t.rimWidth = 12f;
        t.flats = [new TerrainFlat { centre = new Vector3(10f, 2f, -10f), radius = 8f, blend = 6f }];
        t.paths = [new TerrainPath { name = "Ditch", points = [new Vector3(-40f, 0f, 30f), new Vector3(40f, 0f, 30f)], width = 6f, blend = 4f, depth = 2f }];
        on.SetActive(wasActive);
        return t;
    }

    [Theory]
    [InlineData(10f, -10f, 2f)]   // on the levelled patch
    [InlineData(16f, -12f, 2f)]   // still inside its radius
    [InlineData(0f, 30f, -2f)]    // the middle of the ditch: path height less its depth
    [InlineData(-20f, 30f, -2f)]
    public void PatchesAndPathsSetTheGroundAndTheColliderFollows(float x, float z, float expected)
    {
        var go = new GameObject("Ground Root");
        go.Transform.Position = new Vector3(200f, 5f, 0f);
        var terrain = Terrain(go);
        Runtime.Step(2);

        Assert.Equal(expected, terrain.Height(x, z), 3);
        Assert.Equal(expected + 5f, terrain.WorldHeight(new Vector3(200f + x, 0f, z)), 3);
        Assert.True(Physics.Raycast(new Vector3(200f + x, 60f, z), -Vector3.UnitY, out var hit, 100f));
        Assert.Equal(expected + 5f, hit.Point.Y, 1);
        Assert.True(terrain.Height(49f, 0f) > terrain.Height(25f, 0f) + 5f, "the rim rises towards the edge");
    }

    [Fact]
    public void ScatterIsRepeatableKeepsItsDistancesAndBlocksTheNavigationMesh()
    {
        var positions = new List<Vector3[]>();
        for (var run = 0; run < 2; run++)
        {
            Runtime.Reset();
            SceneManager.RegisterBuilder("ScatterTest", () =>
            {
                var root = new GameObject("Env");
                Terrain(root);
                var template = new GameObject("Post");
                var trunk = template.AddComponent<BoxCollider>();
                trunk.Size = new Vector3(2f, 4f, 2f);
                trunk.Center = new Vector3(0f, 2f, 0f);
                // Out of the way below the ground, as a prefab template stays out of the scene.
                template.Transform.Position = new Vector3(0f, -60f, 0f);
                var scatter = new GameObject("Posts");
                scatter.Transform.SetParent(root.Transform, false);
                scatter.SetActive(false);
                var s = scatter.AddComponent<PropScatter>();
                s.prefabs = [template];
                s.count = 40;
                s.seed = 9;
                s.areaSize = new Vector2(70f, 70f);
                s.minSpacing = 5f;
                s.clear = [new ClearCircle { centre = new Vector3(-20f, 0f, -20f), radius = 10f }];
                scatter.SetActive(true);
            });
            SceneManager.LoadSceneNow("ScatterTest");
            var env = GameObject.Find("Env")!;
            var scatter = env.GetComponentInChildren<PropScatter>()!;
            var terrain = env.GetComponent<TerrainGround>()!;
            var copies = scatter.GetComponentsInChildren<BoxCollider>();
            Assert.Equal(scatter.Placed, copies.Length);
            Assert.InRange(copies.Length, 20, 40);
            var points = copies.Select(c => c.Transform.Position).ToArray();
            foreach (var p in points)
            {
                Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(-20f, -20f)) >= 10f, "inside the clear circle");
                Assert.False(terrain.OnFeature(p.X, p.Z, 2f), "on the patch or the ditch");
                Assert.Equal(terrain.Height(p.X, p.Z) - scatter.sink, p.Y, 3);
                Assert.All(points, q => Assert.True(q == p || Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) >= 5f));
            }
            // The posts are obstacles of the baked mesh where they stand, not at the origin where copies are born.
            var first = points[0];
            Assert.False(NavMesh.SamplePosition(first, out _, 0.4f, NavMesh.AllAreas), "a post's footprint is walkable");
            positions.Add(points);
        }
        Assert.Equal(positions[0], positions[1]);
    }

    [Fact]
    public void ACopyOfABuiltEnvironmentKeepsOneGroundAndOneSowing()
    {
        var root = new GameObject("Env");
        Terrain(root);
        var template = new GameObject("Stone");
        template.AddComponent<SphereCollider>();
        template.Transform.Position = new Vector3(0f, -60f, 0f);
        var sower = new GameObject("Stones");
        sower.SetActive(false);
        sower.Transform.SetParent(root.Transform, false);
        var s = sower.AddComponent<PropScatter>();
        s.prefabs = [template];
        s.count = 12;
        s.areaSize = new Vector2(60f, 60f);
        sower.SetActive(true);

        Assert.InRange(s.Placed, 1, 12);
        var copy = EngineObject.Instantiate(root);

        Assert.Single(copy.GetComponentsInChildren<TerrainCollider>());
        Assert.Equal(s.Placed, copy.GetComponentInChildren<PropScatter>()!.Placed);
        Assert.Equal(s.Placed, copy.GetComponentsInChildren<SphereCollider>().Length);
    }

    [Fact]
    public void TheGroundIsDrawnInTilesThatLieOnItsOneCollider()
    {
        var go = new GameObject("Tiled");
        go.Transform.Position = new Vector3(-300f, 2f, 40f);
        Terrain(go);
        Runtime.Step(1);

        var ground = go.Transform.Find("Ground")!;
        Assert.Single(go.GetComponentsInChildren<TerrainCollider>());
        var tiles = go.GetComponentsInChildren<MeshFilter>();
        // 50 cells a side: three whole tiles and a narrow one each way, every cell drawn once.
        Assert.Equal(16, tiles.Length);
        Assert.All(tiles, f => Assert.Same(ground, f.Transform.Parent));
        Assert.Equal(50 * 50 * 2, tiles.Sum(f => f.SharedMesh!.Triangles.Length / 3));
        foreach (var f in tiles)
        {
            var mesh = f.SharedMesh!;
            Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
            foreach (var v in mesh.Vertices)
            {
                var world = f.Transform.TransformPoint(v);
                Assert.True(Physics.Raycast(world + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var hit, 100f));
                Assert.Equal(world.Y, hit.Point.Y, 2);
            }
        }
    }

    [Fact]
    public void BadSizesAreReportedAndNeverBuildABrokenGround()
    {
        var flat = new GameObject("Flat");
        flat.SetActive(false);
        flat.AddComponent<TerrainGround>().size = 0f;
        flat.SetActive(true);
        var fine = new GameObject("Fine");
        fine.SetActive(false);
        var t = fine.AddComponent<TerrainGround>();
        t.size = 40f;
        t.resolution = 100000;
        fine.SetActive(true);

        Assert.Null(flat.GetComponentInChildren<TerrainCollider>());
        Assert.Contains(Logs, l => l.Message.Contains("'Flat'", StringComparison.Ordinal) && l.Message.Contains("'size'", StringComparison.Ordinal));
        Assert.Equal(TerrainGround.MaxResolution, t.Field!.Resolution);
        Assert.Contains(Logs, l => l.Message.Contains("'resolution'", StringComparison.Ordinal));
    }
}
