namespace Ferngate.Game;

/// <summary>
/// The light that goes with a chapter's sky (0 clear day, 1 overcast, 2 dusk, 3 night or storm): the sun's
/// colour and strength and the ambient light, so a night chapter reads as night. The fog keeps the colour the
/// level's set-up gives it.
/// </summary>
public static class SkyLighting
{
    private readonly record struct Look(Color Sun, float Intensity, Color Ambient);

    private static readonly Look[] Looks =
    [
        new(new Color(1f, 0.96f, 0.88f), 1.1f, new Color(0.38f, 0.4f, 0.42f)),
        new(new Color(0.85f, 0.87f, 0.9f), 0.75f, new Color(0.42f, 0.43f, 0.45f)),
        new(new Color(1f, 0.68f, 0.44f), 0.8f, new Color(0.34f, 0.29f, 0.32f)),
        new(new Color(0.56f, 0.64f, 0.85f), 0.3f, new Color(0.1f, 0.12f, 0.18f)),
    ];

    /// <summary>Lights the scene for sky <paramref name="sky"/>; an unknown sky keeps what the scene has.</summary>
    public static void Apply(int sky)
    {
        if (sky < 0 || sky >= Looks.Length)
        {
            return;
        }
        var look = Looks[sky];
        if (Sun() is { } sun)
        {
            sun.Color = look.Sun;
            sun.Intensity = look.Intensity;
        }
        RenderSettings.AmbientLight = look.Ambient;
    }

    /// <summary>The scene's sun: the set one, else its strongest directional light.</summary>
    public static Light? Sun()
    {
        if (RenderSettings.Sun is { } set && set.IsAlive())
        {
            return set;
        }
        Light? best = null;
        foreach (var light in EngineObject.FindObjectsOfType<Light>())
        {
            if (light.Type == LightType.Directional && (best is null || light.Intensity > best.Intensity))
            {
                best = light;
            }
        }
        return best;
    }
}
