namespace Ferngate.Game;

/// <summary>
/// The player's body on foot: moves the rigid body by forces relative to the camera, turns towards where the
/// camera looks, keeps the ground state and collects pick-ups. <see cref="Instance"/> is the player for the
/// whole game.
/// </summary>
public sealed class PlayerControl : Behaviour
{
    public static PlayerControl? Instance;

    public Rigidbody? rigidBody;
    public Animator? anim;
    public CapsuleCollider? capCol;
    public StateManager? State;

    /// <summary>The capsule's material while moving and while standing.</summary>
    public PhysicMaterial? zfriction;

    public PhysicMaterial? mfriction;

    public Transform? cam;
    public Transform? camHolder;

    /// <summary>Force per physics step: 0.33 running, 0.15 walking once the run toggle has acted.</summary>
    public float speed = 0.8f;

    public float turnSpeed = 5f;
    public float horizontal;
    public float vertical;
    public float currentHorizontal;
    public float currentVertical;
    public bool rotateToLookCamDirection;
    public float targetTurnAmount;
    public float curTurnAmount;

    /// <summary>The player stood on ground at the last ground test.</summary>
    public bool OnSurface;

    /// <summary>Origin of the ground ray.</summary>
    public GameObject? RaycastPos;

    /// <summary>The screen blood overlay that enemy hits switch on.</summary>
    public GameObject? BloodEffect;

    /// <summary>Where the remote bomb is placed from.</summary>
    public GameObject? RightHandPos;

    /// <summary>A copy of the player sitting in a vehicle does nothing.</summary>
    public bool Car;

    private const float GroundRayLength = 1.5f;
    private const float PivotTurnStart = 30f;
    private const float PivotTurnEnd = 1f;

    private SlopeDetector? slope;

    public void Init()
    {
        Instance = this;
        if (Car)
        {
            return;
        }
        rigidBody = GetComponent<Rigidbody>();
        cam = Camera.Main?.Transform;
        camHolder = cam;
        capCol = GetComponent<CapsuleCollider>();
        State = GetComponent<StateManager>();
        slope = GetComponent<SlopeDetector>();
        SetupAnimator();
    }

    protected override void Start() => Instance = this;

    /// <summary>The animator of a model under the player gives its avatar to the player's animator and goes.</summary>
    public void SetupAnimator()
    {
        anim = GetComponent<Animator>();
        foreach (var other in GetComponentsInChildren<Animator>())
        {
            if (other != anim)
            {
                if (anim.IsAlive())
                {
                    anim.Avatar = other.Avatar;
                }
                Destroy(other);
                break;
            }
        }
    }

    public void Tick()
    {
        if (Car)
        {
            return;
        }
        HandleFriction();
        var buttons = ButtonController.Instance;
        if (!buttons.IsAlive())
        {
            return;
        }
        var health = PlayerHealth.Instance;
        if (health.IsAlive() && health.HealthBar.IsAlive() && health.HealthBar.FillAmount <= 0.4f)
        {
            // The rewarded-video offers: health instead of ammunition while health is low.
            if (buttons.WatchAddButtonObj.IsAlive())
            {
                buttons.WatchAddButtonObj.SetActive(false);
            }
            if (buttons.EarnHealth_ButtonShow && buttons.EarnHealthButtonObj.IsAlive())
            {
                buttons.EarnHealthButtonObj.SetActive(true);
            }
        }
        if (buttons.TImeSlowButtonPressed && buttons.ChargeImage() is { } charge)
        {
            charge.GameObject.SetActive(true);
            charge.FillAmount += Time.DeltaTime * -0.05f;
            if (charge.FillAmount == 0f)
            {
                charge.GameObject.SetActive(false);
                buttons.TimeButton();
            }
        }
    }

    public void FixedTick()
    {
        if (Car)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        if (OnSurface && camHolder.IsAlive() && cam.IsAlive() && rigidBody.IsAlive() && State.IsAlive())
        {
            var right = camHolder.Right;
            var forward = camHolder.Forward;
            if ((!slope.IsAlive() || slope.OnGround) && !GetUpButtonShown())
            {
                var direction = (right * horizontal) + (forward * vertical);
                rigidBody.Mass = 1f;
                rigidBody.Drag = 4f;
                if (State.canMove)
                {
                    var force = Vec3.Normalized(direction) * speed / dt;
                    if (slope.IsAlive() && slope.SlopeAngle >= 1f)
                    {
                        force *= 1.3f;
                    }
                    rigidBody.AddForce(force);
                }
            }
            var aimPoint = cam.Position + (cam.Forward * 100f);
            var dir = aimPoint - Transform.Position;
            dir.Y = 0f;
            var angle = dir.LengthSquared() > 0f ? Quat.Angle(Transform.Rotation, Quat.LookRotation(dir)) : 0f;
            if (State.prepareToJump)
            {
                FindDirectionToJumpTo();
            }
            else
            {
                State.jumpOnce = false;
                var rate = horizontal != 0f || vertical != 0f ? dt * 5f : dt * 50f;
                currentVertical = Mathf.Lerp(currentVertical, vertical, rate);
                currentHorizontal = Mathf.Lerp(currentHorizontal, horizontal, rate);
                anim?.SetFloat("Forward", currentVertical);
                anim?.SetFloat("Sideways", currentHorizontal);
                RotateWhileAimingOrMoving(angle, dir);
            }
        }
        GroundTest();
    }

    // While the player lies after a dive the test is skipped and the last ground state stays.
    private void GroundTest()
    {
        var state = StateManager.Instance;
        if (!state.IsAlive() || state.layingdown)
        {
            return;
        }
        var origin = RaycastPos.IsAlive() ? RaycastPos.Transform.Position : Transform.Position;
        if (Physics.Raycast(origin, Vec3.Down, GroundRayLength, Physics.AllLayers))
        {
            OnSurface = true;
            anim?.SetBool("OnGround", true);
        }
        else
        {
            if (rigidBody.IsAlive())
            {
                rigidBody.Drag = 0f;
            }
            OnSurface = false;
            anim?.SetBool("OnGround", false);
        }
    }

    public void HandleFriction()
    {
        if (capCol.IsAlive())
        {
            capCol.SharedMaterial = horizontal != 0f || vertical != 0f ? zfriction : mfriction;
        }
    }

    /// <summary>Turns the body towards the view: in place once the view is more than 30° off, and along while moving.</summary>
    public void RotateWhileAimingOrMoving(float angle, Vector3 dir)
    {
        var dt = Time.FixedDeltaTime;
        var canMove = State.IsAlive() && State.canMove;
        if (angle > PivotTurnStart)
        {
            rotateToLookCamDirection = true;
        }
        if (rotateToLookCamDirection)
        {
            if (canMove)
            {
                targetTurnAmount = 1f;
                if (angle != 0f)
                {
                    TurnTowards(dir, turnSpeed * dt);
                }
                if (angle < PivotTurnEnd)
                {
                    rotateToLookCamDirection = false;
                    targetTurnAmount = 0f;
                }
            }
        }
        else if ((horizontal != 0f || vertical != 0f) && angle != 0f && canMove)
        {
            TurnTowards(dir, turnSpeed * dt);
        }
        curTurnAmount = Mathf.MoveTowards(curTurnAmount, targetTurnAmount, dt * 3f);
        anim?.SetFloat("PivotTurn", curTurnAmount);
    }

    /// <summary>While a dive is being prepared: turns towards the stick's direction and asks for the jump once.</summary>
    public void FindDirectionToJumpTo()
    {
        var dt = Time.FixedDeltaTime;
        anim?.SetFloat("Sideways", 0f, 0.1f, dt);
        anim?.SetFloat("Forward", MathF.Abs(vertical) + MathF.Abs(horizontal));
        if (camHolder.IsAlive())
        {
            var jump = (camHolder.Right * horizontal) + (camHolder.Forward * vertical);
            jump.Y = 0f;
            if (jump.LengthSquared() > 0f)
            {
                var look = Quat.LookRotation(jump);
                var state = StateManager.Instance;
                if (Quat.Angle(Transform.Rotation, look) != 0f && state.IsAlive() && state.canMove)
                {
                    Transform.Rotation = Quat.Slerp(Transform.Rotation, look, turnSpeed * 2f * dt);
                }
            }
        }
        if (State.IsAlive() && !State.jumpOnce)
        {
            anim?.SetTrigger("Jump");
            State.jumpOnce = true;
        }
    }

    /// <summary>No caller in code; scene data may bind it.</summary>
    public void DefaultDrag()
    {
        if (rigidBody.IsAlive())
        {
            rigidBody.Drag = 4f;
        }
    }

    private void TurnTowards(Vector3 dir, float t) => Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(dir), t);

    private static bool GetUpButtonShown()
    {
        var buttons = ButtonController.Instance;
        return buttons.IsAlive() && buttons.GetUpButtonObj.IsAlive() && buttons.GetUpButtonObj.ActiveSelf;
    }

    // Resting on an edge or an object counts as grounded when the slope ray finds nothing.
    protected override void OnCollisionStay(Collision collision)
    {
        var state = StateManager.Instance;
        if (Car || !state.IsAlive() || state.layingdown || !slope.IsAlive() || slope.SlopeAngle != 0f)
        {
            return;
        }
        if (rigidBody.IsAlive())
        {
            rigidBody.Mass = 1f;
            rigidBody.Drag = 4f;
        }
        OnSurface = true;
        anim?.SetBool("OnGround", true);
    }

    protected override void OnCollisionExit(Collision collision)
    {
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<HealthItem>() is { } health)
        {
            if (SoundEffectsHelper.Instance.IsAlive())
            {
                SoundEffectsHelper.Instance.HealthPickupSoundEffect();
            }
            var bar = PlayerHealth.Instance.IsAlive() ? PlayerHealth.Instance.HealthBar : null;
            if (bar.IsAlive())
            {
                bar.FillAmount += health.HealthFill;
            }
            Destroy(health.GameObject);
        }
        if (other.GetComponent<AmmoItem>() is { } ammo)
        {
            if (SoundEffectsHelper.Instance.IsAlive())
            {
                SoundEffectsHelper.Instance.AmmoPickupSoundEffect();
            }
            ammo.AmmoPickup();
            Destroy(ammo.GameObject);
        }
    }
}
