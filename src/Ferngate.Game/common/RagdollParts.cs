namespace Ferngate.Game;

/// <summary>The hit colliders and loose joints that a humanoid rig's ragdoll is made of.</summary>
public static class RagdollParts
{
    public static void Box(GameObject go, Vector3 size, Vector3 center)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }

    public static void Capsule(GameObject go, float radius, float height, int direction, Vector3 center)
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        capsule.Center = center;
    }

    /// <summary>
    /// Joins a part to its parent part. The joints are made in the rest pose, far from the poses a body dies in: loose
    /// limits keep the solver from snapping a crouched or falling body back at the moment it goes limp.
    /// </summary>
    public static CharacterJoint Join(GameObject go, Rigidbody parent)
    {
        var joint = go.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent;
        joint.LowTwistLimit = new SoftJointLimit { Limit = -120f };
        joint.HighTwistLimit = new SoftJointLimit { Limit = 120f };
        joint.Swing1Limit = new SoftJointLimit { Limit = 150f };
        joint.Swing2Limit = new SoftJointLimit { Limit = 150f };
        return joint;
    }
}
