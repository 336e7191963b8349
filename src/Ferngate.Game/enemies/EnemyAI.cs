namespace Ferngate.Game;

/// <summary>
/// The brain of one soldier: a state machine that decides each tick which of its behaviours runs. It has no
/// frame hook of its own; <see cref="EnemiesManager"/> (or an <see cref="EnemyAI_Optimization"/> group) calls
/// <see cref="Tick"/>.
/// </summary>
public class EnemyAI : Behaviour
{
    public enum AIstates
    {
        patrol = 0,
        chase = 1,
        alert = 2,
        onAlertBehaviours = 3,
        hastarget = 4,
        deciding = 5,
        cover = 6,
        attack = 7,
        dead = 8,
    }

    /// <summary>Soldiers farther than this from the player are not ticked by the scheduler's window.</summary>
    public static float ActiveRange;

    /// <summary>The radius of the sight sphere of the soldier that started last; the sight ray is 1.5 times it.</summary>
    public static float sightDistance = 20f;

    /// <summary>The open-fire callout may play; the sound board closes it for a while after each one.</summary>
    public static bool AttackingSound = true;

    /// <summary>Distance to the player at the last callout; the sound board scales the callout's volume by it.</summary>
    public static float distance;

    private const int PlayerLayer = 11;

    public CharacterStats? target;
    public bool PistolEnemy;
    public bool DeativePistolAtStart;
    public bool goToPos;
    public Vector3 lastKnownPosition;
    public Vector3 pointOfInterest;
    public float alertTimer;
    public int alertTimerIncrement;
    public float alertMultiplier;
    public bool onPatrol;
    public bool canChase;
    public List<EnemyAI> AlliesNear = [];
    public List<POI_Base> PointsOfInterestList = [];
    public bool updateAllies;
    public GameObject? WeaponPickup;
    public AIstates aiStates = AIstates.patrol;
    public UnitControl? plControl;
    public CharacterStats? charStats;
    public EnemiesManager? enManager;
    public CommonBehavior? commonBehaviors;
    public ChaseBehavior? chaseBehavior;
    public AttackBehavior? attackBehavior;
    public AlliesBehavior? alliesBehavior;
    public EnemySightSphere? sightSphere;
    public LayerMask excludeLayers = LayerMask.DefaultRaycastLayers;
    public AI.weaponmanager? Weaponmanager;
    public bool incover;
    public bool OnlyOnce = true;
    public bool EnemyCanStealth = true;
    public Quaternion targetRot = Quaternion.Identity;
    public bool rotateToFaceTarget;
    public Vector3 raycastStartOffset = new(0f, 1.6f, 0f);

    [NonSerialized]
    private Animator? anim;

    [NonSerialized]
    private NavMeshAgent? agent;

    protected override void Start()
    {
        OnlyOnce = true;
        AttackingSound = true;
        ActiveRange = 60f;
        try
        {
            anim = GetComponent<Animator>();
            agent = GetComponent<NavMeshAgent>();
            plControl = GetComponent<UnitControl>();
            charStats = GetComponent<CharacterStats>()!;
            charStats.alert = false;
            charStats.Init();

            enManager = EnemiesManager.GetInstance();
            enManager.AllEnemies.Add(this);

            commonBehaviors = GetComponent<CommonBehavior>()!;
            chaseBehavior = GetComponent<ChaseBehavior>()!;
            attackBehavior = GetComponent<AttackBehavior>()!;
            alliesBehavior = GetComponent<AlliesBehavior>()!;
            sightSphere = GetComponentInChildren<EnemySightSphere>()!;
            commonBehaviors.Init();
            chaseBehavior.Init();
            attackBehavior.Init();
            alliesBehavior.Init();
            sightSphere.Init();

            canChase = true;
            sightDistance = sightSphere.GetComponent<SphereCollider>()!.Radius;
            if (Weaponmanager.IsAlive() && PistolEnemy && DeativePistolAtStart)
            {
                Invoke(nameof(DeativeWeaponMesh), 0.2f);
            }
        }
        catch (Exception)
        {
            // A soldier that cannot start stays out of play; its next tick tries what it has.
        }
    }

    /// <summary>Called by the scheduler: the full tick near the player (or before the intro ends), a freeze otherwise.</summary>
    public void Tick()
    {
        try
        {
            if (charStats is null)
            {
                return;
            }
            if (charStats.health <= 0f)
            {
                // The dead never act again, whoever ticks them; the body only keeps animating its fall.
                HoldStill();
                return;
            }
            var player = PlayerControl.Instance;
            var d = player.IsAlive() ? Vector3.Distance(Transform.Position, player.Transform.Position) : float.PositiveInfinity;
            // Whoever ticks a soldier, a hold keeps it standing as one out of range does.
            var held = EnemiesManager.instance is { EnemyFreezesOrNot: true } manager && manager.IsAlive();
            if (!held && (d < ActiveRange || !TempGameManager.CutsceneOver))
            {
                LessUpdate();
            }
            else
            {
                Freeze();
            }
        }
        catch (Exception)
        {
            // A failing tick ends here; the soldier is tried again on its next turn.
        }
    }

    /// <summary>Stops the soldier where it stands; its next full tick starts it again.</summary>
    public void Freeze()
    {
        if (anim.IsAlive())
        {
            anim.Enabled = false;
        }
        if (agent.IsAlive())
        {
            agent.Enabled = false;
        }
    }

    private void HoldStill()
    {
        if (agent.IsAlive() && agent.IsOnNavMesh)
        {
            agent.IsStopped = true;
        }
        if (anim.IsAlive())
        {
            anim.Enabled = true;
        }
    }

    /// <summary>The full tick of one soldier.</summary>
    public void LessUpdate()
    {
        try
        {
            var stats = charStats!;
            if (PistolEnemy && target.IsAlive())
            {
                anim?.SetBool("DisableIK", false);
            }
            if (anim.IsAlive() && !anim.Enabled)
            {
                anim.Enabled = true;
                if (agent.IsAlive())
                {
                    agent.Enabled = true;
                }
            }
            if (sightSphere.IsAlive())
            {
                sightSphere.Tick();
            }
            stats.Tick();

            switch (aiStates)
            {
                case AIstates.patrol:
                    alertMultiplier = 1f;
                    commonBehaviors!.PatrolBehaviour();
                    TargetAvailable();
                    break;
                case AIstates.chase:
                    if (OnlyOnce && target.IsAlive())
                    {
                        EnemyCanStealth = false;
                        distance = DistanceToPlayer();
                        Sounds()?.DifferentEnemySound();
                        OnlyOnce = false;
                    }
                    TargetAvailable();
                    chaseBehavior!.ChaseBehaviour();
                    break;
                case AIstates.alert:
                    TargetAvailable();
                    break;
                case AIstates.hastarget:
                    if (Weaponmanager.IsAlive() && PistolEnemy && DeativePistolAtStart)
                    {
                        SetHeldWeaponMeshVisible(true);
                    }
                    if (OnlyOnce)
                    {
                        if (target.IsAlive())
                        {
                            // The callout's volume follows the distance of the previous one.
                            Sounds()?.DifferentEnemySound();
                            distance = DistanceToPlayer();
                        }
                        OnlyOnce = false;
                    }
                    attackBehavior!.HasTargetBehaviour();
                    break;
                case AIstates.deciding:
                    attackBehavior!.DecideAttackBehaviorByStats();
                    break;
                case AIstates.cover:
                    attackBehavior!.CoverBehavior();
                    break;
                case AIstates.attack:
                    if (AttackingSound && target.IsAlive())
                    {
                        Sounds()?.DifferentEnemySound2();
                    }
                    if (stats.hasCover)
                    {
                        attackBehavior!.AttackFromCover();
                    }
                    else
                    {
                        attackBehavior!.AttackBehaviour();
                    }
                    break;
                case AIstates.onAlertBehaviours:
                case AIstates.dead:
                default:
                    break;
            }

            if (aiStates is not AIstates.cover and not AIstates.attack && attackBehavior?.currentCoverPosition is not null)
            {
                attackBehavior.ReleaseCover();
            }
        }
        catch (Exception)
        {
            // A failing behaviour ends this tick; the cover spot keeps its flag until the next one.
        }
    }

    /// <summary>With a target in sight, enters <see cref="AIstates.hastarget"/> right after the current tick.</summary>
    public void TargetAvailable()
    {
        if (target.IsAlive() && sightRaycasts())
        {
            Invoke(nameof(AI_State_HasTarget), 0f);
        }
    }

    /// <summary>The line of sight from the eye to the target; only the player's layer counts.</summary>
    public bool sightRaycasts()
    {
        var stats = charStats!;
        stats.lookPosition = lastKnownPosition + new Vector3(0f, 0.5f, 0f);
        var hasTarget = target.IsAlive();
        var aim = hasTarget ? target!.Transform.Position : lastKnownPosition - new Vector3(0f, 0.5f, 0f);
        var eye = Transform.Position + raycastStartOffset;
        var direction = aim - eye + new Vector3(0f, 1f, 0f);
        if (!Physics.Raycast(eye, direction, out var hit, 1.5f * sightDistance, excludeLayers) || hit.Collider is not { } collider)
        {
            return false;
        }
        var seen = collider.GetComponent<CharacterStats>();
        if (seen is null || !hasTarget || seen != target || collider.GameObject.Layer != PlayerLayer)
        {
            return false;
        }
        lastKnownPosition = target!.Transform.Position + new Vector3(0f, 1f, 0f);
        return true;
    }

    /// <summary>A delayed call of the named state method right after the current tick; <paramref name="delay"/> is ignored.</summary>
    public void ChangeAIBehaviour(string behaviour, float delay)
    {
        _ = delay;
        Invoke(behaviour, 0f);
    }

    public void AI_State_Normal()
    {
        aiStates = AIstates.patrol;
        target = null;
        ClearMoveFlags();
        if (charStats is { } stats)
        {
            stats.alert = false;
            stats.hasCover = false;
        }
    }

    public void AI_State_Chase()
    {
        aiStates = AIstates.chase;
        ClearMoveFlags();
        LeaveCover();
    }

    public void AI_State_Search()
    {
        aiStates = AIstates.chase;
        if (PlayerControl.Instance.IsAlive())
        {
            target = PlayerControl.Instance.GetComponent<CharacterStats>();
        }
        ClearMoveFlags();
        LeaveCover();
    }

    public void AI_State_HasTarget()
    {
        aiStates = AIstates.hastarget;
        ClearMoveFlags();
        if (charStats is { } stats)
        {
            stats.alert = true;
            stats.hasCover = false;
        }
    }

    public void AI_State_Attack()
    {
        alliesBehavior?.AlertAllies();
        aiStates = AIstates.attack;
    }

    public void AI_State_OnAlert_RunListOfBehaviours()
    {
        aiStates = AIstates.onAlertBehaviours;
        ClearMoveFlags();
        if (charStats is { } stats)
        {
            stats.run = true;
            stats.hasCover = false;
        }
    }

    public void AI_State_Cover()
    {
        aiStates = AIstates.cover;
        ClearMoveFlags();
        if (charStats is { } stats)
        {
            stats.run = true;
            // Heading for a new spot: until it is reached the soldier is in the open.
            stats.hasCover = false;
        }
        if (attackBehavior is { } attack)
        {
            attack.findCoverPositions = false;
        }
    }

    public void AI_State_DecideByStats()
    {
        aiStates = AIstates.deciding;
        ClearMoveFlags();
        if (charStats is { } stats)
        {
            stats.run = false;
            stats.hasCover = false;
        }
    }

    /// <summary>Called by <see cref="CharacterStats.ChangeToAlert"/>: look into what happened at <paramref name="poi"/>.</summary>
    public void GoOnAlert(Vector3 poi)
    {
        pointOfInterest = poi;
        aiStates = AIstates.alert;
    }

    public void LookAtTarget(Vector3 positionToLook)
    {
        var d = FlatDirection(positionToLook);
        if (Vec3.Angle(Transform.Forward, d) > 0.1f)
        {
            TurnTowards(d);
        }
    }

    /// <summary>Turns towards a point; a wide turn or a held cover keeps the soldier in the scheduler's override list.</summary>
    public void LookAtTargetIK(Vector3 positionToLook)
    {
        var d = FlatDirection(positionToLook);
        var angle = Vec3.Angle(Transform.Forward, d);
        var overrides = enManager?.overrideUpdateOrder;
        if (angle > 45f)
        {
            if (overrides is not null && !overrides.Contains(this))
            {
                overrides.Add(this);
            }
            rotateToFaceTarget = true;
        }
        if (rotateToFaceTarget)
        {
            TurnTowards(d);
            if (angle < 1f)
            {
                overrides?.Remove(this);
                rotateToFaceTarget = false;
            }
        }
        if (charStats is { hasCover: true } && overrides is not null && !overrides.Contains(this))
        {
            overrides.Add(this);
        }
    }

    /// <summary>Hides the held weapon's model until the soldier has a target.</summary>
    public void DeativeWeaponMesh() => SetHeldWeaponMeshVisible(false);

    private void SetHeldWeaponMeshVisible(bool visible)
    {
        if (!Weaponmanager.IsAlive())
        {
            return;
        }
        var held = Weaponmanager.ReturnCurrentWeapon() ?? (Weaponmanager.Weapons.Count > 0 ? Weaponmanager.Weapons[0] : null);
        if (held?.weaponModel.IsAlive() == true && held.weaponModel.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = visible;
        }
    }

    private void ClearMoveFlags()
    {
        goToPos = false;
        if (commonBehaviors is { } common)
        {
            common._initCheck = false;
        }
    }

    private void LeaveCover()
    {
        if (charStats is { } stats)
        {
            stats.hasCover = false;
        }
    }

    private Vector3 FlatDirection(Vector3 point)
    {
        var p = Transform.Position;
        var d = new Vector3(point.X - p.X, 0f, point.Z - p.Z);
        return d == Vector3.Zero ? Transform.Forward : d;
    }

    private void TurnTowards(Vector3 direction)
    {
        targetRot = Quat.LookRotation(direction);
        Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, targetRot, 3f * Time.DeltaTime);
    }

    private float DistanceToPlayer() =>
        PlayerControl.Instance.IsAlive() ? Vector3.Distance(Transform.Position, PlayerControl.Instance.Transform.Position) : 0f;

    private static SoundEffectsHelper? Sounds() => SoundEffectsHelper.Instance.IsAlive() ? SoundEffectsHelper.Instance : null;
}
