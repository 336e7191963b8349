/*
 * Builds a crowd on a generated landscape: bakes a navigation mesh from hills and boxes, loads the
 * animation data, then creates rigs and passes each to Place, which adds an agent and a
 * BenchWanderer. From then on the wanderer runs its rig frame by frame, choosing destinations and
 * turning the agent's speed into an animator parameter or a clip cross-fade. Ground is the one
 * height formula behind the baked field, the rocks and the random points, so the three agree. The
 * seed is set before the first random draw, and the mesh is baked before the first agent exists.
 */
using System.Diagnostics;
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game;

namespace Ferngate.Desktop;

/// <summary>
/// 60 humanoids on the locomotion animator and 40 dinosaurs on clip players, all walking, running and now and
/// then dying on navigation agents over 300 m of hilly height field with rocks. Measures animation and
/// navigation together; the bake time goes to the log.
/// </summary>
public sealed class AnimationBench : IBenchScene
{
    public const float Size = 300f;

    /// <summary>
    /// File names in lower case. Playback goes by clip.Name instead, which has to match the Idle,
    /// Walk, Run and Death that Play and Fade ask for.
    /// </summary>
    private static readonly string[] BaseClips = ["idle", "walk", "run", "death"];

    public string Name => "AnimationBench";

    public void Build()
    {
        // The fixed seed repeats rocks, scales and start points from run to run, as long as the
        // order of the random draws stays the same.
        Random.InitState(1234);
        // The bench bakes its own ground; the bake of the loaded scene (it has no colliders) would replace it.
        NavMesh.BakeOnSceneLoad = false;
        var sources = Terrain();
        var clock = Stopwatch.StartNew();
        NavMesh.Data = NavMeshBuilder.Bake(new NavMeshBuildSettings { AgentRadius = 0.5f, CellSize = 0.5f }, sources);
        Debug.Log($"AnimationBench: navigation mesh of {NavMesh.Data.SpanCount} cells baked in {clock.Elapsed.TotalMilliseconds:F0} ms.");

        var clips = Path.Combine(Application.DataPath, "clips");
        var controller = AnimatorControllerLoader.Load(Path.Combine(Application.DataPath, "animators", "humanoid_locomotion.json"), "humanoid_locomotion");
        var biped = LoadSet(clips, "dino_biped");
        var quadruped = LoadSet(clips, "quadruped");

        for (var i = 0; i < 60; i++)
        {
            var rig = HumanoidRig.Build($"Soldier {i}");
            rig.GetComponent<Animator>()!.RuntimeAnimatorController = controller;
            Place(rig, 2.5f, 5.5f, 0.4f);
        }
        for (var i = 0; i < 40; i++)
        {
            // Even numbers become bipeds and odd ones quadrupeds, 20 of each.
            var bipedal = i % 2 == 0;
            var scale = bipedal ? Random.Range(0.8f, 2.5f) : Random.Range(1f, 2f);
            var rig = bipedal ? DinoRig.BuildBiped($"Predator {i}", scale) : DinoRig.BuildQuadruped($"Grazer {i}", scale);
            var player = rig.GetComponent<Animation>()!;
            foreach (var clip in bipedal ? biped : quadruped)
            {
                player.AddClip(clip, clip.Name);
            }
            player.Play("Idle");
            // Speeds and radius grow with the body: a biped of scale 2 walks at 4, runs at 12 and
            // has a radius of 1.
            Place(rig, 2f * scale, 6f * scale, 0.5f * scale);
        }
    }

    private static AnimationClip[] LoadSet(string root, string set) =>
        [.. BaseClips.Select(n => AnimationClipLoader.Load(Path.Combine(root, set, n + ".clip"), $"{set}/{n}"))];

    private static void Place(GameObject rig, float walk, float run, float radius)
    {
        rig.Transform.Position = RandomPoint();
        var agent = rig.AddComponent<NavMeshAgent>();
        agent.Radius = radius;
        var wanderer = rig.AddComponent<BenchWanderer>();
        wanderer.WalkSpeed = walk;
        wanderer.RunSpeed = run;
    }

    /// <summary>
    /// Stays 10 m inside the edges of the field and takes its height from the formula, not from the
    /// baked mesh.
    /// </summary>
    internal static Vector3 RandomPoint()
    {
        var x = Random.Range(10f, Size - 10f);
        var z = Random.Range(10f, Size - 10f);
        return new Vector3(x, Ground(x, z), z);
    }

    /// <summary>
    /// The two waves together stay within 5.5 m above or below zero.
    /// </summary>
    internal static float Ground(float x, float z) =>
        (4f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f)) + (1.5f * MathF.Sin((x + z) * 0.11f));

    private static List<NavMeshSource> Terrain()
    {
        const int samples = 151;
        var heights = new float[samples * samples];
        for (var z = 0; z < samples; z++)
        {
            for (var x = 0; x < samples; x++)
            {
                // Stored row by row along z. Dividing by samples - 1 gives a 2 m spacing and puts
                // the last sample on the far edge: 150 * 300 / 150 = 300.
                heights[(z * samples) + x] = Ground(x * Size / (samples - 1), z * Size / (samples - 1));
            }
        }
        var sources = new List<NavMeshSource> { NavMeshSource.HeightField(new NavHeightField(Size, Size, samples, samples, heights), Vector3.Zero) };
        for (var i = 0; i < 120; i++)
        {
            var x = Random.Range(5f, Size - 5f);
            var z = Random.Range(5f, Size - 5f);
            var size = new Vector3(Random.Range(1f, 8f), Random.Range(1.5f, 5f), Random.Range(1f, 8f));
            sources.Add(NavMeshSource.Box(new Vector3(x, Ground(x, z) + (size.Y * 0.3f), z), size, Quat.Euler(0f, Random.Range(0f, 90f), 0f)));
        }
        return sources;
    }
}

/// <summary>Walks to random points, sometimes running, and dies now and then, coming back a few seconds later.</summary>
public sealed class BenchWanderer : Behaviour
{
    public float WalkSpeed = 2.5f;
    public float RunSpeed = 5.5f;

    /// <summary>Where to walk next; the bench's whole terrain unless a scene says otherwise.</summary>
    [NonSerialized]
    public Func<Vector3> PickPoint = AnimationBench.RandomPoint;

    /// <summary>Seconds until the first death, picked at random in this range.</summary>
    [NonSerialized]
    public (float Min, float Max) FirstDeath = (15f, 60f);

    private NavMeshAgent? agent;
    private Animator? animator;
    private Animation? player;
    private float nextDeath;
    /// <summary>
    /// Below zero while alive; otherwise the game time at which the dead rig comes back.
    /// </summary>
    private float reviveAt = -1f;
    /// <summary>
    /// The clip last asked for, so that Fade acts only on a change.
    /// </summary>
    private string playing = "";

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        animator = GetComponent<Animator>();
        player = GetComponent<Animation>();
        // FirstDeath is read once, here, so a scene has to set it before Start runs.
        nextDeath = Time.GameTime + Random.Range(FirstDeath.Min, FirstDeath.Max);
    }

    protected override void Update()
    {
        if (agent is null || !agent.IsOnNavMesh)
        {
            return;
        }
        // While dead, the early return keeps the code below from picking destinations or fading
        // away from Death. On the frame after revival the speed test chooses a new clip, which is
        // how a clip player leaves Death.
        if (reviveAt >= 0f)
        {
            if (Time.GameTime >= reviveAt)
            {
                reviveAt = -1f;
                nextDeath = Time.GameTime + Random.Range(20f, 60f);
                animator?.SetBool("Dead", false);
                agent.Warp(PickPoint());
                agent.IsStopped = false;
            }
            return;
        }
        if (Time.GameTime >= nextDeath)
        {
            reviveAt = Time.GameTime + 5f;
            agent.IsStopped = true;
            animator?.SetBool("Dead", true);
            Fade("Death");
            return;
        }
        // Each new destination draws its pace again: about three legs in ten are run.
        if (!agent.HasPath || agent.RemainingDistance <= agent.StoppingDistance + 0.2f)
        {
            agent.Speed = Random.Value < 0.3f ? RunSpeed : WalkSpeed;
            agent.SetDestination(PickPoint());
        }
        var speed = agent.Velocity.Length();
        // Walking fills 0 to 0.5 and running 0.5 to 1. With speeds 2.5 and 5.5, moving at 2.5
        // gives 0.5, at 4 gives 0.75, and at 5.5 or more gives 1. WalkSpeed is a divisor and must
        // be above zero.
        animator?.SetFloat("Forward", speed <= WalkSpeed ? 0.5f * speed / WalkSpeed : 0.5f + (0.5f * Math.Min(1f, (speed - WalkSpeed) / (RunSpeed - WalkSpeed))), 0.15f, Time.DeltaTime);
        // The 0.1 margin keeps a walker slightly above its set speed from flickering into Run.
        Fade(speed < 0.2f ? "Idle" : speed <= WalkSpeed + 0.1f ? "Walk" : "Run");
    }

    private void Fade(string clip)
    {
        // Comparing references works because the callers pass string literals, which share one
        // object per text. A name built at run time would count as a change and start the fade
        // again.
        if (player is null || ReferenceEquals(playing, clip))
        {
            return;
        }
        playing = clip;
        player.CrossFade(clip, 0.25f);
    }
}
