using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>
/// One piece of a batch of still objects, in world space, in buffers that are kept and refilled each time the
/// batch is merged again: a prop that moves and settles costs no new arrays once the batch has been built.
/// </summary>
internal sealed class MergedMesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int[] triangles = [];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>False when no member brought colours of its own: the piece is drawn without them.</summary>
    public bool HasColors { get; private set; }

    /// <summary>Bumped on every refill, so that the uploaded copy follows.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Uv => uv.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color> Colors => HasColors ? colors.AsSpan(0, VertexCount) : [];

    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, IndexCount);

    /// <summary>Starts a refill; the buffers keep their size.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        HasColors = false;
        Version++;
    }

    /// <summary>Appends a mesh moved by a pose, normals turned with it and faces kept outward under a mirroring scale.</summary>
    public void Append(in MeshData data, in Matrix4x4 pose)
    {
        var n = data.Vertices.Length;
        var start = VertexCount;
        Grow(ref vertices, start + n);
        Grow(ref normals, start + n);
        Grow(ref uv, start + n);
        var hasNormals = data.Normals.Length == n;
        var hasUv = data.Uv.Length == n;
        var hasColors = data.Colors.Length == n;
        if (hasColors && !HasColors)
        {
            // Pieces before the first coloured one stay as they were drawn: white.
            Grow(ref colors, start + n);
            colors.AsSpan(0, start).Fill(Color.White);
            HasColors = true;
        }
        else if (HasColors)
        {
            Grow(ref colors, start + n);
        }
        Matrix4x4.Invert(pose, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (var i = 0; i < n; i++)
        {
            vertices[start + i] = Vector3.Transform(data.Vertices[i], pose);
            var nn = hasNormals ? Vector3.TransformNormal(data.Normals[i], normalMatrix) : Vector3.UnitY;
            normals[start + i] = nn.LengthSquared() > 0f ? Vector3.Normalize(nn) : Vector3.UnitY;
            uv[start + i] = hasUv ? data.Uv[i] : Vector2.Zero;
            if (HasColors)
            {
                colors[start + i] = hasColors ? data.Colors[i] : Color.White;
            }
        }
        VertexCount = start + n;

        var tris = data.Triangles;
        var at = IndexCount;
        var whole = tris.Length - (tris.Length % 3);
        Grow(ref triangles, at + whole);
        var flip = pose.GetDeterminant() < 0f;
        for (var t = 0; t < whole; t += 3)
        {
            triangles[at + t] = start + tris[t];
            triangles[at + t + 1] = start + (flip ? tris[t + 2] : tris[t + 1]);
            triangles[at + t + 2] = start + (flip ? tris[t + 1] : tris[t + 2]);
        }
        IndexCount = at + whole;
    }

    private static void Grow<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size)
        {
            Array.Resize(ref buffer, Math.Max(size, buffer.Length * 2));
        }
    }
}
