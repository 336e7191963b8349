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
            if (Property is not null)
            {
                Property.SetValue(target, value);
            }
            else
            {
                Field!.SetValue(target, value);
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
                if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length != 0)
                {
                    continue;
                }
                // A value kept in a field and offered through a property has one name in data, the field's, and
                // is written through the property, so data cannot step past its checks.
                var backing = FieldFor(members, p);
                if (backing is not null)
                {
                    if (backing.Property is null && backing.Field!.DeclaringType == p.DeclaringType && !Unchecked(p))
                    {
                        // "type" names the component in a file, so such a value goes by the property's name.
                        var name = backing.Name == "type" ? p.Name : backing.Name;
                        members.Remove(backing.Name);
                        members[name] = backing with { Name = name, Property = p };
                    }
                    continue;
                }
                members.TryAdd(p.Name, new Member(p.Name, p.PropertyType, null, p));
            }
        }
        return members;
    }

    private static Member? FieldFor(Dictionary<string, Member> members, PropertyInfo p)
    {
        foreach (var m in members.Values)
        {
            if (m.Field is not null && m.Type == p.PropertyType && string.Equals(m.Name, p.Name, StringComparison.OrdinalIgnoreCase))
            {
                return m;
            }
        }
        return null;
    }

    // Switching a behaviour on or off runs its callbacks; while a file is being built the flag is plain data.
    private static bool Unchecked(PropertyInfo p) => p.DeclaringType == typeof(Behaviour) && p.Name == nameof(Behaviour.Enabled);
}
