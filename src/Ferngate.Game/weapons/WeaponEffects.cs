namespace Ferngate.Game;

/// <summary>
/// What a bullet or a blast leaves behind: impact particles and an impact sound by the surface's tag, bullet
/// marks, tracers and the explosion's fire, smoke, debris and flash, with a shake of the view near it. Every
/// group, mark and sound source is made once and reused, so an impact allocates nothing. The scene may give
/// its own groups; any it leaves empty are built at start. Two rules of play ride on each impact: a tanker's
/// model is destroyed (once, however many paths see the hit) and the objective chain moves on.
/// </summary>
public sealed class WeaponEffects : Behaviour
{
    public static WeaponEffects? Instance;

    public GameObject? weaponObj;
    public GameObject? dirtImpact;
    public GameObject? metalImpact;
    public GameObject? woodImpact;
    public GameObject? waterImpact;
    public GameObject? glassImpact;
    public GameObject? fleshImpact;
    public GameObject? stoneImpact;
    public GameObject? explosion;
    public GameObject? explosionObj;
    public GameObject? waterSplash;
    public ParticleSystem? rippleEffect;
    public ParticleSystem? bubblesEffect;
    public ParticleSystem? splashTrail;
    public int impactObjID;
    public GameObject? impactObj;
    public ParticleSystem? npcTracerParticles;
    public ParticleSystem? playerTracerParticles;
    public ParticleSystem? bubbleParticles;
    public int[] dirtMarksID = [1];
    public int[] metalMarksID = [2];
    public int[] woodMarksID = [3];
    public int[] glassMarksID = [4];
    public int[] stoneMarksID = [5];
    public int[] dirtMarksMeleeID = [6];
    public int[] metalMarksMeleeID = [7];
    public int[] woodMarksMeleeID = [8];
    public int markObjID;
    public AudioClip[] defaultImpactSounds = [];
    public AudioClip[] metalImpactSounds = [];
    public AudioClip[] woodImpactSounds = [];
    public AudioClip[] waterImpactSounds = [];
    public AudioClip[] glassImpactSounds = [];
    public AudioClip[] fleshImpactSounds = [];
    public AudioClip[] stoneImpactSounds = [];
    public AudioClip[] defaultImpactSoundsMelee = [];
    public AudioClip[] metalImpactSoundsMelee = [];
    public AudioClip[] woodImpactSoundsMelee = [];
    public AudioClip[] fleshImpactSoundsMelee = [];
    public AudioClip[] stoneImpactSoundsMelee = [];
    public AudioClip? hitSound;
    public float hitVolumeAmt = 1f;
    public ParticleSystem? partSys;
    public ParticleSystem? tracerParticles;
    public int numparticles;
    public int numParticlesAlive;
    public bool rotateParticle;
    public float randvel;

    /// <summary>How far from the blast the view still shakes, and how hard at the centre.</summary>
    public float shakeRadius = 30f;
    public float shakeStrength = 0.6f;

    /// <summary>Bullet marks kept per mark id before the oldest is reused.</summary>
    public int marksPerSurface = 16;

    [NonSerialized]
    public Particle[] activeParticles = [];

    [NonSerialized] private readonly AudioSource[] voices = new AudioSource[8];
    [NonSerialized] private int nextVoice;
    [NonSerialized] private readonly Dictionary<int, GameObject[]> marks = [];
    [NonSerialized] private readonly Dictionary<int, int> nextMark = [];
    [NonSerialized] private Light? flash;
    [NonSerialized] private float flashLeft;
    [NonSerialized] private float shakeLeft;
    [NonSerialized] private float shakeAmount;
    [NonSerialized] private Vector3 shakeOffset;
    [NonSerialized] private Transform? shakenCamera;
    [NonSerialized] private GameObject? pool;
    [NonSerialized] private Kits.Shooter.ShooterPlayer? kitPlayer;
    [NonSerialized] private readonly Collider[] nearKitPlayer = new Collider[64];

    /// <summary>The kit weapon in the first-person rig's hand, when that rig is in the scene.</summary>
    [NonSerialized] public WeaponBehavior? WeaponBehaviorComponent;

    private const float FlashTime = 0.35f;
    private const float ShakeTime = 0.6f;

    /// <summary>Surfaces by tag: the group, whether particles fly along the normal (null: as the last hit), and the two sound lists.</summary>
    public (GameObject? Group, bool? Rotate, AudioClip[] Melee, AudioClip[] Other) Surface(string? tag) => tag switch
    {
        "Dirt" => (dirtImpact, true, defaultImpactSoundsMelee, defaultImpactSounds),
        "Metal" => (metalImpact, true, metalImpactSoundsMelee, metalImpactSounds),
        "Wood" => (woodImpact, true, woodImpactSoundsMelee, woodImpactSounds),
        "Glass" => (glassImpact, false, glassImpactSounds, glassImpactSounds),
        "Water" => (waterImpact, false, waterImpactSounds, waterImpactSounds),
        "Flesh" => (fleshImpact, null, fleshImpactSoundsMelee, fleshImpactSounds),
        "Stone" => (stoneImpact, true, stoneImpactSoundsMelee, stoneImpactSounds),
        _ => (metalImpact, false, defaultImpactSoundsMelee, defaultImpactSounds),
    };

    protected override void Start()
    {
        Instance = this;
        weaponObj = GameObject;
        activeParticles = new Particle[256];
        kitPlayer = FindObjectOfType<Kits.Shooter.ShooterPlayer>();
        pool = new GameObject("Weapon Effects Pool");
        dirtImpact = Pooled(dirtImpact, EffectParticles.Dirt);
        metalImpact = Pooled(metalImpact, EffectParticles.Metal);
        woodImpact = Pooled(woodImpact, EffectParticles.Wood);
        waterImpact = Pooled(waterImpact, EffectParticles.Water);
        glassImpact = Pooled(glassImpact, EffectParticles.Glass);
        fleshImpact = Pooled(fleshImpact, EffectParticles.Flesh);
        stoneImpact = Pooled(stoneImpact, EffectParticles.Stone);
        explosion = Pooled(explosion, EffectParticles.Explosion);
        flash = explosion.GetComponentInChildren<Light>(includeInactive: true);
        npcTracerParticles ??= Pooled(null, () => EffectParticles.Tracer("NPC Tracer").Transform.Parent!.GameObject).GetComponentInChildren<ParticleSystem>();
        playerTracerParticles ??= npcTracerParticles;
        bubbleParticles ??= Pooled(null, () => EffectParticles.Group("Bubbles",
            new EffectParticles.Layer("Bubble", new Color(0.85f, 0.95f, 1f, 0.8f), new Color(1f, 1f, 1f, 0.6f), 0.04f, 0.8f, 1.2f, 6, -0.3f, 12f))).GetComponentInChildren<ParticleSystem>();
        DefaultSounds();
        foreach (var ids in new[] { dirtMarksID, metalMarksID, woodMarksID, glassMarksID, stoneMarksID, dirtMarksMeleeID, metalMarksMeleeID, woodMarksMeleeID })
        {
            foreach (var id in ids)
            {
                FillMarks(id);
            }
        }
        // Each system's particle buffer is grown to its full size now, not by the impacts of play.
        foreach (var group in new[] { dirtImpact, metalImpact, woodImpact, waterImpact, glassImpact, fleshImpact, stoneImpact, explosion })
        {
            foreach (var system in group.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            {
                system.Emit(system.Main.MaxParticles);
                system.Clear(false);
            }
        }
        for (var i = 0; i < voices.Length; i++)
        {
            var voice = new GameObject("Impact Voice " + i);
            voice.Transform.SetParent(pool.Transform, false);
            voices[i] = voice.AddComponent<AudioSource>();
            voices[i].PlayOnAwake = false;
        }
    }

    private GameObject Pooled(GameObject? given, Func<GameObject> build)
    {
        var group = given.IsAlive() ? given : build();
        if (pool.IsAlive() && group.Transform.Parent is null)
        {
            group.Transform.SetParent(pool.Transform, false);
        }
        return group;
    }

    private void DefaultSounds()
    {
        static AudioClip[] Clips(params string[] names) =>
            [.. names.Select(n => Resources.Load<AudioClip>("sounds/impacts/" + n)).OfType<AudioClip>()];
        if (defaultImpactSounds.Length == 0)
        {
            defaultImpactSounds = Clips("impact_default_1", "impact_default_2");
        }
        if (metalImpactSounds.Length == 0)
        {
            metalImpactSounds = Clips("impact_metal_1", "impact_metal_2");
        }
        if (woodImpactSounds.Length == 0)
        {
            woodImpactSounds = Clips("impact_wood");
        }
        if (waterImpactSounds.Length == 0)
        {
            waterImpactSounds = Clips("impact_water");
        }
        if (glassImpactSounds.Length == 0)
        {
            glassImpactSounds = Clips("impact_glass");
        }
        if (fleshImpactSounds.Length == 0)
        {
            fleshImpactSounds = Clips("impact_flesh_1", "impact_flesh_2");
        }
        if (stoneImpactSounds.Length == 0)
        {
            stoneImpactSounds = Clips("impact_stone");
        }
    }

    /// <summary>The impact of a shot: the surface's particles and sound, and the tanker rule; always true.</summary>
    public bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool NpcAttack, bool meleeAttack, Vector3 rayNormal)
    {
        if (!hitcol.IsAlive())
        {
            return true;
        }
        ChooseSurface(hitcol.GameObject.Tag, meleeAttack);
        if (hitcol.GetComponent<ModelDestroy>() is { Tanker: true } model && TankerModels.TryDestroy(model))
        {
            if (hitcol.GetComponent<AudioSource>() is { } source)
            {
                source.Enabled = false;
            }
            else if (PointCollision.Instance is { } point && point.IsAlive())
            {
                point.MainFunctionality(hitcol.GameObject);
            }
        }
        var kit = kitPlayer.IsAlive() ? kitPlayer : null;
        WeaponBehaviorComponent = kit?.weapons?.Current as WeaponBehavior;
        if (kit is not null)
        {
            AlertAroundKitPlayer(kit);
        }
        Show(hitPoint, rayNormal);
        hitVolumeAmt = kit is not null && !NpcAttack && WeaponBehaviorComponent is { } weapon && !(weapon.IsMeleeWeapon || weapon.meleeActive)
            ? (weapon.projectileCount >= 2 ? 0.2f : weapon.semiAuto ? 1f : 0.8f)
            : 1f;
        PlayHitSound(hitPoint);
        return true;
    }

    /// <summary>The first-person player's shots are heard: soldiers near him that are not yet alert chase him, turrets turn on the rig.</summary>
    private void AlertAroundKitPlayer(Kits.Shooter.ShooterPlayer kit)
    {
        var target = kit.GetComponent<CharacterStats>();
        var n = Physics.OverlapSphereNonAlloc(kit.Transform.Position, 30f, nearKitPlayer, Physics.AllLayers, QueryTriggerInteraction.Collide);
        for (var i = 0; i < n; i++)
        {
            var c = nearKitPlayer[i];
            if (!c.IsAlive())
            {
                continue;
            }
            var stats = c.GetComponent<CharacterStats>();
            if (stats is { alert: false } && c.GetComponent<EnemyAI>() is { } ai && target is not null)
            {
                stats.alert = true;
                stats.alertLevel = 100;
                ai.target = target;
                ai.AI_State_Chase();
            }
            else if (c.GetComponent<Turret>() is { } turret)
            {
                turret.target = Transform;
            }
        }
    }

    /// <summary>
    /// The look and sound of a hit alone, for shots that carry no rules here (soldiers, turrets, the bullet
    /// camera). A person struck bleeds, whatever the collider's tag.
    /// </summary>
    public void ShowImpact(Collider hitcol, Vector3 hitPoint, Vector3 rayNormal)
    {
        if (!hitcol.IsAlive())
        {
            return;
        }
        ChooseSurface(hitcol.GetComponentInParent<CharacterStats>() is not null ? "Flesh" : hitcol.GameObject.Tag, meleeAttack: false);
        Show(hitPoint, rayNormal);
        hitVolumeAmt = 1f;
        PlayHitSound(hitPoint);
    }

    private void ChooseSurface(string tag, bool meleeAttack)
    {
        var (group, rotate, melee, other) = Surface(tag);
        impactObj = group;
        if (rotate is { } r)
        {
            rotateParticle = r;
        }
        var clips = meleeAttack ? melee : other;
        // An empty list keeps the last hit's sound; none at all stays silent.
        if (clips.Length > 0 && clips[0] is not null)
        {
            hitSound = clips[Random.Range(0, clips.Length)];
        }
    }

    private void Show(Vector3 hitPoint, Vector3 rayNormal)
    {
        if (!impactObj.IsAlive())
        {
            return;
        }
        impactObj.SetActive(true);
        impactObj.Transform.Position = hitPoint;
        var t = impactObj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GetComponent<ParticleSystem>() is { } system)
            {
                EmitRotatedParticle(system, rayNormal);
            }
        }
    }

    private void PlayHitSound(Vector3 hitPoint)
    {
        if (hitSound is null || voices[0] is null)
        {
            return;
        }
        var voice = voices[nextVoice];
        nextVoice = (nextVoice + 1) % voices.Length;
        if (!voice.IsAlive())
        {
            return;
        }
        voice.Transform.Position = hitPoint;
        voice.SpatialBlend = 1f;
        voice.Pitch = 1f;
        voice.MinDistance = 3f;
        voice.MaxDistance = 500f;
        voice.PlayOneShot(hitSound, hitVolumeAmt);
    }

    public void EmitRotatedParticle(ParticleSystem? partSysToRotate, Vector3 direction)
    {
        if (!partSysToRotate.IsAlive())
        {
            return;
        }
        partSys = partSysToRotate;
        var n = (int)MathF.Round(partSysToRotate.Emission.RateOverTime.Constant);
        var before = partSysToRotate.ParticleCount;
        partSysToRotate.Emit(n);
        if (!rotateParticle || direction.LengthSquared() < 1e-8f)
        {
            return;
        }
        numParticlesAlive = partSysToRotate.GetParticles(activeParticles);
        numparticles = numParticlesAlive - before;
        var along = Vector3.Normalize(direction);
        var speed = partSysToRotate.Main.StartSpeed.ConstantMax;
        for (var i = Math.Max(before, 0); i < numParticlesAlive; i++)
        {
            var r = Random.Value;
            randvel = Random.Range(0, 2) == 0 ? speed * Math.Clamp(r, 0.1f, 1f) : speed * (1f + Math.Clamp(r, 0.25f, 0.75f));
            activeParticles[i].Velocity = along * randvel;
        }
        partSysToRotate.SetParticles(activeParticles, numParticlesAlive);
    }

    /// <summary>A pooled mark where a shot struck, lying on the surface, spun at random; none on flesh, water and the like.</summary>
    public void BulletMarks(RaycastHit hit, bool meleeAttack)
    {
        if (hit.Collider is not { } collider || !collider.IsAlive())
        {
            return;
        }
        var tag = collider.GameObject.Tag;
        if (tag is "NoHitMark" or "PickUp" or "Flesh" or "Usable" or "Water")
        {
            return;
        }
        int[]? ids = tag switch
        {
            "Dirt" => meleeAttack ? dirtMarksMeleeID : dirtMarksID,
            "Metal" => meleeAttack ? metalMarksMeleeID : metalMarksID,
            "Wood" => meleeAttack ? woodMarksMeleeID : woodMarksID,
            "Glass" => glassMarksID,
            "Stone" => stoneMarksID,
            _ => null,
        };
        if (ids is not { Length: > 0 })
        {
            return;
        }
        markObjID = ids[Random.Range(0, ids.Length)];
        var mark = TakeMark(markObjID);
        var normal = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : Vec3.Up;
        var t = mark.Transform;
        t.SetParent(pool!.Transform, false);
        t.LocalScale = new Vector3(0.09f, 0.002f, 0.09f);
        if (!meleeAttack)
        {
            var grow = Random.Range(-0.25f, 0.25f) * 0.09f;
            t.LocalScale += new Vector3(grow, 0f, grow);
        }
        var spin = meleeAttack ? Random.Range(-70, 70) : Random.Range(-50, 50);
        t.SetPositionAndRotation(hit.Point + (0.025f * normal), Quat.AngleAxis(spin, normal) * Quat.FromToRotation(Vec3.Up, normal));
        mark.SetActive(true);
        // It follows what it struck; under a stretched parent it would shear, so there it stays put.
        var scale = collider.Transform.LossyScale;
        if (MathF.Abs(scale.X - scale.Y) < 1e-3f && MathF.Abs(scale.Y - scale.Z) < 1e-3f)
        {
            t.SetParent(collider.Transform, true);
        }
    }

    // Every mark of an id is made up front, sharing one material, so a hit only moves one.
    private GameObject[] FillMarks(int id)
    {
        if (!marks.TryGetValue(id, out var ring))
        {
            ring = new GameObject[Math.Max(1, marksPerSurface)];
            marks[id] = ring;
            nextMark[id] = 0;
        }
        var material = new Material(ShaderKind.Lit) { Color = MarkColor(id) };
        for (var i = 0; i < ring.Length; i++)
        {
            if (!ring[i].IsAlive())
            {
                ring[i] = EffectParticles.Mark("Bullet Mark " + id, material);
                if (pool.IsAlive())
                {
                    ring[i].Transform.SetParent(pool.Transform, false);
                }
            }
        }
        return ring;
    }

    private static Color MarkColor(int id) => id switch
    {
        2 or 7 => new Color(0.15f, 0.15f, 0.17f),
        3 or 8 => new Color(0.25f, 0.16f, 0.08f),
        4 => new Color(0.8f, 0.85f, 0.9f),
        _ => new Color(0.12f, 0.1f, 0.08f),
    };

    private GameObject TakeMark(int id)
    {
        var ring = marks.TryGetValue(id, out var made) ? made : FillMarks(id);
        var i = nextMark[id];
        nextMark[id] = (i + 1) % ring.Length;
        // A mark goes with what it was parented to; the ring makes it again.
        return ring[i].IsAlive() ? ring[i] : FillMarks(id)[i];
    }

    /// <summary>A tracer from the muzzle along the shot.</summary>
    public void BulletTracers(Vector3 direction, Vector3 position, float tracerDist, float tracerDistSwim, bool isPlayer)
    {
        var kit = kitPlayer.IsAlive() ? kitPlayer : null;
        var firstPersonView = kit is null || kit.cameraControl is not { thirdPerson: true };
        tracerParticles = isPlayer && firstPersonView && playerTracerParticles.IsAlive() ? playerTracerParticles : npcTracerParticles;
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }
        var along = Vector3.Normalize(direction);
        // Under water the first-person shot leaves bubbles instead of a streak.
        if (kit?.walker is { holdingBreath: true })
        {
            if (bubbleParticles.IsAlive())
            {
                bubbleParticles.Transform.SetPositionAndRotation(position - (along * tracerDistSwim), Quat.FromToRotation(Vec3.Forward, along));
                bubbleParticles.Emit(Math.Max(1, (int)MathF.Round(bubbleParticles.Emission.RateOverTime.Constant)));
            }
            return;
        }
        if (!tracerParticles.IsAlive())
        {
            return;
        }
        tracerParticles.Transform.SetPositionAndRotation(position + (along * tracerDist), Quat.LookRotation(along));
        var before = tracerParticles.ParticleCount;
        tracerParticles.Emit(Math.Max(1, (int)MathF.Round(tracerParticles.Emission.RateOverTime.Constant)));
        var n = tracerParticles.GetParticles(activeParticles);
        if (n > before)
        {
            activeParticles[n - 1].Velocity = along * tracerParticles.Main.StartSpeed.ConstantMax;
            tracerParticles.SetParticles(activeParticles, n);
        }
    }

    /// <summary>The blast at <paramref name="position"/>: every system of the group bursts, the flash lights, the view shakes when near.</summary>
    public void ExplosionEffect(Vector3 position)
    {
        explosionObj = explosion;
        if (!explosionObj.IsAlive())
        {
            return;
        }
        explosionObj.SetActive(true);
        explosionObj.Transform.Position = position;
        var t = explosionObj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GetComponent<ParticleSystem>() is { } system)
            {
                system.Emit((int)MathF.Round(system.Emission.RateOverTime.Constant));
            }
        }
        if (flash.IsAlive())
        {
            flash.Intensity = 4f;
            flashLeft = FlashTime;
        }
        if (Camera.Main is { } cam)
        {
            var distance = Vector3.Distance(cam.Transform.Position, position);
            if (distance < shakeRadius)
            {
                shakeAmount = Math.Max(shakeAmount, shakeStrength * (1f - (distance / shakeRadius)));
                shakeLeft = ShakeTime;
            }
        }
    }

    /// <summary>The view's shake this frame, for tests and the camera: zero once it has died down.</summary>
    public Vector3 ShakeOffset => shakeOffset;

    public float FlashIntensity => flash.IsAlive() ? flash.Intensity : 0f;

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (flashLeft > 0f && flash.IsAlive())
        {
            flashLeft = Math.Max(0f, flashLeft - dt);
            flash.Intensity = 4f * (flashLeft / FlashTime);
        }
        // Undo last frame's shake before adding this frame's, so a view that nothing else moves does not drift.
        if (shakenCamera.IsAlive())
        {
            shakenCamera.Position -= shakeOffset;
        }
        shakeOffset = Vector3.Zero;
        shakenCamera = null;
        if (shakeLeft > 0f && Camera.Main is { } cam)
        {
            shakeLeft = Math.Max(0f, shakeLeft - dt);
            var strength = shakeAmount * (shakeLeft / ShakeTime);
            shakeOffset = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f)) * strength;
            shakenCamera = cam.Transform;
            shakenCamera.Position += shakeOffset;
            if (shakeLeft <= 0f)
            {
                shakeAmount = 0f;
            }
        }
    }

    /// <summary>Drops a killed soldier from the companion dog's targeting, as the blasts do.</summary>
    public void RemoveFromDogSigth(GameObject? obj) => Blast.RemoveFromDogSigth(obj);
}

/// <summary>
/// A tanker model is destroyed once: the shot's rule and the impact both see the same hit, and a second
/// shot may land on the wreck before it is gone; only the first moves the objective chain on.
/// </summary>
public static class TankerModels
{
    public static bool TryDestroy(ModelDestroy model)
    {
        if (!model.IsAlive() || !OnceMark.First(model.GameObject))
        {
            return false;
        }
        model.DestroyModel();
        return true;
    }
}
