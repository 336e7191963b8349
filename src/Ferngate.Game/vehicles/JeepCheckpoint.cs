namespace Ferngate.Game;

/// <summary>
/// A checkpoint on the jeep road: a car driving through it shows the next one (and its objects);
/// the last one completes the level after <see cref="CompleteDelay"/> seconds. Each counts once.
/// </summary>
public sealed class JeepCheckpoint : Behaviour
{
    public GameObject? NextPoint;
    public GameObject?[] EnableObjs = [];
    public bool LastPoint;
    public float CompleteDelay = 1f;

    /// <summary>Dinosaurs let loose when the car passes, hunting the player.</summary>
    public Dino_AI?[] ReleaseDinos = [];

    [NonSerialized]
    public bool Reached;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Reached || other.GetComponentInParent<Ferngate.Kits.Car.CarDrive>() is null)
        {
            return;
        }
        Reached = true;
        if (NextPoint.IsAlive())
        {
            NextPoint.SetActive(true);
        }
        foreach (var obj in EnableObjs)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(true);
            }
        }
        var player = PlayerControl.Instance.IsAlive() ? PlayerControl.Instance.GetComponent<CharacterStats>() : null;
        foreach (var dino in ReleaseDinos)
        {
            if (dino.IsAlive())
            {
                dino.GameObject.SetActive(true);
                dino.Enabled = true;
                dino.target = player;
            }
        }
        if (LastPoint)
        {
            Invoke(nameof(Complete), CompleteDelay);
        }
        foreach (var renderer in GetComponentsInChildren<Renderer>())
        {
            renderer.Enabled = false;
        }
    }

    public void Complete()
    {
        if (GameOverAndCompleteHandler.Instance.IsAlive())
        {
            GameOverAndCompleteHandler.Instance.GameCompleteFunc();
        }
    }
}
