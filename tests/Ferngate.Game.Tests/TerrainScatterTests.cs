/*
 * Builds small terrains with a levelled patch, a ditch and a raised rim, and checks their heights,
 * collider, drawn tiles and scattered props. Terrain fills in the fields while the object sleeps
 * and then restores its former state, so waking the object is what builds the ground. PropScatter
 * stands as a child of that ground and takes its heights from it, so the ground has to be ready
 * before the props are sown. The tile test compares every drawn corner with the collider and each
 * seam with the tiles beside it.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The terrain painter and the prop scatterer on a small hilly square.</summary>
public sealed class TerrainScatterTests : GameTest
{
    /// <summary>Fields go in while the object sleeps, as scene data does, so the ground is built from them on waking.</summary>
    private static TerrainGround Terrain(GameObject on)
    {
        // An object that was asleep stays asleep, which lets a caller change more fields before
        // the ground is built.
        var wasActive = on.ActiveSelf;
        on.SetActive(false);
        var t = on.AddComponent<TerrainGround>();
        t.size = 100f;
        // 51 samples a side make 50 cells, each 2 m wide on the 100 m square.
        t.resolution = 51;
        t.hillHeight = 8f;
        t.hillScale = 25f;
        t.rimHeight = 15f;
        t.rimWidth = 12f;
        // The centre's Y of 2 is the height of the patch. It is level out to 8 m, and the blend
        // takes up 6 m more.
        t.flats = [new TerrainFlat { centre = new Vector3(10f, 2f, -10f), radius = 8f, blend = 6f }];
        t.paths = [new TerrainPath { name = "Ditch", points = [new Vector3(-40f, 0f, 30f), new Vector3(40f, 0f, 30f)], width = 6f, blend = 4f, depth = 2f }];
        on.SetActive(wasActive);
        return t;
    }

    /// <summary>
    /// The second row lies √(6² + 2²) ≈ 6.3 m from the patch's centre, less than its radius of 8.
    /// </summary>
    [Theory]
    [InlineData(10f, -10f, 2f)]   // on the levelled patch
    [InlineData(16f, -12f, 2f)]   // still inside its radius
    [InlineData(0f, 30f, -2f)]    // the middle of the ditch: path height less its depth
    [InlineData(-20f, 30f, -2f)]
    public void PatchesAndPathsSetTheGroundAndTheColliderFollows(float x, float z, float expected)
    {
        var go = new GameObject("Ground Root");
        // The offset tells the two queries apart: Height takes local coordinates, while
        // WorldHeight takes world ones and adds the root's Y of 5.
        go.Transform.Position = new Vector3(200f, 5f, 0f);
        var terrain = Terrain(go);
        Runtime.Step(2);

        Assert.Equal(expected, terrain.Height(x, z), 3);
        Assert.Equal(expected + 5f, terrain.WorldHeight(new Vector3(200f + x, 0f, z)), 3);
        Assert.True(Physics.Raycast(new Vector3(200f + x, 60f, z), -Vector3.UnitY, out var hit, 100f));
        Assert.Equal(expected + 5f, hit.Point.Y, 1);
        // The rim is 12 m wide and so begins 38 m from the middle: x = 49 is nearly at its top, x
        // = 25 still outside it.
        Assert.True(terrain.Height(49f, 0f) > terrain.Height(25f, 0f) + 5f, "the rim rises towards the edge");
    }

    [Fact]
    public void ScatterIsRepeatableKeepsItsDistancesAndBlocksTheNavigationMesh()
    {
        var positions = new List<Vector3[]>();
        for (var run = 0; run < 2; run++)
        {
            // Both runs start from a cleared runtime and the same seed, so equal positions cannot
            // come from objects left over.
            Runtime.Reset();
            SceneManager.RegisterBuilder("ScatterTest", () =>
            {
                var root = new GameObject("Env");
                Terrain(root);
                var template = new GameObject("Post");
                var trunk = template.AddComponent<BoxCollider>();
                trunk.Size = new Vector3(2f, 4f, 2f);
                // Half the height as the centre puts the post's foot at its pivot, so the copy's Y
                // is the height of its foot.
                trunk.Center = new Vector3(0f, 2f, 0f);
                // Out of the way below the ground, as a prefab template stays out of the scene.
                template.Transform.Position = new Vector3(0f, -60f, 0f);
                var scatter = new GameObject("Posts");
                scatter.Transform.SetParent(root.Transform, false);
                scatter.SetActive(false);
                var s = scatter.AddComponent<PropScatter>();
                s.prefabs = [template];
                // This is an upper bound, not a promise: the spacing, the clear circle and the
                // ground's features can rule places out, hence the accepted 20 to 40.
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
                // Each post is sunk a little, so its foot stays in the ground on a slope.
                Assert.Equal(terrain.Height(p.X, p.Z) - scatter.sink, p.Y, 3);
                // Distances are measured in plan, ignoring height, and q == p skips the comparison
                // of a post with itself.
                Assert.All(points, q => Assert.True(q == p || Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) >= 5f));
            }
            // The posts are obstacles of the baked mesh where they stand, not at the origin where copies are born.
            var first = points[0];
            // The post reaches 1 m from its centre, so a search radius of 0.4 m stays inside its
            // footprint and must find no walkable point.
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
        // The copy arrives with the generated ground and stones already among its children.
        // Building again on waking would double them, which the counts below would show.
        var copy = EngineObject.Instantiate(root);

        Assert.Single(copy.GetComponentsInChildren<TerrainCollider>());
        Assert.Equal(s.Placed, copy.GetComponentInChildren<PropScatter>()!.Placed);
        Assert.Equal(s.Placed, copy.GetComponentsInChildren<SphereCollider>().Length);
    }

    [Theory]
    [InlineData(8f, 15f, true)]     // hills: nearly every tile keeps every sample
    [InlineData(0.2f, 0f, true)]    // gentle ground round a patch and a ditch: coarse tiles beside fine ones
    [InlineData(0f, 0f, false)]     // plain ground: every tile keeps a sample in four
    public void TheGroundIsDrawnInTilesThatLieOnItsOneColliderWithoutCracks(float hills, float rim, bool features)
    {
        var go = new GameObject("Tiled");
        go.Transform.Position = new Vector3(-300f, 2f, 40f);
        go.SetActive(false);
        var terrain = Terrain(go);
        // The object is still asleep here, so these values replace the defaults from Terrain
        // before anything is built.
        terrain.hillHeight = hills;
        terrain.rimHeight = rim;
        if (hills < 1f)
        {
            terrain.highColor = terrain.lowColor;
        }
        if (!features)
        {
            terrain.flats = [];
            terrain.paths = [];
        }
        go.SetActive(true);
        Runtime.Step(1);

        var ground = go.Transform.Find("Ground")!;
        Assert.Single(go.GetComponentsInChildren<TerrainCollider>());
        var tiles = go.GetComponentsInChildren<MeshFilter>();
        // 50 cells a side: three whole tiles and a narrow one each way.
        Assert.Equal(16, tiles.Length);
        Assert.All(tiles, f => Assert.Same(ground, f.Transform.Parent));
        var edges = new List<(Vector3 A, Vector3 B)>();
        var area = 0f;
        foreach (var f in tiles)
        {
            var mesh = f.SharedMesh!;
            Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
            var v = mesh.Vertices.Select(f.Transform.TransformPoint).ToArray();
            var t = mesh.Triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                // The cross product is twice the triangle's area long, and its Y is twice the area
                // seen from above. Half of Y therefore sums to the plan area however steep the
                // ground is.
                var normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                Assert.True(normal.Y > 0f, "a ground triangle faces down");
                area += normal.Y / 2f;
            }
            foreach (var p in v)
            {
                Assert.True(Physics.Raycast(p + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var hit, 100f));
                // Coarse tiles leave samples out, so a drawn corner may differ from the collider,
                // but by no more than 2.5 cm.
                Assert.InRange(p.Y - hit.Point.Y, -0.025f, 0.025f);
            }
            var c = go.Transform.Position;
            for (var i = 0; i < t.Length; i++)
            {
                // The index runs to the next corner of the same triangle and wraps round: for i =
                // 5 it gives 5 - 2 + 0 = 3.
                var (a, b) = (v[t[i]], v[t[i - (i % 3) + ((i + 1) % 3)]]);
                // An edge is kept if it runs along a tile line. The root's position is taken off
                // first, because OnTileLine expects an offset from the middle.
                if ((OnTileLine(a.X - c.X) && MathF.Abs(a.X - b.X) < 1e-3f) || (OnTileLine(a.Z - c.Z) && MathF.Abs(a.Z - b.Z) < 1e-3f))
                {
                    edges.Add((a, b));
                }
            }
        }
        // Every cell drawn once: the tiles' plan areas add up to the square.
        Assert.Equal(100f * 100f, area, 0);
        // Where two tiles meet, each corner along the seam lies on the other tile's edge: no crack between them.
        foreach (var p in edges.Select(e => e.A))
        {
            foreach (var (a, b) in edges)
            {
                // A seam of constant X is followed along Z and any other along X. Off is the
                // corner's distance from that line, so corners of other seams are passed over.
                var along = MathF.Abs(a.X - b.X) < 1e-3f ? (P: p.Z, A: a.Z, B: b.Z, Off: MathF.Abs(p.X - a.X)) : (P: p.X, A: a.X, B: b.X, Off: MathF.Abs(p.Z - a.Z));
                if (along.Off < 1e-3f && along.P >= Math.Min(along.A, along.B) - 1e-3f && along.P <= Math.Max(along.A, along.B) + 1e-3f)
                {
                    // The edge's height is interpolated at the corner's place. A coarse edge
                    // beside a fine one must match it there, or a gap would show.
                    var y = Mathf.LerpUnclamped(a.Y, b.Y, (along.P - along.A) / (along.B - along.A));
                    Assert.InRange(p.Y - y, -1e-3f, 1e-3f);
                }
            }
        }
        // A 16-cell tile that keeps a sample in four has 5 × 5 = 25 corners, against 17 × 17 = 289
        // at full detail. Plain ground must make all 16 tiles coarse; with features there must be
        // a mixture.
        var coarse = tiles.Count(f => f.SharedMesh!.VertexCount <= 25);
        if (hills < 1f)
        {
            Assert.InRange(coarse, features ? 1 : 16, features ? 15 : 16);
        }
    }

    /// <summary>On a line between tiles, given the offset from the middle (every 16 cells of 2 m from the corner of a 100 m square).</summary>
    private static bool OnTileLine(float offset) => MathF.Abs(((offset + 50f) / 32f) - MathF.Round((offset + 50f) / 32f)) < 1e-4f;

    [Fact]
    public void BadSizesAreReportedAndNeverBuildABrokenGround()
    {
        var flat = new GameObject("Flat");
        flat.SetActive(false);
        // A size of 0 builds no collider at all, and the log names both the object and the field.
        flat.AddComponent<TerrainGround>().size = 0f;
        flat.SetActive(true);
        var fine = new GameObject("Fine");
        fine.SetActive(false);
        var t = fine.AddComponent<TerrainGround>();
        t.size = 40f;
        // Too fine a resolution is handled differently: it is cut to MaxResolution and reported,
        // and the ground is still built.
        t.resolution = 100000;
        fine.SetActive(true);

        Assert.Null(flat.GetComponentInChildren<TerrainCollider>());
        Assert.Contains(Logs, l => l.Message.Contains("'Flat'", StringComparison.Ordinal) && l.Message.Contains("'size'", StringComparison.Ordinal));
        Assert.Equal(TerrainGround.MaxResolution, t.Field!.Resolution);
        Assert.Contains(Logs, l => l.Message.Contains("'resolution'", StringComparison.Ordinal));
    }
}
