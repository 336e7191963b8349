/*
 * Checks that the navigation mesh is built from the colliders in a scene, both by an explicit
 * BakeFromScene and by loading a scene. Each test places boxes or a sphere, gets a mesh, then
 * judges it from outside by path lengths, corner counts and sampled points. Lengths are compared
 * with the straight-line distance, so a path that ignored an obstacle would come out too short.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

public class NavigationFromPhysicsTests : EngineTest
{
    private static GameObject Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Fact]
    public void StaticCollidersBakeIntoAMeshThatPathsGoAround()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // The wall covers x from -15 to 15 on a floor reaching 20 each way, which leaves a gap at
        // both ends. The straight way is 10 m, while going round an end takes at least 2 × √(15² +
        // 5²) ≈ 31.6 m.
        Box("Wall", new Vector3(0, 1.5f, 0), new Vector3(30, 3, 1));
        var trigger = Box("Trigger", new Vector3(10, 1.5f, 10), new Vector3(4, 3, 4));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        var crate = Box("Crate", new Vector3(-10, 0.5f, 10), new Vector3(1, 1, 1));
        crate.AddComponent<Rigidbody>();
        Runtime.Frame(1f / 60f);

        NavMesh.BakeFromScene();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));
        var corners = path.Corners;
        var length = 0f;
        for (var i = 1; i < corners.Length; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }
        // Around a 30 m wall from 5 m in front of it to 5 m behind it.
        Assert.True(length > 30f, $"path of {length} m went through the wall");

        // A trigger and a moving body are not obstacles: the ground under them is walkable.
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0, 10), out var underTrigger, 0.5f, NavMesh.AllAreas));
        // The trigger box reaches 2 m from its centre in x and z, so a 0.5 m search from there
        // would find no floor if it had been baked as an obstacle.
        Assert.True(underTrigger.Position.Y < 0.3f);
        Assert.True(NavMesh.SamplePosition(new Vector3(-10, 0, 10), out var underCrate, 0.5f, NavMesh.AllAreas));
        Assert.True(underCrate.Position.Y < 0.3f);
    }

    [Fact]
    public void ALoadedSceneIsBakedWithoutAgentsAndSeesPropsPlacedWhileWaking()
    {
        SceneManager.RegisterBuilder("NavNoAgents", () =>
        {
            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            new GameObject("Scatter").AddComponent<PlacesARockWhileWaking>();
        });
        SceneManager.LoadSceneNow("NavNoAgents");

        // The scene has no agent and nothing here asks for a bake, so the mesh must come from the
        // load itself.
        Assert.NotNull(NavMesh.Data);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 4), new Vector3(10, 0, 16), NavMesh.AllAreas, path));
        var length = 0f;
        for (var i = 1; i < path.Corners.Length; i++)
        {
            length += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        }
        // The straight way is 12 m and runs through the rock's centre at (10, 0, 10), so any real
        // detour is longer.
        Assert.True(length > 12.5f, $"path of {length} m went through the rock");
        // Where the rock was created stays open ground.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), NavMesh.AllAreas, path));
        // Two corners are just the start and the end: the path runs straight over the origin,
        // which a collider left behind there would bend.
        Assert.Equal(2, path.Corners.Length);
    }

    // A prop made live at the origin and moved in the same wake-up, before any physics step, as a scatter does.
    private sealed class PlacesARockWhileWaking : Behaviour
    {
        protected internal override void Awake()
        {
            var rock = new GameObject("Rock");
            rock.AddComponent<SphereCollider>().Radius = 3f;
            // The move must follow AddComponent. Set earlier, the position would mean the collider
            // never stood at the origin, and the second path in the test would prove nothing.
            rock.Transform.Position = new Vector3(10, 0, 10);
        }
    }
}
