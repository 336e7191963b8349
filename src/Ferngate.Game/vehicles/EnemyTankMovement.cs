/*
 * Steers an enemy tank round a closed loop of waypoints. Start flattens the hierarchy under
 * pathGroup into path; each Update then sets the throttle, turns the rigid body and advances the
 * index through GetSteer. EnemyTankController's own Update turns that throttle into wheel torque.
 * EnemyTankTurret can disable this component to halt the tank; the index is kept, so the route
 * resumes at the same waypoint.
 */
namespace Ferngate.Game;

/// <summary>An enemy tank's route: a loop of waypoints, driven at 0.7 throttle, turning the body towards the next one.</summary>
public sealed class EnemyTankMovement : Behaviour
{
    public Transform? pathGroup;

    [NonSerialized]
    public List<Transform> path = [];

    public int currentPathObj;

    /// <summary>Arrival radius, metres.</summary>
    public float distFromPath = 20f;

    protected override void Start() => GetPath();

    /// <summary>Every descendant of the path group, in hierarchy order.</summary>
    public void GetPath()
    {
        path.Clear();
        if (pathGroup.IsAlive())
        {
            Collect(pathGroup);
        }
    }

    private void Collect(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            // Parent before its children, depth first: A with child A1, then B, gives A, A1, B.
            path.Add(child);
            Collect(child);
        }
    }

    protected override void Update() => GetSteer();

    public void GetSteer()
    {
        var drive = GetComponent<EnemyTankController>();
        if (drive is not null)
        {
            drive.accel = 0.7f;
        }
        if (path.Count == 0)
        {
            return;
        }
        // Keeps an index set from outside within the list: with 4 waypoints, 9 becomes 3.
        currentPathObj = Math.Clamp(currentPathObj, 0, path.Count - 1);
        var waypoint = path[currentPathObj];
        if (!waypoint.IsAlive())
        {
            return;
        }
        // Taken at the tank's own height, so the body only yaws and a height difference cannot
        // delay arrival.
        var flat = new Vector3(waypoint.Position.X, Transform.Position.Y, waypoint.Position.Z);
        var offset = Transform.InverseTransformPoint(flat);
        var direction = flat - Transform.Position;
        var body = GetComponent<Rigidbody>();
        if (direction.LengthSquared() > 1e-6f && body is not null)
        {
            var look = Quat.LookRotation(Vector3.Normalize(direction));
            if (Vector3.Normalize(direction) != Transform.Forward && body.Rotation != look)
            {
                body.Rotation = Quat.Slerp(body.Rotation, look, Time.DeltaTime);
            }
        }
        if (offset.Length() <= distFromPath)
        {
            currentPathObj = currentPathObj + 1 >= path.Count ? 0 : currentPathObj + 1;
        }
    }
}
