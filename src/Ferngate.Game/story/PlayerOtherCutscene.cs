namespace Ferngate.Game;

/// <summary>Starts a mid-level cut-scene when it starts: the director on <see cref="timeline"/> is enabled and <see cref="Deativetimeline"/> hidden.</summary>
public sealed class PlayerOtherCutscene : Behaviour
{
    public GameObject? timeline;
    public GameObject? Deativetimeline;

    [NonSerialized] public TimelineDirector? pd;

    protected override void Start()
    {
        pd = timeline.IsAlive() ? timeline.GetComponent<TimelineDirector>() : null;
        if (pd.IsAlive())
        {
            pd.Enabled = true;
        }
        if (Deativetimeline.IsAlive())
        {
            Deativetimeline.SetActive(false);
        }
    }
}
