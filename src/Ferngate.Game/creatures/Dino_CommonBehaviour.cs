namespace Ferngate.Game;

/// <summary>
/// The dinosaur's waypoint patrol, driven by the brain's "Patrol" ticks, and the scripted hunt in which the
/// dinosaur leaps at another one standing at its waypoint, kills it and eats it.
/// </summary>
public sealed class Dino_CommonBehaviour : Behaviour
{
    public Dino_AI? enAI_main;

    public bool _initCheck;

    public bool _lookAtTarget;

    public bool _overrideAnimation;

    public Quaternion targetRot = Quaternion.Identity;

    public int indexWaypoint;

    public List<WaypointsBase> waypoints = [];

    public bool circularList;

    public bool descendingList;

    public float _waitTime;

    public bool Stop;

    public NavMeshAgent? agent;

    public WaypointsBase Wp = new();

    public bool Attack = true;

    public bool Eat = true;

    public float DistanceForNextWayPoint = 0.9f;

    [NonSerialized]
    private Dino_AI? prey;

    [NonSerialized]
    private Vector3 steeredTo = new(float.NaN);

    public void Init()
    {
        enAI_main = GetComponent<Dino_AI>();
        agent = GetComponent<NavMeshAgent>();
    }

    /// <summary>One "Patrol" tick: walk to the current waypoint and do what it asks there.</summary>
    public void PatrolBehaviour()
    {
        if (Stop || waypoints is null || waypoints.Count == 0)
        {
            return;
        }
        try
        {
            if (indexWaypoint >= waypoints.Count)
            {
                return;
            }
            var wp = waypoints[indexWaypoint];
            var spot = wp.targetDestination;
            if (!spot.IsAlive() || spot.GetComponent<Dino_Stats>() is { health: <= 0f })
            {
                SkipWaypoint();
                return;
            }
            var distance = Vector3.Distance(Transform.Position, spot.Position);
            if (agent.IsAlive() && agent.IsOnNavMesh)
            {
                Dino_AI.SteerTo(agent, ref steeredTo, spot.Position);
            }
            if (distance < DistanceForNextWayPoint)
            {
                CheckWaypoint(wp, 0);
            }
            if (spot.GetComponent<Dino_AI>() is { } other)
            {
                // The hunter is coming: the dinosaur at the waypoint takes fright (a plant-eater runs).
                if (!other.target.IsAlive() && distance < 40f && PlayerStats() is { } player)
                {
                    other.target = player;
                    other.ChangeAIBehaviour("ChaseBehaviour", 0f);
                }
                DistanceForNextWayPoint = 9f;
            }
            else if (enAI_main is { TRex: true })
            {
                DistanceForNextWayPoint = 3f;
            }
        }
        catch (Exception)
        {
            // A broken waypoint ends this patrol step.
        }
    }

    public void CheckWaypoint(WaypointsBase wp, int listCase)
    {
        if (!_initCheck)
        {
            _lookAtTarget = wp.lookTowards;
            _overrideAnimation = wp.overrideAnimation;
            _initCheck = true;
        }
        if (listCase == 0 && !wp.stopList)
        {
            WaitTimerForEachWP(wp, waypoints);
        }
        if (_lookAtTarget && wp.targetToLookTo.IsAlive())
        {
            var to = wp.targetToLookTo.Position - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f && Vec3.Angle(Transform.Forward, to) > 0.1f)
            {
                var speed = wp.speedToLook < 0.1f ? 2f : wp.speedToLook;
                targetRot = Quat.LookRotation(Vector3.Normalize(to));
                Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, targetRot, speed * Time.DeltaTime);
            }
            else
            {
                _lookAtTarget = false;
            }
        }
        if (!_overrideAnimation || wp.animationRoutines is null)
        {
            return;
        }
        var stats = enAI_main?.charStats ?? GetComponent<Dino_Stats>();
        foreach (var routine in wp.animationRoutines)
        {
            if (routine == "Attack" && Attack)
            {
                StartHunt(wp);
            }
            stats?.CallFunctionWithString(routine, 0f);
        }
    }

    public void WaitTimerForEachWP(WaypointsBase wp, List<WaypointsBase> listOfWp)
    {
        if (listOfWp.Count < 2)
        {
            return;
        }
        _waitTime += Time.DeltaTime;
        if (_waitTime <= wp.waitTime)
        {
            return;
        }
        indexWaypoint = NextIndex(listOfWp.Count);
        LeaveWaypoint();
        if (agent.IsAlive() && agent.IsOnNavMesh)
        {
            agent.IsStopped = false;
        }
    }

    /// <summary>Halts the patrol (bound in scene data).</summary>
    public void StopEnemy()
    {
        Stop = true;
        if (agent.IsAlive() && agent.IsOnNavMesh)
        {
            agent.IsStopped = true;
        }
    }

    /// <summary>Walks on after a halt (bound in scene data).</summary>
    public void EatingToAttack()
    {
        if (agent.IsAlive() && agent.IsOnNavMesh)
        {
            agent.IsStopped = false;
        }
        Eat = true;
    }

    /// <summary>The hunt's strike: the prey dies the way every kill outside a death routine does.</summary>
    public void KillDino()
    {
        prey = null;
        var body = Wp.targetDestination;
        if (!body.IsAlive() || body.GetComponent<Dino_Stats>() is not { IsKilled: false } stats)
        {
            return;
        }
        var brain = body.GetComponent<Dino_AI>();
        if (brain is not null)
        {
            DinoKill.Kill(brain);
        }
        else
        {
            stats.KillCharacter();
        }
        foreach (var collider in body.GameObject.GetComponents<Collider>())
        {
            collider.Enabled = false;
        }
        prey = brain;
    }

    /// <summary>The hunt's end: the herd is one smaller and this waypoint plays the eating clip from now on.</summary>
    public void Eating()
    {
        // Only the prey this hunt killed counts, once; a body the player had already shot was counted by the shot.
        if (prey is { Herbivoures: true })
        {
            var herd = HerbiDinoLeft.Instance;
            if (herd.IsAlive())
            {
                herd.Counter -= 1;
                if (herd.Counter <= 0)
                {
                    herd.GameOver();
                }
            }
        }
        prey = null;
        if (Wp.animationRoutines is { Length: > 0 } routines)
        {
            routines[0] = "Eating";
        }
        Attack = true;
    }

    private void StartHunt(WaypointsBase wp)
    {
        Wp = wp;
        if (agent.IsAlive() && agent.IsOnNavMesh)
        {
            agent.IsStopped = true;
        }
        if (wp.targetDestination.IsAlive())
        {
            if (wp.targetDestination.GetComponent<NavMeshAgent>() is { IsOnNavMesh: true } preyAgent)
            {
                preyAgent.IsStopped = true;
            }
            if (wp.targetDestination.GetComponent<Dino_AI>() is { } other)
            {
                other.AI_States = "Idle";
            }
        }
        var leap = enAI_main?.ClipLength("JumpAtack") ?? 0f;
        Invoke(nameof(KillDino), leap - 2.3f);
        Invoke(nameof(Eating), leap);
        Attack = false;
    }

    /// <summary>A waypoint that is gone or dead is passed over, in route order, so the route goes on.</summary>
    private void SkipWaypoint()
    {
        if (waypoints.Count < 2)
        {
            return;
        }
        indexWaypoint = NextIndex(waypoints.Count);
        LeaveWaypoint();
        _lookAtTarget = false;
    }

    private void LeaveWaypoint()
    {
        _initCheck = false;
        _waitTime = 0f;
        _overrideAnimation = false;
    }

    private int NextIndex(int count)
    {
        var i = Math.Min(indexWaypoint, count - 1);
        if (circularList)
        {
            return i + 1 >= count ? 0 : i + 1;
        }
        if (descendingList)
        {
            if (i <= 0)
            {
                descendingList = false;
                return 1;
            }
            return i - 1;
        }
        if (i >= count - 1)
        {
            descendingList = true;
            return count - 2;
        }
        return i + 1;
    }

    private static CharacterStats? PlayerStats()
    {
        var player = PlayerControl.Instance;
        return player.IsAlive() ? player.GetComponent<CharacterStats>() : null;
    }
}
