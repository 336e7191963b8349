/*
 * Sets up a small stage in a fixed order: ground and rocks, the navigation bake that reads them,
 * then the rigs. Walk gives a rig its agent and a BenchWanderer, which moves and animates it from
 * then on; Creature fills the clip player first and then calls Walk. Point replaces the wanderer's
 * default picker, whose points spread over a 300 m field, far beyond this 40 m ground.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game;
using EColor = Ferngate.Engine.Color;

namespace Ferngate.Desktop;

/// <summary>
/// A few rigs seen up close: soldiers walking, running and dying on agents, two predators, a grazer and a
/// dog on clip players, over a ground whose colliders bake the navigation mesh.
/// </summary>
public sealed class AnimationDemo : IBenchScene
{
    /// <summary>
    /// Half the side of the square for random points. The ground reaches 20 m from the centre,
    /// which leaves a 6 m border.
    /// </summary>
    private const float Area = 14f;

    public string Name => "AnimationDemo";

    public void Build()
    {
        Random.InitState(7);
        RenderScenes.Environment();
        RenderScenes.MainCamera(new Vector3(0f, 9f, -22f), Quat.Euler(22f, 0f, 0f));
        var ground = Primitives.Create(PrimitiveType.Cube, "Ground");
        // A cube 1 m high centred at -0.5 has its top at height 0, the height Point returns.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = RenderScenes.Lit(new EColor(0.36f, 0.5f, 0.28f));
        for (var i = 0; i < 4; i++)
        {
            var rock = Primitives.Create(PrimitiveType.Cube, $"Rock {i}");
            // Gives x of -9, -3, 3 and 9 with z alternating between 3 and 7; 0.75 is half the
            // rock's height, so it rests on the ground.
            rock.Transform.Position = new Vector3(-9f + (i * 6f), 0.75f, 3f + ((i % 2) * 4f));
            rock.Transform.LocalScale = new Vector3(2f, 1.5f, 2f);
            rock.GetComponent<MeshRenderer>()!.SharedMaterial = RenderScenes.Lit(new EColor(0.5f, 0.48f, 0.44f));
        }
        // Has to follow the ground and rocks, or the mesh would lack them.
        NavMesh.BakeFromScene();

        var controller = Resources.Load<RuntimeAnimatorController>("animators/humanoid_locomotion");
        for (var i = 0; i < 6; i++)
        {
            var rig = HumanoidRig.Build($"Soldier {i}");
            rig.GetComponent<Animator>()!.RuntimeAnimatorController = controller;
            // One soldier falls early so that a short run shows a death.
            Walk(rig, 1.6f, 4.5f, 0.4f, i == 0 ? (2f, 3f) : (12f, 40f));
        }
        Creature(DinoRig.BuildBiped("Predator", 1.2f), "dino_biped", 1.8f);
        Creature(DinoRig.BuildBiped("Raptor", 0.6f), "dino_biped", 1.2f);
        Creature(DinoRig.BuildQuadruped("Grazer", 1f), "quadruped", 1.5f);
        Creature(DogRig.Build("Dog"), "dog", 0.4f);
    }

    private static void Creature(GameObject rig, string set, float radius)
    {
        var player = rig.GetComponent<Animation>()!;
        foreach (var name in new[] { "idle", "walk", "run", "death" })
        {
            var clip = Resources.Load<AnimationClip>($"clips/{set}/{name}");
            // A clip that fails to load is left out and the others are still added.
            if (clip is not null)
            {
                player.AddClip(clip, clip.Name);
            }
        }
        player.Play("Idle");
        Walk(rig, 1.5f, 4f, radius, (20f, 50f));
    }

    private static void Walk(GameObject rig, float walk, float run, float radius, (float, float) firstDeath)
    {
        rig.Transform.Position = Point();
        var agent = rig.AddComponent<NavMeshAgent>();
        agent.Radius = radius;
        var wanderer = rig.AddComponent<BenchWanderer>();
        wanderer.WalkSpeed = walk;
        wanderer.RunSpeed = run;
        // Both fields replace defaults meant for the large bench, and must be set before the
        // wanderer's Start reads FirstDeath.
        wanderer.PickPoint = Point;
        wanderer.FirstDeath = firstDeath;
    }

    private static Vector3 Point() => new(Random.Range(-Area, Area), 0f, Random.Range(-Area, Area));
}
