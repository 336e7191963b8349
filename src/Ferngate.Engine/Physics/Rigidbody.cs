using System.Numerics;

namespace Ferngate.Engine;

/// <summary>How a force or torque changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the physics step: the change depends on mass.</summary>
    Force = 0,

    /// <summary>An acceleration over the physics step, whatever the mass.</summary>
    Acceleration = 5,

    /// <summary>A momentary push in newton-seconds: the change depends on mass.</summary>
    Impulse = 1,

    /// <summary>A momentary change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}

/// <summary>Axes along or about which a body may not move, in world space.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>
/// Puts an object under the physics world: the colliders on it and on children without a body of their own
/// form its shape, forces move it, and after each physics step its transform follows the body. A kinematic
/// body follows its transform instead (moved by code or animation) and pushes dynamic bodies out of the way.
/// Velocities are world space; angular ones in radians per second. Forces of every mode are gathered and act in
/// the next physics step. Disabling the component takes the body out of the world; its colliders turn static.
/// Deactivating its object keeps the body and its colliders' shapes aside until the object comes on again.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField]
    private float mass = 1f;

    [SerializeField]
    private float drag;

    [SerializeField]
    private float angularDrag = 0.05f;

    [SerializeField]
    private bool useGravity = true;

    [SerializeField]
    private bool isKinematic;

    [SerializeField]
    private RigidbodyConstraints constraints;

    [SerializeField]
    private float maxAngularVelocity = 7f;

    [SerializeField]
    private CollisionDetectionMode collisionDetectionMode;

    // Kept as scene data so that a copy of a prefab's body keeps what the prefab set.
    [SerializeField]
    private Vector3 centerOfMass;

    [SerializeField]
    private bool customCenterOfMass;

    [SerializeField]
    private float inertiaScale = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsBody? Body;

    /// <summary>The body kept aside while the object is switched off, to be put back when it comes on again.</summary>
    internal PhysicsBody? ParkedBody;

    public float Mass
    {
        get => mass;
        set
        {
            // Game code sets the same mass every step; rebuilding the body for it is work and garbage.
            var m = Math.Max(value, 1e-7f);
            if (m == mass)
            {
                return;
            }
            mass = m;
            Body?.MarkMassDirty();
        }
    }

    /// <summary>Linear damping per second: each step keeps 1 / (1 + drag × step) of the velocity.</summary>
    public float Drag
    {
        get => drag;
        set => drag = Math.Max(value, 0f);
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = Math.Max(value, 0f);
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Body?.ApplySettings();
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }
            isKinematic = value;
            Body?.KinematicChanged();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>The spin is capped to this many radians per second after each step.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = Math.Max(value, 0f);
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>The centre of mass in the object's local space; computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => Body is null ? centerOfMass : Body.LocalCenterOfMass;
        set
        {
            centerOfMass = value;
            customCenterOfMass = true;
            Body?.MarkMassDirty();
        }
    }

    /// <summary>
    /// Multiplies the inertia tensor computed from the colliders: above 1 the body is slower to turn, as a long car
    /// with its weight at the ends is.
    /// </summary>
    public float InertiaScale
    {
        get => inertiaScale;
        set
        {
            var s = float.IsFinite(value) ? Math.Max(value, 1e-4f) : 1f;
            if (s == inertiaScale)
            {
                return;
            }
            inertiaScale = s;
            Body?.MarkMassDirty();
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        Body?.MarkMassDirty();
    }

    internal bool HasCustomCenterOfMass => customCenterOfMass;

    internal Vector3 CustomCenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass => Body?.Native.Position.ToV() ?? Transform.TransformPoint(centerOfMass);

    public Vector3 Velocity
    {
        get => Body?.Native.Velocity.ToV() ?? velocity;
        set
        {
            velocity = value;
            Body?.SetVelocity(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body?.Native.AngularVelocity.ToV() ?? angularVelocity;
        set
        {
            angularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>The body's position (the transform's, for the body's own origin); setting it teleports.</summary>
    public Vector3 Position
    {
        get => Body?.OriginPosition ?? Transform.Position;
        set
        {
            Transform.Position = value;
            Body?.TeleportToTransform();
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Native.Orientation.ToQ() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Body?.TeleportToTransform();
        }
    }

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Body?.AddForce(force, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Body?.AddTorque(torque, mode);

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque given in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null)
        {
            return;
        }
        Body.AddForce(force, mode);
        Body.AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> (moved down by <paramref name="upwardsModifier"/>, which lifts
    /// the push), applied at the centre of mass, fading linearly to nothing at <paramref name="explosionRadius"/>
    /// (0: no fading). Bodies beyond the radius are untouched.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body is null)
        {
            return;
        }
        var from = explosionPosition - (Vec3.Up * upwardsModifier);
        var offset = WorldCenterOfMass - from;
        var distance = offset.Length();
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }
        var falloff = explosionRadius > 0f ? 1f - (distance / explosionRadius) : 1f;
        var direction = distance > 1e-6f ? offset / distance : Vec3.Up;
        Body.AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>The velocity of the body at a world point (spin included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next physics step. A kinematic body travels there
    /// (pushing what is in the way) and its transform follows; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position) => Body?.SetMoveTarget(position, null);

    public void MoveRotation(Quaternion rotation) => Body?.SetMoveTarget(null, Quaternion.Normalize(rotation));

    public void Sleep() => Body?.Native.SetActivationState(false);

    public void WakeUp() => Body?.Native.SetActivationState(true);

    public bool IsSleeping() => Body is not null && !Body.Native.IsActive;

    protected internal sealed override void OnEnable() => PhysicsWorld.Current.AddRigidbody(this);

    protected internal sealed override void OnDisable() => PhysicsWorld.Current.RemoveRigidbody(this);

    internal override void OnComponentDestroyed()
    {
        if (ParkedBody is not null)
        {
            PhysicsWorld.Current.DropParked(this);
        }
    }

    protected internal override void OnAfterDeserialize()
    {
        mass = Math.Max(mass, 1e-7f);
        if (Body is not null)
        {
            Body.ApplySettings();
            Body.MarkMassDirty();
        }
    }
}
