namespace Ferngate.Kits.Shooter;

/// <summary>
/// Pooled objects by entry: entry 0 is unused (a hitscan weapon's "no projectile"), each other entry a template
/// whose copies are made up front and reused once inactive, so firing makes no new objects after the warm-up.
/// </summary>
public sealed class ShooterPool : Behaviour
{
    public GameObject?[] entries = [];
    public int warm = 8;

    [NonSerialized] private readonly List<List<GameObject>> copies = [];

    /// <summary>Adds a template and returns its entry index.</summary>
    public int Register(GameObject template)
    {
        var list = entries.ToList();
        if (list.Count == 0)
        {
            list.Add(null);
        }
        list.Add(template);
        entries = [.. list];
        template.SetActive(false);
        return entries.Length - 1;
    }

    protected override void Start()
    {
        for (var i = 1; i < entries.Length; i++)
        {
            var list = Copies(i);
            while (list.Count < warm)
            {
                list.Add(Make(i));
            }
        }
    }

    public GameObject? Spawn(int entry, Vector3 position, Quaternion rotation)
    {
        if (entry <= 0 || entry >= entries.Length || entries[entry] is not { } template || !template.IsAlive())
        {
            return null;
        }
        var list = Copies(entry);
        GameObject? free = null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsAlive() && !list[i].ActiveSelf)
            {
                free = list[i];
                break;
            }
        }
        if (free is null)
        {
            list.RemoveAll(go => !go.IsAlive());
            free = Make(entry);
            list.Add(free);
        }
        free.Transform.SetParent(null, false);
        free.Transform.SetPositionAndRotation(position, rotation);
        free.SetActive(true);
        return free;
    }

    /// <summary>Copies of an entry in play now (for tests and benches).</summary>
    public int InUse(int entry) => entry < copies.Count ? copies[entry].Count(go => go.IsAlive() && go.ActiveSelf) : 0;

    public int Made(int entry) => entry < copies.Count ? copies[entry].Count : 0;

    private List<GameObject> Copies(int entry)
    {
        while (copies.Count <= entry)
        {
            copies.Add([]);
        }
        return copies[entry];
    }

    private GameObject Make(int entry)
    {
        var copy = Instantiate(entries[entry]!);
        copy.Name = entries[entry]!.Name;
        copy.SetActive(false);
        return copy;
    }
}

/// <summary>
/// An ejected shell: thrown out of the weapon, it falls, bounces once or twice off what it meets and goes back to
/// the pool after its time. It moves itself (no physics body), so a shell coming out of the pool costs nothing.
/// </summary>
public sealed class ShooterShell : Behaviour
{
    public float mass = 0.1f;
    public float gravity = 9.81f;
    public int groundMask = ~((1 << 2) | (1 << 11));

    [NonSerialized] public GameObject? playerObj;
    [NonSerialized] public bool deadzoneAiming;
    [NonSerialized] public Rigidbody? playerRB;
    [NonSerialized] public object? weapon;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public ShooterPlayer? player;
    [NonSerialized] public GameObject? weaponObj;
    [NonSerialized] public int poolIndex;
    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public Vector3 spin;
    [NonSerialized] private float left;
    [NonSerialized] private bool detach;
    [NonSerialized] private bool resting;

    /// <summary>Throws the shell out with <paramref name="impulse"/> and starts its life; it leaves the weapon's parent on its next frame.</summary>
    public void InitializeShell(Vector3 impulse, float rotateUp, float rotateSide, float duration)
    {
        left = duration;
        detach = true;
        resting = false;
        velocity = impulse / Math.Max(0.001f, mass);
        spin = new Vector3(Random.Range(-rotateUp, rotateUp), Random.Range(-rotateSide, rotateSide), 0f) * 2000f;
    }

    public void StopRoutines() => StopAllCoroutines();

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (detach)
        {
            Transform.SetParent(null, true);
            detach = false;
        }
        left -= dt;
        if (left <= 0f)
        {
            GameObject.SetActive(false);
            return;
        }
        if (resting || dt <= 0f)
        {
            return;
        }
        velocity.Y -= gravity * dt;
        var step = velocity * dt;
        var from = Transform.Position;
        if (Physics.Raycast(from, velocity, out var hit, step.Length() + 0.01f, groundMask, QueryTriggerInteraction.Ignore))
        {
            // A small bounce off what it struck; once slow it lies there.
            velocity = Vector3.Reflect(velocity, hit.Normal) * 0.3f;
            Transform.Position = hit.Point + (hit.Normal * 0.01f);
            resting = velocity.Length() < 0.5f;
            return;
        }
        Transform.Position = from + step;
        Transform.Rotation = Quat.Euler(spin * dt) * Transform.Rotation;
    }
}
