using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game;

namespace Ferngate.Desktop;

/// <summary>
/// 60 prefab soldiers around a stand-in player walking a circle through crates and walls: the soldier
/// scheduler, sight, combat, cover and their bodies at full load. The AI cycle's own time goes to the log
/// at the end.
/// </summary>
public sealed class SoldierBench : IBenchScene
{
    public const int Soldiers = 60;

    public string Name => "SoldierBench";

    public void Build()
    {
        // Seeded before anything is drawn, so the soldiers' headings, waypoints and waits repeat
        // from run to run.
        Random.InitState(4321);
        TempGameManager.CutsceneOver = true;
        Physics.IgnoreLayerCollision(Physics.IgnoreRaycastLayer, SoldierRig.FleshLayer);
        RenderScenes.Environment();
        var camera = RenderScenes.MainCamera(new Vector3(0f, 45f, -55f), Quat.Euler(38f, 0f, 0f));
        _ = camera;

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var block = ground.AddComponent<SoldierYardBlock>();
        block.size = new Vector3(120f, 1f, 120f);
        block.color = new Color(0.36f, 0.5f, 0.28f);
        for (var i = 0; i < 24; i++)
        {
            var angle = i * MathF.Tau / 24f;
            // Rings of 12, 21 and 30 units in turn, 15 degrees apart: crate 7 is at 105 degrees on
            // the 21 ring. Adding 180 degrees to the yaw turns a crate's local +Z towards the
            // centre.
            var radius = 12f + (i % 3 * 9f);
            Crate(new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius), angle * Mathf.Rad2Deg + 180f);
        }
        // Must follow the ground and crates, which it bakes, and precede the soldiers, who need
        // the mesh to walk on.
        NavMesh.BakeFromScene();

        SoldierYardPlayer.CreateStandIn(Vector3.Zero).GameObject.AddComponent<SoldierBenchDriver>();

        var template = Resources.Load<GameObject>("prefabs/soldier")!;
        for (var i = 0; i < Soldiers; i++)
        {
            var angle = i * MathF.Tau / Soldiers;
            // Five rings from 8 to 40 units, 12 soldiers on each; soldier 13 stands at 78 degrees
            // on the 32 ring. Even with a waypoint offset of 6 on both axes they stay on the
            // ground, which reaches 60.
            var radius = 8f + (i % 5 * 8f);
            var at = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            var soldier = EngineObject.Instantiate(template, at, Quat.Euler(0f, Random.Range(0f, 360f), 0f));
            soldier.Name = $"Soldier {i}";
            var patrol = soldier.GetComponent<CommonBehavior>()!;
            patrol.circularList = true;
            for (var w = 0; w < 3; w++)
            {
                // Left without a parent, so the waypoint stays put while its soldier walks.
                var point = new GameObject($"Soldier {i} waypoint {w}").Transform;
                point.Position = at + new Vector3(Random.Range(-6f, 6f), 0f, Random.Range(-6f, 6f));
                patrol.waypoints.Add(new WaypointsBase { targetDestination = point, waitTime = Random.Range(0.5f, 2f) });
            }
        }
    }

    private static void Crate(Vector3 position, float yaw)
    {
        var crate = new GameObject("Crate");
        crate.Transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        var block = crate.AddComponent<SoldierYardBlock>();
        block.size = new Vector3(2.4f, 1.2f, 0.7f);
        block.offset = new Vector3(0f, 0.6f, 0f);
        block.color = new Color(0.48f, 0.42f, 0.31f);
        var cover = crate.AddComponent<CoverPosition>();
        var front = new GameObject("Front").Transform;
        // Without keeping the world position, the group takes on the crate's place and yaw, so the
        // spot offsets below are in crate space.
        front.SetParent(crate.Transform, worldPositionStays: false);
        var back = new GameObject("Back").Transform;
        back.SetParent(crate.Transform, worldPositionStays: false);
        // Front spots lie at local −Z, the side away from the centre, and back spots at +Z, facing
        // it; two of each per crate.
        foreach (var (group, list, z) in new[] { (front, cover.FrontPositions, -1f), (back, cover.BackPositions, 1f) })
        {
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                var spot = new GameObject("Spot").Transform;
                spot.SetParent(group, worldPositionStays: false);
                spot.LocalPosition = new Vector3(x, 0f, z);
                list.Add(new CoverBase { positionObject = spot });
            }
        }
    }
}

/// <summary>Walks the bench's player round a circle, keeps him alive, and logs the soldier cycle's figures at the end.</summary>
public sealed class SoldierBenchDriver : Behaviour
{
    /// <summary>
    /// Allocated up front so that recording adds no garbage to the frames being measured. Once it
    /// is full, later frames are not recorded.
    /// </summary>
    private readonly double[] cycles = new double[100_000];
    private int count;
    private bool reported;

    protected override void Update()
    {
        var t = Time.GameTime * 0.15f;
        // At 0.15 radians a second a lap takes about 42 s. The radius of 18 passes between the
        // crate rings at 12 and 21.
        Transform.Position = new Vector3(MathF.Sin(t) * 18f, 0f, MathF.Cos(t) * 18f);
        if (PlayerHealth.Instance.IsAlive())
        {
            if (PlayerHealth.Instance.HealthBar is { } bar)
            {
                bar.FillAmount = 1f;
            }
        }
        // The first 60 frames are left out so that start-up cost does not skew the figures.
        if (EnemiesManager.instance.IsAlive() && count < cycles.Length && Time.FrameCount > 60)
        {
            cycles[count++] = EnemiesManager.instance.LastCycleMilliseconds;
        }
    }

    protected override void OnApplicationQuit() => Report();

    protected override void OnDestroy() => Report();

    private void Report()
    {
        // Both quitting and destruction call this, so the flag keeps the log to one line; with no
        // samples there is nothing to index.
        if (reported || count == 0)
        {
            return;
        }
        reported = true;
        // The range makes a copy holding the filled part only; sorting the whole buffer would mix
        // in its unused zeros. With 1,000 samples the log reads indexes 500 and 990.
        var sorted = cycles[..count];
        Array.Sort(sorted);
        var ticked = EnemiesManager.instance.IsAlive() ? EnemiesManager.instance.overrideUpdateOrder.Count : 0;
        Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"SoldierBench: soldier AI cycle median {sorted[count / 2]:F3} ms, p99 {sorted[Math.Min(count - 1, (int)(count * 0.99))]:F3} ms over {count} frames; {ticked} soldiers in the override list at the end."));
    }
}
