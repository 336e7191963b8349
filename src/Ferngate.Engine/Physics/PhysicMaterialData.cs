/*
 * Turns a scene's JSON value into a physic material: null stays null, an object with a reference
 * key goes to SceneReferences, and any other object fills a new material key by key through the
 * context's converters.
 */
using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// The scene-data form of a physic material: <c>{ "dynamicFriction": 0, "staticFriction": 0, "bounciness": 0,
/// "frictionCombine": "Minimum", "bounceCombine": "Average", "name": "Slide" }</c>, every key optional
/// (the defaults of a new material). References and assets (<c>{ "asset": … }</c>) still work.
/// </summary>
internal static class PhysicMaterialData
{
    /// <summary>
    /// Serves only the error text below; the switch decides what is accepted, so a new key belongs
    /// in both.
    /// </summary>
    private static readonly string[] Keys = ["dynamicFriction", "staticFriction", "bounciness", "frictionCombine", "bounceCombine", "name"];

    public static object? Convert(JsonElement e, ConvertContext ctx)
    {
        // Null yields no material, whereas an empty object yields a new one with friction 0.6 and
        // bounciness 0.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Expected("a physic material { \"dynamicFriction\": …, \"staticFriction\": … } or a reference", e);
        }
        // Must come before the loop, whose default case would reject "ref" and "asset" as unknown
        // keys.
        if (e.TryGetProperty("ref", out _) || e.TryGetProperty("asset", out _))
        {
            return SceneReferences.Convert(e, typeof(PhysicMaterial), ctx);
        }
        var material = new PhysicMaterial();
        // Values pass through the property setters, which limit them: bounciness 1.5 becomes 1,
        // friction -0.2 becomes 0. A repeated key is applied again, so its last value stays.
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "dynamicFriction":
                    // The cast unboxes, so the converter must return exactly a float; a boxed
                    // double would throw.
                    material.DynamicFriction = (float)ctx.Convert(p.Value, typeof(float))!;
                    break;
                case "staticFriction":
                    material.StaticFriction = (float)ctx.Convert(p.Value, typeof(float))!;
                    break;
                case "bounciness":
                    material.Bounciness = (float)ctx.Convert(p.Value, typeof(float))!;
                    break;
                case "frictionCombine":
                    material.FrictionCombine = (PhysicMaterialCombine)ctx.Convert(p.Value, typeof(PhysicMaterialCombine))!;
                    break;
                case "bounceCombine":
                    material.BounceCombine = (PhysicMaterialCombine)ctx.Convert(p.Value, typeof(PhysicMaterialCombine))!;
                    break;
                case "name":
                    material.Name = (string)ctx.Convert(p.Value, typeof(string))!;
                    break;
                // Matching is case-sensitive, so "Bounciness" ends here too.
                default:
                    throw ctx.Fail($"unknown key \"{p.Name}\" in a physic material; use {string.Join(", ", Keys)}");
            }
        }
        return material;
    }
}
