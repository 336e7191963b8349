namespace Ferngate.Kits.Ads;

/// <summary>How the stand-in networks behave: the length of a video and of a load (real seconds), and whether they have ads to give.</summary>
public static class AdNetworkState
{
    public const float DefaultVideoSeconds = 5f;
    public const float DefaultLoadSeconds = 1f;

    static AdNetworkState() => AdsMainThread.Ensure();

    public static float VideoSeconds { get; set; } = DefaultVideoSeconds;

    public static float LoadSeconds { get; set; } = DefaultLoadSeconds;

    /// <summary>False makes every load fail with "no fill", as a network without ads for this player would.</summary>
    public static bool HasFill { get; set; } = true;

    internal static void ResetAll()
    {
        VideoSeconds = DefaultVideoSeconds;
        LoadSeconds = DefaultLoadSeconds;
        HasFill = true;
        FirstAdNetwork.ResetState();
        SecondAdNetwork.ResetState();
        AdVideoOverlay.ResetState();
    }
}
