using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Kits.TurretAim;

/// <summary>
/// The last hit of an aimer's barrel ray, shared by every aimer (a scene has one gun that reads it). An
/// aimer whose ray hit nothing clears it; a record left by a gun that is gone is not alive.
/// </summary>
public static class TurretAimHit
{
    public static GameObject? HitObject { get; private set; }

    public static Vector3 Point { get; private set; }

    public static Vector3 Normal { get; private set; }

    public static Collider? Collider { get; private set; }

    public static float Distance { get; private set; }

    /// <summary>The record as a ray hit, or none when its object or collider is gone.</summary>
    public static bool TryGet(out RaycastHit hit)
    {
        hit = default;
        if (!HitObject.IsAlive() || !Collider.IsAlive() || !Collider.Enabled || !HitObject.ActiveInHierarchy)
        {
            return false;
        }
        hit = new RaycastHit { Point = Point, Normal = Normal, Collider = Collider, Distance = Distance };
        return true;
    }

    internal static void Store(in RaycastHit hit)
    {
        Collider = hit.Collider;
        HitObject = hit.Collider?.GameObject;
        Point = hit.Point;
        Normal = hit.Normal;
        Distance = hit.Distance;
    }

    public static void Clear()
    {
        HitObject = null;
        Collider = null;
        Point = Normal = Vector3.Zero;
        Distance = 0f;
    }
}

/// <summary>
/// Turns a gun towards <see cref="AimPoint"/>: the base about its own up axis, the barrels about their
/// right axis, each at a limited speed and within its limits (degrees from the rest pose). With the debug
/// ray on, the barrels' forward ray goes into <see cref="TurretAimHit"/> every frame.
/// </summary>
public sealed class TurretAimer : Behaviour
{
    [SerializeField] private Transform? turretBase;
    [SerializeField] private Transform? barrels;
    [SerializeField] private float turnRate = 120f;
    [SerializeField] private float leftLimit = 180f;
    [SerializeField] private float rightLimit = 180f;
    [SerializeField] private float elevationLimit = 45f;
    [SerializeField] private float depressionLimit = 20f;
    [SerializeField] private bool drawDebugRay;
    [SerializeField] private int rayMask = Physics.DefaultRaycastLayers;

    [NonSerialized] private Quaternion baseRest = Quaternion.Identity;
    [NonSerialized] private Quaternion barrelRest = Quaternion.Identity;
    [NonSerialized] private float yaw;
    [NonSerialized] private float pitch;
    [NonSerialized] private bool rested;

    public Vector3 AimPoint { get; set; }

    /// <summary>No aim point has been set yet: the gun stays where it is.</summary>
    public bool Idle { get; set; } = true;

    public Transform? Base
    {
        get => turretBase;
        set => turretBase = value;
    }

    public Transform? Barrels
    {
        get => barrels;
        set => barrels = value;
    }

    public bool DrawDebugRay
    {
        get => drawDebugRay;
        set => drawDebugRay = value;
    }

    public float TurnRate
    {
        get => turnRate;
        set => turnRate = Math.Max(0f, value);
    }

    public float LeftLimit { get => leftLimit; set => leftLimit = Math.Clamp(value, 0f, 180f); }

    public float RightLimit { get => rightLimit; set => rightLimit = Math.Clamp(value, 0f, 180f); }

    public float ElevationLimit { get => elevationLimit; set => elevationLimit = Math.Clamp(value, 0f, 90f); }

    public float DepressionLimit { get => depressionLimit; set => depressionLimit = Math.Clamp(value, 0f, 90f); }

    public int RayMask { get => rayMask; set => rayMask = value; }

    /// <summary>The base's turn from rest, degrees (positive to the right).</summary>
    public float Yaw => yaw;

    /// <summary>The barrels' elevation from rest, degrees (positive up).</summary>
    public float Pitch => pitch;

    public void SetAimPoint(Vector3 point)
    {
        AimPoint = point;
        Idle = false;
    }

    protected override void Start()
    {
        Car.VehicleKitsModule.Ensure();
        Rest();
    }

    private void Rest()
    {
        if (rested)
        {
            return;
        }
        rested = true;
        if (turretBase.IsAlive())
        {
            baseRest = turretBase.LocalRotation;
        }
        if (barrels.IsAlive())
        {
            barrelRest = barrels.LocalRotation;
        }
    }

    protected override void Update()
    {
        Rest();
        if (!Idle)
        {
            Turn(Time.DeltaTime);
        }
        if (drawDebugRay)
        {
            CastBarrelRay();
        }
    }

    private void Turn(float dt)
    {
        var pivot = turretBase.IsAlive() ? turretBase : Transform;
        var frame = pivot.Parent is { } parent ? parent.Rotation * baseRest : baseRest;
        var local = Vector3.Transform(AimPoint - (barrels.IsAlive() ? barrels.Position : pivot.Position), Quaternion.Inverse(frame));
        if (local.LengthSquared() < 1e-6f)
        {
            return;
        }
        var wantYaw = Math.Clamp(MathF.Atan2(local.X, local.Z) * 180f / MathF.PI, -leftLimit, rightLimit);
        var wantPitch = Math.Clamp(MathF.Atan2(local.Y, MathF.Sqrt((local.X * local.X) + (local.Z * local.Z))) * 180f / MathF.PI,
            -depressionLimit, elevationLimit);
        var step = turnRate * dt;
        if (leftLimit + rightLimit >= 360f)
        {
            // A gun that turns all the way round takes the short way, through the back if need be.
            yaw = Wrap(yaw + Math.Clamp(DeltaAngle(yaw, MathF.Atan2(local.X, local.Z) * 180f / MathF.PI), -step, step));
        }
        else
        {
            yaw = Math.Clamp(yaw + Math.Clamp(wantYaw - yaw, -step, step), -leftLimit, rightLimit);
        }
        pitch += Math.Clamp(wantPitch - pitch, -step, step);
        pivot.LocalRotation = baseRest * Quat.AngleAxis(yaw, Vec3.Up);
        if (barrels.IsAlive() && barrels != pivot)
        {
            barrels.LocalRotation = barrelRest * Quat.AngleAxis(-pitch, Vec3.Right);
        }
        else
        {
            pivot.LocalRotation *= Quat.AngleAxis(-pitch, Vec3.Right);
        }
    }

    private static float Wrap(float degrees) => DeltaAngle(0f, degrees);

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }
        return d;
    }

    private void CastBarrelRay()
    {
        var muzzle = barrels.IsAlive() ? barrels : Transform;
        if (Physics.Raycast(muzzle.Position, muzzle.Forward, out var hit, float.PositiveInfinity, rayMask, QueryTriggerInteraction.Ignore)
            && !IsOwnCollider(hit.Collider))
        {
            TurretAimHit.Store(hit);
        }
        else
        {
            TurretAimHit.Clear();
        }
    }

    private bool IsOwnCollider(Collider? collider) => collider is not null && collider.Transform.IsChildOf(Transform);
}

/// <summary>Keeps its aimer's aim point 200 m ahead of this object, every frame.</summary>
public sealed class TurretAimTester : Behaviour
{
    public const float Reach = 200f;

    [SerializeField] private TurretAimer? aimer;

    public TurretAimer? Aimer
    {
        get => aimer;
        set => aimer = value;
    }

    protected override void Update()
    {
        if (aimer.IsAlive())
        {
            aimer.SetAimPoint(Transform.Position + (Transform.Forward * Reach));
        }
    }
}
