using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// Hands a scene's static colliders to the navigation baker: boxes as boxes, meshes as triangles, terrain
/// as its height field, and round shapes as their bounding boxes. Triggers and moving bodies are left out.
/// </summary>
internal sealed class PhysicsNavSources : INavMeshSourceProvider
{
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> all = [];

    public void CollectSources(Scene scene, List<NavMeshSource> sources)
    {
        colliders.Clear();
        foreach (var root in scene.GetRootGameObjects())
        {
            root.GetComponentsInChildren(all);
            colliders.AddRange(all);
        }
        if (colliders.Count > 0)
        {
            // Round shapes are read from the world's boxes, which follow a moved collider only at the next step;
            // a scene that places its props while waking is baked right after, so bring the world up to date.
            PhysicsWorld.Current.SyncTransformsNow();
        }
        foreach (var c in colliders)
        {
            if (c.Enabled && !c.IsTrigger && c.AttachedRigidbody is not { IsKinematic: false } && c is not WheelCollider
                && ToSource(c) is { } source)
            {
                sources.Add(source);
            }
        }
    }

    private static NavMeshSource? ToSource(Collider collider)
    {
        var t = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
                return NavMeshSource.Box(Matrix4x4.CreateTranslation(box.Center) * t.LocalToWorldMatrix, box.Size);
            case MeshCollider { SharedMesh: { } mesh }:
                return NavMeshSource.Triangles(mesh.Vertices.ToArray(), mesh.Triangles.ToArray(), t.LocalToWorldMatrix);
            case TerrainCollider { TerrainData: { } field }:
                var heights = new float[field.Resolution * field.Resolution];
                for (var z = 0; z < field.Resolution; z++)
                {
                    for (var x = 0; x < field.Resolution; x++)
                    {
                        heights[(z * field.Resolution) + x] = field.GetHeight(x, z);
                    }
                }
                var nav = new NavHeightField(field.Size.X, field.Size.Z, field.Resolution, field.Resolution, heights);
                return NavMeshSource.HeightField(nav, t.Position);
            case MeshCollider or TerrainCollider:
                return null;
            default:
                var bounds = collider.Bounds;
                return NavMeshSource.Box(bounds.Center, bounds.Size, Quaternion.Identity);
        }
    }
}
