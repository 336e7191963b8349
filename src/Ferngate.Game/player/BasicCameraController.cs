using Ferngate.Kits.CameraRig;
using Ferngate.Kits.Touch;

namespace Ferngate.Game;

/// <summary>
/// The gameplay orbit camera: the kit's orbit steps, but the drag pad turns it only once the intro is over,
/// and the first drag clears the tutorial's drag step. The parent of <see cref="ButtonController.CameraObj"/>
/// carries the zoom offset; it shifts the look-at point sideways in the camera's own axes.
/// </summary>
public sealed class BasicCameraController : CameraController
{
    public float DesiredDistance = 20f;
    public float MinZoomDistance;
    public float MaxZoomDistance = 50f;
    public float InitialHorizontalRotation;
    public float InitialVerticalRotation = 35f;

    public CameraTarget Target = new();
    public Ferngate.Kits.CameraRig.CameraRotation Rotation = new();
    public CameraZoom Zoom = new();
    public ViewCollision ViewCollision = new();
    public CameraInput Input = new();
    public EasyEngineInput EasyEngineInput = new();
    public CameraCursor Cursor = new();
    public Headbob Headbob = new();
    public ScreenShake ScreenShake = new();

    public float previousDistance;
    public float x;
    public float y;
    public bool OnlyOnce = true;

    public override void AddCameraComponents()
    {
        AddCameraComponent(Rotation);
        AddCameraComponent(Zoom);
        AddCameraComponent(Target);
        AddCameraComponent(ViewCollision);
        AddCameraComponent(Input);
        AddCameraComponent(EasyEngineInput);
        AddCameraComponent(Cursor);
        AddCameraComponent(Headbob);
        AddCameraComponent(ScreenShake);
    }

    protected override void Start()
    {
        Rotation.SetRotation(InitialHorizontalRotation, InitialVerticalRotation);
        previousDistance = DesiredDistance;
        UpdateCamera();
        ApplyCameraTransform();
    }

    protected override void LateUpdate()
    {
        UpdateCamera();
        ApplyCameraTransform();
    }

    public override void UpdateCamera()
    {
        // The engine's axes feed the input part only for zoom; the drag turns come below, gated by the intro.
        EasyEngineInput.AppendInput();
        var input = Input.ProcessedInput;
        Input.ClearInput();
        Rotation.UpdateAutoRotate(input.HasRotation);
        Rotation.UpdateSmartFollow();
        if (TempGameManager.CutsceneOver)
        {
            // The touch kit's axes: the drag pad's value alone where a pad owns them, so the cursor passing
            // over the window turns nothing; only a drag does, as a finger would.
            x = TouchAxes.GetAxis("Mouse X");
            y = TouchAxes.GetAxis("Mouse Y");
            var tutorial = TutorialHandling.Instance;
            if (tutorial.IsAlive() && tutorial.DragTheFinger && (x != 0f || y != 0f))
            {
                tutorial.DragTheFinger = false;
                tutorial.ShootTheTarget = true;
                tutorial.OnlyOnceTrue();
            }
            Rotation.RotateHorizontal(x);
            Rotation.RotateVertical(-y);
        }
        Rotation.CheckRotationDegreesEvents();
        Target.AddWorldOffset(Headbob.GetHeadbobModifier(previousDistance));
        Target.AddWorldOffset(ScreenShake.GetShaking());
        Target.AddWorldOffset(ZoomOffset());
        var target = Target.GetTarget();
        Cursor.SetCursorLock();

        DesiredDistance = Zoom.ApplyZoomInput(DesiredDistance, input, MinZoomDistance, MaxZoomDistance);
        var free = ViewCollision.CalculateMaximumDistanceFromTarget(target, Math.Max(DesiredDistance, previousDistance));
        var distance = Zoom.CalculateDistanceFromTarget(previousDistance, free, DesiredDistance);
        CameraTransform.Position = target - (CameraTransform.Forward * distance);
        previousDistance = distance;
        Target.ClearAdditionalOffsets();
    }

    private Vector3 ZoomOffset()
    {
        var buttons = ButtonController.Instance;
        if (!buttons.IsAlive() || !buttons.CameraObj.IsAlive() || buttons.CameraObj.Transform.Parent is not { } parent)
        {
            return Vector3.Zero;
        }
        var local = parent.LocalPosition;
        return (CameraTransform.Right * local.X) + (CameraTransform.Up * local.Y) + (CameraTransform.Forward * local.Z);
    }
}
