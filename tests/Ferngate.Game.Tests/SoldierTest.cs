using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>
/// Soldier tests on small scenes in code: flat ground with a navigation mesh, the stand-in player and soldiers
/// made from the real prefab; the engine reset puts the statics the soldier code shares back.
/// </summary>
public abstract class SoldierTest : GameTest
{
    public const float Step = 1f / 60f;

    protected SoldierTest()
    {
        GameTest.UseRepositoryData();
        Random.InitState(11);
        EnemyAI.ActiveRange = 60f;
        Physics.IgnoreLayerCollision(Physics.IgnoreRaycastLayer, SoldierRig.FleshLayer);
    }

    /// <summary>A 60 m square of ground; its collider bakes the navigation mesh.</summary>
    protected static GameObject Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        NavMesh.BakeFromScene();
        return ground;
    }

    /// <summary>A box of scenery (layer 0, no character on it).</summary>
    protected static GameObject Wall(Vector3 center, Vector3 size, string name = "Wall")
    {
        var wall = new GameObject(name);
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>The stand-in player; it sets the player's singletons when it wakes, as the real rig does when it starts.</summary>
    protected static CharacterStats Player(Vector3 position) => SoldierYardPlayer.CreateStandIn(position);

    /// <summary>A soldier from the prefab, awake but not started: tweak it before the first frame.</summary>
    protected static EnemyAI Soldier(Vector3 position, float yaw = 0f, string? name = null)
    {
        var template = Resources.Load<GameObject>("prefabs/soldier") ?? throw new InvalidOperationException("prefabs/soldier did not load");
        var go = EngineObject.Instantiate(template, position, Quat.Euler(0f, yaw, 0f));
        go.Name = name ?? "Soldier";
        return go.GetComponent<EnemyAI>()!;
    }

    protected static void Run(float seconds) => Runtime.StepSeconds(seconds, Step);

    protected static void Frames(int count) => Runtime.Step(count, Step);

    /// <summary>Points the soldier's knowledge at the player as a confirmed sighting would.</summary>
    protected static void Spot(EnemyAI soldier, CharacterStats player)
    {
        soldier.target = player;
        soldier.lastKnownPosition = player.Transform.Position + new Vector3(0f, 1f, 0f);
    }
}
