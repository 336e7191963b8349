/*
 * Runs UI events: calls stored in scene data go first, in list order, then listeners added in
 * code. Both event classes hand each stored call to PersistentCalls, the generic one along with
 * its value and type. PersistentCalls picks the argument, finds a matching method by reflection,
 * caches the lookup and runs the method on the target. Failures in a method or listener are
 * logged, so the rest of the event still runs. A call that finds no method warns once per target
 * and method name until Reset.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ferngate.Engine.UI;

/// <summary>What a persistent call passes to its method.</summary>
public enum CallArgument
{
    /// <summary>No argument, or the event's own value when the method takes one of its type.</summary>
    Dynamic,
    None,
    Int,
    Float,
    String,
    Bool,
    Object,
}

/// <summary>
/// A call stored in scene data: a method by name on a target component, reaching only that component's own
/// methods (declared on its type and its bases below the engine's behaviour types). A game object target
/// allows only <c>SetActive</c>. The argument is none, a fixed value, or the event's value.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";
    public CallArgument argument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public EngineObject? objectArgument;

    // A call without an argument, bound to its component once: a tap then allocates nothing.
    [NonSerialized] internal Action? Bound;
    [NonSerialized] internal Component? BoundTo;
}

/// <summary>An event with persistent calls from scene data and listeners added in code.</summary>
[Serializable]
public class UiEvent
{
    public List<PersistentCall> calls = [];

    [NonSerialized] private List<Action>? listeners;

    public void AddListener(Action listener) => (listeners ??= []).Add(listener);

    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    /// <summary>
    /// Clears only listeners added in code; the calls from scene data stay.
    /// </summary>
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Adds a persistent call in code, as scene data would.</summary>
    public void AddPersistentCall(EngineObject target, string methodName) =>
        calls.Add(new PersistentCall { target = target, methodName = methodName, argument = CallArgument.None });

    /// <summary>
    /// Counts stored calls too, including ones whose target or method cannot be found.
    /// </summary>
    public int ListenerCount => (listeners?.Count ?? 0) + calls.Count;

    /// <summary>
    /// Passes no value, so a call marked Dynamic here looks for a method without parameters.
    /// </summary>
    public void Invoke()
    {
        foreach (var call in calls)
        {
            PersistentCalls.Invoke(call, null, null);
        }
        if (listeners is null)
        {
            return;
        }
        // An index loop with the count read anew each turn lets a listener add or remove listeners
        // while the event runs, where foreach would throw; one added now runs in this same pass.
        for (var i = 0; i < listeners.Count; i++)
        {
            PersistentCalls.Guard(listeners[i]);
        }
    }
}

/// <summary>An event that carries a value (a toggle's state, a slider's value, pointer data).</summary>
[Serializable]
public class UiEvent<T>
{
    public List<PersistentCall> calls = [];

    [NonSerialized] private List<Action<T>>? listeners;

    public void AddListener(Action<T> listener) => (listeners ??= []).Add(listener);

    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);

    public void RemoveAllListeners() => listeners?.Clear();

    public void AddPersistentCall(EngineObject target, string methodName, CallArgument argument = CallArgument.Dynamic) =>
        calls.Add(new PersistentCall { target = target, methodName = methodName, argument = argument });

    public int ListenerCount => (listeners?.Count ?? 0) + calls.Count;

    public void Invoke(T value)
    {
        // The type passed is T as declared, not the type of the value at hand, so methods are
        // matched the same way even when the value is null.
        foreach (var call in calls)
        {
            PersistentCalls.Invoke(call, value, typeof(T));
        }
        if (listeners is null)
        {
            return;
        }
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "A UI event listener failed");
            }
        }
    }
}

internal static class PersistentCalls
{
    // The method with an invoker that takes its argument without an array, so that a tap allocates nothing.
    private sealed record Bound(MethodInfo Method, MethodInvoker Invoker, bool TakesArgument);

    /// <summary>
    /// Keyed by component type, method name and parameter type. A null entry records that no method
    /// fits, so a failed search is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?), Bound?> Cache = new();
    private static readonly HashSet<(int, string)> Warned = [];

    /// <summary>
    /// Lets the warnings show again. The method cache stays, since it depends on types and not on
    /// live objects.
    /// </summary>
    internal static void Reset() => Warned.Clear();

    public static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "A UI event listener failed");
        }
    }

    public static void Invoke(PersistentCall call, object? value, Type? valueType)
    {
        var target = call.target;
        if (!target.IsAlive() || string.IsNullOrEmpty(call.methodName))
        {
            return;
        }
        if (target is GameObject go)
        {
            if (call.methodName == "SetActive")
            {
                // A dynamic bool drives SetActive directly, so a toggle's state can show or hide
                // the object. Otherwise the stored boolArgument is used, also when the event
                // carries, say, a float.
                go.SetActive(call.argument == CallArgument.Dynamic && value is bool b ? b : call.boolArgument);
            }
            else
            {
                WarnOnce(go.InstanceId, call.methodName, $"UI event: a game object target ('{go.Path}') allows only SetActive, not '{call.methodName}'.");
            }
            return;
        }
        if (target is not Component component)
        {
            return;
        }
        // The type chosen here decides which method can match. Int finds a parameter of int or
        // object but not float, as the check allows no numeric conversion. An Object call without
        // an object searches with EngineObject, so a method that takes a derived type is not
        // found.
        var (parameterType, argument) = call.argument switch
        {
            CallArgument.None => ((Type?)null, (object?)null),
            CallArgument.Int => (typeof(int), call.intArgument),
            CallArgument.Float => (typeof(float), call.floatArgument),
            CallArgument.String => (typeof(string), call.stringArgument),
            CallArgument.Bool => (typeof(bool), call.boolArgument),
            CallArgument.Object => (call.objectArgument?.GetType() ?? typeof(EngineObject), call.objectArgument),
            _ => (valueType, value),
        };
        var method = Find(component.GetType(), call.methodName, parameterType);
        // A dynamic call on a float event looks first for a method that takes a float, then for
        // one of the same name without parameters. Fixed arguments get no second search and end in
        // the warning.
        if (method is null && call.argument == CallArgument.Dynamic && parameterType is not null)
        {
            // A dynamic call may also name a method without parameters.
            method = Find(component.GetType(), call.methodName, null);
            argument = null;
        }
        if (method is null)
        {
            var path = component.IsAttached ? component.GameObject.Path : "(detached)";
            WarnOnce(component.InstanceId, call.methodName,
                $"UI event: {component.GetType().Name} on '{path}' has no method '{call.methodName}'{(parameterType is null ? "()" : $"({parameterType.Name})")}; the call does nothing.");
            return;
        }
        try
        {
            if (method.TakesArgument)
            {
                method.Invoker.Invoke(component, argument);
            }
            else
            {
                if (call.Bound is null || call.BoundTo != component)
                {
                    call.Bound = method.Method.CreateDelegate<Action>(component);
                    call.BoundTo = component;
                }
                call.Bound();
            }
        }
        catch (Exception e)
        {
            var path = component.IsAttached ? component.GameObject.Path : "(detached)";
            // A method run through the invoker has its exception wrapped, so the inner one is
            // logged; a bound delegate throws it bare.
            Debug.LogException(e is TargetInvocationException { InnerException: { } inner } ? inner : e,
                $"UI event call {component.GetType().Name}.{call.methodName} on '{path}' failed");
        }
    }

    private static Bound? Find(Type type, string name, Type? parameter) =>
        Cache.GetOrAdd((type, name, parameter), static key =>
        {
            var (type, name, parameter) = key;
            // Goes from the component's own type up, so a method on a derived type wins over one
            // on its base. It stops at the first engine base: TweenAnimation's Play can be called,
            // but what Behaviour itself declares cannot.
            for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
            {
                // DeclaredOnly keeps each step to one type; without it, inherited engine methods
                // would come back in. Private methods match as well.
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition)
                    {
                        continue;
                    }
                    var ps = m.GetParameters();
                    if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(parameter))
                    {
                        return new Bound(m, MethodInvoker.Create(m), ps.Length == 1);
                    }
                }
            }
            return null;
        });

    private static bool IsEngineBase(Type t) =>
        t == typeof(Behaviour) || t == typeof(Component) || t == typeof(EngineObject) || t == typeof(object);

    private static void WarnOnce(int id, string method, string message)
    {
        if (Warned.Add((id, method)))
        {
            Debug.LogWarning(message);
        }
    }
}
