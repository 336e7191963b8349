/*
 * Measures managed allocation over 600 frames of a warmed-up crowd and requires exactly zero. Five
 * humanoids with Animators and three raptors with Animation players walk a baked mesh, each with a
 * Wander that picks destinations, feeds the animation and sets IK goals. The first 600 frames go
 * unmeasured, so that start-up work and buffer growth are over before the first reading.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Animators, clip players, IK and agents in a steady frame allocate nothing, on the soldiers' and raptors' rigs.</summary>
public sealed class AnimationSteadyFrameTests : GameTest
{
    /// <summary>
    /// A rig has either an Animator or an Animation, so Update treats both as optional. The IK
    /// callback can rely on the Animator.
    /// </summary>
    private sealed class Wander : Behaviour
    {
        public int Steps;
        private NavMeshAgent? agent;
        private Animator? animator;
        private Animation? player;

        protected override void Start()
        {
            agent = GetComponent<NavMeshAgent>();
            animator = GetComponent<Animator>();
            player = GetComponent<Animation>();
        }

        protected override void Update()
        {
            if (!agent!.HasPath || agent.RemainingDistance < 0.3f)
            {
                agent.SetDestination(new Vector3(Random.Range(-15f, 15f), 0f, Random.Range(-15f, 15f)));
            }
            // Speed is scaled by 7, so 3.5 gives a Forward of 0.5.
            animator?.SetFloat("Forward", agent.Velocity.Length() / 7f, 0.1f, Time.DeltaTime);
            player?.CrossFade(agent.Velocity.Length() > 0.5f ? "Walk" : "Idle", 0.2f);
        }

        protected override void OnAnimatorIK(int layerIndex)
        {
            animator!.SetLookAtWeight(1f, 0.5f);
            animator.SetLookAtPosition(Vector3.Zero);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.5f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, Transform.Position + new Vector3(0.3f, 1.2f, 0.4f));
        }

        /// <summary>
        /// Reached by name from the event added to the walk clip, so renaming it would break that
        /// link.
        /// </summary>
        public void Step() => Steps++;
    }

    [Fact]
    public void ASteadyFrameDoesNotAllocate()
    {
        // A fixed seed makes the random destinations repeat from run to run.
        Random.InitState(7);
        // The floor's top lies at height 0. The second box covers x 1 to 5 and z 0 to 4, so paths
        // have to bend round it.
        NavMesh.Data = NavMeshBuilder.Bake(new NavMeshBuildSettings(),
        [
            NavMeshSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), Quaternion.Identity),
            NavMeshSource.Box(new Vector3(3f, 1f, 2f), new Vector3(4f, 2f, 4f), Quaternion.Identity),
        ]);
        var root = Ferngate.Tests.RepositoryPaths.Root;
        var controller = AnimatorControllerLoader.Load(Path.Combine(root, "data", "animators", "humanoid_locomotion.json"), "humanoid_locomotion");
        var walk = AnimationClipLoader.Load(Path.Combine(root, "data", "clips", "dino_biped", "walk.clip"), "dino_biped/walk");
        walk.AddEvent(new AnimationEvent { Time = 0.3f, FunctionName = "Step" });
        var idle = AnimationClipLoader.Load(Path.Combine(root, "data", "clips", "dino_biped", "idle.clip"), "dino_biped/idle");
        var wanderers = new List<Wander>();
        for (var i = 0; i < 8; i++)
        {
            var rig = i < 5 ? HumanoidRig.Build($"Soldier {i}") : DinoRig.BuildBiped($"Raptor {i}", 0.8f);
            rig.Transform.Position = new Vector3(-10f + (3f * i), 0f, -8f);
            if (rig.GetComponent<Animator>() is { } animator)
            {
                animator.RuntimeAnimatorController = controller;
            }
            else
            {
                var player = rig.GetComponent<Animation>()!;
                player.AddClip(walk, "Walk");
                player.AddClip(idle, "Idle");
            }
            rig.AddComponent<NavMeshAgent>();
            wanderers.Add(rig.AddComponent<Wander>());
        }
        Runtime.Step(600);
        // Counts this thread's allocations alone. The difference is taken before any assertion, so
        // that their own allocations stay out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Index 6 is a raptor, and its steps show that clips played and events fired. Zero
        // allocation in an idle scene would prove nothing.
        Assert.True(wanderers[6].Steps > 5);
        Assert.DoesNotContain(Logs, l => l.Level != LogLevel.Info);
    }
}
