using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// A moving upright cylinder that agents keep out of, such as a character that walks by physics rather than on
/// the mesh. It does not cut the mesh: paths still run through it; agents steer round it as they do round each
/// other, and a step never ends inside it (they stop at its rim instead).
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private Vector3 center;

    /// <summary>Radius on the ground, in the object's own scale-free metres.</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }

    public float Height
    {
        get => height;
        set => height = MathF.Max(0f, value);
    }

    /// <summary>Offset of the cylinder's base centre from the object's position, in world axes.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    internal Vector3 Base => Transform.Position + Center;

    protected internal override void OnEnable() => NavigationModule.Current.AddObstacle(this);

    protected internal override void OnDisable() => NavigationModule.Existing?.RemoveObstacle(this);
}
