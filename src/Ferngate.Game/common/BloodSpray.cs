/*
 * Builds the particle object in code and returns it with looping and play-on-awake off, so the
 * caller must play it for each wound.
 */
namespace Ferngate.Game;

/// <summary>A short burst of dark red drops under a parent, played by whoever wounds (a bite, a knife).</summary>
public static class BloodSpray
{
    private static Material? material;

    public static ParticleSystem Create(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        // One material serves all sprays, so changing it recolours them together; it is made on
        // first use and again if the cached one is no longer alive.
        go.AddComponent<ParticleSystemRenderer>().SharedMaterial = material.IsAlive()
            ? material
            : material = new Material(ShaderKind.Unlit) { Color = new Color(0.55f, 0.02f, 0.02f) };
        var blood = go.AddComponent<ParticleSystem>();
        blood.Main.Loop = false;
        blood.Main.PlayOnAwake = false;
        blood.Main.Duration = 0.3f;
        blood.Main.StartLifetime = new MinMaxCurve(0.4f, 0.8f);
        blood.Main.StartSpeed = new MinMaxCurve(1f, 2.5f);
        blood.Main.StartSize = new MinMaxCurve(0.04f, 0.1f);
        blood.Main.StartColor = new Color(0.6f, 0.03f, 0.03f);
        blood.Main.GravityModifier = 1f;
        // With no steady rate, the 24 drops of the burst at time zero are the whole spray.
        blood.Emission.RateOverTime = 0f;
        blood.Emission.SetBursts([new Burst(0f, 24)]);
        return blood;
    }
}
