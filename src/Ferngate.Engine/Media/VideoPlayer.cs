namespace Ferngate.Engine;

/// <summary>
/// Plays a "video": a film made in the engine, a <see cref="TimelineDirector"/> shot through its own camera,
/// shown full screen over every other camera while it plays. It has a video player's face: prepare, play,
/// pause, stop, whether it plays, its length and time, and the end (loop point) event.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Draw order above every camera of play and dialogue.</summary>
    public const float ScreenDepth = 100f;

    /// <summary>The film: a director whose timeline is the video.</summary>
    public TimelineDirector? Film;

    /// <summary>The camera the film is seen through; shown only while the video plays.</summary>
    public Camera? TargetCamera;

    public bool PlayOnAwake = true;
    public bool IsLooping;

    private bool hooked;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying => Film.IsAlive() && Film.IsPlaying;

    /// <summary>Seconds of the whole video.</summary>
    public float Length => Film.IsAlive() ? Film.Duration : 0f;

    /// <summary>Seconds into the video.</summary>
    public float Time => Film.IsAlive() ? Film.Time : 0f;

    public event Action<VideoPlayer>? Prepared;

    public event Action<VideoPlayer>? PlayStarted;

    /// <summary>Raised when the video reaches its end (each lap when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    protected internal override void Awake()
    {
        if (Film.IsAlive())
        {
            Film.PlayOnAwake = false;
        }
        Screen(false);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Hook(false);

    /// <summary>Readies the film; a video with no film never becomes prepared.</summary>
    public void Prepare()
    {
        if (IsPrepared || !Film.IsAlive() || Film.Timeline is null)
        {
            return;
        }
        Hook(true);
        IsPrepared = true;
        Prepared?.Invoke(this);
    }

    public void Play()
    {
        Prepare();
        if (!IsPrepared || !Film.IsAlive() || Film.IsPlaying)
        {
            return;
        }
        Film.KeepWrapMode = true;
        Film.ExtrapolationMode = IsLooping ? DirectorWrapMode.Loop : DirectorWrapMode.None;
        Screen(true);
        Film.Play();
        PlayStarted?.Invoke(this);
    }

    public void Pause()
    {
        if (Film.IsAlive())
        {
            Film.Pause();
        }
    }

    public void Stop()
    {
        if (Film.IsAlive())
        {
            Film.Stop();
        }
        Screen(false);
    }

    private void Hook(bool on)
    {
        if (on == hooked || !Film.IsAlive())
        {
            return;
        }
        hooked = on;
        if (on)
        {
            Film.EndReached += OnEnd;
            Film.Stopped += OnStopped;
        }
        else
        {
            Film.EndReached -= OnEnd;
            Film.Stopped -= OnStopped;
        }
    }

    private void OnEnd(TimelineDirector _) => LoopPointReached?.Invoke(this);

    private void OnStopped(TimelineDirector _) => Screen(false);

    private void Screen(bool on)
    {
        if (!TargetCamera.IsAlive())
        {
            return;
        }
        if (on)
        {
            TargetCamera.Depth = ScreenDepth;
            TargetCamera.Rect = new Rect(0f, 0f, 1f, 1f);
        }
        TargetCamera.Enabled = on;
    }
}
