namespace Ferngate.Game;

/// <summary>
/// The player's trigger finger, driven by <see cref="OptimizeCode"/>. While the fire flag holds and the shot
/// clock allows, it ejects a casing and schedules <see cref="Fire"/> a moment later (0.3 s when the arms were
/// still down). <see cref="curBullets"/> and <see cref="carryingAmmo"/> are working copies of the equipped
/// record, written back at every shot and reload; the counter always shows the record.
/// </summary>
public sealed class HandleShooting : Behaviour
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
            var text = w.weaponStats.curBullets + "/" + w.carryingAmmo;
            Hud.SetText(CanvasWeaponText, text);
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

    /// <summary>One shot along the view towards the aim point, the alert around the player, and the left gun's own ray.</summary>
    public void RaycastShoot()
    {
        var cam = Camera.Main;
        var ik = IK_Handler_Player.Instance;
        var direction = Vector3.Zero;
        if (cam.IsAlive() && ik.IsAlive())
        {
            var origin = cam.Transform.Position;
            direction = ik.targetLookPos - origin;
            if (direction.LengthSquared() > 1e-8f)
            {
                direction = Vector3.Normalize(direction);
                CastShot(origin, direction, out hit, intoLimbs: true);
                if (hit.Collider is not null)
                {
                    ResolveRightGunHit(hit);
                }
            }
        }
        AlertAroundPlayer();
        if (Equipped is { WeaponLeftHand: true } && bulletSpawnPoint2.IsAlive() && direction != Vector3.Zero
            && CastShot(bulletSpawnPoint2.Position, direction, out var second, intoLimbs: false))
        {
            SecondGunHit(second);
        }
    }

    /// <summary>
    /// A shot ray. A soldier's root collider wraps his limbs; for the right gun, where the ray goes on into one
    /// of his limb colliders (a head among them) within the body's depth, the limb is what it hit. The left
    /// gun only knows soldiers by their root collider.
    /// </summary>
    private bool CastShot(Vector3 origin, Vector3 direction, out RaycastHit shot, bool intoLimbs)
    {
        if (!Physics.Raycast(origin, direction, out shot, float.PositiveInfinity, layerMask) || shot.Collider is not { } first)
        {
            return false;
        }
        if (!intoLimbs || first.CompareTag(SoldierRig.FleshTag) || first.GetComponent<CharacterStats>() is not { } soldier || soldier == PlayerStats)
        {
            return true;
        }
        var best = float.PositiveInfinity;
        foreach (var along in Physics.RaycastAll(origin, direction, shot.Distance + SoldierBodyDepth, layerMask))
        {
            if (along.Collider is { } limb && limb.CompareTag(SoldierRig.FleshTag) && along.Distance < best
                && limb.GetComponentInParent<CharacterStats>() == soldier)
            {
                best = along.Distance;
                shot = along;
            }
        }
        return true;
    }

    // How far past a soldier's root collider the ray still looks for his limbs.
    private const float SoldierBodyDepth = 0.8f;

    private void ResolveRightGunHit(RaycastHit shot)
    {
        var obj = shot.Collider!.GameObject;
        if (obj.GetComponent<HitAtBodyPart>() is { ParentObj: { } owner } && owner.IsAlive()
            && owner.GetComponent<Dino_AI>() is { SlowMooBulletKill: true } marked && obj.GetComponent<Dino_AI>() is null)
        {
            // The mark is spent on the first body-part hit, whether or not the bullet camera takes over.
            marked.SlowMooBulletKill = false;
            var from = bulletSpawnTransform.IsAlive() ? bulletSpawnTransform.Position : Transform.Position;
            if (Vector3.Distance(from, shot.Point) >= BulletCameraMinDistance
                && KillBookkeeping.IsLiving(owner.GetComponent<Dino_Stats>()) && StartBulletTime(shot))
            {
                return;
            }
        }
        HitMarker.Confirm(obj);
        ShootingBehaviour(shot);
    }

    /// <summary>
    /// Hands a long shot over to the bullet camera. It starts only with a controller, a bullet template and
    /// clear tracks for the bullet and for the target; otherwise nothing is frozen and the shot is an ordinary hit.
    /// </summary>
    private bool StartBulletTime(RaycastHit shot)
    {
        var controller = bulletTimeController.IsAlive() ? bulletTimeController : BulletTimeController.Instance;
        var spawn = bulletSpawnTransform;
        if (!controller.IsAlive() || !spawn.IsAlive() || !bulletTemplate.IsAlive()
            || bulletTemplate.GetComponent<BulletSlowMoo>() is null || !TracksClear(controller, spawn, shot))
        {
            return false;
        }
        var manager = TempGameManager.Instance.IsAlive() ? TempGameManager.Instance : null;
        if (manager is not null)
        {
            manager.SlooMooKills++;
        }
        if (OptimizeCode.Instance.IsAlive())
        {
            OptimizeCode.Instance.Enabled = false;
        }
        if (manager is not null)
        {
            if (manager.CamObj.IsAlive() && manager.CamObj.GetComponent<Camera>() is { } gameplayCamera)
            {
                gameplayCamera.Enabled = false;
                gameplayCamera.FarClipPlane = 0.2f;
            }
            manager.DisableCanvases();
        }
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }
        var bullet = EngineObject.Instantiate(bulletTemplate, spawn.Position, spawn.Rotation).GetComponent<BulletSlowMoo>()!;
        bullet.ActiveBullet(BulletNumber(Equipped));
        bullet.Launch(shootingForce, shot.Collider!.Transform, shot.Point);
        controller.StartSequence(bullet, shot.Point);
        return true;
    }

    private static bool TracksClear(BulletTimeController controller, Transform spawn, RaycastHit shot)
    {
        var setups = controller.bulletTackingSetup;
        if (setups.Length == 0 || controller.enemyTrackingSetup.Length == 0)
        {
            return false;
        }
        var bulletSetup = setups[Math.Clamp(controller.Counter, 0, setups.Length - 1)];
        var targetSetup = controller.enemyTrackingSetup[0];
        if (bulletSetup is not { avaliableTrack: { } bulletTrack, avaliableDolly: { } bulletDolly } || !bulletTrack.IsAlive() || !bulletDolly.IsAlive()
            || targetSetup is not { avaliableTrack: { } targetTrack, avaliableDolly: { } targetDolly } || !targetTrack.IsAlive() || !targetDolly.IsAlive())
        {
            return false;
        }
        var target = shot.Collider!.Transform;
        var distance = Vector3.Distance(spawn.Position, shot.Point);
        var facing = Quat.Euler(0f, target.Root.EulerAngles.Y, 0f);
        return bulletTrack.CheckIfPathISClear(spawn, distance, spawn.Rotation) && targetTrack.CheckIfPathISClear(target, distance, facing);
    }

    /// <summary>Which bullet model the bullet camera shows for the weapon that fired.</summary>
    public static int BulletNumber(WeaponManager.WeaponReferenceBase? weapon) => weapon switch
    {
        { LightWeightWeapon: true } => weapon.WeaponLeftHand ? 2 : 1,
        { AutomaticWeapon: true } => weapon.HeavyMachineGun ? 5 : 4,
        _ => 3,
    };

    /// <summary>Every shot, hit or miss, brings soldiers, dinosaurs and turrets within 28 m down on the player.</summary>
    private void AlertAroundPlayer()
    {
        var player = PlayerStats;
        foreach (var col in Physics.OverlapSphere(Transform.Position, ShotAlertRadius))
        {
            if (col.GetComponent<Dino_AI>() is { } brain)
            {
                KillBookkeeping.Chase(brain, player);
            }
            if (col.GetComponent<HitAtBodyPart>() is { } part && KillBookkeeping.LivingOwner(part) is { } owner)
            {
                KillBookkeeping.Chase(owner.GetComponent<Dino_AI>(), player);
            }
            if (col.GetComponent<CharacterStats>() is { alert: false, dead: false } soldier && soldier.GetComponent<EnemyAI>() is not null)
            {
                KillBookkeeping.Provoke(soldier, player);
            }
            else if (col.GetComponent<Turret>() is { } turret)
            {
                turret.target = Transform;
            }
        }
    }

    /// <summary>The hit rules for one ray hit of the right gun.</summary>
    public void ShootingBehaviour(RaycastHit shot)
    {
        if (shot.Collider is not { } collider)
        {
            return;
        }
        var obj = collider.GameObject;
        var player = PlayerStats;
        if (obj.GetComponent<DinoEgg>() is { } egg)
        {
            BreakEgg(egg);
        }
        modelDestroyedByThisShot = false;
        if (obj.GetComponent<ModelDestroy>() is { Tanker: true } model && TankerModels.TryDestroy(model))
        {
            modelDestroyedByThisShot = true;
            PointCollision.AdvanceFromShot(obj);
        }
        if (obj.GetComponent<HitAtBodyPart>() is { } part && KillBookkeeping.LivingOwner(part) is { } owner)
        {
            HitBodyPart(part, owner, rightGun: true);
        }
        if (obj.GetComponent<Dino_Stats>() is { } body && KillBookkeeping.IsLiving(body))
        {
            HitDinoBody(body, rightGun: true);
        }
        // A gun crew (layer 28) falls by its own rule, which silences its emplacement.
        if (obj.Layer != GunnerLayer && obj.GetComponent<CharacterStats>() is { DogAttacking: false, health: > 0f, dead: false } soldier && soldier != player)
        {
            soldier.health -= Damage;
            if (soldier.health <= 0f)
            {
                KillBookkeeping.KillSoldier(soldier, enableAnimator: true);
            }
            KillBookkeeping.Provoke(soldier, player);
            KillBookkeeping.AlertAllies(soldier, player);
        }
        else
        {
            OtherHit(obj, player);
        }
        if (WeaponEffects.Instance is { } effects && effects.IsAlive())
        {
            effects.ImpactEffects(collider, shot.Point, false, false, shot.Normal);
            effects.BulletMarks(shot, false);
            if (Weapon?.bulletSpawner is { } muzzle && muzzle.IsAlive())
            {
                effects.BulletTracers(shot.Point - muzzle.Position, muzzle.Position, 0.5f, 0f, true);
            }
        }
    }

    private void OtherHit(GameObject obj, CharacterStats? player)
    {
        if (obj.Name == "Scientist")
        {
            if (obj.GetComponent<CapsuleCollider>() is { } capsule)
            {
                Destroy(capsule);
            }
            obj.GetComponentInChildren<PointCollision>(includeInactive: true)?.BulletHitObjective();
            obj.GetComponentInChildren<Animator>()?.Play("death_from_the_front");
        }
        else if (obj.Layer == TankerLayer)
        {
            BlowTanker(obj, player);
        }
        else if (obj.Name == HumanoidRig.Prefix + "Head" && obj.GetComponentInParent<CharacterStats>() is { DogAttacking: false, health: > 0f, dead: false } shot && shot != player)
        {
            KillBookkeeping.AutoTargetOff();
            if (HeadShootObj.IsAlive())
            {
                HeadShootObj.SetActive(true);
            }
            shot.health = 0f;
            if (SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
            {
                sounds.HeadShootEffect();
            }
            CancelInvoke(nameof(DisableHeadShoot));
            Invoke(nameof(DisableHeadShoot), 2f);
            KillBookkeeping.KillSoldier(shot, enableAnimator: true);
        }
        else if (obj.Layer == GunnerLayer)
        {
            KillBookkeeping.AutoTargetOff();
            DestroyTurretAbove(obj);
            obj.GetComponent<RagdollEnable>()?.EnableRagdoll();
            EnemyCount1.CountKill(obj.GetComponent<CharacterStats>());
            Destroy(obj, 14f);
        }
        else if (obj.Layer == TurretLayer)
        {
            if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive() && sight.GameObject.ActiveInHierarchy && sight.AutoTargetObj == obj)
            {
                sight.DisableAutoTarget();
            }
            DestroyTurretAbove(obj);
            obj.GetComponent<RagdollEnable>()?.EnableRagdoll();
            Destroy(obj, 14f);
        }
        else if (obj.CompareTag(SoldierRig.FleshTag) && obj.GetComponentInParent<CharacterStats>() is { DogAttacking: false, health: > 0f, dead: false } limb && limb != player)
        {
            // A limb hit reports a main target only with the kill, so the chain moves on once.
            limb.health -= Damage;
            if (limb.health <= 0f)
            {
                KillBookkeeping.KillSoldier(limb, enableAnimator: true);
            }
            KillBookkeeping.Provoke(limb, player);
            KillBookkeeping.AlertAllies(limb, player);
        }
        else if (obj.Layer == NoiseLayer)
        {
            Noise(obj.Transform.Position, player);
        }
    }

    private void BreakEgg(DinoEgg egg)
    {
        EggCount.CountEgg();
        egg.EnableDestroyedEgg();
    }

    /// <summary>A fuel tanker goes up, once: its model, the blast, every soldier within 40 m, one tanker off the count.</summary>
    private void BlowTanker(GameObject obj, CharacterStats? player)
    {
        var tanker = obj.Transform.Parent?.GameObject ?? obj;
        if (!blastedTankers.Add(tanker))
        {
            return;
        }
        // The model rule may have destroyed this hit's model already; the chain moves on only once.
        if (tanker.GetComponent<ModelDestroy>() is { } model && !modelDestroyedByThisShot)
        {
            TankerModels.TryDestroy(model);
        }
        if (WeaponEffects.Instance is { } effects && effects.IsAlive())
        {
            effects.ExplosionEffect(obj.Transform.Position);
        }
        KillBookkeeping.KillSoldiersAround(obj.Transform.Position, TankerBlastRadius, player);
        if (TankerCount.CountTanker())
        {
            Invoke(nameof(GameComplete), 3f);
        }
    }

    private static void DestroyTurretAbove(GameObject obj)
    {
        if (obj.Transform.Parent?.Parent?.GameObject.GetComponent<Turret>() is { } turret)
        {
            Destroy(turret);
        }
    }

    /// <summary>A shot on a noisy surface: dinosaurs, calm soldiers and turrets within 10 m come for the player.</summary>
    private void Noise(Vector3 point, CharacterStats? player)
    {
        foreach (var col in Physics.OverlapSphere(point, NoiseRadius))
        {
            if (col.GetComponent<Dino_AI>() is { } brain)
            {
                KillBookkeeping.Chase(brain, player);
            }
            if (col.GetComponent<CharacterStats>() is { alert: false, dead: false } soldier && soldier.GetComponent<EnemyAI>() is not null)
            {
                if (SoundEffectsHelper.Instance is { EnemySounds: true } sounds && sounds.IsAlive())
                {
                    sounds.EnemyFireEffect();
                }
                KillBookkeeping.Provoke(soldier, player);
            }
            else if (col.GetComponent<Turret>() is { } turret)
            {
                turret.target = Transform;
            }
        }
    }

    /// <summary>
    /// A body-part hit on a living dinosaur: damage, the dinosaur and its neighbours within 20 m hunt the player,
    /// and a kill (the right gun's with the XP pop-up). The left gun counts every hit by part, without points.
    /// </summary>
    private void HitBodyPart(HitAtBodyPart part, Dino_Stats owner, bool rightGun)
    {
        var player = PlayerStats;
        if (!rightGun && TempGameManager.Instance is { } manager && manager.IsAlive())
        {
            CountPart(manager, part);
        }
        Damaged(owner, part);
        KillBookkeeping.Chase(owner.GetComponent<Dino_AI>(), player);
        foreach (var col in Physics.OverlapSphere(part.Transform.Position, DinoJoinRadius))
        {
            if (col.GetComponent<HitAtBodyPart>() is { } near && KillBookkeeping.LivingOwner(near) is { } other && other != owner)
            {
                KillBookkeeping.Chase(other.GetComponent<Dino_AI>(), player);
            }
        }
        if (owner.health > 0f)
        {
            return;
        }
        if (rightGun)
        {
            XP_HANDLING();
            if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive() && sight.GameObject.ActiveInHierarchy)
            {
                if (ButtonController.Instance is { } buttons && buttons.IsAlive())
                {
                    buttons.GetUpButton();
                }
                sight.DisableAutoTarget();
            }
        }
        else
        {
            KillBookkeeping.AutoTargetOff();
        }
        KillBookkeeping.KillDino(owner, part.ParentObj!, disableOwnColliders: false);
    }

    /// <summary>A hit on a living dinosaur's own body collider: damage, the bar, the hunt, and a kill without XP.</summary>
    private void HitDinoBody(Dino_Stats body, bool rightGun)
    {
        var player = PlayerStats;
        Damaged(body);
        var brain = body.GetComponent<Dino_AI>();
        KillBookkeeping.Chase(brain, player);
        if (rightGun)
        {
            foreach (var col in Physics.OverlapSphere(body.Transform.Position, DinoJoinRadius))
            {
                if (col.GetComponent<Dino_AI>() is { } near && near != brain)
                {
                    KillBookkeeping.Chase(near, player);
                }
            }
        }
        else if (DinoManager.Instance is { } dinos && dinos.IsAlive() && brain is not null)
        {
            dinos.overrideUpdateOrder.Remove(brain);
        }
        if (body.health <= 0f)
        {
            KillBookkeeping.AutoTargetOff();
            KillBookkeeping.KillDino(body, body.GameObject, disableOwnColliders: true);
        }
    }

    private void Damaged(Dino_Stats stats, HitAtBodyPart? part = null)
    {
        var damage = HitDamage.Of(Damage, part);
        stats.health -= damage;
        if (stats.HealthBar.IsAlive())
        {
            stats.HealthBar.Value -= damage;
        }
    }

    /// <summary>The left gun: living dinosaurs by body or part, and any character but the player for a fixed 50.</summary>
    private void SecondGunHit(RaycastHit shot)
    {
        var obj = shot.Collider!.GameObject;
        if (obj.GetComponent<Dino_Stats>() is { } body && KillBookkeeping.IsLiving(body))
        {
            HitDinoBody(body, rightGun: false);
        }
        else if (obj.GetComponent<HitAtBodyPart>() is { } part && KillBookkeeping.LivingOwner(part) is { } owner)
        {
            HitBodyPart(part, owner, rightGun: false);
        }
        if (obj.Layer != PlayerLayer && obj.GetComponent<CharacterStats>() is { } soldier && soldier != PlayerStats)
        {
            soldier.health -= SecondGunDamage;
            if (soldier.health <= 0f)
            {
                KillBookkeeping.KillSoldier(soldier, enableAnimator: false);
            }
        }
    }

    /// <summary>What the left gun takes from a soldier, whatever the weapon.</summary>
    public const float SecondGunDamage = 50f;

    private static string? PartKey(HitAtBodyPart part) =>
        part.HeadShoot ? "headshoot1" : part.ArmShoot ? "armshoot" : part.LegShoot ? "legshoot"
        : part.ChestShoot ? "chestshoot" : part.TailShoot ? "tailshoot" : null;

    /// <summary>One more hit on the part; the points too when <paramref name="withPoints"/>.</summary>
    private static void CountPart(TempGameManager manager, HitAtBodyPart part, bool withPoints = false)
    {
        void Add(ref int hits, int points)
        {
            hits++;
            manager.TotalPoints += withPoints ? points : 0;
        }
        switch (PartKey(part))
        {
            case "headshoot1":
                Add(ref manager.HeadShoots, manager.HeadShootPoints);
                break;
            case "armshoot":
                Add(ref manager.ArmShoots, manager.ArmShootPoints);
                break;
            case "legshoot":
                Add(ref manager.LegShoots, manager.LegShootPoints);
                break;
            case "chestshoot":
                Add(ref manager.ChestShoots, manager.ChestShootPoints);
                break;
            case "tailshoot":
                Add(ref manager.TailShoots, manager.TailShootPoints);
                break;
        }
    }


    /// <summary>The XP pop-up for the last hit: the body part's name, its points, and the streak banner.</summary>
    public void XP_HANDLING()
    {
        var xp = XP_Handling.Instance;
        if (!xp.IsAlive())
        {
            return;
        }
        string? key = null;
        if (hit.Collider?.GetComponent<HitAtBodyPart>() is { } part && PartKey(part) is { } partKey)
        {
            if (TempGameManager.Instance is { } manager && manager.IsAlive())
            {
                CountPart(manager, part, withPoints: true);
            }
            key = partKey;
            if (part.HeadShoot && SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
            {
                sounds.HeadShootEffect();
            }
        }
        xp.ShowXp(key);
    }

    public void RPGShootingHandling()
    {
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            return;
        }
        if (curBullets <= 0)
        {
            EmptyMagazine(alwaysOffer: true);
        }
        else
        {
            pulledWith = Weapon;
            if (State is { Aim: true })
            {
                ShootRocket();
            }
            else
            {
                Invoke(nameof(ShootRocket), 0.5f);
                State!.Aim = true;
            }
        }
        timer = fireRate;
    }

    public void ShootRocket()
    {
        if (!ShotStillDue())
        {
            return;
        }
        if (RPGModel.IsAlive())
        {
            RPGModel.SetActive(false);
        }
        PlayFlashes(muzzle);
        var cam = Camera.Main;
        if (cam.IsAlive() && Weapon?.bulletSpawner is { } spawner && spawner.IsAlive())
        {
            LaunchRocket(spawner.Position, cam.Transform.Forward);
        }
        emptyGun = false;
        PlayShot(muzzle);
        SetModelShoot(true);
        curBullets--;
        WriteBack();
        OnlyOnceEmptyGunClip = true;
        AlertSoldiers();
    }

    /// <summary>A rocket from <paramref name="from"/>, pushed with a force of 2000 along <paramref name="along"/>; it aims itself.</summary>
    public GameObject? LaunchRocket(Vector3 from, Vector3 along)
    {
        if (!RPGTemplate.IsAlive() || along.LengthSquared() < 1e-8f)
        {
            return null;
        }
        direction = Vector3.Normalize(along);
        var rocket = EngineObject.Instantiate(RPGTemplate, from, Quat.LookRotation(direction));
        if (rocket.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(direction * 2000f);
        }
        return rocket;
    }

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

    /// <summary>Five seconds after the last shot the weapon goes down into its relaxed hold.</summary>
    public void EasyPosition()
    {
        if (IK_Handler_Player.Instance is { } ik)
        {
            ik.slerpSpeed = 2f;
        }
        if (State.IsAlive())
        {
            State.Aim = false;
        }
        if (!RelaxedHold())
        {
            IK_Handler_Player.TargetWieghtInverse = false;
        }
    }

    /// <summary>Lowers the weapon into its relaxed hold after a dive.</summary>
    public void EasyPositionAfterJump()
    {
        if (IK_Handler_Player.Instance is { } ik)
        {
            ik.slerpSpeed = 2f;
        }
        if (!RelaxedHold())
        {
            Invoke(nameof(EasyPistolAfterJump), 0f);
        }
    }

    private bool RelaxedHold()
    {
        var ik = IK_Handler_Player.Instance;
        if (Weapon is { IkHolderWithoutAim: { } relaxed } && relaxed.IsAlive() && relaxed.Transform.ChildCount >= 2 && ik.IsAlive())
        {
            ik.RightShoulderIkHandler = relaxed.Transform.GetChild(0).GameObject;
            ik.LeftShoulderIkHandler = relaxed.Transform.GetChild(1).GameObject;
            ik.init();
            return true;
        }
        return false;
    }

    public void EasyPistolAfterJump() => IK_Handler_Player.TargetWieghtInverse = false;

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
