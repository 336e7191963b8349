/*
 * Turns held keys into gradual driving controls and hands them to the drivetrain and the wheels.
 * Update calls Step, which eases steering toward the keys, ramps throttle and brake at rates that
 * depend on wheel slip, applies the gear keys and finally copies the results to the wheels.
 * Steering, throttle, brake and handbrake keep their values between frames, since each step moves
 * them only a little. Start must run first, as it finds the body and drivetrain and decides
 * whether drift correction is possible.
 */
using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// Reads the car's own keys and smooths them into steering, throttle, brake and handbrake; steering eases toward
/// the angle that catches a drift.
/// </summary>
public sealed class CarControllerAlt : Behaviour
{
    public Wheel[] wheels = [];
    public Transform? centerOfMass;
    public float inertiaFactor = 1.5f;
    public float brake;
    public float throttle;
    /// <summary>
    /// Signed demand from -1 to 1: accelerating raises it, braking lowers it below zero.
    /// </summary>
    public float throttleInput;
    /// <summary>
    /// A share of the steering lock, from -1 at full left to 1 at full right.
    /// </summary>
    public float steering;
    /// <summary>
    /// Lies more than shiftSpeed before time 0, so the throttle is not held back at the start as if
    /// a shift had just happened.
    /// </summary>
    public float lastShiftTime = -1f;
    public float handbrake;
    public Drivetrain? drivetrain;
    public float shiftSpeed = 0.8f;
    /// <summary>
    /// These times are the seconds a pedal takes over its full range, so a smaller value means a
    /// faster change. The traction variants apply while the wheels slip.
    /// </summary>
    public float throttleTime = 1f;
    public float throttleTimeTraction = 10f;
    public float throttleReleaseTime = 0.5f;
    public float throttleReleaseTimeTraction = 0.1f;
    public bool tractionControl = true;
    /// <summary>
    /// Seconds from centre to full lock when standing, with veloSteerTime added per m/s. At 20 m/s
    /// that is 1.2 + 2 = 3.2 s, which calms the steering at speed.
    /// </summary>
    public float steerTime = 1.2f;
    public float veloSteerTime = 0.1f;
    public float steerReleaseTime = 0.6f;
    public float veloSteerReleaseTime;
    public float steerCorrectionFactor = 4f;
    public bool canControl;

    private Rigidbody? body;
    private bool noSteering;

    /// <summary>
    /// The mean over the wheels, or 0 for a car without any, which avoids dividing by zero.
    /// </summary>
    public float slipVelo
    {
        get
        {
            if (wheels.Length == 0)
            {
                return 0f;
            }
            var sum = 0f;
            foreach (var w in wheels)
            {
                sum += w.slipVelo;
            }
            return sum / wheels.Length;
        }
    }

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        if (body.IsAlive())
        {
            if (centerOfMass is not null)
            {
                body.CenterOfMass = centerOfMass.LocalPosition;
            }
            body.InertiaScale *= inertiaFactor;
        }
        drivetrain ??= GetComponent<Drivetrain>();
        if (wheels.Length == 0 || wheels[0].maxSteeringAngle == 0f)
        {
            // The drift-correcting angle is divided by the first wheel's lock: without one it stays 0.
            noSteering = true;
            Debug.LogError($"Car '{GameObject.Name}': the first wheel has no steering angle");
        }
    }

    /// <summary>The steering that points the wheels along the travel, countering a drift; 0 below 1 m/s.</summary>
    public static float OptimalSteering(Vector3 velocity, Vector3 bodyForward, float maxSteeringAngle)
    {
        if (velocity.Length() < 1f || maxSteeringAngle == 0f)
        {
            return 0f;
        }
        // The cross product's Y is the sine of the angle between travel and nose. Sliding 15
        // degrees to the right with a 30 degree lock gives 0.5, half lock to the right. The result
        // may exceed 1 in a wide drift. The clamp keeps rounding from pushing the sine outside
        // what Asin accepts.
        var cross = Vector3.Cross(Vector3.Normalize(velocity), bodyForward);
        return MathF.Asin(Math.Clamp(cross.Y, -1f, 1f)) / -(maxSteeringAngle * Mathf.Deg2Rad);
    }

    /// <summary>One frame of steering toward the input at the speed-dependent rate.</summary>
    public float SteerToward(float input, float current, float optimal, float speed, float dt)
    {
        if (input < current)
        {
            // Returning to the centre uses the release times, turning away from it the slower
            // steering times.
            var rate = current > 0f
                ? 1f / (steerReleaseTime + veloSteerReleaseTime * speed)
                : 1f / (steerTime + veloSteerTime * speed);
            // Being past the drift-catching angle speeds up the return. At standstill with
            // steering 0.5, optimal 0 and input 0, the rate is 1/0.6 times 3, or 5 per second, so
            // a 0.02 s step ends at 0.4.
            if (current > optimal)
            {
                rate *= 1f + (current - optimal) * steerCorrectionFactor;
            }
            // The bound stops the step at the input, so steering does not swing around it.
            return Math.Max(current - rate * dt, input);
        }
        // The mirror image for moving right; a change to one branch belongs in the other as well.
        if (input > current)
        {
            var rate = current < 0f
                ? 1f / (steerReleaseTime + veloSteerReleaseTime * speed)
                : 1f / (steerTime + veloSteerTime * speed);
            if (current < optimal)
            {
                rate *= 1f + (optimal - current) * steerCorrectionFactor;
            }
            return Math.Min(current + rate * dt, input);
        }
        return current;
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (!canControl)
        {
            // The handbrake is left fully on, so once control is given it takes about a second to
            // release.
            handbrake = 1f;
            throttle = 0f;
            throttleInput = 0f;
            brake = 0f;
            if (drivetrain.IsAlive())
            {
                drivetrain.throttle = 0f;
                drivetrain.throttleInput = 0f;
            }
            return;
        }
        var velocity = body.IsAlive() ? body.Velocity : Vector3.Zero;
        var speed = velocity.Length();
        // The noSteering test also covers a car without wheels, where reading the first one would
        // fail.
        var optimal = noSteering ? 0f : OptimalSteering(velocity, Transform.Forward, wheels[0].maxSteeringAngle);
        var steerInput = Input.GetKey(KeyCode.D) ? 1f : Input.GetKey(KeyCode.A) ? -1f : 0f;
        steering = SteerToward(steerInput, steering, optimal, speed, dt);

        // In automatic reverse the pedals swap, so S drives the car backward and W brakes.
        var reverse = drivetrain.IsAlive() && drivetrain.automatic && drivetrain.gear == 0;
        var accelKey = Input.GetKey(reverse ? KeyCode.S : KeyCode.W);
        var brakeKey = Input.GetKey(reverse ? KeyCode.W : KeyCode.S);
        var slip = drivetrain.IsAlive() ? drivetrain.slipRatio : 0f;
        var slipping = slip >= 0.2f;
        if (Input.GetKey(KeyCode.LeftShift))
        {
            throttle += dt / throttleTime;
            throttleInput += dt / throttleTime;
        }
        else if (accelKey)
        {
            // Below 0.1 slip the throttle rises normally. Above that, traction control backs it
            // off, and without traction control it still rises, but ten times slower with the
            // default times.
            if (slip < 0.1f)
            {
                throttle += dt / throttleTime;
            }
            else if (tractionControl)
            {
                throttle -= dt / throttleReleaseTime;
            }
            else
            {
                throttle += dt / throttleTimeTraction;
            }
            // Any negative demand left by braking is dropped at once, so acceleration starts from
            // zero.
            throttleInput = Math.Max(throttleInput, 0f) + dt / throttleTime;
            brake = 0f;
        }
        else
        {
            throttle -= dt / (slipping ? throttleReleaseTimeTraction : throttleReleaseTime);
        }
        throttle = Mathf.Clamp01(throttle);
        if (brakeKey)
        {
            // Braking overrides the throttle, even with both keys held. While slipping the brake
            // builds up over throttleTimeTraction, which holds off a lock-up.
            brake += dt / (slipping ? throttleTimeTraction : throttleTime);
            throttle = 0f;
            throttleInput -= dt / throttleTime;
        }
        else
        {
            brake -= dt / (slipping ? throttleReleaseTimeTraction : throttleReleaseTime);
        }
        brake = Mathf.Clamp01(brake);
        throttleInput = Math.Clamp(throttleInput, -1f, 1f);
        handbrake = Mathf.Clamp01(handbrake + (Input.GetMouseButton(2) ? dt : -dt));

        var now = Time.GameTime;
        if (drivetrain.IsAlive())
        {
            // After a shift the throttle fades back in over shiftSpeed: 0.4 s into the default 0.8
            // s the drivetrain gets half. The shift keys are read below, so the cut begins with
            // the next step.
            drivetrain.throttle = Mathf.Clamp01((now - lastShiftTime) / shiftSpeed) * throttle;
            drivetrain.throttleInput = throttleInput;
            if (Input.GetKeyDown(KeyCode.LeftShift))
            {
                lastShiftTime = now;
                drivetrain.ShiftUp();
            }
            if (Input.GetKeyDown(KeyCode.LeftControl))
            {
                lastShiftTime = now;
                drivetrain.ShiftDown();
            }
        }
        foreach (var w in wheels)
        {
            w.brake = brake;
            w.handbrake = handbrake;
            w.steering = steering;
        }
    }
}
