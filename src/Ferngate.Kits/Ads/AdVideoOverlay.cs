using System.Globalization;
using Ferngate.Engine.UI;

namespace Ferngate.Kits.Ads;

/// <summary>
/// The stand-in networks' "video": a full-screen canvas of its own with a countdown in real seconds. Watching
/// to the end counts as watched; the close button (or Escape) before that ends it unwatched. It survives scene
/// loads like a network's own screen would, so a level left during a video still hears how it ended.
/// </summary>
public sealed class AdVideoOverlay : Behaviour
{
    public const int SortingOrder = 32000;

    [NonSerialized] private float remaining;
    [NonSerialized] private bool watched;
    [NonSerialized] private bool finished;
    [NonSerialized] private Label? countdown;
    [NonSerialized] private Action? onWatched;
    [NonSerialized] private Action<bool>? onClosed;

    static AdVideoOverlay() => AdsMainThread.Ensure();

    /// <summary>The video on screen, if any.</summary>
    public static AdVideoOverlay? Showing { get; private set; }

    public static bool IsShowing => Showing.IsAlive();

    /// <summary>The frame a video last ended in, so a key that closed it is not taken again by the game.</summary>
    public static int ClosedFrame { get; private set; } = -1;

    public float Remaining => remaining;

    public bool Watched => watched;

    /// <summary>Puts a video on screen; <paramref name="onClosed"/> gets whether it was watched to the end.</summary>
    internal static AdVideoOverlay Play(string network, bool test, Action? onWatched, Action<bool> onClosed)
    {
        var root = Canvas.CreateScaled("AdVideoOverlay", SortingOrder, new Vector2(1280, 720)).GameObject;
        DontDestroyOnLoad(root);
        var overlay = root.AddComponent<AdVideoOverlay>();
        overlay.remaining = Math.Max(0f, AdNetworkState.VideoSeconds);
        overlay.onWatched = onWatched;
        overlay.onClosed = onClosed;

        // The backdrop takes every pointer so nothing under the video can be pressed.
        var backdrop = Rect(root.Transform, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 1f);
        var screen = Rect(backdrop.Transform, "Screen", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 400));
        screen.GameObject.AddComponent<Image>().Color = new Color(0.16f, 0.3f, 0.42f, 1f);
        Text(screen.Transform, "Title", test ? $"TEST AD · {network}" : network, 30, new Vector2(0, 120));
        Text(screen.Transform, "Caption", "Rewarded video", 44, new Vector2(0, 20));
        overlay.countdown = Text(screen.Transform, "Countdown", "", 30, new Vector2(0, -90));
        var close = Rect(backdrop.Transform, "Close", Vector2.One, Vector2.One, new Vector2(-80, -50), new Vector2(120, 56));
        close.GameObject.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.9f, 0.9f);
        var button = close.GameObject.AddComponent<Button>();
        button.TargetGraphic = close.GameObject.GetComponent<Image>();
        button.OnClick.AddListener(overlay.Close);
        var closeText = Text(close.Transform, "Text", "CLOSE", 24, Vector2.Zero);
        closeText.Color = new Color(0.05f, 0.05f, 0.05f, 1f);
        overlay.WriteCountdown();
        Showing = overlay;
        return overlay;
    }

    /// <summary>Ends the video now; before the countdown ran out it was not watched.</summary>
    public void Close()
    {
        if (finished)
        {
            return;
        }
        finished = true;
        ClosedFrame = Time.FrameCount;
        if (Showing == this)
        {
            Showing = null;
        }
        var closed = onClosed;
        onClosed = null;
        onWatched = null;
        Destroy(GameObject);
        closed?.Invoke(watched);
    }

    protected override void Update()
    {
        if (finished)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
            return;
        }
        if (!watched)
        {
            remaining -= Time.UnscaledDeltaTime;
            if (remaining <= 0f)
            {
                remaining = 0f;
                watched = true;
                var done = onWatched;
                onWatched = null;
                done?.Invoke();
            }
            WriteCountdown();
        }
    }

    protected override void OnDestroy()
    {
        // A video torn down from outside (an engine reset, a quit) still tells its network it ended.
        if (!finished)
        {
            finished = true;
            if (Showing == this)
            {
                Showing = null;
            }
            var closed = onClosed;
            onClosed = null;
            closed?.Invoke(watched);
        }
    }

    private void WriteCountdown()
    {
        if (countdown is not null)
        {
            countdown.Text = watched
                ? "Reward earned: close the video"
                : string.Create(CultureInfo.InvariantCulture, $"Reward in {Math.Ceiling(remaining):0} s");
        }
    }

    internal static void ResetState()
    {
        Showing = null;
        ClosedFrame = -1;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, anchorMin, anchorMax, position, size);

    private static Label Text(Transform parent, string name, string text, int size, Vector2 position)
    {
        var rect = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(720, 60));
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return label;
    }
}
