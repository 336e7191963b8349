namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// A simulated round: it flies along the muzzle's direction, drops, tests its path every frame and leaves an
/// impact chosen by the tag of what it hit, taking health from a living body part.
/// </summary>
public sealed class Bullet : Behaviour
{
    public const float MaxLifeTime = 2.5f;

    public float gravity = 9.8f;
    public float m = 0.008f;
    public float muzzleVelocity;
    public float time;
    public float lifeTime;
    public Vector3 previousPos;
    public Vector3 currentPos;
    public LayerMask layerMask = new(Physics.DefaultRaycastLayers);
    public RaycastHit hit;
    public GameObject? hitPointA;
    public GameObject? hitPointConcrete;
    public GameObject? hitPointMetal;
    public GameObject? hitPointWood;
    public GameObject? hitPointDirt;
    public GameObject? hitPointMeat;
    public GameObject? hitPointEmpty;
    public Vector3 bulletVelocity;
    public float kineticEnergy;

    /// <summary>
    /// How far the round is lowered this frame: the whole fall since the shot, 0.5 g t², taken again every frame, so it
    /// drops much faster than a free fall would. The game's ballistics are tuned on it; this is the one place it lives.
    /// </summary>
    public static float Drop(float gravity, float sinceShot) => 0.5f * gravity * sinceShot * sinceShot;

    private static float Unstretch(float size, float stretch) => MathF.Abs(stretch) > 1e-6f ? size / stretch : size;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var now = Time.GameTime;
        var t = Transform;
        previousPos = t.Position;
        lifeTime = now - time;
        if (lifeTime > MaxLifeTime)
        {
            Destroy(GameObject);
        }
        t.Position += t.Forward * (bulletVelocity.Length() * dt);
        t.Position -= Vector3.UnitY * Drop(gravity, now - time);
        // A paused frame keeps the last velocity and energy instead of dividing by zero.
        if (dt > 0f)
        {
            bulletVelocity = (t.Position - previousPos) / dt;
            kineticEnergy = m * bulletVelocity.LengthSquared() / 2f;
        }
        currentPos = t.Position;
        if (!Physics.Linecast(previousPos, currentPos, out hit, layerMask.Value) || lifeTime <= 0.001f)
        {
            return;
        }
        var other = hit.Collider!.GameObject;
        hitPointA = other.Tag switch
        {
            "concrete" => hitPointConcrete,
            "metal" => hitPointMetal,
            "wood" => hitPointWood,
            "dirt" => hitPointDirt,
            "meat" => hitPointMeat,
            _ => hitPointEmpty,
        };
        if (other.Tag == "meat" && other.GetComponent<BodyPartAlive>() is { } part && part.ragdoll.IsAlive())
        {
            part.ragdoll.health -= part.damage;
        }
        if (hitPointA.IsAlive())
        {
            var impact = Instantiate(hitPointA, hit.Point, Quat.LookRotation(hit.Normal), other.Transform);
            // It rides on the hit object but keeps its own size, not the object's stretch.
            var stretch = other.Transform.LossyScale;
            var size = hitPointA.Transform.LossyScale;
            impact.Transform.LocalScale = new Vector3(Unstretch(size.X, stretch.X), Unstretch(size.Y, stretch.Y), Unstretch(size.Z, stretch.Z));
            impact.SetActive(true);
        }
        Destroy(GameObject);
    }
}
