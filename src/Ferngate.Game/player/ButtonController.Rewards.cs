namespace Ferngate.Game;

public sealed partial class ButtonController
{
    /// <summary>Opens the dialog asking whether to watch a video for "Earn Bullets" or "Earn Health"; the game holds still meanwhile.</summary>
    public void RewardedAdsHandlerPanel_ActivePanel(string obj_Name)
    {
        SetHudAlpha(0f);
        ShowAll(Deactivate_RewardedAdsObj, false);
        Show(RewardedAdsHandlerPanel, true);
        ButtonName = obj_Name;
        if (RewardedAdsHandlerPanel.IsAlive() && RewardedAdsHandlerPanel.Transform.ChildCount > 0)
        {
            var texts = RewardedAdsHandlerPanel.Transform.GetChild(0);
            var bullets = obj_Name == "Earn Bullets";
            if ((bullets || obj_Name == "Earn Health") && texts.ChildCount > 4)
            {
                Show(texts.GetChild(1).GameObject, bullets);
                Show(texts.GetChild(3).GameObject, bullets);
                Show(texts.GetChild(2).GameObject, !bullets);
                Show(texts.GetChild(4).GameObject, !bullets);
            }
        }
        // A dialog opened again while open keeps the scale it first found.
        if (Time.TimeScale != 0f)
        {
            timeScaleBeforeDialog = Time.TimeScale;
        }
        Time.TimeScale = 0f;
    }

    private void CloseDialogTime()
    {
        Time.TimeScale = timeScaleBeforeDialog;
        timeScaleBeforeDialog = 1f;
    }

    public void RewardedAdsHandlerPanel_NoButton()
    {
        if (ButtonName == "Earn Bullets")
        {
            EarnBullets_ButtonShow = false;
            Invoke(nameof(True_EarnBullet), 7f);
        }
        else if (ButtonName == "Earn Health")
        {
            EarnHealth_ButtonShow = false;
            Invoke(nameof(True_EarnHealth), 7f);
        }
        SetHudAlpha(1f);
        Show(WatchAddButtonObj, false);
        Show(EarnHealthButtonObj, false);
        Show(RewardedAdsHandlerPanel, false);
        ShowAll(Deactivate_RewardedAdsObj, true);
        CloseDialogTime();
    }

    // A video that plays pays its reward when watched; without one the refill is granted at the press.
    private static bool ShowVideo(string rewardName) => AdsManager.Instance is { } ads && ads.ShowRewardedVideo(rewardName);

    /// <summary>Accepts the ammunition video; without a video to play the refill is granted at once.</summary>
    public void WatchAddButton()
    {
        if (!ShowVideo("Bullets"))
        {
            AmmoPickup();
        }
        Show(WatchAddButtonObj, false);
        Show(RewardedAdsHandlerPanel, false);
        Invoke(nameof(Deactive_BlackRewardedPanel), 0.1f);
        CloseDialogTime();
    }

    public void GainHealthButton()
    {
        if (!ShowVideo("Health"))
        {
            gainHealth();
        }
        Show(EarnHealthButtonObj, false);
        Show(RewardedAdsHandlerPanel, false);
        Invoke(nameof(Deactive_BlackRewardedPanel), 0.1f);
        CloseDialogTime();
    }

    /// <summary>The video's refill: every carried weapon to its own maxima, the launcher one rocket loaded and one carried.</summary>
    public void AmmoPickup()
    {
        var manager = WeaponManager.Instance;
        if (!manager.IsAlive())
        {
            return;
        }
        foreach (var weapon in manager.AvailableWeapons)
        {
            if (weapon.weaponID != "Bozoka")
            {
                weapon.weaponStats.curBullets = weapon.weaponStats.maxBullets;
                weapon.carryingAmmo = weapon.maxAmmo;
            }
            else
            {
                weapon.weaponStats.curBullets = 1;
                weapon.carryingAmmo = 1;
                if (HandleShooting.Instance is { } gun && gun.RPGModel.IsAlive())
                {
                    gun.RPGModel.SetActive(true);
                }
            }
        }
        manager.UpdateCanvasBullets();
    }

    public void gainHealth()
    {
        if (PlayerHealth.Instance is { } health && health.IsAlive() && health.HealthBar.IsAlive())
        {
            health.HealthBar.FillAmount = 1f;
        }
        Show(EarnHealthButtonObj, false);
    }

    public void True_EarnBullet() => EarnBullets_ButtonShow = true;

    public void True_EarnHealth() => EarnHealth_ButtonShow = true;

    public void Deactive_BlackRewardedPanel()
    {
        Show(BlackRewardedPanel, false);
        SetHudAlpha(1f);
        ShowAll(Deactivate_RewardedAdsObj, true);
    }
}
