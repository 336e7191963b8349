/*
 * Drives the player's dive through the HUD buttons and StateManager flags, then checks what the
 * animator, rigidbody and clock did. Each test builds a standard yard, fetches the player's
 * components and advances time itself, so nothing moves between steps. The flags are shared state:
 * a test may press a button and let the chain set them, or set them directly to start in the
 * middle of it. StateManager.OnGround is true here while the player is in flight and false once he
 * has landed.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The dive jump: crouch, one take-off impulse, flight, the landing ray, the get-up; slow time on and off.</summary>
public sealed class DiveJumpTests : RigTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADiveRunsCrouchTakeOffFlightLandingAndGetUp(bool slowTimeButton)
    {
        var player = StandardYard();
        StepSeconds(1.5f);
        var anim = player.GetComponent<Animator>()!;
        var state = player.GetComponent<StateManager>()!;
        var jump = player.GetComponent<AnimationControl>()!;
        var body = player.GetComponent<Rigidbody>()!;
        var buttons = ButtonController.Instance!;
        if (slowTimeButton)
        {
            // The flag has to be set before the call, since TimeSlowFunction takes no argument
            // that says which way to switch.
            buttons.TImeSlowButtonPressed = true;
            buttons.TimeSlowFunction();
        }

        buttons.JumpButton();
        Assert.True(state.prepareToJump);
        Assert.False(buttons.JumpButtonObj!.ActiveSelf);

        var states = new List<string>();
        var impulses = 0;
        var previousUp = body.Velocity.Y;
        // A negative value means no landing has been seen yet. It lets only the first landing be
        // recorded, and fails the 0.48 s check below if none comes.
        var airTimeAtLanding = -1f;
        var scaleInFlight = 0f;
        var wasAirborne = false;
        var lastAirTimer = 0f;
        // Ends once a ground state returns after a flight, or after 2400 steps. Without
        // wasAirborne the loop would stop at once, because the sequence already starts in Run.
        for (var i = 0; i < 60 * 40 && !(states.Count > 0 && states[^1] is "Locomotion" or "Run" && wasAirborne); i++)
        {
            Step();
            var s = BaseState(anim);
            if (states.Count == 0 || states[^1] != s)
            {
                states.Add(s);
            }
            // A take-off shows as a jump of more than 5 m/s in upward speed within one step.
            // Comparing with the previous step counts pushes, so a force applied twice in separate
            // steps would give 2.
            if (body.Velocity.Y - previousUp > 5f)
            {
                impulses++;
            }
            previousUp = body.Velocity.Y;
            if (state.OnGround)
            {
                wasAirborne = true;
                scaleInFlight = Time.TimeScale;
                lastAirTimer = jump.airTimer;
            }
            else if (wasAirborne && airTimeAtLanding < 0f)
            {
                // The timer is back at zero after landing, so the value sampled on the last
                // airborne step is used. It can fall one step short of half a second, hence 0.48
                // below.
                airTimeAtLanding = lastAirTimer;
            }
        }

        Assert.Equal(["Run", "Crouch", "Dive", "Landing", "GetUp", "Locomotion"], states);
        Assert.Equal(1, impulses);
        Assert.Equal(0.3f, scaleInFlight);
        Assert.True(airTimeAtLanding >= 0.48f, $"landed {airTimeAtLanding} s after take-off");
        // Flight runs at 0.3 in both cases, but landing restores the speed chosen beforehand: 0.3
        // with the slow-time button pressed, 1 without.
        Assert.Equal(slowTimeButton ? 0.3f : 1f, Time.TimeScale);
        Assert.Equal((false, false, false), (state.layingdown, state.prepareToJump, state.OnGround));
        Assert.True(state.canMove);
        Assert.True(buttons.JumpButtonObj.ActiveSelf);
        Assert.Equal(ButtonController.PivotPosition, player.Transform.GetChild(0).LocalPosition);
        Assert.True(player.Transform.Position.Z > 5f);
    }

    [Fact]
    public void TheLandingRayWaitsHalfASecondAfterTakeOff()
    {
        var player = StandardYard();
        var state = player.GetComponent<StateManager>()!;
        var jump = player.GetComponent<AnimationControl>()!;
        // Airborne with the push already given, standing on the ground: as after a dive onto a ledge.
        state.OnGround = true;
        state.layingdown = true;
        jump.AddJumpForce = true;
        jump.storeTargetUpDis = true;
        var steps = 0;

        while (state.OnGround && steps < 100)
        {
            Runtime.Frame(0.02f);
            steps++;
        }

        // 25 frames of 0.02 s make 0.5 s; one more is allowed for rounding in the summed float
        // timer.
        Assert.InRange(steps, 25, 26);
        Assert.Equal((0f, false), (jump.airTimer, jump.AddJumpForce));
        Assert.Equal(4f, player.GetComponent<Rigidbody>()!.Drag);
    }

    [Fact]
    public void ALyingStateWaitsForTheGetUpButton()
    {
        var player = StandardYard();
        var anim = player.GetComponent<Animator>()!;
        var state = player.GetComponent<StateManager>()!;
        var buttons = ButtonController.Instance!;
        // Flag and animation are set together, as no dive has run to bring the player into this
        // state.
        state.layingdown = true;
        anim.Play("Lying");
        Step(2);

        Assert.True(buttons.GetUpButtonObj!.ActiveSelf);
        Assert.Equal(0.115f, player.Transform.GetChild(0).LocalPosition.Y, 4);
        Assert.Equal(2f, player.GetComponent<Rigidbody>()!.Mass);
        Assert.True(state.Aim);
        // A whole second without a press must change nothing, which shows that the button and not
        // a timer ends the lying state.
        StepSeconds(1f);
        Assert.Equal("Lying", BaseState(anim));

        buttons.GetUpButton();
        StepSeconds(0.3f);
        Assert.Equal("GetUpFromLying", BaseState(anim));
        Assert.False(buttons.GetUpButtonObj.ActiveSelf);
        Assert.True(player.GetComponent<Rigidbody>()!.Velocity.Length() > 1f);
        StepSeconds(1.5f);
        Assert.Equal((false, true), (state.layingdown, state.canMove));
        Assert.Equal(ButtonController.PivotPosition, player.Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void TheJumpButtonIsRefusedOffTheGround()
    {
        var player = StandardYard();
        // Only the animator's own OnGround parameter is changed, so the refusal has to come from
        // reading that and not the StateManager field.
        player.GetComponent<Animator>()!.SetBool("OnGround", false);

        ButtonController.Instance!.JumpButton();

        Assert.False(player.GetComponent<StateManager>()!.prepareToJump);
        Assert.True(ButtonController.Instance.JumpButtonObj!.ActiveSelf);
    }
}
