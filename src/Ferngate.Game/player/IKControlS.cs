/*
 * Poses a character's head and hands from scene objects during the animator's IK pass. Start
 * settles which avatar drives the model; OnAnimatorIK then reads ikActive and the targets afresh
 * on each pass, so they can change during play. Hand serves either side.
 */
namespace Ferngate.Game;

/// <summary>Plain IK of other characters (the mounted gunner): look at one object, hands on two others.</summary>
public sealed class IKControlS : Behaviour
{
    public static IKControlS? Instance;

    public Animator? animator;
    public bool ikActive;
    public Transform? rightHandObj;
    public Transform? leftHandObj;
    public Transform? lookObj;

    protected override void Start()
    {
        Instance = this;
        animator = GetComponent<Animator>();
        // The gunner's model brings an animator of its own; his takes over its avatar, as the player's does.
        if (animator is { Avatar: null })
        {
            // The search also returns this object's own animator, which is skipped. The first
            // other one gives up its avatar, and only its Animator component is destroyed, so the
            // model's object stays.
            foreach (var other in GetComponentsInChildren<Animator>())
            {
                if (other != animator)
                {
                    animator.Avatar = other.Avatar;
                    Destroy(other);
                    break;
                }
            }
        }
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!animator.IsAlive())
        {
            return;
        }
        if (!ikActive)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetLookAtWeight(0f);
            return;
        }
        if (lookObj.IsAlive())
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(lookObj.Position);
        }
        Hand(AvatarIKGoal.RightHand, rightHandObj);
        Hand(AvatarIKGoal.LeftHand, leftHandObj);
    }

    private void Hand(AvatarIKGoal goal, Transform? target)
    {
        // A missing target leaves this goal's weights and pose untouched, so either hand can be
        // used alone.
        if (!target.IsAlive())
        {
            return;
        }
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}
