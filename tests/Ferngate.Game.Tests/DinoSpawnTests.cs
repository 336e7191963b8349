/*
 * Checks how trigger areas make the level's spawner release dinosaurs, and how an egg swaps to its
 * broken model. The spawn tests build a yard, place the player away from the gates, add spawner
 * and areas, and step briefly so that everything has started. Moving the player into a gate's box
 * then sets it off. Results are read by counting clones in the scene, frame by frame where timing
 * or order matters.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Spawn areas handing their points to the level's spawner, and eggs breaking.</summary>
public sealed class DinoSpawnTests : GameTest
{
    public DinoSpawnTests() => DinoFixture.UseRepositoryData();

    /// <summary>
    /// Builds a 4 by 3 by 4 trigger box centred on the given position, so a gate at (0, 1.5, 0)
    /// covers x and z from -2 to 2 and y from 0 to 3. Each point becomes its own scene object,
    /// named by area and index.
    /// </summary>
    private static CollissionDinoInstantiation Area(string name, Vector3 at, float delay, float between, bool spawns, params Vector3[] points)
    {
        var go = new GameObject(name) { Layer = 2 };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 3f, 4f);
        var area = go.AddComponent<CollissionDinoInstantiation>();
        area.Delay = delay;
        area.dinosInstantiation = new CollissionDinoInstantiation.DinosInstantiation2
        {
            InstantiateDino = spawns,
            DelayBetweenInstantation = between,
            PositionsOfInstantiation = [.. points.Select((p, i) => DinoFixture.Point($"{name} point {i}", p).GameObject)],
        };
        return area;
    }

    /// <summary>
    /// Tells spawned dinosaurs from others by the "(Clone)" suffix that instantiating adds to a
    /// name. The scene is searched afresh on each call, so the list is a snapshot.
    /// </summary>
    private static List<Dino_AI> Spawned() =>
        [.. EngineObject.FindObjectsOfType<Dino_AI>().Where(ai => ai.Name.EndsWith("(Clone)", StringComparison.Ordinal))];

    [Fact]
    public void AnAreaReleasesOneDinosaurPerPointAtItsPaceEachHuntingThePlayer()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, -20f));
        var spawner = new GameObject("Spawner").AddComponent<InstantiatingDinos>();
        spawner.InstantiateDinoObj = Resources.Load<GameObject>("prefabs/dinos/compsognathus");
        Area("Gate", new Vector3(0f, 1.5f, 0f), 1f, 2f, true, new(10f, 0f, 10f), new(12f, 0f, 10f), new(14f, 0f, 10f));
        DinoFixture.Step(0.1f);

        player.Transform.Position = Vector3.Zero;
        var entered = Time.GameTime;
        var times = new List<float>();
        // Notes the clock whenever the count has grown. At most one time is added per frame, so
        // each release must fall on a frame of its own to be timed properly.
        while (Time.GameTime - entered < 6f)
        {
            Runtime.Step(1);
            if (Spawned().Count > times.Count)
            {
                times.Add(Time.GameTime - entered);
            }
        }

        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 1f, 1.1f);
        // The delay of 1 covers the first release and the pace of 2 each later one. The margins
        // allow for a frame or two of rounding, a frame being about 0.017 seconds.
        Assert.InRange(times[1] - times[0], 1.98f, 2.04f);
        Assert.InRange(times[2] - times[1], 1.98f, 2.04f);
        var spawned = Spawned();
        Assert.All(spawned, ai => Assert.Same(player.Stats(), ai.target));
        // The third dinosaur may have run from its point by now, so either being near it or having
        // left the Patrol state is accepted.
        Assert.Contains(spawned, ai => Vector3.Distance(ai.Transform.Position, new Vector3(14f, 0f, 10f)) < 3f || ai.AI_States != "Patrol");
        Assert.False(DinoManager.RunUpdate);
        DinoFixture.Step(2f);
        Assert.Null(spawner.colDinoInstantiation);
    }

    [Fact]
    public void AnAreaThatSpawnsNothingHidesWhenThePlayerLeaves()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, -20f));
        new GameObject("Spawner").AddComponent<InstantiatingDinos>().InstantiateDinoObj = Resources.Load<GameObject>("prefabs/dinos/raptor");
        var area = Area("Gate", new Vector3(0f, 1.5f, 0f), 0.5f, 1f, false, new Vector3(10f, 0f, 10f));
        DinoFixture.Step(0.1f);

        player.Transform.Position = Vector3.Zero;
        // The player stays a full second, longer than the area's 0.5 delay, so leaving comes after
        // the moment when a spawning area would have fired.
        DinoFixture.Step(1f);
        player.Transform.Position = new Vector3(0f, 0f, -20f);
        DinoFixture.Step(1f);

        Assert.False(area.GameObject.ActiveSelf);
        Assert.Empty(Spawned());
        Assert.True(DinoManager.RunUpdate);
    }

    [Fact]
    public void AnAreaThatStartedBeforeTheSpawnerStillBringsItsTemplate()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, -20f));
        var area = Area("Gate", new Vector3(0f, 1.5f, 0f), 0.2f, 0.5f, true, new Vector3(8f, 0f, 8f));
        // The template sits on the area alone; the spawner added later is given none, so a clone
        // can appear only if the area hands its own over.
        area.DinoObj = Resources.Load<GameObject>("prefabs/dinos/raptor");
        DinoFixture.Step(0.2f);

        new GameObject("Spawner").AddComponent<InstantiatingDinos>();
        DinoFixture.Step(0.1f);
        player.Transform.Position = Vector3.Zero;
        DinoFixture.Step(1f);

        Assert.Single(Spawned());
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ASecondAreaFiringMidSequenceWaitsItsTurnAndLosesNoSpawn()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, -20f));
        new GameObject("Spawner").AddComponent<InstantiatingDinos>().InstantiateDinoObj = Resources.Load<GameObject>("prefabs/dinos/compsognathus");
        Vector3[] first = [new(-10f, 0f, 10f), new(-12f, 0f, 10f), new(-14f, 0f, 10f)];
        // The first gate's points lie at z = 10 and these at z = 20, so z = 15 tells which gate a
        // dinosaur came from.
        Vector3[] second = [new(10f, 0f, 20f), new(12f, 0f, 20f)];
        Area("Gate 1", new Vector3(0f, 1.5f, 0f), 0f, 1f, true, first);
        // Centred at z = 6, this box covers z from 4 to 8 and does not touch the first gate's -2
        // to 2, so the player sets off one at a time.
        Area("Gate 2", new Vector3(0f, 1.5f, 6f), 0f, 1f, true, second);
        DinoFixture.Step(0.1f);

        player.Transform.Position = Vector3.Zero;
        var spawnedAt = new List<Vector3>();
        for (var i = 0; i < 60 * 7; i++)
        {
            // Frame 72 is 1.2 seconds in at 60 frames a second. With no delay and a pace of 1, the
            // first gate still has a release due at about 2 seconds.
            if (i == 72)
            {
                // Into the second gate while the first one's sequence is still running.
                player.Transform.Position = new Vector3(0f, 0f, 6f);
            }
            var before = Spawned().Count;
            Runtime.Step(1);
            var now = Spawned();
            // Where each newcomer stood when it appeared, before it runs off.
            spawnedAt.AddRange(now.Skip(before).Select(ai => ai.Transform.Position));
        }

        Assert.Equal(5, spawnedAt.Count);
        // One sequence at a time: the second gate's dinosaurs come after all of the first gate's.
        Assert.All(spawnedAt.Take(3), at => Assert.True(at.Z < 15f));
        Assert.All(first.Concat(second), p => Assert.Contains(spawnedAt, at => Vector3.Distance(at, p) < 0.5f));
    }

    [Fact]
    public void AHitEggLeavesItsBrokenModelWhereItStood()
    {
        var nest = new GameObject("Nest");
        nest.Transform.Position = new Vector3(3f, 0f, 3f);
        var egg = EngineObject.Instantiate(Resources.Load<GameObject>("prefabs/dinos/dino_egg")!, new Vector3(4f, 0.5f, 3f), Quat.Euler(0f, 40f, 0f), nest.Transform);
        Runtime.Step(1);
        var component = egg.GetComponent<DinoEgg>()!;
        // Taken before the break, since the model leaves the egg's hierarchy and could not be
        // reached through its children afterwards.
        var broken = component.DestroyedEgg!;
        Assert.Same(egg.Transform.GetChild(0).GameObject, broken);
        Assert.False(broken.ActiveSelf);

        component.EnableDestroyedEgg();
        Runtime.Step(1);

        Assert.False(egg.ActiveSelf);
        Assert.True(broken.ActiveInHierarchy);
        // With no parent the broken model stays visible though the egg is inactive, and the next
        // check shows that detaching kept its world position.
        Assert.Null(broken.Transform.Parent);
        Assert.Equal(new Vector3(4f, 0.5f, 3f), broken.Transform.Position);
        Assert.NotNull(broken.Transform.Find("Yolk")!.GetComponent<MeshRenderer>());
    }
}
