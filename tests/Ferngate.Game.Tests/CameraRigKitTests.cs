/*
 * Checks the camera kit by building small scenes, stepping the engine runtime and reading back
 * where the camera ended up. Tests set the controllers' public parts directly or feed virtual
 * input axes, then call Runtime.Step or StepSeconds so that the change reaches the camera's
 * transform. Near compares positions and AngleTo view directions, since neither alone pins down a
 * pose. Expected positions are mostly worked out from the player's position, the Pivot offset and
 * the camera distance. The last test gets its rig from scene JSON instead of code.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.CameraRig;

namespace Ferngate.Game.Tests;

public sealed class CameraRigKitTests : GameTest
{
    /// <summary>
    /// Added to the followed object's position to give the point that the cameras circle and look
    /// at.
    /// </summary>
    private static readonly Vector3 Pivot = new(0f, 1f, 0f);

    private readonly GameObject player;

    public CameraRigKitTests()
    {
        player = new GameObject("Player");
    }

    /// <summary>
    /// Only assigns settings and does not step the runtime, so a caller must step at least once
    /// before the camera's position means anything.
    /// </summary>
    private OrbitCameraController Orbit(float horizontal = 0f, float vertical = 0f, float distance = 10f)
    {
        var go = new GameObject("Orbit Camera");
        go.AddComponent<Camera>();
        var orbit = go.AddComponent<OrbitCameraController>();
        orbit.Target.TargetTransform = player.Transform;
        orbit.Target.Offset = Pivot;
        orbit.InitialHorizontalRotation = horizontal;
        orbit.InitialVerticalRotation = vertical;
        orbit.DesiredDistance = distance;
        return orbit;
    }

    /// <summary>
    /// The position is local: the parent is set first, so with a parent the box sits relative to
    /// it, and without one the same value is a world position.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static float AngleTo(Transform camera, Vector3 point) => Vec3.Angle(camera.Forward, point - camera.Position);

    /// <summary>
    /// The pivot is at height 1 and the distance is 10: at 30 degrees vertical, y = 1 + 10 × sin
    /// 30° = 6 and z = −10 × cos 30° = −8.660. A positive vertical angle raises the camera, which
    /// then looks down.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0f, 6f, -8.660f)]     // above and behind, looking down
    [InlineData(90f, 0f, -10f, 1f, 0f)]        // turned right to look along +X: it stands on −X
    [InlineData(0f, -20f, 0f, -2.420f, -9.397f)] // below, looking up
    public void TheOrbitCameraStandsAtItsDistanceBehindTheTargetAndLooksAtIt(float horizontal, float vertical, float x, float y, float z)
    {
        var orbit = Orbit(horizontal, vertical);
        Runtime.Step(3);

        var camera = orbit.Camera!.Transform;
        Near(new Vector3(x, y, z), camera.Position);
        Assert.True(AngleTo(camera, Pivot) < 0.1f);
        Assert.Equal(10f, orbit.PreviousDistance, 3);
    }

    [Fact]
    public void TheEngineAxesTurnAndZoomTheOrbitCamera()
    {
        var orbit = Orbit(vertical: 10f);
        orbit.MinZoomDistance = 9.5f;
        var turns = new List<float>();
        orbit.Rotation.HorizontalDegreesChanged += turns.Add;
        Runtime.Step(1);

        // A drag to the right and upward turns right and looks up (the pad's "Mouse Y" is positive upward).
        Input.SetVirtualAxis("Mouse X", 10f);
        // The axes turn three degrees per unit: 10 turns right by 30, and 2 lowers the vertical
        // angle from 10 to 10 − 6 = 4.
        Input.SetVirtualAxis("Mouse Y", 2f);
        Runtime.Step(1);
        Input.ClearVirtualAxis("Mouse X");
        Input.ClearVirtualAxis("Mouse Y");
        // A further frame with the axes cleared must neither turn the camera on nor raise a second
        // event.
        Runtime.Step(1);
        Assert.Equal(30f, orbit.Rotation.HorizontalDegrees, 2);
        Assert.Equal(4f, orbit.Rotation.VerticalDegrees, 2);
        Assert.Equal([30f], turns.Select(t => MathF.Round(t, 2)));

        // One wheel notch up zooms in by one, clamped to the nearest zoom distance; the camera eases there.
        Input.SetVirtualAxis("Mouse ScrollWheel", 0.1f);
        Runtime.Step(1);
        Input.ClearVirtualAxis("Mouse ScrollWheel");
        // The request lands at 10 − 1 = 9 and is raised to 9.5 at once, while the distance in use
        // has only started towards it after one frame.
        Assert.Equal(9.5f, orbit.DesiredDistance);
        Assert.InRange(orbit.PreviousDistance, 9.5f, 9.99f);
        Runtime.StepSeconds(2f);
        Assert.Equal(9.5f, orbit.PreviousDistance, 3);
    }

    [Theory]
    [InlineData(0f, 1000f, 80f)]             // down to the lower limit
    [InlineData(0f, -1000f, -40f)]           // up to the upper limit
    [InlineData(100f, 0f, 60f)]              // right to the horizontal limit (300°: no wrapping round to the left one)
    [InlineData(-100f, 0f, -30f)]
    public void TurnsStopAtTheRotationLimits(float x, float y, float expected)
    {
        var orbit = Orbit();
        orbit.Rotation.LimitHorizontal = true;
        orbit.Rotation.HorizontalMin = -30f;
        orbit.Rotation.HorizontalMax = 60f;
        Runtime.Step(1);

        // Rotate takes input units of three degrees, with y counted the opposite way from the
        // Mouse Y axis. An x of 100 asks for 300 degrees and must end at 60; taken as the equal
        // heading of −60 it would clamp to −30 instead.
        orbit.Rotation.Rotate(x, y);
        Assert.Equal(expected, x != 0f ? orbit.Rotation.HorizontalDegrees : orbit.Rotation.VerticalDegrees, 2);
        // Turning back from the limit moves at once: the limit does not swallow the way back.
        orbit.Rotation.Rotate(-MathF.Sign(x), -MathF.Sign(y));
        // Just one axis moves in each row, so Sign(x + y) is its direction, and one unit back must
        // give three degrees: 60 becomes 57, −40 becomes −37.
        Assert.Equal(expected - (3f * MathF.Sign(x + y)), x != 0f ? orbit.Rotation.HorizontalDegrees : orbit.Rotation.VerticalDegrees, 2);
    }

    [Fact]
    public void WithoutAVerticalLimitTheViewStillNeverFlipsOverThePole()
    {
        var orbit = Orbit();
        orbit.Rotation.LimitVertical = false;
        Runtime.Step(1);
        orbit.Rotation.Rotate(0f, 200f);
        Assert.Equal(Ferngate.Kits.CameraRig.CameraRotation.MaxVerticalDegrees, orbit.Rotation.VerticalDegrees, 2);
        Assert.Equal(0f, orbit.Rotation.HorizontalDegrees, 2);
    }

    [Fact]
    public void AWallPullsTheCameraInAtOnceAndItEasesBackOutWhenTheWallGoes()
    {
        // The player's own backpack and a trigger volume lie on the line too, and must not count.
        Box("Backpack", new Vector3(0f, 1f, -1f), new Vector3(0.6f, 0.6f, 0.6f), player.Transform);
        Box("Zone", new Vector3(0f, 1f, -7f), new Vector3(2f, 2f, 2f)).GetComponent<BoxCollider>()!.IsTrigger = true;
        var wall = Box("Wall", new Vector3(0f, 1f, -5f), new Vector3(6f, 6f, 1f));
        var orbit = Orbit();
        var camera = orbit.Camera!.Transform;

        Runtime.Step(1);
        // Wall face at 4.5, less the cast sphere's radius.
        Near(new Vector3(0f, 1f, -4.3f), camera.Position, 0.03f);
        Runtime.Step(10);
        Near(new Vector3(0f, 1f, -4.3f), camera.Position, 0.03f);

        wall.SetActive(false);
        Runtime.Step(1);
        // One frame after the wall goes the camera must have left 4.3 but not yet reached 10: the
        // way out is eased where the way in was immediate.
        Assert.InRange(-camera.Position.Z, 4.4f, 9.9f);
        Runtime.StepSeconds(3f);
        Near(new Vector3(0f, 1f, -10f), camera.Position, 0.02f);

        // Now the player's own backpack counts: its face nearest the pivot is at z = −0.7, and the
        // cast sphere's radius of 0.2 leaves the camera at −0.5.
        orbit.ViewCollision.IgnoreTargetColliders = false;
        Runtime.Step(1);
        Near(new Vector3(0f, 1f, -0.5f), camera.Position, 0.03f);
    }

    /// <summary>
    /// Zooming in is a negative change and zooming out a positive one: 10 − 3 = 7. In the row with
    /// minimum −4, 3 − 5 = −2 lies within the limits, so the expected 0 needs a floor at zero
    /// besides the minimum.
    /// </summary>
    [Theory]
    [InlineData(10f, -3f, null, 2f, 7f)]
    [InlineData(10f, -50f, null, 2f, 2f)]     // in no nearer than the minimum
    [InlineData(3f, -5f, null, -4f, 0f)]      // and never past the target
    [InlineData(10f, null, 5f, 2f, 15f)]
    [InlineData(10f, null, 50f, 2f, 30f)]     // out no farther than the maximum
    public void ZoomInputKeepsTheDesiredDistanceWithinTheZoomDistances(float desired, float? zoomIn, float? zoomOut, float min, float expected)
    {
        var zoom = new CameraZoom();
        Assert.Equal(expected, zoom.ApplyZoomInput(desired, new CameraInputValues(null, null, zoomIn, zoomOut), min, 30f));
    }

    [Fact]
    public void TheMultiCameraShowsOneControllerAndBlendsToTheNextOverTheSwitchDuration()
    {
        var go = new GameObject("Gameplay Camera");
        var camera = go.AddComponent<Camera>().Transform;
        var multi = go.AddComponent<MultiCameraController>();
        var orbit = go.AddComponent<OrbitCameraController>();
        orbit.Target.TargetTransform = player.Transform;
        orbit.Target.Offset = Pivot;
        orbit.InitialVerticalRotation = 20f;
        orbit.DesiredDistance = 8f;
        var lockOn = go.AddComponent<LockTargetCameraController>();
        lockOn.Target.TargetTransform = player.Transform;
        lockOn.Target.Offset = Pivot;
        lockOn.LockTarget = new GameObject("Enemy").Transform;
        lockOn.LockTarget.Position = new Vector3(0f, 1f, 20f);
        multi.CameraControllers.AddRange([orbit, lockOn]);
        multi.SwitchDuration = 1f;
        Runtime.Step(5);

        var orbitPose = orbit.CameraTransform.Position;
        // The enemy is straight ahead of the pivot along +Z, so the lock-on camera stands 6 behind
        // the pivot.
        var lockPose = new Vector3(0f, 1f, -6f);
        Assert.Same(orbit, multi.CurrentCameraController);
        Near(orbitPose, camera.Position);
        Near(lockPose, lockOn.CameraTransform.Position);
        // A hidden controller's own apply step leaves the camera alone, so nothing reading it mid-frame sees the wrong view.
        lockOn.ApplyCameraTransform();
        Near(orbitPose, camera.Position);
        // No blend may be running at the start, although only five frames have passed.
        Assert.True(multi.TimeSinceLastSwitch >= multi.SwitchDuration);

        multi.CurrentIndex = 1;
        Assert.Equal(Time.GameTime, multi.LastSwitchTime);
        Assert.Same(lockOn, multi.CurrentCameraController);
        Runtime.StepSeconds(0.5f);
        Assert.True(multi.IsSwitching);
        Near(Vector3.Lerp(orbitPose, lockPose, 0.5f), camera.Position, 0.05f);
        Runtime.StepSeconds(0.5f);
        // The extra frame keeps rounding in the summed frame times from leaving the blend just
        // short of its end.
        Runtime.Step(1);
        Assert.False(multi.IsSwitching);
        Near(lockPose, camera.Position, 1e-3f);
        Assert.True(AngleTo(camera, lockOn.LockTarget.Position) < 0.1f);

        // Past the last controller the next is the first; a zero duration cuts.
        multi.SwitchDuration = 0f;
        multi.SwitchToNext();
        Runtime.Step(1);
        Assert.Equal(0, multi.CurrentIndex);
        Near(orbit.CameraTransform.Position, camera.Position, 1e-3f);

        // The list holds two controllers, so index 5 is refused: the current index stays, and a
        // log message names the list and the index.
        multi.SwitchTo(5);
        Assert.Equal(0, multi.CurrentIndex);
        Assert.Contains(Logs, l => l.Message.Contains("cameraControllers") && l.Message.Contains("index 5"));
    }

    [Fact]
    public void TheLockOnCameraLooksAtItsTargetFromBehindTheFollowedObject()
    {
        var go = new GameObject("Lock Camera");
        var camera = go.AddComponent<Camera>().Transform;
        var lockOn = go.AddComponent<LockTargetCameraController>();
        lockOn.Target.TargetTransform = player.Transform;
        lockOn.Target.Offset = Pivot;
        var enemy = new GameObject("Enemy").Transform;
        enemy.Position = new Vector3(8f, 1f, 8f);
        lockOn.LockTarget = enemy;
        Runtime.Step(1);

        Assert.True(AngleTo(camera, enemy.Position) < 0.1f);
        Near(Pivot - (Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 6f), camera.Position);

        // A target that moves is turned onto smoothly, with the camera kept at its distance all the while.
        enemy.Position = new Vector3(-8f, 1f, 8f);
        Runtime.Step(1);
        // The lower bound rules out a snap onto the enemy, whose direction from the pivot has just
        // swung by 90 degrees.
        Assert.InRange(AngleTo(camera, enemy.Position), 5f, 89f);
        Assert.Equal(6f, Vector3.Distance(Pivot, camera.Position), 2);
        Runtime.StepSeconds(2f);
        Assert.True(AngleTo(camera, enemy.Position) < 0.1f);

        // With nothing locked it looks the way the followed object faces.
        lockOn.LockTarget = null;
        player.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        Runtime.StepSeconds(2f);
        Near(new Vector3(-6f, 1f, 0f), camera.Position);
    }

    [Fact]
    public void AShakeFallsOffToNothingOverItsDurationAndLeavesNoOffsetBehind()
    {
        var orbit = Orbit();
        var camera = orbit.Camera!.Transform;
        Runtime.Step(2);
        var rest = camera.Position;

        orbit.ScreenShake.Shake(1f, 0.5f);
        var start = Time.GameTime;
        var largest = 0f;
        // Read before the step, so that a frame's offset is held against the strength from before
        // it fell. The strict decrease checked in the loop makes a shake that stops fading fail
        // instead of looping for ever.
        var strength = orbit.ScreenShake.Strength;
        while (orbit.ScreenShake.IsShaking)
        {
            Runtime.Step(1);
            var offset = Vector3.Distance(rest, camera.Position);
            Assert.True(offset <= strength + 1e-4f, $"offset {offset} beyond strength {strength}");
            Assert.True(orbit.ScreenShake.Strength < strength);
            largest = Math.Max(largest, offset);
            strength = orbit.ScreenShake.Strength;
        }
        // Without this a shake that left the camera still would pass, as a zero offset is within
        // the bound.
        Assert.True(largest > 0.1f);
        Assert.Equal(0.5f, Time.GameTime - start, 0.02f);
        Runtime.Step(1);
        Near(rest, camera.Position, 1e-4f);

        // A weaker shake during a stronger one neither cuts it short nor drags it out.
        orbit.ScreenShake.Shake(1f, 1f);
        Runtime.StepSeconds(0.1f);
        orbit.ScreenShake.Shake(0.1f, 5f);
        // After 0.1 s of a one-second shake 1 − 0.1 = 0.9 is left, and the request of strength 0.1
        // neither replaces it nor adds to it. The next wait brings the total to 1.05 s, past the
        // first shake's end but well within the second's five seconds.
        Assert.Equal(0.9f, orbit.ScreenShake.Strength, 2);
        Runtime.StepSeconds(0.95f);
        Assert.False(orbit.ScreenShake.IsShaking);
    }

    [Fact]
    public void AHeadbobFollowsTheTargetsStepsAndFadesWithDistance()
    {
        var orbit = Orbit();
        orbit.Headbob.Enabled = true;
        Runtime.Step(1);

        // Moves the player by speed / 60 per round and asks for the bob directly, without stepping
        // the runtime, so the bob has to come from the change in position between calls. Returns
        // the largest vertical offset, whichever way it points.
        float Walk(float speed, float distance, int frames)
        {
            var largest = 0f;
            for (var i = 0; i < frames; i++)
            {
                player.Transform.Position += new Vector3(speed / 60f, 0f, 0f);
                largest = Math.Max(largest, MathF.Abs(orbit.Headbob.GetHeadbobModifier(distance).Y));
            }
            return largest;
        }

        Assert.InRange(Walk(2f, 1f, 120), 0.8f * 0.9f * orbit.Headbob.Amplitude, orbit.Headbob.Amplitude);
        Assert.Equal(0f, Walk(2f, orbit.Headbob.FadeDistance, 60));
        // The result is dropped: thirty rounds of standing still let the bob die down before the
        // next call demands exactly zero.
        Walk(0f, 1f, 30);
        Assert.Equal(0f, Walk(0f, 1f, 10));
    }

    [Fact]
    public void PartsRegisterInOrderAndACopiedControllerGetsPartsOfItsOwn()
    {
        var orbit = Orbit();
        CameraPart[] expected =
        [
            orbit.Rotation, orbit.Zoom, orbit.Target, orbit.ViewCollision, orbit.Input, orbit.EasyEngineInput,
            orbit.Cursor, orbit.Headbob, orbit.ScreenShake,
        ];
        Assert.Equal(expected, orbit.CameraComponents);

        // Copying must split what belongs to the controller from what it points to: the copy's
        // target part is new and names the copy as its controller, while the player's transform,
        // which lies outside the copied object, stays shared.
        var copy = EngineObject.Instantiate(orbit.GameObject).GetComponent<OrbitCameraController>()!;
        Assert.NotSame(orbit.Target, copy.Target);
        Assert.Same(copy, copy.Target.Controller);
        Assert.Same(orbit, orbit.Target.Controller);
        Assert.Same(player.Transform, copy.Target.TargetTransform);
        Assert.Same(copy.GetComponent<Camera>(), copy.Camera);
    }

    [Fact]
    public void AGameplayCameraRigLoadsFromSceneData()
    {
        GameAssembly.RegisterContentTypes();
        // The multi controller refers to controllers that come later in the same component list,
        // with a dot for its own object, so references must be resolved whatever the order of the
        // entries.
        const string Json = """
            { "objects": [
              { "name": "Hero", "position": [2, 0, 0], "children": [ { "name": "Pivot", "position": [0, 1.5, 0] } ] },
              { "name": "Enemy", "position": [2, 1.5, 12] },
              { "name": "Gameplay Camera", "tag": "MainCamera", "components": [
                { "type": "Camera" },
                { "type": "MultiCameraController", "switchDuration": 0.5, "cameraControllers": [
                  { "ref": ".", "component": "OrbitCameraController" }, { "ref": ".", "component": "LockTargetCameraController" } ] },
                { "type": "OrbitCameraController", "DesiredDistance": 5, "InitialVerticalRotation": 0,
                  "Target": { "TargetTransform": { "ref": "Hero/Pivot" } },
                  "Rotation": { "VerticalMax": 50 },
                  "ViewCollision": { "LayerMask": ["Default"], "Radius": 0.3 } },
                { "type": "LockTargetCameraController", "LockTarget": { "ref": "Enemy" },
                  "Target": { "TargetTransform": { "ref": "Hero/Pivot" } } }
              ] }
            ] }
            """;
        SceneData.LoadInto(Json, "camera-rig.scene.json");
        var go = GameObject.Find("Gameplay Camera")!;
        var multi = go.GetComponent<MultiCameraController>()!;
        var orbit = go.GetComponent<OrbitCameraController>()!;
        Runtime.Step(2);

        Assert.Equal([orbit, go.GetComponent<LockTargetCameraController>()!], multi.CameraControllers);
        Assert.Equal(0.5f, multi.SwitchDuration);
        Assert.Equal(50f, orbit.Rotation.VerticalMax);
        // The JSON gives only VerticalMax, so the other limit must keep its default.
        Assert.Equal(-40f, orbit.Rotation.VerticalMin);
        Assert.Equal(0.3f, orbit.ViewCollision.Radius);
        Assert.Equal(1, orbit.ViewCollision.LayerMask.Value);
        // Hero at x = 2 and its child at height 1.5 give (2, 1.5, 0); distance 5 at zero rotation
        // puts the camera at z = −5.
        Near(new Vector3(2f, 1.5f, -5f), go.Transform.Position);
    }
}
