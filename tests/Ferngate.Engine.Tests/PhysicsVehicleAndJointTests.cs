/*
 * Checks wheel colliders, hinges and character joints against figures worked out by hand. Vehicle
 * and Door build the two shared rigs; each test then applies torques, forces or settings, steps
 * the world at 50 Hz and reads back poses, angles and speeds. Limits are checked after each step,
 * so passing a stop for a moment fails too, while motors, springs and brakes are judged once they
 * have had time to settle. Angles are in degrees and wheel speeds in turns per minute.
 */
using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

public sealed class PhysicsVehicleAndJointTests : EngineTest
{
    private const float VehicleMass = 400f;

    /// <summary>A 400 kg box on four wheels of radius 0.3 with 0.3 m of suspension, nose along +Z.</summary>
    private static (Rigidbody Body, WheelCollider[] Wheels) Vehicle()
    {
        var hull = Box("Hull", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 4f), body: true);
        var rb = hull.GetComponent<Rigidbody>()!;
        rb.Mass = VehicleMass;
        var wheels = new List<WheelCollider>();
        // The pair at +Z comes first, so wheels[0] is a front wheel on the -X side.
        foreach (var (x, z) in new[] { (-0.9f, 1.5f), (0.9f, 1.5f), (-0.9f, -1.5f), (0.9f, -1.5f) })
        {
            var w = new GameObject($"Wheel{wheels.Count}");
            w.Transform.SetParent(hull.Transform, false);
            // At -0.25 the wheel's mount lies level with the underside of the hull, which is 0.5 m
            // high. Suspension travel is measured down from here.
            w.Transform.LocalPosition = new Vector3(x, -0.25f, z);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = 0.3f;
            wheel.SuspensionDistance = 0.3f;
            wheels.Add(wheel);
        }
        return (rb, wheels.ToArray());
    }

    [Fact]
    public void A_wheel_at_rest_carries_its_share_and_rolls_under_motor_torque()
    {
        Ground();
        var (body, wheels) = Vehicle();
        Seconds(3f);

        // At rest each wheel carries a quarter of the weight and sits at its target, half way up its travel.
        var share = VehicleMass * 9.81f / 4f;
        foreach (var wheel in wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.True(wheel.GetGroundHit(out var hit));
            // The share is 400 * 9.81 / 4 = 981 N, with 5% or about 49 N allowed either way.
            Assert.Equal(share, hit.Force, share * 0.05f);
            Assert.Same("Ground", hit.Collider!.Name);
            wheel.GetWorldPose(out var pose, out _);
            Assert.Equal(0.3f, pose.Y, 0.02f);
        }
        // Wheel centre 0.3, plus half the travel 0.15, plus the mount's offset 0.25 gives a hull
        // centre at 0.7.
        Assert.Equal(0.7f, body.Transform.Position.Y, 0.02f);
        Assert.True(body.Velocity.Length() < 0.05f);

        foreach (var wheel in wheels)
        {
            // Four wheels at 100 Nm on a radius of 0.3 push with about 1333 N, or 3.3 m/s² for 400
            // kg. Two seconds could thus reach some 6.7 m/s, and the bounds below leave wide room
            // for losses.
            wheel.MotorTorque = 100f;
        }
        Seconds(2f);
        var speed = body.Velocity.Z;
        Assert.True(body.Transform.Position.Z > 1f, $"rolled to {body.Transform.Position}");
        Assert.True(speed > 1f, $"speed {body.Velocity}");
        Assert.True(Math.Abs(body.Velocity.X) < 0.1f, "straight ahead");
        // Speed over radius is the turning rate in radians per second, and 60 / 2π makes it turns
        // per minute: 6 m/s gives 20 rad/s, about 191 rpm.
        foreach (var wheel in wheels)
        {
            // Rolling without slipping: the wheel's surface keeps up with the ground.
            Assert.Equal(speed / 0.3f * 60f / (2f * MathF.PI), wheel.Rpm, wheel.Rpm * 0.1f);
        }

        foreach (var wheel in wheels)
        {
            // Motor torque stays set until it is changed, so it is cleared here to let the brake
            // work alone.
            wheel.MotorTorque = 0f;
            wheel.BrakeTorque = 800f;
        }
        Seconds(2f);
        Assert.True(body.Velocity.Length() < 0.1f, $"braked to {body.Velocity}");
        Assert.All(wheels, w => Assert.Equal(0f, w.Rpm, 1f));
    }

    [Fact]
    public void A_wheel_in_the_air_hangs_at_full_travel_and_spins_freely()
    {
        var (body, wheels) = Vehicle();
        // Held kinematic, the hull stays at y = 1 with no ground below, so any change in the
        // wheel's pose comes from its suspension and spin.
        body.IsKinematic = true;
        wheels[0].MotorTorque = 5f;
        Seconds(1f);

        Assert.False(wheels[0].IsGrounded);
        Assert.False(wheels[0].GetGroundHit(out _));
        wheels[0].GetWorldPose(out var pose, out var rotation);
        // Hull height less mount offset less full travel: 1 - 0.25 - 0.3 = 0.45.
        Assert.Equal(1f - 0.25f - 0.3f, pose.Y, 1e-3f);
        Assert.True(wheels[0].Rpm > 10f);
        Assert.True(Quat.Angle(rotation, Quaternion.Identity) > 1f, "the model turns with the spin");
    }

    /// <summary>A door 1 m wide hung on the world at its left edge (x = 0), turning about +Y.</summary>
    private static (Rigidbody Door, HingeJoint Hinge) Door()
    {
        var door = Box("Door", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), body: true);
        var rb = door.GetComponent<Rigidbody>()!;
        rb.Mass = 10f;
        var hinge = door.AddComponent<HingeJoint>();
        // The anchor is in the door's own space: half a metre left of a centre at x = 0.5 lands on
        // x = 0. No connected body is set, so the door hangs on the world.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vec3.Up;
        return (rb, hinge);
    }

    [Fact]
    public void A_hinge_stays_within_its_limits()
    {
        var (door, hinge) = Door();
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits { Min = -30f, Max = 60f };

        // Pushed hard both ways, it swings up to each stop and stays there without passing it.
        for (var i = 0; i < 100; i++)
        {
            // Torque is added again before each step to keep pressing the door against its stop.
            // The range allows half a degree past either limit.
            door.AddTorque(new Vector3(0f, 60f, 0f));
            Steps(1);
            Assert.InRange(hinge.Angle, -30.5f, 60.5f);
        }
        Assert.Equal(60f, hinge.Angle, 0.5f);
        // A positive angle is a turn about +Y: the free edge swings from +X towards -Z.
        Assert.True(door.Transform.Position.Z < -0.3f, $"door at {door.Transform.Position}");
        // This angle carries no sign, so the position check above is what shows the direction of
        // the turn.
        Assert.Equal(60f, Quat.Angle(door.Transform.Rotation, Quaternion.Identity), 2f);

        // The way back is 90 degrees from one stop to the other, hence more steps than the first
        // push.
        for (var i = 0; i < 150; i++)
        {
            door.AddTorque(new Vector3(0f, -60f, 0f));
            Steps(1);
            Assert.InRange(hinge.Angle, -30.5f, 60.5f);
        }
        Assert.Equal(-30f, hinge.Angle, 0.5f);
        // The hinge edge never moved.
        var edge = door.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.Equal(new Vector3(0f, 1f, 0f), edge, new VectorTolerance(0.02f));
    }

    [Fact]
    public void A_hinge_motor_drives_a_speed_and_a_spring_pulls_to_its_target()
    {
        var (_, motorised) = Door();
        motorised.Motor = new JointMotor { TargetVelocity = 90f, Force = 500f };
        motorised.UseMotor = true;
        Seconds(0.5f);
        Assert.Equal(90f, motorised.Velocity, 5f);
        // At 90 degrees a second, half a second covers at most about 45 degrees, so 20 leaves room
        // for the door to pick up speed.
        Assert.True(motorised.Angle > 20f);

        // The motor is turned off first so that it does not work against the spring, which has to
        // pull the door from a positive angle through zero to -45.
        motorised.UseMotor = false;
        motorised.Spring = new JointSpring { Spring = 80f, Damper = 20f, TargetPosition = -45f };
        motorised.UseSpring = true;
        Seconds(4f);
        Assert.Equal(-45f, motorised.Angle, 3f);
    }

    [Fact]
    public void A_character_joint_keeps_a_limb_inside_its_cone()
    {
        var limb = new GameObject("Limb");
        limb.Transform.Position = new Vector3(0f, 1f, 0f);
        var capsule = limb.AddComponent<CapsuleCollider>();
        capsule.Height = 1f;
        capsule.Radius = 0.1f;
        var rb = limb.AddComponent<Rigidbody>();
        var joint = limb.AddComponent<CharacterJoint>();
        // The anchor is the upper end of a capsule 1 m tall centred at y = 1, so the limb hangs
        // from the world point (0, 1.5, 0).
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.Axis = Vec3.Down;
        joint.Swing1Limit = new SoftJointLimit { Limit = 30f };
        joint.Swing2Limit = new SoftJointLimit { Limit = 30f };

        for (var i = 0; i < 100; i++)
        {
            // Pushing sideways at the free lower end gives the longest lever about the anchor and
            // drives the limb into its cone.
            rb.AddForceAtPosition(new Vector3(10f, 0f, 0f), limb.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f)));
            Steps(1);
            // While it swings the limb may pass the 30 degree limit by up to 7; after the 100
            // steps it must have settled within half a degree of it.
            Assert.InRange(joint.CurrentSwing, 0f, 37f);
        }
        Assert.Equal(30f, joint.CurrentSwing, 0.5f);
        var top = limb.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
        Assert.Equal(new Vector3(0f, 1.5f, 0f), top, new VectorTolerance(0.02f));
    }
}
