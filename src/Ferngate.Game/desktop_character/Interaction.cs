namespace Ferngate.Game.DesktopCharacter;

/// <summary>The objects in the desktop character's reach, the closest of them and the interaction under way.</summary>
public sealed class CharacterInteraction : Behaviour
{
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
    public InteractiveObject? closestInteractiveObject;
    public InteractiveObject? currentInteractiveObject;
    public List<InteractiveObject> availableInteractiveObjects = [];
    public bool calculateClosest = true;

    public State GetState() => state;

    public void SetState(State value) => state = value;

    protected override void Update()
    {
        availableInteractiveObjects.RemoveAll(o => !o.IsAlive() || !o.GameObject.ActiveInHierarchy || !o.GetAvailability());
        if (calculateClosest)
        {
            CalculateClosestInteractiveObject();
        }
    }

    public void CalculateClosestInteractiveObject()
    {
        if (availableInteractiveObjects.Count == 0)
        {
            closestInteractiveObject = null;
            currentInteractiveObject = null;
            return;
        }
        var here = Transform.Position;
        InteractiveObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var candidate in availableInteractiveObjects)
        {
            var d = System.Numerics.Vector3.Distance(here, candidate.Transform.Position);
            // Strictly nearer: the earlier entry keeps a tie.
            if (d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        closestInteractiveObject = best;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (state != State.Move)
        {
            return;
        }
        var target = other.GetComponent<InteractiveObject>();
        if (target.IsAlive() && target.GetAvailability() && !availableInteractiveObjects.Contains(target))
        {
            availableInteractiveObjects.Add(target);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var target = other.GetComponent<InteractiveObject>();
        if (target is not null)
        {
            availableInteractiveObjects.Remove(target);
        }
    }

    /// <summary>
    /// Runs an interaction through its steps. Without walk and reach clips the character is already there, so the
    /// steps follow one another at once; a pickable object leaves the list when it ends.
    /// </summary>
    public void StartGoToInteraction(InteractiveObject target)
    {
        if (state != State.Move || !target.IsAlive() || !character.IsAlive() || !target.InteractionConditionsCheck(character))
        {
            return;
        }
        currentInteractiveObject = target;
        state = State.WalkToInteraction;
        target.StartGoToInteraction(character);
        state = State.ReachInteraction;
        target.ReachInteraction(character);
        state = State.Interact;
        target.StartInteraction(character);
        target.PlayInteractionAudio(character);
        if (target.isInterruptable)
        {
            state = State.ContinuouslyInteract;
            return;
        }
        RetrieveControlToCharacter();
    }

    public void InterruptInteraction()
    {
        if (state != State.ContinuouslyInteract || !currentInteractiveObject.IsAlive() || !character.IsAlive())
        {
            return;
        }
        state = State.InterruptInteraction;
        currentInteractiveObject.InterruptInteraction(character);
        state = State.Move;
        currentInteractiveObject = null;
    }

    public void RetrieveControlToCharacter()
    {
        var target = currentInteractiveObject;
        state = State.Move;
        currentInteractiveObject = null;
        if (!target.IsAlive() || !character.IsAlive())
        {
            return;
        }
        target.RetrieveControlToCharacter(character);
        if (target.isPickable)
        {
            availableInteractiveObjects.Remove(target);
            if (closestInteractiveObject == target)
            {
                closestInteractiveObject = null;
            }
        }
    }
}

/// <summary>Something the desktop character can walk up to and use; each kind overrides the steps it needs.</summary>
public class InteractiveObject : Behaviour
{
    public string description = "";
    public Transform? GUIPosition;
    public bool isInterruptable;
    public bool isPickable;
    public bool isAvailable = true;

    public bool GetAvailability() => isAvailable;

    public void SetAvailability(bool av) => isAvailable = av;

    public virtual bool InteractionConditionsCheck(Character character) => true;

    public virtual void PlayInteractionAudio(Character character)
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
}

/// <summary>An item lying in the world: using it puts the item on the same object into the character's inventory.</summary>
public sealed class InteractionPickUp : InteractiveObject
{
    public Item? item;

    protected override void Awake()
    {
        item ??= GetComponent<Item>();
        isPickable = true;
        if (string.IsNullOrEmpty(description) && item.IsAlive())
        {
            description = item.GetDescription();
        }
    }

    public override bool InteractionConditionsCheck(Character character) => item.IsAlive() && character.inventory.IsAlive();

    public override void StartInteraction(Character character) => character.inventory!.Stow(item!);

    // Once stowed it stays out of reach until it is dropped again.
    public override void RetrieveControlToCharacter(Character character)
    {
    }
}
