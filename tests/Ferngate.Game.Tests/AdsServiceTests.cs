/*
 * Drives the ads manager through whole scenes with simulated networks, and checks who is paid,
 * when, and whether the game clock runs again. The constructor loads the Level scene, whose
 * builder makes the manager, the buttons, the player and a health bar at 0.2, then sets the
 * network timings and steps three frames so that loads can land. Tests press the health button or
 * call the network callbacks directly, then read the bar's fill, RewardName and Time.TimeScale.
 * Level has to be loaded before AdsManager.Instance is read, because its builder is what creates
 * the manager.
 */
using Ferngate.Engine;
using Ferngate.Kits.Ads;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>The ads service: one object across scenes, the two networks, rewards by name and when they may land.</summary>
public sealed class AdsServiceTests : GameTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Filled in while the constructor runs. The buttons and the bar are replaced at each Level
    /// load, but this reference stays the manager of the first load, which is what the scene test
    /// compares against.
    /// </summary>
    private AdsManager ads = null!;
    private ButtonController buttons = null!;
    private Ferngate.Engine.UI.Image health = null!;

    public AdsServiceTests()
    {
        Application.DataPath = MenuFixture.DataFolder;
        SceneManager.RegisterBuilder("Level", BuildLevel);
        SceneManager.RegisterBuilder("Other", () => new GameObject("Nothing"));
        SceneManager.LoadSceneNow("Level");
        ads = AdsManager.Instance!;
        // Loads finish with no wait, so the three frames below are enough for both networks to be
        // ready. A video lasts 1 second, which WatchToEnd must outlast.
        AdNetworkState.LoadSeconds = 0f;
        AdNetworkState.VideoSeconds = 1f;
        Runtime.Step(3, Frame);
    }

    private void BuildLevel()
    {
        // Runs at each Level load, so a second load adds a second manager beside the surviving
        // one.
        new GameObject("Ads").AddComponent<AdsManager>();
        var hud = new GameObject("Hud");
        buttons = hud.AddComponent<ButtonController>();
        health = new GameObject("HealthBar").AddComponent<Ferngate.Engine.UI.Image>();
        // Starts low so that an unpaid reward (0.2) can be told from a refill (1).
        health.FillAmount = 0.2f;
        var player = new GameObject("Player").AddComponent<PlayerHealth>();
        player.HealthBar = health;
        PlayerHealth.Instance = player;
    }

    /// <summary>
    /// 1.2 seconds is 72 frames, just past the 1 second video. The overlay is left open, so a test
    /// can look at the state between the video's end and its closing.
    /// </summary>
    private static void WatchToEnd() => Runtime.StepSeconds(1.2f, Frame);

    private static void CloseVideo()
    {
        // Needs a video on screen, otherwise Showing is null and this throws. The two frames
        // afterwards let work queued for the next frame run.
        AdVideoOverlay.Showing!.Close();
        Runtime.Step(2, Frame);
    }

    [Fact]
    public void One_service_lives_across_scene_loads_and_later_copies_remove_themselves()
    {
        // The Other builder makes no manager, so an unchanged Instance shows that the first one
        // outlived the load. Going back to Level then builds a copy, which gets two frames to
        // remove itself before the count.
        SceneManager.LoadSceneNow("Other");
        Assert.Same(ads, AdsManager.Instance);
        SceneManager.LoadSceneNow("Level");
        Runtime.Step(2, Frame);
        Assert.Same(ads, AdsManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>());
    }

    [Fact]
    public void Identifiers_come_from_settings_data_with_the_test_flag_off()
    {
        Assert.False(ads.istest);
        Assert.Equal("fg-first-rewarded-7731", ads.firstNetworkRewardedVideo);
        Assert.Equal("fg-second-game-4410", SecondAdNetwork.GameId);
        Assert.False(SecondAdNetwork.IsTestMode);
        Assert.True(ads.SecondNetworkRewardedAdIsLoaded);
        Assert.True(ads.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void The_test_flag_swaps_in_the_test_identifiers()
    {
        var dir = Directory.CreateTempSubdirectory("ferngate-ads");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "settings"));
            File.WriteAllText(
                Path.Combine(dir.FullName, "settings", "ads.json"),
                """{ "firstNetworkRewardedVideo": "live", "firstNetworkTestRewardedVideo": "t1", "secondNetworkId": "g", "secondNetworkTestId": "t2", "secondNetworkRewardedPlacement": "p", "testMode": true }""");
            // The reset comes before the new manager is made, so that it is not a later copy
            // beside the constructor's manager. The data path is set after the reset and before
            // the component is added, so the service starts from the temporary settings.
            Runtime.Reset();
            Application.DataPath = dir.FullName;
            var service = new GameObject("Ads").AddComponent<AdsManager>();
            Runtime.Step(3, Frame);
            Assert.True(service.istest);
            Assert.Equal(("t1", "t2"), (service.firstNetworkRewardedVideo, SecondAdNetwork.GameId));
            Assert.True(SecondAdNetwork.IsTestMode);
        }
        finally
        {
            // DataPath is static, so it is pointed back at the shared folder before the temporary
            // one is deleted, even when an assertion fails.
            Application.DataPath = MenuFixture.DataFolder;
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Health lifts the bar from 0.2 to 1 and clears the name. Points also clears the name but
    /// leaves the bar alone. Coins is not a known reward, so nothing is paid and the name stays.
    /// </summary>
    [Theory]
    [InlineData("Health", 1f, "")]
    [InlineData("Points", 0.2f, "")]
    [InlineData("Coins", 0.2f, "Coins")]
    public void Rewards_are_paid_by_name(string name, float fill, string left)
    {
        ads.RewardName = name;
        ads.GiveReward();
        Assert.Equal(fill, health.FillAmount);
        Assert.Equal(left, ads.RewardName);
    }

    [Fact]
    public void A_watched_first_network_video_refills_health_once_and_a_fresh_video_loads()
    {
        // The second network is busy elsewhere, so the offer goes to the first.
        ads.SecondNetworkRewardedAdIsLoaded = false;
        var first = ads.rewardedAd;
        buttons.GainHealthButton();
        Assert.Equal(0.2f, health.FillAmount);
        Assert.True(AdVideoOverlay.IsShowing);
        Runtime.Step(2, Frame);
        // Game time stands still during the video, yet WatchToEnd still has to reach its end, so
        // the overlay cannot depend on scaled time.
        Assert.Equal(0f, Time.TimeScale);
        WatchToEnd();
        Assert.Equal(1f, health.FillAmount);
        // The refill arrived at the video's end, before closing. Lowering the bar to 0.5 makes a
        // second payment at the close visible, as it would jump back to 1.
        health.FillAmount = 0.5f;
        CloseVideo();
        Assert.Equal(0.5f, health.FillAmount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotSame(first, ads.rewardedAd);
        Assert.True(ads.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void Without_a_video_the_refill_is_granted_at_the_press()
    {
        AdNetworkState.HasFill = false;
        ads.SecondNetworkRewardedAdIsLoaded = false;
        // The constructor has already loaded a video, so turning fill off is not enough: a new
        // load must replace it with one that gets no ad. With neither network ready, the button
        // pays at once.
        ads.CreateAndLoadRewardedAd();
        Runtime.Step(2, Frame);
        buttons.GainHealthButton();
        Assert.False(AdVideoOverlay.IsShowing);
        Assert.Equal(1f, health.FillAmount);
    }

    /// <summary>
    /// Watched, the video runs its 1.2 seconds and the bar goes to 1. Closed early, it stays at
    /// 0.2. RewardName is emptied in both cases, so an abandoned reward cannot be paid by a later
    /// video.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.2f)]
    public void A_second_network_video_pays_only_when_completed_and_the_network_loads_again(bool watch, float fill)
    {
        buttons.GainHealthButton();
        Assert.True(AdVideoOverlay.IsShowing);
        if (watch)
        {
            WatchToEnd();
        }
        CloseVideo();
        Assert.Equal(fill, health.FillAmount);
        Assert.Equal("", ads.RewardName);
        Runtime.Step(2, Frame);
        Assert.True(ads.SecondNetworkRewardedAdIsLoaded);
        Assert.True(SecondAdNetwork.IsReady(ads._androidAdUnitIdRewarded));
    }

    /// <summary>
    /// The video outlives the scene change, so the reward is earned with no level to receive it. It
    /// must be logged and forgotten, and the clock must run again.
    /// </summary>
    [Fact]
    public void A_reward_that_lands_after_its_level_was_left_is_dropped()
    {
        buttons.GainHealthButton();
        SceneManager.LoadSceneNow("Other");
        WatchToEnd();
        CloseVideo();
        Assert.Equal("", ads.RewardName);
        Assert.Contains(Logs, l => l.Message.Contains("dropped", StringComparison.Ordinal));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Each row is a sequence of callbacks that may pay once in total. In "start complete complete"
    /// the steps pay 0, 1 and 0. In "failure complete" the failure pays and the completion finds
    /// nothing left. In the last row the callbacks for another placement pay nothing, so the final
    /// completion does.
    /// </summary>
    [Theory]
    [InlineData("complete start")]
    [InlineData("start complete complete")]
    [InlineData("failure complete")]
    [InlineData("otherLoaded otherComplete complete")]
    public void Second_network_callbacks_in_any_order_pay_once_and_never_hold_the_game(string steps)
    {
        var order = steps.Split(' ');
        var id = ads._androidAdUnitIdRewarded;
        ads.RewardName = "Health";
        var paid = 0;
        foreach (var step in order)
        {
            // The bar is lowered before each step but RewardName is set just once, so paid counts
            // the steps that refilled it rather than seeing one refill several times.
            health.FillAmount = 0.2f;
            switch (step)
            {
                case "start":
                    ads.OnSecondNetworkAdShowStart(id);
                    break;
                case "complete":
                    ads.OnSecondNetworkAdShowComplete(id, SecondNetworkShowCompletionState.Completed);
                    break;
                case "failure":
                    ads.OnSecondNetworkAdShowFailure(id, SecondNetworkShowError.NotReady, "test");
                    Assert.False(ads.SecondNetworkRewardedAdIsLoaded);
                    break;
                case "otherLoaded":
                    // Cleared first, so that a load for another placement wrongly marking this one
                    // ready would show.
                    ads.SecondNetworkRewardedAdIsLoaded = false;
                    ads.OnSecondNetworkAdLoaded("Interstitial");
                    Assert.False(ads.SecondNetworkRewardedAdIsLoaded);
                    break;
                case "otherComplete":
                    ads.OnSecondNetworkAdShowComplete("Interstitial", SecondNetworkShowCompletionState.Completed);
                    break;
            }
            paid += health.FillAmount == 1f ? 1 : 0;
        }
        // A failed show grants the refill itself, as when no video could play.
        Assert.Equal(1, paid);
        Runtime.Step(2, Frame);
        Assert.Equal(order[^1] == "start" ? 0f : 1f, Time.TimeScale);
        // True even after the failure and otherLoaded steps cleared the flag, so the rewarded
        // placement must have been loaded again within the two frames.
        Assert.True(ads.SecondNetworkRewardedAdIsLoaded);
    }

    [Fact]
    public void Network_callbacks_from_another_thread_run_on_the_game_s_thread_at_the_next_frame()
    {
        var game = Environment.CurrentManagedThreadId;
        var ran = -1;
        var network = new Thread(() => AdsMainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        network.Start();
        // Join ensures the post has been made before the check. With ran still at -1, Post can
        // only have queued the action; the next frame then runs it on the test's own thread.
        network.Join();
        Assert.Equal(-1, ran);
        Runtime.Step(1, Frame);
        Assert.Equal(game, ran);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: exactly 1000 is refused and 1001 is accepted.
    /// The memory size is static, so the real value is put back in the finally block.
    /// </summary>
    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void Ads_need_more_than_1000_MB(int memory, bool show)
    {
        var real = Application.SystemMemorySize;
        Application.SystemMemorySize = memory;
        try
        {
            Assert.Equal(show, ads.CheckToShowAdsOrNot());
        }
        finally
        {
            Application.SystemMemorySize = real;
        }
    }
}
