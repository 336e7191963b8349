using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

/// <summary>A spring towards a target: torque (or force) per radian (or metre) and a damper per unit of speed.</summary>
public struct JointSpring
{
    public float Spring;

    public float Damper;

    /// <summary>Degrees for a hinge; 0 (extended) to 1 (compressed) for a wheel's suspension.</summary>
    public float TargetPosition;
}

/// <summary>Angle limits in degrees.</summary>
public struct JointLimits
{
    public float Min;

    public float Max;
}

/// <summary>Drives a hinge towards a speed (degrees per second) with at most <see cref="Force"/> newton-metres.</summary>
public struct JointMotor
{
    public float TargetVelocity;

    public float Force;
}

/// <summary>One angle limit in degrees.</summary>
public struct SoftJointLimit
{
    public float Limit;
}

/// <summary>
/// Links the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when none). Anchor and axis
/// are in this object's local space, taken when the joint is made; angles count from the pose at that moment.
/// The two bodies do not collide unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Behaviour
{
    [SerializeField]
    private Rigidbody? connectedBody;

    [SerializeField]
    private Vector3 anchor;

    [SerializeField]
    private Vector3 axis = Vec3.Right;

    [SerializeField]
    private bool enableCollision;

    private bool warnedNoBody;

    internal PhysicsBody? BodyA { get; private set; }

    internal PhysicsBody? BodyB { get; private set; }

    internal bool Built { get; private set; }

    /// <summary>Its constraints are in the world but switched off: one of its bodies went off with its object.</summary>
    internal bool Suspended { get; private set; }

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Changed();
        }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Changed();
        }
    }

    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Changed();
        }
    }

    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            Changed();
        }
    }

    protected Vector3 WorldAxis => Vec3.Normalized(Transform.TransformDirection(axis.LengthSquared() > 0f ? axis : Vec3.Right));

    protected internal sealed override void OnEnable() => PhysicsWorld.Current.AddJoint(this);

    protected internal sealed override void OnDisable() => PhysicsWorld.Current.RemoveJoint(this);

    protected internal override void OnAfterDeserialize() => Changed();

    internal bool LinkedBodies(out PhysicsBody a, out PhysicsBody? b)
    {
        a = BodyA!;
        b = BodyB;
        return Built;
    }

    internal void EnsureNative(PhysicsWorld world)
    {
        if (Built && Suspended)
        {
            Resume();
        }
        if (Built)
        {
            return;
        }
        var own = GetComponent<Rigidbody>();
        if (own is null)
        {
            if (!warnedNoBody)
            {
                warnedNoBody = true;
                Debug.LogWarning($"{GetType().Name} on '{GameObject.Path}' needs a Rigidbody on the same object; it does nothing.");
            }
            return;
        }
        if (own.Body is not { IsValid: true } a)
        {
            return;
        }
        PhysicsBody? b = null;
        if (connectedBody.IsAlive())
        {
            if (connectedBody.Body is not { IsValid: true } cb)
            {
                return;
            }
            b = cb;
        }
        BodyA = a;
        BodyB = b;
        Build(world.Native, b?.Native ?? world.Native.NullBody, a.Native, Transform.TransformPoint(anchor), WorldAxis);
        Built = true;
    }

    /// <summary>One of the bodies left the world, and the library removed the constraints with it.</summary>
    internal void BodyRemoved(PhysicsBody body)
    {
        if (Built && (BodyA == body || BodyB == body))
        {
            ForgetNative();
        }
    }

    /// <summary>The world was emptied under it: its constraints went with it.</summary>
    internal void ForgetNative()
    {
        Forget();
        Built = false;
        Suspended = false;
        BodyA = BodyB = null;
    }

    internal void DestroyNative()
    {
        if (!Built)
        {
            return;
        }
        Remove();
        Built = false;
        Suspended = false;
        BodyA = BodyB = null;
    }

    /// <summary>
    /// One of its bodies goes off with its object: the constraints stay in the world, switched off, so that the
    /// object switched on again (a pooled soldier's ragdoll) holds together without making them anew.
    /// </summary>
    internal void Suspend(PhysicsBody body)
    {
        if (Built && !Suspended && (BodyA == body || BodyB == body))
        {
            SetEnabled(false);
            Suspended = true;
        }
    }

    // Both bodies back as they went: the constraints go on; bodies made anew meanwhile need new ones.
    private void Resume()
    {
        var a = GetComponent<Rigidbody>()?.Body;
        var b = connectedBody.IsAlive() ? connectedBody.Body : null;
        if (a is null || (connectedBody.IsAlive() && b is null))
        {
            return;
        }
        if (a == BodyA && b == BodyB && a.IsValid && (b is null || b.IsValid))
        {
            SetEnabled(true);
            Suspended = false;
            return;
        }
        DestroyNative();
    }

    internal virtual void ApplyDrives(float dt)
    {
    }

    /// <summary>After forces are in, just before the step: keep the coming step inside the limits.</summary>
    internal virtual void LimitVelocity(float dt)
    {
    }

    /// <summary>Makes the constraints; <paramref name="first"/> is the connected body (or the world), <paramref name="second"/> this one.</summary>
    private protected abstract void Build(World world, RigidBody first, RigidBody second, Vector3 worldAnchor, Vector3 worldAxis);

    /// <summary>Removes the constraints from the world.</summary>
    private protected abstract void Remove();

    /// <summary>Drops references to constraints the library already removed.</summary>
    private protected abstract void Forget();

    /// <summary>Switches the constraints off and on, kept in the world.</summary>
    private protected abstract void SetEnabled(bool on);

    internal override void OnComponentDestroyed() => PhysicsWorld.Current.DropKept(this);

    protected void Changed()
    {
        if (!Built && !EnabledActive)
        {
            return;
        }
        DestroyNative();
        var world = PhysicsWorld.Current;
        world.MarkJointsDirty();
    }

    private protected static void RemoveConstraint(Constraint? constraint)
    {
        if (constraint is { IsValid: true })
        {
            constraint.Body1.World.Remove(constraint);
        }
    }
}

/// <summary>
/// A door or lid: turns about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>. <see cref="Angle"/> counts
/// degrees from the pose when the joint was made, positive turning this body about +axis.
/// </summary>
public sealed class HingeJoint : Joint
{
    [SerializeField]
    private bool useLimits;

    [SerializeField]
    private JointLimits limits;

    [SerializeField]
    private bool useSpring;

    [SerializeField]
    private JointSpring spring;

    [SerializeField]
    private bool useMotor;

    [SerializeField]
    private JointMotor motor;

    private Jitter2.Dynamics.Constraints.HingeJoint? native;

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            ApplyLimits();
        }
    }

    public JointLimits Limits
    {
        get => limits;
        set
        {
            limits = value;
            ApplyLimits();
        }
    }

    public bool UseSpring
    {
        get => useSpring;
        set => useSpring = value;
    }

    /// <summary>Pulls the hinge towards <see cref="JointSpring.TargetPosition"/> degrees: newton-metres per radian.</summary>
    public JointSpring Spring
    {
        get => spring;
        set => spring = value;
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            ApplyMotor();
        }
    }

    public JointMotor Motor
    {
        get => motor;
        set
        {
            motor = value;
            ApplyMotor();
        }
    }

    /// <summary>Degrees from the starting pose; 0 until the joint is in the world.</summary>
    public float Angle => native is { } n && n.HingeAngle.IsValid ? n.HingeAngle.Angle.Degree : 0f;

    /// <summary>Degrees per second about the axis, this body relative to the connected one.</summary>
    public float Velocity
    {
        get
        {
            if (BodyA is null || !Built)
            {
                return 0f;
            }
            var relative = BodyA.Native.AngularVelocity.ToV() - (BodyB?.Native.AngularVelocity.ToV() ?? Vector3.Zero);
            return Vector3.Dot(relative, WorldAxis) * 180f / MathF.PI;
        }
    }

    private protected override void Build(World world, RigidBody first, RigidBody second, Vector3 worldAnchor, Vector3 worldAxis)
    {
        native = new Jitter2.Dynamics.Constraints.HingeJoint(world, first, second, worldAnchor.ToJ(), worldAxis.ToJ(), Range(), JointDrive.Motor);
        ApplyMotor();
    }

    private protected override void Remove()
    {
        native?.Remove();
        native = null;
    }

    private protected override void Forget() => native = null;

    private protected override void SetEnabled(bool on)
    {
        if (native is null)
        {
            return;
        }
        if (on)
        {
            native.Enable();
        }
        else
        {
            native.Disable();
        }
    }

    internal override void ApplyDrives(float dt)
    {
        if (!useSpring || native is null || BodyA is null)
        {
            return;
        }
        var toTarget = (spring.TargetPosition - Angle) * MathF.PI / 180f;
        var torque = (spring.Spring * toTarget) - (spring.Damper * Velocity * MathF.PI / 180f);
        var axis = WorldAxis * torque;
        BodyA.AddTorque(axis, ForceMode.Force);
        BodyB?.AddTorque(-axis, ForceMode.Force);
    }

    /// <summary>
    /// The library enforces a limit once it is passed, so a fast door would swing past its stop for a step and
    /// bounce back. Instead, when the coming step would carry the body past a stop, its motion is set to the turn
    /// about the hinge line that ends the step exactly there. Only for hinges on the world or on a body that does not move.
    /// </summary>
    internal override void LimitVelocity(float dt)
    {
        if (!useLimits || native is null || BodyA is not { IsDynamic: true } body || BodyB is { IsDynamic: true })
        {
            return;
        }
        var axis = WorldAxis;
        var moving = body.Native;
        var spin = moving.AngularVelocity.ToV();
        var velocity = moving.Velocity.ToV();
        var arm = moving.Position.ToV() - Transform.TransformPoint(Anchor);
        var radial = arm - (axis * Vector3.Dot(arm, axis));
        var jAxis = axis.ToJ();
        var inverseInertia = Vector3.Dot(JVector.Transform(in jAxis, in moving.Data.InverseInertiaWorld).ToV(), axis);
        var mass = body.Component!.Mass;
        var inertia = inverseInertia > 0f ? 1f / inverseInertia : 0f;
        // The turn rate about the hinge line that the joint will leave of this motion.
        var momentum = (inertia * Vector3.Dot(spin, axis)) + (mass * Vector3.Dot(Vector3.Cross(arm, velocity), axis));
        var rate = momentum / (inertia + (mass * radial.LengthSquared()));
        var angle = Angle * MathF.PI / 180f;
        var min = Math.Min(limits.Min, limits.Max) * MathF.PI / 180f;
        var max = Math.Max(limits.Min, limits.Max) * MathF.PI / 180f;
        var next = angle + (rate * dt);
        float allowed;
        if (rate > 0f && next > max)
        {
            allowed = Math.Max(max - angle, 0f) / dt;
        }
        else if (rate < 0f && next < min)
        {
            allowed = Math.Min(min - angle, 0f) / dt;
        }
        else
        {
            return;
        }
        var tangent = Vector3.Cross(axis, radial);
        var tangentLength = tangent.Length();
        if (tangentLength > 1e-6f)
        {
            tangent /= tangentLength;
            velocity += tangent * ((allowed * tangentLength) - Vector3.Dot(velocity, tangent));
        }
        spin += axis * (allowed - Vector3.Dot(spin, axis));
        moving.AngularVelocity = spin.ToJ();
        moving.Velocity = velocity.ToJ();
    }

    private AngularLimit Range() =>
        useLimits ? AngularLimit.FromDegree(Math.Min(limits.Min, limits.Max), Math.Max(limits.Min, limits.Max)) : AngularLimit.Full;

    private void ApplyLimits()
    {
        if (native is { } n && n.HingeAngle.IsValid)
        {
            n.HingeAngle.Limit = Range();
            WakeBodies();
        }
    }

    private void ApplyMotor()
    {
        if (native?.Motor is { IsValid: true } m)
        {
            m.TargetVelocity = motor.TargetVelocity * MathF.PI / 180f;
            m.MaximumTorque = useMotor ? Math.Max(motor.Force, 0f) : 0f;
            WakeBodies();
        }
    }

    private void WakeBodies()
    {
        BodyA?.Native.SetActivationState(true);
        BodyB?.Native.SetActivationState(true);
    }
}

/// <summary>
/// A ball joint with a cone for ragdoll limbs: the limb swings up to <see cref="SwingLimit"/> degrees away from
/// <see cref="Joint.Axis"/> and twists about it between <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/>.
/// </summary>
public sealed class CharacterJoint : Joint
{
    [SerializeField]
    private Vector3 swingAxis = Vec3.Up;

    [SerializeField]
    private SoftJointLimit lowTwistLimit = new() { Limit = -20f };

    [SerializeField]
    private SoftJointLimit highTwistLimit = new() { Limit = 70f };

    [SerializeField]
    private SoftJointLimit swing1Limit = new() { Limit = 40f };

    [SerializeField]
    private SoftJointLimit swing2Limit = new() { Limit = 40f };

    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    /// <summary>Kept for scene data; the cone is round, so it does not change the limits.</summary>
    public Vector3 SwingAxis
    {
        get => swingAxis;
        set => swingAxis = value;
    }

    public SoftJointLimit LowTwistLimit
    {
        get => lowTwistLimit;
        set
        {
            lowTwistLimit = value;
            Changed();
        }
    }

    public SoftJointLimit HighTwistLimit
    {
        get => highTwistLimit;
        set
        {
            highTwistLimit = value;
            Changed();
        }
    }

    public SoftJointLimit Swing1Limit
    {
        get => swing1Limit;
        set
        {
            swing1Limit = value;
            Changed();
        }
    }

    public SoftJointLimit Swing2Limit
    {
        get => swing2Limit;
        set
        {
            swing2Limit = value;
            Changed();
        }
    }

    /// <summary>The round cone's half angle: the larger of the two swing limits.</summary>
    public float SwingLimit => Math.Clamp(Math.Max(Math.Abs(swing1Limit.Limit), Math.Abs(swing2Limit.Limit)), 0.5f, 179f);

    /// <summary>Degrees the limb swings away from its starting axis now.</summary>
    public float CurrentSwing => cone is { IsValid: true } c ? c.Angle.Degree : 0f;

    public float CurrentTwist => twist is { IsValid: true } t ? t.Angle.Degree : 0f;

    private protected override void Build(World world, RigidBody first, RigidBody second, Vector3 worldAnchor, Vector3 worldAxis)
    {
        socket = world.CreateConstraint<BallSocket>(first, second);
        socket.Initialize(worldAnchor.ToJ());
        cone = world.CreateConstraint<ConeLimit>(first, second);
        cone.Initialize(worldAxis.ToJ(), new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(SwingLimit)));
        twist = world.CreateConstraint<TwistAngle>(first, second);
        var low = Math.Min(lowTwistLimit.Limit, highTwistLimit.Limit);
        var high = Math.Max(lowTwistLimit.Limit, highTwistLimit.Limit);
        twist.Initialize(worldAxis.ToJ(), worldAxis.ToJ(), AngularLimit.FromDegree(low, high));
    }

    private protected override void Remove()
    {
        RemoveConstraint(socket);
        RemoveConstraint(cone);
        RemoveConstraint(twist);
        Forget();
    }

    private protected override void Forget()
    {
        socket = null;
        cone = null;
        twist = null;
    }

    private protected override void SetEnabled(bool on)
    {
        foreach (var c in (ReadOnlySpan<Constraint?>)[socket, cone, twist])
        {
            if (c is { IsValid: true })
            {
                c.IsEnabled = on;
            }
        }
    }
}
