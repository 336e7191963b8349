/*
 * Copies the local pose of a shoulder's hand or elbow target into the IK_ShoulderHandler on the
 * same object, once for each time storePosition is set.
 */
namespace Ferngate.Game;

/// <summary>Authoring aid on a shoulder pivot: ticking <see cref="storePosition"/> stores the target's current pose.</summary>
public sealed class IKHandlerHelper : Behaviour
{
    public bool storePosition;
    public bool rot1;
    public bool pos1;
    public bool Hand;

    protected override void Update()
    {
        if (!storePosition || GetComponent<IK_ShoulderHandler>() is not { } shoulder)
        {
            return;
        }
        var p = shoulder.ikPositions;
        if (Hand && shoulder.HandTarget.IsAlive())
        {
            // rot1 wins over pos1, and with neither set the second position is stored.
            if (rot1)
            {
                p.handTargetRot1 = shoulder.HandTarget.LocalEulerAngles;
            }
            else if (pos1)
            {
                p.handTargetPos1 = shoulder.HandTarget.LocalPosition;
            }
            else
            {
                p.handTargetPos2 = shoulder.HandTarget.LocalPosition;
            }
        }
        else if (!Hand && shoulder.ElbowTarget.IsAlive())
        {
            if (pos1)
            {
                p.elbowTargetPos1 = shoulder.ElbowTarget.LocalPosition;
            }
            else
            {
                p.elbowTargetPos2 = shoulder.ElbowTarget.LocalPosition;
            }
        }
        // Cleared even when the chosen target is missing, which drops that request; without a
        // shoulder handler the early return keeps it pending.
        storePosition = false;
    }
}
