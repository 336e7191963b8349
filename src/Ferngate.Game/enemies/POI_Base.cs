namespace Ferngate.Game;

/// <summary>A marker of something soldiers may look into.</summary>
public class POI_Base : Behaviour
{
    public enum POIType
    {
        deadbody,
        unconsious,
        other,
    }

    public POIType poiType;
}
