namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// Builds the desktop character's animated model when it wakes: the humanoid bones under this object (whose animator
/// takes the humanoid avatar), hit zones tagged "meat" on the main bones as kinematic triggers jointed into a ragdoll,
/// and, for a character with weapons, the hand and holster points, the magazines in the hand and the items it eats
/// from. The bones are code, so the references to them are filled in here rather than in the scene.
/// </summary>
public sealed class CharacterRig : Behaviour
{
    public const string MeatTag = "meat";

    /// <summary>The body this model belongs to; none for a target that only stands and falls.</summary>
    public Character? character;

    public CharacterRagdollController? ragdoll;
    public float bodyMass = 70f;
    public Color shirt = new(0.33f, 0.42f, 0.25f);
    public Color trousers = new(0.3f, 0.3f, 0.22f);
    public float headDamage = 101f;
    public float torsoDamage = 34f;
    public float limbDamage = 20f;

    /// <summary>The layer of the hit zones: a guard's eyes look past their own body's.</summary>
    public int bodyLayer;

    /// <summary>The slot the character draws as it starts (a guard on duty); −1 starts with empty hands.</summary>
    public int armedSlot = -1;

    private bool drawn;

    protected override void Awake()
    {
        if (Transform.Find(HumanoidRig.Prefix + "Hips") is not null)
        {
            return;
        }
        var built = HumanoidRig.Build(GameObject.Name, ToVector(shirt), ToVector(trousers));
        built.Transform.Find(HumanoidRig.Prefix + "Hips")!.SetParent(Transform, worldPositionStays: false);
        DestroyImmediate(built);
        var animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        animator.Avatar ??= HumanoidRig.Avatar;
        animator.Rebind();
        if (!ragdoll.IsAlive() && character.IsAlive())
        {
            ragdoll = character.GetComponent<CharacterRagdollController>();
        }
        BuildBody();
        if (character.IsAlive())
        {
            BuildHands();
        }
    }

    protected override void Update()
    {
        if (drawn)
        {
            return;
        }
        drawn = true;
        if (armedSlot >= 0 && character.IsAlive())
        {
            character.WeaponSlot(armedSlot);
        }
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private Transform Bone(string name) =>
        Transform.FindDeep(HumanoidRig.Prefix + name) ?? throw new InvalidOperationException($"{GameObject.Name}: the humanoid rig has no bone '{HumanoidRig.Prefix + name}'.");

    private void BuildBody()
    {
        var hips = Part("Hips", null, 0.16f, torsoDamage, b => RagdollParts.Box(b, new Vector3(0.32f, 0.2f, 0.2f), Vector3.Zero));
        var chest = Part("Spine1", hips, 0.24f, torsoDamage, b => RagdollParts.Box(b, new Vector3(0.36f, 0.4f, 0.22f), new Vector3(0f, 0.14f, 0f)));
        Part("Head", chest, 0.08f, headDamage, b => RagdollParts.Capsule(b, 0.12f, 0.28f, 1, new Vector3(0f, 0.11f, 0.01f)));
        foreach (var side in new[] { "Left", "Right" })
        {
            var sign = side == "Left" ? -1f : 1f;
            var upper = Part(side + "Arm", chest, 0.03f, limbDamage, b => RagdollParts.Capsule(b, 0.06f, 0.3f, 0, new Vector3(sign * 0.14f, 0f, 0f)));
            Part(side + "ForeArm", upper, 0.02f, limbDamage, b => RagdollParts.Capsule(b, 0.05f, 0.32f, 0, new Vector3(sign * 0.15f, 0f, 0f)));
            var thigh = Part(side + "UpLeg", hips, 0.1f, limbDamage, b => RagdollParts.Capsule(b, 0.08f, 0.46f, 1, new Vector3(0f, -0.21f, 0f)));
            Part(side + "Leg", thigh, 0.05f, limbDamage, b => RagdollParts.Capsule(b, 0.065f, 0.46f, 1, new Vector3(0f, -0.21f, 0f)));
        }
        // The limbs of one body overlap; left to collide they would burst the ragdoll apart.
        var parts = GetComponentsInChildren<Collider>(includeInactive: true);
        for (var i = 0; i < parts.Length; i++)
        {
            for (var j = i + 1; j < parts.Length; j++)
            {
                Physics.IgnoreCollision(parts[i], parts[j]);
            }
        }
        if (ragdoll.IsAlive())
        {
            ragdoll.shootTargetBodyPart ??= chest.GetComponent<BodyPartAlive>();
            if (!ragdoll.deadCameraOrbitCenter.IsAlive())
            {
                var center = new GameObject("Dead Camera Center");
                center.Transform.SetParent(hips.Transform, worldPositionStays: false);
                ragdoll.deadCameraOrbitCenter = center.AddComponent<CameraOrbitCenterInfo>();
            }
        }
    }

    private Rigidbody Part(string bone, Rigidbody? parent, float share, float damage, Action<GameObject> collider)
    {
        var go = Bone(bone).GameObject;
        go.Tag = MeatTag;
        go.Layer = bodyLayer;
        collider(go);
        go.GetComponent<Collider>()!.IsTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = bodyMass * share;
        body.IsKinematic = true;
        if (parent is not null)
        {
            RagdollParts.Join(go, parent);
        }
        var part = go.AddComponent<BodyPartAlive>();
        part.damage = damage;
        part.ragdoll = ragdoll;
        ragdoll?.bodyPartsAlive.Add(part);
        return body;
    }

    /// <summary>The hand and holster points of the three slots, the magazines in the left hand and the items in the right.</summary>
    private void BuildHands()
    {
        var c = character!;
        var rightHand = Bone("RightHand");
        var leftHand = Bone("LeftHand");
        // The body may wake after its model: its own fields are not filled in yet.
        var weapons = c.weaponsController.IsAlive() ? c.weaponsController : c.GetComponent<WeaponsController>();
        if (weapons.IsAlive())
        {
            // The hand's own +x runs along the arm: the weapons point that way.
            var grip = Quat.Euler(0f, 90f, 0f);
            var holsters = new (Transform Bone, Vector3 At, Quaternion Turn)[]
            {
                (Bone("Spine2"), new Vector3(0.05f, 0.05f, -0.16f), Quat.Euler(0f, 0f, 40f) * Quat.Euler(-90f, 0f, 0f)),
                (Bone("Hips"), new Vector3(0.2f, -0.05f, 0f), Quat.Euler(90f, 0f, 0f)),
                (Bone("Hips"), new Vector3(-0.2f, -0.05f, 0.04f), Quat.Euler(90f, 0f, 0f)),
            };
            for (var i = 0; i < 3; i++)
            {
                weapons.slotsHand[i] = Point(rightHand, "Hand Slot " + i, new Vector3(0.1f, 0f, 0f), grip);
                weapons.slotsSpine[i] = Point(holsters[i].Bone, "Holster " + i, holsters[i].At, holsters[i].Turn);
                var firearm = weapons.firearms[i];
                if (firearm.IsAlive())
                {
                    firearm.Transform.SetParent(weapons.slotsSpine[i], worldPositionStays: false);
                    firearm.Transform.LocalPosition = Vector3.Zero;
                    firearm.Transform.LocalRotation = Quaternion.Identity;
                    if (firearm.meleeWeapon.IsAlive())
                    {
                        firearm.meleeWeapon.wielder = ragdoll;
                    }
                }
                if (i < 2 && !weapons.clipsInHand[i].IsAlive())
                {
                    var clip = Shape(leftHand, "Magazine In Hand " + i, PrimitiveType.Cube, new Vector3(0.12f, -0.04f, 0f),
                        i == 0 ? new Vector3(0.04f, 0.16f, 0.08f) : new Vector3(0.03f, 0.1f, 0.03f), new Color(0.12f, 0.12f, 0.12f));
                    clip.SetActive(false);
                    weapons.clipsInHand[i] = clip;
                }
            }
        }
        if (c.ItemsInHand.Count == 0)
        {
            c.ItemsInHand.Add(Shape(rightHand, "Apple In Hand", PrimitiveType.Sphere, new Vector3(0.12f, 0f, 0.05f), new Vector3(0.09f, 0.09f, 0.09f), new Color(0.78f, 0.19f, 0.16f)));
            c.ItemsInHand.Add(Shape(rightHand, "Bottle In Hand", PrimitiveType.Cylinder, new Vector3(0.12f, 0f, 0.05f), new Vector3(0.07f, 0.1f, 0.07f), new Color(0.24f, 0.5f, 0.69f)));
            foreach (var item in c.ItemsInHand)
            {
                item.SetActive(false);
            }
        }
    }

    private static Transform Point(Transform parent, string name, Vector3 at, Quaternion turn)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = at;
        t.LocalRotation = turn;
        return t;
    }

    private static GameObject Shape(Transform parent, string name, PrimitiveType type, Vector3 at, Vector3 size, Color color)
    {
        var go = Primitives.Create(type, name, withCollider: false);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = color };
        return go;
    }
}
