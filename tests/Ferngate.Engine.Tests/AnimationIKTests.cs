/*
 * Checks inverse kinematics on the humanoid rig: the left arm reaching a goal, the head turning to
 * look, and the rule that goals are set only inside OnAnimatorIK. Rig builds the soldier with a
 * standing controller and adds Reach, whose fields a test fills in before it steps the runtime.
 * During the step the animator calls Reach, which passes those fields on as goals, and the test
 * then measures where the bones ended up.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

public sealed class AnimationIKTests : EngineTest
{
    /// <summary>
    /// The controller has two layers, so a count of one call after one step means one IK pass a
    /// step and not one per layer.
    /// </summary>
    private static AnimatorController StandStill() => AnimationFixtures.Controller(
        """
        {
          "layers": [
            { "states": [ { "name": "Stand", "clip": "stand" } ] },
            { "name": "Upper", "weight": 0.5, "mask": ["mixamorig:Spine"], "states": [ { "name": "Stand", "clip": "stand" } ] }
          ]
        }
        """,
        AnimationClipLoader.Parse("clip stand\ntrack mixamorig:Hips position\n0 0 0.95 0", "stand.clip"));

    private sealed class Reach : Behaviour
    {
        public Vector3 Target;
        public Vector3? Hint;
        public Vector3? Look;
        public int Calls;

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            Calls++;
            var animator = GetComponent<Animator>()!;
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, Target);
            // An unset hint or look target leaves its weight untouched, so each test switches on
            // only what it needs. The hand goal is set on every call.
            if (Hint is { } h)
            {
                animator.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, 1f);
                animator.SetIKHintPosition(AvatarIKHint.LeftElbow, h);
            }
            if (Look is { } l)
            {
                animator.SetLookAtWeight(1f, 1f, 1f, 1f, 0f);
                animator.SetLookAtPosition(l);
            }
        }
    }

    private static (Animator Animator, Reach Reach) Rig()
    {
        var rig = HumanoidRig.Build("Soldier");
        var animator = rig.GetComponent<Animator>()!;
        animator.RuntimeAnimatorController = StandStill();
        return (animator, rig.AddComponent<Reach>());
    }

    [Fact]
    public void TwoBoneIKReachesAReachableGoalBendingTowardsTheHint()
    {
        var (animator, reach) = Rig();
        var shoulder = animator.GetBoneTransform(HumanBodyBones.LeftUpperArm)!.Position;
        // This offset is about 0.37 m long, within the arm's 0.28 + 0.25 = 0.53 m, so the hand can
        // meet the goal exactly.
        reach.Target = shoulder + new Vector3(0.1f, -0.2f, 0.3f);
        reach.Hint = shoulder + new Vector3(-0.3f, -0.3f, -0.2f);
        Runtime.Step(1);
        Assert.Equal(1, reach.Calls);
        var hand = animator.GetBoneTransform(HumanBodyBones.LeftHand)!.Position;
        Assert.True(Vector3.Distance(hand, reach.Target) < 1e-3f, $"hand at {hand}, goal {reach.Target}");
        var elbow = animator.GetBoneTransform(HumanBodyBones.LeftLowerArm)!.Position;
        // 2 * shoulder - hint is the hint mirrored through the shoulder; an elbow bent the wrong
        // way would lie nearer to that point.
        Assert.True(Vector3.Distance(elbow, reach.Hint.Value) < Vector3.Distance(elbow, 2 * shoulder - reach.Hint.Value));
        // Bone lengths are kept.
        Assert.Equal(0.28f, Vector3.Distance(shoulder, elbow), 3);
        Assert.Equal(0.25f, Vector3.Distance(elbow, hand), 3);
    }

    [Fact]
    public void TwoBoneIKStretchesTowardsAnUnreachableGoal()
    {
        var (animator, reach) = Rig();
        var shoulder = animator.GetBoneTransform(HumanBodyBones.LeftUpperArm)!.Position;
        reach.Target = shoulder + new Vector3(0f, 0.5f, 2f);
        Runtime.Step(1);
        var hand = animator.GetBoneTransform(HumanBodyBones.LeftHand)!.Position;
        var along = Vector3.Normalize(reach.Target - shoulder);
        // The goal is about 2.06 m away, so the arm goes straight at its full 0.53 m and only its
        // direction can match.
        Assert.Equal(0.53f, Vector3.Distance(shoulder, hand), 3);
        Assert.True(Vec3.Angle(hand - shoulder, along) < 0.5f);
    }

    [Fact]
    public void LookAtTurnsTheHeadAndGoalsLastOneFrame()
    {
        var (animator, reach) = Rig();
        var head = animator.GetBoneTransform(HumanBodyBones.Head)!;
        // Reach pulls the left hand at full weight in any case. Aiming at where the hand already
        // is keeps the arm from being dragged to the world origin.
        reach.Target = animator.GetBoneTransform(HumanBodyBones.LeftHand)!.Position;
        reach.Look = head.Position + new Vector3(3f, 1f, 1f);
        Runtime.Step(1);
        Assert.True(Vec3.Angle(head.Forward, reach.Look.Value - head.Position) < 1f);
        // The spine took part of the turn.
        Assert.True(Quat.Angle(Quaternion.Identity, animator.GetBoneTransform(HumanBodyBones.Spine)!.LocalRotation) > 1f);

        // With Reach gone nothing renews the look target, so the head must face forward again.
        EngineObject.Destroy(reach);
        Runtime.Step(2);
        Assert.True(Vec3.Angle(head.Forward, Vector3.UnitZ) < 0.5f);
    }

    [Fact]
    public void IKCallsOutsideThePassAreIgnoredWithAWarning()
    {
        var (animator, _) = Rig();
        // This call comes from the test body and not from OnAnimatorIK, so the weight must stay 0.
        animator.SetIKPositionWeight(AvatarIKGoal.RightFoot, 1f);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightFoot));
        Assert.Single(Warnings, w => w.Contains("OnAnimatorIK"));
    }
}
