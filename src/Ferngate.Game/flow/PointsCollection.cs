// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The objective chain's parent.</summary>
public sealed class PointsCollection : Behaviour
{
    /// <summary>The point object shown last.</summary>
    public static GameObject? Object;
}
