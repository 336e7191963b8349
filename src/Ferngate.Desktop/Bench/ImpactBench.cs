using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game;

namespace Ferngate.Desktop;

/// <summary>
/// The dinosaur yard under fire: 20 impacts a second on a row of blocks of every surface (each with its mark
/// and tracer) and a blast every two seconds behind them, seen from a fixed view. Besides the host's frame
/// figures it prints the bytes the effects themselves allocated, which should stay 0 once every pool is full.
/// </summary>
public sealed class ImpactBench : IBenchScene
{
    public string Name => "ImpactBench";

    public void Build()
    {
        new SceneFileSource().Build("DinoYard");
        new GameObject("Impact Driver").AddComponent<ImpactBenchDriver>();
    }
}

internal sealed class ImpactBenchDriver : Behaviour
{
    private static readonly string[] Tags = ["Dirt", "Metal", "Wood", "Glass", "Water", "Flesh", "Stone"];
    private static readonly Vector3 Row = new(0f, 0f, -20f);

    private readonly RaycastHit[] hits = new RaycastHit[Tags.Length];
    private float impactClock;
    private float blastClock;
    private int next;
    private long effectBytes;
    private int impacts;
    private int blasts;

    protected override void Start()
    {
        Random.InitState(20);
        for (var i = 0; i < Tags.Length; i++)
        {
            var block = Primitives.Create(PrimitiveType.Cube, Tags[i] + " Block");
            block.Tag = Tags[i];
            block.Transform.Position = Row + new Vector3((i - 3) * 2.4f, 1f, 0f);
            block.Transform.LocalScale = new Vector3(1.8f, 2f, 0.6f);
            block.GetComponent<MeshRenderer>()!.Material.Color = Tags[i] switch
            {
                "Dirt" => new Color(0.45f, 0.35f, 0.22f), "Metal" => new Color(0.55f, 0.6f, 0.65f), "Wood" => new Color(0.55f, 0.38f, 0.2f),
                "Glass" => new Color(0.7f, 0.88f, 0.95f), "Water" => new Color(0.25f, 0.45f, 0.7f), "Flesh" => new Color(0.6f, 0.3f, 0.28f),
                _ => new Color(0.5f, 0.5f, 0.48f),
            };
            var collider = block.GetComponent<Collider>()!;
            hits[i] = new RaycastHit { Collider = collider, Point = block.Transform.Position + new Vector3(0f, 0.2f, -0.3f), Normal = -Vec3.Forward };
        }
        if (FindObjectOfType<DinoYardDriver>() is { } yard)
        {
            // The view stays on the row instead of following the player.
            yard.view = null;
        }
        if (Camera.Main is { } cam)
        {
            cam.Transform.Position = Row + new Vector3(2f, 3.2f, -11f);
            cam.Transform.LookAt(Row + new Vector3(0f, 1.2f, 0f));
        }
    }

    protected override void Update()
    {
        if (WeaponEffects.Instance is not { } effects || !effects.IsAlive())
        {
            return;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        impactClock += Time.DeltaTime;
        blastClock += Time.DeltaTime;
        while (impactClock >= 0.05f)
        {
            impactClock -= 0.05f;
            var hit = hits[next];
            next = (next + 1) % hits.Length;
            var muzzle = Row + new Vector3(0f, 1.6f, -9f);
            hit.Point += new Vector3(Random.Range(-0.6f, 0.6f), Random.Range(-0.6f, 0.6f), 0f);
            effects.ImpactEffects(hit.Collider!, hit.Point, false, false, hit.Normal);
            effects.BulletMarks(hit, false);
            effects.BulletTracers(hit.Point - muzzle, muzzle, 0.5f, 0f, true);
            impacts++;
        }
        if (blastClock >= 2f)
        {
            blastClock -= 2f;
            effects.ExplosionEffect(Row + new Vector3((blasts % 3 - 1) * 5f, 0f, 6f));
            blasts++;
        }
        // Every mark of the ring is placed once in the first seconds (its first parenting grows a child list);
        // only the steady part after that is counted.
        if (Time.GameTime > 8f)
        {
            effectBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    protected override void OnApplicationQuit() =>
        Console.WriteLine($"ImpactBench effects: {impacts} impacts, {blasts} blasts, {effectBytes} B allocated by the effects after the first 8 s");
}
