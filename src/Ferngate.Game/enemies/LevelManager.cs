/*
 * Awake publishes the component in a static field, so GetInstance gives null before then and the
 * latest one to awake wins.
 */
namespace Ferngate.Game;

/// <summary>The level's retreat points, shared by every retreating soldier.</summary>
public class LevelManager : Behaviour
{
    public static LevelManager? instance;

    public List<Transform> exitPositions = [];
    public List<RetreatActionsBase> retreatPositions = [];

    protected override void Awake() => instance = this;

    public static LevelManager? GetInstance() => instance;

    /// <summary>
    /// Compares in list order; the first match is returned, and null if none matches.
    /// </summary>
    public RetreatActionsBase? ReturnRetreatPosition(Transform posTransform)
    {
        foreach (var entry in retreatPositions)
        {
            if (entry.retreatPosition == posTransform)
            {
                return entry;
            }
        }
        return null;
    }
}
