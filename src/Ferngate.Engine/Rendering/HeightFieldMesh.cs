using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// A square grid of heights over the X–Z plane: <see cref="Resolution"/> samples per side spanning
/// <see cref="Size"/>.X by <see cref="Size"/>.Z from the local origin, heights 0..1 scaled by Size.Y.
/// </summary>
public sealed class HeightFieldMesh
{
    private readonly float[] heights;
    private Mesh? mesh;

    public HeightFieldMesh(int resolution, Vector3 size, float[] heights)
    {
        if (resolution < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(resolution), "A height field needs at least 2 samples per side.");
        }
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.Length != resolution * resolution)
        {
            throw new ArgumentException($"A height field of resolution {resolution} needs {resolution * resolution} heights, got {heights.Length}.", nameof(heights));
        }
        Resolution = resolution;
        Size = size;
        this.heights = (float[])heights.Clone();
    }

    public int Resolution { get; }

    public Vector3 Size { get; }

    /// <summary>The mesh, built on first use.</summary>
    public Mesh Mesh => mesh ??= BuildMesh();

    /// <summary>Normalised height (0..1) of sample (x, z), clamped to the grid.</summary>
    public float GetHeight(int x, int z) =>
        heights[(Math.Clamp(z, 0, Resolution - 1) * Resolution) + Math.Clamp(x, 0, Resolution - 1)];

    /// <summary>The surface height in local units above local point (x, z), bilinear between samples.</summary>
    public float SampleHeight(float localX, float localZ)
    {
        var cells = Resolution - 1;
        var fx = Math.Clamp(localX / Size.X, 0f, 1f) * cells;
        var fz = Math.Clamp(localZ / Size.Z, 0f, 1f) * cells;
        var x0 = Math.Min((int)fx, cells - 1);
        var z0 = Math.Min((int)fz, cells - 1);
        var tx = fx - x0;
        var tz = fz - z0;
        var h0 = Mathf.LerpUnclamped(GetHeight(x0, z0), GetHeight(x0 + 1, z0), tx);
        var h1 = Mathf.LerpUnclamped(GetHeight(x0, z0 + 1), GetHeight(x0 + 1, z0 + 1), tx);
        return Mathf.LerpUnclamped(h0, h1, tz) * Size.Y;
    }

    /// <summary>The surface height under a world point, for a field placed at <paramref name="origin"/> (not turned).</summary>
    public float SampleHeight(Vector3 worldPosition, Vector3 origin) =>
        origin.Y + SampleHeight(worldPosition.X - origin.X, worldPosition.Z - origin.Z);

    /// <summary>
    /// Rolling ground from a seed: a few octaves of smooth value noise, <paramref name="roughness"/>
    /// being how much each finer octave keeps (0.5 is gentle).
    /// </summary>
    public static HeightFieldMesh FromNoise(int resolution, Vector3 size, int seed, int octaves = 4, float baseFrequency = 3f, float roughness = 0.5f)
    {
        var h = new float[resolution * resolution];
        for (var z = 0; z < resolution; z++)
        {
            for (var x = 0; x < resolution; x++)
            {
                float sum = 0f, amplitude = 1f, frequency = baseFrequency, norm = 0f;
                for (var o = 0; o < octaves; o++)
                {
                    sum += amplitude * ValueNoise(x / (float)(resolution - 1) * frequency, z / (float)(resolution - 1) * frequency, seed + (o * 7919));
                    norm += amplitude;
                    amplitude *= roughness;
                    frequency *= 2f;
                }
                var v = sum / norm;
                h[(z * resolution) + x] = v;
            }
        }
        return new HeightFieldMesh(resolution, size, h);
    }

    /// <summary>Smooth value noise in 0..1 with whole-number lattice points, the same for the same seed on every machine.</summary>
    public static float ValueNoise(float x, float z, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var z0 = (int)MathF.Floor(z);
        var tx = Smooth(x - x0);
        var tz = Smooth(z - z0);
        var a = Mathf.LerpUnclamped(Hash(x0, z0, seed), Hash(x0 + 1, z0, seed), tx);
        var b = Mathf.LerpUnclamped(Hash(x0, z0 + 1, seed), Hash(x0 + 1, z0 + 1, seed), tx);
        return Mathf.LerpUnclamped(a, b, tz);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (z * 668265263) + (seed * 144665));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    private Mesh BuildMesh()
    {
        var n = Resolution;
        var cells = n - 1;
        var vertices = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = (z * n) + x;
                vertices[i] = new Vector3(x / (float)cells * Size.X, heights[i] * Size.Y, z / (float)cells * Size.Z);
                uv[i] = new Vector2(x / (float)cells, z / (float)cells);
            }
        }
        var triangles = new int[cells * cells * 6];
        var t = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i0 = (z * n) + x;
                var i1 = i0 + 1;
                var i2 = i0 + n;
                var i3 = i2 + 1;
                // Clockwise seen from above: +Z is up the page and +X to the right.
                triangles[t++] = i0;
                triangles[t++] = i2;
                triangles[t++] = i3;
                triangles[t++] = i0;
                triangles[t++] = i3;
                triangles[t++] = i1;
            }
        }
        return Mesh.Create("HeightField", vertices, triangles, null, uv);
    }
}
