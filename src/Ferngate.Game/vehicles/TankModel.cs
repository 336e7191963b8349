/*
 * Assembles a whole tank in one pass during Awake. Awake picks a Shape for the drive's model kind
 * and hands it to Build, which derives heights and spacings from it, creates the objects through
 * Part and Empty, then gives the results to the components found on the tank. Wheels, colliders
 * and track bones go into parallel lists, so one index means the same axle in each. Enemy tanks go
 * on to BuildEnemyParts, whose wreck and fire objects start inactive. Heights are measured from
 * the tank's origin, with y = 0 as the ground under the wheels.
 */
namespace Ferngate.Game;

/// <summary>
/// Builds a tank from primitives when its object wakes: the hull, the turret and its barrel, a chain of road
/// wheels a side with their wheel colliders and track bones, the two track belts with their scrolling texture,
/// the sprockets, and for an enemy the hit zones on layer 17, the health bar and the wreck parts. The model is
/// the drive's (the object's name "Tank", else its tag), so the wheel counts match the drive's wheel table.
/// Fields the scene left unset on the tank's drive, turret, cannon and wreck swap are filled from the model.
/// </summary>
public sealed class TankModel : Behaviour
{
    /// <summary>
    /// Read while Build runs, so it must be set before Awake; a later change does not repaint the
    /// parts.
    /// </summary>
    public Color paint = new(0.33f, 0.38f, 0.22f);

    /// <summary>The enemy version: hit zones, health bar and wreck parts.</summary>
    public bool enemy;

    /// <summary>
    /// These anchors are assigned in Build and stay null when Awake finds an existing "Hull" and
    /// returns early.
    /// </summary>
    [NonSerialized] public Transform? Turret;
    [NonSerialized] public Transform? Barrel;
    [NonSerialized] public Transform? Muzzle;

    /// <summary>Where the aim view looks from.</summary>
    [NonSerialized] public Transform? Sight;

    private static readonly Color TrackColor = new(0.16f, 0.15f, 0.14f);
    private static readonly Color WheelColor = new(0.2f, 0.21f, 0.18f);

    /// <summary>Sizes of one model: wheels a side, wheel radius, hull width, length and height, turret kind.</summary>
    private readonly record struct Shape(int Wheels, float Radius, float Width, float Length, float HullHeight, bool RoundTurret, float BarrelLength);

    /// <summary>
    /// Wheels must be at least 2, because Build spaces the axles by dividing by Wheels - 1. A kind
    /// without its own row, including None, gets the seven-wheel shape.
    /// </summary>
    private static Shape ShapeOf(TankModelKind kind) => kind switch
    {
        TankModelKind.RussianTank => new(5, 0.45f, 3.1f, 6.2f, 0.9f, true, 4.2f),
        TankModelKind.RussianTank2 => new(5, 0.48f, 3.3f, 6.6f, 1.0f, true, 4.6f),
        TankModelKind.AmericanTank => new(6, 0.4f, 3.4f, 7.0f, 1.0f, false, 4.4f),
        TankModelKind.AmericanTank2 => new(6, 0.38f, 3.2f, 6.6f, 0.9f, false, 4.0f),
        _ => new(7, 0.36f, 3.2f, 6.8f, 0.9f, false, 4.0f),
    };

    protected override void Awake()
    {
        // A child named "Hull" marks a tank that already has its model. Without this check a
        // second run would stack another set of parts and colliders on the first.
        if (Transform.Find("Hull") is not null)
        {
            return;
        }
        var drive = GetComponent<TankDrive>();
        // A tank without a drive still gets a model: the kind falls back to None and so to the
        // default shape.
        var kind = drive?.Model ?? TankModelKind.None;
        var shape = ShapeOf(kind);
        Build(kind, shape, drive);
    }

    private Material Paint(Color c) => new(ShaderKind.Lit) { Color = c };

    /// <summary>
    /// Creates one visible piece in the parent's local space. It has no collider of its own:
    /// contact is left to the body box, the wheel colliders and the hit zones, so adding decoration
    /// does not change the physics. Cylinders take their full diameter as x and z scale but half
    /// their length as y scale.
    /// </summary>
    private Transform Part(string name, PrimitiveType type, Transform parent, Vector3 position, Vector3 scale, Material material,
        Vector3? euler = null)
    {
        var go = Primitives.Create(type, name, withCollider: false);
        go.Layer = GameObject.Layer;
        var t = go.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = position;
        t.LocalScale = scale;
        if (euler is { } e)
        {
            t.LocalEulerAngles = e;
        }
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return t;
    }

    /// <summary>
    /// Makes an unscaled pivot. Pieces hang from these rather than from each other, because the
    /// uneven scale of a Part would stretch and shear its children.
    /// </summary>
    private Transform Empty(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name) { Layer = GameObject.Layer };
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    private void Build(TankModelKind kind, Shape s, TankDrive? drive)
    {
        var body = Paint(paint);
        var dark = Paint(new Color(paint.R * 0.7f, paint.G * 0.7f, paint.B * 0.7f));
        var wheelMat = Paint(WheelColor);
        // The hull starts 0.1 above the wheel tops. For RussianTank, radius 0.45 gives a bottom of
        // 1.0 and a top of 1.9.
        var hullBottom = (2f * s.Radius) + 0.1f;
        var hullTop = hullBottom + s.HullHeight;

        var hull = Empty("Hull", Transform, Vector3.Zero);
        Part("Deck", PrimitiveType.Cube, hull, new Vector3(0f, (hullBottom + hullTop) / 2f, 0f), new Vector3(s.Width - 0.2f, s.HullHeight, s.Length), body);
        Part("Glacis", PrimitiveType.Cube, hull, new Vector3(0f, hullBottom + (s.HullHeight * 0.45f), (s.Length / 2f) + 0.25f),
            new Vector3(s.Width - 0.3f, s.HullHeight * 0.75f, 0.9f), dark, new Vector3(-35f, 0f, 0f));
        Part("Engine Deck", PrimitiveType.Cube, hull, new Vector3(0f, hullTop + 0.08f, -s.Length * 0.34f),
            new Vector3(s.Width * 0.6f, 0.16f, s.Length * 0.22f), dark);
        // One solid box stands for the hull. It begins at hullBottom, above the wheels, so on
        // level ground the wheel colliders carry the tank and the box does not drag.
        var solid = new GameObject("Body") { Layer = GameObject.Layer };
        solid.Transform.SetParent(Transform, worldPositionStays: false);
        var box = solid.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, (hullBottom + hullTop) / 2f, 0f);
        box.Size = new Vector3(s.Width, s.HullHeight, s.Length);

        // Turret and barrel.
        var turretY = hullTop;
        // The nesting carries the aiming: turning Turret swings everything below it, while
        // pitching Barrel moves only the tube, brake and muzzle.
        Turret = Empty("Turret", Transform, new Vector3(0f, turretY, s.Length * 0.05f));
        if (s.RoundTurret)
        {
            Part("Dome", PrimitiveType.Sphere, Turret, new Vector3(0f, 0.35f, 0f), new Vector3(s.Width * 0.68f, 0.9f, s.Width * 0.75f), body);
        }
        else
        {
            Part("Casing", PrimitiveType.Cube, Turret, new Vector3(0f, 0.38f, -0.2f), new Vector3(s.Width * 0.62f, 0.75f, s.Width * 0.85f), body);
            Part("Mantlet", PrimitiveType.Cube, Turret, new Vector3(0f, 0.4f, s.Width * 0.3f), new Vector3(s.Width * 0.35f, 0.55f, 0.4f), dark);
        }
        Part("Hatch", PrimitiveType.Cylinder, Turret, new Vector3(-0.4f, 0.82f, -0.3f), new Vector3(0.5f, 0.05f, 0.5f), dark);
        Barrel = Empty("Barrel", Turret, new Vector3(0f, 0.42f, s.Width * 0.3f));
        // The quarter turn about X lays the cylinder along z. With length 4.2 the y scale and the
        // centre are both 2.1, so the tube runs from the barrel pivot at 0 to 4.2.
        Part("Tube", PrimitiveType.Cylinder, Barrel, new Vector3(0f, 0f, s.BarrelLength / 2f), new Vector3(0.2f, s.BarrelLength / 2f, 0.2f), dark,
            new Vector3(90f, 0f, 0f));
        Part("Brake", PrimitiveType.Cylinder, Barrel, new Vector3(0f, 0f, s.BarrelLength - 0.15f), new Vector3(0.3f, 0.18f, 0.3f), dark,
            new Vector3(90f, 0f, 0f));
        // Sits 0.4 past the end of the tube, so what starts here is clear of the barrel.
        Muzzle = Empty("Muzzle", Barrel, new Vector3(0f, 0f, s.BarrelLength + 0.4f));
        // A child of the turret, not the barrel: the aim view turns with the turret but does not
        // pitch with the gun.
        Sight = Empty("Sight", Turret, new Vector3(0.55f, 1.3f, (s.Width * 0.3f) + 0.6f));

        // Wheel chains and tracks.
        var left = new List<WheelCollider>();
        var right = new List<WheelCollider>();
        var leftWheels = new List<Transform>();
        var rightWheels = new List<Transform>();
        var leftBones = new List<Transform>();
        var rightBones = new List<Transform>();
        var dummies = new List<Transform>();
        var trackX = (s.Width / 2f) - 0.2f;
        // Distance between the first and last axle. For RussianTank it is 6.2 - 2.4 * 0.45 = 5.12,
        // which leaves room at both ends for the sprockets.
        var span = s.Length - (2.4f * s.Radius);
        GameObject? leftTrack = null, rightTrack = null;
        // The negative sign is the left side; it mirrors x and selects which lists receive the
        // parts.
        foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var side = sign < 0f ? "L" : "R";
            var chain = Empty($"Chain {side}", Transform, Vector3.Zero);
            for (var i = 0; i < s.Wheels; i++)
            {
                // Axles run from front to rear. With five wheels and a span of 5.12, z goes 2.56,
                // 1.28, 0, -1.28, -2.56. This order fixes the index in every list, so keep it in
                // step with the drive's wheel table.
                var z = (span / 2f) - (span * i / (s.Wheels - 1));
                var wheel = Empty($"Wheel {side}{i}", chain, new Vector3(sign * trackX, s.Radius, z));
                Part("Tyre", PrimitiveType.Cylinder, wheel, Vector3.Zero, new Vector3(2f * s.Radius, 0.28f, 2f * s.Radius), wheelMat);
                Part("Hub", PrimitiveType.Cylinder, wheel, new Vector3(0f, sign * 0.15f, 0f), new Vector3(s.Radius, 0.04f, s.Radius), dark);
                // Lays the cylinders on their side, so their long axis becomes the axle.
                wheel.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                // Each bone is as long as the gap between axles (1.28 in the example), so
                // neighbours meet and form an unbroken lower run of track. At centre height 0.05
                // and thickness 0.1, its underside rests at y = 0.
                var bone = Part($"Bone {side}{i}", PrimitiveType.Cube, chain, new Vector3(sign * trackX, 0.05f, z), new Vector3(0.62f, 0.1f, span / (s.Wheels - 1)), Paint(TrackColor));
                var colObj = new GameObject($"WheelCollider {side}{i}") { Layer = GameObject.Layer };
                colObj.Transform.SetParent(Transform, worldPositionStays: false);
                // Raised by half of the 0.3 suspension travel, so at mid-travel the wheel hangs at
                // height Radius and just touches y = 0.
                colObj.Transform.LocalPosition = new Vector3(sign * trackX, s.Radius + 0.15f, z);
                var col = colObj.AddComponent<WheelCollider>();
                col.Radius = s.Radius;
                col.SuspensionDistance = 0.3f;
                col.Mass = 40f;
                (sign < 0f ? left : right).Add(col);
                (sign < 0f ? leftWheels : rightWheels).Add(wheel);
                (sign < 0f ? leftBones : rightBones).Add(bone);
            }
            // Front before back within each side, which makes the order in dummies: left front,
            // left back, right front, right back.
            foreach (var end in (ReadOnlySpan<float>)[1f, -1f])
            {
                var sprocket = Empty($"Sprocket {side}{(end > 0 ? "F" : "B")}", chain,
                    new Vector3(sign * trackX, (2f * s.Radius) - 0.05f, end * ((span / 2f) + s.Radius)));
                Part("Teeth", PrimitiveType.Cylinder, sprocket, Vector3.Zero, new Vector3(1.3f * s.Radius, 0.3f, 1.3f * s.Radius), dark);
                sprocket.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                dummies.Add(sprocket);
            }
            // The upper run of the track. Each side gets a material of its own, so scrolling one
            // belt's texture leaves the other still.
            var belt = Part($"Track {side}", PrimitiveType.Cube, chain, new Vector3(sign * trackX, (2f * s.Radius) + 0.1f, 0f),
                new Vector3(0.66f, 0.1f, span + (2.2f * s.Radius)), TrackMaterial(kind));
            Part($"Fender {side}", PrimitiveType.Cube, chain, new Vector3(sign * trackX, hullBottom + 0.1f, 0f),
                new Vector3(0.75f, 0.06f, s.Length), dark);
            if (sign < 0f)
            {
                leftTrack = belt.GameObject;
            }
            else
            {
                rightTrack = belt.GameObject;
            }
        }
        // Placed at axle height, 0.45 for RussianTank, well below the hull's centre at 1.45.
        var com = Empty("COM", Transform, new Vector3(0f, s.Radius, 0f));

        if (drive is not null)
        {
            // The seven arrays are replaced together or not at all, since their indexes must
            // match. Colliders set on either side keep the whole set as the scene has it.
            if (drive.LeftChainCollider.Length == 0 && drive.rightChainCollider.Length == 0)
            {
                drive.LeftChainCollider = [.. left];
                drive.rightChainCollider = [.. right];
                drive.LeftChainWheel = [.. leftWheels];
                drive.RightChainWheel = [.. rightWheels];
                drive.leftTrackBones = [.. leftBones];
                drive.rightTrackBones = [.. rightBones];
                drive.DummyWheels = [.. dummies];
            }
            drive.leftTrack ??= leftTrack;
            drive.rightTrack ??= rightTrack;
            drive.COM ??= com;
            // The suspension table lifts the wheels by its offset; the drive's radius is the rest of the real one.
            if (SuspensionOffsetsFor(kind, out var groundWheel))
            {
                drive.wheelRadius = s.Radius - groundWheel;
            }
        }
        // Searched through the children too, inactive ones included, whereas the cannons below are
        // looked for on the tank's own object. TankTurret derives from TurretAiming, so the
        // player's turret is matched here as well.
        if (GetComponentInChildren<TurretAiming>(includeInactive: true) is { } aiming)
        {
            aiming.rotator ??= Turret;
            aiming.elevator ??= Barrel;
        }
        if (GetComponent<FireScript>() is { } cannon)
        {
            cannon.bulletSpawnPosition ??= Muzzle.GameObject;
            cannon.Turret ??= Turret.GameObject;
            // The right side of ??= runs only when the field is null, so no spare smoke object is
            // created for a cannon that already has one.
            cannon.fireSmoke ??= MuzzleSmoke(Muzzle);
        }
        if (GetComponent<EnemyFireScript>() is { } enemyCannon)
        {
            enemyCannon.bulletSpawnPosition ??= Muzzle.GameObject;
            enemyCannon.Turret ??= Turret.GameObject;
            enemyCannon.fireSmoke ??= MuzzleSmoke(Muzzle);
        }
        if (enemy)
        {
            BuildEnemyParts(s, hullBottom, hullTop, body);
        }
    }

    /// <summary>A puff of grey smoke at the muzzle: five particles when played or emitted.</summary>
    private static ParticleSystem MuzzleSmoke(Transform muzzle)
    {
        var smoke = new GameObject("Muzzle Smoke") { Layer = LayerMask.IgnoreRaycastLayer };
        smoke.Transform.SetParent(muzzle, worldPositionStays: false);
        var ps = smoke.AddComponent<ParticleSystem>();
        // Stopped and cleared before it is configured: adding the component to a live object may
        // already have started it, and PlayOnAwake is switched off only afterwards.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Main.Loop = false;
        ps.Main.PlayOnAwake = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = 1.2f;
        ps.Main.StartSize = 1.1f;
        ps.Main.StartSpeed = 3f;
        ps.Main.StartColor = new Color(0.72f, 0.7f, 0.66f, 0.7f);
        // In world space a puff stays where the shot was fired instead of following the barrel.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // With no steady rate and no looping, a play gives the single burst at time 0 and then
        // ends.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts([new Burst(0f, 5)]);
        ps.Shape.Radius = 0.2f;
        smoke.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(ShaderKind.Transparent) { Color = new Color(1f, 1f, 1f) };
        return ps;
    }

    private static bool SuspensionOffsetsFor(TankModelKind kind, out float groundWheel) =>
        TankDrive.SuspensionOffsets(kind, out _, out groundWheel, out _, out _);

    /// <summary>
    /// Adds what an enemy needs to be hit, to show its health and to be swapped for a wreck. The
    /// wreck pieces are built in advance and kept inactive.
    /// </summary>
    private void BuildEnemyParts(Shape s, float hullBottom, float hullTop, Material body)
    {
        // Larger than the visible hull, so near misses count. For RussianTank the zone is 3.7 by
        // 2.1 by 6.8 and spans heights 0.2 to 2.3, which takes in most of the wheels. The turret
        // zone spans 1.7 to 3.1 and overlaps it, leaving no gap between them.
        HitZone("HitZone Hull", new Vector3(0f, (hullBottom + hullTop) / 2f - 0.2f, 0f), new Vector3(s.Width + 0.6f, s.HullHeight + 1.2f, s.Length + 0.6f));
        // Attached to the tank rather than to Turret, so it does not turn with the gun.
        HitZone("HitZone Turret", new Vector3(0f, hullTop + 0.5f, 0f), new Vector3(s.Width * 0.9f, 1.4f, s.Width * 1.1f));

        var barObj = new GameObject("HealthBar") { Layer = LayerMask.IgnoreRaycastLayer };
        barObj.Transform.SetParent(Transform, worldPositionStays: false);
        barObj.Transform.LocalPosition = new Vector3(0f, hullTop + 2.2f, 0f);
        var bar = barObj.AddComponent<DinoHealthBar>();
        // The bar works on a 0 to 1 scale here and starts full.
        bar.MaxValue = 1f;
        bar.Value = 1f;
        bar.width = 2.4f;
        bar.height = 0.2f;
        if (GetComponent<EnemyHealth>() is { } health)
        {
            health.Bar ??= bar;
        }

        var burnt = Paint(new Color(0.12f, 0.11f, 0.1f));
        var wreck = Empty("Wreck Body", Transform, Vector3.Zero);
        // Empty gave this object the tank's layer. It moves to the default layer because the
        // wreck's box collider sits on it; the visible pieces below still take the tank's layer.
        wreck.GameObject.Layer = 0;
        // Spans heights 0.1 to 1.9 for RussianTank, so the burnt hull sits on the ground where the
        // live one began at 1.0. The skewed tracks beside it are sunk to match.
        Part("Hull", PrimitiveType.Cube, wreck, new Vector3(0f, (hullTop + 0.1f) / 2f, 0f), new Vector3(s.Width, hullTop - 0.1f, s.Length), burnt);
        Part("Track L", PrimitiveType.Cube, wreck, new Vector3(-s.Width / 2f, s.Radius, 0.3f), new Vector3(0.7f, 2f * s.Radius, s.Length - 0.4f), Paint(TrackColor), new Vector3(0f, 4f, 0f));
        Part("Track R", PrimitiveType.Cube, wreck, new Vector3(s.Width / 2f, s.Radius * 0.8f, -0.2f), new Vector3(0.7f, 1.6f * s.Radius, s.Length - 0.8f), Paint(TrackColor), new Vector3(0f, -3f, 6f));
        var wbox = wreck.GameObject.AddComponent<BoxCollider>();
        wbox.Center = new Vector3(0f, hullTop / 2f, 0f);
        wbox.Size = new Vector3(s.Width, hullTop, s.Length);
        wreck.GameObject.SetActive(false);

        // Shifted, tipped and twisted off the hull's centre so it looks blown off. It has no
        // collider.
        var turret = Empty("Wreck Turret", Transform, new Vector3(0.8f, hullTop + 0.2f, -0.9f));
        turret.LocalEulerAngles = new Vector3(-14f, 38f, 11f);
        Part("Casing", PrimitiveType.Sphere, turret, new Vector3(0f, 0.3f, 0f), new Vector3(s.Width * 0.65f, 0.8f, s.Width * 0.72f), burnt);
        Part("Tube", PrimitiveType.Cylinder, turret, new Vector3(0f, 0.3f, s.BarrelLength / 2f), new Vector3(0.2f, s.BarrelLength / 2f, 0.2f), burnt,
            new Vector3(98f, 0f, 0f));
        turret.GameObject.SetActive(false);

        var fire = Empty("Fire", Transform, new Vector3(0f, hullTop + 0.3f, 0f));
        var ps = fire.GameObject.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.StartLifetime = 1.6f;
        ps.Main.StartSize = 1.4f;
        ps.Main.StartSpeed = 2.5f;
        ps.Main.StartColor = new Color(1f, 0.5f, 0.12f, 0.85f);
        // Negative gravity makes the flames rise. At 18 particles a second living 1.6 seconds,
        // about 29 are alive at once.
        ps.Main.GravityModifier = -0.2f;
        ps.Emission.RateOverTime = 18f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.9f;
        fire.GameObject.SetActive(false);

        if (GetComponent<DestroyTank>() is { } swap)
        {
            swap.DestroyBody ??= wreck.GameObject;
            swap.DestroyedTurret ??= turret.GameObject;
            swap.Fire ??= fire.GameObject;
        }
        _ = body;
    }

    /// <summary>
    /// The box is a trigger: it reports contact without pushing anything, so its generous size does
    /// not affect how the tank drives or collides. The offset goes into the collider's centre, and
    /// the object itself stays at the tank's origin.
    /// </summary>
    private void HitZone(string name, Vector3 centre, Vector3 size)
    {
        // Tagged as a tank's collider: a rocket that meets it wrecks the tank instead of blasting where it struck.
        var zone = new GameObject(name) { Layer = ShellScript.EnemyTankLayer, Tag = "Tank" };
        zone.Transform.SetParent(Transform, worldPositionStays: false);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = centre;
        box.Size = size;
    }

    /// <summary>Track links as stripes across the belt, along the axis the model's texture scrolls.</summary>
    private static Material TrackMaterial(TankModelKind kind)
    {
        const int n = 32;
        // Asked of the drive so that the stripes lie across the direction of scrolling; along the
        // wrong axis the movement would not show.
        var alongX = TankDrive.TrackScrollsAlongX(kind);
        var tex = new Texture2D(n, n) { FilterMode = FilterMode.Point };
        var px = tex.Pixels;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var along = alongX ? x : y;
                // Three light texels, then five dark, repeating every 8. The size n is a multiple
                // of 8, so the pattern continues without a seam when the texture tiles.
                var v = (byte)(along % 8 < 3 ? 70 : 30);
                // Four bytes a texel, row by row: x = 2, y = 1 starts at (32 + 2) * 4 = 136.
                var i = ((y * n) + x) * 4;
                px[i] = v;
                px[i + 1] = v;
                px[i + 2] = (byte)(v - 5);
                px[i + 3] = 255;
            }
        }
        // The bytes were edited in memory; Apply passes them on to the texture that is drawn.
        tex.Apply();
        var m = new Material(ShaderKind.Lit) { Color = new Color(1f, 1f, 1f), MainTexture = tex };
        // Four stripes in the texture times six repeats gives 24 links along the belt.
        m.MainTextureScale = alongX ? new Vector2(6f, 1f) : new Vector2(1f, 6f);
        return m;
    }
}
