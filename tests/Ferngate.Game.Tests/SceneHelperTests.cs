/*
 * Each test builds a few objects by hand, attaches one helper component and runs frames with Step
 * or StepSeconds, then reads the state left on the objects. Where a helper acts as it wakes, its
 * owner stays inactive until the fields and children are in place, and SetActive(true) then sets
 * it off. Player, ground, finger input and log come from the rig base class. The last test needs
 * no scene and checks plain vector functions.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The small helpers level scenes attach to tidy, move or mark their objects.</summary>
public sealed class SceneHelperTests : RigTest
{
    /// <summary>
    /// The parent is set before the position, so the position is a world one and the parent's own
    /// place does not shift it.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = at;
        return go;
    }

    [Theory]
    [InlineData(69.9f, false)]
    [InlineData(70f, true)]
    [InlineData(120f, true)]
    public void ObjectsNearerThanSeventyMetresToThePlayerAreHidden(float distance, bool stays)
    {
        var player = StandardYard();
        var group = new GameObject("Group");
        // Kept inactive so that the helper wakes only once the child stands at its distance.
        group.SetActive(false);
        var child = Child(group, "Soldier", player.Transform.Position + new Vector3(distance, 0f, 0f));
        group.AddComponent<DeativateObjWhichIsNotCloserToPlayer>();
        group.SetActive(true);
        Step();
        // The limit itself counts as far enough: 69.9 m hides the child, 70 m leaves it active.
        Assert.Equal(stays, child.ActiveSelf);
    }

    [Fact]
    public void WithoutAPlayerNothingIsHidden()
    {
        var group = new GameObject("Group");
        var child = Child(group, "Soldier", Vector3.Zero);
        group.AddComponent<DeativateObjWhichIsNotCloserToPlayer>();
        Step();
        Assert.True(child.ActiveSelf);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void UnparentingLetsEveryChildGoWhereItStands()
    {
        var group = new GameObject("Soldiers");
        group.Transform.Position = new Vector3(5f, 0f, 5f);
        // Ten children, because a loop that walks forward by index while the list shrinks would
        // leave every second one behind.
        var children = Enumerable.Range(0, 10).Select(i => Child(group, $"Soldier {i}", new Vector3(i, 0f, 2f))).ToList();
        group.AddComponent<UnparentEnemies>();
        Step();
        Assert.Equal(0, group.Transform.ChildCount);
        Assert.All(children, c => Assert.Null(c.Transform.Parent));
        // The world position must survive: keeping the local one instead would put this child at
        // (3-5, 0, 2-5) = (-2, 0, -3).
        Assert.Equal(new Vector3(3f, 0f, 2f), children[3].Transform.Position);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void RendererSwitchesRunOnceAndTheHidingWinsInOneFrame(bool activate, bool deActivate, bool enabled)
    {
        var renderer = new GameObject("Board").AddComponent<MeshRenderer>();
        // Starts in the opposite state, so the helper has to change it for the test to pass. The
        // null beside it in the list must be skipped.
        renderer.Enabled = !enabled;
        var switches = new GameObject("Switch").AddComponent<ActivateDeactivateRenderers>();
        (switches.activate, switches.deActivate, switches.meshRens) = (activate, deActivate, [renderer, null]);
        Step();
        Assert.Equal(enabled, renderer.Enabled);
        Assert.False(switches.activate || switches.deActivate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ObjectsAreHiddenWhenTheHelperWakesOrStarts(bool onAwake)
    {
        var crate = new GameObject("Crate");
        var holder = new GameObject("Level");
        holder.SetActive(false);
        var helper = holder.AddComponent<HandlingObjectsInLevel>();
        (helper.DisableObjects, helper.OnAwake) = ([crate, null], onAwake);
        holder.SetActive(true);
        // Read before any frame has run: with OnAwake set the crate is already hidden, without it
        // the crate waits for the first frame.
        Assert.Equal(!onAwake, crate.ActiveSelf);
        Step();
        Assert.False(crate.ActiveSelf);
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.3f, false)]
    public void TheGroundProbeLooksDownOverItsCheckDistance(float height, bool grounded)
    {
        Ground();
        var probe = new GameObject("Probe");
        probe.Transform.Position = new Vector3(0f, height, 0f);
        var check = probe.AddComponent<GroundedCheckExample>();
        check.groundLayer = Physics.DefaultRaycastLayers;
        // A roof overhead must not count as ground.
        var roof = new GameObject("Roof");
        roof.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.1f, 4f);
        roof.Transform.Position = new Vector3(0f, height + 0.5f, 0f);
        // The roof was moved after its collider was added; the sync lets the probe's query find it
        // in its new place.
        Physics.SyncTransforms();
        Step(2);
        Assert.Equal(grounded, check.grounded);
        Assert.Contains(Logs, l => l.Message.StartsWith("Grounded: " + grounded, StringComparison.Ordinal));
    }

    [Fact]
    public void DraggingTheFirstFingerTurnsTheObjectHalfATurnAcrossTheScreen()
    {
        var view = new GameObject("View").AddComponent<CameraRotation>();
        Step();
        InputFeed.TouchDown(0, new Vector2(100f, 300f));
        Step();
        // Half the width gives 90 degrees and a third of the height gives 30, so a full sweep is
        // worth 180 across and 90 up or down. Dragging down raises yAngle.
        InputFeed.TouchMove(0, new Vector2(100f + (Screen.Width / 2f), 300f - (Screen.Height / 3f)));
        Step();
        InputFeed.TouchUp(0);
        Step();
        Assert.Equal(90f, view.xAngle, 3);
        Assert.Equal(30f, view.yAngle, 3);
        Assert.True(Quaternion.Dot(Quat.Euler(30f, 90f, 0f), view.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void CopyPositionEasesTowardsItsTarget()
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var follower = new GameObject("Follower").AddComponent<CopyPosition>();
        (follower.target, follower.lerpRate) = (target.Transform, 6f);
        StepSeconds(0.1f);
        // The range rules out both a follower that jumps straight to 10 and one that hardly moves.
        Assert.InRange(follower.Transform.Position.X, 1f, 9.9f);
        StepSeconds(3f);
        Assert.Equal(10f, follower.Transform.Position.X, 2);
    }

    [Fact]
    public void VectorsGetOneComponentReplaced()
    {
        var v = new Vector3(1f, 2f, 3f);
        Assert.Equal((new Vector3(9f, 2f, 3f), new Vector3(1f, 9f, 3f), new Vector3(1f, 2f, 9f)), (v.WithX(9f), v.WithY(9f), v.WithZ(9f)));
    }
}
