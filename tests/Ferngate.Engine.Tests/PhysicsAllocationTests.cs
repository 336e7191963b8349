/*
 * Measures the managed bytes that physics steps, queries and contact passes allocate on the test's
 * own thread and expects none. The usual path is to build a scene, run similar work beforehand so
 * that one-time costs are paid, read the thread's allocation counter, do the measured work and
 * read the counter again before asserting anything. One test counts static colliders during a
 * destroy instead. The listener behaviours at the end tally hook calls in static fields, which
 * outlive a single test, and the tests use these tallies to show that the hooks really ran.
 */
using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

public sealed class PhysicsAllocationTests : EngineTest
{
    [Fact]
    public void A_steady_physics_step_with_hooks_and_queries_allocates_nothing()
    {
        Ground();
        // Twenty crates stand 2 apart in a grid of five by four. Crate 7 has i % 5 = 2 and i / 5 =
        // 1, so it stands at x = 0, z = -2.
        for (var i = 0; i < 20; i++)
        {
            Box($"Crate {i}", new Vector3((i % 5 * 2f) - 4f, 0.5f, (i / 5 * 2f) - 4f), body: true).AddComponent<CountingListener>();
        }
        // Reaches 10 to either side and from -0.5 to 1.5 in height, so the whole grid of crates
        // lies inside it and the trigger-stay hooks have steady work.
        var zone = Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(20f, 2f, 20f));
        zone.GetComponent<Collider>()!.IsTrigger = true;
        zone.AddComponent<CountingListener>();
        var platform = Box("Platform", new Vector3(0f, 3f, 8f), new Vector3(2f, 0.2f, 2f), body: true);
        var platformBody = platform.GetComponent<Rigidbody>()!;
        platformBody.IsKinematic = true;
        var wall = Box("Wall", new Vector3(9f, 1f, 0f));
        var door = Box("Door", new Vector3(-9.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), body: true);
        var hinge = door.AddComponent<HingeJoint>();
        // The door is 1 wide, so -0.5 puts the hinge on its edge at x = -10. The motor keeps the
        // joint busy while allocations are counted.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vec3.Up;
        hinge.Motor = new JointMotor { TargetVelocity = 10f, Force = 5f };
        hinge.UseMotor = true;
        // Both buffers are made before the counter is read, since the NonAlloc queries write into
        // arrays the caller owns.
        var hits = new RaycastHit[8];
        var found = new Collider[8];

        var world = PhysicsWorld.Current;
        var t = 0f;
        // Called directly and never turned into a delegate, so capturing t and the scene's objects
        // costs no heap allocation of its own.
        void Step()
        {
            t += 0.02f;
            // Two kinds of movement run in every step: a kinematic body told where to go, and a
            // collider without a body whose transform is simply set.
            platformBody.MovePosition(new Vector3(MathF.Sin(t), 3f, 8f));
            wall.Transform.Position = new Vector3(9f, 1f, MathF.Sin(t));
            // The order matters: the step moves the bodies, Gather collects the touches that
            // result, and Dispatch hands them to the listeners' hooks.
            world.Step(0.02f);
            world.Contacts.Gather();
            world.Contacts.Dispatch();
            Physics.Raycast(new Vector3(0f, 5f, 0f), Vec3.Down, out _);
            Physics.RaycastNonAlloc(new Ray(new Vector3(-4f, 5f, -4f), Vec3.Down), hits);
            Physics.SphereCastNonAlloc(new Vector3(-4f, 5f, 0f), 0.3f, Vec3.Down, hits);
            Physics.OverlapSphereNonAlloc(Vector3.Zero, 3f, found);
            Physics.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One, found);
            Physics.CheckSphere(new Vector3(0f, 0.5f, 0f), 0.2f);
            Physics.Linecast(new Vector3(-10f, 0.5f, 0f), new Vector3(10f, 0.5f, 0f));
        }

        // Six simulated seconds of warm-up let the crates settle and let buffers grow and methods
        // compile, so that those one-time allocations fall outside the measured steps.
        for (var i = 0; i < 300; i++)
        {
            Step();
        }
        // This counter covers managed allocations made by the calling thread alone; work done on
        // other threads does not show in it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Step();
        }
        // Taken before the assertions, because these may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A scene in which nothing touched would allocate nothing either, so the hooks and the
        // motor must be shown to have worked. Twenty crates in the zone bring far more than 1000
        // stays over 500 steps.
        Assert.True(CountingListener.Stays > 1000, "hooks ran");
        Assert.True(Math.Abs(hinge.Angle) > 1f, "the door turned");
    }

    /// <summary>
    /// Checks that turning a child collider on a kinematic body moves its existing shape instead of
    /// building a new one, and that rays and falling balls both meet it at the new place.
    /// </summary>
    [Fact]
    public void A_gun_turning_on_its_kinematic_mount_every_step_keeps_its_shape_collides_where_it_points_and_allocates_nothing()
    {
        var mount = Box("Mount", new Vector3(0f, 0.1f, 0f), new Vector3(3f, 0.2f, 3f));
        var swivel = new GameObject("Swivel");
        swivel.Transform.SetParent(mount.Transform, false);
        swivel.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var gun = new GameObject("Gun");
        var barrel = gun.AddComponent<CapsuleCollider>();
        barrel.Radius = 0.2f;
        barrel.Height = 2f;
        // Axis 2 is z: the capsule lies along the gun's forward direction and, centred 1 ahead of
        // the swivel, reaches from z = 0 to z = 2.
        barrel.Direction = 2;
        gun.Transform.SetParent(swivel.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        mount.AddComponent<Rigidbody>().IsKinematic = true;
        Steps(1);
        // Kept to compare by reference later; a rebuilt shape would be another object even with
        // equal measures.
        var shape = barrel.Shapes[0];
        var down = new Vector3(0f, -1f, 0f);
        void Turn(int degrees)
        {
            swivel.Transform.LocalRotation = Quat.Euler(0f, degrees, 0f);
            Steps(1);
        }

        // Thirty turns of one degree warm up the path that the sixty measured turns then take,
        // which leaves the barrel at 90 degrees, along +x.
        for (var d = 1; d <= 30; d++)
        {
            Turn(d);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var d = 31; d <= 90; d++)
        {
            Turn(d);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(shape, barrel.Shapes[0]);
        // x = 1.8 lies over the centre of the barrel's round end (2 - 0.2), where the top is at
        // 0.1 + 1 + 0.2 = 1.3. The second ray goes down where the barrel used to be and must reach
        // the mount.
        Assert.True(Physics.Raycast(new Vector3(1.8f, 5f, 0f), down, out var hit, 10f));
        Assert.Equal("Gun", hit.Collider!.Name);
        Assert.Equal(1.3f, hit.Point.Y, 0.02f);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 1.2f), down, out var floor, 10f));
        Assert.Equal("Mount", floor.Collider!.Name);
        // Dropped where the barrel now points, a ball lands on it; where it pointed before, on the mount.
        var onGun = Ball("On gun", new Vector3(1.8f, 3f, 0f), radius: 0.1f, body: true);
        var onMount = Ball("On mount", new Vector3(0f, 3f, 1.2f), radius: 0.1f, body: true);
        Seconds(1.5f);
        // Resting heights are the surface plus the ball's radius: 1.3 + 0.1 on the barrel and 0.2
        // + 0.1 on the mount.
        Assert.Equal(1.4f, onGun.Transform.Position.Y, 0.05f);
        Assert.Equal(0.3f, onMount.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// The 90 × 90 loop makes 8100 tiles. The layer mask shuts them out of the results, yet they
    /// lie within the wide queries' reach, so passing over so many candidates must not make any
    /// buffer grow.
    /// </summary>
    [Fact]
    public void A_first_wide_query_over_thousands_of_shapes_it_does_not_take_allocates_nothing()
    {
        // A ground of small tiles, as a terrain of triangles is, under one soldier-sized ball on a layer of its own.
        for (var x = 0; x < 90; x++)
        {
            for (var z = 0; z < 90; z++)
            {
                Box($"Tile {x} {z}", new Vector3((x * 0.8f) - 36f, -0.5f, (z * 0.8f) - 36f));
            }
        }
        Ball("Soldier", new Vector3(3f, 0.5f, 0f), layer: 15);
        Steps(1);
        var found = new Collider[8];
        var hits = new RaycastHit[8];
        // Layer masks hold one bit per layer, so bit 15 selects the ball's layer and no other.
        const int Soldiers = 1 << 15;
        // Each query once where it meets the ball alone.
        Physics.OverlapSphereNonAlloc(new Vector3(3f, 0.5f, 0f), 0.1f, found, Soldiers);
        Physics.SphereCastNonAlloc(new Vector3(3f, 3f, 0f), 0.1f, Vec3.Down, hits, 3f, Soldiers);
        Physics.RaycastNonAlloc(new Vector3(3f, 3f, 0f), Vec3.Down, hits, 3f, Soldiers);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var near = Physics.OverlapSphereNonAlloc(Vector3.Zero, 30f, found, Soldiers);
        // At height 0.5 with radius 0.5 the sweep skims the tiles along its whole way, and still
        // only the ball at x = 3 may be reported.
        var swept = Physics.SphereCastNonAlloc(new Vector3(-30f, 0.5f, 0f), 0.5f, Vec3.Right, hits, 60f, Soldiers);
        var along = Physics.RaycastNonAlloc(new Vector3(-30f, 0.5f, 0f), Vec3.Right, hits, 60f, Soldiers);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, near);
        Assert.Equal("Soldier", found[0].Name);
        Assert.Equal(1, swept);
        Assert.Equal(1, along);
        Assert.Equal("Soldier", hits[0].Collider!.Name);
    }

    [Fact]
    public void A_first_query_through_a_whole_terrain_of_triangles_allocates_nothing_and_finds_the_nearest_hits()
    {
        Box("Crate", new Vector3(20f, 5f, 0f));
        Steps(1);
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        // Each query once before the terrain is there.
        Physics.SphereCastNonAlloc(new Vector3(0f, 5f, 0f), 0.5f, Vec3.Right, hits);
        Physics.RaycastNonAlloc(new Vector3(0f, 5f, 0f), Vec3.Right, hits);
        Physics.OverlapSphereNonAlloc(new Vector3(20f, 5f, 0f), 1f, found);
        // As many triangles as a level's terrain, gently rolling so that every one has a box of some height.
        const int N = 129;
        var heights = new float[N * N];
        for (var i = 0; i < heights.Length; i++)
        {
            // i % N and i / N are the column and row of the sample. Sine times cosine lies within
            // -1 and 1, so the heights stay between 0 and 1.
            heights[i] = 0.5f + (0.5f * MathF.Sin(i % N * 0.3f) * MathF.Cos(i / N * 0.3f));
        }
        var terrain = new GameObject("Terrain");
        terrain.Transform.Position = new Vector3(-64f, 0f, -64f);
        terrain.AddComponent<TerrainCollider>().TerrainData = new HeightField(N, new Vector3(128f, 2f, 128f), heights);
        Steps(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // No end: the sweep's box covers the whole terrain, and the ray runs along the ground from one edge to the other.
        var swept = Physics.SphereCastNonAlloc(new Vector3(0f, 5f, 0f), 0.5f, Vec3.Right, hits);
        // Taken out at once, because the ray cast below writes its results into the same array.
        var crate = hits[0];
        var from = new Vector3(-63f, 1.2f, 0.3f);
        var way = Vector3.Normalize(new Vector3(1f, 0f, 0.01f));
        var along = Physics.RaycastNonAlloc(from, way, hits);
        var ground = hits[0];
        var near = Physics.OverlapSphereNonAlloc(new Vector3(20f, 1f, 0f), 60f, found);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, swept);
        Assert.Equal("Crate", crate.Collider!.Name);
        // The crate is 1 wide at x = 20, so its near face, where the sphere touches it, is at
        // 19.5.
        Assert.Equal(19.5f, crate.Point.X, 0.01f);
        Assert.Equal(1, along);
        Assert.Equal("Terrain", ground.Collider!.Name);
        // The ray can cross several hills but the terrain counts as one hit, which must be the
        // nearest. The single-hit Raycast, run outside the measured part, gives the distance to
        // compare with.
        Assert.True(Physics.Raycast(from, way, out var first));
        Assert.Equal(first.Distance, ground.Distance, 1e-4f);
        // Names are sorted before comparing, so the test does not depend on the order in which the
        // query fills the buffer.
        Assert.Equal(["Crate", "Terrain"], found.Take(near).Select(c => c.Name).Order());
    }

    [Fact]
    public void A_pack_of_bodies_shown_at_once_beside_a_trigger_is_gathered_without_garbage()
    {
        // Makes 300 kinematic balls under an inactive parent, so that activating the parent later
        // brings them all in together. Rows hold 20 balls, 3 apart: ball 45 is at x = 35, z + 6.
        GameObject Pack(string name, float z)
        {
            var pack = new GameObject(name);
            pack.SetActive(false);
            for (var i = 0; i < 300; i++)
            {
                // Far from each other and from the zone, hanging still: only the gathering of what moves is at work.
                var ball = Ball($"{name} bone {i}", new Vector3((i % 20 * 3f) + 20f, 5f, z + (i / 20 * 3f)), radius: 0.2f, body: true);
                ball.GetComponent<Rigidbody>()!.IsKinematic = true;
                ball.Transform.SetParent(pack.Transform, true);
            }
            return pack;
        }
        // The physics library meets as many bodies once before there is a trigger to gather them for.
        var earlier = Pack("Earlier", 100f);
        earlier.SetActive(true);
        Steps(2);
        earlier.SetActive(false);
        var zone = Box("Zone", new Vector3(0f, 5f, 0f), new Vector3(4f, 4f, 4f));
        zone.GetComponent<Collider>()!.IsTrigger = true;
        zone.AddComponent<CountingListener>();
        // Two bodies already move beside the trigger, so the pass over moving shapes has run (and sorted) before.
        for (var i = 0; i < 2; i++)
        {
            Ball("Scout " + i, new Vector3(10f + (i * 3f), 5f, 0f), radius: 0.2f, body: true).GetComponent<Rigidbody>()!.IsKinematic = true;
        }
        var pack = Pack("Pack", 0f);
        Steps(3);
        pack.SetActive(true);
        // The step builds the new bodies; the contact and trigger pass is measured on its own.
        var world = PhysicsWorld.Current;
        world.Step(0.02f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Contacts.Gather();
        world.Contacts.Dispatch();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 300 bodies of the pack and the two scouts. The earlier pack is switched off again and
        // must not add to the count.
        Assert.Equal(302, world.RigidBodies.Count(b => b.Native.IsValid));
    }

    [Fact]
    public void A_first_touch_in_play_reflects_over_nothing_its_listener_was_found_when_enabled()
    {
        // Sends a crate through a trigger zone at 6 units a second. From x = -6 it first touches
        // the zone at x = -2.5, after about 0.6 s, and leaves at 2.5, after about 1.4 s, well
        // within 120 steps (2.4 s). The warm-up uses the other listener type, so
        // FirstTouchListener is still new when its own pass begins.
        void Pass(string name, float z)
        {
            var zone = Box(name + " zone", new Vector3(0f, 5f, z), new Vector3(4f, 4f, 4f));
            zone.GetComponent<Collider>()!.IsTrigger = true;
            zone.AddComponent(name == "Warm" ? typeof(CountingListener) : typeof(FirstTouchListener));
            var crate = Box(name + " crate", new Vector3(-6f, 5f, z), body: true);
            crate.AddComponent(name == "Warm" ? typeof(CountingListener) : typeof(FirstTouchListener));
            var rb = crate.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(6f, 0f, 0f);
        }
        // The trigger pass has seen a crate fly through a zone once already.
        Pass("Warm", -10f);
        Steps(120);
        Pass("First", 10f);
        // One step before measuring lets the new objects start up. The crate is still far from the
        // zone, so no touch has been counted yet.
        Steps(1);
        Assert.Equal(0, FirstTouchListener.Touches);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zone and crate each have a listener, and each listener counts one enter and one exit: 2
        // × 2 = 4.
        Assert.Equal(4, FirstTouchListener.Touches);
    }

    [Fact]
    public void Right_after_a_load_of_overlapping_statics_the_steps_allocate_nothing()
    {
        // A ground of small overlapping tiles, as a terrain of triangles is: their boxes overlap by the thousand.
        for (var x = 0; x < 90; x++)
        {
            for (var z = 0; z < 90; z++)
            {
                Box($"Tile {x} {z}", new Vector3((x * 0.8f) - 36f, -0.5f, (z * 0.8f) - 36f));
            }
        }
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), body: true);
        var sight = Ball("Sight", new Vector3(0f, 1f, 0f), radius: 6f);
        sight.GetComponent<Collider>()!.IsTrigger = true;
        sight.AddComponent<CountingListener>();
        var world = PhysicsWorld.Current;
        void Step(int i)
        {
            // The trigger has no body and is moved by its transform. Over 605 steps the sine runs
            // through almost one full turn (6.04 rad), so the trigger sweeps out to 20 on both
            // sides and crosses the crate again on its way.
            sight.Transform.Position = new Vector3(MathF.Sin(i * 0.01f) * 20f, 1f, 0f);
            world.Step(0.02f);
            world.Contacts.Gather();
            world.Contacts.Dispatch();
        }
        // Only five steps run before measuring, so work put off until shortly after the load would
        // show up in the count.
        for (var i = 0; i < 5; i++)
        {
            Step(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 5; i < 605; i++)
        {
            Step(i);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 0.7f);
        Assert.True(CountingListener.Stays > 0, "the moving trigger met the crate");
    }

    [Fact]
    public void A_sight_switched_off_before_its_first_step_and_on_in_play_finds_the_ground_around_it_without_allocating()
    {
        // A terrain of thousands of triangles in one collider, and a pooled soldier's sight: a wide trigger on a
        // kinematic body, made and switched off at load, switched on much later where it was made.
        const int Cells = 80;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var x = 0; x <= Cells; x++)
        {
            for (var z = 0; z <= Cells; z++)
            {
                vertices.Add(new Vector3((x - (Cells / 2)) * 0.8f, 0f, (z - (Cells / 2)) * 0.8f));
            }
        }
        for (var x = 0; x < Cells; x++)
        {
            for (var z = 0; z < Cells; z++)
            {
                // Vertices are stored z first, 81 to a row of x. For x = 1, z = 2 the index is 83,
                // and the cell's triangles are 83, 84, 164 and 84, 165, 164, wound the same way
                // and sharing the edge 84 to 164.
                var i = (x * (Cells + 1)) + z;
                triangles.AddRange([i, i + 1, i + Cells + 1, i + 1, i + Cells + 2, i + Cells + 1]);
            }
        }
        new GameObject("Terrain").AddComponent<MeshCollider>().SetMesh([.. vertices], [.. triangles]);
        var sight = Ball("Sight", new Vector3(0f, 1f, 0f), radius: 12f);
        sight.GetComponent<Collider>()!.IsTrigger = true;
        var body = sight.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        sight.AddComponent<CountingListener>();
        sight.SetActive(false);
        // A small zone already in play, switched off and on once, as the level's pick-ups are.
        var zone = Ball("Zone", new Vector3(20f, 1f, 20f), radius: 1f);
        zone.GetComponent<Collider>()!.IsTrigger = true;
        zone.AddComponent<Rigidbody>().IsKinematic = true;
        zone.AddComponent<CountingListener>();
        Steps(1);
        zone.SetActive(false);
        Steps(1);
        zone.SetActive(true);
        Steps(700);
        // The tally is static and already holds the zone's and earlier stays, so only its growth
        // from here on counts.
        var stays = CountingListener.Stays;

        var before = GC.GetAllocatedBytesForCurrentThread();
        sight.SetActive(true);
        for (var i = 0; i < 60; i++)
        {
            body.MovePosition(new Vector3(i * 0.02f, 1f, 0f));
            Steps(1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 60 steps have to bring more than 60 stays, so one call per step would not be enough.
        Assert.True(CountingListener.Stays > stays + 60, "the sight met the tiles around it");
    }

    /// <summary>
    /// If destroying the body first turned the remaining colliders into statics, the static count
    /// would rise for a moment during the destroy. StaticCounter reads it at that moment, and the
    /// reading must equal the count taken before.
    /// </summary>
    [Fact]
    public void A_vehicle_destroyed_with_its_object_takes_its_colliders_along_without_rehosting_them()
    {
        var hull = Box("Hull", new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 6f), body: true);
        hull.GetComponent<Rigidbody>()!.UseGravity = false;
        for (var i = 0; i < 6; i++)
        {
            var part = new GameObject($"Part {i}");
            part.Transform.SetParent(hull.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, 1f, i - 2.5f);
            if (i == 0)
            {
                // Switched off after the body and before any of the parts' colliders.
                part.AddComponent<StaticCounter>();
            }
            part.AddComponent<BoxCollider>().IsTrigger = i % 2 == 0;
        }
        var world = PhysicsWorld.Current;
        var statics = world.StaticCount;
        Runtime.Step(5);

        // The destroy is followed by one runtime step before its results are checked.
        EngineObject.Destroy(hull);
        Runtime.Step(1);

        Assert.True(hull.IsDestroyed);
        Assert.Equal(statics, StaticCounter.Seen);
        Assert.Equal(statics, world.StaticCount);
        Assert.Empty(world.RigidBodies);
    }
}

internal sealed class StaticCounter : Behaviour
{
    /// <summary>
    /// Starts at -1, which no count can equal, so the test fails if OnDisable is never called.
    /// </summary>
    public static int Seen = -1;

    protected internal override void OnDisable() => Seen = PhysicsWorld.Current.StaticCount;
}

internal sealed class CountingListener : Behaviour
{
    public static int Stays { get; private set; }

    /// <summary>
    /// A collision without contact points is not counted, whereas each trigger stay below adds one.
    /// </summary>
    protected internal override void OnCollisionStay(Collision collision) => Stays += collision.ContactCount > 0 ? 1 : 0;

    protected internal override void OnTriggerStay(Collider other) => Stays++;
}

/// <summary>Used by one test alone, so that its hooks are looked up in that test and nowhere before.</summary>
internal sealed class FirstTouchListener : Behaviour
{
    /// <summary>
    /// Enter and exit add to the same number, so one complete pass is worth 2 for each listener.
    /// </summary>
    public static int Touches { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Touches++;

    protected internal override void OnTriggerExit(Collider other) => Touches++;
}
