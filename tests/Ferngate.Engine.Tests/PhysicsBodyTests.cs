/*
 * Checks how rigid bodies move, collide and rest by building small scenes and comparing positions
 * and velocities with values worked out by hand. Scenes are made with the test kit's helpers,
 * advanced by steps of 0.02 s through Steps or Seconds, and then read through transforms, bodies
 * and ray casts. Forces and transform changes made between steps take effect in the next step, so
 * most tests set something up, step, and only then assert. Further tests cover shape reuse, the
 * layer collision matrix, sleeping and what a runtime reset clears.
 */
using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

public sealed class PhysicsBodyTests : EngineTest
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_the_ground()
    {
        Ground();
        var box = Box("Crate", new Vector3(0f, 3f, 0f), body: true);
        var rb = box.GetComponent<Rigidbody>()!;

        // Half a second of free fall covers about 1.2, so the crate should be near 1.8 by then.
        Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < 2.5f, "the box falls under gravity");
        Seconds(3f);

        // A unit box rests with its centre at 0.5. The range leaves more room below than above,
        // since a resting body may sink slightly into the ground.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(Quat.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Theory]
    [InlineData("mesh floor")]
    [InlineData("terrain")]
    [InlineData("hull body")]
    public void Bodies_rest_on_triangle_ground_and_mesh_bodies_collide_as_their_hull(string kind)
    {
        var cube = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i pick the sign of x, y and z: i = 5 is binary 101 and gives (0.5,
            // -0.5, 0.5).
            cube[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        }
        GameObject falling;
        if (kind == "hull body")
        {
            Ground();
            falling = new GameObject("Hull");
            falling.Transform.Position = new Vector3(0f, 3f, 0f);
            // Only the corners matter for a hull.
            falling.AddComponent<MeshCollider>().SetMesh(cube, []);
            falling.AddComponent<Rigidbody>();
        }
        else
        {
            var floor = new GameObject("Floor");
            if (kind == "terrain")
            {
                // The terrain extends from its own position rather than around it, so -10 with a
                // size of 20 centres it under the falling box.
                floor.Transform.Position = new Vector3(-10f, 0f, -10f);
                floor.AddComponent<TerrainCollider>().TerrainData = new HeightField(5, new Vector3(20f, 1f, 20f));
            }
            else
            {
                // Two triangles share the diagonal x = z, which runs beneath the crate, so it has
                // to rest level across the seam.
                floor.AddComponent<MeshCollider>().SetMesh(
                    [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)], [0, 3, 2, 0, 2, 1]);
            }
            falling = Box("Crate", new Vector3(0.3f, 3f, 0.2f), body: true);
        }

        Seconds(3f);
        Assert.InRange(falling.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(Quat.Angle(falling.Transform.Rotation, Quaternion.Identity) < 2f);
    }

    // A ball of mass 2 and radius 0.5 turns with inertia 0.4 × 2 × 0.25 = 0.2; one step is 0.02 s.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Each_force_mode_changes_velocity_as_computed_by_hand(ForceMode mode, float expectedSpeed, float expectedSpin)
    {
        var ball = Ball("Ball", Vector3.Zero, 0.5f, body: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // Raised well above the largest expected spin of 10, so that the cap does not cut the
        // result.
        rb.MaxAngularVelocity = 1000f;

        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Force and Impulse are divided by the inertia of 0.2, so a torque of 1 gives 1 × 0.02 /
        // 0.2 = 0.1 and 1 / 0.2 = 5. The other two modes ignore inertia and take 10, giving 10 ×
        // 0.02 = 0.2 and 10. The push of 10 is divided by the mass of 2 in the same way.
        rb.AddTorque(new Vector3(0f, 1f, 0f) * (mode is ForceMode.Force or ForceMode.Impulse ? 1f : 10f), mode);
        // A force is only stored until the next step, so the velocity must still be zero here.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Steps(1);

        Assert.Equal(new Vector3(expectedSpeed, 0f, 0f), rb.Velocity, new VectorTolerance(expectedSpeed * 1e-3f));
        Assert.Equal(new Vector3(0f, expectedSpin, 0f), rb.AngularVelocity, new VectorTolerance(expectedSpin * 1e-3f));
        // A second step without new forces must leave the speed as it was: a force acts for one
        // step and is then dropped.
        Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, expectedSpeed * 1e-3f);
    }

    [Fact]
    public void Relative_forces_follow_the_body_and_a_force_off_centre_also_turns_it()
    {
        var ball = Ball("Ball", Vector3.Zero, 0.5f, body: true);
        ball.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // Turned 90 degrees about y, the ball's forward is world +x, so this gives the x speed.
        // The impulse on the next line is in world space and gives the z speed; both add up within
        // one step.
        rb.AddRelativeForce(Vec3.Forward, ForceMode.VelocityChange);
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        Steps(1);

        Assert.Equal(1f, rb.Velocity.X, 1e-3f);
        Assert.Equal(1f, rb.Velocity.Z, 1e-3f);
        // The impulse acts 1 away from the centre, so its torque about y has size 1. The check
        // takes the absolute value and a low bound, which leaves room for damping and the spin
        // cap.
        Assert.True(Math.Abs(rb.AngularVelocity.Y) > 1f, $"spin {rb.AngularVelocity}");
    }

    [Fact]
    public void An_explosion_pushes_away_and_fades_with_distance()
    {
        var near = Ball("Near", new Vector3(2f, 0f, 0f), body: true).GetComponent<Rigidbody>()!;
        var far = Ball("Far", new Vector3(-6f, 0f, 0f), body: true).GetComponent<Rigidbody>()!;
        var outside = Ball("Outside", new Vector3(0f, 0f, 12f), body: true).GetComponent<Rigidbody>()!;
        foreach (var rb in new[] { near, far, outside })
        {
            rb.UseGravity = false;
            // The push falls off linearly to zero at the radius: 10 × (1 - 2/10) = 8 at distance
            // 2, 10 × (1 - 6/10) = 4 at distance 6, and nothing at 12. The upward modifier of 0
            // keeps the push straight away from the centre.
            rb.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.VelocityChange);
        }
        Steps(1);

        Assert.Equal(new Vector3(8f, 0f, 0f), near.Velocity, new VectorTolerance(1e-3f));
        Assert.Equal(new Vector3(-4f, 0f, 0f), far.Velocity, new VectorTolerance(1e-3f));
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void Frozen_axes_do_not_move()
    {
        var spinner = Ball("Spinner", Vector3.Zero, body: true).GetComponent<Rigidbody>()!;
        spinner.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        spinner.AddTorque(new Vector3(3f, 4f, 5f), ForceMode.VelocityChange);
        // Gravity is still on, so the frozen y axis has to resist both the push and the fall,
        // while x runs freely at 1 and covers about 1 in the second.
        spinner.AddForce(new Vector3(1f, 1f, 0f), ForceMode.VelocityChange);

        Seconds(1f);
        Assert.Equal(Vector3.Zero, spinner.AngularVelocity);
        Assert.Equal(Quaternion.Identity, spinner.Transform.Rotation);
        Assert.Equal(0f, spinner.Transform.Position.Y, 1e-4f);
        Assert.True(spinner.Transform.Position.X > 0.9f, "free axes still move");
    }

    [Fact]
    public void Spin_is_capped_and_drag_slows_a_body()
    {
        var rb = Ball("Ball", Vector3.Zero, body: true).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.MaxAngularVelocity = 10f;
        rb.AngularDrag = 0f;
        rb.Drag = 1f;
        // Asks for ten times the allowed spin, so the measured 10 can only come from the cap.
        rb.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        // After 50 steps the drag leaves 10 / 1.02^50, about 3.72.
        rb.Velocity = new Vector3(10f, 0f, 0f);

        Seconds(1f);
        Assert.Equal(10f, rb.AngularVelocity.Length(), 0.3f);
        // Each step keeps 1 / (1 + 0.02) of the speed: about e^-1 after a second.
        Assert.InRange(rb.Velocity.X, 3.5f, 3.8f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        Ground();
        var pusher = Box("Pusher", new Vector3(-2f, 0.5f, 0f), body: true);
        var rb = pusher.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), body: true);
        Seconds(0.2f);

        for (var i = 0; i < 100; i++)
        {
            // Moving the transform by 0.03 per step makes the kinematic body travel at 0.03 / 0.02
            // = 1.5, the velocity checked at the end.
            pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
            Steps(1);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 1e-3f);
        // The pusher stops at x = 1 and both boxes are 1 wide, so the crate must be at about 2 or
        // beyond.
        Assert.True(crate.Transform.Position.X > 1.8f, $"the crate was pushed to {crate.Transform.Position}");
        Assert.Equal(new Vector3(1.5f, 0f, 0f), rb.Velocity, new VectorTolerance(1e-3f));
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_teleports_it()
    {
        var ball = Ball("Ball", Vector3.Zero, body: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Steps(1);
        // On a dynamic body this is a jump, not a motion: the velocity of 1 is kept, nothing is
        // added for the 10 travelled, and the next step moves x by 0.02.
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        Steps(1);

        Assert.Equal(new Vector3(0.02f, 10f, 0f), ball.Transform.Position, new VectorTolerance(1e-3f));
        Assert.Equal(1f, rb.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Adding_a_body_to_a_static_collider_makes_it_fall_with_its_children()
    {
        var crate = Box("Crate", new Vector3(0f, 5f, 0f));
        var lid = new GameObject("Lid");
        lid.Transform.SetParent(crate.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var lidCollider = lid.AddComponent<BoxCollider>();
        lidCollider.Size = new Vector3(1f, 0.5f, 1f);
        Assert.Null(lidCollider.AttachedRigidbody);

        var rb = crate.AddComponent<Rigidbody>();
        // The link to the body must be there as soon as the component is added, before any step
        // has run.
        Assert.Same(rb, lidCollider.AttachedRigidbody);
        Assert.Same(rb, crate.GetComponent<Collider>()!.AttachedRigidbody);
        // The centre of mass lies between the two boxes, nearer the larger one.
        Assert.Equal(new Vector3(0f, 0.25f, 0f), rb.CenterOfMass, new VectorTolerance(1e-3f));

        Seconds(0.5f);
        Assert.True(crate.Transform.Position.Y < 4f);
        Assert.Equal(crate.Transform.Position.Y + 0.75f, lid.Transform.Position.Y, 1e-3f);
        // The collider hit is the child's, but the hit's transform is that of the body's object.
        // Code that needs the part struck has to read Collider.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), Vec3.Down, out var hit));
        Assert.Same(lidCollider, hit.Collider);
        Assert.Same(crate.Transform, hit.Transform);
    }

    [Fact]
    public void A_copy_keeps_the_centre_of_mass_and_inertia_scale_set_on_its_original()
    {
        var original = Box("Cart", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 4f), body: true);
        var rb = original.GetComponent<Rigidbody>()!;
        rb.CenterOfMass = new Vector3(0f, -0.4f, 0.3f);
        rb.InertiaScale = 3f;
        // The copy is made before any step has run, so the values have to come from the
        // component's settings and not from a simulated body.
        var copy = EngineObject.Instantiate(original, new Vector3(10f, 5f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        Steps(1);

        Assert.Equal(new Vector3(0f, -0.4f, 0.3f), copy.CenterOfMass, new VectorTolerance(1e-3f));
        Assert.Equal(3f, copy.InertiaScale);
        // Resetting drops the set value and computes the centre from the collider again, which for
        // a plain box is its own centre.
        copy.ResetCenterOfMass();
        Steps(1);
        Assert.Equal(Vector3.Zero, copy.CenterOfMass, new VectorTolerance(1e-3f));
    }

    [Fact]
    public void A_larger_inertia_scale_makes_the_same_torque_turn_the_body_less()
    {
        // Spins a fresh box by a fixed angular impulse and returns the speed reached. The boxes
        // stay in the same world, so scale × 10 also spaces them apart, at x = 10 and x = 15. The
        // first step runs before the torque, so the body already exists with its scale.
        float SpinAfterTorque(float scale)
        {
            var box = Box("Spinner " + scale, new Vector3(scale * 10f, 5f, 0f), new Vector3(2f, 1f, 4f), body: true);
            var rb = box.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.InertiaScale = scale;
            Seconds(0.02f);
            rb.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
            Seconds(0.02f);
            return rb.AngularVelocity.Y;
        }

        var plain = SpinAfterTorque(1f);
        var heavy = SpinAfterTorque(1.5f);
        Assert.True(plain > 0f);
        // Spin is impulse divided by inertia. For mass 1 the inertia about y is (4 + 16) / 12,
        // about 1.67, which gives 1.2 unscaled and 0.8 at a scale of 1.5.
        Assert.Equal(plain / 1.5f, heavy, plain * 0.01f);
    }

    [Fact]
    public void Materials_set_bounce_by_their_combine_rule_and_can_be_swapped_while_touching()
    {
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 2f, 0f), body: true);
        var collider = ball.GetComponent<Collider>()!;
        // Maximum takes the larger of the two bounce values, so the ground cannot damp the ball. A
        // fall of 1.5 returns about 0.81 × 1.5 = 1.2, putting the centre near 1.7.
        collider.SharedMaterial = new PhysicMaterial("Rubber") { Bounciness = 0.9f, BounceCombine = PhysicMaterialCombine.Maximum };

        var highest = 0f;
        var landed = false;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            // Stays true once set, so that the starting height of 2 is not taken for a bounce.
            landed |= ball.Transform.Position.Y < 0.6f;
            if (landed)
            {
                highest = Math.Max(highest, ball.Transform.Position.Y);
            }
        }
        Assert.True(highest > 1.2f, $"bounced to {highest}");

        // Averaged with the ground's 0 the bounce is much lower; sliding on ice it keeps its speed.
        collider.SharedMaterial = new PhysicMaterial("Ice") { DynamicFriction = 0f, Bounciness = 0.9f, FrictionCombine = PhysicMaterialCombine.Minimum };
        Seconds(3f);
        Assert.True(ball.Transform.Position.Y < 0.6f, "settled");
        var rb = ball.GetComponent<Rigidbody>()!;
        // Clears spin left over from the bouncing, so that any rolling seen later comes from
        // friction during the slide.
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = new Vector3(2f, 0f, 0f);
        Seconds(1f);
        Assert.True(rb.Velocity.X > 1.9f, $"slid at {rb.Velocity}");
        // Rolling at speed 2 with a radius of 0.5 would mean a spin of 4, so a spin below 0.5
        // shows that friction is gone.
        Assert.True(Math.Abs(rb.AngularVelocity.Z) < 0.5f, "no friction, no rolling");
    }

    [Fact]
    public void Ignored_layers_and_ignored_pairs_pass_through_each_other()
    {
        var ground = Ground();
        var ghost = Box("Ghost", new Vector3(-2f, 2f, 0f), body: true, layer: 8);
        var crate = Box("Crate", new Vector3(2f, 2f, 0f), body: true);
        Physics.IgnoreLayerCollision(8, 0);
        Physics.IgnoreCollision(crate.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        // Both checks name the two sides in the opposite order to the calls that set them:
        // ignoring a pair holds in both directions.
        Assert.True(Physics.GetIgnoreLayerCollision(0, 8));
        Assert.True(Physics.GetIgnoreCollision(ground.GetComponent<Collider>()!, crate.GetComponent<Collider>()!));

        Seconds(1.5f);
        // In 1.5 s a free fall covers about 11, so anything that passed the ground is far below
        // -2.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.True(crate.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_trigger_lets_bodies_through_until_it_turns_solid_and_a_moved_static_or_released_kinematic_body_still_collides()
    {
        Ground();
        var shelf = Box("Shelf", new Vector3(0f, 2f, 0f), new Vector3(4f, 1f, 4f));
        var zone = shelf.GetComponent<Collider>()!;
        zone.IsTrigger = true;
        var first = Ball("First", new Vector3(0f, 5f, 0f), body: true);
        Seconds(2f);
        // The shelf fills 1.5 to 2.5 in height. As a trigger it lets the ball pass to the ground,
        // where its top at 1.0 is clear of the shelf when that turns solid.
        Assert.Equal(0.5f, first.Transform.Position.Y, 0.05f);

        // Solid now, with the first ball still under it: the next one lands on top.
        zone.IsTrigger = false;
        var second = Ball("Second", new Vector3(1f, 5f, 0f), body: true);
        Seconds(2f);
        // Shelf top 2.5 plus the ball's radius of 0.5.
        Assert.Equal(3f, second.Transform.Position.Y, 0.05f);

        // A wall that stood still until now is slid into the resting first ball and shoves it along the ground.
        var wall = Box("Wall", new Vector3(-3f, 0.5f, 0f), new Vector3(0.5f, 1f, 4f));
        Seconds(0.5f);
        for (var i = 0; i < 100; i++)
        {
            // The wall has no body, so its collider follows the transform alone. It travels 3 and
            // ends at x = 0 with its face at 0.25, which puts a pushed ball well past 0.2.
            wall.Transform.Position += new Vector3(0.03f, 0f, 0f);
            Steps(1);
        }
        Assert.True(first.Transform.Position.X > 0.2f, $"the ball stayed at {first.Transform.Position}");

        // A kinematic crate set down on the shelf and let go rests there.
        var crate = Box("Crate", new Vector3(-1f, 3f, 1f), body: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        Seconds(0.5f);
        // The crate was placed exactly on the shelf. If contact were not picked up when it turns
        // dynamic, it would fall through instead of staying at 3.
        rb.IsKinematic = false;
        Seconds(1.5f);
        Assert.Equal(3f, crate.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// At 900 from the origin neighbouring float values lie about 0.00006 apart, so a child's local
    /// pose worked out from world positions carries rounding errors. These must not be taken for a
    /// move of the child, while a real local move of 0.01 must be noticed.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(900f)]
    public void A_child_collider_keeps_its_shape_while_its_body_moves_and_is_rebuilt_when_it_moves_itself(float far)
    {
        var body = Box("Car", new Vector3(far, 5f, -far));
        var gun = Box("Gun", Vector3.Zero, new Vector3(0.2f, 0.2f, 1f));
        gun.Transform.SetParent(body.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.3f, 0.7f, 0.1f);
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var collider = gun.GetComponent<Collider>()!;
        Assert.Same(rb, collider.AttachedRigidbody);
        Steps(1);
        var shape = collider.Shapes[0];

        rb.Velocity = new Vector3(7f, 0f, 3f);
        rb.AngularVelocity = new Vector3(0f, 1.3f, 0f);
        Steps(60);
        // The same object after 60 steps of moving and turning shows that the body's motion alone
        // never replaced the shape.
        Assert.Same(shape, collider.Shapes[0]);

        gun.Transform.LocalPosition += new Vector3(0f, 0f, 0.01f);
        Steps(1);
        Assert.NotSame(shape, collider.Shapes[0]);
    }

    [Fact]
    public void A_gun_swung_on_a_kinematic_mount_is_hit_where_it_points_and_the_mount_keeps_its_other_shapes()
    {
        var mount = Box("Mount", new Vector3(0f, 0.1f, 0f), new Vector3(3f, 0.2f, 3f));
        // The large trigger surrounds the whole scene, so the rays below start inside it and must
        // ignore triggers to reach the gun or the mount.
        var zone = Ball("Zone", Vector3.Zero, radius: 30f);
        zone.GetComponent<Collider>()!.IsTrigger = true;
        zone.Transform.SetParent(mount.Transform, false);
        var swivel = new GameObject("Swivel");
        swivel.Transform.SetParent(mount.Transform, false);
        swivel.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var gun = Box("Gun", Vector3.Zero, new Vector3(0.4f, 0.4f, 2f));
        gun.Transform.SetParent(swivel.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var rb = mount.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        Steps(1);
        // Both references are taken before the swing, to show later that turning one child leaves
        // the shapes of its siblings and of the mount in place.
        var floor = mount.GetComponent<Collider>()!.Shapes[0];
        var sphere = zone.GetComponent<Collider>()!.Shapes[0];
        var down = new Vector3(0f, -1f, 0f);
        // The mask takes every layer but 2. At rest the gun reaches from z = 0 to z = 2, so z =
        // 1.8 lies over its far end.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 1.8f), down, out var before, 10f, ~(1 << 2), QueryTriggerInteraction.Ignore));
        Assert.Equal("Gun", before.Collider!.Name);

        swivel.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(1.8f, 5f, 0f), down, out var after, 10f, ~(1 << 2), QueryTriggerInteraction.Ignore));
        Assert.Equal("Gun", after.Collider!.Name);
        // The gun has swung over to +x, so the place it left at z = 1.2 shows the mount, which
        // reaches to 1.5.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 1.2f), down, out var under, 10f, ~(1 << 2), QueryTriggerInteraction.Ignore));
        Assert.Equal("Mount", under.Collider!.Name);
        Assert.Same(floor, mount.GetComponent<Collider>()!.Shapes[0]);
        Assert.Same(sphere, zone.GetComponent<Collider>()!.Shapes[0]);
    }

    [Fact]
    public void A_collision_matrix_loads_from_a_table_and_bad_tables_are_refused()
    {
        var table = new bool[32, 32];
        for (var a = 0; a < 32; a++)
        {
            for (var b = 0; b < 32; b++)
            {
                // True means that the two layers collide. The pair 11 and 17 is switched off in
                // both orders, because the table has to be symmetric.
                table[a, b] = !(a == 11 && b == 17) && !(a == 17 && b == 11);
            }
        }
        Physics.SetCollisionMatrix(table);
        Assert.True(Physics.GetIgnoreLayerCollision(17, 11));
        Assert.False(Physics.GetIgnoreLayerCollision(11, 15));
        // The mask has a bit for each layer that layer 11 collides with, so only bit 17 is
        // missing.
        Assert.Equal(~(1 << 17), Physics.GetLayerCollisionMask(11));

        // Only [3, 4] is cleared and [4, 3] stays true, which makes the table asymmetric. The
        // message must name the source passed in and both layers, so that a bad data file can be
        // corrected.
        table[3, 4] = false;
        var asymmetric = Assert.Throws<ArgumentException>(() => Physics.SetCollisionMatrix(table, "data/physics.json"));
        Assert.Contains("data/physics.json", asymmetric.Message, StringComparison.Ordinal);
        Assert.Contains("layers 3 and 4", asymmetric.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => Physics.SetCollisionMatrix(new bool[31, 32]));
    }

    [Fact]
    public void Sleeping_bodies_wake_when_pushed_and_a_reset_drops_the_world()
    {
        Ground();
        var rb = Box("Crate", new Vector3(0f, 0.5f, 0f), body: true).GetComponent<Rigidbody>()!;
        Seconds(3f);
        Assert.True(rb.IsSleeping());

        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        Steps(1);
        Assert.False(rb.IsSleeping());
        // One step of gravity takes about 0.2 off the push of 5, leaving 4.8.
        Assert.True(rb.Velocity.Y > 4f);

        // Changed on purpose before the reset, to show that the default gravity comes back and not
        // just the scene goes.
        Physics.Gravity = Vector3.Zero;
        Runtime.Reset();
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), Vec3.Down));
        Assert.Equal(0, Runtime.GetModule<PhysicsModule>()!.RigidbodyCount);
    }

    [Fact]
    public void Physics_time_adds_up_over_every_step_and_a_reset_clears_it()
    {
        Ground();
        for (var i = 0; i < 20; i++)
        {
            // Neighbouring crates are 0.3 and 0.5 apart, less than their size, so they start
            // overlapped and give the solver work to time.
            Box($"Crate {i}", new Vector3(i * 0.3f, 1f + (i * 0.5f), 0f), body: true);
        }
        var physics = Runtime.GetModule<PhysicsModule>()!;
        var before = physics.TotalSeconds;
        Steps(1);
        var one = physics.TotalSeconds - before;
        // The first step's share is the difference of two totals, since the total may already hold
        // time from before. It must be at least the time reported for the last step.
        Assert.True(one >= physics.LastStepSeconds && one > 0);
        Steps(10);
        Assert.True(physics.TotalSeconds - before > one);
        Runtime.Reset();
        // The module is fetched again after the reset, so the check reads whichever instance the
        // runtime holds now.
        Assert.Equal(0, Runtime.GetModule<PhysicsModule>()!.TotalSeconds);
    }
}
