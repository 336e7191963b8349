namespace Ferngate.Game;

/// <summary>
/// On alert a soldier faces the point of interest and, after a while, switches to the first state of
/// <see cref="alertLogic"/>; or he walks his list of alert waypoints. The brain does not run it; whoever wires
/// it calls <see cref="Init"/> first.
/// </summary>
public class AlertBehaviorMain : Behaviour
{
    public int indexBehaviour;
    public List<WaypointsBase> onAlertExtraBehaviours = [];
    public Quaternion targetRot = Quaternion.Identity;
    public bool lookAtPOI;
    public bool initAlert;
    public float delayTillNewBehaviour = 3f;
    public float _timerTillNewBehaviour;
    public string[] alertLogic = [];
    public EnemyAI? enAI_main;

    public void Init() => enAI_main = GetComponent<EnemyAI>();

    public void AlertBehaviourMain()
    {
        if (enAI_main is not { } brain)
        {
            return;
        }
        if (!lookAtPOI)
        {
            var p = Transform.Position;
            var d = new Vector3(brain.pointOfInterest.X - p.X, 0f, brain.pointOfInterest.Z - p.Z);
            if (d == Vector3.Zero || Vec3.Angle(Transform.Forward, d) <= 0.1f)
            {
                lookAtPOI = true;
            }
            else
            {
                targetRot = Quat.LookRotation(d);
                Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, targetRot, 3f * Time.DeltaTime);
            }
        }
        _timerTillNewBehaviour += Time.DeltaTime;
        if (_timerTillNewBehaviour > delayTillNewBehaviour)
        {
            if (alertLogic.Length > 0)
            {
                brain.ChangeAIBehaviour(alertLogic[0], 0f);
            }
            _timerTillNewBehaviour = 0f;
        }
    }

    /// <summary>Walks to the current alert waypoint and runs its look and routines there; the index never moves on.</summary>
    public void OnAlertExtraBehaviours()
    {
        if (enAI_main is not { charStats: { } stats } brain || brain.commonBehaviors is not { } common
            || indexBehaviour < 0 || indexBehaviour >= onAlertExtraBehaviours.Count)
        {
            return;
        }
        var wp = onAlertExtraBehaviours[indexBehaviour];
        if (wp.targetDestination is null)
        {
            return;
        }
        if (!brain.goToPos)
        {
            stats.run = false;
            stats.MoveToPosition(wp.targetDestination.Position);
            brain.goToPos = true;
        }
        else if (Vector3.Distance(Transform.Position, wp.targetDestination.Position) < (brain.plControl?.stopDistance ?? 1f))
        {
            common.CheckWaypoint(wp, 1);
        }
    }
}
