namespace Ferngate.Game;

/// <summary>A hook for reacting to points of interest; it does nothing yet.</summary>
public class PointsOfInterestBehavior : Behaviour
{
    public EnemyAI? enAI_main;

    public void Init() => enAI_main = GetComponent<EnemyAI>();

    public void POIBehavior()
    {
    }

    public void POIBehavior(POI_Base.POIType type, POI_Base poi)
    {
        _ = type;
        _ = poi;
    }
}
