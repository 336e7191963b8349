namespace Ferngate.Game;

/// <summary>
/// Swaps a cut-scene for play when its timeline stops: a black cover shown, the cut-scene's objects hidden, play's
/// objects shown, and its own object hidden. Stopping from code counts, as the dialogue does at its start. The swap
/// happens once: a second stop, or one after the level has ended, changes nothing.
/// </summary>
public sealed class Timeline_Complete : Behaviour
{
    public TimelineDirector? director;
    public GameObject?[] ObjectsYouWantToDisableAtAwake = [];
    public GameObject?[] ObjectsYouWantToDisable = [];
    public GameObject?[] ObjectsYouWantToEnable = [];
    public GameObject? BlackScreen;

    [NonSerialized] private TimelineDirector? listened;
    [NonSerialized] private bool swapped;
    [NonSerialized] private bool finished;

    protected override void Awake()
    {
        foreach (var obj in ObjectsYouWantToDisableAtAwake)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
    }

    protected override void OnEnable()
    {
        if (director.IsAlive())
        {
            listened = director;
            listened.Stopped += OnStopped;
        }
    }

    protected override void OnDisable()
    {
        if (listened is not null)
        {
            listened.Stopped -= OnStopped;
            listened = null;
        }
    }

    private void OnStopped(TimelineDirector stopped)
    {
        if (stopped == director)
        {
            Timeline_Complete_Func();
        }
    }

    public void Timeline_Complete_Func()
    {
        if (finished || LevelOver())
        {
            return;
        }
        finished = true;
        if (BlackScreen.IsAlive())
        {
            BlackScreen.SetActive(true);
        }
        Swap();
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>A timeline signal: the same swap, without the black cover and without hiding itself.</summary>
    public void IntroTimelineComplete()
    {
        if (!LevelOver())
        {
            Swap();
        }
    }

    private void Swap()
    {
        if (swapped)
        {
            return;
        }
        swapped = true;
        foreach (var obj in ObjectsYouWantToDisable)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
        foreach (var obj in ObjectsYouWantToEnable)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(true);
            }
        }
    }

    internal static bool LevelOver() =>
        GameOverAndCompleteHandler.Instance is { } end && end.IsAlive() && end.LevelEnded;
}
