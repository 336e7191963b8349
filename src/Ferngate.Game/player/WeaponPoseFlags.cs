namespace Ferngate.Game;

/// <summary>
/// On the weapon-pose layer's states: copies the rig's aim, reload, weapon-change and second-gun flags into the
/// animator's bools "Aim", "Reloading", "Changing" and "TwoGuns", which choose the arms' pose under the aim IK.
/// </summary>
public sealed class WeaponPoseFlags : StateMachineBehaviour
{
    private StateManager? state;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Copy(animator);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Copy(animator);

    private void Copy(Animator animator)
    {
        if (!state.IsAlive())
        {
            state = animator.GetComponent<StateManager>();
        }
        animator.SetBool("Aim", state is { Aim: true });
        animator.SetBool("Reloading", state is { Reloading: true });
        animator.SetBool("Changing", state is { ChangeWeapon: true });
        animator.SetBool("TwoGuns", IK_Handler_Player.TwoHandedWeapon);
    }
}
