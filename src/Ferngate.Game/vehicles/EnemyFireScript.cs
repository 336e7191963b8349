namespace Ferngate.Game;

/// <summary>
/// An enemy tank's cannon with its own reload timer. Once the intro is over it is silent 80 m or more from the
/// player; a fire request waits through the reload.
/// </summary>
public sealed class EnemyFireScript : Behaviour
{
    public const float SilentBeyond = 80f;

    public GameObject? projectile;
    public GameObject? bulletSpawnPosition;
    public GameObject? Turret;
    public float force;
    public float RecoilForce;
    public float TempRecoilForce;

    /// <summary>Reload time, seconds.</summary>
    public float cooldownCounter = 1f;

    public float originalCounter;
    public bool coolingdown;
    public bool Fire;
    public GameObject? groundSmoke;
    public ParticleSystem? fireSmoke;
    public Rigidbody? rigid;

    /// <summary>The shells and dust this cannon has made, reused shot after shot.</summary>
    [NonSerialized]
    public readonly CannonRounds Rounds = new();

    protected override void Awake()
    {
        TempRecoilForce = RecoilForce;
        originalCounter = cooldownCounter;
    }

    protected override void Update()
    {
        var player = PlayerControl.Instance;
        if (TempGameManager.CutsceneOver && (!player.IsAlive() || Vector3.Distance(Transform.Position, player.Transform.Position) >= SilentBeyond))
        {
            return;
        }
        if (coolingdown)
        {
            cooldownCounter -= Time.DeltaTime;
            if (cooldownCounter <= 0f)
            {
                coolingdown = false;
                cooldownCounter = originalCounter;
            }
            return;
        }
        if (!Fire)
        {
            return;
        }
        Fire = false;
        if (projectile.IsAlive() && bulletSpawnPosition.IsAlive())
        {
            Rounds.Shell(projectile, bulletSpawnPosition.Transform, Transform, force);
        }
        coolingdown = true;
        if (groundSmoke.IsAlive())
        {
            Rounds.Dust(groundSmoke, Transform);
        }
        if (fireSmoke.IsAlive())
        {
            fireSmoke.Play();
        }
        if (rigid.IsAlive() && Turret.IsAlive())
        {
            rigid.AddForce(-Turret.Transform.Forward * RecoilForce, ForceMode.VelocityChange);
        }
        if (GetComponent<AudioHandlingScript>() is { } board)
        {
            board.ShootSound();
        }
    }

    public void EnableHingeJoint()
    {
    }

    public void DisableHingeJoint()
    {
    }
}
