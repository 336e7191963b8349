namespace Ferngate.Engine;

/// <summary>
/// A callback object on an animator state, named in animator data by type. Every animator gets its own
/// instances, with the field values of the data. Exceptions are logged once and the frame goes on.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state was entered: at the start of a transition into it, or when it is played.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Each frame the state is current or the destination of a running transition, after sampling.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state was left: at the end of the transition out of it, or when another state is played.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
