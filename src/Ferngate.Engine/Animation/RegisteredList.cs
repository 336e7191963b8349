namespace Ferngate.Engine;

/// <summary>
/// Components a module steps each frame. Removing leaves a hole that is closed once no pass runs, so the
/// list can change while it is walked; adding and stepping do not allocate once it has grown.
/// </summary>
internal sealed class RegisteredList<T> where T : class
{
    private readonly List<T?> items = new(128);
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    private int holes;
    private int walking;

    /// <summary>Slots, some of them empty (null) while a pass runs.</summary>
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
        if (slots.Remove(item, out var slot))
        {
            items[slot] = null;
            holes++;
            Compact();
        }
    }

    public void BeginPass() => walking++;

    public void EndPass()
    {
        walking--;
        Compact();
    }

    public void Clear()
    {
        items.Clear();
        slots.Clear();
        holes = 0;
        walking = 0;
    }

    private void Compact()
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
