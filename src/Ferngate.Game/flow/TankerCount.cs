// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The fuel-tanker objective: tankers left to blow up.</summary>
public sealed class TankerCount : Behaviour
{
    public static int Count;

    protected override void Start() => Count = Transform.ChildCount;
}
