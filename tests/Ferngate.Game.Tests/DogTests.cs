/*
 * Runs the dog's sight, its script and the soldiers' enemy counter together in a small soldier
 * yard. The constructor builds the player with a sight trigger, the dog prefab and the yard that
 * links them; each test then adds guards, steps frames and looks at the target, the button and the
 * count. DogSigth keeps its tracked soldiers in a static list, which is reset before anything is
 * built. Guards hang under the counter object, so Counted must be called after they are placed and
 * before a test relies on the count.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The companion dog driven as the soldier yard drives it: its sight's choice, the attack run, the bite and the kill.</summary>
public sealed class DogTests : SoldierTest
{
    private readonly CharacterStats player;
    private readonly DogSigth sight;
    private readonly DogScript dog;
    private readonly GameObject button;
    private readonly EnemyCount counter;

    public DogTests()
    {
        Ground();
        // Static state would otherwise carry over from the test before; it goes first so that
        // nothing built below is wiped.
        DogSigth.ResetStatics();
        counter = new GameObject("Soldiers").AddComponent<EnemyCount>();
        counter.KillAllEnemies = true;
        player = Player(Vector3.Zero);
        var back = new GameObject("PlayerBack");
        back.Transform.SetParent(player.Transform, false);
        back.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        button = new GameObject("DogAttackButton");
        // Starts hidden, so a button found active later was switched on by the sight.
        button.SetActive(false);
        var eyes = new GameObject("DogSight") { Layer = 12 };
        eyes.Transform.SetParent(player.Transform, false);
        var trigger = eyes.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // Guards placed up to 11 m away fall inside this radius; the one named Far, about 35 m
        // out, does not.
        trigger.Radius = 14f;
        var body = eyes.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the body serves the trigger and the sight stays with
        // the player instead of falling.
        body.IsKinematic = true;
        body.UseGravity = false;
        sight = eyes.AddComponent<DogSigth>();
        sight.DogAttackButton = button;
        sight.PlayerSight = 35f;
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("prefabs/dog")!, new Vector3(1.5f, 0f, -2f), Quaternion.Identity);
        dog = go.GetComponent<DogScript>()!;
        dog.Player = player.GameObject;
        dog.PlayerBack = back;
        sight.Dog = go;
        var yard = new GameObject("Yard").AddComponent<SoldierYard>();
        yard.dog = dog;
        yard.dogSight = sight;
    }

    private EnemyAI Guard(Vector3 at, float yaw = 0f, string name = "Guard")
    {
        var soldier = Soldier(at, yaw, name);
        // The parent is what makes a guard count; keeping the world position leaves him where the
        // test put him.
        soldier.Transform.SetParent(counter.Transform, worldPositionStays: true);
        return soldier;
    }

    /// <summary>
    /// Takes the number of guards placed so far as the count to bring down.
    /// </summary>
    private void Counted() => counter.Counter = counter.Transform.ChildCount;

    private void AttackUntil(Func<bool> done, float seconds)
    {
        // Gives up after the given time at 60 frames a second, so the caller must still assert
        // that the condition came true.
        for (var i = 0; i < seconds * 60 && !done(); i++)
        {
            Frames(1);
        }
    }

    [Fact]
    public void TheFirstSoldierInFrontIsChosenAndTheButtonStaysUntilHeIsGone()
    {
        var behind = Guard(new Vector3(0f, 0f, -9f), name: "Behind");
        var first = Guard(new Vector3(-2f, 0f, 8f), name: "First");
        Frames(2);
        // Second stands about 6.3 m away and First about 8.2 m, so a sight that switched to the
        // nearest would change its target here.
        var second = Guard(new Vector3(2f, 0f, 6f), name: "Second");
        Frames(3);
        Assert.Equal(3, DogSigth.trackingTargets.Count);
        Assert.Same(first.GameObject, sight.DogTarget);
        Assert.True(button.ActiveSelf);
        Assert.DoesNotContain(DogSigth.trackingTargets, s => s.team == 0);
        // After the half turn First is at the player's back and Behind is in front. The target
        // holds while First lives, and on his death passes to Behind rather than to the nearer
        // Second.
        player.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        Frames(2);
        Assert.Same(first.GameObject, sight.DogTarget);
        SoldierYard.Kill(first, ragdoll: false);
        Frames(2);
        Assert.Same(behind.GameObject, sight.DogTarget);
        Assert.DoesNotContain(first.charStats!, DogSigth.trackingTargets);
        Assert.True(button.ActiveSelf);
        _ = second;
    }

    [Fact]
    public void ASentDogRunsBarksOnceBitesLeapsAndKillsTheSoldierOnce()
    {
        var guard = Guard(new Vector3(0f, 0f, 11f));
        Counted();
        Frames(3);
        Assert.Same(guard.GameObject, sight.DogTarget);
        sight.DogAttack();
        Assert.True(dog.AttackMode);
        AttackUntil(() => guard.charStats!.DogAttacking, 10f);
        Assert.True(guard.charStats!.DogAttacking);
        // The flag reads false once the bark has been used up.
        Assert.False(dog.OnlyOnceSound);
        Assert.False(guard.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(EnemyAI.AIstates.alert, guard.aiStates);
        // The bite and the death are separate stages: here the guard is held with his collider
        // off, but not yet dead.
        Assert.False(guard.charStats.dead);
        AttackUntil(() => guard.charStats.dead, 6f);
        Assert.True(guard.charStats.dead);
        Assert.Equal(0, counter.Counter);
        Assert.Equal(1, counter.PanelCalls);
        Assert.False(dog.AttackMode);
        Assert.Same(player.GameObject, dog.Target);
        Assert.Empty(DogSigth.trackingTargets);
        Assert.Null(sight.DogTarget);
        Assert.False(button.ActiveSelf);
        Assert.DoesNotContain(guard, EnemiesManager.instance!.AllEnemies);
        // Aims the dog at the dead guard again and repeats the kill. The count must stay at 0 and
        // the panel at one call.
        dog.Target = guard.GameObject;
        dog.KillEnemy();
        Assert.Equal(0, counter.Counter);
        Assert.Equal(1, counter.PanelCalls);
    }

    [Fact]
    public void ADogWhoseSoldierDiesMeanwhileComesBackAndCountsNothing()
    {
        var guard = Guard(new Vector3(0f, 0f, 11f));
        Guard(new Vector3(25f, 0f, 25f), name: "Far");
        Counted();
        Frames(3);
        sight.DogAttack();
        Frames(20);
        SoldierYard.Kill(guard, ragdoll: false);
        // The count goes from 2 to 1 through the yard's kill. The dog is still on its way and must
        // not take off another when it gives up.
        Assert.Equal(1, counter.Counter);
        Run(4f);
        Assert.False(dog.AttackMode);
        Assert.Same(player.GameObject, dog.Target);
        Assert.Equal(1, counter.Counter);
    }

    [Fact]
    public void FarFromItsTargetTheDogIsBroughtBehindThePlayerAndAPressDuringAnAttackOnlyCallsOut()
    {
        Guard(new Vector3(0f, 0f, 11f));
        Frames(3);
        // About 27 m from the spot behind the player, far enough for the next press to bring the
        // dog back there.
        dog.agent!.Warp(new Vector3(-20f, 0f, -20f));
        Frames(1);
        sight.DogAttack();
        Assert.True(Vector3.Distance(dog.Transform.Position, dog.PlayerBack!.Transform.Position) < 0.5f);
        var target = dog.Target;
        // The second press comes with the attack under way, so mode and target must both stay as
        // they were.
        sight.DogAttack();
        Assert.True(dog.AttackMode);
        Assert.Same(target, dog.Target);
    }

    [Fact]
    public void WhenThePlayerDiesTheDogFallsOnceAndDoesNothingMore()
    {
        Frames(10);
        player.GetComponent<PlayerHealth>()!.HealthBar!.FillAmount = 0f;
        Frames(2);
        // Held in a local so that its destruction can still be checked after the two seconds.
        var model = dog.anim!;
        Assert.True(model.IsPlaying("Death01"));
        Assert.False(dog.OnlyOnceDieAnimation);
        Run(2f);
        Assert.False(model.IsAlive());
        Assert.Null(dog.GetComponent<CharacterStats>());
    }

    [Fact]
    public void TheDogsTrackingListIsEmptyAtTheNextLevelStart()
    {
        Guard(new Vector3(0f, 0f, 8f));
        Frames(3);
        Assert.NotEmpty(DogSigth.trackingTargets);
        Runtime.Reset();
        var level = new GameObject("GameManager");
        // Kept inactive until Env3 is assigned, so that the manager's start-up code finds it set
        // when the object is switched on.
        level.SetActive(false);
        level.AddComponent<TempGameManager>().Env3 = new GameObject("Jungle");
        level.SetActive(true);
        Assert.Empty(DogSigth.trackingTargets);
        Assert.Null(DogSigth.Instance);
        Assert.Null(DogScript.Instance);
    }
}
