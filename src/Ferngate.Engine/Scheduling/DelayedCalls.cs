using System.Reflection;

namespace Ferngate.Engine;

/// <summary>Calls of a behaviour's own parameterless methods by name, after a delay in scaled time.</summary>
internal static class DelayedCalls
{
    private struct Entry
    {
        public Behaviour Target;
        public string Name;
        public Action<Behaviour> Action;
        public float Due;
        public float Interval;
        public int Frame;
        public bool Dead;
    }

    private static readonly List<Entry> Entries = new(256);
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = [];
    // One call per type and name, shared by every object of the type, so that an object's first delayed call
    // makes nothing of its own.
    private static readonly Dictionary<(Type, string), Action<Behaviour>> Calls = [];
    private static readonly Dictionary<Type, Binder> Binders = [];
    private static readonly HashSet<string> PrimeSeen = new(StringComparer.Ordinal);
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

    private static Action<Behaviour>? Resolve(Behaviour target, string methodName)
    {
        var type = target.GetType();
        if (Calls.TryGetValue((type, methodName), out var cached))
        {
            return cached;
        }
        var call = Bind(type, methodName);
        if (call is null && Warned.Add((type, methodName)))
        {
            Debug.LogWarning($"{type.Name} on '{SafePath(target)}' has no parameterless method '{methodName}' to call.");
        }
        return call;
    }

    /// <summary>
    /// Binds every parameterless method a behaviour type could be called by name with, as the first of the type is
    /// made: its first delayed call in play then builds nothing.
    /// </summary>
    internal static void Prime(Type type)
    {
        // The nearest declaration of a name wins, as in FindMethod.
        PrimeSeen.Clear();
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsSpecialName || m.IsGenericMethodDefinition || m.Name[0] == '<' || m.GetParameters().Length != 0 || !PrimeSeen.Add(m.Name))
                {
                    continue;
                }
                if (m.ReturnType == typeof(void))
                {
                    Calls.TryAdd((type, m.Name), Open(m));
                }
            }
        }
    }

    private static Action<Behaviour>? Bind(Type type, string methodName)
    {
        var method = FindMethod(type, methodName, null);
        if (method is null)
        {
            return null;
        }
        var call = Open(method);
        Calls[(type, methodName)] = call;
        return call;
    }

    private static Action<Behaviour> Open(MethodInfo method)
    {
        var result = method.ReturnType;
        if (result != typeof(void))
        {
            // A method with a result is called through a typed delegate too, so that its call boxes nothing.
            return result.IsByRef || result.IsPointer || result.IsByRefLike
                ? b => method.Invoke(b, null)
                : ((Binder)Activator.CreateInstance(typeof(ValueBinder<,>).MakeGenericType(method.DeclaringType!, result))!).Bind(method);
        }
        var declaring = method.DeclaringType!;
        if (!Binders.TryGetValue(declaring, out var binder))
        {
            binder = (Binder)Activator.CreateInstance(typeof(Binder<>).MakeGenericType(declaring))!;
            Binders[declaring] = binder;
        }
        return binder.Bind(method);
    }

    // Made once per declaring type, so that binding each of its methods takes no reflection call.
    private abstract class Binder
    {
        public abstract Action<Behaviour> Bind(MethodInfo method);
    }

    private sealed class Binder<T> : Binder where T : Behaviour
    {
        public override Action<Behaviour> Bind(MethodInfo method)
        {
            var call = method.CreateDelegate<Action<T>>();
            return b => call((T)b);
        }
    }

    private sealed class ValueBinder<T, TResult> : Binder where T : Behaviour
    {
        public override Action<Behaviour> Bind(MethodInfo method)
        {
            var call = method.CreateDelegate<Func<T, TResult>>();
            return b => call((T)b);
        }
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
                e.Action(e.Target);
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
