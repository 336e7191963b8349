namespace Ferngate.Game;

/// <summary>
/// The player's trigger finger, driven by <see cref="OptimizeCode"/>. While the fire flag holds and the shot
/// clock allows, it ejects a casing and schedules <see cref="Fire"/> a moment later (0.3 s when the arms were
/// still down). <see cref="curBullets"/> and <see cref="carryingAmmo"/> are working copies of the equipped
/// record, written back at every shot and reload; the counter always shows the record.
/// </summary>
public sealed partial class HandleShooting : Behaviour
{
    public static HandleShooting? Instance;

    /// <summary>The click for the current empty magazine has sounded.</summary>
    public static bool emptyGun;

    public Animator? weaponAnim;
    public Animator? modelAnim;
    public float fireRate;
    public float timer;
    public Transform? bulletSpawnPoint;
    public Transform? bulletSpawnPoint2;
    public ParticleSystem[] muzzle = [];
    public ParticleSystem[] muzzle2 = [];
    public GameObject? muzzleLight;
    public GameObject? muzzleLight2;
    public Transform? caseSpawn;
    public Transform? caseSpawn2;
    public GameObject? casingTemplate2;
    public WeaponManager? weaponManager;
    public PlayerControl? playerControl;
    public CharacterAudioManager? characterAudioManager;
    public StateManager? State;
    public int magazineBullets;
    public int curBullets = 30;
    public int carryingAmmo;
    public AudioSource? GunSound;
    public bool OnlyOnceEmptyGunClip = true;
    public GameObject? CanvasWeaponText;
    public GameObject? camPivot;
    public ShakeCamera? shakeCam;
    public float shakeRecoil = 0.5f;
    public float shakeMovement = 0.3f;
    public float shakeMin = 0.1f;
    public float targetShake;
    public float curShake;
    public float normalFov = 60f;
    public float aimingFov = 40f;
    public float targetFov;
    public float curFov = 60f;
    public bool Shake;
    public GameObject? HeadShootObj;
    public Vector3 direction;
    public GameObject? RPGTemplate;

    /// <summary>The rocket shown in the launcher while it is loaded.</summary>
    public GameObject? RPGModel;

    public int TotalBullets;
    public bool FireProjectile;
    public LayerMask layerMask = LayerMask.DefaultRaycastLayers;

    /// <summary>The right gun's last hit, kept for the XP pop-up until the next shot.</summary>
    [NonSerialized]
    public RaycastHit hit;

    /// <summary>The slow-motion bullet camera that a long shot at a marked dinosaur hands over to.</summary>
    public BulletTimeController? bulletTimeController;

    public GameObject? bulletTemplate;
    public Transform? bulletSpawnTransform;
    public float shootingForce = 60f;

    // The weapon a scheduled shot was pulled with: a shot that comes due on another weapon is dropped.
    private WeaponManager.WeaponReferenceBase? pulledWith;

    public void Init()
    {
        Instance = this;
        weaponManager = GetComponent<WeaponManager>();
        playerControl = GetComponent<PlayerControl>();
        characterAudioManager = GetComponent<CharacterAudioManager>();
        State = GetComponent<StateManager>();
        shakeCam = camPivot.IsAlive() ? camPivot.GetComponentInParent<ShakeCamera>() : null;
        targetFov = normalFov;
    }

    /// <summary>Takes the equipped weapon's parts and numbers (at every switch).</summary>
    public void TakeWeapon(WeaponManager.WeaponReferenceBase weapon)
    {
        fireRate = weapon.weaponStats.fireRate;
        if (weapon.ikHolder.IsAlive())
        {
            weaponAnim = weapon.ikHolder.GetComponent<Animator>();
        }
        bulletSpawnPoint = weapon.bulletSpawner;
        curBullets = weapon.weaponStats.curBullets;
        magazineBullets = weapon.weaponStats.maxBullets;
        caseSpawn = weapon.casingSpawner;
        if (caseSpawn.IsAlive())
        {
            // Enough casings for a held trigger, made now rather than one by one in the first fight.
            CasingPool.Reserve(0, (int)MathF.Ceiling(BulletCasing_Destroyer.Lifetime / Math.Max(fireRate, 0.05f)) + 2);
        }
        muzzle = weapon.muzzle;
        muzzleLight = weapon.muzzleLight;
        if (muzzleLight.IsAlive())
        {
            muzzleLight.SetActive(false);
        }
        GunSound = weapon.weaponStats.shootSound;
        carryingAmmo = weapon.carryingAmmo;
        var second = weapon.twoHandedWeapon;
        if (second.weaponModel.IsAlive())
        {
            bulletSpawnPoint2 = second.bulletSpawner;
            caseSpawn2 = second.casingSpawner;
            casingTemplate2 = second.casingTemplate;
            muzzle2 = second.muzzle;
            muzzleLight2 = second.muzzleLight;
        }
    }

    public void Tick()
    {
        if (Shake && StateManager.Instance is not { ChangeWeapon: true })
        {
            HandleShake();
        }
        if (IK_Handler_Player.Instance is { ActiveIK: true })
        {
            Shooting();
        }
    }

    private WeaponManager.WeaponReferenceBase? Weapon => weaponManager.IsAlive() ? weaponManager.currentWeapon : null;

    public void HandleShake()
    {
        var firing = State.IsAlive() && State.Shoot;
        if (IK_Handler_Player.Instance is { ActiveIK: true } && firing && curBullets > 0)
        {
            // The view widens with the recoil but never past the normal field of view.
            targetFov = Mathf.Min(targetFov + (Weapon is { LightWeightWeapon: true } ? 0.5f : 2f), normalFov);
        }
        targetShake = firing ? shakeRecoil : Input.GetAxis("Vertical") != 0f ? shakeMovement : shakeMin;
        curShake = Mathf.Lerp(curShake, targetShake, Time.DeltaTime * 10f);
        if (shakeCam.IsAlive())
        {
            shakeCam.positionShakeSpeed = curShake;
        }
        curFov = Mathf.Lerp(curFov, targetFov, Time.DeltaTime * 5f);
        if (Camera.Main is { } cam)
        {
            cam.FieldOfView = curFov;
        }
    }

    public void Shooting()
    {
        var state = State.IsAlive() ? State : null;
        var anim = AnimationControl.PlayerAnimator;
        var weapon = Weapon;
        if (anim.IsAlive())
        {
            var buttons = ButtonController.Instance;
            var standing = buttons.IsAlive() && buttons.JumpButtonObj.IsAlive() && buttons.JumpButtonObj.ActiveSelf
                && weapon is { LightWeightWeapon: false } && state is { Reloading: false, Aim: true }
                && anim.GetFloat("Forward") == 0f && anim.GetFloat("Sideways") == 0f;
            var weight = anim.GetLayerWeight(2);
            anim.SetLayerWeight(2, Mathf.Lerp(weight, standing ? 1f : 0f, Time.DeltaTime * (standing ? 5.5f : 1.5f)));
            anim.SetBool("StandingRifleFire", standing);
        }
        if (state is { Aim: true })
        {
            RaiseArms();
        }
        if (modelAnim.IsAlive())
        {
            modelAnim.SetBool("Empty", curBullets <= 0);
        }
        if (!FireButton.Fire || state is null || state.Reloading || state.prepareToJump || state.GetingUp)
        {
            OnlyOnceEmptyGunClip = true;
            targetFov = normalFov;
            timer = timer > 0f ? timer - Time.DeltaTime : 0f;
            SetModelShoot(false);
            return;
        }
        if (weapon is { weaponID: "Bozoka" })
        {
            RPGShootingHandling();
            return;
        }
        state.Aim = true;
        if (timer > 0f || state.ChangeWeapon)
        {
            timer -= Time.DeltaTime;
            return;
        }
        if (curBullets > 0)
        {
            emptyGun = false;
            SetModelShoot(true);
            EjectCasing();
            var armsUp = IK_Handler_Player.TargetWieghtInverse;
            RaiseArms();
            pulledWith = weapon;
            Invoke(nameof(Fire), armsUp ? 0f : 0.3f);
        }
        else
        {
            EmptyMagazine(alwaysOffer: false);
        }
        timer = fireRate;
    }

    /// <summary>An empty pull: the first clicks, the next reloads from the spare or offers the ammunition video.</summary>
    private void EmptyMagazine(bool alwaysOffer)
    {
        if (!emptyGun)
        {
            ClickOnce();
            emptyGun = true;
        }
        else if (carryingAmmo <= 0)
        {
            var buttons = ButtonController.Instance;
            CancelInvoke(nameof(RemoveWatchAddButton));
            if (buttons.IsAlive() && (alwaysOffer || buttons.EarnBullets_ButtonShow))
            {
                OfferAmmoVideo();
            }
            ClickOnce();
        }
        else
        {
            var n = Math.Min(magazineBullets, carryingAmmo);
            Load(n, carryingAmmo - n);
        }
        SetModelShoot(false);
    }

    /// <summary>Puts <paramref name="magazine"/> bullets in and keeps <paramref name="spare"/>; the reload animation follows.</summary>
    private void Load(int magazine, int spare)
    {
        if (State.IsAlive())
        {
            State.Reloading = true;
        }
        curBullets = magazine;
        carryingAmmo = spare;
        WriteBack();
    }

    private void WriteBack()
    {
        if (Weapon is { } w)
        {
            w.weaponStats.curBullets = curBullets;
            w.carryingAmmo = carryingAmmo;
        }
        WriteCounter();
    }

    private void WriteCounter()
    {
        if (Weapon is { } w)
        {
            Hud.SetCounter(CanvasWeaponText, w.weaponStats.curBullets, w.carryingAmmo);
            if (weaponManager.IsAlive() && weaponManager.CanvasWeaponText != CanvasWeaponText)
            {
                weaponManager.WriteCounter();
            }
        }
    }

    private void ClickOnce()
    {
        if (OnlyOnceEmptyGunClip)
        {
            OnlyOnceEmptyGunClip = false;
            if (characterAudioManager.IsAlive())
            {
                characterAudioManager.PlayEffect("empty_gun");
            }
        }
    }

    private void OfferAmmoVideo()
    {
        if (ButtonController.Instance is { } buttons && buttons.WatchAddButtonObj.IsAlive())
        {
            buttons.WatchAddButtonObj.SetActive(true);
        }
        Invoke(nameof(RemoveWatchAddButton), 5f);
    }

    public void RemoveWatchAddButton()
    {
        if (ButtonController.Instance is { } buttons && buttons.WatchAddButtonObj.IsAlive())
        {
            buttons.WatchAddButtonObj.SetActive(false);
        }
    }

    private void SetModelShoot(bool on)
    {
        if (modelAnim.IsAlive())
        {
            modelAnim.SetBool("Shoot", on);
        }
    }

    private void EjectCasing()
    {
        if (!caseSpawn.IsAlive())
        {
            return;
        }
        var casing = CasingPool.Take(0, caseSpawn.Position, caseSpawn.Rotation);
        CasingPool.Clear(casing, GameObject);
        if (casing.GetComponent<Rigidbody>() is { } body)
        {
            var c = Random.Range(0, 3) switch { 0 => 1.8f, 1 => 1.3f, _ => 2f };
            body.Velocity = Vector3.Zero;
            body.AddForce((Vec3.Normalized(Transform.Right) + Vec3.Up) * c, ForceMode.Impulse);
            body.AddTorque(casing.Transform.Right * c, ForceMode.Impulse);
        }
    }

    private void RaiseArms()
    {
        IK_Handler_Player.TargetWieghtInverse = true;
        var ik = IK_Handler_Player.Instance;
        if (ik.IsAlive() && Weapon is { ikHolder: { } holder } && holder.IsAlive() && holder.Transform.ChildCount >= 2)
        {
            ik.RightShoulderIkHandler = holder.Transform.GetChild(0).GameObject;
            ik.LeftShoulderIkHandler = holder.Transform.GetChild(1).GameObject;
            ik.init();
        }
    }

    // A shot scheduled before the magazine emptied, the weapon changed, a dive began or the player died is dropped.
    private bool ShotStillDue() =>
        curBullets > 0 && Weapon is { } w && w == pulledWith
        && State is { prepareToJump: false, OnGround: false }
        && GetComponent<PlayerHealth>() is not { IsDead: true };

    /// <summary>The shot itself, a moment after the pull.</summary>
    public void Fire()
    {
        if (!ShotStillDue())
        {
            return;
        }
        targetFov = aimingFov;
        if (IK_Handler_Player.Instance is { } ik)
        {
            ik.slerpSpeed = 500f;
        }
        CancelInvoke(nameof(EasyPistolAfterJump));
        CancelInvoke(nameof(EasyPosition));
        PlayShot(muzzle);
        if (weaponManager.IsAlive() && weaponManager.newWeapon is { WeaponLeftHand: true } && curBullets >= 2)
        {
            // The left gun's report layers over the right one's instead of restarting it.
            if (GunSound.IsAlive() && GunSound.Clip is { } clip)
            {
                GunSound.PlayOneShot(clip);
            }
            PlayFlashes(muzzle2);
            curBullets--;
        }
        RaycastShoot();
        curBullets--;
        WriteBack();
        OnlyOnceEmptyGunClip = true;
        Invoke(nameof(EasyPosition), 5f);
    }

    private void PlayShot(ParticleSystem[] flashes)
    {
        if (characterAudioManager.IsAlive())
        {
            characterAudioManager.gunSounds = GunSound;
            characterAudioManager.PlayGunSound();
        }
        PlayFlashes(flashes);
    }

    // Soldiers, dinosaurs and turrets this near the player hear every shot.
    private const float ShotAlertRadius = 28f;
    private const float BulletCameraMinDistance = 10f;
    private const float DinoJoinRadius = 20f;
    private const float TankerBlastRadius = 40f;
    private const float NoiseRadius = 10f;
    private const int PlayerLayer = 11;
    private const int NoiseLayer = 24;
    private const int TankerLayer = 26;
    private const int GunnerLayer = 28;
    private const int TurretLayer = 29;

    // Tanker models destroyed and tankers blown up: a second hit, or a second rule of the same hit, never
    // moves the chain on or counts a tanker again.
    [NonSerialized]
    private readonly HashSet<GameObject> blastedTankers = [];

    [NonSerialized]
    private bool modelDestroyedByThisShot;

    private WeaponManager.WeaponReferenceBase? Equipped =>
        weaponManager.IsAlive() ? weaponManager.newWeapon ?? weaponManager.currentWeapon : null;

    private float Damage => Equipped?.Damage ?? 0f;

    private CharacterStats? PlayerStats => GetComponent<CharacterStats>();

    // How far past a soldier's root collider the ray still looks for his limbs.
    private const float SoldierBodyDepth = 0.8f;

    /// <summary>What the left gun takes from a soldier, whatever the weapon.</summary>
    public const float SecondGunDamage = 50f;

    private static void PlayFlashes(ParticleSystem[] flashes)
    {
        foreach (var flash in flashes)
        {
            if (flash.IsAlive())
            {
                flash.Play();
                MuzzleFlash.At(flash);
            }
        }
    }

    private static readonly int[] NearAlertLevels = [1, 2, 5, 6, 9, 10, 13, 14, 16];

    /// <summary>How far a soldier's alert spreads on this level.</summary>
    public static float AlertRange() => NearAlertLevels.Contains(PlayerPrefs.GetInt("LevelSelected")) ? 20f : 28f;

    private void AlertSoldiers()
    {
        var stats = GetComponent<CharacterStats>();
        if (stats is null)
        {
            return;
        }
        var range = AlertRange();
        foreach (var hit in Physics.OverlapSphere(Transform.Position, 60f))
        {
            if (hit.GameObject.Layer == 15 && hit.GetComponent<CharacterStats>() is not null
                && hit.GetComponent<AlliesBehavior>() is { } allies)
            {
                allies.AlertEveryoneInsideRangeTowardsPlayer(range, stats);
            }
        }
    }

    /// <summary>The on-screen reload button: tops the magazine up from the spare bullets.</summary>
    public void ReloadButton()
    {
        if (Weapon is not { } w || w.weaponStats.curBullets == w.weaponStats.maxBullets)
        {
            return;
        }
        TotalBullets = w.weaponStats.curBullets + w.carryingAmmo;
        if (carryingAmmo <= 0)
        {
            OfferAmmoVideo();
            ClickOnce();
        }
        else
        {
            var magazine = Math.Min(magazineBullets, TotalBullets);
            Load(magazine, Math.Max(0, TotalBullets - magazine));
        }
        SetModelShoot(false);
    }

    public void GameComplete()
    {
        if (GameOverAndCompleteHandler.Instance is { } handler && handler.IsAlive())
        {
            handler.GameCompleteFunc();
        }
    }

    public void DisableHeadShoot()
    {
        if (HeadShootObj.IsAlive())
        {
            HeadShootObj.SetActive(false);
        }
    }

    public void DeactiveMuscleLight()
    {
        if (muzzleLight.IsAlive())
        {
            muzzleLight.SetActive(false);
        }
    }

    public void DeactiveMuscleLight2()
    {
        if (muzzleLight2.IsAlive())
        {
            muzzleLight2.SetActive(false);
        }
    }

    public void RemoveFromDogSigth(object? _)
    {
    }
}
