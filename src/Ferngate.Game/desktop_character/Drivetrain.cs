using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>The engine and gearbox: turns the throttle into torque on the powered wheels and shifts by itself.</summary>
public sealed class Drivetrain : Behaviour
{
    public Wheel[] poweredWheels = [];

    /// <summary>Index 0 is reverse, 1 neutral (ratio 0), 2 first gear.</summary>
    public float[] gearRatios = [];

    public float finalDriveRatio = 3.23f;
    public float minRPM = 800f;
    public float maxRPM = 6400f;
    public float maxTorque = 664f;
    public float torqueRPM = 4000f;
    public float maxPower = 317000f;
    public float powerRPM = 5000f;
    public float engineInertia = 0.3f;
    public float engineBaseFriction = 25f;
    public float engineRPMFriction = 0.02f;
    public Vector3 engineOrientation = new(0f, 0f, 1f);
    public float differentialLockCoefficient;
    public float throttle;
    public float throttleInput;
    public bool automatic = true;
    public int gear = 2;
    public float rpm;
    public float slipRatio;
    public float engineAngularVelo;

    private Rigidbody? body;
    private bool broken;

    protected override void Start()
    {
        body = Wheel.FindBody(Transform);
        if (poweredWheels.Length == 0 || gearRatios.Length < 3)
        {
            // Without a wheel to drive or a first gear the torque would be shared by nothing: say so once and idle.
            broken = true;
            Debug.LogError($"Car '{GameObject.Name}': the drivetrain needs at least one powered wheel and reverse, neutral and first gear ratios");
        }
    }

    /// <summary>The torque curve: rises to the maximum torque, then falls through the torque for the maximum power.</summary>
    public float CalcEngineTorque(float rpm)
    {
        if (rpm < 0f)
        {
            return 0f;
        }
        float result;
        if (rpm < torqueRPM)
        {
            var t = rpm / torqueRPM - 1f;
            result = maxTorque * (1f - t * t);
        }
        else
        {
            var maxPowerTorque = maxPower / (powerRPM * 2f * MathF.PI / 60f);
            var k = (maxTorque - maxPowerTorque) / (2f * torqueRPM * powerRPM - powerRPM * powerRPM - torqueRPM * torqueRPM);
            var d = rpm - torqueRPM;
            result = Math.Max(0f, maxTorque + k * d * d);
        }
        if (rpm > maxRPM)
        {
            result *= Math.Max(0f, 1f - 0.006f * (rpm - maxRPM));
        }
        return result;
    }

    public void ShiftUp()
    {
        if (gear < gearRatios.Length - 1)
        {
            gear++;
        }
    }

    public void ShiftDown()
    {
        if (gear > 0)
        {
            gear--;
        }
    }

    protected override void FixedUpdate()
    {
        if (!broken)
        {
            Step(Time.FixedDeltaTime);
        }
    }

    public void Step(float dt)
    {
        var ratio = gearRatios[gear] * finalDriveRatio;
        var friction = engineBaseFriction + rpm * engineRPMFriction;
        var torque = (CalcEngineTorque(rpm) + MathF.Abs(friction)) * throttle;
        slipRatio = 0f;
        if (ratio == 0f)
        {
            engineAngularVelo += (torque - friction) / engineInertia * dt;
            if (body.IsAlive())
            {
                body.AddTorque(-engineOrientation * torque);
            }
        }
        else
        {
            var n = poweredWheels.Length;
            var average = 0f;
            foreach (var w in poweredWheels)
            {
                average += w.angularVelocity;
            }
            average /= n;
            var slip = 0f;
            foreach (var w in poweredWheels)
            {
                w.drivetrainInertia = engineInertia * ratio * ratio / n;
                w.driveTorque = torque * ratio / n + (average - w.angularVelocity) * differentialLockCoefficient;
                w.driveFrictionTorque = friction * MathF.Abs(ratio) / n;
                slip += w.slipRatio;
            }
            slipRatio = slip / n;
            engineAngularVelo = average * ratio;
        }
        rpm = engineAngularVelo * 60f / (2f * MathF.PI);
        slipRatio *= MathF.Sign(ratio);
        // The clutch slips in first gear, so the engine revs up with the throttle before the car moves.
        var floor = gear == 2 ? minRPM + 3000f * throttle : minRPM;
        rpm = Math.Max(rpm, floor);
        if (automatic)
        {
            Shift();
        }
    }

    private void Shift()
    {
        if (rpm >= maxRPM * (0.5f + 0.5f * throttleInput))
        {
            ShiftUp();
        }
        else if (rpm <= maxRPM * (0.25f + 0.4f * throttleInput) && gear > 2)
        {
            ShiftDown();
        }
        // Stopped with the brake key held: first gear selects reverse and reverse selects first.
        if (rpm <= minRPM && throttleInput < 0f)
        {
            gear = gear == 0 ? 2 : 0;
        }
    }
}
