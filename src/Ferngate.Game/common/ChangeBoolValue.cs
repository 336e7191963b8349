namespace Ferngate.Game;

/// <summary>On an animation state: sets an animator bool on entering it, and the opposite on leaving when asked.</summary>
public sealed class ChangeBoolValue : StateMachineBehaviour
{
    public string boolName = "";
    public bool value;
    public bool onExitReverse;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(boolName, value);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (onExitReverse)
        {
            animator.SetBool(boolName, !value);
        }
    }
}
