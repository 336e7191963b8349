namespace Ferngate.Game;

/// <summary>A round patch of ground levelled to <see cref="centre"/>.Y, easing back into the hills over <see cref="blend"/> metres.</summary>
[Serializable]
public sealed class TerrainFlat
{
    public Vector3 centre;
    public float radius = 25f;
    public float blend = 20f;
    /// <summary>Level the edge hills too (start points must stay level); a yard near the edge leaves them rising behind it.</summary>
    public bool levelsRim = true;
}

/// <summary>
/// A road or river bed along a polyline (terrain-local points; their Y is the surface height): levelled over
/// <see cref="width"/>, dug <see cref="depth"/> metres deeper in the middle, easing into the hills over <see cref="blend"/>.
/// </summary>
[Serializable]
public sealed class TerrainPath
{
    public string name = "";
    public Vector3[] points = [];
    public bool loop;
    public float width = 8f;
    public float blend = 12f;
    public float depth;
    public Color color = new(0.46f, 0.38f, 0.27f);
}

/// <summary>
/// The ground of an environment, built from a few numbers when the object wakes: seeded rolling hills, a ring of
/// high hills along the edge that closes the world, levelled patches, and roads or river beds. It adds the
/// terrain collider (so the navigation mesh bakes from it) and a vertex-coloured mesh on a child.
/// The heights are a pure function of the fields, so scatterers and tests can ask for them before the mesh exists.
/// </summary>
public sealed class TerrainGround : Behaviour
{
    /// <summary>Side of the square, centred on this object.</summary>
    public float size = 320f;
    public int resolution = 129;
    public int seed = 1;
    public float hillHeight = 5f;
    /// <summary>Rough width of a hill in metres.</summary>
    public float hillScale = 70f;
    /// <summary>Added height of the ring of hills along the edge, and how far in it starts rising.</summary>
    public float rimHeight = 22f;
    public float rimWidth = 28f;
    public TerrainFlat[] flats = [];
    public TerrainPath[] paths = [];
    public Material? material;
    public Color lowColor = new(0.3f, 0.46f, 0.2f);
    public Color highColor = new(0.42f, 0.5f, 0.28f);
    public Color steepColor = new(0.45f, 0.42f, 0.36f);
    public Color bedColor = new(0.36f, 0.32f, 0.22f);

    /// <summary>Samples per side at most: the mesh keeps 16-bit indices up to 255², and finer ground buys nothing here.</summary>
    public const int MaxResolution = 255;

    [NonSerialized]
    private HeightField? heights;

    /// <summary>Set when the ground was built after its scene's navigation mesh had been baked (an environment shown late).</summary>
    [NonSerialized]
    private bool bakeAgain;

    public HeightField? Field => heights;

    protected override void Awake() => Build();

    /// <summary>
    /// An environment shown after its scene loaded missed the bake at load; by its first frame every prop under it
    /// is awake, so one bake then takes it all in.
    /// </summary>
    protected override void Start()
    {
        if (bakeAgain)
        {
            bakeAgain = false;
            NavMesh.BakeFromScene(null, GameObject.Scene);
        }
    }

    /// <summary>Builds the collider and mesh once; later calls do nothing.</summary>
    public void Build()
    {
        if (heights is not null)
        {
            return;
        }
        bakeAgain = NavMesh.Data is not null;
        // A copy of a built environment brings its ground along: keep it rather than grow a second one.
        if (Transform.Find("Ground")?.GetComponent<TerrainCollider>() is { TerrainData: { } copied })
        {
            heights = copied;
            return;
        }
        if (!(size > 0f))
        {
            Debug.LogError($"TerrainGround '{GameObject.Path}': field 'size' must be above 0, got {size}; no ground built.");
            return;
        }
        var n = Math.Clamp(resolution, 2, MaxResolution);
        if (n != resolution)
        {
            Debug.LogWarning($"TerrainGround '{GameObject.Path}': field 'resolution' {resolution} is outside 2..{MaxResolution}; using {n}.");
        }
        var cell = size / (n - 1);
        var half = size * 0.5f;
        var raw = new float[n * n];
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var h = Height((x * cell) - half, (z * cell) - half);
                raw[(z * n) + x] = h;
                min = Math.Min(min, h);
                max = Math.Max(max, h);
            }
        }
        var span = Math.Max(max - min, 0.01f);
        var normalised = new float[n * n];
        for (var i = 0; i < raw.Length; i++)
        {
            normalised[i] = (raw[i] - min) / span;
        }
        heights = new HeightField(n, new Vector3(size, span, size), normalised) { Name = Name + " heights" };

        var ground = new GameObject("Ground");
        ground.Layer = GameObject.Layer;
        ground.Transform.SetParent(Transform, false);
        ground.Transform.LocalPosition = new Vector3(-half, min, -half);
        ground.AddComponent<TerrainCollider>().TerrainData = heights;
        var whole = BuildMesh(raw, normalised, n, cell, span);
        var surface = material ?? new Material { Color = Color.White, Name = "Terrain" };
        TerrainTiles.Build(ground, whole, n, surface);
    }

    /// <summary>The ground height at a point of this object's local X–Z plane.</summary>
    public float Height(float x, float z)
    {
        var h = Hills(x, z);
        h = Level(h, x, z, false);
        var half = size * 0.5f;
        var edge = Math.Min(half - Math.Abs(x), half - Math.Abs(z));
        if (edge < rimWidth)
        {
            var t = Smooth(1f - (Math.Max(edge, 0f) / rimWidth));
            h += rimHeight * t * (0.75f + (0.5f * Noise(x / 37f, z / 37f, seed + 11)));
        }
        foreach (var path in paths)
        {
            if (PathDistance(path, x, z, out var surface) is var d && d < (path.width * 0.5f) + path.blend)
            {
                var inner = path.width * 0.5f;
                var bed = surface - (path.depth * Smooth(1f - Math.Clamp(d / Math.Max(inner, 0.01f), 0f, 1f)));
                var t = d <= inner ? 1f : Smooth(1f - ((d - inner) / Math.Max(path.blend, 0.01f)));
                h = Mathf.LerpUnclamped(h, bed, t);
            }
        }
        return Level(h, x, z, true);
    }

    private float Level(float h, float x, float z, bool overRim)
    {
        foreach (var flat in flats)
        {
            if (flat.levelsRim != overRim)
            {
                continue;
            }
            var d = MathF.Sqrt(((x - flat.centre.X) * (x - flat.centre.X)) + ((z - flat.centre.Z) * (z - flat.centre.Z)));
            if (d < flat.radius + flat.blend)
            {
                var t = d <= flat.radius ? 1f : Smooth(1f - ((d - flat.radius) / Math.Max(flat.blend, 0.01f)));
                h = Mathf.LerpUnclamped(h, flat.centre.Y, t);
            }
        }
        return h;
    }

    /// <summary>The ground height under a world point.</summary>
    public float WorldHeight(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return Transform.TransformPoint(new Vector3(local.X, Height(local.X, local.Z), local.Z)).Y;
    }

    /// <summary>Whether a local point lies on a path, or (with <paramref name="withFlats"/>) a levelled patch, give or take <paramref name="margin"/>.</summary>
    public bool OnFeature(float x, float z, float margin, bool withFlats = true)
    {
        foreach (var flat in withFlats ? flats : [])
        {
            var dx = x - flat.centre.X;
            var dz = z - flat.centre.Z;
            var r = flat.radius + margin;
            if ((dx * dx) + (dz * dz) < r * r)
            {
                return true;
            }
        }
        foreach (var path in paths)
        {
            if (PathDistance(path, x, z, out _) < (path.width * 0.5f) + margin)
            {
                return true;
            }
        }
        return false;
    }

    private float Hills(float x, float z)
    {
        var scale = Math.Max(hillScale, 1f);
        var v = (0.6f * Noise(x / scale, z / scale, seed)) + (0.3f * Noise(x * 2f / scale, z * 2f / scale, seed + 1)) + (0.1f * Noise(x * 5f / scale, z * 5f / scale, seed + 2));
        return hillHeight * v;
    }

    /// <summary>Distance on the X–Z plane to the path, and the path's surface height at the nearest point.</summary>
    private static float PathDistance(TerrainPath path, float x, float z, out float surface)
    {
        surface = 0f;
        var best = float.MaxValue;
        var pts = path.points;
        var segments = path.loop ? pts.Length : pts.Length - 1;
        if (pts.Length == 1)
        {
            surface = pts[0].Y;
            return MathF.Sqrt(((x - pts[0].X) * (x - pts[0].X)) + ((z - pts[0].Z) * (z - pts[0].Z)));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var abx = b.X - a.X;
            var abz = b.Z - a.Z;
            var len2 = (abx * abx) + (abz * abz);
            var t = len2 > 1e-6f ? Math.Clamp((((x - a.X) * abx) + ((z - a.Z) * abz)) / len2, 0f, 1f) : 0f;
            var px = a.X + (abx * t) - x;
            var pz = a.Z + (abz * t) - z;
            var d2 = (px * px) + (pz * pz);
            if (d2 < best)
            {
                best = d2;
                surface = a.Y + ((b.Y - a.Y) * t);
            }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Metres over which a path's colour fades into the grass: wider than a cell, so the edge does not saw-tooth.</summary>
    private const float EdgeBlend = 5f;

    private Mesh BuildMesh(float[] raw, float[] normalised, int n, float cell, float span)
    {
        var colors = new Color[n * n];
        var half = size * 0.5f;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = (z * n) + x;
                var hl = raw[(z * n) + Math.Max(x - 1, 0)];
                var hr = raw[(z * n) + Math.Min(x + 1, n - 1)];
                var hd = raw[(Math.Max(z - 1, 0) * n) + x];
                var hu = raw[(Math.Min(z + 1, n - 1) * n) + x];
                var slope = MathF.Sqrt(((hr - hl) * (hr - hl)) + ((hu - hd) * (hu - hd))) / (2f * cell);
                var lx = (x * cell) - half;
                var lz = (z * cell) - half;
                var c = Color.Lerp(lowColor, highColor, Noise(lx / 23f, lz / 23f, seed + 5));
                c = Color.Lerp(c, steepColor, Math.Clamp((slope - 0.35f) * 2.5f, 0f, 1f));
                foreach (var path in paths)
                {
                    var d = PathDistance(path, lx, lz, out _);
                    var inner = path.width * 0.5f;
                    if (d < inner + EdgeBlend)
                    {
                        var target = path.depth > 0f ? bedColor : path.color;
                        c = Color.Lerp(c, target, d <= inner ? 1f : Smooth(1f - ((d - inner) / EdgeBlend)));
                    }
                }
                colors[i] = c;
            }
        }
        var mesh = new HeightFieldMesh(n, new Vector3(size, span, size), normalised).Mesh;
        mesh.Name = Name + " ground";
        mesh.Colors = colors;
        return mesh;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Noise(float x, float z, int seed) => HeightFieldMesh.ValueNoise(x, z, seed);
}
