/*
 * Pins the car's formulas to worked numbers by calling them on bare components, mostly without
 * stepping the runtime. Static helpers get plain arguments; instance methods get a fresh object
 * whose public fields the test fills in first, because they read their input from those fields.
 * Gearbox and Ring build the two setups that need several fields. A few tests do step the runtime
 * or call Step on a wheel or drivetrain, to check what is handed from one component to another and
 * what is logged.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game.DesktopCharacter;

namespace Ferngate.Game.Tests;

/// <summary>The car's maths on its own: engine, gearbox, tyre, suspension helpers, skid-mark ring, sound levels.</summary>
public sealed class CarPhysicsTests : GameTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The gear number is an index into the ratios: 0 is reverse (−2.66), 1 is neutral (0), 2 is
    /// first gear and 6 the highest. The wheels are separate objects with no car body around them.
    /// </summary>
    private static Drivetrain Gearbox(int wheels = 2)
    {
        var car = new GameObject("Test Car");
        var drivetrain = car.AddComponent<Drivetrain>();
        drivetrain.gearRatios = [-2.66f, 0f, 2.66f, 1.78f, 1.3f, 1.0f, 0.74f];
        drivetrain.poweredWheels = [.. Enumerable.Range(0, wheels).Select(i => new GameObject("Wheel " + i).AddComponent<Wheel>())];
        return drivetrain;
    }

    /// <summary>
    /// The curve must give zero rather than a negative torque at both ends: at or below 0 rpm, and
    /// at 7000.
    /// </summary>
    [Theory]
    [InlineData(-100f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2000f, 498f)]
    [InlineData(4000f, 664f)]
    [InlineData(5000f, 605.425f)]
    [InlineData(6400f, 326.61f)]
    [InlineData(6500f, 119.164f)]
    [InlineData(7000f, 0f)]
    public void The_torque_curve_peaks_at_its_rpm_and_passes_through_the_power_torque(float rpm, float torque) =>
        Assert.Equal(torque, Gearbox().CalcEngineTorque(rpm), 0.05f);

    [Fact]
    public void In_gear_the_torque_is_shared_over_the_powered_wheels_through_the_ratio()
    {
        var drivetrain = Gearbox();
        drivetrain.throttle = 1f;
        drivetrain.throttleInput = 1f;
        drivetrain.rpm = 4000f;
        drivetrain.Step(0.02f);
        foreach (var w in drivetrain.poweredWheels)
        {
            // (664 + 25 + 4000 × 0.02) × 2.66 × 3.23 / 2
            Assert.Equal(3303.55f, w.driveTorque, 0.05f);
            // Inertia passes through a gear with the square of the ratio: 2.66 × 3.23 = 8.5918,
            // squared 73.82, times an engine inertia of 0.3 and shared by two wheels gives 11.073.
            Assert.Equal(11.0729f, w.drivetrainInertia, 0.001f);
            // The engine's friction, 25 + 4000 × 0.02 = 105, times 8.5918 / 2 is 451.07. The same
            // 105 is included in the drive torque above and handed over here separately as
            // friction.
            Assert.Equal(451.07f, w.driveFrictionTorque, 0.01f);
        }
        // Standing still in first gear the clutch slips: the engine revs with the throttle.
        Assert.Equal(3800f, drivetrain.rpm, 0.01f);
    }

    [Fact]
    public void A_locked_differential_pulls_the_wheels_toward_their_average()
    {
        var drivetrain = Gearbox();
        drivetrain.differentialLockCoefficient = 10f;
        drivetrain.poweredWheels[0].angularVelocity = 10f;
        drivetrain.poweredWheels[1].angularVelocity = 20f;
        drivetrain.Step(0.02f);
        // The average speed is 15, and each wheel gets its difference from it times the
        // coefficient: (15 − 10) × 10 = 50 and (15 − 20) × 10 = −50. With no throttle nothing else
        // adds to the torque.
        Assert.Equal(50f, drivetrain.poweredWheels[0].driveTorque, 0.01f);
        Assert.Equal(-50f, drivetrain.poweredWheels[1].driveTorque, 0.01f);
    }

    // Wheel speed for an engine speed in a gear: rpm × 2π / 60 / ratio.
    private static float WheelSpeed(float rpm, float gearRatio) => rpm * 2f * MathF.PI / 60f / (gearRatio * 3.23f);

    /// <summary>
    /// Throttle moves the shift points up: at 5000 rpm gear 2 goes up only with the throttle
    /// closed, and at 3000 rpm gear 4 drops to 3 under full throttle. The top gear stays at 7000
    /// rpm, and low revs do not take first gear down into neutral. At rest a negative input changes
    /// between first and reverse, stepping over neutral both ways.
    /// </summary>
    [Theory]
    [InlineData(2, 5000f, 0f, 3)]
    [InlineData(2, 5000f, 1f, 2)]
    [InlineData(6, 7000f, 1f, 6)]
    [InlineData(3, 1000f, 0f, 2)]
    [InlineData(2, 1000f, 0f, 2)]
    [InlineData(4, 3000f, 1f, 3)]
    [InlineData(2, 0f, -0.1f, 0)]
    [InlineData(0, 0f, -0.1f, 2)]
    public void The_automatic_gearbox_shifts_on_the_revs_and_the_brake_at_rest_selects_reverse(int gear, float rpm, float throttleInput, int expected)
    {
        var drivetrain = Gearbox();
        drivetrain.gear = gear;
        drivetrain.throttleInput = throttleInput;
        // The wheels are given the speed that matches the wanted revs in this gear: 5000 rpm in
        // gear 2 is 523.6 / 8.592 ≈ 60.9 rad/s.
        var speed = rpm == 0f ? 0f : WheelSpeed(rpm, drivetrain.gearRatios[gear]);
        foreach (var w in drivetrain.poweredWheels)
        {
            w.angularVelocity = speed;
        }
        drivetrain.Step(0.02f);
        Assert.Equal(expected, drivetrain.gear);
    }

    [Fact]
    public void Manual_shifts_stop_at_reverse_and_at_the_last_gear()
    {
        // With seven ratios the valid indices are 0 to 6, so a shift at either end must leave the
        // gear as it is.
        var drivetrain = Gearbox();
        drivetrain.gear = 6;
        drivetrain.ShiftUp();
        Assert.Equal(6, drivetrain.gear);
        drivetrain.gear = 0;
        drivetrain.ShiftDown();
        Assert.Equal(0, drivetrain.gear);
    }

    /// <summary>
    /// The sign of the slip only flips the sign of the force, and no load gives no force. More load
    /// does not mean more force at the same slip: at 0.1, 3000 gives slightly more than 4000.
    /// </summary>
    [Theory]
    [InlineData(4000f, 0.01f, 230.165f)]
    [InlineData(4000f, 0.05f, 1275.35f)]
    [InlineData(4000f, 0.1f, 2956.13f)]
    [InlineData(4000f, -0.05f, -1275.35f)]
    [InlineData(3000f, 0.1f, 2980.31f)]
    [InlineData(4000f, 0.5f, 5373.53f)]
    [InlineData(0f, 0.1f, 0f)]
    public void The_longitudinal_tyre_force_follows_the_magic_formula(float load, float slip, float force)
    {
        var wheel = new GameObject("Wheel").AddComponent<Wheel>();
        Assert.Equal(force, wheel.CalcLongitudinalForce(load, slip), 0.05f);
    }

    [Theory]
    [InlineData(4000f, 0.02f, 3500.99f)]
    [InlineData(4000f, 0.1f, 5669.95f)]
    [InlineData(3000f, -0.05f, -4120.23f)]
    [InlineData(0f, 0.1f, 0f)]
    public void The_lateral_tyre_force_follows_the_magic_formula(float load, float angle, float force)
    {
        var wheel = new GameObject("Wheel").AddComponent<Wheel>();
        Assert.Equal(force, wheel.CalcLateralForce(load, angle), 0.05f);
    }

    [Fact]
    public void The_slip_maxima_search_ends_on_the_top_of_the_curve_and_is_bounded()
    {
        var wheel = new GameObject("Wheel").AddComponent<Wheel>();
        wheel.InitSlipMaxima();
        Assert.InRange(wheel.maxSlip, 0.01f, Wheel.SlipSearchLimit);
        Assert.InRange(wheel.maxAngle, 0.01f, Wheel.SlipSearchLimit);
        var top = wheel.CalcLongitudinalForce(Wheel.ReferenceLoad, wheel.maxSlip);
        // The neighbours 0.001 to either side must not be higher, which shows that the result is a
        // peak; a flat top is accepted.
        Assert.True(top >= wheel.CalcLongitudinalForce(Wheel.ReferenceLoad, wheel.maxSlip - 0.001f));
        Assert.False(wheel.CalcLongitudinalForce(Wheel.ReferenceLoad, wheel.maxSlip + 0.001f) > top);

        // A curve that never turns stops at the limit; one that starts at zero gives a zero maximum.
        Assert.Equal(Wheel.SlipSearchLimit, Wheel.SearchMaximum(x => x), 0.001f);
        Assert.Equal(0f, Wheel.SearchMaximum(_ => 0f));
        // Comparisons with NaN are false, so the search must end at zero here and not run on or
        // return NaN.
        Assert.Equal(0f, Wheel.SearchMaximum(_ => float.NaN));
    }

    [Fact]
    public void A_zero_maximum_and_a_zero_load_give_finite_forces()
    {
        var wheel = new GameObject("Wheel").AddComponent<Wheel>();
        wheel.groundNormal = Vector3.UnitY;
        wheel.maxSlip = 0f;
        wheel.maxAngle = 0f;
        // Slip and angle are measured as fractions of their maxima, so a maximum of zero would
        // mean a division by zero; the result has to be no force at all.
        Assert.Equal(Vector3.Zero, wheel.CombinedForce(4000f, 0.3f, 0.2f));
        wheel.InitSlipMaxima();
        var force = wheel.CombinedForce(0f, 0.3f, 0.2f);
        Assert.True(float.IsFinite(force.X) && float.IsFinite(force.Z));
    }

    [Fact]
    public void The_combined_force_splits_the_unit_force_by_slip_and_angle()
    {
        var wheel = new GameObject("Wheel").AddComponent<Wheel>();
        wheel.groundNormal = Vector3.UnitY;
        wheel.InitSlipMaxima();
        // Slip and angle are scaled by their own maxima so that they can be combined: p is the
        // length of the pair (uS, uA), and uS / p and uA / p are the shares of a unit vector that
        // split the force between Z and X.
        var uS = 0.05f / wheel.maxSlip;
        var uA = 0.02f / wheel.maxAngle;
        var p = MathF.Sqrt(uS * uS + uA * uA);
        var force = wheel.CombinedForce(4000f, 0.05f, 0.02f);
        Assert.Equal(uA / p * wheel.CalcLongitudinalForce(4000f, wheel.maxAngle * p), force.X, 0.01f);
        Assert.Equal(uS / p * wheel.CalcLongitudinalForce(4000f, wheel.maxSlip * p), force.Z, 0.01f);
        Assert.Equal(0f, force.Y);

        // Locked and sliding backwards (slip below −0.8) the force opposes the travel.
        wheel.localVelo = new Vector3(0f, 0f, 8f);
        var sliding = wheel.CombinedForce(4000f, -0.9f, 0f);
        Assert.True(sliding.Z < 0f);
        Assert.Equal(0f, sliding.X, 1e-3f);
    }

    /// <summary>
    /// The difference in speed is divided by the road speed, and the slow rows fit a divisor not
    /// taken below 4: (13.6 − 10) / 10 = 0.36, (3.4 − 2) / 4 = 0.35 and (0 + 3) / 4 = 0.75. A road
    /// speed of exactly zero gives 0 even with the wheel turning.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.34f, 10f, 0.36f)]
    [InlineData(10f, 0.34f, 2f, 0.35f)]
    [InlineData(0f, 0.34f, -3f, 0.75f)]
    [InlineData(5f, 0.34f, 0f, 0f)]
    [InlineData(29.4118f, 0.34f, 10f, 0f)]
    public void The_slip_ratio_compares_the_tyre_surface_with_the_road(float omega, float radius, float road, float ratio) =>
        Assert.Equal(ratio, Wheel.SlipRatio(omega, radius, road), 1e-3f);

    /// <summary>
    /// Angles are in radians and opposite in sign to the sideways speed. At (1, 0, 1) the direction
    /// is π/4 off but only half of that, 0.3927, is returned; at 3 m/s straight sideways the full
    /// π/2 comes through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, -0.392699f)]
    [InlineData(3f, 0f, 0f, -1.570796f)]
    [InlineData(-0.5f, 0f, 4f, 0.124355f)]
    public void The_slip_angle_fades_in_with_speed(float x, float y, float z, float angle) =>
        Assert.Equal(angle, Wheel.SlipAngle(new Vector3(x, y, z)), 1e-4f);

    [Fact]
    public void The_suspension_pushes_with_the_spring_and_against_the_compression_speed()
    {
        var wheel = new GameObject("Wheel").AddComponent<Wheel>();
        // Twice the share of the weight: 1200 × 0.25 × 9.81 × 2 = 5886, so a wheel carries its
        // quarter of the car at half compression.
        wheel.fullCompressionSpringForce = Wheel.SpringForceAtFullCompression(1200f, 0.25f, -9.81f);
        Assert.Equal(5886f, wheel.fullCompressionSpringForce, 0.01f);
        wheel.up = Vector3.UnitY;
        wheel.groundNormal = Vector3.UnitY;
        wheel.compression = 0.5f;
        wheel.localVelo = new Vector3(0f, -0.1f, 0f);
        wheel.suspensionForceInput = 100f;
        var force = wheel.SuspensionForce();
        Assert.Equal(2943f, wheel.normalForce, 0.01f);
        // Spring 5886 × 0.5 = 2943, damping 500 for sinking at 0.1 m/s, and the extra 100 handed
        // in from outside. The normal force above holds the spring's part alone.
        Assert.Equal(2943f + 500f + 100f, force.Y, 0.01f);
    }

    [Fact]
    public void A_wheel_off_the_ground_keeps_turning_with_its_drive_and_slows_by_friction_without_marks()
    {
        UseRepositoryData();
        var skid = new GameObject("Skidmarks");
        skid.AddComponent<MeshFilter>();
        var marks = skid.AddComponent<Skidmarks>();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 50f, 0f);
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(car.Transform, false);
        var w = wheel.AddComponent<Wheel>();
        Runtime.Step(1);
        w.driveTorque = 220f;
        // Cleared after the runtime's own step, so that the manual step below starts from a known
        // speed.
        w.angularVelocity = 0f;
        w.Step(0.02f);
        // (220 − 10) × 0.02 / 2.2
        Assert.Equal(1.909f, w.angularVelocity, 0.001f);
        w.driveTorque = 0f;
        w.Step(0.02f);
        Assert.Equal(1.909f - 10f * 0.02f / 2.2f, w.angularVelocity, 0.001f);
        Assert.Equal(0f, w.compression);
        Assert.Equal(0f, w.slipRatio);
        Assert.Equal(-1, w.lastSkid);
        Assert.Equal(0, marks.numMarks);
    }

    /// <summary>
    /// The size is set after the component is added but before the first mark, so the ring must
    /// still follow it at that point.
    /// </summary>
    private static Skidmarks Ring(int size)
    {
        var go = new GameObject("Skidmarks");
        go.AddComponent<MeshFilter>();
        var marks = go.AddComponent<Skidmarks>();
        marks.maxMarks = size;
        return marks;
    }

    [Fact]
    public void Skid_marks_join_into_quads_and_a_full_ring_overwrites_the_oldest()
    {
        var go = new GameObject("Skidmarks");
        var filter = go.AddComponent<MeshFilter>();
        var marks = go.AddComponent<Skidmarks>();
        Assert.Equal(1024, marks.skidmarks.Length);
        // A negative intensity adds nothing and returns −1. The same −1 passed as the last
        // argument means that there is no section to join to.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));

        var last = -1;
        for (var i = 0; i < 1024; i++)
        {
            // Feeding the returned index back in joins a section to the one before: 1024 sections
            // make 1023 quads, as the first has no predecessor. The intensity of 2 is stored as 1.
            last = marks.AddSkidMark(new Vector3(0f, 0f, i * 0.2f), Vector3.UnitY, 2f, last);
        }
        Assert.Equal(1023, marks.CountQuads());
        Assert.Equal(1f, marks.skidmarks[5].intensity);
        var section = marks.skidmarks[1];
        // Left is −x for a trail heading along +z.
        Near(new Vector3(-0.1375f, 0.02f, 0.2f), section.posl, 1e-4f);
        Near(new Vector3(0.1375f, 0.02f, 0.2f), section.posr, 1e-4f);
        // The trail's first section takes the width from its successor.
        Near(new Vector3(-0.1375f, 0.02f, 0.2f), marks.skidmarks[0].posl, 1e-4f);

        // The 1025th overwrites the first: the quad that joined the first to the second goes.
        Assert.Equal(0, marks.AddSkidMark(new Vector3(5f, 0f, 0f), Vector3.UnitY, 0.5f, -1));
        Assert.Equal(1022, marks.CountQuads());

        marks.Rebuild();
        var mesh = filter.Mesh!;
        // Quads do not share vertices, so the count is four for each. The mesh is read only after
        // Rebuild, which turns the stored sections into geometry.
        Assert.Equal(1022 * 4, mesh.VertexCount);
        Assert.Equal([0, 2, 1, 2, 3, 1], mesh.Triangles[..6]);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), mesh.Colors[0]);
    }

    [Fact]
    public void Skid_marks_keep_drawing_after_the_ring_has_gone_round_many_times()
    {
        var marks = Ring(8);
        var last = -1;
        for (var i = 0; i < 100; i++)
        {
            last = marks.AddSkidMark(new Vector3(i, 0f, 0f), Vector3.UnitY, 0.5f, last);
        }
        // Only the last eight sections are left, and the oldest of them has lost its predecessor,
        // so seven joins remain.
        Assert.Equal(7, marks.CountQuads());
    }

    /// <summary>
    /// Grip falls only when steering and slip angle have opposite signs, by a tenth per unit of yaw
    /// rate in either direction: 0.8 × (1 − 0.1 × 0.5) = 0.76. At a yaw rate of 20 the factor would
    /// be −1 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 1f, 1f)]
    [InlineData(0.3f, -0.5f, 0.5f, 1f, 0.95f)]
    [InlineData(0.3f, -0.5f, -0.5f, 0.8f, 0.76f)]
    [InlineData(-0.3f, 0.5f, 20f, 1f, 0f)]
    [InlineData(0.3f, 0.5f, 20f, 1f, 1f)]
    public void Counter_steering_front_wheels_lose_grip_with_the_yaw_rate(float steering, float angle, float yaw, float grip, float expected)
    {
        var helper = new GameObject("Car").AddComponent<TractionHelper>();
        helper.oldGrip = grip;
        Assert.Equal(expected, helper.GripFor(steering, angle, yaw), 1e-4f);
    }

    [Fact]
    public void Drag_grows_with_the_square_of_the_speed_on_each_axis()
    {
        // The first argument holds the coefficients and the second the velocity; an axis gives −2
        // × c × v × |v|. Along z that is −2 × 0.5 × 10 × 10 = −100, and along x the motion is
        // negative, so the force is +6.
        var drag = AerodynamicResistance.Drag(new Vector3(3f, 4f, 0.5f), new Vector3(-1f, 0.5f, 10f));
        Near(new Vector3(6f, -2f, -100f), drag, 1e-4f);
    }

    [Fact]
    public void The_anti_roll_bar_pushes_the_more_compressed_wheel_up_and_the_other_down()
    {
        var w1 = new GameObject("L").AddComponent<Wheel>();
        var w2 = new GameObject("R").AddComponent<Wheel>();
        var bar = new GameObject("Bar").AddComponent<AntiRollBar>();
        bar.wheel1 = w1;
        bar.wheel2 = w2;
        // Held still: with their own step they would find no ground here.
        w1.Enabled = false;
        w2.Enabled = false;
        w1.compression = 0.7f;
        w2.compression = 0.4f;
        Runtime.StepSeconds(0.1f);
        // The difference in compression, 0.3, times 10000 gives 3000. It is still 3000 after 0.1 s
        // of steps, so the bar sets the value and does not add to it.
        Assert.Equal(3000f, w1.suspensionForceInput, 0.01f);
        Assert.Equal(-3000f, w2.suspensionForceInput, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.948752f)]
    [InlineData(-2f, -2.265534f)]
    public void The_optimal_steering_turns_into_a_drift(float sideways, float expected)
    {
        var velocity = new Vector3(sideways, 0f, 1f) * 5f;
        // The angle from the car's heading to its velocity, as a fraction of the lock: atan 0.5 =
        // 26.57°, divided by 28 is 0.9488. The result is not limited to ±1, as the −2 row shows.
        Assert.Equal(expected, CarControllerAlt.OptimalSteering(velocity, Vector3.UnitZ, 28f), 1e-4f);
        // Below 1 m/s, and without a steering lock, there is nothing to correct.
        Assert.Equal(0f, CarControllerAlt.OptimalSteering(velocity * 0.05f, Vector3.UnitZ, 28f));
        Assert.Equal(0f, CarControllerAlt.OptimalSteering(velocity, Vector3.UnitZ, 0f));
    }

    [Fact]
    public void Steering_follows_the_key_at_the_speed_dependent_rate_and_returns_faster_toward_the_drift_angle()
    {
        // The arguments are the key, the current steering, the optimal steering, the speed and the
        // time step. The time to full lock grows by 0.1 s per m/s, from 1.2 s at rest to 2.2 s at
        // 10 m/s.
        var controller = new GameObject("Car").AddComponent<CarControllerAlt>();
        // At rest full lock takes 1.2 s.
        Assert.Equal(0.5f, controller.SteerToward(1f, 0f, 0f, 0f, 0.6f), 1e-5f);
        Assert.Equal(1f, controller.SteerToward(1f, 0.9f, 0f, 0f, 0.6f), 1e-5f);
        // At 10 m/s it takes 2.2 s.
        Assert.Equal(0.1f, controller.SteerToward(1f, 0f, 0f, 10f, 0.22f), 1e-5f);
        // Centring from the right at rest: 0.6 s, sped up by how far it is past the optimal angle.
        Assert.Equal(0.5f - 0.1f / 0.6f * (1f + 0.5f * 4f), controller.SteerToward(0f, 0.5f, 0f, 0f, 0.1f), 1e-5f);
        // Here the step would be 0.1 / 0.6 × 1.2 = 0.2, more than the 0.05 left, so the steering
        // must stop at the centre and not swing to the other side.
        Assert.Equal(0f, controller.SteerToward(0f, 0.05f, 0f, 0f, 0.1f));
    }

    [Fact]
    public void A_car_without_a_steering_angle_or_a_powered_wheel_says_so_once_by_name()
    {
        UseRepositoryData();
        var car = new GameObject("Broken Car");
        car.AddComponent<Rigidbody>();
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(car.Transform, false);
        var w = wheel.AddComponent<Wheel>();
        w.maxSteeringAngle = 0f;
        var drivetrain = car.AddComponent<Drivetrain>();
        drivetrain.gearRatios = [-2f, 0f, 2f];
        var controller = car.AddComponent<CarControllerAlt>();
        controller.wheels = [w];
        controller.canControl = true;
        InputFeed.SetKey(KeyCode.D, true);
        InputFeed.SetKey(KeyCode.W, true);
        // Twenty frames with both keys held would repeat a message logged per frame, so exactly
        // two errors show that each problem is reported once.
        Runtime.Step(20);
        var errors = Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("'Broken Car'", e));
        Assert.Contains(errors, e => e.Contains("steering angle"));
        Assert.Contains(errors, e => e.Contains("powered wheel"));
        Assert.True(float.IsFinite(controller.steering) && controller.steering > 0f);
        Assert.Equal(0f, drivetrain.rpm);
    }

    [Fact]
    public void Engine_pitch_follows_the_revs_and_the_volumes_the_throttle_and_the_slide()
    {
        Assert.Equal(0.5f, SoundController.EnginePitch(0f, 6400f), 1e-5f);
        Assert.Equal(1.8f, SoundController.EnginePitch(6400f, 6400f), 1e-5f);
        Assert.Equal(0.4f, SoundController.EngineVolume(0f), 1e-5f);
        Assert.Equal(1f, SoundController.EngineVolume(1f), 1e-5f);
        Assert.Equal(0f, SoundController.SkidVolume(2f), 1e-5f);
        // The sign of the slide does not matter, and the volume stays within 0 to 1.
        Assert.Equal(0.5f, SoundController.SkidVolume(-5f), 1e-5f);
        Assert.Equal(1f, SoundController.SkidVolume(20f), 1e-5f);
    }

    [Fact]
    public void The_hover_lift_is_full_at_the_ground_and_none_at_the_levitation_height()
    {
        var archimedes = new Vector3(0f, 1000f, 0f);
        Near(new Vector3(0f, 1000f, 0f), CarPhysics.HoverForce(0f, 2f, archimedes, 100f, Vector3.Zero), 1e-3f);
        Near(new Vector3(0f, 500f, 0f), CarPhysics.HoverForce(1.5f, 2f, archimedes, 100f, Vector3.Zero), 1e-3f);
        // The lift at 1.5 is half, not the quarter that a straight ramp from 0 to 2 would give.
        // The damping of −100 per m/s is not scaled with it, and above the levitation height both
        // are gone.
        Near(new Vector3(-100f, 500f, 0f), CarPhysics.HoverForce(1.5f, 2f, archimedes, 100f, Vector3.UnitX), 1e-3f);
        Assert.Equal(Vector3.Zero, CarPhysics.HoverForce(2.5f, 2f, archimedes, 100f, Vector3.UnitX));
    }
}
