/*
 * Tops the scene up once, at start: the living brains are counted, then templates are cloned at
 * random points until the total reaches the target. One seeded generator feeds positions, headings
 * and patrol stops in turn, so adding or reordering a draw changes the layout a seed gives.
 */
namespace Ferngate.Game;

/// <summary>
/// Fills a yard up to <see cref="count"/> dinosaurs from the templates, in turn: every other one hunts the
/// player from the start, the rest walk a route of two points. For crowded yards and benchmarks.
/// </summary>
public sealed class DinoCrowd : Behaviour
{
    public GameObject[] templates = [];

    public int count = 40;

    public float radius = 45f;

    public int seed = 11;

    protected override void Start()
    {
        var living = FindObjectsOfType<Dino_AI>().Length;
        if (templates.Length == 0 || living >= count)
        {
            return;
        }
        var random = new System.Random(seed);
        var player = PlayerControl.Instance.IsAlive() ? PlayerControl.Instance.GetComponent<CharacterStats>() : null;
        // A skipped template still uses up its slot, so the loop ends even when no template is
        // alive.
        for (var i = 0; living < count; i++, living++)
        {
            var template = templates[i % templates.Length];
            if (!template.IsAlive())
            {
                continue;
            }
            var dino = Instantiate(template, Around(random), Quat.Euler(0f, (float)random.NextDouble() * 360f, 0f));
            dino.Name = $"{template.Name} {i + 1}";
            if (dino.GetComponent<Dino_AI>() is not { } brain)
            {
                continue;
            }
            if (i % 2 == 0)
            {
                brain.target = player;
                continue;
            }
            var patrol = dino.GetComponent<Dino_CommonBehaviour>();
            for (var p = 0; p < 2 && patrol is not null; p++)
            {
                // The stop gets no parent, so it stays put while the dinosaur walks.
                var stop = new GameObject($"{dino.Name} stop {p + 1}");
                stop.Transform.Position = Around(random);
                patrol.waypoints.Add(new WaypointsBase { targetDestination = stop.Transform, waitTime = 2f, animationRoutines = [] });
            }
        }
    }

    private Vector3 Around(System.Random random)
    {
        var angle = random.NextDouble() * Math.PI * 2.0;
        // The square root spreads points evenly by area: a draw of 0.25 gives half the radius, so
        // a quarter of them land in that inner quarter.
        var distance = radius * Math.Sqrt(random.NextDouble());
        return Transform.Position + new Vector3((float)(Math.Cos(angle) * distance), 0f, (float)(Math.Sin(angle) * distance));
    }
}
