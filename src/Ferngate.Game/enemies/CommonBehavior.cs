/*
 * Walks the soldier from stop to stop and runs what each stop asks for. PatrolBehaviour gives one
 * move order per stop, with the brain's goToPos marking it as given, and calls CheckWaypoint on
 * each call made within stopping distance. CheckWaypoint turns the soldier, starts the routines
 * and, on patrol, lets WaitTimerForEachWP choose the next stop. The alert walk also uses
 * CheckWaypoint, so both share the latched flags here. A separate method lowers the alert level
 * over time.
 */
namespace Ferngate.Game;

/// <summary>The soldier's patrol along its waypoints, round or back and forth, with waits, turns and routines per stop.</summary>
public class CommonBehavior : Behaviour
{
    public EnemyAI? enAI_main;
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

    public void Init() => enAI_main = GetComponent<EnemyAI>();

    /// <summary>State <c>patrol</c>: walk to the current stop, then wait, turn and run its routines there.</summary>
    public void PatrolBehaviour()
    {
        if (Stop || waypoints.Count == 0 || enAI_main?.charStats is not { } stats)
        {
            return;
        }
        // An index outside the list goes to the nearest end: 5 with three stops becomes 2.
        indexWaypoint = Math.Clamp(indexWaypoint, 0, waypoints.Count - 1);
        var wp = waypoints[indexWaypoint];
        if (wp.targetDestination is null)
        {
            return;
        }
        if (!enAI_main.goToPos)
        {
            stats.run = false;
            stats.MoveToPosition(wp.targetDestination.Position);
            enAI_main.goToPos = true;
        }
        else if (Vector3.Distance(Transform.Position, wp.targetDestination.Position) < (enAI_main.plControl?.stopDistance ?? 1f))
        {
            CheckWaypoint(wp, 0);
        }
    }

    public void CheckWaypoint(WaypointsBase wp, int listCase)
    {
        // The stop's settings are copied once per arrival, so clearing the copies below ends a
        // step without altering the waypoint itself.
        if (!_initCheck)
        {
            _lookAtTarget = wp.lookTowards;
            _overrideAnimation = wp.overrideAnimation;
            _initCheck = true;
        }
        // Only patrol (case 0) moves on. Even when the index advances here, the rest of this call
        // still works on the old stop.
        if (listCase == 0 && !wp.stopList)
        {
            WaitTimerForEachWP(wp, waypoints);
        }
        if (_lookAtTarget)
        {
            enAI_main?.charStats?.StopMoving();
            if (wp.targetToLookTo is not null)
            {
                var p = Transform.Position;
                var to = wp.targetToLookTo.Position;
                var d = new Vector3(to.X - p.X, 0f, to.Z - p.Z);
                // Height is left out, so the soldier turns without tilting. A zero vector has no
                // direction to face and is skipped.
                if (d != Vector3.Zero && Vec3.Angle(Transform.Forward, d) > 0.1f)
                {
                    // A speed under 0.1 counts as unset and becomes 2. At 2 and a 0.02 s frame,
                    // each call covers 4% of the remaining turn, so it slows towards the end.
                    var speed = wp.speedToLook < 0.1f ? 2f : wp.speedToLook;
                    targetRot = Quat.LookRotation(d);
                    Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, targetRot, speed * Time.DeltaTime);
                }
            }
            else
            {
                _lookAtTarget = false;
            }
        }
        if (_overrideAnimation)
        {
            if (enAI_main?.charStats is { } stats)
            {
                foreach (var routine in wp.animationRoutines)
                {
                    stats.Invoke(routine, 0f);
                }
            }
            // Cleared so that the routines start once per arrival, not on each call.
            _overrideAnimation = false;
        }
    }

    public void WaitTimerForEachWP(WaypointsBase wp, List<WaypointsBase> listOfWp)
    {
        // A lone stop has no successor, so the soldier stays there. This also keeps last - 1 from
        // going below 0.
        if (listOfWp.Count < 2)
        {
            return;
        }
        _waitTime += Time.DeltaTime;
        if (_waitTime <= wp.waitTime)
        {
            return;
        }
        var last = listOfWp.Count - 1;
        // With three stops, a circular list runs 0, 1, 2, 0, while the other kind runs 0, 1, 2, 1,
        // 0, 1. Turning round steps straight to the neighbour, so an end stop isn't waited at
        // twice.
        if (circularList)
        {
            indexWaypoint = indexWaypoint >= last ? 0 : indexWaypoint + 1;
        }
        else if (!descendingList)
        {
            if (indexWaypoint >= last)
            {
                descendingList = true;
                indexWaypoint = last - 1;
            }
            else
            {
                indexWaypoint++;
            }
        }
        else if (indexWaypoint <= 0)
        {
            descendingList = false;
            indexWaypoint = 1;
        }
        else
        {
            indexWaypoint--;
        }
        // Both flags reopen for the new stop: this one rereads its settings, and goToPos lets the
        // next patrol call give the move order.
        _initCheck = false;
        if (enAI_main is not null)
        {
            enAI_main.goToPos = false;
        }
        _waitTime = 0f;
    }

    public void StopEnemy()
    {
    }

    /// <summary>Lets the alert level fall back by one every 2 × <see cref="EnemyAI.alertTimerIncrement"/> seconds; nothing calls it.</summary>
    public void DecreaseAlertLevels()
    {
        if (enAI_main?.charStats is not { } stats)
        {
            return;
        }
        if (stats.alertLevel > 0)
        {
            // The multiplier scales the pace: at 2 a level falls in half the time.
            enAI_main.alertTimer += Time.DeltaTime * enAI_main.alertMultiplier;
            if (enAI_main.alertTimer > 2f * enAI_main.alertTimerIncrement)
            {
                stats.alertLevel--;
                enAI_main.alertTimer = 0f;
            }
        }
        else if (enAI_main.aiStates != EnemyAI.AIstates.patrol)
        {
            // Reached on a call after the level hit zero, and skipped while already on patrol.
            enAI_main.AI_State_Normal();
        }
    }
}
