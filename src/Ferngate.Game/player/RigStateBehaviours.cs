namespace Ferngate.Game;

// Small callbacks on the player animator's states that write the rig's state flags. Which states carry
// them is animator data (data/animators/player/on_foot.json).

/// <summary>Movement is allowed while the state runs.</summary>
public sealed class CanMoveBehaviour : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("CanMove", true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("CanMove", false);
}

/// <summary>The weapon change animation runs.</summary>
public sealed class ChangeWeaponAnim : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.ChangeWeapon = true;
        }
        AnimationControl.PlayerAnimator?.SetBool("ChangeWeapon", false);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        AnimationControl.PlayerAnimator?.SetBool("ChangeWeapon", false);
}

/// <summary>Marks the states between weapon changes; it does nothing.</summary>
public sealed class ChangeWeaponTransitionAnim : StateMachineBehaviour
{
}

/// <summary>The closing part of a reload: arms the reload sound on entry, ends the reload on exit.</summary>
public sealed class ClosedReload_AnimBehaviour : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (CharacterAudioManager.Instance.IsAlive())
        {
            CharacterAudioManager.Instance.OnlyOnce = true;
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.Reloading = false;
        }
        AnimationControl.PlayerAnimator?.SetLayerWeight(1, 0f);
        // A loaded launcher shows its rocket again.
        var ik = IK_Handler_Player.Instance;
        var weapon = WeaponManager.Instance.IsAlive() ? WeaponManager.Instance.currentWeapon : null;
        var shooting = HandleShooting.Instance;
        if (ik.IsAlive() && ik.ActiveIK && weapon is not null && weapon.weaponStats.curBullets != 0
            && shooting.IsAlive() && shooting.RPGModel.IsAlive())
        {
            shooting.RPGModel.SetActive(true);
        }
    }
}

/// <summary>Marks the states where the player stands on the ground; it does nothing.</summary>
public sealed class OnGround : StateMachineBehaviour
{
}

/// <summary>Marks the airborne states; it does nothing.</summary>
public sealed class NotOnGround : StateMachineBehaviour
{
}

/// <summary>The dive's crouch: the ground rays pause on entry; leaving it ends the preparation and slows time.</summary>
public sealed class PrepareToJump_SB : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.layingdown = true;
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<StateManager>() is { } state)
        {
            state.prepareToJump = false;
        }
        if (ButtonController.Instance.IsAlive())
        {
            ButtonController.Instance.TimeSlowFunction();
        }
    }
}

/// <summary>Getting up after a dive: the camera pivots stay put, the weapon is held relaxed, and leaving it ends the lying.</summary>
public sealed class GetUp : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        ButtonController.PlaceCameraPivots(animator.Transform);
        if (animator.GetComponent<StateManager>() is { } state)
        {
            state.GetingUp = true;
        }
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.Aim = true;
        }
        if (HandleShooting.Instance.IsAlive())
        {
            HandleShooting.Instance.EasyPositionAfterJump();
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        ButtonController.PlaceCameraPivots(animator.Transform);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        ButtonController.PlaceCameraPivots(animator.Transform);
        var state = StateManager.Instance;
        if (state.IsAlive())
        {
            state.Aim = false;
        }
        var buttons = ButtonController.Instance;
        if (buttons.IsAlive() && buttons.JumpButtonObj.IsAlive() && !TutorialHandling.Instance.IsAlive())
        {
            buttons.JumpButtonObj.SetActive(true);
        }
        if (IK_Handler_Player.Instance.IsAlive())
        {
            IK_Handler_Player.Instance.DefaultSpeed();
        }
        if (state.IsAlive())
        {
            state.layingdown = false;
        }
    }
}

/// <summary>A lying state that waits for the get-up button: the camera goes low and the arms aim fast.</summary>
public sealed class OverridingGetUp : StateMachineBehaviour
{
    private const float LyingCameraHeight = 0.115f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var buttons = ButtonController.Instance;
        if (buttons.IsAlive() && buttons.GetUpButtonObj.IsAlive())
        {
            buttons.GetUpButtonObj.SetActive(true);
        }
        SetPivotHeight(LyingCameraHeight);
        var ik = IK_Handler_Player.Instance;
        if (ik.IsAlive())
        {
            ik.default_ikSpeed = ik.ikSpeed;
            ik.ikSpeed = 300f;
            ik.slerpSpeed = 500f;
        }
        Aim();
        if (animator.GetComponent<Rigidbody>() is { } body)
        {
            body.Mass = 2f;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Aim();

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        SetPivotHeight(0f);
        if (PlayerAutoTargetSight.Instance.IsAlive())
        {
            PlayerAutoTargetSight.Instance.DisableAutoTarget();
        }
    }

    private static void Aim()
    {
        if (StateManager.Instance.IsAlive())
        {
            StateManager.Instance.Aim = true;
        }
    }

    // The first child of the player is the camera pivot.
    private static void SetPivotHeight(float y)
    {
        var state = StateManager.Instance;
        if (state.IsAlive() && state.Transform.ChildCount > 0)
        {
            var pivot = state.Transform.GetChild(0);
            var p = pivot.LocalPosition;
            pivot.LocalPosition = new Vector3(p.X, y, p.Z);
        }
    }
}
