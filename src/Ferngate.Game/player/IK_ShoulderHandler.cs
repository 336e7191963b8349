/*
 * Moves a pivot onto its shoulder bone each frame and sets the local poses of its two targets from
 * ikPositions. IK_Handler_Player turns the pivot, writes lerpRate and passes the targets' world
 * poses to the animator as IK goals. IKHandlerHelper can overwrite the stored poses.
 */
namespace Ferngate.Game;

/// <summary>
/// A shoulder pivot: it rides on its shoulder bone and holds the hand and elbow targets between two stored
/// poses, blended by <see cref="lerpRate"/> (0 the close pose, 1 the far one).
/// </summary>
public sealed class IK_ShoulderHandler : Behaviour
{
    public Transform? shoulderToTrack;
    public Transform? HandTarget;
    public Transform? ElbowTarget;
    public float lerpRate;
    public bool enableIK = true;
    public IKPositions ikPositions = new();
    public bool debugMode;

    protected override void Start()
    {
        if (HandTarget.IsAlive())
        {
            HandTarget.Position = ikPositions.handTargetPos2;
        }
        if (ElbowTarget.IsAlive())
        {
            ElbowTarget.Position = ikPositions.elbowTargetPos1;
        }
    }

    protected override void Update()
    {
        if (shoulderToTrack.IsAlive())
        {
            Transform.Position = shoulderToTrack.Position;
        }
        // In debug mode the targets stay where they are put, so IKHandlerHelper can store a pose
        // set by hand; the pivot still follows its bone.
        if (debugMode)
        {
            return;
        }
        if (HandTarget.IsAlive())
        {
            // lerpRate acts as a distance here: with poses 0.3 apart, 0.1 goes a third of the way
            // and 0.3 or more reaches the second pose.
            HandTarget.LocalPosition = Vec3.MoveTowards(ikPositions.handTargetPos1, ikPositions.handTargetPos2, lerpRate);
            HandTarget.LocalRotation = Quat.Euler(ikPositions.handTargetRot1.X, ikPositions.handTargetRot1.Y, ikPositions.handTargetRot1.Z);
        }
        if (ElbowTarget.IsAlive())
        {
            ElbowTarget.LocalPosition = Vec3.MoveTowards(ikPositions.elbowTargetPos1, ikPositions.elbowTargetPos2, lerpRate);
        }
    }

    [Serializable]
    public sealed class IKPositions
    {
        public Vector3 handTargetPos1;
        public Vector3 handTargetPos2;
        public Vector3 handTargetRot1;
        public Vector3 elbowTargetPos1;
        public Vector3 elbowTargetPos2;
    }
}
