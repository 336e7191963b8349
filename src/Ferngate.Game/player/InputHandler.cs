namespace Ferngate.Game;

/// <summary>
/// Turns the controls into the rig's input each frame: on the touch path the joystick's named axes snapped to
/// −1, 0 or 1, the fire button and the weapon-change one-shots; on the desktop path keys and mouse buttons.
/// </summary>
public sealed class InputHandler : Behaviour
{
    public static InputHandler? Instance;

    public IK_Handler_Player? IkHandler;
    public PlayerControl? playerControl;
    public StateManager? State;

    public bool BlendWalk;
    public bool BlendRun;

    /// <summary>Chooses the desktop slow-time key's time scale.</summary>
    public bool TimeSlow;

    /// <summary>True selects the touch path, false the desktop path.</summary>
    public bool Mobile = true;

    /// <summary>This frame's touch axes after snapping: −1, 0 or 1.</summary>
    public float Horizontal;

    public float Vertical;

    public void AwakeInit()
    {
        Instance = this;
        IkHandler = GetComponent<IK_Handler_Player>();
        playerControl = GetComponent<PlayerControl>();
        State = GetComponent<StateManager>();
    }

    /// <summary>
    /// Whether the keys wait: the intro or a mid-level cut-scene has the view and the on-screen controls are hidden.
    /// </summary>
    public static bool KeysWait => !TempGameManager.CutsceneOver || PlayerOtherCutscene.Showing.IsAlive();

    public void Tick()
    {
        // The intro hides the on-screen controls until play starts, and a mid-level cut-scene while it plays; the
        // keys that stand in for them wait as well, so the hidden player neither walks nor fires while another
        // camera has the view. The level's own weapon draw still goes through.
        if (KeysWait)
        {
            Stand();
            CycleWeapons();
            return;
        }
        if (Mobile)
        {
            TouchTick();
        }
        else
        {
            DesktopTick();
        }
    }

    private void Stand()
    {
        Horizontal = 0f;
        Vertical = 0f;
        if (playerControl.IsAlive())
        {
            playerControl.horizontal = 0f;
            playerControl.vertical = 0f;
        }
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.Shoot = false;
        }
    }

    /// <summary>Past half-way an axis counts as pushed; exactly half does not.</summary>
    public static float Snap(float axis) => axis > 0.5f ? 1f : axis < -0.5f ? -1f : 0f;

    private void TouchTick()
    {
        var rawHorizontal = Input.GetAxisRaw("Horizontal");
        var rawVertical = Input.GetAxisRaw("Vertical");
        var tutorial = TutorialHandling.Instance;
        if (tutorial.IsAlive() && tutorial.MoveTheJoystick && (rawHorizontal != 0f || rawVertical != 0f))
        {
            tutorial.MoveTheJoystick = false;
            tutorial.DragTheFinger = true;
            tutorial.OnlyOnceTrue();
        }
        Horizontal = Snap(rawHorizontal);
        Vertical = Snap(rawVertical);
        JumbButtonTextureChange();
        if (playerControl.IsAlive())
        {
            playerControl.horizontal = Horizontal;
            playerControl.vertical = Vertical;
        }
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.Shoot = FireButton.Fire;
        }
        CycleWeapons();
    }

    // At most one request a frame: with both set, the previous weapon waits for the next frame.
    // A request during a reload waits too: the change would cut the clip short after the magazine went in.
    private static void CycleWeapons()
    {
        var weapons = WeaponManager.Instance;
        if (!weapons.IsAlive() || StateManager.Instance is { Reloading: true })
        {
            return;
        }
        if (ButtonController.NextWeapon)
        {
            ButtonController.NextWeapon = false;
            weapons.counter = StepForward(weapons.counter, weapons.AvailableWeapons.Count);
        }
        else if (ButtonController.PrevWeapon)
        {
            ButtonController.PrevWeapon = false;
            weapons.counter = weapons.counter > 0 ? weapons.counter - 1 : Math.Max(0, weapons.AvailableWeapons.Count - 1);
        }
        else
        {
            return;
        }
        weapons.SwitchWeapon(weapons.counter);
    }

    private static int StepForward(int counter, int count) => counter < count - 1 ? counter + 1 : 0;

    private void DesktopTick()
    {
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.Shoot = Input.GetMouseButton(0);
        }
        if (State.IsAlive())
        {
            if (Input.GetKeyDown(KeyCode.R))
            {
                var running = State.Run;
                BlendWalk = running;
                BlendRun = !running;
                if (running)
                {
                    RunToWalk();
                }
                else
                {
                    WalkToRun();
                }
            }
            else if (BlendRun)
            {
                WalkToRun();
            }
            else if (BlendWalk)
            {
                RunToWalk();
            }
        }
        if (Input.GetKeyDown(KeyCode.T))
        {
            var scale = TimeSlow ? 1f : 0.5f;
            Time.TimeScale = scale;
            if (AnimationControl.PlayerAnimator is { } anim)
            {
                anim.Speed = scale;
            }
        }
        var weapons = WeaponManager.Instance;
        if (Input.GetKeyUp(KeyCode.F) && weapons.IsAlive() && StateManager.Instance is not { Reloading: true })
        {
            weapons.counter = StepForward(weapons.counter, weapons.AvailableWeapons.Count);
            weapons.SwitchWeapon(weapons.counter);
        }
        if (Input.GetKeyDown(KeyCode.Q))
        {
            IK_Handler_Player.TargetWieghtInverse = !IK_Handler_Player.TargetWieghtInverse;
        }
        if (Input.GetKeyDown(KeyCode.E))
        {
            if (IK_Handler_Player.TwoHandedWeapon)
            {
                IK_Handler_Player.TwoHandedWeapon = false;
                SwitchLeftHandGun(false);
            }
            else
            {
                if (IkHandler.IsAlive())
                {
                    IkHandler.curAimWeight = 0f;
                }
                SwitchLeftHandGun(true);
                IK_Handler_Player.TwoHandedWeapon = true;
            }
        }
        if (Input.GetMouseButtonUp(1) && State.IsAlive())
        {
            State.prepareToJump = true;
        }
        if (playerControl.IsAlive())
        {
            playerControl.horizontal = Input.GetAxisRaw("Horizontal");
            playerControl.vertical = Input.GetAxisRaw("Vertical");
        }
    }

    private static void SwitchLeftHandGun(bool on)
    {
        var weapon = WeaponManager.Instance.IsAlive() ? WeaponManager.Instance.newWeapon : null;
        if (weapon is not null && weapon.twoHandedWeapon.weaponModel.IsAlive())
        {
            weapon.twoHandedWeapon.weaponModel.SetActive(on);
            weapon.WeaponLeftHand = on;
        }
    }

    /// <summary>The jump button shows the stick's direction: vertical wins over horizontal, and positive horizontal shows <c>Left</c>.</summary>
    public void JumbButtonTextureChange()
    {
        var buttons = ButtonController.Instance;
        if (!buttons.IsAlive() || !buttons.JumpButtonObj.IsAlive() || buttons.JumpButtonObj.GetComponent<Ferngate.Engine.UI.Image>() is not { } image)
        {
            return;
        }
        if (Horizontal > 0f)
        {
            image.Sprite = buttons.Left;
        }
        else if (Horizontal < 0f)
        {
            image.Sprite = buttons.Right;
        }
        if (Vertical > 0f || (Vertical == 0f && Horizontal == 0f))
        {
            image.Sprite = buttons.Forword;
        }
        else if (Vertical < 0f)
        {
            image.Sprite = buttons.Back;
        }
    }

    public void WalkToRun() => AnimationControl.SetGait(State, run: true);

    public void RunToWalk() => AnimationControl.SetGait(State, run: false);
}
