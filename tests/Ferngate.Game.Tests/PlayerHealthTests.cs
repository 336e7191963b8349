/*
 * Calls PlayerHealth.Died on the full rig and on a scene without one, then reads what it leaves
 * behind: animator flags, tag and layer, the OptimizeCode switch and the pending GameOver call.
 * Timing is checked by bracketing, with IsInvoking true before the delay is up and false after it.
 * On the full rig GameOver runs between 1.5 and 2.1 s after the death, without it between about
 * 0.4 and 0.6 s.
 */
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The player's death: once per death, standing or lying, and on a level without the on-foot rig.</summary>
public sealed class PlayerHealthTests : RigTest
{
    [Fact]
    public void ADeadPlayerHitAgainChangesNothingAndFailsTheLevelOnce()
    {
        var board = LocomotionTests.SoundBoard();
        var player = StandardYard();
        var health = player.GetComponent<PlayerHealth>()!;
        // Without Init the death would leave OptimizeCode enabled and the check on it below would
        // fail.
        health.Init();

        health.Died();
        StepSeconds(1.5f);
        // The first GameOver is still waiting at 1.5 s. One scheduled anew here would need longer
        // than 1.5 s, so it would still be pending after the 0.6 s step below.
        health.Died();

        Assert.Single(Playing(board.audioSource), p => p.Clip == "PlayerDieSound");
        Assert.Equal(("Untagged", 0), (player.Tag, player.Layer));
        Assert.Null(player.GetComponent<CharacterStats>());
        Assert.False(player.GetComponent<OptimizeCode>()!.Enabled);
        Assert.True(health.IsInvoking("GameOver"));
        StepSeconds(0.6f);
        // The game-over of the first death has run; the second hit scheduled none.
        Assert.False(health.IsInvoking("GameOver"));
    }

    [Theory]
    [InlineData(false, "StandingDeath")]
    [InlineData(true, "LyingDeath")]
    public void TheDeathIsStandingUnlessThePlayerLiesAfterADive(bool lying, string deathState)
    {
        var player = StandardYard();
        var anim = player.GetComponent<Animator>()!;
        player.GetComponent<StateManager>()!.layingdown = lying;

        player.GetComponent<PlayerHealth>()!.Died();
        StepSeconds(0.5f);

        // "Die" is set in both cases and "StandingDeath" picks the state: lying gives (true,
        // false) and ends in "LyingDeath".
        Assert.Equal((true, !lying), (anim.GetBool("Die"), anim.GetBool("StandingDeath")));
        Assert.Equal(deathState, BaseState(anim));
    }

    [Fact]
    public void WithoutTheOnFootRigTheGunnerDiesAndTheLevelFailsSooner()
    {
        // A player rig from an earlier scene leaves its statics behind; destroyed, they count as absent.
        StandardYard();
        // The empty builder makes a scene with no objects, so loading it removes the yard's player
        // and adds nothing in its place.
        SceneManager.RegisterBuilder("Gun level", static () => { });
        SceneManager.LoadSceneNow("Gun level");
        Assert.False(AnimationControl.Instance.IsAlive());

        var gunner = new GameObject("Gunner");
        var ik = gunner.AddComponent<IKControlS>();
        ik.ikActive = true;
        var anim = gunner.AddComponent<Animator>();
        anim.RuntimeAnimatorController = Resources.Load<RuntimeAnimatorController>("animators/humanoid_locomotion");
        var health = new GameObject("Player").AddComponent<PlayerHealth>();
        health.IfCarMachineGunner = gunner;
        Step();

        health.Died();
        Step();

        Assert.False(ik.ikActive);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        StepSeconds(0.4f);
        Assert.True(health.IsInvoking("GameOver"));
        StepSeconds(0.2f);
        Assert.False(health.IsInvoking("GameOver"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyABoundInitLetsTheDeathFreezeTheRig(bool initBound)
    {
        var player = StandardYard();
        var health = player.GetComponent<PlayerHealth>()!;
        if (initBound)
        {
            health.Init();
        }

        health.Died();

        // With Init the driver is switched off by the death; without it the driver stays enabled.
        Assert.Equal(!initBound, player.GetComponent<OptimizeCode>()!.Enabled);
    }
}
