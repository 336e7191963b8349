using System.Numerics;

namespace Ferngate.Engine;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the lights, fogged, opaque.</summary>
    Lit,

    /// <summary>Its colour as is, fogged, opaque.</summary>
    Unlit,

    /// <summary>Alpha-blended over what is behind, lit, fogged; drawn after the opaque objects, far to near.</summary>
    Transparent,

    /// <summary>Added to what is behind (flashes, sparks, glows); unlit.</summary>
    Additive,

    /// <summary>A sky gradient: "_TopColor", "_HorizonColor", "_BottomColor" and "_Exponent".</summary>
    Skybox,
}

/// <summary>A shader by name, as scene data and game code name them; only its kind matters to drawing.</summary>
public sealed record Shader(string Name, ShaderKind Kind)
{
    /// <summary>Maps the usual names on the kinds: particle "Additive" shaders, "Transparent"/"Alpha Blended", "Unlit", "Skybox"; anything else is lit.</summary>
    public static Shader Find(string name)
    {
        var kind = name switch
        {
            _ when name.Contains("Skybox", StringComparison.OrdinalIgnoreCase) => ShaderKind.Skybox,
            _ when name.Contains("Additive", StringComparison.OrdinalIgnoreCase) => ShaderKind.Additive,
            _ when name.Contains("Transparent", StringComparison.OrdinalIgnoreCase)
                || name.Contains("Alpha Blended", StringComparison.OrdinalIgnoreCase)
                || name.Contains("Fade", StringComparison.OrdinalIgnoreCase) => ShaderKind.Transparent,
            _ when name.Contains("Unlit", StringComparison.OrdinalIgnoreCase) => ShaderKind.Unlit,
            _ => ShaderKind.Lit,
        };
        return new Shader(name, kind);
    }
}

/// <summary>
/// How a surface looks: a shader kind and named properties. Colour names in use: "_Color" (base),
/// "_TintColor" (particle and flash shaders; drawn doubled, so the default grey 0.5 shows the base as is),
/// "_EmissionColor" (added light). The main texture is "_MainTex".
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";

    private static readonly string[] LitProperties = [ColorProperty, MainTextureProperty, EmissionColorProperty, "_Glossiness", "_Metallic", "_Cutoff"];
    private static readonly string[] UnlitProperties = [ColorProperty, MainTextureProperty];
    private static readonly string[] ParticleProperties = [ColorProperty, TintColorProperty, MainTextureProperty, "_InvFade"];
    private static readonly string[] SkyProperties = ["_TopColor", "_HorizonColor", "_BottomColor", "_Exponent", "_Tint"];

    private static Material? defaultMaterial;

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> textureTransforms = new(StringComparer.Ordinal);
    private int? renderQueue;

    public Material(ShaderKind kind = ShaderKind.Lit)
    {
        Shader = new Shader(kind.ToString(), kind);
        Name = kind.ToString();
    }

    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy of another material: same shader and every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>The shared white lit material of primitives and renderers without one.</summary>
    public static Material Default => defaultMaterial ??= new Material(ShaderKind.Lit) { Name = "Default-Material" };

    public Shader Shader { get; set; }

    public ShaderKind Kind => Shader.Kind;

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>Draw order: below 2500 opaque (1000 sky, 2000 geometry), from 2500 transparent (3000).</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (Kind switch
        {
            ShaderKind.Skybox => 1000,
            ShaderKind.Transparent or ShaderKind.Additive => 3000,
            _ => 2000,
        });
        set => renderQueue = value < 0 ? null : value;
    }

    public bool IsTransparentQueue => RenderQueue >= 2500;

    /// <summary>The colour the backend draws with: "_Color", times twice "_TintColor" for particle and flash shaders.</summary>
    public Color DrawColor
    {
        get
        {
            var c = GetColor(ColorProperty);
            if (Kind is ShaderKind.Transparent or ShaderKind.Additive && colors.TryGetValue(TintColorProperty, out var tint))
            {
                c *= tint * 2f;
            }
            return c;
        }
    }

    /// <summary>True when the shader declares the property or it was set on this material.</summary>
    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name) || Array.IndexOf(Declared, name) >= 0;

    public Color GetColor(string name)
    {
        if (colors.TryGetValue(name, out var c))
        {
            return c;
        }
        return name switch
        {
            TintColorProperty => new Color(0.5f, 0.5f, 0.5f, 0.5f),
            EmissionColorProperty => Color.Black,
            "_TopColor" => new Color(0.32f, 0.52f, 0.82f),
            "_HorizonColor" => new Color(0.78f, 0.84f, 0.9f),
            "_BottomColor" => new Color(0.35f, 0.35f, 0.33f),
            _ => Color.White,
        };
    }

    public void SetColor(string name, Color value) => colors[name] = value;

    public float GetFloat(string name) =>
        floats.TryGetValue(name, out var f) ? f : name switch
        {
            "_Glossiness" => 0.5f,
            "_Cutoff" => 0.5f,
            "_Exponent" or "_InvFade" => 1f,
            _ => 0f,
        };

    public void SetFloat(string name, float value) => floats[name] = value;

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture2D? texture) => textures[name] = texture;

    public Vector2 GetTextureOffset(string name) => textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;

    public Vector2 GetTextureScale(string name) => textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    public void SetTextureOffset(string name, Vector2 offset) => textureTransforms[name] = (offset, GetTextureScale(name));

    public void SetTextureScale(string name, Vector2 scale) => textureTransforms[name] = (GetTextureOffset(name), scale);

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        colors.Clear();
        floats.Clear();
        textures.Clear();
        textureTransforms.Clear();
        foreach (var (k, v) in source.colors)
        {
            colors[k] = v;
        }
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }
        foreach (var (k, v) in source.textures)
        {
            textures[k] = v;
        }
        foreach (var (k, v) in source.textureTransforms)
        {
            textureTransforms[k] = v;
        }
        renderQueue = source.renderQueue;
    }

    /// <summary>A gradient sky from top to horizon to bottom.</summary>
    public static Material Skybox(Color top, Color horizon, Color bottom, float exponent = 1f)
    {
        var m = new Material(ShaderKind.Skybox) { Name = "Sky" };
        m.SetColor("_TopColor", top);
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_BottomColor", bottom);
        m.SetFloat("_Exponent", exponent);
        return m;
    }

    private string[] Declared => Kind switch
    {
        ShaderKind.Lit => LitProperties,
        ShaderKind.Unlit => UnlitProperties,
        ShaderKind.Skybox => SkyProperties,
        _ => ParticleProperties,
    };
}
