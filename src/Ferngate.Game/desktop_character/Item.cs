/*
 * Carried items keep themselves listed by kind through two hooks that Inventory calls.
 * Inventory.AddItem counts the volume and fills the general list, then AddToInventory lets the
 * item join the lists of its kind; RemoveItem mirrors this through RemoveFromInventory. Each kind
 * must leave exactly the lists it joined, because recipes, tool checks and consumable selection
 * read those lists. Inventory.Craft runs canCraft on an offer, which pays for the recipe from the
 * character's inventory, and then adds a new item of the same type.
 */
namespace Ferngate.Game.DesktopCharacter;

/// <summary>Something the desktop character can carry; each kind says what it is, where it is listed and how it is made.</summary>
public class Item : Behaviour
{
    /// <summary>The part of a consumable not yet used.</summary>
    public float amountLeft = 1f;

    /// <summary>Which hand-held model shows while it is used.</summary>
    public int visualIndex;

    /// <summary>
    /// Added to occupiedVolume on entry and subtracted on removal, so changing it while the item is
    /// held would leave the total off by the difference.
    /// </summary>
    public float volume;

    public virtual string GetDescription() => "";

    public virtual string GetDitailedDescription() => "";

    /// <summary>Checks and consumes the materials of a recipe; true when it did.</summary>
    public virtual bool canCraft(Character character) => false;

    /// <summary>
    /// Runs from Inventory.AddItem once the volume and general list are updated, so an override
    /// only adds to kind lists; calling AddItem from here would recurse.
    /// </summary>
    public virtual void AddToInventory(Inventory inventory)
    {
    }

    public virtual void RemoveFromInventory(Inventory inventory)
    {
    }

    /// <summary>Whether a tool of this kind is held.</summary>
    public virtual bool CheckAvailability(Inventory inventory) => true;

    /// <summary>Removes the first entry of a kind list from the whole inventory, <paramref name="count"/> times.</summary>
    protected static void TakeFirst(Inventory inventory, List<Item> list, int count)
    {
        // Needs at least count entries in the list, which callers check first; a shorter list
        // would make list[0] throw after some items were already gone.
        for (var i = 0; i < count; i++)
        {
            // RemoveItem reaches the item's RemoveFromInventory, which shrinks this same list, so
            // index 0 is a new item on each pass. With two flints, the second becomes list[0] once
            // the first is removed.
            inventory.RemoveItem(list[0]);
        }
    }
}

public sealed class ItemApple : Item
{
    public override string GetDescription() => "Apple";

    public override string GetDitailedDescription() => "Reducing hunger";

    public override void AddToInventory(Inventory inventory)
    {
        // AddItem looks at this list right after the hook and selects the item if it is the only
        // consumable.
        inventory.consumableItems.Add(this);
        inventory.apples.Add(this);
    }

    public override void RemoveFromInventory(Inventory inventory)
    {
        // Must happen before UseSelectedItem picks a successor from consumableItems, or the
        // used-up item could be selected again.
        inventory.consumableItems.Remove(this);
        inventory.apples.Remove(this);
    }
}

public sealed class ItemBottle : Item
{
    public override string GetDescription() => "Bottle";

    public override string GetDitailedDescription() => "Reducing thirst";

    public override void AddToInventory(Inventory inventory)
    {
        inventory.consumableItems.Add(this);
        inventory.bottles.Add(this);
    }

    public override void RemoveFromInventory(Inventory inventory)
    {
        inventory.consumableItems.Remove(this);
        inventory.bottles.Remove(this);
    }
}

public sealed class ItemFlint : Item
{
    public override string GetDescription() => "Flint";

    public override string GetDitailedDescription() => "Could be used to make tools";

    public override void AddToInventory(Inventory inventory) => inventory.flints.Add(this);

    public override void RemoveFromInventory(Inventory inventory) => inventory.flints.Remove(this);
}

public sealed class ItemTwig : Item
{
    public override string GetDescription() => "Twig";

    public override string GetDitailedDescription() => "Wooden stick";

    public override void AddToInventory(Inventory inventory) => inventory.twigs.Add(this);

    public override void RemoveFromInventory(Inventory inventory) => inventory.twigs.Remove(this);
}

public sealed class ItemAxe : Item
{
    public override string GetDescription() => "Axe";

    public override string GetDitailedDescription() => "Tool for cutting down trees. Rrequires: 1xTwig, 1xFlint";

    public override bool canCraft(Character character)
    {
        var inventory = character.inventory;
        // Both materials are checked before either is taken, so a refused recipe costs nothing.
        if (inventory is null || inventory.flints.Count < 1 || inventory.twigs.Count < 1)
        {
            return false;
        }
        TakeFirst(inventory, inventory.flints, 1);
        TakeFirst(inventory, inventory.twigs, 1);
        return true;
    }

    public override void AddToInventory(Inventory inventory) => inventory.axes.Add(this);

    public override void RemoveFromInventory(Inventory inventory) => inventory.axes.Remove(this);

    public override bool CheckAvailability(Inventory inventory) => inventory.axes.Count > 0;
}

public sealed class ItemPick : Item
{
    public override string GetDescription() => "Pick";

    public override string GetDitailedDescription() => "Tool for mining. Requires: 2xTwig, 2xFlint";

    public override bool canCraft(Character character)
    {
        var inventory = character.inventory;
        // Two of each are needed: 2 flints and 1 twig return false with both lists untouched.
        if (inventory is null || inventory.flints.Count < 2 || inventory.twigs.Count < 2)
        {
            return false;
        }
        TakeFirst(inventory, inventory.flints, 2);
        TakeFirst(inventory, inventory.twigs, 2);
        return true;
    }

    public override void AddToInventory(Inventory inventory) => inventory.picks.Add(this);

    public override void RemoveFromInventory(Inventory inventory) => inventory.picks.Remove(this);

    /// <summary>
    /// Reads the live kind list, so the answer turns false once the last pick is removed.
    /// </summary>
    public override bool CheckAvailability(Inventory inventory) => inventory.picks.Count > 0;
}
