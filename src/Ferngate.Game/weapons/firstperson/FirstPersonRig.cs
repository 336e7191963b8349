/*
 * Assembles a playable first-person player out of code alone, with no prefab. Build creates the
 * player object inactive, hangs the camera, pivot and weapon list below it, wires the components
 * to each other, fills the projectile pool, makes one object per row of the weapon table and only
 * then switches the player on. A row's position in that table is its slot number, and the pool
 * constants are positions in the pool's entry array, so both orders are part of the contract.
 * Model shapes each weapon and returns its muzzle point, from which the flash, light and shell
 * ejection are placed. The spawn behaviour at the end calls Build from a scene object.
 */
using Ferngate.Engine.UI;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game;

/// <summary>
/// Builds the first-person rig: the player with the kit's walker, look, input and pool, the camera with the iron
/// sights and the weapon pivot, and the weapon list with one weapon of each kind, modelled from primitives and
/// voiced from the sound recipes. Slots follow the weapon pages' saved choices (see
/// <see cref="WeaponBehavior.TakeSavedWeapons"/>): 1–3 the pistols, 4–15 the long guns and the rest.
/// </summary>
public static class FirstPersonRig
{
    /// <summary>
    /// The arrow, grenade and rocket templates are put on this layer too, so BulletMask and the
    /// walk mask skip them along with the player.
    /// </summary>
    public const int PlayerLayer = 11;
    /// <summary>
    /// Left out of the walk mask but not out of BulletMask, so shots can hit water that the walk
    /// mask ignores.
    /// </summary>
    public const int WaterLayer = 18;

    /// <summary>What shots hit: everything but the player, "Ignore Raycast" and the effects' layer.</summary>
    public static readonly int BulletMask = ~((1 << PlayerLayer) | (1 << 2));

    /// <summary>
    /// These constants index the array FillPool assigns, where place 0 is null. Adding or moving a
    /// template means changing the constant with it, or a weapon will throw the wrong object.
    /// </summary>
    public const int ShellEntry = 1;
    public const int ShotgunShellEntry = 2;
    public const int ArrowEntry = 3;
    public const int GrenadeEntry = 4;
    public const int LauncherGrenadeEntry = 5;
    public const int RocketEntry = 6;

    /// <summary>
    /// Set runs in the middle of Weapon, after the shared defaults and before the sounds and the
    /// model, so a row can override any default and the later steps can read what it chose.
    /// </summary>
    private sealed record WeaponBuild(string Name, string Model, string Sound, Action<WeaponBehavior> Set);

    private static readonly Color Dark = new(0.13f, 0.13f, 0.14f);
    private static readonly Color Wood = new(0.42f, 0.26f, 0.12f);
    private static readonly Color Olive = new(0.3f, 0.34f, 0.2f);
    private static readonly Color Steel = new(0.55f, 0.56f, 0.6f);
    private static readonly Color Brass = new(0.85f, 0.65f, 0.2f);

    // Slot by index: 0 the knife, 1–3 the second weapons, 4–15 the first ones, 16 the grenade.
    private static readonly WeaponBuild[] Weapons =
    [
        new("Knife", "Knife", "melee_swing", w => { w.meleeSwingDelay = 0.2f; w.tpMeleeSwingDelay = 0.2f; w.range = 2.2f; w.damage = 60; w.fireRate = 0.5f; w.doReload = false; w.nonReloadWeapon = true; w.ammo = 1; w.bulletsPerClip = 1; w.useWeaponKick = false; w.canZoom = false; }),
        new("M1911", "Pistol", "pistol_shot", w => { Magazine(w, 8, 48, 0.16f); w.semiAuto = true; w.damage = 25; w.shotSpread = 0.01f; w.PistolSprintAnim = true; w.kickUp = 2f; w.AmmoToRefil = 48; w.useLight = true; }),
        new("Revolver", "Revolver", "revolver_shot", w => { Step(w, 6, 1, 30, 0.35f); w.semiAuto = true; w.damage = 55; w.shotSpread = 0.008f; w.PistolSprintAnim = true; w.kickUp = 4f; w.AmmoToRefil = 30; w.reloadTime = 0.6f; }),
        new("DualM1911", "DualPistol", "pistol_shot", w => { Magazine(w, 16, 64, 0.12f); w.semiAuto = true; w.damage = 25; w.shotSpread = 0.015f; w.PistolSprintAnim = true; w.kickUp = 2f; w.AmmoToRefil = 64; w.canZoom = false; }),
        new("MP5", "Smg", "smg_shot", w => { Magazine(w, 30, 150, 0.085f); w.damage = 18; w.shotSpread = 0.02f; w.useRecoilIncrease = true; w.useViewClimb = true; w.fireModeSelectable = true; w.AmmoToRefil = 150; w.kickUp = 1.5f; }),
        new("AK47", "Rifle", "rifle_shot", w => { Magazine(w, 30, 120, 0.1f); w.damage = 34; w.shotSpread = 0.025f; w.useRecoilIncrease = true; w.useViewClimb = true; w.fireModeSelectable = true; w.burstAndAuto = true; w.AmmoToRefil = 120; w.kickUp = 2.2f; }),
        new("M4", "Carbine", "rifle_shot", w => { Magazine(w, 30, 120, 0.09f); w.damage = 30; w.shotSpread = 0.018f; w.useRecoilIncrease = true; w.fireModeSelectable = true; w.burstFire = true; w.AmmoToRefil = 120; w.kickUp = 1.8f; }),
        new("M1Grand", "LongRifle", "rifle_shot", w => { Magazine(w, 8, 48, 0.25f); w.semiAuto = true; w.damage = 60; w.shotSpread = 0.01f; w.AmmoToRefil = 48; w.kickUp = 4f; }),
        new("TenchShootGun", "Shotgun", "shotgun_shot", w => { Step(w, 6, 1, 36, 0.8f); w.semiAuto = true; w.projectileCount = 8; w.damage = 14; w.shotSpread = 0.07f; w.AmmoToRefil = 36; w.kickUp = 6f; w.reloadTime = 0.55f; w.shellRBPoolIndex = ShotgunShellEntry; }),
        new("HMG2", "Minigun", "machinegun_shot", w => { Magazine(w, 100, 300, 0.07f); w.damage = 26; w.shotSpread = 0.03f; w.useRecoilIncrease = true; w.AmmoToRefil = 300; w.kickUp = 1.2f; w.canZoom = false; w.barrelSmokeShots = 10; }),
        new("RPG", "Launcher", "rocket_launch", w => { Magazine(w, 1, 5, 1.2f); w.semiAuto = true; w.projectilePoolIndex = RocketEntry; w.projectileForce = 30f; w.useTracers = false; w.spawnShell = false; w.AmmoToRefil = 5; w.kickUp = 5f; w.reloadTime = 2f; w.projSpawnForward = 1f; }),
        new("Sniper", "Sniper", "sniper_shot", w => { Magazine(w, 5, 30, 1f); w.semiAuto = true; w.damage = 100; w.zoomFOV = 20f; w.AmmoToRefil = 30; w.kickUp = 8f; w.force = 600; }),
        new("GrenadeLauncher", "GrenadeLauncher", "grenade_launch", w => { Step(w, 6, 6, 18, 0.7f); w.semiAuto = true; w.projectilePoolIndex = LauncherGrenadeEntry; w.projectileForce = 5f; w.fuseTime = 2.5f; w.useTracers = false; w.spawnShell = false; w.AmmoToRefil = 18; w.kickUp = 5f; w.reloadTime = 0.5f; }),
        new("Revolver2", "Revolver", "revolver_shot", w => { Step(w, 6, 6, 30, 0.4f); w.semiAuto = true; w.damage = 65; w.shotSpread = 0.008f; w.PistolSprintAnim = true; w.AmmoToRefil = 30; w.reloadTime = 0.5f; }),
        new("Bow", "Bow", "melee_swing", w => { w.doReload = false; w.ammo = 20; w.bulletsPerClip = 1; w.bulletsLeft = 1; w.fireOnRelease = true; w.projectilePoolIndex = ArrowEntry; w.projectileForce = 4f; w.pullProjectileForce = true; w.minimumProjForce = 1f; w.maxHoldTime = 1.5f; w.pullTime = 0.3f; w.releaseTime = 0.3f; w.fireRate = 0.3f; w.tpWeaponAnimType = 6; w.useTracers = false; w.spawnShell = false; w.useWeaponKick = false; w.AmmoToRefil = 20; w.zoomFOV = 45f; }),
        new("Machete", "Machete", "melee_swing", w => { w.meleeSwingDelay = 0.25f; w.tpMeleeSwingDelay = 0.25f; w.range = 2.6f; w.damage = 80; w.fireRate = 0.6f; w.doReload = false; w.nonReloadWeapon = true; w.ammo = 1; w.bulletsPerClip = 1; w.useWeaponKick = false; w.canZoom = false; }),
        new("Frag Grenade", "Grenade", "melee_swing", w => { w.doReload = false; w.ammo = 6; w.bulletsPerClip = 1; w.bulletsLeft = 1; w.fireOnRelease = true; w.projectilePoolIndex = GrenadeEntry; w.projectileForce = 4f; w.pullProjectileForce = true; w.minimumProjForce = 1.5f; w.maxHoldTime = 1.2f; w.pullTime = 0.2f; w.releaseTime = 0.25f; w.fireRate = 0.5f; w.fuseTime = 3f; w.tpWeaponAnimType = 7; w.useTracers = false; w.spawnShell = false; w.useWeaponKick = false; w.canZoom = false; w.AmmoToRefil = 6; w.readyTime = 0.3f; }),
    ];

    /// <summary>The slot of the off-hand grenade.</summary>
    public const int GrenadeSlot = 16;

    /// <summary>
    /// Each read builds a new list in slot order, so the index of a name is its slot; keep the
    /// result rather than reading this in a loop.
    /// </summary>
    public static IReadOnlyList<string> WeaponNames => [.. Weapons.Select(w => w.Name)];

    /// <summary>
    /// Sets up a weapon that starts with a full clip and refills the whole clip in one reload. The
    /// AK47 row passes 30, 120 and 0.1, giving 30 loaded, 120 in reserve and a reserve limit of
    /// 240. The limit follows from the reserve, so raising one raises the other.
    /// </summary>
    private static void Magazine(WeaponBehavior w, int clip, int reserve, float rate)
    {
        w.bulletsPerClip = clip;
        w.bulletsLeft = clip;
        w.bulletsToReload = clip;
        w.ammo = reserve;
        w.maxAmmo = reserve * 2;
        w.fireRate = rate;
        w.spawnShell = true;
    }

    /// <summary>
    /// The same setup for weapons loaded in portions. The revolver passes a tube of 6 and a step of
    /// 1, so bulletsToReload ends as 1. Rows that pass 6 and 6 end up with the same values Magazine
    /// alone would give.
    /// </summary>
    private static void Step(WeaponBehavior w, int tube, int perStep, int reserve, float rate)
    {
        Magazine(w, tube, reserve, rate);
        // Has to come after Magazine, which writes the full clip size into this field.
        w.bulletsToReload = perStep;
    }

    /// <summary>The rig at a point, facing <paramref name="yaw"/> degrees; every weapon owned when <paramref name="ownAll"/>.</summary>
    public static ShooterPlayer Build(Vector3 position, float yaw = 0f, bool ownAll = true)
    {
        var playerObj = new GameObject("FPS Player") { Layer = PlayerLayer, Tag = "Player" };
        // Switched off before any component is added and on again as the last step, so that the
        // components wake with their references, pool and weapon list already in place. Activating
        // earlier would let them start on half-wired fields.
        playerObj.SetActive(false);
        playerObj.Transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        var capsule = playerObj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // Half of the 1.8 height, which puts the capsule's bottom at the object's origin. The
        // position given to Build is therefore where the feet stand, not the middle of the body.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var input = playerObj.AddComponent<ShooterInput>();
        var walker = playerObj.AddComponent<ShooterWalker>();
        walker.waterLayer = WaterLayer;
        // Clears three bits: layer 2, the player's own layer and water. Without the player's bit
        // the walker's tests could meet its own capsule.
        walker.walkMask = ~((1 << 2) | (1 << PlayerLayer) | (1 << WaterLayer));
        var look = playerObj.AddComponent<ShooterLook>();
        var pool = playerObj.AddComponent<ShooterPool>();

        // Looking up and down has its own transform at eye height, apart from the camera below it.
        // The camera object carries a view animator of its own, so the two motions do not have to
        // share one rotation.
        var pitch = new GameObject("Camera Pitch");
        pitch.Transform.SetParent(playerObj.Transform, false);
        pitch.Transform.LocalPosition = new Vector3(0f, walker.standEyeHeight, 0f);
        look.pitchTransform = pitch.Transform;
        var cameraObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObj.Transform.SetParent(pitch.Transform, false);
        var camera = cameraObj.AddComponent<Camera>();
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 300f;
        camera.FieldOfView = 65f;
        cameraObj.AddComponent<AudioListener>();
        var control = cameraObj.AddComponent<ShooterCameraControl>();
        var camAnim = cameraObj.AddComponent<ShooterViewAnimator>();
        camAnim.isCamera = true;
        var sights = cameraObj.AddComponent<ShooterIronsights>();
        sights.view = camera;

        var pivotObj = new GameObject("Weapon Pivot");
        pivotObj.Transform.SetParent(cameraObj.Transform, false);
        var pivot = pivotObj.AddComponent<ShooterWeaponPivot>();
        var weaponObj = new GameObject("Weapons");
        weaponObj.Transform.SetParent(pivotObj.Transform, false);
        var list = weaponObj.AddComponent<ShooterWeapons>();
        for (var i = 0; i < 3; i++)
        {
            var source = weaponObj.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
        }
        // Takes the first directional light found at build time. A scene without one leaves the
        // field null, and a light added later is not picked up.
        list.sunLightObj = Array.Find(EngineObject.FindObjectsOfType<Light>(), l => l.Type == LightType.Directional) is { } sun ? SunPoint(sun) : null;
        list.grenadeWeapon = GrenadeSlot;
        // The game's impact and explosion look sits on the rig.
        if (WeaponEffects.Instance is not { } effects || !effects.IsAlive())
        {
            // Added only when no live instance is registered, so a scene that already has the
            // effects keeps its own.
            weaponObj.AddComponent<WeaponEffects>();
        }

        control.playerObj = playerObj;
        control.weaponObj = weaponObj;
        control.thirdPersonCharacter = Body(playerObj.Transform);

        var player = playerObj.AddComponent<ShooterPlayer>();
        player.input = input;
        player.walker = walker;
        player.look = look;
        player.pool = pool;
        player.cameraTransform = cameraObj.Transform;
        player.ironsights = sights;
        player.weapons = list;
        player.pivot = pivot;
        player.cameraControl = control;

        // Comes before activation, so the templates are in the pool by the time the player wakes.
        FillPool(pool);
        // Filled by the same index that Weapon stores as weaponNumber, so a weapon's number and
        // its place in this array agree. Reordering the table shifts the numbers below,
        // GrenadeSlot and the slots that saved choices refer to.
        var order = new GameObject?[Weapons.Length];
        for (var i = 0; i < Weapons.Length; i++)
        {
            order[i] = Weapon(Weapons[i], i, weaponObj.Transform, ownAll);
        }
        list.weaponOrder = order;
        // Slot 4 is the MP5 and slot 1 the M1911. Both are written before TakeSavedWeapons gets
        // the list; written after it, they would overwrite whatever that call had put there.
        list.firstWeapon = 4;
        list.secondWeapon = 1;
        AmmoTexts(playerObj.Transform);
        WeaponBehavior.TakeSavedWeapons(list);
        playerObj.SetActive(true);
        return player;
    }

    // The sun test aims at a point far along the light's reverse direction.
    private static Transform SunPoint(Light sun)
    {
        // Measured from the world origin and given no parent, so it stays put while the player
        // moves. A sun shining straight down, forward (0, -1, 0), gives the point (0, 500, 0). It
        // is computed once and does not follow a light that turns later.
        var point = new GameObject("Sun Point");
        point.Transform.Position = -sun.Transform.Forward * 500f;
        return point.Transform;
    }

    private static GameObject Body(Transform player)
    {
        var body = new GameObject("Third Person Body");
        body.Transform.SetParent(player, false);
        Part(body, PrimitiveType.Capsule, new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.8f, 0.45f), Olive);
        Part(body, PrimitiveType.Sphere, new Vector3(0f, 1.62f, 0f), new Vector3(0.28f, 0.3f, 0.28f), new Color(0.8f, 0.62f, 0.48f));
        // Built hidden, so it does not stand in the way of the first-person view; the camera
        // control holds the reference to it.
        body.SetActive(false);
        return body;
    }

    private static void AmmoTexts(Transform player)
    {
        var canvas = FirstPersonYardHud.Canvas(player, "Ammo Canvas");
        // Two labels make one drop shadow: the shadow sits 2 units right of and 2 below the white
        // text and is created first, so the white one is drawn over it. Each gets its own
        // ShooterAmmoText, which keeps both showing the ammo.
        foreach (var (name, offset, color) in new[] { ("Ammo Shadow", new Vector2(-38, 42), new Color(0f, 0f, 0f, 0.7f)), ("Ammo", new Vector2(-40, 44), Color.White) })
        {
            var go = new GameObject(name);
            go.Transform.SetParent(canvas.Transform, false);
            var rt = go.AddComponent<RectTransform>();
            // Pinned to the bottom right corner, so the offsets' negative x moves the text inwards
            // from the right edge and positive y lifts it off the bottom.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1f, 0f);
            rt.SizeDelta = new Vector2(300, 60);
            rt.AnchoredPosition = offset;
            var label = go.AddComponent<Label>();
            label.FontSize = 40;
            label.Alignment = TextAnchor.MiddleRight;
            label.Color = color;
            go.AddComponent<ShooterAmmoText>().label = label;
        }
    }

    // Pool --------------------------------------------------------------------------------------------------

    private static void FillPool(ShooterPool pool)
    {
        var holder = new GameObject("Pool Templates");
        holder.Transform.SetParent(pool.Transform, false);
        // Makes one inactive template under the holder. A mass above zero adds a box collider and
        // a rigidbody; zero leaves a plain mesh, as for the two shell kinds.
        GameObject Template(string name, PrimitiveType type, Vector3 scale, Color color, float mass, Action<GameObject>? more = null)
        {
            var go = Primitives.Create(type, name, withCollider: false);
            go.Transform.SetParent(holder.Transform, false);
            go.Transform.LocalScale = scale;
            go.GetComponent<MeshRenderer>()!.Material.Color = color;
            // The starting layer is 2, which BulletMask leaves out, so ejected shells do not stop
            // shots. The projectile templates replace it with PlayerLayer in their own step, which
            // the mask leaves out as well.
            go.Layer = 2;
            // Shells move themselves; what hits and explodes is a physics body.
            if (mass > 0f)
            {
                go.AddComponent<BoxCollider>();
                go.AddComponent<Rigidbody>().Mass = mass;
            }
            // Runs after the physics parts are added because the rocket's step fetches its
            // Rigidbody, and after the layer is set because that step may replace it.
            more?.Invoke(go);
            go.SetActive(false);
            return go;
        }
        // The order must match the entry constants: the null fills place 0, then shell 1, shotgun
        // shell 2, arrow 3, frag 4, launcher grenade 5 and rocket 6.
        pool.entries = [
            null,
            Template("Shell", PrimitiveType.Cylinder, new Vector3(0.012f, 0.02f, 0.012f), Brass, 0f, go => go.AddComponent<ShooterShell>()),
            Template("Shotgun Shell", PrimitiveType.Cylinder, new Vector3(0.022f, 0.035f, 0.022f), new Color(0.75f, 0.12f, 0.1f), 0f, go => go.AddComponent<ShooterShell>()),
            Template("Arrow", PrimitiveType.Cube, new Vector3(0.02f, 0.02f, 0.7f), Wood, 0.08f, go => { go.Layer = PlayerLayer; go.AddComponent<ShooterArrow>(); }),
            Template("Frag", PrimitiveType.Sphere, new Vector3(0.09f, 0.11f, 0.09f), Olive, 0.4f, go => { go.Layer = PlayerLayer; go.AddComponent<ShooterGrenade>(); }),
            Template("Launcher Grenade", PrimitiveType.Sphere, new Vector3(0.06f, 0.06f, 0.09f), Olive, 0.25f, go => { go.Layer = PlayerLayer; var g = go.AddComponent<ShooterGrenade>(); g.radius = 5f; g.damage = 150f; }),
            Template("Rocket", PrimitiveType.Cylinder, new Vector3(0.08f, 0.2f, 0.08f), Olive, 1f, go =>
            {
                go.Layer = PlayerLayer;
                var g = go.AddComponent<ShooterGrenade>();
                g.explodeOnContact = true;
                g.radius = 8f;
                g.damage = 300f;
                // Without gravity the rocket holds the line it was launched on instead of
                // dropping. The lookup relies on the mass of 1 passed above; a mass of zero would
                // leave no Rigidbody to find.
                go.GetComponent<Rigidbody>()!.UseGravity = false;
            }),
        ];
        pool.warm = 12;
        // Rockets fly nose first: the cylinder's long axis turned onto the launch direction.
        pool.entries[RocketEntry]!.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
    }

    // Weapons -----------------------------------------------------------------------------------------------

    private static GameObject Weapon(WeaponBuild spec, int slot, Transform list, bool own)
    {
        // Turns one table row into a weapon object. Defaults come first, then the row's own
        // settings, then the sounds, model, muzzle and light, which depend on those settings.
        // Moving the row's step up or down changes what wins.
        var go = new GameObject(spec.Name);
        go.Transform.SetParent(list, false);
        // Each weapon is left inactive, and nothing in this class turns it on again; showing the
        // chosen one is up to the weapon list.
        go.SetActive(false);
        var w = go.AddComponent<WeaponBehavior>();
        w.weaponNumber = slot;
        w.haveWeapon = own;
        w.bulletMask = BulletMask;
        // Only a default. The TenchShootGun row replaces it with ShotgunShellEntry, which works
        // because the row is applied further down.
        w.shellRBPoolIndex = ShellEntry;
        w.tracerDist = 2f;
        w.tracerOffset = new Vector3(0.12f, -0.1f, 0.4f);
        w.muzzleSmokeOffset = new Vector3(0.12f, -0.1f, 0.45f);
        w.barrelSmokeOffset = new Vector3(0.12f, -0.1f, 0.4f);
        w.shadeWeapon = true;
        // True for every slot except the two blades, the grenade and the bow. The test is on the
        // row's name, so renaming one of those four gives it the off-hand attack.
        w.offhandMeleeAttack = spec.Name is not ("Knife" or "Machete" or "Frag Grenade" or "Bow");
        spec.Set(w);
        w.fireSnd = Clip(spec.Sound);
        w.meleeSnd = Clip(spec.Name is "Revolver" or "Revolver2" or "GrenadeLauncher" ? "reload_clip_in" : "melee_swing");
        w.reloadSnd = Clip(spec.Name is "TenchShootGun" ? "shotgun_shell_in" : "reload_clip_in");
        w.reloadLastSnd = Clip("reload_last");
        w.noammoSnd = Clip("empty_gun");
        w.readySnd = Clip("reload_ready");
        // Reads a flag that the row has just set. Only the bow and the frag grenade fire on
        // release, so the others get no pull sound.
        w.pullSnd = w.fireOnRelease ? Clip("reload_pull") : null;
        if (spec.Name == "M1Grand")
        {
            w.fireSndM1GrandFinalRoundSound = Clip("last_round");
        }

        var mesh = new GameObject("Mesh");
        mesh.Transform.SetParent(go.Transform, false);
        var animator = mesh.AddComponent<ShooterViewAnimator>();
        var model = new GameObject("Model");
        model.Transform.SetParent(mesh.Transform, false);
        // The animator sits on Mesh but moves Model below it. The parts, muzzle, shell ejection
        // and flashlight all hang on Model, so they follow the animation together.
        animator.animated = model.Transform;
        w.weaponMesh = mesh;
        var tip = Model(spec.Model, model, w);
        // The knife and machete rows set a swing delay, which rules them out here. The bow and the
        // grenade have none, so they must be named, or they would get a flash and smoke.
        if (w.meleeSwingDelay == 0f && spec.Model is not ("Bow" or "Grenade"))
        {
            Muzzle(w, model, tip);
        }
        var eject = new GameObject("Shell Eject");
        eject.Transform.SetParent(model.Transform, false);
        // A little over a third of the way to the muzzle, so it scales with the weapon: the
        // rifle's tip at 0.62 puts it at 0.217.
        eject.Transform.LocalPosition = new Vector3(0.03f, 0.04f, tip.Z * 0.35f);
        eject.Transform.LocalRotation = Quat.Euler(0f, 60f, 0f);
        w.shellEjectPosition = eject.Transform;
        if (spec.Name == "DualM1911")
        {
            // The model's second pistol stands 0.36 to the left of the first, and the left-hand
            // points repeat that offset: the muzzle moves from 0 to -0.36 and the shell point from
            // 0.03 to -0.33. Change these together with the two left-hand parts in Model.
            w.DualGun_MuzzleRightPos = tip;
            w.DualGun_MuzzleLeftPos = tip with { X = -0.36f };
            w.DualGun_ShellRightPos = eject.Transform.LocalPosition;
            w.DualGun_ShellLeftPos = eject.Transform.LocalPosition with { X = -0.33f };
            w.DualGun_RightMuzzleRightPos = tip;
            w.DualGun_LeftMuzzleLightPos = tip with { X = -0.36f };
        }
        if (w.useLight)
        {
            Flashlight(w, model);
        }
        return go;
    }

    /// <summary>
    /// The name is a path below the weapon sound folder. The result may be null, and callers store
    /// it as it is.
    /// </summary>
    private static AudioClip? Clip(string name) => Resources.Load<AudioClip>("sounds/weapons/" + name);

    private static void Muzzle(WeaponBehavior w, GameObject model, Vector3 tip)
    {
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(model.Transform, false);
        // The flash and the light below are placed at the point Model returned, so a changed
        // barrel length moves both without further edits here.
        muzzle.Transform.LocalPosition = tip;
        var star = Primitives.Create(PrimitiveType.Sphere, "Flash", withCollider: false);
        star.Transform.SetParent(muzzle.Transform, false);
        star.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
        star.Transform.LocalScale = new Vector3(0.07f, 0.11f, 0.16f);
        var flash = star.GetComponent<MeshRenderer>()!;
        flash.SharedMaterial = new Material(ShaderKind.Additive) { Color = new Color(1f, 0.82f, 0.4f) };
        // The tint starts with alpha 0, so the star exists from the start but does not show until
        // something raises it. This comes after the additive material is assigned, since it
        // changes the material the renderer then holds.
        flash.Material.SetColor(Material.TintColorProperty, new Color(1f, 1f, 1f, 0f));
        // The field gets the parent, not the star, so turning or moving it carries the star along
        // at its small forward offset.
        w.muzzleFlash = muzzle.Transform;
        var light = new GameObject("Muzzle Light");
        light.Transform.SetParent(model.Transform, false);
        light.Transform.LocalPosition = tip;
        var l = light.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = new Color(1f, 0.75f, 0.4f);
        l.Range = 6f;
        w.muzzleLightObj = light;
        var smoke = EffectParticles.Group("Muzzle Smoke", new EffectParticles.Layer("Puff", new Color(0.8f, 0.8f, 0.8f, 0.5f), new Color(0.9f, 0.9f, 0.9f, 0.35f), 0.08f, 0.4f, 0.5f, 2, -0.02f, 20f, Grow: 3f));
        // The group is made with a single layer, and its particle system is taken from child 0. A
        // layer added in front of it would be picked up instead.
        w.muzzleSmokeParticles = smoke.Transform.GetChild(0).GetComponent<ParticleSystem>();
        var barrel = EffectParticles.Group("Barrel Smoke", new EffectParticles.Layer("Wisp", new Color(0.75f, 0.75f, 0.75f, 0.4f), new Color(0.85f, 0.85f, 0.85f, 0.3f), 0.05f, 0.25f, 0.8f, 1, -0.05f, 10f, Grow: 4f));
        w.barrelSmokeParticles = barrel.Transform.GetChild(0).GetComponent<ParticleSystem>();
    }

    private static void Flashlight(WeaponBehavior w, GameObject model)
    {
        var lamp = new GameObject("Flashlight");
        lamp.Transform.SetParent(model.Transform, false);
        var spot = lamp.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Range = 25f;
        spot.SpotAngle = 40f;
        spot.Intensity = 2f;
        w.spot = spot;
        // The pitch of 90 lays the lamp's cylinder along the barrel, just below it. Its renderer
        // is handed over separately so the weapon can treat the lens and the spot light as a pair.
        var cone = Part(model, PrimitiveType.Cylinder, new Vector3(0f, -0.035f, 0.12f), new Vector3(0.025f, 0.03f, 0.025f), Steel, 90f);
        w.lightConeMesh = cone.GetComponent<MeshRenderer>();
        w.lightOn = false;
    }

    /// <summary>The model's parts; returns the muzzle's local point.</summary>
    private static Vector3 Model(string kind, GameObject m, WeaponBehavior w)
    {
        // Every model is laid out around the grip with z pointing forward, and the returned point
        // lies on or just past the front end. Some kinds also hand moving or hidden parts to the
        // weapon, so this must run after the component exists.
        switch (kind)
        {
            case "Knife":
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.03f, 0.035f, 0.11f), Wood);
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0.005f, 0.13f), new Vector3(0.008f, 0.03f, 0.17f), Steel);
                return new Vector3(0f, 0f, 0.22f);
            case "Machete":
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.03f, 0.035f, 0.12f), Dark);
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0.01f, 0.26f), new Vector3(0.006f, 0.05f, 0.42f), Steel);
                return new Vector3(0f, 0f, 0.48f);
            case "Pistol":
            case "Revolver":
            case "DualPistol":
            {
                var barrel = kind == "Revolver" ? 0.2f : 0.15f;
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0.03f, barrel * 0.4f), new Vector3(0.03f, 0.035f, barrel), Dark);
                Part(m, PrimitiveType.Cube, new Vector3(0f, -0.03f, 0f), new Vector3(0.028f, 0.08f, 0.035f), kind == "Revolver" ? Wood : Dark);
                if (kind == "Revolver")
                {
                    Part(m, PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0.01f), new Vector3(0.045f, 0.022f, 0.045f), Steel, 90f);
                    w.RevolverBullet = [.. Enumerable.Range(0, 6).Select(i =>
                    {
                        // Six rounds stand 60 degrees apart on a circle of radius 0.012 around the
                        // cylinder's axis at height 0.03. Round 1 lands at x 0.006 and y about
                        // 0.040. The array keeps this angular order.
                        var a = i * MathF.PI / 3f;
                        return Part(m, PrimitiveType.Cylinder, new Vector3(0.012f * MathF.Cos(a), 0.03f + (0.012f * MathF.Sin(a)), -0.012f), new Vector3(0.008f, 0.004f, 0.008f), Brass, 90f);
                    })];
                }
                if (kind == "DualPistol")
                {
                    Part(m, PrimitiveType.Cube, new Vector3(-0.36f, 0.03f, barrel * 0.4f), new Vector3(0.03f, 0.035f, barrel), Dark);
                    Part(m, PrimitiveType.Cube, new Vector3(-0.36f, -0.03f, 0f), new Vector3(0.028f, 0.08f, 0.035f), Dark);
                }
                // The slide is centred at 0.4 of its length and so ends at 0.9 of it; the extra
                // 0.01 puts the muzzle just in front. For the pistol that is 0.135 + 0.01 = 0.145,
                // for the revolver 0.19.
                return new Vector3(0f, 0.03f, (barrel * 0.9f) + 0.01f);
            }
            case "Smg":
            case "Rifle":
            case "Carbine":
            case "LongRifle":
            case "Sniper":
            {
                // One length drives all five long guns; "Rifle" takes the fallback of 0.62. The
                // body covers 0 to 0.6 of it. A cylinder reaches its y scale to either side of its
                // centre, so the barrel runs from 0.56 to 1.0, overlapping the body slightly and
                // ending exactly at the returned tip.
                var length = kind switch { "Smg" => 0.38f, "Carbine" => 0.55f, "LongRifle" => 0.75f, "Sniper" => 0.8f, _ => 0.62f };
                var stock = kind is "LongRifle" or "Rifle" ? Wood : Dark;
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0.02f, length * 0.3f), new Vector3(0.045f, 0.06f, length * 0.6f), Dark);
                Part(m, PrimitiveType.Cylinder, new Vector3(0f, 0.035f, length * 0.78f), new Vector3(0.018f, length * 0.22f, 0.018f), Dark, 90f);
                Part(m, PrimitiveType.Cube, new Vector3(0f, -0.05f, 0.02f), new Vector3(0.03f, 0.08f, 0.04f), stock);
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0f, -0.12f), new Vector3(0.04f, 0.07f, 0.18f), stock);
                if (kind is "Rifle" or "Smg" or "Carbine")
                {
                    // Only the rifle's magazine leans, by 15 degrees. The long rifle and the
                    // sniper get no magazine below the body.
                    Part(m, PrimitiveType.Cube, new Vector3(0f, -0.07f, length * 0.28f), new Vector3(0.028f, 0.11f, 0.05f), Dark).Transform.LocalRotation = Quat.Euler(kind == "Rifle" ? 15f : 0f, 0f, 0f);
                }
                if (kind == "Sniper")
                {
                    Part(m, PrimitiveType.Cylinder, new Vector3(0f, 0.085f, length * 0.3f), new Vector3(0.03f, 0.12f, 0.03f), Dark, 90f);
                }
                if (kind == "LongRifle")
                {
                    var clip = Part(m, PrimitiveType.Cube, new Vector3(0f, 0.06f, length * 0.2f), new Vector3(0.03f, 0.02f, 0.05f), Steel);
                    clip.Name = "Clip";
                    // Starts hidden; the weapon receives both this part and a point just above it,
                    // at the same distance along the body.
                    clip.SetActive(false);
                    w.clip = clip;
                    w.shellPos = Point(m, "Clip Point", new Vector3(0f, 0.08f, length * 0.2f));
                }
                return new Vector3(0f, 0.035f, length);
            }
            case "Shotgun":
            {
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0.02f, 0.25f), new Vector3(0.045f, 0.05f, 0.5f), Dark);
                Part(m, PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0.5f), new Vector3(0.024f, 0.2f, 0.024f), Dark, 90f);
                Part(m, PrimitiveType.Cube, new Vector3(0f, -0.005f, 0.42f), new Vector3(0.05f, 0.04f, 0.14f), Wood);
                Part(m, PrimitiveType.Cube, new Vector3(0f, -0.01f, -0.12f), new Vector3(0.045f, 0.075f, 0.2f), Wood);
                var shell = Part(m, PrimitiveType.Cylinder, new Vector3(0.04f, 0.0f, 0.2f), new Vector3(0.02f, 0.03f, 0.02f), new Color(0.75f, 0.12f, 0.1f), 90f);
                // The loose shell beside the body is hidden at first and handed to the weapon,
                // which is then the one to show it.
                shell.SetActive(false);
                w.ShootgunBullet = shell;
                return new Vector3(0f, 0.04f, 0.71f);
            }
            case "Minigun":
            {
                Part(m, PrimitiveType.Cube, new Vector3(0f, -0.02f, 0.05f), new Vector3(0.12f, 0.12f, 0.3f), Olive);
                // The six barrels hang on a pivot of their own, so turning that one object spins
                // the whole bundle around its centre while the body stays still. Their positions
                // are relative to this pivot.
                var barrel = new GameObject("HMG2 Barrel");
                barrel.Transform.SetParent(m.Transform, false);
                barrel.Transform.LocalPosition = new Vector3(0f, 0.0f, 0.45f);
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.PI / 3f;
                    Part(barrel, PrimitiveType.Cylinder, new Vector3(0.03f * MathF.Cos(a), 0.03f * MathF.Sin(a), 0f), new Vector3(0.016f, 0.25f, 0.016f), Dark, 90f);
                }
                var spin = barrel.AddComponent<ShooterSpin>();
                // Both the spin and the looping hum start disabled, so a minigun at rest is still
                // and silent. HMG2Barrel gives the weapon the object that carries both.
                spin.Enabled = false;
                var hum = barrel.AddComponent<AudioSource>();
                hum.PlayOnAwake = false;
                hum.Loop = true;
                hum.Volume = 0.4f;
                hum.Clip = Resources.Load<AudioClip>("sounds/foley/run_loop");
                hum.Enabled = false;
                w.HMG2Barrel = barrel;
                return new Vector3(0f, 0f, 0.72f);
            }
            case "Launcher":
            {
                Part(m, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0.2f), new Vector3(0.09f, 0.5f, 0.09f), Olive, 90f);
                Part(m, PrimitiveType.Cube, new Vector3(0f, -0.08f, 0.1f), new Vector3(0.03f, 0.12f, 0.05f), Dark);
                // The sphere is 0.16 long around 0.74, so it reaches from 0.66 to 0.82 and its
                // nose sticks out of the tube, which ends at 0.70. It is a separate part so that
                // the weapon can handle it apart from the tube.
                var rocket = Part(m, PrimitiveType.Sphere, new Vector3(0f, 0.02f, 0.74f), new Vector3(0.08f, 0.08f, 0.16f), new Color(0.42f, 0.44f, 0.3f));
                rocket.Name = "Rocket";
                w.Rocket = rocket;
                return new Vector3(0f, 0.02f, 0.72f);
            }
            case "GrenadeLauncher":
            {
                Part(m, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0.04f), new Vector3(0.09f, 0.06f, 0.09f), Dark, 90f);
                Part(m, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0.25f), new Vector3(0.04f, 0.17f, 0.04f), Dark, 90f);
                Part(m, PrimitiveType.Cube, new Vector3(0f, -0.06f, 0f), new Vector3(0.03f, 0.09f, 0.04f), Dark);
                w.RevolverBullet = [.. Enumerable.Range(0, 6).Select(i =>
                {
                    // The same ring as the revolver's, with radius 0.03 around height 0.02 and
                    // larger olive rounds. It fills the same field, so both kinds must keep six
                    // entries in angular order.
                    var a = i * MathF.PI / 3f;
                    return Part(m, PrimitiveType.Cylinder, new Vector3(0.03f * MathF.Cos(a), 0.02f + (0.03f * MathF.Sin(a)), -0.02f), new Vector3(0.022f, 0.01f, 0.022f), Olive, 90f);
                })];
                return new Vector3(0f, 0.02f, 0.43f);
            }
            case "Bow":
            {
                // Each limb is 0.36 long and centred 0.18 from the grip, so the two meet in the
                // middle. The opposite tilts of 20 degrees lean their outer ends back towards the
                // string at z 0.02.
                var limb = Part(m, PrimitiveType.Cube, new Vector3(0f, 0.18f, 0.1f), new Vector3(0.02f, 0.36f, 0.03f), Wood);
                limb.Transform.LocalRotation = Quat.Euler(-20f, 0f, 0f);
                var lower = Part(m, PrimitiveType.Cube, new Vector3(0f, -0.18f, 0.1f), new Vector3(0.02f, 0.36f, 0.03f), Wood);
                lower.Transform.LocalRotation = Quat.Euler(20f, 0f, 0f);
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0f, 0.02f), new Vector3(0.004f, 0.66f, 0.004f), new Color(0.9f, 0.9f, 0.85f));
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0f, 0.25f), new Vector3(0.012f, 0.012f, 0.5f), Wood);
                return new Vector3(0f, 0f, 0.5f);
            }
            // "Grenade" has no case of its own and lands here, as does any unknown kind. A
            // misspelt model name in the table therefore shows a grenade instead of failing.
            default:
                Part(m, PrimitiveType.Sphere, new Vector3(0f, 0f, 0.05f), new Vector3(0.07f, 0.085f, 0.07f), Olive);
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0.05f, 0.05f), new Vector3(0.02f, 0.02f, 0.04f), Steel);
                return new Vector3(0f, 0f, 0.1f);
        }
    }

    /// <summary>
    /// The pitch turns a part around its x axis; 90 lays an upright cylinder along the barrel,
    /// which is why the barrels and rounds pass it.
    /// </summary>
    private static GameObject Part(GameObject root, PrimitiveType type, Vector3 position, Vector3 scale, Color color, float pitch = 0f) =>
        PlayerWeapons.Part(root, type, position, scale, color, pitch);

    private static Transform Point(GameObject root, string name, Vector3 position) => PlayerWeapons.Point(root, name, position);
}

/// <summary>Puts the first-person rig into a scene where this object stands, facing its forward.</summary>
public sealed class FirstPersonRigSpawn : Behaviour
{
    /// <summary>
    /// Uses only the yaw, so a tilted marker still gives an upright player. The rig is not made a
    /// child of this object, and every weapon is owned because ownAll keeps its default.
    /// </summary>
    protected override void Awake() => FirstPersonRig.Build(Transform.Position, Transform.EulerAngles.Y);
}
