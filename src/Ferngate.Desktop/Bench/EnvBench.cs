/*
 * Shows environment prefabs from set viewpoints and puts a physics load on one of them.
 * EnvPreview.Build sets the sky, fog and sun, instantiates the prefab, adds a turning camera and
 * leaves a handler on the scene-loaded event to print counts and timings. The derived previews
 * supply only a name, prefab path, eye, yaw and fog colour. JungleCrowdBench calls JunglePreview's
 * Build for its world and then adds bodies that Wander pushes about in FixedUpdate.
 */
using System.Diagnostics;
using System.Numerics;
using Ferngate.Engine;
using EColor = Ferngate.Engine.Color;

namespace Ferngate.Desktop;

/// <summary>
/// An environment prefab as a level shows it: the sun, the level's fog, and a camera above a start point that
/// turns slowly to look all round. Prints how long the prefab took to grow and the navigation mesh to bake.
/// </summary>
public abstract class EnvPreview : IBenchScene
{
    private readonly string prefab;
    private readonly Vector3 eye;
    private readonly float yaw;
    private readonly EColor fog;

    protected EnvPreview(string name, string prefab, Vector3 eye, float yaw, EColor fog)
    {
        Name = name;
        this.prefab = prefab;
        this.eye = eye;
        this.yaw = yaw;
        this.fog = fog;
    }

    public string Name { get; }

    public void Build()
    {
        // Started before everything else, so both printed times count from here; the second
        // includes the first.
        var clock = Stopwatch.StartNew();
        RenderSettings.Skybox = Engine.Material.Skybox(new EColor(0.3f, 0.5f, 0.78f), new EColor(0.7f, 0.78f, 0.84f), new EColor(0.36f, 0.36f, 0.3f), 0.6f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = fog;
        RenderSettings.FogDensity = 0.006f;
        RenderSettings.AmbientLight = new EColor(0.42f, 0.44f, 0.46f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(new Vector3(48f, -35f, 0f));
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new EColor(1f, 0.95f, 0.86f);
        light.Intensity = 1.1f;

        var template = Resources.Load<GameObject>(prefab);
        // Leaves before the camera and the load handler are set up, so a missing prefab gives the
        // error and no report line.
        if (template is null)
        {
            Debug.LogError($"{Name}: the prefab '{prefab}' is missing.");
            return;
        }
        var env = Engine.EngineObject.Instantiate(template);
        env.Name = template.Name;
        var grown = clock.Elapsed.TotalMilliseconds;

        var camera = RenderScenes.MainCamera(eye, Quat.Euler(new Vector3(12f, yaw, 0f)));
        camera.FarClipPlane = 500f;
        camera.GameObject.AddComponent<Turn>();

        // Runs at the load event, when it counts what the instance holds and checks for a mesh. It
        // unsubscribes first, so later loads print nothing and the static event does not keep the
        // instance alive.
        void Loaded(Scene scene)
        {
            SceneManager.SceneLoaded -= Loaded;
            var renderers = env.GetComponentsInChildren<MeshRenderer>().Length;
            var colliders = env.GetComponentsInChildren<Collider>().Length;
            var baked = NavMesh.Data is null ? "no navigation mesh" : "loaded with the navigation mesh";
            Console.WriteLine($"{Name}: {renderers} renderers, {colliders} colliders; grown in {grown:F0} ms, {baked} in {clock.Elapsed.TotalMilliseconds:F0} ms");
        }
        SceneManager.SceneLoaded += Loaded;
    }

    /// <summary>
    /// Static because the derived classes call it in their base constructor arguments, where no
    /// instance exists yet. Text that does not parse gives white instead of an exception.
    /// </summary>
    protected static EColor Hex(string text) => EColor.TryParseHex(text, out var c) ? c : EColor.White;

    private sealed class Turn : Behaviour
    {
        /// <summary>
        /// Turns about the world's vertical axis, because the camera is pitched by 12 degrees and
        /// turning about its own axis would tilt the horizon. At 4 degrees a second a full circle
        /// takes 90 s.
        /// </summary>
        protected override void Update() => Transform.Rotate(0f, 4f * Engine.Time.DeltaTime, 0f, Space.World);
    }
}

/// <summary>
/// Also serves as the world of JungleCrowdBench, so a change of prefab here changes that bench as
/// well.
/// </summary>
public sealed class JunglePreview() : EnvPreview("JunglePreview", "prefabs/env/Jungle", new Vector3(0f, 14f, -22f), 0f, Hex("#6184A6"));

public sealed class ZooPreview() : EnvPreview("ZooPreview", "prefabs/env/Zoo", new Vector3(0f, 12f, -92f), 0f, Hex("#6E7A86"));

public sealed class JeepRoadPreview() : EnvPreview("JeepRoadPreview", "prefabs/env/JeepRoad", new Vector3(0f, 10f, -165f), 0f, Hex("#8E8888"));

/// <summary>The fuel depot and the lab approach seen from above, for looking at the structures by eye.</summary>
public sealed class JungleDepotPreview() : EnvPreview("JungleDepotPreview", "prefabs/env/Jungle", new Vector3(60f, 22f, 40f), 45f, Hex("#6184A6"));

public sealed class JungleLabPreview() : EnvPreview("JungleLabPreview", "prefabs/env/Jungle", new Vector3(-100f, 14f, -30f), -30f, Hex("#6184A6"));

/// <summary>
/// The eye lies below height zero here, unlike in the other previews.
/// </summary>
public sealed class JungleQuarryPreview() : EnvPreview("JungleQuarryPreview", "prefabs/env/Jungle", new Vector3(100f, -14f, -90f), 135f, Hex("#6184A6"));

public sealed class ZooPaddockPreview() : EnvPreview("ZooPaddockPreview", "prefabs/env/Zoo", new Vector3(20f, 25f, 0f), 50f, Hex("#6E7A86"));

public sealed class JungleCampPreview() : EnvPreview("JungleCampPreview", "prefabs/env/Jungle", new Vector3(-45f, 8f, 60f), 0f, Hex("#6184A6"));

/// <summary>
/// The physics cost of the jungle: 60 capsule bodies (player-sized) pushed about over the terrain, through the
/// trees and against the camp and depot structures around four start points.
/// </summary>
public sealed class JungleCrowdBench : IBenchScene
{
    public string Name => "JungleCrowdBench";

    public void Build()
    {
        // Brings the preview's sky, camera and report along; that report is printed under the name
        // JunglePreview.
        new JunglePreview().Build();
        var spots = new[] { new Vector3(0f, 0f, 0f), new Vector3(90f, 0f, 70f), new Vector3(-80f, 0f, 60f), new Vector3(40f, 0f, -120f) };
        for (var i = 0; i < 60; i++)
        {
            var spot = spots[i % spots.Length];
            var go = new GameObject($"Walker {i}");
            // Spreads each group over offsets from -15 to 14 without random numbers: walker 1 gets
            // x -8, z 8. Numbers 30 apart share an offset but belong to different spots, so no two
            // bodies start in the same place.
            go.Transform.Position = spot + new Vector3(((i * 37) % 30) - 15f, 1.2f, ((i * 53) % 30) - 15f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 70f;
            // Keeps the capsules upright while they are pushed and bump into things.
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            go.AddComponent<Wander>().Seed = i;
        }
    }

    private sealed class Wander : Behaviour
    {
        /// <summary>
        /// Shifts this walker's path in time; the walker with 0 also prints the report for all of
        /// them.
        /// </summary>
        public int Seed;
        private Rigidbody? body;

        protected override void Start() => body = GetComponent<Rigidbody>();

        protected override void OnApplicationQuit()
        {
            // One walker speaks for the crowd, so the line appears once instead of 60 times.
            if (Seed == 0)
            {
                var terrain = FindObjectOfType<Game.TerrainGround>();
                if (terrain is null)
                {
                    return;
                }
                var lowest = float.MaxValue;
                foreach (var w in FindObjectsOfType<Wander>())
                {
                    // Measured from the object's position, so a negative result means that this
                    // point has sunk below the terrain.
                    lowest = Math.Min(lowest, w.Transform.Position.Y - terrain.WorldHeight(w.Transform.Position));
                }
                Console.WriteLine($"JungleCrowdBench: lowest walker stands {lowest:F2} m above the ground");
            }
        }

        protected override void FixedUpdate()
        {
            if (body is null)
            {
                return;
            }
            // The seed offsets the phase, so the walkers do not all move in step.
            var t = (Engine.Time.FixedTime * 0.3f) + Seed;
            var want = new Vector3(MathF.Sin(t * 1.3f), 0f, MathF.Cos(t * 0.7f)) * 3f;
            var v = body.Velocity;
            // Pushes in proportion to the missing speed: wanting 3 while moving at 1 gives an
            // acceleration of 12. The vertical part stays zero to leave falling to gravity, and
            // acceleration mode makes the push independent of the 70 kg mass.
            body.AddForce(new Vector3(want.X - v.X, 0f, want.Z - v.Z) * 6f, ForceMode.Acceleration);
        }
    }
}

/// <summary>
/// Starts at x -90 with a yaw of 90 degrees, which looks along +x, back across the prefab.
/// </summary>
public sealed class JungleArenaPreview() : EnvPreview("JungleArenaPreview", "prefabs/env/Jungle", new Vector3(-90f, 16f, 25f), 90f, Hex("#6184A6"));

public sealed class JungleOutpostPreview() : EnvPreview("JungleOutpostPreview", "prefabs/env/Jungle", new Vector3(0f, 14f, 80f), 0f, Hex("#6184A6"));

public sealed class ZooPlazaPreview() : EnvPreview("ZooPlazaPreview", "prefabs/env/Zoo", new Vector3(-30f, 18f, 50f), 60f, Hex("#6E7A86"));
