using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

/// <summary>
/// One body of the physics library behind our API: a <see cref="Rigidbody"/>'s, or the static host of one
/// collider without a rigid body. Its origin is the centre of mass; <see cref="Com"/> is where that lies in the
/// rigid body's frame (the transform's position and rotation, world units).
/// </summary>
internal sealed class PhysicsBody
{
    private static int nextId;

    private Vector3 pendingForce;
    private Vector3 pendingAcceleration;
    private Vector3 pendingImpulse;
    private Vector3 pendingVelocityChange;
    private Vector3 pendingTorque;
    private Vector3 pendingAngularAcceleration;
    private Vector3 pendingAngularImpulse;
    private Vector3 pendingAngularVelocityChange;
    private bool hasPending;

    public PhysicsBody(PhysicsWorld world, RigidBody native, Rigidbody? component, Collider? staticOwner)
    {
        World = world;
        Native = native;
        Component = component;
        StaticOwner = staticOwner;
        StaticTransform = staticOwner?.Transform;
        StaticMesh = staticOwner is MeshCollider or TerrainCollider;
        Generation = world.Generation;
    }

    public int Id { get; } = Interlocked.Increment(ref nextId);

    public PhysicsWorld World { get; }

    public RigidBody Native { get; }

    public Rigidbody? Component { get; }

    public Collider? StaticOwner { get; }

    /// <summary>Static host: its collider's transform, kept here so the per-step check of every static reads less.</summary>
    public Transform? StaticTransform { get; }

    /// <summary>Static host of a mesh or terrain collider, whose triangles may go stale.</summary>
    public bool StaticMesh { get; }

    /// <summary>Static host that has started to move and is kinematic from then on.</summary>
    public bool StaticMoving { get; set; }

    public int Generation { get; }

    public List<Collider> Colliders { get; } = new(1);

    public List<WheelCollider> Wheels { get; } = [];

    public int Depth { get; set; }

    public Vector3 Com { get; set; }

    /// <summary>Static host: the collider's world matrix the body was last placed at.</summary>
    public Matrix4x4 SyncedMatrix { get; set; }

    /// <summary>Static host: the collider transform's <see cref="Transform.WorldVersion"/> when its matrix was last read.</summary>
    public int SyncedVersion { get; set; }

    /// <summary>Rigid body: the transform's pose as read back after the last write.</summary>
    public Vector3 WrittenPosition { get; set; }

    public Quaternion WrittenRotation { get; set; }

    public Vector3 PreStepVelocity { get; set; }

    public bool Driven { get; set; }

    /// <summary>Switched off: kept aside with its shapes out of the library's body, which stays behind as an empty static.</summary>
    public bool Parked { get; set; }

    /// <summary>Whether the shapes were last built for a kinematic body (a mesh is triangles there, a hull on a dynamic one).</summary>
    public bool BuiltKinematic { get; set; }

    public Vector3 DriveTargetPosition { get; set; }

    public Quaternion DriveTargetRotation { get; set; }

    public Vector3? MoveTargetPosition { get; set; }

    public Quaternion? MoveTargetRotation { get; set; }

    public float AppliedDrag { get; set; } = -1f;

    public float AppliedAngularDrag { get; set; } = -1f;

    public float AppliedStep { get; set; }

    public bool IsDynamic => Component is { IsKinematic: false };

    public bool IsValid => Generation == World.Generation && Native.IsValid;

    /// <summary>The position of the rigid body's transform origin, from the body's pose.</summary>
    public Vector3 OriginPosition
    {
        get
        {
            var rotation = Native.Orientation.ToQ();
            return Native.Position.ToV() - Vector3.Transform(Com, rotation);
        }
    }

    public Vector3 LocalCenterOfMass
    {
        get
        {
            var t = Component!.Transform;
            var world = Native.Position.ToV();
            return t.InverseTransformPoint(world);
        }
    }

    public void MarkMassDirty()
    {
        if (IsValid)
        {
            World.RebuildBody(this);
        }
    }

    /// <summary>Gravity, damping, axis locks and continuous detection from the component.</summary>
    public void ApplySettings()
    {
        if (Component is not { } rb || !IsValid)
        {
            return;
        }
        Native.AffectedByGravity = rb.UseGravity;
        Native.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        Native.AllowedMotion = ToMotionAxes(rb.Constraints);
    }

    public void KinematicChanged()
    {
        if (Component is not { } rb || !IsValid)
        {
            return;
        }
        if (rb.IsKinematic)
        {
            Native.MotionType = MotionType.Kinematic;
            Native.Velocity = JVector.Zero;
            Native.AngularVelocity = JVector.Zero;
        }
        else
        {
            Native.MotionType = MotionType.Dynamic;
            Native.SetActivationState(true);
        }
        // A mesh collides as triangles on a kinematic body and as its hull on a dynamic one.
        World.RebuildBody(this);
    }

    public void SetVelocity(Vector3 v)
    {
        if (IsValid && Native.MotionType == MotionType.Dynamic)
        {
            Native.Velocity = v.ToJ();
            WakeIfMoving(v);
        }
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (IsValid && Native.MotionType == MotionType.Dynamic)
        {
            Native.AngularVelocity = w.ToJ();
            WakeIfMoving(w);
        }
    }

    /// <summary>Puts the body where its transform is now, keeping its velocity.</summary>
    public void TeleportToTransform()
    {
        if (Component is not { } rb || !IsValid)
        {
            return;
        }
        var t = rb.Transform;
        var rotation = t.Rotation;
        Native.Orientation = rotation.ToJ();
        Native.Position = (t.Position + Vector3.Transform(Com, rotation)).ToJ();
        WrittenPosition = t.Position;
        WrittenRotation = t.Rotation;
    }

    public void SetMoveTarget(Vector3? position, Quaternion? rotation)
    {
        if (position is { } p)
        {
            MoveTargetPosition = p;
        }
        if (rotation is { } r)
        {
            MoveTargetRotation = r;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (!IsDynamic || !IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                pendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                pendingVelocityChange += force;
                break;
        }
        hasPending = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode)
    {
        if (!IsDynamic || !IsFinite(torque))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                pendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                pendingAngularVelocityChange += torque;
                break;
        }
        hasPending = true;
    }

    /// <summary>Turns the forces gathered since the last step into velocity changes for the coming step of <paramref name="dt"/> seconds.</summary>
    public void ApplyPending(float dt)
    {
        if (!hasPending)
        {
            return;
        }
        hasPending = false;
        if (IsDynamic && IsValid)
        {
            var inverseMass = 1f / Component!.Mass;
            var dv = ((pendingForce * inverseMass) + pendingAcceleration) * dt + (pendingImpulse * inverseMass) + pendingVelocityChange;
            var angularMomentum = ((pendingTorque * dt) + pendingAngularImpulse).ToJ();
            var dw = JVector.Transform(in angularMomentum, in Native.Data.InverseInertiaWorld).ToV()
                + (pendingAngularAcceleration * dt) + pendingAngularVelocityChange;
            if (dv != Vector3.Zero || dw != Vector3.Zero)
            {
                Native.Velocity = (Native.Velocity.ToV() + dv).ToJ();
                Native.AngularVelocity = (Native.AngularVelocity.ToV() + dw).ToJ();
                if (!Native.IsActive)
                {
                    Native.SetActivationState(true);
                }
            }
        }
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>Forgets the forces, moves and drive gathered for a step that will not come (the body is switched off).</summary>
    public void ClearMotion()
    {
        hasPending = false;
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        MoveTargetPosition = null;
        MoveTargetRotation = null;
        Driven = false;
    }

    private void WakeIfMoving(Vector3 v)
    {
        if (v != Vector3.Zero && !Native.IsActive)
        {
            Native.SetActivationState(true);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }
}
