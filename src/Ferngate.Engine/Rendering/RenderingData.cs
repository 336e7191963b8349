/*
 * Converts scene JSON values to meshes and materials, choosing the route by the kind of the value.
 * Null stays null, strings are shorthand for a primitive or a colour, and reference objects go to
 * SceneReferences. Other material objects are built in MaterialFrom, and anything else raises an
 * error made by the convert context.
 */
using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// Scene-data forms of meshes and materials, so that a scene file can place drawn shapes without code:
/// a mesh is a primitive by name (<c>"Cube"</c>), a material a colour (<c>"#557733"</c>) or
/// <c>{ "shader": "Unlit", "color": "#FFFFFF" }</c>. References and assets (<c>{ "asset": … }</c>) still work.
/// </summary>
internal static class RenderingData
{
    /// <summary>
    /// Keys are matched with exact case, so "Color" is refused. A key added here also needs reading
    /// in MaterialFrom, or it is accepted and ignored.
    /// </summary>
    private static readonly string[] MaterialKeys = ["shader", "color", "name"];

    public static object? ConvertMesh(JsonElement e, ConvertContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            return SceneReferences.Convert(e, typeof(Mesh), ctx);
        }
        // TryParse also accepts digits, so IsDefined turns away a number that matches no member.
        // Case counts: "Cube" passes, "cube" does not.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<PrimitiveType>(e.GetString(), ignoreCase: false, out var type)
            && Enum.IsDefined(type))
        {
            return Primitives.GetMesh(type);
        }
        throw ctx.Expected($"a primitive mesh name ({string.Join(", ", Enum.GetNames<PrimitiveType>())}) or a reference", e);
    }

    public static object? ConvertMaterial(JsonElement e, ConvertContext ctx)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                // Each colour string makes a new material, so two objects with the same colour do
                // not share one.
                return new Material(ShaderKind.Lit) { Color = (Color)ctx.Convert(e, typeof(Color))! };
            // Must stay ahead of the plain object case, where "ref" or "asset" would fail as an
            // unknown key. If either is present, the whole object is treated as a reference.
            case JsonValueKind.Object when e.TryGetProperty("ref", out _) || e.TryGetProperty("asset", out _):
                return SceneReferences.Convert(e, typeof(Material), ctx);
            case JsonValueKind.Object:
                return MaterialFrom(e, ctx);
            default:
                throw ctx.Expected("a colour, { \"shader\": …, \"color\": … } or a reference", e);
        }
    }

    private static Material MaterialFrom(JsonElement e, ConvertContext ctx)
    {
        // Runs before anything is built, so a bad key is reported ahead of a bad value.
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(MaterialKeys, p.Name) < 0)
            {
                throw ctx.Fail($"unknown key \"{p.Name}\" in a material; use {string.Join(", ", MaterialKeys)}");
            }
        }
        var shader = Shader.Find("Lit");
        if (e.TryGetProperty("shader", out var s))
        {
            shader = s.ValueKind == JsonValueKind.String ? Shader.Find(s.GetString()!) : throw ctx.Expected("a shader name", s);
        }
        var material = new Material(shader);
        if (e.TryGetProperty("color", out var c))
        {
            material.Color = (Color)ctx.Convert(c, typeof(Color))!;
        }
        if (e.TryGetProperty("name", out var n))
        {
            material.Name = n.ValueKind == JsonValueKind.String ? n.GetString()! : throw ctx.Expected("a name string", n);
        }
        return material;
    }
}
