/*
 * Checks the dolly path, the cart that moves along it and the brain that picks and blends virtual
 * cameras. Path positions are distances in metres along the curve, and the cart advances along
 * them by speed times scaled time. The brain's blend follows unscaled time instead, so the tests
 * change Time.TimeScale to tell the two clocks apart.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.CameraRig;

namespace Ferngate.Game.Tests;

/// <summary>The dolly kit: a smooth path through its points, a cart that rides it, a brain that shows the camera that counts.</summary>
public sealed class DollyTrackKitTests : GameTest
{
    private static void Frames(int n) => Runtime.Step(n, 1f / 60f);

    private static DollyPath Path(Vector3 at, params Vector3[] points)
    {
        var go = new GameObject("Track");
        // The waypoints are local to this object, so the offset shows up in each evaluated world
        // position.
        go.Transform.Position = at;
        var path = go.AddComponent<DollyPath>();
        path.Waypoints = points;
        return path;
    }

    [Fact]
    public void A_path_passes_through_its_points_in_world_space_and_measures_its_length()
    {
        var path = Path(new Vector3(10f, 0f, 0f), Vector3.Zero, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f));

        Assert.Equal(10f, path.PathLength, 2);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), path.EvaluatePosition(0f)) < 1e-3f);
        // The argument is a distance and not a waypoint index: 5 of 10 m gives the middle point.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 5f), path.EvaluatePosition(5f)) < 0.02f);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 10f), path.EvaluatePosition(50f)) < 1e-3f, "clamped at the end");
    }

    [Fact]
    public void A_cart_rides_at_its_speed_in_scaled_time_and_stops_at_the_end()
    {
        var path = Path(Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 6f));
        var cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.Path = path;
        cart.Speed = 3f;

        Runtime.StepSeconds(1f, 1f / 60f);
        Assert.Equal(3f, cart.Position, 1);
        Time.TimeScale = 0.5f;
        Runtime.StepSeconds(1f, 1f / 60f);
        // One second at half scale adds 3 × 0.5 = 1.5 to the 3 already covered.
        Assert.Equal(4.5f, cart.Position, 1);
        Time.TimeScale = 1f;
        // Three more seconds would carry the cart to 13.5, well past the 6 m end, so it has to
        // stop there exactly.
        Runtime.StepSeconds(3f, 1f / 60f);
        Assert.True(cart.AtEnd);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 6f), cart.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_brain_shows_the_highest_live_camera_looking_at_its_target_and_blends_in_real_time()
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 20f);
        var brain = new GameObject("Brain");
        brain.AddComponent<Camera>();
        var shown = brain.AddComponent<CameraBrain>();
        shown.BlendTime = 0.5f;
        VirtualCamera Cam(string name, Vector3 at, int priority)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var cam = go.AddComponent<VirtualCamera>();
            cam.Priority = priority;
            cam.LookAt = target.Transform;
            return cam;
        }
        var low = Cam("Low", new Vector3(5f, 0f, 0f), 1);
        // With no earlier camera to blend from, the brain must already stand at the first one.
        Frames(2);
        Assert.Same(low, shown.Shown);
        Assert.True(Vector3.Distance(low.Transform.Position, brain.Transform.Position) < 1e-3f);

        var high = Cam("High", new Vector3(-5f, 0f, 0f), 5);
        Time.TimeScale = 0.1f;
        // Ten frames are 0.17 s of the 0.5 s blend, so the brain is between the cameras although
        // High already counts as shown.
        Frames(10);
        Assert.Same(high, shown.Shown);
        Assert.True(brain.Transform.Position.X is > -5f and < 5f, "half way through the blend");
        // Forty frames make 0.67 s in real time but only 0.067 s at this scale, so a blend on
        // scaled time would be unfinished here.
        Frames(30);
        Assert.True(Vector3.Distance(high.Transform.Position, brain.Transform.Position) < 1e-3f, "the blend runs in real time");
        Assert.True(Vector3.Dot(brain.Transform.Forward, Vector3.Normalize(target.Transform.Position - high.Transform.Position)) > 0.999f);

        // Switching off the camera with the highest priority must hand the view back to the one
        // below it.
        high.GameObject.SetActive(false);
        Frames(40);
        Assert.Same(low, shown.Shown);
        Time.TimeScale = 1f;
    }
}
