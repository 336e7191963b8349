namespace Ferngate.Game;

/// <summary>
/// The dinosaur's brain: a state machine on a string, ticked by <see cref="DinoManager"/>. Each state plays a
/// named clip and moves the agent; the species flags change what a dinosaur does in each state. Meat-eaters
/// hunt the player and bite, plant-eaters run away when attacked. Bite timings follow the clip lengths.
/// </summary>
public sealed class Dino_AI : Behaviour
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

        AI_States = "Patrol";
        anim = Herbivoures ? GameObject.GetComponentInChildren<Animation>() : GetComponent<Animation>();
        if (Dilophosaurus)
        {
            SetClipSpeed("Run", 3f);
            SetClipSpeed("Walk", 2f);
            SetClipSpeed("Look Round", 0.2f);
        }

        var resting = Idle ? "Idle" : Seeking ? "Seeking" : Sleeping ? "Sleeping" : Eating ? "Eating" : null;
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
            AI_States = "Chase";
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
            case "Sleeping":
                CrossFade("Sleeping");
                TargetAvailable();
                break;
            case "Idle":
                CrossFade("Idle");
                TargetAvailable();
                break;
            case "Seeking":
                CrossFade("Look Round");
                TargetAvailable();
                break;
            case "Eating":
                if (!SingleBite && PlayerFill(PlayerHealth.Instance) > 0f)
                {
                    CrossFade("Eating");
                }
                TargetAvailable();
                break;
            case "Patrol":
                PatrolState();
                break;
            case "Roar":
                RoarState();
                break;
            case "Attack":
                AttackState();
                break;
            case "Chase":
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

    private void AttackState()
    {
        if (Herbivoures || !target.IsAlive())
        {
            AI_States = "Eating";
            return;
        }
        if (agent.IsAlive() && agent.IsOnNavMesh)
        {
            agent.IsStopped = true;
        }
        if (DinoAttackSoundEnable)
        {
            DinoAttackSound();
            DinoAttackSoundEnable = false;
        }
        if (AlternatingBite)
        {
            var clip = RaptorJumpAttack ? "JumpAtack" : "Attack";
            CrossFade(clip);
            if (OnlyOnce)
            {
                Invoke(nameof(ChangeAttackAnim), RaptorJumpAttack ? ClipLength("JumpAtack") : ClipLength("Attack") - 0.3f);
                ScheduleBite(ClipLength(clip) - BiteLead(RaptorJumpAttack));
                OnlyOnce = false;
            }
        }
        else if (SingleBite)
        {
            CrossFade("Attack");
            if (OnlyOnce)
            {
                ScheduleBite(ClipLength("Attack") - 0.1f);
                OnlyOnce = false;
            }
        }
        var aim = target.Transform.Position;
        InstantlyTurn(aim);
        distanceToTarget = Vector3.Distance(Transform.Position, aim);
        // A biter jostled a little way out by the pack stays on its bite; only a target that walks off is chased.
        if (distanceToTarget > StoppingDistance + BiteSlack)
        {
            AI_States = "Chase";
        }
    }

    /// <summary>Seconds between the bite landing and the end of its clip, by species and clip.</summary>
    private float BiteLead(bool jump) =>
        Raptor ? (jump ? 0.5f : 0.7f)
        : Dilophosaurus ? (jump ? 0.3f : 0.4f)
        : Dimetrodon ? 0.5f
        : TRex ? (jump ? 2.0f : 1.5f)
        : 0.1f;

    private void ChaseState()
    {
        if (Herbivoures)
        {
            if (HerbivorSoundOnlyOnce)
            {
                DinoAudio?.Attack1Sound();
                HerbivorSoundOnlyOnce = false;
            }
            AttackToPatrol = true;
            AI_States = "Patrol";
            return;
        }
        if (!TRex_ForEnclosure)
        {
            OrdinaryChase();
        }
        else if (Jeep_TRex_Level)
        {
            JeepChase();
        }
        else
        {
            EnclosureChase();
        }
    }

    private void OrdinaryChase()
    {
        if (DeactivePointIfDinoAlerted && DeactivePoint.IsAlive())
        {
            DeactivePoint.SetActive(false);
        }
        RoarAndCalls();
        ChaseClip();
        var beyond = MeasureTarget();
        if (agent is null || !agent.IsOnNavMesh)
        {
            return;
        }
        if (beyond)
        {
            Pursue(TRex ? walkSpeed : runSpeed);
        }
        else
        {
            Strike();
        }
    }

    private void JeepChase()
    {
        RoarAndCalls();
        if (Dimetrodon)
        {
            SetClipSpeed("Walk", 3f);
            CrossFade("Walk");
        }
        CrossFade("Run");
        var beyond = MeasureTarget();
        if (agent is null || !agent.IsOnNavMesh)
        {
            return;
        }
        if (beyond)
        {
            runSpeed = distanceToTarget > 25f ? 12f : 2.8f;
            Pursue(runSpeed);
        }
        else
        {
            Strike();
        }
    }

    private void EnclosureChase()
    {
        // A chase that has not asked for a path yet asks first; only a target out of reach sends it back.
        if (agent is not null && agent.IsOnNavMesh && !agent.HasPath && target.IsAlive())
        {
            SteerTo(agent, ref steeredTo, target.Transform.Position, 0.9f * StoppingDistance);
        }
        if (agent is null || !agent.HasPath)
        {
            StartFuncForTrexEnclosureLevel();
            return;
        }
        RoarAndCalls();
        ChaseClip();
        var beyond = MeasureTarget();
        if (beyond && agent.IsOnNavMesh)
        {
            if (TRex)
            {
                walkSpeed = distanceToTarget > 25f ? 8f : 4.5f;
            }
            Pursue(TRex ? walkSpeed : runSpeed);
        }
        else if (!beyond)
        {
            Strike();
        }
    }

    /// <summary>After the target at <paramref name="speed"/>; a bite in flight misses.</summary>
    private void Pursue(float speed)
    {
        agent!.IsStopped = false;
        agent.Speed = speed;
        // A little inside the bite range, so the next tick finds it there and bites.
        SteerTo(agent, ref steeredTo, target!.Transform.Position, 0.9f * StoppingDistance);
        CancelBite();
    }

    /// <summary>Close enough (or nothing to chase): stand and bite.</summary>
    private void Strike()
    {
        if (agent.IsAlive() && agent.IsOnNavMesh)
        {
            agent.IsStopped = true;
            // It plants its feet: no skid on into the prey.
            agent.Velocity = Vector3.Zero;
        }
        AI_States = "Attack";
    }

    /// <summary>Distance to the target; true when there is a target beyond the stopping distance.</summary>
    private bool MeasureTarget()
    {
        if (!target.IsAlive())
        {
            return false;
        }
        distanceToTarget = Vector3.Distance(Transform.Position, target.Transform.Position);
        return distanceToTarget > StoppingDistance;
    }

    private void ChaseClip()
    {
        if (Dimetrodon)
        {
            SetClipSpeed("Walk", 3f);
            CrossFade("Walk");
        }
        else if (TRex || Carnotaurus)
        {
            CrossFade("Walk");
        }
        else
        {
            CrossFade("Run");
        }
    }

    private void RoarAndCalls()
    {
        if (Roars)
        {
            DinoAudio?.FootSteps();
            if (CanRoar)
            {
                if (FirstRoar)
                {
                    AI_States = "Roar";
                    FirstRoar = false;
                }
                else
                {
                    RoarTimer += Time.DeltaTime;
                    if (RoarTimer > RoarAfterTime)
                    {
                        RoarTimer = 0f;
                        RoarSound = true;
                        AI_States = "Roar";
                    }
                }
            }
        }
        if (DinoSoundEnable)
        {
            DinoCallSound();
        }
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
        if (AI_States == "Sleeping")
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
        }
        Invoke(behaviour, delay);
    }

    public void ChaseBehaviour() => AI_States = "Chase";

    public void StartChassing() => AI_States = "Chase";

    public void IdleBehaviour() => AI_States = "Idle";

    public void PatrollingBehaviour() => AI_States = "Patrol";

    public void Die() => AI_States = "Die";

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

    private void ScheduleBite(float delay)
    {
        Invoke(nameof(DamagePlayer), delay);
        bitePending = true;
    }

    /// <summary>The target stepped away: the bite in flight misses, and a one-clip biter may bite again.</summary>
    private void CancelBite()
    {
        if (!bitePending)
        {
            return;
        }
        CancelInvoke(nameof(DamagePlayer));
        bitePending = false;
        if (SingleBite)
        {
            OnlyOnce = true;
        }
    }

    /// <summary>Stops a bite that has not landed yet (the death of the biter).</summary>
    internal void CancelPendingBite()
    {
        CancelInvoke(nameof(DamagePlayer));
        bitePending = false;
    }

    public void ChangeAttackAnim()
    {
        OnlyOnce = true;
        RaptorJumpAttack = !RaptorJumpAttack;
    }

    public void DamagePlayer()
    {
        bitePending = false;
        if (SingleBite)
        {
            OnlyOnce = true;
        }
        var player = PlayerControl.Instance;
        if (!player.IsAlive())
        {
            return;
        }
        var health = player.GetComponent<PlayerHealth>();
        if (health?.HealthBar is not { } bar)
        {
            return;
        }
        var wasAlive = bar.FillAmount > 0f;
        var amount = Roars ? (Jeep_TRex_Level ? 2f : 0.7f) : damagePlayer;
        bar.FillAmount -= amount;

        // The arrow and the blood are shown on a best-effort basis: the death test below must run whatever they do.
        try
        {
            if (PainDirectionIndicator.Instance.IsAlive())
            {
                PainDirectionIndicator.Instance.PointArrow(GameObject);
            }
        }
        catch (Exception ex)
        {
            ReportFailure("damage arrow", ex);
        }
        try
        {
            ShowBlood(player.BloodEffect);
        }
        catch (Exception ex)
        {
            ReportFailure("blood splash", ex);
        }

        // Only the bite that empties the bar kills; later bites find the player already dead.
        if (!wasAlive || bar.FillAmount > 0f)
        {
            return;
        }
        if (TRex)
        {
            Invoke(nameof(PlayerDie), 1f);
        }
        else
        {
            AI_States = "Eating";
            health.Died();
        }
    }

    public void PlayerDie()
    {
        AI_States = "Eating";
        var player = PlayerControl.Instance;
        if (player.IsAlive() && player.GetComponent<PlayerHealth>() is { } health)
        {
            health.Died();
        }
    }

    private void ShowBlood(GameObject? blood)
    {
        CancelInvoke(nameof(DisableBloodEffect));
        if (blood.IsAlive())
        {
            blood.SetActive(true);
            var t = blood.Transform;
            for (var i = 0; i < 3 && i < t.ChildCount; i++)
            {
                t.GetChild(i).GameObject.SetActive(i == Counter);
            }
        }
        Counter = Counter >= 2 ? 0 : Counter + 1;
        Invoke(nameof(DisableBloodEffect), 0.3f);
    }

    public void DisableBloodEffect()
    {
        var player = PlayerControl.Instance;
        if (!player.IsAlive() || !player.BloodEffect.IsAlive())
        {
            return;
        }
        var blood = player.BloodEffect;
        blood.SetActive(false);
        var t = blood.Transform;
        for (var i = 0; i < 3 && i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ sounds

    private void DinoCallSound()
    {
        if (DinoCall1Sound)
        {
            DinoAudio?.Call1Sound();
            DinoCall1Sound = false;
        }
        else
        {
            if (DinoAudio is { Call2: not null })
            {
                DinoAudio.Call2Sound();
            }
            DinoCall1Sound = true;
        }
        DinoSoundEnable = false;
        Invoke(nameof(EnableDinoSound), 5f);
    }

    private void DinoAttackSound()
    {
        var first = DinoAudio?.DinoAttack1;
        var second = DinoAudio?.DinoAttack2;
        float delay;
        if (DinoAttack1Sound)
        {
            DinoAudio?.Attack1Sound();
            DinoAttack1Sound = false;
            delay = first?.Length ?? 0f;
        }
        else if (second is not null)
        {
            DinoAudio!.Attack2Sound();
            DinoAttack1Sound = true;
            delay = second.Length;
        }
        else
        {
            DinoAttack1Sound = true;
            delay = 2f * (first?.Length ?? 0f);
        }
        Invoke(nameof(EnableDinoAttackSound), delay);
    }

    public void EnableDinoSound() => DinoSoundEnable = true;

    public void EnableDinoAttackSound() => DinoAttackSoundEnable = true;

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
