/*
 * Checks rays, overlaps, sphere casts and linecasts against shapes whose distances can be worked
 * out by hand, and checks when moved colliders are seen at their new place. Target builds a
 * collider 4 m along the direction it returns, so the theories can share one set of assertions
 * across the kinds of shape. A new collider is queried straight away, but a changed transform
 * counts only after a step or Physics.SyncTransforms. The local Distance helpers turn a miss into
 * -1, and VectorTolerance compares points loosely.
 */
using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

public sealed class PhysicsQueryTests : EngineTest
{
    /// <summary>
    /// Each name runs a theory once. Target treats any name it has no case for as terrain.
    /// </summary>
    public static TheoryData<string> ShapeKinds => ["box", "sphere", "capsule", "mesh", "terrain"];

    /// <summary>Each kind of shape, placed so that a ray from the origin along +Z (terrain: down from 5 m) meets it 4 m out.</summary>
    private static (Collider Collider, Vector3 Direction, Vector3 Normal) Target(string kind)
    {
        var go = new GameObject(kind);
        switch (kind)
        {
            case "box":
                go.Transform.Position = new Vector3(0f, 0f, 5f);
                // A 2 m cube centred at z = 5 has its near face at z = 4.
                go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                return (go.GetComponent<Collider>()!, Vec3.Forward, Vec3.Back);
            case "sphere":
                go.Transform.Position = new Vector3(0f, 0f, 5f);
                go.AddComponent<SphereCollider>().Radius = 1f;
                return (go.GetComponent<Collider>()!, Vec3.Forward, Vec3.Back);
            case "capsule":
                go.Transform.Position = new Vector3(0f, 0f, 5f);
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                // Lays the capsule along Z. Half its height of 2 m then puts the near tip at 5 - 1
                // = 4; across the axis the surface would be at 4.5.
                capsule.Direction = 2;
                return (capsule, Vec3.Forward, Vec3.Back);
            case "mesh":
                // A quad at z = 4 whose front faces the origin.
                var mesh = go.AddComponent<MeshCollider>();
                // The index order sets the front: for 3, 2, 1 the right-hand rule gives a normal
                // along -Z, towards the origin. Reversing it would make the rays miss.
                mesh.SetMesh([new(-1f, -1f, 4f), new(1f, -1f, 4f), new(1f, 1f, 4f), new(-1f, 1f, 4f)], [3, 2, 1, 3, 1, 0]);
                return (mesh, Vec3.Forward, Vec3.Back);
            default:
                // Flat ground 1 m high under the origin.
                go.Transform.Position = new Vector3(-5f, 0f, -5f);
                var heights = new float[9];
                Array.Fill(heights, 0.5f);
                var terrain = go.AddComponent<TerrainCollider>();
                // Heights are fractions of the size's Y: 0.5 × 2 = 1 m, which is 4 m below a ray
                // starting at 5 m. A resolution of 3 needs 3 × 3 = 9 samples.
                terrain.TerrainData = new HeightField(3, new Vector3(10f, 2f, 10f), heights);
                return (terrain, Vec3.Down, Vec3.Up);
        }
    }

    [Theory]
    [MemberData(nameof(ShapeKinds))]
    public void A_ray_hits_each_kind_of_shape_and_respects_masks_and_triggers(string kind)
    {
        var (collider, direction, normal) = Target(kind);
        var origin = kind == "terrain" ? new Vector3(0f, 5f, 0f) : Vector3.Zero;

        Assert.True(Physics.Raycast(origin, direction, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(4f, hit.Distance, 0.02f);
        Assert.Equal(origin + (direction * 4f), hit.Point, new VectorTolerance(0.02f));
        Assert.True(Vector3.Dot(hit.Normal, normal) > 0.99f, $"normal {hit.Normal}");
        Assert.Same(collider.Transform, hit.Transform);
        Assert.False(Physics.Raycast(origin, direction, 3.9f), "too short");

        // A layer change must count in the next query, with no step between. The first mask has
        // every bit but 9, the second only bit 9.
        collider.GameObject.Layer = 9;
        Assert.False(Physics.Raycast(origin, direction, float.PositiveInfinity, ~(1 << 9)));
        Assert.True(Physics.Raycast(origin, direction, float.PositiveInfinity, 1 << 9));
        collider.GameObject.Layer = LayerMask.IgnoreRaycastLayer;
        Assert.False(Physics.Raycast(origin, direction), "layer 2 is left out by default");

        collider.GameObject.Layer = 0;
        collider.IsTrigger = true;
        Assert.True(Physics.Raycast(origin, direction), "triggers are hit by default");
        Assert.False(Physics.Raycast(origin, direction, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        // This setting decides only for queries that don't say how to treat triggers. An explicit
        // Ignore or Collide wins over it, as the calls on either side show.
        Physics.QueriesHitTriggers = false;
        Assert.False(Physics.Raycast(origin, direction));
        Assert.True(Physics.Raycast(origin, direction, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Rays_ignore_colliders_they_start_in_and_the_back_of_triangles()
    {
        // The ray starts inside this box, so the hit has to be the one behind it.
        Box("Around", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var far = Box("Far", new Vector3(0f, 0f, 10f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vec3.Forward, out var hit));
        Assert.Same(far.GetComponent<Collider>(), hit.Collider);

        var quad = new GameObject("Quad").AddComponent<MeshCollider>();
        quad.SetMesh([new(-1f, -1f, 4f), new(1f, -1f, 4f), new(1f, 1f, 4f), new(-1f, 1f, 4f)], [3, 2, 1, 3, 1, 0]);
        // The ray passes the quad after 4 m, within its 5 m reach, but from behind. The reach also
        // keeps the surrounding box out, whose face is 7 m away.
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, 8f), Vec3.Back, 5f), "the quad faces the other way");
    }

    [Fact]
    public void All_hits_come_nearest_first_and_a_short_buffer_keeps_the_nearest()
    {
        // Made out of order, so only sorting by distance can give the expected list.
        Box("Nine", new Vector3(0f, 0f, 9f));
        Box("Three", new Vector3(0f, 0f, 3f));
        Box("Six", new Vector3(0f, 0f, 6f));
        Ball("Behind", new Vector3(0f, 0f, -4f));

        var all = Physics.RaycastAll(new Ray(Vector3.Zero, Vec3.Forward));
        Assert.Equal(["Three", "Six", "Nine"], all.Select(h => h.Collider!.Name));
        Assert.Equal([2.5f, 5.5f, 8.5f], all.Select(h => MathF.Round(h.Distance, 2)));

        var buffer = new RaycastHit[2];
        // Three boxes are hit, but the count returned is what was written, never more than the
        // buffer holds.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vec3.Forward), buffer));
        Assert.Equal(["Three", "Six"], buffer.Select(h => h.Collider!.Name));
        // With a reach of 4 m only the box at 2.5 m counts; the next begins at 5.5 m.
        Assert.Equal(1, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vec3.Forward), buffer, 4f));
    }

    [Fact]
    public void Overlaps_come_by_distance_from_the_centre_then_by_creation()
    {
        var bigFirst = Ball("BigFirst", Vector3.Zero, 2f);
        Ball("Far", new Vector3(4f, 0f, 0f), 1f);
        var bigSecond = Box("BigSecond", Vector3.Zero, new Vector3(3f, 3f, 3f));
        Ball("Near", new Vector3(0f, 0f, -2.5f), 1f);
        Ball("Outside", new Vector3(0f, 9f, 0f), 1f);

        // Both big shapes are centred on the query, so they tie and creation order decides,
        // although Far was made between them. The surfaces of Near and Far are 1.5 m and 3 m away,
        // within 3.5, while Outside begins at 8 m.
        var names = Physics.OverlapSphere(Vector3.Zero, 3.5f).Select(c => c.Name);
        Assert.Equal(["BigFirst", "BigSecond", "Near", "Far"], names);

        var buffer = new Collider[3];
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 3.5f, buffer));
        Assert.Equal(["BigFirst", "BigSecond", "Near"], buffer.Select(c => c.Name));

        // The vector holds half sizes: the box reaches z = -1.6 and just takes in Near, whose
        // surface is at -1.5.
        Assert.Equal(["BigFirst", "BigSecond", "Near"], Physics.OverlapBox(Vector3.Zero, new Vector3(1f, 1f, 1.6f)).Select(c => c.Name));
        var near = Physics.OverlapSphere(Vector3.Zero, 3.5f)[2];
        Assert.Equal(new Vector3(0f, 0f, -1.5f), near.ClosestPoint(Vector3.Zero), new VectorTolerance(0.01f));
        // This point lies inside Near, so it comes back unchanged, without being pushed to the
        // surface.
        Assert.Equal(new Vector3(0f, 0f, -2.2f), near.ClosestPoint(new Vector3(0f, 0f, -2.2f)));
        Assert.True(Physics.CheckSphere(new Vector3(0f, 8.5f, 0f), 0.6f));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 6f, 0f), 0.5f));
        _ = bigFirst;
        _ = bigSecond;
    }

    [Fact]
    public void A_sphere_cast_finds_what_a_thin_ray_misses()
    {
        Box("Inside", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        // The wall spans x = 0.3 to 1.3, so a ray along x = 0 passes it, while a sphere of radius
        // 0.5 catches its edge.
        var wall = Box("Wall", new Vector3(0.8f, 0f, 6f), new Vector3(1f, 1f, 1f));

        Assert.False(Physics.Raycast(Vector3.Zero, Vec3.Forward, 20f));
        // The sphere starts out overlapping the small box at the origin, which is passed over just
        // as for rays.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vec3.Forward, out var hit, 20f));
        Assert.Same(wall.GetComponent<Collider>(), hit.Collider);
        // The distance is how far the centre travels. The edge is 0.3 m to the side, so at contact
        // the centre is sqrt(0.5² - 0.3²) = 0.4 m short of the face: 5.5 - 0.4 = 5.1.
        Assert.Equal(5.5f - 0.5f * MathF.Cos(MathF.Asin(0.3f / 0.5f)), hit.Distance, 0.05f);
        // It touches the wall's near edge; the normal runs from there to the sphere's centre.
        Assert.Equal(new Vector3(0.3f, 0f, 5.5f), hit.Point, new VectorTolerance(0.02f));
        // From the edge (0.3, 0, 5.5) to the centre (0, 0, 5.1) is (-0.3, 0, -0.4); divided by the
        // radius 0.5 it gives this normal.
        Assert.Equal(new Vector3(-0.6f, 0f, -0.8f), hit.Normal, new VectorTolerance(0.02f));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vec3.Forward, out _, 4f));

        var hits = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vec3.Forward, 20f);
        Assert.Equal(["Wall"], hits.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void A_linecast_sees_what_lies_between_two_points()
    {
        Box("Between", new Vector3(0f, 0f, 5f));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 10f), out var hit));
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        // The segment ends at z = 4, half a metre before the near face.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 4f)));
    }

    [Fact]
    public void Queries_see_a_moved_or_scaled_collider_after_the_next_step_or_a_sync()
    {
        var box = Box("Moved", new Vector3(0f, 0f, 5f));
        var collider = box.GetComponent<Collider>()!;
        box.Transform.Position = new Vector3(0f, 0f, 8f);
        // No step has run since the move, so the query still finds the old face at 5 - 0.5.
        Assert.Equal(4.5f, Distance());
        Steps(1);
        Assert.Equal(7.5f, Distance());

        box.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        box.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        Physics.SyncTransforms();
        // Turned by 90 degrees, the stretched side lies along X, so the near face is still half a
        // metre from the centre at z = 8. Once the turn is undone it is 1.5 m away, which gives
        // 6.5.
        Assert.Equal(7.5f, Distance());
        Assert.Equal(new Vector3(3f, 1f, 1f), collider.Bounds.Size, new VectorTolerance(0.05f));
        box.Transform.Rotation = Quaternion.Identity;
        Physics.SyncTransforms();
        Assert.Equal(6.5f, Distance());
        Assert.Equal(new Vector3(1f, 1f, 3f), collider.Bounds.Size, new VectorTolerance(0.05f));
        Assert.Equal(new Vector3(0f, 0f, 8f), collider.Bounds.Center, new VectorTolerance(0.02f));

        static float Distance() => Physics.Raycast(Vector3.Zero, Vec3.Forward, out var hit) ? MathF.Round(hit.Distance, 2) : -1f;
    }

    [Fact]
    public void Rays_meet_terrain_at_the_height_the_field_reports()
    {
        const int n = 9;
        var heights = new float[n * n];
        for (var i = 0; i < heights.Length; i++)
        {
            // Gives a repeatable uneven surface with values from 0 to 1 in tenths.
            heights[i] = (i * 37 % 11) / 10f;
        }
        var field = new HeightField(n, new Vector3(16f, 3f, 16f), heights);
        var terrain = new GameObject("Terrain");
        terrain.Transform.Position = new Vector3(-8f, 0f, -8f);
        terrain.AddComponent<TerrainCollider>().TerrainData = field;

        for (var k = 0; k < 50; k++)
        {
            // Grid lines and corners included (every fourth sample lands on one).
            var x = k % 4 == 0 ? (k % 9) * 2f : (k * 1.37f) % 16f;
            var z = k % 4 == 0 ? (k % 7) * 2f : (k * 2.91f) % 16f;
            Assert.True(Physics.Raycast(new Vector3(x - 8f, 10f, z - 8f), Vec3.Down, out var hit), $"ray at {x}, {z}");
            // Holds inside a cell only if SampleHeight and the collision shape divide that cell
            // into the same triangles.
            Assert.Equal(field.SampleHeight(x, z), hit.Point.Y, 1e-3f);
        }
        // Samples are stored row by row, so column 2 of row 1 is at index 1 × 9 + 2 = 11, scaled
        // by the size's Y of 3.
        Assert.Equal(heights[(1 * n) + 2] * 3f, field.GetHeight(2, 1), 1e-6f);
    }

    [Theory]
    [InlineData("box", true)]
    [InlineData("box", false)]
    [InlineData("terrain", true)]
    [InlineData("terrain", false)]
    public void A_static_collider_that_is_placed_or_moved_is_found_where_it_went(string kind, bool placed)
    {
        // Static shapes rest outside the physics library's moving set; a move must still take their boxes along.
        var (collider, direction, _) = Target(kind);
        var origin = kind == "terrain" ? new Vector3(0f, 5f, 0f) : Vector3.Zero;
        Steps(1);
        Assert.True(Physics.Raycast(origin, direction, 10f));

        var offset = new Vector3(30f, 0f, 0f);
        // Covers the same 30 m both ways: one jump, or thirty moves of 1 m with a step after each.
        if (placed)
        {
            collider.Transform.Position += offset;
            Steps(2);
        }
        else
        {
            for (var i = 1; i <= 30; i++)
            {
                collider.Transform.Position += offset / 30f;
                Steps(1);
            }
            Steps(2);
        }

        // Both kinds started with bounds centred on x = 0, so the centre must now be at 30.
        Assert.Equal(30f, collider.Bounds.Center.X, 0.05f);
        Assert.False(Physics.Raycast(origin, direction, 10f), "nothing left where it stood");
        Assert.True(Physics.Raycast(origin + offset, direction, out var hit, 10f));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(4f, hit.Distance, 0.05f);

        // Bodies still land on it where it went (its top is 1 m up in both cases).
        var top = kind == "terrain" ? hit.Point : new Vector3(30f, 1f, 5f);
        var ball = Ball("Ball", top + new Vector3(0f, 2f, 0f), body: true);
        Seconds(2f);
        // The ball rests with its centre one radius, 0.5 m, above the surface.
        Assert.Equal(top.Y + 0.5f, ball.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void A_static_collider_follows_every_move_of_its_parent_even_two_between_steps()
    {
        var parent = new GameObject("Cart");
        var box = Box("Crate", new Vector3(0f, 0f, 5f));
        // Passing true keeps the crate's world position. The cart is at the origin, so the local
        // offset is also 5 m.
        box.Transform.SetParent(parent.Transform, true);
        Steps(1);
        Assert.Equal(4.5f, Distance());

        parent.Transform.Position = new Vector3(0f, 0f, 2f);
        Steps(1);
        Assert.Equal(6.5f, Distance());

        // The second move comes while the crate's own matrix is still stale from the first.
        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        parent.Transform.Position = new Vector3(0f, 0f, 4f);
        Steps(1);
        // Only the last position counts: 4 + 5 - 0.5 = 8.5.
        Assert.Equal(8.5f, Distance());

        // Its own move, then its parent's, with no step between.
        box.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        parent.Transform.Position = Vector3.Zero;
        Steps(1);
        // Both changes must be applied together: 0 + 1 - 0.5 = 0.5.
        Assert.Equal(0.5f, Distance());

        parent.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        Steps(1);
        // The parent's scale stretches the offset as well as the box: the centre goes to z = 3 and
        // the half depth to 1.5.
        Assert.Equal(1.5f, Distance());

        static float Distance() => Physics.Raycast(Vector3.Zero, Vec3.Forward, out var hit) ? MathF.Round(hit.Distance, 2) : -1f;
    }

    [Fact]
    public void Bad_collision_data_is_refused_with_its_name()
    {
        // Two vertices allow only the indices 0 and 1. The message has to give the mesh name and
        // both the position and the value of the bad index.
        var triangles = Assert.Throws<ArgumentException>(() => new CollisionMesh([Vector3.Zero, Vector3.One], [0, 1, 2], "rock"));
        Assert.Contains("'rock'", triangles.Message, StringComparison.Ordinal);
        Assert.Contains("index 2 is 2", triangles.Message, StringComparison.Ordinal);
        // Two indices don't make a whole triangle.
        Assert.Throws<ArgumentException>(() => new CollisionMesh([Vector3.Zero], [0, 0], "rock"));
        // A resolution of 3 needs 9 samples, not 8. Assert.Throws accepts only the exact exception
        // type, so the different type expected for a resolution of 1 is part of the check.
        Assert.Throws<ArgumentException>(() => new HeightField(3, new Vector3(1f, 1f, 1f), new float[8]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(1, Vector3.One));

        // A flat hull on a moving body cannot collide: it is reported and the object carries on without a shape.
        var sheet = new GameObject("Sheet");
        // All four points have y = 0, so their hull has no volume.
        sheet.AddComponent<MeshCollider>().SetMesh([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f)], [0, 2, 1]);
        sheet.AddComponent<Rigidbody>();
        Steps(2);
        // Exactly one error after two steps: the failure isn't reported again on each step.
        var error = Assert.Single(Logs, l => l.Level == LogLevel.Error);
        Assert.Contains("MeshCollider on 'Sheet'", error.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most the tolerance apart in a straight line, not
/// per axis.
/// </summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Equal vectors must share a hash code, and nearly equal ones would hash differently, so all
    /// get the same value.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
