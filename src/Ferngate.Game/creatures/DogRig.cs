/*
 * Builds the dog's model in code as a tree of named bones, each carrying simple box or limb
 * shapes. DogBody calls Build when it finds no model child, then parents the returned root under
 * the dog and binds the clips to its player. Bones are made parent first, because each one hangs
 * from the bone returned before it.
 */
namespace Ferngate.Game;

/// <summary>
/// A small dog from named bones (hips about 0.5 m up), facing +Z, with a clip player on the root. Bones as the
/// quadruped dinosaur (Pelvis, Spine, Chest, Neck, Head, Jaw, Back/Front Left/Right Thigh, Shin, Foot) plus
/// Tail1–Tail2 and LeftEar/RightEar.
/// </summary>
public static class DogRig
{
    public static GameObject Build(string name, Vector4? color = null)
    {
        var fur = color ?? RigBuilder.Rgb(0.55f, 0.4f, 0.25f);
        // Mixes 40% black into the fur for the jaw and ears: the default 0.55, 0.4, 0.25 becomes
        // 0.33, 0.24, 0.15.
        var dark = Vector4.Lerp(fur, new Vector4(0f, 0f, 0f, 1f), 0.4f);
        var root = new GameObject(name);
        var pelvis = RigBuilder.Bone(root.Transform, "Pelvis", 0f, 0.5f, -0.25f);
        RigBuilder.Visual(pelvis, RigShape.Box, new Vector3(0.22f, 0.22f, 0.25f), Vector3.Zero, fur);
        var spine = RigBuilder.Bone(pelvis, "Spine", 0f, 0.02f, 0.25f);
        RigBuilder.Visual(spine, RigShape.Box, new Vector3(0.24f, 0.24f, 0.28f), Vector3.Zero, fur);
        var chest = RigBuilder.Bone(spine, "Chest", 0f, 0f, 0.22f);
        RigBuilder.Visual(chest, RigShape.Box, new Vector3(0.24f, 0.26f, 0.2f), Vector3.Zero, fur);
        var neck = RigBuilder.Bone(chest, "Neck", 0f, 0.08f, 0.1f);
        RigBuilder.Limb(neck, new Vector3(0f, 0.12f, 0.08f), 0.11f, fur);
        // Repeats the neck limb's end vector, so the head sits where the neck ends; change both
        // together.
        var head = RigBuilder.Bone(neck, "Head", 0f, 0.12f, 0.08f);
        RigBuilder.Visual(head, RigShape.Box, new Vector3(0.15f, 0.14f, 0.17f), new Vector3(0f, 0.02f, 0.04f), fur);
        // DogBody finds this bone by name to place the bite's blood, and falls back to the model
        // root if it is renamed.
        var jaw = RigBuilder.Bone(head, "Jaw", 0f, -0.03f, 0.1f);
        RigBuilder.Visual(jaw, RigShape.Box, new Vector3(0.08f, 0.06f, 0.12f), new Vector3(0f, 0f, 0.06f), dark);
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = RigBuilder.Bone(head, side < 0f ? "LeftEar" : "RightEar", side * 0.06f, 0.08f, -0.02f);
            RigBuilder.Visual(ear, RigShape.Box, new Vector3(0.04f, 0.08f, 0.03f), new Vector3(0f, 0.03f, 0f), dark);
        }
        DinoRig.Legs(pelvis, "Back", 0.09f, -0.03f, 0.23f, 0.23f, 0.07f, fur);
        DinoRig.Legs(chest, "Front", 0.09f, -0.05f, 0.22f, 0.22f, 0.065f, fur);
        var tail1 = RigBuilder.Bone(pelvis, "Tail1", 0f, 0.06f, -0.12f);
        RigBuilder.Limb(tail1, new Vector3(0f, 0.05f, -0.15f), 0.05f, fur);
        // Starts at the end of the first tail limb, so the two vectors must stay equal.
        var tail2 = RigBuilder.Bone(tail1, "Tail2", 0f, 0.05f, -0.15f);
        RigBuilder.Limb(tail2, new Vector3(0f, 0.03f, -0.14f), 0.04f, fur);
        // DogBody picks up this player from the root and adds its own only when none is there.
        root.AddComponent<Animation>();
        RigBuilder.Dress(root);
        return root;
    }
}
