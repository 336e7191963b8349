namespace Ferngate.Game;

/// <summary>
/// An enemy tank's turret: within 70 m of its target it aims at it and asks the cannon to fire whenever the
/// barrel's line meets the player's layer; a tank told to stop when it spots the enemy halts its route meanwhile.
/// </summary>
public sealed class EnemyTankTurret : TurretAiming
{
    public const float SightRange = 70f;

    public Transform? Target;
    public bool StopWhenEnemySpotted;

    protected override float RotateDeadZone => 0.1f;

    protected override void Update()
    {
        if (!Target.IsAlive())
        {
            return;
        }
        var tank = TankRoot;
        var movement = tank.GetComponent<EnemyTankMovement>();
        var drive = tank.GetComponent<EnemyTankController>();
        if (Vector3.Distance(Target.Position, tank.Position) <= SightRange)
        {
            if (StopWhenEnemySpotted)
            {
                if (movement is not null)
                {
                    movement.Enabled = false;
                }
                if (drive is not null)
                {
                    drive.accel = 0f;
                }
            }
            if (elevator.IsAlive() && RayPastOwnTank(elevator.Position, elevator.Forward, Physics.AllLayers, out var hit)
                && tank.GetComponent<EnemyFireScript>() is { } cannon)
            {
                cannon.Fire = hit.Collider!.GameObject.Layer == EnemyShellScript.PlayerLayer;
            }
            AimRotater(Target.Position);
            AimElevator(Target.Position);
        }
        else if (StopWhenEnemySpotted)
        {
            if (movement is not null)
            {
                movement.Enabled = true;
            }
            if (drive is not null)
            {
                drive.Enabled = true;
            }
        }
    }
}
