namespace Ferngate.Game;

/// <summary>The rewarded-video front end the in-level offers call. The ads service implements it.</summary>
public interface IRewardedAds
{
    /// <summary>Which reward the next video pays; cleared by the offers before a video.</summary>
    int Num { get; set; }

    string RewardName { get; set; }

    bool SecondNetworkRewardedAdIsLoaded { get; }

    bool FirstNetworkRewardedAdCanShow { get; }

    void ShowSecondNetworkRewardedVideo();

    void ShowFirstNetworkRewardBasedVideo();
}

/// <summary>Where the offers find the ads front end; until the ads service registers, nothing is loaded and nothing shows.</summary>
public static class RewardedAds
{
    public static IRewardedAds Current { get; set; } = new NoRewardedAds();

    private sealed class NoRewardedAds : IRewardedAds
    {
        public int Num { get; set; }

        public string RewardName { get; set; } = "";

        public bool SecondNetworkRewardedAdIsLoaded => false;

        public bool FirstNetworkRewardedAdCanShow => false;

        public void ShowSecondNetworkRewardedVideo()
        {
        }

        public void ShowFirstNetworkRewardBasedVideo()
        {
        }
    }
}
