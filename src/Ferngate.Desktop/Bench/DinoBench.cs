using System.Collections;
using Ferngate.Engine;
using Ferngate.Game;

namespace Ferngate.Desktop;

/// <summary>
/// The dinosaur yard filled up to 40 dinosaurs of every species, all awake in the scheduler's override list
/// (<see cref="DinoManager.RunUpdate"/>): half hunt the stand-in player as he strolls, the rest patrol. Besides
/// the host's frame figures it prints those of the dinosaur pass alone (delayed calls and the scheduler's
/// routine) when the run ends.
/// </summary>
public sealed class DinoBench : IBenchScene
{
    private static readonly string[] Species =
        ["raptor", "trex", "compsognathus", "carnotaurus", "dilophosaurus", "dimetrodon", "herbivore", "brontosaurus"];

    public string Name => "DinoBench";

    public void Build()
    {
        new SceneFileSource().Build("DinoYard");
        var crowd = new GameObject("Crowd").AddComponent<DinoCrowd>();
        crowd.templates = [.. Species.Select(s => Resources.Load<GameObject>("prefabs/dinos/" + s)!)];
        crowd.count = 40;
        new GameObject("Dinosaur pass probe").AddComponent<DinoPassProbe>();
    }
}

/// <summary>
/// Times the part of each frame between the per-frame hooks and the end of the routines: the dinosaurs' delayed
/// calls and the scheduler's tick pass. Its own routine starts after the scheduler's, so it runs after it.
/// </summary>
internal sealed class DinoPassProbe : Behaviour
{
    private readonly FrameStats stats = new(1_000_000);

    protected override void Start() => StartCoroutine(AfterPass());

    protected override void Update() => stats.BeginFrame();

    protected override void OnApplicationQuit() => Console.WriteLine(stats.Report("DinoBench dinosaur pass"));

    private IEnumerator AfterPass()
    {
        while (true)
        {
            yield return null;
            stats.EndFrame();
        }
    }
}
