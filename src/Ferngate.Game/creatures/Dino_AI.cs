namespace Ferngate.Game;

/// <summary>
/// The dinosaur's brain: a state machine on a string, ticked by <see cref="DinoManager"/>. Each state plays a
/// named clip and moves the agent; the species flags change what a dinosaur does in each state. Meat-eaters
/// hunt the player and bite, plant-eaters run away when attacked. Bite timings follow the clip lengths.
/// </summary>
public sealed partial class Dino_AI : Behaviour
{
    private const int PlayerLayer = 11;

    public CharacterStats? target;

    public bool SlowMooBulletKill;

    public bool Raptor;

    public bool TRex;

    public bool Carnotaurus;

    public bool Compsognathus;

    public bool Dilophosaurus;

    public bool Dimetrodon;

    public bool Herbivoures;

    public float HerbivouresBackToNormalTimer = 10f;

    public float HerbivoureTimer;

    public Dino_Sight? sightSphere;

    public LayerMask excludeLayers = LayerMask.DefaultRaycastLayers;

    public float damagePlayer = 0.03f;

    public float walkSpeed = 5f;

    public float runSpeed = 10f;

    public float StoppingDistance = 3f;

    /// <summary>How far past <see cref="StoppingDistance"/> a biting dinosaur may be pushed before it chases again.</summary>
    public const float BiteSlack = 0.6f;

    public Dino_Stats? charStats;

    public Dino_CommonBehaviour? commonBehaviors;

    public Dino_AudioHandling? DinoAudio;

    public NavMeshAgent? agent;

    public Animation? anim;

    public Vector3 lastKnownPosition;

    /// <summary>The names <see cref="AI_States"/> takes; scenes and animation events use the same words.</summary>
    public static class States
    {
        public const string Sleeping = "Sleeping";
        public const string Idle = "Idle";
        public const string Seeking = "Seeking";
        public const string Eating = "Eating";
        public const string Patrol = "Patrol";
        public const string Roar = "Roar";
        public const string Attack = "Attack";
        public const string Chase = "Chase";
        public const string Die = "Die";
    }

    public string AI_States = "";

    public bool RaptorJumpAttack;

    public bool OnlyOnce = true;

    public bool DinoSoundEnable = true;

    public bool DinoAttackSoundEnable = true;

    public bool DinoCall1Sound = true;

    public bool DinoAttack1Sound = true;

    public bool Seeking;

    public bool Idle;

    public bool Sleeping;

    public bool Eating;

    public bool Patrol;

    public bool CanRoar = true;

    public bool RoarSound = true;

    public bool FirstRoar = true;

    public float RoarTimer;

    public float RoarAfterTime = 5f;

    public GameObject[] EnableColliders = [];

    public float distanceToTarget;

    public bool AttackToPatrol;

    public bool HerbivorSoundOnlyOnce = true;

    public bool TRex_ForEnclosure;

    public bool RunUpdate;

    public Behaviour[] ScriptsAttached = [];

    public GameObject? DeactivePoint;

    public bool DeactivePointIfDinoAlerted;

    public bool Jeep_TRex_Level;

    public int Counter;

    public Vector3 raycastStartOffset = new(0f, 1.6f, 0f);

    /// <summary>Raised when a sleeper starts to get up: once for each waking, not for each nudge while it rises.</summary>
    public event Action<Dino_AI>? GettingUp;

    [NonSerialized]
    private bool bitePending;

    [NonSerialized]
    private bool failureReported;

    [NonSerialized]
    private Vector3 steeredTo = new(float.NaN);

    /// <summary>True for the species that bite with one clip and re-arm only when the bite lands.</summary>
    private bool SingleBite => Compsognathus || Carnotaurus;

    private bool AlternatingBite => Raptor || Dilophosaurus || Dimetrodon || TRex;

    private bool Roars => TRex || Carnotaurus;

    // ------------------------------------------------------------------ start

    protected override void Start()
    {
        try
        {
            StartUp();
        }
        catch (Exception ex)
        {
            ReportFailure("start", ex);
        }
    }

    /// <summary>The start-up again, for the enclosure T-Rex that lost its path.</summary>
    public void StartFuncForTrexEnclosureLevel() => StartUp();

    private void StartUp()
    {
        charStats = GetComponent<Dino_Stats>();
        sightSphere = GameObject.GetComponentInChildren<Dino_Sight>();
        sightSphere?.Init();
        commonBehaviors = GetComponent<Dino_CommonBehaviour>();
        DinoAudio = GetComponent<Dino_AudioHandling>();
        agent = GetComponent<NavMeshAgent>();
        charStats!.Init();
        commonBehaviors!.Init();
        // Found now, so that a dinosaur's first attack, bite or roar in a fight makes nothing.
        PrepareInvoke(nameof(ChangeAttackAnim), nameof(DamagePlayer), nameof(DisableBloodEffect), nameof(PlayerDie),
            nameof(EnableDinoSound), nameof(EnableDinoAttackSound), nameof(ChaseBehaviour));

        AI_States = States.Patrol;
        anim = Herbivoures ? GameObject.GetComponentInChildren<Animation>() : GetComponent<Animation>();
        if (Dilophosaurus)
        {
            SetClipSpeed("Run", 3f);
            SetClipSpeed("Walk", 2f);
            SetClipSpeed("Look Round", 0.2f);
        }

        var resting = Idle ? States.Idle : Seeking ? States.Seeking : Sleeping ? States.Sleeping : Eating ? States.Eating : null;
        if (resting is not null)
        {
            AI_States = resting;
            if (!Herbivoures)
            {
                commonBehaviors.waypoints.Clear();
            }
        }
        if (Jeep_TRex_Level)
        {
            AI_States = States.Chase;
        }

        // The enclosure T-Rex comes through here each time it loses its path: it stays one entry per list.
        var manager = DinoManager.Instance!;
        if (!manager.AllEnemies.Contains(this))
        {
            manager.AllEnemies.Add(this);
        }
        if (!manager.overrideUpdateOrder.Contains(this))
        {
            manager.overrideUpdateOrder.Add(this);
        }
    }

    // ------------------------------------------------------------------ tick

    /// <summary>One brain step; the scheduler calls it.</summary>
    public void Tick()
    {
        try
        {
            Step();
        }
        catch (Exception ex)
        {
            ReportFailure("tick", ex);
        }
    }

    private void Step()
    {
        var player = PlayerControl.Instance;
        if (!player.IsAlive())
        {
            return;
        }
        if (!RunUpdate && TempGameManager.CutsceneOver
            && Vector3.Distance(Transform.Position, player.Transform.Position) >= 200f)
        {
            return;
        }
        if (sightSphere.IsAlive())
        {
            sightSphere.Tick();
        }
        switch (AI_States)
        {
            case States.Sleeping:
                CrossFade("Sleeping");
                TargetAvailable();
                break;
            case States.Idle:
                CrossFade("Idle");
                TargetAvailable();
                break;
            case States.Seeking:
                CrossFade("Look Round");
                TargetAvailable();
                break;
            case States.Eating:
                if (!SingleBite && PlayerFill(PlayerHealth.Instance) > 0f)
                {
                    CrossFade("Eating");
                }
                TargetAvailable();
                break;
            case States.Patrol:
                PatrolState();
                break;
            case States.Roar:
                RoarState();
                break;
            case States.Attack:
                AttackState();
                break;
            case States.Chase:
                ChaseState();
                break;
        }
    }

    private void PatrolState()
    {
        var patrol = commonBehaviors!;
        if (!patrol._overrideAnimation)
        {
            if (TRex || Carnotaurus || Herbivoures)
            {
                DinoAudio?.FootSteps();
            }
            if (Dimetrodon)
            {
                SetClipSpeed("Walk", 1f);
            }
            if (Herbivoures && AttackToPatrol)
            {
                if (FirstChildName() == "brontosaurus")
                {
                    SetClipSpeed("Walk", 2f);
                    CrossFade("Walk");
                }
                else
                {
                    HerbivoureTimer += Time.DeltaTime;
                    if (HerbivoureTimer > HerbivouresBackToNormalTimer)
                    {
                        HerbivoureTimer = 0f;
                        target = null;
                        AttackToPatrol = false;
                    }
                    CrossFade("Run");
                }
                SetAgentSpeed(runSpeed);
            }
            else
            {
                CrossFade("Walk");
                SetAgentSpeed(walkSpeed);
            }
        }
        patrol.PatrolBehaviour();
        TargetAvailable();
    }

    private void RoarState()
    {
        // Only the roaring species act here; a Carnotaurus roars and goes back to the chase like a T-Rex.
        if (!Roars)
        {
            return;
        }
        SetAgentSpeed(0f);
        if (RoarSound)
        {
            DinoAudio?.RoarSound();
            Invoke(nameof(ChaseBehaviour), ClipLength("Roar") - 0.5f);
            RoarSound = false;
        }
        CrossFade("Roar");
    }

    // ------------------------------------------------------------------ sight and behaviour changes

    public void TargetAvailable()
    {
        if (target.IsAlive() && sightRaycasts())
        {
            ChangeAIBehaviour("ChaseBehaviour", 0f);
        }
    }

    public bool sightRaycasts()
    {
        if (charStats is not null)
        {
            charStats.lookPosition = lastKnownPosition + new Vector3(0f, 0.5f, 0f);
        }
        if (!target.IsAlive())
        {
            return false;
        }
        var origin = Transform.Position + raycastStartOffset;
        var aim = target.Transform.Position + Vector3.UnitY;
        var direction = aim - origin;
        if (direction.LengthSquared() < 1e-8f
            || !Physics.Raycast(origin, Vector3.Normalize(direction), out var hit, float.PositiveInfinity, excludeLayers))
        {
            return false;
        }
        var seen = hit.Collider!.GameObject;
        if (seen.Layer != PlayerLayer || seen.GetComponent<CharacterStats>() != target)
        {
            return false;
        }
        lastKnownPosition = target.Transform.Position + Vector3.UnitY;
        return true;
    }

    /// <summary>Calls the named state setter after <paramref name="delay"/>; a sleeper first gets up.</summary>
    public void ChangeAIBehaviour(string behaviour, float delay)
    {
        if (AI_States == States.Sleeping)
        {
            // The sleeping tick fades back to sleep each time: the getting-up clip is asked for again, but the
            // sound and the wake-up call happen once.
            CrossFade("GetUp");
            if (IsInvoking(behaviour))
            {
                return;
            }
            DinoAudio?.GettingUpSound();
            delay = ClipLength("GetUp") - 0.4f;
            GettingUp?.Invoke(this);
        }
        Invoke(behaviour, delay);
    }

    public void ChaseBehaviour() => AI_States = States.Chase;

    public void StartChassing() => AI_States = States.Chase;

    public void IdleBehaviour() => AI_States = States.Idle;

    public void PatrollingBehaviour() => AI_States = States.Patrol;

    public void Die() => AI_States = States.Die;

    /// <summary>Turns towards <paramref name="destination"/> in full 3D, a little each tick.</summary>
    public void InstantlyTurn(Vector3 destination)
    {
        var to = destination - Transform.Position;
        if (to.Length() < 0.1f)
        {
            return;
        }
        Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(Vector3.Normalize(to)), 5f * Time.DeltaTime);
    }

    /// <summary>At death: the listed behaviours go; hit zones among them move to the dead layer first.</summary>
    public void RemoveAllScripts()
    {
        foreach (var script in ScriptsAttached)
        {
            if (!script.IsAlive())
            {
                continue;
            }
            if (script.GetComponent<HitAtBodyPart>() is not null)
            {
                script.GameObject.Layer = 8;
            }
            Destroy(script);
        }
    }

    // ------------------------------------------------------------------ bites

    // ------------------------------------------------------------------ sounds

    // ------------------------------------------------------------------ helpers

    private void CrossFade(string clip)
    {
        if (anim.IsAlive())
        {
            anim.CrossFade(clip);
        }
    }

    private void SetClipSpeed(string clip, float speed)
    {
        if (anim.IsAlive() && anim[clip] is { } state)
        {
            state.Speed = speed;
        }
    }

    /// <summary>Seconds of a clip of the brain's clip player, 0 when it has none of that name.</summary>
    internal float ClipLength(string clip) => anim.IsAlive() && anim[clip] is { } state ? state.Length : 0f;

    /// <summary>
    /// Sends the agent after a goal that may be moving. Planning a path costs, so a new one is asked for only
    /// when the goal has moved more than a tenth of the way (half a metre at least) or the agent has none.
    /// </summary>
    /// <summary>
    /// Towards <paramref name="goal"/>, the agent itself braking <paramref name="stopShort"/> metres before it,
    /// so that a running dinosaur halts at its bite range instead of running on into its prey.
    /// </summary>
    internal static void SteerTo(NavMeshAgent agent, ref Vector3 steeredTo, Vector3 goal, float stopShort = 0f)
    {
        agent.StoppingDistance = stopShort;
        var slack = MathF.Max(0.5f, 0.1f * Vector3.Distance(agent.Transform.Position, goal));
        if (agent.HasPath && Vector3.DistanceSquared(goal, steeredTo) <= slack * slack)
        {
            return;
        }
        agent.SetDestination(goal);
        steeredTo = goal;
    }

    private void SetAgentSpeed(float speed)
    {
        if (agent.IsAlive())
        {
            agent.Speed = speed;
        }
    }

    private string FirstChildName() => Transform.ChildCount > 0 ? Transform.GetChild(0).Name : "";

    private static float PlayerFill(PlayerHealth? health) =>
        health.IsAlive() && health.HealthBar.IsAlive() ? health.HealthBar.FillAmount : 0f;

    private void ReportFailure(string step, Exception ex)
    {
        if (failureReported)
        {
            return;
        }
        failureReported = true;
        Debug.LogWarning($"Dinosaur '{GameObject.Path}' skipped its {step}: {ex.Message}");
    }
}
