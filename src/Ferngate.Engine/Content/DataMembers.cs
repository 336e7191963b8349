using System.Collections.Concurrent;
using System.Reflection;

namespace Ferngate.Engine;

/// <summary>
/// What a data file may set on a component: its scene-data fields, and the public settable properties that
/// engine component types declare (engine components expose PascalCase properties such as Size or Radius).
/// </summary>
internal static class DataMembers
{
    internal sealed record Member(string Name, Type Type, FieldInfo? Field, PropertyInfo? Property)
    {
        public void Set(object target, object? value)
        {
            if (Field is not null)
            {
                Field.SetValue(target, value);
            }
            else
            {
                Property!.SetValue(target, value);
            }
        }
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> Cache = new();

    public static Member? Find(Type componentType, string name) =>
        For(componentType).TryGetValue(name, out var member) ? member : null;

    public static IEnumerable<string> Names(Type componentType) => For(componentType).Keys;

    private static Dictionary<string, Member> For(Type type) => Cache.GetOrAdd(type, Collect);

    private static Dictionary<string, Member> Collect(Type type)
    {
        var members = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var f in SerializedFields.For(type))
        {
            members.TryAdd(f.Name, new Member(f.Name, f.FieldType, f, null));
        }
        var engine = typeof(Component).Assembly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.Assembly != engine)
            {
                continue;
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                {
                    members.TryAdd(p.Name, new Member(p.Name, p.PropertyType, null, p));
                }
            }
        }
        return members;
    }
}
