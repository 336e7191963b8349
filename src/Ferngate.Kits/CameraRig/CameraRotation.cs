namespace Ferngate.Kits.CameraRig;

/// <summary>
/// Turns the controller's virtual camera: horizontally about the world up axis, vertically about its own
/// right axis, each within optional limits. Angles are read back from the camera each time, so a pose set
/// from outside (another controller's rotation) is where the next turn starts. Horizontal degrees: 0 looks
/// along +Z, positive turns to the right; vertical degrees: positive looks down.
/// </summary>
[Serializable]
public sealed class CameraRotation : CameraPart
{
    /// <summary>Past this the view would flip over the pole, so no turn goes beyond it.</summary>
    public const float MaxVerticalDegrees = 89f;

    /// <summary>Degrees per unit of input.</summary>
    public float HorizontalSpeed = 3f;
    public float VerticalSpeed = 3f;

    public bool LimitHorizontal;
    public float HorizontalMin = -90f;
    public float HorizontalMax = 90f;

    public bool LimitVertical = true;
    public float VerticalMin = -40f;
    public float VerticalMax = 80f;

    /// <summary>Turns the camera slowly around the target while there is no input.</summary>
    public bool AutoRotate;
    public float AutoRotateSpeed = 10f;

    /// <summary>Swings the camera in behind the target while the target moves.</summary>
    public bool SmartFollow;
    public float SmartFollowSpeed = 90f;

    [NonSerialized] private float lastHorizontal = float.NaN;
    [NonSerialized] private float lastVertical = float.NaN;
    [NonSerialized] private Vector3? lastTargetPosition;

    public event Action<float>? HorizontalDegreesChanged;

    public event Action<float>? VerticalDegreesChanged;

    public float HorizontalDegrees => Controller is { } c ? Yaw(c.CameraTransform.Forward) : 0f;

    public float VerticalDegrees => Controller is { } c ? Pitch(c.CameraTransform.Forward) : 0f;

    /// <summary>Turns by input amounts (scaled by the speeds): <paramref name="x"/> to the right, <paramref name="y"/> downward.</summary>
    public void Rotate(float x, float y) => Turn(x * HorizontalSpeed, y * VerticalSpeed);

    public void RotateHorizontal(float amount) => Turn(amount * HorizontalSpeed, 0f);

    public void RotateVertical(float amount) => Turn(0f, amount * VerticalSpeed);

    /// <summary>Puts the camera at these angles (within the limits).</summary>
    public void SetRotation(float horizontalDegrees, float verticalDegrees)
    {
        if (Controller is { } c)
        {
            Write(c, Mathf.DeltaAngle(0f, horizontalDegrees), verticalDegrees);
        }
    }

    public void UpdateAutoRotate(bool hasInput = false)
    {
        if (AutoRotate && !hasInput)
        {
            Turn(AutoRotateSpeed * DeltaTime, 0f);
        }
    }

    public void UpdateSmartFollow()
    {
        var target = Find<CameraTarget>()?.TargetTransform;
        if (!target.IsAlive())
        {
            lastTargetPosition = null;
            return;
        }
        var moved = lastTargetPosition is { } last && Vec3.ProjectOnPlane(target.Position - last, Vec3.Up).LengthSquared() > 1e-8f;
        lastTargetPosition = target.Position;
        if (!SmartFollow || !moved || Controller is not { } c)
        {
            return;
        }
        var behind = Vec3.ProjectOnPlane(target.Forward, Vec3.Up);
        if (behind.LengthSquared() < 1e-8f)
        {
            return;
        }
        var forward = c.CameraTransform.Forward;
        var yaw = Yaw(forward);
        Write(c, Mathf.MoveTowardsAngle(yaw, Yaw(behind), SmartFollowSpeed * DeltaTime), Pitch(forward));
    }

    /// <summary>Raises the degree events for angles that changed since the last check.</summary>
    public void CheckRotationDegreesEvents()
    {
        if (Controller is null)
        {
            return;
        }
        var h = HorizontalDegrees;
        var v = VerticalDegrees;
        var first = float.IsNaN(lastHorizontal);
        if (!first && h != lastHorizontal)
        {
            HorizontalDegreesChanged?.Invoke(h);
        }
        if (!first && v != lastVertical)
        {
            VerticalDegreesChanged?.Invoke(v);
        }
        lastHorizontal = h;
        lastVertical = v;
    }

    private void Turn(float horizontal, float vertical)
    {
        if (Controller is not { } c || (horizontal == 0f && vertical == 0f) || !float.IsFinite(horizontal) || !float.IsFinite(vertical))
        {
            return;
        }
        var forward = c.CameraTransform.Forward;
        Write(c, Yaw(forward) + horizontal, Pitch(forward) + vertical);
    }

    // The yaw comes in unwrapped (current −180..180 plus the turn), so a long turn against a limit stops at
    // the limit it turned toward rather than wrapping round to the other one.
    private void Write(CameraController c, float yaw, float pitch)
    {
        yaw = LimitHorizontal
            ? Math.Clamp(yaw, Math.Min(HorizontalMin, HorizontalMax), Math.Max(HorizontalMin, HorizontalMax))
            : Mathf.DeltaAngle(0f, yaw);
        if (LimitVertical)
        {
            pitch = Math.Clamp(pitch, Math.Min(VerticalMin, VerticalMax), Math.Max(VerticalMin, VerticalMax));
        }
        pitch = Math.Clamp(pitch, -MaxVerticalDegrees, MaxVerticalDegrees);
        c.CameraTransform.Rotation = Quat.Euler(pitch, yaw, 0f);
    }

    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;

    private static float Pitch(Vector3 forward) => MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
}
