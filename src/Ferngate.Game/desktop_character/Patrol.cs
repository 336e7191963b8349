/*
 * Guards are steered here by patrol points and by restricted zones, both driven by trigger events.
 * PatrolArea.Update caches the guard's character and supplies a first destination; when that
 * character enters a PatrolPoint, the point calls PickNextPoint, which moves the character's move
 * target to a random successor. RestrictedArea works separately, setting intruder flags on those
 * of its guards whose detector has the entering character as its target.
 */
namespace Ferngate.Game.DesktopCharacter;

/// <summary>Walks one guard along a graph of patrol points, from the first one on.</summary>
public sealed class PatrolArea : Behaviour
{
    public PatrolPoint? currentPatrolPoint;
    public ArtificialIntelligence? guard;
    public Character? guardCharacter;

    protected override void Update()
    {
        if (!guard.IsAlive())
        {
            return;
        }
        // Refreshed every update because PatrolPoint compares entering characters with it; until
        // it is set, no point advances the patrol.
        guardCharacter = guard.character;
        // Fills only an empty destination, so one already set on the guard is kept.
        if (!guard.nextPatrolPoint.IsAlive() && currentPatrolPoint.IsAlive())
        {
            guard.nextPatrolPoint = currentPatrolPoint.Transform;
        }
    }

    /// <summary>Sends the guard on to one of the current point's successors; a point without any keeps it there.</summary>
    public void PickNextPoint()
    {
        if (!currentPatrolPoint.IsAlive())
        {
            return;
        }
        var next = currentPatrolPoint.nextPoints;
        // This is the point's own list, not a copy, so dead successors are dropped for good.
        next.RemoveAll(static p => !p.IsAlive());
        if (next.Count == 0)
        {
            return;
        }
        var point = next[Random.Range(0, next.Count)];
        if (guardCharacter.IsAlive() && guardCharacter.moveTarget.IsAlive())
        {
            guardCharacter.moveTarget.Position = point.Transform.Position;
        }
        // Advances even when there is no live move target to reposition, so the next pick starts
        // from the new point's successors.
        currentPatrolPoint = point;
    }
}

/// <summary>One stop of a patrol: reaching its trigger sends the area's guard on.</summary>
public sealed class PatrolPoint : Behaviour
{
    public PatrolArea? patrolArea;
    public List<PatrolPoint> nextPoints = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!patrolArea.IsAlive())
        {
            return;
        }
        var interaction = other.GetComponent<CharacterInteraction>();
        // Other characters crossing the trigger must not advance this guard's route.
        if (interaction.IsAlive() && interaction.character.IsAlive() && patrolArea.guardCharacter.IsAlive() && interaction.character == patrolArea.guardCharacter)
        {
            patrolArea.PickNextPoint();
        }
    }
}

/// <summary>A zone the guards keep: a warning zone gives an intruder time to leave, an open-fire zone none.</summary>
public sealed class RestrictedArea : Behaviour
{
    public enum Type
    {
        Warning = 0,
        OpenFire = 1,
    }

    public List<ArtificialIntelligence> guards = [];
    public Type type;

    /// <summary>
    /// Returns null for colliders without a live interaction and character, which both trigger
    /// handlers then ignore.
    /// </summary>
    private static Character? Intruder(Collider other)
    {
        var interaction = other.GetComponent<CharacterInteraction>();
        return interaction.IsAlive() && interaction.character.IsAlive() ? interaction.character : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Intruder(other) is not { } intruder)
        {
            return;
        }
        foreach (var guard in guards)
        {
            // Checked at the moment of entry: a guard whose detector targets someone else, or no
            // one, gets no flag from this event.
            if (!guard.IsAlive() || !guard.detector.IsAlive() || guard.detector.shootTargetCharacter != intruder)
            {
                continue;
            }
            if (type == Type.Warning)
            {
                guard.isThereIntruder = true;
                // Entry time in game time, stored beside the flag so the length of the stay can be
                // measured.
                guard.trespassingTime = Time.GameTime;
            }
            else
            {
                guard.isIntruderTrespassing = true;
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Intruder(other) is not { } intruder)
        {
            return;
        }
        foreach (var guard in guards)
        {
            // Same target test as on entry, so one character leaving does not clear the warning of
            // a guard targeting another.
            if (guard.IsAlive() && guard.detector.IsAlive() && guard.detector.shootTargetCharacter == intruder)
            {
                guard.isThereIntruder = false;
            }
        }
    }
}
