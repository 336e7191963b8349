namespace Ferngate.Engine;

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>The scene's fog, sky and ambient light. Reset with the engine.</summary>
public static class RenderSettings
{
    // Joining the render module makes the engine reset these with everything else.
    static RenderSettings() => _ = RenderWorld.Current;

    public static bool Fog { get; set; }

    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public static float FogDensity { get; set; } = 0.01f;

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>The sky of cameras that clear to it; a <see cref="ShaderKind.Skybox"/> gradient, or null for the camera's background colour.</summary>
    public static Material? Skybox { get; set; }

    public static Color AmbientLight { get; set; } = new(0.32f, 0.34f, 0.38f);

    public static float AmbientIntensity { get; set; } = 1f;

    /// <summary>The directional light the sky and the lit shader take as the sun; the brightest directional light when null.</summary>
    public static Light? Sun { get; set; }

    /// <summary>
    /// How much of a surface at <paramref name="distance"/> shows through the fog: 1 clear, 0 all fog.
    /// Linear fades from the start to the end distance; the exponential modes follow the density.
    /// </summary>
    public static float FogVisibility(float distance)
    {
        if (!Fog)
        {
            return 1f;
        }
        distance = MathF.Max(0f, distance);
        return FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance
                ? (distance < FogStartDistance ? 1f : 0f)
                : Mathf.Clamp01((FogEndDistance - distance) / (FogEndDistance - FogStartDistance)),
            FogMode.Exponential => Mathf.Clamp01(MathF.Exp(-FogDensity * distance)),
            _ => Mathf.Clamp01(MathF.Exp(-(FogDensity * distance) * (FogDensity * distance))),
        };
    }

    /// <summary>A colour at that distance seen through the fog.</summary>
    public static Color ApplyFog(Color color, float distance)
    {
        var v = FogVisibility(distance);
        var c = Color.LerpUnclamped(FogColor, color, v);
        c.A = color.A;
        return c;
    }

    internal static void Reset()
    {
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        Skybox = null;
        AmbientLight = new Color(0.32f, 0.34f, 0.38f);
        AmbientIntensity = 1f;
        Sun = null;
    }
}
