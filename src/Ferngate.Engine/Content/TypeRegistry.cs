using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ferngate.Engine;

/// <summary>
/// The types that data files may name: those of the assemblies the host registers (the engine's is always
/// there; the host adds the kits and the game). Nothing outside them is ever looked up, so a data file
/// cannot reach arbitrary types.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Assemblies = [];
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    static TypeRegistry() => RegisterAssembly(typeof(TypeRegistry).Assembly);

    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Assemblies.Add(assembly))
            {
                return;
            }
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsGenericTypeDefinition || type.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }
                Add(type.Name, type);
                if (type.FullName is { } full)
                {
                    Add(full, type);
                    if (full.Contains('+', StringComparison.Ordinal))
                    {
                        Add(full.Replace('+', '.'), type);
                    }
                }
            }
        }
    }

    /// <summary>
    /// A registered type by simple name, or full name when the simple one is shared, that derives from
    /// <paramref name="baseType"/>; otherwise <paramref name="problem"/> says what is wrong.
    /// </summary>
    public static bool TryResolve(string name, Type baseType, [NotNullWhen(true)] out Type? type, out string problem)
    {
        type = null;
        List<Type>? candidates;
        lock (Gate)
        {
            ByName.TryGetValue(name, out candidates);
            candidates = candidates?.FindAll(baseType.IsAssignableFrom);
        }
        switch (candidates?.Count ?? 0)
        {
            case 0:
                problem = $"unknown type '{name}' (not a {baseType.Name} of a registered assembly)";
                return false;
            case 1:
                type = candidates![0];
                problem = "";
                return true;
            default:
                problem = $"type name '{name}' is ambiguous; use one of {string.Join(", ", candidates!.Select(t => t.FullName))}";
                return false;
        }
    }

    /// <summary>As <see cref="TryResolve"/>, throwing <see cref="ArgumentException"/> with the problem.</summary>
    public static Type Resolve(string name, Type baseType) =>
        TryResolve(name, baseType, out var type, out var problem) ? type : throw new ArgumentException(problem, nameof(name));

    private static void Add(string key, Type type)
    {
        if (!ByName.TryGetValue(key, out var list))
        {
            ByName[key] = list = [];
        }
        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
