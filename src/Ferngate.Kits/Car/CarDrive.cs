using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Kits.Car;

/// <summary>
/// A car on four wheel colliders: throttle, brake and steering in, wheel torques and the wheel models out.
/// The front wheels steer; all four drive. Engine and tyre sounds follow the speed and the tyres' slip;
/// <see cref="PlayTyreSounds"/> off keeps the tyres silent while grip and slip run as ever.
/// </summary>
public abstract class CarDrive : Behaviour
{
    [SerializeField] private WheelCollider? frontLeft;
    [SerializeField] private WheelCollider? frontRight;
    [SerializeField] private WheelCollider? rearLeft;
    [SerializeField] private WheelCollider? rearRight;
    [SerializeField] private Transform?[] wheelModels = [];
    [SerializeField] private float motorTorque = 1400f;
    [SerializeField] private float brakeTorque = 4000f;
    [SerializeField] private float maxSteerAngle = 32f;
    [SerializeField] private float topSpeed = 22f;
    [SerializeField] private float reverseSpeed = 6f;
    [SerializeField] private AudioSource? engineSound;
    [SerializeField] private AudioSource? tyreSound;
    [SerializeField] private float skidSlip = 2.5f;
    [SerializeField] private bool playTyreSounds = true;

    [NonSerialized] private Rigidbody? body;
    [NonSerialized] private WheelCollider?[] wheelSet = [];

    public WheelCollider? FrontLeft { get => frontLeft; set => frontLeft = value; }

    public WheelCollider? FrontRight { get => frontRight; set => frontRight = value; }

    public WheelCollider? RearLeft { get => rearLeft; set => rearLeft = value; }

    public WheelCollider? RearRight { get => rearRight; set => rearRight = value; }

    public float TopSpeed { get => topSpeed; set => topSpeed = Math.Max(0f, value); }

    public float MaxSteerAngle { get => maxSteerAngle; set => maxSteerAngle = value; }

    public bool PlayTyreSounds { get => playTyreSounds; set => playTyreSounds = value; }

    public AudioSource? EngineSound { get => engineSound; set => engineSound = value; }

    public AudioSource? TyreSound { get => tyreSound; set => tyreSound = value; }

    /// <summary>The last inputs applied: throttle 0..1, brake 0..1, steering -1 (left)..1 (right).</summary>
    public float Throttle { get; private set; }

    public float BrakeInput { get; private set; }

    public float Steer { get; private set; }

    /// <summary>Speed along the car's nose, metres per second (negative backwards).</summary>
    public float ForwardSpeed => Body.IsAlive() ? Vector3.Dot(Body.Velocity, Transform.Forward) : 0f;

    /// <summary>The tyres slid hard enough to squeal in the last physics step.</summary>
    public bool Skidding { get; private set; }

    protected Rigidbody? Body => body.IsAlive() ? body : body = GetComponent<Rigidbody>();

    protected override void Awake() => VehicleKitsModule.Ensure();

    /// <summary>This step's inputs; throttle below 0 drives backwards.</summary>
    protected abstract void ReadInput(out float throttle, out float brake, out float steer);

    protected override void FixedUpdate()
    {
        ReadInput(out var throttle, out var brake, out var steer);
        Throttle = throttle;
        BrakeInput = brake;
        Steer = Math.Clamp(steer, -1f, 1f);
        var speed = ForwardSpeed;
        var limit = throttle >= 0f ? topSpeed : reverseSpeed;
        var drive = Math.Abs(speed) < limit || MathF.Sign(speed) != MathF.Sign(throttle) ? throttle * motorTorque / 4f : 0f;
        var stop = brake * brakeTorque / 4f;
        foreach (var wheel in Wheels())
        {
            if (!wheel.IsAlive())
            {
                continue;
            }
            wheel.MotorTorque = drive;
            wheel.BrakeTorque = stop;
        }
        var angle = Steer * maxSteerAngle;
        if (frontLeft.IsAlive())
        {
            frontLeft.SteerAngle = angle;
        }
        if (frontRight.IsAlive())
        {
            frontRight.SteerAngle = angle;
        }
        WheelSounds();
    }

    /// <summary>The per-wheel step's sound: a squeal while any tyre slides, unless the tyres are kept silent.</summary>
    private void WheelSounds()
    {
        var slide = 0f;
        foreach (var wheel in Wheels())
        {
            if (wheel.IsAlive() && wheel.GetGroundHit(out var hit))
            {
                slide = Math.Max(slide, Math.Max(Math.Abs(hit.SidewaysSlip), Math.Abs(hit.ForwardSlip)));
            }
        }
        Skidding = slide > skidSlip;
        if (!playTyreSounds || !tyreSound.IsAlive())
        {
            return;
        }
        if (Skidding && !tyreSound.IsPlaying)
        {
            tyreSound.Loop = true;
            tyreSound.Play();
        }
        else if (!Skidding && tyreSound.IsPlaying)
        {
            tyreSound.Stop();
        }
    }

    protected override void Update()
    {
        var i = 0;
        foreach (var wheel in Wheels())
        {
            if (wheel.IsAlive() && i < wheelModels.Length && wheelModels[i] is { } model && model.IsAlive())
            {
                wheel.GetWorldPose(out var position, out var rotation);
                model.Position = position;
                model.Rotation = rotation;
            }
            i++;
        }
        if (engineSound.IsAlive())
        {
            // Idle at pitch 0.8, rising with speed and with the throttle held.
            engineSound.Pitch = 0.8f + (Math.Min(1f, Math.Abs(ForwardSpeed) / Math.Max(1f, topSpeed)) * 1.1f) + (Math.Abs(Throttle) * 0.15f);
        }
    }

    // The four wheels in a fixed order, without a fresh collection each step.
    private WheelCollider?[] Wheels()
    {
        if (wheelSet.Length == 0 || wheelSet[0] != frontLeft || wheelSet[1] != frontRight || wheelSet[2] != rearLeft || wheelSet[3] != rearRight)
        {
            wheelSet = [frontLeft, frontRight, rearLeft, rearRight];
        }
        return wheelSet;
    }
}
