namespace Ferngate.Kits.Shooter;

/// <summary>
/// A character that takes damage (layer 13): it falls when its hit points are gone and stands up again after
/// <see cref="respawnTime"/> (0: never), its AI switched off meanwhile, so a fallen body takes no damage.
/// </summary>
public sealed class ShooterCharacterDamage : Behaviour
{
    public float hitPoints = 100f;
    public float respawnTime = 4f;
    public Behaviour? ai;

    [NonSerialized] public float maxHitPoints;
    [NonSerialized] public int hitsTaken;
    [NonSerialized] public bool dead;
    [NonSerialized] public Vector3 lastDirection;
    [NonSerialized] private float deadAt;
    [NonSerialized] private Quaternion standing;

    protected override void Start()
    {
        maxHitPoints = hitPoints;
        standing = Transform.LocalRotation;
    }

    public bool AiEnabled => ai is null || (ai.IsAlive() && ai.Enabled);

    public void ApplyDamage(float damage, Vector3 direction, Vector3 attackerPosition, Transform? attacker, bool byPlayer, bool explosion)
    {
        if (dead)
        {
            return;
        }
        hitsTaken++;
        lastDirection = direction;
        hitPoints -= damage;
        if (hitPoints <= 0f)
        {
            dead = true;
            deadAt = Time.GameTime;
            if (ai.IsAlive())
            {
                ai.Enabled = false;
            }
            var flat = direction with { Y = 0f };
            var axis = flat.LengthSquared() > 1e-6f ? Vector3.Cross(Vec3.Up, Vector3.Normalize(flat)) : Vec3.Right;
            Transform.Rotation = Quat.AngleAxis(85f, axis) * Transform.Rotation;
        }
    }

    protected override void Update()
    {
        if (dead && respawnTime > 0f && Time.GameTime - deadAt > respawnTime)
        {
            dead = false;
            hitPoints = maxHitPoints;
            Transform.LocalRotation = standing;
            if (ai.IsAlive())
            {
                ai.Enabled = true;
            }
        }
    }
}

/// <summary>A body part of a character (layer 13): its share of the damage goes to the character.</summary>
public sealed class ShooterLocationDamage : Behaviour
{
    public float damageMultiplier = 1f;
    public ShooterCharacterDamage? character;

    [NonSerialized] public int hitsTaken;

    public bool AiEnabled => (character ??= GetComponentInParent<ShooterCharacterDamage>()) is { } c && c.AiEnabled;

    public void ApplyDamage(float damage, Vector3 direction, Vector3 attackerPosition, Transform? attacker, bool byPlayer, bool explosion)
    {
        hitsTaken++;
        (character ??= GetComponentInParent<ShooterCharacterDamage>())?.ApplyDamage(damage * damageMultiplier, direction, attackerPosition, attacker, byPlayer, explosion);
    }
}

/// <summary>The yard's targets think of nothing; this only stands for their AI being on or off.</summary>
public sealed class ShooterTargetAI : Behaviour
{
}

/// <summary>Something that breaks (layer 1): gone once its hit points are, leaving a few falling pieces.</summary>
public sealed class ShooterBreakable : Behaviour
{
    public float hitPoints = 30f;
    public int pieces = 6;
    public Color pieceColor = new(0.55f, 0.4f, 0.22f);

    [NonSerialized] public bool broken;

    public void ApplyDamage(float damage)
    {
        if (broken)
        {
            return;
        }
        hitPoints -= damage;
        if (hitPoints > 0f)
        {
            return;
        }
        broken = true;
        var centre = Transform.Position;
        var size = Transform.LossyScale;
        for (var i = 0; i < pieces; i++)
        {
            var piece = Primitives.Create(PrimitiveType.Cube, "Piece");
            piece.Transform.Position = centre + new Vector3(Random.Range(-0.3f, 0.3f) * size.X, Random.Range(-0.3f, 0.3f) * size.Y, Random.Range(-0.3f, 0.3f) * size.Z);
            piece.Transform.LocalScale = size * 0.3f;
            piece.GetComponent<MeshRenderer>()!.Material.Color = pieceColor;
            piece.Layer = 2;
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 0.5f;
            body.AddForce(new Vector3(Random.Range(-2f, 2f), Random.Range(1f, 3f), Random.Range(-2f, 2f)), ForceMode.Impulse);
            Destroy(piece, 6f);
        }
        GameObject.SetActive(false);
    }
}

/// <summary>A fruit hanging on a tree (layer 0): a hit knocks it down.</summary>
public sealed class ShooterFallingFruit : Behaviour
{
    [NonSerialized] public bool fallen;

    public void ApplyDamage(float damage)
    {
        if (fallen)
        {
            return;
        }
        fallen = true;
        var body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = true;
    }
}

/// <summary>
/// A blast of the rig (a barrel, a mine, a grenade): damage falling off with distance to every receiver in the
/// radius, a push on loose bodies, and the game's explosion look through the player.
/// </summary>
public static class ShooterBlast
{
    private static readonly Collider[] Near = new Collider[64];

    public static void Explode(Vector3 position, float radius, float damage, GameObject? source)
    {
        var player = EngineObject.FindObjectOfType<ShooterPlayer>();
        player?.showExplosion?.Invoke(position);
        var n = Physics.OverlapSphereNonAlloc(position, radius, Near, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < n; i++)
        {
            var c = Near[i];
            if (!c.IsAlive() || (source.IsAlive() && c.GameObject == source))
            {
                continue;
            }
            var point = c.ClosestPoint(position);
            var falloff = 1f - Math.Clamp(Vector3.Distance(point, position) / radius, 0f, 1f);
            var amount = damage * falloff;
            var direction = point - position;
            if (c.AttachedRigidbody is { UseGravity: true } body)
            {
                body.AddExplosionForce(damage * 4f, position, radius, 1f, ForceMode.Impulse);
            }
            // A character takes a blast once, through its own body collider, not once per body part.
            if (c.GetComponent<ShooterCharacterDamage>() is { } character && character.AiEnabled)
            {
                character.ApplyDamage(amount, direction, position, null, true, true);
            }
            c.GetComponent<ShooterBreakable>()?.ApplyDamage(amount);
            c.GetComponent<ShooterFallingFruit>()?.ApplyDamage(amount);
            if (c.GetComponent<ShooterExplosive>() is { } barrel && barrel.GameObject != source)
            {
                barrel.ApplyDamage(amount);
            }
            if (c.GetComponent<ShooterMine>() is { } mine && mine.GameObject != source)
            {
                mine.ApplyDamage(amount);
            }
        }
    }
}

/// <summary>An explosive barrel (layer 0): it goes up once its hit points are gone.</summary>
public sealed class ShooterExplosive : Behaviour
{
    public float hitPoints = 25f;
    public float radius = 6f;
    public float damage = 150f;

    [NonSerialized] public bool exploded;

    public void ApplyDamage(float amount)
    {
        if (exploded)
        {
            return;
        }
        hitPoints -= amount;
        if (hitPoints <= 0f)
        {
            exploded = true;
            GameObject.SetActive(false);
            ShooterBlast.Explode(Transform.Position, radius, damage, GameObject);
        }
    }
}

/// <summary>A mine (layer 0): a shot sets it off, and so does the player stepping within its reach.</summary>
public sealed class ShooterMine : Behaviour
{
    public float radius = 4f;
    public float damage = 120f;
    public float triggerReach = 0.8f;

    [NonSerialized] public bool exploded;
    [NonSerialized] private ShooterPlayer? player;

    public void ApplyDamage(float amount)
    {
        if (!exploded)
        {
            Explode();
        }
    }

    protected override void Update()
    {
        player = player.IsAlive() ? player : FindObjectOfType<ShooterPlayer>();
        if (!exploded && player is not null && Vector3.Distance(player.Transform.Position, Transform.Position) < triggerReach)
        {
            Explode();
        }
    }

    private void Explode()
    {
        exploded = true;
        GameObject.SetActive(false);
        ShooterBlast.Explode(Transform.Position, radius, damage, GameObject);
    }
}
