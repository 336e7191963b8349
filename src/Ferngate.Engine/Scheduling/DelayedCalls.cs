using System.Reflection;

namespace Ferngate.Engine;

/// <summary>Calls of a behaviour's own parameterless methods by name, after a delay in scaled time.</summary>
internal static class DelayedCalls
{
    private struct Entry
    {
        public Behaviour Target;
        public string Name;
        public Action<Behaviour> Call;
        public float Due;
        public float Interval;
        public int Frame;
        public bool Dead;
    }

    private static readonly List<Entry> Entries = new(256);
    // Room for every type and name a game calls by name, made up front, so that the first call of one in play
    // does not grow the table.
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new(256, TypeAndName.Instance);

    // One caller per type and name, taking its behaviour as an argument: the first call on every new instance of a
    // type (each soldier that falls) finds it made already, and a type can have it made as it loads.
    private static readonly Dictionary<(Type, string), Action<Behaviour>?> Callers = new(256, TypeAndName.Instance);
    private static readonly MethodInfo OpenVoid = typeof(DelayedCalls).GetMethod(nameof(BindOpen), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly HashSet<(Type, string)> Warned = [];
    private static int dead;

    public static int PendingCount => Entries.Count - dead;

    public static void Schedule(Behaviour target, string methodName, float delay, float interval)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        var call = Resolve(target, methodName);
        if (call is null)
        {
            return;
        }
        Entries.Add(new Entry
        {
            Target = target,
            Name = methodName,
            Call = call,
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

    private static Action<Behaviour>? Resolve(Behaviour target, string methodName)
    {
        var type = target.GetType();
        if (!Callers.TryGetValue((type, methodName), out var call))
        {
            var method = FindMethod(type, methodName, null);
            call = method is null ? null : method.ReturnType == typeof(void) ? Bind(method) : Wrap(method);
            Callers[(type, methodName)] = call;
        }
        if (call is null && Warned.Add((type, methodName)))
        {
            Debug.LogWarning($"{type.Name} on '{SafePath(target)}' has no parameterless method '{methodName}' to call.");
        }
        return call;
    }

    private static Action<Behaviour> Bind(MethodInfo method) =>
        (Action<Behaviour>)OpenVoid.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;

    private static Action<Behaviour> BindOpen<T>(MethodInfo method)
        where T : Behaviour
    {
        var open = method.CreateDelegate<Action<T>>();
        return b => open((T)b);
    }

    private static Action<Behaviour> Wrap(MethodInfo method) => b => method.Invoke(b, null);

    // Compares by reference and ordinal text, so that the first lookup that finds an entry makes no comparer either.
    private sealed class TypeAndName : IEqualityComparer<(Type, string)>
    {
        public static readonly TypeAndName Instance = new();

        public bool Equals((Type, string) x, (Type, string) y) => ReferenceEquals(x.Item1, y.Item1) && string.Equals(x.Item2, y.Item2, StringComparison.Ordinal);

        public int GetHashCode((Type, string) key) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Item1), key.Item2.GetHashCode(StringComparison.Ordinal));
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
                e.Call(e.Target);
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
