using System.Collections;

namespace Ferngate.Game;

/// <summary>
/// The level's dinosaur spawner: one dinosaur per point of the current spawn area, a fixed interval apart,
/// each already hunting the player. Areas that fire while a sequence runs wait their turn.
/// </summary>
public sealed class InstantiatingDinos : Behaviour
{
    public static InstantiatingDinos? Instance;

    public GameObject? InstantiateDinoObj;

    public CollissionDinoInstantiation? colDinoInstantiation;

    public GameObject? DinoObj;

    [NonSerialized]
    private readonly Queue<CollissionDinoInstantiation> waiting = new();

    [NonSerialized]
    private bool spawning;

    /// <summary>The spawner of the scene, whether or not it has started yet.</summary>
    public static InstantiatingDinos? Current =>
        Instance.IsAlive() ? Instance : Instance = FindObjectOfType<InstantiatingDinos>();

    /// <summary>Takes an area's points: at once when idle, after the running sequence otherwise.</summary>
    public void Hand(CollissionDinoInstantiation area)
    {
        if (spawning)
        {
            waiting.Enqueue(area);
            return;
        }
        colDinoInstantiation = area;
        ColInstantiateEnemiesFunc();
    }

    public void ColInstantiateEnemiesFunc()
    {
        try
        {
            StartCoroutine(nameof(ColInstantiating));
        }
        catch (Exception)
        {
            // A spawner that cannot run its routine spawns nothing.
        }
    }

    public IEnumerator ColInstantiating()
    {
        spawning = true;
        while (colDinoInstantiation.IsAlive())
        {
            var points = colDinoInstantiation.dinosInstantiation.PositionsOfInstantiation ?? [];
            var pause = colDinoInstantiation.dinosInstantiation.DelayBetweenInstantation;
            foreach (var point in points)
            {
                DinoManager.RunUpdate = false;
                if (!InstantiateDinoObj.IsAlive() || !point.IsAlive())
                {
                    continue;
                }
                DinoObj = Instantiate(InstantiateDinoObj, point.Transform.Position, point.Transform.Rotation);
                if (DinoObj.GetComponent<Dino_AI>() is { } brain && PlayerControl.Instance.IsAlive())
                {
                    brain.target = PlayerControl.Instance.GetComponent<CharacterStats>();
                }
                yield return new WaitForSeconds(pause);
                DinoObj = null;
            }
            colDinoInstantiation = waiting.Count > 0 ? waiting.Dequeue() : null;
        }
        spawning = false;
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => Instance = this;
}
