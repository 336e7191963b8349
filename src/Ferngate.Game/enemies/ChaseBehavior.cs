/*
 * Chases a live target by renewing the move order on each call, and drops the target once sight is
 * lost. Its last position then becomes the goal, and time spent near it without sight leads to the
 * search state. Init must run first, since the brain is used unchecked.
 */
namespace Ferngate.Game;

/// <summary>Runs the soldier to its target or where it was last seen; 3 s there without sight makes the player the target again.</summary>
public class ChaseBehavior : Behaviour
{
    public EnemyAI? enAI_main;
    public float delayTillNewBehaviour = 3f;
    public float _timerTillNewBehaviour;

    public void Init() => enAI_main = GetComponent<EnemyAI>();

    public void ChaseBehaviour()
    {
        var brain = enAI_main!;
        var stats = brain.charStats!;
        if (brain.target.IsAlive())
        {
            stats.run = true;
            stats.MoveToPosition(brain.target.Transform.Position);
        }
        else if (!brain.goToPos)
        {
            stats.run = true;
            stats.MoveToPosition(brain.lastKnownPosition);
            brain.goToPos = true;
        }
        if (brain.sightRaycasts())
        {
            return;
        }
        if (brain.target.IsAlive())
        {
            // The move order just given already leads to this same position, so dropping the
            // target doesn't interrupt the run.
            brain.lastKnownPosition = brain.target.Transform.Position;
            brain.target = null;
        }
        else if (Vector3.Distance(Transform.Position, brain.lastKnownPosition) < 2f)
        {
            // Counts only within 2 units of the goal; regained sight pauses the count without
            // clearing it.
            _timerTillNewBehaviour += Time.DeltaTime;
            if (_timerTillNewBehaviour > delayTillNewBehaviour)
            {
                brain.AI_State_Search();
                _timerTillNewBehaviour = 0f;
            }
        }
    }
}
