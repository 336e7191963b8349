/*
 * Checks how OptimizeCode drives the player's parts: in which order they tick, and what happens
 * when a part is missing, a part is disabled or the driver itself is off. The tests feed virtual
 * input, step a few frames and judge the order from side effects such as the capsule's friction
 * material, animator values and the distance travelled. PlayerWithout supplies a player that lacks
 * one part from the moment it wakes.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The rig driver: the fixed tick order, missing and disabled parts, freezing the rig.</summary>
public sealed class RigDriverTests : RigTest
{
    /// <summary>The player from its prefab with one part taken off before it wakes.</summary>
    private static GameObject PlayerWithout(Type part)
    {
        // Under an inactive parent the copy's parts do not wake. The chosen part is destroyed at
        // once, and only SetParent(null) makes the player active, so the rest wake up without it.
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        var player = EngineObject.Instantiate(Resources.Load<GameObject>("prefabs/player")!, holder.Transform);
        EngineObject.DestroyImmediate(player.GetComponent(part));
        player.Transform.SetParent(null);
        return player;
    }

    [Fact]
    public void InputIsReadBeforeTheBodyUsesItInTheSameFrame()
    {
        var player = StandardYard();
        var capsule = player.GetComponent<CapsuleCollider>()!;
        var control = player.GetComponent<PlayerControl>()!;
        Assert.Same(control.mfriction, capsule.SharedMaterial);

        Input.SetVirtualAxis("Vertical", 1f);
        Step();

        // The material changes from mfriction to zfriction within the single frame that first sees
        // the input. If the body ticked before the input was read, it would still be mfriction
        // here.
        Assert.Same(control.zfriction, capsule.SharedMaterial);
    }

    [Fact]
    public void ThePhysicsStepFindsTheGroundBeforeTheAimAnglesNeedIt()
    {
        Ground();
        // The player faces +Z and the camera +X, so the sideways aim angle has somewhere to move
        // to; looking straight ahead it could stay at 0.
        MainCamera(yaw: 90f);
        var player = Player();
        // One millisecond is too short for a physics step, so the ground has not been looked for
        // yet.
        Runtime.Frame(0.001f);
        var anim = player.GetComponent<Animator>()!;
        Assert.False(anim.GetBool("OnGround"));

        Runtime.Frame(0.02f);

        // One physics step: the ground ray set "OnGround", and the aim angles that wait for it moved in the same step.
        Assert.True(anim.GetBool("OnGround"));
        Assert.True(anim.GetFloat("AimSides") < 0f);
    }

    [Theory]
    [InlineData(typeof(InputHandler))]
    [InlineData(typeof(PlayerControl))]
    [InlineData(typeof(AnimationControl))]
    [InlineData(typeof(IK_Handler_Player))]
    [InlineData(typeof(WeaponManager))]
    [InlineData(typeof(HandleShooting))]
    [InlineData(typeof(CharacterAudioManager))]
    [InlineData(typeof(StateManager))]
    [InlineData(typeof(SlopeDetector))]
    public void AMissingPartIsSkippedAndTheRestRuns(Type missing)
    {
        Ground();
        MainCamera();
        Hud();
        var player = PlayerWithout(missing);
        // Movement, a weapon change and later a jump make the remaining parts do work that could
        // touch the missing one.
        Input.SetVirtualAxis("Vertical", 1f);
        ButtonController.NextWeapon = true;

        StepSeconds(1.5f);
        ButtonController.Instance!.JumpButton();
        StepSeconds(1f);

        // Any entry other than Info fails the test, so a warning about the missing part is not
        // accepted either.
        Assert.DoesNotContain(Logs, l => l.Level != LogLevel.Info);
        if (player.GetComponent<SlopeDetector>() is { } slope)
        {
            // On level ground the detector reads about -90 degrees, not 0.
            Assert.InRange(slope.SlopeAngle, -91f, -89f);
        }
        // Without one of these four parts the player is not required to walk. In the other cases
        // he must pass 1 m within the 2.5 s.
        if (missing != typeof(InputHandler) && missing != typeof(StateManager) && missing != typeof(AnimationControl)
            && missing != typeof(PlayerControl))
        {
            Assert.True(player.Transform.Position.Z > 1f, $"the player should have moved; he is at {player.Transform.Position}");
        }
    }

    [Fact]
    public void DisablingTheDriverFreezesTheRigAndEnablingResumesIt()
    {
        var player = StandardYard();
        var anim = player.GetComponent<Animator>()!;
        var state = player.GetComponent<StateManager>()!;
        state.Reloading = true;
        Step(3);
        var weight = anim.GetLayerWeight(1);
        Assert.True(weight > 0.9f);

        player.GetComponent<OptimizeCode>()!.Enabled = false;
        // Both changes would show if anything still ticked: the layer weight would fall and the
        // body would move. The weight can therefore be compared for exact equality below.
        state.Reloading = false;
        Input.SetVirtualAxis("Vertical", 1f);
        StepSeconds(0.5f);

        Assert.Equal(weight, anim.GetLayerWeight(1));
        Assert.InRange(player.Transform.Position.Z, -0.01f, 0.01f);

        player.GetComponent<OptimizeCode>()!.Enabled = true;
        StepSeconds(0.5f);

        Assert.True(anim.GetLayerWeight(1) < weight);
        Assert.True(player.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void ADisabledPartIsNotTickedWhileTheOthersAre()
    {
        var player = StandardYard();
        Step(5);
        var anim = player.GetComponent<Animator>()!;
        anim.SetLayerWeight(1, 1f);
        player.GetComponent<StateManager>()!.Enabled = false;
        Input.SetVirtualAxis("Vertical", 1f);

        StepSeconds(0.5f);

        // The state flags' decay is held, the body still moves.
        Assert.Equal(1f, anim.GetLayerWeight(1));
        Assert.True(player.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void ThePlayerWearsOneRigWhoseAnimatorTheRigTakesOver()
    {
        var player = StandardYard();
        // The copy is taken from a player that has already started, so its start-up must not add a
        // second model or Animator.
        var copy = EngineObject.Instantiate(player);
        Step();

        foreach (var p in new[] { player, copy })
        {
            var models = p.Transform.Children.Count(c => c.Name == "Model");
            Assert.Equal(1, models);
            Assert.Single(p.GetComponentsInChildren<Animator>());
            Assert.True(p.GetComponent<Animator>()!.IsHuman);
            Assert.NotNull(p.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.Hips));
        }
        // The pivot has to stay the first child, since the camera tests fetch it with GetChild(0).
        Assert.Equal("CameraPivot", player.Transform.GetChild(0).Name);
    }
}
