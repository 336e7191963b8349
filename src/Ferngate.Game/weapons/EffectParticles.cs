/*
 * Builds objects in code for bullet impacts, an explosion, tracers and bullet marks. Each impact
 * method hands Group a list of layers, and Group turns each layer into a child with its own
 * particle system and renderer under one parent. Explosion adds a light as a further child, Tracer
 * returns the system of its single child instead of the parent, and Mark builds a mesh disc
 * without particles. Nothing is cached here: each call creates new objects for the caller to keep
 * and reuse.
 */
namespace Ferngate.Game;

/// <summary>
/// The particle groups of the impacts and the blast, built from particle systems when the scene gives none:
/// each group is one object whose children are the systems (dust, sparks, splinters, blood, splash, fire,
/// smoke, debris). They simulate in world space and only ever emit, so one group serves every impact.
/// </summary>
public static class EffectParticles
{
    /// <summary>One system of a group: colours, size, speed, life, count per emission, gravity and spread.</summary>
    public readonly record struct Layer(string Name, Color From, Color To, float Size, float Speed, float Life, int Count,
        float Gravity = 0f, float Spread = 35f, bool Glow = false, float Grow = 1f);

    /// <summary>
    /// Children are created in the order of the layers, so a layer's position in the list is its
    /// child index, which Tracer relies on when it takes child 0.
    /// </summary>
    public static GameObject Group(string name, params Layer[] layers)
    {
        var group = new GameObject(name);
        foreach (var layer in layers)
        {
            var go = new GameObject(layer.Name);
            go.Transform.SetParent(group.Transform, false);
            // The cone opens upwards (local +Z turned to +Y).
            go.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            var main = ps.Main;
            main.Loop = false;
            main.PlayOnAwake = false;
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            // Lifetime, speed and size are drawn between a fraction of the layer's value and the
            // value itself: a Life of 1 gives 0.6 to 1 s, a Speed of 5 gives 2 to 5.
            main.StartLifetime = new MinMaxCurve(layer.Life * 0.6f, layer.Life);
            main.StartSpeed = new MinMaxCurve(layer.Speed * 0.4f, layer.Speed);
            main.StartSize = new MinMaxCurve(layer.Size * 0.6f, layer.Size);
            main.StartColor = new MinMaxGradient(layer.From, layer.To);
            main.GravityModifier = layer.Gravity;
            // The cap is per system and covers overlapping impacts: 14 emissions of 18 sparks make
            // 252 particles and still fit.
            main.MaxParticles = 256;
            // With emission off the system spawns nothing by itself; the rate then only carries
            // the layer's count, and particles come from explicit emission.
            ps.Emission.Enabled = false;
            ps.Emission.RateOverTime = layer.Count;
            ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
            ps.Shape.Angle = layer.Spread;
            ps.Shape.Radius = 0.05f;
            ps.OverLifetime.Enabled = true;
            // These values scale the start colour and size over a particle's life: alpha fades to
            // nothing, while dust of size 0.6 with Grow 3 ends at 1.8.
            ps.OverLifetime.StartColor = Color.White;
            ps.OverLifetime.EndColor = new Color(1f, 1f, 1f, 0f);
            ps.OverLifetime.StartSize = 1f;
            ps.OverLifetime.EndSize = layer.Grow;
            var renderer = go.AddComponent<ParticleSystemRenderer>();
            renderer.Material = new Material(layer.Glow ? ShaderKind.Additive : ShaderKind.Transparent) { Color = Color.White };
        }
        return group;
    }

    private static Color C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>
    /// Slightly negative gravity makes the dust drift upwards, while the clods, at gravity 1, fall
    /// back.
    /// </summary>
    public static GameObject Dirt() => Group("Dirt Impact",
        new Layer("Dust", C(0.45f, 0.36f, 0.25f, 0.9f), C(0.6f, 0.5f, 0.36f, 0.75f), 0.6f, 1.4f, 1.3f, 7, -0.05f, 30f, Grow: 3f),
        new Layer("Clods", C(0.3f, 0.22f, 0.14f), C(0.42f, 0.32f, 0.2f), 0.12f, 4.5f, 1f, 10, 1f, 25f));

    public static GameObject Metal() => Group("Metal Impact",
        new Layer("Sparks", C(1f, 0.9f, 0.5f), C(1f, 0.6f, 0.15f), 0.12f, 8f, 0.4f, 18, 1f, 40f, Glow: true, Grow: 0.4f),
        new Layer("Flash", C(1f, 0.95f, 0.7f), C(1f, 0.8f, 0.4f), 0.5f, 0.2f, 0.08f, 2, 0f, 10f, Glow: true, Grow: 1.5f),
        new Layer("Smoke", C(0.45f, 0.45f, 0.45f, 0.7f), C(0.6f, 0.6f, 0.6f, 0.5f), 0.35f, 0.7f, 0.9f, 3, -0.05f, 20f, Grow: 2.5f));

    public static GameObject Wood() => Group("Wood Impact",
        new Layer("Splinters", C(0.5f, 0.33f, 0.16f), C(0.78f, 0.6f, 0.36f), 0.12f, 5f, 0.9f, 12, 1f, 30f),
        new Layer("Dust", C(0.72f, 0.6f, 0.42f, 0.8f), C(0.82f, 0.72f, 0.55f, 0.6f), 0.45f, 0.9f, 1f, 4, 0f, 25f, Grow: 2.5f));

    public static GameObject Glass() => Group("Glass Impact",
        new Layer("Shards", C(0.8f, 0.95f, 1f, 0.95f), C(0.95f, 1f, 1f, 0.8f), 0.1f, 4.5f, 1f, 16, 1f, 50f),
        new Layer("Glint", C(1f, 1f, 1f), C(0.75f, 0.9f, 1f), 0.25f, 1.5f, 0.25f, 5, 0f, 60f, Glow: true, Grow: 0.3f));

    public static GameObject Water() => Group("Water Impact",
        new Layer("Splash", C(0.75f, 0.88f, 1f, 0.9f), C(0.9f, 0.97f, 1f, 0.75f), 0.2f, 5f, 0.9f, 18, 1f, 15f),
        new Layer("Mist", C(0.88f, 0.94f, 1f, 0.6f), C(1f, 1f, 1f, 0.45f), 0.5f, 0.9f, 0.9f, 4, 0f, 30f, Grow: 2.5f));

    public static GameObject Flesh() => Group("Flesh Impact",
        new Layer("Blood", C(0.45f, 0f, 0f), C(0.75f, 0.03f, 0.03f), 0.2f, 3.5f, 0.8f, 16, 1f, 35f),
        new Layer("Mist", C(0.55f, 0.02f, 0.02f, 0.95f), C(0.7f, 0.06f, 0.06f, 0.8f), 0.5f, 0.8f, 0.6f, 5, 0f, 40f, Grow: 2.5f));

    public static GameObject Stone() => Group("Stone Impact",
        new Layer("Chips", C(0.42f, 0.42f, 0.4f), C(0.65f, 0.64f, 0.6f), 0.11f, 5.5f, 0.9f, 12, 1f, 30f),
        new Layer("Dust", C(0.68f, 0.67f, 0.62f, 0.85f), C(0.78f, 0.77f, 0.72f, 0.65f), 0.55f, 1.1f, 1.2f, 5, -0.03f, 30f, Grow: 3f),
        new Layer("Sparks", C(1f, 0.92f, 0.65f), C(1f, 0.72f, 0.3f), 0.08f, 6f, 0.2f, 5, 1f, 40f, Glow: true, Grow: 0.3f));

    public static GameObject Explosion()
    {
        var group = Group("Explosion",
            new Layer("Fireball", C(1f, 0.55f, 0.1f, 1f), C(0.95f, 0.3f, 0.02f, 0.95f), 2.4f, 4f, 1f, 30, -0.15f, 80f, Grow: 2f),
            new Layer("Core", C(1f, 0.85f, 0.4f), C(1f, 0.6f, 0.15f), 1.6f, 0.5f, 0.25f, 4, 0f, 60f, Glow: true, Grow: 1.5f),
            new Layer("Smoke", C(0.16f, 0.15f, 0.14f, 0.9f), C(0.34f, 0.32f, 0.3f, 0.8f), 2.8f, 2.5f, 4f, 20, -0.08f, 50f, Grow: 3f),
            new Layer("Debris", C(0.12f, 0.1f, 0.08f), C(0.35f, 0.28f, 0.2f), 0.22f, 14f, 1.8f, 26, 1.5f, 70f),
            new Layer("Embers", C(1f, 0.72f, 0.2f), C(1f, 0.48f, 0.1f), 0.14f, 10f, 1.3f, 22, 0.8f, 75f, Glow: true, Grow: 0.4f));
        var flash = new GameObject("Flash");
        flash.Transform.SetParent(group.Transform, false);
        flash.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.7f, 0.35f);
        light.Range = 30f;
        // Zero intensity keeps the light dark until other code raises it. This child has no
        // particle system, so code that walks the group's children must allow for that.
        light.Intensity = 0f;
        return group;
    }

    /// <summary>A tracer: one bright streak particle at a time.</summary>
    public static ParticleSystem Tracer(string name)
    {
        // At 120 units a second for 0.072 to 0.12 s, the streak flies about 8.6 to 14.4 units, and
        // zero spread keeps it on the axis.
        var group = Group(name, new Layer("Tracer", C(1f, 0.9f, 0.55f), C(1f, 0.8f, 0.4f), 0.07f, 120f, 0.12f, 1, 0f, 0f, Glow: true));
        var ps = group.Transform.GetChild(0).GetComponent<ParticleSystem>()!;
        // Replaces the 48 to 120 range that Group set, so each tracer has the same speed.
        ps.Main.StartSpeed = 120f;
        return ps;
    }

    /// <summary>A bullet mark: a dark flat disc lying on the surface.</summary>
    public static GameObject Mark(string name, Material material)
    {
        // Without a collider, marks do not stop later shots or turn up in overlap queries.
        var mark = Primitives.Create(PrimitiveType.Cylinder, name, withCollider: false);
        mark.Transform.LocalScale = new Vector3(0.09f, 0.002f, 0.09f);
        mark.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        // Left inactive, so a new mark stays unseen until it is placed and activated.
        mark.SetActive(false);
        return mark;
    }
}
