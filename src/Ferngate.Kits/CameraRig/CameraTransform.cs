namespace Ferngate.Kits.CameraRig;

/// <summary>
/// Where a camera controller wants the camera to be. Controllers work on this rather than on the engine
/// camera, so that several of them can run at once and the multi-camera controller can blend between them.
/// </summary>
public sealed class CameraTransform
{
    private Quaternion rotation = Quaternion.Identity;

    public Vector3 Position { get; set; }

    public Quaternion Rotation
    {
        get => rotation;
        set => rotation = Quat.Normalize(value);
    }

    /// <summary>The view direction; setting it turns the camera without roll.</summary>
    public Vector3 Forward
    {
        get => Quat.Forward(rotation);
        set
        {
            if (value.LengthSquared() > 1e-12f)
            {
                rotation = Quat.LookRotation(value);
            }
        }
    }

    public Vector3 Right => Quat.Right(rotation);

    public Vector3 Up => Quat.Up(rotation);

    /// <summary>Turns to face <paramref name="point"/>; nothing when standing on it.</summary>
    public void LookAt(Vector3 point) => Forward = point - Position;

    public void CopyFrom(Transform transform)
    {
        Position = transform.Position;
        Rotation = transform.Rotation;
    }

    public void ApplyTo(Transform transform) => transform.SetPositionAndRotation(Position, rotation);
}
