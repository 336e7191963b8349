/*
 * Exercises the collision and trigger hooks by stepping a small world and comparing the text that
 * listeners leave in one shared list. Listen attaches a ContactLog whose label prefixes its
 * entries, and the tests read the static ContactLog.Entries through Log. Listeners must be in
 * place before the steps whose contacts they should hear, and tests with several phases clear the
 * list between them. ContactProbe keeps the numbers of a contact for later checks, StepActor runs
 * an action inside a physics step, and ThrowingHook supplies a failing hook.
 */
using System.Numerics;
using Ferngate.Engine;
using static Ferngate.Engine.Tests.PhysicsTestKit;

namespace Ferngate.Engine.Tests;

public sealed class PhysicsContactTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the static list before each one.
    /// Entries left by an earlier test would otherwise break the exact list comparisons.
    /// </summary>
    public PhysicsContactTests() => ContactLog.Entries.Clear();

    private static List<string> Log => ContactLog.Entries;

    private static void Listen(GameObject go, string label) => go.AddComponent<ContactLog>().Label = label;

    /// <summary>
    /// How many Stay entries arrive depends on the number of steps, so tests filter them out to
    /// compare the exact order of the rest. The filter is lazy over the live list, hence the ToList
    /// at the callers.
    /// </summary>
    private static IEnumerable<string> Without(string word) => Log.Where(e => !e.Contains(word, StringComparison.Ordinal));

    [Fact]
    public void A_landing_ball_gets_enter_then_stays_then_exit_on_both_sides()
    {
        var ground = Ground();
        var ball = Ball("Ball", new Vector3(0f, 2f, 0f), body: true);
        Listen(ground, "G.");
        var probe = ball.AddComponent<ContactProbe>();
        Listen(ball, "B.");

        Seconds(1.5f);
        // Within a pair, the collider made first hears first.
        Assert.Equal(["G.Enter:Ball", "B.Enter:Ground"], Without("Stay").ToList());
        Assert.Contains("B.Stay:Ground", Log);
        Assert.Contains("G.Stay:Ball", Log);
        Assert.True(Log.IndexOf("B.Stay:Ground") > Log.IndexOf("B.Enter:Ground"));

        // Seen from the ball: the normal points up, away from the ground; the ground pushed it up; it was falling onto it.
        Assert.True(probe.EnterNormal.Y > 0.99f, $"normal {probe.EnterNormal}");
        Assert.True(probe.EnterImpulse.Y > 0f, $"impulse {probe.EnterImpulse}");
        // With a radius of 0.5 m the ball drops about 1.5 m, so under 9.81 m/s² it lands at
        // roughly sqrt(2 × 9.81 × 1.5) = 5.4 m/s. The value is positive although the ball moves
        // down, because it is the other side's velocity relative to the ball.
        Assert.True(probe.EnterRelativeVelocity.Y > 4f, $"relative velocity {probe.EnterRelativeVelocity}");
        // A negative separation is overlap: a falling ball may sink in a little before the step
        // that reports the contact.
        Assert.InRange(probe.EnterSeparation, -0.15f, 0.01f);
        Assert.Same(ground, probe.EnterObject);

        Log.Clear();
        // At 8 m/s upwards the ball is still some 2.8 m off the ground after half a second, so no
        // second Enter can mix with the Exits.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 8f, 0f);
        Seconds(0.5f);
        Assert.Equal(["G.Exit:Ball", "B.Exit:Ground"], Without("Stay").ToList());
        // From the first Exit on, neither side may hear another Stay.
        Assert.DoesNotContain(Log.SkipWhile(e => !e.Contains("Exit", StringComparison.Ordinal)), e => e.Contains("Stay", StringComparison.Ordinal));
    }

    [Fact]
    public void Hooks_also_reach_the_rigid_body_object_of_a_child_collider()
    {
        Ground();
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0f, 2f, 0f);
        body.AddComponent<Rigidbody>();
        var foot = new GameObject("Foot");
        // Passing false keeps the local position of zero, so the foot jumps to the body's place 2
        // m up instead of staying at the world origin.
        foot.Transform.SetParent(body.Transform, false);
        foot.AddComponent<SphereCollider>();
        Listen(body, "Body.");
        Listen(foot, "Foot.");

        Seconds(1f);
        // One contact on the foot makes two calls: first on the collider's own object, then on the
        // object that holds the rigid body.
        Assert.Equal(["Foot.Enter:Ground", "Body.Enter:Ground"], Without("Stay").ToList());
        Assert.Same(body.GetComponent<Rigidbody>(), foot.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Nothing_goes_to_or_from_an_object_deactivated_or_destroyed_earlier_in_the_step()
    {
        var ground = Ground();
        Listen(ground, "G.");
        // A ball of radius 0.5 m centred at 0.49 m already overlaps the ground by 1 cm, so its
        // contact begins in the very first step.
        var deactivated = Ball("Deactivated", new Vector3(-2f, 0.49f, 0f), body: true);
        var destroyed = Ball("Destroyed", new Vector3(2f, 0.49f, 0f), body: true);
        Listen(deactivated, "Off.");
        Listen(destroyed, "Gone.");
        var actor = new GameObject("Actor").AddComponent<StepActor>();

        // They land in the first step; in that same step's physics-step hooks one goes inactive and one is destroyed.
        actor.OnFirstStep = () =>
        {
            deactivated.SetActive(false);
            EngineObject.Destroy(destroyed);
        };
        Steps(1);
        // The action ran in FixedUpdate, ahead of the contact hooks of the same step, so even the
        // ground hears nothing of the two balls.
        Assert.Empty(Log);

        Seconds(0.5f);
        // No Exit may turn up later either, since no Enter was ever delivered.
        Assert.Empty(Log);
        Assert.True(destroyed.IsDestroyed);

        // Back in place, the ball touches again and is greeted afresh.
        deactivated.SetActive(true);
        Steps(2);
        Assert.Equal(["G.Enter:Deactivated", "Off.Enter:Ground"], Without("Stay").ToList());
    }

    [Fact]
    public void Leaving_a_trigger_by_deactivation_sends_no_exit_and_coming_back_sends_a_new_enter()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        zone.GetComponent<Collider>()!.IsTrigger = true;
        Listen(zone, "Z.");
        var visitor = Ball("Visitor", Vector3.Zero, body: true);
        // Without gravity the visitor hangs at the centre of the zone, so only the calls below can
        // end the overlap.
        visitor.GetComponent<Rigidbody>()!.UseGravity = false;

        Steps(2);
        Assert.Equal(["Z.TriggerEnter:Visitor"], Without("Stay").ToList());
        Log.Clear();

        visitor.SetActive(false);
        Steps(3);
        Assert.Empty(Log);

        visitor.SetActive(true);
        Steps(1);
        // The whole log is compared here, Stay included: the step that delivers an Enter delivers
        // no Stay for that pair.
        Assert.Equal(["Z.TriggerEnter:Visitor"], Log);
        Log.Clear();

        EngineObject.Destroy(visitor);
        Steps(3);
        Assert.Empty(Log);
    }

    [Fact]
    public void A_kinematic_body_moved_through_a_trigger_enters_and_exits_it()
    {
        var zone = Box("Zone", new Vector3(5f, 0f, 0f), new Vector3(2f, 2f, 2f));
        zone.GetComponent<Collider>()!.IsTrigger = true;
        Listen(zone, "Z.");
        var mover = Ball("Mover", Vector3.Zero, 0.25f, body: true);
        var rb = mover.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        Listen(mover, "M.");

        for (var i = 0; i < 100; i++)
        {
            // Each step moves the body 0.1 m, from x = 0 to x = 9.9 on the last pass, which the
            // position check below relies on.
            rb.MovePosition(new Vector3(i * 0.1f, 0f, 0f));
            Steps(1);
        }

        Assert.Equal(["Z.TriggerEnter:Mover", "M.TriggerEnter:Zone", "Z.TriggerExit:Mover", "M.TriggerExit:Zone"], Without("Stay").ToList());
        Assert.Equal(9.9f, mover.Transform.Position.X, 0.001f);
        var stays = Log.Count(e => e == "Z.TriggerStay:Mover");
        // The zone spans x = 4 to 6 and the mover's radius is 0.25, so they overlap while the
        // centre is between 3.75 and 6.25. That is 2.5 m, or about 25 steps, the first of which
        // gives Enter rather than Stay.
        Assert.InRange(stays, 20, 27);
    }

    [Fact]
    public void Static_triggers_ignore_static_colliders_and_layers_can_be_kept_apart()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        zone.GetComponent<Collider>()!.IsTrigger = true;
        Listen(zone, "Z.");
        Box("Wall", Vector3.Zero);
        var ghost = Ball("Ghost", Vector3.Zero, body: true, layer: 12);
        ghost.GetComponent<Rigidbody>()!.UseGravity = false;
        // The zone is on layer 0 and the ghost on layer 12, so this pair stays silent although
        // they overlap. The wall is silent for another reason: neither it nor the zone has a body.
        Physics.IgnoreLayerCollision(0, 12);

        Steps(3);
        Assert.Empty(Log);

        Physics.IgnoreLayerCollision(0, 12, false);
        // The ghost has been inside all along, so lifting the rule must produce an Enter without
        // any movement.
        Steps(1);
        Assert.Equal(["Z.TriggerEnter:Ghost"], Log);
    }

    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(-0.02f, true)]
    public void A_moved_sphere_trigger_meets_a_box_corner_only_where_the_sphere_reaches_it(float gap, bool meets)
    {
        // The sphere's box overlaps the crate's well before the sphere itself reaches the corner.
        Box("Crate", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var corner = Vector3.One;
        var diagonal = Vector3.Normalize(Vector3.One);
        var sight = Ball("Sight", corner + (diagonal * 12f), radius: 2f);
        sight.GetComponent<Collider>()!.IsTrigger = true;
        Listen(sight, "S.");
        Steps(2);

        // In along the diagonal, so the corner is the nearest the sphere comes.
        for (var i = 1; i <= 20; i++)
        {
            // The centre closes in by about 0.5 m a step and ends 2 + gap from the corner. At 2.02
            // m each axis is offset by 2.02 / √3 = 1.17, so the sphere's bounding box reaches down
            // to 0.17 on each axis, deep inside the crate's, while the sphere stops 2 cm short.
            sight.Transform.Position = corner + (diagonal * float.Lerp(12f, 2f + gap, i / 20f));
            Steps(1);
        }
        Steps(2);

        Assert.Equal(meets ? ["S.TriggerEnter:Crate"] : [], Without("Stay").ToList());
    }

    [Fact]
    public void Movers_that_enter_a_trigger_in_the_same_step_are_heard_in_the_order_they_were_made()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(30f, 2f, 2f));
        zone.GetComponent<Collider>()!.IsTrigger = true;
        Listen(zone, "Z.");
        // Made left to right on the far side, they line up right to left inside; a wide sphere comes in too.
        string[] names = ["A", "B", "C", "D"];
        var movers = new List<Rigidbody>();
        for (var i = 0; i < names.Length; i++)
        {
            var go = names[i] == "D" ? Ball("D", new Vector3(0f, 30f, 0f), radius: 6f, body: true) : Ball(names[i], new Vector3(i * 3f, 10f, 0f), radius: 0.3f, body: true);
            var rb = go.GetComponent<Rigidbody>()!;
            rb.IsKinematic = true;
            movers.Add(rb);
        }
        Steps(2);
        Assert.Empty(Log);

        for (var i = 0; i < 3; i++)
        {
            // A, B and C go to x = 10, 2 and -6, the reverse of their creation order, so a result
            // sorted by position would fail.
            movers[i].Transform.Position = new Vector3(10f - (i * 8f), 0f, 0f);
        }
        // With a radius of 6 m, D reaches down to y = 0 and so enters the zone, whose top is at y
        // = 1.
        movers[3].Transform.Position = new Vector3(0f, 6f, 0f);
        Steps(1);

        Assert.Equal(["Z.TriggerEnter:A", "Z.TriggerEnter:B", "Z.TriggerEnter:C", "Z.TriggerEnter:D"], Without("Stay").ToList());
    }

    [Fact]
    public void A_failing_hook_is_reported_once_and_the_others_still_run()
    {
        var ground = Ground();
        Listen(ground, "G.");
        var ball = Ball("Ball", new Vector3(0f, 0.49f, 0f), body: true);
        ball.AddComponent<ThrowingHook>();

        Steps(5);
        Assert.Contains("G.Enter:Ball", Log);
        Assert.Contains("G.Stay:Ball", Log);
        var errors = Logs.Where(l => l.Level == LogLevel.Error).ToList();
        // The hook throws on each Stay it gets, yet several steps of contact may leave only one
        // error in the log.
        Assert.Single(errors);
        Assert.Contains("OnCollisionStay", errors[0].Message, StringComparison.Ordinal);
        Assert.Contains("Ball", errors[0].Message, StringComparison.Ordinal);
    }
}

internal sealed class ContactProbe : Behaviour
{
    public Vector3 EnterNormal { get; private set; }

    public Vector3 EnterImpulse { get; private set; }

    public Vector3 EnterRelativeVelocity { get; private set; }

    public float EnterSeparation { get; private set; }

    public GameObject? EnterObject { get; private set; }

    /// <summary>
    /// Copies the values out during the hook so that the test can read them after stepping. A later
    /// Enter overwrites them.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Assert.True(collision.ContactCount > 0);
        var contact = collision.GetContact(0);
        EnterNormal = contact.Normal;
        EnterSeparation = contact.Separation;
        Assert.Same(GetComponent<Collider>(), contact.ThisCollider);
        EnterImpulse = collision.Impulse;
        EnterRelativeVelocity = collision.RelativeVelocity;
        EnterObject = collision.GameObject;
    }
}

internal sealed class StepActor : Behaviour
{
    public Action? OnFirstStep { get; set; }

    protected internal override void FixedUpdate()
    {
        var act = OnFirstStep;
        // Cleared before the call, so the action runs in one step only, even if it throws.
        OnFirstStep = null;
        act?.Invoke();
    }
}

internal sealed class ThrowingHook : Behaviour
{
    protected internal override void OnCollisionStay(Collision collision) => throw new InvalidOperationException("boom");
}
