using Ferngate.Kits.Ads;

namespace Ferngate.Game;

/// <summary>
/// The game's one ad service: rewarded videos from two networks, the reward handed out by name once a video
/// was watched. It lives on an object that survives scene loads; later copies remove themselves. Banners,
/// interstitials and app-open ads are not shown, so their calls do nothing.
/// </summary>
public class AdsManager : Behaviour, ISecondNetworkInitializationListener, ISecondNetworkLoadListener, ISecondNetworkShowListener
{
    private static AdsManager? _instance;

    public FirstNetworkRewardedAd? rewardedAd;
    public string firstNetworkRewardedVideo = "";
    public string secondNetworkId = "";
    public bool istest;
    public string _androidAdUnitIdRewarded = "";
    public bool SecondNetworkRewardedAdIsLoaded;
    public string RewardName = "";
    public int Num;

    /// <summary>The settings file the identifiers and the test flag come from.</summary>
    public string settingsPath = AdsSettings.DefaultPath;

    // The scene whose offer asked for the reward: a reward for a level already left is dropped.
    [NonSerialized] private Scene? rewardScene;

    // The time scale a playing video holds the game from, given back when it ends in the same scene.
    [NonSerialized] private float? heldTimeScale;
    [NonSerialized] private Scene? heldScene;

    public static AdsManager? Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                _instance = FindObjectOfType<AdsManager>();
                if (_instance is not null)
                {
                    KeepAcrossLoads(_instance);
                }
            }
            return _instance;
        }
    }

    /// <summary>A video is on screen now.</summary>
    public static bool VideoShowing => AdVideoOverlay.IsShowing;

    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        KeepAcrossLoads(this);
        var settings = AdsSettings.Load(settingsPath);
        firstNetworkRewardedVideo = settings.FirstNetworkRewardedVideo;
        secondNetworkId = settings.SecondNetworkId;
        istest = settings.TestMode;
        _androidAdUnitIdRewarded = settings.SecondNetworkRewardedPlacement;
        AdNetworkState.VideoSeconds = settings.VideoSeconds;
        AdNetworkState.LoadSeconds = settings.LoadSeconds;
        if (istest)
        {
            firstNetworkRewardedVideo = settings.FirstNetworkTestRewardedVideo;
            secondNetworkId = settings.SecondNetworkTestId;
        }
    }

    protected override void Start()
    {
        if (_instance != this)
        {
            return;
        }
        FirstAdNetwork.Initialize();
        SecondAdNetwork.Initialize(secondNetworkId, istest, this);
        CreateAndLoadRewardedAd();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    // The service may sit under another object (the pause canvas); only a root object can outlive its scene.
    private static void KeepAcrossLoads(AdsManager service)
    {
        if (service.Transform.Parent is not null)
        {
            service.Transform.SetParent(null);
        }
        DontDestroyOnLoad(service.GameObject);
    }

    public void CreateAndLoadRewardedAd()
    {
        rewardedAd?.Destroy();
        var ad = new FirstNetworkRewardedAd(firstNetworkRewardedVideo);
        rewardedAd = ad;
        ad.OnUserEarnedReward += _ => GiveReward();
        ad.OnAdOpening += HoldGame;
        ad.OnAdFailedToShow += _ =>
        {
            ReleaseGame();
            GiveReward();
        };
        ad.OnAdClosed += () =>
        {
            ReleaseGame();
            if (rewardedAd == ad && this.IsAlive())
            {
                CreateAndLoadRewardedAd();
            }
        };
        ad.LoadAd(AdRequest.Default);
    }

    /// <summary>The first network's video when it is loaded; otherwise a fresh load and nothing now.</summary>
    public void ShowFirstNetworkRewardBasedVideo()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
        }
        else
        {
            CreateAndLoadRewardedAd();
        }
    }

    public void OnShowSecondNetworkRewardedVideo() => SecondAdNetwork.Show(_androidAdUnitIdRewarded, this);

    public void ShowRewardBasedVideo()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            ShowFirstNetworkRewardBasedVideo();
        }
        else
        {
            OnShowSecondNetworkRewardedVideo();
        }
    }

    public void Load_SecondNetworkRewardedAd() => SecondAdNetwork.Load(_androidAdUnitIdRewarded, this);

    /// <summary>A video from whichever network has one ready.</summary>
    public bool CanShowRewardedVideo => SecondNetworkRewardedAdIsLoaded || (rewardedAd is not null && rewardedAd.IsLoaded());

    /// <summary>
    /// Plays a rewarded video that pays <paramref name="rewardName"/> when watched; false when no network has
    /// one ready (the caller then grants the reward itself).
    /// </summary>
    public bool ShowRewardedVideo(string rewardName)
    {
        if (!CanShowRewardedVideo || AdVideoOverlay.IsShowing)
        {
            return false;
        }
        Num = 0;
        RewardName = rewardName;
        rewardScene = SceneManager.GetActiveScene();
        if (SecondNetworkRewardedAdIsLoaded)
        {
            OnShowSecondNetworkRewardedVideo();
        }
        else
        {
            ShowFirstNetworkRewardBasedVideo();
        }
        return true;
    }

    /// <summary>Pays the reward named by <see cref="RewardName"/>, once.</summary>
    public void GiveReward()
    {
        if (RewardName is not ("Health" or "Points" or "Bullets"))
        {
            return;
        }
        var name = RewardName;
        RewardName = "";
        if (rewardScene is not null && rewardScene != SceneManager.GetActiveScene())
        {
            Debug.Log($"AdsManager: the \"{name}\" reward came after its level was left; dropped.");
            rewardScene = null;
            return;
        }
        rewardScene = null;
        var buttons = ButtonController.Instance;
        switch (name)
        {
            case "Health" when buttons.IsAlive():
                buttons!.gainHealth();
                break;
            // The first-person rig's pick-up takes the refill where that rig plays; elsewhere the player's own.
            case "Bullets" when Kits.Shooter.AmmoPickup.Instance is { } pickup && pickup.IsAlive():
                pickup.PickUpItem();
                break;
            case "Bullets" when buttons.IsAlive():
                buttons!.AmmoPickup();
                break;
        }
    }

    public void GiveReward_IfAny()
    {
        var service = Instance;
        if (service is not null && service.Num is 1 or 2)
        {
            service.Num = 0;
        }
    }

    /// <summary>True when the machine has more than 1000 MB of memory.</summary>
    public bool CheckToShowAdsOrNot() => Application.SystemMemorySize > 1000;

    public void hideBanner()
    {
    }

    public void hidesmartBanner()
    {
    }

    public void showBanner()
    {
    }

    public void showsmartBanner()
    {
    }

    public void ShowInterstitail()
    {
    }

    public void ShowSecondNetworkAds()
    {
    }

    public void Load_SecondNetworkInterstitialAd()
    {
    }

    public void openappsettrue(bool value)
    {
    }

    public virtual void OnInitializationComplete() => Load_SecondNetworkRewardedAd();

    public virtual void OnInitializationFailed(SecondNetworkInitializationError error, string message)
    {
    }

    public virtual void OnSecondNetworkAdLoaded(string placementId)
    {
        if (placementId == _androidAdUnitIdRewarded)
        {
            SecondNetworkRewardedAdIsLoaded = true;
        }
    }

    public virtual void OnSecondNetworkAdFailedToLoad(string placementId, SecondNetworkLoadError error, string message)
    {
    }

    public virtual void OnSecondNetworkAdShowFailure(string placementId, SecondNetworkShowError error, string message)
    {
        if (placementId != _androidAdUnitIdRewarded)
        {
            return;
        }
        ReleaseGame();
        SecondNetworkRewardedAdIsLoaded = false;
        // The offer was taken and no video could play: the refill is granted as if none had been offered.
        GiveReward();
        // The placement that failed is gone; the next offer needs a fresh one.
        if (error != SecondNetworkShowError.AlreadyShowing)
        {
            Load_SecondNetworkRewardedAd();
        }
    }

    public virtual void OnSecondNetworkAdShowStart(string placementId)
    {
        if (placementId == _androidAdUnitIdRewarded)
        {
            HoldGame();
        }
    }

    public virtual void OnSecondNetworkAdShowClick(string placementId)
    {
    }

    public virtual void OnSecondNetworkAdShowComplete(string placementId, SecondNetworkShowCompletionState completionState)
    {
        if (placementId != _androidAdUnitIdRewarded)
        {
            return;
        }
        ReleaseGame();
        GiveReward_IfAny();
        if (completionState == SecondNetworkShowCompletionState.Completed)
        {
            GiveReward();
        }
        else
        {
            RewardName = "";
            rewardScene = null;
        }
        // A shown placement is used up: load the next one so the following offer can use this network again.
        SecondNetworkRewardedAdIsLoaded = false;
        Load_SecondNetworkRewardedAd();
    }

    // The game stands still under a video, as it would behind a network's own screen.
    private void HoldGame()
    {
        if (heldTimeScale is null)
        {
            heldTimeScale = Time.TimeScale;
            heldScene = SceneManager.GetActiveScene();
        }
        Time.TimeScale = 0f;
    }

    private void ReleaseGame()
    {
        if (heldTimeScale is { } scale)
        {
            // A scene loaded meanwhile has set its own time scale already.
            if (heldScene == SceneManager.GetActiveScene())
            {
                Time.TimeScale = scale;
            }
            heldTimeScale = null;
            heldScene = null;
        }
    }
}
