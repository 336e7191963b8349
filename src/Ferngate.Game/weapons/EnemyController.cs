namespace Ferngate.Game;

/// <summary>A ragdoll target for the bullet camera: a shot stops its animation, drops it and pushes the part hit.</summary>
public sealed class EnemyController : Behaviour
{
    public EnemyAnimationController? animationController;

    public RagdollEnable? ragdollController;

    public void OnEnemyShot(Vector3 shootDirection, Rigidbody? shotRB)
    {
        if (animationController.IsAlive())
        {
            animationController.DisableAnimator();
        }
        if (ragdollController.IsAlive())
        {
            ragdollController.EnableRagdoll();
        }
        if (shotRB.IsAlive() && shootDirection.LengthSquared() > 1e-8f)
        {
            shotRB.AddForce(Vector3.Normalize(shootDirection) * 100f, ForceMode.Impulse);
        }
    }
}

/// <summary>The animator of a ragdoll target, found when it wakes.</summary>
public sealed class EnemyAnimationController : Behaviour
{
    public Animator? animator;

    protected override void Awake() => animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    public void DisableAnimator()
    {
        if (animator.IsAlive())
        {
            animator.Enabled = false;
        }
    }
}
