using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

/// <summary>
/// Triangle data for a mesh collider: vertex positions and three indices per triangle. A triangle's front
/// face is the one from which its corners run clockwise; rays hit front faces only.
/// </summary>
public sealed class CollisionMesh : EngineObject
{
    private Vector3[] vertices = [];
    private int[] triangles = [];

    public CollisionMesh()
    {
    }

    public CollisionMesh(Vector3[] vertices, int[] triangles, string name = "")
    {
        Name = name;
        SetData(vertices, triangles);
    }

    public ReadOnlySpan<Vector3> Vertices => vertices;

    public ReadOnlySpan<int> Triangles => triangles;

    /// <summary>Goes up on every change; colliders using the mesh rebuild when it differs from what they built.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the data (both arrays are copied).</summary>
    public void SetData(Vector3[] newVertices, int[] newTriangles)
    {
        ArgumentNullException.ThrowIfNull(newVertices);
        ArgumentNullException.ThrowIfNull(newTriangles);
        if (newTriangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Collision mesh '{Name}': {newTriangles.Length} triangle indices is not a multiple of 3.", nameof(newTriangles));
        }
        for (var i = 0; i < newTriangles.Length; i++)
        {
            if ((uint)newTriangles[i] >= (uint)newVertices.Length)
            {
                throw new ArgumentException(
                    $"Collision mesh '{Name}': triangle index {i} is {newTriangles[i]}, but there are {newVertices.Length} vertices.", nameof(newTriangles));
            }
        }
        vertices = (Vector3[])newVertices.Clone();
        triangles = (int[])newTriangles.Clone();
        Version++;
    }

    internal Bounds LocalBounds()
    {
        if (vertices.Length == 0)
        {
            return default;
        }
        var b = new Bounds(vertices[0], Vector3.Zero);
        foreach (var v in vertices)
        {
            b.Encapsulate(v);
        }
        return b;
    }
}

/// <summary>
/// A collider from triangles. Static or on a kinematic body it collides as the triangles themselves; when
/// <see cref="Convex"/> is set or it sits on a dynamic body it collides as the convex hull of its vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField]
    private CollisionMesh? sharedMesh;

    [SerializeField]
    private bool convex;

    private int builtVersion = -1;

    public CollisionMesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            ShapeChanged();
        }
    }

    public bool Convex
    {
        get => convex;
        set
        {
            convex = value;
            ShapeChanged();
        }
    }

    /// <summary>Uses these vertices and triangles (copied) as this collider's own mesh.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles) => SharedMesh = new CollisionMesh(vertices, triangles, Name);

    /// <summary>The mesh data changed since the shapes were built.</summary>
    internal bool IsStale => sharedMesh is not null && sharedMesh.Version != builtVersion;

    internal override Vector3 LocalCentre => sharedMesh?.LocalBounds().Center ?? Vector3.Zero;

    internal override float Volume(Vector3 scale)
    {
        if (sharedMesh is null || !(convex || Host?.Component is { IsKinematic: false }))
        {
            return 0f;
        }
        var s = Vector3.Abs(sharedMesh.LocalBounds().Size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        builtVersion = sharedMesh?.Version ?? -1;
        if (sharedMesh is null || sharedMesh.Vertices.Length == 0)
        {
            return;
        }
        var source = sharedMesh.Vertices;
        var points = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            points[i] = frame.ToBody(source[i]).ToJ();
        }
        if (convex || frame.OnMovingBody)
        {
            if (source.Length >= 4)
            {
                into.Add(new PointCloudShape(points));
            }
            return;
        }
        TriangleShapes.Add(points, sharedMesh.Triangles, into);
    }
}

/// <summary>
/// A square grid of heights for terrain: <see cref="Resolution"/> samples per side spread over
/// <see cref="Size"/>.X by <see cref="Size"/>.Z metres from the origin corner; heights are 0 to 1 of <see cref="Size"/>.Y.
/// Samples run along X first: index = z × resolution + x.
/// </summary>
public sealed class HeightField : EngineObject
{
    private readonly float[] heights;

    public HeightField(int resolution, Vector3 size, float[]? heights = null)
    {
        if (resolution < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A height field needs at least 2 samples per side.");
        }
        if (!(size.X > 0f) || !(size.Z > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A height field needs a positive width and length.");
        }
        if (heights is not null && heights.Length != resolution * resolution)
        {
            throw new ArgumentException($"A height field of resolution {resolution} needs {resolution * resolution} heights, not {heights.Length}.", nameof(heights));
        }
        Resolution = resolution;
        Size = size;
        this.heights = heights is null ? new float[resolution * resolution] : (float[])heights.Clone();
    }

    public int Resolution { get; }

    public Vector3 Size { get; }

    /// <summary>Goes up on every change, so terrain colliders know to rebuild.</summary>
    public int Version { get; private set; }

    public float CellWidth => Size.X / (Resolution - 1);

    public float CellLength => Size.Z / (Resolution - 1);

    /// <summary>The normalised height (0 to 1) of a sample.</summary>
    public float GetNormalizedHeight(int x, int z) => heights[Index(x, z)];

    /// <summary>The height of a sample in metres.</summary>
    public float GetHeight(int x, int z) => heights[Index(x, z)] * Size.Y;

    public void SetNormalizedHeight(int x, int z, float value)
    {
        heights[Index(x, z)] = Math.Clamp(value, 0f, 1f);
        Version++;
    }

    /// <summary>Replaces every height (normalised, row by row along X).</summary>
    public void SetNormalizedHeights(ReadOnlySpan<float> values)
    {
        if (values.Length != heights.Length)
        {
            throw new ArgumentException($"Height field '{Name}' needs {heights.Length} heights, not {values.Length}.", nameof(values));
        }
        for (var i = 0; i < values.Length; i++)
        {
            heights[i] = Math.Clamp(values[i], 0f, 1f);
        }
        Version++;
    }

    /// <summary>
    /// The surface height in metres at a point given in the field's local metres (clamped to the field),
    /// on the same triangles the collider uses: each cell is split from its (x, z) corner to its (x+1, z+1) corner.
    /// </summary>
    public float SampleHeight(float x, float z)
    {
        var fx = Math.Clamp(x / CellWidth, 0f, Resolution - 1);
        var fz = Math.Clamp(z / CellLength, 0f, Resolution - 1);
        var ix = Math.Min((int)fx, Resolution - 2);
        var iz = Math.Min((int)fz, Resolution - 2);
        var tx = fx - ix;
        var tz = fz - iz;
        var h00 = GetHeight(ix, iz);
        var h10 = GetHeight(ix + 1, iz);
        var h01 = GetHeight(ix, iz + 1);
        var h11 = GetHeight(ix + 1, iz + 1);
        return tz >= tx
            ? h00 + ((h11 - h01) * tx) + ((h01 - h00) * tz)
            : h00 + ((h10 - h00) * tx) + ((h11 - h10) * tz);
    }

    private int Index(int x, int z)
    {
        if ((uint)x >= (uint)Resolution || (uint)z >= (uint)Resolution)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Sample ({x}, {z}) is outside height field '{Name}' of resolution {Resolution}.");
        }
        return (z * Resolution) + x;
    }
}

/// <summary>A static ground from a <see cref="HeightField"/>, its origin corner at the object's position (scale is ignored).</summary>
public sealed class TerrainCollider : Collider
{
    [SerializeField]
    private HeightField? terrainData;

    private int builtVersion = -1;

    public HeightField? TerrainData
    {
        get => terrainData;
        set
        {
            terrainData = value;
            ShapeChanged();
        }
    }

    internal bool IsStale => terrainData is not null && terrainData.Version != builtVersion;

    internal override Vector3 LocalCentre => terrainData is null ? Vector3.Zero : terrainData.Size * 0.5f;

    internal override float Volume(Vector3 scale) => 0f;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        builtVersion = terrainData?.Version ?? -1;
        if (terrainData is null)
        {
            return;
        }
        var n = terrainData.Resolution;
        var points = new JVector[n * n];
        var unscaled = frame with { Scale = Vector3.One };
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var local = new Vector3(x * terrainData.CellWidth, terrainData.GetHeight(x, z), z * terrainData.CellLength);
                points[(z * n) + x] = unscaled.ToBody(local).ToJ();
            }
        }
        var indices = new int[(n - 1) * (n - 1) * 6];
        var k = 0;
        for (var z = 0; z < n - 1; z++)
        {
            for (var x = 0; x < n - 1; x++)
            {
                var i00 = (z * n) + x;
                var i10 = i00 + 1;
                var i01 = i00 + n;
                var i11 = i01 + 1;
                indices[k++] = i00;
                indices[k++] = i01;
                indices[k++] = i11;
                indices[k++] = i00;
                indices[k++] = i11;
                indices[k++] = i10;
            }
        }
        TriangleShapes.Add(points, indices, into);
    }
}

internal static class TriangleShapes
{
    // The library's meshes of recent geometry, by content: a reload builds the same terrain again and a level
    // places the same rock many times, and a mesh is only read once it is made. Kept across resets on purpose,
    // as nothing in it belongs to a scene; bounded by triangles so that it never grows past a few levels.
    private const int CachedTriangleBudget = 300_000;
    private static readonly List<(int Hash, JVector[] Points, int[] Indices, TriangleMesh Mesh)> Recent = [];
    private static int cachedTriangles;

    public static void Add(JVector[] points, ReadOnlySpan<int> indices, List<RigidBodyShape> into)
    {
        if (indices.Length < 3)
        {
            return;
        }
        var mesh = Mesh(points, indices);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new TriangleShape(mesh, i));
        }
    }

    private static TriangleMesh Mesh(JVector[] points, ReadOnlySpan<int> indices)
    {
        var pointBytes = MemoryMarshal.AsBytes(points.AsSpan());
        var indexBytes = MemoryMarshal.AsBytes(indices);
        var hash = new HashCode();
        hash.AddBytes(pointBytes);
        hash.AddBytes(indexBytes);
        var key = hash.ToHashCode();
        lock (Recent)
        {
            for (var i = Recent.Count - 1; i >= 0; i--)
            {
                var entry = Recent[i];
                if (entry.Hash == key && pointBytes.SequenceEqual(MemoryMarshal.AsBytes(entry.Points.AsSpan()))
                    && indexBytes.SequenceEqual(MemoryMarshal.AsBytes(entry.Indices.AsSpan())))
                {
                    Recent.RemoveAt(i);
                    Recent.Add(entry);
                    return entry.Mesh;
                }
            }
        }
        var mesh = new TriangleMesh(points, indices, ignoreDegenerated: true);
        lock (Recent)
        {
            var triangles = indices.Length / 3;
            while (Recent.Count > 0 && cachedTriangles + triangles > CachedTriangleBudget)
            {
                cachedTriangles -= Recent[0].Indices.Length / 3;
                Recent.RemoveAt(0);
            }
            if (triangles <= CachedTriangleBudget)
            {
                Recent.Add((key, (JVector[])points.Clone(), indices.ToArray(), mesh));
                cachedTriangles += triangles;
            }
        }
        return mesh;
    }
}
