using System.Collections.Concurrent;
using System.Reflection;

namespace Ferngate.Engine;

internal enum FrameHook
{
    FixedUpdate = 0,
    Update = 1,
    LateUpdate = 2,
    OnGUI = 3,
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
public static class HookTable
{
    private static readonly ConcurrentDictionary<Type, int> FrameHooks = new();
    private static readonly ConcurrentDictionary<(Type, string), bool> Named = new();
    private static readonly string[] FrameHookNames = ["FixedUpdate", "Update", "LateUpdate", "OnGUI"];

    internal static bool Has(Type type, FrameHook hook) => (FrameHooks.GetOrAdd(type, Compute) & (1 << (int)hook)) != 0;

    /// <summary>
    /// True when <paramref name="type"/> declares or inherits a method of that name below <see cref="Behaviour"/>;
    /// modules use it to skip objects that do not listen to a hook (contacts, IK, animation events).
    /// </summary>
    public static bool Overrides(Type type, string methodName) =>
        Named.GetOrAdd((type, methodName), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2)
                    {
                        return true;
                    }
                }
            }
            return false;
        });

    private static int Compute(Type type)
    {
        var mask = 0;
        for (var i = 0; i < FrameHookNames.Length; i++)
        {
            var m = type.GetMethod(FrameHookNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            if (m is not null && m.DeclaringType != typeof(Behaviour))
            {
                mask |= 1 << i;
            }
        }
        return mask;
    }
}

/// <summary>Live behaviours with one per-frame hook. Removal leaves a hole that is closed between passes.</summary>
internal sealed class HookList(FrameHook hook)
{
    private readonly List<Behaviour?> items = new(64);
    private int holes;
    private int iterating;

    public int Count => items.Count;

    public void Add(Behaviour b)
    {
        b.hookSlots[(int)hook] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var slot = b.hookSlots[(int)hook];
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        b.hookSlots[(int)hook] = -1;
        holes++;
    }

    public void Run()
    {
        iterating++;
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                var b = items[i];
                if (b is null || !b.Started)
                {
                    continue;
                }
                Lifecycle.Call(b, hook);
            }
        }
        finally
        {
            iterating--;
        }
    }

    public void Compact()
    {
        if (holes == 0 || iterating > 0)
        {
            return;
        }
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b is null)
            {
                continue;
            }
            b.hookSlots[(int)hook] = w;
            items[w++] = b;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    public void Clear()
    {
        foreach (var b in items)
        {
            if (b is not null)
            {
                b.hookSlots[(int)hook] = -1;
            }
        }
        items.Clear();
        holes = 0;
    }
}
