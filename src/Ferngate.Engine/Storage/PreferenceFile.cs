using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ferngate.Engine;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored preference: its type and its value.</summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public PreferenceKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    /// <summary>
    /// Floats compare by bits: NaN equals itself (setting it again is no change) and -0 differs
    /// from 0 (the file keeps the sign, so a switch between them is a change worth saving).
    /// </summary>
    public bool SameAs(PreferenceValue other) =>
        Kind == other.Kind && Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
}

/// <summary>
/// The preference file: one indented JSON object, keys in insertion order, each key mapped to an
/// object with exactly one member that names the type, so an int and a float never blur:
/// <code>
/// {
///   "LevelSelected": { "int": 3 },
///   "Sound": { "float": 0.5 },
///   "locale": { "string": "English" }
/// }
/// </code>
/// Floats are written in the shortest form that reads back to the same bits. NaN and the
/// infinities, which a JSON number cannot hold, are the strings "NaN", "Infinity" and "-Infinity"
/// in the float form. Comments and trailing commas left by a hand edit are tolerated on reading.
/// </summary>
internal static class PreferenceFile
{
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";
    private const string NaNText = "NaN";
    private const string InfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep non-ASCII text and characters like < or ' readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[] Serialize(OrderedDictionary<string, PreferenceValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber(IntTag, value.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        writer.WriteNumber(FloatTag, value.Float);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString(FloatTag, float.IsNaN(value.Float) ? NaNText
                            : value.Float > 0 ? InfinityText : NegativeInfinityText);
                        break;
                    default:
                        writer.WriteString(StringTag, value.String);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return [.. buffer.WrittenSpan, (byte)'\n'];
    }

    /// <summary>Reads a whole file; on any fault returns null and says what is wrong, naming the key.</summary>
    public static OrderedDictionary<string, PreferenceValue>? Parse(ReadOnlyMemory<byte> bytes, out string problem)
    {
        // A hand edit may leave a byte-order mark, which the JSON reader refuses.
        ReadOnlySpan<byte> utf8Bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(utf8Bom))
        {
            bytes = bytes[utf8Bom.Length..];
        }
        try
        {
            using var document = JsonDocument.Parse(bytes, ReaderOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {document.RootElement.ValueKind}, expected an object";
                return null;
            }
            var values = new OrderedDictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, out var value, out var why))
                {
                    problem = $"key '{entry.Name}': {why}";
                    return null;
                }
                if (!values.TryAdd(entry.Name, value))
                {
                    problem = $"key '{entry.Name}' appears twice";
                    return null;
                }
            }
            problem = "";
            return values;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: a string holding an escaped lone surrogate, or bad UTF-8.
            problem = $"not valid JSON: {ex.Message}";
            return null;
        }
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value, out string problem)
    {
        value = default;
        problem = "";
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = $"expected an object like {{ \"{IntTag}\": 3 }}, found {element.ValueKind}";
            return false;
        }
        JsonProperty? only = null;
        foreach (var member in element.EnumerateObject())
        {
            if (only is not null)
            {
                problem = "the value object has more than one member";
                return false;
            }
            only = member;
        }
        if (only is not { } typed)
        {
            problem = "the value object is empty";
            return false;
        }

        var data = typed.Value;
        switch (typed.Name)
        {
            case IntTag when data.ValueKind == JsonValueKind.Number && data.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            case IntTag:
                problem = $"'{IntTag}' needs a whole number in 32-bit range, found {data.GetRawText()}";
                return false;
            case FloatTag when data.ValueKind == JsonValueKind.Number && data.TryGetSingle(out var f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case FloatTag when data.ValueKind == JsonValueKind.String && TryReadNamedFloat(data.GetString(), out var named):
                value = PreferenceValue.Of(named);
                return true;
            case FloatTag:
                problem = $"'{FloatTag}' needs a number in float range, \"{NaNText}\", \"{InfinityText}\" or \"{NegativeInfinityText}\", found {data.GetRawText()}";
                return false;
            case StringTag when data.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(data.GetString()!);
                return true;
            case StringTag:
                problem = $"'{StringTag}' needs a string, found {data.GetRawText()}";
                return false;
            default:
                problem = $"unknown value type '{typed.Name}' (expected {IntTag}, {FloatTag} or {StringTag})";
                return false;
        }
    }

    private static bool TryReadNamedFloat(string? text, out float value)
    {
        value = text switch
        {
            NaNText => float.NaN,
            InfinityText => float.PositiveInfinity,
            NegativeInfinityText => float.NegativeInfinity,
            _ => 0f,
        };
        return text is NaNText or InfinityText or NegativeInfinityText;
    }

    /// <summary>
    /// A lone surrogate cannot be written as UTF-8, so the file would silently hold U+FFFD instead;
    /// the caller stores that same replacement in memory so the game reads now what it reads after a restart.
    /// </summary>
    public static bool TryMakeWritable(string text, out string writable)
    {
        writable = text;
        var firstBad = FindLoneSurrogate(text, 0);
        if (firstBad < 0)
        {
            return true;
        }
        var chars = text.ToCharArray();
        for (var i = firstBad; i >= 0; i = FindLoneSurrogate(text, i + 1))
        {
            chars[i] = '\uFFFD';
        }
        writable = new string(chars);
        return false;
    }

    private static int FindLoneSurrogate(string text, int start)
    {
        for (var i = start; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }
        return -1;
    }
}
