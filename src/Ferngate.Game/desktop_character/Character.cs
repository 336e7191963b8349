using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>The hub of the desktop third-person character: it takes the input and runs the body's sequences.</summary>
public sealed class Character : Behaviour
{
    public InputManager? input;
    public Inventory? inventory;
    public CharacterInteraction? interaction;
    public Animator? animator;
    public CameraController? cameraController;

    /// <summary>The character's own orbit centre, given back to the camera when it leaves a car.</summary>
    public CameraOrbitCenterInfo? cameraCenter;

    /// <summary>The aim point, placed by the camera every frame.</summary>
    public Transform? cameraTarget;

    /// <summary>The view whose forward direction the movement keys follow; the main camera when unset.</summary>
    public Transform? view;

    public bool canControl = true;

    /// <summary>False during an interaction: the body is placed by the interaction, not by its own walk.</summary>
    public bool followPhysics = true;

    /// <summary>Where the character walks while it is not under control ("Move Target", created at start).</summary>
    public Transform? moveTarget;

    /// <summary>The desired facing; its vertical part is kept at 0.</summary>
    public Vector3 horizontalForward;

    /// <summary>Seated in a car, as driver or passenger.</summary>
    public bool isDriving;

    /// <summary>The driven car's controller; set when driving starts.</summary>
    public CarControllerAlt? carController;

    public float vertical;
    public float horizontal;
    public bool isMove;
    public bool isAim;
    public bool isShootHold;

    protected override void Awake()
    {
        input ??= GetComponent<InputManager>();
        inventory ??= GetComponent<Inventory>();
        interaction ??= GetComponent<CharacterInteraction>();
        animator ??= GetComponentInChildren<Animator>();
    }

    protected override void Start()
    {
        if (input.IsAlive())
        {
            input.character = this;
        }
        if (inventory.IsAlive())
        {
            inventory.character = this;
        }
        if (interaction.IsAlive())
        {
            interaction.character = this;
        }
        cameraTarget = new GameObject("Camera Target").Transform;
        moveTarget = new GameObject("Move Target").Transform;
        if (cameraController.IsAlive())
        {
            cameraController.cameraTarget = cameraTarget;
        }
    }

    protected override void Update()
    {
        if (!canControl)
        {
            if (followPhysics && moveTarget is not null)
            {
                WalkToMoveTarget();
            }
        }
        else if (input.IsAlive())
        {
            isAim = input.isAim;
            vertical = input.vertical;
            horizontal = input.horizontal;
            isMove = input.isMove;
            isShootHold = input.isShootHold;
        }
        if (cameraController.IsAlive())
        {
            cameraController.isZoom = isAim;
        }
        if (canControl && isMove && Time.DeltaTime > 0f && (animator is null || !animator.ApplyRootMotion))
        {
            Walk(Time.DeltaTime);
        }
    }

    /// <summary>Out of the player's hands (walking to an interaction) the character heads for its move target.</summary>
    private void WalkToMoveTarget()
    {
        isShootHold = false;
        isAim = input.IsAlive() && input.isAim;
        var towards = moveTarget!.Position - Transform.Position;
        towards.Y = 0f;
        horizontalForward = towards;
        vertical = 1f;
        horizontal = 0f;
        isMove = true;
        if (animator is not null && animator.ApplyRootMotion)
        {
            return;
        }
        var distance = towards.Length();
        if (distance > 1e-4f && Time.DeltaTime > 0f)
        {
            Transform.Position += towards / distance * Math.Min(distance, InputManager.WalkSpeed * Time.DeltaTime);
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(towards.X, towards.Z), 0f, 0f);
        }
    }

    /// <summary>Without root-motion clips the body carries itself along the view's level forward and right.</summary>
    private void Walk(float dt)
    {
        var look = view ?? (cameraController.IsAlive() ? cameraController.Transform : Camera.Main?.Transform);
        var forward = look is null ? Transform.Forward : look.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            return;
        }
        forward = Vector3.Normalize(forward);
        var rightward = Vector3.Cross(Vector3.UnitY, forward);
        var move = forward * vertical + rightward * horizontal;
        Transform.Position += move * dt;
        if (move.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(move.X, move.Z), 0f, 0f);
        }
    }

    /// <summary>Starts the walk to an interactive object (the hands are empty: nothing to holster).</summary>
    public void StartGoToInteraction(InteractiveObject target)
    {
        if (interaction.IsAlive())
        {
            interaction.StartGoToInteraction(target);
        }
    }

    public void InterruptInteraction()
    {
        if (interaction.IsAlive())
        {
            interaction.InterruptInteraction();
        }
    }

    /// <summary>Eats or drinks the selected consumable: only with empty hands and no interaction running.</summary>
    public void UseItem()
    {
        if (!inventory.IsAlive() || !inventory.selectedItem.IsAlive())
        {
            return;
        }
        if (interaction.IsAlive() && interaction.state != CharacterInteraction.State.Move)
        {
            return;
        }
        if (animator.IsAlive() && animator.RuntimeAnimatorController is not null)
        {
            animator.SetInteger("ItemIndex", inventory.selectedItemVisualIndex);
            animator.SetTrigger("UseItem");
            return;
        }
        // No use clip to end with its event: the item is used at once.
        UseItemFinished();
    }

    /// <summary>The use animation's end.</summary>
    public void UseItemFinished() => inventory?.UseSelectedItem();

    // The hands carry no weapon yet, so the weapon keys have nothing to act on.
    public void Shoot()
    {
    }

    public void Disarm()
    {
    }

    public void WeaponSlot(int weaponIndex)
    {
    }

    public void NextFireMode()
    {
    }

    public void DropItemInHands()
    {
    }

    public void ReloadWeapon()
    {
    }
}
