/*
 * Plays the CharacterYard scene through fed keys and mouse buttons, then checks component state,
 * positions and the GUI text drawn. The constructor loads the scene and clicks past the menu, and
 * the test runner builds a new instance for each test, so every test starts with the character on
 * foot. Most tests then call GetIn, which puts the character beside a door and waits until the
 * seat is taken. Input set on InputFeed is held until it is cleared, so each press is paired with
 * a release and with steps in between for the game to see it. Waits go through StepWhile, which
 * gives up quietly at its time limit, so the assertion after it is what reports a failure.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Game.DesktopCharacter;
using State = Ferngate.Game.DesktopCharacter.CharacterInteraction.State;

namespace Ferngate.Game.Tests;

/// <summary>The yard's car and hut door: getting in and out, driving, braking, skidding, the door.</summary>
public sealed class CharacterYardCarTests : GameTest
{
    private readonly GameObject body;
    private readonly Character character;
    private readonly CharacterInteraction interaction;
    private readonly GameObject car;
    /// <summary>
    /// Speed reads this body's velocity, so each speed limit in the tests is in metres per second
    /// of the whole car.
    /// </summary>
    private readonly Rigidbody carBody;
    private readonly CarPhysics physics;
    /// <summary>
    /// Each door carries its own InteractionCar with its own availability: a rider in the passenger
    /// seat leaves the driver's seat free.
    /// </summary>
    private readonly InteractionCar driverSeat;
    private readonly InteractionCar passengerSeat;

    public CharacterYardCarTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("CharacterYard");
        body = GameObject.Find("Character")!;
        character = body.GetComponent<Character>()!;
        interaction = body.GetComponent<CharacterInteraction>()!;
        // A slash in the name walks down the hierarchy, so "Car/Driver Door" is the child of Car.
        // A renamed object fails in this constructor or at its first use, before the behaviour
        // under test is reached.
        car = GameObject.Find("Car")!;
        carBody = car.GetComponent<Rigidbody>()!;
        physics = car.GetComponent<CarPhysics>()!;
        driverSeat = GameObject.Find("Car/Driver Door")!.GetComponent<InteractionCar>()!;
        passengerSeat = GameObject.Find("Car/Passenger Door")!.GetComponent<InteractionCar>()!;
        // Click looks for its button among the GUI records, so the menu has to be drawn before
        // "Play" can be found.
        Runtime.Step(2);
        Click("Play");
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so the game sees both the press
    /// and the release, and a second Tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(KeyCode key)
    {
        InputFeed.SetKey(key, true);
        Runtime.Step(1);
        InputFeed.SetKey(key, false);
        Runtime.Step(1);
    }

    private static void Click(string text)
    {
        // Takes the latest matching record, since the same label may be recorded more than once.
        // Last throws when no button has exactly this text, so a click on something not on screen
        // fails the test at once.
        var button = ImmediateGui.Records.Last(r => r.Kind == "button" && r.Text == text);
        // GUI rectangles are measured from the top left, so the centre is converted with the
        // screen height before it is fed as a mouse position.
        InputFeed.SetMousePosition(InputFeed.FromTopLeft(button.Rect.Center, Screen.Height));
        // The pointer rests on the button for a frame before the press, and press and release fall
        // in separate frames. The two steps at the end let the page that the click opens be drawn
        // before a caller reads the records.
        Runtime.Step(1);
        InputFeed.SetMouseButton(0, true);
        Runtime.Step(1);
        InputFeed.SetMouseButton(0, false);
        Runtime.Step(2);
    }

    /// <summary>
    /// Matches the whole text exactly, in a record of any kind, so a label counts as well as a
    /// button.
    /// </summary>
    private static bool Shows(string text) => ImmediateGui.Records.Any(r => r.Text == text);

    /// <summary>
    /// The length of the full velocity: it has no sign, so reversing counts like driving forward,
    /// and vertical movement adds to it.
    /// </summary>
    private float Speed => carBody.Velocity.Length();

    /// <summary>
    /// Steps in slices of 0.05 s while the condition holds. The condition is tested before each
    /// slice, so nothing runs if it is already false, and a limit of 5 s allows about 100 slices.
    /// </summary>
    private static void StepWhile(Func<bool> going, float seconds)
    {
        for (var t = 0f; t < seconds && going(); t += 0.05f)
        {
            Runtime.StepSeconds(0.05f);
        }
    }

    /// <summary>Stands beside a seat's door and takes it with the start key.</summary>
    private void GetIn(InteractionCar seat)
    {
        // The line from the car's centre to the seat's door points out of the car. With its height
        // removed and its length made 1, it puts the character 0.8 m beyond the door, on the
        // ground. The door must not lie straight above the car's centre, or there would be no
        // direction to normalise.
        var side = seat.Transform.Position - car.Transform.Position;
        body.Transform.Position = (seat.Transform.Position + Vector3.Normalize(side with { Y = 0f }) * 0.8f) with { Y = 0f };
        // A few frames let the interaction notice what is now in reach. The check below makes sure
        // that E will take this seat and not some other object nearby.
        Runtime.Step(3);
        Assert.Same(seat, interaction.closestInteractiveObject);
        Tap(KeyCode.E);
        StepWhile(() => interaction.state != State.ContinuouslyInteract, 5f);
        // The extra time lets the entry settle, but it must stay short: the first test still
        // expects the "DoorIn" clip to be playing after it.
        Runtime.StepSeconds(0.6f);
    }

    /// <summary>
    /// Checks each thing that taking the seat changes (parent, engine, controls, camera, door,
    /// availability) and then that leaving puts it back. Q works here because the car has not
    /// moved.
    /// </summary>
    [Fact]
    public void Taking_the_wheel_seats_the_driver_and_starts_the_engine_and_leaving_at_rest_gives_the_character_back()
    {
        var camera = GameObject.Find("Main Camera")!.GetComponent<CameraController>()!;
        GetIn(driverSeat);
        Assert.Equal(State.ContinuouslyInteract, interaction.state);
        Assert.True(character.isDriving);
        Assert.Same(GameObject.Find("Car/Seat Driver")!.Transform, body.Transform.Parent);
        Assert.Equal(GameObject.Find("Car/Seat Driver")!.Transform.Position, body.Transform.Position);
        Assert.True(physics.engineOn);
        Assert.True(car.GetComponent<CarControllerAlt>()!.canControl);
        Assert.Same(car.GetComponent<CarControllerAlt>(), character.carController);
        Assert.Same(camera, physics.cameraController);
        Assert.Same(driverSeat.cameraCenter, camera.currentOrbitCenter);
        Assert.True(GameObject.Find("Car/Headlights")!.ActiveSelf);
        Assert.True(GameObject.Find("Car/Front Left Door")!.GetComponent<Animation>()!.IsPlaying("DoorIn"));
        Assert.False(driverSeat.GetAvailability());

        Tap(KeyCode.Q);
        Assert.Equal(State.Move, interaction.state);
        Assert.False(character.isDriving);
        Assert.Null(body.Transform.Parent);
        // Leaving puts the character exactly on the spot where the interaction starts. The
        // comparison has no tolerance, so it has to come before any key walks the character away.
        Assert.Equal(driverSeat.interactionStartCollider!.Transform.Position, body.Transform.Position);
        Assert.True(character.canControl);
        Assert.False(physics.engineOn);
        Assert.False(car.GetComponent<CarControllerAlt>()!.canControl);
        Assert.Same(character.cameraCenter, camera.currentOrbitCenter);
        Assert.True(GameObject.Find("Car/Front Left Door")!.GetComponent<Animation>()!.IsPlaying("DoorOut"));
        Assert.True(driverSeat.GetAvailability());
        Assert.False(body.GetComponent<Collider>()!.IsTrigger);

        // Free again: the keys walk the character.
        var before = body.Transform.Position;
        InputFeed.SetKey(KeyCode.S, true);
        Runtime.StepSeconds(0.5f);
        InputFeed.SetKey(KeyCode.S, false);
        Assert.True(Vector3.Distance(before, body.Transform.Position) > 0.5f);
    }

    /// <summary>
    /// Covers two refusals around a taken seat: a second character can neither find it in reach nor
    /// be sent to it, and the driver cannot leave it while the car is moving fast.
    /// </summary>
    [Fact]
    public void Leaving_at_five_metres_a_second_is_refused_and_the_taken_seat_is_offered_to_no_one()
    {
        GetIn(driverSeat);
        var other = new GameObject("Other");
        other.Transform.Position = driverSeat.interactionStartCollider!.Transform.Position;
        var rb = other.AddComponent<Rigidbody>();
        // Kinematic, so gravity and contacts do not move the second character off the spot where
        // the seat would be offered.
        rb.IsKinematic = true;
        var capsule = other.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var otherInteraction = other.AddComponent<CharacterInteraction>();
        var otherCharacter = other.AddComponent<Character>();
        // The frames give the second interaction time to collect what is in reach. Without them
        // its list could be empty only because it had not been filled yet.
        Runtime.Step(3);
        Assert.DoesNotContain(driverSeat, otherInteraction.availableInteractiveObjects);
        otherCharacter.StartGoToInteraction(driverSeat);
        Assert.Equal(State.Move, otherInteraction.state);
        // Removed before the car pulls away, so that it cannot affect the drive.
        EngineObject.Destroy(other);

        InputFeed.SetKey(KeyCode.W, true);
        // Runs up to 6 m/s, above the exit limit, so that the little speed lost while Q is tapped
        // does not bring the car back under it.
        StepWhile(() => Speed < 6f, 8f);
        InputFeed.SetKey(KeyCode.W, false);
        Assert.True(Speed >= InteractionCar.MaxExitSpeed);
        Tap(KeyCode.Q);
        Assert.Equal(State.ContinuouslyInteract, interaction.state);
        Assert.True(character.isDriving);
        Assert.True(physics.engineOn);
        Assert.False(driverSeat.GetAvailability());
    }

    [Fact]
    public void A_passenger_rides_without_starting_the_engine()
    {
        GetIn(passengerSeat);
        Assert.True(character.isDriving);
        Assert.Same(GameObject.Find("Car/Seat Passenger")!.Transform, body.Transform.Parent);
        Assert.False(physics.engineOn);
        Assert.Null(character.carController);
        Assert.True(driverSeat.GetAvailability());
        Tap(KeyCode.Q);
        Assert.Equal(State.Move, interaction.state);
        Assert.True(passengerSeat.GetAvailability());
    }

    [Fact]
    public void The_engine_sound_fades_in_with_the_engine_and_its_pitch_follows_the_revs()
    {
        var sound = car.GetComponent<SoundController>()!;
        Assert.Equal("audio", sound.engineSource!.GameObject.Name);
        Assert.Same(car.Transform, sound.engineSource.Transform.Parent);
        Assert.Equal("jeep_engine_loop", sound.engineSource.Clip!.Name);
        Assert.Equal("tyre_skid_loop", sound.skidSource!.Clip!.Name);
        // The engine loop is already playing with the engine off, only at zero volume. The sound
        // therefore comes and goes by volume, and IsPlaying says nothing about whether the engine
        // runs.
        Assert.True(sound.engineSource.IsPlaying && sound.engineSource.Loop);
        Assert.Equal(0f, sound.engineSource.Volume);

        GetIn(driverSeat);
        Assert.True(sound.engineStart!.IsPlaying);
        // The sound's own engineOn lags behind the engine: it is still false while the starting
        // clip plays and true once the 5 s below have passed. The volume is then part of the way
        // up to its idle level of 0.4.
        Assert.False(sound.engineOn);
        Assert.InRange(sound.engineSource.Volume, 0.01f, 0.4f);
        Runtime.StepSeconds(5f);
        Assert.True(sound.engineOn);
        Assert.Equal(0.4f, sound.engineSource.Volume, 0.02f);
        var idlePitch = sound.engineSource.Pitch;
        InputFeed.SetKey(KeyCode.W, true);
        Runtime.StepSeconds(1.5f);
        Assert.True(sound.engineSource.Pitch > idlePitch);
        Assert.True(sound.engineSource.Volume > 0.5f);
        InputFeed.SetKey(KeyCode.W, false);
        InputFeed.SetKey(KeyCode.S, true);
        // The car has to be slow before Q, because leaving is refused at speed and the engine
        // would keep running.
        StepWhile(() => Speed > 0.5f, 8f);
        InputFeed.SetKey(KeyCode.S, false);

        Tap(KeyCode.Q);
        Assert.False(sound.engineOn);
        Runtime.StepSeconds(2.5f);
        Assert.Equal(0f, sound.engineSource.Volume, 0.01f);
    }

    [Fact]
    public void F_lifts_the_running_car_to_hover_and_Space_makes_it_jump()
    {
        GetIn(driverSeat);
        // Read once the car stands on its springs. Both the jump and the hover are measured
        // against this height, and both must bring the car back to within 5 cm of it.
        var rest = car.Transform.Position.Y;
        Tap(KeyCode.Space);
        Runtime.StepSeconds(0.1f);
        Assert.True(carBody.Velocity.Y > 1f, "jump " + carBody.Velocity.Y);
        Runtime.StepSeconds(3f);
        Assert.Equal(rest, car.Transform.Position.Y, 0.05f);

        Tap(KeyCode.F);
        Assert.True(physics.floatingCar);
        Runtime.StepSeconds(4f);
        // Twice the weight at the ground, none at the levitation height: it settles where the lift is the weight.
        var height = physics.levitationHeight * 0.75f;
        Assert.Equal(height, car.Transform.Position.Y, 0.1f);
        Tap(KeyCode.F);
        Assert.False(physics.floatingCar);
        Runtime.StepSeconds(3f);
        Assert.Equal(rest, car.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// Each wheel may differ, as the load need not be shared evenly, but the average is held
    /// tighter. Compressions of 0.4, 0.4, 0.6 and 0.6 pass both checks; four wheels at 0.6 pass the
    /// first and fail the second.
    /// </summary>
    [Fact]
    public void The_parked_car_rests_on_its_springs_at_about_half_compression()
    {
        Runtime.StepSeconds(2f);
        var wheels = car.GetComponentsInChildren<Wheel>();
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, w => Assert.InRange(w.compression, 0.35f, 0.65f));
        Assert.Equal(0.5f, wheels.Average(w => w.compression), 0.03f);
        // The springs carry the car's weight.
        var weight = carBody.Mass * MathF.Abs(Physics.Gravity.Y);
        Assert.Equal(weight, wheels.Sum(w => w.normalForce), weight * 0.03f);
        Assert.True(Speed < 0.05f);
    }

    [Fact]
    public void The_car_drives_straight_on_the_accelerator_and_the_brake_stops_it()
    {
        GetIn(driverSeat);
        var start = car.Transform.Position;
        var drivetrain = car.GetComponent<Drivetrain>()!;
        InputFeed.SetKey(KeyCode.W, true);
        Runtime.StepSeconds(3f);
        InputFeed.SetKey(KeyCode.W, false);
        var travelled = car.Transform.Position - start;
        Assert.True(Speed > 5f, "speed " + Speed);
        Assert.True(travelled.Z > 8f, "travelled " + travelled);
        // The car faces along +z, so Z is the distance driven and X the drift to the side, held to
        // 20 cm either way.
        Assert.InRange(travelled.X, -0.2f, 0.2f);
        Assert.True(drivetrain.rpm > drivetrain.minRPM);
        Assert.Same(GameObject.Find("Car/Seat Driver")!.Transform, body.Transform.Parent);

        var braking = car.Transform.Position;
        var seconds = 0f;
        InputFeed.SetKey(KeyCode.S, true);
        // Counts the time itself instead of using StepWhile, because the length of the braking is
        // checked. The loop may run to 6 s although 4 s is the limit, so a failure message can
        // show how late the stop came.
        for (; seconds < 6f && Speed > 0.3f; seconds += 0.05f)
        {
            Runtime.StepSeconds(0.05f);
        }
        InputFeed.SetKey(KeyCode.S, false);
        // A second with no key held shows that the car stays stopped once the brake is released.
        Runtime.StepSeconds(1f);
        Assert.True(seconds < 4f, "braking took " + seconds + " s");
        Assert.True(Speed < 0.3f);
        Assert.True(car.Transform.Position.Z > braking.Z);
        // The dot product is the cosine of the car's tilt, so 0.99 allows about 8 degrees from
        // upright.
        Assert.InRange(Vector3.Dot(car.Transform.Up, Vector3.UnitY), 0.99f, 1f);
    }

    [Fact]
    public void A_guard_the_car_hits_above_the_fatal_speed_falls_and_one_it_nudges_lives()
    {
        GetIn(driverSeat);
        // Puts a guard on the car's line, the given distance from the car's centre rather than
        // from its front. The heading is flattened first, so that a car pitched on its springs
        // does not shorten the distance.
        Character Standing(string name, float ahead)
        {
            var guard = GameObject.Find(name)!;
            // Held still on the car's line, so the test is about the hit, not the patrol.
            guard.GetComponent<ArtificialIntelligence>()!.Enabled = false;
            guard.GetComponent<InputManager>()!.Enabled = false;
            guard.GetComponent<Character>()!.Enabled = false;
            GameObject.Find(name + " Model")!.GetComponent<AnimatorMovement>()!.Enabled = false;
            var forward = Vector3.Normalize(car.Transform.Forward with { Y = 0f });
            guard.Transform.Position = (car.Transform.Position + forward * ahead) with { Y = 0f };
            // Its feet slide without friction: what it was walking at it would keep.
            guard.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            return guard.GetComponent<Character>()!;
        }

        // At 3.5 m the car has little room to gain speed. The second guard stands at 30 m, which
        // leaves a run long enough to pass fatalSpeed.
        var slow = Standing("Guard 2", 3.5f);
        var slowRagdoll = slow.ragdoll!;
        InputFeed.SetKey(KeyCode.W, true);
        Runtime.StepSeconds(1.2f);
        InputFeed.SetKey(KeyCode.W, false);
        Runtime.StepSeconds(2f);
        Assert.True(slowRagdoll.isAlive, "a nudge at walking pace does no harm");
        // Moved 20 m aside so that the second run meets only the guard it is meant for.
        slow.Transform.Position += new Vector3(20f, 0f, 0f);

        var fast = Standing("Guard 1", 30f);
        var ragdoll = fast.ragdoll!;
        InputFeed.SetKey(KeyCode.W, true);
        var fastest = 0f;
        // The condition also records the top speed, since the hit itself may slow the car and a
        // reading taken afterwards would be too low. It is evaluated once per slice and ends the
        // wait when the guard falls.
        StepWhile(() =>
        {
            fastest = MathF.Max(fastest, Speed);
            return ragdoll.isAlive;
        }, 8f);
        InputFeed.SetKey(KeyCode.W, false);
        Assert.True(fastest > physics.fatalSpeed, "top speed " + fastest);
        Assert.False(ragdoll.isAlive, "hit at " + fastest + " m/s");
    }

    [Fact]
    public void The_player_walks_to_the_car_drives_skids_brakes_and_gets_out()
    {
        // Walk from the start round to beside the driver's door (a walk through the car would shove it), then take it.
        InputFeed.SetKey(KeyCode.A, true);
        StepWhile(() => body.Transform.Position.X > -12.5f, 12f);
        InputFeed.SetKey(KeyCode.A, false);
        InputFeed.SetKey(KeyCode.S, true);
        StepWhile(() => body.Transform.Position.Z > -8f, 10f);
        InputFeed.SetKey(KeyCode.S, false);
        Runtime.Step(2);
        Assert.True(Shows("Drive the car"), "the line names the car in reach");
        Tap(KeyCode.E);
        // Waits on isDriving, as the character first has to walk to the door and get in.
        StepWhile(() => !character.isDriving, 5f);
        Assert.True(character.isDriving);
        Runtime.StepSeconds(0.6f);

        InputFeed.SetKey(KeyCode.W, true);
        StepWhile(() => Speed < 12f, 8f);
        // Off the throttle, a hard turn on the handbrake locks the rear wheels, which lay marks.
        InputFeed.SetKey(KeyCode.W, false);
        InputFeed.SetKey(KeyCode.D, true);
        // Mouse button 2 is the handbrake. It is held together with D for the whole 1.5 s and
        // released with it, so that the braking below starts with the wheel straight.
        InputFeed.SetMouseButton(2, true);
        Runtime.StepSeconds(1.5f);
        InputFeed.SetKey(KeyCode.D, false);
        InputFeed.SetMouseButton(2, false);
        var marks = GameObject.Find("Skidmarks")!.GetComponent<Skidmarks>()!;
        Assert.True(marks.numMarks > 10, "skid marks " + marks.numMarks);
        Assert.True(marks.CountQuads() > 5);
        Assert.True(car.Transform.Position.Z > -2f);

        InputFeed.SetKey(KeyCode.S, true);
        StepWhile(() => Speed > 0.5f, 8f);
        InputFeed.SetKey(KeyCode.S, false);
        Tap(KeyCode.Q);
        Assert.Equal(State.Move, interaction.state);
        Assert.False(character.isDriving);
        Assert.Null(body.Transform.Parent);
        Assert.True(Vector3.Distance(body.Transform.Position, car.Transform.Position) < 3f);
        // Looks back over the whole walk, drive and exit: errors fail the test, warnings do not.
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_hut_door_opens_and_closes_from_the_list_of_things_in_reach()
    {
        var door = GameObject.Find("Hut Door")!;
        var use = door.GetComponent<InteractionDoor>()!;
        body.Transform.Position = new Vector3(8f, 0f, 5.5f);
        Runtime.Step(3);
        // C opens the list of things in reach, where the door's description is the label of a
        // button, so Click can choose it by that text.
        Tap(KeyCode.C);
        Assert.True(Shows("Open the door"));
        Click("Open the door");
        // The state leaves Move while the character goes to the door and uses it, and comes back
        // when the action is over. Only then are the door's flag and the character's place final.
        StepWhile(() => interaction.state != State.Move, 5f);
        Assert.True(use.isOpen);
        Assert.True(door.GetComponent<Animation>()!.IsPlaying("Open"));
        Assert.Equal("Close the door", use.description);
        Assert.True(Vector3.Distance(use.interactionStartCollider!.Transform.Position, body.Transform.Position) < 0.05f, "stands at " + body.Transform.Position);
        Runtime.StepSeconds(1f);
        // The opening clip needs time to finish before the hinge is measured. It has to end 100
        // degrees round the vertical axis, within one degree.
        Assert.Equal(100f, Quat.ToEuler(GameObject.Find("Hut Door/Hinge")!.Transform.LocalRotation).Y, 1f);

        // The character still stands at the door, so E takes it straight away without the list,
        // and the same object now closes.
        Tap(KeyCode.E);
        StepWhile(() => interaction.state != State.Move, 5f);
        Assert.False(use.isOpen);
        Assert.True(door.GetComponent<Animation>()!.IsPlaying("Close"));
    }
}
