/*
 * Runs each frame in a set order: ReadInput fills the movement and aim fields, WriteAnimator
 * passes them on, the body is turned, and LateUpdate compares aim and arming with the previous
 * frame to start or end the aim pose. The weapon methods use the reload, arming and swap flags to
 * hold off actions that would cut into a running sequence, and leave its end to EngageArmPose or
 * ReloadFinish. The slot in the hands is kept by the weapon controller. Awake finds the
 * components, and Start gives them their reference back to this character.
 */
using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// The hub of the desktop third-person character: it takes the input, writes the animator's parameters, turns the
/// body with a small lean and runs the arming, switching, reload, item-use and drop sequences that the animation
/// events finish.
/// </summary>
public sealed class Character : Behaviour
{
    /// <summary>The vertical input of a full sprint: a sprint leans by half the turn angle.</summary>
    public const float SprintVertical = InputManager.SprintSpeed;

    /// <summary>
    /// Caps the angle that feeds the lean, so even a full about-turn at sprint input leans the body
    /// by no more than 15 degrees.
    /// </summary>
    public const float MaxTurnAngle = 30f;

    public bool isAim;
    public bool isArmed;
    public bool isShootHold;
    public bool isReloadWeapon;
    public bool isArming;
    public bool isDriving;

    /// <summary>The driven car's controller; set when driving starts.</summary>
    public CarControllerAlt? carController;

    public Animator? animator;
    public AnimatorMovement? animatorMovement;
    public float vertical;
    public float horizontal;
    public bool isMove;
    public float moveDampTime = 0.1f;
    public InputManager? input;
    public CGUI? gui;
    public CameraController? cameraController;
    public Transform? moveTarget;
    public bool canControl = true;
    public bool followPhysics = true;
    public CharacterInteraction? interaction;
    public Vector3 horizontalForward;

    /// <summary>The character's own orbit centre, given back to the camera when it leaves a car.</summary>
    public CameraOrbitCenterInfo? cameraCenter;

    public WeaponsController? weaponsController;
    public ArtificialIntelligence? artificialIntelligence;
    public CharacterRagdollController? ragdoll;
    public bool isCurrentFirearmHasSlot;
    public FootStepController? footSteps;

    /// <summary>The aim point, placed by the camera every frame.</summary>
    public Transform? cameraTarget;

    public Inventory? inventory;

    /// <summary>Degrees between the view's forward and the body's down: 0 looking straight down, 180 straight up.</summary>
    public float aimAngle;

    public LayerMask footPlacementLayer = new(Physics.DefaultRaycastLayers);
    public Vector3 footOffset;
    public Transform? leftHandRifleArmed;
    public Transform? leftHandRifleAiming;
    public Transform? leftHandPistolAiming;
    public Transform? leftHandTarget;
    public Transform? targetTransform;
    public float rotateSmoothnessAim = 0.1f;
    public Transform? lookAtTarget;
    public Transform? originalParent;
    public Transform? hips;
    public Transform? hipsCorrection;
    public bool isAimOld;
    public bool isArmedOld;
    public bool takeNext;
    public int nextIndex;
    public List<GameObject> ItemsInHand = [];

    /// <summary>
    /// Set before the search, so LateUpdate tries once even when the model has no hips bone.
    /// </summary>
    private bool hipsFound;

    /// <summary>The slot in the hands, −1 when they are empty or there is no weapon controller.</summary>
    private int WeaponIndex => weaponsController.IsAlive() ? weaponsController.weaponIndex : -1;

    /// <summary>
    /// A character without an interaction component counts as free, so weapons and items work for
    /// it too.
    /// </summary>
    private bool InteractionFree => !interaction.IsAlive() || interaction.state == CharacterInteraction.State.Move;

    /// <summary>
    /// Fills only references that are still null, so those assigned beforehand win over the
    /// components found here.
    /// </summary>
    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>();
        input ??= GetComponent<InputManager>();
        inventory ??= GetComponent<Inventory>();
        interaction ??= GetComponent<CharacterInteraction>();
        gui ??= GetComponent<CGUI>();
        weaponsController ??= GetComponent<WeaponsController>();
        ragdoll ??= GetComponent<CharacterRagdollController>();
        artificialIntelligence ??= GetComponent<ArtificialIntelligence>();
    }

    /// <summary>
    /// Hands this character to its helpers after Awake has looked them up. The animated model also
    /// receives the rigid body and transform that it is to move.
    /// </summary>
    protected override void Start()
    {
        if (animator.IsAlive())
        {
            animatorMovement ??= animator.GetComponent<AnimatorMovement>();
        }
        if (animatorMovement.IsAlive())
        {
            animatorMovement.character = this;
            animatorMovement.physicsRigidbody = GetComponent<Rigidbody>();
            animatorMovement.physicsTransform = Transform;
        }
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
        if (gui.IsAlive())
        {
            gui.character = this;
        }
        if (weaponsController.IsAlive())
        {
            weaponsController.character = this;
        }
        if (ragdoll.IsAlive())
        {
            ragdoll.character = this;
        }
        if (artificialIntelligence.IsAlive())
        {
            artificialIntelligence.character = this;
        }
        // The helper targets are created without a parent, so they keep their world position while
        // the body moves and turns. The aim point starts 5 units ahead at a height of 1.6, which
        // gives the look target a sensible start before the camera places it.
        cameraTarget = new GameObject("Camera Target").Transform;
        cameraTarget.Position = Transform.Position + Transform.Forward * 5f + Vector3.UnitY * 1.6f;
        if (cameraController.IsAlive())
        {
            cameraController.cameraTarget = cameraTarget;
        }
        moveTarget = new GameObject("Move Target").Transform;
        moveTarget.Position = Transform.Position;
        lookAtTarget = new GameObject("Look At Target").Transform;
        lookAtTarget.Position = cameraTarget.Position;
        targetTransform ??= new GameObject("Target Transform").Transform;
        leftHandTarget = leftHandRifleArmed;
        originalParent = Transform.Parent;
        horizontalForward = Transform.Forward;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        ReadInput();
        WriteAnimator(dt);
        // Only one path may move the body: the animated model turns and carries it when there is
        // one, otherwise this class does both itself.
        if (animatorMovement.IsAlive())
        {
            animatorMovement.SetPositionRotation();
        }
        else
        {
            SetPositionRotation(dt);
            CarrySelf(dt);
        }
        if (cameraController.IsAlive())
        {
            cameraController.isZoom = isAim;
            var view = cameraController.cam.IsAlive() ? cameraController.cam : cameraController.Transform;
            // Measured after WriteAnimator has run, so the animator receives this angle in the
            // next frame.
            aimAngle = Vec3.Angle(view.Forward, -Transform.Up);
        }
        if (lookAtTarget.IsAlive() && cameraTarget.IsAlive())
        {
            // Closes a share of the gap each frame, for example 10 percent at dt 0.02. The cap of
            // 1 keeps a frame longer than 0.2 s from overshooting the aim point.
            lookAtTarget.Position += (cameraTarget.Position - lookAtTarget.Position) * MathF.Min(1f, 5f * dt);
        }
    }

    /// <summary>A body without an animated model has no root motion: it carries itself along the view's level axes.</summary>
    private void CarrySelf(float dt)
    {
        if (!isMove || dt <= 0f)
        {
            return;
        }
        var forward = horizontalForward with { Y = 0f };
        // Normalizing a zero vector would give NaN and lose the position, so a view straight up or
        // down falls back on the body's own forward.
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Transform.Forward;
        // Up cross forward points right here: for forward +Z it gives +X. Swapping the operands
        // would mirror the sideways input.
        var rightward = Vector3.Cross(Vector3.UnitY, forward);
        Transform.Position += (forward * vertical + rightward * horizontal) * dt;
    }

    /// <summary>
    /// Has two sources. Under control the fields come from the input component; without control,
    /// but with followPhysics, the character walks by itself toward moveTarget. When neither
    /// applies the fields keep their last values, which is what lets StopCharacter hold a character
    /// still.
    /// </summary>
    private void ReadInput()
    {
        if (canControl && input.IsAlive())
        {
            isAim = input.isAim;
            vertical = input.vertical;
            horizontal = input.horizontal;
            isMove = input.isMove;
            // ReloadWeapon clears isShootHold, and skipping it here keeps it cleared until the
            // reload ends even if the button stays down.
            if (!isReloadWeapon)
            {
                isShootHold = input.isShootHold;
            }
            // A guard's eyes are its camera object, which its brain places rather than the orbit.
            var view = cameraController.IsAlive() ? (cameraController.cam.IsAlive() ? cameraController.cam : cameraController.Transform) : Camera.Main?.Transform;
            if (view is not null)
            {
                horizontalForward = view.Forward;
            }
        }
        else if (!canControl && followPhysics && moveTarget.IsAlive())
        {
            isShootHold = false;
            isAim = input.IsAlive() && input.isAim;
            // Walks forward at an input of 1 with the direction taken from the target, so the turn
            // does all the steering. The height difference in that direction is removed in
            // SetPositionRotation.
            vertical = 1f;
            horizontal = 0f;
            isMove = true;
            horizontalForward = moveTarget.Position - Transform.Position;
        }
    }

    private void WriteAnimator(float dt)
    {
        // Without a controller there are no parameters to write; the turning and the movement do
        // not depend on this.
        if (!animator.IsAlive() || animator.RuntimeAnimatorController is null)
        {
            return;
        }
        animator.SetBool("IsAim", isAim);
        animator.SetFloat("Vertical", vertical, moveDampTime, dt);
        animator.SetFloat("Horizontal", horizontal, moveDampTime, dt);
        animator.SetBool("IsMove", isMove);
        animator.SetFloat("AimAngle", aimAngle, moveDampTime, dt);
        animator.SetBool("IsArmed", isArmed);
        animator.SetBool("IsReloadWeapon", isReloadWeapon);
    }

    /// <summary>
    /// The turn toward <see cref="horizontalForward"/>: the angle is clamped to ±30°, positive when the desired direction
    /// lies to the left, and the lean about the body's forward axis grows with the forward input.
    /// </summary>
    public static float TurnAngle(Vector3 bodyForward, Vector3 desired)
    {
        // A direction 90 degrees to the left gives 30, one 10 degrees to the right gives −10.
        var angle = MathF.Min(Vec3.Angle(bodyForward, desired), MaxTurnAngle);
        return Vector3.Cross(bodyForward, desired).Y < 0f ? angle : -angle;
    }

    /// <summary>
    /// A turn of 30 degrees leans by 15 at full sprint input, by 7.5 at half of it and not at all
    /// at zero; a negative input leans the other way.
    /// </summary>
    public static float LeanAngle(float turnAngle, float inputVertical) => turnAngle * 0.5f * inputVertical / SprintVertical;

    /// <summary>The smoothness of a free turn: 0.2 for a direction behind, 1 for one straight ahead.</summary>
    public static float FreeTurnSmoothness(Vector3 bodyForward, Vector3 desired) =>
        (Vector3.Dot(Vec3.Normalized(bodyForward), Vec3.Normalized(desired)) + 1.5f) / 2.5f;

    /// <summary>Turns the body; returns the smoothness it used. Called by the animated model, or directly without one.</summary>
    internal float SetPositionRotation(float dt)
    {
        // Flattens the field itself and not a copy, so later readers in the frame also see a level
        // direction.
        horizontalForward.Y = 0f;
        var body = Transform;
        var forward = body.Forward;
        var turn = TurnAngle(forward, horizontalForward);
        // The smoothness is a divisor, so a smaller value turns faster. At dt 0.02 the default aim
        // value of 0.1 covers 0.6 of the turn in a frame, a free turn to the front only 0.06.
        var smoothness = !isAim && canControl ? FreeTurnSmoothness(forward, horizontalForward) : rotateSmoothnessAim;
        var target = targetTransform;
        if (target.IsAlive() && dt > 0f)
        {
            // A zero direction, as StopCharacter leaves it, has no rotation to look along and goes
            // to the levelling branch instead.
            if ((isAim || isMove) && horizontalForward.LengthSquared() > 1e-8f)
            {
                target.Position = body.Position;
                target.Rotation = Quat.LookRotation(horizontalForward);
                // The lean follows the input component and not the vertical field, so a
                // self-driven walk does not lean just because that field is set to 1.
                var inputVertical = input.IsAlive() ? input.vertical : 0f;
                // The target already stands at the body's position, so rotating around that point
                // changes only its rotation.
                target.RotateAround(body.Position, forward, LeanAngle(turn, inputVertical));
                body.Rotation = Quat.Slerp(body.Rotation, target.Rotation, 3f * dt / smoothness);
            }
            else
            {
                // At rest the heading is kept while pitch and lean are eased out, by a fifth per
                // frame at dt 0.02 and the default smoothness.
                var level = forward with { Y = 0f };
                if (level.LengthSquared() > 1e-8f)
                {
                    target.Position = body.Position;
                    target.Rotation = Quat.LookRotation(level);
                    body.Rotation = Quat.Slerp(body.Rotation, target.Rotation, dt / rotateSmoothnessAim);
                }
            }
        }
        return smoothness;
    }

    /// <summary>
    /// Runs after the animation has posed the skeleton, so the hips rotation set here is not
    /// overwritten by the clip in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!hipsFound)
        {
            hipsFound = true;
            FindHips();
        }
        if (isArmed && isAim)
        {
            // Acts on the frame in which aiming begins, or in which a weapon becomes armed while
            // aim is already held. A reload holds it off because the clip has the hands.
            if ((!isAimOld || !isArmedOld) && !isReloadWeapon)
            {
                EngageAim();
            }
            if (hips.IsAlive() && hipsCorrection.IsAlive())
            {
                hips.Rotation = hipsCorrection.Rotation;
            }
        }
        else if (isArmed && (isAimOld || !isArmedOld) && !isReloadWeapon)
        {
            // Reached on leaving the aim and also when a weapon is newly armed without aiming, so
            // the left hand starts from the carrying pose.
            DisengageAim();
        }
        // Stored last, so each comparison above sees the previous frame's values.
        isAimOld = isAim;
        isArmedOld = isArmed;
    }

    public void FindHips()
    {
        hips = animator.IsAlive() ? animator.GetBoneTransform(HumanBodyBones.Hips) : null;
        if (!hips.IsAlive())
        {
            return;
        }
        // A sibling of the hips that starts in their current pose: it follows the parent bone but
        // not the animation of the hips themselves.
        hipsCorrection = new GameObject("Hips Correction").Transform;
        hipsCorrection.SetParent(hips.Parent, worldPositionStays: false);
        hipsCorrection.Position = hips.Position;
        hipsCorrection.Rotation = hips.Rotation;
    }

    /// <summary>
    /// The rifle in slot 0 keeps the left hand on it and only changes the grip point, while the
    /// pistol in slot 1 uses the left hand only when aimed. Other slots leave the hand alone.
    /// </summary>
    public void EngageAim()
    {
        if (animatorMovement.IsAlive())
        {
            animatorMovement.lookAtDownTrigger = true;
        }
        if (weaponsController.IsAlive())
        {
            // Drops a shot requested before the aim began, so it does not go off as the weapon
            // comes up.
            weaponsController.shootTrigger = false;
        }
        switch (WeaponIndex)
        {
            case 1:
                leftHandTarget = leftHandPistolAiming;
                SetLeftHandWeight(1f);
                break;
            case 0:
                leftHandTarget = leftHandRifleAiming;
                break;
        }
    }

    /// <summary>
    /// Depends on the slot still being set, so Disarm has to call it before it empties the hands.
    /// </summary>
    public void DisengageAim()
    {
        if (animatorMovement.IsAlive())
        {
            animatorMovement.lookAtUpTrigger = true;
        }
        switch (WeaponIndex)
        {
            case 1:
                SetLeftHandWeight(0f);
                break;
            case 0:
                leftHandTarget = leftHandRifleArmed;
                break;
        }
    }

    private void SetLeftHandWeight(float weight)
    {
        if (animatorMovement.IsAlive())
        {
            animatorMovement.leftHandWeight = weight;
        }
    }

    /// <summary>
    /// Zeroing the direction also stops the turn. With canControl set and an input component
    /// present, the next ReadInput overwrites all of this.
    /// </summary>
    public void StopCharacter()
    {
        isAim = false;
        isMove = false;
        vertical = 0f;
        horizontal = 0f;
        horizontalForward = Vector3.Zero;
    }

    /// <summary>
    /// Stores the answer in a field that goes stale as soon as the weapons change, so callers
    /// refresh it right before reading it. It is false for a weapon held in the hands that is in
    /// none of the slots.
    /// </summary>
    public void CheckIfCurrentFirearmHasSlot()
    {
        var weapons = weaponsController;
        isCurrentFirearmHasSlot = weapons.IsAlive() && weapons.currentFirearm.IsAlive() && weapons.firearms.Contains(weapons.currentFirearm);
    }

    /// <summary>Prepares the hands and starts the walk to an interactive object.</summary>
    public void StartGoToInteraction(InteractiveObject target)
    {
        // A pending swap also refuses the walk, since it would put a weapon back into the hands on
        // the way.
        if (!target.IsAlive() || isReloadWeapon || isArming || takeNext)
        {
            return;
        }
        CheckIfCurrentFirearmHasSlot();
        // A weapon with a slot is holstered and can be drawn again; one without has nowhere to go
        // and is dropped.
        if (isCurrentFirearmHasSlot)
        {
            Disarm();
        }
        else
        {
            DropItemInHands();
        }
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

    /// <summary>
    /// Only raises a request on the weapon controller; EngageAim can still withdraw it.
    /// </summary>
    public void Shoot()
    {
        if (!isReloadWeapon && weaponsController.IsAlive())
        {
            weaponsController.shootTrigger = true;
        }
    }

    /// <summary>Arms slot <paramref name="weaponIndex"/>, or holsters the weapon in the hands first and takes it next.</summary>
    public void WeaponSlot(int weaponIndex)
    {
        var weapons = weaponsController;
        if (isReloadWeapon || !weapons.IsAlive())
        {
            return;
        }
        CheckIfCurrentFirearmHasSlot();
        // Dropping an item without a slot also sets the held index to −1, so a valid request goes
        // straight on to the arming branch.
        if (!isCurrentFirearmHasSlot)
        {
            DropItemInHands();
        }
        if (!InteractionFree || weaponIndex < 0 || weaponIndex >= weapons.firearms.Count || !weapons.firearms[weaponIndex].IsAlive())
        {
            return;
        }
        if (weapons.weaponIndex == -1)
        {
            weapons.WeaponSlot(weaponIndex);
            if (animator.IsAlive())
            {
                // The index is written before the trigger, so the transition already knows which
                // weapon to draw.
                animator.SetInteger("WeaponIndex", weaponIndex);
                if (!isArmed)
                {
                    animator.SetTrigger("Arm");
                }
            }
            takeNext = false;
            isArming = true;
            return;
        }
        if (weapons.weaponIndex == weaponIndex)
        {
            return;
        }
        // The swap has two halves. Going from slot 0 to 1, Disarm empties the hands and nextIndex
        // keeps 1; a later WeaponSlot(1) then finds index −1, draws the weapon and clears
        // takeNext.
        Disarm();
        takeNext = true;
        nextIndex = weaponIndex;
    }

    /// <summary>The arm-pose event: the weapon is ready in the hands.</summary>
    public void EngageArmPose()
    {
        isArmed = true;
        // Only the rifle is carried with both hands; the pistol gets its left hand in EngageAim.
        if (WeaponIndex == 0)
        {
            SetLeftHandWeight(1f);
        }
        isArming = false;
    }

    public void Disarm()
    {
        if (isReloadWeapon)
        {
            return;
        }
        CheckIfCurrentFirearmHasSlot();
        // A true slot flag also proves that the weapon controller is alive, which the access
        // without a check further down relies on.
        if (!isCurrentFirearmHasSlot || !isArmed)
        {
            return;
        }
        if (animator.IsAlive())
        {
            animator.SetInteger("WeaponIndex", WeaponIndex);
            animator.SetTrigger("Disarm");
        }
        isArmed = false;
        // Order matters: this call and the animator index above need the old slot, so the index is
        // cleared only afterwards. The hand weight goes last because the rifle's branch does not
        // release it.
        DisengageAim();
        weaponsController!.weaponIndex = -1;
        SetLeftHandWeight(0f);
    }

    /// <summary>Lets go of the weapon in the hands: a rifle or pistol leaves its slot, the knife keeps its own.</summary>
    public void DropItemInHands()
    {
        var weapons = weaponsController;
        // Does nothing with empty hands, so callers need not test for that first.
        if (!weapons.IsAlive() || weapons.weaponIndex < 0)
        {
            return;
        }
        isArmed = false;
        weapons.weaponIndex = -1;
        SetLeftHandWeight(0f);
        var firearm = weapons.currentFirearm;
        if (!firearm.IsAlive())
        {
            return;
        }
        CheckIfCurrentFirearmHasSlot();
        // The "or" belongs to the type pattern, so the slot flag is required for both types.
        if (isCurrentFirearmHasSlot && firearm.type is Firearm.Type.Rifle or Firearm.Type.Pistol)
        {
            // The entry is emptied and not removed, since removal would shift the weapons behind
            // it to other slot numbers.
            weapons.firearms[firearm.type == Firearm.Type.Rifle ? 0 : 1] = null;
        }
        // Keeping the world position leaves the weapon where the hand let go of it.
        firearm.Transform.SetParent(null, worldPositionStays: true);
        if (firearm.interaction.IsAlive())
        {
            // A dropped weapon can be picked up again.
            firearm.interaction.SetAvailability(true);
        }
    }

    public void NextFireMode()
    {
        if (weaponsController.IsAlive())
        {
            weaponsController.NextFireMode();
        }
    }

    public void ReloadWeapon()
    {
        var weapons = weaponsController;
        if (isReloadWeapon || !isArmed || !weapons.IsAlive())
        {
            return;
        }
        var slot = weapons.weaponIndex;
        // Refuses empty hands, slot 2, a slot without a magazine count and one with no magazine
        // left.
        if (slot is < 0 or 2 || slot >= weapons.magazinesCount.Count || weapons.magazinesCount[slot] < 1 || !weapons.currentFirearm.IsAlive())
        {
            return;
        }
        isShootHold = false;
        isReloadWeapon = true;
        if (animator.IsAlive())
        {
            // Set before the trigger, so the animator can tell a reload with a round left from one
            // on an empty weapon.
            animator.SetBool("IsRoundInChamber", weapons.currentFirearm.roundsCount > 0);
            animator.SetTrigger("ReloadWeapon");
        }
        // An aimed rifle moves to the first hand slot for the clip. The zeroed local pose puts it
        // exactly on that slot, whatever offset it had under its former parent.
        if (isAim && weapons.currentFirearm.type == Firearm.Type.Rifle && weapons.slotsHand.Count > 0 && weapons.slotsHand[0].IsAlive())
        {
            weapons.currentFirearm.Transform.SetParent(weapons.slotsHand[0], worldPositionStays: false);
            weapons.currentFirearm.Transform.LocalPosition = Vector3.Zero;
            weapons.currentFirearm.Transform.LocalRotation = Quaternion.Identity;
        }
        // Frees the left hand for the reload clip; ReloadFinish puts it back on the rifle.
        SetLeftHandWeight(0f);
    }

    /// <summary>The reload animation's end.</summary>
    public void ReloadFinish()
    {
        isReloadWeapon = false;
        if (isAim)
        {
            // If the aim button is still held, ReadInput sets this again, and the change lets
            // LateUpdate run EngageAim anew after the reload.
            isAim = false;
            if (WeaponIndex == 1)
            {
                SetLeftHandWeight(1f);
            }
        }
        else
        {
            EngageArmPose();
        }
        // Covers the aiming branch too, which restores the hand only for slot 1.
        if (WeaponIndex == 0)
        {
            SetLeftHandWeight(1f);
        }
    }

    /// <summary>Eats or drinks the selected consumable: only with empty hands and no interaction running.</summary>
    public void UseItem()
    {
        if (!inventory.IsAlive() || !inventory.selectedItem.IsAlive() || isArmed || !InteractionFree)
        {
            return;
        }
        // With a controller this only starts the clip and returns; the item is not yet used up at
        // this point.
        if (animator.IsAlive() && animator.RuntimeAnimatorController is not null)
        {
            animator.SetTrigger("UseItem");
            animator.SetInteger("ItemIndex", inventory.selectedItemVisualIndex);
            if (animatorMovement.IsAlive())
            {
                animatorMovement.lookAtDownTrigger = true;
            }
            return;
        }
        // No use clip to end with its event: the item is used at once.
        inventory.UseSelectedItem();
    }
}
