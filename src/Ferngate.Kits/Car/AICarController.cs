using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Kits.Car;

/// <summary>
/// A car that drives itself round a loop of waypoints (the children of <see cref="Waypoints"/>, in order) while
/// <see cref="run"/> holds, slowing for sharp bends; without it the car brakes to a stop.
/// </summary>
public sealed class AICarController : CarDrive
{
    /// <summary>The scene's AI car, set when it wakes.</summary>
    public static AICarController? Instance;

    /// <summary>The car drives its loop.</summary>
    public bool run;

    [SerializeField] private Transform? waypoints;
    [SerializeField] private float reachDistance = 8f;
    [SerializeField] private float cruiseSpeed = 9f;
    [SerializeField] private float bendSpeed = 5f;
    [SerializeField] private int current;

    public Transform? Waypoints { get => waypoints; set => waypoints = value; }

    public float CruiseSpeed { get => cruiseSpeed; set => cruiseSpeed = value; }

    /// <summary>The waypoint it heads for.</summary>
    public int Current => current;

    /// <summary>How many times it has passed its first waypoint again.</summary>
    public int Laps { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void ReadInput(out float throttle, out float brake, out float steer)
    {
        throttle = steer = 0f;
        brake = 0f;
        var count = waypoints.IsAlive() ? waypoints.ChildCount : 0;
        if (!run || count == 0)
        {
            brake = 1f;
            return;
        }
        current = ((current % count) + count) % count;
        var target = waypoints!.GetChild(current).Position;
        var flat = target - Transform.Position;
        flat.Y = 0f;
        if (flat.Length() < reachDistance)
        {
            current = (current + 1) % count;
            if (current == 0)
            {
                Laps++;
            }
            target = waypoints.GetChild(current).Position;
            flat = target - Transform.Position;
            flat.Y = 0f;
        }
        var forward = Transform.Forward;
        forward.Y = 0f;
        var angle = Vec3.SignedAngle(forward, flat, Vec3.Up);
        steer = Math.Clamp(angle / Math.Max(1f, MaxSteerAngle), -1f, 1f);
        var wanted = Math.Abs(angle) > 25f ? bendSpeed : cruiseSpeed;
        var speed = ForwardSpeed;
        if (speed < wanted)
        {
            throttle = 1f;
        }
        else if (speed > wanted + 2f)
        {
            brake = 0.5f;
        }
    }
}
