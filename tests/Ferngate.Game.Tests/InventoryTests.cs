/*
 * Checks how the inventory sorts items into lists, keeps one consumable selected, uses it up and
 * builds tools from materials. Each test fills the inventory through `Add` or `Hold`, which go
 * through AddItem as play would, then calls Craft, UseSelectedItem or RemoveItem and reads the
 * public lists and counters. The constructor supplies the two tools on offer, and their order
 * there fixes the recipe numbers.
 */
using Ferngate.Engine;
using Ferngate.Game.DesktopCharacter;

namespace Ferngate.Game.Tests;

/// <summary>The desktop character's inventory: kind lists, the selected consumable, using it up and the two recipes.</summary>
public sealed class InventoryTests : GameTest
{
    private readonly Character character;
    private readonly Inventory inventory;

    public InventoryTests()
    {
        var body = new GameObject("Character");
        inventory = body.AddComponent<Inventory>();
        character = body.AddComponent<Character>();
        // Craft takes an index into this list: 0 is the axe and 1 the pick.
        inventory.craftItems = [Offer<ItemAxe>("Axe"), Offer<ItemPick>("Pick")];
        Runtime.Step(1);
    }

    /// <summary>
    /// The object is switched off before the item is attached, so the offered tool is a template
    /// and not something lying in the scene.
    /// </summary>
    private static Item Offer<T>(string name) where T : Item, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Volume and visual index are set before AddItem, so the inventory already finds the final
    /// values when it takes the item and selects it.
    /// </summary>
    private T Add<T>(float volume = 1f, int visual = 0) where T : Item, new()
    {
        var item = new GameObject(typeof(T).Name).AddComponent<T>();
        item.volume = volume;
        item.visualIndex = visual;
        inventory.AddItem(item);
        return item;
    }

    /// <summary>
    /// Flints go in before twigs, so the first entry of each list is the oldest of its kind.
    /// </summary>
    private void Hold(int flints, int twigs)
    {
        for (var i = 0; i < flints; i++)
        {
            Add<ItemFlint>();
        }
        for (var i = 0; i < twigs; i++)
        {
            Add<ItemTwig>();
        }
    }

    [Theory]
    [InlineData(typeof(ItemApple), "Apple", "Reducing hunger")]
    [InlineData(typeof(ItemBottle), "Bottle", "Reducing thirst")]
    [InlineData(typeof(ItemFlint), "Flint", "Could be used to make tools")]
    [InlineData(typeof(ItemTwig), "Twig", "Wooden stick")]
    [InlineData(typeof(ItemAxe), "Axe", "Tool for cutting down trees. Rrequires: 1xTwig, 1xFlint")]
    [InlineData(typeof(ItemPick), "Pick", "Tool for mining. Requires: 2xTwig, 2xFlint")]
    public void EachKindDescribesItselfAndJoinsItsLists(Type kind, string name, string detail)
    {
        var item = (Item)new GameObject(name).AddComponent(kind);
        item.volume = 0.5f;
        inventory.AddItem(item);

        Assert.Equal((name, detail), (item.GetDescription(), item.GetDitailedDescription()));
        var lists = new Dictionary<string, List<Item>>
        {
            ["Apple"] = inventory.apples, ["Bottle"] = inventory.bottles, ["Flint"] = inventory.flints,
            ["Twig"] = inventory.twigs, ["Axe"] = inventory.axes, ["Pick"] = inventory.picks,
        };
        // Checks every list and not just the matching one, so an item that also landed in a
        // foreign list fails.
        foreach (var (key, list) in lists)
        {
            Assert.Equal(key == name, list.Contains(item));
        }
        var consumable = name is "Apple" or "Bottle";
        Assert.Equal(consumable, inventory.consumableItems.Contains(item));
        // A material or tool must leave the selection empty, while an apple or bottle is selected
        // as soon as it is added.
        Assert.Equal(consumable ? item : null, inventory.selectedItem);
        Assert.Equal(0.5f, inventory.occupiedVolume, 5);

        inventory.RemoveItem(item);
        Assert.Empty(inventory.items);
        Assert.All(lists.Values, Assert.Empty);
        Assert.Empty(inventory.consumableItems);
        Assert.Equal(0f, inventory.occupiedVolume, 5);
    }

    /// <summary>
    /// An axe costs one flint and one twig, a pick two of each. With 2 flints and 3 twigs a pick
    /// leaves 0 and 1; with 1 and 2 it fails for want of a flint, and both counts must stay
    /// untouched.
    /// </summary>
    [Theory]
    // flints, twigs, recipe, built, flints left, twigs left
    [InlineData(1, 2, 0, true, 0, 1)]
    [InlineData(1, 2, 1, false, 1, 2)]
    [InlineData(2, 3, 1, true, 0, 1)]
    [InlineData(0, 1, 0, false, 0, 1)]
    [InlineData(2, 1, 1, false, 2, 1)]
    [InlineData(3, 3, 0, true, 2, 2)]
    public void RecipesTakeTheirMaterialsOnlyWhenAllAreHeld(int flints, int twigs, int recipe, bool built, int flintsLeft, int twigsLeft)
    {
        Hold(flints, twigs);
        var firstFlint = inventory.flints.FirstOrDefault();

        Assert.Equal(built, inventory.Craft(recipe));

        Assert.Equal((flintsLeft, twigsLeft), (inventory.flints.Count, inventory.twigs.Count));
        Assert.Equal(built ? 1 : 0, recipe == 0 ? inventory.axes.Count : inventory.picks.Count);
        // The flint used up must be the oldest one. With 3 flints and an axe built, 2 remain and
        // the first added is not among them. Where no flint was held, both sides are false.
        Assert.Equal(built && firstFlint is not null, firstFlint is not null && !inventory.items.Contains(firstFlint));
        // Read after the attempt, this is expected to be true following a build even if the rest
        // would not cover another: 1 flint and 2 twigs leave 0 and 1 after an axe.
        Assert.Equal(built, recipe == 0 ? inventory.craftItems[0].CheckAvailability(inventory) : inventory.craftItems[1].CheckAvailability(inventory));
    }

    [Fact]
    public void EveryBuildAddsAToolOfItsOwn()
    {
        // Enough for exactly two axes, so the third attempt has to fail.
        Hold(2, 2);

        Assert.True(inventory.Craft(0));
        Assert.True(inventory.Craft(0));
        Assert.False(inventory.Craft(0));

        Assert.Equal(2, inventory.axes.Count);
        Assert.NotSame(inventory.axes[0], inventory.axes[1]);
        // The template stays out of the inventory; what is added is a separate item for each
        // build.
        Assert.DoesNotContain(inventory.craftItems[0], inventory.items);
        Assert.All(inventory.axes, a => Assert.Equal("Axe", a.GetDescription()));
        // Indexes past either end of the two offers are refused with false and do not throw.
        Assert.False(inventory.Craft(2));
        Assert.False(inventory.Craft(-1));
    }

    [Fact]
    public void AConsumableLastsFiveUsesAndTheNextOneIsSelected()
    {
        var apple = Add<ItemApple>(visual: 1);
        var bottle = Add<ItemBottle>(visual: 2);
        Assert.Same(apple, inventory.selectedItem);
        Assert.Equal(1, inventory.selectedItemVisualIndex);

        for (var i = 0; i < 4; i++)
        {
            inventory.UseSelectedItem();
        }
        Assert.Contains(apple, inventory.items);
        // Four uses leave 0.2, so each takes a fifth of a full 1, and the fifth use removes the
        // item.
        Assert.Equal(0.2f, apple.amountLeft, 4);

        inventory.UseSelectedItem();
        Assert.DoesNotContain(apple, inventory.items);
        Assert.Same(bottle, inventory.selectedItem);
        Assert.Equal(2, inventory.selectedItemVisualIndex);

        for (var i = 0; i < 5; i++)
        {
            inventory.UseSelectedItem();
        }
        Assert.Null(inventory.selectedItem);
        Assert.Empty(inventory.consumableItems);
        // With nothing selected the call must simply do nothing; an exception here would fail the
        // test.
        inventory.UseSelectedItem();
    }

    [Fact]
    public void AddingAMaterialReselectsTheOnlyConsumable()
    {
        var apple = Add<ItemApple>(visual: 3);
        // Cleared by hand to show that adding any item, even a twig that cannot be consumed, makes
        // the inventory choose again.
        inventory.selectedItem = null;
        inventory.selectedItemVisualIndex = 0;

        Add<ItemTwig>();

        Assert.Same(apple, inventory.selectedItem);
        Assert.Equal(3, inventory.selectedItemVisualIndex);
    }

    [Fact]
    public void NothingRefusesAnItemOverTheCapacity()
    {
        // The two items come to 1.6 against a maximum of 1, and both are still taken and counted
        // in full.
        inventory.maxVolume = 1f;
        Add<ItemFlint>(0.8f);
        Add<ItemTwig>(0.8f);

        Assert.Equal(2, inventory.items.Count);
        Assert.Equal(1.6f, inventory.occupiedVolume, 5);
    }
}
