// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>Swaps a destroyed tank or gun emplacement for its wreck.</summary>
public sealed class DestroyTank : Behaviour
{
    /// <summary>How often it was destroyed; the full class shows the wreck.</summary>
    [NonSerialized]
    public int DestroyedCalls;

    public void DestroyedTank() => DestroyedCalls++;
}
