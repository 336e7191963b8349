namespace Ferngate.Game;

public enum DinoRigKind
{
    Biped,
    Quadruped,
}

public enum DinoFeature
{
    None,

    /// <summary>A tall sail along the back.</summary>
    Sail,

    /// <summary>Two thin crests on the head.</summary>
    Crest,

    /// <summary>Two short horns over the eyes.</summary>
    Horns,

    /// <summary>Plates along the back and tail.</summary>
    Plates,

    /// <summary>A neck two and a half times as long.</summary>
    LongNeck,
}

/// <summary>
/// Gives a dinosaur prefab its body when the object wakes: the biped or quadruped rig (<see cref="DinoRig"/>) under a child
/// (the model, first among the children), the clip player with the species' clips (on the root, or on the
/// model for plant-eaters), the hit zones on the bones, and the species' features. The prefab file keeps
/// only what is the dinosaur's own (brain, stats, sounds, sight, agent); the bones come from the rig, so a
/// copy of a living dinosaur keeps its body and only gets its clips bound again.
/// </summary>
public sealed class DinoBody : Behaviour
{
    public DinoRigKind rig;

    public float scale = 1f;

    public Color skin = new(0.36f, 0.45f, 0.25f);

    /// <summary>The model's object name; "brontosaurus" marks a plant-eater that never calms down.</summary>
    public string modelName = "Model";

    /// <summary>The clip player sits on the model rather than the root (how plant-eaters are built).</summary>
    public bool clipPlayerOnModel;

    public DinoFeature feature;

    public AnimationClip[] clips = [];

    public bool hitZones = true;

    /// <summary>Thickness of the hit zones against the bones, for slim or bulky species.</summary>
    public float zoneBulk = 1f;

    public Transform? Model => Transform.Find(modelName);

    protected override void Awake()
    {
        // Dinosaur bodies touch neither each other nor the triggers on the "Ignore Raycast" layer (sights, spawn
        // areas), and those triggers not one another: such contacts mean nothing and cost every physics step.
        Physics.IgnoreLayerCollision(GameObject.Layer, GameObject.Layer);
        Physics.IgnoreLayerCollision(LayerMask.IgnoreRaycastLayer, GameObject.Layer);
        Physics.IgnoreLayerCollision(LayerMask.IgnoreRaycastLayer, LayerMask.IgnoreRaycastLayer);
        var model = Model?.GameObject;
        if (model is null)
        {
            model = Build();
        }
        var player = clipPlayerOnModel ? model.GetComponent<Animation>() ?? model.AddComponent<Animation>()
            : GetComponent<Animation>() ?? GameObject.AddComponent<Animation>();
        foreach (var clip in clips)
        {
            if (clip is not null && player[clip.Name] is null)
            {
                player.AddClip(clip, clip.Name);
            }
        }
    }

    private GameObject Build()
    {
        var colour = new Vector4(skin.R, skin.G, skin.B, 1f);
        var model = rig == DinoRigKind.Biped ? DinoRig.BuildBiped(modelName, scale, colour) : DinoRig.BuildQuadruped(modelName, scale, colour);
        model.Transform.SetParent(Transform, worldPositionStays: false);
        model.Transform.SetSiblingIndex(0);
        if (!clipPlayerOnModel && model.GetComponent<Animation>() is { } own)
        {
            DestroyImmediate(own);
        }
        var accent = new Color(skin.R * 0.55f, skin.G * 0.45f, skin.B * 0.4f);
        AddFeature(model.Transform, accent);
        if (hitZones)
        {
            AddZones(model.Transform);
        }
        return model;
    }

    private void AddZones(Transform model)
    {
        var zones = new List<Behaviour>();
        var b = zoneBulk;
        if (rig == DinoRigKind.Biped)
        {
            Zone(zones, model, "Head", new(0f, 0.04f, 0.2f), new(0.32f * b, 0.3f * b, 0.55f), BodyPart.Head);
            Zone(zones, model, "Spine", new(0f, 0.03f, 0.1f), new(0.6f * b, 0.6f * b, 1.2f), BodyPart.Chest);
            Zone(zones, model, "Tail1", new(0f, 0f, -0.25f), new(0.36f * b, 0.36f * b, 0.6f), BodyPart.Tail);
            Zone(zones, model, "LeftArm", new(0f, -0.08f, 0.05f), new(0.14f * b, 0.26f, 0.16f * b), BodyPart.Arm);
            Zone(zones, model, "RightArm", new(0f, -0.08f, 0.05f), new(0.14f * b, 0.26f, 0.16f * b), BodyPart.Arm);
            Zone(zones, model, "LeftThigh", new(0f, -0.22f, 0.05f), new(0.26f * b, 0.5f, 0.26f * b), BodyPart.Leg);
            Zone(zones, model, "RightThigh", new(0f, -0.22f, 0.05f), new(0.26f * b, 0.5f, 0.26f * b), BodyPart.Leg);
        }
        else
        {
            Zone(zones, model, "Head", new(0f, 0f, 0.15f), new(0.28f * b, 0.28f * b, 0.45f), BodyPart.Head);
            Zone(zones, model, "Spine", Vector3.Zero, new(0.9f * b, 0.85f * b, 1.9f), BodyPart.Chest);
            Zone(zones, model, "Tail1", new(0f, 0f, -0.2f), new(0.4f * b, 0.4f * b, 0.5f), BodyPart.Tail);
            foreach (var leg in new[] { "FrontLeftThigh", "FrontRightThigh", "BackLeftThigh", "BackRightThigh" })
            {
                Zone(zones, model, leg, new(0f, -0.25f, 0.02f), new(0.26f * b, 0.55f, 0.26f * b), BodyPart.Leg);
            }
        }
        // The zones go with the other behaviours the death clears away.
        if (GetComponent<Dino_AI>() is { } brain)
        {
            brain.ScriptsAttached = [.. brain.ScriptsAttached, .. zones];
        }
    }

    private enum BodyPart
    {
        Head,
        Arm,
        Leg,
        Chest,
        Tail,
    }

    private void Zone(List<Behaviour> zones, Transform model, string bone, Vector3 center, Vector3 size, BodyPart part)
    {
        var parent = model.FindDeep(bone);
        if (parent is null)
        {
            return;
        }
        // Flesh: a hit shows blood and leaves no bullet mark.
        var zone = new GameObject("Zone " + bone) { Layer = GameObject.Layer, Tag = "Flesh" };
        zone.Transform.SetParent(parent, worldPositionStays: false);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        var hit = zone.AddComponent<HitAtBodyPart>();
        hit.HeadShoot = part == BodyPart.Head;
        hit.ArmShoot = part == BodyPart.Arm;
        hit.LegShoot = part == BodyPart.Leg;
        hit.ChestShoot = part == BodyPart.Chest;
        hit.TailShoot = part == BodyPart.Tail;
        hit.ParentObj = GameObject;
        zones.Add(hit);
    }

    private void AddFeature(Transform model, Color accent)
    {
        switch (feature)
        {
            case DinoFeature.Sail:
                Piece(model, "Spine", PrimitiveType.Cube, new(0f, 0.65f, 0f), new(0.05f, 0.9f, 1.3f), accent);
                break;
            case DinoFeature.Crest:
                Piece(model, "Head", PrimitiveType.Cube, new(-0.07f, 0.2f, 0.15f), new(0.03f, 0.16f, 0.4f), accent);
                Piece(model, "Head", PrimitiveType.Cube, new(0.07f, 0.2f, 0.15f), new(0.03f, 0.16f, 0.4f), accent);
                break;
            case DinoFeature.Horns:
                Piece(model, "Head", PrimitiveType.Capsule, new(-0.1f, 0.2f, 0.08f), new(0.06f, 0.08f, 0.06f), accent);
                Piece(model, "Head", PrimitiveType.Capsule, new(0.1f, 0.2f, 0.08f), new(0.06f, 0.08f, 0.06f), accent);
                break;
            case DinoFeature.Plates:
                for (var i = 0; i < 4; i++)
                {
                    Piece(model, "Spine", PrimitiveType.Cube, new(0f, 0.5f, 0.45f - (i * 0.35f)), new(0.05f, 0.4f, 0.3f), accent);
                }
                Piece(model, "Tail1", PrimitiveType.Cube, new(0f, 0.3f, -0.2f), new(0.05f, 0.3f, 0.25f), accent);
                break;
            case DinoFeature.LongNeck:
                Stretch(model.FindDeep("Neck"), 2.5f);
                Stretch(model.FindDeep("Neck2"), 2.5f);
                break;
        }
    }

    private static void Piece(Transform model, string bone, PrimitiveType shape, Vector3 position, Vector3 size, Color color)
    {
        if (model.FindDeep(bone) is not { } parent)
        {
            return;
        }
        var piece = Primitives.Create(shape, bone + " (" + shape + ")", withCollider: false);
        piece.Transform.SetParent(parent, worldPositionStays: false);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = size;
        piece.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = color };
    }

    /// <summary>Lengthens a bone: its child bones move out and its drawn limb grows with them.</summary>
    private static void Stretch(Transform? bone, float factor)
    {
        if (bone is null)
        {
            return;
        }
        for (var i = 0; i < bone.ChildCount; i++)
        {
            var child = bone.GetChild(i);
            if (child.Name.EndsWith("(shape)", StringComparison.Ordinal))
            {
                child.LocalPosition *= factor;
                child.LocalScale = new Vector3(child.LocalScale.X, child.LocalScale.Y * factor, child.LocalScale.Z);
            }
            else
            {
                child.LocalPosition *= factor;
            }
        }
    }
}
