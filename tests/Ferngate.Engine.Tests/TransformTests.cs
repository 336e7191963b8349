/*
 * Pins down the conventions of Transform: how poses combine through parents, what reparenting
 * keeps, and which way turns and moves go. Each test builds a few objects, changes them and
 * compares the results at once, with no engine step in between. The expected numbers hold for a
 * Y-up world in which an unturned object faces +Z and has +X on its right.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, since turning through quaternions leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildPoseComposesWithItsParents()
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Forward of a parent turned +90 about Y is +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // Directions are turned but not scaled; with the scale of 2 the result would be (2, 0, 0).
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));

        // Only the parent moves. The child's world position must follow from its unchanged offset
        // of (2, 0, 0).
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPose(bool worldPositionStays)
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(0, 0, 5);
        parent.EulerAngles = new Vector3(0, 180, 0);
        var child = new GameObject("C").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), child.Position);
            // The child still faces +Z, although its parent is turned by 180 degrees, so its local
            // rotation must have taken up the difference.
            Near(Vector3.UnitZ, child.Forward);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            // The half turn makes (1, 2, 3) into (-1, 2, -3), and the parent's position adds 5 to
            // Z.
            Near(new Vector3(-1, 2, 2), child.Position);
        }
        Assert.Same(parent, child.Parent);
        Assert.Equal(0, child.GetSiblingIndex());
    }

    [Fact]
    public void LookAtRotateAndTranslateFollowTheWorldConventions()
    {
        var t = new GameObject("T").Transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);

        t.Rotation = Quaternion.Identity;
        t.Rotate(0, 90, 0);
        // Without a space argument the move is along the object's own axes, so after the turn 2
        // forward is +X.
        t.Translate(0, 0, 2);
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(2, 0, 1), t.Position);

        t.Position = new Vector3(1, 0, 0);
        t.Rotation = Quaternion.Identity;
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
    }

    [Fact]
    public void AParentCannotBecomeItsOwnDescendant()
    {
        // The refused call must also leave the hierarchy as it was: A stays the root and B its
        // child.
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Null(a.Parent);
        Assert.Same(a, b.Root);
    }
}
