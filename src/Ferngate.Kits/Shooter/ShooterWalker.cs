namespace Ferngate.Kits.Shooter;

/// <summary>
/// Capsule movement on foot: walk, sprint (forward only), crouch, jump and fall, and swimming with the breath held
/// once the eyes are under water. Moves by casts, not by a physics body, so the player never pushes or is pushed.
/// It also carries the flags the weapons read: the weapon hidden, the gun lowered, an object held.
/// </summary>
public sealed class ShooterWalker : Behaviour
{
    public float walkSpeed = 4f;
    public float sprintSpeed = 7f;
    public float crouchSpeed = 2f;
    public float swimSpeed = 2.5f;
    public float jumpSpeed = 5.5f;
    public float gravity = 18f;
    public float standEyeHeight = 1.65f;
    public float crouchEyeHeight = 1.05f;
    public float radius = 0.35f;
    public int walkMask = ~((1 << 2) | (1 << 4) | (1 << 11));
    public int waterLayer = 4;

    [NonSerialized] public float inputX;
    [NonSerialized] public float inputY;
    [NonSerialized] public bool moving;
    [NonSerialized] public bool sprintActive;
    [NonSerialized] public bool cancelSprint;
    [NonSerialized] public bool crouched;
    [NonSerialized] public bool prone;
    [NonSerialized] public bool jumping;
    [NonSerialized] public bool grounded = true;
    [NonSerialized] public float fallingDistance;
    [NonSerialized] public bool holdingBreath;
    [NonSerialized] public bool swimming;
    [NonSerialized] public bool holdingObject;
    [NonSerialized] public bool hideWeapon;
    [NonSerialized] public bool lowerGunForClimb;
    [NonSerialized] public bool lowerGunForSwim;
    [NonSerialized] public float eyeHeight = 1.65f;
    [NonSerialized] public Vector3 velocity;

    [NonSerialized] private float fallStartY;
    [NonSerialized] private readonly Collider[] water = new Collider[4];

    public CapsuleCollider? Capsule => GetComponent<CapsuleCollider>();

    /// <summary>Eye height against standing height: 1 standing, less crouched.</summary>
    public float HeightFactor => eyeHeight / standEyeHeight;

    public void Tick(ShooterPlayer player)
    {
        var input = player.input;
        var dt = Time.DeltaTime;
        inputX = input?.moveX ?? 0f;
        inputY = input?.moveY ?? 0f;
        moving = MathF.Abs(inputX) > 0.1f || MathF.Abs(inputY) > 0.1f;
        crouched = input is { crouchHold: true } && !swimming;
        var wantsSprint = input is { sprintHold: true } && inputY > 0.1f && !crouched && !swimming;
        // Starting to sprint drops a bow's or a grenade's pull; a reload asked for while sprinting ends the sprint.
        if (wantsSprint && !sprintActive)
        {
            player.weapons?.Current?.CancelWeaponPull(false);
        }
        if (wantsSprint && input is { reloadPress: true } && player.weapons?.Current is { } weapon && weapon.CheckForReload())
        {
            wantsSprint = false;
        }
        // Letting go of the sprint while moving is the moment the weapons come back up.
        cancelSprint = sprintActive && !wantsSprint;
        sprintActive = wantsSprint;
        eyeHeight = Mathf.MoveTowards(eyeHeight, crouched ? crouchEyeHeight : standEyeHeight, 4f * dt);

        var position = Transform.Position;
        var eye = position + new Vector3(0f, eyeHeight, 0f);
        holdingBreath = InWater(eye);
        swimming = InWater(position + new Vector3(0f, 1.1f, 0f));
        lowerGunForSwim = false;

        var speed = swimming ? swimSpeed : crouched ? crouchSpeed : sprintActive ? sprintSpeed : walkSpeed;
        var wish = (Transform.Right * inputX) + (Transform.Forward * inputY);
        wish.Y = 0f;
        if (wish.LengthSquared() > 1f)
        {
            wish = Vector3.Normalize(wish);
        }
        var step = wish * speed * dt;
        if (step.LengthSquared() > 1e-10f)
        {
            var along = Vector3.Normalize(step);
            var centre = position + new Vector3(0f, 0.9f, 0f);
            // Ground that can be walked on (a ramp) is left to the ground probe; only walls stop the step.
            if (Physics.SphereCast(centre, radius, along, out var hit, step.Length() + 0.05f, walkMask, QueryTriggerInteraction.Ignore) && hit.Normal.Y < 0.7f)
            {
                var n = hit.Normal with { Y = 0f };
                if (n.LengthSquared() > 1e-6f)
                {
                    n = Vector3.Normalize(n);
                    step -= n * Vector3.Dot(step, n);
                }
                if (Physics.SphereCast(centre, radius, step.LengthSquared() > 1e-10f ? Vector3.Normalize(step) : along, out _, step.Length() + 0.05f, walkMask, QueryTriggerInteraction.Ignore))
                {
                    step = Vector3.Zero;
                }
            }
        }

        if (swimming)
        {
            velocity.Y = input is { jumpHold: true } ? swimSpeed : input is { crouchHold: true } ? -swimSpeed : Mathf.MoveTowards(velocity.Y, -0.5f, 4f * dt);
            jumping = false;
        }
        else if (grounded && input is { jumpHold: true } && !jumping)
        {
            velocity.Y = jumpSpeed;
            jumping = true;
            grounded = false;
            fallStartY = position.Y;
        }
        else
        {
            velocity.Y -= gravity * dt;
        }
        var next = position + step + new Vector3(0f, velocity.Y * dt, 0f);
        // The ground is looked for from above the higher of this frame's and the next position, so a long frame's fall cannot pass through it.
        var top = Math.Max(position.Y, next.Y);
        var probe = next with { Y = top + 0.6f };
        var wasGrounded = grounded;
        if (velocity.Y <= 0f && Physics.Raycast(probe, -Vec3.Up, out var ground, 0.6f + (top - next.Y) + (grounded ? 0.25f : 0.02f), walkMask, QueryTriggerInteraction.Ignore))
        {
            next.Y = ground.Point.Y;
            velocity.Y = 0f;
            grounded = true;
            jumping = false;
        }
        else
        {
            grounded = false;
        }
        if (wasGrounded && !grounded && !jumping)
        {
            fallStartY = position.Y;
        }
        fallingDistance = grounded || swimming ? 0f : Math.Max(0f, fallStartY - next.Y);
        Transform.Position = next;
        if (player.look?.pitchTransform is { } pitch)
        {
            pitch.LocalPosition = new Vector3(0f, eyeHeight, 0f);
        }
        // The capsule's shape is rebuilt only when the height really changed (crouching), not every frame.
        if (GetComponent<CapsuleCollider>() is { } capsule && MathF.Abs(capsule.Height - (eyeHeight + 0.15f)) > 0.02f)
        {
            capsule.Height = eyeHeight + 0.15f;
            capsule.Center = new Vector3(0f, capsule.Height / 2f, 0f);
        }
    }

    private bool InWater(Vector3 point) =>
        Physics.OverlapSphereNonAlloc(point, 0.05f, water, 1 << waterLayer, QueryTriggerInteraction.Collide) > 0;
}
