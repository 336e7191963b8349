/*
 * Runs a character's use of world objects as a state machine and defines the objects it can use.
 * Trigger contacts gather the objects in reach, and Update prunes that list and picks the closest.
 * StartGoToInteraction claims a target, after which the character walks to its start collider or
 * begins at once; reaching it leads to StartInteraction and finally to RetrieveControlToCharacter,
 * which returns to the Move state. Animation events drive the last steps, and where the animator
 * has no matching parameter the code calls them itself. At each step the controller calls a
 * virtual method of the object, which pick-ups and doors override to do their own work.
 */
using System.Collections;
using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// The objects in the desktop character's reach, the closest of them and the interaction under way: the character
/// walks to the object's spot, snaps onto it, plays its animation and finishes or stays until interrupted.
/// </summary>
public sealed class CharacterInteraction : Behaviour
{
    /// <summary>
    /// The usual path is Move, WalkToInteraction, ReachInteraction, then Interact and back to Move.
    /// An interruptable object goes to ContinuouslyInteract instead and leaves through
    /// InterruptInteraction; a body already at the spot skips the walk.
    /// </summary>
    public enum State
    {
        Move = 0,
        WalkToInteraction = 1,
        ReachInteraction = 2,
        Interact = 3,
        ContinuouslyInteract = 4,
        InterruptInteraction = 5,
    }

    public State state = State.Move;
    public Character? character;
    public float characterLerpTime = 0.5f;
    public InteractiveObject? closestInteractiveObject;
    public InteractiveObject? currentInteractiveObject;
    public List<InteractiveObject> availableInteractiveObjects = [];
    public bool isSmallTriggerReached;
    /// <summary>
    /// Off from the moment a target is claimed until the interaction ends or the walk is abandoned.
    /// While it is off, the emptied list cannot clear the current target.
    /// </summary>
    public bool calculateClosest = true;
    public bool startLerpCharacterLocationTrigger;
    public LayerMask blockerDetectionLayerMask;
    public InteractiveObject? currentInterruptable;

    /// <summary>
    /// The start collider the body was last seen inside, remembered even when its object is not the
    /// current target. It lets StartGoToInteraction tell that no walk is needed.
    /// </summary>
    private Collider? standingIn;
    private Transform? heldParent;
    private bool heldKinematic;
    private bool heldTrigger;
    private bool holding;

    public State GetState() => state;

    /// <summary>
    /// Lets code outside this class, such as an interactive object during one of its steps, move
    /// the state on; no transition is checked.
    /// </summary>
    public void SetState(State value) => state = value;

    private Rigidbody? BodyRigidbody => GetComponent<Rigidbody>();

    private Collider? BodyCollider => GetComponent<Collider>();

    protected override void Update()
    {
        // Objects destroyed or switched off since the last frame go before any distance is taken to them.
        availableInteractiveObjects.RemoveAll(o => !o.IsAlive() || !o.GameObject.ActiveInHierarchy || !o.GetAvailability());
        if (calculateClosest)
        {
            CalculateClosestInteractiveObject();
        }
        // A one-shot request raised by ReachInteraction and served on an Update, so one arrival
        // starts one glide.
        if (startLerpCharacterLocationTrigger)
        {
            startLerpCharacterLocationTrigger = false;
            if (currentInteractiveObject.IsAlive() && currentInteractiveObject.GlideTarget is { } spot)
            {
                StartCoroutine(LerpCharacterLocation(Transform, spot, characterLerpTime));
            }
        }
    }

    public void CalculateClosestInteractiveObject()
    {
        if (availableInteractiveObjects.Count == 0)
        {
            // An empty list also drops the current target, which is why this must not run during
            // an interaction.
            closestInteractiveObject = null;
            currentInteractiveObject = null;
            return;
        }
        closestInteractiveObject = Closest(Transform.Position, availableInteractiveObjects);
    }

    /// <summary>The entry nearest to a point; the earlier entry keeps a tie.</summary>
    public static InteractiveObject? Closest(Vector3 here, IReadOnlyList<InteractiveObject> candidates)
    {
        InteractiveObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (!candidate.IsAlive())
            {
                continue;
            }
            var d = Vector3.Distance(here, candidate.Transform.Position);
            if (d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Glides a transform onto a target: the position by min(p, 1) of the way, the rotation by p.</summary>
    public IEnumerator LerpCharacterLocation(Transform subject, Transform target, float time)
    {
        var p = 0f;
        while (p < 1f)
        {
            // A duration of zero or less finishes in one step. Each step starts from the present
            // position, not the first one, so the glide closes in faster than evenly: with p at
            // 0.25, 0.5, 0.75 and 1, the distance left is 0.75, 0.375, about 0.09 and then 0.
            p += time > 0f ? Time.DeltaTime / time : 1f;
            subject.Position = Vector3.Lerp(subject.Position, target.Position, Math.Min(p, 1f));
            subject.Rotation = Quaternion.Slerp(subject.Rotation, target.Rotation, Math.Min(p, 1f));
            yield return null;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Objects are gathered in the Move state alone, so the list emptied by
        // StartGoToInteraction is not refilled during an interaction.
        if (state == State.Move)
        {
            var target = other.GetComponent<InteractiveObject>();
            if (target.IsAlive() && target.GetAvailability())
            {
                // Tested on each contact, so an object leaves the list when something comes
                // between and returns once the line is clear.
                if (Blocked(target))
                {
                    availableInteractiveObjects.Remove(target);
                }
                else if (!availableInteractiveObjects.Contains(target))
                {
                    availableInteractiveObjects.Add(target);
                }
            }
        }
        if (IsStartCollider(other))
        {
            standingIn = other;
        }
        if (currentInteractiveObject.IsAlive() && other == currentInteractiveObject.interactionStartCollider)
        {
            var walking = state == State.WalkToInteraction;
            isSmallTriggerReached = true;
            if (walking)
            {
                // The state has to change before the call, because ReachInteraction may go
                // straight on to StartInteraction, which returns unless it finds ReachInteraction.
                state = State.ReachInteraction;
                ReachInteraction();
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var target = other.GetComponent<InteractiveObject>();
        if (target is not null)
        {
            availableInteractiveObjects.Remove(target);
        }
        if (other == standingIn)
        {
            standingIn = null;
        }
        if (currentInteractiveObject.IsAlive() && other == currentInteractiveObject.interactionStartCollider)
        {
            isSmallTriggerReached = false;
        }
    }

    private static bool IsStartCollider(Collider other)
    {
        // The start collider may sit on a child of the interactive object, so the owner is
        // searched for up the hierarchy.
        var owner = other.GetComponentInParent<InteractiveObject>();
        return owner.IsAlive() && owner.interactionStartCollider == other;
    }

    /// <summary>Whether something on the blocking layers stands between the body and the object.</summary>
    private bool Blocked(InteractiveObject target)
    {
        // With no blocking layers chosen, nothing counts as an obstacle.
        if (blockerDetectionLayerMask.Value == 0)
        {
            return false;
        }
        // The line starts one unit above the body's position, so it does not begin at the
        // character's base. Trigger colliders are ignored along it.
        var from = Transform.Position + Vector3.UnitY;
        if (!Physics.Linecast(from, target.Transform.Position, out var hit, blockerDetectionLayerMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        // The object's own collider is not in its way.
        return hit.Transform is not { } t || !(t == target.Transform || t.IsChildOf(target.Transform));
    }

    public void StartGoToInteraction(InteractiveObject target)
    {
        // One interaction at a time: a request outside the Move state, or for an object already
        // claimed, is dropped silently.
        if (state != State.Move || !target.IsAlive() || !target.GetAvailability() || !character.IsAlive())
        {
            return;
        }
        // A refused condition plays a sound and leaves the state, the list and the object's
        // availability untouched, so the request can be repeated.
        if (!target.InteractionConditionsCheck(character))
        {
            PlayFailSound();
            return;
        }
        currentInteractiveObject = target;
        // The spot the body already stands on counts only for the object it belongs to.
        isSmallTriggerReached = standingIn is not null && standingIn == target.interactionStartCollider;
        // The base version marks the object unavailable, which claims it until a later step gives
        // it back.
        target.StartGoToInteraction(character);
        target.MoveColliders(character);
        // Must go with clearing the list: if the closest search kept running, the next Update
        // would find the list empty and forget the target just set.
        calculateClosest = false;
        availableInteractiveObjects.Clear();
        closestInteractiveObject = null;
        // An object without a spot of its own is used where the character stands.
        if (isSmallTriggerReached || target.interactionStartCollider is null)
        {
            state = State.ReachInteraction;
            ReachInteraction();
            return;
        }
        // Control is taken away for the walk and the move target is placed on the start collider.
        // OnTriggerStay ends the walk when the body touches that collider.
        character.canControl = false;
        if (character.moveTarget is not null)
        {
            character.moveTarget.Position = target.interactionStartCollider.Transform.Position;
        }
        state = State.WalkToInteraction;
    }

    private void PlayFailSound()
    {
        var gui = character!.GetComponent<CGUI>();
        if (gui.IsAlive() && gui.guiAudio.IsAlive() && gui.failSound is not null)
        {
            gui.guiAudio.PlayOneShot(gui.failSound);
        }
    }

    public void ReachInteraction()
    {
        var target = currentInteractiveObject;
        if (target.IsAlive() && character.IsAlive())
        {
            character.followPhysics = false;
            // Comes before the object's own ReachInteraction, so the parent and physics state
            // recorded are those from before the object changes anything.
            Hold();
            if (target.interactionStartCollider is { } spot)
            {
                Transform.Position = spot.Transform.Position;
                Transform.Rotation = spot.Transform.Rotation;
                startLerpCharacterLocationTrigger = true;
            }
            // Remembered because it decides who continues: with a trigger set, the animation's
            // event calls StartInteraction; without one, the call is made below.
            var animated = SetTrigger(target.animatorTriggerStart);
            target.ReachInteraction(character);
            StopCharacter();
            if (!animated)
            {
                // No clip to send the start event: the interaction starts at once.
                StartInteraction();
            }
            return;
        }
        // The target is gone or there is no character, so nothing starts and just the movement is
        // stopped.
        StopCharacter();
    }

    private void StopCharacter()
    {
        if (!character.IsAlive())
        {
            return;
        }
        character.isAim = false;
        character.isMove = false;
        character.isShootHold = false;
        character.vertical = 0f;
        character.horizontal = 0f;
        // Clears the heading too, so code that wants the character to face somewhere afterwards
        // must set it after this call.
        character.horizontalForward = Vector3.Zero;
    }

    /// <summary>Sets a trigger of the character's animator; false when no clip answers to it.</summary>
    internal bool SetTrigger(string name)
    {
        var animator = character.IsAlive() ? character.animator : null;
        if (string.IsNullOrEmpty(name) || !animator.IsAlive() || animator.RuntimeAnimatorController is null)
        {
            return false;
        }
        // The parameters are searched first so that the caller learns whether the animator knows
        // the name; one of another type does not count.
        foreach (var p in animator.Parameters)
        {
            if (p.Name == name && p.Type == AnimatorControllerParameterType.Trigger)
            {
                animator.SetTrigger(name);
                return true;
            }
        }
        return false;
    }

    /// <summary>The interaction animation's start event.</summary>
    public void StartInteraction()
    {
        var target = currentInteractiveObject;
        // Reached from an animation event or directly from ReachInteraction. The state test makes
        // a repeated or late event do nothing.
        if (state != State.ReachInteraction || !target.IsAlive() || !character.IsAlive())
        {
            return;
        }
        // An interruptable object is remembered separately and stays in use until the stop key;
        // others run to their end by themselves.
        if (target.isInterruptable)
        {
            state = State.ContinuouslyInteract;
            currentInterruptable = target;
        }
        else
        {
            state = State.Interact;
        }
        target.StartInteraction(character);
        // The state is read again because the object's step may have changed it. With no matching
        // animator parameter no end event is expected, so the interaction finishes in this same
        // call.
        if (state == State.Interact && !HasClip(target.animatorTriggerStart))
        {
            RetrieveControlToCharacter();
        }
    }

    /// <summary>
    /// Looks for a parameter of that name and sets nothing, unlike SetTrigger.
    /// </summary>
    private bool HasClip(string trigger)
    {
        var animator = character.IsAlive() ? character.animator : null;
        if (string.IsNullOrEmpty(trigger) || !animator.IsAlive() || animator.RuntimeAnimatorController is null)
        {
            return false;
        }
        foreach (var p in animator.Parameters)
        {
            if (p.Name == trigger)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The interaction animation's end event: the character is free again.</summary>
    public void RetrieveControlToCharacter()
    {
        // A continuing interaction cannot be ended from here directly; it has to pass through
        // InterruptInteraction first.
        if (state != State.Interact && state != State.InterruptInteraction)
        {
            return;
        }
        state = State.Move;
        var target = currentInteractiveObject;
        if (!target.IsAlive() || !character.IsAlive())
        {
            return;
        }
        calculateClosest = true;
        // A picked-up object is taken out of reach at once, without waiting for the next Update to
        // prune the list.
        if (target.isPickable)
        {
            availableInteractiveObjects.Remove(target);
            if (closestInteractiveObject == target)
            {
                closestInteractiveObject = null;
            }
        }
        // The object's closing step runs while the body is still held; the body's parent and
        // physics are restored just after it.
        target.RetrieveControlToCharacter(character);
        GiveControlBack();
        isSmallTriggerReached = false;
        character.isDriving = false;
        currentInterruptable = null;
    }

    private void GiveControlBack()
    {
        character!.canControl = true;
        character.followPhysics = true;
        Release();
        // The heading is taken from where the body now faces, flattened to the ground plane, so
        // the character does not turn back to an earlier direction.
        var forward = Transform.Forward;
        forward.Y = 0f;
        character.horizontalForward = forward;
    }

    // The body rides with the interaction (kinematic, a trigger, maybe parented to a seat) and gets its own state back.
    private void Hold()
    {
        // A second call must not record the kinematic, trigger state set below as the body's own,
        // or Release would restore the wrong values.
        if (holding)
        {
            return;
        }
        holding = true;
        heldParent = Transform.Parent;
        var rb = BodyRigidbody;
        heldKinematic = rb.IsAlive() && rb.IsKinematic;
        var collider = BodyCollider;
        heldTrigger = collider.IsAlive() && collider.IsTrigger;
        if (rb.IsAlive())
        {
            rb.IsKinematic = true;
        }
        if (collider.IsAlive())
        {
            collider.IsTrigger = true;
        }
    }

    private void Release()
    {
        // Does nothing without an earlier Hold, which lets an abandoned walk share
        // GiveControlBack.
        if (!holding)
        {
            return;
        }
        holding = false;
        // The world position is kept, so the body stays where the interaction left it when its
        // parent changes back.
        Transform.SetParent(heldParent, true);
        var rb = BodyRigidbody;
        if (rb.IsAlive())
        {
            rb.IsKinematic = heldKinematic;
        }
        var collider = BodyCollider;
        if (collider.IsAlive())
        {
            collider.IsTrigger = heldTrigger;
        }
    }

    /// <summary>The stop key: abandons a walk, or asks a continuing interaction to end.</summary>
    public void InterruptInteraction()
    {
        if (state == State.WalkToInteraction)
        {
            // Stopping comes first because it zeroes the heading, which GiveControlBack then sets
            // from the body's facing.
            StopCharacter();
            if (character.IsAlive())
            {
                GiveControlBack();
            }
            calculateClosest = true;
            state = State.Move;
            if (currentInteractiveObject.IsAlive())
            {
                // Undoes the claim made when the walk began, so the object can be chosen again.
                currentInteractiveObject.SetAvailability(true);
            }
            return;
        }
        if (state == State.ContinuouslyInteract && currentInterruptable.IsAlive() && character.IsAlive())
        {
            // This method does not set the InterruptInteraction state itself. The object has to do
            // so through SetState during this call; otherwise the check below fails and the
            // interaction goes on.
            currentInterruptable.InterruptInteraction(character);
            if (state == State.InterruptInteraction && currentInterruptable.IsAlive()
                && !HasClip(currentInterruptable.InterruptTrigger))
            {
                // No getting-out clip to send the end event.
                RetrieveControlToCharacter();
            }
        }
    }

    public void PlayInteractionAudio()
    {
        if (currentInteractiveObject.IsAlive() && character.IsAlive())
        {
            currentInteractiveObject.PlayInteractionAudio(character);
        }
    }
}

/// <summary>Something the desktop character can walk up to and use; each kind overrides the steps it needs.</summary>
public class InteractiveObject : Behaviour
{
    public Collider? interactionStartCollider;
    public string animatorTriggerStart = "";
    public string description = "";
    public Transform? GUIPosition;
    public bool isInterruptable;
    public bool isPickable;
    /// <summary>
    /// The claim flag: the base steps clear it when a character sets out and restore it on
    /// interruption, on completion and on dropping. An override that skips the base call takes over
    /// that duty.
    /// </summary>
    public bool isAvailable = true;

    /// <summary>Where the character is glided to once it has reached the start spot.</summary>
    public virtual Transform? GlideTarget => interactionStartCollider?.Transform;

    /// <summary>The animator trigger that ends a continuing interaction, where the kind has one.</summary>
    public virtual string InterruptTrigger => "";

    public bool GetAvailability() => isAvailable;

    public void SetAvailability(bool av) => isAvailable = av;

    public virtual bool InteractionConditionsCheck(Character character) => true;

    public virtual void PlayInteractionAudio(Character character)
    {
    }

    public virtual void MoveColliders(Character character)
    {
    }

    public virtual void StartGoToInteraction(Character character) => isAvailable = false;

    public virtual void ReachInteraction(Character character)
    {
    }

    public virtual void StartInteraction(Character character)
    {
    }

    public virtual void InterruptInteraction(Character character) => isAvailable = true;

    public virtual void RetrieveControlToCharacter(Character character) => isAvailable = true;

    public virtual void DropItem(Character character) => isAvailable = true;
}

/// <summary>An item lying in the world: using it puts the item on the same object into the character's inventory.</summary>
public sealed class InteractionPickUp : InteractiveObject
{
    public Item? item;

    protected override void Awake()
    {
        item ??= GetComponent<Item>();
        // Makes the controller remove the item from its reach list when the interaction ends.
        isPickable = true;
        if (string.IsNullOrEmpty(description) && item.IsAlive())
        {
            description = item.GetDescription();
        }
    }

    /// <summary>
    /// Checked before the walk begins, which is what StartInteraction relies on when it uses both
    /// without a test of its own.
    /// </summary>
    public override bool InteractionConditionsCheck(Character character) => item.IsAlive() && character.inventory.IsAlive();

    public override void StartInteraction(Character character) => character.inventory!.Stow(item!);

    // Once stowed it stays out of reach until it is dropped again.
    public override void RetrieveControlToCharacter(Character character)
    {
    }
}

/// <summary>A door (or gate) that opens and closes with its clips each time it is used.</summary>
public sealed class InteractionDoor : InteractiveObject
{
    public Animation? door;
    public string openClip = "Open";
    public string closeClip = "Close";
    public string openDescription = "";
    public string closeDescription = "";
    public bool isOpen;

    /// <summary>
    /// Brings the text in line with the value isOpen starts with, so a door may begin open.
    /// </summary>
    protected override void Start() => Describe();

    public override void StartInteraction(Character character)
    {
        // The state flips even without an Animation, so the description still changes. The base
        // class makes the door available again when the interaction ends.
        isOpen = !isOpen;
        if (door.IsAlive())
        {
            door.Play(isOpen ? openClip : closeClip);
        }
        Describe();
    }

    private void Describe()
    {
        // The text names what the next use will do: an open door shows the closing text. If that
        // text is missing, the present description stays.
        var text = isOpen ? closeDescription : openDescription;
        if (!string.IsNullOrEmpty(text))
        {
            description = text;
        }
    }
}
