/*
 * Assembles two dinosaur skeletons, a biped and a quadruped, from boxes and limbs hung on nested
 * bones. Each builder makes a root that carries the scale, chains bones outward from the pelvis
 * with a visual beside them, then adds the clip player and hands the finished root to
 * RigBuilder.Dress. A bone's offset is relative to its parent, so moving one moves the whole chain
 * below it. The quadruped takes its leg pairs from Legs, the biped builds its own because they end
 * in toes, and both share Tail.
 */
namespace Ferngate.Game;

/// <summary>
/// Dinosaur rigs from named bones, standing on the origin and facing +Z, every bone at rest with no rotation.
/// The root carries a clip player (<see cref="Animation"/>, no clips yet). At scale 1 the biped's hips are 1 m
/// up (a raptor is about 0.8, the big predator 3 to 4) and the quadruped's 1.1 m.
/// Bones: Pelvis, Spine, Chest, Neck, Head, Jaw, Tail1–Tail4; the biped has LeftThigh/LeftShin/LeftFoot/LeftToe
/// (and Right…) and LeftArm/LeftForearm; the quadruped has Back/Front Left/Right Thigh, Shin, Foot and a
/// second neck bone Neck2.
/// </summary>
public static class DinoRig
{
    public static GameObject BuildBiped(string name, float scale = 1f, Vector4? color = null)
    {
        var skin = color ?? RigBuilder.Rgb(0.36f, 0.45f, 0.25f);
        // A third of the way to white: a green of 0.45 becomes 0.45 + 0.35 * 0.55 = 0.64. The
        // blend covers alpha too, so a see-through skin gets a more solid belly.
        var belly = Vector4.Lerp(skin, Vector4.One, 0.35f);
        var root = new GameObject(name);
        // The bones keep their scale 1 offsets and the root enlarges them together: at scale 3 the
        // hips stand 3 m up.
        root.Transform.LocalScale = new Vector3(scale);
        var pelvis = RigBuilder.Bone(root.Transform, "Pelvis", 0f, 1f, 0f);
        RigBuilder.Visual(pelvis, RigShape.Box, new Vector3(0.5f, 0.45f, 0.6f), Vector3.Zero, skin);
        var spine = RigBuilder.Bone(pelvis, "Spine", 0f, 0.05f, 0.35f);
        RigBuilder.Visual(spine, RigShape.Box, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0f, 0.03f, 0.2f), belly);
        var chest = RigBuilder.Bone(spine, "Chest", 0f, 0.1f, 0.4f);
        RigBuilder.Visual(chest, RigShape.Box, new Vector3(0.45f, 0.45f, 0.4f), new Vector3(0f, 0f, 0.12f), skin);
        var neck = RigBuilder.Bone(chest, "Neck", 0f, 0.15f, 0.3f);
        // The limb's vector repeats the offset of the next bone, here Head, so the visual ends at
        // that joint. The arms and legs do the same: change both numbers together or a gap opens.
        RigBuilder.Limb(neck, new Vector3(0f, 0.15f, 0.25f), 0.22f, skin);
        var head = RigBuilder.Bone(neck, "Head", 0f, 0.15f, 0.25f);
        RigBuilder.Visual(head, RigShape.Box, new Vector3(0.28f, 0.26f, 0.5f), new Vector3(0f, 0.04f, 0.2f), skin);
        var jaw = RigBuilder.Bone(head, "Jaw", 0f, -0.08f, 0.05f);
        RigBuilder.Visual(jaw, RigShape.Box, new Vector3(0.24f, 0.08f, 0.42f), new Vector3(0f, -0.03f, 0.2f), belly);
        // The sign mirrors the X offsets, and the negative side is the left one because the rig
        // faces +Z.
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0f ? "Left" : "Right";
            var arm = RigBuilder.Bone(chest, s + "Arm", side * 0.2f, -0.1f, 0.15f);
            var forearm = RigBuilder.Bone(arm, s + "Forearm", 0f, -0.15f, 0.1f);
            RigBuilder.Limb(arm, new Vector3(0f, -0.15f, 0.1f), 0.07f, skin);
            RigBuilder.Limb(forearm, new Vector3(0f, -0.1f, 0.08f), 0.05f, skin);
            // Heights down the leg at scale 1: thigh 0.95, shin 0.5, foot 0.05, toe 0. The toe
            // meets the ground only while these drops add up to the pelvis height of 1.
            var thigh = RigBuilder.Bone(pelvis, s + "Thigh", side * 0.22f, -0.05f, 0f);
            var shin = RigBuilder.Bone(thigh, s + "Shin", 0f, -0.45f, 0.1f);
            RigBuilder.Limb(thigh, new Vector3(0f, -0.45f, 0.1f), 0.22f, skin);
            var foot = RigBuilder.Bone(shin, s + "Foot", 0f, -0.45f, -0.12f);
            RigBuilder.Limb(shin, new Vector3(0f, -0.45f, -0.12f), 0.13f, skin);
            var toe = RigBuilder.Bone(foot, s + "Toe", 0f, -0.05f, 0.2f);
            RigBuilder.Limb(foot, new Vector3(0f, -0.05f, 0.2f), 0.1f, skin);
            _ = toe;
        }
        Tail(pelvis, skin, 0.35f, 0.4f);
        root.AddComponent<Animation>();
        RigBuilder.Dress(root);
        return root;
    }

    public static GameObject BuildQuadruped(string name, float scale = 1f, Vector4? color = null)
    {
        var skin = color ?? RigBuilder.Rgb(0.45f, 0.42f, 0.3f);
        var root = new GameObject(name);
        root.Transform.LocalScale = new Vector3(scale);
        // Set back 0.6 so that the body balances over the origin: the spine lands at Z 0 and the
        // chest, with the front legs, at +0.6.
        var pelvis = RigBuilder.Bone(root.Transform, "Pelvis", 0f, 1.1f, -0.6f);
        RigBuilder.Visual(pelvis, RigShape.Box, new Vector3(0.8f, 0.7f, 0.7f), Vector3.Zero, skin);
        var spine = RigBuilder.Bone(pelvis, "Spine", 0f, 0.05f, 0.6f);
        RigBuilder.Visual(spine, RigShape.Box, new Vector3(0.85f, 0.8f, 0.7f), Vector3.Zero, skin);
        var chest = RigBuilder.Bone(spine, "Chest", 0f, 0f, 0.6f);
        RigBuilder.Visual(chest, RigShape.Box, new Vector3(0.75f, 0.7f, 0.5f), Vector3.Zero, skin);
        var neck = RigBuilder.Bone(chest, "Neck", 0f, 0.15f, 0.3f);
        RigBuilder.Limb(neck, new Vector3(0f, 0.3f, 0.3f), 0.25f, skin);
        var neck2 = RigBuilder.Bone(neck, "Neck2", 0f, 0.3f, 0.3f);
        RigBuilder.Limb(neck2, new Vector3(0f, 0.15f, 0.3f), 0.2f, skin);
        var head = RigBuilder.Bone(neck2, "Head", 0f, 0.15f, 0.3f);
        RigBuilder.Visual(head, RigShape.Box, new Vector3(0.24f, 0.24f, 0.4f), new Vector3(0f, 0f, 0.15f), skin);
        var jaw = RigBuilder.Bone(head, "Jaw", 0f, -0.08f, 0.05f);
        RigBuilder.Visual(jaw, RigShape.Box, new Vector3(0.2f, 0.06f, 0.3f), new Vector3(0f, -0.02f, 0.15f), skin);
        Legs(pelvis, "Back", 0.3f, -0.05f, 0.5f, 0.5f, 0.24f, skin);
        // The chest is at 1.15 and the pelvis at 1.1, so the front drop is 0.05 larger than the
        // back one. Both pairs then start at 1.05 and their feet come to 0.05.
        Legs(chest, "Front", 0.28f, -0.1f, 0.5f, 0.5f, 0.22f, skin);
        Tail(pelvis, skin, 0.4f, 0.45f);
        root.AddComponent<Animation>();
        RigBuilder.Dress(root);
        return root;
    }

    /// <summary>
    /// Hangs a mirrored pair of legs on a bone. Nothing here looks for the ground: the caller picks
    /// drop, upper and lower so that their sum is just under the parent's height.
    /// </summary>
    internal static void Legs(Transform parent, string prefix, float halfWidth, float drop, float upper, float lower, float thickness, Vector4 color)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var s = prefix + (side < 0f ? "Left" : "Right");
            var thigh = RigBuilder.Bone(parent, s + "Thigh", side * halfWidth, drop, 0f);
            // The knee sits 0.05 forward and the foot comes back by as much, which leaves the foot
            // straight under the hip.
            var shin = RigBuilder.Bone(thigh, s + "Shin", 0f, -upper, 0.05f);
            RigBuilder.Limb(thigh, new Vector3(0f, -upper, 0.05f), thickness, color);
            var foot = RigBuilder.Bone(shin, s + "Foot", 0f, -lower, -0.05f);
            RigBuilder.Limb(shin, new Vector3(0f, -lower, -0.05f), thickness * 0.75f, color);
            RigBuilder.Visual(foot, RigShape.Box, new Vector3(thickness, thickness * 0.4f, thickness * 1.2f), new Vector3(0f, 0f, thickness * 0.2f), color);
        }
    }

    /// <summary>
    /// Chains four bones straight back from the pelvis. The tip lies first + 4 * segment behind it:
    /// 0.35 + 1.6 = 1.95 m for the biped.
    /// </summary>
    internal static void Tail(Transform pelvis, Vector4 color, float first, float segment)
    {
        var parent = pelvis;
        var thickness = 0.35f;
        for (var i = 1; i <= 4; i++)
        {
            // Only the first bone uses its own distance and a small lift, to clear the pelvis box;
            // the others sit where the previous limb ends.
            var bone = RigBuilder.Bone(parent, "Tail" + i, 0f, i == 1 ? 0.05f : 0f, -(i == 1 ? first : segment));
            RigBuilder.Limb(bone, new Vector3(0f, 0f, -segment), thickness, color);
            // Tapers the tail: 0.35, 0.25, 0.18, 0.13.
            thickness *= 0.72f;
            parent = bone;
        }
    }
}
