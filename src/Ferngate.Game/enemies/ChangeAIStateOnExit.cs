namespace Ferngate.Game;

/// <summary>On an animation state of the soldier's animator: leaving the state switches the brain to <see cref="AIName"/>.</summary>
public class ChangeAIStateOnExit : StateMachineBehaviour
{
    public string AIName = "";

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<EnemyAI>() is { } brain)
        {
            brain.ChangeAIBehaviour(AIName, 0.2f);
        }
    }
}
