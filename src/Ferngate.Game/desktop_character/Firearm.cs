/*
 * Holds one weapon's state and turns a fire call into a spawned bullet. Awake finds the linked
 * components, and Start derives the pause between shots from the fire rate and selects the first
 * available mode. After that NextFireMode steps through the modes, while Fire plays the sound,
 * launches a bullet and lowers the round count. Fire tests neither the rounds left nor the time
 * since the last shot, so its caller has to settle both first.
 */
namespace Ferngate.Game.DesktopCharacter;

/// <summary>One weapon of the desktop character: its kind, fire modes and rate, magazine, recoil, and the bullets it spawns.</summary>
public sealed class Firearm : Behaviour
{
    public enum Type
    {
        Rifle = 0,
        Pistol = 1,
        Knife = 2,
    }

    public enum FireMode
    {
        SemiAutomatic = 0,
        Automatic = 1,
        Burst = 2,
    }

    public FireMode mode;
    public List<FireMode> availableFireModes = [FireMode.SemiAutomatic];
    public Type type;
    public float fireRateRPM = 600f;
    public float lastShootTime;
    public float shootDelay;
    public AudioClip? shootSound;
    public AudioClip? reloadClipOut;
    public AudioClip? reloadClipIn;
    public AudioClip? reloadBreechMechanism;
    public AudioClip? empty;
    public int modeIndex;
    public InteractiveObject? interaction;
    public GameObject? bullet;
    public float muzzleVelocity = 300f;
    public Transform? muzzle;
    public GameObject? clip;
    public Vector3 clipOutForce;
    public Vector3 clipOutTorque;
    public GameObject? clipVisual;
    public int roundsCount;
    public int roundCapacity;
    public float recoilShift = 0.8f;
    public float recoilRotate = 0.3f;
    public float recoilVmin;
    public float recoilVmax;
    public float recoilHmin;
    public float recoilHmax;
    public MeleeWeapon? meleeWeapon;

    private AudioSource? audioSource;

    /// <summary>
    /// Looked up on first use and again if the cached component has died.
    /// </summary>
    public AudioSource? Audio => audioSource.IsAlive() ? audioSource : audioSource = GetComponent<AudioSource>();

    protected override void Awake()
    {
        interaction ??= GetComponent<InteractiveObject>();
        meleeWeapon ??= GetComponentInChildren<MeleeWeapon>(includeInactive: true);
    }

    protected override void Start()
    {
        modeIndex = 0;
        // Seconds between shots: 600 rounds a minute is 10 a second, so 0.1. A rate of zero or
        // less gives infinity, a delay that never runs out.
        shootDelay = fireRateRPM > 0f ? 1f / (fireRateRPM / 60f) : float.PositiveInfinity;
        if (availableFireModes.Count > 0)
        {
            mode = availableFireModes[0];
        }
    }

    public void NextFireMode()
    {
        if (availableFireModes.Count == 0)
        {
            return;
        }
        // The remainder wraps the index: with three modes, 2 goes to 0.
        modeIndex = (modeIndex + 1) % availableFireModes.Count;
        mode = availableFireModes[modeIndex];
    }

    /// <summary>Spawns a bullet at the muzzle, flying along it, and takes a round.</summary>
    public Bullet? Fire()
    {
        if (Audio is { } source)
        {
            source.PlayOneShot(shootSound);
        }
        Bullet? shot = null;
        var from = muzzle.IsAlive() ? muzzle : Transform;
        if (bullet.IsAlive())
        {
            var made = Instantiate(bullet, from.Position, from.Rotation);
            // Lets an inactive template still yield an active bullet.
            made.SetActive(true);
            shot = made.GetComponent<Bullet>();
            if (shot is not null)
            {
                shot.time = Time.GameTime;
                shot.muzzleVelocity = muzzleVelocity;
                shot.bulletVelocity = muzzleVelocity * made.Transform.Forward;
                shot.previousPos = made.Transform.Position;
            }
        }
        // A round is taken even when no bullet template is set and the result is null.
        roundsCount--;
        return shot;
    }
}
