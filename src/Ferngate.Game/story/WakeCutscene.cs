namespace Ferngate.Game;

/// <summary>
/// Shows a mid-level cut-scene the first time a sleeping dinosaur gets up, once in each play of the level. The
/// cut-scene plays the waking in the dinosaur's place, so its own body is hidden meanwhile. It has no skip and takes
/// the player's view, so the dinosaurs hold still while it plays and carry on from where they stood once it is
/// hidden again.
/// </summary>
public sealed class WakeCutscene : Behaviour
{
    public Dino_AI? Dino;
    public GameObject? Cutscene;

    [NonSerialized] private Dino_AI? listened;
    [NonSerialized] private bool woke;
    [NonSerialized] private bool shown;
    [NonSerialized] private bool playing;
    [NonSerialized] private DinoManager? holding;
    [NonSerialized] private readonly List<Renderer> hidden = [];

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        Unlisten();
        Release();
    }

    // Also from the frame: a component added in code gets its dinosaur after it was enabled.
    private void Listen()
    {
        if (listened == Dino)
        {
            return;
        }
        Unlisten();
        if (Dino.IsAlive())
        {
            listened = Dino;
            listened.GettingUp += OnGettingUp;
        }
    }

    private void Unlisten()
    {
        if (listened is not null)
        {
            listened.GettingUp -= OnGettingUp;
            listened = null;
        }
    }

    // The wake comes from inside a shot or a scheduler pass; the cut-scene and the hold start on the next frame.
    private void OnGettingUp(Dino_AI _) => woke = true;

    protected override void Update()
    {
        Listen();
        if (woke && !shown)
        {
            Show();
        }
        else if (playing && !(Cutscene.IsAlive() && Cutscene.ActiveInHierarchy))
        {
            Release();
        }
    }

    private void Show()
    {
        shown = true;
        if (!Cutscene.IsAlive() || Timeline_Complete.LevelOver())
        {
            return;
        }
        // A hold someone else started (the bullet camera) is theirs to end.
        if (DinoManager.Instance is { EnemyFreezesOrNot: false } dinos && dinos.IsAlive())
        {
            dinos.FreezeEnemies();
            holding = dinos;
        }
        foreach (var body in Dino.IsAlive() ? Dino.GetComponentsInChildren<Renderer>() : [])
        {
            if (body.Enabled)
            {
                body.Enabled = false;
                hidden.Add(body);
            }
        }
        playing = true;
        Cutscene.SetActive(true);
    }

    private void Release()
    {
        playing = false;
        foreach (var body in hidden)
        {
            if (body.IsAlive())
            {
                body.Enabled = true;
            }
        }
        hidden.Clear();
        if (holding is null)
        {
            return;
        }
        var dinos = holding;
        holding = null;
        if (dinos.IsAlive() && dinos.EnemyFreezesOrNot)
        {
            dinos.UnFreezeEnemies();
        }
    }
}
