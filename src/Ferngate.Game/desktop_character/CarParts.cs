using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>Takes grip off the front wheels while they counter-steer a spin, so the car does not snap back.</summary>
public sealed class TractionHelper : Behaviour
{
    public Wheel[] front = [];
    public float compensationFactor = 0.1f;
    public float oldGrip;
    public float angle;
    public float angularVelo;

    private Rigidbody? body;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        oldGrip = front.Length > 0 ? front[0].grip : 1f;
    }

    protected override void Update()
    {
        if (!body.IsAlive())
        {
            return;
        }
        var carUp = Transform.Up;
        var v = body.Velocity;
        var level = v - carUp * Vector3.Dot(v, carUp);
        var dir = level.LengthSquared() > 1e-12f ? Vector3.Normalize(level) : Vector3.Zero;
        angle = -MathF.Asin(Math.Clamp(Vector3.Dot(Vector3.Cross(Transform.Forward, dir), carUp), -1f, 1f));
        angularVelo = body.AngularVelocity.Y;
        foreach (var w in front)
        {
            w.grip = GripFor(w.steering, angle, angularVelo);
        }
    }

    public float GripFor(float steering, float driftAngle, float yawRate) =>
        MathF.Sign(steering) * MathF.Sign(driftAngle) < 0f
            ? oldGrip * (1f - Mathf.Clamp01(compensationFactor * MathF.Abs(yawRate)))
            : oldGrip;
}

/// <summary>Couples the springs of two wheels on an axle so the body leans less in corners.</summary>
public sealed class AntiRollBar : Behaviour
{
    public Wheel? wheel1;
    public Wheel? wheel2;
    public float coefficient = 10000f;

    protected override void FixedUpdate()
    {
        if (!wheel1.IsAlive() || !wheel2.IsAlive())
        {
            return;
        }
        var force = (wheel1.compression - wheel2.compression) * coefficient;
        wheel1.suspensionForceInput = force;
        wheel2.suspensionForceInput = -force;
    }
}

/// <summary>Air drag, by axis of the car: across and up it is far larger than along.</summary>
public sealed class AerodynamicResistance : Behaviour
{
    public Vector3 coefficients = new(3f, 4f, 0.5f);

    private Rigidbody? body;

    protected override void Start() => body = GetComponent<Rigidbody>();

    /// <summary>The drag on a car-frame velocity, per component against the motion.</summary>
    public static Vector3 Drag(Vector3 coefficients, Vector3 localVelocity) =>
        -2f * coefficients * localVelocity * Vector3.Abs(localVelocity);

    // Per physics step: forces added every drawn frame would pile up between steps as the frame rate rises.
    protected override void FixedUpdate()
    {
        if (!body.IsAlive())
        {
            return;
        }
        var local = Transform.InverseTransformDirection(body.Velocity);
        body.AddForce(Transform.TransformDirection(Drag(coefficients, local)));
    }
}

/// <summary>Lift (or downforce, with a negative coefficient) growing with the square of the speed.</summary>
public sealed class Wing : Behaviour
{
    public Rigidbody? body;
    public float liftCoefficient;

    protected override void Start() => body = Wheel.FindBody(Transform);

    protected override void FixedUpdate()
    {
        if (body.IsAlive())
        {
            body.AddForceAtPosition(Transform.Up * (liftCoefficient * body.Velocity.LengthSquared()), Transform.Position);
        }
    }
}

/// <summary>The door's sounds, played by the events of its open and close clips.</summary>
public sealed class CarDoor : Behaviour
{
    public AudioClip? doorOpenSound;
    public AudioClip? doorCloseSound;
    public AudioSource? source;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    public void PlayOpenDoorSound() => Play(doorOpenSound);

    public void PlayCloseDoorSound() => Play(doorCloseSound);

    private void Play(AudioClip? clip)
    {
        if (source.IsAlive() && clip is not null)
        {
            source.PlayOneShot(clip);
        }
    }
}
