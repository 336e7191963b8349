using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and colours. A triangle's front
/// face is the side from which its corners run clockwise; <see cref="RecalculateNormals"/> points the
/// normals out of that side. Array getters return copies; assign the array back to change the mesh.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int[] triangles = [];
    private Bounds bounds;

    public Mesh()
    {
    }

    public Mesh(string name) => Name = name;

    /// <summary>Rises on every change, so the backend knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A coarser stand-in drawn instead beyond the quality level's detail distance
    /// (<see cref="QualitySettings.LowDetailDistance"/>); null to always draw this mesh. The stand-in may
    /// have one of its own, drawn beyond <see cref="QualitySettings.CoarseDetailDistance"/>.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>Set for meshes that change often (trails, generated ribbons).</summary>
    public bool IsDynamic { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            vertices = value is null ? [] : (Vector3[])value.Clone();
            RecalculateBounds();
            Touch();
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set
        {
            normals = value is null ? [] : (Vector3[])value.Clone();
            Touch();
        }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set
        {
            uv = value is null ? [] : (Vector2[])value.Clone();
            Touch();
        }
    }

    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set
        {
            colors = value is null ? [] : (Color[])value.Clone();
            Touch();
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set => SetTriangles(value);
    }

    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    // The backend reads these without copying.
    internal ReadOnlySpan<Vector3> VertexData => vertices;

    internal ReadOnlySpan<Vector3> NormalData => normals;

    internal ReadOnlySpan<Vector2> UvData => uv;

    internal ReadOnlySpan<Color> ColorData => colors;

    internal ReadOnlySpan<int> TriangleData => triangles;

    /// <summary>Public read access for drawing code outside the engine, without copies.</summary>
    public MeshData Data => new(this);

    public void SetVertices(IReadOnlyList<Vector3> list) => Vertices = [.. list];

    public void SetNormals(IReadOnlyList<Vector3> list) => Normals = [.. list];

    public void SetUVs(IReadOnlyList<Vector2> list) => Uv = [.. list];

    public void SetColors(IReadOnlyList<Color> list) => Colors = [.. list];

    public void SetTriangles(IReadOnlyList<int>? list)
    {
        var copy = list is null ? [] : list.ToArray();
        if (copy.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': triangle indices come in threes, got {copy.Length}.");
        }
        foreach (var index in copy)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': triangle index {index} is outside the {vertices.Length} vertices.");
            }
        }
        triangles = copy;
        Touch();
    }

    public void MarkDynamic() => IsDynamic = true;

    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        triangles = [];
        bounds = default;
        Touch();
    }

    /// <summary>Smooth normals: each vertex takes the area-weighted face normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Vec3.Normalized(result[i]);
        }
        normals = result;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    private void Touch() => Version++;

    /// <summary>A mesh from arrays, with bounds, and normals computed when none are given.</summary>
    public static Mesh Create(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        var mesh = new Mesh(name) { Vertices = vertices };
        mesh.SetTriangles(triangles);
        if (uv is not null)
        {
            mesh.Uv = uv;
        }
        if (colors is not null)
        {
            mesh.Colors = colors;
        }
        if (normals is not null)
        {
            mesh.Normals = normals;
        }
        else
        {
            mesh.RecalculateNormals();
        }
        return mesh;
    }
}

/// <summary>A copy-free view of a mesh's arrays for the drawing backend.</summary>
public readonly ref struct MeshData
{
    private readonly Mesh mesh;

    internal MeshData(Mesh mesh) => this.mesh = mesh;

    public ReadOnlySpan<Vector3> Vertices => mesh.VertexData;

    public ReadOnlySpan<Vector3> Normals => mesh.NormalData;

    public ReadOnlySpan<Vector2> Uv => mesh.UvData;

    public ReadOnlySpan<Color> Colors => mesh.ColorData;

    public ReadOnlySpan<int> Triangles => mesh.TriangleData;
}
