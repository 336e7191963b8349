/*
 * Puts a soldier into a small built scene and runs its search, retreat, alert and label
 * components, checking the flags, targets and positions they leave behind. Scene pieces, frames
 * and simulated time come from the SoldierTest base. Wire hangs a Driver on the soldier so that
 * one behaviour step runs per frame, while other tests call the step themselves to see what a
 * single tick does. Where Idle is used it comes before Init, because it spends a frame on start-up
 * and then parks the brain so that it does not compete for the body.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The search, retreat and alert behaviours as they act when a soldier's tick runs them, and the state label.</summary>
public sealed class SoldierBehaviourTests : SoldierTest
{
    /// <summary>Runs one behaviour step every frame, as a brain that wires it would.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Null from the moment the component is added until Wire assigns it, so Update has to
        /// accept an empty step.
        /// </summary>
        public Action? step;

        protected override void Update() => step?.Invoke();
    }

    /// <summary>
    /// Gives the soldier a behaviour of type T and a Driver that steps it, and returns the
    /// behaviour so that the test can set its fields and read its flags.
    /// </summary>
    private static T Wire<T>(EnemyAI soldier, Action<T> step) where T : Behaviour, new()
    {
        // Reuses a component the soldier already carries. A second copy would hold its own
        // separate state, and only that copy would be stepped and checked.
        var behaviour = soldier.GetComponent<T>() ?? soldier.GameObject.AddComponent<T>();
        soldier.GameObject.AddComponent<Driver>().step = () => step(behaviour);
        return behaviour;
    }

    /// <summary>A started soldier that his brain leaves alone (its own state does nothing), so the wired behaviour moves him.</summary>
    private static EnemyAI Idle(EnemyAI soldier)
    {
        // The frame comes first because a state set before start-up and the first tick could be
        // replaced by them.
        Frames(1);
        soldier.aiStates = EnemyAI.AIstates.onAlertBehaviours;
        return soldier;
    }

    /// <summary>
    /// Builds a unit cube with the HidingSpot component on it. Callers pass a height of 0.5 so that
    /// the cube stands on the ground at zero.
    /// </summary>
    private static GameObject Spot(Vector3 at)
    {
        var spot = Wall(at, new Vector3(1f, 1f, 1f), "Spot");
        spot.AddComponent<HidingSpot>();
        return spot;
    }

    /// <summary>
    /// The spot at (25, 25) is about 35 units away, so it exists but is out of reach. The first
    /// tick gathers candidates and finds none; the second falls back to random points while
    /// searchHidingSpots stays set, so both modes are on together. No Driver is wired, so each call
    /// is exactly one tick.
    /// </summary>
    [Fact]
    public void WithoutHidingSpotsNearbyTheSearchTurnsToRandomPointsAndKeepsBothModes()
    {
        Ground();
        Player(new Vector3(0f, 0f, -25f));
        Spot(new Vector3(25f, 0.5f, 25f));
        var soldier = Soldier(Vector3.Zero);
        var search = soldier.GameObject.AddComponent<SearchBehavior>();
        Idle(soldier);
        search.Init();
        search.decideBehavior = true;
        search.searchHidingSpots = true;
        search.SearchBehaviour();
        Assert.True(search.populateListofPositions);
        Assert.Empty(search.possibleHidingPlaces);
        search.SearchBehaviour();
        Assert.True(search.searchAtPositions);
        Assert.True(search.searchHidingSpots);
        Assert.True(search.createSearchPositions);
        // The number of points varies from run to run, so the test accepts 4 to 9 of them, each
        // less than 20 units from where the soldier stands.
        Assert.InRange(search.positionsAroundUnit.Count, 4, 9);
        Assert.All(search.positionsAroundUnit, p => Assert.True(Vector3.Distance(p, Vector3.Zero) < 20f));
    }

    /// <summary>
    /// Ground is left out until after the first tick, so every point drawn then has no mesh under
    /// it. The list stays empty and createSearchPositions stays false, which is what makes the next
    /// tick draw again instead of walking an empty list.
    /// </summary>
    [Fact]
    public void PointsWithNoMeshNearbyAreSkippedAndDrawnAgainOnTheNextTick()
    {
        Player(new Vector3(0f, 0f, -25f));
        var soldier = Soldier(Vector3.Zero);
        var search = soldier.GameObject.AddComponent<SearchBehavior>();
        search.Init();
        search.decideBehavior = true;
        search.searchAtPositions = true;
        search.SearchBehaviour();
        Assert.Empty(search.positionsAroundUnit);
        Assert.False(search.createSearchPositions);
        Ground();
        search.SearchBehaviour();
        Assert.True(search.createSearchPositions);
        Assert.Equal(0, search.indexSearchPositions);
    }

    /// <summary>
    /// Follows a whole hiding-spot round: choose the spot about 7 units away, walk there, wait,
    /// then clear the target and the flags so that the next round starts from a fresh choice.
    /// </summary>
    [Fact]
    public void TheHidingSpotSearchWalksToASpotWaitsThereAndChoosesAgain()
    {
        Ground();
        Player(new Vector3(0f, 0f, -25f));
        var spot = Spot(new Vector3(6f, 0.5f, 4f));
        var soldier = Soldier(Vector3.Zero);
        var search = Wire<SearchBehavior>(soldier, s => s.SearchBehaviour());
        Idle(soldier);
        search.Init();
        search.decideBehavior = true;
        search.searchHidingSpots = true;
        Frames(3);
        Assert.Equal(spot.Transform, search.targetHidingSpot);
        var reached = false;
        // Ends as soon as the search drops decideBehavior. The cap of 1200 frames turns a search
        // that never finishes into a failed assertion instead of a hang.
        for (var i = 0; i < 60 * 20 && search.decideBehavior; i++)
        {
            Frames(1);
            // Collected over all frames, since only the fact that he came within 2 units of the
            // cube's centre at some time matters, not where he is when the loop ends.
            reached |= Vector3.Distance(soldier.Transform.Position, spot.Transform.Position) < 2f;
        }
        Assert.True(reached);
        Assert.False(search.decideBehavior);
        Assert.Null(search.targetHidingSpot);
        Assert.False(search.populateListofPositions);
    }

    /// <summary>
    /// Checks each phase at a running total of time: at 1 s he is still turning on the spot (phase
    /// 0), at 3.2 s he is walking (1), at 15.2 s he is looking around near the target (2), and at
    /// 21.7 s the brain is back on patrol. A change to the turn, walk or look-around times moves
    /// these checkpoints.
    /// </summary>
    [Fact]
    public void TheBodySearchTurnsWalksLooksAroundAndGoesBackToPatrol()
    {
        Ground();
        Player(new Vector3(0f, 0f, -25f));
        var soldier = Soldier(Vector3.Zero);
        var search = Wire<SearchBehavior>(soldier, s => s.SearchTargetLocationOrBody());
        Idle(soldier);
        search.Init();
        search.targetLocation = new Vector3(8f, 0f, 0f);
        Run(1f);
        Assert.Equal(0, search.searchPhase);
        Assert.True(Vector3.Distance(soldier.Transform.Position, Vector3.Zero) < 0.3f);
        Assert.True(Vec3.Angle(soldier.Transform.Forward, Vector3.UnitX) < 60f);
        Run(2.2f);
        Assert.Equal(1, search.searchPhase);
        Run(12f);
        Assert.Equal(2, search.searchPhase);
        Assert.True(Vector3.Distance(soldier.Transform.Position, search.targetLocation) < 2.5f);
        Run(6.5f);
        Assert.Equal(EnemyAI.AIstates.patrol, soldier.aiStates);
    }

    /// <summary>
    /// Lists the far point (14 units from the origin) before the near one (6 units), so a retreat
    /// that simply took the first entry would fail the nearest-point checks.
    /// </summary>
    private static (LevelManager Level, Transform Near, Transform Far) RetreatPoints()
    {
        var level = new GameObject("Level Manager").AddComponent<LevelManager>();
        var near = new GameObject("Near").Transform;
        near.Position = new Vector3(6f, 0f, 0f);
        var far = new GameObject("Far").Transform;
        far.Position = new Vector3(-14f, 0f, 0f);
        level.retreatPositions.Add(new RetreatActionsBase { retreatPosition = far });
        level.retreatPositions.Add(new RetreatActionsBase { retreatPosition = near });
        return (level, near, far);
    }

    /// <summary>
    /// The near point has no listed reinforcements, so reaching it alarms allies around it instead.
    /// The ally stands about 7 units from that point and ends up with alert level 10 and the
    /// runner's own target.
    /// </summary>
    [Fact]
    public void ARetreatTakesTheNearestFreePointAndRaisesTheAlarmThere()
    {
        Ground();
        var player = Player(new Vector3(0f, 0f, -25f));
        var (level, near, _) = RetreatPoints();
        var soldier = Soldier(Vector3.Zero, name: "Runner");
        var ally = Soldier(new Vector3(12f, 0f, 4f), name: "Ally");
        var retreat = Wire<RetreatBehavior>(soldier, r => r.RetreatAction());
        retreat.lvlManager = level;
        Idle(soldier);
        ally.aiStates = EnemyAI.AIstates.patrol;
        // Set after Idle, so that neither start-up nor the first tick can change the target that
        // the alarm later hands to the ally.
        soldier.target = player;
        retreat.Init();
        // One driven step is enough to choose the point and reserve it through inUse; the walk
        // itself takes the loop below.
        Frames(1);
        var entry = level.ReturnRetreatPosition(near)!;
        Assert.Same(entry, retreat.currentRetreatPosition);
        Assert.True(entry.inUse);
        Assert.Equal(near.Position, retreat.targetDestination);
        for (var i = 0; i < 60 * 15 && !entry.visited; i++)
        {
            Frames(1);
        }
        Assert.True(entry.visited);
        Assert.False(retreat.hasAction);
        // Turned to fight: the target state, or where it leads straight on.
        Assert.Contains(soldier.aiStates, new[] { EnemyAI.AIstates.hastarget, EnemyAI.AIstates.deciding, EnemyAI.AIstates.attack, EnemyAI.AIstates.cover });
        Assert.Equal(10, ally.charStats!.alertLevel);
        Assert.Same(player, ally.target);
    }

    /// <summary>
    /// The bystander is 5 units from the point, closer than the ally who is alerted in the test
    /// above, yet stays at alert level 0 because a listed helper replaces the general alarm. The
    /// helper is called from about 28 units away.
    /// </summary>
    [Fact]
    public void ListedReinforcementsComeAndNobodyElseIsAlerted()
    {
        Ground();
        var player = Player(new Vector3(0f, 0f, -25f));
        var (level, near, _) = RetreatPoints();
        var soldier = Soldier(new Vector3(5f, 0f, 0f), name: "Runner");
        var helper = Soldier(new Vector3(-20f, 0f, 10f), name: "Helper");
        var bystander = Soldier(new Vector3(10f, 0f, 3f), name: "Bystander");
        level.ReturnRetreatPosition(near)!.reinforcements.Add(helper);
        var retreat = soldier.GameObject.AddComponent<RetreatBehavior>();
        retreat.lvlManager = level;
        Idle(soldier);
        soldier.target = player;
        retreat.Init();
        // The soldier starts one unit from the near point, so two steps called by hand suffice:
        // one to choose the point and one to act on having arrived.
        retreat.RetreatAction();
        retreat.RetreatAction();
        Assert.Equal(EnemyAI.AIstates.hastarget, helper.aiStates);
        Assert.Equal(10, helper.charStats!.alertLevel);
        Assert.Same(player, helper.target);
        Assert.Equal(0, bystander.charStats!.alertLevel);
    }

    /// <summary>
    /// With no unvisited point left, the retreat turns to the exits. The nearer exit (7 units
    /// against 20) is listed second, so order alone cannot select it. On arrival the soldier's
    /// object is switched off, and the exact log text is part of the check.
    /// </summary>
    [Fact]
    public void WithEveryPointVisitedTheSoldierLeavesByTheNearestExit()
    {
        Ground();
        Player(new Vector3(0f, 0f, -25f));
        var (level, _, _) = RetreatPoints();
        level.retreatPositions.ForEach(p => p.visited = true);
        var exitNear = new GameObject("Exit Near").Transform;
        exitNear.Position = new Vector3(0f, 0f, 7f);
        var exitFar = new GameObject("Exit Far").Transform;
        exitFar.Position = new Vector3(0f, 0f, -20f);
        var soldier = Soldier(Vector3.Zero);
        var retreat = Wire<RetreatBehavior>(soldier, r => r.RetreatAction());
        retreat.lvlManager = level;
        retreat.exitLevelPositions = [exitFar, exitNear];
        Idle(soldier);
        retreat.Init();
        Run(12f);
        Assert.True(retreat.exitLevel);
        Assert.Equal(exitNear.Position, retreat.targetDestination);
        Assert.False(soldier.GameObject.ActiveSelf);
        Assert.Contains(Logs, l => l.Message == "Arriverdeci!");
    }

    /// <summary>
    /// The turret stands 5 units away on the soldier's own layer, well inside the 20-unit alarm.
    /// With no target to pass on, the alarm must leave the turret's target null.
    /// </summary>
    [Fact]
    public void TheAlarmOfASoldierWithoutATargetLeavesTurretsAsTheyWere()
    {
        Ground();
        Player(new Vector3(0f, 0f, -25f));
        var soldier = Soldier(Vector3.Zero);
        Frames(1);
        var gun = Wall(new Vector3(5f, 0.5f, 0f), Vector3.One, "Gun");
        gun.Layer = soldier.GameObject.Layer;
        var turret = gun.AddComponent<Turret>();
        soldier.target = null;
        soldier.alliesBehavior!.AlertEveryoneInsideRange(20f);
        Assert.Null(turret.target);
    }

    /// <summary>
    /// At 2.5 s he faces the point to within 1 degree but is still in the alert state; by 3.5 s he
    /// has switched to chase. The second entry of alertLogic is there to show that only the first
    /// one decides.
    /// </summary>
    [Fact]
    public void TheAlertFacesThePointOfInterestThenSwitchesToTheFirstListedState()
    {
        Ground();
        Player(new Vector3(0f, 0f, -25f));
        var soldier = Soldier(Vector3.Zero);
        var alert = Wire<AlertBehaviorMain>(soldier, a => a.AlertBehaviourMain());
        alert.alertLogic = ["AI_State_Chase", "AI_State_Cover"];
        Idle(soldier);
        alert.Init();
        soldier.pointOfInterest = new Vector3(-10f, 0f, 0f);
        Run(2.5f);
        Assert.True(alert.lookAtPOI);
        Assert.True(Vec3.Angle(soldier.Transform.Forward, -Vector3.UnitX) < 1f);
        Assert.Equal(EnemyAI.AIstates.onAlertBehaviours, soldier.aiStates);
        Run(1f);
        Assert.Equal(EnemyAI.AIstates.chase, soldier.aiStates);
    }

    /// <summary>
    /// The label object is created in both cases; show only decides whether it is active. Canvas,
    /// camera and template must all be in place before the first frame, when the label is set up.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStateLabelShowsTheBrainsStateUnlessHidden(bool show)
    {
        Ground();
        Player(new Vector3(0f, 0f, -25f));
        new GameObject("Canvas") { Tag = "Canvas" }.AddComponent<Canvas>();
        var template = new GameObject("Label");
        template.AddComponent<RectTransform>();
        template.AddComponent<Label>();
        template.SetActive(false);
        var camera = new GameObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -10f);
        var soldier = Soldier(Vector3.Zero);
        var ui = soldier.GameObject.AddComponent<EnemyUI>();
        ui.enUITemplate = template;
        ui.show = show;
        Frames(2);
        Assert.Equal(show, ui.enUI!.ActiveSelf);
        if (show)
        {
            Assert.Equal("patrol", ui.textUI!.Text);
            // Switches the visible label off. The frame after it shows that the label's own update
            // does not turn it on again.
            ui.EnableDisableUI();
            Frames(1);
            Assert.False(ui.enUI.ActiveSelf);
        }
    }
}
