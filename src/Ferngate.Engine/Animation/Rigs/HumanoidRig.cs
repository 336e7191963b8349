/*
 * Assembles a humanoid parent first, since each bone's position is local to the bone it hangs
 * from. Build lays the chain from hips to head, calls Arm and Leg once per side to hang the limbs
 * on it, then adds the animator and has RigBuilder.Dress turn the marks left on the bones into
 * meshes. The avatar map and the building code spell the bone names separately, so a rename must
 * be made in both.
 */
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// A humanoid of about 1.8 m built from named bones in the "mixamorig:" scheme, standing on its origin,
/// facing +Z, arms out to the sides, every bone at rest with no rotation. The root carries an
/// <see cref="Animator"/> (no controller yet) with the humanoid <see cref="Avatar"/>.
/// </summary>
public static class HumanoidRig
{
    public const string Prefix = "mixamorig:";

    /// <summary>
    /// Skin and Boots are the same on every rig; Shirt and Trousers are only the defaults of the
    /// one-argument Build.
    /// </summary>
    private static readonly Vector4 Skin = RigBuilder.Rgb(0.87f, 0.7f, 0.56f);
    private static readonly Vector4 Shirt = RigBuilder.Rgb(0.33f, 0.42f, 0.25f);
    private static readonly Vector4 Trousers = RigBuilder.Rgb(0.3f, 0.3f, 0.22f);
    private static readonly Vector4 Boots = RigBuilder.Rgb(0.15f, 0.12f, 0.1f);

    /// <summary>The bone map shared by every rig this builder makes.</summary>
    public static Avatar Avatar { get; } = Avatar.CreateHuman("HumanoidRig", new Dictionary<HumanBodyBones, string>
    {
        [HumanBodyBones.Hips] = Prefix + "Hips",
        [HumanBodyBones.Spine] = Prefix + "Spine",
        [HumanBodyBones.Chest] = Prefix + "Spine1",
        [HumanBodyBones.UpperChest] = Prefix + "Spine2",
        [HumanBodyBones.Neck] = Prefix + "Neck",
        [HumanBodyBones.Head] = Prefix + "Head",
        [HumanBodyBones.LeftShoulder] = Prefix + "LeftShoulder",
        [HumanBodyBones.LeftUpperArm] = Prefix + "LeftArm",
        [HumanBodyBones.LeftLowerArm] = Prefix + "LeftForeArm",
        [HumanBodyBones.LeftHand] = Prefix + "LeftHand",
        [HumanBodyBones.RightShoulder] = Prefix + "RightShoulder",
        [HumanBodyBones.RightUpperArm] = Prefix + "RightArm",
        [HumanBodyBones.RightLowerArm] = Prefix + "RightForeArm",
        [HumanBodyBones.RightHand] = Prefix + "RightHand",
        [HumanBodyBones.LeftUpperLeg] = Prefix + "LeftUpLeg",
        [HumanBodyBones.LeftLowerLeg] = Prefix + "LeftLeg",
        [HumanBodyBones.LeftFoot] = Prefix + "LeftFoot",
        [HumanBodyBones.LeftToes] = Prefix + "LeftToeBase",
        [HumanBodyBones.RightUpperLeg] = Prefix + "RightUpLeg",
        [HumanBodyBones.RightLowerLeg] = Prefix + "RightLeg",
        [HumanBodyBones.RightFoot] = Prefix + "RightFoot",
        [HumanBodyBones.RightToes] = Prefix + "RightToeBase",
    });

    public static GameObject Build(string name) => Build(name, Shirt, Trousers);

    /// <summary>The rig in other clothes: <paramref name="shirt"/> for the torso and arms, <paramref name="trousers"/> for hips and legs.</summary>
    public static GameObject Build(string name, Vector4 shirt, Vector4 trousers)
    {
        var root = new GameObject(name);
        // Hip height follows from the leg: 0.95 - 0.05 - 0.42 - 0.42 leaves the ankle at 0.06 m.
        // Change a leg length and this must change too, or the feet leave the ground.
        var hips = RigBuilder.Bone(root.Transform, Prefix + "Hips", 0f, 0.95f, 0f);
        RigBuilder.Visual(hips, RigShape.Box, new Vector3(0.3f, 0.14f, 0.18f), Vector3.Zero, trousers);
        var spine = RigBuilder.Bone(hips, Prefix + "Spine", 0f, 0.1f, 0f);
        // The offset is half the box's height, so the box starts at the joint and ends at 0.12,
        // where the next bone sits. The hips box is centred on its joint instead.
        RigBuilder.Visual(spine, RigShape.Box, new Vector3(0.28f, 0.12f, 0.17f), new Vector3(0f, 0.06f, 0f), shirt);
        var chest = RigBuilder.Bone(spine, Prefix + "Spine1", 0f, 0.12f, 0f);
        RigBuilder.Visual(chest, RigShape.Box, new Vector3(0.32f, 0.12f, 0.19f), new Vector3(0f, 0.06f, 0f), shirt);
        var upperChest = RigBuilder.Bone(chest, Prefix + "Spine2", 0f, 0.12f, 0f);
        RigBuilder.Visual(upperChest, RigShape.Box, new Vector3(0.36f, 0.14f, 0.2f), new Vector3(0f, 0.07f, 0f), shirt);
        var neck = RigBuilder.Bone(upperChest, Prefix + "Neck", 0f, 0.15f, 0f);
        // The vector repeats the head's local position below; the capsule spans that distance plus
        // its thickness (0.09 + 0.09 = 0.18), so its round ends cover both joints.
        RigBuilder.Limb(neck, new Vector3(0f, 0.09f, 0f), 0.09f, Skin);
        var head = RigBuilder.Bone(neck, Prefix + "Head", 0f, 0.09f, 0f);
        RigBuilder.Visual(head, RigShape.Sphere, new Vector3(0.21f, 0.24f, 0.23f), new Vector3(0f, 0.11f, 0.01f), Skin);
        // An unmarked end bone, absent from the avatar map, at 0.95 + 0.1 + 0.12 + 0.12 + 0.15 +
        // 0.09 + 0.22 = 1.75 m.
        RigBuilder.Bone(head, Prefix + "HeadTop_End", 0f, 0.22f, 0f);
        Arm(upperChest, -1f, shirt);
        Arm(upperChest, 1f, shirt);
        Leg(hips, -1f, trousers);
        Leg(hips, 1f, trousers);
        var animator = root.AddComponent<Animator>();
        animator.Avatar = Avatar;
        // Comes after all the marking, because Dress draws only the markers it finds under the
        // root when called.
        RigBuilder.Dress(root);
        return root;
    }

    /// <summary>
    /// Side must be -1 (left) or 1 (right): it picks the name and also multiplies each X offset.
    /// The joints lie at 0.06, 0.18, 0.46 and 0.71 m from the middle.
    /// </summary>
    private static void Arm(Transform upperChest, float side, Vector4 shirt)
    {
        var s = side < 0f ? "Left" : "Right";
        var shoulder = RigBuilder.Bone(upperChest, Prefix + s + "Shoulder", side * 0.06f, 0.11f, 0f);
        var upperArm = RigBuilder.Bone(shoulder, Prefix + s + "Arm", side * 0.12f, 0f, 0f);
        // Must equal the upper arm's local position, or the drawn capsule no longer meets the next
        // joint; the same holds for each limb here.
        RigBuilder.Limb(shoulder, new Vector3(side * 0.12f, 0f, 0f), 0.08f, shirt);
        var foreArm = RigBuilder.Bone(upperArm, Prefix + s + "ForeArm", side * 0.28f, 0f, 0f);
        RigBuilder.Limb(upperArm, new Vector3(side * 0.28f, 0f, 0f), 0.085f, shirt);
        var hand = RigBuilder.Bone(foreArm, Prefix + s + "Hand", side * 0.25f, 0f, 0f);
        RigBuilder.Limb(foreArm, new Vector3(side * 0.25f, 0f, 0f), 0.07f, Skin);
        RigBuilder.Visual(hand, RigShape.Box, new Vector3(0.17f, 0.04f, 0.09f), new Vector3(side * 0.08f, 0f, 0f), Skin);
    }

    /// <summary>
    /// Only the hip joint is mirrored by side; everything below hangs straight down from it.
    /// </summary>
    private static void Leg(Transform hips, float side, Vector4 trousers)
    {
        var s = side < 0f ? "Left" : "Right";
        var upLeg = RigBuilder.Bone(hips, Prefix + s + "UpLeg", side * 0.1f, -0.05f, 0f);
        var leg = RigBuilder.Bone(upLeg, Prefix + s + "Leg", 0f, -0.42f, 0f);
        RigBuilder.Limb(upLeg, new Vector3(0f, -0.42f, 0f), 0.13f, trousers);
        var foot = RigBuilder.Bone(leg, Prefix + s + "Foot", 0f, -0.42f, 0f);
        RigBuilder.Limb(leg, new Vector3(0f, -0.42f, 0f), 0.1f, trousers);
        var toe = RigBuilder.Bone(foot, Prefix + s + "ToeBase", 0f, -0.05f, 0.13f);
        // Reaches from 0.06 behind the ankle to 0.18 ahead, so it covers the toe joint at 0.13,
        // which has no mark of its own.
        RigBuilder.Visual(foot, RigShape.Box, new Vector3(0.1f, 0.08f, 0.24f), new Vector3(0f, -0.03f, 0.06f), Boots);
        _ = toe;
    }
}
