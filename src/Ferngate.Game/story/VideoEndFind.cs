namespace Ferngate.Game;

/// <summary>Loads the next scene as soon as the cut-scene video reaches its end.</summary>
public sealed class VideoEndFind : Behaviour
{
    public VideoPlayer? videoPlayer;

    /// <summary>The scene loaded at the end (scene data).</summary>
    public string SceneName = "";

    [NonSerialized] private VideoPlayer? listened;
    [NonSerialized] private bool loaded;

    protected override void Start()
    {
        if (videoPlayer.IsAlive())
        {
            listened = videoPlayer;
            listened.LoopPointReached += EndReached;
        }
    }

    protected override void OnDestroy()
    {
        if (listened is not null)
        {
            listened.LoopPointReached -= EndReached;
        }
    }

    public void EndReached(VideoPlayer video)
    {
        // A looping video reaches its end again; the scene is asked for once.
        if (loaded)
        {
            return;
        }
        loaded = true;
        MenuScenes.LoadNow(SceneName);
    }
}
