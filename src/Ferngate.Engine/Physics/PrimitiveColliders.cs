/*
 * Turns a box, sphere or capsule described by plain local-space numbers into the one physics shape
 * that stands for it. Setters store the new value and then call ShapeChanged. PhysicsWorld calls
 * BuildShapes with a frame whose scale sizes the shape, while frame.Place gets the unscaled centre
 * and a turn. Volume, BuildShapes and SingleShapePlacement must agree on size, centre and turn, so
 * a change to one usually needs the same change in the others.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ferngate.Engine;

/// <summary>A box by centre and size in the object's local space (scaled by the transform).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>
    /// PhysicsWorld then sets the shape aside when it is removed and puts the same one back if the
    /// shape version, world generation and frame still match, instead of building it again.
    /// </summary>
    internal override bool KeepsSpareShapes => true;

    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCentre => center;

    /// <summary>
    /// No minimum applies here: a box with one zero side has volume 0, though BuildShapes still
    /// gives it a thin shape.
    /// </summary>
    internal override float Volume(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        // The scale may be negative on a mirrored object, so the product is made positive again.
        // The floor keeps a flat box solid: size (1, 0, 1) at scale 1 becomes 1 × 0.0001 × 1.
        var s = Vector3.Max(Vector3.Abs(size * frame.Scale), new Vector3(1e-4f));
        into.Add(frame.Place(new BoxShape(s.X, s.Y, s.Z), center, Quaternion.Identity));
    }

    /// <summary>
    /// Must report the same offset and turn that BuildShapes hands to frame.Place.
    /// </summary>
    internal override bool SingleShapePlacement(out Vector3 offset, out Quaternion turn)
    {
        offset = center;
        turn = Quaternion.Identity;
        return true;
    }
}

/// <summary>A sphere by centre and radius; the radius grows with the largest axis of the scale.</summary>
public sealed class SphereCollider : Collider
{
    internal override bool KeepsSpareShapes => true;

    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = Math.Abs(value);
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCentre => center;

    /// <summary>
    /// Uses the same scaled radius as BuildShapes, but without its floor: radius 0.5 at scale (1,
    /// 2, 3) gives 1.5.
    /// </summary>
    internal override float Volume(Vector3 scale)
    {
        var r = radius * MaxAbs(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into) =>
        into.Add(frame.Place(new SphereShape(Math.Max(radius * MaxAbs(frame.Scale), 1e-4f)), center, Quaternion.Identity));

    internal override bool SingleShapePlacement(out Vector3 offset, out Quaternion turn)
    {
        offset = center;
        turn = Quaternion.Identity;
        return true;
    }
}

/// <summary>
/// A capsule by centre, radius, total height (caps included) and axis: <see cref="Direction"/> 0 = X, 1 = Y, 2 = Z.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    internal override bool KeepsSpareShapes => true;

    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private float radius = 0.5f;

    [SerializeField]
    private float height = 2f;

    [SerializeField]
    private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = Math.Abs(value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = Math.Abs(value);
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // The cast wraps negative numbers to huge ones (-1 becomes 4294967295), so one
            // comparison rejects both ends, before the field is touched.
            if ((uint)value > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Capsule axis of '{Name}' must be 0 (X), 1 (Y) or 2 (Z).");
            }
            direction = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCentre => center;

    /// <summary>
    /// A cylinder between the caps plus one full sphere for the two of them. With the defaults at
    /// scale 1, r = 0.5 and h = 2 give 0.785 + 0.524, about 1.309.
    /// </summary>
    internal override float Volume(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return MathF.PI * r * r * (h - (2f * r)) + (4f / 3f * MathF.PI * r * r * r);
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var (r, h) = Scaled(frame.Scale);
        // The library's capsule takes the length of the straight part, not the total height, so
        // both caps come off: height 2 with radius 0.5 passes 1.
        into.Add(frame.Place(new CapsuleShape(Math.Max(r, 1e-4f), Math.Max(h - (2f * r), 0f)), center, AxisTurn));
    }

    internal override bool SingleShapePlacement(out Vector3 offset, out Quaternion turn)
    {
        offset = center;
        turn = AxisTurn;
        return true;
    }

    // The library's capsule runs along its Y axis.
    private Quaternion AxisTurn => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// The axis scale stretches the height and the larger of the other two the radius. The height
    /// never falls below two radii, so the straight part can't turn negative: the defaults at scale
    /// (2, 1, 3) give radius 1.5 and height 3, in effect a sphere.
    /// </summary>
    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var (along, across) = direction switch
        {
            0 => (s.X, Math.Max(s.Y, s.Z)),
            2 => (s.Z, Math.Max(s.X, s.Y)),
            _ => (s.Y, Math.Max(s.X, s.Z)),
        };
        var r = radius * across;
        return (r, Math.Max(height * along, 2f * r));
    }
}
