using System.Numerics;

namespace Ferngate.Engine;

public enum RigShape
{
    Box,

    /// <summary>Along the local Y axis; Size.Y is the full height, Size.X the diameter.</summary>
    Capsule,
    Sphere,

    /// <summary>Along the local Y axis; Size.Y is the height, Size.X the diameter.</summary>
    Cylinder,
}

/// <summary>
/// What to draw for a bone of a generated rig: a primitive in the bone's frame (offset and rotation local to
/// the bone), its size in metres before the bone's scale, and a colour as linear RGBA floats. The renderer
/// draws one primitive per marker; nothing else reads it.
/// </summary>
public sealed class RigVisual : Component
{
    public RigShape Shape;

    public Vector3 Size = new(0.1f, 0.1f, 0.1f);

    public Vector3 Offset;

    public Quaternion Rotation = Quaternion.Identity;

    public Vector4 Color = new(0.7f, 0.7f, 0.7f, 1f);
}

/// <summary>
/// Helpers for building rigs out of named empty objects: bones, the shapes marked on them, and the drawn
/// primitives those marks become. The humanoid here and any rig a game makes of its own are built with them.
/// </summary>
public static class RigBuilder
{
    /// <summary>An empty bone named <paramref name="name"/> under <paramref name="parent"/>, at that local position.</summary>
    public static Transform Bone(Transform parent, string name, float x, float y, float z)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go.Transform;
    }

    /// <summary>Marks <paramref name="bone"/> with a primitive to draw, in the bone's frame.</summary>
    public static RigVisual Visual(Transform bone, RigShape shape, Vector3 size, Vector3 offset, Vector4 color)
    {
        var v = bone.GameObject.AddComponent<RigVisual>();
        v.Shape = shape;
        v.Size = size;
        v.Offset = offset;
        v.Color = color;
        return v;
    }

    /// <summary>A capsule from the bone to where its child starts (<paramref name="toChild"/>, local), of the given thickness.</summary>
    public static RigVisual Limb(Transform bone, Vector3 toChild, float thickness, Vector4 color)
    {
        var length = toChild.Length();
        var v = Visual(bone, RigShape.Capsule, new Vector3(thickness, length + thickness, thickness), toChild * 0.5f, color);
        v.Rotation = Quat.FromToRotation(Vector3.UnitY, toChild);
        return v;
    }

    /// <summary>An opaque colour as linear RGBA floats.</summary>
    public static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>
    /// Gives every marked bone a drawn shape: a child object with the primitive's mesh and a lit material
    /// of the marker's colour, so that the rig is seen moving (no collider; bodies are the game's business).
    /// </summary>
    public static void Dress(GameObject root)
    {
        var materials = new Dictionary<Vector4, Material>();
        foreach (var visual in root.GetComponentsInChildren<RigVisual>(includeInactive: true))
        {
            var primitive = visual.Shape switch
            {
                RigShape.Sphere => PrimitiveType.Sphere,
                RigShape.Capsule => PrimitiveType.Capsule,
                _ => PrimitiveType.Cube,
            };
            var shape = Primitives.Create(primitive, visual.GameObject.Name + " (shape)", withCollider: false);
            shape.Layer = visual.GameObject.Layer;
            var t = shape.Transform;
            t.SetParent(visual.Transform, worldPositionStays: false);
            t.LocalPosition = visual.Offset;
            t.LocalRotation = visual.Rotation;
            // A capsule primitive is 2 high and 1 across; the marker gives the full height and the diameter.
            t.LocalScale = primitive == PrimitiveType.Capsule
                ? new Vector3(visual.Size.X, visual.Size.Y * 0.5f, visual.Size.Z)
                : visual.Size;
            if (!materials.TryGetValue(visual.Color, out var material))
            {
                material = new Material { Color = new Color(visual.Color.X, visual.Color.Y, visual.Color.Z, visual.Color.W) };
                materials[visual.Color] = material;
            }
            shape.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        }
    }
}
