/*
 * Holds the state that set-up and reloading share, with the small tests and helpers they call.
 * Settings stand beside working values that SetUp, InitializeWeapon or Reload overwrite, so look
 * for a writer before relying on an initial value. References to the rig start out null and are
 * filled by TakeReferences, which SetUp runs from Start or from the first selection. The rig
 * itself reaches the weapon through the IShooterWeapon members, which pass on to the fields.
 */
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
    /// <summary>
    /// Gets the Pump trigger at the last step of a step reload when tpUseShotgunAnims is set.
    /// </summary>
    public ShooterViewAnimator? tpShotgunAnim;
    public ShooterViewAnimator? tpBowAnim;
    /// <summary>
    /// Taken from the camera control by TakeReferences; when no control is found, the earlier value
    /// stays.
    /// </summary>
    public GameObject? playerObj;
    public GameObject? weaponObj;
    public GameObject? ammoUiObj;
    public GameObject? ammoUiObjShadow;
    public ShooterAmmoText? AmmoText1;
    /// <summary>
    /// Falls back to AmmoText1 when the player has a single ammo text, so both fields can name the
    /// same object.
    /// </summary>
    public ShooterAmmoText? AmmoText2;
    public Transform? myTransform;
    public Transform? mainCamTransform;
    /// <summary>
    /// Used in both directions: its hideWeapon flag stops Reload, and InitializeWeapon raises that
    /// flag for a weapon with an empty reserve that cannot reload.
    /// </summary>
    public ShooterWalker? FPSWalkerComponent;
    public ShooterWeapons? PlayerWeaponsComponent;
    /// <summary>
    /// Carries the reloading flag that Reload raises and lowers; the weapon keeps no copy, so
    /// Reloading reads it from here.
    /// </summary>
    public ShooterIronsights? IronsightsComponent;
    public ShooterPlayer? RigPlayerComponent;
    public ShooterInput? InputComponent;
    public ShooterLook? MouseLookComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public ShooterCameraControl? CameraControlComponent;
    public ShooterWeaponPivot? WeaponPivotComponent;
    /// <summary>
    /// Found on the main camera. CameraAnimatorComponent is set to the same object, so a speed set
    /// through one holds for the other.
    /// </summary>
    public ShooterViewAnimator? CamAndWeapAnimsComponent;
    public GameObject? PlayerCharacterComponent;
    public GameObject? weaponDropObj;
    /// <summary>
    /// May be absent: SetUp then leaves the rest position, scale, roll angle and material lists
    /// unfilled.
    /// </summary>
    public GameObject? weaponMesh;
    public Vector3 initialWeaponMeshScale;
    public bool thirdpersonState;
    /// <summary>
    /// Local position read once by SetUp, so the mesh has to be in its rest place when SetUp first
    /// runs.
    /// </summary>
    public Vector3 weaponMeshInitalPos;
    public ShooterViewAnimator? AnimatorComponent;
    public ShooterViewAnimator? WeaponAnimatorComponent;
    public ShooterViewAnimator? CameraAnimatorComponent;

    // Ownership and ammunition -----------------------------------------------------------------------------
    public bool haveWeapon;
    public bool cycleSelect = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    /// <summary>
    /// Also picks the camera animation of a whole-magazine reload: 5 to 7 give CamReloadAK47 unless
    /// PistolSprintAnim is set.
    /// </summary>
    public int weaponNumber;
    /// <summary>
    /// The reserve, not counting the bullets in the magazine. At 0 a reload does not start, however
    /// many rounds are missing.
    /// </summary>
    public int ammo = 150;
    public int AmmoToRefil;
    /// <summary>
    /// Rounds in the magazine. SetUp holds it between 0 and bulletsPerClip, and fills it for a
    /// melee weapon.
    /// </summary>
    public int bulletsLeft;
    /// <summary>
    /// Must not be negative: it is the upper bound of Math.Clamp in SetUp, which throws when the
    /// upper bound lies below the lower.
    /// </summary>
    public int bulletsPerClip = 30;
    public int bulletsToReload = 50;
    public int maxAmmo = 999;

    // The shot ---------------------------------------------------------------------------------------------
    public int damage = 10;
    public float damageAmt;
    public int force = 200;
    public float range = 100f;
    public float rangeAmt;
    /// <summary>
    /// In seconds. CheckForReload wants more than this since shootStartTime, and InitializeWeapon
    /// copies it to firingPauseMinimumTime.
    /// </summary>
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
    /// <summary>
    /// Goes back to 0 together with burstState when a reload begins, so a burst cut short does not
    /// carry its count over.
    /// </summary>
    public int burstShotsFired;
    public bool burstHold;
    public bool silentShots;
    /// <summary>
    /// The value silentShots had when SetUp ran, kept apart from later changes to that field.
    /// </summary>
    public bool initialSilentShots;
    public bool fireableUnderwater = true;
    public bool waterFireState;
    public bool unarmed;
    public bool doReload = true;
    /// <summary>
    /// Spares a weapon with doReload off from being hidden by InitializeWeapon when its reserve is
    /// empty.
    /// </summary>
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
    /// <summary>
    /// Beyond its sprint use, it selects CamReloadPistol for the reload and makes recoveryTimeAmt
    /// 0.2 instead of 0.4.
    /// </summary>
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
    /// <summary>
    /// Built once in SetUp from bulletMask without the water layer; a later change to bulletMask
    /// does not carry over.
    /// </summary>
    public LayerMask liquidMask;
    public Vector3 gunAngleVel;
    /// <summary>
    /// SetUp, and a selection that begins the ready period, put gunAngles straight onto this value
    /// instead of easing towards it.
    /// </summary>
    public Vector3 gunAnglesTarget;
    public Vector3 gunAngles;
    public bool canShoot = true;
    public bool shooting;
    public bool sprintAnimState;
    public bool sprintState;
    public float recoveryTime;
    /// <summary>
    /// Reload disregards a sprint while this and vertical both lie between -0.75 and 0.75.
    /// </summary>
    public float horizontal;
    public float vertical;

    // Reload -----------------------------------------------------------------------------------------------
    public int bulletsNeeded;
    /// <summary>
    /// At 0 it tells Reload to skip the wait before the first step. It grows by the step size even
    /// when fewer bullets were missing, so it is not an exact count.
    /// </summary>
    public int bulletsReloaded;
    /// <summary>
    /// Seconds waited before the bullets go in; some named weapons add stages of their own to it.
    /// </summary>
    public float reloadTime = 1.75f;
    public float reloadStartTime;
    public bool reloadState;
    public bool sprintReloadState;
    /// <summary>
    /// Stamped at the end of each step that found room in the magazine; a whole-magazine reload
    /// leaves it alone.
    /// </summary>
    public float reloadEndTime;
    public float readyTime = 0.6f;
    public float offhandThrowReadyMod = 0.4f;
    /// <summary>
    /// The ready time in force: readyTime, or readyTime times offhandThrowReadyMod after an offhand
    /// throw.
    /// </summary>
    public float readyTimeAmt;
    /// <summary>
    /// Raised through ReturnFromOffhandThrow and lowered by the next selection that begins a ready
    /// period; a selection outside a weapon switch leaves it up.
    /// </summary>
    public bool isOffhandThrow;
    public float recoveryTimeAmt;
    public float startTime;
    public float reloadLastTime = 1.2f;
    /// <summary>
    /// Set to -16 by SetUp, as are the reload's start and end times, so that time spans measured
    /// from them begin well in the past.
    /// </summary>
    public float reloadLastStartTime;
    public bool lastReload;
    public bool cantFireState;

    // Aim --------------------------------------------------------------------------------------------------
    public Transform? shotOrigin;
    public Vector3 origin;
    public Vector3 direction;
    /// <summary>
    /// SetUp uses it to place origin ahead of muzzleFlash when there is no shotOrigin.
    /// </summary>
    public float shotOriginDist = 0.5f;
    public Ray weaponRay;
    public Vector3 weaponLookDirection;
    public Vector3 lookDirection;

    // Flash, smoke, tracers --------------------------------------------------------------------------------
    public Transform? muzzleFlash;
    /// <summary>
    /// SetUp overwrites this with 2, 3.5 or 6.5, so a value set beforehand is lost.
    /// </summary>
    public float muzzleFlashReduction = 6.5f;
    /// <summary>
    /// Replaced in SetUp by the flash material's tint, provided the weapon is neither melee nor
    /// unarmed and a flash renderer was found.
    /// </summary>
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
    /// <summary>
    /// Must not be null: SetUp searches it with Array.IndexOf for each mesh renderer, and that
    /// throws on a null array. Leave it empty when nothing is to be excluded.
    /// </summary>
    public Renderer[] ignoreMeshShading = [];
    /// <summary>
    /// Takes in every renderer under the mesh, inactive ones and shading exceptions included; the
    /// exceptions are filtered out on the way to materialList.
    /// </summary>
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
    /// <summary>
    /// First source on weaponObj and the same object as autoFireAsource1, so a clip set on one
    /// holds for both.
    /// </summary>
    public AudioSource? firefx;
    /// <summary>
    /// Second source on weaponObj, null when there is no second one; PlayOnce accepts that and does
    /// nothing.
    /// </summary>
    public AudioSource? otherfx;
    public AudioClip? fireSnd;
    /// <summary>
    /// Doubles as the per-round reload sound: ReloadOnce plays it for the two revolvers and the
    /// grenade launcher.
    /// </summary>
    public AudioClip? meleeSnd;
    public float fireVol = 0.9f;
    public AudioClip? reloadSnd;
    /// <summary>
    /// Closes a reload: ReloadLast plays it for the weapons with timed stages, and a step reload
    /// uses it on its last step.
    /// </summary>
    public AudioClip? reloadLastSnd;
    public AudioClip? noammoSnd;
    public AudioClip? readySnd;
    public AudioClip? pullSnd;
    public AudioClip? blockSound;
    public double nextFireTime;
    public double schedulingTime = 0.1;
    public double lastFireTime;
    /// <summary>
    /// In seconds; the first selection replaces the initial 0.05 with fireRate.
    /// </summary>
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
    /// <summary>
    /// Shown in array order by BulletsIn, for GrenadeLauncher as well as the revolvers. A destroyed
    /// entry is skipped but still takes its turn's wait.
    /// </summary>
    public GameObject[] RevolverBullet = [];
    public GameObject? HMG2Barrel;
    public GameObject? Rocket;
    public GameObject? ShootgunBullet;
    /// <summary>
    /// Gives ejected clips their starting position and rotation; without it ejectclip throws
    /// nothing.
    /// </summary>
    public Transform? shellPos;
    /// <summary>
    /// The template that ejectclip copies; the object itself is not thrown.
    /// </summary>
    public GameObject? clip;
    public AudioClip? fireSndM1GrandFinalRoundSound;

    /// <summary>Clip props of "M1Grand" thrown out at reloads kept in play at once; the oldest is reused after that.</summary>
    public int ejectedClipsKept = 4;

    /// <summary>
    /// Both Start and InitializeWeapon call SetUp; this keeps a second run from overwriting rest
    /// values and counts that have changed in play.
    /// </summary>
    [NonSerialized] private bool setUp;
    [NonSerialized] private Coroutine? fireRoutine;
    [NonSerialized] private readonly RaycastHit[] sweepHits = new RaycastHit[1];
    /// <summary>
    /// Grows to ejectedClipsKept and is then reused in turn. Entries may have been destroyed, so
    /// ejectclip tests one before using it again.
    /// </summary>
    [NonSerialized] private readonly List<GameObject> ejectedClips = [];
    /// <summary>
    /// Stays 0 while the list is filling, then points to the copy that is due for reuse.
    /// </summary>
    [NonSerialized] private int nextEjectedClip;

    /// <summary>
    /// A layer number, not a mask: SetUp shifts 1 by it to get the bit to clear.
    /// </summary>
    private const int WaterLayer = 18;

    int IShooterWeapon.WeaponNumber => weaponNumber;

    bool IShooterWeapon.HaveWeapon
    {
        get => haveWeapon;
        set => haveWeapon = value;
    }

    /// <summary>
    /// The reserve alone, without the magazine. A value set here is stored as given, with no check
    /// against maxAmmo.
    /// </summary>
    int IShooterWeapon.Ammo
    {
        get => ammo;
        set => ammo = value;
    }

    int IShooterWeapon.AmmoToRefill => AmmoToRefil;

    int IShooterWeapon.MaxAmmo => maxAmmo;

    float IShooterWeapon.ZoomFov => zoomFOV;

    /// <summary>
    /// An unarmed slot reports no zoom, whatever canZoom says.
    /// </summary>
    bool IShooterWeapon.CanZoom => canZoom && !unarmed;

    bool IShooterWeapon.IsMelee => IsMeleeWeapon;

    void IOffhandThrowAware.ReturnFromOffhandThrow() => isOffhandThrow = true;

    /// <summary>A weapon whose every use is a swing.</summary>
    public bool IsMeleeWeapon => meleeSwingDelay != 0f;

    /// <summary>Seconds since the rig came into the level.</summary>
    private float LevelTime => Time.GameTime - (RigPlayerComponent?.startedAt ?? 0f);

    /// <summary>
    /// The property pattern gives false for a missing component as well as for a lowered flag, so
    /// callers need no null test; the properties below work the same way.
    /// </summary>
    private bool ThirdPerson => CameraControlComponent is { thirdPerson: true };

    private bool Zoomed => IronsightsComponent is { zoomed: true };

    private bool DeadzoneAiming => IronsightsComponent is { deadzoneZooming: true };

    private bool HoldingBreath => FPSWalkerComponent is { holdingBreath: true };

    private bool Reloading => IronsightsComponent is { reloading: true };

    private bool Switching => PlayerWeaponsComponent is { switching: true };

    /// <summary>
    /// A weapon whose every use is a swing is left out, so its own attack does not hold up Reload
    /// through this test.
    /// </summary>
    private bool OffhandMeleeRunning => meleeActive && !IsMeleeWeapon;

    /// <summary>
    /// Without a player component this gives 100, not 0, so a missing player does not read as one
    /// with no health left.
    /// </summary>
    private float HitPoints => RigPlayerComponent?.hitPoints ?? 100f;

    // Set-up -----------------------------------------------------------------------------------------------

    protected override void Start() => SetUp();

    /// <summary>
    /// Positions in weaponOrder, indexed by the saved number less one. The order is irregular, so a
    /// fixed offset cannot replace the table: 3 gives 7, 4 gives 6 and 5 gives 11.
    /// </summary>
    private static readonly int[] FirstSlots = [4, 5, 7, 6, 11, 8, 9, 10, 12, 13, 14, 15];
    private static readonly int[] SecondSlots = [1, 2, 3];

    // Firing -----------------------------------------------------------------------------------------------

    private string name => GameObject.Name;

    /// <summary>
    /// Relies on the clamp in SetUp: a step of 50 with a clip of 30 becomes 30 and means a whole
    /// magazine, while 1 with a clip of 8 loads in steps.
    /// </summary>
    private bool StepReload => bulletsToReload != bulletsPerClip;

    /// <summary>
    /// The speed stays set after the animation, which is why a step reload passes the current speed
    /// back in to leave it unchanged.
    /// </summary>
    private void SetCamera(float speed, string trigger)
    {
        if (CameraAnimatorComponent is { } cam)
        {
            cam.speed = speed;
            cam.SetTrigger(trigger);
        }
    }

    /// <summary>
    /// The test is on the squared length, so vectors no longer than 0.00001 give forward;
    /// normalizing a zero vector would divide zero by zero and yield NaN.
    /// </summary>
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
        // Set before the volume test, so the source holds the clip last asked for even when
        // nothing is heard.
        source.Clip = clip;
        if (source.Volume <= 0f)
        {
            return;
        }
        // With the source at volume 0.5 the scale is 2, and the two multiply back to 1.
        source.PlayOneShot(clip, 1f / source.Volume);
    }

    /// <summary>
    /// Unlike PlayOnce, it leaves the source's Clip alone and passes the volume on as given,
    /// without making up for the source's own volume.
    /// </summary>
    private static void PlayOnceAt(AudioSource? source, AudioClip? clip, float volume)
    {
        if (source.IsAlive() && clip is not null)
        {
            source.PlayOneShot(clip, volume);
        }
    }
}
