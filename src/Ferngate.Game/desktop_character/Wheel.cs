using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// One wheel of a car: its own suspension ray, spring and damper, and a tyre whose road force follows the magic
/// formula, integrated in sub-steps so that a fast-spinning wheel stays stable.
/// </summary>
public sealed class Wheel : Behaviour
{
    /// <summary>The load at which the slip maxima are searched, in newtons.</summary>
    public const float ReferenceLoad = 4000f;

    /// <summary>How far the search for a slip maximum goes before it settles for the best value found.</summary>
    public const float SlipSearchLimit = 10f;

    public float radius = 0.34f;
    public float suspensionTravel = 0.2f;
    public float damping = 5000f;
    public float inertia = 2.2f;
    public float grip = 1f;
    public float brakeFrictionTorque = 4000f;
    public float handbrakeFrictionTorque;
    public float frictionTorque = 10f;
    public float maxSteeringAngle = 28f;
    public Transform? model;
    public float massFraction = 0.25f;
    public float[] a = [1f, -60f, 1688f, 4140f, 6.026f, 0f, -0.3589f, 1f, 0f, -0.006111f, -0.03244f, 0f, 0f, 0f, 0f];
    public float[] b = [1f, -60f, 1588f, 0f, 229f, 0f, 0f, 0f, -10f, 0f, 0f];

    public float driveTorque;
    public float driveFrictionTorque;
    public float brake;
    public float handbrake;
    public float steering;
    public float drivetrainInertia;
    public float suspensionForceInput;

    public float angularVelocity;
    public float slipRatio;
    public float slipVelo;
    public float compression;
    public float fullCompressionSpringForce;
    public Vector3 wheelVelo;
    public Vector3 localVelo;
    public Vector3 groundNormal;
    public float rotation;
    public float normalForce;
    public Vector3 suspensionForce;
    public Vector3 roadForce;
    public Vector3 up;
    public Vector3 right;
    public Vector3 forward;
    public Quaternion localRotation = Quaternion.Identity;
    public Quaternion inverseLocalRotation = Quaternion.Identity;
    public float slipAngle;
    public int lastSkid = -1;
    public Rigidbody? body;
    public float maxSlip;
    public float maxAngle;
    public float oldAngle;
    public Skidmarks? skid;
    public LayerMask mask = Physics.DefaultRaycastLayers;

    /// <summary>Whether the last physics step found the ground under the wheel.</summary>
    public bool onGround;

    protected override void Start()
    {
        body = FindBody(Transform);
        InitSlipMaxima();
        skid = FindObjectOfType<Skidmarks>();
        var mass = body.IsAlive() ? body.Mass : 0f;
        fullCompressionSpringForce = SpringForceAtFullCompression(mass, massFraction, Physics.Gravity.Y);
    }

    /// <summary>Twice the wheel's share of the weight, so that a car at rest sits at half compression.</summary>
    public static float SpringForceAtFullCompression(float bodyMass, float massFraction, float gravityY) =>
        -2f * bodyMass * massFraction * gravityY;

    internal static Rigidbody? FindBody(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb.IsAlive())
            {
                return rb;
            }
        }
        return null;
    }

    public void InitSlipMaxima()
    {
        maxSlip = SearchMaximum(x => LongitudinalForce(b, ReferenceLoad, x));
        maxAngle = SearchMaximum(x => LateralForce(a, ReferenceLoad, x));
    }

    /// <summary>
    /// Steps the slip up from 0.001 in thousandths while the force keeps rising and returns the last rising value:
    /// 0 when the first force is not positive. A curve that never turns stops at the search limit.
    /// </summary>
    public static float SearchMaximum(Func<float, float> force)
    {
        const float step = 0.001f;
        var x = step;
        var last = force(x);
        if (!(last > 0f))
        {
            return 0f;
        }
        var steps = (int)(SlipSearchLimit / step);
        for (var i = 2; i <= steps; i++)
        {
            var next = i * step;
            var f = force(next);
            if (!(f > last))
            {
                break;
            }
            x = next;
            last = f;
        }
        return x;
    }

    /// <summary>The magic-formula force along the tyre for load fz (N) and slip ratio s.</summary>
    public static float LongitudinalForce(float[] b, float fz, float s)
    {
        var f = fz * 0.001f;
        var c = b[0];
        var d = f * (b[1] * f + b[2]);
        if (c * d == 0f)
        {
            // No load (or no shape): the tyre carries nothing, where the formula would divide by zero.
            return 0f;
        }
        var bb = (b[3] * f + b[4]) * MathF.Exp(-b[5] * f) / (c * d);
        var e = b[6] * f * f + b[7] * f + b[8];
        var x = 100f * s + b[9] * f + b[10];
        return MagicFormula(bb, c, d, e, x);
    }

    /// <summary>The magic-formula force across the tyre for load fz (N) and slip angle alpha (radians).</summary>
    public static float LateralForce(float[] a, float fz, float alpha)
    {
        var f = fz * 0.001f;
        var c = a[0];
        var d = f * (a[1] * f + a[2]);
        if (c * d == 0f || a[4] == 0f)
        {
            return 0f;
        }
        var bb = a[3] * MathF.Sin(2f * MathF.Atan(f / a[4])) / (c * d);
        var e = a[6] * f + a[7];
        var x = alpha * Mathf.Rad2Deg + a[9] * f + a[10];
        return MagicFormula(bb, c, d, e, x) + a[12] * f + a[13];
    }

    private static float MagicFormula(float bb, float c, float d, float e, float x)
    {
        var bx = bb * x;
        return d * MathF.Sin(c * MathF.Atan(bx - e * (bx - MathF.Atan(bx))));
    }

    public float CalcLongitudinalForce(float fz, float s) => LongitudinalForce(b, fz, s);

    public float CalcLateralForce(float fz, float alpha) => LateralForce(a, fz, alpha);

    public float CalcLongitudinalForceUnit(float fz, float p) => LongitudinalForce(b, fz, maxSlip * p);

    // The lateral unit force takes the longitudinal curve at the angle maximum, as the tuned cars expect.
    public float CalcLateralForceUnit(float fz, float p) => LongitudinalForce(b, fz, maxAngle * p);

    /// <summary>The tyre's force in the wheel's steered frame for load fz, slip ratio s and slip angle alpha.</summary>
    public Vector3 CombinedForce(float fz, float s, float alpha)
    {
        // A zero maximum (a tyre shape that never grips) adds nothing on its axis instead of an infinity.
        var uS = maxSlip > 0f ? s / maxSlip : 0f;
        var uA = maxAngle > 0f ? alpha / maxAngle : 0f;
        var p = MathF.Sqrt(uS * uS + uA * uA);
        if (p <= float.Epsilon)
        {
            return Vector3.Zero;
        }
        var lateral = CalcLateralForceUnit(fz, p);
        var longitudinal = CalcLongitudinalForceUnit(fz, p);
        if (s < -0.8f)
        {
            var dir = localVelo.LengthSquared() > 0f ? Vector3.Normalize(localVelo) : Vector3.Zero;
            return -dir * (MathF.Abs(uA / p * lateral) + MathF.Abs(uS / p * longitudinal));
        }
        return new Vector3(1f, 0f, 0f) * (uA / p * lateral)
            + new Vector3(0f, -groundNormal.Z, groundNormal.Y) * (uS / p * longitudinal);
    }

    /// <summary>How much faster the tyre's surface turns than the road passes under it, faded in with speed.</summary>
    public static float SlipRatio(float angularVelocity, float radius, float roadSpeed)
    {
        if (roadSpeed == 0f)
        {
            return 0f;
        }
        var abs = MathF.Abs(roadSpeed);
        return Mathf.Clamp01(0.25f * abs) * (angularVelocity * radius - roadSpeed) / abs;
    }

    /// <summary>The angle between the tyre's heading and its travel, from the velocity in the steered frame.</summary>
    public static float SlipAngle(Vector3 localVelocity)
    {
        var horizontal = localVelocity with { Y = 0f };
        var length = horizontal.Length();
        if (length < float.Epsilon)
        {
            return 0f;
        }
        var fade = Mathf.Clamp01(0.5f * localVelocity.Length());
        return -fade * fade * MathF.Asin(Math.Clamp(horizontal.X / length, -1f, 1f));
    }

    public Vector3 SuspensionForce()
    {
        var spring = compression * fullCompressionSpringForce;
        normalForce = spring;
        return up * (spring - damping * Vector3.Dot(localVelo, groundNormal) + suspensionForceInput);
    }

    private float TotalInertia => inertia + drivetrainInertia;

    private float FrictionTorque =>
        brakeFrictionTorque * brake + handbrakeFrictionTorque * handbrake + frictionTorque + driveFrictionTorque;

    private Quaternion SteeredRotation => Transform.Rotation * localRotation;

    private void SetSteering(float angle)
    {
        localRotation = Quat.Euler(0f, angle, 0f);
        inverseLocalRotation = Quaternion.Inverse(localRotation);
        var steered = SteeredRotation;
        forward = Quat.Forward(steered);
        right = Quat.Right(steered);
    }

    private static float TowardZero(float value, float step) =>
        MathF.Abs(value) > step ? value - MathF.Sign(value) * step : 0f;

    /// <summary>The tyre's road force over one physics step of dt seconds, in sub-steps; world space.</summary>
    public Vector3 RoadForce(float dt)
    {
        var steps = Math.Max(1, (int)((100f - MathF.Abs(angularVelocity)) / 10f));
        var total = TotalInertia;
        var driveStep = driveTorque * dt / steps / total;
        var frictionStep = FrictionTorque * dt / steps / total;
        var mass = body.IsAlive() ? body.Mass : 1f;
        var target = maxSteeringAngle * steering;
        var angle = oldAngle;
        var result = Vector3.Zero;
        for (var i = 0; i < steps; i++)
        {
            angle = oldAngle + (float)i / steps * (target - oldAngle);
            SetSteering(angle);
            localVelo = Vector3.Transform(wheelVelo, Quaternion.Inverse(SteeredRotation));
            slipRatio = SlipRatio(angularVelocity, radius, Vector3.Dot(wheelVelo, forward));
            slipAngle = SlipAngle(localVelo);
            var force = CombinedForce(normalForce, slipRatio, slipAngle) * grip / steps;
            var world = Vector3.Transform(force, SteeredRotation);
            angularVelocity -= force.Z * radius * dt / total;
            angularVelocity += driveStep;
            angularVelocity = TowardZero(angularVelocity, frictionStep);
            wheelVelo += world / mass * dt / steps;
            result += world;
        }
        var surface = angularVelocity * radius - Vector3.Dot(wheelVelo, forward);
        var side = Vector3.Dot(wheelVelo, right);
        slipVelo = MathF.Sqrt(surface * surface + side * side);
        oldAngle = angle;
        return result;
    }

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    public void Step(float dt)
    {
        up = Transform.Up;
        var origin = Transform.Position;
        var length = suspensionTravel + radius;
        onGround = Physics.Raycast(origin, -up, out var hit, length, mask, QueryTriggerInteraction.Ignore);
        if (onGround && body.IsAlive())
        {
            SetSteering(oldAngle);
            var steered = SteeredRotation;
            var inverse = Quaternion.Inverse(steered);
            groundNormal = Vector3.Transform(hit.Normal, inverse);
            compression = 1f - (hit.Distance - radius) / suspensionTravel;
            wheelVelo = body.GetPointVelocity(origin);
            localVelo = Vector3.Transform(wheelVelo, inverse);
            suspensionForce = SuspensionForce();
            roadForce = RoadForce(dt);
            body.AddForceAtPosition(suspensionForce + roadForce, origin);
        }
        else
        {
            compression = 0f;
            suspensionForce = Vector3.Zero;
            roadForce = Vector3.Zero;
            normalForce = 0f;
            var total = TotalInertia;
            angularVelocity += driveTorque * dt / total;
            angularVelocity = TowardZero(angularVelocity, FrictionTorque * dt / total);
            slipRatio = 0f;
            slipVelo = 0f;
        }
        if (onGround && skid.IsAlive() && MathF.Abs(slipRatio) > 0.2f)
        {
            lastSkid = skid.AddSkidMark(hit.Point, hit.Normal, MathF.Abs(slipRatio) - 0.2f, lastSkid);
        }
        else
        {
            lastSkid = -1;
        }
        compression = Mathf.Clamp01(compression);
        rotation += angularVelocity * dt;
        if (model is not null)
        {
            model.LocalPosition = Vector3.UnitY * ((compression - 1f) * suspensionTravel);
            model.LocalRotation = Quat.Euler(rotation * Mathf.Rad2Deg, maxSteeringAngle * steering, 0f);
        }
    }
}
