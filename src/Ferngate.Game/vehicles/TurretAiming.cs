namespace Ferngate.Game;

/// <summary>
/// Turret yaw and barrel pitch towards a point, in steps of the turn speed, as the player's and the enemies'
/// turrets share them: the turret turns while the point lies farther than a dead zone from its vertical plane,
/// the barrel always moves towards the point's side of its own plane.
/// </summary>
public abstract class TurretAiming : Behaviour
{
    public Transform? elevator;
    public float minElevation;
    public float maxElevation;
    public Transform? rotator;
    public float minRotation;
    public float maxRotation;

    /// <summary>Degrees per second.</summary>
    public float turnSpeed;

    public float AimRotateValue;
    public float ElvRotateValue;

    /// <summary>Below this distance from the turret's vertical plane the turret holds still.</summary>
    protected abstract float RotateDeadZone { get; }

    /// <summary>The turret motor's sound for this step: on (turning) or off (within the dead zone).</summary>
    protected virtual void TurretSound(bool turning)
    {
    }

    public virtual void AimRotater(Vector3 target)
    {
        if (!rotator.IsAlive())
        {
            return;
        }
        var side = Vector3.Dot(target - rotator.Position, rotator.Right);
        var d = Math.Abs(side);
        AimRotateValue = d > 1f ? 1f : 0.2f;
        if (d > RotateDeadZone)
        {
            Rotate(side > 0f ? AimRotateValue : -AimRotateValue);
            TurretSound(true);
        }
        else
        {
            TurretSound(false);
        }
    }

    public virtual void AimElevator(Vector3 target)
    {
        if (!elevator.IsAlive())
        {
            return;
        }
        var side = Vector3.Dot(target - elevator.Position, elevator.Up);
        ElvRotateValue = Math.Abs(side) > 1f ? 0.3f : 0.2f;
        Elevate(side > 0f ? ElvRotateValue : -ElvRotateValue);
    }

    public virtual void Elevate(float direction)
    {
        if (!elevator.IsAlive())
        {
            return;
        }
        var step = Math.Clamp(-direction, -1f, 1f);
        var e = elevator.LocalEulerAngles;
        var pitch = Signed(e.X + (step * turnSpeed * Time.FixedDeltaTime));
        pitch = Math.Clamp(pitch, -maxElevation, -minElevation);
        elevator.LocalEulerAngles = new Vector3(pitch, e.Y, e.Z);
    }

    public virtual void Rotate(float direction)
    {
        if (!rotator.IsAlive())
        {
            return;
        }
        direction = Math.Clamp(direction, -1f, 1f);
        var e = rotator.LocalEulerAngles;
        var yaw = Signed(e.Y + (direction * turnSpeed * Time.FixedDeltaTime));
        if (Math.Abs(minRotation) + Math.Abs(maxRotation) > 0f)
        {
            yaw = Math.Clamp(yaw, minRotation, maxRotation);
        }
        rotator.LocalEulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    /// <summary>An angle taken into -180..180.</summary>
    public static float Signed(float degrees)
    {
        var a = Mathf.Repeat(degrees + 180f, 360f) - 180f;
        return a;
    }

    /// <summary>The tank this turret sits on.</summary>
    protected Transform TankRoot => GetComponentInParent<TankDrive>()?.Transform ?? Transform;

    /// <summary>The first thing the ray meets that is not part of this tank.</summary>
    protected bool RayPastOwnTank(Vector3 origin, Vector3 direction, int mask, out RaycastHit hit) =>
        TankRays.Cast(TankRoot, origin, direction, mask, out hit);
}

/// <summary>Rays that start inside a tank and must not stop at its own colliders.</summary>
public static class TankRays
{
    [ThreadStatic]
    private static RaycastHit[]? buffer;

    public static bool Cast(Transform own, Vector3 origin, Vector3 direction, int mask, out RaycastHit hit)
    {
        buffer ??= new RaycastHit[16];
        var n = Physics.RaycastNonAlloc(origin, direction, buffer, float.PositiveInfinity, mask);
        for (var i = 0; i < n; i++)
        {
            var c = buffer[i].Collider;
            if (c is not null && !c.Transform.IsChildOf(own))
            {
                hit = buffer[i];
                return true;
            }
        }
        hit = default;
        return false;
    }
}
