/*
 * Two independent step methods drive the search, each meant to be called again and again, with
 * progress kept in fields between calls. SearchBehaviour first draws a mode, then runs the
 * hiding-spot step, the point step or both, as their flags say. SearchTargetLocationOrBody instead
 * moves through searchPhase 0, 1 and 2, and hands the soldier back to the brain's normal state at
 * the end. Both count their waits in the same _timerTillNewBehaviour.
 */
namespace Ferngate.Game;

/// <summary>
/// A soldier's search: behind the hiding spots within 20 m or at random points of the navigation mesh around
/// him, and the walk to a body or a last known position. The brain does not run it; whoever wires it calls
/// <see cref="Init"/> first and then one of the two steps from the soldier's tick.
/// </summary>
public class SearchBehavior : Behaviour
{
    private const float HidingSpotRadius = 20f;
    private const float ArrivalDistance = 2f;
    private const float PauseAtSpot = 3f;

    /// <summary>
    /// One buffer serves all soldiers, so its contents hold only within a single scan and are read
    /// only up to the returned count. Colliders beyond 256 are not reported.
    /// </summary>
    private static readonly Collider[] Nearby = new Collider[256];

    public bool decideBehavior;
    public float decideBehaviorThreshold = 5f;
    public List<Transform> possibleHidingPlaces = [];
    public List<Vector3> positionsAroundUnit = [];
    public bool getPossibleHidingPositions;
    public bool populateListofPositions;
    public bool searchAtPositions;
    public bool createSearchPositions;
    public int indexSearchPositions;
    public bool searchHidingSpots;
    public Transform? targetHidingSpot;
    public EnemyAI? enAI_main;
    public float delayTillNewBehaviour = 3f;
    public float _timerTillNewBehaviour;
    public CharacterStats? curBody;
    public Vector3 targetLocation;
    public int searchPhase;

    public void Init() => enAI_main = GetComponent<EnemyAI>();

    private CharacterStats? Stats => enAI_main?.charStats ?? GetComponent<CharacterStats>();

    public void SearchBehaviour()
    {
        if (!decideBehavior)
        {
            // The draw gives whole numbers from 0 to 10. With the default threshold of 5, the five
            // values 0 to 4 choose random points and the six values 5 to 10 choose hiding spots.
            if (Random.Range(0, 11) < decideBehaviorThreshold)
            {
                searchAtPositions = true;
            }
            else
            {
                searchHidingSpots = true;
            }
            decideBehavior = true;
            return;
        }
        if (searchHidingSpots)
        {
            HidingSpotStep();
        }
        if (searchAtPositions)
        {
            PointStep();
        }
    }

    /// <summary>
    /// Does one stage per call: scan for spots, pick one at random, then walk to it and wait there.
    /// </summary>
    private void HidingSpotStep()
    {
        if (!populateListofPositions)
        {
            possibleHidingPlaces.Clear();
            var count = Physics.OverlapSphereNonAlloc(Transform.Position, HidingSpotRadius, Nearby);
            for (var i = 0; i < count; i++)
            {
                if (Nearby[i].GetComponent<HidingSpot>() is not null)
                {
                    possibleHidingPlaces.Add(Nearby[i].Transform);
                }
            }
            // Set even when the scan found nothing, so that the next call reaches the empty-list
            // branch below.
            populateListofPositions = true;
        }
        else if (possibleHidingPlaces.Count == 0)
        {
            // Nothing to hide behind here: look around at random points instead (the spot mode stays on).
            populateListofPositions = false;
            searchAtPositions = true;
            targetHidingSpot = null;
        }
        else if (targetHidingSpot is not null)
        {
            // The spot may be destroyed while he walks to it; dropping it lets the next call pick
            // again from the same list.
            if (!targetHidingSpot.IsAlive())
            {
                targetHidingSpot = null;
                return;
            }
            Stats?.MoveToPosition(targetHidingSpot.Position);
            if (Vector3.Distance(Transform.Position, targetHidingSpot.Position) < ArrivalDistance)
            {
                _timerTillNewBehaviour += Time.DeltaTime;
                // Time counts only while he is within 2 m. After more than 3 seconds the cleared
                // flags cause a new draw and a new scan around where he now stands.
                if (_timerTillNewBehaviour > PauseAtSpot)
                {
                    populateListofPositions = false;
                    targetHidingSpot = null;
                    decideBehavior = false;
                    _timerTillNewBehaviour = 0f;
                }
            }
        }
        else
        {
            targetHidingSpot = possibleHidingPlaces[Random.Range(0, possibleHidingPlaces.Count)];
        }
    }

    private void PointStep()
    {
        if (!createSearchPositions)
        {
            positionsAroundUnit.Clear();
            // Tries 4 to 9 points, each offset by whole metres from -10 to 9 on both ground axes.
            // A try with no mesh within 5 m is dropped, so the list may end up shorter.
            var count = Random.Range(4, 10);
            for (var i = 0; i < count; i++)
            {
                var offset = new Vector3(Random.Range(-10, 10), 0f, Random.Range(-10, 10));
                if (NavMesh.SamplePosition(Transform.Position + offset, out var hit, 5f, NavMesh.AllAreas))
                {
                    positionsAroundUnit.Add(hit.Position);
                }
            }
            // If every try missed, the flag stays off and the next call draws new points.
            if (positionsAroundUnit.Count > 0)
            {
                indexSearchPositions = 0;
                createSearchPositions = true;
            }
            return;
        }
        // Keeps a changed index inside the list. The flag is set only with at least one point
        // found, since an upper bound of -1 would make Math.Clamp throw.
        indexSearchPositions = Math.Clamp(indexSearchPositions, 0, positionsAroundUnit.Count - 1);
        var point = positionsAroundUnit[indexSearchPositions];
        Stats?.MoveToPosition(point);
        if (Vector3.Distance(Transform.Position, point) < ArrivalDistance)
        {
            decideBehavior = Random.Range(0, 11) < 5;
            _timerTillNewBehaviour += Time.DeltaTime;
            if (_timerTillNewBehaviour > PauseAtSpot)
            {
                // Goes round the points in a circle: with four of them, index 2 leads to 3 and 3
                // back to 0.
                indexSearchPositions = indexSearchPositions >= positionsAroundUnit.Count - 1 ? 0 : indexSearchPositions + 1;
                _timerTillNewBehaviour = 0f;
            }
        }
    }

    /// <summary>Turn to the place (or the body), walk there, look around, then back to patrol.</summary>
    public void SearchTargetLocationOrBody()
    {
        // Read again on every call while curBody is set, so the goal follows a body that moves.
        // Without a body or its marker, targetLocation stays as it was last set.
        if (curBody.IsAlive() && curBody.enableOnUnconsious.IsAlive())
        {
            targetLocation = curBody.enableOnUnconsious.Transform.Position;
        }
        var stats = Stats;
        switch (searchPhase)
        {
            case 0:
                // Phase 0 holds him in place, turning to the target, until the timer passes the
                // delay.
                enAI_main?.LookAtTarget(targetLocation);
                stats?.StopMoving();
                _timerTillNewBehaviour += Time.DeltaTime;
                if (_timerTillNewBehaviour > delayTillNewBehaviour)
                {
                    searchPhase = 1;
                }
                break;
            case 1:
                stats?.MoveToPosition(targetLocation);
                if (Vector3.Distance(Transform.Position, targetLocation) < ArrivalDistance)
                {
                    _timerTillNewBehaviour += Time.DeltaTime;
                    if (_timerTillNewBehaviour > delayTillNewBehaviour)
                    {
                        // Letting go of the body ends the refresh of targetLocation above.
                        curBody = null;
                        stats?.StopMoving();
                        searchPhase = 2;
                        _timerTillNewBehaviour = 0f;
                    }
                }
                break;
            case 2:
                _timerTillNewBehaviour += Time.DeltaTime;
                // The timer was zeroed on leaving phase 1, so with the default delay of 3 he
                // stands here for just over 6 seconds.
                if (_timerTillNewBehaviour > delayTillNewBehaviour + 3f)
                {
                    enAI_main?.AI_State_Normal();
                    _timerTillNewBehaviour = 0f;
                }
                break;
        }
    }
}
