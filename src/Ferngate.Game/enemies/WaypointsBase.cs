namespace Ferngate.Game;

/// <summary>One stop of a soldier's patrol.</summary>
[Serializable]
public class WaypointsBase
{
    public Transform? targetDestination;
    public float waitTime;
    public bool lookTowards;
    public Transform? targetToLookTo;

    /// <summary>Turn rate at the stop; below 0.1 means 2.</summary>
    public float speedToLook;

    /// <summary>Call <see cref="animationRoutines"/> at the stop.</summary>
    public bool overrideAnimation;

    /// <summary>Names of <see cref="CharacterStats"/> methods called once per visit.</summary>
    public string[] animationRoutines = [];

    /// <summary>Stay at this stop for good.</summary>
    public bool stopList;
}
