using System.Numerics;

namespace Ferngate.Engine;

/// <summary>How a navigation mesh is baked: the agent it is for and the grid it is made of.</summary>
public sealed class NavMeshBuildSettings
{
    public float AgentRadius { get; set; } = 0.5f;

    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable surface, in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest ledge an agent steps up or down between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Horizontal size of a grid cell in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>When set, only this box is baked (world space); otherwise the bounds of the sources.</summary>
    public (Vector3 Min, Vector3 Max)? Bounds { get; set; }
}

/// <summary>A height field: a grid of heights in metres over a rectangle, as terrain hands it over.</summary>
public sealed class NavHeightField
{
    /// <param name="sizeX">Width along X in metres.</param>
    /// <param name="sizeZ">Depth along Z in metres.</param>
    /// <param name="samplesX">Samples along X (at least 2), the first at x = 0 and the last at x = sizeX.</param>
    /// <param name="samplesZ">Samples along Z (at least 2).</param>
    /// <param name="heights">samplesX × samplesZ heights, X running fastest, relative to the source's position.</param>
    public NavHeightField(float sizeX, float sizeZ, int samplesX, int samplesZ, float[] heights)
    {
        if (samplesX < 2 || samplesZ < 2 || heights.Length != samplesX * samplesZ || sizeX <= 0f || sizeZ <= 0f)
        {
            throw new ArgumentException("A height field needs at least 2×2 samples, a positive size and one height per sample.", nameof(heights));
        }
        SizeX = sizeX;
        SizeZ = sizeZ;
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        Heights = heights;
    }

    public float SizeX { get; }

    public float SizeZ { get; }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    public float[] Heights { get; }

    public float Height(int x, int z) => Heights[(z * SamplesX) + x];

    /// <summary>Height at a point of the rectangle (local metres), bilinear between samples.</summary>
    public float Sample(float x, float z)
    {
        var fx = Math.Clamp(x / SizeX * (SamplesX - 1), 0f, SamplesX - 1);
        var fz = Math.Clamp(z / SizeZ * (SamplesZ - 1), 0f, SamplesZ - 1);
        var x0 = Math.Min((int)fx, SamplesX - 2);
        var z0 = Math.Min((int)fz, SamplesZ - 2);
        var u = fx - x0;
        var v = fz - z0;
        var a = Height(x0, z0) + ((Height(x0 + 1, z0) - Height(x0, z0)) * u);
        var b = Height(x0, z0 + 1) + ((Height(x0 + 1, z0 + 1) - Height(x0, z0 + 1)) * u);
        return a + ((b - a) * v);
    }
}

public enum NavMeshSourceShape
{
    Box,
    HeightField,
    Triangles,
}

/// <summary>
/// One piece of static geometry for the baker: a box, a height field or a triangle soup, in world space, with
/// the navigation area its walkable top takes. Physics colliders and terrain turn into these (see
/// <see cref="INavMeshSourceProvider"/>).
/// </summary>
public sealed class NavMeshSource
{
    private static readonly int[] BoxIndices =
    [
        0, 2, 1, 0, 3, 2, // bottom
        4, 5, 6, 4, 6, 7, // top
        0, 1, 5, 0, 5, 4, 1, 2, 6, 1, 6, 5, 2, 3, 7, 2, 7, 6, 3, 0, 4, 3, 4, 7,
    ];

    private NavMeshSource(NavMeshSourceShape shape, Matrix4x4 transform, int area)
    {
        Shape = shape;
        Transform = transform;
        Area = area;
    }

    public NavMeshSourceShape Shape { get; }

    /// <summary>Local to world, row-vector convention like <see cref="Engine.Transform.LocalToWorldMatrix"/>.</summary>
    public Matrix4x4 Transform { get; }

    /// <summary>Navigation area of the top surface; <see cref="NavMesh.NotWalkableArea"/> blocks.</summary>
    public int Area { get; }

    public Vector3 Size { get; private init; }

    public NavHeightField? Field { get; private init; }

    public IReadOnlyList<Vector3> Vertices { get; private init; } = [];

    public IReadOnlyList<int> Indices { get; private init; } = [];

    /// <summary>A box of <paramref name="size"/> centred on the origin of <paramref name="transform"/>.</summary>
    public static NavMeshSource Box(Matrix4x4 transform, Vector3 size, int area = NavMesh.WalkableArea) =>
        new(NavMeshSourceShape.Box, transform, area) { Size = size };

    public static NavMeshSource Box(Vector3 center, Vector3 size, Quaternion rotation, int area = NavMesh.WalkableArea) =>
        Box(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), size, area);

    /// <summary>A height field whose (0, 0) sample sits at <paramref name="position"/>; it spans +X and +Z.</summary>
    public static NavMeshSource HeightField(NavHeightField field, Vector3 position, int area = NavMesh.WalkableArea) =>
        new(NavMeshSourceShape.HeightField, Matrix4x4.CreateTranslation(position), area) { Field = field };

    /// <summary>Triangles (three indices each) over <paramref name="vertices"/>, placed by <paramref name="transform"/>.</summary>
    public static NavMeshSource Triangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, Matrix4x4 transform, int area = NavMesh.WalkableArea)
    {
        if (indices.Count % 3 != 0)
        {
            throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        }
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Count)
            {
                throw new ArgumentException($"Triangle index {i} is past the {vertices.Count} vertices.", nameof(indices));
            }
        }
        return new NavMeshSource(NavMeshSourceShape.Triangles, transform, area) { Vertices = vertices, Indices = indices };
    }

    /// <summary>Calls <paramref name="emit"/> with each world-space triangle.</summary>
    internal void ForEachTriangle(Action<Vector3, Vector3, Vector3> emit)
    {
        switch (Shape)
        {
            case NavMeshSourceShape.Box:
                {
                    var h = Size * 0.5f;
                    Span<Vector3> c =
                    [
                        P(-h.X, -h.Y, -h.Z), P(h.X, -h.Y, -h.Z), P(h.X, -h.Y, h.Z), P(-h.X, -h.Y, h.Z),
                        P(-h.X, h.Y, -h.Z), P(h.X, h.Y, -h.Z), P(h.X, h.Y, h.Z), P(-h.X, h.Y, h.Z),
                    ];
                    for (var i = 0; i < BoxIndices.Length; i += 3)
                    {
                        emit(c[BoxIndices[i]], c[BoxIndices[i + 1]], c[BoxIndices[i + 2]]);
                    }
                    break;
                }
            case NavMeshSourceShape.HeightField:
                {
                    var f = Field!;
                    var dx = f.SizeX / (f.SamplesX - 1);
                    var dz = f.SizeZ / (f.SamplesZ - 1);
                    for (var z = 0; z < f.SamplesZ - 1; z++)
                    {
                        for (var x = 0; x < f.SamplesX - 1; x++)
                        {
                            var a = P(x * dx, f.Height(x, z), z * dz);
                            var b = P((x + 1) * dx, f.Height(x + 1, z), z * dz);
                            var cc = P((x + 1) * dx, f.Height(x + 1, z + 1), (z + 1) * dz);
                            var d = P(x * dx, f.Height(x, z + 1), (z + 1) * dz);
                            emit(a, d, cc);
                            emit(a, cc, b);
                        }
                    }
                    break;
                }
            default:
                for (var i = 0; i < Indices.Count; i += 3)
                {
                    emit(P(Vertices[Indices[i]]), P(Vertices[Indices[i + 1]]), P(Vertices[Indices[i + 2]]));
                }
                break;
        }
    }

    private Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), Transform);

    private Vector3 P(Vector3 v) => Vector3.Transform(v, Transform);
}

/// <summary>
/// Hands static geometry of a scene to the baker. The physics side implements it for static colliders and
/// terrain and registers it once with <see cref="NavMesh.RegisterSourceProvider"/>.
/// </summary>
public interface INavMeshSourceProvider
{
    void CollectSources(Scene scene, List<NavMeshSource> sources);
}
