using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ferngate.Engine;

/// <summary>
/// How grip falls off with slip: full grip (<see cref="ExtremumValue"/> × load) is available until the tyre
/// slides, then the force follows the curve from the extremum to the asymptote. Slip is in metres per second.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;

    public float ExtremumValue;

    public float AsymptoteSlip;

    public float AsymptoteValue;

    public float Stiffness;

    public static WheelFrictionCurve DefaultForward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };

    public static WheelFrictionCurve DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>The friction coefficient while sliding at <paramref name="slip"/>.</summary>
    public readonly float Sliding(float slip)
    {
        slip = Math.Abs(slip);
        float value;
        if (slip <= ExtremumSlip || AsymptoteSlip <= ExtremumSlip)
        {
            value = slip <= ExtremumSlip ? ExtremumValue : AsymptoteValue;
        }
        else if (slip < AsymptoteSlip)
        {
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip));
        }
        else
        {
            value = AsymptoteValue;
        }
        return value * Stiffness;
    }
}

/// <summary>Where a wheel touches the ground in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 Point { get; set; }

    public Vector3 Normal { get; set; }

    public Vector3 ForwardDir { get; set; }

    public Vector3 SidewaysDir { get; set; }

    /// <summary>The suspension's push in newtons: the load the wheel carries.</summary>
    public float Force { get; set; }

    /// <summary>Wheel surface speed minus ground speed along the wheel, metres per second.</summary>
    public float ForwardSlip { get; set; }

    /// <summary>Sideways ground speed at the wheel, metres per second.</summary>
    public float SidewaysSlip { get; set; }

    public Collider? Collider { get; set; }
}

/// <summary>
/// A wheel on the rigid body above it: a ray down along the object's -Y from <see cref="Center"/> finds the ground
/// within <see cref="SuspensionDistance"/> + <see cref="Radius"/>. The suspension carries the wheel's share of the
/// body's weight (body mass / wheels on the body, the sprung mass) plus the spring and damper about the target
/// position (0 fully extended, 1 fully compressed), so a body at rest sits at its targets. Motor and brake torques
/// spin the wheel; grip couples its spin to the ground up to the friction curves' peak. The wheel pushes nothing
/// by itself and is not hit by queries. Torques in newton-metres, steering in degrees about the object's Y.
/// </summary>
public sealed class WheelCollider : Collider
{
    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private float radius = 0.5f;

    [SerializeField]
    private float suspensionDistance = 0.3f;

    [SerializeField]
    private JointSpring suspensionSpring = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };

    [SerializeField]
    private float mass = 20f;

    [SerializeField]
    private float wheelDampingRate = 0.25f;

    [SerializeField]
    private WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;

    [SerializeField]
    private WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;

    private float spin;
    private float rotation;
    private float extension;
    private float lastCompression = -1f;
    private WheelHit groundHit;

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = Math.Max(value, 1e-3f);
    }

    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = Math.Max(value, 0f);
    }

    public JointSpring SuspensionSpring
    {
        get => suspensionSpring;
        set => suspensionSpring = value;
    }

    /// <summary>The wheel's own mass (its spin inertia is that of a disc).</summary>
    public float Mass
    {
        get => mass;
        set => mass = Math.Max(value, 1e-3f);
    }

    public float WheelDampingRate
    {
        get => wheelDampingRate;
        set => wheelDampingRate = Math.Max(value, 0f);
    }

    public WheelFrictionCurve ForwardFriction
    {
        get => forwardFriction;
        set => forwardFriction = value;
    }

    public WheelFrictionCurve SidewaysFriction
    {
        get => sidewaysFriction;
        set => sidewaysFriction = value;
    }

    public float MotorTorque { get; set; }

    /// <summary>Slows the spin towards zero; never turns it backwards.</summary>
    public float BrakeTorque
    {
        get;
        set => field = Math.Max(value, 0f);
    }

    public float SteerAngle { get; set; }

    /// <summary>Spin in revolutions per minute; positive rolls forward (+Z).</summary>
    public float Rpm => spin * 60f / (2f * MathF.PI);

    public bool IsGrounded { get; private set; }

    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float SprungMass { get; private set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = IsGrounded ? groundHit : default;
        return IsGrounded;
    }

    /// <summary>Where the wheel's model goes: down the suspension, steered, and turned by its spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.TransformPoint(center) - (t.Up * extension);
        rotation = t.Rotation * Quat.AngleAxis(SteerAngle, Vec3.Up) * Quat.AngleAxis(this.rotation, Vec3.Right);
    }

    internal override Vector3 LocalCentre => center;

    internal override float Volume(Vector3 scale) => 0f;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
    }

    internal void Simulate(PhysicsWorld world, float dt)
    {
        var body = Host;
        var t = Transform;
        var inertia = 0.5f * mass * radius * radius;
        spin += MotorTorque / inertia * dt;
        spin -= spin * Math.Min(1f, wheelDampingRate * dt / inertia);
        var brake = BrakeTorque / inertia * dt;
        spin = Math.Abs(spin) <= brake ? 0f : spin - (MathF.Sign(spin) * brake);

        var up = t.Up;
        var origin = t.TransformPoint(center);
        var reach = suspensionDistance + radius;
        if (body is not { IsValid: true, Component: { } rb }
            || !world.Queries.Raycast(origin, -up, out var hit, reach, (int)world.LayerCollisionMask(GameObject.Layer),
                QueryTriggerInteraction.Ignore, body))
        {
            IsGrounded = false;
            extension = suspensionDistance;
            lastCompression = -1f;
            rotation = Roll(rotation, spin, dt);
            return;
        }

        IsGrounded = true;
        extension = Math.Clamp(hit.Distance - radius, 0f, suspensionDistance);
        var compression = suspensionDistance - extension;
        var compressionSpeed = lastCompression < 0f ? 0f : (compression - lastCompression) / dt;
        lastCompression = compression;
        SprungMass = rb.Mass / Math.Max(1, body.Wheels.Count);
        var load = (SprungMass * world.Gravity.Length())
            + (suspensionSpring.Spring * (compression - (suspensionSpring.TargetPosition * suspensionDistance)))
            + (suspensionSpring.Damper * compressionSpeed);
        load = Math.Max(load, 0f);

        var steered = t.Rotation * Quat.AngleAxis(SteerAngle, Vec3.Up);
        var forward = Vec3.Normalized(Vec3.ProjectOnPlane(Vector3.Transform(Vec3.Forward, steered), hit.Normal));
        var side = Vec3.Normalized(Vec3.ProjectOnPlane(Vector3.Transform(Vec3.Right, steered), hit.Normal));
        var velocity = rb.GetPointVelocity(hit.Point);
        var along = Vector3.Dot(velocity, forward);
        var across = Vector3.Dot(velocity, side);

        // Grip: the force that would stop the slip this step, if the tyre can hold it.
        var slip = (spin * radius) - along;
        var needed = slip / (dt * ((radius * radius / inertia) + (1f / SprungMass)));
        var longitudinal = Grip(needed, load, forwardFriction, slip);
        spin -= longitudinal * radius * dt / inertia;
        var lateral = Grip(-across * SprungMass / dt, load, sidewaysFriction, across);

        var force = (up * load) + (forward * longitudinal) + (side * lateral);
        rb.AddForceAtPosition(force, hit.Point);
        groundHit = new WheelHit
        {
            Point = hit.Point,
            Normal = hit.Normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = slip,
            SidewaysSlip = across,
            Collider = hit.Collider,
        };
        rotation = Roll(rotation, spin, dt);
    }

    private static float Grip(float needed, float load, in WheelFrictionCurve curve, float slip)
    {
        var peak = load * curve.ExtremumValue * curve.Stiffness;
        return Math.Abs(needed) <= peak ? needed : MathF.Sign(needed) * load * curve.Sliding(slip);
    }

    private static float Roll(float degrees, float spin, float dt)
    {
        var next = degrees + (spin * dt * 180f / MathF.PI);
        next %= 360f;
        return next < 0f ? next + 360f : next;
    }
}
