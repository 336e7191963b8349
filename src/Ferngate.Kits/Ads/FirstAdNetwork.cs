namespace Ferngate.Kits.Ads;

/// <summary>The first rewarded-video network: initialise once, then one <see cref="FirstNetworkRewardedAd"/> per video.</summary>
public static class FirstAdNetwork
{
    static FirstAdNetwork() => AdsMainThread.Ensure();

    public static bool IsInitialized { get; private set; }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the game's thread once it is ready.</summary>
    public static void Initialize(Action? onComplete = null)
    {
        AdsMainThread.Post(() =>
        {
            IsInitialized = true;
            onComplete?.Invoke();
        });
    }

    internal static void ResetState() => IsInitialized = false;
}

/// <summary>What an ad is requested with; the stand-in asks nothing of it.</summary>
public sealed class AdRequest
{
    public static AdRequest Default { get; } = new();
}

/// <summary>What a watched video pays, as the network's dashboard names it.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>
/// One rewarded video of the first network. Load, ask <see cref="IsLoaded"/>, show once; its events come on the
/// game's thread: loaded or failed to load, opening, failed to show, reward earned (watched to the end), closed.
/// A shown video is used up; load a new object for the next one.
/// </summary>
public sealed class FirstNetworkRewardedAd
{
    private enum State
    {
        Idle,
        Loading,
        Loaded,
        Shown,
        Destroyed,
    }

    private State state;

    public FirstNetworkRewardedAd(string adUnitId) => AdUnitId = adUnitId ?? "";

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<string>? OnAdFailedToShow;

    public event Action<Reward>? OnUserEarnedReward;

    public event Action? OnAdClosed;

    public bool IsLoaded() => state == State.Loaded;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (state is State.Loading or State.Loaded or State.Shown or State.Destroyed)
        {
            return;
        }
        state = State.Loading;
        AdsMainThread.Post(
            () =>
            {
                if (state != State.Loading)
                {
                    return;
                }
                var error = AdUnitId.Length == 0 ? "no ad unit id"
                    : !AdNetworkState.HasFill ? "no fill"
                    : null;
                if (error is null)
                {
                    state = State.Loaded;
                    OnAdLoaded?.Invoke();
                }
                else
                {
                    state = State.Idle;
                    OnAdFailedToLoad?.Invoke(error);
                }
            },
            AdNetworkState.LoadSeconds);
    }

    public void Show()
    {
        if (state != State.Loaded || AdVideoOverlay.IsShowing)
        {
            var reason = state != State.Loaded ? "the ad is not loaded" : "another ad is on screen";
            AdsMainThread.Post(() => OnAdFailedToShow?.Invoke(reason));
            return;
        }
        state = State.Shown;
        AdVideoOverlay.Play(
            "First network",
            AdUnitId.Contains("test", StringComparison.OrdinalIgnoreCase),
            () => AdsMainThread.Post(() => OnUserEarnedReward?.Invoke(new Reward("Reward", 1))),
            _ => AdsMainThread.Post(() => OnAdClosed?.Invoke()));
        AdsMainThread.Post(() => OnAdOpening?.Invoke());
    }

    /// <summary>Drops the video; no more events reach its subscribers.</summary>
    public void Destroy()
    {
        state = State.Destroyed;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdFailedToShow = null;
        OnUserEarnedReward = null;
        OnAdClosed = null;
    }
}
