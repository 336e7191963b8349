using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ferngate.Engine;

/// <summary>
/// The fields of a component that are scene data: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, not readonly, not <see cref="NonSerializedAttribute"/>.
/// Scene files set them by name and Instantiate copies them.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> For(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in For(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        var names = new HashSet<string>();
        for (var t = type; t is not null && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }
                if ((f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && names.Add(f.Name))
                {
                    list.Add(f);
                }
            }
        }
        return [.. list];
    }

    /// <summary>Plain data classes marked [Serializable] are copied by value inside components.</summary>
    internal static bool IsDataClass(Type type) =>
        type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(EngineObject).IsAssignableFrom(type) && type != typeof(string)
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type);
}
