/*
 * Feeds virtual axes, button flags, keys and mouse buttons into a rig standing in the yard,
 * advances a frame and checks what the input handler passed on to the control, state and weapon
 * components. Input has to be set before the step, because it is read during the frame. The fire
 * and weapon requests are static flags shared by the buttons and the handler, so the tests write
 * them directly or through a button. The loadout helper swaps the rig's weapons for plain entries,
 * which keeps the cycling tests independent of the saved choice.
 */
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The rig's input: snapped stick axes, the fire button, weapon cycling and the jump button's face.</summary>
public sealed class InputHandlerTests : RigTest
{
    /// <summary>
    /// The threshold is strict: exactly 0.5 gives 0, while 0.51 gives a full 1. The vertical axis
    /// is fed the negated value, so each row checks both signs; a negative zero still compares
    /// equal to zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.51f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-0.51f, -1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.2f, 0f)]
    public void TheStickSnapsPastHalfWay(float axis, float snapped)
    {
        var player = StandardYard();
        Input.SetVirtualAxis("Horizontal", axis);
        Input.SetVirtualAxis("Vertical", -axis);

        Step();

        var input = player.GetComponent<InputHandler>()!;
        var control = player.GetComponent<PlayerControl>()!;
        Assert.Equal((snapped, -snapped), (input.Horizontal, input.Vertical));
        Assert.Equal((snapped, -snapped), (control.horizontal, control.vertical));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FireHoldsOnlyWhenPressedOnTheGround(bool onGround)
    {
        var player = StandardYard();
        var button = new GameObject("Fire").AddComponent<FireButton>();
        // The ground check is steered through the animator's flag, and in the air the press must
        // not leave the fire flag set.
        player.GetComponent<Animator>()!.SetBool("OnGround", onGround);

        button.OnPointerDown();
        Step();

        Assert.Equal(onGround, FireButton.Fire);
        Assert.Equal(onGround, player.GetComponent<StateManager>()!.Shoot);

        button.OnPointerUp();
        Step();
        Assert.False(player.GetComponent<StateManager>()!.Shoot);
    }

    [Fact]
    public void EnablingOrDisablingTheFireButtonReleasesIt()
    {
        var button = new GameObject("Fire").AddComponent<FireButton>();
        // The flag is set directly, without a press, so only the change of the enabled state can
        // clear it.
        FireButton.Fire = true;
        button.Enabled = false;
        Assert.False(FireButton.Fire);

        FireButton.Fire = true;
        button.Enabled = true;
        Assert.False(FireButton.Fire);
    }

    /// <summary>
    /// Steps wrap at both ends: with three weapons, next from 2 gives 0 and previous from 0 gives
    /// 2. A single weapon stays at 0 either way.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, 0)]
    [InlineData(1, 0, false, 0)]
    [InlineData(2, 0, true, 1)]
    [InlineData(2, 1, true, 0)]
    [InlineData(2, 0, false, 1)]
    [InlineData(3, 0, false, 2)]
    [InlineData(3, 2, true, 0)]
    [InlineData(3, 1, false, 0)]
    public void WeaponButtonsStepTheLoadoutRound(int weapons, int counter, bool next, int expected)
    {
        var manager = LoadoutOf(weapons, counter);

        ButtonController.NextWeapon = next;
        ButtonController.PrevWeapon = !next;
        Step();

        Assert.Equal(expected, manager.counter);
        Assert.Same(manager.AvailableWeapons[expected], manager.currentWeapon);
        Assert.Equal(expected, manager.WeaponIndex);
    }

    /// <summary>
    /// Next goes first and leaves the other request waiting: the counter moves from 0 to 1 in the
    /// first frame, and previous brings it back to 0 in the second.
    /// </summary>
    [Fact]
    public void BothWeaponButtonsInOneFrameTakeTurns()
    {
        var manager = LoadoutOf(3, 0);
        ButtonController.NextWeapon = true;
        ButtonController.PrevWeapon = true;

        Step();
        Assert.Equal((1, false, true), (manager.counter, ButtonController.NextWeapon, ButtonController.PrevWeapon));

        Step();
        Assert.Equal((0, false, false), (manager.counter, ButtonController.NextWeapon, ButtonController.PrevWeapon));
    }

    /// <summary>
    /// Vertical input wins over horizontal, so (1, -1) shows Back, and a centred stick falls back
    /// to Forword. A positive horizontal value is expected to show the Left face.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "Left")]
    [InlineData(-1f, 0f, "Right")]
    [InlineData(0f, 1f, "Forword")]
    [InlineData(0f, -1f, "Back")]
    [InlineData(0f, 0f, "Forword")]
    [InlineData(1f, -1f, "Back")]
    public void TheJumpButtonShowsTheStickDirection(float horizontal, float vertical, string face)
    {
        StandardYard();
        var buttons = ButtonController.Instance!;
        // One texture serves all four faces, because the check compares sprite references and not
        // pictures.
        var texture = new Texture2D(1, 1);
        buttons.Left = Sprite.Create(texture);
        buttons.Right = Sprite.Create(texture);
        buttons.Forword = Sprite.Create(texture);
        buttons.Back = Sprite.Create(texture);
        Input.SetVirtualAxis("Horizontal", horizontal);
        Input.SetVirtualAxis("Vertical", vertical);

        Step();

        var shown = buttons.JumpButtonObj!.GetComponent<Ferngate.Engine.UI.Image>()!.Sprite;
        var faces = new Dictionary<string, Sprite?> { ["Left"] = buttons.Left, ["Right"] = buttons.Right, ["Forword"] = buttons.Forword, ["Back"] = buttons.Back };
        Assert.Same(faces[face], shown);
    }

    [Fact]
    public void TheDesktopPathTogglesRunWithRAndDivesOnTheRightButton()
    {
        var player = StandardYard();
        var input = player.GetComponent<InputHandler>()!;
        var state = player.GetComponent<StateManager>()!;
        input.Mobile = false;

        InputFeed.SetKey(KeyCode.R, true);
        Step();
        InputFeed.SetKey(KeyCode.R, false);
        Step();
        // Checked after the key is up, so running must persist as a toggle and not last only while
        // R is held.
        Assert.True(state.Run);
        Assert.True(input.BlendRun);

        InputFeed.SetMouseButton(1, true);
        Step();
        // Holding the right button does nothing yet; the dive is prepared when it is released.
        Assert.False(state.prepareToJump);
        InputFeed.SetMouseButton(1, false);
        Step();
        Assert.True(state.prepareToJump);
    }

    /// <summary>
    /// Builds a rig carrying the given number of weapons, named Gun0 upwards, with the given one
    /// selected by its counter.
    /// </summary>
    private static WeaponManager LoadoutOf(int weapons, int counter)
    {
        var player = StandardYard();
        var manager = player.GetComponent<WeaponManager>()!;
        // Replace the saved-choice loadout with plain entries.
        manager.AvailableWeapons.Clear();
        // The flag is static, and a request left over would move the counter on the next step.
        ButtonController.NextWeapon = false;
        for (var i = 0; i < weapons; i++)
        {
            manager.AvailableWeapons.Add(new WeaponManager.WeaponReferenceBase { weaponID = "Gun" + i });
        }
        // Set once the list is filled, so the counter refers to the new entries.
        manager.counter = counter;
        return manager;
    }
}
