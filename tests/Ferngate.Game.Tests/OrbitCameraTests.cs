/*
 * Places a CameraController behind a fixed centre and checks its position, aim point, pitch and
 * field of view after stepping the runtime. The constructor lets the opening glide finish, so
 * tests start from a camera already on its centre. Tests that need the full distance behind the
 * pivot step three seconds more. Expected values are worked out from the geometry and from one
 * frame being a sixtieth of a second.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game.DesktopCharacter;

namespace Ferngate.Game.Tests;

/// <summary>The desktop character's orbit camera: the glide onto a centre, the wall and aim rays, the pitch limits and the zoom.</summary>
public sealed class OrbitCameraTests : GameTest
{
    private readonly CameraController camera;
    private readonly CameraOrbitCenterInfo center;
    private readonly Transform target;

    public OrbitCameraTests()
    {
        center = new GameObject("Centre").AddComponent<CameraOrbitCenterInfo>();
        center.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var view = new GameObject("View");
        view.AddComponent<Camera>();
        camera = view.AddComponent<CameraController>();
        camera.currentOrbitCenter = center;
        target = new GameObject("Camera Target").Transform;
        camera.cameraTarget = target;
        // Past the glide from the world origin onto the centre.
        Runtime.StepSeconds(1.6f);
    }

    private static GameObject Block(string name, Vector3 at, Vector3 size)
    {
        var block = new GameObject(name);
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    /// <summary>
    /// The camera's distance is measured from half a metre to the right of the centre, not from the
    /// centre itself.
    /// </summary>
    private Vector3 Pivot => center.Transform.Position + new Vector3(0.5f, 0f, 0f);

    [Fact]
    public void TheCameraGlidesOntoItsCentreAndSitsBehindIt()
    {
        Assert.Equal(center.Transform.Position, camera.orbitCenter!.Position);
        Runtime.StepSeconds(3f);

        // The offset is 0.5 sideways and 2.4 back, so the distance is the root of 0.25 + 5.76,
        // about 2.45.
        Assert.Equal(Vector3.Distance(Pivot, center.Transform.Position + new Vector3(0f, 0f, -2.4f)), Vector3.Distance(Pivot, camera.Transform.Position), 2);
        Assert.True(camera.Transform.Position.Z < -2f);
    }

    [Fact]
    public void AWallPullsTheCameraInAtOnceAndItBacksOutSlowly()
    {
        Runtime.StepSeconds(3f);
        var full = Vector3.Distance(Pivot, camera.Transform.Position);
        // The wall is 0.1 thick around z = -1.05, so its near face lies exactly 1 m behind the
        // pivot.
        var wall = Block("Wall", new Vector3(0.5f, 1.6f, -1.05f), new Vector3(6f, 6f, 0.1f));
        Runtime.Step(1);
        var direction = Vector3.Normalize(camera.Transform.Position - Pivot);
        // The line to the camera is slanted, so it meets the face slightly beyond 1 m, at about
        // 1.02. With 0.3 kept clear the camera sits at about 0.72.
        var wallAlong = 1f / MathF.Abs(direction.Z);
        Assert.Equal(wallAlong - 0.3f, Vector3.Distance(Pivot, camera.Transform.Position), 2);

        EngineObject.DestroyImmediate(wall);
        Runtime.Step(1);
        var after = Vector3.Distance(Pivot, camera.Transform.Position);
        // One frame closes 5/60 of the remaining gap: from 0.72 towards 2.45 that gives about
        // 0.87, where the pull inwards took a single step.
        Assert.Equal(wallAlong - 0.3f + (full - (wallAlong - 0.3f)) * 5f / 60f, after, 2);
    }

    [Fact]
    public void AWallHardBehindThePivotKeepsTheCameraOnItsNearSide()
    {
        Runtime.StepSeconds(3f);
        // The near face is only 0.1 m behind the pivot, less than the 0.3 kept clear. Subtracting
        // would give a negative distance and put the camera in front, so it must stop at the
        // pivot's depth.
        Block("Wall", new Vector3(0.5f, 1.6f, -0.15f), new Vector3(6f, 6f, 0.1f));
        Runtime.Step(1);

        Assert.Equal(Pivot.Z, camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void TheAimPointMeetsTheWorldOrStandsFiveMetresOut()
    {
        Runtime.Step(1);
        Assert.InRange(Vector3.Distance(camera.Transform.Position, target.Position), 4.99f, 5.01f);
        Assert.Null(camera.aimBodyPart);

        var body = Block("Body", camera.Transform.Position + camera.Transform.Forward * 12f, new Vector3(2f, 2f, 2f));
        var part = body.AddComponent<BodyPartAlive>();
        Runtime.Step(1);
        // The box is 2 m deep and centred 12 m out, so its face is at 11 m, and the aim point lies
        // 0.05 m beyond it.
        Assert.Equal(11.05f, Vector3.Distance(camera.Transform.Position, target.Position), 2);
        Assert.Same(part, camera.aimBodyPart);
    }

    [Fact]
    public void APausedGameLeavesTheCameraAndTheAimPointWhereTheyAre()
    {
        var at = (camera.Transform.Position, target.Position);
        Time.TimeScale = 0f;
        // The first position gives the mouse a starting point, and the jump after it would turn a
        // running camera.
        InputFeed.SetMousePosition(new Vector2(100f, 100f));
        Runtime.Step(1);
        InputFeed.SetMousePosition(new Vector2(400f, 300f));
        Runtime.Step(5);

        Assert.Equal(at, (camera.Transform.Position, target.Position));
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(4000f, 89f)]
    [InlineData(-4000f, -89f)]
    public void ThePitchStopsAtItsLimits(float mouseTravel, float limit)
    {
        InputFeed.SetMousePosition(new Vector2(500f, 500f));
        Runtime.Step(1);
        for (var i = 1; i <= 120; i++)
        {
            // The travel is multiplied by ten and spread over 120 steps, so 4000 becomes 40000
            // units, about 333 a step, far more than the limit needs.
            InputFeed.SetMousePosition(new Vector2(500f, 500f + mouseTravel * i / 120f * 10f));
            Runtime.Step(1);
        }

        Assert.Equal(limit, camera.angleV, 3);
    }

    [Fact]
    public void AimingNarrowsTheViewAndMovesTheCameraToTheZoomOffset()
    {
        var lens = camera.GetComponent<Camera>()!;
        camera.isZoom = true;
        Runtime.StepSeconds(2f);
        Assert.Equal(20f, lens.FieldOfView, 1);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.3f, -2.4f), camera.camOffset) < 1e-3f);
        // Mouse sensitivity shrinks with the view: 20 degrees out of the normal 60 leaves a third.
        Assert.Equal(20f / 60f, camera.sensitiveness, 2);

        camera.isZoom = false;
        Runtime.Step(1);
        // One frame covers 8/60 of the 40 degrees to regain, so the view is at about 25.3.
        Assert.Equal(20f + 40f * 8f / 60f, lens.FieldOfView, 1);
        Runtime.StepSeconds(2f);
        Assert.Equal(60f, lens.FieldOfView, 1);
    }
}
