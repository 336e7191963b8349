namespace Ferngate.Game;

/// <summary>
/// The launcher's rocket: it keeps facing the point at the screen centre, lives 8 s, and explodes once, on its
/// first contact that qualifies: the blast kills the soldiers within 20 m and alerts those within 50 m; a tank,
/// a gun emplacement or an objective model it strikes is destroyed and counted once. The ground and the
/// player do not set it off.
/// </summary>
public sealed class RocketLauncher : Behaviour
{
    public AudioClip? TankExplosion;
    public bool OnlyOnceSound = true;

    /// <summary>The rocket has gone off; later contacts of the same frame do nothing.</summary>
    [NonSerialized]
    public bool Exploded;

    private const int PlayerLayer = 11;
    private const int DefaultLayer = 0;
    private const int TankLayer = 17;
    private const int ModelLayer = 18;
    private const float KillRadius = 20f;
    private const float NoiseRadius = 50f;
    private const float FlakAlertRadius = 60f;
    private const float LifeTime = 8f;

    protected override void Start()
    {
        LookAtCentre();
        Destroy(GameObject, LifeTime);
    }

    protected override void Update() => LookAtCentre();

    private void LookAtCentre()
    {
        if (Camera.Main is not { } cam)
        {
            return;
        }
        var to = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 100f)) - Transform.Position;
        if (to.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Quat.LookRotation(Vector3.Normalize(to));
        }
    }

    private static bool SetsOff(GameObject o) => !o.CompareTag("Tank") && o.Layer != PlayerLayer && o.Layer != DefaultLayer;

    // Sight volumes, casings and other rockets sit on the ignore-raycast layer: passing through them is no hit.
    private static bool Passes(Collider other) => other.GameObject.Layer == Physics.IgnoreRaycastLayer;

    [NonSerialized] private Vector3? lastPosition;
    [NonSerialized] private readonly RaycastHit[] swept = new RaycastHit[16];

    private const float SweepRadius = 0.14f;

    // At 40 m/s a step moves farther than a thin body is deep: the path since the last step is swept too.
    protected override void FixedUpdate()
    {
        var position = Transform.Position;
        if (!Exploded && lastPosition is { } from && Vector3.Distance(from, position) > SweepRadius)
        {
            var along = position - from;
            // Nearest first; the first contact that counts sets it off.
            var n = Physics.SphereCastNonAlloc(from, SweepRadius, Vector3.Normalize(along), swept, along.Length());
            for (var i = 0; i < n && !Exploded; i++)
            {
                if (swept[i].Collider is not { } c || c.AttachedRigidbody?.GameObject == GameObject)
                {
                    continue;
                }
                if (c.IsTrigger)
                {
                    OnTriggerEnter(c);
                }
                else
                {
                    Solid(c);
                }
            }
        }
        lastPosition = position;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider is { } other)
        {
            Solid(other);
        }
    }

    private void Solid(Collider other)
    {
        if (Exploded || !other.IsAlive() || Passes(other))
        {
            return;
        }
        var o = other.GameObject;
        if (SetsOff(o))
        {
            PlaySound();
            KillAtRange(GameObject);
        }
        else if (o.Layer == TankLayer)
        {
            HitTank(o, withClip: false);
        }
        else if (o.CompareTag("Flak88"))
        {
            HitFlak(o);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Exploded || !other.IsAlive() || Passes(other))
        {
            return;
        }
        var o = other.GameObject;
        if (SetsOff(o))
        {
            PlaySound();
            KillAtRange(GameObject);
        }
        else if (o.CompareTag("Flak88"))
        {
            HitFlak(o);
        }
        else if (o.Layer == TankLayer)
        {
            HitTank(o, withClip: true);
        }
        else if (o.Layer == ModelLayer && o.GetComponent<ModelDestroy>() is { } model)
        {
            Spend();
            if (OnceMark.First(model.GameObject))
            {
                model.DestroyModel();
            }
            PlayClip();
        }
    }

    // Whatever the rule, the rocket is spent on its first qualifying contact and goes with the frame.
    private void Spend()
    {
        Exploded = true;
        Destroy(GameObject);
    }

    private void HitTank(GameObject collider, bool withClip)
    {
        Spend();
        var tank = collider.Transform.Parent?.GameObject ?? collider;
        Effects(Transform.Position);
        // A tank is made of several colliders: the first one struck counts it.
        if (!OnceMark.First(tank))
        {
            return;
        }
        if (tank.GetComponent<EnemyHealth>() is { HealthBar: { } bar } && bar.IsAlive())
        {
            bar.FillAmount = 0f;
        }
        CountCrewKill();
        EnemyTankCount.CountTank();
        if (withClip)
        {
            PlayClip();
        }
        else
        {
            Sounds()?.RPGBlastEffect();
        }
        tank.GetComponent<DestroyTank>()?.DestroyedTank();
        Destroy(tank);
    }

    private void HitFlak(GameObject flak)
    {
        Spend();
        Effects(Transform.Position);
        if (!OnceMark.First(flak))
        {
            return;
        }
        CountCrewKill();
        // Found before the wreck swap, which hides the gun and so hides it from a search of the children.
        var turret = flak.GetComponentInChildren<Turret>();
        flak.GetComponent<DestroyTank>()?.DestroyedTank();
        if (turret.IsAlive())
        {
            Destroy(turret);
        }
        Sounds()?.RPGBlastEffect();
        var player = Blast.PlayerStats();
        foreach (var col in Blast.Around(Transform.Position, FlakAlertRadius))
        {
            if (col.GameObject.Layer == Blast.SoldierLayer && col.GetComponent<CharacterStats>() is not null)
            {
                Blast.AllyAlert(col, 20f, player);
            }
        }
    }

    private static void CountCrewKill()
    {
        if (EnemyCount1.Instance is { KillAllEnemies: true } crews && crews.IsAlive())
        {
            crews.CountOne();
        }
    }

    private static SoundEffectsHelper? Sounds() =>
        SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive() ? sounds : null;

    private static void Effects(Vector3 at)
    {
        if (WeaponEffects.Instance is { } effects && effects.IsAlive())
        {
            effects.ExplosionEffect(at);
        }
    }

    private void PlayClip()
    {
        if (TankExplosion is not null && GetComponent<AudioSource>() is { } source)
        {
            source.PlayOneShot(TankExplosion);
        }
    }

    public void PlaySound()
    {
        if (OnlyOnceSound)
        {
            Sounds()?.RPGBlastEffect();
            OnlyOnceSound = false;
        }
    }

    /// <summary>The blast centred on the rocket: the noise, the fire, the soldiers within 20 m killed.</summary>
    public void KillAtRange(GameObject col)
    {
        if (Exploded)
        {
            return;
        }
        Exploded = true;
        var centre = Transform.Position;
        var player = Blast.PlayerStats();
        var playerTransform = Blast.PlayerTransform();
        SoundForAlertingOtherEnemies(centre, player, playerTransform);
        Effects(centre);
        foreach (var hit in Blast.Around(centre, KillRadius))
        {
            if (hit.GameObject.Layer == Blast.SoldierLayer && hit.GetComponent<CharacterStats>() is { } soldier)
            {
                Blast.KillSoldier(soldier, player, provoke: true);
            }
        }
        foreach (var hit in Blast.Around(centre, KillRadius))
        {
            if (hit.GameObject.Layer != Blast.SoldierLayer && hit.GetComponent<RagdollEnable>() is { } gunner)
            {
                Blast.BlowGunner(gunner);
            }
        }
        Destroy(GameObject);
        Invoke(nameof(BoolTrue), 1f);
    }

    public void SoundForAlertingOtherEnemies() =>
        SoundForAlertingOtherEnemies(Transform.Position, Blast.PlayerStats(), Blast.PlayerTransform());

    private static void SoundForAlertingOtherEnemies(Vector3 centre, CharacterStats? player, Transform? playerTransform)
    {
        foreach (var col in Blast.Around(centre, NoiseRadius))
        {
            if (col.GetComponent<CharacterStats>() is { } stats)
            {
                if (stats != player)
                {
                    Blast.AllyAlert(col, 20f, player);
                }
            }
            else if (col.GetComponent<Turret>() is { } turret)
            {
                turret.target = playerTransform;
            }
        }
    }

    public void RemoveFromDogSigth(GameObject? obj) => Blast.RemoveFromDogSigth(obj);

    public void BoolTrue() => OnlyOnceSound = true;
}
