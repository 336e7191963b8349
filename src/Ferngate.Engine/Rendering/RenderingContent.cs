/*
 * Turns JSON material files into materials. Register ties the ".material.json" suffix to
 * LoadMaterial, which builds the material from its shader and then applies the remaining fields in
 * file order. Small readers check the JSON kind of each value before reading it and throw an
 * InvalidDataException that names the file and field. An unknown top-level field is an error too,
 * so a misspelt key stops the load and no half-filled material is returned.
 */
using System.Numerics;
using System.Text.Json;
using Ferngate.Engine.UI;

namespace Ferngate.Engine;

/// <summary>
/// Rendering assets in data files: meshes by primitive shape name ("Cube", "Cylinder", …) and materials
/// from <c>NAME.material.json</c> files, so that scenes can be built from primitives.
/// </summary>
internal static class RenderingContent
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static void Register()
    {
        // Meshes by name are read by RenderingData; materials may also live in files of their own.
        ResourceLoaders.Register<Material>([".material.json"], LoadMaterial);
    }

    /// <summary>
    /// <c>{ "shader": "Lit", "color": "#RRGGBB", "colors": { "_EmissionColor": … }, "floats": { "_Glossiness": 0.2 },
    /// "texture": "sprite/name", "textureScale": [x, y], "textureOffset": [x, y] }</c>; every key may be left out.
    /// </summary>
    internal static Material LoadMaterial(string file, string path)
    {
        // The elements below are views into this document and die with it, so every value is read
        // out as text, number or colour before the method returns. Malformed JSON fails here with
        // the parser's own exception.
        using var doc = JsonDocument.Parse(File.ReadAllText(file), Options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{file}: expected an object");
        }
        // Looked up ahead of the loop because the constructor needs the shader, wherever the key
        // stands in the file. Only a missing key means "Lit"; an empty or non-string value throws.
        var shader = root.TryGetProperty("shader", out var s) ? Text(s, file, "shader") : "Lit";
        var material = new Material(Shader.Find(shader)) { Name = path };
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                // Already used above; without this case the key would fall through to the
                // unknown-field error.
                case "shader":
                    break;
                case "color":
                    material.Color = Colour(p.Value, file, "color");
                    break;
                case "colors":
                    foreach (var c in Entries(p.Value, file, "colors"))
                    {
                        material.SetColor(c.Name, Colour(c.Value, file, "colors." + c.Name));
                    }
                    break;
                case "floats":
                    foreach (var f in Entries(p.Value, file, "floats"))
                    {
                        // Checked first because GetSingle throws on other kinds without naming the
                        // field.
                        if (f.Value.ValueKind != JsonValueKind.Number)
                        {
                            throw new InvalidDataException($"{file}: field 'floats.{f.Name}': expected a number, got {ConvertContext.Describe(f.Value)}");
                        }
                        material.SetFloat(f.Name, f.Value.GetSingle());
                    }
                    break;
                case "texture":
                    var name = Text(p.Value, file, "texture");
                    // A missing sprite and a sprite whose texture is null both end in this error.
                    material.MainTexture = SpriteLibrary.Get(name)?.Texture
                        ?? throw new InvalidDataException($"{file}: field 'texture': no sprite '{name}'");
                    break;
                case "textureScale":
                    material.MainTextureScale = Pair(p.Value, file, "textureScale");
                    break;
                case "textureOffset":
                    material.MainTextureOffset = Pair(p.Value, file, "textureOffset");
                    break;
                default:
                    throw new InvalidDataException($"{file}: unknown field '{p.Name}'");
            }
        }
        return material;
    }

    /// <summary>
    /// Not an iterator method, so a wrong kind throws at the call, before the caller's loop starts.
    /// </summary>
    private static IEnumerable<JsonProperty> Entries(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.Object
            ? e.EnumerateObject()
            : throw new InvalidDataException($"{file}: field '{field}': expected an object of names and values");

    /// <summary>
    /// An empty string is refused like a wrong kind, so callers get at least one character.
    /// </summary>
    private static string Text(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidDataException($"{file}: field '{field}': expected a name, got {ConvertContext.Describe(e)}");

    private static Color Colour(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.String && ColorUtility.TryParseHtmlString(e.GetString(), out var c)
            ? c
            : throw new InvalidDataException($"{file}: field '{field}': expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {ConvertContext.Describe(e)}");

    private static Vector2 Pair(JsonElement e, string file, string field)
    {
        // The kind is tested first since GetArrayLength throws on anything but an array. Exactly
        // two numbers pass: [2, 0.5] gives X 2 and Y 0.5, while [2] and [2, 1, 1] are refused.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2 && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number)
        {
            return new Vector2(e[0].GetSingle(), e[1].GetSingle());
        }
        throw new InvalidDataException($"{file}: field '{field}': expected [x, y], got {ConvertContext.Describe(e)}");
    }
}
