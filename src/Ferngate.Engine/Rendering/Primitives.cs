using System.Numerics;

namespace Ferngate.Engine;

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}

/// <summary>The built-in shapes, sized as game code expects: unit cube, sphere of diameter 1, capsule and cylinder 2 high, plane 10 × 10 facing up, quad 1 × 1 facing −Z.</summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = [];

    /// <summary>The shared mesh of a shape; do not change it (take a copy through <see cref="MeshFilter.Mesh"/>).</summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(type, out var mesh))
            {
                mesh = Build(type);
                // Round shapes thin out twice with distance; far off, fog and size hide the facets.
                mesh.LowDetail = type switch
                {
                    PrimitiveType.Sphere => WithStandIn(Sphere(10, 5), Sphere(6, 3)),
                    PrimitiveType.Capsule => WithStandIn(Capsule(10, 2), Capsule(6, 2)),
                    PrimitiveType.Cylinder => WithStandIn(Cylinder(8), Cylinder(6)),
                    _ => null,
                };
                Shared[type] = mesh;
            }
            return mesh;
        }
    }

    private static Mesh WithStandIn(Mesh mesh, Mesh standIn)
    {
        mesh.LowDetail = standIn;
        return mesh;
    }

    /// <summary>An object with the shape's mesh filter, a lit renderer and, unless asked not to, the matching collider.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null, bool withCollider = true)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().SharedMesh = GetMesh(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = Material.Default;
        if (withCollider)
        {
            AddCollider(go, type);
        }
        return go;
    }

    private static void AddCollider(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                break;
            default:
                var mesh = GetMesh(type);
                go.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
                break;
        }
    }

    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        // Enough segments for a smooth outline at arm's length; the renderer here is bound by vertices.
        PrimitiveType.Sphere => Sphere(16, 8),
        PrimitiveType.Capsule => Capsule(16, 4),
        PrimitiveType.Cylinder => Cylinder(16),
        PrimitiveType.Plane => Plane(10),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static Mesh Cube()
    {
        var b = new MeshBuilder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? new Vector3(0f, 0f, n.Y) : Vector3.UnitY;
            // Seen from outside the viewer looks along −n; in this space Cross(up, forward) is right.
            var right = Vector3.Cross(up, -n);
            var c = n * 0.5f;
            b.AddQuad(c - (right * 0.5f) - (up * 0.5f), c - (right * 0.5f) + (up * 0.5f), c + (right * 0.5f) + (up * 0.5f), c + (right * 0.5f) - (up * 0.5f), n);
        }
        return b.ToMesh("Cube");
    }

    private static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    private static Mesh Plane(int cells)
    {
        var b = new MeshBuilder();
        var n = cells + 1;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = x / (float)cells;
                var v = z / (float)cells;
                b.AddVertex(new Vector3((u - 0.5f) * 10f, 0f, (v - 0.5f) * 10f), Vector3.UnitY, new Vector2(u, v));
            }
        }
        b.AddGridTriangles(0, n, n, Vector3.UnitY);
        return b.ToMesh("Plane");
    }

    private static Mesh Sphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, segments, 0, rings, rings, 0.5f, 0f);
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// Rings <paramref name="from"/>..<paramref name="to"/> of a sphere of <paramref name="rings"/>, moved up by
    /// <paramref name="shift"/>. A pole is one vertex with a fan round it: a ring of copies there only adds
    /// vertices to a triangle-bound renderer.
    /// </summary>
    private static void AddSphereBand(MeshBuilder b, int segments, int from, int to, int rings, float radius, float shift)
    {
        var up = new Vector3(0f, shift, 0f);
        var top = from == 0 ? b.AddVertex((Vector3.UnitY * radius) + up, Vector3.UnitY, new Vector2(0.5f, 1f)) : -1;
        var first = Math.Max(from, 1);
        var last = to == rings ? rings - 1 : to;
        var start = b.Count;
        for (var r = first; r <= last; r++)
        {
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex((n * radius) + up, n, new Vector2(s / (float)segments, 1f - (r / (float)rings)));
            }
        }
        b.AddGridTriangles(start, segments + 1, last - first + 1, null);
        if (top >= 0)
        {
            for (var s = 0; s < segments; s++)
            {
                b.AddTriangleFacing(top, start + s, start + s + 1, null);
            }
        }
        if (to == rings)
        {
            var bottom = b.AddVertex((-Vector3.UnitY * radius) + up, -Vector3.UnitY, new Vector2(0.5f, 0f));
            var row = start + ((last - first) * (segments + 1));
            for (var s = 0; s < segments; s++)
            {
                b.AddTriangleFacing(bottom, row + s, row + s + 1, null);
            }
        }
    }

    private static Mesh Capsule(int segments, int halfRings)
    {
        var b = new MeshBuilder();
        var rings = halfRings * 2;
        // The upper half ends on the equator moved up, the lower half starts on it moved down; both rows carry
        // the side's normals, so the side is the strip between them.
        AddSphereBand(b, segments, 0, halfRings, rings, 0.5f, 0.5f);
        var equator = b.Count - (segments + 1);
        AddSphereBand(b, segments, halfRings, rings, rings, 0.5f, -0.5f);
        b.AddGridTriangles(equator, segments + 1, 2, null);
        return b.ToMesh("Capsule");
    }

    private static Mesh Cylinder(int segments)
    {
        var b = new MeshBuilder();
        AddSide(b, segments, 1f, -1f, 0.5f);
        AddCap(b, segments, 1f, 0.5f, Vector3.UnitY);
        AddCap(b, segments, -1f, 0.5f, -Vector3.UnitY);
        return b.ToMesh("Cylinder");
    }

    private static void AddSide(MeshBuilder b, int segments, float top, float bottom, float radius)
    {
        var start = b.Count;
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? top : bottom;
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                b.AddVertex((n * radius) + new Vector3(0f, y, 0f), n, new Vector2(s / (float)segments, 1f - row));
            }
        }
        b.AddGridTriangles(start, segments + 1, 2, null);
    }

    private static void AddCap(MeshBuilder b, int segments, float y, float radius, Vector3 normal)
    {
        // A fan from the first rim vertex: no centre vertex needed for a flat disc.
        var first = b.Count;
        for (var s = 0; s < segments; s++)
        {
            var phi = 2f * MathF.PI * s / segments;
            var p = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            b.AddVertex((p * radius) + new Vector3(0f, y, 0f), normal, new Vector2((p.X * 0.5f) + 0.5f, (p.Z * 0.5f) + 0.5f));
        }
        for (var s = 1; s + 1 < segments; s++)
        {
            b.AddTriangleFacing(first, first + s, first + s + 1, normal);
        }
    }
}

/// <summary>Collects vertices and triangles; every triangle is wound so that its front faces outwards.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> triangles = [];

    public int Count => vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    /// <summary>Corners clockwise as seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var i = AddVertex(a, normal, new Vector2(0f, 0f));
        AddVertex(b, normal, new Vector2(0f, 1f));
        AddVertex(c, normal, new Vector2(1f, 1f));
        AddVertex(d, normal, new Vector2(1f, 0f));
        triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    /// <summary>Adds the triangle with its front towards <paramref name="outward"/> (the vertex normals when null).</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3? outward)
    {
        var facing = outward ?? (normals[a] + normals[b] + normals[c]);
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (n.LengthSquared() < 1e-14f)
        {
            // Degenerate (a pole of a sphere): nothing to draw.
            return;
        }
        if (Vector3.Dot(n, facing) >= 0f)
        {
            triangles.AddRange([a, b, c]);
        }
        else
        {
            triangles.AddRange([a, c, b]);
        }
    }

    /// <summary>Two triangles per cell of a grid of vertices laid out row after row.</summary>
    public void AddGridTriangles(int start, int columns, int rows, Vector3? outward)
    {
        for (var r = 0; r + 1 < rows; r++)
        {
            for (var c = 0; c + 1 < columns; c++)
            {
                var i0 = start + (r * columns) + c;
                var i1 = i0 + 1;
                var i2 = i0 + columns;
                var i3 = i2 + 1;
                AddTriangleFacing(i0, i2, i1, outward);
                AddTriangleFacing(i1, i2, i3, outward);
            }
        }
    }

    public Mesh ToMesh(string name) => Mesh.Create(name, [.. vertices], [.. triangles], [.. normals], [.. uvs]);
}
