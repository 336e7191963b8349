namespace Ferngate.Game;

/// <summary>
/// Builds a soldier's body when the object wakes: the humanoid model (whose animator hands its avatar to the
/// soldier's), hit colliders tagged "Flesh" on layer 15 on the main bones with kinematic ragdoll bodies
/// jointed together, and a rifle and a pistol under the weapon set's holder. The soldier's own components
/// come from the prefab; only the body is code, because the rig itself is.
/// </summary>
public class SoldierRig : Behaviour
{
    public const string ModelName = "Model";
    public const string FleshTag = "Flesh";
    public const int FleshLayer = 15;

    private static readonly Dictionary<Vector3, Mesh> Boxes = [];
    private static Material? FlashMaterial;

    /// <summary>Weight of the whole body, spread over the ragdoll's parts.</summary>
    public float bodyMass = 70f;

    public Color rifleColor = new(0.16f, 0.15f, 0.13f);
    public Color pistolColor = new(0.1f, 0.1f, 0.11f);

    protected override void Awake()
    {
        // A copy of a living soldier already has its body.
        if (Transform.Find(ModelName) is not null)
        {
            return;
        }
        var model = HumanoidRig.Build(ModelName);
        model.Transform.SetParent(Transform, worldPositionStays: false);
        BuildBody(model.Transform);
        // The soldier's animator binds the model's bones as the body is made: his start, which hands the bone map
        // over again, then finds them bound, and a soldier woken long before he starts (a wave's) starts at no cost.
        if (GetComponent<Animator>() is { } own && model.GetComponent<Animator>() is { } bones)
        {
            own.Avatar = bones.Avatar;
        }
        if (GetComponentInChildren<AI.weaponmanager>(includeInactive: true) is { } weapons)
        {
            // Carried on the chest: the aim IK keeps the holder at the shoulder while he lives, and the
            // weapon goes down with the body when he dies.
            var chest = model.Transform.FindDeep(HumanoidRig.Prefix + "Spine2")!;
            weapons.Transform.SetParent(chest, worldPositionStays: true);
            if (weapons.Weapons.Count == 0)
            {
                BuildWeapons(weapons, model.Transform.FindDeep(HumanoidRig.Prefix + "RightShoulder")!);
            }
        }
    }

    private void BuildBody(Transform model)
    {
        var hips = Part(model, "Hips", null, 0.16f, collider: b => RagdollParts.Box(b, new Vector3(0.32f, 0.2f, 0.2f), Vector3.Zero));
        var chest = Part(model, "Spine1", hips, 0.24f, collider: b => RagdollParts.Box(b, new Vector3(0.36f, 0.36f, 0.22f), new Vector3(0f, 0.12f, 0f)));
        Part(model, "Head", chest, 0.08f, collider: b => RagdollParts.Capsule(b, 0.12f, 0.28f, 1, new Vector3(0f, 0.11f, 0.01f)));
        foreach (var side in new[] { "Left", "Right" })
        {
            var sign = side == "Left" ? -1f : 1f;
            var upper = Part(model, side + "Arm", chest, 0.03f, collider: b => RagdollParts.Capsule(b, 0.06f, 0.3f, 0, new Vector3(sign * 0.14f, 0f, 0f)));
            Part(model, side + "ForeArm", upper, 0.02f, collider: b => RagdollParts.Capsule(b, 0.05f, 0.32f, 0, new Vector3(sign * 0.15f, 0f, 0f)));
            var thigh = Part(model, side + "UpLeg", hips, 0.1f, collider: b => RagdollParts.Capsule(b, 0.08f, 0.46f, 1, new Vector3(0f, -0.21f, 0f)));
            Part(model, side + "Leg", thigh, 0.05f, collider: b => RagdollParts.Capsule(b, 0.065f, 0.46f, 1, new Vector3(0f, -0.21f, 0f)));
        }
        // Limbs of one body overlap in a crouch; left to collide they would burst the ragdoll apart.
        var parts = model.GetComponentsInChildren<Collider>(includeInactive: true);
        for (var i = 0; i < parts.Length; i++)
        {
            for (var j = i + 1; j < parts.Length; j++)
            {
                Physics.IgnoreCollision(parts[i], parts[j]);
            }
        }
    }

    private Rigidbody Part(Transform model, string bone, Rigidbody? parent, float share, Action<GameObject> collider)
    {
        var t = model.FindDeep(HumanoidRig.Prefix + bone) ?? throw new InvalidOperationException($"The humanoid rig has no bone '{HumanoidRig.Prefix + bone}'.");
        var go = t.GameObject;
        go.Tag = FleshTag;
        go.Layer = FleshLayer;
        collider(go);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = bodyMass * share;
        body.IsKinematic = true;
        if (parent is not null)
        {
            RagdollParts.Join(go, parent);
        }
        return body;
    }

    private void BuildWeapons(AI.weaponmanager weapons, Transform shoulder)
    {
        Transform holder;
        if (weapons.Transform.ChildCount > 0)
        {
            holder = weapons.Transform.GetChild(0);
        }
        else
        {
            holder = new GameObject("WeaponHolder").Transform;
            holder.SetParent(weapons.Transform, worldPositionStays: false);
        }
        holder.Position = shoulder.Position;
        holder.Rotation = Transform.Rotation;
        weapons.Weapons.Add(Weapon(holder, "Rifle", new Vector3(0.06f, 0.09f, 0.8f), new Vector3(0.02f, -0.06f, 0.3f), 0.45f,
            rifleColor, "sounds/weapons/enemy_rifle_shot"));
        weapons.Weapons.Add(Weapon(holder, "Pistol", new Vector3(0.04f, 0.1f, 0.2f), new Vector3(0f, -0.1f, 0.42f), 0.08f,
            pistolColor, "sounds/weapons/pistol_shot"));
    }

    /// <summary>A weapon model under the holder, pointing along the holder's forward direction, with its IK targets and muzzle flash.</summary>
    private static AI.WeaponReferences Weapon(Transform holder, string id, Vector3 size, Vector3 offset, float support, Color color, string sound)
    {
        var model = new GameObject(id);
        model.Transform.SetParent(holder, worldPositionStays: false);
        model.Transform.LocalPosition = offset;
        model.AddComponent<MeshFilter>().SharedMesh = BoxMesh(size);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color };

        var ik = Child(model.Transform, "IK", Vector3.Zero).GameObject;
        var rightHand = Child(ik.Transform, "RightHandTarget", new Vector3(0f, -0.02f, -size.Z * 0.3f));
        var rightRotation = Child(rightHand, "RightHandRotation", Vector3.Zero);
        rightRotation.LocalRotation = Quat.Euler(0f, -90f, -90f);
        var leftHand = Child(ik.Transform, "LeftHandTarget", new Vector3(0f, -0.02f, -size.Z * 0.3f + support));
        leftHand.LocalRotation = Quat.Euler(0f, 90f, 90f);
        var rightElbow = Child(ik.Transform, "RightElbowHint", new Vector3(0.35f, -0.3f, -size.Z * 0.3f - 0.1f));
        var leftElbow = Child(ik.Transform, "LeftElbowHint", new Vector3(-0.35f, -0.3f, -size.Z * 0.3f));

        var flash = Child(model.Transform, "Muzzle", new Vector3(0f, 0f, size.Z * 0.5f + 0.03f)).GameObject;
        flash.AddComponent<ParticleSystemRenderer>().SharedMaterial = FlashMaterial ??= new Material(ShaderKind.Additive) { Color = new Color(1f, 0.75f, 0.3f) };
        var muzzle = flash.AddComponent<ParticleSystem>();
        muzzle.Main.Loop = false;
        muzzle.Main.PlayOnAwake = false;
        muzzle.Main.Duration = 0.05f;
        muzzle.Main.StartLifetime = 0.06f;
        muzzle.Main.StartSpeed = 1.5f;
        muzzle.Main.StartSize = 0.18f;
        muzzle.Main.StartColor = new Color(1f, 0.8f, 0.35f);
        muzzle.Emission.RateOverTime = 0f;
        muzzle.Emission.SetBursts([new Burst(0f, 4)]);

        return new AI.WeaponReferences
        {
            weaponId = id,
            weaponModel = model,
            ikHolder = ik,
            rightHandTarget = rightHand,
            rightHandRotation = rightRotation,
            leftHandTarget = leftHand,
            rightElbowTarget = rightElbow,
            leftElbowTarget = leftElbow,
            dis_LHIK_notAiming = id == "Pistol",
            weaponStats = new AI.WeaponStats { shootSound = Resources.Load<AudioClip>(sound) },
        };
    }

    private static Transform Child(Transform parent, string name, Vector3 position)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = position;
        return t;
    }

    private static Mesh BoxMesh(Vector3 size)
    {
        if (!Boxes.TryGetValue(size, out var mesh) || !mesh.IsAlive())
        {
            var cube = Primitives.GetMesh(PrimitiveType.Cube);
            var vertices = cube.Vertices;
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] *= size;
            }
            mesh = Mesh.Create("box " + size, vertices, cube.Triangles, cube.Normals, cube.Uv);
            Boxes[size] = mesh;
        }
        return mesh;
    }
}
