namespace Ferngate.Game;

/// <summary>
/// A plain follow camera for scenes built before the gameplay cameras: it orbits the player's camera pivot
/// (the player's first child) at a fixed distance, turned by the mouse's sideways motion or the J and L keys.
/// The player cameras replace it.
/// </summary>
public sealed class FollowCameraStandIn : Behaviour
{
    /// <summary>What to orbit; by default the camera pivot of <see cref="PlayerControl.Instance"/>.</summary>
    public Transform? target;

    public float distance = 3.2f;
    public float pitch = 14f;

    /// <summary>Degrees per unit of the "Mouse X" axis, and per second of a held key.</summary>
    public float mouseTurn = 40f;

    public float keyTurn = 90f;

    /// <summary>How fast the camera catches up with the pivot (per second).</summary>
    public float sharpness = 25f;

    private float yaw;
    private bool placed;

    protected override void LateUpdate()
    {
        var pivot = target.IsAlive() ? target : DefaultPivot();
        if (pivot is null)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (!placed)
        {
            yaw = Quat.ToEuler(pivot.Root.Rotation).Y;
        }
        yaw += Input.GetAxis("Mouse X") * mouseTurn;
        if (Input.GetKey(KeyCode.J))
        {
            yaw -= keyTurn * dt;
        }
        if (Input.GetKey(KeyCode.L))
        {
            yaw += keyTurn * dt;
        }
        var rotation = Quat.Euler(pitch, yaw, 0f);
        var wanted = pivot.Position - (Vector3.Transform(Vec3.Forward, rotation) * distance);
        Transform.Position = placed ? Vec3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-sharpness * dt)) : wanted;
        Transform.Rotation = rotation;
        placed = true;
    }

    private static Transform? DefaultPivot()
    {
        var player = PlayerControl.Instance;
        return player.IsAlive() && player.Transform.ChildCount > 0 ? player.Transform.GetChild(0) : null;
    }
}
