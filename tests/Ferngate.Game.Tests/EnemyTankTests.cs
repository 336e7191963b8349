/*
 * Exercises the enemy tank's driving, sight and cannon on flat ground, with tanks and routes built
 * by TankFixture. The movement script chooses the waypoint and drives the controller; seeing the
 * player within range switches that script off so the tank stands and fires. The cannon tests
 * bypass aiming by setting the Fire request themselves and then count the shells alive in the
 * scene. TempGameManager.CutsceneOver is static and decides whether the cannon's range limit
 * applies.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The enemy tank's route, its 70 m sight, and its cannon's 80 m rule and reload.</summary>
public sealed class EnemyTankTests : GameTest
{
    [Fact]
    public void TheRouteIsEveryDescendantInHierarchyOrderAndLoops()
    {
        TankFixture.Ground();
        var route = TankFixture.Route(new Vector3(0f, 0f, 30f), new Vector3(30f, 0f, 30f), new Vector3(30f, 0f, 0f));
        var nested = new GameObject("Nested");
        // Nested under the second waypoint, it must come after its parent and before the third: a
        // depth-first walk, not just the direct children.
        nested.Transform.SetParent(route.GetChild(1), false);
        nested.Transform.Position = new Vector3(40f, 0f, 30f);
        var enemy = TankFixture.Enemy("Enemy", new Vector3(0f, 0.2f, 0f), route: route);
        Runtime.Step(1);
        var movement = enemy.GetComponent<EnemyTankMovement>()!;
        Assert.Equal([route.GetChild(0), route.GetChild(1), nested.Transform, route.GetChild(2)], movement.path);
        var seen = new List<int> { movement.currentPathObj };
        // The step runs before the increment, so t adds up the time really simulated. The loop
        // ends at six entries or after 90 s.
        for (var t = 0f; t < 90f && seen.Count < 6; t += Time.DeltaTime)
        {
            Runtime.Step(1);
            // Only changes are recorded, giving the order of waypoints however long each leg
            // takes.
            if (movement.currentPathObj != seen[^1])
            {
                seen.Add(movement.currentPathObj);
            }
        }
        Assert.Equal([0, 1, 2, 3, 0, 1], seen);
        Assert.Equal(0.7f, enemy.GetComponent<EnemyTankController>()!.accel);
    }

    [Fact]
    public void ATankWithOneWaypointCirclesIt()
    {
        TankFixture.Ground();
        var route = TankFixture.Route(new Vector3(0f, 0f, 60f));
        var enemy = TankFixture.Enemy("Enemy", new Vector3(0f, 0.2f, 0f), route: route);
        enemy.GetComponent<EnemyTankMovement>()!.distFromPath = 5f;
        var far = 0f;
        var near = float.MaxValue;
        for (var t = 0f; t < 60f; t += Time.DeltaTime)
        {
            Runtime.Step(1);
            var d = Vector3.Distance(Flat(enemy.Transform.Position), new Vector3(0f, 0f, 60f));
            // The first 20 s are the drive up to the waypoint; only what follows counts as
            // circling.
            if (t > 20f)
            {
                far = Math.Max(far, d);
                near = Math.Min(near, d);
            }
        }
        // With a single waypoint the next index wraps round to 0, so it stays valid.
        Assert.Equal(0, enemy.GetComponent<EnemyTankMovement>()!.currentPathObj);
        Assert.InRange(near, 0f, 12f);
        Assert.InRange(far, 0f, 40f);
    }

    /// <summary>
    /// Drops the height, so the tank's ride above the ground does not add to its distance from the
    /// waypoint.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void WithinSeventyMetresAStoppingTankHaltsAimsAndFiresThenDrivesOnBeyond()
    {
        TankFixture.Ground();
        var player = TankFixture.PlayerTank(at: new Vector3(0f, 0.2f, 60f));
        var marker = new GameObject("EnemyTarget");
        marker.Transform.SetParent(player.Transform, false);
        marker.Transform.LocalPosition = new Vector3(0f, 1.44f, 0f);
        var route = TankFixture.Route(new Vector3(-40f, 0f, 0f), new Vector3(40f, 0f, 0f));
        var enemy = TankFixture.Enemy("Enemy", new Vector3(0f, 0.2f, 0f), route: route, target: marker.Transform, stops: true);
        var movement = enemy.GetComponent<EnemyTankMovement>()!;
        Runtime.Step(2);
        // The player is 60 m away, inside the 70 m sight. Halting means both that the movement
        // script is off and that the throttle is at zero, since the controller would otherwise
        // keep its last input.
        Assert.False(movement.Enabled);
        Assert.Equal(0f, enemy.GetComponent<EnemyTankController>()!.accel);
        var shells = 0;
        // Stops at the first shell, so the check for exactly one also shows that no two leave in
        // the same step.
        for (var t = 0f; t < 8f && shells == 0; t += Time.DeltaTime)
        {
            Runtime.Step(1);
            shells = EngineObject.FindObjectsOfType<EnemyShellScript>().Length;
        }
        Assert.Equal(1, shells);
        Assert.True(enemy.GetComponent<EnemyFireScript>()!.coolingdown);
        // 120 m is beyond the sight, so the movement script has to come back on by itself.
        player.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0.2f, 120f);
        Runtime.Step(2);
        Assert.True(movement.Enabled);
    }

    private static EnemyFireScript Cannon(float playerDistance, out GameObject enemy)
    {
        TankFixture.Ground();
        TankFixture.PlayerTank(at: new Vector3(0f, 0.2f, playerDistance));
        enemy = TankFixture.Enemy("Enemy", new Vector3(0f, 0.2f, 0f));
        var cannon = enemy.GetComponent<EnemyFireScript>()!;
        // Both are set: the running countdown and the value it restarts from. With only one of
        // them changed, the first or the later reloads would not last 1 s.
        cannon.originalCounter = cannon.cooldownCounter = 1f;
        Runtime.Step(1);
        return cannon;
    }

    [Theory]
    [InlineData(false, 120f, 1)]
    [InlineData(true, 120f, 0)]
    [InlineData(true, 79f, 1)]
    public void TheCannonFiresAtAnyDistanceDuringTheIntroAndOnlyWithinEightyMetresAfter(bool introOver, float distance, int shells)
    {
        var cannon = Cannon(distance, out _);
        // Set after the tanks are built and have run one step, so the value under test is the one
        // the cannon reads when it fires.
        TempGameManager.CutsceneOver = introOver;
        cannon.Fire = true;
        Runtime.Step(1);
        Assert.Equal(shells, EngineObject.FindObjectsOfType<EnemyShellScript>().Length);
    }

    [Fact]
    public void AFireRequestWaitsThroughTheReload()
    {
        var cannon = Cannon(60f, out _);
        TempGameManager.CutsceneOver = true;
        cannon.Fire = true;
        Runtime.Step(1);
        cannon.Fire = true;
        // Half of the 1 s reload: the request must be kept, neither dropped nor served early.
        Runtime.StepSeconds(0.5f);
        Assert.Single(EngineObject.FindObjectsOfType<EnemyShellScript>());
        Assert.True(cannon.Fire);
        // Now 1.1 s after the first shot, the waiting request is served and cleared. The count of
        // 2 includes the first shell, which is still alive.
        Runtime.StepSeconds(0.6f);
        Assert.Equal(2, EngineObject.FindObjectsOfType<EnemyShellScript>().Length);
        Assert.False(cannon.Fire);
    }
}
