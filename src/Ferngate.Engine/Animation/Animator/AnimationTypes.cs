using System.Reflection;

namespace Ferngate.Engine;

/// <summary>
/// The assemblies whose <see cref="StateMachineBehaviour"/> types animator data may name. Names are looked up
/// only here, never in the wide world: the engine registers itself, the host registers the kits and the game.
/// </summary>
public static class AnimationTypes
{
    private static readonly List<Assembly> Assemblies = [typeof(AnimationTypes).Assembly];
    private static Dictionary<string, List<Type>>? byName;

    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Assemblies)
        {
            if (!Assemblies.Contains(assembly))
            {
                Assemblies.Add(assembly);
                byName = null;
            }
        }
    }

    /// <summary>A state behaviour type by its name or full name; null with a reason when unknown or ambiguous.</summary>
    public static Type? Resolve(string name, out string problem)
    {
        Dictionary<string, List<Type>> map;
        lock (Assemblies)
        {
            map = byName ??= Build();
        }
        problem = "";
        if (!map.TryGetValue(name, out var types))
        {
            problem = $"no state behaviour type '{name}' in the registered assemblies";
            return null;
        }
        if (types.Count > 1)
        {
            problem = $"'{name}' names several state behaviour types ({string.Join(", ", types.Select(t => t.FullName))}); use the full name";
            return null;
        }
        return types[0];
    }

    private static Dictionary<string, List<Type>> Build()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in Assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.Where(t => t is not null).Cast<Type>()];
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(StateMachineBehaviour).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }
                Add(map, t.Name, t);
                if (t.FullName is { } full && full != t.Name)
                {
                    Add(map, full, t);
                }
            }
        }
        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list))
        {
            map[key] = list = [];
        }
        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }
}
