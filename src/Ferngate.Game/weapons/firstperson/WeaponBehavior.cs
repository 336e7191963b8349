using System.Collections;
using Ferngate.Engine.UI;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game;

/// <summary>
/// A weapon of the first-person rig: every weapon object in the rig's list carries one, and the object's name is
/// the weapon's name, by which a few weapons get rules of their own. It turns the rig's fire, reload, melee,
/// fire-mode and flashlight input into shots (hitscan rays or pooled projectiles, pellets, spread, recoil), applies
/// them to the rig's damage receivers and shows them through <see cref="WeaponEffects"/>. This file holds the
/// set-up and the shot; the frame step, reloads and melee, and the effects and pose are in the other two parts.
/// </summary>
public sealed partial class WeaponBehavior : Behaviour, IShooterWeapon, IOffhandThrowAware
{
    // Rig references ---------------------------------------------------------------------------------------
    public ShooterViewAnimator? PlayerModelAnim;
    public ShooterViewAnimator? tpPistolAnim;
    public ShooterViewAnimator? tpShotgunAnim;
    public ShooterViewAnimator? tpBowAnim;
    public GameObject? playerObj;
    public GameObject? weaponObj;
    public GameObject? ammoUiObj;
    public GameObject? ammoUiObjShadow;
    public ShooterAmmoText? AmmoText1;
    public ShooterAmmoText? AmmoText2;
    public Transform? myTransform;
    public Transform? mainCamTransform;
    public ShooterWalker? FPSWalkerComponent;
    public ShooterWeapons? PlayerWeaponsComponent;
    public ShooterIronsights? IronsightsComponent;
    public ShooterPlayer? RigPlayerComponent;
    public ShooterInput? InputComponent;
    public ShooterLook? MouseLookComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public ShooterCameraControl? CameraControlComponent;
    public ShooterWeaponPivot? WeaponPivotComponent;
    public ShooterViewAnimator? CamAndWeapAnimsComponent;
    public GameObject? PlayerCharacterComponent;
    public GameObject? weaponDropObj;
    public GameObject? weaponMesh;
    public Vector3 initialWeaponMeshScale;
    public bool thirdpersonState;
    public Vector3 weaponMeshInitalPos;
    public ShooterViewAnimator? AnimatorComponent;
    public ShooterViewAnimator? WeaponAnimatorComponent;
    public ShooterViewAnimator? CameraAnimatorComponent;

    // Ownership and ammunition -----------------------------------------------------------------------------
    public bool haveWeapon;
    public bool cycleSelect = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public int weaponNumber;
    public int ammo = 150;
    public int AmmoToRefil;
    public int bulletsLeft;
    public int bulletsPerClip = 30;
    public int bulletsToReload = 50;
    public int maxAmmo = 999;

    // The shot ---------------------------------------------------------------------------------------------
    public int damage = 10;
    public float damageAmt;
    public int force = 200;
    public float range = 100f;
    public float rangeAmt;
    public float fireRate = 0.097f;
    public int projectileCount = 1;
    public int hitCount;
    public int projectilePoolIndex;
    public float projSpawnForward = 0.5f;
    public GameObject? projectile;
    public Rigidbody? projBody;
    public float projectileForce;
    public bool pullProjectileForce;
    public float minimumProjForce = 1.5f;
    public float projectileForceAmt;
    public float projRotUp;
    public float projRotSide;

    // Pull and release -------------------------------------------------------------------------------------
    public bool fireOnRelease;
    public bool fireOnReleaseState;
    public bool doReleaseFire;
    public bool doCamReleaseAnim1;
    public float CamReleaseAnim1speed = 1f;
    public bool doCamReleaseAnim2;
    public float CamReleaseAnim2speed = 1f;
    public bool doCamPullAnim1;
    public float CamPullAnim1speed = 1f;
    public bool doCamPullAnim2;
    public float CamPullAnim2speed = 1f;
    public bool useWeaponKick = true;
    public float pullTime = 0.5f;
    public float pullTimer = 0.5f;
    public float releaseTime = 0.5f;
    public float releaseTimer = 0.5f;
    public float maxHoldTime = 3f;
    public float fireHoldTimer;
    public float fireHoldMult;
    public float pullBackAmt;
    public bool pullAnimState;
    public bool releaseAnimState;
    public float fuseTime = 2f;

    // Fire modes -------------------------------------------------------------------------------------------
    public bool fireModeSelectable;
    public bool fireModeState;
    public bool semiAuto;
    public bool semiState;
    public bool burstFire;
    public bool burstAndAuto;
    public int burstShots = 3;
    public bool burstState;
    public int burstShotsFired;
    public bool burstHold;
    public bool silentShots;
    public bool initialSilentShots;
    public bool fireableUnderwater = true;
    public bool waterFireState;
    public bool unarmed;
    public bool doReload = true;
    public bool nonReloadWeapon;
    public bool swingSide;
    public float shootStartTime = -16f;
    public bool showAimingCrosshair = true;
    public bool showZoomedCrosshair;

    // Melee ------------------------------------------------------------------------------------------------
    public float meleeSwingDelay;
    public float tpMeleeSwingDelay;
    public bool offhandMeleeAttack;
    public float meleeAttackTime = 0.3f;
    public float offhandMeleeDelay = 0.15f;
    public float offhandMeleeRange = 1.5f;
    public float offhandMeleeDamage = 100f;
    public bool allowDownwardMelee = true;
    public bool meleeIfNoAmmo;
    public float lastMeleeTime;
    public bool meleeBlendState;
    public bool meleeActive;

    // Zoom, block and pose settings (read by the rig, or by nothing) -----------------------------------------
    public float verticalDZUpper = 31f;
    public float verticalDZLower = 12f;
    public float horizontalDZ = 48f;
    public bool canZoom = true;
    public bool zoomIsBlock;
    public bool canJumpZoom;
    public bool hitCancelsBlock = true;
    public bool slomoBackstab = true;
    public float blockDefenseAmt = 0.5f;
    public float blockCoverage = 0.45f;
    public bool onlyBlockMelee;
    public bool shootFromBlock;
    public float zoomFOV = 55f;
    public float zoomFOVTp;
    public float zoomFOVDz = 53f;
    public float zoomSensitivity = 0.3f;
    public bool fpZoomForTp;
    public bool dropWillDupe;
    public float unzoomXPosition = -0.02f;
    public float unzoomYPosition = 0.0127f;
    public float unzoomZPosition;
    public float zoomXPosition = -0.07f;
    public float zoomYPosition = 0.032f;
    public float zoomZPosition;
    public float blockRoll = 30f;
    public float backstabXPosition = -0.07f;
    public float backstabYPosition = 0.032f;
    public float backstabZPosition;
    public float backstabRoll = 30f;
    public float weapRollAmt;
    public float rollAngleVel;
    public float weapRollAmtSmoothed;
    public float strafeSmoothed;
    public float crouchWalkYPosition = -0.01f;
    public float crouchYPosition = -0.005f;
    public float crouchXPosition = -0.005f;
    public float walkYPosition = -0.008f;
    public float sprintXPosition = 0.075f;
    public float sprintYPosition = 0.0075f;
    public float sprintZPosition;
    public Vector3 walkBobAngles = Vector3.One;
    public Vector3 walkBobPosition = Vector3.One;
    public Vector3 sprintBobAngles = Vector3.One;
    public Vector3 sprintBobPosition = Vector3.One;
    public Vector3 zoomBobAngles = Vector3.One;
    public Vector3 zoomBobPosition = Vector3.One;
    public Vector3 crouchBobAngles = Vector3.One;
    public Vector3 crouchBobPosition = Vector3.One;
    public Vector3 proneBobAngles = Vector3.One;
    public Vector3 proneBobPosition = Vector3.One;
    public float swayAmountUnzoomed = 1f;
    public float swayAmountZoomed = 1f;
    public float idleSwayAmt = 1f;
    public float swimIdleSwayAmt = 1f;
    public float zoomIdleSwayAmt = 1f;
    public bool PistolSprintAnim;
    public bool verticalWeapon;
    public bool hideAnimState;
    public float rollRot;
    public float rollNeutralAngle;
    public float initialRollAngle;
    public float rollSwayAmt = 30f;
    public float strafeRoll = 0.5f;
    public float strafeSideUnzoom = 0.5f;
    public float strafeSideZoom = 0.2f;
    public float strafeSideSprint = 0.2f;
    public int tpWeaponAnimType;
    public bool tpUseShotgunAnims;
    public bool tpOffhandMeleeIsBash;
    public float tpSwingTimeL = 0.14f;
    public float tpSwingTimeR = 0.25f;
    public LayerMask bulletMask = LayerMask.DefaultRaycastLayers;
    public LayerMask liquidMask;
    public Vector3 gunAngleVel;
    public Vector3 gunAnglesTarget;
    public Vector3 gunAngles;
    public bool canShoot = true;
    public bool shooting;
    public bool sprintAnimState;
    public bool sprintState;
    public float recoveryTime;
    public float horizontal;
    public float vertical;

    // Reload -----------------------------------------------------------------------------------------------
    public int bulletsNeeded;
    public int bulletsReloaded;
    public float reloadTime = 1.75f;
    public float reloadStartTime;
    public bool reloadState;
    public bool sprintReloadState;
    public float reloadEndTime;
    public float readyTime = 0.6f;
    public float offhandThrowReadyMod = 0.4f;
    public float readyTimeAmt;
    public bool isOffhandThrow;
    public float recoveryTimeAmt;
    public float startTime;
    public float reloadLastTime = 1.2f;
    public float reloadLastStartTime;
    public bool lastReload;
    public bool cantFireState;

    // Aim --------------------------------------------------------------------------------------------------
    public Transform? shotOrigin;
    public Vector3 origin;
    public Vector3 direction;
    public float shotOriginDist = 0.5f;
    public Ray weaponRay;
    public Vector3 weaponLookDirection;
    public Vector3 lookDirection;

    // Flash, smoke, tracers --------------------------------------------------------------------------------
    public Transform? muzzleFlash;
    public float muzzleFlashReduction = 6.5f;
    public Color muzzleFlashColor = new(1f, 1f, 1f, 0f);
    public GameObject? muzzleLightObj;
    public float muzzleLightDelay = 0.1f;
    public float muzzleLightReduction = 100f;
    public Renderer? FPmuzzleRenderer;
    public Renderer? TPmuzzleRenderer;
    public Renderer? muzzleRendererComponent;
    public Light? muzzleLightComponent;
    public Renderer? muzzleSmokeComponent;
    public Transform? thirdPersonSmokePos;
    public bool fireActive;
    public bool muzzActive = true;
    public bool disableFiring;
    public bool useBarrelSmoke = true;
    public int barrelSmokeShots;
    public float smokeForward = 0.15f;
    public ParticleSystem? barrelSmokeParticles;
    public Vector3 barrelSmokeOffset;
    public int bulletsJustFired;
    public bool emitBarrelSmoke;
    public float barrelSmokeTime;
    public float barrelSmokeDuration = 0.35f;
    public bool barrelSmokeActive;
    public bool useMuzzleSmoke = true;
    public ParticleSystem? muzzleSmokeParticles;
    public Vector3 muzzleSmokeOffset;
    public Color muzzleSmokeColor = Color.White;
    public float muzzleSmokeAlpha = 0.25f;
    public bool useTracers = true;
    public Vector3 tracerOffset;
    public float tracerDist;
    public float tracerSwimDist;
    public float tracerDistTp;
    public Vector3 tracerOrigin;
    public CapsuleCollider? capsule;

    // Shading ----------------------------------------------------------------------------------------------
    public bool shadeWeapon;
    public bool manualShadingMode;
    public bool shaded;
    public Transform? sunLightObj;
    public Vector3 litPos;
    public Renderer[] ignoreMeshShading = [];
    public Renderer[] meshRenderers = [];
    public Material[] tempWeapMaterials = [];
    public List<Material> materialList = [];
    public float updateInterval = 0.25f;
    public float lastUpdate;
    public Color shadeColor;
    public Color smoothedColor = Color.White;
    public Color initSpec;
    public Color smoothedSpec;

    // Spread and kick --------------------------------------------------------------------------------------
    public float shotSpread;
    public float shotSpreadAmt;
    public Quaternion kickRotation = Quaternion.Identity;
    public float kickUp = 7f;
    public float kickSide = 2f;
    public float kickRoll = 15f;
    public bool kickRollState;
    public float kickUpAmt;
    public float kickSideAmt;
    public float kickRollAmt;
    public float kickBackAmtUnzoom = -0.025f;
    public float kickBackAmtZoom = -0.0175f;
    public bool useViewClimb;
    public float viewClimbUp = 1f;
    public float viewClimbSide = 1f;
    public float viewClimbRight = 0.75f;
    public bool useRecoilIncrease;
    public int shotsBeforeRecoil = 4;
    public float viewKickIncrease = 1.75f;
    public float aimDirRecoilIncrease = 2f;
    public float randZkick;

    // Shells -----------------------------------------------------------------------------------------------
    public bool spawnShell;
    public int shellRBPoolIndex;
    public GameObject? shell;
    public GameObject? shell2;
    public Vector3 shellEjectDirection;
    public Transform? shellEjectPosition;
    public Transform? shellEjectPositionZoom;
    public Transform? shellEjectPositionTP;
    public Transform? shellEjectPos;
    public Vector3 shellScale = Vector3.One;
    public float shellEjectDelay;
    public float shellForce = 0.2f;
    public float shellUp = 0.75f;
    public float shellSide = 1f;
    public float shellForward = 0.1f;
    public float shellRotateUp = 0.25f;
    public float shellRotateSide = 0.25f;
    public int shellDuration = 5;

    // Sound ------------------------------------------------------------------------------------------------
    public AudioSource[] aSources = [];
    public AudioSource? firefx;
    public AudioSource? otherfx;
    public AudioClip? fireSnd;
    public AudioClip? meleeSnd;
    public float fireVol = 0.9f;
    public AudioClip? reloadSnd;
    public AudioClip? reloadLastSnd;
    public AudioClip? noammoSnd;
    public AudioClip? readySnd;
    public AudioClip? pullSnd;
    public AudioClip? blockSound;
    public double nextFireTime;
    public double schedulingTime = 0.1;
    public double lastFireTime;
    public double firingPauseMinimumTime = 0.05;
    public AudioSource? autoFireAsource1;
    public AudioSource? autoFireAsource2;
    public bool curAutofireAsource;
    public float firePitch;
    public double time;
    public double oldTime;
    public float oldTimeChecked;
    public bool audioDisabled;

    // Flashlight -------------------------------------------------------------------------------------------
    public bool useLight;
    public Transform? lightBaseObj;
    public bool flipLightFacing;
    public bool lightOnState;
    public bool useZoomSwitch;
    public bool lightOn;
    public Renderer? lightConeMesh;
    public Light? spot;
    public Light? point;
    public float pointRange2Cam = 8f;
    public float pointRange1Cam = 0.2f;

    // Named weapons' props ---------------------------------------------------------------------------------
    public Vector3 DualGun_MuzzleRightPos;
    public Vector3 DualGun_MuzzleLeftPos;
    public Vector3 DualGun_ShellLeftPos;
    public Vector3 DualGun_ShellRightPos;
    public Vector3 DualGun_LeftMuzzleLightPos;
    public Vector3 DualGun_RightMuzzleRightPos;
    public GameObject[] RevolverBullet = [];
    public GameObject? HMG2Barrel;
    public GameObject? Rocket;
    public GameObject? ShootgunBullet;
    public Transform? shellPos;
    public GameObject? clip;
    public AudioClip? fireSndM1GrandFinalRoundSound;

    /// <summary>Clip props of "M1Grand" thrown out at reloads kept in play at once; the oldest is reused after that.</summary>
    public int ejectedClipsKept = 4;

    [NonSerialized] private bool setUp;
    [NonSerialized] private Coroutine? fireRoutine;
    [NonSerialized] private readonly RaycastHit[] sweepHits = new RaycastHit[1];
    [NonSerialized] private readonly List<GameObject> ejectedClips = [];
    [NonSerialized] private int nextEjectedClip;

    private const int WaterLayer = 18;

    int IShooterWeapon.WeaponNumber => weaponNumber;

    bool IShooterWeapon.HaveWeapon
    {
        get => haveWeapon;
        set => haveWeapon = value;
    }

    int IShooterWeapon.Ammo
    {
        get => ammo;
        set => ammo = value;
    }

    int IShooterWeapon.AmmoToRefill => AmmoToRefil;

    int IShooterWeapon.MaxAmmo => maxAmmo;

    float IShooterWeapon.ZoomFov => zoomFOV;

    bool IShooterWeapon.CanZoom => canZoom && !unarmed;

    bool IShooterWeapon.IsMelee => IsMeleeWeapon;

    void IOffhandThrowAware.ReturnFromOffhandThrow() => isOffhandThrow = true;

    /// <summary>A weapon whose every use is a swing.</summary>
    public bool IsMeleeWeapon => meleeSwingDelay != 0f;

    /// <summary>Seconds since the rig came into the level.</summary>
    private float LevelTime => Time.GameTime - (RigPlayerComponent?.startedAt ?? 0f);

    private bool ThirdPerson => CameraControlComponent is { thirdPerson: true };

    private bool Zoomed => IronsightsComponent is { zoomed: true };

    private bool DeadzoneAiming => IronsightsComponent is { deadzoneZooming: true };

    private bool HoldingBreath => FPSWalkerComponent is { holdingBreath: true };

    private bool Reloading => IronsightsComponent is { reloading: true };

    private bool Switching => PlayerWeaponsComponent is { switching: true };

    private bool OffhandMeleeRunning => meleeActive && !IsMeleeWeapon;

    private float HitPoints => RigPlayerComponent?.hitPoints ?? 100f;

    // Set-up -----------------------------------------------------------------------------------------------

    protected override void Start() => SetUp();

    /// <summary>The set-up of the weapon, once: run at start, or at the first selection when that comes first.</summary>
    public void SetUp()
    {
        if (setUp)
        {
            return;
        }
        setUp = true;
        TakeReferences();
        if (weaponMesh.IsAlive())
        {
            weaponMeshInitalPos = weaponMesh.Transform.LocalPosition;
            initialWeaponMeshScale = weaponMesh.Transform.LocalScale;
            meshRenderers = weaponMesh.GetComponentsInChildren<Renderer>(includeInactive: true);
            materialList.Clear();
            foreach (var r in meshRenderers)
            {
                if (Array.IndexOf(ignoreMeshShading, r) >= 0 || ReferenceEquals(r, FPmuzzleRenderer) || (muzzleFlash is not null && r.Transform.IsChildOf(muzzleFlash)))
                {
                    continue;
                }
                materialList.AddRange(r.Materials);
            }
            materialBaseColors.Clear();
            foreach (var m in materialList)
            {
                materialBaseColors.Add(m.Color);
            }
        }
        if (PlayerWeaponsComponent is { } list)
        {
            shadeColor = list.shadeColor;
            sunLightObj = list.sunLightObj;
        }
        if (firefx.IsAlive())
        {
            firefx.Clip = fireSnd;
        }
        if (shotOrigin.IsAlive())
        {
            origin = shotOrigin.Position;
        }
        else if (muzzleFlash.IsAlive())
        {
            origin = muzzleFlash.Position + (muzzleFlash.Forward * shotOriginDist);
            muzzleFlash.LocalRotation = Quaternion.Identity;
        }
        if (muzzleFlash.IsAlive())
        {
            FPmuzzleRenderer = muzzleFlash.GetComponentInChildren<Renderer>(includeInactive: true);
        }
        if (muzzleLightObj.IsAlive())
        {
            muzzleLightComponent = muzzleLightObj.GetComponent<Light>();
        }
        if (muzzleSmokeParticles.IsAlive())
        {
            muzzleSmokeComponent = muzzleSmokeParticles.GetComponent<Renderer>();
        }
        if (!unarmed)
        {
            if (IsMeleeWeapon)
            {
                bulletsLeft = bulletsPerClip;
            }
            else
            {
                if (FPmuzzleRenderer.IsAlive())
                {
                    FPmuzzleRenderer.Enabled = false;
                    muzzleFlashColor = FPmuzzleRenderer.Material.GetColor(Material.TintColorProperty);
                }
                if (TPmuzzleRenderer.IsAlive())
                {
                    TPmuzzleRenderer.Enabled = false;
                }
                if (muzzleLightComponent.IsAlive())
                {
                    muzzleLightComponent.Enabled = false;
                }
                bulletsLeft = Math.Clamp(bulletsLeft, 0, bulletsPerClip);
            }
        }
        muzzleFlashReduction = projectileCount >= 2 ? 2f : semiAuto ? 3.5f : 6.5f;
        liquidMask = new LayerMask(bulletMask.Value & ~(1 << WaterLayer));
        shootStartTime = -1f;
        shotSpreadAmt = shotSpread;
        gunAngles = gunAnglesTarget;
        Transform.LocalEulerAngles = gunAngles;
        if (weaponMesh.IsAlive())
        {
            initialRollAngle = weaponMesh.Transform.LocalEulerAngles.Z;
        }
        initialSilentShots = silentShots;
        bulletsToReload = Math.Clamp(bulletsToReload, 0, bulletsPerClip);
        recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
        reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
    }

    private void TakeReferences()
    {
        myTransform = Transform;
        mainCamTransform = Camera.Main?.Transform;
        CameraControlComponent = mainCamTransform?.GetComponent<ShooterCameraControl>();
        if (CameraControlComponent is { } control)
        {
            playerObj = control.playerObj;
            weaponObj = control.weaponObj;
            PlayerCharacterComponent = control.thirdPersonCharacter;
        }
        RigPlayerComponent = playerObj?.GetComponent<ShooterPlayer>();
        if (RigPlayerComponent is { } player)
        {
            FPSWalkerComponent = player.walker;
            IronsightsComponent = player.ironsights;
            PlayerWeaponsComponent = player.weapons;
            InputComponent = player.input;
            MouseLookComponent = player.look;
            WeaponPivotComponent = player.pivot;
            player.showExplosion ??= ShowExplosion;
        }
        WeaponEffectsComponent = WeaponEffects.Instance;
        CamAndWeapAnimsComponent = mainCamTransform?.GetComponent<ShooterViewAnimator>();
        CameraAnimatorComponent = CamAndWeapAnimsComponent;
        AnimatorComponent = GetComponent<ShooterViewAnimator>();
        WeaponAnimatorComponent = weaponMesh?.GetComponent<ShooterViewAnimator>();
        if (playerObj.IsAlive())
        {
            var texts = playerObj.GetComponentsInChildren<ShooterAmmoText>(includeInactive: true);
            AmmoText1 = texts.Length > 0 ? texts[0] : null;
            AmmoText2 = texts.Length > 1 ? texts[1] : AmmoText1;
            ammoUiObj = AmmoText1?.GameObject;
            ammoUiObjShadow = AmmoText2?.GameObject;
            capsule = playerObj.GetComponent<CapsuleCollider>();
        }
        if (weaponObj.IsAlive())
        {
            aSources = weaponObj.GetComponents<AudioSource>();
            firefx = aSources.Length > 0 ? aSources[0] : null;
            autoFireAsource1 = firefx;
            otherfx = aSources.Length > 1 ? aSources[1] : null;
            autoFireAsource2 = aSources.Length > 2 ? aSources[2] : null;
        }
    }

    private static void ShowExplosion(Vector3 position)
    {
        if (WeaponEffects.Instance is { } effects && effects.IsAlive())
        {
            effects.ExplosionEffect(position);
        }
    }

    /// <summary>
    /// The rig's two carried slots from the weapon pages' saved choices: "WeaponSelectedIndex" 1..12 and
    /// "SWeaponSelectedIndex" 1..3 pick slots by the tables below; any other value, or a slot the list does not
    /// have, keeps the scene's slot. Both carried slots are then owned.
    /// </summary>
    public static void TakeSavedWeapons(ShooterWeapons weapons)
    {
        weapons.firstWeapon = SavedSlot(PlayerPrefs.GetInt("WeaponSelectedIndex"), FirstSlots, weapons.firstWeapon, weapons.weaponOrder.Length);
        weapons.secondWeapon = SavedSlot(PlayerPrefs.GetInt("SWeaponSelectedIndex"), SecondSlots, weapons.secondWeapon, weapons.weaponOrder.Length);
        foreach (var slot in new[] { weapons.firstWeapon, weapons.secondWeapon })
        {
            if (slot >= 0 && slot < weapons.weaponOrder.Length && weapons.weaponOrder[slot] is { } go && go.IsAlive() && go.GetComponent<WeaponBehavior>() is { } weapon)
            {
                weapon.haveWeapon = true;
            }
        }
    }

    private static readonly int[] FirstSlots = [4, 5, 7, 6, 11, 8, 9, 10, 12, 13, 14, 15];
    private static readonly int[] SecondSlots = [1, 2, 3];

    private static int SavedSlot(int saved, int[] table, int sceneSlot, int listLength)
    {
        if (saved < 1 || saved > table.Length)
        {
            return sceneSlot;
        }
        var slot = table[saved - 1];
        return slot < listLength ? slot : sceneSlot;
    }

    /// <summary>Called by the rig's weapon list each time it selects this weapon.</summary>
    public void InitializeWeapon()
    {
        SetUp();
        TakeReferences();
        if (firefx.IsAlive())
        {
            firefx.Clip = fireSnd;
            firefx.SpatialBlend = 0f;
            firefx.PanStereo = 0f;
        }
        if (autoFireAsource2.IsAlive())
        {
            autoFireAsource2.Clip = fireSnd;
        }
        firingPauseMinimumTime = fireRate;
        CancelWeaponPull(false);
        muzzActive = true;
        if (ammoUiObj.IsAlive())
        {
            ammoUiObj.SetActive(true);
        }
        if (!unarmed && !doReload && !nonReloadWeapon && ammo <= 0 && FPSWalkerComponent is { } walker)
        {
            walker.hideWeapon = true;
        }
        if (useLight)
        {
            ApplyLight();
        }
        var hasUse = ammo > 0 || doReload || meleeSwingDelay > 0f;
        if (!unarmed && hasUse && LevelTime > 2f && Switching)
        {
            StopCoroutine(nameof(Reload));
            if (IronsightsComponent is { } sights)
            {
                sights.reloading = false;
            }
            startTime = Time.GameTime;
            gunAngles = gunAnglesTarget;
            if (isOffhandThrow)
            {
                isOffhandThrow = false;
                readyTimeAmt = readyTime * offhandThrowReadyMod;
            }
            else
            {
                readyTimeAmt = readyTime;
                PlayOnce(otherfx, readySnd);
                if (PlayerWeaponsComponent is not { offhandThrowActive: true })
                {
                    WeaponAnimatorComponent?.SetTrigger("Ready");
                }
            }
        }
    }

    // Firing -----------------------------------------------------------------------------------------------

    /// <summary>One fire attempt: the gates, the shot clock, and the shot when its time has come.</summary>
    public void Fire()
    {
        var melee = IsMeleeWeapon || OffhandMeleeRunning;
        if (!OffhandMeleeRunning && ((doReload && bulletsLeft <= 0) || (!doReload && ammo <= 0) || semiState))
        {
            return;
        }
        if (MouseLookComponent is { rotating: true } || (ThirdPerson && disableFiring))
        {
            return;
        }
        if (HoldingBreath && !(melee || (fireableUnderwater && FPSWalkerComponent is not { lowerGunForSwim: true })))
        {
            if (cantFireState)
            {
                PlayOnce(otherfx, noammoSnd);
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }
        if (!melee && (doReload || ammo <= 0))
        {
            if (StepReload)
            {
                if ((Reloading || bulletsLeft <= 0) && !(Reloading && bulletsLeft >= 2 * bulletsToReload && Time.GameTime - reloadStartTime > reloadTime))
                {
                    return;
                }
            }
            else if (Reloading)
            {
                return;
            }
        }
        var releaseFire = doReleaseFire;
        if (!((canShoot && !Switching) || releaseFire || melee))
        {
            return;
        }
        if (!(recoveryTime + recoveryTimeAmt < Time.GameTime || ThirdPerson || releaseFire || melee))
        {
            return;
        }
        if (Time.GameTime <= startTime + readyTimeAmt)
        {
            return;
        }
        var clock = AudioMixer.Current.DspTime;
        if (clock != oldTime && fireRate < 0.3f)
        {
            time = clock;
            audioDisabled = false;
        }
        else
        {
            time = Time.GameTime;
            if (!audioDisabled)
            {
                lastFireTime = nextFireTime = 0;
                audioDisabled = true;
            }
        }
        if (time < lastFireTime + (0.8 * fireRate))
        {
            return;
        }
        if (time > lastFireTime + firingPauseMinimumTime)
        {
            nextFireTime = time;
        }
        if (Time.TimeScale < 1f && Time.GameTime - shootStartTime < fireRate)
        {
            return;
        }
        if (time >= nextFireTime - schedulingTime)
        {
            Shoot(melee);
        }
        if (name == "Frag Grenade")
        {
            WeaponAnimatorComponent?.SetTrigger("Fire");
        }
    }

    private string name => GameObject.Name;

    private bool StepReload => bulletsToReload != bulletsPerClip;

    private void Shoot(bool melee)
    {
        firePitch = Random.Range(0.96f, 1f);
        if (melee)
        {
            PlayOnceAt(firefx, meleeSnd, fireVol);
            silentShots = true;
        }
        else if (Time.TimeScale != 1f)
        {
            PlayOnceAt(firefx, fireSnd, fireVol);
        }
        else
        {
            if (name == "RPG" && Rocket.IsAlive())
            {
                Invoke(nameof(DeactiveRocket), 0f);
                if (ammo > 0)
                {
                    Invoke(nameof(ActiveRocket), 0.85f);
                }
            }
            if (name == "DualM1911")
            {
                var left = bulletsLeft % 2 != 0;
                if (muzzleFlash.IsAlive())
                {
                    muzzleFlash.LocalPosition = left ? DualGun_MuzzleLeftPos : DualGun_MuzzleRightPos;
                }
                if (shellEjectPosition.IsAlive())
                {
                    shellEjectPosition.LocalPosition = left ? DualGun_ShellLeftPos : DualGun_ShellRightPos;
                }
                if (muzzleLightObj.IsAlive())
                {
                    muzzleLightObj.Transform.LocalPosition = left ? DualGun_LeftMuzzleLightPos : DualGun_RightMuzzleRightPos;
                }
                WeaponAnimatorComponent?.SetTrigger(left ? "Fire2" : "Fire");
            }
            else
            {
                WeaponAnimatorComponent?.SetTrigger("Fire");
            }
            PlayerAltAutoFireSources(nextFireTime);
        }
        if (!melee)
        {
            silentShots = initialSilentShots;
        }
        lastFireTime = nextFireTime;
        nextFireTime += fireRate;
        if (StepReload)
        {
            bulletsReloaded = 0;
            reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
        }
        if (fireRoutine is not null)
        {
            StopCoroutine(fireRoutine);
            fireRoutine = null;
        }
        // A shot that waits for nothing runs at once, so automatic fire makes no routine objects.
        if (melee || (OffhandMeleeRunning && Sprinting))
        {
            fireRoutine = StartCoroutine(FireOneShot());
        }
        else
        {
            hitCount = 0;
            ShotBody(melee: false, offhand: false);
        }
        StopCoroutine(nameof(Reload));
        if (IronsightsComponent is { } sights)
        {
            sights.reloading = false;
        }
        if (otherfx.IsAlive())
        {
            otherfx.Clip = null;
        }
        if (!melee)
        {
            bulletsJustFired++;
            if (MuzzleWait)
            {
                StartCoroutine(MuzzFlash());
            }
            else
            {
                MuzzFlashNow();
            }
            if (spawnShell)
            {
                if (shellEjectDelay > 0f || MuzzleWait)
                {
                    StartCoroutine(SpawnShell());
                }
                else
                {
                    SpawnShellNow();
                }
            }
        }
        if (FPSWalkerComponent is not { holdingObject: true })
        {
            shootStartTime = Time.GameTime;
            shooting = true;
            doReleaseFire = false;
        }
    }

    /// <summary>Schedules the fire sound on the mixer's clock, alternating two sources so quick shots overlap.</summary>
    public void PlayerAltAutoFireSources(double playTime)
    {
        if (firefx.IsAlive())
        {
            firefx.Clip = bulletsLeft == 1 && fireSndM1GrandFinalRoundSound is not null ? fireSndM1GrandFinalRoundSound : fireSnd;
        }
        if (autoFireAsource2.IsAlive())
        {
            autoFireAsource2.Clip = fireSnd;
        }
        var source = curAutofireAsource ? firefx : autoFireAsource2;
        if (source.IsAlive())
        {
            source.Volume = fireVol;
            source.PlayScheduled(playTime);
        }
        curAutofireAsource = !curAutofireAsource;
    }

    /// <summary>The shot itself: the swing or the kick and the bullet, then each pellet's ray, sweep or projectile.</summary>
    public IEnumerator FireOneShot()
    {
        var offhand = OffhandMeleeRunning;
        if (offhand && FPSWalkerComponent is { sprintActive: true })
        {
            yield return new WaitForSeconds(0.15f);
        }
        hitCount = 0;
        var melee = IsMeleeWeapon || offhand;
        if (melee)
        {
            var left = offhand || !swingSide;
            if (left)
            {
                SetCamera(1.6f, "CamMeleeSwingLeft");
                if (offhand)
                {
                    WeaponAnimatorComponent?.SetTrigger("Melee");
                    PlayerModelAnim?.SetTrigger("OffhandMelee");
                }
                else
                {
                    WeaponAnimatorComponent?.SetTrigger("MeleeSwingLeft");
                    PlayerModelAnim?.SetTrigger("SwingLeft");
                    swingSide = true;
                }
            }
            else
            {
                SetCamera(1.7f, "CamMeleeSwingRight");
                WeaponAnimatorComponent?.SetTrigger("MeleeSwingRight");
                PlayerModelAnim?.SetTrigger("SwingRight");
                swingSide = false;
            }
            var wait = offhand ? offhandMeleeDelay : ThirdPerson ? tpMeleeSwingDelay : meleeSwingDelay;
            if (wait > 0f)
            {
                yield return new WaitForSeconds(wait);
            }
        }
        ShotBody(melee, offhand);
    }

    /// <summary>The shot after its swing: the kick and the bullet of a firearm, then each pellet.</summary>
    private void ShotBody(bool melee, bool offhand)
    {
        if (!melee)
        {
            if (useWeaponKick)
            {
                WeaponKick();
            }
            if (doReload)
            {
                bulletsLeft--;
            }
            else
            {
                ammo--;
            }
            if (burstFire)
            {
                burstShotsFired++;
            }
            PlayerModelAnim?.SetTrigger("Fire");
            if (tpUseShotgunAnims)
            {
                tpShotgunAnim?.SetTrigger("Pump");
            }
            tpPistolAnim?.SetTrigger("Fire");
        }
        if (!mainCamTransform.IsAlive())
        {
            return;
        }
        for (var i = 0; i < projectileCount; i++)
        {
            Pellet(melee, offhand);
            if (offhand)
            {
                break;
            }
        }
    }

    private void Pellet(bool melee, bool offhand)
    {
        var cam = mainCamTransform!;
        direction = SprayDirection();
        var player = playerObj.IsAlive() ? playerObj.Transform : cam;
        var chest = player.Position + (player.Up * 0.8f);
        var d1 = Vector3.Distance(cam.Position, chest);
        var d2 = Vector3.Distance(player.Position, cam.Position);
        var aimAlong = Vector3.Normalize(cam.Forward + direction);
        var aimPoint = Physics.Raycast(cam.Position + (cam.Forward * d1), aimAlong, out var aimHit, range, bulletMask.Value, QueryTriggerInteraction.Ignore)
            ? aimHit.Point
            : cam.Position + ((cam.Forward + direction) * 20f);
        lookDirection = SafeNormal(aimPoint - chest);
        var f = 0.9f * d2;
        if (projectilePoolIndex == 0 && !melee)
        {
            if (ThirdPerson)
            {
                if (Physics.Raycast(chest, lookDirection, out var first, range, bulletMask.Value, QueryTriggerInteraction.Ignore))
                {
                    if (first.Distance < 1.5f)
                    {
                        HitAndWater(first, lookDirection);
                    }
                    else if (Physics.Raycast(cam.Position + (cam.Forward * f), aimAlong, out var second, range, bulletMask.Value, QueryTriggerInteraction.Ignore))
                    {
                        HitAndWater(second, aimAlong);
                    }
                }
            }
            else
            {
                var along = SafeNormal(DeadzoneAiming ? weaponLookDirection + direction : direction);
                if (Physics.Raycast(cam.Position, along, out var hit, range, bulletMask.Value, QueryTriggerInteraction.Ignore))
                {
                    HitAndWater(hit, weaponLookDirection + direction);
                }
            }
            if (useTracers)
            {
                if (MuzzleWait)
                {
                    StartCoroutine(EmitTracers(direction));
                }
                else
                {
                    EmitTracersNow(direction);
                }
            }
            return;
        }
        if (melee)
        {
            rangeAmt = offhand ? offhandMeleeRange : range;
            var radius = 0.3f * (capsule?.Radius ?? 0.35f);
            var height = FPSWalkerComponent?.HeightFactor ?? 1f;
            if (ThirdPerson)
            {
                var zoom = CameraControlComponent?.CurrentZoomDistance ?? 0f;
                if (Physics.SphereCast(cam.Position, radius, cam.Forward, out var hit, rangeAmt + zoom + (rangeAmt * height * 0.5f), bulletMask.Value, QueryTriggerInteraction.Ignore)
                    || Physics.Raycast(cam.Position, cam.Forward, out hit, rangeAmt + zoom, bulletMask.Value, QueryTriggerInteraction.Ignore))
                {
                    HitObject(hit, cam.Forward, false);
                }
            }
            else
            {
                var along = SafeNormal(weaponLookDirection + direction);
                if (Physics.SphereCast(cam.Position, radius, along, out var hit, rangeAmt * (1f + (0.5f * height)), bulletMask.Value, QueryTriggerInteraction.Ignore)
                    || Physics.Raycast(cam.Position, along, out hit, rangeAmt, bulletMask.Value, QueryTriggerInteraction.Ignore))
                {
                    HitObject(hit, direction, false);
                }
            }
            return;
        }
        Launch(cam, f);
    }

    private void HitAndWater(RaycastHit hit, Vector3 along)
    {
        HitObject(hit, along, false);
        if (hit.Collider is { } c && c.IsAlive() && c.GameObject.Tag == "Water"
            && Physics.Raycast(hit.Point + (SafeNormal(direction) * 0.01f), SafeNormal(direction), out var under, range, liquidMask.Value, QueryTriggerInteraction.Ignore))
        {
            HitObject(under, along, true);
        }
    }

    private void Launch(Transform cam, float f)
    {
        if (RigPlayerComponent?.pool is not { } pool)
        {
            return;
        }
        var s = DeadzoneAiming ? 0.5f : ThirdPerson ? f : projSpawnForward;
        var shot = pool.Spawn(projectilePoolIndex, cam.Position + (cam.Forward * s), cam.Rotation);
        if (shot is null)
        {
            return;
        }
        projectile = shot;
        projBody = shot.GetComponent<Rigidbody>();
        if (capsule.IsAlive() && shot.GetComponent<Collider>() is { } own)
        {
            Physics.IgnoreCollision(own, capsule);
        }
        if (shot.GetComponent<ShooterArrow>() is { } arrow)
        {
            arrow.damageAddMultiplier = fireHoldMult;
            arrow.speedMultiplier = fireHoldMult;
            arrow.poolIndex = projectilePoolIndex;
            var near = Camera.Main is { } view && view.NearClipPlane < 0.1f;
            arrow.visibleDelay = (near || ThirdPerson) && !DeadzoneAiming ? 0.2f : 0f;
            arrow.InitializeProjectile();
        }
        if (projBody.IsAlive())
        {
            projBody.Velocity = Vector3.Zero;
            projBody.AngularVelocity = Vector3.Zero;
            projectileForceAmt = pullProjectileForce ? (projectileForce * fireHoldMult) + minimumProjForce : projectileForce;
            projBody.AddForce((ThirdPerson ? cam.Forward : SafeNormal(direction)) * projectileForceAmt, ForceMode.Impulse);
            if (projRotUp > 0f || projRotSide > 0f)
            {
                projBody.MaxAngularVelocity = 10f;
                projBody.AddRelativeTorque(Vec3.Up * Random.Range(projRotSide, 1.5f * projRotSide));
                projBody.AddRelativeTorque(Vec3.Right * Random.Range(projRotUp, 1.5f * projRotUp));
            }
        }
        if (shot.GetComponent<ShooterGrenade>() is { } grenade)
        {
            grenade.fuseTime = (fuseTime * (1f - fireHoldMult)) + 0.2f;
        }
        fireHoldTimer = 0f;
        fireHoldMult = 0f;
    }

    /// <summary>
    /// The world direction of one pellet. The growth factor reads as (shots past the threshold + 1) raised to
    /// 1.2 / <see cref="aimDirRecoilIncrease"/>, and as 1.2 before the threshold is passed.
    /// </summary>
    public Vector3 SprayDirection()
    {
        var firearm = !IsMeleeWeapon;
        var selectableSemi = fireModeSelectable && semiAuto;
        float spread = Zoomed && firearm
            ? (selectableSemi ? shotSpread / 5f : shotSpread / 3f)
            : (selectableSemi ? shotSpread * 0.5f : shotSpread);
        if (FPSWalkerComponent is { crouched: true })
        {
            spread *= 0.75f;
        }
        shotSpreadAmt = spread;
        var g = SpreadGrowth(useRecoilIncrease, bulletsJustFired, shotsBeforeRecoil, aimDirRecoilIncrease);
        var local = new Vector3(g * shotSpreadAmt * (1f - (2f * Random.Value)), g * shotSpreadAmt * (1f - (2f * Random.Value)), 1f);
        var frame = ThirdPerson && mainCamTransform.IsAlive() ? mainCamTransform : Transform;
        return frame.TransformDirection(local);
    }

    /// <summary>The spread's growth during a long burst (1 without growth).</summary>
    public static float SpreadGrowth(bool grows, int shotsJustFired, int shotsBefore, float divisor)
    {
        if (!grows)
        {
            return 1f;
        }
        return shotsJustFired > shotsBefore ? MathF.Pow(shotsJustFired - shotsBefore + 1, 1.2f / divisor) : 1.2f;
    }

    /// <summary>The camera's kick and the view's climb for one shot (first-person view only).</summary>
    public void WeaponKick()
    {
        if (ThirdPerson || !mainCamTransform.IsAlive())
        {
            return;
        }
        var prone = FPSWalkerComponent is { prone: true };
        if ((Zoomed || prone) && !IsMeleeWeapon)
        {
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
            kickRollAmt = kickRoll;
        }
        else
        {
            kickRollAmt = kickRoll * 0.5f;
            var factor = FPSWalkerComponent is { crouched: true, moving: true } ? 2.75f : 1.75f;
            kickUpAmt = kickUp * factor;
            kickSideAmt = kickSide * factor;
        }
        var s = Random.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        var u = Random.Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        if (!DeadzoneAiming)
        {
            var r = Random.Value > 0.5f ? Random.Range(0.5f * kickRollAmt, kickRollAmt) : Random.Range(-kickRollAmt, -0.5f * kickRollAmt);
            randZkick = 1.5f * r;
        }
        var angles = mainCamTransform.LocalEulerAngles;
        kickRotation = Quat.Euler(angles.X - u, angles.Y - s, angles.Z);
        mainCamTransform.LocalRotation = Quaternion.Slerp(mainCamTransform.LocalRotation, kickRotation, 0.1f);
        if (!useViewClimb || DeadzoneAiming || MouseLookComponent is not { } look)
        {
            return;
        }
        if (useRecoilIncrease)
        {
            var c = bulletsJustFired > shotsBeforeRecoil && !prone
                ? MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / viewKickIncrease)
                : prone ? 0.5f : 1.2f;
            if (viewClimbUp > 0f)
            {
                look.recoilY += c / 6f * u * 0.125f * viewClimbUp;
            }
            if (viewClimbSide > 0f || viewClimbRight > 0f)
            {
                look.recoilX += c * 0.5f * ((s * 0.25f * viewClimbSide) + viewClimbRight);
            }
        }
        else
        {
            if (viewClimbUp > 0f)
            {
                look.recoilY += u * 0.125f * viewClimbUp;
            }
            if (viewClimbSide > 0f || viewClimbRight > 0f)
            {
                look.recoilX += (s * 0.25f * viewClimbSide) + viewClimbRight;
            }
        }
    }

    /// <summary>One hit: the push, the damage by the collider's layer, and the impact's look.</summary>
    public void HitObject(RaycastHit hit, Vector3 direction, bool isSecondCast)
    {
        if (hit.Collider is not { } collider || !collider.IsAlive())
        {
            return;
        }
        if (collider.AttachedRigidbody is { UseGravity: true, IsKinematic: false } body)
        {
            body.AddForceAtPosition(direction * force / (Time.FixedDeltaTime * 100f), hit.Point);
        }
        var offhand = OffhandMeleeRunning;
        damageAmt = offhand ? offhandMeleeDamage : damage;
        var attackerPosition = mainCamTransform?.Position ?? Transform.Position;
        var damaged = false;
        switch (collider.GameObject.Layer)
        {
            case 13:
                if (collider.GetComponent<ShooterCharacterDamage>() is { AiEnabled: true } character)
                {
                    character.ApplyDamage(damageAmt, direction, attackerPosition, Transform, true, false);
                    damaged = true;
                }
                if (collider.GetComponent<ShooterLocationDamage>() is { AiEnabled: true } location)
                {
                    location.ApplyDamage(damageAmt, direction, attackerPosition, Transform, true, false);
                    damaged = true;
                }
                break;
            case 1:
                if (collider.GetComponent<ShooterBreakable>() is { } breakable)
                {
                    breakable.ApplyDamage(damageAmt);
                    damaged = true;
                }
                break;
            case 0:
                if (collider.GetComponent<ShooterFallingFruit>() is { } fruit)
                {
                    fruit.ApplyDamage(damageAmt);
                    damaged = true;
                }
                if (collider.GetComponent<ShooterBreakable>() is { } crate)
                {
                    crate.ApplyDamage(damageAmt);
                    damaged = true;
                }
                else if (collider.GetComponent<ShooterExplosive>() is { } barrel)
                {
                    barrel.ApplyDamage(damageAmt);
                    damaged = true;
                }
                else if (collider.GetComponent<ShooterMine>() is { } mine)
                {
                    mine.ApplyDamage(damageAmt);
                    damaged = true;
                }
                break;
        }
        if (damaged)
        {
            RigPlayerComponent?.UpdateHitTime();
        }
        if (isSecondCast)
        {
            return;
        }
        var effects = WeaponEffectsComponent.IsAlive() ? WeaponEffectsComponent : WeaponEffects.Instance;
        var meleeLook = IsMeleeWeapon || offhand;
        if (collider.GameObject.Tag == "Flesh")
        {
            hitCount++;
            if (hitCount <= 3 && effects.IsAlive() && mainCamTransform.IsAlive())
            {
                effects.ImpactEffects(collider, hit.Point - (mainCamTransform.Forward * 0.2f), false, meleeLook, hit.Normal);
            }
        }
        else if (effects.IsAlive())
        {
            effects.ImpactEffects(collider, hit.Point, false, meleeLook, hit.Normal);
            if (!collider.IsTrigger)
            {
                effects.BulletMarks(hit, meleeLook);
            }
        }
    }

    private void SetCamera(float speed, string trigger)
    {
        if (CameraAnimatorComponent is { } cam)
        {
            cam.speed = speed;
            cam.SetTrigger(trigger);
        }
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vec3.Forward;

    /// <summary>
    /// Plays a clip once at the source's own loudness (a one-shot scaled by 1 / the source's volume). A silent
    /// source stays silent instead of dividing by zero.
    /// </summary>
    public static void PlayOnce(AudioSource? source, AudioClip? clip)
    {
        if (!source.IsAlive() || clip is null)
        {
            return;
        }
        source.Clip = clip;
        if (source.Volume <= 0f)
        {
            return;
        }
        source.PlayOneShot(clip, 1f / source.Volume);
    }

    private static void PlayOnceAt(AudioSource? source, AudioClip? clip, float volume)
    {
        if (source.IsAlive() && clip is not null)
        {
            source.PlayOneShot(clip, volume);
        }
    }
}
