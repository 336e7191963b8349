/*
 * Each call of RetreatAction either chooses a goal or, while hasAction is set, checks whether the
 * soldier has reached it. Choosing takes the nearest unvisited point from the level manager, or
 * the nearest exit when none is left, and stores it in targetDestination; exitLevel tells later
 * calls which arrival check to run. Reaching a point marks it visited, calls help and clears
 * hasAction, while reaching an exit switches the soldier's object off.
 */
namespace Ferngate.Game;

/// <summary>
/// A soldier falls back to the nearest retreat point nobody has visited, raises the alarm there and turns to
/// fight; with every point visited he leaves the level by the nearest exit. The brain does not run it; whoever
/// wires it calls <see cref="Init"/> first and then <see cref="RetreatAction"/> from the soldier's tick.
/// </summary>
public class RetreatBehavior : Behaviour
{
    private const float ArrivalDistance = 1f;
    private const float AlarmRadius = 20f;

    public EnemyAI? enAI_main;
    public float delayTillNewBehaviour = 3f;
    public float _timerTillNewBehaviour;
    public bool hasAction;
    public bool exitLevel;
    public Vector3 targetDestination;
    public List<Transform> retreatPositions = [];
    public RetreatActionsBase? currentRetreatPosition;
    public List<Transform> exitLevelPositions = [];
    public LevelManager? lvlManager;

    public void Init() => enAI_main = GetComponent<EnemyAI>();

    /// <summary>
    /// The fallback to the component on this object gives the soldier's stats even when the brain
    /// is unset or holds none.
    /// </summary>
    private CharacterStats? Stats => enAI_main?.charStats ?? GetComponent<CharacterStats>();

    public void RetreatAction()
    {
        if (hasAction)
        {
            if (exitLevel)
            {
                ExitLevel();
            }
            else
            {
                RetreatToPosition();
            }
            return;
        }
        // Rebuilt for every choice, because other soldiers sharing the level manager may have
        // visited points since the last one.
        retreatPositions.Clear();
        if (lvlManager.IsAlive())
        {
            foreach (var entry in lvlManager.retreatPositions)
            {
                if (!entry.visited && entry.retreatPosition.IsAlive())
                {
                    retreatPositions.Add(entry.retreatPosition);
                }
            }
        }
        if (retreatPositions.Count == 0)
        {
            exitLevelPositions.RemoveAll(p => !p.IsAlive());
            // With no living exit hasAction stays false, so the next call looks for a goal again.
            if (exitLevelPositions.Count == 0)
            {
                return;
            }
            Sort(exitLevelPositions);
            HeadFor(exitLevelPositions[0].Position);
            exitLevel = true;
            return;
        }
        Sort(retreatPositions);
        // The manager can't be null here: the list has entries only if the loop over its points
        // ran. The lookup turns the bare transform back into the entry that carries inUse and
        // visited.
        currentRetreatPosition = lvlManager!.ReturnRetreatPosition(retreatPositions[0]);
        if (currentRetreatPosition is null)
        {
            return;
        }
        if (currentRetreatPosition.inUse)
        {
            // Someone else holds it: the action stands without a new destination.
            hasAction = true;
            return;
        }
        currentRetreatPosition.inUse = true;
        HeadFor(currentRetreatPosition.retreatPosition!.Position);
        exitLevel = false;
    }

    private void Sort(List<Transform> positions)
    {
        if (enAI_main?.attackBehavior is { } attack)
        {
            attack.SortPosition(positions);
        }
        else
        {
            // Nearest first, since the caller takes element 0. The list is reordered in place.
            positions.Sort((a, b) => Vector3.Distance(Transform.Position, a.Position).CompareTo(Vector3.Distance(Transform.Position, b.Position)));
        }
    }

    private void HeadFor(Vector3 position)
    {
        targetDestination = position;
        Stats?.MoveToPosition(position);
        hasAction = true;
    }

    public void ExitLevel()
    {
        // The distance is a straight line, height included: at 1.2 m he is still on his way, at
        // exactly 1 m he has arrived.
        if (Vector3.Distance(Transform.Position, targetDestination) > ArrivalDistance)
        {
            return;
        }
        if (GetComponent<EnemyUI>() is { enUI: { } label } && label.IsAlive())
        {
            label.SetActive(false);
        }
        GameObject.SetActive(false);
        Debug.Log("Arriverdeci!");
    }

    public void RetreatToPosition()
    {
        if (Vector3.Distance(Transform.Position, targetDestination) > ArrivalDistance)
        {
            return;
        }
        var brain = enAI_main;
        if (currentRetreatPosition is { } point)
        {
            // From now on RetreatAction leaves this entry out for everyone who shares it.
            point.visited = true;
            if (point.reinforcements.Count == 0)
            {
                GetComponent<AlliesBehavior>()?.AlertEveryoneInsideRange(AlarmRadius);
            }
            else
            {
                foreach (var helper in point.reinforcements)
                {
                    // Only helpers on patrol are called, so one already busy keeps his own state
                    // and target.
                    if (helper.IsAlive() && helper.aiStates == EnemyAI.AIstates.patrol)
                    {
                        helper.AI_State_HasTarget();
                        helper.target = brain?.target;
                        if (helper.charStats is { } stats)
                        {
                            stats.alertLevel = 10;
                        }
                    }
                }
            }
        }
        brain?.AI_State_HasTarget();
        // Frees the next RetreatAction call to choose a new goal.
        hasAction = false;
        exitLevel = false;
    }
}
