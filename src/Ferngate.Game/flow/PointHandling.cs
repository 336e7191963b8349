/*
 * Start waits DelayStart seconds, then either ends the level or opens the RunUpdate gate. Behind
 * the gate, Update polls the enemy list until it reads empty, then schedules the reveal DelayEnd
 * seconds later. Other objective names open the gate to no effect.
 */
namespace Ferngate.Game;

/// <summary>
/// A timed objective: "Complete" ends the level after <see cref="DelayStart"/>; "KillAllEnemies" reveals
/// <see cref="Points"/> once every dinosaur is dead.
/// </summary>
public sealed class PointHandling : Behaviour
{
    public GameObject? Points;
    public string ObjectiveName = "";
    public float DelayStart;
    public float DelayEnd;
    public bool RunUpdate;
    public bool NullParent;
    public bool OnlyOnce = true;

    protected override void Start()
    {
        if (NullParent)
        {
            Transform.SetParent(null, true);
        }
        if (ObjectiveName == "Complete")
        {
            Invoke(nameof(Complete), DelayStart);
        }
        else
        {
            Invoke(nameof(RunUpdateFunc), DelayStart);
        }
    }

    public void Complete()
    {
        if (GameOverAndCompleteHandler.Instance is { } end && end.IsAlive())
        {
            end.GameCompleteFunc();
        }
    }

    public void RunUpdateFunc() => RunUpdate = true;

    protected override void Update()
    {
        if (!RunUpdate || ObjectiveName != "KillAllEnemies" || !OnlyOnce)
        {
            return;
        }
        // An empty list passes even if no enemy was ever added, so DelayStart has to cover their
        // arrival.
        if (DinoManager.Instance is { } dinos && dinos.IsAlive() && dinos.AllEnemies.Count == 0)
        {
            // Cleared before the wait begins, or each frame of it would schedule another reveal.
            OnlyOnce = false;
            Invoke(nameof(KillAllEnemiesHandling), DelayEnd);
        }
    }

    public void KillAllEnemiesHandling()
    {
        if (Points.IsAlive())
        {
            Points.SetActive(true);
        }
        ObjectiveName = "";
        // Points placed under this object would be hidden again here.
        GameObject.SetActive(false);
    }
}
