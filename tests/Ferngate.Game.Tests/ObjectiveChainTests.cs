/*
 * Builds a small yard with a player and runs objective points through it, checking which point is
 * shown, where the chain stands and whether the level is won. Each test calls Yard first, then
 * hangs objective lines, a chain or a single handler on it. Points are brought onto the player
 * instead of walking him to them. The chain's position is read from static members
 * (PointsCollection.Index and Object, PointCollision.NextObj), so a test sees the state of
 * whichever chain moved last. A win is read from the saved preferences, mostly after waiting out a
 * delay.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The objective chain on a small yard: points walked into, shot, bombed, a main target, hostages at the end.</summary>
public sealed class ObjectiveChainTests : RigTest
{
    private GameObject player = null!;
    private GameObject panel = null!;
    private GameObject list = null!;

    /// <summary>
    /// The level number is stored before the yard is built. The default of 2 matters, because Won
    /// reads the key of level 2 alone.
    /// </summary>
    private void Yard(int level = 2)
    {
        PlayerPrefs.SetInt("LevelSelected", level);
        player = StandardYard();
        var handler = new GameObject("Handler").AddComponent<GameOverAndCompleteHandler>();
        handler.GameComplete = new GameObject("GameComplete");
        handler.GameComplete.SetActive(false);
        panel = new GameObject("ObjectivePanel");
        list = new GameObject("ObjectiveList");
        list.Transform.SetParent(panel.Transform, false);
        // The panel starts closed, so a test that later finds it open knows the chain opened it.
        panel.SetActive(false);
        Step();
    }

    /// <summary>An objective line with its two tick marks as children 0 and 1.</summary>
    private GameObject Line(string name)
    {
        // The order of the ticks is part of the contract: tests read child 0 for a reached or
        // killed objective and child 1 for freed hostages. Both start hidden, and the line hangs
        // under the list, where the number of lines also counts.
        var line = new GameObject(name);
        line.Transform.SetParent(list.Transform, false);
        foreach (var tick in new[] { "Tick0", "Tick1" })
        {
            var t = new GameObject(tick);
            t.Transform.SetParent(line.Transform, false);
            t.SetActive(false);
        }
        return line;
    }

    /// <summary>A chain of <paramref name="count"/> points far from the player, only the first shown.</summary>
    private (PointsCollection Chain, PointCollision[] Points) Chain(int count, GameObject? line = null)
    {
        var chain = new GameObject("Chain").AddComponent<PointsCollection>();
        var holders = new GameObject[count];
        var points = new PointCollision[count];
        for (var i = 0; i < count; i++)
        {
            holders[i] = new GameObject($"Point {i}");
            holders[i].Transform.SetParent(chain.Transform, false);
            // Points stand 10 m apart from x = 20, so the fourth is at x = 50, and the player
            // touches none of them until Reach moves one.
            holders[i].Transform.Position = new Vector3(20f + (10f * i), 0f, 20f);
            var trigger = new GameObject("Trigger");
            // The trigger is a child of its holder. The chain shows and hides holders, while a
            // reached point switches off its own trigger object, so the two flags have to be
            // checked separately.
            trigger.Transform.SetParent(holders[i].Transform, false);
            trigger.AddComponent<BoxCollider>().IsTrigger = true;
            points[i] = trigger.AddComponent<PointCollision>();
            points[i].Objective_Which_Is_Completed = line;
            holders[i].SetActive(i == 0);
        }
        // The array is handed over before the step, so the chain already has its points when its
        // components first run.
        chain.Points = holders;
        Step();
        return (chain, points);
    }

    /// <summary>The player walks into a point: it is moved onto him, as if he had gone there.</summary>
    private void Reach(PointCollision point)
    {
        // The trigger itself is moved, not its holder, and it is raised 1 m so that it meets the
        // body and not the feet. The sync passes the new place to physics before the steps that
        // should notice the contact.
        point.Transform.Position = player.Transform.Position + new Vector3(0f, 1f, 0f);
        Physics.SyncTransforms();
        StepSeconds(0.1f);
    }

    /// <summary>
    /// The win is taken from the stored result, so it stays false while a delayed completion is
    /// still pending.
    /// </summary>
    private static bool Won => PlayerPrefs.GetInt("Level2Completed") == 1;

    /// <summary>
    /// With one point the first is also the last, so the reveal branch below is skipped and the win
    /// must follow directly. With four, the reveal is checked three times.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ReachingEachPointRevealsTheNextAndTheLastWinsTheLevel(int count)
    {
        Yard();
        var line = Line("Reach");
        var (chain, points) = Chain(count, line);
        Assert.Same(chain.Points[0], PointsCollection.Object);
        for (var i = 0; i < count; i++)
        {
            // This flag needs the holder to be shown as well, so it proves that the previous point
            // revealed this one. The check after Reach looks at the trigger's own flag.
            Assert.True(points[i].GameObject.ActiveInHierarchy);
            Reach(points[i]);
            Assert.False(points[i].GameObject.ActiveSelf);
            // The index counts points passed. After the last of four it is 4, one beyond the final
            // slot of the array.
            Assert.Equal(i + 1, PointsCollection.Index);
            if (i + 1 < count)
            {
                Assert.True(chain.Points[i + 1]!.ActiveSelf);
                Assert.Same(chain.Points[i + 1], PointsCollection.Object);
                Assert.False(Won);
            }
        }
        // The tick and the panel appear at once, but the win is looked for 2.1 s later, when the
        // panel must have closed again.
        Assert.True(line.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        StepSeconds(2.1f);
        Assert.True(Won);
        Assert.False(panel.ActiveSelf);
        Assert.True(PointsCollection.Brake);
    }

    [Fact]
    public void TwoPlayerCollidersInOneStepMoveTheChainOnce()
    {
        Yard();
        // A second tagged collider under the player enters the trigger in the same step as his
        // own. If both counted, the index would be 2 and the third point would show.
        var second = new GameObject("Second Body") { Tag = "Player" };
        second.Transform.SetParent(player.Transform, false);
        second.AddComponent<CapsuleCollider>();
        var (chain, points) = Chain(3);
        Reach(points[0]);
        Assert.Equal(1, PointsCollection.Index);
        Assert.Equal(1, points[0].MainFunctionalityCalls);
        Assert.True(chain.Points[1]!.ActiveSelf);
        Assert.False(chain.Points[2]!.ActiveSelf);
    }

    [Fact]
    public void AMainTargetKillTicksAndRevealsTheNextPointButDoesNotEndTheLevel()
    {
        Yard();
        var line = Line("Officer");
        var (chain, points) = Chain(3);
        // Passing the first point puts the index at 1, so the kill below has to take it to 2 and
        // show the third holder.
        Reach(points[0]);
        var officer = new GameObject("Officer");
        var mark = new GameObject("Mark");
        mark.Transform.SetParent(officer.Transform, false);
        mark.AddComponent<ParticleSystem>();
        var target = mark.AddComponent<PointCollision>();
        // The target is not under the chain in the hierarchy, so this reference is its way to find
        // the chain it advances.
        target.ForKillingMajor_RefofParent = chain.GameObject;
        target.Objective_Which_Is_Completed = line;
        Step();

        target.BulletHitObjective();
        Step();

        Assert.Equal(2, PointsCollection.Index);
        Assert.True(chain.Points[2]!.ActiveSelf);
        Assert.True(line.Transform.GetChild(0).GameObject.ActiveSelf);
        // The marker effect is removed from the target once it is hit, while the object carrying
        // it remains.
        Assert.Null(mark.GetComponent<ParticleSystem>());
        // Killed again, past the chain's end: nothing is read there and the level goes on.
        target.BulletHitObjective();
        target.BulletHitObjective();
        // Three seconds outlast the 2.1 s in which a walked chain is won, so a win that was merely
        // delayed would show up here.
        StepSeconds(3f);
        Assert.False(Won);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void ATankerBeyondTheSparePointLeavesNoNextPoint()
    {
        Yard();
        var chain = new GameObject("Tankers").AddComponent<PointsCollection>();
        var spare = new GameObject("Spare");
        spare.Transform.SetParent(chain.Transform, false);
        spare.SetActive(false);
        // The first slot is empty on purpose: the first truck moves the chain on to slot 1, the
        // spare, and the second moves it to 2, past the end, where the next object must become
        // null.
        chain.Points = [null, spare];
        var models = new ModelDestroy[2];
        for (var i = 0; i < 2; i++)
        {
            var truck = new GameObject($"Truck {i}");
            truck.Transform.SetParent(chain.Transform, false);
            models[i] = truck.AddComponent<ModelDestroy>();
            models[i].Tanker = true;
            models[i].DestroyBody = new GameObject("Wreck");
            // The wreck begins as a hidden child of its truck. It has to be detached when shown,
            // because the truck is switched off and would hide its children with it.
            models[i].DestroyBody!.Transform.SetParent(truck.Transform, false);
            models[i].DestroyBody!.SetActive(false);
        }
        Step();

        models[0].DestroyModel();
        Assert.Same(spare, PointCollision.NextObj);
        Assert.True(models[0].DestroyBody!.ActiveSelf);
        Assert.Null(models[0].DestroyBody!.Transform.Parent);
        Assert.False(models[0].GameObject.ActiveSelf);
        models[1].DestroyModel();
        Assert.Null(PointCollision.NextObj);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ABombPointFreezesThePlayerThenLaysTheBombAndShowsNothingFurther()
    {
        Yard();
        var (chain, points) = Chain(3);
        var bomb = new GameObject("Bomb");
        bomb.Transform.SetParent(points[0].Transform, false);
        bomb.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        bomb.SetActive(false);
        points[0].Bomb = bomb;
        var blast = new GameObject("BombBlastButton");
        blast.SetActive(false);
        ButtonController.Instance!.BombBlastButtonObj = blast;
        var control = PlayerControl.Instance!;
        // The speed is remembered now because reaching the point sets it to zero, and the test
        // must see this same value return.
        var speed = control.speed;

        Reach(points[0]);
        Assert.Equal(0f, control.speed);
        // With the 0.1 s inside Reach this is about 1.6 s after contact: the player can move again
        // but the bomb is still hidden. By about 1.9 s it has been laid.
        StepSeconds(1.5f);
        Assert.Equal(speed, control.speed);
        Assert.False(bomb.ActiveSelf);
        StepSeconds(0.3f);
        Assert.True(bomb.ActiveSelf);
        Assert.True(blast.ActiveSelf);
        Assert.Null(bomb.Transform.Parent);
        // Height is left out of the measure. The bomb hung straight above the point, which was
        // moved onto the player, so a bomb left there would measure about 0 and miss the lower
        // bound of 0.3.
        Assert.InRange(Vector3.Distance(bomb.Transform.Position with { Y = 0f }, player.Transform.Position with { Y = 0f }), 0.3f, 2f);
        // The next point is recorded but stays hidden, unlike in a plain chain, where reaching a
        // point shows the next one.
        Assert.Same(chain.Points[1], PointCollision.NextObj);
        Assert.False(chain.Points[1]!.ActiveSelf);
    }

    /// <summary>
    /// The number of lines includes the one being ticked, so 2 means that line and one other. The
    /// same ending wins with two lines and does not with three.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void PassingTheEndWithHostagesReleasesThemAndWinsWithTwoObjectiveLines(int lines, bool wins)
    {
        Yard(level: 2);
        var line = Line("Free");
        for (var i = 1; i < lines; i++)
        {
            Line($"Other {i}");
        }
        var (_, points) = Chain(2, line);
        var cage = new GameObject("Cage");
        var hostages = Enumerable.Range(0, 2).Select(i =>
        {
            var h = new GameObject($"Hostage {i}");
            h.Transform.SetParent(cage.Transform, false);
            // The hostages start at height 3, so finding them at HostageGround proves that the
            // release set them down.
            h.Transform.Position = new Vector3(i, 3f, 5f);
            return h;
        }).ToArray();
        points[1].Hostage = hostages;
        Reach(points[0]);
        Reach(points[1]);

        Assert.All(hostages, h => Assert.Null(h.Transform.Parent));
        Assert.All(hostages, h => Assert.Equal(PointCollision.HostageGround, h.Transform.Position.Y, 3));
        // Both points carry this line, yet only child 1 is ticked. An ending with hostages uses
        // the second mark where a walked ending uses the first.
        Assert.True(line.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(line.Transform.GetChild(0).GameObject.ActiveSelf);
        StepSeconds(2.1f);
        Assert.Equal(wins, Won);
    }

    [Fact]
    public void APointWithoutItsChainIsSkippedWithOneWarningNamingIt()
    {
        Yard();
        var holder = new GameObject("Loose");
        var trigger = new GameObject("Stray Point");
        trigger.Transform.SetParent(holder.Transform, false);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        var point = trigger.AddComponent<PointCollision>();
        // The stray point has a parent without a chain, while the orphan has no parent at all.
        // Both missing links must be survived.
        var orphan = new GameObject("Orphan").AddComponent<PointCollision>();
        Step();
        // Repeated calls, and for the orphan two different entry points, must share one warning
        // per point. The trigger staying active shows that a skipped point is not used up.
        point.MainFunctionality(player);
        point.MainFunctionality(player);
        orphan.MainFunctionality(player);
        orphan.BulletHitObjective();
        Assert.True(trigger.ActiveSelf);
        Assert.Single(Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("Stray Point", StringComparison.Ordinal));
        Assert.Single(Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("Orphan", StringComparison.Ordinal));
        Assert.False(Won);
    }

    [Fact]
    public void ACompleteHandlingWithNoDelayEndsTheLevelOneFrameAfterItStarts()
    {
        Yard();
        var timed = new GameObject("Timed").AddComponent<PointHandling>();
        timed.ObjectiveName = "Complete";
        // The first step only starts the handling, and the win arrives in the second, even though
        // no delay was set.
        Step();
        Assert.False(Won);
        Step();
        Assert.True(Won);
    }

    [Fact]
    public void AKillAllHandlingRevealsItsPointsOnceTheDinosaursAreGone()
    {
        Yard();
        var dinos = new GameObject("Dino Manager").AddComponent<DinoManager>();
        var raptor = new GameObject("Raptor").AddComponent<Dino_AI>();
        // The raptor's own behaviour is switched off. Its place in AllEnemies is what keeps the
        // handling waiting.
        raptor.Enabled = false;
        dinos.AllEnemies.Add(raptor);
        var exit = new GameObject("Exit");
        exit.SetActive(false);
        var handling = new GameObject("Arena").AddComponent<PointHandling>();
        handling.ObjectiveName = "KillAllEnemies";
        handling.Points = exit;
        handling.DelayStart = 0.5f;
        handling.DelayEnd = 1f;
        // Two seconds exceed both delays together (0.5 + 1), so it is the listed raptor that holds
        // the exit shut, not the clock.
        StepSeconds(2f);
        Assert.False(exit.ActiveSelf);
        dinos.AllEnemies.Clear();
        // The end delay of 1 s counts from the emptied list: after 0.5 s the exit is still hidden,
        // and after 1.1 s it is shown.
        StepSeconds(0.5f);
        Assert.False(exit.ActiveSelf);
        StepSeconds(0.6f);
        Assert.True(exit.ActiveSelf);
        Assert.False(handling.GameObject.ActiveSelf);
        Assert.Equal("", handling.ObjectiveName);
    }

    [Theory]
    [InlineData(false, "player", true)]
    [InlineData(false, "jeep", false)]
    [InlineData(true, "jeep", true)]
    [InlineData(true, "player", false)]
    public void APathPointFiresOnceForItsOwnKindOfVisitor(bool jeepPoint, string visitor, bool fires)
    {
        Yard();
        var next = new GameObject("Next");
        next.SetActive(false);
        var hud = new GameObject("HUD mark");
        var gate = new GameObject("Checkpoint");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var path = gate.AddComponent<PathPointHandling>();
        (path.JeepPoint, path.NextPoint, path.ThisPointHUD) = (jeepPoint, next, hud);
        // The gate stands away from the player, so in the jeep cases he cannot set it off. Without
        // a jeep it is moved onto him further down.
        gate.Transform.Position = new Vector3(30f, 1f, 30f);
        if (visitor == "jeep")
        {
            var jeep = new GameObject("Jeep");
            jeep.Transform.Position = gate.Transform.Position;
            // A kinematic body is not pulled down by gravity, so the jeep stays inside the gate.
            jeep.AddComponent<Rigidbody>().IsKinematic = true;
            jeep.AddComponent<BoxCollider>();
            jeep.AddComponent<JeepCollisionToPoint>();
        }
        else
        {
            gate.Transform.Position = player.Transform.Position + new Vector3(0f, 1f, 0f);
        }
        Physics.SyncTransforms();
        StepSeconds(0.1f);
        // The three flags change together: firing shows the next point, hides the mark and clears
        // OnlyOnce. A visitor of the wrong kind leaves them as they were.
        Assert.Equal(fires, next.ActiveSelf);
        Assert.Equal(!fires, hud.ActiveSelf);
        Assert.Equal(!fires, path.OnlyOnce);
    }

    [Fact]
    public void TheDistanceLabelFollowsTheCurrentPointAndHidesAtTheEnd()
    {
        Yard();
        var hud = new GameObject("Distance").AddComponent<PointDistanceLabel>();
        var holder = new GameObject("Frame");
        holder.Transform.SetParent(hud.Transform, false);
        hud.Holder = holder;
        hud.Text = holder.AddComponent<Ferngate.Engine.UI.Label>();
        var (chain, points) = Chain(2);
        Step();
        // Measured to the point, not to the object that holds it.
        chain.Points[0]!.Transform.Position = new Vector3(-40f, 0f, 0f);
        // This must come after the holder is moved, since moving the holder carries its child
        // along. The trigger and its holder now stand far apart, so the label shows which one it
        // measures.
        points[0].Transform.Position = new Vector3(20f, 0f, 20f);
        Step();
        var expected = (int)MathF.Round(Vector3.Distance(points[0].Transform.Position, player.Transform.Position));
        Assert.Equal($"{expected} m", hud.Text.Text);
        Assert.True(holder.ActiveSelf);
        Reach(points[0]);
        Reach(points[1]);
        // The label hides its frame and not its own object.
        Assert.False(holder.ActiveSelf);
    }
}
