namespace Ferngate.Kits.Shooter;

/// <summary>
/// An arrow or bolt from the pool: flies as a body, and the first thing it strikes takes its damage (times the
/// draw's bonus); it sticks there and goes back to the pool after a while. It stays hidden for its visibility delay
/// so that it does not flash across the view at launch.
/// </summary>
public sealed class ShooterArrow : Behaviour
{
    public float damage = 60f;
    public float lifeTime = 8f;

    [NonSerialized] public float damageAddMultiplier = 1f;
    [NonSerialized] public float speedMultiplier = 1f;
    [NonSerialized] public int poolIndex;
    [NonSerialized] public float visibleDelay;
    [NonSerialized] public bool struck;
    [NonSerialized] private float born;

    public void InitializeProjectile()
    {
        struck = false;
        born = Time.GameTime;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
        }
        SetVisible(visibleDelay <= 0f);
    }

    protected override void Update()
    {
        var age = Time.GameTime - born;
        if (visibleDelay > 0f && age >= visibleDelay)
        {
            SetVisible(true);
        }
        if (GetComponent<Rigidbody>() is { } body && !struck && body.Velocity.LengthSquared() > 1f)
        {
            Transform.Rotation = Quat.LookRotation(body.Velocity);
        }
        if (age > lifeTime)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (struck || collision.Collider is not { } hit)
        {
            return;
        }
        struck = true;
        var amount = damage * damageAddMultiplier;
        var direction = Transform.Forward;
        if (hit.GetComponent<ShooterLocationDamage>() is { AiEnabled: true } part)
        {
            part.ApplyDamage(amount, direction, Transform.Position, Transform, true, false);
        }
        else if (hit.GetComponent<ShooterCharacterDamage>() is { AiEnabled: true } character)
        {
            character.ApplyDamage(amount, direction, Transform.Position, Transform, true, false);
        }
        hit.GetComponent<ShooterBreakable>()?.ApplyDamage(amount);
        hit.GetComponent<ShooterFallingFruit>()?.ApplyDamage(amount);
        hit.GetComponent<ShooterExplosive>()?.ApplyDamage(amount);
        hit.GetComponent<ShooterMine>()?.ApplyDamage(amount);
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
    }

    private void SetVisible(bool visible)
    {
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.Enabled = visible;
        }
    }
}

/// <summary>A thrown or launched grenade from the pool: it bounces until its fuse runs out, then blows up.</summary>
public sealed class ShooterGrenade : Behaviour
{
    public float radius = 7f;
    public float damage = 200f;

    /// <summary>Blows up on the first contact (a rocket) instead of waiting for the fuse.</summary>
    public bool explodeOnContact;

    [NonSerialized] public float fuseTime = 2f;
    [NonSerialized] private float armedAt = -1f;

    protected override void OnEnable() => armedAt = -1f;

    protected override void Update()
    {
        if (armedAt < 0f)
        {
            armedAt = Time.GameTime;
        }
        if (Time.GameTime - armedAt >= fuseTime)
        {
            Explode();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (explodeOnContact && Time.GameTime - armedAt > 0.05f)
        {
            Explode();
        }
    }

    private void Explode()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }
        GameObject.SetActive(false);
        ShooterBlast.Explode(Transform.Position, radius, damage, GameObject);
    }
}
