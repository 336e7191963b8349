namespace Ferngate.Game;

/// <summary>
/// What both kinds of shell share: the launch, the one hit a shell makes (its explosion, the effect, its box
/// collider switched off, so it hits once), and the blood flash on the player. A shell goes inactive at the end
/// of its lifetime, so that its cannon (<see cref="CannonRounds"/>) can fire it again.
/// </summary>
public abstract class Shells : Behaviour
{
    public GameObject? ExplosionParticle;
    public AudioClip? ShellExplosion;
    public AudioClip? TankExplosion;

    /// <summary>Seconds a shell exists; spent shells go with it.</summary>
    public float Lifetime = 6f;

    [NonSerialized]
    private bool spent;

    [NonSerialized]
    private float endsAt;

    [NonSerialized]
    private Renderer[] renderers = [];

    [NonSerialized]
    private CopyPool? explosions;

    public bool Spent => spent;

    protected override void Awake() => renderers = GetComponentsInChildren<Renderer>();

    protected override void OnEnable()
    {
        endsAt = Time.GameTime + Lifetime;
        if (!spent)
        {
            return;
        }
        // Fired again: whole and seen again.
        spent = false;
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = true;
        }
        foreach (var r in renderers)
        {
            if (r.IsAlive())
            {
                r.Enabled = true;
            }
        }
    }

    protected override void Update()
    {
        if (Time.GameTime >= endsAt)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Sends a shell from rest along its forward direction.</summary>
    public static void Launch(GameObject shell, float force)
    {
        if (shell.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.AddForce(shell.Transform.Forward * force, ForceMode.Impulse);
        }
    }

    /// <summary>Takes the shell's one hit; false when it has hit already.</summary>
    protected bool TakeHit()
    {
        if (spent)
        {
            return false;
        }
        spent = true;
        return true;
    }

    /// <summary>Effect at the shell and its collider off; the shell flies on unseen until its lifetime ends.</summary>
    protected void Finish()
    {
        if (ExplosionParticle.IsAlive())
        {
            explosions = CopyPool.For(explosions, ExplosionParticle);
            explosions.Take(Transform.Position, Transform.Rotation, out _);
        }
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
        foreach (var r in renderers)
        {
            if (r.IsAlive())
            {
                r.Enabled = false;
            }
        }
    }

    protected void Play(AudioClip? clip)
    {
        if (GetComponent<AudioSource>() is { } source && clip is not null)
        {
            source.Clip = clip;
            source.Play();
        }
    }

    /// <summary>Takes from the player's health bar with the blood flash, and the death at 0.</summary>
    protected void HurtPlayer(float amount, GameObject? hit)
    {
        var health = hit?.GetComponentInParent<PlayerHealth>() ?? PlayerHealth.Instance;
        if (!health.IsAlive() || !health.HealthBar.IsAlive())
        {
            return;
        }
        health.HealthBar.FillAmount -= amount;
        CancelInvoke(nameof(DisableBloodEffect));
        BloodEffect();
        if (health.HealthBar.FillAmount <= 0f)
        {
            health.Died();
        }
    }

    public void BloodEffect()
    {
        if (PlayerControl.Instance.IsAlive() && PlayerControl.Instance.BloodEffect.IsAlive())
        {
            PlayerControl.Instance.BloodEffect.SetActive(true);
        }
        Invoke(nameof(DisableBloodEffect), 0.3f);
    }

    public void DisableBloodEffect()
    {
        if (PlayerControl.Instance.IsAlive() && PlayerControl.Instance.BloodEffect.IsAlive())
        {
            PlayerControl.Instance.BloodEffect.SetActive(false);
        }
    }
}
