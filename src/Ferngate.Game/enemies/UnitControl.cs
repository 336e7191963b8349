/*
 * Turns a soldier's orders into motion and animation, one Tick at a time. Init gathers the
 * animator, agent and stats from the soldier's own object and has to come first, because Tick does
 * nothing without charStats. Tick steers the agent towards destPosition or halts it, then the
 * handlers pass speed, aim, forward motion and stance on. CharacterStats is the shared state: its
 * flags are read here, and run and shooting are also cleared here.
 */
namespace Ferngate.Game;

/// <summary>The soldier's body mover: turns the stance and movement flags into agent movement and animator parameters.</summary>
public class UnitControl : Behaviour
{
    public Animator? anim;
    public NavMeshAgent? agent;
    public CharacterStats? charStats;
    public float stopDistance = 1f;
    public bool moveToPosition;
    public Vector3 destPosition;
    public bool run;

    /// <summary>Never set by the soldier code, so a crouching soldier moves at walking speed.</summary>
    public bool crouch;

    public float walkSpeed = 1f;
    public float runSpeed = 2f;
    public float crouchSpeed = 0.8f;
    public float maxStance = 0.9f;
    public float minStance = 0.1f;
    public float targetStance;
    public float stance;
    public List<Rigidbody> ragdollBones = [];

    /// <summary>
    /// Compared squared against the squared distance, so a destination that shifts by 5 cm or less
    /// keeps the current path.
    /// </summary>
    private const float SamePlace = 0.05f;

    [NonSerialized]
    private readonly List<Animator> animators = [];

    public void Init()
    {
        anim = GetComponent<Animator>();
        SetupAnimator();
        agent = GetComponent<NavMeshAgent>();
        charStats = GetComponent<CharacterStats>();
        if (agent is { } a)
        {
            // Ends 0.1 short of the radius Tick tests: with the default 1, the agent brakes at 0.9
            // and so gets inside the arrival distance.
            a.StoppingDistance = stopDistance - 0.1f;
            a.UpdateRotation = true;
            a.AngularSpeed = 500f;
            a.AutoBraking = false;
        }
        if (GetComponentInChildren<EnemySightSphere>() is { } sight && sight.GameObject != GameObject)
        {
            // Rays pass through the sight sphere.
            sight.GameObject.Layer = Physics.IgnoreRaycastLayer;
        }
    }

    /// <summary>The model's own animator hands its avatar to the soldier's and goes.</summary>
    public void SetupAnimator()
    {
        GameObject.GetComponentsInChildren(animators, includeInactive: true);
        foreach (var child in animators)
        {
            if (child == anim)
            {
                continue;
            }
            if (anim is not null)
            {
                anim.Avatar = child.Avatar;
            }
            Destroy(child);
            // Only the first animator other than the soldier's own is handled.
            break;
        }
    }

    public void Tick()
    {
        try
        {
            if (charStats is not { dead: false, unconsious: false } stats)
            {
                return;
            }
            // Copied before the arrival check below, so a soldier who arrives running keeps his
            // running speed for this tick and drops it on the next.
            run = stats.run;
            if (moveToPosition)
            {
                if (agent is { IsOnNavMesh: true } a)
                {
                    a.IsStopped = false;
                    a.UpdateRotation = true;
                    // Planning again towards the same point would only repeat the last search.
                    if (!a.HasPath || Vector3.DistanceSquared(a.Destination, destPosition) > SamePlace * SamePlace)
                    {
                        a.SetDestination(destPosition);
                    }
                }
                // Straight-line distance, not path length; arrival drops the order, and the next
                // tick halts the agent.
                if (Vector3.Distance(Transform.Position, destPosition) < stopDistance)
                {
                    moveToPosition = false;
                    stats.run = false;
                }
            }
            else if (agent is { IsOnNavMesh: true } a)
            {
                a.IsStopped = true;
                a.UpdateRotation = false;
            }
            HandleSpeed();
            HandleAiming();
            HandleAnimation();
            HandleStates();
        }
        catch (Exception)
        {
            // A failing step ends this tick of the body.
        }
    }

    public void HandleSpeed()
    {
        if (agent is { } a)
        {
            a.Speed = run ? runSpeed : crouch ? crouchSpeed : walkSpeed;
        }
    }

    public void HandleAiming()
    {
        if (anim is null || charStats is null)
        {
            return;
        }
        anim.SetBool("Aim", charStats.aim);
        if (charStats.shooting)
        {
            // The trigger fires once per request, since the flag is cleared right after.
            anim.SetTrigger("Shoot");
            charStats.shooting = false;
        }
    }

    public void HandleAnimation()
    {
        if (anim is null || agent is null)
        {
            return;
        }
        var desired = agent.DesiredVelocity;
        // A zero velocity has no direction to normalize. Otherwise this is the forward share of
        // the heading: 1 straight ahead, 0 sideways.
        var f = desired == Vector3.Zero ? 0f : Transform.InverseTransformDirection(Vector3.Normalize(desired)).Z;
        if (!run)
        {
            // Walking tops out at 0.5, so a straight-ahead 1 becomes 0.5 and the upper half is
            // left to running.
            f = Mathf.Clamp(f, 0f, 0.5f);
        }
        anim.SetFloat("Forward", f, 0.1f, Time.DeltaTime);
    }

    public void HandleStates()
    {
        if (anim is null || charStats is null)
        {
            return;
        }
        targetStance = charStats.crouch && !charStats.run ? maxStance : minStance;
        // Closes a share of the gap each tick: at 0.02 s that is 0.06, taking 0.1 towards 0.9 to
        // 0.148.
        stance = Mathf.Lerp(stance, targetStance, 3f * Time.DeltaTime);
        anim.SetFloat("Stance", stance);
        anim.SetBool("Alert", charStats.alert);
    }
}
