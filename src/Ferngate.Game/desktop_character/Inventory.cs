namespace Ferngate.Game.DesktopCharacter;

/// <summary>The desktop character's items: one list per kind, the volume taken and the consumable the use key eats or drinks.</summary>
public sealed class Inventory : Behaviour
{
    public Character? character;

    /// <summary>Capacity; nothing refuses an item over it.</summary>
    public float maxVolume;

    public float occupiedVolume;
    public int selectedItemVisualIndex;
    public Item? selectedItem;
    public List<Item> items = [];
    public List<Item> consumableItems = [];
    public List<Item> apples = [];
    public List<Item> bottles = [];
    public List<Item> flints = [];
    public List<Item> twigs = [];
    public List<Item> axes = [];
    public List<Item> picks = [];

    /// <summary>The crafting offers: entry 0 the axe, entry 1 the pick.</summary>
    public List<Item> craftItems = [];

    public void AddItem(Item item)
    {
        occupiedVolume += item.volume;
        items.Add(item);
        item.AddToInventory(this);
        if (consumableItems.Count == 1)
        {
            Select(consumableItems[0]);
        }
    }

    public void RemoveItem(Item item)
    {
        occupiedVolume -= item.volume;
        items.Remove(item);
        item.RemoveFromInventory(this);
    }

    public void UseSelectedItem()
    {
        if (!selectedItem.IsAlive())
        {
            return;
        }
        selectedItem.amountLeft -= 0.2f;
        if (selectedItem.amountLeft >= 0.01f)
        {
            return;
        }
        RemoveItem(selectedItem);
        if (consumableItems.Count > 0)
        {
            Select(consumableItems[0]);
        }
        else
        {
            selectedItem = null;
        }
    }

    /// <summary>
    /// Builds crafting offer <paramref name="entry"/> when its recipe's materials are held: a fresh item of the offer's
    /// kind joins the inventory each time, so two builds give two tools rather than one listed twice.
    /// </summary>
    public bool Craft(int entry)
    {
        if (entry < 0 || entry >= craftItems.Count || !craftItems[entry].IsAlive() || !character.IsAlive())
        {
            return false;
        }
        var offer = craftItems[entry];
        if (!offer.canCraft(character))
        {
            return false;
        }
        var made = EngineObject.Instantiate(offer.GameObject, Transform);
        made.Name = offer.GameObject.Name;
        made.SetActive(false);
        AddItem((Item)made.GetComponent(offer.GetType())!);
        return true;
    }

    /// <summary>Puts a picked-up item away: its object leaves the world and travels with the character.</summary>
    public void Stow(Item item)
    {
        item.GameObject.SetActive(false);
        item.Transform.SetParent(Transform, worldPositionStays: false);
        AddItem(item);
    }

    private void Select(Item item)
    {
        selectedItem = item;
        selectedItemVisualIndex = item.visualIndex;
    }
}
