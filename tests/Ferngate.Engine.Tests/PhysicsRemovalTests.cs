/*
 * Builds bodies with several box parts, destroys one part or the whole body, and probes the result
 * with downward rays. Compound makes the body and HitHeight reads the surface height at a given x.
 * Positions and shapes are recorded before the removal, because the comparison afterwards needs
 * them.
 */
using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

/// <summary>Colliders and bodies taken out of the world: what stays behaves as before, and nothing is built on the way out.</summary>
public sealed class PhysicsRemovalTests : EngineTest
{
    private static GameObject Compound(string name, bool kinematic, int parts)
    {
        var root = new GameObject(name);
        root.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = false;
        for (var i = 0; i < parts; i++)
        {
            var part = new GameObject($"Part {i}");
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            // Five parts land at x = -5, -3, -1, 1 and 3. The 1 m gaps between the boxes let a ray
            // at a part's x meet that part alone.
            part.Transform.LocalPosition = new Vector3((i * 2f) - parts, 0f, 0f);
            part.AddComponent<BoxCollider>();
        }
        Assert.All(root.GetComponentsInChildren<BoxCollider>(), c => Assert.Same(rb, c.Host?.Component));
        return root;
    }

    /// <summary>
    /// Null means nothing was hit, which is how the tests recognise a removed part.
    /// </summary>
    private static float? HitHeight(float x) =>
        Physics.Raycast(new Vector3(x, 5f, 0f), Vec3.Down, out var hit, 10f) ? hit.Point.Y : null;

    [Fact]
    public void APartLeavingAKinematicBodyLeavesTheOtherPartsAndTheirShapesWhereTheyAre()
    {
        var nest = Compound("Nest", kinematic: true, parts: 5);
        Steps(2);
        var parts = nest.GetComponentsInChildren<BoxCollider>();
        var shapes = parts.Take(4).Select(c => c.Shapes[0]).ToArray();
        var heights = parts.Select(c => HitHeight(c.Transform.Position.X)).ToArray();
        Assert.All(heights, h => Assert.Equal(1f, h!.Value, 3));

        EngineObject.Destroy(parts[4].GameObject);
        Steps(2);

        // The remaining parts must keep the shapes they had, not get new ones.
        Assert.Equal(shapes, parts.Take(4).Select(c => c.Shapes[0]));
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(heights[i]!.Value, HitHeight(parts[i].Transform.Position.X)!.Value, 4);
        }
        Assert.Null(HitHeight(parts[4].Transform.Position.X));
        // Moved on, it still carries what is left of it.
        nest.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0f, 2.5f, 0f));
        Steps(3);
        // The body's centre is now at 2.5 m, and half a box above it makes 3.
        Assert.Equal(3f, HitHeight(parts[0].Transform.Position.X)!.Value, 3);
    }

    [Fact]
    public void ABodyDestroyedWithItsPartsLeavesNothingBehindAndBuildsNothingOnTheWayOut()
    {
        // A first round of building and destroying takes the one-time allocations, so they don't
        // count in the measurement below.
        var warm = Compound("Warm", kinematic: false, parts: 6);
        Steps(2);
        EngineObject.Destroy(warm);
        Steps(2);

        var crate = Compound("Crate", kinematic: false, parts: 6);
        Steps(2);
        var xs = crate.GetComponentsInChildren<BoxCollider>().Select(c => c.Transform.Position.X).ToArray();
        Assert.All(xs, x => Assert.NotNull(HitHeight(x)));

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The removal has to happen between the two readings, hence the immediate form. The
        // counter covers this thread only.
        EngineObject.DestroyImmediate(crate);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Steps(2);
        Assert.All(xs, x => Assert.Null(HitHeight(x)));
        Assert.Equal(0, allocated);
    }
}
