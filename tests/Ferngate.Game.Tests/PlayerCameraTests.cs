/*
 * Checks the Yard scene's camera rig by stepping frames and reading which controller is current,
 * how far the orbit has turned and where the camera sits. The constructor loads the scene and runs
 * three frames before it looks up the controllers that the tests share. A camera change is asked
 * for through the adjuster's ChangeCam flag, which stays set until the switch is made, or forced
 * with SwitchTo.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.CameraRig;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>The gameplay camera rig of the yard: orbit and lock-on controllers, switching, drag gating and zoom.</summary>
public sealed class PlayerCameraTests : RigTest
{
    private readonly MultiCameraController multi;
    private readonly BasicCameraController orbit;
    private readonly MultiCameraLockRotationAdjuster adjuster;

    public PlayerCameraTests()
    {
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("Yard");
        Step(3);
        multi = EngineObject.FindObjectOfType<MultiCameraController>()!;
        orbit = EngineObject.FindObjectOfType<BasicCameraController>()!;
        adjuster = MultiCameraLockRotationAdjuster.Instance!;
    }

    [Fact]
    public void A_switch_request_waits_for_the_last_switch_to_finish()
    {
        Assert.Same(orbit, multi.CurrentCameraController);
        adjuster.ChangeCam = true;
        Step();
        Assert.IsType<LockTargetCameraController>(multi.CurrentCameraController);
        Assert.True(adjuster.LockOnShown);
        // This request comes one frame after the first switch. It is still pending 0.3 s later and
        // carried out by 0.6 s, so the flag holds the request over instead of losing it.
        adjuster.ChangeCam = true;
        StepSeconds(0.3f);
        Assert.True(adjuster.ChangeCam);
        StepSeconds(0.3f);
        Assert.False(adjuster.ChangeCam);
        Assert.Same(orbit, multi.CurrentCameraController);
    }

    [Fact]
    public void A_get_up_leaves_only_the_lock_on_camera()
    {
        MultiCameraLockRotationAdjuster.RequestChangeCam();
        Assert.False(adjuster.ChangeCam); // the orbit camera is shown
        // Controller 1 is one that RequestChangeCam agrees to leave; with the orbit camera current
        // the same call above left the flag unset.
        multi.SwitchTo(1);
        MultiCameraLockRotationAdjuster.RequestChangeCam();
        Assert.True(adjuster.ChangeCam);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_drag_turns_the_camera_only_after_the_intro(bool introOver, bool turns)
    {
        TempGameManager.CutsceneOver = introOver;
        var tutorial = new GameObject("Tutorial").AddComponent<TutorialHandling>();
        TutorialHandling.Instance = tutorial;
        tutorial.DragTheFinger = true;
        var before = orbit.Rotation.HorizontalDegrees;
        // The yard's drag pad owns the look axes: drag with the mouse across the right half of the screen.
        var at = new Vector2(Screen.Width * 0.62f, Screen.Height * 0.5f);
        InputFeed.SetMousePosition(at);
        Step();
        InputFeed.SetMouseButton(0, true);
        Step();
        for (var i = 0; i < 6; i++)
        {
            // Six moves of 20 pixels make a drag of 120, which has to turn the orbit by more than
            // 5 degrees once the intro is over.
            at.X += 20f;
            InputFeed.SetMousePosition(at);
            Step();
        }
        InputFeed.SetMouseButton(0, false);
        Step();
        // DeltaAngle measures the shorter way round, so a turn from 358 to 4 degrees counts as 6
        // and not 354.
        Assert.Equal(turns, MathF.Abs(Mathf.DeltaAngle(before, orbit.Rotation.HorizontalDegrees)) > 5f);
        Assert.Equal(!turns, tutorial.DragTheFinger);
        Assert.Equal(turns, tutorial.ShootTheTarget);
    }

    [Fact]
    public void Zooming_shifts_the_view_to_the_side()
    {
        var cam = Camera.Main!.Transform;
        var pivot = PlayerControl.Instance!.Transform.GetChild(0);
        // The pivot's offset along the camera's right axis. If it goes from 0 to -0.2, the camera
        // has moved 0.2 to its own right of the pivot.
        float Side() => Vector3.Dot(pivot.Position - cam.Position, cam.Right);
        var normal = Side();
        ButtonController.Instance!.ZoomButton();
        Step(30);
        Assert.InRange(Side() - normal, -0.25f, -0.15f);
    }
}
