/*
 * Turns presses of the on-foot buttons into state that other components read: static request
 * flags, StateManager fields, animator triggers and the tutorial's step flags. A dive and a get-up
 * form a pair: JumpButton drops the zoom offset, disables the dog's capsule and may show the
 * sight, and GetUpSteps reverses these and ends slow time that the button did not start. Scene
 * references may stay empty, since the small helpers at the end skip what is missing. Delayed
 * steps go through Invoke by method name.
 */
namespace Ferngate.Game;

/// <summary>
/// The on-foot action buttons of the heads-up display and slow time: dive, get-up, walk/run, zoom, weapon
/// change, second gun, the slow-time charges (kept as a number, shown in the count label) with bloom and
/// slowed sounds, the rewarded-video offers and the settings slider.
/// </summary>
public sealed partial class ButtonController : Behaviour
{
    /// <summary>
    /// Awake sets this, so the controller that woke last holds it. It can outlive its object, hence
    /// the IsAlive test before use.
    /// </summary>
    public static ButtonController? Instance;

    /// <summary>One-shot requests consumed by <see cref="InputHandler"/>.</summary>
    public static bool NextWeapon;

    public static bool PrevWeapon;
    public static bool PickUpWeapon;
    public static bool Fire;
    public static int RandomNumberFor_Stealth;

    /// <summary>
    /// Doubles as the closed state of the settings slider: SettingSlider opens the panel only when
    /// the button shows this sprite.
    /// </summary>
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
    /// <summary>
    /// Hidden while the rewarded dialog is open and shown again when it closes.
    /// </summary>
    public GameObject[] Deactivate_RewardedAdsObj = [];

    /// <summary>Slow time is running (from the button or from a dive).</summary>
    public bool TimeSlow;

    /// <summary>The running slow time was started by the button (only then the charge drains).</summary>
    public bool TImeSlowButtonPressed;

    /// <summary>
    /// RunButton sets BlendWalk and BlendRun as opposites; both are false until its first press.
    /// </summary>
    public bool BlendWalk;
    public bool BlendRun;
    public bool Zoom;
    /// <summary>
    /// Cleared when the player refuses the offer and set again 7 s later; EarnHealth_ButtonShow
    /// works the same way.
    /// </summary>
    public bool EarnBullets_ButtonShow = true;
    public bool EarnHealth_ButtonShow = true;
    /// <summary>
    /// The offer the dialog was last opened for; the No button reads it to know which offer to
    /// pause.
    /// </summary>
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
        // Static fields survive a scene change, so requests left over from an earlier scene are
        // dropped here.
        NextWeapon = false;
        PrevWeapon = false;
        PickUpWeapon = false;
        Show(WatchAddButtonObj, false);
        // A negative number, the default, means the label decides: a label of "3" gives 3 charges.
        // A field set to 0 or more wins, and the label is overwritten below.
        if (SlowTimeCharges < 0)
        {
            var label = CountLabel();
            if (!int.TryParse(label, out SlowTimeCharges))
            {
                SlowTimeCharges = 0;
                // An empty or missing label quietly means no charges; only text that fails to
                // parse is reported.
                if (label.Length > 0)
                {
                    Debug.LogError($"ButtonController on {GameObject.Path}: the slow-time count label \"{label}\" is not a whole number (field SlowTimeCharges)");
                }
            }
        }
        WriteCount();
    }

    /// <summary>
    /// Null when the button is gone or has no children, so the label reader and writer both have to
    /// pass a null on to Hud.
    /// </summary>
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
        // Only the camera offset and collider are dropped; Zoom itself stays true, which is how
        // GetUpSteps knows to restore them.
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

    /// <summary>
    /// Runs by name from GetUpSteps, so it must keep taking no arguments. VelocityChange ignores
    /// mass: the body gains 15 units per second along its facing, whatever it weighs.
    /// </summary>
    public void GetUpForce()
    {
        var player = PlayerControl.Instance;
        if (player.IsAlive() && player.rigidBody.IsAlive())
        {
            player.rigidBody.AddForce(player.Transform.Forward * 15f, ForceMode.VelocityChange);
        }
    }

    /// <summary>
    /// Turns a destroyed instance into null, so callers can rely on a plain ?. call.
    /// </summary>
    private static SlowMotionSoundEffect? SlowSounds =>
        SlowMotionSoundEffect.Instance is { } s && s.IsAlive() ? s : null;

    /// <summary>Zoom toggle; ignored while lying down.</summary>
    public void ZoomButton()
    {
        var tutorial = TutorialHandling.Instance;
        // The tutorial step is ticked off before the lying-down test, so a press while lying still
        // completes it.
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
        // Zoom keeps its old value until the last line. From Zoom false, the button takes the
        // ZoomOut sprite, the offset becomes 0.24, the collider is shown, and only then does the
        // flag turn true.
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
            // The next tutorial step depends on tutorial.Dog: the dog attack when it is set, slow
            // motion otherwise. Exactly one of the two flags ends up true.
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
        // Null without a weapon manager, a new weapon or a second model. A live second therefore
        // proves that weapon is not null, which the weapon! uses below depend on.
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
            // Lying down, the gun is put away without the holster animation.
            if (!lying && anim is not null)
            {
                anim.SetLayerWeight(3, 1f);
                anim.Play("Pistol_UnEquip");
            }
            return;
        }
        // Lying down, the flag is set at once and no animation plays. Standing, this method only
        // starts Pistol_Equip and leaves the flag as it was.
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

    /// <summary>
    /// An alpha of 0 makes the whole canvas invisible and 1 brings it back; the rewarded dialog
    /// uses both.
    /// </summary>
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

    /// <summary>Slides the settings panel in or out.</summary>
    public void SettingSlider()
    {
        if (!SettingSliderButton.IsAlive() || SettingSliderButton.GetComponent<Ferngate.Engine.UI.Image>() is not { } face)
        {
            return;
        }
        var opening = face.Sprite == DefaultTexture;
        // The button stays blank and transparent for one second while the panel slides; then the
        // invoked method restores the alpha and puts on the sprite for the new state.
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
            // The face shows the gait the next press will give, not the current one: RunTexture
            // while walking, WalkTexture while running.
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
            // Switching to running during the weapon-change step skips ahead to the zoom step.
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

    /// <summary>Shows the dive's auto-target sight, when the settings have it on.</summary>
    public void ActiveAutoTarget()
    {
        // A missing setting reads as 0, so the sight stays off until the preference is stored as
        // 1.
        if (PlayerAutoTargetSight.Instance.IsAlive() && PlayerPrefs.GetInt("AutoTarget", 0) == 1)
        {
            Show(AutoTargetHandling, true);
            // The sight rides with the player, not under the heads-up marker, so it is shown with it.
            Show(PlayerAutoTargetSight.Instance.GameObject, true);
        }
    }

    public void DeactiveAutoTarget()
    {
        // The setting is not checked here, so a sight that is already showing goes away even if
        // the option was turned off meanwhile.
        if (PlayerAutoTargetSight.Instance.IsAlive())
        {
            PlayerAutoTargetSight.Instance.DisableAutoTarget();
            Show(AutoTargetHandling, false);
            Show(PlayerAutoTargetSight.Instance.GameObject, false);
        }
    }

    /// <summary>
    /// The bomb button: every armed bomb goes off. Soldiers within 20 m die (once each, the dead left alone);
    /// within 5 m the player dies, soldiers are wounded, models and emplacements are wrecked, bodies fall.
    /// </summary>
    public void BlastBomb()
    {
        var player = Blast.PlayerStats();
        foreach (var bomb in Bombs)
        {
            // Armed means active in the scene; empty slots and bombs already used are passed over.
            if (!bomb.IsAlive() || !bomb.ActiveInHierarchy)
            {
                continue;
            }
            var centre = bomb.Transform.Position;
            // The wide pass has to run before the near one, which tests near.dead and so leaves
            // alone a character already marked dead by then.
            foreach (var col in Blast.Around(centre, BombKillRadius))
            {
                if (col.GameObject.Layer == Blast.SoldierLayer && col.GetComponent<CharacterStats>() is { } soldier)
                {
                    Blast.KillSoldier(soldier, player, provoke: false);
                }
            }
            foreach (var col in Blast.Around(centre, BombNearRadius))
            {
                // The first match decides and the rest are skipped. PlayerHealth comes before
                // CharacterStats, so an object carrying both dies through Died instead of only
                // having its health set to -1.
                if (col.GetComponent<PlayerHealth>() is { } health)
                {
                    if (health.HealthBar.IsAlive())
                    {
                        health.HealthBar.FillAmount = 0f;
                    }
                    health.Died();
                }
                else if (col.GetComponent<CharacterStats>() is { } near)
                {
                    if (!near.dead)
                    {
                        Blast.AllyAlert(near, 40f, player);
                        near.health = -1f;
                    }
                }
                else if (col.GetComponent<ModelDestroy>() is { } model)
                {
                    // The search yields colliders, so one object with several can turn up more
                    // than once; the mark lets only its first hit through.
                    if (OnceMark.First(model.GameObject))
                    {
                        model.DestroyModel();
                    }
                }
                else if (col.GetComponent<DestroyTank>() is { } wreck)
                {
                    if (OnceMark.First(wreck.GameObject))
                    {
                        wreck.DestroyedTank();
                        wreck.GetComponentInChildren<RagdollEnable>()?.EnableRagdoll();
                    }
                }
                else if (col.GetComponent<RagdollEnable>() is { } body)
                {
                    body.EnableRagdoll();
                }
            }
            // Switching the bomb off keeps a later press from blasting it again. The effect below
            // uses the centre read earlier.
            bomb.SetActive(false);
            // The next objective, if there is one, is shown and becomes the current target.
            if (PointCollision.NextObj.IsAlive())
            {
                PointCollision.NextObj.SetActive(true);
                PointsCollection.Object = PointCollision.NextObj;
            }
            if (WeaponEffects.Instance is { } effects && effects.IsAlive())
            {
                effects.ExplosionEffect(centre);
            }
            if (SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
            {
                sounds.RPGBlastEffect();
            }
        }
        // Runs after the loop whatever it found, so the button disappears even when no bomb was
        // armed.
        Show(BombBlastButtonObj, false);
    }

    /// <summary>
    /// Radii in world units around each bomb. The near sphere lies inside the wide one, so a
    /// soldier 3 units away is found by both passes.
    /// </summary>
    private const float BombKillRadius = 20f;
    private const float BombNearRadius = 5f;

    public void RemoveFromDogSigth(GameObject? obj) => Blast.RemoveFromDogSigth(obj);

    /// <summary>
    /// Shared by both ways of getting up. The button route also advances the tutorial, uses its own
    /// animator trigger and books the forward push; the landing route does none of these.
    /// </summary>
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
            // Clears what is left of the dive's motion and spin, so it does not add to the push
            // that may follow.
            player.rigidBody.Velocity = Vector3.Zero;
            player.rigidBody.AngularVelocity = Vector3.Zero;
        }
        if (Instance.IsAlive())
        {
            Instance.DeactiveAutoTarget();
        }
        // Brings back the zoom that JumpButton dropped, with an offset of 0.2 where the zoom
        // button uses 0.24.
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
        // Ends only slow time that came without the button. At a scale of 0.3 with the flag false
        // it stops here; with the flag true it runs on through the get-up.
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
        // The child count is checked too, so a player with a single child gets just that one
        // placed.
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

    /// <summary>
    /// Null unless the button has at least two children and the second carries an Image; the
    /// slow-time code tests for that before touching the fill.
    /// </summary>
    internal Ferngate.Engine.UI.Image? ChargeImage() =>
        TimeButtonObj.IsAlive() && TimeButtonObj.Transform.ChildCount > 1 ? TimeButtonObj.Transform.GetChild(1).GetComponent<Ferngate.Engine.UI.Image>() : null;

    private void SetZoomOffset(Vector3 offset)
    {
        // The offset goes to the camera's parent, so the camera's own local position is left
        // untouched. A camera without a parent gets no zoom shift.
        if (CameraObj.IsAlive() && CameraObj.Transform.Parent is { } parent)
        {
            parent.LocalPosition = offset;
        }
    }

    /// <summary>
    /// Off from the start of a dive until the get-up.
    /// </summary>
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

    /// <summary>
    /// Accepts null and destroyed objects, which lets callers pass optional scene references
    /// unchecked.
    /// </summary>
    private static void Show(GameObject? go, bool shown)
    {
        if (go.IsAlive())
        {
            go.SetActive(shown);
        }
    }
}
