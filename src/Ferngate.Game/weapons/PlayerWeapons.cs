/*
 * Turns each Table row into a ready weapon in one pass at Awake. Build joins the row's numbers
 * with a primitive gun from Model, a shot source from Sound and arm targets from Holder. The
 * pieces find each other by child name and child order, so a name given in Model must match the
 * Find calls in Build and Awake. Models and holders are left inactive, so none shows until other
 * code switches it on. Since rows are added in order, moving one changes which weapon an index
 * selects.
 */
namespace Ferngate.Game;

/// <summary>
/// Builds the player's weapon models from primitives and fills <see cref="WeaponManager.Weapons"/> in the
/// order the weapon selection addresses (0–7 the secondary page, 9–16 the primary page, 8 reached by no
/// choice). Runs after the humanoid rig exists, so the guns sit in its hands; a copy that already carries
/// its weapons keeps them.
/// </summary>
public sealed class PlayerWeapons : Behaviour
{
    /// <summary>
    /// Spare sets both the carried and the maximum reserve, so a weapon starts with its reserve
    /// full. Sound is a clip name under sounds/weapons/, which several rows may share.
    /// </summary>
    private sealed record WeaponBuild(string Id, int Magazine, int Spare, float FireRate, float Damage, string Sound,
        bool Automatic = false, bool Heavy = false);

    // The whole armoury in one place, in the order of the weapon pages' saved choices (secondary 1..8 →
    // 0..7, primary 1..8 → 16, 9, 12, 10, 11, 15, 13, 14; 8 only by pick-up). Damage is per hit against
    // health 100 (soldiers, raptors): a rifle drops one in three body hits, a pistol in four, and a head
    // hit counts HitDamage.HeadFactor times.
    private static readonly WeaponBuild[] Table =
    [
        new("Colt", 12, 48, 0.3f, 25f, "pistol_shot"),
        new("Sig", 13, 52, 0.28f, 26f, "pistol_shot"),
        new("Berreta", 15, 60, 0.28f, 25f, "pistol_shot"),
        new("M92", 15, 60, 0.26f, 28f, "pistol_shot"),
        new("FiveSen", 20, 60, 0.25f, 30f, "pistol_shot"),
        new("DesertEagle", 7, 28, 0.45f, 55f, "revolver_shot"),
        new("Skorpion", 20, 80, 0.12f, 17f, "smg_shot", Automatic: true),
        new("UZI", 25, 100, 0.1f, 15f, "smg_shot", Automatic: true),
        new("Bozoka", 1, 5, 1.5f, 300f, "rocket_launch"),
        new("AR15", 30, 120, 0.12f, 34f, "rifle_shot", Automatic: true),
        new("FNScar", 20, 100, 0.15f, 40f, "rifle_shot", Automatic: true),
        new("G36", 30, 120, 0.12f, 34f, "rifle_shot", Automatic: true),
        new("Ak47", 30, 120, 0.13f, 38f, "rifle_shot", Automatic: true),
        new("HMG", 100, 300, 0.08f, 45f, "machinegun_shot", Automatic: true, Heavy: true),
        new("HMG2", 100, 300, 0.09f, 50f, "machinegun_shot", Automatic: true, Heavy: true),
        new("RPK", 75, 225, 0.1f, 42f, "machinegun_shot", Automatic: true),
        new("Mp5", 30, 150, 0.09f, 26f, "smg_shot", Automatic: true),
    ];

    /// <summary>What one hit of weapon <paramref name="id"/> takes from a body, before the part's factor.</summary>
    public static float DamageOf(string id) => Array.Find(Table, s => s.Id == id)?.Damage ?? 0f;

    /// <summary>The weapon ids by <see cref="WeaponManager.Weapons"/> index.</summary>
    public static IReadOnlyList<string> Ids => Table.Select(s => s.Id).ToArray();

    /// <summary>
    /// Fills the manager on this same object; DamageOf and Ids read Table directly and do not
    /// depend on this having run.
    /// </summary>
    protected override void Awake()
    {
        var manager = GetComponent<WeaponManager>();
        // An already filled list is left whole: adding to it would shift the new weapons past the
        // indices that the selection uses.
        if (manager is null || manager.Weapons.Count > 0)
        {
            return;
        }
        // Without the named hand bone the guns hang from this object instead, so the list still
        // gets its full length and order.
        var right = Transform.FindDeep("mixamorig:RightHand") ?? Transform;
        var left = Transform.FindDeep("mixamorig:LeftHand") ?? Transform;
        var sounds = new GameObject("WeaponSounds");
        sounds.Transform.SetParent(Transform, false);
        foreach (var spec in Table)
        {
            manager.Weapons.Add(Build(spec, right, left, sounds.Transform));
        }
        // Runs after the loop because the rocket is a child of the launcher model just built. It
        // is looked up by id, so this step does not rely on the launcher's index.
        if (GetComponent<HandleShooting>() is { } shooting && manager.Weapons.Find(w => w.weaponID == "Bozoka")?.weaponModel is { } launcher)
        {
            // A rocket model already assigned is kept; only an empty field takes the built one.
            shooting.RPGModel ??= launcher.Transform.Find("Rocket")?.GameObject;
        }
    }

    /// <summary>
    /// Makes one list entry. Pistols get a second gun for the left hand, the others a relaxed hold;
    /// neither kind gets both.
    /// </summary>
    private static WeaponManager.WeaponReferenceBase Build(WeaponBuild spec, Transform right, Transform left, Transform sounds)
    {
        var pistol = WeaponManager.PistolIds.Contains(spec.Id);
        var weapon = new WeaponManager.WeaponReferenceBase
        {
            weaponID = spec.Id,
            weaponStats = new WeaponManager.WeaponStats
            {
                curBullets = spec.Magazine,
                maxBullets = spec.Magazine,
                fireRate = spec.FireRate,
                shootSound = Sound(spec, sounds),
            },
            carryingAmmo = spec.Spare,
            maxAmmo = spec.Spare,
            LightWeightWeapon = pistol,
            Damage = spec.Damage,
            AutomaticWeapon = spec.Automatic,
            HeavyMachineGun = spec.Heavy,
        };
        var model = Model(spec.Id, pistol, right);
        weapon.weaponModel = model.GameObject;
        // Model makes these named children whichever shape it builds, so the lookups here may
        // assume they exist. Renaming one there breaks this at start.
        weapon.muzzle = [model.Find("Muzzle")!.GetComponent<ParticleSystem>()!];
        weapon.muzzleLight = model.Find("MuzzleLight")!.GameObject;
        weapon.bulletSpawner = model.Find("BulletSpawner");
        weapon.casingSpawner = model.Find("CasingSpawner");
        // The hand targets match the arms' weapon poses (data/clips/player), so the IK easing in moves nothing:
        // pistols at arm's length (the second one mirrored), the rifle shouldered with the left hand forward.
        weapon.ikHolder = pistol
            ? Holder(spec.Id + "_IK", right.Root, new Vector3(0.25f, 1.4f, 0.45f), new Vector3(-0.27f, 1.4f, 0.45f))
            : Holder(spec.Id + "_IK", right.Root, new Vector3(0.24f, 1.38f, 0.18f), new Vector3(-0.02f, 1.33f, 0.42f));
        if (pistol)
        {
            // The suffix only names the object: a pistol's length is chosen before the name is
            // looked at, so both guns come out alike.
            var second = Model(spec.Id + "_Left", pistol: true, left);
            weapon.twoHandedWeapon = new WeaponManager.TwoHandedWeapon
            {
                weaponModel = second.GameObject,
                muzzle = [second.Find("Muzzle")!.GetComponent<ParticleSystem>()!],
                muzzleLight = second.Find("MuzzleLight")!.GameObject,
                bulletSpawner = second.Find("BulletSpawner"),
                casingSpawner = second.Find("CasingSpawner"),
            };
        }
        else
        {
            // Lower hand targets with the muzzle tipped 20 degrees down, for carrying the gun
            // without aiming.
            weapon.IkHolderWithoutAim = Holder(spec.Id + "_Relaxed", right.Root, new Vector3(0.26f, 1.14f, 0.16f), new Vector3(-0.1f, 1.17f, 0.38f), muzzleDown: 20f);
        }
        return weapon;
    }

    /// <summary>
    /// Each weapon has its own source, even where two share a clip. Play-on-awake is turned off so
    /// that building the armoury makes no noise.
    /// </summary>
    private static AudioSource Sound(WeaponBuild spec, Transform parent)
    {
        var go = new GameObject(spec.Id + "_Shot");
        go.Transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Resources.Load<AudioClip>("sounds/weapons/" + spec.Sound);
        return source;
    }

    /// <summary>
    /// Hand targets while aiming or holding: child 0 the right shoulder pivot, child 1 the left, each holding
    /// its hand and elbow targets (poses local to the pivot, close and far), the hands turned
    /// <paramref name="muzzleDown"/> degrees below the look direction.
    /// </summary>
    private static GameObject Holder(string name, Transform player, Vector3 rightHand, Vector3 leftHand, float muzzleDown = 0f)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(player, false);
        // Right comes before left because the pivots are told apart by child index. The sign
        // mirrors the shoulder and elbow offsets across the body; the hand positions are given
        // separately for each side.
        foreach (var (side, hand, sign) in new[] { ("Right", rightHand, 1f), ("Left", leftHand, -1f) })
        {
            var pivot = new GameObject(side + "ShoulderPivot");
            pivot.Transform.SetParent(holder.Transform, false);
            pivot.Transform.LocalPosition = new Vector3(0.18f * sign, 1.42f, 0f);
            var shoulder = pivot.AddComponent<IK_ShoulderHandler>();
            shoulder.shoulderToTrack = player.FindDeep("mixamorig:" + side + "Shoulder");
            shoulder.HandTarget = Point(pivot, "HandTarget", Vector3.Zero);
            shoulder.ElbowTarget = Point(pivot, "ElbowTarget", Vector3.Zero);
            // The hands come in the root's space but the targets hang from the pivot, so the pivot
            // is subtracted. A pistol's right hand at (0.25, 1.4, 0.45) less (0.18, 1.42, 0) gives
            // (0.07, -0.02, 0.45); the second position is then 0.05 lower and 0.1 further back.
            var reach = hand - pivot.Transform.LocalPosition;
            shoulder.ikPositions = new IK_ShoulderHandler.IKPositions
            {
                handTargetPos1 = reach,
                handTargetPos2 = reach + new Vector3(0f, -0.05f, -0.1f),
                handTargetRot1 = new Vector3(muzzleDown, 0f, 0f),
                elbowTargetPos1 = new Vector3(0.3f * sign, -0.3f, 0.1f),
                elbowTargetPos2 = new Vector3(0.35f * sign, -0.35f, 0f),
            };
        }
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Builds the gun along its local z axis with the grip near the origin, so parenting it to a
    /// hand puts the grip there. Parts are sized from one length, which keeps the muzzle points in
    /// step with the shape.
    /// </summary>
    private static Transform Model(string name, bool pistol, Transform hand)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(hand, false);
        var dark = new Color(0.12f, 0.12f, 0.13f);
        var length = pistol ? 0.2f : name switch { "HMG" or "HMG2" => 0.95f, "Bozoka" => 1.0f, "Mp5" => 0.5f, _ => 0.75f };
        if (name == "Bozoka")
        {
            // The 90 degree pitch turns the cylinder's y axis onto z, so the y scale sets the
            // tube's length.
            Part(root, PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.2f), new Vector3(0.11f, length / 2f, 0.11f), new Color(0.25f, 0.32f, 0.18f), 90f);
            Part(root, PrimitiveType.Cube, new Vector3(0f, -0.1f, 0.05f), new Vector3(0.04f, 0.14f, 0.05f), dark);
            // Renamed from its primitive type because Awake looks for this child by name.
            Part(root, PrimitiveType.Sphere, new Vector3(0f, 0f, 0.2f + (length / 2f)), new Vector3(0.1f, 0.1f, 0.16f), new Color(0.4f, 0.42f, 0.3f)).Name = "Rocket";
        }
        else
        {
            Part(root, PrimitiveType.Cube, new Vector3(0f, 0.03f, length * 0.35f), new Vector3(0.045f, 0.07f, length * 0.7f), dark);
            Part(root, PrimitiveType.Cylinder, new Vector3(0f, 0.05f, length * 0.8f), new Vector3(0.02f, length * 0.25f, 0.02f), dark, 90f);
            Part(root, PrimitiveType.Cube, new Vector3(0f, -0.05f, 0f), new Vector3(0.035f, 0.1f, 0.04f), new Color(0.3f, 0.2f, 0.12f));
            if (!pistol)
            {
                Part(root, PrimitiveType.Cube, new Vector3(0f, -0.07f, length * 0.45f), new Vector3(0.03f, 0.12f, 0.05f), dark);
                Part(root, PrimitiveType.Cube, new Vector3(0f, 0f, -0.15f), new Vector3(0.04f, 0.09f, 0.2f), new Color(0.3f, 0.2f, 0.12f));
            }
        }
        // Just past the front end: 0.21 for a pistol, 0.7875 for a gun of length 0.75, and 1.25
        // for the launcher, whose tube is centred 0.2 forward.
        var tip = new Vector3(0f, 0.05f, (name == "Bozoka" ? 0.2f : 0f) + (length * 1.05f));
        var muzzle = Point(root, "Muzzle", tip);
        // Sits on the same object as the MuzzleFlash added below, since MuzzleFlash.At finds the
        // flash through the particle system.
        var flash = muzzle.GameObject.AddComponent<ParticleSystem>();
        flash.Main.Loop = false;
        flash.Main.PlayOnAwake = false;
        flash.Main.Duration = 0.05f;
        var light = Point(root, "MuzzleLight", tip).GameObject;
        light.AddComponent<Light>();
        light.SetActive(false);
        // Must stay the muzzle's first child: MuzzleFlash shows, hides and turns child 0.
        var star = Part(muzzle.GameObject, PrimitiveType.Sphere, new Vector3(0f, 0f, 0.05f), new Vector3(0.09f, 0.09f, 0.2f), new Color(1f, 0.85f, 0.4f));
        star.Name = "Flash";
        star.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(ShaderKind.Unlit) { Color = new Color(1f, 0.85f, 0.4f) };
        // Star and light both start hidden; MuzzleFlash.Fire turns them on together and its Update
        // turns them off.
        star.SetActive(false);
        muzzle.GameObject.AddComponent<MuzzleFlash>().Light = light;
        Point(root, "BulletSpawner", tip);
        Point(root, "CasingSpawner", new Vector3(0.03f, 0.06f, length * 0.3f));
        // Hidden last, once the parts are in place; a child keeps its own active flag, so showing
        // the gun does not light the flash.
        root.SetActive(false);
        return root.Transform;
    }

    /// <summary>
    /// Parts carry no collider, so a gun's body cannot block shots or push against the player.
    /// Position, pitch and scale are local to the root.
    /// </summary>
    internal static GameObject Part(GameObject root, PrimitiveType type, Vector3 position, Vector3 scale, Color color, float pitch = 0f)
    {
        var part = Primitives.Create(type, type.ToString(), withCollider: false);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = Quat.Euler(pitch, 0f, 0f);
        part.Transform.LocalScale = scale;
        part.GetComponent<MeshRenderer>()!.Material.Color = color;
        return part;
    }

    /// <summary>
    /// An empty anchor with no rotation of its own, so it faces the way its parent does. Model uses
    /// it for muzzle and spawn points, Holder for hand and elbow targets.
    /// </summary>
    internal static Transform Point(GameObject root, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }
}
