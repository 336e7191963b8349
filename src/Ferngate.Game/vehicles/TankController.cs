using Ferngate.Kits.Touch;

namespace Ferngate.Game;

/// <summary>
/// The player's tank drive: the touch joystick's axes each physics step, snapped to full throttle unless the
/// stick points nearly straight, the brakes whenever either axis rests at 0, and the hull turned towards the
/// stick's direction in the tank camera's frame. Props on the crushable layer give way when it drives into them.
/// </summary>
public class TankController : TankDrive
{
    /// <summary>Crushable props: the tank knocks them loose and they go 5 s later. Not the enemy tanks' layer.</summary>
    public const int CrushableLayer = 19;

    /// <summary>One entry of the wheel table.</summary>
    public sealed class WheelData
    {
        public Transform? wheelTransform;
        public WheelCollider? col;
        public Transform? bones;
        public Vector3 wheelStartPos;

        /// <summary>Spin angle, degrees.</summary>
        public float rotation;
    }

    protected override string TagPrefix => "";

    protected override float BrakeFactor => 2f;

    protected override bool TurnsWhileBraking => true;

    protected override void FixedUpdate()
    {
        MeasureSpeed();
        accel = TouchAxes.GetAxis("Vertical");
        steer = TouchAxes.GetAxis("Horizontal");
        SnapInput(ref accel, ref steer, out var brake);
        if (brake)
        {
            ApplyBrake();
            if (Forword || Reverse)
            {
                if (Speed > 1.5f)
                {
                    BrakeSound();
                }
                else
                {
                    IdleEngineSound();
                }
            }
        }
    }

    /// <summary>
    /// Both axes away from 0 drive: a stick turned 0.2 or more to a side drives at full throttle, one nearly
    /// straight keeps its analog values. Either axis at exactly 0 means brake, with both zeroed.
    /// </summary>
    public static void SnapInput(ref float accel, ref float steer, out bool brake)
    {
        brake = accel == 0f || steer == 0f;
        if (brake)
        {
            accel = 0f;
            steer = 0f;
            return;
        }
        if (Math.Abs(steer) >= 0.2f)
        {
            accel = MathF.Sign(accel);
        }
    }

    protected override void TurnHull(float accel, float steer)
    {
        var cam = TankTurret.CameraOf(GetComponent<TankTurret>());
        if (cam is null)
        {
            return;
        }
        HandleRotation(cam.Right * steer, cam.Forward * Math.Abs(accel));
    }

    public void HandleRotation(Vector3 h, Vector3 v)
    {
        var heading = h + v;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-8f || !rigid.IsAlive())
        {
            return;
        }
        var look = Quat.LookRotation(Vector3.Normalize(heading));
        var forward = Transform.Forward;
        if (Vector3.Normalize(heading) != forward && rigid.Rotation != look)
        {
            rigid.Rotation = Quat.Slerp(rigid.Rotation, look, Time.DeltaTime * 0.5f);
        }
    }

    protected override void RecoilCoupling(bool input)
    {
        if (GetComponent<FireScript>() is not { } cannon)
        {
            return;
        }
        if (input)
        {
            cannon.RecoilForce = 0f;
            cannon.DisableHingeJoint();
        }
        else
        {
            cannon.RecoilForce = cannon.TempRecoilForce;
            cannon.EnableHingeJoint();
        }
    }

    /// <summary>Turns the hull a little towards the turret's target; no caller.</summary>
    public virtual void Aim()
    {
        var turret = GetComponent<TankTurret>();
        if (!rigid.IsAlive() || turret is null || !turret.Target.IsAlive())
        {
            return;
        }
        var local = Transform.InverseTransformPoint(turret.Target.Position);
        if (Math.Abs(rigid.AngularVelocity.Y) >= 1f)
        {
            return;
        }
        if (local.X > 1f)
        {
            rigid.AddRelativeTorque(new Vector3(0f, 2f, 0f), ForceMode.Acceleration);
        }
        else if (local.X < -1f)
        {
            rigid.AddRelativeTorque(new Vector3(0f, -2f, 0f), ForceMode.Acceleration);
        }
    }

    protected override void OnTriggerEnter(Collider other) => Crush(other);

    protected override void OnCollisionEnter(Collision collision) => Crush(collision.Collider);

    private static void Crush(Collider? other)
    {
        if (!other.IsAlive() || other.GameObject.Layer != CrushableLayer)
        {
            return;
        }
        var prop = other.GameObject;
        if (prop.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
        }
        Destroy(prop, 5f);
    }
}
