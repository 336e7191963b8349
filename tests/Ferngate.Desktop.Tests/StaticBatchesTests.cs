/*
 * Exercises StaticBatches through whole frames: Prop creates renderers, Frames runs Update over
 * the current RenderWorld, and the tests then read which objects sit in All and which in Loose. An
 * object has to stay still for a number of updates before it is merged, so the frame counts decide
 * what a test sees. Some tests also watch allocated bytes and object identity, to show that
 * batches and their meshes are reused.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop.Tests;

/// <summary>Still objects merge into batches per cell and material, and leave them as soon as they change; checked without a window.</summary>
public sealed class StaticBatchesTests : IDisposable
{
    private readonly StaticBatches batches = new();

    public StaticBatchesTests() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    private static MeshRenderer Prop(Vector3 at, Material material, PrimitiveType type = PrimitiveType.Cube)
    {
        var go = Primitives.Create(type, "Prop", withCollider: false);
        go.Transform.Position = at;
        var renderer = go.GetComponent<MeshRenderer>()!;
        // Props given one Material share that very instance, which is how the tests tell the
        // batches apart.
        renderer.SharedMaterial = material;
        return renderer;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            batches.Update(RenderWorld.Current);
        }
    }

    /// <summary>
    /// Counts the batches that hold the renderer: 0 means it is not merged, and more than 1 would
    /// mean it is drawn twice.
    /// </summary>
    private int Batched(MeshRenderer r) => batches.All.Count(b => b.Members.Any(e => e.Renderer == r));

    [Fact]
    public void StillObjectsMergePerCellAndMaterialIntoWorldSpaceMeshes()
    {
        var stone = new Material { Name = "stone" };
        var bark = new Material { Name = "bark" };
        var a = Prop(new Vector3(1f, 0f, 1f), stone);
        var b = Prop(new Vector3(5f, 2f, 3f), stone);
        var c = Prop(new Vector3(2f, 0f, 2f), bark);
        var far = Prop(new Vector3(200f, 0f, 0f), stone);

        Frames(5);
        // Five updates are too few for anything to count as still; the next forty are enough.
        Assert.Empty(batches.All);
        Frames(40);

        // Three batches: a and b share cell and material, c differs by material, and far lies in
        // another cell.
        Assert.Equal(3, batches.All.Count(x => x.Members.Count > 0));
        var shared = batches.All.Single(x => x.Members.Count == 2);
        Assert.Same(stone, shared.Material);
        Assert.Empty(batches.Loose);
        var mesh = Assert.Single(shared.Full);
        // A cube has 24 vertices, four for each of its six faces, so two cubes make 48.
        Assert.Equal(48, mesh.VertexCount);
        // The corner of b at (5, 2, 3) plus half a unit on each axis, which shows the vertices
        // were moved into world space.
        Assert.Contains(mesh.Vertices.ToArray(), v => Vector3.Distance(v, new Vector3(5.5f, 2.5f, 3.5f)) < 1e-4f);
        Assert.True(shared.Bounds.Contains(new Vector3(5.4f, 2.4f, 3.4f)) && shared.Bounds.Contains(new Vector3(0.6f, -0.4f, 0.6f)));
        Assert.Equal((1, 1, 1, 1), (Batched(a), Batched(b), Batched(c), Batched(far)));
    }

    [Theory]
    [InlineData("move")]
    [InlineData("material")]
    [InlineData("layer")]
    [InlineData("disable")]
    public void AnObjectThatChangesLeavesItsBatchAtOnce(string change)
    {
        var stone = new Material { Name = "stone" };
        var a = Prop(new Vector3(1f, 0f, 1f), stone);
        var b = Prop(new Vector3(3f, 0f, 1f), stone);
        Frames(40);
        var batch = batches.All.Single();
        Assert.True(batches.Verify(batch));

        switch (change)
        {
            case "move":
                a.Transform.Position += Vector3.UnitX;
                break;
            case "material":
                a.SharedMaterial = new Material { Name = "moss" };
                break;
            case "layer":
                a.GameObject.Layer = 4;
                break;
            default:
                a.GameObject.SetActive(false);
                break;
        }
        // Verify is asserted only for changes that leave the renderer active; switching off is
        // judged by the next update alone.
        if (change != "disable")
        {
            Assert.False(batches.Verify(batch));
        }
        Frames(1);

        Assert.Equal(0, Batched(a));
        Assert.Equal(1, Batched(b));
        // One cube's 24 vertices remain, so the batch was rebuilt without a and not merely marked.
        Assert.Equal(24, batches.All.Single(x => x.Members.Count > 0).Full.Single().VertexCount);
        // A changed object must still be drawn on its own, while a disabled one must appear
        // nowhere.
        Assert.Equal(change != "disable", batches.Loose.Any(e => e.Renderer == a));
    }

    [Fact]
    public void MergingABatchAgainAfterAMemberMovesAndSettlesReusesItsBuffers()
    {
        var stone = new Material { Name = "stone" };
        var crate = Prop(new Vector3(1f, 0f, 1f), stone, PrimitiveType.Sphere);
        Prop(new Vector3(4f, 0f, 1f), stone, PrimitiveType.Sphere);
        Prop(new Vector3(1f, 0f, 4f), stone);
        Frames(40);
        var batch = batches.All.Single();
        var piece = batch.Full.Single();

        // The crate is pushed and left until it is merged back in (a moved object waits longer to join again);
        // the first round warms up, the second is measured.
        long allocated = 0;
        // The sum restarts in each round, so only the second round's figure reaches the assertion.
        // The counter covers this thread alone, and the Batched checks, whose LINQ queries
        // allocate, fall between the two measured spans.
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            crate.Transform.Position += new Vector3(0.5f, 0f, 0f);
            Assert.False(batches.Verify(batch));
            Frames(1);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, Batched(crate));
            before = GC.GetAllocatedBytesForCurrentThread();
            // Long enough for the moved crate to pass its longer wait and be merged back in, so
            // the rebuild falls inside the measured span.
            Frames(700);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(1, Batched(crate));
        }

        Assert.Equal(0, allocated);
        Assert.Same(piece, batch.Full.Single());
        // Two spheres of 121 vertices and one cube of 24 make 266.
        Assert.Equal(2 * 121 + 24, piece.VertexCount);
        // Two pushes of 0.5 take the crate from x = 1 to x = 2, so its rightmost point is at 2.5.
        // This shows that the reused buffer holds fresh positions.
        Assert.Contains(piece.Vertices.ToArray(), v => Vector3.Distance(v, new Vector3(2.5f, 0f, 1f)) < 1e-3f);
    }

    [Fact]
    public void AnObjectSwitchedOffAndOnAgainAsAPoolDoesCostsNoNewBookkeeping()
    {
        var brass = new Material { Name = "brass" };
        var cases = Enumerable.Range(0, 8).Select(i => Prop(new Vector3(i, 0f, 0f), brass)).ToList();
        Frames(5);

        long allocated = 0;
        for (var round = 0; round < 2; round++)
        {
            foreach (var c in cases)
            {
                c.GameObject.SetActive(false);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(2);
            // As above, the second round overwrites the first. The SetActive calls stay outside
            // the measurement, which covers only the batches' own updates.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var c in cases)
            {
                c.GameObject.SetActive(true);
            }
            before = GC.GetAllocatedBytesForCurrentThread();
            Frames(2);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // The cases are never left on long enough to merge, so all eight end up loose, each listed
        // once.
        Assert.Equal(8, batches.Loose.Count(e => cases.Contains(e.Renderer)));
    }

    [Fact]
    public void ACellWhoseObjectsAllGoLeavesNoBatchAndTheNextCellToFillTakesItsPlace()
    {
        var stone = new Material { Name = "stone" };
        var bark = new Material { Name = "bark" };
        var props = new[] { Prop(new Vector3(1f, 0f, 1f), stone), Prop(new Vector3(3f, 0f, 1f), stone) };
        Frames(40);
        var batch = batches.All.Single();
        var piece = batch.Full.Single();

        foreach (var p in props)
        {
            p.GameObject.SetActive(false);
        }
        Frames(1);
        // A batch without members must leave All, though the object itself is kept for the next
        // cell.
        Assert.Empty(batches.All);

        var elsewhere = Prop(new Vector3(100f, 0f, 40f), bark);
        Frames(40);
        // The same batch object and mesh now serve another cell and another material, so its
        // bounds and material must have been replaced.
        Assert.Same(batch, batches.All.Single());
        Assert.Same(bark, batch.Material);
        Assert.Same(piece, batch.Full.Single());
        Assert.Equal(1, Batched(elsewhere));
        Assert.True(batch.Bounds.Contains(new Vector3(100f, 0f, 40f)));
    }

    [Fact]
    public void EachDetailLevelIsMergedFromTheMembersStandInsAndALevelNoneThinsOutAtIsShared()
    {
        var stone = new Material { Name = "stone" };
        Prop(new Vector3(1f, 0f, 1f), stone, PrimitiveType.Sphere);
        Prop(new Vector3(4f, 0f, 1f), stone, PrimitiveType.Sphere);
        var bark = new Material { Name = "bark" };
        Prop(new Vector3(1f, 0f, 4f), bark);
        Frames(40);

        var round = batches.All.Single(x => x.Material == stone);
        // The sphere has 121, 46 and 16 vertices at its three levels, so the pair merges to 242,
        // 92 and 32.
        Assert.Equal([2 * 121, 2 * 46, 2 * 16], round.Levels.Select(l => l.Single().VertexCount));
        var square = batches.All.Single(x => x.Material == bark);
        // A cube has no thinner version, so each level points to the full mesh instead of holding
        // a copy.
        Assert.All(square.Levels, l => Assert.Same(square.Full.Single(), l.Single()));
    }

    [Fact]
    public void SeeThroughAndBigMeshesStayLoose()
    {
        var glass = new Material { Name = "glass", RenderQueue = 3000 };
        // An ordinary cube apart from its render queue, so the queue is what keeps it loose.
        var pane = Prop(Vector3.Zero, glass);
        var big = Prop(new Vector3(4f, 0f, 0f), new Material());
        // 70,000 vertices is more than the 65,536 a 16-bit index can address. The mesh has a
        // single triangle, so the vertex count is what rules it out.
        big.GetComponent<MeshFilter>()!.SharedMesh = Mesh.Create("big", new Vector3[70_000], [0, 1, 2]);

        Frames(40);

        Assert.Empty(batches.All);
        Assert.Equal(2, batches.Loose.Count(e => e.Renderer == pane || e.Renderer == big));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PartsOfAnAnimatedFigureStayLooseWhileItStandsStill(bool clipPlayer)
    {
        var hide = new Material { Name = "hide" };
        var figure = new GameObject("Raptor");
        if (clipPlayer)
        {
            figure.AddComponent<Animation>();
        }
        else
        {
            figure.AddComponent<Animator>();
        }
        // The leg has no animation component of its own; only its parent does, so the parents must
        // be looked at as well.
        var leg = Prop(new Vector3(1f, 0f, 1f), hide);
        leg.Transform.SetParent(figure.Transform, true);
        var rock = Prop(new Vector3(2f, 0f, 1f), hide);

        Frames(200);

        Assert.Equal(0, Batched(leg));
        // The rock stands just as still in the same material, and its merging proves that 200
        // frames were enough for the leg too.
        Assert.Equal(1, Batched(rock));
        Assert.Contains(batches.Loose, e => e.Renderer == leg);
    }
}
