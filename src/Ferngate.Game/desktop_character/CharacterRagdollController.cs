namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// The character's health, and its death: the living body's parts, kinematic triggers that follow the animation,
/// become a ragdoll that keeps the body's motion, and the camera takes the dead centre.
/// </summary>
public sealed class CharacterRagdollController : Behaviour
{
    public Character? character;
    public List<BodyPartAlive?> bodyPartsAlive = [];
    public bool isAlive = true;
    public bool killTrigger;
    public Vector3 velocity;
    public Vector3 newpos;
    public Vector3 oldpos;
    public float health = 100f;
    public CameraOrbitCenterInfo? deadCameraOrbitCenter;
    public BodyPartAlive? shootTargetBodyPart;

    protected override void Start() => oldpos = Transform.Position;

    /// <summary>
    /// The velocity between two samples <paramref name="dt"/> apart; a frame that takes no time keeps the last value
    /// rather than dividing by zero.
    /// </summary>
    public static Vector3 Measure(Vector3 position, ref Vector3 oldpos, float dt, Vector3 last)
    {
        var v = dt > 0f ? (position - oldpos) / dt : last;
        oldpos = position;
        return v;
    }

    protected override void LateUpdate()
    {
        if (killTrigger)
        {
            killTrigger = false;
            Die();
        }
        if (health < 0f && isAlive)
        {
            killTrigger = true;
        }
        newpos = Transform.Position;
        velocity = Measure(newpos, ref oldpos, Time.DeltaTime, velocity);
    }

    private void Die()
    {
        var c = character;
        if (c.IsAlive())
        {
            c.DropItemInHands();
            if (c.input.IsAlive())
            {
                c.input.isAim = false;
            }
            if (c.cameraController.IsAlive())
            {
                c.cameraController.isZoom = false;
            }
            Destroy(c.animator);
            Destroy(c.animatorMovement);
            Destroy(c.input);
            Destroy(c.weaponsController);
            Destroy(c.artificialIntelligence);
            Destroy(c.inventory);
            Destroy(GetComponent<Collider>());
            Destroy(GetComponent<Rigidbody>());
            Destroy(c);
        }
        else if (GetComponentInChildren<Animator>() is { } animator)
        {
            // A body without a character (a target) has only its animator to stop.
            Destroy(animator);
        }
        isAlive = false;
        foreach (var part in bodyPartsAlive)
        {
            if (!part.IsAlive())
            {
                continue;
            }
            if (part.GetComponent<Collider>() is { } collider)
            {
                collider.IsTrigger = false;
            }
            if (part.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = false;
                body.Velocity = part.velocity;
            }
        }
        if (c.IsAlive() && c.cameraController.IsAlive() && deadCameraOrbitCenter.IsAlive())
        {
            c.cameraController.ChangeOrbitCenter(deadCameraOrbitCenter);
        }
    }
}
