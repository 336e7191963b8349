using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// Where a value in a data file sits (file, object, component, field) and how to turn nested values:
/// what a value converter needs to convert and to report a bad value.
/// </summary>
public sealed class ConvertContext
{
    private readonly SceneBuilder? builder;

    internal ConvertContext(string file, string? objectPath, string? component, string field, GameObject? owner, SceneBuilder? builder)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Owner = owner;
        this.builder = builder;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    /// <summary>The component type's name, or null for an object's own settings.</summary>
    public string? Component { get; }

    /// <summary>The field, with the way into it: "route[2].wait".</summary>
    public string Field { get; }

    /// <summary>The object whose component is being filled; relative references start here.</summary>
    internal GameObject? Owner { get; }

    /// <summary>An error at this place; throw it.</summary>
    public SceneDataException Fail(string problem) => new(File, ObjectPath, Component, Field, problem);

    /// <summary>"expected a number, got "abc"".</summary>
    public SceneDataException Expected(string what, JsonElement got) => Fail($"expected {what}, got {Describe(got)}");

    /// <summary>Converts a nested value, as the loader would for a field of <paramref name="type"/>.</summary>
    public object? Convert(JsonElement value, Type type) => ValueConverters.Convert(value, type, this, null);

    /// <summary>A value as it appears in the file, shortened for messages.</summary>
    public static string Describe(JsonElement value)
    {
        var text = value.ValueKind switch
        {
            JsonValueKind.Object => "an object " + value.GetRawText(),
            JsonValueKind.Array => "a list " + value.GetRawText(),
            _ => value.GetRawText(),
        };
        text = string.Join(' ', text.Split((char[])['\n', '\r', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));
        return text.Length > 60 ? text[..57] + "..." : text;
    }

    internal ConvertContext Nested(string suffix) => new(File, ObjectPath, Component, Field + suffix, Owner, builder);

    internal GameObject? ResolveReference(string path) => builder?.ResolveReference(path, Owner);
}
