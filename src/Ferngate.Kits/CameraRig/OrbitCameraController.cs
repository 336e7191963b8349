namespace Ferngate.Kits.CameraRig;

/// <summary>
/// The kit's orbit camera: turns around its target with the engine's mouse (or drag pad) axes, zooms with
/// the wheel between the zoom distances, and pulls in ahead of walls. It updates after the frame's movement
/// (LateUpdate). A game that wants its own input rules derives from <see cref="CameraController"/>, declares
/// the same parts and writes its own <see cref="UpdateCamera"/> from the steps below.
/// </summary>
public class OrbitCameraController : CameraController
{
    public float DesiredDistance = 10f;
    public float MinZoomDistance = 2f;
    public float MaxZoomDistance = 30f;
    public float InitialHorizontalRotation;
    public float InitialVerticalRotation = 20f;

    public CameraTarget Target = new();
    public CameraRotation Rotation = new();
    public CameraZoom Zoom = new();
    public ViewCollision ViewCollision = new();
    public CameraInput Input = new();
    public EasyEngineInput EasyEngineInput = new();
    public CameraCursor Cursor = new();
    public Headbob Headbob = new();
    public ScreenShake ScreenShake = new();

    [NonSerialized] private float previousDistance;

    /// <summary>The distance the camera stood at after the last update.</summary>
    public float PreviousDistance => previousDistance;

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
        EasyEngineInput.AppendInput();
        var input = Input.ProcessedInput;
        Input.ClearInput();
        Rotation.UpdateAutoRotate(input.HasRotation);
        Rotation.UpdateSmartFollow();
        Rotation.Rotate(input.Horizontal ?? 0f, -(input.Vertical ?? 0f));

        Rotation.CheckRotationDegreesEvents();
        Target.AddWorldOffset(Headbob.GetHeadbobModifier(previousDistance));
        Target.AddWorldOffset(ScreenShake.GetShaking());
        var target = Target.GetTarget();
        Cursor.SetCursorLock();

        DesiredDistance = Zoom.ApplyZoomInput(DesiredDistance, input, MinZoomDistance, MaxZoomDistance);
        var free = ViewCollision.CalculateMaximumDistanceFromTarget(target, Math.Max(DesiredDistance, previousDistance));
        var distance = Zoom.CalculateDistanceFromTarget(previousDistance, free, DesiredDistance);
        CameraTransform.Position = target - (CameraTransform.Forward * distance);
        previousDistance = distance;
        Target.ClearAdditionalOffsets();
    }
}
