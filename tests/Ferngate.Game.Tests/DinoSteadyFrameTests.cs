/*
 * Measures the managed memory allocated while a crowd of forty dinosaurs rests and patrols. A
 * fixed random seed places them, a long warm-up lets one-time allocations happen, and only then
 * are 300 frames measured. The closing check on speed makes sure the zero was not won by a crowd
 * standing still.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Forty dinosaurs of every species, awake and ticked every frame, cost no garbage in a steady frame.</summary>
public sealed class DinoSteadyFrameTests : GameTest
{
    private static readonly string[] Species =
        ["raptor", "trex", "compsognathus", "carnotaurus", "dilophosaurus", "dimetrodon", "herbivore", "brontosaurus"];

    private static readonly string[] Rests = ["Idle", "Seeking", "Sleeping", "Eating"];

    [Fact]
    public void FortyAwakeDinosaursWalkingAndRestingAllocateNothing()
    {
        DinoFixture.UseRepositoryData();
        var manager = DinoFixture.Yard(half: 60f);
        // Far outside the ground, which ends at z = -60, so the player stays well away from the
        // herd.
        DinoFixture.Player(new Vector3(0f, 0f, -200f));
        Random.InitState(5);
        for (var i = 0; i < 40; i++)
        {
            var template = Resources.Load<GameObject>("prefabs/dinos/" + Species[i % Species.Length])!;
            var dino = EngineObject.Instantiate(template, Spot(), Quat.Euler(0f, Random.Range(0f, 360f), 0f));
            var ai = dino.GetComponent<Dino_AI>()!;
            // Indices 0, 3, up to 39 rest, which makes 14; the other 26 get two waypoints each.
            // Index 3 takes Rests[3], "Eating", and index 6 takes Rests[2], "Sleeping".
            if (i % 3 == 0)
            {
                typeof(Dino_AI).GetField(Rests[i % Rests.Length])!.SetValue(ai, true);
                continue;
            }
            var patrol = dino.GetComponent<Dino_CommonBehaviour>()!;
            for (var p = 0; p < 2; p++)
            {
                patrol.waypoints.Add(new WaypointsBase { targetDestination = DinoFixture.Point($"{dino.Name} {i} stop {p}", Spot()), waitTime = 1f });
            }
        }
        // Long enough for every route to turn and every footstep clip to have been made once.
        Runtime.Step(900);
        Assert.Equal(40, manager.AllEnemies.Count);
        Assert.True(DinoManager.RunUpdate);

        // The counter covers this thread only, and the difference is taken before any assertion
        // can allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Contains(manager.AllEnemies, ai => ai.agent!.Velocity.Length() > 0.5f);
    }

    private static Vector3 Spot() => new(Random.Range(-50f, 50f), 0f, Random.Range(-50f, 50f));
}
