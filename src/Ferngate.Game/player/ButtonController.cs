namespace Ferngate.Game;

/// <summary>
/// The on-foot action buttons of the heads-up display and slow time. The members the rig calls work here
/// already (dive, get-up, walk/run, slow time on and off); the HUD issue adds the rest: the slow-time charge
/// count, the bloom filter and slow-motion sounds, zoom and second-gun buttons, the rewarded offers and the
/// settings slider.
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

    /// <summary>Where the camera pivots go after a dive and a get-up.</summary>
    public static readonly Vector3 PivotPosition = new(0.2639999f, 1.63f, 0f);

    protected override void Awake()
    {
        Instance = this;
        NextWeapon = false;
        PrevWeapon = false;
        PickUpWeapon = false;
        Show(WatchAddButtonObj, false);
    }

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

    /// <summary>The slow-time button. Starting slow time takes a charge from the count, which comes with the HUD; ending it works now.</summary>
    public void TimeButton()
    {
        if (TimeSlow)
        {
            TImeSlowButtonPressed = false;
            EndTimeSlowFunction();
        }
    }

    public void TimeSlowFunction()
    {
        Time.TimeScale = 0.3f;
        if (TImeSlowButtonPressed && AnimationControl.PlayerAnimator is { } anim)
        {
            anim.Speed = 0.3f;
        }
        TimeSlow = true;
    }

    public void EndTimeSlowFunction()
    {
        if (ChargeImage() is { } charge)
        {
            charge.FillAmount = 1f;
            charge.GameObject.SetActive(false);
        }
        Time.TimeScale = 1f;
        if (AnimationControl.PlayerAnimator is { } anim)
        {
            anim.Speed = 1f;
        }
        TimeSlow = false;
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
        if (byButton && tutorial.IsAlive() && tutorial.JumpButton)
        {
            tutorial.JumpButton = false;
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

    internal HudImage? ChargeImage() =>
        TimeButtonObj.IsAlive() && TimeButtonObj.Transform.ChildCount > 1 ? TimeButtonObj.Transform.GetChild(1).GetComponent<HudImage>() : null;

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
        if (button.IsAlive() && button.GetComponent<HudImage>() is { } image)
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
