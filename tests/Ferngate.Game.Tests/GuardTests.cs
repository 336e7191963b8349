/*
 * Checks the yard's guards at three levels: the pure aim-and-fire decision, single components
 * built by hand, and the whole CharacterYard scene played through key input. GuardTests assembles
 * only the objects each rule needs, so nothing from the scene takes part. GuardYardTests loads the
 * scene and presses Play in its constructor, which xUnit runs anew for each test, and then reads
 * the guard's state as time is stepped. Both rest on GameTest, whose constructor resets the engine
 * and whose Logs collect the entries that the tests search for warnings.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game.DesktopCharacter;
using static Ferngate.Game.Tests.YardInput;

namespace Ferngate.Game.Tests;

/// <summary>The character yard's guards: their rules, their patrol and their zones, met by the player.</summary>
public sealed class GuardTests : GameTest
{
    /// <summary>
    /// The rows pin which facts are enough alone. An intruder or an armed target is only aimed at;
    /// firing needs overdue on top of the intruder, or an armed, threatening target whose aim the
    /// guard knows. Trespassing alone gives both aim and fire, whether or not the aim is known, as
    /// the last two rows show.
    /// </summary>
    [Theory]
    // overdue, trespassing, armed, threatened, intruder, knows the target's aim → aim, fire
    [InlineData(false, false, false, false, false, false, false, false)]
    [InlineData(false, false, false, false, true, false, true, false)]
    [InlineData(true, false, false, false, true, false, true, true)]
    [InlineData(false, false, true, false, false, false, true, false)]
    [InlineData(false, false, true, true, false, false, true, false)]
    [InlineData(false, false, true, true, false, true, true, true)]
    [InlineData(false, true, false, false, false, false, true, true)]
    [InlineData(false, true, false, false, false, true, true, true)]
    public void TheRulesAimAtTheArmedAndIntrudersAndFireAtTheThreatAndTheOverdue(
        bool overdue, bool trespassing, bool armed, bool threatened, bool intruder, bool knows, bool aim, bool fire) =>
        Assert.Equal((aim, fire), ArtificialIntelligence.Decide(overdue, trespassing, armed, threatened, intruder, knows));

    [Fact]
    public void APatrolPointWithoutSuccessorsKeepsTheGuardThere()
    {
        // The point has no successors set, so picking the next one has nothing to choose from. The
        // move target already lies on the point, which lets the last assertion show that it was
        // neither moved nor reset to the origin.
        var area = new GameObject("Patrol").AddComponent<PatrolArea>();
        var point = new GameObject("Point").AddComponent<PatrolPoint>();
        point.Transform.Position = new Vector3(3f, 0f, 3f);
        area.currentPatrolPoint = point;
        area.guardCharacter = new GameObject("Guard").AddComponent<Character>();
        area.guardCharacter.moveTarget = new GameObject("Move Target").Transform;
        area.guardCharacter.moveTarget.Position = point.Transform.Position;

        area.PickNextPoint();

        Assert.Same(point, area.currentPatrolPoint);
        Assert.Equal(new Vector3(3f, 0f, 3f), area.guardCharacter.moveTarget.Position);
    }

    [Fact]
    public void AnUnarmedGuardLooksOnWithoutFailing()
    {
        // The guard has a weapons controller but is given no weapon, and a detector that is set by
        // hand because no scene supplies one. Three seconds of stepping let a failure inside the
        // update loop surface as a log entry of warning level or above.
        var body = new GameObject("Guard");
        body.AddComponent<InputManager>().isAI = true;
        body.AddComponent<WeaponsController>();
        var guard = body.AddComponent<ArtificialIntelligence>();
        body.AddComponent<Character>();
        guard.detector = new GameObject("Eyes").AddComponent<BodyPartDetector>();
        Runtime.StepSeconds(3f);

        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
        Assert.False(guard.iShouldAim);
    }
}

/// <summary>The guards in the character yard.</summary>
public sealed class GuardYardTests : GameTest
{
    private readonly GameObject body;
    private readonly ArtificialIntelligence guard;
    private readonly Character guardCharacter;

    /// <summary>
    /// Order matters here: the data path and the content types must be in place before the scene is
    /// loaded, and the objects can be found only after that. Play is clicked last, so each test
    /// begins with the game just started.
    /// </summary>
    public GuardYardTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("CharacterYard");
        body = GameObject.Find("Character")!;
        guard = GameObject.Find("Guard 1")!.GetComponent<ArtificialIntelligence>()!;
        guardCharacter = guard.GetComponent<Character>()!;
        Runtime.Step(2);
        Click("Play");
    }

    [Fact]
    public void AGuardDrawsItsRifleAndWalksItsRound()
    {
        // The start is taken before any time passes, so the later distance covers the whole 9.5
        // seconds. The rifle must be out after the first 1.5; the remaining 8 leave time to reach
        // the first point and move on to another.
        var start = guard.Transform.Position;
        Runtime.StepSeconds(1.5f);
        Assert.True(guardCharacter.isArmed);
        Runtime.StepSeconds(8f);
        var points = GameObject.Find("Guard 1 Patrol")!.GetComponent<PatrolArea>()!;
        // A changed patrol point alone could come from the list advancing while the guard stands
        // still, so the distance walked is checked as well.
        Assert.NotEqual("Point 1", points.currentPatrolPoint!.GameObject.Name);
        Assert.True(Vector3.Distance(start, guard.Transform.Position) > 3f);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AnIntruderInTheWarningZoneIsAimedAtAtOnceAndFiredAtAfterFiveSeconds()
    {
        // Distances are turned into key time by dividing by the walking speed: 10 units forward,
        // then 5 to the side. The check that follows proves that the detour itself did not enter
        // the zone, or the five seconds would be counted from the wrong moment.
        var health = body.GetComponent<CharacterRagdollController>()!;
        // Round the outside of the zone to its far side, in the guards' view, then step in.
        Hold(KeyCode.W, 10f / InputManager.WalkSpeed);
        Hold(KeyCode.D, 5f / InputManager.WalkSpeed);
        Assert.False(guard.isThereIntruder);
        InputFeed.SetKey(KeyCode.S, true);
        float? entered = null, aimed = null, fired = null;
        // Runs frame by frame, for at most 14 seconds, until the guard fires. S is let go once the
        // player is below Z 7, so he stops inside the zone and stays there.
        for (var t = 0f; t < 14f && fired is null; t += 1f / 60f)
        {
            Runtime.Step(1);
            if (body.Transform.Position.Z < 7f)
            {
                InputFeed.SetKey(KeyCode.S, false);
            }
            // The ??= keeps the first time each state is seen and ignores later frames, so a guard
            // that lowers and raises its rifle again does not shift the measurement.
            entered ??= guard.isThereIntruder ? t : null;
            aimed ??= guard.iShouldAim ? t : null;
            fired ??= guardCharacter.input!.isShootHold ? t : null;
        }
        Assert.NotNull(entered);
        // If the guard never aimed, aimed is null and the comparison is false, so this fails too.
        Assert.True(aimed <= entered + 0.1f);
        // The trigger goes down once the intruder has stayed five seconds; whether the first rounds hit is the rifle's.
        Assert.InRange(fired!.Value - entered!.Value, 5f, 7f);

        // Once the intruder is down the guard lowers its rifle.
        for (var i = 0; i < 600 && health.isAlive; i++)
        {
            // Gives the guard up to 600 frames to finish the intruder, as single rounds may miss;
            // the loop ends early on his death.
            Runtime.Step(1);
        }
        Assert.False(health.isAlive);
        Runtime.Step(3);
        Assert.Equal((false, false), (guard.iShouldAim, guardCharacter.input!.isShootHold));
    }

    [Fact]
    public void AGuardWithAnEmptyMagazineReloadsByItself()
    {
        Runtime.StepSeconds(1.5f);
        // The wait before this lets the guard draw its rifle, without which there would be no
        // current firearm to empty. Setting the count to zero stands for thirty fired rounds; the
        // guard must notice it within two frames with no key pressed.
        var rifle = guardCharacter.weaponsController!.currentFirearm!;
        rifle.roundsCount = 0;
        Runtime.Step(2);
        Assert.True(guardCharacter.isReloadWeapon);
        Runtime.StepSeconds(2.5f);
        Assert.Equal((30, 4), (rifle.roundsCount, guardCharacter.weaponsController.magazinesCount[0]));
    }
}
