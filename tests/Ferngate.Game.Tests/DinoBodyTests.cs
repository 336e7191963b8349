/*
 * Tests what happens to a dinosaur's body and route: the kill, the patrol between waypoints, the
 * hunt of a herd animal, the freeze, and the parts each species prefab must have. Tests set the
 * stage in the same order, first the yard, then a player, then the dinosaurs, and nothing moves
 * until the runtime is stepped. DinoKill takes a dinosaur out of the manager's lists,
 * Dino_CommonBehaviour walks the route, and HerbiDinoLeft counts the herd and fails the level at
 * zero. Many checks are about timing, so a step placed between two of them is part of the test.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>A dinosaur's death, its patrol route, the scripted hunt, the scheduler's freeze, and the species prefabs.</summary>
public sealed class DinoBodyTests : GameTest
{
    /// <summary>
    /// A stop overrides the animation only if it names a routine. A string array passed as routines
    /// is stored as it is, not copied, so a caller that keeps the array sees later changes to it.
    /// </summary>
    private static WaypointsBase Stop(Transform at, float wait = 0.2f, params string[] routines) => new()
    {
        targetDestination = at,
        waitTime = wait,
        overrideAnimation = routines.Length > 0,
        animationRoutines = routines,
    };

    [Fact]
    public void AKillLeavesTheSchedulerAndRunsTheDeath()
    {
        var manager = DinoFixture.Yard();
        DinoFixture.Player(new Vector3(0f, 0f, -30f));
        var ai = DinoFixture.Dino("Raptor", Vector3.Zero, ai => ai.Raptor = true);
        var corpse = new GameObject("Corpse");
        corpse.Transform.SetParent(ai.Transform, false);
        var box = corpse.AddComponent<BoxCollider>();
        ai.EnableColliders = [corpse];
        var zone = new GameObject("Zone");
        zone.Transform.SetParent(ai.Transform, false);
        var part = zone.AddComponent<HitAtBodyPart>();
        ai.ScriptsAttached = [part, ai.GetComponent<Dino_CommonBehaviour>()!];
        DinoFixture.Step(0.1f);
        // The corpse collider is switched off while the dinosaur lives and comes on with the kill,
        // as the living capsule goes off.
        Assert.False(box.Enabled);

        Assert.True(DinoKill.Kill(ai));

        Assert.DoesNotContain(ai, manager.AllEnemies);
        Assert.DoesNotContain(ai, manager.overrideUpdateOrder);
        Assert.False(ai.Enabled);
        Assert.True(ai.anim!.IsPlaying("Death"));
        Assert.True(box.Enabled);
        Assert.False(ai.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(ai.agent!.Enabled);
        // A second kill returns false, which lets a caller tell whether it was the one that
        // killed.
        Assert.False(DinoKill.Kill(ai));
        // The zone's new layer and the removal of the attached scripts are checked a step after
        // the kill, since destroyed components need not be gone at once.
        DinoFixture.Step(0.1f);
        Assert.Equal(8, zone.Layer);
        Assert.False(part.IsAlive());
        Assert.Null(ai.GetComponent<Dino_CommonBehaviour>());
        // The body stays for a while and is then destroyed as a whole.
        DinoFixture.Step(15f);
        Assert.True(ai.GameObject.IsDestroyed);
    }

    [Fact]
    public void DeathClipsAlternateAcrossDinosaurs()
    {
        DinoFixture.Yard();
        DinoFixture.Player(new Vector3(0f, 0f, -30f));
        var dinos = new[]
        {
            DinoFixture.Dino("Raptor 1", new Vector3(-6f, 0f, 0f), ai => ai.Raptor = true),
            DinoFixture.Dino("Raptor 2", new Vector3(-2f, 0f, 0f), ai => ai.Raptor = true),
            DinoFixture.Dino("TRex", new Vector3(2f, 0f, 0f), ai => ai.TRex = true),
            DinoFixture.Dino("Dimetrodon", new Vector3(6f, 0f, 0f), ai => ai.Dimetrodon = true),
            DinoFixture.Dino("Compy", new Vector3(10f, 0f, 0f), ai => ai.Compsognathus = true),
            DinoFixture.Dino("Dilophosaurus", new Vector3(14f, 0f, 0f), ai => ai.Dilophosaurus = true),
            DinoFixture.Dino("Grazer", new Vector3(18f, 0f, 0f), ai => ai.Herbivoures = true),
        };
        DinoFixture.Step(0.1f);

        // In kill order. The two raptors take "Death" and "Jump Death", and the T-Rex and the
        // Dimetrodon take "Death1" and "Death2" between them, so the turn passes from one animal
        // to the next, even across species. Killing them in another order would change the clips.
        string[] expected = ["Death", "Jump Death", "Death1", "Death2", "Die", "Death", "Die"];
        for (var i = 0; i < dinos.Length; i++)
        {
            DinoKill.Kill(dinos[i]);
            Assert.True(dinos[i].anim!.IsPlaying(expected[i]), $"{dinos[i].Name} does not play {expected[i]}");
        }
    }

    /// <summary>
    /// With four stops, a circular route goes from 3 to 0, while the other kind turns round at both
    /// ends: 3, 2, 1, 0, 1. The start at stop 0 is not in the list, as only changes are recorded.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 2, 1, 0, 1 })]
    [InlineData(true, new[] { 1, 2, 3, 0, 1, 2, 3 })]
    public void ARouteGoesRoundOrBackAndForth(bool circular, int[] order)
    {
        DinoFixture.Yard();
        DinoFixture.Player(new Vector3(0f, 0f, -35f));
        var ai = DinoFixture.Dino("Raptor", Vector3.Zero, ai => ai.Raptor = true);
        var patrol = ai.GetComponent<Dino_CommonBehaviour>()!;
        patrol.circularList = circular;
        for (var i = 0; i < 4; i++)
        {
            patrol.waypoints.Add(Stop(DinoFixture.Point("W" + i, new Vector3(i * 4f, 0f, 0f))));
        }
        DinoFixture.Step(0.1f);

        var visited = new List<int>();
        // The index is compared before and after each single frame, so no change is skipped. The
        // limit of 1800 frames turns a stalled route into a short list, which the comparison then
        // shows.
        for (var i = 0; i < 60 * 30 && visited.Count < order.Length; i++)
        {
            var before = patrol.indexWaypoint;
            Runtime.Step(1);
            if (patrol.indexWaypoint != before)
            {
                visited.Add(patrol.indexWaypoint);
            }
        }

        Assert.Equal(order, visited);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("gone")]
    public void AWaypointThatIsGoneOrDeadIsPassedAndTheRouteGoesOn(string how)
    {
        DinoFixture.Yard();
        DinoFixture.Player(new Vector3(0f, 0f, -35f));
        var ai = DinoFixture.Dino("Raptor", Vector3.Zero, ai => ai.Raptor = true);
        var prey = DinoFixture.Dino("Prey", new Vector3(8f, 0f, 8f), ai => ai.Herbivoures = true);
        var a = DinoFixture.Point("A", new Vector3(0f, 0f, 2f));
        var b = DinoFixture.Point("B", new Vector3(-8f, 0f, 6f));
        var patrol = ai.GetComponent<Dino_CommonBehaviour>()!;
        // The prey is the last stop, index 2, and the only one with a routine and a longer wait,
        // so a route that stayed there would be noticed.
        patrol.waypoints.AddRange([Stop(a), Stop(b), Stop(prey.Transform, 1f, "Idle")]);
        DinoFixture.Step(0.1f);
        // Two ways to lose a waypoint: the animal still exists with no health, or its object and
        // transform are destroyed.
        if (how == "dead")
        {
            prey.GetComponent<Dino_Stats>()!.health = 0f;
        }
        else
        {
            EngineObject.Destroy(prey.GameObject);
        }

        // The last stop is passed over: the route turns at it and walks back to the first.
        Assert.True(DinoFixture.StepUntil(() => patrol.indexWaypoint == 2, 10f) >= 0f);
        // StepUntil returns the seconds it took, so a result of zero or more means the condition
        // came true within the limit.
        Assert.True(DinoFixture.StepUntil(() => patrol.indexWaypoint == 0, 10f) >= 0f);
        Assert.True(DinoFixture.StepUntil(() => Vector3.Distance(ai.Transform.Position, a.Position) < 1f, 10f) >= 0f);
        // The routine of the stop that was passed over must not stay in force on the way back.
        Assert.False(patrol._overrideAnimation);
    }

    [Fact]
    public void AHunterKillsItsPreyAtTheWaypointAndTheHerdIsOneSmaller()
    {
        var manager = DinoFixture.Yard();
        DinoFixture.Player(new Vector3(0f, 0f, -35f));
        var herd = new GameObject("Herd");
        var counter = herd.AddComponent<HerbiDinoLeft>();
        counter.Counter = 2;
        var prey = DinoFixture.Dino("Prey", new Vector3(0f, 0f, 14f), ai => ai.Herbivoures = true);
        var hunter = DinoFixture.Dino("Hunter", Vector3.Zero, ai => ai.Raptor = true, clips: ("JumpAtack", 2.6f));
        var patrol = hunter.GetComponent<Dino_CommonBehaviour>()!;
        // The array is kept in a variable because the hunt writes into it: after the kill the
        // entry "Attack" becomes "Eating", so the hunter feeds and does not attack again.
        var routines = new[] { "Attack" };
        patrol.waypoints.Add(Stop(prey.Transform, 20f, routines));
        patrol.waypoints.Add(Stop(DinoFixture.Point("Away", new Vector3(-10f, 0f, 0f))));
        DinoFixture.Step(0.1f);

        Assert.True(DinoFixture.StepUntil(() => prey.GetComponent<Dino_Stats>()!.IsKilled, 10f) >= 0f);
        Assert.DoesNotContain(prey, manager.AllEnemies);
        Assert.DoesNotContain(prey, manager.overrideUpdateOrder);
        Assert.True(hunter.anim!.IsPlaying("JumpAtack"));
        // The herd is still 2 when the prey dies and drops to 1 during the next 2.5 seconds, so
        // the count lags behind the kill.
        Assert.Equal(2, counter.Counter);

        DinoFixture.Step(2.5f);
        Assert.Equal(1, counter.Counter);
        Assert.Equal("Eating", routines[0]);
        Assert.True(patrol.Attack);
        // Five seconds more are still within the stop's wait of 20, so the hunter is eating at the
        // same place and must not count the prey again.
        DinoFixture.Step(5f);
        Assert.Equal(1, counter.Counter);
        Assert.True(hunter.anim.IsPlaying("Eating"));
        Assert.Equal(0, counter.GameOverCalls);
    }

    /// <summary>A raptor whose only waypoint is a plant-eater of a herd of <paramref name="herd"/>, with the routine "Attack".</summary>
    private static (HerbiDinoLeft Herd, Dino_AI Prey, Dino_AI Hunter) Hunt(int herd)
    {
        // Only builds the scene and steps nothing, so the caller decides when the hunt starts. The
        // prey stands 6 units away, and the herd size decides whether its loss ends the level.
        DinoFixture.Yard();
        DinoFixture.Player(new Vector3(0f, 0f, -35f));
        var counter = new GameObject("Herd").AddComponent<HerbiDinoLeft>();
        counter.Counter = herd;
        var prey = DinoFixture.Dino("Prey", new Vector3(0f, 0f, 6f), ai => ai.Herbivoures = true);
        var hunter = DinoFixture.Dino("Hunter", Vector3.Zero, ai => ai.Raptor = true, clips: ("JumpAtack", 2.6f));
        hunter.GetComponent<Dino_CommonBehaviour>()!.waypoints.Add(Stop(prey.Transform, 20f, "Attack"));
        return (counter, prey, hunter);
    }

    [Fact]
    public void PreyThePlayerAlreadyKilledIsNotCountedAgainByTheHunt()
    {
        var (counter, prey, hunter) = Hunt(1);
        DinoFixture.Step(0.1f);
        // Waits until the hunter has a kill or a meal scheduled, so that the player's kill falls
        // between the start of the attack and its effect.
        Assert.True(DinoFixture.StepUntil(() => hunter.IsInvoking("Eating") || hunter.commonBehaviors!.IsInvoking("KillDino"), 5f) >= 0f);

        DinoKill.Kill(prey);
        DinoFixture.Step(3f);

        // The count stays at 1: DinoKill does not lower it, and the hunter's late step must see
        // that the prey is already dead.
        Assert.Equal(1, counter.Counter);
        Assert.Equal(0, counter.GameOverCalls);
    }

    [Fact]
    public void LosingTheLastOfTheHerdFailsTheLevel()
    {
        var (counter, _, _) = Hunt(1);

        DinoFixture.Step(6f);

        Assert.Equal(0, counter.Counter);
        // Exactly one call: the level must not fail again in the time left after the count reaches
        // zero.
        Assert.Equal(1, counter.GameOverCalls);
    }

    [Fact]
    public void FreezingStopsEveryDinosaurAndUnfreezingLetsThemGoOn()
    {
        var manager = DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, 30f));
        var ai = DinoFixture.Dino("Raptor", Vector3.Zero, ai => ai.Raptor = true, sight: 40f);
        // Target and state are set by hand, so the chase does not depend on the sight finding the
        // player first.
        ai.target = player.Stats();
        ai.AI_States = "Chase";
        DinoFixture.Step(0.5f);
        Assert.Equal("Chase", ai.AI_States);

        manager.FreezeEnemies();
        var frozenAt = ai.Transform.Position;
        // The state is changed during the freeze as a probe: a brain that still ran, with a target
        // in range, could leave "Idle" within the second.
        ai.AI_States = "Idle";
        DinoFixture.Step(1f);

        Assert.Equal(frozenAt, ai.Transform.Position);
        Assert.Equal("Idle", ai.AI_States);
        Assert.False(ai.RunUpdate);
        Assert.False(ai.anim!.Enabled);
        Assert.False(ai.agent!.Enabled);

        manager.UnFreezeEnemies();
        // Undoes the probe, so the distance covered afterwards shows that the agent and the brain
        // both work again.
        ai.AI_States = "Chase";
        DinoFixture.Step(1f);

        Assert.True(ai.RunUpdate);
        Assert.True(ai.anim.Enabled);
        Assert.True(Vector3.Distance(ai.Transform.Position, frozenAt) > 3f);
    }

    /// <summary>
    /// Clips that every species must have; the table below adds the attack, roar and death clips
    /// that differ between them.
    /// </summary>
    private static readonly string[] CommonClips = ["Idle", "Walk", "Run", "Look Round", "Eating", "Sleeping", "GetUp"];

    public static TheoryData<string, string[]> Prefabs => new()
    {
        { "trex", ["Attack", "JumpAtack", "Roar", "Death1", "Death2"] },
        { "raptor", ["Attack", "JumpAtack", "Death", "Jump Death"] },
        { "carnotaurus", ["Attack", "Roar", "Die"] },
        { "compsognathus", ["Attack", "Die"] },
        { "dilophosaurus", ["Attack", "JumpAtack", "Death"] },
        { "dimetrodon", ["Attack", "JumpAtack", "Death1", "Death2"] },
        { "herbivore", ["Die"] },
        { "brontosaurus", ["Die"] },
    };

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void EverySpeciesPrefabGrowsABodyWithTheClipsAndZonesItNeeds(string prefab, string[] speciesClips)
    {
        // The repository's data has to be in place before the prefab is loaded by its path.
        DinoFixture.UseRepositoryData();
        DinoFixture.Yard();
        DinoFixture.Player(new Vector3(0f, 0f, -35f));
        var template = Resources.Load<GameObject>("prefabs/dinos/" + prefab)!;

        var dino = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        DinoFixture.Step(0.1f);
        var ai = dino.GetComponent<Dino_AI>()!;

        Assert.NotNull(ai.anim);
        // Plant-eaters carry the clip player on their model, the first child, and the others on
        // the root object.
        Assert.Same(ai.Herbivoures ? dino.Transform.GetChild(0).GameObject : dino, ai.anim.GameObject);
        Assert.Equal(prefab == "brontosaurus" ? "brontosaurus" : "Model", dino.Transform.GetChild(0).Name);
        foreach (var clip in CommonClips.Concat(speciesClips))
        {
            // The indexer gives null for a clip that is missing, so the message can name both the
            // prefab and the clip.
            Assert.True(ai.anim[clip] is not null, $"{prefab} lacks the clip '{clip}'");
        }
        var zones = dino.GetComponentsInChildren<HitAtBodyPart>();
        Assert.True(zones.Length >= 5);
        Assert.All(zones, z => Assert.Same(dino, z.ParentObj));
        Assert.Contains(zones, z => z.HeadShoot);
        Assert.Contains(zones, z => z.TailShoot);
        Assert.Contains(zones, z => z.ChestShoot);
        Assert.Contains(zones, z => z.LegShoot);
        // Each hit zone must be listed in ScriptsAttached, the list whose scripts are retired when
        // the dinosaur dies.
        Assert.All(zones, z => Assert.Contains(z, ai.ScriptsAttached));
        Assert.NotNull(ai.sightSphere);
        Assert.NotNull(ai.charStats!.HealthBar);
        Assert.True(ai.agent!.IsOnNavMesh);
        Assert.Contains(ai, DinoManager.Instance!.AllEnemies);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);

        // A copy of a living dinosaur keeps its body and binds its clips again.
        var copy = EngineObject.Instantiate(dino, new Vector3(6f, 0f, 0f), Quaternion.Identity);
        DinoFixture.Step(0.1f);
        // Exactly one child with the model's name: a copy that grew a body again on top of the
        // copied one would have two.
        Assert.Single(copy.Transform.Children, t => t.Name == dino.Transform.GetChild(0).Name);
        Assert.NotNull(copy.GetComponent<Dino_AI>()!.anim!["Idle"]);
    }
}
