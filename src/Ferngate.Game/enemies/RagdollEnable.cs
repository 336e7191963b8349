namespace Ferngate.Game;

/// <summary>Turns a dead soldier's kinematic bone bodies into a falling ragdoll when a blast or heavy weapon kills him.</summary>
public class RagdollEnable : Behaviour
{
    public Collider[] rigColliders = [];
    public Rigidbody[] rigRigidbodies = [];

    [NonSerialized]
    private readonly List<Collider> foundColliders = [];

    [NonSerialized]
    private readonly List<Rigidbody> foundBodies = [];

    // Found as the body wakes and again at start; the same parts keep their arrays, so a soldier woken at load
    // (a wave's) makes none when he starts.
    protected override void Awake() => FindParts();

    protected override void Start() => FindParts();

    private void FindParts()
    {
        GameObject.GetComponentsInChildren(foundColliders, includeInactive: true);
        GameObject.GetComponentsInChildren(foundBodies, includeInactive: true);
        if (!Same(rigColliders, foundColliders))
        {
            rigColliders = [.. foundColliders];
        }
        if (!Same(rigRigidbodies, foundBodies))
        {
            rigRigidbodies = [.. foundBodies];
        }
        foundColliders.Clear();
        foundBodies.Clear();
    }

    private static bool Same<T>(T[] kept, List<T> found) where T : class
    {
        if (kept.Length != found.Count)
        {
            return false;
        }
        for (var i = 0; i < kept.Length; i++)
        {
            if (!ReferenceEquals(kept[i], found[i]))
            {
                return false;
            }
        }
        return true;
    }

    public void EnableRagdoll()
    {
        Transform.SetParent(null, worldPositionStays: true);
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }
        // The sight sphere: left on and made solid it would push the falling limbs apart.
        if (SightCollider() is { } sight)
        {
            sight.Enabled = false;
        }
        EnableDeath();
    }

    public void EnableDeath()
    {
        foreach (var body in rigRigidbodies)
        {
            if (body.IsAlive() && body.IsKinematic)
            {
                body.IsKinematic = false;
                // Bodies that followed the animation carry no speed of their own into the fall.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        foreach (var collider in rigColliders)
        {
            if (collider.IsAlive())
            {
                collider.IsTrigger = false;
            }
        }
        Invoke(nameof(StopRagdoll), 4f);
    }

    public void StopRagdoll()
    {
        foreach (var body in rigRigidbodies)
        {
            if (body.IsAlive())
            {
                body.IsKinematic = false;
            }
        }
    }

    private SphereCollider? SightCollider() =>
        GetComponent<SphereCollider>() ?? GetComponentInChildren<EnemySightSphere>(includeInactive: true)?.GetComponent<SphereCollider>();
}
