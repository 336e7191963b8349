/*
 * Simulates a rewarded-video network that reports each outcome to a listener through
 * AdsMainThread.Post, not inside the call that asked. A delivered Initialize opens the way for
 * loads and shows; a delivered Load puts an id in the Loaded set, and Show takes it out and hands
 * the video to AdVideoOverlay. That overlay is shared with the first network, so a video from
 * either blocks the other. The static state lasts until AdsMainThread resets, which reaches
 * ResetState through AdNetworkState.ResetAll.
 */
namespace Ferngate.Kits.Ads;

public enum SecondNetworkInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
}

public enum SecondNetworkLoadError
{
    Unknown,
    InitializeFailed,
    InternalError,
    InvalidArgument,
    NoFill,
}

public enum SecondNetworkShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    AlreadyShowing,
    InvalidArgument,
}

public enum SecondNetworkShowCompletionState
{
    Unknown,
    Skipped,
    Completed,
}

public interface ISecondNetworkInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(SecondNetworkInitializationError error, string message);
}

public interface ISecondNetworkLoadListener
{
    void OnSecondNetworkAdLoaded(string placementId);

    void OnSecondNetworkAdFailedToLoad(string placementId, SecondNetworkLoadError error, string message);
}

public interface ISecondNetworkShowListener
{
    void OnSecondNetworkAdShowFailure(string placementId, SecondNetworkShowError error, string message);

    void OnSecondNetworkAdShowStart(string placementId);

    void OnSecondNetworkAdShowClick(string placementId);

    void OnSecondNetworkAdShowComplete(string placementId, SecondNetworkShowCompletionState completionState);
}

/// <summary>
/// The second rewarded-video network: initialised with a game id, then placements are loaded and shown by id,
/// with listeners told on the game's thread. A shown placement is used up until it is loaded again.
/// </summary>
public static class SecondAdNetwork
{
    /// <summary>
    /// Being a set, it holds one show per id: loading the same id twice before showing it still
    /// allows a single Show.
    /// </summary>
    private static readonly HashSet<string> Loaded = [];

    static SecondAdNetwork() => AdsMainThread.Ensure();

    public static bool IsInitialized { get; private set; }

    public static bool IsTestMode { get; private set; }

    public static string GameId { get; private set; } = "";

    /// <summary>
    /// Null counts as "", which Load never adds, so it gives false. True does not guarantee a show,
    /// as another video may be on screen.
    /// </summary>
    public static bool IsReady(string placementId) => Loaded.Contains(placementId ?? "");

    public static void Initialize(string gameId, bool testMode, ISecondNetworkInitializationListener? listener)
    {
        AdsMainThread.Post(() =>
        {
            if (string.IsNullOrWhiteSpace(gameId))
            {
                listener?.OnInitializationFailed(SecondNetworkInitializationError.InvalidArgument, "no game id");
                return;
            }
            // State is set before the listener runs, so the listener can already use the network.
            // A rejected game id leaves earlier values untouched.
            GameId = gameId;
            IsTestMode = testMode;
            IsInitialized = true;
            listener?.OnInitializationComplete();
        });
    }

    public static void Load(string placementId, ISecondNetworkLoadListener? listener)
    {
        var id = placementId ?? "";
        // The checks run at delivery, so Load may directly follow Initialize: the earlier post has
        // no delay and is delivered first. LoadSeconds is read now, HasFill only at delivery.
        AdsMainThread.Post(
            () =>
            {
                if (!IsInitialized)
                {
                    listener?.OnSecondNetworkAdFailedToLoad(id, SecondNetworkLoadError.InitializeFailed, "the network is not initialised");
                }
                else if (id.Length == 0)
                {
                    listener?.OnSecondNetworkAdFailedToLoad(id, SecondNetworkLoadError.InvalidArgument, "no placement id");
                }
                else if (!AdNetworkState.HasFill)
                {
                    listener?.OnSecondNetworkAdFailedToLoad(id, SecondNetworkLoadError.NoFill, "no fill");
                }
                else
                {
                    Loaded.Add(id);
                    listener?.OnSecondNetworkAdLoaded(id);
                }
            },
            AdNetworkState.LoadSeconds);
    }

    public static void Show(string placementId, ISecondNetworkShowListener? listener)
    {
        var id = placementId ?? "";
        // Checked at once, unlike in Load, and the first match wins: an unloaded id before
        // initialisation reports NotInitialized, not NotReady.
        var error = !IsInitialized ? SecondNetworkShowError.NotInitialized
            : !Loaded.Contains(id) ? SecondNetworkShowError.NotReady
            : AdVideoOverlay.IsShowing ? SecondNetworkShowError.AlreadyShowing
            : (SecondNetworkShowError?)null;
        if (error is { } failure)
        {
            AdsMainThread.Post(() => listener?.OnSecondNetworkAdShowFailure(id, failure, $"cannot show '{id}': {failure}"));
            return;
        }
        // Removed only after the checks, so a show refused with AlreadyShowing keeps its placement
        // loaded, while a skipped video still uses it up.
        Loaded.Remove(id);
        // Completion is reported only on closing: with a 5-second video, closing after 3 gives
        // Skipped, closing after the countdown ends gives Completed.
        AdVideoOverlay.Play(
            "Second network",
            IsTestMode,
            null,
            watched => AdsMainThread.Post(() => listener?.OnSecondNetworkAdShowComplete(
                id, watched ? SecondNetworkShowCompletionState.Completed : SecondNetworkShowCompletionState.Skipped)));
        AdsMainThread.Post(() => listener?.OnSecondNetworkAdShowStart(id));
    }

    /// <summary>
    /// Queued calls are not cancelled here; AdsMainThread.Reset empties its queues first, so an old
    /// load cannot refill the set.
    /// </summary>
    internal static void ResetState()
    {
        Loaded.Clear();
        IsInitialized = false;
        IsTestMode = false;
        GameId = "";
    }
}
