namespace Ferngate.Game;

/// <summary>
/// A trigger area that, <see cref="Delay"/> seconds after the player walks in, hands its spawn points to the
/// level's <see cref="InstantiatingDinos"/>. It fires once, and hides itself when the player walks out.
/// </summary>
public sealed class CollissionDinoInstantiation : Behaviour
{
    /// <summary>The spawn list of an area.</summary>
    [Serializable]
    public struct DinosInstantiation2
    {
        public bool InstantiateDino;

        public GameObject[] PositionsOfInstantiation;

        public float DelayBetweenInstantation;
    }

    public GameObject? DinoObj;

    public DinosInstantiation2 dinosInstantiation;

    public float Delay;

    public bool OnlyOnce = true;

    public void DelayIns()
    {
        if (!dinosInstantiation.InstantiateDino)
        {
            return;
        }
        var spawner = InstantiatingDinos.Current;
        if (spawner is null)
        {
            Debug.LogWarning($"Spawn area '{GameObject.Path}' fired, but the scene has no InstantiatingDinos.");
            return;
        }
        // An area that started before the spawner existed brings its template now.
        if (DinoObj.IsAlive() && !spawner.InstantiateDinoObj.IsAlive())
        {
            spawner.InstantiateDinoObj = DinoObj;
        }
        spawner.Hand(this);
    }

    protected override void Start()
    {
        if (DinoObj.IsAlive() && InstantiatingDinos.Current is { } spawner)
        {
            spawner.InstantiateDinoObj = DinoObj;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (OnlyOnce && other.GetComponent<PlayerControl>() is not null)
        {
            Invoke(nameof(DelayIns), Delay);
            OnlyOnce = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<PlayerControl>() is not null)
        {
            GameObject.SetActive(false);
        }
    }
}
