/*
 * Resolves a JSON object in a data file to the engine object that a field should hold. Convert
 * reads the keys, then hands over to FromReference, which looks the object up through the context,
 * or to FromAsset, which goes through LoadAsset to Resources. On both paths the field's type
 * decides what is acceptable. Failures are thrown as exceptions made by the context, and nothing
 * is kept between calls.
 */
using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// Fields that hold engine objects: { "ref": "Player/Camera", "component": "Camera" } for something in the
/// same file, { "asset": "prefabs/bullet" } for an asset under the data directory.
/// </summary>
internal static class SceneReferences
{
    private const string Expected = "{ \"ref\": \"Object/Path\" } or { \"asset\": \"resource/path\" }";

    /// <summary>
    /// Collects the keys before deciding anything, so their order does not matter and a repeated
    /// key takes its last value.
    /// </summary>
    public static object? Convert(JsonElement e, Type type, ConvertContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Expected(Expected, e);
        }
        string? reference = null, asset = null, component = null;
        foreach (var p in e.EnumerateObject())
        {
            // Values that are not strings become null, which the known keys reject below; an
            // unknown key is reported by name whatever its value.
            var text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            switch (p.Name)
            {
                case "ref":
                    reference = text ?? throw ctx.Expected("a path string for \"ref\"", p.Value);
                    break;
                case "asset":
                    asset = text ?? throw ctx.Expected("a path string for \"asset\"", p.Value);
                    break;
                case "component":
                    component = text ?? throw ctx.Expected("a type name for \"component\"", p.Value);
                    break;
                default:
                    throw ctx.Fail($"unknown key \"{p.Name}\" in a reference; use {Expected}");
            }
        }
        // Equal results mean that neither key or both were given, and exactly one is required. {
        // "component": "Camera" } alone is refused here.
        if ((reference is null) == (asset is null))
        {
            throw ctx.Expected(Expected, e);
        }
        return reference is not null ? FromReference(reference, component, type, ctx) : FromAsset(asset!, component, type, ctx);
    }

    private static object FromReference(string path, string? componentName, Type type, ConvertContext ctx)
    {
        var go = ctx.ResolveReference(path) ?? throw ctx.Fail($"reference '{path}': no such object in this file");
        if (componentName is not null)
        {
            if (!TypeRegistry.TryResolve(componentName, typeof(Component), out var componentType, out var problem))
            {
                throw ctx.Fail($"reference '{path}': {problem}");
            }
            // Tested before the lookup, so a component that could not fit the field is reported as
            // a type mismatch even when the object lacks it.
            if (!type.IsAssignableFrom(componentType))
            {
                throw ctx.Fail($"reference '{path}': a {componentType.Name} does not fit a field of type {type.Name}");
            }
            return go.GetComponent(componentType) ?? throw ctx.Fail($"reference '{path}': the object has no {componentType.Name}");
        }
        // True for GameObject and also for its base types and interfaces, so without "component" a
        // field of such a wider type receives the object itself, not one of its components.
        if (type.IsAssignableFrom(typeof(GameObject)))
        {
            return go;
        }
        if (type == typeof(Transform))
        {
            return go.Transform;
        }
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            return go.GetComponent(type) ?? throw ctx.Fail($"reference '{path}': the object has no {type.Name}");
        }
        throw ctx.Fail($"reference '{path}': an object in the scene does not fit a field of type {type.Name}; use \"asset\"");
    }

    private static object FromAsset(string path, string? componentName, Type type, ConvertContext ctx)
    {
        if (componentName is not null)
        {
            throw ctx.Fail($"asset '{path}': \"component\" goes with \"ref\"; the field's type picks the asset's kind");
        }
        // The field's type tells Resources which kind of asset to find, and an interface does not
        // name one.
        if (type.IsInterface)
        {
            throw ctx.Fail($"asset '{path}': a field of interface type {type.Name} cannot hold an asset");
        }
        return LoadAsset(type, path, ctx) ?? throw ctx.Fail($"asset '{path}': no {type.Name} there under '{Resources.DataDirectory}'");
    }

    /// <summary>An asset for a data file: null when absent; a broken asset or a bad path fails at this place.</summary>
    public static EngineObject? LoadAsset(Type type, string path, ConvertContext ctx)
    {
        // Load failures are thrown again through the context so that they point at the referring
        // field; a null result passes through for the caller to word.
        try
        {
            return Resources.Find(type, path);
        }
        catch (SceneDataException e)
        {
            throw ctx.Fail($"'{path}' failed to load: {e.Message}");
        }
        catch (Exception e)
        {
            throw ctx.Fail($"'{path}': {e.Message}");
        }
    }
}
