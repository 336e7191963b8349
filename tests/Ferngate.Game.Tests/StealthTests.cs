/*
 * Plays stealth kills on a small stage and checks what has happened at set times. The constructor
 * builds the ground, the soldier counter, the player with an animated rig, and the hands that
 * carry the Stealth component and its knife. Victim adds a soldier under the counter, Start names
 * him as the target and begins the kill, and Run moves time on between checks. The kill choice,
 * the death animation index, the animation control and the dogs' target list are statics, so the
 * constructor sets or clears those the tests depend on.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The knife and wire kills from behind, in fixed frames, and their later steps after the player's death, the level's end or another kill.</summary>
public sealed class StealthTests : SoldierTest
{
    private readonly CharacterStats player;
    private readonly Stealth stealth;
    private readonly Animator playerAnimator;
    private readonly GameObject knife;
    private readonly EnemyCount counter;

    public StealthTests()
    {
        Ground();
        // The dogs' target list is static and could hold entries from an earlier test; the last
        // test needs it to start empty.
        DogSigth.ResetStatics();
        // PlayerAnimationEffect moves this on to 1 in the knife test, so the starting value
        // decides which kill is played.
        ButtonController.RandomNumberFor_Stealth = 0;
        counter = new GameObject("Soldiers").AddComponent<EnemyCount>();
        counter.KillAllEnemies = true;
        player = Player(new Vector3(0f, 0f, -1.5f));
        var rig = new GameObject("Rig");
        rig.Transform.SetParent(player.Transform, false);
        playerAnimator = rig.AddComponent<Animator>();
        // The state names checked later, such as StealthKnife, must exist in this loaded
        // controller.
        playerAnimator.RuntimeAnimatorController = Resources.Load<RuntimeAnimatorController>("animators/player/on_foot");
        AnimationControl.Instance = rig.AddComponent<AnimationControl>();
        AnimationControl.Instance.anim = playerAnimator;
        var hands = new GameObject("Stealth");
        hands.Transform.SetParent(player.Transform, false);
        knife = new GameObject("Knife");
        knife.Transform.SetParent(hands.Transform, false);
        // Hidden at first, so that finding it active proves the kill drew it.
        knife.SetActive(false);
        stealth = hands.AddComponent<Stealth>();
        stealth.EnableKnife = knife;
        stealth.BloodParticle = [BloodSpray.Create(knife.Transform, "Blood", Vector3.Zero)];
    }

    private EnemyAI Victim(Vector3 at)
    {
        var soldier = Soldier(at);
        soldier.Transform.SetParent(counter.Transform, worldPositionStays: true);
        // The count is taken from the children, so it must follow the parenting. One soldier gives
        // 1, and his death brings it to 0.
        counter.Counter = counter.Transform.ChildCount;
        Frames(2);
        // Set after the two frames, so that it is the state the kill finds whatever the soldier's
        // first frames chose.
        soldier.aiStates = EnemyAI.AIstates.onAlertBehaviours;
        return soldier;
    }

    private void Start(EnemyAI soldier)
    {
        // Must come before the call, which takes its victim from this field.
        stealth.EnemyPosition = soldier.GameObject;
        stealth.PlayerAnimationEffect();
    }

    /// <summary>
    /// Counted from the start of the kill, the checks fall at 0.3, 2.4, 2.6, 2.85, 3.6 and 5.7 s.
    /// The soldier lives at 2.4 and is dead at 2.6; the player is released by 3.6, and the knife is
    /// put away only after that.
    /// </summary>
    [Fact]
    public void TheKnifeKillsAfterTwoAndAHalfSecondsAndGivesThePlayerBackASecondLater()
    {
        var soldier = Victim(Vector3.Zero);
        var nextDeath = CharacterStats.randomAnim;
        Start(soldier);
        Assert.Equal(1, ButtonController.RandomNumberFor_Stealth);
        Assert.True(playerAnimator.GetBool("Stealth"));
        Assert.Equal(3, playerAnimator.GetInteger("AnimNum"));
        Assert.True(knife.ActiveSelf);
        Run(0.3f);
        Assert.True(playerAnimator.GetCurrentAnimatorStateInfo(0).IsName("StealthKnife") || playerAnimator.GetNextAnimatorStateInfo(0).IsName("StealthKnife"));
        Run(2.1f);
        Assert.False(soldier.charStats!.dead);
        Run(0.2f);
        Assert.True(soldier.charStats.dead);
        Assert.Equal(0, counter.Counter);
        Assert.DoesNotContain(soldier, EnemiesManager.instance!.AllEnemies);
        Assert.False(soldier.EnemyCanStealth);
        Assert.True(stealth.StealthSoundOnce);
        Run(0.25f);
        // The sound flag was still true at 2.6 s, just after the death, so the kill sound follows
        // the death by a fraction of a second.
        Assert.False(stealth.StealthSoundOnce);
        var state = soldier.GetComponent<Animator>()!;
        Assert.True(state.GetCurrentAnimatorStateInfo(0).IsName("StealthStabbed") || state.GetNextAnimatorStateInfo(0).IsName("StealthStabbed"));
        // The death index moves on by exactly one and wraps after 2, so a kill that drew two death
        // animations would fail here.
        Assert.Equal((nextDeath + 1) % 3, CharacterStats.randomAnim);
        Assert.True(playerAnimator.GetBool("Stealth"));
        Run(0.75f);
        Assert.False(playerAnimator.GetBool("Stealth"));
        Assert.Null(stealth.EnemyPosition);
        Assert.True(knife.ActiveSelf);
        Run(2.1f);
        Assert.False(knife.ActiveSelf);
    }

    [Fact]
    public void TheWireStranglesWithoutBloodAndEndsSevenSecondsLater()
    {
        var soldier = Victim(Vector3.Zero);
        var gun = soldier.GetComponentInChildren<AI.weaponmanager>()!.Weapons[0].weaponModel!;
        stealth.EnemyPosition = soldier.GameObject;
        // EnemyAnimation reads this number: 0 gives the wire, while the knife test reaches the
        // same step with 1. Calling that step directly skips the player's wind-up, so the soldier
        // is dead at once.
        ButtonController.RandomNumberFor_Stealth = 0;
        stealth.EnemyAnimation();
        Assert.True(soldier.charStats!.dead);
        Assert.False(gun.ActiveSelf);
        Assert.Equal(0.6f, soldier.GetComponent<Animator>()!.GetFloat("AnimNum"), 3);
        Assert.Equal(0, stealth.BloodParticle[0].ParticleCount);
        Run(6.9f);
        Assert.Same(soldier.GameObject, stealth.EnemyPosition);
        Run(0.2f);
        Assert.Null(stealth.EnemyPosition);
    }

    [Fact]
    public void ASecondKillSoundWithinASecondStaysSilent()
    {
        var soldier = Victim(Vector3.Zero);
        stealth.EnemyPosition = soldier.GameObject;
        stealth.DisableEnemyGun();
        Assert.False(stealth.StealthSoundOnce);
        Run(0.5f);
        // Falls inside the second opened by the first call. At 1.1 s the flag is true again, so
        // this call did not restart the wait.
        stealth.DisableEnemyGun();
        Run(0.6f);
        Assert.True(stealth.StealthSoundOnce);
    }

    public enum Interruption
    {
        PlayerDied,
        LevelEnded,
        SoldierKilledElsewhere,
    }

    [Theory]
    [InlineData(Interruption.PlayerDied)]
    [InlineData(Interruption.LevelEnded)]
    [InlineData(Interruption.SoldierKilledElsewhere)]
    public void TheLaterStepsOfAnInterruptedKillChangeNothingThatIsOver(Interruption what)
    {
        var soldier = Victim(Vector3.Zero);
        Start(soldier);
        // One second in, the kill is under way but its blow at 2.5 s is still to come.
        Run(1f);
        switch (what)
        {
            case Interruption.PlayerDied:
                // The player's death is brought about through the health bar: an empty fill counts
                // as dead.
                player.GetComponent<PlayerHealth>()!.HealthBar!.FillAmount = 0f;
                break;
            case Interruption.LevelEnded:
                var end = new GameObject("End").AddComponent<GameOverAndCompleteHandler>();
                // Gives the new handler a frame to start before its method is called.
                Frames(1);
                end.GameOverFunc();
                break;
            case Interruption.SoldierKilledElsewhere:
                SoldierYard.Kill(soldier, ragdoll: false);
                break;
        }
        // Reaches 4 s, beyond both the blow and the player's release, so each later step has had
        // its turn to do harm.
        Run(3f);
        var killed = what == Interruption.SoldierKilledElsewhere;
        Assert.Equal(killed ? 0 : 1, counter.Counter);
        Assert.Equal(killed, soldier.charStats!.dead);
        Assert.False(soldier.GetComponent<Animator>()!.GetBool("Stealth"));
        // Only the soldier's death elsewhere frees the player from the stealth pose; after the
        // player's death or the level's end the flag is left as it was.
        Assert.Equal(!killed, playerAnimator.GetBool("Stealth"));
        Assert.True(stealth.StealthSoundOnce);
    }

    [Fact]
    public void WithNoDogInTheLevelTheKillCompletesAndTheDogsListLosesTheSoldier()
    {
        var soldier = Victim(Vector3.Zero);
        var stats = soldier.charStats!;
        DogSigth.trackingTargets.Add(stats);
        Start(soldier);
        Run(2.6f);
        Assert.True(stats.dead);
        Assert.Empty(DogSigth.trackingTargets);
        // The layer is checked on the counter, the soldier's parent, and not on the soldier
        // himself.
        Assert.Equal(Stealth.StealthKilledLayer, counter.GameObject.Layer);
    }
}
