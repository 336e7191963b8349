/*
 * Drives the CharacterYard scene with the Tap, Hold and Click helpers of YardInput and checks the
 * outcome in the inventory, the key bindings, the cursor and the GUI text drawn. The constructor
 * stops at the main menu, so each test has to click "Play" before the character will walk. PickUp
 * builds on WalkTo, which turns a distance into a time to hold a key.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game.DesktopCharacter;
using Ferngate.Engine.UI;

using static Ferngate.Game.Tests.YardInput;

namespace Ferngate.Game.Tests;

/// <summary>The character yard played through the keyboard and the mouse on its menus: pick-ups, the inventory, crafting, rebinding.</summary>
public sealed class CharacterYardTests : GameTest
{
    private readonly GameObject body;
    private readonly Inventory inventory;
    private readonly CGUI gui;
    private readonly InputManager keys;

    public CharacterYardTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("CharacterYard");
        body = GameObject.Find("Character")!;
        inventory = body.GetComponent<Inventory>()!;
        gui = body.GetComponent<CGUI>()!;
        keys = body.GetComponent<InputManager>()!;
        // Lets the menu be drawn, since Shows and Click work from what has been recorded on
        // screen.
        Runtime.Step(2);
    }

    private static bool Shows(string text) => ImmediateGui.Records.Any(r => r.Text == text);

    /// <summary>Walks forward, then sideways, to a spot on the ground; the yard's view looks along +z.</summary>
    private void WalkTo(Vector3 spot)
    {
        // Time is distance over speed: at 1.5 m/s, 3 m means holding the key for 2 s. Nothing
        // corrects the path on the way, so the route must be clear. The start is read afresh on
        // each call, so small errors do not add up from one item to the next.
        var from = body.Transform.Position;
        Hold(spot.Z > from.Z ? KeyCode.W : KeyCode.S, MathF.Abs(spot.Z - from.Z) / InputManager.WalkSpeed);
        Hold(spot.X > from.X ? KeyCode.D : KeyCode.A, MathF.Abs(spot.X - from.X) / InputManager.WalkSpeed);
    }

    private void PickUp(string name)
    {
        // The reference is taken before the pick-up and kept, because the item is inactive in the
        // scene afterwards and that is what the last check reads.
        var item = GameObject.Find("Items/" + name)!;
        WalkTo(item.Transform.Position with { Y = 0f });
        Runtime.Step(2);
        Assert.True(Shows(item.GetComponent<Item>()!.GetDescription()), "the line names the item in reach: " + name);
        Tap(KeyCode.E);
        Assert.False(item.ActiveInHierarchy);
    }

    [Fact]
    public void TheMenuComesFirstAndPlayHandsOverTheKeys()
    {
        Assert.True(Shows("Play"));
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Hold(KeyCode.W, 0.5f);
        // Compares only X and Z, so settling on the ground does not count as walking.
        Assert.Equal(Vector2.Zero, new Vector2(body.Transform.Position.X, body.Transform.Position.Z));

        Click("Play");

        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);
        Hold(KeyCode.W, 1f);
        Assert.InRange(body.Transform.Position.Z, 1.4f, 1.7f);

        Tap(KeyCode.Tab);
        Assert.True(gui.showInventory);
        Assert.True(Cursor.visible);
        Hold(KeyCode.W, 0.5f);
        // The same range as before the inventory opened: half a second of walking would add about
        // 0.7 m and leave it.
        Assert.InRange(body.Transform.Position.Z, 1.4f, 1.7f);

        Tap(KeyCode.X);
        Assert.False(gui.showInventory);
        Tap(KeyCode.Escape);
        Assert.True(gui.showMainMenu);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void PickedUpMaterialsBuildAnAxeAndTheAppleIsEaten()
    {
        Click("Play");
        PickUp("Apple");
        PickUp("Flint");
        PickUp("Twig");
        Assert.Equal(["Apple", "Flint", "Twig"], inventory.items.Select(i => i.GetDescription()));
        Assert.True(Shows("~ Apple 100%"));

        Tap(KeyCode.BackQuote);
        Assert.True(Shows("~ Apple 100%"), "a bite is taken when the eating is over");
        // One bite takes effect only when the eating ends, and removes 20 points.
        Runtime.StepSeconds(2f);
        Assert.True(Shows("~ Apple 80%"));

        Tap(KeyCode.Tab);
        Click("C");
        Click("Pick");
        Assert.True(Shows("Tool for mining. Requires: 2xTwig, 2xFlint"));
        // One twig and one flint are too few for a pick, so nothing is built. The axe made next
        // from the same two shows that the failed attempt used up neither.
        Click("Build");
        Assert.Empty(inventory.picks);
        Click("Axe");
        Click("Build");
        Assert.Single(inventory.axes);
        Assert.Empty(inventory.flints);
        Assert.Empty(inventory.twigs);

        Click("I");
        Assert.True(Shows("Axe"));
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheInputPageRebindsARowToTheNextKey()
    {
        Click("Options");
        Click("Input");
        var forward = ImmediateGui.Records.Where(r => r.Kind == "button").ToList();
        Assert.Contains(forward, r => r.Text == "forward");
        // A row's button is labelled with its current key. Clicking it shows "?" and the next key
        // pressed becomes the binding, even Tab, which opens the inventory during play.
        Click("W");
        Assert.True(Shows("?"));

        Tap(KeyCode.Tab);

        Assert.Equal(KeyCode.Tab, keys.forward);
        Assert.Equal(KeyCode.Tab, gui.keyPressed);
        Assert.True(Shows("Tab"));
        Click("Tab");
        Tap(KeyCode.UpArrow);
        Click("Back");
        Click("Back");
        Click("Play");
        // The old key must now do nothing, so Z stays exactly 0, while the new one walks the usual
        // distance for one second.
        Hold(KeyCode.W, 0.5f);
        Assert.Equal(0f, body.Transform.Position.Z);
        Hold(KeyCode.UpArrow, 1f);
        Assert.InRange(body.Transform.Position.Z, 1.4f, 1.7f);
    }
}
