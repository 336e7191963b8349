namespace Ferngate.Engine;

public abstract partial class Behaviour
{
    /// <summary>
    /// The animator's inverse-kinematics pass on this object, once per IK layer after the state machines and
    /// sampling: set goals and look-at here (<see cref="Animator.SetIKPosition"/>, <see cref="Animator.SetLookAtWeight(float, float, float, float, float)"/>).
    /// </summary>
    protected internal virtual void OnAnimatorIK(int layerIndex)
    {
    }

    /// <summary>
    /// Root motion of the animator on this object, after sampling. Overriding it takes the motion over: the
    /// animator leaves its transform alone and the hook reads <see cref="Animator.DeltaPosition"/> and
    /// <see cref="Animator.DeltaRotation"/>.
    /// </summary>
    protected internal virtual void OnAnimatorMove()
    {
    }
}
