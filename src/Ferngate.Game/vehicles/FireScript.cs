namespace Ferngate.Game;

/// <summary>
/// The player tank's cannon: a fire request (the HUD's fire button) or the left Control key, while not
/// reloading, sends a shell from the muzzle (from the sight in the aim view), with dust, muzzle smoke, the
/// turret's kick and the shot sound; the HUD's reload fill clears the reloading flag when it is full.
/// </summary>
public sealed class FireScript : Behaviour
{
    public static FireScript? Instance;

    public GameObject? projectile;
    public GameObject? bulletSpawnPosition;
    public GameObject? Turret;
    public float force;
    public float RecoilForce;
    public float TempRecoilForce;

    /// <summary>The cannon is reloading; the reload fill clears it when full.</summary>
    public bool coolingdown;

    public GameObject? Body;
    public bool recoil;
    public bool originalPos;
    public GameObject? groundSmoke;
    public ParticleSystem? fireSmoke;
    public bool Fire;

    [NonSerialized]
    public Rigidbody? rigid;

    /// <summary>The shells and dust this cannon has made, reused shot after shot.</summary>
    [NonSerialized]
    public readonly CannonRounds Rounds = new();

    protected override void Awake()
    {
        if (GameObject.ActiveInHierarchy)
        {
            Instance = this;
        }
        rigid = Turret.IsAlive() ? Turret.GetComponent<Rigidbody>() : null;
    }

    protected override void Update()
    {
        if (coolingdown || !(Fire || Input.GetKeyDown(KeyCode.LeftControl)))
        {
            return;
        }
        Fire = false;
        var aim = TankButtonHandler.Instance.IsAlive() ? TankButtonHandler.Instance.aimButtoninfo : null;
        Transform? from = aim is { Aim: true } && aim.CameraObj.IsAlive() ? aim.CameraObj.Transform
            : bulletSpawnPosition.IsAlive() ? bulletSpawnPosition.Transform : null;
        if (projectile.IsAlive() && from is not null)
        {
            Rounds.Shell(projectile, from, Transform, force);
        }
        coolingdown = true;
        recoil = true;
        originalPos = false;
        if (groundSmoke.IsAlive())
        {
            Rounds.Dust(groundSmoke, Transform);
        }
        if (fireSmoke.IsAlive())
        {
            fireSmoke.Emit(5);
        }
        if (rigid.IsAlive() && Turret.IsAlive())
        {
            rigid.AddForce(-Turret.Transform.Forward * RecoilForce, ForceMode.VelocityChange);
        }
        if (GetComponentInParent<AudioHandlingScript>() is { } board)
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

    /// <summary>The barrel's swing back; no caller.</summary>
    public void TurretBackRecoil()
    {
        if (recoil && Swing(new Vector3(10f, 0f, 0f)))
        {
            recoil = false;
            originalPos = true;
        }
    }

    /// <summary>The barrel's swing home; no caller.</summary>
    public void TurretForwardRecoil()
    {
        if (originalPos && Swing(Vector3.Zero))
        {
            originalPos = false;
        }
    }

    private bool Swing(Vector3 to)
    {
        if (!Body.IsAlive())
        {
            return false;
        }
        var t = Body.Transform;
        var now = Vector3.Lerp(t.LocalEulerAngles, to, Mathf.Clamp01(Time.DeltaTime * 5f));
        if (Vector3.Distance(now, to) < 0.01f)
        {
            t.LocalEulerAngles = to;
            return true;
        }
        t.LocalEulerAngles = now;
        return false;
    }
}
