using System.Reflection;

namespace Ferngate.Engine;

/// <summary>Calls of a behaviour's own parameterless methods by name, after a delay in scaled time.</summary>
internal static class DelayedCalls
{
    private struct Entry
    {
        public Behaviour Target;
        public string Name;
        public Caller Action;
        public float Due;
        public float Interval;
        public int Frame;
        public bool Dead;
    }

    private static readonly List<Entry> Entries = new(256);
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new(256, CallerKeys.Instance);
    // One caller per type and name, shared by every behaviour of that type: a first call on a new object makes nothing.
    private static readonly Dictionary<(Type, string), Caller> Callers = new(256, CallerKeys.Instance);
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

    /// <summary>Finds a parameterless method on the behaviour's own type (any visibility), once per type and name.</summary>
    internal static MethodInfo? FindMethod(Type type, string methodName, Type? returnType)
    {
        if (!Methods.TryGetValue((type, methodName), out var method))
        {
            for (var t = type; t is not null && t != typeof(Behaviour) && method is null; t = t.BaseType)
            {
                method = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            }
            Methods[(type, methodName)] = method;
        }
        if (method is not null && returnType is not null && !returnType.IsAssignableFrom(method.ReturnType))
        {
            return null;
        }
        return method;
    }

    private static Caller? Resolve(Behaviour target, string methodName)
    {
        var type = target.GetType();
        if (Callers.TryGetValue((type, methodName), out var cached))
        {
            return cached;
        }
        var method = FindMethod(type, methodName, null);
        if (method is null)
        {
            if (Warned.Add((type, methodName)))
            {
                Debug.LogWarning($"{type.Name} on '{SafePath(target)}' has no parameterless method '{methodName}' to call.");
            }
            return null;
        }
        // Made through a delegate rather than a reflected constructor call, which builds an invoker of its own.
        var make = method.ReturnType == typeof(void)
            ? MakeVoid.MakeGenericMethod(method.DeclaringType!)
            : MakeValue.MakeGenericMethod(method.DeclaringType!, method.ReturnType);
        var caller = make.CreateDelegate<Func<MethodInfo, Caller>>()(method);
        Callers[(type, methodName)] = caller;
        return caller;
    }

    private static readonly MethodInfo MakeVoid = typeof(DelayedCalls).GetMethod(nameof(VoidOf), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo MakeValue = typeof(DelayedCalls).GetMethod(nameof(ValueOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Caller VoidOf<T>(MethodInfo method) where T : Behaviour => new VoidCaller<T>(method);

    private static Caller ValueOf<T, TResult>(MethodInfo method) where T : Behaviour => new ValueCaller<T, TResult>(method);

    // Compares the parts itself, so that no default comparer is made on a later call's first lookup.
    private sealed class CallerKeys : IEqualityComparer<(Type Type, string Name)>
    {
        public static readonly CallerKeys Instance = new();

        public bool Equals((Type Type, string Name) x, (Type Type, string Name) y) =>
            ReferenceEquals(x.Type, y.Type) && string.Equals(x.Name, y.Name, StringComparison.Ordinal);

        public int GetHashCode((Type Type, string Name) key) => HashCode.Combine(key.Type, key.Name);
    }

    /// <summary>A method called on whichever behaviour it is handed, through a delegate made once.</summary>
    internal abstract class Caller
    {
        public abstract void Call(Behaviour target);
    }

    private sealed class VoidCaller<T>(MethodInfo method) : Caller where T : Behaviour
    {
        private readonly Action<T> call = method.CreateDelegate<Action<T>>();

        public override void Call(Behaviour target) => call((T)target);
    }

    private sealed class ValueCaller<T, TResult>(MethodInfo method) : Caller where T : Behaviour
    {
        private readonly Func<T, TResult> call = method.CreateDelegate<Func<T, TResult>>();

        public override void Call(Behaviour target) => call((T)target);
    }

    private static string SafePath(Component c) => c.IsAttached ? c.GameObject.Path : "(detached)";

    public static void Cancel(Behaviour target, string? methodName)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Entries);
        for (var i = 0; i < span.Length; i++)
        {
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
            if (e.Frame >= frame || now < e.Due)
            {
                continue;
            }
            if (e.Interval < 0f)
            {
                Kill(i);
            }
            else
            {
                e.Due += e.Interval;
                if (e.Due < now)
                {
                    e.Due = now;
                }
                e.Frame = frame;
                Entries[i] = e;
            }
            try
            {
                e.Action.Call(e.Target);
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
