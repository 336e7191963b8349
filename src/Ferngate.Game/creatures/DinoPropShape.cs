/*
 * Gives the object a mesh and a collider as it wakes, each only where none is present, so a copy
 * that already carries them gets no second set.
 */
namespace Ferngate.Game;

/// <summary>
/// A built-in shape drawn on this object, with its collider if asked: eggs, nests and the yard's ground,
/// walls and rocks are made of these in content files.
/// </summary>
public sealed class DinoPropShape : Behaviour
{
    public PrimitiveType shape = PrimitiveType.Cube;

    public Color color = new(0.6f, 0.6f, 0.6f);

    public bool lit = true;

    public bool solid = true;

    public bool trigger;

    protected override void Awake()
    {
        if (GetComponent<MeshFilter>() is null)
        {
            GameObject.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(shape);
            GameObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit ? ShaderKind.Lit : ShaderKind.Unlit) { Color = color };
        }
        // The trigger setting reaches only a collider added here; one already on the object keeps
        // its own.
        if (solid && GetComponent<Collider>() is null)
        {
            AddCollider().IsTrigger = trigger;
        }
    }

    private Collider AddCollider()
    {
        switch (shape)
        {
            case PrimitiveType.Sphere:
                var sphere = GameObject.AddComponent<SphereCollider>();
                sphere.Radius = 0.5f;
                return sphere;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                // Cylinders share the capsule, so their collider has rounded ends: height 2 less
                // two radii of 0.5 leaves a straight middle of 1.
                var capsule = GameObject.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                return capsule;
            case PrimitiveType.Plane:
                // A thin box stands in for the flat sheet, 10 by 10 before the object's scale
                // applies.
                var plane = GameObject.AddComponent<BoxCollider>();
                plane.Size = new Vector3(10f, 0.01f, 10f);
                return plane;
            default:
                return GameObject.AddComponent<BoxCollider>();
        }
    }
}
