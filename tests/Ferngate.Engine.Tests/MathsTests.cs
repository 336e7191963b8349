/*
 * Fixes the conventions and edge cases of the maths helpers: Quat for rotations, Mathf for
 * scalars, and Vec3 and Vec2 for vectors. The world is left-handed with Right, Up and Forward
 * along +X, +Y and +Z, and Euler angles are in degrees. The tests need no engine state; they call
 * the helpers directly and compare through Near, SameRotation and Unit, which allow for float
 * rounding, or through Assert.Equal where the result must be exact.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

public class MathsTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. A NaN fails as
    /// well, because any comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two rotations and not their components, since q and -q are
    /// the same rotation. Rebuilding from wrapped angles can flip the sign: Euler(-10, -20, -30)
    /// and Euler(350, 340, 330) are such a pair.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Quat.Angle(expected, actual) < degrees, $"expected {expected}, got {actual}");

    private static void Unit(Quaternion q) => Near(1f, q.Length());

    // ---- World conventions ----

    public static TheoryData<Vector3, Vector3, Vector3> QuarterTurns => new()
    {
        { Vec3.Up, Vec3.Forward, Vec3.Right },
        { Vec3.Right, Vec3.Forward, Vec3.Down },
        { Vec3.Forward, Vec3.Right, Vec3.Up },
    };

    [Theory]
    [MemberData(nameof(QuarterTurns))]
    public void Positive_quarter_turns_follow_the_world_conventions(Vector3 axis, Vector3 input, Vector3 expected)
    {
        // The platform's own quaternion and the Quat helpers must agree, because code may mix the
        // two.
        Near(expected, Vector3.Transform(input, Quaternion.CreateFromAxisAngle(axis, MathF.PI / 2f)));
        Near(expected, Quat.Mul(Quat.AngleAxis(90f, axis), input));
    }

    [Fact]
    public void Euler_turns_z_then_x_then_y()
    {
        // Each case gives a different answer under any other order.
        Near(Vec3.Up, Quat.Mul(Quat.Euler(0f, 90f, 90f), Vec3.Right));
        // The x turn takes Forward to Down, which the y turn leaves alone. With y first, Forward
        // would become Right and stay there.
        Near(Vec3.Down, Quat.Mul(Quat.Euler(90f, 90f, 0f), Vec3.Forward));
        Near(Vec3.Right, Quat.Forward(Quat.Euler(0f, 90f, 0f)));
        Near(Vec3.Back, Quat.Right(Quat.Euler(0f, 90f, 0f)));
        Near(Vec3.Left, Quat.Up(Quat.Euler(0f, 0f, 90f)));
    }

    [Fact]
    public void Cross_and_signed_angle_match_the_left_handed_space()
    {
        // Swapping the operands flips the sign, as the next line shows, so the order of arguments
        // matters to callers.
        Near(Vec3.Right, Vec3.Cross(Vec3.Up, Vec3.Forward));
        Near(Vec3.Left, Vec3.Cross(Vec3.Forward, Vec3.Up));
        Near(Vec3.Forward, Vec3.Cross(Vec3.Right, Vec3.Up));
        Near(90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Right, Vec3.Up));
        Near(-90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Left, Vec3.Up));
        // The sign follows the axis passed in: a positive turn about Right takes Forward to Down.
        Near(90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Down, Vec3.Right));
    }

    // ---- Euler angles ----

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, -0.000001f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(45f, 400f, 0f, 45f, 40f, 0f)]
    [InlineData(89f, 179f, -179f, 89f, 179f, 181f)]
    [InlineData(-89.5f, 0f, 359.9f, 270.5f, 0f, 359.9f)]
    [InlineData(100f, 0f, 0f, 80f, 180f, 180f)]
    [InlineData(270f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f)]
    public void ToEuler_gives_angles_in_0_to_360_that_round_trip(float x, float y, float z, float ex, float ey,
        float ez)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);

        // The upper bound is the delicate one. Adding 360 to -0.000001 rounds to exactly 360 in a
        // float, so a tiny negative angle has to come out as 0.
        foreach (var angle in new[] { e.X, e.Y, e.Z })
        {
            Assert.True(angle >= 0f && angle < 360f, $"{angle} out of [0, 360)");
        }
        // Compared as a turn, so that 359.999 and 0 count as close. The expected values show the
        // chosen form: x of 100 is folded to 80 with y and z at 180. At x of 90 only the
        // difference of y and z matters, so 30 and 20 become 10 and 0; at -90 it is their sum, 50
        // and 0.
        Near(0f, Mathf.DeltaAngle(ex, e.X), 0.01f);
        Near(0f, Mathf.DeltaAngle(ey, e.Y), 0.01f);
        Near(0f, Mathf.DeltaAngle(ez, e.Z), 0.01f);
        SameRotation(q, Quat.Euler(e));
    }

    [Fact]
    public void ToEuler_round_trips_a_sweep_of_rotations()
    {
        // Steps of 15 land on x of -90 and 90, where y and z turn about the same line and cannot
        // be told apart. Only the rotation is compared, since the angles may legitimately differ
        // from the input.
        for (var x = -180f; x <= 180f; x += 15f)
        {
            for (var y = -170f; y <= 190f; y += 40f)
            {
                for (var z = -175f; z <= 185f; z += 45f)
                {
                    var q = Quat.Euler(x, y, z);
                    SameRotation(q, Quat.Euler(Quat.ToEuler(q)), 0.02f);
                }
            }
        }
    }

    // ---- LookRotation and FromToRotation ----

    public static TheoryData<Vector3> LookDirections => new()
    {
        Vec3.Right,
        Vec3.Back,
        new Vector3(1f, 2f, 3f),
        new Vector3(-1f, -5f, 0.2f),
        new Vector3(0.001f, 1f, 0f),
    };

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void LookRotation_points_forward_and_keeps_right_level(Vector3 direction)
    {
        var q = Quat.LookRotation(direction);

        Unit(q);
        Near(Vector3.Normalize(direction), Quat.Forward(q));
        // Forward alone leaves the roll open. A level right vector with up in the upper half fixes
        // it, even for the direction that is nearly straight up.
        Near(0f, Quat.Right(q).Y);
        Assert.True(Quat.Up(q).Y > 0f);
    }

    [Fact]
    public void LookRotation_edge_cases_stay_valid()
    {
        // A zero direction gives no heading, so the result is exactly the identity and not NaN.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        SameRotation(Quat.Euler(0f, 90f, 0f), Quat.LookRotation(Vec3.Right));
        SameRotation(Quat.Euler(0f, 180f, 0f), Quat.LookRotation(Vec3.Back));
        // This up is perpendicular to forward, so it can be met exactly.
        Near(Vec3.Right, Quat.Up(Quat.LookRotation(Vec3.Forward, Vec3.Right)));

        // Forward along up, and a zero up, leave up unusable; forward must still be exact.
        foreach (var (forward, up) in new[] { (Vec3.Up, Vec3.Up), (Vec3.Down, Vec3.Up), (Vec3.Right, Vector3.Zero) })
        {
            var q = Quat.LookRotation(forward, up);
            Unit(q);
            Near(forward, Quat.Forward(q));
        }
    }

    public static TheoryData<Vector3, Vector3> FromToPairs => new()
    {
        { Vec3.Forward, Vec3.Right },
        { Vec3.Forward, Vec3.Back },
        { Vec3.Up, Vec3.Down },
        { Vec3.Right, Vec3.Left },
        { Vec3.Right * 3f, Vec3.Right * 0.5f },
        { new Vector3(1f, 2f, 3f), new Vector3(-1f, -2f, -3f) },
        { new Vector3(1f, 2f, 3f), new Vector3(3f, -1f, 2f) },
    };

    [Theory]
    [MemberData(nameof(FromToPairs))]
    public void FromToRotation_takes_from_onto_to_by_the_shortest_turn(Vector3 from, Vector3 to)
    {
        var q = Quat.FromToRotation(from, to);

        Unit(q);
        // The inputs need not be unit length; only their directions count. The opposite pairs are
        // the hard ones, as their cross product is zero and gives no axis to turn about.
        Near(Vector3.Normalize(to), Quat.Mul(q, Vector3.Normalize(from)));
        // Rules out extra twist: a rotation can carry from onto to and still turn further than the
        // angle between them.
        Near(Vec3.Angle(from, to), Quat.Angle(Quat.Identity, q), 0.01f);
    }

    [Fact]
    public void FromToRotation_of_a_zero_vector_is_identity() =>
        Assert.Equal(Quaternion.Identity, Quat.FromToRotation(Vector3.Zero, Vec3.Up));

    // ---- Quaternion interpolation ----

    [Fact]
    public void Quaternion_interpolation_takes_the_short_arc_and_stops_on_target()
    {
        var target = Quat.Euler(0f, 90f, 0f);

        Near(30f, Quat.Angle(Quat.Identity, Quat.RotateTowards(Quat.Identity, target, 30f)), 0.01f);
        // The limit of 200 degrees exceeds the 90 that remain, so the turn stops at the target.
        SameRotation(target, Quat.RotateTowards(Quat.Identity, target, 200f));
        SameRotation(target, Quat.Slerp(Quat.Identity, target, 2f));
        // The negated target is the same rotation, so halfway is still 45 degrees. Without
        // choosing the nearer sign, the path would go the long way, 270 degrees, and give 135.
        Near(45f, Quat.Angle(Quat.Identity, Quat.Slerp(Quat.Identity, -target, 0.5f)), 0.01f);
        // Going past the end is allowed here: 1.5 times 90 is 135.
        Near(135f, Quat.Angle(Quat.Identity, Quat.SlerpUnclamped(Quat.Identity, target, 1.5f)), 0.01f);
        Near(45f, Quat.Angle(Quat.Identity, Quat.Lerp(Quat.Identity, -target, 0.5f)), 0.01f);
        SameRotation(Quat.Identity, target * Quat.Inverse(target));
    }

    // ---- Scalar helpers ----

    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 0f, -90f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 30f, 30f)]
    [InlineData(45f, 45f, 0f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected) =>
        Near(expected, Mathf.DeltaAngle(current, target));

    [Fact]
    public void Angle_helpers_go_the_short_way_round()
    {
        // The turn from 350 to 10 is +20, so halfway is 360. The result is not wrapped back to 0.
        Near(360f, Mathf.LerpAngle(350f, 10f, 0.5f));
        Near(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f));
        // The step of 30 is more than the 20 left, so the target itself is returned, as 10 and not
        // 370.
        Near(10f, Mathf.MoveTowardsAngle(350f, 10f, 30f));
        Near(359f, Mathf.Repeat(-1f, 360f));
        Near(0f, Mathf.Repeat(720f, 360f));
        // Adding 360 to such a small negative value rounds to 360, which lies outside the
        // half-open range.
        Assert.True(Mathf.Repeat(-1e-7f, 360f) is >= 0f and < 360f);
        // Runs up to 2 and back down: 3 is 1 past the top, so it returns 1.
        Near(1f, Mathf.PingPong(3f, 2f));
    }

    /// <summary>
    /// An exact half goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. Adding 0.5 and
    /// truncating would not pass these cases.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.4999f, 1)]
    [InlineData(-1.6f, -2)]
    public void RoundToInt_rounds_halves_to_even(float value, int expected) =>
        Assert.Equal(expected, Mathf.RoundToInt(value));

    [Fact]
    public void Scalar_helpers_clamp_where_documented()
    {
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.1f));
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        // Equal ends would divide zero width; the result is defined as 0.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 3f));
        Assert.Equal(1f, Mathf.InverseLerp(0f, 4f, 8f));
        Assert.Equal(10f, Mathf.MoveTowards(9f, 10f, 5f));
        Assert.Equal(3, Mathf.Clamp(7, 0, 3));
        Assert.Equal(5f, Mathf.SmoothStep(0f, 10f, 0.5f));
        Assert.Equal(-3f, Mathf.Min(4f, -3f, 2f));
        Assert.Equal(9, Mathf.Max(1, 9, 2));
        // Rounds towards negative infinity, where a plain cast to int would give -1.
        Assert.Equal(-2, Mathf.FloorToInt(-1.5f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
    }

    // ---- SmoothDamp ----

    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f, 0f)]
    [InlineData(10f, -5f, 0.3f, 1f / 60f, 0f)]
    [InlineData(0f, 10f, 0.1f, 1f, 0f)]
    [InlineData(0f, 10f, 0f, 1f / 30f, 0f)]
    [InlineData(0f, 1f, 0.3f, 1f / 60f, 200f)]
    [InlineData(0f, -1f, 0.5f, 0.1f, -50f)]
    public void SmoothDamp_converges_without_overshoot(float from, float to, float smoothTime, float deltaTime,
        float velocity)
    {
        var value = from;
        var direction = MathF.Sign(to - from);
        // Covers five simulated seconds whatever the step: about 300 steps at 1/60 s, but only 5
        // at 1 s. The velocity is passed by reference and carries over from step to step.
        for (var step = 0; step * deltaTime < 5f; step++)
        {
            var next = Mathf.SmoothDamp(value, to, ref velocity, smoothTime, Mathf.Infinity, deltaTime);
            // Multiplying by the direction lets one check serve rising and falling cases: from 10
            // to -5 the direction is -1, so a falling value still gives a positive product.
            Assert.True((next - value) * direction >= 0f, $"moved backwards at step {step}");
            Assert.True((to - next) * direction >= 0f, $"overshot at step {step}: {next}");
            value = next;
        }
        Near(to, value, 1e-3f);
        Near(0f, velocity, 1e-2f);
    }

    [Fact]
    public void SmoothDamp_limits_speed_and_handles_angles_and_vectors()
    {
        float value = 0f, velocity = 0f;
        for (var step = 0; step < 60; step++)
        {
            value = Mathf.SmoothDamp(value, 100f, ref velocity, 0.3f, 2f, 1f / 60f);
        }
        // Sixty steps of 1/60 s at no more than 2 units per second cover about 2 units. The lower
        // bound makes sure the value moved at all.
        Assert.InRange(value, 0.5f, 2.05f);

        float angle = 350f, angleVelocity = 0f;
        for (var step = 0; step < 300; step++)
        {
            var next = Mathf.SmoothDampAngle(angle, 10f, ref angleVelocity, 0.2f, Mathf.Infinity, 1f / 60f);
            // The angle runs on through 360 towards 370, the equivalent of 10 nearest to 350, so
            // callers get a continuous value and not a jump to 0.
            Assert.True(next >= angle && next <= 370f);
            angle = next;
        }
        Near(370f, angle, 1e-2f);

        var target = new Vector3(3f, 0f, 4f);
        // Starting fast towards the target, the spring alone would sail past it.
        Vector3 position = Vector3.Zero, vectorVelocity = target * 20f;
        for (var step = 0; step < 300; step++)
        {
            position = Vec3.SmoothDamp(position, target, ref vectorVelocity, 0.2f, Mathf.Infinity, 1f / 60f);
            // The product turns negative once the position passes the plane through the target,
            // which is how overshoot shows in three dimensions.
            Assert.True(Vector3.Dot(target, target - position) >= 0f, "overshot");
        }
        Near(target, position, 1e-3f);

        // With no time passed the value must stay exactly 4, even with a velocity left over from
        // the first loop; dividing by the zero step would give NaN.
        Assert.Equal(4f, Mathf.SmoothDamp(4f, 9f, ref velocity, 0.3f, Mathf.Infinity, 0f));
    }

    // ---- Vectors ----

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 5f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0.001f, 0f, 1f, 0.0572958f)]
    public void Vector_angle_is_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz,
        float expected) =>
        Near(expected, Vec3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-4f);

    [Fact]
    public void Vector_turns_interpolate_direction_and_length()
    {
        var halfway = Vec3.Slerp(Vec3.Forward, Vec3.Right * 3f, 0.5f);
        // Length is interpolated apart from direction: halfway between 1 and 3 is 2. A straight
        // line between the ends would give about 1.58.
        Near(2f, halfway.Length());
        Near(45f, Vec3.Angle(Vec3.Forward, halfway));

        // Opposite vectors define no single plane to turn in, so only the length and the right
        // angle to the start are checked, not which side it passes.
        var opposite = Vec3.Slerp(Vec3.Forward, Vec3.Back, 0.5f);
        Near(1f, opposite.Length());
        Near(0f, Vec3.Dot(opposite, Vec3.Forward));

        // The angle limit is in radians here, unlike the degrees of Quat.RotateTowards, and the
        // last argument limits the change in length separately: 1 grows by 0.5 to 1.5.
        var turned = Vec3.RotateTowards(Vec3.Forward, Vec3.Right * 2f, MathF.PI / 4f, 0.5f);
        Near(1.5f, turned.Length());
        Near(45f, Vec3.Angle(Vec3.Forward, turned));
        Near(Vec3.Right * 2f, Vec3.RotateTowards(Vec3.Forward, Vec3.Right * 2f, 10f, 10f));
    }

    [Fact]
    public void Vector_helpers_handle_zero_and_limits()
    {
        // Too short to give a dependable direction, so the result is exactly zero.
        Assert.Equal(Vector3.Zero, Vec3.Normalized(new Vector3(1e-7f, 0f, 0f)));
        Near(Vec3.Up, Vec3.Normalized(new Vector3(0f, 3f, 0f)));
        Near(new Vector3(0f, 0f, 3f), Vec3.ClampMagnitude(new Vector3(0f, 0f, 10f), 3f));
        // The normal has length 2 on purpose: the projection has to divide by its squared length
        // and not assume a unit vector.
        Near(new Vector3(1f, 0f, 1f), Vec3.ProjectOnPlane(new Vector3(1f, 5f, 1f), Vec3.Up * 2f));
        Near(new Vector3(0f, 5f, 0f), Vec3.Project(new Vector3(1f, 5f, 1f), Vec3.Up * 2f));
        Assert.Equal(Vector3.Zero, Vec3.Project(Vec3.One, Vector3.Zero));
        Near(new Vector3(1f, 1f, 0f), Vec3.Reflect(new Vector3(1f, -1f, 0f), Vec3.Up));
        Near(new Vector3(0f, 0f, 2f), Vec3.MoveTowards(Vector3.Zero, Vec3.Forward * 10f, 2f));
        Near(Vec3.Forward, Vec3.MoveTowards(Vector3.Zero, Vec3.Forward, 2f));

        // The angle is unsigned, so a clockwise quarter turn also gives 90.
        Near(90f, Vec2.Angle(new Vector2(1f, 0f), new Vector2(0f, -1f)));
        Assert.Equal(0f, Vec2.Angle(Vector2.Zero, Vector2.UnitX));
        Assert.Equal(new Vector2(3f, 0f), Vec2.ClampMagnitude(new Vector2(9f, 0f), 3f));
        Assert.Equal(new Vector2(1f, 0f), Vec2.MoveTowards(Vector2.Zero, new Vector2(4f, 0f), 1f));
    }
}
