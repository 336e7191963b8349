using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>The engine's own asset kinds, scene-data values and cross-area plug-ins, registered once for the whole run.</summary>
internal static class BuiltInContent
{
    private static bool registered;

    public static void EnsureRegistered()
    {
        if (registered)
        {
            return;
        }
        registered = true;
        ValueConverters.Register(typeof(Color), ConvertColor);
        ValueConverters.Register(typeof(Mesh), RenderingData.ConvertMesh);
        ValueConverters.Register(typeof(Material), RenderingData.ConvertMaterial);
        ValueConverters.Register(typeof(PhysicMaterial), PhysicMaterialData.Convert);
        ResourceLoaders.Register<AudioClip>([".wav", ".sound.json"], static (full, path) =>
            AudioClipLoader.Load(full, path) ?? throw new InvalidDataException($"'{path}' is not a sound the game can play."));
        ResourceLoaders.Register<AnimationClip>([".clip"], AnimationClipLoader.Load);
        ResourceLoaders.Register<TimelineAsset>([".timeline"], TimelineLoader.Load);
        ResourceLoaders.Register<RuntimeAnimatorController>([".json"], static (full, path) =>
            AnimatorControllerLoader.Load(full, path, clip => Resources.Load<AnimationClip>("clips/" + clip)));
        NavMesh.RegisterSourceProvider(new PhysicsNavSources());
        // Registered up front so that every loaded scene is baked, not only scenes where an agent woke the module.
        _ = NavigationModule.Current;
        RenderingContent.Register();
        UI.SpriteAssets.Register();
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", a colour name, or [r, g, b] / [r, g, b, a] in 0..1.</summary>
    private static object? ConvertColor(JsonElement json, ConvertContext context)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String when ColorUtility.TryParseHtmlString(json.GetString(), out var color):
                return color;
            case JsonValueKind.Array when json.GetArrayLength() is 3 or 4:
                var c = new float[4];
                c[3] = 1f;
                var i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Number)
                    {
                        throw context.Expected("a colour channel number", item);
                    }
                    c[i++] = item.GetSingle();
                }
                return new Color(c[0], c[1], c[2], c[3]);
            default:
                throw context.Expected("a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])", json);
        }
    }
}
