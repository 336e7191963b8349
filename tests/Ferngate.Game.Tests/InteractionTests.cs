/*
 * Runs the character's interaction state machine in a small simulated scene and checks which
 * events move it from one state to another. The constructor builds the ground, the body and its
 * components, and `Thing` adds objects with a large trigger as their reach and a small child box
 * as the spot to stand on. Tests request an interaction through the character, step the runtime
 * while it walks, and call the start and end events on the interaction directly. NotingObject
 * records its steps, so their order can be checked too. After objects are placed, moved or
 * destroyed, the runtime is stepped before the lists are read.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game.DesktopCharacter;
using State = Ferngate.Game.DesktopCharacter.CharacterInteraction.State;

namespace Ferngate.Game.Tests;

/// <summary>An object that notes each step it is asked to take; a continuing one ends itself when interrupted.</summary>
public sealed class NotingObject : InteractiveObject
{
    /// <summary>
    /// Grows in call order and is not cleared, so a test compares everything the object was asked
    /// since it was made.
    /// </summary>
    public List<string> Steps { get; } = [];

    /// <summary>
    /// Answer given to the conditions check; a test sets it to false to have the start refused.
    /// </summary>
    public bool conditions = true;

    public override string InterruptTrigger => "Leave";

    public override bool InteractionConditionsCheck(Character character) => conditions;

    /// <summary>
    /// Noted before the base call, so a step that the base sets off lands after "go" in the list.
    /// </summary>
    public override void StartGoToInteraction(Character character)
    {
        Steps.Add("go");
        base.StartGoToInteraction(character);
    }

    /// <summary>
    /// This step and the two after it only leave a note and skip the base, so the object's usual
    /// work in them does not run here.
    /// </summary>
    public override void MoveColliders(Character character) => Steps.Add("colliders");

    public override void ReachInteraction(Character character) => Steps.Add("reach");

    public override void StartInteraction(Character character) => Steps.Add("start");

    public override void InterruptInteraction(Character character)
    {
        Steps.Add("interrupt");
        base.InterruptInteraction(character);
        // The object itself puts the machine into InterruptInteraction once the base has run,
        // without waiting for an animation. `character.interaction` must be set by now.
        character.interaction!.SetState(CharacterInteraction.State.InterruptInteraction);
    }

    public override void RetrieveControlToCharacter(Character character)
    {
        Steps.Add("back");
        base.RetrieveControlToCharacter(character);
    }
}

/// <summary>The interaction state machine on a small fixture: a body, an object with its reach and its spot.</summary>
public sealed class InteractionTests : GameTest
{
    private readonly GameObject body;
    private readonly Character character;
    private readonly CharacterInteraction interaction;

    /// <summary>
    /// xUnit makes a new instance for each test case, so no state carries over in these fields. The
    /// rigidbody is kinematic and without gravity, so physics neither drops nor pushes the body
    /// while a test measures its position.
    /// </summary>
    public InteractionTests()
    {
        UseRepositoryData();
        var ground = new GameObject("Ground");
        // A box one unit thick centred at -0.5 has its top at height 0, where the body stands.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        body = new GameObject("Body");
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half of the 1.8 height, so the capsule spans 0 to 1.8 with its foot at the body's own
        // position.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        interaction = body.AddComponent<CharacterInteraction>();
        var model = new GameObject("Model");
        model.Transform.SetParent(body.Transform, false);
        var animator = model.AddComponent<Animator>();
        var controller = new AnimatorController("interactions");
        // The two triggers carry the names that `Thing` and NotingObject use. Idle is the only
        // state and gets no clip or transition here, so the tests call the start and end events
        // themselves.
        controller.Parameters.Add(new AnimatorControllerParameter { Name = "Use", Type = AnimatorControllerParameterType.Trigger });
        controller.Parameters.Add(new AnimatorControllerParameter { Name = "Leave", Type = AnimatorControllerParameterType.Trigger });
        var layer = new AnimatorControllerLayer { DefaultState = "Idle" };
        layer.States.Add(new AnimatorState { Name = "Idle" });
        controller.Layers.Add(layer);
        animator.RuntimeAnimatorController = controller;
        character = body.AddComponent<Character>();
        body.AddComponent<AudioSource>();
        var gui = body.AddComponent<CGUI>();
        // 2205 samples at 22050 a second last a tenth of a second, long enough to be still playing
        // when the test checks right after the refused request.
        gui.failSound = AudioClip.Create("fail", 2205, 1, 22050);
        Runtime.Step(2);
    }

    /// <summary>
    /// Builds an object with a trigger sphere of radius `reach` and a spot 2 units from it towards
    /// negative z. Placed at (0, 0, 5), its spot is at z 3 and the box there covers z 2.7 to 3.3,
    /// while a body at the origin is 5 away and so inside the default reach of 6. The caller has to
    /// step the runtime before the object can be offered.
    /// </summary>
    private NotingObject Thing(string name, Vector3 at, bool interruptable = false, float reach = 6f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = reach;
        var spot = new GameObject("Spot");
        spot.Transform.SetParent(go.Transform, false);
        spot.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        var box = spot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 1f, 0.6f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        var thing = go.AddComponent<NotingObject>();
        thing.interactionStartCollider = box;
        thing.animatorTriggerStart = "Use";
        thing.isInterruptable = interruptable;
        thing.description = name;
        return thing;
    }

    /// <summary>
    /// Steps a tenth of a second at a time until `done` holds, testing it before the first step.
    /// Running out of time does not fail by itself, so the caller's next assertion has to catch it.
    /// </summary>
    private void StepUntil(Func<bool> done, float seconds = 6f)
    {
        for (var t = 0f; t < seconds && !done(); t += 0.1f)
        {
            Runtime.StepSeconds(0.1f);
        }
    }

    /// <summary>Brings the machine to a state the way play does.</summary>
    private NotingObject Arrange(State from, bool interruptable)
    {
        var thing = Thing("Crate", new Vector3(0f, 0f, 5f), interruptable);
        if (from == State.Move)
        {
            Runtime.Step(2);
            return thing;
        }
        // Standing on the spot before the request, the body reaches it at once and skips the walk.
        // For WalkToInteraction it stays at the origin, 3 units short.
        if (from == State.ReachInteraction || from == State.Interact || from == State.ContinuouslyInteract || from == State.InterruptInteraction)
        {
            body.Transform.Position = thing.interactionStartCollider!.Transform.Position;
        }
        Runtime.Step(2);
        character.StartGoToInteraction(thing);
        // The same call leads to either use: an interruptable object gives ContinuouslyInteract,
        // any other gives Interact. A row's flag therefore has to agree with its starting state.
        if (from is State.Interact or State.ContinuouslyInteract or State.InterruptInteraction)
        {
            interaction.StartInteraction();
        }
        if (from == State.InterruptInteraction)
        {
            character.InterruptInteraction();
        }
        // Fails a row whose setup went wrong before its transition is judged.
        Assert.Equal(from, interaction.state);
        return thing;
    }

    /// <summary>
    /// Turns the table's words into calls. Text that matches no case does nothing, so a row has to
    /// spell its event exactly as it stands here.
    /// </summary>
    private void Apply(string happening, NotingObject thing)
    {
        switch (happening)
        {
            case "start request":
                character.StartGoToInteraction(thing);
                break;
            case "touch the spot":
                StepUntil(() => interaction.state != State.WalkToInteraction);
                break;
            case "stop key":
                character.InterruptInteraction();
                break;
            case "start event":
                interaction.StartInteraction();
                break;
            case "end event":
                interaction.RetrieveControlToCharacter();
                break;
        }
    }

    /// <summary>
    /// The rows after the inner comment expect the state to stay as it was. The stop key, for
    /// example, leaves Interact alone but moves ContinuouslyInteract to InterruptInteraction, and
    /// from there the end event leads back to Move.
    /// </summary>
    [Theory]
    [InlineData(State.Move, false, false, "start request", State.WalkToInteraction)]
    [InlineData(State.Move, false, true, "start request", State.ReachInteraction)]
    [InlineData(State.WalkToInteraction, false, false, "touch the spot", State.ReachInteraction)]
    [InlineData(State.WalkToInteraction, false, false, "stop key", State.Move)]
    [InlineData(State.ReachInteraction, true, true, "start event", State.ContinuouslyInteract)]
    [InlineData(State.ReachInteraction, false, true, "start event", State.Interact)]
    [InlineData(State.Interact, false, true, "end event", State.Move)]
    [InlineData(State.ContinuouslyInteract, true, true, "stop key", State.InterruptInteraction)]
    [InlineData(State.InterruptInteraction, true, true, "end event", State.Move)]
    // Nothing else moves it.
    [InlineData(State.Move, false, false, "end event", State.Move)]
    [InlineData(State.Move, false, false, "stop key", State.Move)]
    [InlineData(State.WalkToInteraction, false, false, "start event", State.WalkToInteraction)]
    [InlineData(State.WalkToInteraction, false, false, "start request", State.WalkToInteraction)]
    [InlineData(State.Interact, false, true, "stop key", State.Interact)]
    [InlineData(State.ContinuouslyInteract, true, true, "end event", State.ContinuouslyInteract)]
    public void The_state_moves_only_on_its_transitions(State from, bool interruptable, bool onSpot, string happening, State to)
    {
        var thing = Arrange(from, interruptable);
        // `onSpot` has an effect only for rows starting in Move, because Arrange places the body
        // itself for the later states. Moved from the origin to z 3, the body answers the request
        // with ReachInteraction instead of WalkToInteraction.
        if (from == State.Move && onSpot)
        {
            body.Transform.Position = thing.interactionStartCollider!.Transform.Position;
            Runtime.Step(2);
        }
        Apply(happening, thing);
        Assert.Equal(to, interaction.GetState());
    }

    [Fact]
    public void A_walk_and_a_use_run_every_step_in_order_and_give_the_character_back()
    {
        var thing = Thing("Lever", new Vector3(0f, 0f, 5f));
        Runtime.Step(2);
        Assert.Same(thing, interaction.closestInteractiveObject);
        character.StartGoToInteraction(thing);
        Assert.False(character.canControl);
        // No step has run since the request, so the call itself must empty the list and drop the
        // closest object.
        Assert.Empty(interaction.availableInteractiveObjects);
        Assert.Null(interaction.closestInteractiveObject);
        Assert.False(thing.GetAvailability());

        StepUntil(() => interaction.state != State.WalkToInteraction);
        Assert.Equal(State.ReachInteraction, interaction.state);
        Assert.True(interaction.isSmallTriggerReached);
        Assert.True(body.GetComponent<Collider>()!.IsTrigger);
        // Compared exactly, because the body is set onto the spot: the object's z 5 plus the
        // spot's local -2.
        Assert.Equal(new Vector3(0f, 0f, 3f), body.Transform.Position);

        interaction.StartInteraction();
        interaction.RetrieveControlToCharacter();
        // There is no "interrupt", since this use runs through to its end event.
        Assert.Equal(["go", "colliders", "reach", "start", "back"], thing.Steps);
        Assert.True(character.canControl);
        Assert.True(character.followPhysics);
        // The collider was a trigger during the use and must be solid again, while the rigidbody
        // must end kinematic, as the constructor set it.
        Assert.False(body.GetComponent<Collider>()!.IsTrigger);
        Assert.True(body.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(thing.GetAvailability());
        Assert.True(interaction.calculateClosest);
    }

    [Fact]
    public void Pressing_the_start_key_twice_is_ignored_and_stop_on_the_way_frees_the_character_at_once()
    {
        var thing = Thing("Lever", new Vector3(0f, 0f, 5f));
        Runtime.Step(2);
        character.StartGoToInteraction(thing);
        character.StartGoToInteraction(thing);
        // A second request that got through would add another "go".
        Assert.Equal(["go", "colliders"], thing.Steps);
        Runtime.StepSeconds(0.5f);
        var halfway = body.Transform.Position;
        // Shows that the walk was under way, without which the standstill checked below would
        // prove nothing.
        Assert.True(halfway.Z > 0.3f);

        character.InterruptInteraction();
        Assert.Equal(State.Move, interaction.state);
        Assert.True(character.canControl);
        Assert.True(thing.GetAvailability());
        Runtime.StepSeconds(0.5f);
        // Another half second has passed, so the stop ended the movement as well as the state.
        Assert.Equal(halfway, body.Transform.Position);
        // The body never left the reach, so the object must be offered again without a new entry.
        Assert.Same(thing, interaction.closestInteractiveObject);
    }

    [Fact]
    public void Standing_on_the_spot_already_snaps_on_without_walking()
    {
        var thing = Thing("Lever", new Vector3(0f, 0f, 5f));
        // Off the centre by 0.2 and 0.1, within the 0.3 that the box extends to each side, so the
        // body is on the spot but not exactly at it.
        body.Transform.Position = new Vector3(0.2f, 0f, 3.1f);
        Runtime.Step(2);
        character.StartGoToInteraction(thing);
        // Nothing is stepped after the request, so the snap has to happen within the call.
        Assert.Equal(State.ReachInteraction, interaction.state);
        Assert.Equal(new Vector3(0f, 0f, 3f), body.Transform.Position);
        // Passes when at least one of the two flags is off.
        Assert.True(character.canControl == false || character.followPhysics == false);
    }

    [Fact]
    public void A_failed_condition_plays_the_fail_sound_and_changes_nothing()
    {
        var thing = Thing("Locked", new Vector3(0f, 0f, 5f));
        thing.conditions = false;
        Runtime.Step(2);
        character.StartGoToInteraction(thing);
        Assert.Equal(State.Move, interaction.state);
        // NotingObject notes "go" as soon as it is asked, so an empty list shows that the refusal
        // comes before the object hears of it.
        Assert.Empty(thing.Steps);
        Assert.True(thing.GetAvailability());
        Assert.True(body.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Same(thing, interaction.closestInteractiveObject);
    }

    [Fact]
    public void The_closest_object_is_nearest_the_earlier_one_wins_a_tie_and_the_destroyed_go_first()
    {
        var far = Thing("Far", new Vector3(0f, 0f, 5f));
        var left = Thing("Left", new Vector3(-3f, 0f, 0f));
        var right = Thing("Right", new Vector3(3f, 0f, 0f));
        Runtime.Step(2);
        Assert.Equal(3, interaction.availableInteractiveObjects.Count);
        // Left and Right are both 3 from the body and Far is 5. The order of entering the list is
        // not assumed, so the expected winner is whichever of the two is listed first.
        var first = interaction.availableInteractiveObjects.First(o => o != far);
        Assert.Same(first, interaction.closestInteractiveObject);
        // The same distances with the order swapped give the other winner, so position in the list
        // alone settles the tie.
        Assert.Same(left, CharacterInteraction.Closest(Vector3.Zero, [far, left, right]));
        Assert.Same(right, CharacterInteraction.Closest(Vector3.Zero, [far, right, left]));

        EngineObject.Destroy(left.GameObject);
        EngineObject.Destroy(right.GameObject);
        Runtime.Step(2);
        Assert.Same(far, interaction.closestInteractiveObject);
        Assert.Single(interaction.availableInteractiveObjects);
        EngineObject.Destroy(far.GameObject);
        Runtime.Step(2);
        Assert.Null(interaction.closestInteractiveObject);
        Assert.Empty(interaction.availableInteractiveObjects);
    }

    [Fact]
    public void An_object_behind_a_blocking_wall_is_not_offered()
    {
        // Bit 0 selects layer 0, where the wall is, as it is given no layer of its own.
        interaction.blockerDetectionLayerMask = new LayerMask(1 << 0);
        var hidden = Thing("Behind", new Vector3(0f, 0.5f, 5f));
        var open = Thing("Open", new Vector3(5f, 0.5f, 0f));
        var wall = new GameObject("Wall");
        // Spans x -2 to 2 at z 2.4 to 2.6, so it cuts the line from the body to Behind but not the
        // one to Open, which runs along the x axis.
        wall.Transform.Position = new Vector3(0f, 1f, 2.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.2f);
        Runtime.Step(3);
        Assert.DoesNotContain(hidden, interaction.availableInteractiveObjects);
        Assert.Contains(open, interaction.availableInteractiveObjects);

        EngineObject.Destroy(wall);
        Runtime.Step(3);
        Assert.Contains(hidden, interaction.availableInteractiveObjects);
    }

    [Fact]
    public void Leaving_the_reach_takes_the_object_off_the_list()
    {
        var thing = Thing("Crate", new Vector3(0f, 0f, 5f), reach: 6f);
        Runtime.Step(2);
        Assert.Contains(thing, interaction.availableInteractiveObjects);
        // Now 15 from the object, past its reach of 6. The object still exists, so it is the
        // leaving that empties the list.
        body.Transform.Position = new Vector3(0f, 0f, -10f);
        Runtime.Step(3);
        Assert.Empty(interaction.availableInteractiveObjects);
        Assert.Null(interaction.closestInteractiveObject);
    }
}
