using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Sixty patrolling soldiers around the player make no garbage once every one has set out.</summary>
public sealed class SoldierSteadyFrameTests : SoldierTest
{
    [Fact]
    public void ASteadyFrameOfSixtyPatrollingSoldiersAllocatesNothing()
    {
        Ground();
        // Out of every sight sphere but inside the active range: every soldier is ticked and none sees him.
        Player(new Vector3(0f, 0f, -28f));
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector3(-20f + (i % 10 * 4.5f), 0f, -5f + (i / 10 * 5f));
            var soldier = Soldier(at, 0f, "Soldier " + i);
            var patrol = soldier.GetComponent<CommonBehavior>()!;
            for (var w = 0; w < 2; w++)
            {
                var point = new GameObject("Waypoint").Transform;
                point.Position = at + new Vector3(w == 0 ? -1.5f : 1.5f, 0f, 1f);
                patrol.waypoints.Add(new WaypointsBase { targetDestination = point, waitTime = 0.5f });
            }
        }
        Run(5f);

        var worst = 0L;
        for (var frame = 0; frame < 60; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(1);
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0L, worst);
        Assert.All(EnemiesManager.instance!.AllEnemies, s => Assert.Equal(EnemyAI.AIstates.patrol, s.aiStates));
    }
}
