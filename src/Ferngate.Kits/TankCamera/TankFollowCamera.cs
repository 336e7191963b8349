using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Touch;

namespace Ferngate.Kits.TankCamera;

/// <summary>
/// The tank kit's camera: it stands behind and above the tank it follows and orbits it with the drag axes
/// ("Mouse X", "Mouse Y"), keeping its world heading while the hull turns beneath it, so the turret and the
/// joystick both read in the camera's frame. The aim view moves it onto the turret's sight point, looking the
/// same way. Once the tank is marked destroyed the camera stops taking drags and holds where it stands.
/// </summary>
public sealed class TankFollowCamera : Behaviour
{
    /// <summary>The tank followed (the tank choice hands it over).</summary>
    public Transform? Tank;

    /// <summary>Where the aim view looks from; without one it looks from above the tank.</summary>
    public Transform? SightPoint;

    public float Distance = 11f;
    public float Height = 4.5f;

    /// <summary>The point looked at stands this high above the tank.</summary>
    public float LookHeight = 2f;

    /// <summary>Degrees per unit of drag.</summary>
    public float OrbitSpeed = 3f;

    public float MinPitch = -10f;
    public float MaxPitch = 35f;

    /// <summary>How fast the camera catches up with the tank (per second).</summary>
    public float FollowSharpness = 8f;

    public bool AimView;

    /// <summary>The tank or its target is destroyed: the camera holds still.</summary>
    public bool Destroyed;

    [NonSerialized] private float yaw;
    [NonSerialized] private float pitch;
    [NonSerialized] private bool placed;

    public float Yaw => yaw;

    public float Pitch => pitch;

    /// <summary>Follows another tank, starting behind it.</summary>
    public void SetTarget(Transform? tank)
    {
        Tank = tank;
        placed = false;
    }

    protected override void Start() => Place(snap: true);

    protected override void LateUpdate() => Place(snap: false);

    private void Place(bool snap)
    {
        if (!Tank.IsAlive())
        {
            return;
        }
        if (!placed)
        {
            var f = Tank.Forward;
            yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            pitch = 0f;
            placed = true;
            snap = true;
        }
        if (!Destroyed)
        {
            yaw += TouchAxes.GetAxis("Mouse X") * OrbitSpeed;
            pitch = Math.Clamp(pitch - (TouchAxes.GetAxis("Mouse Y") * OrbitSpeed), MinPitch, MaxPitch);
            yaw = Mathf.Repeat(yaw + 180f, 360f) - 180f;
        }
        else
        {
            return;
        }
        var turn = Quat.Euler(pitch, yaw, 0f);
        var forward = Quat.Forward(turn);
        Vector3 wanted;
        if (AimView)
        {
            wanted = SightPoint.IsAlive() ? SightPoint.Position : Tank.Position + (Vec3.Up * (LookHeight + 0.6f));
            Transform.SetPositionAndRotation(wanted, turn);
            return;
        }
        var look = Tank.Position + (Vec3.Up * LookHeight);
        wanted = look - (forward * Distance) + (Vec3.Up * (Height - LookHeight));
        var t = snap ? 1f : 1f - MathF.Exp(-FollowSharpness * Time.DeltaTime);
        var position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.SetPositionAndRotation(position, Quat.LookRotation(look + (forward * 30f) - position));
    }
}
