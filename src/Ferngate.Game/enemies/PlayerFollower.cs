namespace Ferngate.Game;

/// <summary>
/// What a follower of the player shares (a freed hostage, the companion dog): a character on a navigation
/// agent that walks or runs after the player at a pace set by his gait and its distance, keeps station behind
/// him once caught up, and collapses when he dies.
/// </summary>
public abstract class PlayerFollower : Behaviour
{
    /// <summary>From this distance a follower hurries to catch up.</summary>
    public const float FarDistance = 7f;

    /// <summary>
    /// How far outside its stopping distance an agent at rest still counts as arrived: the agent halts at the
    /// stopping distance along its path, which may lie a few millimetres short of it in a straight line.
    /// </summary>
    public const float ArrivalTolerance = 0.05f;

    /// <summary>Within this distance of its target a follower turns towards where it walks.</summary>
    public const float TurnDistance = 10f;

    public NavMeshAgent? agent;
    public GameObject? Target;
    public GameObject? Player;
    public GameObject? PlayerBack;
    public float AgentrotSpeed;
    public float DefaultStoppingDistance;
    public bool OnlyOnceDieAnimation = true;
    public float DefaultSpeed;
    public float AttackRunSpeed = 4.5f;
    public float distance;
    public bool TargetToPlayer;
    public Animation? anim;

    /// <summary>The clip player, the player as target, the agent's base speed and stopping distance; the agent waits switched off.</summary>
    protected void TakeAgent()
    {
        anim = GetComponentInChildren<Animation>(includeInactive: true);
        Target = Player;
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            DefaultSpeed = agent.Speed;
            DefaultStoppingDistance = agent.StoppingDistance;
            agent.Enabled = false;
        }
    }

    /// <summary>A follower may be placed under any parent in the scene; it walks in the world.</summary>
    protected override void Start() => Transform.SetParent(null, worldPositionStays: true);

    /// <summary>
    /// The opening of every frame step: the agent on, the collapse once the player is dead, a wait while the agent
    /// stands off the mesh, then the destination refreshed. False when the step ends here.
    /// </summary>
    protected bool BeginStep()
    {
        var agent = this.agent ?? throw new InvalidOperationException("no agent");
        agent.Enabled = true;
        if (PlayerDead())
        {
            if (OnlyOnceDieAnimation)
            {
                anim?.Play("Death01");
                Invoke(nameof(DisableObj), anim?["Death01"]?.Length ?? 0f);
                OnlyOnceDieAnimation = false;
            }
            return false;
        }
        // Placed off the mesh, the agent can take no destination: wait instead of failing every frame.
        return agent.IsOnNavMesh;
    }

    /// <summary>Turns towards where it walks when near, then heads for the target.</summary>
    protected void RefreshDestination()
    {
        if (Target.IsAlive() && agent is not null)
        {
            if (distance < TurnDistance)
            {
                InstantlyTurn(agent.Destination);
            }
            agent.SetDestination(Target.Transform.Position);
        }
    }

    /// <summary>Not arrived: the pace of the table. Arrived: the swap between the player and the point behind him, at rest.</summary>
    protected void FollowPlayer(bool arrived)
    {
        if (!arrived)
        {
            var (factor, clip) = Pace(TargetToPlayer, distance);
            agent!.Speed = factor * DefaultSpeed;
            anim?.CrossFade(clip);
            return;
        }
        if (Target == PlayerBack && Target is not null)
        {
            Target = Player;
        }
        else if (Target.IsAlive() && Vector3.Dot(Transform.Position - Target.Transform.Position, Target.Transform.Forward) > 0f)
        {
            Target = PlayerBack;
        }
        anim?.CrossFade("Idled");
        TargetToPlayer = false;
    }

    /// <summary>The speed factor on the base speed and the clip, by the player's gait, the run flag and the distance.</summary>
    public static (float Factor, string Clip) Pace(bool targetToPlayer, float distance)
    {
        if (targetToPlayer)
        {
            return (2f, "Run");
        }
        var running = StateManager.Instance is { Run: true } state && state.IsAlive();
        var far = distance >= FarDistance;
        return running ? (far ? 6f : 2f, "Run") : (far ? 4f : 1f, "Walk");
    }

    /// <summary>The player's health fill is empty; a missing player is a failure of the step.</summary>
    private static bool PlayerDead()
    {
        var player = PlayerControl.Instance ?? throw new InvalidOperationException("no player");
        var bar = player.GetComponent<PlayerHealth>()?.HealthBar ?? throw new InvalidOperationException("no health bar");
        return bar.FillAmount <= 0f;
    }

    public float ReturnDistance() => Target.IsAlive() ? Vector3.Distance(Transform.Position, Target.Transform.Position) : distance;

    /// <summary>Arrived when within the stopping distance and either pathless or at rest; refreshes the distance to the target.</summary>
    public bool pathComplete()
    {
        if (!Target.IsAlive() || agent is null)
        {
            return false;
        }
        distance = Vector3.Distance(Transform.Position, Target.Transform.Position);
        if (Vector3.Distance(agent.Destination, Transform.Position) > agent.StoppingDistance + ArrivalTolerance)
        {
            return false;
        }
        return !agent.HasPath || agent.Velocity == Vector3.Zero;
    }

    public void InstantlyTurn(Vector3 destination)
    {
        var to = destination - Transform.Position;
        if (to.Length() < 0.1f)
        {
            return;
        }
        Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(to), Time.DeltaTime * AgentrotSpeed);
    }

    /// <summary>The clip player that goes with the body after the death clip.</summary>
    protected virtual Animation? OwnClipPlayer => GetComponent<Animation>();

    public void DisableObj()
    {
        if (OwnClipPlayer is { } clips && clips.IsAlive())
        {
            Destroy(clips);
        }
        if (GetComponent<CharacterStats>() is { } stats)
        {
            Destroy(stats);
        }
    }
}
