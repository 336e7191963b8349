/*
 * Lets scripts steer a humanoid's hands, feet and gaze after the animation has posed it. RunIK
 * resets the goals to the animated pose, opens a window in which OnAnimatorIK hooks may call the
 * setters, then closes it and has SolveIK bend the bones. The setters only store values, so
 * nothing moves until the hooks of all IK layers have run. Outside that window a setter warns and
 * changes nothing, while the getters still answer. PrepareLookAt must have run for the current
 * avatar first, since it supplies the look chain and the axes SolveIK aims with.
 */
using System.Numerics;

namespace Ferngate.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Ordered from the hips upwards, body bones before neck and head. PrepareLookAt keeps this
    /// order and SolveIK relies on it, taking the first lookBodyBones entries as the body.
    /// </summary>
    private static readonly HumanBodyBones[] LookChainBones =
    [
        HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.UpperChest, HumanBodyBones.Neck, HumanBodyBones.Head,
    ];

    private readonly IKGoal[] goals = new IKGoal[4];
    /// <summary>
    /// Paired with goals by index: SolveIK bends limb g with goals[g] and hints[g], so AvatarIKHint
    /// must number the limbs in the same order as AvatarIKGoal.
    /// </summary>
    private readonly IKHint[] hints = new IKHint[4];
    private readonly Transform[] lookChain = new Transform[LookChainBones.Length];
    private readonly float[] lookFractions = new float[LookChainBones.Length];
    /// <summary>
    /// Number of valid entries in lookChain; slots past it may hold bones of an earlier avatar, so
    /// readers slice to this length.
    /// </summary>
    private int lookChainLength;
    private int lookBodyBones;
    /// <summary>
    /// Look directions in the bone's own space, so they turn with the bone; they keep their last
    /// value when the avatar maps no such bone.
    /// </summary>
    private Vector3 headAxis = Vector3.UnitZ;
    private Vector3 leftEyeAxis = Vector3.UnitZ;
    private Vector3 rightEyeAxis = Vector3.UnitZ;
    private Vector3 lookAtPosition;
    private float lookWeight;
    private float lookBodyWeight;
    private float lookHeadWeight = 1f;
    private float lookEyesWeight;
    private float lookClampWeight = 0.5f;
    private bool inIKPass;

    private struct IKGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    private struct IKHint
    {
        public Vector3 Position;
        public float Weight;
    }

    /// <summary>The goal's position: what was set in this IK pass, else where the animation put the bone.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition)
    {
        if (CheckIK(nameof(SetIKPosition)))
        {
            goals[(int)goal].Position = goalPosition;
        }
    }

    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;

    public void SetIKPositionWeight(AvatarIKGoal goal, float value)
    {
        if (CheckIK(nameof(SetIKPositionWeight)))
        {
            goals[(int)goal].PositionWeight = Math.Clamp(value, 0f, 1f);
        }
    }

    public Quaternion GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].Rotation;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation)
    {
        if (CheckIK(nameof(SetIKRotation)))
        {
            goals[(int)goal].Rotation = goalRotation;
        }
    }

    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    public void SetIKRotationWeight(AvatarIKGoal goal, float value)
    {
        if (CheckIK(nameof(SetIKRotationWeight)))
        {
            goals[(int)goal].RotationWeight = Math.Clamp(value, 0f, 1f);
        }
    }

    public Vector3 GetIKHintPosition(AvatarIKHint hint) => hints[(int)hint].Position;

    /// <summary>Where the elbow or knee should point; the limb bends in the plane through it.</summary>
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 hintPosition)
    {
        if (CheckIK(nameof(SetIKHintPosition)))
        {
            hints[(int)hint].Position = hintPosition;
        }
    }

    public float GetIKHintPositionWeight(AvatarIKHint hint) => hints[(int)hint].Weight;

    public void SetIKHintPositionWeight(AvatarIKHint hint, float value)
    {
        if (CheckIK(nameof(SetIKHintPositionWeight)))
        {
            hints[(int)hint].Weight = Math.Clamp(value, 0f, 1f);
        }
    }

    public void SetLookAtPosition(Vector3 lookAtPosition)
    {
        if (CheckIK(nameof(SetLookAtPosition)))
        {
            this.lookAtPosition = lookAtPosition;
        }
    }

    /// <summary>
    /// Look-at weights: overall, spine and chest, neck and head, eyes, and the clamp (0 lets the head turn all
    /// the way round; 1 limits the turn to 90° from where the animation looks).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        if (!CheckIK(nameof(SetLookAtWeight)))
        {
            return;
        }
        lookWeight = Math.Clamp(weight, 0f, 1f);
        lookBodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        lookHeadWeight = Math.Clamp(headWeight, 0f, 1f);
        lookEyesWeight = Math.Clamp(eyesWeight, 0f, 1f);
        lookClampWeight = Math.Clamp(clampWeight, 0f, 1f);
    }

    /// <summary>
    /// Gate for the setters: true only while RunIK is calling hooks. A value set at another time
    /// would be lost to ResetGoals at the next pass, so the caller is warned instead, under a key
    /// of its own for each setter.
    /// </summary>
    private bool CheckIK(string call)
    {
        if (inIKPass)
        {
            return true;
        }
        Warn("\nik" + call, $"{call} only works inside OnAnimatorIK; the call is ignored.");
        return false;
    }

    /// <summary>
    /// Collects the mapped look bones without gaps and records the look axes from the rotations the
    /// bones have at this moment, so it has to run before anything has turned the head away from
    /// the character's forward.
    /// </summary>
    private void PrepareLookAt()
    {
        lookChainLength = 0;
        lookBodyBones = 0;
        foreach (var bone in LookChainBones)
        {
            if (humanBones[(int)bone] is { } t)
            {
                lookChain[lookChainLength++] = t;
                if (bone is HumanBodyBones.Spine or HumanBodyBones.Chest or HumanBodyBones.UpperChest)
                {
                    lookBodyBones++;
                }
            }
        }
        // The look axis is the character's forward as the head (and each eye) held it when the rig was bound.
        var forward = Transform.Forward;
        if (humanBones[(int)HumanBodyBones.Head] is { } head)
        {
            // The inverse rotation takes the world forward into head space. With forward +Z and a
            // head turned 90° about Y, the axis becomes -X, which that same head rotation carries
            // back to +Z.
            headAxis = Vector3.Transform(forward, Quaternion.Inverse(head.Rotation));
        }
        if (humanBones[(int)HumanBodyBones.LeftEye] is { } le)
        {
            leftEyeAxis = Vector3.Transform(forward, Quaternion.Inverse(le.Rotation));
        }
        if (humanBones[(int)HumanBodyBones.RightEye] is { } re)
        {
            rightEyeAxis = Vector3.Transform(forward, Quaternion.Inverse(re.Rotation));
        }
    }

    /// <summary>
    /// Calls each enabled receiver once per layer that has its IK pass on. The layers share one set
    /// of goals, so a later call overwrites an earlier one, and the solve happens once at the end.
    /// With no such layer it returns early, and the goals stay as they were.
    /// </summary>
    private void RunIK(AnimatorRuntime r)
    {
        var any = false;
        foreach (var l in r.Layers)
        {
            any |= l.Definition.IKPass;
        }
        if (!any)
        {
            return;
        }
        ResetGoals();
        inIKPass = true;
        try
        {
            foreach (var l in r.Layers)
            {
                if (!l.Definition.IKPass)
                {
                    continue;
                }
                foreach (var b in ikReceivers)
                {
                    if (!b.IsActiveAndEnabled)
                    {
                        continue;
                    }
                    try
                    {
                        b.OnAnimatorIK(l.Index);
                    }
                    catch (Exception e)
                    {
                        // A throwing hook is reported and the others still run; goals it set
                        // before throwing are still solved.
                        Lifecycle.Report(b, nameof(OnAnimatorIK), e);
                    }
                }
            }
        }
        finally
        {
            inIKPass = false;
        }
        // Hooks run for a non-humanoid rig too, but there are no mapped bones to solve.
        if (IsHuman)
        {
            SolveIK();
        }
    }

    /// <summary>
    /// Starts the goals at the animated bone positions and rotations with all weights at zero, so a
    /// hook can read the pose, nudge it and write it back. A missing bone falls back to the
    /// animator's own transform.
    /// </summary>
    private void ResetGoals()
    {
        for (var g = 0; g < 4; g++)
        {
            var end = humanBones[(int)EndBone((AvatarIKGoal)g)];
            goals[g] = new IKGoal
            {
                Position = end.IsAlive() ? end.Position : Transform.Position,
                Rotation = end.IsAlive() ? end.Rotation : Transform.Rotation,
            };
            var mid = humanBones[(int)MidBone((AvatarIKGoal)g)];
            hints[g] = new IKHint { Position = mid.IsAlive() ? mid.Position : Transform.Position };
        }
        // Clearing the overall weight is enough to switch look-at off; the target and the other
        // weights persist. A hook must therefore call SetLookAtWeight in every pass in which it
        // wants the gaze turned.
        lookWeight = 0f;
    }

    /// <summary>
    /// Look-at comes before the limbs because turning the spine carries the arms along; solved the
    /// other way round, hands already placed would be pulled off their goals.
    /// </summary>
    private void SolveIK()
    {
        if (lookWeight > 0f && lookChainLength > 0)
        {
            var bodyIndex = 0;
            var headBones = lookChainLength - lookBodyBones;
            var headIndex = 0;
            for (var i = 0; i < lookChainLength; i++)
            {
                if (i < lookBodyBones)
                {
                    // The divisor counts the bones still to come, this one included. With two body
                    // and two head bones and full weights the fractions are 1/4, 1/3, 1/2 and 1,
                    // which are equal quarters when each is taken of the turn that remains. Max(1,
                    // ...) holds back a share when no neck or head is mapped: two body bones then
                    // get 1/3 and 1/2.
                    lookFractions[i] = lookWeight * lookBodyWeight / (lookBodyBones - bodyIndex + Math.Max(1, headBones));
                    bodyIndex++;
                }
                else
                {
                    // Here the divisor ends at 1, so the last bone gets the full lookWeight *
                    // lookHeadWeight.
                    lookFractions[i] = lookWeight * lookHeadWeight / (headBones - headIndex);
                    headIndex++;
                }
            }
            // Clamp 0 gives 180°, the default 0.5 gives 135° and 1 gives 90°.
            var maxAngle = 180f - (90f * lookClampWeight);
            IKSolver.SolveLookAt(lookChain.AsSpan(0, lookChainLength), lookFractions.AsSpan(0, lookChainLength), headAxis, lookAtPosition, maxAngle);
            if (lookEyesWeight > 0f)
            {
                if (humanBones[(int)HumanBodyBones.LeftEye] is { } le)
                {
                    IKSolver.Aim(le, leftEyeAxis, lookAtPosition, lookWeight * lookEyesWeight);
                }
                if (humanBones[(int)HumanBodyBones.RightEye] is { } re)
                {
                    IKSolver.Aim(re, rightEyeAxis, lookAtPosition, lookWeight * lookEyesWeight);
                }
            }
        }
        for (var g = 0; g < 4; g++)
        {
            var goal = goals[g];
            if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f)
            {
                continue;
            }
            var upper = humanBones[(int)UpperBone((AvatarIKGoal)g)];
            var mid = humanBones[(int)MidBone((AvatarIKGoal)g)];
            var end = humanBones[(int)EndBone((AvatarIKGoal)g)];
            // A limb needs all three bones; with one missing or destroyed it keeps its animated
            // pose.
            if (!upper.IsAlive() || !mid.IsAlive() || !end.IsAlive())
            {
                continue;
            }
            IKSolver.SolveTwoBone(upper, mid, end, goal.Position, goal.PositionWeight, hints[g].Position, hints[g].Weight);
            if (goal.RotationWeight > 0f)
            {
                // Set after the two-bone solve, since bending the parents also turns the end bone.
                // The blend starts from that solved world rotation, and weight 1 gives exactly the
                // goal's.
                end.Rotation = Quat.Slerp(end.Rotation, goal.Rotation, goal.RotationWeight);
            }
        }
    }

    private static HumanBodyBones UpperBone(AvatarIKGoal g) => g switch
    {
        AvatarIKGoal.LeftFoot => HumanBodyBones.LeftUpperLeg,
        AvatarIKGoal.RightFoot => HumanBodyBones.RightUpperLeg,
        AvatarIKGoal.LeftHand => HumanBodyBones.LeftUpperArm,
        _ => HumanBodyBones.RightUpperArm,
    };

    private static HumanBodyBones MidBone(AvatarIKGoal g) => g switch
    {
        AvatarIKGoal.LeftFoot => HumanBodyBones.LeftLowerLeg,
        AvatarIKGoal.RightFoot => HumanBodyBones.RightLowerLeg,
        AvatarIKGoal.LeftHand => HumanBodyBones.LeftLowerArm,
        _ => HumanBodyBones.RightLowerArm,
    };

    private static HumanBodyBones EndBone(AvatarIKGoal g) => g switch
    {
        AvatarIKGoal.LeftFoot => HumanBodyBones.LeftFoot,
        AvatarIKGoal.RightFoot => HumanBodyBones.RightFoot,
        AvatarIKGoal.LeftHand => HumanBodyBones.LeftHand,
        _ => HumanBodyBones.RightHand,
    };
}
