/*
 * Finds one world point in each LateUpdate and passes it to the inherited AimRotater and
 * AimElevator. With ClickMovement on, Target is moved to the point and the turret follows Target;
 * with it off, the turret follows the drag point and Target only marks where the barrel's line
 * lands. Start must run first, because it saves the normal speed that LateUpdate restores.
 */
using Ferngate.Kits.Touch;

namespace Ferngate.Game;

/// <summary>
/// The player's turret: after each frame it aims at the point under the screen centre (or, in drag mode, where
/// the drag axes point), faster or slower by the aim view, with the turret motor's sound while it turns.
/// </summary>
public class TankTurret : TurretAiming
{
    public bool ClickMovement = true;
    public Transform? Target;
    public GameObject? CameraObj;
    public int TargetMask;
    public GameObject? tankCamera;
    public int CameraRay = Physics.DefaultRaycastLayers;
    public float DefaultTurnSpeed;
    public float AimTurnSpeed;

    protected override float RotateDeadZone => 0.2f;

    /// <summary>The camera the hull steers by: the turret's camera object.</summary>
    public static Transform? CameraOf(TankTurret? turret) =>
        turret is not null && turret.CameraObj.IsAlive() ? turret.CameraObj.Transform : null;

    /// <summary>
    /// LateUpdate rewrites turnSpeed each frame, so a later change of normal speed belongs in
    /// DefaultTurnSpeed.
    /// </summary>
    protected override void Start() => DefaultTurnSpeed = turnSpeed;

    private static bool Aiming => TankButtonHandler.Instance.IsAlive() && TankButtonHandler.Instance.aimButtoninfo.Aim;

    protected override void LateUpdate()
    {
        turnSpeed = Aiming ? AimTurnSpeed : DefaultTurnSpeed;
        var cam = CameraObj.IsAlive() ? CameraObj.GetComponent<Camera>() : null;
        if (ClickMovement)
        {
            if (cam is null || !Target.IsAlive())
            {
                return;
            }
            var ray = cam.ScreenPointToRay(new Vector3(Screen.Width / 2, Screen.Height / 2, 0f));
            if (RayPastOwnTank(ray.Origin, ray.Direction, CameraRay, out var hit))
            {
                Target.Position = hit.Point;
            }
            else if (tankCamera.IsAlive())
            {
                // With nothing hit, aim 100 units ahead of the tank camera. Without that camera,
                // Target keeps its last position.
                Target.Position = tankCamera.Transform.Position + (tankCamera.Transform.Forward * 100f);
            }
            AimRotater(Target.Position);
            AimElevator(Target.Position);
            return;
        }
        if (cam is null)
        {
            return;
        }
        var point = cam.ScreenToWorldPoint(new Vector3(TouchAxes.GetAxis("Mouse X"), TouchAxes.GetAxis("Mouse Y"), 45f));
        if (Target.IsAlive() && elevator.IsAlive())
        {
            // The inverted mask leaves out the layers in TargetMask. On a miss, Target falls back
            // to the drag point.
            Target.Position = RayPastOwnTank(elevator.Position, elevator.Forward, ~TargetMask, out var barrel) ? barrel.Point : point;
        }
        AimRotater(point);
        AimElevator(point);
    }

    /// <summary>
    /// Sets only the volume: 0 at rest, 0.5 when turning outside the aim view. Turning while aiming
    /// leaves it unchanged.
    /// </summary>
    protected override void TurretSound(bool turning)
    {
        var board = GetComponentInParent<AudioHandlingScript>();
        if (board is null || !board.Turret.IsAlive())
        {
            return;
        }
        if (!turning)
        {
            board.Turret.Volume = 0f;
        }
        else if (!Aiming)
        {
            board.Turret.Volume = 0.5f;
        }
    }

    public void AimTarget()
    {
    }
}
