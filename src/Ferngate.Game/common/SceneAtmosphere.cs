/*
 * Copies its fields into the shared RenderSettings once, in Awake, so a field changed after that
 * does not reach the scene through this component.
 */
namespace Ferngate.Game;

/// <summary>A scene's fog, sky and ambient light, set from scene data when the scene wakes.</summary>
public sealed class SceneAtmosphere : Behaviour
{
    public bool fog = true;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public Color fogColor = new(0.66f, 0.74f, 0.72f);
    public float fogDensity = 0.015f;
    public Color ambientLight = new(0.38f, 0.4f, 0.42f);
    public bool sky = true;
    public Color skyTop = new(0.24f, 0.45f, 0.72f);
    public Color skyHorizon = new(0.74f, 0.8f, 0.8f);
    public Color skyBottom = new(0.36f, 0.36f, 0.3f);

    protected override void Awake()
    {
        RenderSettings.Fog = fog;
        RenderSettings.FogMode = fogMode;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
        // SkyLighting.Apply writes this same setting, so whichever runs last decides the ambient
        // light.
        RenderSettings.AmbientLight = ambientLight;
        // When false, the skybox already in RenderSettings stays; the three sky colours are then
        // unused here.
        if (sky)
        {
            RenderSettings.Skybox = Material.Skybox(skyTop, skyHorizon, skyBottom);
        }
    }
}
