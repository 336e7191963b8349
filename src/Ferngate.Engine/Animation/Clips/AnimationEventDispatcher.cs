/*
 * Turns an event's function name into calls on the behaviours attached to the owner's object. Fire
 * asks Receivers for the array cached under that name; on a miss Bind gathers the behaviours, Find
 * picks a method for each type, and a Receiver wraps the pair in a typed delegate or falls back to
 * reflection. Prepare runs the same lookup without calling anything. The method cache and the
 * warning set are static and shared between dispatchers, while the receiver arrays belong to one
 * dispatcher and are dropped when the object's component count changes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ferngate.Engine;

/// <summary>
/// Delivers clip events to the behaviours of one object by method name: the method is looked up on each
/// behaviour's own type (below <see cref="Behaviour"/>), with no parameter or one int, float, string or
/// <see cref="AnimationEvent"/> parameter. Bound calls are cached, so a steady stream of events does not allocate.
/// </summary>
internal sealed class AnimationEventDispatcher(Component owner)
{
    /// <summary>
    /// A null value is cached too, so a type without a matching method is searched by reflection
    /// only once.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    /// <summary>
    /// Keyed by object instance and function name, which limits the missing-receiver warning to one
    /// per pair until Reset. It is a plain set, so access goes through a lock on it.
    /// </summary>
    private static readonly HashSet<(int, string)> Warned = [];

    private readonly Dictionary<string, Receiver[]> receivers = new(StringComparer.Ordinal);
    private readonly List<Behaviour> scratch = [];
    /// <summary>
    /// Minus one equals no real count, so the first lookup takes the refresh path and records the
    /// actual number.
    /// </summary>
    private int componentCount = -1;

    public static void Reset()
    {
        lock (Warned)
        {
            Warned.Clear();
        }
    }

    public void Fire(AnimationEvent e)
    {
        if (!owner.IsAttached || owner.IsDestroyed)
        {
            return;
        }
        var go = owner.GameObject;
        var list = Receivers(go, e.FunctionName);
        if (list.Length == 0)
        {
            bool first;
            lock (Warned)
            {
                // Only the set is touched under the lock; the message is built and logged after it
                // is released.
                first = Warned.Add((go.InstanceId, e.FunctionName));
            }
            if (first)
            {
                Debug.LogWarning($"Animation event '{e.FunctionName}' on '{go.Path}' has no receiver: no behaviour of the object has a method of that name.");
            }
            return;
        }
        // The loop runs over the array fetched above, so a receiver that adds a component or fires
        // another event can clear the cache without disturbing this delivery.
        foreach (var r in list)
        {
            // An earlier receiver of the same event may have destroyed this one.
            if (r.Target.IsDestroyed)
            {
                continue;
            }
            try
            {
                r.Invoke(e);
            }
            catch (Exception ex)
            {
                // Catching per receiver lets the remaining ones still get the event. Reflection
                // wraps a thrown exception in TargetInvocationException, so the inner one is
                // reported; delegates throw theirs directly.
                Lifecycle.Report(r.Target, $"animation event {e.FunctionName}", ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
            }
        }
    }

    /// <summary>Looks up the receivers of <paramref name="functionName"/> ahead of its first event, as a load does.</summary>
    public void Prepare(string functionName)
    {
        if (owner.IsAttached && !owner.IsDestroyed)
        {
            // The result is dropped because filling the caches is the point. An empty result gives
            // no warning here, only when the event fires.
            Receivers(owner.GameObject, functionName);
        }
    }

    private Receiver[] Receivers(GameObject go, string name)
    {
        if (go.Components.Count != componentCount)
        {
            receivers.Clear();
            componentCount = go.Components.Count;
        }
        if (!receivers.TryGetValue(name, out var list))
        {
            list = Bind(go, name);
            // Empty arrays are stored as well, so an event without receivers does not bind again
            // each time.
            receivers[name] = list;
        }
        return list;
    }

    private Receiver[] Bind(GameObject go, string name)
    {
        scratch.Clear();
        go.GetComponents(scratch);
        var result = new List<Receiver>();
        foreach (var b in scratch)
        {
            // The engine's own components are not event receivers: their private methods are not for data to reach.
            if (b.GetType().Assembly == typeof(Behaviour).Assembly)
            {
                continue;
            }
            var method = Methods.GetOrAdd((b.GetType(), name), static key => Find(key.Item1, key.Item2));
            if (method is not null)
            {
                result.Add(new Receiver(b, method));
            }
        }
        return [.. result];
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Goes from the most derived type towards Behaviour and stops at the first level with a
        // match. DeclaredOnly with this walk is what finds private methods of base classes, which
        // a single query on the derived type would leave out.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? best = null;
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    best ??= m;
                }
                else if (ps.Length == 1 && IsArgumentType(ps[0].ParameterType))
                {
                    // A method with a parameter beats one without, whatever order they come in:
                    // with Hit() and Hit(int), Hit(int) is chosen. Between two with a parameter,
                    // the first one listed stays.
                    best = best is null || best.GetParameters().Length == 0 ? m : best;
                }
            }
            if (best is not null)
            {
                return best;
            }
        }
        return null;
    }

    private static bool IsArgumentType(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(AnimationEvent) || t.IsEnum;

    private sealed class Receiver
    {
        private readonly MethodInfo method;
        private readonly Action? none;
        private readonly Action<int>? asInt;
        private readonly Action<float>? asFloat;
        private readonly Action<string>? asString;
        private readonly Action<AnimationEvent>? asEvent;
        private readonly Type? parameterType;

        public Receiver(Behaviour target, MethodInfo method)
        {
            Target = target;
            this.method = method;
            var ps = method.GetParameters();
            parameterType = ps.Length == 1 ? ps[0].ParameterType : null;
            // An Action cannot be bound to a method that returns a value, so the delegates stay
            // null and Invoke uses reflection. An enum parameter ends the same way, as no branch
            // below matches it.
            if (method.ReturnType != typeof(void))
            {
                return;
            }
            if (parameterType is null)
            {
                none = method.CreateDelegate<Action>(target);
            }
            else if (parameterType == typeof(int))
            {
                asInt = method.CreateDelegate<Action<int>>(target);
            }
            else if (parameterType == typeof(float))
            {
                asFloat = method.CreateDelegate<Action<float>>(target);
            }
            else if (parameterType == typeof(string))
            {
                asString = method.CreateDelegate<Action<string>>(target);
            }
            else if (parameterType == typeof(AnimationEvent))
            {
                asEvent = method.CreateDelegate<Action<AnimationEvent>>(target);
            }
        }

        public Behaviour Target { get; }

        public void Invoke(AnimationEvent e)
        {
            if (none is not null)
            {
                none();
            }
            else if (asInt is not null)
            {
                asInt(e.IntParameter);
            }
            else if (asFloat is not null)
            {
                asFloat(e.FloatParameter);
            }
            else if (asString is not null)
            {
                asString(e.StringParameter);
            }
            else if (asEvent is not null)
            {
                asEvent(e);
            }
            else
            {
                // Methods that return a value, or take an enum: the rare slow path.
                object? arg = parameterType switch
                {
                    null => null,
                    { IsEnum: true } => Enum.ToObject(parameterType, e.IntParameter),
                    _ when parameterType == typeof(int) => e.IntParameter,
                    _ when parameterType == typeof(float) => e.FloatParameter,
                    _ when parameterType == typeof(string) => e.StringParameter,
                    _ => e,
                };
                // The argument array is null only for a method without parameters. A null string
                // still goes in a one-element array, because the method expects one argument.
                method.Invoke(Target, arg is null && parameterType is null ? null : [arg]);
            }
        }
    }
}
