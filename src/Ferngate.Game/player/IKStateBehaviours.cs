namespace Ferngate.Game;

// Callbacks on the player animator's states that switch parts of the aim IK off and on.

/// <summary>Freezes the arms and the gun for good (a cutscene hand-over): nothing re-enables them.</summary>
public sealed class DisableIK : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (IK_Handler_Player.Instance is { } ik && ik.IsAlive())
        {
            ik.curAimWeight = 0f;
            ik.targetAimWeight = 0f;
            ik.init();
            ik.Enabled = false;
        }
        if (StateManager.Instance is { } state && state.IsAlive())
        {
            state.Shoot = false;
            state.Aim = false;
            state.Enabled = false;
        }
        if (HandleShooting.Instance is { } gun && gun.IsAlive())
        {
            gun.Enabled = false;
        }
        FireButton.Fire = false;
        for (var layer = 1; layer <= 3 && layer < animator.LayerCount; layer++)
        {
            animator.SetLayerWeight(layer, 0f);
        }
    }
}

/// <summary>No arm IK while a bomb is planted.</summary>
public sealed class PlantingBomb : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Set(true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Set(false);

    private static void Set(bool on)
    {
        if (StateManager.Instance is { } state && state.IsAlive())
        {
            state.DisableIK = on;
        }
    }
}

/// <summary>End of drawing the second pistol.</summary>
public sealed class SecondGun : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        IK_Handler_Player.TwoHandedWeapon = true;
        if (animator.LayerCount > 3)
        {
            animator.SetLayerWeight(3, 0f);
        }
    }
}

/// <summary>End of holstering the second pistol.</summary>
public sealed class SecondGunUnequip : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        IK_Handler_Player.TwoHandedWeapon = false;
        if (animator.LayerCount > 3)
        {
            animator.SetLayerWeight(3, 0f);
        }
    }
}
