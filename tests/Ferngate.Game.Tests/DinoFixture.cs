/*
 * Builds small dinosaur scenes from code and advances them frame by frame. Yard lays the ground,
 * bakes the navigation mesh and adds the manager, so it comes before the characters that walk on
 * that mesh. Player and Dino then assemble objects component by component and return the one a
 * test works with. Step and StepUntil move the shared engine clock on. Yard also writes static
 * fields, which belong to the whole process and not to one scene.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Small headless dinosaur scenes built in code: flat ground with a baked mesh, a player, dinosaurs.</summary>
internal static class DinoFixture
{
    /// <summary>
    /// Dino puts each root object on this layer and leaves the same bit out of the mask it gives
    /// the AI, so both follow if the number changes.
    /// </summary>
    public const int DinoLayer = 9;

    /// <summary>Clip lengths of a fixture dinosaur unless a test gives its own.</summary>
    public static readonly (string Name, float Length)[] DefaultClips =
    [
        ("Idle", 2f), ("Walk", 1f), ("Run", 0.7f), ("Look Round", 2f), ("Eating", 2f), ("Sleeping", 3f), ("GetUp", 2f),
        ("Roar", 2.6f), ("Attack", 1.2f), ("JumpAtack", 1.4f), ("Death", 1.6f), ("Death1", 2f), ("Death2", 2.2f),
        ("Jump Death", 1.8f), ("Die", 1.8f),
    ];

    public static void UseRepositoryData()
    {
        GameTest.UseRepositoryData();
    }

    /// <summary>Flat ground, its navigation mesh, the scheduler, and the intro treated as over unless asked.</summary>
    public static DinoManager Yard(float half = 40f, bool cutsceneOver = false)
    {
        // These two statics outlive the scene, so they are set on each call instead of relying on
        // what an earlier test left.
        TempGameManager.CutsceneOver = cutsceneOver;
        EnemyAI.ActiveRange = 60f;
        var ground = Primitives.Create(PrimitiveType.Cube, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The cube is one unit high and centred at -0.5, so its top lies at y = 0. With half = 40
        // it is 80 wide and spans -40 to 40 on x and z.
        ground.Transform.LocalScale = new Vector3(2f * half, 1f, 2f * half);
        // The bake reads the scene as it stands, so the ground has to be in place first.
        NavMesh.BakeFromScene();
        return new GameObject("Dino Manager").AddComponent<DinoManager>();
    }

    public static PlayerHealth Player(Vector3 at, float fill = 1f)
    {
        var go = new GameObject("Player") { Layer = 11, Tag = "Player" };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the player stays where a test puts it, and tests move it
        // by writing its position.
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        go.AddComponent<CharacterStats>();
        var control = go.AddComponent<PlayerControl>();
        var blood = new GameObject("BloodEffect");
        blood.Transform.SetParent(go.Transform, false);
        for (var i = 0; i < 3; i++)
        {
            new GameObject("Splash " + i).Transform.SetParent(blood.Transform, false);
        }
        blood.SetActive(false);
        control.BloodEffect = blood;
        var health = go.AddComponent<PlayerHealth>();
        var bar = new GameObject("HealthBar");
        bar.Transform.SetParent(go.Transform, false);
        health.HealthBar = bar.AddComponent<Ferngate.Engine.UI.Image>();
        health.HealthBar.FillAmount = fill;
        return health;
    }

    public static CharacterStats Stats(this PlayerHealth player) => player.GetComponent<CharacterStats>()!;

    /// <summary>
    /// A dinosaur as the prefabs build it, minus the rig: brain, stats, patrol, sounds, agent, clip player (on a
    /// child named <paramref name="model"/> for plant-eaters) and a sight trigger.
    /// </summary>
    public static Dino_AI Dino(string name, Vector3 at, Action<Dino_AI> species, float yaw = 0f, float sight = 25f,
        string model = "Model", params (string Name, float Length)[] clips)
    {
        var go = new GameObject(name) { Layer = DinoLayer };
        go.Transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        var body = go.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Center = new Vector3(0f, 1f, 0f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        go.AddComponent<AudioSource>();
        var stats = go.AddComponent<Dino_Stats>();
        go.AddComponent<Dino_CommonBehaviour>();
        go.AddComponent<Dino_AudioHandling>();
        var ai = go.AddComponent<Dino_AI>();
        // Bits 2, 8 and 9 are the only ones clear: 4 + 256 + 512 is 772, and its complement is
        // -773. Layer 2 holds the sight trigger made below and layer 9 the dinosaurs.
        ai.excludeLayers = ~((1 << 2) | (1 << 8) | (1 << DinoLayer));
        // Runs before the clip player is added, because the choice of its object below reads
        // Herbivoures, which this callback may set.
        species(ai);

        var modelObject = new GameObject(model);
        modelObject.Transform.SetParent(go.Transform, false);
        // Keeps the model as the first child, ahead of the sight and HUD objects added later.
        modelObject.Transform.SetSiblingIndex(0);
        var player = (ai.Herbivoures ? modelObject : go).AddComponent<Animation>();
        foreach (var (clipName, length) in DefaultClips)
        {
            // A caller's length wins over the default: passing ("Roar", 1f) gives a one-second
            // Roar in place of 2.6. FindIndex gives -1 when there is no match, the first of two
            // duplicates counts, and a name missing from DefaultClips is ignored.
            var own = Array.FindIndex(clips, c => c.Name == clipName);
            player.AddClip(new AnimationClip(clipName) { Length = own >= 0 ? clips[own].Length : length }, clipName);
        }

        var eye = new GameObject("Sight") { Layer = 2 };
        eye.Transform.SetParent(go.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var sphere = eye.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = sight;
        eye.AddComponent<Dino_Sight>();

        var hud = new GameObject("HUD");
        hud.Transform.SetParent(go.Transform, false);
        stats.HUD = hud;
        return ai;
    }

    public static void Step(float seconds) => Runtime.StepSeconds(seconds, 1f / 60f);

    /// <summary>Steps frame by frame until <paramref name="done"/> holds; the seconds it took, or -1.</summary>
    public static float StepUntil(Func<bool> done, float limit)
    {
        // The condition is tested only after a step, so one that already holds still costs a
        // frame. A limit of zero or less returns -1 without stepping.
        var start = Time.GameTime;
        while (Time.GameTime - start < limit)
        {
            Runtime.Step(1);
            if (done())
            {
                return Time.GameTime - start;
            }
        }
        return -1f;
    }

    public static Transform Point(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }
}
