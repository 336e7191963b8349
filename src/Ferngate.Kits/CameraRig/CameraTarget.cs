namespace Ferngate.Kits.CameraRig;

/// <summary>
/// The point the camera looks at: the target's position plus <see cref="Offset"/> (in the target's own
/// axes) plus this frame's world offset, which effects such as head-bob and shake add to and the controller
/// clears once the camera is placed.
/// </summary>
[Serializable]
public sealed class CameraTarget : CameraPart
{
    public Transform? TargetTransform;
    public Vector3 Offset;

    [NonSerialized] private Vector3 worldOffset;
    [NonSerialized] private Vector3? standIn;

    /// <summary>This frame's additional world offset so far.</summary>
    public Vector3 WorldOffset => worldOffset;

    public bool HasTarget => TargetTransform.IsAlive();

    public void AddWorldOffset(Vector3 offset)
    {
        if (float.IsFinite(offset.X) && float.IsFinite(offset.Y) && float.IsFinite(offset.Z))
        {
            worldOffset += offset;
        }
    }

    public void ClearAdditionalOffsets() => worldOffset = Vector3.Zero;

    /// <summary>
    /// The look-at point. Without a target the controller's position when the target went missing stands in
    /// (held, so that a controller on the camera object does not chase itself), with a message once.
    /// </summary>
    public Vector3 GetTarget()
    {
        if (TargetTransform.IsAlive())
        {
            standIn = null;
            return TargetTransform.Position + Vector3.Transform(Offset, TargetTransform.Rotation) + worldOffset;
        }
        var c = Controller;
        if (c is null)
        {
            return Offset + worldOffset;
        }
        c.WarnOnce("no target", $"'{c.GameObject.Path}': {c.GetType().Name} has no target (field 'Target.TargetTransform'); it looks at its own position.");
        standIn ??= c.Transform.Position;
        return standIn.Value + Offset + worldOffset;
    }
}
