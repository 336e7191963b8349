namespace Ferngate.Engine;

/// <summary>
/// Objects the engine steps each frame, in the order they were added. Removing leaves a hole (a null slot) that
/// is closed once no pass runs, so the list can change while it is walked: an item removed before its turn is
/// skipped, one added during a pass is reached in that pass. Adding and stepping do not allocate once it has grown.
/// </summary>
internal sealed class RegisteredList<T>(int capacity = 128) where T : class
{
    private readonly List<T?> items = new(capacity);
    private readonly Dictionary<T, int> slots = new(capacity, ReferenceEqualityComparer.Instance);
    private int holes;
    private int walking;

    /// <summary>Slots, some of them empty (null) until the holes are closed.</summary>
    public int SlotCount => items.Count;

    public T? this[int slot] => items[slot];

    public void Add(T item)
    {
        if (slots.TryAdd(item, items.Count))
        {
            items.Add(item);
        }
    }

    public void Remove(T item)
    {
        if (!slots.Remove(item, out var slot))
        {
            return;
        }
        items[slot] = null;
        holes++;
        // A run of removals between passes (a scene going away) closes the holes once they are half the
        // list, which keeps it linear; a list nobody walks still does not grow without end.
        if (holes * 2 >= items.Count)
        {
            Compact();
        }
    }

    public void BeginPass() => walking++;

    public void EndPass()
    {
        walking--;
        Compact();
    }

    /// <summary>Closes the holes, keeping the order, unless a pass is walking the list.</summary>
    public void Compact()
    {
        if (walking > 0 || holes == 0)
        {
            return;
        }
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            if (items[r] is { } item)
            {
                slots[item] = w;
                items[w++] = item;
            }
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    /// <summary>Empties the list; a pass still running sees no more items and ends as usual.</summary>
    public void Clear()
    {
        items.Clear();
        slots.Clear();
        holes = 0;
    }
}

/// <summary>Process-wide plug-ins (property binders, navigation source providers): kept across engine resets.</summary>
internal sealed class SharedRegistry<T> where T : class
{
    private readonly List<T> items = [];

    public bool Any
    {
        get
        {
            lock (items)
            {
                return items.Count > 0;
            }
        }
    }

    public void Add(T item)
    {
        lock (items)
        {
            if (!items.Contains(item))
            {
                items.Add(item);
            }
        }
    }

    public void Remove(T item)
    {
        lock (items)
        {
            items.Remove(item);
        }
    }

    public T[] Snapshot()
    {
        lock (items)
        {
            return [.. items];
        }
    }
}
