namespace Ferngate.Game;

/// <summary>
/// The on-foot action buttons of the heads-up display and slow time: dive, get-up, walk/run, zoom, weapon
/// change, second gun, the slow-time charges (kept as a number, shown in the count label) with bloom and
/// slowed sounds, the rewarded-video offers and the settings slider.
/// </summary>
public sealed class ButtonController : Behaviour
{
    public static ButtonController? Instance;

    /// <summary>One-shot requests consumed by <see cref="InputHandler"/>.</summary>
    public static bool NextWeapon;

    public static bool PrevWeapon;
    public static bool PickUpWeapon;
    public static bool Fire;
    public static int RandomNumberFor_Stealth;

    public Sprite? DefaultTexture;
    public Sprite? ClickTexture;
    public GameObject? SettingSliderButton;
    public GameObject? SettingPanel;
    public GameObject? JumpButtonObj;
    public GameObject? GetUpButtonObj;
    public GameObject? TwoGunButtonObj;
    public GameObject? CameraObj;
    public GameObject? WatchAddButtonObj;
    public GameObject? EarnHealthButtonObj;
    public GameObject? BombBlastButtonObj;

    /// <summary>Child 0 holds the charge count, child 1 the charge image that drains while slow time runs.</summary>
    public GameObject? TimeButtonObj;

    public GameObject? RunButtonObj;
    public GameObject? CameraZoomCollider;
    public GameObject? ZoomButtonObj;
    public GameObject? AutoTargetHandling;
    public GameObject[] TutorialObj = [];
    public GameObject? Dog;
    public GameObject[] Bombs = [];
    public Sprite? Forword;
    public Sprite? Back;
    public Sprite? Left;
    public Sprite? Right;
    public Sprite? RunTexture;
    public Sprite? WalkTexture;
    public Sprite? ZoomIn;
    public Sprite? ZoomOut;
    public GameObject? StealthKillObj;
    public GameObject? RewardedAdsHandlerPanel;
    public GameObject? BlackRewardedPanel;
    public GameObject[] Deactivate_RewardedAdsObj = [];

    /// <summary>Slow time is running (from the button or from a dive).</summary>
    public bool TimeSlow;

    /// <summary>The running slow time was started by the button (only then the charge drains).</summary>
    public bool TImeSlowButtonPressed;

    public bool BlendWalk;
    public bool BlendRun;
    public bool Zoom;
    public bool EarnBullets_ButtonShow = true;
    public bool EarnHealth_ButtonShow = true;
    public string ButtonName = "";

    /// <summary>Slow-time charges left; the count label shows it. A scene may give the starting number in the label instead.</summary>
    public int SlowTimeCharges = -1;

    // The time scale found when the rewarded dialog opened, given back when it closes.
    private float timeScaleBeforeDialog = 1f;

    /// <summary>Where the camera pivots go after a dive and a get-up.</summary>
    public static readonly Vector3 PivotPosition = new(0.2639999f, 1.63f, 0f);

    protected override void Awake()
    {
        Instance = this;
        NextWeapon = false;
        PrevWeapon = false;
        PickUpWeapon = false;
        Show(WatchAddButtonObj, false);
        if (SlowTimeCharges < 0)
        {
            var label = CountLabel();
            if (!int.TryParse(label, out SlowTimeCharges))
            {
                SlowTimeCharges = 0;
                if (label.Length > 0)
                {
                    Debug.LogError($"ButtonController on {GameObject.Path}: the slow-time count label \"{label}\" is not a whole number (field SlowTimeCharges)");
                }
            }
        }
        WriteCount();
    }

    private GameObject? CountObject() => TimeButtonObj.IsAlive() && TimeButtonObj.Transform.ChildCount > 0 ? TimeButtonObj.Transform.GetChild(0).GameObject : null;

    private string CountLabel() => Hud.GetText(CountObject());

    private void WriteCount() => Hud.SetText(CountObject(), SlowTimeCharges.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The dive jump, taken only while the player stands on the ground.</summary>
    public void JumpButton()
    {
        var control = AnimationControl.Instance;
        if (!control.IsAlive() || !control.anim.IsAlive() || !control.anim.GetBool("OnGround"))
        {
            return;
        }
        if (Zoom)
        {
            SetZoomOffset(Vector3.Zero);
            Show(CameraZoomCollider, false);
        }
        SetDogCollider(false);
        Show(JumpButtonObj, false);
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.prepareToJump = true;
        }
        control.NormalPosition();
        ActiveAutoTarget();
    }

    /// <summary>Gets up by the button from a lying state; the push forward follows 0.1 s later.</summary>
    public void GetUpButton() => GetUpSteps(byButton: true);

    /// <summary>Gets up after a dive's landing.</summary>
    public void GetUp() => GetUpSteps(byButton: false);

    public void GetUpForce()
    {
        var player = PlayerControl.Instance;
        if (player.IsAlive() && player.rigidBody.IsAlive())
        {
            player.rigidBody.AddForce(player.Transform.Forward * 15f, ForceMode.VelocityChange);
        }
    }

    /// <summary>The slow-time button: starts slow time for a charge, or ends the running slow time (a dive's without a charge).</summary>
    public void TimeButton()
    {
        if (SlowTimeCharges > 0 && !TimeSlow)
        {
            var tutorial = TutorialHandling.Instance;
            if (tutorial.IsAlive() && tutorial.SlowMotion)
            {
                tutorial.SlowMotion = false;
                tutorial.ZoomIn = true;
                tutorial.OnlyOnceTrue();
            }
            SlowTimeCharges--;
            WriteCount();
            TImeSlowButtonPressed = true;
            TimeSlowFunction();
        }
        else if (TimeSlow)
        {
            if (SlowTimeCharges <= 0 && ChargeImage() is { } charge)
            {
                charge.FillAmount = 1f;
            }
            TImeSlowButtonPressed = false;
            EndTimeSlowFunction();
        }
    }

    private void SetBloom(bool on)
    {
        if (CameraObj.IsAlive() && CameraObj.GetComponent<BloomEffect>() is { } bloom)
        {
            bloom.Enabled = on;
        }
    }

    private static void RepitchSounds()
    {
        if (GettingAllTheAudioclips.Instance is { } sounds && sounds.IsAlive())
        {
            sounds.EffectSound();
        }
    }

    private static SlowMotionSoundEffect? SlowSounds =>
        SlowMotionSoundEffect.Instance is { } s && s.IsAlive() ? s : null;

    public void TimeSlowFunction()
    {
        SetBloom(true);
        SlowSounds?.SlowStart();
        Time.TimeScale = 0.3f;
        if (TImeSlowButtonPressed && AnimationControl.PlayerAnimator is { } anim)
        {
            anim.Speed = 0.3f;
        }
        TimeSlow = true;
        RepitchSounds();
    }

    public void EndTimeSlowFunction()
    {
        if (ChargeImage() is { } charge)
        {
            charge.FillAmount = 1f;
            charge.GameObject.SetActive(false);
        }
        SetBloom(false);
        SlowSounds?.SlowEnd();
        Time.TimeScale = 1f;
        if (AnimationControl.PlayerAnimator is { } anim)
        {
            anim.Speed = 1f;
        }
        TimeSlow = false;
        RepitchSounds();
    }

    /// <summary>Zoom toggle; ignored while lying down.</summary>
    public void ZoomButton()
    {
        var tutorial = TutorialHandling.Instance;
        if (tutorial.IsAlive() && tutorial.ZoomIn)
        {
            tutorial.ZoomIn = false;
            tutorial.GameComplete = true;
            tutorial.OnlyOnceTrue();
        }
        if (StateManager.Instance is { layingdown: true })
        {
            return;
        }
        SetFace(ZoomButtonObj, Zoom ? ZoomIn : ZoomOut);
        SetZoomOffset(new Vector3(Zoom ? 0.05f : 0.24f, 0f, 0f));
        Show(CameraZoomCollider, !Zoom);
        Zoom = !Zoom;
    }

    public void NextButton()
    {
        var tutorial = TutorialHandling.Instance;
        if (tutorial.IsAlive() && tutorial.ChangeWeapon)
        {
            tutorial.ChangeWeapon = false;
            tutorial.DogAttackButton = tutorial.Dog;
            tutorial.SlowMotion = !tutorial.DogAttackButton;
            tutorial.OnlyOnceTrue();
        }
        NextWeapon = true;
    }

    public void PreviousButton() => PrevWeapon = true;

    public void PickUpWeaponButton() => PickUpWeapon = true;

    /// <summary>Draws or holsters the pistol's second gun.</summary>
    public void SecondGunButton()
    {
        var tutorial = TutorialHandling.Instance;
        if (tutorial.IsAlive() && tutorial.TwoGunAndFire)
        {
            tutorial.TwoGunAndFire = false;
            tutorial.ShootTheTarget2 = true;
            tutorial.OnlyOnceTrue();
        }
        var weapon = WeaponManager.Instance.IsAlive() ? WeaponManager.Instance.newWeapon : null;
        var second = weapon?.twoHandedWeapon.weaponModel;
        var lying = StateManager.Instance is { layingdown: true };
        var anim = AnimationControl.PlayerAnimator;
        if (IK_Handler_Player.TwoHandedWeapon)
        {
            IK_Handler_Player.TwoHandedWeapon = false;
            if (second.IsAlive())
            {
                second.SetActive(false);
                weapon!.WeaponLeftHand = false;
            }
            if (!lying && anim is not null)
            {
                anim.SetLayerWeight(3, 1f);
                anim.Play("Pistol_UnEquip");
            }
            return;
        }
        if (lying)
        {
            IK_Handler_Player.TwoHandedWeapon = true;
        }
        else if (anim is not null)
        {
            anim.SetLayerWeight(3, 1f);
            anim.Play("Pistol_Equip");
        }
        if (IK_Handler_Player.Instance is { } ik && ik.IsAlive())
        {
            ik.curAimWeight = 0f;
        }
        if (second.IsAlive())
        {
            second.SetActive(true);
            weapon!.WeaponLeftHand = true;
        }
    }

    private static void SetHudAlpha(float alpha)
    {
        if (TempGameManager.Instance is { } game && game.IsAlive() && game.HUDCanvas.IsAlive())
        {
            game.HUDCanvas.Alpha = alpha;
        }
    }

    private void ShowAll(GameObject[] objects, bool shown)
    {
        foreach (var go in objects)
        {
            Show(go, shown);
        }
    }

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

    /// <summary>Slides the settings panel in or out.</summary>
    public void SettingSlider()
    {
        if (!SettingSliderButton.IsAlive() || SettingSliderButton.GetComponent<Ferngate.Engine.UI.Image>() is not { } face)
        {
            return;
        }
        var opening = face.Sprite == DefaultTexture;
        face.Sprite = null;
        face.Color = face.Color.WithAlpha(0f);
        Invoke(opening ? nameof(ClickTextureFunc) : nameof(DefaultTextureFunc), 1f);
        if (SettingPanel.IsAlive() && SettingPanel.GetComponent<Animation>() is { } slide)
        {
            slide.Play(opening ? "SettingOn" : "SettingOf");
        }
    }

    public void ClickTextureFunc() => SetSliderFace(ClickTexture);

    public void DefaultTextureFunc() => SetSliderFace(DefaultTexture);

    private void SetSliderFace(Sprite? sprite)
    {
        if (SettingSliderButton.IsAlive() && SettingSliderButton.GetComponent<Ferngate.Engine.UI.Image>() is { } face)
        {
            face.Color = face.Color.WithAlpha(1f);
            face.Sprite = sprite;
        }
    }

    public void ActiveTutorial() => ShowAll(TutorialObj, true);

    public void StealthKillButton()
    {
    }

    public void RestartButton()
    {
    }

    /// <summary>Walk/run toggle. Without an active run button it always switches to running.</summary>
    public void RunButton()
    {
        var buttonShown = RunButtonObj.IsAlive() && RunButtonObj.ActiveInHierarchy;
        if (buttonShown && StateManager.Instance.IsAlive() && StateManager.Instance.Run)
        {
            SetFace(RunButtonObj, RunTexture);
            SetSpeed(0.15f);
            BlendWalk = true;
            BlendRun = false;
            RunToWalk();
            return;
        }
        if (buttonShown)
        {
            var tutorial = TutorialHandling.Instance;
            if (tutorial.IsAlive() && tutorial.ChangeWeapon)
            {
                tutorial.ChangeWeapon = false;
                tutorial.ZoomIn = true;
                tutorial.OnlyOnceTrue();
            }
            SetFace(RunButtonObj, WalkTexture);
        }
        SetSpeed(0.33f);
        BlendWalk = false;
        BlendRun = true;
        WalkToRun();
    }

    public void RunToWalk() => AnimationControl.SetGait(StateManager.Instance, run: false);

    public void WalkToRun() => AnimationControl.SetGait(StateManager.Instance, run: true);

    /// <summary>Shows the dive's auto-target marker; the auto-target issue also clears the sight's targets here.</summary>
    public void ActiveAutoTarget()
    {
        if (PlayerAutoTargetSight.Instance.IsAlive())
        {
            Show(AutoTargetHandling, true);
        }
    }

    public void DeactiveAutoTarget()
    {
        if (PlayerAutoTargetSight.Instance.IsAlive())
        {
            PlayerAutoTargetSight.Instance.DisableAutoTarget();
            Show(AutoTargetHandling, false);
        }
    }

    private void GetUpSteps(bool byButton)
    {
        var player = PlayerControl.Instance;
        if (player.IsAlive())
        {
            PlaceCameraPivots(player.Transform);
        }
        MultiCameraLockRotationAdjuster.RequestChangeCam();
        if (player.IsAlive() && player.rigidBody.IsAlive())
        {
            player.rigidBody.Velocity = Vector3.Zero;
            player.rigidBody.AngularVelocity = Vector3.Zero;
        }
        if (Instance.IsAlive())
        {
            Instance.DeactiveAutoTarget();
        }
        if (Zoom)
        {
            SetZoomOffset(new Vector3(0.2f, 0f, 0f));
            Show(CameraZoomCollider, true);
        }
        var tutorial = TutorialHandling.Instance;
        // Without automatic get-up the landing has already moved the tutorial on to the get-up step.
        if (byButton && tutorial.IsAlive() && (tutorial.JumpButton || tutorial.GetUpButton))
        {
            tutorial.JumpButton = false;
            tutorial.GetUpButton = false;
            tutorial.ChangeWeapon = true;
            tutorial.OnlyOnceTrue();
        }
        SetDogCollider(true);
        if (!TImeSlowButtonPressed && Time.TimeScale != 1f)
        {
            EndTimeSlowFunction();
        }
        AnimationControl.PlayerAnimator?.SetTrigger(byButton ? "GetUpButton" : "GetUp");
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.OnGround = false;
        }
        if (byButton)
        {
            Invoke(nameof(GetUpForce), 0.1f);
        }
        Show(GetUpButtonObj, false);
    }

    /// <summary>The first two children of the player are the camera pivots.</summary>
    public static void PlaceCameraPivots(Transform player)
    {
        for (var i = 0; i < 2 && i < player.ChildCount; i++)
        {
            player.GetChild(i).LocalPosition = PivotPosition;
        }
    }

    private static void SetSpeed(float speed)
    {
        if (PlayerControl.Instance.IsAlive())
        {
            PlayerControl.Instance.speed = speed;
        }
    }

    internal Ferngate.Engine.UI.Image? ChargeImage() =>
        TimeButtonObj.IsAlive() && TimeButtonObj.Transform.ChildCount > 1 ? TimeButtonObj.Transform.GetChild(1).GetComponent<Ferngate.Engine.UI.Image>() : null;

    private void SetZoomOffset(Vector3 offset)
    {
        if (CameraObj.IsAlive() && CameraObj.Transform.Parent is { } parent)
        {
            parent.LocalPosition = offset;
        }
    }

    private void SetDogCollider(bool enabled)
    {
        if (Dog.IsAlive() && Dog.GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Enabled = enabled;
        }
    }

    private static void SetFace(GameObject? button, Sprite? face)
    {
        if (button.IsAlive() && button.GetComponent<Ferngate.Engine.UI.Image>() is { } image)
        {
            image.Sprite = face;
        }
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go.IsAlive())
        {
            go.SetActive(shown);
        }
    }
}
