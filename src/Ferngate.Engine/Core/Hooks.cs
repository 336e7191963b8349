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

    /// <summary>
    /// Finds what the type overrides and binds its named calls, once per type, as the first of it is made (when its
    /// scene or prefab loads rather than when a level root full of them is switched on in play). Returns the contact and
    /// trigger hooks it declares below <see cref="Behaviour"/>, one bit each in the order of <see cref="ContactHookNames"/>.
    /// </summary>
    internal static int Prime(Type type)
    {
        if (!FrameHooks.TryGetValue(type, out var mask))
        {
            mask = FrameHooks.GetOrAdd(type, Compute);
            DelayedCalls.Prime(type);
        }
        return mask >> FrameHookNames.Length;
    }

    internal static bool Has(Type type, FrameHook hook) => (FrameHooks.GetOrAdd(type, Compute) & (1 << (int)hook)) != 0;

    internal static readonly string[] ContactHookNames =
        ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit", "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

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
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var i = Array.IndexOf(ContactHookNames, m.Name);
                if (i >= 0)
                {
                    mask |= 1 << (FrameHookNames.Length + i);
                }
            }
        }
        return mask;
    }
}

/// <summary>
/// Live behaviours with one per-frame hook, in the order they were enabled. A behaviour disabled during a pass
/// is skipped if its turn has not come; one enabled during a pass runs in it once it has started.
/// </summary>
internal sealed class HookList(FrameHook hook)
{
    private readonly RegisteredList<Behaviour> items = new(64);

    public int Count => items.SlotCount;

    public void Add(Behaviour b) => items.Add(b);

    public void Remove(Behaviour b) => items.Remove(b);

    public void Run()
    {
        items.BeginPass();
        try
        {
            for (var i = 0; i < items.SlotCount; i++)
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
            items.EndPass();
        }
    }

    public void Compact() => items.Compact();

    public void Clear() => items.Clear();
}
