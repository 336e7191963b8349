/*
 * Feeds key states into the engine's InputFeed, steps whole frames and reads what InputManager
 * makes of them, including the copies that Character receives. The constructor puts the input,
 * inventory, interaction and character components on one body and runs a frame before any test
 * begins. Tests then describe each frame by the full set of held keys, so a press, a hold and a
 * release come from the difference between one call of Hold and the next.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game.DesktopCharacter;

namespace Ferngate.Game.Tests;

/// <summary>The desktop character's keys read through the engine's input state: axes, speeds, aim, the use key and rebinding.</summary>
public sealed class DesktopInputTests : GameTest
{
    private readonly InputManager input;
    private readonly Character character;
    private readonly Inventory inventory;

    public DesktopInputTests()
    {
        var body = new GameObject("Character");
        input = body.AddComponent<InputManager>();
        inventory = body.AddComponent<Inventory>();
        body.AddComponent<CharacterInteraction>();
        character = body.AddComponent<Character>();
        // InputManager reads no keys until this flag is set, so without it the key tests would see
        // only zeros.
        input.isCharacterControllable = true;
        Step();
    }

    private static void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Holds exactly these keys for one frame; a key held before stays down rather than being pressed again.</summary>
    private static void Hold(params KeyCode[] keys)
    {
        // Goes through the whole enum so that keys left out are released, which keeps a key from
        // an earlier call from leaking into this frame. None is no real key and is skipped.
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            if (key != KeyCode.None)
            {
                InputFeed.SetKey(key, keys.Contains(key));
            }
        }
        Step();
    }

    /// <summary>
    /// Each axis is -1, 0 or 1 times the speed. Opposite keys cancel and do not count as moving, a
    /// diagonal keeps full speed on both axes, and Space alone raises the speed without any
    /// movement.
    /// </summary>
    [Theory]
    [InlineData(new KeyCode[0], 0f, 0f, false, InputManager.WalkSpeed)]
    [InlineData(new[] { KeyCode.W }, 1f, 0f, true, InputManager.WalkSpeed)]
    [InlineData(new[] { KeyCode.S }, -1f, 0f, true, InputManager.WalkSpeed)]
    [InlineData(new[] { KeyCode.W, KeyCode.S }, 0f, 0f, false, InputManager.WalkSpeed)]
    [InlineData(new[] { KeyCode.W, KeyCode.S, KeyCode.D }, 0f, 1f, true, InputManager.WalkSpeed)]
    [InlineData(new[] { KeyCode.A, KeyCode.W }, 1f, -1f, true, InputManager.WalkSpeed)]
    [InlineData(new[] { KeyCode.W, KeyCode.Space }, 1f, 0f, true, InputManager.SprintSpeed)]
    [InlineData(new[] { KeyCode.Space }, 0f, 0f, false, InputManager.SprintSpeed)]
    public void MovementKeysGiveScaledAxes(KeyCode[] keys, float vertical, float horizontal, bool moving, float speed)
    {
        Hold(keys);

        Assert.Equal(vertical * speed, input.vertical, 4);
        Assert.Equal(horizontal * speed, input.horizontal, 4);
        Assert.Equal(moving, input.isMove);
        Assert.Equal(speed, input.speedMultiplyer, 5);
        // Character must hold the same values within the same frame, not one frame late.
        Assert.Equal((input.vertical, input.isMove), (character.vertical, character.isMove));
    }

    [Fact]
    public void AimingSlowsASprintFromTheNextFrame()
    {
        Hold(KeyCode.W, KeyCode.Space);
        // In the frame where the aim begins, the speed is still 5.204679; only the second frame
        // with the button down brings it to 1.522809.
        Hold(KeyCode.W, KeyCode.Space, KeyCode.Mouse1);
        Assert.True(input.isAim);
        Assert.Equal(InputManager.SprintSpeed, input.speedMultiplyer, 5);

        Hold(KeyCode.W, KeyCode.Space, KeyCode.Mouse1);
        Assert.Equal(InputManager.WalkSpeed, input.speedMultiplyer, 5);
        Assert.True(character.isAim);
    }

    /// <summary>
    /// The button held over two frames counts as one press, so the aim is on rather than off again.
    /// Letting go leaves it on, and the next press ends it, while shooting simply follows its
    /// button.
    /// </summary>
    [Fact]
    public void TheDebugAimTogglesOnEachPressAndFireIsHeld()
    {
        input.debugAimOn = true;
        Hold(KeyCode.Mouse1, KeyCode.Mouse0);
        Hold(KeyCode.Mouse1, KeyCode.Mouse0);
        Assert.True(input.isAim);
        Assert.True(input.isShootHold);

        Hold();
        Assert.True(input.isAim);
        Assert.False(input.isShootHold);
        Hold(KeyCode.Mouse1);
        Assert.False(input.isAim);
    }

    [Fact]
    public void NothingIsReadUntilTheCharacterIsControllableOrForAGuard()
    {
        input.isCharacterControllable = false;
        Hold(KeyCode.W);
        Assert.Equal(0f, input.vertical);

        input.isCharacterControllable = true;
        input.isAI = true;
        // W is already down from the step above, so this checks that the AI flag alone blocks a
        // held key even with control granted.
        Hold(KeyCode.W);
        Assert.Equal(0f, input.vertical);
    }

    [Fact]
    public void TheUseKeyEatsTheSelectedApple()
    {
        var apple = new GameObject("Apple").AddComponent<ItemApple>();
        // The test selects nothing itself, so adding the apple has to leave it selected for the
        // use key to work.
        inventory.AddItem(apple);

        Hold(KeyCode.BackQuote);
        // Still the same press, so no second bite follows. After a release the next press takes
        // another 0.2, from 0.8 to 0.6.
        Hold(KeyCode.BackQuote);
        Assert.Equal(0.8f, apple.amountLeft, 4);

        Hold();
        Hold(KeyCode.BackQuote);
        Assert.Equal(0.6f, apple.amountLeft, 4);
    }

    [Fact]
    public void TheSceneKeysGiveWayToTheDefaults()
    {
        var body = new GameObject("Other");
        // The key is changed while the object is inactive, as a scene would store it. Activation
        // then has to overwrite UpArrow with the default W.
        body.SetActive(false);
        var other = body.AddComponent<InputManager>();
        other.forward = KeyCode.UpArrow;
        body.SetActive(true);

        Assert.Equal(KeyCode.W, other.forward);
        Assert.Equal(KeyCode.Tab, other.showInventory);
    }

    /// <summary>
    /// Takes the first row and the last two of the 18, which run from 0 to 17. Row 18 must throw
    /// instead of changing a key.
    /// </summary>
    [Theory]
    [InlineData(0, KeyCode.W, KeyCode.UpArrow)]
    [InlineData(16, KeyCode.X, KeyCode.Tab)]
    [InlineData(17, KeyCode.BackQuote, KeyCode.U)]
    public void EveryRowRebindsItsOwnKey(int row, KeyCode was, KeyCode now)
    {
        Assert.Equal(was, input.GetKey(row));
        // All keys are noted beforehand, so a row that also changes a neighbour's key is caught.
        var before = Enumerable.Range(0, InputManager.RebindableKeys.Length).Select(input.GetKey).ToArray();

        input.Rebind(row, now);

        for (var i = 0; i < before.Length; i++)
        {
            Assert.Equal(i == row ? now : before[i], input.GetKey(i));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => input.Rebind(18, now));
    }

    [Fact]
    public void AReboundForwardKeyWalksTheBody()
    {
        input.Rebind(0, KeyCode.UpArrow);
        Hold(KeyCode.W);
        Assert.False(input.isMove);

        var start = character.Transform.Position;
        Hold(KeyCode.UpArrow);
        Step(59);
        Assert.True(input.isMove);
        // One frame in Hold and 59 more make a second of walking, about 1.52 units at walking
        // speed.
        Assert.InRange(Vector3.Distance(start, character.Transform.Position), 1.4f, 1.6f);
    }
}
