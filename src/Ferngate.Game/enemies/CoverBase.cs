namespace Ferngate.Game;

/// <summary>One spot of a cover object where a soldier stands.</summary>
[Serializable]
public class CoverBase
{
    /// <summary>A soldier holds the spot.</summary>
    public bool occupied;

    /// <summary>Where the soldier stands; two levels below the cover object.</summary>
    public Transform? positionObject;

    /// <summary>The spot is on the cover's back side (set at start for every back entry).</summary>
    public bool backPos;
}
