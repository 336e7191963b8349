namespace Ferngate.Kits.CameraRig;

/// <summary>
/// A lock-on camera: stands behind the followed object (<see cref="Target"/>) on the line from the lock
/// target through it, and looks at the lock target, turning toward it smoothly. Without a lock target it
/// looks the way the followed object faces. Walls pull it in as for the orbit camera.
/// </summary>
public class LockTargetCameraController : CameraController
{
    /// <summary>The object looked at; scene data or the game's targeting sets it.</summary>
    public Transform? LockTarget;

    /// <summary>Added to the lock target's position (aim at the chest rather than the feet).</summary>
    public Vector3 LockTargetOffset;

    public float Distance = 6f;

    /// <summary>How fast the view turns onto its aim, per second; 0 turns at once.</summary>
    public float RotationSharpness = 10f;

    public CameraTarget Target = new();
    public CameraZoom Zoom = new();
    public ViewCollision ViewCollision = new();
    public ScreenShake ScreenShake = new();

    [NonSerialized] private float previousDistance = float.NaN;

    public override void AddCameraComponents()
    {
        AddCameraComponent(Target);
        AddCameraComponent(Zoom);
        AddCameraComponent(ViewCollision);
        AddCameraComponent(ScreenShake);
    }

    protected override void LateUpdate()
    {
        UpdateCamera();
        ApplyCameraTransform();
    }

    public override void UpdateCamera()
    {
        Target.AddWorldOffset(ScreenShake.GetShaking());
        var pivot = Target.GetTarget();
        var aim = Aim(pivot);
        var first = float.IsNaN(previousDistance);
        CameraTransform.Rotation = aim is not { } wanted ? CameraTransform.Rotation
            : first || RotationSharpness <= 0f ? wanted
            : Quat.Slerp(CameraTransform.Rotation, wanted, 1f - MathF.Exp(-RotationSharpness * Time.DeltaTime));
        var free = ViewCollision.CalculateMaximumDistanceFromTarget(pivot, Distance);
        var distance = Zoom.CalculateDistanceFromTarget(first ? Distance : previousDistance, free, Distance);
        CameraTransform.Position = pivot - (CameraTransform.Forward * distance);
        previousDistance = distance;
        Target.ClearAdditionalOffsets();
    }

    private Quaternion? Aim(Vector3 pivot)
    {
        var direction = LockTarget.IsAlive()
            ? LockTarget.Position + LockTargetOffset - pivot
            : Target.TargetTransform.IsAlive() ? Vec3.ProjectOnPlane(Target.TargetTransform.Forward, Vec3.Up) : Vector3.Zero;
        return direction.LengthSquared() > 1e-8f ? Quat.LookRotation(direction) : null;
    }
}
