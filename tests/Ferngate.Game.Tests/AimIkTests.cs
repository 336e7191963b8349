/*
 * Checks the player's aim IK through the weights and look point it produces. The constructor saves
 * a loadout, builds the yard from it, and takes the handler, Animator and weapon manager from the
 * same player. Tests set flags on the handler and StateManager, step frames, and read curAimWeight
 * or the hand weights on the Animator. The two can differ: curAimWeight eases over time, while
 * lying down or a pause overrides what the hands get.
 */
using System.Numerics;
using Ferngate.Engine;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>The player's aim IK: look point, weights easing with the arms up or down, suspension, the second gun's arm.</summary>
public sealed class AimIkTests : RigTest
{
    private readonly IK_Handler_Player ik;
    private readonly Animator anim;
    private readonly WeaponManager manager;

    public AimIkTests()
    {
        SaveLoadout(1, 1, 1);
        var player = StandardYard();
        ik = player.GetComponent<IK_Handler_Player>()!;
        anim = player.GetComponent<Animator>()!;
        manager = player.GetComponent<WeaponManager>()!;
        Step(5);
    }

    private float RightArm => anim.GetIKPositionWeight(AvatarIKGoal.RightHand);

    private float LeftArm => anim.GetIKPositionWeight(AvatarIKGoal.LeftHand);

    /// <summary>
    /// At 0.4 a second, 1.25 seconds moves the weight by 0.5, halfway from either end. Another 1.5
    /// seconds would bring the total to 1.1, so the exact 1 or 0 afterwards also proves the clamp.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f)] // arms up
    [InlineData(false, false, 0f)] // a pistol held low
    [InlineData(false, true, 1f)] // lying: the arms hold the gun whatever the weight
    public void The_arm_weight_follows_the_aim(bool armsUp, bool lying, float expected)
    {
        IK_Handler_Player.TargetWieghtInverse = armsUp;
        StateManager.Instance!.layingdown = lying;
        ik.curAimWeight = armsUp ? 0f : 1f;
        StepSeconds(1.25f);
        Assert.InRange(ik.curAimWeight, 0.45f, 0.55f); // 0.4 a second
        StepSeconds(1.5f);
        Assert.Equal(armsUp ? 1f : 0f, ik.curAimWeight);
        Assert.Equal(expected, RightArm, 3);
    }

    public enum Pause { Reloading, GettingUp, Bomb, ChangingWeapon }

    [Fact]
    public void A_dive_being_prepared_suspends_the_arms()
    {
        StateManager.Instance!.prepareToJump = true;
        Assert.True(ik.Suspended);
    }

    [Theory]
    [InlineData(Pause.Reloading)]
    [InlineData(Pause.GettingUp)]
    [InlineData(Pause.Bomb)]
    [InlineData(Pause.ChangingWeapon)]
    public void While_busy_the_pass_sets_no_arm_goal_but_keeps_the_look_point(Pause pause)
    {
        IK_Handler_Player.TargetWieghtInverse = true;
        var state = StateManager.Instance!;
        ik.curAimWeight = 0.3f;
        // Called before each of the 30 frames, so the pause lasts throughout even if the game's
        // own update clears a flag.
        void Hold()
        {
            switch (pause)
            {
                case Pause.Reloading: state.Reloading = true; break;
                case Pause.GettingUp: state.GetingUp = true; break;
                case Pause.Bomb: state.DisableIK = true; break;
                case Pause.ChangingWeapon:
                    state.ChangeWeapon = true;
                    anim.SetLayerWeight(1, 1f); // the change is still showing
                    break;
            }
        }
        for (var i = 0; i < 30; i++)
        {
            Hold();
            Step();
        }
        // The weight is frozen rather than reset: it would have risen from 0.3 with the arms up,
        // and easing can resume from there.
        Assert.Equal(0.3f, ik.curAimWeight);
        Assert.Equal(0f, RightArm);
    }

    [Theory]
    [InlineData(3f, false)] // a crate 3 m ahead: ignored, the aim goes 100 along the view
    [InlineData(12f, true)]
    public void A_wall_right_ahead_is_not_the_aim(float distance, bool hitCounts)
    {
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        wall.Transform.Position = new Vector3(0f, 1.5f, distance);
        Step(60);
        // The wall is 0.5 thick, so its near face is 0.25 before its centre: 11.75 for the 12 m
        // row. One assertion serves both rows, as the 3 m wall must not give a point near 2.75.
        Assert.Equal(hitCounts, MathF.Abs(ik.targetLookPos.Z - (distance - 0.25f)) < 0.3f);
        if (!hitCounts)
        {
            Assert.True(ik.targetLookPos.Z > 90f);
        }
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 1f)]
    public void The_left_arm_aims_only_with_two_guns(bool twoHanded, bool leftGunDrawn, float expected)
    {
        IK_Handler_Player.TargetWieghtInverse = true;
        // Starts at full weight so that two frames are enough and no easing blurs the result.
        // Either flag alone brings the left arm in.
        ik.curAimWeight = 1f;
        manager.currentWeapon!.WeaponLeftHand = leftGunDrawn;
        IK_Handler_Player.TwoHandedWeapon = twoHanded;
        Step(2);
        Assert.Equal(expected, LeftArm, 3);
    }
}
