using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

/// <summary>Where a collider's shapes sit inside the body that carries them.</summary>
internal readonly record struct ShapeFrame(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool OnMovingBody)
{
    /// <summary>Places a shape built around its own origin at <paramref name="localOffset"/> of the collider, turned by <paramref name="localTurn"/>.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 localOffset, Quaternion localTurn)
    {
        var (position, rotation) = Pose(localOffset, localTurn);
        if (position == Vector3.Zero && rotation == Quaternion.Identity)
        {
            return shape;
        }
        return new TransformedShape(shape, position.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    /// <summary>Moves a shape <see cref="Place"/> made to where this frame puts it, keeping the shape itself.</summary>
    public void Replace(TransformedShape placed, Vector3 localOffset, Quaternion localTurn)
    {
        var (position, rotation) = Pose(localOffset, localTurn);
        placed.Translation = position.ToJ();
        placed.Transformation = JMatrix.CreateFromQuaternion(rotation.ToJ());
    }

    private (Vector3 Position, Quaternion Rotation) Pose(Vector3 localOffset, Quaternion localTurn) =>
        (Position + Vector3.Transform(localOffset * Scale, Rotation), Rotation * localTurn);

    /// <summary>A point of the collider's local space in the body's space.</summary>
    public Vector3 ToBody(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);
}

/// <summary>
/// The shape of an object for the physics world. A collider without a rigid body above it is static; moving
/// its object moves it (it turns kinematic underneath the first time). Under a rigid body it is part of that body.
/// Disabling it, or deactivating its object, takes it out of the world at once without exit events; its shapes are
/// kept aside, so that switching it on again (a pooled object taken again) puts them back without building anew.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField]
    private bool isTrigger;

    [SerializeField]
    private PhysicMaterial? material;

    internal PhysicsBody? Host;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal bool Registered;

    /// <summary>Switched off with its host and shapes kept aside, out of the step, the contacts and the queries.</summary>
    internal bool Parked;

    /// <summary>Its size or kind changed while it was switched off: the kept shapes are out of date.</summary>
    internal bool ParkedShapesStale;
    internal int Generation;
    internal int PairCount;
    internal int TriggerIndex = -1;

    /// <summary>The collider's pose inside its rigid body when it sits on another object (compound bodies).</summary>
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;
    internal Vector3 BuiltScale;

    /// <summary>Counts changes of size, centre or kind, so that shapes built before one are known to be out of date.</summary>
    internal int ShapeVersion;

    /// <summary>
    /// Shapes taken off a body that stays on (the collider switched off, or the body rebuilt), kept with the frame and
    /// version they were built for: switched on again unchanged, the collider puts them back rather than building anew.
    /// </summary>
    internal readonly List<RigidBodyShape> SpareShapes = new(1);
    internal ShapeFrame SpareFrame;
    internal ShapeFrame BuiltFrame;
    internal int SpareVersion = -1;
    internal int BuiltVersion;
    internal int SpareGeneration = -1;

    /// <summary>Whether shapes of this kind are worth keeping aside; a mesh's may follow data changed in place.</summary>
    internal virtual bool KeepsSpareShapes => false;

    /// <summary>A trigger reports overlaps through the trigger hooks and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The surface material; null uses the default (friction 0.6, no bounce). Shared, never copied.</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            PhysicMaterial.Touch();
        }
    }

    /// <summary>The same as <see cref="SharedMaterial"/>: materials are not copied per collider.</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set => SharedMaterial = value;
    }

    internal PhysicMaterial EffectiveMaterial => material ?? PhysicMaterial.Default;

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Parked ? null : Host?.Component;

    /// <summary>The world box around the collider; empty at the transform's position when it is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0 || Parked)
            {
                return new Bounds(IsAttached ? Transform.Position : Vector3.Zero, Vector3.Zero);
            }
            var box = Shapes[0].WorldBoundingBox;
            for (var i = 1; i < Shapes.Count; i++)
            {
                var other = Shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(in box, in other, out box);
            }
            return box.ToBounds();
        }
    }

    internal Transform OwnerTransform => AttachedRigidbody?.Transform ?? Transform;

    /// <summary>Casts a ray against this collider only (triggers included).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (Parked)
        {
            return false;
        }
        var origin = ray.Origin.ToJ();
        var direction = ray.Direction.ToJ();
        var best = float.PositiveInfinity;
        foreach (var shape in Shapes)
        {
            if (PhysicsQueries.RayShape(shape, in origin, in direction, out var normal, out var lambda) && lambda > 0f && lambda <= maxDistance && lambda < best)
            {
                best = lambda;
                hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = normal.ToV(), Distance = lambda, Collider = this };
            }
        }
        return hit.Collider is not null;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (Host is null || Parked || Shapes.Count == 0)
        {
            return position;
        }
        var point = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var orientation = Host.Native.Orientation;
        var bodyPosition = Host.Native.Position;
        var at = position.ToJ();
        var best = position;
        var bestDistance = float.PositiveInfinity;
        foreach (var shape in Shapes)
        {
            var s = shape;
            if (!NarrowPhase.Distance(in point, in s, in identity, in orientation, in at, in bodyPosition, out _, out var onShape, out _, out var distance))
            {
                return position;
            }
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape.ToV();
            }
        }
        return best;
    }

    /// <summary>
    /// Builds the physics shapes of this switched-off collider now (at load), so that switching it on later (a body
    /// that falls dead) builds nothing in play. Does nothing for one that is on, already built, or under a rigid body.
    /// </summary>
    public void Prebuild()
    {
        if (!Enabled)
        {
            PhysicsWorld.Current.Prebuild(this);
        }
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Current.AddCollider(this);

    protected internal sealed override void OnDisable() => PhysicsWorld.Current.RemoveCollider(this);

    protected internal override void OnAfterDeserialize() => ShapeChanged();

    internal override void OnComponentDestroyed()
    {
        if (Parked)
        {
            PhysicsWorld.Current.DropParked(this);
        }
    }

    /// <summary>Adds the physics shapes of this collider, placed by <paramref name="frame"/>, to <paramref name="into"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>
    /// Where the one shape of a collider sits in its own space, for colliders whose shape only moves when the collider
    /// moves inside its body (its size follows the scale alone); false for the others.
    /// </summary>
    internal virtual bool SingleShapePlacement(out Vector3 offset, out Quaternion turn)
    {
        offset = Vector3.Zero;
        turn = Quaternion.Identity;
        return false;
    }

    /// <summary>The solid volume for the centre of mass; zero for shapes that carry no mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>The collider's own centre in its local space.</summary>
    internal abstract Vector3 LocalCentre { get; }

    /// <summary>Size, centre or kind changed: rebuild the shapes in the world.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        if (Registered)
        {
            PhysicsWorld.Current.RebuildCollider(this);
        }
        else if (Parked)
        {
            ParkedShapesStale = true;
        }
    }

    internal static float MaxAbs(Vector3 v) => Math.Max(Math.Abs(v.X), Math.Max(Math.Abs(v.Y), Math.Abs(v.Z)));
}
