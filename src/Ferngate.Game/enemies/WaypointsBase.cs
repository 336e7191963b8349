// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>One stop of a patrol route.</summary>
[Serializable]
public struct WaypointsBase
{
    public Transform? targetDestination;

    public float waitTime;

    public bool lookTowards;

    public Transform? targetToLookTo;

    public float speedToLook;

    public bool overrideAnimation;

    public string[] animationRoutines;

    public bool stopList;
}
