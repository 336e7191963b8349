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

/// <summary>An ejected shell: pushed out of the weapon, falls, and goes back to the pool after its time.</summary>
public sealed class ShooterShell : Behaviour
{
    [NonSerialized] public GameObject? playerObj;
    [NonSerialized] public bool deadzoneAiming;
    [NonSerialized] public Rigidbody? playerRB;
    [NonSerialized] public object? weapon;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public ShooterPlayer? player;
    [NonSerialized] public GameObject? weaponObj;
    [NonSerialized] public int poolIndex;
    [NonSerialized] public float life;
    [NonSerialized] private float left;
    [NonSerialized] private bool detach;

    /// <summary>Pushes the shell and starts its life; it leaves the weapon's parent on its next frame.</summary>
    public void InitializeShell(Vector3 impulse, float rotateUp, float rotateSide, float duration)
    {
        rb ??= GetComponent<Rigidbody>();
        left = duration;
        detach = true;
        if (rb is { } body)
        {
            body.AddForce(impulse, ForceMode.Impulse);
            body.AddRelativeTorque(new Vector3(Random.Range(-rotateUp, rotateUp) * 50f, Random.Range(-rotateSide, rotateSide) * 50f, 0f), ForceMode.Impulse);
        }
    }

    public void StopRoutines() => StopAllCoroutines();

    protected override void Update()
    {
        if (detach)
        {
            Transform.SetParent(null, true);
            detach = false;
        }
        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            GameObject.SetActive(false);
        }
    }
}
