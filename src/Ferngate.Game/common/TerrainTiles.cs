namespace Ferngate.Game;

/// <summary>
/// The drawn ground in square tiles under the one collider, so what lies out of view or past the draw distance is
/// not handed to the renderer. A tile that is nearly flat in height and colour keeps only every second or fourth
/// sample: the renderer here is bound by vertices, and no point of such a tile strays further than
/// <see cref="HeightTolerance"/> from the collider. Where a finer tile meets a coarser one its edge follows the
/// coarser edge, so no crack opens between them.
/// </summary>
internal static class TerrainTiles
{
    /// <summary>Cells per side of one tile.</summary>
    public const int Cells = 16;

    /// <summary>Metres a coarser tile may leave the true surface by.</summary>
    public const float HeightTolerance = 0.02f;

    /// <summary>How far a colour channel may drift (a path's edge or a slope's tint keeps its samples).</summary>
    private const float ColorTolerance = 0.015f;

    private static readonly int[] Steps = [4, 2];

    private readonly record struct Source(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[] Colors, int N);

    /// <summary>Adds the tiles of <paramref name="whole"/> (an n × n grid wound as a height field) under <paramref name="ground"/>.</summary>
    public static void Build(GameObject ground, Mesh whole, int n, Material surface)
    {
        var src = new Source(whole.Vertices, whole.Normals, whole.Uv, whole.Colors, n);
        var tiles = ((n - 2) / Cells) + 1;
        var steps = new int[tiles * tiles];
        for (var tz = 0; tz < tiles; tz++)
        {
            for (var tx = 0; tx < tiles; tx++)
            {
                steps[(tz * tiles) + tx] = Coarsest(src, tx * Cells, tz * Cells);
            }
        }
        int StepAt(int tx, int tz) => tx < 0 || tz < 0 || tx >= tiles || tz >= tiles ? 1 : steps[(tz * tiles) + tx];
        for (var tz = 0; tz < tiles; tz++)
        {
            for (var tx = 0; tx < tiles; tx++)
            {
                var tile = new GameObject($"Ground Tile {tx} {tz}") { Layer = ground.Layer };
                tile.Transform.SetParent(ground.Transform, false);
                var sides = (Left: StepAt(tx - 1, tz), Right: StepAt(tx + 1, tz), Down: StepAt(tx, tz - 1), Up: StepAt(tx, tz + 1));
                tile.AddComponent<MeshFilter>().SharedMesh = Tile($"{whole.Name} {tx} {tz}", src, tx * Cells, tz * Cells, StepAt(tx, tz), sides);
                tile.AddComponent<MeshRenderer>().SharedMaterial = surface;
            }
        }
    }

    private static (int X, int Z) Span(Source src, int x0, int z0) => (Math.Min(Cells, src.N - 1 - x0), Math.Min(Cells, src.N - 1 - z0));

    /// <summary>The largest sample step whose triangles stay within the tolerances over every sample of the tile.</summary>
    private static int Coarsest(Source src, int x0, int z0)
    {
        var (cx, cz) = Span(src, x0, z0);
        foreach (var s in Steps)
        {
            if (cx % s == 0 && cz % s == 0 && Fits(src, x0, z0, cx, cz, s))
            {
                return s;
            }
        }
        return 1;
    }

    private static bool Fits(Source src, int x0, int z0, int cx, int cz, int s)
    {
        var n = src.N;
        for (var z = 0; z <= cz; z++)
        {
            for (var x = 0; x <= cx; x++)
            {
                // The coarse cell holding this sample and where in it the sample lies.
                var gx = Math.Min(x / s, (cx / s) - 1) * s;
                var gz = Math.Min(z / s, (cz / s) - 1) * s;
                var u = (x - gx) / (float)s;
                var v = (z - gz) / (float)s;
                var a = ((z0 + gz) * n) + x0 + gx;
                var b = a + (s * n);
                var c = b + s;
                var d = a + s;
                // Split as the grid is: (a, b, c) above the diagonal from a to c, (a, c, d) below it.
                var (wa, wb, wc, wd) = v >= u ? (1f - v, v - u, u, 0f) : (1f - u, 0f, v, u - v);
                var i = ((z0 + z) * n) + x0 + x;
                var h = (wa * src.Vertices[a].Y) + (wb * src.Vertices[b].Y) + (wc * src.Vertices[c].Y) + (wd * src.Vertices[d].Y);
                if (MathF.Abs(h - src.Vertices[i].Y) > HeightTolerance)
                {
                    return false;
                }
                var k = (wa * Rgb(src.Colors[a])) + (wb * Rgb(src.Colors[b])) + (wc * Rgb(src.Colors[c])) + (wd * Rgb(src.Colors[d]));
                var e = Vector3.Abs(k - Rgb(src.Colors[i]));
                if (Math.Max(e.X, Math.Max(e.Y, e.Z)) > ColorTolerance)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Mesh Tile(string name, Source src, int x0, int z0, int s, (int Left, int Right, int Down, int Up) sides)
    {
        var n = src.N;
        var (cx, cz) = Span(src, x0, z0);
        var w = (cx / s) + 1;
        var rows = (cz / s) + 1;
        var vertices = new Vector3[w * rows];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < w; x++)
            {
                var from = ((z0 + (z * s)) * n) + x0 + (x * s);
                var to = (z * w) + x;
                vertices[to] = src.Vertices[from];
                normals[to] = src.Normals[from];
                uv[to] = src.Uv[from];
                colors[to] = src.Colors[from];
                // On an edge shared with a coarser tile, lie on that tile's straight edge.
                if (x == 0 || x == w - 1)
                {
                    vertices[to].Y = OnCoarseEdge(src, x0 + (x * s), z0, z * s, x == 0 ? sides.Left : sides.Right, n);
                }
                if (z == 0 || z == rows - 1)
                {
                    vertices[to].Y = OnCoarseEdge(src, z0 + (z * s), x0, x * s, z == 0 ? sides.Down : sides.Up, 1);
                }
            }
        }
        var triangles = new int[(w - 1) * (rows - 1) * 6];
        var t = 0;
        for (var z = 0; z + 1 < rows; z++)
        {
            for (var x = 0; x + 1 < w; x++)
            {
                var i0 = (z * w) + x;
                var i2 = i0 + w;
                // Wound as the whole ground is: clockwise seen from above.
                triangles[t++] = i0;
                triangles[t++] = i2;
                triangles[t++] = i2 + 1;
                triangles[t++] = i0;
                triangles[t++] = i2 + 1;
                triangles[t++] = i0 + 1;
            }
        }
        return Mesh.Create(name, vertices, triangles, normals, uv, colors);
    }

    /// <summary>
    /// The height of sample <paramref name="k"/> along an edge line (the line at <paramref name="line"/>, running from
    /// <paramref name="start"/> in strides of <paramref name="stride"/> samples), as a neighbour of step
    /// <paramref name="step"/> draws it.
    /// </summary>
    private static float OnCoarseEdge(Source src, int line, int start, int k, int step, int stride)
    {
        var across = stride == 1 ? src.N : 1;
        float At(int j) => src.Vertices[(line * across) + ((start + j) * stride)].Y;
        var below = k / step * step;
        if (below == k)
        {
            return At(k);
        }
        var t = (k - below) / (float)step;
        return Mathf.LerpUnclamped(At(below), At(below + step), t);
    }
}
