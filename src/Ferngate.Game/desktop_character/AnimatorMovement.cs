/*
 * Links an animated model to its character in both directions. Each animation step, root motion
 * becomes either the rigidbody's velocity or movement of the model itself, depending on the
 * character's followPhysics. The IK pass then writes look-at, left-hand and foot goals from
 * weights kept in the fields, and the foot weights are read from the clips' own parameters. Clip
 * events arrive through the public methods, which check that their receiver is alive and forward
 * to the character or its weapons, inventory, interaction and footsteps. Look-at fades are
 * requested by flags, which LateUpdate turns into coroutines.
 */
using System.Collections;
using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// On the character's animated model: hands the animation's root motion to the body, drives the head look-at, the
/// left hand and the feet, and receives every animation event of the character.
/// </summary>
public sealed class AnimatorMovement : Behaviour
{
    public const float LookAtFadeSeconds = 1f;

    public Character? character;
    public Rigidbody? physicsRigidbody;
    public Transform? physicsTransform;
    public Animator? animator;
    public float rotateSmoothness = 1f;
    public float lookAtWeight = 1f;
    /// <summary>
    /// One-shot requests: setting one starts a single fade at the next LateUpdate, which lowers the
    /// flag again.
    /// </summary>
    public bool lookAtUpTrigger;
    public bool lookAtDownTrigger;
    public float leftHandWeight;
    /// <summary>
    /// Last results of PlaceFoot: the ground point plus the character's foot offset, or the
    /// animated position when no ground was in reach.
    /// </summary>
    public Vector3 footPosL;
    public Vector3 footPosR;
    public AvatarIKGoal leftFoot = AvatarIKGoal.LeftFoot;
    public AvatarIKGoal rightFoot = AvatarIKGoal.RightFoot;
    public float leftFootWeight;
    public float rightFootWeight;

    /// <summary>
    /// Null when either the character or its controller is gone, so event handlers can use a plain
    /// null check instead of testing both for life.
    /// </summary>
    private WeaponsController? Weapons => character.IsAlive() && character.weaponsController.IsAlive() ? character.weaponsController : null;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        lookAtUpTrigger = false;
        lookAtDownTrigger = false;
        lookAtWeight = 1f;
        leftHandWeight = 0f;
    }

    /// <summary>The body's turn, then the model on the body.</summary>
    public void SetPositionRotation()
    {
        if (!character.IsAlive())
        {
            return;
        }
        // The body turns first, so the pose copied below already holds this frame's rotation.
        rotateSmoothness = character.SetPositionRotation(Time.DeltaTime);
        if (character.followPhysics)
        {
            var body = character.Transform;
            Transform.SetPositionAndRotation(body.Position, body.Rotation);
        }
    }

    /// <summary>
    /// With followPhysics only the horizontal root motion is used, and the body's rotation comes
    /// through SetPositionRotation instead. Without it, the model's own transform takes both the
    /// step and the turn.
    /// </summary>
    protected override void OnAnimatorMove()
    {
        if (!animator.IsAlive() || !character.IsAlive())
        {
            return;
        }
        var dt = Time.DeltaTime;
        if (character.followPhysics)
        {
            // A paused frame moves nothing: keep the body's velocity rather than divide by zero.
            if (physicsRigidbody.IsAlive() && dt > 0f)
            {
                var delta = animator.DeltaPosition;
                // Distance per frame becomes speed: 0.05 m in a 0.02 s frame gives 2.5 m/s. Y
                // keeps the rigidbody's own value, so falling is left to physics and not
                // overwritten by the clip.
                physicsRigidbody.Velocity = new Vector3(delta.X / dt, physicsRigidbody.Velocity.Y, delta.Z / dt);
            }
            return;
        }
        Transform.Position += animator.DeltaPosition;
        Transform.Rotation *= animator.DeltaRotation;
    }

    protected override void LateUpdate()
    {
        if (lookAtUpTrigger)
        {
            // Lowered before the start, otherwise a new fade would begin on every frame.
            lookAtUpTrigger = false;
            StartCoroutine(FadeLookAt(1f, LookAtFadeSeconds));
        }
        if (lookAtDownTrigger)
        {
            lookAtDownTrigger = false;
            StartCoroutine(FadeLookAt(0f, LookAtFadeSeconds));
        }
    }

    /// <summary>Eases the look-at weight toward <paramref name="target"/> from wherever it is each frame.</summary>
    public IEnumerator FadeLookAt(float target, float duration)
    {
        var p = 0f;
        while (p < 1f)
        {
            p += duration > 0f ? Time.DeltaTime / duration : 1f;
            // The growing share is taken of what remains, so the curve runs ahead of a straight
            // line. From 0 to 1 over 1 s with 0.25 s frames, the weight goes 0.25, 0.625, 0.906,
            // 1. The cap at 1 makes the last step land on the target without overshooting, and a
            // duration of zero gets there in the first step.
            lookAtWeight += (target - lookAtWeight) * MathF.Min(p, 1f);
            yield return null;
        }
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!animator.IsAlive() || !character.IsAlive())
        {
            return;
        }
        animator.SetLookAtWeight(lookAtWeight);
        if (character.lookAtTarget.IsAlive())
        {
            animator.SetLookAtPosition(character.lookAtTarget.Position);
        }
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, leftHandWeight);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, leftHandWeight);
        if (character.leftHandTarget.IsAlive())
        {
            animator.SetIKPosition(AvatarIKGoal.LeftHand, character.leftHandTarget.Position);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, character.leftHandTarget.Rotation);
        }
        // The clips decide when a foot is planted, through these two animator parameters. They are
        // read before PlaceFoot, which applies them as IK weights.
        leftFootWeight = ReadFloat("leftFootWeight");
        rightFootWeight = ReadFloat("rightFootWeight");
        footPosL = PlaceFoot(leftFoot, leftFootWeight);
        footPosR = PlaceFoot(rightFoot, rightFootWeight);
    }

    /// <summary>
    /// A controller without the parameter yields 0, which leaves that foot to the animation. The
    /// caller has already checked the animator.
    /// </summary>
    private float ReadFloat(string name) =>
        animator!.HasParameter(Animator.StringToHash(name)) ? animator.GetFloat(name) : 0f;

    /// <summary>Stands a foot on the ground under its animated position; over a deep gap the animated pose stays.</summary>
    public Vector3 PlaceFoot(AvatarIKGoal foot, float weight)
    {
        animator!.SetIKPositionWeight(foot, weight);
        animator.SetIKRotationWeight(foot, weight);
        var p = animator.GetIKPosition(foot);
        var mask = character.IsAlive() ? character.footPlacementLayer.Value : Physics.DefaultRaycastLayers;
        // The ray starts 1 m above the animated foot and is 2 m long, so it finds ground from 1 m
        // above to 1 m below it. A foot at height 0.1 is tested from 1.1 down to -0.9. Trigger
        // volumes are ignored, so a foot cannot stand on one.
        if (!Physics.Raycast(p + Vector3.UnitY, Vector3.UnitY * -1f, out var hit, 2f, mask, QueryTriggerInteraction.Ignore))
        {
            return p;
        }
        var offset = character.IsAlive() ? character.footOffset : Vector3.Zero;
        var ground = hit.Point + offset;
        animator.SetIKPosition(foot, ground);
        // Flattening the foot's forward onto the surface tilts the sole with the slope while
        // keeping its heading. If forward is nearly parallel to the normal, nothing usable remains
        // and the rotation goal is left alone.
        var forward = Vec3.ProjectOnPlane(Vector3.Transform(Vector3.UnitZ, animator.GetIKRotation(foot)), hit.Normal);
        if (forward.LengthSquared() > 1e-8f)
        {
            animator.SetIKRotation(foot, Quat.LookRotation(forward, hit.Normal));
        }
        return ground;
    }

    // The animation events of the character's clips, bound by name.

    public void RetrieveControlToCharacter()
    {
        if (character.IsAlive() && character.interaction.IsAlive())
        {
            character.interaction.RetrieveControlToCharacter();
        }
    }

    public void EngageArmPose()
    {
        if (character.IsAlive())
        {
            character.EngageArmPose();
        }
    }

    public void TakeNext()
    {
        // The clip may fire this event without a switch pending; only takeNext lets it select
        // nextIndex.
        if (character.IsAlive() && character.takeNext)
        {
            character.WeaponSlot(character.nextIndex);
        }
    }

    public void UnholsterWeapon(int weaponIndex) => Mount(weaponIndex, Weapons?.slotsHand);

    public void HolsterWeapon(int weaponIndex) => Mount(weaponIndex, Weapons?.slotsSpine);

    /// <summary>
    /// One index picks both the firearm and its slot, so it must fit both lists; otherwise the
    /// weapon stays where it is.
    /// </summary>
    private void Mount(int weaponIndex, List<Transform?>? slots)
    {
        var weapons = Weapons;
        if (weapons is null || slots is null || weaponIndex < 0 || weaponIndex >= weapons.firearms.Count || weaponIndex >= slots.Count)
        {
            return;
        }
        var firearm = weapons.firearms[weaponIndex];
        var slot = slots[weaponIndex];
        if (!firearm.IsAlive() || !slot.IsAlive())
        {
            return;
        }
        // Dropping the world pose and zeroing the local one makes the slot alone decide how the
        // weapon sits.
        firearm.Transform.SetParent(slot, worldPositionStays: false);
        firearm.Transform.LocalPosition = Vector3.Zero;
        firearm.Transform.LocalRotation = Quaternion.Identity;
    }

    public void ReloadClipDraw()
    {
        var weapons = Weapons;
        if (weapons is null || weapons.weaponIndex < 0)
        {
            return;
        }
        var i = weapons.weaponIndex;
        if (i < weapons.clipsInHand.Count && weapons.clipsInHand[i].IsAlive())
        {
            weapons.clipsInHand[i]!.SetActive(true);
        }
        // The spare magazine is counted off when it is drawn, whether or not there is a clip model
        // to show.
        if (i < weapons.magazinesCount.Count)
        {
            weapons.magazinesCount[i]--;
        }
    }

    public void ReloadClipOut() => Weapons?.ReloadClipOut();

    public void ReloadClipIn() => Weapons?.ReloadClipIn();

    public void ReloadBreechMechanism() => Weapons?.ReloadBreechMechanism();

    public void ReloadFinish()
    {
        if (character.IsAlive())
        {
            character.ReloadFinish();
        }
    }

    public void PlayFootStepAudio()
    {
        if (character.IsAlive() && character.footSteps.IsAlive())
        {
            character.footSteps.PlayFootStepAudio();
        }
    }

    public void UseItemFinished()
    {
        // Raised even without an inventory, so the head look-at fades back in whenever the clip
        // ends.
        lookAtUpTrigger = true;
        if (character.IsAlive() && character.inventory.IsAlive())
        {
            character.inventory.UseSelectedItem();
        }
    }

    public void ShowItem()
    {
        if (!character.IsAlive() || !character.inventory.IsAlive())
        {
            return;
        }
        var i = character.inventory.selectedItemVisualIndex;
        if (i >= 0 && i < character.ItemsInHand.Count && character.ItemsInHand[i].IsAlive())
        {
            character.ItemsInHand[i].SetActive(true);
        }
    }

    public void HideItem()
    {
        if (!character.IsAlive())
        {
            return;
        }
        // Hides the whole list instead of the selected item, so a selection changed since ShowItem
        // leaves nothing visible in the hand.
        foreach (var item in character.ItemsInHand)
        {
            if (item.IsAlive())
            {
                item.SetActive(false);
            }
        }
    }

    public void SetMeleeTrue() => SetMelee(true);

    public void SetMeleeFalse() => SetMelee(false);

    /// <summary>
    /// Sets the controller's flag and the animator's parameter together; each is skipped on its own
    /// if its owner or the parameter is missing.
    /// </summary>
    private void SetMelee(bool on)
    {
        if (Weapons is { } weapons)
        {
            weapons.isMelee = on;
        }
        if (animator.IsAlive() && animator.HasParameter(Animator.StringToHash("IsMelee")))
        {
            animator.SetBool("IsMelee", on);
        }
    }

    public void PlayMeleeSound() => Weapons?.PlayMeleeSound();
}
