/*
 * Checks which state the soldier's brain ends up in for a given view of the player, alert level
 * and elapsed time, and what switches it off: distance, lack of health and death. The constructor
 * places the player 10 units down +Z, so turning the soldier or putting up a wall decides what he
 * sees. Tests spend their first frames on start-up and only then force a state, target or health
 * value, since start-up and ticks write the same fields. Several results are static (sight
 * distance, active range, death animation) and so shared by all soldiers in a scene.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The brain's states by what the soldier sees and how alarmed it is; sight; death.</summary>
public sealed class SoldierBrainTests : SoldierTest
{
    private readonly CharacterStats player;

    public SoldierBrainTests()
    {
        Ground();
        player = Player(new Vector3(0f, 0f, 10f));
    }

    /// <summary>
    /// Where the player is for the soldier. The player never moves: Behind turns the soldier by 180
    /// degrees, and Walled puts a wall at z = 5, halfway between them.
    /// </summary>
    public enum Seen
    {
        /// <summary>In the cone, nothing between.</summary>
        Front,

        /// <summary>In the sphere behind the soldier's back.</summary>
        Behind,

        /// <summary>In the cone behind a wall.</summary>
        Walled,
    }

    /// <summary>
    /// The last argument lists the accepted state names, separated by a bar. A soldier who has a
    /// target may already have moved on to deciding, attack or cover when the time is up, so such
    /// rows accept several.
    /// </summary>
    [Theory]
    // A patrol notices the player in its cone and in sight, and only then.
    [InlineData(EnemyAI.AIstates.patrol, 0, Seen.Front, 0.3f, "hastarget|deciding|attack|cover")]
    [InlineData(EnemyAI.AIstates.patrol, 0, Seen.Behind, 2f, "patrol")]
    [InlineData(EnemyAI.AIstates.patrol, 0, Seen.Walled, 2f, "patrol")]
    // Losing sight in hastarget: back to patrol after 3 s at a low alert level, a chase at once from 6 on.
    [InlineData(EnemyAI.AIstates.hastarget, 5, Seen.Walled, 2.5f, "hastarget")]
    [InlineData(EnemyAI.AIstates.hastarget, 5, Seen.Walled, 3.5f, "patrol")]
    [InlineData(EnemyAI.AIstates.hastarget, 6, Seen.Walled, 0.1f, "chase")]
    [InlineData(EnemyAI.AIstates.hastarget, 0, Seen.Front, 0.1f, "deciding|attack|cover")]
    // An alert looks for the target and confirms it by sight.
    [InlineData(EnemyAI.AIstates.alert, 0, Seen.Front, 0.3f, "hastarget|deciding|attack|cover")]
    [InlineData(EnemyAI.AIstates.alert, 0, Seen.Walled, 1f, "alert")]
    public void StatesFollowSightAndAlertLevel(EnemyAI.AIstates start, int alertLevel, Seen seen, float seconds, string allowed)
    {
        var soldier = Soldier(Vector3.Zero, seen == Seen.Behind ? 180f : 0f);
        if (seen == Seen.Walled)
        {
            Wall(new Vector3(0f, 1.5f, 5f), new Vector3(4f, 3f, 0.5f));
        }
        Frames(2);
        soldier.aiStates = start;
        soldier.charStats!.alertLevel = alertLevel;
        // These states presuppose a target, so it is given by hand. A patrol has to find the
        // player by itself, which is what its rows test.
        if (start != EnemyAI.AIstates.patrol)
        {
            soldier.target = player;
        }

        Run(seconds);

        Assert.Contains(soldier.aiStates.ToString(), allowed.Split('|'));
        if (soldier.aiStates == EnemyAI.AIstates.patrol && seen == Seen.Behind)
        {
            Assert.Null(soldier.target);
        }
    }

    /// <summary>
    /// Blocked sight must leave the stored position alone, and clear sight must overwrite it with a
    /// point one unit above the player's origin. With the wall gone, moving the player to layer 0
    /// alone makes the test fail again, so the ray's hit is judged by layer.
    /// </summary>
    [Fact]
    public void AWallKeepsTheLastKnownPositionAndOnlyThePlayersLayerPassesTheSightTest()
    {
        var soldier = Soldier(Vector3.Zero);
        Frames(2);
        Spot(soldier, player);
        var known = new Vector3(3f, 1f, 3f);
        soldier.lastKnownPosition = known;
        var wall = Wall(new Vector3(0f, 1.5f, 5f), new Vector3(4f, 3f, 0.5f));
        // No frame runs between placing the wall and casting the rays, so the physics world has to
        // be told about the change here.
        Physics.SyncTransforms();
        Assert.False(soldier.sightRaycasts());
        Assert.Equal(known, soldier.lastKnownPosition);

        // An ordinary destroy could wait for the end of a frame, and no frame runs before the next
        // sight test.
        EngineObject.DestroyImmediate(wall);
        Physics.SyncTransforms();
        Assert.True(soldier.sightRaycasts());
        Assert.Equal(player.Transform.Position + Vector3.UnitY, soldier.lastKnownPosition);

        player.GameObject.Layer = 0;
        Physics.SyncTransforms();
        Assert.False(soldier.sightRaycasts());
    }

    /// <summary>
    /// Both soldiers write the same static fields when they start. The second one starts last, so
    /// its radius of 30 replaces the 15 of the first. ActiveRange is preset to 500 so that a value
    /// of 60 can only come from start-up.
    /// </summary>
    [Fact]
    public void TheLastSoldierToStartSetsTheSightDistanceAndEveryStartSetsTheActiveRange()
    {
        var near = Soldier(new Vector3(-3f, 0f, 0f));
        var far = Soldier(new Vector3(3f, 0f, 0f));
        near.GetComponentInChildren<SphereCollider>()!.Radius = 15f;
        far.GetComponentInChildren<SphereCollider>()!.Radius = 30f;
        EnemyAI.ActiveRange = 500f;

        Frames(1);

        Assert.Equal(30f, EnemyAI.sightDistance);
        Assert.Equal(60f, EnemyAI.ActiveRange);
    }

    /// <summary>
    /// The state is still patrol right after the call and chase one frame later, although a delay
    /// of 5 was passed. Callers cannot rely on that argument to postpone the switch.
    /// </summary>
    [Fact]
    public void ChangeAIBehaviourSwitchesRightAfterTheTickWhateverTheDelay()
    {
        var soldier = Soldier(Vector3.Zero, 180f);
        Frames(2);

        soldier.ChangeAIBehaviour("AI_State_Chase", 5f);
        Assert.Equal(EnemyAI.AIstates.patrol, soldier.aiStates);
        Frames(1);

        Assert.Equal(EnemyAI.AIstates.chase, soldier.aiStates);
    }

    /// <summary>
    /// Soldier and player are 50 units apart, so a range of 60 includes him and one of 30 does not.
    /// Tick is called directly, so each result belongs to exactly one tick.
    /// </summary>
    [Fact]
    public void OutOfRangeSoldiersFreezeAndComeBackWhenNear()
    {
        var soldier = Soldier(new Vector3(0f, 0f, -40f), 180f);
        EnemyAI.ActiveRange = 60f;
        Frames(2);
        var animator = soldier.GetComponent<Animator>()!;
        var agent = soldier.GetComponent<NavMeshAgent>()!;
        EnemyAI.ActiveRange = 30f;

        soldier.Tick();
        Assert.False(animator.Enabled);
        Assert.False(agent.Enabled);

        EnemyAI.ActiveRange = 60f;
        soldier.Tick();
        Assert.True(animator.Enabled);
        Assert.True(agent.Enabled);
    }

    /// <summary>
    /// Runs the same dead soldier through different ways of being ticked, each of which must
    /// respect zero health. He faces 90 degrees away from the player, so any action would show as a
    /// turn, a shot, a change of state or a loss on the player's health bar.
    /// </summary>
    [Theory]
    [InlineData("override list")]
    [InlineData("optimization group")]
    [InlineData("intro not over")]
    public void ASoldierWithNoHealthNeverActsAgain(string tickedBy)
    {
        var soldier = Soldier(Vector3.Zero, 90f);
        if (tickedBy == "optimization group")
        {
            var group = new GameObject("Group");
            // Parented before the group component is added, so that the component finds him among
            // its children when it starts.
            soldier.Transform.SetParent(group.Transform);
            group.AddComponent<EnemyAI_Optimization>();
        }
        Frames(2);
        // Head shots leave health at 0 without the death routine.
        soldier.charStats!.health = 0f;
        Spot(soldier, player);
        soldier.AI_State_Attack();
        soldier.attackBehavior!.attackR = 10f;
        soldier.enManager!.overrideUpdateOrder.Add(soldier);
        TempGameManager.CutsceneOver = tickedBy != "intro not over";
        var turn = soldier.Transform.Rotation;

        Run(3f);

        Assert.Equal(turn, soldier.Transform.Rotation);
        Assert.Equal(1f, PlayerHealth.Instance!.HealthBar!.FillAmount);
        Assert.Equal(EnemyAI.AIstates.attack, soldier.aiStates);
        Assert.False(soldier.attackBehavior.startShooting);
    }

    /// <summary>
    /// The brain is parked in a state that does nothing, so the return to patrol must come from the
    /// end of the look-around. At 1.5 s the animation is still playing; by 4 s it has ended.
    /// </summary>
    [Fact]
    public void TheEndOfAWaypointsLookAroundPutsTheBrainBackOnPatrol()
    {
        var soldier = Soldier(Vector3.Zero, 180f);
        Frames(2);
        soldier.aiStates = EnemyAI.AIstates.onAlertBehaviours;
        var animator = soldier.GetComponent<Animator>()!;

        soldier.charStats!.Searching();
        Run(1.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Searching"));
        Assert.Equal(EnemyAI.AIstates.onAlertBehaviours, soldier.aiStates);

        Run(2.5f);
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("Searching"));
        Assert.Equal(EnemyAI.AIstates.patrol, soldier.aiStates);
    }

    /// <summary>
    /// The second call must change nothing: the static animation counter stands at 1, where another
    /// run would have moved it on. The brain, attack, agent and collider go off, while the animator
    /// and the stats component stay on so that the death can play out.
    /// </summary>
    [Fact]
    public void KillCharacterRunsOnceFreesTheSpotAndKeepsTheDeathPlaying()
    {
        var soldier = Soldier(Vector3.Zero);
        // Looked up with inactive objects included, since the marker need not be active while he
        // lives.
        var marker = soldier.GetComponentInChildren<POI_Deadbody>(includeInactive: true)!;
        Frames(2);
        var spot = new CoverBase { occupied = true, positionObject = soldier.Transform };
        soldier.attackBehavior!.currentCoverPosition = spot;
        soldier.charStats!.hasCover = true;
        var stats = soldier.charStats!;

        stats.KillCharacter();
        stats.KillCharacter();
        Frames(3);

        Assert.Equal(1, CharacterStats.randomAnim);
        Assert.True(soldier.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("death_from_back_headshot"));
        Assert.True(soldier.GetComponent<Animator>()!.Enabled);
        Assert.False(soldier.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.False(stats.controllerCollider!.Enabled);
        Assert.True(stats.Enabled);
        Assert.False(soldier.Enabled);
        Assert.False(soldier.attackBehavior.Enabled);
        Assert.True(marker.Enabled);
        Assert.False(spot.occupied);
        Assert.False(stats.hasCover);

        Run(41f);
        Assert.False(soldier.IsAlive());
    }

    /// <summary>
    /// The counter wraps after three deaths, so four deaths leave it at 1. Had the stealth death
    /// not advanced it, it would stand at 0. That soldier must also stay out of the states tagged
    /// Dead.
    /// </summary>
    [Fact]
    public void DeathsCycleThroughTheThreeAnimationsAndAStealthDeathStillAdvances()
    {
        var soldiers = Enumerable.Range(0, 4).Select(n => Soldier(new Vector3(3f * n, 0f, -5f))).ToArray();
        Frames(2);
        soldiers[3].GetComponent<Animator>()!.SetBool("Stealth", true);

        foreach (var soldier in soldiers)
        {
            soldier.charStats!.KillCharacter();
        }
        Frames(2);

        string[] expected = ["death_from_back_headshot", "death_from_front_headshot", "death_from_the_back"];
        for (var i = 0; i < 3; i++)
        {
            Assert.True(soldiers[i].GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(expected[i]), expected[i]);
        }
        Assert.False(soldiers[3].GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsTag("Dead"));
        Assert.Equal(1, CharacterStats.randomAnim);
    }

    /// <summary>
    /// The second name begins with the first, so a comparison by prefix or by part of the name
    /// would wrongly give that body 300 as well.
    /// </summary>
    [Fact]
    public void OnlyABodyNamedExactlyBossStartsWith300()
    {
        var boss = Soldier(new Vector3(-3f, 0f, 0f), 0f, "Boss");
        var other = Soldier(new Vector3(3f, 0f, 0f), 0f, "Bossman");
        Frames(1);

        Assert.Equal(300f, boss.charStats!.health);
        Assert.Equal(100f, other.charStats!.health);
    }
}
