namespace Ferngate.Game;

/// <summary>
/// What both kinds of shell share: the launch past the firing tank's own colliders, the one hit a shell makes
/// (its explosion, the effect, its box collider switched off, so it hits once), and the blood flash on the player.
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

    public bool Spent => spent;

    protected override void Start() => Destroy(GameObject, Lifetime);

    /// <summary>Sends a shell along its forward direction; it never meets the tank that fired it.</summary>
    public static void Launch(GameObject shell, Transform firer, float force)
    {
        var own = firer.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var c in shell.GetComponentsInChildren<Collider>())
        {
            foreach (var o in own)
            {
                Physics.IgnoreCollision(c, o);
            }
        }
        if (shell.GetComponent<Rigidbody>() is { } body)
        {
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
            Instantiate(ExplosionParticle, Transform.Position, Transform.Rotation).SetActive(true);
        }
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            r.Enabled = false;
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
