/*
 * Maps a JSON element and a target type to an object that reflection can store in a field of that
 * type. Convert is the hub: it asks the registered converters first, then tries the built-in cases
 * in order, and it is called again for nullables, list items and the fields of nested data. The
 * ConvertContext travels along, making the exceptions and, through Nested, extending the place
 * they refer to. Registered and Initialised are static state shared by all conversions, and the
 * methods here touch them only under the lock on Registered.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// Turns JSON values of data files into field values. Numbers, booleans, strings, enums, vectors,
/// rotations (Euler degrees), layer masks, lists and arrays, [Serializable] data, object references
/// and assets are built in; other areas add their value types with <see cref="Register"/> — a type may
/// do that from its static constructor, which runs the first time a field of that type is filled.
/// </summary>
public static class ValueConverters
{
    /// <summary>
    /// Looked up by exact type, so a converter for a base class does not serve its subclasses. The
    /// dictionary is also the lock object for itself and Initialised.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonElement, ConvertContext, object?>> Registered = new()
    {
        [typeof(Vector4)] = ConvertVector4,
    };

    /// <summary>
    /// Types already looked up without finding a converter; membership keeps a static constructor
    /// from being requested again.
    /// </summary>
    private static readonly HashSet<Type> Initialised = [];

    /// <summary>Values of <paramref name="type"/> come from <paramref name="convert"/>; it replaces a built-in one.</summary>
    public static void Register(Type type, Func<JsonElement, ConvertContext, object?> convert)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(convert);
        lock (Registered)
        {
            Registered[type] = convert;
        }
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" as channels from 0 to 1; throws <see cref="FormatException"/> otherwise.</summary>
    public static (float R, float G, float B, float A) ParseHexColor(string text) =>
        TryParseHexColor(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");

    /// <summary>
    /// Null is allowed and simply fails; on failure color is left at its default of all zeros.
    /// </summary>
    public static bool TryParseHexColor(string? text, out (float R, float G, float B, float A) color)
    {
        color = default;
        // The lengths include the '#'. AllowHexSpecifier permits no sign or white space, so the
        // remaining characters must all be hex digits.
        if (text is null || text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Six digits carry no alpha, so they move up one byte and the low byte becomes 255,
            // fully opaque. "#FF8000" turns into 0xFF8000FF: R 1, G 128/255 (about 0.5), B 0, A 1.
            bits = (bits << 8) | 0xFF;
        }
        color = (Channel(bits >> 24), Channel(bits >> 16), Channel(bits >> 8), Channel(bits));
        return true;
    }

    /// <summary>
    /// Masks to the low byte, so callers only have to shift the wanted channel down.
    /// </summary>
    private static float Channel(uint bits) => (bits & 0xFF) / 255f;

    /// <summary>Colours as vectors: "#RRGGBBAA", or [r, g, b, a].</summary>
    private static object ConvertVector4(JsonElement e, ConvertContext ctx)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return TryParseHexColor(e.GetString(), out var c)
                ? new Vector4(c.R, c.G, c.B, c.A)
                : throw ctx.Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        }
        // Components given as a list are taken as they are, not limited to 0 to 1.
        var v = Floats(e, 4, ctx, "[x, y, z, w] or \"#RRGGBBAA\"");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// The parameter existing is the field's current value. Only the data case at the end uses it,
    /// to merge into; the other built-in cases make a new value, so a list in the file replaces the
    /// old list whole.
    /// </summary>
    internal static object? Convert(JsonElement e, Type type, ConvertContext ctx, object? existing)
    {
        // Must stay first, or a registered converter could not replace a built-in case. It also
        // receives JSON null and has to deal with that itself.
        if (TryGetRegistered(type, out var registered))
        {
            return registered(e, ctx);
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // The recursion repeats the lookup for the underlying type, so a Vector4? field still
            // reaches the Vector4 converter.
            return e.ValueKind == JsonValueKind.Null ? null : Convert(e, underlying, ctx, null);
        }
        // Settles null for the cases below, which can rely on a real value.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw ctx.Expected(Describe(type), e) : null;
        }
        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw ctx.Expected("a string", e);
        }
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw ctx.Expected("true or false", e),
            };
        }
        if (type.IsEnum)
        {
            return ConvertEnum(e, type, ctx);
        }
        // char, like bool above, counts as primitive and so has to be handled before the numeric
        // case. Length 1 means one UTF-16 unit, so an emoji stored as a surrogate pair is refused.
        if (type == typeof(char))
        {
            return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } s ? s[0] : throw ctx.Expected("a one-letter string", e);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ConvertNumber(e, type, ctx);
        }
        if (type == typeof(Vector2))
        {
            var v = Floats(e, 2, ctx, "[x, y]");
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = Floats(e, 3, ctx, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Quaternion))
        {
            var v = Floats(e, 3, ctx, "Euler angles [x, y, z] in degrees");
            return Quat.Euler(v[0], v[1], v[2]);
        }
        if (type == typeof(LayerMask))
        {
            return ConvertLayerMask(e, ctx);
        }
        // An interface field is taken as a reference only when the JSON is an object; other kinds
        // go on to the tests below. Engine object fields go to SceneReferences with any kind, and
        // it refuses all but objects.
        if (typeof(EngineObject).IsAssignableFrom(type) || (type.IsInterface && e.ValueKind == JsonValueKind.Object))
        {
            return SceneReferences.Convert(e, type, ctx);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = Items(e, type.GetElementType()!, ctx);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = Items(e, type.GetGenericArguments()[0], ctx);
            // The count is passed as the list's capacity, not its length; the list starts empty
            // and is filled below.
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items)
            {
                list.Add(item);
            }
            return list;
        }
        if (IsDataType(type))
        {
            return ConvertData(e, type, ctx, existing);
        }
        throw ctx.Fail($"a field of type {type.Name} cannot be set from data");
    }

    /// <summary>
    /// Finds a converter for the type, giving the type one chance to register its own first.
    /// </summary>
    private static bool TryGetRegistered(Type type, out Func<JsonElement, ConvertContext, object?> convert)
    {
        lock (Registered)
        {
            if (Registered.TryGetValue(type, out convert!))
            {
                return true;
            }
            // Add returns false on a later visit, which ends the search. Core library types,
            // arrays and open generic types are recorded too, but no constructor is run for them.
            if (!Initialised.Add(type) || type.Assembly == typeof(object).Assembly || type.IsArray || type.ContainsGenericParameters)
            {
                return false;
            }
        }
        // The type's static constructor may register it.
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        // The lock is released while the constructor runs: holding it could deadlock with a thread
        // that is inside that constructor and waiting in Register. This second lookup picks up
        // whatever was registered meanwhile.
        lock (Registered)
        {
            return Registered.TryGetValue(type, out convert!);
        }
    }

    /// <summary>
    /// A struct counts only when [Serializable] is on the type itself; for classes SerializedFields
    /// decides.
    /// </summary>
    private static bool IsDataType(Type type) =>
        SerializedFields.IsDataClass(type)
        || (type.IsValueType && !type.IsPrimitive && !type.IsEnum && type.IsDefined(typeof(SerializableAttribute), false));

    private static string Describe(Type type) => type switch
    {
        _ when type == typeof(Vector2) => "[x, y]",
        _ when type == typeof(Vector3) => "[x, y, z]",
        _ when type.IsPrimitive => "a number",
        _ => $"a {type.Name}",
    };

    private static object ConvertNumber(JsonElement e, Type type, ConvertContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw ctx.Expected("a number", e);
        }
        // Each arm boxes the number as the field's own type, and null marks one that does not fit,
        // such as 300 for a byte or 1.5 for an int. A float is read as a double first, so that
        // 1e39 is refused instead of becoming infinity.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => e.TryGetByte(out var v) ? v : null,
            TypeCode.SByte => e.TryGetSByte(out var v) ? v : null,
            TypeCode.Int16 => e.TryGetInt16(out var v) ? v : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var v) ? v : null,
            TypeCode.Int32 => e.TryGetInt32(out var v) ? v : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var v) ? v : null,
            TypeCode.Int64 => e.TryGetInt64(out var v) ? v : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var v) ? v : null,
            TypeCode.Single => e.TryGetDouble(out var v) && Math.Abs(v) <= float.MaxValue ? (float)v : null,
            TypeCode.Double => e.TryGetDouble(out var v) ? v : null,
            TypeCode.Decimal => e.TryGetDecimal(out var v) ? v : null,
            _ => throw ctx.Fail($"a field of type {type.Name} cannot be set from data"),
        };
        return value ?? throw ctx.Expected(type == typeof(float) || type == typeof(double) || type == typeof(decimal)
            ? $"a number that fits a {type.Name}"
            : $"a whole number that fits a {type.Name}", e);
    }

    private static object ConvertEnum(JsonElement e, Type type, ConvertContext ctx)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        var expected = flags
            ? $"names of {type.Name} (\"A, B\" or [\"A\", \"B\"]): {string.Join(", ", Enum.GetNames(type))}"
            : $"one of {string.Join(", ", Enum.GetNames(type))}";
        IEnumerable<string> names;
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                // Without [Flags] the whole string is one name, so "A, B" fails the lookup below.
                names = flags ? e.GetString()!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [e.GetString()!];
                break;
            // A list is accepted for flags enums only, with strings throughout; an empty one gives
            // the zero value.
            case JsonValueKind.Array when flags && e.EnumerateArray().All(i => i.ValueKind == JsonValueKind.String):
                names = e.EnumerateArray().Select(i => i.GetString()!);
                break;
            case JsonValueKind.Number when e.TryGetInt64(out var number):
                var numeric = Enum.ToObject(type, number);
                // A flags number may combine members and so match no single one; only plain enums
                // are held to defined values.
                return flags || Enum.IsDefined(type, numeric) ? numeric : throw ctx.Expected(expected, e);
            default:
                throw ctx.Expected(expected, e);
        }
        ulong bits = 0;
        foreach (var name in names)
        {
            // Names match by exact case. Asking for static fields leaves out the instance field in
            // which an enum stores its value.
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static) ?? throw ctx.Expected(expected, e);
            var value = field.GetValue(null)!;
            // Flags add up by OR, so members 1 and 4 give 5. ulong has its own path because values
            // above long.MaxValue would overflow ToInt64. The others are sign-extended to 64 bits
            // and cut back by ToObject: an sbyte member of -1 becomes 64 set bits and returns as
            // -1.
            bits |= Enum.GetUnderlyingType(type) == typeof(ulong) ? (ulong)System.Convert.ChangeType(value, typeof(ulong), CultureInfo.InvariantCulture)
                : unchecked((ulong)System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
        return Enum.ToObject(type, bits);
    }

    private static LayerMask ConvertLayerMask(JsonElement e, ConvertContext ctx)
    {
        // A number that does not fit an int falls through and is refused by the array test.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var value))
        {
            return new LayerMask(value);
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Expected("a number or a list of layer names", e);
        }
        var mask = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Items that are not strings get -1, so they fail the same test as names for which
            // NameToLayer returns a negative number.
            var layer = item.ValueKind == JsonValueKind.String ? LayerMask.NameToLayer(item.GetString()!) : -1;
            if (layer < 0)
            {
                throw ctx.Expected("a layer name", item);
            }
            // Sets the bit at the layer's index: layers 0 and 3 give 1 | 8 = 9. An empty list
            // leaves the mask at 0.
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    /// <summary>
    /// Requires exactly count numbers, neither padding nor cutting the list, so callers can index
    /// the result without checking its length.
    /// </summary>
    internal static float[] Floats(JsonElement e, int count, ConvertContext ctx, string expected)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw ctx.Expected(expected, e);
        }
        var result = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The range is tested on the double, before the cast could turn a large value into
            // infinity. The error shows the whole list, not the single item.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var v) || Math.Abs(v) > float.MaxValue)
            {
                throw ctx.Expected(expected, e);
            }
            result[i++] = (float)v;
        }
        return result;
    }

    private static List<object?> Items(JsonElement e, Type elementType, ConvertContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Expected("a list", e);
        }
        var items = new List<object?>(e.GetArrayLength());
        foreach (var item in e.EnumerateArray())
        {
            // Count is still the index of the item being converted, so the third item is reported
            // under [2]. With null as the existing value, each data item starts from a new
            // instance.
            items.Add(Convert(item, elementType, ctx.Nested($"[{items.Count}]"), null));
        }
        return items;
    }

    /// <summary>Fills a [Serializable] class or struct; fields the file leaves out keep their current values.</summary>
    private static object ConvertData(JsonElement e, Type type, ConvertContext ctx, object? existing)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Expected($"an object of {type.Name} fields", e);
        }
        // Declared as object so that a struct stays in one box: SetValue writes into that box, and
        // an unboxed copy would not receive the changes.
        object target;
        // Only an instance of exactly this type is reused, and a class instance is then changed in
        // place. An instance of a subclass gives way to a new object.
        if (existing is not null && existing.GetType() == type)
        {
            target = existing;
        }
        else if (type.IsAbstract)
        {
            throw ctx.Fail($"{type.Name} is abstract and cannot be made from data");
        }
        else
        {
            target = Activator.CreateInstance(type, nonPublic: true) ?? RuntimeHelpers.GetUninitializedObject(type);
        }
        foreach (var property in e.EnumerateObject())
        {
            var field = SerializedFields.Find(type, property.Name);
            var nested = ctx.Nested("." + property.Name);
            if (field is null)
            {
                throw nested.Fail($"{type.Name} has no such field (fields: {Names(SerializedFields.For(type).Select(f => f.Name))})");
            }
            // The current value is passed in so that nested data is merged instead of reset.
            // Storing the result is needed even then, because GetValue returns a boxed copy of a
            // struct field. A repeated key is applied again on top of the earlier one.
            field.SetValue(target, Convert(property.Value, field.FieldType, nested, field.GetValue(target)));
        }
        return target;
    }

    internal static string Names(IEnumerable<string> names)
    {
        var list = names.ToList();
        // Keeps messages short: with 25 names the first 24 are printed, followed by ", ...".
        return list.Count == 0 ? "none" : list.Count > 24 ? string.Join(", ", list.Take(24)) + ", ..." : string.Join(", ", list);
    }
}
