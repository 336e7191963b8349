using System.Numerics;
using System.Text.Json;

namespace Ferngate.Engine.UI;

/// <summary>
/// Sprites in data files and resources: a sprite field names a sprite of the <see cref="SpriteLibrary"/>
/// ("ui/panel", "menu/chapter01"), and <c>Resources.Load&lt;Sprite&gt;(path)</c> reads <c>path.png</c>
/// anywhere under the data folder (localised pictures, for one). A texture field names a sprite too and takes
/// its texture (the immediate-mode GUI draws textures).
/// </summary>
internal static class SpriteAssets
{
    public static void Register()
    {
        ValueConverters.Register(typeof(Sprite), Convert);
        ValueConverters.Register(typeof(Texture2D), static (json, context) => (Convert(json, context) as Sprite)?.Texture);
        ResourceLoaders.Register<Sprite>([".png"], static (file, path) =>
        {
            var texture = PngDecoder.Decode(File.ReadAllBytes(file));
            texture.Name = path;
            return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        });
    }

    private static object? Convert(JsonElement json, ConvertContext context)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (json.ValueKind != JsonValueKind.String || json.GetString() is not { Length: > 0 } name)
        {
            throw context.Expected("a sprite name such as \"ui/panel\", or null", json);
        }
        return SpriteLibrary.Get(name)
            ?? throw context.Fail($"no sprite '{name}': neither data/sprites/{name}.png, a line of data/sprites/recipes.txt nor a built-in one");
    }
}
