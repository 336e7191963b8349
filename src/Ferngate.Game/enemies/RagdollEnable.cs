namespace Ferngate.Game;

/// <summary>Turns a dead soldier's kinematic bone bodies into a falling ragdoll when a blast or heavy weapon kills him.</summary>
public class RagdollEnable : Behaviour
{
    public Collider[] rigColliders = [];
    public Rigidbody[] rigRigidbodies = [];

    // The level's first fall then finds its call ready.
    protected override void Awake() => PrepareInvoke(nameof(StopRagdoll));

    protected override void Start()
    {
        rigColliders = GetComponentsInChildren<Collider>(includeInactive: true);
        rigRigidbodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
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
