namespace Ferngate.Game;

/// <summary>A yard prop: a lit primitive of a size and colour, solid unless told otherwise (static colliders bake the navigation mesh).</summary>
public class SoldierYardBlock : Behaviour
{
    public PrimitiveType shape = PrimitiveType.Cube;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public Color color = new(0.6f, 0.6f, 0.6f);
    public bool solid = true;

    protected override void Awake()
    {
        var look = Primitives.Create(shape, Name + " (look)", withCollider: false);
        look.Transform.SetParent(Transform, worldPositionStays: false);
        look.Transform.LocalPosition = offset;
        look.Transform.LocalScale = shape == PrimitiveType.Capsule ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        look.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = color };
        if (solid && GetComponent<Collider>() is null)
        {
            var box = GameObject.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = offset;
        }
    }
}
