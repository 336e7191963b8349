/*
 * Switches objects off and on between steps and checks by raycast, overlap, contact log and
 * resting height that their physics leaves the world and returns. The tests cover crates, child
 * colliders, bare walls, a body in flight, a lone collider, a shell pool, a scene unload and a
 * jointed limb. Where reuse must not allocate, the same cycle first runs as a warm-up and is then
 * measured with the thread's allocation counter. Objects come from PhysicsTestKit, and contacts
 * are read from the static ContactLog.Entries.
 */
using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

/// <summary>
/// An object switched off keeps its physics aside: nothing touches it, no query finds it, it does not move; switched
/// on again it stands where it was left (or was put meanwhile) and collides as before, and a pool of them taken
/// again and again builds nothing.
/// </summary>
public sealed class PhysicsSwitchedOffTests : EngineTest
{
    /// <summary>
    /// xunit builds a new instance for each test case, so this empties the static log that the case
    /// before may have filled.
    /// </summary>
    public PhysicsSwitchedOffTests() => ContactLog.Entries.Clear();

    private static List<string> Log => ContactLog.Entries;

    public enum Kind
    {
        /// <summary>A crate: collider and rigid body on one object, as a pooled casing is.</summary>
        Crate,

        /// <summary>A body whose collider sits on a child object.</summary>
        BodyWithChildCollider,

        /// <summary>A collider without a body.</summary>
        Wall,
    }

    /// <summary>
    /// Each kind returns its root object, named "Thing", so one call switches or moves the whole,
    /// and the probes can recognise it by its root's name even when they hit the child "Part".
    /// </summary>
    private static GameObject Make(Kind kind, Vector3 at)
    {
        switch (kind)
        {
            case Kind.Crate:
                return Box("Thing", at, body: true);
            case Kind.BodyWithChildCollider:
            {
                var root = new GameObject("Thing");
                root.Transform.Position = at;
                root.AddComponent<Rigidbody>();
                var child = new GameObject("Part");
                child.Transform.SetParent(root.Transform, false);
                child.AddComponent<BoxCollider>();
                return root;
            }
            default:
                return Box("Thing", at);
        }
    }

    /// <summary>
    /// The ray starts 1 m above the place and runs 10 m down, so from y = 3 it also reaches the
    /// ground. A hit alone proves nothing, hence the check of the root's name.
    /// </summary>
    private static bool RayHits(Vector3 at) =>
        Physics.Raycast(at + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var hit, 10f) && hit.Collider!.Transform.Root.Name == "Thing";

    private static bool OverlapHits(Vector3 at)
    {
        var found = new Collider[8];
        var n = Physics.OverlapSphereNonAlloc(at, 0.3f, found);
        // Entries past n are still null in the fresh buffer, so the search must stop at n.
        return found.Take(n).Any(c => c.Transform.Root.Name == "Thing");
    }

    [Theory]
    [InlineData(Kind.Crate, false)]
    [InlineData(Kind.Crate, true)]
    [InlineData(Kind.BodyWithChildCollider, false)]
    [InlineData(Kind.BodyWithChildCollider, true)]
    [InlineData(Kind.Wall, false)]
    [InlineData(Kind.Wall, true)]
    public void Switched_off_it_is_out_of_the_world_and_switched_on_it_is_back_where_it_stands(Kind kind, bool movedMeanwhile)
    {
        Ground();
        var at = new Vector3(0f, 3f, 0f);
        var thing = Make(kind, at);
        // The ball's underside starts at 5.75 and a unit box at y = 3 ends at 3.5, so the single
        // step below is too short for them to touch.
        var ball = Ball("Ball", new Vector3(0f, 6f, 0f), radius: 0.25f, body: true);
        ball.AddComponent<ContactLog>().Label = "Ball.";
        Steps(1);
        Assert.True(RayHits(at));

        thing.SetActive(false);
        // Falling 5.75 m takes about 1.1 s, which leaves the ball time to land and settle with its
        // centre one radius, 0.25, above the ground.
        Seconds(1.5f);

        // The ball fell through where it stood, onto the ground; the body hung where it was left.
        Assert.DoesNotContain(Log, e => e.Contains("Thing", StringComparison.Ordinal) || e.Contains("Part", StringComparison.Ordinal));
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.False(RayHits(at));
        Assert.False(OverlapHits(at));
        Assert.Equal(at, thing.Transform.Position);

        var back = movedMeanwhile ? new Vector3(4f, 3f, 0f) : at;
        thing.Transform.Position = back;
        // The ball waits 3 m above the place where the object comes back, with its speed cleared
        // so that it drops from rest.
        ball.Transform.Position = back + new Vector3(0f, 3f, 0f);
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        // Contacts of the first fall are dropped, so the search below can match only what happens
        // after the object is back.
        Log.Clear();
        thing.SetActive(true);
        Steps(1);
        Assert.True(RayHits(back));
        Assert.True(OverlapHits(back));
        // Moved away, the old place must be empty to both probes; not moved, it is the same place
        // as back and must be hit.
        Assert.Equal(movedMeanwhile, !RayHits(at) && !OverlapHits(at));

        Seconds(2f);
        // A wall stays up and the ball lands on it; a body falls to the ground, and the ball lands on the body.
        Assert.Contains(Log, e => e.StartsWith("Ball.Enter:", StringComparison.Ordinal) && !e.EndsWith(":Ground", StringComparison.Ordinal));
        // A wall's top stays at 3 + 0.5 = 3.5, while a fallen unit box has its top at 1. The
        // ball's centre then rests 0.25 above that.
        var top = kind == Kind.Wall ? 3.5f : 1f;
        Assert.InRange(ball.Transform.Position.Y, top + 0.2f, top + 0.3f);
        Assert.InRange(thing.Transform.Position.X, back.X - 0.05f, back.X + 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_that_was_moving_can_be_switched_off_or_destroyed_while_the_world_steps(bool destroyed)
    {
        Ground();
        var wall = Box("Thing", new Vector3(0f, 3f, 0f));
        // Moving the transform before each step keeps the wall in motion right up to the switch;
        // it ends at x = 0.5, where the rays below look for it.
        for (var i = 1; i <= 5; i++)
        {
            wall.Transform.Position = new Vector3(0.1f * i, 3f, 0f);
            Steps(1);
        }

        // The wall is off for two steps before it is destroyed, so the destroy case works on an
        // object whose physics has already been put aside.
        wall.SetActive(false);
        Steps(2);
        if (destroyed)
        {
            EngineObject.Destroy(wall);
        }
        Seconds(0.5f);

        var at = new Vector3(0.5f, 3f, 0f);
        Assert.False(RayHits(at));
        if (!destroyed)
        {
            wall.SetActive(true);
            Steps(1);
            Assert.True(RayHits(at));
        }
    }

    [Fact]
    public void A_body_switched_off_in_flight_comes_back_with_the_speed_it_left_with()
    {
        var crate = Box("Crate", new Vector3(0f, 10f, 0f), body: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        // Without gravity the crate keeps a steady 2 m/s along X, so distance travelled depends on
        // time switched on alone.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(2f, 0f, 0f);
        Seconds(0.5f);
        var left = crate.Transform.Position;

        crate.SetActive(false);
        Seconds(1f);
        Assert.Equal(left, crate.Transform.Position);
        crate.SetActive(true);
        Seconds(0.5f);

        // Half a second at 2 m/s gives 1 m. Had the second spent switched off counted as well, the
        // crate would be 3 m further on.
        Assert.InRange(crate.Transform.Position.X - left.X, 0.9f, 1.1f);
        Assert.Equal(2f, rb.Velocity.X, 2);
    }

    [Fact]
    public void A_collider_switched_off_and_on_while_its_body_stays_on_takes_its_shapes_back_unless_it_changed_meanwhile()
    {
        Ground();
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), body: true);
        var box = crate.GetComponent<BoxCollider>()!;
        Seconds(1f);
        // A step follows each change, so the world runs once with the collider gone and once with
        // it back, rather than seeing both changes together.
        void Blink()
        {
            box.Enabled = false;
            Steps(1);
            box.Enabled = true;
            Steps(1);
        }
        // These rounds let first-use allocations happen before the counter is read.
        for (var i = 0; i < 10; i++)
        {
            Blink();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Blink();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Seconds(1f);

        Assert.Equal(0, allocated);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        box.Enabled = false;
        // The size changes while the collider is off, so the shapes put aside no longer fit. A box
        // 3 m tall resting on the ground has its centre at 1.5, against 0.5 before.
        box.Size = new Vector3(1f, 3f, 1f);
        box.Enabled = true;
        Seconds(2f);
        Assert.InRange(box.Bounds.Size.Y, 2.9f, 3.1f);
        Assert.InRange(crate.Transform.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void A_pooled_body_taken_again_and_again_with_a_shooter_ignored_allocates_nothing()
    {
        Ground();
        var shooter = Box("Shooter", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f));
        var pool = new List<GameObject>();
        for (var i = 0; i < 4; i++)
        {
            var shell = Box($"Shell {i}", Vector3.Zero, new Vector3(0.05f, 0.05f, 0.1f), body: true);
            shell.GetComponent<Rigidbody>()!.Mass = 0.01f;
            // Shells start switched off, as in a pool, and the first Shot brings them in.
            shell.SetActive(false);
            pool.Add(shell);
        }
        var shooterCollider = shooter.GetComponent<Collider>()!;
        var next = 0;
        void Shot()
        {
            var shell = pool[next];
            // Four shells are taken in turn with 6 steps between shots, so one comes round again
            // after 24 steps, about 0.48 s, while its last flight from 1.5 m up is still going on.
            next = (next + 1) % pool.Count;
            // The shell may still be on from its last turn, so it is switched off before it is
            // moved and switched on at its new place.
            shell.SetActive(false);
            shell.Transform.SetPositionAndRotation(new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
            shell.SetActive(true);
            var collider = shell.GetComponent<Collider>()!;
            // The pair is registered only when it is not ignored yet, so a shell that comes round
            // again need not add it twice.
            if (!Physics.GetIgnoreCollision(collider, shooterCollider))
            {
                Physics.IgnoreCollision(collider, shooterCollider);
            }
            // Speed is set after switching on, because a body comes back with the speed it left
            // with.
            shell.GetComponent<Rigidbody>()!.Velocity = new Vector3(1.5f, 1f, 0f);
            Steps(6);
        }
        for (var i = 0; i < 20; i++)
        {
            Shot();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++)
        {
            Shot();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Seconds(1f);
        // Born inside the shooter and thrown out of it, each shell lies on the ground beside him.
        Assert.All(pool, shell => Assert.InRange(shell.Transform.Position.Y, 0f, 0.1f));
        // The shooter is 0.6 m wide and centred on x = 0, so beyond 0.3 the shell's centre is
        // outside him.
        Assert.All(pool, shell => Assert.True(shell.Transform.Position.X > 0.3f, $"{shell.Name} at {shell.Transform.Position}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_unload_lets_go_of_the_switched_off_bodies_it_held(bool keepALiveOne)
    {
        var world = PhysicsWorld.Current;
        GameObject? kept = null;
        Switch("First", () =>
        {
            Ground();
            for (var i = 0; i < 3; i++)
            {
                Box($"Pooled {i}", new Vector3(i, 2f, 0f), body: true).SetActive(false);
                Box($"Wall {i}", new Vector3(i, 5f, 3f)).SetActive(false);
            }
            // The local is filled from inside the build callback, so its use after the second
            // switch relies on Switch having run that callback.
            kept = Box("KeptShell", new Vector3(0f, 2f, 0f), body: true);
            kept.SetActive(false);
            EngineObject.DontDestroyOnLoad(kept);
            if (keepALiveOne)
            {
                // Something kept and on: the scene is taken out one object at a time.
                EngineObject.DontDestroyOnLoad(Box("KeptPillar", new Vector3(5f, 1f, 0f)));
            }
        });
        Steps(2);

        Switch("Second", () => Ground(top: -1f));
        Steps(1);

        // The new ground, the kept pillar, and no body of the first scene in the library's world.
        var expected = 1 + (keepALiveOne ? 1 : 0);
        // The kept shell is still off and so not among the expected bodies, although it survived
        // the unload.
        Assert.Equal(expected, world.StaticCount + world.RigidBodies.Count);
        Assert.InRange(world.Native.RigidBodies.Count, expected, expected + 2);
        kept!.SetActive(true);
        Seconds(2f);
        // Switched on in the second scene, the shell must collide with the new ground: top at -1,
        // centre at -0.5.
        Assert.InRange(kept.Transform.Position.Y, -0.55f, -0.45f);
    }

    [Fact]
    public void A_jointed_limb_switched_off_and_on_keeps_one_set_of_constraints_still_hangs_and_builds_nothing()
    {
        // A ragdoll's limb: a dynamic body hanging by a joint from a kinematic one, both under one object.
        var root = new GameObject("Body");
        root.Transform.Position = new Vector3(0f, 4f, 0f);
        var chest = new GameObject("Chest");
        chest.Transform.SetParent(root.Transform, false);
        chest.AddComponent<BoxCollider>();
        var top = chest.AddComponent<Rigidbody>();
        top.IsKinematic = true;
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(chest.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.8f, 0.2f);
        var limb = arm.AddComponent<Rigidbody>();
        arm.AddComponent<CharacterJoint>().ConnectedBody = top;
        // With contacts between the two ignored, the joint alone decides where the arm hangs.
        Physics.IgnoreCollision(chest.GetComponent<Collider>()!, arm.GetComponent<Collider>()!);
        Steps(2);
        // This count is the baseline. A larger one after the cycles would mean the joint was built
        // again beside its old constraints.
        var constraints = limb.Body!.Native.Constraints.Count;
        Assert.True(constraints > 0);
        // The root moves while all is off, so chest and arm shift together by 2 m instead of the
        // joint dragging the arm along.
        void Cycle(Vector3 to)
        {
            root.SetActive(false);
            Steps(2);
            root.Transform.Position = to;
            root.SetActive(true);
            Seconds(1f);
        }
        // The first cycle is the warm-up; the second, with the same sequence of calls, is the one
        // measured.
        Cycle(new Vector3(2f, 4f, 0f));

        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(new Vector3(4f, 4f, 0f));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(constraints, limb.Body!.Native.Constraints.Count);
        Assert.Equal(constraints, top.Body!.Native.Constraints.Count);
        // Still hanging from the chest where the body now stands.
        Assert.InRange(Vector3.Distance(arm.Transform.Position, chest.Transform.Position), 0.9f, 1.1f);
        Assert.InRange(arm.Transform.Position.X, 3.7f, 4.3f);
    }
}
