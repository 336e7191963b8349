/*
 * Builds two scenes for the renderer and holds the helpers they share. RenderDemo is a small fixed
 * view that mixes lit, textured, transparent and additive materials with a line and particles.
 * RenderBench is the load: a grid of primitives with lamps and fires, seen by a camera that Spin
 * keeps turning. Both builds start with RenderScenes.Environment, which writes the global
 * RenderSettings and adds the sun, then add a camera and fill the scene through Primitives and the
 * other helpers.
 */
using System.Numerics;
using Ferngate.Engine;
using EColor = Ferngate.Engine.Color;

namespace Ferngate.Desktop;

/// <summary>
/// A small lit, fogged scene with sky for looking at the drawing by eye and for the window test: a red
/// cube to the right (+X) and a blue cube to the left (−X) of a camera looking along +Z.
/// </summary>
public sealed class RenderDemo : IBenchScene
{
    /// <summary>Where the camera stands; the cubes stand at ±<see cref="CubeOffset"/> on X, <see cref="CubeDistance"/> ahead.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.5f, -6f);

    public const float CubeOffset = 2f;
    /// <summary>
    /// A world Z, not a distance measured from the camera: with the camera at Z −6 the cubes are 6
    /// units in front of it.
    /// </summary>
    public const float CubeDistance = 0f;

    public string Name => "RenderDemo";

    public void Build()
    {
        RenderScenes.Environment();
        var camera = RenderScenes.MainCamera(CameraPosition, Quaternion.Identity);
        camera.FarClipPlane = 300f;

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground");
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = RenderScenes.Lit(new EColor(0.36f, 0.5f, 0.25f), Texture2D.Checker(new EColor(1f, 1f, 1f), new EColor(0.82f, 0.86f, 0.8f), 64, 8), 20f);

        // The Y of 0.6 is half the size of 1.2, which stands both cubes on the ground at Y 0.
        RenderScenes.Box("Red", new Vector3(CubeOffset, 0.6f, CubeDistance), 1.2f, new EColor(0.9f, 0.08f, 0.06f));
        RenderScenes.Box("Blue", new Vector3(-CubeOffset, 0.6f, CubeDistance), 1.2f, new EColor(0.1f, 0.2f, 0.95f));

        var shapes = new[] { PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Sphere, PrimitiveType.Cube };
        for (var i = 0; i < 14; i++)
        {
            var go = Primitives.Create(shapes[i % shapes.Length], "Prop" + i);
            var side = i % 2 == 0 ? 1f : -1f;
            // Even props go right and odd ones left, each 4 units deeper than the last. Prop 5 is
            // a sphere at X −5.2 (3 + 1 × 2.2, left) and Z 26.
            go.Transform.Position = new Vector3(side * (3f + (i % 4 * 2.2f)), 1f, 6f + (i * 4f));
            // Each prop gets its own material. i / 14 ends at 13/14, just short of the second
            // colour.
            go.GetComponent<MeshRenderer>()!.SharedMaterial = RenderScenes.Lit(EColor.Lerp(new EColor(0.85f, 0.75f, 0.5f), new EColor(0.5f, 0.65f, 0.4f), i / 14f));
        }

        var glass = Primitives.Create(PrimitiveType.Sphere, "Glass");
        // On the centre line beyond the cubes, so it shows through the gap between them and has
        // scenery behind it to blend with.
        glass.Transform.Position = new Vector3(0f, 1.6f, 7f);
        glass.Transform.LocalScale = new Vector3(2f);
        glass.GetComponent<MeshRenderer>()!.SharedMaterial = new Engine.Material(ShaderKind.Transparent) { Color = new EColor(0.3f, 0.9f, 1f, 0.45f) };

        var glow = new GameObject("Lamp");
        glow.Transform.Position = new Vector3(0f, 1.2f, 3f);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new EColor(1f, 0.7f, 0.3f);
        light.Intensity = 2f;
        // Far enough to light the two cubes, whose centres are about 3.7 units from the lamp.
        light.Range = 6f;

        var fire = RenderScenes.Fire("Fire", new Vector3(0f, 0.1f, 3f));
        fire.Transform.LocalScale = Vector3.One;

        var tracer = new GameObject("Tracer").AddComponent<LineRenderer>();
        tracer.SetPositions([new Vector3(-1.5f, 2.5f, 1f), new Vector3(1.5f, 2.2f, 12f)]);
        tracer.StartWidth = 0.05f;
        tracer.EndWidth = 0.02f;
        tracer.SharedMaterial = new Engine.Material(ShaderKind.Additive) { Color = new EColor(1f, 0.85f, 0.4f) };
    }
}

/// <summary>The drawing benchmark: 2,000 lit primitives and 5 particle systems at the window's size.</summary>
public sealed class RenderBench : IBenchScene
{
    public string Name => "RenderBench";

    public void Build()
    {
        RenderScenes.Environment();
        var camera = RenderScenes.MainCamera(new Vector3(0f, 12f, -30f), Quat.Euler(new Vector3(18f, 0f, 0f)));
        camera.FarClipPlane = 400f;
        camera.GameObject.AddComponent<Spin>();

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground");
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = RenderScenes.Lit(new EColor(0.35f, 0.45f, 0.28f));

        var types = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder };
        var materials = new Engine.Material[8];
        for (var i = 0; i < materials.Length; i++)
        {
            // Dividing by 7, the last index, makes the first and last materials the two end
            // colours exactly.
            materials[i] = RenderScenes.Lit(EColor.Lerp(new EColor(0.9f, 0.3f, 0.2f), new EColor(0.2f, 0.5f, 0.9f), i / 7f));
        }
        for (var i = 0; i < 2000; i++)
        {
            // Shapes repeat every 4 items and materials every 8. As 8 is a multiple of 4, each
            // material stays with one shape, giving 8 pairings of 250 items; changing either
            // array's length changes that mix.
            var go = Primitives.Create(types[i % types.Length], "Item" + i);
            var x = (i % 50) - 24.5f;
            // Integer division gives the row: 50 columns by 40 rows, 2.2 units apart. Item 1234 is
            // column 34, row 24, so it lands at X 20.9, Z 30.8.
            var z = (i / 50) - 10f;
            go.Transform.Position = new Vector3(x * 2.2f, 0.6f + (MathF.Sin(i * 0.37f) * 0.4f), z * 2.2f);
            go.Transform.LocalScale = new Vector3(0.9f);
            go.GetComponent<MeshRenderer>()!.SharedMaterial = materials[i % materials.Length];
        }
        for (var i = 0; i < 5; i++)
        {
            // Centred on X 0: the five fires stand at −24, −12, 0, 12 and 24.
            RenderScenes.Fire("Fire" + i, new Vector3((i - 2) * 12f, 0.2f, 10f));
        }
        for (var i = 0; i < 4; i++)
        {
            var lamp = new GameObject("Lamp" + i);
            // Subtracting 1.5 centres the four lamps, at X −30, −10, 10 and 30.
            lamp.Transform.Position = new Vector3((i - 1.5f) * 20f, 3f, 5f);
            var l = lamp.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = new EColor(1f, 0.8f, 0.5f);
            l.Intensity = 1.5f;
            l.Range = 15f;
        }
    }

    /// <summary>Turns the camera slowly so the measured frames are not all the same view.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// 6 degrees a second, a full turn in a minute. World space keeps the turn about the
        /// vertical; about the camera's own Y axis, which is pitched by 18 degrees, the horizon
        /// would tilt.
        /// </summary>
        protected override void Update() => Transform.Rotate(0f, 6f * Engine.Time.DeltaTime, 0f, Space.World);
    }
}

/// <summary>Pieces the demo and bench scenes share.</summary>
internal static class RenderScenes
{
    /// <summary>
    /// Call it once per scene. The RenderSettings values are global and simply overwritten, but
    /// each call also adds another sun.
    /// </summary>
    public static void Environment()
    {
        RenderSettings.Skybox = Engine.Material.Skybox(new EColor(0.22f, 0.42f, 0.75f), new EColor(0.75f, 0.82f, 0.88f), new EColor(0.4f, 0.38f, 0.34f), 0.6f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = new EColor(0.72f, 0.78f, 0.84f);
        // With the usual exp(−(density × distance)²), about 37 % of a surface's colour is left at
        // 50 units and 2 % at 100, so the far planes of 300 and 400 cut off what the fog has
        // already hidden.
        RenderSettings.FogDensity = 0.02f;
        RenderSettings.AmbientLight = new EColor(0.38f, 0.4f, 0.45f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(new Vector3(50f, -30f, 0f));
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new EColor(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
    }

    public static Engine.Camera MainCamera(Vector3 position, Quaternion rotation)
    {
        // The tag marks this as the main camera for lookups by tag. The listener goes on the same
        // object, so a second call in one scene would double both.
        var go = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(position, rotation);
        var camera = go.AddComponent<Engine.Camera>();
        go.AddComponent<AudioListener>();
        return camera;
    }

    /// <summary>
    /// Makes a new material on each call. To share one between objects, keep the result and assign
    /// it repeatedly, as RenderBench does with its eight.
    /// </summary>
    public static Engine.Material Lit(EColor color, Engine.Texture2D? texture = null, float tiling = 1f)
    {
        var m = new Engine.Material(ShaderKind.Lit) { Color = color, MainTexture = texture };
        m.MainTextureScale = new Vector2(tiling, tiling);
        return m;
    }

    /// <summary>
    /// The position is the cube's centre, so a box that should stand on the ground needs half its
    /// size as Y.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, float size, EColor color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = Lit(color);
        return go;
    }

    public static GameObject Fire(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // Cones emit along local +Z; turn it to rise.
        go.Transform.Rotation = Quat.Euler(new Vector3(-90f, 0f, 0f));
        go.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Engine.Material(ShaderKind.Additive) { Color = new EColor(1f, 0.55f, 0.2f) };
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(0.6f, 1.2f);
        ps.Main.StartSpeed = new MinMaxCurve(0.8f, 1.8f);
        ps.Main.StartSize = new MinMaxCurve(0.3f, 0.6f);
        ps.Main.StartColor = new MinMaxGradient(new EColor(1f, 0.8f, 0.3f), new EColor(1f, 0.35f, 0.1f));
        // Headroom rather than a working limit: 80 particles a second living at most 1.2 s come to
        // about 96 at once.
        ps.Main.MaxParticles = 200;
        ps.Emission.RateOverTime = 80f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Radius = 0.25f;
        ps.Shape.Angle = 12f;
        ps.OverLifetime.Enabled = true;
        // Alpha ends at 0 so that particles fade out instead of vanishing at full strength.
        ps.OverLifetime.EndColor = new EColor(0.6f, 0.2f, 0.1f, 0f);
        ps.OverLifetime.EndSize = 0.3f;
        return go;
    }
}
