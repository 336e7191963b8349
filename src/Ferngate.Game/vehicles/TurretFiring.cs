using Ferngate.Kits.TurretAim;

namespace Ferngate.Game;

/// <summary>
/// The mounted machine gun: fires at <see cref="fireRate"/> while its button is held and the heat bar has fill,
/// throws pooled casings, and resolves each shot by a fixed chain of rules against tankers, dinosaurs,
/// soldiers, gun crews and noisy surfaces. Every kill goes through the kill bookkeeping, so each soldier,
/// dinosaur and gun crew is counted once, however many of its colliders the gun hits.
/// </summary>
public sealed class TurretFiring : Behaviour
{
    public static TurretFiring? Instance;

    public Transform? bulletSpawnPoint;
    public bool OnlyOnceEmptyGunClip;
    public ParticleSystem?[] muzzle = [];
    public LayerMask layerMask = Physics.DefaultRaycastLayers;
    public float fireRate = 0.1f;
    public float timer;
    public AudioSource? GunSound;
    public GameObject? RecoilAnimationObj;
    public GameObject? caseSpawn;
    public List<GameObject?> BulletCasing = [];
    public Vector3 Temp;

    /// <summary>The aiming kit's aimer that turns this gun; its barrels give the casings their throw.</summary>
    public TurretAimer? Aimer;

    private const int CasingPool = 10;
    private const float DinoJoinRadius = 20f;
    private const float TankerBlastRadius = 40f;
    private const float NoiseRadius = 10f;
    private const float DinoDamage = 500f;
    private const float SoldierDamage = 50f;
    private const int NoiseLayer = 24;
    private const int TankerLayer = 26;
    private const int GunnerLayer = 28;
    private const int TurretLayer = 29;
    private static readonly float[] CasingKicks = [3.5f, 3f, 2.5f];

    // A tanker goes up once and moves the chain on once, whichever of its rules or colliders the shots hit.
    [NonSerialized]
    private readonly HashSet<GameObject> blastedTankers = [];

    [NonSerialized]
    private readonly HashSet<GameObject> silencedGunners = [];

    /// <summary>Shots fired since the level started.</summary>
    [NonSerialized]
    public int ShotsFired;

    // Reused by every shot's alert, so that firing allocates nothing.
    [NonSerialized]
    private readonly Collider[] heard = new Collider[512];

    [NonSerialized]
    private readonly List<CharacterStats> crews = new(8);

    private CharacterStats? GunStats => GetComponent<CharacterStats>();

    private static CharacterStats? PlayerStats =>
        PlayerControl.Instance.IsAlive() ? PlayerControl.Instance.GetComponent<CharacterStats>() : null;

    protected override void Start()
    {
        Instance = this;
        for (var i = 0; i < Math.Min(CasingPool, BulletCasing.Count); i++)
        {
            if (BulletCasing[i].IsAlive())
            {
                BulletCasing[i]!.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        var heat = CoolDownImageMachineGun.Instance.IsAlive() ? CoolDownImageMachineGun.Instance : null;
        var fill = heat?.cooldownimage is { } image && image.IsAlive() ? image.FillAmount : 0f;
        if (FireMachineGun.Fire && fill > 0f)
        {
            if (timer <= 0f)
            {
                GunSound?.Play();
                Recoil("RecoilAnimation");
                heat!.UnFillImage();
                Fire();
                timer = fireRate;
            }
            else
            {
                timer -= Time.DeltaTime;
            }
        }
        else
        {
            Recoil("Empty");
            // An overheated gun cools only once the trigger is let go: held, it stays empty and silent.
            if (!FireMachineGun.Fire)
            {
                heat?.FillImage();
            }
            timer = timer > 0f ? timer - Time.DeltaTime : 0f;
        }
    }

    private void Recoil(string state)
    {
        if (RecoilAnimationObj.IsAlive() && RecoilAnimationObj.GetComponent<Animator>() is { } anim && anim.HasState(0, Animator.StringToHash(state)))
        {
            anim.Play(state);
        }
    }

    public void Fire()
    {
        ThrowCasing();
        foreach (var flash in muzzle)
        {
            if (flash.IsAlive())
            {
                flash.Play();
            }
        }
        RaycastShoot();
        OnlyOnceEmptyGunClip = true;
    }

    private void ThrowCasing()
    {
        if (!caseSpawn.IsAlive())
        {
            return;
        }
        for (var i = 0; i < Math.Min(CasingPool, BulletCasing.Count); i++)
        {
            if (BulletCasing[i] is not { } casing || !casing.IsAlive() || casing.ActiveSelf)
            {
                continue;
            }
            casing.Transform.Position = caseSpawn.Transform.Position;
            casing.Transform.Rotation = caseSpawn.Transform.Rotation;
            casing.SetActive(true);
            if (casing.GetComponent<Rigidbody>() is { } body)
            {
                var kick = CasingKicks[Random.Range(0, CasingKicks.Length)];
                var barrels = Aimer.IsAlive() && Aimer.Barrels.IsAlive() ? Aimer.Barrels : Transform;
                body.Velocity = Vector3.Zero;
                body.AddForce(Vec3.Normalized(barrels.Right) * kick, ForceMode.Impulse);
                body.AddRelativeTorque(Vec3.Right * kick, ForceMode.Impulse);
            }
            return;
        }
    }

    /// <summary>
    /// Where the shot goes: the barrels' own hit while the gun points away from where the camera looks, else
    /// the camera's ray. A barrel hit whose object is gone counts as none.
    /// </summary>
    public void RaycastShoot()
    {
        ShotsFired++;
        if (MachineGunCharacterAnimationHandling.angle > 5f && TurretAimHit.TryGet(out var barrelHit))
        {
            Shoot(barrelHit);
            return;
        }
        var cam = Camera.Main;
        if (cam.IsAlive() && Physics.Raycast(cam.Transform.Position, cam.Transform.Forward, out var hit, float.PositiveInfinity, layerMask, QueryTriggerInteraction.Ignore))
        {
            Shoot(hit);
        }
    }

    public void RemoveFromDogSigth(GameObject obj)
    {
    }

    /// <summary>One shot's hit, guarded: a failure ends this shot's resolution and the gun goes on firing.</summary>
    public void Shoot(RaycastHit hit)
    {
        try
        {
            Resolve(hit);
        }
        catch (Exception e)
        {
            Debug.LogError($"{GameObject.Path}: TurretFiring.Shoot failed on {hit.Collider?.GameObject.Path ?? "nothing"}: {e.Message}");
        }
    }

    private void Resolve(RaycastHit hit)
    {
        if (hit.Collider is not { } collider || !collider.IsAlive())
        {
            return;
        }
        var point = hit.Point + Temp;
        var obj = collider.GameObject;
        var player = PlayerStats;
        var gun = GunStats;
        if (obj.GetComponent<ModelDestroy>() is { Tanker: true } model && TankerModels.TryDestroy(model))
        {
            PointCollision.AdvanceFromShot(obj);
        }
        if (obj.GetComponent<Dino_Stats>() is { } dino && KillBookkeeping.IsLiving(dino))
        {
            HitDino(dino, player);
        }
        // A gun crew carries a character's stats too, but falls by the crew rule below: that is what silences
        // its emplacement and counts it for the crews' objective.
        if (obj.Layer != GunnerLayer && obj.GetComponent<CharacterStats>() is { DogAttacking: false, health: > 0f, dead: false } soldier && soldier != gun && soldier != player)
        {
            soldier.health -= SoldierDamage;
            if (soldier.health <= 0f)
            {
                KillBookkeeping.KillSoldier(soldier, enableAnimator: true);
            }
            Provoke(soldier, player, gun);
        }
        else if (obj.Name == "Scientist")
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
        else if (obj.Name == HumanoidRig.Prefix + "Head" && obj.Transform.Root.GameObject.GetComponent<CharacterStats>() is { DogAttacking: false, health: > 0f, dead: false } headShot
                 && headShot != gun && headShot != player)
        {
            KillBookkeeping.AutoTargetOff();
            headShot.health = 0f;
            if (SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
            {
                sounds.HeadShootEffect();
            }
            KillBookkeeping.KillSoldier(headShot, enableAnimator: true);
        }
        else if (obj.Layer == GunnerLayer)
        {
            SilenceGunner(obj);
        }
        else if (obj.Layer == TurretLayer)
        {
            if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive() && sight.GameObject.ActiveInHierarchy && sight.AutoTargetObj == obj)
            {
                sight.DisableAutoTarget();
            }
            // A silenced gun silences its crew with it, so the crews' count can still be made.
            if (obj.Transform.Parent?.Parent?.GameObject is { } emplacement && emplacement.GetComponent<Turret>() is not null)
            {
                emplacement.GetComponentsInChildren(crews);
                foreach (var crew in crews)
                {
                    if (crew.GameObject.Layer == GunnerLayer)
                    {
                        SilenceGunner(crew.GameObject);
                    }
                }
            }
            DestroyTurretAbove(obj);
            obj.GetComponent<RagdollEnable>()?.EnableRagdoll();
            Destroy(obj, 14f);
        }
        else if (obj.CompareTag(SoldierRig.FleshTag) && obj.Transform.Root.GameObject.GetComponent<CharacterStats>() is { DogAttacking: false, health: > 0f, dead: false } limb
                 && limb != gun && limb != player)
        {
            // The limb reports a main target only with the kill, so the chain moves on once.
            limb.health -= SoldierDamage;
            if (limb.health <= 0f)
            {
                KillBookkeeping.KillSoldier(limb, enableAnimator: true);
            }
            Provoke(limb, player, gun);
        }
        else if (obj.Layer == NoiseLayer)
        {
            Noise(point, player, gun);
        }
        AlertSphere(player, gun);
        if (WeaponEffects.Instance is { } effects && effects.IsAlive())
        {
            effects.ImpactEffects(collider, point, false, false, hit.Normal);
        }
    }

    private static void Provoke(CharacterStats soldier, CharacterStats? player, CharacterStats? gun)
    {
        soldier.alert = true;
        soldier.alertLevel = 100;
        KillBookkeeping.AlertAllies(soldier, player);
        if (!soldier.dead && soldier.GetComponent<EnemyAI>() is { } brain)
        {
            brain.target = gun;
            brain.AI_State_Chase();
        }
    }

    private void HitDino(Dino_Stats dino, CharacterStats? player)
    {
        dino.health -= DinoDamage;
        if (dino.HealthBar.IsAlive())
        {
            dino.HealthBar.Value -= DinoDamage;
        }
        var brain = dino.GetComponent<Dino_AI>();
        KillBookkeeping.Chase(brain, player);
        foreach (var col in Nearby.Colliders(dino.Transform.Position, DinoJoinRadius, heard))
        {
            if (col.GetComponent<Dino_AI>() is { } near && near != brain)
            {
                KillBookkeeping.Chase(near, player);
            }
        }
        if (dino.health <= 0f)
        {
            KillBookkeeping.AutoTargetOff();
            KillBookkeeping.KillDino(dino, dino.GameObject, disableOwnColliders: true);
        }
    }

    /// <summary>A gun crew falls: its emplacement stops, the ragdoll drops, and the crew counts once.</summary>
    private void SilenceGunner(GameObject obj)
    {
        KillBookkeeping.AutoTargetOff();
        DestroyTurretAbove(obj);
        if (!silencedGunners.Add(obj))
        {
            return;
        }
        obj.GetComponent<RagdollEnable>()?.EnableRagdoll();
        EnemyCount1.CountKill(obj.GetComponent<CharacterStats>());
        Destroy(obj, 14f);
    }

    private static void DestroyTurretAbove(GameObject obj)
    {
        if (obj.Transform.Parent?.Parent?.GameObject.GetComponent<Turret>() is { } turret)
        {
            Destroy(turret);
        }
    }

    private void BlowTanker(GameObject obj, CharacterStats? player)
    {
        var tanker = obj.Transform.Parent?.GameObject ?? obj;
        if (!blastedTankers.Add(tanker))
        {
            return;
        }
        if (tanker.GetComponent<ModelDestroy>() is { } model)
        {
            TankerModels.TryDestroy(model);
        }
        KillBookkeeping.KillSoldiersAround(obj.Transform.Position, TankerBlastRadius, player);
        if (TankerCount.CountTanker())
        {
            Invoke(nameof(GameComplete), 3f);
        }
    }

    public void GameComplete()
    {
        if (GameOverAndCompleteHandler.Instance.IsAlive())
        {
            GameOverAndCompleteHandler.Instance.GameCompleteFunc();
        }
    }

    private void Noise(Vector3 point, CharacterStats? player, CharacterStats? gun)
    {
        foreach (var col in Nearby.Colliders(point, NoiseRadius, heard))
        {
            if (col.GetComponent<Dino_AI>() is { } brain)
            {
                KillBookkeeping.Chase(brain, player);
            }
            else if (col.GetComponent<CharacterStats>() is { alert: false, dead: false } soldier && soldier.GetComponent<EnemyAI>() is not null)
            {
                if (SoundEffectsHelper.Instance is { EnemySounds: true } sounds && sounds.IsAlive())
                {
                    sounds.EnemyFireEffect();
                }
                Calm(soldier, gun);
            }
            else if (col.GetComponent<Turret>() is { } turret)
            {
                turret.target = Transform;
            }
        }
    }

    /// <summary>After every shot: dinosaurs, calm soldiers and emplacements within the level's alert range come for the gun.</summary>
    private void AlertSphere(CharacterStats? player, CharacterStats? gun)
    {
        foreach (var col in Nearby.Colliders(Transform.Position, HandleShooting.AlertRange(), heard))
        {
            if (col.GetComponent<Dino_AI>() is { } brain)
            {
                KillBookkeeping.Chase(brain, player);
            }
            else if (col.GetComponent<CharacterStats>() is { alert: false, dead: false } soldier && soldier.GetComponent<EnemyAI>() is not null)
            {
                Calm(soldier, gun);
            }
            else if (col.GetComponent<Turret>() is { } turret)
            {
                turret.target = Transform;
            }
        }
    }

    private static void Calm(CharacterStats soldier, CharacterStats? gun)
    {
        soldier.alert = true;
        soldier.alertLevel = 100;
        if (soldier.GetComponent<EnemyAI>() is { } brain)
        {
            brain.target = gun;
            brain.AI_State_Chase();
        }
    }
}
