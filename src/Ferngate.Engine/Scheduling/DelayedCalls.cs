/*
 * Calls parameterless methods of a behaviour by name, once or repeatedly, when Time.GameTime
 * reaches their due time. Schedule turns the name into a delegate, cached on the target, and
 * appends an entry to one static list; Run walks the list and calls what is due. Cancelled and
 * finished entries are only flagged dead, and Compact removes them when the pass ends, so a called
 * method can schedule or cancel without shifting the indexes Run is using. The dead counter must
 * equal the number of flagged entries in the list.
 */
using System.Reflection;

namespace Ferngate.Engine;

/// <summary>Calls of a behaviour's own parameterless methods by name, after a delay in scaled time.</summary>
internal static class DelayedCalls
{
    private struct Entry
    {
        public Behaviour Target;
        public string Name;
        public Action Action;
        public float Due;
        /// <summary>
        /// Below zero the call happens once; zero or more repeats it, with 0 due again on the next
        /// frame.
        /// </summary>
        public float Interval;
        public int Frame;
        public bool Dead;
    }

    private static readonly List<Entry> Entries = new(256);
    /// <summary>
    /// Failed lookups are stored as null, so a missing name is searched for once per type. Reset
    /// keeps this map.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = [];
    private static readonly HashSet<(Type, string)> Warned = [];
    private static int dead;

    public static int PendingCount => Entries.Count - dead;

    public static void Schedule(Behaviour target, string methodName, float delay, float interval)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        var action = Resolve(target, methodName);
        if (action is null)
        {
            return;
        }
        Entries.Add(new Entry
        {
            Target = target,
            Name = methodName,
            Action = action,
            Due = Time.GameTime + Math.Max(delay, 0f),
            Interval = interval,
            Frame = Time.FrameCount,
        });
    }

    public static void Prepare(Behaviour target, string methodName) => Resolve(target, methodName);

    /// <summary>Finds a parameterless method on the behaviour's own type (any visibility), once per type and name.</summary>
    internal static MethodInfo? FindMethod(Type type, string methodName, Type? returnType)
    {
        if (!Methods.TryGetValue((type, methodName), out var method))
        {
            // DeclaredOnly at each level finds private methods of base classes, which one lookup
            // on the derived type would not return. The walk stops before Behaviour, so methods
            // declared there are not found.
            for (var t = type; t is not null && t != typeof(Behaviour) && method is null; t = t.BaseType)
            {
                method = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            }
            Methods[(type, methodName)] = method;
        }
        // Checked after the cache, which ignores the return type: a void method stored for a
        // delayed call still gives null when Routines asks for an IEnumerator.
        if (method is not null && returnType is not null && !returnType.IsAssignableFrom(method.ReturnType))
        {
            return null;
        }
        return method;
    }

    private static Action? Resolve(Behaviour target, string methodName)
    {
        if (target.invokeDelegates is not null && target.invokeDelegates.TryGetValue(methodName, out var cached))
        {
            return cached;
        }
        var type = target.GetType();
        var method = FindMethod(type, methodName, null);
        if (method is null)
        {
            if (Warned.Add((type, methodName)))
            {
                Debug.LogWarning($"{type.Name} on '{SafePath(target)}' has no parameterless method '{methodName}' to call.");
            }
            return null;
        }
        // CreateDelegate can bind an Action only to a void method; others go through Invoke and
        // their result is dropped.
        var action = method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(target) : Wrap(method, target);
        (target.invokeDelegates ??= new Dictionary<string, Action>(StringComparer.Ordinal))[methodName] = action;
        return action;
    }

    // Kept apart from Resolve so the closure is only made here, not on every call that finds a cached delegate.
    private static Action Wrap(MethodInfo method, Behaviour target) => () => method.Invoke(target, null);

    private static string SafePath(Component c) => c.IsAttached ? c.GameObject.Path : "(detached)";

    public static void Cancel(Behaviour target, string? methodName)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Entries);
        for (var i = 0; i < span.Length; i++)
        {
            // Taken by ref because Entry is a struct; flagging a copy would leave the list
            // unchanged.
            ref var e = ref span[i];
            if (!e.Dead && e.Target == target && (methodName is null || e.Name == methodName))
            {
                e.Dead = true;
                dead++;
            }
        }
    }

    public static bool IsInvoking(Behaviour target, string? methodName)
    {
        foreach (var e in Entries)
        {
            if (!e.Dead && e.Target == target && (methodName is null || e.Name == methodName))
            {
                return true;
            }
        }
        return false;
    }

    public static void Run()
    {
        var now = Time.GameTime;
        var frame = Time.FrameCount;
        // Calls scheduled during this pass are appended and wait for a later frame by their frame stamp.
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.Dead)
            {
                continue;
            }
            if (e.Target.IsDestroyed)
            {
                Kill(i);
                continue;
            }
            // The frame stamp keeps a call with delay 0 from running in the frame that scheduled
            // it.
            if (e.Frame >= frame || now < e.Due)
            {
                continue;
            }
            if (e.Interval < 0f)
            {
                // Killed before the call, so IsInvoking is already false inside the method unless
                // it schedules itself again.
                Kill(i);
            }
            else
            {
                e.Due += e.Interval;
                // Missed repeats are dropped, not made up: with Due 1.0, Interval 0.1 and now 1.5,
                // Due becomes 1.1, then 1.5, so one call follows on the next frame.
                if (e.Due < now)
                {
                    e.Due = now;
                }
                e.Frame = frame;
                // Stored before the call, so a Cancel made inside the method flags the stored
                // entry and is not overwritten by this copy.
                Entries[i] = e;
            }
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Lifecycle.Report(e.Target, e.Name, ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
            }
        }
        Compact();
    }

    private static void Kill(int i)
    {
        var e = Entries[i];
        if (!e.Dead)
        {
            e.Dead = true;
            Entries[i] = e;
            dead++;
        }
    }

    private static void Compact()
    {
        if (dead == 0)
        {
            return;
        }
        Entries.RemoveAll(static e => e.Dead);
        dead = 0;
    }

    public static void Reset()
    {
        Entries.Clear();
        Warned.Clear();
        dead = 0;
    }
}
