namespace Ferngate.Game;

/// <summary>Starts a mid-level cut-scene when it starts: the director on <see cref="timeline"/> is enabled and <see cref="Deativetimeline"/> hidden.</summary>
public sealed class PlayerOtherCutscene : Behaviour
{
    public GameObject? timeline;
    public GameObject? Deativetimeline;

    [NonSerialized] public TimelineDirector? pd;

    /// <summary>The mid-level cut-scene on screen, if one is: it has the view, and the player's keys wait for its end.</summary>
    public static PlayerOtherCutscene? Showing;

    protected override void OnEnable() => Showing = this;

    protected override void OnDisable()
    {
        if (Showing == this)
        {
            Showing = null;
        }
    }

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
