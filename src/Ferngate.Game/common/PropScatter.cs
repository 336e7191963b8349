namespace Ferngate.Game;

/// <summary>A circle (centre X–Z in the scatterer's space, Y unused) that scattered props keep out of.</summary>
[Serializable]
public sealed class ClearCircle
{
    public Vector3 centre;
    public float radius = 10f;
}

/// <summary>
/// Sows copies of a few prefabs over a rectangle when the object wakes, from a seed, so the same data always
/// grows the same forest: copies stand on the <see cref="TerrainGround"/> of the environment, keep a spacing,
/// stay out of the clear circles and (unless told otherwise) off its levelled patches and paths. They become
/// children of this object, so their static colliders are baked into the navigation mesh with the scene.
/// </summary>
public sealed class PropScatter : Behaviour
{
    public GameObject[] prefabs = [];
    public int count = 100;
    public int seed = 1;
    public Vector3 areaCentre;
    public Vector2 areaSize = new(280f, 280f);
    public float minSpacing = 3f;
    public Vector2 scaleRange = new(0.85f, 1.25f);
    public bool randomYaw = true;
    public ClearCircle[] clear = [];
    /// <summary>Keep off the terrain's levelled patches and paths, with this margin; negative allows them.</summary>
    public float featureMargin = 2f;
    /// <summary>Keep off the terrain's levelled patches too (a park's lawns are one big patch, so it sows there).</summary>
    public bool avoidFlats = true;
    /// <summary>Ground heights outside this range are skipped (keeps reeds by the water, trees off the rim tops).</summary>
    public Vector2 heightRange = new(-1000f, 1000f);
    /// <summary>Sink each copy this far into the ground, so trunks on slopes do not float.</summary>
    public float sink = 0.1f;

    [NonSerialized]
    private bool built;

    [NonSerialized]
    private int placed;

    /// <summary>How many copies the last build placed (fewer than <see cref="count"/> when the area is crowded).</summary>
    public int Placed => placed;

    protected override void Awake() => Build();

    public void Build()
    {
        if (built)
        {
            return;
        }
        built = true;
        // A copy of a scattered object brings its copies along.
        if (Transform.Find("Scattered") is { } sown)
        {
            placed = sown.ChildCount;
            return;
        }
        var live = Array.FindAll(prefabs, p => p.IsAlive());
        if (live.Length == 0 || count <= 0)
        {
            if (count > 0)
            {
                Debug.LogWarning($"PropScatter '{GameObject.Path}': no prefabs to scatter.");
            }
            return;
        }
        // Copies are posed inside an inactive holder and woken together, so each collider is made where it
        // stands instead of being made at the origin and moved.
        var holder = new GameObject("Scattered");
        holder.SetActive(false);
        holder.Layer = GameObject.Layer;
        holder.Transform.SetParent(Transform, false);
        var terrain = FindTerrain();
        terrain?.Build();
        var rng = new Rng(seed);
        var points = new List<Vector2>(count);
        var spacing2 = minSpacing * minSpacing;
        var tries = count * 12;
        for (var attempt = 0; attempt < tries && points.Count < count; attempt++)
        {
            var local = new Vector3(areaCentre.X + ((rng.Next() - 0.5f) * areaSize.X), 0f, areaCentre.Z + ((rng.Next() - 0.5f) * areaSize.Y));
            var pick = rng.Next();
            var yaw = rng.Next() * 360f;
            var scale = Mathf.Lerp(scaleRange.X, scaleRange.Y, rng.Next());
            if (Blocked(local, points, spacing2))
            {
                continue;
            }
            var world = Transform.TransformPoint(local);
            var groundY = world.Y;
            if (terrain is not null)
            {
                var tl = terrain.Transform.InverseTransformPoint(world);
                if (featureMargin >= 0f && terrain.OnFeature(tl.X, tl.Z, featureMargin, avoidFlats))
                {
                    continue;
                }
                var h = terrain.Height(tl.X, tl.Z);
                if (h < heightRange.X || h > heightRange.Y)
                {
                    continue;
                }
                groundY = terrain.WorldHeight(world);
            }
            points.Add(new Vector2(local.X, local.Z));
            var prefab = live[Math.Min((int)(pick * live.Length), live.Length - 1)];
            var copy = Instantiate(prefab, holder.Transform, false);
            copy.Name = prefab.Name;
            copy.Transform.Position = new Vector3(world.X, groundY - sink, world.Z);
            copy.Transform.Rotation = randomYaw ? Quat.Euler(0f, yaw, 0f) * Transform.Rotation : Transform.Rotation;
            copy.Transform.LocalScale = prefab.Transform.LocalScale * scale;
        }
        placed = points.Count;
        holder.SetActive(true);
    }

    private bool Blocked(Vector3 local, List<Vector2> points, float spacing2)
    {
        foreach (var c in clear)
        {
            var dx = local.X - c.centre.X;
            var dz = local.Z - c.centre.Z;
            if ((dx * dx) + (dz * dz) < c.radius * c.radius)
            {
                return true;
            }
        }
        var p = new Vector2(local.X, local.Z);
        foreach (var q in points)
        {
            if (Vector2.DistanceSquared(p, q) < spacing2)
            {
                return true;
            }
        }
        return false;
    }

    private TerrainGround? FindTerrain() =>
        GetComponentInParent<TerrainGround>() ?? Transform.Root.GameObject.GetComponentInChildren<TerrainGround>();

    /// <summary>A small seeded generator of its own, so scattering never moves the engine's shared random sequence.</summary>
    private struct Rng(int seed)
    {
        private uint state = (uint)seed * 747796405u + 2891336453u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / 16777216f;
        }
    }
}
