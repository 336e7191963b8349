/*
 * Checks the soldier as a physical thing: layers, weapons, ragdoll, aiming pose, movement and
 * off-mesh links, followed by patrol, chase and the freezing of dinosaurs and of a soldier group.
 * The constructor lays the ground and puts the player 12 units down +Z, so a soldier at the origin
 * sees him at once unless turned away. Tests that need the body alone take the soldier out of the
 * enemy manager's lists and then tick its CharacterStats or drive its agent themselves; the others
 * let the frames run everything. Set-up changes are made before the first frame, because start-up
 * reads them there.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The soldier's body, weapons and start-up, its patrol and chase, and the freezes of both schedulers.</summary>
public sealed class SoldierBodyTests : SoldierTest
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so a test may move this
    /// player without affecting another.
    /// </summary>
    private readonly CharacterStats player;

    public SoldierBodyTests()
    {
        Ground();
        player = Player(new Vector3(0f, 0f, 12f));
    }

    /// <summary>
    /// Pins what other code looks up by number or name: layer 15 for body and head, layer 2 for the
    /// sight sphere, the Flesh tag and the animator's parameter names. Renaming or moving any of
    /// them in the prefab shows up here.
    /// </summary>
    [Fact]
    public void ThePrefabSoldierHasItsBodyOnTheAgreedLayersAndTags()
    {
        var soldier = Soldier(Vector3.Zero);
        Frames(2);

        var head = soldier.Transform.FindDeep("mixamorig:Head")!;
        Assert.Equal("Flesh", head.GameObject.Tag);
        Assert.Equal(15, head.GameObject.Layer);
        Assert.True(head.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(2, soldier.sightSphere!.GameObject.Layer);
        Assert.Equal(15, soldier.GameObject.Layer);
        Assert.Contains(soldier, soldier.enManager!.AllEnemies);
        var animator = soldier.GetComponent<Animator>()!;
        Assert.True(animator.IsHuman);
        // Counts the soldier's own object and all below it, so a model that brought a second
        // Animator along would fail.
        Assert.Single(soldier.GetComponentsInChildren<Animator>());
        foreach (var parameter in new[] { "Aim", "Alert", "Stance", "AnimNum", "Dead", "onAir" })
        {
            Assert.Contains(animator.Parameters, p => p.Name == parameter);
        }
        // Either reference may be the one that is filled, so the test takes the first that is set.
        var weapons = soldier.Weaponmanager ?? soldier.charStats!.weaponManager!;
        Assert.Equal("Rifle", weapons.ReturnCurrentWeapon()!.weaponId);
        Assert.True(weapons.Weapons[0].weaponModel!.ActiveSelf);
        Assert.False(weapons.Weapons[1].weaponModel!.ActiveSelf);
        Assert.Equal("enemy_rifle_shot", soldier.attackBehavior!.audioSource!.Clip!.Name);
    }

    /// <summary>
    /// Ways of damaging the weapon set. The test applies one before the first frame, so start-up
    /// already meets it.
    /// </summary>
    public enum Setup
    {
        WeaponIndexTooHigh,
        NoWeaponHeld,
        NoHandTargets,
        EmptyWeaponList,
    }

    /// <summary>
    /// Being in AllEnemies shows that start-up got as far as registering the soldier, and having
    /// left patrol shows that his brain ticks and noticed the player ahead. Both must hold even
    /// with no weapon at all.
    /// </summary>
    [Theory]
    [InlineData(Setup.WeaponIndexTooHigh)]
    [InlineData(Setup.NoWeaponHeld)]
    [InlineData(Setup.NoHandTargets)]
    [InlineData(Setup.EmptyWeaponList)]
    public void ASoldierStartsAndFightsWhateverItsWeaponSet(Setup setup)
    {
        var soldier = Soldier(Vector3.Zero);
        var weapons = soldier.GetComponentInChildren<AI.weaponmanager>()!;
        switch (setup)
        {
            case Setup.WeaponIndexTooHigh:
                weapons.weaponIndex = 7;
                break;
            case Setup.NoWeaponHeld:
                weapons.HoldWeapon = false;
                break;
            case Setup.NoHandTargets:
                foreach (var w in weapons.Weapons)
                {
                    w.rightHandTarget = w.leftHandTarget = w.rightHandRotation = null;
                }
                break;
            case Setup.EmptyWeaponList:
                weapons.Weapons.Clear();
                break;
        }

        Run(0.5f);

        Assert.Contains(soldier, soldier.enManager!.AllEnemies);
        Assert.NotEqual(EnemyAI.AIstates.patrol, soldier.aiStates);
        // An index of 7 is past the end of the list, and start-up brings it back to 0, the rifle.
        if (setup == Setup.WeaponIndexTooHigh)
        {
            Assert.Equal("Rifle", weapons.ReturnCurrentWeapon()!.weaponId);
            Assert.Equal(0, weapons.weaponIndex);
        }
    }

    /// <summary>
    /// After 3 s the hips must lie within half a unit of the ground, and the head must still be 0.3
    /// to 0.9 units from them. A body that stays stiff fails the first range, and one whose joints
    /// let go fails the second.
    /// </summary>
    [Fact]
    public void ABlastKillTurnsTheBodyIntoARagdollThatFallsAndStaysTogether()
    {
        var soldier = Soldier(new Vector3(0f, 0f, -6f), 180f);
        Frames(2);
        // Taken off the lists first so that the manager does not tick him while the test kills him
        // and starts the ragdoll by hand.
        soldier.enManager!.RemoveFromLists(soldier);
        soldier.charStats!.KillCharacter();
        var ragdoll = soldier.GetComponent<RagdollEnable>()!;

        ragdoll.EnableRagdoll();
        Run(3f);

        Assert.All(ragdoll.rigRigidbodies, b => Assert.False(b.IsKinematic));
        var hips = soldier.Transform.FindDeep("mixamorig:Hips")!.Position;
        var head = soldier.Transform.FindDeep("mixamorig:Head")!.Position;
        Assert.InRange(hips.Y, 0f, 0.5f);
        Assert.InRange(Vector3.Distance(hips, head), 0.3f, 0.9f);
        Assert.False(soldier.sightSphere!.GetComponent<SphereCollider>()!.Enabled);
    }

    /// <summary>
    /// He starts with his back to the player, so there is no target and the pistol stays hidden.
    /// The rifle's renderer is still on, which shows that hiding follows the held weapon (index 1)
    /// and not the first in the list. The renderer is what is switched, so the test reads Enabled
    /// instead of ActiveSelf.
    /// </summary>
    [Fact]
    public void TheHiddenPistolIsTheWeaponHeldAndShowsOnceThereIsATarget()
    {
        var soldier = Soldier(Vector3.Zero, 180f);
        soldier.PistolEnemy = true;
        soldier.DeativePistolAtStart = true;
        var weapons = soldier.GetComponentInChildren<AI.weaponmanager>()!;
        weapons.weaponIndex = 1;
        Run(0.5f);
        var pistol = weapons.Weapons[1].weaponModel!.GetComponent<MeshRenderer>()!;
        var rifle = weapons.Weapons[0].weaponModel!.GetComponent<MeshRenderer>()!;
        Assert.False(pistol.Enabled);
        Assert.True(rifle.Enabled);

        // Turns him to face +Z, where the player stands, so that sight supplies the target.
        soldier.Transform.Rotation = Quaternion.Identity;
        Run(0.5f);

        Assert.True(pistol.Enabled);
    }

    /// <summary>
    /// The weights are blended over time, so they are read after 60 ticks. The weapon holder must
    /// then sit at the right shoulder and point within 5 degrees of the look position, one unit
    /// above the player's origin.
    /// </summary>
    [Fact]
    public void TheAimIkRaisesTheWeaponOnlyWhileAimingAndStanding()
    {
        var soldier = Soldier(Vector3.Zero);
        Frames(2);
        soldier.enManager!.RemoveFromLists(soldier);
        var ik = soldier.GetComponent<AI.IKHandler>()!;
        var stats = soldier.charStats!;
        stats.lookPosition = player.Transform.Position + Vector3.UnitY;
        stats.aim = true;
        for (var i = 0; i < 60; i++)
        {
            stats.Tick();
            Frames(1);
        }
        Assert.True(ik.lookWeight > 0.9f);
        Assert.True(ik.rightHandIkWeight > 0.9f);
        var holder = soldier.GetComponentInChildren<AI.weaponmanager>()!.weaponHolder!;
        var shoulder = soldier.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.RightShoulder)!;
        Assert.True(Vector3.Distance(holder.Position, shoulder.Position) < 0.2f);
        Assert.True(Vec3.Angle(holder.Forward, stats.lookPosition - holder.Position) < 5f);

        // The test leaves aim set to true, so the fall of the look weight below 0.1 within 30
        // ticks comes from the walking alone.
        stats.MoveToPosition(new Vector3(0f, 0f, 8f));
        for (var i = 0; i < 30; i++)
        {
            stats.Tick();
            Frames(1);
        }
        Assert.True(ik.lookWeight < 0.1f);
    }

    /// <summary>
    /// Samples the patrol every 0.1 s for 40 s, recording each change of waypoint and each change
    /// of stance. He faces away from the player, so that sight does not break off the patrol.
    /// </summary>
    [Fact]
    public void ThePatrolGoesBackAndForthWaitsAndRunsItsRoutinesOncePerVisit()
    {
        var soldier = Soldier(Vector3.Zero, 180f);
        var common = soldier.GetComponent<CommonBehavior>()!;
        var a = new GameObject("A").Transform;
        a.Position = new Vector3(-4f, 0f, -2f);
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(4f, 0f, -2f);
        common.waypoints =
        [
            new WaypointsBase { targetDestination = a, waitTime = 0.5f },
            new WaypointsBase { targetDestination = b, waitTime = 0.5f, overrideAnimation = true, animationRoutines = ["ChangeStance"] },
        ];
        TempGameManager.CutsceneOver = false;
        var visited = new List<int>();
        var crouches = 0;
        var crouching = false;

        for (var t = 0f; t < 40f; t += 0.1f)
        {
            Run(0.1f);
            if (visited.Count == 0 || visited[^1] != common.indexWaypoint)
            {
                visited.Add(common.indexWaypoint);
            }
            // Counts a change either way, standing up as well as crouching, because ChangeStance
            // flips the stance at each run.
            if (soldier.charStats!.crouch != crouching)
            {
                crouching = soldier.charStats.crouch;
                crouches++;
            }
        }

        Assert.True(visited.Count >= 4, string.Join(",", visited));
        // The recorded indices must be 0, 1, 0, 1 and so on, without a skipped or repeated
        // waypoint.
        Assert.Equal(Enumerable.Range(0, visited.Count).Select(i => i % 2), visited);
        // Counts the zeros that were followed by a 1, which is how often waypoint B had its turn.
        // For 0,1,0,1,0 that is 3 - 1 = 2; for 0,1,0,1 it is 2 - 0 = 2. A routine that ran twice
        // in one visit would push crouches above it.
        Assert.Equal(visited.Count(i => i == 0) - (visited[^1] == 0 ? 1 : 0), crouches);
    }

    /// <summary>
    /// Covers both halves of losing a target: the chase first stores the player's position and
    /// drops the target, then, once he stands at the stored position, waits about 3 s and takes the
    /// player as target again.
    /// </summary>
    [Fact]
    public void AChaseThatLosesTheTargetWaitsThreeSecondsWhereHeWasThenHeadsForThePlayer()
    {
        var soldier = Soldier(Vector3.Zero);
        // Out of the sight sphere and behind a wall: only the chase's own rules find him again.
        player.Transform.Position = new Vector3(0f, 0f, 25f);
        Wall(new Vector3(0f, 1.5f, 6f), new Vector3(10f, 3f, 0.5f));
        Frames(2);
        soldier.target = player;
        soldier.AI_State_Chase();
        Frames(2);
        Assert.Null(soldier.target);
        Assert.Equal(player.Transform.Position, soldier.lastKnownPosition);

        // Moves the stored position to half a unit from him and cancels the walk, so he counts as
        // having arrived and the wait begins now instead of after a long way round the wall.
        soldier.lastKnownPosition = soldier.Transform.Position + new Vector3(0.5f, 0f, 0f);
        soldier.charStats!.StopMoving();
        var waited = 0f;
        while (soldier.target is null && waited < 5f)
        {
            Frames(1);
            waited += Step;
        }

        // The range allows for the frame on which the wait starts and the one on which it ends.
        Assert.InRange(waited, 2.95f, 3.1f);
        Assert.Same(player, soldier.target);
        Assert.Equal(EnemyAI.AIstates.chase, soldier.aiStates);
    }

    /// <summary>
    /// A goal 0.9 units away lies within the stop distance, so a single tick must cancel both the
    /// move and the run. For the longer walk the upper bound of 0.5 is the walking limit, and the
    /// lower bound of 0.3 proves that he moved at all.
    /// </summary>
    [Fact]
    public void TheBodyStopsWithinItsStopDistanceAndWalksNoFasterThanHalf()
    {
        var soldier = Soldier(Vector3.Zero, 90f);
        Frames(2);
        soldier.enManager!.RemoveFromLists(soldier);
        var stats = soldier.charStats!;
        var animator = soldier.GetComponent<Animator>()!;

        stats.run = true;
        stats.MoveToPosition(soldier.Transform.Position + new Vector3(0.9f, 0f, 0f));
        stats.Tick();
        Assert.False(soldier.plControl!.moveToPosition);
        Assert.False(stats.run);

        stats.MoveToPosition(new Vector3(8f, 0f, 0f));
        var highest = 0f;
        for (var i = 0; i < 90; i++)
        {
            stats.Tick();
            Frames(1);
            highest = Math.Max(highest, animator.GetFloat("Forward"));
        }
        Assert.InRange(highest, 0.3f, 0.5f);
    }

    /// <summary>
    /// The box is one unit high and spans z from -16 to -12. The link leads from the ground in
    /// front of it to its top, and the destination lies on top, so the agent has to cross the link.
    /// </summary>
    [Fact]
    public void OnAirIsSetOverAnOffMeshLinkAndClearedWhenItEnds()
    {
        var soldier = Soldier(new Vector3(-20f, 0f, -20f), 0f);
        Wall(new Vector3(-20f, 0.5f, -14f), new Vector3(8f, 1f, 4f), "Step");
        // The box was added after the constructor laid the ground, so the mesh is baked again to
        // include its top.
        NavMesh.BakeFromScene();
        var link = new GameObject("Link").AddComponent<OffMeshLink>();
        var from = new GameObject("From").Transform;
        from.Position = new Vector3(-20f, 0f, -17f);
        var to = new GameObject("To").Transform;
        to.Position = new Vector3(-20f, 1f, -14f);
        link.StartTransform = from;
        link.EndTransform = to;
        Frames(2);
        soldier.enManager!.RemoveFromLists(soldier);
        var agent = soldier.GetComponent<NavMeshAgent>()!;
        var animator = soldier.GetComponent<Animator>()!;
        agent.IsStopped = false;
        agent.SetDestination(new Vector3(-20f, 1f, -13f));

        var sawAir = false;
        // Runs until the flag has been seen and the agent has left the link and is nearly there,
        // or for 600 frames at most. The flag is on only during the crossing, so each frame is
        // checked.
        for (var i = 0; i < 600 && !(sawAir && !agent.IsOnOffMeshLink && agent.RemainingDistance < 0.5f); i++)
        {
            Frames(1);
            sawAir |= animator.GetBool("onAir");
        }

        Assert.True(sawAir);
        Frames(2);
        Assert.False(animator.GetBool("onAir"));
    }

    /// <summary>
    /// Sets the position before adding the agent, so that the agent starts on the mesh at that
    /// place. The agent and anim fields are filled by hand because no prefab does it here.
    /// </summary>
    private static Dino_AI Dino(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var dino = go.AddComponent<Dino_AI>();
        dino.agent = go.AddComponent<NavMeshAgent>();
        dino.anim = go.AddComponent<Animation>();
        return dino;
    }

    [Fact]
    public void FrozenDinosaursWalkAgainAfterTheUnfreezeAndASecondUnfreezeStartsNoSecondCycle()
    {
        DinoManager.RunUpdate = false;
        var manager = new GameObject("Dino Manager").AddComponent<DinoManager>();
        // The flag is static. Setting it again once the manager exists makes the test start from
        // false whatever adding the component did to it.
        DinoManager.RunUpdate = false;
        var dinos = Enumerable.Range(0, 12).Select(i => Dino("D" + i, new Vector3(2f * i - 10f, 0f, -10f))).ToList();
        manager.AllEnemies.AddRange(dinos);
        Frames(2);
        Assert.All(dinos, d => Assert.True(d.agent!.IsOnNavMesh));

        manager.FreezeEnemies();
        // The index moves on with each pass, so an unchanged value over three frames means that
        // the cycle has stopped.
        var index = manager.enemyIndex;
        Frames(3);
        Assert.Equal(index, manager.enemyIndex);
        Assert.All(dinos, d => Assert.False(d.agent!.Enabled || d.anim!.Enabled || d.RunUpdate));

        manager.UnFreezeEnemies();
        manager.UnFreezeEnemies();
        Assert.All(dinos, d => Assert.True(d.agent!.IsOnNavMesh && !d.agent.IsStopped && d.anim!.Enabled && d.RunUpdate));
        // One pass handles five animals, so a single cycle takes the index from 0 to 5 in one
        // frame. A second cycle left by the repeated unfreeze would bring it to 10, which twelve
        // animals leave room for without wrapping.
        manager.enemyIndex = 0;
        Frames(1);
        Assert.Equal(5, manager.enemyIndex);

        var walker = dinos[0].agent!;
        var start = walker.Transform.Position;
        // The flags alone do not prove that the agent works again, so one animal is sent off and
        // must cover more than half a unit in a second.
        walker.SetDestination(start + new Vector3(0f, 0f, 6f));
        Run(1f);
        Assert.True(Vector3.Distance(start, walker.Transform.Position) > 0.5f);
    }

    /// <summary>
    /// RunUpdate becomes true before the third frame. Until then a pass holds only the animal from
    /// AllEnemies; afterwards the override entry joins it, placed behind it.
    /// </summary>
    [Fact]
    public void TheDinosaurOverrideListWaitsForRunUpdate()
    {
        var manager = new GameObject("Dino Manager").AddComponent<DinoManager>();
        var dino = Dino("Only", new Vector3(3f, 0f, 3f));
        var listed = Dino("Listed", new Vector3(-3f, 0f, 3f));
        manager.AllEnemies.Add(dino);
        manager.overrideUpdateOrder.Add(listed);
        DinoManager.RunUpdate = false;

        var passes = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            if (i == 2)
            {
                DinoManager.RunUpdate = true;
            }
            Frames(1);
            passes.Add(string.Concat(manager.LastPass.Select(d => d.Name)));
        }

        Assert.Equal(["Only", "Only", "OnlyListed", "OnlyListed"], passes);
    }

    /// <summary>
    /// The soldier must be a child of the group before the group acts on its soldiers. Waking him
    /// has to put the agent back on the mesh, not just enable it.
    /// </summary>
    [Fact]
    public void TheIntroGroupFreezesAndWakesItsSoldiers()
    {
        var group = new GameObject("Group").AddComponent<DisableEnemies>();
        var soldier = Soldier(new Vector3(5f, 0f, 0f));
        soldier.Transform.SetParent(group.Transform);
        Frames(2);
        Assert.Same(group, DisableEnemies.Instance);

        group.DisableEnemiesFunc();
        Assert.False(soldier.GetComponent<Animator>()!.Enabled);
        Assert.False(soldier.GetComponent<NavMeshAgent>()!.Enabled);

        group.EnableEnemiesFunc();
        Assert.True(soldier.GetComponent<Animator>()!.Enabled);
        Assert.True(soldier.GetComponent<NavMeshAgent>()!.IsOnNavMesh);
    }
}
